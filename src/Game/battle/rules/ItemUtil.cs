using System.Globalization;
using Engine;
using Game.Config;
using Game.SceneObjects;
using Game.Skills;

namespace Game.Battle;

/// <summary>The item rules of a run: using the carried item, picking up items, accessories and recipes, and silencing an
/// element, and asking for a world key; the account side's grants are in ItemUtil.Grants.cs.</summary>
/// <remarks>
/// All but <see cref="GetKey"/> run inside the logic frame on every peer, replayed frames included: they read only
/// battle data, tables, the room's shared lists and the logic clock, draw random numbers only through the drop rolls,
/// and leave sounds and effects to drawing. Server requests, the use events, the found-item tip, the silence's
/// selection change and a found recipe's lists belong to the local player only.
/// </remarks>
public static partial class ItemUtil
{
    private const uint CoinSound = 2006;
    private const uint EnergySound = 2007;
    private const string SurplusToast = "210694";
    private const string OtherSurplusToast = "210695";
    private const string FoundToast = "210696";

    /// <summary>Every item use asked for: by whom and which (a journal for diagnostics and tests).</summary>
    public static readonly List<(ActorBase Actor, uint ItemId)> used = [];

    /// <summary>Every run item given: to whom, which and how many (a journal for diagnostics and tests).</summary>
    public static readonly List<(ActorBase Actor, uint ItemId, uint Num)> given = [];

    /// <summary>Every spell recipe found: by whom and which (a journal for diagnostics and tests).</summary>
    public static readonly List<(ActorBase Actor, uint RecipeId)> recipes = [];

    /// <summary>Applies a use command for its actor: the cooldown and the count are checked and spent here, before
    /// the item's effect.</summary>
    /// <remarks>Only the carried item can be used: a command naming item 0 or another item than the actor's own
    /// changes nothing, so a peer cannot use an item it does not hold or spend one item's count on another. Every
    /// peer holds the battle data this reads, so all agree.</remarks>
    public static void UseItem(ActorBase actorBase, uint itemId)
    {
        Journal.Note(used, (actorBase, itemId));
        var bd = actorBase.battleData;
        if (itemId == 0 || bd.itemId != itemId)
        {
            return;
        }

        if (!TableKey.TryGetRow(ItemUseCFG.items, itemId, out var use) || !TableKey.TryGetRow(ItemCFG.items, itemId, out var item))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"UseItem: item {itemId} has no Item or ItemUse row; not used"));
            return;
        }

        if (!bd.itemCD.TryGetValue(itemId, out var ready))
        {
            ready = Fix64.Zero;
            bd.itemCD[itemId] = ready;
        }

        var now = GameData.gameLogicRunTime;
        if (now <= ready)
        {
            return;
        }

        // IsCost 1 spends a use, any other non-zero value only needs one.
        if (use.IsCost != 0 && bd.itemNum == 0)
        {
            return;
        }

        if (use.IsCost == 1)
        {
            bd.itemNum--;
        }

        bd.itemCD[itemId] = now + (Fix64)(long)use.ColdDown;
        if (bd.IsLocalHero)
        {
            EventSystem.DispatchEvent(EventType.UpdateCarryItem);
            EventSystem.DispatchEvent(EventType.UpdateUseItemCD);
        }

        if (item.Type == (uint)ItemType.Item)
        {
            ApplyUse(actorBase, item);
        }
    }

    /// <summary>The effect of a used item by its subtype; the count and cooldown are spent already.</summary>
    private static void ApplyUse(ActorBase actor, ItemVo item)
    {
        var bd = actor.battleData;
        switch ((ItemSubType)item.SubType)
        {
            case ItemSubType.Money:
                Sound(CoinSound);
                SkillManager.ShowEffect("ItemFX_GetCoin", actor.logicPosition, (Fix64)2);
                DropUtil.RandomDrop(Param(item), actor.logicPosition, false);
                break;
            case ItemSubType.Gift:
                Sound(CoinSound);
                DropUtil.RandomDrop(Param(item), actor.logicPosition, false);
                break;
            case ItemSubType.ReSpEnergyGird:
                Sound(EnergySound);
                if (bd.spEnergy.Count > 0)
                {
                    actor.AddEnergy(unchecked(Param(item) * bd.spEnergy[0]), true);
                }

                break;
            case ItemSubType.UseSkill:
                Sound(CoinSound);
                if (SkillRow(item) is { } skill)
                {
                    SkillManager.UseSkill(actor, skill, true);
                }

                break;
            case ItemSubType.UseBuff:
                Sound(CoinSound);
                actor.AddBuff(actor, item.ParamValue, "");
                break;
            case ItemSubType.GoldDamage:
                Sound(CoinSound);
                if (SkillRow(item) is { } paid && bd.goldCoin >= paid.SkillValue1)
                {
                    bd.ReduceGoldCoin(paid.SkillValue1);
                    SkillManager.UseSkill(actor, paid, true);
                }

                break;
        }
    }

    private static uint Param(ItemVo item) => TableText.ParseUInt(item.ParamValue);

    private static SkillLevelVo? SkillRow(ItemVo item)
    {
        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(Param(item), 1), out var row))
        {
            return row;
        }

        Log.Error($"UseItem: item {item.Id} names skill {item.ParamValue}, which has no level-1 row; no skill cast");
        return null;
    }

    /// <summary>A sound of the audio table; its name is looked up only while drawing.</summary>
    private static void Sound(uint soundId)
    {
        if (GameData.RunRender)
        {
            BattleNumbers.Audio?.Play(Presentation.GetAudioName(soundId));
        }
    }

    /// <summary>The pick-up of a usable item or an accessory; what the actor cannot take goes back to the floor at
    /// the actor as a new drop.</summary>
    public static void GetItem(ActorBase actorBase, uint itemId, uint itemNum)
    {
        Journal.Note(given, (actorBase, itemId, itemNum));
        if (!TableKey.TryGetRow(ItemCFG.items, itemId, out var item))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"GetItem: table Item has no row {itemId}; nothing given"));
            return;
        }

        if (item.Type == (uint)ItemType.Accessory)
        {
            GetAccessory(actorBase, item);
        }
        else if (item.Type == (uint)ItemType.Item)
        {
            GetCarried(actorBase, item, itemNum);
        }
    }

    private static void GetAccessory(ActorBase actor, ItemVo item)
    {
        var bd = actor.battleData;
        var id = item.Id;
        if (bd.unlockAccessorys.Contains(id) && bd.allUnlockAccessorys.Contains(id))
        {
            Surplus(actor, id, 1);
            return;
        }

        var level = bd.GetAccessoryLevel(id);
        if (!AccessoryCFG.items.TryGetValue(TableKey.Of(id, level), out var acc))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"GetItem: table Accessory has no row {id}_{level}; nothing given"));
            return;
        }

        var local = bd.IsLocalHero;
        if (LogicMode.isMultPlayer)
        {
            Toast(StringUtil.replace(LanguageManager.GetText(FoundToast), bd.nickName ?? "", NameText(item)));
        }
        else if (acc.IsTreasure == 0 && local && !(GameData.battleData?.allUnlockAccessorys.Contains(id) ?? false))
        {
            RunServer.Current.GetItem(id, VlPb.LockType.Unlocked);
        }

        var unlocked = LogicMode.isMultPlayer ? Session.Current.unlockItems : GameData.battleData?.allUnlockAccessorys;
        if (acc.IsTreasure == 0 || (unlocked?.Contains(id) ?? false))
        {
            if (bd.GetAccessoryByGroup(acc.Group, out var worn) && worn != null)
            {
                DropUtil.CreateDropItem(worn.Id, 1, actor.logicPosition);
                bd.accessorys.Remove(worn);
                bd.unlockAccessorys.Remove(worn.Id);
            }

            bd.accessorys.Add(acc);
            bd.unlockAccessorys.Add(id);
            if (!bd.allUnlockAccessorys.Contains(id))
            {
                bd.allUnlockAccessorys.Add(id);
            }

            bd.UpdateAccessorys(false, false);
            return;
        }

        if (bd.allLockAccessorys.Contains(id))
        {
            Surplus(actor, id, 1);
            return;
        }

        bd.lockAccessorys.Add(id);
        bd.allLockAccessorys.Add(id);
        if (local)
        {
            RunServer.Current.GetItem(id, VlPb.LockType.Locked);
            EventSystem.DispatchEvent(EventType.GetItemTip, new GetItemTipData(LanguageManager.GetText(TableKey.Of(acc.MapName)), acc.TreasureMapIcon));
        }
    }

    private static void GetCarried(ActorBase actor, ItemVo item, uint itemNum)
    {
        var bd = actor.battleData;
        if (!TableKey.TryGetRow(ItemUseCFG.items, item.Id, out var use))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"GetItem: table ItemUse has no row {item.Id}; nothing given"));
            return;
        }

        if (bd.itemId == 0)
        {
            // A first stack is taken whole, even above the carry maximum.
            bd.itemId = item.Id;
            bd.itemNum = itemNum;
            EventSystem.DispatchEvent(EventType.ChangeChargeItem);
        }
        else if (bd.itemId == item.Id)
        {
            if (bd.itemNum == use.MaxNum)
            {
                Surplus(actor, item.Id, itemNum);
            }
            else
            {
                bd.itemNum = (uint)Math.Min((ulong)bd.itemNum + itemNum, use.MaxNum);
            }
        }
        else
        {
            DropUtil.CreateDropItem(bd.itemId, bd.itemNum, actor.logicPosition);
            bd.itemId = item.Id;
            bd.itemNum = itemNum;
            EventSystem.DispatchEvent(EventType.ChangeChargeItem);
        }

        EventSystem.DispatchEvent(EventType.UpdateCarryItem);
    }

    /// <summary>The pick-up of a spell recipe: one the actor knows goes back to the floor; a new one joins the actor's
    /// recipe lists on every peer, is the local player's to ask the server for, and only a toast for another player.</summary>
    /// <remarks>The lists change for every finder on every client: the casts a hero may send and the surplus drop of a
    /// second copy are read from them, so a list kept only on the finder's own client set the peers' runs apart.</remarks>
    public static void GetSkillRecipe(ActorBase actorBase, uint skillRecipeId)
    {
        Journal.Note(recipes, (actorBase, skillRecipeId));
        var bd = actorBase.battleData;
        if (bd.allSkillRecipes.Contains(skillRecipeId))
        {
            Surplus(actorBase, skillRecipeId, 1);
            return;
        }

        TableKey.TryGetRow(ItemCFG.items, skillRecipeId, out var item);
        bd.skillRecipes.Add(skillRecipeId);
        bd.allSkillRecipes.Add(skillRecipeId);
        if (bd.IsLocalHero)
        {
            RunServer.Current.GetSkillRecipe(skillRecipeId);
            if (item != null)
            {
                EventSystem.DispatchEvent(EventType.GetItemTip, new GetItemTipData(LanguageManager.GetText(TableKey.Of(item.Name)), item.DropIcon));
            }
        }
        else
        {
            Toast(StringUtil.replace(LanguageManager.GetText(FoundToast), bd.nickName ?? "", item == null ? "" : NameText(item)));
        }
    }

    /// <summary>What the actor cannot take: dropped again at the actor, with the surplus toast.</summary>
    private static void Surplus(ActorBase actor, uint itemId, uint num)
    {
        var bd = actor.battleData;
        DropUtil.CreateDropItem(itemId, num, actor.logicPosition);
        Toast(bd.IsLocalHero
            ? LanguageManager.GetText(SurplusToast)
            : StringUtil.replace(LanguageManager.GetText(OtherSurplusToast), bd.nickName ?? ""));
    }

    private static string NameText(ItemVo item) => LanguageManager.GetText(TableKey.Of(ItemName(item)));

    private static void Toast(string text) => EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(text));

    /// <summary>Silences an element until the run clock plus <paramref name="time"/> seconds (a later call sets the
    /// end again, also to an earlier time); element 0 ends every silence of the actor.</summary>
    /// <remarks>For the local player the element also leaves the current selection, and the battle screen hears of
    /// it after the running logic step.</remarks>
    public static void SilentElement(BattleData battleData, uint element, Fix64 time)
    {
        var local = battleData.IsLocalHero;
        if (element == 0)
        {
            battleData.silentElements.Clear();
        }
        else
        {
            battleData.silentElements[element] = GameData.gameLogicRunTime + time;
            if (local)
            {
                SkillManager.RemoveElement(element);
            }
        }

        if (local)
        {
            EventSystem.DispatchBattleEvent(EventType.SilentElement);
        }
    }

    /// <summary>Asks the game server for a world key, unless the id is 0 or the profile already owns or has used it.</summary>
    /// <remarks>Not part of the simulation; a repeated call before the answer asks again.</remarks>
    public static void GetKey(uint keyId)
    {
        if (keyId == 0)
        {
            return;
        }

        if (Session.Current.gameInfo is { } profile && (profile.WorldKeys.Contains(keyId) || profile.UsedWorldKeys.Contains(keyId)))
        {
            return;
        }

        RunServer.Current.GetKey(keyId);
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        used.Clear();
        given.Clear();
        recipes.Clear();
    }

    /// <summary>The text id an item is shown under: in single player a treasure accessory the player has not unlocked
    /// goes by its map's name; otherwise, and always in multiplayer, the item's own name.</summary>
    public static uint ItemName(ItemVo itemVo)
    {
        if (!LogicMode.isMultPlayer && itemVo.Type == (uint)ItemType.Accessory
            && AccessoryCFG.items.TryGetValue(TableKey.Of(itemVo.Id, 0), out var row) && row.IsTreasure == 1
            && !(Session.Current.gameInfo?.UnlockItems.Contains(itemVo.Id) ?? false))
        {
            return row.MapName;
        }

        return itemVo.Name;
    }
}
