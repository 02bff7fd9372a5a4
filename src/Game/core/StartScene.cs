using Engine;

namespace Game.Core;

/// <summary>The first scene: the start-up object and the loading screen, both kept across scene loads.</summary>
public static class StartScene
{
    public const string Name = "Startup";

    /// <summary>Registers the scene with the host; loading it boots the client.</summary>
    public static void Register(EngineHost host) => host.RegisterScene(Name, Build);

    private static void Build(EngineHost host)
    {
        // The loading screen comes first: the start-up object shows its first status text while it is created.
        var loading = new Node("Loading");
        loading.AddComponent<DontDestroy>();
        loading.AddComponent<Loading>();

        var startUp = new Node("StartUp");
        startUp.AddComponent<DontDestroy>();
        startUp.AddComponent<StartUp>();
    }
}
