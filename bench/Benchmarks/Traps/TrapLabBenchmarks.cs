using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Startup;
using Game.Tests.SceneObjects.Traps;

namespace Benchmarks.Traps;

/// <summary>
/// One logic frame of the eight trap-lab rooms of the sample content side by side, headless: every trap family placed,
/// no player in any of them, so each trap runs its idle step (clocks, rests, cycles) and the allocation column shows
/// what an idle room costs per frame.
/// </summary>
[MemoryDiagnoser]
public class TrapLabBenchmarks
{
    private static readonly string[] Labs =
        ["trap_lab_triggers", "trap_lab_blowers", "trap_lab_floor", "trap_lab_switch", "trap_lab_moving", "trap_lab_poison", "trap_lab_casting", "trap_lab_spikes"];

    private GameLogic? logic;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var content = Benchmarks.Net.MatchBenchmarks.ContentDir();
        var tables = ContentBuild.BuildTables(content).ToDictionary(t => t.Key, t => t.Value);
        CfgFiles.ReadAll(name => tables.GetValueOrDefault(name));
        var writer = new BundleWriter();
        foreach (var (entry, json) in RoomSources.ReadAll(content))
        {
            writer.AddRoomTemplate(entry, json);
        }

        var bundle = Bundle.LoadFromBytes(writer.ToBytes(), "mapconfig");
        GameData.RunRender = false;
        logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        for (var i = 0; i < Labs.Length; i++)
        {
            TrapLab.Build(bundle, Labs[i], 100 + (i * 30), 100);
        }

        Console.WriteLine($"// lab objects: {GameData.logicObjects.Count}");

        // Past every first delay and link, into the steady cycles.
        for (var i = 0; i < 300; i++)
        {
            LogicFrame();
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        RoomFrame.Step(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
