using VlPb;

namespace Game.Net;

// Throwaway file: stands in for the heart-beat request builders until those land.

/// <summary>Stand-in of the request builders that the network client and the platform bridge call.</summary>
public static partial class NetSend
{
    public static void Tcp1HeartBeat() =>
        NetManager.Instance.SendTcp1Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });

    public static void Tcp2HeartBeat() =>
        NetManager.Instance.SendTcp2Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
}
