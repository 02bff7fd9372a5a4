using Engine;

namespace Game.Dungeon;

/// <summary>The kind of scene being played.</summary>
public enum SceneType
{
    Login = 0,
    Home = 1,
    Level = 2,
    Boss = 3,
    MultBattle = 4,
    MultScoreBattle = 5,
    Story = 98,
    Test = 99,
}

/// <summary>The map manager's scene entry after the login (stand-in until the dungeon lands).</summary>
/// <remarks>
/// Stand-in: <see cref="LoginEnter"/> builds no scene; it enters the town in name only (the scene type becomes
/// <see cref="SceneType.Home"/>) and fades the loading screen out as a real scene entry does once the scene is ready.
/// </remarks>
public static partial class MapManager
{
    /// <summary>The scene being played; <see cref="SceneType.Login"/> until the first scene is entered.</summary>
    public static SceneType sceneType = SceneType.Login;

    /// <summary>How often <see cref="LoginEnter"/> ran (it must run once per process).</summary>
    public static int loginEnterCount;

    /// <summary>Called once after the login: resumes the run in progress or enters the town.</summary>
    public static void LoginEnter()
    {
        loginEnterCount++;
        Log.Info("MapManager.LoginEnter: no scene is built yet; the town counts as entered.");
        sceneType = SceneType.Home;
        Loading.Instance?.FadeDisable(null);
    }

    [ResetStatics]
    private static void ResetEntry()
    {
        sceneType = SceneType.Login;
        loginEnterCount = 0;
    }
}
