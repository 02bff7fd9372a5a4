using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ContentBuilder;

/// <summary>Packs the world's layouts with the placeholder pictures they name: one bundle per actor body and per effect,
/// the map-item bundle (doors, locks, altars, the merchant's wares), the drop-item bundle and the interface bundle
/// (whose town scenes carry the looks of the town characters and portals).</summary>
/// <remarks>
/// Each folder's "art.json" describes its pictures, one per sprite name: { "shape", "size": [w, h], "color",
/// "glow" (second colour, optional), "pivot": [x, y] }. A layout names its pictures with the sprite renderer's "sprite"
/// property; a bundle holds each layout, the pictures its layouts name (one PNG each, 100 pixels per unit, the pivot in
/// the bundle's metadata) and nothing else. A layout naming a picture that art.json does not describe is an error.
/// </remarks>
public static class WorldArt
{
    /// <summary>The map-item bundle under the output directory: every layout of &lt;content&gt;/map.</summary>
    public const string MapBundle = "resass/map.assetbundle";

    /// <summary>The drop-item bundle under the output directory: every layout of &lt;content&gt;/item.</summary>
    public const string ItemBundle = "resass/item.assetbundle";

    /// <summary>The interface bundle under the output directory: every layout of &lt;content&gt;/gui, the windows and the
    /// town scenes.</summary>
    public const string GuiBundle = "resass/gui.assetbundle";

    public const string ArtFile = "art.json";

    // Tiles are 20 pixels to the 0.2-unit cell: the bodies and map pieces are drawn to the same scale.
    private const float PixelsPerUnit = 100f;

    /// <summary>Writes one bundle per body layout of &lt;content&gt;/avatar: "&lt;name&gt;.assetbundle" (lower case, as
    /// the loader asks) holding "&lt;name&gt;.layout.json" and its pictures. The bodies of a subfolder (each with its own
    /// art.json) go into the subfolder of that name, for the bodies the code asks for by a path ("Boss/&lt;name&gt;").</summary>
    /// <returns>The number of bodies written.</returns>
    public static int BuildAvatars(string contentDir, string outputDir)
    {
        var (dir, bundleDir) = (Path.Combine(contentDir, "avatar"), Path.Combine(outputDir, ContentBuild.AvatarDir));
        var count = BuildLayoutBundles(dir, bundleDir);
        foreach (var sub in Directory.Exists(dir) ? Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal) : Enumerable.Empty<string>())
        {
            count += BuildLayoutBundles(sub, Path.Combine(bundleDir, Path.GetFileName(sub).ToLowerInvariant()));
        }

        return count;
    }

    /// <summary>Writes one bundle per effect layout of &lt;content&gt;/fx, named as the bodies are.</summary>
    /// <returns>The number of effects written.</returns>
    public static int BuildEffects(string contentDir, string outputDir) =>
        BuildLayoutBundles(Path.Combine(contentDir, "fx"), Path.Combine(outputDir, ContentBuild.EffectDir));

    // One bundle per "<name>.layout.json" of the folder: "<name>.assetbundle" in lower case, holding the layout and
    // the pictures it names.
    private static int BuildLayoutBundles(string dir, string bundleDir)
    {
        var count = 0;
        foreach (var (file, art) in Layouts(dir))
        {
            var name = Path.GetFileName(file)[..^".layout.json".Length];
            Pack([file], art).Save(Path.Combine(bundleDir, name.ToLowerInvariant() + ".assetbundle"));
            count++;
        }

        return count;
    }

    /// <summary>Writes the map-item bundle; none when the folder is missing.</summary>
    /// <returns>The number of map items written.</returns>
    public static int BuildMapItems(string contentDir, string outputDir) => BuildOne(Path.Combine(contentDir, "map"), Path.Combine(outputDir, MapBundle));

    /// <summary>Writes the drop-item bundle; none when the folder is missing.</summary>
    /// <returns>The number of drop items written.</returns>
    public static int BuildItems(string contentDir, string outputDir) => BuildOne(Path.Combine(contentDir, "item"), Path.Combine(outputDir, ItemBundle));

    /// <summary>Writes the interface bundle; none when the folder is missing.</summary>
    /// <returns>The number of layouts written.</returns>
    public static int BuildInterface(string contentDir, string outputDir) => BuildOne(Path.Combine(contentDir, "gui"), Path.Combine(outputDir, GuiBundle));

    private static int BuildOne(string dir, string bundle)
    {
        var layouts = Layouts(dir).ToList();
        if (layouts.Count == 0)
        {
            return 0;
        }

        Pack([.. layouts.Select(l => l.File)], layouts[0].Art).Save(bundle);
        return layouts.Count;
    }

    // The folder's layouts in name order, each with the folder's picture descriptions.
    private static IEnumerable<(string File, JsonObject Art)> Layouts(string dir)
    {
        if (!Directory.Exists(dir))
        {
            yield break;
        }

        var artFile = Path.Combine(dir, ArtFile);
        var art = File.Exists(artFile) ? ReadObject(artFile) : [];
        foreach (var file in Directory.EnumerateFiles(dir, "*.layout.json").Order(StringComparer.Ordinal))
        {
            yield return (file, art);
        }
    }

    /// <summary>A bundle of some layouts and each picture they name, once.</summary>
    private static BundleWriter Pack(IReadOnlyList<string> files, JsonObject art)
    {
        var writer = new BundleWriter();
        var named = new List<string>();
        foreach (var file in files)
        {
            var tree = ReadObject(file);
            try
            {
                writer.AddLayout(Path.GetFileName(file), File.ReadAllText(file));
            }
            catch (LayoutFormatException e)
            {
                throw e.InnerException is JsonException json ? At(file, json) : new ContentException(file, 0, 0, e.Message);
            }

            foreach (var sprite in SpritesNamed(tree))
            {
                if (!art.ContainsKey(sprite))
                {
                    throw new ContentException(file, 0, 0, $"names the sprite \"{sprite}\", which {ArtFile} beside it does not describe");
                }

                if (!named.Contains(sprite))
                {
                    named.Add(sprite);
                }
            }
        }

        foreach (var sprite in named)
        {
            var look = (JsonObject)art[sprite]!;
            try
            {
                var pivot = look["pivot"] is JsonArray { Count: 2 } p ? new Vector2(Number(p[0]), Number(p[1])) : new Vector2(0.5f, 0.5f);
                writer.AddSprite(sprite + ".png", Paint(look), pivot: pivot, pixelsPerUnit: PixelsPerUnit);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                throw new ContentException(Path.Combine(Path.GetDirectoryName(files[0])!, ArtFile), 0, 0, $"sprite \"{sprite}\": {e.Message}");
            }
        }

        return writer;
    }

    /// <summary>Every "sprite" property value of the layout's components, in tree order.</summary>
    public static IEnumerable<string> SpritesNamed(JsonObject node)
    {
        foreach (var component in node["components"] as JsonArray ?? [])
        {
            if (component?["properties"] is JsonObject properties)
            {
                foreach (var (key, value) in properties)
                {
                    if (key.Equals("sprite", StringComparison.OrdinalIgnoreCase) && value?.GetValue<string>() is { Length: > 0 } name)
                    {
                        yield return name;
                    }
                }
            }
        }

        foreach (var child in node["children"] as JsonArray ?? [])
        {
            foreach (var name in SpritesNamed((JsonObject)child!))
            {
                yield return name;
            }
        }
    }

    /// <summary>The picture of one description as a PNG.</summary>
    /// <exception cref="FormatException">An unknown shape, a bad size or colour.</exception>
    public static byte[] Paint(JsonObject look)
    {
        if (look["size"] is not JsonArray { Count: 2 } size)
        {
            throw new FormatException("no \"size\" [w, h]");
        }

        var (w, h) = ((int)Number(size[0]), (int)Number(size[1]));
        if (w is < 4 or > 256 || h is < 4 or > 256)
        {
            throw new FormatException($"the size {w} x {h} is outside 4 to 256 pixels");
        }

        var c = Colour(look["color"]?.GetValue<string>() ?? throw new FormatException("no \"color\""));
        var glow = look["glow"]?.GetValue<string>() is { } g ? Colour(g) : (Rgba?)null;
        var p = new WorldPicture(w, h);
        switch (look["shape"]?.GetValue<string>())
        {
            case "hero": p.Hero(c); break;
            case "monster": p.Monster(c, horns: false, crown: false); break;
            case "miniboss": p.Monster(c, horns: true, crown: false); break;
            case "boss": p.Monster(c, horns: true, crown: true); break;
            case "thief": p.Thief(c); break;
            case "ghost": p.Ghost(c); break;
            case "gate": p.Gate(c, glow ?? new Rgba(250, 220, 130)); break;
            case "bars": p.Bars(c); break;
            case "portal": p.Portal(c, glow ?? c.Lighter(80)); break;
            case "doorway": p.Doorway(c); break;
            case "lock": p.Lock(c); break;
            case "altar": p.Altar(c, glow); break;
            case "cloth": p.Cloth(c); break;
            case "coins": p.Coins(c); break;
            case "chips": p.Chips(c); break;
            case "chest": p.Chest(c); break;
            case "crate": p.Crate(c); break;
            case "grass": p.Grass(c); break;
            case "rock": p.Rock(c); break;
            case "flame": p.Flame(c, glow ?? new Rgba(255, 236, 150)); break;
            case "shadow": p.Shadow(c); break;
            case "ice": p.Ice(c); break;
            case "warning": p.Warning(c); break;
            case "frame": p.Frame(c, glow ?? c.Lighter(80)); break;
            case "face": p.Face(c, look["mood"]?.GetValue<string>() ?? ""); break;
            case "medal": p.Medal(c); break;
            case var other: throw new FormatException($"unknown shape \"{other}\"");
        }

        return PngImage.Encode(w, h, p.Pixels());
    }

    private static float Number(JsonNode? value) => value?.GetValue<float>() ?? throw new FormatException("null where a number belongs");

    private static Rgba Colour(string text)
    {
        var hex = text.TrimStart('#');
        if (hex.Length != 6 || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"\"{text}\" is not a colour #RRGGBB");
        }

        return new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    private static JsonObject ReadObject(string file)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new ContentException(file, 0, 0, "the root is not an object");
        }
        catch (JsonException e)
        {
            throw At(file, e);
        }
    }

    // A JSON fault at its line and column, from 1.
    private static ContentException At(string file, JsonException e) =>
        new(file, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Message);
}

/// <summary>One colour with alpha.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba None => new(0, 0, 0, 0);

    public Rgba Darker(int by) => new(Sub(R, by), Sub(G, by), Sub(B, by), A);

    public Rgba Lighter(int by) => new(Add(R, by), Add(G, by), Add(B, by), A);

    private static byte Sub(byte v, int by) => (byte)Math.Max(0, v - by);

    private static byte Add(byte v, int by) => (byte)Math.Min(255, v + by);
}
