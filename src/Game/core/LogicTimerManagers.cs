using Engine;

namespace Game.Core;

// The owners of the three global action lists. Their actions belong to no simulated object and run to their end
// whatever becomes of whoever scheduled them. Start-up calls Init on the three in this order, once, so the main list
// begins with the global delay, condition and continuous lists.

/// <summary>The global delay list.</summary>
public sealed class DelayDoManager
{
    private static DelayDoManager? delayDoManager;

    /// <summary>The global list of this kind; made by <see cref="Init"/>.</summary>
    public ActionManager? actionMainManager;

    public static DelayDoManager Instance => delayDoManager ??= new DelayDoManager();

    /// <summary>Makes the global list and appends it to the run's main list.</summary>
    public void Init()
    {
        actionMainManager = new ActionManager();
        RunObjects.actionMainManager.AddActionManager(actionMainManager);
    }

    /// <summary>Calls <paramref name="cb"/> once after <paramref name="time"/> seconds of logic time.</summary>
    public DelayDo DelayDo(Fix64 time, ActionCallback? cb)
    {
        var action = new DelayDo();
        action.Init(time, cb);
        GlobalList.Of(actionMainManager, nameof(DelayDoManager)).AddAction(action);
        return action;
    }

    [ResetStatics]
    private static void Reset() => delayDoManager = null;
}

/// <summary>The global condition list; it stays empty, as condition actions are made per object only.</summary>
public sealed class ConditionDoManager
{
    private static ConditionDoManager? conditionDoManager;

    public ActionManager? actionMainManager;

    public static ConditionDoManager Instance => conditionDoManager ??= new ConditionDoManager();

    public void Init()
    {
        actionMainManager = new ActionManager();
        RunObjects.actionMainManager.AddActionManager(actionMainManager);
    }

    [ResetStatics]
    private static void Reset() => conditionDoManager = null;
}

/// <summary>The global continuous list.</summary>
public sealed class ContinueDoManager
{
    private static ContinueDoManager? continueDoManager;

    public ActionManager? actionMainManager;

    public static ContinueDoManager Instance => continueDoManager ??= new ContinueDoManager();

    public void Init()
    {
        actionMainManager = new ActionManager();
        RunObjects.actionMainManager.AddActionManager(actionMainManager);
    }

    /// <summary>Reports progress to <paramref name="cb"/> every logic frame for <paramref name="time"/> seconds, then calls <paramref name="complete"/>.</summary>
    public ContinueDo ContinueDo(Fix64 time, ActionCallback<Fix64>? cb, ActionCallback? complete)
    {
        var action = new ContinueDo();
        action.Init(time, cb, complete);
        GlobalList.Of(actionMainManager, nameof(ContinueDoManager)).AddAction(action);
        return action;
    }

    [ResetStatics]
    private static void Reset() => continueDoManager = null;
}

internal static class GlobalList
{
    /// <summary>The manager's list; a manager used before start-up initialised it is a programming error, said plainly.</summary>
    public static ActionManager Of(ActionManager? list, string manager) =>
        list ?? throw new InvalidOperationException($"{manager}.Init must run before actions are given to it.");
}
