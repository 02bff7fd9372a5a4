using System.Numerics;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Game.UI.Hud;

namespace Benchmarks.Hud;

/// <summary>
/// One 1280 x 720 frame drawn by the raster renderer: a dungeon room built from the shipped template "w1_normal_a"
/// (its tile meshes, walls, edges and mask) under the battle HUD with its behaviours, as a run shows them; beside
/// clearing the canvas alone. Target: under 16 ms a frame. The room stands still, so after the first frame its world
/// is drawn from the picture kept from the frame before (a moving world is RenderBenchmarks.DrawRoomAndHudCameraMoving).
/// The times move with the machine's load: compare a change with the code before it back to back, at the same load.
/// </summary>
[MemoryDiagnoser]
public class HudRenderBenchmarks
{
    private EngineHost host = null!;
    private SkiaRenderer renderer = null!;
    private string bundleDir = "";

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var content = Benchmarks.Net.MatchBenchmarks.ContentDir();
        host = new EngineHost(new HostOptions
        {
            FrameTime = 1f / 60f, RandomSeed = 1, ScreenWidth = 1280, ScreenHeight = 720,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "hud-render-bench"),
        });
        var tables = ContentBuild.BuildTables(content).ToDictionary(t => t.Key, t => t.Value);
        CfgFiles.ReadAll(name => tables.GetValueOrDefault(name));

        // The map bundle as the content build writes it: the templates and their tile atlas.
        bundleDir = Path.Combine(Path.GetTempPath(), "hud-render-bench-" + Guid.NewGuid().ToString("N"));
        RoomSources.Build(content, bundleDir);
        var bundle = Bundle.LoadFromFile(Path.Combine(bundleDir, RoomSources.MapBundle));
        GameData.RunRender = true;
        MapManager.sceneType = SceneType.Level;
        SRandom.SetSeed(1);
        var asset = MapTemplates.Load(bundle, "w1_normal_a");
        var room = new MapRoom { mapSceneAsset = asset, offsetX = 100, offsetY = 100, mapSizeX = asset.mapSizeX, mapSizeY = asset.mapSizeY };
        room.CreateScene();

        var camera = new Node("Main Camera").AddComponent<Camera>();
        var cell = (float)MapManager.textSize;
        camera.Node.LocalPosition = new Vector3((room.offsetX + (asset.mapSizeX / 2f)) * cell, (room.offsetY + (asset.mapSizeY / 2f)) * cell, -10f);
        camera.OrthographicSize = 2.4f;

        // The HUD of a hero holding three elements, a carried item and a running spell cooldown.
        var data = new BattleData { uid = 1, itemId = 30901, itemNum = 2 };
        data.elements.AddRange([1u, 2u, 3u]);
        data.lastUseElement.AddRange([1u, 2u]);
        GameData.battleData = data;
        NetProxy.userId = 1;
        NetProxy.gameInfo = new VlPb.GameInfo { UserId = 1 };
        var json = File.ReadAllText(Path.Combine(content, "gui", "MainUI.layout.json"));
        Layout.Parse("MainUI", json).Instantiate();
        host.Step();
        EventSystem.DispatchEvent(EventType.UpdateElement);
        EventSystem.DispatchEvent(EventType.UpdateCarryItem);
        EventSystem.DispatchEvent(EventType.UseMagicSuccess);
        host.Step();
        EventSystem.Update();

        renderer = new SkiaRenderer();
        renderer.Draw(host);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        host.Dispose();
        if (Directory.Exists(bundleDir))
        {
            Directory.Delete(bundleDir, recursive: true);
        }
    }

    [Benchmark]
    public void DrawBuiltRoomAndHud() => renderer.Draw(host);

    [Benchmark(Baseline = true)]
    public void ClearCanvas() => renderer.Clear(1280, 720, Color.Black);
}
