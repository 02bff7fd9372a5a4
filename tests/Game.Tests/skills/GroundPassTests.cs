using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;

namespace Game.Tests.Skills;

/// <summary>The blast's ground reactions: cells whose centre lies strictly within the radius, in the 19 × 19 square.</summary>
public sealed class GroundPassTests : GameTest
{
    private static readonly FixVector2 Point = MapManager.GetPos(50, 50);

    private static HashSet<(int X, int Y)> Reached(Fix64 radius)
    {
        SceneManager.envirProcesses.Clear();
        GroundPass.Around(Point, radius, "1");
        return [.. SceneManager.envirProcesses.Select(e => ((int)(long)e.Grid.x - 50, (int)(long)e.Grid.y - 50))];
    }

    [Fact]
    public void ACellWhoseCentreLiesExactlyOnTheRadiusIsLeftOut()
    {
        var two = FixVector2.Distance(Point, MapManager.GetPos(52, 50));

        var onEdge = Reached(two);
        Assert.Equal(9, onEdge.Count);
        Assert.DoesNotContain((2, 0), onEdge);

        var past = Reached(two + Fix64.FromDouble(0.001));
        Assert.Equal(13, past.Count);
        Assert.Contains((0, -2), past);
    }

    [Fact]
    public void TheCellsAndTheirOrderAreWhatTheDistanceOfEachCentreGives()
    {
        // Points anywhere in their cell, radii on a cell centre's distance, a raw unit either side of it, random,
        // zero and negative: the cells reached, in their order, against the distance taken for every centre.
        var random = new Random(48);
        for (var n = 0; n < 300; n++)
        {
            var point = Point + new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 31, 1L << 31)), Fix64.FromRaw(random.NextInt64(-1L << 31, 1L << 31)));
            var g = MapManager.GetGrid(point);
            var (gx, gy) = ((int)(long)g.x, (int)(long)g.y);
            var onCentre = FixVector2.Distance(point, MapManager.GetPos(gx + random.Next(-9, 10), gy + random.Next(-9, 10)));
            var radius = (n % 6) switch
            {
                0 => onCentre,
                1 => onCentre + Fix64.FromRaw(1),
                2 => onCentre - Fix64.FromRaw(1),
                3 => Fix64.FromRaw(random.NextInt64(0, 3 * Fix64.ONE)),
                4 => Fix64.FromRaw(-random.Next(2)),
                _ => Fix64.FromRaw(long.MinValue + random.Next(2)),
            };

            var expected = new List<FixVector2>();
            for (var i = -9; i <= 9; i++)
            {
                for (var j = -9; j <= 9; j++)
                {
                    var c = MapManager.GetPos(gx + i, gy + j);
                    if (FixVector2.Distance(point, c) < radius)
                    {
                        expected.Add(MapManager.GetGrid(c));
                    }
                }
            }

            SceneManager.envirProcesses.Clear();
            GroundPass.Around(point, radius, "1");
            Assert.Equal(expected, SceneManager.envirProcesses.Select(e => e.Grid));
        }
    }

    [Fact]
    public void AWideBlastChangesTheGroundOnlyInsideTheSquareNineCellsAround()
    {
        var reached = Reached(MapManager.textSize * 100);

        Assert.Equal(19 * 19, reached.Count);
        Assert.Contains((-9, 9), reached);
        Assert.Contains((9, -9), reached);
        Assert.DoesNotContain(reached, c => Math.Abs(c.X) > 9 || Math.Abs(c.Y) > 9);
    }
}
