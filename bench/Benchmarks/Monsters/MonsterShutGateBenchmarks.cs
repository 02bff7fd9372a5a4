/*
 * Measures one UpdateLogic call on each of 16 monsters of different kinds whose timers are all set
 * far ahead. Setup builds the floor, one hero and one skill, creates the monsters through the
 * actor factory, then overwrites their target, timers and chosen skill. Decisions only walks the
 * prepared list and does not step the game logic, so the clock value set in Setup is what the
 * timers are held against.
 */
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Monsters;

/// <summary>One decision of each kind of a mixed room while every gate stays shut: the target held, the search, the
/// re-path, the flight and the patrol not due, the skill chosen and cooling. Target: 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class MonsterShutGateBenchmarks
{
    private static readonly uint[] Kinds = [1, 2, 3, 4, 6, 7, 10, 29, 11, 14, 3010, 3040, 5, 16, 20, 26];

    private readonly List<ActorMonster> monsters = [];

    [GlobalSetup]
    public void Setup()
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
        ParameterCFG.items["183"] = new ParameterVo { Id = 183, Value = "2000" };
        SkillLevelCFG.items["90001_1"] = new SkillLevelVo { Id = 90001, Level = 1, SkillType = 24, SkillSubType = 1, ComboType = 1, Distance = 500, DamageType = 3 };
        var room = new MapRoom();
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 1000, ColliderSize = 100, FindRange = 100000 };
        var hero = new ActorBase();
        hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = 1, campType = CampType.Camp1, mapRoom = room, maxHp = 1000, currHp = 1000 });
        hero.SetPosition(MapManager.GetPos(30, 20));
        room.allUnits[CampType.Camp1] = [hero];
        // The clock stands at 5 while the timers below are set to 1000, which keeps them in the
        // future for the whole run.
        GameData.gameLogicRunTime = 5;
        for (var i = 0; i < Kinds.Length; i++)
        {
            // One row for each kind, ids 2000 to 2015, with the monsters side by side at x 2 to 17
            // on y 3.
            var id = 2000u + (uint)i;
            ActorCFG.items[TableKey.Of(id, 1)] = new ActorVo
            {
                Id = id, Level = 1, MonsterType = Kinds[i], MaxHp = 1000, ColliderSize = 100, MoveSpeed = 1000, FindRange = 100000,
                AttackInterval = 1500, Skills = "90001_1", ParameterValue = "0",
            };
            var monster = (ActorMonster)ActorFactory.CreateActor(id, MapManager.GetPos(2 + i, 3), CampType.Monster, room, null, Fix64.Zero);
            (monster.targetObject, monster.findTargetTime, monster.moveTime, monster.patroTime) = (hero, 1000, 1000, 1000);
            // Choosing the skill beforehand and leaving it on cooldown keeps both the choice and
            // the strike out of the measured call.
            monster.battleData.currSkillData = monster.battleData.skills[0];
            monster.battleData.skills[0].cdTime = 1000;
            monster.attackInterval = 1000;
            // Some kinds keep a further timer of their own. A new kind with such a timer needs a
            // branch here too, or its gate may open during the measurement.
            if (monster is Game.Monsters.MonsterTreeWarrior warrior)
            {
                warrior.attackTime = 1000;
            }

            if (monster is Game.Monsters.MonsterHamsterBall ball)
            {
                ball.runawayTime = 1000;
            }

            if (monster is Game.Monsters.MonsterShadowDemon demon)
            {
                demon.hideTime = 1000;
            }

            monsters.Add(monster);
        }
    }

    [Benchmark]
    public void Decisions()
    {
        foreach (var monster in monsters)
        {
            monster.UpdateLogic();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
