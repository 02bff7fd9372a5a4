using Game.Battle;

namespace Game.Tests.Battle.Damage;

public sealed class AreaReachTests
{
    /// <summary>The damage list's range test answers as the distance compares, in every quadrant: random offsets of
    /// every scale against ranges at their root and beside it, offsets about the axis reach where the early refusal
    /// starts, and the extremes (the lowest value, wrapping squares, negative ranges).</summary>
    [Fact]
    public void TheDamageListsRangeTestIsTheDistancesOwnComparison()
    {
        var failures = new List<string>();
        void Check(long dx, long dy, long r, long bx = 0, long by = 0)
        {
            var b = new FixVector2(Fix64.FromRaw(bx), Fix64.FromRaw(by));
            var a = new FixVector2(Fix64.FromRaw(unchecked(bx + dx)), Fix64.FromRaw(unchecked(by + dy)));
            var range = Fix64.FromRaw(r);
            if ((FixVector2.Distance(a, b) <= range) != new AreaReach(range).Holds(a, b) && failures.Count < 5)
            {
                failures.Add($"dx {dx}, dy {dy}, r {r}, at ({bx}, {by})");
            }
        }

        var random = new Random(17);
        for (var i = 0; i < 400_000; i++)
        {
            var scale = random.Next(2, 64);
            var dx = random.NextInt64(-(1L << (scale - 1)), 1L << (scale - 1)) * 2;
            var dy = i % 4 == 0 ? 0 : random.NextInt64(-(1L << (scale - 1)), 1L << (scale - 1)) * 2;
            var root = FixVector2.Distance(new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy)), FixVector2.Zero).RawValue;
            var r = i % 5 == 0 ? random.NextInt64(long.MinValue, long.MaxValue) : root + random.Next(-2, 3);
            Check(dx, dy, r, random.NextInt64(-(1L << 40), 1L << 40), random.NextInt64(-(1L << 40), 1L << 40));
        }

        // About the reach along one axis (range + 1 raw unit + the margin), the other axis small or as large.
        foreach (var r in new[] { 0L, 1, 65536, 858993459, 1L << 36, (1L << 46) - 2, (1L << 46) - 1, 1L << 46 })
        {
            var reach = r + 1 + (1L << 25);
            foreach (var along in new[] { reach - 1, reach, reach + 1, r, r + 1, 1L << 46, (1L << 46) - 1 })
            {
                foreach (var across in new[] { 0L, 1, along - 1, along, 1L << 46 })
                {
                    Check(along, across, r);
                    Check(-along, across, r);
                    Check(across, -along, r);
                    Check(-across, -along, r);
                }
            }
        }

        foreach (var edge in new[] { 0L, 1, 1L << 46, 1L << 62, long.MaxValue, long.MinValue, long.MinValue + 1 })
        {
            foreach (var r in new[] { 0L, 1, 2, 65535, 65536, 1L << 46, long.MaxValue, long.MinValue, -1 })
            {
                Check(edge, 0, r);
                Check(edge, edge, r);
                Check(0, edge, r);
                Check(edge, -edge, r);
            }
        }

        Assert.Empty(failures);
    }
}
