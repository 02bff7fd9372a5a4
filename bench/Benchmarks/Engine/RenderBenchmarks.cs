using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Engine;

/// <summary>
/// One 1280 x 720 frame drawn by the raster renderer: a room of 40 x 24 floor and wall tiles from one atlas, 60 scene
/// objects and actors in sorting order, the interface root with the shipped HUD and dialog layouts and 20 head labels;
/// beside clearing the canvas alone. Target: under 16 ms. <see cref="DrawRoomAndHud"/> is the frame of a still world,
/// which is kept as a picture from one frame to the next; <see cref="DrawRoomAndHudCameraMoving"/> moves the camera
/// every frame, so nothing is kept and the whole world is drawn again: the frame of a walking hero.
/// How to read it: the drawing thread records the frame and it and three helper threads of the process rasterise it in bands, so
/// on a machine with no core free the bands run one after another and the time nears the sum of their work; note the
/// load beside the times, and compare a change with the code before it back to back at the same load. The bytes are
/// what a frame allocates (the glyph runs, fonts and tint filters are kept; the goal is none): to tell the frame's own
/// bytes from the tiered compiler's work during a short job, run it with DOTNET_TieredCompilation=0 as well.
/// Where the moving frame goes: the world moves by whole pixels, and the floor tiles (the two ground layers) are kept
/// in chunks of the world's pixels and copied at the camera's offset, so the moving frame draws the border tiles, the
/// bodies and the interface, and copies the floor; the camera here steps between two places, so after the first frames
/// every chunk it needs is kept (a walk across a large room draws a row of chunks each time it reaches new ground).
/// Tried and left out (no gain at the same load, or slower): painting the world on the band threads while the
/// interface is recorded, then the interface in a second pass (slower: two wake-ups of the helpers a frame); eight
/// threads in place of four (no faster, more CPU). Kept: each parent's matrix worked out once per frame, not per
/// sprite; a big mesh recorded band by band; band helpers of the process's own in place of the pool's work items (no
/// faster, but the pool starting a thread under load left bytes behind in the frame that did it).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RenderBenchmarks
{
    private EngineHost host = null!;
    private SkiaRenderer renderer = null!;
    private Camera camera = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions { RandomSeed = 1, PersistentDataPath = Path.GetTempPath(), ScreenWidth = 1280, ScreenHeight = 720 });
        renderer = new SkiaRenderer();
        camera = new Node("Main Camera").AddComponent<Camera>();
        camera.Node.LocalPosition = new Vector3(4f, 2.4f, -10f);
        camera.OrthographicSize = 2.4f;

        // One atlas of 4 x 4 tiles of 64 pixels, each a colour of its own.
        var pixels = new byte[256 * 256 * 4];
        for (var i = 0; i < 256 * 256; i++)
        {
            var tile = ((i % 256) / 64) + (4 * (i / 256 / 64));
            pixels[(i * 4) + 0] = (byte)(40 + (tile * 12));
            pixels[(i * 4) + 1] = (byte)(90 + (tile * 7));
            pixels[(i * 4) + 2] = (byte)(60 + (tile * 5));
            pixels[(i * 4) + 3] = 255;
        }

        var atlas = Texture.FromPng("room", PngImage.Encode(256, 256, pixels));
        var room = new Node("room");
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 24; y++)
            {
                var t = (x + (y * 3)) % 16;
                var sprite = new Sprite("t" + t, atlas, new Rect((t % 4) * 64, (t / 4) * 64, 64, 64), new Vector2(0.5f, 0.5f), 320);
                var tile = new Node("tile", room) { LocalPosition = new Vector3(x * 0.2f, y * 0.2f, 0) };
                var r = tile.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingLayer = x == 0 || y == 0 || x == 39 || y == 23 ? "TerrainUp" : "TerrainSurface";
            }
        }

        for (var i = 0; i < 60; i++)
        {
            var body = new Node("body" + i, room) { LocalPosition = new Vector3(0.4f + (i % 12 * 0.6f), 0.4f + (i / 12 * 0.8f), 0) };
            var r = body.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("b", atlas, new Rect(64, 64, 64, 128), new Vector2(0.5f, 0f), 200);
            r.SortingLayer = "Scene";
            r.SortingOrder = (int)(-body.LocalPosition.Y * 1000);
        }

        var root = DrawnOnly("UIRoot").Instantiate();
        DrawnOnly("MainUI").Instantiate(root);
        DrawnOnly("MakeSureView").Instantiate(root);
        for (var i = 0; i < 20; i++)
        {
            var label = new Node("head" + i, root) { LocalPosition = new Vector3(60 + (i * 60), 400, 0) };
            label.AddComponent<UiRect>().Size = new Vector2(120, 24);
            var text = label.AddComponent<Label>();
            text.Text = "<color=#FFD452FF>+" + (i * 7) + "</color> <b>Hit</b>";
            text.FontSize = 18;
        }

        renderer.Draw(host);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public void DrawRoomAndHud() => renderer.Draw(host);

    /// <summary>The same frame with the camera a little to the side of the last one each time, as when it follows a
    /// walking hero: no frame's world is the last one's.</summary>
    [Benchmark]
    public void DrawRoomAndHudCameraMoving()
    {
        step++;
        camera.Node.LocalPosition = new Vector3(4f + ((step % 2) * 0.013f), 2.4f, -10f);
        renderer.Draw(host);
    }

    [Benchmark(Baseline = true)]
    public void ClearCanvas() => renderer.Clear(1280, 720, Color.Black);

    /// <summary>A shipped layout with only the engine's own components: what it draws, without the game behind it.</summary>
    private static Layout DrawnOnly(string name)
    {
        var json = JsonNode.Parse(File.ReadAllText(Gui(name)))!;
        Strip(json);
        return Layout.Parse(name, json.ToJsonString());
    }

    private static void Strip(JsonNode node)
    {
        if (node["components"] is JsonArray components)
        {
            foreach (var c in components.Where(c => c!["type"]!.GetValue<string>().Contains('.', StringComparison.Ordinal)).ToList())
            {
                components.Remove(c);
            }
        }

        if (node["children"] is JsonArray children)
        {
            foreach (var child in children)
            {
                Strip(child!);
            }
        }
    }

    private static string Gui(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Client.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Client.slnx"), "content", "gui", name + ".layout.json");
    }
}
