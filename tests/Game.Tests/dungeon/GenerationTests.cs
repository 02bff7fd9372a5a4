/*
 * Whole levels are built from room bundles and judged by the random draws they take, the layout
 * they leave and the state hash. SampleLevel loads the tables, fills the static level settings and
 * seeds the stream; Record then hooks the draw watcher, and only after that may the build run. A
 * test that builds twice calls GameStatics.ResetAll before the second round, because the rooms and
 * grid tables are static. SealedWorld supplies rooms that cannot be joined, to force the fallback
 * path.
 */
using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Dungeon;
using Game.Startup;
using Game.Tests.Config;

namespace Game.Tests.Dungeon;

public sealed class GenerationTests : GameTest
{
    private static void SampleLevel(int seed, bool render, uint world = 1, uint subLevel = 1, LevelType type = LevelType.Battle)
    {
        // The tables have to be loaded first, since the row lookups below read them. A file name
        // missing from the sample set is answered with null.
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        GameData.RunRender = render;
        MapManager.currWorld = world;
        MapManager.currLevel = 1;
        MapManager.currSubLevel = subLevel;
        MapManager.currLevelType = type;
        MapManager.sceneType = SceneType.Level;
        // Rows are keyed by world and sub-level, so the default arguments select "1_1".
        MapManager.currRoguelikeWorldLevelVo = WorldLevelCFG.items[string.Create(CultureInfo.InvariantCulture, $"{world}_{subLevel}")];
        MapManager.currRoguelikeLevelVo = LevelCFG.items["1"];
        SRandom.SetSeed(seed);
    }

    /// <summary>
    /// The watcher is assigned, not added, so a second call sends later draws to a new list and
    /// leaves the earlier log as it was. Each entry is the tag, a space and the value, with "?" for
    /// an untagged draw.
    /// </summary>
    private static List<string> Record()
    {
        var log = new List<string>();
        SRandom.drawWatcher = (tag, v) => log.Add(string.Create(CultureInfo.InvariantCulture, $"{tag ?? "?"} {v}"));
        return log;
    }

    /// <summary>
    /// Rooms are written in list order, so the comparison also catches the same rooms placed in a
    /// different order.
    /// </summary>
    private static string Layout() => string.Join("\n", MapManager.allRoomList.Select(r =>
        string.Create(CultureInfo.InvariantCulture, $"{r.roomId} {r.Type} {r.mapResName} m{r.mirrorType} at {r.offsetX},{r.offsetY} {r.mapSizeX}x{r.mapSizeY} from {r.mapDirect} doors {string.Join(",", r.mapRoomDoor.Select(d => $"{d.direct}@{d.cell.x},{d.cell.y}"))} gates {string.Join(",", r.nextDoors)}")));

    [Fact]
    public void ASampleLevelIsBuiltAlikeDrawnOrNot()
    {
        SampleLevel(42, true);
        var drawn = Record();
        Assert.True(MapManager.BuildRoguelikeLevel(DungeonFixture.SampleBundle()));
        var layout = Layout();
        // ToList takes a copy; the reset and the second build below change the static tables
        // themselves.
        var walkable = MapManager.mapPathData.Keys.ToList();
        var obstacles = MapManager.mapObstacles.ToList();

        GameStatics.ResetAll();
        SampleLevel(42, false);
        var headless = Record();
        Assert.True(MapManager.BuildRoguelikeLevel(DungeonFixture.SampleBundle()));
        // Tags and values must agree draw by draw, so a draw taken only when rendering would show
        // up here even if the layout came out the same.
        Assert.Equal(drawn, headless);
        Assert.Equal(layout, Layout());
        Assert.Equal(walkable, MapManager.mapPathData.Keys);
        Assert.Equal(obstacles, MapManager.mapObstacles);
        Assert.Equal(6, MapManager.allRoomList.Count);
    }

    [Fact]
    public void DrawingChangesNeitherTheDrawsNorTheHash()
    {
        var hashes = new List<ulong>();
        var logs = new List<List<string>>();
        foreach (var render in new[] { true, false })
        {
            GameStatics.ResetAll();
            SampleLevel(7, render);
            logs.Add(Record());
            Assert.True(MapManager.BuildRoguelikeLevel(DungeonFixture.SampleBundle()));
            // The hash has to be taken inside the loop, before the next round resets the state it
            // is computed from.
            hashes.Add(RunStateWriter.Compute());
        }

        Assert.Equal(logs[0], logs[1]);
        Assert.Equal(hashes[0], hashes[1]);
        // The last draw being a sprite draw proves that sprites do use the shared stream. As the
        // logs are equal, the headless build takes those draws too.
        Assert.Contains("sprite", logs[0][^1], StringComparison.Ordinal);
    }

    /// <summary>A bundle serving the sample names of world 1: the birth and exit rooms as given, every other room sealed
    /// (no side has a free doorway), so every chain call fails.</summary>
    private static Engine.Bundle SealedWorld()
    {
        // The room is 6 × 4 cells. The lists forbid rows 0 and 3 for x 0..5 and columns 0 and 5
        // for y 0..3, which is the whole edge; corners appear twice, which does no harm. The text
        // starts with a comma because it is appended after the layers array.
        var sealedRoom = DungeonFixture.Room("######|#....#|#....#|######", true,
            ",\"forbidDoorPos\":[" + string.Join(",", Enumerable.Range(0, 6).SelectMany(x => new[] { $"[{x},0]", $"[{x},3]" }).Concat(Enumerable.Range(0, 4).SelectMany(y => new[] { $"[0,{y}]", $"[5,{y}]" }))) + "]");
        var birth = DungeonFixture.Room("########|#......#|#......#|#......#|########");
        var exit = DungeonFixture.Room("######|#....#|#....#|######");
        return DungeonFixture.Bundle(
            [("w1_birth", birth), ("w1_exit", exit),
            .. new[] { "normal_a", "normal_b", "cage", "puzzle", "shop", "altar", "package" }.Select(n => ("w1_" + n, sealedRoom))]);
    }

    [Fact]
    public void WhenEveryChainCallFailsTheExitHangsOnTheBirthRoom()
    {
        SampleLevel(3, false);
        var log = Record();
        Assert.True(MapManager.BuildRoguelikeLevel(SealedWorld()));
        // Only the tags are kept, so the pattern fixes the order of the draws and not their
        // values.
        var tags = string.Join(" ", log.Select(l => l.Split(' ')[0]));

        // Count, birth (id, row, transform), the bag; 20 failed calls (type, row, id, transform, a side per attempt from
        // the birth room's free sides); the exit (type although only 98 is listed, row, id, transform, side);
        // the gate-type rolls of the level-type history, a position per gate, the world-boss roll; then one draw per sprite tile.
        var pattern = "^roomCount (roomId )+template MirrorMap (roomBag )*" +
            string.Concat(Enumerable.Repeat("roomType template (roomId )+MirrorMap side side side side ", 20)) +
            "roomType template (roomId )+MirrorMap side (bonus |elite )+(gatePos )+worldBoss (sprite ?)+$";
        // The pattern is anchored at both ends, so an extra draw anywhere fails. The failed calls
        // account for 20 × 4 = 80 side draws, while the exit needs just one.
        Assert.Matches(pattern, tags);

        var (birth, exit) = (MapManager.allRoomList[0], MapManager.allRoomList[1]);
        Assert.Equal(2, MapManager.allRoomList.Count);
        Assert.Equal(RoomType.Door, exit.Type);
        // On a room's own door record, room2 is the neighbour, so the exit's only door leads to
        // the birth room.
        Assert.Same(birth, exit.mapRoomDoor.Single().room2);
        Assert.DoesNotContain((int)DirectType.Down, birth.directs);

        // Failed rooms left the registry: only the two placed rooms are in it.
        Assert.Equal([birth, exit], MapRoom.roomDic.Values);
    }

    [Theory]
    [InlineData(1u, LevelType.Battle)]
    [InlineData(3u, LevelType.Boss)]
    public void AStoryLevelIsOneUnturnedRoomWithOneGate(uint subLevel, LevelType gate)
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        GameData.gameMode = VlPb.GameMode.Story;
        (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel) = (1, 1, subLevel);
        MapManager.currStoryLevelVo = StoryLevelCFG.items["1"];
        MapManager.currStoryWorldLevelVo = StoryWorldLevelCFG.items[string.Create(CultureInfo.InvariantCulture, $"1_{subLevel}")];
        // With LevelNum at 4, sub-level 1 gets a Battle gate, while sub-level 3, the last but one,
        // gets a Boss gate.
        MapManager.currStoryLevelVo.LevelNum = 4;
        SRandom.SetSeed(5);
        var log = Record();
        Assert.True(MapManager.BuildStoryLevel(DungeonFixture.SampleBundle()));

        var tags = string.Join(" ", log.Select(l => l.Split(' ')[0]));
        // No roomCount, roomType, MirrorMap or side draw may occur, as a single fixed room is
        // neither counted, turned nor attached. The one gatePos draw belongs to its one gate.
        Assert.Matches("^(roomId )+template monsterGroup gatePos (sprite ?)+$", tags);
        var room = Assert.Single(MapManager.allRoomList);
        Assert.Equal((RoomType.Cage, 0), (room.Type, room.mirrorType));
        Assert.Equal(gate, Assert.Single(room.nextDoors).Type);
        Assert.Single(room.cageMonsterGroup);
    }

    [Fact]
    public void PlayersStandOnDistinctStartCellsAndRefillFromTheWalkableCells()
    {
        SampleLevel(3, false);
        NetProxy.userId = 1;
        foreach (var uid in new uint[] { 1, 2, 3 })
        {
            // Player 3 is marked as having left and gets no hero, hence two heroes below. Health
            // starts at 0 so that the last assertion can tell that the build refilled it.
            GameData.actorDatas[uid] = new BattleData { uid = uid, cfgId = 1, cfgVo = ActorCFG.items.Values.First(), currHp = 0, isLeave = uid == 3 };
        }

        using var capture = new Engine.LogCapture();
        Engine.Log.AddSink(capture);

        // The sealed world's birth room lists no start cell: the players take walkable cells instead.
        Assert.True(MapManager.BuildRoguelikeLevel(SealedWorld()));
        var birth = MapManager.allRoomList[0];
        var heroes = GameData.logicObjects.OfType<ActorPlayer>().ToList();
        Assert.Equal(2, heroes.Count);
        Assert.NotEqual(heroes[0].logicPosition, heroes[1].logicPosition);
        Assert.All(heroes, h => Assert.True(MapManager.CanPath(h.logicPosition)));
        // The local user id was set to 1, so the hero of player 1 becomes the battle player.
        Assert.Same(heroes[0], GameData.battlePlayer);
        Assert.True(birth.isEnter);
        Assert.True(capture.Contains("fewer start cells than players"));
        Assert.NotEqual(0u, GameData.actorDatas[1].currHp);
    }

    [Theory]
    [InlineData("world", "WorldMapRes has no row for world 77")]
    [InlineData("2_1", "WorldLevel row 1_1: room mix \"2_1\"")]
    [InlineData("2_1|2_1_0", "WorldLevel row 1_1: room mix \"2_1|2_1_0\"")]
    public void AMissingRowOrAnEndlessRecipeLogsItsTableAndEntersTheTown(string fault, string logged)
    {
        SampleLevel(3, false);
        if (fault == "world")
        {
            // The level row stays the one chosen for world 1; only the lookup of the world's map
            // resources meets the unknown number.
            MapManager.currWorld = 77;
        }
        else
        {
            MapManager.currRoguelikeWorldLevelVo!.BattleLevel = fault;
        }

        using var capture = new Engine.LogCapture();
        Engine.Log.AddSink(capture);
        Assert.False(MapManager.BuildRoguelikeLevel(DungeonFixture.SampleBundle()));
        Assert.True(capture.Contains(logged), string.Join("\n", capture.Messages));
        // SampleLevel set the scene to Level, so Home can only come from the failed build.
        Assert.Equal(SceneType.Home, MapManager.sceneType);
    }
}
