using Engine;
using Game.Battle;

namespace Game.Skills;

/// <summary>An instant skill that does all its work when it starts and ends itself in the same step, so it has
/// left the run when the factory call returns.</summary>
/// <remarks>Main thread, inside one logic frame. Draws come from the shared stream in the order each class states,
/// the draws of the objects it creates included.</remarks>
public abstract class Skill_Immediate_OneShot : SkillBase
{
    /// <summary>The offset of a projectile's start along its direction (double 0.1).</summary>
    protected static readonly Fix64 StartOffset = Fix64.FromDouble(0.1);

    /// <summary>The same offset for the bouncing and random projectiles (single 0.1).</summary>
    protected static readonly Fix64 StartOffsetSingle = Fix64.FromSingle(0.1f);

    public sealed override void StartMagic()
    {
        Act(Caster);
        Kill();
    }

    /// <summary>The class's work.</summary>
    protected abstract void Act(ActorBase from);

    /// <summary>A chance per ten thousand: one draw, true when it falls strictly below.</summary>
    protected static bool Chance(uint perTenThousand, string tag) => SRandom.Range(0, 10000, tag) < perTenThousand;

    /// <summary>The hit effect for 2 s, then the skill hit without extra power.</summary>
    protected void Hit(ActorBase from, ActorBase target, FixVector2 direct)
    {
        SkillManager.ShowEffect(skillLevelVo.HitEffect, target.logicPosition, 2);
        target.ReduceHp(from, skillLevelVo, direct, Fix64.Zero);
    }

    /// <summary>An effect at a point for 2 s, its particles stretched to the length and turned to the segment.</summary>
    protected void ShowStretched(FixVector2 at, FixVector2 segment, float size)
    {
        if (SkillManager.Drawing)
        {
            ShowStretchedNow(at, segment, size);
        }
    }

    // Apart from the check above, so that with drawing off no closure is made.
    private void ShowStretchedNow(FixVector2 at, FixVector2 segment, float size)
    {
        var rotation = GroundAngle(segment) * 0.0174533f;
        SkillManager.ShowEffectThen(skillLevelVo.MainEffect, at, 2f, effect =>
        {
            foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(true))
            {
                particles.StartSize = size;
                particles.StartRotation = rotation;
            }
        });
    }
}

/// <summary>With a chance, a random number of shards burst out of the caster.</summary>
public sealed class Skill_Immediate_Burst : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        if (!Chance(skillLevelVo.SkillValue3, "burst chance"))
        {
            return;
        }

        var n = SRandom.Range((int)skillLevelVo.SkillValue1, (int)skillLevelVo.SkillValue2, "burst count");
        for (var i = 0; i < n; i++)
        {
            SkillSubBase.Pooled<Burst>().SetData(from, skillLevelVo, from.logicPosition, FixVector2.Zero, Fix64.Zero);
        }
    }
}

/// <summary>With a chance, the skill's buffs land on up to <c>SkillValue1</c> random targets near the caster.</summary>
public sealed class Skill_Immediate_Petrified : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, SkillHits.Cells(skillLevelVo.DamageRange));
        if (!Chance(skillLevelVo.SkillValue2, "petrified chance") || skillLevelVo.SkillValue1 == 0)
        {
            DamageScratch.Return(list);
            return;
        }

        var picked = 0;
        for (var i = 0u; i < skillLevelVo.SkillValue1 && list.Count > 0; i++)
        {
            var k = SRandom.Range(0, list.Count, "petrified pick");
            list[k].AddBuff(from, skillLevelVo);
            list.RemoveAt(k);
            picked++;
        }

        DamageScratch.Return(list);

        if (picked > 0)
        {
            SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        }
    }
}

/// <summary>A fan of straight projectiles that starts straight up and turns in steps of <c>Angle</c> / 1000 degrees.</summary>
public sealed class Skill_Immediate_Cast_Line : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        var step = BattleNumbers.Of(skillLevelVo.Angle) / 1000;
        for (var i = 0; i < skillLevelVo.SkillValue1; i++)
        {
            var d = (EQuaternion.AngleAxis((Fix64)i * step, FixVector3.Forward) * FixVector3.Up).ToFixVector2();
            Cast_Base.Make().SetData(from, skillLevelVo, from.logicPosition + (d.normalized * StartOffset), d, Fix64.Zero);
        }
    }
}

/// <summary>With a chance, homing bouncing balls, each at a different random target in reach.</summary>
public sealed class Skill_Immediate_Cast_Bouncy : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        if (!Chance(skillLevelVo.SkillValue4, "bouncy chance"))
        {
            return;
        }

        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, SkillHits.Cells(skillLevelVo.ShotRange));
        for (var i = 0u; i < skillLevelVo.SkillValue1 && list.Count > 0; i++)
        {
            var k = SRandom.Range(0, list.Count, "bouncy pick");
            var target = list[k];
            var d = target.logicPosition - from.logicPosition;
            var ball = Cast_Base.Make<Cast_Follow_Bouncy>();
            ball.level = skillLevelVo.SkillValue2;
            ball.followTarget = target;
            ball.SetData(from, skillLevelVo, from.attackPos + (d * StartOffsetSingle), d, Fix64.Zero);
            list.RemoveAt(k);
        }

        DamageScratch.Return(list);
    }
}

/// <summary>One blast around the caster that hits every target and pushes it away, without hit effects.</summary>
public sealed class Skill_Immediate_WaterExplosion : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        SkillHits.Area(this, from, from.logicPosition, SkillHits.Cells(skillLevelVo.DamageRange), Push.AwayFromCentre, showHit: false);
    }
}

/// <summary>A random number of dizzying projectiles in random directions (x then y drawn in thousandths).</summary>
public sealed class Skill_Immediate_Cast_Line_Rand : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        var n = SRandom.Range((int)skillLevelVo.SkillValue1, (int)skillLevelVo.SkillValue2, "random line count");
        for (var i = 0; i < n; i++)
        {
            var x = SRandom.Range(-Fix64.One, Fix64.One);
            var y = SRandom.Range(-Fix64.One, Fix64.One);
            var d = new FixVector2(x, y);
            Cast_Base.Make<Cast_Line_Dizzy>().SetData(from, skillLevelVo, from.logicPosition + (d.normalized * StartOffsetSingle), d, Fix64.Zero);
        }
    }
}

/// <summary>Chain lightning from the caster through up to <c>SkillValue1</c> targets, each the nearest not yet in the
/// chain within reach of the one before; every link is struck once, in chain order.</summary>
public sealed class Skill_Immediate_ElectricChain : Skill_Immediate_OneShot
{
    /// <summary>The length one chain effect covers at size 1 (single 0.8).</summary>
    private const float EffectLength = 0.8f;

    protected override void Act(ActorBase from)
    {
        var chain = DamageScratch.RentActors();
        var link = from;
        var remaining = skillLevelVo.SkillValue1;
        var range = SkillHits.Cells(skillLevelVo.DamageRange);
        while (remaining > 0)
        {
            var list = SkillHits.RentDamageList(from, skillLevelVo, link.logicPosition, range);
            ActorBase? best = null;
            var bestDistance = Fix64.MaxValue;
            foreach (var candidate in list)
            {
                if (chain.Contains(candidate))
                {
                    continue;
                }

                var distance = FixVector2.Distance(candidate.logicPosition, link.logicPosition);
                if (best == null || distance < bestDistance)
                {
                    (best, bestDistance) = (candidate, distance);
                }
            }

            DamageScratch.Return(list);
            if (best == null)
            {
                break;
            }

            chain.Add(best);
            if (remaining < 2)
            {
                break;
            }

            remaining--;
            link = best;
        }

        if (chain.Count == 0)
        {
            DamageScratch.Return(chain);
            return;
        }

        chain.Insert(0, from);
        for (var i = 1; i < chain.Count; i++)
        {
            var (a, b) = (chain[i - 1].logicPosition, chain[i].logicPosition);
            ShowStretched(a, b - a, (float)(b - a).magnitude / EffectLength * 1.8f);
            Hit(from, chain[i], FixVector2.Zero);
        }

        DamageScratch.Return(chain);
    }
}

/// <summary>Balls orbiting the caster, spread around the aim in steps of <c>Angle</c> / 1000 degrees.</summary>
public sealed class Skill_Immediate_RotateBall : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        var step = BattleNumbers.Of(skillLevelVo.Angle) / 1000;
        var aim = attackDirect.ToFixVector3().normalized;
        var reach = SkillHits.Cells(skillLevelVo.ShotRange);
        for (var i = 0; i < skillLevelVo.SkillValue1; i++)
        {
            var d = (EQuaternion.AngleAxis((Fix64)i * step, FixVector3.Forward) * aim).ToFixVector2();
            SkillSubBase.Pooled<RotateBall>().SetData(from, skillLevelVo, from.logicPosition + (d * reach), d, Fix64.Zero);
        }
    }
}

/// <summary>Mines on random walkable spots near the caster, one search a mine; a search that finds nothing lays the
/// mine at the caster's position.</summary>
public sealed class Skill_Immediate_Mine : Skill_Immediate_OneShot
{
    /// <summary>The search's minimum, in cells (double 2.5; the search does not use it).</summary>
    private static readonly Fix64 MinCells = Fix64.FromDouble(2.5);

    protected override void Act(ActorBase from)
    {
        for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
        {
            var at = MapManager.FindPosByRange(from.logicPosition, SkillHits.Cells(skillLevelVo.ShotRange), MapManager.textSize * MinCells, from.logicPosition);
            SkillSubBase.Pooled<Mine>().SetData(from, skillLevelVo, at, FixVector2.Zero, Fix64.Zero);
        }
    }
}

/// <summary>Lightning from the caster to up to <c>SkillValue1</c> random targets; with fewer candidates all are
/// struck and nothing is drawn.</summary>
public sealed class Skill_Immediate_RangeLighting : Skill_Immediate_OneShot
{
    protected override void Act(ActorBase from)
    {
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, SkillHits.Cells(skillLevelVo.ShotRange));
        List<ActorBase> targets;
        if (list.Count < skillLevelVo.SkillValue1)
        {
            targets = list;
        }
        else
        {
            targets = DamageScratch.RentActors();
            for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
            {
                var k = SRandom.Range(0, list.Count, "lighting pick");
                targets.Add(list[k]);
                list.RemoveAt(k);
            }
        }

        var reach = (float)BattleNumbers.PerMille(skillLevelVo.ShotRange);
        var cell = (float)MapManager.textSize;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            var d = from.logicPosition - target.logicPosition;
            ShowStretched(from.logicPosition, d, (float)d.magnitude / reach * cell);
            Hit(from, target, d.normalized);
        }

        if (targets != list)
        {
            DamageScratch.Return(targets);
        }

        DamageScratch.Return(list);
    }
}
