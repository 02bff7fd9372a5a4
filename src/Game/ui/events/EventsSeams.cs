namespace Game.UI.Events;

// Stand-ins for the task and event reporters until they land: each report is recorded as it was asked.

/// <summary>Daily, weekly and event task progress (stand-in): records the reports.</summary>
public static class LivenessManager
{
    public static readonly List<(int Type, uint TaskValue, uint ParamValue, int MuiltyType)> livenessTasks = [];
    public static readonly List<(int Type, uint TaskValue, uint ParamValue, int MuiltyType)> funnyTasks = [];

    public static void ProcessLivenessTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        livenessTasks.Add((type, taskValue, paramValue, muiltyType));

    public static void ProcessFunnyTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        funnyTasks.Add((type, taskValue, paramValue, muiltyType));

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        livenessTasks.Clear();
        funnyTasks.Clear();
    }
}

/// <summary>Progress of the running operation event (stand-in): records the reports.</summary>
public static class BigActivityManager
{
    public static readonly List<(uint Type, uint TaskValue, uint ParamValue3, uint Power)> reports = [];

    public static void ProceseBigActivity(uint type, uint taskValue, uint paramValue3, uint power) =>
        reports.Add((type, taskValue, paramValue3, power));

    [Engine.ResetStatics]
    private static void ResetStatics() => reports.Clear();
}
