using Game.Battle;

namespace Game.UI.Shop;

// Stand-in for the inventory rules until they land: the item use of the lock-step applier.

/// <summary>Item rules (stand-in): records item uses.</summary>
public static class ItemUtil
{
    public static readonly List<(ActorBase Actor, uint ItemId)> used = [];

    public static void UseItem(ActorBase actor, uint itemId) => used.Add((actor, itemId));

    [Engine.ResetStatics]
    private static void ResetStatics() => used.Clear();
}
