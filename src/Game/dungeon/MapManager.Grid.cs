namespace Game.Dungeon;

/// <summary>The level's global cell grid: cell conversions, the walkable and terrain tables, point queries, the random
/// cell and position picks and the A* path search.</summary>
/// <remarks>
/// Every rule here runs inside the shared simulation, so its answers, the number of its draws and the order in which it
/// visits table entries are what every peer relies on. Main thread only.
/// </remarks>
public static partial class MapManager
{
    /// <summary>Closed nodes after which a search outside the multiplayer arena gives up.</summary>
    public const int PathCloseLimit = 27;

    /// <summary>Tries of every random search.</summary>
    private const int RandomTries = 100;

    /// <summary>The cell edge (<see cref="GridCells.Size"/>): the single-precision 0.2 truncated to fixed point (raw 858993472), a hair above 0.2.</summary>
    public static readonly Fix64 textSize = GridCells.Size;

    /// <summary>Walkable cells with their search nodes; written only through <see cref="SetPathData"/>.</summary>
    public static readonly PathCells mapPathData = new(CellComparer.Instance);

    /// <summary>Outline cells of wall regions (plain list: a key added twice is listed twice).</summary>
    public static readonly List<int> mapObstacles = [];

    /// <summary>Water of every kind, deep water, poison water, lava, mud and hole cells, by cell key.</summary>
    public static readonly List<int> mapWater = [];
    public static readonly List<int> mapDeepWater = [];
    public static readonly List<int> mapPoisonWater = [];
    public static readonly List<int> mapLava = [];
    public static readonly List<int> mapMud = [];
    public static readonly List<int> mapHole = [];

    /// <summary>The floor tile of every cell of the level (rooms, corridors and the band around each room); a cell
    /// without an entry, or with a wall tile, is wall to the collision pass.</summary>
    public static readonly MapCells mapGird = new();

    /// <summary>Empties every grid table (a scene change).</summary>
    public static void ClearGrid()
    {
        ClearPath();
        mapObstacles.Clear();
        mapWater.Clear();
        mapDeepWater.Clear();
        mapPoisonWater.Clear();
        mapLava.Clear();
        mapMud.Clear();
        mapHole.Clear();
        mapGird.Clear();
    }

    /// <summary>The cell of a world position.</summary>
    public static FixVector2 GetGrid(FixVector2 pos) => GetGrid(pos.x, pos.y);

    /// <summary>The cell of a world position: each component over the cell edge, floored toward minus infinity.</summary>
    public static FixVector2 GetGrid(Fix64 x, Fix64 y) => GridCells.Cell(x, y);

    /// <summary>The centre of a cell.</summary>
    public static FixVector2 GetPos(FixVector2 grid) => GridCells.Centre(grid);

    /// <summary>The centre of the cell (x, y).</summary>
    public static FixVector2 GetPos(int x, int y) => GetPos(new FixVector2(x, y));

    /// <summary>The key of a cell: cx x 1000 + cy in 32-bit arithmetic (unique while 0 ≤ cy &lt; 1000).</summary>
    public static int GetKey(FixVector2 grid) => unchecked(((int)(long)grid.x * 1000) + (int)(long)grid.y);

    /// <summary>The key of a cell given by its whole coordinates.</summary>
    public static int GetKey(int x, int y) => unchecked((x * 1000) + y);

    /// <summary>The key of the cell of a world position.</summary>
    public static int GetGridKey(FixVector2 pos) => GridCells.Key(pos);

    /// <summary>Forgets every walkable cell and its node.</summary>
    public static void ClearPath() => mapPathData.Clear();

    /// <summary>Makes a cell walkable with a fresh node (an already walkable cell keeps its node), or blocks it.</summary>
    public static void SetPathData(FixVector2 grid, bool path)
    {
        if (path)
        {
            mapPathData.TryAdd(grid, new AStarNode(grid));
        }
        else
        {
            mapPathData.Remove(grid);
        }
    }

    /// <summary>The cell of the position is walkable ground.</summary>
    public static bool CanPath(FixVector2 pos) => mapPathData.ContainsKey(GetGrid(pos));

    /// <summary>The cell of the position is a hole or deep water.</summary>
    public static bool IsHole(FixVector2 pos)
    {
        var key = GetGridKey(pos);
        return mapHole.Contains(key) || mapDeepWater.Contains(key);
    }

    /// <summary>Actors may step there: walkable ground, a hole or deep water (whether they fall is decided after).</summary>
    public static bool CanWalk(FixVector2 pos) => CanPath(pos) || IsHole(pos);

    /// <summary>Takes a cell, not a world position.</summary>
    public static bool OnWater(FixVector2 grid) => mapWater.Contains(GetKey(grid));

    /// <summary>The same test for a cell given by its key.</summary>
    public static bool OnWater(int cellKey) => mapWater.Contains(cellKey);

    public static bool OnMud(FixVector2 grid) => mapMud.Contains(GetKey(grid));

    public static bool OnLava(FixVector2 grid) => mapLava.Contains(GetKey(grid));

    public static bool OnPoisonWater(FixVector2 grid) => mapPoisonWater.Contains(GetKey(grid));

    public static bool OnPoisonWater(int cellKey) => mapPoisonWater.Contains(cellKey);

    /// <summary>The cell has a tile and it is not a wall: the collision pass's floor test (<see cref="WallCells.HasFloor"/>).</summary>
    internal static bool HasFloorTile(int cellKey) => mapGird.HasFloor(cellKey);

    /// <summary>
    /// The A* path between two cells as the centres of the cells after the start, the end last; an empty list when
    /// start and end are one cell; null when an end is not walkable, no path exists, or (outside the multiplayer arena)
    /// more than <see cref="PathCloseLimit"/> nodes were closed before the end.
    /// </summary>
    /// <remarks>The open node with the least f, then the least h, is expanded; on equal f and h the one opened first.</remarks>
    public static List<FixVector2>? FindPath(FixVector2 startPos, FixVector2 endPos)
    {
        var path = new List<FixVector2>();
        return FindPath(startPos, endPos, path) ? path : null;
    }

    /// <summary>The same search, the path written into a list of the caller's (cleared first): false where the other
    /// form gives null, and the list is then left empty.</summary>
    /// <remarks>For the callers that search every few frames per monster and only read the path (a walk copies it).</remarks>
    public static bool FindPath(FixVector2 startPos, FixVector2 endPos, List<FixVector2> path) =>
        PathSearch.Find(mapPathData, startPos, endPos, sceneType != SceneType.MultBattle, path);

    /// <summary>The neighbours a search may open from the current node: the four straight ones (left, right, down, up),
    /// then the diagonals up-left, down-left, up-right, down-right where both straight cells beside them are walkable;
    /// closed nodes left out.</summary>
    public static List<AStarNode> GetOpenAroundNode(AStarNode currentNode, List<AStarNode> closeNode, PathCells pathData)
    {
        var around = new List<AStarNode>(8);
        PathSearch.AroundNodes(currentNode, around, new PathSearch.InList(closeNode), pathData);
        return around;
    }

    /// <summary>The step cost and heuristic: 14 per diagonal and 10 per straight cell.</summary>
    public static Fix64 GetDistanceToPos(AStarNode StartNode, AStarNode EndNode)
    {
        var dx = (int)(long)Fix64.Abs(StartNode.mapGird.x - EndNode.mapGird.x);
        var dy = (int)(long)Fix64.Abs(StartNode.mapGird.y - EndNode.mapGird.y);
        var min = Math.Min(dx, dy);
        return (14 * min) + (10 * (Math.Max(dx, dy) - min));
    }

    /// <summary>
    /// A walkable position to flee to: within <paramref name="range"/> beyond the point at <paramref name="distance"/>
    /// from the target, on the line away from it. Already that far: the origin, no draw. Up to 100 candidates are drawn;
    /// the first walkable one of the first 99 is taken, the 100th is drawn and not used, and then the origin.
    /// </summary>
    public static FixVector2 FindEscapePos(FixVector2 originPos, FixVector2 targetPos, Fix64 distance, Fix64 range)
    {
        var away = originPos - targetPos;
        var length = away.magnitude;
        if (length >= distance)
        {
            return originPos;
        }

        var n = away.normalized;
        var p = originPos + (n * (distance - length));
        var q = p + (n * range);
        var (minX, maxX) = p.x <= q.x ? (p.x, q.x) : (q.x, p.x);
        var (minY, maxY) = p.y <= q.y ? (p.y, q.y) : (q.y, p.y);
        for (var i = 0; i < RandomTries; i++)
        {
            var x = SRandom.Range(minX, maxX);
            var y = SRandom.Range(minY, maxY);
            var candidate = new FixVector2(x, y);

            // Kept: every peer draws the 100th candidate and ignores it.
            if (i < RandomTries - 1 && CanPath(candidate))
            {
                return candidate;
            }
        }

        return originPos;
    }

    /// <summary>A random walkable position within ± maxRange of the origin on both axes, x then y drawn (thousandths),
    /// at most 100 tries; (0, 0) when none is walkable. The minimum is not used (see <see cref="FindGridByRange"/>).</summary>
    public static FixVector2 FindPosByRange(FixVector2 originPos, Fix64 maxRange, Fix64 minRange) =>
        FindPosByRange(originPos, maxRange, minRange, FixVector2.Zero);

    /// <summary>The same search with the same draws, giving <paramref name="fallback"/> when no try is walkable.</summary>
    public static FixVector2 FindPosByRange(FixVector2 originPos, Fix64 maxRange, Fix64 minRange, FixVector2 fallback)
    {
        _ = minRange;
        for (var i = 0; i < RandomTries; i++)
        {
            var x = SRandom.Range(originPos.x - maxRange, originPos.x + maxRange);
            var y = SRandom.Range(originPos.y - maxRange, originPos.y + maxRange);
            var pos = new FixVector2(x, y);
            if (CanPath(pos))
            {
                return pos;
            }
        }

        return fallback;
    }

    /// <summary>
    /// A random cell near the origin's cell: offsets −maxRange to maxRange − 1 drawn, x then y, until a walkable cell
    /// comes up, at most 100 tries; the last cell drawn, walkable or not.
    /// </summary>
    /// <remarks>The minimum range is not used, here nor in <see cref="FindPosByRange"/>: callers pass values that the
    /// picks never honoured, and every peer must skip the same candidates, so none are skipped.</remarks>
    public static FixVector2 FindGridByRange(FixVector2 originPos, int maxRange, int minRange)
    {
        _ = minRange;
        var grid = GetGrid(originPos);
        var cx = (int)(long)grid.x;
        var cy = (int)(long)grid.y;
        var cell = grid;
        for (var i = 0; i < RandomTries; i++)
        {
            var gx = SRandom.Range(cx - maxRange, cx + maxRange);
            var gy = SRandom.Range(cy - maxRange, cy + maxRange);
            cell = new FixVector2(gx, gy);
            if (mapPathData.ContainsKey(cell))
            {
                break;
            }
        }

        return cell;
    }

    /// <summary>Where a dropped item lands: the centre of one walkable cell within ± range of the origin's cell (not the
    /// origin's own), drawn with one draw even when there is one; the origin itself when there is none.</summary>
    public static FixVector2 FindDropPos(FixVector2 originPos, int range)
    {
        var c = GetGrid(originPos);
        var candidates = new List<FixVector2>();
        for (var i = -range; i <= range; i++)
        {
            for (var j = -range; j <= range; j++)
            {
                var cell = new FixVector2(c.x + i, c.y + j);
                if ((i != 0 || j != 0) && mapPathData.ContainsKey(cell))
                {
                    candidates.Add(cell);
                }
            }
        }

        return candidates.Count == 0 ? originPos : GetPos(candidates[SRandom.Range(0, candidates.Count)]);
    }

    /// <summary>The outward normal of the face of pos's cell that a motion along direct struck (<see cref="GridCells.Normal"/>).</summary>
    public static FixVector2 GetNormal(FixVector2 direct, FixVector2 pos) => GridCells.Normal(direct, pos);

    /// <summary>Cell equality with both components mixed: the vector's own hash puts every cell of an anti-diagonal in one
    /// bucket. Lookups only; the table still enumerates in insertion order.</summary>
    private sealed class CellComparer : IEqualityComparer<FixVector2>
    {
        public static readonly CellComparer Instance = new();

        public bool Equals(FixVector2 a, FixVector2 b) => a == b;

        public int GetHashCode(FixVector2 cell)
        {
            var h = unchecked(((ulong)cell.x.RawValue * 0x9E3779B97F4A7C15UL) ^ ((ulong)cell.y.RawValue * 0xC2B2AE3D27D4EB4FUL));
            return unchecked((int)(h ^ (h >> 32)));
        }
    }
}
