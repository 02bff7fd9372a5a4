using ContentBuilder;
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Battle.Damage;

/// <summary>Table texts the damage road reads by name are checked at load: the fault names table, row and field.</summary>
public sealed class DamageTableLinkTests : GameTest
{
    // Table, the field to set in a copy of the table's first row, its text, the field expected in the fault (null: passes).
    public static TheoryData<string, string, string, string?> Rows => new()
    {
        { "SkillLevel", "BaseDamage", "1_10|2_5|1_3", "BaseDamage" },
        { "SkillLevel", "BaseDamage", "1_10|x", "BaseDamage" },
        { "SkillLevel", "BaseDamage", "1_10|2_-5", null },
        { "Buff", "Type", "422", "ParamValue3" },
        { "Buff", "Type", "506", "ParamValue3" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ATextTheDamageRoadCannotUseStopsTheLoad(string table, string field, string text, string? fault)
    {
        var files = SampleFiles();
        var source = Tsv.ReadFile(Path.Combine(ContentDir, "tables", table + ".tsv"));
        var row = source.Rows[0].ToArray();
        row[IndexOf(source, field)] = text;
        row[0] = "999999";
        if (table == "Buff")
        {
            row[IndexOf(source, "ParamValue3")] = "999999_1";
        }

        files[table + ".bytes"] = TableFile.Write(source with { Rows = [.. source.Rows, row], Lines = [.. source.Lines, 999] });

        var result = ReadAll(files);

        if (fault == null)
        {
            Assert.True(result.Success, result.Message);
            return;
        }

        Assert.False(result.Success);
        Assert.Equal(table, result.Table);
        Assert.Equal(source.Rows.Count, result.RecordIndex);
        Assert.Equal(fault, result.Field);
    }

    private static int IndexOf(TableSource source, string column) => source.Columns.ToList().IndexOf(column);
}
