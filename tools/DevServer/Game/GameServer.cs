using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using DevServer.Room;
using Google.Protobuf;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace DevServer.Game;

/// <summary>One packet the game server received: the connection it came on, its id and body.</summary>
public sealed record GamePacket(long Connection, MsgHead MsgType, ByteString Body);

/// <summary>The loopback stand-in of the game server: framed packets over TCP on 127.0.0.1.</summary>
/// <remarks>
/// Answers the login (the session token is checked against the account service's <see cref="DevServerData"/>) with
/// the sample profile, and heart beats; records every packet; sends notices on demand. With a room server
/// (<see cref="UseRooms"/>) it also makes, matches and finds rooms there for its logged-in players and names a running
/// match in the login answer; each of these admits one room join of the player whose session asked (a join message
/// proves nothing by itself), and it vouches for its players' sessions when they join. It can be stopped and started
/// again under a running client and keeps its port, and it names its address in the account service's login answer.
/// Connections are served on pool threads; every member may be called from any thread. Tokens are never logged.
/// </remarks>
public sealed partial class GameServer : IDisposable
{
    private readonly object gate = new();
    private readonly DevServerData data;
    private readonly TextWriter log;
    private readonly ConcurrentDictionary<long, Connection> connections = new();

    /// <summary>The open connections by the client's port, for <see cref="CountsFor"/>: a stepped client asks every
    /// frame, and a look-up by key reads without a lock and copies nothing, where walking the connections' values
    /// copies them all under every lock of the dictionary.</summary>
    private readonly ConcurrentDictionary<int, Connection> byClientPort = new();
    private readonly List<GamePacket> received = [];
    private readonly LoopbackListener tcp;
    private long nextConnection;
    private int port;

    /// <param name="data">The account service's data: sessions to check, and where the login answer names this server.</param>
    /// <param name="log">Where connection and login lines go; standard error when null.</param>
    /// <param name="port">The loopback port; 0 takes a free one on the first start, kept for every restart.</param>
    public GameServer(DevServerData data, TextWriter? log = null, int port = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        this.data = data;
        this.log = TextWriter.Synchronized(log ?? Console.Error);
        this.port = port;
        tcp = new LoopbackListener(OnAccepted);
        Accounts.Clock = () => ServerTime();
        Accounts.IsPrivileged = id => TutorialAndStoryRequests.IsSuperAccount(data, id);
    }

    /// <summary>The profile given at login, by account id and server time; the sample profile by default.</summary>
    public Func<uint, uint, GameInfo> ProfileFor { get; set; } = SampleProfile.Create;

    /// <summary>The accounts: made with <see cref="ProfileFor"/> at their first login, changed by their requests.</summary>
    public AccountModel Accounts { get; } = new(AccountCatalog.Sample);

    /// <summary>The score mode's team rooms, kept here until their match.</summary>
    public TeamRooms Teams { get; } = new();

    /// <summary>The server clock sent with the profile, in Unix seconds; the accounts' clock too.</summary>
    public Func<uint> ServerTime { get; set; } = WallClock(TimeSpan.Zero);

    /// <summary>The wall clock moved by <paramref name="shift"/>, in Unix seconds (a server whose day is another).</summary>
    public static Func<uint> WallClock(TimeSpan shift) => () => (uint)(DateTimeOffset.UtcNow + shift).ToUnixTimeSeconds();

    /// <summary>When set, every answer is held back a while before it is written (see <see cref="AnswerHold"/>);
    /// set before the client connects.</summary>
    public AnswerHold? Hold { get; set; }

    /// <summary>When set, every login is refused whatever its token.</summary>
    public bool RefuseLogins { get; set; }

    /// <summary>The room server this game server hands rooms out on; none until <see cref="UseRooms"/>.</summary>
    public RoomServer? Rooms { get; private set; }

    /// <summary>Hands rooms out on this room server, which from now on asks this game server whether the user a
    /// room join names is logged in here, from the address the join comes from.</summary>
    public void UseRooms(RoomServer rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        Rooms = rooms;
        rooms.SessionCheck = HasSession;
    }

    /// <summary>Whether the user is logged in on a connection that comes from this address.</summary>
    public bool HasSession(uint userId, IPAddress from) =>
        userId != 0 && connections.Values.Any(c => c.UserId == userId && Equals(c.Remote, from));

    public int Port
    {
        get { lock (gate) { return port; } }
    }

    public bool IsRunning
    {
        get { lock (gate) { return tcp.IsRunning; } }
    }

    /// <summary>Connections open now.</summary>
    public int ConnectionCount => connections.Count;

    /// <summary>Packets received and dealt with (answered, kept or ignored), every answer to them written.</summary>
    /// <remarks>With <see cref="SentFrames"/> and <see cref="SentBytes"/> a test stepping a client can wait until
    /// everything the client sent has been dealt with and everything the server wrote has reached the client.</remarks>
    public long Handled => Interlocked.Read(ref handled);

    /// <summary>Frames written to any connection.</summary>
    public long SentFrames => Interlocked.Read(ref sentFrames);

    /// <summary>Bytes of the packets of those frames, without their two-byte lengths.</summary>
    public long SentBytes => Interlocked.Read(ref sentBytes);

    /// <summary>What the server has done so far on the connection that comes from this local port of a loopback
    /// client; null when no open connection comes from it.</summary>
    /// <remarks>A program stepping a client faster than real time waits until the server has dealt with every frame
    /// the client sent on the connection and every frame it wrote there has reached the client.</remarks>
    public ConnectionCounts? CountsFor(int clientPort) =>
        byClientPort.TryGetValue(clientPort, out var connection) ? connection.Counts : null;

    /// <summary>Connections whose login was accepted and that are still open.</summary>
    public int LoggedInCount => connections.Values.Count(c => c.UserId != 0);

    /// <summary>Every packet received, oldest first.</summary>
    public IReadOnlyList<GamePacket> Received
    {
        get { lock (received) { return [.. received]; } }
    }

    public int CountReceived(MsgHead id)
    {
        lock (received)
        {
            return received.Count(p => p.MsgType == id);
        }
    }

    /// <summary>Listens on 127.0.0.1 and names this address in the login answer; returns once bound.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (tcp.IsRunning)
            {
                throw new InvalidOperationException("The game server is already running.");
            }

            // A restart takes the same port while connections of the last run may still be closing.
            var bound = LoopbackListener.Bind(port, reuseAddress: true);
            port = LoopbackListener.PortOf(bound);
            tcp.Start(bound);
        }

        data.GameServerIp = "127.0.0.1";
        data.GameServerPort = Port;
        Write("game server listening on 127.0.0.1:" + Port);
        if (Hold is { } hold)
        {
            Write($"game server holding each answer back 0 to {AnswerHold.MaxFrames} frames' worth of time (hold seed {hold.Seed})");
        }
    }

    /// <summary>Stops listening and closes every connection; the port is kept for <see cref="Start"/>.</summary>
    public void Stop()
    {
        LoopbackListener.Running? run;
        lock (gate)
        {
            run = tcp.Detach();
        }

        if (run == null)
        {
            return;
        }

        run.Cancel();
        foreach (var connection in connections.Values)
        {
            connection.Client.Dispose();
        }

        run.Wait(connections.Values.Select(c => c.Task));
        run.Dispose();
        Write("game server stopped");
    }

    public void Dispose() => Stop();

    /// <summary>Sends a message to every open connection (a notice, or any answer a test wants); returns how many got it.</summary>
    public int SendToAll(MsgHead id, IMessage message)
    {
        var frame = FrameOf(id, message);
        var sent = 0;
        foreach (var connection in connections.Values)
        {
            if (connection.TrySend(frame))
            {
                sent++;
            }
        }

        return sent;
    }

    /// <summary>Sends messages to the connections of one logged-in account (the pushes a test asks for); returns how
    /// many connections got them.</summary>
    public int SendTo(uint userId, IEnumerable<Reply> replies)
    {
        var frames = replies.Select(r => FrameOf(r.Id, r.Message)).ToList();
        var sent = 0;
        foreach (var connection in connections.Values.Where(c => c.UserId != 0 && c.UserId == userId))
        {
            if (frames.All(connection.TrySend))
            {
                sent++;
            }
        }

        return sent;
    }

    /// <summary>Writes raw bytes to every open connection (for tests of broken streams).</summary>
    public void SendRawToAll(byte[] bytes)
    {
        foreach (var connection in connections.Values)
        {
            connection.TrySend(bytes);
        }
    }

    internal static byte[] FrameOf(MsgHead id, IMessage message)
    {
        var packet = new Packet { MsgType = id, Body = message.ToByteString() }.ToByteArray();
        if (packet.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"A packet of {packet.Length} bytes does not fit a frame.", nameof(message));
        }

        var frame = new byte[2 + packet.Length];
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)packet.Length);
        packet.CopyTo(frame, 2);
        return frame;
    }

    private void OnAccepted(TcpClient client, CancellationToken cancel)
    {
        var id = Interlocked.Increment(ref nextConnection);
        var connection = new Connection(id, client, this);
        connections[id] = connection;

        // A port freed by a closing connection may be taken by the next one before the old one is gone: the newest
        // connection of a port is the open one, and a closing one removes itself only while it is still the entry.
        byClientPort[connection.RemotePort] = connection;
        connection.Task = Task.Run(async () =>
        {
            try
            {
                await ServeAsync(connection, cancel).ConfigureAwait(false);
            }
            finally
            {
                connections.TryRemove(id, out _);
                byClientPort.TryRemove(KeyValuePair.Create(connection.RemotePort, connection));
                client.Dispose();
            }
        }, CancellationToken.None);
    }

    private async Task ServeAsync(Connection connection, CancellationToken cancel)
    {
        Write($"connection {connection.Id} opened");
        try
        {
            connection.Client.NoDelay = true;
            var stream = connection.Client.GetStream();
            var header = new byte[2];
            while (!cancel.IsCancellationRequested)
            {
                await stream.ReadExactlyAsync(header, cancel).ConfigureAwait(false);
                var length = BinaryPrimitives.ReadUInt16BigEndian(header);
                var bytes = new byte[length];
                await stream.ReadExactlyAsync(bytes, cancel).ConfigureAwait(false);
                Packet packet;
                try
                {
                    packet = Packet.Parser.ParseFrom(bytes);
                }
                catch (InvalidProtocolBufferException)
                {
                    Write($"connection {connection.Id}: a frame of {length} bytes is not a packet; closing");
                    return;
                }

                lock (received)
                {
                    received.Add(new GamePacket(connection.Id, packet.MsgType, packet.Body));
                }

                connection.BeginAnswer();
                try
                {
                    Answer(connection, packet);
                }
                finally
                {
                    connection.EndAnswer();
                }

                Interlocked.Increment(ref handled);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException or EndOfStreamException)
        {
            // The client went away or the server is stopping.
        }
        finally
        {
            Write($"connection {connection.Id} closed");
        }
    }

    private void Answer(Connection connection, Packet packet)
    {
        switch (packet.MsgType)
        {
            case MsgHead.MsgIdC2SLogin:
                LoginRequest request;
                try
                {
                    request = LoginRequest.Parser.ParseFrom(packet.Body);
                }
                catch (InvalidProtocolBufferException)
                {
                    request = new LoginRequest();
                }

                var accepted = !RefuseLogins && request.UserId != 0 && data.IsValidSession(request.UserId, request.Token);
                var answer = new LoginResponse { RetCode = accepted ? ErrorCode.EcSuccess : ErrorCode.EcAccNotExist };
                if (accepted)
                {
                    var time = ServerTime();
                    var (profile, titles) = Accounts.Login(request.UserId, () => FirstProfile(request.UserId, time), time);
                    answer.GameInfo = profile;
                    answer.MailTitleList.Add(titles);
                    answer.RoomAddr = Rooms?.AdmitToMatch(request.UserId);
                    connection.UserId = request.UserId;
                }

                Write($"connection {connection.Id}: login of account {request.UserId} {(accepted ? "accepted" : "refused")}");
                connection.TrySend(FrameOf(MsgHead.MsgIdS2CLogin, answer));
                if (accepted)
                {
                    SendBoard(connection);
                }

                break;
            case MsgHead.MsgIdC2SHeartBeat:
                connection.TrySend(FrameOf(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse { Ping = HeartBeatType.ToClient }));
                break;
            case MsgHead.MsgIdC2SCreateroom:
            case MsgHead.MsgIdC2SFastenterroom:
            case MsgHead.MsgIdC2SCancelFast:
            case MsgHead.MsgIdC2SGetroominfo:
            case MsgHead.MsgIdC2S3V3Joinroom:
            case MsgHead.MsgIdC2S3V3Leaveroom:
            case MsgHead.MsgIdC2S3V3Matchroom:
            case MsgHead.MsgIdC2S3V3Kickplayer:
            case MsgHead.MsgIdC2SInviteFriend:
            case MsgHead.MsgIdC2SAddFriend:
            case MsgHead.MsgIdC2SRemoveFriend:
            case MsgHead.MsgIdC2SGetFriendStatus:
            case MsgHead.MsgIdC2SHonorRank:
                if (connection.UserId == 0)
                {
                    Write($"connection {connection.Id}: room request {(int)packet.MsgType} before a login; ignored");
                    break;
                }

                AnswerRoom(connection, packet);
                break;
            default:
                if (connection.UserId != 0 && AccountAnswers.Requests.Contains(packet.MsgType))
                {
                    foreach (var reply in AccountAnswers.Answer(Accounts, connection.UserId, packet.MsgType, packet.Body))
                    {
                        connection.TrySend(FrameOf(reply.Id, reply.Message));
                    }

                    Write($"connection {connection.Id}: request {(int)packet.MsgType} of account {connection.UserId} answered");
                    break;
                }

                if (connection.UserId != 0 && RunReports.Reports.Contains(packet.MsgType) && RunReports.Keep(Accounts, connection.UserId, packet.MsgType, packet.Body))
                {
                    Write($"connection {connection.Id}: report {(int)packet.MsgType} of account {connection.UserId} kept");
                    break;
                }

                Write($"connection {connection.Id}: request {(int)packet.MsgType} not served; ignored");
                break;
        }
    }

    /// <summary>The room requests of a logged-in player, served by the room server (refused when there is none).</summary>
    private void AnswerRoom(Connection connection, Packet packet)
    {
        var rooms = Rooms;
        var user = connection.UserId;
        switch (packet.MsgType)
        {
            case MsgHead.MsgIdC2SCreateroom:
                {
                    var request = ParseOrDefault(CreateRoomRequest.Parser, packet.Body);
                    if (request.RoomMode == RoomMode.Score)
                    {
                        // Team rooms of the score mode are parties kept here; the answer names the room alone.
                        var teamRoom = Teams.Create(user);
                        Write($"connection {connection.Id}: team room {teamRoom} for account {user}");
                        connection.TrySend(FrameOf(MsgHead.MsgIdS2CCreateroom, new CreateRoomResponse { RoomId = teamRoom, Mode = RoomMode.Score }));
                        break;
                    }

                    var grant = rooms?.CreateRoom(request.RoomMode, request.IsPrivate, user);
                    var answer = new CreateRoomResponse { RetCode = grant?.Code ?? ErrorCode.EcCreateRoomFailed, Mode = request.RoomMode };
                    if (grant is { Succeeded: true })
                    {
                        answer.RoomAddr = grant.Addr;
                        answer.RoomId = grant.Room!.RoomId;
                    }

                    Write($"connection {connection.Id}: room of mode {request.RoomMode} for account {user}: {answer.RetCode}");
                    connection.TrySend(FrameOf(MsgHead.MsgIdS2CCreateroom, answer));
                    break;
                }

            case MsgHead.MsgIdC2SFastenterroom:
                {
                    var request = ParseOrDefault(FastEnterRoomRequest.Parser, packet.Body);
                    var grant = rooms?.FastEnter(request.RoomMode, user);
                    var code = grant?.Code ?? ErrorCode.EcFastEnterRoomFailed;
                    connection.TrySend(FrameOf(MsgHead.MsgIdS2CFastrnterroom, new FastEnterRoomResponse { RetCode = code, RoomMode = request.RoomMode }));
                    if (grant is { Succeeded: true })
                    {
                        connection.TrySend(FrameOf(MsgHead.MsgIdS2CNotifyFastrnterroom, new FastEnterRoomNotify { RoomAddr = grant.Addr }));
                    }

                    Write($"connection {connection.Id}: matching account {user} in mode {request.RoomMode}: {code}");
                    break;
                }

            case MsgHead.MsgIdC2SCancelFast:
                {
                    var request = ParseOrDefault(CancelFastRequest.Parser, packet.Body);
                    var code = rooms?.CancelFastEnter(request.RoomMode, user) ?? ErrorCode.EcCancelFastFaield;
                    Write($"connection {connection.Id}: account {user} stops matching in mode {request.RoomMode}: {code}");
                    break;
                }

            case MsgHead.MsgIdC2SGetroominfo:
                {
                    var request = ParseOrDefault(GetRoomInfoRequest.Parser, packet.Body);
                    if (Teams.Admit(request.RoomId, user) is { } team)
                    {
                        // A team room is joined here, by its number: the answer names no room server.
                        connection.TrySend(FrameOf(MsgHead.MsgIdS2CGetroominfo, new GetRoomInfoResponse { RoomInfo = team }));
                        Write($"connection {connection.Id}: account {user} found team room {request.RoomId}");
                        break;
                    }

                    var grant = rooms?.FindRoom(request.RoomId, user);
                    var answer = new GetRoomInfoResponse { RetCode = grant?.Code ?? ErrorCode.EcRoomNotExist };
                    if (grant is { Succeeded: true })
                    {
                        answer.RoomInfo = grant.Room;
                        answer.RoomAddr = grant.Addr;
                    }

                    Write($"connection {connection.Id}: account {user} looks for room {request.RoomId}: {answer.RetCode}");
                    connection.TrySend(FrameOf(MsgHead.MsgIdS2CGetroominfo, answer));
                    break;
                }

            default:
                AnswerParty(connection, packet);
                break;
        }
    }

    /// <summary>The request, or an empty one when its body does not parse (which the room server then refuses).</summary>
    private static T ParseOrDefault<T>(MessageParser<T> parser, ByteString body)
        where T : IMessage<T>, new()
    {
        try
        {
            return parser.ParseFrom(body);
        }
        catch (InvalidProtocolBufferException)
        {
            return new T();
        }
    }

    private void Write(string line)
    {
        try
        {
            log.WriteLine("[GameServer] " + line);
        }
        catch (ObjectDisposedException)
        {
            // The owner closed its writer; serving goes on.
        }
    }

    private long handled;
    private long sentFrames;
    private long sentBytes;

    private sealed class Connection(long id, TcpClient client, GameServer server)
    {
        // The connection whose packet this thread is answering now: what it writes there is part of the answer.
        [ThreadStatic]
        private static Connection? answering;

        private readonly object sendGate = new();
        private readonly Random? holdDraws = server.Hold?.DrawsFor(id);
        private long handled;
        private long answered;
        private long pushed;
        private bool holdDue;

        public long Id { get; } = id;

        public TcpClient Client { get; } = client;

        /// <summary>The address the connection comes from.</summary>
        public IPAddress? Remote { get; } = (client.Client.RemoteEndPoint as IPEndPoint)?.Address;

        public Task Task { get; set; } = Task.CompletedTask;

        /// <summary>The client's port of the connection.</summary>
        public int RemotePort { get; } = (client.Client.RemoteEndPoint as IPEndPoint)?.Port ?? 0;

        /// <summary>The logged-in account; 0 before a login is accepted.</summary>
        public uint UserId { get; set; }

        public ConnectionCounts Counts => new(Interlocked.Read(ref handled), Interlocked.Read(ref answered), Interlocked.Read(ref pushed));

        /// <summary>A packet of this connection is being answered on this thread; its first write is held, when the
        /// server holds answers.</summary>
        public void BeginAnswer()
        {
            answering = this;
            holdDue = holdDraws != null;
        }

        /// <summary>The packet is dealt with: counted once everything it wrote has been written.</summary>
        public void EndAnswer()
        {
            answering = null;
            holdDue = false;
            Interlocked.Increment(ref handled);
        }

        /// <summary>Writes bytes whole; answers and notices from two threads never interleave.</summary>
        public bool TrySend(byte[] bytes)
        {
            var inAnswer = answering == this;
            if (inAnswer && holdDue)
            {
                holdDue = false;
                Thread.Sleep(server.Hold!.Next(holdDraws!));
            }

            try
            {
                lock (sendGate)
                {
                    Client.GetStream().Write(bytes);
                }

                Interlocked.Increment(ref inAnswer ? ref answered : ref pushed);
                Interlocked.Increment(ref server.sentFrames);
                Interlocked.Add(ref server.sentBytes, bytes.Length - 2);
                return true;
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return false;
            }
        }
    }
}

/// <summary>What a game server has done on one connection: packets read and dealt with, frames written as part of
/// their answers, and frames written otherwise (notices of its own, answers that came late off the connection's loop,
/// messages of another player's request).</summary>
public readonly record struct ConnectionCounts(long Handled, long Answered, long Pushed)
{
    /// <summary>Every frame written to the connection.</summary>
    public long Written => Answered + Pushed;
}

/// <summary>Holds each answer of the game server back a random while before its first frame is written: 0 to
/// <see cref="MaxFrames"/> frames' worth of time at 60 frames a second, drawn from a seeded stream per connection, so a
/// slow server can be played again. The connection answers its packets in order, so a held answer holds those behind it.</summary>
public sealed class AnswerHold(int seed)
{
    /// <summary>The longest hold, in frames of 1/60 s.</summary>
    public const int MaxFrames = 40;

    public int Seed { get; } = seed;

    /// <summary>The draws of one connection, by its number on this server.</summary>
    public Random DrawsFor(long connection) => new(unchecked(Seed + ((int)connection * 7919)));

    /// <summary>The next hold of a connection.</summary>
    public TimeSpan Next(Random draws)
    {
        ArgumentNullException.ThrowIfNull(draws);
        int frames;
        lock (draws)
        {
            frames = draws.Next(0, MaxFrames + 1);
        }

        return TimeSpan.FromSeconds(frames / 60.0);
    }
}
