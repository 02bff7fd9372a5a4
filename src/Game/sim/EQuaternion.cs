/*
 * Builds, combines, blends and applies rotations held as fixed-point quaternions. A rotation comes
 * from an axis and an angle, from Euler angles, from a pair of directions, or from a look
 * direction that is first laid out as a TSMatrix and then read back as a quaternion. The
 * quaternion product joins rotations and the vector operator applies them; both work on the
 * components as they stand, and unit length is restored only where Normalize runs. Slerp and
 * RotateTowards share one weighting step and differ in how they choose the fraction. Public angles
 * are in degrees, except that CreateFromYawPitchRoll takes radians.
 */
using System.Globalization;

namespace Game.Sim;

/// <summary>Fixed-point rotation; mostly an angle about z applied to a direction.</summary>
/// <remarks>Every formula keeps the grouping that peers compute; results are not renormalised unless stated.</remarks>
public struct EQuaternion : IEquatable<EQuaternion>
{
    /// <summary>
    /// For a unit rotation x, y and z hold the axis times the sine of half the angle, and w the
    /// cosine of half the angle. The fields are open to writing and no setter checks the length.
    /// </summary>
    public Fix64 x;
    public Fix64 y;
    public Fix64 z;
    public Fix64 w;

    /// <summary>
    /// A default EQuaternion has w = 0 and is not this value, so a rotation that should start as
    /// "no turn" has to be set from here.
    /// </summary>
    private static readonly EQuaternion identityQuaternion = new(0, 0, 0, 1);

    public EQuaternion(Fix64 x, Fix64 y, Fix64 z, Fix64 w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    public static EQuaternion identity => identityQuaternion;

    public void Set(Fix64 newX, Fix64 newY, Fix64 newZ, Fix64 newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    public readonly FixVector3 eulerAngles
    {
        get
        {
            // Rounding can carry the doubled sum slightly past 1, outside the domain of Asin,
            // hence the clamp. The three angles come out with opposite sign and the final product
            // with -1 turns them back: for 90 degrees about z, z = w = 0.707, so ez = Atan2(-1, 0)
            // = -90 degrees, returned as 90.
            var m = MathUtil.Clamp(Times(-2, (x * z) + (y * w)), -Fix64.One, Fix64.One);
            var ex = Fix64.Atan2(Times(2, (y * z) - (x * w)), Fix64.One - Times(2, (x * x) + (y * y)));
            var ey = Fix64.Asin(m);
            var ez = Fix64.Atan2(Times(2, (x * y) - (z * w)), Fix64.One - Times(2, (y * y) + (z * z)));
            return new FixVector3(ex * Fix64.Rad2Deg, ey * Fix64.Rad2Deg, ez * Fix64.Rad2Deg) * -Fix64.One;
        }
    }

    /// <summary>Rotation by angle degrees about axis; the axis is scaled to radians before it is normalised.</summary>
    public static EQuaternion AngleAxis(Fix64 angle, FixVector3 axis)
    {
        // Scaling leaves the axis direction alone but rounds its components, so dropping this step
        // could change the last bits of the result. The caller's vector is untouched, as the
        // parameter is a copy.
        axis *= Fix64.Deg2Rad;
        axis.Normalize();
        var halfAngle = angle * Fix64.Deg2Rad * Fix64.Half;
        var sin = Fix64.Sin(halfAngle);
        return new(axis.x * sin, axis.y * sin, axis.z * sin, Fix64.Cos(halfAngle));
    }

    /// <summary>The vector rotated by the quaternion (not renormalised).</summary>
    public static FixVector3 operator *(EQuaternion quat, FixVector3 vec)
    {
        // These are the doubled products of the rotation matrix, each computed once; the formula
        // assumes unit length. For 90 degrees about z (z = w = 0.707), num6 and num12 are both 1,
        // so (1, 0, 0) becomes (0, 1, 0).
        var num = Times(2, quat.x);
        var num2 = Times(2, quat.y);
        var num3 = Times(2, quat.z);
        var num4 = quat.x * num;
        var num5 = quat.y * num2;
        var num6 = quat.z * num3;
        var num7 = quat.x * num2;
        var num8 = quat.x * num3;
        var num9 = quat.y * num3;
        var num10 = quat.w * num;
        var num11 = quat.w * num2;
        var num12 = quat.w * num3;
        return new(
            ((Fix64.One - (num5 + num6)) * vec.x) + ((num7 - num12) * vec.y) + ((num8 + num11) * vec.z),
            ((num7 + num12) * vec.x) + ((Fix64.One - (num4 + num6)) * vec.y) + ((num9 - num10) * vec.z),
            ((num8 - num11) * vec.x) + ((num9 + num10) * vec.y) + ((Fix64.One - (num4 + num5)) * vec.z));
    }

    /// <summary>
    /// Order matters: applied to a vector, the product turns by value2 first and then by value1.
    /// </summary>
    public static EQuaternion operator *(EQuaternion value1, EQuaternion value2)
    {
        Multiply(ref value1, ref value2, out var result);
        return result;
    }

    public static EQuaternion Multiply(EQuaternion quaternion1, EQuaternion quaternion2)
    {
        Multiply(ref quaternion1, ref quaternion2, out var result);
        return result;
    }

    /// <summary>
    /// The four arguments are computed before result is written, so result may be the same variable
    /// as a or b.
    /// </summary>
    public static void Multiply(ref EQuaternion a, ref EQuaternion b, out EQuaternion result) =>
        result = new(
            (a.w * b.x) + (a.y * b.z) + (a.x * b.w) - (a.z * b.y),
            (a.z * b.x) + (a.w * b.y) + (a.y * b.w) - (a.x * b.z),
            (a.x * b.y) + (a.w * b.z) + (a.z * b.w) - (a.y * b.x),
            (a.w * b.w) - (a.y * b.y) - (a.x * b.x) - (a.z * b.z));

    public static EQuaternion Multiply(EQuaternion quaternion1, Fix64 scaleFactor)
    {
        Multiply(ref quaternion1, scaleFactor, out var result);
        return result;
    }

    public static void Multiply(ref EQuaternion q, Fix64 scaleFactor, out EQuaternion result) =>
        result = new(q.x * scaleFactor, q.y * scaleFactor, q.z * scaleFactor, q.w * scaleFactor);

    public static EQuaternion operator +(EQuaternion a, EQuaternion b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);

    public static EQuaternion operator -(EQuaternion a, EQuaternion b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);

    public static EQuaternion Add(EQuaternion a, EQuaternion b) => a + b;

    public static void Add(ref EQuaternion a, ref EQuaternion b, out EQuaternion result) => result = a + b;

    public static EQuaternion Subtract(EQuaternion a, EQuaternion b) => a - b;

    public static void Subtract(ref EQuaternion a, ref EQuaternion b, out EQuaternion result) => result = a - b;

    /// <summary>
    /// Exact comparison, without tolerance. A quaternion and its negation turn vectors alike but
    /// are unequal here; use Angle to compare the rotations themselves.
    /// </summary>
    public static bool operator ==(EQuaternion a, EQuaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    public static bool operator !=(EQuaternion a, EQuaternion b) => !(a == b);

    public readonly bool Equals(EQuaternion other) => this == other;

    public override readonly bool Equals(object? obj) => obj is EQuaternion other && this == other;

    /// <summary>
    /// HashCode.Combine is seeded per process, so this value must not enter state that is compared
    /// between peers or runs.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public static Fix64 Dot(EQuaternion a, EQuaternion b) => (a.x * b.x) + (a.y * b.y) + (a.z * b.z) + (a.w * b.w);

    public static EQuaternion Conjugate(EQuaternion value) => new(-value.x, -value.y, -value.z, value.w);

    /// <summary>
    /// Dividing the conjugate by the squared length makes this hold for quaternions that are not of
    /// unit length too; the length must not be zero. For unit length it equals Conjugate up to
    /// rounding.
    /// </summary>
    public static EQuaternion Inverse(EQuaternion rotation)
    {
        var invNorm = Fix64.One / ((rotation.x * rotation.x) + (rotation.y * rotation.y) + (rotation.z * rotation.z) + (rotation.w * rotation.w));
        return Multiply(Conjugate(rotation), invNorm);
    }

    public void Normalize()
    {
        var factor = Fix64.One / Fix64.Sqrt((x * x) + (y * y) + (z * z) + (w * w));
        x = factor * x;
        y = factor * y;
        z = factor * z;
        w = factor * w;
    }

    /// <summary>
    /// Blends the components in a straight line and then restores unit length, so the turning speed
    /// is not even over t. Unlike Slerp it does not negate b when the dot product is negative, so
    /// it may take the longer way round. A t outside 0 to 1 extrapolates.
    /// </summary>
    public static EQuaternion LerpUnclamped(EQuaternion a, EQuaternion b, Fix64 t)
    {
        var result = Multiply(a, Fix64.One - t) + Multiply(b, t);
        result.Normalize();
        return result;
    }

    public static EQuaternion Lerp(EQuaternion a, EQuaternion b, Fix64 t) =>
        LerpUnclamped(a, b, MathUtil.Clamp(t, Fix64.Zero, Fix64.One));

    public static EQuaternion Slerp(EQuaternion from, EQuaternion to, Fix64 t)
    {
        t = MathUtil.Clamp(t, Fix64.Zero, Fix64.One);
        var dot = Dot(from, to);
        // Negating all four components keeps the rotation but makes the dot product positive, so
        // the blend takes the shorter arc and halfTheta is at most 90 degrees.
        if (dot < Fix64.Zero)
        {
            to = Multiply(to, -Fix64.One);
            dot = -dot;
        }

        var halfTheta = Fix64.Acos(dot);
        return Weighted(from, to, halfTheta, t);
    }

    public static EQuaternion RotateTowards(EQuaternion from, EQuaternion to, Fix64 maxDegreesDelta)
    {
        var dot = Dot(from, to);
        if (dot < Fix64.Zero)
        {
            to = Multiply(to, -Fix64.One);
            dot = -dot;
        }

        var halfTheta = Fix64.Acos(dot);
        var maxAngle = maxDegreesDelta * Fix64.Deg2Rad;
        var theta = Times(2, halfTheta);
        // With a limit of zero or more this also catches an angle of zero, before theta and its
        // sine are used as divisors. The value returned may be the negated target from above: the
        // same rotation, yet not equal by the == operator.
        if (maxAngle >= theta)
        {
            return to;
        }

        // The fraction is the allowed part of the whole angle: a 30 degree limit on a 90 degree
        // turn gives 1/3.
        return Weighted(from, to, halfTheta, maxAngle / theta);
    }

    /// <summary>
    /// Weights each end by the sine of its share of the arc over the sine of the whole, which keeps
    /// unit ends at unit length without Normalize. With halfTheta 45 degrees and t = 1/2, both
    /// weights are 0.383 / 0.707 = 0.541.
    /// </summary>
    private static EQuaternion Weighted(EQuaternion from, EQuaternion to, Fix64 halfTheta, Fix64 t) =>
        Multiply(
            Multiply(from, Fix64.Sin(halfTheta * (Fix64.One - t))) + Multiply(to, Fix64.Sin(halfTheta * t)),
            Fix64.One / Fix64.Sin(halfTheta));

    /// <summary>The angle between two rotations in degrees, [0, 180].</summary>
    public static Fix64 Angle(EQuaternion a, EQuaternion b)
    {
        // The w of the relative rotation is the cosine of half the angle between the two. Twice
        // its arc cosine runs up to 360 degrees, so larger turns are folded back: w = -0.5 gives
        // 240, returned as 120.
        var f = Inverse(a) * b;
        var angle = Times(2, Fix64.Acos(f.w)) * Fix64.Rad2Deg;
        return angle > 180 ? 360 - angle : angle;
    }

    public static EQuaternion Euler(Fix64 x, Fix64 y, Fix64 z)
    {
        // The arguments change places here: y is the yaw, x the pitch and z the roll.
        CreateFromYawPitchRoll(y * Fix64.Deg2Rad, x * Fix64.Deg2Rad, z * Fix64.Deg2Rad, out var result);
        return result;
    }

    public static EQuaternion Euler(FixVector3 eulerAngles) => Euler(eulerAngles.x, eulerAngles.y, eulerAngles.z);

    /// <summary>
    /// Takes radians. The result equals yaw about y times pitch about x times roll about z, so a
    /// vector is turned about z first, then x, then y. A roll of 90 degrees alone gives (0, 0,
    /// 0.707, 0.707), as AngleAxis does about z.
    /// </summary>
    public static void CreateFromYawPitchRoll(Fix64 yaw, Fix64 pitch, Fix64 roll, out EQuaternion result)
    {
        var halfRoll = roll * Fix64.Half;
        var sr = Fix64.Sin(halfRoll);
        var cr = Fix64.Cos(halfRoll);
        var halfPitch = pitch * Fix64.Half;
        var sp = Fix64.Sin(halfPitch);
        var cp = Fix64.Cos(halfPitch);
        var halfYaw = yaw * Fix64.Half;
        var sy = Fix64.Sin(halfYaw);
        var cy = Fix64.Cos(halfYaw);
        result = new(
            (sr * (cp * sy)) + (cr * (sp * cy)),
            (cr * (cp * sy)) - (sr * (sp * cy)),
            (sr * (cp * cy)) - (cr * (sp * sy)),
            (sr * (sp * sy)) + (cr * (cp * cy)));
    }

    public static EQuaternion FromToRotation(FixVector3 fromVector, FixVector3 toVector)
    {
        var c = FixVector3.Cross(fromVector, toVector);
        var q = new EQuaternion(c.x, c.y, c.z, FixVector3.Dot(fromVector, toVector));
        // Cross and dot hold the sine and cosine of the full angle, both scaled by the two
        // lengths. Adding the product of the lengths to w makes the whole proportional to the
        // half-angle form, so the inputs need not be unit vectors. From (1, 0, 0) to (0, 1, 0)
        // this is (0, 0, 1, 1) before Normalize.
        q.w += Fix64.Sqrt(fromVector.sqrMagnitude * toVector.sqrMagnitude);
        q.Normalize();
        return q;
    }

    public static EQuaternion LookRotation(FixVector3 forward) => CreateFromMatrix(TSMatrix.LookAt(forward, FixVector3.Up));

    public static EQuaternion LookRotation(FixVector3 forward, FixVector3 upwards) => CreateFromMatrix(TSMatrix.LookAt(forward, upwards));

    public static EQuaternion CreateFromMatrix(TSMatrix matrix)
    {
        CreateFromMatrix(ref matrix, out var result);
        return result;
    }

    /// <summary>
    /// Reads the rows of m as the turned x, y and z axes, the layout LookAt writes; a matrix with
    /// the axes in its columns would give the inverse rotation. Each branch takes its root from a
    /// component that is large enough, which for a rotation matrix keeps s at about 1 or more and
    /// the division by it accurate.
    /// </summary>
    public static void CreateFromMatrix(ref TSMatrix m, out EQuaternion result)
    {
        var trace = m.M11 + m.M22 + m.M33;
        if (trace > Fix64.Zero)
        {
            var s = Fix64.Sqrt(trace + Fix64.One);
            var h = Fix64.Half / s;
            result = new((m.M23 - m.M32) * h, (m.M31 - m.M13) * h, (m.M12 - m.M21) * h, s * Fix64.Half);
        }
        else if (m.M11 >= m.M22 && m.M11 >= m.M33)
        {
            // Here s is twice x. A half turn about x has the diagonal (1, -1, -1), so s = 2, h =
            // 0.25 and the result is (1, 0, 0, 0).
            var s = Fix64.Sqrt(Fix64.One + m.M11 - m.M22 - m.M33);
            var h = Fix64.Half / s;
            result = new(Fix64.Half * s, (m.M12 + m.M21) * h, (m.M13 + m.M31) * h, (m.M23 - m.M32) * h);
        }
        else if (m.M22 > m.M33)
        {
            var s = Fix64.Sqrt(Fix64.One + m.M22 - m.M11 - m.M33);
            var h = Fix64.Half / s;
            result = new((m.M21 + m.M12) * h, Fix64.Half * s, (m.M32 + m.M23) * h, (m.M31 - m.M13) * h);
        }
        else
        {
            var s = Fix64.Sqrt(Fix64.One + m.M33 - m.M11 - m.M22);
            var h = Fix64.Half / s;
            result = new((m.M31 + m.M13) * h, (m.M32 + m.M23) * h, Fix64.Half * s, (m.M12 - m.M21) * h);
        }
    }

    /// <summary>
    /// For display only: one decimal place, so different rotations can print the same text.
    /// </summary>
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:f1}, {1:f1}, {2:f1}, {3:f1})", (float)x, (float)y, (float)z, (float)w);

    /// <summary>
    /// Multiplies the raw value by a plain integer, which is exact where a fixed-point product
    /// might round; a result too large for 64 bits wraps silently.
    /// </summary>
    private static Fix64 Times(long factor, Fix64 value) => Fix64.FromRaw(unchecked(value.RawValue * factor));
}

/// <summary>A 3 x 3 fixed-point matrix (Mrc is row r, column c), for look-at rotations and the vector transforms.</summary>
public struct TSMatrix
{
    public Fix64 M11;
    public Fix64 M12;
    public Fix64 M13;
    public Fix64 M21;
    public Fix64 M22;
    public Fix64 M23;
    public Fix64 M31;
    public Fix64 M32;
    public Fix64 M33;

    public TSMatrix(Fix64 m11, Fix64 m12, Fix64 m13, Fix64 m21, Fix64 m22, Fix64 m23, Fix64 m31, Fix64 m32, Fix64 m33)
    {
        M11 = m11;
        M12 = m12;
        M13 = m13;
        M21 = m21;
        M22 = m22;
        M23 = m23;
        M31 = m31;
        M32 = m32;
        M33 = m33;
    }

    public static TSMatrix LookAt(FixVector3 forward, FixVector3 upwards)
    {
        LookAt(forward, upwards, out var result);
        return result;
    }

    /// <summary>Rows: the normalised cross of up and forward, the cross of those two (not normalised), the normalised forward.</summary>
    public static void LookAt(FixVector3 forward, FixVector3 upwards, out TSMatrix result)
    {
        var zAxis = forward;
        zAxis.Normalize();
        // The order of the crosses fixes the handedness. This one is shorter than unit length
        // unless upwards is a unit vector at right angles to forward, so it is normalised; the
        // next crosses two perpendicular unit vectors and needs no such step. Upwards therefore
        // only settles the roll about forward.
        var xAxis = FixVector3.Cross(upwards, zAxis);
        xAxis.Normalize();
        var yAxis = FixVector3.Cross(zAxis, xAxis);
        result = new(xAxis.x, xAxis.y, xAxis.z, yAxis.x, yAxis.y, yAxis.z, zAxis.x, zAxis.y, zAxis.z);
    }
}
