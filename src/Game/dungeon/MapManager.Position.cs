using Game.Battle;

namespace Game.Dungeon;

// The map manager's position state: the scene kind, the run's place on the map and its level rows, and what
// stands on holes.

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

/// <summary>The map manager's scene and position state, and what stands on holes.</summary>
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

    /// <summary>Something to stand on covers the hole at pos: a moving platform, then an unbroken drop floor, then ice
    /// in the cell; the first that answers yes decides.</summary>
    public static bool CanStandHole(FixVector2 pos) =>
        SceneTrapMoveGround.CanStand(pos) || SceneTrapDrop.CanStand(pos) || SceneTerrainWaterFrezon.IsOnIce(GetGrid(pos));

    /// <summary>A fresh run record's position becomes the map's: world, level, sub-level, world chain, level types.</summary>
    public static void TakeRunPosition(VlPb.ShortInfo record)
    {
        currWorld = record.World;
        currLevel = record.Level;
        currSubLevel = record.WorldLevel;
        currWorlds = [.. record.Worlds];
        levelTypes = [.. record.LevelType];
        currLevelType = (LevelType)record.CurrLevelType;
    }

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        ClearLevel();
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
