/*
 * Resolves element selections for sample hero 1 against the loaded tables and checks the skill
 * classes they lead to. The constructor fills the tables and sets the hero and an empty GameInfo;
 * one test then adds a recipe to it and sees the answer change.
 */
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Skills;
using VlPb;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Skills;

/// <summary>The sample heroes' spells resolve from the shipped tables, the lightning and breath rows among them.</summary>
public sealed class SampleSpellTests : GameTest
{
    public SampleSpellTests()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        GameData.battleData = new BattleData { cfgId = 1 };
        NetProxy.gameInfo = new GameInfo();
    }

    [Theory]
    [InlineData(new uint[] { 5, 4 }, typeof(Skill_Electric))]
    [InlineData(new uint[] { 3, 4 }, typeof(Skill_Electric_Mult))]
    [InlineData(new uint[] { 1, 2 }, typeof(Skill_Blow))]
    [InlineData(new uint[] { 2, 5 }, typeof(Skill_Blow))]
    public void TheSampleCombinationsResolveAndTheLightningAndBreathRowsMakeTheirClasses(uint[] selection, Type? made)
    {
        var row = SkillManager.GetElementSkill([.. selection])!.skillVo;
        Assert.Equal(made, SkillFactory.Create(row.SkillType, row.SkillSubType)?.GetType());
    }

    [Fact]
    public void AnEquippedRecipeTurnsThreeElementsIntoTheChain()
    {
        // Shows that the three elements give nothing without the recipe, so the later match is
        // owed to it.
        Assert.Null(SkillManager.GetElementSkill([3, 4, 5]));
        NetProxy.gameInfo!.SkillRecipes.Add(new SkillRecipe { Id = 40003, IsCompose = true, IsEquip = true });
        // The elements are passed in another order than above, and still resolve to 2004.
        Assert.Equal(2004u, SkillManager.GetElementSkill([5, 3, 4])!.skillVo.Id);
        Assert.Equal("Skill_Electric_Anger", SkillFactory.ClassOf(SkillLevelCFG.items["2006_1"].SkillType, SkillLevelCFG.items["2006_1"].SkillSubType));
    }
}
