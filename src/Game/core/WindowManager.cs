using Engine;

namespace Game.Core;

// Stand-in until the window manager lands: remembers which windows were asked to close.

/// <summary>Window manager (stand-in): remembers which windows were asked to close.</summary>
public sealed class WindowManager
{
    private static WindowManager? instance;

    public static WindowManager? Instance => instance ??= new WindowManager();

    public readonly List<string> closed = [];

    public void CloseWindow(string key) => closed.Add(key);

    [ResetStatics]
    private static void ResetStatics() => instance = null;
}
