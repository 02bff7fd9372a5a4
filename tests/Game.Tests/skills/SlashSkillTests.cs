/*
 * Casts slash skills from rows built in each test and judges them by what they leave behind:
 * health lost, the caster's visibility and its position. A test casts, aims with UpdateDirect
 * where the skill needs a direction, and steps the room so that the skill can act. xUnit builds
 * the class anew for each test, so each one gets its own world.
 */
using Game.Battle;
using Game.Config;
using Game.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>The slashes' cone and the teleport strike.</summary>
public sealed class SlashSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public SlashSkillTests() => world = new SkillFamilyWorld();

    [Fact]
    public void AQuarterConeStrikesAheadButNotBeyondFortyFiveDegrees()
    {
        var hero = world.Hero;
        var ahead = world.Monster(7, 5);
        var wide = world.Monster(7, 8); // about 56 degrees off the aim
        var row = Row(11, 0, shotRange: 5000, angle: 90000);
        // Row returns the same object it stored in the level table, so this late change reaches
        // both.
        row.ChargeTime = 1000;
        var slash = Cast<Skill_Slash_Capacity>(hero, row);
        slash.UpdateDirect(new FixVector2(1, 0));
        world.Step();
        slash.CastOver();
        Assert.True(Lost(ahead) > 0);
        Assert.Equal(0u, Lost(wide));
    }

    [Fact]
    public void TheSeriesSlashesOnItsFirstUpdateAndEveryInterval()
    {
        var monster = world.Monster(7, 5, 100000);
        var slash = Cast<Skill_Slash_Series>(world.Hero, Row(10, 0, shotRange: 5000, angle: 60000, interval: 300, duration: 5000));
        slash.UpdateDirect(new FixVector2(1, 0));
        world.Step();
        var one = Lost(monster);
        Assert.True(one > 0);
        // The first slash is already counted in one, so only a further slash can raise the loss.
        world.Step(11);
        Assert.True(Lost(monster) > one);
    }

    [Fact]
    public void TheTeleportHidesItsCasterPicksTheLaterOfTwoEquallyNearAndStrikesAfterTwoSteps()
    {
        var hero = world.Hero;
        var earlier = world.Monster(7, 5);
        // Two cells to the left as the other is two to the right: equal distance, so creation
        // order decides.
        var later = world.Monster(3, 5);
        var row = Row(15, 1, shotRange: 5000);
        row.ChargeTime = 1000;
        Cast<Skill_Slash_Trans>(hero, row);
        Assert.False(hero.battleData.isVisible);
        world.Step(8);
        Assert.True(hero.battleData.isVisible);
        Assert.True(FixVector2.Distance(hero.logicPosition, later.logicPosition) <= (Fix64)0.6);
        world.Step(8);
        Assert.True(Lost(later) > 0);
        Assert.Equal(0u, Lost(earlier));

        // Killed before a single step, the skill has to give the visibility back itself.
        var cancelled = Cast<Skill_Slash_Trans>(hero, row);
        Assert.False(hero.battleData.isVisible);
        cancelled.Kill();
        Assert.True(hero.battleData.isVisible);
    }
}
