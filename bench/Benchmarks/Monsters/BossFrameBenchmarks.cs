using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Monsters;

/// <summary>Rows and a room the boss benchmarks share: a 40 x 30 floor, one hero of the run, a boss by its monster type.</summary>
internal static class BossRoom
{
    public static (GameLogic Logic, MapRoom Room, ActorPlayer Hero) Begin(int waterCells)
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 30; y++)
            {
                MapManager.SetPathData(new FixVector2(x, y), true);
            }
        }

        // A lake of rows of 30 cells from the top row down, where a freezing band starts after each wind change.
        for (var i = 0; i < waterCells; i++)
        {
            MapManager.mapWater.Add(MapManager.GetKey(5 + (i % 30), 29 - (i / 30)));
        }

        var logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        foreach (var (id, value) in new[] { ("19", "5"), ("20", "1000"), ("71", "1000"), ("72", "300"), ("36", "3"), ("28", "500") })
        {
            ParameterCFG.items[id] = new ParameterVo { Id = uint.Parse(id, System.Globalization.CultureInfo.InvariantCulture), Value = value };
        }

        var room = new MapRoom { mapScene = new MapScene(), mapSceneAsset = new MapSceneAsset(), mapSizeX = 40, mapSizeY = 30 };
        ActorCFG.items[TableKey.Of(1, 1)] = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 2_000_000_000, ColliderSize = 100, MoveSpeed = 1000 };
        PlayerCFG.items[TableKey.Of(1)] = new PlayerVo { Id = 1, SpEnergy = "30,30,40", GetEnergyPreSec = 10, Talent = "0" };
        var data = new BattleData { uid = 1 };
        data.SetData(1, 1);
        data.UpdateAccessorys(true, true);
        GameData.actorDatas[data.uid] = data;
        var hero = ActorFactory.CreatePlayer(data, MapManager.GetPos(20, 15), CampType.Camp1, room, null);
        return (logic, room, hero);
    }

    public static SkillLevelVo Skill(uint id, uint type = 24, uint cd = 0, uint duration = 1000)
    {
        var row = new SkillLevelVo { Id = id, Level = 1, SkillType = type, SkillSubType = 1, ComboType = 1, CD = cd, Duration = duration, DamageType = 3, BaseDamage = "0_1" };
        SkillLevelCFG.items[TableKey.Of(id, 1)] = row;
        return row;
    }

    public static T Boss<T>(MapRoom room, uint monsterType, string skills, int x, int y)
        where T : ActorMonster
    {
        const uint id = 98980;
        ActorCFG.items[TableKey.Of(id, 1)] = new ActorVo
        {
            Id = id, Level = 1, Type = (uint)ActorType.Boss, MonsterType = monsterType, MaxHp = 2_000_000_000, ColliderSize = 1000, FindRange = 20000, Skills = skills,
        };
        return (T)ActorFactory.CreateActor(id, MapManager.GetPos(x, y), CampType.Monster, room, null, Fix64.Zero);
    }
}

/// <summary>
/// The wind boss's heaviest logic frame in a 40 x 30 room with 300 water cells: the wind changes (and restarts the
/// freezing band at the top), the band steps over all 1200 cells freezing the lake's cells in its slanted rows (the
/// top rows when the wind blows toward -x; the band starts above the room when it blows toward +x), a block of ice
/// falls near the hero, and both fists rush with their colliders on; beside the idle frame of the same boss, where
/// nothing is due.
/// Target: under 0.5 ms for the heaviest frame.
/// </summary>
[MemoryDiagnoser]
public class World2BossFrameBenchmarks
{
    private GameLogic? logic;
    private World2Boss? boss;

    [Params(false, true)]
    public bool Heaviest { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var (l, room, _) = BossRoom.Begin(300);
        logic = l;
        BossRoom.Skill(98981);
        BossRoom.Skill(98982, cd: 3000, duration: 5000);
        BossRoom.Skill(98983).SkillValue1 = 98988;
        ActorCFG.items[TableKey.Of(98989, 1)] = new ActorVo { Id = 98989, Level = 1, MaxHp = 50, ColliderSize = 100 };
        MonsterGroupCFG.items[TableKey.Of(98988)] = new MonsterGroupVo { Id = 98988, Level = 1, Monsters = "98989" };
        boss = BossRoom.Boss<World2Boss>(room, 1020, "98981_1,98982_1,98983_1", 20, 22);

        // Past the appearance, then into the third stage, whose strongest wind always brings the band.
        for (var i = 0; i < 130; i++)
        {
            RoomFrame.Step(logic);
        }

        boss.battleData.currHp = boss.battleData.maxHp / 5;
        boss.ReduceHpValue(null, 1);
        for (var i = 0; i < 130; i++)
        {
            RoomFrame.Step(logic);
        }

        if (boss.bossState != World2BossState.Stage3 || boss.changeState || boss.world2BossHand1 == null)
        {
            throw new InvalidOperationException($"the boss is in {boss.bossState}; the room is not what this benchmark measures");
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        var b = boss!;
        var now = GameData.gameLogicRunTime;
        if (Heaviest)
        {
            (b.changeWindDirectTime, b.frezonTime, b.dropIceTime, b.callMonsterTime) = (Fix64.Zero, Fix64.Zero, Fix64.Zero, now + 100);
            foreach (var fist in new[] { b.world2BossHand1!, b.world2BossHand2! })
            {
                fist.SetPosition(fist.originPos);
                fist.SetHandStatus(World2BossHandStatus.Attack);
            }
        }
        else
        {
            (b.changeWindDirectTime, b.frezonTime, b.dropIceTime, b.callMonsterTime) = (now + 100, now + 100, now + 100, now + 100);
        }

        RoomFrame.Step(logic!);

        // The fallen ice would pile up over the run: it goes again at once.
        DropIce.dropIces.Clear();
        var objects = GameData.logicObjects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i] is DropIce { isRemove: false } ice)
            {
                ice.Kill();
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}

/// <summary>
/// The world-3 boss's wind planning its 20 legs across a walled 40 x 30 room (a ray to the wall and a bounce each),
/// beside an idle frame of the boss's room.
/// Target: under 1 ms for the plan.
/// </summary>
[MemoryDiagnoser]
public class World3WindPlanBenchmarks
{
    private GameLogic? logic;
    private World3Boss? boss;
    private Skill_W3Boss_Wind? wind;

    [GlobalSetup]
    public void Setup()
    {
        var (l, room, _) = BossRoom.Begin(0);
        logic = l;
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 30; y++)
            {
                if (x == 0 || y == 0 || x == 39 || y == 29)
                {
                    MapManager.mapObstacles.Add(MapManager.GetKey(x, y));
                }
            }
        }

        ParameterCFG.items["30"] = new ParameterVo { Id = 30, Value = "0" };
        BossRoom.Skill(98984);
        BossRoom.Skill(98985);
        BossRoom.Skill(98986);
        boss = BossRoom.Boss<World3Boss>(room, 1030, "98984_1,98985_1,98986_1", 12, 9);
        // The boss stays in its appearance (its timers dropped): its frame is the idle one. The wind is the planner
        // alone, out of the run's updates.
        boss.StopAllAction();
        wind = new Skill_W3Boss_Wind { caster = boss, transCount = 20 };
        wind.Kill();
        for (var i = 0; i < 60; i++)
        {
            RoomFrame.Step(logic);
        }
    }

    [Benchmark]
    public int PlanTwentyLegs()
    {
        var w = wind!;
        w.pathList.Clear();
        w.PlanLegs(boss!.logicPosition, new FixVector2(0.6, 0.8));
        return w.pathList.Count;
    }

    [Benchmark(Baseline = true)]
    public void IdleBossFrame() => RoomFrame.Step(logic!);

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
