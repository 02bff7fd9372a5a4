namespace Game.Dungeon;

// stand-in until dungeon lands

public sealed partial class MapRoom
{
    /// <summary>A random walkable cell of the room on the global grid: one draw over the template's walkable cells,
    /// plus the room's offset. A room whose template lists no walkable cell gives its origin cell, drawing nothing.</summary>
    public FixVector2 RandPos()
    {
        var cells = mapScene?.walkableList;
        if (cells == null || cells.Count == 0)
        {
            return new FixVector2(offsetX, offsetY);
        }

        var cell = cells[SRandom.Range(0, cells.Count)];
        return new FixVector2(offsetX + cell.x, offsetY + cell.y);
    }
}
