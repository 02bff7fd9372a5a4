using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>The session state and the dispatcher of incoming messages.</summary>
/// <remarks>Stand-in with the entry point the network client calls and the session fields the simulation reads.</remarks>
public static class NetProxy
{
    public static uint userId;
    public static bool isMultPlayer;
    public static bool isSuper;
    public static uint checkFrameNumber;
    public static uint endNumber;
    public static string pvpKey = "";

    /// <summary>The logged-in player's events, in profile order.</summary>
    public static List<Activity> activities = [];

    /// <summary>Handles one incoming message on the main thread, inside the event bus's drain.</summary>
    public static void ProcessMessage(MsgHead msgType, ByteString body) =>
        Log.Debug($"NetProxy.ProcessMessage {msgType} ({body.Length} bytes): the dispatcher is not built yet.");

    [ResetStatics]
    private static void ResetStatics()
    {
        userId = 0;
        isMultPlayer = false;
        isSuper = false;
        checkFrameNumber = 0;
        endNumber = 0;
        pvpKey = "";
        activities = [];
    }
}
