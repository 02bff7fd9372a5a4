using Game.Battle;
using Game.Config;

namespace Game.Net;

/// <summary>
/// Tells the game server that something counting towards the player's daily or weekly fun tasks happened. The client
/// never counts progress itself: each matching open task gets one request with the amount, and the server pushes the
/// new lists back.
/// </summary>
/// <remarks>
/// Reporters run inside logic frames on every peer against that peer's own profile, so they read only and never throw;
/// the "|" lists they match against are checked when the tables are read (ui/events/TaskTableLinks.cs). While a
/// rejoined client replays missed frames nothing is reported, so replayed kills are not counted twice.
/// </remarks>
public static class TaskProgress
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
