using Engine;
using Game.Net;

namespace Game.UI.Social;

/// <summary>The network client's window seam served by the window manager: the answers that open the lobby, the
/// waiting room, the catch-up wait and the invitation card open the real windows.</summary>
public sealed class WindowManagerOpener : IWindowOpener
{
    public void OpenWindow(string key, object[]? parameters, Node? layer) => WindowManager.Instance?.OpenWindow(key, parameters, layer);

    public void CloseWindow(string key) => WindowManager.Instance?.CloseWindow(key);

    public bool HasWindow(string key) => WindowManager.Instance?.HasWindow(key) ?? false;
}
