/*
 * Times one full ReduceHp call on an actor against the same-named call on a lone BattleData, which
 * is the baseline for the ratio. Setup resets the static state, builds the two actors in one room,
 * loads them through Wear and Carry and runs the hit a thousand times. Both benchmarks then reuse
 * those objects and refill hit points before each call, so the loss never adds up across
 * invocations.
 */
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Battle;

/// <summary>
/// One skill hit of a hero on a monster through every stage of the damage road, each side wearing six accessories
/// and carrying five buffs that act in it, beside a bare hit-point change of the battle data. Target: under 5 µs
/// and 1 KB allocated per hit.
/// </summary>
[MemoryDiagnoser]
public class HitBenchmarks
{
    private const uint Plenty = BenchActors.Plenty;
    private readonly SkillLevelVo skill = new()
    {
        Id = 7001, Level = 1, Type = 1, ComboType = 2, BaseDamage = "1_100|4_60", MianElement = 1, SpGet = 1,
    };

    private ActorPlayer hero = null!;
    private ActorBase target = null!;
    private BattleData bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Must come first, since the seed, the conflict row and the buff rows set below live in
        // static state.
        GameStatics.ResetAll();
        GameData.RunRender = false;
        SRandom.SetSeed(1);
        AttributeConflictCFG.items["1_1_0"] = new AttributeConflictVo { Atribute1 = 1, Type = 1, DamageBonus = 1500 };

        var room = new MapRoom();
        hero = BenchActors.Enter(new ActorPlayer(), room, CampType.Camp1, 1);
        target = BenchActors.Enter(new ActorBase(), room, CampType.Monster, 0);
        hero.battleData.uid = 7;
        // The same number as the skill's MianElement.
        target.battleData.weaknessAttrs.Add(1);

        Wear(hero, (5, "1", "100"), (21, "50", ""), (81, "0", "30"), (33, "10", "100"), (77, "10", "50"), (80, "100", "0"));
        Carry(hero, (8401, BuffType.DamageAdd, 1100, 0, ""), (8402, BuffType.DamageAttrAdd, 1200, 4, ""),
            (8420, BuffType.AddTheSkillDMG, 1500, 0, "9999"), (8706, BuffType.BlessAddBossDamage, 1300, 0, ""),
            (8151, BuffType.AttackVampire, 100, 0, ""));
        Wear(target, (55, "10", "300"), (8, "4", "0"), (14, "0", ""), (28, "0", ""), (79, "0", "100"), (36, "0", ""));
        Carry(target, (8412, BuffType.AddAttarDamagePerToSelf, 100, 1, ""), (8406, BuffType.DefendAttrDamagePer, 900, 4, ""),
            (8411, BuffType.AddDamageToSelf, 100, 0, ""), (8404, BuffType.DefendDamagePer, 100, 0, ""),
            (8722, BuffType.BlessReduceAttack, 100, 0, ""));

        // Belongs to no actor or room, so the baseline carries no accessories or buffs.
        bare = new BattleData { maxHp = Plenty, currHp = Plenty };
        // Gets first-call work such as method compilation done before anything is measured.
        for (var i = 0; i < 1000; i++)
        {
            SkillHit();
        }
    }

    [Benchmark]
    public void SkillHit()
    {
        // The refill is timed too, but both benchmarks pay for it.
        target.battleData.currHp = Plenty;
        target.ReduceHp(hero, skill, FixVector2.Zero, Fix64.Zero);
    }

    [Benchmark(Baseline = true)]
    public void BareReduceHp()
    {
        bare.currHp = Plenty;
        bare.ReduceHp(100);
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    private static void Wear(ActorBase actor, params (uint Type, string P1, string P2)[] accessories)
    {
        foreach (var (type, p1, p2) in accessories)
        {
            actor.battleData.accessorys.Add(new AccessoryVo { Type = type, Parameter1 = p1, Parameter2 = p2, Parameter3 = "0" });
        }
    }

    /// <summary>
    /// Registers each buff directly instead of through AddBuff: the row in the static table, then
    /// the id and its live data on the actor. Ids must differ across both actors, because a second
    /// row under one id would replace the first; Group equals the id, so no two buffs share a
    /// group.
    /// </summary>
    private static void Carry(ActorBase actor, params (uint Id, BuffType Type, uint P1, uint P2, string P3)[] buffs)
    {
        foreach (var (id, type, p1, p2, p3) in buffs)
        {
            var row = new BuffVo { Id = id, Group = id, Type = (uint)type, Duration = 100000, ParamValue1 = p1, ParamValue2 = p2, ParamValue3 = p3 };
            BuffCFG.items[TableKey.Of(id)] = row;
            actor.battleData.buffList.Add(id);
            actor.battleData.buffValues[id] = new BuffDataVo { buffVo = row, target = actor };
        }
    }
}
