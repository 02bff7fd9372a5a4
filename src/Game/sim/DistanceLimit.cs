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

    // One raw unit past the range, for the collision pass's test of offsets plainly beyond a radius; 0 where that
    // test does not apply (a negative range, or one it does not take).
    private readonly long beyond;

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
        beyond = r < Collider2DManager.NoWrapLimit ? r + 1 : 0;
    }

    /// <summary>Whether the points are at most the range apart, as the distance compares it.</summary>
    public bool Holds(FixVector2 a, FixVector2 b)
    {
        // An offset along one axis well past the range has a root of at least the range and a raw unit: no products.
        if (beyond > 0 && Collider2DManager.ClearlyBeyond(unchecked(a.x.RawValue - b.x.RawValue), unchecked(a.y.RawValue - b.y.RawValue), beyond))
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
