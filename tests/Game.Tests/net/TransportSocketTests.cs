/*
 * Runs the TCP and UDP clients against real sockets on the loopback address. The constructor
 * subscribes to the connect, disconnect and message events and keeps them in one list; sockets
 * work on their own threads, and the list fills as Wait.Until drains the event bus. A test
 * therefore connects, waits for the connection, sends bytes, and waits until the expected count is
 * reached before it looks at the content. TransportPeer plays the server for TCP, while the UDP
 * test uses plain sockets.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;
using Tests.Shared;

namespace Game.Tests.Net;

public sealed class TransportSocketTests : GameTest
{
    /// <summary>
    /// Events in the order the bus delivered them, which is what the checks on message order rest
    /// on.
    /// </summary>
    private readonly List<(string Type, object? Data)> events = [];

    public TransportSocketTests()
    {
        // Sockets closed by earlier tests report their end from I/O threads a moment later; let those pass unheard.
        Wait.Until(() => SocketTcpClient.Running == 0, "the connections of earlier tests to end");
        // Empties the bus of what the ended connections left there. This has to come before the
        // handlers are added, or an old disconnect would be counted in the next test.
        EventSystem.Update();
        foreach (var name in new[] { EventType.Tcp_Connected, EventType.Tcp_DisConnect, EventType.RecieveMessage })
        {
            EventSystem.AddEvent(name, e => events.Add((e.type, e.data)));
        }
    }

    private static byte[] FrameOf(MsgHead id, IMessage message) => Frame.Build(NetManager.Pack(id, message))!;

    /// <summary>
    /// Sees only what has been drained so far, so a count just after a send proves nothing; poll it
    /// through Wait.Until.
    /// </summary>
    private int Count(string type) => events.Count(e => e.Type == type);

    /// <summary>
    /// A message event carries its packet either inside a ReceivedFrame or as a bare byte array, so
    /// both forms are unpacked before parsing.
    /// </summary>
    private List<Packet> Received() =>
        [.. events.Where(e => e.Type == EventType.RecieveMessage).Select(e => Packet.Parser.ParseFrom(e.Data is ReceivedFrame f ? f.Bytes : (byte[])e.Data!))];

    [Fact]
    public void FramesMergedAndSplitOverWritesArriveInOrderAndAClosingPeerIsReportedOnce()
    {
        using var peer = new TransportPeer();
        using var client = new SocketTcpClient(Game.Net.SocketType.Single);
        client.Connect("127.0.0.1", peer.Port);
        // Both ends must be ready: SendToAll writes only to connections the peer has already
        // accepted, and bytes sent sooner would reach nobody.
        Wait.Until(() => Count(EventType.Tcp_Connected) == 1 && peer.Connections == 1, "the connection");
        Assert.Equal(Game.Net.SocketType.Single, events[0].Data);
        Assert.True(client.IsConnected);

        var one = FrameOf((MsgHead)10, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
        var two = FrameOf((MsgHead)11, new LoginResponse { GameInfo = new GameInfo { NickName = new string('x', 3000) } });
        var three = FrameOf((MsgHead)12, new HeartBeatResponse());
        // The first write holds all of frame one and 100 bytes of frame two, which is over 3000
        // bytes long. Frame one must come out without waiting for the rest.
        peer.SendToAll([.. one, .. two[..100]]);
        Wait.Until(() => Count(EventType.RecieveMessage) == 1, "the first frame");
        peer.SendToAll(two[100..]);
        // This cuts frame three inside its two-byte length, after the first byte.
        peer.SendToAll([.. three[..1]]);
        peer.SendToAll([.. three[1..]]);
        Wait.Until(() => Count(EventType.RecieveMessage) == 3, "three frames");
        Assert.Equal([10, 11, 12], Received().Select(p => (int)p.MsgType));

        peer.CloseAll();
        Wait.Until(() => client.socketStatus == SocketStatus.Close && Count(EventType.Tcp_DisConnect) >= 1, "the disconnect");
        var losses = Count(EventType.Tcp_DisConnect);
        Assert.Equal(1, losses);
        // Sending on a connection the peer has closed must neither throw nor report the loss a
        // second time; the same holds for the Close after it.
        client.Send(NetManager.Pack(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest()));
        client.Close();
        // Once no read loop runs, a second disconnect would already be on the bus, so the drain
        // and the count after it would show it.
        Wait.Until(() => SocketTcpClient.Running == 0, "the client's read loop to end");
        EventSystem.Update();
        Assert.Equal(losses, Count(EventType.Tcp_DisConnect));
    }

    [Fact]
    public void FramesSentFromTwoThreadsAtOnceNeverInterleave()
    {
        using var peer = new TransportPeer();
        using var client = new SocketTcpClient(Game.Net.SocketType.Single);
        client.Connect("127.0.0.1", peer.Port);
        Wait.Until(() => client.IsConnected, "the connection");
        const int PerThread = 2000;
        var senders = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            // The thread's letter fills the token, its id is 100 + t, and UserId counts up, so a
            // mixed or reordered frame can be recognised. Token lengths run from 1 to 700, so the
            // frames differ in size.
            for (var i = 0; i < PerThread; i++)
            {
                var body = new LoginRequest { Token = new string((char)('a' + t), 1 + (i % 700)), UserId = (uint)i };
                client.Send(NetManager.Pack((MsgHead)(100 + t), body));
            }
        })).ToList();
        senders.ForEach(s => s.Start());
        senders.ForEach(s => Assert.True(s.Join(Wait.Bound)));

        // Interleaved bytes would most likely break the peer's parsing; its read loop then ends
        // quietly, the count stays below 4000, and this wait fails at its bound.
        Wait.Until(() => peer.Packets.Count == 2 * PerThread, "every frame at the peer");
        foreach (var group in peer.Packets.GroupBy(p => p.MsgType))
        {
            var t = (int)group.Key - 100;
            var requests = group.Select(p => LoginRequest.Parser.ParseFrom(p.Body)).ToList();
            // Grouping keeps arrival order, so each thread's frames must come in the order it sent
            // them; nothing is asked about the order between the threads.
            Assert.Equal(Enumerable.Range(0, PerThread).Select(i => (uint)i), requests.Select(r => r.UserId));
            Assert.All(requests, r => Assert.True(r.Token.All(c => c == 'a' + t)));
        }
    }

    [Fact]
    public void AStreamThatCannotBeFramedClosesTheConnectionWithALogLine()
    {
        using var log = Log.Capture();
        using var peer = new TransportPeer();
        using var client = new SocketTcpClient(Game.Net.SocketType.Mult);
        client.Connect("127.0.0.1", peer.Port);
        Wait.Until(() => client.IsConnected && peer.Connections == 1, "the connection");
        // The middle frame has a valid length of 3, but its bytes FF FF FF are a varint that never
        // ends. Frame 6 behind it is well formed and must still be dropped, since the connection
        // closes at the broken one.
        peer.SendToAll([.. FrameOf((MsgHead)5, new HeartBeatRequest()), 0x00, 0x03, 0xFF, 0xFF, 0xFF, .. FrameOf((MsgHead)6, new HeartBeatRequest())]);

        Wait.Until(() => Count(EventType.Tcp_DisConnect) == 1, "the disconnect");
        Assert.Equal([5], Received().Select(p => (int)p.MsgType));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be framed", StringComparison.Ordinal));
    }

    [Fact]
    public void ARefusedConnectAndAPacketTooLongToFrameAreHandledWithoutThrowing()
    {
        int port;
        // Port 0 makes the system pick a free port. Disposing the listener leaves that port with
        // nobody listening, so the connect below is refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        using var log = Log.Capture();
        using var client = new SocketTcpClient(Game.Net.SocketType.Single);
        // Sending before any connect must pass without an exception.
        client.Send([1, 2, 3]);
        client.Connect("127.0.0.1", port);
        // A refused connect is told through the disconnect event alone, with no connected event
        // before it.
        Wait.Until(() => Count(EventType.Tcp_DisConnect) == 1, "the refused connect");
        Assert.Equal(0, Count(EventType.Tcp_Connected));

        using var peer = new TransportPeer();
        using var second = new SocketTcpClient(Game.Net.SocketType.Single);
        second.Connect("127.0.0.1", peer.Port);
        Wait.Until(() => second.IsConnected, "the connection");
        // One byte over the limit cannot be framed. The log is checked with no wait, so Send has
        // to write the line before it returns.
        second.Send(new byte[Frame.MaxPacket + 1]);
        Assert.Contains(log.Messages, m => m.Contains("longer than a frame can carry", StringComparison.Ordinal));
    }

    [Fact]
    public void UdpTakesDatagramsOfTheRoomServerOnlyAndGoesOnAfterAShortOne()
    {
        using var server = new Socket(AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var stranger = new Socket(AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, ProtocolType.Udp);
        stranger.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var serverEnd = (IPEndPoint)server.LocalEndPoint!;
        using var client = new SocketUdpClient();
        client.Connect("127.0.0.1", serverEnd.Port);

        // The server learns the client's address from this datagram, so it has to go first; the
        // replies below are sent to it. In the expected bytes BD 05 is 701: 61 + 5 × 128.
        client.Send(NetManager.Pack((MsgHead)701, new HeartBeatRequest { Pong = HeartBeatType.ToServer }));
        var buffer = new byte[1024];
        // ReceiveFrom blocks, so the timeout keeps a lost datagram from hanging the test.
        server.ReceiveTimeout = (int)Stall.Quiet.TotalMilliseconds;
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        var n = server.ReceiveFrom(buffer, ref from);
        Assert.Equal(Convert.FromHexString("000708BD0512020801"), buffer[..n]);

        using var log = Log.Capture();
        // Sent before the server's datagrams from another port; if it were let through, message 1
        // would show up in the list.
        stranger.SendTo(FrameOf((MsgHead)1, new HeartBeatRequest()), from);
        server.SendTo([0x00], from);
        // The two bytes after the frame lie outside its length and must not reach the parser.
        server.SendTo([.. FrameOf((MsgHead)719, new HeartBeatRequest()), 0xAA, 0xBB], from);
        Wait.Until(() => Count(EventType.RecieveMessage) == 1, "the room server's datagram");
        Assert.Equal([719], Received().Select(p => (int)p.MsgType));
        Assert.Contains(log.Messages, m => m.Contains("dropped a datagram of 1 byte", StringComparison.Ordinal));

        // A datagram shorter than its length field says carries the bytes it has.
        server.SendTo([0x00, 0x09, 0x08, 0x05], from);
        // The length says 9 but only 08 05 follows, which is field 1 with value 5: message 5
        // arrives.
        Wait.Until(() => Count(EventType.RecieveMessage) == 2, "the short datagram");
        Assert.Equal([719, 5], Received().Select(p => (int)p.MsgType));
    }
}
