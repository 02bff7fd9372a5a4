/*
 * Checks traps that move or that move others: platforms, a spiked block, sand, currents and a
 * creature hopping between grass tiles. Each test places its traps in a TrapWorld, puts units on
 * them by position, steps frames and compares positions, hit points or trap state. Several tests
 * look at static registries such as the platform list, mapWater and the monster group table, so
 * what is placed or registered before the first step matters.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects.Traps;

/// <summary>Platforms, spiked blocks, sand, currents and the grass creature.</summary>
public sealed class MovingTrapTests : GameTest
{
    [Fact]
    public void APlatformCarriesItsRiderAtAFixedOffsetAndAddsOnlyTheRemainderOnArrival()
    {
        var w = new TrapWorld();
        var platform = w.Place<SceneTrapMoveGround>(10, 10, "30", "300", "0_0|2_0");
        var offset = new FixVector2((Fix64)0.05, (Fix64)0.03);
        TrapWorld.Put(w.Hero, platform.logicPosition + offset);
        var arrivals = 0;
        for (var i = 0; i < 80; i++)
        {
            // Read before the step, so that a change of target within the frame counts as one
            // arrival.
            var heading = platform.path.currIndex;
            w.Step();
            arrivals += platform.path.currIndex != heading ? 1 : 0;
            // Exact equality in each frame, arrivals included: if the rider were moved by a full
            // step while the platform covered only the rest of the way, the offset would drift.
            Assert.Equal(offset, w.Hero.logicPosition - platform.logicPosition);
        }

        // Makes sure the 80 frames really contained arrivals; without them the offset check would
        // not cover that case.
        Assert.Equal(3, arrivals);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(1, false)]
    public void APlatformCarriesAndGivesFootingOnItsHalfOpenSquare(int side, bool carried)
    {
        var w = new TrapWorld();
        var platform = w.Place<SceneTrapMoveGround>(10, 10, "30", "0", "0_0|-2_0");
        // The path leads left for both rows, so the unit on the right edge stays behind only
        // because that edge is outside the square.
        var at = platform.logicPosition + new FixVector2(TrapMath.TileHalf * side, Fix64.Zero);
        TrapWorld.Put(w.Hero, at);
        Assert.Equal(carried, MapManager.CanStandHole(at));
        w.Step(3);
        Assert.Equal(carried, w.Hero.logicPosition != at);
    }

    [Fact]
    public void AHoleGivesFootingWhileAPlatformRestsOverItAndNotOnceItLeaves()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var platform = w.Place<SceneTrapMoveGround>(10, 10, "30", "300", "0_0|3_0");
        var cell = platform.logicPosition;
        Assert.True(MapManager.CanStandHole(cell));
        // Twenty frames take the platform far enough along its path to uncover the centre of its
        // first cell.
        w.Step(20);
        Assert.False(MapManager.CanStandHole(cell));
        platform.Kill();
        // Kill has to take the platform out of the static list at once, with no frame in between.
        Assert.Empty(SceneTrapMoveGround.sceneTrapMoveGround);
    }

    [Fact]
    public void ASpikedBlockHurtsOneUnitASecondAndAnImmuneUnitNeitherTakesNorStartsTheWait()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        var block = w.Place<SceneTrapMoveSnag>(10, 10, "0_0|0_3", "0", "100000");
        var immune = w.Monster(10, 10);
        immune.battleData.isImmune = true;
        w.Step(2);
        // Two frames of contact with the immune unit leave effectTime at zero, so the wait has not
        // begun and the next vulnerable unit can be hurt straight away.
        Assert.Equal(Fix64.Zero, block.effectTime);

        var a = w.Monster(10, 10);
        var b = w.Monster(10, 10);
        var hits = new List<Fix64>();
        for (var i = 0; i < 40; i++)
        {
            var hp = a.battleData.currHp + b.battleData.currHp;
            // The block travels along its path, so both units are put back on it before each frame
            // to keep them in contact.
            TrapWorld.Put(a, block.logicPosition);
            TrapWorld.Put(b, block.logicPosition);
            w.Step();
            // A drop in the sum marks a frame with damage, whichever unit took it, and each such
            // frame is recorded once.
            if (a.battleData.currHp + b.battleData.currHp < hp)
            {
                hits.Add(TrapWorld.Now);
            }
        }

        Assert.Equal(2, hits.Count);
        Assert.InRange((double)(hits[1] - hits[0]), 1.0, 1.04);
        Assert.Equal(1000u, immune.battleData.currHp);
    }

    [Theory]
    [InlineData(nameof(SceneTrapMoveSand), false, true)]
    [InlineData(nameof(SceneTrapMoveSand), true, false)]
    [InlineData(nameof(SceneTrapRiptide), true, true)]
    public void SandSparesAWearerOfGroup77ACurrentDoesNot(string trap, bool boots, bool moved)
    {
        var w = new TrapWorld();
        var row = w.Row("4", "10");
        // The class is known only by its name here, so it is created by reflection and given its
        // room, row and position by hand, in place of the generic Place.
        var item = (SceneItemBase)Activator.CreateInstance(typeof(SceneTrapPush).Assembly.GetType("Game.SceneObjects." + trap)!)!;
        item.SetItemData(w.Room, row, MapManager.GetPos(10, 10));
        if (boots)
        {
            ActorWorld.Accessory(93901, AccessroyType.None, group: SceneTrapMoveSand.SandBootsGroup);
            // The accessory goes straight into the hero's list, taken from the config table under
            // id 93901 and level key 1, so its row has to be registered first.
            w.Hero.battleData.accessorys.Add(AccessoryCFG.items[TableKey.Of(93901u, 1u)]);
        }

        TrapWorld.Put(w.Hero, item.logicPosition);
        w.Step();
        // The row's "4" pushes to the right, so any push shows as a larger x than the trap's own.
        Assert.Equal(moved, w.Hero.logicPosition.x > item.logicPosition.x);
    }

    [Theory]
    [InlineData(nameof(SceneTrapMoveSand))]
    [InlineData(nameof(SceneTrapRiptide))]
    public void SandAndCurrentsKeepTheirConfiguredPushInAMirroredRoom(string trap)
    {
        var w = new TrapWorld();
        // Set before SetItemData, so that the mirror code is already there when the push direction
        // is read from the row.
        w.Room.mirrorType = 1;
        var item = (SceneTrapPush)Activator.CreateInstance(typeof(SceneTrapPush).Assembly.GetType("Game.SceneObjects." + trap)!)!;
        item.SetItemData(w.Room, w.Row("4", "10"), MapManager.GetPos(10, 10));
        Assert.Equal(FixVector2.Right, item.direct);
    }

    [Fact]
    public void ACurrentPushesIntoAWallWhereSandStops()
    {
        var w = new TrapWorld();
        var sand = w.Place<SceneTrapMoveSand>(10, 10, "4", "100");
        var current = w.Place<SceneTrapRiptide>(10, 14, "4", "100");
        // Each trap gets a wall in the next cell in its push direction, (11, 10) for the sand and
        // (11, 14) for the current.
        Game.Tests.SkillObjects.SkillObjectWorld.Wall(11, 10);
        Game.Tests.SkillObjects.SkillObjectWorld.Wall(11, 14);
        var other = ActorWorld.HeroData(uid: 2);
        var rider = w.world.actors.Hero(other, 10, 14);
        TrapWorld.Put(w.Hero, sand.logicPosition);
        w.Step(2);
        Assert.Equal(MapManager.GetKey(10, 10), MapManager.GetGridKey(w.Hero.logicPosition));
        // The rider's cell is now the wall's own cell, while the hero on the sand is still in his
        // first one.
        Assert.Equal(MapManager.GetKey(11, 14), MapManager.GetGridKey(rider.logicPosition));
        Assert.Contains(MapManager.GetKey(10, 14), MapManager.mapWater);
    }

    [Fact]
    public void AGrassCreatureHopsOnceAnIntervalByTheStreamAndIsReleasedOnce()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        ActorWorld.ActorRow(503);
        MonsterGroupCFG.items["93901"] = new MonsterGroupVo { Id = 93901, Monsters = "503" };
        // Grass lies on both sides of the creature's own tile, so the first hop has two possible
        // targets and the test accepts either.
        var left = w.Place<SceneItemGrass>(9, 10);
        w.Place<SceneItemGrass>(10, 10);
        var right = w.Place<SceneItemGrass>(11, 10);
        var creature = w.Place<SceneTrapMoveGrass>(10, 10, "0_1", "93901", "1000");
        Assert.True(creature.isReady);

        w.Step(2);
        Assert.Contains(creature.grassItem, new[] { left, right });
        // The link runs both ways: the creature knows its grass, and the grass knows the creature.
        Assert.Same(creature, creature.grassItem!.grassMoveTrap);
        var hopped = creature.logicPosition;
        // Ten frames stay inside the 1000 ms interval, so no second hop may happen yet.
        w.Step(10);
        Assert.Equal(hopped, creature.logicPosition);

        TrapWorld.Put(w.Hero, creature.logicPosition);
        w.Step();
        Assert.True(creature.isRemove);
        // The right tile is looked at only when the left one holds null, so a null result means
        // both have let go of the creature.
        Assert.Null(left.grassMoveTrap ?? right.grassMoveTrap);
        // The released monster is counted after one more frame; the creature itself is already
        // removed in the frame of contact.
        w.Step();
        var released = TrapWorld.Live<ActorMonster>().Count(m => m.battleData.cfgId == 503);
        Assert.Equal(1, released);
    }

    [Fact]
    public void AGrassCreatureWithoutGrassLogsItsRowAndNeverHops()
    {
        var w = new TrapWorld();
        TrapWorld.Away(w.Hero);
        // Capture has to start before the trap is placed, or a message logged during placement
        // would be missed.
        using var log = Engine.Log.Capture();
        var creature = w.Place<SceneTrapMoveGrass>(10, 10, "0_1", "1", "1000");
        var draws = w.Draws.Count;
        w.Step(40);
        Assert.True(log.Contains("草移动陷阱配置出错"), string.Join(" / ", log.Messages));
        // Forty frames last longer than the 1000 ms interval, so an unchanged draw count shows
        // that no hop was even drawn.
        Assert.Equal(draws, w.Draws.Count);
        Assert.False(creature.isRemove);
    }
}
