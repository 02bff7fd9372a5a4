/*
 * Measures one logic frame of a room with four heroes and 40 monsters. Setup clears the static
 * game state, opens a floor, fills the skill and actor tables in memory, places the actors and
 * runs 300 warm-up frames through the same LogicFrame method that is measured afterwards. Mixed
 * decides whether the monsters come from the actor factory or are bare ActorMonster objects;
 * floor, heroes and skill rows are the same for both. Frames build on the state left by the one
 * before, so Setup must finish first, and Cleanup resets the statics.
 */
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Monsters;

/// <summary>
/// A whole logic frame of a room of four heroes and 40 monsters of mixed kinds thinking (searching, choosing, chasing,
/// kiting, patrolling, striking), beside the same room of 40 bare monsters that only take their base update.
/// Target: under 0.3 ms per frame for the mixed room; frames whose gates stay shut allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MonsterFrameBenchmarks
{
    /// <summary>Common, the three goblins, giant, small yeti, lava ball, kiting, sprite, tree warrior, onion, shadow fire.</summary>
    private static readonly uint[] Kinds = [1, 2, 3, 4, 6, 7, 10, 29, 11, 14, 3010, 3040];

    private GameLogic? logic;

    [Params(false, true)]
    public bool Mixed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        // Marks cells (0, 0) to (39, 29). Heroes go to x 8, 16, 24 and 32 at y 15, monsters to x 4
        // to 31 and y 5 to 23, so the starting places lie within the marked area.
        for (var x = 0; x < 40; x++)
        {
            for (var y = 0; y < 30; y++)
            {
                MapManager.SetPathData(new FixVector2(x, y), true);
            }
        }

        logic = new GameLogic(1);
        logic.StartBattle(1);
        DelayDoManager.Instance.Init();
        ParameterCFG.items["183"] = new ParameterVo { Id = 183, Value = "2000" };
        // These rows must exist before the monsters are created, because the monster rows name
        // them in Skills as "90001_1,90002_1".
        foreach (var (id, subType) in new[] { (90001u, 1u), (90002u, 2u) })
        {
            SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo
            {
                Id = id, Level = 1, SkillType = 24, SkillSubType = subType, ComboType = 1, CD = 2000, Distance = 2500, ShotRange = 3000,
                Angle = 90000, ReadyTime = 300, EventTime = 200, DamageType = 3, BaseDamage = "0_1",
            };
        }

        var room = new MapRoom();
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 1_000_000_000, ColliderSize = 100, FindRange = 6000 };
        var heroes = new List<ActorBase>();
        room.allUnits[CampType.Camp1] = heroes;
        for (var h = 0; h < 4; h++)
        {
            var hero = new ActorBase();
            hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = (uint)(h + 1), campType = CampType.Camp1, mapRoom = room, maxHp = heroRow.MaxHp, currHp = heroRow.MaxHp });
            hero.SetPosition(MapManager.GetPos(8 + (h * 8), 15));
            heroes.Add(hero);
        }

        room.allUnits[CampType.Monster] = [];
        for (var i = 0; i < 40; i++)
        {
            // Ten monsters to a line: i = 23 gives x = 4 + 3 * 3 = 13 and y = 5 + 2 * 6 = 17.
            var pos = MapManager.GetPos(4 + (i % 10 * 3), 5 + (i / 10 * 6));
            if (Mixed)
            {
                // Each monster has an actor row of its own, ids 2000 to 2039, while the twelve
                // kinds repeat: i = 13 gets id 2013 and Kinds[1].
                var id = 2000u + (uint)i;
                ActorCFG.items[TableKey.Of(id, 1)] = new ActorVo
                {
                    Id = id, Level = 1, MonsterType = Kinds[i % Kinds.Length], MaxHp = 2_000_000_000, ColliderSize = 100, MoveSpeed = 1000,
                    FindRange = 8000, PatrolRange = 3000, AttackInterval = 1500, Skills = "90001_1,90002_1", ParameterValue = "0",
                };
                ActorFactory.CreateActor(id, pos, CampType.Monster, room, null, Fix64.Zero);
            }
            else
            {
                var row = new ActorVo { Id = 7000, Level = 1, MaxHp = 2_000_000_000, ColliderSize = 100 };
                var monster = new ActorMonster { isAI = true };
                monster.SetData(new BattleData { cfgVo = row, cfgId = row.Id, campType = CampType.Monster, mapRoom = room, maxHp = row.MaxHp, currHp = row.MaxHp });
                monster.SetPosition(pos);
                // The room's list is filled by hand here; the mixed branch passes the room to the
                // factory instead.
                room.allUnits[CampType.Monster].Add(monster);
            }
        }

        // Steady state: targets found, skills cooling, paths walked.
        for (var i = 0; i < 300; i++)
        {
            LogicFrame();
        }

        var struck = heroes.Count(h => h.battleData.currHp < heroRow.MaxHp);
        // A mixed room that struck nobody was not fighting, and a bare room that struck somebody
        // was not idle. Either would give a misleading figure, so Setup throws.
        if (Mixed ? struck == 0 : struck != 0)
        {
            throw new InvalidOperationException($"{struck} heroes struck in the warm-up; the room is not what this benchmark measures");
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
