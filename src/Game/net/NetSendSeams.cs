using VlPb;

namespace Game.Net;

// Stand-in for the lock-step requests until the request builders land; the lock-step send keeps its real rule.

/// <summary>Request builders (stand-in): the lock-step send with its real rule, and the frame requests.</summary>
public static partial class NetSend
{
    /// <summary>Stamps the own user id; sends the command by datagram in a match, else files it for the next frame.</summary>
    public static void SendLockStep(LockInfo lockInfo)
    {
        lockInfo.Uid = NetProxy.userId;
        if (NetProxy.isMultPlayer)
        {
            NetManager.Instance.SendUdp1Message((MsgHead)716, new SendLockStepInfo { Key = NetProxy.pvpKey, Info = lockInfo });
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
