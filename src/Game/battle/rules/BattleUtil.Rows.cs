using Game.Dungeon;

namespace Game.Battle;

public static partial class BattleUtil
{
    /// <summary>The actor row of an id in force: the one whose <c>LevelUp</c> is the largest not above the account's
    /// kills of the character the level-1 row counts (0 kills in a match); null when none fits.</summary>
    public static ActorVo? GetActor(uint id)
    {
        uint kills = 0;
        if (!LogicMode.isMultPlayer && Session.Current.gameInfo != null && ActorCFG.items.TryGetValue(TableKey.Of(id, 1), out var first))
        {
            kills = Session.Current.gameInfo.MonsterKillsTotal.FirstOrDefault(k => k.ActorId == first.LevelCount)?.KillNum ?? 0;
        }

        return ActorRules.RowInForce(id, kills, LogicMode.isMultPlayer);
    }

    /// <summary>An actor's level: the <c>Level</c> of the row <see cref="GetActor"/> picks the first time it is asked
    /// (0 without a row), kept in <see cref="MapManager.actorLevel"/> from then on.</summary>
    public static uint GetActorLevel(uint cfgId)
    {
        if (!MapManager.actorLevel.TryGetValue(cfgId, out var level))
        {
            level = GetActor(cfgId)?.Level ?? 0;
            MapManager.actorLevel[cfgId] = level;
        }

        return level;
    }
}
