using System.Globalization;
using DevServer.Room;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Google.Protobuf;
using Integration.Tests.Multiplayer;
using Integration.Tests.Room;
using VlPb;
using static Integration.Tests.Hostile.RoomReads;
using static Integration.Tests.Room.RoomTestClient;
using Tests.Shared;

namespace Integration.Tests.Hostile;

/// <summary>A match of the real client and a second player speaking the protocol by hand, through the game server's
/// room creation and the room server's start: an arena round, and a start where the other player's join record names
/// what the content lacks. The client plays it through, and its run agrees frame by frame with the other player's
/// stream simulated from his own seat.</summary>
/// <remarks>The room server is stepped by hand, one frame per step, so the match takes as long as the machine needs.</remarks>
public sealed class MatchStartTests : SteppedClientRun
{
    private readonly List<(uint Frame, ulong Hash)> liveHashes = [];

    public MatchStartTests()
        : base("start-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, Log = log })
    {
        GameLogic.frameDone = frame => liveHashes.Add((frame, RunStateWriter.Compute()));
    }

    protected override void OnMessage(MsgHead id, ByteString body, NetChannel channel)
    {
        if (id == MsgHead.MsgIdS2CNotifyGamestart && !NetProxy.isMultPlayer)
        {
            // The driver has been running frames since the boot; the match's own frames count from its start.
            liveHashes.Clear();
        }

        NetProxy.ProcessMessage(id, body, channel);
    }

    private void WaitAccepted(long count) =>
        Assert.True(Stall.Until(() => Rooms.Counters.Accepted >= count, () => Rooms.Counters.Accepted), $"the room server took {Rooms.Counters.Accepted} of {count} datagrams");

    [Fact]
    public void AnArenaRoundStartsAndItsRingClosesInWithBothPlayersInStep()
    {
        // The ring's first step comes after ParameterCFG "121" (30 s), so the round runs a little past it.
        var (bob, room, frames) = Play(RoomMode.Chicken, info => info, 1_050);

        Assert.Equal(SceneType.MultBattle, MapManager.sceneType);
        var ring = Assert.Single(GameData.logicObjects.OfType<MultPlayerChikenMode>());
        Assert.Equal((1, 1), (ring.chikenWidth, ring.chikenHight));
        Assert.Equal(20u, ring.damageValue);
        Assert.All(GameData.actorDatas.Values, d => Assert.Single(d.elements));
        AssertInStep(bob, room, frames);
    }

    public static TheoryData<string, Func<UserInfo, UserInfo>> BadRecords => new()
    {
        { "costume", info => { info.DressId = 999999; return info; } },
        { "hero", info => { info.RoleId = 999999; return info; } },
        { "hero 0", info => { info.RoleId = 0; return info; } },
        { "empty", info => new UserInfo { UserId = info.UserId } },
        { "accessory", info => { info.AccessoryLevel[999999] = 1000; info.ActorEquip = new ActorEquip { RoleId = info.RoleId, EquipSlot = { new EquipSlot { ItemId = 999999 } } }; return info; } },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void AJoinRecordNamingWhatTheContentLacksStartsTheMatchForEveryone(string fault, Func<UserInfo, UserInfo> damage)
    {
        var (bob, room, frames) = Play(RoomMode.Story, damage, 120);

        Assert.True(NetProxy.isMultPlayer, fault);
        Assert.Equal(SceneType.Level, MapManager.sceneType);
        Assert.NotNull(GameData.actorDatas[bob].actorBase);
        AssertInStep(bob, room, frames);
    }

    /// <summary>The client makes a room of the mode; the second player joins with his record as
    /// <paramref name="record"/> makes it; the client starts the match and both play the frames.</summary>
    private (uint Bob, RoomInfo Room, List<LockStepInfo> Frames) Play(RoomMode mode, Func<UserInfo, UserInfo> record, int count)
    {
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login");
        using var peer = RawPeer.LogIn(Service, "start-player-b");

        NetSend.CreateRoom(mode, false);
        StepUntil(() => NetProxy.roomInfo != null && NetManager.Instance.socketUdpClient1 != null, "the client's room join");
        peer.SendGame(MsgHead.MsgIdC2SGetroominfo, new GetRoomInfoRequest { RoomId = NetProxy.roomInfo!.RoomId });
        var found = peer.ExpectGame(MsgHead.MsgIdS2CGetroominfo, GetRoomInfoResponse.Parser);
        Assert.Equal(ErrorCode.EcSuccess, found.RetCode);
        using var bob = new RoomTestClient(found.RoomAddr.RoomPort, peer.UserId);
        var loadout = new UserInfo { UserId = peer.UserId, RoleId = peer.Profile.RoleId, NickName = peer.Profile.NickName, DressId = 1001 };
        loadout.Elements.Add([1, 2]);
        loadout.WorldLevels.Add(peer.Profile.WorldLevels);
        Assert.Equal(ErrorCode.EcSuccess, bob.Join(NetProxy.roomInfo.RoomId, info: record(loadout)).RetCode);
        bob.Probe();
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2 && Rooms.Counters.Accepted >= 2, "both players in the room with their datagram sockets known");

        NetSend.GameStartReady();
        StepUntil(() => NetProxy.isMultPlayer, "the match start on the client");
        var room = TakeUntil(bob, MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser).RoomInfo;
        TakeUntil(bob, MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);

        var script = new Random(35);
        var expected = Rooms.Counters.Accepted;
        var frames = new List<LockStepInfo>();
        for (var t = 1; t <= count; t++)
        {
            if (t % 6 == 1)
            {
                LockStepUtil.MoveState(script.Next(4) != 0);
                LockStepUtil.MoveDirect((float)(script.NextDouble() * 2) - 1, (float)(script.NextDouble() * 2) - 1);
                bob.Command(Cmd(LockStepType.C2CmoveState, 1));
                bob.Command(Cmd(LockStepType.C2CmoveDirect, script.Next(-80_000, 80_001), script.Next(-80_000, 80_001)));
                expected += 4;
            }

            WaitAccepted(expected);
            Rooms.Tick();
            frames.Add(bob.NextFrames(1)[0]);
            Assert.Equal((uint)t, frames[^1].Number);
            StepUntil(() => GameLogic.gameLogicFrame > t, "frame " + t.ToString(CultureInfo.InvariantCulture) + " on the client");
        }

        return (peer.UserId, room, frames);
    }

    /// <summary>The other player's stream, simulated from his seat after a reset of every static, gives the client's
    /// run state at every frame.</summary>
    private void AssertInStep(uint bob, RoomInfo room, List<LockStepInfo> frames)
    {
        var live = liveHashes.Take(frames.Count).ToList();
        Assert.Equal(frames.Count, live.Count);
        Dispose();
        var simulated = MatchSimulation.Run(bob, room, frames).Frames;
        for (var i = 0; i < live.Count; i++)
        {
            Assert.True(live[i] == (simulated[i].Frame, simulated[i].Hash), $"the players part at frame {live[i].Frame}, whose commands were {frames[i]}");
        }
    }
}
