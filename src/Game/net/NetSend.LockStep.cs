using Engine;
using VlPb;

namespace Game.Net;

// Lock-step commands and the requests that keep a match in step: missing frames, the state report, the datagram
// probe and the ping.
public static partial class NetSend
{
    /// <summary>Hands one input command to the simulation: by datagram to the room server in a match, else straight
    /// into the command list of the next logic frame to run.</summary>
    /// <remarks>In a match nothing is stored locally: the command takes effect only when it comes back in a frame list.
    /// Alone, <see cref="LocalCommands.Add"/> says which frame's list it lands in.</remarks>
    public static void SendLockStep(LockInfo lockInfo)
    {
        lockInfo.Uid = NetProxy.userId;
        if (NetProxy.isMultPlayer)
        {
            NetManager.Instance.Send(NetChannel.Udp1, MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Key = NetProxy.pvpKey, Info = lockInfo });
            return;
        }

        LocalCommands.Add(lockInfo);
    }

    /// <summary>Asks the room server for a frame's command list again; frames before the join's last frame are still
    /// being replayed from the join answer and are not asked for.</summary>
    public static void RequestLockStep(uint number)
    {
        if (number < NetProxy.endNumber)
        {
            return;
        }

        SendRoom(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = number });
    }

    /// <summary>The state report the room server asked for: every player still in the match with position, vitals,
    /// coins, energy and held elements; nothing outside a match.</summary>
    public static void SendClientUserInfo()
    {
        if (!NetProxy.isMultPlayer)
        {
            return;
        }

        SendRoom(MsgHead.MsgIdC2SReturnFrameinfo, MatchStateReport.Make());
    }

    /// <summary>The first datagram after a room join, so that the room server learns the socket's address.</summary>
    public static void PvpUdpProbe() =>
        NetManager.Instance.Send(NetChannel.Udp1, MsgHead.MsgIsC2SUdpProbe, new UdpProbe { Uid = NetProxy.userId, Key = NetProxy.pvpKey });

    /// <summary>Measures the round trip to the room server: the answer echoes the reading sent.</summary>
    public static void Ping() => SendRoom(MsgHead.MsgIdPingCcC2S, new PingRequset { Time = PingClock.Reading(EngineTime.UtcNow) });

}
