using Engine;
using VlPb;

namespace Game.Sim;

/// <summary>What the applier takes of a peer's commands beyond what the commands themselves check: the most an
/// honest button or stick can send, judged from the run state every peer holds alike.</summary>
/// <remarks>
/// Every check here reads only the battle data, the tables and the order of the frame's command list, so every
/// peer drops the same commands and the match stays in step. A dropped command is logged as a count, at most once
/// per kind a second, never per command: a flooding peer writes a line a second, not a line a command.
/// Main thread, inside a logic frame.
/// </remarks>
public static class LockStepRules
{
    /// <summary>The move stick's deflection reaches its full 80 and never more.</summary>
    public static readonly Fix64 MaxMoveDeflection = 80;

    /// <summary>Factor from the attack stick to the aim command (the hero's input scales by it before sending).</summary>
    public const float AimScale = 0.027f;

    /// <summary>The aim stick's knob is held within 90 and scaled by the aim factor before it is sent.</summary>
    public static readonly Fix64 MaxAimDeflection = (Fix64)90 * Fix64.FromSingle(AimScale);

    #pragma warning disable RS0030 // the warning throttle's clock paces log lines only
    private static readonly LogThrottle dropLog = new(TimeSpan.FromSeconds(1), () => EngineTime.UtcNow);
    #pragma warning restore RS0030

    // One press of a button per member and logic frame: (user id, kind, argument).
    private static readonly HashSet<(uint Uid, LockStepType Kind, uint Argument)> taken = [];
    private static uint takenFrame;

    /// <summary>Whether this command is the first of its kind (and argument) from its sender in the running logic
    /// frame; the later ones of the frame are refused. Counts start afresh with every frame.</summary>
    public static bool FirstInFrame(uint uid, LockStepType kind, uint argument = 0)
    {
        if (takenFrame != GameLogic.gameLogicFrame)
        {
            takenFrame = GameLogic.gameLogicFrame;
            taken.Clear();
        }

        return taken.Add((uid, kind, argument));
    }

    /// <summary>A stick direction of whole thousandths, held within <paramref name="limit"/>: each component first
    /// (so squaring cannot overflow), then the length.</summary>
    public static FixVector2 Deflection(int x, int y, Fix64 limit)
    {
        var thousand = (Fix64)1000;
        var vector = new FixVector2(Clamp((Fix64)x / thousand, limit), Clamp((Fix64)y / thousand, limit));
        var square = vector.LengthSquared();
        if (square <= limit * limit)
        {
            return vector;
        }

        return vector * (limit / Fix64.Sqrt(square));
    }

    /// <summary>Logs a refused command: the first of its kind in a second in full, the rest as a count.</summary>
    public static void Dropped(LockInfo command, string why) => Dropped(command.Type, command.Uid, why);

    public static void Dropped(LockStepType kind, uint uid, string why)
    {
        if (dropLog.ShouldWrite((long)kind, out var skipped))
        {
            Log.Warning($"lock-step command {kind} of {uid}: {why}; ignored.{LogThrottle.Repeats(skipped)}");
        }
    }

    /// <summary>Logs a command whose shared part threw: once a second per kind, with a count.</summary>
    public static void Failed(LockInfo command, Exception error)
    {
        if (dropLog.ShouldWrite(-1 - (long)command.Type, out var skipped))
        {
            Log.Error($"lock-step command {command.Type} of {command.Uid} failed; the frame goes on: {error}{LogThrottle.Repeats(skipped)}");
        }
    }

    private static Fix64 Clamp(Fix64 value, Fix64 limit) => value > limit ? limit : value < -limit ? -limit : value;

    [ResetStatics]
    private static void ResetStatics()
    {
        dropLog.Clear();
        taken.Clear();
        takenFrame = 0;
    }
}
