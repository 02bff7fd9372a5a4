using System.Numerics;

namespace Engine;

/// <summary>Inner margins of a layout group, in interface units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>Places the active children that have a rectangle one after another along an axis, from the top (vertical)
/// or from the left (horizontal), with spacing and padding.</summary>
/// <remarks>It places them again in every late hook, and <see cref="Rebuild"/> lays out a whole subtree at once (fitters
/// of children first, then the group, then the fitter on the group's own node), for code that reads sizes or scroll
/// positions in the same frame. With child control on an axis the children take their preferred size there; with force
/// expand across the axis they take the whole inner width (vertical) or height (horizontal). Main thread only.</remarks>
public abstract class LayoutGroup : Behaviour
{
    public float Spacing { get; set; }

    public Padding Padding { get; set; }

    /// <summary>Where the children sit in the space they leave.</summary>
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Children take their preferred width.</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>Children take their preferred height.</summary>
    public bool ChildControlHeight { get; set; }

    /// <summary>Children stretch across the inner width (a vertical group) or height (a horizontal one).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    /// <summary>Lays out the node's subtree at once: the children's groups and fitters, then the node's own.</summary>
    public static void Rebuild(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var child in node.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Rebuild(child);
            }
        }

        var fitter = node.GetComponent<ContentSizeFitter>();
        fitter?.SetLayoutHorizontal();
        fitter?.SetLayoutVertical();
        node.GetComponent<LayoutGroup>()?.Arrange();
    }

    /// <summary>Lays out this group's subtree at once.</summary>
    public void Rebuild() => Rebuild(Node);

    /// <summary>The size the children take with spacing and padding: what a fitter on this node sizes it to.</summary>
    public Vector2 PreferredSize()
    {
        var along = 0f;
        var across = 0f;
        var count = 0;
        foreach (var (_, size) in Items())
        {
            along += IsVertical ? size.Y : size.X;
            across = MathF.Max(across, IsVertical ? size.X : size.Y);
            count++;
        }

        along += Spacing * Math.Max(0, count - 1);
        return IsVertical
            ? new Vector2(across + Padding.Left + Padding.Right, along + Padding.Top + Padding.Bottom)
            : new Vector2(along + Padding.Left + Padding.Right, across + Padding.Top + Padding.Bottom);
    }

    /// <summary>Places the children in the group's rectangle as it is now.</summary>
    public void Arrange()
    {
        if (Node.GetComponent<UiRect>() is not { } own)
        {
            return;
        }

        var items = Items().ToList();
        var min = -own.Size * own.Pivot;
        var inner = new Vector2(own.Width - Padding.Left - Padding.Right, own.Height - Padding.Top - Padding.Bottom);
        var total = PreferredSize() - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var (h, v) = Fractions(ChildAlignment);

        // The free space along the axis is shared out by the alignment, as one block.
        var cursor = IsVertical
            ? min.Y + own.Height - Padding.Top - ((inner.Y - total.Y) * v)
            : min.X + Padding.Left + ((inner.X - total.X) * h);
        foreach (var (child, preferred) in items)
        {
            var rect = child.GetComponent<UiRect>()!;
            var size = preferred;
            if (IsVertical && ChildForceExpandWidth)
            {
                size.X = inner.X;
            }
            else if (!IsVertical && ChildForceExpandHeight)
            {
                size.Y = inner.Y;
            }

            if (ChildControlWidth || (IsVertical && ChildForceExpandWidth))
            {
                rect.Width = size.X;
            }

            if (ChildControlHeight || (!IsVertical && ChildForceExpandHeight))
            {
                rect.Height = size.Y;
            }

            var scale = new Vector2(MathF.Abs(child.LocalScale.X), MathF.Abs(child.LocalScale.Y));
            var drawn = size * scale;
            Vector2 lowerLeft;
            if (IsVertical)
            {
                var x = min.X + Padding.Left + ((inner.X - drawn.X) * h);
                lowerLeft = new Vector2(x, cursor - drawn.Y);
                cursor -= drawn.Y + Spacing;
            }
            else
            {
                var y = min.Y + Padding.Bottom + ((inner.Y - drawn.Y) * (1 - v));
                lowerLeft = new Vector2(cursor, y);
                cursor += drawn.X + Spacing;
            }

            var placed = lowerLeft + (drawn * rect.Pivot);
            child.LocalPosition = new Vector3(placed, child.LocalPosition.Z);
        }
    }

    protected internal override void OnLateFrame() => Arrange();

    private IEnumerable<(Node Child, Vector2 Size)> Items()
    {
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var size = child.GetComponent<ContentSizeFitter>() is { } fitter ? fitter.FittedSize() : rect.Size;
            if (ChildControlWidth || ChildControlHeight)
            {
                var preferred = LayoutSize.Preferred(child);
                size = new Vector2(ChildControlWidth ? preferred.X : size.X, ChildControlHeight ? preferred.Y : size.Y);
            }

            yield return (child, size);
        }
    }

    /// <summary>The alignment as fractions of the free space: x from the left, y from the top.</summary>
    private static (float H, float V) Fractions(TextAlignment a) => a switch
    {
        TextAlignment.UpperLeft => (0f, 0f),
        TextAlignment.UpperCenter => (0.5f, 0f),
        TextAlignment.UpperRight => (1f, 0f),
        TextAlignment.MiddleLeft => (0f, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1f, 0.5f),
        TextAlignment.LowerLeft => (0f, 1f),
        TextAlignment.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}

/// <summary>Stacks its children from the top down.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lines its children up from the left.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
