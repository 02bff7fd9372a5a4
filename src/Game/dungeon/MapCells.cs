using System.Collections;

namespace Game.Dungeon;

/// <summary>The level's floor tile per cell key: the table of <see cref="MapManager.mapGird"/>, which every write goes
/// through so that the floor test can read a flat copy of its answers.</summary>
/// <remarks>
/// The collision pass asks for the floor under every flying or bumping object every frame, and a hashed look-up was
/// a tenth of a quiet room's frame. The flat copy holds, for every key from the least to the greatest in the table,
/// whether the table holds a tile that is not a wall for it; it is made again on the first floor test after any
/// write, so it answers as the table does as of that test (a tile's kind is set only as the tile is made). Writes come while a level is built and its scenes are made, not while it is fought
/// in. A table whose keys spread wider than <see cref="FlatLimit"/> is asked directly. Enumeration is the inner
/// dictionary's, in its order. Main thread only.
/// </remarks>
public sealed class MapCells : IReadOnlyDictionary<int, MapResourceItem>
{
    /// <summary>The widest spread of keys copied flat (1 MB of flags); a wider table is asked directly.</summary>
    public const int FlatLimit = 1 << 20;

    private readonly Dictionary<int, MapResourceItem> cells = [];
    private bool[] flat = [];
    private int flatBase;
    private int flatLength;
    private bool flatFresh;
    private bool flatTooWide;

    public int Count => cells.Count;

    public IEnumerable<int> Keys => cells.Keys;

    public IEnumerable<MapResourceItem> Values => cells.Values;

    public MapResourceItem this[int key]
    {
        get => cells[key];
        set
        {
            cells[key] = value;
            flatFresh = false;
        }
    }

    public bool TryAdd(int key, MapResourceItem value)
    {
        if (!cells.TryAdd(key, value))
        {
            return false;
        }

        flatFresh = false;
        return true;
    }

    public void Add(int key, MapResourceItem value)
    {
        cells.Add(key, value);
        flatFresh = false;
    }

    public bool Remove(int key)
    {
        if (!cells.Remove(key))
        {
            return false;
        }

        flatFresh = false;
        return true;
    }

    public void Clear()
    {
        cells.Clear();
        flatFresh = false;
    }

    public bool ContainsKey(int key) => cells.ContainsKey(key);

    public bool TryGetValue(int key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out MapResourceItem value) =>
        cells.TryGetValue(key, out value);

    public Dictionary<int, MapResourceItem>.Enumerator GetEnumerator() => cells.GetEnumerator();

    IEnumerator<KeyValuePair<int, MapResourceItem>> IEnumerable<KeyValuePair<int, MapResourceItem>>.GetEnumerator() => cells.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => cells.GetEnumerator();

    /// <summary>The table holds a tile for the key and it is not a wall: the floor test, from the flat copy.</summary>
    public bool HasFloor(int key)
    {
        if (!flatFresh)
        {
            Flatten();
        }

        if (flatTooWide)
        {
            return IsFloor(cells.TryGetValue(key, out var cell) ? cell : null);
        }

        var index = (long)key - flatBase;
        return (ulong)index < (ulong)flatLength && flat[index];
    }

    private static bool IsFloor(MapResourceItem? cell) => cell != null && cell.itemType != MapEditorItemType.Wall;

    private void Flatten()
    {
        flatFresh = true;
        flatLength = 0;
        flatTooWide = false;
        if (cells.Count == 0)
        {
            return;
        }

        long least = long.MaxValue;
        long greatest = long.MinValue;
        foreach (var key in cells.Keys)
        {
            least = Math.Min(least, key);
            greatest = Math.Max(greatest, key);
        }

        var spread = greatest - least + 1;
        if (spread > FlatLimit)
        {
            flatTooWide = true;
            return;
        }

        if (flat.Length < spread)
        {
            flat = new bool[spread];
        }
        else
        {
            Array.Clear(flat);
        }

        flatBase = (int)least;
        flatLength = (int)spread;
        foreach (var (key, cell) in cells)
        {
            flat[key - flatBase] = IsFloor(cell);
        }
    }
}
