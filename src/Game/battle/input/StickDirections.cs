using System.Numerics;

namespace Game.Battle;

/// <summary>The movement stick's snapping to sixteen directions, before the direction goes out in the move command.</summary>
public static class StickDirections
{
    // The turns past each axis: 22.5, 50 and 72.5 degrees (50, not 45: the steps are 22.5, 27.5, 22.5 and 17.5).
    private static readonly (float Cos, float Sin)[] Turns =
    [
        (0.9238795f, 0.38268346f),
        (0.64278764f, 0.76604444f),
        (0.30070582f, 0.95371693f),
    ];

    /// <summary>Snaps a movement direction to one of 16 directions, keeping its length; an axis-aligned input (either
    /// component 0) is returned as it is. Single precision: input side only, never the simulation.</summary>
    public static Vector2 Snap(Vector2 direct)
    {
        if (direct.X == 0 || direct.Y == 0)
        {
            return direct;
        }

        var (start, end) = (direct.X > 0, direct.Y > 0) switch
        {
            (true, true) => (Vector2.UnitX, Vector2.UnitY),
            (false, true) => (Vector2.UnitY, -Vector2.UnitX),
            (true, false) => (-Vector2.UnitY, Vector2.UnitX),
            (false, false) => (-Vector2.UnitX, -Vector2.UnitY),
        };
        var length = direct.Length();
        var cos = Math.Clamp(Vector2.Dot(start, direct) / length, -1f, 1f);
        var a = MathF.Acos(cos) * (180f / MathF.PI);
        var chosen = a switch
        {
            < 11.25f => start,
            < 33.5f => Turn(start, Turns[0]),
            < 56f => Turn(start, Turns[1]),
            < 78.5f => Turn(start, Turns[2]),
            _ => end,
        };
        return chosen * length;
    }

    private static Vector2 Turn(Vector2 v, (float Cos, float Sin) t) =>
        new((v.X * t.Cos) - (v.Y * t.Sin), (v.X * t.Sin) + (v.Y * t.Cos));
}
