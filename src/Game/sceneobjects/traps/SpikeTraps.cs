using Engine;
using Game.Battle;

namespace Game.SceneObjects;

/// <summary>Phases of floor spikes.</summary>
public enum LurkerTrapStatusType
{
    Up = 1,
    Flat = 2,
    Down = 3,
}

/// <summary>Floor spikes that cycle up, flat and down; while up they hit every unit whose centre reaches the tile, once
/// per contact.</summary>
/// <remarks>Row: ParamValue1 the start phase 1, 2 or 3, ParamValue2 to ParamValue4 ms up, flat and down; damage
/// ParameterCFG "18". All deadlines start at 0, so the first frame past 0 moves the spikes on from their start phase.</remarks>
public sealed class SceneTrapLurker : SceneItemBase
{
    public Fix64 appearTime;
    public Fix64 dormantTime;
    public Fix64 disappearTime;
    public Fix64 appearOverTime_;
    public Fix64 dormantOverTime_;
    public Fix64 disappearOverTime_;
    public LurkerTrapStatusType currStatus;
    public readonly List<ActorBase> actorList = [];
    public string damageValue = "";

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue1"), TryParam);
        currStatus = (LurkerTrapStatusType)row.Int(1);
        appearTime = row.Seconds(2);
        dormantTime = row.Seconds(3);
        disappearTime = row.Seconds(4);
        if (!row.ok)
        {
            return;
        }

        damageValue = BattleNumbers.Parameter("18");
        layer = LayerType.Terrain;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        TrapMath.SetContact(this, currStatus == LurkerTrapStatusType.Up);
        UpdateRender();
    }

    public override void UpdateLogic()
    {
        var now = GameData.gameLogicRunTime;
        switch (currStatus)
        {
            case LurkerTrapStatusType.Up when now > appearOverTime_:
                ChangeTo(LurkerTrapStatusType.Flat, false);
                dormantOverTime_ = now + dormantTime;
                break;
            case LurkerTrapStatusType.Flat when now > dormantOverTime_:
                ChangeTo(LurkerTrapStatusType.Down, false);
                disappearOverTime_ = now + disappearTime;
                break;
            case LurkerTrapStatusType.Down when now > disappearOverTime_:
                ChangeTo(LurkerTrapStatusType.Up, true);
                appearOverTime_ = now + appearTime;
                break;
        }

        for (var i = actorList.Count - 1; i >= 0; i--)
        {
            if (i < actorList.Count && TrapMath.OnTile(logicPosition, actorList[i].logicPosition))
            {
                var actor = actorList[i];
                actorList.RemoveAt(i);
                Hit(actor);
            }
        }
    }

    private void ChangeTo(LurkerTrapStatusType status, bool contact)
    {
        TrapMath.SetContact(this, contact);
        currStatus = status;
        UpdateRender();
    }

    /// <summary>A unit whose centre is on the tile is hit at once; one at the rim waits in the list until it is.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is not { } actor)
        {
            return;
        }

        if (TrapMath.OnTile(logicPosition, actor.logicPosition))
        {
            Hit(actor);
        }
        else if (!actorList.Contains(actor))
        {
            actorList.Add(actor);
        }
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (TrapMath.Actor(collider2DBase) is { } actor)
        {
            actorList.Remove(actor);
        }
    }

    private void Hit(ActorBase actor)
    {
        TrapLooks.Effect("EnvirFX_SprickHit", actor.logicPosition, 2);
        actor.ReduceHp(null, damageValue, 0, FixVector2.Zero, Fix64.Zero, "", "");
    }

    /// <summary>The look of the phase; drawing only.</summary>
    public void UpdateRender()
    {
        if (!GameData.RunRender || drawnObject == null)
        {
            return;
        }

        TrapLooks.Show(TrapLooks.Child(this, "UpStatus"), currStatus == LurkerTrapStatusType.Up);
        if (currStatus is LurkerTrapStatusType.Up or LurkerTrapStatusType.Flat)
        {
            ShowEffect("EnvirFX_SprickOut");
        }
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("appearTime", appearTime);
        writer.Add("dormantTime", dormantTime);
        writer.Add("disappearTime", disappearTime);
        writer.Add("appearOverTime_", appearOverTime_);
        writer.Add("dormantOverTime_", dormantOverTime_);
        writer.Add("disappearOverTime_", disappearOverTime_);
        writer.Add("currStatus", (long)currStatus);
        writer.Add("actorList", actorList.Count);
        foreach (var actor in actorList)
        {
            writer.Add("actorList", RunStateWriter.IndexOf(actor));
        }
    }
}

/// <summary>A hidden snake: bites the first walking unit within 0.15, puts its buffs on it, then hides for a while.</summary>
/// <remarks>Row: ParamValue1 bite effect, ParamValue2 return effect, ParamValue3 ms hidden, ParamValue4 and
/// ParamValue5 buff lists "|".</remarks>
public class SceneTrapSnake : SceneItemBase
{
    private static readonly Fix64 Reach = Fix64.FromDouble(0.15);

    public Node? canTriggerStatus;
    public Node? recoverStatus;
    public Fix64 recoverTime;
    public Fix64 recoverInterval;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        var row = new TrapRow(RequireRow("ParamValue3"), TryParam);
        recoverInterval = row.Seconds(3);
        if (!row.ok)
        {
            return;
        }

        layer = LayerType.Skill;
        TrapMath.Box(this, MapManager.textSize, MapManager.textSize);
        canTriggerStatus = TrapLooks.Child(this, "canTrigger");
        recoverStatus = TrapLooks.Child(this, "AlreadyTrigger");
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) => Sense(collider2DBase);

    public override void ColliderStay(Collider2DBase collider2DBase) => Sense(collider2DBase);

    /// <summary>Only the first unit handled while the snake is out is bitten: the bite switches the contact off.</summary>
    private void Sense(Collider2DBase other)
    {
        if (m_collider2DBase is not { enable: true } || TrapMath.WalkerWithin(other, this, Reach) is not { } actor)
        {
            return;
        }

        TrapMath.SetContact(this, false);
        TriggerTrap(actor);
        recoverTime = GameData.gameLogicRunTime + recoverInterval;
    }

    /// <summary>The bite.</summary>
    public virtual void TriggerTrap(ActorBase actor)
    {
        ShowEffect(sceneItemParameterVo?.ParamValue1 ?? "");
        ShowSetActive(false);
        actor.AddBuff(null, sceneItemParameterVo?.ParamValue4, "");
        actor.AddBuff(null, sceneItemParameterVo?.ParamValue5, "");
    }

    public override void UpdateLogic()
    {
        if (m_collider2DBase is { enable: false } && GameData.gameLogicRunTime >= recoverTime)
        {
            ShowEffect(sceneItemParameterVo?.ParamValue2 ?? "");
            TrapMath.SetContact(this, true);
            ShowSetActive(true);
        }
    }

    public void ShowSetActive(bool canTrigger)
    {
        TrapLooks.Show(canTriggerStatus, canTrigger);
        TrapLooks.Show(recoverStatus, !canTrigger);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("recoverTime", recoverTime);
        writer.Add("recoverInterval", recoverInterval);
    }
}
