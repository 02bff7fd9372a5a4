using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The projectile casts: directions, start points, power and the draws they take, in a small room.</summary>
public sealed class CastSkillTests : GameTest
{
    private readonly ActorWorld world;
    private readonly List<string> draws = [];

    public CastSkillTests()
    {
        world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 100000);
        SRandom.drawWatcher = (tag, _) => draws.Add(tag ?? "untagged");
    }

    internal static SkillLevelVo Row(uint type, uint subType = 1, uint count = 1, uint angle = 0, uint chargeTime = 1000) => new()
    {
        Id = 9000 + type, Level = 1, SkillType = type, SkillSubType = subType, SkillValue1 = count, Angle = angle, ChargeTime = chargeTime,
        ShotRange = 10000, BulletSpeed = 1000, FlyTime = 3000, Duration = 2000, Interval = 200, DamageType = 3, BaseDamage = "1_10",
    };

    private static SkillBase Cast(ActorBase caster, SkillLevelVo row) => SkillManager.UseSkill(caster, row, false)!;

    private static List<Cast_Base> Balls() => [.. GameData.logicObjects.OfType<Cast_Base>()];

    /// <summary>The turn from a to b in degrees, counter-clockwise positive.</summary>
    internal static double Turn(FixVector2 a, FixVector2 b)
    {
        var angle = (double)FixVector2.Angle(a, b);
        return (a.x * b.y) - (a.y * b.x) < Fix64.Zero ? -angle : angle;
    }

    [Theory]
    [InlineData(3u, new[] { -15.0, 0, 15 })]
    [InlineData(2u, new[] { -15.0, 0 })]
    [InlineData(4u, new[] { -30.0, -15, 0, 15 })]
    [InlineData(0u, new double[0])]
    public void TheChargedFanLeavesInFanOrderAStepAlongEachDirection(uint count, double[] turns)
    {
        var hero = world.Hero(x: 2, y: 5);
        world.Monster(x: 8, y: 5);
        var skill = Cast(hero, Row(1, count: count, angle: 15000));
        var aim = skill.attackDirect.normalized;
        skill.CastOver();
        var balls = Balls();
        Assert.Equal(turns, balls.Select(b => Math.Round(Turn(aim, b.direct), 2)));
        foreach (var ball in balls)
        {
            Assert.Equal(hero.attackPos + (ball.direct * (Fix64)0.1), ball.originPos);
        }

        Assert.Empty(draws);
    }

    [Theory]
    [InlineData(34, 1)] // past the full charge
    [InlineData(0, 0)]
    public void TheChargePowerIsTheShareHeldAtTheVolley(int frames, int power)
    {
        var hero = world.Hero(x: 2, y: 5);
        var skill = Cast(hero, Row(1, chargeTime: 1000));
        Step(frames);
        skill.CastOver();
        Assert.Equal((Fix64)power, Assert.Single(Balls()).addPower);
    }

    [Fact]
    public void AHalfChargeGivesHalfPower()
    {
        var hero = world.Hero(x: 2, y: 5);
        var skill = Cast(hero, Row(1, chargeTime: 600));
        GameData.gameLogicRunTime += (Fix64)0.3;
        skill.CastOver();
        Assert.Equal(0.5, (double)Assert.Single(Balls()).addPower, 6);
    }

    [Fact]
    public void AHerosReleaseOfTheRandomCastFiresTwoVolleysOneDrawEach()
    {
        var hero = world.Hero(x: 2, y: 5);
        var skill = Cast(hero, Row(31, count: 4));
        skill.CastOver();
        Assert.Equal(8, Balls().Count);
        Assert.Equal(Enumerable.Repeat("random cast", 8), draws);
        foreach (var ball in Balls())
        {
            Assert.Equal(hero.attackPos + (ball.direct * (Fix64)0.1f), ball.originPos);
        }
    }

    [Fact]
    public void AMonstersRandomCastFiresOneVolleyAtOnceAndOneLater()
    {
        var monster = world.Monster(x: 2, y: 5);
        var row = Row(31, count: 2);
        (row.ReadyTime, row.EventTime) = (100, 200);
        var skill = Cast(monster, row);
        skill.CastOver();
        Assert.Equal(2, Balls().Count);
        Step(11);
        Assert.Equal(4, Balls().Count);
    }

    [Theory]
    [InlineData(1000u, new[] { "spread side", "spread side" })] // half range 0.5: no angle draw
    [InlineData(0u, new[] { "spread side", "spread side" })]
    [InlineData(30000u, new[] { "spread angle", "spread side", "spread angle", "spread side" })]
    public void TheRandomAngleFanDrawsTheAngleOnlyWithAWholeHalfRange(uint angle, string[] expected)
    {
        var hero = world.Hero(x: 2, y: 5);
        world.Monster(x: 8, y: 6);
        var skill = Cast(hero, Row(16, count: 2, angle: angle));
        var aim = skill.attackDirect.normalized;
        skill.CastOver();
        Assert.Equal(expected, draws);
        var start = hero.attackPos + (aim * (Fix64)0.1f);
        foreach (var ball in Balls())
        {
            Assert.Equal(start, ball.originPos);
            var turn = Math.Abs(Turn(aim, ball.direct));
            Assert.True(angle < 2000 ? turn < 0.01 : turn < 14.01, $"turned {turn}");
        }
    }

    [Fact]
    public void TheSpreadTurnsByTheDrawnWholeDegreesOnTheDrawnSide()
    {
        var seen = new List<(int Angle, int Side)>();
        SRandom.drawWatcher = (tag, value) => seen.Add(((int)value, 0));
        var aim = new FixVector2(3, 1);
        var d = CastVolley.Spread(aim, 30000, true);
        var degrees = seen[0].Angle;
        var expected = seen[1].Angle > 5000 ? 1 : -1;
        Assert.Equal(degrees, Math.Abs(Turn(aim.normalized, d)), 1);
        if (degrees != 0)
        {
            Assert.Equal(expected, Math.Sign(Turn(aim.normalized, d)));
        }
    }

    [Fact]
    public void FansFromARandomPointLeaveTheAttackPointTowardsTheEnemy()
    {
        var hero = world.Hero(x: 5, y: 5);
        var monster = world.Monster(x: 9, y: 5);
        var row = Row(42, count: 1);
        row.SkillValue2 = 2;
        var skill = Cast(hero, row);
        skill.CastOver();
        Assert.Equal(2, Balls().Count);
        Assert.Equal(["untagged", "untagged", "untagged", "untagged"], draws); // one walkable try of two draws per fan
        foreach (var ball in Balls())
        {
            Assert.Equal(hero.attackPos + (ball.direct * (Fix64)0.1), ball.originPos);
            Assert.True(ball.direct.x > Fix64.Zero);
        }

        Assert.False(monster.isRemove);
    }

    [Fact]
    public void FansFromARandomPointWithNoEnemyFireNothingAndEnd()
    {
        var hero = world.Hero(x: 5, y: 5);
        var row = Row(42);
        row.SkillValue2 = 3;
        var skill = Cast(hero, row);
        skill.CastOver();
        Assert.Empty(Balls());
        Assert.True(skill.isRemove);
    }

    [Fact]
    public void AFailedSearchAimsFromTheCasterNotTheWorldOrigin()
    {
        MapManager.mapPathData.Clear();
        var hero = world.Hero(x: 5, y: 5);
        world.Monster(x: 5, y: 9);
        var row = Row(42);
        row.SkillValue2 = 1;
        var skill = Cast(hero, row);
        skill.CastOver();
        Assert.Equal(200, draws.Count);
        var ball = Assert.Single(Balls());
        Assert.Equal(90.0, Math.Round((double)FixVector2.Angle(FixVector2.Right, ball.direct), 3));
    }

    [Theory]
    [InlineData(1u)]
    [InlineData(31u)]
    public void TheHeldStreamShootsOnTheFirstUpdateThenEveryIntervalTwoDrawsAShot(uint subType)
    {
        var hero = world.Hero(x: 2, y: 5);
        world.Monster(x: 8, y: 5);
        var row = Row(2, subType: subType == 31 ? 1 : subType, angle: 30000);
        row.SkillSubType = subType;
        row.Duration = 5000;
        var skill = Cast(hero, row);
        var shots = new List<int>();
        int Spreads() => draws.Count(t => t.StartsWith("spread", StringComparison.Ordinal));
        for (var frame = 1; frame <= 34; frame++)
        {
            var before = Spreads();
            Step();
            if (Spreads() > before)
            {
                shots.Add(frame);
            }
        }

        Assert.Equal([1, 8, 15, 22, 29], shots);
        Assert.Equal(10, Spreads());
        if (subType != 31)
        {
            Assert.Equal(5, Balls().Count(b => b.addPower == Fix64.Zero));
        }

        skill.CastOver();
        Assert.True(skill.isRemove);
    }

    [Fact]
    public void AMonstersStreamShotScheduledWhenTheSkillEndsDoesNotFire()
    {
        world.Hero(x: 8, y: 5);
        var monster = world.Monster(x: 2, y: 5);
        monster.SetForbid(true, false); // its own tree would search once the skill ends: only the skill may draw here
        var row = Row(2);
        (row.ReadyTime, row.EventTime) = (90, 300);
        var skill = Cast(monster, row);
        Step(5);
        Assert.True(skill.isReady);
        skill.Kill();
        Step(20);
        Assert.Empty(Balls());
        Assert.Empty(draws);
    }
}
