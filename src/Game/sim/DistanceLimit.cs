using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
        return ByBound(s) ? HoldsSquare(s) : FixVector2.Distance(a, b) <= range;
    }

    /// <summary>Whether <see cref="HoldsSquare"/> answers for this squared distance (raw units); past it only the root
    /// does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ByBound(long square) => square < RootByParts;

    /// <summary>Whether points this squared distance apart (raw units, <see cref="ByBound"/> true) are at most the range
    /// apart, for points the far test left: the rest of <see cref="Holds"/>, after its first test.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HoldsSquare(long square) => square <= 0 ? range >= Fix64.Zero : square <= most;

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

    /// <summary>The index of the first position from <paramref name="start"/> on that <see cref="Far"/> does not turn
    /// away from the point, or the span's length when it turns them all away.</summary>
    /// <remarks>Four positions a time where the processor has 512-bit vectors, two where it has 256-bit ones, else one:
    /// every form is the far test's own whole-number steps, lane by lane, so every processor finds the same
    /// position. No call inside, so a caller that inlines it keeps its values in registers.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int NextNear(ReadOnlySpan<FixVector2> positions, int start, FixVector2 point)
    {
        var n = positions.Length;
        var i = start;
        if (Vector512.IsHardwareAccelerated && n >= 4)
        {
            ref var raw = ref Unsafe.As<FixVector2, long>(ref MemoryMarshal.GetReference(positions));
            var p = Vector512.Create(Vector128.Create(point.x.RawValue, point.y.RawValue));
            var reachLanes = Vector512.Create(reach);
            var widthLanes = Vector512.Create(width);
            for (; i + 4 <= n; i += 4)
            {
                var near = NearOfFour(Vector512.LoadUnsafe(ref raw, (nuint)(2 * i)) - p, reachLanes, widthLanes);
                if (near != 0)
                {
                    return i + (BitOperations.TrailingZeroCount(near) >> 1);
                }
            }

            if (i >= n)
            {
                return n;
            }

            // The last four positions, read from the end: the lanes before i were looked at already, so their bits go.
            var last = n - 4;
            var rest = NearOfFour(Vector512.LoadUnsafe(ref raw, (nuint)(2 * last)) - p, reachLanes, widthLanes) >> (2 * (i - last));
            return rest != 0 ? i + (BitOperations.TrailingZeroCount(rest) >> 1) : n;
        }

        if (Vector256.IsHardwareAccelerated && n >= 2)
        {
            ref var raw = ref Unsafe.As<FixVector2, long>(ref MemoryMarshal.GetReference(positions));
            var p = Vector256.Create(Vector128.Create(point.x.RawValue, point.y.RawValue));
            var reachLanes = Vector256.Create(reach);
            var widthLanes = Vector256.Create(width);
            for (; i + 2 <= n; i += 2)
            {
                var near = NearOfTwo(Vector256.LoadUnsafe(ref raw, (nuint)(2 * i)) - p, reachLanes, widthLanes);
                if (near != 0)
                {
                    return i + (BitOperations.TrailingZeroCount(near) >> 1);
                }
            }

            // At most one position is left, the last: the pair ending with it, its upper lane.
            if (i >= n)
            {
                return n;
            }

            var rest = NearOfTwo(Vector256.LoadUnsafe(ref raw, (nuint)(2 * (n - 2))) - p, reachLanes, widthLanes) >> 2;
            return rest != 0 ? i : n;
        }

        while (i < n && Far(positions[i], point))
        {
            i++;
        }

        return i;
    }

    /// <summary><see cref="Far"/> for two offsets at once (x, y, x, y): bit 2j is set when pair j is not far (bits 1 and
    /// 3 are clear).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NearOfTwo(Vector256<long> offsets) => NearOfTwo(offsets, Vector256.Create(reach), Vector256.Create(width));

    /// <summary>The same for four offsets (bits 0, 2, 4 and 6).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NearOfFour(Vector512<long> offsets) => NearOfFour(offsets, Vector512.Create(reach), Vector512.Create(width));

    // A pair is far when the longer of its two offsets lies in [reach, the no-wrap limit): the first test of Holds. An
    // offset at or past the no-wrap limit leaves its pair's longer one there, so the one unsigned test of the longer
    // minus reach against width (no-wrap limit minus reach, or 0 where nothing is far) is the far test's whole answer.
    // Both lanes of a pair get the same answer; the odd bits are cleared. The limit's lanes come from the caller, made
    // once for a walk.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint NearOfTwo(Vector256<long> offsets, Vector256<ulong> reachLanes, Vector256<ulong> widthLanes)
    {
        var longer = Longer(Magnitudes(offsets));
        return ~Vector256.LessThan(longer - reachLanes, widthLanes).ExtractMostSignificantBits() & 0b0101;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint NearOfFour(Vector512<long> offsets, Vector512<ulong> reachLanes, Vector512<ulong> widthLanes)
    {
        var longer = Longer(Magnitudes(offsets));
        return ~(uint)Vector512.LessThan(longer - reachLanes, widthLanes).ExtractMostSignificantBits() & 0b0101_0101;
    }

    // The magnitude of each offset, the lowest value again itself (2^63 unsigned, past the no-wrap range): the
    // processor's one absolute value where it has it, else the larger of the offset and its opposite, the same bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ulong> Magnitudes(Vector256<long> offsets) =>
        Avx512F.VL.IsSupported ? Avx512F.VL.Abs(offsets) : Vector256.Max(offsets, -offsets).AsUInt64();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<ulong> Magnitudes(Vector512<long> offsets) =>
        Avx512F.IsSupported ? Avx512F.Abs(offsets) : Vector512.Max(offsets, -offsets).AsUInt64();

    // Each lane the larger of its pair's two magnitudes (x and y swapped within each pair, then the larger).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ulong> Longer(Vector256<ulong> m) => Vector256.Max(m, Vector256.Shuffle(m, Vector256.Create(1UL, 0, 3, 2)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<ulong> Longer(Vector512<ulong> m) =>
        Vector512.Max(m, Vector512.Shuffle(m, Vector512.Create(1UL, 0, 3, 2, 5, 4, 7, 6)));
}
