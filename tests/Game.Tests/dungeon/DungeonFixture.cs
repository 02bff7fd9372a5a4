using System.Text.Json.Nodes;
using ContentBuilder;
using Engine;
using Game.Dungeon;
using Game.Tests.Config;

namespace Game.Tests.Dungeon;

/// <summary>Map bundles for the dungeon tests: the sample one, or rooms written in the readable form beside the sample palette.</summary>
internal static class DungeonFixture
{
    private static readonly Lazy<byte[]> Sample = new(() =>
    {
        var writer = new BundleWriter();
        foreach (var (entry, json) in RoomSources.ReadAll(ConfigTestData.ContentDir))
        {
            writer.AddRoomTemplate(entry, json);
        }

        return writer.ToBytes();
    });

    public static Bundle SampleBundle() => Engine.Bundle.LoadFromBytes(Sample.Value, "mapconfig");

    public static JsonObject Palette() =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "mapconfig", "tiles.json")))!;

    /// <summary>A bundle of rooms given as (name, source JSON) in the readable form.</summary>
    public static Bundle Bundle(params (string Name, string Source)[] rooms)
    {
        var palette = Palette();
        var writer = new BundleWriter();
        foreach (var (name, source) in rooms)
        {
            writer.AddRoomTemplate(name + MapTemplates.EntrySuffix, RoomSources.Expand(palette, (JsonObject)JsonNode.Parse(source)!).ToJsonString());
        }

        return Engine.Bundle.LoadFromBytes(writer.ToBytes(), "fixture");
    }

    /// <summary>A room source of one Floor1 grid (rows top first; '#' wall, '.' floor, 'w' water, 'd' deep water, 'h' hole).</summary>
    public static string Room(string rows, bool mirror = true, string extra = "") =>
        "{\"mirror\":" + (mirror ? "true" : "false") + ",\"layers\":[{\"layer\":\"Floor1\",\"legend\":{\"#\":\"wall\",\".\":\"floor\",\"w\":\"water\",\"d\":\"deep_water\",\"h\":\"hole\",\"r\":\"rock\"},\"rows\":["
        + string.Join(",", rows.Split('|').Select(r => "\"" + r + "\"")) + "]}]" + extra + "}";
}
