using System.Collections;
using Engine;

namespace Game.Core;

/// <summary>Brings the client up and then drives every rendered frame for the life of the process.</summary>
/// <remarks>
/// Runs before every other behaviour in a frame: the event bus delivers the queued interface and network events, then
/// the logic-frame driver runs the logic frames that are due. The boot chain runs its steps one after the other, each
/// starting when the one before ends: version file, service status, login notice, resource check, configuration
/// tables and interface root, manager start.
/// Several steps are still stand-ins that pass straight on: the version file and the service status are not asked
/// for (each takes one frame, as an answer would), no notice is shown, the resources count as current, the tables are
/// not read, and the interface root is built in code instead of from its layout.
/// Main thread only.
/// </remarks>
[ExecutionOrder(int.MinValue)]
public sealed class StartUp : Singleton<StartUp>
{
    private bool managersStarted;

    protected override void OnCreated()
    {
        EventSystem.BindMainThread(Node.Host.MainThreadId);
        LanguageManager.Init();
        Node.Host.TargetFrameRate = 60;
        Node.Host.RunInBackground = true;
        StartRoutine(RequestVersion());
        GameData.gameLogic = new GameLogic();
    }

    protected override void OnFrame()
    {
        EventSystem.Update();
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

        // Stand-in for the version-file request: no file is fetched yet, so no entry forces an update or
        // carries a notice, and the chain goes on to the service status.
        yield return null;
        StartRoutine(RequestNotice());
    }

    /// <summary>Starts the service-status step (the version notice's button leads here).</summary>
    public void RequestServer() => StartRoutine(RequestNotice());

    /// <summary>The service-status step.</summary>
    public IEnumerator RequestNotice()
    {
        ShowStatus(15);

        // Stand-in for the status request: the service is not asked yet and counts as up, without a notice.
        yield return null;
        RequestComplete();
    }

    /// <summary>After the service status: the login notice when there is one, else the resource check.</summary>
    public void RequestComplete()
    {
        // No login notice exists until the service is asked.
        CheckVersion();
    }

    /// <summary>The resource check and download, with <see cref="CheckComplete"/> as its finish.</summary>
    public void CheckVersion()
    {
        // Stand-in: the resources count as current, so the check finishes at once.
        CheckComplete();
    }

    /// <summary>The resources are current: on to the configuration tables.</summary>
    public void CheckComplete()
    {
        ShowStatus(3);
        LoadAesst();
    }

    /// <summary>Asks for the configuration bundles and goes on to game initialisation without waiting for them.</summary>
    public void LoadAesst()
    {
        // Stand-in: the configuration bundles are not loaded and the tables stay unread.
        GameInit();
    }

    /// <summary>Opens the interface root, then starts the managers.</summary>
    public void GameInit()
    {
        // Stand-in for opening the root layout: the root is built in code, and it is open at once.
        if (Node.Host.FindObjectOfType<Root>() == null)
        {
            var node = new Node("UIRoot");
            node.AddComponent<DontDestroy>();
            node.AddComponent<Root>();
        }

        StartManagers();
    }

    /// <summary>The manager start, once per process; ends by raising <see cref="EventType.CheckVesionComplete"/>.</summary>
    private void StartManagers()
    {
        // A second pass through the chain (the notice buttons can restart it) must not start a second heart-beat
        // thread or raise the event again.
        if (managersStarted)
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
        EventSystem.DispatchEvent(EventType.CheckVesionComplete);
    }

    private static void ShowStatus(int text) => Loading.Instance?.ShowLoginTxt(LanguageManager.GetDefaultText(text));
}
