/*
 * Times the reading and writing of a resource version list, and the parsing of a JSON version file
 * with the choice of an entry from it. Setup generates both texts in memory, so no disk or network
 * access is measured.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Sim;

namespace Benchmarks.Core;

/// <summary>Cost of the start-up's text formats: a resource version list of 2000 files read and written, and a
/// version file of 50 entries read and chosen from.</summary>
[MemoryDiagnoser]
public class VersionListBenchmarks
{
    private const int Files = 2000;

    private readonly OrderedMap<string, string> table = new(StringComparer.Ordinal);
    private byte[] list = [];
    private string versionFile = "";

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("VersionNumber|500\r\n");
        for (var i = 0; i < Files; i++)
        {
            // Each line is a path, a bar and eight hex digits: file 1 gets 7919, written 00001eef,
            // and file 13 gets 102947 % 100000 = 2947, written 00000b83.
            text.Append(CultureInfo.InvariantCulture, $"resass/fx/prefabs/effect_{i}.assetbundle|{i * 7919 % 100000:x8}\r\n");
        }

        list = Encoding.ASCII.GetBytes(text.ToString());
        // WriteList needs a filled table, so the list is parsed once here.
        VersionManager.ParseVersionFile(list, table);
        var entries = new JsonArray();
        for (uint v = 0; v < 50; v++)
        {
            var entry = new JsonObject();
            foreach (var key in Game.Core.Version.Keys)
            {
                entry[key] = "https://example.test/" + key;
            }

            // These keys get the number 1, which replaces the text where the loop above has
            // already set the same key.
            foreach (var key in new[] { "version_type", "latest_version", "res_version", "open_ads", "open_cdkey", "open_share", "open_charge", "open_limit", "notice_type" })
            {
                entry[key] = 1;
            }

            // Versions run from 451 to 500, one per entry.
            entry["version"] = 451 + v;
            entries.Add(entry);
        }

        versionFile = entries.ToJsonString();
    }

    [Benchmark]
    public int ParseList()
    {
        // A new map per call keeps the table that WriteList reads untouched and makes each parse
        // start from empty.
        var parsed = new OrderedMap<string, string>(StringComparer.Ordinal);
        VersionManager.ParseVersionFile(list, parsed);
        return parsed.Count;
    }

    [Benchmark]
    public int WriteList() => VersionManager.WriteList(table).Length;

    [Benchmark]
    public uint ParseVersionFile() => Game.Core.Version.Choose(Game.Core.Version.ParseFile(versionFile)).resVersion;
}
