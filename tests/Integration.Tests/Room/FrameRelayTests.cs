/*
 * Checks the room server's lock-step relay from outside, through real loopback clients that send
 * commands and compare the frames they get back. A match is started first, then commands go out,
 * and a wait on the server's counters confirms they were taken before `Server.Tick` forms the next
 * frame. That order matters because sending returns before the server has heard anything, so a
 * tick made too early would leave a command for a later frame. Two tests differ: the catch-up test
 * calls `FrameRelay.SendFrames` directly with no server, and the timer test lets the server form
 * frames by itself.
 */
using System.Net;
using System.Net.Sockets;
using DevServer.Room;
using Google.Protobuf;
using VlPb;
using static Integration.Tests.Room.RoomTestClient;

namespace Integration.Tests.Room;

/// <summary>The lock-step relay: frames to every member, the senders' own ids, re-requests, rejoins and what
/// datagrams are heard.</summary>
public sealed class FrameRelayTests : RoomTestBase
{
    [Fact]
    public void MembersReceiveIdenticalFramesInOrderEmptyOnesIncludedEachCommandUnderItsSendersId()
    {
        var (alice, bob, _) = StartedMatch();
        // The counter runs on from the start of the match, so later waits are relative to this
        // reading rather than to zero.
        var taken = Server.Counters.Accepted;

        // Nothing has been sent yet, so this tick makes frame 1 the empty one: members must still
        // receive a frame without commands.
        Server.Tick();
        // Alice writes Bob's id into her command, and tries a command only the server may give.
        alice.Command(new LockInfo(Cmd(LockStepType.C2CmoveState, 1)) { Uid = Bob });
        alice.Command(Cmd(LockStepType.S2CplayerLeave));
        // Both of Alice's datagrams count as accepted, although the server-only command never
        // shows up in a frame. The counter tells that a datagram was taken from a known member,
        // not that its command was kept.
        WaitAccepted(taken + 2);
        Server.Tick();
        bob.Command(Cmd(LockStepType.C2CmoveDirect, 707, -707));
        bob.Command(Cmd(LockStepType.C2Cattack, 5, 1, 2, 3));
        WaitAccepted(taken + 4);
        // The first of the two ticks puts both of Bob's commands in frame 3, in the order he sent
        // them; the second forms frame 4 with nothing left over.
        Server.Tick(2);

        var seenByAlice = alice.NextFrames(4);
        var seenByBob = bob.NextFrames(4);

        Assert.Equal(seenByAlice, seenByBob);
        Assert.Equal([1u, 2u, 3u, 4u], seenByAlice.Select(f => f.Number));
        Assert.Empty(seenByAlice[0].Info);
        var moved = Assert.Single(seenByAlice[1].Info);
        Assert.Equal((Alice, LockStepType.C2CmoveState), (moved.Uid, moved.Type));
        Assert.Equal([1], moved.Paras);
        Assert.Equal(
            [(Bob, LockStepType.C2CmoveDirect), (Bob, LockStepType.C2Cattack)],
            seenByAlice[2].Info.Select(c => (c.Uid, c.Type)));
        Assert.Equal([707, -707], seenByAlice[2].Info[0].Paras);
        Assert.Empty(seenByAlice[3].Info);
    }

    [Fact]
    public void AReRequestAnswersWithTheFramesFromTheOneAskedAndAFrameNotFormedYetGetsNoAnswer()
    {
        var (alice, bob, _) = StartedMatch();
        var taken = Server.Counters.Accepted;
        Server.Tick();
        alice.Command(Cmd(LockStepType.C2CuseItem, 42));
        WaitAccepted(taken + 1);
        Server.Tick(2);
        var sent = bob.NextFrames(3);

        // The number asked for is included in the answer: with frames 1 to 3 formed, asking for 2
        // gives 2 and 3.
        bob.Send(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = 2 });
        var answer = bob.Expect(MsgHead.MsgIdS2CResponeseLockstep, ResponseLockStepInfo.Parser);
        Assert.Equal(sent.Skip(1), answer.LockStepInfos);

        // Zero lies below the first frame, which is 1, and is answered with the whole history.
        bob.Send(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = 0 });
        Assert.Equal(sent, bob.Expect(MsgHead.MsgIdS2CResponeseLockstep, ResponseLockStepInfo.Parser).LockStepInfos);

        // Three frames exist, so 4 is the next to be formed. The request gets silence rather than
        // an empty list, and Alice hears nothing of it either.
        bob.Send(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = 4 });
        bob.AssertQuiet();
        alice.AssertQuiet();
    }

    /// <summary>A catch-up list longer than one message's byte budget is split: every stored frame goes out once, in
    /// order, each message within the budget. (In play a frame left out would only stall the client until its
    /// re-request; the relay's own rule is tested here.)</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 10)] // each frame over half the budget: one message each
    [InlineData(7, 3)]
    [InlineData(40, 1)]
    public void ACatchUpListLongerThanTheBudgetSendsEveryFrameOnceInOrder(int frameCount, int size)
    {
        var frames = new List<byte[]>();
        for (var n = 1; n <= frameCount; n++)
        {
            var info = new LockInfo { Uid = (uint)n, Type = LockStepType.C2CmoveDirect };
            // Values just above a million take at least three bytes each, so size 1 makes a frame
            // of roughly 6% of the budget, size 3 about 18% and size 10 about 60%. Seven frames of
            // size 3 or forty of size 1 therefore overrun one message, while two of size 10 never
            // fit together.
            info.Paras.AddRange(Enumerable.Repeat(1_000_000 + n, RoomWire.FrameListBudget / 50 * size));
            frames.Add(RoomWire.ListEntry(new LockStepInfo { Number = (uint)n, Info = { info } }));
        }

        var sent = new List<byte[]>();
        FrameRelay.SendFrames(sent.Add, MsgHead.MsgIdS2CResponeseLockstep, frames);

        var numbers = new List<uint>();
        foreach (var message in sent)
        {
            // The first two bytes are the length prefix, which is not part of the protobuf packet.
            var packet = Packet.Parser.ParseFrom(message.AsSpan(2).ToArray());
            Assert.Equal(MsgHead.MsgIdS2CResponeseLockstep, packet.MsgType);
            // A frame is not divided between messages, so a message may pass the budget only when
            // it holds a single frame.
            Assert.True(packet.Body.Length <= RoomWire.FrameListBudget || ResponseLockStepInfo.Parser.ParseFrom(packet.Body).LockStepInfos.Count == 1);
            numbers.AddRange(ResponseLockStepInfo.Parser.ParseFrom(packet.Body).LockStepInfos.Select(f => f.Number));
        }

        // Comparing the whole sequence catches a frame that is missing, doubled or out of order at
        // a message boundary.
        Assert.Equal(Enumerable.Range(1, frameCount).Select(n => (uint)n), numbers);
        Assert.True(frameCount == 1 || sent.Count > 1, "the list was not split");
    }

    [Fact]
    public void DatagramsFromAnUnknownEndpointOrWithAnotherMembersKeyAreIgnored()
    {
        var (alice, bob, _) = StartedMatch();
        using var intruder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var room = new IPEndPoint(IPAddress.Loopback, Server.Port);
        // Sends a well-formed frame from a socket the room has not met, so only the sender's
        // address can be the reason to ignore it.
        void FromIntruder(MsgHead id, IMessage body)
        {
            var frame = RoomWire.Frame(id, body);
            intruder.Send(frame, frame.Length, room);
        }

        var before = Server.Counters;
        FromIntruder(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Key = alice.Key, Info = Cmd(LockStepType.C2CprocessEvent) });
        // Bob's id and key are both right here and only the address is foreign: knowing a member's
        // key must not be enough to draw his frames elsewhere.
        FromIntruder(MsgHead.MsgIsC2SUdpProbe, new UdpProbe { Uid = Bob, Key = bob.Key });
        bob.Command(Cmd(LockStepType.C2CprocessEvent), key: alice.Key);
        alice.Command(Cmd(LockStepType.C2CprocessEvent), key: "not a key of this room");
        // Without this wait the empty frame below could just mean that the datagrams had not
        // arrived yet.
        WaitUntil(() => Server.Counters.Ignored >= before.Ignored + 4, "the four datagrams were ignored");
        Server.Tick();

        Assert.Empty(Assert.Single(alice.NextFrames(1)).Info);
        Assert.Empty(Assert.Single(bob.NextFrames(1)).Info);
        Assert.Equal(before.Accepted, Server.Counters.Accepted);
        // The intruder's probe won him nothing: the frame just formed was not sent to his socket.
        Assert.Equal(0, intruder.Available);
    }

    /// <summary>
    /// Each case fails at a different depth: no full length prefix, a prefix of 10 with only two
    /// bytes behind it, a right length around bytes that are no packet, and a sound packet whose
    /// body is broken.
    /// </summary>
    public static TheoryData<string, byte[]> BadDatagrams() => new()
    {
        { "empty", [] },
        { "one byte", [0x00] },
        { "cut short", [0x00, 0x0A, 0x08, 0xAC] },
        { "no packet", [0x00, 0x05, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF] },
        { "command that does not parse", RawFrame(MsgHead.MsgIdC2SSendLockstep, [0x0A, 0x05, 0x41]) },
    };

    /// <summary>
    /// Wraps a body in a valid packet with a correct big-endian length, so that only the body can
    /// fail to parse. A packet of 300 bytes gets the prefix 0x01, 0x2C.
    /// </summary>
    private static byte[] RawFrame(MsgHead id, byte[] body)
    {
        var packet = new Packet { MsgType = id, Body = ByteString.CopyFrom(body) }.ToByteArray();
        return [(byte)(packet.Length >> 8), (byte)packet.Length, .. packet];
    }

    [Theory]
    [MemberData(nameof(BadDatagrams))]
    public void AShortOrMalformedDatagramIsDroppedAndTheRelayGoesOn(string kind, byte[] datagram)
    {
        var (alice, bob, _) = StartedMatch();
        var before = Server.Counters;

        alice.SendDatagramRaw(datagram);
        WaitUntil(() => Server.Counters.Dropped == before.Dropped + 1, "the " + kind + " datagram was dropped");
        // A good command from the same client after the bad datagram shows that the relay still
        // listens, and still listens to her.
        alice.Command(Cmd(LockStepType.C2CstopAttack));
        WaitAccepted(before.Accepted + 1);
        Server.Tick();

        foreach (var client in new[] { alice, bob })
        {
            var command = Assert.Single(Assert.Single(client.NextFrames(1)).Info);
            Assert.Equal((Alice, LockStepType.C2CstopAttack), (command.Uid, command.Type));
        }
    }

    [Fact]
    public void APlayerWhoLosesHisConnectionIsReportedOfflineAndRejoinsWithTheFramesHeMissed()
    {
        var (alice, bob, roomId) = StartedMatch();
        Server.Tick();
        bob.NextFrames(1);
        bob.DropConnection();
        // The server must have noticed the loss before the next tick, or the offline notice would
        // miss frame 2, where it is expected ahead of Alice's command.
        WaitUntil(() => Server.GetRoom(roomId)!.Online.Count == 1, "Bob went offline");
        // His next login answer names the match, which admits his rejoin.
        Assert.Equal(roomId, Server.AdmitToMatch(Bob)!.RoomId);
        var taken = Server.Counters.Accepted;
        alice.Command(Cmd(LockStepType.C2CfaceToFace, 3));
        WaitAccepted(taken + 1);
        Server.Tick(2);
        var seenByAlice = alice.NextFrames(3);
        Assert.Equal((Bob, LockStepType.S2CplayerOutLine), (seenByAlice[1].Info[0].Uid, seenByAlice[1].Info[0].Type));

        var back = Client(Bob);
        // The last number names the first frame he wants, not the last he has: he saw frame 1,
        // passes 2 and is sent frames 2 and 3.
        var answer = back.Join(roomId, reconnect: true, lastNumber: 2);

        Assert.Equal((ErrorCode.EcSuccess, true, 3u), (answer.RetCode, answer.IsGame, answer.EndNumber));
        Assert.Equal([Alice, Bob], answer.RoomInfo.UserInfos.Select(u => u.UserId));
        Assert.NotEqual(bob.Key, answer.Key);
        Assert.Equal(seenByAlice.Skip(1), back.Expect(MsgHead.MsgIdS2CSendLockstep, NotifyLockStepInfo.Parser).LockStepInfos);
        back.Probe();
        // Alice's command was the first datagram accepted since the reading and the probe is the
        // second. The tick has to follow it, so that frame 4 carries the online notice and reaches
        // the new client too.
        WaitAccepted(taken + 2);
        Server.Tick();
        var online = Assert.Single(Assert.Single(alice.NextFrames(1)).Info);
        Assert.Equal((Bob, LockStepType.S2CplayerOnLine), (online.Uid, online.Type));
        Assert.Equal(online, Assert.Single(Assert.Single(back.NextFrames(1)).Info));
    }

    [Fact]
    public void APlayerWhoLeavesIsAnnouncedAndRemovedAndTheMatchEndsALingerAfterTheRestReport()
    {
        // The manual clock makes the linger count in ticks instead of real time, so 90 ms is up at
        // an exact frame.
        StartServer(new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, ResultLinger = TimeSpan.FromMilliseconds(90), Log = Log });
        var (alice, bob, roomId) = StartedMatch();
        Server.Tick();
        alice.Send(MsgHead.MsgIdC2SKickplayer, new KickPlayer { UserId = Bob });
        alice.AssertQuiet();

        // The kick before this had no effect, as Bob is still a member whose own leave is
        // announced, to himself as well as to Alice.
        bob.Send(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());
        Assert.Equal(Bob, alice.Expect(MsgHead.MsgIdS2CNotifyLeaveroom, LeaveRoomNotify.Parser).UserId);
        Assert.Equal(Bob, bob.Expect(MsgHead.MsgIdS2CNotifyLeaveroom, LeaveRoomNotify.Parser).UserId);
        Server.Tick();

        var frames = alice.NextFrames(2);
        var left = Assert.Single(frames[1].Info);
        Assert.Equal((Bob, LockStepType.S2CplayerLeave), (left.Uid, left.Type));
        Assert.Single(bob.NextFrames(1));
        // Bob's datagrams stop with frame 1; frame 2, which announces his leave, goes to Alice
        // alone.
        Assert.Equal(0, bob.PendingDatagrams);
        Assert.Equal([Alice], Server.GetRoom(roomId)!.Info.UserInfos.Select(u => u.UserId));
        Assert.Equal(ErrorCode.EcJoinRoomFailed, Client(Bob).Join(roomId).RetCode);

        // The last report does not end the match at once: the frames go on while she leaves from her result screens,
        // and only when the linger of three frames is up is she told that the game has ended.
        alice.Send(MsgHead.MsgIdC2SMult1Result, new Mult1Result { PassLevel = true });
        // Her report alone completes the match, since Bob is no longer a member. It has to be
        // registered before the ticks below, because the linger is counted from it.
        WaitUntil(() => Server.GetRoom(roomId)!.Reported.Count == 1, "her report");
        alice.AssertQuiet();
        Server.Tick(2);
        Assert.Equal([3u, 4u], alice.NextFrames(2).Select(f => f.Number));
        alice.AssertQuiet();
        Server.Tick();
        alice.Expect(MsgHead.MsgIdS2CNotifyGameend, GameEndNotify.Parser);
        Assert.Null(Server.GetRoom(roomId));
        Assert.Null(Server.RoomOf(Alice));
    }

    [Fact]
    public void StateReportsAreAskedAheadAndAFrameWhereTheyDifferIsMarked()
    {
        StartServer(new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, SnapshotInterval = 2, Log = Log });
        var (alice, bob, roomId) = StartedMatch();
        // The two clients' reports can differ only in Bob's x position, so a frame is marked or
        // not by that value alone.
        ClientFrameInfo Report(uint frame, uint bobsX) => new()
        {
            FrameNumber = frame,
            Users = { new ClientUserInfo { Uid = Alice, Posx = 5 }, new ClientUserInfo { Uid = Bob, Posx = bobsX } },
        };

        Server.Tick(2);
        // The request made at frame 2 asks for frame 12, ten ahead, which leaves the clients time
        // to reach it.
        Assert.Equal(12u, alice.Expect(MsgHead.MsgIdS2CGetFrameinfo, ServerRequireFrameInfo.Parser).FrameNumber);
        Assert.Equal(12u, bob.Expect(MsgHead.MsgIdS2CGetFrameinfo, ServerRequireFrameInfo.Parser).FrameNumber);
        alice.Send(MsgHead.MsgIdC2SReturnFrameinfo, Report(12, 7));
        bob.Send(MsgHead.MsgIdC2SReturnFrameinfo, Report(12, 8));
        alice.AssertQuiet();
        bob.AssertQuiet();
        // The next request waits until frame 12 is ten frames behind; reports of a frame not asked are ignored.
        Server.Tick(18);
        alice.AssertQuiet();
        // These ticks bring the match to frame 22, ten past the frame last asked for, and the new
        // request again looks ten ahead, to 32.
        Server.Tick(2);
        Assert.Equal(32u, alice.Expect(MsgHead.MsgIdS2CGetFrameinfo, ServerRequireFrameInfo.Parser).FrameNumber);
        bob.Expect(MsgHead.MsgIdS2CGetFrameinfo, ServerRequireFrameInfo.Parser);
        alice.Send(MsgHead.MsgIdC2SReturnFrameinfo, Report(32, 7));
        bob.Send(MsgHead.MsgIdC2SReturnFrameinfo, Report(32, 7));
        bob.Send(MsgHead.MsgIdC2SReturnFrameinfo, Report(30, 9));
        alice.AssertQuiet();
        bob.AssertQuiet();

        // Frame 32 is absent because both reports agreed on 7, and frame 30 because it was never
        // asked for, though Bob sent a differing value for it.
        Assert.Equal([12u], Server.GetRoom(roomId)!.SplitFrames);
    }

    [Fact]
    public void TheTimerThreadFormsConsecutiveFramesOnItsOwnAndEndsWithTheServer()
    {
        // No manual clock is set, so the server's own timer forms a frame every 10 ms.
        var server = StartServer(new RoomServerOptions { FrameLength = TimeSpan.FromMilliseconds(10), StartCountdown = TimeSpan.Zero, Log = Log });
        var roomId = server.CreateRoom(RoomMode.Chicken, true, Alice).Room!.RoomId;
        var alice = Client(Alice);
        alice.Join(roomId);
        alice.Probe();
        // This server is new and has accepted nothing, so the probe is its first datagram and the
        // plain count of 1 will do.
        WaitAccepted(1);
        alice.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        alice.Expect(MsgHead.MsgIdS2CNotifyGamestartReady, GameStartReadyNotify.Parser);
        alice.Expect(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);

        Assert.Equal([1u, 2u, 3u, 4u, 5u], alice.NextFrames(5).Select(f => f.Number));
        // Ticking by hand is refused while the timer forms the frames, so the two cannot both
        // advance the match.
        Assert.Throws<InvalidOperationException>(() => server.Tick());
        server.Stop();
        Assert.False(server.IsRunning);
    }
}
