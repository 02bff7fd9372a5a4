using Game.Battle;

namespace Game.Dungeon;

// Stand-ins for the parts of the dungeon that have not landed yet: the room and door records the battle reads and the
// scene-flow entries, which record what was asked for.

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

    /// <summary>How often the town was asked for (the scene change replaces this).</summary>
    public static int enterHomeCount;

    /// <summary>Something to stand on covers the hole at pos: a moving platform, then an unbroken drop floor, then ice
    /// in the cell; the first that answers yes decides.</summary>
    public static bool CanStandHole(FixVector2 pos) =>
        SceneTrapMoveGround.CanStand(pos) || SceneTrapDrop.CanStand(pos) || SceneTerrainWaterFrezon.IsOnIce(GetGrid(pos));

    /// <summary>Makes a cell walkable (a fixture helper).</summary>
    public static void AddWalkable(int x, int y) => SetPathData(new FixVector2(x, y), true);

    /// <summary>Makes a cell a hole (a fixture helper).</summary>
    public static void AddHole(int x, int y) => mapHole.Add(GetKey(x, y));

    public static void EnterHome() => (enterHomeCount, Game.Net.NetProxy.endNumber, Game.Net.NetProxy.isMultPlayer) = (enterHomeCount + 1, 0, false);

    /// <summary>The scenes asked for, in order, as short texts (the scene change replaces this).</summary>
    public static readonly List<string> entered = [];

    /// <summary>Enters a sub-level of the adventure chain (stand-in: records the request).</summary>
    public static void EnterRoguelikeLevel(uint world, uint level, uint levelStep, uint levelType, bool canReward) =>
        entered.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {world} {level} {levelStep} {levelType} {canReward}"));

    /// <summary>Enters the arena of the shrinking-ring mode (stand-in: records the request).</summary>
    public static void EnterMultChickenBattle() => entered.Add("chicken");

    /// <summary>Enters the arena of the score mode (stand-in: records the request).</summary>
    public static void EnterMultScoreBattle() => entered.Add("score");

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        ClearLevel();
        levelGateTypes = _ => [LevelType.Battle];
        enterHomeCount = 0;
        entered.Clear();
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
