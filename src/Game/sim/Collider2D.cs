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
    private Fix64 radius;
    private Fix64 fullWidth;
    private Fix64 fullHeight;
    private FixVector2 centre;
    private ColliderType shape;

    // The halves that ray casts test against, kept with the size they were taken from.
    private Fix64 halvedWidth;
    private Fix64 halvedWidthOf;
    private Fix64 halvedHeight;
    private Fix64 halvedHeightOf;

    public Fix64 offsetX;
    public Fix64 offsetY;
    public LogicBody? logicObject;
    public readonly LookupList<LogicBody> ignoreList = new();
    public readonly LookupList<Collider2DBase> triggers = new();
    private bool enabled = true;

    // The teardown the collider was registered after (see Collider2DManager.Listed).
    internal int listing;

    // Made for an owner that lets go of it at its end: the collision pass that drops it keeps it for the next owner.
    internal bool shared;

    // Where the last grid build of the collision pass put this collider: that build's number and the list index.
    internal long binBuild;
    internal int binIndex;

    // The shape and the centre tell the collision pass when they change, so a pass under way never works from a
    // stale grid (callbacks may move, resize or reshape any collider).
    public Fix64 raduis
    {
        get => radius;
        set => Collider2DManager.Changed(ref radius, value);
    }

    public Fix64 width
    {
        get => fullWidth;
        set => Collider2DManager.Changed(ref fullWidth, value);
    }

    public Fix64 height
    {
        get => fullHeight;
        set => Collider2DManager.Changed(ref fullHeight, value);
    }

    /// <summary>Centre of the shape, as of the last <see cref="UpdatePos"/>.</summary>
    public FixVector2 Pos
    {
        get => centre;
        set => Collider2DManager.Changed(ref centre, value);
    }

    public ColliderType colliderType
    {
        get => shape;
        set => Collider2DManager.Changed(ref shape, value);
    }

    /// <summary>A disabled collider makes no new contact; its recorded contacts end at its next pair tests.</summary>
    /// <remarks>The pair grid leaves disabled colliders out of its cells (their pairs can only end recorded contacts,
    /// which it finds from the contact lists), so switching one on is a change the pass must hear of. Switching one
    /// off is not a change, but the grid hears of it too: it stops offering the collider but for its contacts (a
    /// struck projectile switches off under the walk and lies in the boxes of the actors after its target).</remarks>
    public bool enable
    {
        get => enabled;
        set
        {
            if (value && !enabled)
            {
                Collider2DManager.changes++;
            }
            else if (!value && enabled)
            {
                Collider2DManager.SwitchedOff(this);
            }

            enabled = value;
        }
    }

    public Collider2DBase(ColliderType type, LogicBody owner)
    {
        colliderType = type;
        logicObject = owner;
        Collider2DManager.Add(this);
    }

    /// <summary>A new collider, or the dropped one a recycled owner kept, put back as a new one (same fields, same
    /// registration).</summary>
    /// <remarks>Only a collider that a collision pass dropped (no owner, no contacts, in no layer list).</remarks>
    public static Collider2DBase Make(ColliderType type, LogicBody owner, Collider2DBase? dropped)
    {
        if (dropped == null)
        {
            return new Collider2DBase(type, owner);
        }

        if (dropped.logicObject != null)
        {
            throw new InvalidOperationException("a collider still in the run was offered for reuse");
        }

        dropped.radius = Fix64.Zero;
        dropped.fullWidth = Fix64.Zero;
        dropped.fullHeight = Fix64.Zero;
        dropped.centre = FixVector2.Zero;
        dropped.shape = ColliderType.Circle;
        dropped.halvedWidth = Fix64.Zero;
        dropped.halvedWidthOf = Fix64.Zero;
        dropped.halvedHeight = Fix64.Zero;
        dropped.halvedHeightOf = Fix64.Zero;
        dropped.offsetX = Fix64.Zero;
        dropped.offsetY = Fix64.Zero;
        dropped.ignoreList.Clear();
        dropped.triggers.Clear();
        dropped.enabled = true;
        dropped.binBuild = 0;
        dropped.binIndex = 0;
        dropped.colliderType = type;
        dropped.logicObject = owner;
        Collider2DManager.Add(dropped);
        return dropped;
    }

    /// <summary>A collider for an owner that reads it no more once a collision pass has dropped it: one such a pass
    /// dropped earlier, put back as a new one, or a new one.</summary>
    /// <remarks>The pass that drops it clears the owner's <see cref="LogicBody.m_collider2DBase"/> and keeps it for
    /// the next owner; by then no contact list names it and it is in no layer list, and the pair grid knows colliders
    /// only by their build number, which a collider made again starts afresh. Which kept collider is handed out changes
    /// nothing: the run never reads a collider's identity.</remarks>
    public static Collider2DBase Make(ColliderType type, LogicBody owner)
    {
        var c = Collider2DManager.TakeSpare() is { } spare ? Make(type, owner, spare) : new Collider2DBase(type, owner);
        c.shared = true;
        return c;
    }

    /// <summary>width / 2, divided again only when the width has changed.</summary>
    internal Fix64 HalfWidth()
    {
        if (fullWidth != halvedWidthOf)
        {
            halvedWidth = fullWidth / 2;
            halvedWidthOf = fullWidth;
        }

        return halvedWidth;
    }

    /// <summary>height / 2, divided again only when the height has changed.</summary>
    internal Fix64 HalfHeight()
    {
        if (fullHeight != halvedHeightOf)
        {
            halvedHeight = fullHeight / 2;
            halvedHeightOf = fullHeight;
        }

        return halvedHeight;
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
    public void UpdatePos() => FollowOwner();

    /// <summary>What the collision pass does to each listed collider at its start: <see cref="UpdatePos"/> (the one
    /// place that places the centre), and whether the collider is left without a live owner (its owner is gone or
    /// removed), with the owner read once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal bool FollowOwner()
    {
        var owner = logicObject;
        if (owner == null)
        {
            return true;
        }

        var p = new FixVector2(owner.lastPosition.x + offsetX, owner.logicPosition.y + offsetY);
        if (centre.x != p.x || centre.y != p.y)
        {
            centre = p;
            Collider2DManager.changes++;
        }

        return owner.isRemove;
    }

    public void Kill()
    {
        triggers.Clear();
        ignoreList.Clear();
        logicObject = null;
    }
}

/// <summary>The collision pass: fixed layer pairs, contact bookkeeping, and the wall test.</summary>
/// <remarks>
/// Main thread only, inside the logic frame. Callbacks may create or remove objects; colliders leave the lists only at
/// the end of the pass. Layer lists are changed through <see cref="Add"/> and <see cref="Remove"/> only.
/// </remarks>
public static class Collider2DManager
{
    /// <summary>Colliders by layer, each list in registration order.</summary>
    public static readonly Dictionary<LayerType, List<Collider2DBase>> collider2Ds = [];

    // The same lists by layer number, for the pass's own lookups (and for registering, which every collider made does);
    // kept with the dictionary by Add, Remove and Kill.
    private static readonly List<Collider2DBase>?[] ByLayer = new List<Collider2DBase>?[(int)LayerType.Terrain + 1];

    private static List<Collider2DBase>? ListOf(LayerType layer) =>
        (uint)layer < (uint)ByLayer.Length ? ByLayer[(int)layer] : collider2Ds.GetValueOrDefault(layer);

    // Lists are walked in this fixed layer order, never in the dictionary's own order.
    private static readonly LayerType[] Layers =
        [LayerType.Default, LayerType.Actor, LayerType.Bullet, LayerType.Skill, LayerType.Bump, LayerType.Obstacle, LayerType.Terrain];

    private static readonly Fix64 HalfFactor = Fix64.Half;

    // Below this many pairs a layer pair is cheaper to test in full than to sort into a grid.
    private const int GridMinPairs = 24;

    /// <summary>
    /// Counts every change that can give a pair a contact that a grid built earlier in the pass does not know of: a
    /// collider added or removed, a centre, size or shape changed, a contact recorded from inside a callback.
    /// </summary>
    internal static long changes;

    // Teardowns so far: a collider registered before the last one is in no list, and no collision pass will drop it.
    private static int teardowns;

    // Owner callbacks under way, and layer-pair passes under way (a pass started from a callback tests in full).
    private static int callbackDepth;
    private static int pairPassDepth;

    /// <summary>The grid of the pair pass, kept for the program's life so that its buffers are reused.</summary>
    private static readonly PairGrid SharedGrid = new();

    // Dropped colliders of owners that let go of them at their end, kept for the next owner; at most this many: a busy
    // room drops and makes many a frame, and a burst beyond that leaves the rest to the collector.
    private static readonly Stack<Collider2DBase> Spares = new();
    private const int SparesKept = 1024;

    /// <summary>A kept collider for <see cref="Collider2DBase.Make(ColliderType, LogicBody)"/>, or none.</summary>
    internal static Collider2DBase? TakeSpare() => Spares.TryPop(out var c) ? c : null;

    public static void Add(Collider2DBase c)
    {
        c.listing = teardowns;
        var layer = c.logicObject!.layer;
        if (ListOf(layer) is not { } list)
        {
            list = [];
            collider2Ds[layer] = list;
            if ((uint)layer < (uint)ByLayer.Length)
            {
                ByLayer[(int)layer] = list;
            }
        }

        list.Add(c);
        changes++;
    }

    /// <summary>Removes the collider from its owner's current layer; a list left empty is dropped.</summary>
    public static void Remove(Collider2DBase c)
    {
        if (c.logicObject == null || ListOf(c.logicObject.layer) is not { } list)
        {
            return;
        }

        list.Remove(c);
        changes++;
        if (list.Count == 0)
        {
            collider2Ds.Remove(c.logicObject.layer);
            if ((uint)c.logicObject.layer < (uint)ByLayer.Length)
            {
                ByLayer[(int)c.logicObject.layer] = null;
            }
        }
    }

    /// <summary>A collider was switched off: the grid, if it filed it, offers it from now on only where it is a contact.</summary>
    internal static void SwitchedOff(Collider2DBase c) => SharedGrid.SwitchedOff(c);

    internal static void Changed<T>(ref T field, T value)
        where T : struct
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            changes++;
        }
    }

    /// <summary>The collision pass of one logic frame.</summary>
    public static void UpdateLogic()
    {
        foreach (var layer in Layers)
        {
            if (ListOf(layer) is not { } list)
            {
                continue;
            }

            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.FollowOwner())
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
            if (ListOf(layer) is not { } list)
            {
                continue;
            }

            var dropped = 0;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var c = list[i];
                if (c.logicObject == null || c.logicObject.isRemove)
                {
                    // A partner that was removed by a callback after its pair test keeps no stale contact with it:
                    // nothing ever tests the dropped collider again, so only the partner's list would grow.
                    // A collider listed under two layers may have met itself; walking its contacts must not change them.
                    while (c.triggers.Remove(c))
                    {
                    }

                    foreach (var partner in c.triggers)
                    {
                        partner.triggers.Remove(c);
                    }

                    var owner = c.logicObject;
                    c.Kill();
                    dropped++;
                    changes++;

                    // Kept once (a collider listed under two layers is met again with no owner), and only after the
                    // compaction below does anything make a collider again.
                    if (c.shared && owner != null)
                    {
                        if (owner.m_collider2DBase == c)
                        {
                            owner.m_collider2DBase = null;
                        }

                        if (Spares.Count < SparesKept)
                        {
                            Spares.Push(c);
                        }
                    }
                }
            }

            // The dropped colliders leave in one compaction (each has no owner now), the order of the rest kept.
            if (dropped > 0)
            {
                Compact(list);
            }
        }
    }

    // Takes out every collider without an owner, keeping the order of the rest (List.RemoveAll without its delegate).
    private static void Compact(List<Collider2DBase> list)
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        var kept = 0;
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].logicObject != null)
            {
                items[kept++] = items[i];
            }
        }

        list.RemoveRange(kept, items.Length - kept);
    }

    /// <summary>
    /// Every collider of the first layer against every collider of the second, by index, counts read again at every
    /// step; the pairs that cannot do anything are skipped.
    /// </summary>
    /// <remarks>
    /// A pair test does something only when the shapes are in contact or b is already among a's contacts; every
    /// other test is a no-op (no callback, no change). The grid hands out, for each a, exactly the indices b that can
    /// be in contact (boxes that overlap, with a margin above the rounding of the contact formulas) plus a's recorded
    /// contacts, in ascending index order; the skipped tests are all no-ops, so the tests that do something run in the
    /// all-pairs order on the same state. Whenever a callback changes a collider, a list or a contact, the grid is
    /// built again from the current state and the walk goes on after the last index tested, as the full walk would; a
    /// grid is only kept for the next layer pair when that pair has the same second list and nothing has changed.
    /// </remarks>
    public static void CheckCollider(LayerType a, LayerType b)
    {
        if (ListOf(a) is not { } listA || ListOf(b) is not { } listB)
        {
            return;
        }

        if (pairPassDepth > 0 || (long)listA.Count * listB.Count < GridMinPairs)
        {
            AllPairs(listA, listB, 0, 0);
            return;
        }

        pairPassDepth++;
        try
        {
            GridPairs(listA, listB);
        }
        finally
        {
            pairPassDepth--;
        }
    }

    /// <summary>The full walk from (i, j) on. A callback that shortens the first list ends it instead of indexing past its end.</summary>
    private static void AllPairs(List<Collider2DBase> listA, List<Collider2DBase> listB, int i, int j)
    {
        for (; i < listA.Count; i++, j = 0)
        {
            for (; j < listB.Count && i < listA.Count; j++)
            {
                CheckCollider(listA[i], listB[j]);
            }
        }
    }

    private static void GridPairs(List<Collider2DBase> listA, List<Collider2DBase> listB)
    {
        if (!SharedGrid.Build(listB))
        {
            AllPairs(listA, listB, 0, 0);
            return;
        }

        for (var i = 0; i < listA.Count; i++)
        {
            var next = 0;
            while (true)
            {
                var a = listA[i];
                if (a.binBuild == SharedGrid.build)
                {
                    // The same collider in both lists: its pair with itself and its own contacts move under the walk.
                    AllPairs(listA, listB, i, next);
                    return;
                }

                var seen = changes;
                var countA = listA.Count;
                var countB = listB.Count;
                var changed = false;
                foreach (var entry in SharedGrid.Candidates(a, next))
                {
                    var j = entry >> 1;
                    PairTest(a, listB[j], entry & 1);
                    next = j + 1;
                    if (changes != seen || listA.Count != countA || listB.Count != countB)
                    {
                        changed = true;
                        break;
                    }
                }

                if (!changed)
                {
                    break;
                }

                if (i >= listA.Count)
                {
                    return;
                }

                if (!SharedGrid.Build(listB))
                {
                    AllPairs(listA, listB, i, next);
                    return;
                }
            }
        }
    }

    /// <summary>One pair test; all comparisons are strict, so shapes that only touch are not in contact.</summary>
    public static void CheckCollider(Collider2DBase a, Collider2DBase b) => PairTest(a, b, Ask);

    // Whether b is among a's contacts: 1 or 0 when the caller knows (the grid's query found it out), Ask when not.
    private const int Ask = -1;

    private static void PairTest(Collider2DBase a, Collider2DBase b, int inContacts)
    {
        // Most colliders ignore nobody: the counts first, so that the common pair asks no list.
        if ((a.ignoreList.Count > 0 && b.logicObject != null && a.ignoreList.Contains(b.logicObject))
            || (b.ignoreList.Count > 0 && a.logicObject != null && b.ignoreList.Contains(a.logicObject)))
        {
            return;
        }

        if (!a.enable || !b.enable)
        {
            Exit(a, b, inContacts);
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
            Enter(a, b, inContacts);
        }
        else
        {
            Exit(a, b, inContacts);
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

        return RootBelow(ex, ey, circle.raduis);
    }

    // Below this size in raw units neither square wraps and their sum stays below 2^62.
    internal const long NoWrapLimit = 1L << 46;

    // Far more than the 2^16 raw units by which the root of the floored square sum can fall short of an offset.
    internal const long SafetyMargin = 1L << 25;

    /// <summary>FixVector2.Distance(p, q) &lt; r, with the same answer for every input.</summary>
    internal static bool CirclesTouch(FixVector2 p, FixVector2 q, Fix64 r) => RootBelow(p.x - q.x, p.y - q.y, r);

    /// <summary>Sqrt(dx x dx + dy x dy) &lt; r, decided without the root wherever the square sum is exact.</summary>
    /// <remarks>
    /// For offsets under 2^14 units the floored square sum s neither wraps nor reaches 2^62, and there the root is the
    /// rounded root of s x 2^32, never a tie (s x 2^32 is whole, a half-way square is not). So for r of at least one
    /// raw unit, root &lt; r exactly when s x 2^32 is below (r - 1/2)^2, that is at most r x (r - 1) in whole numbers;
    /// for r below one raw unit it never is. Offsets beyond that range take the root itself, wrapped squares and all.
    /// </remarks>
    private static bool RootBelow(Fix64 dx, Fix64 dy, Fix64 r)
    {
        var x = dx.RawValue;
        var y = dy.RawValue;
        if (x <= -NoWrapLimit || x >= NoWrapLimit || y <= -NoWrapLimit || y >= NoWrapLimit)
        {
            return Fix64.Sqrt((dx * dx) + (dy * dy)) < r;
        }

        var radius = r.RawValue;
        if (radius < 1 || ClearlyBeyond(x, y, radius))
        {
            return false;
        }

        var sum = (ulong)((dx * dx) + (dy * dy)).RawValue;
        return ((UInt128)sum << 32) <= (UInt128)(ulong)radius * (ulong)(radius - 1);
    }

    /// <summary>True only when an offset of at least r plus a margin makes the root of the square sum at least r.</summary>
    /// <remarks>
    /// The root is taken of dx x dx + dy x dy with floored products; for offsets under 2^14 units nothing wraps, the sum
    /// is above dx^2 / 2^32 minus one raw unit, and its root falls short of |dx| by less than 2^16 raw units. Kept
    /// exact: the contact decisions are the formula's, only faster for pairs that are plainly apart.
    /// </remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool ClearlyBeyond(long dx, long dy, long r)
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
    public static void CheckColliderEnter(Collider2DBase a, Collider2DBase b) => Enter(a, b, Ask);

    private static void Enter(Collider2DBase a, Collider2DBase b, int inContacts)
    {
        if (inContacts == Ask ? !a.triggers.Contains(b) : inContacts == 0)
        {
            a.triggers.Add(b);
            b.triggers.Add(a);
            if (callbackDepth > 0)
            {
                changes++;
            }

            Tell(a, b, Contact.Enter);
            Tell(b, a, Contact.Enter);
        }
        else
        {
            Tell(a, b, Contact.Stay);
            Tell(b, a, Contact.Stay);
        }
    }

    /// <summary>Ends a recorded contact, telling both owners that are not removed.</summary>
    public static void CheckColliderExit(Collider2DBase a, Collider2DBase b) => Exit(a, b, Ask);

    private static void Exit(Collider2DBase a, Collider2DBase b, int inContacts)
    {
        if (inContacts == Ask ? a.triggers.Count == 0 || !a.triggers.Contains(b) : inContacts == 0)
        {
            return;
        }

        a.triggers.Remove(b);
        b.triggers.Remove(a);
        Tell(a, b, Contact.Exit);
        Tell(b, a, Contact.Exit);
    }

    private enum Contact
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>One contact callback to an owner that is not removed, counted as under way while it runs.</summary>
    /// <remarks>A callback that changes any contact list counts as a change: the grid walk then asks again what it had
    /// found out about the first collider's contacts before the call.</remarks>
    private static void Tell(Collider2DBase self, Collider2DBase other, Contact contact)
    {
        if (self.logicObject is not { isRemove: false } owner)
        {
            return;
        }

        var listChanges = LookupList<Collider2DBase>.mutations;
        callbackDepth++;
        try
        {
            switch (contact)
            {
                case Contact.Enter:
                    owner.ColliderEnter(other);
                    break;
                case Contact.Stay:
                    owner.ColliderStay(other);
                    break;
                default:
                    owner.ColliderExit(other);
                    break;
            }
        }
        finally
        {
            callbackDepth--;
            if (LookupList<Collider2DBase>.mutations != listChanges)
            {
                changes++;
            }
        }
    }

    /// <summary>Flying and bumping objects that reach a missing or wall cell go back to their last position.</summary>
    private static void CheckWall(LayerType layer)
    {
        if (ListOf(layer) is not { } list)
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
            if (WallCells.HasFloor(GridCells.Key(p)))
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
        Array.Clear(ByLayer);
        teardowns++;
    }

    /// <summary>Whether the collider was registered since the last teardown (<see cref="Kill"/>): only then can a
    /// collision pass still drop it. One forgotten by a teardown while its owner lived keeps its owner until someone
    /// lets go of it (<see cref="Collider2DBase.Kill"/>).</summary>
    public static bool Listed(Collider2DBase c) => c.listing == teardowns;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        collider2Ds.Clear();
        Array.Clear(ByLayer);
        Spares.Clear();
        teardowns = 0;
        callbackDepth = 0;
        pairPassDepth = 0;
        SharedGrid.Reset();
    }
}

/// <summary>A count of changes, held by reference (see <see cref="LookupList{T}.mutations"/>).</summary>
internal sealed class ChangeCount
{
    public long Count;
}

/// <summary>A contact or ignore list: list order and duplicates kept, membership by identity, and buffers that outlive
/// the lists that used them.</summary>
/// <remarks>
/// Walking it is walking the list it replaces. Membership is a scan of references: the owners and colliders kept in
/// these lists never redefine equality, the grid walk learns from its query which candidates are among the first
/// collider's contacts, and what is left to ask (ignore lists, the full walk of a few pairs) is a few entries long.
/// An emptied list hands its buffer on, and a list that has nothing holds none: a busy room makes and drops colliders
/// with many contacts every frame. Kept buffers are sorted by capacity, so a list that fills its buffer moves to a kept
/// larger one before it makes one; only a new high of lists that long at once makes a buffer. The list keeps its
/// buffer and count itself, so the pair tests, which ask every collider's lists, read no list object in between; its
/// code is shared by every element type, so it calls no generic helper of the element type (each call would look its
/// instance up). A walk that sees the list changed under it fails, as the list's walk did. Main thread only (the
/// collision pass and its owners).
/// </remarks>
public sealed class LookupList<T> : IReadOnlyList<T>
    where T : class
{
    // A list's first buffer holds this many entries.
    private const int FirstCapacity = 16;

    // Buffers kept at most in each capacity class; beyond them an emptied list's buffer goes to the collector. A busy
    // room has hundreds of colliders in contact at once.
    private const int SparesKept = 1024;

    // What a list with no buffer of its own holds: never stored to.
    private static readonly T[] None = [];

    // Emptied buffers by capacity class: class k holds capacities from 2^k to 2^(k+1) - 1; bit k of kept is set while
    // class k holds any.
    private static readonly Stack<T[]>[] Spares = NewSpares();
    private static uint kept;

    /// <summary>Counts every change of any list of this kind: the collision pass learns by it whether a callback
    /// touched a list it read before the call.</summary>
    internal static long mutations => Changes.Count;

    // The count itself, in an object that every list of this kind holds: the code of these lists is shared by every
    // element type, so each read of a static field of theirs asks the runtime where this kind's statics lie, and a
    // list that adds or removes reaches its counter through its own field instead.
    private static readonly ChangeCount Changes = new();
    private readonly ChangeCount changes = Changes;

    // Entries from count on are clear, so that a kept buffer holds no one.
    private T[] items = None;
    private int count;

    // Moved by every change, so that a walk under way sees one.
    private int version;

    public int Count => count;

    public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The entries in place, for a walk that changes no list.</summary>
    internal ReadOnlySpan<T> Items => new(items, 0, count);

    private static Stack<T[]>[] NewSpares()
    {
        var spares = new Stack<T[]>[32];
        for (var k = 0; k < spares.Length; k++)
        {
            spares[k] = new Stack<T[]>();
        }

        return spares;
    }

    public void Add(T item)
    {
        changes.Count++;
        version++;
        if (count == items.Length)
        {
            Move();
        }

        // Stored through a reference to the slot, which Move has made below the buffer's length: a store into a T[]
        // checks the element's type against the array's at run time (the code is shared by every T), and this buffer
        // is only ever a T[] of this class's own making.
        System.Runtime.CompilerServices.Unsafe.Add(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(items), count) = item;
        count++;
    }

    // The buffer is full (or the list has none): the entries move, in order, to the smallest kept buffer with room for
    // one more, the one left is kept; with none kept, to a new buffer of twice the size.
    private void Move()
    {
        var need = count + 1;
        var from = items.Length == 0 ? 0 : System.Numerics.BitOperations.Log2((uint)need) + 1;
        var classes = from < 32 ? kept >> from << from : 0;
        T[] next;
        if (classes != 0)
        {
            var k = System.Numerics.BitOperations.TrailingZeroCount(classes);
            next = Spares[k].Pop();
            if (Spares[k].Count == 0)
            {
                kept &= ~(1u << k);
            }
        }
        else
        {
            next = new T[Math.Max(FirstCapacity, 2 * count)];
        }

        // Most lists that move have had no buffer: a first contact or ignored owner.
        if (count > 0)
        {
            Entries(items, count).CopyTo(Entries(next, count));
            Keep(items, count);
        }

        items = next;
    }

    private static void Keep(T[] buffer, int used)
    {
        if (buffer.Length == 0)
        {
            return;
        }

        Entries(buffer, used).Clear();
        var k = System.Numerics.BitOperations.Log2((uint)buffer.Length);
        if (Spares[k].Count < SparesKept)
        {
            Spares[k].Push(buffer);
            kept |= 1u << k;
        }
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    // The first entries of a buffer of this class's own making (always a T[] itself), as a span made without the
    // check of the array's type that a span of a T[] makes (which asks the runtime for T in this shared code); the
    // copies and clears through it move the entries as Array.Copy and Array.Clear did.
    private static Span<T> Entries(T[] buffer, int length)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)length, (uint)buffer.Length, nameof(length));
        return System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(buffer), length);
    }

    /// <summary>Removes the first equal entry, keeping the order of the rest.</summary>
    public bool Remove(T item)
    {
        var at = IndexOf(item);
        if (at < 0)
        {
            return false;
        }

        changes.Count++;
        version++;
        count--;
        var entries = Entries(items, count + 1);
        entries[(at + 1)..].CopyTo(entries[at..]);
        entries[count] = null!;
        return true;
    }

    public void Clear()
    {
        if (items.Length == 0)
        {
            return;
        }

        changes.Count++;
        version++;
        Keep(items, count);
        items = None;
        count = 0;
    }

    // Asked for every pair tested, mostly of lists that hold nothing or a few entries: the scan in place.
    private int IndexOf(T item)
    {
        var entries = items;
        for (var i = 0; i < count && i < entries.Length; i++)
        {
            if (ReferenceEquals(entries[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The walk of the entries in order; it fails at its next step once the list has changed.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly LookupList<T> list;
        private readonly int version;
        private int index;
        private T? current;

        internal Enumerator(LookupList<T> list)
        {
            this.list = list;
            version = list.version;
            index = 0;
            current = null;
        }

        public readonly T Current => current!;

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (version != list.version)
            {
                throw new InvalidOperationException("The list was changed while it was walked.");
            }

            if (index < list.count)
            {
                current = list.items[index++];
                return true;
            }

            current = null;
            return false;
        }

        public void Reset()
        {
            if (version != list.version)
            {
                throw new InvalidOperationException("The list was changed while it was walked.");
            }

            index = 0;
            current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}

/// <summary>
/// The uniform grid of one layer pair's second list: each collider's box, widened by the contact margin, is filed in the
/// cell of its lower corner, cells being at least as large as the boxes filed in them; a query reads the cells from as
/// far below its own box's lower corner as the widest and tallest filed box reach, to its upper corner, and keeps the
/// boxes that overlap it, as a pair whose boxes do not overlap cannot be in contact.
/// </summary>
/// <remarks>
/// Only colliders well inside the no-wrap range are filed; for those the contact formulas can only hold when the
/// offsets are below the half extents plus the margin (the circle tests never answer yes past that, and the rectangle
/// test is a plain comparison). Any other circle or rectangle is a candidate for every pair; the few boxes larger than
/// a cell are checked against every query. Buffers are kept and reused, so a pass allocates nothing once they have
/// grown.
/// </remarks>
internal sealed class PairGrid
{
    // Centres and sizes below this raw size keep every offset, sum and widened box far inside the no-wrap range.
    private const long FiledLimit = 1L << 44;

    private const int MinShift = 28;

    // Lists up to this long are read in one row instead of being filed in cells.
    private const int FlatLimit = 16;

    private bool flat;

    // The box covering every box of a short list's row: most queries lie outside it and then read no row at all.
    private (long X0, long Y0, long X1, long Y1) rowBounds;

    /// <summary>Number of the current build; the colliders of the list carry it, with their index, while it lasts.</summary>
    public long build;

    private int count;
    private long originX;
    private long originY;
    private int shift;
    private int cellsX;
    private int cellsY;

    // The widest and tallest box filed in a cell (at most a cell each): a box that overlaps a query's box has its lower
    // corner at most this far below the query's lower corner, so a query starts its rows and columns there.
    private long reachX;
    private long reachY;

    // Per collider index: its widened box, and its cell, or -1 when it is not in a cell.
    private (long X0, long Y0, long X1, long Y1)[] boxes = [];
    private int[] cellOf = [];

    // Colliders a candidate for every pair, and filed boxes larger than a cell; both ascending.
    private int[] wide = [];
    private int wideCount;
    private int[] big = [];
    private int bigCount;

    // Filed boxes by the bit length of their larger side.
    private static readonly int[] SizeClasses = new int[65];

    // Cell c holds the indices entries[cellStart[c] .. cellStart[c + 1]), ascending.
    private int[] cellStart = [];
    private int[] cellFill = [];
    private int[] entries = [];

    // The box of each entry, beside it: a query reads a row's boxes in one run instead of by index all over.
    private (long X0, long Y0, long X1, long Y1)[] entryBoxes = [];

    // One bit per index for the query under way. Every word is clear between queries; a query sets bits only in the
    // words from bitsLow to bitsHigh, and reading its candidates out clears them again.
    private ulong[] bits = [];

    // Beside them, the indices of a's contacts (set only where bits are), cleared with them.
    private ulong[] contactBits = [];
    private int bitsLow;
    private int bitsHigh;
    private int[] found = [];

    // One bit per index of the colliders of this build switched off since it was made: a pair test of a with one of
    // them is a no-op unless it is among a's contacts (no contact is made with a disabled collider), so the queries
    // leave them out but for a's contacts. Switching one on again is a change, which ends the build's use.
    private ulong[] off = [];

    // The list and the change count of the last build: while neither moves, the grid it built still holds.
    private List<Collider2DBase>? builtList;
    private long builtChanges;

    /// <summary>Files every collider of the list; false when a collider is in the list twice (the pass then tests in full).</summary>
    public bool Build(List<Collider2DBase> list)
    {
        if (ReferenceEquals(list, builtList) && Collider2DManager.changes == builtChanges && list.Count == count)
        {
            return true;
        }

        builtList = null;
        build++;
        count = list.Count;
        var offWords = (count >> 6) + 1;
        Grow(ref off, offWords);
        Array.Clear(off, 0, offWords);
        if (count <= FlatLimit)
        {
            return BuildFlat(list);
        }

        flat = false;
        Grow(ref boxes, count);
        Grow(ref cellOf, count);
        Grow(ref wide, count);
        Grow(ref big, count);
        Grow(ref found, count);
        Grow(ref bits, (count + 63) >> 6);
        Grow(ref contactBits, (count + 63) >> 6);
        Array.Clear(SizeClasses);

        wideCount = 0;
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        var filed = 0;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var j = 0; j < items.Length; j++)
        {
            var c = items[j];
            if (c.binBuild == build)
            {
                return false;
            }

            c.binBuild = build;
            c.binIndex = j;
            cellOf[j] = -1;
            switch (Offered(c, out var x0, out var y0, out var x1, out var y1))
            {
                case BoxKind.Filed:
                    boxes[j] = (x0, y0, x1, y1);
                    minX = Math.Min(minX, x0);
                    minY = Math.Min(minY, y0);
                    maxX = Math.Max(maxX, x0);
                    maxY = Math.Max(maxY, y0);
                    SizeClasses[64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)Math.Max(x1 - x0, y1 - y0))]++;
                    cellOf[j] = 0;
                    filed++;
                    break;
                case BoxKind.Everywhere:
                    wide[wideCount++] = j;
                    break;
                default:
                    break;
            }
        }

        builtList = list;
        builtChanges = Collider2DManager.changes;
        bigCount = 0;
        if (filed == 0)
        {
            cellsX = cellsY = 0;
            return true;
        }

        originX = minX;
        originY = minY;
        ChooseShift(maxX - minX, maxY - minY, filed);
        var cells = cellsX * cellsY;
        Grow(ref cellStart, cells + 1);
        Grow(ref cellFill, cells);
        var cellSize = 1L << shift;

        // The fields the loops read, in locals and spans, so that the loops keep them in registers.
        var cellShift = shift;
        var x00 = originX;
        var y00 = originY;
        var across = cellsX;
        var starts = cellStart.AsSpan(0, cells + 1);
        starts.Clear();
        var homes = cellOf.AsSpan(0, count);
        var filedBoxes = boxes.AsSpan(0, count);
        var bigOnes = big.AsSpan(0, count);
        long widest = 0, tallest = 0;
        var bigs = 0;
        for (var j = 0; j < homes.Length; j++)
        {
            if (homes[j] < 0)
            {
                continue;
            }

            ref readonly var box = ref filedBoxes[j];
            var w = box.X1 - box.X0;
            var h = box.Y1 - box.Y0;
            if (w > cellSize || h > cellSize)
            {
                homes[j] = -1;
                bigOnes[bigs++] = j;
                continue;
            }

            widest = Math.Max(widest, w);
            tallest = Math.Max(tallest, h);
            var cell = (int)(((box.Y0 - y00) >> cellShift) * across) + (int)((box.X0 - x00) >> cellShift);
            homes[j] = cell;
            starts[cell + 1]++;
        }

        reachX = widest;
        reachY = tallest;
        bigCount = bigs;

        // Each cell's entries start where the cells before it end; each cell fills from its start.
        var fills = cellFill.AsSpan(0, cells);
        var sum = 0;
        for (var cell = 0; cell < fills.Length; cell++)
        {
            fills[cell] = sum;
            sum += starts[cell + 1];
            starts[cell + 1] = sum;
        }

        Grow(ref entries, sum);
        Grow(ref entryBoxes, sum);
        var filedEntries = entries.AsSpan(0, sum);
        var filedEntryBoxes = entryBoxes.AsSpan(0, sum);
        for (var j = 0; j < homes.Length; j++)
        {
            if (homes[j] >= 0)
            {
                var e = fills[homes[j]]++;
                filedEntries[e] = j;
                filedEntryBoxes[e] = filedBoxes[j];
            }
        }

        return true;
    }

    // A short list: every box in one row, read by each query in index order, no cells.
    private bool BuildFlat(List<Collider2DBase> list)
    {
        flat = true;
        Grow(ref boxes, count);
        Grow(ref found, count);
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var j = 0; j < items.Length; j++)
        {
            var c = items[j];
            if (c.binBuild == build)
            {
                return false;
            }

            c.binBuild = build;
            c.binIndex = j;
            var box = boxes[j] = Offered(c, out var x0, out var y0, out var x1, out var y1) switch
            {
                BoxKind.Filed => (x0, y0, x1, y1),
                // Overlaps every query box, or none.
                BoxKind.Everywhere => (long.MinValue, long.MinValue, long.MaxValue, long.MaxValue),
                _ => (long.MaxValue, long.MaxValue, long.MinValue, long.MinValue),
            };
            minX = Math.Min(minX, box.X0);
            minY = Math.Min(minY, box.Y0);
            maxX = Math.Max(maxX, box.X1);
            maxY = Math.Max(maxY, box.Y1);
        }

        rowBounds = (minX, minY, maxX, maxY);
        builtList = list;
        builtChanges = Collider2DManager.changes;
        return true;
    }

    /// <summary>The indices from <paramref name="from"/> on that can do anything in a pair test with a, ascending, each
    /// as twice the index plus one when that collider is among a's contacts.</summary>
    /// <remarks>The span is the grid's own buffer: valid until the next build or query; what it says of a's contacts
    /// holds until a contact list changes by other than the pair tests of a with the candidates.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<int> Candidates(Collider2DBase a, int from) => flat ? FlatCandidates(a, from) : CellCandidates(a, from);

    // The candidates from the cells.
    private ReadOnlySpan<int> CellCandidates(Collider2DBase a, int from)
    {
        // Read first, so that fetching the contact list overlaps the box work: nothing changes any list in a query.
        var contactList = a.triggers.Items;
        bitsLow = int.MaxValue;
        bitsHigh = -1;
        switch (Offered(a, out var x0, out var y0, out var x1, out var y1))
        {
            case BoxKind.Everywhere:
                for (var j = from; j < count; j++)
                {
                    Take(j);
                }

                break;
            case BoxKind.Filed when cellsX > 0:
                // A box in a cell that overlaps this one has X1 >= x0 and a width of at most reachX, so its lower
                // corner is at least x0 - reachX (and likewise in y): the cells from there hold every such box.
                var cx0 = (int)Math.Max(0, Math.Min(cellsX, (x0 - reachX - originX) >> shift));
                var cy0 = (int)Math.Max(0, Math.Min(cellsY, (y0 - reachY - originY) >> shift));
                var cx1 = (int)Math.Min(cellsX - 1, (x1 - originX) >> shift);
                var cy1 = (int)Math.Min(cellsY - 1, (y1 - originY) >> shift);
                // The cells of one row are consecutive, so are their entries and the entries' boxes.
                var low = bitsLow;
                var high = bitsHigh;
                var marks = bits;
                for (var cy = cy0; cy <= cy1 && cx0 <= cx1; cy++)
                {
                    var start = cellStart[(cy * cellsX) + cx0];
                    var length = cellStart[(cy * cellsX) + cx1 + 1] - start;
                    var rowBoxes = new ReadOnlySpan<(long X0, long Y0, long X1, long Y1)>(entryBoxes, start, length);
                    var rowEntries = new ReadOnlySpan<int>(entries, start, length);
                    for (var e = 0; e < rowBoxes.Length; e++)
                    {
                        // Filed boxes and this one lie within 2^46 raw units of zero, so none of these differences
                        // wraps: the boxes overlap exactly when none of them is negative.
                        ref readonly var box = ref rowBoxes[e];
                        if (((x1 - box.X0) | (box.X1 - x0) | (y1 - box.Y0) | (box.Y1 - y0)) >= 0)
                        {
                            var j = rowEntries[e];
                            if (j >= from)
                            {
                                var w = j >> 6;
                                marks[w] |= 1UL << j;
                                low = Math.Min(low, w);
                                high = Math.Max(high, w);
                            }
                        }
                    }
                }

                bitsLow = low;
                bitsHigh = high;

                for (var k = 0; k < bigCount; k++)
                {
                    TakeOverlapping(big[k], from, x0, y0, x1, y1);
                }

                if (wideCount > 0)
                {
                    TakeWide(from);
                }

                break;
            case BoxKind.Filed:
                if (wideCount > 0)
                {
                    TakeWide(from);
                }

                break;
            default:
                break;
        }

        foreach (var t in contactList)
        {
            if (t.binBuild == build && t.binIndex >= from)
            {
                Take(t.binIndex);
                contactBits[t.binIndex >> 6] |= 1UL << t.binIndex;
            }
        }

        // Reading the bits word by word, lowest bit first, yields each index once and in ascending order.
        var n = 0;
        for (var w = bitsLow; w <= bitsHigh; w++)
        {
            var contacts = contactBits[w];
            var word = bits[w] & (~off[w] | contacts);
            bits[w] = 0;
            contactBits[w] = 0;
            while (word != 0)
            {
                var bit = System.Numerics.BitOperations.TrailingZeroCount(word);
                found[n++] = (((w << 6) + bit) << 1) | (int)((contacts >> bit) & 1);
                word &= word - 1;
            }
        }

        return found.AsSpan(0, n);
    }

    // The same candidates from the one row of a short list: at most 64, so one word of bits orders them.
    private ReadOnlySpan<int> FlatCandidates(Collider2DBase a, int from)
    {
        // Read first, as in the cell query.
        var contactList = a.triggers.Items;
        var word = 0UL;
        switch (Offered(a, out var x0, out var y0, out var x1, out var y1))
        {
            case BoxKind.Everywhere:
                word = count == 64 ? ~0UL : (1UL << count) - 1;
                break;
            // A box that overlaps none of the row's bounds overlaps none of its boxes.
            case BoxKind.Filed when rowBounds.X0 <= x1 && x0 <= rowBounds.X1 && rowBounds.Y0 <= y1 && y0 <= rowBounds.Y1:
                var row = boxes.AsSpan(0, count);
                for (var j = from; j < row.Length; j++)
                {
                    ref readonly var box = ref row[j];
                    if (box.X0 <= x1 && x0 <= box.X1 && box.Y0 <= y1 && y0 <= box.Y1)
                    {
                        word |= 1UL << j;
                    }
                }

                break;
            default:
                break;
        }

        var contacts = 0UL;
        foreach (var t in contactList)
        {
            if (t.binBuild == build)
            {
                contacts |= 1UL << t.binIndex;
            }
        }

        word = from >= 64 ? 0 : ((word & ~off[0]) | contacts) & (~0UL << from);
        var n = 0;
        while (word != 0)
        {
            var j = System.Numerics.BitOperations.TrailingZeroCount(word);
            found[n++] = (j << 1) | (int)((contacts >> j) & 1);
            word &= word - 1;
        }

        return found.AsSpan(0, n);
    }

    /// <summary>The collider was switched off: if this build filed it, queries offer it only to its contacts.</summary>
    public void SwitchedOff(Collider2DBase c)
    {
        // Colliders start with build 0, which no build has: builds count from 1.
        if (c.binBuild == build && build > 0)
        {
            off[c.binIndex >> 6] |= 1UL << c.binIndex;
        }
    }

    private void TakeOverlapping(int j, int from, long x0, long y0, long x1, long y1)
    {
        ref var box = ref boxes[j];
        if (j >= from && box.X0 <= x1 && x0 <= box.X1 && box.Y0 <= y1 && y0 <= box.Y1)
        {
            Take(j);
        }
    }

    private void TakeWide(int from)
    {
        for (var w = 0; w < wideCount; w++)
        {
            if (wide[w] >= from)
            {
                Take(wide[w]);
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Take(int j)
    {
        var w = j >> 6;
        bits[w] |= 1UL << j;
        bitsLow = Math.Min(bitsLow, w);
        bitsHigh = Math.Max(bitsHigh, w);
    }

    private enum BoxKind
    {
        None,
        Filed,
        Everywhere,
    }

    /// <summary>The box under which a collider is filed or queried: none for a disabled one.</summary>
    /// <remarks>A pair with a disabled collider makes no contact: its test ends a recorded contact or does nothing, and
    /// the recorded contacts are offered from the contact list whatever the boxes. A collider switched on counts as a
    /// change (<see cref="Collider2DBase.enable"/>), so neither a build nor a query outlives it.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private BoxKind Offered(Collider2DBase c, out long x0, out long y0, out long x1, out long y1)
    {
        if (!c.enable)
        {
            x0 = y0 = x1 = y1 = 0;
            return BoxKind.None;
        }

        return Box(c, out x0, out y0, out x1, out y1);
    }

    /// <summary>The widened box of a circle or rectangle; a shape the pair test ignores has none.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static BoxKind Box(Collider2DBase c, out long x0, out long y0, out long x1, out long y1)
    {
        x0 = y0 = x1 = y1 = 0;
        long hx, hy;
        switch (c.colliderType)
        {
            case ColliderType.Circle:
                var r = c.raduis.RawValue;
                if (r <= -FiledLimit || r >= FiledLimit)
                {
                    return BoxKind.Everywhere;
                }

                hx = hy = Math.Max(r, 0);
                break;
            case ColliderType.Rect:
                var w = c.width.RawValue;
                var h = c.height.RawValue;
                if (w <= -FiledLimit || w >= FiledLimit || h <= -FiledLimit || h >= FiledLimit)
                {
                    return BoxKind.Everywhere;
                }

                // At least the formula's floored half of the width and height.
                hx = (Math.Max(w, 0) >> 1) + 1;
                hy = (Math.Max(h, 0) >> 1) + 1;
                break;
            default:
                return BoxKind.None;
        }

        var x = c.Pos.x.RawValue;
        var y = c.Pos.y.RawValue;
        if (x <= -FiledLimit || x >= FiledLimit || y <= -FiledLimit || y >= FiledLimit)
        {
            return BoxKind.Everywhere;
        }

        const long margin = Collider2DManager.SafetyMargin;
        x0 = x - hx - margin;
        y0 = y - hy - margin;
        x1 = x + hx + margin;
        y1 = y + hy + margin;
        return BoxKind.Filed;
    }

    /// <summary>
    /// The smallest cells that give at most two cells per filed collider and leave at most one box in sixteen larger
    /// than a cell.
    /// </summary>
    private void ChooseShift(long spanX, long spanY, int filed)
    {
        var cellLimit = Math.Max(16L, 2L * filed);
        for (shift = MinShift; shift < 62; shift++)
        {
            if (((spanX >> shift) + 1) * ((spanY >> shift) + 1) <= cellLimit && Larger(shift) * 16 <= filed)
            {
                break;
            }
        }

        cellsX = (int)((spanX >> shift) + 1);
        cellsY = (int)((spanY >> shift) + 1);
    }

    // Filed boxes whose larger side may exceed 2^shift: a side of bit length b is below 2^b.
    private int Larger(int shift)
    {
        var n = 0;
        for (var b = shift + 1; b < SizeClasses.Length; b++)
        {
            n += SizeClasses[b];
        }

        return n;
    }

    private static void Grow<TItem>(ref TItem[] buffer, int size)
    {
        if (buffer.Length < size)
        {
            buffer = new TItem[Math.Max(size, buffer.Length * 2)];
        }
    }

    /// <summary>Back to the start state (the collision manager's reset).</summary>
    public void Reset()
    {
        count = 0;
        cellsX = cellsY = 0;
        flat = false;
        builtList = null;
        Array.Clear(bits);
        Array.Clear(contactBits);
        Array.Clear(off);
    }
}
