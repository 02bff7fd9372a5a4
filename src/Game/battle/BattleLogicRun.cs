using VlPb;

namespace Game.Battle;

/// <summary>The battle layer's side of <see cref="ILogicRun"/>: the run state in <see cref="GameData"/>, the commands'
/// applier and requests in <see cref="LockStepUtil"/>, and the scene cells' step, each exactly as the frame driver
/// called them itself.</summary>
internal sealed class BattleLogicRun : ILogicRun
{
    public Dictionary<uint, LockStepInfo> HeldFrames => GameData.lockStepInfos;

    public IReadOnlyList<LogicBody> Objects => GameData.logicObjects;

    public void RecordLastPositions() => RunObjects.RecordLastPositions();

    public void UpdateObjects() => RunObjects.UpdateObjects();

    public Fix64 RunTime
    {
        get => GameData.gameLogicRunTime;
        set => GameData.gameLogicRunTime = value;
    }

    public void ReportStateAt(uint frame) => LockStepUtil.ReportStateAt(frame);

    public void Apply(LockInfo command) => LockStepUtil.CheckLockStepInfo(command);

    public void AskForFrame(uint frame) => LockStepUtil.AskForFrame(frame);

    public void StepCells() => SceneManager.UpdateLogic();

    // A static reset makes a new timer owner, so it is read each time.
    public void StepTimers() => GameData.actionMainManager.UpdateLogic();

    public void StepEvents() => EventSystem.UpdateLogic();

    public string TraceLine(uint frame) => GameData.TraceLine(frame);
}
