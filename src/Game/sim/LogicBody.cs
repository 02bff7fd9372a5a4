namespace Game.Sim;

/// <summary>What the frame driver and the collision pass know of a simulated object: its fixed-point logic state, its
/// logic collider and the steps a logic frame takes on it.</summary>
/// <remarks>Every simulated object is a <c>LogicObject</c> (core/), which lists itself in the run's objects, draws and
/// writes its state, and is the only type that derives from this one; this floor keeps the part the base's own driver and collision code read, so they name nothing
/// above the fixed-point numbers. Main thread only.</remarks>
public abstract class LogicBody
{
    // Reach for interactions of a new object (the double 0.2, raw 858993459).
    protected static readonly Fix64 NewActionSize = Fix64.FromDouble(0.2);

    public LayerType layer;
    public bool isRemove;
    public bool isStatic;

    /// <summary>Reach for interactions (the double 0.2, raw 858993459).</summary>
    public Fix64 actionSize = NewActionSize;

    public Collider2DBase? m_collider2DBase;
    public FixVector2 originPos;
    public Fix64 logicScale = Fix64.One;
    public FixVector2 lastPosition;

    /// <summary>Where the object is in the logic world. Every write goes on to the room's mirror of its camp list
    /// when the object is in one (<see cref="PositionMirror"/>), so the mirror always reads as the object.</summary>
    public FixVector2 logicPosition
    {
        get => position;
        set
        {
            position = value;
            mirror?.Write(mirrorIndex, value);
        }
    }

    private FixVector2 position;

    // The mirror this object's position is written through to, and its place there; set and cleared by the mirror.
    internal PositionMirror? mirror;
    internal int mirrorIndex;
    public FixVector3 lastEulerAngles;
    public FixVector3 logicEulerAngles;

    /// <summary>True when the object's class keeps nothing more at the frame's start than the position and angles (it
    /// does not override <see cref="RecordLastPos"/>): the frame's record copies those two itself instead of calling it.</summary>
    internal readonly bool recordsPositionOnly;

    /// <summary>Where the object was last seen in the run's objects (appended, or reached by the frame's record of last
    /// positions): only a starting point for finding it there, as it can only have moved down since.</summary>
    internal int listedAt;

    // Only LogicObject derives from it, so every body the collision pass hands on is a LogicObject.
    private protected LogicBody() => recordsPositionOnly = PositionOnlyRecord.Of(GetType());

    /// <summary>The object's logic step; empty in the base.</summary>
    public virtual void UpdateLogic()
    {
    }

    /// <summary>Keeps the position and angles at the start of the logic frame.</summary>
    public virtual void RecordLastPos()
    {
        lastPosition = logicPosition;
        lastEulerAngles = logicEulerAngles;
    }

    /// <summary>Places the drawn object between the last and the current logic state; drawing only.</summary>
    public abstract void UpdateRenderPosition(float interpolation);

    /// <summary>Takes the object out of the run at once: flagged removed, collider off, drawing destroyed, unlisted.</summary>
    public abstract void Kill();

    /// <summary>The collision pass put the object back to its last position; the argument is where it hit the wall.</summary>
    public virtual void ColliderWall(FixVector2 colliderPos)
    {
    }

    public virtual void ColliderEnter(Collider2DBase collider2DBase)
    {
    }

    public virtual void ColliderStay(Collider2DBase collider2DBase)
    {
    }

    public virtual void ColliderExit(Collider2DBase collider2DBase)
    {
    }

    public FixVector2 GetPosition() => logicPosition;

    /// <summary>A jump: the current and the last position both, so the move is not interpolated.</summary>
    public void SetPosition(FixVector2 position)
    {
        logicPosition = position;
        lastPosition = position;
    }
}

/// <summary>Which classes of simulated objects keep the base's record of the frame's start, found once per class.</summary>
internal static class PositionOnlyRecord
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Known = new();

    public static bool Of(Type type) => Known.GetOrAdd(type, static t =>
        t.GetMethod(nameof(LogicBody.RecordLastPos), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType == typeof(LogicBody));
}
