using System.Numerics;

namespace Engine;

/// <summary>A widget that takes presses of the interface: told when a finger goes down on it, comes up, and clicks
/// (down and up on the same widget).</summary>
public interface IPointerTarget
{
    void PointerDown(Vector2 position);

    void PointerUp(Vector2 position);

    void PointerClick(Vector2 position);
}

/// <summary>Turns this frame's touches into presses of interface widgets; run by the host in frame phase 1, after the
/// input is sampled.</summary>
/// <remarks>A touch lands on the frontmost drawn graphic under it that stops touches (<see cref="Graphic.RaycastTarget"/>,
/// in a canvas whose groups block raycasts); the widget that takes it is the first <see cref="IPointerTarget"/> on that
/// node or above it. The widget is told of the release of that finger wherever it ends, and of a click when the
/// finger ends over the same widget. Main thread only.</remarks>
public sealed class UiPointer
{
    private readonly Dictionary<int, Component> pressed = [];

    // The fingers to let go of, kept from frame to frame: a frame's dispatch leaves no garbage behind.
    private readonly List<int> released = [];

    /// <summary>The widget a finger pressed and still holds, if any.</summary>
    public Component? Pressed(int finger) => pressed.TryGetValue(finger, out var c) && c.IsAlive ? c : null;

    /// <summary>The widget that takes a press at a screen point, or null when the point is over no such widget.</summary>
    public static Component? TargetAt(EngineHost host, Vector2 point)
    {
        // The frontmost graphic stops the touch even when nothing under it takes presses.
        for (var n = GraphicAt(host, point); n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
            {
                if (c is IPointerTarget && c is Behaviour { IsActiveAndEnabled: true })
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>The node of the frontmost drawn graphic that stops a touch at a screen point, or null.</summary>
    public static Node? GraphicAt(EngineHost host, Vector2 point)
    {
        var graphics = UiOrder.Graphics(host);
        List<Node> areas = [];
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];

            // What a scroll view clips away is not drawn there, so it takes no touch there either.
            if (g.RaycastTarget && g.Node.GetComponent<UiRect>() != null && UiOrder.ScreenRect(g.Node).ContainsInclusive(point) &&
                BlocksRaycasts(g.Node) && UiOrder.InsideClipAreas(g.Node, point, areas))
            {
                return g.Node;
            }
        }

        return null;
    }

    /// <summary>Lets go of what a finger pressed without a click: a scroll view that took the finger for a drag
    /// calls it, so the button the drag started on is not pressed when the finger comes up over it.</summary>
    public void LetGo(int finger)
    {
        if (pressed.Remove(finger, out var held) && held.IsAlive)
        {
            ((IPointerTarget)held).PointerUp(Vector2.Zero);
        }
    }

    /// <summary>Whether any group holding the node lets touches through (then its graphics do not stop them).</summary>
    public static bool BlocksRaycasts(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var group in n.GetComponents<CanvasGroup>())
            {
                if (group.IsActiveAndEnabled && !group.BlocksRaycasts)
                {
                    return false;
                }
            }
        }

        return true;
    }

    internal void Dispatch(EngineHost host)
    {
        var touches = host.Input.Touches;
        if (touches.Count == 0 && pressed.Count == 0)
        {
            return;
        }

        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var began = t.Phase == TouchPhase.Began;
            var ended = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;

            // A finger that went down and up within one frame is reported ended only: it still presses.
            if ((began || (ended && !pressed.ContainsKey(t.FingerId))) && TargetAt(host, t.Position) is { } target)
            {
                pressed[t.FingerId] = target;
                ((IPointerTarget)target).PointerDown(t.Position);
            }

            if (ended && pressed.Remove(t.FingerId, out var held) && held.IsAlive)
            {
                var widget = (IPointerTarget)held;
                widget.PointerUp(t.Position);
                if (t.Phase == TouchPhase.Ended && ReferenceEquals(TargetAt(host, t.Position), held))
                {
                    widget.PointerClick(t.Position);
                }
            }
        }

        // Fingers the input no longer reports are released where they were last seen.
        released.Clear();
        foreach (var finger in pressed.Keys)
        {
            if (touches.IndexOfFinger(finger) < 0)
            {
                released.Add(finger);
            }
        }

        foreach (var finger in released)
        {
            pressed.Remove(finger, out var held);
            if (held is { IsAlive: true })
            {
                ((IPointerTarget)held).PointerUp(Vector2.Zero);
            }
        }
    }
}
