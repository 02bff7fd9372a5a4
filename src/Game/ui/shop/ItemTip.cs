using System.Numerics;
using Engine;

namespace Game.UI.Shop;

/// <summary>The item tip panel many screens share: an item's name and description at a position, hidden by the next
/// press of the primary pointer anywhere.</summary>
/// <remarks>The press that made a button show it has gone down in an earlier frame, so a tip shown by a press stays
/// until the next press begins.</remarks>
public sealed class ItemTip : Behaviour
{
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemDesc = null!;

    private long shownFrame = -1;

    /// <summary>Shows the panel at a world position with the two texts as given (already looked up).</summary>
    public void Show(string name, string desc, Vector3 position)
    {
        Node.SetActive(true);
        Node.Position = position;
        itemName.Text = name;
        itemDesc.Text = desc;
        KeepOnScreen();
        shownFrame = Node.Host.FrameCount;
    }

    /// <summary>Moves the panel back by as much as it sticks out past an edge of the screen. Callers place the tip at
    /// an offset from what was pressed, which near the screen's side would put part of the text off it; a panel
    /// larger than the screen keeps its left and bottom edges on it.</summary>
    private void KeepOnScreen()
    {
        var rect = UiOrder.ScreenRect(Node);
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var dx = Inside(rect.X, rect.XMax, Node.Host.ScreenWidth);
        var dy = Inside(rect.Y, rect.YMax, Node.Host.ScreenHeight);
        if (dx != 0 || dy != 0)
        {
            var perUnit = UiOrder.PixelsPerUnit(Node);
            Node.Position += new Vector3(dx / perUnit, dy / perUnit, 0);
        }
    }

    private static float Inside(float low, float high, float size) =>
        low < 0 ? -low : high > size ? Math.Max(size - high, -low) : 0;

    protected override void OnFrame() => PressHides.Check(Node, shownFrame);
}

/// <summary>A selection mark with the tip's hide-on-press rule.</summary>
public sealed class ItemSelect : Behaviour
{
    private long shownFrame = -1;

    public void Show(Vector3 position)
    {
        Node.SetActive(true);
        Node.Position = position;
        shownFrame = Node.Host.FrameCount;
    }

    protected override void OnFrame() => PressHides.Check(Node, shownFrame);
}

/// <summary>The rule both share: a press going down in a later frame than the showing hides the node.</summary>
internal static class PressHides
{
    public static void Check(Node node, long shownFrame)
    {
        if (node.Host.FrameCount != shownFrame && node.Host.Input.PrimaryPressedThisFrame)
        {
            node.SetActive(false);
        }
    }
}
