using Game.Battle;
using Game.Config;
using Game.SkillObjects;
using Game.Skills;
using static Game.Tests.Skills.SkillFamilyWorld;

namespace Game.Tests.Skills;

/// <summary>The shield arc: stone angles and distance, and the stones raised one every 0.05 s after the release.</summary>
public sealed class ShieldSkillTests : GameTest
{
    private readonly SkillFamilyWorld world;

    public ShieldSkillTests() => world = new SkillFamilyWorld();

    private Skill_Shield Aim(uint subType, uint count, uint angle, uint duration = 1000)
    {
        var row = Row(6, subType, shotRange: 2000, v1: count, angle: angle, duration: duration);
        var skill = Cast<Skill_Shield>(world.Hero, row);
        skill.UpdateDirect(new FixVector2(1, 0));
        world.Step();
        return skill;
    }

    [Theory]
    [InlineData(3u, 30000u, new[] { -30.0, 0.0, 30.0 })]
    [InlineData(2u, 45500u, new[] { -22.5, 22.5 })] // a 45 degree step: the fraction is dropped
    public void StonesStandSymmetricallyAboutTheAimAtReachTimesPointOneFive(uint count, uint angle, double[] degrees)
    {
        var skill = Aim(1, count, angle);
        var from = world.Hero.logicPosition;
        for (var i = 0; i < degrees.Length; i++)
        {
            var rad = degrees[i] * Math.PI / 180;
            var d = skill.shieldsPos[i] - from;
            Assert.Equal(0.3 * Math.Cos(rad), (double)d.x, 3);
            Assert.Equal(0.3 * Math.Sin(rad), (double)d.y, 3);
        }
    }

    [Fact]
    public void StonesRiseOnTheirChainedFiftyMillisecondWaitsFirstStoneFirstEvenAfterTheSkillHasEnded()
    {
        var skill = Aim(2, 3, 30000);
        var arc = skill.shieldsPos.ToList();
        skill.CastOver();
        skill.Kill();
        var counts = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            world.Step();
            counts.Add(Live<ShieldWallDamage>().Count);
        }

        Assert.True(skill.isRemove);
        // The first wait starts outside the timer pass and fires on its second step; each next one starts inside the
        // pass, takes its first step there and fires on the following frame.
        Assert.Equal([0, 1, 2, 3, 3, 3, 3, 3], counts);
        Assert.Equal(arc, Live<ShieldWallDamage>().Select(m => m.logicPosition));
    }

    [Fact]
    public void AnUnknownSubTypeRaisesNothingAndASkillEndedBeforeReleasePlacesNothing()
    {
        Aim(9, 2, 30000).CastOver();
        world.Step(10);
        var cancelled = Aim(2, 2, 30000);
        cancelled.Kill();
        world.Step(10);
        Assert.Empty(Live<SkillSubBase>());
    }
}
