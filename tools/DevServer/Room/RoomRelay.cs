using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Google.Protobuf;
using VlPb;

namespace DevServer.Room;

/// <summary>The rooms and the frame relay, without sockets: joins, room notices, match start and end, frames.</summary>
/// <remarks>
/// Every entry point takes one lock, so socket threads, the relay clock and the game server's calls may arrive on
/// any thread. Sends only queue (TCP) or hand one datagram to the socket (UDP), so they are made under the lock.
/// Frames are stored encoded as they were sent, so a catch-up or a re-request answer copies bytes; a re-request
/// answer, which a client may ask for again and again, is even put together after the lock is released. Nothing calls out of the room server while the lock is held: the game server's
/// session check runs before it. What one client can make happen without bound (commands, re-requests, stray
/// packets) is bounded per member or connection, and logged as counts at most once per relay second.
/// </remarks>
internal sealed class RoomRelay
{
    /// <summary>The largest command a client makes (four arguments, each at most ten bytes) is some fifty bytes; a
    /// bigger one carries what no peer reads, into every frame list and the match's history.</summary>
    internal const int MaxCommandBytes = 128;

    /// <summary>Command bytes one member may put into the frames of one relay second: a player holding a stick and a
    /// button from a fast screen sends some six kilobytes. The match's history keeps every frame for catch-ups, so
    /// this, not the per-frame share, is what a flooding member can add to the server's memory each second.</summary>
    internal const int CommandBytesPerSecond = 16 * 1024;

    /// <summary>A player gives a few inputs per frame; beyond this (or beyond his share of the frame's bytes) a
    /// member's commands are dropped, so a match's history grows with its length, not with a flood.</summary>
    internal const int CommandsPerFrame = 32;

    /// <summary>A client asks again for a missing frame every two seconds or so; more on one connection in one relay
    /// second are dropped.</summary>
    internal const int ResendsPerSecond = 4;

    /// <summary>A loadout is a few hundred bytes; this bound keeps a full room's record (six of them) inside one
    /// packet of the join answer and the start announcement.</summary>
    private const int MaxUserInfoBytes = 8 * 1024;

    /// <summary>State reports are asked for this many frames ahead, so the request reaches every client before it
    /// runs that frame (it cannot run a frame the relay has not formed yet).</summary>
    private const uint SnapshotLead = 10;

    private const int FirstRoomCode = 100_000;
    private const int RoomCodeLimit = 1_000_000;

    /// <summary>The range of the rooms' seeds: 1 to 999999.</summary>
    internal const int FirstSeed = 1;
    internal const int SeedLimit = 1_000_000;

    private readonly object gate = new();
    private readonly RoomServerOptions options;
    private readonly Action<string> log;
    private readonly Action<IPEndPoint, byte[]> sendDatagram;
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
    private readonly int secondSteps;
    private readonly int pingSteps;

    // Test hook: frames not sent to one member, each once, as if lost on the way.
    private readonly HashSet<(uint User, uint Frame)> withheld = [];

    // The last result each user reported in a finished or running match: his place (0 for a cooperative report)
    // and whether the room was made by matchmaking. Taken once by the game server's honour answer.
    private readonly Dictionary<uint, (uint Rank, bool IsSystem)> results = [];
    private long serverPingStamp;
    private long serverPingAnswers;

    /// <summary>Relay steps since the start: the clock of deadlines and log bounds.</summary>
    private long step;
    private long accepted;
    private long ignored;
    private long dropped;
    private bool open;
    private string host = "";
    private int port;

    public RoomRelay(RoomServerOptions options, Action<string> log, Action<IPEndPoint, byte[]> sendDatagram)
    {
        this.options = options;
        this.log = log;
        this.sendDatagram = sendDatagram;
        countdownSteps = Steps(options.StartCountdown);
        fillWaitSteps = Steps(options.SystemRoomFillWait);
        abandonSteps = Steps(options.AbandonTimeout);
        lingerSteps = Steps(options.ResultLinger);
        joinSteps = Math.Max(1, Steps(options.JoinTimeout));
        secondSteps = Math.Max(1, Steps(TimeSpan.FromSeconds(1)));
        pingSteps = Steps(options.ServerPingInterval);
    }

    /// <summary>Server pings (703) answered with the stamp of the latest one.</summary>
    public long ServerPingAnswers => Interlocked.Read(ref serverPingAnswers);

    /// <summary>The next time frame <paramref name="frame"/> is formed it is not sent to the user (a lost frame, which
    /// his client has to ask for again).</summary>
    public void WithholdFrame(uint userId, uint frame)
    {
        lock (gate)
        {
            withheld.Add((userId, frame));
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

    public RoomCounters Counters => new(Interlocked.Read(ref accepted), Interlocked.Read(ref ignored), Interlocked.Read(ref dropped));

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
            log($"room {Text(room.Id)} created ({mode}, {(isPrivate ? "private" : "public")}) for user {Text(ownerUserId)}");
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
            log($"user {Text(userId)} matched into room {Text(room.Id)} ({mode})");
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
        if (packet.MsgType == MsgHead.MsgIdC2SRequestLockstep && !connection.TakeResend(Volatile.Read(ref step), secondSteps, ResendsPerSecond))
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
                Ignore(connection, $"message {Text((int)packet.MsgType)} with a malformed body, ignored");
                after = null;
            }
        }

        after?.Invoke();
    }

    public void OnMalformedPacket(RoomConnection connection)
    {
        lock (gate)
        {
            Ignore(connection, "a frame that is no packet, ignored");
        }
    }

    /// <summary>A new room connection: it has <see cref="RoomServerOptions.JoinTimeout"/> to join.</summary>
    public void OnOpened(RoomConnection connection)
    {
        lock (gate)
        {
            connection.MemberlessSince = step;
            connections.Add(connection);
        }
    }

    /// <summary>The connection ended: a waiting member leaves; a match player goes offline and may come back.</summary>
    public void OnClosed(RoomConnection connection)
    {
        lock (gate)
        {
            connections.Remove(connection);
            if (connection.Ignored?.Flush() is > 0 and var ignoredCount)
            {
                log($"connection {Text(connection.Id)}: {Text(ignoredCount)} more packets ignored");
            }

            WriteDroppedResends(connection, flush: true);

            if (connection.Overflowed)
            {
                log($"connection {Text(connection.Id)}: more than {Text(options.SendQueueBytes)} bytes left unread; closed");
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

    /// <summary>Logs a packet that was ignored or refused: the first of a connection in full, the later ones as counts
    /// at most once per relay second, since a client can send them without end.</summary>
    private void Ignore(RoomConnection? connection, string line)
    {
        if (connection == null)
        {
            log(line);
            return;
        }

        var first = connection.Ignored == null;
        var ignored = connection.Ignored ??= new LogThrottle(secondSteps);
        ignored.Note();
        var count = ignored.Take(step);
        if (first)
        {
            log($"connection {Text(connection.Id)}: {line} (later ones on this connection are counted)");
        }
        else if (count > 0)
        {
            log($"connection {Text(connection.Id)}: {Text(count)} more packets ignored");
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
            Ignore(connection, $"message {Text((int)packet.MsgType)} before a join, ignored");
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
                return Resend(member, RequsetLockStepInfo.Parser.ParseFrom(packet.Body).Number);
            case MsgHead.MsgIdC2SSendLockstep:
                // On its own room connection the connection is the sender's credential; the key is not needed.
                Command(member, SendLockStepInfo.Parser.ParseFrom(packet.Body).Info);
                break;
            case MsgHead.MsgIdC2SReturnFrameinfo:
                StateReport(member, ClientFrameInfo.Parser.ParseFrom(packet.Body));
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
                Ignore(connection, $"user {Text(member.UserId)}: message {Text((int)packet.MsgType)} is not one of the room server's, ignored");
                break;
        }

        return null;
    }

    private void Join(RoomConnection connection, PvpJoinRoomRequeset request, bool sessionValid)
    {
        var userId = request.UserId;
        void Refuse(ErrorCode code, string why)
        {
            Ignore(connection, $"join of user {Text(userId)} to room {Text(request.RoomId)} refused: {why}");
            connection.Send(RoomWire.Frame(MsgHead.MsgIdS2CPvpJoinRoom, new PvpJoinRoomResponse { RetCode = code }));
        }

        if (connection.Member != null)
        {
            Refuse(ErrorCode.EcRepeatJoinRoom, "this connection has joined already");
            return;
        }

        if (userId == 0)
        {
            Refuse(ErrorCode.EcJoinRoomFailed, "no user id");
            return;
        }

        if (!rooms.TryGetValue(request.RoomId, out var room))
        {
            Refuse(ErrorCode.EcRoomNotExist, "no such room");
            return;
        }

        if (!sessionValid)
        {
            Refuse(ErrorCode.EcJoinRoomFailed, "the game server knows no live session of this user");
            return;
        }

        if (!room.Tickets.Contains(userId))
        {
            Refuse(ErrorCode.EcJoinRoomFailed, "no admission of this user's own session waits for a join (each admits one)");
            return;
        }

        if (request.UserInfo?.CalculateSize() > MaxUserInfoBytes)
        {
            Refuse(ErrorCode.EcJoinRoomFailed, "the loadout is too large");
            return;
        }

        var member = room.Find(userId);
        if (member == null)
        {
            var why = room.Phase switch
            {
                RoomPhase.Running => "the match runs and the user is not one of its players",
                RoomPhase.CountingDown => "the match is starting",
                _ when !room.Admitted.ContainsKey(userId) => "the game server did not admit this user",
                _ when room.Members.Count >= room.Capacity => "the room is full",
                _ => null,
            };
            if (why != null)
            {
                Refuse(ErrorCode.EcJoinRoomFailed, why);
                return;
            }
        }

        if (byUser.TryGetValue(userId, out var elsewhere) && elsewhere.Room != room)
        {
            Remove(elsewhere, Departure.Moved);
        }

        if (member != null)
        {
            // The same user again: a rejoin after a lost connection, or a new connection replacing a live one.
            var previous = member.Connection;
            if (previous != null)
            {
                previous.Member = null;
                previous.Close();
            }

            RetireKey(member);
            member.Connection = connection;
            if (room.Phase == RoomPhase.Running && previous == null)
            {
                room.Pending.Enqueue(new LockInfo { Uid = userId, Type = LockStepType.S2CplayerOnLine });
            }
        }
        else
        {
            var info = request.UserInfo?.Clone() ?? new UserInfo();
            // The record is the client's own, but who it is, and the team, are the server's to say.
            info.UserId = userId;
            info.TeamId = room.Info.RoomMode == RoomMode.Score ? TeamFor(room, userId) : 0;
            member = new RoomMember(userId, room, secondSteps) { Connection = connection };
            room.Members.Add(member);
            room.Info.UserInfos.Add(info);
            byUser[userId] = member;
            if (room.Find(room.Info.HostId) == null)
            {
                room.Info.HostId = userId;
            }

            Broadcast(room, RoomWire.Frame(MsgHead.MsgIdS2CNotifyEnterroom, new EnterRoomNotify { UserInfo = info, UserId = userId }), except: member);
        }

        connection.Member = member;
        room.Tickets.Remove(userId);
        room.Abandoned = 0;
        member.Key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        byKey[member.Key] = member;
        var running = room.Phase == RoomPhase.Running;
        connection.Send(RoomWire.Frame(MsgHead.MsgIdS2CPvpJoinRoom, new PvpJoinRoomResponse
        {
            RetCode = ErrorCode.EcSuccess,
            RoomInfo = room.Info.Clone(),
            Key = member.Key,
            IsGame = running,
            EndNumber = running ? (uint)room.Frames.Count : 0,
        }));
        log($"user {Text(userId)} joined room {Text(room.Id)} ({Text(room.Members.Count)} members{(request.Reconnect ? ", rejoin" : "")})");
        if (running)
        {
            // The frames the client has not run yet, unasked, on the reliable channel; under the lock, so that they
            // follow the answer and no frame formed later overtakes them.
            SendFrames(connection, MsgHead.MsgIdS2CSendLockstep, StoredFrom(room, Math.Max(1, request.LastNumber)));
        }
        else if (room.Info.IsSystem && room.Phase == RoomPhase.Waiting && room.Members.Count >= room.Capacity)
        {
            BeginStart(room);
        }
    }

    /// <summary>The team given at admission, else the smaller of teams 1 and 2.</summary>
    private static uint TeamFor(RelayRoom room, uint userId)
    {
        if (room.Admitted.TryGetValue(userId, out var team) && team != 0)
        {
            return team;
        }

        var first = room.Info.UserInfos.Count(u => u.TeamId == 1);
        var second = room.Info.UserInfos.Count(u => u.TeamId == 2);
        return second < first ? 2u : 1u;
    }

    private void StartRequest(RoomMember member)
    {
        var room = member.Room;
        if (member.UserId != room.Info.HostId || room.Phase != RoomPhase.Waiting)
        {
            Ignore(member.Connection, $"start request of user {Text(member.UserId)} in room {Text(room.Id)} ignored: {(room.Phase == RoomPhase.Waiting ? "not the host" : "already started")}");
            return;
        }

        BeginStart(room);
    }

    private void BeginStart(RelayRoom room)
    {
        room.Phase = RoomPhase.CountingDown;
        room.Countdown = countdownSteps;
        room.FillWait = 0;
        Broadcast(room, RoomWire.Frame(MsgHead.MsgIdS2CNotifyGamestartReady, new GameStartReadyNotify { RoomInfo = room.Info.Clone() }));
        if (room.Countdown <= 0)
        {
            StartMatch(room);
        }
    }

    private void StartMatch(RelayRoom room)
    {
        room.Phase = RoomPhase.Running;
        room.Abandoned = 0;
        room.Pending.Clear();
        room.Info.StartTime = (uint)options.Time.GetUtcNow().ToUnixTimeSeconds();
        Broadcast(room, RoomWire.Frame(MsgHead.MsgIdS2CNotifyGamestart, new GameStartNotify { HostId = room.Info.HostId }));
        log($"room {Text(room.Id)}: match started with {Text(room.Members.Count)} players, seed {Text(room.Info.RandomCode)}");
    }

    private void Kick(RoomMember kicker, uint target)
    {
        var room = kicker.Room;
        var victim = room.Find(target);
        // Kicks belong to the waiting room; nobody is removed from a running match on a player's word.
        if (kicker.UserId != room.Info.HostId || room.Info.IsSystem || room.Phase == RoomPhase.Running || victim == null || victim == kicker)
        {
            Ignore(kicker.Connection, $"kick of user {Text(target)} by user {Text(kicker.UserId)} in room {Text(room.Id)} ignored");
            return;
        }

        Remove(victim, Departure.Kicked);
    }

    private enum Departure
    {
        /// <summary>The member asked to leave.</summary>
        Left,

        /// <summary>The host removed him.</summary>
        Kicked,

        /// <summary>His connection ended while the room was waiting.</summary>
        Dropped,

        /// <summary>He joined another room.</summary>
        Moved,
    }

    private void Remove(RoomMember member, Departure how)
    {
        var room = member.Room;
        var userId = member.UserId;
        var info = room.Info.UserInfos.FirstOrDefault(u => u.UserId == userId);
        var nick = info?.NickName ?? "";
        var running = room.Phase == RoomPhase.Running;
        if (running)
        {
            room.Pending.Enqueue(new LockInfo { Uid = userId, Type = LockStepType.S2CplayerLeave });
        }

        // The member who asked to leave, or was kicked, hears it too: his client closes its room sockets on it.
        var notice = how == Departure.Kicked
            ? RoomWire.Frame(MsgHead.MsgIdS2CNotifyKickplayer, new KickPlayerNotify { UserId = userId, NickName = nick })
            : RoomWire.Frame(MsgHead.MsgIdS2CNotifyLeaveroom, new LeaveRoomNotify { UserId = userId, NickName = nick });
        Broadcast(room, notice, except: how is Departure.Dropped or Departure.Moved ? member : null);

        room.Members.Remove(member);
        if (info != null)
        {
            room.Info.UserInfos.Remove(info);
        }

        Detach(member);
        if (!running && (how is Departure.Left or Departure.Kicked || room.Info.IsSystem))
        {
            room.Admitted.Remove(userId);
            room.Tickets.Remove(userId);
        }

        log($"user {Text(userId)} {how.ToString().ToLowerInvariant()} room {Text(room.Id)}");
        if (room.Info.HostId == userId && room.Members.Count > 0)
        {
            room.Info.HostId = room.Members[0].UserId;
            Broadcast(room, RoomWire.Frame(MsgHead.MsgIdS2CNotifyChangehost, new ResetHostNotify { HostId = room.Info.HostId }));
        }

        if (running)
        {
            CheckEnd(room);
        }
        else if (room.Members.Count == 0)
        {
            Close(room, "empty");
        }
    }

    private void GoOffline(RoomMember member)
    {
        RetireKey(member);
        member.Connection = null;
        member.Room.Pending.Enqueue(new LockInfo { Uid = member.UserId, Type = LockStepType.S2CplayerOutLine });
        log($"user {Text(member.UserId)} lost his connection to the match of room {Text(member.Room.Id)}");
    }

    /// <returns>Whether the report was taken (the member's first in a running match).</returns>
    private bool Report(RoomMember member, string what)
    {
        var room = member.Room;
        if (room.Phase != RoomPhase.Running)
        {
            return false;
        }

        if (!room.Reported.Add(member.UserId))
        {
            // Reported already; the first report stands.
            return false;
        }

        log($"room {Text(room.Id)}: user {Text(member.UserId)} reported {what}");
        CheckEnd(room);
        return true;
    }

    /// <summary>A match ends when nobody is left in it. Once everyone still in it has reported a result it is over,
    /// but the players leave it from their result screens (a banner that waits, a detail board); the game-end notice
    /// would take them to town at once, so it only goes to whoever is still there after the linger.</summary>
    private void CheckEnd(RelayRoom room)
    {
        if (room.Members.Count == 0)
        {
            Close(room, "every player left");
        }
        else if (room.SinceLastReport == null && room.Members.All(m => room.Reported.Contains(m.UserId)))
        {
            room.SinceLastReport = 0;
            if (lingerSteps == 0)
            {
                EndMatch(room);
            }
        }
    }

    private void EndMatch(RelayRoom room)
    {
        Broadcast(room, RoomWire.Frame(MsgHead.MsgIdS2CNotifyGameend, new GameEndNotify()));
        Close(room, "match over");
    }

    private void Close(RelayRoom room, string why)
    {
        room.Phase = RoomPhase.Closed;
        rooms.Remove(room.Id);
        foreach (var member in room.Members)
        {
            Detach(member);
        }

        log($"room {Text(room.Id)} closed: {why}");
    }

    private void Detach(RoomMember member)
    {
        RetireKey(member);
        WriteDroppedCommands(member, member.DroppedCommands.Flush());
        WriteRefusedCommands(member, member.RefusedCommands.Flush());
        if (byUser.TryGetValue(member.UserId, out var listed) && listed == member)
        {
            byUser.Remove(member.UserId);
        }

        if (member.Connection?.Member == member)
        {
            member.Connection.Member = null;
            member.Connection.MemberlessSince = step;
        }

        member.Connection = null;
    }

    private void RetireKey(RoomMember member)
    {
        if (member.Key != null)
        {
            byKey.Remove(member.Key);
            member.Key = null;
        }

        member.Datagrams = null;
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

            Volatile.Write(ref step, step + 1);
            foreach (var room in rooms.Values.ToArray())
            {
                Step(room);
            }

            CheckConnections();
            if (pingSteps > 0 && step % pingSteps == 0)
            {
                PingConnections();
            }
        }
    }

    /// <summary>The server's own ping to every joined connection; the stamp is the relay step, opaque to clients.</summary>
    private void PingConnections()
    {
        Interlocked.Exchange(ref serverPingStamp, step);
        var frame = RoomWire.Frame(MsgHead.MsgIdPingSsS2C, new PingRequset { ServerTime = step });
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
            if (connection.Ignored?.Take(step) is > 0 and var count)
            {
                log($"connection {Text(connection.Id)}: {Text(count)} more packets ignored");
            }

            WriteDroppedResends(connection, flush: false);

            if (connection.Member == null && !connection.IsClosed && step - connection.MemberlessSince >= joinSteps)
            {
                connection.Close();
                (late ??= []).Add(connection.Id);
            }
        }

        if (late != null)
        {
            var named = string.Join(", ", late.Take(10).Select(Text)) + (late.Count > 10 ? ", ..." : "");
            log($"closed {Text(late.Count)} connection(s) without a member for {options.JoinTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s: {named}");
        }
    }

    private void Step(RelayRoom room)
    {
        switch (room.Phase)
        {
            case RoomPhase.Waiting when room.Members.Count == 0:
                if (++room.Abandoned >= abandonSteps)
                {
                    Close(room, "nobody joined");
                }

                break;
            case RoomPhase.Waiting:
                room.Abandoned = 0;
                if (!room.Info.IsSystem || room.Members.Count < 2)
                {
                    room.FillWait = 0;
                }
                else if (++room.FillWait >= fillWaitSteps)
                {
                    BeginStart(room);
                }

                break;
            case RoomPhase.CountingDown:
                if (--room.Countdown <= 0)
                {
                    StartMatch(room);
                }

                break;
            case RoomPhase.Running:
                if (++room.SinceLastReport >= lingerSteps)
                {
                    EndMatch(room);
                    break;
                }

                FormFrame(room);
                if (room.Online.Any())
                {
                    room.Abandoned = 0;
                }
                else if (++room.Abandoned >= abandonSteps)
                {
                    Close(room, "every player lost his connection");
                }

                break;
        }
    }

    private void FormFrame(RelayRoom room)
    {
        var frame = new LockStepInfo { Number = (uint)room.Frames.Count + 1 };
        var size = 0;
        // The members' shares fit one frame; should the relay's own commands overflow it, they wait for the next.
        while (room.Pending.TryPeek(out var command))
        {
            var commandSize = RoomWire.EntrySize(command);
            if (frame.Info.Count > 0 && size + commandSize > RoomWire.FrameListBudget - 16)
            {
                break;
            }

            frame.Info.Add(room.Pending.Dequeue());
            size += commandSize;
        }

        var stored = RoomWire.ListEntry(frame);
        room.Frames.Add(stored);
        var bytes = RoomWire.Frame(MsgHead.MsgIdS2CSendLockstep, UnsafeByteOperations.UnsafeWrap(stored));
        foreach (var member in room.Online)
        {
            if (withheld.Count > 0 && withheld.Remove((member.UserId, frame.Number)))
            {
                log($"room {Text(room.Id)}: frame {Text(frame.Number)} withheld from user {Text(member.UserId)}");
                continue;
            }

            // Until the client's datagram socket has introduced itself, its frames go on its room connection.
            if (member.Datagrams != null)
            {
                sendDatagram(member.Datagrams, bytes);
            }
            else
            {
                member.Connection!.Send(bytes);
            }
        }

        foreach (var member in room.Members)
        {
            member.FrameCommands = 0;
            member.FrameBytes = 0;
            WriteDroppedCommands(member, member.DroppedCommands.Take(step), frame.Number);
            WriteRefusedCommands(member, member.RefusedCommands.Take(step), frame.Number);
        }

        // A client keeps one asked frame only, so a new request waits until the last one is well behind.
        if (options.SnapshotInterval > 0 && frame.Number % (uint)options.SnapshotInterval == 0
            && (room.SnapshotFrame == 0 || frame.Number >= room.SnapshotFrame + SnapshotLead))
        {
            room.SnapshotFrame = frame.Number + SnapshotLead;
            room.SnapshotReports.Clear();
            Broadcast(room, RoomWire.Frame(MsgHead.MsgIdS2CGetFrameinfo, new ServerRequireFrameInfo { FrameNumber = room.SnapshotFrame }));
        }
    }

    /// <returns>The answer, to send once the lock is released; null for a frame not formed yet. The share of
    /// re-requests is taken before the lock (<see cref="OnPacket"/>).</returns>
    private Action? Resend(RoomMember member, uint number)
    {
        var room = member.Room;
        var first = Math.Max(1u, number);
        if (room.Phase != RoomPhase.Running || first > room.Frames.Count)
        {
            Ignore(member.Connection, $"user {Text(member.UserId)} asked for frame {Text(number)}, which room {Text(room.Id)} has not formed; it comes when formed");
            return null;
        }

        // Only the references to the stored frames are taken under the lock.
        var connection = member.Connection!;
        var frames = StoredFrom(room, first);
        return () => SendFrames(connection, MsgHead.MsgIdS2CResponeseLockstep, frames);
    }

    /// <summary>The stored frames from <paramref name="first"/> (1 or more) to the newest.</summary>
    private static List<byte[]> StoredFrom(RelayRoom room, uint first)
    {
        var start = (int)Math.Min(first - 1, (uint)room.Frames.Count);
        return room.Frames.GetRange(start, room.Frames.Count - start);
    }

    /// <summary>Stored frames in as few list messages as fit the framing; nothing for none.</summary>
    private static void SendFrames(RoomConnection connection, MsgHead id, List<byte[]> frames)
    {
        if (frames.Count == 0)
        {
            return;
        }

        var start = 0;
        var size = 0;
        for (var i = 0; i < frames.Count; i++)
        {
            if (i > start && size + frames[i].Length > RoomWire.FrameListBudget)
            {
                connection.Send(RoomWire.Frame(id, RoomWire.ListBody(frames, start, i - start)));
                start = i;
                size = 0;
            }

            size += frames[i].Length;
        }

        connection.Send(RoomWire.Frame(id, RoomWire.ListBody(frames, start, frames.Count - start)));
    }

    /// <summary>The counted line of a member's dropped commands, when there is a count to write.</summary>
    private void WriteDroppedCommands(RoomMember member, long commands, uint frame = 0)
    {
        if (commands > 0)
        {
            var upTo = frame > 0 ? ", up to frame " + Text(frame) : "";
            log($"user {Text(member.UserId)}: {Text(commands)} commands beyond his share of a frame dropped{upTo}");
        }
    }

    /// <summary>The counted line of a member's refused commands (kinds only the room server gives, or oversized).</summary>
    private void WriteRefusedCommands(RoomMember member, long commands, uint frame = 0)
    {
        if (commands > 0)
        {
            var upTo = frame > 0 ? ", up to frame " + Text(frame) : "";
            log($"user {Text(member.UserId)}: {Text(commands)} commands refused (a kind only the room server gives, or over {Text(MaxCommandBytes)} bytes){upTo}");
        }
    }

    /// <summary>The counted line of a connection's dropped re-requests: when due, or all that is left.</summary>
    private void WriteDroppedResends(RoomConnection connection, bool flush)
    {
        var dropped = connection.DroppedResends ??= new LogThrottle(secondSteps);
        dropped.Note(connection.TakeDroppedResends());
        if ((flush ? dropped.Flush() : dropped.Take(step)) is > 0 and var count)
        {
            var who = connection.Member is { } member ? $" (user {Text(member.UserId)})" : "";
            log($"connection {Text(connection.Id)}{who}: {Text(count)} re-requests beyond its share dropped");
        }
    }

    private void Command(RoomMember member, LockInfo? command)
    {
        var room = member.Room;
        if (command == null || room.Phase != RoomPhase.Running)
        {
            return;
        }

        // Refused and dropped commands are counted, and written when the frame is formed, at most once a relay second.
        if (command.Type is LockStepType.S2CplayerLeave or LockStepType.S2CplayerOutLine or LockStepType.S2CplayerOnLine or LockStepType.S2CkickPlayer
            || command.CalculateSize() > MaxCommandBytes)
        {
            member.RefusedCommands.Note();
            return;
        }

        var stamped = command.Clone();
        // Whatever the client wrote, a command is the sender's own.
        stamped.Uid = member.UserId;
        var entry = RoomWire.EntrySize(stamped);
        var second = step / secondSteps;
        if (member.Second != second)
        {
            member.Second = second;
            member.SecondBytes = 0;
        }

        if (member.FrameCommands >= CommandsPerFrame || member.FrameBytes + entry > room.CommandShare
            || member.SecondBytes + entry > CommandBytesPerSecond)
        {
            member.DroppedCommands.Note();
            return;
        }

        member.FrameCommands++;
        member.FrameBytes += entry;
        member.SecondBytes += entry;
        room.Pending.Enqueue(stamped);
    }

    private void StateReport(RoomMember member, ClientFrameInfo report)
    {
        var room = member.Room;
        if (room.Phase != RoomPhase.Running || room.SnapshotFrame == 0 || report.FrameNumber != room.SnapshotFrame)
        {
            Ignore(member.Connection, $"user {Text(member.UserId)} reported frame {Text(report.FrameNumber)}, which was not asked for; ignored");
            return;
        }

        var users = new ClientFrameInfo { Users = { report.Users } }.ToByteString();
        var differs = room.SnapshotReports.Values.Any(other => other != users);
        if (room.SnapshotReports.TryAdd(member.UserId, users))
        {
            log($"room {Text(room.Id)}: user {Text(member.UserId)} reported the state at frame {Text(report.FrameNumber)} ({Text(report.Users.Count)} players)");
        }

        room.SnapshotReports[member.UserId] = users;
        if (differs && !room.SplitFrames.Contains(report.FrameNumber))
        {
            room.SplitFrames.Add(report.FrameNumber);
            log($"room {Text(room.Id)}: the players' states differ at frame {Text(report.FrameNumber)}");
        }
    }

    // ---- Datagrams.

    /// <summary>One datagram on the room port. Only a member's own endpoint, with the key of his join, is heard.</summary>
    public void OnDatagram(IPEndPoint from, ReadOnlySpan<byte> datagram)
    {
        if (!RoomWire.TryReadDatagram(datagram, out var packet))
        {
            Interlocked.Increment(ref dropped);
            return;
        }

        switch (packet.MsgType)
        {
            case MsgHead.MsgIsC2SUdpProbe when RoomWire.TryParse(UdpProbe.Parser, packet.Body.Span, out var probe):
                lock (gate)
                {
                    var member = Keyed(probe.Key);
                    Count(member != null && member.UserId == probe.Uid && Bind(member, from));
                }

                return;
            case MsgHead.MsgIdC2SSendLockstep when RoomWire.TryParse(SendLockStepInfo.Parser, packet.Body.Span, out var send):
                lock (gate)
                {
                    var member = Keyed(send.Key);
                    var heard = member != null && Bind(member, from);
                    if (heard)
                    {
                        Command(member!, send.Info);
                    }

                    // Counted after the command is queued: whoever sees the count can form the frame that holds it.
                    Count(heard);
                }

                return;
            case MsgHead.MsgIsC2SUdpProbe or MsgHead.MsgIdC2SSendLockstep:
                Interlocked.Increment(ref dropped);
                return;
            default:
                Interlocked.Increment(ref ignored);
                return;
        }
    }

    private RoomMember? Keyed(string key) => open && key.Length > 0 && byKey.TryGetValue(key, out var member) ? member : null;

    private void Count(bool heard)
    {
        if (heard)
        {
            Interlocked.Increment(ref accepted);
        }
        else
        {
            Interlocked.Increment(ref ignored);
        }
    }

    /// <summary>The first datagram with a member's key binds its endpoint, if it comes from the host of his room
    /// connection; after that only that endpoint is heard for the key.</summary>
    private bool Bind(RoomMember member, IPEndPoint from)
    {
        if (member.Datagrams != null)
        {
            return member.Datagrams.Equals(from);
        }

        if (member.Connection == null || !member.Connection.Remote.Address.Equals(from.Address))
        {
            return false;
        }

        member.Datagrams = from;
        log($"user {Text(member.UserId)}: datagrams bound to {from}");
        return true;
    }

    // ---- Helpers.

    private RelayRoom? NewRoom(RoomMode mode, bool isPrivate, bool isSystem)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var id = (uint)RandomNumberGenerator.GetInt32(FirstRoomCode, RoomCodeLimit);
            if (rooms.ContainsKey(id))
            {
                continue;
            }

            var info = new RoomInfo
            {
                RoomId = id,
                // Players type the code into the search as a number, so it is the room number in decimal.
                RoomCode = Text(id),
                RoomMode = mode,
                IsPrivate = isPrivate,
                IsSystem = isSystem,
                // The seed range the clients use for their own battles; it stays a positive signed number.
                RandomCode = options.RoomSeed ?? (uint)RandomNumberGenerator.GetInt32(FirstSeed, SeedLimit),
            };
            var addr = new RoomAddr { RoomServerId = options.ServerId, RoomId = id, RoomIp = host, RoomPort = port };
            // Modes show four places; a score match is two teams of three.
            var room = new RelayRoom(info, addr, mode == RoomMode.Score ? 6 : 4);
            rooms[id] = room;
            return room;
        }

        return null;
    }

    private static RoomGrant Grant(RelayRoom room) => new(ErrorCode.EcSuccess, room.Info.Clone(), room.Addr.Clone());

    private static void Broadcast(RelayRoom room, byte[] frame, RoomMember? except = null)
    {
        foreach (var member in room.Online)
        {
            if (member != except)
            {
                member.Connection!.Send(frame);
            }
        }
    }

    private int Steps(TimeSpan span) => span <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(span / options.FrameLength);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
