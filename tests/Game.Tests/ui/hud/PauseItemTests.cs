using Engine;
using Game.Config;
using Game.Shell;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The pause menu's item lists: worn accessories; treasure maps then recipes, cells reused between
/// openings; a cell's click gives the item tip of its own row.</summary>
public sealed class PauseItemTests : GameTest
{
    private readonly HudFixture f;

    public PauseItemTests()
    {
        f = new HudFixture(1, 2, 3);
        foreach (var (id, type, name, desc) in new (uint, uint, uint, uint)[] { (3001, 4, 501, 502), (3002, 4, 503, 504), (40001, 8, 505, 506) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = type, Name = name, Description = desc };
        }

        foreach (var (id, level, desc) in new (uint, uint, uint)[] { (3001, 0, 510), (3001, 2, 512), (3002, 0, 520) })
        {
            AccessoryCFG.items[TableKey.Of(id, level)] = new AccessoryVo { Id = id, Level = level, Desc = desc };
        }

        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>The sample pause menu, registered as the open window.</summary>
    internal static PauseView Open()
    {
        var node = Layout.Parse(WindowKey.PauseView, File.ReadAllText(Path.Combine(Config.ConfigTestData.ContentDir, "gui", "PauseView.layout.json"))).Instantiate();
        WindowManager.Instance!.windowDic[WindowKey.PauseView] = node;
        return node.GetComponent<PauseView>()!;
    }

    private static List<PauseItem> Shown(List<PauseItem> cells) => [.. cells.Where(c => c.Node.ActiveSelf)];

    [Fact]
    public void TheListsShowWornAccessoriesThenMapsAndRecipesAndACellReusedForARecipeGivesTheRecipesTip()
    {
        var data = f.hero.battleData;
        data.unlockAccessorys.Add(3001);
        data.lockAccessorys.Add(3002);
        var view = Open();
        view.UpdateNewPauseView();
        Assert.Equal([3001u], Shown(view.pauseItems).Select(c => c.accessoryVo!.Id));
        Assert.Equal([3002u], Shown(view.pauseTreasureMaps).Select(c => c.accessoryVo!.Id));
        Assert.False(view.pauseTreasureMaps[0].itemType.Node.ActiveSelf);

        // A new run: no map, one recipe; the first reward cell now shows the recipe.
        data.lockAccessorys.Clear();
        data.skillRecipes.Add(40001);
        view.UpdateNewPauseView();
        var cell = Assert.Single(Shown(view.pauseTreasureMaps));
        Assert.Same(view.pauseTreasureMaps[0], cell);
        Assert.Null(cell.accessoryVo);
        cell.SelectItem();
        Assert.Equal(("505", "506"), (view.itemTip.itemName.Text, view.itemTip.itemDesc.Text));
        Assert.True(view.selectMarker.ActiveSelf);
        Assert.Same(cell.Node, view.selectMarker.Parent);

        // An accessory's tip takes the description of the hero's level of it.
        data.accessoryLevels[3001] = 2;
        view.pauseItems[0].SelectItem();
        Assert.Equal(("501", "512"), (view.itemTip.itemName.Text, view.itemTip.itemDesc.Text));
        Assert.Equal(view.pauseItems[0].Node.Position.Y + PauseItem.TipLift, view.itemTip.Node.Position.Y);

        // Nothing worn or picked up: both lists are empty.
        data.unlockAccessorys.Clear();
        data.skillRecipes.Clear();
        view.UpdateNewPauseView();
        Assert.Empty(Shown(view.pauseItems));
        Assert.Empty(Shown(view.pauseTreasureMaps));
    }
}
