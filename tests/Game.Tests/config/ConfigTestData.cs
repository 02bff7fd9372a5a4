using System.Reflection;
using ContentBuilder;
using Game.Config;

namespace Game.Tests.Config;

/// <summary>Shared fixtures of the table tests: the sample content, table files and reflection over readers.</summary>
internal static class ConfigTestData
{
    private static readonly Lazy<IReadOnlyList<KeyValuePair<string, byte[]>>> Sample =
        new(() => ContentBuild.BuildTables(ContentDir));

    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ContentDir => Path.Combine(RepoRoot, "content");

    /// <summary>The sample content's table files by file name ("Item.bytes").</summary>
    public static Dictionary<string, byte[]> SampleFiles() => Sample.Value.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>Every table as an empty file, for passes that only care about one table.</summary>
    public static Dictionary<string, byte[]> EmptyFiles() => TableSchema.Tables.ToDictionary(t => t.Name + ".bytes", _ => new byte[4]);

    public static TablePassResult ReadAll(Dictionary<string, byte[]> files) =>
        CfgFiles.ReadAll(name => files.TryGetValue(name, out var bytes) ? bytes : null);

    /// <summary>Reads one table file straight through its reader.</summary>
    public static void ReadTable(BaseCFG reader, byte[] bytes)
    {
        using var binary = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length, false, true));
        reader.Read(binary);
    }

    public static Type ReaderType(string table) => typeof(BaseCFG).Assembly.GetType("Game.Config." + table + "CFG", throwOnError: true)!;

    public static Type RecordType(string table) => typeof(BaseCFG).Assembly.GetType("Game.Config." + table + "Vo", throwOnError: true)!;

    // The readers' rows and instance live in their generic base.
    private const BindingFlags Statics = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    public static BaseCFG Reader(string table) => (BaseCFG)ReaderType(table).GetProperty("Instance", Statics)!.GetValue(null)!;

    /// <summary>The reader's static rows field.</summary>
    public static FieldInfo Items(string table) => ReaderType(table).GetField("items", Statics)!;

    /// <summary>The reader's rows in enumeration order, with their keys (null for list tables).</summary>
    public static List<(string? Key, object Row)> Rows(string table)
    {
        var items = Items(table).GetValue(null)!;
        var rows = new List<(string?, object)>();
        foreach (var entry in (System.Collections.IEnumerable)items)
        {
            var type = entry.GetType();
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            {
                rows.Add(((string)type.GetProperty("Key")!.GetValue(entry)!, type.GetProperty("Value")!.GetValue(entry)!));
            }
            else
            {
                rows.Add((null, entry));
            }
        }

        return rows;
    }

    /// <summary>The record's public fields in declaration order.</summary>
    public static FieldInfo[] Fields(Type record) =>
        [.. record.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken)];

    /// <summary>A draw that hands out the given values in turn and checks each against the bounds asked.</summary>
    public static RangeDraw Draws(params int[] values)
    {
        var queue = new Queue<int>(values);
        return (min, max) =>
        {
            Assert.True(min < max, $"draw with bounds {min}, {max}");
            Assert.True(queue.Count > 0, $"unexpected draw in [{min}, {max})");
            var v = queue.Dequeue();
            Assert.InRange(v, min, max - 1);
            return v;
        };
    }

    /// <summary>A draw that records its bounds and answers the lower one.</summary>
    public static RangeDraw Lowest(List<(int Min, int Max)> calls) => (min, max) =>
    {
        calls.Add((min, max));
        return min;
    };
}
