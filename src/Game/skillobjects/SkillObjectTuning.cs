using System.Globalization;

namespace Game.SkillObjects;

/// <summary>The tuning texts the skill objects read, checked once the configuration is read so that a bad text stops
/// the load with the table, the row and the field, never a logic frame on every peer.</summary>
public static class SkillObjectTuning
{
    /// <summary>The creature ids of the lizard cage: entry "60", whole numbers joined by "|"; none without the entry.</summary>
    public static uint[] LizardIds =>
        ParameterCFG.items.TryGetValue("60", out var row) ? [.. TableText.Entries(row.Value, '|').Select(TableText.ParseUInt)] : [];

    /// <summary>The first tuning row whose text does not parse, or null.</summary>
    public static TableReadException? Check() =>
        Verify("60", text => _ = TableText.Entries(text, '|').Select(TableText.ParseUInt).ToList())
        ?? Verify("165", CheckShake)
        ?? Verify("166", CheckStones)
        ?? Verify("161", text => _ = TableText.ParseUInt(text))
        ?? Verify("162", text => _ = TableText.ParseUInt(text))
        ?? Verify("114", text => _ = TableText.ParseUInt(text))
        ?? Verify("171", text => _ = TableText.ParseUInt(text));

    // The first entry of the quake's camera shake: seconds and strength as invariant decimals, a whole vibrato.
    private static void CheckShake(string text)
    {
        var parts = text.Split('|')[0].Split('_');
        if (parts.Length != 3)
        {
            throw new FormatException($"\"{text}\" does not start with duration, strength and vibrato joined by \"_\"");
        }

        _ = TableText.ParseDouble(parts[0]);
        _ = TableText.ParseDouble(parts[1]);
        _ = TableText.ParseInt(parts[2]);
    }

    // The quake's stones: a chance, then the least and the excluded largest count.
    private static void CheckStones(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 3)
        {
            throw new FormatException($"\"{text}\" is not three whole numbers joined by \"|\"");
        }

        foreach (var part in parts)
        {
            _ = TableText.ParseInt(part);
        }
    }

    private static TableReadException? Verify(string id, Action<string> parse)
    {
        if (!ParameterCFG.items.TryGetValue(id, out var row))
        {
            return null;
        }

        try
        {
            parse(row.Value);
            return null;
        }
        catch (FormatException e)
        {
            var index = 0;
            foreach (var (key, _) in ParameterCFG.items)
            {
                if (key == id)
                {
                    break;
                }

                index++;
            }

            return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value",
                string.Create(CultureInfo.InvariantCulture, $"row {id}: {e.Message}"));
        }
    }
}
