using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Battle;

/// <summary>
/// The area damage lists of a busy room: a hero camp of three and a crowd of monsters spread over a room, sixteen
/// splashes a little over a cell wide at points about the room, half cast by a hero (the monsters are the targets), half
/// by a monster (the heroes are), each keeping the few actors it reaches. What a busy frame's splashes spend on finding
/// whom they hit, without the hits.
/// </summary>
[MemoryDiagnoser]
public class TargetListBenchmarks
{
    private readonly SkillLevelVo skill = new()
    {
        Id = 7003, Level = 1, Type = 1, ComboType = 1, BaseDamage = "1_1", MianElement = 1, DamageType = 3, DamageRange = 1500,
    };

    private readonly List<ActorBase> list = [];
    private readonly FixVector2[] points = new FixVector2[16];
    private ActorBase hero = null!;
    private ActorBase monster = null!;
    private Fix64 range;

    [Params(30, 100)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        var random = new Random(17);
        FixVector2 Anywhere() => new(Fix64.FromRaw(random.NextInt64(0, 20L << 32)), Fix64.FromRaw(random.NextInt64(0, 12L << 32)));
        var room = new MapRoom();
        for (var i = 0; i < 3; i++)
        {
            hero = BenchActors.Enter(new ActorPlayer(), room, CampType.Camp1, 1, Anywhere());
        }

        for (var i = 0; i < Monsters; i++)
        {
            monster = BenchActors.Enter(new ActorBase(), room, CampType.Monster, 0, Anywhere());
        }

        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Anywhere();
        }

        range = Fix64.One + (Fix64.One / 2);
    }

    [Benchmark]
    public int Splashes()
    {
        var reached = 0;
        for (var i = 0; i < points.Length; i++)
        {
            BattleUtil.DamageList(i % 2 == 0 ? hero : monster, skill, points[i], range, list);
            reached += list.Count;
        }

        return reached;
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
