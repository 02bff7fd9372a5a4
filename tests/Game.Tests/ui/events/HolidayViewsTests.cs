/*
 * Runs the three holiday windows against sample events, with the server played by messages passed
 * to NetProxy.ProcessMessage. Open first writes the running event and its goods to the profile,
 * then opens the window and throws away what opening sent, so later checks see only what the test
 * caused. Clicks are judged by the request sent, the toast shown or the dialog asked for. Messages
 * that change the profile need a step before the window's texts are read. The countdown test needs
 * no window, as it calls the static method directly.
 */
using Game.Core;
using Game.Net;
using Game.UI.Common;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The three holiday event windows over the sample events: the shop cells' labels and buy rules, the daily
/// reward, the page refresh rules, the login-reward group, the countdown and a refresh after the event ends.</summary>
public sealed class HolidayViewsTests : EventsTest
{
    private const uint BodyKing = 106001;
    private const uint ChildrenDay = 106002;
    private const uint WorkerDay = 106003;

    /// <summary>
    /// The profile has to be filled before the window opens, and goods keep the order in which they
    /// are passed. The closing TakeSent drops the requests made by opening, so a later Assert.Empty
    /// speaks for the test's own clicks only.
    /// </summary>
    private T Open<T>(string key, uint operation, params (uint Good, uint Left)[] goods)
        where T : OperationEventView
    {
        f.Profile.GoingOperationId = operation;
        foreach (var (good, left) in goods)
        {
            f.Profile.OperationRestrictShopItems.Add(new RestrictShopItemInfo { ItemId = good, RemainCount = left });
        }

        var view = f.Open<T>(key);
        f.TakeSent();
        return view;
    }

    /// <summary>
    /// Takes the newest matching request; Last throws when none was sent, which fails the test.
    /// </summary>
    private static ProcessOperationRequest LastReport(EventsFixture f) => (ProcessOperationRequest)f.sent.Last(s => s.Id == MsgHead.MsgIdC2SProcenessOperation).Message;

    /// <summary>
    /// The outcome column has three forms: "confirm" expects the dialog, an empty text expects
    /// neither dialog nor toast, and anything else is the text id of the expected toast.
    /// </summary>
    [Theory]
    [InlineData(106003u, 5u, 40u, "No limit", "x50", "confirm")] // unlimited: bought whatever the count says
    [InlineData(106004u, 2u, 40u, "Left: 2", "", "confirm")]
    [InlineData(106004u, 0u, 40u, "Sold out", "", "200006")]
    [InlineData(106003u, 1u, 9u, "No limit", "x50", "210050")] // too few tokens
    [InlineData(106003u, 1u, null, "No limit", "x50", "")] // no token entry at all: nothing
    [InlineData(106007u, 0u, 40u, "No limit", "", "200005")] // an owned costume
    public void AShopCellShowsItsLimitAndRefusesOrConfirms(uint good, uint left, uint? tokens, string limit, string count, string outcome)
    {
        f.Profile.Dresses.Add(1001);
        // Null leaves the entry out altogether, which is a different case from holding too few: 9
        // tokens give a toast, no entry gives silence.
        if (tokens is { } held)
        {
            f.Profile.OperationTempItems.Add(new ItemInfo { ItemId = 62004, ItemNum = held });
        }

        var view = Open<ChildrenDayView>(WindowKey.ChildrenDayView, ChildrenDay, (good, left));
        view.shopBtn.Click();
        var cell = view.restrictShopItems.Single();
        Assert.Equal((limit, count), (cell.restrictTxt.Text, cell.itemNumTxt.Text));
        // The field is static, so a dialog from an earlier case would otherwise pass for this
        // one's.
        MakeSureView.lastOpened = null;
        cell.buyBtn.Click();
        f.Step();
        var dialog = MakeSureView.lastOpened;
        Assert.Equal(outcome == "confirm", dialog != null);
        // Clicking buy must not send anything yet; the request goes out only when the dialog's
        // Confirm runs below.
        Assert.Empty(f.TakeSent());
        if (dialog is { } asked)
        {
            Assert.Empty(f.toasts);
            Assert.Contains("Candy", asked.Content, StringComparison.Ordinal);
            asked.Confirm!();
            var report = LastReport(f);
            Assert.Equal((106115u, good, 1000u), (report.RuleId, report.RuleValue, report.MultiPower));
        }
        else if (outcome == "")
        {
            Assert.Empty(f.toasts);
        }
        else
        {
            Assert.Equal(outcome == "210050" ? "Not enough Candy" : LanguageManager.GetText(outcome), Assert.Single(f.toasts));
        }
    }

    [Fact]
    public void ShopCellsFollowTheServerOrderAndSurplusCellsStayHidden()
    {
        var view = Open<WorkerDayView>(WindowKey.WorkerDayView, WorkerDay, (106006, 0), (106005, 1));
        view.shopBtn.Click();
        // The goods were given with the higher id first and the sold-out one in front, so sorting
        // by id or by stock would fail here.
        Assert.Equal([106006u, 106005u], view.restrictShopItems.Select(c => c._shopId));
        // The notice names only 106005, so the other good is taken out by hand. One good then
        // remains for two cells: the first is reused for it and the second hides.
        f.Profile.OperationRestrictShopItems.RemoveAt(0);
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyOperationRestrictShopItem,
            new OperationRestrictShopItemNotify { RestrictShopItems = { new RestrictShopItemInfo { ItemId = 106005, RemainCount = 0 } } }.ToByteString(), NetChannel.Tcp1);
        f.Step();
        Assert.Equal([true, false], view.restrictShopItems.Select(c => c.Node.ActiveSelf));
        Assert.Equal("Sold out", view.restrictShopItems[0].restrictTxt.Text);
        f.Screenshot("WorkerDayView-shop");
    }

    [Theory]
    [InlineData(106001u, 50107u)]
    [InlineData(106003u, null)] // the running event has no daily-reward rule: nothing is sent
    public void TheDailyRewardReportsTheEventsDailyRule(uint operation, uint? rule)
    {
        f.Profile.CanrewardOpera = 1;
        var view = Open<BodyKingView>(WindowKey.BodyKingView, BodyKing);
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CGetOperationInfo, new GetOperationInfoResponse { CanGetReward = 1, DailyGetNum = 12 }.ToByteString(), NetChannel.Tcp1);
        f.Step();
        Assert.True(view.rewardBtn.Node.ActiveSelf);
        // Compares just the last five characters, the count over the cap, and ignores the label in
        // front.
        Assert.Equal("12/30", view.dailyLimit.Text[^5..]);
        Assert.Equal("10", view.dailyDaiBiNum.Text);
        // The event changes after the button was drawn, so the click must look up the rule of the
        // event running now: 106001 gives rule 50107, 106003 has none and sends nothing.
        f.Profile.GoingOperationId = operation;
        view.rewardBtn.Click();
        if (rule is { } id)
        {
            var report = LastReport(f);
            Assert.Equal((id, 1u, 1000u), (report.RuleId, report.RuleValue, report.MultiPower));
        }
        else
        {
            Assert.Empty(f.TakeSent());
        }
    }

    [Fact]
    public void AnInformationAnswerLeavesTheHiddenActivityPageAloneAndGoingBackFillsIt()
    {
        f.Profile.OperationTempItems.Add(new ItemInfo { ItemId = 62004, ItemNum = 3 });
        var view = Open<ChildrenDayView>(WindowKey.ChildrenDayView, ChildrenDay);
        Assert.Equal("", view.haveCount.Text); // filled when the information answer arrives
        view.shopBtn.Click();
        Assert.Equal("3", view.daiBNum.Text);
        // The answer arrives while the shop page is up. The activity page's count must stay empty
        // until returnBtn shows that page again and fills it with 3.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CGetOperationInfo, new GetOperationInfoResponse().ToByteString(), NetChannel.Tcp1);
        f.Step();
        Assert.Equal("", view.haveCount.Text);
        view.returnBtn.Click();
        Assert.Equal(("3", true, false), (view.haveCount.Text, view.activiyView.ActiveSelf, view.DaiBShopView.ActiveSelf));
    }

    /// <summary>
    /// Three days are needed: 3 shows the button, 2 shows the group without it, and a taken reward
    /// hides the group even at 9 days.
    /// </summary>
    [Theory]
    [InlineData(false, 3u, true, true)]
    [InlineData(false, 2u, true, false)] // below the need: no claim button
    [InlineData(true, 9u, false, false)]
    public void TheLoginRewardGroupShowsUntilTakenAndItsButtonOnceEnoughDays(bool taken, uint days, bool group, bool button)
    {
        f.Profile.HaveGetBodyReward = taken;
        f.Profile.BodyKingTotalLogin = days;
        var view = Open<BodyKingView>(WindowKey.BodyKingView, BodyKing);
        view.shopBtn.Click();
        // The button counts only while its group shows, so its own flag does not matter once the
        // reward is taken.
        Assert.Equal((group, button), (view.signView.ActiveSelf, view.signView.ActiveSelf && view.signRewardBtn.Node.ActiveSelf));
        if (button)
        {
            Assert.EndsWith("(3/3)", view.signDesTxt.Text, StringComparison.Ordinal);
            view.signRewardBtn.Click();
            Assert.Equal(3u, ((GetDailySignReward)f.sent.Single().Message).Type);
        }
    }

    [Theory]
    [InlineData(0u, 0L, null)]
    [InlineData(106002u, 3 * 86400L + 50, 3 * 86400u + 50)]
    [InlineData(106002u, -10L, 0u)] // a passed end
    public void TheCountdownRunsToTheLocalMidnightStartingTheEndDate(uint operation, long left, uint? shown)
    {
        var end = TimeUtil.GetAppointTimeStamp(2027, 1, 15, 0, 0, 0);
        // Moves the server clock so that the end lies the given number of seconds ahead. With -10
        // the clock is ten seconds past the end, and the countdown must stop at 0 instead of
        // wrapping round as an unsigned number.
        TimeUtil.serverTime = (uint)(end - left);
        f.Profile.GoingOperationId = operation;
        // The expected text comes from the same formatter, so this checks the seconds and not
        // their format.
        Assert.Equal(shown is { } s ? TimeUtil.GetDate3(s) : "", OperationEventView.GetTicDownTime());
    }

    [Fact]
    public void AWindowOpenWhenTheEventEndsStaysAndKeepsItsCap()
    {
        var view = Open<ChildrenDayView>(WindowKey.ChildrenDayView, ChildrenDay);
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CGetOperationInfo, new GetOperationInfoResponse { DailyGetNum = 10 }.ToByteString(), NetChannel.Tcp1);
        f.Step();
        var cap = view.dailyLimit.Text;
        // Operation 0 ends the event, and the item notice after it makes the open window refresh
        // with no running event. The cap text and the bar must survive that, while the countdown
        // goes blank.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyOperation, new OperationNotify { OperationId = 0 }.ToByteString(), NetChannel.Tcp1);
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyOperationTempItem, new OperationTempItemNotify().ToByteString(), NetChannel.Tcp1);
        f.Step(2);
        Assert.True(view.Node.ActiveSelf);
        Assert.Equal((cap, "", 0.25f), (view.dailyLimit.Text, view.ticDownTxt.Text, view.barImage.FillAmount));
    }
}
