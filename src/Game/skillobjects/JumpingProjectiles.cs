using Game.Battle;

namespace Game.SkillObjects;

// Projectiles thrown in the lobbed arc instead of flying straight: their contact circle is off from the start, so
// nothing touches them and no wall stops them, and their frame step is empty (no straight motion, no expiry). A
// projectile removed in flight neither explodes nor leaves a pool.

/// <summary>The arc of the thrown projectiles: forward fractions 0.5 and 0.7, lifts 0.5 and 0.7 (doubles).</summary>
public abstract class Cast_Jump : Cast_Base
{
    private static readonly Fix64 A1 = Fix64.FromDouble(0.5);
    private static readonly Fix64 A2 = Fix64.FromDouble(0.7);
    private static readonly FixVector2 L1 = new(Fix64.Zero, Fix64.FromDouble(0.5));
    private static readonly FixVector2 L2 = new(Fix64.Zero, Fix64.FromDouble(0.7));

    /// <summary>The straight set-up, then the contact circle off.</summary>
    protected void StartThrown(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        m_collider2DBase!.enable = false;
    }

    protected void Throw(FixVector2 p0, FixVector2 p3, ActionCallback landing) =>
        SkillObjectSteps.LobbedFlight(this, p0, p3, A1, L1, A2, L2, SkillObjectSteps.Seconds(skillLevelVo.FlyTime), landing);

    /// <summary>The throw's reach: ShotRange / 1000 cells along the given vector.</summary>
    protected FixVector2 Reach(FixVector2 along) => along * SkillObjectSteps.PerMille(skillLevelVo.ShotRange) * MapManager.textSize;

    public override void UpdateLogic()
    {
    }
}

/// <summary>Lands ShotRange along its direction and explodes with its charge.</summary>
public sealed class Cast_Jump_Bomb : Cast_Jump
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        StartThrown(caster, skillLevelVo, originPos, direct, addPower);
        Throw(originPos, originPos + Reach(direct.normalized), () =>
        {
            RangeDamage(null);
            Kill();
        });
    }
}

/// <summary>Lands ShotRange along its (not normalized) direction plus a random offset of up to SkillValue2 per-mille
/// of a cell, x drawn before y.</summary>
public sealed class Cast_Jump_Random_Bomb : Cast_Jump
{
    public Engine.Node? shadow;
    public Engine.Node? targetObj;
    public FixVector2 targetPos;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        shadow = null;
        targetObj = null;
        targetPos = FixVector2.Zero;
    }

    public void SetData2(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower, bool showPreEffect)
    {
        StartThrown(caster, skillLevelVo, originPos, direct, addPower);
        var b = originPos + Reach(direct);
        var spread = SkillObjectSteps.PerMille(skillLevelVo.SkillValue2);
        var ox = SRandom.Range(-spread, spread) * MapManager.textSize;
        var oy = SRandom.Range(-spread, spread) * MapManager.textSize;
        targetPos = b + new FixVector2(ox, oy);
        LoadDrawn(skillLevelVo.MissEffect, originPos, node => shadow = node);
        if (showPreEffect)
        {
            LoadDrawn(skillLevelVo.PreEffect, targetPos, node => targetObj = node);
        }

        Throw(originPos, targetPos, () =>
        {
            RangeDamage(null);
            Engine.EngineHost.Destroy(shadow);
            Engine.EngineHost.Destroy(targetObj);
            Kill();
        });
    }

    /// <summary>Drawing only: the shadow runs on the ground line from the start to the landing point under the projectile.</summary>
    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        if (shadow == null || shadow.IsDestroyed)
        {
            return;
        }

        var x = logicPosition.x;
        var y = originPos.x != targetPos.x
            ? ((originPos.y - targetPos.y) * (x - originPos.x) / (originPos.x - targetPos.x)) + originPos.y
            : logicPosition.y;
        shadow.LocalPosition = new System.Numerics.Vector3((float)x, (float)y, 0f);
    }

    protected override void OnKill()
    {
        base.OnKill();
        Engine.EngineHost.Destroy(shadow);
        Engine.EngineHost.Destroy(targetObj);
    }

    protected override void WriteCastState(RunStateWriter writer) => writer.Add("targetPos", targetPos);
}

/// <summary>Thrown from the caster's hand to ShotRange along its direction; leaves a pool where it lands.</summary>
public sealed class Cast_Jump_Random_Pond : Cast_Jump
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        StartThrown(caster, skillLevelVo, originPos, direct, addPower);
        Throw(caster.attackPos, logicPosition + Reach(direct.normalized), () =>
        {
            Kill();
            Pooled<PondArea>().SetData(caster, skillLevelVo, logicPosition, FixVector2.Zero, addPower);
        });
    }
}
