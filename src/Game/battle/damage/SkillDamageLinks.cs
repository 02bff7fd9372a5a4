namespace Game.Battle;

/// <summary>The base damage of every skill row must name each element once, as "element_value" entries.</summary>
/// <remarks>
/// Checked once the whole configuration is read, so a bad row stops the load with the table, the row and the field
/// instead of aborting a hit in the middle of a logic frame on every peer.
/// </remarks>
public static class SkillDamageLinks
{
    /// <summary>The first row whose base damage is malformed or names an element twice, or null.</summary>
    public static TableReadException? Check()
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
