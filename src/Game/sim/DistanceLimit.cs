using System.Runtime.CompilerServices;

namespace Game.Sim;

/// <summary>
/// <c>FixVector2.Distance(a, b) &lt;= range</c> for one range and many points, without a square root per point.
/// </summary>
/// <remarks>
/// The distance is the rounded root of the squared distance s (raw units): round(sqrt(s 2^32)), which is never a half.
/// So for a range R of 0 or more the root is at most R exactly when s 2^32 &lt; (R + 1/2)^2, that is when
/// s &lt;= floor((R^2 + R) / 2^32): one bound, worked out once for the range, and a comparison of s per point. What
/// the root treats apart keeps its own answer: a squared distance of 0 or less (it wrapped) has the root 0, and one of
/// 2^62 or more takes the root itself, as the distance computes it there by another method. Every answer is the
/// distance's own, so a query walking its points in the same order keeps the same list.
/// </remarks>
public readonly struct DistanceLimit
{
    private const long RootByParts = 1L << 62;

    private readonly Fix64 range;
    private readonly long most;

    // Offsets along an axis of this many raw units or more, in the collision pass's no-wrap range, put the root past
    // the range (its test of offsets plainly beyond a radius, for one raw unit past the range); no offset reaches it
    // where that test does not apply.
    private readonly ulong reach = ulong.MaxValue;

    public DistanceLimit(Fix64 range)
    {
        this.range = range;
        var r = range.RawValue;
        if (r < 0)
        {
            // Any positive square has a root of at least 1 raw unit.
            most = -1;
            return;
        }

        var bound = (((UInt128)(ulong)r * (ulong)r) + (ulong)r) >> 32;
        most = bound >= RootByParts ? RootByParts - 1 : (long)bound;
        if (r + 1 < Collider2DManager.NoWrapLimit)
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

        // An offset along one axis well past the range has a root past it too: no products. Both offsets must lie
        // inside the no-wrap range, the lowest value (which has no opposite) apart.
        var ax = unchecked((ulong)(dx < 0 ? -dx : dx));
        var ay = unchecked((ulong)(dy < 0 ? -dy : dy));
        if (reach <= Math.Max(ax, ay) && Math.Max(ax, ay) < Collider2DManager.NoWrapLimit)
        {
            return false;
        }

        var s = FixVector2.DistanceSquared(a, b).RawValue;
        if (s <= 0)
        {
            return range >= Fix64.Zero;
        }

        return s < RootByParts ? s <= most : FixVector2.Distance(a, b) <= range;
    }
}
