/*
 * Casts one charged spell and one form spell in a small simulated world, steps that world, and
 * reads the result from the hero's health. Both tests set the health first, build a skill row with
 * hand-picked timings, then cast and step. A spell's end shows in its isRemove flag.
 */
using Game.Battle;
using Game.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>The charged storm's bolt rhythm and the cat form's aura.</summary>
public sealed class StormTransformTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public StormTransformTests() => world = new SkillFamilyWorld();

    [Theory]
    [InlineData(500u, 3)]
    [InlineData(1500u, 2)] // the third landing would come after the storm has ended
    public void BoltsAreMarkedEveryIntervalLandLaterAndTheStormEndsAfterItsCount(uint landing, int landings)
    {
        var hero = world.Hero;
        hero.battleData.currHp = 10;
        var monster = world.Monster(6, 5, 100000);
        var row = Row(21, 0, shotRange: 5000, damageRange: 1000, v1: 3, v4: landing, interval: 1000, duration: 3000, addHp: 10);
        row.ChargeTime = 1000;
        var storm = Cast<Skill_ThunderStorm>(hero, row);
        storm.CastOver();
        world.Step(110);
        Assert.True(storm.isRemove);
        Assert.Equal(3, world.tags.Count(t => t == "thunderstorm bolt"));
        // Each landing heals one point here: landing after 500 gives 13, after 1500 only 12,
        // though three bolts are marked both times.
        Assert.Equal(10u + (uint)landings, hero.battleData.currHp);
        Assert.True(Lost(monster) > 0);
    }

    [Fact]
    public void TheCatFormHealsAroundItsCasterEveryIntervalUntilItsDuration()
    {
        var hero = world.Hero;
        hero.battleData.maxHp = 1000;
        hero.battleData.currHp = 100;
        var row = Row(20, 0, damageRange: 3000, addHp: 100, interval: 300, duration: 600);
        row.DamageType = 4;
        var cat = Cast<Skill_Transformers>(hero, row);
        world.Step();
        Assert.Equal(200u, hero.battleData.currHp);
        world.Step(30);
        Assert.True(cat.isRemove);
        // A duration of 600 holds two pulses of 300: the first came on the opening step, so 100
        // becomes 200, then 300.
        Assert.Equal(300u, hero.battleData.currHp);
    }
}
