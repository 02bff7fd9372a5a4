using Game.Battle;

namespace Game.Dungeon;

// Stand-ins for the dungeon until it lands: the grid members that collision and ray casts read, with the cell rules
// of the map manager (cell of a position, cell centre, the face a motion struck), and a room's unit table.

/// <summary>Kinds of grid cells; only the wall matters to the simulation base.</summary>
public enum MapEditorItemType
{
    None = 0,
    Wall = 1000,
}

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

/// <summary>One cell of the room grid (stand-in).</summary>
public sealed class MapGirdItem
{
    public MapEditorItemType itemType;
}

/// <summary>A room of the dungeon (stand-in): its units by camp, in the order they entered.</summary>
public sealed class MapRoom
{
    public readonly OrderedMap<CampType, List<ActorBase>> units = new();
}

/// <summary>The map manager (stand-in): grid tables and cell geometry.</summary>
public static class MapManager
{
    /// <summary>The grid cell size, from the single-precision 0.2.</summary>
    public static readonly Fix64 textSize = 0.2f;

    /// <summary>Cells by key gx x 1000 + gy.</summary>
    public static readonly Dictionary<int, MapGirdItem> mapGird = [];

    /// <summary>Keys of blocked cells.</summary>
    public static readonly List<int> mapObstacles = [];

    /// <summary>Path nodes of walkable cells, by cell.</summary>
    public static readonly Dictionary<FixVector2, AStarNode> mapPathData = [];

    /// <summary>The run's position on the map: world, level and step within the level.</summary>
    public static uint currWorld;
    public static uint currLevel;
    public static uint currSubLevel;

    /// <summary>The world chain of the run and the kinds of its levels, in order.</summary>
    public static List<uint> currWorlds = [];
    public static List<uint> levelTypes = [];
    public static LevelType currLevelType = LevelType.None;

    /// <summary>The kind of the scene being played; the back key tests for the town.</summary>
    public static SceneType sceneType = SceneType.Login;

    /// <summary>How often the town was asked for (the scene change replaces this).</summary>
    public static int enterHomeCount;

    /// <summary>The whole cell coordinates of a position, toward minus infinity.</summary>
    public static FixVector2 GetGrid(FixVector2 pos) => new(Fix64.Floor(pos.x / textSize), Fix64.Floor(pos.y / textSize));

    /// <summary>The centre of a cell.</summary>
    public static FixVector2 GetPos(FixVector2 grid) => new((grid.x + Fix64.Half) * textSize, (grid.y + Fix64.Half) * textSize);

    /// <summary>The key of the cell of a position: gx x 1000 + gy in 32-bit arithmetic.</summary>
    public static int GetGridKey(FixVector2 pos)
    {
        var grid = GetGrid(pos);
        return unchecked(((int)(long)grid.x * 1000) + (int)(long)grid.y);
    }

    /// <summary>The outward normal of the face of pos's cell that a motion along direct struck.</summary>
    public static FixVector2 GetNormal(FixVector2 direct, FixVector2 pos)
    {
        var c = GetPos(GetGrid(pos));
        var h = textSize / 2;
        var k = direct.y / direct.x;
        var b = pos.y - (k * pos.x);
        if (direct.y < Fix64.Zero)
        {
            var x = (c.y + h - b) / k;
            if (c.x - h < x && x < c.x + h)
            {
                return FixVector2.Up;
            }
        }
        else if (direct.y > Fix64.Zero)
        {
            var x = (c.y - h - b) / k;
            if (c.x - h < x && x < c.x + h)
            {
                return FixVector2.Down;
            }
        }

        var y = (k * (c.x + h)) + b;
        if (direct.x < Fix64.Zero && c.y - h <= y && y <= c.y + h)
        {
            return FixVector2.Right;
        }

        return FixVector2.Left;
    }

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
        mapGird.Clear();
        mapObstacles.Clear();
        mapPathData.Clear();
        enterHomeCount = 0;
        entered.Clear();
        currWorld = 0;
        currLevel = 0;
        currSubLevel = 0;
        currWorlds = [];
        levelTypes = [];
        currLevelType = LevelType.None;
        sceneType = SceneType.Login;
    }
}
