using System.Globalization;
using System.Net;
using Google.Protobuf;
using VlPb;
using static DevServer.Room.RelayLog;

namespace DevServer.Room;

/// <summary>The rooms and the frame relay, without sockets: joins, room notices, match start and end, frames.</summary>
/// <remarks>
/// <para>
/// This file holds the entry points (the game server's calls, the room connection's packets, the relay step);
/// <c>.Members</c> the joins and departures, <c>.Match</c> a room's course. What stands on its own is a type of its
/// own: <see cref="FrameRelay"/> the frames, <see cref="DatagramDoor"/> the datagrams, <see cref="RelayLimits"/> the
/// members' shares, <see cref="RelayLog"/> the counted log lines, <see cref="RelayClock"/> the steps.
/// </para>
/// <para>
/// Every entry point takes one lock, so socket threads, the relay clock and the game server's calls may arrive on
/// any thread. Sends only queue (TCP) or hand one datagram to the socket (UDP), so they are made under the lock.
/// Frames are stored encoded as they were sent, so a catch-up or a re-request answer copies bytes; a re-request
/// answer, which a client may ask for again and again, is even put together after the lock is released. Nothing calls out of the room server while the lock is held: the game server's
/// session check runs before it. What one client can make happen without bound (commands, re-requests, stray
/// packets) is bounded per member or connection, and logged as counts at most once per relay second.
/// </para>
/// </remarks>
internal sealed partial class RoomRelay
{
    /// <summary>The limits the hostile-member harness checks against (<see cref="RelayLimits"/> holds them).</summary>
    internal const int CommandBytesPerSecond = RelayLimits.CommandBytesPerSecond;

    internal const int CommandsPerFrame = RelayLimits.CommandsPerFrame;

    internal const int ResendsPerSecond = RelayLimits.ResendsPerSecond;

    private const int FirstRoomCode = 100_000;
    private const int RoomCodeLimit = 1_000_000;

    /// <summary>The range of the rooms' seeds: 1 to 999999.</summary>
    internal const int FirstSeed = 1;
    internal const int SeedLimit = 1_000_000;

    private readonly object gate = new();
    private readonly RoomServerOptions options;
    private readonly RelayClock clock;
    private readonly RelayLog log;
    private readonly RelayLimits limits;
    private readonly FrameRelay frames;
    private readonly DatagramDoor datagrams;
    private readonly Dictionary<uint, RelayRoom> rooms = [];
    private readonly Dictionary<string, RoomMember> byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, RoomMember> byUser = [];

    /// <summary>Every open room connection, for the join deadline and the counted log lines.</summary>
    private readonly HashSet<RoomConnection> connections = [];
    private readonly int countdownSteps;
    private readonly int fillWaitSteps;
    private readonly int abandonSteps;
    private readonly int lingerSteps;
    private readonly int joinSteps;
    private readonly int pingSteps;

    // The last result each user reported in a finished or running match: his place (0 for a cooperative report)
    // and whether the room was made by matchmaking. Taken once by the game server's honour answer.
    private readonly Dictionary<uint, (uint Rank, bool IsSystem)> results = [];
    private long serverPingStamp;
    private long serverPingAnswers;
    private bool open;
    private string host = "";
    private int port;

    public RoomRelay(RoomServerOptions options, Action<string> log, Action<IPEndPoint, byte[]> sendDatagram)
    {
        this.options = options;
        clock = new RelayClock(options.FrameLength);
        this.log = new RelayLog(log, clock);
        limits = new RelayLimits(this.log, clock) { Queued = () => Monitor.PulseAll(gate) };
        frames = new FrameRelay(options, this.log, limits, sendDatagram);
        datagrams = new DatagramDoor(gate, Keyed, limits, this.log);
        countdownSteps = clock.Steps(options.StartCountdown);
        fillWaitSteps = clock.Steps(options.SystemRoomFillWait);
        abandonSteps = clock.Steps(options.AbandonTimeout);
        lingerSteps = clock.Steps(options.ResultLinger);
        joinSteps = Math.Max(1, clock.Steps(options.JoinTimeout));
        pingSteps = clock.Steps(options.ServerPingInterval);
    }

    /// <summary>Server pings (703) answered with the stamp of the latest one.</summary>
    public long ServerPingAnswers => Interlocked.Read(ref serverPingAnswers);

    /// <summary>The next time frame <paramref name="frame"/> is formed it is not sent to the user (a lost frame, which
    /// his client has to ask for again).</summary>
    public void WithholdFrame(uint userId, uint frame)
    {
        lock (gate)
        {
            frames.Withhold(userId, frame);
        }
    }

    /// <summary>The user's last reported survival place and whether its room was a matchmaking room, once; null
    /// when he has reported none since the last take.</summary>
    public (uint Rank, bool IsSystem)? TakeResult(uint userId)
    {
        lock (gate)
        {
            return results.Remove(userId, out var result) ? result : null;
        }
    }

    public RoomCounters Counters => datagrams.Counters;

    /// <summary>Starts handing out rooms at this address.</summary>
    public void Open(string address, int boundPort)
    {
        lock (gate)
        {
            host = address;
            port = boundPort;
            open = true;
        }
    }

    /// <summary>Forgets every room; later calls are refused until the next <see cref="Open"/>.</summary>
    public void Shut()
    {
        lock (gate)
        {
            open = false;
            foreach (var room in rooms.Values.ToArray())
            {
                Close(room, "server stopping");
            }
        }
    }

    // ---- The game server's side.

    public RoomGrant CreateRoom(RoomMode mode, bool isPrivate, uint ownerUserId)
    {
        lock (gate)
        {
            if (!open || ownerUserId == 0 || !Enum.IsDefined(mode))
            {
                return RoomGrant.Refused(ErrorCode.EcCreateRoomFailed);
            }

            var room = NewRoom(mode, isPrivate, isSystem: false);
            if (room == null)
            {
                return RoomGrant.Refused(ErrorCode.EcCreateRoomFailed);
            }

            room.Info.HostId = ownerUserId;
            room.Admitted[ownerUserId] = 0;
            room.Tickets.Add(ownerUserId);
            log.Line($"room {Text(room.Id)} created ({mode}, {(isPrivate ? "private" : "public")}) for user {Text(ownerUserId)}");
            return Grant(room);
        }
    }

    public RoomGrant FastEnter(RoomMode mode, uint userId, uint teamId)
    {
        lock (gate)
        {
            if (!open || userId == 0 || !Enum.IsDefined(mode))
            {
                return RoomGrant.Refused(ErrorCode.EcFastEnterRoomFailed);
            }

            var waiting = rooms.Values.Where(r => r.Info.IsSystem && r.Phase == RoomPhase.Waiting && r.Info.RoomMode == mode)
                .OrderBy(r => r.Id).ToList();
            var room = waiting.Find(r => r.Admitted.ContainsKey(userId))
                ?? waiting.Find(r => r.Admitted.Count < r.Capacity && (teamId == 0 || r.Admitted.Values.Count(t => t == teamId) < r.Capacity / 2))
                ?? NewRoom(mode, isPrivate: false, isSystem: true);
            if (room == null)
            {
                return RoomGrant.Refused(ErrorCode.EcFastEnterRoomFailed);
            }

            room.Admitted[userId] = teamId;
            room.Tickets.Add(userId);
            log.Line($"user {Text(userId)} matched into room {Text(room.Id)} ({mode})");
            return Grant(room);
        }
    }

    public ErrorCode CancelFastEnter(RoomMode mode, uint userId)
    {
        lock (gate)
        {
            var found = false;
            foreach (var room in rooms.Values.Where(r => r.Info.IsSystem && r.Phase == RoomPhase.Waiting && r.Info.RoomMode == mode).ToArray())
            {
                if (room.Find(userId) is { } member)
                {
                    Remove(member, Departure.Dropped);
                    found = true;
                }

                found |= room.Admitted.Remove(userId);
                room.Tickets.Remove(userId);
            }

            return found ? ErrorCode.EcSuccess : ErrorCode.EcCancelFastFaield;
        }
    }

    public RoomGrant FindRoom(uint roomCode, uint userId)
    {
        lock (gate)
        {
            if (!open || !rooms.TryGetValue(roomCode, out var room))
            {
                return RoomGrant.Refused(ErrorCode.EcRoomNotExist);
            }

            if (room.Phase != RoomPhase.Waiting || room.Members.Count >= room.Capacity)
            {
                return RoomGrant.Refused(ErrorCode.EcGetRoomInfoError);
            }

            if (userId != 0)
            {
                room.Admitted.TryAdd(userId, 0);
                room.Tickets.Add(userId);
            }

            return Grant(room);
        }
    }

    public ErrorCode Admit(uint roomId, uint userId, uint teamId)
    {
        lock (gate)
        {
            if (!open || !rooms.TryGetValue(roomId, out var room))
            {
                return ErrorCode.EcRoomNotExist;
            }

            if (userId == 0)
            {
                return ErrorCode.EcRequestParamError;
            }

            if (room.Phase != RoomPhase.Waiting)
            {
                return ErrorCode.EcJoinRoomFailed;
            }

            room.Admitted[userId] = teamId;
            room.Tickets.Add(userId);
            return ErrorCode.EcSuccess;
        }
    }

    public RoomAddr? RoomOf(uint userId)
    {
        lock (gate)
        {
            return byUser.TryGetValue(userId, out var member) && member.Room.Phase == RoomPhase.Running ? member.Room.Addr.Clone() : null;
        }
    }

    public RoomAddr? AdmitToMatch(uint userId)
    {
        lock (gate)
        {
            if (!byUser.TryGetValue(userId, out var member) || member.Room.Phase != RoomPhase.Running)
            {
                return null;
            }

            member.Room.Tickets.Add(userId);
            return member.Room.Addr.Clone();
        }
    }

    public RoomView? GetRoom(uint roomId)
    {
        lock (gate)
        {
            return rooms.TryGetValue(roomId, out var room) ? room.View() : null;
        }
    }

    /// <summary>Waits until the room holds at least <paramref name="count"/> commands for its next frame, or the
    /// bound has passed; the commands it holds then (none for an unknown room).</summary>
    public IReadOnlyList<LockInfo> AwaitPending(uint roomId, int count, TimeSpan bound)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while (true)
            {
                if (!rooms.TryGetValue(roomId, out var room))
                {
                    return [];
                }

                var left = bound - watch.Elapsed;
                if (room.Pending.Count >= count || left <= TimeSpan.Zero)
                {
                    return [.. room.Pending.Select(c => c.Clone())];
                }

                Monitor.Wait(gate, left);
            }
        }
    }

    public IReadOnlyList<RoomView> ListRooms()
    {
        lock (gate)
        {
            return [.. rooms.Values.OrderBy(r => r.Id).Select(r => r.View())];
        }
    }

    // ---- The room connection.

    /// <summary>One packet of a room connection. <paramref name="sessionValid"/> is the game server's verdict on
    /// the user a join names (taken before the lock; true for every other packet).</summary>
    public void OnPacket(RoomConnection connection, Packet packet, bool sessionValid)
    {
        if (packet.MsgType == MsgHead.MsgIdC2SRequestLockstep && !limits.TakeResend(connection))
        {
            // Counted on the connection and logged by the relay step.
            return;
        }

        Action? after;
        lock (gate)
        {
            if (!open)
            {
                return;
            }

            try
            {
                after = Dispatch(connection, packet, sessionValid);
            }
            catch (InvalidProtocolBufferException)
            {
                log.Ignore(connection, $"message {Text((int)packet.MsgType)} with a malformed body, ignored");
                after = null;
            }
        }

        after?.Invoke();
    }

    public void OnMalformedPacket(RoomConnection connection)
    {
        lock (gate)
        {
            log.Ignore(connection, "a frame that is no packet, ignored");
        }
    }

    /// <summary>A new room connection: it has <see cref="RoomServerOptions.JoinTimeout"/> to join.</summary>
    public void OnOpened(RoomConnection connection)
    {
        lock (gate)
        {
            connection.MemberlessSince = clock.Step;
            connections.Add(connection);
        }
    }

    /// <summary>The connection ended: a waiting member leaves; a match player goes offline and may come back.</summary>
    public void OnClosed(RoomConnection connection)
    {
        lock (gate)
        {
            connections.Remove(connection);
            log.WriteIgnored(connection, flush: true);
            limits.WriteDroppedResends(connection, flush: true);

            if (connection.Overflowed)
            {
                log.Line($"connection {Text(connection.Id)}: more than {Text(options.SendQueueBytes)} bytes left unread; closed");
            }

            var member = connection.Member;
            connection.Member = null;
            if (member == null || member.Connection != connection)
            {
                return;
            }

            if (member.Room.Phase == RoomPhase.Running)
            {
                GoOffline(member);
            }
            else
            {
                Remove(member, Departure.Dropped);
            }
        }
    }

    /// <returns>What is to be sent once the lock is released, if anything.</returns>
    private Action? Dispatch(RoomConnection connection, Packet packet, bool sessionValid)
    {
        switch (packet.MsgType)
        {
            case MsgHead.MsgIdC2SHeartBeat:
                connection.Send(RoomWire.Frame(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse { Ping = HeartBeatType.ToClient }));
                return null;
            case MsgHead.MsgIdPingCcC2S:
                var ping = PingRequset.Parser.ParseFrom(packet.Body);
                connection.Send(RoomWire.Frame(MsgHead.MsgIdPingCcS2C, new PingResponse { Time = ping.Time }));
                return null;
            case MsgHead.MsgIdPingSsC2S:
                if (PingResponse.Parser.ParseFrom(packet.Body).ServerTime == Interlocked.Read(ref serverPingStamp) && connection.Member != null)
                {
                    Interlocked.Increment(ref serverPingAnswers);
                }

                return null;
            case MsgHead.MsgIdC2SPvpJoinRoom:
                Join(connection, PvpJoinRoomRequeset.Parser.ParseFrom(packet.Body), sessionValid);
                return null;
        }

        var member = connection.Member;
        if (member == null)
        {
            log.Ignore(connection, $"message {Text((int)packet.MsgType)} before a join, ignored");
            return null;
        }

        switch (packet.MsgType)
        {
            case MsgHead.MsgIdC2SLeaveroom:
                Remove(member, Departure.Left);
                break;
            case MsgHead.MsgIdC2SGamestartrReady:
                StartRequest(member);
                break;
            case MsgHead.MsgIdC2SKickplayer:
                Kick(member, KickPlayer.Parser.ParseFrom(packet.Body).UserId);
                break;
            case MsgHead.MsgIdC2SSetRoomprivate:
                var privacy = SetRoomPrivate.Parser.ParseFrom(packet.Body);
                if (member.UserId == member.Room.Info.HostId)
                {
                    member.Room.Info.IsPrivate = privacy.IsPrivate;
                }

                break;
            case MsgHead.MsgIdC2SRequestLockstep:
                return frames.Resend(member, RequsetLockStepInfo.Parser.ParseFrom(packet.Body).Number);
            case MsgHead.MsgIdC2SSendLockstep:
                // On its own room connection the connection is the sender's credential; the key is not needed.
                limits.Take(member, SendLockStepInfo.Parser.ParseFrom(packet.Body).Info);
                break;
            case MsgHead.MsgIdC2SReturnFrameinfo:
                frames.StateReport(member, ClientFrameInfo.Parser.ParseFrom(packet.Body));
                break;
            case MsgHead.MsgIdC2SMult1Result:
                Report(member, Mult1Result.Parser.ParseFrom(packet.Body).PassLevel ? "passed" : "failed");
                break;
            case MsgHead.MsgIdC2SMult2Result:
                var rank = Mult2Result.Parser.ParseFrom(packet.Body).Rank;
                if (Report(member, "rank " + Text(rank)))
                {
                    results[member.UserId] = (rank, member.Room.Info.IsSystem);
                }

                break;
            default:
                log.Ignore(connection, $"user {Text(member.UserId)}: message {Text((int)packet.MsgType)} is not one of the room server's, ignored");
                break;
        }

        return null;
    }
    // ---- Frames.

    /// <summary>One relay step for every room: countdowns, matchmaking starts, and one frame per running match.</summary>
    public void Tick()
    {
        lock (gate)
        {
            if (!open)
            {
                return;
            }

            clock.Advance();
            foreach (var room in rooms.Values.ToArray())
            {
                Step(room);
            }

            CheckConnections();
            if (pingSteps > 0 && clock.Step % pingSteps == 0)
            {
                PingConnections();
            }
        }
    }

    /// <summary>The server's own ping to every joined connection; the stamp is the relay step, opaque to clients.</summary>
    private void PingConnections()
    {
        Interlocked.Exchange(ref serverPingStamp, clock.Step);
        var frame = RoomWire.Frame(MsgHead.MsgIdPingSsS2C, new PingRequset { ServerTime = clock.Step });
        foreach (var connection in connections)
        {
            if (connection.Member != null && !connection.IsClosed)
            {
                connection.Send(frame);
            }
        }
    }

    /// <summary>Closes the connections that have had no member for the join time, and writes their due counts.</summary>
    private void CheckConnections()
    {
        List<long>? late = null;
        foreach (var connection in connections)
        {
            log.WriteIgnored(connection, flush: false);
            limits.WriteDroppedResends(connection, flush: false);

            if (connection.Member == null && !connection.IsClosed && clock.Step - connection.MemberlessSince >= joinSteps)
            {
                connection.Close();
                (late ??= []).Add(connection.Id);
            }
        }

        if (late != null)
        {
            var named = string.Join(", ", late.Take(10).Select(Text)) + (late.Count > 10 ? ", ..." : "");
            log.Line($"closed {Text(late.Count)} connection(s) without a member for {options.JoinTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s: {named}");
        }
    }

    // ---- Datagrams.

    /// <summary>One datagram on the room port (<see cref="DatagramDoor"/>).</summary>
    public void OnDatagram(IPEndPoint from, ReadOnlySpan<byte> datagram) => datagrams.OnDatagram(from, datagram);

    /// <summary>The member a datagram key was issued to, while the relay is open; under the lock.</summary>
    private RoomMember? Keyed(string key) => open && key.Length > 0 && byKey.TryGetValue(key, out var member) ? member : null;

    private static RoomGrant Grant(RelayRoom room) => new(ErrorCode.EcSuccess, room.Info.Clone(), room.Addr.Clone());
}
