using Engine;

namespace Game.Startup;

/// <summary>The first scene: the loading screen, the opening sequence over it and the start-up object; the screen and
/// the start-up object are kept across scene loads, the sequence removes itself when it is over.</summary>
public static class StartScene
{
    public const string Name = "Startup";

    /// <summary>The loading screen's place among the canvases: over the interface's windows.</summary>
    public const int LoadingCanvasOrder = 1000;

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

        // Its own canvas, drawn over every window, so the screen shows (and its notice takes presses) while it is up.
        // Its tree is laid out round the screen's middle.
        loading.AddComponent<Canvas>().SortingOrder = LoadingCanvasOrder;
        loading.Position = new System.Numerics.Vector3(host.ScreenWidth / 2f, host.ScreenHeight / 2f, 0);
        loading.AddComponent<Loading>();
        LoadingScreenLayout.BuildMovie();

        var startUp = new Node("StartUp");
        startUp.AddComponent<DontDestroy>();
        startUp.AddComponent<StartUp>();
    }
}
