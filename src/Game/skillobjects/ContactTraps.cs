using Game.Battle;

namespace Game.SkillObjects;

/// <summary>Steps the contact traps share.</summary>
internal static class TrapContact
{
    /// <summary>The actor of a contact that the trap's record may damage, or none.</summary>
    public static ActorBase? Damageable(SkillSubBase trap, Collider2DBase other) =>
        !trap.isRemove && other.logicObject is ActorBase actor && BattleUtil.CanDamage(trap.caster, actor, trap.skillLevelVo) ? actor : null;

    /// <summary>A circle contact shape of the given radius on the trap.</summary>
    public static Collider2DBase Circle(SkillSubBase trap, Fix64 radius)
    {
        var collider = Collider2DBase.Make(ColliderType.Circle, trap);
        trap.m_collider2DBase = collider;
        collider.SetSize(radius, Fix64.Zero, Fix64.Zero);
        return collider;
    }
}

/// <summary>A proximity trap: the first actor it may hurt arms it for good, and from the next frame on it hurts every
/// such actor around it each Interval until its Duration from the laying ends.</summary>
public sealed class RangeTrigger : SkillSubBase
{
    public bool isReady;
    public Fix64 damageTime;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        isReady = false;
        damageTime = Fix64.Zero;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        TrapContact.Circle(this, SkillObjectSteps.Cells(skillLevelVo.SkillValue2));
        DrawForDuration(skillLevelVo.MainEffect, skillLevelVo.Duration);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapContact.Damageable(this, collider2DBase) != null)
        {
            isReady = true;
            LoadAssets(skillLevelVo.SubEffect);
        }
    }

    public override void UpdateLogic()
    {
        if (isReady && SkillObjectSteps.IntervalDue(ref damageTime, skillLevelVo.Interval))
        {
            DamageRange();
        }
    }

    /// <summary>Every damageable actor within DamageRange, last to first, pushed away from the trap.</summary>
    public void DamageRange() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero, hitEffect: skillLevelVo.HitEffect);

    protected override void OnKill()
    {
        base.OnKill();
        ShowEffect(skillLevelVo.MissEffect, logicPosition);
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("isReady", isReady);
        writer.Add("damageTime", damageTime);
    }
}

/// <summary>A bubble near an enemy: SkillValue2 ms after it is left its wide contact shape appears, and every actor
/// it may hurt that touches it from then on gets the record's buffs, until SkillValue3 ms.</summary>
public sealed class W4BossBubble : SkillSubBase
{
    /// <summary>The contact radius in cells (double 1.2).</summary>
    public static readonly Fix64 BubbleCells = Fix64.FromDouble(1.2);

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        if (Drawing && !string.IsNullOrEmpty(skillLevelVo.MainEffect))
        {
            Game.Skills.SkillManager.ShowEffect(new System.Numerics.Vector2((float)originPos.x, (float)originPos.y), skillLevelVo.MainEffect, skillLevelVo.SkillValue3 / 1000f);
        }

        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.SkillValue2), () => TrapContact.Circle(this, BubbleCells * MapManager.textSize));
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.SkillValue3), Kill);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase) =>
        TrapContact.Damageable(this, collider2DBase)?.AddBuff(caster, skillLevelVo);
}

/// <summary>The common set-up of the hunting traps: a contact circle of DamageRange, drawn from MainEffect, removed
/// after Duration. Never placed itself.</summary>
public abstract class HuntingTrap : SkillSubBase
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        TrapContact.Circle(this, SkillObjectSteps.Cells(skillLevelVo.DamageRange));
        DrawForDuration(skillLevelVo.MainEffect, skillLevelVo.Duration);
    }
}

/// <summary>Thorns: armed SkillValue2 ms after laying; each contact of an actor it may hurt gives the buffs, then the
/// hit. They stay until Duration.</summary>
public sealed class ThornsSeeds : HuntingTrap
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        var collider = m_collider2DBase!;
        collider.enable = false;
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.SkillValue2), () => collider.enable = true);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (m_collider2DBase is not { enable: true } || TrapContact.Damageable(this, collider2DBase) is not { } actor)
        {
            return;
        }

        ShowSubEffect(logicPosition);
        actor.AddBuff(caster, skillLevelVo);
        actor.ReduceHp(caster, skillLevelVo, (actor.logicPosition - logicPosition).normalized, Fix64.Zero);
    }
}

/// <summary>A purifier: a friend of the caster (the caster too) that touches it loses its buffs of the removal classes
/// Die and DieAndPass. No damage test; it stays until Duration.</summary>
public sealed class PureMachine : HuntingTrap
{
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (!isRemove && collider2DBase.logicObject is ActorBase actor && BattleUtil.IsFriend(actor, caster))
        {
            actor.RemoveAllBuff(RemoveBuffType.Die);
            actor.RemoveAllBuff(RemoveBuffType.DieAndPass);
        }
    }
}

/// <summary>A spider nest: the first actor it may hurt that touches it hatches SkillValue2 summons of actor
/// SkillValue1 for the caster, each at a random walkable point within two cells, and uses the nest up.</summary>
/// <remarks>A search that finds no walkable point hatches at the nest instead of the world origin; the draws are
/// the same either way.</remarks>
public sealed class SpiderTrap : HuntingTrap
{
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (TrapContact.Damageable(this, collider2DBase) == null)
        {
            return;
        }

        ShowSubEffect(logicPosition);
        var data = caster.battleData;
        var life = SkillObjectSteps.Seconds(skillLevelVo.Duration);
        for (var i = 0u; i < skillLevelVo.SkillValue2; i++)
        {
            var pos = MapManager.FindPosByRange(logicPosition, 2 * MapManager.textSize, Fix64.Zero, logicPosition);
            ActorFactory.CreateActor(skillLevelVo.SkillValue1, pos, data.campType, data.mapRoom, caster, life);
        }

        Kill();
    }
}
