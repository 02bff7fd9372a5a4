using System.Runtime.CompilerServices;
using Engine;

namespace Game.UI.Common;

/// <summary>The interface's side of <see cref="IWindowRequests"/>: each request the simulation and the network client make goes on, in the
/// same call, to the window manager, the confirm dialog or the HUD, exactly as a caller of those would.</summary>
/// <remarks>The window manager is looked up on every request (<c>WindowManager.Instance</c>, made on first use and none
/// while the application quits), so a request reaches the manager of the host running now.</remarks>
internal sealed class InterfaceWindowRequests : IWindowRequests
{
#pragma warning disable CA2255 // Every host of the game assembly (program, tests, replay) sends the simulation's windows here.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => WindowRequests.Install(new InterfaceWindowRequests());

    public int WindNum => WindowManager.Instance?.WindNum ?? 0;

    public void OpenWindow(string key, object?[]? parameters = null, Node? root = null) =>
        WindowManager.Instance?.OpenWindow(key, parameters, root);

    public void PushWindow(string key, object?[]? parameters = null) => WindowManager.Instance?.PushWindow(key, parameters);

    // The manager first, then the layer, as a caller naming both would: no manager, no layer made.
    public void OpenTopWindow(string key, object?[]? parameters) =>
        WindowManager.Instance?.OpenWindow(key, parameters, Root.Instance?.top);

    public void OpenMsgWindow(string key, object?[]? parameters) =>
        WindowManager.Instance?.OpenWindow(key, parameters, Root.Instance?.msg);

    public void CloseWindow(string key) => WindowManager.Instance?.CloseWindow(key);

    public void CloseAllWindow(string? except = "") => WindowManager.Instance?.CloseAllWindow(except);

    public bool HasWindow(string key) => WindowManager.Instance?.HasWindow(key) ?? false;

    public void ShowPushWindow() => WindowManager.Instance?.ShowPushWindow();

    public void Confirm(string title, string content, string okText, string cancelText, bool showCancel, CallBack? confirm, CallBack? cancel) =>
        MakeSureView.Open(title, content, okText, cancelText, showCancel, confirm, cancel);

    public void ShowHudTop(bool show) => Game.UI.Hud.MainUI.Instance?.ShowMainUITop(show);

    public void ShowEmoji(Node effect, LogicObject hero, uint emojiId) =>
        effect.AddComponent<Game.UI.Social.EmojiShowItem>().SetData((Game.Battle.ActorBase)hero, emojiId);
}
