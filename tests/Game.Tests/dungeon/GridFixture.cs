using Game.Dungeon;

namespace Game.Tests;

/// <summary>Cells of the map grid set by hand, for worlds built without a room template.</summary>
internal static class GridFixture
{
    public static void AddWalkable(int x, int y) => MapManager.SetPathData(new FixVector2(x, y), true);

    public static void AddHole(int x, int y) => MapManager.mapHole.Add(MapManager.GetKey(x, y));
}
