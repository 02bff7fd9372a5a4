using System.Numerics;
using Engine;

namespace Game.UI.Common;

/// <summary>Keeps an interface group at its place against an edge or a corner of the screen: the layouts are drawn for
/// a 1280 x 720 screen, and on any other the group moves by the share of the extra width and height its anchor names.</summary>
/// <remarks>An anchor of (1, 0) keeps a group drawn at the bottom right at the bottom right; (0.5, 1) keeps one at
/// the top centre; (0, 0) leaves it where it is. Anchors inside anchored groups add up. Main thread only.</remarks>
public sealed class ScreenAnchor : Behaviour
{
    public const float LayoutWidth = 1280f;
    public const float LayoutHeight = 720f;

    /// <summary>0 left or bottom, 0.5 centre, 1 right or top.</summary>
    public Vector2 anchor;

    // The place the layout gives, before any move for the screen.
    private Vector3 laidOut;

    protected override void OnCreated()
    {
        laidOut = Node.LocalPosition;
        Place();
    }

    protected override void OnShown() => Place();

    /// <summary>Moves the group for the current screen size.</summary>
    public void Place()
    {
        var host = Node.Host;
        Node.LocalPosition = laidOut + new Vector3(anchor.X * (host.ScreenWidth - LayoutWidth), anchor.Y * (host.ScreenHeight - LayoutHeight), 0);
    }
}
