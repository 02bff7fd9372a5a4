using Game.Battle;
using Game.Skills;

namespace Game.Monsters;

// Kinds with a small state of their own on top of the standard tree: a turret under the ground, a yeti that comes
// back once, two restless balls, a hatchling and a demon that hides between its attacks.

/// <summary>A turret: sunk and immune until it has a target, risen while it has one; it never approaches.</summary>
public class MonsterBattery : MonsterStandard
{
    public bool isRise;

    public override void Init()
    {
        base.Init();
        battleData.isImmune = true;
    }

    protected override void Think()
    {
        if (IsHeld() || AnswerScare())
        {
            return;
        }

        if (!FindTarget())
        {
            if (isRise)
            {
                isRise = false;
                PlayAnimation("Hide");
                battleData.isImmune = true;
            }

            return;
        }

        if (!isRise)
        {
            isRise = true;
            battleData.isImmune = false;
            PlayAnimation("Rise");
        }

        if (!FindSkill())
        {
            Idle();
        }
        else if (InReach())
        {
            AttackOrIdle();
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("isRise", isRise);
    }
}

/// <summary>A yeti that a lethal hit breaks instead of killing, once: 3 s immune on the ground, then back with full
/// hit points and, a second later, its revival buffs.</summary>
public class MonsterBigYeti : MonsterStandard
{
    private static readonly Fix64 BrokenTime = 3;
    private static readonly Fix64 RiseTime = Fix64.One;

    public int reviveCount = 1;
    public bool isReviving;

    protected override bool IsHeld() => base.IsHeld() || isReviving;

    /// <summary>A hit of at least the current hit points with a revival left breaks the yeti instead.</summary>
    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        var data = battleData;
        if (data.isImmune)
        {
            return;
        }

        if (damageValue < data.currHp || reviveCount < 1)
        {
            base.ReduceHpValue(caster, damageValue);
            return;
        }

        isReviving = true;
        data.SetHp(0);
        reviveCount--;
        movement.Stop();
        UpdateHp();
        CancleSkill();
        data.isImmune = true;
        RemoveAllBuff(RemoveBuffType.Die);
        RemoveAllBuff(RemoveBuffType.DieAndPass);
        PlayAnimation("Broken");
        DelayDo(BrokenTime, Relife);
    }

    public void Relife()
    {
        var data = battleData;
        data.isImmune = false;
        data.SetHp(data.maxHp);
        PlayAnimation("Revive");
        DelayDo(RiseTime, () =>
        {
            AddBuff(null, data.cfgVo?.ParameterValue ?? "", "");
            UpdateHp();
            isReviving = false;
        });
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("reviveCount", reviveCount);
        writer.Add("isReviving", isReviving);
    }
}

/// <summary>A lava ball: while it has a target it keeps rolling to random cells 3 to 5 away and attacks from where
/// it is, without a reach test.</summary>
public class MonsterLavalBall : MonsterStandard
{
    protected override void Think()
    {
        if (IsHeld() || AnswerScare() || !FindTarget())
        {
            return;
        }

        RandomMove();
        if (FindSkill())
        {
            AttackOrIdle();
        }
    }

    /// <summary>An unwalkable pick leaves the move time alone, so the ball draws again next frame.</summary>
    public void RandomMove()
    {
        if (Now <= moveTime)
        {
            return;
        }

        var cell = MapManager.FindGridByRange(logicPosition, 5, 3);
        if (MapManager.mapPathData.ContainsKey(cell))
        {
            moveTime = Now + Fix64.One;
            movement.MoveTo(MapManager.GetPos(cell));
        }
    }
}

/// <summary>A hamster ball: runs about its patrol area while it has a target and attacks whenever a skill is ready,
/// with neither a reach nor an attack-interval test.</summary>
public class MonsterHamsterBall : MonsterStandard
{
    public Fix64 runawayTime;

    protected override void Think()
    {
        if (IsLock() || AnswerScare() || !FindTarget())
        {
            return;
        }

        RunAway();

        // The choice comes before the casting test, so a choice is made (and drawn) while a skill runs.
        if (FindSkill() && skillBase == null)
        {
            Attack();
        }
    }

    public void RunAway()
    {
        if (Now <= runawayTime)
        {
            return;
        }

        runawayTime = Now + Fix64.One;
        var centre = master?.logicPosition ?? originPos;
        movement.MoveTo(MapManager.FindPosByRange(centre, Reach(battleData.cfgVo?.PatrolRange ?? 0), MapManager.textSize));
    }

    /// <summary>Drawing only: a dust tail behind the ball.</summary>
    public override void LoadAssetsComplete()
    {
        if (!SkillManager.Drawing)
        {
            return;
        }

        ResourceManager.Instance?.LoadEffect("com_dustTail", template =>
        {
            if (template != null && !isRemove && drawnObject is { IsDestroyed: false } body)
            {
                template.Instantiate(body).LocalPosition = new System.Numerics.Vector3(0.1f, 0.1f, 0f);
            }
        });
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("runawayTime", runawayTime);
    }
}

/// <summary>A hatchling: an egg for its row's ParameterValue milliseconds and 0.35 s of hatching, then the standard tree.</summary>
public class MonsterLittleStud : MonsterStandard
{
    private static readonly Fix64 Hatching = Fix64.FromDouble(0.35);

    public bool isEgg;

    public override void Init()
    {
        base.Init();
        isEgg = true;
        PlayAnimation("EggsIdle");
        DelayDo(MonsterRows.Seconds(battleData.cfgVo), () =>
        {
            if (battleData.isDead)
            {
                return;
            }

            PlayAnimation("EggsBroken");
            DelayDo(Hatching, () => isEgg = false);
        });
    }

    protected override bool IsHeld() => base.IsHeld() || isEgg;

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("isEgg", isEgg);
    }
}

/// <summary>A demon that hides (invisible and immune) every 10 s and shows itself only to attack.</summary>
public class MonsterShadowDemon : MonsterStandard
{
    private static readonly Fix64 HidePeriod = 10;

    public Fix64 hideTime;

    protected override void Think()
    {
        if (IsHeld())
        {
            return;
        }

        if (Now > hideTime && battleData.isVisible)
        {
            Hide();
        }

        Decide();
    }

    protected override void BeforeAttack()
    {
        SetVisible(true);
        battleData.isImmune = false;
    }

    public void Hide()
    {
        hideTime = Now + HidePeriod;
        PlayAnimation("Disappear");
        SetVisible(false);
        battleData.isImmune = true;
        SkillManager.ShowEffect("Dark_Disappear", logicPosition, 2);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("hideTime", hideTime);
    }
}
