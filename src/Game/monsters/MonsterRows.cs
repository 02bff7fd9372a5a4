/*
 * Turns text cells of the actor and tuning tables into numbers for the monster classes, and tests
 * such cells beforehand. Check goes through actors, then skills, then tuning entries, and returns
 * the first problem instead of throwing it. The readers parse without a test of their own, so
 * Check belongs after the tables are filled and before a monster reads them. No state is kept here
 * beyond the static tables. A kind that starts to read a number from its ParameterValue, or from a
 * new tuning id, needs its case in KindOf or CheckParameters, or a bad text reaches the parse.
 */
using System.Globalization;
using Game.Battle;

namespace Game.Monsters;

/// <summary>How the monster kinds read the free texts of their rows, and the check of those texts when the tables
/// are read, so that no parse can fail inside a logic frame.</summary>
public static class MonsterRows
{
    /// <summary>What a kind's <c>ParameterValue</c> holds.</summary>
    private enum ParameterKind
    {
        /// <summary>
        /// Passes with whatever text it holds, as does each monster type KindOf does not list.
        /// </summary>
        Free,
        /// <summary>
        /// A blank text passes too: Number gives null for it and Seconds turns that into 0.
        /// </summary>
        Number,
        /// <summary>
        /// Same form as Number, but a blank text is refused.
        /// </summary>
        RequiredNumber,
        /// <summary>
        /// Buff ids joined by "|"; one id alone is a valid list.
        /// </summary>
        BuffList,
    }

    /// <summary>
    /// Decides how strictly ActorProblem tests the cell, so a type must be moved here when its
    /// class changes how it reads ParameterValue.
    /// </summary>
    private static ParameterKind KindOf(uint monsterType) => monsterType switch
    {
        11 or 12 or 14 or 17 or 23 or 25 or 1090 or 9001 => ParameterKind.Number,
        8 or 13 or 26 or 27 => ParameterKind.BuffList,
        1010 or 1011 => ParameterKind.RequiredNumber,
        1030 => ParameterKind.RequiredNumber,
        1032 => ParameterKind.Number,
        _ => ParameterKind.Free,
    };

    /// <summary>How many skills a kind reads from its row by position.</summary>
    private static int SkillsNeeded(uint monsterType) => monsterType switch
    {
        1010 => 3,
        1011 => 2,
        1040 or 1041 => 5,
        1030 or 1032 => 3,
        1031 => 1,
        2010 => 15,
        9010 => 8,
        2020 or 2021 => 2,
        _ => 0,
    };

    /// <summary>A whole number of the text; none for an empty text.</summary>
    public static uint? Number(string? text) => string.IsNullOrWhiteSpace(text) ? null : TableText.ParseUInt(text);

    /// <summary>A tuning value the monsters read as a whole number (checked when the tables are read); 0 when the
    /// table has no such entry.</summary>
    public static uint Parameter(string id) => ParameterCFG.items.TryGetValue(id, out var row) ? TableText.ParseUInt(row.Value) : 0;

    /// <summary>A tuning value as its text (a list a kind splits itself); empty when the table has no such entry.</summary>
    public static string ParameterText(string id) => ParameterCFG.items.TryGetValue(id, out var row) ? row.Value : "";

    /// <summary>The row's ParameterValue milliseconds as logic seconds (0 for an empty text).</summary>
    public static Fix64 Seconds(ActorVo? row) => BattleNumbers.PerMille(Number(row?.ParameterValue) ?? 0);

    /// <summary>The first broken row of the texts the monsters read, or null.</summary>
    public static TableReadException? Check() => CheckActors() ?? CheckSkills() ?? CheckParameters();

    /// <summary>
    /// Needs SkillLevel filled first, since ActorProblem looks each named skill up there.
    /// </summary>
    private static TableReadException? CheckActors()
    {
        var index = 0;
        var count = ActorCFG.items.Count;
        foreach (var (_, row) in ActorCFG.items)
        {
            // Rows of Type 1 are not tested but still advance the index, so the reported position
            // counts all rows of the table.
            if (row.Type != 1 && ActorProblem(row) is { } problem)
            {
                return new TableReadException("Actor", index, count, problem.Field, problem.Reason);
            }

            index++;
        }

        return null;
    }

    /// <summary>
    /// Tests run in a fixed order and the first failure wins, so a row with several bad fields
    /// reports only one of them.
    /// </summary>
    private static (string Field, string Reason)? ActorProblem(ActorVo row)
    {
        var keys = TableText.Entries(row.Skills, ',');
        foreach (var key in keys)
        {
            // Entries are compared as whole keys, id and level together, so a known skill at a
            // level without a row is refused.
            if (!SkillLevelCFG.items.ContainsKey(key))
            {
                return ("Skills", $"names skill \"{key}\", which has no row in the table SkillLevel");
            }
        }

        // The "is var" always matches and only names the count for the message. Kinds read skills
        // by position, so a row of type 1010 with two keys fails against 3, while extra keys pass.
        if (SkillsNeeded(row.MonsterType) is var needed && keys.Count < needed)
        {
            return ("Skills", $"monster type {row.MonsterType} casts {needed} skills, the row names {keys.Count}");
        }

        // Only the form is tested here, with no lookup in SkillLevel; an empty cell means no such
        // skill and passes.
        if (row.DeadSkill.Length > 0 && !IsSkillKey(row.DeadSkill))
        {
            return ("DeadSkill", $"\"{row.DeadSkill}\" is not a skill id and level joined by \"_\"");
        }

        if (row.MonsterType is 11 or 12 or 14 && !IsNumberOrEmpty(row.WeaknessAttribute))
        {
            return ("WeaknessAttribute", $"\"{row.WeaknessAttribute}\" is not one element id");
        }

        // All is true for a list without entries, so a BuffList is refused only for an entry that
        // is not a number.
        var ok = KindOf(row.MonsterType) switch
        {
            ParameterKind.Number => IsNumberOrEmpty(row.ParameterValue),
            ParameterKind.RequiredNumber => IsNumber(row.ParameterValue),
            ParameterKind.BuffList => TableText.Entries(row.ParameterValue, '|').All(IsNumber),
            _ => true,
        };
        return ok ? null : ("ParameterValue", $"\"{row.ParameterValue}\" is not what monster type {row.MonsterType} reads there");
    }

    /// <summary>The room release names its buff by number.</summary>
    private static TableReadException? CheckSkills()
    {
        var index = 0;
        foreach (var (_, row) in SkillLevelCFG.items)
        {
            // Sub-types 1, 2 and 3 pass; 0 and 4 are reported.
            if (row.SkillType == 20202 && row.SkillSubType is < 1 or > 3)
            {
                return new TableReadException("SkillLevel", index, SkillLevelCFG.items.Count, "SkillSubType", $"the chicken charge has sub-types 1 to 3, not {row.SkillSubType}");
            }

            // Exactly one id: a blank cell or "5|6" fails.
            if (row.SkillType == 38 && !IsNumber(row.Buff))
            {
                return new TableReadException("SkillLevel", index, SkillLevelCFG.items.Count, "Buff", $"\"{row.Buff}\" is not one buff id");
            }

            index++;
        }

        return null;
    }

    /// <summary>The tuning values the monsters read as whole numbers, when the table has them.</summary>
    private static TableReadException? CheckParameters()
    {
        var index = 0;
        // Walks the rows present, so an absent id is not reported; Parameter then answers 0 and
        // ParameterText an empty text.
        foreach (var (id, row) in ParameterCFG.items)
        {
            if (id is "22" or "183" or "201" or "65" or "67" or "68" or "229" or "231" or "108" or "130" or "138" or "168" && !IsNumber(row.Value))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a whole number");
            }

            if (id is "224" or "225" && !IsNumber(row.Value))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a whole number");
            }

            // These entries may be negative: "-5" passes here but would fail IsNumber. The range
            // is that of int.
            if (id is "64" or "66" or "228" or "230" && !int.TryParse(row.Value.AsSpan().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a signed whole number");
            }

            if (id is "235" or "74" or "75" or "76" or "77" or "78" or "177" && !IsNumber(row.Value))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a whole number");
            }

            if (id is "232" or "234" && !IsNumber(row.Value))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a whole number");
            }

            // The list pattern demands exactly two entries, so "5" and "5|6|7" both fail.
            if (id is "163" && !(TableText.Entries(row.Value, '|') is [var first, var second] && IsNumber(first) && IsNumber(second)))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not two buff ids joined by \"|\"");
            }

            if (id is "164" && !IsNumber(row.Value))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not one buff id");
            }

            // Two is the minimum, with no upper limit; the count is tested before the entries.
            if (id is "233" && TableText.Entries(row.Value, '|') is var portions && (portions.Count < 2 || !portions.All(IsNumber)))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not two or more whole numbers joined by \"|\"");
            }

            if (id is "175" or "176" && !IsRange(row.Value))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a least and a most whole number joined by \"|\"");
            }

            if (id is "61" or "62" or "226" or "227" && !TableText.Entries(row.Value, '|').All(IsNumber))
            {
                return new TableReadException("Parameter", index, ParameterCFG.items.Count, "Value", $"entry {id}: \"{row.Value}\" is not a \"|\"-separated list of buff ids");
            }

            index++;
        }

        return null;
    }

    /// <summary>
    /// Accepts digits only, after trimming the ends, from 0 to 4294967295. "+5", "-1", "1,000", a
    /// blank text and a larger value give false rather than an exception.
    /// </summary>
    private static bool IsNumber(string text) => uint.TryParse(text.AsSpan().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// The bounds are parsed only after both pass IsNumber, so keep this order. "5|5" passes, "7|3"
    /// fails.
    /// </summary>
    private static bool IsRange(string text) =>
        text.Split('|') is [var least, var most] && IsNumber(least) && IsNumber(most) && TableText.ParseUInt(least) <= TableText.ParseUInt(most);

    private static bool IsNumberOrEmpty(string text) => string.IsNullOrWhiteSpace(text) || IsNumber(text);

    /// <summary>
    /// Two numbers around a single "_": "12_3" passes, "12" and "12_3_4" fail.
    /// </summary>
    private static bool IsSkillKey(string text) =>
        text.Split('_') is [var id, var level] && IsNumber(id) && IsNumber(level);
}
