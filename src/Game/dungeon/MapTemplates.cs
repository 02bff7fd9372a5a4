using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Dungeon;

/// <summary>Takes room templates from the map bundle by name and reads them into <see cref="MapSceneAsset"/>s.</summary>
/// <remarks>
/// A template name comes from a table row or from the developer panel, so it is only ever looked up in the bundle's own
/// index: a name with a path separator or ".." is refused, never resolved. Tiles are shared: a tile name read once is
/// the same <see cref="MapResourceItem"/> in every later template. Main thread only.
/// </remarks>
public static class MapTemplates
{
    /// <summary>The entry suffix of a template in the map bundle.</summary>
    public const string EntrySuffix = ".room.json";

    /// <summary>The entry of the rooms' shared 1024 x 1024 tile atlas in the map bundle.</summary>
    public const string AtlasEntry = "TileAtlas.png";

    /// <summary>The tile atlas of the map bundle the templates came from, once one was loaded (drawing only).</summary>
    public static Texture? atlas;

    private static readonly Dictionary<string, MapSceneAsset> loaded = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, MapResourceItem> tiles = new(StringComparer.Ordinal);

    /// <summary>The stored template of that name (a row's <c>ResName</c>, with or without ".asset").</summary>
    /// <exception cref="ArgumentException">The name is empty or holds a path separator or "..".</exception>
    /// <exception cref="InvalidDataException">The bundle has no such template, or the template is malformed.</exception>
    public static MapSceneAsset Load(Bundle bundle, string resName)
    {
        var name = CheckName(resName);
        atlas ??= bundle.LoadAsset<Texture>(AtlasEntry);
        if (loaded.TryGetValue(name, out var asset))
        {
            return asset;
        }

        var entry = bundle.AssetNames.FirstOrDefault(n => n.Equals(name + EntrySuffix, StringComparison.OrdinalIgnoreCase))
            ?? throw new InvalidDataException($"Room template \"{resName}\" is not in the map bundle {bundle.Name}.");
        var template = bundle.LoadAsset<RoomTemplate>(entry)
            ?? throw new InvalidDataException($"Room template \"{resName}\": {entry} is not a room template.");
        asset = Parse(template.Data, name);
        loaded[name] = asset;
        return asset;
    }

    /// <summary>The bare template name, after refusing names that could reach outside the bundle's index.</summary>
    /// <exception cref="ArgumentException">The name is empty or holds a path separator or "..".</exception>
    public static string CheckName(string resName)
    {
        var name = resName.EndsWith(".asset", StringComparison.OrdinalIgnoreCase) ? resName[..^".asset".Length] : resName;
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal)
            || name.Any(char.IsControl) || name.Contains(':'))
        {
            throw new ArgumentException($"Room template name \"{resName}\" is refused: a template is named by a plain name, without path separators or \"..\".", nameof(resName));
        }

        return name;
    }

    /// <summary>Reads a template from its bundle form.</summary>
    /// <exception cref="InvalidDataException">A field is missing or malformed; the message names the template and field.</exception>
    public static MapSceneAsset Parse(JsonNode? data, string name)
    {
        try
        {
            var root = data as JsonObject ?? throw new FormatException("not a JSON object");
            var palette = ReadTiles(root["tiles"] as JsonArray ?? throw new FormatException("no \"tiles\" list"));
            var asset = new MapSceneAsset
            {
                mirror = root["mirror"]?.GetValue<bool>() ?? true,
                showHide = root["showHide"]?.GetValue<bool>() ?? true,
                mapSizeX = Int(root, "mapSizeX"),
                mapSizeY = Int(root, "mapSizeY"),
            };
            var layers = root["layers"] as JsonArray ?? throw new FormatException("no \"layers\" list");
            var layerItems = root["layerItems"] as JsonArray ?? throw new FormatException("no \"layerItems\" list");
            if (layers.Count != layerItems.Count)
            {
                throw new FormatException("\"layers\" and \"layerItems\" differ in length");
            }

            for (var i = 0; i < layers.Count; i++)
            {
                asset.layers.Add((MapEditorSortLayer)layers[i]!.GetValue<int>());
                var layer = layerItems[i] as JsonObject ?? throw new FormatException($"layer {i} is not an object");
                var item = new MapLayerItem
                {
                    posList = [.. (layer["posList"] as JsonArray ?? [])!.Select(k => k!.GetValue<int>())],
                    items = [.. (layer["items"] as JsonArray ?? [])!.Select(t => palette[t!.GetValue<int>()])],
                };
                if (item.posList.Count != item.items.Count)
                {
                    throw new FormatException($"layer {i}: \"posList\" and \"items\" differ in length");
                }

                asset.layerItems.Add(item);
            }

            asset.walkableList = Cells(root, "walkableList");
            asset.forbidDoorPos = Cells(root, "forbidDoorPos");
            asset.birthPos = Cells(root, "birthPos");
            asset.transPos = Cells(root, "transPos");
            asset.monsterPos = Cells(root, "monsterPos");
            asset.appointMonsters = Appoints(root, "appointMonsters");
            asset.appointGifts = Appoints(root, "appointGifts");
            return asset;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentOutOfRangeException or KeyNotFoundException or System.Text.Json.JsonException)
        {
            throw new InvalidDataException($"Room template \"{name}\": {e.Message}", e);
        }
    }

    private static List<MapResourceItem> ReadTiles(JsonArray list)
    {
        var read = new List<(MapResourceItem Tile, JsonObject Source)>();
        foreach (var node in list)
        {
            var source = node as JsonObject ?? throw new FormatException("a tile is not an object");
            var name = source["name"]?.GetValue<string>() ?? throw new FormatException("a tile without \"name\"");
            if (tiles.TryGetValue(name, out var known))
            {
                read.Add((known, source));
                continue;
            }

            var tile = new MapResourceItem
            {
                name = name,
                isPrefab = source["isPrefab"]?.GetValue<bool>() ?? true,
                isNine = source["isNine"]?.GetValue<bool>() ?? false,
                isPath = source["isPath"]?.GetValue<bool>() ?? true,
                sceneItemValue = source["sceneItemValue"]?.GetValue<int>() ?? 0,
                itemType = (MapEditorItemType)(source["itemType"]?.GetValue<int>() ?? 0),
                sortLayer = (SortLayer)(source["sortLayer"]?.GetValue<int>() ?? 0),
                layer = (MapEditorSortLayer)(source["layer"]?.GetValue<int>() ?? 0),
                worldResource = (MapWorldResource)(source["worldResource"]?.GetValue<int>() ?? 0),
            };
            if (source["sprites"] is JsonObject sprites)
            {
                foreach (var (list_, entries) in sprites)
                {
                    tile.Sprites(list_).AddRange((entries as JsonArray ?? []).Select(Sprite));
                }
            }

            tiles[name] = tile;
            read.Add((tile, source));
        }

        // Replacement tiles name other tiles of the palette, so they are linked once all are read.
        foreach (var (tile, source) in read)
        {
            tile.replaceItem ??= Ref(source, "replaceItem");
            tile.replaceEdgeUp ??= Ref(source, "replaceEdgeUp");
            tile.replaceEdgeLeft ??= Ref(source, "replaceEdgeLeft");
            tile.replaceEdgeRight ??= Ref(source, "replaceEdgeRight");
            tile.replaceEdgeSingleUp ??= Ref(source, "replaceEdgeSingleUp");
            tile.replaceEdgeLeftUp ??= Ref(source, "replaceEdgeLeftUp");
            tile.replaceEdgeRightUp ??= Ref(source, "replaceEdgeRightUp");
            tile.replaceEdgeVer ??= Ref(source, "replaceEdgeVer");
        }

        return [.. read.Select(r => r.Tile)];
    }

    private static MapResourceItem? Ref(JsonObject source, string field)
    {
        var name = source[field]?.GetValue<string>();
        return name == null ? null
            : tiles.TryGetValue(name, out var tile) ? tile
            : throw new FormatException($"tile \"{source["name"]}\": {field} names the unknown tile \"{name}\"");
    }

    private static MapSprite Sprite(JsonNode? node)
    {
        var o = node as JsonObject ?? throw new FormatException("a sprite is not an object");
        var rect = o["rect"] as JsonArray ?? throw new FormatException("a sprite without \"rect\"");
        return new MapSprite
        {
            sRate = o["sRate"]?.GetValue<int>() ?? 10000,
            offsetX = o["offsetX"]?.GetValue<float>() ?? 0,
            offsetY = o["offsetY"]?.GetValue<float>() ?? 0,
            sprite = new System.Drawing.RectangleF(rect[0]!.GetValue<float>(), rect[1]!.GetValue<float>(), rect[2]!.GetValue<float>(), rect[3]!.GetValue<float>()),
        };
    }

    private static int Int(JsonObject o, string field) =>
        o[field]?.GetValue<int>() ?? throw new FormatException($"no \"{field}\"");

    private static List<FixVector2> Cells(JsonObject o, string field) =>
        [.. (o[field] as JsonArray ?? []).Select(c => Cell(c, field))];

    private static FixVector2 Cell(JsonNode? node, string field)
    {
        var pair = node as JsonArray;
        return pair is { Count: 2 }
            ? new FixVector2(pair[0]!.GetValue<int>(), pair[1]!.GetValue<int>())
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{field}\": a cell is not a pair of whole numbers"));
    }

    private static List<AppointItem> Appoints(JsonObject o, string field) =>
        [.. (o[field] as JsonArray ?? []).Select(a => new AppointItem(a?["id"]?.GetValue<int>() ?? 0, Cell(a?["pos"], field)))];

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        loaded.Clear();
        tiles.Clear();
        atlas = null;
    }
}
