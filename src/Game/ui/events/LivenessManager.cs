using Game.Battle;
using Game.Config;
using Game.Net;

namespace Game.UI.Events;

/// <summary>
/// Tells the game server that something counting towards the player's daily or weekly fun tasks happened. The client
/// never counts progress itself: each matching open task gets one request with the amount, and the server pushes the
/// new lists back.
/// </summary>
/// <remarks>
/// Reporters run inside logic frames on every peer against that peer's own profile, so they read only and never throw;
/// the "|" lists they match against are checked when the tables are read (<see cref="TaskTableLinks"/>). While a
/// rejoined client replays missed frames nothing is reported, so replayed kills are not counted twice.
/// </remarks>
public static class LivenessManager
{
    /// <summary>Reports a happening to the open daily tasks of its kind that accept the parameter.</summary>
    public static void ProcessLivenessTask(int type, uint taskValue, uint paramValue, int muiltyType)
    {
        OutsideWorld.Current.LivenessTaskReported(type, taskValue, paramValue, muiltyType);

        var tasks = NetProxy.gameInfo?.LivenessTaskList;
        if (tasks == null || !Counts(muiltyType))
        {
            return;
        }

        // An index walk: the profile's list enumerator is a boxed object, and this runs on every kill.
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.TaskStatus == VlPb.LivenessTaskStatus.UnFinish
                && TableKey.TryGetRow(DailyTaskCFG.items, task.TaskId, out var row)
                && row.TaskType == (uint)type && TaskRules.Accepts(row.ParaValue1, paramValue))
            {
                NetSend.UpdateLivenessTask(task.TaskId, taskValue);
            }
        }
    }

    /// <summary>Reports a happening to the open weekly fun tasks of its kind that accept the parameter.</summary>
    public static void ProcessFunnyTask(int type, uint taskValue, uint paramValue, int muiltyType)
    {
        OutsideWorld.Current.FunnyTaskReported(type, taskValue, paramValue, muiltyType);

        var tasks = NetProxy.gameInfo?.FunnyTaskList;
        if (tasks == null || !Counts(muiltyType))
        {
            return;
        }

        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if (task.TaskStatus == VlPb.TaskStatus.Tasking
                && TableKey.TryGetRow(ZQWeeklyEventCFG.items, task.TaskId, out var row)
                && row.Type == (uint)type && TaskRules.Accepts(row.ParaValue2, paramValue))
            {
                NetSend.UpdateFunnyTask(task.TaskId, taskValue);
            }
        }
    }

    private static bool Counts(int muiltyType) =>
        TaskRules.ModeCounts(muiltyType, NetProxy.isMultPlayer) && !BattleUtil.IsChasingFrame();
}

/// <summary>Tells the game server that something counting towards a rule of the running operation event happened.</summary>
public static class BigActivityManager
{
    /// <summary>
    /// Sends the happening to the first rule of the running event that takes its kind and parameter; nothing without a
    /// running event or its row. <paramref name="power"/> is the bond multiplier in thousandths (1000 is ×1).
    /// </summary>
    public static void ProceseBigActivity(uint type, uint taskValue, uint paramValue3, uint power)
    {
        OutsideWorld.Current.OperationReported(type, taskValue, paramValue3, power);

        var operationId = NetProxy.gameInfo?.GoingOperationId ?? 0;
        if (operationId == 0 || BattleUtil.IsChasingFrame())
        {
            return;
        }

        if (OperationRules.ProgressRule(operationId, type, paramValue3) is { } rule)
        {
            NetSend.ProcessOperation(rule.RuleId, taskValue, power);
        }
    }
}
