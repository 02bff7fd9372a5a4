/*
 * Checks the rankings window against answers built by Answer and requests read back by Asked.
 * Opening or choosing a type either shows a cached list or sends a request, and an arriving answer
 * then sets both the type and the rows. A page has eight rows: seven ranked players and the local
 * player's own row at the end. ProgressText and Countdown are tested directly, because the
 * screen's texts are built from them.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Social;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The rankings screen: progress and countdown texts, pages as the session lays them out, requests for
/// missing or stale lists, rows, and the reward panel's closing press.</summary>
public sealed class RankViewTests : GameTest
{
    /// <summary>
    /// The local player's uid, kept clear of the generated players, who start at 101.
    /// </summary>
    private const uint Me = 4242;
    private readonly TownWindowFixture f;

    public RankViewTests()
    {
        f = new TownWindowFixture(WindowKey.RankView);
        NetProxy.userId = Me;
        // Level 2003 reads as 2-3, and 3725 seconds is 1 hour, 2 minutes and 5 seconds, shown as
        // 01:02:05.
        NetProxy.gameInfo = new GameInfo { UserId = Me, NickName = "Nia", RoleId = 1, RankInfo = new RankInfo { Uid = Me, Level = 2003, Time = 3725 } };
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds a list of players with uid 100 + i, rank i and time 600 + i, valid for two hours from
    /// the fixture's Now, then delivers it as bytes and steps two frames. With ownRank left at 0
    /// the local player is not ranked.
    /// </summary>
    private void Answer(uint type, int ranked, uint ownRank = 0)
    {
        var answer = new QueryRankListResponse { RankType = type, RemainTime = TownWindowFixture.Now + 7200, RankInfo = new RankInfo { Uid = Me, Rank = ownRank, Level = 1002 } };
        for (var i = 1; i <= ranked; i++)
        {
            answer.RankList.Add(new RankInfo { Uid = (uint)(100 + i), Rank = (uint)i, UserName = "Player " + i, Level = 3012, Time = (uint)(600 + i), KeyNum = 3 });
        }

        NetProxy.ProcessMessage(MsgHead.MsgIdS2CQueryRankData, answer.ToByteString(), NetChannel.Tcp1);
        f.Step(2);
    }

    /// <summary>
    /// The rank types asked for, in sending order, repeats included.
    /// </summary>
    private static List<uint> Asked() =>
        [.. GameTest.Outside.Sent.Where(s => s.Id == (int)MsgHead.MsgIdC2SQueryRankData).Select(s => ((QueryRankListRequest)s.Message).RankType)];

    /// <summary>
    /// A level is thousands plus remainder, so 3012 gives 3-12. The cases sit on the edges where
    /// fixed texts take over: 4004 is still 4-4, 4005 and 5004 share one text, and 5005 has
    /// another.
    /// </summary>
    [Theory]
    [InlineData(3012u, "3-12")]
    [InlineData(0u, "")]
    [InlineData(9001u, "210643")]
    [InlineData(5005u, "210599")]
    [InlineData(5004u, "210600")]
    [InlineData(4005u, "210600")]
    [InlineData(4004u, "4-4")]
    public void ProgressFollowsTheLevelTable(uint level, string expected)
    {
        var shown = RankView.ProgressText(level).Text;
        // An expectation starting with "210" is a language key and is looked up; anything else is
        // compared literally.
        Assert.Equal(expected.StartsWith("210", StringComparison.Ordinal) ? LanguageManager.GetText(expected) : expected, shown);
    }

    /// <summary>
    /// 90000 seconds is 25 hours, which rounds up to 2 days. Exactly 86400 still reads 24 hours,
    /// one second more becomes 2 days, and a single second counts as a whole hour.
    /// </summary>
    [Theory]
    [InlineData(90000, "2", "210553")]
    [InlineData(86400, "24", "210016")]
    [InlineData(86401, "2", "210553")]
    [InlineData(1, "1", "210016")]
    public void TheCountdownRoundsUpToHoursThenDays(long left, string number, string unit) =>
        Assert.Equal(LanguageManager.GetText("210601") + ":" + number + LanguageManager.GetText(unit), RankView.Countdown(left));

    [Fact]
    public void AStaleOpeningAsksTwiceAndTheAnswerShowsPagesOfEight()
    {
        var view = f.Open<RankView>(WindowKey.RankView);
        // Opening without a cached list sends the request for type 0 twice, and no row shows until
        // the answer comes.
        Assert.Equal([0u, 0u], Asked());
        Assert.All(view.rankItems, r => Assert.False(r.Node.ActiveSelf));
        Assert.Equal(LanguageManager.GetText("210616"), view.recordLevelTxt.Text);

        Answer(0, 10);
        // The record comes from gameInfo, with its level 2003 and 3725 seconds; the answer's own
        // entry carries level 1002 and would read 1-2.
        Assert.Equal(("2-3", "01:02:05"), (view.recordLevelValue.Text, view.recordTimeValue.Text));
        Assert.Equal([101u, 102, 103, 104, 105, 106, 107, Me], view.rankItems.Select(r => r.rankInfo!.Uid));
        Assert.True(view.nextBtn.Interactable);
        Assert.False(view.preBtn.Interactable);
        // The second rank shows a picture of its own, so its number text is empty.
        var second = view.rankItems[1];
        Assert.True(second.rank2Obj.ActiveSelf);
        Assert.Equal("", second.rankTxt.Text);
        // The answer's own entry has no name, so "Nia" has to come from gameInfo. The own row
        // offers no detail button.
        var mine = view.rankItems[7];
        Assert.Equal(("0", "Nia", false, true), (mine.rankTxt.Text, mine.userName.Text, mine.detail.Node.ActiveSelf, mine.mySelf.ActiveSelf));
        Assert.Equal(RankView.Countdown(7200), view.descTxt.Text);
        f.Shot("RankView");

        view.NextPage();
        // Ten players leave three for the second page. The four unused rows hold uid 0 with hidden
        // content, which keeps the own row in the eighth place.
        Assert.Equal([108u, 109, 110, 0, 0, 0, 0, Me], view.rankItems.Select(r => r.rankInfo!.Uid));
        Assert.False(view.rankItems[3].content.ActiveSelf);
        Assert.False(view.nextBtn.Interactable);
        // A further press on the last page must leave the index at 1.
        view.NextPage();
        Assert.Equal(1, view.currIndex);

        view.rankItems[0].ShowDetail();
        Assert.True(view.detailObj.ActiveSelf);
        // Row 0 of this page is player 8: 600 + 8 seconds is 00:10:08.
        Assert.Equal(("Player 8", "3-12", "00:10:08", "3"), (view.detailName.Text, view.detailLevelValue.Text, view.detailTimeValue.Text, view.detailKeyValue.Text));
    }

    [Fact]
    public void AFreshCachedListShowsAtOnceAndAnAnswerSwitchesTheType()
    {
        var view = f.Open<RankView>(WindowKey.RankView);
        Answer(0, 3);
        Answer(1, 2);
        // Forgets the requests sent while the lists were loaded, so the checks below see later
        // ones alone.
        GameTest.Outside.Sent.Clear();

        view.RankSortShow(1);
        Assert.Empty(Asked());
        Assert.Equal(1u, view.currRankType);
        // Type 2 has no list, so it is asked for while type 1 stays on screen until an answer
        // arrives.
        view.RankSortShow(2);
        Assert.Equal([2u], Asked());
        Assert.Equal(1u, view.currRankType);

        // The type shown follows the answer that arrives, even though type 2 was the last one
        // requested.
        Answer(0, 3);
        Assert.Equal(0u, view.currRankType);
    }

    [Fact]
    public void TheRewardPanelClosesOnALaterPressNotTheOpeningOne()
    {
        var view = f.Open<RankView>(WindowKey.RankView);
        Assert.Equal(RankRewardCFG.items.Count, view.rankRewardItems.Count(r => r.Node.ActiveSelf));
        // The second reward row covers ranks 2 to 3, filled into the two placeholders of the text.
        Assert.Equal(LanguageManager.GetText("210624").Replace("{0}", "2", StringComparison.Ordinal).Replace("{1}", "3", StringComparison.Ordinal), view.rankRewardItems[1].rankTxt.Text);

        // A tap on the button, down and up within one frame, opens the panel and does not close it.
        var button = UiOrder.ScreenRect(view.rewardBtn.Node);
        // The middle of the button's screen rectangle, so the touch hits it wherever the layout
        // puts it.
        var at = new System.Numerics.Vector2(button.X + (button.Width / 2), button.Y + (button.Height / 2));
        f.Host.Input.FeedTouch(new Touch(1, TouchPhase.Ended, at));
        f.Step();
        Assert.True(view.rewardObj.ActiveSelf);
        // Further frames without input show that the opening tap is not taken for a closing press
        // later on.
        f.Step(3);
        Assert.True(view.rewardObj.ActiveSelf);
        // A new touch in the corner, away from the button; its beginning alone closes the panel.
        f.Host.Input.FeedTouch(new Touch(2, TouchPhase.Began, new System.Numerics.Vector2(10, 10)));
        f.Step();
        Assert.False(view.rewardObj.ActiveSelf);

        // The panel also shows a way out of its own, as the run details do, and all it shows stands on its backdrop,
        // whose height follows the number of reward rows.
        view.ShowReward();
        // One frame lets the layout settle before the rectangles are measured.
        f.Step();
        var back = UiOrder.ScreenRect(view.rewardBg.Node);
        // The backdrop is left out because it is the measure: each other graphic has to lie within
        // its four edges.
        foreach (var shown in view.rewardObj.GetComponentsInChildren<Graphic>().Where(g => g.Node != view.rewardBg.Node))
        {
            var r = UiOrder.ScreenRect(shown.Node);
            Assert.True(r.X >= back.X && r.Y >= back.Y && r.XMax <= back.XMax && r.YMax <= back.YMax, $"{shown.Node.Name} {r} outside {back}");
        }

        var close = Assert.Single(view.rewardObj.GetComponentsInChildren<Button>());
        var box = UiOrder.ScreenRect(close.Node);
        // The close button must be wholly on the 1280 by 720 screen to be reachable.
        Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= 1280 && box.YMax <= 720, $"{box}");
        close.OnClick.Invoke();
        Assert.False(view.rewardObj.ActiveSelf);
    }
}
