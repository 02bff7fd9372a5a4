using Game.Dungeon;

namespace Game.Sim;

/// <summary>The result of a ray cast: the last sample point, the object hit and the normal of the side hit.</summary>
public sealed class EHit2D
{
    public FixVector2 hitPos;

    /// <summary>Unit normal of the side hit; zero when nothing was hit or a circle was.</summary>
    public FixVector2 normal;

    /// <summary>Owner of the collider hit; none for a cell hit or no hit.</summary>
    public LogicObject? hitObj;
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
    public static EHit2D RaycastLine(FixVector2 originPos, FixVector2 direct, Fix64 length, LogicObject? exLogicObject)
    {
        var hit = new EHit2D { hitPos = originPos };
        if (direct.magnitude == Fix64.Zero)
        {
            return hit;
        }

        var step = direct.normalized * MapManager.textSize * StepFactor;
        while (true)
        {
            if (HasCollider(LayerType.Actor, direct, hit, exLogicObject) || HasCollider(LayerType.Obstacle, direct, hit, exLogicObject))
            {
                return hit;
            }

            if (MapManager.mapObstacles.Contains(MapManager.GetGridKey(hit.hitPos)))
            {
                hit.normal = MapManager.GetNormal(direct, hit.hitPos);
                return hit;
            }

            hit.hitPos += step;
            if (LengthReached(hit.hitPos, originPos, length))
            {
                return hit;
            }
        }
    }

    /// <summary>Marches until an obstacle collider or a blocked cell; with needMove the point ends on the last free sample.</summary>
    public static bool RaycastObstacle(FixVector2 originPos, FixVector2 direct, Fix64 length, bool needMove, out EHit2D eHit2D)
    {
        var hit = new EHit2D { hitPos = originPos };
        eHit2D = hit;
        if (direct.magnitude == Fix64.Zero)
        {
            return false;
        }

        var step = direct.normalized * MapManager.textSize * StepFactor;
        while (true)
        {
            var blocked = HasCollider(LayerType.Obstacle, direct, hit, null);
            if (!blocked && MapManager.mapObstacles.Contains(MapManager.GetGridKey(hit.hitPos)))
            {
                hit.normal = MapManager.GetNormal(direct, hit.hitPos);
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

    /// <summary>Distance(sample, origin) &gt;= length, the root taken only for samples near the length.</summary>
    private static bool LengthReached(FixVector2 sample, FixVector2 origin, Fix64 length) =>
        !Collider2DManager.CirclesTouch(sample, origin, length);

    /// <summary>Whether the sample point lies inside an enabled collider of the layer; the first in list order wins.</summary>
    private static bool HasCollider(LayerType layerType, FixVector2 direct, EHit2D eHit2D, LogicObject? exLogicObject)
    {
        if (!Collider2DManager.collider2Ds.TryGetValue(layerType, out var list))
        {
            return false;
        }

        var p = eHit2D.hitPos;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.enable || c.logicObject == null || (exLogicObject != null && c.logicObject == exLogicObject))
            {
                continue;
            }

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
                    eHit2D.normal = MapManager.GetNormal(direct, c.logicObject.logicPosition);
                    return true;
                }
            }
        }

        return false;
    }
}
