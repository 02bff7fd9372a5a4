using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>Takes every asset out of the resource bundles: layouts, sprites, object templates, clips and the data bundles.</summary>
/// <remarks>
/// <para>Every load answers through its callback, either inside the call (the thing is loaded already) or on a later
/// rendered frame; callers accept both. Bundles and assets are cached as promises under lower-cased names for the
/// whole process: a request for something loaded or still loading joins its promise, and nothing is evicted,
/// reloaded or retried. A load that fails leaves its entry pending for good.</para>
/// <para>Before a bundle is fetched, the bundles the manifest says it depends on are fetched, one at a time. Every URL
/// comes from <see cref="VersionManager.GetResPath"/>.</para>
/// <para>Templates (layouts of windows, models, effects, map pieces, drop items) are handed out as they are; every
/// caller makes its own instance. Main thread only.</para>
/// </remarks>
public sealed class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>The manifest bundle's path and cache key, kept as written.</summary>
    public const string ManifestBundle = "StreamingAssets";

    public const string ConfigBundle = "resass/configAssets.assetbundle";
    public const string MapConfigBundle = "resass/mapconfigAssets.assetbundle";
    public const string GuiBundle = "resass/gui.assetbundle";
    public const string MapBundle = "resass/map.assetbundle";
    public const string ItemBundle = "resass/item.assetbundle";
    public const string SoundBundle = "resass/soundAssets.assetbundle";
    public const string NewspaperBundle = "resass/newspapericon.assetbundle";

    public delegate void Callback(Bundle? bundle);

    public delegate void CallbackObj(Layout? obj);

    public delegate void CallbackSprite(Sprite sprite);

    public delegate void CallbackAudio(AudioClip? clip);

    // One key space for the six atlas loaders, the big icons and the newspaper pictures.
    private readonly Dictionary<string, Deferred<Sprite>> iconAssets = [];
    private readonly Dictionary<string, Deferred<AudioClip?>> audios = [];

    // One key space for LoadGUI, LoadMapItem and LoadItem (by name) and for the avatar and effect loaders (by bundle path).
    private readonly Dictionary<string, Deferred<Layout?>> gameObjs = [];

    // By lower-cased bundle path; the manifest bundle as written; a dependency under the name the manifest gives it.
    // An entry resolved with none is a manifest or dependency whose fetch failed.
    private readonly Dictionary<string, Deferred<Bundle?>> bundles = [];

    public void LoadItemIcon(string name, CallbackSprite cb) => LoadIcon_(name, "ItemIcon", cb);

    public void LoadHeadIcon(string name, CallbackSprite cb) => LoadIcon_(name, "HeadIcon", cb);

    public void LoadMainIcon(string name, CallbackSprite cb) => LoadIcon_(name, "MainTexture", cb);

    public void LoadMainIcon2(string name, CallbackSprite cb) => LoadIcon_(name, "MainTexture2", cb);

    public void LoadCommonIcon(string name, CallbackSprite cb) => LoadIcon_(name, "Common", cb);

    public void LoadBossIcon(string name, CallbackSprite cb) => LoadIcon_(name, "Boss", cb);

    /// <summary>A sprite of an atlas bundle, found by its exact (case-sensitive) name.</summary>
    public void LoadIcon_(string name, string atlas, CallbackSprite cb) =>
        LoadSprite(name, "resass/atlas/" + atlas + ".assetbundle", cb);

    /// <summary>A large picture, in a bundle of its own.</summary>
    public void LoadBigIcon(string name, CallbackSprite cb) =>
        LoadSprite(name, "resass/texture/bigicon/" + name + ".assetbundle", cb);

    /// <summary>A newspaper picture: the texture name + ".png", made into a sprite over the whole texture.</summary>
    public void LoadNewspaperIcon(string name, CallbackSprite cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        LoadCached(iconAssets, name.ToLowerInvariant(), NewspaperBundle, cb.Invoke, (bundle, entry) =>
        {
            var texture = bundle.LoadAsset<Texture>(name + ".png");
            if (texture == null)
            {
                Log.Warning($"Texture '{name}.png' is not in {bundle.Name}");
                return;
            }

            entry.Resolve(Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), name));
        });
    }

    /// <summary>An interface layout (window, head bar, floating title) of the interface bundle.</summary>
    public void LoadGUI(string name, CallbackObj cb) => LoadTemplate(name.ToLowerInvariant(), GuiBundle, name + ".prefab", Required(cb));

    /// <summary>A map piece; the asset is the name's last path part.</summary>
    public void LoadMapItem(string name, CallbackObj cb) =>
        LoadTemplate(name.ToLowerInvariant(), MapBundle, LastPart(name) + ".prefab", Required(cb));

    /// <summary>A drop item.</summary>
    public void LoadItem(string name, CallbackObj cb) => LoadTemplate(name.ToLowerInvariant(), ItemBundle, name + ".prefab", Required(cb));

    /// <summary>An actor model, in a bundle of its own; cached under the bundle path.</summary>
    public void LoadAvatar(string name, CallbackObj cb)
    {
        var path = ("resass/Prefabs/Avatar/" + name + ".assetbundle").ToLowerInvariant();
        LoadTemplate(path, path, LastPart(name) + ".prefab", Required(cb));
    }

    /// <summary>An avatar picture, in a bundle of its own; cached under the bundle path.</summary>
    public void LoadAvatarImage(string name, CallbackObj cb)
    {
        var path = ("resass/Prefabs/AvatarImage/" + name + ".assetbundle").ToLowerInvariant();
        LoadTemplate(path, path, LastPart(name) + ".prefab", Required(cb));
    }

    /// <summary>An effect, in a bundle of its own; an empty name does nothing, and the callback may be absent.</summary>
    public void LoadEffect(string? name, CallbackObj? cb = null)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        var path = ("resass/fx/prefabs/" + name + ".assetbundle").ToLowerInvariant();
        LoadTemplate(path, path, name + ".prefab", cb);
    }

    /// <summary>A sound clip of the sound bundle (name + ".ogg"); a clip the bundle lacks answers none.</summary>
    public void LoadSound(string name, CallbackAudio cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        LoadCached(audios, name.ToLowerInvariant(), SoundBundle, c => cb(c), (bundle, entry) => entry.Resolve(bundle.LoadAsset<AudioClip>(name + ".ogg")));
    }

    /// <summary>The configuration bundle; the callback may be absent (the bundle is then only made ready).</summary>
    public void LoadConfig(Callback? cb = null) => StartRoutine(LoadAsset_(ConfigBundle, cb));

    /// <summary>The room-template bundle; the callback may be absent.</summary>
    public void LoadMapConfig(Callback? cb = null) => StartRoutine(LoadAsset_(MapConfigBundle, cb));

    /// <summary>Loads a bundle after its dependencies; the first step runs inside the call.</summary>
    /// <remarks>
    /// The callback joins the bundle's promise when a load of it is known already, else it runs after the promise's
    /// own waiters once this load has fetched the bundle. A fetch error is logged (error text, a blank, the URL) and
    /// ends the load with the entry left pending. Waits check once per rendered frame.
    /// </remarks>
    public IEnumerator LoadAsset_(string path, Callback? callback)
    {
        var key = path.ToLowerInvariant();
        if (bundles.TryGetValue(key, out var known))
        {
            if (callback != null)
            {
                known.Completes(b => callback(b));
            }

            yield break;
        }

        var entry = new Deferred<Bundle?>();
        bundles.Add(key, entry);

        Bundle? manifestBundle = null;
        if (bundles.TryGetValue(ManifestBundle, out var manifestEntry))
        {
            while (manifestEntry.State != DeferredState.RESOLVED)
            {
                yield return null;
            }

            manifestEntry.Completes(b => manifestBundle = b);

            // A manifest whose fetch failed never turns up: no bundle loads after that.
            while (manifestBundle == null)
            {
                yield return null;
            }
        }
        else
        {
            manifestEntry = new Deferred<Bundle?>();
            bundles.Add(ManifestBundle, manifestEntry);
            var fetch = Fetch(ManifestBundle);
            while (!fetch.IsDone)
            {
                yield return null;
            }

            manifestBundle = Fetched(fetch);
            manifestEntry.Resolve(manifestBundle);
            if (manifestBundle == null)
            {
                yield break;
            }
        }

        var manifest = manifestBundle.Manifest ?? manifestBundle.LoadAllAssets<BundleManifest>().FirstOrDefault();
        if (manifest == null)
        {
            Log.Error($"{manifestBundle.Name} holds no bundle manifest {VersionManager.Instance!.GetResPath(ManifestBundle)}");
            yield break;
        }

        foreach (var dependency in manifest.GetAllDependencies(key))
        {
            if (bundles.TryGetValue(dependency, out var dependencyEntry))
            {
                while (dependencyEntry.State != DeferredState.RESOLVED)
                {
                    yield return null;
                }

                continue;
            }

            dependencyEntry = new Deferred<Bundle?>();
            bundles.Add(dependency, dependencyEntry);
            var fetch = Fetch(dependency);
            while (!fetch.IsDone)
            {
                yield return null;
            }

            // Kept: a dependency that could not be fetched is logged and the bundle that needs it loads all the same.
            dependencyEntry.Resolve(Fetched(fetch));
        }

        var own = Fetch(key);
        while (!own.IsDone)
        {
            yield return null;
        }

        var bundle = Fetched(own);
        if (bundle == null)
        {
            yield break;
        }

        entry.Resolve(bundle);
        callback?.Invoke(bundle);
    }

    private void LoadSprite(string name, string bundlePath, CallbackSprite cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        LoadCached(iconAssets, name.ToLowerInvariant(), bundlePath, cb.Invoke, (bundle, entry) =>
        {
            // Exact, case-sensitive match; only the cache key is lower-cased.
            var sprite = bundle.LoadAllAssets<Sprite>().FirstOrDefault(s => s.Name == name);
            if (sprite == null)
            {
                Log.Warning($"Sprite '{name}' is not in {bundle.Name}");
                return;
            }

            entry.Resolve(sprite);
        });
    }

    private void LoadTemplate(string key, string bundlePath, string asset, CallbackObj? cb) =>
        LoadCached(gameObjs, key, bundlePath, o => cb?.Invoke(o), (bundle, entry) => entry.Resolve(bundle.LoadAsset<Layout>(asset)));

    /// <summary>The asset load: join a known entry, or make a pending one and load its bundle with a completion step.</summary>
    /// <remarks>
    /// The completion step resolves the entry (answering every request that joined meanwhile, in join order) and only
    /// then calls the first caller's callback. A take that leaves the entry pending calls nobody.
    /// </remarks>
    private void LoadCached<T>(Dictionary<string, Deferred<T>> table, string key, string bundlePath, Action<T> callback, Action<Bundle, Deferred<T>> take)
    {
        if (table.TryGetValue(key, out var known))
        {
            known.Completes(callback);
            return;
        }

        var entry = new Deferred<T>();
        table.Add(key, entry);
        StartRoutine(LoadAsset_(bundlePath, bundle =>
        {
            // A bundle known only as a dependency that could not be fetched has nothing to give.
            if (bundle == null)
            {
                return;
            }

            take(bundle, entry);
            if (entry.State == DeferredState.RESOLVED)
            {
                entry.Completes(callback);
            }
        }));
    }

    private static WebRequest Fetch(string path) => WebRequest.GetBundle(VersionManager.Instance!.GetResPath(path)).Send();

    /// <summary>The fetched bundle, or none after logging the error text and the URL; the request is released.</summary>
    private static Bundle? Fetched(WebRequest fetch)
    {
        using (fetch)
        {
            if (fetch.Error != null)
            {
                Log.Error(fetch.Error + " " + fetch.Url);
                return null;
            }

            return fetch.Bundle;
        }
    }

    private static string LastPart(string name)
    {
        var file = name[(name.LastIndexOfAny(['/', '\\']) + 1)..];
        var dot = file.LastIndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    private static T Required<T>(T cb)
        where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(cb);
        return cb;
    }
}
