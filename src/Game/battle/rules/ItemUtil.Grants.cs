using System.Globalization;
using Engine;
using Game.Config;

namespace Game.Battle;

/// <summary>The account side's item rules: grants the game server confirmed, applied to the local mirror of the profile
/// and to the local player's battle data; the completion of a shop purchase; the shop's random accessory. The answers
/// and the screens call them here.</summary>
/// <remarks>Not part of the simulation: they run on the main thread when an answer arrives or a screen asks, and reach
/// the profile through the session and the game server through <see cref="RunServer.Current"/>, as the run's rules do.
/// Keep no state of their own.</remarks>
public static partial class ItemUtil
{
    /// <summary>The analytics event of granted diamonds.</summary>
    public const string DiamondRewardEvent = AnalyticsEventId.RewardDiamond;

    /// <summary>The source label of a gift's content.</summary>
    public const string GiftSource = "兑换码";

    /// <summary>Applies one granted item by its kind; an item the table lacks is skipped.</summary>
    public static void GainItem(uint itemId, uint num, string? getFrom)
    {
        if (!TableKey.TryGetRow(ItemCFG.items, itemId, out var item))
        {
            return;
        }

        var profile = Session.Current.gameInfo;
        switch ((ItemType)item.Type)
        {
            case ItemType.Money:
                // Balances come from the server's own notices; a labelled diamond grant is only reported.
                if (itemId == 1 && !string.IsNullOrEmpty(getFrom))
                {
                    OutsideWorld.Current.ReportEvent(DiamondRewardEvent, [getFrom, num.ToString(CultureInfo.InvariantCulture)]);
                }

                break;
            case ItemType.Accessory:
                GainAccessory(itemId);
                break;
            case ItemType.ElementBall when profile != null:
                var piece = profile.SkillPieces.FirstOrDefault(p => p.Element == itemId);
                if (piece != null)
                {
                    piece.Num += num;
                }
                else
                {
                    profile.SkillPieces.Add(new VlPb.SkillPiece { Element = itemId, Num = num });
                }

                break;
            case ItemType.SkillRecipe when profile != null:
                if (!profile.SkillRecipes.Any(r => r.Id == itemId))
                {
                    profile.SkillRecipes.Add(new VlPb.SkillRecipe { Id = itemId });
                }

                break;
            case ItemType.Dress when profile != null:
                if (!profile.Dresses.Contains(itemId))
                {
                    profile.Dresses.Add(itemId);
                    EventSystem.DispatchEvent(EventType.DressSuccess, itemId);
                }

                break;
            case ItemType.Gift:
                if (!TableKey.TryGetRow(GiftCFG.items, itemId, out var gift))
                {
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"item {itemId} is a gift but the Gift table has no row {itemId}"));
                }

                GetReward(gift.Reward, GiftSource);
                break;
            case ItemType.Emoji:
                // Asked every time: the server adds it to the owned emoji once.
                RunServer.Current.GetEmoji(itemId);
                break;
        }
    }

    /// <summary>An unlocked accessory: out of the located maps, into the unlocked lists once, and the first queue slot
    /// holding it is free again.</summary>
    private static void GainAccessory(uint itemId)
    {
        var data = GameData.battleData;
        data?.allLockAccessorys.Remove(itemId);
        var profile = Session.Current.gameInfo;
        if (profile == null)
        {
            return;
        }

        profile.LockItems.Remove(itemId);
        if (!profile.UnlockItems.Contains(itemId))
        {
            profile.UnlockItems.Add(itemId);
            data?.allUnlockAccessorys.Add(itemId);
        }

        var queued = profile.UnlockingItems.FirstOrDefault(u => u.ItemId == itemId);
        if (queued != null)
        {
            queued.ItemId = 0;
        }
    }

    /// <summary>Applies every entry of a reward string in order.</summary>
    /// <exception cref="FormatException">An entry is not an id and a count joined by "_" (an empty string
    /// included); it names the string and the entry, and the entries before it stay applied.</exception>
    public static void GetReward(string reward, string? getFrom)
    {
        var entries = (reward ?? "").Split('|');
        for (var i = 0; i < entries.Length; i++)
        {
            uint id, count;
            try
            {
                (id, count) = TableText.Pair(entries[i]);
            }
            catch (FormatException e)
            {
                throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"reward \"{reward}\": entry {i} \"{entries[i]}\": {e.Message}"), e);
            }

            GainItem(id, count, getFrom);
        }
    }

    /// <summary>Completes a shop purchase the game server confirmed: grants the goods, opens the window that shows
    /// them, then lets the shop and privileges refresh and asks for the talent tree.</summary>
    /// <remarks>Random-accessory goods are appended without a duplicate check, as the answer names them.</remarks>
    public static void BuySuccess(uint shopId, uint num, string parameters)
    {
        if (!TableKey.TryGetRow(ShopCFG.items, shopId, out var shop))
        {
            return;
        }

        switch (shop.Type)
        {
            case 2:
                var accessory = TableText.ParseUInt(parameters);
                Session.Current.gameInfo?.UnlockItems.Add(accessory);
                GameData.battleData?.allUnlockAccessorys.Add(accessory);
                WindowRequests.Current.OpenWindow("BuyAccessoryView", [accessory]);
                break;
            case 3:
                WindowRequests.Current.OpenWindow("BuyShopSuccessView", [shopId]);
                break;
            case 1:
                var itemId = TableText.ParseUInt(shop.Parameter);
                if (!TableKey.TryGetRow(ItemCFG.items, itemId, out var item))
                {
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"shop {shopId}: its Parameter \"{shop.Parameter}\" is not an item id"));
                }

                GainItem(itemId, num, null);
                if (item.Type is not ((uint)ItemType.Package or (uint)ItemType.Package2))
                {
                    WindowRequests.Current.OpenWindow("ItemRewardView", [shop.Parameter + "_" + num.ToString(CultureInfo.InvariantCulture)]);
                }

                break;
            default:
                return;
        }

        EventSystem.DispatchEvent(EventType.ShopBeforeVer);
        EventSystem.DispatchEvent(EventType.UpdateVip);
        RunServer.Current.GetTalentTree();
    }

    /// <summary>One accessory the shop may offer: of the tuning list "88", those not standby and neither held nor
    /// located, one drawn by the engine's random numbers (never the run's stream); 0 when none is left.</summary>
    public static uint ShopRandomAccessory()
    {
        var data = GameData.battleData;
        var candidates = new List<uint>();
        foreach (var id in Parameters.UInts("88"))
        {
            if (AccessoryCFG.items.TryGetValue(TableKey.Of(id, 0), out var row) && row.IsStandby != 1
                && (data == null || (!data.allLockAccessorys.Contains(id) && !data.allUnlockAccessorys.Contains(id))))
            {
                candidates.Add(id);
            }
        }

        if (candidates.Count == 0)
        {
            return 0;
        }

        #pragma warning disable RS0030 // the shop's offer is the account side's, drawn on this device alone: no run reads it
        var r = EngineHost.Current?.Random.Next(0, candidates.Count) ?? 0;
        #pragma warning restore RS0030
        return candidates[r];
    }
}
