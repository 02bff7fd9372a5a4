using Game.Battle;

namespace Game.SkillObjects;

// Bombs thrown in an arc to a point. They have no contact shape, so nothing stops or hits them in flight; the flight
// is on their own timers, so a bomb removed in flight or on its fuse never lands or explodes.

/// <summary>What the thrown bombs with a ground shadow share: the shadow, the landing point, the explosion rule.</summary>
public abstract class ShadowBomb : SkillSubBase
{
    /// <summary>The arc of the plain throw: forward fractions 0.3 and 0.6, both lifted 0.5 (doubles).</summary>
    internal static readonly Fix64 ThrowA1 = Fix64.FromDouble(0.3);
    internal static readonly Fix64 ThrowA2 = Fix64.FromDouble(0.6);
    internal static readonly FixVector2 ThrowLift = FixVector2.Up * Fix64.FromDouble(0.5);

    public Engine.Node? shadow;
    public FixVector2 targetPos;

    // Drawing only: where the loaded shadow goes, made once for every life of the bomb.
    private Action<Engine.Node>? placeShadow;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        shadow = null;
        targetPos = FixVector2.Zero;
    }

    /// <summary>Drawing only: the ground shadow from the MissEffect.</summary>
    public override void LoadAssets() => LoadDrawn(skillLevelVo.MissEffect, logicPosition, placeShadow ??= node => shadow = node);

    /// <summary>The plain throw from the origin to the point.</summary>
    protected void Throw(FixVector2 pos, Fix64 flyTime, ActionCallback landing)
    {
        targetPos = pos;
        SkillObjectSteps.LobbedFlight(this, originPos, pos, ThrowA1, ThrowLift, ThrowA2, ThrowLift, flyTime, landing);
    }

    /// <summary>Every damageable actor within DamageRange, last to first, pushed away; the bomb's charge is not used.</summary>
    public void RangeDamage() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero);

    /// <summary>Drawing only: the shadow on the ground line from the start to the target under the bomb (singles).</summary>
    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        if (shadow == null || shadow.IsDestroyed)
        {
            return;
        }

        var x = (float)logicPosition.x;
        float ox = (float)originPos.x, oy = (float)originPos.y, tx = (float)targetPos.x, ty = (float)targetPos.y;
        var y = ox != tx ? oy + ((oy - ty) * (x - ox) / (ox - tx)) : (float)logicPosition.y;
        shadow.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
    }

    protected void DestroyShadow()
    {
        Engine.EngineHost.Destroy(shadow);
        shadow = null;
    }

    protected override void OnKill()
    {
        base.OnKill();
        DestroyShadow();
    }

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("targetPos", targetPos);
}

/// <summary>Explodes where it lands.</summary>
public sealed class JumpBomb : ShadowBomb
{
    /// <summary>A monster's bomb starts its arc at the monster wherever the creator placed it.</summary>
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets();
        if (caster.isAI)
        {
            this.originPos = caster.logicPosition;
        }

        LoadAssets(skillLevelVo.MainEffect);
    }

    // The landing, made once for every life of the bomb.
    private ActionCallback? land;

    public void Shoot(FixVector2 pos, Fix64 flyTime) => Throw(pos, flyTime, land ??= Land);

    private void Land()
    {
        RangeDamage();
        ShowEffect(skillLevelVo.SubEffect, logicPosition);
        Kill();
    }
}

/// <summary>Explodes, then hops on with a shorter, lower, quicker arc, until its hops are used up.</summary>
/// <remarks>Each hop's ratio count / max is a fixed-point quotient computed anew.</remarks>
public sealed class JumpMultBomb : ShadowBomb
{
    private static readonly Fix64 A1 = Fix64.FromDouble(0.5);
    private static readonly Fix64 A2 = Fix64.FromDouble(0.7);
    private static readonly FixVector2 L1 = FixVector2.Up * Fix64.FromDouble(0.5);
    private static readonly FixVector2 L2 = FixVector2.Up * Fix64.FromDouble(0.7);

    public int count;
    public int max;

    // The landing, made once for every life of the bomb.
    private ActionCallback? land;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        count = 0;
        max = 0;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets();
        LoadAssets(skillLevelVo.MainEffect);
    }

    public void Shoot(FixVector2 originPos, FixVector2 targetPos, int max, int count)
    {
        this.targetPos = targetPos;
        this.originPos = originPos;
        direct = targetPos - originPos;
        this.max = max;
        this.count = count;
        var s = (Fix64)count / (Fix64)max;
        SkillObjectSteps.LobbedFlight(this, originPos, targetPos, A1, L1 * s, A2, L2 * s, SkillObjectSteps.Seconds(skillLevelVo.FlyTime) * s, land ??= Land);
    }

    private void Land()
    {
        RangeDamage();
        ShowEffect(skillLevelVo.SubEffect, logicPosition);
        count--;
        if (count < 1)
        {
            Kill();
            return;
        }

        var landing = logicPosition;
        Shoot(landing, landing + (direct * ((Fix64)count / (Fix64)max)), max, count);
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        base.WriteObjectState(writer);
        writer.Add("count", count);
        writer.Add("max", max);
    }
}

/// <summary>Lands, lies as a fuse and explodes SkillValue2 ms later.</summary>
public sealed class JumpTimerBomb : ShadowBomb
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets();
        LoadAssets(skillLevelVo.MainEffect);
    }

    // The landing and the fuse's end, made once for every life of the bomb.
    private ActionCallback? land;
    private ActionCallback? explode;

    public void Shoot(FixVector2 pos) => Throw(pos, SkillObjectSteps.Seconds(skillLevelVo.FlyTime), land ??= Land);

    private void Land()
    {
        DestroyShadow();
        LoadAssets(skillLevelVo.HitEffect);
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.SkillValue2), explode ??= Explode);
    }

    private void Explode()
    {
        ShowEffect(skillLevelVo.SubEffect, logicPosition);
        RangeDamage();
        Kill();
    }
}

/// <summary>A thrown egg from which a monster hatches where it lands: SkillValue1 when <see cref="skillType"/> is 1,
/// else SkillValue2.</summary>
public sealed class JumpBombMonster : SkillSubBase
{
    public int skillType;
    public FixVector2 targetPos;

    /// <summary>The flying egg (drawing only), moved onto the logic position in logic steps.</summary>
    public Engine.Node? mainEffect;

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadMainEffect();
    }

    public void LoadMainEffect() => LoadDrawn(skillLevelVo.MainEffect, caster.attackPos, node => mainEffect = node);

    public override void UpdateLogic()
    {
        if (mainEffect is { IsDestroyed: false })
        {
            mainEffect.LocalPosition = new System.Numerics.Vector3((float)logicPosition.x, (float)logicPosition.y, 0f);
        }
    }

    public void Shoot(FixVector2 pos, Fix64 flyTime)
    {
        targetPos = pos;
        SkillObjectSteps.LobbedFlight(this, originPos, pos, ShadowBomb.ThrowA1, ShadowBomb.ThrowLift, ShadowBomb.ThrowA2, ShadowBomb.ThrowLift, flyTime, CreatMonster);
    }

    public void CreatMonster()
    {
        var data = caster.battleData;
        ActorFactory.CreateActor(skillType == 1 ? skillLevelVo.SkillValue1 : skillLevelVo.SkillValue2, logicPosition, data.campType, data.mapRoom, caster, Fix64.Zero);
        ShowEffect(skillLevelVo.SubEffect, logicPosition);
        Kill();
    }

    protected override void OnKill()
    {
        base.OnKill();
        Engine.EngineHost.Destroy(mainEffect);
        mainEffect = null;
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("skillType", skillType);
        writer.Add("targetPos", targetPos);
    }
}
