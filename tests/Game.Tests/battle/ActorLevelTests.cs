/*
 * Checks how BattleUtil turns kill counts into a character's level and when it stops doing so. The
 * constructor fills three level rows for id 101, Kills replaces the kill record, and the tests
 * compare a fresh GetActor lookup with the level that GetActorLevel has stored in
 * MapManager.actorLevel.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using VlPb;

namespace Game.Tests.Battle;

/// <summary>The level in force of a character: worked out from the kills the first time, then kept.</summary>
public sealed class ActorLevelTests : GameTest
{
    public ActorLevelTests()
    {
        NetProxy.gameInfo = new GameInfo();
        Add(101, 1, 0);
        Add(101, 2, 10);
        Add(101, 3, 50);
    }

    private static void Add(uint id, uint level, uint levelUp) =>
        ActorCFG.items.Add(TableKey.Of(id, level), new ActorVo { Id = id, Level = level, LevelUp = levelUp, LevelCount = 101 });

    private static void Kills(uint count)
    {
        NetProxy.gameInfo!.MonsterKillsTotal.Clear();
        NetProxy.gameInfo.MonsterKillsTotal.Add(new MonsterKill { ActorId = 101, KillNum = count });
    }

    [Fact]
    public void TheFirstAskFillsTheCacheWithTheRowsLevelAndLaterKillsDoNotMoveIt()
    {
        Kills(12);
        Assert.Equal(2u, BattleUtil.GetActorLevel(101));
        Assert.Equal(2u, MapManager.actorLevel[101]);

        // 60 kills pass the level 3 threshold of 50, which GetActor sees at once, while
        // GetActorLevel still answers with the stored 2.
        Kills(60);
        Assert.Equal(3u, BattleUtil.GetActor(101)!.Level);
        Assert.Equal(2u, BattleUtil.GetActorLevel(101));

        MapManager.Clear();
        Assert.Equal(2u, MapManager.actorLevel[101]);
    }

    [Fact]
    public void AnIdWithoutARowHasLevelZeroAndIsKept()
    {
        Assert.Equal(0u, BattleUtil.GetActorLevel(777));
        Assert.Equal(0u, MapManager.actorLevel[777]);

        // A zero is stored like any other level, so a row added afterwards goes unseen.
        Add(777, 1, 0);
        Assert.Equal(0u, BattleUtil.GetActorLevel(777));
    }
}
