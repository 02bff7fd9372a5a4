/*
 * Runs the whole configuration pass over the sample files, intact or with one file spoiled, and
 * checks the result object, the log and the static tables. Failures are reported in the result
 * with table, record index and field, not thrown to the caller. After a missing, duplicate-keyed
 * or truncated file, the tests require every registered table to be empty, including those read
 * before the fault. The builder test closes the loop by reading back the bundle it has just
 * written.
 */
using ContentBuilder;
using Engine;
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>The pass that reads every table at start-up: all tables or a reported failure, never half of them.</summary>
public sealed class TablePassTests : GameTest
{
    [Fact]
    public void TheSampleContentReadsCompletely()
    {
        var result = ReadAll(SampleFiles());

        Assert.True(result.Success, result.Message);
        Assert.Equal(92, result.Tables);
        Assert.Equal(92, CfgFiles.files.Count);
        Assert.True(result.Rows > 1000);
        Assert.Equal("OK", LanguageCFG.items["210121"].ContentEN_US);
        Assert.Equal("1", ParameterCFG.items["1"].Value);
    }

    [Fact]
    public void ASecondPassReadsTheTablesAfresh()
    {
        Assert.True(ReadAll(SampleFiles()).Success);
        // The tables still hold the rows of the first pass; adding to them without starting anew
        // would meet the same keys again.
        var again = ReadAll(SampleFiles());

        Assert.True(again.Success, again.Message);
    }

    [Fact]
    public void AMissingFileFailsThePassAndNamesIt()
    {
        var files = SampleFiles();
        files.Remove("Item.bytes");
        // Capture starts before the pass so that the error it logs is caught.
        using var log = Log.Capture();

        var result = ReadAll(files);

        Assert.False(result.Success);
        Assert.Equal("Item", result.Table);
        // No record was reached, so the index is -1.
        Assert.Equal(-1, result.RecordIndex);
        Assert.True(log.Contains("Configuration could not be read: Item.bytes is missing from the configuration bundle"));
        AssertAllEmpty();
    }

    [Fact]
    public void ABrokenTableFailsThePassWithItsRecordAndLeavesNoTableHalfRead()
    {
        var files = SampleFiles();
        var buff = Tsv.ReadFile(Path.Combine(ContentDir, "tables", "Buff.tsv"));
        // Appends a copy of the first row, and a line entry to match. The with expression leaves
        // buff itself unchanged, so buff.Rows.Count is also the index of the added record.
        files["Buff.bytes"] = TableFile.Write(buff with { Rows = [.. buff.Rows, buff.Rows[0]], Lines = [.. buff.Lines, 99] });
        using var log = Log.Capture();

        var result = ReadAll(files);

        Assert.False(result.Success);
        Assert.Equal("Buff", result.Table);
        Assert.Equal(buff.Rows.Count, result.RecordIndex);
        Assert.Equal("key", result.Field);
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains($"Buff.bytes, record index {buff.Rows.Count} of {buff.Rows.Count + 1}, field key: duplicate key \"101\" (record index 0 has it already)", line, StringComparison.Ordinal);
        AssertAllEmpty();
    }

    [Fact]
    public void ATruncatedTableFailsThePass()
    {
        var files = SampleFiles();
        // The last field of WorldMapRes is a 4-byte number; cutting three bytes leaves one, so the
        // final record can't be completed.
        files["WorldMapRes.bytes"] = files["WorldMapRes.bytes"][..^3];

        var result = ReadAll(files);

        Assert.False(result.Success);
        Assert.Equal("WorldMapRes", result.Table);
        Assert.Contains("the data ends inside the record", result.Message, StringComparison.Ordinal);
        AssertAllEmpty();
    }

    [Fact]
    public void ABundleThatThrowsIsAFailureNotAnException()
    {
        // Four zero bytes are a valid file with a count of 0, so only Audio can fail.
        var result = CfgFiles.ReadAll(name => name == "Audio.bytes" ? throw new IOException("disk gone") : new byte[4]);

        Assert.False(result.Success);
        Assert.Equal("Audio", result.Table);
        Assert.Contains("disk gone", result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBuilderWritesTheTableFilesAndTheConfigurationBundle()
    {
        var output = Path.Combine(Path.GetTempPath(), "cfg-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(92, ContentBuild.Run(ContentDir, output));

            // The bundle is an ordinary zip archive despite its extension.
            using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(output, "resass", "configAssets.assetbundle"));
            // Compares the order as well as the names.
            Assert.Equal(TableSchema.Tables.Select(t => t.Name + ".bytes"), zip.Entries.Select(e => e.FullName));
            var fromZip = zip.Entries.ToDictionary(e => e.FullName, e =>
            {
                using var s = e.Open();
                using var copy = new MemoryStream();
                s.CopyTo(copy);
                return copy.ToArray();
            });
            Assert.Equal(File.ReadAllBytes(Path.Combine(output, "tables", "Language.bytes")), fromZip["Language.bytes"]);
            Assert.True(ReadAll(fromZip).Success);
        }
        finally
        {
            // The archive is closed on leaving the try block, before its folder is deleted.
            Directory.Delete(output, recursive: true);
        }
    }

    /// <summary>
    /// Walks the registered tables, so a newly added one is covered without a change here.
    /// </summary>
    private static void AssertAllEmpty()
    {
        foreach (var (name, _) in CfgFiles.files)
        {
            Assert.True(Rows(name).Count == 0, name + " still holds rows");
        }
    }
}
