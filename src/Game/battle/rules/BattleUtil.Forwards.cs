using System.Numerics;
using Game.Dungeon;

namespace Game.Battle;

// The rules that stand on their own and live in types of their own, under the names the rest of the game calls them
// by: the exit gates, the obstacle outlines and the stick's snapping.
public static partial class BattleUtil
{
    /// <inheritdoc cref="ExitGates.For"/>
    public static List<LevelType> GetLeveType(List<uint> levelTypes) => ExitGates.For(levelTypes);

    /// <inheritdoc cref="ExitGates.BonusRate"/>
    public static int GetBonusRate(List<uint> levelTypes) => ExitGates.BonusRate(levelTypes);

    /// <inheritdoc cref="ExitGates.EliteRate"/>
    public static int GetEliteRate(List<uint> levelTypes) => ExitGates.EliteRate(levelTypes);

    /// <inheritdoc cref="EdgeOutlines.AddEdge"/>
    public static void AddEdge(List<Collider2DEdge> edges, Vector2 p1, Vector2 p2) => EdgeOutlines.AddEdge(edges, p1, p2);

    /// <inheritdoc cref="EdgeOutlines.PolygoniseEdges"/>
    public static void PolygoniseEdges(List<Vector2[]> polygons, List<Collider2DEdge> edges, int offsetX, int offsetY) =>
        EdgeOutlines.PolygoniseEdges(polygons, edges, offsetX, offsetY);

    /// <inheritdoc cref="EdgeOutlines.RemoveEdgeConnections"/>
    public static void RemoveEdgeConnections(List<Collider2DEdge> edges, int index) => EdgeOutlines.RemoveEdgeConnections(edges, index);

    /// <inheritdoc cref="StickDirections.Snap"/>
    public static Vector2 GetDirect(Vector2 direct) => StickDirections.Snap(direct);
}
