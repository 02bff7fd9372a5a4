namespace Game.Dungeon;

// Stand-ins for the dungeon until it lands: the scene kind and the return to the town that the back key uses, and
// the room the camera's earthquake compares with. The dungeon replaces this file and keeps these names.

/// <summary>Kind of the scene being played.</summary>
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

/// <summary>A room of the dungeon (stand-in).</summary>
public sealed class MapRoom
{
}

/// <summary>The map manager (stand-in): the scene kind and the town entry, which it only counts.</summary>
public static class MapManager
{
    public static SceneType sceneType = SceneType.Login;

    /// <summary>How often the town was asked for (the scene change comes with the dungeon).</summary>
    public static int enterHomeCount;

    public static void EnterHome() => enterHomeCount++;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        sceneType = SceneType.Login;
        enterHomeCount = 0;
    }
}
