/*
 * Fixed-point arithmetic on three Fix64 components: basic operators, lengths, dot and cross
 * products, unit vectors, angles, projection and rotation by a TSMatrix. Normalising goes from the
 * squared length through one root to one reciprocal; the angle methods build on it, then take a
 * dot product and an arc cosine. Projection instead divides by a squared length, so it needs no
 * root. Mostly the methods return new values, while Set, MakeZero, Scale, Negate and Normalize
 * also have forms that change the vector in place. The static fields are readonly, so calls share
 * no changing state and need no set order.
 */
using System.Globalization;
using System.Numerics;

namespace Game.Sim;

/// <summary>Three-component fixed-point vector: logic Euler angles and the rotation functions.</summary>
/// <remarks>Division by a scalar divides each component (three divisions, unlike <see cref="FixVector2"/>).</remarks>
public struct FixVector3 : IEquatable<FixVector3>
{
    public Fix64 x;
    public Fix64 y;
    public Fix64 z;

    /// <summary>Squared lengths below this count as nearly zero (0.001).</summary>
    public static readonly Fix64 ZeroEpsilonSq = MathUtil.Epsilon;

    private static readonly FixVector3 zero = new(0, 0, 0);
    private static readonly FixVector3 one = new(1, 1, 1);

    public FixVector3(Fix64 x, Fix64 y, Fix64 z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public FixVector3(Fix64 xyz)
    {
        x = xyz;
        y = xyz;
        z = xyz;
    }

    /// <summary>
    /// Whole-number literals such as new(0, 0, 1) bind to this overload, because int matches
    /// exactly; each component is then converted to Fix64 on assignment.
    /// </summary>
    public FixVector3(int x, int y, int z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static FixVector3 Zero => zero;

    public static FixVector3 One => one;

    public static FixVector3 Left => new(-1, 0, 0);

    public static FixVector3 Right => new(1, 0, 0);

    public static FixVector3 Up => new(0, 1, 0);

    public static FixVector3 Down => new(0, -1, 0);

    public static FixVector3 Back => new(0, 0, -1);

    public static FixVector3 Forward => new(0, 0, 1);

    public static FixVector3 MinValue => new(Fix64.MinValue);

    public static FixVector3 MaxValue => new(Fix64.MaxValue);

    public static FixVector3 InternalZero => zero;

    public static FixVector3 Arbitrary => one;

    /// <summary>
    /// The x and y squares are added first, then z. For (1, 2, 2) this gives 1 + 4 + 4 = 9, so
    /// magnitude is 3.
    /// </summary>
    public readonly Fix64 sqrMagnitude => (x * x) + (y * y) + (z * z);

    public readonly Fix64 magnitude => Fix64.Sqrt(sqrMagnitude);

    public readonly FixVector3 normalized => Normalize(this);

    public void Set(Fix64 newX, Fix64 newY, Fix64 newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    public void MakeZero()
    {
        x = Fix64.Zero;
        y = Fix64.Zero;
        z = Fix64.Zero;
    }

    /// <summary>True when the squared length is exactly 0 (tiny components whose squares floor to 0 count).</summary>
    public readonly bool IsZero() => sqrMagnitude == Fix64.Zero;

    /// <summary>
    /// The limit applies to the squared length, so it corresponds to a length of about 0.032:
    /// (0.03, 0, 0) squares to 0.0009 and counts, (0.04, 0, 0) squares to 0.0016 and does not.
    /// </summary>
    public readonly bool IsNearlyZero() => sqrMagnitude < ZeroEpsilonSq;

    // ---- mechanical operations ------------------------------------------------------------------------------------

    public static FixVector3 operator +(FixVector3 a, FixVector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static FixVector3 operator -(FixVector3 a, FixVector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static FixVector3 operator -(FixVector3 value) => new(-value.x, -value.y, -value.z);

    public static FixVector3 operator *(FixVector3 value, Fix64 scaleFactor) =>
        new(value.x * scaleFactor, value.y * scaleFactor, value.z * scaleFactor);

    public static FixVector3 operator *(Fix64 scaleFactor, FixVector3 value) =>
        new(value.x * scaleFactor, value.y * scaleFactor, value.z * scaleFactor);

    /// <summary>The dot product.</summary>
    public static Fix64 operator *(FixVector3 a, FixVector3 b) => Dot(a, b);

    /// <summary>The cross product.</summary>
    public static FixVector3 operator %(FixVector3 a, FixVector3 b) => Cross(a, b);

    /// <summary>Three divisions, not a reciprocal.</summary>
    public static FixVector3 operator /(FixVector3 value, Fix64 scaleFactor) =>
        new(value.x / scaleFactor, value.y / scaleFactor, value.z / scaleFactor);

    public static bool operator ==(FixVector3 a, FixVector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    public static bool operator !=(FixVector3 a, FixVector3 b) => !(a == b);

    public static FixVector3 Add(FixVector3 a, FixVector3 b) => a + b;

    public static void Add(ref FixVector3 a, ref FixVector3 b, out FixVector3 result) => result = a + b;

    public static FixVector3 Subtract(FixVector3 a, FixVector3 b) => a - b;

    public static void Subtract(ref FixVector3 a, ref FixVector3 b, out FixVector3 result) => result = a - b;

    public static FixVector3 Negate(FixVector3 value) => -value;

    public static void Negate(ref FixVector3 value, out FixVector3 result) => result = -value;

    public void Negate() => this = -this;

    public static FixVector3 Multiply(FixVector3 value, Fix64 scaleFactor) => value * scaleFactor;

    public static void Multiply(ref FixVector3 value, Fix64 scaleFactor, out FixVector3 result) => result = value * scaleFactor;

    public static FixVector3 Divide(FixVector3 value, Fix64 scaleFactor) => value / scaleFactor;

    public static void Divide(ref FixVector3 value, Fix64 scaleFactor, out FixVector3 result) => result = value / scaleFactor;

    /// <summary>Component-wise product.</summary>
    public static FixVector3 Scale(FixVector3 vecA, FixVector3 vecB) => new(vecA.x * vecB.x, vecA.y * vecB.y, vecA.z * vecB.z);

    /// <summary>Component-wise product, in place.</summary>
    public void Scale(FixVector3 other)
    {
        x *= other.x;
        y *= other.y;
        z *= other.z;
    }

    public static FixVector3 Abs(FixVector3 other) => new(Fix64.Abs(other.x), Fix64.Abs(other.y), Fix64.Abs(other.z));

    public static FixVector3 Min(FixVector3 value1, FixVector3 value2)
    {
        Min(ref value1, ref value2, out var result);
        return result;
    }

    /// <summary>
    /// Each component is chosen on its own, so the result may equal neither input: (1, 5, 2) and
    /// (3, 4, 2) give (1, 4, 2). All three are chosen before result is written, so result may be
    /// the same variable as an input.
    /// </summary>
    public static void Min(ref FixVector3 value1, ref FixVector3 value2, out FixVector3 result) =>
        result = new(
            value1.x < value2.x ? value1.x : value2.x,
            value1.y < value2.y ? value1.y : value2.y,
            value1.z < value2.z ? value1.z : value2.z);

    public static FixVector3 Max(FixVector3 value1, FixVector3 value2)
    {
        Max(ref value1, ref value2, out var result);
        return result;
    }

    public static void Max(ref FixVector3 value1, ref FixVector3 value2, out FixVector3 result) =>
        result = new(
            value2.x < value1.x ? value1.x : value2.x,
            value2.y < value1.y ? value1.y : value2.y,
            value2.z < value1.z ? value1.z : value2.z);

    public static void Swap(ref FixVector3 vector1, ref FixVector3 vector2) => (vector1, vector2) = (vector2, vector1);

    public readonly bool Equals(FixVector3 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is FixVector3 other && this == other;

    /// <summary>
    /// Built from the raw bits that equality compares, so equal vectors hash alike. Exclusive or
    /// ignores order, so (1, 2, 3) and (3, 2, 1) collide, and two equal components cancel out.
    /// </summary>
    public override readonly int GetHashCode() => Half(x) ^ Half(y) ^ Half(z);

    /// <summary>
    /// Folds the low and high 32 bits of the raw value together, so that both halves count. A raw
    /// value of 2^32 has low half 0 and high half 1, giving 1.
    /// </summary>
    private static int Half(Fix64 v) => (int)v.RawValue ^ (int)(v.RawValue >> 32);

    /// <summary>
    /// Drops z, so a round trip through FixVector2 comes back with z = 0.
    /// </summary>
    public readonly FixVector2 ToFixVector2() => new(x, y);

    /// <summary>A float vector, for drawing only.</summary>
    public readonly Vector3 ToVector3() => new((float)x, (float)y, (float)z);

    /// <summary>
    /// One decimal only, in the invariant culture; different vectors can print the same text.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:f1}, {1:f1}, {2:f1})", (float)x, (float)y, (float)z);

    // ---- lengths and products -------------------------------------------------------------------------------------

    public static Fix64 Dot(FixVector3 a, FixVector3 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z);

    public static Fix64 Dot(ref FixVector3 a, ref FixVector3 b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z);

    public static FixVector3 Cross(FixVector3 a, FixVector3 b)
    {
        Cross(ref a, ref b, out var result);
        return result;
    }

    /// <summary>
    /// Argument order sets the direction: Right with Up gives (0, 0, 1), which is Forward, and Up
    /// with Right gives Back. The components are computed before result is assigned, so result may
    /// overwrite a or b.
    /// </summary>
    public static void Cross(ref FixVector3 a, ref FixVector3 b, out FixVector3 result) =>
        result = new((a.y * b.z) - (a.z * b.y), (a.z * b.x) - (a.x * b.z), (a.x * b.y) - (a.y * b.x));

    public static Fix64 Distance(FixVector3 v1, FixVector3 v2) => (v1 - v2).magnitude;

    public static FixVector3 Normalize(FixVector3 value)
    {
        Normalize(ref value, out var result);
        return result;
    }

    /// <summary>
    /// One root and one reciprocal serve all three components: (0, 3, 4) has length 5 and becomes
    /// about (0, 0.6, 0.8). Dividing each component by the length instead could change the last
    /// bits.
    /// </summary>
    public static void Normalize(ref FixVector3 value, out FixVector3 result)
    {
        var factor = Fix64.One / Fix64.Sqrt(value.sqrMagnitude);
        result = new(value.x * factor, value.y * factor, value.z * factor);
    }

    public void Normalize()
    {
        // The factor must be taken before any component changes, since sqrMagnitude reads the same
        // fields that are scaled below.
        var factor = Fix64.One / Fix64.Sqrt(sqrMagnitude);
        x *= factor;
        y *= factor;
        z *= factor;
    }

    /// <summary>
    /// Sets the length to maxLength whether the vector was longer or shorter: (3, 4, 0) with 10
    /// becomes about (6, 8, 0).
    /// </summary>
    public static FixVector3 ClampMagnitude(FixVector3 vector, Fix64 maxLength) => Normalize(vector) * maxLength;

    /// <summary>Unsigned angle in degrees; the dot product of the unit vectors is clamped to [-1, 1].</summary>
    public static Fix64 Angle(FixVector3 from, FixVector3 to)
    {
        // Rounding in the two unit vectors can push the dot product of parallel vectors just past
        // 1, outside the domain of the arc cosine.
        var dot = MathUtil.Clamp(Dot(from.normalized, to.normalized), -Fix64.One, Fix64.One);
        return MathUtil.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees, signed by which side of the axis the turn from one vector to the other
    /// takes. Right to Up about Forward has dot 0, so 90, and a cross product along the axis, so
    /// +90; swapping the two gives -90.
    /// </summary>
    public static Fix64 SignedAngle(FixVector3 from, FixVector3 to, FixVector3 axis)
    {
        var fromNorm = from.normalized;
        var toNorm = to.normalized;
        var unsigned = MathUtil.Acos(MathUtil.Clamp(Dot(fromNorm, toNorm), -Fix64.One, Fix64.One)) * MathUtil.Rad2Deg;
        // Only the sign of this product is used, so the axis need not have unit length.
        var sign = MathUtil.Sign(Dot(axis, Cross(fromNorm, toNorm)));
        return unsigned * sign;
    }

    public static FixVector3 Project(FixVector3 vector, FixVector3 onNormal)
    {
        // Despite its name this is the squared length of onNormal, not a root; dividing by it is
        // what lets onNormal have any length.
        var sqrtMag = Dot(onNormal, onNormal);
        // A normal this short has no usable direction and would make the divisor tiny or zero, so
        // the projection is taken as zero.
        if (sqrtMag < MathUtil.Epsilon)
        {
            return Zero;
        }

        // Runs left to right: scale by the dot product, then divide each component. (3, 4, 0) onto
        // (2, 0, 0) gives (2, 0, 0) x 6 / 4 = (3, 0, 0). Regrouping could change the rounding.
        return onNormal * Dot(vector, onNormal) / sqrtMag;
    }

    /// <summary>
    /// Removes the part along the normal: (3, 4, 0) with normal (2, 0, 0) leaves (0, 4, 0). When
    /// Project returns zero for a very short normal, the vector comes back unchanged.
    /// </summary>
    public static FixVector3 ProjectOnPlane(FixVector3 vector, FixVector3 planeNormal) => vector - Project(vector, planeNormal);

    public static FixVector3 Transform(FixVector3 position, TSMatrix matrix)
    {
        Transform(ref position, ref matrix, out var result);
        return result;
    }

    /// <summary>
    /// Treats position as a row vector: the new x combines M11, M21 and M31. The terms are linear
    /// only, so the zero vector maps to itself.
    /// </summary>
    public static void Transform(ref FixVector3 position, ref TSMatrix matrix, out FixVector3 result) =>
        result = new(
            (position.x * matrix.M11) + (position.y * matrix.M21) + (position.z * matrix.M31),
            (position.x * matrix.M12) + (position.y * matrix.M22) + (position.z * matrix.M32),
            (position.x * matrix.M13) + (position.y * matrix.M23) + (position.z * matrix.M33));

    /// <summary>
    /// Swaps the matrix indices used by Transform, so the new x combines M11, M12 and M13. For a
    /// pure rotation the transpose is the inverse, so this undoes Transform up to rounding, with no
    /// matrix inverted.
    /// </summary>
    public static void TransposedTransform(ref FixVector3 position, ref TSMatrix matrix, out FixVector3 result) =>
        result = new(
            (position.x * matrix.M11) + (position.y * matrix.M12) + (position.z * matrix.M13),
            (position.x * matrix.M21) + (position.y * matrix.M22) + (position.z * matrix.M23),
            (position.x * matrix.M31) + (position.y * matrix.M32) + (position.z * matrix.M33));

    /// <summary>from + (to - from) x percent, not clamped.</summary>
    public static FixVector3 Lerp(FixVector3 from, FixVector3 to, Fix64 percent) => from + ((to - from) * percent);
}
