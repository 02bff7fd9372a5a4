namespace Game.Battle;

/// <summary>A simulated object with logic-time timers of its own, which die with it.</summary>
/// <remarks>The object's list is made on its first timer and appended to the end of the run's main list.</remarks>
public class BaseObject : LogicObject
{
    public ActionManager? m_actionManager;

    /// <summary>The object's own action list, made on first use.</summary>
    public ActionManager actionManager
    {
        get
        {
            if (m_actionManager == null)
            {
                m_actionManager = new ActionManager();
                GameData.actionMainManager.AddActionManager(m_actionManager);
            }

            return m_actionManager;
        }
    }

    public DelayDo DelayDo(Fix64 time, ActionCallback? actionCallback)
    {
        var action = new DelayDo();
        action.Init(time, actionCallback);
        actionManager.AddAction(action);
        return action;
    }

    public ContinueDo ContinueDo(Fix64 time, ActionCallback<Fix64>? cb, ActionCallback? complete)
    {
        var action = new ContinueDo();
        action.Init(time, cb, complete);
        actionManager.AddAction(action);
        return action;
    }

    public ConditionDo ConditionDo(Fix64 checkInterval, ActionBoolCallback condition, ActionCallback? complete)
    {
        var action = new ConditionDo();
        action.Init(checkInterval, condition, complete);
        actionManager.AddAction(action);
        return action;
    }

    public void StopAllAction() => m_actionManager?.StopAllAction();

    /// <summary>Kills the object, ends its timers without calling them and takes its list out of the main list.</summary>
    public override void Kill()
    {
        base.Kill();
        m_actionManager?.StopAllAction();
        GameData.actionMainManager.RemoveActionManager(m_actionManager);
    }
}
