using Game.Battle;

namespace Game.Skills;

/// <summary>Steps the skill families share: ranges, the interval gate, area hits and facing.</summary>
/// <remarks>Main thread, inside logic frames. Nothing here draws from the random stream.</remarks>
public static class SkillHits
{
    /// <summary>A record range in thousandths of a cell, as world units.</summary>
    public static Fix64 Cells(uint perMille) => SkillObjectSteps.Cells(perMille);

    /// <summary>Milliseconds as logic seconds.</summary>
    public static Fix64 Seconds(uint ms) => BattleNumbers.PerMille(ms);

    /// <summary>True, with the next tick Interval later, when the clock is strictly past the skill's tick time.</summary>
    public static bool Tick(SkillBase skill) => SkillObjectSteps.IntervalDue(ref skill.damageTime, skill.skillLevelVo.Interval);

    /// <summary>Hits every entry of the damage list around a centre, last to first: the hit effect for 2 s, then the
    /// skill hit with the direction given and no extra power; <paramref name="afterHit"/> runs after each hit.</summary>
    /// <remarks>The list is taken once before the walk.</remarks>
    public static void Area(SkillBase skill, ActorBase caster, FixVector2 centre, Fix64 range, Push push, bool showHit = true,
        Action<ActorBase>? afterHit = null)
    {
        var row = skill.skillLevelVo;
        var list = DamageScratch.RentActors();
        try
        {
            BattleUtil.DamageList(caster, row, centre, range, list);
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var target = list[i];
                if (showHit)
                {
                    SkillManager.ShowEffect(row.HitEffect, target.logicPosition, 2);
                }

                target.ReduceHp(caster, row, push.For(target, centre), Fix64.Zero);
                afterHit?.Invoke(target);
            }
        }
        finally
        {
            DamageScratch.Return(list);
        }
    }

    /// <summary>The damage list around a point in a list of the damage scratch, for a walk that keeps it no further:
    /// the caller hands it back with <c>DamageScratch.Return</c> once the walk is over.</summary>
    public static List<ActorBase> RentDamageList(ActorBase caster, SkillLevelVo row, FixVector2 centre, Fix64 range)
    {
        var list = DamageScratch.RentActors();
        BattleUtil.DamageList(caster, row, centre, range, list);
        return list;
    }

    /// <summary>Turns the actor to face along the direction: right for positive x, left for negative, unchanged for 0.</summary>
    public static void Face(ActorBase actor, FixVector2 direct)
    {
        if (direct.x != Fix64.Zero)
        {
            actor.logicEulerAngles = new FixVector3(actor.logicEulerAngles.x, direct.x > Fix64.Zero ? Fix64.Zero : (Fix64)180, actor.logicEulerAngles.z);
        }
    }

    /// <summary>v turned counter-clockwise by the given degrees about the axis out of the map.</summary>
    public static FixVector2 Turn(FixVector2 v, Fix64 degrees) => SkillObjectSteps.Turn(v, degrees);
}

/// <summary>The cone and sight tests of the breaths: inside when the angle to the direction is under half the
/// row's opening, or exactly on the line; seen when no obstacle lies along the way.</summary>
public static class SkillCone
{
    public static bool Inside(SkillLevelVo row, FixVector2 direct, FixVector2 v) =>
        SkillObjectSteps.InCone(direct, v, BattleNumbers.PerMille(row.Angle));

    public static bool Seen(FixVector2 from, FixVector2 v) => !EPhysics2D.RaycastObstacle(from, v, v.magnitude);

    /// <summary>Works the row's element into the cone's seen cells of the 9 × 9 block around a cell.</summary>
    public static void WorkCells(SkillLevelVo row, FixVector2 g, FixVector2 origin, FixVector2 direct) =>
        SkillObjectSteps.ConeCells(g, origin, direct, SkillHits.Cells(row.ShotRange), BattleNumbers.PerMille(row.Angle), row.Display);

    /// <summary>The same pass for a cone that works its cells every frame, its cells kept while nothing moved.</summary>
    public static void WorkCells(SkillLevelVo row, FixVector2 g, FixVector2 origin, FixVector2 direct, SkillObjectSteps.ConeCellList kept) =>
        SkillObjectSteps.ConeCells(g, origin, direct, SkillHits.Cells(row.ShotRange), BattleNumbers.PerMille(row.Angle), row.Display, kept);
}
