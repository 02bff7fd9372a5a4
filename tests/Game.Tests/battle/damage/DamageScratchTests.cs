using Game.Battle;
using Game.Config;

namespace Game.Tests.Battle.Damage;

/// <summary>The parsed texts of the damage road answer by the text a row holds now: asked in turn, asked again with an
/// equal text in another string, and after a row's text was replaced.</summary>
public sealed class DamageScratchTests : GameTest
{
    [Fact]
    public void ParsedTextsFollowTheTextARowHoldsNow()
    {
        var fire = new SkillLevelVo { Id = 1, Level = 1, BaseDamage = "1_10" };
        var water = new SkillLevelVo { Id = 2, Level = 1, BaseDamage = "2_20|3_30" };
        var copy = new SkillLevelVo { Id = 3, Level = 1, BaseDamage = string.Concat("1_", "10") };

        Assert.Equal([(1u, 10)], DamageScratch.BaseDamage(fire));
        Assert.Equal([(1u, 10)], DamageScratch.BaseDamage(fire));
        Assert.Equal([(2u, 20), (3u, 30)], DamageScratch.BaseDamage(water));
        Assert.Equal([(1u, 10)], DamageScratch.BaseDamage(copy));
        fire.BaseDamage = "4_40";
        Assert.Equal([(4u, 40)], DamageScratch.BaseDamage(fire));
        Assert.Equal([(1u, 10)], DamageScratch.BaseDamage(copy));

        Assert.Equal(["7", "8"], DamageScratch.BuffEntries("7|8"));
        Assert.Equal(["7", "8"], DamageScratch.BuffEntries(string.Concat("7|", "8")));
        Assert.Equal(["9"], DamageScratch.BuffEntries("9"));
        Assert.Equal(["7", "8"], DamageScratch.BuffEntries("7|8"));
    }
}
