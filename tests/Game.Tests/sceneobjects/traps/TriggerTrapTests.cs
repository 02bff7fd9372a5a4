/*
 * Drives traps through real frames and checks when contact sets them off, whom they hurt and when
 * they re-arm or vanish. A TrapWorld supplies the room, the hero and parameter rows written as
 * strings. Apart from the shape check, which never steps, the tests park the hero, place the trap
 * and only then put the hero on it, so that contact begins in a known frame. From there Step
 * counts exact frames and StepUntil waits for a state. Objects given a second MapRoom show which
 * effects stay within one room.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>The sensor traps, the raisable blocks and their switch, stepped in a small room.</summary>
public sealed class TriggerTrapTests : GameTest
{
    // Fly flag, 300 ms delay, 600 ms reset, 20 damage of element 3, size field 6.
    private const string Timing = "0|300|600|20|3|";

    /// <summary>Field 6 is 200: the spikes' box is in world units, the cactus's radius in cells, the lava's in world
    /// units again.</summary>
    [Theory]
    [InlineData(nameof(SceneTrapTriggerLurkerItem), ColliderType.Rect, "1000", "101", false)]
    [InlineData(nameof(SceneTrapTriggerCactusItem), ColliderType.Circle, "1000", "101", true)]
    [InlineData(nameof(SceneTrapTriggerEarthShakeItem), ColliderType.Circle, "1000", "101", true)]
    [InlineData(nameof(SceneTrapTriggerIcePitonItem), ColliderType.Circle, "1000", "101", true)]
    [InlineData(nameof(SceneTrapTriggerLavaItem), ColliderType.Circle, "1000|1000", "101|100", false)]
    public void ContactShapesKeepTheirUnits(string trap, ColliderType shape, string ranges, string buff, bool inCells)
    {
        var w = new TrapWorld();
        // The traps share one row layout, giving "0|300|600|20|3|200|500" here; the seventh value
        // is the lava's tick time.
        var row = w.Row(Timing + "200|500", "0_1|1", ranges, buff);
        // The class is looked up by name in the assembly of SceneTrapTriggerBase. A trap moved out
        // of the Game.SceneObjects namespace still compiles here, but GetType then returns null
        // and CreateInstance throws.
        var item = (SceneTrapTriggerBase)Activator.CreateInstance(typeof(SceneTrapTriggerBase).Assembly.GetType("Game.SceneObjects." + trap)!)!;
        item.SetItemData(w.Room, row, MapManager.GetPos(10, 10));

        var c = item.m_collider2DBase!;
        Assert.Equal(LayerType.Skill, item.layer);
        Assert.Equal(shape, c.colliderType);
        // The cast comes before the division, since 200 / 1000 in integers is 0. The result is
        // 0.2, multiplied by the cell size for the shapes measured in cells.
        var expected = (Fix64)200 / 1000 * (inCells ? MapManager.textSize : Fix64.One);
        Assert.Equal(expected, shape == ColliderType.Rect ? c.width : c.raduis);
    }

    [Fact]
    public void ACactusSetOffByAPlayerStingsOnlyItsDamageTypesAndReArms()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        // The range of 2000 is two cells: the monster one cell away is inside it, the one four
        // cells away is not.
        var cactus = w.Place<SceneTrapTriggerCactusItem>(10, 10, Timing + "300", "0|1", "2000");
        var near = w.Monster(11, 10);
        var far = w.Monster(14, 10);
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        Assert.False(cactus.canBeTriggered);

        // A second unit during the delay sets nothing off again; the strike after 0.3 s hurts the monster in range only.
        w.Step(10);
        // One frame for the contact and ten more leave the monster whole, and the next one hurts
        // it, so the counts depend on the frame length.
        Assert.Equal(1000u, near.battleData.currHp);
        w.Step();
        Assert.True(near.battleData.currHp < 1000);
        Assert.Equal(1000u, far.battleData.currHp);
        // The hero stands on the cactus, well within range, so its full 100 hp comes from the
        // damage types "0|1" and not from distance.
        Assert.Equal(100u, w.Hero.battleData.currHp);
        // The hero has not moved, so re-arming does not wait for it to leave.
        w.StepUntil(() => cactus.canBeTriggered, 25);
        Assert.True(cactus.canBeTriggered);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void TheFlyFlagDecidesWhetherAFlyingUnitSetsItOff(string flag, bool setOff)
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        // The flag matters only for a flying unit; the other tests use flag 0 and a hero on the
        // ground still sets their traps off.
        w.Hero.battleData.cfgVo!.Fly = 1;
        var cactus = w.Place<SceneTrapTriggerCactusItem>(10, 10, flag + "|300|600|20|3|300", "0|1", "2000");
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        Assert.Equal(!setOff, cactus.canBeTriggered);
    }

    [Fact]
    public void RaisedSpikesHurtAnEnteringDamageTypeAtOnceAndForgetUnitsAtTheReset()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var spikes = w.Place<SceneTrapTriggerLurkerItem>(10, 10, Timing + "200", "0|1");
        var monster = w.Monster(20, 20);
        TrapWorld.Put(w.Hero, 10, 10);
        w.StepUntil(() => spikes.isUp, 20);
        Assert.Equal(1000u, monster.battleData.currHp);

        // The spikes are already up, so the newcomer is hurt in the next frame without the 300 ms
        // delay.
        TrapWorld.Put(monster, MapManager.GetPos(10, 10));
        w.Step();
        var hurt = monster.battleData.currHp;
        Assert.True(hurt < 1000);
        w.Step(5);
        // Standing on raised spikes costs nothing more, as a unit is hurt once per raising.
        Assert.Equal(hurt, monster.battleData.currHp);
        w.StepUntil(() => !spikes.isUp, 30);
        Assert.Empty(spikes.damageLists);
        Assert.True(spikes.canBeTriggered);
    }

    [Fact]
    public void ALavaFallBurnsInTwoStagesAndIsGoneAfterTwiceTheStageTime()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);

        // Stage time 600 ms, ticks every 90 ms; the first stage reaches 1 cell, the second 3.
        var lava = w.Place<SceneTrapTriggerLavaItem>(10, 10, "0|300|600|20|1|200|90", "0|1", "1000|3000", "101|100");
        // Two cells away lies outside the first stage's reach and inside the second's, so this
        // monster's hp tells the stages apart.
        var second = w.Monster(12, 10);
        TrapWorld.Put(w.Hero, 10, 10);
        w.StepUntil(() => lava.isLava, 20);
        var fallAt = TrapWorld.Now;
        w.Step(5);
        Assert.Equal(SceneTrapTriggerLavaItem.Stages.first, lava.curStage);
        Assert.Equal(1000u, second.battleData.currHp);
        w.StepUntil(() => lava.curStage == SceneTrapTriggerLavaItem.Stages.second, 30);
        w.Step(2);
        Assert.True(second.battleData.currHp < 1000);
        w.StepUntil(() => lava.isRemove, 40);
        Assert.True(lava.isRemove);
        // Twice 600 ms is 1.2 s; the upper bound leaves room because removal is only seen at whole
        // frames.
        Assert.InRange((double)(TrapWorld.Now - fallAt), 1.19, 1.3);
    }

    [Fact]
    public void ABlockSwitchLinksItsOwnRoomsBlocksAfterHalfASecondAndRaisesThemForItsTime()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var block = w.Place<SceneTrapTriggerBlock>(12, 10, "", "7");
        var other = new SceneTrapTriggerBlock();
        // It carries the same link value 7 but belongs to another room. Place would put it in the
        // world's own room, so it is set up by hand.
        other.SetItemData(new MapRoom(), w.Row("", "7"), MapManager.GetPos(13, 10));
        var controller = w.Place<SceneTrapTriggerBlockController>(10, 10, "900", "7");
        var cell = new FixVector2(12, 10);
        // A lowered block leaves its cell in the path data and its collider off; raising it
        // reverses both.
        Assert.True(MapManager.mapPathData.ContainsKey(cell));
        Assert.False(block.m_collider2DBase!.enable);

        w.Step(16);
        Assert.Empty(controller.triggerBlockItems);
        w.Step();
        Assert.Equal([block], controller.triggerBlockItems);

        // A monster's step does nothing; a player's raises the block for 0.9 s.
        var monster = w.Monster(10, 10);
        w.Step();
        Assert.False(controller.isOn);
        TrapWorld.Away(monster);
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        Assert.True(controller.isOn);
        Assert.True(block.m_collider2DBase.enable);
        Assert.False(MapManager.mapPathData.ContainsKey(cell));
        w.StepUntil(() => !controller.isOn, 40);
        Assert.True(MapManager.mapPathData.ContainsKey(cell));

        // A block broken while raised leaves its switch and is not raised again.
        TrapWorld.Away(w.Hero);
        // One frame away ends the contact, so the hero's return counts as a new step on the
        // switch.
        w.Step();
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        block.Break();
        Assert.Empty(controller.triggerBlockItems);
        Assert.DoesNotContain(block, SceneTrapTriggerBlock.triggerBlocksLists);
    }

    [Fact]
    public void ARockFallStrikesOnceAndItsQuakeBreaksTheFragileFloorsOfItsRoomOnly()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var rock = w.Place<SceneTrapTriggerEarthShakeItem>(10, 10, Timing + "300", "0_1|1", "2000");
        // The floor lies beyond the rock's two-cell range, so only the quake can break it.
        var floor = w.Place<SceneTrapFragileFloor>(14, 14, "300");
        var elsewhere = new SceneTrapFragileFloor();
        elsewhere.SetItemData(new MapRoom(), w.Row("300"), MapManager.GetPos(16, 16));
        TrapWorld.Put(w.Hero, 10, 10);
        w.Step();
        // Read after the contact frame but before the delay runs out, so a later loss comes from
        // the strike.
        var hp = w.Hero.battleData.currHp;

        // 0.3 s to the strike, 0.3 s to the quake, 0.3 s to the floor's removal.
        w.StepUntil(() => floor.isRemove, 60);
        Assert.True(floor.isRemove);
        Assert.True(w.Hero.battleData.currHp < hp);
        Assert.False(elsewhere.isRemove);
        Assert.False(SceneTrapDrop.CanStand(floor.logicPosition));
        Assert.True(SceneTrapDrop.CanStand(elsewhere.logicPosition));
        // Unlike the cactus, the rock stays spent after its strike.
        Assert.False(rock.canBeTriggered);
    }
}
