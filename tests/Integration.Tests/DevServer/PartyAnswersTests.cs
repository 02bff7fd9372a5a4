/*
 * Plays two or three logged-in players against a started host over its connections and checks what
 * each of them is told. RawPeer carries the game server's messages and RoomTestClient those of the
 * room server, while the host's own Rooms and Teams objects let a test set up a room or confirm
 * the server's state. Many refusals here are silent, so a test drains the asking peer and checks
 * that no answer came, then often reads the server's state as well. The order of steps matters,
 * because an admission, a membership or a reported place must exist before the request that relies
 * on it.
 */
using DevServer;
using DevServer.Room;
using Integration.Tests.Multiplayer;
using Integration.Tests.Room;
using VlPb;

namespace Integration.Tests.DevServer;

/// <summary>The game server's answers between players: score-mode team rooms, invitations, friends and survival
/// honour, each for the account of the connection that asks, with a refusal that changes nothing; and the room
/// server's own ping.</summary>
public sealed class PartyAnswersTests : IDisposable
{
    private readonly SharedLog log = new();
    private readonly DevServerHost host;

    public PartyAnswersTests()
    {
        // The test drives the room server's clock itself through Tick, and the countdown and fill
        // wait are zero so that a match starts without waiting. One log serves both servers.
        host = new DevServerHost(new DevServerOptions
        {
            Log = log,
            RoomServer = new RoomServerOptions
            {
                ManualClock = true,
                StartCountdown = TimeSpan.Zero,
                SystemRoomFillWait = TimeSpan.Zero,
                ServerPingInterval = TimeSpan.FromSeconds(1),
                Log = log,
            },
        });
        host.Start();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a join record around a user id the test chooses, which may belong to someone else.
    /// The joins below pass another player's id or 7 to show that the server goes by the
    /// connection's account.
    /// </summary>
    private static UserInfo Loadout(uint claimed) => new() { UserId = claimed, RoleId = 1, NickName = "forged" };

    [Fact]
    public void ATeamRoomIsMadeJoinedLeftKickedFromAndMatchedOnTheGameServerByItsMembersOnly()
    {
        using var alice = RawPeer.LogIn(host, "alice");
        using var bob = RawPeer.LogIn(host, "bob");
        using var carol = RawPeer.LogIn(host, "carol");

        // A score room gets no room server address when it is made, since the game server holds it
        // among its Teams until it is matched.
        alice.SendGame(MsgHead.MsgIdC2SCreateroom, new CreateRoomRequest { RoomMode = RoomMode.Score, IsPrivate = true });
        var created = alice.ExpectGame(MsgHead.MsgIdS2CCreateroom, CreateRoomResponse.Parser);
        Assert.Equal((ErrorCode.EcSuccess, RoomMode.Score, (RoomAddr?)null), (created.RetCode, created.Mode, created.RoomAddr));
        var roomId = created.RoomId;

        // The creator's join is stamped with his own account whatever the record says.
        alice.SendGame(MsgHead.MsgIdC2S3V3Joinroom, new NewPvpJoinRoomRequest { RoomId = roomId, UserInfo = Loadout(bob.UserId) });
        var joined = alice.ExpectGame(MsgHead.MsgIdS2C3V3Joinroom, NewPvpJoinRoomResponse.Parser);
        Assert.Equal((ErrorCode.EcSuccess, alice.UserId), (joined.RetCode, joined.RoomInfo.HostId));
        // The record claimed Bob's id, yet the only member listed is Alice, in team 1.
        Assert.Equal([(alice.UserId, 1u)], joined.RoomInfo.UserInfos.Select(u => (u.UserId, u.TeamId)));

        // Without an admission a join is refused; a room search admits one.
        bob.SendGame(MsgHead.MsgIdC2S3V3Joinroom, new NewPvpJoinRoomRequest { RoomId = roomId, UserInfo = Loadout(bob.UserId) });
        Assert.Equal(ErrorCode.EcJoinRoomFailed, bob.ExpectGame(MsgHead.MsgIdS2C3V3Joinroom, NewPvpJoinRoomResponse.Parser).RetCode);
        // The search has to come before the join, because it is what admits the peer. Each join
        // claims id 7, and the notice Alice receives must still carry the peer's own id.
        foreach (var peer in new[] { bob, carol })
        {
            peer.SendGame(MsgHead.MsgIdC2SGetroominfo, new GetRoomInfoRequest { RoomId = roomId });
            var found = peer.ExpectGame(MsgHead.MsgIdS2CGetroominfo, GetRoomInfoResponse.Parser);
            Assert.Equal((ErrorCode.EcSuccess, RoomMode.Score, (RoomAddr?)null), (found.RetCode, found.RoomInfo.RoomMode, found.RoomAddr));
            peer.SendGame(MsgHead.MsgIdC2S3V3Joinroom, new NewPvpJoinRoomRequest { RoomId = roomId, UserInfo = Loadout(7) });
            Assert.Equal(ErrorCode.EcSuccess, peer.ExpectGame(MsgHead.MsgIdS2C3V3Joinroom, NewPvpJoinRoomResponse.Parser).RetCode);
            Assert.Equal(peer.UserId, alice.ExpectGame(MsgHead.MsgIdS2CNotifyEnterroom, EnterRoomNotify.Parser).UserInfo.UserId);
        }

        // Only the host kicks; the kick notice goes to everyone who was in the room under the kick's own id.
        carol.SendGame(MsgHead.MsgIdC2S3V3Kickplayer, new NewPvpKickPlayerRequest { RoomId = roomId, UserId = bob.UserId });
        Assert.DoesNotContain(MsgHead.MsgIdC2S3V3Kickplayer, carol.Drain());
        // Silence towards Carol alone would not prove that nothing happened, so the member count
        // is read from the server: Alice, Bob and Carol are still in.
        Assert.Equal(3, host.Game!.Teams.MembersOf(roomId).Count);
        alice.SendGame(MsgHead.MsgIdC2S3V3Kickplayer, new NewPvpKickPlayerRequest { RoomId = roomId, UserId = bob.UserId });
        // The request and the notice share one message id but differ in type, so the body is
        // parsed as KickPlayerNotify. The kicked player is told as well as the host.
        Assert.Equal(bob.UserId, bob.ExpectGame(MsgHead.MsgIdC2S3V3Kickplayer, KickPlayerNotify.Parser).UserId);
        Assert.Equal(bob.UserId, alice.ExpectGame(MsgHead.MsgIdC2S3V3Kickplayer, KickPlayerNotify.Parser).UserId);

        // A leave is told to everyone, the leaver included.
        carol.SendGame(MsgHead.MsgIdC2S3V3Leaveroom, new NewPvpInfo { RoomId = roomId });
        Assert.Equal(carol.UserId, carol.ExpectGame(MsgHead.MsgIdS2C3V3Leaveroom, LeaveRoomNotify.Parser).UserId);
        Assert.Equal(carol.UserId, alice.ExpectGame(MsgHead.MsgIdS2C3V3Leaveroom, LeaveRoomNotify.Parser).UserId);

        // Only the host matches his room: the answer, then a room server's address.
        bob.SendGame(MsgHead.MsgIdC2S3V3Matchroom, new NewPvpInfo { RoomId = roomId });
        // Bob was kicked above and Carol has left, so this request comes from outside a room whose
        // only member is Alice.
        Assert.Equal(ErrorCode.EcFastEnterRoomFailed, bob.ExpectGame(MsgHead.MsgIdS2C3V3Matchroom, FastEnterRoomResponse.Parser).RetCode);
        alice.SendGame(MsgHead.MsgIdC2S3V3Matchroom, new NewPvpInfo { RoomId = roomId });
        Assert.Equal(ErrorCode.EcSuccess, alice.ExpectGame(MsgHead.MsgIdS2C3V3Matchroom, FastEnterRoomResponse.Parser).RetCode);
        var match = alice.ExpectGame(MsgHead.MsgIdS2CNotifyFastrnterroom, FastEnterRoomNotify.Parser).RoomAddr;
        // The address must name a room that exists on the room server and has kept the score mode.
        Assert.Equal(RoomMode.Score, host.Rooms!.GetRoom(match.RoomId)!.Info.RoomMode);
        // Once matched, the team room no longer holds Alice on the game server; she now belongs to
        // the match.
        Assert.Null(host.Game!.Teams.RoomOf(alice.UserId));
    }

    [Fact]
    public void InvitationsReachLoggedInPlayersOfRoomsTheInviterIsInAndAdmitThemOnce()
    {
        var rooms = host.Rooms!;
        using var alice = RawPeer.LogIn(host, "alice");
        using var bob = RawPeer.LogIn(host, "bob");
        using var carol = RawPeer.LogIn(host, "carol");
        var roomId = rooms.CreateRoom(RoomMode.Share, true, alice.UserId).Room!.RoomId;
        // Alice has to be in the room before she invites, since being its creator is not the same
        // as having joined it.
        alice.JoinRoom(roomId);

        // Carol is not in the room: her invitation reaches nobody.
        carol.SendGame(MsgHead.MsgIdC2SInviteFriend, new InviteFriend { RoomId = roomId, RoomMode = RoomMode.Share, Uid = { bob.UserId } });
        Assert.DoesNotContain(MsgHead.MsgIdS2CInviteFriend, bob.Drain());

        // The request names the wrong mode and adds an id without an account. Neither stops Bob's
        // invitation, and the next check expects the room's real mode, Share, and the name from
        // Alice's profile.
        alice.SendGame(MsgHead.MsgIdC2SInviteFriend, new InviteFriend { RoomId = roomId, RoomMode = RoomMode.Story, Uid = { bob.UserId, 424242 } });
        var invitation = bob.ExpectGame(MsgHead.MsgIdS2CInviteFriend, InviteFriendResponse.Parser);
        Assert.Equal((roomId, RoomMode.Share, alice.Profile.NickName), (invitation.RoomId, invitation.RoomMode, invitation.UserName));

        // Bob sends no request of his own before this join; the invitation is what admits him.
        using var joining = new RoomTestClient(invitation.RoomAddr.RoomPort, bob.UserId);
        Assert.Equal(ErrorCode.EcSuccess, joining.Join(roomId).RetCode);
        // The first join has used up the admission, so a second connection with the same user id
        // is refused while the first is still open.
        using var again = new RoomTestClient(invitation.RoomAddr.RoomPort, bob.UserId);
        Assert.Equal(ErrorCode.EcJoinRoomFailed, again.Join(roomId).RetCode);
    }

    [Fact]
    public void FriendsAreAddedAndRemovedForTheAskingAccountAndTheStatusAnswerHoldsBothLists()
    {
        using var alice = RawPeer.LogIn(host, "alice");
        using var bob = RawPeer.LogIn(host, "bob");

        // Oneself and an unknown account are no friends to add.
        alice.SendGame(MsgHead.MsgIdC2SAddFriend, new FriendAddOrDelete { Uid = alice.UserId });
        alice.SendGame(MsgHead.MsgIdC2SAddFriend, new FriendAddOrDelete { Uid = 424242 });
        // Both refusals are silent, so one drain after the two requests covers them together.
        Assert.DoesNotContain(MsgHead.MsgIdS2CAddFriend, alice.Drain());

        alice.SendGame(MsgHead.MsgIdC2SAddFriend, new FriendAddOrDelete { Uid = bob.UserId });
        Assert.Equal(bob.UserId, alice.ExpectGame(MsgHead.MsgIdS2CAddFriend, FriendAddOrDelete.Parser).Uid);
        alice.SendGame(MsgHead.MsgIdC2SGetFriendStatus, new GetFriendStatusRequest());
        var status = alice.ExpectGame(MsgHead.MsgIdS2CGetFriendStatus, GetFriendStatusResponse.Parser);
        // Bob counts as online because his peer is still connected. The tuple also fixes that the
        // name comes from his profile.
        Assert.Equal([(bob.UserId, bob.Profile.NickName, true, true)], status.Friends.Select(f => (f.Uid, f.UserName, f.IsFriend, f.IsOnline)));
        // A friend is listed under Friends only and must not turn up among the other players too.
        Assert.DoesNotContain(status.Players, p => p.Uid == bob.UserId);

        alice.SendGame(MsgHead.MsgIdC2SRemoveFriend, new FriendAddOrDelete { Uid = bob.UserId });
        Assert.Equal(bob.UserId, alice.ExpectGame(MsgHead.MsgIdS2CRemoveFriend, FriendAddOrDelete.Parser).Uid);
        alice.SendGame(MsgHead.MsgIdC2SGetFriendStatus, new GetFriendStatusRequest());
        status = alice.ExpectGame(MsgHead.MsgIdS2CGetFriendStatus, GetFriendStatusResponse.Parser);
        Assert.Empty(status.Friends);
        // Removing a friend moves him to the end of Players rather than dropping him from the
        // answer.
        Assert.Equal(bob.UserId, status.Players.Last().Uid);

        // Bob's own lists did not change.
        bob.SendGame(MsgHead.MsgIdC2SGetFriendStatus, new GetFriendStatusRequest());
        // Alice has added and removed Bob by now, and neither step may have put her into his
        // Players list.
        Assert.DoesNotContain(bob.ExpectGame(MsgHead.MsgIdS2CGetFriendStatus, GetFriendStatusResponse.Parser).Players, p => p.Uid == alice.UserId);
    }

    [Fact]
    public void HonourIsGivenOnceForThePlaceThePlayerReportedInAMatchmakingMatchAndTheRoomServerPings()
    {
        var rooms = host.Rooms!;
        using var alice = RawPeer.LogIn(host, "alice");
        using var bob = RawPeer.LogIn(host, "bob");
        var matched = rooms.FastEnter(RoomMode.Chicken, alice.UserId).Room!.RoomId;
        // Both must land in the same room, or the match would lack its second player and the later
        // steps would test two separate rooms.
        Assert.Equal(matched, rooms.FastEnter(RoomMode.Chicken, bob.UserId).Room!.RoomId);
        using var a = new RoomTestClient(rooms.Port, alice.UserId);
        using var b = new RoomTestClient(rooms.Port, bob.UserId);
        Assert.Equal(ErrorCode.EcSuccess, a.Join(matched).RetCode);
        Assert.Equal(ErrorCode.EcSuccess, b.Join(matched).RetCode);

        // The room server's ping reaches the joined members; an answer echoing its stamp is counted.
        rooms.Tick(40);
        var next = a.Next();
        // Other messages may arrive before the ping, so they are skipped. The limit of 200 keeps
        // the loop from running on when no ping comes.
        for (var i = 0; i < 200 && next.MsgType != MsgHead.MsgIdPingSsS2C; i++)
        {
            next = a.Next();
        }

        var ping = PingRequset.Parser.ParseFrom(next.Body);
        // The answer has to repeat the ServerTime of the ping it belongs to, so the value is taken
        // from the parsed message and not made up.
        a.Send(MsgHead.MsgIdPingSsC2S, new PingResponse { ServerTime = ping.ServerTime });
        // The server handles the answer on its own time, so the count is polled up to a bound
        // instead of being read once.
        Assert.True(SpinWait.SpinUntil(() => rooms.ServerPingAnswers >= 1, RoomTestClient.Bound), "the ping answer");
        // A single Tick was enough to reach Running, as the fill wait and the countdown are both
        // zero.
        Assert.Equal(RoomPhase.Running, rooms.GetRoom(matched)!.Phase);

        // Alice reports place 2; she is given the honour of place 2 once, and nothing for another place.
        var before = alice.Profile.HonorValue;
        a.Send(MsgHead.MsgIdC2SMult2Result, new Mult2Result { Rank = 2 });
        // The place travels over the room connection and the honour request over the game
        // connection, which have no order between them. Without this wait the request could
        // overtake the report it depends on.
        Assert.True(SpinWait.SpinUntil(() => rooms.GetRoom(matched)!.Reported.Count == 1, RoomTestClient.Bound), "the result");
        // Bob has reported no place, so his claim to place 1 gets no answer.
        bob.SendGame(MsgHead.MsgIdC2SHonorRank, new GetHonorByRank { Rank = 1 });
        Assert.DoesNotContain(MsgHead.MsgIdS2CHonorRank, bob.Drain());
        alice.SendGame(MsgHead.MsgIdC2SHonorRank, new GetHonorByRank { Rank = 2 });
        // Place 2 is worth 20 honour, so the answer holds the new total and not the gain.
        Assert.Equal(before + 20, alice.ExpectGame(MsgHead.MsgIdS2CHonorRank, GetHonorByRankResponse.Parser).HonorValue);
        alice.SendGame(MsgHead.MsgIdC2SHonorRank, new GetHonorByRank { Rank = 2 });
        Assert.DoesNotContain(MsgHead.MsgIdS2CHonorRank, alice.Drain());
        // The account itself is read last: after two requests it has risen by 20, not 40.
        Assert.Equal(before + 20, host.Game!.Accounts.ProfileOf(alice.UserId)!.HonorValue);
    }
}
