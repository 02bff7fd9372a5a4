using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Game.Dungeon;

/// <summary>The level's walkable cells with their search nodes: the table of <see cref="MapManager.mapPathData"/>,
/// which every write goes through so that look-ups can read a flat copy of it.</summary>
/// <remarks>
/// Every step of an actor, every chase and every path search's neighbour asks this table, and a hashed look-up
/// (through the cell comparer's interface) was most of what a step and a search cost. The flat copy holds, for every
/// whole-numbered cell in the box around the table's whole-numbered cells, that cell's node or nothing, so it answers
/// as the table does: a cell outside the box is not in the table, and a cell that is not whole-numbered (no code makes
/// one, but the table takes any key) is asked of the table itself. A write inside the box writes the copy too; a write
/// outside it, or a clear, leaves the copy to be made again. Until then look-ups ask the table, and the copy is made
/// again once enough of them have come for its making to pay (so a level built cell by cell, asking as it goes, does
/// not make it again at every step). A box wider than <see cref="FlatLimit"/> cells is never copied. Enumeration is
/// the inner dictionary's, in its order. Main thread only.
/// </remarks>
public sealed class PathCells : IReadOnlyDictionary<FixVector2, AStarNode>
{
    /// <summary>The most cells a flat copy spans (2 MB of references); a wider box is asked directly.</summary>
    public const int FlatLimit = 1 << 18;

    private const long FractionMask = 0xFFFFFFFFL;

    private readonly Dictionary<FixVector2, AStarNode> cells;
    private AStarNode?[] flat = [];
    private long flatX;
    private long flatY;
    private long flatWidth;
    private long flatHeight;

    // The copy answers for the table; otherwise look-ups ask the table and count down to the copy's making.
    private bool flatFresh;
    private bool flatTooWide;
    private int lookupsBeforeFlatten;

    public PathCells(IEqualityComparer<FixVector2> comparer) => cells = new Dictionary<FixVector2, AStarNode>(comparer);

    public int Count => cells.Count;

    public Dictionary<FixVector2, AStarNode>.KeyCollection Keys => cells.Keys;

    public Dictionary<FixVector2, AStarNode>.ValueCollection Values => cells.Values;

    IEnumerable<FixVector2> IReadOnlyDictionary<FixVector2, AStarNode>.Keys => cells.Keys;

    IEnumerable<AStarNode> IReadOnlyDictionary<FixVector2, AStarNode>.Values => cells.Values;

    public AStarNode this[FixVector2 cell]
    {
        get => cells[cell];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            cells[cell] = value;
            Wrote(cell, value);
        }
    }

    public bool TryAdd(FixVector2 cell, AStarNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!cells.TryAdd(cell, node))
        {
            return false;
        }

        Wrote(cell, node);
        return true;
    }

    public void Add(FixVector2 cell, AStarNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        cells.Add(cell, node);
        Wrote(cell, node);
    }

    public bool Remove(FixVector2 cell)
    {
        if (!cells.Remove(cell))
        {
            return false;
        }

        Wrote(cell, null);
        return true;
    }

    public void Clear()
    {
        cells.Clear();
        Stale();
    }

    public bool ContainsKey(FixVector2 cell) => Find(cell) != null;

    public bool TryGetValue(FixVector2 cell, [MaybeNullWhen(false)] out AStarNode node)
    {
        node = Find(cell);
        return node != null;
    }

    /// <summary>The node of the cell, or null when the cell is not walkable.</summary>
    /// <remarks>The table holds no null node (its writes refuse one), so a null answer is a cell it does not hold.</remarks>
    public AStarNode? Find(FixVector2 cell)
    {
        if (!flatFresh && --lookupsBeforeFlatten < 0)
        {
            Flatten();
        }

        var rx = cell.x.RawValue;
        var ry = cell.y.RawValue;
        if (!flatFresh || flatTooWide || ((rx | ry) & FractionMask) != 0)
        {
            return cells.GetValueOrDefault(cell);
        }

        var ix = (rx >> 32) - flatX;
        var iy = (ry >> 32) - flatY;
        if ((ulong)ix >= (ulong)flatWidth || (ulong)iy >= (ulong)flatHeight)
        {
            return null;
        }

        return flat[(iy * flatWidth) + ix];
    }

    public Dictionary<FixVector2, AStarNode>.Enumerator GetEnumerator() => cells.GetEnumerator();

    IEnumerator<KeyValuePair<FixVector2, AStarNode>> IEnumerable<KeyValuePair<FixVector2, AStarNode>>.GetEnumerator() => cells.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => cells.GetEnumerator();

    // A write of a whole-numbered cell inside the copied box is written to the copy; one outside it leaves the copy
    // to be made again. Other cells are never in the copy.
    private void Wrote(FixVector2 cell, AStarNode? node)
    {
        if (!flatFresh || flatTooWide)
        {
            // A table that was too wide may now fit: it is measured again when it is next made.
            Stale();
            return;
        }

        var rx = cell.x.RawValue;
        var ry = cell.y.RawValue;
        if (((rx | ry) & FractionMask) != 0)
        {
            return;
        }

        var ix = (rx >> 32) - flatX;
        var iy = (ry >> 32) - flatY;
        if ((ulong)ix >= (ulong)flatWidth || (ulong)iy >= (ulong)flatHeight)
        {
            Stale();
            return;
        }

        flat[(iy * flatWidth) + ix] = node;
    }

    // The copy is made again after as many look-ups as an eighth of the table (and a few): making it reads the
    // table once and clears the box, so a burst of writes and look-ups costs at most a few look-ups' worth each.
    private void Stale()
    {
        if (flatFresh)
        {
            flatFresh = false;
            lookupsBeforeFlatten = 32 + (cells.Count / 8);
        }
    }

    private void Flatten()
    {
        flatFresh = true;
        flatTooWide = false;
        flatWidth = 0;
        flatHeight = 0;
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var cell in cells.Keys)
        {
            var rx = cell.x.RawValue;
            var ry = cell.y.RawValue;
            if (((rx | ry) & FractionMask) != 0)
            {
                continue;
            }

            minX = Math.Min(minX, rx >> 32);
            maxX = Math.Max(maxX, rx >> 32);
            minY = Math.Min(minY, ry >> 32);
            maxY = Math.Max(maxY, ry >> 32);
        }

        if (minX > maxX)
        {
            // No whole-numbered cell: every whole-numbered look-up misses, with an empty box.
            return;
        }

        var width = maxX - minX + 1;
        var height = maxY - minY + 1;
        if (width > FlatLimit || height > FlatLimit || width * height > FlatLimit)
        {
            flatTooWide = true;
            return;
        }

        var size = (int)(width * height);
        if (flat.Length < size)
        {
            flat = new AStarNode?[size];
        }
        else
        {
            Array.Clear(flat);
        }

        flatX = minX;
        flatY = minY;
        flatWidth = width;
        flatHeight = height;
        foreach (var (cell, node) in cells)
        {
            var rx = cell.x.RawValue;
            var ry = cell.y.RawValue;
            if (((rx | ry) & FractionMask) == 0)
            {
                flat[(((ry >> 32) - minY) * width) + ((rx >> 32) - minX)] = node;
            }
        }
    }
}
