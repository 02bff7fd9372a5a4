/*
 * Reads the shipped sample tables and checks that the monster skill rows in them resolve to skill
 * classes and work on real actors. Each test starts with ReadAll, because the row lookups,
 * SkillFactory and ActorFactory that follow depend on the static tables it fills. Two tests stop
 * at the class a row makes, while the others build shipped monsters in an ActorWorld room, one of
 * them stepping the fight until the cooldowns show which skills were used.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Monsters;

/// <summary>The shipped monster skill rows of the charge, chase, area, summon and placement families and the volley
/// pass the load's checks and make their classes.</summary>
public sealed class SampleMonsterSkillRowTests : GameTest
{
    [Fact]
    public void EveryShippedMonsterSkillRowMakesTheClassOfItsKind()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var rows = SkillLevelCFG.items.Values.Where(r => r.Id is >= 92001 and <= 92999).ToList();
        Assert.Equal(20, rows.Count);
        Assert.All(rows, r => Assert.NotNull(SkillFactory.Create(r.SkillType, r.SkillSubType)));
        // Twenty rows share fifteen classes, so a new shipped row in this id range changes the
        // count above, and this one only if it brings a new class.
        Assert.Equal(15, rows.Select(r => SkillFactory.ClassOf(r.SkillType, r.SkillSubType)).Distinct().Count());
        Assert.True(BuffCFG.items.ContainsKey(TableKey.Of(Game.Monsters.Skill_W1Boss_Bump.StopBuff)));
    }

    [Theory]
    [InlineData(1501u, "Skill_Bump,Skill_Repeat_Bump")]
    [InlineData(1502u, "Skill_Repeated_Chase,Skill_Chase_RangeDMG")]
    [InlineData(1503u, "Skill_Call,Skill_Place_Item")]
    [InlineData(1504u, "Skill_Self_Range,Skill_Room_Range,Skill_Create_Circle")]
    [InlineData(1505u, "Cast_Line_ShadowFire")]
    public void AShippedMonsterCastsEachOfItsSkillsThroughItsOwnTreeAtAHeroNearby(uint actorId, string classes)
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var world = ActorWorld.Timed(20, 20, 7);
        var hero = world.Hero(ActorWorld.HeroData(91, maxHp: 100000), x: 8, y: 10);
        var monster = (ActorMonster)ActorFactory.CreateActor(actorId, MapManager.GetPos(10, 10), CampType.Monster, world.room, null, Fix64.Zero);
        // The bound of 900 frames leaves time for every skill to come up; a monster that dies ends
        // the loop early.
        for (var frame = 0; frame < 900 && !monster.battleData.isDead; frame++)
        {
            ActorWorld.Step();
        }

        // A skill the tree has attacked with carries its cooldown.
        var cast = monster.battleData.skills.Where(s => s.cdTime > Fix64.Zero).Select(s => SkillFactory.ClassOf(s.skillVo.SkillType, s.skillVo.SkillSubType));
        // Both sides are sorted, so the order of casting is free, but a skill left uncast fails
        // the comparison.
        Assert.Equal(classes.Split(',').Order(), cast.Order());
        Assert.False(hero.battleData.isDead);
    }

    [Theory]
    [InlineData(98801u, "Skill_FireSlimeBoss_Jump")]
    [InlineData(98810u, "Skill_W4Boss_Bubble")]
    [InlineData(98811u, "Skill_Scrifice")]
    [InlineData(98812u, "Skill_Appoint_Change")]
    public void AShippedBossSkillRowMakesItsClass(uint id, string name)
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var row = SkillLevelCFG.items[TableKey.Of(id, 1)];
        // A row without a class yields null here and fails as a name mismatch, not as an
        // exception.
        Assert.Equal(name, SkillFactory.Create(row.SkillType, row.SkillSubType)?.GetType().Name);
    }

    [Fact]
    public void TheShippedFireSlimeIsMadeWithTheEightSkillsItsOrdersName()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var world = ActorWorld.Timed(20, 20, 7);
        var boss = Assert.IsType<Game.Monsters.FireSlimeBoss>(ActorFactory.CreateActor(2380, MapManager.GetPos(10, 10), CampType.Monster, world.room, null, Fix64.Zero));
        Assert.Equal(8, boss.battleData.skills.Count);
        Assert.True(boss.maxBearHp > 0);
    }
}
