using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A ball that circles its caster at a fixed radius and breaks on the first other actor it touches, or after
/// FlyTime.</summary>
/// <remarks>The orbit is logic: the position is recomputed from the caster's every frame, so the ball keeps its radius
/// while the caster moves.</remarks>
public class RotateBall : SkillSubBase
{
    /// <summary>The contact circle (double 0.05).</summary>
    public static readonly Fix64 BallRadius = Fix64.FromDouble(0.05);

    /// <summary>The orbit radius in cells (the record's name for it).</summary>
    public Fix64 speed;

    /// <summary>Degrees turned so far.</summary>
    public Fix64 angle;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        speed = Fix64.Zero;
        angle = Fix64.Zero;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(BallRadius, Fix64.Zero, Fix64.Zero);
        speed = SkillObjectSteps.PerMille(skillLevelVo.ShotRange);
        var flyTime = SkillObjectSteps.Seconds(skillLevelVo.FlyTime);
        destoryTime = Now + (flyTime * (Fix64.One + addPower));
        LoadAssets(skillLevelVo.MainEffect);
        DelayDo(flyTime, KillCallback);
    }

    /// <summary>The unit direction of the orbit point: the start direction turned by the angle.</summary>
    protected FixVector2 OrbitDirect() => SkillObjectSteps.Turn(StartUnit(), angle);

    /// <summary>The start direction's unit vector, kept while the direction stays (it does for a whole flight); a
    /// function of the direction alone, so a kept one, of this life or an earlier one, is the computed one.</summary>
    private FixVector2 StartUnit()
    {
        if (!startUnitKept || startUnitOf != direct)
        {
            startUnit = direct.normalized;
            startUnitOf = direct;
            startUnitKept = true;
        }

        return startUnit;
    }

    private bool startUnitKept;
    private FixVector2 startUnitOf;
    private FixVector2 startUnit;

    /// <summary>The degrees turned each frame: BulletSpeed / 1000 x 2.</summary>
    protected Fix64 TurnStep => SkillObjectSteps.PerMille(skillLevelVo.BulletSpeed) * 2;

    public override void UpdateLogic()
    {
        logicPosition = caster.logicPosition + (OrbitDirect() * speed * MapManager.textSize);
        angle += TurnStep;
    }

    /// <summary>Any other living, not immune actor: no camp test here, the damage intake decides what a friend takes.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (isRemove || collider2DBase.logicObject is not ActorBase actor || actor == caster
            || actor.battleData.isDead || actor.battleData.isImmune)
        {
            return;
        }

        ShowEffect(skillLevelVo.HitEffect, actor.logicPosition);
        actor.ReduceHp(caster, skillLevelVo, (actor.logicPosition - logicPosition).normalized, Fix64.Zero);
        DamageTarget();
        Kill();
    }

    /// <summary>The burst when the object ends; nothing for the ball.</summary>
    public virtual void DamageTarget()
    {
    }

    protected override void OnKill()
    {
        base.OnKill();
        ShowSubEffect(logicPosition);
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("speed", speed);
        writer.Add("angle", angle);
        WriteOrbitState(writer);
    }

    /// <summary>The fields a kind of orbiting object adds to the run-state hash.</summary>
    protected virtual void WriteOrbitState(RunStateWriter writer)
    {
    }
}

/// <summary>A bird that circles a centre with a drawn radius and lifetime, eases a tenth of the way to its orbit point
/// each frame, and bursts over an area when it ends.</summary>
/// <remarks>Kept: a bird ended by contact bursts twice, once from the contact and once from its removal. Its two draws
/// (radius, then lifetime) come in its set-up, before the spell's offset draws.</remarks>
public sealed class RotateBird : RotateBall
{
    /// <summary>The spread of the drawn radius, cells (double 0.15).</summary>
    public static readonly Fix64 RadiusSpread = Fix64.FromDouble(0.15);

    /// <summary>The spread of the drawn lifetime, seconds (double 0.3).</summary>
    public static readonly Fix64 LifeSpread = Fix64.FromDouble(0.3);

    /// <summary>The share of the way eased each frame (double 0.1).</summary>
    public static readonly Fix64 Ease = Fix64.FromDouble(0.1);

    /// <summary>The radius factor's growth per frame (double 0.01).</summary>
    public static readonly Fix64 FlyStep = Fix64.FromDouble(0.01);

    /// <summary>Shift of the orbit centre, set by the spell after the set-up.</summary>
    public FixVector2 offset;

    /// <summary>The fixed orbit centre, set by the spell before the set-up.</summary>
    public FixVector2 targetPos;

    /// <summary>Growth factor of the radius for SkillSubType 2 (double 0.1 at first).</summary>
    public Fix64 flyValue = Fix64.FromDouble(0.1);

    protected override void ReviveObject()
    {
        base.ReviveObject();
        offset = FixVector2.Zero;
        targetPos = FixVector2.Zero;
        flyValue = Fix64.FromDouble(0.1);
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        speed = SRandom.Range(speed - RadiusSpread, speed + RadiusSpread);
        destoryTime += SRandom.Range(-LifeSpread, LifeSpread);
    }

    public override void UpdateLogic()
    {
        var u = OrbitDirect();
        var subType = skillLevelVo.SkillSubType;
        if (subType is 1 or 2)
        {
            var centre = (skillLevelVo.SkillValue3 != 0 ? caster.logicPosition : targetPos) + offset;
            var reach = u * speed * MapManager.textSize;

            // Near is measured in world units without the cell factor: five times the nominal orbit radius.
            var near = subType == 2 && FixVector2.Distance(logicPosition, caster.logicPosition) < SkillObjectSteps.PerMille(skillLevelVo.ShotRange);
            originPos = centre + (near ? reach * flyValue : reach);
        }

        flyValue += FlyStep;
        logicPosition = FixVector2.Lerp(logicPosition, originPos, Ease);
        angle += TurnStep;
        if (Now > destoryTime)
        {
            Kill();
        }
    }

    /// <summary>Every damageable actor within DamageRange of the bird, last to first, pushed away from it.</summary>
    public override void DamageTarget() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero);

    protected override void OnKill()
    {
        base.OnKill();
        DamageTarget();
    }

    protected override void WriteOrbitState(RunStateWriter writer)
    {
        writer.Add("offset", offset);
        writer.Add("targetPos", targetPos);
        writer.Add("flyValue", flyValue);
    }
}
