using System.Numerics;

namespace Game.Tests.Sim;

/// <summary>An independent build of the two lookup tables with exact big-integer arithmetic.</summary>
/// <remarks>
/// The rule takes sin and tan of a double angle as correctly rounded doubles, then truncates value x 2^32. Platform
/// maths libraries may be off by one unit in the last place, so this evaluates the series with 200 fraction bits,
/// rounds to the nearest double by hand and truncates; it refuses any entry too close to a rounding tie to decide.
/// </remarks>
internal static class LutReference
{
    private const int Bits = 200;
    private const int Last = 205886;

    public static double Angle(int i) => ((double)i * Math.PI * 0.5) / 205886.0;

    public static (long[] Sin, long[] Tan) Build()
    {
        var sin = new long[Last + 1];
        var tan = new long[Last + 1];
        Parallel.For(0, Last + 1, i =>
        {
            var (s, c) = SinCos(Angle(i));
            sin[i] = TruncateTimes2Pow32(s);
            tan[i] = i == Last ? long.MaxValue : TruncateTimes2Pow32((s << Bits) / c);
        });
        return (sin, tan);
    }

    /// <summary>sin and cos of an exact double, as fixed-point numbers with <see cref="Bits"/> fraction bits.</summary>
    public static (BigInteger Sin, BigInteger Cos) SinCos(double angle)
    {
        var x = Exact(angle);
        var one = BigInteger.One << Bits;
        var x2 = (x * x) >> Bits;

        // sin: x - x^3/3! + ...; cos: 1 - x^2/2! + ...
        BigInteger sin = 0, term = x;
        for (var n = 1; !term.IsZero; n += 2)
        {
            sin += term;
            term = -((term * x2) >> Bits) / ((n + 1) * (n + 2));
        }

        BigInteger cos = 0;
        term = one;
        for (var n = 0; !term.IsZero; n += 2)
        {
            cos += term;
            term = -((term * x2) >> Bits) / ((n + 1) * (n + 2));
        }

        return (sin, cos);
    }

    private static BigInteger Exact(double value)
    {
        var bits = BitConverter.DoubleToInt64Bits(value);
        var exponent = (int)((bits >> 52) & 0x7FF);
        var mantissa = bits & 0xFFFFFFFFFFFFFL;
        if (exponent == 0)
        {
            exponent = 1;
        }
        else
        {
            mantissa |= 1L << 52;
        }

        var shift = exponent - 1075 + Bits;
        return shift >= 0 ? new BigInteger(mantissa) << shift : new BigInteger(mantissa) >> -shift;
    }

    /// <summary>Rounds the fixed-point value to the nearest double (ties to even), then truncates that double x 2^32.</summary>
    private static long TruncateTimes2Pow32(BigInteger value)
    {
        if (value.Sign <= 0)
        {
            if (value.Sign < 0 && value > -(BigInteger.One << (Bits - 60)))
            {
                return 0; // the sine of 0 comes out a hair below zero at worst; its double is 0 or -tiny, truncated 0
            }

            return value.IsZero ? 0 : throw new InvalidOperationException("negative entry");
        }

        var length = (int)value.GetBitLength();
        var shift = length - 53;
        var q = value >> shift;
        var rest = value - (q << shift);
        var half = BigInteger.One << (shift - 1);
        var distance = BigInteger.Abs(rest - half);
        if (distance < (BigInteger.One << 24))
        {
            throw new InvalidOperationException("An entry lies too close to a rounding tie to decide.");
        }

        if (rest > half)
        {
            q += 1;
        }

        // double = q x 2^(shift - Bits); times 2^32, truncated toward zero.
        var exponent = shift - Bits + 32;
        var result = exponent >= 0 ? q << exponent : q >> -exponent;
        return (long)result;
    }
}
