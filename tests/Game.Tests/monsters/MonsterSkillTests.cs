/*
 * Casts one monster skill at a time and checks the exact step at which it acts, whom it reaches
 * and when it ends. Caster makes a monster that does not act on its own, Row builds the skill's
 * row, Cast starts it and returns it as the expected class, and world.Step moves the room on.
 * Damage is read with Lost, and objects a skill leaves in the room with Live. Targets and
 * positions are set before the cast, and many step counts sit right at the edge of a timer, so a
 * change in timing breaks them.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;
using Game.Tests.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Monsters;

/// <summary>The monsters' own skills: the strike, the roll, the stance, the aura, the shards, the self-destruct and
/// what a death leaves behind, cast through the skill factory in a stepped room.</summary>
public sealed class MonsterSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public MonsterSkillTests()
    {
        // The world is built first and the two parameters written after it, but before a test
        // casts anything.
        world = new SkillFamilyWorld();
        Game.Tests.Battle.Actors.ActorWorld.Param("19", "1_5");
        Game.Tests.Battle.Actors.ActorWorld.Param("20", "500");
    }

    /// <summary>A monster that casts but does not think, so only the skill under test acts and draws.</summary>
    private ActorMonster Caster(int x, int y, uint hp = 1000)
    {
        var monster = world.Monster(x, y, hp);
        monster.SetForbid(true, false);
        return monster;
    }

    /// <summary>
    /// Turns a distance in cells into world units, the measure that positions use.
    /// </summary>
    private static Fix64 Cells(double cells) => (Fix64)cells * MapManager.textSize;

    /// <summary>
    /// The hero stands exactly five cells away and a range of 5000 is five cells. The single strike
    /// misses at 5000 and hits at 5001, while the sector hits at 5000 and misses at 4999.
    /// </summary>
    [Theory]
    [InlineData(1u, 5000u, false)] // a single strike needs the target strictly inside its range
    [InlineData(1u, 5001u, true)]
    [InlineData(2u, 5000u, true)] // a sector reaches its range inclusively
    [InlineData(2u, 4999u, false)]
    public void AStrikeLandsAfterItsWindUpAndSwingWithinItsRangeAndEndsASecondLater(uint subType, uint shotRange, bool hits)
    {
        var monster = Caster(10, 10);
        var hero = world.Hero;

        // Exactly five cells from the attack point, as the range of 5000 computes it.
        hero.SetPosition(monster.attackPos + new FixVector2(SkillHits.Cells(5000), Fix64.Zero));
        monster.targetObject = hero;
        var row = Row(24, subType, shotRange: shotRange, readyTime: 90, eventTime: 90);
        var strike = Cast<Skill_Attack>(monster, row);

        // The wind-up fires on the 4th step; the swing's timer, armed in that pass, on the 3rd after.
        world.Step(6);
        Assert.Equal(0u, Lost(hero));
        world.Step();
        Assert.Equal(hits, Lost(hero) > 0);
        // The blow falls on step 7. The skill is still there after step 39 and gone after step 40,
        // which is 33 steps after the blow.
        world.Step(32);
        Assert.False(strike.isRemove);
        world.Step();
        Assert.True(strike.isRemove);
        Assert.Null(monster.skillBase);
    }

    [Fact]
    public void ASectorWithNoOpeningStillHitsAUnitExactlyOnItsAimAndNothingBesideIt()
    {
        var monster = Caster(10, 10);
        var hero = world.Hero;
        hero.SetPosition(monster.attackPos + new FixVector2(Cells(1), Fix64.Zero));
        monster.targetObject = hero;
        // From (10, 10) this unit is about 2.8 cells away on the diagonal, well inside the range
        // of five, so only the sector's angle can leave it out.
        var aside = world.Monster(12, 12);
        aside.battleData.campType = CampType.Camp1;
        Cast<Skill_Attack>(monster, Row(24, 2, shotRange: 5000, angle: 0));
        world.Step(3);
        Assert.True(Lost(hero) > 0);
        Assert.Equal(0u, Lost(aside));
    }

    [Fact]
    public void AStrikeWithoutATargetHitsNothingAndStillEnds()
    {
        var monster = Caster(10, 10);
        // The range is far larger than the room needs, so the hero escapes because no target is
        // set and not because of distance.
        var strike = Cast<Skill_Attack>(monster, Row(24, 1, shotRange: 100000));
        world.Step(40);
        Assert.Equal(0u, Lost(world.Hero));
        Assert.True(strike.isRemove);
    }

    [Fact]
    public void ARollTurnsAQuarterAsideFromTheAttackerByItsDrawAndKeepsTheCasterImmuneUntilItEnds()
    {
        var monster = Caster(10, 10);
        // The roll takes its direction from the last attacker, so this has to be set before the
        // cast.
        monster.beHitObject = world.Hero;
        var drawn = new List<long>();
        SRandom.drawWatcher = (_, value) => drawn.Add(value);
        var start = monster.logicPosition;
        var roll = Cast<Skill_Avoid>(monster, Row(45, 1, duration: 300));
        // Single also proves that the cast makes exactly one draw; a second one would shift the
        // random sequence for everything after it.
        var side = Assert.Single(drawn);
        Assert.True(monster.battleData.isImmune);
        world.Step(5);

        // c points from the hero to the monster; the roll goes along (-s c.y, s c.x) - c.
        var c = start - world.Hero.logicPosition;
        // A draw of 5001 or more turns to one side and a lower one to the other. With c = (1, 0)
        // and s = 1 the direction is (0, 1) - (1, 0) = (-1, 1), made unit length and covered at
        // 0.01 a step for five steps.
        var s = side >= 5001 ? Fix64.One : -Fix64.One;
        var expected = (new FixVector2(-s * c.y, s * c.x) - c).normalized * ((Fix64)0.01 * 5);
        Assert.Equal(start + expected, monster.logicPosition);
        world.Step(6);
        Assert.True(roll.isRemove);
        Assert.False(monster.battleData.isImmune);
    }

    [Fact]
    public void AStanceShorterThanItsWindUpNeverMakesTheCasterImmune()
    {
        // The stance lasts 150 but its wind-up takes 300, so it ends before it would take hold.
        // Each of the 20 steps is checked, as immunity for a single frame would be missed at the
        // end.
        var monster = Caster(10, 10);
        var stance = Cast<Skill_Immune>(monster, Row(30302, 0, readyTime: 300, duration: 150));
        for (var i = 0; i < 20; i++)
        {
            world.Step();
            Assert.False(monster.battleData.isImmune);
        }

        Assert.True(stance.isRemove);

        // The second stance has a wind-up of 90 and a duration of 300, so it holds after 4 steps,
        // is over after 12, and must clear both flags as it ends.
        var held = Cast<Skill_Immune>(monster, Row(30302, 0, readyTime: 90, duration: 300));
        world.Step(4);
        Assert.True(monster.battleData.isImmune && monster.battleData.isStay);
        world.Step(8);
        Assert.True(held.isRemove);
        Assert.False(monster.battleData.isImmune || monster.battleData.isStay);
    }

    [Fact]
    public void AnAuraFollowsItsCasterAndHitsAUnitAgainAtEachEntry()
    {
        var monster = Caster(10, 10);
        var hero = world.Hero;
        hero.SetPosition(MapManager.GetPos(20, 20));
        Cast<SkillBase>(monster, Row(34, 0, duration: 5000), instant: true);
        var hits = new List<uint>();
        // Moves the hero in at x = 10 and out at x = 20 by turns, two steps each. The list holds
        // the total lost so far, so a stay outside repeats the number before it and a new entry
        // raises it.
        foreach (var x in new[] { 10, 20, 10, 20, 10 })
        {
            hero.SetPosition(MapManager.GetPos(x, 10));
            world.Step(2);
            hits.Add(Lost(hero));
        }

        Assert.True(hits[0] > 0);
        Assert.Equal(hits[0], hits[1]);
        Assert.True(hits[2] > hits[1] && hits[4] > hits[3]);
    }

    [Fact]
    public void AShardBurstMakesItsShardsAndEndsInTheFrameItStarts()
    {
        var monster = Caster(10, 10);
        var burst = Cast<Skill_Burst>(monster, Row(37, 0, v1: 3));
        // Checked without a step in between: the shards are made and the skill is over inside the
        // cast itself, which leaves the caster free at once.
        Assert.True(burst.isRemove);
        Assert.Equal(3, Live<Burst>().Count);
        Assert.Null(monster.skillBase);
    }

    [Fact]
    public void AContactSelfDestructFiresOnceThoughItsWaitRunsOutLaterAndSetsOffTheDeathBlast()
    {
        var blast = Row(23, 1, damageRange: 2000);
        var row = Row(40, 2, v1: 2000, v2: 600, readyTime: 90, eventTime: 90);
        var monster = Caster(10, 10);
        // The blast is found by its key when the monster dies, so the key must be in the monster's
        // config before the fuse goes off.
        monster.battleData.cfgVo!.DeadSkill = TableKey.Of(blast.Id, 1);
        var hero = world.Hero;
        hero.SetPosition(MapManager.GetPos(11, 10));
        var fuse = Cast<Skill_KillSelf>(monster, row);
        var readies = 0;
        world.Step();
        Assert.False(fuse.m_collider2DBase!.enable);
        for (var i = 0; i < 40 && !monster.battleData.isDead; i++)
        {
            world.Step();
            // Counts the steps that end with the contact collider switched on. None may: with the
            // hero in reach, it fires in the same step that opens it.
            readies += fuse.m_collider2DBase.enable ? 1 : 0;
        }

        Assert.True(monster.battleData.isDead);
        Assert.Equal(0, readies);
        Assert.True(fuse.isRemove);
        Assert.True(Lost(hero) > 0);
    }

    [Theory]
    [InlineData(0u, 0, 0)]
    [InlineData(999u, 1, 0)]

    // One cell out, Fix64's square root of 0.2 x 0.2 falls a raw bit short of 0.2: the four neighbours count as inside.
    [InlineData(1000u, 5, 1)]
    [InlineData(100000u, 19 * 19, 1)] // the floor stops 9 cells out whatever the range
    public void ADeathBlastHitsUnitsAtMostItsRangeAwayAndMarksFloorCellsStrictlyInsideIt(uint damageRange, int cells, int hit)
    {
        var monster = Caster(15, 15);
        var hero = world.Hero;
        hero.SetPosition(MapManager.GetPos(16, 15));
        // With the hero one cell off, 999 marks only the caster's own cell and misses him, while
        // 1000 marks five cells and hits. A range of 0 marks nothing, as even the centre is not
        // strictly inside. At 100000 the marks run 9 cells each way, 19 by 19.
        var row = Row(23, 1, damageRange: damageRange, display: "1");
        var blast = Cast<Skill_Death_Explosion>(monster, row, instant: true);
        world.Step(2);
        Assert.True(blast.isRemove);
        Assert.Equal(cells, SceneManager.envirProcesses.Count);
        Assert.Equal(hit, Lost(hero) > 0 ? 1 : 0);
    }

    [Fact]
    public void ADeathPondLeavesABurningFloorOrAPoolAndEndsAtOnce()
    {
        var monster = Caster(10, 10);
        var burning = Cast<Skill_Death_Pond>(monster, Row(27, 1, duration: 4000, interval: 250), instant: true);
        var pool = Cast<Skill_Death_Pond>(monster, Row(27, 2), instant: true);
        Assert.True(burning.isRemove && pool.isRemove);
        var burn = Assert.Single(Live<SceneItemBurn>());
        // The row counts in thousandths of a second and the floor in seconds: 4000 becomes 4 and
        // 250 becomes 0.25. The floor burns on the caster's cell.
        Assert.Equal((new FixVector2(10, 10), (Fix64)4, (Fix64)0.25), (burn.gridPos, burn.burnTime, burn.intervalTime));
        Assert.Single(Live<PondArea>());
    }

    [Fact]
    public void ARoomReleaseTakesTheBuffOffEveryFriendOfTheKindTheDeadCasterIncluded()
    {
        BuffFixtureRows();
        var monster = Caster(10, 10);
        var kin = world.Monster(12, 12);
        var stranger = world.Monster(14, 14);
        // A config of its own with another monster type makes this one a stranger; the other two
        // share a kind, and it is the kind that the release goes by.
        stranger.battleData.cfgVo = new ActorVo { Id = 501, MonsterType = 7 };
        foreach (var m in new ActorBase[] { monster, kin, stranger })
        {
            m.AddBuff(null, 930001u, 0u);
            Assert.True(m.HasBuffType(BuffType.DefendDamagePer));
        }

        var row = Row(38, 0, v1: 1);
        // The release finds the buff by the id in this text, so it must match the id given to
        // AddBuff above.
        row.Buff = "930001";
        var release = Cast<Skill_Death_RoomRange>(monster, row, instant: true);
        Assert.True(release.isRemove);
        Assert.False(monster.HasBuffType(BuffType.DefendDamagePer));
        Assert.False(kin.HasBuffType(BuffType.DefendDamagePer));
        Assert.True(stranger.HasBuffType(BuffType.DefendDamagePer));
    }

    /// <summary>
    /// Must run before AddBuff, which needs the buff's row to be in the table.
    /// </summary>
    private static void BuffFixtureRows() =>
        Game.Tests.Battle.BuffFixture.Row(930001, BuffType.DefendDamagePer, 404, duration: 100000);
}
