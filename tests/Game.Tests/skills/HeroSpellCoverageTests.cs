using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Skills;
using VlPb;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Skills;

/// <summary>Whatever elements a playable hero carries, each of them alone is an attack it can cast and any two together make a spell: the
/// town hands a hero two elements of the six at random, so a hole in the sample rows leaves a hero with no attack.</summary>
public sealed class HeroSpellCoverageTests : GameTest
{
    [Fact]
    public void EveryHeroFindsASpellForEveryElementAndEveryPair()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        NetProxy.gameInfo = new GameInfo();
        // A hero is an actor of the hero kind with a hero row, as the hero screens and the change-hero revive take them.
        var heroes = ActorCFG.items.Values.Where(a => a.Type == 1 && PlayerCFG.items.ContainsKey(TableKey.Of(a.Id))).Select(a => a.Id).Distinct().Order().ToList();
        Assert.NotEmpty(heroes);

        List<uint[]> selections = [];
        for (uint a = 1; a <= 6; a++)
        {
            selections.Add([a]);
            for (var b = a + 1; b <= 6; b++)
            {
                selections.Add([a, b]);
            }
        }

        var holes = new List<string>();
        foreach (var hero in heroes)
        {
            GameData.battleData = new BattleData { cfgId = hero };
            foreach (var selection in selections)
            {
                var what = $"hero {hero}, elements {string.Join('+', selection)}";
                if (SkillManager.GetElementSkill([.. selection]) is not { } spell)
                {
                    holes.Add(what + ": no spell");
                }
                else if (selection.Length == 1 && (spell.skillVo.ComboType != 1 || SkillFactory.Create(spell.skillVo.SkillType, spell.skillVo.SkillSubType) == null))
                {
                    // One element is what a hero falls back to: it must be a basic attack that makes a skill.
                    holes.Add($"{what}: spell {spell.skillVo.Id} is no one-element attack that can be cast");
                }
            }
        }

        Assert.True(holes.Count == 0, string.Join("\n", holes));
    }
}
