namespace Game.Core;

// Stand-in for the logic-time timer owner until the timer managers land: it only counts its logic steps.

/// <summary>Owner of every logic-time timer, advanced once per logic frame (stand-in).</summary>
public sealed class ActionMainManager
{
    /// <summary>Logic steps taken so far.</summary>
    public long steps;

    /// <summary>Advances every enabled timer manager by one logic step (the stand-in has none).</summary>
    public void UpdateLogic() => steps++;
}
