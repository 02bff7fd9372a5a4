using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
    private const ulong NoWrap = Collider2DManager.NoWrapLimit;

    private readonly Fix64 range;
    private readonly long most;

    // Offsets along an axis of this many raw units or more, in the collision pass's no-wrap range, put the root past
    // the range (its test of offsets plainly beyond a radius, for one raw unit past the range); no offset reaches it
    // where that test does not apply.
    private readonly ulong reach = ulong.MaxValue;

    // An offset m is far when reach <= m < the no-wrap limit, that is when m - reach, unsigned, is below width (0 where
    // nothing is far).
    private readonly ulong width;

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
            width = reach < Collider2DManager.NoWrapLimit ? Collider2DManager.NoWrapLimit - reach : 0;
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

    /// <summary>Whether the points are so far apart along one axis that the distance is past the range: the first
    /// test of <see cref="Holds"/>, without a branch, for walks that turn most points away before the limit's own
    /// test.</summary>
    /// <remarks>Only points the limit refuses are far: an offset of at least the range plus one raw unit plus the
    /// collision pass's safety margin along either axis, both offsets inside the no-wrap range, puts the rounded root of
    /// the floored square sum past the range (it falls short of the longer offset by far less than the margin).</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Far(FixVector2 a, FixVector2 b)
    {
        var dx = unchecked(a.x.RawValue - b.x.RawValue);
        var dy = unchecked(a.y.RawValue - b.y.RawValue);

        // The magnitudes without a branch (the lowest value stays itself, 2^63 unsigned: not below the no-wrap range).
        var sx = dx >> 63;
        var sy = dy >> 63;
        var ax = unchecked((ulong)((dx ^ sx) - sx));
        var ay = unchecked((ulong)((dy ^ sy) - sy));

        // The longer offset is far when one of them is far and the other below the no-wrap range: the tests are joined
        // without a branch between them (which of the two is longer is a coin toss).
        var below = (ax < NoWrap) & (ay < NoWrap);
        var farX = unchecked(ax - reach) < width;
        var farY = unchecked(ay - reach) < width;
        return below & (farX | farY);
    }

    /// <summary><see cref="Far"/> for two offsets at once (x, y, x, y): bit 2j is set when pair j is not far (bits 1 and
    /// 3 are clear).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NearOfTwo(Vector256<long> offsets)
    {
        // The larger of an offset and its opposite is its magnitude, the lowest value again itself.
        var magnitudes = Vector256.Max(offsets, -offsets).AsUInt64();
        var below = Vector256.LessThan(magnitudes, Vector256.Create(NoWrap)).ExtractMostSignificantBits();
        var farAxis = Vector256.LessThan(magnitudes - Vector256.Create(reach), Vector256.Create(width)).ExtractMostSignificantBits();
        return Near(below, farAxis) & 0b0101;
    }

    /// <summary>The same for four offsets (bits 0, 2, 4 and 6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NearOfFour(Vector512<long> offsets)
    {
        var magnitudes = Vector512.Max(offsets, -offsets).AsUInt64();
        var below = (uint)Vector512.LessThan(magnitudes, Vector512.Create(NoWrap)).ExtractMostSignificantBits();
        var farAxis = (uint)Vector512.LessThan(magnitudes - Vector512.Create(reach), Vector512.Create(width)).ExtractMostSignificantBits();
        return Near(below, farAxis) & 0b0101_0101;
    }

    // Bit 2j and 2j + 1 of the masks are pair j's x and y: the pair is far when both are below and one is far (bit 2j of
    // the answer; the odd bits are left for the caller to clear).
    private static uint Near(uint below, uint farAxis) => ~(below & (below >> 1) & (farAxis | (farAxis >> 1)));
}
