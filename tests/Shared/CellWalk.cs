using Game.Dungeon;
using Game.Sim;

namespace Tests.Shared;

/// <summary>How a test's hero finds his way over the map as a player would: a shortest walk over the walkable
/// cells. The grid's own path finder gives up on long paths and takes one end cell only, so the tests that steer a
/// hero through rooms walk this instead.</summary>
internal static class CellWalk
{
    private static readonly (int X, int Y)[] Steps = [(-1, 0), (1, 0), (0, -1), (0, 1), (-1, -1), (-1, 1), (1, -1), (1, 1)];

    /// <summary>A shortest walk in steps to the eight neighbours over the walkable cells from the cell of a position
    /// to the nearest cell the goal takes: the cells after the start (none when the start is one), or null when no
    /// such cell is reachable.</summary>
    public static List<FixVector2>? Walk(FixVector2 from, Func<FixVector2, bool> goal)
    {
        var start = MapManager.GetGrid(from);
        var cameFrom = new Dictionary<FixVector2, FixVector2> { [start] = start };
        var open = new Queue<FixVector2>([start]);
        while (open.TryDequeue(out var cell))
        {
            if (goal(cell))
            {
                var path = new List<FixVector2>();
                for (var c = cell; c != start; c = cameFrom[c])
                {
                    path.Add(c);
                }

                path.Reverse();
                return path;
            }

            foreach (var (dx, dy) in Steps)
            {
                var next = new FixVector2(cell.x + dx, cell.y + dy);
                // A diagonal step only past two walkable cells, so that steering along the walk cuts no wall's corner.
                var clear = dx == 0 || dy == 0 || (Walkable(new FixVector2(cell.x + dx, cell.y)) && Walkable(new FixVector2(cell.x, cell.y + dy)));
                if (clear && !cameFrom.ContainsKey(next) && Walkable(next))
                {
                    cameFrom[next] = cell;
                    open.Enqueue(next);
                }
            }
        }

        return null;
    }

    private static bool Walkable(FixVector2 cell) => MapManager.mapPathData.ContainsKey(cell);
}
