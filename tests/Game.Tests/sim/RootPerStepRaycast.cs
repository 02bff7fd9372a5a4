using Game.Core;
using Game.Dungeon;
using Game.Sim;

namespace Game.Reference;

/// <summary>
/// The ray casts as they were before the exact shortcuts: a square root per actor and per step, a division per
/// rectangle side. Kept as the reference the casts must match and as the benchmark's baseline.
/// </summary>
internal static class RootPerStepRaycast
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
            if (FixVector2.Distance(hit.hitPos, originPos) >= length)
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
            if (FixVector2.Distance(hit.hitPos, originPos) >= length)
            {
                return false;
            }
        }
    }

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
                if (FixVector2.Distance(p, c.Pos) < c.raduis)
                {
                    eHit2D.hitObj = c.logicObject;
                    return true;
                }
            }
            else
            {
                var halfWidth = c.width / 2;
                var halfHeight = c.height / 2;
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
