using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A bomb thrown in an arc to a point, exploding where it lands; it has no contact shape, so nothing stops it.</summary>
/// <remarks>A bomb removed in flight never lands: the flight is on its own timers.</remarks>
public sealed class JumpBomb : SkillSubBase
{
    private static readonly Fix64 A1 = 0.3;
    private static readonly Fix64 A2 = 0.6;
    private static readonly FixVector2 Lift = FixVector2.Up * (Fix64)0.5;

    public Engine.Node? shadow;
    public FixVector2 targetPos;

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

    /// <summary>Drawing only: the ground shadow.</summary>
    public override void LoadAssets() => LoadDrawn(skillLevelVo.MissEffect, logicPosition, node => shadow = node);

    public void Shoot(FixVector2 pos, Fix64 flyTime)
    {
        targetPos = pos;
        SkillObjectSteps.LobbedFlight(this, originPos, pos, A1, Lift, A2, Lift, flyTime, () =>
        {
            RangeDamage();
            ShowEffect(skillLevelVo.SubEffect, logicPosition);
            Kill();
        });
    }

    /// <summary>Every damageable actor within DamageRange, last to first, pushed away; the bomb's charge is not used.</summary>
    public void RangeDamage() =>
        SkillObjectSteps.AreaHit(this, logicPosition, SkillObjectSteps.Cells(skillLevelVo.DamageRange), WalkOrder.LastToFirst, Push.AwayFromCentre, Fix64.Zero);

    /// <summary>Drawing only: the shadow on the ground line from the start to the target under the bomb.</summary>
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

    protected override void OnKill()
    {
        base.OnKill();
        Engine.EngineHost.Destroy(shadow);
    }

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("targetPos", targetPos);
}
