using Engine;

namespace Game.Net;

/// <summary>The calls the network client makes to open and close windows.</summary>
/// <remarks>Plain delegates so that tests record what the client asked for; they default to the window opener in
/// force. Main thread only, like the dispatcher that calls them.</remarks>
public static class NetHooks
{
    /// <summary>Opens a window by key with its parameters, under a layer of the interface root (null: its default).</summary>
    public static Action<string, object[], Node?> openWindow = null!;

    /// <summary>Closes a window by key; nothing when it is not open.</summary>
    public static Action<string> closeWindow = null!;

    static NetHooks() => Reset();

    [ResetStatics]
    private static void Reset()
    {
        openWindow = (key, parameters, layer) => NetWindows.Opener.OpenWindow(key, parameters, layer);
        closeWindow = key => NetWindows.Opener.CloseWindow(key);
    }
}
