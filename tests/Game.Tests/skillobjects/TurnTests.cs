using Game.Dungeon;
using Game.SceneObjects;
using Game.SkillObjects;

namespace Game.Tests.SkillObjects;

public sealed class TurnTests
{
    // The turn of flights and orbits is the general rotation about the axis out of the map, to the last bit, over
    // whole and odd angles, both signs, and short, long and skewed vectors.
    [Fact]
    public void ATurnIsTheRotationAboutTheAxisOutOfTheMapToTheLastBit()
    {
        var random = new Random(48);
        var vectors = new List<FixVector2> { FixVector2.Right, FixVector2.Up, new(3, -4), FixVector2.Zero };
        var angles = new List<Fix64> { 0, 1, 37, 90, 180, -90, 359, 720, Fix64.FromRaw(1), Fix64.FromRaw(-123456789) };
        for (var i = 0; i < 500; i++)
        {
            vectors.Add(new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40)), Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40))));

            // Unit directions as the vortex keeps them, normalised in three dimensions.
            vectors.Add(vectors[^1].ToFixVector3().normalized.ToFixVector2());
            angles.Add(Fix64.FromRaw(random.NextInt64(-1L << 42, 1L << 42)));
        }

        foreach (var v in vectors)
        {
            foreach (var a in angles.Take(12).Append(angles[vectors.IndexOf(v) % angles.Count]))
            {
                var expected = (EQuaternion.AngleAxis(a, FixVector3.Forward) * v.ToFixVector3()).ToFixVector2();
                Assert.Equal((expected.x.RawValue, expected.y.RawValue), (SkillObjectSteps.Turn(v, a).x.RawValue, SkillObjectSteps.Turn(v, a).y.RawValue));
            }
        }
    }
}

public sealed class ConeReachTests
{
    // The cone's cells are in reach when the offset's length is below the reach; the limit one raw unit less gives
    // that answer without the root, for offsets around exact roots, both signs, and reaches of every scale and edge.
    [Fact]
    public void TheLimitOneRawUnitShortIsTheLengthBelowTheReach()
    {
        var random = new Random(4848);
        var reaches = new List<long> { 0, 1, 2, -1, 1L << 32, 3L << 32, (5L << 32) / 2, long.MinValue + 1, long.MaxValue };
        for (var i = 0; i < 40; i++)
        {
            reaches.Add(random.NextInt64(0, 10L << 32));
        }

        foreach (var r in reaches)
        {
            var reach = Fix64.FromRaw(r);
            var within = new DistanceLimit(Fix64.FromRaw(r - 1));
            for (var k = 0; k < 2000; k++)
            {
                // Offsets scattered up to twice the reach (or any scale), and ones put on the reach's own circle.
                var scale = r is > 0 and < 1L << 40 ? 2 * r : 1L << 36;
                var v = k % 2 == 0
                    ? new FixVector2(Fix64.FromRaw(random.NextInt64(-scale, scale + 1)), Fix64.FromRaw(random.NextInt64(-scale, scale + 1)))
                    : new FixVector2(Fix64.FromRaw(r is > 0 and < 1L << 40 ? r + random.Next(-2, 3) : random.Next(-5, 6)), Fix64.FromRaw(random.Next(-3, 4)));
                Assert.True(v.magnitude < reach == within.Holds(v, FixVector2.Zero), $"reach {r}, offset {v.x.RawValue},{v.y.RawValue}");
            }
        }
    }
}

public sealed class ConeTests
{
    // The cone of a block of cells, its direction's unit and half width worked out once, answers what the cone test of
    // every cone answers: directions and offsets of every scale, the axes, the zero vector, offsets along the direction
    // and against it, and widths from none to beyond a full turn.
    [Fact]
    public void AConeForManyOffsetsAnswersTheConeTest()
    {
        var random = new Random(4849);
        var vectors = new List<FixVector2> { FixVector2.Zero, FixVector2.Up, FixVector2.Right, -FixVector2.Up, new(3, -4), new(Fix64.FromRaw(1), Fix64.Zero) };
        var widths = new List<Fix64> { 0, 1, 45, 60, 90, 180, 360, 400, Fix64.FromRaw(1), Fix64.FromRaw(-1) };
        for (var i = 0; i < 300; i++)
        {
            var scale = 1L << random.Next(8, 44);
            vectors.Add(new FixVector2(Fix64.FromRaw(random.NextInt64(-scale, scale)), Fix64.FromRaw(random.NextInt64(-scale, scale))));
            widths.Add(Fix64.FromRaw(random.NextInt64(0, 200L << 32)));
        }

        foreach (var direct in vectors.Take(40))
        {
            foreach (var width in widths.Take(10).Append(widths[random.Next(widths.Count)]))
            {
                var cone = new SkillObjectSteps.Cone(direct, width);

                // Every offset, and the direction itself scaled up and turned round.
                foreach (var v in vectors.Append(direct * 3).Append(-direct))
                {
                    Assert.True(SkillObjectSteps.InCone(direct, v, width) == cone.Holds(v), $"direct {direct.x.RawValue},{direct.y.RawValue} width {width.RawValue} offset {v.x.RawValue},{v.y.RawValue}");
                }
            }
        }
    }
}

public sealed class KeptConeCellsTests : GameTest
{
    private static List<FixVector2> Worked(Action pass)
    {
        SceneManager.envirProcesses.Clear();
        pass();
        return [.. SceneManager.envirProcesses.Select(e => e.Grid)];
    }

    // A cone whose cells are kept works the cells, in the order, that the pass picking them anew works: kept while
    // nothing moves, picked again when the block, origin, direction, reach or width changes, and with obstacles put
    // up and taken down between passes (the sight test is never kept).
    [Fact]
    public void AKeptConeWorksTheCellsAPassPickingThemAnewWorks()
    {
        _ = new SkillObjectWorld();
        var kept = new SkillObjectSteps.ConeCellList();
        var random = new Random(48);
        var g = new FixVector2(12, 12);
        var origin = MapManager.GetPos(g) + new FixVector2(Fix64.FromDouble(0.03), Fix64.FromDouble(-0.02));
        var direct = new FixVector2(1, 0);
        var reach = Fix64.FromDouble(0.7);
        var width = (Fix64)60;
        var sawCells = false;
        for (var pass = 0; pass < 400; pass++)
        {
            switch (random.Next(8))
            {
                case 0:
                    direct = new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 33, 1L << 33)), Fix64.FromRaw(random.NextInt64(-1L << 33, 1L << 33)));
                    break;
                case 1:
                    origin += new FixVector2(Fix64.FromRaw(random.Next(-1 << 28, 1 << 28)), Fix64.FromRaw(random.Next(-1 << 28, 1 << 28)));
                    break;
                case 2:
                    g = MapManager.GetGrid(origin);
                    break;
                case 3:
                    reach = random.Next(4) == 0 ? Fix64.FromRaw(long.MinValue) : Fix64.FromRaw(random.NextInt64(0, 4L << 32));
                    break;
                case 4:
                    width = Fix64.FromRaw(random.NextInt64(0, 200L << 32));
                    break;
                case 5:
                    var key = MapManager.GetGridKey(MapManager.GetPos((int)(long)g.x + random.Next(-4, 5), (int)(long)g.y + random.Next(-4, 5)));
                    if (!MapManager.mapObstacles.Remove(key))
                    {
                        MapManager.mapObstacles.Add(key);
                    }

                    break;
            }

            var expected = Worked(() => SkillObjectSteps.ConeCells(g, origin, direct, reach, width, "1"));
            Assert.Equal(expected, Worked(() => SkillObjectSteps.ConeCells(g, origin, direct, reach, width, "1", kept)));
            sawCells |= expected.Count > 0;
        }

        Assert.True(sawCells);
    }
}
