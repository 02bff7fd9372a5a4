using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.SceneObjects;

/// <summary>
/// A whole logic frame of a room of 200 grass tufts, all alight (every tick lights its 3 × 3 block) with the cell
/// simulation running, beside the same room unlit. Target: under 150 µs a frame alight; nothing allocated unlit.
/// </summary>
[MemoryDiagnoser]
public class BurnFrameBenchmarks
{
    private GameLogic? logic;

    [Params(false, true)]
    public bool Alight { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        Param("19", "1_5");
        Param("20", "300");
        Param("23", "0|0");
        SceneItemParameterCFG.items["93001"] = new SceneItemParameterVo { Id = 93001, ParamValue1 = "fx" };
        logic = new GameLogic(1);
        logic.StartBattle(1);
        var room = new MapRoom();
        MapManager.allRoomList.Add(room);
        var grass = new List<SceneItemGrass>();
        for (var i = 0; i < 200; i++)
        {
            var g = new SceneItemGrass();
            g.SetItemData(room, 93001, MapManager.GetPos(10 + (i % 20), 10 + (i / 20)));
            g.burnTime = 1_000_000;
            grass.Add(g);
        }

        if (Alight)
        {
            foreach (var g in grass)
            {
                g.Fire();
            }
        }

        for (var i = 0; i < 100; i++)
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

    private static void Param(string id, string value) => ParameterCFG.items[id] = new ParameterVo { Id = uint.Parse(id, System.Globalization.CultureInfo.InvariantCulture), Value = value };
}

/// <summary>One weighted roll of a drop row of 50 entries (the pick spawns nothing). Target: under 2 µs.</summary>
[MemoryDiagnoser]
public class DropRollBenchmarks
{
    private readonly FixVector2 at = new(1, 1);

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        SRandom.SetSeed(1);
        var entries = Enumerable.Range(0, 50).ToList();
        DropCFG.items["93100"] = new DropVo
        {
            Id = 93100, Type1 = 1, Type2 = 1,
            Reward = string.Join(",", entries.Select(_ => "0")),
            Num = string.Join(",", entries.Select(_ => "1")),
            Weights = string.Join(",", entries.Select(i => (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture))),
        };
    }

    [Benchmark]
    public void WeightedRoll() => DropUtil.RandomDrop(93100, at, false);

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
