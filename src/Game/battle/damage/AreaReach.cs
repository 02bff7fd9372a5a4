using System.Runtime.CompilerServices;

namespace Game.Battle;

/// <summary>
/// <see cref="DistanceLimit"/>'s answer for one range and every unit of a room, with the units plainly out of reach
/// turned away first without a branch on the offsets' signs.
/// </summary>
/// <remarks>
/// A damage list asks for every unit of the room, and most stand far off in one direction or another: a sign test
/// per axis there is a coin toss the processor mostly loses. The turning-away is the limit's own first test (an offset
/// along the larger axis at or past the range's reach, inside the no-wrap range), worked out without branches; every
/// other point gets the limit's full answer, so each answer is the limit's, and so the distance's.
/// </remarks>
internal readonly struct AreaReach
{
    private readonly DistanceLimit exact;

    // As the limit's own: the reach for ranges whose next raw unit lies inside the no-wrap range, else none.
    private readonly ulong reach = ulong.MaxValue;

    public AreaReach(Fix64 range)
    {
        exact = new DistanceLimit(range);
        var r = range.RawValue;
        if (r >= 0 && r + 1 < Collider2DManager.NoWrapLimit)
        {
            reach = (ulong)(r + 1 + Collider2DManager.SafetyMargin);
        }
    }

    /// <summary>Whether the points are at most the range apart, as the distance compares it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Holds(FixVector2 a, FixVector2 b)
    {
        var dx = unchecked(a.x.RawValue - b.x.RawValue);
        var dy = unchecked(a.y.RawValue - b.y.RawValue);

        // |d| as the limit takes it (the lowest value stays 2^63), by the sign mask rather than a test of the sign.
        var sx = dx >> 63;
        var sy = dy >> 63;
        var ax = unchecked((ulong)((dx ^ sx) - sx));
        var ay = unchecked((ulong)((dy ^ sy) - sy));

        // The larger of the two, by a mask of the comparison.
        var pick = unchecked(0UL - (ulong)(ax < ay ? 1 : 0));
        var larger = ax ^ ((ax ^ ay) & pick);
        if (reach <= larger && larger < Collider2DManager.NoWrapLimit)
        {
            return false;
        }

        return exact.Holds(a, b);
    }
}
