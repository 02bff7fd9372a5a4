using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>Fun tasks and liveness progress, activity claims, rankings, emoji, the nickname and the curse.</summary>
internal static class SocialRequests
{
    /// <summary>The activity kind claimed by request.</summary>
    private const uint ActivityClaimed = 4;

    /// <summary>The overall ranking; every other rank type is a hero.</summary>
    private const uint RankOverall = 0;

    /// <summary>Seconds before a ranking may be asked for again, and the rows a ranking holds (the server's own).</summary>
    private const uint RankRefresh = 60;
    private const int RankRows = 50;

    /// <summary>The longest nickname taken, in characters (the server's own bound).</summary>
    internal const int NicknameLength = 24;

    /// <summary>A completed fun task's reward, once; the new list follows.</summary>
    internal static Reply[] FunTaskReward(Asked asked, GetFunnyTaskRewardRequest request)
    {
        var answer = new GetFunnyTaskRewardResponse { TaskId = request.TaskId };
        var task = asked.Profile.FunnyTaskList.FirstOrDefault(t => t.TaskId == request.TaskId);
        if (task is not { TaskStatus: VlPb.TaskStatus.Complete } || !asked.Catalog.FunTaskRewards.TryGetValue(request.TaskId, out var reward))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CGetFunnyTaskReward, answer)];
        }

        // The client shows balances from the server's notices only: diamonds go to the balance, which follows.
        task.TaskStatus = VlPb.TaskStatus.Get;
        var diamonds = EventRequests.GrantToBalance(asked.Account, reward);
        var notice = new NotifyFunnyTask();
        notice.FunnyTaskList.Add(asked.Profile.FunnyTaskList.Select(t => t.Clone()));
        Reply[] replies = [new(MsgHead.MsgIdS2CGetFunnyTaskReward, answer), new(MsgHead.MsgIdS2CNotifyFunnyTask, notice)];
        return diamonds ? [.. replies, Diamonds(asked.Account)] : replies;
    }

    /// <summary>The claim of a completed long-term task: its reward granted once, the task marked claimed. The client
    /// marks it claimed itself and reads no answer, so a refused claim only answers its code.</summary>
    internal static Reply[] TaskReward(Asked asked, GetTaskRewardRequest request)
    {
        var answer = new GetTaskRewardResponse { TaskId = request.TaskId };
        if (!Claim(asked, asked.Profile.TaskList, request.TaskId, asked.Catalog.TaskRewards))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
        }

        return [new(MsgHead.MsgIdS2CGetTaskReward, answer)];
    }

    /// <summary>A completed task of the list is marked claimed and its reward granted; any other claim changes nothing.</summary>
    private static bool Claim(Asked asked, IEnumerable<VlPb.Task> tasks, uint taskId, IReadOnlyDictionary<uint, IReadOnlyList<ItemInfo>> rewards)
    {
        var task = tasks.FirstOrDefault(t => t.TaskId == taskId);
        if (task is not { TaskStatus: VlPb.TaskStatus.Complete } || !rewards.TryGetValue(taskId, out var reward))
        {
            return false;
        }

        task.TaskStatus = VlPb.TaskStatus.Get;
        asked.Account.Grant(reward);
        return true;
    }

    /// <summary>Progress on an unfinished daily task, up to its goal; the task list follows. A report for no such task
    /// has no answer and changes nothing.</summary>
    internal static Reply[] LivenessProgress(Asked asked, UpdateLivenessTaskValue request)
    {
        var profile = asked.Profile;
        var task = profile.LivenessTaskList.FirstOrDefault(t => t.TaskId == request.TaskId);
        if (task is not { TaskStatus: LivenessTaskStatus.UnFinish } || request.TaskValue == 0
            || !asked.Catalog.LivenessTaskGoals.TryGetValue(request.TaskId, out var goal))
        {
            return [];
        }

        // The client names a step, not a total: the progress never passes the goal, whatever the step.
        task.TaskValue = (uint)Math.Min(goal, (ulong)task.TaskValue + request.TaskValue);
        if (task.TaskValue >= goal)
        {
            task.TaskStatus = LivenessTaskStatus.Finish;
        }

        return [LivenessTasks(profile)];
    }

    /// <summary>A claimable activity's reward, once (answered under its own id); the changed activity follows.</summary>
    internal static Reply[] ActivityReward(Asked asked, GetActivityRewardRequest request)
    {
        var activity = asked.Account.Activities.FirstOrDefault(a => a.Id == request.ActivityId);
        var answer = new GetActivityRewardResponse { ActivityId = request.ActivityId };
        if (activity is not { IsComplete: false } || !asked.Catalog.ClaimActivities.TryGetValue(request.ActivityId, out var reward))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CGetActivityReward, answer)];
        }

        activity.IsComplete = true;
        activity.IsGetReward = true;
        asked.Account.Grant(reward);
        return
        [
            new(MsgHead.MsgIdS2CGetActivityReward, answer),
            new(MsgHead.MsgIdS2CNotifyActivityChange, new ActivityChangeNotify { Activity = activity.Clone() }),
        ];
    }

    /// <summary>A finished run's result joins the rankings when it is the account's best (higher level, then shorter
    /// time). The level must be one the account's kept run reached, and the rank type a shown hero.</summary>
    internal static Reply[] ReportRun(Asked asked, SetRankData request)
    {
        var row = request.RankInfo;
        var run = asked.Profile.ShortInfo;
        var reached = run == null ? 0ul : ((ulong)run.Level * 1000) + run.WorldLevel + 1;
        if (row == null || row.Level == 0 || row.Time == 0 || row.Level > reached || !asked.Catalog.Heroes.Contains(request.RankType))
        {
            return [];
        }

        // What the account's own state says (name, keys, honour, talents) is taken from it, not from the report.
        var profile = asked.Profile;
        var kept = new RankInfo
        {
            Uid = asked.Account.UserId,
            UserName = profile.NickName,
            Level = row.Level,
            Time = row.Time,
            DressId = profile.Dresses.Contains(row.DressId) ? row.DressId : 0,
            KeyNum = (uint)(profile.WorldKeys.Count + profile.UsedWorldKeys.Count),
            HonorLevel = profile.HonorLevel,
            TalentLevel = profile.TalentHaveCount,
        };
        kept.Equips.Add(row.Equips.Where(profile.UnlockItems.Contains));
        kept.KillBoss.Add(row.KillBoss);
        foreach (var type in new[] { RankOverall, request.RankType })
        {
            var best = asked.Account.BestRuns.GetValueOrDefault(type);
            if (best == null || best.Level < kept.Level || (best.Level == kept.Level && best.Time > kept.Time))
            {
                asked.Account.BestRuns[type] = kept.Clone();
            }
        }

        return [];
    }

    /// <summary>One ranking over every account: level first, then time; the asker's own row apart.</summary>
    internal static Reply Ranking(Asked asked, QueryRankListRequest request)
    {
        var rows = asked.Model.AllUnderLock
            .Select(a => a.BestRuns.GetValueOrDefault(request.RankType))
            .OfType<RankInfo>()
            .OrderByDescending(r => r.Level).ThenBy(r => r.Time).ThenBy(r => r.Uid)
            .Take(RankRows)
            .Select((r, i) =>
            {
                var row = r.Clone();
                row.Rank = (uint)i + 1;
                return row;
            })
            .ToList();
        var answer = new QueryRankListResponse { RankType = request.RankType, RemainTime = asked.Now + RankRefresh };
        answer.RankList.Add(rows);
        answer.RankInfo = rows.FirstOrDefault(r => r.Uid == asked.Account.UserId)
            ?? asked.Account.BestRuns.GetValueOrDefault(request.RankType)?.Clone();
        return new(MsgHead.MsgIdS2CQueryRankData, answer);
    }

    /// <summary>The quick bar: as many slots as the account has, each empty or an owned emoji.</summary>
    internal static Reply[] SetQuickEmoji(Asked asked, SetQuickEmojiRequest request)
    {
        var profile = asked.Profile;
        var answer = new SetQuickEmojiReponse();
        if (request.EmojiIds.Count != profile.QuickEmoji.Count || request.EmojiIds.Any(e => e != 0 && !profile.HasEmoji.Contains(e)))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else
        {
            profile.QuickEmoji.Clear();
            profile.QuickEmoji.Add(request.EmojiIds);
            answer.EmojiIds.Add(request.EmojiIds);
        }

        return [new(MsgHead.MsgIdS2CSetQuickEmoji, answer)];
    }

    /// <summary>An emoji the account was granted as an item is unlocked (once).</summary>
    internal static Reply[] UnlockEmoji(Asked asked, GetEmojiRequest request)
    {
        var profile = asked.Profile;
        var answer = new GetEmojiResponse { EmojiId = request.EmojiId };
        if (!asked.Catalog.Emoji.Contains(request.EmojiId)
            || (!profile.HasEmoji.Contains(request.EmojiId) && asked.Account.Items.GetValueOrDefault(request.EmojiId) == 0))
        {
            answer.RetCode = ErrorCode.EcItemIdError;
        }
        else if (!profile.HasEmoji.Contains(request.EmojiId))
        {
            profile.HasEmoji.Add(request.EmojiId);
        }

        return [new(MsgHead.MsgIdS2CGetEmoji, answer)];
    }

    /// <summary>The nickname, kept for the next login; it has no answer. An empty or overlong name is ignored.</summary>
    internal static Reply[] Rename(Asked asked, NickName request)
    {
        var name = request.NickName_.Trim();
        if (name.Length > 0 && name.Length <= NicknameLength && !name.Any(char.IsControl))
        {
            asked.Profile.NickName = name;
        }

        return [];
    }

    /// <summary>The canteen's curse is removed for its diamond price.</summary>
    internal static Reply[] RemoveCurse(Asked asked)
    {
        if (!asked.Account.TrySpend(asked.Catalog.CursePrice))
        {
            return [new(MsgHead.MsgIdS2CRemoveCurse, new RemoveCurseResponse { RetCode = ErrorCode.EcDiamondNotEnough })];
        }

        return [Diamonds(asked.Account), new(MsgHead.MsgIdS2CRemoveCurse, new RemoveCurseResponse())];
    }
}
