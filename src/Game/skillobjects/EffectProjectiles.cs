using Engine;
using Game.Battle;

namespace Game.SkillObjects;

// Straight projectiles with an effect of their own: they pulse, drain, wait as a bomb, leave a pool or creatures,
// stun their own caster by chance, or carry a victim along.

/// <summary>Passes through everything and damages all around it every Interval; a wall removes it silently.</summary>
/// <remarks>The pulse follows the flight step, so a pulse still comes in the frame in which the flight time ends it.</remarks>
public class Cast_Line_ElectricBall : Cast_Base
{
    private const float Deg2RadSingle = 0.017453292f;

    // The lightning drawing's length factor: its art spans 0.8 units at size 1, drawn 1.8 times as long.
    private const float LengthFactor = 1.8f / 0.8f;

    public Fix64 damageTime;
    public AudioPlayer? audioPlayer;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        damageTime = Fix64.Zero;
        audioPlayer = null;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        if (caster.isAI && Drawing)
        {
            audioPlayer = BattleNumbers.Audio?.GetAudioPlayer();
            audioPlayer?.Play(skillLevelVo.MusicStart, false);
            audioPlayer?.Play2(skillLevelVo.MusicLoop, true);
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (SkillObjectSteps.IntervalDue(ref damageTime, skillLevelVo.Interval))
        {
            DoDamage();
        }
    }

    /// <summary>Every damageable actor in range, last to first: hit effect, lightning, damage without a push.</summary>
    public virtual void DoDamage() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.None, addPower,
            hitEffect: skillLevelVo.HitEffect, beforeHit: target => ShowElectric(target.logicPosition, logicPosition));

    public override void ColliderEnter(Collider2DBase other)
    {
    }

    public override void ColliderWall(FixVector2 colliderPos) => Kill();

    protected override void OnKill()
    {
        base.OnKill();
        if (caster.isAI && audioPlayer != null)
        {
            audioPlayer.Play(skillLevelVo.MusicOver, false);
            audioPlayer.audioSource.Loop = false;
        }
    }

    /// <summary>Drawing only: the sub-effect stretched from the ball to the target for 1 s.</summary>
    public void ShowElectric(FixVector2 targetPos, FixVector2 originPos)
    {
        var v = targetPos - originPos;
        LoadDrawn(skillLevelVo.SubEffect, originPos, node =>
        {
            Game.Skills.SkillManager.Expire(node, 1f);
            var first = node.GetComponentsInChildren<ParticleSystem>(true).FirstOrDefault();
            if (first != null)
            {
                first.StartSize = (float)v.magnitude * LengthFactor;
                first.StartRotation = SkillObjectSteps.GroundAngle(v) * Deg2RadSingle;
            }
        });
    }

    protected override void WriteCastState(RunStateWriter writer) => writer.Add("damageTime", damageTime);
}

/// <summary>Pulses like the electric ball; when it ends, its caster regains the hit points it really took.</summary>
public sealed class Cast_Line_Sprite : Cast_Line_ElectricBall
{
    public uint allDamage;
    private uint hpBefore;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        allDamage = 0;
        hpBefore = 0;
    }

    /// <summary>Every damageable actor in range, last to first, pushed away; a hit that left more points than before
    /// counts 0, so the sum never wraps to a huge heal.</summary>
    public override void DoDamage() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, addPower,
            hitEffect: skillLevelVo.HitEffect,
            beforeHit: target => hpBefore = target.battleData.currHp,
            afterHit: target =>
            {
                var after = target.battleData.currHp;
                if (hpBefore > after)
                {
                    allDamage = unchecked(allDamage + (hpBefore - after));
                }
            });

    protected override void OnKill()
    {
        base.OnKill();
        caster.AddHp(allDamage);
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        base.WriteCastState(writer);
        writer.Add("allDamage", allDamage);
    }
}

/// <summary>Lives Duration; its first contact stops it and makes it a bomb that the next contact sets off.</summary>
/// <remarks>Moves before its deadline test, unlike the other projectiles.</remarks>
public sealed class Cast_Line_BombStone : Cast_Base
{
    public bool isBomb;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        isBomb = false;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        destoryTime = Now + SkillObjectSteps.Seconds(skillLevelVo.Duration);
    }

    public override void UpdateLogic()
    {
        if (!isBomb)
        {
            Move();
        }

        if (Now > destoryTime)
        {
            Kill();
        }
    }

    public override void Shoot(Collider2DBase other)
    {
        if (isBomb)
        {
            base.Shoot(other);
            return;
        }

        var o = other.logicObject;
        if (o == null || !LayerUtil.IsDamageLayer(o.layer))
        {
            return;
        }

        if (o is ActorBase actor)
        {
            if (!BattleUtil.CanDamage(caster, actor, skillLevelVo))
            {
                return;
            }

            actor.ReduceHp(caster, skillLevelVo, direct, addPower);
        }

        isBomb = true;
        LoadAssets(skillLevelVo.SubEffect);
    }

    protected override void OnKill()
    {
        base.OnKill();
        if (isBomb)
        {
            ShowEffect(skillLevelVo.MissEffect, logicPosition);
        }
    }

    protected override void WriteCastState(RunStateWriter writer) => writer.Add("isBomb", isBomb);
}

/// <summary>Leaves a pool where it ends, whatever ended it; its splash shows no sub-effect.</summary>
public sealed class Cast_Line_PondArea : Cast_Base
{
    public override void ShowSubEffect(FixVector2 pos)
    {
    }

    protected override void OnKill()
    {
        base.OnKill();
        Pooled<PondArea>().SetData(caster, skillLevelVo, logicPosition, FixVector2.Zero, addPower);
    }
}

/// <summary>Where it ends, summons SkillValue3 creatures of the tuning entry "60" for Duration.</summary>
public sealed class Cast_LizardCage : Cast_Base
{
    protected override void OnKill()
    {
        base.OnKill();
        for (var i = 0u; i < skillLevelVo.SkillValue3; i++)
        {
            CreatLizard();
        }
    }

    /// <summary>One draw picks the creature, spent even over a cell that cannot be walked, where none is made.</summary>
    public void CreatLizard()
    {
        var ids = SkillObjectTuning.LizardIds;
        var i = SRandom.Range(0, ids.Length);
        if (MapManager.CanPath(logicPosition) && ids.Length > 0)
        {
            var data = caster.battleData;
            ActorFactory.CreateActor(ids[i], logicPosition, data.campType, data.mapRoom, caster, SkillObjectSteps.Seconds(skillLevelVo.Duration));
        }
    }
}

/// <summary>Every hit also drains SkillValue2 per-mille of the victim's maximum energy.</summary>
public sealed class Cast_Normal_ReduceMp : Cast_Base
{
    public override void TargetDamage(ActorBase target)
    {
        base.TargetDamage(target);
        Drain(target);
    }

    public override void RangeDamage(ActorBase? excludeActor)
    {
        ShowSubEffect(logicPosition);
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, addPower, excludeActor, afterHit: Drain);
    }

    private void Drain(ActorBase target)
    {
        var data = target.battleData;
        data.ReduceMp(BattleNumbers.Whole(BattleNumbers.Of(data.maxSpValue) * SkillObjectSteps.PerMille(skillLevelVo.SkillValue2)));
    }
}

/// <summary>After each direct hit, one draw: above SkillValue3, its own caster gets buff SkillValue4.</summary>
public sealed class Cast_Line_Dizzy : Cast_Base
{
    public override void TargetDamage(ActorBase target)
    {
        base.TargetDamage(target);
        if (SRandom.Range(0, 10000) > skillLevelVo.SkillValue3)
        {
            caster.AddBuff(caster, skillLevelVo.SkillValue4.ToString(System.Globalization.CultureInfo.InvariantCulture), "100");
        }
    }
}

/// <summary>Carries a victim along; hits deal SkillValue3 to the actor touched and to the victim.</summary>
public sealed class Cast_HammorBall : Cast_Base
{
    /// <summary>World units per frame of SkillValue2 1000 (double 0.035).</summary>
    public static readonly Fix64 CarrySpeed = Fix64.FromDouble(0.035);

    public ActorBase? followTarget;

    // The straight set-up's circle, which stays in the run beside the second one until the ball ends; a later life
    // makes it again (the second comes from the shared pool, its owner's reference cleared when a pass drops it).
    private Collider2DBase? circle;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        followTarget = null;
        ReuseCircle(circle);
        circle = null;
    }

    /// <summary>The straight set-up, then a second circle the size of the caster's collider, and the carrying speed.</summary>
    public void SetData2(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower, ActorBase target)
    {
        SetData(caster, skillLevelVo, originPos, direct, addPower);
        followTarget = target;
        circle = m_collider2DBase;
        var own = caster.m_collider2DBase;
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(own?.raduis ?? Fix64.Zero, own?.offsetX ?? Fix64.Zero, own?.offsetY ?? Fix64.Zero);
        collider.UpdatePos();
        collider.enable = true;
        speed = SkillObjectSteps.PerMille(skillLevelVo.SkillValue2) * CarrySpeed;
    }

    /// <summary>The flight, then the victim stands on the ball, also in the frame the ball ends.</summary>
    public override void UpdateLogic()
    {
        base.UpdateLogic();
        followTarget?.SetPosition(logicPosition);
    }

    public override void ColliderWall(FixVector2 colliderPos)
    {
        m_collider2DBase!.enable = false;
        followTarget?.ReduceHp(caster, skillLevelVo.SkillValue3, 0, "", "");
        Kill();
    }

    public override void Shoot(Collider2DBase other)
    {
        var o = other.logicObject as LogicObject;
        if (o == null || !LayerUtil.IsDamageLayer(o.layer))
        {
            return;
        }

        if (o is ActorBase actor)
        {
            if (actor == followTarget || !BattleUtil.CanDamage(caster, actor, skillLevelVo))
            {
                return;
            }

            ShowEffect(skillLevelVo.HitEffect, actor.logicPosition);
            actor.ReduceHp(caster, skillLevelVo.SkillValue3, 0, "", "");
            if (followTarget != null)
            {
                ShowEffect(skillLevelVo.HitEffect, followTarget.logicPosition);
                followTarget.ReduceHp(caster, skillLevelVo.SkillValue3, 0, "", "");
            }
        }
        else
        {
            BreakItem(o);
        }

        FloorReaction();
        Kill();
    }

    protected override void OnKill()
    {
        base.OnKill();
        followTarget?.DeleteBuff(skillLevelVo.SkillValue1);
    }

    protected override void WriteCastState(RunStateWriter writer) => writer.Add("followTarget", RunStateWriter.IndexOf(followTarget));
}
