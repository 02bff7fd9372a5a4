using VlPb;

namespace Game.Sim;

/// <summary>The run the logic frames step: the run state the frame driver reads and writes, and the steps of the
/// layers above that every frame takes. <see cref="GameLogic"/> calls them in the frame's fixed order (see
/// <see cref="GameLogic.FrameLockLogic"/>); the order is the driver's, not this type's.</summary>
/// <remarks>The base names nothing above it, so the battle layer fills this in when the game assembly loads
/// (startup/BaseLayerHooks.cs). Each member is asked once a frame or once per loop over the objects, never per object
/// or per cell.</remarks>
public interface ILogicRun
{
    /// <summary>Command lists waiting for their logic frame, by frame number; the same dictionary for good.</summary>
    Dictionary<uint, LockStepInfo> HeldFrames { get; }

    /// <summary>Every simulated object in creation order: the update order of the logic frame; the same list for good.</summary>
    IReadOnlyList<LogicBody> Objects { get; }

    /// <summary>Keeps every object's position and angles at the start of the frame (<see cref="LogicBody.RecordLastPos"/>),
    /// in list order by an index loop that reads the count again; the loop over the list's own type, without an
    /// interface call per object.</summary>
    void RecordLastPositions();

    /// <summary>Steps every object once (<see cref="LogicBody.UpdateLogic"/>), in list order by an index loop that
    /// reads the count again, as <see cref="RecordLastPositions"/> walks.</summary>
    void UpdateObjects();

    /// <summary>The logic clock in seconds: 0 at battle start, one logic step more after every logic frame.</summary>
    Fix64 RunTime { get; set; }

    /// <summary>Sends this client's state report when <paramref name="frame"/> is the frame the room server asked it for.</summary>
    void ReportStateAt(uint frame);

    /// <summary>Applies one command of the frame's list to the player it belongs to.</summary>
    void Apply(LockInfo command);

    /// <summary>Asks the room server again for a frame that has not come.</summary>
    void AskForFrame(uint frame);

    /// <summary>The scene cells' step of a logic frame (relaxation, then the terrain buffs when due), after every object's step.</summary>
    void StepCells();

    /// <summary>Steps every logic-time timer once, after the scene cells.</summary>
    void StepTimers();

    /// <summary>Delivers the logic events of the frame just run, after its collision pass.</summary>
    void StepEvents();

    /// <summary>The diagnostic trace line of a logic frame.</summary>
    string TraceLine(uint frame);
}
