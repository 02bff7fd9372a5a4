using VlPb;

namespace Game.Net;

/// <summary>The heart beats of both connections.</summary>
/// <remarks>Called on the heart-beat thread: each call builds its own message and goes straight to the connection
/// manager, not through the main-thread send funnel.</remarks>
public static partial class NetSend
{
    public static void Tcp1HeartBeat() =>
        NetManager.Instance.SendTcp1Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });

    public static void Tcp2HeartBeat() =>
        NetManager.Instance.SendTcp2Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });
}
