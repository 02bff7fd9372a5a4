namespace Game.Sim;

/// <summary>The geometry of the map's cell grid: 0.2 units a cell. The map manager's tables are keyed by these cells;
/// the path nodes place themselves by it without the map.</summary>
public static class GridCells
{
    /// <summary>The cell edge: the single-precision 0.2 truncated to fixed point (raw 858993472), a hair above 0.2.</summary>
    public static readonly Fix64 Size = Fix64.FromSingle(0.2f);

    /// <summary>The centre of a cell.</summary>
    public static FixVector2 Centre(FixVector2 grid) => new((grid.x + Fix64.Half) * Size, (grid.y + Fix64.Half) * Size);
}
