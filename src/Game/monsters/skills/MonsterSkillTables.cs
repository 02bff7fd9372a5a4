using System.Globalization;

namespace Game.Monsters;

/// <summary>What the monster skills need of the skill level rows, checked once the configuration is read so that a
/// row that could never run properly stops the load with the table, the row and the field.</summary>
public static class MonsterSkillTables
{
    /// <summary>The skill type of the shadow-fire volley.</summary>
    public const uint ShadowFireType = 30401;

    /// <summary>The first broken row, or null.</summary>
    public static TableReadException? Check()
    {
        var index = 0;
        foreach (var (key, row) in SkillLevelCFG.items)
        {
            if (row.SkillType == ShadowFireType && !Cast_Line_ShadowFire.KnownSubType(row.SkillSubType))
            {
                return new TableReadException("SkillLevel", index, SkillLevelCFG.items.Count, "SkillSubType",
                    string.Create(CultureInfo.InvariantCulture, $"row {key}: the shadow-fire volley has sub-types 1 and 2, not {row.SkillSubType}"));
            }

            index++;
        }

        return null;
    }
}
