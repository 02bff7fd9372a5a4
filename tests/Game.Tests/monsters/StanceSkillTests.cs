/*
 * Casts the possession skill directly through SkillManager and follows it by stepping the room.
 * Row prepares the monster, the tuning and the skill row, and has to run before a cast because it
 * also places the actors. The tests clear the recorded draws just before casting, so the counts
 * cover the cast alone.
 */
using Game.Battle;
using Game.Config;
using Game.Monsters;
using Game.Skills;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The possession skill: its one draw among the caster's friends, the stun, the flight and the parking.</summary>
public sealed class StanceSkillTests : GameTest
{
    private const uint Possession = 97570;
    private readonly MonsterWorld world;

    public StanceSkillTests() => world = new MonsterWorld();

    private SkillLevelVo Row()
    {
        MonsterRow(3050);
        Param("72", "0"); // nothing cut off a monster's hit on a fellow monster
        world.Place();
        var row = new SkillLevelVo { Id = Possession, Level = 1, SkillType = 30501, ComboType = 1, ReadyTime = 300, BaseDamage = "0_7", DamageType = 3 };
        SkillLevelCFG.items[TableKey.Of(Possession, 1)] = row;
        return row;
    }

    [Fact]
    public void WithoutAFellowMonsterThePossessionEndsAtOnceWithoutADraw()
    {
        var row = Row();
        world.draws.Clear();
        SkillManager.UseSkill(world.monster, row, false);
        Assert.Equal(0, world.draws.Count);
        Assert.Null(world.monster.skillBase);
    }

    [Fact]
    public void ThePossessionStunsOneOfThreeFriendsByOneDrawThenParksTheCasterAtTheOriginAndHitsTheHost()
    {
        var row = Row();
        var friends = new[] { world.actors.Monster(500, 4, 4), world.actors.Monster(500, 6, 4), world.actors.Monster(500, 8, 4) };
        world.draws.Clear();
        var skill = (Skill_Spirit_Possession)SkillManager.UseSkill(world.monster, row, false)!;
        Assert.Equal(1, world.draws.Count);
        // The draw may pick any of the three, so the test takes the host from the skill and only
        // requires it to be one of them.
        var host = Assert.Single(friends, f => f == skill.target);
        Assert.True(host.battleData.isDizzy);

        Step(11); // the wind-up
        Assert.True(world.monster.battleData.isImmune);
        Step(40); // the flight
        Assert.True(skill.isRemove);
        Assert.Equal(FixVector2.Zero, world.monster.logicPosition);
        Assert.True(world.monster.battleData.isDizzy);
        // The stun has changed sides: the host is released while the caster, no longer immune, now
        // carries it.
        Assert.False(world.monster.battleData.isImmune || host.battleData.isDizzy);
        // Depends on Row setting parameter 72 to 0, which lets the 7 of BaseDamage "0_7" land
        // whole.
        Assert.Equal(93u, host.battleData.currHp);
    }
}
