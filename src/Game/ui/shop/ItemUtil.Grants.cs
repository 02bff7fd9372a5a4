using Game.Battle;

namespace Game.UI.Shop;

/// <summary>The item service under the names the screens have always called it by: the account side's grants, the
/// completion of a shop purchase and the shop's random accessory live with the network client, whose answers apply
/// them (net/AccountItems.cs); the rules for items inside a run live with the simulation (battle/rules/RunItems.cs,
/// their names in ItemUtil.Forwards.cs); the shown name of an item.</summary>
/// <remarks>Keeps no state of its own. Main thread only.</remarks>
public static partial class ItemUtil
{
    /// <summary>The analytics event of granted diamonds.</summary>
    public const string DiamondRewardEvent = AccountItems.DiamondRewardEvent;

    /// <summary>The source label of a gift's content.</summary>
    public const string GiftSource = AccountItems.GiftSource;

    /// <summary>Applies one granted item by its kind (<see cref="AccountItems.GainItem"/>).</summary>
    public static void GainItem(uint itemId, uint num, string? getFrom) => AccountItems.GainItem(itemId, num, getFrom);

    /// <summary>Applies every entry of a reward string in order (<see cref="AccountItems.GetReward"/>).</summary>
    /// <exception cref="FormatException">An entry is not an id and a count joined by "_".</exception>
    public static void GetReward(string reward, string? getFrom) => AccountItems.GetReward(reward, getFrom);

    /// <summary>Completes a shop purchase the game server confirmed (<see cref="AccountItems.BuySuccess"/>).</summary>
    public static void BuySuccess(uint shopId, uint num, string parameters) => AccountItems.BuySuccess(shopId, num, parameters);

    /// <summary>One accessory the shop may offer, 0 when none is left (<see cref="AccountItems.ShopRandomAccessory"/>).</summary>
    public static uint ShopRandomAccessory() => AccountItems.ShopRandomAccessory();

    /// <summary>The text id an item is shown under: in single player a treasure accessory the player has not unlocked
    /// goes by its map's name; otherwise, and always in multiplayer, the item's own name.</summary>
    public static uint ItemName(ItemVo itemVo) => RunItems.ItemName(itemVo);
}
