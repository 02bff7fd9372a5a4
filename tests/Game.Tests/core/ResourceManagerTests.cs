/*
 * Exercises ResourceManager's loaders against bundles served by ResourceFixture. A test fills
 * bundles, dependencies and failures before the first load, calls a loader, steps frames so the
 * scripted responses arrive, then checks the callbacks and how often a path was fetched. A load
 * goes from the manifest to the bundle's dependencies, the bundle, the asset and finally the
 * callback. Results are cached under a key that ignores case, so a later call can answer without
 * stepping. Where no step follows a load, the test is asserting exactly that.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public sealed class ResourceManagerTests : GameTest
{
    /// <summary>
    /// These must be lower case and match the loader's request exactly, because the fixture looks
    /// paths up with an ordinal comparison.
    /// </summary>
    private const string Gui = "resass/gui.assetbundle";
    private const string Map = "resass/map.assetbundle";
    private const string Common = "resass/atlas/common.assetbundle";
    private const string MainAtlas = "resass/atlas/maintexture.assetbundle";
    private const string ItemAtlas = "resass/atlas/itemicon.assetbundle";
    private const string Sound = "resass/soundassets.assetbundle";

    /// <summary>
    /// Eight by four pixels, so the atlas tests can cut two 4x4 sprites from it and the newspaper
    /// test can tell width from height.
    /// </summary>
    private static readonly byte[] Picture = PngImage.Encode(8, 4, fill: Color.White);

    [Fact]
    public void TwoRequestsBeforeArrivalShareOneFetchAndTheJoinedCallerHearsFirst()
    {
        using var f = new ResourceFixture();
        f.Layout<PlainView>(Gui, "ShopView");
        var heard = new List<(string Who, Layout? Template)>();

        // Both requests are made before any frame runs, so the second finds the first one pending
        // and joins it. On arrival the joined callback runs before the one that started the load,
        // hence "second", "first".
        f.Resources.LoadGUI("ShopView", t => heard.Add(("first", t)));
        f.Resources.LoadGUI("ShopView", t => heard.Add(("second", t)));
        Assert.Empty(heard);
        f.Step(5);

        Assert.Equal(1, f.Fetches(Gui));
        Assert.Equal(1, f.Fetches(ResourceManager.ManifestBundle));
        Assert.Equal(["second", "first"], heard.Select(h => h.Who));
        Assert.NotNull(heard[0].Template);
        Assert.Same(heard[0].Template, heard[1].Template);
        Assert.Equal("ShopView", heard[0].Template!.Name);
    }

    [Fact]
    public void LoadedThingsAnswerInsideTheCall()
    {
        using var f = new ResourceFixture();
        f.Layout<PlainView>(Gui, "ShopView").Layout<PlainView>(Gui, "MailView");
        f.Resources.LoadGUI("ShopView", _ => { });
        f.Step(5);

        Layout? again = null;
        Layout? sibling = null;
        // The lower-case name finds the asset cached as "ShopView". MailView was never requested,
        // but its bundle is already loaded, so it is taken from there without a second fetch.
        f.Resources.LoadGUI("shopview", t => again = t);
        f.Resources.LoadGUI("MailView", t => sibling = t);

        // The cached asset, and an asset of a bundle that is loaded already, both come before the calls return.
        Assert.Equal("ShopView", again?.Name);
        Assert.Equal("MailView", sibling?.Name);
        Assert.Equal(1, f.Fetches(Gui));
    }

    [Fact]
    public void TheManifestIsFetchedOnceAndDependenciesComeFirstInManifestOrder()
    {
        using var f = new ResourceFixture();
        const string Extra = "resass/atlas/boss.assetbundle";
        f.Dependencies.Add((Common, []));
        f.Dependencies.Add((Extra, []));
        // The interface bundle names Extra before Common, yet Common is fetched first: the order
        // is that of the manifest's own entries, added above as Common, Extra, Gui. Listing them
        // differently here is what lets the test tell the two orders apart.
        f.Dependencies.Add((Gui, [Extra, Common]));
        f.Bundle(Common).AddText("c.txt", "c");
        f.Bundle(Extra).AddText("e.txt", "e");
        f.Layout<PlainView>(Gui, "ShopView");
        f.Bundle(Map).AddLayout("NextWorldDoor.layout.json", LayoutGenerator.Generate<PlainView>("NextWorldDoor"));
        Layout? gui = null;
        Layout? door = null;

        f.Resources.LoadGUI("ShopView", t => gui = t);
        // The folder part is dropped when the asset is looked up, so "Door/NextWorldDoor" yields
        // the layout NextWorldDoor.
        f.Resources.LoadMapItem("Door/NextWorldDoor", t => door = t);
        f.Step(10);

        Assert.Equal("ShopView", gui?.Name);
        Assert.Equal("NextWorldDoor", door?.Name);
        Assert.Equal(1, f.Fetches(ResourceManager.ManifestBundle));
        Assert.Equal(ResourceManager.ManifestBundle, f.FetchedPaths[0]);

        // The map load waited for the manifest and then went its own way; the interface bundle's chain kept its order.
        Assert.Equal([Common, Extra, Gui], f.FetchedPaths.Where(p => p != Map && p != ResourceManager.ManifestBundle));
        // Manifest, Common, Extra, Gui and Map make five; a sixth would mean something was fetched
        // twice.
        Assert.Equal(5, f.FetchedPaths.Count);
    }

    [Fact]
    public void OneKeySpaceServesEveryLoaderOfATable()
    {
        using var f = new ResourceFixture();
        f.Bundle(MainAtlas).AddAtlas("MainTexture.png", Picture, [new SpriteDefinition("Icon_Coin", new Rect(0, 0, 4, 4))]);
        // The same name in another case and another atlas. It has its own rectangle, so the two
        // sprites would differ if this one were ever loaded.
        f.Bundle(ItemAtlas).AddAtlas("ItemIcon.png", Picture, [new SpriteDefinition("icon_coin", new Rect(4, 0, 4, 4))]);
        f.Layout<PlainView>(Gui, "ShopView");
        Sprite? main = null;
        Sprite? item = null;
        Layout? layout = null;
        Layout? mapPiece = null;

        f.Resources.LoadMainIcon("Icon_Coin", s => main = s);
        f.Resources.LoadGUI("ShopView", t => layout = t);
        f.Step(6);
        // The key is already held by the main icon, so the item loader returns that sprite and its
        // own atlas is never fetched. The map loader likewise gets the interface layout. Names
        // must therefore be unique across the loaders sharing a table, whatever their case.
        f.Resources.LoadItemIcon("icon_coin", s => item = s);
        f.Resources.LoadMapItem("ShopView", t => mapPiece = t);

        Assert.NotNull(main);
        Assert.Same(main, item);
        Assert.Same(layout, mapPiece);
        Assert.Equal(0, f.Fetches(ItemAtlas));
        Assert.Equal(0, f.Fetches(Map));
    }

    /// <summary>
    /// The bundle path is lower-cased while the asset keeps its case. With a bundle per name the
    /// whole name enters the path, so "Hero/Knight" becomes hero/knight.assetbundle and the asset
    /// is Knight; item and map pieces share one fixed bundle.
    /// </summary>
    [Theory]
    [InlineData("avatar", "Hero/Knight", "resass/prefabs/avatar/hero/knight.assetbundle", "Knight")]
    [InlineData("avatarImage", "Knight", "resass/prefabs/avatarimage/knight.assetbundle", "Knight")]
    [InlineData("effect", "UI_TaskClaim", "resass/fx/prefabs/ui_taskclaim.assetbundle", "UI_TaskClaim")]
    [InlineData("item", "Drop_Coin", "resass/item.assetbundle", "Drop_Coin")]
    [InlineData("map", "Door/NextWorldDoor", "resass/map.assetbundle", "NextWorldDoor")]
    public void EachTemplateLoaderTakesItsAssetOutOfItsBundle(string loader, string name, string bundle, string asset)
    {
        using var f = new ResourceFixture();
        f.Bundle(bundle).AddLayout(asset + ".layout.json", LayoutGenerator.Generate<PlainView>(asset));
        Layout? got = null;
        // Maps the table's loader word to a method, since attribute arguments must be constants
        // and cannot hold a delegate. The "map" row takes the default branch.
        void Load(ResourceManager.CallbackObj cb)
        {
            switch (loader)
            {
                case "avatar": f.Resources.LoadAvatar(name, cb); break;
                case "avatarImage": f.Resources.LoadAvatarImage(name, cb); break;
                case "effect": f.Resources.LoadEffect(name, cb); break;
                case "item": f.Resources.LoadItem(name, cb); break;
                default: f.Resources.LoadMapItem(name, cb); break;
            }
        }

        Load(t => got = t);
        f.Step(5);

        Assert.Equal(asset, got?.Name);
        Assert.Equal(1, f.Fetches(bundle));
    }

    [Fact]
    public void AnEffectWithoutCallbackIsCachedAndAnEmptyNameDoesNothing()
    {
        using var f = new ResourceFixture();
        const string Fx = "resass/fx/prefabs/ui_taskclaim.assetbundle";
        f.Bundle(Fx).AddLayout("UI_TaskClaim.layout.json", LayoutGenerator.Generate<PlainView>("UI_TaskClaim"));

        f.Resources.LoadEffect("");
        f.Resources.LoadEffect(null, _ => throw new InvalidOperationException("never called"));
        // An empty or null name returns before anything starts, so not even the manifest is
        // requested.
        Assert.Empty(f.Web.Requests);

        // Without a callback the load still runs and fills the cache, so the later call answers at
        // once and the fetch count stays at one.
        f.Resources.LoadEffect("UI_TaskClaim");
        f.Step(5);
        Layout? later = null;
        f.Resources.LoadEffect("UI_TaskClaim", t => later = t);

        Assert.Equal("UI_TaskClaim", later?.Name);
        Assert.Equal(1, f.Fetches(Fx));
    }

    [Fact]
    public void AFailedBundleIsLoggedOnceAndItsRequestsNeverHear()
    {
        using var f = new ResourceFixture();
        f.Failing.Add(Gui);
        using var log = Log.Capture();
        var heard = 0;

        f.Resources.LoadGUI("ShopView", _ => heard++);
        f.Step(5);
        // The first repeats a name whose load never finished, the second asks for a new name from
        // the same failed bundle. Neither triggers another fetch, another log entry or a callback.
        f.Resources.LoadGUI("ShopView", _ => heard++);
        f.Resources.LoadGUI("MailView", _ => heard++);
        f.Step(5);

        Assert.Equal(0, heard);
        Assert.Equal(1, f.Fetches(Gui));
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(["Cannot connect to destination host " + ResourceFixture.ResUrl + Gui], errors);
    }

    [Fact]
    public void WithoutAManifestNoBundleLoadsAndTheWaitingLoadsStayQuiet()
    {
        using var f = new ResourceFixture();
        f.Failing.Add(ResourceManager.ManifestBundle);
        f.Layout<PlainView>(Gui, "ShopView");
        using var log = Log.Capture();
        var heard = 0;

        f.Resources.LoadGUI("ShopView", _ => heard++);
        // A second load waiting on the same manifest. Its failure is logged once, not per waiting
        // load, and no bundle is requested after it.
        f.Resources.LoadMapItem("Door", _ => heard++);
        f.Step(10);

        Assert.Equal(0, heard);
        Assert.Equal([ResourceManager.ManifestBundle], f.FetchedPaths);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AFailedDependencyIsLoggedAndTheBundleLoadsAllTheSame()
    {
        using var f = new ResourceFixture();
        f.Dependencies.Add((Gui, [Common]));
        // A missing dependency does not stop the bundle that needs it: the layout still arrives,
        // and the log names the path that failed.
        f.Failing.Add(Common);
        f.Layout<PlainView>(Gui, "ShopView");
        using var log = Log.Capture();
        Layout? got = null;

        f.Resources.LoadGUI("ShopView", t => got = t);
        f.Step(6);

        Assert.Equal("ShopView", got?.Name);
        Assert.True(log.Contains(ResourceFixture.ResUrl + Common));
    }

    [Fact]
    public void MissingAssetsAnswerNoneForTemplatesAndClipsAndNothingForSprites()
    {
        using var f = new ResourceFixture();
        f.Bundle(Gui).AddText("readme.txt", "no layouts here");
        f.Bundle(Sound).AddAudioClip("hit.ogg", 0.5f);
        f.Bundle(Common).AddAtlas("Common.png", Picture, [new SpriteDefinition("NextDoor", new Rect(0, 0, 4, 4))]);
        var answers = new List<string>();

        // A missing layout or clip calls back with null, so the caller learns that the load has
        // ended. A missing sprite never calls back, so code waiting for one must not rely on an
        // answer.
        f.Resources.LoadGUI("ShopView", t => answers.Add("layout " + (t == null ? "none" : t.Name)));
        f.Resources.LoadSound("miss", c => answers.Add("clip " + (c == null ? "none" : c.Name)));
        f.Resources.LoadSound("hit", c => answers.Add("clip " + c?.Name));
        // Sprite names are matched by exact case inside the atlas, although the cache key ignores
        // case.
        f.Resources.LoadCommonIcon("nextdoor", _ => answers.Add("wrong-case sprite"));
        f.Resources.LoadCommonIcon("Missing", _ => answers.Add("missing sprite"));
        f.Step(8);

        // The wrong-case request leaves its key pending, so the right-case name (same key) never hears either.
        f.Resources.LoadCommonIcon("NextDoor", _ => answers.Add("right case after wrong case"));
        f.Step(3);

        // Sorted before comparing, because the answers come from different bundles and their order
        // of arrival is not under test.
        Assert.Equal(["clip hit", "clip none", "layout none"], answers.Order());
    }

    [Fact]
    public void ANewspaperPictureBecomesASpriteOverTheWholeTexture()
    {
        using var f = new ResourceFixture();
        f.Bundle("resass/newspapericon.assetbundle").AddTexture("Paper_3.png", Picture);
        Sprite? got = null;

        f.Resources.LoadNewspaperIcon("Paper_3", s => got = s);
        f.Step(5);

        Assert.NotNull(got);
        // A plain texture has no sprite definitions, so the loader makes a sprite covering the
        // full 8x4 picture with its pivot in the centre.
        Assert.Equal(new Rect(0, 0, 8, 4), got.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), got.Pivot);
        Assert.Equal(8, got.Texture.Width);
    }

    [Fact]
    public void TheDataBundlesAreMadeReadyWithoutACallbackAndAnsweredFromTheCache()
    {
        using var f = new ResourceFixture();
        f.Bundle("resass/configassets.assetbundle").AddBytes("AudioCFG.bytes", [0, 0, 0, 0]);
        f.Bundle("resass/mapconfigassets.assetbundle").AddRoomTemplate("Room_1.room.json", "{}");
        Bundle? config = null;
        var early = new List<Bundle?>();

        f.Resources.LoadConfig(b => config = b);
        // Starts the load with no callback; the next call joins it before arrival and hears
        // exactly once. After the steps a third call receives the same bundle inside the call, all
        // from one fetch.
        f.Resources.LoadMapConfig();
        f.Resources.LoadMapConfig(early.Add);
        f.Step(6);
        Bundle? late = null;
        f.Resources.LoadMapConfig(b => late = b);

        Assert.NotNull(config?.LoadAsset<TextAsset>("AudioCFG.bytes"));
        Assert.Single(early);
        Assert.NotNull(late);
        Assert.Same(early[0], late);
        Assert.Equal(1, f.Fetches("resass/mapconfigassets.assetbundle"));
    }

    /// <summary>
    /// In the first row the bundle is in both lists and the downloaded copy wins. Listed as shipped
    /// alone, it resolves into the application package, and in neither list to the resource server.
    /// </summary>
    [Theory]
    [InlineData(true, true, "file://{persistent}/downloads/resass/gui.assetbundle")]
    [InlineData(false, true, "jar:file://{data}!/assets/resass/gui.assetbundle")]
    [InlineData(false, false, "http://res/resass/gui.assetbundle")]
    public void ResourcePathsResolveDownloadedThenShippedThenRemote(bool downloaded, bool shipped, string expected)
    {
        using var f = new ResourceFixture();
        var versions = VersionManager.Instance!;
        if (downloaded)
        {
            versions.UpdateResVersion.Add(Gui, "2");
        }

        if (shipped)
        {
            versions.LatestResVersion.Add(Gui, "1");
        }

        var url = versions.GetResPath(Gui);

        // The host's paths are known only at run time, so the table carries placeholders that are
        // filled in here.
        Assert.Equal(expected.Replace("{persistent}", f.Host.PersistentDataPath).Replace("{data}", f.Host.DataPath), url);
    }
}
