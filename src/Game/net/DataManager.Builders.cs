using Game.Config;

namespace Game.Net;

public static partial class DataManager
{
    /// <summary>Actor type of a boss in the actor table.</summary>
    private const uint ActorTypeBoss = 2;

    /// <summary>The boss families killed in the run, walking the run's kill list from its last entry.</summary>
    /// <remarks>Every id needs its level-1 actor row; a missing row is a table error. Without battle data: none.</remarks>
    public static List<uint> GetKillBossId()
    {
        var result = new List<uint>();
        var kills = GameData.battleData?.monsterKills;
        if (kills == null)
        {
            return result;
        }

        for (var i = kills.Count - 1; i >= 0; i--)
        {
            var actorId = kills[i].ActorId;
            if (ActorCFG.items[TableKey.Of(actorId, 1)].Type == ActorTypeBoss)
            {
                result.Add(actorId);
            }
        }

        return result;
    }
}
