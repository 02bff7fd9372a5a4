using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The killed objects of one kind that are kept to be made again: a busy room casts and ends skills, balls and
/// waves every frame, and a frame should not leave garbage behind.</summary>
/// <remarks>
/// An object is handed out again only once it has settled (<see cref="BaseObject.Settled"/>: its collider dropped by a
/// collision pass, its timer list swept out of the main list), so no contact, collider list or timer of the run still
/// names it, nor a step on the global timer list that still reads it (<see cref="BaseObject.HeldAfterEnd"/>); a
/// drawing callback of its earlier life checks <see cref="BaseObject.life"/>. Only objects made through a
/// pool come back to it, and the places that make them keep no reference past the object's end. Which settled object
/// is handed out changes nothing: it is reset to a new object's state, and the run never reads an object's identity.
/// Main thread only.
/// </remarks>
internal sealed class SkillObjectPool<T>
    where T : BaseObject
{
    // Each kept object in a struct of its own: a list of a class type checks the type of every object stored into it
    // (its array might be one of a derived type), one of a struct does not.
    private readonly List<Kept> ended = [];

    private readonly record struct Kept(T Object);

    /// <summary>Keeps a killed object for later.</summary>
    /// <remarks>An object killed by a level's teardown after the collider lists were forgotten lets go of its collider
    /// here: no collision pass will ever drop it, and an object that keeps its collider's owner never settles.</remarks>
    public void Retire(T o)
    {
        if (o.m_collider2DBase is { logicObject: not null } c && !Collider2DManager.Listed(c))
        {
            c.Kill();
        }

        ended.Add(new Kept(o));
    }

    /// <summary>The objects kept, settled or not.</summary>
    internal int Count => ended.Count;

    /// <summary>The oldest settled object (its place taken by the last kept), or none.</summary>
    public T? Take()
    {
        var kept = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ended);
        for (var i = 0; i < kept.Length; i++)
        {
            var o = kept[i].Object;
            if (o.Settled && !o.HeldAfterEnd)
            {
                kept[i] = kept[^1];
                ended.RemoveAt(kept.Length - 1);
                return o;
            }
        }

        return null;
    }

    /// <summary>Forgets every kept object (a new run).</summary>
    public void Clear() => ended.Clear();
}
