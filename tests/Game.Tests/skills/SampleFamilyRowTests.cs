/*
 * Loads the sample tables and checks that their skill rows, element selections and monster rows
 * agree with what SkillFactory can build. Each test calls ReadAll first, since the lookups go to
 * static tables that it fills. The checks compare class names, so a row whose type pair makes
 * nothing yields null and fails. No battle is run.
 */
using Game.Battle;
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
        // The fixed count also keeps the check below from passing on an empty selection; a row
        // added to or removed from this id range must be matched here.
        Assert.Equal(49, rows.Count);
        Assert.All(rows, r => Assert.Equal(SkillFactory.ClassOf(r.SkillType, r.SkillSubType), SkillFactory.Create(r.SkillType, r.SkillSubType)?.GetType().Name));
    }

    [Theory]
    [InlineData(new uint[] { 1, 2, 3 }, "Skill_Appoint_RangeDamage")]
    [InlineData(new uint[] { 4, 2, 1 }, "Skill_Immediate_Burst")]
    [InlineData(new uint[] { 1, 2, 5 }, "Skill_Assault")]
    [InlineData(new uint[] { 6, 1, 2 }, "Skill_Blow")]
    [InlineData(new uint[] { 1, 4, 5 }, "Skill_Shield")]
    [InlineData(new uint[] { 1, 5, 6 }, "Skill_Slash_Series")]
    [InlineData(new uint[] { 2, 3, 6 }, "Skill_Slash_Capacity")]
    [InlineData(new uint[] { 2, 4, 6 }, "Skill_ThunderStorm")]
    [InlineData(new uint[] { 2, 3, 5 }, "Skill_Immediate_ThunderStorm")]
    public void BothSampleHeroesReachThePointInstantDashBreathShieldSlashAndStormFamiliesByThreeElements(uint[] selection, string made)
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        // An empty GameInfo holds no recipes, so the three elements must resolve through the
        // tables alone.
        Game.Net.NetProxy.gameInfo = new VlPb.GameInfo();
        foreach (var hero in new uint[] { 1, 2 })
        {
            // The hero's cfgId is replaced on each pass, and the same selection must give the same
            // class for both.
            GameData.battleData = new Game.Battle.BattleData { cfgId = hero };
            var row = SkillManager.GetElementSkill([.. selection])!.skillVo;
            Assert.Equal(made, SkillFactory.Create(row.SkillType, row.SkillSubType)?.GetType().Name);
        }
    }

    [Fact]
    public void TheSampleFamilyMonstersCastTheFamilyRows()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        var casts = ActorCFG.items.Values.Where(a => a.Id is >= 94001 and <= 94007).Select(a => a.Skills).ToList();
        // The comparison is by position, so it also depends on the order in which the table lists
        // the actors.
        Assert.Equal(["7101_1", "7201_1", "7401_1", "7602_1", "7502_1", "7801_1", "7701_1"], casts);
        Assert.All(casts, c => Assert.True(SkillLevelCFG.items.ContainsKey(c), c));
    }
}
