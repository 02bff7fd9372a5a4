using Game.Dungeon;

namespace Game.Tests.Dungeon;

public sealed class GridTests : GameTest
{
    /// <summary>Lays out walkable cells from rows drawn top row first ('.' walkable, 'S' start, 'E' end, '#' blocked).</summary>
    private static (FixVector2 Start, FixVector2 End) Map(params string[] rows)
    {
        FixVector2 start = default, end = default;
        for (var r = 0; r < rows.Length; r++)
        {
            var y = rows.Length - 1 - r;
            for (var x = 0; x < rows[r].Length; x++)
            {
                var c = rows[r][x];
                if (c != '#')
                {
                    MapManager.SetPathData(new FixVector2(x, y), true);
                }

                if (c == 'S')
                {
                    start = new FixVector2(x, y);
                }
                else if (c == 'E')
                {
                    end = new FixVector2(x, y);
                }
            }
        }

        return (start, end);
    }

    private static string Cells(List<FixVector2>? path) =>
        path == null ? "null" : string.Join(" ", path.Select(p => MapManager.GetGrid(p)).Select(c => $"{(int)(long)c.x},{(int)(long)c.y}"));

    [Fact]
    public void TheCellEdgeIsTheSinglePrecisionFifth()
    {
        Assert.Equal(858993472L, MapManager.textSize.RawValue);
        Assert.Equal(new FixVector2(-1, 0), MapManager.GetGrid(new FixVector2(-(Fix64)0.01, 0)));
        var c = new FixVector2(7, -3);
        Assert.Equal(c, MapManager.GetGrid(MapManager.GetPos(c)));

        // A position exactly on an edge lies in the cell above and to the right of it.
        Assert.Equal(new FixVector2(1, 1), MapManager.GetGrid(new FixVector2(MapManager.textSize, MapManager.textSize)));
    }

    [Theory]
    // Inside a cell, on its lower edges, just below zero, and far out where the key's 32-bit arithmetic wraps.
    [InlineData(0.3, 0.5)]
    [InlineData(0.2, 0.4)]
    [InlineData(-0.01, -0.21)]
    [InlineData(12.0, 199.99)]
    [InlineData(500000.0, 3.0)]
    public void TheCollisionPassKeysAPositionAsTheMapsTablesDo(double x, double y)
    {
        var pos = new FixVector2(Fix64.FromDouble(x), Fix64.FromDouble(y));
        Assert.Equal(MapManager.GetKey(MapManager.GetGrid(pos)), GridCells.Key(pos));
    }

    [Fact]
    public void TheCollisionPassReadsTheMapsOwnWallTables()
    {
        var outline = MapManager.GetKey(3, 4);
        Assert.False(WallCells.Blocks(outline));
        MapManager.mapObstacles.Add(outline);
        Assert.True(WallCells.Blocks(outline));

        // A cell without a tile, or with a wall tile, has no floor; any other tile is floor.
        var floor = MapManager.GetKey(5, 5);
        var wall = MapManager.GetKey(5, 6);
        MapManager.mapGird[floor] = new MapResourceItem { itemType = MapEditorItemType.Water };
        MapManager.mapGird[wall] = new MapResourceItem { itemType = MapEditorItemType.Wall };
        Assert.Equal((true, false, false), (WallCells.HasFloor(floor), WallCells.HasFloor(wall), WallCells.HasFloor(MapManager.GetKey(9, 9))));

        MapManager.ClearGrid();
        Assert.Equal((false, false), (WallCells.Blocks(outline), WallCells.HasFloor(floor)));
    }

    [Theory]
    // Straight when the way is open; the end inclusive, the start left out.
    [InlineData("S..E", "1,0 2,0 3,0")]
    // A diagonal step is taken only with both straight cells beside it walkable: no cut corners.
    [InlineData(".E|S#", "0,1 1,1")]
    [InlineData("..E|...|S..", "1,1 2,2")]
    // Equal f and h: the neighbour opened first (left, right, down, up, then diagonals) wins.
    [InlineData("...|S.E|...", "1,1 2,1")]
    [InlineData("...|S#E|...", "0,0 1,0 2,0 2,1")]
    // Round a wall the two ways tie on f and h all along: the upper diagonal, opened before the lower one, wins.
    [InlineData(".....|S.#.E|.....", "1,2 2,2 3,2 4,1")]
    [InlineData(".....|S.#.E|.....|.....", "1,3 2,3 3,3 4,2")]
    // Walled off.
    [InlineData("S#E", "null")]
    public void FindPathTakesTheCheapestWayWithoutCuttingCorners(string rows, string expected)
    {
        var (start, end) = Map(rows.Split('|'));
        Assert.Equal(expected, Cells(MapManager.FindPath(start, end)));
    }

    /// <summary>The search takes, node by node, what a scan of its open list in opening order takes (least f, then least
    /// h, the first opened on a tie): the same paths as that scan on random walled grids full of ties, with and
    /// without the close limit.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void FindPathGivesTheOpenListScansPaths(int seed)
    {
        var random = new Random(seed);
        var cells = new List<FixVector2>();
        for (var x = 0; x < 16; x++)
        {
            for (var y = 0; y < 11; y++)
            {
                if (random.Next(100) >= 28)
                {
                    var cell = new FixVector2(x, y);
                    MapManager.SetPathData(cell, true);
                    cells.Add(cell);
                }
            }
        }

        var found = 0;
        for (var k = 0; k < 120; k++)
        {
            var start = cells[random.Next(cells.Count)];
            var end = cells[random.Next(cells.Count)];
            MapManager.sceneType = k % 2 == 0 ? SceneType.MultBattle : SceneType.Level;
            var expected = Cells(ScanSearch(start, end, MapManager.sceneType != SceneType.MultBattle));
            Assert.Equal(expected, Cells(MapManager.FindPath(start, end)));
            found += expected == "null" ? 0 : 1;
        }

        Assert.True(found > 30, $"only {found} of the searches found a path");
    }

    /// <summary>The search as it was written before its heap: a scan of the open list for every node it closes.</summary>
    private static List<FixVector2>? ScanSearch(FixVector2 from, FixVector2 to, bool limited)
    {
        var data = MapManager.mapPathData;
        if (!data.TryGetValue(from, out var start) || !data.TryGetValue(to, out var end))
        {
            return null;
        }

        var open = new List<AStarNode> { start };
        var closed = new List<AStarNode>();
        start.parent = null;
        while (open.Count > 0)
        {
            var at = 0;
            var current = open[0];
            for (var i = 1; i < open.Count; i++)
            {
                var node = open[i];
                if (node.fValue < current.fValue || (node.fValue == current.fValue && node.hValue < current.hValue))
                {
                    current = node;
                    at = i;
                }
            }

            open.RemoveAt(at);
            closed.Add(current);
            if (current == end)
            {
                var path = new List<FixVector2>();
                for (var node = end; node.parent != null; node = node.parent)
                {
                    path.Add(node.mapPos);
                }

                path.Reverse();
                return path;
            }

            if (limited && closed.Count > MapManager.PathCloseLimit)
            {
                return null;
            }

            foreach (var node in MapManager.GetOpenAroundNode(current, closed, data))
            {
                var g = current.gValue + MapManager.GetDistanceToPos(current, node);
                var isOpen = open.Contains(node);
                if (isOpen && node.gValue <= g)
                {
                    continue;
                }

                node.gValue = g;
                node.hValue = MapManager.GetDistanceToPos(node, end);
                node.parent = current;
                if (!isOpen)
                {
                    open.Add(node);
                }
            }
        }

        return null;
    }

    [Fact]
    public void FindPathEdges()
    {
        var (start, end) = Map("S.E");
        Assert.Empty(MapManager.FindPath(start, start)!);
        Assert.Null(MapManager.FindPath(start, new FixVector2(9, 9)));
        Assert.Null(MapManager.FindPath(new FixVector2(9, 9), end));
    }

    [Fact]
    public void TheCloseLimitStopsLongSearchesOutsideTheArena()
    {
        // A corridor 30 cells long: the end is closed as node 30, beyond the 28 a search may close.
        Map("S" + new string('.', 28) + "E");
        var start = new FixVector2(0, 0);
        Assert.Null(MapManager.FindPath(start, new FixVector2(29, 0)));

        // The end test comes before the limit: closing the 28th node as the end still answers.
        Assert.Equal(27, MapManager.FindPath(start, new FixVector2(27, 0))!.Count);
        Assert.Null(MapManager.FindPath(start, new FixVector2(28, 0)));

        MapManager.sceneType = SceneType.MultBattle;
        Assert.Equal(29, MapManager.FindPath(start, new FixVector2(29, 0))!.Count);
    }

    [Fact]
    public void SetPathDataKeepsTheExistingNode()
    {
        var cell = new FixVector2(2, 3);
        MapManager.SetPathData(cell, true);
        var node = MapManager.mapPathData[cell];
        MapManager.SetPathData(cell, true);
        Assert.Same(node, MapManager.mapPathData[cell]);
        MapManager.SetPathData(new FixVector2(5, 5), false);
        MapManager.SetPathData(cell, false);
        MapManager.SetPathData(cell, true);
        Assert.NotSame(node, MapManager.mapPathData[cell]);
    }

    [Fact]
    public void PointQueries()
    {
        MapManager.mapDeepWater.Add(MapManager.GetKey(1, 1));
        MapManager.mapWater.Add(MapManager.GetKey(1, 1));
        MapManager.mapHole.Add(MapManager.GetKey(2, 2));
        Assert.True(MapManager.IsHole(MapManager.GetPos(1, 1)));
        Assert.True(MapManager.CanWalk(MapManager.GetPos(2, 2)));
        Assert.False(MapManager.CanPath(MapManager.GetPos(2, 2)));

        // The terrain tests take a cell: a world position names another cell.
        Assert.True(MapManager.OnWater(new FixVector2(1, 1)));
        Assert.False(MapManager.OnWater(MapManager.GetPos(1, 1)));
    }

    private static List<long> WatchDraws()
    {
        var draws = new List<long>();
        SRandom.drawWatcher = (_, v) => draws.Add(v);
        return draws;
    }

    [Fact]
    public void RandomSearchesKeepTheirDrawCounts()
    {
        SRandom.SetSeed(5);
        var draws = WatchDraws();

        // No walkable cell: 200 draws and the origin of the world.
        Assert.Equal(FixVector2.Zero, MapManager.FindPosByRange(new FixVector2(3, 3), 1, 0));
        Assert.Equal(200, draws.Count);

        // The cell pick answers its 100th cell unchecked, drawn in −max..max−1.
        draws.Clear();
        var cell = MapManager.FindGridByRange(MapManager.GetPos(10, 10), 2, 0);
        Assert.Equal(200, draws.Count);
        Assert.Equal(new FixVector2(draws[^2], draws[^1]), cell);
        Assert.All(draws, d => Assert.InRange(d, 8, 11));

        // Already far enough: no draw.
        draws.Clear();
        var origin = MapManager.GetPos(5, 5);
        Assert.Equal(origin, MapManager.FindEscapePos(origin, MapManager.GetPos(0, 5), 1, 1));
        Assert.Empty(draws);

        // Drop landing: range 0 has no candidate and costs nothing; one walkable neighbour still costs a draw.
        Assert.Equal(origin, MapManager.FindDropPos(origin, 0));
        MapManager.SetPathData(new FixVector2(6, 5), true);
        Assert.Equal(MapManager.GetPos(6, 5), MapManager.FindDropPos(origin, 1));
        Assert.Single(draws);
    }

    [Fact]
    public void FindEscapePosNeverUsesItsHundredthCandidate()
    {
        // Replay the stream to learn the 100th candidate, on a seed where no earlier candidate shares its cell, then
        // make only that cell walkable: the origin still comes back.
        var origin = MapManager.GetPos(5, 5);
        var target = MapManager.GetPos(4, 4);
        var draws = WatchDraws();
        for (var seed = 1; ; seed++)
        {
            SRandom.SetSeed(seed);
            draws.Clear();
            Assert.Equal(origin, MapManager.FindEscapePos(origin, target, 1, 3));
            Assert.Equal(200, draws.Count);
            var cells = Enumerable.Range(0, 100).Select(i => MapManager.GetGrid(new FixVector2(Fix64.FromRaw(draws[2 * i]), Fix64.FromRaw(draws[(2 * i) + 1])))).ToList();
            if (cells.IndexOf(cells[^1]) == 99)
            {
                MapManager.SetPathData(cells[^1], true);
                SRandom.SetSeed(seed);
                Assert.Equal(origin, MapManager.FindEscapePos(origin, target, 1, 3));
                return;
            }
        }
    }

    [Theory]
    // Down and left into the top face; left into the right face; straight down and straight up.
    [InlineData(-1, -1, 0.55, 0.39, 0, 1)]
    [InlineData(-1, 0, 0.39, 0.3, 1, 0)]
    [InlineData(0, -1, 0.3, 0.39, 0, 1)]
    [InlineData(0, 1, 0.3, 0.21, 0, -1)]
    public void GetNormalNamesTheStruckFace(int dx, int dy, double px, double py, int nx, int ny)
    {
        Assert.Equal(new FixVector2(nx, ny), MapManager.GetNormal(new FixVector2(dx, dy), new FixVector2((Fix64)px, (Fix64)py)));
    }
}
