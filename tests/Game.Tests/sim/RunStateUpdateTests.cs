using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using VlPb;

namespace Game.Tests.Sim;

/// <summary>What the profile answers change in the local hero's run state: accessories, recipes, gold, elements, talents.</summary>
public sealed class RunStateUpdateTests : GameTest
{
    private readonly ActorPlayer hero;

    public RunStateUpdateTests()
    {
        var world = new ActorWorld();
        hero = world.Hero();
        GameData.battleData = hero.battleData;
        GameData.battlePlayer = hero;
    }

    [Fact]
    public void AccessoryRecipeGoldAndElementAnswersChangeTheHerosRunState()
    {
        var data = hero.battleData;
        data.allLockAccessorys.AddRange([9u, 9u]);
        GameData.UnlockAccessory(9);
        Assert.Equal([9u], data.allLockAccessorys);
        Assert.Equal([9u], data.allUnlockAccessorys);

        // The pick-up has already put the recipe in the list on every peer; the server's confirmation adds no second copy.
        GameData.AddRecipe(803);
        GameData.AddRecipe(803);
        Assert.Equal([803u], data.allSkillRecipes);

        BattleUtil.AddGoldCoin(hero, 40);
        Assert.Equal((40u, 40u), (data.goldCoin, data.goldCoinTotal));

        GameData.elements.AddRange([1u, 2u]);
        SkillManager.ClearElement();
        Assert.Empty(GameData.elements);
    }

    [Fact]
    public void ATalentAnswerSetsTheTalentValuesAndTheHitPointsFollow()
    {
        TalentTreeCFG.items[TableKey.Of(2u, 1u)] = new TalentTreeVo { Id = 2, TalentLevel = 1, Value = 50 };
        var before = hero.battleData.maxHp;
        GameData.ApplyTalents([new TalentTree { TalentId = 2, TalentLevel = 1 }]);
        GameData.battlePlayer?.UpdateHp();
        Assert.Equal((Fix64)50, hero.battleData.GetTalentValue(TalentTreeType.maxHpNum));
        Assert.Equal(before + 50, hero.battleData.maxHp);
    }
}
