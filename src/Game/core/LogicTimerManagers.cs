using Engine;

namespace Game.Core;

// Stand-ins for the three global logic-time timer managers: start-up calls their Init in this order, once.
// The timers themselves (delay, condition, continuous) replace this file.

/// <summary>The global delay timers.</summary>
public sealed class DelayDoManager
{
    private static DelayDoManager? delayDoManager;

    public static DelayDoManager Instance => delayDoManager ??= new DelayDoManager();

    public void Init()
    {
    }

    [ResetStatics]
    private static void Reset() => delayDoManager = null;
}

/// <summary>The global condition timers.</summary>
public sealed class ConditionDoManager
{
    private static ConditionDoManager? conditionDoManager;

    public static ConditionDoManager Instance => conditionDoManager ??= new ConditionDoManager();

    public void Init()
    {
    }

    [ResetStatics]
    private static void Reset() => conditionDoManager = null;
}

/// <summary>The global continuous timers.</summary>
public sealed class ContinueDoManager
{
    private static ContinueDoManager? continueDoManager;

    public static ContinueDoManager Instance => continueDoManager ??= new ContinueDoManager();

    public void Init()
    {
    }

    [ResetStatics]
    private static void Reset() => continueDoManager = null;
}
