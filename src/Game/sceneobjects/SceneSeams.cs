using Game.Battle;

namespace Game.SceneObjects;

// Stand-ins for the scene objects until they land: the cell step of a logic frame, the drop calls of the developer
// and merchant commands (recorded, so that tests see them) and the merchant's wares.

/// <summary>Drops (stand-in): records created drops; a merchant draw takes one value from the random stream.</summary>
public static partial class DropUtil
{
    public static readonly List<(uint ItemId, uint Count, FixVector2 Position)> created = [];

    /// <summary>Every drop rolled at a position: the drop id, where, and whether chests open.</summary>
    public static readonly List<(uint CfgId, FixVector2 Position, bool Open)> rolled = [];

    /// <summary>Rolls the reward of a drop row at a position (stand-in: records it, draws nothing).</summary>
    public static void RandomDrop(uint cfgId, FixVector2 originPos, bool open) => rolled.Add((cfgId, originPos, open));

    /// <summary>The stand-in offers the drop id itself as the one ware, unless it is excluded.</summary>
    public static List<uint> RandomDrop(uint dropId, uint count, bool oneAccessory, List<uint> excluded)
    {
        _ = SRandom.Range(0, 1000);
        return count > 0 && !excluded.Contains(dropId) ? [dropId] : [];
    }

    public static void CreateDropItem(uint itemId, uint count, FixVector2 position)
    {
        if (itemId != 0)
        {
            created.Add((itemId, count, position));
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        created.Clear();
        rolled.Clear();
    }
}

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
