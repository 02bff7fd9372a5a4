using System.Globalization;
using System.Numerics;

namespace Game.Sim;

/// <summary>Two-component fixed-point vector: every simulated position, direction, offset and grid cell.</summary>
/// <remarks>
/// Each formula keeps its grouping, since the fixed-point product is not associative. Division by a scalar multiplies by
/// the reciprocal (unlike <see cref="FixVector3"/>). Equality is raw equality; the hash lets vectors key grid maps.
/// </remarks>
public struct FixVector2 : IEquatable<FixVector2>
{
    public Fix64 x;
    public Fix64 y;

    public static readonly FixVector2 zeroVector = new(0, 0);
    public static readonly FixVector2 oneVector = new(1, 1);
    public static readonly FixVector2 rightVector = new(1, 0);
    public static readonly FixVector2 leftVector = new(-1, 0);
    public static readonly FixVector2 upVector = new(0, 1);
    public static readonly FixVector2 downVector = new(0, -1);

    public FixVector2(Fix64 x, Fix64 y)
    {
        this.x = x;
        this.y = y;
    }

    public FixVector2(Fix64 value)
    {
        x = value;
        y = value;
    }

    public static FixVector2 Zero => zeroVector;

    /// <summary>(1, 1); nothing in the simulation reads it.</summary>
    public static FixVector2 One => oneVector;

    public static FixVector2 Right => rightVector;

    public static FixVector2 Left => leftVector;

    public static FixVector2 Up => upVector;

    public static FixVector2 Down => downVector;

    public readonly Fix64 magnitude => Fix64.Sqrt(LengthSquared());

    public readonly FixVector2 normalized => Normalize(this);

    public void Set(Fix64 newX, Fix64 newY)
    {
        x = newX;
        y = newY;
    }

    // ---- mechanical operations ------------------------------------------------------------------------------------

    public static FixVector2 operator +(FixVector2 a, FixVector2 b) => new(a.x + b.x, a.y + b.y);

    public static FixVector2 operator -(FixVector2 a, FixVector2 b) => new(a.x - b.x, a.y - b.y);

    public static FixVector2 operator -(FixVector2 value) => new(-value.x, -value.y);

    public static FixVector2 operator *(FixVector2 value, Fix64 scaleFactor) => new(value.x * scaleFactor, value.y * scaleFactor);

    public static FixVector2 operator *(Fix64 scaleFactor, FixVector2 value) => new(value.x * scaleFactor, value.y * scaleFactor);

    /// <summary>The dot product.</summary>
    public static Fix64 operator *(FixVector2 a, FixVector2 b) => Dot(a, b);

    public static FixVector2 operator /(FixVector2 a, FixVector2 b) => new(a.x / b.x, a.y / b.y);

    /// <summary>A multiplication by the reciprocal of the divisor.</summary>
    public static FixVector2 operator /(FixVector2 value, Fix64 divider)
    {
        var factor = Fix64.One / divider;
        return new(value.x * factor, value.y * factor);
    }

    public static bool operator ==(FixVector2 a, FixVector2 b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(FixVector2 a, FixVector2 b) => a.x != b.x || a.y != b.y;

    public static FixVector2 Add(FixVector2 a, FixVector2 b) => a + b;

    public static void Add(ref FixVector2 a, ref FixVector2 b, out FixVector2 result) => result = new(a.x + b.x, a.y + b.y);

    public static FixVector2 Subtract(FixVector2 a, FixVector2 b) => a - b;

    public static void Subtract(ref FixVector2 a, ref FixVector2 b, out FixVector2 result) => result = new(a.x - b.x, a.y - b.y);

    public static FixVector2 Negate(FixVector2 value) => -value;

    public static void Negate(ref FixVector2 value, out FixVector2 result) => result = new(-value.x, -value.y);

    public static FixVector2 Multiply(FixVector2 value, Fix64 scaleFactor) => value * scaleFactor;

    public static void Multiply(ref FixVector2 value, Fix64 scaleFactor, out FixVector2 result) =>
        result = new(value.x * scaleFactor, value.y * scaleFactor);

    /// <summary>Component-wise product.</summary>
    public static FixVector2 Multiply(FixVector2 a, FixVector2 b) => new(a.x * b.x, a.y * b.y);

    public static void Multiply(ref FixVector2 a, ref FixVector2 b, out FixVector2 result) => result = new(a.x * b.x, a.y * b.y);

    /// <summary>Component-wise product.</summary>
    public static FixVector2 Scale(FixVector2 a, FixVector2 b) => new(a.x * b.x, a.y * b.y);

    /// <summary>Component-wise product, in place.</summary>
    public void Scale(FixVector2 other)
    {
        x *= other.x;
        y *= other.y;
    }

    public static FixVector2 Divide(FixVector2 a, FixVector2 b) => a / b;

    public static void Divide(ref FixVector2 a, ref FixVector2 b, out FixVector2 result) => result = new(a.x / b.x, a.y / b.y);

    public static FixVector2 Divide(FixVector2 value, Fix64 divider) => value / divider;

    public static void Divide(ref FixVector2 value, Fix64 divider, out FixVector2 result) => result = value / divider;

    public readonly bool Equals(FixVector2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is FixVector2 other && this == other;

    /// <summary>The high 32 bits of the wrapping raw sum of the components.</summary>
    public override readonly int GetHashCode() => (int)((ulong)unchecked(x.RawValue + y.RawValue) >> 32);

    public readonly FixVector3 ToFixVector3() => new(x, y, Fix64.Zero);

    /// <summary>A float vector, for drawing only.</summary>
    public readonly Vector2 ToVector2() => new((float)x, (float)y);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:f1}, {1:f1})", (float)x, (float)y);

    // ---- lengths and products -------------------------------------------------------------------------------------

    public static Fix64 Dot(FixVector2 a, FixVector2 b) => (a.x * b.x) + (a.y * b.y);

    public static void Dot(ref FixVector2 a, ref FixVector2 b, out Fix64 result) => result = (a.x * b.x) + (a.y * b.y);

    public static Fix64 DistanceSquared(FixVector2 a, FixVector2 b)
    {
        var dx = a.x - b.x;
        var dy = a.y - b.y;
        return (dx * dx) + (dy * dy);
    }

    public static void DistanceSquared(ref FixVector2 a, ref FixVector2 b, out Fix64 result) => result = DistanceSquared(a, b);

    public static Fix64 Distance(FixVector2 a, FixVector2 b) => Fix64.Sqrt(DistanceSquared(a, b));

    public static void Distance(ref FixVector2 a, ref FixVector2 b, out Fix64 result) => result = Fix64.Sqrt(DistanceSquared(a, b));

    public readonly Fix64 LengthSquared() => DistanceSquared(this, zeroVector);

    /// <summary>f = 1 / length, then each component times f; the zero vector stays zero.</summary>
    public static FixVector2 Normalize(FixVector2 value) => Normalize(value, value.magnitude);

    /// <summary><see cref="Normalize(FixVector2)"/> of a vector whose <see cref="magnitude"/> the caller has already
    /// taken: the same factor from the same root, without a second one.</summary>
    public static FixVector2 Normalize(FixVector2 value, Fix64 magnitude)
    {
        var factor = Fix64.One / magnitude;
        return new(value.x * factor, value.y * factor);
    }

    public static void Normalize(ref FixVector2 value, out FixVector2 result) => result = Normalize(value);

    public void Normalize() => this = Normalize(this);

    /// <summary>The direction of the vector at the given length, whatever its own length.</summary>
    public static FixVector2 ClampMagnitude(FixVector2 vector, Fix64 maxLength) => Normalize(vector) * maxLength;

    /// <summary>Unsigned angle in degrees, [0, 180].</summary>
    /// <remarks>
    /// The arc cosine's series is the dearest step of a busy frame, and aims and facings ask for the same pairs frame
    /// after frame, so answers are kept in a small table of this thread's, keyed by the whole raw pair: a kept answer
    /// is the one computed, so every peer still gets the same bits whatever its table holds.
    /// </remarks>
    public static Fix64 Angle(FixVector2 a, FixVector2 b)
    {
        var table = angleTable ??= new AngleEntry[AngleTableSize];
        ref var entry = ref table[AngleSlot(a, b)];
        if (entry.used && entry.ax == a.x.RawValue && entry.ay == a.y.RawValue && entry.bx == b.x.RawValue && entry.by == b.y.RawValue)
        {
            return Fix64.FromRaw(entry.angle);
        }

        var angle = AngleOf(a, b);
        entry = new AngleEntry(a, b, angle);
        return angle;
    }

    /// <summary>The computed angle, without the table.</summary>
    /// <remarks>Most angles are asked from straight up (aims, facings, every projectile as it starts). Up normalised is
    /// up itself (its length's root is one, and one over one is one), and the dot with it is the other's normalised y:
    /// its x times zero is zero, its y times one is itself, and zero plus it is itself, to the bit. So that case takes
    /// one root and one division instead of two of each.</remarks>
    public static Fix64 AngleOf(FixVector2 a, FixVector2 b)
    {
        if (b.x.RawValue == 0 && b.y.RawValue == Fix64.ONE)
        {
            var factor = Fix64.One / a.magnitude;
            return Fix64.Acos(a.y * factor) * Fix64.Rad2Deg;
        }

        return Fix64.Acos(Dot(a.normalized, b.normalized)) * Fix64.Rad2Deg;
    }

    private const int AngleTableBits = 10;
    private const int AngleTableSize = 1 << AngleTableBits;

    [ThreadStatic]
    private static AngleEntry[]? angleTable;

    private static int AngleSlot(FixVector2 a, FixVector2 b)
    {
        unchecked
        {
            var h = (ulong)a.x.RawValue * 0x9E3779B97F4A7C15UL;
            h = (h ^ (ulong)a.y.RawValue) * 0xC2B2AE3D27D4EB4FUL;
            h = (h ^ (ulong)b.x.RawValue) * 0x165667B19E3779F9UL;
            h = (h ^ (ulong)b.y.RawValue) * 0x9E3779B97F4A7C15UL;
            return (int)(h >> (64 - AngleTableBits));
        }
    }

    private readonly struct AngleEntry(FixVector2 a, FixVector2 b, Fix64 angle)
    {
        public readonly long ax = a.x.RawValue;
        public readonly long ay = a.y.RawValue;
        public readonly long bx = b.x.RawValue;
        public readonly long by = b.y.RawValue;
        public readonly long angle = angle.RawValue;
        public readonly bool used = true;
    }

    public static FixVector2 Reflect(FixVector2 vector, FixVector2 normal)
    {
        var dot = Dot(vector, normal);
        var twice = Fix64.FromRaw(unchecked(dot.RawValue * 2));
        return new(vector.x - (twice * normal.x), vector.y - (twice * normal.y));
    }

    public static void Reflect(ref FixVector2 vector, ref FixVector2 normal, out FixVector2 result) => result = Reflect(vector, normal);

    // ---- interpolation --------------------------------------------------------------------------------------------

    public static FixVector2 Lerp(FixVector2 value1, FixVector2 value2, Fix64 amount)
    {
        amount = MathUtil.Clamp(amount, Fix64.Zero, Fix64.One);
        return new(MathUtil.Lerp(value1.x, value2.x, amount), MathUtil.Lerp(value1.y, value2.y, amount));
    }

    /// <summary>The amount is clamped to [0, max] and then again to [0, 1] by the scalar interpolation.</summary>
    public static FixVector2 Lerp(FixVector2 value1, FixVector2 value2, Fix64 amount, Fix64 max)
    {
        amount = MathUtil.Clamp(amount, Fix64.Zero, max);
        return new(MathUtil.Lerp(value1.x, value2.x, amount), MathUtil.Lerp(value1.y, value2.y, amount));
    }

    public static FixVector2 LerpUnClamp(FixVector2 value1, FixVector2 value2, Fix64 amount) =>
        new(MathUtil.LerpUnClamp(value1.x, value2.x, amount), MathUtil.LerpUnClamp(value1.y, value2.y, amount));

    public static FixVector2 SmoothStep(FixVector2 value1, FixVector2 value2, Fix64 amount) =>
        new(MathUtil.SmoothStep(value1.x, value2.x, amount), MathUtil.SmoothStep(value1.y, value2.y, amount));

    public static void SmoothStep(ref FixVector2 value1, ref FixVector2 value2, Fix64 amount, out FixVector2 result) =>
        result = SmoothStep(value1, value2, amount);

    public static FixVector2 CatmullRom(FixVector2 value1, FixVector2 value2, FixVector2 value3, FixVector2 value4, Fix64 amount) =>
        new(
            MathUtil.CatmullRom(value1.x, value2.x, value3.x, value4.x, amount),
            MathUtil.CatmullRom(value1.y, value2.y, value3.y, value4.y, amount));

    public static void CatmullRom(ref FixVector2 value1, ref FixVector2 value2, ref FixVector2 value3, ref FixVector2 value4, Fix64 amount, out FixVector2 result) =>
        result = CatmullRom(value1, value2, value3, value4, amount);

    public static FixVector2 Hermite(FixVector2 value1, FixVector2 tangent1, FixVector2 value2, FixVector2 tangent2, Fix64 amount) =>
        new(
            MathUtil.Hermite(value1.x, tangent1.x, value2.x, tangent2.x, amount),
            MathUtil.Hermite(value1.y, tangent1.y, value2.y, tangent2.y, amount));

    public static void Hermite(ref FixVector2 value1, ref FixVector2 tangent1, ref FixVector2 value2, ref FixVector2 tangent2, Fix64 amount, out FixVector2 result) =>
        result = Hermite(value1, tangent1, value2, tangent2, amount);

    public static FixVector2 Barycentric(FixVector2 value1, FixVector2 value2, FixVector2 value3, Fix64 amount1, Fix64 amount2) =>
        new(
            MathUtil.Barycentric(value1.x, value2.x, value3.x, amount1, amount2),
            MathUtil.Barycentric(value1.y, value2.y, value3.y, amount1, amount2));

    public static void Barycentric(ref FixVector2 value1, ref FixVector2 value2, ref FixVector2 value3, Fix64 amount1, Fix64 amount2, out FixVector2 result) =>
        result = Barycentric(value1, value2, value3, amount1, amount2);

    public static FixVector2 Clamp(FixVector2 value1, FixVector2 min, FixVector2 max) =>
        new(MathUtil.Clamp(value1.x, min.x, max.x), MathUtil.Clamp(value1.y, min.y, max.y));

    public static void Clamp(ref FixVector2 value1, ref FixVector2 min, ref FixVector2 max, out FixVector2 result) =>
        result = Clamp(value1, min, max);
}
