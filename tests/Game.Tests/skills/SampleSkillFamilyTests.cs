/*
 * Checks the sample tables row by row: a skill id must build the expected class, an element pair
 * must resolve to the expected spell, and a monster must name the expected skill. The constructor
 * loads the tables and then sets hero 1 and an empty GameInfo, which the element lookup is run
 * against. The tests read this static state and run no battle.
 */
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Skills;
using VlPb;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Skills;

/// <summary>The shipped rows of the cast, roll, wave, blast, bird, range, beam, bomb and buff skills make their
/// classes, and the sample heroes reach some of them through element pairs.</summary>
public sealed class SampleSkillFamilyTests : GameTest
{
    public SampleSkillFamilyTests()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        GameData.battleData = new BattleData { cfgId = 1 };
        NetProxy.gameInfo = new GameInfo();
    }

    /// <summary>
    /// Several ids may share a class, such as 2106 and 2107 for Skill_Wave, because the class
    /// follows from SkillType and SkillSubType and not from the id.
    /// </summary>
    [Theory]
    [InlineData(1001u, "Skill_Cast_Capacity")]
    [InlineData(1101u, "Skill_Cast_Series")]
    [InlineData(2101u, "Skill_Cast_Capacity_Angle")]
    [InlineData(2102u, "Skill_Cast_Random")]
    [InlineData(2103u, "Skill_Cast_RandomOriginPos")]
    [InlineData(2104u, "Skill_Roll")]
    [InlineData(2105u, "Skill_Roll_Explosion")]
    [InlineData(2106u, "Skill_Wave")]
    [InlineData(2107u, "Skill_Wave")]
    [InlineData(2108u, "Skill_Wave_Follow_Target")]
    [InlineData(2109u, "Skill_Explosion")]
    [InlineData(2110u, "Skill_Explosion_Mult")]
    [InlineData(2111u, "Skill_Fly_Bird")]
    [InlineData(2112u, "Skill_Fly_Bird")]
    [InlineData(2113u, "Skill_Range")]
    [InlineData(2116u, "Skill_Range")]
    [InlineData(2117u, "Skill_Line")]
    [InlineData(2118u, "Skill_Line")]
    [InlineData(2119u, "Skill_Bomb")]
    [InlineData(2120u, "Skill_Bomb")]
    [InlineData(2121u, "Skill_Buff")]
    [InlineData(2122u, "Skill_Buff")]
    [InlineData(2123u, "Skill_Cast_Series")]
    public void TheSampleRowsMakeTheirClasses(uint id, string name)
    {
        // The key joins id and level, so a missing level 1 row throws here before any class is
        // compared.
        var row = SkillLevelCFG.items[TableKey.Of(id, 1)];
        Assert.Equal(name, SkillFactory.Create(row.SkillType, row.SkillSubType)?.GetType().Name);
    }

    [Theory]
    [InlineData(new uint[] { 1, 5 }, 2104u)]
    [InlineData(new uint[] { 6, 5 }, 2111u)]
    [InlineData(new uint[] { 3, 5 }, 2117u)]
    public void TheHeroesReachThemByElementPairs(uint[] selection, uint spell) =>
        Assert.Equal(spell, SkillManager.GetElementSkill([.. selection])!.skillVo.Id);

    /// <summary>
    /// The Skills text uses the id_level form of the skill keys. Both ids named here also appear in
    /// the class list above, as Skill_Wave_Follow_Target and Skill_Cast_Series.
    /// </summary>
    [Theory]
    [InlineData(111u, "2108_1")]
    [InlineData(113u, "2123_1")]
    public void SampleMonstersCastTheMonsterVariants(uint monster, string skills) =>
        Assert.Equal(skills, ActorCFG.items[TableKey.Of(monster, 1)].Skills);
}
