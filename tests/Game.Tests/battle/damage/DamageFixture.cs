using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;

namespace Game.Tests.Battle.Damage;

/// <summary>Small worlds for the damage tests: a room, actors entered into it by camp, skill rows, tuning values,
/// and a log of every shared-stream draw with the rule that took it.</summary>
internal sealed class DamageWorld
{
    public readonly MapRoom room = new() { mapScene = new MapScene(), mapSceneAsset = new MapSceneAsset() };
    public readonly List<string> draws = [];

    public DamageWorld(int seed = 7)
    {
        SRandom.SetSeed(seed);
        SRandom.drawWatcher = (tag, _) => draws.Add(tag ?? "untagged");
    }

    /// <summary>An actor of the camp in the room, with a fresh row of its own (type 1 makes a hero row).</summary>
    public T Enter<T>(T actor, CampType camp, uint hp = 1000, uint rowType = 0, FixVector2 at = default)
        where T : ActorBase
    {
        var data = actor.battleData;
        data.cfgVo = new ActorVo { Id = 9000 + (uint)camp, Level = 1, MaxHp = hp, Type = rowType };
        data.cfgId = data.cfgVo.Id;
        data.actorType = (ActorType)rowType;
        data.maxHp = hp;
        data.currHp = hp;
        data.campType = camp;
        actor.SetPosition(at);
        BattleUtil.EnterRoom(actor, room);
        return actor;
    }

    public ActorBase Monster(uint hp = 1000, FixVector2 at = default) => Enter(new ActorBase(), CampType.Monster, hp, 0, at);

    /// <summary>A hero of another player (its user id is not the local one, so no window or toast is made).</summary>
    public ActorPlayer Hero(CampType camp = CampType.Camp1, uint hp = 1000, FixVector2 at = default)
    {
        var hero = Enter(new ActorPlayer(), camp, hp, 1, at);
        hero.battleData.uid = 100 + (uint)room.allUnits.Sum(c => c.Value.Count);
        return hero;
    }

    public static SkillLevelVo Skill(string baseDamage, uint combo = 1, uint type = 1, uint mainElement = 1, string buff = "", string figure = "") =>
        new() { Id = 7001, Level = 1, Type = type, ComboType = combo, BaseDamage = baseDamage, MianElement = mainElement, Buff = buff, BuffFigure = figure, DamageType = 3 };

    public static void Param(string id, string value) => ParameterCFG.items[id] = new ParameterVo { Id = uint.Parse(id, CultureInfo.InvariantCulture), Value = value };

    public static void Weak(uint element, uint type, uint bonus) =>
        AttributeConflictCFG.items[TableKey.Of(element, type, 0)] = new AttributeConflictVo { Atribute1 = element, Type = type, DamageBonus = bonus };

    /// <summary>Gives the actor an active buff of a fresh row (no admission rules, no start effect).</summary>
    public static BuffDataVo Carry(ActorBase actor, uint id, BuffType type, uint p1 = 0, uint p2 = 0, string p3 = "", string p4 = "", string p5 = "")
    {
        var row = BuffFixture.Row(id, type, id, duration: 100000, p1: p1, p2: p2, p3: p3, p4: p4, p5: p5);
        var buff = new BuffDataVo { buffVo = row, target = actor };
        actor.battleData.buffList.Add(id);
        actor.battleData.buffValues[id] = buff;
        return buff;
    }

    public static OrderedMap<uint, uint> Table(params (uint Element, uint Amount)[] entries)
    {
        var table = new OrderedMap<uint, uint>();
        foreach (var (e, a) in entries)
        {
            table[e] = a;
        }

        return table;
    }
}

/// <summary>An actor that keeps the damage table each hit hands to its intake instead of taking it.</summary>
internal sealed class TableProbe : ActorBase
{
    public readonly List<string> tables = [];

    public override void ReduceHp(ActorBase? caster, OrderedMap<uint, uint> damages, uint mainElement, FixVector2 direct, string buffs, string buffFigures, bool isMainSkill) =>
        tables.Add(string.Join(' ', damages.Select(e => $"{e.Key}:{e.Value}")));
}

/// <summary>An actor that writes its energy gains and heals into a journal.</summary>
internal sealed class GainActor : ActorBase
{
    public readonly List<string> gains = [];

    public override void AddEnergy(uint value, bool showEffect) => gains.Add($"energy {value}");
}
