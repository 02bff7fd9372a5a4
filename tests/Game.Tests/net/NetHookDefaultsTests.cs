using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Tests.Battle.Actors;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The hooks the profile answers call reach the hero's battle data by default (other tests record them).</summary>
public sealed class NetHookDefaultsTests : GameTest
{
    private readonly ActorPlayer hero;

    public NetHookDefaultsTests()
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
        NetHooks.unlockAccessory(9);
        Assert.Equal([9u], data.allLockAccessorys);
        Assert.Equal([9u], data.allUnlockAccessorys);

        // The pick-up has already put the recipe in the list on every peer; the server's confirmation adds no second copy.
        NetHooks.addSkillRecipe(803);
        NetHooks.addSkillRecipe(803);
        Assert.Equal([803u], data.allSkillRecipes);

        NetHooks.addGoldCoin(hero, 40);
        Assert.Equal((40u, 40u), (data.goldCoin, data.goldCoinTotal));

        GameData.elements.AddRange([1u, 2u]);
        NetHooks.clearElement();
        Assert.Empty(GameData.elements);
    }

    [Fact]
    public void ATalentAnswerSetsTheTalentValuesAndTheHitPointsFollow()
    {
        TalentTreeCFG.items[TableKey.Of(2u, 1u)] = new TalentTreeVo { Id = 2, TalentLevel = 1, Value = 50 };
        var before = hero.battleData.maxHp;
        NetHooks.applyTalents([new TalentTree { TalentId = 2, TalentLevel = 1 }]);
        NetHooks.updateHeroHp();
        Assert.Equal((Fix64)50, hero.battleData.GetTalentValue(TalentTreeType.maxHpNum));
        Assert.Equal(before + 50, hero.battleData.maxHp);
    }
}
