/*
 * Pins the bit-exact behaviour of Fix64, a signed fixed-point number whose raw long holds the
 * value times 2^32. A table of named computations and two checks on the sine and tangent tables
 * fix exact raw results. Random raw values then go through the operators, and the results are
 * compared with BigInteger reference methods written here, so an arithmetic change shows up even
 * when it moves one bit. Trigonometry is also compared with Math within tolerances, to catch gross
 * indexing or quadrant errors. Random inputs use constant seeds, so a failing run repeats with the
 * same operands.
 */
using System.Numerics;

namespace Game.Tests.Sim;

public sealed class Fix64Tests
{
    /// <summary>
    /// Takes raw bits, unlike the implicit conversions: R(1) is 2^-32, while a plain 1 passed as a
    /// Fix64 is 1.0, raw 4294967296.
    /// </summary>
    private static Fix64 R(long raw) => Fix64.FromRaw(raw);

    // Named cases: each computes a value whose raw result is pinned.
    private static readonly Dictionary<string, (Func<Fix64> Compute, long Raw)> Cases = new()
    {
        ["Epsilon"] = (() => Fix64.Epsilon, 4294967),
        ["EN2"] = (() => Fix64.EN2, 42949673),
        ["EN4"] = (() => Fix64.EN4, 429497),
        ["Deg2Rad"] = (() => Fix64.Deg2Rad, 74961321),
        ["Rad2Deg"] = (() => Fix64.Rad2Deg, 246083499217),
        ["LutInterval"] = (() => Fix64.LutInterval, 562946081331096),
        ["MaxValue"] = (() => Fix64.MaxValue, 9223372036854775806),
        ["MinValue"] = (() => Fix64.MinValue, -9223372036854775806),
        ["1/0"] = (() => (Fix64)1 / 0, -4294967296),
        ["0/0"] = (() => (Fix64)0 / 0, -4294967296),
        ["7/2"] = (() => (Fix64)7 / 2, 15032385536),
        ["raw1/raw2"] = (() => R(1) / R(2), 2147483648),
        ["1/3"] = (() => (Fix64)1 / 3, 1431655765),
        ["2/3"] = (() => (Fix64)2 / 3, 2863311531),
        ["-1/3"] = (() => (Fix64)(-1) / 3, -1431655765),
        ["MaxValue/0.5"] = (() => Fix64.MaxValue / Fix64.Half, 9223372036854775806),
        ["-MaxValue/0.5"] = (() => -Fix64.MaxValue / Fix64.Half, -9223372036854775806),
        ["raw3*0.5"] = (() => R(3) * Fix64.Half, 1),
        ["raw-3*0.5"] = (() => R(-3) * Fix64.Half, -2),
        ["raw-1*0.5"] = (() => R(-1) * Fix64.Half, -1),
        ["FastMul raw-3*0.5"] = (() => Fix64.FastMul(R(-3), Fix64.Half), -2),
        ["-raw MIN"] = (() => -R(long.MinValue), 9223372036854775806),
        ["-MinValue"] = (() => -Fix64.MinValue, 9223372036854775806),
        ["Abs raw MIN"] = (() => Fix64.Abs(R(long.MinValue)), 9223372036854775806),
        ["MAX+raw1 wraps"] = (() => R(long.MaxValue) + R(1), long.MinValue),
        ["(long)2^31 wraps"] = (() => (Fix64)(1L << 31), long.MinValue),
        ["Round 2.5"] = (() => Fix64.Round(2.5), 2L << 32),
        ["Round 3.5"] = (() => Fix64.Round(3.5), 4L << 32),
        ["Round -2.5"] = (() => Fix64.Round(-2.5), -2L << 32),
        ["Round 2.5+raw1"] = (() => Fix64.Round(R((5L << 31) + 1)), 3L << 32),
        ["Floor -0.5"] = (() => Fix64.Floor(-0.5), -1L << 32),
        ["Ceiling -0.5"] = (() => Fix64.Ceiling(-0.5), 0),
        ["Ceiling 2.25"] = (() => Fix64.Ceiling(2.25), 3L << 32),
        ["Ceiling 3"] = (() => Fix64.Ceiling(3), 3L << 32),
        ["Sqrt -4"] = (() => Fix64.Sqrt(-4), 0),
        ["Sqrt 2"] = (() => Fix64.Sqrt(2), 6074001000),
        ["Sqrt raw1"] = (() => Fix64.Sqrt(R(1)), 65536),
        ["Sqrt raw MAX"] = (() => Fix64.Sqrt(R(long.MaxValue)), 199032864766430),
        ["Sin 1"] = (() => Fix64.Sin(1), 3614088617),
        ["Sin -1"] = (() => Fix64.Sin(-1), -3614088617),
        ["Sin Pi"] = (() => Fix64.Sin(Fix64.Pi), 0),
        ["Sin PiOver2"] = (() => Fix64.Sin(Fix64.PiOver2), Fix64.ONE),
        ["Cos 0"] = (() => Fix64.Cos(0), Fix64.ONE),
        ["Cos 1"] = (() => Fix64.Cos(1), 2320583448),
        ["Tan 1"] = (() => Fix64.Tan(1), 6689015243),
        ["Tan -1"] = (() => Fix64.Tan(-1), -6689015243),
        ["Atan 1"] = (() => Fix64.Atan(1), 3373259411),
        ["Atan 2"] = (() => Fix64.Atan(2), 4755167538),
        ["Atan2 1,-1"] = (() => Fix64.Atan2(1, -1), 10101962051),
        ["Atan2 -1,-1"] = (() => Fix64.Atan2(-1, -1), -10101962051),
        ["Atan2 0,-1"] = (() => Fix64.Atan2(0, -1), Fix64.PI),
        ["Atan2 1,0"] = (() => Fix64.Atan2(1, 0), Fix64.PI_OVER_2),
        ["Atan2 -1,0"] = (() => Fix64.Atan2(-1, 0), -Fix64.PI_OVER_2),
        ["Atan2 0,0"] = (() => Fix64.Atan2(0, 0), 0),
        ["Acos 0.5"] = (() => Fix64.Acos(0.5), 4497679239),
        ["Acos -1"] = (() => Fix64.Acos(-1), Fix64.PI),
        ["Acos 2"] = (() => Fix64.Acos(2), 0),
        ["Acos 0"] = (() => Fix64.Acos(0), Fix64.PI_OVER_2),
        ["Asin 0.5"] = (() => Fix64.Asin(0.5), 2248839613),
        ["single 0.1"] = (() => 0.1f, 429496736),
        ["double 0.1"] = (() => 0.1, 429496729),
        ["single 0.03"] = (() => 0.03f, 128849016),
        ["NaN"] = (() => double.NaN, 0),
        ["1e30"] = (() => 1e30, long.MaxValue),
        ["-1e30f"] = (() => -1e30f, long.MinValue),
        ["-0.75 truncates"] = (() => -0.75000000001, -3221225472),
    };

    /// <summary>
    /// Only the key goes through the theory data; the delegate and the expected raw value stay in
    /// Cases, where PinnedValues looks them up. Each case is then reported under its own name.
    /// </summary>
    public static TheoryData<string> CaseNames() => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void PinnedValues(string name)
    {
        // The delegate runs here and not while Cases is built, so a computation that throws fails
        // its own case only.
        var (compute, raw) = Cases[name];
        Assert.Equal(raw, compute().RawValue);
    }

    [Fact]
    public void ConversionsOutAndComparisons()
    {
        // Conversion to an integer rounds toward negative infinity: -0.5 gives -1 and -1.25 gives
        // -2. Conversion from double truncates toward zero instead, so the two directions are not
        // symmetric for negative values.
        Assert.Equal(-1L, (long)(Fix64)(-0.5));
        Assert.Equal(3L, (long)(Fix64)3.99);
        Assert.Equal(-2, (int)(Fix64)(-1.25));
        Fix64 frameLen = 0.03f;
        // This round trip is exact because the lowest set bit of 0.03f is no smaller than 2^-32:
        // times 2^32 it is the whole number 128849016, so nothing is cut off.
        Assert.Equal(0.03f, (float)frameLen);
        Assert.Equal("0.03", frameLen.ToString());
        Assert.Equal(-1, Fix64.Sign(-0.001));
        Assert.Equal(0, Fix64.Sign(0));
        Assert.True(R(-1) < Fix64.Zero && Fix64.MinValue < Fix64.MaxValue);
        Assert.Equal(R(5), R(2) + R(3));
        Assert.Equal(R(42).GetHashCode(), R(42).GetHashCode());
        Assert.Equal(0, R(42).CompareTo(R(42)));
    }

    [Fact]
    public void TablesHoldTheirCheckValues()
    {
        var sin = Fix64.SinLut;
        var tan = Fix64.TanLut;
        Assert.Equal(Fix64.LUT_SIZE, sin.Length);
        Assert.Equal(Fix64.LUT_SIZE, tan.Length);
        // Entries are one angle step of raw 32768 apart, and near zero the sine equals the angle,
        // so the first values are plain multiples of the step.
        Assert.Equal([0L, 32768, 65536, 98304], sin[..4].ToArray());
        // Index 102943 is half of 205886, the 45 degree entry: the sine is the root of one half
        // here, and the tangent below is exactly 1.
        Assert.Equal(3037000499, sin[102943]);
        Assert.Equal(4294967295, sin[205885]);
        Assert.Equal(4294967296, sin[205886]);
        Assert.Equal(32768, tan[1]);
        Assert.Equal(4294967296, tan[102943]);
        Assert.Equal(562946081303480, tan[205885]);
        // The tangent has no finite value at a quarter turn, so the entry there is the largest
        // long.
        Assert.Equal(long.MaxValue, tan[205886]);
        // The accumulators are unsigned because the tangent total, 9230330450593332270, is above
        // long.MaxValue. A sum cannot see two swapped entries; the rebuild test compares element
        // by element.
        ulong sinSum = 0, tanSum = 0;
        foreach (var v in sin)
        {
            sinSum += (ulong)v;
        }

        foreach (var v in tan)
        {
            tanSum += (ulong)v;
        }

        Assert.Equal(562948228687200UL, sinSum);
        Assert.Equal(9230330450593332270UL, tanSum);
    }

    [Fact]
    public void TablesEqualAnExactRebuild()
    {
        // SequenceEqual also fails on a length difference, and a bool assertion avoids printing
        // two tables of over 200,000 entries.
        var (sin, tan) = LutReference.Build();
        Assert.True(Fix64.SinLut.SequenceEqual(sin), "sine table differs from the exact rebuild");
        Assert.True(Fix64.TanLut.SequenceEqual(tan), "tangent table differs from the exact rebuild");
    }

    // ---- independent references over many random raw values -----------------------------------------------------

    private static readonly BigInteger Two64 = BigInteger.One << 64;

    /// <summary>
    /// Reduces a value to its low 64 bits, read as two's complement, which is how long arithmetic
    /// overflows.
    /// </summary>
    private static long Wrap(BigInteger v)
    {
        // BigInteger's remainder takes the sign of the dividend, so one modulo could leave a
        // negative number, and the cast to ulong would throw. For -1 the steps give -1, then 2^64
        // - 1, which casts back to -1.
        var m = ((v % Two64) + Two64) % Two64;
        return unchecked((long)(ulong)m);
    }

    /// <summary>
    /// The right shift of a BigInteger rounds down, so raw -3 times one half is -1.5 and becomes
    /// -2, as in the pinned cases. Overflow wraps and does not saturate.
    /// </summary>
    private static long RefMul(long x, long y) => Wrap((new BigInteger(x) * y) >> 32);

    /// <summary>
    /// Works on magnitudes and puts the sign back last, so halves round away from zero. A zero
    /// divisor gives -1 whatever the dividend, and too large a quotient saturates, unlike a
    /// product.
    /// </summary>
    private static long RefDiv(long x, long y)
    {
        if (y == 0)
        {
            return -Fix64.ONE;
        }

        var negative = (x < 0) != (y < 0);
        // BigInteger.Abs is needed because the magnitude of long.MinValue does not fit in a long.
        var scaled = (BigInteger.Abs(x) << 33) / BigInteger.Abs(y); // the quotient with one extra rounding bit
        if (scaled >= Two64)
        {
            return negative ? -9223372036854775806 : 9223372036854775806;
        }

        // Adding 1 before dropping the extra bit rounds to nearest. For 2/3, scaled is 5726623061,
        // plus 1 is 5726623062, and half of that is 2863311531. The modulo keeps the cast from
        // throwing when scaled is 2^64 - 1; that quotient becomes 0.
        var q = (ulong)((scaled + 1) % Two64) >> 1;
        return unchecked(negative ? -(long)q : (long)q);
    }

    private static long RefSqrt(long x)
    {
        if (x < 0)
        {
            return 0;
        }

        // The root of raw x 2^32, rounded to nearest.
        var n = new BigInteger(x) << 32;
        var r = IntegerSqrt(n);
        // The root lies above r + 0.5 exactly when n - r*r exceeds r, since (r + 0.5)^2 is r*r + r
        // + 0.25. With n = 7, r is 2 and the rest 3 gives 3; with n = 6 the rest 2 keeps 2.
        return (long)(n - (r * r) > r ? r + 1 : r);
    }

    /// <summary>
    /// Newton's iteration for the floor of the square root.
    /// </summary>
    private static BigInteger IntegerSqrt(BigInteger n)
    {
        // Without this exit x would sink to 0 and n / x would divide by zero.
        if (n.IsZero)
        {
            return 0;
        }

        // The start must not be below the root, as the loop relies on x falling until it reaches
        // the floor. Half the bit length, rounded up, guarantees that. For n = 10 the start is 4,
        // the next value is 3, and 3 repeats, so 3 is returned.
        var x = BigInteger.One << (int)((n.GetBitLength() + 1) / 2);
        while (true)
        {
            var y = (x + (n / x)) >> 1;
            if (y >= x)
            {
                return x;
            }

            x = y;
        }
    }

    private static long RefRound(long raw)
    {
        // The double modulo gives a remainder from 0 up to ONE even for negative input, so q is
        // the floor. For -2.5 the remainder is 0.5 and q is -3.
        var q = BigInteger.Divide(new BigInteger(raw) - (((raw % Fix64.ONE) + Fix64.ONE) % Fix64.ONE), Fix64.ONE);
        var rest = new BigInteger(raw) - (q * Fix64.ONE);
        // A tie goes to the even neighbour: -2.5 has the odd floor -3 and moves up to -2, while
        // 2.5 has the even floor 2 and stays.
        if (rest > Fix64.HALF || (rest == Fix64.HALF && !q.IsEven))
        {
            q += 1;
        }

        // Rounding up from the top of the range gives 2^31, which does not fit and wraps to
        // long.MinValue.
        return Wrap(q << 32);
    }

    private static long RefFromDouble(double d)
    {
        if (double.IsNaN(d))
        {
            return 0;
        }

        // Exact value of the double times 2^32, truncated toward zero, saturated.
        var bits = BitConverter.DoubleToInt64Bits(d);
        // The mask removes the copies of the sign bit that the arithmetic shift brings in for
        // negative numbers.
        var exponent = (int)((bits >> 52) & 0x7FF);
        var mantissa = new BigInteger(bits & 0xFFFFFFFFFFFFFL);
        // Normal doubles have a leading 1 bit that is not stored; subnormals lack it and use the
        // scale of exponent 1.
        if (exponent != 0)
        {
            mantissa += BigInteger.One << 52;
        }
        else
        {
            exponent = 1;
        }

        // A double is mantissa * 2^(exponent - 1075), and the extra 32 scales it to raw. For 1.0
        // the exponent is 1023, so the shift is -20 and 2^52 becomes 2^32.
        var shift = exponent - 1075 + 32;
        // The shift is applied before the sign, because shifting a negative BigInteger right would
        // round down and not toward zero.
        var magnitude = shift >= 0 ? mantissa << shift : mantissa >> -shift;
        var value = bits < 0 ? -magnitude : magnitude;
        if (value > long.MaxValue)
        {
            return long.MaxValue;
        }

        return value < long.MinValue ? long.MinValue : (long)value;
    }

    /// <summary>Raw values from several distributions: full range, small numbers, fractions, and the extremes.</summary>
    private static long NextRaw(Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                return random.NextInt64(long.MinValue, long.MaxValue);
            case 1:
                return random.NextInt64(-1L << 40, 1L << 40);
            case 2:
                return random.NextInt64(-1L << 20, 1L << 20);
            case 3:
                // The largest shift is 11, so the magnitude stays within 2^63 and no bits are lost
                // at the top.
                return random.NextInt64(-1L << 52, 1L << 52) << random.Next(0, 12);
            case 4:
                // The product is formed before the shift, giving whole numbers divided by 1 to
                // 128.
                return random.Next(-1000, 1000) * Fix64.ONE >> random.Next(0, 8);
            default:
                // The last entry is 2147483647.5, the tie that rounds up out of range. The offset
                // of -2 to 2 added below also reaches the neighbours of each extreme and may wrap.
                long[] special = [0, 1, -1, long.MaxValue, long.MinValue, long.MaxValue - 1, long.MinValue + 2, Fix64.ONE, -Fix64.ONE, Fix64.HALF, 1L << 62, -(1L << 62), unchecked((1L << 63) - (1L << 31))];
                return unchecked(special[random.Next(special.Length)] + random.Next(-2, 3));
        }
    }

    [Fact]
    public void ProductQuotientRootRoundAndConversionMatchBigIntegerReferences()
    {
        var random = new Random(20240611);
        for (var i = 0; i < 150_000; i++)
        {
            var x = NextRaw(random);
            var y = NextRaw(random);
            Assert.True(RefMul(x, y) == (R(x) * R(y)).RawValue, $"mul {x} {y}");
            Assert.True(RefDiv(x, y) == (R(x) / R(y)).RawValue, $"div {x} {y}");
            Assert.True(unchecked(x + y) == (R(x) + R(y)).RawValue, $"add {x} {y}");
            Assert.True(unchecked(x - y) == (R(x) - R(y)).RawValue, $"sub {x} {y}");
            Assert.True(RefSqrt(x) == Fix64.Sqrt(R(x)).RawValue, $"sqrt {x}");
            Assert.True(RefRound(x) == Fix64.Round(R(x)).RawValue, $"round {x}");
            // NextInt64 without arguments is never negative, so negative doubles come only from
            // the second branch, whose magnitudes stay within 2^38. Next(2) is drawn only for
            // finite patterns, so changing this expression shifts all later operands.
            var d = BitConverter.Int64BitsToDouble(random.NextInt64()) is var bitsDouble && double.IsFinite(bitsDouble) && random.Next(2) == 0
                ? bitsDouble
                : (random.NextDouble() - 0.5) * Math.Pow(2, random.Next(-40, 40));
            Assert.True(RefFromDouble(d) == ((Fix64)d).RawValue, $"double {d:R}");
            // A large d becomes infinity as a float. RefFromDouble then reads exponent 2047,
            // shifts left by 1004 and saturates, so no special case is needed.
            var f = (float)d;
            Assert.True(RefFromDouble(f) == ((Fix64)f).RawValue, $"float {f:R}");
        }
    }

    [Fact]
    public void TrigonometryStaysCloseToTheRealFunctions()
    {
        // A sanity net for index and quadrant faults: the table functions are exact enough to be near the true values.
        var random = new Random(7);
        for (var i = 0; i < 20_000; i++)
        {
            var a = (random.NextDouble() - 0.5) * 40;
            var x = (Fix64)a;
            // The reference uses the angle after conversion, so truncation of the input does not
            // count as an error of the function.
            var exact = (double)x.RawValue / Fix64.ONE;
            Assert.True(Math.Abs(((double)Fix64.Sin(x).RawValue / Fix64.ONE) - Math.Sin(exact)) < 2e-5, $"sin {a}");
            Assert.True(Math.Abs(((double)Fix64.Cos(x).RawValue / Fix64.ONE) - Math.Cos(exact)) < 2e-5, $"cos {a}");
            // Near the poles the slope of the tangent, 1/cos^2, passes 400, so a tiny angle error
            // would break a fixed tolerance.
            if (Math.Abs(Math.Cos(exact)) > 0.05)
            {
                Assert.True(Math.Abs(((double)Fix64.Tan(x).RawValue / Fix64.ONE) - Math.Tan(exact)) < 1e-3, $"tan {a}");
            }

            var y = (Fix64)((random.NextDouble() - 0.5) * 10);
            var xx = (Fix64)((random.NextDouble() - 0.5) * 10);
            // Both raw values carry the same factor 2^32, which cancels in the ratio, so they need
            // no scaling.
            var expected = Math.Atan2((double)y.RawValue, (double)xx.RawValue);
            Assert.True(Math.Abs(((double)Fix64.Atan2(y, xx).RawValue / Fix64.ONE) - expected) < 6e-3, $"atan2 {y} {xx}");
            var c = (Fix64)((random.NextDouble() * 2) - 1);
            Assert.True(Math.Abs(((double)Fix64.Acos(c).RawValue / Fix64.ONE) - Math.Acos((double)c.RawValue / Fix64.ONE)) < 1e-4, $"acos {c}");
        }

        // Every index of the table is reachable without running off either end.
        for (var raw = Fix64.PI_OVER_2 - 100000; raw <= Fix64.PI_OVER_2 + 100000; raw += 997)
        {
            // The results are dropped on purpose: an index outside the table would throw. The
            // range covers about three table steps on each side of a quarter turn, with some 33
            // probes per step.
            _ = Fix64.Sin(R(raw));
            _ = Fix64.Tan(R(raw));
        }

        Assert.Equal(Fix64.Sin(R(Fix64.PI_TIMES_2 * -3)), Fix64.Sin(R(1))); // a negative full turn lands just past zero
    }
}
