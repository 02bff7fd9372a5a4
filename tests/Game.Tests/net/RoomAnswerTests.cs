/*
 * Checks what the client does with each room-related server message: which state it stores, which
 * windows it opens and what it sends back. A test sets NetProxy's static fields as an earlier step
 * would have left them, delivers a message on a channel and compares the fields, events and
 * recorded calls. The usual path is create or match, which yields a room address and a connection,
 * then the join answer, which stores the room and opens the datagram socket, then frames, and
 * finally a kick or the end of the game. The channel matters, as room notices are not taken in by
 * datagram.
 */
using Engine;
using Game.Battle;
using Google.Protobuf;
using Game.Dungeon;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The room, matchmaking, ping and frame answers, each delivered through the dispatcher on its channel.</summary>
public sealed class RoomAnswerTests : MatchTest
{
    private static readonly RoomAddr Addr = new() { RoomServerId = 1, RoomId = 77, RoomIp = "127.0.0.1", RoomPort = 9 };

    /// <summary>
    /// Leaves out calls such as connectRoomServer, for tests that look at windows alone.
    /// </summary>
    private List<string> Windows() => [.. Calls.Where(c => c.Contains("Window", StringComparison.Ordinal))];

    /// <summary>
    /// The host is member 12 and not the local player, so a join through this answer must leave
    /// isHost false. The random code 31 and end number 40 are looked for again in the seed and in
    /// NetProxy.
    /// </summary>
    private static PvpJoinRoomResponse Joined(bool isGame = false, bool isSystem = false) => new()
    {
        RoomInfo = new RoomInfo
        {
            RoomId = 77,
            RoomMode = RoomMode.Story,
            HostId = 12,
            IsSystem = isSystem,
            RandomCode = 31,
            UserInfos = { Member(12), Member(Me) },
        },
        Key = "k-77-4711",
        IsGame = isGame,
        EndNumber = 40,
    };

    [Fact]
    public void ACreatedRoomConnectsToItsRoomServerAndOpensTheWaitingWindowInTheAskedMode()
    {
        NetSend.CreateRoom(RoomMode.Share, false);

        Deliver(MsgHead.MsgIdS2CCreateroom, new CreateRoomResponse { RoomAddr = Addr, RoomId = 77, Mode = RoomMode.Share });

        Assert.Equal(Addr, NetProxy.roomAddr);
        // The connection is started before the window opens.
        Assert.Equal(["connectRoomServer 127.0.0.1:9 False", "openWindow MultRoomWaitingView [False,False,Share]"], Calls);
    }

    /// <summary>
    /// Score rooms live on the game server: the answer makes the client send a join for room 77 on
    /// Tcp1. The address in the answer is neither stored nor connected to.
    /// </summary>
    [Fact]
    public void AScoreRoomIsCreatedThenJoinedOnTheGameServerAndConnectsNothing()
    {
        NetSend.CreateRoom(RoomMode.Score, true);
        Deliver(MsgHead.MsgIdS2CCreateroom, new CreateRoomResponse { RoomAddr = Addr, RoomId = 77, Mode = RoomMode.Score });

        Assert.Equal([(NetChannel.Tcp1, MsgHead.MsgIdC2SCreateroom), (NetChannel.Tcp1, MsgHead.MsgIdC2S3V3Joinroom)], Sent.Select(s => (s.Channel, s.Id)));
        Assert.Equal(77u, ((NewPvpJoinRoomRequest)Sent[1].Message).RoomId);
        Assert.Null(NetProxy.roomAddr);
        Assert.Empty(Calls);
        Assert.False(NetManager.Instance.IsTcp2Connected);
    }

    /// <summary>
    /// Both refused answers carry an address, which must not be stored; only EcNotInTime tells the
    /// player anything.
    /// </summary>
    [Theory]
    [InlineData(ErrorCode.EcNotInTime, true)]
    [InlineData(ErrorCode.EcCreateRoomFailed, false)]
    public void ARefusedCreationToastsOnlyWhenItIsNotTime(ErrorCode code, bool toast)
    {
        Listen(EventType.ShowMsg);

        Deliver(MsgHead.MsgIdS2CCreateroom, new CreateRoomResponse { RetCode = code, RoomAddr = Addr, Mode = RoomMode.Story });

        Assert.Equal(toast ? [EventType.ShowMsg] : [], Drain());
        Assert.Null(NetProxy.roomAddr);
        Assert.Empty(Calls);
    }

    [Fact]
    public void ASearchStoresTheRoomFoundOrForgetsItWithAToastAndRaisesTheUpdateEitherWay()
    {
        Listen(EventType.Net_UpdateSearchInfo, EventType.ShowMsg);
        var found = new RoomInfo { RoomId = 77, RoomCode = "77" };

        Deliver(MsgHead.MsgIdS2CGetroominfo, new GetRoomInfoResponse { RoomInfo = found, RoomAddr = Addr });
        Assert.Equal((found, Addr), (NetProxy.searchRoomInfo, NetProxy.roomAddr));
        Assert.Equal([EventType.Net_UpdateSearchInfo], Drain());

        Deliver(MsgHead.MsgIdS2CGetroominfo, new GetRoomInfoResponse { RetCode = ErrorCode.EcRoomNotExist });
        Assert.Null(NetProxy.searchRoomInfo);
        // Drain returns what was raised since Listen and does not start afresh, so the first
        // update is still at the front. The refused search adds a toast, then its own update.
        Assert.Equal([EventType.Net_UpdateSearchInfo, EventType.ShowMsg, EventType.Net_UpdateSearchInfo], Drain());
    }

    [Theory]
    [InlineData(MsgHead.MsgIdS2CFastrnterroom)]
    [InlineData(MsgHead.MsgIdS2C3V3Matchroom)]
    public void ARefusedMatchClosesTheRoomServerAndGoesBackToTheLobby(MsgHead id)
    {
        Listen(EventType.ShowMsg);
        // Emptied first, so the check below sees only what this answer causes.
        GameTest.Outside.Sent.Clear();

        Deliver(id, new FastEnterRoomResponse { RetCode = ErrorCode.EcFastEnterRoomFailed });

        Assert.Equal([-2], GameTest.Outside.Sent.Select(s => s.Id));
        // The lobby opens before the waiting window closes; a kick does these two in the opposite
        // order.
        Assert.Equal(["openWindow MultRoomView []", "closeWindow MultRoomWaitingView"], Windows());
        Assert.Equal([EventType.ShowMsg], Drain());
        Assert.Equal(LanguageManager.GetText("210517"), ((ShowMsgData)Events.Single().data!).Text);
    }

    /// <summary>
    /// The first answer only says that matching has begun and carries no address. The address comes
    /// with the later notice, which connects and opens no second window.
    /// </summary>
    [Fact]
    public void MatchingWaitsInTheWaitingWindowAndAFoundMatchConnectsToItsRoomServer()
    {
        Deliver(MsgHead.MsgIdS2CFastrnterroom, new FastEnterRoomResponse { RoomMode = RoomMode.Chicken });
        Deliver(MsgHead.MsgIdS2CNotifyFastrnterroom, new FastEnterRoomNotify { RoomAddr = Addr });

        Assert.Equal(Addr, NetProxy.roomAddr);
        Assert.Equal(["openWindow MultRoomWaitingView [False,True,Chicken]", "connectRoomServer 127.0.0.1:9 False"], Calls);
    }

    /// <summary>
    /// The answer says Story both times, yet the window must take its mode from the stored room.
    /// Without a stored room there is no mode to show, hence the warning.
    /// </summary>
    [Fact]
    public void ATeamMatchWaitsInTheModeOfTheStoredRoomAndWithoutARoomIsAWarningAndNoWindow()
    {
        using var capture = Log.Capture();
        Deliver(MsgHead.MsgIdS2C3V3Matchroom, new FastEnterRoomResponse { RoomMode = RoomMode.Story });
        Assert.Empty(Calls);
        var line = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("783", line.Message, StringComparison.Ordinal);

        // A mode other than the answer's, so the window shows which of the two was used.
        NetProxy.roomInfo = Room(RoomMode.Score, 1, Member(Me));
        Deliver(MsgHead.MsgIdS2C3V3Matchroom, new FastEnterRoomResponse { RoomMode = RoomMode.Story });
        Assert.Equal(["openWindow MultRoomWaitingView [False,True,Score]"], Calls);
    }

    [Fact]
    public void ATeamRoomJoinStoresTheRoomUnlessRefused()
    {
        var room = new RoomInfo { RoomId = 5, HostId = Me, IsSystem = true, RoomMode = RoomMode.Score };
        // Refused, although a complete room comes with it: the code decides, not the content.
        Deliver(MsgHead.MsgIdS2C3V3Joinroom, new NewPvpJoinRoomResponse { RetCode = ErrorCode.EcJoinRoomFailed, RoomInfo = room });
        Assert.Null(NetProxy.roomInfo);

        Deliver(MsgHead.MsgIdS2C3V3Joinroom, new NewPvpJoinRoomResponse { RoomInfo = room });

        // isHost follows from the room's HostId being the local player.
        Assert.Equal((room, room, true), (NetProxy.roomInfo, NetProxy.berforeRoomInfo, NetProxy.isHost));
        Assert.Equal(["openWindow MultRoomWaitingView [True,True,Score]"], Calls);
    }

    [Fact]
    public void AnAcceptedJoinStoresTheRoomAndItsKeyOpensTheDatagramSocketAndProbesIt()
    {
        // The join answer needs the address that the create or match step stored; without one it
        // ends in a warning, as a later test shows.
        NetProxy.roomAddr = Addr;

        Deliver(MsgHead.MsgIdS2CPvpJoinRoom, Joined(isSystem: true), NetChannel.Tcp2);

        var room = NetProxy.roomInfo!;
        Assert.Equal([12u, Me], room.UserInfos.Select(u => u.UserId));
        // The very same object, so a later change to the room's members shows in both fields.
        Assert.Same(room, NetProxy.berforeRoomInfo);
        Assert.False(NetProxy.isHost);
        Assert.Equal(("k-77-4711", 40u), (NetProxy.pvpKey, NetProxy.endNumber));
        Assert.True(NetManager.canTcp2HeartBeat);
        Assert.NotNull(NetManager.Instance.socketUdpClient1);
        var probe = Assert.Single(Sent);
        // The probe goes out on the new datagram channel and carries the player's id and the room
        // key.
        Assert.Equal((NetChannel.Udp1, MsgHead.MsgIsC2SUdpProbe), (probe.Channel, probe.Id));
        Assert.Equal((Me, "k-77-4711"), (((UdpProbe)probe.Message).Uid, ((UdpProbe)probe.Message).Key));
        Assert.Equal(["openWindow MultRoomWaitingView [True,True,Story]"], Calls);
        // The address is used up by the join: it moves to roomAddrBack and roomAddr becomes null.
        Assert.Equal((Addr, (RoomAddr?)null), (NetProxy.roomAddrBack, NetProxy.roomAddr));
        // IsGame was false, so the player waits in the room and no match has begun.
        Assert.False(NetProxy.isMultPlayer);
    }

    /// <summary>
    /// The address moves to roomAddrBack as it does for an accepted join, so a refused room's
    /// address cannot be picked up by the next join. No room is stored and no probe is sent.
    /// </summary>
    [Fact]
    public void ARefusedJoinClosesTheRoomServerWithAToastAndStillSpendsTheAddress()
    {
        Listen(EventType.ShowMsg);
        NetProxy.roomAddr = Addr;
        GameTest.Outside.Sent.Clear();

        Deliver(MsgHead.MsgIdS2CPvpJoinRoom, new PvpJoinRoomResponse { RetCode = ErrorCode.EcRoomNotExist }, NetChannel.Tcp2);

        Assert.Equal([-2], GameTest.Outside.Sent.Select(s => s.Id));
        Assert.Single(Drain());
        Assert.Null(NetProxy.roomInfo);
        Assert.Equal((Addr, (RoomAddr?)null), (NetProxy.roomAddrBack, NetProxy.roomAddr));
        Assert.Empty(Sent);
    }

    [Fact]
    public void JoiningARunningMatchShowsTheCatchUpScreenAndStartsTheMatch()
    {
        NetProxy.roomAddr = Addr;

        Deliver(MsgHead.MsgIdS2CPvpJoinRoom, Joined(isGame: true), NetChannel.Tcp2);

        // Checked as the first window, since starting the match may open others after it.
        Assert.Equal("openWindow PvpWaitView [1] on top", Windows()[0]);
        Assert.True(NetProxy.isMultPlayer);
        // One actor for each room member, in the order of the room's list.
        Assert.Equal([12u, Me], GameData.actorDatas.Keys);
        // The random generator is seeded with the room's RandomCode; players of one room get the
        // same number and so the same sequence.
        Assert.Equal(31, SRandom.instance!.Seed);
    }

    /// <summary>
    /// With isMultPlayer already true, the same answer as in the test before must not set the match
    /// up again. No actors appear, the random generator is not drawn from, and no round begin is
    /// sent, since any of these would put a running match out of step.
    /// </summary>
    [Fact]
    public void ARejoinWhileTheMatchRunsHereShowsTheSecondLayoutAndStartsNothingNew()
    {
        NetProxy.roomAddr = Addr;
        NetProxy.isMultPlayer = true;
        // Taken before the delivery, because only the difference matters.
        var draws = SRandom.instance!.Draws;

        Deliver(MsgHead.MsgIdS2CPvpJoinRoom, Joined(isGame: true), NetChannel.Tcp2);

        Assert.Equal(["openWindow PvpWaitView [2] on top"], Windows());
        Assert.Empty(GameData.actorDatas);
        Assert.Equal(draws, SRandom.instance!.Draws);
        Assert.DoesNotContain(Sent, s => s.Id == MsgHead.MsgIdC2SSetRoundBeginFlow);
    }

    /// <summary>
    /// Events are counted from the start of the test. The two notices without a room give one event
    /// between them, the two for member 12 one more, and the host change a third.
    /// </summary>
    [Fact]
    public void EnterNoticesAddNewMembersOnceAndHostChangesFollowTheRoom()
    {
        Listen(EventType.Net_UpdateRoomUsers);
        Deliver(MsgHead.MsgIdS2CNotifyEnterroom, new EnterRoomNotify { UserInfo = Member(12) }, NetChannel.Tcp2);
        Deliver(MsgHead.MsgIdS2CNotifyChangehost, new ResetHostNotify { HostId = Me }, NetChannel.Tcp2);
        Assert.Equal([EventType.Net_UpdateRoomUsers], Drain());

        var room = Room(RoomMode.Story, 1, Member(Me));
        // Host 12 at first, so that the change to the local player is a real one.
        room.HostId = 12;
        NetProxy.roomInfo = room;
        Deliver(MsgHead.MsgIdS2CNotifyEnterroom, new EnterRoomNotify { UserInfo = Member(12) }, NetChannel.Tcp2);
        Deliver(MsgHead.MsgIdS2CNotifyEnterroom, new EnterRoomNotify { UserInfo = Member(12) }, NetChannel.Tcp2);
        // The second notice for member 12 adds no double.
        Assert.Equal([Me, 12u], room.UserInfos.Select(u => u.UserId));
        Assert.Equal(2, Drain().Count);

        Deliver(MsgHead.MsgIdS2CNotifyChangehost, new ResetHostNotify { HostId = Me }, NetChannel.Tcp2);
        Assert.Equal((Me, true), (room.HostId, NetProxy.isHost));
        Assert.Equal(3, Drain().Count);
    }

    [Fact]
    public void TheStartAnnouncementRaisesItsEventAndTheEndClearsTheRoomOnTheWayToTown()
    {
        Listen(EventType.Net_GameStartReady);
        // Set by hand as a running match would leave it; 300 and 120 differ so that the check can
        // tell the cleared field from the kept one.
        NetProxy.roomInfo = Room(RoomMode.Story, 1, Member(Me));
        NetProxy.isMultPlayer = true;
        NetProxy.endNumber = 300;
        NetProxy.checkFrameNumber = 120;

        DeliverBytes(MsgHead.MsgIdS2CNotifyGamestartReady, [], NetChannel.Tcp2);
        DeliverBytes(MsgHead.MsgIdS2CNotifyGameend, [], NetChannel.Tcp2);

        Assert.Equal([EventType.Net_GameStartReady], Drain());
        Assert.Null(NetProxy.roomInfo);
        Assert.Equal(SceneType.Home, MapManager.sceneType);

        // The town ends the match and the replay mark; the report frame is kept for any later pass through it.
        Assert.Equal((false, 0u, 120u), (NetProxy.isMultPlayer, NetProxy.endNumber, NetProxy.checkFrameNumber));
        // A new battle outside a multiplayer match: the report frame 120 outlives its start as
        // well.
        GameData.gameLogic!.StartBattle(5);
        Assert.Equal(120u, NetProxy.checkFrameNumber);
        // With isMultPlayer false the step is not sent to a server but goes straight into the
        // local frame store, which then holds exactly one frame.
        LockStepUtil.StepNone();
        Assert.DoesNotContain(Sent, m => m.Id == MsgHead.MsgIdC2SSendLockstep);
        Assert.Single(GameData.lockStepInfos);
    }

    /// <summary>
    /// The kick arrives under two ids, one from the room server on Tcp2 and one from the game
    /// server on Tcp1, and both must lead to the same result.
    /// </summary>
    [Theory]
    [InlineData(MsgHead.MsgIdS2CNotifyKickplayer, NetChannel.Tcp2)]
    [InlineData(MsgHead.MsgIdC2S3V3Kickplayer, NetChannel.Tcp1)]
    public void TheKickedPlayerGoesBackToTheLobbyWithTheRoomServerClosed(MsgHead id, NetChannel channel)
    {
        Listen(EventType.ShowMsg, EventType.Net_UpdateRoomUsers);
        NetProxy.roomInfo = Room(RoomMode.Story, 1, Member(Me), Member(12));
        GameTest.Outside.Sent.Clear();

        Deliver(id, new KickPlayerNotify { UserId = Me, NickName = "Nia" }, channel);

        Assert.Null(NetProxy.roomInfo);
        Assert.Equal(["closeWindow MultRoomWaitingView", "openWindow MultRoomView []"], Calls);
        Assert.Equal([-2], GameTest.Outside.Sent.Select(s => s.Id));
        // Only the toast: the room is gone, so no update of its members is raised.
        Assert.Equal([EventType.ShowMsg], Drain());
    }

    /// <summary>
    /// Member 12 is in the room, so there is a toast and an update; 99 is not, so the toast comes
    /// alone and the list stays as it was.
    /// </summary>
    [Theory]
    [InlineData(12u, 2)]
    [InlineData(99u, 1)]
    public void AnotherKickedMemberIsNamedAndLeavesTheRoom(uint kicked, int events)
    {
        Listen(EventType.ShowMsg, EventType.Net_UpdateRoomUsers);
        var room = Room(RoomMode.Story, 1, Member(Me), Member(12));
        NetProxy.roomInfo = room;

        Deliver(MsgHead.MsgIdS2CNotifyKickplayer, new KickPlayerNotify { UserId = kicked, NickName = "Bo" }, NetChannel.Tcp2);

        Assert.Equal(events, Drain().Count);
        // The name is taken from the notice, so it can be shown even for someone who is not in the
        // room's list. The toast comes first, before any update.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, LanguageManager.GetText("210260"), "Bo"),
            ((ShowMsgData)Events[0].data!).Text);
        Assert.Equal(kicked == 12 ? [Me] : [Me, 12u], room.UserInfos.Select(u => u.UserId));
    }

    /// <summary>
    /// Having no room is an ordinary state for this notice: the toast is shown and nothing is
    /// logged as a warning.
    /// </summary>
    [Theory]
    [InlineData(MsgHead.MsgIdS2CNotifyKickplayer, NetChannel.Tcp2)]
    [InlineData(MsgHead.MsgIdC2S3V3Kickplayer, NetChannel.Tcp1)]
    public void AnotherMembersKickWhileNoRoomIsStoredOnlyToasts(MsgHead id, NetChannel channel)
    {
        Listen(EventType.ShowMsg, EventType.Net_UpdateRoomUsers);
        using var capture = Log.Capture();

        Deliver(id, new KickPlayerNotify { UserId = 12, NickName = "Bo" }, channel);

        Assert.Equal([EventType.ShowMsg], Drain());
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Null(NetProxy.roomInfo);
        Assert.Empty(Calls);
    }

    /// <summary>
    /// The join lacks the address an earlier step should have stored; the other two lack the one
    /// they should bring themselves.
    /// </summary>
    public static TheoryData<MsgHead, IMessage, NetChannel> AnswersWithoutTheirRecord => new()
    {
        { MsgHead.MsgIdS2CPvpJoinRoom, Joined(), NetChannel.Tcp2 },
        { MsgHead.MsgIdS2CNotifyFastrnterroom, new FastEnterRoomNotify(), NetChannel.Tcp1 },
        { MsgHead.MsgIdS2CCreateroom, new CreateRoomResponse { Mode = RoomMode.Story }, NetChannel.Tcp1 },
    };

    [Theory]
    [MemberData(nameof(AnswersWithoutTheirRecord))]
    public void AnAnswerThatFindsNoAddressToUseIsAWarningNamingItsIdAndChangesNothing(MsgHead id, IMessage answer, NetChannel channel)
    {
        using var capture = Log.Capture();
        // An address from an earlier room: it must not stand in for the missing one, nor be
        // overwritten by null.
        NetProxy.roomAddrBack = Addr;
        GameTest.Outside.Sent.Clear();

        Deliver(id, answer, channel);

        var line = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(((int)id).ToString(System.Globalization.CultureInfo.InvariantCulture), line.Message, StringComparison.Ordinal);
        // Also shows that the join stops before it stores anything: neither its room nor its key
        // has arrived.
        Assert.Equal((null, null, Addr, ""), (NetProxy.roomInfo, NetProxy.roomAddr, NetProxy.roomAddrBack, NetProxy.pvpKey));
        Assert.Null(NetManager.Instance.socketUdpClient1);
        Assert.Empty(GameTest.Outside.Sent);
        Assert.Empty(Sent);
        Assert.Empty(Calls);
    }

    [Fact]
    public void TheRoundTripIsTheReadingNowLessTheEchoedOneAndAnEchoFromTheFutureWraps()
    {
        // The exact values below hold only while the engine's time stands still between this
        // reading and the delivery.
        var now = (uint)PingClock.Reading(EngineTime.UtcNow);

        Deliver(MsgHead.MsgIdPingCcS2C, new PingResponse { Time = now - 4 }, NetChannel.Udp1);
        Assert.Equal(4u, NetProxy.pingValue);

        // The echo is 1 ahead, so the difference is -1, which wraps to Period - 1 and not to a
        // huge unsigned number.
        Deliver(MsgHead.MsgIdPingCcS2C, new PingResponse { Time = now + 1 }, NetChannel.Tcp2);
        Assert.Equal(PingClock.Period - 1, NetProxy.pingValue);
    }

    [Fact]
    public void TheRoomServersPingIsAnsweredAtOnceOnTheRoomConnectionWithItsServerTime()
    {
        GameTest.Outside.Sent.Clear();

        Deliver(MsgHead.MsgIdPingSsS2C, new PingRequset { Time = 3.5f, ServerTime = 1_770_000_123_456 }, NetChannel.Tcp2);

        // This answer is found in Outside.Sent, not in the Sent list that most tests here read.
        var (channel, id, message) = Assert.Single(GameTest.Outside.Sent);
        Assert.Equal((NetChannel.Tcp2, (int)MsgHead.MsgIdPingSsC2S), (channel, id));
        // Messages compare by content: the 3.5 in Time must not be sent back, only the server
        // time.
        Assert.Equal(new PingResponse { ServerTime = 1_770_000_123_456 }, message);
    }

    /// <summary>
    /// Gives each frame a single entry by member 12, whose type later tells which copy of a frame
    /// was stored.
    /// </summary>
    private static NotifyLockStepInfo Frames(params (uint Number, LockStepType Type)[] frames)
    {
        var notice = new NotifyLockStepInfo();
        foreach (var (number, type) in frames)
        {
            notice.LockStepInfos.Add(new LockStepInfo { Number = number, Info = { new LockInfo { Uid = 12, Type = type } } });
        }

        return notice;
    }

    [Fact]
    public void FramesAreStoredOnceFromWhicheverChannelCameFirstAndTheHighestKnownIsTheHighestHeldWithoutAGap()
    {
        NetProxy.isMultPlayer = true;
        // Frame 9 is the one last run. Frame 8 lies below it and is dropped, while 9 itself is
        // still stored.
        GameLogic.gameLogicFrame = 9;
        GameLogic.gameLogicMaxFrame = 9;

        Deliver(MsgHead.MsgIdS2CSendLockstep, Frames((8, LockStepType.C2CmoveState), (9, LockStepType.C2Cattack), (10, LockStepType.NoneType)), NetChannel.Udp1);
        var late = new ResponseLockStepInfo();
        // Frame 10 comes a second time with another type, as if both channels had delivered it;
        // the first copy must win.
        late.LockStepInfos.Add(Frames((10, LockStepType.C2CstopAttack), (11, LockStepType.C2CuseItem), (30, LockStepType.NoneType)).LockStepInfos);
        Deliver(MsgHead.MsgIdS2CResponeseLockstep, late, NetChannel.Tcp2);

        Assert.Equal([9u, 10u, 11u, 30u], GameData.lockStepInfos.Keys.Order());
        Assert.Equal(LockStepType.C2Cattack, GameData.lockStepInfos[9].Info[0].Type);
        Assert.Equal(LockStepType.NoneType, GameData.lockStepInfos[10].Info[0].Type);
        Assert.Equal(11u, GameLogic.gameLogicMaxFrame); // 12 to 29 are missing
        // Twelve to 29, eighteen frames, close the gap. Frame 30 has been held since the earlier
        // message, so the highest known jumps past 29 to 30.
        Deliver(MsgHead.MsgIdS2CSendLockstep, Frames([.. Enumerable.Range(12, 18).Select(n => ((uint)n, LockStepType.NoneType))]), NetChannel.Udp1);
        Assert.Equal(30u, GameLogic.gameLogicMaxFrame);

        // An old frame neither lowers the highest known nor enters the store.
        Deliver(MsgHead.MsgIdS2CSendLockstep, Frames((5, LockStepType.NoneType)), NetChannel.Udp1);
        Assert.Equal(30u, GameLogic.gameLogicMaxFrame);
        Assert.False(GameData.lockStepInfos.ContainsKey(5));
    }

    /// <summary>
    /// Frame 40 is below the run frame 50 and so is not stored, but it is above the highest known
    /// 20 and raises it. The two checks do not depend on each other.
    /// </summary>
    [Fact]
    public void AFrameBelowTheRunOneStillRaisesTheHighestKnownWhenItIsHigher()
    {
        NetProxy.isMultPlayer = true;
        GameLogic.gameLogicFrame = 50;
        GameLogic.gameLogicMaxFrame = 20;

        Deliver(MsgHead.MsgIdS2CSendLockstep, Frames((40, LockStepType.NoneType)), NetChannel.Udp1);

        Assert.Equal(40u, GameLogic.gameLogicMaxFrame);
        Assert.Empty(GameData.lockStepInfos);
    }

    /// <summary>
    /// The request is only noted here: its frame number is kept in checkFrameNumber, and 0 or an
    /// older number is overwritten.
    /// </summary>
    [Fact]
    public void TheRoomServersRequestForAStateReportNamesTheFrameOfTheReport()
    {
        Deliver(MsgHead.MsgIdS2CGetFrameinfo, new ServerRequireFrameInfo { FrameNumber = 321 }, NetChannel.Udp1);

        Assert.Equal(321u, NetProxy.checkFrameNumber);
    }

    /// <summary>
    /// Both messages are handled when they come by Tcp2; by Udp1 they raise no event and store no
    /// room.
    /// </summary>
    [Fact]
    public void ARoomNoticeByDatagramIsNotTakenIn()
    {
        Listen(EventType.Net_UpdateRoomUsers);

        Deliver(MsgHead.MsgIdS2CNotifyEnterroom, new EnterRoomNotify { UserInfo = Member(12) }, NetChannel.Udp1);
        Deliver(MsgHead.MsgIdS2CPvpJoinRoom, Joined(), NetChannel.Udp1);

        Assert.Empty(Drain());
        Assert.Null(NetProxy.roomInfo);
    }
}
