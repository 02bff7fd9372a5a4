/*
 * Casts three boss skills in a MonsterSkillWorld and checks them after whole logic frames. A test
 * places the caster and the hero by cell, builds a skill row, casts, and then steps the world a
 * fixed number of frames or until a condition holds. What it checks is the state of the skill, the
 * live skill objects, and the hit points and buffs of the actors. Helper rows and parameters go
 * into shared tables, so they are written before the cast that refers to them. Row times are in
 * milliseconds and a frame is 0.03 s, so 300 is about 10 frames.
 */
using Game.Battle;
using Game.Config;
using Game.Monsters;
using Game.SkillObjects;
using Game.Tests.Battle;
using static Game.Tests.Monsters.MonsterSkillWorld;

namespace Game.Tests.Monsters;

/// <summary>The bubble skill, the marked circle and the sacrifice in whole logic frames (collisions included).</summary>
public sealed class BossSkillTests : GameTest
{
    /// <summary>
    /// These ids serve twice: a fixture row is registered under each, and a skill value, parameter
    /// or actor creation then names the same id.
    /// </summary>
    private const uint ShotRow = 98950;
    private const uint BoostA = 98951;
    private const uint BoostB = 98952;
    private const uint Lonely = 98953;
    private const uint World7Id = 98954;
    private const uint FellowId = 98955;

    private readonly MonsterSkillWorld world;

    /// <summary>
    /// Built in the constructor body because that runs after GameTest's constructor, while a field
    /// initializer would run before it. xUnit makes a new instance per test case, so no world is
    /// carried over.
    /// </summary>
    public BossSkillTests() => world = new MonsterSkillWorld();

    /// <summary>
    /// v1 is the number of bubbles. All three times are 300, so every phase lasts about 10 frames;
    /// changing one of them shifts the frame ranges asserted below.
    /// </summary>
    private static SkillLevelVo BubbleRow(uint bubbles) =>
        Row(401, shotRange: 5000, damageRange: 1000, v1: bubbles, v2: 100, v3: 2000, v4: 300, interval: 300, readyTime: 300, eventTime: 300);

    [Fact]
    public void BubblesRiseOneAnEventTimeThenAsManyTrapsFallNearTheTargetOneAnIntervalAndTheSkillEndsAnIntervalLater()
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 12, 10);
        var skill = Cast<Skill_W4Boss_Bubble>(caster, BubbleRow(2));
        Assert.Same(world.Hero, skill.target);

        // 0.3 s crouch, two bubbles 0.3 s apart, 0.3 s pause: the first trap at 1.2 s, the second 0.3 s later.
        var first = world.StepUntil(() => Live<W4BossBubble>().Count == 1);
        // StepUntil counts from its own call, so this and the next result are gaps, not times
        // since the cast.
        var second = world.StepUntil(() => Live<W4BossBubble>().Count == 2);
        var end = world.StepUntil(() => skill.isRemove);
        Assert.Equal((2u, 2u), (skill.splitCount, skill.downNum));
        Assert.InRange(first, 40, 41);
        Assert.Equal((10, 10), (second, end));
        // A cell is 0.2 world units wide, so 0.3 allows a trap one and a half cells from the hero.
        Assert.All(Live<W4BossBubble>(), b => Assert.True(FixVector2.Distance(b.logicPosition, world.Hero.logicPosition) <= 0.3));
    }

    [Theory]
    [InlineData(2u, true)] // nobody within 30 cells: no trap
    [InlineData(0u, false)] // no bubble: the crouch, the pause and the end
    public void WithoutAnEnemyOrWithoutBubblesNoTrapFalls(uint bubbles, bool lonely)
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 12, 10);
        var skill = Cast<Skill_W4Boss_Bubble>(caster, BubbleRow(bubbles));
        if (lonely)
        {
            // The cast has already picked the hero, so the target is cleared afterwards. He still
            // stands two cells away, and immunity keeps a new search from finding him.
            skill.target = null;
            world.Hero.battleData.isImmune = true;
        }

        var end = world.StepUntil(() => skill.isRemove);
        Assert.Empty(Live<W4BossBubble>());
        // With no bubble, crouch and pause make 0.6 s, or 20 frames. The lonely case may take as
        // long as a full run with two traps: 41 + 10 + 10 = 61.
        Assert.InRange(end, 20, lonely ? 61 : 21);
    }

    private SkillLevelVo MarkRow()
    {
        // The shot needs a row of its own, because v1 below only names its id and the skill casts
        // it from there.
        Battle.Actors.ActorWorld.SkillRow(ShotRow, duration: 1000);
        var row = Row(30301, shotRange: 5000, damageRange: 1000, v1: ShotRow, v2: 600, readyTime: 300);
        row.DamageType = 3;
        return row;
    }

    [Theory]
    [InlineData("hero")] // the first to leave gets the shot
    [InlineData("fellow")] // leaving needs no damage rule
    [InlineData("nobody")] // the jump into the centre and the slash
    public void TheFirstToLeaveTheCircleIsShotElseTheCasterJumpsInAndSlashes(string leaver)
    {
        var caster = world.Caster(10, 10);
        Place(world.Hero, 13, 10);
        // Read before anyone moves: the circle stays where the hero stood at the cast, even after
        // he leaves it.
        var centre = world.Hero.logicPosition;
        // One cell from the centre, so the fellow starts inside the circle and can be the one to
        // leave.
        var fellow = world.Caster(13, 11);
        var skill = Cast<Skill_Appoint_Change>(caster, MarkRow());
        Assert.Equal(centre, skill.logicPosition);
        world.Step(5);
        switch (leaver)
        {
            case "hero":
                Place(world.Hero, 18, 18);
                break;
            case "fellow":
                Place(fellow, 18, 18);
                break;
        }

        // A leaver is noticed within two frames. With nobody leaving, the wait, the jump and the
        // slash have to fit into 40 frames, 1.2 s.
        world.Step(leaver == "nobody" ? 40 : 2);
        Assert.True(skill.isRemove);
        if (leaver == "nobody")
        {
            Assert.False(skill.isGunAttack);
            Assert.True(skill.hasSlash);
            Assert.Equal(centre, caster.logicPosition);
            Assert.True(Lost(world.Hero) > 0);
            Assert.Null(caster.skillBase);
        }
        else
        {
            Assert.True(skill.isGunAttack);
            Assert.False(skill.hasSlash);
            Assert.Equal(0u, Lost(world.Hero));
            // The shot has replaced the circle as the caster's current skill. It was cast a moment
            // ago, which is why the hero has lost nothing yet.
            Assert.Equal(ShotRow, caster.skillBase?.skillLevelVo.Id);
        }
    }

    [Fact]
    public void WithoutAnEnemyInReachTheCircleEndsAtOnce()
    {
        var caster = world.Caster(10, 10);
        // About 21 cells away, against a shotRange of 5 cells. The skill is already removed when
        // the cast returns, without a step.
        Place(world.Hero, 25, 25);
        Assert.True(Cast<Skill_Appoint_Change>(caster, MarkRow()).isRemove);
    }

    /// <summary>
    /// Prepares the tables, a wounded boss and two fellows, but leaves the cast to the test so that
    /// heroes can be placed first.
    /// </summary>
    private (World7Boss Boss, ActorMonster[] Fellows, SkillLevelVo Row) Sacrifice()
    {
        BuffFixture.Row(BoostA, BuffType.AddSpeed, BoostA, duration: 100000);
        BuffFixture.Row(BoostB, BuffType.AttackVampire, BoostB, duration: 100000);
        BuffFixture.Row(Lonely, BuffType.DamageReEnergy, Lonely, duration: 100000);
        Battle.Actors.ActorWorld.Param("163", $"{BoostA}|{BoostB}");
        Battle.Actors.ActorWorld.Param("164", $"{Lonely}");
        Battle.Actors.ActorWorld.Param("72", "0");
        Battle.Actors.ActorWorld.ActorRow(World7Id, type: 2, maxHp: 1000, monsterType: 1070);
        Battle.Actors.ActorWorld.ActorRow(FellowId, maxHp: 100);
        var boss = (World7Boss)world.Caster(10, 10, World7Id);
        // Half of the 1000 maximum, so two heals of v1 = 100 show in full as 700 and are not cut
        // off at the top.
        boss.battleData.currHp = 500;
        // Four cells away along x and along y, so a hero at (12, 10) or (10, 12) stands midway on
        // a ball's path.
        var fellows = new[] { world.Caster(14, 10, FellowId), world.Caster(10, 14, FellowId) };
        var row = Row(30, damageRange: 2000, v1: 100, v3: 600, duration: 3000, interval: 300, readyTime: 300);
        row.BulletSpeed = 2000;
        return (boss, fellows, row);
    }

    [Theory]
    [InlineData(false, false)] // both balls reach the boss: healed, no buff
    [InlineData(true, true)] // a hero on each ball's path catches it: the boss takes the buff of "164"
    public void TheSacrificeBuffsTheFellowsThenKillsThemAndTheirBallsHealTheBossOrTheHeroesInTheWay(bool heroesInTheWay, bool lonely)
    {
        var (boss, fellows, row) = Sacrifice();
        Place(world.Hero, heroesInTheWay ? 12 : 7, heroesInTheWay ? 10 : 7);
        if (heroesInTheWay)
        {
            world.family.room.actors.Hero(Battle.Actors.ActorWorld.HeroData(2, uid: 2), x: 10, y: 12);
        }

        var skill = Cast<Skill_Scrifice>(boss, row);
        // 11 frames are 0.33 s, just past readyTime: the buffs are on and the fellows still live.
        // The next 20 frames reach 0.93 s, past readyTime plus the 0.6 s of v3, and they are dead.
        world.Step(11);
        Assert.All(fellows, f => Assert.True(f.battleData.buffList.Contains(BoostA) && f.battleData.buffList.Contains(BoostB)));
        Assert.All(fellows, f => Assert.False(f.battleData.isDead));
        world.Step(20);
        Assert.All(fellows, f => Assert.True(f.battleData.isDead));
        Assert.Equal(2, skill.scriballs.Count);

        world.StepUntil(() => skill.isRemove);
        Assert.Empty(Live<ToCasterBall>());
        Assert.Equal(!lonely, boss.hasEatScrificeBall);
        Assert.Equal(lonely, boss.battleData.buffList.Contains(Lonely));
        Assert.Equal(lonely ? 500u : 700u, boss.battleData.currHp);
    }

    [Fact]
    public void TheSacrificePulsesAroundTheBossEveryIntervalFromItsStrikeToItsEnd()
    {
        var (boss, _, row) = Sacrifice();
        Place(world.Hero, 12, 10);
        var skill = Cast<Skill_Scrifice>(boss, row);
        var hits = new List<int>();
        var hp = world.Hero.battleData.currHp;
        // The frame limit makes a skill that does not end fail the count below instead of hanging
        // the test.
        for (var frame = 1; !skill.isRemove && frame < 200; frame++)
        {
            world.Step();
            if (world.Hero.battleData.currHp != hp)
            {
                hits.Add(frame);
                hp = world.Hero.battleData.currHp;
            }
        }

        // From the strike at 0.3 s every 0.3 s until the end 3 s after the first update.
        Assert.Equal(9, hits.Count);
        // Pulses at 0.3, 0.6 and so on to 2.7 s make nine; the one due at 3 s is cut off by the
        // end. Pairing the list with itself shifted by one gives the gaps.
        Assert.All(hits.Zip(hits.Skip(1)), p => Assert.InRange(p.Second - p.First, 10, 11));
    }
}
