/*
 * Works out division, square root, arc functions, sine, normalising and angle on 32.32 fixed-point
 * numbers by slow, plain steps. Div and Sqrt do the work on raw values, and the arc functions and
 * Normalize call them through the wrappers instead of Fix64's own operator and root. Angle runs
 * through Normalize, a dot product, Acos and Atan in turn. Addition, multiplication, constants and
 * the sine table still come from Fix64, so a change there moves these results too. The order of
 * operations decides the rounding, so even an algebraically equal rewrite can change the last
 * bits.
 */
using System.Numerics;
using Game.Sim;

namespace Game.Tests.Sim;

/// <summary>
/// The fixed-point division, square root, sine and the functions built on them in the forms the simulation used before
/// the fast ones: the bitwise long division, the two-pass bitwise root and the sine read from its table at every angle, kept verbatim as the reference that the
/// fast forms must match bit for bit (the tests) and as the baseline they are measured against (the benchmarks).
/// </summary>
public static class Fix64Reference
{
    public static Fix64 Divide(Fix64 x, Fix64 y) => Fix64.FromRaw(Div(x.RawValue, y.RawValue));

    public static Fix64 Sqrt(Fix64 x) => Fix64.FromRaw(Sqrt(x.RawValue));

    /// <summary>
    /// Gives xl * 2^32 / yl, rounded, by long division that takes as many quotient bits per round
    /// as fit.
    /// </summary>
    public static long Div(long xl, long yl)
    {
        unchecked
        {
            if (yl == 0)
            {
                return -Fix64.ONE; // kept: every peer answers -1 rather than failing
            }

            // For long.MinValue the negation wraps to itself, and the cast then reads it as 2^63,
            // the right magnitude; this needs the unchecked block.
            var remainder = (ulong)(xl >= 0 ? xl : -xl);
            var divider = (ulong)(yl >= 0 ? yl : -yl);
            var quotient = 0UL;
            // Counts the quotient bits still to come: 32 for the fraction and one more for
            // rounding.
            var bitPos = (Fix64.NUM_BITS / 2) + 1;

            // Skip trailing zero nibbles of the divisor four bits at a time.
            while ((divider & 0xF) == 0 && bitPos >= 4)
            {
                divider >>= 4;
                bitPos -= 4;
            }

            while (remainder != 0 && bitPos >= 0)
            {
                var shift = BitOperations.LeadingZeroCount(remainder);
                if (shift > bitPos)
                {
                    shift = bitPos;
                }

                remainder <<= shift;
                bitPos -= shift;

                var div = remainder / divider;
                remainder %= divider;
                // Tests for bits that the shift by bitPos would push out. For 2^31 / 1 raw, div is
                // 2^63 with bitPos 1, so the result saturates.
                if ((div & ~(0xFFFFFFFFFFFFFFFFUL >> bitPos)) != 0)
                {
                    return ((xl ^ yl) & Fix64.MIN_VALUE) == 0 ? Fix64.MAX_VALUE - 1 : Fix64.MIN_VALUE + 2;
                }

                quotient += div << bitPos;
                remainder <<= 1;
                --bitPos;
            }

            // The extra bit rounds the magnitude half up, so the signed result rounds half away from zero.
            ++quotient;
            // Drops the rounding bit. For 3 / 2^33 raw the exact answer is 1.5: the doubled
            // quotient 3 becomes 4, then 2.
            var result = (long)(quotient >> 1);
            if (((xl ^ yl) & Fix64.MIN_VALUE) != 0)
            {
                result = -result;
            }

            return result;
        }
    }

    /// <summary>
    /// Gives the root of xl * 2^32 to the nearest raw unit, and 0 for negative input.
    /// </summary>
    public static long Sqrt(long xl)
    {
        if (xl < 0)
        {
            return 0;
        }

        unchecked
        {
            var num = (ulong)xl;
            var result = 0UL;
            var bit = 1UL << 62;
            while (bit > num)
            {
                bit >>= 2;
            }

            // The scaled operand can need 95 bits, so the first pass finds the root of xl itself
            // and the second adds 16 lower bits. For 2^32 the passes give 2^16, then 2^32.
            for (var pass = 0; pass < 2; ++pass)
            {
                while (bit != 0)
                {
                    if (num >= result + bit)
                    {
                        num -= result + bit;
                        result = (result >> 1) + bit;
                    }
                    else
                    {
                        result >>= 1;
                    }

                    bit >>= 2;
                }

                if (pass == 0)
                {
                    // Such a remainder would lose bits when shifted by 32. Subtracting the result
                    // first brings it below 2^32, and moves the root on by the half that
                    // 0x80000000 stands for.
                    if (num > (1UL << 32) - 1)
                    {
                        num -= result;
                        num = (num << 32) - 0x80000000UL;
                        result = (result << 32) + 0x80000000UL;
                    }
                    else
                    {
                        num <<= 32;
                        result <<= 32;
                    }

                    bit = 1UL << 30;
                }
            }

            // The remainder exceeds the root just when the exact value lies past the midpoint to
            // the next root.
            if (num > result)
            {
                ++result;
            }

            return (long)result;
        }
    }

    public static Fix64 Atan(Fix64 z)
    {
        if (z.RawValue == 0)
        {
            return Fix64.Zero;
        }

        var neg = z.RawValue < 0;
        if (neg)
        {
            z = -z;
        }

        // Above one the series would converge slowly, so it runs on 1 / z and the result is taken
        // from a quarter turn.
        var invert = z > Fix64.One;
        if (invert)
        {
            z = Divide(Fix64.One, z);
        }

        var result = Fix64.One;
        var term = Fix64.One;
        var zSq = z * z;
        var zSq2 = Fix64.FromRaw(unchecked(zSq.RawValue * 2));
        var zSqPlusOne = zSq + Fix64.One;
        var zSq12 = Fix64.FromRaw(unchecked(zSqPlusOne.RawValue * 2));
        // The first factor is 2z² / 3(1 + z²); adding zSq2 and zSq12 makes the next 4z² / 5(1 +
        // z²). At z = 1 the terms run 1, 1/3, 2/15.
        var dividend = zSq2;
        var divisor = Fix64.FromRaw(unchecked(zSqPlusOne.RawValue * 3));

        for (var i = 2; i < 30; ++i)
        {
            term *= Divide(dividend, divisor);
            result += term;
            dividend += zSq2;
            divisor += zSq12;
            if (term.RawValue == 0)
            {
                break;
            }
        }

        result = Divide(result * z, zSqPlusOne);
        // The reciprocal was taken after the sign was removed, so it must be undone before the
        // sign returns: -2 goes through 0.5 to 1.107, then -1.107.
        if (invert)
        {
            result = Fix64.PiOver2 - result;
        }

        if (neg)
        {
            result = -result;
        }

        return result;
    }


    /// <summary>
    /// Uses a short rational approximation, not Atan: for y = x = 1 it gives about 0.7896, where a
    /// quarter of pi is 0.7854.
    /// </summary>
    public static Fix64 Atan2(Fix64 y, Fix64 x)
    {
        var yl = y.RawValue;
        var xl = x.RawValue;
        // Handled before the division, which would answer -1 for a zero x.
        if (xl == 0)
        {
            return yl > 0 ? Fix64.PiOver2 : yl == 0 ? Fix64.Zero : -Fix64.PiOver2;
        }

        var c = Fix64.FromRaw(1202590844); // 28 hundredths
        var z = Divide(y, x);
        var u = c * z * z;
        if (Fix64.One + u == Fix64.MaxValue)
        {
            return yl < 0 ? -Fix64.PiOver2 : Fix64.PiOver2;
        }

        Fix64 atan;
        if (Fix64.Abs(z) < Fix64.One)
        {
            atan = Divide(z, Fix64.One + u);
            if (xl < 0)
            {
                return yl < 0 ? atan - Fix64.Pi : atan + Fix64.Pi;
            }
        }
        else
        {
            atan = Fix64.PiOver2 - Divide(z, (z * z) + c);
            if (yl < 0)
            {
                return atan - Fix64.Pi;
            }
        }

        return atan;
    }

    /// <summary>
    /// Takes the arc tangent of sqrt(1 - x²) / x, adding pi for negative x: -0.5 gives -1.047 +
    /// 3.142 = 2.094, or 120 degrees.
    /// </summary>
    public static Fix64 Acos(Fix64 x)
    {
        if (x < -Fix64.One)
        {
            x = -Fix64.One;
        }
        else if (x > Fix64.One)
        {
            x = Fix64.One;
        }

        if (x.RawValue == 0)
        {
            return Fix64.PiOver2;
        }

        var result = Atan(Divide(Sqrt(Fix64.One - (x * x)), x));
        return x.RawValue < 0 ? result + Fix64.Pi : result;
    }

    /// <summary>The sine as the nearest table entry read for every angle.</summary>
    public static Fix64 Sin(Fix64 x)
    {
        var raw = x.RawValue;
        var clamped = raw % Fix64.PI_TIMES_2;
        // The remainder keeps the sign of raw, so negative angles move up a turn. A remainder of 0
        // then becomes a whole turn, which can take more than one subtraction of pi below.
        if (raw < 0)
        {
            clamped += Fix64.PI_TIMES_2;
        }

        var flipVertical = clamped >= Fix64.PI;
        var clampedPi = clamped;
        while (clampedPi >= Fix64.PI)
        {
            clampedPi -= Fix64.PI;
        }

        var flipHorizontal = clampedPi >= Fix64.PI_OVER_2;
        var quarter = flipHorizontal ? clampedPi - Fix64.PI_OVER_2 : clampedPi;
        var index = (int)(Fix64.Round(Fix64.FromRaw(quarter) * Fix64.LutInterval).RawValue >> 32);
        // The table covers a quarter turn, so falling quarters read it backwards.
        if (flipHorizontal)
        {
            index = Fix64.LUT_SIZE - 1 - index;
        }

        var value = Fix64.SinLut[index];
        return Fix64.FromRaw(flipVertical ? -value : value);
    }

    public static FixVector2 Normalize(FixVector2 value)
    {
        // The zero vector gets the factor -1 from the division by zero and stays zero.
        var factor = Divide(Fix64.One, Sqrt(value.LengthSquared()));
        return new(value.x * factor, value.y * factor);
    }

    /// <summary>
    /// The result is unsigned degrees. Rounding can carry the dot product past one, which Acos
    /// clamps; a zero vector gives a dot product of 0 and so about 90.
    /// </summary>
    public static Fix64 Angle(FixVector2 a, FixVector2 b) => Acos(FixVector2.Dot(Normalize(a), Normalize(b))) * Fix64.Rad2Deg;
}
