using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>Lays out the active children of its node in lines: <see cref="width"/> is the step between lines,
/// <see cref="height"/> the step between the cells of a line.</summary>
/// <remarks>Horizontal grids make columns that advance to the right with cells going down; vertical grids make rows
/// with cells going right, centred rows advancing upward and uncentred rows downward. Screens call
/// <see cref="ResetPosition"/> after changing the children; the grid also lays itself out when it starts.</remarks>
public sealed class Grid : Behaviour
{
    public bool vertical;
    public int lineCount = 1;
    public bool center = true;
    public float width = 1f;
    public float height = 1f;

    public void ResetPosition()
    {
        var children = Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed).ToList();
        var lc = Math.Max(1, lineCount);
        var lines = (int)Math.Ceiling(children.Count / (double)lc);
        var off = center ? (lines - 1) * 0.5f : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var line = i / lc;
            var cell = i % lc;
            float x, y;
            if (!vertical)
            {
                x = width * (line - off);
                y = -height * cell;
            }
            else
            {
                x = height * cell;
                y = center ? width * (line - off) : -width * line;
            }

            children[i].LocalPosition = new Vector3(x, y, 0);
        }
    }

    protected override void OnStart() => ResetPosition();
}
