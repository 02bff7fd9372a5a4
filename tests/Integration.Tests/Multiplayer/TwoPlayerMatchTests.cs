using System.Globalization;
using DevServer.Room;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>Two players in one room of the dev server's room server play a scripted minute of commands: both get the
/// same command list for every frame, and the run state agrees at every logic frame.</summary>
/// <remarks>
/// The client keeps its state in statics, so one process holds one real client. Player A is that client, booted on a
/// stepped engine host: it logs in, makes the room, joins it on the room server and plays through its own request
/// builders, dispatcher and logic-frame driver, and its run-state hash is taken after every frame it runs. Player B
/// speaks the protocol by hand: it logs in, finds the room, joins it, sends its commands by datagram and records every
/// frame. Afterwards each player's frame stream is replayed through a fresh logic-frame driver after a reset of every
/// static, from that player's own room record and profile; the hashes of both replays must equal the client's.
/// The room server is stepped by hand, one frame per step, so the minute takes as long as the machine needs.
/// </remarks>
public sealed class TwoPlayerMatchTests : SteppedClientRun
{
    /// <summary>A minute of logic frames of 0.03 s.</summary>
    private const int Minute = 2000;

    private readonly List<(uint Frame, ulong Hash)> liveHashes = [];
    private readonly SortedDictionary<uint, LockStepInfo> liveFrames = [];
    private RoomInfo? roomAtStart;
    private GameInfo? profileAtStart;

    public TwoPlayerMatchTests()
        : base("match-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, Log = log })
    {
        GameLogic.frameDone = frame => liveHashes.Add((frame, RunStateWriter.Compute()));
    }

    /// <summary>The client's dispatcher, watched: the room and profile at the start, the heroes made right after it,
    /// and every frame list as the client stored it.</summary>
    protected override void OnMessage(MsgHead id, ByteString body, NetChannel channel)
    {
        var starting = id == MsgHead.MsgIdS2CNotifyGamestart && !NetProxy.isMultPlayer;
        if (starting)
        {
            roomAtStart = NetProxy.roomInfo?.Clone();
            profileAtStart = NetProxy.gameInfo?.Clone();

            // The driver has been running frames since the boot; the match's own frames count from its start.
            liveHashes.Clear();
        }

        NetProxy.ProcessMessage(id, body, channel);
        if (starting && NetProxy.isMultPlayer)
        {
            MatchHero.SpawnAll();
        }

        if (id is MsgHead.MsgIdS2CSendLockstep or MsgHead.MsgIdS2CResponeseLockstep)
        {
            foreach (var frame in NotifyLockStepInfo.Parser.ParseFrom(body).LockStepInfos)
            {
                if (GameData.lockStepInfos.TryGetValue(frame.Number, out var stored) && !liveFrames.ContainsKey(frame.Number))
                {
                    liveFrames[frame.Number] = stored.Clone();
                }
            }
        }
    }

    private void WaitAccepted(long count) =>
        Assert.True(SpinWait.SpinUntil(() => Rooms.Counters.Accepted >= count, Bound), $"the room server took {Rooms.Counters.Accepted} of {count} datagrams");

    [Fact]
    public void TwoPlayersOfOneRoomGetTheSameFramesAndAgreeOnTheRunStateAtEveryFrameOfAMinute()
    {
        // A boots and logs in; B logs in by hand.
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login"); // rooms are made from the town
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "match-player-b");
        Assert.NotEqual(me, bob.UserId);

        // A makes a room on the game server, which connects it to the room server; B finds the room and joins too.
        NetSend.CreateRoom(RoomMode.Story, false);
        StepUntil(() => NetProxy.roomInfo != null && NetManager.Instance.socketUdpClient1 != null, "the client's room join");
        Assert.True(NetProxy.isHost);
        bob.JoinRoom(NetProxy.roomInfo!.RoomId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2 && Rooms.Counters.Accepted >= 2, "both players in the room with their datagram sockets known");

        // The host starts the match.
        NetSend.GameStartReady();
        StepUntil(() => NetProxy.isMultPlayer, "the match start on the client");
        bob.ExpectRoom(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);
        Assert.Equal([Math.Min(me, bob.UserId), Math.Max(me, bob.UserId)], GameData.actorDatas.Keys);
        Assert.Equal(2, GameData.logicObjects.Count);

        // The scripted minute: A plays through the client's command builders, B by datagram; the room server forms
        // one frame per step once the commands sent before it have arrived.
        var script = new Random(20260305);
        float Direction() => (float)((script.NextDouble() * 2) - 1);
        var expected = Rooms.Counters.Accepted;
        for (var t = 1; t <= Minute; t++)
        {
            if (t % 5 == 1)
            {
                LockStepUtil.MoveState(script.Next(4) != 0);
                LockStepUtil.MoveDirect(Direction(), Direction());
                expected += 2;
            }

            if (t % 7 == 3)
            {
                bob.Command(LockStepType.C2CmoveState, 1);
                bob.Command(LockStepType.C2CmoveDirect, (int)(Direction() * 1000f), (int)(Direction() * 1000f));
                expected += 2;
            }

            if (t % 120 == 60)
            {
                LockStepUtil.Attack(1001, 1, 2, 0);
                LockStepUtil.AttackDirect(Direction(), Direction());
                bob.Command(LockStepType.C2Cattack, 1002, 4, 0, 0);
                expected += 3;
            }

            if (t % 120 == 90)
            {
                LockStepUtil.StopAttack();
                bob.Command(LockStepType.C2Crevive, (int)ReviveType.Ads);
                expected += 2;
            }

            if (t == Minute / 2)
            {
                // The merchant refresh draws from the shared stream.
                bob.Command(LockStepType.C2CfreshBlackMarket);
                expected++;
            }

            WaitAccepted(expected);
            Rooms.Tick();
            Assert.Equal((uint)t, bob.NextFrame().Number);
            StepUntil(() => GameLogic.gameLogicFrame > t, "frame " + t.ToString(CultureInfo.InvariantCulture) + " on the client");
        }

        // Both received the same command list for every frame, empty ones included.
        var expectedFrames = Enumerable.Range(1, Minute).Select(f => (uint)f).ToList();
        Assert.Equal(expectedFrames, bob.Frames.Keys.Take(Minute));
        Assert.Equal(expectedFrames, liveFrames.Keys.Take(Minute));
        for (uint f = 1; f <= Minute; f++)
        {
            Assert.True(liveFrames[f].Equals(bob.Frames[f]), $"frame {f}: the client got {liveFrames[f]}, the peer {bob.Frames[f]}");
        }

        var commands = liveFrames.Values.SelectMany(f => f.Info).ToList();
        Assert.True(commands.Count(c => c.Uid == me) > 400, "the client's commands came back in the frames");
        Assert.True(commands.Count(c => c.Uid == bob.UserId) > 500, "the peer's commands came back in the frames");
        Assert.Equal(expectedFrames, liveHashes.Select(h => h.Frame));
        Assert.Equal(GameLogic.gameLogicFrameLen * Minute, GameData.gameLogicRunTime);
        Assert.True(liveHashes.Select(h => h.Hash).Distinct().Count() > Minute / 2, "the hash follows the run");

        // Each player's stream, replayed from its own room record after a reset of every static, gives the client's hashes.
        var profile = profileAtStart!;
        var room = roomAtStart!;
        Dispose();
        var replayedByBob = MatchReplay.Run(bob.Profile, bob.UserId, bob.JoinedRoom!, [.. bob.Frames.Values.Take(Minute)]);
        var replayedByMe = MatchReplay.Run(profile, me, room, [.. liveFrames.Values.Take(Minute)]);
        AssertSameHashes(liveHashes, replayedByBob, "the peer's replay");
        AssertSameHashes(liveHashes, replayedByMe, "the client's replay");
    }

    private void AssertSameHashes(List<(uint Frame, ulong Hash)> live, List<(uint Frame, ulong Hash)> replay, string which)
    {
        Assert.Equal(live.Count, replay.Count);
        for (var i = 0; i < live.Count; i++)
        {
            var frame = live[i].Frame;
            Assert.True(live[i] == replay[i], $"{which} parts from the client at frame {frame}, whose commands were {liveFrames.GetValueOrDefault(frame)}");
        }
    }
}
