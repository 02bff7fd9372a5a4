using VlPb;

namespace Game.Net;

// Task progress and the rewards of tasks, sign-in days, liveness, invitations, level rewards and the story: all on
// the game-server connection. Rewards are granted when the answer arrives.
public static partial class NetSend
{
    /// <summary>Claims the day's sign-in reward: 1 daily sign-in, 2 returning player, 3 holiday sign-in.</summary>
    public static void GetDailySignReward(uint type) => Send(MsgHead.MsgIdC2SDailySignReward, new VlPb.GetDailySignReward { Type = type });

    /// <summary>Claims a level reward, paying with diamonds when <paramref name="isDiamond"/>.</summary>
    public static void GetLevelReward(uint rewardId, bool isDiamond) =>
        Send(MsgHead.MsgIdC2SGetLevelReward, new GetLevelRewardRequest { RewardId = rewardId, IsDiamond = isDiamond });

    /// <summary>Reports a task's progress.</summary>
    public static void UpdateTask(uint taskId, uint taskValue) =>
        Send(MsgHead.MsgIdC2SUpdateTaskValue, new UpdateTaskRequest { TaskId = taskId, TaskValue = taskValue });

    /// <summary>Claims a task's reward.</summary>
    public static void GetTask(uint taskId) => Send(MsgHead.MsgIdC2SGetTaskReward, new GetTaskRewardRequest { TaskId = taskId });

    /// <summary>Reports a daily task's progress.</summary>
    public static void UpdateLivenessTask(uint taskId, uint taskValue) =>
        Send(MsgHead.MsgIdC2SUpdateLivenessTaskValue, new UpdateLivenessTaskValue { TaskId = taskId, TaskValue = taskValue });

    /// <summary>Claims a daily task's reward.</summary>
    public static void GetLivenessTaskReward(uint taskId) =>
        Send(MsgHead.MsgIdC2SGetLivenessTaskReward, new GetLivenessTaskRewardRequest { TaskId = taskId });

    /// <summary>Claims a daily liveness threshold's reward.</summary>
    public static void GetDailyLivenessReward(uint rewardId) =>
        Send(MsgHead.MsgIdC2SGetDailyLivenessReward, new GetDailyLivenessRewardRequest { RewardId = rewardId });

    /// <summary>Claims a weekly liveness threshold's reward.</summary>
    public static void GetWeeklyLivenessReward(uint rewardId) =>
        Send(MsgHead.MsgIdC2SGetWeeklyLivenessTaskReward, new GetWeeklyLivenessRewardRequest { RewardId = rewardId });

    /// <summary>Reports an event task's progress.</summary>
    public static void UpdateFunnyTask(uint taskId, uint taskValue) =>
        Send(MsgHead.MsgIdC2SUpdateFunnyTaskValue, new UpdateFunnyTaskValue { TaskId = taskId, TaskValue = taskValue });

    /// <summary>Claims an event task's reward.</summary>
    public static void GetFunnyTaskReward(uint taskId) =>
        Send(MsgHead.MsgIdC2SGetFunnyTaskReward, new GetFunnyTaskRewardRequest { TaskId = taskId });

    /// <summary>Asks for the invitation tasks' state.</summary>
    public static void GetPullTaskStatus() => Send(MsgHead.MsgIdC2SGetPullNewTaskStatus, new GetPullNewTaskStatusRequest());

    /// <summary>Claims an invitation task's reward.</summary>
    public static void GetPullTaskReward(uint id) =>
        Send(MsgHead.MsgIdC2SGetPullNewTaskReward, new GetPullNewTaskRewardRequest { TaskId = id });

    /// <summary>Binds the returning player to their own invitation.</summary>
    public static void SelfBound() => Send(MsgHead.MsgIdC2SSelfBound, new SelfBoundRequest());

    /// <summary>Records a story piece found.</summary>
    public static void GetStoryPiece(uint pieceId) => Send(MsgHead.MsgIdC2SStoryPieces, new VlPb.GetStoryPiece { PieceId = pieceId });

    /// <summary>Clears a story's "new" mark.</summary>
    public static void RemoveStoryNew(uint storyId) => Send(MsgHead.MsgIdC2SRemoveStory, new RemoveNewStory { StoryId = storyId });

    /// <summary>Claims a completed story's reward.</summary>
    public static void GetStoryReward(uint storyId) => Send(MsgHead.MsgIdC2SStoryReward, new VlPb.GetStoryReward { StoryId = storyId });

    /// <summary>Claims a story level's reward.</summary>
    public static void GetStoryLevelReward(uint level) =>
        Send(MsgHead.MsgIdC2SGetStoryLevelReward, new GetStoryLevelRewardRequest { Level = level });

    /// <summary>Claims the story level's bonus after a watched ad.</summary>
    public static void GetStoryLevelAdsBouns() => Send(MsgHead.MsgIdC2SGetStoryAdsReward, new GetStoryAdsRewardRequest());
}
