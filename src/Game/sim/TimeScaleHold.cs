using Engine;

namespace Game.Sim;

/// <summary>A pause of the logic-frame driver for a stretch of real time (a drawing client's camera shake): while it
/// holds, the driver adds no time and runs no logic frame, and its time-scale rule gives 0; once it ends the rule is
/// the usual one again, so a match's catch-up scale (2 or 32) is never overwritten by 1.</summary>
/// <remarks>Render side: only drawing clients hold, and a hold changes when logic frames run, never what they
/// compute. It ends by itself on the real clock, so a shake cut short cannot leave the run paused.</remarks>
public static class TimeScaleHold
{
    private static double until = double.NegativeInfinity;

    [ResetStatics]
    private static void Reset() => until = double.NegativeInfinity;

    /// <summary>Holds the driver for <paramref name="seconds"/> of real time from now (a longer hold already running
    /// is kept).</summary>
    public static void HoldFor(float seconds)
    {
        if (EngineHost.Current is { } host)
        {
            #pragma warning disable RS0030 // the hold is real time by design, kept on this device (the shake pauses drawing, not logic)
            until = Math.Max(until, host.UnscaledTime + seconds);
            #pragma warning restore RS0030
        }
    }

    /// <summary>Whether the driver is held now.</summary>
#pragma warning disable RS0030 // the hold is real time by design, kept on this device (the shake pauses drawing, not logic)
    public static bool IsHeld => EngineHost.Current is { } host && host.UnscaledTime < until;
#pragma warning restore RS0030

    /// <summary>Ends any hold at once (a battle's start).</summary>
    public static void Release() => until = double.NegativeInfinity;
}
