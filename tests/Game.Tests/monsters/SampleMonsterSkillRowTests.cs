using Game.Config;
using Game.Skills;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Monsters;

/// <summary>The shipped monster skill rows of the charge, chase, area, summon and placement families and the volley
/// pass the load's checks and make their classes.</summary>
public sealed class SampleMonsterSkillRowTests : GameTest
{
    [Fact]
    public void Every_shipped_monster_skill_row_makes_the_class_of_its_kind()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var rows = SkillLevelCFG.items.Values.Where(r => r.Id is >= 92001 and <= 92999).ToList();
        Assert.Equal(20, rows.Count);
        Assert.All(rows, r => Assert.NotNull(SkillFactory.Create(r.SkillType, r.SkillSubType)));
        Assert.Equal(15, rows.Select(r => SkillFactory.ClassOf(r.SkillType, r.SkillSubType)).Distinct().Count());
        Assert.True(BuffCFG.items.ContainsKey(TableKey.Of(Game.Monsters.Skill_W1Boss_Bump.StopBuff)));
    }
}
