/*
 * Computes deterministic scalar maths on raw 64-bit fixed-point values, plus points on Bezier
 * curves. Simple functions forward to Fix64, and the richer ones build on each other: powers go
 * through the logarithm and then the power of two, smooth steps through the Hermite spline, and
 * angle steps through wrapping and the linear step. Nothing is kept between calls; damping hands
 * its running velocity back through a ref argument that the caller must store. Small whole factors
 * are applied to the raw value, which adds no rounding but wraps on overflow.
 */
namespace Game.Sim;

/// <summary>Scalar functions on <see cref="Fix64"/>: clamping, interpolation, splines, powers, logarithms, angles, damping.</summary>
/// <remarks>Every grouping below is part of the result (the product is not associative); whole factors are raw multiples.</remarks>
public class MathUtil
{
    public static readonly Fix64 Pi = Fix64.Pi;
    public static readonly Fix64 PiOver2 = Fix64.PiOver2;
    public static readonly Fix64 Epsilon = Fix64.Epsilon;
    public static readonly Fix64 Deg2Rad = Fix64.Deg2Rad;
    public static readonly Fix64 Rad2Deg = Fix64.Rad2Deg;
    /// <summary>
    /// The largest representable value, not a true infinity: arithmetic on it is ordinary
    /// fixed-point arithmetic.
    /// </summary>
    public static readonly Fix64 Infinity = Fix64.MaxValue;

    // The single-precision literals 0.48 and 0.235 of the damping polynomial, converted by truncation.
    private static readonly Fix64 SmoothDampA = Fix64.FromRaw(2061584256);
    private static readonly Fix64 SmoothDampB = Fix64.FromRaw(1009317312);

    public static Fix64 Sqrt(Fix64 number) => Fix64.Sqrt(number);

    public static Fix64 Sin(Fix64 value) => Fix64.Sin(value);

    public static Fix64 Cos(Fix64 value) => Fix64.Cos(value);

    public static Fix64 Tan(Fix64 value) => Fix64.Tan(value);

    public static Fix64 Asin(Fix64 value) => Fix64.Asin(value);

    public static Fix64 Acos(Fix64 value) => Fix64.Acos(value);

    public static Fix64 Atan(Fix64 value) => Fix64.Atan(value);

    public static Fix64 Atan2(Fix64 y, Fix64 x) => Fix64.Atan2(y, x);

    public static Fix64 Floor(Fix64 value) => Fix64.Floor(value);

    public static Fix64 Ceiling(Fix64 value) => Fix64.Ceiling(value);

    public static Fix64 Round(Fix64 value) => Fix64.Round(value);

    public static int Sign(Fix64 value) => Fix64.Sign(value);

    public static Fix64 Abs(Fix64 value) => Fix64.Abs(value);

    public static Fix64 Max(Fix64 val1, Fix64 val2) => val1 > val2 ? val1 : val2;

    public static Fix64 Min(Fix64 val1, Fix64 val2) => val1 < val2 ? val1 : val2;

    public static Fix64 Max(Fix64 val1, Fix64 val2, Fix64 val3) => Max(Max(val1, val2), val3);

    /// <summary>The lower bound is tested first, so it wins when min is above max.</summary>
    public static Fix64 Clamp(Fix64 value, Fix64 min, Fix64 max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    public static Fix64 Clamp01(Fix64 value)
    {
        if (value < Fix64.Zero)
        {
            return Fix64.Zero;
        }

        return value > Fix64.One ? Fix64.One : value;
    }

    public static Fix64 Distance(Fix64 value1, Fix64 value2) => Fix64.Abs(value1 - value2);

    /// <summary>
    /// The amount is held to 0..1, so the result does not run past either end.
    /// </summary>
    public static Fix64 Lerp(Fix64 value1, Fix64 value2, Fix64 amount) => value1 + ((value2 - value1) * Clamp01(amount));

    /// <summary>
    /// Extrapolates outside 0..1: from 10 to 20 with amount 1.5 gives 25.
    /// </summary>
    public static Fix64 LerpUnClamp(Fix64 value1, Fix64 value2, Fix64 amount) => value1 + ((value2 - value1) * amount);

    public static Fix64 InverseLerp(Fix64 value1, Fix64 value2, Fix64 amount)
    {
        // Equal ends would make the divisor below zero, so the answer is 0 whatever the amount.
        if (value1 == value2)
        {
            return Fix64.Zero;
        }

        // A descending range works too, as both signs cancel: from 20 to 10, amount 15 gives -5 /
        // -10 = 0.5.
        return Clamp01((amount - value1) / (value2 - value1));
    }

    /// <summary>
    /// The weight of value1 is what the other two leave, 1 - amount1 - amount2; amounts (1, 0) give
    /// value2 and (0, 1) give value3.
    /// </summary>
    public static Fix64 Barycentric(Fix64 value1, Fix64 value2, Fix64 value3, Fix64 amount1, Fix64 amount2) =>
        value1 + ((value2 - value1) * amount1) + ((value3 - value1) * amount2);

    /// <summary>
    /// Zero tangents flatten the curve at both ends: from 0 to 1, amount 0.25 gives 3 * 0.0625 - 2
    /// * 0.015625 = 0.15625.
    /// </summary>
    public static Fix64 SmoothStep(Fix64 value1, Fix64 value2, Fix64 amount) =>
        Hermite(value1, Fix64.Zero, value2, Fix64.Zero, Clamp(amount, Fix64.Zero, Fix64.One));

    public static void Absolute(ref TSMatrix matrix, out TSMatrix result)
    {
        result.M11 = Fix64.Abs(matrix.M11);
        result.M12 = Fix64.Abs(matrix.M12);
        result.M13 = Fix64.Abs(matrix.M13);
        result.M21 = Fix64.Abs(matrix.M21);
        result.M22 = Fix64.Abs(matrix.M22);
        result.M23 = Fix64.Abs(matrix.M23);
        result.M31 = Fix64.Abs(matrix.M31);
        result.M32 = Fix64.Abs(matrix.M32);
        result.M33 = Fix64.Abs(matrix.M33);
    }

    /// <summary>
    /// Rounding down, not towards zero, brings negative input into range for a positive length:
    /// Repeat(-30, 360) is -30 + 360 = 330. The length must not be zero.
    /// </summary>
    public static Fix64 Repeat(Fix64 t, Fix64 length) => t - (Floor(t / length) * length);

    /// <summary>The shortest signed difference of two angles in degrees, in (-180, 180].</summary>
    public static Fix64 DeltaAngle(Fix64 current, Fix64 target)
    {
        // From 350 to 10 the raw difference -340 wraps to 20; from 10 to 350 it wraps to 340,
        // which the next line turns into -20.
        var num = Repeat(target - current, 360);
        return num > 180 ? num - 360 : num;
    }

    public static Fix64 MoveTowards(Fix64 current, Fix64 target, Fix64 maxDelta)
    {
        // Landing exactly on the target when it is within reach prevents overshoot. A negative
        // maxDelta fails this test and steps away from the target.
        if (Fix64.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + ((Fix64)Fix64.Sign(target - current) * maxDelta);
    }

    /// <summary>
    /// The target is first re-expressed as current plus the shortest turn, so the step never goes
    /// the long way round. The result is not wrapped: from 350 to 10 with maxDelta 30 it is 370.
    /// </summary>
    public static Fix64 MoveTowardsAngle(Fix64 current, Fix64 target, float maxDelta) =>
        MoveTowards(current, current + DeltaAngle(current, target), Fix64.FromSingle(maxDelta));

    /// <summary>
    /// Runs from value2 at amount 0 to value3 at amount 1; value1 and value4 only shape the slopes.
    /// The amount is not clamped.
    /// </summary>
    public static Fix64 CatmullRom(Fix64 value1, Fix64 value2, Fix64 value3, Fix64 value4, Fix64 amount)
    {
        var amountSquared = amount * amount;
        var amountCubed = amountSquared * amount;
        // Accumulates twice the curve so that the coefficients stay whole; the final Half undoes
        // the doubling.
        var r = Twice(value2) + ((value3 - value1) * amount);
        r += (Twice(value1) - Times(value2, 5) + Times(value3, 4) - value4) * amountSquared;
        r += (Times(value2, 3) - value1 - Times(value3, 3) + value4) * amountCubed;
        return Fix64.Half * r;
    }

    public static Fix64 Hermite(Fix64 value1, Fix64 tangent1, Fix64 value2, Fix64 tangent2, Fix64 amount)
    {
        // Both ends return their value directly, free of the rounding of the products below. Other
        // amounts, including those outside 0..1, go through the polynomial.
        if (amount == Fix64.Zero)
        {
            return value1;
        }

        if (amount == Fix64.One)
        {
            return value2;
        }

        var cubed = amount * amount * amount;
        var squared = amount * amount;
        return ((Twice(value1) - Twice(value2) + tangent2 + tangent1) * cubed)
            + ((Times(value2, 3) - Times(value1, 3) - Twice(tangent1) - tangent2) * squared)
            + (tangent1 * amount)
            + value1;
    }

    /// <summary>Two to the power x by a series in the fraction, then a shift by the integer part.</summary>
    public static Fix64 Pow2(Fix64 x)
    {
        if (x == Fix64.Zero)
        {
            return Fix64.One;
        }

        // A negative exponent is worked out as the reciprocal of its positive counterpart, so the
        // code below sees only a positive x.
        var neg = x < Fix64.Zero;
        if (neg)
        {
            x = -x;
        }

        if (x == Fix64.One)
        {
            return neg ? Fix64.One / 2 : (Fix64)2;
        }

        // Exponents this large are saturated before the shift below can overflow.
        if (x >= Fix64.Log2Max)
        {
            return neg ? Fix64.One / Fix64.MaxValue : Fix64.MaxValue;
        }

        var integerPart = (int)(long)Floor(x);
        // The low 32 raw bits are the fraction; x is positive here, so they match the floor taken
        // above.
        var fraction = Fix64.FromRaw(x.RawValue & 0xFFFFFFFFL);
        var result = Fix64.One;
        var term = Fix64.One;
        var i = 1;
        while (term != Fix64.Zero)
        {
            // Each term is the previous one times fraction * ln 2 / i, the Taylor series of
            // e^(fraction * ln 2). The terms shrink until one rounds to zero, which ends the loop;
            // a zero fraction ends it after one pass.
            term = Fix64.FastMul(Fix64.FastMul(fraction, term), Fix64.Ln2) / i;
            result += term;
            i++;
        }

        // Shifting multiplies by two to the integer part: for x = 2.5 the series gives about
        // 1.4142, and a shift by 2 makes it about 5.657.
        result = Fix64.FromRaw(unchecked(result.RawValue << integerPart));
        if (neg)
        {
            result = Fix64.One / result;
        }

        return result;
    }

    /// <summary>Base-2 logarithm; fails for a value that is not positive.</summary>
    public static Fix64 Log2(Fix64 x)
    {
        var raw = x.RawValue;
        if (raw <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "Non-positive value passed to Ln");
        }

        // Raw one half, the weight of the first binary digit after the point.
        long b = 1L << (Fix64.FRACTIONAL_PLACES - 1);
        long y = 0;
        // These two loops bring raw into [1, 2) and count the shifts in y as whole units: 0.25
        // gives y = -2, 8 gives y = 3.
        while (raw < Fix64.ONE)
        {
            raw <<= 1;
            y -= Fix64.ONE;
        }

        while (raw >= Fix64.ONE << 1)
        {
            raw >>= 1;
            y += Fix64.ONE;
        }

        var z = Fix64.FromRaw(raw);
        for (var i = 0; i < Fix64.FRACTIONAL_PLACES; i++)
        {
            // Squaring doubles the remaining logarithm, so reaching 2 means the next binary digit
            // is 1; halving then restores the range [1, 2). For x = 3, y starts at 1 and z at 1.5;
            // the square 2.25 adds 0.5 and leaves 1.125.
            z = Fix64.FastMul(z, z);
            if (z.RawValue >= Fix64.ONE << 1)
            {
                z = Fix64.FromRaw(z.RawValue >> 1);
                y += b;
            }

            b >>= 1;
        }

        return Fix64.FromRaw(y);
    }

    /// <summary>
    /// Changes base by multiplying with ln 2; a non-positive x throws in Log2.
    /// </summary>
    public static Fix64 Ln(Fix64 x) => Fix64.FastMul(Log2(x), Fix64.Ln2);

    public static Fix64 Pow(Fix64 b, Fix64 exp)
    {
        if (b == Fix64.One)
        {
            return Fix64.One;
        }

        // Tested before the zero base, so zero to the power zero is 1.
        if (exp == Fix64.Zero)
        {
            return Fix64.One;
        }

        if (b == Fix64.Zero)
        {
            // A negative power of zero has no finite value and yields the largest one instead.
            return exp < Fix64.Zero ? Fix64.MaxValue : Fix64.Zero;
        }

        // Uses b^exp = 2^(exp * log2 b): 4 to the 1.5 is 2^(1.5 * 2) = 8. A negative base throws
        // in Log2, even for a whole exponent other than zero.
        return Pow2(exp * Log2(b));
    }

    /// <summary>
    /// Assumes a constant time step of Fix64.EN2 and no chosen speed limit. Pass the same velocity
    /// variable on each call for one motion.
    /// </summary>
    public static Fix64 SmoothDamp(Fix64 current, Fix64 target, ref Fix64 currentVelocity, Fix64 smoothTime) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, Infinity, Fix64.EN2);

    public static Fix64 SmoothDamp(Fix64 current, Fix64 target, ref Fix64 currentVelocity, Fix64 smoothTime, Fix64 maxSpeed) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Fix64.EN2);

    public static Fix64 SmoothDamp(Fix64 current, Fix64 target, ref Fix64 currentVelocity, Fix64 smoothTime, Fix64 maxSpeed, Fix64 deltaTime)
    {
        // The lower limit keeps the division below away from zero and negative times.
        smoothTime = Max(Fix64.EN4, smoothTime);
        var num = (Fix64)2 / smoothTime;
        var num2 = num * deltaTime;
        // Approximates e^-num2, the decay over this step: num2 = 1 gives 1 / 2.715, about 0.368.
        var num3 = Fix64.One / (Fix64.One + num2 + (SmoothDampA * num2 * num2) + (SmoothDampB * num2 * num2 * num2));
        var num4 = current - target;
        var goal = target;
        var maxChange = maxSpeed * smoothTime;
        // Limiting the gap limits the speed; target is then moved to match the limited gap, while
        // goal keeps the real one for the overshoot test.
        num4 = Clamp(num4, -maxChange, maxChange);
        target = current - num4;
        var num7 = (currentVelocity + (num * num4)) * deltaTime;
        currentVelocity = (currentVelocity - (num * num7)) * num3;
        var output = target + ((num4 + num7) * num3);
        // True when the output has passed the goal from either side, or sits on it coming from
        // above; it then snaps to the goal, and the velocity becomes zero because output equals
        // goal.
        if ((goal - current > Fix64.Zero) == (output > goal))
        {
            output = goal;
            currentVelocity = (output - goal) / deltaTime;
        }

        return output;
    }

    private static Fix64 Twice(Fix64 value) => Fix64.FromRaw(unchecked(value.RawValue * 2));

    /// <summary>
    /// The factor is a plain whole number, not a raw fixed-point value.
    /// </summary>
    private static Fix64 Times(Fix64 value, long factor) => Fix64.FromRaw(unchecked(value.RawValue * factor));
}

/// <summary>Points on the curves along which drops, thrown objects and jumps travel.</summary>
public class Bezier
{
    /// <summary>The quadratic curve through three control points.</summary>
    public static FixVector2 CalculateCubicBezierPoint(Fix64 t, FixVector2 p0, FixVector2 p1, FixVector2 p2)
    {
        // At t = 0.5 the points weigh 0.25, 0.5 and 0.25. Since t is not clamped, values outside
        // 0..1 continue the curve past its ends.
        var u = Fix64.One - t;
        return (p0 * u * u) + (Twice(p1) * t * u) + (p2 * t * t);
    }

    /// <summary>The cubic curve through four control points.</summary>
    public static FixVector2 CalculateCubicBezierPoint(Fix64 t, FixVector2 p0, FixVector2 p1, FixVector2 p2, FixVector2 p3)
    {
        var u = Fix64.One - t;
        // At t = 0.5 the weights are 0.125, 0.375, 0.375 and 0.125; the curve starts at p0, ends
        // at p3 and is only pulled towards p1 and p2.
        return (p0 * u * u * u) + (Thrice(p1) * t * u * u) + (Thrice(p2) * t * t * u) + (p3 * t * t * t);
    }

    private static FixVector2 Twice(FixVector2 p) =>
        new(Fix64.FromRaw(unchecked(p.x.RawValue * 2)), Fix64.FromRaw(unchecked(p.y.RawValue * 2)));

    private static FixVector2 Thrice(FixVector2 p) =>
        new(Fix64.FromRaw(unchecked(p.x.RawValue * 3)), Fix64.FromRaw(unchecked(p.y.RawValue * 3)));
}
