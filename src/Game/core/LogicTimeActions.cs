namespace Game.Core;

/// <summary>A logic-time callback without arguments.</summary>
public delegate void ActionCallback();

/// <summary>A logic-time condition.</summary>
public delegate bool ActionBoolCallback();

/// <summary>A logic-time callback with one argument (the progress of a continuous action).</summary>
public delegate void ActionCallback<in T>(T value);

/// <summary>One logic-time action, stepped once per logic frame by the list that holds it.</summary>
/// <remarks>
/// Actions count fixed-point logic time only (the logic frame length and the run clock), never rendered time, so every
/// peer of a room fires them on the same logic frame. Main thread only, inside the logic frame.
/// </remarks>
public class BaseAction
{
    protected bool m_enable = true;
    protected ActionManager? m_actionManager;

    /// <summary>False once removed: no longer stepped, and swept out of its list at the end of a pass.</summary>
    public bool enable
    {
        get => m_enable;
        set
        {
            if (m_enable && !value)
            {
                // Its list's skipped passes counted for it while it was on; the list is walked again to sweep it.
                m_actionManager?.SwitchedOff();
                Interlocked.Increment(ref disablings);
            }
            else if (!m_enable && value)
            {
                // Back on in its list: the list is walked again, and a walk under way does not count on it.
                m_actionManager?.Wake();
            }

            m_enable = value;
        }
    }

    /// <summary>How many times any action was switched off, on any thread: a list's pass that saw none of its actions
    /// off and no switch-off while it ran has nothing to sweep. Only its changes matter, never its value.</summary>
    internal static long disablings;

    /// <summary>The list that holds the action; set when it is added.</summary>
    public ActionManager? actionManager
    {
        get => m_actionManager;
        set => m_actionManager = value;
    }

    /// <summary>Back to the state of a new action, for a finished one that its owner reuses (no list holds it any more).</summary>
    internal virtual void Rearm()
    {
        m_enable = true;
        m_actionManager = null;
    }

    /// <summary>Asks the holding list to remove this action.</summary>
    public void Remove() => m_actionManager?.RemoveAction(this);

    /// <summary>One logic step; empty in the base.</summary>
    public virtual void UpdateLogic()
    {
    }
}

/// <summary>Calls its callback once, at the first step at which the counted logic time reaches the plan time.</summary>
/// <remarks>With the frame length raw 128849016, the callback runs at the n-th step, n the smallest whole number of at
/// least 1 with n x 128849016 &gt;= the raw plan time; a plan of zero or less runs it at the first step.</remarks>
public sealed class DelayDo : BaseAction
{
    // The counted time as of its list's last walk; the passes the list skipped since then (see
    // ActionManager.quietPasses) each count one frame more, added when the list is walked or read.
    private Fix64 elapsed;
    private Fix64 planTime;
    public ActionCallback? actionCallback;

    /// <summary>The logic time counted so far: one frame length a step, as the list steps it.</summary>
    public Fix64 m_fixElapseTime
    {
        get
        {
            // The skipped passes counted for every delay the list held through them, all on (a switch-off wakes the
            // list); one that left it since keeps what it had. Reads are rare (state hashes, tests), so the scan is cheap.
            var list = m_actionManager;
            return list is { skipped: > 0 } && m_enable && list.actionList.Contains(this) ? elapsed + list.SkippedTime : elapsed;
        }

        set
        {
            m_actionManager?.Wake();
            elapsed = value;
        }
    }

    /// <summary>The time at which it fires.</summary>
    public Fix64 m_fixPlanTime
    {
        get => planTime;
        set
        {
            m_actionManager?.Wake();
            planTime = value;
        }
    }

    public void Init(Fix64 time, ActionCallback? callback)
    {
        m_fixPlanTime = time;
        actionCallback = callback;
    }

    internal override void Rearm()
    {
        base.Rearm();
        elapsed = Fix64.Zero;
        planTime = Fix64.Zero;
        actionCallback = null;
    }

    /// <summary>Its list skipped <paramref name="passes"/> passes, each of which would have counted a frame and no more.</summary>
    internal void CatchUp(long passes) => elapsed += Fix64.FromRaw(unchecked(passes * GameLogic.gameLogicFrameLen.RawValue));

    /// <summary>How many of the next steps only count time (the elapsed stays below the plan after each of them).</summary>
    /// <remarks>The step that fires is the first j of at least 1 with elapsed + j x frame &gt;= plan, in raw numbers; for a
    /// plan of at most 2^62 and an elapsed of 0 or more no sum on the way wraps, so that j is the rounded-up quotient of
    /// the gap by the frame. Anything else gives 0: the list is stepped as it always is.</remarks>
    internal long QuietSteps()
    {
        var e = elapsed.RawValue;
        var p = planTime.RawValue;
        var f = GameLogic.gameLogicFrameLen.RawValue;
        if (e < 0 || p > 1L << 62 || p - e <= f)
        {
            return 0;
        }

        return ((p - e + f - 1) / f) - 1;
    }

    public override void UpdateLogic()
    {
        elapsed += GameLogic.gameLogicFrameLen;
        if (elapsed >= planTime)
        {
            Remove();
            actionCallback?.Invoke();
        }
    }
}

/// <summary>Tests a condition every interval of run time and completes, once, the first time it holds.</summary>
/// <remarks>The first test is at the first step; the next test is due once the run clock has moved on by the interval
/// from the previous test. The run clock is set back at a battle start, so a test due later on the old clock waits.</remarks>
public sealed class ConditionDo : BaseAction
{
    public Fix64 m_fixCheckTime;
    public Fix64 m_fixIntervalTime;
    public ActionCallback? completeCallBack;
    public ActionBoolCallback actionBoolCallback = null!;

    public void Init(Fix64 interval, ActionBoolCallback condition, ActionCallback? complete)
    {
        ArgumentNullException.ThrowIfNull(condition);
        m_fixIntervalTime = interval;
        actionBoolCallback = condition;
        completeCallBack = complete;
    }

    public override void UpdateLogic()
    {
        var now = RunObjects.gameLogicRunTime;
        if (now < m_fixCheckTime)
        {
            return;
        }

        m_fixCheckTime = now + m_fixIntervalTime;
        if (actionBoolCallback())
        {
            Remove();
            completeCallBack?.Invoke();
        }
    }
}

/// <summary>Reports its progress (elapsed over planned time) at every step and completes once the plan time has passed.</summary>
/// <remarks>
/// Progress is not clamped: the last report is 1 or a little more. A plan of zero or less reports 1 and completes at the
/// first step (it would otherwise divide by zero). The progress report of a step always comes before the completion.
/// </remarks>
public sealed class ContinueDo : BaseAction
{
    public Fix64 m_fixPlanTime;
    public Fix64 m_fixElapseTime;
    public ActionCallback? completeCallBack;
    public ActionCallback<Fix64>? actionCallbackValue;

    public void Init(Fix64 time, ActionCallback<Fix64>? callback, ActionCallback? complete)
    {
        m_fixPlanTime = time;
        actionCallbackValue = callback;
        completeCallBack = complete;
    }

    internal override void Rearm()
    {
        base.Rearm();
        m_fixElapseTime = Fix64.Zero;
        m_fixPlanTime = Fix64.Zero;
        completeCallBack = null;
        actionCallbackValue = null;
    }

    public override void UpdateLogic()
    {
        m_fixElapseTime += GameLogic.gameLogicFrameLen;
        actionCallbackValue?.Invoke(m_fixPlanTime > Fix64.Zero ? m_fixElapseTime / m_fixPlanTime : Fix64.One);
        if (m_fixElapseTime >= m_fixPlanTime)
        {
            Remove();
            completeCallBack?.Invoke();
        }
    }
}
