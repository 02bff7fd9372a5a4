using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Battle;

/// <summary>
/// A whole logic frame of a room of 50 monsters, each carrying three buffs (a burn and a poison that hit through the
/// damage road every half and whole second, and a slow), beside the same frame without buffs. Target: under 150 µs
/// and 8 KB allocated per frame with the buffs.
/// </summary>
[MemoryDiagnoser]
public class BuffFrameBenchmarks
{
    private const int Monsters = 50;
    private GameLogic? logic;

    [Params(false, true)]
    public bool WithBuffs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        Row(7001, BuffType.Fire, 1, 500, 1, "", "1_5");
        Row(7002, BuffType.Poison, 2, 1000, 6, "", "6_4");
        Row(7003, BuffType.Cold, 3, 0, 300, "5", "1000");
        logic = new GameLogic(1);
        logic.StartBattle(1);

        var row = new ActorVo { Id = 7000, Level = 1, MaxHp = 2_000_000_000, ColliderSize = 100 };
        var room = new MapRoom();
        var units = new List<ActorBase>();
        room.allUnits[CampType.Monster] = units;
        var hero = new ActorBase();
        hero.battleData.campType = CampType.Camp1;
        hero.battleData.mapRoom = room;
        for (var i = 0; i < Monsters; i++)
        {
            var monster = new ActorMonster { isAI = true };
            var data = new BattleData { cfgVo = row, cfgId = row.Id, campType = CampType.Monster, mapRoom = room, maxHp = row.MaxHp, currHp = row.MaxHp };
            monster.SetData(data);
            monster.SetPosition(new FixVector2(i % 10, i / 10));
            units.Add(monster);
            if (WithBuffs)
            {
                monster.AddBuff(hero, 7001, 100);
                monster.AddBuff(hero, 7002, 100);
                monster.AddBuff(hero, 7003, 100);
            }
        }

        // Steady state: every list grown, every buff past its first action.
        Frames(200);
    }

    [Benchmark]
    public void LogicFrame()
    {
        // The interface queue is drained once a rendered frame; the blessing icons' redraw requests land there.
        RoomFrame.StepAndDrain(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            LogicFrame();
        }
    }

    private static void Row(uint id, BuffType type, uint group, uint interval, uint p1, string p3, string p4) =>
        BuffCFG.items[TableKey.Of(id)] = new BuffVo
        {
            Id = id,
            Group = group,
            Type = (uint)type,
            RemoveType = 1,
            Duration = 100_000_000,
            Interval = interval,
            ParamValue1 = p1,
            ParamValue3 = p3,
            ParamValue4 = p4,
        };
}
