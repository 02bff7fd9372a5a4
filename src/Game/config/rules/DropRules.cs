using System.Globalization;

namespace Game.Config;

/// <summary>Drop columns by chain level, drop weights with the world-key bonus, and the merchant's stock choice.</summary>
public static class DropRules
{
    /// <summary>
    /// The drop ids of a <c>DropLevel</c> row for a level of the roguelike chain: column "DropLevel" + level, bar-separated,
    /// 0 entries giving nothing. Levels past the last column use the last column (DropLevel4).
    /// </summary>
    public static List<uint> DropIds(DropLevelVo row, int chainLevel)
    {
        var column = chainLevel switch
        {
            < 1 => "",
            1 => row.DropLevel1,
            2 => row.DropLevel2,
            3 => row.DropLevel3,
            _ => row.DropLevel4,
        };
        return TableText.Ids(column, '|');
    }

    /// <summary>
    /// The weights of a drop group's entries: <c>Weights</c> comma-separated, raised for groups listed in tuning value
    /// "238" by the increments at the same position of "239" times the number of world keys used.
    /// </summary>
    public static uint[] Weights(DropVo drop, uint worldKeysUsed)
    {
        var weights = TableText.UInts(drop.Weights, ',').ToArray();
        var bonusDrops = Parameters.UInts("238");
        var at = bonusDrops.IndexOf(drop.Id);
        if (at < 0 || worldKeysUsed == 0)
        {
            return weights;
        }

        var groups = Parameters.Text("239").Split('|');
        if (at >= groups.Length)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"tuning value \"239\" has no increments for drop {drop.Id} (entry {at})"));
        }

        var increments = TableText.UInts(groups[at], ',');
        if (increments.Count < weights.Length)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                $"tuning value \"239\" entry {at} holds {increments.Count} increments for the {weights.Length} entries of drop {drop.Id}"));
        }

        for (var i = 0; i < weights.Length; i++)
        {
            weights[i] += increments[i] * worldKeysUsed;
        }

        return weights;
    }

    /// <summary>
    /// The merchant's drop group for a draw r from 0 to 9999: the first <c>GoodsDrop</c> entry whose cumulative
    /// <c>Rate</c> threshold exceeds r; the last entry when none does. 0 when the row lists no group.
    /// </summary>
    public static uint MerchantDrop(BlackShopVo row, int draw)
    {
        var drops = TableText.UInts(row.GoodsDrop, ',');
        var rates = TableText.UInts(row.Rate, ',');
        for (var i = 0; i < drops.Count && i < rates.Count; i++)
        {
            if (rates[i] > draw)
            {
                return drops[i];
            }
        }

        return drops.Count == 0 ? 0 : drops[^1];
    }
}

/// <summary>Rules over the item tables: altar prices, drop splitting, world keys, package effects, ware order and use.</summary>
public static class ItemRules
{
    /// <summary>The altar price of a ware: its base price (<c>StoryPrice</c> in story runs) plus a draw from min to max of <c>RandPrice</c>, both included.</summary>
    public static uint AltarPrice(ItemUseVo ware, bool story, RangeDraw range)
    {
        var (min, max) = TableText.Pair(ware.RandPrice);
        var basePrice = story ? ware.StoryPrice : ware.Price;
        return max < min ? basePrice + min : basePrice + (uint)range((int)min, (int)max + 1);
    }

    /// <summary>How a drop of <paramref name="count"/> units is split: one drop carrying all when <c>IsAdd</c> is 1, else one drop per unit.</summary>
    public static List<uint> DropCounts(ItemVo item, uint count) =>
        item.IsAdd == 1 ? [count] : [.. Enumerable.Repeat(1u, (int)count)];

    /// <summary>The world levels a world key opens: bar-separated world_level entries, empty entries skipped.</summary>
    public static List<(uint World, uint Level)> WorldKeyLevels(ItemVo key) => TableText.Pairs(key.ParamValue);

    /// <summary>The chest-opening effect of a package: "UI_OpenBox" followed by its <c>SubType</c>.</summary>
    public static string OpenBoxEffect(ItemVo package) => "UI_OpenBox" + package.SubType.ToString(CultureInfo.InvariantCulture);

    /// <summary>The merchant's ware order: normal runs by <c>Price</c>, cheapest first (equal prices keep their order); story runs as rolled.</summary>
    public static List<ItemUseVo> SortWares(IEnumerable<ItemUseVo> wares, bool story) =>
        story ? [.. wares] : [.. wares.OrderBy(w => w.Price)];

    /// <summary>Whether a run item may be used: any non-zero <c>IsCost</c> needs a carried unit.</summary>
    public static bool CanUse(ItemUseVo row, uint carried) => row.IsCost == 0 || carried > 0;

    /// <summary>Whether a use spends a carried unit (<c>IsCost</c> 1).</summary>
    public static bool SpendsUnit(ItemUseVo row) => row.IsCost == 1;
}
