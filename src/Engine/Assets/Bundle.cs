using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>A bundle that cannot be read: not a zip archive, bad metadata or an asset whose content is broken.</summary>
public sealed class BundleFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A bundle: a zip archive holding its assets by name, with optional metadata in "assets.json".</summary>
/// <remarks>
/// <para>Entry path = asset path. "assets.json", when present, maps entry paths to metadata objects: "kind" (text,
/// bytes, sprite, texture, audio, video, layout, room, manifest), "name", and per kind "rect" [x, y, w, h],
/// "pivot" [x, y], "pixelsPerUnit", "sprites" (an atlas: [{ "name", "rect", "pivot", "pixelsPerUnit" }]), "length",
/// "frameRate", "width", "height". Entries it does not list take their kind from the extension: ".bytes", ".txt",
/// ".json" text; ".png" a sprite over the whole picture with a centred pivot; ".layout.json" layout; ".room.json" room
/// template; ".clip.json" an audio clip ({ "name", "length" }); ".video.json" a video clip; ".ogg", ".wav", ".mp3" an
/// audio clip of length 0; "manifest.json" at the root the bundle manifest; anything else bytes.</para>
/// <para>Lookup is case-insensitive: first by entry path, then by asset name (the file name without folder and
/// extension, or the metadata's "name"; atlas sprites by their own names), compared with the asked name and with the
/// asked name without its extension, so "ShopView.prefab" finds the layout "ShopView.layout.json". Assets are decoded
/// on first use and the same object is handed out every time after.</para>
/// <para>Thread-safe for loading; assets handed out belong to the main thread.</para>
/// </remarks>
public sealed class Bundle
{
    public const string MetadataEntry = "assets.json";
    public const string ManifestEntry = "manifest.json";

    private static readonly string[] CompoundExtensions = [".layout.json", ".room.json", ".clip.json", ".video.json"];

    private readonly object gate = new();
    private readonly List<Entry> entries = [];
    private readonly Dictionary<string, Entry> byPath = new(StringComparer.OrdinalIgnoreCase);
    private ZipArchive? archive;

    private Bundle(string name) => Name = name;

    /// <summary>The file or URL path it was loaded from; used in error texts.</summary>
    public string Name { get; }

    /// <summary>Every entry path except the metadata, in archive order.</summary>
    public IReadOnlyList<string> AssetNames => [.. entries.Select(e => e.Path)];

    public bool IsUnloaded { get; private set; }

    /// <summary>The manifest this bundle holds ("manifest.json"), or null.</summary>
    public BundleManifest? Manifest => LoadAsset<BundleManifest>(ManifestEntry);

    public static Bundle LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleFormatException($"Bundle '{path}' cannot be read: {e.Message}", e);
        }

        return LoadFromBytes(bytes, path);
    }

    /// <summary>Reads a bundle held in memory; the name is used in error texts.</summary>
    /// <exception cref="BundleFormatException">Not a zip archive, or its metadata is broken.</exception>
    public static Bundle LoadFromBytes(byte[] bytes, string name)
    {
        var bundle = new Bundle(name);
        bundle.Open(bytes);
        return bundle;
    }

    /// <summary>Loads in the background; the operation completes in phase 1 of a frame on the current host.</summary>
    public static BundleLoadOperation LoadFromFileAsync(string path) => BundleLoadOperation.Start(path, () => LoadFromFile(path));

    public static BundleLoadOperation LoadFromBytesAsync(byte[] bytes, string name) =>
        BundleLoadOperation.Start(name, () => LoadFromBytes(bytes, name));

    /// <summary>Whether an entry answers to the name (by path or asset name), without decoding anything.</summary>
    public bool Contains(string name)
    {
        lock (gate)
        {
            if (IsUnloaded)
            {
                return false;
            }

            var path = name.Replace('\\', '/');
            var file = path[(path.LastIndexOf('/') + 1)..];
            var stem = AssetNameOf(path);
            return byPath.ContainsKey(path) || entries.Any(e => e.Names.Any(n => n.Equals(file, StringComparison.OrdinalIgnoreCase) || n.Equals(stem, StringComparison.OrdinalIgnoreCase)));
        }
    }

    /// <summary>The asset of that name: an entry's main asset (for a picture its sprite; for an atlas its texture).</summary>
    public Asset? LoadAsset(string name) => LoadAsset<Asset>(name);

    /// <summary>The first asset of type T found by the lookup rules, or null.</summary>
    public T? LoadAsset<T>(string name)
        where T : Asset => (T?)LoadAsset(name, typeof(T));

    /// <summary>The first asset of the type (an asset class) found by the lookup rules, or null.</summary>
    public Asset? LoadAsset(string name, Type type)
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            return Find(name, type);
        }
    }

    /// <summary>Every asset of type T, in archive order (an atlas gives each of its sprites).</summary>
    public IReadOnlyList<T> LoadAllAssets<T>()
        where T : Asset
    {
        lock (gate)
        {
            ThrowIfUnloaded();
            return [.. entries.SelectMany(Decode).OfType<T>()];
        }
    }

    /// <summary>Closes the bundle: no more assets can be taken. With true, every asset already taken is marked unloaded
    /// too; with false they stay alive for whoever holds them.</summary>
    public void Unload(bool unloadLoadedObjects)
    {
        lock (gate)
        {
            if (IsUnloaded)
            {
                return;
            }

            IsUnloaded = true;
            archive?.Dispose();
            archive = null;
            foreach (var entry in entries)
            {
                if (unloadLoadedObjects && entry.Assets != null)
                {
                    foreach (var asset in entry.Assets)
                    {
                        asset.IsUnloaded = true;
                    }
                }

                entry.Assets = null;
            }
        }
    }

    public override string ToString() => $"Bundle '{Name}'";

    /// <summary>The asset name of an entry path: the last path part without its extension.</summary>
    public static string AssetNameOf(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        foreach (var ext in CompoundExtensions)
        {
            if (file.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && file.Length > ext.Length)
            {
                return file[..^ext.Length];
            }
        }

        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    /// <summary>The kind an entry takes when the metadata does not give one.</summary>
    public static AssetKind KindOf(string path)
    {
        var lower = path.ToLowerInvariant();
        if (lower == ManifestEntry)
        {
            return AssetKind.Manifest;
        }

        return lower switch
        {
            _ when lower.EndsWith(".layout.json", StringComparison.Ordinal) => AssetKind.Layout,
            _ when lower.EndsWith(".room.json", StringComparison.Ordinal) => AssetKind.RoomTemplate,
            _ when lower.EndsWith(".clip.json", StringComparison.Ordinal) => AssetKind.AudioClip,
            _ when lower.EndsWith(".video.json", StringComparison.Ordinal) => AssetKind.VideoClip,
            _ when lower.EndsWith(".png", StringComparison.Ordinal) => AssetKind.Sprite,
            _ when lower.EndsWith(".ogg", StringComparison.Ordinal) || lower.EndsWith(".wav", StringComparison.Ordinal) || lower.EndsWith(".mp3", StringComparison.Ordinal) => AssetKind.AudioClip,
            _ => AssetKind.Text,
        };
    }

    internal static AssetKind ParseKind(string kind) => kind.ToLowerInvariant() switch
    {
        "text" or "bytes" => AssetKind.Text,
        "sprite" => AssetKind.Sprite,
        "texture" => AssetKind.Texture,
        "audio" or "audioclip" => AssetKind.AudioClip,
        "video" or "videoclip" => AssetKind.VideoClip,
        "layout" => AssetKind.Layout,
        "room" or "roomtemplate" => AssetKind.RoomTemplate,
        "manifest" => AssetKind.Manifest,
        _ => throw new FormatException($"unknown kind '{kind}'"),
    };

    private void Open(byte[] bytes)
    {
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new BundleFormatException($"Bundle '{Name}' is not a valid bundle (not a zip archive): {e.Message}", e);
        }

        JsonObject? metadata = null;
        foreach (var zipEntry in archive.Entries)
        {
            var path = zipEntry.FullName.Replace('\\', '/');
            if (path.EndsWith('/'))
            {
                continue;
            }

            if (path.Equals(MetadataEntry, StringComparison.OrdinalIgnoreCase))
            {
                metadata = ReadMetadata(zipEntry);
                continue;
            }

            var entry = new Entry(path, zipEntry);
            entries.Add(entry);
            byPath.TryAdd(path, entry);
        }

        foreach (var entry in entries)
        {
            var meta = metadata?[entry.Path] as JsonObject;
            if (meta == null && metadata != null)
            {
                meta = metadata.FirstOrDefault(p => p.Key.Equals(entry.Path, StringComparison.OrdinalIgnoreCase)).Value as JsonObject;
            }

            Describe(entry, meta);
        }

        if (metadata != null)
        {
            foreach (var (path, _) in metadata)
            {
                if (!byPath.ContainsKey(path))
                {
                    throw new BundleFormatException($"Bundle '{Name}': {MetadataEntry} describes '{path}', which the bundle does not hold.");
                }
            }
        }
    }

    private JsonObject ReadMetadata(ZipArchiveEntry zipEntry)
    {
        try
        {
            using var stream = zipEntry.Open();
            return JsonNode.Parse(stream) as JsonObject ?? throw new JsonException("the root is not an object");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException)
        {
            throw new BundleFormatException($"Bundle '{Name}': {MetadataEntry} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Fixes an entry's kind and the names its assets will have, without decoding its content.</summary>
    private void Describe(Entry entry, JsonObject? meta)
    {
        try
        {
            entry.Meta = meta;
            var kind = meta?["kind"]?.GetValue<string>() is { } k ? ParseKind(k) : KindOf(entry.Path);
            entry.Kind = kind;
            entry.Name = meta?["name"]?.GetValue<string>() ?? AssetNameOf(entry.Path);
            entry.Names.Add(entry.Name);
            if (meta?["sprites"] is JsonArray sprites)
            {
                foreach (var s in sprites)
                {
                    entry.Names.Add(s?["name"]?.GetValue<string>() ?? throw new FormatException("an atlas sprite without a name"));
                }
            }

            // The name inside a clip file is its asset name; clip files are tiny, so they are read now.
            if (kind is AssetKind.AudioClip or AssetKind.VideoClip && entry.Path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                entry.Json = ParseJsonObject(ReadBytes(entry));
                if (entry.Json["name"]?.GetValue<string>() is { } inner)
                {
                    entry.Name = inner;
                    entry.Names.Add(inner);
                }
            }
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
        {
            throw new BundleFormatException($"Bundle '{Name}': entry '{entry.Path}': {e.Message}", e);
        }
    }

    private Asset? Find(string name, Type type)
    {
        var path = name.Replace('\\', '/');
        if (byPath.TryGetValue(path, out var direct) && Decode(direct).FirstOrDefault(type.IsInstanceOfType) is { } found)
        {
            return found;
        }

        var file = path[(path.LastIndexOf('/') + 1)..];
        var stem = AssetNameOf(path);
        foreach (var entry in entries)
        {
            var hit = entry.Names.FirstOrDefault(n => n.Equals(file, StringComparison.OrdinalIgnoreCase) || n.Equals(stem, StringComparison.OrdinalIgnoreCase));
            if (hit == null || !CanHold(type, entry.Kind))
            {
                continue;
            }

            var assets = Decode(entry).Where(type.IsInstanceOfType).ToList();

            // An atlas answers only to its sprites' names and its own; a clip file also to its file name.
            var match = assets.FirstOrDefault(a => a.Name.Equals(hit, StringComparison.OrdinalIgnoreCase))
                ?? (entry.Meta?["sprites"] == null ? assets.FirstOrDefault() : null);
            if (match != null)
            {
                return match;
            }
        }

        return null;
    }

    private static bool CanHold(Type type, AssetKind kind) => type == typeof(Asset) || kind switch
    {
        AssetKind.Text => type == typeof(TextAsset),
        AssetKind.Sprite => type == typeof(Sprite) || type == typeof(Texture),
        AssetKind.Texture => type == typeof(Texture),
        AssetKind.AudioClip => type == typeof(AudioClip),
        AssetKind.VideoClip => type == typeof(VideoClip),
        AssetKind.Layout => type == typeof(Layout),
        AssetKind.RoomTemplate => type == typeof(RoomTemplate),
        AssetKind.Manifest => type == typeof(BundleManifest),
        _ => false,
    };

    private void ThrowIfUnloaded()
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"Bundle '{Name}' was unloaded; no more assets can be taken from it.");
        }
    }

    private List<Asset> Decode(Entry entry)
    {
        if (entry.Assets != null)
        {
            return entry.Assets;
        }

        List<Asset> assets;
        try
        {
            assets = DecodeContent(entry);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or ArgumentException or InvalidDataException or IOException or LayoutFormatException)
        {
            throw new BundleFormatException($"Bundle '{Name}': entry '{entry.Path}': {e.Message}", e);
        }

        foreach (var asset in assets)
        {
            asset.Path = entry.Path;
            asset.Bundle = this;
        }

        entry.Assets = assets;
        return assets;
    }

    private List<Asset> DecodeContent(Entry entry)
    {
        var meta = entry.Meta;
        switch (entry.Kind)
        {
            case AssetKind.Text:
                return [new TextAsset(entry.Name, ReadBytes(entry))];
            case AssetKind.Texture:
                return [Texture.FromPng(entry.Name, ReadBytes(entry))];
            case AssetKind.Sprite:
            {
                var texture = Texture.FromPng(entry.Name, ReadBytes(entry));
                var ppu = meta?["pixelsPerUnit"]?.GetValue<float>() ?? 100f;
                if (meta?["sprites"] is JsonArray atlas)
                {
                    List<Asset> all = [texture];
                    foreach (var s in atlas)
                    {
                        // A sprite of an atlas may be drawn at a scale of its own (a mark painted finer than the
                        // atlas's other pictures).
                        all.Add(MakeSprite(s!["name"]!.GetValue<string>(), texture, s as JsonObject, s["pixelsPerUnit"]?.GetValue<float>() ?? ppu));
                    }

                    return all;
                }

                return [MakeSprite(entry.Name, texture, meta, ppu), texture];
            }

            case AssetKind.AudioClip:
            {
                var source = entry.Json ?? meta;
                return [new AudioClip(entry.Name, source?["length"]?.GetValue<float>() ?? 0f)];
            }

            case AssetKind.VideoClip:
            {
                var source = entry.Json ?? meta ?? throw new FormatException("a video clip needs its length and frame rate");
                return [new VideoClip(
                    entry.Name,
                    source["length"]?.GetValue<double>() ?? throw new FormatException("a video clip without \"length\""),
                    source["frameRate"]?.GetValue<double>() ?? throw new FormatException("a video clip without \"frameRate\""),
                    source["width"]?.GetValue<int>() ?? 16,
                    source["height"]?.GetValue<int>() ?? 16)];
            }

            case AssetKind.Layout:
                return [Layout.Parse(entry.Name, ReadText(entry), $"{Name}:{entry.Path}")];
            case AssetKind.RoomTemplate:
            {
                var json = ReadText(entry);
                using (JsonDocument.Parse(json))
                {
                    // Parsed once only to report broken JSON at load; the template keeps the text.
                }

                return [new RoomTemplate(entry.Name, json)];
            }

            case AssetKind.Manifest:
                return [BundleManifest.Parse(entry.Name, ReadText(entry))];
            default:
                throw new FormatException($"cannot decode kind {entry.Kind}");
        }
    }

    private static Sprite MakeSprite(string name, Texture texture, JsonObject? meta, float ppu)
    {
        var rect = meta?["rect"] is JsonArray r
            ? new Rect(Number(r[0]), Number(r[1]), Number(r[2]), Number(r[3]))
            : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = meta?["pivot"] is JsonArray p ? new Vector2(Number(p[0]), Number(p[1])) : new Vector2(0.5f, 0.5f);
        return new Sprite(name, texture, rect, pivot, ppu);
    }

    private static float Number(JsonNode? value) =>
        value?.GetValue<float>() ?? throw new FormatException("null where a number belongs");

    private byte[] ReadBytes(Entry entry)
    {
        ThrowIfUnloaded();
        using var stream = entry.ZipEntry.Open();
        using var copy = new MemoryStream(checked((int)entry.ZipEntry.Length));
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private string ReadText(Entry entry) => new TextAsset(entry.Name, ReadBytes(entry)).Text;

    private static JsonObject ParseJsonObject(byte[] bytes) =>
        JsonNode.Parse(bytes) as JsonObject ?? throw new JsonException("the root is not an object");

    private sealed class Entry(string path, ZipArchiveEntry zipEntry)
    {
        public string Path { get; } = path;

        public ZipArchiveEntry ZipEntry { get; } = zipEntry;

        public AssetKind Kind { get; set; }

        public string Name { get; set; } = "";

        /// <summary>Every asset name the entry answers to.</summary>
        public List<string> Names { get; } = [];

        public JsonObject? Meta { get; set; }

        /// <summary>The content of a clip file, read when the bundle was opened.</summary>
        public JsonObject? Json { get; set; }

        public List<Asset>? Assets { get; set; }
    }
}

/// <summary>A bundle load running in the background; done in phase 1 of a frame, like a web request.</summary>
public sealed class BundleLoadOperation : IAsyncOperation, IFramePolled
{
    private Task<Bundle>? task;

    private BundleLoadOperation(string name) => Name = name;

    public string Name { get; }

    public bool IsDone { get; private set; }

    public long DoneFrame { get; private set; } = -1;

    /// <summary>The bundle once done; null when it failed.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Why it failed, naming the file; null on success.</summary>
    public string? Error { get; private set; }

    public event Action<BundleLoadOperation>? Completed;

    internal static BundleLoadOperation Start(string name, Func<Bundle> load)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("An asynchronous bundle load needs a current engine host.");
        var op = new BundleLoadOperation(name) { task = Task.Run(load) };
        host.Track(op);
        return op;
    }

    bool IFramePolled.Poll(EngineHost host)
    {
        if (task is not { IsCompleted: true })
        {
            return false;
        }

        if (task.IsCompletedSuccessfully)
        {
            Bundle = task.Result;
        }
        else
        {
            var e = task.Exception?.InnerException;
            Error = e?.Message ?? $"Bundle '{Name}' could not be loaded.";
        }

        IsDone = true;
        DoneFrame = host.FrameCount;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Completion of the bundle load " + Name);
        }

        return true;
    }

    string IFramePolled.Describe => "bundle load " + Name;
}

/// <summary>The bundle list with each bundle's dependencies, from the manifest bundle's "manifest.json".</summary>
/// <remarks>Format: { "bundles": [ { "name": "resass/gui.assetbundle", "dependencies": [ "resass/atlas/common.assetbundle" ] } ] }.</remarks>
public sealed class BundleManifest : Asset
{
    private readonly List<(string Name, string[] Dependencies)> bundles;
    private readonly Dictionary<string, int> index = new(StringComparer.OrdinalIgnoreCase);

    public BundleManifest(string name, IEnumerable<(string Name, IEnumerable<string> Dependencies)> list)
        : base(name)
    {
        bundles = [.. list.Select(b => (b.Name, b.Dependencies.ToArray()))];
        for (var i = 0; i < bundles.Count; i++)
        {
            if (!index.TryAdd(bundles[i].Name, i))
            {
                throw new FormatException($"the manifest lists '{bundles[i].Name}' twice");
            }
        }
    }

    public override AssetKind Kind => AssetKind.Manifest;

    /// <summary>Every bundle name, in manifest order.</summary>
    public IReadOnlyList<string> AllBundles => [.. bundles.Select(b => b.Name)];

    /// <summary>The bundles this one names itself, as the manifest writes them.</summary>
    public IReadOnlyList<string> GetDirectDependencies(string bundle) =>
        index.TryGetValue(bundle, out var i) ? bundles[i].Dependencies : [];

    /// <summary>Every bundle it needs, directly or through others, in manifest order (itself never; cycles are cut).</summary>
    public IReadOnlyList<string> GetAllDependencies(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Stack<string>(GetDirectDependencies(bundle));
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (next.Equals(bundle, StringComparison.OrdinalIgnoreCase) || !seen.Add(next))
            {
                continue;
            }

            foreach (var d in GetDirectDependencies(next))
            {
                pending.Push(d);
            }
        }

        // Listed bundles in manifest order, then names the manifest does not list, in the order first met.
        var ordered = bundles.Where(b => seen.Contains(b.Name)).Select(b => b.Name).ToList();
        ordered.AddRange(seen.Where(n => !index.ContainsKey(n)));
        return ordered;
    }

    public static BundleManifest Parse(string name, string json)
    {
        var root = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the manifest root is not an object");
        var list = root["bundles"] as JsonArray ?? throw new FormatException("the manifest has no \"bundles\" list");
        return new BundleManifest(name, list.Select(b =>
        {
            var bundle = b as JsonObject ?? throw new FormatException("a manifest entry is not an object");
            var bundleName = bundle["name"]?.GetValue<string>() ?? throw new FormatException("a manifest entry without \"name\"");
            var deps = (bundle["dependencies"] as JsonArray)?.Select(d => d?.GetValue<string>() ?? throw new FormatException($"'{bundleName}' lists a dependency that is no name")) ?? [];
            return (bundleName, deps);
        }));
    }

    public string ToJson()
    {
        var list = new JsonArray();
        foreach (var (bundleName, deps) in bundles)
        {
            list.Add(new JsonObject { ["name"] = bundleName, ["dependencies"] = new JsonArray([.. deps.Select(d => (JsonNode)d)]) });
        }

        return new JsonObject { ["bundles"] = list }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
