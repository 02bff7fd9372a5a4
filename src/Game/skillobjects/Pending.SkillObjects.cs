using Game.Battle;

namespace Game.SkillObjects;

// stand-in until the dungeon work lands: the run-time water and mud cell lists that pools mark. Keys are
// gx x 1000 + gy; a key may be listed more than once and removal takes out one occurrence.

/// <summary>The water and mud cell keys of the current map (stand-in until the dungeon work lands).</summary>
public static class MapCellMarks
{
    public static readonly List<int> mapWater = [];
    public static readonly List<int> mapMud = [];

    /// <summary>The key of a cell: gx x 1000 + gy.</summary>
    public static int Key(FixVector2 grid) => unchecked(((int)(long)grid.x * 1000) + (int)(long)grid.y);

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        mapWater.Clear();
        mapMud.Clear();
    }
}
