/*
 * Checks the distance tests of DistanceLimit and the walks built on them against plain loops over
 * Far and Holds, which serve as the reference. Case makes raw fixed-point offsets and ranges that
 * crowd the places where an answer flips or a number wraps. The first test compares the single and
 * vector forms of the far test, and the other two compare the walks from every start. The random
 * seeds are fixed, so a failure comes back on the next run.
 */
using System.Runtime.Intrinsics;
using Game.Battle;

namespace Game.Tests.Battle.Damage;

/// <summary>The walk over mirrored positions that the damage lists and the auto-aim take, against the distance limit.</summary>
public sealed class ReachWalkTests : GameTest
{
    // Offsets of every scale (small, room-sized, past the no-wrap range, the extremes) and ranges at and beside them.
    private static (long Dx, long Dy, long R) Case(Random random, int i)
    {
        long[] edges = [0, 1, -1, 1L << 25, (1L << 46) - 1, 1L << 46, -(1L << 46), 1L << 62, long.MaxValue, long.MinValue, long.MinValue + 1];
        long Offset()
        {
            // The scale is drawn first, so small offsets come as often as huge ones; one even draw
            // over all longs would almost never give a small one. One offset in six is an edge
            // instead.
            var scale = random.Next(1, 64);
            return random.Next(6) == 0 ? edges[random.Next(edges.Length)] : random.NextInt64(-(1L << (scale - 1)), 1L << (scale - 1));
        }

        var dx = Offset();
        // Every third case lies on the x axis, where the distance depends on dx alone.
        var dy = i % 3 == 0 ? 0 : Offset();
        var root = FixVector2.Distance(new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy)), FixVector2.Zero).RawValue;
        // Two of the four kinds aim at a flip: within 2 raw units of the computed distance, and
        // within 3 of |dx| less the 2^25 margin. The smallest long counts as 0 there, because
        // Math.Abs throws on it.
        var r = (i % 4) switch
        {
            0 => root + random.Next(-2, 3),
            1 => (dx == long.MinValue ? 0 : Math.Abs(dx)) - (1L << 25) + random.Next(-3, 4),
            2 => edges[random.Next(edges.Length)],
            _ => random.NextInt64(long.MinValue, long.MaxValue),
        };
        return (dx, dy, r);
    }

    [Fact]
    public void TheFarTestTurnsAwayOnlyWhatTheLimitRefusesAndItsVectorFormsAnswerAsItDoes()
    {
        var random = new Random(31);
        for (var i = 0; i < 400_000; i++)
        {
            var (dx, dy, r) = Case(random, i);
            var range = Fix64.FromRaw(r);
            var limit = new DistanceLimit(range);

            // Four offsets from one point: this case and three at random scales.
            var point = new FixVector2(Fix64.FromRaw(random.NextInt64() >> random.Next(64)), Fix64.FromRaw(random.NextInt64() >> random.Next(64)));
            var offsets = new long[8];
            offsets[0] = dx;
            offsets[1] = dy;
            for (var k = 2; k < 8; k++)
            {
                offsets[k] = Case(random, i + k).Dx;
            }

            uint near = 0;
            for (var k = 0; k < 4; k++)
            {
                // The sum may wrap, and that is wanted: subtracting the point wraps back, so the
                // difference is exactly the chosen offset, even an extreme one.
                var position = new FixVector2(Fix64.FromRaw(unchecked(point.x.RawValue + offsets[2 * k])), Fix64.FromRaw(unchecked(point.y.RawValue + offsets[(2 * k) + 1])));
                var isFar = limit.Far(position, point);
                // The rule runs one way only: what is far must be refused by Holds, but a position
                // that is not far may still be refused.
                if (isFar && limit.Holds(position, point))
                {
                    Assert.Fail($"offset {offsets[2 * k]}, {offsets[(2 * k) + 1]}, range {r}: far, yet within the limit");
                }

                // A position fills two lanes, x then y, and its answer sits at the bit of its x
                // lane. If positions 0 and 2 are near, the mask is 0b010001.
                near |= isFar ? 0u : 1u << (2 * k);
            }

            var v = Vector512.Create(offsets);
            Assert.Equal(near, limit.NearOfFour(v));
            Assert.Equal(near & 0b0101, limit.NearOfTwo(v.GetLower()));
            // The upper half holds positions 2 and 3, whose bits 4 and 6 move down to 0 and 2,
            // where a call on two positions reports them.
            Assert.Equal((near >> 4) & 0b0101, limit.NearOfTwo(v.GetUpper()));
        }
    }

    [Fact]
    public void TheWalkFindsTheFirstPositionFromItsStartThatTheLimitHolds()
    {
        // Every length around the four and two positions read at once, every start, positions in and out of reach.
        var random = new Random(5);
        for (var round = 0; round < 3_000; round++)
        {
            var count = random.Next(0, 14);
            // Three ranges in four are whole numbers from 0 to 7 while most positions lie within
            // 12 of the point on each axis, so both answers are common. The fourth is any raw
            // value, negative ones included.
            var range = random.Next(4) == 0 ? Fix64.FromRaw(random.NextInt64(long.MinValue, long.MaxValue)) : (Fix64)random.Next(0, 8);
            var point = new FixVector2(random.Next(-20, 20), random.Next(-20, 20));
            var positions = Enumerable.Range(0, count).Select(_ => random.Next(3) == 0
                ? new FixVector2(Fix64.FromRaw(random.NextInt64()), Fix64.FromRaw(random.NextInt64()))
                : point + new FixVector2(Fix64.FromRaw(random.NextInt64(-12L << 32, 12L << 32)), Fix64.FromRaw(random.NextInt64(-12L << 32, 12L << 32)))).ToArray();
            var limit = new DistanceLimit(range);
            // The start runs up to the count itself, where nothing is left to read; the walk must
            // then return the count, as it does when no position is held.
            for (var start = 0; start <= count; start++)
            {
                var expected = start;
                while (expected < count && !limit.Holds(positions[expected], point))
                {
                    expected++;
                }

                Assert.Equal(expected, BattleUtil.NextWithin(positions, start, limit, point));
            }
        }
    }

    [Fact]
    public void TheFarWalkAndTheWalkStopWhereTheirPlainTestsDoOverTheLimitsEdges()
    {
        // Positions crowded about the edges that decide an answer: the range itself, where the far test starts (the
        // range, one raw unit and the collision margin), the no-wrap range, the extremes, and repeats and mirrors of
        // a position before (equal distances), in spans of every length around the four and two read at once, from
        // every start.
        var random = new Random(77);
        const long margin = 1L << 25;
        const long noWrap = 1L << 46;
        for (var round = 0; round < 20_000; round++)
        {
            var (dx0, dy0, r) = Case(random, round);
            var limit = new DistanceLimit(Fix64.FromRaw(r));
            var reach = r + 1 + margin;
            long[] edges = [r, reach, noWrap, unchecked(-r), unchecked(-reach), -noWrap, long.MinValue, long.MaxValue, 0];
            long Offset() => random.Next(3) switch
            {
                0 => unchecked(edges[random.Next(edges.Length)] + random.Next(-2, 3)),
                1 => Case(random, random.Next()).Dx,
                _ => random.NextInt64(-2 * Math.Max(1, Math.Abs(r >> 8)), 2 * Math.Max(1, Math.Abs(r >> 8))),
            };

            var point = new FixVector2(Fix64.FromRaw(random.NextInt64() >> random.Next(64)), Fix64.FromRaw(random.NextInt64() >> random.Next(64)));
            var count = random.Next(0, 14);
            var offsets = new (long X, long Y)[count];
            for (var k = 0; k < count; k++)
            {
                // Swapping the axes or flipping x keeps the distance, so neighbours often tie and
                // a walk that picks a later equal one is caught. Flipping the smallest long gives
                // itself again, hence unchecked.
                offsets[k] = k == 0 ? (dx0, dy0) : random.Next(6) switch
                {
                    0 => offsets[random.Next(k)],
                    1 => (offsets[k - 1].Y, offsets[k - 1].X),
                    2 => (unchecked(-offsets[k - 1].X), offsets[k - 1].Y),
                    _ => (Offset(), Offset()),
                };
            }

            var positions = offsets.Select(o => new FixVector2(Fix64.FromRaw(unchecked(point.x.RawValue + o.X)), Fix64.FromRaw(unchecked(point.y.RawValue + o.Y)))).ToArray();
            for (var start = 0; start <= count; start++)
            {
                // The two stops are counted apart. As Far turns away only what Holds refuses, the
                // first near position never comes after the first one within the limit, and the
                // gap between them is what the exact test has to settle.
                var near = start;
                while (near < count && limit.Far(positions[near], point))
                {
                    near++;
                }

                var within = start;
                while (within < count && !limit.Holds(positions[within], point))
                {
                    within++;
                }

                Assert.Equal(near, limit.NextNear(positions, start, point));
                Assert.Equal(within, BattleUtil.NextWithin(positions, start, limit, point));
            }
        }
    }
}
