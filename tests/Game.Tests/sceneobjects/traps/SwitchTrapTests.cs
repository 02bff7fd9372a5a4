/*
 * Checks the pressure plate in its two uses, dropping a chest and releasing a monster group, and
 * how it reads its cell offsets. The tests put a unit on the plate, step, and look at isTrigger,
 * DropUtil.boxes or the live monsters. Room offset and mirror code are set before the plate is
 * placed.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>The pressure plate: a chest on one drawn cell, or a monster group on its cells.</summary>
public sealed class SwitchTrapTests : GameTest
{
    [Fact]
    public void AGiftPlateFiresOnceForTheFirstPlayerAndDropsItsChestOnADrawnOffset()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        // The three ids differ, so the 4200 found below shows which chest was picked.
        MapManager.currRoguelikeWorldLevelVo = new WorldLevelVo { ChestPoor = 4100, ChestNormal = 4200, ChestRare = 4300 };
        var plate = w.Place<SceneTrapSwitch>(10, 10, "1", "1", "1_0|-1_0");
        var monster = w.Monster(10, 10);
        w.Step();
        Assert.False(plate.isTrigger);

        TrapWorld.Away(monster);
        // A dead hero still sets the plate off.
        w.Hero.battleData.isDead = true;
        TrapWorld.Put(w.Hero, 10, 10);
        var before = w.Draws.Count;
        w.Step();
        Assert.True(plate.isTrigger);
        // Exactly one random draw is used; more would shift the results of later draws.
        Assert.Equal(1, w.Draws.Count - before);
        var (id, cell) = Assert.Single(DropUtil.boxes);
        Assert.Equal(4200u, id);
        Assert.Contains(cell, new[] { new FixVector2(11, 10), new FixVector2(9, 10) });

        TrapWorld.Away(w.Hero);
        w.Step();
        // Leaving and coming back makes a new contact, yet no second chest may drop.
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        Assert.Single(DropUtil.boxes);
    }

    [Fact]
    public void AMonsterPlateHandsTheGroupItsCellsInTheRoom()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        (w.Room.offsetX, w.Room.offsetY) = (8, 2);
        ActorWorld.ActorRow(502);
        MonsterGroupCFG.items["93900"] = new MonsterGroupVo { Id = 93900, Monsters = "502" };
        w.Place<SceneTrapSwitch>(10, 5, "2", "93900", "1_0");
        TrapWorld.Put(w.Hero, 10, 5);
        w.Step(2);

        var monster = Assert.Single(TrapWorld.Live<ActorMonster>(), m => m.battleData.cfgId == 502);
        // The cell is written relative to the room: the plate at (10, 5) plus offset 1_0 is (11,
        // 5), which is 8 + 3 and 2 + 3.
        Assert.Equal(MapManager.GetPos(8 + 3, 2 + 3), monster.logicPosition);
    }

    [Theory]
    [InlineData(0, 2, 1)]
    [InlineData(1, 1, -2)]
    [InlineData(2, -2, 1)]
    [InlineData(3, 2, -1)]
    public void PlateOffsetsTurnByTheRoomsMirrorCode(int mirrorType, int dx, int dy)
    {
        var w = new TrapWorld();
        w.Room.mirrorType = mirrorType;
        // Unequal parts show a swap as well as a sign change: 2_1 stays for code 0, becomes (1,
        // -2) for 1, flips x for 2 and y for 3.
        var plate = w.Place<SceneTrapSwitch>(10, 10, "1", "0", "2_1");
        Assert.Equal(new FixVector2(dx, dy), Assert.Single(plate.offsetPosList));
    }

    [Fact]
    public void AGiftPlateWithoutOffsetsIsSkippedWithItsRowAndField()
    {
        var w = new TrapWorld();
        using var log = Engine.Log.Capture();
        var plate = w.Place<SceneTrapSwitch>(10, 10, "1", "0", "");
        // The plate is removed during placement, before any frame runs.
        Assert.True(plate.isRemove);
        Assert.True(log.Contains("SceneItemParameter row 93900 field ParamValue3"));
    }
}
