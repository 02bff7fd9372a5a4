using Game.Battle;
using Game.Config;
using Game.Sim;
using Game.Tests.UI.Hud;

namespace Game.Tests.UI.Shop;

/// <summary>The pause menu's carried-item cell: the carried item with its count and maximum, the uncounted item
/// without them, nothing carried hiding the item's parts; filling it leaves the run state alone.</summary>
public sealed class UseItemCellTests : GameTest
{
    private readonly HudFixture f;

    public UseItemCellTests()
    {
        f = new HudFixture(1, 2, 3);
        foreach (var id in new uint[] { 30001, 30917 })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Name = 700, Description = 701 };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo { Id = id, MaxNum = 5 };
        }

        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(0u, 0u, false, "", "")]
    [InlineData(30001u, 3u, true, "3", "/ 5")]
    [InlineData(30917u, 1u, true, "", "")] // this item shows no count
    [InlineData(40404u, 2u, false, "", "")] // no row in the item table: shown as nothing carried
    public void TheCellShowsTheCarriedItemItsCountAndMaximumOrNothingAndLeavesTheRunStateAlone(uint itemId, uint count, bool shown, string num, string max)
    {
        var data = f.hero.battleData;
        (data.itemId, data.itemNum) = (30001, 4);
        var cell = PauseItemTests.Open().useItemCell;
        cell.SetData();

        // Refilled over an earlier item, as the menu does each time it builds its view.
        (data.itemId, data.itemNum) = (itemId, count);
        var before = RunStateWriter.Compute();
        cell.SetData();
        Assert.Equal(before, RunStateWriter.Compute());

        Assert.Equal(shown, cell.itemVo != null);
        Assert.Equal([shown, shown, shown], new[] { cell.name_, cell.MaxCount, cell.describe }.Select(l => l.Node.ActiveSelf));
        Assert.Equal((shown ? "700" : "", num, max), (shown ? cell.name_.Text : "", cell.CurCount.Text, shown ? cell.MaxCount.Text : ""));
        if (!shown)
        {
            Assert.False(cell.icon.Node.ActiveSelf);
        }
    }
}
