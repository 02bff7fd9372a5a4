using Game.Dungeon;

namespace Game.Battle;

// Stand-ins for the battle rules until they land (results, room entry, gold): each call is recorded so that tests see
// what the actors asked for, and room entry keeps the room's unit table the way the rules do.

/// <summary>Battle rules (stand-in): room entry, results, gold, and the rows and draws the run set-up uses.</summary>
public static partial class BattleUtil
{
    /// <summary>How often the game-result check ran (the real rules decide the outcome).</summary>
    public static int checkGameResultCount;

    /// <summary>Every level-result check, with the actor that asked.</summary>
    public static readonly List<ActorBase?> levelResultChecks = [];

    /// <summary>Every gold grant: who and how much.</summary>
    public static readonly List<(ActorPlayer Actor, uint Num)> goldCoins = [];

    /// <summary>The power of the operation event's rewards in thousandths (stand-in: 1).</summary>
    public static Fix64 operationDaiBPower = Fix64.One;

    public static void CheckGameResult() => checkGameResultCount++;

    public static void CheckLevelResult(ActorBase? actor) => levelResultChecks.Add(actor);

    /// <summary>Moves an actor into a room: out of its old room's table, appended to its camp's list in the new one.</summary>
    public static void EnterRoom(ActorBase actor, MapRoom? mapRoom)
    {
        var data = actor.battleData;
        if (data.mapRoom != null && data.mapRoom.allUnits.TryGetValue(data.campType, out var old))
        {
            old.Remove(actor);
        }

        data.mapRoom = mapRoom;
        if (mapRoom == null)
        {
            return;
        }

        if (!mapRoom.allUnits.TryGetValue(data.campType, out var list))
        {
            list = [];
            mapRoom.allUnits[data.campType] = list;
        }

        list.Add(actor);
        if (actor is ActorPlayer)
        {
            mapRoom.isEnter = true;
        }
    }

    /// <summary>Gives gold to a hero (stand-in: the coins and the run total grow, and the grant is recorded).</summary>
    public static void AddGoldCoin(ActorPlayer actor, uint num)
    {
        goldCoins.Add((actor, num));
        actor.battleData.goldCoin = unchecked(actor.battleData.goldCoin + num);
        actor.battleData.goldCoinTotal = unchecked(actor.battleData.goldCoinTotal + num);
    }

    public static Fix64 OperationDaiBPower() => operationDaiBPower;

    /// <summary>The actor row of an id in force: the one whose <c>LevelUp</c> is the largest not above the account's
    /// kills of the character the level-1 row counts (0 kills in a match); null when none fits.</summary>
    public static ActorVo? GetActor(uint id)
    {
        uint kills = 0;
        if (!NetProxy.isMultPlayer && NetProxy.gameInfo != null && ActorCFG.items.TryGetValue(TableKey.Of(id, 1), out var first))
        {
            kills = NetProxy.gameInfo.MonsterKillsTotal.FirstOrDefault(k => k.ActorId == first.LevelCount)?.KillNum ?? 0;
        }

        return ActorRules.RowInForce(id, kills, NetProxy.isMultPlayer);
    }

    /// <summary>That many distinct element ids from 1 to 6, each drawn from the shared random stream among the ones left.</summary>
    /// <remarks>Kept: every peer draws once per element, in this order, so the stream stays in step.</remarks>
    public static List<uint> RandElement(int count)
    {
        var left = new List<uint> { 1, 2, 3, 4, 5, 6 };
        var drawn = new List<uint>(count);
        for (var i = 0; i < count && left.Count > 0; i++)
        {
            var at = SRandom.Range(0, left.Count);
            drawn.Add(left[at]);
            left.RemoveAt(at);
        }

        return drawn;
    }

    /// <summary>The world chain of a new adventure run, drawn from the shared random stream; world 99 ends it once
    /// the used keys cover every world that drops one.</summary>
    public static List<uint> GetRandWorlds(IList<VlPb.WorldLevel> worldLevels, IList<uint> usedWorldKeys) =>
        WorldRules.WorldChain((uint)usedWorldKeys.Count, SRandom.Range);

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        checkGameResultCount = 0;
        levelResultChecks.Clear();
        goldCoins.Clear();
        operationDaiBPower = Fix64.One;
    }
}

/// <summary>Interactions with scene items (stand-in): records the requests.</summary>
public static class ProcessActionUtil
{
    public static readonly List<(ActorBase Actor, uint Element)> calls = [];

    public static void ProcessEvent(ActorBase actor) => calls.Add((actor, 0));

    public static void ReplaceElement(ActorBase actor, uint element) => calls.Add((actor, element));

    [Engine.ResetStatics]
    private static void ResetStatics() => calls.Clear();
}
