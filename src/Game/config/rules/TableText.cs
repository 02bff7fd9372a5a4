using System.Globalization;

namespace Game.Config;

/// <summary>Draws a whole number from <paramref name="minValue"/> up to, not including, <paramref name="maxValue"/>.</summary>
/// <remarks>
/// Rules that shape a shared run are handed the seeded stream's range draw; display-only rules the engine's own.
/// A rule never calls it with equal bounds.
/// </remarks>
public delegate int RangeDraw(int minValue, int maxValue);

/// <summary>One entry of a reward or price string: an item id and a count.</summary>
public readonly record struct RewardEntry(uint ItemId, uint Count);

/// <summary>Parsing of the text fields of tables: numbers in the invariant culture, lists by their separators.</summary>
/// <remarks>A text that does not parse is a <see cref="FormatException"/> that quotes it.</remarks>
public static class TableText
{
    public static uint ParseUInt(string text) =>
        uint.TryParse(text.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not a whole number from 0 to 4294967295");

    public static int ParseInt(string text) =>
        int.TryParse(text.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not a signed 32-bit whole number");

    public static float ParseFloat(string text) =>
        float.TryParse(text.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not a decimal number");

    public static double ParseDouble(string text) =>
        double.TryParse(text.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not a decimal number");

    /// <summary>Exact decimal value, for rates that are multiplied and rounded (0.1 × 30 is 3, not a hair above).</summary>
    public static decimal ParseDecimal(string text) =>
        decimal.TryParse(text.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not a decimal number");

    /// <summary>The entries of a list, empty entries skipped, each trimmed.</summary>
    public static List<string> Entries(string text, char separator)
    {
        var list = new List<string>();
        foreach (var part in text.Split(separator))
        {
            var entry = part.Trim();
            if (entry.Length > 0)
            {
                list.Add(entry);
            }
        }

        return list;
    }

    /// <summary>A list of whole numbers, empty entries skipped.</summary>
    public static List<uint> UInts(string text, char separator) => [.. Entries(text, separator).Select(ParseUInt)];

    /// <summary>A list of ids where 0 stands for none: empty entries and zeros skipped.</summary>
    public static List<uint> Ids(string text, char separator) => [.. UInts(text, separator).Where(v => v != 0)];

    /// <summary>Two numbers joined by <paramref name="separator"/>, such as "3_7".</summary>
    public static (uint First, uint Second) Pair(string entry, char separator = '_')
    {
        var parts = entry.Split(separator);
        return parts.Length >= 2
            ? (ParseUInt(parts[0]), ParseUInt(parts[1]))
            : throw new FormatException($"\"{entry}\" is not two numbers joined by \"{separator}\"");
    }

    /// <summary>Pairs of numbers: entries by <paramref name="entrySeparator"/>, the two parts by "_"; empty entries skipped.</summary>
    public static List<(uint First, uint Second)> Pairs(string text, char entrySeparator = '|') =>
        [.. Entries(text, entrySeparator).Select(e => Pair(e))];

    /// <summary>A reward or price string: entries separated by "|", each an item id and a count joined by "_".</summary>
    public static List<RewardEntry> Rewards(string text) =>
        [.. Pairs(text).Select(p => new RewardEntry(p.First, p.Second))];

    /// <summary>Up to <paramref name="count"/> rows picked by weight one after the other; each pick takes every row of
    /// its kind out of the pool, so no two picks share a kind. Stops early when the pool is empty or weighs nothing.</summary>
    internal static List<T> PickDistinctByWeight<T>(List<T> pool, int count, Func<T, uint> weight, Func<T, uint> kind, RangeDraw range)
    {
        var picks = new List<T>();
        while (picks.Count < count && pool.Count > 0)
        {
            var i = PickByWeight(pool, weight, range);
            if (i < 0)
            {
                break;
            }

            var picked = pool[i];
            picks.Add(picked);
            var pickedKind = kind(picked);
            pool.RemoveAll(r => kind(r) == pickedKind);
        }

        return picks;
    }

    /// <summary>The index of the entry picked by weight: r drawn in [0, total), the first whose running sum exceeds r.</summary>
    /// <returns>-1 when the weights add up to 0 (nothing is drawn then).</returns>
    internal static int PickByWeight<T>(IReadOnlyList<T> rows, Func<T, uint> weight, RangeDraw range)
    {
        long total = 0;
        foreach (var row in rows)
        {
            total += weight(row);
        }

        if (total == 0)
        {
            return -1;
        }

        if (total > int.MaxValue)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"weights add up to {total}, above the range of a draw"));
        }

        var r = range(0, (int)total);
        long sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            sum += weight(rows[i]);
            if (sum > r)
            {
                return i;
            }
        }

        return rows.Count - 1;
    }
}

/// <summary>Typed reads of the tuning table: index by the id's decimal text, parse in the invariant culture, no default.</summary>
/// <remarks>
/// An id that the table lacks and a value that does not parse fail here, at the reading site, with the id in the
/// message; nothing is substituted.
/// </remarks>
public static class Parameters
{
    public static string Text(string id) =>
        ParameterCFG.items.TryGetValue(id, out var row)
            ? row.Value
            : throw new KeyNotFoundException($"The tuning id \"{id}\" is not in the Parameter table.");

    public static uint UInt(string id) => Parse(id, TableText.ParseUInt);

    public static int Int(string id) => Parse(id, TableText.ParseInt);

    public static float Float(string id) => Parse(id, TableText.ParseFloat);

    public static double Double(string id) => Parse(id, TableText.ParseDouble);

    public static decimal Decimal(string id) => Parse(id, TableText.ParseDecimal);

    /// <summary>A list of whole numbers, empty entries skipped.</summary>
    public static List<uint> UInts(string id, char separator = '|') => Parse(id, v => TableText.UInts(v, separator));

    private static T Parse<T>(string id, Func<string, T> parse)
    {
        var text = Text(id);
        try
        {
            return parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"The tuning id \"{id}\" holds \"{text}\": {e.Message}", e);
        }
    }
}
