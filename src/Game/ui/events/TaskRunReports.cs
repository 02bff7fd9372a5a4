using System.Runtime.CompilerServices;

namespace Game.UI.Events;

/// <summary>The task reporter's side of <see cref="IRunReports"/>: each report of the run goes on, in the same call, to
/// <see cref="LivenessManager"/>, <see cref="BigActivityManager"/> or the tutorial guide, exactly as a caller of it would.</summary>
internal sealed class TaskRunReports : IRunReports
{
#pragma warning disable CA2255 // Every host of the game assembly (program, tests, replay) reports the run's kills here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => RunReports.Install(new TaskRunReports());

    public void LivenessTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        LivenessManager.ProcessLivenessTask(type, taskValue, paramValue, muiltyType);

    public void FunnyTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        LivenessManager.ProcessFunnyTask(type, taskValue, paramValue, muiltyType);

    public void OperationEvent(uint type, uint taskValue, uint paramValue3, uint power) =>
        BigActivityManager.ProceseBigActivity(type, taskValue, paramValue3, power);

    public void GuideMilestone(uint n) => GuideNpc.Milestone(n);
}
