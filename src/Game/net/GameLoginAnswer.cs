using System.Globalization;
using Engine;
using VlPb;

namespace Game.Net;

/// <summary>The game server's answer to the login request: the profile, the mail list and the room of a running match.</summary>
internal static class GameLoginAnswer
{
    /// <summary>Start-up text shown when the game server refuses the login.</summary>
    private const int FailedToLoginText = 17;

    public static void Register(AnswerTable table) =>
        table.On(MsgHead.MsgIdS2CLogin, LoginResponse.Parser, OnLogin);

    private static void OnLogin(LoginResponse answer)
    {
        NetProxy.LoginAnswered();
        if (answer.RetCode != ErrorCode.EcSuccess || answer.GameInfo == null)
        {
            Refused(answer);
            return;
        }

        // Every login replaces the profile whole, the re-login after a lost connection too.
        var profile = answer.GameInfo;
        NetProxy.gameInfo = profile;
        NetProxy.mailList = [.. answer.MailTitleList];
        NetProxy.roomAddr = answer.RoomAddr;
        NetProxy.userId = profile.UserId;
        NetManager.canTcp1HeartBeat = true;
        TimeUtil.serverTime = profile.ServerTime;

        GameData.isGuide = !profile.Flags.Contains((uint)Flag.GuideOver);
        if (GameData.isGuide)
        {
            // The tutorial is played with the first hero.
            profile.RoleId = 1;
        }

        var inLoginScene = MapManager.sceneType == SceneType.Login;
        if (inLoginScene)
        {
            ChooseRun(profile);
        }

        if (profile.NickName.Length == 0)
        {
            Answers.Raise(EventType.NickName);
        }
        else if (!inLoginScene && NetProxy.roomAddr != null)
        {
            OutsideWorld.Current.ConnectRoomServer(NetProxy.roomAddr.RoomIp, NetProxy.roomAddr.RoomPort, true);
        }
        else
        {
            Answers.Raise(EventType.Net_LoginUserSuccess);
        }

        SDKManager.Instance?.LoginSuccess();

        // Store purchases paid before the session was lost are reported on the new session.
        SDKManager.Instance?.ResendPendingPurchases();
        NetProxy.isSuper = VersionManager.version.superAccounts.Contains(profile.UserId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>At a boot login: the dead run is dropped, a saved run is resumed, otherwise a new one is made.</summary>
    private static void ChooseRun(GameInfo profile)
    {
        if (profile.IsDead)
        {
            NetSend.PlayerDie(false);
            NetProxy.ResetShortInfo(GameMode.Roguelike);
        }
        else if (profile.ShortInfo != null)
        {
            NetProxy.shortInfo = profile.ShortInfo;
        }
        else
        {
            NetProxy.ResetShortInfo(GameMode.Roguelike);
        }

        GameData.Init();
    }

    /// <summary>A refused login (or one without a profile) keeps the session as it was, tells the player, and hands
    /// over to the platform bridge, which starts the account login again after its wait.</summary>
    private static void Refused(LoginResponse answer)
    {
        Log.Warning(answer.RetCode != ErrorCode.EcSuccess
            ? $"Login refused by the game server: ret_code {(int)answer.RetCode}."
            : "Login answer without a profile; treated as refused.");
        LoadingScreen.Current?.ShowLoginTxt(LanguageManager.GetDefaultText(FailedToLoginText));
        OutsideWorld.Current.ReLogin();
    }
}
