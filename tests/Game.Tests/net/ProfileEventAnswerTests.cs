/*
 * Feeds server answers and notices about activities, sign-ins, daily tasks, privileges and
 * invitations to the client, then checks the player profile, the raised events and the window or
 * report calls. The constructor fills static config tables and the activity list before each test,
 * since xUnit builds a new instance per test case. Cases reach Run by name through CaseNames, and
 * refused answers go from Refusals to RunRefused. The activity tests call Deliver themselves and
 * then read the shared NetProxy state, Calls and Drain. Rewards are written as item_count and
 * joined by a bar, so an expected window text can be traced back to its config rows.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>
/// To add a case, put the message and its expectations in Cases, and put any config row the message
/// refers to in the constructor. The cases for missing rows depend on ids 9, 55, 79 and 99 staying
/// out of their tables.
/// </summary>
public sealed class ProfileEventAnswerTests : ProfilePatchTest
{
    /// <summary>
    /// The base constructor runs before this one. The rows below are the targets of the ids in the
    /// messages, so changing a reward or a number here also changes the window texts and totals
    /// expected further down.
    /// </summary>
    public ProfileEventAnswerTests()
    {
        // ParamValue1 names a charge row and ParamValue2 a reward. Charge 901 has Num 60, so a
        // change of activity 11 shows 1_60 followed by 101_2.
        ActivityCFG.items.Add("11", new ActivityVo { Id = 11, ActivityType = 1, ParamValue1 = "901", ParamValue2 = "101_2" });
        // Same kind as activity 11, but its charge row 902 has Num 0. The window must then list
        // 101_2 alone, with no entry of count zero.
        ActivityCFG.items.Add("12", new ActivityVo { Id = 12, ActivityType = 1, ParamValue1 = "902", ParamValue2 = "101_2" });
        // Kind 3 has only the charge part here, so its window shows 1_60 and item 101 stays
        // locked.
        ActivityCFG.items.Add("13", new ActivityVo { Id = 13, ActivityType = 3, ParamValue1 = "901" });
        // Kinds 6 and 7 carry the same reward text, 101_1. Only kind 6 grants it on a change, so
        // the pair shows that the kind decides and not the filled column.
        ActivityCFG.items.Add("16", new ActivityVo { Id = 16, ActivityType = 6, ParamValue2 = "101_1" });
        ActivityCFG.items.Add("17", new ActivityVo { Id = 17, ActivityType = 7, ParamValue2 = "101_1" });
        ChargeCFG.items.Add("901", new ChargeVo { ShopId = 901, Num = 60 });
        ChargeCFG.items.Add("902", new ChargeVo { ShopId = 902, Num = 0 });
        // The 20 points are added to both totals in the claimed-task case: 5 + 20 = 25 for the day
        // and 100 + 20 = 120 for the week.
        DailyTaskCFG.items.Add("31", new DailyTaskVo { Id = 31, TaskPoint = 20 });
        // Day 2 is the only day with a row, which lets the case for day 9 show that a missing row
        // leaves the sign-in count at 0.
        DailySignCFG.items.Add("2", new DailySignVo { Day = 2, Reward = "101_5" });
        // The story ad case expects both ad counters to rise to 1 for this reward, yet no
        // ItemRewardView call.
        StoryAdRewardCFG.items.Add("4", new StoryAdRewardVo { Id = 4, Reward = "20001_1" });
        // One entry per returning-player day, counted from 1: day 1 grants 101_1 and day 3 would
        // grant 101_3. Days 0 and 4 fall just outside the list and must change nothing.
        ZQEventUserCallBackCFG.items.Add("10001", new ZQEventUserCallBackVo { Id = 10001, Type = 1, ParaValue1 = "101_1|101_2|101_3" });
        // Two rows of Type 2 are needed to tell the last from the first: self binding must carry
        // 10005 in its event, not 10003.
        ZQEventUserCallBackCFG.items.Add("10003", new ZQEventUserCallBackVo { Id = 10003, Type = 2 });
        ZQEventUserCallBackCFG.items.Add("10005", new ZQEventUserCallBackVo { Id = 10005, Type = 2 });
        ZQEventNewUserCFG.items.Add("71", new ZQEventNewUserVo { TaskID = 71, Reward = "101_4" });
        // Five entries, a count the change test relies on. Each has a config row, and all start
        // with IsComplete and IsGetReward false, so a later true can only come from the delivered
        // message.
        NetProxy.activities = [new Activity { Id = 16 }, new Activity { Id = 11 }, new Activity { Id = 12 }, new Activity { Id = 13 }, new Activity { Id = 17 }];
    }

    /// <summary>
    /// Each entry gives the message id, the message, the profile check and the expected events,
    /// then optionally the expected calls, the Setup and the Payloads check. The dictionary is
    /// built once, before the constructor runs, so anything that reads NetProxy or the tables must
    /// sit inside a lambda. Replacement cases seed an old entry in Setup, because without one an
    /// append would pass too. Payloads indexes the raised events in the order listed. Where the
    /// reward contains item 101, Unlocks(101, ...) wraps the profile check. Keys are the test names
    /// and must be unique for lookup.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["free daily reward counts one more and reports task progress"] = new(
            MsgHead.MsgIdS2CFreeDiamond, new FreeDiamondResponse(),
            p => Assert.Equal(3u, p.FreeDiamondCount), [EventType.DailyRewardSuccess, EventType.UpdateMoney],
            ["livenessProgress 11600 1 0 0"], p => p.FreeDiamondCount = 2),
        ["running event"] = new(
            MsgHead.MsgIdS2CNotifyOperation, new OperationNotify { OperationId = 5001 },
            p => Assert.Equal(5001u, p.GoingOperationId), [EventType.CloseOperationWindow]),
        ["event currencies are replaced"] = new(
            MsgHead.MsgIdS2CNotifyOperationTempItem, EventItems(new ItemInfo { ItemId = 62001, ItemNum = 12 }),
            p =>
            {
                // The amount is read through the CommonUtil lookup instead of the list itself, so
                // the test covers what callers of that lookup see after the notice.
                Assert.True(CommonUtil.GetOperationTempItemNum(62001, out var count));
                Assert.Equal(12u, count);
                // Setup had stored one of item 62002. The notice does not list it, so the lookup
                // must report false and also reset the reused out variable from 12 to 0.
                Assert.False(CommonUtil.GetOperationTempItemNum(62002, out count));
                Assert.Equal(0u, count);
            },
            [EventType.UpdateOperationShow],
            Setup: p => p.OperationTempItems.Add(new ItemInfo { ItemId = 62002, ItemNum = 1 })),
        ["event shop stock is replaced"] = new(
            MsgHead.MsgIdS2CNotifyOperationRestrictShopItem, Stock(new RestrictShopItemInfo { ItemId = 3, RemainCount = 1 }),
            p => Assert.Equal([3u], p.OperationRestrictShopItems.Select(r => r.ItemId)), [EventType.UpdateOperationShow],
            Setup: p => p.OperationRestrictShopItems.Add(new RestrictShopItemInfo { ItemId = 8 })),
        ["event info"] = new(
            MsgHead.MsgIdS2CGetOperationInfo, new GetOperationInfoResponse { CanGetReward = 1, DailyGetNum = 40 },
            p => Assert.Equal((1u, 40u), (p.CanrewardOpera, p.DaylimitOpera)), [EventType.GetOperationInfoFresh]),
        ["privileges join the flags and keep permanent entries permanent"] = new(
            MsgHead.MsgIdS2CGetPrivilege, Privileges((101, 900), (112, 800), (110, 700), (110, 750)),
            p =>
            {
                // The 0 was there before the answer. New flags follow in answer order, and 110
                // joins once although the answer lists it twice.
                Assert.Equal([0u, 101u, 112u, 110u], p.Flags);
                // An end time of 0 marks a permanent entry, so 101 keeps 0 although the answer
                // says 900. For the repeated 110 the later end, 750, overwrites 700.
                Assert.Equal(["101:0", "112:800", "110:750"], p.PrivilegeInfo.Select(i => $"{i.BuffId}:{i.EndTime}"));
            },
            [EventType.UpdateVip],
            Setup: p => p.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 101, EndTime = 0 })),
        ["a privilege with an end replaces the old end"] = new(
            MsgHead.MsgIdS2CGetPrivilege, Privileges((102, 900)),
            p => Assert.Equal([900u, 900u], p.PrivilegeInfo.Select(i => i.EndTime)),
            [EventType.UpdateVip],
            Setup: p => p.PrivilegeInfo.Add([new PrivilegeInfo { BuffId = 102, EndTime = 5 }, new PrivilegeInfo { BuffId = 102, EndTime = 6 }])),
        ["daily tasks are replaced"] = new(
            MsgHead.MsgIdS2CNotifyLivenessTask, Tasks(new LivenessTask { TaskId = 31 }),
            p => Assert.Equal([31u], p.LivenessTaskList.Select(t => t.TaskId)),
            [EventType.UpdateTaskTip, EventType.UpdateLivenessView],
            Setup: p => p.LivenessTaskList.Add(new LivenessTask { TaskId = 1 })),
        ["an empty daily chest list leaves no chests"] = new(
            MsgHead.MsgIdS2CNotifyDailyLivenessReward, new DailyLivenessRewardNotify(),
            p => Assert.Empty(p.DailyLivenessRewardList), [EventType.UpdateTaskTip, EventType.UpdateLivenessView],
            Setup: p => p.DailyLivenessRewardList.Add(new DailyLivenessReward { RewardId = 1 })),
        ["weekly chest is replaced"] = new(
            MsgHead.MsgIdS2CNotifyWeeklyLivenessReward,
            new WeeklyLivenessRewardNotify { WeeklyReward = new WeeklyLivenessReward { RewardId = 2, RewardStatus = LivenessTaskStatus.Finish } },
            p => Assert.Equal(LivenessTaskStatus.Finish, p.WeeklyReward.RewardStatus), [EventType.UpdateTaskTip, EventType.UpdateLivenessView]),
        ["a claimed task adds its points to the day and the week"] = new(
            MsgHead.MsgIdS2CGetLivenessTaskReward, new GetLivenessTaskRewardResponse { TaskId = 31 },
            p => Assert.Equal((25u, 120u), (p.DailyLiveness, p.WeeklyLiveness)), [EventType.UpdateTaskTip, EventType.UpdateLivenessView],
            Setup: p => (p.DailyLiveness, p.WeeklyLiveness) = (5, 100)),
        ["daily sign-in grants the day and counts it"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 1, RewardDay = 2 },
            Unlocks(101, p => Assert.Equal(2u, p.TotalDailySignRewardNum)), [EventType.DailySignRewardSuccess],
            ["openWindow ItemRewardView [101_5]"], p => p.TotalDailySignRewardNum = 1),
        ["daily sign-in of a day without a row changes nothing"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 1, RewardDay = 9 },
            p => Assert.Equal(0u, p.TotalDailySignRewardNum), [], []),
        ["returning-player sign-in grants the day's entry"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 2, RewardDay = 1 },
            Unlocks(101, p => Assert.Equal(1u, p.BackSignTotalRewardNum)), [EventType.UpdateBackFlowView],
            ["openWindow ItemRewardView [101_1]"], Payloads: e => Assert.Equal(10001u, e[0].data)),
        ["holiday sign-in grants the answer's reward"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 3, RewardId = 101, RewardNum = 3 },
            Unlocks(101, p => Assert.True(p.HaveGetBodyReward)), [EventType.UpdateOperationShow],
            ["openWindow ItemRewardView [101_3]"]),
        ["sign-in of an unknown kind changes nothing"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 4, RewardDay = 2 },
            p => Assert.Equal(0u, p.TotalDailySignRewardNum), [], []),
        ["login days"] = new(
            MsgHead.MsgIdS2CNotifyTotalLoginDay, new TotalLoginDay { TotalDay = 6, BackTotalDay = 2 },
            p => Assert.Equal((6u, 2u), (p.TotalLoginDay, p.BackTotalLoginDay)), []),
        ["story ad reward counts both ad counters; a package reward opens no window"] = new(
            MsgHead.MsgIdS2CGetStoryAdsReward, new GetStoryAdsRewardResponse { RewardId = 4 },
            p => Assert.Equal((1u, 1u), (p.AdsCount, p.StoryRewardAdsCount)), [], []),
        ["fun tasks are replaced"] = new(
            MsgHead.MsgIdS2CNotifyFunnyTask, FunTasks(new VlPb.Task { TaskId = 4 }),
            p => Assert.Equal([4u], p.FunnyTaskList.Select(t => t.TaskId)), [EventType.UpdateFunnyTaskView]),
        ["self binding names the last bond row"] = new(
            MsgHead.MsgIdS2CSelfBound, new SelfBoundResponse(),
            p => Assert.True(p.BoundPlayer.SelfBound), [EventType.UpdateBackFlowView],
            Payloads: e => Assert.Equal(10005u, e[0].data)),
        ["both invitation tasks with the id are marked claimed"] = new(
            MsgHead.MsgIdS2CGetPullNewTaskReward, new GetPullNewTaskRewardResponse { TaskId = 71 },
            Unlocks(101, p => Assert.Equal([VlPb.TaskStatus.Get, VlPb.TaskStatus.Complete, VlPb.TaskStatus.Get], p.PullNewTasks.Select(t => t.TaskStatus))),
            [EventType.UpdatePullNewView], ["openWindow ItemRewardView [101_4]"],
            p => p.PullNewTasks.Add([
                new VlPb.Task { TaskId = 71, TaskStatus = VlPb.TaskStatus.Complete },
                new VlPb.Task { TaskId = 72, TaskStatus = VlPb.TaskStatus.Complete },
                new VlPb.Task { TaskId = 71, TaskStatus = VlPb.TaskStatus.Complete },
            ])),
        ["returning sign-in of day 1 grants the first entry of the event row"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 2, RewardDay = 1 },
            Unlocks(101, p => Assert.Equal(1u, p.BackSignTotalRewardNum)), [EventType.UpdateBackFlowView],
            ["openWindow ItemRewardView [101_1]"]),
        ["returning sign-in of day 0 changes nothing"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 2, RewardDay = 0 },
            p => Assert.Equal(0u, p.BackSignTotalRewardNum), [], []),
        ["returning sign-in of a day beyond the event row changes nothing"] = new(
            MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = 2, RewardDay = 4 },
            p => Assert.Equal(0u, p.BackSignTotalRewardNum), [], []),
        ["an invitation reward of a task the table lacks changes nothing"] = new(
            MsgHead.MsgIdS2CGetPullNewTaskReward, new GetPullNewTaskRewardResponse { TaskId = 79 },
            p => Assert.Equal(VlPb.TaskStatus.Complete, p.PullNewTasks.Single().TaskStatus), [], [],
            p => p.PullNewTasks.Add(new VlPb.Task { TaskId = 79, TaskStatus = VlPb.TaskStatus.Complete })),
        ["an activity reward of an activity the table lacks changes nothing"] = new(
            MsgHead.MsgIdS2CGetActivityReward, new GetActivityRewardResponse { ActivityId = 55 },
            _ => Assert.False(NetProxy.activities.Single(a => a.Id == 55).IsGetReward), [], [],
            _ => NetProxy.activities.Add(new Activity { Id = 55 })),
        ["invitation tasks are replaced"] = new(
            MsgHead.MsgIdS2CGetPullNewTaskStatus, PullTasks(new VlPb.Task { TaskId = 72 }),
            p => Assert.Equal([72u], p.PullNewTasks.Select(t => t.TaskId)), [EventType.UpdatePullNewView]),
    };

    /// <summary>
    /// MemberData needs a public static member. Handing over only the names keeps the case record
    /// private and gives every case a readable test name.
    /// </summary>
    public static TheoryData<string> CaseNames => Names(Cases);

    /// <summary>
    /// The name is looked up again in Cases, and Run receives the whole record with its message,
    /// setup and expectations.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnAcceptedAnswerPatchesTheProfile(string name) => Run(Cases[name]);

    /// <summary>
    /// Answers with a non-zero return code. Their ids do have config rows (activity 16, day 2, task
    /// 31, ad reward 4, task 71), so a missing row cannot be the reason that nothing happens; the
    /// code has to stop the patch.
    /// </summary>
    public static TheoryData<MsgHead, IMessage> Refusals => new()
    {
        { MsgHead.MsgIdS2CGetActivityReward, new GetActivityRewardResponse { RetCode = 2, ActivityId = 16 } },
        { MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { RetCode = 1, Type = 1, RewardDay = 2 } },
        { MsgHead.MsgIdS2CGetLivenessTaskReward, new GetLivenessTaskRewardResponse { RetCode = 1, TaskId = 31 } },
        { MsgHead.MsgIdS2CGetStoryAdsReward, new GetStoryAdsRewardResponse { RetCode = 1, RewardId = 4 } },
        { MsgHead.MsgIdS2CSelfBound, new SelfBoundResponse { RetCode = ErrorCode.EcSystemError } },
        { MsgHead.MsgIdS2CGetPullNewTaskReward, new GetPullNewTaskRewardResponse { RetCode = 1, TaskId = 71 } },
        { MsgHead.MsgIdS2CGetPullNewTaskStatus, PullTasks(1, new VlPb.Task { TaskId = 72 }) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedAnswerChangesNothing(MsgHead id, IMessage message) => RunRefused(id, message);

    /// <summary>
    /// Compares references as well as content: a holder of the old list must not see it change
    /// under its feet.
    /// </summary>
    [Fact]
    public void TheActivityNoticeReplacesTheListByANewOne()
    {
        // Taken before delivery, since the static field points to another list afterwards.
        var old = NetProxy.activities;
        var notice = new ActivityNotify();
        notice.Activitys.Add([new Activity { Id = 13 }, new Activity { Id = 11 }]);

        Deliver(MsgHead.MsgIdS2CNotifyActivity, notice);

        // Clearing and refilling the same list would give the right ids but fail here.
        Assert.NotSame(old, NetProxy.activities);
        // The new list follows the order of the notice, 13 before 11, and drops 16, 12 and 17.
        Assert.Equal([13u, 11u], NetProxy.activities.Select(a => a.Id));
        Assert.Empty(Drain());
    }

    /// <summary>
    /// Covers the kinds set up in the constructor, plus id 99, which has neither a row nor an
    /// entry. For 99 the list stays as it was and nothing is granted, but ActivityUpdate is still
    /// raised.
    /// </summary>
    [Theory]
    [InlineData(11u, true, new[] { "openWindow ItemRewardView [1_60|101_2]" })]
    [InlineData(12u, true, new[] { "openWindow ItemRewardView [101_2]" })]
    [InlineData(13u, false, new[] { "openWindow ItemRewardView [1_60]" })]
    [InlineData(16u, true, new[] { "openWindow ItemRewardView [101_1]" })]
    [InlineData(17u, false, new string[0])]
    [InlineData(99u, false, new string[0])]
    public void AnActivityChangeReplacesItsEntryAndGrantsByTheActivityKind(uint id, bool grantsAccessory, string[] calls)
    {
        var changed = new Activity { Id = id, IsComplete = true };

        Deliver(MsgHead.MsgIdS2CNotifyActivityChange, new ActivityChangeNotify { Activity = changed });

        // The seeded entries are incomplete, so a complete one with this id proves the
        // replacement. For 99 both sides are false: an unknown activity is not appended.
        Assert.Equal(id != 99, NetProxy.activities.Any(a => a.Id == id && a.IsComplete));
        // Still five, so the changed entry took the place of the old one instead of being added
        // beside it.
        Assert.Equal(5, NetProxy.activities.Count);
        Assert.Equal(calls, Calls);
        Assert.Equal(grantsAccessory, NetProxy.gameInfo!.UnlockItems.Contains(101u)); // the grant reached the mirror
        Assert.Equal([EventType.ActivityUpdate], Drain());
    }

    /// <summary>
    /// Activity 16 is of kind 6 and activity 11 of kind 1. Both are marked as claimed, but only 16
    /// closes FirstChargeView and raises FirstChargeSuccess. The EventType members can stand in an
    /// attribute because they are string constants.
    /// </summary>
    [Theory]
    [InlineData(16u, new[] { "closeWindow FirstChargeView" }, new[] { EventType.FirstChargeSuccess })]
    [InlineData(11u, new string[0], new string[0])]
    public void AnActivityRewardMarksTheEntryAndTheFirstTopUpClosesItsWindow(uint id, string[] calls, string[] events)
    {
        Deliver(MsgHead.MsgIdS2CGetActivityReward, new GetActivityRewardResponse { ActivityId = id });

        // Single also fails if the answer had duplicated the entry.
        Assert.True(NetProxy.activities.Single(a => a.Id == id).IsGetReward);
        Assert.Equal(calls, Calls);
        Assert.Equal(events, Drain());
    }

    /// <summary>
    /// This builder and the ones below exist because the generated repeated fields have no setter
    /// to take an array. They are static so that the initialiser of Cases can call them.
    /// </summary>
    private static OperationTempItemNotify EventItems(params ItemInfo[] items)
    {
        var notice = new OperationTempItemNotify();
        notice.TempItem.Add(items);
        return notice;
    }

    private static OperationRestrictShopItemNotify Stock(params RestrictShopItemInfo[] items)
    {
        var notice = new OperationRestrictShopItemNotify();
        notice.RestrictShopItems.Add(items);
        return notice;
    }

    /// <summary>
    /// Takes pairs of privilege id and end time and keeps their order and duplicates, which the
    /// privilege case needs for its two entries of 110.
    /// </summary>
    private static GetPrivilegeResponse Privileges(params (uint Id, uint End)[] entries)
    {
        var answer = new GetPrivilegeResponse();
        answer.PrivilegeInfos.Add(entries.Select(e => new PrivilegeInfo { BuffId = e.Id, EndTime = e.End }));
        return answer;
    }

    private static LivenessTaskNotify Tasks(params LivenessTask[] tasks)
    {
        var notice = new LivenessTaskNotify();
        notice.LivenessTaskList.Add(tasks);
        return notice;
    }

    private static NotifyFunnyTask FunTasks(params VlPb.Task[] tasks)
    {
        var notice = new NotifyFunnyTask();
        notice.FunnyTaskList.Add(tasks);
        return notice;
    }

    /// <summary>
    /// Code 0 means accepted. A call whose first argument is a number binds to the other overload,
    /// as in Refusals.
    /// </summary>
    private static GetPullNewTaskStatusResponse PullTasks(params VlPb.Task[] tasks) => PullTasks(0, tasks);

    private static GetPullNewTaskStatusResponse PullTasks(uint code, params VlPb.Task[] tasks)
    {
        var answer = new GetPullNewTaskStatusResponse { RetCode = code };
        answer.PullNewTasks.Add(tasks);
        return answer;
    }
}
