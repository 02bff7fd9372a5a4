using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.Dungeon;

namespace ContentBuilder;

/// <summary>Expands the readable room templates of content/mapconfig into the form the map bundle holds.</summary>
/// <remarks>
/// Sources: "tiles.json" holds the shared palette (tile name to its fields, sprite lists written out or as one atlas
/// cell for a 47-way tile); each "rooms/*.json" holds the names it serves, a character grid per layer (top row first)
/// with a legend naming palette tiles, an optional grid of cell marks, the cell lists and the appointed monsters and
/// gifts, and optionally "tiles" of its own beside the palette's. The expansion lists each layer's cells bottom row
/// first, left to right, and derives <c>walkableList</c> as the template editor does: a cell is walkable when every
/// layer's tile there is a path tile.
/// </remarks>
public static class RoomSources
{
    /// <summary>The map bundle's path under the output directory.</summary>
    public const string MapBundle = "resass/mapconfigAssets.assetbundle";

    /// <summary>The 47 neighbour-chosen sprite lists, in the order a 47-way tile's atlas cells run.</summary>
    public static readonly string[] NineLists =
    [
        "out_1", "out_2", "out_3", "out_4", "in_1", "in_2", "in_3", "in_4", "corner1_1", "corner1_2", "corner1_3", "corner1_4",
        "angle1_1", "angle1_2", "up", "left", "right", "down", "center", "single", "singleUp", "singleDown", "singleLeft",
        "singleRight", "pass1_1", "pass1_2", "pass2_1", "pass2_2", "pass2_3", "pass2_4", "pass3_1", "pass3_2", "pass3_3",
        "pass3_4", "pass4_1", "pass4_2", "pass4_3", "pass4_4", "pass4_5", "pass4_6", "pass4_7", "pass4_8", "pass5_1",
        "pass5_2", "pass5_3", "pass5_4", "passAll",
    ];

    /// <summary>The side of one atlas cell of a neighbour-chosen tile, in pixels.</summary>
    public const int TilePixels = 20;

    private static readonly string[] CellLists = ["walkableList", "forbidDoorPos", "birthPos", "transPos", "monsterPos"];

    /// <summary>The fields by which a wall names its face and edge tiles.</summary>
    public static readonly string[] Replacements =
        ["replaceItem", "replaceEdgeUp", "replaceEdgeLeft", "replaceEdgeRight", "replaceEdgeSingleUp", "replaceEdgeLeftUp", "replaceEdgeRightUp", "replaceEdgeVer"];

    /// <summary>Every template of &lt;content&gt;/mapconfig as (entry name, JSON), one per name a source serves, in name order.</summary>
    public static IReadOnlyList<(string Entry, string Json)> ReadAll(string contentDir)
    {
        var dir = Path.Combine(contentDir, "mapconfig");
        var paletteFile = Path.Combine(dir, "tiles.json");
        if (!File.Exists(paletteFile))
        {
            return [];
        }

        var palette = ReadJson(paletteFile);
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir, "rooms"), "*.json").Order(StringComparer.Ordinal))
        {
            var source = ReadJson(file);
            string json;
            try
            {
                json = Expand(palette, source).ToJsonString();
            }
            catch (FormatException e)
            {
                throw new ContentException(file, 0, 0, e.Message);
            }

            foreach (var name in source["names"] as JsonArray ?? throw new ContentException(file, 0, 0, "no \"names\" list"))
            {
                var entry = MapTemplates.CheckName(name!.GetValue<string>()) + MapTemplates.EntrySuffix;
                if (!result.TryAdd(entry, json))
                {
                    throw new ContentException(file, 0, 0, $"the name \"{name}\" is served by another room too");
                }
            }
        }

        return [.. result.Select(r => (r.Key, r.Value))];
    }

    /// <summary>Writes the map bundle; returns the number of templates in it.</summary>
    public static int Build(string contentDir, string outputDir)
    {
        var writer = new BundleWriter();
        var all = ReadAll(contentDir);
        var paletteFile = Path.Combine(contentDir, "mapconfig", "tiles.json");
        if (File.Exists(paletteFile))
        {
            try
            {
                writer.AddTexture(MapTemplates.AtlasEntry, TileAtlas.Paint(ReadJson(paletteFile)));
            }
            catch (FormatException e)
            {
                throw new ContentException(paletteFile, 0, 0, e.Message);
            }
        }

        foreach (var (entry, json) in all)
        {
            writer.AddRoomTemplate(entry, json);
        }

        var path = Path.Combine(outputDir, MapBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer.Save(path);
        return all.Count;
    }

    /// <summary>One template in its bundle form, from a palette ("tiles": name to fields) and a room source.</summary>
    /// <exception cref="FormatException">The source is malformed; the message says where.</exception>
    public static JsonObject Expand(JsonObject palette, JsonObject room)
    {
        var tiles = palette["tiles"] as JsonObject ?? throw new FormatException("the palette has no \"tiles\" object");
        if (room["tiles"] is JsonObject local)
        {
            tiles = WithLocalTiles(tiles, local);
        }

        var layers = room["layers"] as JsonArray ?? throw new FormatException("no \"layers\" list");
        var used = new List<string>();
        var layerValues = new JsonArray();
        var layerItems = new JsonArray();
        var grids = new List<(string?[,] Cells, int W, int H)>();
        int? width = null, height = null;
        foreach (var node in layers)
        {
            var layer = node as JsonObject ?? throw new FormatException("a layer is not an object");
            var layerName = layer["layer"]?.GetValue<string>() ?? "Floor1";
            var value = Enum.TryParse<MapEditorSortLayer>(layerName, out var v) ? v : throw new FormatException($"unknown layer \"{layerName}\"");
            var (cells, w, h) = Grid(layer, layerName, name => tiles.ContainsKey(name));
            width ??= w;
            height ??= h;
            if (w != width || h != height)
            {
                throw new FormatException($"layer {layerName} is {w} x {h}, the first layer {width} x {height}");
            }

            var posList = new JsonArray();
            var items = new JsonArray();
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    if (cells[x, y] is { } tile)
                    {
                        posList.Add((x * 1000) + y);
                        items.Add(Use(tile));
                    }
                }
            }

            layerValues.Add((int)value);
            layerItems.Add(new JsonObject { ["posList"] = posList, ["items"] = items });
            grids.Add((cells, w, h));
        }

        if (grids.Count == 0)
        {
            throw new FormatException("a room needs its Floor1 layer");
        }

        var lists = CellLists.ToDictionary(l => l, l => Copy(room[l]) as JsonArray ?? []);
        var walkable = lists["walkableList"];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var any = false;
                var all = true;
                foreach (var (cells, _, _) in grids)
                {
                    if (cells[x, y] is { } tile)
                    {
                        any = true;
                        all &= tiles[tile]!["isPath"]?.GetValue<bool>() ?? true;
                    }
                }

                if (any && all)
                {
                    walkable.Add(new JsonArray(x, y));
                }
            }
        }

        if (room["marks"] is JsonObject marks)
        {
            var (cells, w, h) = Grid(marks, "marks", list => CellLists.Contains(list));
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    if (cells[x, y] is { } list)
                    {
                        lists[list].Add(new JsonArray(x, y));
                    }
                }
            }

        }

        // Replacement tiles travel with the tiles that name them.
        for (var i = 0; i < used.Count; i++)
        {
            foreach (var field in Replacements)
            {
                if (tiles[used[i]]![field]?.GetValue<string>() is { } other)
                {
                    if (!tiles.ContainsKey(other))
                    {
                        throw new FormatException($"tile \"{used[i]}\": {field} names the unknown tile \"{other}\"");
                    }

                    Use(other);
                }
            }
        }

        var result = new JsonObject
        {
            ["mirror"] = room["mirror"]?.GetValue<bool>() ?? true,
            ["showHide"] = room["showHide"]?.GetValue<bool>() ?? true,
            ["mapSizeX"] = width,
            ["mapSizeY"] = height,
            ["tiles"] = new JsonArray([.. used.Select(n => (JsonNode?)Tile(n, tiles[n] as JsonObject ?? throw new FormatException($"tile \"{n}\" is not an object")))]),
            ["layers"] = layerValues,
            ["layerItems"] = layerItems,
        };
        foreach (var l in CellLists)
        {
            result[l] = lists[l];
        }

        result["appointMonsters"] = Copy(room["appointMonsters"]) ?? new JsonArray();
        result["appointGifts"] = Copy(room["appointGifts"]) ?? new JsonArray();
        return result;

        int Use(string tile)
        {
            var i = used.IndexOf(tile);
            if (i < 0)
            {
                used.Add(tile);
                i = used.Count - 1;
            }

            return i;
        }
    }

    /// <summary>The palette with a room's own tiles added (a room's traps carry their parameter rows in their tiles); a
    /// local tile may not take a palette tile's name.</summary>
    private static JsonObject WithLocalTiles(JsonObject palette, JsonObject local)
    {
        var merged = (JsonObject)palette.DeepClone();
        foreach (var (name, tile) in local)
        {
            if (merged.ContainsKey(name))
            {
                throw new FormatException($"the room's tile \"{name}\" takes the name of a palette tile");
            }

            merged[name] = tile?.DeepClone();
        }

        return merged;
    }

    /// <summary>A grid of names from rows (top row first) and a legend of single characters; a blank is no entry.</summary>
    private static (string?[,] Cells, int W, int H) Grid(JsonObject layer, string what, Func<string, bool> known)
    {
        var legend = layer["legend"] as JsonObject ?? throw new FormatException($"{what}: no legend");
        var rows = (layer["rows"] as JsonArray ?? throw new FormatException($"{what}: no rows")).Select(r => r!.GetValue<string>()).ToList();
        var h = rows.Count;
        var w = h == 0 ? 0 : rows[0].Length;
        if (h == 0 || w == 0 || rows.Any(r => r.Length != w))
        {
            throw new FormatException($"{what}: the rows must be of one length, at least one cell");
        }

        var cells = new string?[w, h];
        for (var r = 0; r < h; r++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = rows[r][x];
                if (c == ' ')
                {
                    continue;
                }

                var name = legend[c.ToString()]?.GetValue<string>() ?? throw new FormatException($"{what}: row {r + 1} uses '{c}', which the legend does not name");
                cells[x, h - 1 - r] = known(name) ? name : throw new FormatException($"{what}: the legend's '{c}' names the unknown \"{name}\"");
            }
        }

        return (cells, w, h);
    }

    private static JsonObject Tile(string name, JsonObject source)
    {
        var tile = new JsonObject { ["name"] = name };
        foreach (var (key, value) in source)
        {
            switch (key)
            {
                case "itemType":
                    tile[key] = value is JsonValue v && v.TryGetValue<string>(out var type)
                        ? (int)(Enum.TryParse<MapEditorItemType>(type, out var t) ? t : throw new FormatException($"tile \"{name}\": unknown itemType \"{type}\""))
                        : value!.GetValue<int>();
                    break;
                case "sortLayer":
                    tile[key] = value is JsonValue s && s.TryGetValue<string>(out var layer)
                        ? (int)(Enum.TryParse<SortLayer>(layer, out var l) ? l : throw new FormatException($"tile \"{name}\": unknown sortLayer \"{layer}\""))
                        : value!.GetValue<int>();
                    break;
                case "nine":
                    tile["isNine"] = true;
                    tile["sprites"] = Nine(name, value as JsonArray);
                    break;
                case "atlas":
                    tile["sprites"] = new JsonObject { ["normalList"] = new JsonArray(new JsonObject { ["rect"] = Copy(value) }) };
                    break;
                default:
                    tile[key] = Copy(value);
                    break;
            }
        }

        return tile;
    }

    /// <summary>The 47 lists of a neighbour-chosen tile, one 20-pixel atlas cell each, from the first cell on.</summary>
    private static JsonObject Nine(string name, JsonArray? at)
    {
        var lists = new JsonObject();
        foreach (var (list, x, y) in NineCells(name, at))
        {
            lists[list] = new JsonArray(new JsonObject { ["rect"] = new JsonArray(x, y, TilePixels, TilePixels) });
        }

        return lists;
    }

    /// <summary>The atlas cell of each of the 47 lists of a neighbour-chosen tile whose first cell is at [x, y]: cells
    /// run left to right and go on one row up at the atlas's right edge.</summary>
    /// <exception cref="FormatException">The first cell is not a pair of numbers.</exception>
    public static IEnumerable<(string List, int X, int Y)> NineCells(string name, JsonArray? at)
    {
        if (at is not { Count: 2 })
        {
            throw new FormatException($"tile \"{name}\": \"nine\" is the atlas pixel of its first cell, [x, y]");
        }

        var (x, y) = (at[0]!.GetValue<int>(), at[1]!.GetValue<int>());
        var cells = new List<(string, int, int)>();
        foreach (var list in NineLists)
        {
            if (x + TilePixels > TileAtlas.Size)
            {
                (x, y) = (0, y + TilePixels);
            }

            cells.Add((list, x, y));
            x += TilePixels;
        }

        return cells;
    }

    private static JsonNode? Copy(JsonNode? node) => node?.DeepClone();

    private static JsonObject ReadJson(string file)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new ContentException(file, 0, 0, "is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new ContentException(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Message);
        }
    }
}
