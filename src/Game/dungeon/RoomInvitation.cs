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
        EngineHost.Current != null && SDKManager.Instance is { roomAddr.RoomId: not 0 };

    /// <summary>Takes the pending invitation and asks the game server for its room; the connection follows the answer.</summary>
    public static void JoinInvitation()
    {
        if (SDKManager.Instance is not { } sdk || sdk.roomAddr.RoomId == 0)
        {
            return;
        }

        invitationRoomId = sdk.roomAddr.RoomId;
        sdk.roomAddr = new RoomAddr();
        EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        EventSystem.AddEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        NetSend.GetRoomInfo(invitationRoomId);
    }

    /// <summary>The game server's answer for the invited room: connect to the address it names, or to nothing when refused.</summary>
    private static void OnInvitationRoom(EventData eventData)
    {
        EventSystem.RemoveEvent(EventType.Net_UpdateSearchInfo, OnInvitationRoom);
        var asked = invitationRoomId;
        invitationRoomId = 0;
        if (NetProxy.searchRoomInfo == null || NetProxy.roomAddr is not { } addr || addr.RoomId != asked || addr.RoomIp.Length == 0)
        {
            Log.Info("Invitation: the game server gave no room " + asked.ToString(CultureInfo.InvariantCulture) + "; nothing is joined.");
            return;
        }

        OutsideWorld.Current.ConnectRoomServer(addr.RoomIp, addr.RoomPort, false);
    }

    [ResetStatics]
    private static void ResetStatics() => invitationRoomId = 0;
}
