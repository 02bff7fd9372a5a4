/*
 * Writes tables with TableFile.Write, loads the bytes with the game's readers and compares the
 * result with the source cells. One test uses the sample TSV content, one uses generated values,
 * and one cuts the file short to see which field the error names. Each runs once per table name
 * from the schema. The first two share AssertRows, which looks at the rows the reader left in the
 * static table, so the read must come before it.
 */
using System.Globalization;
using System.Reflection;
using ContentBuilder;
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>Tables written by the content builder (its own writer) read back through the game's readers unchanged.</summary>
public sealed class RoundTripTests : GameTest
{
    /// <summary>
    /// The lengths 127 and 128 lie on either side of what seven bits can hold. The seventy 字 are 70
    /// characters but 210 bytes in UTF-8, so a mix-up of characters and bytes in a length shows.
    /// </summary>
    private static readonly string[] Texts =
        ["", "a", "Moss Slime", "苔藓史莱姆", "Ünïcödé ✓ 🎲", new string('x', 127), new string('y', 128), new string('字', 70), "tab\tand\nline", "1_50|3001_1"];

    [Theory]
    [MemberData(nameof(TableSchema.Names), MemberType = typeof(TableSchema))]
    public void SampleContentReadsBackRowForRow(string table)
    {
        var source = Tsv.ReadFile(Path.Combine(ContentDir, "tables", table + ".tsv"));
        Assert.Equal(TableSchema.FieldsOf(table).Select(f => f.Name), source.Columns);
        // Without rows, the comparison loop would pass without checking anything.
        Assert.NotEmpty(source.Rows);

        ReadTable(Reader(table), TableFile.Write(source));

        AssertRows(table, source);
    }

    [Theory]
    [MemberData(nameof(TableSchema.Names), MemberType = typeof(TableSchema))]
    public void DistinctValuesInEveryFieldReadBackInPlace(string table)
    {
        // Every field gets a value of its own, so two fields read in the wrong order cannot pass unnoticed.
        var fields = TableSchema.FieldsOf(table).ToList();
        // The mask keeps the seed between 0 and 32767. .NET string hashes differ between
        // processes, so the values change from run to run.
        var random = new Random(table.GetHashCode(StringComparison.Ordinal) & 0x7FFF);
        var rows = new List<string[]>();
        for (var r = 0; r < 12; r++)
        {
            // A number carries its place: row 2, column 3 with a random 417 gives 417002003.
            // Column 0 has no random part, so the first column runs 0, 1000, 2000 and stays
            // distinct; as text it is key0, key1 and so on. Texts in columns divisible by 3 get no
            // suffix, which lets the empty string through.
            rows.Add([.. fields.Select((f, c) => f.Wire switch
            {
                "u32" => ((uint)((r * 1000) + c + (c == 0 ? 0 : random.Next(1, 999) * 1000000))).ToString(CultureInfo.InvariantCulture),
                "f32" => (random.Next(0, 100000) / 100f).ToString(CultureInfo.InvariantCulture),
                _ => c == 0 ? $"key{r}" : Texts[random.Next(Texts.Length)] + (c % 3 == 0 ? "" : c.ToString(CultureInfo.InvariantCulture)),
            })]);
        }

        // A last row of extremes: the largest uint, a negative fraction and empty text.
        rows.Add([.. fields.Select(f => f.Wire == "u32" ? uint.MaxValue.ToString(CultureInfo.InvariantCulture) : f.Wire == "f32" ? "-0.5" : "")]);
        var source = new TableSource(table, table + ".tsv", [.. fields.Select(f => f.Name)], rows, [.. Enumerable.Range(2, rows.Count)]);

        ReadTable(Reader(table), TableFile.Write(source));

        AssertRows(table, source);
    }

    /// <summary>The name a reader gives a field in its errors is that field's own: a file cut just before each field
    /// is an error naming exactly that field (and the record's field at that place bears the name too).</summary>
    [Theory]
    [MemberData(nameof(TableSchema.Names), MemberType = typeof(TableSchema))]
    public void EveryFieldsErrorNamesThatField(string table)
    {
        var fields = TableSchema.FieldsOf(table).ToList();
        var source = new TableSource(table, table + ".tsv", [.. fields.Select(f => f.Name)],
            [[.. fields.Select(f => f.Wire == "str" ? "" : "0")]], [2]);
        var file = TableFile.Write(source);
        var record = Fields(RecordType(table));

        // A count, then 4 bytes per number and 1 byte per empty text.
        var start = 4;
        // Confirms the sizes the loop relies on. Fields u32, str, u32 would make 4 + 4 + 1 + 4 =
        // 13 bytes, with cuts at 4, 8 and 9.
        Assert.Equal(start + fields.Sum(f => f.Wire == "str" ? 1 : 4), file.Length);
        for (var k = 0; k < fields.Count; k++)
        {
            // The slice ends exactly where field k begins, so the fields before it read whole and
            // k is the first to run out of bytes.
            var e = Assert.Throws<TableReadException>(() => ReadTable(Reader(table), file[..start]));
            Assert.Equal(fields[k].Name, e.Field);
            Assert.Equal(fields[k].Name, record[k].Name);
            start += fields[k].Wire == "str" ? 1 : 4;
        }
    }

    /// <summary>
    /// Compares by position, so a reader must keep the rows in file order as well as their values.
    /// </summary>
    private static void AssertRows(string table, TableSource source)
    {
        var read = Rows(table);
        Assert.Equal(source.Rows.Count, read.Count);
        var fields = Fields(RecordType(table));
        var keyColumns = TableSchema.KeyOf(table).Select(k => source.Columns.ToList().IndexOf(k)).ToArray();
        for (var r = 0; r < read.Count; r++)
        {
            var cells = source.Rows[r];
            for (var c = 0; c < fields.Length; c++)
            {
                Assert.True(Equal(fields[c], read[r].Row, cells[c]), $"{table} row {r} field {fields[c].Name}: read {fields[c].GetValue(read[r].Row)}, written {cells[c]}");
            }

            if (keyColumns.Length > 0)
            {
                // Expected keys are the key cells joined with "_" in the schema's key order.
                // Numbers are parsed and printed again, so a cell written as "007" is expected as
                // 7.
                var key = string.Join("_", keyColumns.Select(k => fields[k].FieldType == typeof(string) ? cells[k] : uint.Parse(cells[k], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)));
                Assert.Equal(key, read[r].Key);
            }
        }
    }

    /// <summary>
    /// Floats are compared exactly, with no tolerance, and a null or a value of another type counts
    /// as a mismatch.
    /// </summary>
    private static bool Equal(FieldInfo field, object row, string cell) => field.GetValue(row) switch
    {
        uint u => u == uint.Parse(cell, CultureInfo.InvariantCulture),
        float f => f == float.Parse(cell, CultureInfo.InvariantCulture),
        string s => s == cell,
        _ => false,
    };
}
