/*
 * Follows one player through a dropped connection and back into his running match, to show which
 * connections the room server lets in. Alice and Bob start a match, Bob's room connection drops,
 * and three new connections then try his user id in turn: before a new login, after it, and once
 * more. Only the middle one may succeed, so the order of the attempts is the test itself.
 */
using DevServer;
using DevServer.Room;
using Integration.Tests.Multiplayer;
using Integration.Tests.Room;
using VlPb;

namespace Integration.Tests.DevServer;

/// <summary>The game server admits room joins only when the user's own session asks, one join per admission.</summary>
public sealed class RoomAdmissionTests : IDisposable
{
    private readonly SharedLog log = new();
    private readonly DevServerHost host;

    public RoomAdmissionTests()
    {
        host = new DevServerHost(new DevServerOptions
        {
            Log = log,
            RoomServer = new RoomServerOptions { ManualClock = true, StartCountdown = TimeSpan.Zero, Log = log },
        });
        host.Start();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ARejoinIsAdmittedByTheUsersOwnLoginAnswerNamingHisMatchAndOnlyOnce()
    {
        var rooms = host.Rooms!;
        using var alice = RawPeer.LogIn(host, "alice");
        using var bob = RawPeer.LogIn(host, "bob");
        // Bob has no match to return to yet, so his first login answer names no room.
        Assert.Null(bob.LoginAnswer.RoomAddr);
        var roomId = rooms.CreateRoom(RoomMode.Story, true, alice.UserId).Room!.RoomId;
        alice.JoinRoom(roomId);
        bob.JoinRoom(roomId);
        alice.Room.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        alice.ExpectRoom(MsgHead.MsgIdS2CNotifyGamestart, GameStartNotify.Parser);
        bob.Room.DropConnection();
        // The server notices the drop on its own time. Rejoining earlier could meet a Bob who
        // still counts as online.
        Assert.True(SpinWait.SpinUntil(() => rooms.GetRoom(roomId)!.Online.Count == 1, RoomTestClient.Bound), "Bob went offline");

        // Bob is still logged in from this very address, yet a connection his session did not ask for is refused.
        using var impostor = new RoomTestClient(rooms.Port, bob.UserId);
        Assert.Equal(ErrorCode.EcJoinRoomFailed, impostor.Join(roomId, reconnect: true).RetCode);

        using var again = RawPeer.LogIn(host, "bob");
        // This login answer names the match and thereby admits one rejoin.
        Assert.Equal(roomId, again.LoginAnswer.RoomAddr.RoomId);
        using var back = new RoomTestClient(rooms.Port, bob.UserId);
        var rejoined = back.Join(roomId, reconnect: true);
        // IsGame tells the returning player that the match is already under way.
        Assert.Equal((ErrorCode.EcSuccess, true), (rejoined.RetCode, rejoined.IsGame));
        using var second = new RoomTestClient(rooms.Port, bob.UserId);
        Assert.Equal(ErrorCode.EcJoinRoomFailed, second.Join(roomId, reconnect: true).RetCode);
        // The refused second connection must not have pushed out the one that rejoined.
        Assert.Equal([alice.UserId, bob.UserId], rooms.GetRoom(roomId)!.Online.Order());
    }
}
