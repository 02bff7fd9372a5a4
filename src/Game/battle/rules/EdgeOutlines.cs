using System.Numerics;
using Game.Dungeon;

namespace Game.Battle;

/// <summary>The outlines of a room's obstacles for its drawn colliders: segments on the cell grid are linked where
/// their ends touch and walked into closed polygons.</summary>
/// <remarks>Drawing only: single-precision floats, never the simulation.</remarks>
public static class EdgeOutlines
{
    /// <summary>How close two segment ends must be on both axes to touch (strictly).</summary>
    private const float TouchDistance = 0.05f;

    /// <summary>Appends the segment p1 to p2 and links it with every earlier segment an end of which touches it (the
    /// first matching pair of ends per segment: p1-p1, p1-p2, p2-p1, p2-p2).</summary>
    public static void AddEdge(List<Collider2DEdge> edges, Vector2 p1, Vector2 p2)
    {
        var n = edges.Count;
        var e = new Collider2DEdge(p1, p2);
        for (var j = 0; j < n; j++)
        {
            var other = edges[j];
            if (Touch(other.p1, e.p1))
            {
                other.p1Connections.Add(new Collider2DEdgeConnection(n, true));
                e.p1Connections.Add(new Collider2DEdgeConnection(j, true));
            }
            else if (Touch(other.p1, e.p2))
            {
                other.p1Connections.Add(new Collider2DEdgeConnection(n, false));
                e.p2Connections.Add(new Collider2DEdgeConnection(j, true));
            }
            else if (Touch(other.p2, e.p1))
            {
                other.p2Connections.Add(new Collider2DEdgeConnection(n, true));
                e.p1Connections.Add(new Collider2DEdgeConnection(j, false));
            }
            else if (Touch(other.p2, e.p2))
            {
                other.p2Connections.Add(new Collider2DEdgeConnection(n, false));
                e.p2Connections.Add(new Collider2DEdgeConnection(j, false));
            }
        }

        edges.Add(e);
    }

    /// <summary>Walks the links of the segments into closed outlines, one vertex array per outline in world units
    /// ((vertex + offset) × cell size); a vertex in the middle of a straight run is dropped. Consumes the links.</summary>
    public static void PolygoniseEdges(List<Vector2[]> polygons, List<Collider2DEdge> edges, int offsetX, int offsetY)
    {
        if (edges.Count == 0)
        {
            return;
        }

        var size = (float)MapManager.textSize;
        var offset = new Vector2(offsetX, offsetY);
        Vector2 World(Vector2 v) => (v + offset) * size;
        var open = new SortedSet<int>(Enumerable.Range(0, edges.Count));
        var vertices = new List<Vector2> { World(edges[0].p1) };
        var current = 0;
        var enteredAtP1 = true;
        while (open.Count > 0)
        {
            open.Remove(current);
            var edge = edges[current];
            var leaving = enteredAtP1 ? edge.p2 : edge.p1;
            var entry = enteredAtP1 ? edge.p1 : edge.p2;
            var links = enteredAtP1 ? edge.p2Connections : edge.p1Connections;
            if (links.Count == 0)
            {
                RemoveEdgeConnections(edges, current);
                polygons.Add([.. vertices]);
                vertices.Clear();
                if (open.Count == 0)
                {
                    break;
                }

                current = open.Min;
                vertices.Add(World(edges[current].p1));
                enteredAtP1 = true;
                continue;
            }

            var next = links[0];
            var far = next.toP1 ? edges[next.index].p2 : edges[next.index].p1;
            var straight = (Near(entry.X, leaving.X) && Near(leaving.X, far.X) && Near(entry.X, far.X)) ||
                (Near(entry.Y, leaving.Y) && Near(leaving.Y, far.Y) && Near(entry.Y, far.Y));
            if (!straight)
            {
                vertices.Add(World(leaving));
            }

            RemoveEdgeConnections(edges, current);
            current = next.index;
            enteredAtP1 = next.toP1;
        }
    }

    /// <summary>Removes every link pointing at segment <paramref name="index"/> from the segments it touches; its own
    /// lists stay.</summary>
    public static void RemoveEdgeConnections(List<Collider2DEdge> edges, int index)
    {
        var edge = edges[index];
        foreach (var c in edge.p2Connections.Concat(edge.p1Connections))
        {
            var other = edges[c.index];
            var list = c.toP1 ? other.p1Connections : other.p2Connections;
            var at = list.FindIndex(l => l.index == index);
            if (at >= 0)
            {
                list.RemoveAt(at);
            }
        }
    }

    private static bool Touch(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) < TouchDistance && MathF.Abs(a.Y - b.Y) < TouchDistance;

    /// <summary>Single-precision approximate equality: within a millionth of the larger magnitude.</summary>
    private static bool Near(float a, float b) =>
        a == b || MathF.Abs(a - b) < 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
