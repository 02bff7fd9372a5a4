/*
 * Measures building and serialising the requests a run sends. Setup replaces the outside world
 * with one that serialises each message and adds its length to a counter, then fills the static
 * profile, run record and four players that the builders read. Each benchmark calls one sender;
 * most first choose between local and multiplayer mode, because the senders read that static flag.
 */
using BenchmarkDotNet.Attributes;
using Benchmarks.Protocol;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>Cost of the requests a run sends most: a lock-step command (local frame list and datagram), the state
/// report of a four-player match, the run snapshot and the room join with a long-played profile. The send funnel
/// serialises each request, as the connection manager does before it writes.</summary>
[MemoryDiagnoser]
public class BuilderBenchmarks
{
    /// <summary>
    /// Running total of serialised bytes, never reset. Benchmarks return it so that the work has a
    /// visible result; it is not the size of one message.
    /// </summary>
    private long bytes;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        Log.SetSinks();
        OutsideWorld.Current = new QuietOutsideWorld(message => bytes += message.ToByteArray().Length);
        NetProxy.gameInfo = ProfileFixture.Profile();
        NetProxy.userId = NetProxy.gameInfo.UserId;
        NetProxy.pvpKey = "room-key";
        NetProxy.shortInfo = new ShortInfo();
        NetProxy.shortInfo.BuffsNew.Add(new BuffValueNew { BuffId = 80101, BuffTime = 4 });
        for (uint uid = 1; uid <= 4; uid++)
        {
            var data = new BattleData { uid = uid, actorBase = new ActorPlayer(), currHp = 250, goldCoin = 40, elementEnergy = 12 };
            data.actorBase.logicPosition = new FixVector2(12.5, -3.25);
            data.elements.AddRange([1, 4, 6]);
            data.monsterKills.Add(new MonsterKill { ActorId = 800 + uid, KillNum = 3 });
            data.expUpData.Add(ExpUpType.DamageRate, 50);
            data.buffValues.Add(80101, new BuffDataVo { lifeTime = 2.5 });
            GameData.actorDatas.Add(uid, data);
        }

        // Player 1 is the local hero; the entry exists only after the loop above has filled the
        // dictionary.
        GameData.battleData = GameData.actorDatas[1];
        GameLogic.gameLogicFrame = 1;
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    [Benchmark]
    public int LockStepLocal()
    {
        NetProxy.isMultPlayer = false;
        // A new frame number for each call, whose entry is removed again below, so the stored list
        // does not grow over millions of calls.
        GameLogic.gameLogicFrame++;
        LockStepUtil.MoveDirect(0.7071f, -0.7071f);
        GameData.lockStepInfos.Remove(GameLogic.gameLogicFrame);
        return GameData.lockStepInfos.Count;
    }

    [Benchmark]
    public long LockStepDatagram()
    {
        NetProxy.isMultPlayer = true;
        // In multiplayer mode the command leaves as a message, so the byte total is returned here
        // instead of the local list's count.
        LockStepUtil.MoveDirect(0.7071f, -0.7071f);
        return bytes;
    }

    [Benchmark]
    public long StateReport()
    {
        NetProxy.isMultPlayer = true;
        NetSend.SendClientUserInfo();
        return bytes;
    }

    [Benchmark]
    public long RunSnapshot()
    {
        NetProxy.isMultPlayer = false;
        NetSend.SetShortInfo();
        return bytes;
    }

    [Benchmark]
    public long RoomJoin()
    {
        NetSend.JoinPvpRoom(9001, false, 1);
        return bytes;
    }
}
