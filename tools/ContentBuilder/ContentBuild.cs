using System.IO.Compression;

namespace ContentBuilder;

/// <summary>Builds the client's content from the readable sources: the table files and the configuration bundle.</summary>
public static class ContentBuild
{
    /// <summary>The configuration bundle's path under the output directory.</summary>
    public const string ConfigBundle = "resass/configAssets.assetbundle";

    // Fixed entry times keep the bundle byte-identical from one build to the next.
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Reads the 92 table sources of &lt;content&gt;/tables, in the client's load order.</summary>
    public static IReadOnlyList<TableSource> ReadTables(string contentDir)
    {
        var dir = Path.Combine(contentDir, "tables");
        if (!Directory.Exists(dir))
        {
            throw new ContentException(dir, 0, 0, "the table directory does not exist");
        }

        foreach (var file in Directory.EnumerateFiles(dir, "*.tsv"))
        {
            if (!TableColumns.TryGet(Path.GetFileNameWithoutExtension(file), out _))
            {
                throw new ContentException(file, 0, 0, "is not a configuration table");
            }
        }

        var tables = new List<TableSource>();
        foreach (var (name, _) in TableColumns.All)
        {
            var file = Path.Combine(dir, name + ".tsv");
            if (!File.Exists(file))
            {
                throw new ContentException(file, 0, 0, "is missing (every table needs its source)");
            }

            tables.Add(Tsv.ReadFile(file));
        }

        return tables;
    }

    /// <summary>Every table's file name ("&lt;Table&gt;.bytes") and bytes, in load order.</summary>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> BuildTables(string contentDir) => Write(ReadTables(contentDir));

    /// <summary>Every table's file name and bytes, checked as the client will read them (see <see cref="TableChecks"/>).</summary>
    /// <remarks>The check runs the client's table pass, which fills the client's tables in this process.</remarks>
    public static IReadOnlyList<KeyValuePair<string, byte[]>> BuildCheckedTables(string contentDir)
    {
        var sources = ReadTables(contentDir);
        var tables = Write(sources);
        TableChecks.Check(sources, tables);
        return tables;
    }

    private static IReadOnlyList<KeyValuePair<string, byte[]>> Write(IReadOnlyList<TableSource> sources) =>
        [.. sources.Select(t => new KeyValuePair<string, byte[]>(t.Name + ".bytes", TableFile.Write(t)))];

    /// <summary>Writes a bundle: a zip archive whose entry names are the asset names.</summary>
    public static void WriteBundle(string path, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach (var (name, bytes) in assets)
        {
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            entry.LastWriteTime = EntryTime;
            using var stream = entry.Open();
            stream.Write(bytes);
        }
    }

    /// <summary>The folder of the actor-body bundles under the output directory, one bundle per body.</summary>
    public const string AvatarDir = "resass/prefabs/avatar";

    /// <summary>The folder of the effect bundles under the output directory, one bundle per effect.</summary>
    public const string EffectDir = "resass/fx/prefabs";

    /// <summary>Writes one bundle per body layout of &lt;content&gt;/avatar: "&lt;name&gt;.assetbundle" (lower case, as
    /// the loader asks) holding "&lt;name&gt;.layout.json" and the pictures it names.</summary>
    /// <returns>The number of bodies written.</returns>
    public static int BuildAvatars(string contentDir, string outputDir) => WorldArt.BuildAvatars(contentDir, outputDir);

    /// <summary>Writes one bundle per effect layout of &lt;content&gt;/fx, named as the bodies are, with the pictures it names.</summary>
    /// <returns>The number of effects written.</returns>
    public static int BuildEffects(string contentDir, string outputDir) => WorldArt.BuildEffects(contentDir, outputDir);

    /// <summary>Builds everything: &lt;output&gt;/tables/&lt;Table&gt;.bytes, the configuration bundle, the body and effect bundles, the room-template bundle, the map-item, drop-item and interface bundles and the interface pictures.</summary>
    /// <returns>The number of tables written.</returns>
    public static int Run(string contentDir, string outputDir)
    {
        var tables = BuildCheckedTables(contentDir);
        var tableDir = Path.Combine(outputDir, "tables");
        Directory.CreateDirectory(tableDir);
        foreach (var (name, bytes) in tables)
        {
            File.WriteAllBytes(Path.Combine(tableDir, name), bytes);
        }

        WriteBundle(Path.Combine(outputDir, ConfigBundle), tables);
        BuildAvatars(contentDir, outputDir);
        BuildEffects(contentDir, outputDir);
        RoomSources.Build(contentDir, outputDir);
        InterfaceArt.Build(contentDir, outputDir);
        WorldArt.BuildMapItems(contentDir, outputDir);
        WorldArt.BuildItems(contentDir, outputDir);
        WorldArt.BuildInterface(contentDir, outputDir);
        return tables.Count;
    }
}
