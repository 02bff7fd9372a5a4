using Game.Battle;
using Game.Config;
using Game.Dungeon;

namespace Game.Tests.Battle;

/// <summary>Small buff tables and actors for the buff tests: rows put straight into the table readers.</summary>
internal static class BuffFixture
{
    public static BuffVo Row(
        uint id,
        BuffType type,
        uint group,
        uint duration = 3000,
        uint interval = 0,
        uint isCtrl = 0,
        uint p1 = 0,
        uint p2 = 0,
        string p3 = "",
        string p4 = "",
        string p5 = "",
        uint removeType = 1,
        uint durationCanChange = 0)
    {
        var vo = new BuffVo
        {
            Id = id,
            Group = group,
            Type = (uint)type,
            RemoveType = removeType,
            IsCtrl = isCtrl,
            DurationCanChange = durationCanChange,
            Duration = duration,
            Interval = interval,
            ParamValue1 = p1,
            ParamValue2 = p2,
            ParamValue3 = p3,
            ParamValue4 = p4,
            ParamValue5 = p5,
        };
        BuffCFG.items[TableKey.Of(id)] = vo;
        return vo;
    }

    public static void Conflict(BuffType incoming, BuffType active, uint type, uint buffId) =>
        BuffConflictCFG.items.Add(new BuffConflictVo { BuffType1 = (uint)incoming, BuffType2 = (uint)active, Type = type, BuffId = buffId });

    /// <summary>The rows most admission cases share.</summary>
    public static void StandardRows()
    {
        Row(1001, BuffType.Fire, 1, interval: 500, p1: 1, p4: "1_5");
        Row(1002, BuffType.Wet, 2, p3: "4", p4: "500");
        Row(1003, BuffType.Cold, 3, p1: 300, p3: "5", p4: "0");
        Row(1004, BuffType.Frozen, 4, duration: 2000, isCtrl: 3);
        Row(1005, BuffType.Dizzy, 5, duration: 1500, isCtrl: 3);
        Row(1006, BuffType.Sleep, 6, isCtrl: 2);
        Row(1011, BuffType.AddSpeed, 11, p1: 200);
        Row(1012, BuffType.AddSpeed, 11, p1: 500);
        Row(1013, BuffType.ImmuneBuff, 13, p3: "103");
        Row(1014, BuffType.CanotAddBuff, 14);
        Row(1015, BuffType.BlessChangeBuff, 15, p3: "1011", p4: "1012");
        Row(1016, BuffType.BlessAddBuffByOtherBuff, 16, p3: "1011", p4: "1003");
        Row(1017, BuffType.Fear, 1);
        Row(1018, BuffType.ImmuneBuff, 18, p3: "104");
        Conflict(BuffType.Cold, BuffType.Wet, 1, 1004);
        Conflict(BuffType.Fire, BuffType.Wet, 2, 0);
    }

    /// <summary>An actor with a row whose fire build-up is 100 (decaying by 10 a second) and no other build-up.</summary>
    public static T Actor<T>(T actor, uint buff101 = 100)
        where T : ActorBase
    {
        actor.battleData.cfgVo = new ActorVo { Id = 9001, Level = 1, MaxHp = 1000, Buff101 = buff101, Buff101Reduce = 10 };
        actor.battleData.cfgId = 9001;
        actor.battleData.maxHp = 1000;
        actor.battleData.currHp = 1000;
        return actor;
    }

    public static ActorBase Actor(uint buff101 = 100) => Actor(new ActorBase(), buff101);

    /// <summary>An actor of the camp at (x, 0), entered into the room's units after those already there.</summary>
    public static ActorBase ActorInRoom(MapRoom room, CampType camp, Fix64 x)
    {
        var a = Actor();
        a.battleData.campType = camp;
        a.battleData.mapRoom = room;
        a.logicPosition = new FixVector2(x, 0);
        if (!room.allUnits.TryGetValue(camp, out var list))
        {
            room.allUnits[camp] = list = [];
        }

        list.Add(a);
        return a;
    }

    public static AccessoryVo Accessory(AccessroyType type, string p1, string p2 = "", string p3 = "") =>
        new() { Type = (uint)type, Parameter1 = p1, Parameter2 = p2, Parameter3 = p3 };

    /// <summary>Steps one logic frame of a buff alone: its update, then the run clock.</summary>
    public static void Step(BuffDataVo buff)
    {
        buff.UpdateLogic();
        GameData.gameLogicRunTime += GameLogic.gameLogicFrameLen;
    }

    public static string Ids(ActorBase actor) => string.Join(' ', actor.battleData.buffList);
}

/// <summary>An actor that writes every admission asked of it, and its energy gains, into a shared journal.</summary>
internal sealed class JournalActor(string name, List<string> journal) : ActorBase
{
    public override void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        journal.Add($"{name} {buffId} draws {SRandom.instance!.Draws}");
        base.AddBuff(caster, buffId, buffFigure);
    }

    public override void AddEnergy(uint value, bool showEffect) => journal.Add($"{name} energy {value}");
}
