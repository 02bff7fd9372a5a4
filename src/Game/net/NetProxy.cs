using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>The session state and the dispatcher of incoming messages.</summary>
/// <remarks>Stand-in with the entry point the network client calls; the dispatcher and the session fields come later.</remarks>
public static class NetProxy
{
    /// <summary>The account id of the logged-in player (0 before the login).</summary>
    public static uint userId;

    /// <summary>True while a multiplayer run is played.</summary>
    public static bool isMultPlayer;

    /// <summary>The logged-in player's events, in profile order.</summary>
    public static List<Activity> activities = [];

    [ResetStatics]
    private static void ResetSession()
    {
        isMultPlayer = false;
        activities = [];
        userId = 0;
    }

    /// <summary>Handles one incoming message on the main thread, inside the event bus's drain.</summary>
    public static void ProcessMessage(MsgHead msgType, ByteString body) =>
        Log.Debug($"NetProxy.ProcessMessage {msgType} ({body.Length} bytes): the dispatcher is not built yet.");
}
