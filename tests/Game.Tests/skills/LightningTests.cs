/*
 * Casts rows of one electric skill family in a small timed room and checks targets, damage and
 * worked cells after exact numbers of updates. Each test places its actors, builds a level row
 * with Row, casts it through Cast and advances time only by Step. Sub type 1 is the chain, 2 the
 * fork and 3 the rage form. The order in which actors are created matters in some tests, because
 * ties and list positions depend on it. The world and the actor row 500 are set up afresh by the
 * constructor for each test.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The lightning chain, fork and rage form in a small room: who is struck, in what order, and where the
/// element goes.</summary>
public sealed class LightningTests : GameTest
{
    private readonly ActorWorld world;

    public LightningTests()
    {
        world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 10000);
    }

    /// <summary>
    /// SkillValue1 counts differently by form. In the chain it is the jumps after the first target,
    /// so 2 strikes three monsters and 0 strikes one; in the fork 2 strikes two in all.
    /// </summary>
    private static SkillLevelVo Row(uint subType = 1, uint jumps = 2, uint angle = 90000, uint shotRange = 3000, uint jumpRange = 3000) => new()
    {
        Id = 4100 + subType, Level = 1, SkillType = 4, SkillSubType = subType, SkillValue1 = jumps, SkillValue2 = jumpRange,
        ShotRange = shotRange, Angle = angle, Interval = 300, Duration = 10000, DamageType = 3, BaseDamage = "4_10", MianElement = 4, Display = "1",
    };

    /// <summary>
    /// Works for all three sub types because each class made can be cast to Skill_Electric; a null
    /// or unrelated skill fails here or at its first use.
    /// </summary>
    private static Skill_Electric Cast(ActorBase caster, SkillLevelVo row) => (Skill_Electric)SkillManager.UseSkill(caster, row, false)!;

    private static uint Lost(ActorBase actor) => actor.battleData.maxHp - actor.battleData.currHp;

    [Fact]
    public void TheChainStrikesThreeInARowNearestFirstOnItsFirstUpdateAndEveryInterval()
    {
        var hero = world.Hero(x: 2, y: 5);
        // The farther monster is created before the nearer, so a chain that followed creation
        // order instead of distance would fail the list check.
        var far = world.Monster(x: 6, y: 5);
        var near = world.Monster(x: 4, y: 5);
        var last = world.Monster(x: 8, y: 5);
        var skill = Cast(hero, Row());
        Step();
        Assert.Equal([hero, near, far, last], skill.findTargets);
        var hit = Lost(near);
        Assert.True(hit > 0);
        Assert.Equal((hit, hit), (Lost(far), Lost(last)));

        // 0.3 s between ticks: 10 more updates fall a hair short, the 11th strikes again.
        Step(10);
        Assert.Equal(hit, Lost(near));
        Step();
        Assert.Equal(2 * hit, Lost(near));
    }

    [Fact]
    public void TheChainSkipsAnEnemyBehindAWallAndOneOffTheLineOfThePreviousJump()
    {
        var hero = world.Hero(x: 2, y: 5);
        // The blocked cell lies between the hero at 2 and the hidden monster at 5 on the same row.
        MapManager.mapObstacles.Add(MapManager.GetGridKey(MapManager.GetPos(4, 5)));
        var hidden = world.Monster(x: 5, y: 5);
        var seen = world.Monster(x: 5, y: 7);
        var beside = world.Monster(x: 5, y: 9); // near the first target, but square to the jump
        // One jump is still allowed after the first target, so the monster left unstruck was
        // refused for its direction and not for want of jumps.
        var skill = Cast(hero, Row(jumps: 1, shotRange: 5000));
        Step();
        Assert.Same(hidden, skill.target); // the aim locks the nearest, wall or not
        Assert.Equal([hero, seen], skill.findTargets);
        Assert.Equal(0u, Lost(hidden) + Lost(beside));
    }

    [Fact]
    public void OfTwoEquallyNearTheLaterEntryIsStruckWhileTheAimLockedTheEarlier()
    {
        var hero = world.Hero(x: 2, y: 5);
        var earlier = world.Monster(x: 4, y: 6);
        var later = world.Monster(x: 4, y: 4);
        // Both monsters are two cells over and one up or down, so their distances tie, and seen
        // from the hero they stand about 53 degrees apart. Zero jumps leave room for a single
        // target, which makes the choice visible.
        var skill = Cast(hero, Row(jumps: 0, angle: 120000));
        Step();
        Assert.Same(earlier, skill.target);
        Assert.Equal([hero, later], skill.findTargets);
    }

    [Fact]
    public void TheForkKeepsThoseNearestTheFrontOfTheDamageList()
    {
        var hero = world.Hero(x: 2, y: 5);
        var monsters = Enumerable.Range(4, 4).Select(x => world.Monster(x: x, y: 5)).ToList();
        var skill = Cast(hero, Row(subType: 2, jumps: 2, shotRange: 10000));
        Step();
        // The monsters at cells 4 and 5 are kept and those at 6 and 7 dropped, all four being in
        // range. The kept pair is listed with the later one first, and the caster is not in the
        // list as it is for the chain.
        Assert.Equal([monsters[1], monsters[0]], skill.findTargets);
        Assert.Equal(0u, Lost(monsters[2]) + Lost(monsters[3]));
        Assert.True(Lost(monsters[0]) > 0 && Lost(monsters[1]) > 0);
    }

    [Fact]
    public void TheFirstTickWorksNoCellThenTheCellIsTheCastersOwnAfterAStrikeOrTheBeamsEnd()
    {
        var hero = world.Hero(x: 2, y: 5);
        var monster = world.Monster(x: 4, y: 5);
        var skill = Cast(hero, Row());
        Step();
        Assert.Empty(SceneManager.envirProcesses);
        Assert.Equal(hero.logicPosition, skill.targetPos);
        // Eleven updates make one interval, so this is exactly the second tick.
        Step(11);
        Assert.Equal((MapManager.GetGrid(hero.logicPosition), "1"), Assert.Single(SceneManager.envirProcesses));

        // Nothing struck: the end of a 0.8 beam along the aim.
        monster.battleData.isDead = true;
        Step(11);
        Assert.True(skill.targetPos.x > hero.logicPosition.x + (Fix64)3 / 4);
        // The beam's end became targetPos one tick earlier; the worked cell is compared after one
        // more interval.
        Step(11);
        Assert.Equal(MapManager.GetGrid(skill.targetPos), SceneManager.envirProcesses[^1].Grid);
    }

    [Fact]
    public void AMonstersLightningWaitsItsReadyAndEventTimeAHerosRageNeverStrikes()
    {
        var hero = world.Hero(x: 2, y: 5);
        var monster = world.Monster(x: 4, y: 5);
        var row = Row(jumps: 0);
        (row.ReadyTime, row.EventTime) = (200, 100);
        // The wait is ReadyTime plus EventTime, 200 + 100 = 300 thousandths of a second.
        Cast(monster, row);

        // Ready after 0.3 s (11 frames), striking from the next update.
        Step(11);
        Assert.Equal(0u, Lost(hero));
        Step();
        Assert.True(Lost(hero) > 0);

        // Ends the monster's own lightning, so only the rage is running during the long wait. That
        // wait of 100 updates covers about nine intervals of 11.
        monster.skillBase!.Kill();
        var rage = Cast(hero, Row(subType: 3));
        Step(100);
        Assert.Equal(0u, Lost(monster));
        Assert.False(rage.isRemove);
    }

    [Fact]
    public void TheRageFormTurnsTenDegreesAFrameAndItsEndEndsTheRage()
    {
        var hero = world.Hero(x: 4, y: 5);
        var monster = world.Monster(x: 2, y: 5);
        // The flag is set by hand here, so that the Kill below can be seen to clear it.
        monster.battleData.isAnger = true;
        var rage = Cast(monster, Row(subType: 3));
        Step(2);
        Assert.True(rage.isReady);
        var before = rage.endDirect;
        Step();
        var turned = rage.endDirect;
        Assert.Equal(10.0, (double)FixVector2.Angle(before, turned), 3);
        // The angle alone has no sign; a positive cross product of the old and new direction gives
        // the sense of the turn.
        Assert.True((before.x * turned.y) - (before.y * turned.x) > Fix64.Zero); // counter-clockwise
        rage.Kill();
        Assert.False(monster.battleData.isAnger);
        Assert.Null(monster.skillBase);
    }
}
