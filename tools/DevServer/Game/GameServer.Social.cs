using VlPb;

namespace DevServer.Game;

// The requests between players: the score mode's team rooms, invitations, friends and the honour of a finished
// survival match. Each takes the acting account from its authenticated connection, never from a field of the request,
// and a refusal changes nothing.
public sealed partial class GameServer
{
    /// <summary>Honour for each survival place of a matchmaking room, first place first.</summary>
    private static readonly uint[] HonorByPlace = [30, 20, 10, 5];

    private void AnswerParty(Connection connection, Packet packet)
    {
        var user = connection.UserId;
        switch (packet.MsgType)
        {
            case MsgHead.MsgIdC2S3V3Joinroom:
                {
                    var request = ParseOrDefault(NewPvpJoinRoomRequest.Parser, packet.Body);
                    var (code, room, others) = Teams.Join(user, request.RoomId, request.UserInfo);
                    connection.TrySend(FrameOf(MsgHead.MsgIdS2C3V3Joinroom, new NewPvpJoinRoomResponse { RetCode = code, RoomInfo = room, UserId = user }));
                    if (room != null)
                    {
                        var entered = new EnterRoomNotify { UserInfo = room.UserInfos.Last(), UserId = user };
                        SendToUsers(others, MsgHead.MsgIdS2CNotifyEnterroom, entered);
                    }

                    Write($"connection {connection.Id}: account {user} joins team room {request.RoomId}: {code}");
                    break;
                }

            case MsgHead.MsgIdC2S3V3Leaveroom:
                {
                    var request = ParseOrDefault(NewPvpInfo.Parser, packet.Body);
                    if (Teams.Leave(user, request.RoomId) is not var (told, newHost))
                    {
                        Write($"connection {connection.Id}: account {user} is not in team room {request.RoomId}; leave ignored");
                        break;
                    }

                    SendToUsers(told, MsgHead.MsgIdS2C3V3Leaveroom, new LeaveRoomNotify { UserId = user, NickName = NickOf(user) });
                    if (newHost != 0)
                    {
                        SendToUsers(told.Where(u => u != user), MsgHead.MsgIdS2CNotifyChangehost, new ResetHostNotify { HostId = newHost });
                    }

                    Write($"connection {connection.Id}: account {user} left team room {request.RoomId}");
                    break;
                }

            case MsgHead.MsgIdC2S3V3Matchroom:
                MatchParty(connection, ParseOrDefault(NewPvpInfo.Parser, packet.Body).RoomId);
                break;
            case MsgHead.MsgIdC2S3V3Kickplayer:
                {
                    var request = ParseOrDefault(NewPvpKickPlayerRequest.Parser, packet.Body);
                    if (Teams.Kick(user, request.RoomId, request.UserId) is not var (told, kicked))
                    {
                        Write($"connection {connection.Id}: account {user} may not kick {request.UserId} from team room {request.RoomId}; ignored");
                        break;
                    }

                    // The notice goes out under the request's own id, as a kick notice.
                    SendToUsers(told, MsgHead.MsgIdC2S3V3Kickplayer, new KickPlayerNotify { UserId = kicked.UserId, NickName = kicked.NickName });
                    Write($"connection {connection.Id}: account {user} kicked {kicked.UserId} from team room {request.RoomId}");
                    break;
                }

            case MsgHead.MsgIdC2SInviteFriend:
                Invite(connection, ParseOrDefault(InviteFriend.Parser, packet.Body));
                break;
            case MsgHead.MsgIdC2SAddFriend:
            case MsgHead.MsgIdC2SRemoveFriend:
                ChangeFriend(connection, packet.MsgType == MsgHead.MsgIdC2SAddFriend, ParseOrDefault(FriendAddOrDelete.Parser, packet.Body).Uid);
                break;
            case MsgHead.MsgIdC2SGetFriendStatus:
                {
                    var answer = Accounts.Use(user, a => new GetFriendStatusResponse { Friends = { a.Profile.Friends.Select(f => f.Clone()) }, Players = { a.Profile.Players.Select(f => f.Clone()) } })
                        ?? new GetFriendStatusResponse();
                    foreach (var entry in answer.Friends.Concat(answer.Players))
                    {
                        entry.IsOnline = IsOnline(entry.Uid);
                    }

                    connection.TrySend(FrameOf(MsgHead.MsgIdS2CGetFriendStatus, answer));
                    break;
                }

            case MsgHead.MsgIdC2SHonorRank:
                Honor(connection, ParseOrDefault(GetHonorByRank.Parser, packet.Body).Rank);
                break;
        }
    }

    /// <summary>The host's party is matched on the room server: the answer to everyone, then each is admitted to one
    /// matchmaking room of the score mode, on one team, and told where it is.</summary>
    private void MatchParty(Connection connection, uint roomId)
    {
        var user = connection.UserId;
        var rooms = Rooms;
        var members = rooms == null ? null : Teams.TakeForMatch(user, roomId);
        if (rooms == null || members == null)
        {
            connection.TrySend(FrameOf(MsgHead.MsgIdS2C3V3Matchroom, new FastEnterRoomResponse { RetCode = ErrorCode.EcFastEnterRoomFailed, RoomMode = RoomMode.Score }));
            Write($"connection {connection.Id}: account {user} may not match team room {roomId}; refused");
            return;
        }

        SendToUsers(members, MsgHead.MsgIdS2C3V3Matchroom, new FastEnterRoomResponse { RoomMode = RoomMode.Score });
        var grant = rooms.FastEnter(RoomMode.Score, user, 1);
        foreach (var member in members)
        {
            if (grant.Succeeded && (member == user || rooms.Admit(grant.Room!.RoomId, member, 1) == ErrorCode.EcSuccess))
            {
                SendToUsers([member], MsgHead.MsgIdS2CNotifyFastrnterroom, new FastEnterRoomNotify { RoomAddr = grant.Addr });
            }
        }

        Write($"connection {connection.Id}: team room {roomId} of account {user} matched: {grant.Code}");
    }

    /// <summary>An invitation into a room the inviter is in: each invited player who is logged in is admitted once and
    /// told. Nothing is sent for a room the inviter is not in.</summary>
    private void Invite(Connection connection, InviteFriend request)
    {
        var user = connection.UserId;
        var team = Teams.RoomOf(user);
        RoomAddr? addr = null;
        RoomMode mode;
        if (team != null && team.RoomId == request.RoomId)
        {
            mode = RoomMode.Score;
        }
        else if (Rooms?.GetRoom(request.RoomId) is { } view && view.Info.UserInfos.Any(u => u.UserId == user))
        {
            (mode, addr) = (view.Info.RoomMode, view.Addr);
        }
        else
        {
            Write($"connection {connection.Id}: account {user} invites to room {request.RoomId}, which he is not in; ignored");
            return;
        }

        var notice = new InviteFriendResponse { RoomId = request.RoomId, RoomMode = mode, UserName = NickOf(user), RoomAddr = addr };
        foreach (var invited in request.Uid.Distinct().Where(u => u != user && IsOnline(u)))
        {
            var admitted = mode == RoomMode.Score
                ? Teams.Admit(request.RoomId, invited) != null
                : Rooms!.Admit(request.RoomId, invited) == ErrorCode.EcSuccess;
            if (admitted)
            {
                SendToUsers([invited], MsgHead.MsgIdS2CInviteFriend, notice);
                Write($"connection {connection.Id}: account {user} invited {invited} into room {request.RoomId}");
            }
        }
    }

    /// <summary>Moves another known account between the asker's recent players and friends, and echoes the change.</summary>
    private void ChangeFriend(Connection connection, bool add, uint other)
    {
        var user = connection.UserId;
        var name = other == user ? null : Accounts.ProfileOf(other)?.NickName;
        if (name == null)
        {
            Write($"connection {connection.Id}: account {user} names no other account ({other}) as a friend; ignored");
            return;
        }

        Accounts.Use(user, a =>
        {
            var (from, to) = add ? (a.Profile.Players, a.Profile.Friends) : (a.Profile.Friends, a.Profile.Players);
            var entry = from.FirstOrDefault(f => f.Uid == other) ?? to.FirstOrDefault(f => f.Uid == other) ?? new Friend { Uid = other, UserName = name };
            from.Remove(entry);
            to.Remove(entry);
            entry.IsFriend = add;
            to.Add(entry);
            return entry;
        });
        connection.TrySend(FrameOf(add ? MsgHead.MsgIdS2CAddFriend : MsgHead.MsgIdS2CRemoveFriend, new FriendAddOrDelete { Uid = other }));
    }

    /// <summary>How long an honour request waits for the room server to see the same player's rank report: the client
    /// sends both at once, on two connections, so either can arrive first.</summary>
    private static readonly TimeSpan HonorReportWait = TimeSpan.FromSeconds(3);

    /// <summary>Honour for the place the room server saw the player report, in a matchmaking room only; a rank that
    /// differs from the reported one, or none reported within <see cref="HonorReportWait"/>, is refused (no
    /// answer).</summary>
    private void Honor(Connection connection, uint rank)
    {
        var user = connection.UserId;
        if (Rooms?.TakeResult(user) is { } result)
        {
            GrantHonor(connection, user, rank, result);
            return;
        }

        // The report may still be on its way to the room server: look again a little later, off this connection's loop.
        _ = System.Threading.Tasks.Task.Run(async () =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed < HonorReportWait)
            {
                await System.Threading.Tasks.Task.Delay(20).ConfigureAwait(false);
                if (Rooms?.TakeResult(user) is { } late)
                {
                    GrantHonor(connection, user, rank, late);
                    return;
                }
            }

            GrantHonor(connection, user, rank, null);
        });
    }

    private void GrantHonor(Connection connection, uint user, uint rank, (uint Rank, bool IsSystem)? result)
    {
        if (result is not { IsSystem: true } reported || reported.Rank != rank || rank == 0)
        {
            Write($"connection {connection.Id}: account {user} asks honour for place {rank}, which no matchmaking match of his reported; ignored");
            return;
        }

        var gain = HonorByPlace[Math.Min(rank, (uint)HonorByPlace.Length) - 1];
        var value = Accounts.Use(user, a => a.Profile.HonorValue += gain);
        connection.TrySend(FrameOf(MsgHead.MsgIdS2CHonorRank, new GetHonorByRankResponse { HonorValue = value }));
    }

    private bool IsOnline(uint userId) => userId != 0 && connections.Values.Any(c => c.UserId == userId);

    private string NickOf(uint userId) => Accounts.ProfileOf(userId)?.NickName ?? "";

    private void SendToUsers(IEnumerable<uint> users, MsgHead id, Google.Protobuf.IMessage message)
    {
        var frame = FrameOf(id, message);
        var targets = users.ToHashSet();
        foreach (var connection in connections.Values.Where(c => c.UserId != 0 && targets.Contains(c.UserId)))
        {
            connection.TrySend(frame);
        }
    }
}
