namespace Game.Battle;

/// <summary>What the damage road reads from the tables by name: every skill row's base damage names each element
/// once, as "element_value" entries; a be-hit skill buff names a skill row; a samurai flag names a buff row.</summary>
/// <remarks>
/// Checked once the whole configuration is read, so a bad row stops the load with the table, the row and the field
/// instead of aborting a hit in the middle of a logic frame on every peer.
/// </remarks>
public static class DamageTableLinks
{
    /// <summary>The first broken row, or null.</summary>
    public static TableReadException? Check() => CheckBaseDamage() ?? CheckBuffLinks();

    private static TableReadException? CheckBuffLinks()
    {
        var index = 0;
        foreach (var (_, row) in BuffCFG.items)
        {
            if (row.Type == (uint)BuffType.BeHitUseSkill && !SkillLevelCFG.items.ContainsKey(row.ParamValue3))
            {
                return new TableReadException("Buff", index, BuffCFG.items.Count, "ParamValue3", $"names skill \"{row.ParamValue3}\", which has no row in the table SkillLevel");
            }

            if (row.Type == (uint)BuffType.Samuri_Flag && !BuffCFG.items.ContainsKey(row.ParamValue3))
            {
                return new TableReadException("Buff", index, BuffCFG.items.Count, "ParamValue3", $"names buff \"{row.ParamValue3}\", which has no row in the table Buff");
            }

            index++;
        }

        return null;
    }

    private static TableReadException? CheckBaseDamage()
    {
        var index = 0;
        var seen = new HashSet<uint>();
        foreach (var (_, row) in SkillLevelCFG.items)
        {
            seen.Clear();
            foreach (var entry in TableText.Entries(row.BaseDamage, '|'))
            {
                var parts = entry.Split('_');
                if (parts.Length != 2 || !uint.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var element)
                    || !int.TryParse(parts[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _))
                {
                    return Broken(index, $"\"{entry}\" is not an element and a value joined by \"_\"");
                }

                if (!seen.Add(element))
                {
                    return Broken(index, $"names element {element} twice");
                }
            }

            index++;
        }

        return null;
    }

    private static TableReadException Broken(int index, string reason) =>
        new("SkillLevel", index, SkillLevelCFG.items.Count, "BaseDamage", reason);
}
