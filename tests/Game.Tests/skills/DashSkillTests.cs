using Game.Battle;
using Game.Config;
using Game.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>The charged dash: six steps, the cap, the end two frames later, the hit, and a caster never left forbidden.</summary>
public sealed class DashSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public DashSkillTests() => world = new SkillFamilyWorld();

    private static SkillLevelVo DashRow(uint subType, uint speed = 1000, uint chargeTime = 300)
    {
        var row = Row(12, subType, damageRange: 2000);
        (row.BulletSpeed, row.ChargeTime) = (speed, chargeTime);
        return row;
    }

    [Theory]
    [InlineData(0u, 1000u, 0, 0.9)]
    [InlineData(1u, 1000u, 0, 0.9)] // released at once: no power, no lengthening
    [InlineData(1u, 1000u, 20, 1.17)] // fully charged 0.3 would be capped at 0.195
    [InlineData(0u, 2000u, 0, 1.17)]
    public void TheDashMakesSixStepsOfTheCappedLengthAndEndsOnTheEndTimersSecondStep(uint subType, uint speed, int charge, double distance)
    {
        var hero = world.Hero;
        var start = hero.logicPosition;
        var dash = Cast<Skill_Assault>(hero, DashRow(subType, speed));
        dash.UpdateDirect(new FixVector2(1, 0));
        world.Step(charge);
        dash.CastOver();
        Assert.True(hero.battleData.isForbid);
        world.Step(5);
        Assert.True(hero.logicPosition.x - start.x < (Fix64)distance - (Fix64)0.1);
        world.Step();
        Assert.Equal(distance, (double)(hero.logicPosition.x - start.x), 3);
        Assert.False(dash.isRemove);

        // The end's 0.05 s timer takes its first step in the pass that started it, and fires on its second.
        world.Step();
        Assert.True(dash.isRemove);
        Assert.Equal(distance, (double)(hero.logicPosition.x - start.x), 3);
        Assert.False(hero.battleData.isForbid);
    }

    [Fact]
    public void AnActorInThePathIsStruckOnceAndTheLengthenedSplashHitsItAgainButNeverTheCaster()
    {
        var hero = world.Hero;
        var monster = world.Monster(7, 5, 100000);
        var dash = Cast<Skill_Assault>(hero, DashRow(0));
        dash.UpdateDirect(new FixVector2(1, 0));
        world.Step();
        dash.CastOver();
        world.Step(10);
        var once = Lost(monster);
        Assert.True(once > 0);

        var splash = Cast<Skill_Assault>(hero, DashRow(2));
        splash.UpdateDirect(new FixVector2(-1, 0));
        world.Step();
        splash.CastOver();
        world.Step(10);
        Assert.True(Lost(monster) > 2 * once);
        Assert.Equal(hero.battleData.maxHp, hero.battleData.currHp);
    }

    [Fact]
    public void AMonstersAttackAfterItsSkillEndedDoesNotForbidItAndAnUnknownSubTypeLetsTheCasterGo()
    {
        var monster = world.Monster(10, 10);
        var row = DashRow(0);
        (row.ReadyTime, row.EventTime) = (100, 200);
        var dash = Cast<Skill_Assault>(monster, row);
        world.Step(20);
        Assert.True(dash.isRemove);
        Assert.False(monster.battleData.isForbid);

        var odd = Cast<Skill_Assault>(world.Hero, DashRow(5));
        odd.CastOver();
        Assert.True(odd.isRemove);
        Assert.False(world.Hero.battleData.isForbid);
    }
}
