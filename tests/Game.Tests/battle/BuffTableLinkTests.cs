/*
 * Appends one row at a time to a table's source rows, writes that table back to bytes among the
 * sample files and loads the whole set. Each case names the field the load must fault, or null
 * when the same dangling id has to pass because the row's type does not use it as a buff id.
 */
using ContentBuilder;
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Battle;

/// <summary>Buff ids named by other tables must have a row: a broken link stops the load and names the place.</summary>
public sealed class BuffTableLinkTests : GameTest
{
    // Table, the cells of one appended row, the field expected in the fault (null: the load passes).
    public static TheoryData<string, string[], string?> Rows => new()
    {
        { "BuffConflict", ["101", "103", "1", "999999"], "BuffId" },
        { "BuffConflict", ["101", "103", "2", "999999"], null },
        { "BlessBuff", ["99", "1", "1", "999999", "", "0", "0", "0", "", "9"], "ParamValue" },
        { "BlessBuff", ["99", "1", "4", "999999", "", "0", "0", "0", "", "9"], null },
        { "BlessBuff", ["99", "4", "1", "0", "", "0", "0", "0", "", "9"], null },
        { "Accessory", AccessoryRow("63", "999999", ""), "Parameter1" },
        { "Accessory", AccessoryRow("68", "101", "999999"), "Parameter2" },
        { "Accessory", AccessoryRow("54", "101|102", "x"), "Parameter2" },
        { "Accessory", AccessoryRow("54", "101|102", "101"), null },
        { "Accessory", AccessoryRow("7", "999999", "500"), null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ANamedBuffWithoutARowStopsTheLoad(string table, string[] cells, string? field)
    {
        var files = SampleFiles();
        var source = Tsv.ReadFile(Path.Combine(ContentDir, "tables", table + ".tsv"));
        // The copy leaves source as it was, so source.Rows.Count below is still the count without
        // the added row. Rows and Lines grow together, one entry each.
        files[table + ".bytes"] = TableFile.Write(source with { Rows = [.. source.Rows, cells], Lines = [.. source.Lines, 999] });

        var result = ReadAll(files);

        if (field == null)
        {
            Assert.True(result.Success, result.Message);
            return;
        }

        Assert.False(result.Success);
        Assert.Equal(table, result.Table);
        // Indexes start at zero: after 5 existing rows the added one is index 5 of 6.
        Assert.Equal(source.Rows.Count, result.RecordIndex);
        Assert.Equal(field, result.Field);
        Assert.Contains($"{table}.bytes, record index {source.Rows.Count} of {source.Rows.Count + 1}, field {field}", result.Message, StringComparison.Ordinal);
        // A refused load must leave no buff rows behind, even when the fault is in another table.
        Assert.Empty(BuffCFG.items);
    }

    /// <summary>
    /// Cells go by position: type is the 7th, p1 the 15th and p2 the 16th of 21.
    /// </summary>
    private static string[] AccessoryRow(string type, string p1, string p2) =>
        ["9999", "1", "0", "0", "", "0", type, "0", "0", "0", "0", "0", "0", "0", p1, p2, "", "", "0", "", ""];
}
