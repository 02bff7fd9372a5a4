using Game.Battle;

namespace Game.SceneObjects;

// Stand-ins for the scene objects until they land: the cell step of a logic frame, the drop calls of the developer
// and merchant commands (recorded, so that tests see them) and the merchant's wares.

/// <summary>One ware of the travelling merchant (stand-in).</summary>
public sealed class BlackMarketItem
{
    public ItemUseVo itemUseVo = new();
}

/// <summary>The travelling merchant (stand-in): its wares and drop table.</summary>
public static class SceneFuncBlackMarket
{
    public static readonly List<BlackMarketItem> blackMarketItemList = [];
    public static uint dropId;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        blackMarketItemList.Clear();
        dropId = 0;
    }
}
