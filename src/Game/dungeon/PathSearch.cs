namespace Game.Dungeon;

/// <summary>The A* search over the walkable cells: an open heap kept between searches, nodes marked by search number.</summary>
/// <remarks>
/// The expansion order (least f, then least h, then the one opened first) and the neighbour order are what every peer
/// relies on; the heap only finds that node without scanning. Main thread only: one search runs at a time, on the one
/// searcher the program owns.
/// </remarks>
internal sealed class PathSearch
{
    private static readonly PathSearch shared = new();

    // The search's neighbour buffer, reused by every search (main thread only).
    private readonly List<AStarNode> aroundBuffer = new(8);

    // The open nodes of a search as a binary heap by f, then h, then the order they were opened: the node the search
    // expands is the one a scan of the open list in opening order would pick (least f, then least h, the first
    // opened on a tie), found without the scan. Kept between searches (monsters search every few frames).
    private AStarNode[] openHeap = new AStarNode[64];
    private int openCount;
    private int openedInSearch;

    // Each search marks the nodes it opens and closes with its own number instead of scanning its lists.
    private int searchNumber;

    /// <summary>The search from start to end over pathData, the path written into path; when limited, more than
    /// <see cref="MapManager.PathCloseLimit"/> closed nodes end it.</summary>
    public static bool Find(PathCells pathData, FixVector2 startPos, FixVector2 endPos, bool limited, List<FixVector2> path) =>
        shared.Search(pathData, startPos, endPos, limited, path);

    private bool Search(PathCells pathData, FixVector2 startPos, FixVector2 endPos, bool limited, List<FixVector2> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!pathData.TryGetValue(startPos, out var start) || !pathData.TryGetValue(endPos, out var end))
        {
            return false;
        }

        var mark = ++searchNumber;
        openCount = 0;
        openedInSearch = 0;
        start.parent = null;
        start.searchMark = mark;
        start.searchOpen = true;
        Open(start);
        var closed = 0;
        while (openCount > 0)
        {
            var current = TakeLeast();
            current.searchOpen = false;
            closed++;
            if (current == end)
            {
                // Counted first, so the path's list grows once to its length.
                var length = 0;
                for (var node = end; node.parent != null; node = node.parent)
                {
                    length++;
                }

                path.EnsureCapacity(length);
                for (var node = end; node.parent != null; node = node.parent)
                {
                    path.Add(node.mapPos);
                }

                path.Reverse();
                EndSearch();
                return true;
            }

            if (limited && closed > MapManager.PathCloseLimit)
            {
                EndSearch();
                return false;
            }

            AroundNodes(current, aroundBuffer, new ClosedBy(mark), pathData);
            foreach (var node in aroundBuffer)
            {
                var g = current.gValue + MapManager.GetDistanceToPos(current, node);
                var isOpen = node.searchMark == mark && node.searchOpen;
                if (isOpen && node.gValue <= g)
                {
                    continue;
                }

                node.gValue = g;
                node.hValue = MapManager.GetDistanceToPos(node, end);
                node.parent = current;
                if (isOpen)
                {
                    // A shorter way in: g fell, h is the node's own, so the node can only move up.
                    SiftUp(node.heapIndex);
                }
                else
                {
                    node.searchMark = mark;
                    node.searchOpen = true;
                    Open(node);
                }
            }
        }

        return false;
    }

    // The heap lets go of the nodes left open (a level's nodes are not kept past it by the buffer).
    private void EndSearch()
    {
        Array.Clear(openHeap, 0, openCount);
        openCount = 0;
    }

    private void Open(AStarNode node)
    {
        if (openCount == openHeap.Length)
        {
            Array.Resize(ref openHeap, openCount * 2);
        }

        node.openOrder = openedInSearch++;
        openHeap[openCount] = node;
        node.heapIndex = openCount;
        SiftUp(openCount++);
    }

    private AStarNode TakeLeast()
    {
        var least = openHeap[0];
        var last = openHeap[--openCount];
        openHeap[openCount] = null!;
        if (openCount > 0)
        {
            openHeap[0] = last;
            last.heapIndex = 0;
            SiftDown(0);
        }

        return least;
    }

    /// <summary>The expansion order: least f, then least h, then the one opened first.</summary>
    private static bool Before(AStarNode a, AStarNode b)
    {
        var fa = a.fValue;
        var fb = b.fValue;
        if (fa != fb)
        {
            return fa < fb;
        }

        return a.hValue != b.hValue ? a.hValue < b.hValue : a.openOrder < b.openOrder;
    }

    private void SiftUp(int at)
    {
        var node = openHeap[at];
        while (at > 0)
        {
            var up = (at - 1) >> 1;
            var parent = openHeap[up];
            if (!Before(node, parent))
            {
                break;
            }

            openHeap[at] = parent;
            parent.heapIndex = at;
            at = up;
        }

        openHeap[at] = node;
        node.heapIndex = at;
    }

    private void SiftDown(int at)
    {
        var node = openHeap[at];
        while (true)
        {
            var child = (2 * at) + 1;
            if (child >= openCount)
            {
                break;
            }

            if (child + 1 < openCount && Before(openHeap[child + 1], openHeap[child]))
            {
                child++;
            }

            if (!Before(openHeap[child], node))
            {
                break;
            }

            openHeap[at] = openHeap[child];
            openHeap[at].heapIndex = at;
            at = child;
        }

        openHeap[at] = node;
        node.heapIndex = at;
    }

    /// <summary>Whether a search has closed a node.</summary>
    /// <remarks>A value type, so that the neighbour walk is compiled for each test and the search's own test is a field
    /// read in place, not a call through a delegate for every neighbour.</remarks>
    internal interface IClosedTest
    {
        bool IsClosed(AStarNode node);
    }

    /// <summary>Closed by the search of this number: opened by it and no longer open.</summary>
    private readonly struct ClosedBy(int mark) : IClosedTest
    {
        public bool IsClosed(AStarNode node) => node.searchMark == mark && !node.searchOpen;
    }

    /// <summary>Closed when it is in the list.</summary>
    internal readonly struct InList(List<AStarNode> closed) : IClosedTest
    {
        public bool IsClosed(AStarNode node) => closed.Contains(node);
    }

    internal static void AroundNodes<TClosed>(AStarNode current, List<AStarNode> around, TClosed isClosed, PathCells pathData)
        where TClosed : struct, IClosedTest
    {
        around.Clear();
        var x = current.mapGird.x;
        var y = current.mapGird.y;
        var one = Fix64.One;
        var left = pathData.Find(new FixVector2(x - one, y));
        var right = pathData.Find(new FixVector2(x + one, y));
        var down = pathData.Find(new FixVector2(x, y - one));
        var up = pathData.Find(new FixVector2(x, y + one));
        Add(left);
        Add(right);
        Add(down);
        Add(up);
        if (left != null && up != null)
        {
            Add(Get(x - one, y + one));
        }

        if (left != null && down != null)
        {
            Add(Get(x - one, y - one));
        }

        if (right != null && up != null)
        {
            Add(Get(x + one, y + one));
        }

        if (right != null && down != null)
        {
            Add(Get(x + one, y - one));
        }

        AStarNode? Get(Fix64 gx, Fix64 gy) => pathData.Find(new FixVector2(gx, gy));

        void Add(AStarNode? node)
        {
            if (node != null && !isClosed.IsClosed(node))
            {
                around.Add(node);
            }
        }
    }
}
