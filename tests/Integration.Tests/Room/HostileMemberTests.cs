using System.Net.Sockets;
using DevServer.Room;
using VlPb;
using static Integration.Tests.Room.RoomTestClient;

namespace Integration.Tests.Room;

/// <summary>What one hostile or broken client cannot do to a room: flood its frames, take another member's seat, load
/// the relay with re-requests, sit on a connection without joining, or make the server hold what it never reads.</summary>
public sealed class HostileMemberTests : RoomTestBase
{
    private int LogLines(string part) => Log.ToString().Split('\n').Count(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>A command of about a hundred bytes, near the largest the relay takes.</summary>
    private static LockInfo Bulky() => Cmd(LockStepType.C2CfaceToFace, [.. Enumerable.Range(200_000_000, 20)]);

    [Fact]
    public void AFloodingMemberGetsOnlyHisShareOfEachFrameTheExcessIsDroppedWithOneCountedLine()
    {
        var (alice, bob, _) = StartedMatch();
        for (var i = 0; i < 300; i++)
        {
            alice.Send(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Info = Bulky() });
        }

        alice.AssertQuiet();
        var taken = Server.Counters.Accepted;
        bob.Command(Cmd(LockStepType.C2CmoveState, 1));
        WaitAccepted(taken + 1);
        Server.Tick(2);

        var frames = bob.NextFrames(2);
        var alices = frames[0].Info.Count(c => c.Uid == Alice);
        Assert.InRange(alices, 1, RoomRelay.CommandsPerFrame);
        Assert.Contains(frames[0].Info, c => c.Uid == Bob && c.Type == LockStepType.C2CmoveState);
        // The excess is not carried into later frames: the history grows with the match, not with the flood.
        Assert.Empty(frames[1].Info);
        Assert.Equal(1, LogLines($"user {Alice}: {300 - alices} commands beyond his share of a frame dropped, up to frame 1"));
        Assert.Equal(1, LogLines("beyond his share"));
    }

    [Fact]
    public void AMembersCommandBytesInARelaySecondAreBoundedAndWhatIsRefusedIsCountedNotWrittenPerCommand()
    {
        var (alice, bob, _) = StartedMatch();
        var oversized = Cmd(LockStepType.C2CfaceToFace, [.. Enumerable.Range(200_000_000, 40)]);
        const int Seconds = 3;
        var steps = (int)Math.Ceiling(1 / 0.03) * Seconds;
        var frames = new List<LockStepInfo>();
        for (var t = 0; t < steps; t++)
        {
            for (var i = 0; i < RoomRelay.CommandsPerFrame; i++)
            {
                alice.Send(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Info = Bulky() });
            }

            alice.Send(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Info = oversized });
            alice.Send(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Info = Cmd(LockStepType.S2CkickPlayer) });
            Heard(alice);
            Server.Tick();
            frames.Add(bob.NextFrames(1)[0]);
        }

        // What the history holds of him: his share of a second, for each relay second the steps touched.
        var bytes = frames.SelectMany(f => f.Info).Where(c => c.Uid == Alice).Sum(c => RoomWire.EntrySize(c));
        Assert.InRange(bytes, RoomRelay.CommandBytesPerSecond * (Seconds - 1), RoomRelay.CommandBytesPerSecond * (Seconds + 1));
        Assert.DoesNotContain(frames.SelectMany(f => f.Info), c => c.Type == LockStepType.S2CkickPlayer || c.Paras.Count > 20);
        Assert.InRange(LogLines("commands refused"), Seconds - 1, Seconds + 1);
        Assert.InRange(LogLines("beyond his share"), Seconds - 1, Seconds + 1);
    }

    /// <summary>Everything sent on the room connection has been taken: a heart beat's answer comes back (the room
    /// server's pings on the way are skipped).</summary>
    private static void Heard(RoomTestClient client)
    {
        client.Send(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
        while (client.Next().MsgType != MsgHead.MsgIdS2CHeartBeat)
        {
            // A ping of the room server.
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJoinNamingAMemberNeedsAnAdmissionOfItsOwnSoAFreshConnectionCannotTakeHisSeat(bool running)
    {
        RoomTestClient alice;
        uint roomId;
        if (running)
        {
            (alice, _, roomId) = StartedMatch();
        }
        else
        {
            roomId = Server.CreateRoom(RoomMode.Story, true, Alice).Room!.RoomId;
            alice = Client(Alice);
            Assert.Equal(ErrorCode.EcSuccess, alice.Join(roomId).RetCode);
        }

        var impostor = Client(Alice);
        Assert.Equal(ErrorCode.EcJoinRoomFailed, impostor.Join(roomId, reconnect: running).RetCode);

        alice.AssertQuiet();
        var room = Server.GetRoom(roomId)!;
        Assert.Equal(Alice, room.Info.HostId);
        Assert.Contains(Alice, room.Online);

        // The user's own session asks again (the login answer naming his match, or a room search): one join more.
        if (running)
        {
            Assert.Equal(roomId, Server.AdmitToMatch(Alice)!.RoomId);
        }
        else
        {
            Assert.True(Server.FindRoom(roomId, Alice).Succeeded);
        }

        Assert.Equal(ErrorCode.EcSuccess, Client(Alice).Join(roomId, reconnect: running).RetCode);
        Assert.Equal(ErrorCode.EcJoinRoomFailed, Client(Alice).Join(roomId, reconnect: running).RetCode);
        Assert.Null(Server.AdmitToMatch(Carol));
    }

    [Fact]
    public void ReRequestsBeyondAMembersShareGoUnansweredWithACountedLineUntilTheNextSecond()
    {
        var (_, bob, _) = StartedMatch();
        Server.Tick(3);
        var sent = bob.NextFrames(3);

        for (var i = 0; i < 50; i++)
        {
            bob.Send(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = 1 });
        }

        var answers = bob.TakeUntilQuiet(MsgHead.MsgIdS2CResponeseLockstep, ResponseLockStepInfo.Parser);
        Assert.Equal(RoomRelay.ResendsPerSecond, answers.Count);
        Assert.All(answers, a => Assert.Equal(sent, a.LockStepInfos));
        Server.Tick();
        Assert.Equal(1, LogLines($"(user {Bob}): {50 - RoomRelay.ResendsPerSecond} re-requests beyond its share dropped"));

        // A relay second after his first, he is answered again.
        Server.Tick(33);
        bob.NextFrames(34);
        bob.Send(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = 36 });
        Assert.Equal(37u, Assert.Single(bob.TakeUntilQuiet(MsgHead.MsgIdS2CResponeseLockstep, ResponseLockStepInfo.Parser)).LockStepInfos[^1].Number);
        Assert.Equal(1, LogLines("re-requests beyond its share dropped"));
    }

    [Fact]
    public void AConnectionThatNeverJoinsWritesABoundedLogAndIsClosedWhenItsJoinTimeIsUp()
    {
        StartServer(new RoomServerOptions { ManualClock = true, FrameLength = TimeSpan.FromSeconds(1), JoinTimeout = TimeSpan.FromSeconds(3), Log = Log });
        var roomId = Server.CreateRoom(RoomMode.Story, true, Alice).Room!.RoomId;
        var member = Client(Alice);
        Assert.Equal(ErrorCode.EcSuccess, member.Join(roomId).RetCode);
        var idle = Client(Carol);

        for (var i = 0; i < 2000; i++)
        {
            idle.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
            idle.SendRaw([0x00, 0x03, 0xFF, 0xFF, 0xFF]);
        }

        idle.AssertQuiet();
        Assert.InRange(LogLines("connection "), 1, 3);
        Server.Tick(2);
        idle.AssertQuiet();
        Server.Tick();

        idle.AssertClosed();
        member.AssertQuiet();
        Assert.InRange(LogLines("connection "), 1, 5);
        Assert.Contains("3999 more", Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AConnectionIsClosedOnceWhatItHasNotTakenPassesTheByteBound()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        using var peer = new TcpClient { NoDelay = true };
        peer.Connect((System.Net.IPEndPoint)listener.LocalEndpoint);
        using var accepted = listener.AcceptTcpClient();
        var connection = new RoomConnection(1, accepted, CancellationToken.None, maxQueuedBytes: 1_000_000);
        var frame = new byte[60_000];

        // Nothing is written before the connection runs, so everything sent stays queued.
        for (var i = 0; i < 16; i++)
        {
            connection.Send(frame);
        }

        Assert.False(connection.IsClosed);
        connection.Send(frame);
        Assert.True(connection.IsClosed);
    }
}
