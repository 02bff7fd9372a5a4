using VlPb;

namespace Game.Net;

// Queries over the run's own equipment and kills, the accessory search, the world keys already placed, and the rank
// record of a finished run.
public static partial class DataManager
{
    /// <summary>Accessories to mark as new in the item view; the item view clears it when it opens the equipment view.</summary>
    public static readonly List<uint> newUnlockItems = [];

    /// <summary>An accessory is being searched for (it is in one of the unlocking slots).</summary>
    public static bool HasSearchTreasure(uint id) => Answers.Profile.UnlockingItems.Any(u => u.ItemId == id);

    /// <summary>Applies again the world levels of every world key placed so far, in the order they were placed.</summary>
    public static void OpenKeys()
    {
        foreach (var key in Answers.Profile.UsedWorldKeys.ToList())
        {
            ApplyKeyLevels(key);
        }
    }

    /// <summary>The hero has an unlocked slot holding no item; false without equipment.</summary>
    public static bool CanEquipItem() =>
        Slots().Any(s => s.LockType == LockType.Unlocked && s.ItemId == 0);

    /// <summary>The item in the first slot of that number; 0 when there is none or no equipment.</summary>
    public static uint GetEquipItem(uint slot) => Slots().FirstOrDefault(s => s.Slot == slot)?.ItemId ?? 0;

    /// <summary>Some slot holds the item; false without equipment.</summary>
    public static bool HasEquipItem(uint id) => Slots().Any(s => s.ItemId == id);

    /// <summary>The number of the first slot holding the item; -1 when none does or without equipment.</summary>
    public static int GetEquipSlot(uint id) =>
        Slots().FirstOrDefault(s => s.ItemId == id) is { } slot ? unchecked((int)slot.Slot) : -1;

    /// <summary>The first slot of that number is unlocked; false when there is none or no equipment.</summary>
    public static bool HasUnlockEquipSlot(uint slot) =>
        Slots().FirstOrDefault(s => s.Slot == slot)?.LockType == LockType.Unlocked;

    /// <summary>Counts one kill of a monster family in the run's kill lists (<see cref="KillTally.KillMonster"/>).</summary>
    public static void KillMonster(uint actorId) => KillTally.KillMonster(actorId);

    /// <summary>Reports a finished single-player run to the ranking of the hero worn, with the run's accessories.</summary>
    /// <param name="level">The level number × 1000 + the sub-level reached, plus 1 for a victory.</param>
    /// <param name="seconds">The whole seconds the run lasted.</param>
    /// <remarks>The request builder keeps the profile's best result: a higher level wins, at equal level the shorter time.</remarks>
    public static void SetRankData(uint level, uint seconds)
    {
        var battle = GameData.battleData;
        var items = Slots().Where(s => s.ItemId != 0).Select(s => s.ItemId).ToList();
        NetSend.SetRankData(level, seconds, battle?.dressId ?? 0, items);
    }

    /// <summary>The slots of the run's equipment record; none without one.</summary>
    private static IEnumerable<EquipSlot> Slots() =>
        GameData.battleData?.actorEquip?.EquipSlot ?? Enumerable.Empty<EquipSlot>();

    [Engine.ResetStatics]
    private static void ResetQueries() => newUnlockItems.Clear();
}
