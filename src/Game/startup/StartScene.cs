using Engine;

namespace Game.Startup;

/// <summary>The first scene: the loading screen, the opening sequence over it and the start-up object; the screen and
/// the start-up object are kept across scene loads, the sequence removes itself when it is over.</summary>
public static class StartScene
{
    public const string Name = "Startup";

    /// <summary>Registers the scene with the host; loading it boots the client.</summary>
    public static void Register(EngineHost host)
    {
        host.RegisterScene(Name, Build);
        MapScenes.Register(host);
    }

    private static void Build(EngineHost host)
    {
        // The loading screen comes first: the start-up object shows its first status text while it is created.
        var loading = new Node("Loading");
        loading.AddComponent<DontDestroy>();
        loading.AddComponent<Loading>();
        LoadingScreenLayout.BuildMovie();

        var startUp = new Node("StartUp");
        startUp.AddComponent<DontDestroy>();
        startUp.AddComponent<StartUp>();
    }
}
