using Game.Dungeon;

namespace Game.Sim;

/// <summary>Collision layer of a simulated object.</summary>
public enum LayerType
{
    Default = 0,
    Actor = 1,
    Bullet = 2,
    Skill = 3,
    Bump = 4,
    Obstacle = 5,
    Terrain = 8,
}

/// <summary>Shape of a logic collider.</summary>
public enum ColliderType
{
    Circle = 0,
    Rect = 1,
}

/// <summary>One simulated object's logic collider: a circle or an axis-aligned rectangle under the owner's layer.</summary>
/// <remarks>Contacts are symmetric: a is in b's <see cref="triggers"/> exactly when b is in a's (ignore lists aside).</remarks>
public sealed class Collider2DBase
{
    public Fix64 raduis;
    public Fix64 width;
    public Fix64 height;
    public Fix64 offsetX;
    public Fix64 offsetY;
    public LogicObject? logicObject;
    public readonly List<LogicObject> ignoreList = [];
    public readonly List<Collider2DBase> triggers = [];
    public bool enable = true;

    /// <summary>Centre of the shape, as of the last <see cref="UpdatePos"/>.</summary>
    public FixVector2 Pos;

    public ColliderType colliderType;

    public Collider2DBase(ColliderType type, LogicObject owner)
    {
        colliderType = type;
        logicObject = owner;
        Collider2DManager.Add(this);
    }

    public void SetSize(Fix64 raduis, Fix64 offsetX, Fix64 offsetY)
    {
        this.raduis = raduis;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        UpdatePos();
    }

    public void SetSize(Fix64 w, Fix64 h, Fix64 offsetX, Fix64 offsetY)
    {
        width = w;
        height = h;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        UpdatePos();
    }

    /// <summary>The centre follows the owner: x from its last position, y from its current one, plus the offset.</summary>
    /// <remarks>Kept: every peer places colliders this way, mid-frame movement in x shows in contacts one frame late.</remarks>
    public void UpdatePos()
    {
        if (logicObject != null)
        {
            Pos = new FixVector2(logicObject.lastPosition.x + offsetX, logicObject.logicPosition.y + offsetY);
        }
    }

    public void Kill()
    {
        triggers.Clear();
        ignoreList.Clear();
        logicObject = null;
    }
}

/// <summary>The collision pass: fixed layer pairs by brute force, contact bookkeeping, and the wall test.</summary>
/// <remarks>Main thread only, inside the logic frame. Callbacks may create or remove objects; colliders leave the lists only at the end of the pass.</remarks>
public static class Collider2DManager
{
    /// <summary>Colliders by layer, each list in registration order.</summary>
    public static readonly Dictionary<LayerType, List<Collider2DBase>> collider2Ds = [];

    // Lists are walked in this fixed layer order, never in the dictionary's own order.
    private static readonly LayerType[] Layers =
        [LayerType.Default, LayerType.Actor, LayerType.Bullet, LayerType.Skill, LayerType.Bump, LayerType.Obstacle, LayerType.Terrain];

    private static readonly Fix64 HalfFactor = Fix64.Half;

    public static void Add(Collider2DBase c)
    {
        var layer = c.logicObject!.layer;
        if (!collider2Ds.TryGetValue(layer, out var list))
        {
            list = [];
            collider2Ds[layer] = list;
        }

        list.Add(c);
    }

    /// <summary>Removes the collider from its owner's current layer; a list left empty is dropped.</summary>
    public static void Remove(Collider2DBase c)
    {
        if (c.logicObject == null || !collider2Ds.TryGetValue(c.logicObject.layer, out var list))
        {
            return;
        }

        list.Remove(c);
        if (list.Count == 0)
        {
            collider2Ds.Remove(c.logicObject.layer);
        }
    }

    /// <summary>The collision pass of one logic frame.</summary>
    public static void UpdateLogic()
    {
        foreach (var layer in Layers)
        {
            if (!collider2Ds.TryGetValue(layer, out var list))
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
            if (!collider2Ds.TryGetValue(layer, out var list))
            {
                continue;
            }

            for (var i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.logicObject == null || c.logicObject.isRemove)
                {
                    // A partner that was removed by a callback after its pair test keeps no stale contact with it:
                    // nothing ever tests the dropped collider again, so only the partner's list would grow.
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

    /// <summary>Every collider of the first layer against every collider of the second, counts read again at every step.</summary>
    public static void CheckCollider(LayerType a, LayerType b)
    {
        if (!collider2Ds.TryGetValue(a, out var listA) || !collider2Ds.TryGetValue(b, out var listB))
        {
            return;
        }

        for (var i = 0; i < listA.Count; i++)
        {
            for (var j = 0; j < listB.Count; j++)
            {
                CheckCollider(listA[i], listB[j]);
            }
        }
    }

    /// <summary>One pair test; all comparisons are strict, so shapes that only touch are not in contact.</summary>
    public static void CheckCollider(Collider2DBase a, Collider2DBase b)
    {
        if ((b.logicObject != null && a.ignoreList.Contains(b.logicObject)) || (a.logicObject != null && b.ignoreList.Contains(a.logicObject)))
        {
            return;
        }

        if (!a.enable || !b.enable)
        {
            CheckColliderExit(a, b);
            return;
        }

        bool contact;
        if (a.colliderType == ColliderType.Circle && b.colliderType == ColliderType.Circle)
        {
            contact = CirclesTouch(a.Pos, b.Pos, a.raduis + b.raduis);
        }
        else if (a.colliderType == ColliderType.Rect && b.colliderType == ColliderType.Rect)
        {
            contact = Fix64.Abs(a.Pos.x - b.Pos.x) < (a.width + b.width) * HalfFactor
                && Fix64.Abs(a.Pos.y - b.Pos.y) < (a.height + b.height) * HalfFactor;
        }
        else if (a.colliderType == ColliderType.Rect && b.colliderType == ColliderType.Circle)
        {
            contact = CheckCollider_(a, b);
        }
        else if (a.colliderType == ColliderType.Circle && b.colliderType == ColliderType.Rect)
        {
            contact = CheckCollider_(b, a);
        }
        else
        {
            return;
        }

        if (contact)
        {
            CheckColliderEnter(a, b);
        }
        else
        {
            CheckColliderExit(a, b);
        }
    }

    /// <summary>Rectangle against circle: the distance from the circle's centre to the rectangle below the radius.</summary>
    public static bool CheckCollider_(Collider2DBase rect, Collider2DBase circle)
    {
        var d = rect.Pos - circle.Pos;
        var ex = Fix64.Abs(d.x) - (rect.width * HalfFactor);
        var ey = Fix64.Abs(d.y) - (rect.height * HalfFactor);
        if (!(ex > Fix64.Zero))
        {
            ex = Fix64.Zero;
        }

        if (!(ey > Fix64.Zero))
        {
            ey = Fix64.Zero;
        }

        if (ClearlyBeyond(ex.RawValue, ey.RawValue, circle.raduis.RawValue))
        {
            return false;
        }

        return Fix64.Sqrt((ex * ex) + (ey * ey)) < circle.raduis;
    }

    // Below this size in raw units neither square wraps, so the early answer below is the formula's own.
    private const long NoWrapLimit = 1L << 46;

    // Far more than the few raw units by which the root of the floored square sum can fall short of the larger offset.
    private const long SafetyMargin = 1L << 25;

    /// <summary>Distance(p, q) &lt; r, answering "no" without the square root when one offset alone already exceeds r.</summary>
    internal static bool CirclesTouch(FixVector2 p, FixVector2 q, Fix64 r)
    {
        var dx = p.x - q.x;
        var dy = p.y - q.y;
        if (ClearlyBeyond(dx.RawValue, dy.RawValue, r.RawValue))
        {
            return false;
        }

        return Fix64.Sqrt((dx * dx) + (dy * dy)) < r;
    }

    /// <summary>True only when an offset of at least r plus a margin makes the root of the square sum at least r.</summary>
    /// <remarks>
    /// The root is taken of dx x dx + dy x dy with floored products; for offsets under 2^14 units nothing wraps, the sum
    /// is at least dx^2 minus one raw unit, and its root at least |dx| minus two raw units. Kept exact: the contact
    /// decisions are the formula's, only faster for pairs that are plainly apart.
    /// </remarks>
    private static bool ClearlyBeyond(long dx, long dy, long r)
    {
        if (dx == long.MinValue || dy == long.MinValue || r >= NoWrapLimit)
        {
            return false;
        }

        var ax = dx < 0 ? -dx : dx;
        var ay = dy < 0 ? -dy : dy;
        if (ax >= NoWrapLimit || ay >= NoWrapLimit)
        {
            return false;
        }

        var limit = r + SafetyMargin;
        return ax >= limit || ay >= limit;
    }

    /// <summary>Begins or continues a contact; a's owner hears first, and an owner removed meanwhile hears nothing.</summary>
    public static void CheckColliderEnter(Collider2DBase a, Collider2DBase b)
    {
        if (!a.triggers.Contains(b))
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

    /// <summary>Ends a recorded contact, telling both owners that are not removed.</summary>
    public static void CheckColliderExit(Collider2DBase a, Collider2DBase b)
    {
        if (!a.triggers.Contains(b))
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

    /// <summary>Flying and bumping objects that reach a missing or wall cell go back to their last position.</summary>
    private static void CheckWall(LayerType layer)
    {
        if (!collider2Ds.TryGetValue(layer, out var list))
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
            var key = MapManager.GetGridKey(p);
            if (MapManager.mapGird.TryGetValue(key, out var cell) && cell.itemType != MapEditorItemType.Wall)
            {
                continue;
            }

            owner.logicPosition = owner.lastPosition;
            owner.ColliderWall(p);
        }
    }

    /// <summary>Teardown for a scene change: kills the colliders of removed owners, then forgets every collider.</summary>
    public static void Kill()
    {
        foreach (var list in collider2Ds.Values)
        {
            foreach (var c in list)
            {
                if (c.logicObject == null || c.logicObject.isRemove)
                {
                    c.Kill();
                }
            }
        }

        collider2Ds.Clear();
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => collider2Ds.Clear();
}
