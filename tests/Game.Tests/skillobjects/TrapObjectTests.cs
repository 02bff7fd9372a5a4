/*
 * Each test builds a stepped room, has a helper set up a trap's object or a quake at the shared
 * cell (12, 12), steps whole logic frames and reads the outcome from monsters' health, worked
 * cells, fallen stones or recorded random draws. Breaths and beams need a trap as owner, which the
 * generic helper makes in the world's room; quakes start straight from the room and a position.
 * Damage is measured from the first hit rather than written down, so the tests pin timing and
 * targets, not the damage formula. Draws are compared by number and order, since the random stream
 * is shared.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SkillObjects;

/// <summary>The objects the scene's traps make: the blower's breath, the turret's beam and the rock-fall trap's quake.</summary>
public sealed class TrapObjectTests : GameTest
{
    private static readonly FixVector2 TrapPos = MapManager.GetPos(12, 12);

    /// <summary>
    /// The room may be stepped once in here, so monsters placed earlier have already lived a frame,
    /// and the frames a test counts start only after its breath or beam exists.
    /// </summary>
    private static T Trap<T>(SkillObjectWorld world) where T : SceneItemBase, new()
    {
        // In a run the clock is past 0 when a trap fires, so a tick due "after 0" comes in the object's first frame.
        if (GameData.gameLogicRunTime == Fix64.Zero)
        {
            world.Step();
        }

        var trap = new T { mapRoom = world.actors.room };
        trap.SetPosition(TrapPos);
        return trap;
    }

    private static RotateBlow Breath(SkillObjectWorld world, SkillLevelVo row, FixVector2 direct)
    {
        var trap = Trap<SceneTrapBlow>(world);
        var breath = new RotateBlow();
        breath.SetData(row, direct, trap, TrapPos + direct);
        return breath;
    }

    /// <summary>
    /// Speed 0 keeps the breath from turning, and the interval of 300 puts eleven frames between
    /// two ticks.
    /// </summary>
    private static SkillLevelVo BreathRow(uint width = 60000, uint speed = 0, uint reach = 3000, string display = "1")
    {
        var row = SkillObjectWorld.Row(1, speed: speed, shotRange: reach, interval: 300, display: display);
        row.SkillValue2 = width;
        return row;
    }

    /// <summary>
    /// The first tick falls in frame 1, frames 2 to 11 add nothing and frame 12 brings the second,
    /// so health reads 1000 less one hit, then less two. The monster behind shows that the cone,
    /// not mere nearness, picks the targets.
    /// </summary>
    [Fact]
    public void ABreathWithoutTurningSpeedKeepsItsDirectionAndTicksFromItsFirstFrame()
    {
        var world = new SkillObjectWorld();
        var inCone = world.MonsterAt(TrapPos + new FixVector2(0, 0.4));
        var behind = world.MonsterAt(TrapPos + new FixVector2(0, -0.4));
        var breath = Breath(world, BreathRow(), FixVector2.Up);

        world.Step();
        Assert.Equal(FixVector2.Up, breath.attackDirect);
        Assert.Equal(TrapPos + (FixVector2.Up * RotateBlow.MouthDistance), breath.logicPosition);
        var once = 1000 - inCone.battleData.currHp;
        Assert.True(once > 0);
        Assert.Equal(1000u, behind.battleData.currHp);
        world.Step(10);
        Assert.Equal(1000 - once, inCone.battleData.currHp);
        world.Step();
        Assert.Equal(1000 - (2 * once), inCone.battleData.currHp);
    }

    /// <summary>
    /// The reach is inclusive: a monster exactly 3000 thousandths of a cell away is hit. The width
    /// of 360000 opens the cone all round, so only the wall can spare the monster below.
    /// </summary>
    [Fact]
    public void AUnitRightAtTheReachIsHitAndAWallBetweenSparesTheUnit()
    {
        var world = new SkillObjectWorld();
        var reach = SkillObjectSteps.Cells(3000);
        var edge = world.MonsterAt(TrapPos + new FixVector2(reach, Fix64.Zero));
        var hidden = world.MonsterAt(TrapPos + new FixVector2(Fix64.Zero, -reach));
        // The ray starts at the breath's mouth (0.15 right of the trap) and follows the vector from the trap's centre.
        foreach (var x in new[] { 12, 13 })
        {
            // Wall changes the grid and the walkable cells but not mapObstacles, so the key is
            // added separately for the sight test to be blocked.
            SkillObjectWorld.Wall(x, 11);
            MapManager.mapObstacles.Add(MapManager.GetKey(x, 11));
        }

        Breath(world, BreathRow(width: 360000), FixVector2.Right);
        world.Step();
        Assert.True(edge.battleData.currHp < 1000);
        Assert.Equal(1000u, hidden.battleData.currHp);
    }

    [Fact]
    public void ABreathWorksItsElementIntoTheSeenCellsOfItsConeAndAnEmptyDisplayNone()
    {
        var world = new SkillObjectWorld();
        Breath(world, BreathRow(width: 10000, reach: 3000), FixVector2.Right);
        world.Step();
        var cells = SceneManager.envirProcesses.Select(e => e.Grid).ToList();
        Assert.NotEmpty(cells);
        // The narrow cone stays in row 12, and x above 12 means the trap's own cell is not worked.
        Assert.All(cells, c => Assert.True(c.y == 12 && c.x > 12, c.ToString()));

        SceneManager.envirProcesses.Clear();
        Breath(world, BreathRow(display: ""), FixVector2.Right);
        world.Step();
        Assert.DoesNotContain(SceneManager.envirProcesses, e => e.Displays.Length == 0);
    }

    [Fact]
    public void ATurningBreathSweepsByTwiceItsSpeedInDegreesAFrame()
    {
        var world = new SkillObjectWorld();
        var breath = Breath(world, BreathRow(speed: 45000), FixVector2.Up);
        world.Step(3);
        // A speed of 45000 is 45 degrees, doubled to 90 a frame, so three frames give 270. The
        // direction shows only 180 because it is turned by the angle as it stood before the
        // frame's own increase.
        Assert.Equal((Fix64)270, breath.moveAngle);
        Assert.Equal(SkillObjectSteps.Turn(FixVector2.Up, 180), breath.attackDirect);
        breath.Kill();
        Assert.True(breath.isRemove);
    }

    /// <summary>
    /// The reach is given in cells and stored in thousandths, so 5 becomes 5000; ready, duration
    /// and interval are in milliseconds.
    /// </summary>
    private static TrapSkillLine Beam(SkillObjectWorld world, uint reachCells = 5, uint ready = 300, uint duration = 3000, uint interval = 300)
    {
        var row = SkillObjectWorld.Row(1, shotRange: reachCells * 1000, duration: duration, interval: interval);
        row.ReadyTime = ready;
        var turret = Trap<SceneTrapReleaseSkill>(world);
        var beam = new TrapSkillLine();
        beam.SetData(row, FixVector2.Right, turret, TrapPos);
        return beam;
    }

    /// <summary>
    /// The warning of 300 takes 11 frames with the length still zero. The second count starts after
    /// the frame that set isReady, and a reach of 5 cells is full in the 6th.
    /// </summary>
    [Fact]
    public void ABeamOfNCellsReachesFullLengthInItsNPlusFirstLiveFrame()
    {
        var world = new SkillObjectWorld();
        var beam = Beam(world);
        var warning = world.StepUntil(() => beam.isReady);
        Assert.Equal(Fix64.Zero, beam.currBeamLength);
        var live = world.StepUntil(() => beam.currBeamLength == beam.maxBeamLength);
        Assert.Equal(6, live);
        Assert.Equal(11, warning);
    }

    [Fact]
    public void OnlyTheNearerOfTwoActorsOnTheLineIsHurtOnceAnInterval()
    {
        var world = new SkillObjectWorld();
        var near = world.Monster(14, 12);
        // Cell 16 lies within the beam's 5 cells from 12, so this monster is spared by the nearer
        // one and not by distance.
        var far = world.Monster(16, 12);
        Beam(world, ready: 0);
        world.Step(3);
        var once = 1000 - near.battleData.currHp;
        Assert.True(once > 0);
        Assert.Equal(1000u, far.battleData.currHp);
        world.Step(12);
        Assert.Equal(1000 - (2 * once), near.battleData.currHp);
        Assert.Equal(1000u, far.battleData.currHp);
    }

    [Fact]
    public void ABeamThatEndsBeforeItIsReadyNeverHurts()
    {
        var world = new SkillObjectWorld();
        var standing = world.MonsterAt(TrapPos);
        var beam = Beam(world, ready: 600, duration: 600);
        world.StepUntil(() => beam.isRemove);
        // StepUntil gives up at a step limit, so the end is checked again before the untouched
        // health can mean anything.
        Assert.True(beam.isRemove);
        Assert.Equal(1000u, standing.battleData.currHp);
    }

    /// <summary>
    /// The stones text reads chance, lowest count and upper bound, the last exclusive: "10000|2|4"
    /// gives 2 or 3 stones.
    /// </summary>
    private static World7Shake Quake(SkillObjectWorld world, string stones, string delay = "300")
    {
        ActorWorld.Param("165", "0.5_0.2_10|1_1_1");
        ActorWorld.Param("166", stones);
        ActorWorld.Param("171", delay);
        var quake = new World7Shake();
        quake.StartShake(world.actors.room, TrapPos);
        return quake;
    }

    [Fact]
    public void AQuakeStrikesAfterItsDelayRaisingItsEventAndDrawingChanceCountThenEachStonesCell()
    {
        var world = new SkillObjectWorld();
        var events = new EventLog(EventType.World7Shake);
        // Draws made while the room was being built are dropped, so index 0 is the quake's chance
        // and index 1 its count.
        world.draws.Clear();
        var quake = Quake(world, "10000|2|4");
        world.Step(10);
        Assert.Empty(world.draws);
        Assert.Empty(events.Names());

        world.Step();
        Assert.Same(quake, events.Drain().Single().data);
        // Chance, count, then per stone its cell and the stone's own fall delay.
        var count = (int)world.draws[1];
        Assert.InRange(count, 2, 3);
        Assert.Equal(2 + (2 * count), world.draws.Count);
        Assert.Equal(count, DropStone.dropStones.Count);
        Assert.All(DropStone.dropStones, c => Assert.True(Fix64.Abs(c.x - 12) <= 4 && Fix64.Abs(c.y - 12) <= 4));
        Assert.Equal(count, DropStone.dropStones.Distinct().Count());
        Assert.False(quake.isRemove);
    }

    /// <summary>
    /// With equal bounds the count is not drawn: "9999|3|3" costs 1 draw for the chance and 2 for
    /// each of 3 stones, 7 in all.
    /// </summary>
    [Theory]
    [InlineData("0|3|3", 1)]
    [InlineData("9999|3|3", 7)]
    public void AQuakeWhoseChanceFailsDrawsOnceAndEqualBoundsCostNoCountDraw(string stones, int draws)
    {
        var world = new SkillObjectWorld();
        world.draws.Clear();
        Quake(world, stones, "0");
        world.Step(2);

        // The chance 0 lets stones fall only on a draw of exactly 0; each stone costs its cell and its fall delay.
        Assert.Equal(world.draws[0] == 0 && draws == 1 ? 7 : draws, world.draws.Count);
        // Taking off the chance draw and halving gives the stones: 7 draws mean 3, a single draw
        // means none.
        Assert.Equal((world.draws.Count - 1) / 2, DropStone.dropStones.Count);
    }

    /// <summary>
    /// Stones fall up to 4 cells away on each axis, a block of 9 by 9, or 81 cells. One already
    /// holds a stone, so the 100 asked for are cut to 80, and the draws are chance, count and two
    /// for each new stone.
    /// </summary>
    [Fact]
    public void AQuakeFillsEveryFreeWalkableCellOnceAndSkipsCellsAlreadyHoldingAStone()
    {
        var world = new SkillObjectWorld();
        // Placed before the draws are cleared, so that whatever this stone draws is not counted as
        // the quake's.
        new DropStone().SetItemData(world.actors.room, 0, TrapPos);
        world.draws.Clear();
        Quake(world, "10000|100|101", "0");
        world.Step(2);
        Assert.Equal(81, DropStone.dropStones.Count);
        Assert.Equal(81, DropStone.dropStones.Distinct().Count());
        Assert.Equal(2 + (2 * 80), world.draws.Count);
    }
}
