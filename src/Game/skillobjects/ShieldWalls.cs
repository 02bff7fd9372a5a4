using Game.Battle;

namespace Game.SkillObjects;

/// <summary>A small round stone raised on the floor: actors are pushed out of it every logic frame, straight
/// projectiles break on it and rays stop at it, until its Duration ends.</summary>
/// <remarks>Every live wall of every kind is in <see cref="shieldWalls"/>, in the order raised; the list is hashed
/// with the run and emptied when a battle starts.</remarks>
public class ShieldWall : SkillSubBase
{
    /// <summary>Radius of a stone (double 0.12).</summary>
    public static readonly Fix64 Radius = Fix64.FromDouble(0.12);

    // Passes of the push-out: they settle a point caught between several stones.
    private const int FixPasses = 4;

    /// <summary>Every live wall, in the order raised.</summary>
    public static readonly List<ShieldWall> shieldWalls = [];

    // The end timer's callback, made once for every life of a pooled wall.
    private ActionCallback? kill;

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets(skillLevelVo.MainEffect);
        shieldWalls.Add(this);

        // The collider is filed under its owner's layer when made, so the layer comes first.
        layer = RaisedLayer;
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(Radius, Fix64.Zero, Fix64.Zero);
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), kill ??= Kill);
    }

    /// <summary>The layer a new stone's collider is filed under.</summary>
    protected virtual LayerType RaisedLayer => LayerType.Obstacle;

    /// <summary>A projectile broke it: the same as its removal.</summary>
    public void Break() => Kill();

    protected override void OnKill()
    {
        base.OnKill();
        ShowSubEffect(logicPosition);
        shieldWalls.Remove(this);
    }

    /// <summary>Pushes a point out of the walls: four passes over the walls in list order, each starting with a limit of
    /// one radius; a wall nearer than the limit lowers the limit to that distance and puts the point on its rim.</summary>
    /// <returns>Whether any wall moved the point; a point on a wall's centre stays (no way out) and still answers true.</returns>
    public static bool FixPos(FixVector2 pos, out FixVector2 offsetPos)
    {
        // Every actor asks every frame, and a pass reads each wall: the list is walked as a span (nothing here adds or
        // removes a wall) and the radius read once, not from the static field at each wall.
        ReadOnlySpan<ShieldWall> walls = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shieldWalls);
        var radius = Radius;
        var p = pos;
        var moved = false;
        // A wall counts only when its length is under the limit, which starts at one radius and only falls. Near on
        // both axes means within twice the radius; of those, a wall one radius plus the contact test's margin off on
        // an axis is one the contact test itself answers as not under one radius (its plainly-apart rule), so the
        // scan leaves it out at once and the same walls reach the length test as with the wider bound.
        var reject = radius.RawValue + Collider2DManager.SafetyMargin;
        for (var pass = 0; pass < FixPasses; pass++)
        {
            // Every pass starts from the point and one radius: a pass that leaves the point where it began is what
            // each later pass would repeat, so they are skipped.
            var start = p;
            var limit = radius;
            for (var i = NextNear(walls, 0, p, reject); i < walls.Length; i = NextNear(walls, i + 1, p, reject))
            {
                var at = walls[i].logicPosition;
                var d = p - at;

                // The same answer as the length below the limit, without the root for a wall outside it.
                if (!Collider2DManager.CirclesTouch(d, FixVector2.Zero, limit))
                {
                    continue;
                }

                // The unit offset is the normalised offset's: one over this same length, times each component.
                limit = d.magnitude;
                var factor = Fix64.One / limit;
                p = at + (new FixVector2(d.x * factor, d.y * factor) * radius);
                moved = true;
            }

            if (p == start)
            {
                break;
            }
        }

        offsetPos = p - pos;
        return moved;
    }

    /// <summary>The index of the first wall from <paramref name="from"/> on that is near the point on both axes (each
    /// raw offset under <paramref name="reject"/> either way), or the count: a wall far off on one axis cannot be
    /// under the limit, whatever the rounding.</summary>
    /// <remarks>Most walls are far from most actors: the scan is a loop of its own, not taken into the caller (whose
    /// calls would make it keep its values in memory), so that it runs in registers. The raw offsets are the Fix64
    /// differences' (both wrap), and |raw| at or beyond the bound, the least raw value included (its absolute value
    /// is the greatest), is the raw value at or beyond the bound or at or below its negation.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int NextNear(ReadOnlySpan<ShieldWall> walls, int from, FixVector2 p, long reject)
    {
        var px = p.x.RawValue;
        var py = p.y.RawValue;
        for (var i = from; i < walls.Length; i++)
        {
            var at = walls[i].logicPosition;
            var dx = unchecked(px - at.x.RawValue);
            var dy = unchecked(py - at.y.RawValue);
            if (dx < reject && dx > -reject && dy < reject && dy > -reject)
            {
                return i;
            }
        }

        return walls.Length;
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => shieldWalls.Clear();
}

/// <summary>A wall that hurts the actors it touches while it rises: on the skill layer, and damaging, until the first
/// logic frame past its first 0.1 s, then an ordinary wall.</summary>
/// <remarks>While damaging it still pushes actors out (it is listed), but projectiles and rays do not see it.</remarks>
public class ShieldWallDamage : ShieldWall
{
    /// <summary>How long it hurts (double 0.1).</summary>
    public static readonly Fix64 DamageWindow = Fix64.FromDouble(0.1);

    public bool canDamage;
    public Fix64 damageTime;

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        // Filed under the skill layer as it is made: at the end of the skill list, where taking it out of the obstacle
        // list and adding it there would put it, without emptying (and so dropping) an obstacle list of its own.
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        damageTime = Now + DamageWindow;
        canDamage = true;
    }

    protected override LayerType RaisedLayer => LayerType.Skill;

    public override void UpdateLogic()
    {
        if (Now > damageTime && canDamage)
        {
            canDamage = false;
            Refile(LayerType.Obstacle);
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (canDamage && collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamage(caster, actor, skillLevelVo))
        {
            ShowEffect(skillLevelVo.HitEffect, actor.logicPosition);
            actor.ReduceHp(caster, skillLevelVo, FixVector2.Zero, Fix64.Zero);
        }
    }

    protected override void ReviveObject()
    {
        base.ReviveObject();
        canDamage = false;
        damageTime = Fix64.Zero;
    }

    protected override void WriteObjectState(RunStateWriter writer)
    {
        writer.Add("canDamage", canDamage);
        writer.Add("damageTime", damageTime);
    }

    // The collider leaves the list of its current layer and is filed again under the new one.
    private void Refile(LayerType to)
    {
        var collider = m_collider2DBase!;
        Collider2DManager.Remove(collider);
        layer = to;
        Collider2DManager.Add(collider);
    }
}

/// <summary>A small trap on the floor that raises a closed ring of eight damaging walls around itself when an actor it
/// may hurt steps on it; unsprung, it expires after Duration.</summary>
public sealed class PrisonShield : SkillSubBase
{
    /// <summary>The trap's contact circle (single 0.05).</summary>
    public static readonly Fix64 TrapRadius = Fix64.FromSingle(0.05f);

    /// <summary>How far the ring's walls stand from the trap (0.25).</summary>
    public static readonly Fix64 RingRadius = Fix64.FromDouble(0.25);

    private const int RingWalls = 8;
    private const int RingStep = 45;

    public bool isTrigger;

    protected override void ReviveObject()
    {
        base.ReviveObject();
        isTrigger = false;
    }

    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 originPos, FixVector2 direct, Fix64 addPower)
    {
        base.SetData(caster, skillLevelVo, originPos, direct, addPower);
        LoadAssets();
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(TrapRadius, Fix64.Zero, Fix64.Zero);
        DelayDo(SkillObjectSteps.Seconds(skillLevelVo.Duration), KillCallback);
    }

    /// <summary>The lying trap is drawn from MissEffect.</summary>
    public override void LoadAssets() => LoadAssets(skillLevelVo.MissEffect);

    /// <summary>The ring is centred on the trap, not on the actor: up, then every 45° counter-clockwise.</summary>
    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (isTrigger || collider2DBase.logicObject is not ActorBase actor || !BattleUtil.CanDamage(caster, actor, skillLevelVo))
        {
            return;
        }

        for (var k = 0; k < RingWalls; k++)
        {
            var u = SkillObjectSteps.Turn(FixVector2.Up, k * RingStep);
            Pooled<ShieldWallDamage>().SetData(caster, skillLevelVo, logicPosition + (u * RingRadius), FixVector2.Zero, Fix64.Zero);
        }

        isTrigger = true;
        Kill();
    }

    protected override void OnKill()
    {
        base.OnKill();
        if (!isTrigger)
        {
            ShowSubEffect(logicPosition);
        }
    }

    protected override void WriteObjectState(RunStateWriter writer) => writer.Add("isTrigger", isTrigger);
}
