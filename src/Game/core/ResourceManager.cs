using Engine;

namespace Game.Core;

// Stand-in until the resource loader lands: effects are empty nodes made on request.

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
