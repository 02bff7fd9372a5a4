namespace Game.Sim;

/// <summary>
/// The positions of a list of bodies side by side in one array, in list order, kept equal to each body's
/// <see cref="LogicBody.logicPosition"/> by its setter: a search over a crowd reads a few cache lines of positions
/// instead of one object per body, and opens a body only when its position passes.
/// </summary>
/// <remarks>
/// The mirror does not own the list: whoever keeps the list changes it as before, and every search first hands the list
/// to <see cref="Follow{T}"/>, which compares it with the bodies the mirror was made from (same bodies, same order) and
/// makes the mirror again from the list when they differ. Made, it holds each body's position at that moment and the
/// body writes every later position through. A body is written through to one mirror only, the last made from a list
/// holding it; a mirror that loses a body that way is made again at its next search. A list holding one body twice is
/// not mirrored (the search reads the bodies). So positions read from a followed mirror are the bodies' own, always.
/// Main thread only.
/// </remarks>
public sealed class PositionMirror
{
    private LogicBody?[] bodies = [];
    private FixVector2[] positions = [];
    private int count;
    private bool remake = true;
    private bool trusted;

    /// <summary>The positions of the followed list, in its order; read only after <see cref="Follow{T}"/> said yes.</summary>
    public ReadOnlySpan<FixVector2> Positions => positions.AsSpan(0, count);

    /// <summary>Brings the mirror to the list; whether <see cref="Positions"/> holds the listed bodies' positions.</summary>
    public bool Follow<T>(ReadOnlySpan<T> list)
        where T : LogicBody
    {
        if (!remake && Holds(list))
        {
            return trusted;
        }

        Remake(list);
        return trusted;
    }

    /// <summary>A position written by a body of this mirror (its setter; the index is the one the mirror gave it).</summary>
    internal void Write(int index, FixVector2 position) => positions[index] = position;

    private bool Holds<T>(ReadOnlySpan<T> list)
        where T : LogicBody
    {
        if (list.Length != count)
        {
            return false;
        }

        var own = bodies.AsSpan(0, count);
        for (var i = 0; i < list.Length; i++)
        {
            if (!ReferenceEquals(own[i], list[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void Remake<T>(ReadOnlySpan<T> list)
        where T : LogicBody
    {
        // Bodies that were written through here are let go first, so that a body met below already claimed by this
        // mirror is one listed twice.
        for (var i = 0; i < count; i++)
        {
            if (bodies[i]!.mirror == this)
            {
                bodies[i]!.mirror = null;
            }
        }

        if (bodies.Length < list.Length)
        {
            var size = Math.Max(list.Length, bodies.Length * 2);
            bodies = new LogicBody?[size];
            positions = new FixVector2[size];
        }
        else
        {
            Array.Clear(bodies, list.Length, count > list.Length ? count - list.Length : 0);
        }

        trusted = true;
        for (var i = 0; i < list.Length; i++)
        {
            var body = list[i];
            if (body.mirror == this)
            {
                trusted = false;
            }
            else if (body.mirror is { } other)
            {
                other.remake = true;
            }

            body.mirror = this;
            body.mirrorIndex = i;
            bodies[i] = body;
            positions[i] = body.logicPosition;
        }

        count = list.Length;
        remake = false;
    }
}
