namespace Game.Battle;

/// <summary>The buff ids that other tables name and the battle relies on: each must have a row in "Buff".</summary>
/// <remarks>
/// Checked once the whole configuration is read, so a bad link stops the load with the table, the row and the field
/// instead of aborting a logic frame on every peer later. A skill row's buff list is not checked: admission refuses
/// an id without a row silently, as it refuses id 0.
/// </remarks>
public static class BuffTableLinks
{
    /// <summary>Accessory kinds whose parameter names a buff id (not a buff kind), with that parameter's number.</summary>
    private static readonly (uint Type, int Parameter)[] AccessoryBuffIds =
    [
        (29, 2), // buff put on enemies around when hit
        (34, 1), // buff on the killer
        (46, 1), // buff on self when hit by a friend
        (48, 1), // buff on a friend hit
        (52, 1), // buff on entering a cage room
        (54, 2), // buff when a buff of the listed kinds lands
        (61, 2), // buff put on enemies around when hit, by chance
        (63, 1), // permanent buff
        (68, 2), // buff back on the caster
        (72, 1), // energy when this buff's defence acts
    ];

    /// <summary>The first broken link, or null when every named buff has a row.</summary>
    public static TableReadException? Check()
    {
        var index = 0;
        foreach (var row in BuffConflictCFG.items)
        {
            if (row.Type == 1 && !Exists(row.BuffId))
            {
                return Broken("BuffConflict", index, BuffConflictCFG.items.Count, "BuffId", row.BuffId);
            }

            index++;
        }

        index = 0;
        foreach (var (_, row) in BlessBuffCFG.items)
        {
            // Kind 1 grants buff ParamValue; 0 stands for "no curse".
            if (row.ParamType == 1 && row.ParamValue != 0 && !Exists(row.ParamValue))
            {
                return Broken("BlessBuff", index, BlessBuffCFG.items.Count, "ParamValue", row.ParamValue);
            }

            index++;
        }

        index = 0;
        foreach (var (_, row) in AccessoryCFG.items)
        {
            foreach (var (type, parameter) in AccessoryBuffIds)
            {
                if (row.Type != type)
                {
                    continue;
                }

                var text = parameter == 1 ? row.Parameter1 : row.Parameter2;
                var field = "Parameter" + parameter;
                if (!uint.TryParse(text.AsSpan().Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
                {
                    return new TableReadException("Accessory", index, AccessoryCFG.items.Count, field, $"\"{text}\" is not a buff id");
                }

                if (!Exists(id))
                {
                    return Broken("Accessory", index, AccessoryCFG.items.Count, field, id);
                }
            }

            index++;
        }

        return null;
    }

    private static bool Exists(uint buffId) => BuffCFG.items.ContainsKey(TableKey.Of(buffId));

    private static TableReadException Broken(string table, int index, int count, string field, uint buffId) =>
        new(table, index, count, field, $"names buff {buffId}, which has no row in the table Buff");
}
