/*
 * Covers the window listing running charge activities and the separate first-charge window, both
 * fed by NetProxy.activities and the Activity table. The constructor registers items, charge packs
 * and one activity row per case, and tests then replace the activity list and open a window. An
 * open window picks up list changes either when its node is switched off and on again or through
 * an ActivityUpdate event. Tests that use the event also run EventSystem.Update before they
 * assert.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The charge-activities window (tabs, panel, rewards, actions) and the first-charge gift window.</summary>
public sealed class ActivityWindowTests : GameTest
{
    private const uint Now = 1_800_000_000;
    private readonly ShopScreens screens = new();

    public ActivityWindowTests()
    {
        TimeUtil.serverTime = Now;
        NetProxy.gameInfo = new GameInfo { UserId = 1 };
        foreach (var (id, type) in new (uint, uint)[] { (1, 1), (2001, 1), (3001, 1) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = type, Name = id };
        }

        // Pack 901 brings 300 diamonds, which get a reward cell of their own, while pack 902
        // brings none and so must not add that cell.
        ChargeCFG.items["901"] = new ChargeVo { ShopId = 901, Num = 300, Price = 4.99f };
        ChargeCFG.items["902"] = new ChargeVo { ShopId = 902, Num = 0, Price = 0.99f };
        LanguageCFG.items["395001"] = new LanguageVo { Id = "395001", ContentCN_SI = "extra" };
        LanguageCFG.items["396001"] = new LanguageVo { Id = "396001", ContentCN_SI = "claim" };
        // Type 1 is bought through the charge pack it names, type 4 is claimed without one, and
        // type 6 belongs to the first-charge window and gets no tab. Rewards are written as
        // item_count and separated by a bar.
        Row(11, 1, "901", "2001_2");
        Row(12, 1, "902", "2001_2|3001_1");
        Row(13, 4, "", "3001_5");
        Row(16, 6, "", "1_100|2001_1");
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes or replaces a table row, so a test can add its own activities before it opens or
    /// refreshes a window.
    /// </summary>
    private static void Row(uint id, uint type, string pack, string rewards) =>
        ActivityCFG.items[TableKey.Of(id)] = new ActivityVo
        {
            Id = id, ActivityType = type, ParamValue1 = pack, ParamValue2 = rewards, ParamValue3 = "396001", TabName = "39100" + id,
            ExtraLabel = "395001",
        };

    private static List<object> Sent() => [.. GameTest.Outside.Sent.Select(s => s.Message)];

    /// <summary>
    /// Tabs are reused and hidden when not needed, so only the active ones reflect the present
    /// list.
    /// </summary>
    private static uint[] Tabs(ActivityView view) => [.. view.activityTabs.Where(t => t.Node.ActiveSelf).Select(t => t.currActivity!.Id)];

    [Fact]
    public void TheWindowOpensOnTheFirstIncompleteActivityOrElseTheFirstAndSkipsEndedFirstChargeAndUnknownOnes()
    {
        // Activity 16 is a first charge, 99 has no table row, and the first 12 ends exactly at
        // Now, which counts as ended. Activity 13 has one second left, and the second 12 has time
        // 0, meaning no end. That leaves 11, 13 and 12, in list order.
        NetProxy.activities =
        [
            new Activity { Id = 11, IsComplete = true }, new Activity { Id = 16 }, new Activity { Id = 99 },
            new Activity { Id = 12, Time = Now }, new Activity { Id = 13, Time = Now + 1 }, new Activity { Id = 12, Time = 0 },
        ];
        var view = screens.Open<ActivityView>();
        Assert.Equal([11u, 13u, 12u], Tabs(view));
        // Activity 11 is complete, so the selection goes past it to 13.
        Assert.Equal(13u, view.currActivity!.Id);
        Assert.True(view.activityTabs[1].toggle.IsOn);
        Assert.True(File.Exists(screens.Save("ActivityView")));

        // Hiding the window clears the selection, so showing it again chooses afresh; once all are
        // complete it falls back to the first tab, 11.
        view.Node.SetActive(false);
        Assert.Null(view.currActivity);
        foreach (var a in NetProxy.activities)
        {
            a.IsComplete = true;
        }

        view.Node.SetActive(true);
        Assert.Equal(11u, view.currActivity!.Id);
        Assert.Equal(3, view.activityTabs.Count); // reused

        // Only a first charge is left, so no tab remains and the panel has to be hidden as well.
        NetProxy.activities = [new Activity { Id = 16 }];
        view.Node.SetActive(false);
        view.Node.SetActive(true);
        Assert.Empty(Tabs(view));
        Assert.False(view.activityType1View.Node.ActiveSelf);
    }

    [Fact]
    public void APacksPanelShowsItsDiamondsFirstAndTheExtraLabelOnTheOtherRewards()
    {
        NetProxy.activities = [new Activity { Id = 11 }, new Activity { Id = 12 }];
        var view = screens.Open<ActivityView>();
        var panel = view.activityType1View;
        var cells = panel.activityRewardItems;
        Assert.Equal("$4.99", panel.btnTxt.Text);
        // The diamonds come from the pack's Num and take the first cell without the extra label;
        // the table's rewards follow with it.
        Assert.Equal([(1u, "x 300", false), (2001u, "x 2", true)], cells.Where(c => c.Node.ActiveSelf).Select(c => (c.currItemVo!.Id, c.itemName.Text, c.extraObj.ActiveSelf)));
        Assert.Equal("extra", cells[1].extraTxt.Text);
        Assert.False(panel.discountImage.ActiveSelf); // no end time
        cells[0].OnTip();
        Assert.False(view.itemTip.Node.ActiveSelf); // the diamond has no tip
        cells[1].OnTip();
        Assert.True(view.itemTip.Node.ActiveSelf);

        view.activityTabs[1].OnSelect(); // a pack without diamonds shows only its rewards
        Assert.Equal([2001u, 3001u], cells.Where(c => c.Node.ActiveSelf).Select(c => c.currItemVo!.Id));
        // A count of 1 shows no text at all, so 3001_1 leaves the label empty.
        Assert.Equal(["x 2", ""], cells.Where(c => c.Node.ActiveSelf).Select(c => c.itemName.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RewardsPastTheCellsFillEveryCellAndAreLogged(bool firstCharge)
    {
        // Seven entries outnumber the cells of both windows. The surplus must be dropped and
        // logged without stopping the cells from being filled.
        Row(18, firstCharge ? 6u : 4u, "", string.Join("|", Enumerable.Repeat("2001_1", 7)));
        NetProxy.activities = [new Activity { Id = 18 }];
        using var log = Engine.Log.Capture();
        var cells = firstCharge ? screens.Open<FirstChargeView>().activityRewardItems : screens.Open<ActivityView>().activityType1View.activityRewardItems;
        Assert.All(cells, c => Assert.True(c.Node.ActiveSelf));
        Assert.True(log.Contains($"Activity row 18 rewards \"{ActivityCFG.items["18"].ParamValue2}\" have 7 entries, the window {cells.Count} cells"));
    }

    /// <summary>
    /// The text is a whole number followed directly by the language key of its unit. 3599 seconds
    /// gives 59 minutes, rounded down, and 3600 switches to 1 hour. Exactly 86400 still reads as 24
    /// hours; one second more becomes 1 day.
    /// </summary>
    [Theory]
    [InlineData(3599u, "59210017")]
    [InlineData(3600u, "1210016")]
    [InlineData(86400u, "24210016")]
    [InlineData(86401u, "1210553")]
    public void TheRemainingTimeIsInMinutesHoursOrDays(uint seconds, string shown)
    {
        NetProxy.activities = [new Activity { Id = 13, Time = Now + seconds }];
        var panel = screens.Open<ActivityView>().activityType1View;
        Assert.Equal(shown, panel.remainTxt.Text);
        Assert.True(panel.discountImage.ActiveSelf);
    }

    [Fact]
    public void AChangeNoticeRefreshesTheSelectedTabAndTheButtonActsByKind()
    {
        NetProxy.activities = [new Activity { Id = 11 }, new Activity { Id = 13 }];
        var view = screens.Open<ActivityView>();
        var panel = view.activityType1View;
        view.activityTabs[1].OnSelect();
        Assert.Equal("claim", panel.btnTxt.Text);
        // Activity 13 is of the claim kind, so the button asks the server for the reward of that
        // id.
        panel.Charge();
        Assert.Equal([13u], Sent().OfType<GetActivityRewardRequest>().Select(r => r.ActivityId));

        // The entry is replaced by a new object with the same id, so the selection has to survive
        // by id and not by reference.
        NetProxy.activities[1] = new Activity { Id = 13, IsComplete = true };
        EventSystem.DispatchEvent(EventType.ActivityUpdate);
        // Update runs before the asserts so that the dispatched notice has reached the window.
        EventSystem.Update();
        Assert.Equal(13u, view.currActivity!.Id);
        Assert.True(view.activityTabs[1].toggle.IsOn);
        // A completed activity swaps the buy button and the second description for the completed
        // text.
        Assert.Equal((false, false, true), (panel.buyBtn.Node.ActiveSelf, panel.desc2Txt.Node.ActiveSelf, panel.completeTxt.Node.ActiveSelf));
    }

    [Fact]
    public void TheFirstChargeWindowFollowsTheRunningFirstChargeActivity()
    {
        // The window opens with nothing to show and keeps its content hidden, then has to recover
        // when the notice arrives while it is open.
        NetProxy.activities = [];
        var view = screens.Open<FirstChargeView>();
        Assert.False(view.content.ActiveSelf); // no activity found yet

        Row(17, 6, "", "3001_1");
        // Activity 17 comes first in the list but ends exactly at Now, so the window has to go on
        // to 16, which has no end time.
        NetProxy.activities = [new Activity { Id = 17, Time = Now }, new Activity { Id = 16, Time = 0 }];
        EventSystem.DispatchEvent(EventType.ActivityUpdate);
        EventSystem.Update();
        Assert.Equal(16u, view.currActivity!.Id); // the ended one is passed over
        Assert.True(view.content.ActiveSelf && view.gotoBtn.Node.ActiveSelf);
        // Here the diamonds come from the activity's own rewards, 1_100, as no pack is named. They
        // carry no extra label, and the single 2001 shows no count.
        Assert.Equal([(1u, "x 100", false), (2001u, "", true)],
            view.activityRewardItems.Where(c => c.Node.ActiveSelf).Select(c => (c.currItemVo!.Id, c.itemName.Text, c.extraObj.ActiveSelf)));
        Assert.True(File.Exists(screens.Save("FirstChargeView")));

        // Completion is taken from the refreshed entry and removes the button that leads on to a
        // purchase.
        NetProxy.activities[1] = new Activity { Id = 16, IsComplete = true };
        EventSystem.DispatchEvent(EventType.ActivityUpdate);
        EventSystem.Update();
        Assert.False(view.gotoBtn.Node.ActiveSelf);
    }
}
