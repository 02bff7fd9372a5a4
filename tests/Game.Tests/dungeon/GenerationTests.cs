using System.Globalization;
using Game.Config;
using Game.Dungeon;
using Game.Tests.Config;

namespace Game.Tests.Dungeon;

public sealed class GenerationTests : GameTest
{
    private static void SampleLevel(int seed, bool render, uint world = 1, uint subLevel = 1, LevelType type = LevelType.Battle)
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        GameData.RunRender = render;
        MapManager.currWorld = world;
        MapManager.currLevel = 1;
        MapManager.currSubLevel = subLevel;
        MapManager.currLevelType = type;
        MapManager.sceneType = SceneType.Level;
        MapManager.currRoguelikeWorldLevelVo = WorldLevelCFG.items[string.Create(CultureInfo.InvariantCulture, $"{world}_{subLevel}")];
        MapManager.currRoguelikeLevelVo = LevelCFG.items["1"];
        SRandom.SetSeed(seed);
    }

    private static List<string> Record()
    {
        var log = new List<string>();
        SRandom.drawWatcher = (tag, v) => log.Add(string.Create(CultureInfo.InvariantCulture, $"{tag ?? "?"} {v}"));
        return log;
    }

    private static string Layout() => string.Join("\n", MapManager.allRoomList.Select(r =>
        string.Create(CultureInfo.InvariantCulture, $"{r.roomId} {r.Type} {r.mapResName} m{r.mirrorType} at {r.offsetX},{r.offsetY} {r.mapSizeX}x{r.mapSizeY} from {r.mapDirect} doors {string.Join(",", r.mapRoomDoor.Select(d => $"{d.direct}@{d.cell.x},{d.cell.y}"))} gates {string.Join(",", r.nextDoors)}")));

    [Fact]
    public void ASampleLevelIsBuiltAlikeDrawnOrNot()
    {
        SampleLevel(42, true);
        var drawn = Record();
        Assert.True(MapManager.BuildRoguelikeLevel(DungeonFixture.SampleBundle()));
        var layout = Layout();
        var walkable = MapManager.mapPathData.Keys.ToList();
        var obstacles = MapManager.mapObstacles.ToList();

        GameStatics.ResetAll();
        SampleLevel(42, false);
        var headless = Record();
        Assert.True(MapManager.BuildRoguelikeLevel(DungeonFixture.SampleBundle()));
        Assert.Equal(drawn, headless);
        Assert.Equal(layout, Layout());
        Assert.Equal(walkable, MapManager.mapPathData.Keys);
        Assert.Equal(obstacles, MapManager.mapObstacles);
        System.Console.WriteLine(layout);
    }
}
