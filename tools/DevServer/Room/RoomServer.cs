using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace DevServer.Room;

/// <summary>The loopback stand-in of the room server: rooms, match start and end, and the lock-step frame relay.</summary>
/// <remarks>
/// <para>Clients reach it on one loopback port: a TCP listener for their room connection and a UDP socket on the same
/// port number for their datagrams (clients send datagrams to the address they connected to). The game server
/// hands out rooms through <see cref="CreateRoom"/>, <see cref="FastEnter"/>, <see cref="FindRoom"/>,
/// <see cref="Admit"/> and <see cref="AdmitToMatch"/>, each on a request of the user's own session. Every one of them
/// admits one join naming that user: the join message carries no proof of who sent it, so an admission is used up by
/// the first join naming the user and any later join needs a new one. <see cref="SessionCheck"/> lets the game
/// server also confirm at the join that the user named there has a live session.</para>
/// <para>Threads: connections and the datagram socket are served on pool threads; frames are formed by a timer
/// thread every <see cref="RoomServerOptions.FrameLength"/>, or only by <see cref="Tick"/> with
/// <see cref="RoomServerOptions.ManualClock"/>. Every public member may be called from any thread.</para>
/// </remarks>
public sealed class RoomServer : IDisposable
{
    private const string Loopback = "127.0.0.1";
    private const int BindAttempts = 20;

    private readonly object gate = new();
    private readonly RoomRelay relay;
    private readonly TextWriter log;
    private readonly ConcurrentDictionary<long, RoomConnection> connections = new();
    private readonly ConcurrentDictionary<long, Task> connectionTasks = new();
    private readonly LoopbackListener tcp;
    private Socket? udp;
    private Task? receiveLoop;
    private Thread? clock;
    private ManualResetEventSlim? clockStop;
    private long nextConnection;
    private volatile Func<uint, IPAddress, bool>? sessionCheck;

    public RoomServer(RoomServerOptions? options = null)
    {
        Options = options ?? new RoomServerOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(Options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Options.Port, IPEndPoint.MaxPort);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(Options.FrameLength, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfNegative(Options.SnapshotInterval);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(Options.JoinTimeout, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(Options.SendQueueBytes, RoomWire.MaxPacket + 2);
        if (Options.RoomSeed is { } seed)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(seed, (uint)RoomRelay.FirstSeed);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seed, (uint)RoomRelay.SeedLimit);
        }

        log = TextWriter.Synchronized(Options.Log ?? Console.Error);
        relay = new RoomRelay(Options, Write, SendDatagram);
        tcp = new LoopbackListener(OnAccepted);
    }

    public RoomServerOptions Options { get; }

    public bool IsRunning
    {
        get { lock (gate) { return tcp.IsRunning; } }
    }

    /// <summary>The bound port of both the TCP listener and the UDP socket (valid while running).</summary>
    public int Port { get; private set; }

    /// <summary>The address the room records name.</summary>
    public string Address => Loopback;

    /// <summary>The game server's check that a user has a live session, asked at every join with the user id the
    /// join names and the address it comes from; null admits on the admission alone. It is called on a connection's
    /// thread outside the room server's lock, so it may call back into this server.</summary>
    public Func<uint, IPAddress, bool>? SessionCheck
    {
        get => sessionCheck;
        set => sessionCheck = value;
    }

    public RoomCounters Counters => relay.Counters;

    /// <summary>Binds 127.0.0.1 (TCP and UDP on one port) and starts serving; returns once bound.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (tcp.IsRunning)
            {
                throw new InvalidOperationException("The room server is already running.");
            }

            var (boundListener, boundUdp, boundPort) = Bind();
            udp = boundUdp;
            Port = boundPort;
            relay.Open(Loopback, boundPort);
            var cancel = tcp.Start(boundListener);
            receiveLoop = Task.Run(() => ReceiveLoopAsync(boundUdp, cancel), CancellationToken.None);
            if (!Options.ManualClock)
            {
                clockStop = new ManualResetEventSlim();
                clock = new Thread(RunClock) { IsBackground = true, Name = "room relay clock" };
                clock.Start(clockStop);
            }
        }

        Write($"listening on {Loopback}:{Port} (tcp and udp)");
    }

    /// <summary>Closes every room and connection and waits (a bounded time) for the serving tasks to end.</summary>
    public void Stop()
    {
        LoopbackListener.Running? run;
        Socket? boundUdp;
        Task? receive;
        Thread? clockThread;
        ManualResetEventSlim? clockSignal;
        lock (gate)
        {
            run = tcp.Detach();
            boundUdp = udp;
            receive = receiveLoop;
            clockThread = clock;
            clockSignal = clockStop;
            udp = null;
            receiveLoop = null;
            clock = null;
            clockStop = null;
        }

        if (run == null)
        {
            return;
        }

        clockSignal?.Set();
        if (clockThread != null && !clockThread.Join(LoopbackListener.StopWait))
        {
            Write("stop: the relay clock did not end in time");
        }

        relay.Shut();
        run.Cancel();
        boundUdp!.Dispose();
        foreach (var connection in connections.Values)
        {
            connection.Close();
        }

        if (!run.Wait(connectionTasks.Values.Concat(new[] { receive }.OfType<Task>())))
        {
            Write("stop: some connections did not end in time");
        }

        clockSignal?.Dispose();
        run.Dispose();
        Write("stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Runs relay steps at once: countdowns, matchmaking starts and one frame per running match each.
    /// Only for a server made with <see cref="RoomServerOptions.ManualClock"/>.</summary>
    public void Tick(int steps = 1)
    {
        if (!Options.ManualClock)
        {
            throw new InvalidOperationException("This room server forms frames on its own clock; Tick needs ManualClock.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        for (var i = 0; i < steps; i++)
        {
            relay.Tick();
        }
    }

    // ---- What the game server calls.

    /// <summary>A new room owned (and hosted) by <paramref name="ownerUserId"/>, who is admitted to it.
    /// Refused with <c>EC_CreateRoomFailed</c> while stopped or for an unknown mode.</summary>
    public RoomGrant CreateRoom(RoomMode mode, bool isPrivate, uint ownerUserId) => relay.CreateRoom(mode, isPrivate, ownerUserId);

    /// <summary>Matchmaking: admits the user to a waiting matchmaking room of the mode with a free place, or to a new
    /// one. Such a room starts by itself when full, or a while after its second member joined. A team (1 or 2) may be
    /// given for score rooms; otherwise members go to the smaller team.</summary>
    public RoomGrant FastEnter(RoomMode mode, uint userId, uint teamId = 0) => relay.FastEnter(mode, userId, teamId);

    /// <summary>Withdraws the user's places in waiting matchmaking rooms of the mode; <c>EC_CancelFastFaield</c>
    /// when he had none.</summary>
    public ErrorCode CancelFastEnter(RoomMode mode, uint userId) => relay.CancelFastEnter(mode, userId);

    /// <summary>The room search: the room whose code (its number) the player typed, while it still takes members;
    /// the asking user (when not 0) is admitted to it, since the client joins a search result directly.</summary>
    public RoomGrant FindRoom(uint roomCode, uint userId) => relay.FindRoom(roomCode, userId);

    /// <summary>Admits a user to a waiting room, as for an invitation.</summary>
    public ErrorCode Admit(uint roomId, uint userId, uint teamId = 0) => relay.Admit(roomId, userId, teamId);

    /// <summary>The running match the user still belongs to (he may have lost his connection); null when there is
    /// none. Only a look: it admits nothing (see <see cref="AdmitToMatch"/>).</summary>
    public RoomAddr? RoomOf(uint userId) => relay.RoomOf(userId);

    /// <summary>For the login answer: the running match the user still belongs to, as <see cref="RoomOf"/>, and his
    /// next join of it is admitted (once), since his own session asked; null when there is none.</summary>
    public RoomAddr? AdmitToMatch(uint userId) => relay.AdmitToMatch(userId);

    /// <summary>The user's last reported survival place and whether its room was a matchmaking room, taken once (the
    /// honour answer reads it); null when he has reported none since.</summary>
    public (uint Rank, bool IsSystem)? TakeResult(uint userId) => relay.TakeResult(userId);

    /// <summary>Test hook: the next forming of frame <paramref name="frame"/> is not sent to the user, as if lost.</summary>
    public void WithholdFrame(uint userId, uint frame) => relay.WithholdFrame(userId, frame);

    /// <summary>Server pings (703) answered (704) with the latest stamp.</summary>
    public long ServerPingAnswers => relay.ServerPingAnswers;

    public RoomView? GetRoom(uint roomId) => relay.GetRoom(roomId);

    /// <summary>Waits until the room holds at least <paramref name="count"/> commands for its next frame (woken by
    /// each command taken, not on a clock), or the bound has passed; the commands it holds then, in frame order.</summary>
    public IReadOnlyList<LockInfo> AwaitPending(uint roomId, int count, TimeSpan bound) => relay.AwaitPending(roomId, count, bound);

    /// <summary>Every open room, by room number.</summary>
    public IReadOnlyList<RoomView> ListRooms() => relay.ListRooms();

    // ---- Sockets.

    private (TcpListener Listener, Socket Udp, int Port) Bind()
    {
        for (var attempt = 1; ; attempt++)
        {
            var tcp = new TcpListener(IPAddress.Loopback, Options.Port);
            tcp.Start();
            var boundPort = ((IPEndPoint)tcp.LocalEndpoint).Port;
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Loopback, boundPort));
                return (tcp, socket, boundPort);
            }
            catch (SocketException)
            {
                socket.Dispose();
                tcp.Stop();
                // A free TCP port whose UDP twin is taken: try another free port, unless the port was asked for.
                if (Options.Port != 0 || attempt >= BindAttempts)
                {
                    throw;
                }
            }
        }
    }

    private void OnAccepted(TcpClient client, CancellationToken cancel)
    {
        var id = Interlocked.Increment(ref nextConnection);
        RoomConnection connection;
        try
        {
            connection = new RoomConnection(id, client, cancel, Options.SendQueueBytes);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            client.Dispose();
            return;
        }

        connections[id] = connection;
        relay.OnOpened(connection);
        var task = Task.Run(async () =>
        {
            try
            {
                await connection.RunAsync(OnPacket, relay.OnMalformedPacket, Options.IdleTimeout).ConfigureAwait(false);
            }
            finally
            {
                relay.OnClosed(connection);
                connections.TryRemove(id, out _);
                connectionTasks.TryRemove(id, out _);
            }
        }, CancellationToken.None);
        connectionTasks[id] = task;
        if (task.IsCompleted)
        {
            // It ended before it was listed; its own clean-up found nothing to remove.
            connectionTasks.TryRemove(id, out _);
        }
    }

    private void OnPacket(RoomConnection connection, Packet packet)
    {
        try
        {
            var sessionValid = true;
            if (packet.MsgType == MsgHead.MsgIdC2SPvpJoinRoom && SessionCheck is { } check
                && RoomWire.TryParse(PvpJoinRoomRequeset.Parser, packet.Body.Span, out var join))
            {
                sessionValid = AskSession(check, join.UserId, connection.Remote.Address);
            }

            relay.OnPacket(connection, packet, sessionValid);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Write($"connection {connection.Id}: message {(int)packet.MsgType} failed ({e.GetType().Name}: {e.Message}); the connection goes on");
        }
    }

    private bool AskSession(Func<uint, IPAddress, bool> check, uint userId, IPAddress from)
    {
        try
        {
            return check(userId, from);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Write($"session check of user {userId} failed ({e.GetType().Name}); the join is refused");
            return false;
        }
    }

    private async Task ReceiveLoopAsync(Socket socket, CancellationToken cancel)
    {
        var buffer = new byte[ushort.MaxValue + 1];
        EndPoint anyone = new IPEndPoint(IPAddress.Any, 0);
        var failures = 0;
        while (!cancel.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await socket.ReceiveFromAsync(buffer, SocketFlags.None, anyone, cancel).ConfigureAwait(false);
                failures = 0;
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException e)
            {
                // Some systems report a peer's closed port on the next receive; the socket itself goes on.
                if (cancel.IsCancellationRequested || ++failures >= 1000)
                {
                    Write($"datagram socket stops receiving ({e.SocketErrorCode})");
                    return;
                }

                continue;
            }

            try
            {
                relay.OnDatagram((IPEndPoint)received.RemoteEndPoint, buffer.AsSpan(0, received.ReceivedBytes));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Write($"datagram from {received.RemoteEndPoint} failed ({e.GetType().Name}); receiving goes on");
            }
        }
    }

    private void SendDatagram(IPEndPoint to, byte[] frame)
    {
        var socket = udp;
        try
        {
            socket?.SendTo(frame, to);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // A lost datagram; the client asks for the frame again.
        }
    }

    private void RunClock(object? state)
    {
        var stop = (ManualResetEventSlim)state!;
        var step = Options.FrameLength;
        var watch = Stopwatch.StartNew();
        var next = step;
        while (!stop.IsSet)
        {
            var wait = next - watch.Elapsed;
            if (wait > TimeSpan.Zero && stop.Wait(wait))
            {
                return;
            }

            try
            {
                relay.Tick();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Write($"relay step failed ({e.GetType().Name}: {e.Message}); the relay goes on");
            }

            next += step;
            // After a long stall the missed steps are not made up in one burst.
            if (watch.Elapsed - next > step * 10)
            {
                next = watch.Elapsed + step;
            }
        }
    }

    private void Write(string line)
    {
        try
        {
            log.WriteLine("[RoomServer] " + line);
        }
        catch (ObjectDisposedException)
        {
            // The owner closed its log writer; serving goes on without it.
        }
    }
}
