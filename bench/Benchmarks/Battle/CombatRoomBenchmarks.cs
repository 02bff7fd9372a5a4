using BenchmarkDotNet.Attributes;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.SkillObjects;

namespace Benchmarks.Battle;

/// <summary>
/// A whole logic frame of a walled combat room: 4 heroes and N thinking monsters of mixed kinds (chasing, striking,
/// kiting), with 150 skill objects of the heroes in flight, cast again as they end: 100 balls that hit, splash and
/// end at a monster or a wall, and 50 shock waves. Nobody dies, so the room keeps its size. Targets: 30 monsters
/// under 50 us and 100 under 200 us, 0 B a frame, the cost growing no faster than the number of objects. The balls,
/// the waves and the monsters' strikes come from their pools as the game's casts take them. Measured at a load of 11
/// to 24 on 15 cores (short job, 12 iterations, beside the code before the pools): 22.3/24.8/38.5/79.3/373 us and
/// 0/0/0/0/4 B for 1/10/30/100/300 monsters (before: 22.3/29.3/41.6/84.8/459 us and 1.9/2.2/3.0/4.1/21 KB). The
/// 4 B at 300 is lists and pools still growing to a new peak (at 300 monsters 38 casts a frame, as a ball meets a
/// monster as it leaves its hero); "--combat-room-allocs" shows the bytes of the later frames apart.
/// </summary>
[MemoryDiagnoser]
public class CombatRoomBenchmarks
{
    private const int Width = 60;
    private const int Height = 40;
    private const int Balls = 100;
    private const int Waves = 50;

    /// <summary>Common, the three goblins, giant, small yeti, lava ball, kiting, sprite, tree warrior, onion, shadow fire.</summary>
    private static readonly uint[] Kinds = [1, 2, 3, 4, 6, 7, 10, 29, 11, 14, 3010, 3040];

    private readonly List<Cast_Base> balls = [];
    private readonly List<Wave> waves = [];
    private readonly List<ActorBase> heroes = [];
    private GameLogic? logic;
    private SkillLevelVo ballRow = null!;
    private SkillLevelVo waveRow = null!;
    private int cast;

    [Params(1, 10, 30, 100, 300)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;

        // What is measured is the frame, not the writing of its battle lines to standard error.
        Log.SetSinks();
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                var border = x == 0 || y == 0 || x == Width - 1 || y == Height - 1;
                MapManager.mapGird[(x * 1000) + y] = new MapResourceItem { itemType = border ? MapEditorItemType.Wall : MapEditorItemType.None };
                if (!border)
                {
                    MapManager.SetPathData(new FixVector2(x, y), true);
                }
            }
        }

        logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        ParameterCFG.items["183"] = new ParameterVo { Id = 183, Value = "2000" };
        foreach (var (id, subType) in new[] { (90001u, 1u), (90002u, 2u) })
        {
            SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo
            {
                Id = id, Level = 1, SkillType = 24, SkillSubType = subType, ComboType = 1, CD = 2000, Distance = 2500, ShotRange = 3000,
                Angle = 90000, ReadyTime = 300, EventTime = 200, DamageType = 3, BaseDamage = "0_1",
            };
        }

        ballRow = new SkillLevelVo
        {
            Id = 1, Level = 1, SkillSubType = 1, BulletSpeed = 1500, FlyTime = 3000, DamageRange = 800, DamageType = 3, BaseDamage = "1_1",
        };
        waveRow = new SkillLevelVo { Id = 2, Level = 1, DamageRange = 1200, DamageType = 3, BaseDamage = "1_1" };

        var room = new MapRoom();
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 2_000_000_000, ColliderSize = 100, FindRange = 6000 };
        room.allUnits[CampType.Camp1] = heroes;
        for (var h = 0; h < 4; h++)
        {
            var hero = new ActorBase();
            hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = (uint)(h + 1), campType = CampType.Camp1, mapRoom = room, maxHp = heroRow.MaxHp, currHp = heroRow.MaxHp });
            hero.SetPosition(MapManager.GetPos(24 + (h * 4), 20));
            heroes.Add(hero);
        }

        room.allUnits[CampType.Monster] = [];
        for (var i = 0; i < Monsters; i++)
        {
            var id = 2000u + (uint)(i % Kinds.Length);
            ActorCFG.items[TableKey.Of(id, 1)] = new ActorVo
            {
                Id = id, Level = 1, MonsterType = Kinds[i % Kinds.Length], MaxHp = 2_000_000_000, ColliderSize = 100, MoveSpeed = 1000,
                FindRange = 8000, PatrolRange = 3000, AttackInterval = 1500, Skills = "90001_1,90002_1", ParameterValue = "0",
            };
            ActorFactory.CreateActor(id, MapManager.GetPos(2 + (i % 28 * 2), 2 + (i / 28 % 18 * 2)), CampType.Monster, room, null, Fix64.Zero);
        }

        // Steady state: the monsters have found the heroes, the balls and waves come and go, every list has grown.
        for (var i = 0; i < 300; i++)
        {
            LogicFrame();
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        balls.RemoveAll(b => b.isRemove);
        while (balls.Count < Balls)
        {
            var n = cast++;
            var hero = heroes[n % heroes.Count];
            var ball = Cast_Base.Make();
            ball.SetData(hero, ballRow, hero.logicPosition, new FixVector2((n % 9) - 4, (n / 9 % 7) - 3 + (n % 9 == 4 ? 4 : 0)), Fix64.Zero);
            balls.Add(ball);
        }

        waves.RemoveAll(w => w.isRemove);
        while (waves.Count < Waves)
        {
            var n = cast++;
            var wave = Wave.Make();
            wave.SetData(heroes[n % heroes.Count], waveRow, MapManager.GetPos(3 + (n * 7 % 54), 3 + (n * 3 % 34)), FixVector2.Right, "", "");
            waves.Add(wave);
        }

        RoomFrame.StepAndDrain(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
