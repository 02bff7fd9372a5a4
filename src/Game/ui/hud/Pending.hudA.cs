using Engine;
using Game.Config;
using Game.SceneObjects;

// Stand-ins for members other areas are building now; each goes once the real one is merged.

namespace Game.UI.Hud
{
    /// <summary>What the HUD reads of scene objects that are still being built.</summary>
    // stand-in until sceneobjects lands: the element altar's use row is not on the altar item yet.
    internal static class HudNeighbours
    {
        public static ItemUseVo? AltarUse(SceneFuncAltarItem altar) => null;
    }
}

namespace Game.Dungeon
{
    /// <summary>The world-key character of the town.</summary>
    // stand-in until dungeon lands: opening a world is recorded.
    public sealed class Npc_WorldKey : LogicObject
    {
        public int opened;

        public void OpenWorld() => opened++;
    }
}

namespace Game.UI.Shop
{
    public static partial class ItemUtil
    {
        /// <summary>The text id of an item's name.</summary>
        // stand-in until ui/shop lands: the item's own name (the treasure-map name of unlocked treasures comes with it).
        public static uint ItemName(ItemVo item) => item.Name;
    }
}
