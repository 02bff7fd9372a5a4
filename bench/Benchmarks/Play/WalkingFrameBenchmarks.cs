using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Engine.Play;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Game.UI.Hud;
using SkiaSharp;

namespace Benchmarks.Play;

/// <summary>
/// What a frame of a walking hero costs the game to send to the play page, on one core: the shipped room
/// "w1_normal_a" under the battle HUD, the camera moving by a few whole pixels each frame (down, then back up, as a walk
/// moves it), each frame drawn by the raster renderer, its tiles found against the moved picture and packed, and the
/// packed picture encoded as the encoders do (JPEG at 80, full chroma). <see cref="Sending.Before"/> is the way the
/// page was sent its walking frames before: 32-pixel tiles, every one that differs from the moved picture, compared
/// exactly; <see cref="Sending.Now"/> is the page's way: 16-pixel tiles, those of the still interface kept by the page
/// through the move, and a channel a level or two off (the sampling's rounding of a still sprite drawn whole pixels
/// away) counted as the same. Tiles and bytes a frame are printed. This room's HUD is the battle HUD alone, over a
/// room smaller than the view; the story's town and 1-1 (measured by the drawn-run test
/// WalkingFramesSendLittleTests in the integration tests) show more of the interface over the world.
/// The times move with the machine's load: compare the two back to back.
/// </summary>
[MemoryDiagnoser]
public class WalkingFrameBenchmarks
{
    private const int Quality = 80;

    private EngineHost host = null!;
    private SkiaRenderer renderer = null!;
    private Camera camera = null!;
    private TileDiff diff = null!;
    private SKDynamicMemoryWStream stream = null!;
    private byte[] packed = [];
    private Vector3 start;
    private string bundleDir = "";
    private int step;

    /// <summary>How the walking frame's tiles are chosen.</summary>
    public enum Sending
    {
        /// <summary>32-pixel tiles, every one differing from the moved picture, exactly.</summary>
        Before,

        /// <summary>16-pixel tiles, the still interface kept by the page, the drawing tolerance.</summary>
        Now,
    }

    [Params(Sending.Before, Sending.Now)]
    public Sending Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var content = Benchmarks.Net.MatchBenchmarks.ContentDir();
        host = new EngineHost(new HostOptions
        {
            FrameTime = 1f / 60f, RandomSeed = 1, ScreenWidth = 1280, ScreenHeight = 720,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "walking-frame-bench"),
        });
        var tables = ContentBuild.BuildTables(content).ToDictionary(t => t.Key, t => t.Value);
        CfgFiles.ReadAll(name => tables.GetValueOrDefault(name));
        bundleDir = Path.Combine(Path.GetTempPath(), "walking-frame-bench-" + Guid.NewGuid().ToString("N"));
        RoomSources.Build(content, bundleDir);
        var bundle = Bundle.LoadFromFile(Path.Combine(bundleDir, RoomSources.MapBundle));
        GameData.RunRender = true;
        MapManager.sceneType = SceneType.Level;
        SRandom.SetSeed(1);
        var asset = MapTemplates.Load(bundle, "w1_normal_a");
        var room = new MapRoom { mapSceneAsset = asset, offsetX = 100, offsetY = 100, mapSizeX = asset.mapSizeX, mapSizeY = asset.mapSizeY };
        room.CreateScene();

        camera = new Node("Main Camera").AddComponent<Camera>();
        var cell = (float)MapManager.textSize;
        start = new Vector3((room.offsetX + (asset.mapSizeX / 2f)) * cell, (room.offsetY + (asset.mapSizeY / 2f)) * cell, -10f);
        camera.Node.LocalPosition = start;
        camera.OrthographicSize = 2.4f;

        var data = new BattleData { uid = 1, itemId = 30901, itemNum = 2 };
        data.elements.AddRange([1u, 2u, 3u]);
        data.lastUseElement.AddRange([1u, 2u]);
        GameData.battleData = data;
        NetProxy.userId = 1;
        NetProxy.gameInfo = new VlPb.GameInfo { UserId = 1 };
        Layout.Parse("MainUI", File.ReadAllText(Path.Combine(content, "gui", "MainUI.layout.json"))).Instantiate();
        host.Step();
        EventSystem.DispatchEvent(EventType.UpdateElement);
        EventSystem.DispatchEvent(EventType.UpdateCarryItem);
        EventSystem.DispatchEvent(EventType.UseMagicSuccess);
        host.Step();
        EventSystem.Update();

        renderer = new SkiaRenderer();
        stream = new SKDynamicMemoryWStream();
        diff = Tiles == Sending.Now
            ? new TileDiff { FollowWorld = true, Tolerance = TileDiff.DrawingTolerance }
            : new TileDiff { FollowWorld = true, KeepStill = false, FollowingSide = 32 };
        Frame();

        // A walk's worth, to print what a frame sends.
        var (tiles, bytes) = (0L, 0L);
        for (var i = 0; i < 120; i++)
        {
            var (t, b) = Frame();
            (tiles, bytes) = (tiles + t, bytes + b);
        }

        Console.WriteLine($"// {Tiles}: {tiles / 120.0:F0} tiles, {bytes / 120.0 / 1024:F1} KB a walking frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stream.Dispose();
        renderer.Dispose();
        host.Dispose();
        if (Directory.Exists(bundleDir))
        {
            Directory.Delete(bundleDir, recursive: true);
        }
    }

    /// <summary>One walking frame: drawn, its tiles found and packed, the packed picture encoded.</summary>
    [Benchmark]
    public long DrawDiffEncode() => Frame().Bytes;

    private (int Tiles, long Bytes) Frame()
    {
        // Four and a bit pixels a frame down for 30 frames, then back up: the camera's place in whole pixels moves by
        // 4 or 5 each frame, as a walking hero's does.
        step++;
        var phase = step % 60;
        var offset = (phase < 30 ? phase : 60 - phase) * 4.3f / 150f;
        camera.Node.LocalPosition = start - new Vector3(0, offset, 0);
        renderer.Draw(host);
        using var pixels = renderer.PeekPixels()!;
        var fields = diff.Collect(pixels, ref packed, out var info, renderer.World);
        var count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(10));
        if (info.Width == 0)
        {
            return (count, fields.Length);
        }

        using (var pack = new SKPixmap(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(packed, 0), info.RowBytes))
        {
            FrameEncoders.Encode(pack, FrameFormat.Jpeg, Quality, stream, fullChroma: true);
        }

        using var data = stream.DetachAsData();
        return (count, fields.Length + data.Size);
    }
}
