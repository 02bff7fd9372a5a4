using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using VlPb;

namespace Game.Net;

/// <summary>The gateway to the platform: the activity's calls and callbacks, the SDKs' start, the sign-in and the
/// account login that leads to the game-server session.</summary>
/// <remarks>
/// Main thread only: the activity's and the SDKs' callbacks arrive on it. The login chain: sign-in (retried every 3 s),
/// HTTP login (retried 1 s after a failure; an engine web request, bounded in time and size like every other), the
/// game-server connection, the login-region question whose answer sends the login request. At most one HTTP login is in flight; the reconnect window asking again while one is in
/// flight leaves it running, so a slow service still gets answered.
/// The player id, the session token and the service header never reach the log.
/// </remarks>
public sealed partial class SDKManager : Singleton<SDKManager>
{
    /// <summary>Seconds between sign-in attempts, and before the login is tried again after a refusal.</summary>
    public const float ReLogInDelay = 3f;

    /// <summary>Seconds before a failed HTTP login is tried again.</summary>
    public const float RetryDelay = 1f;

    /// <summary>The callback object name the activity and the attribution SDK address.</summary>
    public const string CallbackObject = "SDKManager";

    /// <summary>The analytics channel id: the name of the login platform.</summary>
    public const string AnalyticsChannel = "Googleplay";

    private static bool sdksStarted;

    private IActivityBridge? activity;
    private WebRequest? loginInFlight;

    /// <summary>The region code the activity returned at the game-server login.</summary>
    public string region = "";

    public Platform platform = Platform.None;

    /// <summary>A room to join when the town is entered after login; read and cleared by the town entry.</summary>
    public RoomAddr roomAddr = new();

    /// <summary>Store price text by store product id.</summary>
    public Dictionary<string, string> goods = new(StringComparer.Ordinal);

    public bool isPayInit;

    /// <summary>The signed-in player id: sent as "Acc", never logged.</summary>
    public string platform_userid = "";

    /// <summary>Whether an HTTP login is waiting for its answer.</summary>
    public bool IsLoginInFlight => loginInFlight is { IsDone: false };

    protected override void OnCreated()
    {
        activity = PlatformServices.Activity;
        Node.Name = CallbackObject;
    }

    protected override void OnShown()
    {
        if (sdksStarted)
        {
            return;
        }

        sdksStarted = true;
        var settings = PlatformServices.Settings;
        var social = PlatformServices.Social;
        social.Init(social.ActivateApp);
        var attribution = PlatformServices.Attribution;
        attribution.SetDevKey(settings.AttributionDevKey);
        attribution.SetAppId(settings.PackageId);
        attribution.Init(settings.AttributionDevKey, CallbackObject);
        PlatformServices.Analytics.Start(settings.AnalyticsAppId, AnalyticsChannel);
        EventSystem.AddEvent(EventType.Net_LoginUserSuccess, OnLoginUserSuccess);
    }

    /// <summary>Starts the sign-in; called by the start-up sequence once the interface root is open.</summary>
    public bool Init()
    {
        LogIn();
        return true;
    }

    /// <summary>The sign-in step.</summary>
    public void LogIn()
    {
        ShowLoginText(16);
        var sdk = PlatformServices.GameServices;

        // The SDK's own debug log prints the player id; it is on only where the settings ask for it.
        sdk.Configure(PlatformServices.Settings.SignInDebugLog);
        if (!PlatformServices.Device.IsNetworkReachable)
        {
            StartRoutine(ReLogIn());
            ShowLoginText(19);
            return;
        }

        sdk.Authenticate(success =>
        {
            if (!IsAlive)
            {
                return;
            }

            if (!success)
            {
                StartRoutine(ReLogIn());
                ShowLoginText(17);
                return;
            }

            platform_userid = sdk.LocalPlayerId;
            ConnectServer();
        });
    }

    /// <summary>Waits 3 seconds, then signs in again.</summary>
    public IEnumerator ReLogIn()
    {
        yield return new WaitForSeconds(ReLogInDelay);
        LogIn();
    }

    /// <summary>Starts the HTTP login at once, cancelling any waiting task; one still waiting for its answer is left to finish.</summary>
    public void ConnectServer()
    {
        if (IsLoginInFlight)
        {
            Engine.Log.Info("ConnectServer: an account login is still waiting for its answer; not starting another.");
            return;
        }

        StopAllRoutines();
        StartLogin();
    }

    /// <summary>Starts one HTTP login attempt; one that throws is logged and followed by the next after a second, as a
    /// refused one is.</summary>
    private void StartLogin() => StartRoutine(GuardedSteps.Run(RequestServer(), "Account login", RetryDelay, StartLogin));

    /// <summary>One HTTP login attempt; a failed one starts its successor after a second.</summary>
    public IEnumerator RequestServer()
    {
        ShowLoginText(15);
        var headers = PlatformServices.Settings.ServiceHeaders();
        platform = Platform.Googleplay;
        var body = new JsonObject { ["Platform"] = (int)Platform.Googleplay, ["Acc"] = platform_userid };
        Engine.Log.Info($"platform_userid: ({platform_userid.Length} characters, not shown)");
        var url = Game.Core.VersionManager.version.serverUrl + "login";
        using var post = WebRequest.Post(url, Encoding.UTF8.GetBytes(body.ToJsonString()));
        foreach (var (name, value) in headers)
        {
            post.SetHeader(name, value);
        }

        post.TimeoutSeconds = PlatformServices.Settings.HttpTimeoutSeconds;
        loginInFlight = post.Send();
        yield return post;
        loginInFlight = null;

        if (post.Error != null)
        {
            Engine.Log.Warning(post.Error + " " + url);
            yield return new WaitForSeconds(RetryDelay);
            StartLogin();
            yield break;
        }

        var answer = LoginAnswer.Parse(post.Text);
        if (answer == null)
        {
            Engine.Log.Warning("服务器状态错误 " + url);

            // A refusal says so on the loading screen before the next attempt shows its own text.
            ShowLoginText(17);
            yield return new WaitForSeconds(RetryDelay);
            StartLogin();
            yield break;
        }

        NetManager.ip = answer.Ip;
        NetManager.port = answer.Port;
        NetProxy.userId = answer.AccountId;
        NetProxy.token = answer.Token;
        NetManager.Instance.ConnectTcp1();
        var account = answer.AccountId.ToString(CultureInfo.InvariantCulture);
        PlatformServices.Attribution.SetCustomerUserId(account);
        ReportManager.Instance?.SetAccount(account);
    }

    /// <summary>Asks the activity for the login region; called when the game-server connection is up.</summary>
    /// <param name="tcp">Not used.</param>
    public void LoginUser(bool tcp)
    {
        ShowLoginText(5);
        activity?.Call("LoginRegion");
    }

    /// <summary>The activity's answer: sign text and region code joined by "|"; sends the login request.</summary>
    public void LoginRegion(string param)
    {
        var parts = (param ?? "").Split('|');
        if (parts.Length < 2)
        {
            // Without a region no login request can go out; ask again rather than wait for good.
            Engine.Log.Warning("LoginRegion: the answer holds no \"|\"; asking again.");
            ShowLoginText(17);
            StartRoutine(AskRegionAgain());
            return;
        }

        region = parts[1];
        NetSend.LoginUser(parts[0], parts[1], "", "", "", "", true, "", "", "", "", "", "", "");
    }

    /// <summary>Called by the dispatcher after a successful login answer.</summary>
    public void LoginSuccess()
    {
    }

    /// <summary>Called by the dispatcher after a refused login answer and after the server's disconnect notice.</summary>
    /// <remarks>
    /// After a refusal the loading screen says so and the account login starts again after a delay, with a fresh
    /// session. After a disconnect the server announced with a reason, nothing is tried: the server sent us away.
    /// </remarks>
    public void ReLogin()
    {
        if (NetManager.disconnectReason1 != 0)
        {
            return;
        }

        ShowLoginText(17);
        StopAllRoutines();
        StartRoutine(LoginAgain());
    }

    /// <summary>The activity's log callback.</summary>
    public void Log(string str) => Engine.Log.Info(str);

    /// <summary>Asks the activity to install a downloaded client build.</summary>
    public void InstallApk(string path) => activity?.Call("InstallApk", path);

    /// <summary>Asks the activity to open the game's store page.</summary>
    public void OpenMarket() => activity?.Call("OpenMarket");

    /// <summary>Asks the activity to show a system toast.</summary>
    public void ShowSysTip(string str) => activity?.Call("ShowTip", str);

    public void OpenCode() => OpenURL(Game.Core.VersionManager.version.codeUrl);

    public void OpenQALogin() => OpenURL(Game.Core.VersionManager.version.qaLoginUrl);

    public void OpenQACharge() => OpenURL(Game.Core.VersionManager.version.qaChargeUrl);

    public void OpenQAPause() => OpenURL(Game.Core.VersionManager.version.qaPauseUrl);

    public void OpenFollowUrl() => OpenURL(Game.Core.VersionManager.version.followUrl);

    public void OpenMianJumpUrl() => OpenURL(Game.Core.VersionManager.version.mainJumpUrl);

    public void OpenPauseJumpUrl() => OpenURL(Game.Core.VersionManager.version.pauseJumpUrl);

    public void OpenQuestionJumpUrl() => OpenURL(Game.Core.VersionManager.version.questionJumpUrl);

    /// <summary>An absolute http or https link.</summary>
    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>Opens a web link in the system browser; links of any other scheme are refused.</summary>
    /// <remarks>Links come from the version file and from server notices; a scheme such as intent:, file: or
    /// javascript: would make the browser do something other than show a page.</remarks>
    public void OpenURL(string url)
    {
        if (!IsWebLink(url))
        {
            Engine.Log.Warning("OpenURL: refused a link that is not http or https.");
            return;
        }

        PlatformServices.UrlOpener.OpenURL(url);
    }

    /// <summary>Shares the game's link through the social-network SDK; the picture name is not used.</summary>
    public void SharePicToSocial(string picName)
    {
        var link = Game.Config.ParameterCFG.items.TryGetValue("160", out var row) ? row.Value : "";
        var title = Game.Core.LanguageManager.GetText("210468");
        PlatformServices.Social.ShareLink(link, title, "", PlatformServices.Settings.SharePictureUrl, result =>
        {
            if (result != null && !result.Cancelled && result.Error.Length == 0 && result.RawResult.Length > 0)
            {
                NetSend.SendShare();
            }
        });
    }

    public bool HasMaskWord(string str) => false;

    public string UrlDecode(string str) => str;

    public bool CanShare() => false;

    public string GetHeadIconPath(string openId) => "";

    public bool IsFriend(string openId) => false;

    public bool CanClubLumo() => false;

    public bool CanClubPava() => false;

    public bool CanGiftCenter() => false;

    public bool IsOriginChannel() => false;

    public bool IsOpenLumoPriority() => false;

    public bool IsOpenPavaPriority() => false;

    public bool IsRealName() => false;

    public int ShareChannelId() => 0;

    public void OpenAccount()
    {
    }

    public void QueryProduct()
    {
    }

    public void BoundFriend(string openId)
    {
    }

    /// <summary>The two social networks' room invitations: this client offers neither.</summary>
    public void InviteLumoFriend(VlPb.Friend friend, VlPb.RoomAddr roomAddr)
    {
    }

    public void InvitePavaFriend(VlPb.Friend friend, VlPb.RoomAddr roomAddr)
    {
    }

    public void OpenAfterLoginNotice()
    {
    }

    public void ShareScreen()
    {
    }

    public void OpenClubUrl()
    {
    }

    public void OpenGiftCenterUrl()
    {
    }

    public void PullNewPlayer(string openId)
    {
    }

    public void SwitchUser(int bol)
    {
    }

    private IEnumerator AskRegionAgain()
    {
        yield return new WaitForSeconds(ReLogInDelay);
        if (NetManager.Instance.IsTcp1Connected)
        {
            LoginUser(true);
        }
    }

    private IEnumerator LoginAgain()
    {
        yield return new WaitForSeconds(ReLogInDelay);
        ConnectServer();
    }

    private static void ShowLoginText(int text) =>
        LoadingScreen.Current?.ShowLoginTxt(Game.Core.LanguageManager.GetDefaultText(text));

    [ResetStatics]
    private static void ResetStarted() => sdksStarted = false;
}

/// <summary>The account service's login answer, read through the text form of its values.</summary>
public sealed record LoginAnswer(string Ip, int Port, uint AccountId, string Token)
{
    /// <summary>The session of a successful answer; null when the status is not "0" or a member is missing or malformed.</summary>
    public static LoginAnswer? Parse(string text)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }

        if (root == null || TextOf(root["Status"]) != "0" || root["Addr"] is not JsonObject addr)
        {
            return null;
        }

        var ip = TextOf(addr["Ip"]);
        var token = TextOf(root["Token"]);
        if (ip.Length == 0 || root["Token"] == null
            || !int.TryParse(TextOf(addr["Port"]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var port)
            || !uint.TryParse(TextOf(root["AccountId"]), NumberStyles.None, CultureInfo.InvariantCulture, out var account))
        {
            return null;
        }

        return new LoginAnswer(ip, port, account, token);
    }

    /// <summary>A string's own text; any other value's JSON text (so 0 and "0" read alike).</summary>
    internal static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => node.ToJsonString(),
    };

    /// <summary>Never prints the token.</summary>
    public override string ToString() => $"LoginAnswer {{ Ip = {Ip}, Port = {Port}, AccountId = {AccountId} }}";
}
