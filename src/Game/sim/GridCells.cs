namespace Game.Sim;

/// <summary>The geometry of the map's cell grid: 0.2 units a cell. The map manager's tables are keyed by these cells;
/// the path nodes place themselves by it and the collision pass finds a position's cell and the face it struck
/// without the map.</summary>
public static class GridCells
{
    /// <summary>The cell edge: the single-precision 0.2 truncated to fixed point (raw 858993472), a hair above 0.2.</summary>
    public static readonly Fix64 Size = Fix64.FromSingle(0.2f);

    // The cell edge as a prepared divisor: every flying object asks for its cell every frame.
    private static readonly Fix64.Divisor BySize = new(Size);

    /// <summary>The centre of a cell.</summary>
    public static FixVector2 Centre(FixVector2 grid) => new((grid.x + Fix64.Half) * Size, (grid.y + Fix64.Half) * Size);

    /// <summary>The cell of a world position: each component over the cell edge, floored toward minus infinity.</summary>
    public static FixVector2 Cell(Fix64 x, Fix64 y) => new((int)(long)(x / BySize), (int)(long)(y / BySize));

    /// <summary>The key of the cell of a world position, the key the map's cell tables use: cx x 1000 + cy in 32-bit
    /// arithmetic (unique while 0 ≤ cy &lt; 1000).</summary>
    public static int Key(FixVector2 pos) => unchecked(((int)(long)(pos.x / BySize) * 1000) + (int)(long)(pos.y / BySize));

    /// <summary>The outward normal of the face of pos's cell that a motion along direct struck.</summary>
    /// <remarks>A purely vertical motion has no slope: it struck the top face going down and the bottom face going up.</remarks>
    public static FixVector2 Normal(FixVector2 direct, FixVector2 pos)
    {
        if (direct.x == Fix64.Zero && direct.y != Fix64.Zero)
        {
            return direct.y < Fix64.Zero ? FixVector2.Up : FixVector2.Down;
        }

        var c = Centre(Cell(pos.x, pos.y));
        var h = Size / 2;
        var k = direct.y / direct.x;
        var b = pos.y - (k * pos.x);
        if (direct.y < Fix64.Zero)
        {
            var x = (c.y + h - b) / k;
            if (c.x - h < x && x < c.x + h)
            {
                return FixVector2.Up;
            }
        }
        else if (direct.y > Fix64.Zero)
        {
            var x = (c.y - h - b) / k;
            if (c.x - h < x && x < c.x + h)
            {
                return FixVector2.Down;
            }
        }

        var y = (k * (c.x + h)) + b;
        if (direct.x < Fix64.Zero && c.y - h <= y && y <= c.y + h)
        {
            return FixVector2.Right;
        }

        return FixVector2.Left;
    }
}
