using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Startup;
using Game.Tests.Battle.Actors;
using Game.Tests.Dungeon;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>The trap-lab rooms of the sample content, built by scene building from the sample tables and stepped
/// frame by frame with a hero walking through them.</summary>
public sealed class TrapLabTests : GameTest
{
    public static TheoryData<string> Labs() =>
        ["trap_lab_triggers", "trap_lab_blowers", "trap_lab_floor", "trap_lab_switch", "trap_lab_moving", "trap_lab_poison", "trap_lab_casting", "trap_lab_spikes"];

    /// <summary>Builds the lab room at (100, 100) as the only room of the map, with a hero at its start cell.</summary>
    private static (MapRoom Room, ActorPlayer Hero, GameLogic Logic) Build(string name, int seed)
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        MapManager.currRoguelikeWorldLevelVo = WorldLevelCFG.items.Values.First();
        var logic = ActorWorld.FreshBattle(seed, allTimers: true);
        var room = TrapLab.Build(DungeonFixture.SampleBundle(), name);
        var data = ActorWorld.HeroData(uid: 1);
        GameData.actorDatas[data.uid] = data;
        var start = room.mapScene!.birthPos[0];
        var hero = ActorFactory.CreatePlayer(data, MapManager.GetPos((int)start.x + 100, (int)start.y + 100), CampType.Camp1, room, null);
        return (room, hero, logic);
    }

    /// <summary>The hero walks the inner cells row by row, one cell every 6 frames; the run-state hash of each frame.</summary>
    private static List<ulong> Walk(string name, int seed, bool render, int frames = 900)
    {
        GameStatics.ResetAll();
        GameData.RunRender = render;
        var (room, hero, logic) = Build(name, seed);
        var cells = new List<FixVector2>();
        for (var y = 1; y < room.mapSizeY - 1; y++)
        {
            for (var x = 1; x < room.mapSizeX - 1; x++)
            {
                cells.Add(MapManager.GetPos(room.offsetX + (y % 2 == 0 ? x : room.mapSizeX - 1 - x), room.offsetY + y));
            }
        }

        var hashes = new List<ulong>();
        for (var f = 0; f < frames; f++)
        {
            if (!hero.battleData.isDead)
            {
                TrapWorld.Put(hero, cells[(f / 6) % cells.Count]);
            }

            SteppedRoom.Frame(logic);
            hashes.Add(RunStateWriter.Compute());
        }

        return hashes;
    }

    [Theory]
    [MemberData(nameof(Labs))]
    public void EveryTrapTileOfALabMakesItsObject(string name)
    {
        var (room, _, _) = Build(name, 3);
        var traps = room.mapSceneAsset!.layerItems.SelectMany(l => l.items).Count(t => t.isPrefab);
        Assert.Empty(room.mapScene!.skippedObjects);
        Assert.Equal(traps, TrapWorld.Live<SceneItemBase>().Count(i => i.mapRoom == room));
    }

    [Theory]
    [MemberData(nameof(Labs))]
    public void AWalkThroughALabRepeatsFrameByFrameAndDrawingChangesNothing(string name)
    {
        var first = Walk(name, 11, true);
        var again = Walk(name, 11, true);
        var unlit = Walk(name, 11, false);
        Assert.Equal(first, again);
        Assert.Equal(first, unlit);
    }

    [Fact]
    public void InTheSwitchLabTheGiftPlateDropsAChestBesideItThatTheHeroOpens()
    {
        var (room, hero, logic) = Build("trap_lab_switch", 7);
        var plate = TrapWorld.Live<SceneTrapSwitch>().Single(p => p.trapType == SwitchTrapType.Gift);
        TrapWorld.Put(hero, plate.logicPosition);
        SteppedRoom.Frame(logic);
        Assert.True(plate.isTrigger);
        Assert.Same(room, plate.mapRoom);
        var box = Assert.Single(TrapWorld.Live<DropBox>());
        Assert.Equal(MapManager.GetGiftId(0), box.dropVo!.Id);
        var grid = MapManager.GetGrid(plate.logicPosition);
        var cell = MapManager.GetGrid(box.logicPosition);
        Assert.Equal(grid.y, cell.y);
        Assert.Equal(1, (int)Fix64.Abs(cell.x - grid.x));

        // The hero walks to the chest, which offers itself, and opens it with the interact action.
        TrapWorld.Put(hero, box.logicPosition);
        SteppedRoom.Frame(logic);
        Assert.Same(box, hero.battleData.actionItem);
        ProcessActionUtil.ProcessEvent(hero);
        Assert.True(box.isGenerate);
    }
}
