using DevServer.Room;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>The rooms as a player goes through them, against the dev server: the real client (on a stepped engine
/// host) with a second player who speaks the protocol by hand.</summary>
/// <remarks>
/// One match runs from creation to its end: the join, the start, frames with one lost on the way and asked for again,
/// a state report, a lost game-server connection and the rejoin of the running match, the results and the end. The
/// other road: a kick, a leave, a matchmaking given up for a new room, and a team room of the score mode.
/// The room server forms one frame per host step, so the match runs at the client's own pace.
/// </remarks>
public sealed class RoomRoadTests : SteppedClientRun
{
    private readonly List<MsgHead> received = [];
    private bool tickRooms;

    public RoomRoadTests()
        : base("road-player-a", log => new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, SnapshotInterval = 100, Log = log })
    {
        StepUntil(() => NetProxy.gameInfo != null && NetManager.canTcp1HeartBeat, "the client's login");
        StepUntil(() => MapManager.sceneType == SceneType.Home, "the town after the login"); // rooms are made from the town
    }

    protected override void OnMessage(MsgHead id, ByteString body, NetChannel channel)
    {
        lock (received)
        {
            received.Add(id);
        }

        NetProxy.ProcessMessage(id, body, channel);
        if (id == MsgHead.MsgIdS2CNotifyGamestart && NetProxy.isMultPlayer && GameData.logicObjects.Count == 0)
        {
            MatchHero.SpawnAll();
        }
    }

    /// <summary>Once the match runs, the room server forms one frame of every running match per rendered frame.</summary>
    protected override void BeforeStep()
    {
        if (tickRooms)
        {
            Rooms.Tick();
        }
    }

    [Fact]
    public void AMatchRunsFromItsRoomToItsEndThroughALostFrameAStateReportAndARejoin()
    {
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "road-player-b");

        // Create, join, start.
        NetSend.CreateRoom(RoomMode.Story, true);
        StepUntil(() => NetProxy.roomInfo != null && NetManager.Instance.socketUdpClient1 != null, "the client's room join");
        var roomId = NetProxy.roomInfo!.RoomId;
        bob.JoinRoom(roomId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2 && Rooms.Counters.Accepted >= 2, "both players in the room");
        NetSend.GameStartReady();
        StepUntil(() => NetProxy.isMultPlayer, "the match start");
        Assert.Equal([Math.Min(me, bob.UserId), Math.Max(me, bob.UserId)], GameData.actorDatas.Keys);

        // Frame 5 never reaches the client: it waits there and asks for it again, two to three seconds later.
        Rooms.WithholdFrame(me, 5);
        tickRooms = true;
        StepUntil(() => GameLogic.gameLogicFrame == 5 && Rooms.GetRoom(roomId)!.NewestFrame > 10, "the wait at the lost frame");
        var waitFrom = Clock.UtcNow;
        StepUntil(() => GameLogic.gameLogicFrame > 5, "the lost frame asked for again");
        // The request leaves 2 to 3 s after the last frame ran; the answer's way back takes a few rendered frames.
        var waited = Clock.UtcNow - waitFrom;
        Assert.InRange(waited.TotalSeconds, 1.5, 6);
        Assert.Contains(MsgHead.MsgIdS2CResponeseLockstep, Received());

        // The room server asks for the state at frame 110 (told at frame 100); the client reports it.
        StepUntil(() => GameLogic.gameLogicFrame > 111, "frame 111");
        Assert.Equal(110u, NetProxy.checkFrameNumber);
        StepUntil(() => ServerLog.ToString().Contains($"user {me} reported the state at frame 110 (2 players)", StringComparison.Ordinal), "the state report");
        Assert.Empty(Rooms.GetRoom(roomId)!.SplitFrames);

        // The game server goes away under the running match and comes back: the client logs in again and rejoins.
        MapManager.sceneType = SceneType.Level;
        var frameBefore = GameLogic.gameLogicFrame;
        Service.Game!.Stop();
        StepUntil(() => !NetManager.Instance.IsTcp1Connected, "the lost game-server connection");
        Service.Game.Start();
        StepUntil(() => NetManager.Instance.IsTcp1Connected && Received().Count(r => r == MsgHead.MsgIdS2CPvpJoinRoom) == 2, "the rejoin");
        Assert.True(NetProxy.isMultPlayer);
        Assert.Equal(roomId, NetProxy.roomInfo!.RoomId);
        StepUntil(() => GameLogic.gameLogicFrame > frameBefore + 40, "the match going on after the rejoin");

        // Both report a passed run; the room server ends the match and the client goes back to the town.
        NetSend.Mult1Result(true);
        bob.Room.Send(MsgHead.MsgIdC2SMult1Result, new Mult1Result { PassLevel = true });
        StepUntil(() => !NetProxy.isMultPlayer, "the match end");
        Assert.Null(NetProxy.roomInfo);
        Assert.Equal((SceneType.Home, 0u), (MapManager.sceneType, NetProxy.endNumber));
        Assert.Null(Rooms.GetRoom(roomId));
    }

    [Fact]
    public void AKickALeaveAMatchmakingGivenUpForANewRoomAndATeamRoom()
    {
        var me = NetProxy.userId;
        using var bob = RawPeer.LogIn(Service, "road-player-b");

        // The host kicks the second player, who is told; the host's room has him no more.
        NetSend.CreateRoom(RoomMode.Story, true);
        StepUntil(() => NetProxy.roomInfo != null, "the room join");
        var roomId = NetProxy.roomInfo!.RoomId;
        bob.JoinRoom(roomId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2, "the second player in the room");
        NetSend.KickPlayer(bob.UserId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 1, "the kick");
        Assert.Equal(bob.UserId, bob.ExpectRoom(MsgHead.MsgIdS2CNotifyKickplayer, KickPlayerNotify.Parser).UserId);

        // He comes back; the host leaves: the room server confirms it and the client closes its room sockets.
        bob.JoinRoom(roomId);
        StepUntil(() => NetProxy.roomInfo!.UserInfos.Count == 2, "the second player back");
        NetSend.LeaveRoom();
        Assert.Null(NetProxy.roomInfo);
        StepUntil(() => !NetManager.Instance.IsTcp2Connected && NetManager.Instance.socketUdpClient1 == null, "the leave notice");
        Assert.Equal(me, bob.ExpectRoom(MsgHead.MsgIdS2CNotifyLeaveroom, LeaveRoomNotify.Parser).UserId);
        Assert.Equal(bob.UserId, bob.ExpectRoom(MsgHead.MsgIdS2CNotifyChangehost, ResetHostNotify.Parser).HostId);

        // Alone in a new room the host asks for matchmaking, is matched into a system room, and gives up: a new room.
        NetSend.CreateRoom(RoomMode.Story, true);
        StepUntil(() => NetProxy.roomInfo != null, "the second room");
        var own = NetProxy.roomInfo!.RoomId;
        NetSend.FastEnterRoom(RoomMode.Story);
        StepUntil(() => NetProxy.roomInfo is { IsSystem: true }, "the matchmaking room");
        var matched = NetProxy.roomInfo!.RoomId;
        Assert.NotEqual(own, matched);
        NetSend.CancelFastEnterRoom(RoomMode.Story);
        NetSend.CreateRoom(RoomMode.Story, true);
        StepUntil(() => NetProxy.roomInfo is { IsSystem: false } room && room.RoomId != matched && room.RoomId != own, "the new room");
        Assert.True(NetProxy.isHost);
        Assert.DoesNotContain(Rooms.GetRoom(matched)?.Info.UserInfos ?? [], u => u.UserId == me);

        // A team room of the score mode lives on the game server: created and joined there, no room server involved.
        NetSend.LeaveRoom();
        StepUntil(() => !NetManager.Instance.IsTcp2Connected, "the leave of the new room");
        NetSend.CreateRoom(RoomMode.Score, true);
        StepUntil(() => NetProxy.roomInfo is { RoomMode: RoomMode.Score }, "the team room");
        var team = NetProxy.roomInfo!;
        Assert.Equal((me, true, me), (team.HostId, NetProxy.isHost, team.UserInfos.Single().UserId));
        Assert.False(NetManager.Instance.IsTcp2Connected);
        Assert.Null(Rooms.GetRoom(team.RoomId));
        NetSend.Leave3Room(team.RoomId);
        StepUntil(() => Service.Game!.Teams.RoomOf(me) == null, "the team room's leave");
    }

    private List<MsgHead> Received()
    {
        lock (received)
        {
            return [.. received];
        }
    }
}
