using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The order in which an area hit walks its damage list; each object states its own.</summary>
public enum WalkOrder
{
    FirstToLast,
    LastToFirst,
}

/// <summary>The push direction an area hit hands to the damage pipeline: away from the centre, or one given vector
/// (zero for none). Every area hit states it.</summary>
public readonly record struct Push(bool Away, FixVector2 Along)
{
    /// <summary>normalized(target - centre) for each target.</summary>
    public static Push AwayFromCentre => new(true, FixVector2.Zero);

    public static Push None => new(false, FixVector2.Zero);

    public static Push Toward(FixVector2 direction) => new(false, direction);

    public FixVector2 For(ActorBase target, FixVector2 centre) => Away ? (target.logicPosition - centre).normalized : Along;

    /// <summary>The same, or zero where the hit reads no push (<paramref name="reads"/> false): the direction away from
    /// the centre costs a root per target, and only a knock-back among the hit's buffs reads it.</summary>
    public FixVector2 For(ActorBase target, FixVector2 centre, bool reads) => Away && !reads ? FixVector2.Zero : For(target, centre);
}

/// <summary>The steps every skill object shares: record units, the area hit, the interval gate, the lobbed flight
/// and turning by degrees. One place each, so that every object computes them with the same raw bits.</summary>
public static class SkillObjectSteps
{
    /// <summary>Record milliseconds as logic seconds: Fix64(v) / 1000.</summary>
    public static Fix64 Seconds(uint ms) => BattleNumbers.PerMille(ms);

    /// <summary>A per-mille ratio: Fix64(v) / 1000.</summary>
    public static Fix64 PerMille(uint value) => BattleNumbers.PerMille(value);

    /// <summary>A record range in per-mille of a cell as world units: Fix64(v) / 1000, then times the cell size.</summary>
    public static Fix64 Cells(uint perMille) => BattleNumbers.PerMille(perMille) * MapManager.textSize;

    /// <summary>Hits every damageable actor within range of a centre, walking the list in the order given, skipping
    /// one actor, pushing as given; <paramref name="hitEffect"/> (may be empty) is shown on each before its hit.</summary>
    /// <remarks>The list is taken once, before the walk, so actors that die or leave during it change nothing.</remarks>
    public static void AreaHit(SkillSubBase source, FixVector2 centre, Fix64 range, WalkOrder order, Push push, Fix64 power,
        ActorBase? exclude = null, string? hitEffect = null, Action<ActorBase>? afterHit = null, Action<ActorBase>? beforeHit = null)
    {
        // A range of exactly 0 lists nobody (most projectiles splash no one): no list to take.
        if (range == Fix64.Zero)
        {
            return;
        }

        // A hit can set off another area hit (a buff, a death): each takes a list of its own from the pool.
        var list = DamageScratch.RentActors();
        try
        {
            BattleUtil.DamageList(source.caster, source.skillLevelVo, centre, range, list);
            var count = list.Count;

            // Drawing only, and the same for the whole walk: asked once.
            var showHit = !string.IsNullOrEmpty(hitEffect) && Game.Skills.SkillManager.Drawing;
            for (var k = 0; k < count; k++)
            {
                var target = list[order == WalkOrder.FirstToLast ? k : count - 1 - k];
                if (target == exclude)
                {
                    continue;
                }

                if (showHit)
                {
                    Game.Skills.SkillManager.ShowEffect(hitEffect!, target.logicPosition, Fix64.FromSingle(SkillSubBase.EffectSeconds));
                }

                beforeHit?.Invoke(target);

                var row = source.skillLevelVo;
                target.ReduceHp(source.caster, row, push.For(target, centre, ActorBase.HitCanPush(row.Buff)), power);
                afterHit?.Invoke(target);
            }
        }
        finally
        {
            DamageScratch.Return(list);
        }
    }

    /// <summary>True, and the next due time set Interval later, when the clock is strictly past the due time.</summary>
    public static bool IntervalDue(ref Fix64 damageTime, uint intervalMs)
    {
        var now = GameData.gameLogicRunTime;
        if (now <= damageTime)
        {
            return false;
        }

        damageTime = now + Seconds(intervalMs);
        return true;
    }

    /// <summary>The cone test of every cone: v lies inside when its angle to the direction is strictly under half the
    /// full width in degrees, or when both point exactly the same way (so a zero width still takes the line itself).</summary>
    public static bool InCone(FixVector2 direct, FixVector2 v, Fix64 widthDegrees) =>
        FixVector2.Angle(direct, v) < widthDegrees / 2 || direct.normalized == v.normalized;

    /// <summary><see cref="InCone"/> for one direction and width against many offsets (a block of cells): the
    /// direction's unit and the half width are worked out once, and each offset's unit once for both tests.</summary>
    /// <remarks>The angle is <see cref="FixVector2.Angle"/>'s own value, the arc cosine of the dot product of the two
    /// units in degrees, taken here from the units already at hand; so every answer is <see cref="InCone"/>'s.</remarks>
    public readonly struct Cone(FixVector2 direct, Fix64 widthDegrees)
    {
        private readonly FixVector2 unit = direct.normalized;
        private readonly Fix64 half = widthDegrees / 2;

        public bool Holds(FixVector2 v)
        {
            var u = v.normalized;
            return Fix64.AcosDegreesBelow(FixVector2.Dot(unit, u), half) || unit == u;
        }
    }

    // The cone's ray record, read at once after each cast and kept by nobody.
    private static readonly EHit2D ConeHit = new();

    /// <summary>Works the element marks into the cells of the 9 × 9 block around a cell (i outer, j inner) whose centres
    /// lie strictly within reach of the origin inside the cone and are seen from it, or whose own obstacle stops the ray.</summary>
    public static void ConeCells(FixVector2 g, FixVector2 origin, FixVector2 direct, Fix64 reach, Fix64 widthDegrees, string display)
    {
        // No length is below the least value: no cell is in reach.
        if (reach.RawValue == long.MinValue)
        {
            return;
        }

        // A length below the reach is one at most a raw unit less (the values are whole raw units), and the length of
        // the offset is the distance of the points: the limit gives that answer without a root for the cells out of
        // reach, most of the block.
        var within = new DistanceLimit(Fix64.FromRaw(reach.RawValue - 1));
        var cone = new Cone(direct, widthDegrees);
        for (var i = -4; i <= 4; i++)
        {
            for (var j = -4; j <= 4; j++)
            {
                var cell = new FixVector2(g.x + i, g.y + j);
                var v = MapManager.GetPos(cell) - origin;
                if (!within.Holds(v, FixVector2.Zero) || !cone.Holds(v))
                {
                    continue;
                }

                var length = v.magnitude;
                if (!EPhysics2D.RaycastObstacle(origin, v, length, false, ConeHit) || MapManager.GetGrid(ConeHit.hitPos) == cell)
                {
                    SceneManager.EnvirProcess(cell, display);
                }
            }
        }
    }

    /// <summary><see cref="ConeCells(FixVector2, FixVector2, FixVector2, Fix64, Fix64, string)"/> for a cone that works
    /// its cells every frame: the cells in reach and inside the cone, picked by geometry alone, are kept in
    /// <paramref name="kept"/> and picked again only when the block, origin, direction, reach or width changed; the
    /// sight test and the element marks run every time, in the same order.</summary>
    /// <remarks>The geometry reads nothing that changes in a run (cell centres, lengths, angles), and the marks and rays
    /// change none of it, so picking the cells first gives each cell the same tests in the same order.</remarks>
    public static void ConeCells(FixVector2 g, FixVector2 origin, FixVector2 direct, Fix64 reach, Fix64 widthDegrees, string display, ConeCellList kept)
    {
        if (!kept.For(g, origin, direct, reach, widthDegrees))
        {
            kept.Pick(g, origin, direct, reach, widthDegrees);
        }

        foreach (var (cell, v, length) in kept.cells)
        {
            if (!EPhysics2D.RaycastObstacle(origin, v, length, false, ConeHit) || MapManager.GetGrid(ConeHit.hitPos) == cell)
            {
                SceneManager.EnvirProcess(cell, display);
            }
        }
    }

    /// <summary>The cells a cone pass picked by geometry, with the inputs they were picked for.</summary>
    public sealed class ConeCellList
    {
        internal readonly List<(FixVector2 Cell, FixVector2 V, Fix64 Length)> cells = [];
        private bool picked;
        private FixVector2 g, origin, direct;
        private Fix64 reach, width;

        internal bool For(FixVector2 block, FixVector2 from, FixVector2 along, Fix64 within, Fix64 degrees) =>
            picked && block == g && from == origin && along == direct && within == reach && degrees == width;

        /// <summary>The cells of the 9 × 9 block (i outer, j inner) whose centres lie strictly within reach inside the
        /// cone, with their offsets from the origin and the offsets' lengths.</summary>
        internal void Pick(FixVector2 block, FixVector2 from, FixVector2 along, Fix64 within, Fix64 degrees)
        {
            (picked, g, origin, direct, reach, width) = (true, block, from, along, within, degrees);
            cells.Clear();
            if (within.RawValue == long.MinValue)
            {
                return;
            }

            var limit = new DistanceLimit(Fix64.FromRaw(within.RawValue - 1));
            var cone = new Cone(along, degrees);
            for (var i = -4; i <= 4; i++)
            {
                for (var j = -4; j <= 4; j++)
                {
                    var cell = new FixVector2(block.x + i, block.y + j);
                    var v = MapManager.GetPos(cell) - from;
                    if (limit.Holds(v, FixVector2.Zero) && cone.Holds(v))
                    {
                        cells.Add((cell, v, v.magnitude));
                    }
                }
            }
        }
    }

    /// <summary>v turned counter-clockwise by the given degrees about the axis out of the map (up by 90 is left).</summary>
    /// <remarks>The rotation is <see cref="EQuaternion.AngleAxis"/>'s, step by step, with its axis (the axis out of the
    /// map, scaled and normalised as it does) made once: orbiting objects turn every frame, and the axis's root was the
    /// same each time.</remarks>
    public static FixVector2 Turn(FixVector2 v, Fix64 degrees)
    {
        var halfAngle = degrees * Fix64.Deg2Rad * Fix64.Half;
        var sin = Fix64.Sin(halfAngle);
        var turn = new EQuaternion(TurnAxis.x * sin, TurnAxis.y * sin, TurnAxis.z * sin, Fix64.Cos(halfAngle));
        return (turn * v.ToFixVector3()).ToFixVector2();
    }

    private static readonly FixVector3 TurnAxis = TurnAxisOf();

    private static FixVector3 TurnAxisOf()
    {
        var axis = FixVector3.Forward * Fix64.Deg2Rad;
        axis.Normalize();
        return axis;
    }

    /// <summary>The arc every thrown object flies: control points p0 + D x a + lift, a progress timer over the
    /// flight time that puts the object on the cubic curve (t not clamped), then the landing.</summary>
    /// <remarks>On the object's own timers: removing the object stops the flight, and it never lands. An object flies
    /// one arc at a time (a new one starts at the landing of the last, or in a later life), so the curve's points are
    /// kept on the object with one progress callback for all its flights.</remarks>
    public static ContinueDo LobbedFlight(SkillSubBase obj, FixVector2 p0, FixVector2 p3, Fix64 a1, FixVector2 l1, Fix64 a2, FixVector2 l2, Fix64 time, ActionCallback landing)
    {
        var d = p3 - p0;
        var p1 = p0 + (d * a1) + l1;
        var p2 = p0 + (d * a2) + l2;
        var arc = obj.arc ??= new LobbedArc(obj);
        arc.Set(p0, p1, p2, p3);
        return obj.ContinueDo(time, arc.step, landing);
    }

    /// <summary>The points of an object's lobbed flight and the progress step that puts it on the curve.</summary>
    internal sealed class LobbedArc
    {
        public readonly ActionCallback<Fix64> step;
        private readonly BaseObject obj;
        private FixVector2 p0, p1, p2, p3;

        public LobbedArc(BaseObject obj)
        {
            this.obj = obj;
            step = Step;
        }

        public void Set(FixVector2 a, FixVector2 b, FixVector2 c, FixVector2 d) => (p0, p1, p2, p3) = (a, b, c, d);

        private void Step(Fix64 t) => obj.logicPosition = Bezier.CalculateCubicBezierPoint(t, p0, p1, p2, p3);
    }

    /// <summary>The angle of a direction from the left axis, 0 to 360 going round through up, in degrees (drawing only).</summary>
    public static float GroundAngle(FixVector2 direct) => Game.Skills.SkillBase.GroundAngle(direct);
}
