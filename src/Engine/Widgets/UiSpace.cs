using System.Numerics;

namespace Engine;

/// <summary>Conversions between screen pixels and an interface node's own coordinates.</summary>
/// <remarks>A node's local coordinates have their origin at its pivot, x right and y up, in the interface units of its
/// canvas before the node's scale; rotation is not taken into account. Main thread only.</remarks>
public static class UiSpace
{
    /// <summary>A screen point (pixels from the bottom left) in the node's local coordinates.</summary>
    public static Vector2 ScreenToLocal(Node node, Vector2 screenPoint)
    {
        var scale = WorldScale(node);
        return (screenPoint - UiOrder.ScreenPosition(node)) / scale;
    }

    /// <summary>A point of the node's local coordinates on the screen.</summary>
    public static Vector2 LocalToScreen(Node node, Vector2 local) => UiOrder.ScreenPosition(node) + (local * WorldScale(node));

    private static Vector2 WorldScale(Node node)
    {
        var scale = UiOrder.WorldScale(node) * UiOrder.PixelsPerUnit(node);
        return new Vector2(scale.X == 0 ? 1 : scale.X, scale.Y == 0 ? 1 : scale.Y);
    }
}
