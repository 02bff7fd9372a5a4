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

    // The cell edge's raw value as a constant, so that the division below is a multiplication; checked against Size.
    private const long SizeRaw = 858993472;
    private static readonly bool SizeIsRaw = Size.RawValue == SizeRaw;

    /// <summary>(int)(long)(v / Size): the index of the cell row or column holding v, without a 128-bit division.</summary>
    /// <remarks>
    /// Where the division does not saturate (|v| below Size x 2^31) it is the exact quotient of the raw values, v.raw /
    /// Size.raw, rounded to a multiple of 2^-32, which moves it by at most 2^-33; a quotient that is not whole lies at
    /// least 1 / Size.raw (over 2^-30) from the next whole number, so the rounding never takes it to or past one, and
    /// flooring the rounded quotient floors the exact one: v.raw / Size.raw floored in whole numbers. Other values take
    /// the division itself, out of line: the rest is inlined where it is asked (every flying object's wall test asks it
    /// twice a frame).
    /// </remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Index(Fix64 v)
    {
        var raw = v.RawValue;
        if (!SizeIsRaw || raw == long.MinValue || Math.Abs(raw) >> 31 >= SizeRaw)
        {
            return Divided(v);
        }

        // Whole-number division truncates toward zero: a negative raw value that is not a multiple floors one lower.
        var quotient = raw / SizeRaw;
        return unchecked((int)(raw < 0 && quotient * SizeRaw != raw ? quotient - 1 : quotient));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Divided(Fix64 v) => (int)(long)(v / BySize);

    /// <summary>The centre of a cell.</summary>
    public static FixVector2 Centre(FixVector2 grid) => new((grid.x + Fix64.Half) * Size, (grid.y + Fix64.Half) * Size);

    /// <summary>The cell of a world position: each component over the cell edge, floored toward minus infinity.</summary>
    public static FixVector2 Cell(Fix64 x, Fix64 y) => new(Index(x), Index(y));

    /// <summary>The key of the cell of a world position, the key the map's cell tables use: cx x 1000 + cy in 32-bit
    /// arithmetic (unique while 0 ≤ cy &lt; 1000).</summary>
    public static int Key(FixVector2 pos) => unchecked((Index(pos.x) * 1000) + Index(pos.y));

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
