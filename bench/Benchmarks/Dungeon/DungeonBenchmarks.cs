/*
 * Times the building of a sub-level and two path searches, each search beside a breadth-first one
 * on the same cells. Setup loads the tables, packs the room templates into an in-memory bundle,
 * and saves two hand-made grids. The level and the active grid are static state of MapManager, so
 * the benchmarks must first put there what they need: BuildLevel does it for the build, Use for
 * the searches.
 */
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Sim;

namespace Benchmarks.Dungeon;

/// <summary>
/// Building a 12-room sub-level headless from the sample tables and rooms (generation, corridors, gates, border and
/// every room's scene); and the A* search at its close limit and across a 60 x 60 arena, each beside a breadth-first
/// search of the same grid.
/// </summary>
[MemoryDiagnoser]
public class DungeonBenchmarks
{
    private Bundle? bundle;
    private FixVector2 limitStart;
    private FixVector2 limitEnd;
    private FixVector2 arenaStart;
    private FixVector2 arenaEnd;
    private Dictionary<FixVector2, AStarNode> limitGrid = [];
    private Dictionary<FixVector2, AStarNode> arenaGrid = [];

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentDir();
        var tables = ContentBuild.BuildTables(content).ToDictionary(t => t.Key, t => t.Value);
        CfgFiles.ReadAll(name => tables.GetValueOrDefault(name));
        var writer = new BundleWriter();
        foreach (var (entry, json) in RoomSources.ReadAll(content))
        {
            writer.AddRoomTemplate(entry, json);
        }

        bundle = Bundle.LoadFromBytes(writer.ToBytes(), "mapconfig");

        // Eleven chain rooms and the exit room besides the birth room's neighbours: a 12-room sub-level.
        var row = WorldLevelCFG.items["1_1"];
        // The row is changed inside the static table, so BuildLevel, which looks up "1_1" again,
        // builds with these values. They must be set before its first call.
        row.BattleNum = "10,10";
        row.BattleLevel = "2_5,3_3,4_1,6_1|";
        GameData.RunRender = false;
        BuildLevel();
        Console.WriteLine($"// sub-level rooms: {MapManager.allRoomList.Count}");

        // Open floor: the goal 14 cells away around a wall, so the search closes its 28 nodes and gives up.
        MapManager.ClearLevel();
        for (var x = 0; x < 30; x++)
        {
            for (var y = 0; y < 30; y++)
            {
                // Column 10 is left out for y 0 to 20, which removes 21 of the 900 cells and
                // leaves a gap at y 21 to 29. The shortest four-way route from (5,5) to (15,5) is
                // 16 up, 10 across and 16 down: 42 steps.
                if (x != 10 || y > 20)
                {
                    MapManager.SetPathData(new FixVector2(x, y), true);
                }
            }
        }

        (limitStart, limitEnd) = (new FixVector2(5, 5), new FixVector2(15, 5));
        // A separate dictionary, so clearing the level and laying the arena below do not alter the
        // saved set of cells.
        limitGrid = new Dictionary<FixVector2, AStarNode>(MapManager.mapPathData);

        // The arena: 60 x 60 with pillars every 6 cells, corner to corner.
        MapManager.ClearLevel();
        for (var x = 0; x < 60; x++)
        {
            for (var y = 0; y < 60; y++)
            {
                // Columns 3, 9 and so on to 57 keep only the cells whose y is a multiple of 6, 10
                // of 60 each. That removes 500 cells and leaves 3100. Crossing those columns along
                // y = 0 and then climbing gives a shortest route of 118 steps.
                if (x % 6 != 3 || y % 6 == 0)
                {
                    MapManager.SetPathData(new FixVector2(x, y), true);
                }
            }
        }

        (arenaStart, arenaEnd) = (new FixVector2(0, 0), new FixVector2(59, 59));
        arenaGrid = new Dictionary<FixVector2, AStarNode>(MapManager.mapPathData);
    }

    [Benchmark]
    public int BuildSubLevel()
    {
        BuildLevel();
        return MapManager.allRoomList.Count;
    }

    [Benchmark]
    public int FindPathAtTheLimit()
    {
        Use(limitGrid, SceneType.Level);
        // A null path is returned as -1, the value BreadthFirst gives for a goal it can't reach.
        return MapManager.FindPath(limitStart, limitEnd)?.Count ?? -1;
    }

    [Benchmark]
    public int BreadthFirstAtTheLimit()
    {
        Use(limitGrid, SceneType.Level);
        return BreadthFirst(limitStart, limitEnd);
    }

    [Benchmark]
    public int FindPathAcrossTheArena()
    {
        Use(arenaGrid, SceneType.MultBattle);
        return MapManager.FindPath(arenaStart, arenaEnd)?.Count ?? -1;
    }

    [Benchmark]
    public int BreadthFirstAcrossTheArena()
    {
        Use(arenaGrid, SceneType.MultBattle);
        return BreadthFirst(arenaStart, arenaEnd);
    }

    private void BuildLevel()
    {
        // The old level goes first, because each call builds into the same statics. The tables and
        // the bundle must already be loaded.
        MapManager.ClearLevel();
        MapManager.levelTypes.Clear();
        MapManager.currWorld = 1;
        MapManager.currLevel = 1;
        MapManager.currSubLevel = 1;
        MapManager.currLevelType = LevelType.Battle;
        MapManager.sceneType = SceneType.Level;
        MapManager.currRoguelikeWorldLevelVo = WorldLevelCFG.items["1_1"];
        MapManager.currRoguelikeLevelVo = LevelCFG.items["1"];
        // Seeded again on each call, so that every build starts from the same point of the random
        // stream and the invocations stay comparable.
        SRandom.SetSeed(12);
        MapManager.BuildRoguelikeLevel(bundle!);
    }

    private static void Use(Dictionary<FixVector2, AStarNode> grid, SceneType scene)
    {
        MapManager.sceneType = scene;
        // Copies the grid only when another one is in place, so repeated calls of one benchmark
        // pay just for this check. The counts alone tell the two grids apart (879 and 3100 cells);
        // the first key is a second test for equal counts. Any further grid must not be empty, or
        // First could throw.
        if (MapManager.mapPathData.Count != grid.Count || !MapManager.mapPathData.ContainsKey(grid.Keys.First()))
        {
            MapManager.ClearPath();
            foreach (var (cell, node) in grid)
            {
                MapManager.mapPathData[cell] = node;
            }
        }
    }

    /// <summary>The steps of a four-way breadth-first search over the same table (cells seen kept by key).</summary>
    private static int BreadthFirst(FixVector2 start, FixVector2 end)
    {
        var grid = MapManager.mapPathData;
        // Maps a cell's key to its steps from the start, and also marks the cell as seen. The
        // search relies on GetKey giving each cell a key of its own.
        var seen = new Dictionary<int, int> { [MapManager.GetKey(start)] = 0 };
        var open = new Queue<FixVector2>();
        open.Enqueue(start);
        FixVector2[] steps = [FixVector2.Left, FixVector2.Right, FixVector2.Down, FixVector2.Up];
        while (open.Count > 0)
        {
            var cell = open.Dequeue();
            var walked = seen[MapManager.GetKey(cell)];
            // The queue hands cells out in order of distance, so the count at the goal is the
            // smallest possible. A start equal to the end gives 0.
            if (cell == end)
            {
                return walked;
            }

            foreach (var step in steps)
            {
                var next = cell + step;
                // Cells outside the grid are turned down before TryAdd can record them. TryAdd
                // fails for a cell already seen, so each cell is queued once and keeps its first,
                // shortest count.
                if (grid.ContainsKey(next) && seen.TryAdd(MapManager.GetKey(next), walked + 1))
                {
                    open.Enqueue(next);
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// Climbs from the program's own folder until a folder holds Client.slnx, and returns the
    /// content folder beside that file. Passing the root leaves dir null, which ends in the
    /// exception.
    /// </summary>
    private static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx"), "content");
    }
}
