/*
 * Checks that MapCells.HasFloor agrees with a plain look-up in the same table after each kind of
 * write. The theory fills a small table, compares, applies the one write its name selects, then
 * compares again through AssertSame.
 */
using Game.Dungeon;

namespace Game.Tests.Dungeon;

public class MapCellsTests
{
    private static readonly MapResourceItem Floor = new() { itemType = MapEditorItemType.None };
    private static readonly MapResourceItem Wall = new() { itemType = MapEditorItemType.Wall };

    // Each write between floor tests, then every key around the table: the flat answer is the table's own.
    public static TheoryData<string> Writes => ["set", "overwrite", "tryadd", "remove", "clear", "grow-below", "grow-above", "negative", "too-wide"];

    [Theory]
    [MemberData(nameof(Writes))]
    public void TheFlatAnswerFollowsEveryWriteToTheTable(string write)
    {
        var cells = new MapCells();
        cells[MapManager.GetKey(10, 10)] = Floor;
        cells[MapManager.GetKey(11, 10)] = Wall;
        cells.TryAdd(MapManager.GetKey(10, 12), Floor);
        // Asking before the write matters: an answer kept from this round and not renewed would
        // show as stale in the second.
        AssertSame(cells);

        switch (write)
        {
            case "set": cells[MapManager.GetKey(12, 12)] = Floor; break;
            case "overwrite": cells[MapManager.GetKey(11, 10)] = Floor; break;
            // The refused TryAdd must leave Floor in place; the second one adds a wall under a new
            // key.
            case "tryadd": Assert.False(cells.TryAdd(MapManager.GetKey(10, 10), Wall)); cells.TryAdd(MapManager.GetKey(10, 11), Wall); break;
            case "remove": Assert.True(cells.Remove(MapManager.GetKey(10, 10))); break;
            case "clear": cells.Clear(); break;
            case "grow-below": cells.Add(MapManager.GetKey(2, 3), Floor); break;
            case "grow-above": cells.Add(MapManager.GetKey(40, 1), Wall); break;
            case "negative": cells[MapManager.GetKey(-5, -7)] = Floor; break;
            case "too-wide": cells[MapManager.GetKey(5000, 0)] = Floor; break;
        }

        AssertSame(cells);
    }

    private static void AssertSame(MapCells cells)
    {
        var keys = cells.Keys.ToList();
        // After "remove", the lost key (10, 10) is still asked for, as a neighbour of the wall at
        // (11, 10).
        foreach (var key in keys.Concat(keys.SelectMany(k => new[] { k - 1, k + 1, k - 1000, k + 1000 })).Append(int.MinValue).Append(int.MaxValue))
        {
            // A missing key counts as no floor, just as a wall does.
            Assert.Equal(cells.TryGetValue(key, out var cell) && cell.itemType != MapEditorItemType.Wall, cells.HasFloor(key));
        }
    }
}
