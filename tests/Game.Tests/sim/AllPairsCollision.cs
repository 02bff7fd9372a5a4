using Game.Core;
using Game.Dungeon;
using Game.Sim;

namespace Game.Reference;

/// <summary>
/// The collision pass as it was before the grid: every pair of the six layer pairs by index, contacts and ignore lists
/// searched by a scan. Kept as the reference that the grid pass must match event for event, and as the benchmark's
/// baseline; it works on the live colliders and lists of <see cref="Collider2DManager"/>. It has the two crash fixes
/// the grid pass came with: a first list shortened by a callback ends the walk, and a collider that met itself is
/// dropped without changing the contacts it walks.
/// </summary>
internal static class AllPairsCollision
{
    private static readonly LayerType[] Layers =
        [LayerType.Default, LayerType.Actor, LayerType.Bullet, LayerType.Skill, LayerType.Bump, LayerType.Obstacle, LayerType.Terrain];

    public static void UpdateLogic()
    {
        var lists = Collider2DManager.collider2Ds;
        foreach (var layer in Layers)
        {
            if (!lists.TryGetValue(layer, out var list))
            {
                continue;
            }

            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                c.UpdatePos();
                if (c.logicObject == null || c.logicObject.isRemove)
                {
                    c.enable = false;
                }
            }
        }

        CheckCollider(LayerType.Actor, LayerType.Skill);
        CheckCollider(LayerType.Actor, LayerType.Terrain);
        CheckCollider(LayerType.Actor, LayerType.Bullet);
        CheckCollider(LayerType.Bullet, LayerType.Obstacle);
        CheckCollider(LayerType.Bump, LayerType.Obstacle);
        CheckCollider(LayerType.Bump, LayerType.Actor);

        CheckWall(LayerType.Bullet);
        CheckWall(LayerType.Bump);

        foreach (var layer in Layers)
        {
            if (!lists.TryGetValue(layer, out var list))
            {
                continue;
            }

            for (var i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.logicObject == null || c.logicObject.isRemove)
                {
                    // A collider listed under two layers may have met itself; walking its contacts must not change them.
                    while (c.triggers.Remove(c))
                    {
                    }

                    foreach (var partner in c.triggers)
                    {
                        partner.triggers.Remove(c);
                    }

                    c.Kill();
                    list.RemoveAt(i);
                }
            }
        }
    }

    private static void CheckCollider(LayerType a, LayerType b)
    {
        if (!Collider2DManager.collider2Ds.TryGetValue(a, out var listA) || !Collider2DManager.collider2Ds.TryGetValue(b, out var listB))
        {
            return;
        }

        // A callback that shortens the first list ends the walk rather than indexing past its end.
        for (var i = 0; i < listA.Count; i++)
        {
            for (var j = 0; j < listB.Count && i < listA.Count; j++)
            {
                CheckCollider(listA[i], listB[j]);
            }
        }
    }

    private static void CheckCollider(Collider2DBase a, Collider2DBase b)
    {
        if ((b.logicObject != null && Scan(a.ignoreList, b.logicObject)) || (a.logicObject != null && Scan(b.ignoreList, a.logicObject)))
        {
            return;
        }

        if (!a.enable || !b.enable)
        {
            Exit(a, b);
            return;
        }

        bool contact;
        if (a.colliderType == ColliderType.Circle && b.colliderType == ColliderType.Circle)
        {
            contact = RootBelow(a.Pos.x - b.Pos.x, a.Pos.y - b.Pos.y, a.raduis + b.raduis);
        }
        else if (a.colliderType == ColliderType.Rect && b.colliderType == ColliderType.Rect)
        {
            contact = Fix64.Abs(a.Pos.x - b.Pos.x) < (a.width + b.width) * Fix64.Half
                && Fix64.Abs(a.Pos.y - b.Pos.y) < (a.height + b.height) * Fix64.Half;
        }
        else if (a.colliderType == ColliderType.Rect && b.colliderType == ColliderType.Circle)
        {
            contact = RectTouches(a, b);
        }
        else if (a.colliderType == ColliderType.Circle && b.colliderType == ColliderType.Rect)
        {
            contact = RectTouches(b, a);
        }
        else
        {
            return;
        }

        if (contact)
        {
            Enter(a, b);
        }
        else
        {
            Exit(a, b);
        }
    }

    private static void Enter(Collider2DBase a, Collider2DBase b)
    {
        if (!Scan(a.triggers, b))
        {
            a.triggers.Add(b);
            b.triggers.Add(a);
            if (a.logicObject is { isRemove: false } ownerA)
            {
                ownerA.ColliderEnter(b);
            }

            if (b.logicObject is { isRemove: false } ownerB)
            {
                ownerB.ColliderEnter(a);
            }
        }
        else
        {
            if (a.logicObject is { isRemove: false } ownerA)
            {
                ownerA.ColliderStay(b);
            }

            if (b.logicObject is { isRemove: false } ownerB)
            {
                ownerB.ColliderStay(a);
            }
        }
    }

    private static void Exit(Collider2DBase a, Collider2DBase b)
    {
        if (!Scan(a.triggers, b))
        {
            return;
        }

        a.triggers.Remove(b);
        b.triggers.Remove(a);
        if (a.logicObject is { isRemove: false } ownerA)
        {
            ownerA.ColliderExit(b);
        }

        if (b.logicObject is { isRemove: false } ownerB)
        {
            ownerB.ColliderExit(a);
        }
    }

    private static void CheckWall(LayerType layer)
    {
        if (!Collider2DManager.collider2Ds.TryGetValue(layer, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var owner = c.logicObject;
            if (!c.enable || owner == null || owner.isRemove)
            {
                continue;
            }

            var p = owner.logicPosition;
            if (MapManager.mapGird.TryGetValue(MapManager.GetGridKey(p), out var cell) && cell.itemType != MapEditorItemType.Wall)
            {
                continue;
            }

            owner.logicPosition = owner.lastPosition;
            owner.ColliderWall(p);
        }
    }

    private static bool RectTouches(Collider2DBase rect, Collider2DBase circle)
    {
        var d = rect.Pos - circle.Pos;
        var ex = MathUtil.Max(Fix64.Abs(d.x) - (rect.width * Fix64.Half), Fix64.Zero);
        var ey = MathUtil.Max(Fix64.Abs(d.y) - (rect.height * Fix64.Half), Fix64.Zero);
        return RootBelow(ex, ey, circle.raduis);
    }

    // The root with only the far-apart shortcut, as the pass had it.
    private static bool RootBelow(Fix64 dx, Fix64 dy, Fix64 r) =>
        !Collider2DManager.ClearlyBeyond(dx.RawValue, dy.RawValue, r.RawValue) && Fix64.Sqrt((dx * dx) + (dy * dy)) < r;

    // The linear search the lists did before they answered membership by table.
    private static bool Scan<T>(LookupList<T> list, T item)
        where T : class
    {
        foreach (var entry in list)
        {
            if (entry == item)
            {
                return true;
            }
        }

        return false;
    }
}
