using Engine;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>The request builders: each fills one request from its arguments and the session state and sends it once.</summary>
/// <remarks>
/// A builder never waits for the answer, and nothing is queued or retried: a request whose connection is absent or
/// not connected is dropped by the connection manager. A few builders record their change in the profile before the
/// request leaves, so that screens show it at once. Main thread only.
/// </remarks>
public static partial class NetSend
{
    /// <summary>The login request, the first packet on every new game-server connection.</summary>
    /// <remarks>Carries the session token and the device id: the request is never logged.</remarks>
    public static void LoginUser(string sign, string region, string openid, string openkey, string pf, string pfkey,
        bool isAndroid, string teleComOper, string reg_channel, string login_channel, string network,
        string systemHardware, string version, string accesstoken)
    {
        var request = new LoginRequest
        {
            UserId = NetProxy.userId,
            Token = NetProxy.token,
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
        };
        NetProxy.LoginSent();
        Send(MsgHead.MsgIdC2SLogin, request);
    }

    /// <summary>Records an account flag: appended to the profile and sent, once per profile; a held flag sends nothing.</summary>
    public static void AddFlag(Flag flag)
    {
        var profile = NetProxy.gameInfo;
        if (profile == null)
        {
            Log.Warning($"NetSend.AddFlag {flag}: no profile yet; nothing recorded or sent.");
            return;
        }

        if (profile.Flags.Contains((uint)flag))
        {
            return;
        }

        profile.Flags.Add((uint)flag);
        Send(MsgHead.MsgIdC2SAddflag, new VlPb.AddFlag { Flag = (uint)flag });
    }

    /// <summary>Stores the new nickname in the profile, then sends it.</summary>
    public static void SendNickName(string name)
    {
        if (NetProxy.gameInfo != null)
        {
            NetProxy.gameInfo.NickName = name;
        }

        Send(MsgHead.MsgIdC2SSetNickname, new NickName { NickName_ = name });
    }

    /// <summary>Sends the device's push-message token; nothing while there is none.</summary>
    public static void SetMessageToken()
    {
        if (NetProxy.messageToken.Length == 0)
        {
            return;
        }

        Send(MsgHead.MsgIdC2SSetMessageToekn, new VlPb.SetMessageToken { Token = NetProxy.messageToken });
    }

    /// <summary>Redeems a code.</summary>
    public static void CDKey(string cdkey) => Send(MsgHead.MsgIdC2SCdkey, new VlPb.CDKey { Cdkey = cdkey });

    /// <summary>Claims the reward of a questionnaire.</summary>
    public static void GetQuestionReward(uint id) =>
        Send(MsgHead.MsgIdC2SQuestionGetReward, new QuestionGetRewardRequest { Id = id });

    /// <summary>Reports a finished share: the first share of the day is counted in the profile first.</summary>
    public static void SendShare()
    {
        var profile = NetProxy.gameInfo;
        if (profile is { IsShareToday: false })
        {
            profile.ShareCount++;
            profile.IsShareToday = true;
        }

        Send(MsgHead.MsgIdC2SGetSharesuccess, new ShareToFriend());
        EventSystem.DispatchEvent(EventType.ShareSuccess);
    }

    /// <summary>Claims the daily free reward.</summary>
    public static void FreeDiamond() => Send(MsgHead.MsgIdC2SFreeDiamond, new FreeDiamondRequest());

    /// <summary>The developer panel's diamond grant; sent only for a privileged account.</summary>
    public static void GetRewardDiamond(uint num)
    {
        if (!NetProxy.isSuper)
        {
            Log.Warning("NetSend.GetRewardDiamond: the account is not privileged; not sent.");
            return;
        }

        Send(MsgHead.MsgIdC2SRewardDiamond, new GetDiamond { DiamondNum = num });
    }

    /// <summary>Tells the server whether the saved run's hero is dead.</summary>
    public static void PlayerDie(bool isDead) => Send(MsgHead.MsgIdC2SSetPlayerdie, new VlPb.PlayerDie { IsDead = isDead });

    /// <summary>Leaves the game.</summary>
    public static void LeaveGame() => Send(MsgHead.MsgIdC2SPlayerLeave, new PlayerLeave());

    /// <summary>Opens a mail of the list.</summary>
    public static void ReadMail(uint mailId) => Send(MsgHead.MsgIdC2SMailRead, new VlPb.ReadMail { MailId = mailId });

    /// <summary>Claims the attachment of the held mail.</summary>
    public static void GetMailAttachment(uint mailId) =>
        Send(MsgHead.MsgIdC2SMailGetattachment, new VlPb.GetMailAttachment { MailId = mailId });

    private static void Send(MsgHead id, IMessage message) => NetManager.Instance.Send(NetChannel.Tcp1, id, message);
}
