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

/// <summary>Headless windows: keeps which keys are open and makes the reconnect overlay (<see cref="DisConnectView"/>,
/// from its generated layout) for the disconnect window.</summary>
public sealed class StandInWindows : IWindowOpener
{
    private static readonly Lazy<Layout> DisConnectLayout = new(() => LayoutGenerator.Generate<Game.UI.Common.DisConnectView>(NetManager.DisConnectView));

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
            node = DisConnectLayout.Value.Instantiate(layer);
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
