using System.Collections;
using System.Text;
using Engine;
using VlPb;
using Version = Game.Core.Version;

namespace Game.Startup;

/// <summary>Brings the client up and then drives every rendered frame for the life of the process.</summary>
/// <remarks>
/// Runs before every other behaviour in a frame: the event bus delivers the queued interface and network events, a
/// pausing window holds the run, then the logic-frame driver runs the logic frames that are due. The boot chain runs its steps one after the other, each
/// starting when the one before ends: version file, optional version notice, service status, optional login notice,
/// resource check and download, then the configuration tables and the interface root side by side, then the manager
/// start. The managers start only once both the table pass has succeeded and the interface root is open, so no
/// manager reads an empty table; a failed table pass stops the boot on a notice. A failed version or status request,
/// and an answer that is not what the client expects, are logged and asked again after 1 second, without limit; so is
/// a step that throws, which would otherwise end its routine and leave the boot on its status line for good.
/// Main thread only.
/// </remarks>
[ExecutionOrder(int.MinValue)]
public sealed class StartUp : Singleton<StartUp>
{
    /// <summary>The interface root's layout.</summary>
    public const string RootView = "UIRoot";

    private const float RetrySeconds = 1f;

    private bool tablesRead;
    private bool rootOpen;
    private bool managersStarted;
    private bool configRequested;

    protected override void OnCreated()
    {
        EventSystem.BindMainThread(Node.Host.MainThreadId);
        LanguageManager.Init();
        ShippedSprites.Register(Node.Host.ShippedDataPath);
        Node.Host.TargetFrameRate = 60;
        Node.Host.RunInBackground = true;
        StartStep(RequestVersion, "Version file");
        GameData.gameLogic = new GameLogic();
    }

    protected override void OnFrame()
    {
        EventSystem.Update();
        Game.UI.Hud.InterfacePause.HoldBeforeLogic();
        GameData.gameLogic?.UpdateLogic();
    }

    protected override void OnDestroyed()
    {
        NetManager.Instance.Shutdown();
        EventSystem.BindMainThread(null);
    }

    /// <summary>The version-file step; its first step shows start-up text 0 at once.</summary>
    public IEnumerator RequestVersion()
    {
        ShowStatus(0);
        var url = Define.VersionUrl;
        using var request = WebRequest.Get(url).Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Error(request.Error + " " + url);
            yield return new WaitForSeconds(RetrySeconds);
            StartStep(RequestVersion, "Version file");
            yield break;
        }

        if (!TryRead(() => Version.Choose(Version.ParseFile(request.Text)), out var entry, out var fault))
        {
            // Not the file the client expects: it is asked again, as a failed request is, rather than ending the boot.
            Log.Error("Version file unusable, asking again in 1 s (" + fault + ") " + url);
            yield return new WaitForSeconds(RetrySeconds);
            StartStep(RequestVersion, "Version file");
            yield break;
        }

        VersionManager.version = entry;
        Loading.Instance?.ShowVersion();
        VersionManager.NoticeType = entry.noticeType;
        VersionManager.NoticeContent = entry.noticeContent;
        if (entry.latestVersion > Define.Version)
        {
            Loading.Instance?.ShowNotice(NoticeView.ShowTypeVersion, (uint)NoticeType.Update, "", LanguageManager.GetDefaultText(1));
        }
        else if (entry.versionType != 0 || VersionManager.NoticeContent.Length == 0 || VersionManager.NoticeType == (uint)NoticeType.Normal)
        {
            StartStep(RequestNotice, "Service status");
        }
        else
        {
            Loading.Instance?.ShowNotice(NoticeView.ShowTypeVersion, VersionManager.NoticeType, "", VersionManager.NoticeContent);
        }
    }

    /// <summary>Starts the service-status step (the version notice's button leads here).</summary>
    public void RequestServer() => StartStep(RequestNotice, "Service status");

    /// <summary>The service-status step: asked again every second until the service answers "0".</summary>
    public IEnumerator RequestNotice()
    {
        ShowStatus(15);
        var url = VersionManager.version.serverUrl + "get_status";
        using var request = WebRequest.Post(url, Encoding.ASCII.GetBytes("get_status"));

        // The fixed header of the service requests is a platform setting, shared with the account login; never logged.
        foreach (var (name, value) in PlatformServices.Settings.ServiceHeaders())
        {
            request.SetHeader(name, value);
        }

        request.TimeoutSeconds = PlatformServices.Settings.HttpTimeoutSeconds;
        request.Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Error(request.Error + " " + url);
            yield return new WaitForSeconds(RetrySeconds);
            StartStep(RequestNotice, "Service status");
            yield break;
        }

        if (!TryRead(() => ServiceStatus.Parse(request.Text), out var status, out var fault))
        {
            Log.Error("Service status unusable, asking again in 1 s (" + fault + ") " + url);
            yield return new WaitForSeconds(RetrySeconds);
            StartStep(RequestNotice, "Service status");
            yield break;
        }

        if (!status.IsUp)
        {
            Log.Warning("服务器状态错误 " + url);
            yield return new WaitForSeconds(RetrySeconds);
            StartStep(RequestNotice, "Service status");
            yield break;
        }

        VersionManager.NoticeType = status.NoticeType;
        VersionManager.NoticeContent = status.NoticeContent;
        RequestComplete();
    }

    /// <summary>After the service status: the login notice when there is one, else the resource check.</summary>
    public void RequestComplete()
    {
        if (VersionManager.version.versionType != 0 || VersionManager.NoticeContent.Length == 0)
        {
            CheckVersion();
            return;
        }

        Loading.Instance?.ShowNotice(NoticeView.ShowTypeLogin, VersionManager.NoticeType, "", VersionManager.NoticeContent);
    }

    /// <summary>The resource check and download, with <see cref="CheckComplete"/> as its finish.</summary>
    public void CheckVersion() => VersionManager.Instance?.CheckVersion(CheckComplete);

    /// <summary>The resources are current: on to the configuration tables.</summary>
    public void CheckComplete()
    {
        ShowStatus(3);
        LoadAesst();
    }

    /// <summary>Asks for the configuration bundles and opens the interface root without waiting for them.</summary>
    public void LoadAesst()
    {
        // A retried resource check comes here again; the bundles are asked for once.
        if (!configRequested)
        {
            configRequested = true;
            CfgFiles.Init();
            var resources = ResourceManager.Instance!;
            resources.LoadConfig(ReadTables);
            resources.LoadMapConfig(null);
        }

        GameInit();
    }

    /// <summary>Opens the interface root; the managers start once it is open and the tables are read.</summary>
    public void GameInit() => UIManager.Instance!.OpenView(RootView, OnRootOpen, null);

    /// <summary>Reads every table out of the configuration bundle, in registration order, then unloads the bundle.</summary>
    /// <remarks>A table that cannot be read stops the boot: the log names the table, the record and the reason, and
    /// the loading screen says the configuration could not be read.</remarks>
    public void ReadTables(Bundle? bundle)
    {
        if (bundle == null)
        {
            ConfigurationFailed("the configuration bundle could not be opened");
            return;
        }

        // The pass names the table, the record and the reason (and logs them itself).
        var result = CfgFiles.ReadAll(file => bundle.LoadAsset<TextAsset>(file)?.Bytes);
        if (!result.Success)
        {
            ConfigurationFailed(result.Message);
            return;
        }

        bundle.Unload(false);
        tablesRead = true;
        StartManagers();
    }

    private void OnRootOpen()
    {
        rootOpen = true;
        StartManagers();
    }

    /// <summary>The manager start, once per process, after the table pass and the interface root; ends by raising
    /// <see cref="EventType.CheckVesionComplete"/>.</summary>
    private void StartManagers()
    {
        if (!tablesRead || !rootOpen || managersStarted)
        {
            return;
        }

        managersStarted = true;
        AdsManager.Init();
        SceneManager.Init();
        NetManager.Instance.Init();
        SDKManager.Instance?.Init();
        DelayDoManager.Instance.Init();
        ConditionDoManager.Instance.Init();
        ContinueDoManager.Instance.Init();
        Log.Info("Boot: managers started.");
        EventSystem.DispatchEvent(EventType.CheckVesionComplete);
    }

    private static void ConfigurationFailed(string reason)
    {
        var text = "Configuration could not be read: " + reason;
        Log.Error("Boot stopped. " + text);
        var loading = Loading.Instance;
        if (loading != null)
        {
            loading.ShowLoginTxt(text);
            loading.ShowNotice(NoticeView.ShowTypeBootFailure, (uint)NoticeType.StopServer, "", text);
        }
    }

    /// <summary>Starts a boot step whose exceptions are logged and answered by the step starting afresh 1 second later.</summary>
    private void StartStep(Func<IEnumerator> step, string name) => StartRoutine(Guarded(step(), name, RetrySeconds, () => StartStep(step, name)));

    /// <summary>Runs a step's routine, asking again after a failure (<see cref="GuardedSteps.Run"/>).</summary>
    internal static IEnumerator Guarded(IEnumerator steps, string name, float retrySeconds, Action again) =>
        GuardedSteps.Run(steps, name, retrySeconds, again);

    private static bool TryRead<T>(Func<T> read, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? value, out string fault)
        where T : class
    {
        try
        {
            value = read();
            fault = "";
            return true;
        }
        catch (VersionFileException e)
        {
            value = null;
            fault = e.Message;
            return false;
        }
    }

    private static void ShowStatus(int text) => Loading.Instance?.ShowLoginTxt(LanguageManager.GetDefaultText(text));
}
