using Engine;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.UI.Events;
using Game.UI.Hud;
using Integration.Tests.Account;
using VlPb;

namespace Integration.Tests.Events;

/// <summary>The task and story windows against the dev server, from the town: the sign-in claimed from the heads-up
/// display, a kill reported and its task and a chest claimed, two free chests, a story level entered and a piece
/// group claimed, each through the window's own buttons.</summary>
public sealed class TaskWindowsFlowTests : AccountSession
{
    private T Window<T>(string key, Action open)
        where T : Behaviour
    {
        open();
        StepUntil(() => WindowManager.Instance!.HasWindow(key), "the window " + key);
        host.Step();
        return WindowManager.Instance!.windowDic[key].GetComponent<T>()!;
    }

    private static MainUI Hud => EngineHost.Current!.FindObjectsOfType<MainUI>(includeInactive: true).First();

    [Fact]
    public void DayOneIsClaimedFromTheTownDisplay()
    {
        var view = Window<DailySignView>(WindowKey.DailySignView, Hud.OpenDailySign);
        Assert.True(view.dailyRewardBtn.Click());
        StepUntil(() => Profile.TotalDailySignRewardNum == 1, "the day-1 claim");
        StepUntil(() => view.dailySignItems[0].isReward.ActiveSelf, "day 1's claimed mark");
        Assert.Equal(1u, ServerProfile.TotalDailySignRewardNum);
    }

    [Fact]
    public void AReportedKillCompletesItsTaskWhoseClaimOpensAChest()
    {
        LivenessManager.ProcessLivenessTask(10400, 45, 0, 0);
        StepUntil(() => Profile.LivenessTaskList.Any(t => t.TaskId == 104001 && t.TaskStatus == LivenessTaskStatus.Finish), "the task list after the kill");
        Assert.Equal(30u, ServerProfile.LivenessTaskList.First(t => t.TaskId == 104001).TaskValue); // capped at the target

        var view = Window<LivenessView>(WindowKey.LivenessView, Hud.OpenLivenessView);
        var cell = view.dailyTaskItemLists.First(c => c.taskId == 104001);
        Assert.True(cell.gainBtn.Click());
        // The chest is clicked once the window shows it claimable, not once the profile says so: the window refreshes
        // on the answer's event, which a frame's drain cut short by its time bound delivers a frame after the profile
        // changed, and a click on the chest still shown closed asks for nothing.
        StepUntil(() => view.dailyRewardLists.Any(c => c.dailyRewardId == 1 && c._dailyLivenessReward?.RewardStatus == LivenessTaskStatus.Finish),
            "the chest opened by the task's points, shown in the window");
        Assert.Equal(LivenessTaskStatus.Finish, Profile.DailyLivenessRewardList.First(r => r.RewardId == 1).RewardStatus);
        view.dailyRewardLists.First(c => c.dailyRewardId == 1).GetRewardItem();
        StepUntil(() => Profile.DailyLivenessRewardList.First(r => r.RewardId == 1).RewardStatus == LivenessTaskStatus.GainReward, "the claimed chest");
    }

    [Fact]
    public void TwoFreeChestsAreTaken()
    {
        // The daily-reward privilege makes every claim free, on both sides.
        foreach (var profile in new[] { Profile, ServerProfile })
        {
            profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 110 });
        }

        var view = Window<DailyRewardView>(WindowKey.DailyRewardView, Hud.OpenDaily);
        for (uint n = 1; n <= 2; n++)
        {
            Assert.True(view.dailyBtn.Click());
            StepUntil(() => Profile.FreeDiamondCount == n && !view.isGetting, "free chest " + n);
        }

        Assert.Equal(2u, ServerProfile.FreeDiamondCount);
    }

    [Fact]
    public void StoryLevelOneIsEnteredAndAPieceGroupClaimed()
    {
        var book = Window<StoryPieceView>(WindowKey.StoryPieceView, () => WindowManager.Instance!.OpenWindow(WindowKey.StoryPieceView));
        var group = book.uiGroupDestorys[0].GetComponentsInChildren<PieceGroupItem>(false).First(c => c.storyPieceGroupVo!.Id == 1);
        group.ShowContent();
        Assert.True(book.rewardBtn.button.Click());
        StepUntil(() => Profile.StoryReward.Contains(1u), "the group's claim");
        StepUntil(() => group.hasGet.Text.Length > 0, "the claimed cell");
        book.CloseUI();

        var levels = Window<StoryLevelView>(WindowKey.StoryLevelView, () => WindowManager.Instance!.OpenWindow(WindowKey.StoryLevelView));
        Assert.Equal(1u, levels.currLevel);
        Assert.True(levels.enterBtn.Click());
        StepUntil(() => MapManager.sceneType == SceneType.Level && MapManager.currLevel == 1 && Game.Battle.GameData.gameMode == GameMode.Story, "story level 1");
    }

    [Fact]
    public void AnInvitationTaskIsClaimedAndTheAccountBindsToItself()
    {
        var view = Window<PullNewView>(WindowKey.PullNewView, () => WindowManager.Instance!.OpenWindow(WindowKey.PullNewView));
        StepUntil(() => view.pullNewTaskItems.Any(c => c.Node.ActiveSelf && c._id == 1), "the invitation tasks");
        Assert.True(view.pullNewTaskItems.First(c => c._id == 1).claimBtn.Click());
        StepUntil(() => Profile.PullNewTasks.First(t => t.TaskId == 1).TaskStatus == VlPb.TaskStatus.Get, "the claimed invitation task");

        Exchange(NetSend.SelfBound, MsgHead.MsgIdS2CSelfBound);
        Assert.True(Profile.BoundPlayer.SelfBound);
        Assert.True(ServerProfile.BoundPlayer.SelfBound);
    }
}
