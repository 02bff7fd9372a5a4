using System.Drawing;
using System.Numerics;

namespace Game.Sim;

/// <summary>The path finder's node of one walkable grid cell, reused by every search.</summary>
public sealed class AStarNode
{
    /// <summary>Whole cell coordinates.</summary>
    public FixVector2 mapGird;

    /// <summary>World position of the cell centre.</summary>
    public FixVector2 mapPos;

    public Fix64 gValue;
    public Fix64 hValue;

    // Reserved; nothing reads or writes them.
    public int i;
    public int index;

    public AStarNode? parent;

    // Scratch of the path search: the number of the last search that opened the node, and whether it is still open
    // there (opened and not open means closed). Lets a search test membership without scanning its lists.
    internal int searchMark;
    internal bool searchOpen;

    // While open: the order in which the search opened it (ties of f and h go to the one opened first) and its
    // place in the search's heap.
    internal int openOrder;
    internal int heapIndex;

    public AStarNode(FixVector2 grid)
    {
        mapGird = grid;
        mapPos = GridCells.Centre(grid);
    }

    /// <summary>The node's priority in the search.</summary>
    public Fix64 fValue => gValue + hValue;
}

/// <summary>The tiles of one drawing layer of a room, combined into one mesh; drawing data only.</summary>
/// <remarks>The three input lists are parallel: entry k of each describes tile k.</remarks>
public sealed class MeshData
{
    public readonly List<RectangleF> rects = [];
    public readonly List<Vector2> posList = [];
    public readonly List<Vector2> offsetList = [];
    public readonly List<int> m_triangles = [];
    public readonly List<Vector2> m_uv = [];
    public readonly List<Vector3> m_vertices = [];

    /// <summary>Empties the outputs; the tiles stay, so the mesh can be rebuilt from them.</summary>
    public void Clear()
    {
        m_triangles.Clear();
        m_uv.Clear();
        m_vertices.Clear();
    }
}

/// <summary>One segment of a room outline, with the edges that touch each end.</summary>
public struct Collider2DEdge
{
    public Vector2 p1;
    public Vector2 p2;
    public List<Collider2DEdgeConnection> p1Connections;
    public List<Collider2DEdgeConnection> p2Connections;
    public bool processed;

    public Collider2DEdge(Vector2 p1, Vector2 p2)
    {
        this.p1 = p1;
        this.p2 = p2;
        p1Connections = [];
        p2Connections = [];
        processed = false;
    }
}

/// <summary>Another edge touching an end: its place in the edge list and whether its p1 end touches.</summary>
public struct Collider2DEdgeConnection
{
    public int index;
    public bool toP1;

    public Collider2DEdgeConnection(int index, bool toP1)
    {
        this.index = index;
        this.toP1 = toP1;
    }
}
