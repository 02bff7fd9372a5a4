using System.Globalization;
using Engine;
using VlPb;

namespace Game.Startup;

/// <summary>The full-screen panel that covers the client while it starts and while it changes scenes.</summary>
/// <remarks>
/// During start-up it shows the status line that every boot step sets, the version label, the user id once logged in
/// and the start-up notices (its own <see cref="noticeView"/>). It hands a new account over to the nickname window,
/// enters the map once the login has answered and the opening sequence is over (exactly once), fades itself out when
/// a scene is ready and is shown again before the next scene change. It also carries out the application update.
/// Its listeners are registered once, at creation, and removed the first time the screen is hidden.
/// Headless programs follow the status line through <see cref="StatusTextChanged"/>. Main thread only.
/// </remarks>
public sealed class Loading : Singleton<Loading>, ILoadingScreen, IMapLoadingScreen
{
    /// <summary>The file the application package is downloaded to, in the persistent data folder.</summary>
    public const string ApkFile = "game.apk";

    /// <summary>Length of the fade-out in seconds.</summary>
    public const float FadeSeconds = 0.7f;

    [BindNode] public Label uidTxt = null!;
    [BindNode] public Label loginTxt = null!;
    [BindNode] public Label versionTxt = null!;
    [BindNode] public Node loginStatus = null!;
    [BindNode] public NoticeView noticeView = null!;
    [BindNode] public Node loadView = null!;
    [BindNode] public Node loginView = null!;
    public CanvasGroup canvasGroup = null!;
    public WebRequest? apkWWW;
    public bool isDownLoading;

    private bool loginAnswered;
    private bool mapEntered;

    /// <summary>Raised with each status text that differs from the one before (main thread).</summary>
    public static event Action<string>? StatusTextChanged;

    /// <summary>The status line's text; empty until a boot step sets one.</summary>
    public string StatusText => loginTxt.Text;

    /// <summary>Whether the status line is shown.</summary>
    public bool StatusShown => loginStatus.ActiveSelf;

    /// <summary>Whether the map was entered after the login (it is, once per process).</summary>
    public bool MapEntered => mapEntered;

    protected override void OnCreated()
    {
        // The screen's own tree is scene data of the first scene; a bare instance builds the same default one.
        if (NodeBinder.Resolve(Node, "loginTxt") == null)
        {
            LoadingScreenLayout.Build(Node);
        }

        NodeBinder.BindTree(Node, "Loading");
        uidTxt.Text = "";
        versionTxt.Text = "";
        canvasGroup = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        EventSystem.AddEvent(EventType.NickName, OnNickName);
        EventSystem.AddEvent(EventType.CheckVesionComplete, OnCheckVesionComplete);
        EventSystem.AddEvent(EventType.Net_LoginPlatformSuccess, LoginPlatformSuccess);
        EventSystem.AddEvent(EventType.Net_LoginUserSuccess, LoginUserSuccess);
    }

    protected override void OnShown()
    {
        uidTxt.Text = "";
        var login = MapManager.sceneType == SceneType.Login;
        loadView.SetActive(!login);
        loginView.SetActive(login);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.NickName, OnNickName);
        EventSystem.RemoveEvent(EventType.CheckVesionComplete, OnCheckVesionComplete);
        EventSystem.RemoveEvent(EventType.Net_LoginPlatformSuccess, LoginPlatformSuccess);
        EventSystem.RemoveEvent(EventType.Net_LoginUserSuccess, LoginUserSuccess);
    }

    protected override void OnFrame()
    {
        if (isDownLoading && apkWWW != null)
        {
            var percent = (int)(apkWWW.DownloadProgress * 100);
            ShowLoginTxt(StringUtil.replace(LanguageManager.GetDefaultText(2), percent));
        }
    }

    /// <summary>Sets the status text and shows the status line.</summary>
    public void ShowLoginTxt(string text)
    {
        loginStatus.SetActive(true);
        if (text == loginTxt.Text)
        {
            return;
        }

        loginTxt.Text = text;
        StatusTextChanged?.Invoke(text);
    }

    public void HideLoginTxt() => loginStatus.SetActive(false);

    /// <summary>The version label: start-up text 18, ":" and the build's version.</summary>
    public void ShowVersion() => versionTxt.Text = LanguageManager.GetDefaultText(18) + ":" + Define.VersionStr;

    /// <summary>Shows a notice on the screen's own panel.</summary>
    public void ShowNotice(uint showType, uint noticeType, string? title, string? text) =>
        noticeView.ShowLoginNotice(showType, (NoticeType)noticeType, title, text);

    /// <summary>The account has no nickname yet: the screen fades out and the nickname window opens.</summary>
    public void OnNickName(EventData eventData)
    {
        ShowLoginTxt(LanguageManager.GetDefaultText(6));
        FadeDisable(() => WindowManager.Instance?.OpenWindow(WindowKey.NickNameView));
    }

    public void OnCheckVesionComplete(EventData eventData)
    {
    }

    public void LoginPlatformSuccess(EventData eventData) => HideLoginTxt();

    /// <summary>The login has answered: the user id is shown and the map is entered once the opening sequence is over.</summary>
    /// <remarks>The nickname window calls it directly once the new name is accepted.</remarks>
    public void LoginUserSuccess(EventData? eventData)
    {
        uidTxt.Text = "uid:" + NetProxy.userId.ToString(CultureInfo.InvariantCulture);
        loginAnswered = true;
        EnterMap();
    }

    /// <summary>Enters the map once both the login answer and the end of the opening sequence have come, and only once.</summary>
    public void EnterMap()
    {
        if (!StartupMovie.isComplete || !loginAnswered || mapEntered)
        {
            return;
        }

        mapEntered = true;
        ShowLoginTxt(LanguageManager.GetDefaultText(7));
        WindowManager.Instance?.OpenWindow(WindowKey.MainUI);
        MapManager.LoginEnter();
    }

    /// <summary>Fades the screen out from full opacity in 0.7 s, hides it, then calls the callback.</summary>
    public void FadeDisable(Action? callback)
    {
        canvasGroup.Alpha = 1f;
        canvasGroup.TweenAlpha(0f, FadeSeconds).From(1f).SetEase(Ease.InExpo).OnComplete(() =>
        {
            Node.SetActive(false);
            callback?.Invoke();
        });
    }

    /// <summary>Opaque and shown again (before a scene change).</summary>
    public void Reset()
    {
        canvasGroup.Alpha = 1f;
        Node.SetActive(true);
    }

    /// <summary>The application update: a package link is downloaded, anything else opens the store page.</summary>
    public void ForceUpdate()
    {
        if (VersionManager.version.updateUrl.Contains(".apk", StringComparison.Ordinal))
        {
            StartRoutine(DownLoadApk());
            return;
        }

        ShowLoginTxt(LanguageManager.GetDefaultText(9));
        SDKManager.Instance?.OpenMarket();
    }

    /// <summary>The update from a server notice after login: back to the login form of the screen while it runs.</summary>
    public void GameUpdate()
    {
        Reset();
        ForceUpdate();
        loadView.SetActive(false);
        loginView.SetActive(true);
        MapManager.sceneType = SceneType.Login;
    }

    /// <summary>Ends the application (the pause window's home button in the town).</summary>
    public void ReLogin() => Node.Host.Quit();

    /// <summary>Downloads the package and hands it to the installer, only when the download succeeded; otherwise the
    /// screen says it failed and the notice's button tries again.</summary>
    public System.Collections.IEnumerator DownLoadApk()
    {
        ShowLoginTxt(LanguageManager.GetDefaultText(8));
        var version = VersionManager.version;
        var url = version.updateUrl + "?" + version.latestVersion.ToString(CultureInfo.InvariantCulture);
        if (!SDKManager.IsWebLink(version.updateUrl))
        {
            // The package is handed to the installer: it may only come from the web, never from a local path.
            Log.Error("The update link is not an http or https link; nothing is downloaded.");
            ShowUpdateFailure();
            yield break;
        }

        using var request = WebRequest.Get(url).Send();
        apkWWW = request;
        isDownLoading = true;
        yield return request;

        var path = Path.Combine(Node.Host.PersistentDataPath, ApkFile);
        string? failure = request.Error ?? (request.Bytes.Length == 0 ? "the download is empty" : null);
        if (failure == null && !VersionManager.SaveDownload(path, request.Bytes))
        {
            failure = "cannot write " + path;
        }

        if (failure != null)
        {
            isDownLoading = false;
            apkWWW = null;
            Log.Error(failure + " " + url);
            ShowUpdateFailure();
            yield break;
        }

        yield return null;
        isDownLoading = false;
        apkWWW = null;
        SDKManager.Instance?.InstallApk(path);
    }

    /// <summary>The download failed: the screen says so and the notice's button tries again.</summary>
    private void ShowUpdateFailure()
    {
        var text = LanguageManager.GetDefaultText(19);
        ShowLoginTxt(text);
        ShowNotice(NoticeView.ShowTypeBootFailure, (uint)NoticeType.Update, "", text);
    }

    [ResetStatics]
    private static void ResetStatusListeners() => StatusTextChanged = null;
}
