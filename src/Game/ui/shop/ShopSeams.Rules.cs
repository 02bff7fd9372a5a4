using Game.Battle;

namespace Game.UI.Shop;

// Stand-ins for the item grants the interaction rules make, until the inventory lands: each grant is recorded.

public static partial class ItemUtil
{
    /// <summary>Every run item given: to whom, which and how many.</summary>
    public static readonly List<(ActorBase Actor, uint ItemId, uint Num)> given = [];

    /// <summary>Every spell recipe found: by whom and which.</summary>
    public static readonly List<(ActorBase Actor, uint RecipeId)> recipes = [];

    public static void GetItem(ActorBase actorBase, uint itemId, uint itemNum) => given.Add((actorBase, itemId, itemNum));

    public static void GetSkillRecipe(ActorBase actorBase, uint skillRecipeId) => recipes.Add((actorBase, skillRecipeId));

    [Engine.ResetStatics]
    private static void ResetRuleStatics()
    {
        given.Clear();
        recipes.Clear();
    }
}
