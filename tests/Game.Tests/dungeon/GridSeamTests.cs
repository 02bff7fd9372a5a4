/*
 * Counts the draws that cell and position picks take from the shared stream, and shows that path
 * finding takes none. The constructor seeds the stream and hooks the watcher that fills draws
 * before each test body runs.
 */
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>The random cell and position picks take exactly the shared-stream draws the battle relies on.</summary>
public sealed class GridSeamTests : GameTest
{
    private readonly List<string> draws = [];

    public GridSeamTests()
    {
        SRandom.SetSeed(3);
        SRandom.drawWatcher = (tag, _) => draws.Add(tag ?? "");
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 200)]
    public void ACellPickDrawsXThenYUntilAWalkableCellAtMost100Times(bool walkable, int expectedDraws)
    {
        if (walkable)
        {
            for (var x = 0; x < 10; x++)
            {
                for (var y = 0; y < 10; y++)
                {
                    GridFixture.AddWalkable(x, y);
                }
            }
        }

        var cell = MapManager.FindGridByRange(MapManager.GetPos(5, 5), 2, 1);
        // One try costs two draws, so an open grid gives 2 and an empty one 100 × 2 = 200.
        Assert.Equal(expectedDraws, draws.Count);
        // The upper bound is exclusive: 5 - 2 = 3 up to 5 + 2 - 1 = 6.
        Assert.InRange((int)(long)cell.x, 3, 6);
        Assert.InRange((int)(long)cell.y, 3, 6);
    }

    [Fact]
    public void APositionPickWithNoWalkableCellGivesTheOriginAfter100TriesOfTwoDraws()
    {
        Assert.Equal(FixVector2.Zero, MapManager.FindPosByRange(new FixVector2(3, 3), 1, 0));
        Assert.Equal(200, draws.Count);
    }

    [Fact]
    public void APathGoesCellByCellWithTheGoalLastAndNoneWhenAnEndIsBlocked()
    {
        // Cell (0, 1) stays blocked, so the diagonal would cut a corner and the path goes through
        // (1, 0).
        GridFixture.AddWalkable(0, 0);
        GridFixture.AddWalkable(1, 0);
        GridFixture.AddWalkable(1, 1);
        Assert.Equal([MapManager.GetPos(1, 0), MapManager.GetPos(1, 1)], MapManager.FindPath(new FixVector2(0, 0), new FixVector2(1, 1)));
        Assert.Null(MapManager.FindPath(new FixVector2(0, 0), new FixVector2(5, 5)));
        Assert.Empty(draws);
    }
}
