/*
 * Exercises skill objects that circle or seek an actor, the balls that heal, and the souls and
 * thief left on the map. They are made directly with new and SetData, not through the factory, so
 * each test can choose the caster, start point and target. Some contacts come from stepping the
 * world; others are made by calling ColliderEnter, which isolates the result of one touch from
 * movement and timers.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SkillObjects;

public sealed class OrbitAndSoulTests : GameTest
{
    [Fact]
    public void ABallKeepsItsRadiusRoundItsMovingCasterAndIgnoresTheCasterItTouches()
    {
        var world = new SkillObjectWorld();
        // With speed 0 the angle stays at zero, so the ball's place is simply its radius, one
        // cell, to the right of the caster.
        var row = SkillObjectWorld.Row(1, speed: 0, shotRange: 1000, flyTime: 3000);
        var ball = new RotateBall();
        ball.SetData(world.hero, row, world.hero.logicPosition + new FixVector2(0.2, 0), FixVector2.Right, Fix64.Zero);

        world.Step();
        // The caster jumps between two steps. The ball must be measured from his new position in
        // the next frame, not carried on from its own old one.
        world.hero.SetPosition(MapManager.GetPos(8, 8));
        world.Step();
        Assert.Equal(world.hero.logicPosition + (FixVector2.Right * Fix64.One * MapManager.textSize), ball.logicPosition);
        Assert.Equal(Fix64.Zero, ball.angle);

        ball.speed = Fix64.Zero;
        world.Step(3);
        Assert.False(ball.isRemove);
    }

    [Fact]
    public void ABallBreaksOnTheFirstOtherActorAndABirdsContactBurstsTwice()
    {
        var world = new SkillObjectWorld();
        var first = world.Monster(8, 5, hp: 10000);
        var ball = new RotateBall();
        ball.SetData(world.hero, SkillObjectWorld.Row(1, speed: 0, shotRange: 0), MapManager.GetPos(8, 5), FixVector2.Right, Fix64.Zero);
        ball.UpdateLogic();
        // UpdateLogic has just placed the ball beside its caster, so it is put back on the monster
        // before the contact is made by hand.
        ball.SetPosition(MapManager.GetPos(8, 5));
        ball.ColliderEnter(first.m_collider2DBase!);
        // One hit's damage is kept as the unit for the bird's total below, which works because
        // both use the same caster and otherwise like rows.
        var contact = 10000 - first.battleData.currHp;
        Assert.True(ball.isRemove);
        Assert.True(contact > 0);

        var second = world.Monster(12, 5, hp: 10000);
        var bird = new RotateBird { targetPos = world.hero.logicPosition };
        bird.SetData(world.hero, SkillObjectWorld.Row(1, damageRange: 2000), MapManager.GetPos(12, 5), FixVector2.Right, Fix64.Zero);
        bird.ColliderEnter(second.m_collider2DBase!);

        // The contact hit, then the burst from the contact and the burst of the removal.
        Assert.True(bird.isRemove);
        Assert.Equal(10000 - (3 * contact), second.battleData.currHp);
    }

    [Fact]
    public void ASubtypeTwoBirdNearItsCasterOrbitsAtItsRadiusTimesAGrowingFactor()
    {
        var world = new SkillObjectWorld();
        var row = SkillObjectWorld.Row(2, speed: 0, shotRange: 1000, flyTime: 5000);
        var bird = new RotateBird { targetPos = world.hero.logicPosition };
        bird.SetData(world.hero, row, world.hero.logicPosition, FixVector2.Right, Fix64.Zero);
        world.Step();

        // The bird's speed field acts as the orbit radius in cells here, so this is the full reach
        // before the growing factor is applied.
        var reach = FixVector2.Right * bird.speed * MapManager.textSize;
        Assert.Equal(world.hero.logicPosition + (reach * (Fix64)0.1), bird.originPos);
        // The position above used 0.1 and the factor grew only afterwards. The sum is written out
        // because adding two fixed-point values may differ in the last bit from converting 0.11.
        Assert.Equal((Fix64)0.1 + (Fix64)0.01, bird.flyValue);
    }

    [Fact]
    public void ASacrificeBallPassesAnOrdinaryMonsterAndHealsTheBossOrPlayerItMeets()
    {
        var world = new SkillObjectWorld();
        ActorWorld.ActorRow(630, type: 2, maxHp: 10000);
        var boss = world.actors.Monster(630, 12, 5);
        boss.battleData.currHp = 1000;
        // This monster is both the balls' caster and the ordinary actor in their way: at (8, 5) it
        // stands between each start point and the one to be healed.
        var monster = world.Monster(8, 5);
        monster.battleData.currHp = 500;
        var row = SkillObjectWorld.Row(1, speed: 3000, v1: 250, v2: 40);
        var ball = new ToCasterBall();
        ball.SetData(monster, row, MapManager.GetPos(7, 5), boss.logicPosition - MapManager.GetPos(7, 5), Fix64.Zero);

        world.StepUntil(() => ball.isRemove, 100);
        Assert.Equal(500u, monster.battleData.currHp);
        // A v1 of 250 restores 250 thousandths of the boss's 10000 maximum, so 1000 + 2500 = 3500.
        Assert.Equal(3500u, boss.battleData.currHp);

        world.hero.battleData.currHp = 10;
        var back = new ToCasterBall();
        back.SetData(monster, row, MapManager.GetPos(9, 5), FixVector2.Left, Fix64.Zero);
        world.StepUntil(() => back.isRemove, 100);
        // For a player v2 counts instead: 10 + 40 = 50.
        Assert.Equal(50u, world.hero.battleData.currHp);
    }

    [Fact]
    public void AGhostSoulIsForThePlayersDeadWhenItWasLeftAndFadesAfterWholeSeconds()
    {
        var world = new SkillObjectWorld();
        ActorWorld.Param("114", "2");
        var ghostData = ActorWorld.HeroData(uid: 2);
        var ghost = world.actors.Hero(ghostData, x: 12, y: 12);
        ghostData.isDead = true;
        ghost.isGhost = true;
        var soul = new GhostSoul();
        soul.SetData(ghost.logicPosition);
        var late = new GhostSoul();
        // The hero dies after the soul was set and before the late one is. The user list is taken
        // in SetData, so only the late soul includes him, although it was already constructed.
        world.hero.battleData.isDead = true;
        late.SetData(MapManager.GetPos(20, 20));

        Assert.Equal([2u], soul.users);
        Assert.Equal([1u, 2u], late.users);
        // The ghost stands on the first soul and takes it in this frame. The late soul lies far
        // from everyone, so only its timer can end it.
        world.Step();
        Assert.True(soul.isRemove);
        Assert.Equal(1u, ghost.monsterSoulNum);

        // "114" is read as seconds: 2 s is the 67th timer step.
        Assert.Equal(66, world.StepUntil(() => late.isRemove));
    }

    [Fact]
    public void AThiefPlaysUpAfterATenthAndLeavesAfterOnePointOneSeconds()
    {
        var world = new SkillObjectWorld();
        var thief = new Thief();
        thief.SetData(MapManager.GetPos(10, 10));
        Assert.Contains(thief, GameData.logicObjects);
        // 1.1 s over a frame of about 0.03 s is 36.67, so the thief leaves on the 37th step.
        Assert.Equal(37, world.StepUntil(() => thief.isRemove));
    }
}
