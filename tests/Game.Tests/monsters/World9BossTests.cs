/*
 * Checks how the world-9 boss picks a skill on either side of its hit-point share, and what its
 * heal does while winding up and at its end. Place writes the strike, heal and buff rows before it
 * builds the boss, and the interval and range it takes shape the heal's pulses. The choice tests
 * call FindSkill directly, while the pulse test starts the heal itself and steps frames past its
 * end.
 */
using Game.Battle;
using Game.Config;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The world-9 boss's two phases and its heal skill, pulse by pulse.</summary>
public sealed class World9BossTests : GameTest
{
    private const uint Heal = 97560;
    private const uint HealBuff = 97561;
    private readonly MonsterWorld world;
    private World9Boss boss = null!;

    public World9BossTests() => world = new MonsterWorld();

    /// <summary>Skills 0 and 1 strikes (both of kind 1), skill 2 the heal; the share is 400 of 1000.</summary>
    private void Place(uint interval = 300, uint range = 3000)
    {
        var row = MonsterRow(1090, parameterValue: "400");
        Strike(Skill1, 5000);
        var heal = new SkillLevelVo
        {
            Id = Heal, Level = 1, SkillType = 901, ComboType = 1, Distance = 5000, ReadyTime = 600, EventTime = 300,
            Interval = interval, DamageRange = range, SkillValue1 = 250, SkillValue2 = HealBuff, BaseDamage = "0_5", DamageType = 3,
        };
        SkillLevelCFG.items[TableKey.Of(Heal, 1)] = heal;
        BuffFixture.Row(HealBuff, BuffType.DefendDamagePer, 97561, duration: 100000);
        (row.Skills, row.Type) = ($"{Skill0}_1,{Skill1}_1,{Heal}_1", 2);
        world.Place();
        boss = Assert.IsType<World9Boss>(world.monster);
    }

    [Theory]
    [InlineData(400u, "0,1")] // exactly at the share: the normal phase
    [InlineData(399u, "2")]
    public void AboveTheShareAnyButTheLastSkillBelowItOnlyTheLast(uint hp, string pool)
    {
        Place();
        boss.battleData.currHp = hp;
        var seen = new SortedSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // A choice already made is kept, so it has to be cleared or the loop would see the
            // first skill forty times.
            boss.battleData.currSkillData = null;
            Assert.True(boss.FindSkill());
            seen.Add(boss.battleData.skills.IndexOf(boss.battleData.currSkillData!));
        }

        Assert.Equal(pool, string.Join(",", seen));
    }

    [Fact]
    public void BelowTheShareWithItsHealCoolingTheBossChoosesNothingAndAChoiceMadeBeforeStays()
    {
        Place();
        boss.battleData.currHp = 100;
        boss.battleData.skills[2].cdTime = Now + 10;
        world.draws.Clear();
        Assert.False(boss.FindSkill());
        // Refusing must not touch the random stream.
        Assert.Equal(0, world.draws.Count);

        // Skill 0 lies outside the low phase's pool, yet it is kept: the phase is weighed only
        // when a new choice is made.
        boss.battleData.currSkillData = boss.battleData.skills[0];
        Assert.True(boss.FindSkill());
        Assert.Same(boss.battleData.skills[0], boss.battleData.currSkillData);
    }

    /// <summary>
    /// Ten frames are just 0.3 s, which is not past it, so pulses lie eleven frames apart: updates
    /// 1, 12 and 23, with 34 falling after the heal. An interval of 0 pulses on updates 1 to 31.
    /// </summary>
    [Theory]
    [InlineData(300u, 3000u, 3u)] // at the first update, then each time 0.3 s have strictly passed, until the heal at 0.9 s
    [InlineData(0u, 3000u, 31u)] // every frame
    [InlineData(300u, 0u, 0u)] // no reach: no damage
    public void TheHealPulsesWhileItWindsUpThenGivesItsShareAndItsBuff(uint interval, uint range, uint pulses)
    {
        Place(interval, range);
        // The hero needs enough hit points to survive the longest case, 31 pulses of 5, which
        // leaves 845.
        world.hero.battleData.maxHp = world.hero.battleData.currHp = 1000;
        boss.battleData.currHp = 100;
        Game.Skills.SkillManager.UseSkill(boss, SkillLevelCFG.items[TableKey.Of(Heal, 1)], false);
        // 40 frames are 1.2 s, past the 0.6 s and 0.3 s that the heal's row adds up to.
        Step(40);
        Assert.Null(boss.skillBase);
        Assert.Equal(350u, boss.battleData.currHp); // a quarter of 1000 back
        Assert.Contains(HealBuff, boss.battleData.buffList);
        Assert.Equal(1000 - (5 * pulses), world.hero.battleData.currHp);
    }
}
