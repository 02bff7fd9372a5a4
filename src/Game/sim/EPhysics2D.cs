namespace Game.Sim;

/// <summary>The result of a ray cast: the last sample point, the object hit and the normal of the side hit.</summary>
public sealed class EHit2D
{
    public FixVector2 hitPos;

    /// <summary>Unit normal of the side hit; zero when nothing was hit or a circle was.</summary>
    public FixVector2 normal;

    /// <summary>Owner of the collider hit; none for a cell hit or no hit.</summary>
    public LogicBody? hitObj;
}

/// <summary>Ray casts by marching a point in steps of a fifth of a grid cell, testing colliders and blocked cells.</summary>
/// <remarks>
/// Main thread only, inside logic frames. A sample passing diagonally between two blocked cells is not stopped. The
/// circle and length tests skip the square root wherever the offsets alone decide them; the answers are the root's.
/// </remarks>
public static class EPhysics2D
{
    // One fifth of a cell: the cell size times the single-precision 0.2.
    private static readonly Fix64 StepFactor = Fix64.FromRaw(858993472);

    /// <summary>Marches until an actor or obstacle collider (not owned by the excluded object) or a blocked cell.</summary>
    public static EHit2D RaycastLine(FixVector2 originPos, FixVector2 direct, Fix64 length, LogicBody? exLogicObject)
    {
        var hit = new EHit2D();
        RaycastLine(originPos, direct, length, exLogicObject, hit);
        return hit;
    }

    /// <summary>The same march into a record of the caller's, set as a new one would start (for the beams, which cast
    /// every frame and read the record at once).</summary>
    public static void RaycastLine(FixVector2 originPos, FixVector2 direct, Fix64 length, LogicBody? exLogicObject, EHit2D into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var hit = into;
        hit.hitPos = originPos;
        hit.normal = FixVector2.Zero;
        hit.hitObj = null;
        if (direct.magnitude == Fix64.Zero)
        {
            return;
        }

        var step = direct.normalized * GridCells.Size * StepFactor;
        var actors = Gather(LayerType.Actor, originPos, step, length, exLogicObject, ref nearActors);
        var obstacles = Gather(LayerType.Obstacle, originPos, step, length, exLogicObject, ref nearObstacles);
        var most = MostSteps(originPos, step, length);
        for (long steps = 0; ; steps++)
        {
            if (steps > most)
            {
                throw Endless(originPos, step, length, steps);
            }

            if (HasCollider(actors, direct, hit) || HasCollider(obstacles, direct, hit))
            {
                return;
            }

            if (WallCells.Blocks(GridCells.Key(hit.hitPos)))
            {
                hit.normal = GridCells.Normal(direct, hit.hitPos);
                return;
            }

            hit.hitPos += step;
            if (LengthReached(hit.hitPos, originPos, length))
            {
                return;
            }
        }
    }

    /// <summary>Marches until an obstacle collider or a blocked cell; with needMove the point ends on the last free sample.</summary>
    public static bool RaycastObstacle(FixVector2 originPos, FixVector2 direct, Fix64 length, bool needMove, out EHit2D eHit2D)
    {
        eHit2D = new EHit2D { hitPos = originPos };
        return MarchToObstacle(originPos, direct, length, needMove, eHit2D);
    }

    /// <summary>The same march into a record of the caller's, set as a new one would start (for callers that read it
    /// at once and keep one for it: a cone of cells casts a ray per cell every tick).</summary>
    public static bool RaycastObstacle(FixVector2 originPos, FixVector2 direct, Fix64 length, bool needMove, EHit2D into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.hitPos = originPos;
        into.normal = FixVector2.Zero;
        into.hitObj = null;
        return MarchToObstacle(originPos, direct, length, needMove, into);
    }

    /// <summary>Whether an obstacle collider or a blocked cell stops the ray (the line-of-sight test, asked for every
    /// unit a swing may hit): the same march, on a hit record of its own that nobody keeps.</summary>
    public static bool RaycastObstacle(FixVector2 originPos, FixVector2 direct, Fix64 length)
    {
        var hit = sightHit;
        hit.hitPos = originPos;
        hit.normal = FixVector2.Zero;
        hit.hitObj = null;
        var blocked = MarchToObstacle(originPos, direct, length, false, hit);
        hit.hitObj = null;
        return blocked;
    }

    private static bool MarchToObstacle(FixVector2 originPos, FixVector2 direct, Fix64 length, bool needMove, EHit2D hit)
    {
        if (direct.magnitude == Fix64.Zero)
        {
            return false;
        }

        var step = direct.normalized * GridCells.Size * StepFactor;
        var obstacles = Gather(LayerType.Obstacle, originPos, step, length, null, ref nearObstacles);
        var most = MostSteps(originPos, step, length);
        for (long steps = 0; ; steps++)
        {
            if (steps > most)
            {
                throw Endless(originPos, step, length, steps);
            }

            var blocked = HasCollider(obstacles, direct, hit);
            if (!blocked && WallCells.Blocks(GridCells.Key(hit.hitPos)))
            {
                hit.normal = GridCells.Normal(direct, hit.hitPos);
                blocked = true;
            }

            if (blocked)
            {
                if (needMove)
                {
                    hit.hitPos -= step;
                }

                return true;
            }

            hit.hitPos += step;
            if (LengthReached(hit.hitPos, originPos, length))
            {
                return false;
            }
        }
    }

    /// <summary>
    /// The most steps a march can take before its length test stops it. Each step moves the sample at least its larger
    /// axis part further from the origin, and the length test's root falls short of the offset by far less than 2^20 raw
    /// units; a sample that does not move never gets further. Outside the range where offsets are exact, no bound.
    /// </summary>
    private static long MostSteps(FixVector2 origin, FixVector2 step, Fix64 length)
    {
        if (step.x.RawValue == 0 && step.y.RawValue == 0)
        {
            return 0;
        }

        if (length.RawValue >= GatherLimit || !Within(origin.x.RawValue, GatherLimit) || !Within(origin.y.RawValue, GatherLimit)
            || !Within(step.x.RawValue, 1L << 40) || !Within(step.y.RawValue, 1L << 40))
        {
            return long.MaxValue;
        }

        var least = Math.Max(Math.Abs(step.x.RawValue), Math.Abs(step.y.RawValue));
        return ((Math.Max(length.RawValue, 0) + (1L << 20)) / least) + 2;
    }

    /// <summary>A march past its most steps has a step or a length test that does not add up: it fails, naming the
    /// cast, rather than spinning for ever.</summary>
    private static InvalidOperationException Endless(FixVector2 origin, FixVector2 step, Fix64 length, long steps) =>
        new($"A ray cast from {origin} took {steps} steps of {step} (raw {step.x.RawValue}, {step.y.RawValue}) without reaching its length {length}.");

    /// <summary>Distance(sample, origin) &gt;= length, the root taken only for samples near the length.</summary>
    private static bool LengthReached(FixVector2 sample, FixVector2 origin, Fix64 length) =>
        !Collider2DManager.CirclesTouch(sample, origin, length);

    /// <summary>Whether the sample point lies inside one of the gathered colliders; the first in list order wins.</summary>
    private static bool HasCollider(ReadOnlySpan<Collider2DBase> near, FixVector2 direct, EHit2D eHit2D)
    {
        var p = eHit2D.hitPos;
        foreach (var c in near)
        {
            if (c.colliderType == ColliderType.Circle)
            {
                if (Collider2DManager.CirclesTouch(p, c.Pos, c.raduis))
                {
                    eHit2D.hitObj = c.logicObject;
                    return true;
                }
            }
            else
            {
                var halfWidth = c.HalfWidth();
                var halfHeight = c.HalfHeight();
                if (c.Pos.x - halfWidth <= p.x && p.x < c.Pos.x + halfWidth && c.Pos.y - halfHeight <= p.y && p.y < c.Pos.y + halfHeight)
                {
                    eHit2D.hitObj = c.logicObject;
                    eHit2D.normal = GridCells.Normal(direct, c.logicObject!.logicPosition);
                    return true;
                }
            }
        }

        return false;
    }

    // Centres, sizes and lengths below this raw size keep every offset of a cast far inside the no-wrap range.
    private const long GatherLimit = 1L << 44;

    // The tested samples of a cast, in the list order of their layer; casts never nest (nothing calls out during one).
    // The hit record of the line-of-sight test: filled and read inside one call, holding nothing between calls.
    private static readonly EHit2D sightHit = new();

    private static Collider2DBase[] nearActors = [];
    private static Collider2DBase[] nearObstacles = [];

    /// <summary>
    /// The enabled colliders of the layer, in list order, that one of the cast's tested samples could lie in; the
    /// others cannot be hit by this cast.
    /// </summary>
    /// <remarks>
    /// Every tested sample but the origin is nearer to the origin than the length: the exact length test then leaves
    /// each of its offsets below the length plus 2^16 raw units (the root of the floored squares falls short of an
    /// offset by less), and steps below 2^40 cannot leap past that bound undetected. A circle whose centre is further
    /// from that square than its radius plus the circle test's margin answers "no" at every sample without its root;
    /// a rectangle further than its half size is never entered. Anything outside the bounded range is kept.
    /// </remarks>
    private static ReadOnlySpan<Collider2DBase> Gather(LayerType layer, FixVector2 origin, FixVector2 step, Fix64 length, LogicBody? ex, ref Collider2DBase[] buffer)
    {
        if (!Collider2DManager.collider2Ds.TryGetValue(layer, out var list))
        {
            return [];
        }

        if (buffer.Length < list.Count)
        {
            buffer = new Collider2DBase[Math.Max(list.Count, buffer.Length * 2)];
        }

        var reach = Math.Max(length.RawValue, 0) + (1L << 16);
        var bounded = length.RawValue < GatherLimit && Within(origin.x.RawValue, GatherLimit) && Within(origin.y.RawValue, GatherLimit)
            && Within(step.x.RawValue, 1L << 40) && Within(step.y.RawValue, 1L << 40);
        var n = 0;
        foreach (var c in list)
        {
            if (!c.enable || c.logicObject == null || (ex != null && c.logicObject == ex))
            {
                continue;
            }

            if (!bounded || !OutOfReach(c, origin, reach))
            {
                buffer[n++] = c;
            }
        }

        return buffer.AsSpan(0, n);
    }

    private static bool OutOfReach(Collider2DBase c, FixVector2 origin, long reach)
    {
        var x = c.Pos.x.RawValue;
        var y = c.Pos.y.RawValue;
        if (!Within(x, GatherLimit) || !Within(y, GatherLimit))
        {
            return false;
        }

        long halfX, halfY;
        if (c.colliderType == ColliderType.Circle)
        {
            var r = c.raduis.RawValue;
            if (!Within(r, GatherLimit))
            {
                return false;
            }

            halfX = halfY = Math.Max(r, 0) + Collider2DManager.SafetyMargin;
        }
        else
        {
            halfX = c.HalfWidth().RawValue;
            halfY = c.HalfHeight().RawValue;
            if (!Within(halfX, GatherLimit) || !Within(halfY, GatherLimit))
            {
                return false;
            }

            halfX = Math.Abs(halfX) + 1;
            halfY = Math.Abs(halfY) + 1;
        }

        return Math.Abs(x - origin.x.RawValue) >= reach + halfX || Math.Abs(y - origin.y.RawValue) >= reach + halfY;
    }

    private static bool Within(long value, long limit) => value > -limit && value < limit;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        nearActors = [];
        nearObstacles = [];
    }
}
