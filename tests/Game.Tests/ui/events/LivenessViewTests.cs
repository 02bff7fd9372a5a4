/*
 * Checks the daily task window against a profile that the constructor fills with tasks, chests and
 * a weekly reward in mixed states. Tests adjust that profile before calling Open, or change it
 * afterwards and dispatch UpdateLivenessView when a redraw is wanted. Status 0 is an open entry, 1
 * a claimable one and 2 a claimed one, for tasks, chests and the weekly reward alike. Claims are
 * judged by the messages sent, and refusals by a toast, a tip or silence.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The daily task window over the sample tables: the task order, the bar and its chests, the weekly reward
/// and the short-cuts, which close the window whatever they do.</summary>
public sealed class LivenessViewTests : EventsTest
{
    public LivenessViewTests()
    {
        var p = f.Profile;
        // 50 points reach the chests at 20 and 40 but not the one at 60, which the chest test
        // relies on.
        p.DailyLiveness = 50;
        p.WeeklyLiveness = 320;
        // The ids are out of order so that sorting shows, and status 7 is none of the three known
        // states, so 104006 must not appear.
        foreach (var (id, status) in new[] { (104004u, 0), (104001u, 2), (104009u, 1), (104002u, 0), (104003u, 1), (104005u, 2), (104006u, 7) })
        {
            p.LivenessTaskList.Add(new LivenessTask { TaskId = id, TaskValue = 1, TaskStatus = (LivenessTaskStatus)status });
        }

        // Chest 1 is claimed, 2 and 3 are claimable and 4 is open. Chest 3 is claimable by status
        // while its points are still missing.
        foreach (var (id, status) in new[] { (1u, 2), (2u, 1), (3u, 1), (4u, 0) })
        {
            p.DailyLivenessRewardList.Add(new DailyLivenessReward { RewardId = id, RewardStatus = (LivenessTaskStatus)status });
        }

        p.WeeklyReward = new WeeklyLivenessReward { RewardId = 1, RewardStatus = LivenessTaskStatus.UnFinish };
    }

    private LivenessView Open() => f.Open<LivenessView>(WindowKey.LivenessView);

    /// <summary>
    /// Filters on active cells because a shorter list leaves surplus cells hidden in
    /// dailyTaskItemLists.
    /// </summary>
    private static List<uint> Shown(LivenessView view) =>
        [.. view.dailyTaskItemLists.Where(c => c.Node.ActiveSelf).Select(c => c.taskId)];

    [Fact]
    public void ClaimableTasksComeFirstThenOpenThenClaimedEachByIdAndOthersAreLeftOut()
    {
        var view = Open();
        // Claimable 104003 and 104009 come first, then open 104002 and 104004, then claimed 104001
        // and 104005, each pair by rising id.
        Assert.Equal([104003u, 104009, 104002, 104004, 104001, 104005], Shown(view));
        var claimable = view.dailyTaskItemLists[0];
        Assert.Equal((true, false, false), (claimable.gainBtn.Node.ActiveSelf, claimable.goBtn.Node.ActiveSelf, claimable.finishedTxt.Node.ActiveSelf));
        Assert.Equal("<color=#30F7A8>1/1</color>", claimable.taskValueNum.Text);
        var claimed = view.dailyTaskItemLists[4];
        Assert.Equal((false, false, true), (claimed.gainBtn.Node.ActiveSelf, claimed.goBtn.Node.ActiveSelf, claimed.finishedTxt.Node.ActiveSelf));
        Assert.Equal("<color=#77D806FF>1/30</color>", claimed.taskValueNum.Text);

        claimable.gainBtn.Click();
        // Called directly because an open task is not claimed through its button; the single
        // message below belongs to the click before it.
        view.dailyTaskItemLists[2].GetLivenessPoint(); // open: nothing
        Assert.Equal([MsgHead.MsgIdC2SGetLivenessTaskReward], f.TakeSent());
        f.Screenshot("LivenessView");
    }

    [Fact]
    public void ARefreshReusesTheCellsAndAShorterListHidesTheRest()
    {
        var view = Open();
        var cells = view.dailyTaskItemLists.ToList();
        // Removing index 0 twice drops 104004 and then 104001, so four of the six cells stay
        // visible.
        f.Profile.LivenessTaskList.RemoveAt(0);
        f.Profile.LivenessTaskList.RemoveAt(0);
        EventSystem.DispatchEvent(EventType.UpdateLivenessView);
        f.Step();
        Assert.Equal(cells, view.dailyTaskItemLists);
        Assert.Equal([104003u, 104009, 104002, 104005], Shown(view));
    }

    /// <summary>
    /// Points above a hundred are held at a full bar: 130 gives 1, not 1.3.
    /// </summary>
    [Theory]
    [InlineData(50u, 0.5f)]
    [InlineData(130u, 1f)]
    [InlineData(0u, 0f)]
    public void TheBarFillsToTheDaysPointsOverAHundred(uint points, float fill)
    {
        f.Profile.DailyLiveness = points;
        Assert.Equal(fill, Open().barfillImage.FillAmount);
    }

    [Fact]
    public void ChestsSitAtTheirThresholdsAndShowTheirCountAsWritten()
    {
        var view = Open();
        var w = view.rewardParent.GetComponent<Engine.UiRect>()!.Width;
        // Positions count from the bar's middle, so a chest sits at its share of the width minus
        // half of it. A width of 500 gives -150, -50, 50 and 250 for thresholds 20, 40, 60 and
        // 100.
        Assert.Equal([(w * 0.2f) - (w / 2), (w * 0.4f) - (w / 2), (w * 0.6f) - (w / 2), w / 2], view.dailyRewardLists.Select(c => c.Node.LocalPosition.X));
        Assert.Equal(["x200", "x5", "x10", "x1"], view.dailyRewardLists.Select(c => c.rewardNum.Text));
    }

    [Fact]
    public void AChestClickTestsThePointsFirstThenTheStatus()
    {
        var view = Open();
        // Were the status tested first, this claimable chest would send a request despite the
        // missing ten points.
        view.dailyRewardLists[2].GetRewardItem(); // claimable, 60 needed, 50 held: the tip
        Assert.True(view.itemTip.Node.ActiveSelf);
        Assert.Empty(f.TakeSent());
        view.dailyRewardLists[0].GetRewardItem(); // claimed
        f.Step();
        Assert.Equal([LanguageManager.GetText("210712")], f.toasts);
        view.dailyRewardLists[1].GetRewardItem(); // claimable with the points
        Assert.Equal([MsgHead.MsgIdC2SGetDailyLivenessReward], f.TakeSent());

        // Set after opening and without a notice, so the click must read the current points;
        // exactly 60 is enough.
        NetProxy.gameInfo!.DailyLiveness = 60; // exactly the points the third chest needs
        view.dailyRewardLists[2].GetRewardItem();
        Assert.Equal([MsgHead.MsgIdC2SGetDailyLivenessReward], f.TakeSent());
    }

    /// <summary>
    /// The shown column is empty for the points-needed text, "claim" for the button, or else a text
    /// id. The first row holds 320 points against 300 needed and still shows the text, so the
    /// status decides and not the points.
    /// </summary>
    [Theory]
    [InlineData(1u, 0, "", "x50")] // 50 items: the count
    [InlineData(2u, 1, "claim", "")] // one item: no count
    [InlineData(2u, 2, "210712", "")]
    public void TheWeeklyRewardShowsItsStateAndACountOnlyFromTwo(uint rewardId, int status, string shown, string count)
    {
        f.Profile.WeeklyReward = new WeeklyLivenessReward { RewardId = rewardId, RewardStatus = (LivenessTaskStatus)status };
        var view = Open();
        Assert.Equal(count, view.weekRewardNumTxt.Text);
        Assert.Equal(shown == "claim", view.getWeekBtn.Node.ActiveSelf);
        if (shown == "")
        {
            Assert.Equal("<color=#F6B810FF>300</color> weekly points needed", view.getWeekRewardTipTxt.Text);
        }
        else if (shown != "claim")
        {
            Assert.Equal(LanguageManager.GetText(shown), view.getWeekRewardTipTxt.Text);
        }

        // Called whatever the button shows, so the method itself must refuse when the reward is
        // not claimable.
        view.GetWeekReward();
        Assert.Equal(shown == "claim" ? [MsgHead.MsgIdC2SGetWeeklyLivenessTaskReward] : [], f.TakeSent());
    }

    /// <summary>
    /// Codes 2 and 3 have conditions: a story level of 5 refuses both, and code 3 also needs the
    /// hero unlocked. Codes 0 and 12 open nothing and give no toast, yet the task window still
    /// closes.
    /// </summary>
    [Theory]
    [InlineData(1u, "0", true, "StoryLevelView", null)]
    [InlineData(2u, "5", true, null, "210614")]
    [InlineData(2u, "0", true, "RankView", null)]
    [InlineData(3u, "0", false, null, "210452")]
    [InlineData(3u, "0", true, "MultRoomView", null)]
    [InlineData(3u, "5", true, null, "210614")]
    [InlineData(8u, "0", true, "ShopView", null)]
    [InlineData(9u, "0", true, "DailyRewardView", null)]
    [InlineData(11u, "0", true, "ShareView", null)]
    [InlineData(0u, "0", true, null, null)]
    [InlineData(12u, "0", true, null, null)]
    public void AShortCutOpensItsWindowOrToastsAndAlwaysClosesTheTaskWindow(uint code, string storyLevel, bool heroUnlocked, string? window, string? toast)
    {
        ParameterCFG.items["198"].Value = storyLevel;
        if (heroUnlocked)
        {
            f.Profile.UnlockActors.Add(f.Profile.RoleId);
        }

        var view = Open();
        var cell = view.dailyTaskItemLists[2]; // an open task: its go button shows
        // Overwrites the code on the filled cell, so one task row serves every case.
        cell.shortCutType = code;
        var before = WindowManager.Instance!.windowType1Keys.ToList();
        cell.goBtn.Click();
        f.Step();
        Assert.False(view.Node.ActiveSelf);
        // Compares with the keys noted before the click, so windows that were already open are not
        // taken for the short-cut's.
        var opened = WindowManager.Instance.windowType1Keys.Except(before).Where(k => k != WindowKey.LivenessView).ToList();
        Assert.Equal(window == null ? [] : [window], opened);
        Assert.Equal(toast == null ? [] : [LanguageManager.GetText(toast)], f.toasts);
    }
}
