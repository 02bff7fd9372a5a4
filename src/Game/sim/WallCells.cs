namespace Game.Sim;

/// <summary>The level's walls as the collision pass asks for them: the cells a ray stops in and whether a cell has a
/// floor tile, by the cell key of <see cref="GridCells.Key"/>.</summary>
/// <remarks>
/// The map manager (dungeon/) owns the cell tables and fills them; the base names nothing of it, so the tables come in
/// from above when the game assembly loads (startup/BaseLayerHooks.cs). A ray asks for every sample it marches, so the
/// blocked cells are the map manager's own list, read in place; the floor test is asked once per flying or bumping
/// object a frame. Main thread only, inside logic frames.
/// </remarks>
public static class WallCells
{
    // Until the map manager's tables are put in (an assembly without it), no cell blocks and none has a floor.
    private static List<int> blocked = [];
    private static Func<int, bool> floor = static _ => false;

    /// <summary>A ray stops in the cell: it lies on the outline of a wall region.</summary>
    public static bool Blocks(int key) => blocked.Contains(key);

    /// <summary>The cell has a tile that is not a wall: a flying or bumping object may be there.</summary>
    public static bool HasFloor(int key) => floor(key);

    /// <summary>Puts the map manager's tables in force: its list of blocked cells (kept, never replaced) and its floor
    /// test. Called once, when the game assembly loads.</summary>
    internal static void Install(List<int> blockedCells, Func<int, bool> hasFloor)
    {
        ArgumentNullException.ThrowIfNull(blockedCells);
        ArgumentNullException.ThrowIfNull(hasFloor);
        blocked = blockedCells;
        floor = hasFloor;
    }
}
