/*
 * Two benchmarks of the engine with no game code behind it. The first fills a host with nodes in
 * Setup and measures single host steps over them. The second prepares bundle bytes and a window
 * layout once, then measures reading the bundle back and making and destroying the window. Each
 * class holds its own EngineHost, made in Setup and disposed in Cleanup, so everything built in
 * between belongs to that run.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Engine;

/// <summary>Cost of one stepped frame with many behaviours, widgets, routines and tweens.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private EngineHost host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        for (var i = 0; i < Objects; i++)
        {
            var node = new Node("N" + i);
            node.AddComponent<Ticker>();
            node.AddComponent<Label>().Text = "x";
            node.AddComponent<Image>();
            // One node in ten also carries a second Ticker with a routine, and a tween: with 1000
            // objects that is 1100 tickers, 100 routines and 100 tweens.
            if (i % 10 == 0)
            {
                node.AddComponent<Ticker>().StartRoutine(Forever());
                Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => host.Step();

    /// <summary>
    /// Yields without end, so the routine is still there to be resumed however many steps the
    /// benchmark runs.
    /// </summary>
    private static IEnumerator<object?> Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private sealed class Ticker : Behaviour
    {
        public int Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}

/// <summary>Reading a bundle of tables and sprites, and instantiating a window layout.</summary>
[MemoryDiagnoser]
public class BundleAndLayoutBenchmark
{
    private EngineHost host = null!;
    private byte[] bundleBytes = null!;
    private Layout layout = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath() });
        var writer = new BundleWriter();
        // The fixed seed gives the same table bytes in each run, which keeps results comparable.
        var rng = new Random(3);
        for (var i = 0; i < 92; i++)
        {
            var table = new byte[4096];
            rng.NextBytes(table);
            writer.AddBytes($"Table{i}CFG.bytes", table);
        }

        var png = PngImage.Encode(256, 256);
        // The 64 icons tile the 256 x 256 picture in eight columns of 32 pixels: icon 10 sits at x
        // = 10 % 8 * 32 = 64, y = 10 / 8 * 32 = 32.
        writer.AddAtlas("ItemIcon.png", png, Enumerable.Range(0, 64).Select(i => new SpriteDefinition("Icon" + i, new Rect(i % 8 * 32, i / 8 * 32, 32, 32))));
        bundleBytes = writer.ToBytes();

        var root = new LayoutNode { Name = "ShopView" };
        root.AddComponent("CanvasGroup");
        for (var i = 0; i < 50; i++)
        {
            var cell = root.Child("Cell" + i);
            cell.AddComponent("Image", new System.Text.Json.Nodes.JsonObject { ["fillAmount"] = 0.5 });
            cell.Child("Name").AddComponent("Label", new System.Text.Json.Nodes.JsonObject { ["text"] = "Item " + i, ["fontSize"] = 20 });
            cell.Child("Buy").AddComponent("Button");
        }

        layout = new Layout("ShopView", root);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Parses the bundle anew on each call, so loading is part of the time. The tables alone add 92
    /// * 4096 = 376,832 to the total, and returning it keeps the reads from being optimised away.
    /// </summary>
    [Benchmark]
    public int ReadEveryTableAndSprite()
    {
        var bundle = Bundle.LoadFromBytes(bundleBytes, "config");
        var total = 0;
        for (var i = 0; i < 92; i++)
        {
            total += bundle.LoadAsset<TextAsset>($"Table{i}CFG.bytes")!.Bytes.Length;
        }

        total += bundle.LoadAllAssets<Sprite>().Count;
        bundle.Unload(false);
        return total;
    }

    /// <summary>
    /// The time covers the destruction and a host step as well as the instantiation, so windows are
    /// not left to gather from call to call.
    /// </summary>
    [Benchmark]
    public Node InstantiateWindow()
    {
        var node = layout.Instantiate();
        EngineHost.Destroy(node);
        host.Step();
        return node;
    }
}
