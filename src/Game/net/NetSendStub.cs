using VlPb;

namespace Game.Net;

// Throwaway file: stands in for the request builders and for the session fields that the network client reads and
// writes, until those land. When they do, this file goes and NetSessionStub's members are read from their owners
// (token and roomAddr from the session state).

/// <summary>Stand-in of the request builders that the network client and the platform bridge call.</summary>
public static partial class NetSend
{
    /// <summary>The login request, the first packet on every new game-server connection.</summary>
    public static void LoginUser(string sign, string region, string openid, string openkey, string pf, string pfkey, bool isAndroid,
        string teleComOper, string reg_channel, string login_channel, string network, string systemHardware, string version,
        string accesstoken)
    {
        NetManager.Instance.SendTcp1Message(MsgHead.MsgIdC2SLogin, new LoginRequest
        {
            UserId = NetProxy.userId,
            Token = NetSessionStub.token,
            OpenId = openid,
            OpenKey = openkey,
            Pf = pf,
            PfKey = pfkey,
            IsAndroid = isAndroid,
            TeleComOper = teleComOper,
            RegChannel = reg_channel,
            LoginChannel = login_channel,
            Network = network,
            SystemHardware = systemHardware,
            ClientVersion = version,
            Region = region,
            Sign = sign,
            DeviceId = PlatformServices.Device.DeviceUniqueId,
            AccessToken = accesstoken,
        });
    }

    public static void Tcp1HeartBeat() =>
        NetManager.Instance.SendTcp1Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });

    public static void Tcp2HeartBeat() =>
        NetManager.Instance.SendTcp2Message(MsgHead.MsgIdC2SHeartBeat, new HeartBeatRequest { Pong = HeartBeatType.ToServer });

    public static void JoinPvpRoom(uint roomId, bool reconnect, uint lastNumber) =>
        NetManager.Instance.SendTcp2Message(MsgHead.MsgIdC2SPvpJoinRoom, new PvpJoinRoomRequeset
        {
            UserId = NetProxy.userId,
            RoomId = roomId,
            Reconnect = reconnect,
            LastNumber = lastNumber,
        });

    public static void SendShare() =>
        NetManager.Instance.SendTcp1Message(MsgHead.MsgIdC2SGetSharesuccess, new ShareToFriend());
}

/// <summary>Stand-in of the session fields the network client uses.</summary>
public static class NetSessionStub
{
    public static string token = "";
    public static RoomAddr roomAddr = new();

    [Engine.ResetStatics]
    private static void Reset()
    {
        token = "";
        roomAddr = new RoomAddr();
    }
}
