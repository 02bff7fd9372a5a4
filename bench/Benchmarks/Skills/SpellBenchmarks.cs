/*
 * Measures two skill paths: looking up the spell for a selection of elements, and stepping a logic
 * frame of a crowded room with or without held lightning skills. Both classes work on process-wide
 * static tables and managers, so each setup resets them before filling in its own data, and each
 * cleanup resets them again. The frame benchmark also warms up through its own measured method and
 * throws if the room is not in the expected state.
 */
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.Skills;
using Game.Startup;
using VlPb;

namespace Benchmarks.Skills;

/// <summary>
/// Resolving a three-element selection against 400 spell rows and 30 composed and equipped recipes, none of which
/// matches until the last spell row: the longest walk there is. Target: under 20 µs.
/// </summary>
[MemoryDiagnoser]
public class SpellResolutionBenchmarks
{
    /// <summary>
    /// The same elements as the last spell row's "6,5,4" but in another order, so the lookup must
    /// match regardless of order to find it.
    /// </summary>
    private readonly List<uint> selection = [4, 5, 6];

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.battleData = new BattleData { cfgId = 1 };
        NetProxy.gameInfo = new GameInfo();
        string[] commands = ["1,2", "1,3", "2,5", "1,3,4", "2,4,5", "1,5,6", "3", "2,3"];
        // The eight commands repeat over 399 rows, and none of them holds exactly 4, 5 and 6; the
        // row added after the loop makes 400.
        for (var i = 0; i < 399; i++)
        {
            SkillCFG.items.Add(new SkillVo { Command = commands[i % commands.Length], ComboType = 2, SkillId = 2000, Career = 1 + (uint)(i % 4), Switch = 1 });
        }

        SkillCFG.items.Add(new SkillVo { Command = "6,5,4", ComboType = 3, SkillId = 2000, Career = 1, Switch = 1 });
        SkillLevelCFG.items["2000_1"] = new SkillLevelVo { Id = 2000, Level = 1 };
        for (uint id = 1; id <= 30; id++)
        {
            SkillRecipeCFG.items[id.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new SkillRecipeVo { Id = id, Command = "1,2,3", SkillId = 2000 };
            NetProxy.gameInfo.SkillRecipes.Add(new SkillRecipe { Id = id, IsCompose = true, IsEquip = true });
        }
    }

    /// <summary>
    /// Returning the result keeps the JIT from dropping the lookup as dead code.
    /// </summary>
    [Benchmark]
    public SkillData? GetElementSkill() => SkillManager.GetElementSkill(selection);

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}

/// <summary>
/// A whole logic frame of a room of 40 monsters where four heroes hold lightning chains (three jumps, a tick every
/// 0.3 s through the whole damage road), beside the same room idle. Target: under 300 µs per frame while holding.
/// </summary>
[MemoryDiagnoser]
public class LightningFrameBenchmarks
{
    private GameLogic? logic;

    [Params(false, true)]
    public bool Holding { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        logic = new GameLogic(1);
        logic.StartBattle(1);
        // Interval 300 is 0.3 s, so on the same scale the duration is 100,000 s and the chains
        // outlast the warm-up.
        var skill = new SkillLevelVo
        {
            Id = 2004, Level = 1, SkillType = 4, SkillSubType = 1, SkillValue1 = 2, SkillValue2 = 3000, ShotRange = 4000, Angle = 90000,
            Interval = 300, Duration = 100_000_000, DamageType = 3, BaseDamage = "4_1", MianElement = 4, Display = "4",
        };
        var monsterRow = new ActorVo { Id = 7000, Level = 1, MaxHp = 2_000_000_000, ColliderSize = 100 };
        var heroRow = new ActorVo { Id = 1, Level = 1, Type = 1, MaxHp = 1000, ColliderSize = 100 };
        var room = new MapRoom();
        var monsters = new List<ActorBase>();
        var heroes = new List<ActorBase>();
        room.allUnits[CampType.Camp1] = heroes;
        room.allUnits[CampType.Monster] = monsters;
        for (var i = 0; i < 40; i++)
        {
            var monster = new ActorMonster { isAI = true };
            monster.SetData(new BattleData { cfgVo = monsterRow, cfgId = monsterRow.Id, campType = CampType.Monster, mapRoom = room, maxHp = monsterRow.MaxHp, currHp = monsterRow.MaxHp });
            // Eight columns by five rows, 0.3 apart: i = 39 lands at (2.1, 1.2). The cast comes
            // before the division, as integer arithmetic would cut 7 * 3 / 10 down to 2.
            monster.SetPosition(new FixVector2((Fix64)(i % 8) * 3 / 10, (Fix64)(i / 8) * 3 / 10));
            monsters.Add(monster);
        }

        for (var h = 0; h < 4; h++)
        {
            var hero = new ActorBase();
            hero.SetData(new BattleData { cfgVo = heroRow, cfgId = 1, uid = (uint)(h + 1), campType = CampType.Camp1, mapRoom = room, maxHp = 1000, currHp = 1000 });
            hero.SetPosition(new FixVector2((Fix64)(h % 2) * 12 / 10 + (Fix64)1 / 2, (Fix64)(h / 2) * 6 / 10 + (Fix64)1 / 4));
            heroes.Add(hero);
            // Cast only after the monster loop, so the room already holds all its monsters when a
            // chain starts.
            if (Holding)
            {
                SkillManager.UseSkill(hero, skill, false);
            }
        }

        // Steady state: every list grown, every chain past its first ticks.
        for (var i = 0; i < 100; i++)
        {
            LogicFrame();
        }

        // Every monster began at the row's MaxHp, so less means it was hit. Holding needs at least
        // four struck (three throws); the idle room must have none.
        var struck = monsters.Count(m => m.battleData.currHp < monsterRow.MaxHp);
        if (Holding ? struck < 4 : struck != 0)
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
