using System.Globalization;
using Engine;
using VlPb;

namespace Game.Dungeon;

/// <summary>A room invitation the platform hands over, joined once the game server has named the room.</summary>
/// <remarks>
/// The invitation is never joined at the address it carries: its room id is asked of the game server and only the
/// address the server answers is connected to (a refusal shows its toast and joins nothing). Main thread only.
/// </remarks>
public static class RoomInvitation
{
    /// <summary>The room id of an invitation waiting for the game server's answer; 0 when none waits.</summary>
    public static uint invitationRoomId;

    /// <summary>A room invitation from the platform waits to be joined.</summary>
    public static bool InvitationPending() =>
        RunServer.Current.InvitationPending();

    /// <summary>Takes the pending invitation and asks the game server for its room; the connection follows the answer.</summary>
    public static void JoinInvitation()
    {
        var asked = RunServer.Current.TakeInvitation();
        if (asked == 0)
        {
            return;
        }

        invitationRoomId = asked;
        EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        EventSystem.AddEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        RunServer.Current.GetRoomInfo(invitationRoomId);
    }

    /// <summary>The game server's answer for the invited room: connect to the address it names, or to nothing when refused.</summary>
    private static void OnInvitationRoom(EventData eventData)
    {
        EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        var asked = invitationRoomId;
        invitationRoomId = 0;
        if (Session.Current.searchRoomInfo == null || Session.Current.roomAddr is not { } addr || addr.RoomId != asked || addr.RoomIp.Length == 0)
        {
            Log.Info("Invitation: the game server gave no room " + asked.ToString(CultureInfo.InvariantCulture) + "; nothing is joined.");
            return;
        }

        OutsideWorld.Current.ConnectRoomServer(addr.RoomIp, addr.RoomPort, false);
    }

    [ResetStatics]
    private static void ResetStatics() => invitationRoomId = 0;
}
