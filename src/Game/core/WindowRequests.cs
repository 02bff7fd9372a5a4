using Engine;

namespace Game.Core;

/// <summary>What the simulation and the network client ask of the interface: windows opened and closed by key, the confirm dialog, the count
/// of open pop-ups that holds the player's move input, and the HUD's top bar.</summary>
/// <remarks>The simulation folders and net/ name no window, not the window manager and not the interface root; they ask through
/// <see cref="WindowRequests.Current"/>, which the interface fills in when the game assembly loads
/// (ui/common/InterfaceWindowRequests.cs hands each request on to <c>WindowManager</c>, the confirm dialog or the HUD).
/// Each request is handled inside the call, so a window asked for opens at the same point of the frame as if the
/// caller had opened it itself. The names are the window manager's.</remarks>
public interface IWindowRequests
{
    /// <summary>Opens or re-shows the window named by <paramref name="key"/>, under <paramref name="root"/> when one is
    /// named (by default the window layer).</summary>
    void OpenWindow(string key, object?[]? parameters = null, Node? root = null);

    /// <summary>Opens the window now when no pop-up is open, else queues it once.</summary>
    void PushWindow(string key, object?[]? parameters = null);

    /// <summary>Opens or re-shows the window under the interface's top layer (the transitions, the ad waiting window,
    /// the disconnect window, server notices).</summary>
    void OpenTopWindow(string key, object?[]? parameters);

    /// <summary>Opens or re-shows the window under the interface's message layer (tips and invitations).</summary>
    void OpenMsgWindow(string key, object?[]? parameters);

    /// <summary>Hides the window and forgets that it is open.</summary>
    void CloseWindow(string key);

    /// <summary>Hides every window but the ones the window manager always spares and <paramref name="except"/>.</summary>
    void CloseAllWindow(string? except = "");

    /// <summary>True when the window is made and shown.</summary>
    bool HasWindow(string key);

    /// <summary>The number of open pop-ups; 0 when no window manager runs.</summary>
    int WindNum { get; }

    /// <summary>On entering the town: the windows pushed there (the broadcast, the daily activity).</summary>
    void ShowPushWindow();

    /// <summary>The confirm dialog with its texts; <paramref name="confirm"/> runs on OK, <paramref name="cancel"/> on
    /// cancel (either may be none).</summary>
    void Confirm(string title, string content, string okText, string cancelText, bool showCancel, CallBack? confirm, CallBack? cancel);

    /// <summary>Shows or hides the HUD's top bar when the HUD is up.</summary>
    void ShowHudTop(bool show);

    /// <summary>Makes <paramref name="effect"/> (a loaded emoji effect) the bubble of emoji <paramref name="emojiId"/>
    /// over <paramref name="hero"/>.</summary>
    void ShowEmoji(Node effect, LogicObject hero, uint emojiId);
}

/// <summary>Where the simulation's window requests go.</summary>
public static class WindowRequests
{
    /// <summary>The interface's handler of the requests, put in once when the game assembly loads; until then (and in
    /// an assembly without the interface) requests open nothing.</summary>
    public static IWindowRequests Current { get; private set; } = NoWindows.Instance;

    /// <summary>Puts the interface's handler in force; the interface calls this once, when the game assembly loads.</summary>
    internal static void Install(IWindowRequests requests) => Current = requests;

    private sealed class NoWindows : IWindowRequests
    {
        public static readonly NoWindows Instance = new();

        public int WindNum => 0;

        public void OpenWindow(string key, object?[]? parameters = null, Node? root = null)
        {
        }

        public void PushWindow(string key, object?[]? parameters = null)
        {
        }

        public void OpenTopWindow(string key, object?[]? parameters)
        {
        }

        public void OpenMsgWindow(string key, object?[]? parameters)
        {
        }

        public void CloseWindow(string key)
        {
        }

        public void CloseAllWindow(string? except = "")
        {
        }

        public bool HasWindow(string key) => false;

        public void ShowPushWindow()
        {
        }

        public void Confirm(string title, string content, string okText, string cancelText, bool showCancel, CallBack? confirm, CallBack? cancel)
        {
        }

        public void ShowHudTop(bool show)
        {
        }

        public void ShowEmoji(Node effect, LogicObject hero, uint emojiId)
        {
        }
    }
}
