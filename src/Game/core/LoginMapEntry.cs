using Engine;

namespace Game.Core;

/// <summary>The map manager's entry after the login, as the loading screen calls it (stand-in until the dungeon has
/// its own <c>MapManager.LoginEnter</c>, which then takes precedence and this file goes).</summary>
/// <remarks>
/// Stand-in: no scene is built; the town counts as entered (the scene type becomes <see cref="SceneType.Home"/>) and the
/// loading screen fades out, as a real scene entry does once the scene is ready.
/// </remarks>
public static class LoginMapEntry
{
    /// <summary>How often the entry after the login ran (once per process).</summary>
    public static int loginEnterCount;

    extension(MapManager)
    {
        /// <summary>Called once after the login: resumes the run in progress or enters the town.</summary>
        public static void LoginEnter()
        {
            loginEnterCount++;
            Log.Info("MapManager.LoginEnter: no scene is built yet; the town counts as entered.");
            MapManager.sceneType = SceneType.Home;
            Loading.Instance?.FadeDisable(null);
        }
    }

    [ResetStatics]
    private static void Reset() => loginEnterCount = 0;
}
