/*
 * Tests the sign-in calendar from the profile's login and claim counts to its cells, button and
 * tip. Tests set the counts before opening the window. Claims are then played in two halves: a
 * click whose request the fixture records, and Answer, which feeds a serialized response to
 * NetProxy. A step after the answer lets the window catch up before the cells are read through
 * Marks.
 */
using System.Globalization;
using Engine;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The sign-in calendar over the sample table: marks by claims, one button while login days are left, the
/// claim's whole road through the dispatcher, and the tip that a touch hides.</summary>
public sealed class DailySignViewTests : EventsTest
{
    private static bool[] Marks(DailySignView view) => [.. view.dailySignItems.Select(c => c.isReward.ActiveSelf)];

    /// <summary>
    /// Hands the response over as bytes, so parsing and handling run as for a received message. A
    /// retCode of 0 stands for an accepted claim; the tests use 4 for a refused one.
    /// </summary>
    private static void Answer(uint day, uint retCode = 0) =>
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CDailySignReward,
            new GetDailySignRewardResponse { RetCode = retCode, RewardDay = day, Type = 1 }.ToByteString(), NetChannel.Tcp1);

    [Theory]
    [InlineData(1u, 0u, true, 0)]
    [InlineData(0u, 0u, false, 0)]
    [InlineData(5u, 2u, true, 2)]
    [InlineData(9u, 7u, true, 7)] // every cell marked, the button still offered: the server decides
    [InlineData(3u, 3u, false, 3)]
    public void TheButtonShowsWhileLoginDaysExceedClaimsAndMarksFollowClaims(uint logins, uint claimed, bool button, int marked)
    {
        f.Profile.TotalLoginDay = logins;
        f.Profile.TotalDailySignRewardNum = claimed;
        var view = f.Open<DailySignView>(WindowKey.DailySignView);
        Assert.Equal((button, !button), (view.dailyRewardBtn.Node.ActiveSelf, view.dailyGetTxt.Node.ActiveSelf));
        // Days count from 1 here, so 2 claims give true for days 1 and 2 and false for days 3 to
        // 7.
        Assert.Equal(Enumerable.Range(1, 7).Select(d => d <= marked), Marks(view));
    }

    [Fact]
    public void SkippedDaysAreClaimedOneByOneWithTheSameButton()
    {
        f.Profile.TotalLoginDay = 5;
        f.Profile.TotalDailySignRewardNum = 2;
        var view = f.Open<DailySignView>(WindowKey.DailySignView);
        // With 5 login days and 2 claims, three remain: days 3, 4 and 5. The answer for day 5
        // makes the counts equal, which is why the button is gone after the loop.
        for (uint day = 3; day <= 5; day++)
        {
            Assert.True(view.dailyRewardBtn.Click());
            // TakeSent also empties the record, so each round proves that its own click sent
            // exactly one request.
            Assert.Equal([MsgHead.MsgIdC2SDailySignReward], f.TakeSent());
            Assert.True(view.dailyRewardBtn.Node.ActiveSelf, "the button waits for the answer");
            Answer(day);
            f.Step();
            Assert.Equal(Enumerable.Range(1, 7).Select(d => d <= day), Marks(view));
        }

        Assert.False(view.dailyRewardBtn.Node.ActiveSelf);
        Assert.True(view.dailyGetTxt.Node.ActiveSelf);
        f.Screenshot("DailySignView");
    }

    [Theory]
    [InlineData(4u, 1u)] // refused
    [InlineData(0u, 99u)] // a day the table lacks
    public void AnAnswerThatCannotBeTakenChangesNothing(uint retCode, uint day)
    {
        // One login day against no claims shows the button at the start. Had the answer been
        // counted, the claims would reach 1 and the button would disappear.
        f.Profile.TotalLoginDay = 1;
        var view = f.Open<DailySignView>(WindowKey.DailySignView);
        Answer(day, retCode);
        f.Step();
        Assert.Equal(0u, f.Profile.TotalDailySignRewardNum);
        Assert.True(view.dailyRewardBtn.Node.ActiveSelf);
    }

    [Fact]
    public void CellsShowTheTableCountAsWrittenAndTheHighlightedDay()
    {
        var view = f.Open<DailySignView>(WindowKey.DailySignView);
        var first = view.dailySignItems[0];
        Assert.Equal((StringUtil.replace(LanguageManager.GetText("210745"), 1), "x200"), (first.dayTxt.Text, first.itemNum.Text));
        Assert.Equal("x1", view.dailySignItems[4].itemNum.Text);
        Assert.Equal([false, false, false, false, false, false, true], view.dailySignItems.Select(c => c.lightObj.ActiveSelf));
    }

    [Fact]
    public void TheTipOpensOnTheClickAndATouchHidesIt()
    {
        var view = f.Open<DailySignView>(WindowKey.DailySignView);
        var cell = view.dailySignItems[1];
        cell.tipBtn.Click();
        Assert.True(view.tipObj.ActiveSelf);
        // The tip is placed relative to the clicked cell, 220 to the left and 100 up.
        Assert.Equal((cell.Node.Position.X - 220, cell.Node.Position.Y + 100), (view.tipObj.Position.X, view.tipObj.Position.Y));
        Assert.Equal(LanguageManager.GetText(cell.itemVo!.Name.ToString(CultureInfo.InvariantCulture)), view.tipName.Text);
        // Three steps without input show that the tip stays until a press comes, and that the
        // click which opened it does not close it again.
        f.Step(3);
        Assert.True(view.tipObj.ActiveSelf);
        f.host.Input.PressKey("Mouse0");
        f.Step();
        Assert.False(view.tipObj.ActiveSelf);
    }

    [Fact]
    public void ATableShorterThanTheCalendarHidesTheCellsWithoutData()
    {
        // The row is removed before the window opens, so the cells are filled from six rows. Row 7
        // belongs to the cell at index 6, and the cell before it must stay visible.
        Game.Config.DailySignCFG.items.Remove("7");
        var view = f.Open<DailySignView>(WindowKey.DailySignView);
        Assert.False(view.dailySignItems[6].Node.ActiveSelf);
        Assert.True(view.dailySignItems[5].Node.ActiveSelf);
    }
}
