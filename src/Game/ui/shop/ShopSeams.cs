using Game.Battle;

namespace Game.UI.Shop;

/// <summary>Item rules: element silence and the use of the carried item.</summary>
public static partial class ItemUtil
{
    /// <summary>Every item use asked for: by whom and which (a journal for diagnostics and tests).</summary>
    public static readonly List<(ActorBase Actor, uint ItemId)> used = [];

    /// <summary>Uses the carried item: nothing before its cooldown ends, or when it is not the carried item or has no
    /// uses left; otherwise a consumable's use goes, the cooldown restarts, and the item's drop row is rolled at the actor.</summary>
    public static void UseItem(ActorBase actor, uint itemId)
    {
        Journal.Note(used, (actor, itemId));
        var data = actor.battleData;
        var now = GameData.gameLogicRunTime;
        if (itemId == 0 || data.itemId != itemId || (data.itemCD.TryGetValue(itemId, out var ready) && now <= ready))
        {
            return;
        }

        if (!ItemCFG.items.TryGetValue(TableKey.Of(itemId), out var item) || !ItemUseCFG.items.TryGetValue(TableKey.Of(itemId), out var use))
        {
            Engine.Log.Error($"UseItem: item {itemId} has no Item or ItemUse row; not used");
            return;
        }

        // A consumable (IsCost 1) needs a use left and spends one.
        if (use.IsCost == 1)
        {
            if (data.itemNum == 0)
            {
                return;
            }

            data.itemNum--;
        }

        data.itemCD[itemId] = now + (Fix64)(long)use.ColdDown;
        if (data.IsLocalHero)
        {
            EventSystem.DispatchEvent(EventType.UpdateCarryItem);
            EventSystem.DispatchEvent(EventType.UpdateUseItemCD);
        }

        if (uint.TryParse(item.ParamValue, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var dropId)
            && DropCFG.items.ContainsKey(TableKey.Of(dropId)))
        {
            DropUtil.RandomDrop(dropId, actor.logicPosition, false);
        }
    }

    /// <summary>Silences an element of an actor until the run clock + seconds; element 0 ends every silence of it.</summary>
    /// <remarks>For the local hero the element also leaves the current selection, and the battle screen hears of it.</remarks>
    public static void SilentElement(BattleData battleData, uint element, Fix64 seconds)
    {
        var local = battleData.IsLocalHero;
        if (element == 0)
        {
            battleData.silentElements.Clear();
        }
        else
        {
            battleData.silentElements[element] = GameData.gameLogicRunTime + seconds;
            if (local)
            {
                Game.Skills.SkillManager.RemoveElement(element);
            }
        }

        if (local)
        {
            EventSystem.DispatchBattleEvent(EventType.SilentElement);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => used.Clear();
}
