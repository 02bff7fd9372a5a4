using System.Net;
using System.Net.Sockets;
using Engine;

namespace Game.Net;

/// <summary>One TCP connection carrying framed packets: the game-server connection or the room-server connection.</summary>
/// <remarks>
/// Serves one connection attempt: None, Connecting, Connected, Close; a closed client is never reused.
/// Threads: <see cref="Connect"/>, <see cref="Close"/> and <see cref="Dispose"/> run on the main thread;
/// <see cref="Send"/> on the main thread and on the heart-beat thread. The connect and read completions run on the
/// runtime's I/O threads; they touch only this client and hand everything else to the main thread through the event
/// bus's locked queue. Exactly one read is outstanding, and the next starts only after the last one was cut into
/// frames, so the reassembly buffer has one user at a time. Outgoing frames go through one writer queue, so a frame is
/// always written whole and frames from two threads never interleave.
/// Two faults give the connection up (status Close, <c>Tcp_DisConnect</c>, the owner's reconnect): received frames
/// waiting for the main thread beyond <see cref="IntakeBound"/>, and a send that fails or runs out of time.
/// </remarks>
public sealed class SocketTcpClient : IDisposable
{
    /// <summary>Size of one read.</summary>
    public const int MAX_READ = 81920;

    /// <summary>Send and receive time-out of the socket, in milliseconds.</summary>
    public const int TimeoutMs = 2000;

    /// <summary>Default bound on one connection's frames waiting for the main thread: far above any honest burst.</summary>
    public const long DefaultIntakeBound = 4L << 20;

    /// <summary>Bytes a queued frame costs beyond its packet (array, queue entry, record), so empty frames count too.</summary>
    public const int FrameOverhead = 96;

    /// <summary>The read buffer, allocated once and reused for every read.</summary>
    private readonly byte[] tcpByteBuffer = new byte[MAX_READ];

    private static int running;

    /// <summary>Read mode; closed together with the client.</summary>
    private readonly ByteBuffer byteBuffer = new(true);

    /// <summary>The reassembly stream: received bytes not yet cut into frames (only the unconsumed tail is kept, and a
    /// read that holds whole frames is cut in place).</summary>
    private readonly FrameCutter memoryStream = new();
    private readonly Queue<byte[]> sendQueue = new();
    private readonly object gate = new();
    private readonly IntakeMeter intake = new(IntakeBound);
    private readonly FrameSink cutSink;
    private readonly List<QueuedEvent> cut = [];
    private ReceiveFault fault;
    private Socket? tcpClient;
    private NetworkStream? networkStream;
    private bool writing;
    private int status = (int)SocketStatus.None;
    private int disconnectRaised;
    private long framesSent;
    private long framesAwaited;
    private long framesReceived;
    private int localPort;

    public SocketTcpClient(SocketType type)
    {
        socketType = type;
        cutSink = OnFrame;
    }

    private enum ReceiveFault
    {
        None,
        NotFramed,
        Overflow,
    }

    /// <summary>Bound on each new connection's received frames that wait for the main thread, in bytes.</summary>
    public static long IntakeBound { get; set; } = DefaultIntakeBound;

    /// <summary>Send time-out of each new connection's socket, in milliseconds (tests shorten it).</summary>
    internal static int SendTimeoutMs { get; set; } = TimeoutMs;

    /// <summary>Connections whose connect and read loop has not ended yet: each may still raise its events.</summary>
    internal static int Running => Volatile.Read(ref running);

    /// <summary>This connection's received frames that wait for the main thread.</summary>
    public IntakeMeter Intake => intake;

    public SocketType socketType { get; }

    public SocketStatus socketStatus => (SocketStatus)Volatile.Read(ref status);

    /// <summary>The status is <see cref="SocketStatus.Connected"/>.</summary>
    public bool IsConnected => socketStatus == SocketStatus.Connected;

    /// <summary>Frames handed to the writer so far (each is written, unless the connection is lost first). Any thread.</summary>
    /// <remarks>With <see cref="FramesReceived"/> and the server's own count of what it read and wrote on this
    /// connection, a program stepping frames faster than real time can wait until every answer is in.</remarks>
    public long FramesSent => Interlocked.Read(ref framesSent);

    /// <summary>The count of <see cref="FramesSent"/> when the last frame that may be answered was handed over: once the
    /// server has dealt with this many, every answer owed is written. Any thread.</summary>
    public long FramesAwaited => Interlocked.Read(ref framesAwaited);

    /// <summary>Frames received and queued for the main thread so far. Any thread.</summary>
    public long FramesReceived => Interlocked.Read(ref framesReceived);

    /// <summary>The local port of the connection once it is made; 0 before. Any thread.</summary>
    public int LocalPort => Volatile.Read(ref localPort);

    /// <summary>Bytes received and not yet cut into frames.</summary>
    public long RemainingBytes => memoryStream.RemainingBytes;

    /// <summary>Resolves the host on the calling thread and starts connecting; does nothing while already connecting.</summary>
    public void Connect(string host, int port)
    {
        lock (gate)
        {
            if (socketStatus == SocketStatus.Connecting)
            {
                return;
            }

            SetStatus(SocketStatus.Connecting);
        }

        Socket socket;
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0)
            {
                throw new SocketException((int)SocketError.HostNotFound);
            }

            var family = addresses[0].AddressFamily == AddressFamily.InterNetworkV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
            socket = new Socket(family, System.Net.Sockets.SocketType.Stream, ProtocolType.Tcp)
            {
                SendTimeout = SendTimeoutMs,
                ReceiveTimeout = TimeoutMs,
                NoDelay = true,
            };
            lock (gate)
            {
                if (socketStatus != SocketStatus.Connecting)
                {
                    // Closed while resolving.
                    socket.Dispose();
                    return;
                }

                tcpClient = socket;
            }
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Warning($"SocketTcpClient {socketType}: cannot connect: {e.Message}");
            OnDisconnect();
            return;
        }

        Interlocked.Increment(ref running);
        _ = RunCountedAsync(socket, host, port);
    }

    /// <summary>Frames the packet and queues it for writing; returns at once.</summary>
    /// <remarks>Dropped silently unless connected: nothing is kept for later. A packet too long to frame is refused with an error line.</remarks>
    public void Send(byte[] packet) => Send(packet, answered: true);

    /// <summary>Frames the packet and queues it for writing; <paramref name="answered"/> false for a message the
    /// server never answers (see <see cref="FramesAwaited"/>).</summary>
    public void Send(byte[] packet, bool answered)
    {
        var socket = tcpClient;
        if (socket == null || !IsConnected || !socket.Connected)
        {
            return;
        }

        var frame = Frame.Build(packet);
        if (frame == null)
        {
            Log.Error($"SocketTcpClient {socketType}: a packet of {packet.Length} bytes is longer than a frame can carry; not sent.");
            return;
        }

        lock (gate)
        {
            if (tcpClient != socket)
            {
                return;
            }

            sendQueue.Enqueue(frame);
            var sent = Interlocked.Increment(ref framesSent);
            if (answered)
            {
                Interlocked.Exchange(ref framesAwaited, sent);
            }

            if (writing)
            {
                return;
            }

            writing = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static state => state.client.DrainSends(state.socket), (client: this, socket), preferLocal: false);
    }

    /// <summary>Sets <see cref="SocketStatus.Close"/> and closes the socket; raises nothing by itself.</summary>
    /// <remarks>A read still pending then fails and takes the disconnect path, so <c>Tcp_DisConnect</c> follows.</remarks>
    public void Close()
    {
        Socket? socket;
        lock (gate)
        {
            SetStatus(SocketStatus.Close);
            socket = tcpClient;
            tcpClient = null;
            sendQueue.Clear();
        }

        CloseQuietly(socket);
    }

    /// <summary><see cref="Close"/>, then the buffer is closed.</summary>
    /// <remarks>The reassembly stream is left to the read loop, which may still be cutting on an I/O thread; it ends
    /// with the closed socket and keeps nothing beyond its tail.</remarks>
    public void Dispose()
    {
        Close();
        byteBuffer.Close();
    }

    /// <summary>The frame cutter: appends the received bytes and raises <c>RecieveMessage</c> for each whole frame.</summary>
    /// <returns>False when the stream cannot be framed or the connection's share of the queue is full; the caller
    /// then closes the connection.</returns>
    internal bool OnReceive(byte[] bytes, int length)
    {
        fault = ReceiveFault.None;
        cut.Clear();
        binaryReader.Append(bytes.AsSpan(0, length), cutSink);

        // The frames of one read go to the queue together, under one take of its lock and one look at the share.
        // They are counted once queued: a frame counted has reached the queue.
        if (EventSystem.DispatchEvents(cut, intake))
        {
            Interlocked.Add(ref framesReceived, cut.Count);
        }
        else if (fault == ReceiveFault.None)
        {
            fault = ReceiveFault.Overflow;
        }

        cut.Clear();
        return fault == ReceiveFault.None;
    }

    /// <summary>The reader over the reassembly stream: it reads each frame's length high byte first and cuts the frame
    /// out. The cutter is both the stream and its reader, so that whole frames of a read are cut without a copy.</summary>
    private FrameCutter binaryReader => memoryStream;

    private bool OnFrame(ReadOnlySpan<byte> packet)
    {
        if (!Frame.IsEnvelope(packet))
        {
            // With a wrong length every later frame boundary is wrong too: nothing after this point can be trusted.
            fault = ReceiveFault.NotFramed;
            return false;
        }

        var bytes = packet.ToArray();
        object payload = socketType == SocketType.Mult ? new ReceivedFrame(NetChannel.Tcp2, bytes) : bytes;
        cut.Add(new QueuedEvent(EventType.RecieveMessage, payload, intake, bytes.Length + FrameOverhead));
        return true;
    }

    private async Task RunCountedAsync(Socket socket, string host, int port)
    {
        try
        {
            await RunAsync(socket, host, port).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }

    private async Task RunAsync(Socket socket, string host, int port)
    {
        Exception? failure = null;
        try
        {
            await socket.ConnectAsync(host, port).ConfigureAwait(false);
            Volatile.Write(ref localPort, (socket.LocalEndPoint as IPEndPoint)?.Port ?? 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            failure = e;
        }

        if (OnConnect(socket, failure) is not { } read || networkStream is not { } stream)
        {
            return;
        }

        while (true)
        {
            int count;
            try
            {
                count = await read.ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException)
            {
                count = -1;
            }

            if (count < 1)
            {
                OnDisconnect();
                return;
            }

            bool framed;
            try
            {
                framed = OnReceive(tcpByteBuffer, count);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"SocketTcpClient {socketType}: OnReceive");
                fault = ReceiveFault.NotFramed;
                framed = false;
            }

            if (!framed)
            {
                Log.Error(fault == ReceiveFault.Overflow
                    ? $"SocketTcpClient {socketType}: more than {intake.Bound} bytes of received frames wait for the main thread; closing the connection."
                    : $"SocketTcpClient {socketType}: the stream cannot be framed (a frame is not a packet); closing the connection.");
                OnDisconnect();
                return;
            }

            Array.Clear(tcpByteBuffer, 0, count);
            try
            {
                read = StartRead(stream);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                OnDisconnect();
                return;
            }
        }
    }

    /// <summary>The connect's completion: takes the socket's stream, starts the first read, sets Connected and raises
    /// <c>Tcp_Connected</c>. A failed connect, one closed meanwhile, or a stream that cannot be taken takes the
    /// disconnect path instead.</summary>
    /// <returns>The first read, or null when the connection is over.</returns>
    private ValueTask<int>? OnConnect(Socket socket, Exception? failure)
    {
        NetworkStream? stream = null;
        try
        {
            stream = failure == null ? new NetworkStream(socket, ownsSocket: false) : null;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            failure = e;
        }

        if (stream == null)
        {
            Log.Warning($"SocketTcpClient {socketType}: connect failed: {failure?.Message}");
            OnDisconnect();
            return null;
        }

        ValueTask<int> read;
        lock (gate)
        {
            if (tcpClient != socket || socketStatus != SocketStatus.Connecting)
            {
                stream.Dispose();
                CloseQuietly(socket);
                OnDisconnect();
                return null;
            }

            networkStream = stream;
            read = StartRead(stream);
            SetStatus(SocketStatus.Connected);
        }

        EventSystem.DispatchEvent(EventType.Tcp_Connected, socketType);
        return read;
    }

    private ValueTask<int> StartRead(NetworkStream stream) => stream.ReadAsync(tcpByteBuffer.AsMemory(0, MAX_READ));

    /// <summary>The disconnect path: status Close, the socket closed and forgotten, <c>Tcp_DisConnect</c> raised once.</summary>
    private void OnDisconnect()
    {
        Socket? socket;
        lock (gate)
        {
            SetStatus(SocketStatus.Close);
            socket = tcpClient;
            tcpClient = null;
            sendQueue.Clear();
        }

        CloseQuietly(socket);
        networkStream?.Dispose();
        if (Interlocked.Exchange(ref disconnectRaised, 1) == 0)
        {
            EventSystem.DispatchEvent(EventType.Tcp_DisConnect, socketType);
        }
    }

    /// <summary>The writer: sends queued frames one after the other, each whole, until the queue is empty.</summary>
    private void DrainSends(Socket socket)
    {
        while (true)
        {
            byte[] frame;
            lock (gate)
            {
                if (tcpClient != socket || !sendQueue.TryDequeue(out frame!))
                {
                    writing = false;
                    return;
                }
            }

            Exception? failure = null;
            try
            {
                // A blocking send writes the whole frame or fails (time-out 2 s).
                socket.Send(frame);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                failure = e;
            }

            if (!OnWrite(socket, failure))
            {
                return;
            }
        }
    }

    /// <summary>A write's completion; false when the writer stops.</summary>
    /// <remarks>A failed write is not passed over: a failed or timed-out send may have left part of a frame on the
    /// wire, after which the peer misreads every later frame, so the connection is given up and the owner's reconnect
    /// runs.</remarks>
    private bool OnWrite(Socket socket, Exception? failure)
    {
        if (failure == null)
        {
            return true;
        }

        lock (gate)
        {
            sendQueue.Clear();
            writing = false;
        }

        if (tcpClient == socket)
        {
            Log.Error($"SocketTcpClient {socketType}: a send failed ({failure.Message}); closing the connection.");
            OnDisconnect();
        }

        return false;
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        IntakeBound = DefaultIntakeBound;
        SendTimeoutMs = TimeoutMs;
    }

    private void SetStatus(SocketStatus value) => Volatile.Write(ref status, (int)value);

    private static void CloseQuietly(Socket? socket)
    {
        if (socket == null)
        {
            return;
        }

        try
        {
            if (socket.Connected)
            {
                socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already broken; closing is all that is left.
        }

        socket.Dispose();
    }
}
