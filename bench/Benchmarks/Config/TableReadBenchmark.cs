using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using ContentBuilder;
using Engine;
using Game.Config;

namespace Benchmarks.Config;

/// <summary>Reads all 92 tables of a large generated data set through the readers, beside a bare BinaryReader loop over the same bytes.</summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
public class TableReadBenchmark
{
    private Dictionary<string, byte[]> files = [];
    private (byte[] Bytes, WireType[] Wires)[] plain = [];

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        var data = LargeTables.Data.Value;
        files = data.ToDictionary(t => t.Name + ".bytes", t => t.Bytes);
        plain = [.. data.Select(t => (t.Bytes, t.Wires))];
        CfgFiles.Init();
    }

    [Benchmark(Description = "92 readers (CfgFiles.ReadAll)")]
    public int ReadAll()
    {
        var result = CfgFiles.ReadAll(name => files[name]);
        return result.Success ? result.Rows : throw new InvalidOperationException(result.Message);
    }

    /// <summary>The same pass as the readers had it before repeated texts were shared.</summary>
    [Benchmark(Description = "92 readers, a text object per field")]
    public int ReadAllUnpooled()
    {
        TextPool.enabled = false;
        try
        {
            return ReadAll();
        }
        finally
        {
            TextPool.enabled = true;
        }
    }

    [Benchmark(Baseline = true, Description = "plain BinaryReader loop")]
    public long PlainLoop()
    {
        long sum = 0;
        foreach (var (bytes, wires) in plain)
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            var count = reader.ReadInt32();
            for (var r = 0; r < count; r++)
            {
                foreach (var wire in wires)
                {
                    sum += wire switch
                    {
                        WireType.U32 => reader.ReadUInt32(),
                        WireType.F32 => (long)reader.ReadSingle(),
                        _ => reader.ReadString().Length,
                    };
                }
            }
        }

        return sum;
    }

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new MegabytesPerSecond());
    }

    private sealed class MegabytesPerSecond : IColumn
    {
        public string Id => nameof(MegabytesPerSecond);

        public string ColumnName => "MB/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => $"Megabytes (10^6) of table files read per second; the data set is {LargeTables.TotalBytes / 1e6:0.0} MB in {LargeTables.TotalRows} rows";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            return stats == null ? "NA" : (LargeTables.TotalBytes / (stats.Mean / 1e9) / 1e6).ToString("0.0", CultureInfo.InvariantCulture);
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}

/// <summary>The generated data set: every table with the sample content's columns, thousands of rows for the big tables.</summary>
/// <remarks>
/// The readers check the links between tables once all are in (a buff id an accessory names must have a buff row, and
/// so on), so made-up values would stop the pass. Each table therefore repeats its sample rows, whose links hold: the
/// first copy unchanged, so every id another table names is there, and every later copy under a key of its own (its
/// first column moved past the sample's ids), so no key repeats. A table without sample rows gets made-up rows.
/// </remarks>
internal static class LargeTables
{
    private const uint CopyKeyBase = 1_000_000;

    public static readonly Lazy<List<(string Name, byte[] Bytes, WireType[] Wires)>> Data = new(Generate);

    public static long TotalBytes => Data.Value.Sum(t => (long)t.Bytes.Length);

    public static int TotalRows => Data.Value.Sum(t => BitConverter.ToInt32(t.Bytes, 0));

    private static List<(string, byte[], WireType[])> Generate()
    {
        var tables = new List<(string, byte[], WireType[])>();
        foreach (var source in ContentBuild.ReadTables(ContentDir()))
        {
            var wires = TableFile.Wires(source);
            var rowCount = source.Name == "Language" ? 20000 : wires.Length >= 9 ? 4000 : 500;
            var rows = new List<string[]>(rowCount);
            for (var r = 0; r < rowCount; r++)
            {
                rows.Add(source.Rows.Count > 0 ? Copy(source.Rows, wires, r) : MadeUp(wires, r));
            }

            var bytes = TableFile.Write(source with { Rows = rows, Lines = [.. Enumerable.Range(2, rowCount)] });
            tables.Add((source.Name, bytes, wires));
        }

        return tables;
    }

    /// <summary>Row <paramref name="r"/>: sample row r modulo the sample's size, keyed anew past the first copy.</summary>
    private static string[] Copy(IReadOnlyList<string[]> sample, WireType[] wires, int r)
    {
        var row = (string[])sample[r % sample.Count].Clone();
        if (r >= sample.Count)
        {
            row[0] = wires[0] == WireType.U32
                ? (CopyKeyBase + (uint)r).ToString(CultureInfo.InvariantCulture)
                : row[0] + "#" + r.ToString(CultureInfo.InvariantCulture);
        }

        return row;
    }

    private static string[] MadeUp(WireType[] wires, int r)
    {
        var texts = new[] { "", "Moss Slime", "苔藓史莱姆", "1_50|3001_1", "fx_rock_explode", "Clear {0} rooms with <color=#ffcc00>fire</color>", "2_3,3_1|2_2_50,6_1_50" };
        return [.. wires.Select((w, c) => w switch
        {
            WireType.U32 => ((uint)((r * 10) + (c % 10))).ToString(CultureInfo.InvariantCulture),
            WireType.F32 => (r / 100f).ToString(CultureInfo.InvariantCulture),
            _ => c == 0 ? "text" + r.ToString(CultureInfo.InvariantCulture) : texts[(r + c) % texts.Length],
        })];
    }

    private static string ContentDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx not found"), "content");
    }
}
