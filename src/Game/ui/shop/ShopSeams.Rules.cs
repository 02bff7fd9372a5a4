using Engine;
using Game.Battle;

namespace Game.UI.Shop;

// The run pick-ups of items, accessories and recipes, as far as the drops need them until the inventory screens
// land: what is handed back goes to the floor at the actor through the drop rolls.

public static partial class ItemUtil
{
    /// <summary>Every run item given: to whom, which and how many (a journal for diagnostics and tests).</summary>
    public static readonly List<(ActorBase Actor, uint ItemId, uint Num)> given = [];

    /// <summary>Every spell recipe found: by whom and which (a journal for diagnostics and tests).</summary>
    public static readonly List<(ActorBase Actor, uint RecipeId)> recipes = [];

    /// <summary>The run pick-up of an item or accessory. A worn accessory of the same group is handed back; a
    /// carried usable item of another kind is swapped out (handed back with its uses); uses beyond the carry maximum
    /// are handed back.</summary>
    public static void GetItem(ActorBase actorBase, uint itemId, uint itemNum)
    {
        Journal.Note(given, (actorBase, itemId, itemNum));
        if (!ItemCFG.items.TryGetValue(TableKey.Of(itemId), out var item))
        {
            Log.Error($"GetItem: table Item has no row {itemId}; nothing given");
            return;
        }

        var data = actorBase.battleData;
        var at = actorBase.logicPosition;
        if (item.Type == (uint)ItemType.Accessory)
        {
            var level = data.GetAccessoryLevel(itemId);
            if (!AccessoryCFG.items.TryGetValue(TableKey.Of(itemId, level), out var acc))
            {
                Log.Error($"GetItem: table Accessory has no row {itemId}_{level}; nothing given");
                return;
            }

            if (data.GetAccessoryByGroup(acc.Group, out var worn) && worn != null)
            {
                data.accessorys.Remove(worn);
                data.unlockAccessorys.Remove(worn.Id);
                DropUtil.CreateDropItem(worn.Id, 1, at);
            }

            data.accessorys.Add(acc);
            data.unlockAccessorys.Add(itemId);
        }
        else
        {
            var max = ItemUseCFG.items.TryGetValue(TableKey.Of(itemId), out var use) ? use.MaxNum : itemNum;
            if (data.itemId != 0 && data.itemId != itemId)
            {
                DropUtil.CreateDropItem(data.itemId, data.itemNum, at);
                data.itemNum = 0;
            }

            data.itemId = itemId;
            var total = (ulong)data.itemNum + itemNum;
            data.itemNum = (uint)Math.Min(total, max);
            if (total > max)
            {
                DropUtil.CreateDropItem(itemId, (uint)(total - max), at);
            }

            if (data.IsLocalHero)
            {
                EventSystem.DispatchEvent(EventType.UpdateCarryItem);
            }
        }

        Tip(data, item);
    }

    /// <summary>The run pick-up of a recipe; one the actor owns already is dropped again at the actor.</summary>
    public static void GetSkillRecipe(ActorBase actorBase, uint skillRecipeId)
    {
        Journal.Note(recipes, (actorBase, skillRecipeId));
        var data = actorBase.battleData;
        if (data.allSkillRecipes.Contains(skillRecipeId))
        {
            DropUtil.CreateDropItem(skillRecipeId, 1, actorBase.logicPosition);
            return;
        }

        data.allSkillRecipes.Add(skillRecipeId);
        if (ItemCFG.items.TryGetValue(TableKey.Of(skillRecipeId), out var item))
        {
            Tip(data, item);
        }
    }

    private static void Tip(BattleData data, ItemVo item)
    {
        if (data.IsLocalHero)
        {
            EventSystem.DispatchEvent(EventType.GetItemTip, new object[] { LanguageManager.GetText(item.Name.ToString(System.Globalization.CultureInfo.InvariantCulture)), item.ItemIcon });
        }
    }

    [Engine.ResetStatics]
    private static void ResetRuleStatics()
    {
        given.Clear();
        recipes.Clear();
    }
}
