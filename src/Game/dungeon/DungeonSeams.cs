using Game.Battle;

namespace Game.Dungeon;

// The map manager's position state and the stand-in of what stands on holes.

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

/// <summary>The map manager's scene state and the stand-ins of the scene flow and of what stands on holes.</summary>
public static partial class MapManager
{
    /// <summary>Hole cells something stands on (stand-in for moving platforms, drop floors and ice until they land).</summary>
    public static readonly List<int> standHoles = [];

    /// <summary>The run's position on the map: world, level and step within the level.</summary>
    public static uint currWorld;
    public static uint currLevel;
    public static uint currSubLevel;

    /// <summary>The world chain of the run and the kinds of its levels, in order.</summary>
    public static List<uint> currWorlds = [];
    public static List<uint> levelTypes = [];
    public static LevelType currLevelType = LevelType.None;

    /// <summary>The level rows in force: the story level and its world level, or the adventure's level and world
    /// level; none outside a level.</summary>
    public static StoryLevelVo? currStoryLevelVo;
    public static StoryWorldLevelVo? currStoryWorldLevelVo;
    public static LevelVo? currRoguelikeLevelVo;
    public static WorldLevelVo? currRoguelikeWorldLevelVo;

    /// <summary>The kind of the scene being played; the back key tests for the town.</summary>
    public static SceneType sceneType = SceneType.Login;

    /// <summary>Something to stand on covers the hole at pos (stand-in: the cells of <see cref="standHoles"/>).</summary>
    public static bool CanStandHole(FixVector2 pos) => standHoles.Contains(GetGridKey(pos));

    /// <summary>Makes a cell walkable (a fixture helper).</summary>
    public static void AddWalkable(int x, int y) => SetPathData(new FixVector2(x, y), true);

    /// <summary>Makes a cell a hole; <paramref name="canStand"/> lets actors stand on it (a fixture helper).</summary>
    public static void AddHole(int x, int y, bool canStand = false)
    {
        mapHole.Add(GetKey(x, y));
        if (canStand)
        {
            standHoles.Add(GetKey(x, y));
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        ClearLevel();
        standHoles.Clear();
        currWorld = 0;
        currLevel = 0;
        currSubLevel = 0;
        currWorlds = [];
        levelTypes = [];
        currLevelType = LevelType.None;
        sceneType = SceneType.Login;
        currStoryLevelVo = null;
        currStoryWorldLevelVo = null;
        currRoguelikeLevelVo = null;
        currRoguelikeWorldLevelVo = null;
    }
}
