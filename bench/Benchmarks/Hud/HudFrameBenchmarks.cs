/*
 * Measures the frame hooks of the battle screen and its element buttons, without a host step or
 * any drawing. Setup puts table rows, battle data and network state into the statics, builds the
 * shipped layout, and sends the events that bring the widgets up to date. Frame then calls the
 * hooks directly, in the same state each time.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Game.UI.Hud;

namespace Benchmarks.Hud;

/// <summary>
/// The battle HUD's per-frame hooks in a multiplayer run: the screen's carry-item cooldown and ping, and the three
/// element buttons with their cooldown display and one held for a cast. Target: under 20 µs and 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmarks
{
    private EngineHost? host;
    private MainUI? ui;
    private MainUISkillItem[] buttons = [];

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        host = new EngineHost(new HostOptions { FrameTime = 1f / 60f, PersistentDataPath = Path.Combine(Path.GetTempPath(), "hud-bench") });
        ParameterCFG.items["71"] = new ParameterVo { Id = 71, Value = "1000" };
        ItemUseCFG.items["30901"] = new ItemUseVo { Id = 30901, IsCost = 1, ColdDown = 100000, MaxNum = 3 };
        var data = new BattleData { uid = 1, itemId = 30901, itemNum = 2 };
        data.elements.AddRange([1u, 2u, 3u]);
        data.lastUseElement.AddRange([1u, 2u, 3u]);
        // Uses the id of the carried item and of the row above, so the three belong together.
        data.itemCD[30901] = 100000;
        GameData.battleData = data;
        NetProxy.userId = 1;
        NetProxy.isMultPlayer = true;
        NetProxy.pingValue = 120;
        var json = File.ReadAllText(Path.Combine(Benchmarks.Net.MatchBenchmarks.ContentDir(), "gui", "MainUI.layout.json"));
        ui = Layout.Parse("MainUI", json).Instantiate().GetComponent<MainUI>()!;
        // Copied once into an array, so the measured loop walks a plain array.
        buttons = [.. ui.skillItems];
        host.Step();
        EventSystem.DispatchEvent(EventType.UpdateElement);
        EventSystem.DispatchEvent(EventType.UpdateUseItemCD);
        EventSystem.DispatchEvent(EventType.UseMagicSuccess);
        host.Step();
        EventSystem.Update();
        // Never released, so the first button stays held through the measured frames.
        buttons[0].PressDown();
        GameData.gameLogicRunTime = (Fix64)0.5f;
        // One frame runs unmeasured, which keeps first-call work out of the figures.
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// Nothing here advances gameLogicRunTime, so it stays at the 0.5 given in Setup.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        ui!.FrameHook();
        foreach (var button in buttons)
        {
            button.FrameHook();
        }
    }
}
