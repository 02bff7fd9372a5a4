using Game.Battle;
using Game.Dungeon;
using Game.Net;
using Game.Startup;

namespace Game.Tests.Sim;

/// <summary>The run-state hash holds what every peer of a match holds alike: two peers, each with its own player as
/// the local one, hash alike after the same frames.</summary>
public sealed class SharedRunStateTests : GameTest
{
    /// <summary>One peer's view of a two-player match: the same two records, <paramref name="local"/> as its own.</summary>
    private static void PeerView(uint local)
    {
        GameStatics.ResetAll();
        NetProxy.userId = local;
        NetProxy.isMultPlayer = true;
        _ = new TestHero(1);
        _ = new TestHero(2);
        GameData.battleData = GameData.actorDatas[local];
    }

    /// <summary>What each device does for its own player alone: kills counted into its record, the survival clock, the
    /// world-boss chance and the package-room mark raised on it.</summary>
    private static void LocalBookkeeping()
    {
        DataManager.KillMonster(7);
        DataManager.KillMonster(7);
        var own = GameData.battleData!;
        own.surviveStartTime = 3;
        own.surviveTotalTime = 5;
        own.worldBossAppearRate += 300;
        own.isPackageRoom = true;
    }

    [Fact]
    public void TwoPeersHashAlikeWhatEachKeepsForItsOwnPlayerOnly()
    {
        PeerView(1);
        LocalBookkeeping();
        Assert.Equal(2u, GameData.actorDatas[1].monsterKills.Single().KillNum);
        var first = RunStateWriter.Compute();

        PeerView(2);
        LocalBookkeeping();
        Assert.Equal(2u, GameData.actorDatas[2].monsterKillsLevel.Single().KillNum);
        Assert.Equal(first, RunStateWriter.Compute());

        // The world-boss chance the map flow reads is still in the hash.
        GameData.battleData!.worldBossAppearRate += 1;
        Assert.NotEqual(first, RunStateWriter.Compute());
    }

    [Fact]
    public void TheMapsEndClearsEveryPlayersItemCooldownsOnEveryPeer()
    {
        PeerView(1);
        GameData.actorDatas[1].itemCD[32] = 4;
        GameData.actorDatas[2].itemCD[32] = 6;

        MapManager.Clear();

        Assert.Empty(GameData.actorDatas[1].itemCD);
        Assert.Empty(GameData.actorDatas[2].itemCD);
    }
}
