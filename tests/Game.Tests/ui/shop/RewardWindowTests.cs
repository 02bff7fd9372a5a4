/*
 * Checks that the rewards window reuses its cells from one reward string to the next, that a
 * malformed entry stops the fill, and that an item tip outlives the press that opened it. The
 * constructor registers the items and one accessory that the strings refer to. Calling
 * SetParameters again on an open window refills it, which is how the tests move from one reward to
 * another.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Tests.Battle.Actors;
using Game.UI.Shop;

namespace Game.Tests.UI.Shop;

/// <summary>The rewards window and its cells, and the item tip's hide-on-press rule, on the sample layouts.</summary>
public sealed class RewardWindowTests : GameTest
{
    private readonly ShopScreens screens = new();

    public RewardWindowTests()
    {
        foreach (var (id, type) in new (uint, uint)[] { (1, 1), (4, 1), (5, 1), (41, 4), (71, 8) })
        {
            // No text is registered for the name keys, so a name shows as its key: item 4 reads
            // "5004".
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = type, Name = 5000 + id, ItemIcon = "icon" + id, DropIcon = "drop" + id };
        }

        AccessoryCFG.items["41_0"] = new AccessoryVo { Id = 41, TreasureMapIcon = "map41" };
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    [Fact]
    public void CellsAreMadeOnDemandKeptInOrderAndALaterShorterRewardShowsOnlyItsOwn()
    {
        // Started before the window opens, so it covers the opening, both refills and the close.
        // The refills add no events of their own: one false and then one true is the whole log.
        var effects = new EventLog(EventType.UpdateDailyRewardFx);
        var view = screens.Open<ItemRewardView>("1_2|4_1");
        // A count of 2 shows as "x2", while a count of 1 shows no number.
        Assert.Equal(["x2", ""], view.itemRewardItems.Select(c => c.itemNum.Text));
        view.SetParameters(["5_3|4_1|1_9|41_1|71_1"]);
        Assert.Equal(5, view.itemRewardItems.Count);
        Assert.Equal([5u, 4u, 1u, 41u, 71u], view.itemRewardItems.Select(c => c.itemId));
        Assert.True(File.Exists(screens.Save("ItemRewardView")));

        view.SetParameters(["4_1"]);
        // Five cells exist by now. The first is refilled with item 4 and the other four are
        // deactivated rather than removed, hence the filter on active cells.
        Assert.Equal([4u], view.itemRewardItems.Where(c => c.Node.ActiveSelf).Select(c => c.itemId));
        Assert.Equal("5004", view.itemRewardItems[0].itemName.Text);
        view.Close();
        Assert.Equal([false, true], effects.Drain().Select(e => (bool)e.data!));
    }

    [Fact]
    public void ABadEntryStopsTheFillAtItselfWithAFormatError()
    {
        var view = screens.Open<ItemRewardView>("1_2");
        // The second entry has a dash where the underscore belongs. The first is already in its
        // cell when the exception is thrown, and the third is not reached.
        Assert.Throws<FormatException>(() => view.SetParameters(["4_1|4-1|5_1"]));
        Assert.Equal([4u], view.itemRewardItems.Where(c => c.Node.ActiveSelf).Select(c => c.itemId));
    }

    [Fact]
    public void ATipShownByAPressStaysUntilTheNextPressBegins()
    {
        var tip = LayoutGenerator.Generate<ItemTip>().Instantiate().GetComponent<ItemTip>()!;
        var input = screens.core.Host.Input;
        // The press is over before the tip is shown, so the tip must react to a new press and not
        // to the one that led to it.
        input.PressKey("Mouse0");
        screens.core.Step();
        input.ReleaseKey("Mouse0");
        tip.Show("Ruby", "A red stone", new Vector3(100, 200, 0)); // the button's click, on release
        screens.core.Step(3);
        Assert.True(tip.Node.ActiveSelf);
        Assert.Equal(("Ruby", "A red stone", new Vector3(100, 200, 0)), (tip.itemName.Text, tip.itemDesc.Text, tip.Node.Position));
        input.PressKey("Mouse0");
        screens.core.Step();
        Assert.False(tip.Node.ActiveSelf);
    }
}
