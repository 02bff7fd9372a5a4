using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Sim;

namespace Benchmarks.Battle;

/// <summary>Actors of the hit benchmarks: a row of their own with plenty of hit points, entered into a room.</summary>
internal static class BenchActors
{
    /// <summary>Hit points no benchmark's hits use up.</summary>
    public const uint Plenty = 2_000_000_000;

    /// <summary>Gives the actor its row, full hit points and its camp, puts it at the point when one is given, and
    /// enters it into the room.</summary>
    public static T Enter<T>(T actor, MapRoom room, CampType camp, uint rowType, FixVector2? at = null)
        where T : ActorBase
    {
        var data = actor.battleData;
        data.cfgVo = new ActorVo { Id = 9000 + (uint)camp, Level = 1, MaxHp = Plenty, Type = rowType };
        data.cfgId = data.cfgVo.Id;
        data.actorType = (ActorType)rowType;
        data.maxHp = Plenty;
        data.currHp = Plenty;
        data.campType = camp;
        if (at is { } point)
        {
            actor.SetPosition(point);
        }

        BattleUtil.EnterRoom(actor, room);
        return actor;
    }
}
