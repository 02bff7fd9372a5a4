using Game.Dungeon;

namespace Game.SceneObjects;

/// <summary>Where something may fall: the cells of the square around a cell that are walkable and not yet taken.</summary>
public static class FallCells
{
    /// <summary>The cells (x outer, y inner, each from −<paramref name="reach"/> to <paramref name="reach"/>) around
    /// <paramref name="grid"/> whose centres are walkable for paths and which <paramref name="taken"/> does not list.</summary>
    public static List<FixVector2> FreeAround(FixVector2 grid, int reach, List<FixVector2> taken)
    {
        var cells = new List<FixVector2>();
        for (var i = -reach; i <= reach; i++)
        {
            for (var j = -reach; j <= reach; j++)
            {
                var cell = new FixVector2(grid.x + i, grid.y + j);
                if (!taken.Contains(cell) && MapManager.CanPath(MapManager.GetPos(cell)))
                {
                    cells.Add(cell);
                }
            }
        }

        return cells;
    }
}
