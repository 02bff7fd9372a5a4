/*
 * Checks the static reporters that turn game happenings into task progress messages: daily tasks,
 * fun tasks and the running operation event. The constructor fills small config tables and a
 * profile whose entries each exercise a matching or skipping rule, and records outgoing protobuf
 * messages as short strings. Tests then set the static NetProxy and GameLogic state, call a
 * reporter and compare the whole recorded list, so an extra message, a missing one or a changed
 * order fails. The last test covers TaskTableLinks, which validates the lists the reporters match
 * against.
 */
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>
/// The tests work on static tables, NetProxy and GameLogic, so state set in one test must not be
/// relied on in another.
/// </summary>
public sealed class TaskReporterTests : GameTest
{
    /// <summary>
    /// Outgoing messages in the order sent, each in the text form produced by Describe.
    /// </summary>
    private readonly List<string> sent = [];

    public TaskReporterTests()
    {
        // Subscribed before a reporter runs, so that none of its messages is missed. Records whose
        // message is not protobuf are ignored.
        Outside.Recorded += s =>
        {
            if (s.Message is IMessage message)
            {
                sent.Add(Describe(message));
            }
        };
        DailyTaskCFG.items.Add("1", new DailyTaskVo { Id = 1, TaskType = 10101, ParaValue1 = "3|5" });
        DailyTaskCFG.items.Add("2", new DailyTaskVo { Id = 2, TaskType = 10400, ParaValue1 = "0" });
        // The spaces are deliberate: this row must match parameters 0 and 7, so the parts are
        // trimmed before they are compared.
        DailyTaskCFG.items.Add("3", new DailyTaskVo { Id = 3, TaskType = 10400, ParaValue1 = " 0 | 7" });
        DailyTaskCFG.items.Add("4", new DailyTaskVo { Id = 4, TaskType = 10401, ParaValue1 = "1001" });
        ZQWeeklyEventCFG.items.Add("11", new ZQWeeklyEventVo { Id = 11, Type = 1, ParaValue2 = "0" });
        ZQWeeklyEventCFG.items.Add("12", new ZQWeeklyEventVo { Id = 12, Type = 3, ParaValue2 = "0" });
        // Rules 502 and 503 share type 105 and parameter 0, which lets a test see that only the
        // first match in group order is reported.
        OperationCFG.items.Add("7", new OperationVo { OperatId = 7, RuleGroup = "501|502|503" });
        OperationTypeCFG.items.Add("501", new OperationTypeVo { RuleId = 501, RuleType = 104, ParaValue3 = "0" });
        OperationTypeCFG.items.Add("502", new OperationTypeVo { RuleId = 502, RuleType = 105, ParaValue3 = "0" });
        OperationTypeCFG.items.Add("503", new OperationTypeVo { RuleId = 503, RuleType = 105, ParaValue3 = "0" });

        NetProxy.gameInfo = new GameInfo { GoingOperationId = 7 };
        // Task 9 has no config row and must be skipped without stopping the loop, since tasks 3
        // and 4 come after it.
        foreach (var id in new uint[] { 1, 2, 9, 3, 4 })
        {
            NetProxy.gameInfo.LivenessTaskList.Add(new LivenessTask { TaskId = id, TaskStatus = LivenessTaskStatus.UnFinish });
        }

        // A second entry for task 2, already finished. If closed tasks were not skipped, each
        // report for task 2 would be sent twice.
        NetProxy.gameInfo.LivenessTaskList.Add(new LivenessTask { TaskId = 2, TaskStatus = LivenessTaskStatus.Finish });
        NetProxy.gameInfo.FunnyTaskList.Add(new VlPb.Task { TaskId = 11, TaskStatus = VlPb.TaskStatus.Tasking });
        // Complete counts as closed, so task 12 must not receive progress.
        NetProxy.gameInfo.FunnyTaskList.Add(new VlPb.Task { TaskId = 12, TaskStatus = VlPb.TaskStatus.Complete });
    }

    /// <summary>
    /// Columns are type, value, parameter, mode, multiplayer and the expected messages. For
    /// example, type 10400 with value 2 and parameter 0 matches tasks 2 and 3, giving 752 2 2 and
    /// then 752 3 2.
    /// </summary>
    public static TheoryData<int, uint, uint, int, bool, string[]> DailyCases => new()
    {
        // Every open task of the kind that lists the parameter, in list order; closed and unknown tasks skipped.
        { 10400, 2, 0, 0, false, ["752 2 2", "752 3 2"] },
        { 10400, 1, 7, 0, false, ["752 3 1"] },
        { 10401, 1, 1001, 0, false, ["752 4 1"] },
        // World 3 or 5 only.
        { 10101, 1, 3, -1, false, ["752 1 1"] },
        { 10101, 1, 5, -1, false, ["752 1 1"] },
        { 10101, 1, 4, -1, false, [] },
        // Mode filter: -1 single player only, 1 multiplayer only, anything else never.
        { 10101, 1, 3, -1, true, [] },
        { 10400, 1, 0, 1, false, [] },
        { 10400, 1, 0, 1, true, ["752 2 1", "752 3 1"] },
        { 10400, 1, 0, 2, false, [] },
        { 10400, 1, 0, -2, true, [] },
    };

    [Theory]
    [MemberData(nameof(DailyCases))]
    public void DailyReportsGoToEachOpenMatchingTask(int type, uint value, uint parameter, int mode, bool multiplayer, string[] expected)
    {
        NetProxy.isMultPlayer = multiplayer;
        LivenessManager.ProcessLivenessTask(type, value, parameter, mode);
        Assert.Equal(expected, sent);
    }

    [Fact]
    public void FunTasksCountOnlyOpenTasksOfTheirType()
    {
        LivenessManager.ProcessFunnyTask(1, 3, 0, 0);
        NetProxy.isMultPlayer = true;
        // Type 3 and mode 1 fit task 12 in multiplayer, so its Complete status is the only thing
        // that holds this report back.
        LivenessManager.ProcessFunnyTask(3, 1, 0, 1);
        Assert.Equal(["775 11 3"], sent);
    }

    [Fact]
    public void AnOperationReportGoesToTheFirstMatchingRuleAndNeedsARunningEvent()
    {
        // Only the first call matches, and it goes to rule 502 alone. The second fails on
        // parameter 1, the third because the group has no rule of type 102.
        BigActivityManager.ProceseBigActivity(105, 12, 0, 1000);
        BigActivityManager.ProceseBigActivity(105, 12, 1, 1000);
        BigActivityManager.ProceseBigActivity(102, 2, 0, 1500);
        Assert.Equal(["759 502 12 1000"], sent);

        // 0 stands for no running event, and 8 below has no row in the operation table; both must
        // end quietly, leaving the single earlier message.
        NetProxy.gameInfo!.GoingOperationId = 0;
        BigActivityManager.ProceseBigActivity(105, 12, 0, 1000);
        NetProxy.gameInfo.GoingOperationId = 8;
        BigActivityManager.ProceseBigActivity(105, 12, 0, 1000);
        Assert.Single(sent);
    }

    [Fact]
    public void ARejoinedClientReportsNothingUntilItReachesTheLiveFrame()
    {
        NetProxy.isMultPlayer = true;
        // While the logic frame is below endNumber the client is replaying frames, and reports
        // from them are suppressed. The limit is inclusive: 99 is silent, 100 reports.
        NetProxy.endNumber = 100;
        GameLogic.gameLogicFrame = 99;
        LivenessManager.ProcessLivenessTask(10400, 1, 0, 0);
        LivenessManager.ProcessFunnyTask(1, 1, 0, 0);
        BigActivityManager.ProceseBigActivity(105, 1, 0, 1000);
        Assert.Empty(sent);

        GameLogic.gameLogicFrame = 100;
        LivenessManager.ProcessLivenessTask(10400, 1, 0, 0);
        LivenessManager.ProcessFunnyTask(1, 1, 0, 0);
        BigActivityManager.ProceseBigActivity(105, 1, 0, 1000);
        Assert.Equal(["752 2 1", "752 3 1", "775 11 1", "759 502 1 1000"], sent);
    }

    [Fact]
    public void WithoutAProfileNothingIsSentAndNothingThrows()
    {
        // The profile can be absent, and each of the three reporters has to check for that itself.
        NetProxy.gameInfo = null;
        LivenessManager.ProcessLivenessTask(10400, 1, 0, 0);
        LivenessManager.ProcessFunnyTask(1, 1, 0, 0);
        BigActivityManager.ProceseBigActivity(105, 1, 0, 1000);
        Assert.Empty(sent);
    }

    public static TheoryData<string, string, string> BrokenRows => new()
    {
        { "DailyTask", "ParaValue1", "3|x" },
        { "ZQWeeklyEvent", "ParaValue2", "-1" },
        { "OperationType", "ParaValue3", "" },
        { "Operation", "RuleGroup", "501|599" },
    };

    [Theory]
    [MemberData(nameof(BrokenRows))]
    public void ListsTheReportersMatchAreCheckedWhenTablesAreRead(string table, string field, string text)
    {
        // The untouched tables must pass first, so that the one value changed below is the only
        // possible cause of the finding.
        Assert.Null(TaskTableLinks.Check());
        switch (table)
        {
            case "DailyTask": DailyTaskCFG.items["4"].ParaValue1 = text; break;
            case "ZQWeeklyEvent": ZQWeeklyEventCFG.items["12"].ParaValue2 = text; break;
            case "OperationType": OperationTypeCFG.items["503"].ParaValue3 = text; break;
            default: OperationCFG.items["7"].RuleGroup = text; break;
        }

        var broken = TaskTableLinks.Check();
        Assert.NotNull(broken);
        Assert.Equal((table, field), (broken.Table, broken.Field));
        // The message must name the offending part: for an operation the missing rule id 599,
        // otherwise the last part of the list in quotes, so 3|x is reported as "x".
        Assert.Contains(table == "Operation" ? "599" : $"\"{text.Split('|')[^1]}\"", broken.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An unexpected message type yields its type name, so it shows up in the list and fails the
    /// comparison instead of vanishing.
    /// </summary>
    private static string Describe(IMessage message) => message switch
    {
        UpdateLivenessTaskValue m => $"752 {m.TaskId} {m.TaskValue}",
        UpdateFunnyTaskValue m => $"775 {m.TaskId} {m.TaskValue}",
        ProcessOperationRequest m => $"759 {m.RuleId} {m.RuleValue} {m.MultiPower}",
        _ => message.GetType().Name,
    };
}
