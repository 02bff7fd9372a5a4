namespace Game.Battle;

/// <summary>A simulated object with logic-time timers of its own, which die with it.</summary>
/// <remarks>The object's list is made on its first timer and appended to the end of the run's main list.</remarks>
public class BaseObject : LogicObject
{
    public ActionManager? m_actionManager;

    // A recycled object's ended list, reused by its first timer as a new one would be made then.
    private ActionManager? spareActionManager;

    // The delays of an object of a pool, made in this life or an earlier one: a later life re-arms them in the same
    // order instead of making new ones (the object settled, so no list steps them and only its own fields name them).
    private List<DelayDo>? ownDelays;
    private int nextOwnDelay;

    // The same for its continuous actions (flights, ramps).
    private List<ContinueDo>? ownContinues;
    private int nextOwnContinue;

    /// <summary>How many times the object was recycled: a drawing callback made in an earlier life compares it and
    /// leaves the object alone.</summary>
    public int life;

    /// <summary>True while a step on the run-wide timer list still reads the ended object: a pool does not hand it out
    /// again before then.</summary>
    internal virtual bool HeldAfterEnd => false;

    /// <summary>The object's own action list, made on first use.</summary>
    public ActionManager actionManager
    {
        get
        {
            if (m_actionManager == null)
            {
                m_actionManager = spareActionManager ?? new ActionManager();
                spareActionManager = null;
                GameData.actionMainManager.AddActionManager(m_actionManager);
            }

            return m_actionManager;
        }
    }

    public DelayDo DelayDo(Fix64 time, ActionCallback? actionCallback)
    {
        var action = NextKept(ownDelays, ref nextOwnDelay);
        action.Init(time, actionCallback);
        actionManager.AddAction(action);
        return action;
    }

    public ContinueDo ContinueDo(Fix64 time, ActionCallback<Fix64>? cb, ActionCallback? complete)
    {
        var action = NextKept(ownContinues, ref nextOwnContinue);
        action.Init(time, cb, complete);
        actionManager.AddAction(action);
        return action;
    }

    // The next timer of a life: a new one when the object keeps none, else the next kept one armed again, or a new
    // one kept for the later lives once the kept ones are used up.
    private static T NextKept<T>(List<T>? kept, ref int next)
        where T : BaseAction, new()
    {
        if (kept == null)
        {
            return new T();
        }

        if (next < kept.Count)
        {
            var action = kept[next++];
            action.Rearm();
            return action;
        }

        var made = new T();
        kept.Add(made);
        next++;
        return made;
    }

    public ConditionDo ConditionDo(Fix64 checkInterval, ActionBoolCallback condition, ActionCallback? complete)
    {
        var action = new ConditionDo();
        action.Init(checkInterval, condition, complete);
        actionManager.AddAction(action);
        return action;
    }

    /// <summary>A timer of this object that re-arms an ended one the object kept instead of making one.</summary>
    /// <remarks>One that its list still holds (pending, or fired and not yet swept) is left alone and a new one made.</remarks>
    protected DelayDo DelayDo(Fix64 time, ActionCallback? actionCallback, DelayDo? ended)
    {
        // The list an action was added to is the only one that can hold it, and an object's own list is short.
        if (ended == null || ended.actionManager?.actionList.Contains(ended) == true)
        {
            return DelayDo(time, actionCallback);
        }

        ended.Rearm();
        ended.Init(time, actionCallback);
        actionManager.AddAction(ended);
        return ended;
    }

    public void StopAllAction() => m_actionManager?.StopAllAction();

    /// <summary>For an object made through a pool: its delays and continuous actions are kept and re-armed by its
    /// later lives (<see cref="Recycle"/>); such a class keeps no timer of an earlier life in a field past its revival.</summary>
    protected void KeepTimers()
    {
        ownDelays ??= [];
        ownContinues ??= [];
    }

    /// <summary>True once nothing of the run holds the killed object: its collider was dropped by a collision pass
    /// (so no contact list names it) and its timer list was swept out of the main list.</summary>
    public bool Settled => isRemove && m_collider2DBase?.logicObject == null && m_actionManager?.listed != true;

    /// <summary>A settled object back in the run as a new one (<see cref="LogicObject.Relist"/>), its ended timer
    /// list kept for its first timer; the life count moves on, so callbacks of its earlier life do nothing.</summary>
    protected void Recycle()
    {
        if (m_actionManager != null)
        {
            m_actionManager.isEnable = true;
            m_actionManager.actionList.Clear();
            spareActionManager = m_actionManager;
            m_actionManager = null;
        }

        nextOwnDelay = 0;
        nextOwnContinue = 0;
        life++;
        Relist();
    }

    /// <summary>Kills the object, ends its timers without calling them and takes its list out of the main list.</summary>
    public override void Kill()
    {
        base.Kill();
        m_actionManager?.StopAllAction();
        GameData.actionMainManager.RemoveActionManager(m_actionManager);
    }
}
