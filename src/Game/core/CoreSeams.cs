using Engine;

namespace Game.Core;

// Stand-ins for app-shell services that the lock-step applier calls, until the shell's own land: window closing,
// texts, the emoji switch, effect loading, the scene root and the privileged-account list. Replaced whole later.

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

/// <summary>Texts by numeric id (stand-in): the English column, or the id itself when missing.</summary>
public static class LanguageManager
{
    public static string GetText(string id) =>
        LanguageCFG.items.TryGetValue(id, out var row) && !string.IsNullOrEmpty(row.ContentEN_US) ? row.ContentEN_US : id;
}

/// <summary>Device settings (stand-in): the emoji switch, stored inverted under "isShowEmoji".</summary>
public static class LocalManager
{
    public static bool isShowEmoji = true;

    [ResetStatics]
    private static void ResetStatics() => isShowEmoji = true;
}

/// <summary>Resource loader (stand-in): effects are empty nodes made on request.</summary>
public sealed class ResourceManager
{
    private static ResourceManager? instance;

    public static ResourceManager? Instance => instance ??= new ResourceManager();

    public readonly List<string> requestedEffects = [];

    public void LoadEffect(string name, Action<Node>? callback)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        requestedEffects.Add(name);
        if (callback != null && EngineHost.Current != null)
        {
            callback(new Node(name));
        }
    }

    [ResetStatics]
    private static void ResetStatics() => instance = null;
}

/// <summary>The interface root (stand-in): the parent of world-placed interface pieces.</summary>
public sealed class Root
{
    private static Root? instance;

    public static Root? Instance => instance ??= new Root();

    public Node? scene;

    [ResetStatics]
    private static void ResetStatics() => instance = null;
}

/// <summary>The selected version-file entry (stand-in): the privileged accounts.</summary>
public sealed class VersionManager
{
    private static VersionManager? instance;

    public static VersionManager? Instance => instance ??= new VersionManager();

    public Version version = new();

    [ResetStatics]
    private static void ResetStatics() => instance = null;
}

/// <summary>One entry of the version file (stand-in).</summary>
public sealed class Version
{
    /// <summary>User ids (decimal text) of privileged accounts.</summary>
    public List<string> superAccounts = [];
}
