using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>Instant skills: the one-shot members end inside the factory call with their draws in order; the lasting
/// ones act on their own clocks.</summary>
public sealed class InstantSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public InstantSkillTests() => world = new SkillFamilyWorld();

    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(4u)]
    [InlineData(5u)]
    [InlineData(6u)]
    [InlineData(7u)]
    [InlineData(8u)]
    [InlineData(9u)]
    [InlineData(10u)]
    public void EveryOneShotHasLeftTheRunAndFreedItsCasterWhenTheFactoryReturns(uint subType)
    {
        world.Monster(6, 5);
        var skill = Cast<SkillBase>(world.Hero, Row(32, subType, shotRange: 5000, damageRange: 5000, v1: 2, v2: 3, v3: 10000, v4: 10000, angle: 90000));
        Assert.True(skill.isRemove);
        Assert.Null(world.Hero.skillBase);
    }

    [Fact]
    public void TheBurstDrawsItsChanceThenTheCountAndAFailedChanceStillDrawsOnce()
    {
        Cast<Skill_Immediate_Burst>(world.Hero, Row(32, 1, shotRange: 1000, v1: 3, v2: 3, v3: 10000));

        // Equal bounds draw no count; each shard then draws its drift, x then y, in creation order.
        Assert.Equal(["burst chance", "", "", "", "", "", ""], world.tags);
        Assert.Equal(3, Live<Burst>().Count);
        world.tags.Clear();
        Cast<Skill_Immediate_Burst>(world.Hero, Row(32, 1, v1: 2, v2: 5, v3: 0));
        Assert.Equal(["burst chance"], world.tags);
        Assert.Equal(3, Live<Burst>().Count);
    }

    [Fact]
    public void PetrifyDrawsItsChanceAfterTakingTheListAndPicksWithoutRepeats()
    {
        Cast<Skill_Immediate_Petrified>(world.Hero, Row(32, 2, damageRange: 5000, v1: 3, v2: 10000));
        Assert.Equal(["petrified chance"], world.tags);
        world.Monster(6, 5);
        world.Monster(5, 6);
        world.tags.Clear();
        Cast<Skill_Immediate_Petrified>(world.Hero, Row(32, 2, damageRange: 5000, v1: 3, v2: 10000));
        Assert.Equal(["petrified chance", "petrified pick", "petrified pick"], world.tags);
    }

    [Fact]
    public void TheLineFanStartsStraightUpAndTurnsByTheAngleStep()
    {
        Cast<Skill_Immediate_Cast_Line>(world.Hero, Row(32, 3, v1: 4, angle: 90000));
        var directions = Live<Cast_Base>().Select(b => (Math.Round((double)b.direct.x, 3), Math.Round((double)b.direct.y, 3))).ToList();
        Assert.Equal([(0.0, 1.0), (-1.0, 0.0), (0.0, -1.0), (1.0, 0.0)], directions);
    }

    [Fact]
    public void BouncingBallsGoEachToADifferentTargetAndNoMoreThanThereAre()
    {
        var a = world.Monster(6, 5);
        var b = world.Monster(5, 7);
        Cast<Skill_Immediate_Cast_Bouncy>(world.Hero, Row(32, 4, shotRange: 5000, v1: 3, v2: 2, v4: 10000));
        Assert.Equal(["bouncy chance", "bouncy pick", "bouncy pick"], world.tags.Where(t => t != "").Take(3));
        var balls = Live<Cast_Follow_Bouncy>();
        Assert.Equal(2, balls.Count);
        Assert.Equal(new HashSet<ActorBase?> { a, b }, balls.Select(x => x.followTarget).ToHashSet());
        Assert.All(balls, x => Assert.Equal(2u, x.level));
    }

    [Fact]
    public void TheChainStrikesNearestFirstInChainOrderUpToItsCount()
    {
        var c = world.Monster(9, 5);
        var a = world.Monster(6, 5);
        var b = world.Monster(7, 5);
        Cast<Skill_Immediate_ElectricChain>(world.Hero, Row(32, 7, damageRange: 1500, v1: 2));
        Assert.True(Lost(a) > 0 && Lost(b) > 0);
        Assert.Equal(0u, Lost(c));

        // A gap wider than the reach ends the chain early.
        var hp = Lost(a);
        Cast<Skill_Immediate_ElectricChain>(world.Hero, Row(32, 7, damageRange: 1500, v1: 5));
        Assert.True(Lost(a) > hp);
        Assert.Equal(0u, Lost(c));
    }

    [Theory]
    [InlineData(2, 2u, 2)] // exactly as many as the count: all struck, still drawn
    [InlineData(1, 2u, 0)] // fewer: all struck, nothing drawn
    [InlineData(3, 2u, 2)]
    public void RandomLightningDrawsOnlyWhenTheCandidatesReachItsCount(int monsters, uint count, int draws)
    {
        var targets = Enumerable.Range(0, monsters).Select(i => world.Monster(6, 4 + i)).ToList();
        Cast<Skill_Immediate_RangeLighting>(world.Hero, Row(32, 10, shotRange: 5000, v1: count));
        Assert.Equal(draws, world.tags.Count(t => t == "lighting pick"));
        Assert.Equal(Math.Min(monsters, (int)count), targets.Count(t => Lost(t) > 0));
    }

    [Fact]
    public void AMineWhoseSearchFindsNothingIsLaidAtTheCaster()
    {
        MapManager.mapPathData.Clear();
        Cast<Skill_Immediate_Mine>(world.Hero, Row(32, 9, shotRange: 5000, v1: 1));
        Assert.Equal(200, world.tags.Count);
        Assert.Equal(world.Hero.logicPosition, Assert.Single(Live<Mine>()).logicPosition);
    }

    [Fact]
    public void TheRainTicksEveryIntervalUntilItsEndTimer()
    {
        var monster = world.Monster(6, 5, 100000);
        var rain = Cast<Skill_Immediate_HeavyRain>(world.Hero, Row(32, 13, damageRange: 5000, interval: 300, duration: 3000));
        world.Step();
        var one = Lost(monster);
        Assert.True(one > 0);
        world.Step(10);
        Assert.Equal(one, Lost(monster));
        world.Step();
        Assert.True(Lost(monster) > one);
        world.Step(90);
        Assert.True(rain.isRemove);
    }

    [Fact]
    public void TheMeteorLandsAfterFiveSecondsAndIsGoneAfterSevenWhateverItsDuration()
    {
        var monster = world.Monster(6, 5);
        var meteor = Cast<Skill_Immediate_Meteo>(world.Hero, Row(32, 14, damageRange: 5000, duration: 100));
        world.Step(166);
        Assert.Equal(0u, Lost(monster));
        world.Step(2);
        Assert.True(Lost(monster) > 0);
        Assert.False(meteor.isRemove);
        world.Step(68);
        Assert.True(meteor.isRemove);
    }

    [Fact]
    public void TheHealingAreaGivesEveryAcceptedUnitAShareOfTheCastersMaximum()
    {
        world.Hero.battleData.maxHp = 1000;
        world.Hero.battleData.currHp = 500;
        var row = Row(32, 12, damageRange: 5000, addHp: 50, duration: 1000);
        row.DamageType = 4;
        Cast<Skill_Immediate_Range_Health>(world.Hero, row);
        world.Step();
        Assert.Equal(550u, world.Hero.battleData.currHp);
    }

    [Fact]
    public void ThePlantFacesLeftForAnEnemyLevelWithItAndShootsFromTheLeftMuzzle()
    {
        var plant = Cast<Skill_Immediate_PlantShooter>(world.Hero, Row(32, 11, shotRange: 10000, interval: 1000, duration: 5000));
        var enemy = world.Monster(5, 8);
        world.Step();
        Assert.Equal((Fix64)180, plant.logicEulerAngles.y);
        var shot = Assert.Single(Live<Cast_Base>());
        Assert.Equal(plant.logicPosition + new FixVector2(-0.12, 0.13), shot.originPos);
        Assert.Equal(enemy.logicPosition - shot.originPos, shot.direct);
    }

    [Fact]
    public void AMonstersStormWaitsReadyAndEventTimeThenBoltsFallOneSearchEach()
    {
        var monster = world.Monster(10, 10);
        var row = Row(43, 0, shotRange: 3000, damageRange: 1000, v1: 2, interval: 300, duration: 1000, readyTime: 300, eventTime: 300);
        var storm = Cast<Skill_Immediate_ThunderStorm>(monster, row);
        world.Step(19);
        Assert.False(storm.isAIOk);
        Assert.Empty(world.tags);
        world.Step(3);
        Assert.True(storm.isAIOk);
        Assert.True(world.tags.Count >= 4);
        world.Step(40);
        Assert.True(storm.isRemove);
    }
}
