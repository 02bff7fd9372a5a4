/*
 * Runs NetManager against real loopback peers and checks its connections, heart beats, room join,
 * reconnect window and frame dispatch. Time and the heart-beat rounds are under the test's control
 * through a manual clock and a stepped pacer, while socket traffic arrives in its own time and is
 * awaited with Wait.Until. Socket results and received frames come back through EventSystem, so
 * handlers see them when events are processed. NetManager and NetProxy hold static state shared by
 * the tests, so a test must call Init before it connects, and Dispose shuts the manager down.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Tests.Core;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

public sealed class ConnectionManagerTests : GameTest
{
    private readonly ManualClock clock = new(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly EngineHost host;
    private readonly RecordingPlatform platform = new();
    private readonly SteppedPacer pacer = new();

    public ConnectionManagerTests()
    {
        host = new EngineHost(new HostOptions { Clock = clock, RandomSeed = 1 });
        ShippedWindows.Use();
        platform.Install();
        // Must be in place before a test calls Init, so that the heart-beat rounds wait for the
        // test and not for real time.
        NetManager.HeartBeatPacer = pacer;
        NetProxy.gameInfo = new GameInfo(); // a logged-in player: the room join carries the profile's loadout
    }

    public override void Dispose()
    {
        // Shuts the network down while the engine host still exists. The shutdown test has already
        // done this once by the time it gets here, so Shutdown must bear a second call.
        NetManager.Instance.Shutdown();
        host.Dispose();
        base.Dispose();
    }

    private static WindowManager Windows => WindowManager.Instance!;

    private static List<string> History => [.. Windows.History.Select(r => r.ToString())];

    /// <summary>
    /// Counts by id because the room connection's packets also contain its join request.
    /// </summary>
    private static int HeartBeats(TransportPeer peer) => peer.Packets.Count(p => p.MsgType == MsgHead.MsgIdC2SHeartBeat);

    [Fact]
    public void HeartBeatsGoAtTenSecondMarksOfTheServerClockAndOnlyAfterLogin()
    {
        using var game = new TransportPeer();
        using var room = new TransportPeer();
        var net = NetManager.Instance;
        net.Init();
        pacer.AwaitRound();
        NetManager.ip = "127.0.0.1";
        NetManager.port = game.Port;
        net.ConnectTcp1();
        net.ConnectTcp2("127.0.0.1", room.Port, false);
        // Waiting for the join as well fixes the order checked further down: the join is in the
        // room's list before a beat can be.
        Wait.Until(() => net.IsTcp1Connected && !room.Packets.IsEmpty, "both connections and the room join", host);

        TimeUtil.serverTime = 1_000_000_000;
        // The server time is at a ten-second mark, but neither connection is allowed to beat yet,
        // so this round must send nothing.
        pacer.Round();
        NetManager.canTcp1HeartBeat = true;
        NetManager.canTcp2HeartBeat = true;
        clock.Advance(TimeSpan.FromSeconds(1));
        // Both connections may beat now, but the time is 1,000,000,001, which is no multiple of
        // ten. Nine seconds later it is 1,000,000,010, and that round sends one beat on each
        // connection.
        pacer.Round();
        clock.Advance(TimeSpan.FromSeconds(9));
        Assert.Equal(1_000_000_010u, TimeUtil.serverTime);
        pacer.Round();

        // Only the round at a mark with both logged in sent; the room connection also got its join first.
        Wait.Until(() => HeartBeats(game) == 1 && HeartBeats(room) == 1, "one heart beat on each connection", host);
        Assert.Equal([MsgHead.MsgIdC2SPvpJoinRoom, MsgHead.MsgIdC2SHeartBeat], room.Packets.Select(p => p.MsgType));
        Assert.Equal(HeartBeatType.ToServer, HeartBeatRequest.Parser.ParseFrom(game.Packets.Single(p => p.MsgType == MsgHead.MsgIdC2SHeartBeat).Body).Pong);

        // Closing the connection also withdraws its permission to beat. The clock has not moved
        // from the mark, so the next round beats again, on the room connection alone: the room
        // reaches 2 and the game server stays at 1.
        net.CloseTcp1();
        Assert.False(NetManager.canTcp1HeartBeat);
        pacer.Round();
        Wait.Until(() => HeartBeats(room) == 2, "the room's second heart beat", host);
        Assert.Equal(1, HeartBeats(game));

        // A five-second mark is not a ten-second mark: no beat. The marker sent after the round arrives after
        // anything the round sent, on the same connection.
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1_000_000_015u, TimeUtil.serverTime);
        pacer.Round();
        net.SendTcp2Message(MsgHead.MsgIdC2SMailRead, new ReadMail { MailId = 15 });
        Wait.Until(() => room.Packets.Any(p => p.MsgType == MsgHead.MsgIdC2SMailRead), "the marker after the round", host);
        Assert.Equal(2, HeartBeats(room));
    }

    /// <summary>
    /// A player in a match reports the current logic frame, here 777, as LastNumber; outside a
    /// match the number is 1, whatever the frame counter says.
    /// </summary>
    [Theory]
    [InlineData(false, 1u)]
    [InlineData(true, 777u)]
    public void TheRoomJoinGoesOutAsSoonAsTheRoomConnectionIsUp(bool inMatch, uint lastNumber)
    {
        using var room = new TransportPeer();
        NetProxy.roomAddr = new RoomAddr { RoomId = 42 };
        NetProxy.isMultPlayer = inMatch;
        GameLogic.gameLogicFrame = 777;
        var net = NetManager.Instance;
        net.Init();
        net.ConnectTcp2("127.0.0.1", room.Port, isReconnect: true);
        Wait.Until(() => !room.Packets.IsEmpty, "the room join", host);

        var join = PvpJoinRoomRequeset.Parser.ParseFrom(room.Packets.Single().Body);
        Assert.Equal((42u, true, lastNumber), (join.RoomId, join.Reconnect, join.LastNumber));
    }

    [Fact]
    public void LosingTheGameServerOpensTheReconnectWindowUnlessTheServerSentUsAway()
    {
        var net = NetManager.Instance;
        net.Init();
        // Calls the handlers directly, with no socket behind them. Losing the room connection
        // (Mult) opens no window.
        net.OnTcpDisConnect(new EventData(EventType.Tcp_DisConnect, Game.Net.SocketType.Mult));
        Assert.Empty(History);

        // A non-zero reason stands for a disconnect the server announced, and it suppresses the
        // window.
        NetManager.disconnectReason1 = 1;
        net.OnTcpDisConnect(new EventData(EventType.Tcp_DisConnect, Game.Net.SocketType.Single));
        Assert.Empty(History);

        net.OnTcpConnected(new EventData(EventType.Tcp_Connected, Game.Net.SocketType.Single));
        // A new connection clears the reason, so the next loss counts as unexpected again. It also
        // starts the region login on the platform.
        Assert.Equal(0u, NetManager.disconnectReason1);
        Assert.Equal(1, platform.Count("Activity.LoginRegion"));
        net.OnTcpDisConnect(new EventData(EventType.Tcp_DisConnect, Game.Net.SocketType.Single));
        // History was empty until the last two calls, so both entries come from them.
        Assert.Equal(["close:DisConnectView", "open:DisConnectView"], History);
        // The history records the request to open; the window itself may appear only on a later
        // frame.
        Wait.Until(() => Windows.HasWindow(NetManager.DisConnectView), "the reconnect window", host);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // nobody listens: the loss ends the wait as well
    public void ASteppedRunWaitsWhileTheGameServerConnectIsPendingAndNotForWhatTheLoginAsksNext(bool listening)
    {
        var game = new TransportPeer();
        if (!listening)
        {
            // The peer was created only to obtain a port. Disposing it leaves that port without a
            // listener, so the connect below fails.
            game.Dispose();
        }

        var net = NetManager.Instance;
        net.Init();
        NetManager.ip = "127.0.0.1";
        NetManager.port = game.Port;
        var bound = TimeSpan.FromSeconds(30);
        Assert.False(NetProxy.LoginAnswerAwaited(bound));
        net.ConnectTcp1();
        Assert.True(NetProxy.LoginAnswerAwaited(bound));
        // Success is recognised by the region login being started, failure by the connection being
        // down and the wait already over. Either way the wait must end well inside the 30-second
        // bound.
        Wait.Until(() => listening ? platform.Count("Activity.LoginRegion") == 1 : !net.IsTcp1Connected && !NetProxy.LoginAnswerAwaited(bound), "the connection's outcome", host);
        Assert.False(NetProxy.LoginAnswerAwaited(bound)); // the region comes from the platform, on later frames
        if (listening)
        {
            game.Dispose();
        }
    }

    [Fact]
    public void ReplacingTheGameServerConnectionReportsTheOldLossButOpensNoWindow()
    {
        using var game = new TransportPeer();
        var net = NetManager.Instance;
        net.Init();
        NetManager.ip = "127.0.0.1";
        NetManager.port = game.Port;
        var losses = 0;
        EventSystem.AddEvent(EventType.Tcp_DisConnect, _ => losses++);
        net.ConnectTcp1();
        Wait.Until(() => net.IsTcp1Connected, "the first connection", host);
        var first = net.socketTpcClient1;
        // Connecting again while connected replaces the client. The old one still reports its
        // loss, which the listener counts, but that report must not be taken for a lost session.
        net.ConnectTcp1();
        Wait.Until(() => losses == 1 && net.IsTcp1Connected, "the old loss and the new connection", host);

        Assert.NotSame(first, net.socketTpcClient1);
        Assert.DoesNotContain("open:DisConnectView", History);
    }

    [Fact]
    public void ReceivedFramesReachTheDispatcherAndBrokenOnesAreDroppedWithALogLine()
    {
        var seen = new List<(MsgHead, ByteString)>();
        NetManager.MessageHandler = (id, body, _) => seen.Add((id, body));
        using var log = Log.Capture();
        var net = NetManager.Instance;
        net.Init();
        // 0A announces a field of five bytes, and none follow, so parsing fails. The valid frame
        // queued behind it must still be delivered.
        EventSystem.DispatchEvent(EventType.RecieveMessage, new byte[] { 0x0A, 0x05 });
        EventSystem.DispatchEvent(EventType.RecieveMessage, NetManager.Pack(MsgHead.MsgIdS2CLogin, new LoginResponse { RealName = true }));
        EventSystem.Update();

        var (id, body) = Assert.Single(seen);
        Assert.Equal(MsgHead.MsgIdS2CLogin, id);
        Assert.True(LoginResponse.Parser.ParseFrom(body).RealName);
        Assert.Contains(log.Messages, m => m.StartsWith("OnRecieveMessage: dropped a frame of 2 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void EachFrameReachesTheDispatcherWithTheChannelItCameOn()
    {
        var seen = new List<NetChannel>();
        NetManager.MessageHandler = (_, _, channel) => seen.Add(channel);
        NetManager.Instance.Init();
        var login = NetManager.Pack(MsgHead.MsgIdS2CLogin, new LoginResponse());
        // The bytes are the same three times, so the channel reported can only come from the
        // ReceivedFrame around them.
        foreach (var channel in new[] { NetChannel.Udp1, NetChannel.Tcp2, NetChannel.Tcp1 })
        {
            EventSystem.DispatchEvent(EventType.RecieveMessage, new ReceivedFrame(channel, login));
        }

        EventSystem.Update();

        Assert.Equal([NetChannel.Udp1, NetChannel.Tcp2, NetChannel.Tcp1], seen);
    }

    [Fact]
    public void ShutdownEndsTheHeartBeatThreadAndClosesEverySocket()
    {
        using var game = new TransportPeer();
        var net = NetManager.Instance;
        net.Init();
        NetManager.ip = "127.0.0.1";
        NetManager.port = game.Port;
        net.ConnectTcp1();
        // UDP needs no listener to open a socket, so any port will do; the socket is there for
        // Shutdown to close.
        net.ConnectUdp1("127.0.0.1", 9);
        Wait.Until(() => net.IsTcp1Connected, "the connection", host);

        net.Shutdown();
        Assert.True(net.isDestory);
        Assert.Null(net.socketTpcClient1);
        Assert.Null(net.socketUdpClient1);
        // With both clients gone, a late send must pass quietly; an exception here would fail the
        // test.
        net.SendTcp1Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest());
    }
}
