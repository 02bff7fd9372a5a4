using Engine;
using Game.Battle;

namespace Game.SkillObjects;

// Projectiles that release a ring of children or send rings of waves when they end. The split runs in the end
// itself, so a hit, a wall and the end of the flight time all split alike. Children have level 1 and never split.

/// <summary>The steps the splitting projectiles share.</summary>
internal static class SplitSteps
{
    /// <summary>How far from the parent's end point children start (double 0.1).</summary>
    public static readonly Fix64 ChildOffset = Fix64.FromDouble(0.1);

    /// <summary>360 / n whole degrees; 0 when n is 0.</summary>
    public static int Step(int n) => n == 0 ? 0 : 360 / n;

    /// <summary>A child (level not 0) draws the record's PreEffect, a parent its own main drawing.</summary>
    public static void LoadAssets(SkillSubBase ball, int level, Action main)
    {
        if (level != 0)
        {
            ball.LoadAssets(ball.skillLevelVo.PreEffect);
            return;
        }

        main();
    }

    /// <summary>A wave of the record at a point, without a push, drawn from the SubEffect, hitting with the HitEffect.</summary>
    public static Wave MakeWave(SkillSubBase source, FixVector2 p)
    {
        var wave = Wave.Make();
        wave.SetData(source.caster, source.skillLevelVo, p, FixVector2.Zero, source.skillLevelVo.SubEffect, source.skillLevelVo.HitEffect);
        return wave;
    }
}

/// <summary>Splits into SkillValue2 children around its own direction, starting with that direction; the actor it hit
/// directly is not hit again by them.</summary>
public sealed class Cast_Line_Split : Cast_Base
{
    public int level;
    public ActorBase? target;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        level = 0;
        target = null;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        SetRadius(SkillObjectSteps.PerMille(skillLevelVo.SkillValue4));
    }

    /// <summary>A child is drawn from the PreEffect, a parent from the MainEffect.</summary>
    public override void LoadAssets() => SplitSteps.LoadAssets(this, level, base.LoadAssets);

    public override void TargetDamage(ActorBase o)
    {
        base.TargetDamage(o);
        target = o;
    }

    protected override void OnKill()
    {
        base.OnKill();
        var n = (int)skillLevelVo.SkillValue2;
        if (level != 0 || n < 1)
        {
            return;
        }

        var step = 360 / n;
        for (var i = 0; i < n; i++)
        {
            var d = SkillObjectSteps.Turn(direct.normalized, i * step);
            var child = Cast_Base.Make<Cast_Line_Split>();
            child.level = 1;
            child.SetData(caster, skillLevelVo, logicPosition + (d * SplitSteps.ChildOffset), d, Fix64.Zero);
            if (target != null)
            {
                child.m_collider2DBase!.ignoreList.Add(target);
            }
        }
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        writer.Add("level", level);
        writer.Add("target", RunStateWriter.IndexOf(target));
    }
}

/// <summary>A homing parent whose homing children leave in world-fixed directions around up: 2 x trunc(n / 2) of them.</summary>
public sealed class Cast_Follow_Split : Cast_Follow_Normal
{
    public int level;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        level = 0;
    }

    /// <summary>A child is drawn from the PreEffect, a parent from the MainEffect.</summary>
    public override void LoadAssets() => SplitSteps.LoadAssets(this, level, base.LoadAssets);

    protected override void OnKill()
    {
        base.OnKill();
        if (level != 0)
        {
            return;
        }

        var n = (int)skillLevelVo.SkillValue2;
        var step = SplitSteps.Step(n);
        for (var a = -n / 2; a < n / 2; a++)
        {
            var d = SkillObjectSteps.Turn(FixVector2.Up, a * step);
            var child = Cast_Base.Make<Cast_Follow_Split>();
            child.level = 1;
            child.SetData(caster, skillLevelVo, logicPosition + (d * SplitSteps.ChildOffset), d, Fix64.Zero);
        }
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        base.WriteCastState(writer);
        writer.Add("level", level);
    }
}

/// <summary>Splits into SkillValue4 children that hop a short arc and burst where they land.</summary>
public sealed class Cast_Line_Split_Jump : Cast_Base
{
    // The hop: 0.5 units along the direction, control points at 0.3 and 0.6 of it, lifted 0.5 (doubles).
    private static readonly Fix64 HopLength = Fix64.FromDouble(0.5);
    private static readonly Fix64 HopA1 = Fix64.FromDouble(0.3);
    private static readonly Fix64 HopA2 = Fix64.FromDouble(0.6);
    private static readonly FixVector2 HopLift = FixVector2.Up * Fix64.FromDouble(0.5);
    private const float Deg2RadSingle = 0.017453292f;

    public int level;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        level = 0;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        if (level == 0)
        {
            return;
        }

        this.addPower = SkillObjectSteps.PerMille(skillLevelVo.SkillValue3) - Fix64.One;
        m_collider2DBase!.enable = false;
        var p0 = logicPosition;
        var p3 = p0 + (direct.normalized * HopLength);
        SkillObjectSteps.LobbedFlight(this, p0, p3, HopA1, HopLift, HopA2, HopLift, SkillObjectSteps.Seconds(skillLevelVo.FlyTime), Kill);
    }

    public override void UpdateLogic()
    {
        if (Now > destoryTime)
        {
            Kill();
            return;
        }

        if (level == 0)
        {
            Move();
        }
    }

    public override void ColliderWall(FixVector2 colliderPos)
    {
        RangeDamage(null);
        Kill();
    }

    protected override void OnKill()
    {
        base.OnKill();
        if (level == 0)
        {
            SplitBall();
            return;
        }

        RangeDamage(null);
        ShowSubEffect(logicPosition);
    }

    /// <summary>Child i hops along the direction turned by i x SkillValue2 / 1000 degrees.</summary>
    public void SplitBall()
    {
        var n = (int)skillLevelVo.SkillValue4;
        var angleStep = SkillObjectSteps.PerMille(skillLevelVo.SkillValue2);
        for (var i = 0; i < n; i++)
        {
            var d = SkillObjectSteps.Turn(direct.normalized, (Fix64)i * angleStep);
            var child = Cast_Base.Make<Cast_Line_Split_Jump>();
            child.level = 1;
            child.SetData(caster, skillLevelVo, logicPosition, d, addPower);
        }
    }

    /// <summary>A parent is drawn from the MissEffect turned to its direction; children from the PreEffect.</summary>
    public override void LoadAssets() => SplitSteps.LoadAssets(this, level, () => LoadDrawn(skillLevelVo.MissEffect, logicPosition, node =>
    {
        drawnObject = node;
        foreach (var emitter in node.GetComponentsInChildren<ParticleSystem>(true))
        {
            emitter.StartRotation = (SkillObjectSteps.GroundAngle(direct) - 90f) * Deg2RadSingle;
        }
    }));

    protected override void WriteCastState(RunStateWriter writer) => writer.Add("level", level);
}

/// <summary>Splits into SkillValue2 children on the diagonals; parent and children each send rings of waves, and a
/// direction blocked by an unwalkable cell stays blocked for every later ring.</summary>
public sealed class Cast_Line_Split_CrossBomb : Cast_Base
{
    /// <summary>Between rings (double 0.1: the fourth timer step).</summary>
    public static readonly Fix64 RingDelay = Fix64.FromDouble(0.1);

    public int level;
    public readonly List<int> directs = [];
    public LogicObject? targetLogicObject;

    // The series of rings sent at the end, on these fields and a kept callback for every life of the projectile.
    private int ringMax;
    private int ringsLeft;
    private bool ringDue;
    private ActionCallback? nextRing;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        level = 0;
        directs.Clear();
        targetLogicObject = null;
        ringMax = 0;
        ringsLeft = 0;
        ringDue = false;
    }

    /// <summary>The hit first (whose end sends the first ring), then the touched owner is kept for the later rings.</summary>
    public override void ColliderEnter(Collider2DBase other)
    {
        Shoot(other);
        targetLogicObject = other.logicObject as LogicObject;
    }

    /// <summary>A child is drawn from the PreEffect, a parent from the MainEffect.</summary>
    public override void LoadAssets() => SplitSteps.LoadAssets(this, level, base.LoadAssets);

    protected override void OnKill()
    {
        base.OnKill();
        var n = (int)skillLevelVo.SkillValue2;
        if (level == 0 && n > 0)
        {
            var step = 360 / n;
            var diagonal = (FixVector2.Up + FixVector2.Right).normalized;
            for (var i = 0; i < n; i++)
            {
                var d = SkillObjectSteps.Turn(diagonal, i * step);
                var child = Cast_Base.Make<Cast_Line_Split_CrossBomb>();
                child.level = 1;
                child.SetData(caster, skillLevelVo, logicPosition + (d * SplitSteps.ChildOffset), d, Fix64.Zero);
            }
        }

        var m = (int)(level == 0 ? skillLevelVo.SkillValue3 : skillLevelVo.SkillValue4);
        ShootWave(m, m);
    }

    /// <summary>One ring at max - count + 1 cells, then the next 0.1 s later on the global timers.</summary>
    public void ShootWave(int max, int count)
    {
        var n = (int)skillLevelVo.SkillValue2;
        var step = SplitSteps.Step(n);
        for (var i = 0; i < n; i++)
        {
            if (directs.Contains(i))
            {
                continue;
            }

            var d = SkillObjectSteps.Turn(FixVector2.Up, i * step);
            var p = logicPosition + (d * SplitSteps.ChildOffset) + (d.normalized * (Fix64)(max - count + 1) * MapManager.textSize);
            if (!MapManager.CanPath(p))
            {
                directs.Add(i);
                continue;
            }

            var wave = SplitSteps.MakeWave(this, p);
            if (targetLogicObject != null)
            {
                wave.m_collider2DBase!.ignoreList.Add(targetLogicObject);
            }
        }

        if (count < 1)
        {
            return;
        }

        // A second series alongside the first (only from outside) carries its own state.
        if (ringDue)
        {
            DelayAfterEnd(RingDelay, () =>
            {
                ShootWave(max, count - 1);
                StepRan();
            });
            return;
        }

        ringMax = max;
        ringsLeft = count - 1;
        ringDue = true;
        DelayAfterEnd(RingDelay, nextRing ??= NextRing);
    }

    private void NextRing()
    {
        ringDue = false;
        ShootWave(ringMax, ringsLeft);
        StepRan();
    }

    protected override void WriteCastState(RunStateWriter writer)
    {
        writer.Add("level", level);
        writer.Add("directs", directs.Count);
        foreach (var i in directs)
        {
            writer.Add("direct", i);
        }

        writer.Add("targetLogicObject", RunStateWriter.IndexOf(targetLogicObject));
    }
}

/// <summary>Sends SkillValue3 + 1 rings of SkillValue2 waves around up, at 1 .. SkillValue3 + 1 cells, 0.1 s apart.</summary>
public class Cast_Line_Split_Wave : Cast_Base
{
    /// <summary>Between rings (single 0.1: the fourth timer step).</summary>
    public static readonly Fix64 RingDelay = Fix64.FromSingle(0.1f);

    /// <summary>How far in front of the end point a ring starts (double 0.05).</summary>
    private static readonly Fix64 RingOffset = Fix64.FromDouble(0.05);

    // The series of rings sent at the end, on these fields and a kept callback for every life of the projectile.
    private int ringsLeft;
    private bool ringDue;
    private ActionCallback? nextRing;

    protected override void ReviveCast()
    {
        base.ReviveCast();
        ringsLeft = 0;
        ringDue = false;
    }

    protected override void OnKill()
    {
        base.OnKill();
        ShootWave((int)skillLevelVo.SkillValue3);
    }

    public void ShootWave(int count)
    {
        var n = (int)skillLevelVo.SkillValue2;
        var step = SplitSteps.Step(n);
        var half = (Fix64)n / 2;
        var ring = (Fix64)((int)skillLevelVo.SkillValue3 - count + 1);
        for (var a = Fix64.Ceiling(-half); a < Fix64.Ceiling(half); a += Fix64.One)
        {
            var d = SkillObjectSteps.Turn(FixVector2.Up, a * step).normalized;
            SplitSteps.MakeWave(this, logicPosition + (d * RingOffset) + (d * ring * MapManager.textSize));
        }

        if (count < 1)
        {
            return;
        }

        // A second series alongside the first (only from outside) carries its own state.
        if (ringDue)
        {
            DelayAfterEnd(RingDelay, () =>
            {
                ShootWave(count - 1);
                StepRan();
            });
            return;
        }

        ringsLeft = count - 1;
        ringDue = true;
        DelayAfterEnd(RingDelay, nextRing ??= NextRing);
    }

    private void NextRing()
    {
        ringDue = false;
        ShootWave(ringsLeft);
        StepRan();
    }
}

/// <summary>Exactly the wave-splitting projectile.</summary>
public sealed class Cast_Line_Split_Follow_Wave : Cast_Line_Split_Wave
{
}
