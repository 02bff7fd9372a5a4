using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>One sprite of an atlas picture: its name, its rectangle in pixels, its pivot and, when it is drawn at a scale
/// other than the atlas's, its own pixels per unit.</summary>
public readonly record struct SpriteDefinition(string Name, Rect Rect, Vector2? Pivot = null, float? PixelsPerUnit = null);

/// <summary>Writes bundles in the format <see cref="Bundle"/> reads: a zip of entries plus "assets.json" for the metadata
/// that extensions cannot carry.</summary>
/// <remarks>Output is reproducible: entries in the order added, fixed timestamps, metadata keys in the order added.</remarks>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly List<(string Path, byte[] Content)> files = [];
    private readonly JsonObject metadata = [];

    public int Count => files.Count;

    /// <summary>Adds an entry as it is, with optional metadata (see <see cref="Bundle"/> for the keys).</summary>
    public BundleWriter AddFile(string path, byte[] content, JsonObject? meta = null)
    {
        path = path.Replace('\\', '/');
        if (path.Equals(Bundle.MetadataEntry, StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"'{Bundle.MetadataEntry}' is written by the bundle writer itself.", nameof(path));
        }

        if (files.Any(f => f.Path.Equals(path, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"The bundle already holds '{path}'.", nameof(path));
        }

        files.Add((path, content));
        if (meta != null)
        {
            metadata[path] = meta;
        }

        return this;
    }

    /// <summary>A text asset (".txt", ".json", ".bytes" or any path; a kind is recorded when the extension would give another).</summary>
    public BundleWriter AddText(string path, string text) => AddBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>A bytes asset (tables are ".bytes"); read back as a <see cref="TextAsset"/>.</summary>
    public BundleWriter AddBytes(string path, byte[] bytes) =>
        AddFile(path, bytes, Bundle.KindOf(path) == AssetKind.Text ? null : new JsonObject { ["kind"] = "bytes" });

    /// <summary>A sprite from PNG bytes: the whole picture with a centred pivot unless told otherwise.</summary>
    public BundleWriter AddSprite(string path, byte[] png, Rect? rect = null, Vector2? pivot = null, string? name = null, float pixelsPerUnit = 100f)
    {
        PngImage.ReadSize(png);
        JsonObject? meta = null;
        if (rect != null || pivot != null || name != null || pixelsPerUnit != 100f || Bundle.KindOf(path) != AssetKind.Sprite)
        {
            meta = new JsonObject { ["kind"] = "sprite" };
            if (name != null)
            {
                meta["name"] = name;
            }

            if (rect is { } r)
            {
                meta["rect"] = RectJson(r);
            }

            if (pivot is { } p)
            {
                meta["pivot"] = new JsonArray(p.X, p.Y);
            }

            if (pixelsPerUnit != 100f)
            {
                meta["pixelsPerUnit"] = pixelsPerUnit;
            }
        }

        return AddFile(path, png, meta);
    }

    /// <summary>An atlas: one picture holding many named sprites.</summary>
    public BundleWriter AddAtlas(string path, byte[] png, IEnumerable<SpriteDefinition> sprites)
    {
        var (width, height) = PngImage.ReadSize(png);
        var list = new JsonArray();
        foreach (var s in sprites)
        {
            if (s.Rect.X < 0 || s.Rect.Y < 0 || s.Rect.XMax > width || s.Rect.YMax > height)
            {
                throw new ArgumentException($"Atlas '{path}': sprite '{s.Name}' lies outside the {width}x{height} picture.", nameof(sprites));
            }

            var entry = new JsonObject { ["name"] = s.Name, ["rect"] = RectJson(s.Rect) };
            if (s.Pivot is { } p)
            {
                entry["pivot"] = new JsonArray(p.X, p.Y);
            }

            if (s.PixelsPerUnit is { } ppu)
            {
                entry["pixelsPerUnit"] = ppu > 0 && float.IsFinite(ppu) ? ppu : throw new ArgumentException($"Atlas '{path}': sprite '{s.Name}' has no positive pixels per unit.", nameof(sprites));
            }

            list.Add(entry);
        }

        return AddFile(path, png, new JsonObject { ["kind"] = "sprite", ["sprites"] = list });
    }

    /// <summary>A picture loaded as a texture only (no sprite).</summary>
    public BundleWriter AddTexture(string path, byte[] png)
    {
        PngImage.ReadSize(png);
        return AddFile(path, png, new JsonObject { ["kind"] = "texture" });
    }

    /// <summary>An audio clip: a ".clip.json" path holds { "name", "length" }; any other path (".ogg") an empty entry
    /// with the length in the metadata.</summary>
    public BundleWriter AddAudioClip(string path, float length, string? name = null)
    {
        if (path.EndsWith(".clip.json", StringComparison.OrdinalIgnoreCase))
        {
            var json = new JsonObject { ["name"] = name ?? Bundle.AssetNameOf(path), ["length"] = length };
            return AddFile(path, Encoding.UTF8.GetBytes(json.ToJsonString()));
        }

        var meta = new JsonObject { ["kind"] = "audio", ["length"] = length };
        if (name != null)
        {
            meta["name"] = name;
        }

        return AddFile(path, [], meta);
    }

    /// <summary>A video clip as a ".video.json" entry.</summary>
    public BundleWriter AddVideoClip(string path, double length, double frameRate, int width = 16, int height = 16)
    {
        var json = new JsonObject { ["length"] = length, ["frameRate"] = frameRate, ["width"] = width, ["height"] = height };
        return path.EndsWith(".video.json", StringComparison.OrdinalIgnoreCase)
            ? AddFile(path, Encoding.UTF8.GetBytes(json.ToJsonString()))
            : AddFile(path, [], new JsonObject { ["kind"] = "video", ["length"] = length, ["frameRate"] = frameRate, ["width"] = width, ["height"] = height });
    }

    /// <summary>A layout; a path that is not ".layout.json" (such as "ShopView.prefab") gets its kind in the metadata.</summary>
    public BundleWriter AddLayout(string path, Layout layout) => AddLayout(path, layout.ToJson());

    public BundleWriter AddLayout(string path, string json)
    {
        Layout.Parse(Bundle.AssetNameOf(path), json, path);
        return AddFile(path, Encoding.UTF8.GetBytes(json), Bundle.KindOf(path) == AssetKind.Layout ? null : new JsonObject { ["kind"] = "layout" });
    }

    /// <summary>A room template (kept as its JSON text).</summary>
    public BundleWriter AddRoomTemplate(string path, string json)
    {
        using (JsonDocument.Parse(json))
        {
            // Broken JSON is refused here rather than by the reader later.
        }

        return AddFile(path, Encoding.UTF8.GetBytes(json), Bundle.KindOf(path) == AssetKind.RoomTemplate ? null : new JsonObject { ["kind"] = "room" });
    }

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, content) in files)
            {
                var level = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                Write(zip, path, content, level);
            }

            if (metadata.Count > 0)
            {
                Write(zip, Bundle.MetadataEntry, Encoding.UTF8.GetBytes(metadata.ToJsonString(Indented)), CompressionLevel.Optimal);
            }
        }

        return output.ToArray();
    }

    /// <summary>Writes the bundle to a file, making its folder when missing.</summary>
    public void Save(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(file, ToBytes());
    }

    /// <summary>A manifest bundle: "manifest.json" listing each bundle and the bundles it depends on, in the given order.</summary>
    public static byte[] Manifest(IEnumerable<(string Bundle, IEnumerable<string> Dependencies)> bundles) =>
        new BundleWriter().AddFile(Bundle.ManifestEntry, Encoding.UTF8.GetBytes(new BundleManifest(Bundle.ManifestEntry, bundles).ToJson())).ToBytes();

    private static void Write(ZipArchive zip, string path, byte[] content, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(content);
    }

    private static JsonArray RectJson(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
