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
    public void AWideBlastChangesTheGroundOnlyInsideTheSquareNineCellsAround()
    {
        var reached = Reached(MapManager.textSize * 100);

        Assert.Equal(19 * 19, reached.Count);
        Assert.Contains((-9, 9), reached);
        Assert.Contains((9, -9), reached);
        Assert.DoesNotContain(reached, c => Math.Abs(c.X) > 9 || Math.Abs(c.Y) > 9);
    }
}
