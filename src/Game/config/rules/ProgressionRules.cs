using System.Globalization;

namespace Game.Config;

/// <summary>Prices of talent points and the display of talent values.</summary>
public static class TalentRules
{
    /// <summary>
    /// The price of buying <paramref name="count"/> points after <paramref name="owned"/>: the sum of <c>Cost</c> over
    /// rows owned + 1 to owned + count, paid in the currency (<c>Type</c>) of row <paramref name="owned"/> (row 1 while
    /// none is owned). Null when the table runs out of rows (the add button stops at the last row).
    /// </summary>
    public static (uint Cost, uint Currency)? PointPrice(uint owned, uint count)
    {
        if (!TalentPointCFG.items.TryGetValue(TableKey.Of(Math.Max(owned, 1)), out var currencyRow))
        {
            return null;
        }

        uint cost = 0;
        for (var n = owned + 1; n <= owned + count; n++)
        {
            if (!TalentPointCFG.items.TryGetValue(TableKey.Of(n), out var row))
            {
                return null;
            }

            cost += row.Cost;
        }

        return (cost, currencyRow.Type);
    }

    /// <summary>Diamonds asked for missing element chips at the rate of tuning value "159", rounded up (exact decimal arithmetic).</summary>
    public static uint ChipsInDiamonds(uint missingChips) => (uint)Math.Ceiling(missingChips * Parameters.Decimal("159"));

    /// <summary>A talent value as shown: hit points for talent 2, otherwise a per-mille rate as a percentage (150 shows 15%).</summary>
    public static string ValueText(uint talentId, uint value) =>
        talentId == 2
            ? value.ToString(CultureInfo.InvariantCulture)
            : (value / 10m).ToString("0.###", CultureInfo.InvariantCulture) + "%";
}

/// <summary>Blessings, story experience, accessory unlocks, equipment slots and costume stands.</summary>
public static class GearRules
{
    /// <summary>
    /// One blessing draw: the rows of the pool (<c>BlessBuff.Type</c>) in table order, without excluded groups; r from
    /// [0, total weight), the first row whose running weight sum exceeds r. Null when nothing can be drawn.
    /// </summary>
    public static BlessBuffVo? DrawBlessing(uint pool, IReadOnlyCollection<uint> excludedGroups, RangeDraw range)
    {
        var rows = BlessBuffCFG.items.Values.Where(r => r.Type == pool && !excludedGroups.Contains(r.BuffGroup)).ToList();
        var i = TableText.PickByWeight(rows, r => r.Weight, range);
        return i < 0 ? null : rows[i];
    }

    /// <summary>The story-run level for an amount of experience: the <c>Level</c> of the last row whose <c>ExpNum</c> is not above it, 0 before the first.</summary>
    public static uint ExpLevel(uint experience)
    {
        uint level = 0;
        foreach (var row in ExpCFG.items)
        {
            if (row.ExpNum <= experience)
            {
                level = row.Level;
            }
        }

        return level;
    }

    /// <summary>
    /// Diamonds that finish a treasure-map unlock at once: <c>TreasureCost</c> falling with the elapsed share of
    /// <c>TimeCost</c>, rounded up (3600 s at 100 diamonds costs 50 after 1800 s). Read from the level-0 row.
    /// </summary>
    public static uint UnlockPrice(AccessoryVo levelZero, uint elapsedSeconds)
    {
        if (levelZero.TimeCost == 0 || elapsedSeconds >= levelZero.TimeCost)
        {
            return 0;
        }

        var left = (ulong)(levelZero.TimeCost - elapsedSeconds);
        return (uint)(((levelZero.TreasureCost * left) + levelZero.TimeCost - 1) / levelZero.TimeCost);
    }

    /// <summary>
    /// The level-up offer of a story run: up to three rewards, each drawn by weight from the rows still allowed — rows
    /// of a type already drawn are removed, rows whose <c>EffectLevel</c> needs more story progress are left out, and
    /// type 14 is left out when no accessory can be granted. Interface randomness.
    /// </summary>
    /// <param name="passedStoryLevel">The highest story level passed.</param>
    /// <param name="accessoryAvailable">Whether an accessory the player lacks can still be granted.</param>
    /// <param name="range">The draw.</param>
    public static List<ExpRewardVo> LevelUpOffer(uint passedStoryLevel, bool accessoryAvailable, RangeDraw range)
    {
        var pool = ExpRewardCFG.items
            .Where(r => (r.EffectLevel == 0 || passedStoryLevel >= r.EffectLevel - 1) && (accessoryAvailable || r.Type != 14))
            .ToList();
        return TableText.PickDistinctByWeight(pool, 3, r => r.Weight, r => r.Type, range);
    }

    /// <summary>Entry <paramref name="slot"/> (from 0) of the three per-slot lists of an <c>EquipSlot</c> row, as written.</summary>
    public static (string Type, string Param1, string Param2) Slot(EquipSlotVo row, int slot)
    {
        static string At(string text, int i)
        {
            var parts = text.Split('|');
            return i < parts.Length ? parts[i].Trim() : throw new FormatException($"\"{text}\" has no entry for slot {i}");
        }

        return (At(row.Type, slot), At(row.Param1, slot), At(row.Param2, slot));
    }

    /// <summary>The town position of a costume stand: <c>Pos</c> as two bar-separated decimal fractions.</summary>
    public static (float X, float Y) StandPosition(DressVo row)
    {
        var parts = row.Pos.Split('|');
        return parts.Length == 2
            ? (TableText.ParseFloat(parts[0]), TableText.ParseFloat(parts[1]))
            : throw new FormatException($"costume {row.Id}: Pos \"{row.Pos}\" is not two numbers joined by \"|\"");
    }
}
