using Game.Battle;
using Game.Config;
using Game.Net;

namespace Game.UI.Events;

/// <summary>The daily and weekly fun-task reporters under the names the screens and the run's reports call them by;
/// the rules live with the network client (<see cref="TaskProgress"/>), whose answers report too.</summary>
public static class LivenessManager
{
    /// <summary>Reports a happening to the open daily tasks of its kind that accept the parameter
    /// (<see cref="TaskProgress.ProcessLivenessTask"/>).</summary>
    public static void ProcessLivenessTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        TaskProgress.ProcessLivenessTask(type, taskValue, paramValue, muiltyType);

    /// <summary>Reports a happening to the open weekly fun tasks of its kind that accept the parameter
    /// (<see cref="TaskProgress.ProcessFunnyTask"/>).</summary>
    public static void ProcessFunnyTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        TaskProgress.ProcessFunnyTask(type, taskValue, paramValue, muiltyType);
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
