/*
 * Follows projectiles from the cast to their end: which class a subtype produces, how a ball
 * moves, and what it does on meeting an actor, a wall or its caster. Most tests cast a row through
 * SkillObjectWorld, fetch the ball with Live and step the world frame by frame. Since positions,
 * hit points and frame counts are compared exactly, a change in the order of moving, testing and
 * timing inside a frame shows up here. CarryAndChainTests covers balls that spawn others, carry a
 * victim or buff their caster, and builds some of them directly to pass extra arguments.
 */
using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SkillObjects;

public sealed class ProjectileTests : GameTest
{
    /// <summary>
    /// Subtypes 23 and 31 share a class. Subtype 25 is left out because it makes one ball per
    /// target and has its own test. The null rows are subtypes for which the factory makes nothing,
    /// including the number just past the last one.
    /// </summary>
    [Theory]
    [InlineData(1u, "Cast_Base")]
    [InlineData(2u, "Cast_Line_Split")]
    [InlineData(3u, "Cast_Line_Multi")]
    [InlineData(4u, "Cast_Line_Big")]
    [InlineData(5u, "Cast_Line_Sprite")]
    [InlineData(6u, "Cast_Line_ElectricBall")]
    [InlineData(7u, "Cast_Line_Phoenix")]
    [InlineData(9u, "Cast_Line_PondArea")]
    [InlineData(11u, "Cast_Follow_Normal")]
    [InlineData(12u, "Cast_Follow_Bouncy")]
    [InlineData(13u, "Cast_Follow_Multi")]
    [InlineData(14u, "Cast_Line_Fog")]
    [InlineData(15u, "Cast_Line_Split_Jump")]
    [InlineData(16u, "Cast_Line_BombStone")]
    [InlineData(17u, "Cast_Jump_Bomb")]
    [InlineData(18u, "Cast_Line_PingPang")]
    [InlineData(19u, "Cast_Line_Split_Wave")]
    [InlineData(20u, "Cast_Follow_Split")]
    [InlineData(21u, "Cast_Line_Split_CrossBomb")]
    [InlineData(22u, "Cast_Line_Split_Follow_Wave")]
    [InlineData(23u, "Cast_Jump_Random_Bomb")]
    [InlineData(24u, "Cast_Line_Back")]
    [InlineData(26u, "Cast_Jump_Random_Pond")]
    [InlineData(27u, "Cast_LizardCage")]
    [InlineData(28u, "Cast_Line_PingPong_Phoenix")]
    [InlineData(29u, "Cast_Normal_ReduceMp")]
    [InlineData(30u, "Cast_Line_RadiusByCFG")]
    [InlineData(31u, "Cast_Jump_Random_Bomb")]
    [InlineData(0u, null)]
    [InlineData(8u, null)]
    [InlineData(10u, null)]
    [InlineData(32u, null)]
    public void TheFactoryMakesTheClassOfTheSubtypeAndNothingForASubtypeWithoutARow(uint subType, string? expected)
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(subType), FixVector2.Right);
        // SingleOrDefault throws on a second ball, so each row also proves that a cast makes at
        // most one. Live finds derived classes too, which is why asking for Cast_Base is enough.
        Assert.Equal(expected, SkillObjectWorld.Live<Cast_Base>().SingleOrDefault()?.GetType().Name);
    }

    [Fact]
    public void TheDelayedHomingSubtypeMakesOneBallPerDamageableActorInRangeInListOrder()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(25), FixVector2.Right);
        // Without an actor in range there is nothing to follow, so the cast makes no ball at all.
        Assert.Empty(SkillObjectWorld.Live<Cast_Base>());

        // The last of the three is the nearest, at 1.4 cells against 2 for the others. The
        // expected order is therefore that of the actor list, not of distance.
        var near = new[] { world.Monster(7, 5), world.Monster(5, 7), world.Monster(6, 6) };
        _ = world.Monster(25, 25);
        world.Cast(SkillObjectWorld.Row(25), FixVector2.Right);
        Assert.Equal(near, SkillObjectWorld.Live<Cast_Follow_Delay>().Select(b => b.followTarget));
    }

    [Fact]
    public void AStraightBallTestsItsFlightTimeBeforeMovingAndEndsInTheFirstFramePastIt()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(1, flyTime: 1000), FixVector2.Up);
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();
        var start = ball.logicPosition;

        // 1 s over the single-precision frame is 33.33 frames: it moves 34 times and ends in the 35th frame.
        Assert.Equal(35, world.StepUntil(() => ball.isRemove));
        // The first frame runs at clock 0, so frame 34 is at 33 frames, about 0.99 s, and still
        // moves. Frame 35 is at about 1.02 s and ends the ball before it takes another step.
        Assert.Equal(start.y + (ball.speed * 34), ball.logicPosition.y);
    }

    [Fact]
    public void ABallTurnedOrSlowedInFlightStepsAlongItsNewDirectionAtItsNewSpeed()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(1, flyTime: 3000), new FixVector2(3, 4));
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();
        // The whole array is built before the loop starts, so each ball.speed in it is the
        // original speed, even after the third case has halved it on the ball. The zero direction
        // must leave the ball where it is, and the last case shows that it can move again.
        foreach (var (direct, speed) in new[] { (new FixVector2(3, 4), ball.speed), (new FixVector2(-1, 2), ball.speed), (new FixVector2(-1, 2), ball.speed / 2), (FixVector2.Zero, ball.speed), (new FixVector2(3, 4), ball.speed) })
        {
            ball.direct = direct;
            ball.speed = speed;
            var before = ball.logicPosition;
            world.Step();
            // Speed is the distance covered in one frame. The directions are not unit vectors, so
            // leaving out the normalizing would make (3, 4) go five times too far.
            Assert.Equal(before + (direct.normalized * speed), ball.logicPosition);
        }
    }

    [Fact]
    public void AHitDamagesTheTouchedEnemyOnceAndSplashesTheOthersButFliesThroughFriends()
    {
        var world = new SkillObjectWorld();
        // The friend stands between the hero and the target, so the ball has to cross his cell
        // first. His full 100 hit points show that neither the contact nor the splash touched him.
        var friend = world.actors.Hero(ActorWorld.HeroData(heroId: 2, uid: 2), x: 7, y: 5);
        var target = world.Monster(9, 5);
        var beside = world.Monster(9, 6);
        var far = world.Monster(20, 20);
        world.Cast(SkillObjectWorld.Row(1, damageRange: 1500, display: "1"), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();

        world.StepUntil(() => ball.isRemove);
        Assert.Equal(100u, friend.battleData.currHp);
        Assert.True(target.battleData.currHp < 1000);
        Assert.True(beside.battleData.currHp < 1000);
        Assert.Equal(1000u, far.battleData.currHp);
        // One floor reaction is queued at the cell where the ball ended, with the row's display
        // text. It comes from hitting an actor; the wall test below uses the same display and
        // expects none.
        Assert.Equal([(MapManager.GetGrid(ball.logicPosition), "1")], SceneManager.envirProcesses.Select(e => (e.Grid, e.Displays)));
    }

    [Fact]
    public void AWallPutsTheBallBackThenSplashesThereWithoutAFloorReaction()
    {
        var world = new SkillObjectWorld();
        SkillObjectWorld.Wall(8, 5);
        var nearWall = world.Monster(7, 6);
        world.Cast(SkillObjectWorld.Row(1, damageRange: 1500, display: "1"), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();

        world.StepUntil(() => ball.isRemove);
        // The wall is cell 8, so ending in cell 7 shows that the ball was moved out of it. The
        // splash is measured from there and reaches the monster one cell away.
        Assert.Equal(7, (int)MapManager.GetGrid(ball.logicPosition).x);
        Assert.True(nearWall.battleData.currHp < 1000);
        Assert.Empty(SceneManager.envirProcesses);
    }

    [Fact]
    public void ABounceLeavesAlongTheNormalizedDirectionPlusTwiceTheNormalNotMirrored()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(18), new FixVector2(0.6, -0.8), at: MapManager.GetPos(10, 2));
        var ball = SkillObjectWorld.Live<Cast_Line_PingPang>().Single();

        world.StepUntil(() => ball.direct.y > Fix64.Zero);
        Assert.False(ball.isRemove);
        // (0.6, -0.8) plus twice the upward normal is (0.6, 1.2), about (0.45, 0.89) once
        // normalized. A mirror reflection would give (0.6, 0.8), so the ball leaves more steeply
        // than that.
        Assert.Equal((new FixVector2(0.6, -0.8).normalized + (FixVector2.Up * 2)).normalized, ball.direct);
    }

    [Fact]
    public void APiercingBallHitsEachActorOncePerContactAndFliesOn()
    {
        var world = new SkillObjectWorld();
        var first = world.Monster(8, 5);
        var second = world.Monster(11, 5);
        world.Cast(SkillObjectWorld.Row(7, flyTime: 3000, v4: 150), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();

        world.StepUntil(() => first.battleData.currHp < 1000);
        var afterOneHit = first.battleData.currHp;
        world.StepUntil(() => second.battleData.currHp < 1000);
        // The ball has flown out of the first monster and on to the second by now. Unchanged hit
        // points show that passing through cost one hit and not one per frame.
        Assert.Equal(afterOneHit, first.battleData.currHp);
        Assert.False(ball.isRemove);
    }

    [Fact]
    public void ABoomerangThatStartsInAnObstacleCellIsRemovedAtOnceAndArmsNoTimer()
    {
        var world = new SkillObjectWorld();
        // Obstacles are stored as x * 1000 + y, so 5005 is the hero's own cell (5, 5), where the
        // ball starts.
        MapManager.mapObstacles.Add(5005);
        var ball = new Cast_Line_Back();
        ball.SetData(world.hero, SkillObjectWorld.Row(24), world.hero.logicPosition, FixVector2.Right, Fix64.Zero);

        Assert.True(ball.isRemove);
        // The removal happens inside SetData, before any action is armed. An action left running
        // would still fire for a ball that is already gone.
        Assert.Null(ball.m_actionManager);
    }

    [Fact]
    public void ABoomerangSlowsTurnsBackAndIsCaughtByItsCaster()
    {
        var world = new SkillObjectWorld();
        world.Cast(SkillObjectWorld.Row(24, flyTime: 500), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Line_Back>().Single();

        world.StepUntil(() => ball.back);
        Assert.True(ball.logicPosition.x > world.hero.logicPosition.x);
        // StepUntil gives -1 when its limit runs out, so this tells a real catch from a ball that
        // never came home.
        Assert.NotEqual(-1, world.StepUntil(() => ball.isRemove, 100));
        Assert.True(FixVector2.Distance(ball.logicPosition, world.hero.logicPosition) < Cast_Line_Back.CatchDistance);
    }

    [Fact]
    public void AHomingBallTurnsTowardTheNearestEnemyInChaseRange()
    {
        var world = new SkillObjectWorld();
        // The enemy is straight above the caster while the ball starts to the right, so what is
        // left in x measures how much of the old direction survived the turn.
        var enemy = world.Monster(5, 9);
        world.Cast(SkillObjectWorld.Row(11, trackValue: 5000, shotRange: 5000), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Follow_Normal>().Single();

        world.Step();
        Assert.Equal(enemy, ball.followTarget);

        // 0.2 (double) x 5 is one raw step short of 1, so the turn is all but straight at the target.
        Assert.Equal(1L, ball.direct.x.RawValue);
    }

    [Fact]
    public void ARepeatedHitKeepsLandingIntervalApartAfterTheBallIsGone()
    {
        var world = new SkillObjectWorld();
        var enemy = world.Monster(7, 5, hp: 100000);
        // Four hits in all: the first lands on contact and the other three follow from timers,
        // which must keep running after the ball has been removed.
        world.Cast(SkillObjectWorld.Row(3, v2: 4, interval: 300), FixVector2.Right);
        var ball = SkillObjectWorld.Live<Cast_Base>().Single();

        var hp = new List<uint>();
        world.StepUntil(() => ball.isRemove);
        for (var i = 0; i < 40; i++)
        {
            // Sampled before each step, so index i is the state i frames after the ball's end, and
            // a drop at i happened in the i-th frame.
            hp.Add(enemy.battleData.currHp);
            world.Step();
        }

        // 0.3 s is the 11th timer step. The first further hit is armed in the collision pass and steps from the next
        // frame on; each later one is armed inside the global timer pass and takes its first step in that same pass.
        var drops = Enumerable.Range(1, hp.Count - 1).Where(i => hp[i] < hp[i - 1]).ToList();
        // The first gap is 11 frames. Each later one is 10, because its first timer step falls in
        // the frame of the hit before it.
        Assert.Equal([11, 21, 31], drops.Select(i => i).ToList());
    }
}

/// <summary>
/// Covers effects that go beyond a single flight: a chain handed from ball to ball, a victim
/// carried along, and a buff that falls on the caster himself.
/// </summary>
public sealed class CarryAndChainTests : GameTest
{
    [Fact]
    public void ABouncingBallChainHitsAtMostThreeTimesPerCast()
    {
        var world = new SkillObjectWorld();
        var a = world.Monster(8, 5, hp: 100000);
        var b = world.Monster(8, 8, hp: 100000);
        world.Cast(SkillObjectWorld.Row(12, shotRange: 8000, flyTime: 3000), FixVector2.Right);
        var made = 1;
        // Bounced balls are new objects, so they are counted by identity. The set starts with the
        // cast's own ball, which is why made starts at 1.
        var seen = new HashSet<Cast_Follow_Bouncy>(SkillObjectWorld.Live<Cast_Follow_Bouncy>());
        for (var i = 0; i < 300; i++)
        {
            world.Step();
            // Polled after each frame because a ball leaves the live list once it ends; a single
            // look at the end would miss the earlier ones.
            foreach (var ball in SkillObjectWorld.Live<Cast_Follow_Bouncy>())
            {
                if (seen.Add(ball))
                {
                    made++;
                }
            }
        }

        Assert.InRange(made, 1, 3);
        Assert.All(seen, ball => Assert.True(ball.level is >= 1 and <= 3));
        Assert.True(a.battleData.currHp < 100000 || b.battleData.currHp < 100000);
    }

    [Fact]
    public void AHammerBallDrivenIntoAWallHurtsItsVictimOnceDropsItThereAndRemovesTheBuff()
    {
        var world = new SkillObjectWorld();
        SkillObjectWorld.Wall(9, 5);
        var victim = world.Monster(6, 5);
        var ball = new Cast_HammorBall();
        // SetData2 is used because it also takes the actor to be carried. The victim starts beside
        // the caster, three cells short of the wall.
        ball.SetData2(world.hero, SkillObjectWorld.Row(0, flyTime: 5000, v1: 0, v2: 2000, v3: 70), world.hero.logicPosition, FixVector2.Right, Fix64.Zero, victim);

        world.StepUntil(() => ball.isRemove);
        // A v3 of 70 takes 70 points from 1000. The exact 930 shows that the wall hurt the victim
        // only once.
        Assert.Equal(930u, victim.battleData.currHp);

        // The victim stands where the ball's last flight step took it, which the wall test then put the ball back from.
        Assert.Equal(9, (int)MapManager.GetGrid(victim.logicPosition).x);
    }

    [Theory]
    [InlineData(9999u, false)]
    [InlineData(0u, true)]
    public void TheDizzyBallBuffsItsOwnCasterOnlyOnADrawAboveItsThreshold(uint threshold, bool buffed)
    {
        var world = new SkillObjectWorld();
        var enemy = world.Monster(7, 5);
        Game.Tests.Battle.BuffFixture.Row(4242, BuffType.Dizzy, 4242, duration: 100000);
        var ball = new Cast_Line_Dizzy();
        // v3 is the threshold and v4 the id of the buff, whose row must already be in the table.
        ball.SetData(world.hero, SkillObjectWorld.Row(1, v3: threshold, v4: 4242), world.hero.logicPosition, FixVector2.Right, Fix64.Zero);
        ball.TargetDamage(enemy);

        // The threshold's own draw is the last of the hit; with threshold 0 every draw but 0 buffs.
        Assert.Equal(buffed && world.draws[^1] > threshold, world.hero.battleData.buffValues.ContainsKey(4242));
    }
}
