using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A projectile that turns toward the nearest enemy in chase range every logic frame.</summary>
public class Cast_Follow_Normal : Cast_Base
{
    /// <summary>The blend factor per frame for TrackValue 1000 (double 0.2).</summary>
    public static readonly Fix64 TrackUnit = Fix64.FromDouble(0.2);

    public ActorBase? followTarget;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        followTarget = null;
    }

    public override void UpdateLogic()
    {
        Follow();

        // A ball that steering ended takes no further step.
        if (!isRemove)
        {
            base.UpdateLogic();
        }
    }

    /// <summary>One steering step: a lost target is replaced by the nearest enemy, then the direction blends toward it.</summary>
    public virtual void Follow()
    {
        var range = SkillObjectSteps.Cells(skillLevelVo.ShotRange);
        if (IsLost(range))
        {
            followTarget = BattleUtil.FindEnemy(caster, logicPosition, range, LeftOut);
        }

        SteerToTarget();
    }

    /// <summary>The actor the search leaves out; none here.</summary>
    protected virtual ActorBase? LeftOut => null;

    protected bool IsLost(Fix64 range) =>
        followTarget == null || followTarget.battleData.isDead || FixVector2.Distance(followTarget.logicPosition, logicPosition) > range;

    /// <summary>direct = Lerp(normalized(direct), normalized(target - position), 0.2 x TrackValue / 1000), not normalized again.</summary>
    protected void SteerToTarget()
    {
        if (followTarget == null)
        {
            return;
        }

        var d = (followTarget.logicPosition - logicPosition).normalized;
        direct = FixVector2.Lerp(direct.normalized, d, TrackUnit * SkillObjectSteps.PerMille(skillLevelVo.TrackValue));
    }

    protected override void WriteCastState(RunStateWriter writer) => writer.Add("followTarget", RunStateWriter.IndexOf(followTarget));
}

/// <summary>A homing ball whose hit sends a new ball on to another actor, up to two times; it touches actors only.</summary>
public sealed class Cast_Follow_Bouncy : Cast_Follow_Normal
{
    /// <summary>Bounces left plus one.</summary>
    public uint level = 3;

    /// <summary>The actor this ball must not touch or chase.</summary>
    public ActorBase? damageActor;

    /// <summary>The actor this ball hit.</summary>
    public ActorBase? actorObject;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        level = 3;
        damageActor = null;
        actorObject = null;
    }

    public override void ColliderEnter(Collider2DBase other)
    {
        if (other.logicObject is ActorBase actor && actor != damageActor)
        {
            Shoot(other);
        }
    }

    protected override ActorBase? LeftOut => damageActor;

    public override void TargetDamage(ActorBase target)
    {
        actorObject = target;
        BouncyBall();
        base.TargetDamage(target);
    }

    /// <summary>The next ball of the chain, aimed from the caster toward the first actor of the caster's damage list.</summary>
    public void BouncyBall()
    {
        if (level < 2)
        {
            return;
        }

        level--;
        var ball = Cast_Base.Make<Cast_Follow_Bouncy>();
        var list = BattleUtil.DamageList(caster, skillLevelVo, caster.logicPosition, SkillObjectSteps.Cells(skillLevelVo.ShotRange));
        list.Remove(caster);
        if (list.Count > 0)
        {
            ball.followTarget = list[0];
        }

        if (ball.followTarget != null)
        {
            direct = ball.followTarget.logicPosition - caster.logicPosition;
        }

        ball.level = level;
        ball.damageActor = actorObject;
        ball.SetData(caster, skillLevelVo, actorObject!.logicPosition, direct, Fix64.Zero);
    }

    /// <summary>A heal of AddHp per-mille of the caster's maximum, only while the hit actor is within DamageRange of the caster.</summary>
    public override void AddHp()
    {
        if (actorObject == null || caster == null)
        {
            return;
        }

        if (FixVector2.Distance(actorObject.logicPosition, caster.logicPosition) < SkillObjectSteps.Cells(skillLevelVo.DamageRange))
        {
            caster.AddHp(BattleNumbers.Whole(SkillObjectSteps.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(caster.battleData.maxHp)));
        }
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        base.WriteCastState(writer);
        writer.Add("level", level);
        writer.Add("damageActor", RunStateWriter.IndexOf(damageActor));
        writer.Add("actorObject", RunStateWriter.IndexOf(actorObject));
    }
}

/// <summary>A ball homing on one fixed actor; its blast lands SkillValue2 ms after the ball ends, where it ended.</summary>
/// <remarks>A ball that ends without a contact that sets the blast point (target lost, flight over, wall) blasts
/// where it ended; the blast comes once per ball, however many endings reach it in one update.</remarks>
public sealed class Cast_Follow_Delay : Cast_Follow_Normal
{
    public FixVector2 endPos;
    public bool isEnd;
    private bool hasEndPos;

    // The blast step, kept for every life of the ball.
    private ActionCallback? blast;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        endPos = FixVector2.Zero;
        isEnd = false;
        hasEndPos = false;
    }

    public override void Follow()
    {
        if (isEnd)
        {
            return;
        }

        if (IsLost(SkillObjectSteps.Cells(skillLevelVo.ShotRange)))
        {
            Kill();
        }

        SteerToTarget();
    }

    public override void ColliderEnter(Collider2DBase other)
    {
        var o = other.logicObject;
        if (o == null || !LayerUtil.IsDamageLayer(o.layer))
        {
            return;
        }

        isEnd = true;
        if (o is ActorBase actor)
        {
            if (!BattleUtil.CanDamage(caster, actor, skillLevelVo))
            {
                return;
            }

            SetEndPos();
        }
        else if (o is SceneItemBase item)
        {
            SetEndPos();
            item.Break();
        }

        FloorReaction();
        Kill();
    }

    private void SetEndPos()
    {
        endPos = logicPosition;
        hasEndPos = true;
    }

    protected override void OnKill()
    {
        if (!hasEndPos)
        {
            SetEndPos();
        }

        ShowEffect(skillLevelVo.HitEffect, endPos);
        DelayAfterEnd(SkillObjectSteps.Seconds(skillLevelVo.SkillValue2), blast ??= BlastStep);
        base.OnKill();
    }

    private void BlastStep()
    {
        Blast();
        StepRan();
    }

    /// <summary>The delayed blast: the caster's heal, the sub-effect, every damageable actor near the end point, first to last.</summary>
    private void Blast()
    {
        base.AddHp();
        ShowEffect(skillLevelVo.SubEffect, endPos);
        SkillObjectSteps.AreaHit(this, endPos, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.FirstToLast, Push.Toward(direct), addPower);
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        base.WriteCastState(writer);
        writer.Add("endPos", endPos);
        writer.Add("isEnd", isEnd);
        writer.Add("hasEndPos", hasEndPos);
    }
}

/// <summary>The repeated direct hit of the multi projectiles: SkillValue2 hits (at least one), Interval ms apart, on
/// the global timers, so the series outlives the projectile (which is held out of its pool until the series is over).</summary>
/// <remarks>Kept with its projectile for every life: one series at a time runs on these fields and a kept callback;
/// a second one started alongside (only through <c>DamageTarget</c>) carries its own state in a closure. Each hit arms
/// exactly the one timer the series always had, so the timers run in the same order either way.</remarks>
internal sealed class RepeatedHit(Cast_Base ball)
{
    private ActorBase? target;
    private uint left;
    private bool due;
    private ActionCallback? next;

    public void Start(ActorBase target)
    {
        var n = ball.skillLevelVo.SkillValue2;
        DamageTarget(target, n <= 1 ? 1 : n);
    }

    public void DamageTarget(ActorBase? target, uint count)
    {
        if (count == 0 || target == null)
        {
            return;
        }

        ball.AddHp();
        if (Game.Skills.SkillManager.Drawing && !string.IsNullOrEmpty(ball.skillLevelVo.HitEffect))
        {
            Game.Skills.SkillManager.ShowEffect(ball.skillLevelVo.HitEffect, target.logicPosition, Fix64.FromSingle(SkillSubBase.EffectSeconds));
        }

        target.ReduceHp(ball.caster, ball.skillLevelVo, FixVector2.Zero, ball.addPower);
        var interval = SkillObjectSteps.Seconds(ball.skillLevelVo.Interval);
        if (due)
        {
            ball.DelayAfterEnd(interval, () =>
            {
                DamageTarget(target, count - 1);
                ball.StepRan();
            });
            return;
        }

        this.target = target;
        left = count - 1;
        due = true;
        ball.DelayAfterEnd(interval, next ??= Next);
    }

    /// <summary>Back to no series (the projectile's next life; none is due by then).</summary>
    public void Clear()
    {
        target = null;
        left = 0;
        due = false;
    }

    private void Next()
    {
        var t = target;
        target = null;
        due = false;
        DamageTarget(t, left);
        ball.StepRan();
    }
}

/// <summary>A homing projectile whose direct hit repeats.</summary>
public sealed class Cast_Follow_Multi : Cast_Follow_Normal
{
    private RepeatedHit? hits;

    private RepeatedHit Hits => hits ??= new RepeatedHit(this);

    protected override void ReviveCast()
    {
        base.ReviveCast();
        hits?.Clear();
    }

    public override void TargetDamage(ActorBase target) => Hits.Start(target);

    public void DamageTarget(ActorBase target, uint count) => Hits.DamageTarget(target, count);
}

/// <summary>A straight projectile whose direct hit repeats.</summary>
public sealed class Cast_Line_Multi : Cast_Base
{
    private RepeatedHit? hits;

    private RepeatedHit Hits => hits ??= new RepeatedHit(this);

    protected override void ReviveCast()
    {
        base.ReviveCast();
        hits?.Clear();
    }

    public override void TargetDamage(ActorBase target) => Hits.Start(target);

    public void DamageTarget(ActorBase target, uint count) => Hits.DamageTarget(target, count);
}
