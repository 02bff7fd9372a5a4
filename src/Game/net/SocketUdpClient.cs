using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Game.Net;

/// <summary>The room server's lock-step socket: one framed packet per datagram, to and from one address and port.</summary>
/// <remarks>
/// Only datagrams whose sender is exactly the room server's address and port (<see cref="ipendpoint"/>) are taken;
/// the send target never changes after <see cref="Connect"/>. Threads: <see cref="Connect"/> and
/// <see cref="Dispose"/> on the main thread, <see cref="Send"/> on the main thread; the receive loop runs on the
/// runtime's I/O threads and only hands packets to the event bus's locked queue.
/// </remarks>
public sealed class SocketUdpClient : IDisposable
{
    /// <summary>Room for the largest datagram the network can carry.</summary>
    private const int MaxDatagram = 65536;

    // Kinds of dropped datagram, each kept to a few counted log lines.
    private const long ShortKey = 1;
    private const long NotAPacketKey = 2;
    private const long OverflowKey = 3;

    private readonly byte[] receiveBuffer = new byte[MaxDatagram];

    /// <summary>Read mode, reused for every datagram.</summary>
    private readonly ByteBuffer byteBuffer = new(true);
    private readonly IntakeMeter intake = new(SocketTcpClient.IntakeBound);
    private readonly LogThrottle dropLog = new();
    private Socket? udpClient;

    /// <summary>This socket's received frames that wait for the main thread; past its bound datagrams are dropped,
    /// which lock-step tolerates (a missing frame is asked for again).</summary>
    public IntakeMeter Intake => intake;

    /// <summary>The room server: the target of every send and the only sender whose datagrams are accepted.</summary>
    public IPEndPoint? ipendpoint { get; private set; }

    /// <summary>Opens a socket on a port the system chooses, aims it at the numeric address and starts receiving.</summary>
    public void Connect(string host, int port)
    {
        if (!IPAddress.TryParse(host, out var address) || address.AddressFamily != AddressFamily.InterNetwork
            || port is < 1 or > IPEndPoint.MaxPort)
        {
            Log.Error($"SocketUdpClient: '{host}:{port}' is not a numeric IPv4 address and port; no socket opened.");
            return;
        }

        try
        {
            var socket = new Socket(AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, ProtocolType.Udp);

            // A loopback room server is answered from loopback only; any other from every interface.
            socket.Bind(new IPEndPoint(IPAddress.IsLoopback(address) ? IPAddress.Loopback : IPAddress.Any, 0));
            udpClient = socket;
            ipendpoint = new IPEndPoint(address, port);
            _ = ReceiveLoopAsync(socket, ipendpoint);
        }
        catch (SocketException e)
        {
            Log.Error("SocketUdpClient: " + e.Message);
        }
    }

    /// <summary>Frames the packet and sends it as one datagram to the room server, on the calling thread; a failed send drops it.</summary>
    public void Send(byte[] packet)
    {
        var socket = udpClient;
        var target = ipendpoint;
        if (socket == null || target == null)
        {
            return;
        }

        var frame = Frame.Build(packet);
        if (frame == null)
        {
            Log.Error($"SocketUdpClient: a packet of {packet.Length} bytes is longer than a frame can carry; not sent.");
            return;
        }

        try
        {
            socket.SendTo(frame, target);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Datagrams are allowed to be lost.
        }
    }

    /// <summary>Closes the socket; the pending receive fails and the loop ends.</summary>
    public void Dispose()
    {
        var socket = Interlocked.Exchange(ref udpClient, null);
        socket?.Dispose();
    }

    /// <summary>One datagram: the two-byte length, then the packet, or fewer bytes when the datagram ends first.</summary>
    /// <remarks>
    /// A datagram shorter than the length field is dropped and reception goes on: one stray datagram must not stop
    /// the lock-step frames. A packet that is not a well-formed envelope is dropped too, and so is every datagram
    /// while the socket's share of the event queue is full. Drops are logged at a bounded rate with a count.
    /// </remarks>
    internal void OnReceive(ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length < Frame.HeaderSize)
        {
            Drop(ShortKey, $"dropped a datagram of {datagram.Length} byte(s), shorter than a frame's length field");
            return;
        }

        byteBuffer.SetBytes(datagram);
        int length = BinaryPrimitives.ReverseEndianness(byteBuffer.ReadUShort());
        var packet = byteBuffer.ReadBytes(length);
        if (!Frame.IsEnvelope(packet))
        {
            Drop(NotAPacketKey, $"dropped a datagram whose {packet.Length} bytes are not a packet");
            return;
        }

        var frame = new ReceivedFrame(NetChannel.Udp1, packet);
        if (!EventSystem.DispatchEvent(EventType.RecieveMessage, frame, intake, packet.Length + SocketTcpClient.FrameOverhead))
        {
            Drop(OverflowKey, $"dropped a datagram: more than {intake.Bound} bytes of received frames wait for the main thread");
        }
    }

    private void Drop(long key, string what)
    {
        if (dropLog.ShouldWrite(key, out var skipped))
        {
            Log.Warning($"SocketUdpClient: {what}.{LogThrottle.Repeats(skipped)}");
        }
    }

    private async Task ReceiveLoopAsync(Socket socket, IPEndPoint server)
    {
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (true)
        {
            SocketReceiveFromResult result;
            try
            {
                result = await socket.ReceiveFromAsync(receiveBuffer, SocketFlags.None, any).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted || udpClient != socket)
            {
                return;
            }
            catch (SocketException e)
            {
                Log.Warning("SocketUdpClient: " + e.Message);
                return;
            }

            EndReceive(result, server);
        }
    }

    /// <summary>A completed receive: a datagram from the room server is taken, one from any other sender ignored; the
    /// loop then starts the next receive.</summary>
    /// <remarks>A datagram that cannot be taken is logged and the loop goes on: one bad datagram must not end the
    /// lock-step frames (only a failing socket ends the loop).</remarks>
    private void EndReceive(SocketReceiveFromResult result, IPEndPoint server)
    {
        if (!server.Equals(result.RemoteEndPoint))
        {
            return;
        }

        try
        {
            OnReceive(receiveBuffer.AsSpan(0, result.ReceivedBytes));
        }
        catch (Exception e)
        {
            Log.Exception(e, "SocketUdpClient.OnReceive");
        }
    }
}
