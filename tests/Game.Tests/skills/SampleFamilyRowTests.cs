using Game.Config;
using Game.Skills;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Skills;

/// <summary>The shipped rows of the point, instant, dash, shield, breath, slash, storm and cat-form families make their classes.</summary>
public sealed class SampleFamilyRowTests : GameTest
{
    [Fact]
    public void EveryShippedPointAndInstantRowMakesTheClassOfItsKind()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var rows = SkillLevelCFG.items.Values.Where(r => r.Id is >= 7101 and <= 7804).ToList();
        Assert.Equal(49, rows.Count);
        Assert.All(rows, r => Assert.Equal(SkillFactory.ClassOf(r.SkillType, r.SkillSubType), SkillFactory.Create(r.SkillType, r.SkillSubType)?.GetType().Name));
    }
}
