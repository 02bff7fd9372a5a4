/*
 * Registers handlers that turn the server's task, sign-in and event messages into changes of the
 * local profile, item grants and UI events. Register binds a message id and its parser to a
 * handler; the two longer ones are the methods OnDailySign and OnPullNewTaskReward. Answers to a
 * request stop at a non-zero return code with nothing changed, while notices carry state and are
 * stored unconditionally. A typical reward handler finds the reward text, passes it to
 * ItemUtil.GetReward, then opens the reward window and raises view events. The shared state is
 * Answers.Profile, plus NetProxy.questionInfo for the questionnaire.
 */
using Game.Config;
using VlPb;

namespace Game.Net;

/// <summary>Answers and notices about the daily and weekly tasks and their rewards, the sign-in calendars, the level
/// rewards, the weekly fun tasks, the story ad reward, the questionnaire and the returning-player and invitation
/// events.</summary>
internal static class TaskAnswers
{
    /// <summary>
    /// Values of the sign-in answer's Type, which choose the calendar in OnDailySign.
    /// </summary>
    private const uint SignDaily = 1;
    private const uint SignReturning = 2;
    private const uint SignHoliday = 3;
    /// <summary>
    /// Values of an event row's Type, looked up through ReturningRow. They are a separate numbering
    /// from the sign-in types above, although both begin at 1.
    /// </summary>
    private const uint ReturningSignInRow = 1;
    private const uint ReturningBondRow = 2;

    public static void Register(AnswerTable table)
    {
        table.On(MsgHead.MsgIdS2CQuestionGetReward, QuestionGetRewardResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            // Only the questionnaire that was answered is cleared. If questionnaire 7 is held when
            // the answer for 5 arrives, 7 stays.
            if (NetProxy.questionInfo != null && NetProxy.questionInfo.Id == a.Id)
            {
                NetProxy.questionInfo = null;
            }

            // The server grants the questionnaire's reward itself; the window only shows it.
            Answers.Raise(EventType.ShareSuccess);
            Answers.RewardWindow(Answers.RewardText(a.RewardId, a.RewardNum));
        });
        table.On(MsgHead.MsgIdS2CNotifyQuestion, QuestionInfo.Parser, a =>
        {
            // The stored questionnaire is what the reward answer later compares its id with. Both
            // handlers raise the same event without an argument, so a listener has to read
            // questionInfo to tell the two cases apart.
            NetProxy.questionInfo = a;
            Answers.Raise(EventType.ShareSuccess);
        });
        table.On(MsgHead.MsgIdS2CGetLevelReward, GetLevelRewardResponse.Parser, a =>
        {
            if (a.RetCode == ErrorCode.EcSuccess)
            {
                // Only the reward id is passed on; this handler grants no item and opens no window
                // itself.
                Answers.Raise(EventType.GetLevelReward, a.RewardId);
            }
        });
        table.On(MsgHead.MsgIdS2CGetDailyLivenessReward, GetDailyLivenessRewardResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            // The answer names only a row; the reward text comes from the local table. The row is
            // indexed directly, so it must exist for the id the server sends.
            var reward = DailyTaskRewardCFG.items[TableKey.Of(a.RewardId)].RewardItem;
            ItemUtil.GetReward(reward, "");
            RaiseTaskViews();
            Answers.RewardWindowUnlessPackage(reward);
        });
        table.On(MsgHead.MsgIdS2CGetWeeklyLivenessTaskReward, GetWeeklyLivenessRewardResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            var reward = DailyTaskWeeklyRewardCFG.items[TableKey.Of(a.RewardId)].RewardItem;
            ItemUtil.GetReward(reward, "");
            Answers.RewardWindowUnlessPackage(reward);
            RaiseTaskViews();
        });
        table.On(MsgHead.MsgIdS2CGetFunnyTaskReward, GetFunnyTaskRewardResponse.Parser, a =>
        {
            // A task id missing from the table is treated like a refused request: no grant, no
            // window, no event.
            if (a.RetCode != 0 || !ZQWeeklyEventCFG.items.TryGetValue(TableKey.Of(a.TaskId), out var task))
            {
                return;
            }

            var reward = task.Reward;
            ItemUtil.GetReward(reward, "");
            Answers.RewardWindowUnlessPackage(reward);
            Answers.Raise(EventType.UpdateFunnyTaskView);
        });
        table.On(MsgHead.MsgIdS2CNotifyLivenessTask, LivenessTaskNotify.Parser, a =>
        {
            // The profile is updated before the events are raised, so a view that refreshes on
            // them reads the new list.
            Answers.Replace(Answers.Profile.LivenessTaskList, a.LivenessTaskList);
            RaiseTaskViews();
        });
        table.On(MsgHead.MsgIdS2CNotifyDailyLivenessReward, DailyLivenessRewardNotify.Parser, a =>
        {
            Answers.Replace(Answers.Profile.DailyLivenessRewardList, a.DailyLivenessRewardList);
            RaiseTaskViews();
        });
        table.On(MsgHead.MsgIdS2CNotifyWeeklyLivenessReward, WeeklyLivenessRewardNotify.Parser, a =>
        {
            Answers.Profile.WeeklyReward = a.WeeklyReward;
            RaiseTaskViews();
        });
        table.On(MsgHead.MsgIdS2CDailySignReward, GetDailySignRewardResponse.Parser, OnDailySign);
        table.On(MsgHead.MsgIdS2CGetLivenessTaskReward, GetLivenessTaskRewardResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            var profile = Answers.Profile;
            // A finished task yields points, not items. The same amount goes to both totals: with
            // 10 points, a daily 40 and weekly 120 become 50 and 130. The sums wrap on overflow
            // instead of throwing.
            var points = DailyTaskCFG.items[TableKey.Of(a.TaskId)].TaskPoint;
            profile.DailyLiveness = unchecked(profile.DailyLiveness + points);
            profile.WeeklyLiveness = unchecked(profile.WeeklyLiveness + points);
            RaiseTaskViews();
        });
        table.On(MsgHead.MsgIdS2CNotifyTotalLoginDay, TotalLoginDay.Parser, a =>
        {
            // Stored without raising an event, so a view sees the new totals only when it next
            // reads the profile.
            var profile = Answers.Profile;
            profile.TotalLoginDay = a.TotalDay;
            profile.BackTotalLoginDay = a.BackTotalDay;
        });
        table.On(MsgHead.MsgIdS2CGetStoryAdsReward, GetStoryAdsRewardResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            var profile = Answers.Profile;
            // Both counters are advanced locally by one per successful answer; no total is taken
            // from the message.
            profile.AdsCount++;
            profile.StoryRewardAdsCount++;
            var reward = StoryAdRewardCFG.items[TableKey.Of(a.RewardId)].Reward;
            ItemUtil.GetReward(reward, "");
            Answers.RewardWindowUnlessPackage(reward);
        });
        table.On(MsgHead.MsgIdS2CNotifyFunnyTask, NotifyFunnyTask.Parser, a =>
        {
            Answers.Replace(Answers.Profile.FunnyTaskList, a.FunnyTaskList);
            Answers.Raise(EventType.UpdateFunnyTaskView);
        });
        table.On(MsgHead.MsgIdS2CSelfBound, SelfBoundResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            var profile = Answers.Profile;
            // The profile may hold no binding record yet, so one is created before the flag is
            // set.
            profile.BoundPlayer ??= new BoundInfo();
            profile.BoundPlayer.SelfBound = true;
            Answers.Raise(EventType.UpdateBackFlowView,
                (ReturningRow(ReturningBondRow) ?? throw new InvalidOperationException("no returning-player bond row")).Id);
        });
        table.On(MsgHead.MsgIdS2CGetPullNewTaskReward, GetPullNewTaskRewardResponse.Parser, OnPullNewTaskReward);
        table.On(MsgHead.MsgIdS2CGetPullNewTaskStatus, GetPullNewTaskStatusResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            // OnPullNewTaskReward later searches this list to mark a task as collected.
            Answers.Replace(Answers.Profile.PullNewTasks, a.PullNewTasks);
            Answers.Raise(EventType.UpdatePullNewView);
        });
    }

    /// <summary>
    /// Call this after the profile or items have changed, because it passes no data and listeners
    /// must read the current state.
    /// </summary>
    private static void RaiseTaskViews()
    {
        Answers.Raise(EventType.UpdateTaskTip);
        Answers.Raise(EventType.UpdateLivenessView);
    }

    /// <summary>
    /// Handles one answer shared by three calendars, which differ in where the reward comes from: a
    /// table row for the day, an entry in an event row's list, or the answer itself. A type outside
    /// these three changes nothing.
    /// </summary>
    private static void OnDailySign(GetDailySignRewardResponse answer)
    {
        if (answer.RetCode != 0)
        {
            return;
        }

        var profile = Answers.Profile;
        switch (answer.Type)
        {
            case SignDaily:
                // An unknown day leaves before the grant and the counter, so the count of
                // collected days stays in step with the rewards given.
                if (!DailySignCFG.items.TryGetValue(TableKey.Of(answer.RewardDay), out var day))
                {
                    return;
                }

                ItemUtil.GetReward(day.Reward, "");
                profile.TotalDailySignRewardNum++;
                Answers.RewardWindowUnlessPackage(day.Reward);
                Answers.Raise(EventType.DailySignRewardSuccess);
                break;
            case SignReturning:
            {
                // A day the event row does not hold (or no row at all) changes nothing.
                var row = ReturningRow(ReturningSignInRow);
                // The row's parameter holds one reward per day, separated by '|', and days count
                // from 1. With three entries, day 3 takes index 2, while days 0 and 4 are turned
                // away by the check below. A missing row gives an empty array.
                var days = row?.ParaValue1.Split('|') ?? [];
                if (row == null || answer.RewardDay == 0 || answer.RewardDay > days.Length)
                {
                    return;
                }

                var reward = days[answer.RewardDay - 1];
                ItemUtil.GetReward(reward, "");
                profile.BackSignTotalRewardNum++;
                Answers.RewardWindowUnlessPackage(reward);
                Answers.Raise(EventType.UpdateBackFlowView, row.Id);
                break;
            }

            case SignHoliday:
            {
                // No table is consulted here: the text is built from the ids and amounts in the
                // answer, so RewardDay plays no part.
                var reward = Answers.RewardText(answer.RewardId, answer.RewardNum);
                ItemUtil.GetReward(reward, "");
                profile.HaveGetBodyReward = true;
                Answers.RewardWindowUnlessPackage(reward);
                Answers.Raise(EventType.UpdateOperationShow);
                break;
            }
        }
    }

    private static void OnPullNewTaskReward(GetPullNewTaskRewardResponse answer)
    {
        // A task the table does not hold changes nothing, its status included.
        if (answer.RetCode != 0 || !ZQEventNewUserCFG.items.TryGetValue(TableKey.Of(answer.TaskId), out var row))
        {
            return;
        }

        // The loop marks every entry with this id and does not stop at the first. When the list
        // holds none, the reward below is still granted. Marking comes before the view event so
        // that the refreshed view shows the task as collected.
        foreach (var task in Answers.Profile.PullNewTasks)
        {
            if (task.TaskId == answer.TaskId)
            {
                task.TaskStatus = VlPb.TaskStatus.Get;
            }
        }

        var reward = row.Reward;
        ItemUtil.GetReward(reward, "");
        Answers.Raise(EventType.UpdatePullNewView);
        Answers.RewardWindowUnlessPackage(reward);
    }

    /// <summary>The last returning-player event row of a type, in table order; none when the table has no such row.</summary>
    private static ZQEventUserCallBackVo? ReturningRow(uint type) =>
        ZQEventUserCallBackCFG.items.Values.LastOrDefault(r => r.Type == type);
}
