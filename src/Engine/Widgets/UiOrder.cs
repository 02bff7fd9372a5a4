using System.Numerics;

namespace Engine;

/// <summary>The order in which the interface is drawn, back to front: root canvases by sorting order (then tree
/// order), and inside a canvas its nodes depth first in child order, so later siblings cover earlier ones.</summary>
/// <remarks>Hit-testing walks the same order from the front, so what a touch lands on is what is drawn on top.
/// A canvas inside another canvas is drawn as part of its parent. Main thread only.</remarks>
public static class UiOrder
{
    /// <summary>The active root canvases, back to front.</summary>
    public static List<Canvas> RootCanvases(EngineHost host) => RootCanvases(host, []);

    /// <summary>The active root canvases, back to front, into a list of the caller's (cleared first).</summary>
    public static List<Canvas> RootCanvases(EngineHost host, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectCanvases(roots[i], into);
        }

        // A stable sort keeps tree order among equal sorting orders; there are few canvases, so an insertion sort.
        for (var i = 1; i < into.Count; i++)
        {
            var canvas = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].SortingOrder > canvas.SortingOrder; j--)
            {
                into[j + 1] = into[j];
            }

            into[j + 1] = canvas;
        }

        return into;
    }

    /// <summary>Every drawn graphic of the interface, back to front.</summary>
    public static List<Graphic> Graphics(EngineHost host)
    {
        var result = new List<Graphic>();
        foreach (var canvas in RootCanvases(host))
        {
            CollectGraphics(canvas.Node, result);
        }

        return result;
    }

    /// <summary>The drawn graphics of one root canvas (canvases inside it included), back to front.</summary>
    public static List<Graphic> GraphicsOf(Canvas canvas, List<Graphic>? into = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var result = into ?? [];
        result.Clear();
        CollectGraphics(canvas.Node, result);
        return result;
    }

    /// <summary>Where a graphic's node sits on the screen, in pixels from the bottom left: through its canvas's camera when
    /// the canvas has one, else interface units are pixels already.</summary>
    public static Vector2 ScreenPosition(Node node)
    {
        var world = node.Position;
        var canvas = CanvasOf(node);
        if (canvas?.Camera is { IsAlive: true } camera)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        return new Vector2(world.X, world.Y);
    }

    /// <summary>How many screen pixels one interface unit of the node's canvas covers.</summary>
    public static float PixelsPerUnit(Node node)
    {
        if (CanvasOf(node)?.Camera is { IsAlive: true, Orthographic: true } camera && camera.OrthographicSize > 0)
        {
            return node.Host.ScreenHeight / (2f * camera.OrthographicSize);
        }

        return 1f;
    }

    /// <summary>The rectangle a node covers on the screen (pixels, bottom left origin), from its <see cref="UiRect"/>
    /// scaled by the node's world scale; an empty rectangle at its position when it has none.</summary>
    public static Rect ScreenRect(Node node)
    {
        var at = ScreenPosition(node);
        if (node.GetComponent<UiRect>() is not { } rect)
        {
            return new Rect(at.X, at.Y, 0, 0);
        }

        var scale = WorldScale(node) * PixelsPerUnit(node);
        var size = new Vector2(rect.Size.X * MathF.Abs(scale.X), rect.Size.Y * MathF.Abs(scale.Y));
        return new Rect(at.X - (size.X * rect.Pivot.X), at.Y - (size.Y * rect.Pivot.Y), size.X, size.Y);
    }

    /// <summary>The product of the local scales from the root down to the node.</summary>
    public static Vector2 WorldScale(Node node)
    {
        var scale = Vector2.One;
        for (var n = node; n != null; n = n.Parent)
        {
            scale *= new Vector2(n.LocalScale.X, n.LocalScale.Y);
        }

        return scale;
    }

    /// <summary>The areas that clip a node: every active scroll view above it (its own rectangle, and its viewport's
    /// when the node lies under the viewport), nearest first, each with a rectangle of its own.</summary>
    public static void ClipAreas(Node node, List<Node> into)
    {
        into.Clear();
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<ScrollView>() is not { IsActiveAndEnabled: true } scroll)
            {
                continue;
            }

            if (scroll.Viewport is { } viewport && viewport != n && IsUnder(node, viewport) && viewport.GetComponent<UiRect>() != null)
            {
                into.Add(viewport);
            }

            if (n.GetComponent<UiRect>() != null)
            {
                into.Add(n);
            }
        }
    }

    /// <summary>Whether a screen point lies inside every area that clips the node, so that what is drawn there shows.</summary>
    public static bool InsideClipAreas(Node node, Vector2 point, List<Node> scratch)
    {
        ClipAreas(node, scratch);
        foreach (var area in scratch)
        {
            if (!ScreenRect(area).ContainsInclusive(point))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsUnder(Node node, Node ancestor)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public static Canvas? CanvasOf(Node node)
    {
        Canvas? found = null;
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { } c)
            {
                found = c;
            }
        }

        return found;
    }

    private static void CollectCanvases(Node node, List<Canvas> result)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (node.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            result.Add(canvas);
            return;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectCanvases(children[i], result);
        }
    }

    private static void CollectGraphics(Node node, List<Graphic> result)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDrawn: true } graphic)
            {
                result.Add(graphic);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectGraphics(children[i], result);
        }
    }
}
