using Google.Protobuf;
using VlPb;

namespace Game.Net;

// Stand-ins for the network client until it lands: only the members the simulation base calls. The lock-step send
// keeps its real rule (queue locally in single player, datagram in a match); the sockets themselves are not here.

/// <summary>Session state (stand-in): the fields the simulation reads.</summary>
public static class NetProxy
{
    public static uint userId;
    public static bool isMultPlayer;
    public static bool isSuper;
    public static uint checkFrameNumber;
    public static uint endNumber;
    public static string pvpKey = "";

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        userId = 0;
        isMultPlayer = false;
        isSuper = false;
        checkFrameNumber = 0;
        endNumber = 0;
        pvpKey = "";
    }
}

/// <summary>Request builders (stand-in): the lock-step send with its real rule, and the frame requests.</summary>
public static class NetSend
{
    /// <summary>Stamps the own user id; sends the command by datagram in a match, else files it for the next frame.</summary>
    public static void SendLockStep(LockInfo lockInfo)
    {
        lockInfo.Uid = NetProxy.userId;
        if (NetProxy.isMultPlayer)
        {
            NetManager.SendUdp1Message(716, new SendLockStepInfo { Key = NetProxy.pvpKey, Info = lockInfo });
            return;
        }

        var frame = GameLogic.gameLogicFrame;
        if (!GameData.lockStepInfos.TryGetValue(frame, out var list))
        {
            list = new LockStepInfo { Number = frame };
            GameData.lockStepInfos[frame] = list;
        }

        list.Info.Add(lockInfo);
        GameLogic.gameLogicMaxFrame = GameLogic.gameLogicFrame;
    }

    /// <summary>Asks the room server for a frame's command list again (message 718).</summary>
    public static void RequestLockStep(uint number) => NetManager.Record(718, number);

    /// <summary>The frame report the room server asked for (message 727, multiplayer only).</summary>
    public static void SendClientUserInfo()
    {
        if (NetProxy.isMultPlayer)
        {
            NetManager.Record(727, GameLogic.gameLogicFrame);
        }
    }
}

/// <summary>Connection manager (stand-in): records what would leave the device, for tests and logs.</summary>
public static class NetManager
{
    /// <summary>What was sent, in order: message id and the message or argument.</summary>
    public static readonly List<(int Id, object Message)> sent = [];

    public static void SendUdp1Message(int id, IMessage message) => Record(id, message);

    public static void CloseTcp2() => Record(-2, "CloseTcp2");

    public static void CloseUdp1() => Record(-1, "CloseUdp1");

    internal static void Record(int id, object message) => sent.Add((id, message));

    [Engine.ResetStatics]
    private static void ResetStatics() => sent.Clear();
}
