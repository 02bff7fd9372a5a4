/*
 * Follows a room invitation from the address held by SDKManager, through
 * RoomInvitation.JoinInvitation and its room query, to the game server's answer and the connection
 * it leads to. Invite sets the starting state, Deliver plays the server, and the records kept by
 * NetTest (Sent, Calls, Events) show the outcome. Drain has to run after Deliver and before those
 * effects are read.
 */
using Game.Dungeon;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

/// <summary>A room invitation handed over by the platform is joined only where the game server says its room is.</summary>
public sealed class InvitationJoinTests : NetTest
{
    private void Invite(uint roomId)
    {
        // The property is read only for its side effect, before SDKManager.Instance is
        // dereferenced.
        _ = Host;
        SDKManager.Instance!.roomAddr = new RoomAddr { RoomId = roomId, RoomIp = "203.0.113.9", RoomPort = 7000 };
    }

    [Fact]
    public void TheInvitedRoomIsAskedOfTheGameServerAndOnlyItsAnsweredAddressIsJoined()
    {
        Invite(42);

        RoomInvitation.JoinInvitation();

        // The invitation is used up by the join: its room id is back at 0 while the query still
        // carries 42.
        Assert.Equal(0u, SDKManager.Instance!.roomAddr.RoomId);
        Assert.Equal(42u, ((GetRoomInfoRequest)Sent.Single(s => s.Id == MsgHead.MsgIdC2SGetroominfo).Message).RoomId);
        // No connection may exist before the answer, since the address in the invitation differs
        // from the one the server gives.
        Assert.DoesNotContain(Calls, c => c.StartsWith("connectRoomServer", StringComparison.Ordinal));

        Deliver(MsgHead.MsgIdS2CGetroominfo, new GetRoomInfoResponse
        {
            RetCode = ErrorCode.EcSuccess,
            RoomInfo = new RoomInfo { RoomId = 42 },
            RoomAddr = new RoomAddr { RoomId = 42, RoomIp = "127.0.0.1", RoomPort = 9100 },
        });
        Drain();

        Assert.Equal(["connectRoomServer 127.0.0.1:9100 False"], Calls.Where(c => c.StartsWith("connectRoomServer", StringComparison.Ordinal)));
    }

    [Fact]
    public void ARefusedInvitationShowsItsToastAndJoinsNothing()
    {
        Listen(EventType.ShowMsg);
        Invite(42);
        RoomInvitation.JoinInvitation();

        Deliver(MsgHead.MsgIdS2CGetroominfo, new GetRoomInfoResponse { RetCode = ErrorCode.EcGetRoomInfoError });
        Drain();

        Assert.DoesNotContain(Calls, c => c.StartsWith("connectRoomServer", StringComparison.Ordinal));
        Assert.Contains(Events, e => e.type == EventType.ShowMsg && ((ShowMsgData)e.data!).Text is "210101");
        Assert.Equal(0u, RoomInvitation.invitationRoomId);
    }
}
