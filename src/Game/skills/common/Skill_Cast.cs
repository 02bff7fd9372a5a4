using Game.Battle;
using Game.SkillObjects;

namespace Game.Skills;

/// <summary>The directions the projectile casts fire in: fans around the aim and single random spreads.</summary>
/// <remarks>The spread takes its draws from the shared stream in a fixed order: the angle (only when the half range
/// has a whole part), then the side.</remarks>
public static class CastVolley
{
    /// <summary>n directions k × step degrees from w, k from ceil(−n/2) while below ceil(n/2): an even fan has one
    /// more on the clockwise side.</summary>
    /// <remarks>Each direction is worked out as the walk reaches it; the walk is a value, so a volley makes no garbage.</remarks>
    public static FanDirections Fan(FixVector2 w, uint n, Fix64 stepDegrees) => new(w, n, stepDegrees);

    /// <summary>The directions of one fan, for <c>foreach</c>.</summary>
    public readonly struct FanDirections(FixVector2 w, uint n, Fix64 stepDegrees)
    {
        public Enumerator GetEnumerator()
        {
            Fix64 count = (long)n;
            return new Enumerator(w, stepDegrees, Fix64.Ceiling(-count / 2) - Fix64.One, Fix64.Ceiling(count / 2));
        }

        /// <summary>The walk over k.</summary>
        public struct Enumerator(FixVector2 w, Fix64 stepDegrees, Fix64 before, Fix64 end)
        {
            private Fix64 k = before;

            public readonly FixVector2 Current => SkillObjectSteps.Turn(w, k * stepDegrees);

            public bool MoveNext()
            {
                k += Fix64.One;
                return k < end;
            }
        }
    }

    /// <summary>A unit direction a random whole number of degrees in [0, Angle / 2) off the aim, on a random side;
    /// its x takes the sign of the aim's (a vertical aim counts as pointing left).</summary>
    /// <param name="clamp">Keeps ny within [−1, 1]; unclamped, a root past 1 gives nx 0 (the square root of a negative).</param>
    public static FixVector2 Spread(FixVector2 attackDirect, uint angle, bool clamp)
    {
        var half = BattleNumbers.PerMille(angle);
        var a = Fix64.Zero;
        if (half != Fix64.Zero)
        {
            a = SRandom.Range(0, (int)(long)(half / 2), "spread angle");
        }

        var u = attackDirect.normalized;
        var (x, y) = (u.x, u.y);
        var c = Fix64.Cos(Fix64.Pi * a / 180);
        var four = (Fix64)4;
        var d = (four * y * y * c * c) - (four * ((x * x) + (y * y)) * ((c * c) - (x * x)));
        if (d < Fix64.Zero)
        {
            d = Fix64.Zero;
        }

        var r = SRandom.Range(0, 10000, "spread side");
        var twoYC = 2 * y * c;
        var root = r > 5000 ? twoYC + Fix64.Sqrt(d) : twoYC - Fix64.Sqrt(d);
        var ny = root / 2 * ((x * x) + (y * y));
        if (clamp)
        {
            ny = MathUtil.Min(Fix64.One, MathUtil.Max(-Fix64.One, ny));
        }

        var nx = Fix64.Sqrt(Fix64.One - (ny * ny));
        return new FixVector2(attackDirect.x > Fix64.Zero ? nx : -nx, ny);
    }
}

/// <summary>Charge and release: on release a fan of projectiles around the aim, stronger with the charge.</summary>
public class Skill_Cast_Capacity : SkillBaseCapacity
{
    /// <summary>The cast effect's step ahead of the attack point (double 0.04).</summary>
    protected static readonly Fix64 EffectStep = Fix64.FromDouble(0.04);

    /// <summary>The projectiles' step ahead of the attack point (double 0.1).</summary>
    protected static readonly Fix64 BallStep = Fix64.FromDouble(0.1);

    /// <summary>The single-precision steps some volleys use.</summary>
    protected static readonly Fix64 EffectStepSingle = Fix64.FromSingle(0.04f);

    protected static readonly Fix64 BallStepSingle = Fix64.FromSingle(0.1f);

    /// <summary>No sound at creation: the volley sounds.</summary>
    public override void PlayAudio()
    {
    }

    /// <summary>Aims from the attack point rather than the caster's position.</summary>
    public override void AutoLockTarget() => AutoLockFrom(true, true);

    public override void CastOver()
    {
        base.CastOver();
        var from = Caster;
        if (!from.isAI)
        {
            ExecuteAttack();
        }
        else
        {
            DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime + skillLevelVo.EventTime), ExecuteAttackCallback);
        }
    }

    public override void ExecuteAttack()
    {
        var from = Caster;
        if (!(skillLevelVo.SkillSubType == 6 && from.isAI))
        {
            base.PlayAudio();
        }

        var u = attackDirect.normalized;
        ShowCastEffect(from.attackPos + (u * EffectStep));
        FireFan(from, u, ChargePower());
    }

    /// <summary>The fan of SkillValue1 around w, each leaving the attack point a step along its own direction.</summary>
    protected void FireFan(ActorBase from, FixVector2 w, Fix64 power)
    {
        foreach (var d in CastVolley.Fan(w, skillLevelVo.SkillValue1, BattleNumbers.PerMille(skillLevelVo.Angle)))
        {
            SkillUtil.CastBall(from, skillLevelVo, from.attackPos + (d * BallStep), d, power);
        }
    }
}

/// <summary>Charge and release: SkillValue1 projectiles from one point on the aim line, each turned by a random angle.</summary>
public class Skill_Cast_Capacity_Angle : Skill_Cast_Capacity
{
    public override void ExecuteAttack()
    {
        var from = Caster;
        for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
        {
            var d = CastVolley.Spread(attackDirect, skillLevelVo.Angle, true);
            var start = from.attackPos + (attackDirect.normalized * BallStepSingle);
            ShowCastEffect(start);
            SkillUtil.CastBall(from, skillLevelVo, start, d, addPower);
        }
    }
}

/// <summary>Charge and release: SkillValue1 projectiles in random whole-degree directions; a hero's release fires
/// two volleys in one frame.</summary>
public class Skill_Cast_Random : Skill_Cast_Capacity
{
    public override void CastOver()
    {
        base.CastOver();
        ExecuteAttack();
    }

    public override void ExecuteAttack()
    {
        var from = Caster;
        var u = attackDirect.normalized;
        ShowCastEffect(from.attackPos + (u * EffectStepSingle));
        var power = ChargePower();
        for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
        {
            var d = SkillObjectSteps.Turn(u, SRandom.Range(0, 360, "random cast"));
            SkillUtil.CastBall(from, skillLevelVo, from.attackPos + (d * BallStepSingle), d, power);
        }
    }
}

/// <summary>Charge and release: SkillValue2 fans, each aimed at the nearest enemy as seen from a random nearby point;
/// the projectiles still leave the attack point.</summary>
public class Skill_Cast_RandomOriginPos : Skill_Cast_Capacity
{
    public override void ExecuteAttack()
    {
        var from = Caster;
        ShowCastEffect(from.attackPos + (attackDirect.normalized * EffectStep));
        var cell = MapManager.textSize;
        for (var i = 0u; i < skillLevelVo.SkillValue2; i++)
        {
            // A search with no walkable try aims from the caster, not from the world origin.
            var q = MapManager.FindPosByRange(from.logicPosition, 3 * cell, cell, from.logicPosition);
            var enemy = BattleUtil.FindEnemy(from, from.logicPosition, BattleNumbers.PerMille(skillLevelVo.ShotRange) * cell, null);
            if (enemy == null || enemy.isRemove)
            {
                Kill();
                return;
            }

            attackDirect = enemy.logicPosition - q;
            FireFan(from, attackDirect.normalized, ChargePower());
        }
    }
}

/// <summary>Held: one projectile every Interval, turned from the aim by a random angle, never charged.</summary>
public class Skill_Cast_Series : SkillBasePress
{
    private static readonly Fix64 BallStepSingle = Fix64.FromSingle(0.1f);

    /// <summary>How far sub-type 31 scales the aim it shoots along (double 0.4).</summary>
    private static readonly Fix64 AimScale = Fix64.FromDouble(0.4);

    // The timer callbacks, made once for every life of the skill.
    private ActionCallback? ready;
    private ActionCallback? shot;

    private void Ready() => isReady = true;

    public override void PlayAudio()
    {
    }

    public override void StartMagic()
    {
        var from = Caster;
        if (from.isAI)
        {
            from.PlayAnimation(AnimationName.Skill_Attack1_Ready);
            DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime), ready ??= Ready);
        }
        else
        {
            isReady = true;
        }

        LoadAimEffect();
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!isReady || Now <= damageTime)
        {
            return;
        }

        damageTime = Now + BattleNumbers.PerMille(skillLevelVo.Interval);
        var from = Caster;
        if (!from.isAI)
        {
            ExecuteAttack();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.EventTime), shot ??= ExecuteAttack);
    }

    /// <summary>One shot: the sounds, both spread draws (also for sub-type 31, which then shoots along the scaled aim).</summary>
    public void ExecuteAttack()
    {
        var from = Caster;
        base.PlayAudio();
        var direction = CastVolley.Spread(attackDirect, skillLevelVo.Angle, false);
        if (skillLevelVo.SkillSubType == 31)
        {
            direction = endDirect * AimScale;
        }

        var start = from.attackPos + (attackDirect.normalized * BallStepSingle);
        ShowCastEffect(start);
        SkillUtil.CastBall(from, skillLevelVo, start, direction, Fix64.Zero);
    }

    public override void UpdateRenderPosition(float interpolation)
    {
        base.UpdateRenderPosition(interpolation);
        DrawAimEffect(Fix64.FromSingle(interpolation));
    }
}
