/*
 * Pins how an actor moves over the grid and how its status changes act on that movement. Each test
 * builds a small 8 by 8 world, places an actor on a cell, calls one or more of its methods and
 * compares positions exactly, in fixed point. The first class covers single steps against walls
 * and holes, the sum of hastes and slows, facing, the fading of build-up and the status setters.
 * The second covers the walk along waypoints, which advances by one step per UpdateLogic call. The
 * map and the logic clock are static state, which some tests edit directly.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Battle.Actors;

public sealed class ActorBaseTests : GameTest
{
    /// <summary>
    /// The object itself is dropped. It is built for the shared map state that the tests then use
    /// through MapManager.
    /// </summary>
    public ActorBaseTests() => _ = new ActorWorld(8, 8);

    /// <summary>An actor that records its falls instead of falling.</summary>
    private sealed class Faller : ActorBase
    {
        /// <summary>
        /// Holds the direction of each DropDie call in order, so a test can tell one fall from none
        /// or several.
        /// </summary>
        public readonly List<FixVector2> falls = [];

        public override void DropDie(FixVector2 direct) => falls.Add(direct);
    }

    private static Faller At(int x, int y, uint fly = 0)
    {
        var actor = new Faller();
        actor.battleData.cfgVo = new ActorVo { Fly = fly, MoveSpeed = 1000 };
        actor.SetPosition(MapManager.GetPos(x, y));
        // Starting diePos at the actor's own place lets a test see whether a step took it along or
        // left it behind.
        actor.diePos = actor.logicPosition;
        return actor;
    }

    [Fact]
    public void AStepIntoAWallSlidesAlongTheFreeAxisAndIsNotWhole()
    {
        // Both cells lose their path entry and get no hole, which makes them wall. From (3, 3) the
        // diagonal to (4, 4) and the x part to (4, 3) are blocked, and only the y part to (3, 4)
        // is free.
        MapManager.mapPathData.Remove(new FixVector2(4, 3));
        MapManager.mapPathData.Remove(new FixVector2(4, 4));
        var actor = At(3, 3);
        var start = actor.logicPosition;
        var step = new FixVector2(MapManager.textSize, MapManager.textSize);
        // The result is false although the actor moves: true is kept for a step taken whole.
        Assert.False(actor.UpdatePosition(step));
        Assert.Equal(start + new FixVector2(Fix64.Zero, MapManager.textSize), actor.logicPosition);
        Assert.Equal(actor.logicPosition, actor.diePos);
    }

    [Fact]
    public void AStepIntoAHoleFellsAWalkerInPlaceButCarriesAFlyer()
    {
        MapManager.mapPathData.Remove(new FixVector2(4, 3));
        // The hole entry is what sets this cell apart from a wall. Without it the walker would be
        // stopped and not fall.
        GridFixture.AddHole(4, 3);
        var step = new FixVector2(MapManager.textSize, Fix64.Zero);
        var walker = At(3, 3);
        var start = walker.logicPosition;
        Assert.False(walker.UpdatePosition(step));
        // The fall gets the attempted step as its direction, and the walker's position stays at
        // the edge.
        Assert.Equal([step], walker.falls);
        Assert.Equal(start, walker.logicPosition);

        var flyer = At(3, 3, fly: 1);
        Assert.True(flyer.UpdatePosition(step));
        // Over the hole the flyer's position moves on, but diePos stays on the last ground it
        // stood on.
        Assert.Equal((start + step, start), (flyer.logicPosition, flyer.diePos));
        Assert.Empty(flyer.falls);
    }

    [Theory]
    [InlineData(new[] { 300, 500 }, new[] { 400, 200 }, 0)]
    [InlineData(new int[0], new[] { 1500 }, 0)]
    [InlineData(new[] { 200 }, new int[0], 0)]
    [InlineData(new[] { 300 }, new[] { 900 }, 600)]
    public void OnlyTheStrongestHasteAndSlowCountAndAGroup105AccessoryCapsSlows(int[] hastes, int[] slows, int cap)
    {
        // Figures are per mille. The first row gives 1 + 0.5 - 0.4 = 1.1, the second 1 - 1.5,
        // which is held at 0, and the last 1 + 0.3 - 0.4 = 0.9.
        var actor = At(1, 1);
        if (cap != 0)
        {
            actor.battleData.accessorys.Add(Accessory(105, AccessroyType.None, cap.ToString(System.Globalization.CultureInfo.InvariantCulture), group: AccessoryGroup.SlowCap));
        }

        for (var i = 0; i < hastes.Length; i++)
        {
            actor.AddSpeed((uint)i, (Fix64)hastes[i] / 1000);
        }

        for (var i = 0; i < slows.Length; i++)
        {
            actor.ReduceSpeed((uint)i, (Fix64)slows[i] / 1000);
        }

        var haste = hastes.Length == 0 ? Fix64.Zero : (Fix64)hastes.Max() / 1000;
        var slow = slows.Length == 0 ? Fix64.Zero : (Fix64)slows.Max() / 1000;
        if (cap != 0)
        {
            // A cap of 600 lets a slow take at most 400 per mille, so the 900 counts as 0.4. A row
            // with a cap must have a first slow above that limit, as the expected value is put in
            // without comparing.
            slow = ((Fix64)1000 - cap) / 1000;
            // The stored slow is itself the capped one, not just the resulting speed.
            Assert.Equal(slow, actor.battleData.reduceSpeed[0]);
        }

        var expected = Fix64.One + haste - slow;
        Assert.Equal(expected > Fix64.Zero ? expected : Fix64.Zero, actor.battleData.speed);
    }

    [Fact]
    public void FacingFollowsTheSignOfXAndTheSpellPointMirrorsOnlyX()
    {
        var actor = At(2, 2);
        actor.attackOffsetPos = new FixVector2(Fix64.Half, Fix64.One);
        var p = actor.logicPosition;
        actor.UpdateDirect(new FixVector2(-1, 5));
        Assert.Equal(p + new FixVector2(-Fix64.Half, Fix64.One), actor.attackPos);
        // An x of 0 gives no side, so the actor keeps facing left from the call before.
        actor.UpdateDirect(new FixVector2(0, -3));
        Assert.Equal(ActorBase.FaceLeft, actor.logicEulerAngles.y);
        actor.UpdateDirect(new FixVector2(2, 0));
        Assert.Equal(p + actor.attackOffsetPos, actor.attackPos);
    }

    [Fact]
    public void BuildUpFadesOnceALogicSecondAndIsDroppedWhenNotAboveItsDecay()
    {
        var actor = At(2, 2);
        actor.battleData.cfgVo!.Buff101Reduce = 10;
        actor.battleData.buffFigures["Buff101"] = 25;
        var seen = new List<(uint Frame, uint Figure)>();
        for (var frame = 0u; frame < 120; frame++)
        {
            // A missing entry reads as 0, so the removal of the build-up shows in the list as a
            // change to 0.
            var before = actor.battleData.buffFigures.TryGetValue("Buff101", out var f) ? f : 0;
            actor.UpdateLogic();
            var after = actor.battleData.buffFigures.TryGetValue("Buff101", out var g) ? g : 0;
            if (after != before)
            {
                seen.Add((frame, after));
            }

            // The clock moves after the update, so frame 0 runs at time 0. At 0.03 s a frame, 33
            // frames make 0.99 s and 34 make 1.02 s, the first to pass a whole second.
            GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
        }

        // The first decay waits until the clock is past 0; then strictly past the last one + 1 s, 34 frames on.
        Assert.Equal([(1u, 15u), (35u, 5u), (69u, 0u)], seen);
        // The last 5 is not above the decay of 10, so the entry is removed and not kept at 0.
        Assert.False(actor.battleData.buffFigures.ContainsKey("Buff101"));
    }

    [Fact]
    public void ThawingRestoresTheAnimationSpeedAndStatusSettersStopTheWalk()
    {
        var actor = At(2, 2);
        actor.battleData.moveDirect = FixVector2.One;
        actor.movement.FlyTo(MapManager.GetPos(5, 5));
        actor.ReduceSpeed(1, Fix64.Half);
        actor.SetFrozen(true);
        Assert.Equal(FixVector2.Zero, actor.battleData.moveDirect);
        actor.SetFrozen(false);
        // The slow of one half outlasts the freeze: thawing gives back 1 - 0.5, not full speed.
        Assert.Equal(Fix64.Half, actor.battleData.speed);
        actor.SetForbid(true, false);
        // The flight begun above must be over by now, with no waypoint left.
        Assert.True(actor.movement.arrive && actor.movement.paths.Count == 0);
        actor.SetScale(2);
        Assert.Equal((Fix64)2, actor.logicScale);
    }
}

/// <summary>
/// Follows one walk at a time through movement, with MoveTo finding a path over cells and FlyTo
/// taking a single goal.
/// </summary>
public sealed class MovementTests : GameTest
{
    public MovementTests() => _ = new ActorWorld(8, 8);

    /// <summary>One frame's step toward a point at speed 1 and a row speed of 1000, as the follower computes it.</summary>
    private static FixVector2 Step(FixVector2 from, FixVector2 to) =>
        (to - from).normalized * Movement.StepLength * BattleNumbers.PerMille(1000) * Fix64.One;

    private static ActorBase Walker(int x, int y)
    {
        var actor = new ActorBase();
        actor.battleData.cfgVo = new ActorVo { MoveSpeed = 1000 };
        actor.SetPosition(MapManager.GetPos(x, y));
        return actor;
    }

    [Fact]
    public void AnUnreachableGoalOrAPointInTheOwnCellLeavesTheWalk()
    {
        var actor = Walker(1, 1);
        actor.movement.MoveTo(MapManager.GetPos(3, 1));
        // ToList takes a copy. Comparing with the live list would pass even if a later MoveTo
        // changed it.
        var walk = actor.movement.paths.ToList();
        Assert.Equal([MapManager.GetPos(2, 1), MapManager.GetPos(3, 1)], walk);
        // This point lies far outside the 8 by 8 grid, so no path leads there and the old one must
        // stay.
        actor.movement.MoveTo(new FixVector2(50, 50));
        Assert.Equal(walk, actor.movement.paths);

        // The own cell is an empty path: nothing to walk, so the walk in progress goes on.
        var point = actor.logicPosition + new FixVector2(0.05, 0.05);
        actor.movement.MoveTo(point);
        Assert.Equal(walk, actor.movement.paths);
    }

    [Fact]
    public void AStepIsAnEighthOfACellAndAStunHoldsTheWalkWithoutEndingIt()
    {
        var actor = Walker(1, 1);
        actor.movement.FlyTo(MapManager.GetPos(6, 1));
        var goal = MapManager.GetPos(6, 1);
        var start = actor.logicPosition;
        actor.movement.UpdateLogic();
        var once = start + Step(start, goal);
        Assert.Equal(once, actor.logicPosition);
        // While dizzy the update leaves the position alone and arrive stays false, so the walk
        // resumes once the flag is cleared.
        actor.battleData.isDizzy = true;
        actor.movement.UpdateLogic();
        Assert.Equal(once, actor.logicPosition);
        Assert.False(actor.movement.arrive);
        actor.battleData.isDizzy = false;
        actor.movement.UpdateLogic();
        // The direction is taken anew from where the actor now stands, hence once and not start.
        Assert.Equal(once + Step(once, goal), actor.logicPosition);
    }

    [Fact]
    public void WithinReachOfTheLastWaypointTheWalkEndsWithoutAStep()
    {
        var actor = Walker(1, 1);
        // The goal is 0.04 away, inside the 0.05 reach. The walk counts as arrived and the actor
        // is not moved onto the goal.
        actor.movement.FlyTo(actor.logicPosition + new FixVector2(0.04, 0));
        var before = actor.logicPosition;
        actor.movement.UpdateLogic();
        Assert.Equal(before, actor.logicPosition);
        Assert.True(actor.movement.arrive);
    }
}
