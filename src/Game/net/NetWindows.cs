using Engine;

namespace Game.Net;

/// <summary>Opens and closes windows by key for the network client.</summary>
public interface IWindowOpener
{
    void OpenWindow(string key, object[]? parameters, Node? layer);

    void CloseWindow(string key);

    bool HasWindow(string key);
}

/// <summary>The window seam of the network client: the window manager once it is wired in, a headless stand-in until then.</summary>
public static class NetWindows
{
    public static IWindowOpener Opener { get; set; } = new StandInWindows();

    [ResetStatics]
    private static void Reset() => Opener = new StandInWindows();
}

/// <summary>Headless windows: keeps which keys are open and runs the reconnect loop for the disconnect window.</summary>
public sealed class StandInWindows : IWindowOpener
{
    private readonly Dictionary<string, Node?> open = new(StringComparer.Ordinal);

    /// <summary>Every open and close asked for, in order, as "open:KEY" and "close:KEY".</summary>
    public List<string> History { get; } = [];

    public void OpenWindow(string key, object[]? parameters, Node? layer)
    {
        History.Add("open:" + key);
        if (open.TryGetValue(key, out var existing) && (existing == null || !existing.IsDestroyed))
        {
            return;
        }

        Node? node = null;
        if (key == NetManager.DisConnectView && EngineHost.Current != null)
        {
            node = new Node(key, layer);
            node.AddComponent<DisConnectStandIn>();
        }

        open[key] = node;
    }

    public void CloseWindow(string key)
    {
        History.Add("close:" + key);
        if (open.Remove(key, out var node) && node != null)
        {
            EngineHost.Destroy(node);
        }
    }

    public bool HasWindow(string key) => open.TryGetValue(key, out var node) && (node == null || !node.IsDestroyed);
}

/// <summary>Stand-in of the reconnect window: while shown it retries the account login every 5 seconds of the wall clock
/// and closes itself once the game-server connection is up.</summary>
/// <remarks>
/// The retry second is kept across openings, as the window's own is: reopening before it passed waits for it.
/// The comparison is strict on whole seconds, so attempts follow each other 6 seconds apart.
/// </remarks>
public sealed class DisConnectStandIn : Behaviour
{
    private static long reConnectTime;

    protected override void OnFrame()
    {
        var now = (long)(EngineTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        if (reConnectTime >= now)
        {
            return;
        }

        reConnectTime = now + 5;
        if (NetManager.Instance.IsTcp1Connected)
        {
            NetWindows.Opener.CloseWindow(NetManager.DisConnectView);
        }
        else
        {
            SDKManager.Instance?.ConnectServer();
        }
    }

    [ResetStatics]
    private static void Reset() => reConnectTime = 0;
}
