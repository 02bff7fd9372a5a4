/*
 * Checks what Bundle gives back for archives packed by BundleWriter or zipped by hand: lookups,
 * kinds, unloading, format errors, manifest dependencies, and loading through a file or a web
 * request. Sample packs one bundle with entries of several kinds for the read-back and unload
 * tests. Zip skips the writer, so a test can feed in absent, broken or contradictory metadata.
 * TestHost lends a folder for files and the stepping that lets asynchronous loads finish. xUnit
 * makes a new instance for each test case and disposes it afterwards, so only the static picture
 * is shared.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Engine.Tests;

public sealed class BundleTests : IDisposable
{
    /// <summary>
    /// Encoded once and shared by the tests, so its bytes must not be changed. At 64 by 32 it
    /// splits into two 32 by 32 atlas sprites.
    /// </summary>
    private static readonly byte[] Png64x32 = PngImage.Encode(64, 32, fill: Color.Red);
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Each call packs and opens a new bundle, so unloading one result leaves the others usable.
    /// The entries are picked to catch shortcuts: mixed case in ItemCFG, a non-ASCII letter in the
    /// text, a clip named apart from its file, and a .png stored as a plain texture.
    /// </summary>
    private static Bundle Sample() => Bundle.LoadFromBytes(
        new BundleWriter()
            .AddBytes("ItemCFG.bytes", [1, 2, 3])
            .AddText("texts/Hello.txt", "héllo")
            .AddSprite("Icons/Icon_Coin.png", Png64x32)
            .AddAtlas("atlas/ItemIcon.png", Png64x32, [new SpriteDefinition("Sword", new Rect(0, 0, 32, 32)), new SpriteDefinition("Shield", new Rect(32, 0, 32, 32), new Vector2(0, 1), PixelsPerUnit: 400f)])
            .AddTexture("news/Day1.png", Png64x32)
            .AddAudioClip("click.ogg", 0.25f)
            .AddAudioClip("sfx/boom.clip.json", 1.5f, name: "Boom")
            .AddVideoClip("intro.video.json", 2.5, 30)
            .AddLayout("ShopView.prefab", "{\"name\":\"ShopView\",\"children\":[{\"name\":\"Title\"}]}")
            .AddRoomTemplate("rooms/R1.room.json", "{\"w\":9}")
            .ToBytes(),
        "resass/sample.assetbundle");

    /// <summary>
    /// Lookups ignore case and accept a full path, a file name or a bare name. The requested type
    /// then narrows the match, and a mismatch gives null instead of an exception.
    /// </summary>
    [Fact]
    public void WrittenAssetsReadBackByPathAndName()
    {
        var b = Sample();

        // The request differs from the written path in case only, while Name keeps the written
        // spelling without the extension.
        var table = b.LoadAsset<TextAsset>("itemcfg.BYTES")!;
        Assert.Equal([1, 2, 3], table.Bytes);
        Assert.Equal("ItemCFG", table.Name);
        Assert.Equal("héllo", b.LoadAsset<TextAsset>("texts/Hello.txt")!.Text);

        var coin = b.LoadAsset<Sprite>("Icon_Coin")!;
        // AddSprite was given neither rect nor pivot, so the sprite covers the whole 64 by 32
        // picture and pivots at its centre.
        Assert.Equal((new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 64, 32), (coin.Rect, coin.Pivot, coin.Texture.Width, coin.Texture.Height));
        // Loading again, by path or by name, must return the same object. The texture request on
        // the same entry likewise has to return the texture the sprite already holds, not a second
        // decoded one.
        Assert.Same(coin, b.LoadAsset("Icons/Icon_Coin.png"));
        Assert.Same(coin.Texture, b.LoadAsset<Texture>("Icons/Icon_Coin.png"));

        // The order follows the writer: the single sprite first, then the atlas sprites as listed.
        // Day1 is absent although it is a .png, because it was added as a texture.
        Assert.Equal(["Icon_Coin", "Sword", "Shield"], b.LoadAllAssets<Sprite>().Select(s => s.Name));
        var shield = b.LoadAsset<Sprite>("Shield")!;
        Assert.Equal((new Rect(32, 0, 32, 32), new Vector2(0, 1), 400f), (shield.Rect, shield.Pivot, shield.PixelsPerUnit));
        Assert.Equal(100f, b.LoadAsset<Sprite>("Sword")!.PixelsPerUnit); // the atlas's own scale for the others
        Assert.IsType<Texture>(b.LoadAsset("atlas/ItemIcon.png"));
        Assert.Null(b.LoadAsset<Sprite>("ItemIcon")); // an atlas holds no sprite of its own name
        Assert.True(b.Contains("shield") && b.Contains("ShopView.prefab") && b.Contains("ITEMCFG.bytes"));
        Assert.False(b.Contains("Nothing"));

        // By extension alone a .png becomes a Sprite, so this null shows that the kind in the
        // metadata wins.
        Assert.Null(b.LoadAsset<Sprite>("news/Day1.png"));
        Assert.Equal(64, b.LoadAsset<Texture>("Day1.png")!.Width);

        Assert.Equal(("click", 0.25f), (b.LoadAsset<AudioClip>("click.ogg")!.Name, b.LoadAsset<AudioClip>("click.ogg")!.Length));
        // The entry is sfx/boom.clip.json and its asset name is Boom. The request finds it by that
        // name even though it has no .ogg file.
        Assert.Equal(1.5f, b.LoadAsset<AudioClip>("Boom.ogg")!.Length);
        var video = b.LoadAsset<VideoClip>("intro")!;
        // The frame count is derived: 2.5 seconds at 30 frames per second gives 75.
        Assert.Equal((2.5, 30.0, 75L), (video.Length, video.FrameRate, video.FrameCount));

        var layout = b.LoadAsset<Layout>("ShopView.prefab")!;
        Assert.Equal("Title", layout.Root.Children.Single().Name);
        Assert.Same(layout, b.LoadAsset<Layout>("shopview"));
        Assert.Equal("{\"w\":9}", b.LoadAsset<RoomTemplate>("R1.room.json")!.Json);
        // Json above is the text as written, while Data is the same text parsed.
        Assert.Equal(9, b.LoadAsset<RoomTemplate>("R1")!.Data!["w"]!.GetValue<int>());

        // The name exists but belongs to a sprite, so asking for a layout gives null, just as an
        // unknown name does on the next line.
        Assert.Null(b.LoadAsset<Layout>("Icon_Coin"));
        Assert.Null(b.LoadAsset("Nothing.prefab"));
        // The metadata sits in the archive beside the assets but must not be listed as one of
        // them.
        Assert.DoesNotContain(Bundle.MetadataEntry, b.AssetNames);
    }

    /// <summary>
    /// Without metadata the longest known ending decides: .layout.json, .room.json and .clip.json
    /// come before plain .json, and manifest.json is matched as a whole name. An unknown extension
    /// falls back to text.
    /// </summary>
    [Theory]
    [InlineData("t.bytes", typeof(TextAsset))]
    [InlineData("t.txt", typeof(TextAsset))]
    [InlineData("t.json", typeof(TextAsset))]
    [InlineData("t.unknown", typeof(TextAsset))]
    [InlineData("t.png", typeof(Sprite))]
    [InlineData("t.layout.json", typeof(Layout))]
    [InlineData("t.room.json", typeof(RoomTemplate))]
    [InlineData("t.clip.json", typeof(AudioClip))]
    [InlineData("t.ogg", typeof(AudioClip))]
    [InlineData("manifest.json", typeof(BundleManifest))]
    public void EntriesWithoutMetadataTakeTheirKindFromTheExtension(string path, Type expected)
    {
        // Only a body that is parsed on load has to be well formed for its kind. The "{}" default
        // also serves t.ogg, which shows that a clip loads without its bytes being audio.
        var content = path switch
        {
            _ when path.EndsWith(".png", StringComparison.Ordinal) => Png64x32,
            "t.layout.json" => "{\"name\":\"L\"}"u8.ToArray(),
            "t.clip.json" => "{\"name\":\"c\",\"length\":3}"u8.ToArray(),
            "manifest.json" => "{\"bundles\":[]}"u8.ToArray(),
            _ => "{}"u8.ToArray(),
        };
        var b = Bundle.LoadFromBytes(Zip((path, content)), "raw");
        Assert.IsType(expected, b.LoadAsset(path));
    }

    [Fact]
    public void UnloadKeepsTakenObjectsAliveUnlessAskedAndStopsFurtherLoads()
    {
        var keep = Sample();
        var text = keep.LoadAsset<TextAsset>("texts/Hello.txt")!;
        keep.Unload(unloadLoadedObjects: false);
        // After unloading, Contains answers false without throwing, while LoadAsset below throws
        // and names the bundle.
        Assert.False(keep.Contains("ItemCFG.bytes"));
        Assert.False(text.IsUnloaded);
        Assert.Equal("héllo", text.Text);
        var e = Assert.Throws<InvalidOperationException>(() => keep.LoadAsset("ItemCFG.bytes"));
        Assert.Contains("resass/sample.assetbundle", e.Message, StringComparison.Ordinal);

        // A second bundle is needed because the first is already unloaded. With true, the objects
        // handed out earlier are unloaded along with it.
        var drop = Sample();
        var sprite = drop.LoadAsset<Sprite>("Sword")!;
        drop.Unload(unloadLoadedObjects: true);
        Assert.True(sprite.IsUnloaded);
        Assert.True(drop.IsUnloaded);
    }

    /// <summary>
    /// Errors appear at two moments. A bad archive or bad metadata fails while the bundle is
    /// opened; a bad asset body fails only when that asset is loaded. Both give
    /// BundleFormatException, with text that leads to the culprit.
    /// </summary>
    [Fact]
    public void BrokenBundlesAreClearErrorsNamingTheFileAndEntry()
    {
        var file = Path.Combine(t.Folder, "broken.assetbundle");
        File.WriteAllText(file, "this is not a zip");
        var notZip = Assert.Throws<BundleFormatException>(() => Bundle.LoadFromFile(file));
        Assert.Contains(file, notZip.Message, StringComparison.Ordinal);
        Assert.Contains("not a zip", notZip.Message, StringComparison.Ordinal);

        // A file that does not exist is reported as the same exception type, so callers need to
        // catch only one.
        var missing = Assert.Throws<BundleFormatException>(() => Bundle.LoadFromFile(Path.Combine(t.Folder, "none.assetbundle")));
        Assert.Contains("none.assetbundle", missing.Message, StringComparison.Ordinal);

        var badMeta = Assert.Throws<BundleFormatException>(() => Bundle.LoadFromBytes(Zip(("assets.json", "{oops"u8.ToArray())), "b1"));
        Assert.Contains("b1", badMeta.Message, StringComparison.Ordinal);
        Assert.Contains("assets.json", badMeta.Message, StringComparison.Ordinal);

        // The metadata describes gone.png but the archive has no such entry, which must fail on
        // opening and not later as a null asset.
        var ghost = Assert.Throws<BundleFormatException>(() => Bundle.LoadFromBytes(Zip(("assets.json", "{\"gone.png\":{\"kind\":\"sprite\"}}"u8.ToArray())), "b2"));
        Assert.Contains("'gone.png'", ghost.Message, StringComparison.Ordinal);

        // Here the entry does exist, so the unknown kind is the only thing left to object to.
        var badKind = Assert.Throws<BundleFormatException>(() => Bundle.LoadFromBytes(Zip(("a.txt", []), ("assets.json", "{\"a.txt\":{\"kind\":\"hologram\"}}"u8.ToArray())), "b3"));
        Assert.Contains("hologram", badKind.Message, StringComparison.Ordinal);

        // Opening succeeds because picture bytes are not decoded until the asset is asked for.
        var fakePng = Bundle.LoadFromBytes(Zip(("pic.png", "not png"u8.ToArray())), "b4");
        var png = Assert.Throws<BundleFormatException>(() => fakePng.LoadAsset("pic.png"));
        Assert.Contains("b4", png.Message, StringComparison.Ordinal);
        Assert.Contains("'pic.png'", png.Message, StringComparison.Ordinal);

        // The JSON is cut off after "name". The asset is requested as "w", the name without the
        // whole .layout.json ending, yet the message must give the full entry name.
        var layout = Bundle.LoadFromBytes(Zip(("w.layout.json", "{\"name\":"u8.ToArray())), "b5");
        Assert.Contains("w.layout.json", Assert.Throws<BundleFormatException>(() => layout.LoadAsset("w")).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The metadata is valid JSON, so the bundle opens. The null inside rect or pivot is met only
    /// when the sprite is built, and must come out as a format error there.
    /// </summary>
    [Theory]
    [InlineData("{\"pic.png\":{\"kind\":\"sprite\",\"rect\":[0,null,8,8]}}")]
    [InlineData("{\"pic.png\":{\"kind\":\"sprite\",\"pivot\":[null,0]}}")]
    public void ASpriteWithNullNumbersIsAFormatErrorNamingTheEntry(string meta)
    {
        var bundle = Bundle.LoadFromBytes(Zip(("pic.png", Png64x32), ("assets.json", System.Text.Encoding.UTF8.GetBytes(meta))), "b6");
        var error = Assert.Throws<BundleFormatException>(() => bundle.LoadAsset<Sprite>("pic"));
        Assert.Contains("'pic.png'", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bundle opens with either text, as the manifest is parsed when the Manifest property is
    /// read. A null bundle and a null dependency must both be refused.
    /// </summary>
    [Theory]
    [InlineData("{\"bundles\":[{\"name\":\"a\",\"dependencies\":[null]}]}")]
    [InlineData("{\"bundles\":[null]}")]
    public void ABrokenManifestIsAFormatErrorNamingTheEntry(string json)
    {
        var bundle = Bundle.LoadFromBytes(Zip(("manifest.json", System.Text.Encoding.UTF8.GetBytes(json))), "StreamingAssets");
        var error = Assert.Throws<BundleFormatException>(() => bundle.Manifest);
        Assert.Contains("manifest.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ManifestAnswersAllDependenciesInManifestOrder()
    {
        // The gui and maintexture bundles depend on each other, so the walk through dependencies
        // has to stop at bundles it has already seen. The first also spells mainTexture with a
        // capital T, to test matching without case.
        var bytes = BundleWriter.Manifest(
        [
            ("resass/atlas/common.assetbundle", []),
            ("resass/gui.assetbundle", ["resass/atlas/mainTexture.assetbundle"]),
            ("resass/atlas/maintexture.assetbundle", ["resass/atlas/common.assetbundle", "resass/gui.assetbundle"]),
            ("resass/map.assetbundle", []),
        ]);
        var manifest = Bundle.LoadFromBytes(bytes, "StreamingAssets").Manifest!;

        // From gui the walk reaches maintexture, then common and gui again. The result leaves out
        // gui itself, lists common first because the manifest does, and uses the manifest's own
        // spelling of maintexture.
        Assert.Equal(["resass/atlas/common.assetbundle", "resass/atlas/maintexture.assetbundle"], manifest.GetAllDependencies("RESASS/gui.assetbundle"));
        Assert.Equal(["resass/atlas/common.assetbundle", "resass/gui.assetbundle"], manifest.GetAllDependencies("resass/atlas/maintexture.assetbundle"));
        Assert.Empty(manifest.GetAllDependencies("resass/map.assetbundle"));
        // An unknown bundle gives an empty list, the same answer as a known one without
        // dependencies.
        Assert.Empty(manifest.GetAllDependencies("resass/unknown.assetbundle"));
        Assert.Equal(4, manifest.AllBundles.Count);
    }

    [Fact]
    public void AsynchronousLoadsCompleteInPhaseOneAndReportErrors()
    {
        var file = Path.Combine(t.Folder, "gui.assetbundle");
        new BundleWriter().AddText("a.txt", "A").Save(file);
        File.WriteAllText(Path.Combine(t.Folder, "bad.assetbundle"), "junk");

        var ok = Bundle.LoadFromFileAsync(file);
        var bad = Bundle.LoadFromFileAsync(Path.Combine(t.Folder, "bad.assetbundle"));
        // No step has run yet, so the load may not report itself done, however quickly the file
        // could be read.
        Assert.False(ok.IsDone);
        t.StepUntilDone(() => ok.IsDone && bad.IsDone, sleepMs: 2);

        Assert.Equal("A", ok.Bundle!.LoadAsset<TextAsset>("a.txt")!.Text);
        Assert.Null(ok.Error);
        Assert.Null(bad.Bundle);
        // A failed load finishes like a good one: nothing is thrown, Bundle stays null and Error
        // names the file.
        Assert.Contains("bad.assetbundle", bad.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void BundleRequestsReadTheBodyAsABundle()
    {
        var web = new ScriptedWebTransport();
        t.Host.WebTransport = web;
        web.Respond("http://res/resass/gui.assetbundle?7", new BundleWriter().AddText("x.txt", "X").ToBytes());
        web.Respond("http://res/resass/junk.assetbundle", "not a bundle");

        var good = WebRequest.GetBundle("http://res/resass/gui.assetbundle?7").Send();
        var junk = WebRequest.GetBundle("http://res/resass/junk.assetbundle").Send();
        // One step is enough for both requests, since the scripted transport already holds the
        // answers.
        t.Host.Step();

        Assert.Equal("X", good.Bundle!.LoadAsset<TextAsset>("x")!.Text);
        // The bundle is named after the address with the query removed, so "?7" does not become
        // part of its name.
        Assert.Equal("http://res/resass/gui.assetbundle", good.Bundle.Name);
        Assert.Null(junk.Bundle);
        Assert.Contains("not a valid bundle", junk.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Equal input must give equal bytes, so nothing that varies from run to run, such as the time
    /// of writing, may reach the archive.
    /// </summary>
    [Fact]
    public void WriterOutputIsReproducible()
    {
        static byte[] Build() => new BundleWriter().AddText("a.txt", "A").AddAudioClip("b.ogg", 1).ToBytes();
        Assert.Equal(Build(), Build());
    }

    /// <summary>
    /// Packs the given entries in order and adds nothing else, so a test that wants metadata must
    /// pass assets.json itself.
    /// </summary>
    private static byte[] Zip(params (string Path, byte[] Content)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its directory when disposed, so this block has to end before the
        // bytes are taken. With leaveOpen the memory stream outlives it.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, content) in entries)
            {
                // An archive being created allows one open entry at a time. Declaring the stream
                // inside the loop closes it before the next entry is made.
                using var s = zip.CreateEntry(path).Open();
                s.Write(content);
            }
        }

        return output.ToArray();
    }
}
