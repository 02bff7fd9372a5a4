using Game.Config;

namespace Game.UI.Shop;

// Stand-in for a member the inventory screens will bring; it goes once the real one is merged.

public static partial class ItemUtil
{
    /// <summary>The text id of an item's name.</summary>
    // stand-in until ui/shop lands: the item's own name (the treasure-map name of an unlocked treasure comes with it).
    public static uint ItemName(ItemVo item) => item.Name;
}
