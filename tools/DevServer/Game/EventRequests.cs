using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>The daily chests, the weekly reward, the free daily chest and the fun-task progress: each checked against
/// the account's own state, refused without change.</summary>
/// <remarks>The values mirror the sample tables (daily chest thresholds and rewards, the weekly reward, the free
/// chest's three claims a day). Progress a client reports is its word: it never passes the task's target.</remarks>
internal static class EventRequests
{
    /// <summary>Daily chests by id: the day's points they need and what they give.</summary>
    private static readonly Dictionary<uint, (uint Points, string Reward)> DailyChests = new()
    {
        [1] = (20, "3_200"), [2] = (40, "7_5"), [3] = (60, "1_10"), [4] = (100, "70001_1"),
    };

    /// <summary>Weekly rewards by id: the week's points they need and what they give.</summary>
    private static readonly Dictionary<uint, (uint Points, string Reward)> WeeklyRewards = new()
    {
        [1] = (300, "1_50"), [2] = (600, "70002_1"),
    };

    /// <summary>The free daily chest: claims a day and the reward of each claim in order.</summary>
    private static readonly string[] FreeChestRewards = ["3_100", "1_10", "2_50"];

    /// <summary>Targets of the sample fun tasks, by id.</summary>
    private static readonly Dictionary<uint, uint> FunTaskTargets = new() { [1] = 20, [104001] = 50, [104002] = 3, [104003] = 1, [104004] = 2 };

    /// <summary>A daily chest whose points are reached and that is not claimed yet; its list follows.</summary>
    internal static Reply[] DailyChest(Asked asked, GetDailyLivenessRewardRequest request)
    {
        var profile = asked.Profile;
        var chest = profile.DailyLivenessRewardList.FirstOrDefault(r => r.RewardId == request.RewardId);
        var answer = new GetDailyLivenessRewardResponse { RewardId = request.RewardId };
        if (chest == null || chest.RewardStatus == LivenessTaskStatus.GainReward
            || !DailyChests.TryGetValue(request.RewardId, out var rule) || profile.DailyLiveness < rule.Points)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CGetDailyLivenessReward, answer)];
        }

        chest.RewardStatus = LivenessTaskStatus.GainReward;
        asked.Account.Grant(AccountCatalog.Items(rule.Reward));
        return [new(MsgHead.MsgIdS2CGetDailyLivenessReward, answer), ChestList(profile)];
    }

    /// <summary>The weekly reward once its points are reached, once.</summary>
    internal static Reply[] WeeklyReward(Asked asked, GetWeeklyLivenessRewardRequest request)
    {
        var profile = asked.Profile;
        var answer = new GetWeeklyLivenessRewardResponse { RewardId = request.RewardId };
        if (profile.WeeklyReward is not { } reward || reward.RewardId != request.RewardId || reward.RewardStatus == LivenessTaskStatus.GainReward
            || !WeeklyRewards.TryGetValue(request.RewardId, out var rule) || profile.WeeklyLiveness < rule.Points)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward, answer)];
        }

        reward.RewardStatus = LivenessTaskStatus.GainReward;
        asked.Account.Grant(AccountCatalog.Items(rule.Reward));
        return [new(MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward, answer), WeekNotice(profile)];
    }

    /// <summary>A task claim, followed by the chests and the weekly reward its points may have opened.</summary>
    internal static Reply[] LivenessTaskClaim(Asked asked, GetLivenessTaskRewardRequest request)
    {
        var replies = LivenessTaskReward(asked.Account, asked.Catalog, request);
        return replies.Any(r => r.Message is GetLivenessTaskRewardResponse { RetCode: 0 })
            ? [.. replies, ChestList(asked.Profile), WeekNotice(asked.Profile)]
            : replies;
    }

    /// <summary>A free chest while claims are left today; the answer has no result code, so a refusal sends nothing.
    /// (The video proof of the later claims needs a real server: here the count is the only bound.)</summary>
    internal static Reply[] FreeChest(Asked asked)
    {
        var profile = asked.Profile;
        if (profile.FreeDiamondCount >= FreeChestRewards.Length)
        {
            return [];
        }

        asked.Account.Grant(AccountCatalog.Items(FreeChestRewards[profile.FreeDiamondCount]));
        profile.FreeDiamondCount++;
        return [new(MsgHead.MsgIdS2CFreeDiamond, new FreeDiamondResponse())];
    }

    /// <summary>Progress on an open fun task, never past its target; the list follows. Anything else changes nothing.</summary>
    internal static Reply[] FunTaskProgress(Asked asked, UpdateFunnyTaskValue request)
    {
        var task = asked.Profile.FunnyTaskList.FirstOrDefault(t => t.TaskId == request.TaskId);
        if (task is not { TaskStatus: VlPb.TaskStatus.Tasking } || request.TaskValue == 0 || !FunTaskTargets.TryGetValue(request.TaskId, out var target))
        {
            return [];
        }

        task.TaskValue = (uint)Math.Min(target, (ulong)task.TaskValue + request.TaskValue);
        if (task.TaskValue >= target)
        {
            task.TaskStatus = VlPb.TaskStatus.Complete;
        }

        var notice = new NotifyFunnyTask();
        notice.FunnyTaskList.Add(asked.Profile.FunnyTaskList.Select(t => t.Clone()));
        return [new(MsgHead.MsgIdS2CNotifyFunnyTask, notice)];
    }

    /// <summary>Pass rewards of the sample story levels, by level.</summary>
    private static readonly Dictionary<uint, string> StoryPassRewards = new() { [1] = "1_50|3_500", [2] = "1_50|3_500", [3] = "1_50|3_500" };

    /// <summary>Rewards of the sample invitation tasks, by task id.</summary>
    private static readonly Dictionary<uint, string> InviteRewards = new() { [1] = "1_30", [2] = "70001_1" };

    /// <summary>Rewarded shares in all, and the reward of each in order (the sample's "148" and "149").</summary>
    private static readonly string[] ShareRewards = ["1_20", "1_20", "2_200", "1_50", "3_500"];

    /// <summary>A passed story level's reward, once.</summary>
    internal static Reply[] StoryLevelReward(Asked asked, GetStoryLevelRewardRequest request)
    {
        var record = asked.Profile.StoryLevels.FirstOrDefault(r => r.Level == request.Level);
        var answer = new GetStoryLevelRewardResponse { Level = request.Level };
        if (record is not { IsPass: true, GetReward: false } || !StoryPassRewards.TryGetValue(request.Level, out var reward))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CGetStoryLevelReward, answer)];
        }

        record.GetReward = true;
        asked.Account.Grant(AccountCatalog.Items(reward));
        return [new(MsgHead.MsgIdS2CGetStoryLevelReward, answer)];
    }

    /// <summary>The invitation tasks as the account holds them.</summary>
    internal static Reply[] InviteTasks(Asked asked)
    {
        var answer = new GetPullNewTaskStatusResponse();
        answer.PullNewTasks.Add(asked.Profile.PullNewTasks.Select(t => t.Clone()));
        return [new(MsgHead.MsgIdS2CGetPullNewTaskStatus, answer)];
    }

    /// <summary>A finished invitation task's reward, once.</summary>
    internal static Reply[] InviteTaskReward(Asked asked, GetPullNewTaskRewardRequest request)
    {
        var task = asked.Profile.PullNewTasks.FirstOrDefault(t => t.TaskId == request.TaskId);
        var answer = new GetPullNewTaskRewardResponse { TaskId = request.TaskId };
        if (task is not { TaskStatus: VlPb.TaskStatus.Complete } || !InviteRewards.TryGetValue(request.TaskId, out var reward))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CGetPullNewTaskReward, answer)];
        }

        task.TaskStatus = VlPb.TaskStatus.Get;
        asked.Account.Grant(AccountCatalog.Items(reward));
        return [new(MsgHead.MsgIdS2CGetPullNewTaskReward, answer)];
    }

    /// <summary>Binding to oneself, only while not bound at all.</summary>
    internal static Reply[] BindSelf(Asked asked)
    {
        var bound = asked.Profile.BoundPlayer ??= new BoundInfo();
        if (bound.SelfBound || bound.AccountId != 0)
        {
            return [new(MsgHead.MsgIdS2CSelfBound, new SelfBoundResponse { RetCode = ErrorCode.EcRequestParamError })];
        }

        bound.SelfBound = true;
        return [new(MsgHead.MsgIdS2CSelfBound, new SelfBoundResponse())];
    }

    /// <summary>A share: the first of the day is rewarded while rewarded shares are left. The client's word (a real
    /// server would check with the social network). The share has no answer of its own; the client adds nothing
    /// itself, so a reward of diamonds is followed by the new balance.</summary>
    internal static Reply[] Shared(Asked asked)
    {
        var profile = asked.Profile;
        if (!profile.IsShareToday && profile.ShareCount < ShareRewards.Length)
        {
            var diamonds = GrantToBalance(asked.Account, AccountCatalog.Items(ShareRewards[profile.ShareCount]));
            profile.ShareCount++;
            profile.IsShareToday = true;
            return diamonds ? [Diamonds(asked.Account)] : [];
        }

        return [];
    }

    /// <summary>Grants items (the diamonds to the balance); true when diamonds were among them, so that the new balance
    /// must be told.</summary>
    internal static bool GrantToBalance(Account account, IEnumerable<ItemInfo> items)
    {
        var diamonds = false;
        foreach (var item in items)
        {
            diamonds |= item.ItemId == Account.DiamondItem;
            account.Grant(item.ItemId, item.ItemNum);
        }

        return diamonds;
    }

    /// <summary>The daily chests as they stand: a chest whose points are reached becomes claimable.</summary>
    private static Reply ChestList(GameInfo profile)
    {
        foreach (var chest in profile.DailyLivenessRewardList)
        {
            if (chest.RewardStatus == LivenessTaskStatus.UnFinish && DailyChests.TryGetValue(chest.RewardId, out var rule) && profile.DailyLiveness >= rule.Points)
            {
                chest.RewardStatus = LivenessTaskStatus.Finish;
            }
        }

        var notice = new DailyLivenessRewardNotify();
        notice.DailyLivenessRewardList.Add(profile.DailyLivenessRewardList.Select(r => r.Clone()));
        return new(MsgHead.MsgIdS2CNotifyDailyLivenessReward, notice);
    }

    private static Reply WeekNotice(GameInfo profile)
    {
        if (profile.WeeklyReward is { RewardStatus: LivenessTaskStatus.UnFinish } reward && WeeklyRewards.TryGetValue(reward.RewardId, out var rule)
            && profile.WeeklyLiveness >= rule.Points)
        {
            reward.RewardStatus = LivenessTaskStatus.Finish;
        }

        return new(MsgHead.MsgIdS2CNotifyWeeklyLivenessReward, new WeeklyLivenessRewardNotify { WeeklyReward = profile.WeeklyReward?.Clone() });
    }

    /// <summary>A finished daily task's reward, once: its points go to the day's and the week's liveness.</summary>
    private static Reply[] LivenessTaskReward(Account account, AccountCatalog catalog, GetLivenessTaskRewardRequest request)
    {
        var profile = account.Profile;
        var task = profile.LivenessTaskList.FirstOrDefault(t => t.TaskId == request.TaskId);
        var answer = new GetLivenessTaskRewardResponse { TaskId = request.TaskId };
        if (task is not { TaskStatus: LivenessTaskStatus.Finish } || !catalog.LivenessTaskPoints.TryGetValue(request.TaskId, out var points))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
        }
        else
        {
            task.TaskStatus = LivenessTaskStatus.GainReward;
            profile.DailyLiveness += points;
            profile.WeeklyLiveness += points;
            return [new(MsgHead.MsgIdS2CGetLivenessTaskReward, answer), LivenessTasks(profile)];
        }

        return [new(MsgHead.MsgIdS2CGetLivenessTaskReward, answer)];
    }
}

/// <summary>What the sample account holds for the task windows: the day's chests, the weekly reward, open daily
/// tasks that sample play reports and the fun tasks of every kind.</summary>
internal static class EventsSample
{
    public static void Fill(GameInfo info)
    {
        foreach (var id in new uint[] { 1, 2, 3, 4 })
        {
            info.DailyLivenessRewardList.Add(new DailyLivenessReward { RewardId = id });
        }

        info.WeeklyReward = new WeeklyLivenessReward { RewardId = 1 };
        foreach (var id in new uint[] { 104001, 104002, 104003, 104005, 104009 })
        {
            info.LivenessTaskList.Add(new LivenessTask { TaskId = id });
        }

        foreach (var id in new uint[] { 104001, 104002, 104003, 104004 })
        {
            info.FunnyTaskList.Add(new VlPb.Task { TaskId = id });
        }

        info.PullNewTasks.Add(new VlPb.Task { TaskId = 1, TaskValue = 1, TaskStatus = VlPb.TaskStatus.Complete });
        info.PullNewTasks.Add(new VlPb.Task { TaskId = 2, TaskValue = 1 });
        info.BoundPlayer = new BoundInfo();
    }
}
