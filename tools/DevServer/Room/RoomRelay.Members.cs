/*
 * Moves users in and out of rooms while keeping the room's member list, the relay's user and key
 * tables and the connection's Member in agreement. The packet dispatch calls Join, Kick and Remove
 * under the relay's lock; a closed connection leads to Remove or, in a running match, to
 * GoOffline, which keeps the member for a rejoin. Remove tells the room and then uses Detach to
 * cut the member from the tables and his connection, and closing a room detaches its members the
 * same way. Rejoins, leaves and losses in a running match are also queued in Pending, so they
 * reach the players as commands in the frames.
 */
using System.Security.Cryptography;
using VlPb;
using static DevServer.Room.RelayLog;

namespace DevServer.Room;

/// <summary>The members: joins and rejoins, kicks and departures, lost connections, and the keys and endpoints a
/// member holds.</summary>
internal sealed partial class RoomRelay
{
    /// <summary>
    /// The refusals come first and change no room state, so a refused user keeps his place in any
    /// other room. Past them the order matters: leave the old room, attach the member, issue the
    /// key, answer, then send frames or start the countdown.
    /// </summary>
    private void Join(RoomConnection connection, PvpJoinRoomRequeset request, bool sessionValid)
    {
        var userId = request.UserId;
        void Refuse(ErrorCode code, string why)
        {
            log.Ignore(connection, $"join of user {Text(userId)} to room {Text(request.RoomId)} refused: {why}");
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

        // A join without a loadout passes, because comparing null with the limit is false; an
        // empty record stands in for it below.
        if (request.UserInfo?.CalculateSize() > RelayLimits.MaxUserInfoBytes)
        {
            Refuse(ErrorCode.EcJoinRoomFailed, "the loadout is too large");
            return;
        }

        // Someone already in the room skips the phase, admission and capacity checks, which is
        // what lets a player back into a running or full room. He still needs a ticket.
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
                // Cleared before the close, so that when the old connection's end is reported,
                // OnClosed finds no member on it and does not take the rejoined player offline or
                // out of the room.
                previous.Member = null;
                previous.Close();
            }

            RetireKey(member);
            member.Connection = connection;
            // Only a player who had gone offline is announced as back; replacing a live connection
            // queued no loss, so there is nothing to undo.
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
            // The teams are counted before this record is added to the room, so the newcomer does
            // not count himself.
            info.TeamId = room.Info.RoomMode == RoomMode.Score ? TeamFor(room, userId) : 0;
            member = new RoomMember(userId, room, clock.SecondSteps) { Connection = connection };
            room.Members.Add(member);
            room.Info.UserInfos.Add(info);
            byUser[userId] = member;
            // The host may be an owner who has not joined yet, or unset in a matchmaking room; the
            // first to join then takes the role.
            if (room.Find(room.Info.HostId) == null)
            {
                room.Info.HostId = userId;
            }

            room.Broadcast(RoomWire.Frame(MsgHead.MsgIdS2CNotifyEnterroom, new EnterRoomNotify { UserInfo = info, UserId = userId }), except: member);
        }

        connection.Member = member;
        // The ticket is spent here, so another join needs a new admission, while Admitted keeps
        // the user's place and team.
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
        log.Line($"user {Text(userId)} joined room {Text(room.Id)} ({Text(room.Members.Count)} members{(request.Reconnect ? ", rejoin" : "")})");
        if (running)
        {
            // The frames the client has not run yet, unasked, on the reliable channel; under the lock, so that they
            // follow the answer and no frame formed later overtakes them.
            FrameRelay.SendFrames(connection, MsgHead.MsgIdS2CSendLockstep, FrameRelay.StoredFrom(room, Math.Max(1, request.LastNumber)));
        }
        else if (room.Info.IsSystem && room.Phase == RoomPhase.Waiting && room.Members.Count >= room.Capacity)
        {
            // A full matchmaking room skips the fill wait. The join answer is already queued, so
            // the client gets it before the start notices, even with a countdown of zero steps.
            BeginStart(room);
        }
    }

    /// <summary>The team given at admission, else the smaller of teams 1 and 2.</summary>
    private static uint TeamFor(RelayRoom room, uint userId)
    {
        // Team 0 means none was given, as for a room's owner or a user who searched for the room,
        // so it falls through to the count.
        if (room.Admitted.TryGetValue(userId, out var team) && team != 0)
        {
            return team;
        }

        var first = room.Info.UserInfos.Count(u => u.TeamId == 1);
        var second = room.Info.UserInfos.Count(u => u.TeamId == 2);
        // A tie goes to team 1: counts of 0 and 0 give 1, 1 and 0 give 2, 1 and 1 give 1 again.
        return second < first ? 2u : 1u;
    }

    private void Kick(RoomMember kicker, uint target)
    {
        var room = kicker.Room;
        var victim = room.Find(target);
        // Kicks belong to the waiting room; nobody is removed from a running match on a player's word.
        if (kicker.UserId != room.Info.HostId || room.Info.IsSystem || room.Phase == RoomPhase.Running || victim == null || victim == kicker)
        {
            // Only a running match is refused by phase, so a host can still kick during the
            // countdown.
            log.Ignore(kicker.Connection, $"kick of user {Text(target)} by user {Text(kicker.UserId)} in room {Text(room.Id)} ignored");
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

    /// <summary>
    /// The notice goes out before the member is taken from the list and detached, since a leaving
    /// or kicked member must still be reachable to hear it. The room may be closed on return.
    /// </summary>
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
        room.Broadcast(notice, except: how is Departure.Dropped or Departure.Moved ? member : null);

        room.Members.Remove(member);
        if (info != null)
        {
            room.Info.UserInfos.Remove(info);
        }

        Detach(member);
        // Someone dropped or moved from a waiting player-made room keeps his admission and team,
        // but a matchmaking room gives the place up, because FastEnter counts admissions against
        // the capacity.
        if (!running && (how is Departure.Left or Departure.Kicked || room.Info.IsSystem))
        {
            room.Admitted.Remove(userId);
            room.Tickets.Remove(userId);
        }

        log.Line($"user {Text(userId)} {how.ToString().ToLowerInvariant()} room {Text(room.Id)}");
        if (room.Info.HostId == userId && room.Members.Count > 0)
        {
            // Joins append to the list, so the longest-standing remaining member becomes host.
            room.Info.HostId = room.Members[0].UserId;
            room.Broadcast(RoomWire.Frame(MsgHead.MsgIdS2CNotifyChangehost, new ResetHostNotify { HostId = room.Info.HostId }));
        }

        if (running)
        {
            // The departure may leave only players who have reported, which starts the linger, or
            // nobody, which closes the room.
            CheckEnd(room);
        }
        else if (room.Members.Count == 0)
        {
            Close(room, "empty");
        }
    }

    /// <summary>
    /// The member stays in the room and in byUser, so AdmitToMatch can still find him and issue the
    /// ticket his rejoin needs.
    /// </summary>
    private void GoOffline(RoomMember member)
    {
        RetireKey(member);
        member.Connection = null;
        member.Room.Pending.Enqueue(new LockInfo { Uid = member.UserId, Type = LockStepType.S2CplayerOutLine });
        log.Line($"user {Text(member.UserId)} lost his connection to the match of room {Text(member.Room.Id)}");
    }

    /// <summary>
    /// Leaves room.Members alone, because Close calls this while looping over that list.
    /// </summary>
    private void Detach(RoomMember member)
    {
        RetireKey(member);
        limits.Flush(member);
        if (byUser.TryGetValue(member.UserId, out var listed) && listed == member)
        {
            byUser.Remove(member.UserId);
        }

        if (member.Connection?.Member == member)
        {
            member.Connection.Member = null;
            // The connection stays open, and its join deadline starts again from this step.
            member.Connection.MemberlessSince = clock.Step;
        }

        member.Connection = null;
    }

    /// <summary>
    /// Can be called again on a member without a key, as when an offline player is later detached.
    /// </summary>
    private void RetireKey(RoomMember member)
    {
        if (member.Key != null)
        {
            byKey.Remove(member.Key);
            member.Key = null;
        }

        member.Datagrams = null;
    }
}
