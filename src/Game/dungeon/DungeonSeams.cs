using Game.Battle;

namespace Game.Dungeon;

// Stand-ins for the dungeon until it lands: the grid members that collision, ray casts and actors read, with the
// cell rules of the map manager (cell of a position, cell centre, the face a motion struck, walkable cells, holes,
// paths and the random cell and position picks with exactly the draws the battle relies on), and a room's unit table.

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

/// <summary>A room of the dungeon (stand-in): its units by camp (camps in the order first entered, actors in entry
/// order), its kind and where it lies on the grid.</summary>
public sealed class MapRoom
{
    public readonly OrderedMap<CampType, List<ActorBase>> allUnits = new();
    public uint roomType;
    public int offsetX;
    public int offsetY;
    public int mapSizeX;
    public int mapSizeY;

    /// <summary>A player has entered the room.</summary>
    public bool isEnter;
}

/// <summary>A door between rooms (stand-in): the hero remembers the one it stands at.</summary>
public sealed class MapRoomDoor
{
    public MapRoom? room;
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

    /// <summary>Keys of hole cells, and of the holes that may be stood on.</summary>
    public static readonly HashSet<int> mapHoles = [];
    public static readonly HashSet<int> mapStandHoles = [];

    /// <summary>Keys of water and poison-water cells.</summary>
    public static readonly HashSet<int> mapWaters = [];
    public static readonly HashSet<int> mapPoisonWaters = [];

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

    /// <summary>The centre of the cell (x, y).</summary>
    public static FixVector2 GetPos(int x, int y) => GetPos(new FixVector2(x, y));

    /// <summary>Makes a cell walkable (a fixture helper of the stand-in grid).</summary>
    public static void AddWalkable(int x, int y)
    {
        var cell = new FixVector2(x, y);
        mapPathData[cell] = new AStarNode(cell);
    }

    /// <summary>Makes a cell a hole; <paramref name="canStand"/> lets actors stand on it.</summary>
    public static void AddHole(int x, int y, bool canStand = false)
    {
        mapHoles.Add(CellKey(x, y));
        if (canStand)
        {
            mapStandHoles.Add(CellKey(x, y));
        }
    }

    /// <summary>The cell of the position can be walked on: a walkable cell or a hole.</summary>
    public static bool CanWalk(FixVector2 pos) => CanPath(pos) || IsHole(pos);

    /// <summary>The cell of the position is walkable ground.</summary>
    public static bool CanPath(FixVector2 pos) => mapPathData.ContainsKey(GetGrid(pos));

    public static bool IsHole(FixVector2 pos) => mapHoles.Contains(GetGridKey(pos));

    public static bool CanStandHole(FixVector2 pos) => mapStandHoles.Contains(GetGridKey(pos));

    public static bool OnWater(int cellKey) => mapWaters.Contains(cellKey);

    public static bool OnPoisonWater(int cellKey) => mapPoisonWaters.Contains(cellKey);

    /// <summary>The waypoints from the start cell to the goal cell: the centres of the cells after the start, the
    /// goal last (the goal alone when both are one cell); null when either end is not walkable or no way exists.</summary>
    /// <remarks>Stand-in: a breadth-first search over the four neighbours in the order right, left, up, down.</remarks>
    public static List<FixVector2>? FindPath(FixVector2 startPos, FixVector2 endPos)
    {
        if (!mapPathData.ContainsKey(startPos) || !mapPathData.ContainsKey(endPos))
        {
            return null;
        }

        if (startPos == endPos)
        {
            return [GetPos(endPos)];
        }

        var from = new Dictionary<FixVector2, FixVector2> { [startPos] = startPos };
        var open = new Queue<FixVector2>();
        open.Enqueue(startPos);
        FixVector2[] steps = [FixVector2.Right, FixVector2.Left, FixVector2.Up, FixVector2.Down];
        while (open.Count > 0)
        {
            var cell = open.Dequeue();
            if (cell == endPos)
            {
                var path = new List<FixVector2>();
                for (var c = endPos; c != startPos; c = from[c])
                {
                    path.Add(GetPos(c));
                }

                path.Reverse();
                return path;
            }

            foreach (var step in steps)
            {
                var next = cell + step;
                if (mapPathData.ContainsKey(next) && from.TryAdd(next, cell))
                {
                    open.Enqueue(next);
                }
            }
        }

        return null;
    }

    /// <summary>A random cell within ± maxRange cells of the origin's cell: x then y drawn, upper bound excluded,
    /// until a walkable cell comes up, at most 100 tries; the last cell drawn. The minimum has no effect.</summary>
    public static FixVector2 FindGridByRange(FixVector2 pos, int maxRange, int minRange)
    {
        var grid = GetGrid(pos);
        var gx = (int)(long)grid.x;
        var gy = (int)(long)grid.y;
        var cell = grid;
        for (var i = 0; i < 100; i++)
        {
            var x = SRandom.Range(gx - maxRange, gx + maxRange);
            var y = SRandom.Range(gy - maxRange, gy + maxRange);
            cell = new FixVector2(x, y);
            if (mapPathData.ContainsKey(cell))
            {
                break;
            }
        }

        return cell;
    }

    /// <summary>A random walkable position within ± maxRange of the origin: x then y drawn in thousandths, at most
    /// 100 tries; the world origin when none is walkable. The minimum has no effect.</summary>
    public static FixVector2 FindPosByRange(FixVector2 originPos, Fix64 maxRange, Fix64 minRange)
    {
        for (var i = 0; i < 100; i++)
        {
            var x = SRandom.Range(originPos.x - maxRange, originPos.x + maxRange);
            var y = SRandom.Range(originPos.y - maxRange, originPos.y + maxRange);
            var pos = new FixVector2(x, y);
            if (CanPath(pos))
            {
                return pos;
            }
        }

        return FixVector2.Zero;
    }

    /// <summary>A position away from the target (stand-in: straight away by the distance when walkable); the origin
    /// itself when none. Draws nothing.</summary>
    public static FixVector2 FindEscapePos(FixVector2 origin, FixVector2 target, Fix64 distance, Fix64 range)
    {
        var away = origin - target;
        if (away == FixVector2.Zero)
        {
            return origin;
        }

        var pos = origin + (away.normalized * distance);
        return CanPath(pos) ? pos : origin;
    }

    private static int CellKey(int x, int y) => unchecked((x * 1000) + y);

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
        mapHoles.Clear();
        mapStandHoles.Clear();
        mapWaters.Clear();
        mapPoisonWaters.Clear();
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
