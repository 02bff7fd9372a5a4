using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>The breath's cone over cells and actors, and the rage form's sweep.</summary>
public sealed class BreathSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public BreathSkillTests() => world = new SkillFamilyWorld();

    private static SkillLevelVo BreathRow(uint subType, uint shotRange = 6000, uint angle = 60000)
    {
        var row = Row(3, subType, shotRange: shotRange, angle: angle, interval: 300, duration: 5000, display: "1");
        return row;
    }

    [Fact]
    public void AHerosBreathWorksOnlyTheCellsWithinFourOfItsOwnAndHitsOnItsFirstUpdateBeyondThem()
    {
        var hero = world.Hero;
        var far = world.Monster(10, 5);
        var breath = Cast<Skill_Blow>(hero, BreathRow(1));
        breath.UpdateDirect(new FixVector2(1, 0));
        world.Step();
        Assert.True(Lost(far) > 0);
        var g = MapManager.GetGrid(hero.logicPosition);
        Assert.NotEmpty(SceneManager.envirProcesses);
        Assert.All(SceneManager.envirProcesses, e => Assert.True((double)(e.Grid.x - g.x) is >= 0 and <= 4 && Math.Abs((double)(e.Grid.y - g.y)) <= 4));
    }

    [Fact]
    public void AClosedConeReachesOnlyTheExactLine()
    {
        var hero = world.Hero;
        var on = world.Monster(7, 5);
        var off = world.Monster(7, 6);
        var breath = Cast<Skill_Blow>(hero, BreathRow(1, angle: 0));
        breath.UpdateDirect(on.logicPosition - hero.attackPos);
        world.Step(2);
        Assert.True(Lost(on) > 0);
        Assert.Equal(0u, Lost(off));
    }

    [Fact]
    public void TheRageBreathTurnsTenDegreesCounterClockwiseAFrameAndStrikesAllRound()
    {
        var monster = world.Monster(10, 10);
        var hero = world.Hero;
        hero.SetPosition(monster.logicPosition + new FixVector2(0.4, 0));
        var behind = world.Monster(8, 10);
        behind.battleData.campType = CampType.Camp1;
        var rage = Cast<Skill_Blow_Anger>(monster, BreathRow(2));
        world.Step(2);
        Assert.True(rage.isReady);
        var start = rage.endDirect;
        world.Step(18);
        var turned = rage.endDirect;
        Assert.Equal(180.0, (double)FixVector2.Angle(start, turned), 1);
        Assert.True(Lost(hero) > 0);
        Assert.True(Lost(behind) > 0);
    }
}
