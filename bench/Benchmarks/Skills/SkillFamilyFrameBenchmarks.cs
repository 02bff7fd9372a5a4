using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Skills;
using Game.Startup;

namespace Benchmarks.Skills;

/// <summary>
/// A whole logic frame of a combat room of four heroes and 30 monsters, the heroes holding a projectile stream, a
/// range circle that follows them, a beam and a charging roll, and a monster holding its own stream, beside the same
/// room with no skill running. Target: under 0.5 ms per frame with the skills running.
/// </summary>
[MemoryDiagnoser]
public class SkillFamilyFrameBenchmarks
{
    private GameLogic? logic;

    [Params(false, true)]
    public bool Running { get; set; }

    private static SkillLevelVo Row(uint id, uint type, uint subType) => new()
    {
        Id = id, Level = 1, SkillType = type, SkillSubType = subType, SkillValue1 = 3, Angle = 30000, Interval = 300, Duration = 100_000_000,
        ChargeTime = 100_000_000, ShotRange = 6000, DamageRange = 2500, BulletSpeed = 1000, FlyTime = 1000, AddHp = 100, DamageType = 3,
        BaseDamage = "1_1", ReadyTime = 100, EventTime = 100,
    };

    [GlobalSetup]
    public void Setup()
    {
        (logic, var heroes, var monsters) = CombatRoom.Build(1_000_000);
        var monsterRow = monsters[0].battleData.cfgVo!;
        if (Running)
        {
            SkillLevelVo[] held = [Row(1, 2, 1), Row(2, 9, 2), Row(3, 5, 1), Row(4, 14, 1)];
            for (var h = 0; h < 4; h++)
            {
                SkillManager.UseSkill(heroes[h], held[h], false);
            }

            SkillManager.UseSkill(monsters[0], Row(5, 2, 1), false);
        }

        // Steady state: the streams' projectiles come and go, every list grown.
        for (var i = 0; i < 200; i++)
        {
            LogicFrame();
        }

        var struck = monsters.Count(m => m.battleData.currHp < monsterRow.MaxHp);
        if (Running ? struck == 0 : struck != 0)
        {
            throw new InvalidOperationException($"{struck} monsters struck in the warm-up; the room is not what this benchmark measures");
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        RoomFrame.StepAndDrain(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}

/// <summary>
/// A full combat room's logic frame: four heroes, 30 monsters each carrying a buff, and one running skill of every
/// family with the objects it leaves (cast by the monsters, so each family runs its AI form), beside the same room with
/// no skill running. Target: under 0.5 ms per frame (a match catching up at 32 runs about 18 in one rendered frame).
/// </summary>
[MemoryDiagnoser]
public class FullRoomFrameBenchmarks
{
    // One row of every family: skill type and sub-type.
    private static readonly (uint Type, uint SubType)[] Families =
    [
        (1, 1), (2, 1), (3, 1), (4, 1), (5, 1), (6, 2), (7, 1), (8, 1), (9, 2), (10, 0), (11, 0), (12, 0), (13, 1), (14, 1), (16, 1),
        (17, 1), (18, 1), (21, 0), (22, 1), (31, 1), (42, 1), (43, 0), (7, 7), (7, 13), (32, 8),
    ];

    private GameLogic? logic;

    [Params(false, true)]
    public bool Running { get; set; }

    private static SkillLevelVo Row(uint id, uint type, uint subType) => new()
    {
        Id = id, Level = 1, SkillType = type, SkillSubType = subType, SkillValue1 = 3, SkillValue2 = 2000, SkillValue3 = 1, Angle = 30000,
        Interval = 300, Duration = 100_000_000, ChargeTime = 100_000_000, ShotRange = 6000, DamageRange = 2500, BulletSpeed = 1000,
        FlyTime = 100_000_000, AddHp = 100, DamageType = 3, BaseDamage = "1_1", ReadyTime = 100, EventTime = 100, Buff = "9001", BuffFigure = "100",
    };

    [GlobalSetup]
    public void Setup()
    {
        (logic, _, var monsters) = CombatRoom.Build(2_000_000_000);
        foreach (var (id, value) in new[] { ("71", "300"), ("72", "300"), ("28", "0"), ("29", "0"), ("31", "100"), ("36", "3"), ("114", "15") })
        {
            ParameterCFG.items[id] = new ParameterVo { Id = uint.Parse(id, System.Globalization.CultureInfo.InvariantCulture), Value = value };
        }

        BuffCFG.items[TableKey.Of(9001)] = new BuffVo { Id = 9001, Group = 9001, Type = 1, Duration = 100_000_000 };
        foreach (var monster in monsters)
        {
            monster.AddBuff(null, 9001, 100);
        }

        if (Running)
        {
            for (var f = 0; f < Families.Length; f++)
            {
                var (type, subType) = Families[f];
                SkillManager.UseSkill(monsters[f], Row((uint)(100 + f), type, subType), false);
            }
        }

        // Steady state: the skills' objects come and go, every list grown.
        for (var i = 0; i < 200; i++)
        {
            LogicFrame();
        }
    }

    [Benchmark]
    public void LogicFrame()
    {
        RoomFrame.StepAndDrain(logic!);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}

/// <summary>The combat room of the skill benchmarks: a 40 × 30 walkable floor, four heroes and 30 monsters (AI casters)
/// in one room, the logic driver started and the run-wide timers ready; the statics are reset first.</summary>
internal static class CombatRoom
{
    public static (GameLogic Logic, List<ActorBase> Heroes, List<ActorBase> Monsters) Build(uint heroHp)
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

        var logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        var monsterRow = new ActorVo { Id = 7000, Level = 1, MaxHp = 2_000_000_000, ColliderSize = 100 };
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = heroHp, ColliderSize = 100 };
        var room = new MapRoom();
        var monsters = new List<ActorBase>();
        var heroes = new List<ActorBase>();
        room.allUnits[CampType.Camp1] = heroes;
        room.allUnits[CampType.Monster] = monsters;
        for (var i = 0; i < 30; i++)
        {
            var monster = new ActorMonster { isAI = true };
            monster.SetData(new BattleData { cfgVo = monsterRow, cfgId = monsterRow.Id, campType = CampType.Monster, mapRoom = room, maxHp = monsterRow.MaxHp, currHp = monsterRow.MaxHp });
            monster.SetPosition(new FixVector2(((Fix64)(i % 6) * 3 / 10) + 2, ((Fix64)(i / 6) * 3 / 10) + 1));
            monsters.Add(monster);
        }

        for (var h = 0; h < 4; h++)
        {
            var hero = new ActorBase();
            hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = (uint)(h + 1), campType = CampType.Camp1, mapRoom = room, maxHp = heroRow.MaxHp, currHp = heroRow.MaxHp });
            hero.SetPosition(new FixVector2(((Fix64)(h % 2) * 12 / 10) + Fix64.One, ((Fix64)(h / 2) * 6 / 10) + (Fix64)3 / 2));
            heroes.Add(hero);
        }

        return (logic, heroes, monsters);
    }
}

