/*
 * Casts the two rolling skills and checks the path, the damage and the caster's hidden or locked
 * state. A hero's cast only prepares the skill; CastOver releases it, after which the caster is
 * invisible, and Kill ends it with a burst and gives the state back. Some tests call CastOver,
 * ColliderEnter and Kill by hand without stepping, so that a single transition is seen alone.
 * Others step frames to let a path or a charge run its time.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The roll and the hiding explosion: path, hits, the caster's state and the hiding time.</summary>
public sealed class RollSkillTests : GameTest
{
    private readonly ActorWorld world;

    public RollSkillTests()
    {
        world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 100000);
    }

    /// <summary>
    /// Sub type 1 is the plain roll and 2 the exploding one. SkillValue1 is the number of path
    /// segments, and the times and distances are in thousandths.
    /// </summary>
    private static SkillLevelVo Row(uint subType, uint segments = 2, uint speed = 1000, uint shotRange = 3000) => new()
    {
        Id = 1400 + subType, Level = 1, SkillType = 14, SkillSubType = subType, SkillValue1 = segments, BulletSpeed = speed,
        ShotRange = shotRange, DamageRange = 2000, ChargeTime = 1000, Duration = 5000, DamageType = 3, BaseDamage = "1_10", Display = "1",
    };

    private static uint Lost(ActorBase actor) => actor.battleData.maxHp - actor.battleData.currHp;

    [Fact]
    public void ARollAtAWallStopsShortOfItAndComesStraightBackAtSeventyPercent()
    {
        var hero = world.Hero(x: 2, y: 5);
        MapManager.mapObstacles.Add(MapManager.GetGridKey(MapManager.GetPos(4, 5)));
        // A zero rotation faces along FixVector2.Right, the direction of the ray cast below.
        hero.logicEulerAngles = FixVector3.Zero;
        var roll = (Skill_Roll)SkillManager.UseSkill(hero, Row(1), false)!;
        roll.CastOver();
        Assert.True(hero.battleData.isForbid);
        Assert.False(hero.battleData.isVisible);
        // The segment under way is held apart from pathList, so of two segments only the return is
        // left in the list.
        var first = roll.currRockPoint!;
        // Repeats the wall query over the same reach, 3000 thousandths or three cells, to get the
        // expected point: the roll stops 0.05 before the hit.
        EPhysics2D.RaycastObstacle(roll.logicPosition, FixVector2.Right, (Fix64)3 * MapManager.textSize, true, out var hit);
        Assert.Equal(hit.hitPos - (FixVector2.Right * (Fix64)0.05), first.point);
        Assert.True(first.normal.x < Fix64.Zero);
        var back = Assert.Single(roll.pathList);
        Assert.Equal(first.speed * (Fix64)0.7, back.speed);
    }

    [Fact]
    public void TheBallHitsByContactOnceAndTheBurstSparesThoseItTouched()
    {
        var hero = world.Hero(x: 2, y: 5);
        var touched = world.Monster(x: 3, y: 5);
        var near = world.Monster(x: 2, y: 6);
        var roll = (Skill_Roll)SkillManager.UseSkill(hero, Row(1), false)!;
        roll.CastOver();
        // Contact is reported by hand, as no frame is stepped here. The second report of the same
        // collider must add no damage.
        roll.ColliderEnter(touched.m_collider2DBase!);
        var contact = Lost(touched);
        Assert.True(contact > 0);
        roll.ColliderEnter(touched.m_collider2DBase!);
        // Both monsters stand one cell from the hero, so distance cannot explain why only the
        // untouched one is hurt by the burst.
        roll.Kill();
        Assert.Equal(contact, Lost(touched));
        Assert.True(Lost(near) > 0);
        Assert.False(hero.battleData.isForbid);
        Assert.True(hero.battleData.isVisible);
    }

    [Theory]
    [InlineData(1000u)] // 0.035 a frame
    [InlineData(3000u)] // 0.105 a frame: ends each segment on its point
    public void ARollEndsWithItsPathAtAnySpeed(uint speed)
    {
        var hero = world.Hero(x: 5, y: 5);
        var roll = (Skill_Roll)SkillManager.UseSkill(hero, Row(1, segments: 2, speed: speed, shotRange: 2000), false)!;
        roll.CastOver();
        // Taken before stepping, while the end of the path is still in the list.
        var last = roll.pathList[^1].point;
        // The limit of 60 frames turns a roll that never ends into a failed assertion instead of
        // an endless loop.
        for (var i = 0; i < 60 && !roll.isRemove; i++)
        {
            Step();
        }

        Assert.True(roll.isRemove);
        // The tolerance is just over one step of the slower roll, 0.035.
        Assert.True(FixVector2.Distance(last, hero.logicPosition) < (Fix64)0.04);
    }

    [Fact]
    public void AMonstersRollArrivingAfterItsSkillWasKilledLeavesTheCasterFree()
    {
        world.Hero(x: 8, y: 5);
        var monster = world.Monster(x: 2, y: 5);
        var row = Row(1);
        (row.ReadyTime, row.EventTime) = (30, 300);
        // The roll would start after 30 + 300 = 330 thousandths of a second. The skill is killed
        // after two updates, and twelve more carry the time past that moment, so a late start
        // would show as a locked or hidden caster.
        var roll = SkillManager.UseSkill(monster, row, false)!;
        Step(2);
        roll.Kill();
        Step(12);
        Assert.False(monster.battleData.isForbid);
        Assert.True(monster.battleData.isVisible);
    }

    [Theory]
    [InlineData(40, 6)] // past a full charge: Duration + ChargeTime
    [InlineData(0, 5)]
    public void TheExplosionRollHidesForTheDurationPlusTheChargeHeld(int frames, int seconds)
    {
        var hero = world.Hero(x: 5, y: 5);
        var victim = world.Monster(x: 6, y: 5);
        var skill = (Skill_Roll_Explosion)SkillManager.UseSkill(hero, Row(2), false)!;
        // The charge is held for these frames. Forty last longer than the one second of
        // ChargeTime, so the addition is capped: 5 + 1 = 6, and with no frames 5 + 0 = 5.
        Step(frames);
        skill.CastOver();
        Assert.Equal((Fix64)seconds, skill.destroyTime);
        Assert.False(hero.battleData.isVisible);
        skill.Kill();
        Assert.True(Lost(victim) > 0);
        Assert.True(hero.battleData.isVisible);
        var cells = SceneManager.envirProcesses.Select(e => e.Grid).ToList();
        Assert.Contains(MapManager.GetGrid(hero.logicPosition), cells);

        // The 3 × 3 block and the four cells two away on the axes: their Fix64 distance falls a last bit inside.
        Assert.Equal(13, cells.Count);
        Assert.All(cells, c => Assert.True(FixVector2.Distance(MapManager.GetPos(c), hero.logicPosition) < 2 * MapManager.textSize));
    }
}
