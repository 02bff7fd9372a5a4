/*
 * Drives a room server over loopback from two sides: direct calls on Server play the game server,
 * and RoomTestClient objects play the users on real connections. xUnit builds the class anew for
 * each test and each theory row, so the base constructor gives each a fresh server with a
 * hand-stepped clock and no start countdown. A user is first admitted, by a direct call, and then
 * joins over his connection. Notices queue per connection and are read strictly in order, so a
 * test must read an expected notice before AssertQuiet can prove that nothing else came.
 */
using System.Globalization;
using DevServer.Room;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.Room;

/// <summary>Rooms before the match: the game server's side, who may join, the room notices and the start.</summary>
public sealed class RoomJoinTests : RoomTestBase
{
    [Fact]
    public void TheGameServerGetsLoopbackRoomsWithTheirCodeSeedAndOwnerAndBadRequestsAreRefused()
    {
        var grant = Server.CreateRoom(RoomMode.Share, true, Alice);

        Assert.True(grant.Succeeded);
        var room = grant.Room!;
        // The grant names the address as well as the room, because a client needs the port and the
        // room id to connect and join.
        Assert.Equal(("127.0.0.1", Server.Port, room.RoomId), (grant.Addr!.RoomIp, grant.Addr.RoomPort, grant.Addr.RoomId));
        Assert.Equal(room.RoomId.ToString(CultureInfo.InvariantCulture), room.RoomCode);
        Assert.InRange(room.RandomCode, 1u, 999_999u);
        Assert.Equal((Alice, true, false, RoomMode.Share), (room.HostId, room.IsPrivate, room.IsSystem, room.RoomMode));
        // Creating a room admits its owner but does not enter him: UserInfos stays empty until a
        // join arrives on a connection, which is also why RoomOf(Alice) is null below.
        Assert.Empty(room.UserInfos);

        // Finding a room has a side effect: it admits the asking user, so Bob stands behind Alice
        // in Admitted without a separate Admit call.
        Assert.True(Server.FindRoom(room.RoomId, Bob).Succeeded);
        Assert.Equal([Alice, Bob], Server.GetRoom(room.RoomId)!.Admitted);
        var other = Server.CreateRoom(RoomMode.Story, true, Carol).Room!;
        // Order() sorts the expected ids, so the list must come back in ascending room id,
        // whatever order the rooms were made in.
        Assert.Equal(new[] { room.RoomId, other.RoomId }.Order(), Server.ListRooms().Select(r => r.Info.RoomId));
        Assert.Null(Server.RoomOf(Alice));

        Assert.Equal(ErrorCode.EcCreateRoomFailed, Server.CreateRoom(RoomMode.Story, true, 0).Code);
        Assert.Equal(ErrorCode.EcCreateRoomFailed, Server.CreateRoom((RoomMode)9, true, Alice).Code);
        // Id 1 stands for a room that does not exist, here and in the join refusals, so the server
        // must not hand it out in these tests.
        Assert.Equal(ErrorCode.EcRoomNotExist, Server.FindRoom(1, Bob).Code);
        Assert.Equal(ErrorCode.EcRoomNotExist, Server.Admit(1, Bob));
        Assert.Equal(ErrorCode.EcCancelFastFaield, Server.CancelFastEnter(RoomMode.Story, Bob));
        // Stop comes last because it ends the rooms as well: creation is then refused and the list
        // is empty. Dispose in the base class still runs on the stopped server.
        Server.Stop();
        Assert.Equal(ErrorCode.EcCreateRoomFailed, Server.CreateRoom(RoomMode.Story, true, Alice).Code);
        Assert.Empty(Server.ListRooms());
    }

    [Fact]
    public void ARoomSeedSettingGivesEveryRoomThatSeedAndASeedOutsideTheRangeIsRefused()
    {
        // This stops the default server and points Server at the new one. It has to come before
        // any Client call, since a client connects to the port Server has at that moment.
        StartServer(new RoomServerOptions { ManualClock = true, RoomSeed = 424_242, Log = Log });
        var rooms = new[] { Server.CreateRoom(RoomMode.Story, true, Alice), Server.CreateRoom(RoomMode.Share, false, Bob), Server.FastEnter(RoomMode.Chicken, Carol) };
        Assert.All(rooms, grant => Assert.Equal(424_242u, grant.Room!.RandomCode));
        // The constructor itself must throw, so no server is started or left to clean up. The two
        // values lie just outside the ends of the range 1 to 999,999.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RoomServer(new RoomServerOptions { RoomSeed = 0 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RoomServer(new RoomServerOptions { RoomSeed = 1_000_000 }));
    }

    /// <summary>
    /// Names the one condition each theory row breaks. The test's switch prepares it, and
    /// NotAdmitted needs no case because Carol is not admitted to begin with.
    /// </summary>
    public enum Refusal
    {
        NotAdmitted,
        UnknownRoom,
        NoLiveSession,
        MatchStarted,
        SecondJoinOnOneConnection,
        LoadoutTooLarge,
    }

    [Theory]
    [InlineData(Refusal.NotAdmitted, ErrorCode.EcJoinRoomFailed)]
    [InlineData(Refusal.UnknownRoom, ErrorCode.EcRoomNotExist)]
    [InlineData(Refusal.NoLiveSession, ErrorCode.EcJoinRoomFailed)]
    [InlineData(Refusal.MatchStarted, ErrorCode.EcJoinRoomFailed)]
    [InlineData(Refusal.SecondJoinOnOneConnection, ErrorCode.EcRepeatJoinRoom)]
    [InlineData(Refusal.LoadoutTooLarge, ErrorCode.EcJoinRoomFailed)]
    public void AJoinIsRefusedUnlessTheGameServerAdmittedTheUserAndVouchesForHisSession(Refusal refusal, ErrorCode expected)
    {
        // Alice joins properly first, so that each row also shows a refused join leaving an
        // existing member and her connection undisturbed.
        var roomId = Server.CreateRoom(RoomMode.Story, true, Alice).Room!.RoomId;
        var alice = Client(Alice);
        Assert.Equal(ErrorCode.EcSuccess, alice.Join(roomId).RetCode);
        var carol = Client(Carol);
        var target = roomId;
        UserInfo? loadout = null;
        switch (refusal)
        {
            case Refusal.UnknownRoom:
                target = 1;
                break;
            case Refusal.NoLiveSession:
                // Carol is admitted here so that the failing session check is the sole reason left
                // for the refusal. The check is set after Alice's join and lets other users pass.
                Server.Admit(roomId, Carol);
                Server.SessionCheck = (user, _) => user != Carol;
                break;
            case Refusal.MatchStarted:
                Server.Admit(roomId, Carol);
                // With the countdown at zero both notices follow without a tick. Alice must read
                // them here, or the AssertQuiet below would meet them instead of the heart beat's
                // answer.
                alice.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
                alice.Expect(MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);
                alice.Expect(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);
                break;
            case Refusal.SecondJoinOnOneConnection:
                // The second join goes out on Alice's own connection under her own id, so
                // admission and session are in order and the repetition alone is refused.
                carol = alice;
                break;
            case Refusal.LoadoutTooLarge:
                Server.Admit(roomId, Carol);
                // A name of 9000 one-byte characters still fits the two-byte length prefix, which
                // reaches 65,535, so the packet arrives whole and is answered with a refusal.
                loadout = new UserInfo { UserId = Carol, NickName = new string('x', 9000) };
                break;
        }

        var answer = carol.Join(target, info: loadout);

        Assert.Equal(expected, answer.RetCode);
        // A refusal must give away neither the room's state nor a datagram key, and the members
        // must not hear of the attempt.
        Assert.Null(answer.RoomInfo);
        Assert.Empty(answer.Key);
        alice.AssertQuiet();
        Assert.Equal([Alice], Server.GetRoom(roomId)!.Info.UserInfos.Select(u => u.UserId));
    }

    [Fact]
    public void AMemberEntersUnderTheIdHisJoinWasCheckedWithAndTheOthersAreTold()
    {
        var roomId = Server.CreateRoom(RoomMode.Score, true, Alice).Room!.RoomId;
        Server.Admit(roomId, Bob);
        var vouched = new List<uint>();
        Server.SessionCheck = (user, from) =>
        {
            // The server calls the check while it handles a join, outside the test's own flow, so
            // the list is changed under a lock.
            lock (vouched)
            {
                vouched.Add(user);
            }

            // The text is compared without a port, so the check has to receive the bare IPv4
            // address; any other form would refuse both joins.
            return from.ToString() == "127.0.0.1";
        };
        var alice = Client(Alice);
        var first = alice.Join(roomId);
        Assert.Equal(32, first.Key.Length);
        Assert.Equal((false, 0u), (first.IsGame, first.EndNumber));

        var bob = Client(Bob);
        // The loadout claims Carol's id and team 7, while the request around it carries Bob's id.
        // The server keeps the name and role but enters him as Bob in team 2, the next after
        // Alice's 1.
        var answer = bob.Join(roomId, info: new UserInfo { UserId = Carol, NickName = "Bob", RoleId = 3, TeamId = 7 });

        Assert.Equal(ErrorCode.EcSuccess, answer.RetCode);
        Assert.Equal([(Alice, 1u), (Bob, 2u)], answer.RoomInfo.UserInfos.Select(u => (u.UserId, u.TeamId)));
        Assert.Equal(Alice, answer.RoomInfo.HostId);
        Assert.NotEqual(first.Key, answer.Key);
        var entered = alice.Expect(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser);
        Assert.Equal((Bob, Bob, "Bob", 3u), (entered.UserId, entered.UserInfo.UserId, entered.UserInfo.NickName, entered.UserInfo.RoleId));
        // The one who enters gets the room in his join answer and no enter notice about himself.
        bob.AssertQuiet();
        Assert.Equal([Alice, Bob], vouched);
    }

    [Fact]
    public void OnlyTheHostKicksAndAKickedMemberHearsItLeavesAndMayNotComeBack()
    {
        var roomId = Server.CreateRoom(RoomMode.Story, true, Alice).Room!.RoomId;
        Server.Admit(roomId, Bob);
        var alice = Client(Alice);
        var bob = Client(Bob);
        alice.Join(roomId);
        bob.Join(roomId);
        alice.Expect(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser);

        bob.Send(MsgHead.MsgIdC2SKickplayer, new KickPlayer { UserId = Alice });
        // Bob's connection is checked first: his heart beat's answer shows that the server has
        // already dealt with the kick sent before it, so Alice's silence then means it was
        // ignored.
        bob.AssertQuiet();
        alice.AssertQuiet();
        alice.Send(MsgHead.MsgIdC2SKickplayer, new KickPlayer { UserId = Bob });

        foreach (var client in new[] { alice, bob })
        {
            var notice = client.Expect(MsgHead.MsgIdS2CNotifyKickplayer, KickPlayerNotify.Parser);
            // The name is the default one Join sends, "player1002" for Bob, and the kicked member
            // gets the same notice as the host.
            Assert.Equal((Bob, "player" + Bob), (notice.UserId, notice.NickName));
        }

        var view = Server.GetRoom(roomId)!;
        Assert.Equal([Alice], view.Info.UserInfos.Select(u => u.UserId));
        Assert.Equal([Alice], view.Admitted);
        // The kick also withdrew Bob's admission, so a join on a new connection fails just as for
        // a user who was not admitted.
        Assert.Equal(ErrorCode.EcJoinRoomFailed, Client(Bob).Join(roomId).RetCode);
    }

    [Fact]
    public void WhenTheHostLeavesEveryoneHearsItTheNextMemberHostsAndTheLastOneOutClosesTheRoom()
    {
        var roomId = Server.CreateRoom(RoomMode.Chicken, true, Alice).Room!.RoomId;
        Server.Admit(roomId, Bob);
        var alice = Client(Alice);
        var bob = Client(Bob);
        alice.Join(roomId);
        bob.Join(roomId);
        alice.Expect(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser);

        alice.Send(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());

        Assert.Equal(Alice, alice.Expect(MsgHead.MsgIdS2CNotifyLeaveroom, LeaveRoomNotify.Parser).UserId);
        // The leaver hears of his own leaving but not of the new host; Bob gets both, the leaving
        // first.
        alice.AssertQuiet();
        Assert.Equal(Alice, bob.Expect(MsgHead.MsgIdS2CNotifyLeaveroom, LeaveRoomNotify.Parser).UserId);
        Assert.Equal(Bob, bob.Expect(MsgHead.MsgIdS2CNotifyChangehost, ResetHostNotify.Parser).HostId);
        Assert.Equal(Bob, Server.GetRoom(roomId)!.Info.HostId);

        // A lost connection counts as leaving. No packet announces the closing, so the test polls
        // until the room is gone.
        bob.DropConnection();
        WaitUntil(() => Server.GetRoom(roomId) == null, "the empty room closed");
    }

    [Fact]
    public void TheHostsStartIsAnnouncedThenGivenAfterTheCountdownInRelayStepsAndFramesFollow()
    {
        StartServer(new RoomServerOptions { ManualClock = true, FrameLength = TimeSpan.FromSeconds(1), StartCountdown = TimeSpan.FromSeconds(3), Log = Log });
        var grant = Server.CreateRoom(RoomMode.Story, true, Alice);
        var roomId = grant.Room!.RoomId;
        Server.Admit(roomId, Bob);
        var alice = Client(Alice);
        var bob = Client(Bob);
        alice.Join(roomId);
        bob.Join(roomId);
        alice.Expect(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser);

        // Bob is not the host, so his request is passed over in silence and no countdown begins.
        bob.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        bob.AssertQuiet();
        alice.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        foreach (var client in new[] { alice, bob })
        {
            var ready = client.Expect(MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);
            Assert.Equal((grant.Room.RandomCode, 2), (ready.RoomInfo.RandomCode, ready.RoomInfo.UserInfos.Count));
        }

        // A countdown of 3 seconds in steps of 1 second takes three ticks: after two nothing is
        // sent, and the third brings the start notice.
        Server.Tick(2);
        alice.AssertQuiet();
        // Carol is admitted during the countdown, so her refusal shows that the room closes to
        // newcomers when the start is announced, not when it is given.
        Server.Admit(roomId, Carol);
        Assert.Equal(ErrorCode.EcJoinRoomFailed, Client(Carol).Join(roomId).RetCode);
        Server.Tick();
        foreach (var client in new[] { alice, bob })
        {
            Assert.Equal(Alice, client.Expect(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser).HostId);
        }

        Assert.Equal(RoomPhase.Running, Server.GetRoom(roomId)!.Phase);
        Assert.Equal(roomId, Server.RoomOf(Bob)!.RoomId);
        // The tick that gave the start sent no frame; this next one brings frame number 1.
        Server.Tick();
        // No datagram socket introduced itself, so the frames come on the room connection.
        Assert.Equal(1u, Assert.Single(alice.Expect(MsgHead.MsgIdS2CSendLockstep, NotifyLockStepInfo.Parser).LockStepInfos).Number);
    }

    [Fact]
    public void MatchmakingFillsASystemRoomWhichStartsWhenFullOrWhenItsFillWaitEnds()
    {
        StartServer(new RoomServerOptions { ManualClock = true, FrameLength = TimeSpan.FromSeconds(1), StartCountdown = TimeSpan.Zero, SystemRoomFillWait = TimeSpan.FromSeconds(2), Log = Log });
        uint[] users = [11, 12, 13, 14, 15, 16];
        var grants = users.Select(u => Server.FastEnter(RoomMode.Chicken, u)).ToList();
        Assert.All(grants, g => Assert.True(g.Succeeded && g.Room!.IsSystem));
        // A room takes four users: 11 to 14 share the first, and 15 and 16 open a second. User 11
        // asking again gets his old room back, though it is full.
        Assert.Single(grants.Take(4).Select(g => g.Room!.RoomId).Distinct());
        Assert.Equal(grants[4].Room!.RoomId, grants[5].Room!.RoomId);
        Assert.NotEqual(grants[0].Room!.RoomId, grants[4].Room!.RoomId);
        Assert.Equal(grants[0].Room!.RoomId, Server.FastEnter(RoomMode.Chicken, 11).Room!.RoomId);

        var clients = users.Select(u => Client(u)).ToList();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(ErrorCode.EcSuccess, clients[i].Join(grants[i].Room!.RoomId).RetCode);
        }

        // The fourth join fills the room, which starts it without a host's request or a tick.
        clients[3].Join(grants[3].Room!.RoomId);
        foreach (var client in clients.Take(4))
        {
            // The number of enter notices differs, three for the first member and none for the
            // fourth, so they are skipped. A missing start notice ends the loop by the read
            // timeout.
            while (client.Next().MsgType != MsgHead.MsgIdS2CNotifyGamestartReady)
            {
                // The enter notices of the members after this one.
            }

            client.Expect(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);
        }

        var second = grants[4].Room!.RoomId;
        clients[4].Join(second);
        clients[5].Join(second);
        clients[4].Expect(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser);
        // The second room holds two of four, so it has to wait out its 2 seconds: one tick of 1
        // second leaves it quiet, the second starts it.
        Server.Tick();
        clients[4].AssertQuiet();
        Server.Tick();
        clients[4].Expect(MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);
        clients[5].Expect(MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);

        // Both rooms have started, so a late user gets a room of his own; giving up withdraws his place there.
        var late = Server.FastEnter(RoomMode.Chicken, 17).Room!.RoomId;
        Assert.DoesNotContain(late, grants.Select(g => g.Room!.RoomId));
        Assert.Equal(ErrorCode.EcSuccess, Server.CancelFastEnter(RoomMode.Chicken, 17));
        // User 17 was admitted but had not joined, so cancelling removes his admission while the
        // room itself remains. A second cancel finds nothing to withdraw and fails.
        Assert.Empty(Server.GetRoom(late)!.Admitted);
        Assert.Equal(ErrorCode.EcCancelFastFaield, Server.CancelFastEnter(RoomMode.Chicken, 17));
    }

    [Fact]
    public void HeartBeatsAndPingsAreAnsweredAndStrayOrBrokenPacketsLeaveTheConnectionWorking()
    {
        var client = Client(Alice);

        client.Send(MsgHead.MsgIdPingCcC2S, new PingRequset { Time = 1234.5f });
        Assert.Equal(1234.5f, client.Expect(MsgHead.MsgIdPingCcS2C, PingResponse.Parser).Time);
        // This client has joined no room, so the start request is a stray and gets no answer.
        client.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        // Two frames follow that are broken inside but right in length: one of zero bytes, and one
        // of three bytes that do not form a packet. The reader can therefore find the next frame.
        client.SendRaw([0x00, 0x00]);
        client.SendRaw([0x00, 0x03, 0xFF, 0xFF, 0xFF]);
        // Here the outer packet is sound and the fault is in the body: it announces a field of 9
        // bytes and then ends, so parsing fails only at the join request.
        var brokenJoin = new Packet { MsgType = MsgHead.MsgIdC2SPvpJoinRoom, Body = ByteString.CopyFrom(0x1A, 0x09) }.ToByteArray();
        client.SendRaw([(byte)(brokenJoin.Length >> 8), (byte)brokenJoin.Length, .. brokenJoin]);
        // One heart beat answer, coming next, covers all four packets above: none was answered,
        // and the connection still reads frames in step.
        client.AssertQuiet();
    }
}
