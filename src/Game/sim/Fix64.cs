using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;

namespace Game.Sim;

/// <summary>Signed fixed-point number with 32 integer and 32 fraction bits: the number type of the whole simulation.</summary>
/// <remarks>
/// Every operation is defined on the raw 64-bit value and gives the same raw result on every device: the wrap-around,
/// the saturation, the rounding and the lookup tables are part of what peers agree on, not approximations. No hardware
/// floating point decides anything that produces simulation state; the conversions from float and double exist for
/// source constants (exact truncations), the conversions to float for drawing and text only, and the square root's
/// double root is only a guess that an exact integer check keeps or corrects. Immutable; the static values and tables
/// are fixed before first use, so any thread may read them.
/// </remarks>
public readonly struct Fix64 : IEquatable<Fix64>, IComparable<Fix64>
{
    public const int FRACTIONAL_PLACES = 32;
    public const int NUM_BITS = 64;
    public const long ONE = 4294967296L;
    public const long HALF = 2147483648L;
    public const long PI = 13493037704L;
    public const long PI_OVER_2 = 6746518852L;
    public const long PI_TIMES_2 = 26986075409L;
    public const long LN2 = 2977044471L;
    public const long LOG2MAX = 133143986176L;
    public const long LOG2MIN = -137438953472L;
    public const int LUT_SIZE = 205887;
    public const long MAX_VALUE = long.MaxValue;
    public const long MIN_VALUE = long.MinValue;

    // Cos shifts its argument by this for positive angles: -(PI + PI_OVER_2), kept as every peer computes it.
    private const long CosShiftPositive = -20239556556L;

    // 0.28 as it results from 28 hundredths (28 x One / 100), not the nearest raw value 1202590842.
    private const long Atan2Constant = 1202590844L;

    private const float FloatScaleDown = 2.3283064365386963E-10f; // 2^-32

    private readonly long _serializedValue;

    public static readonly Fix64 Zero = new(0L);
    public static readonly Fix64 One = new(ONE);
    public static readonly Fix64 Half = new(HALF);
    public static readonly Fix64 MaxValue = new(MAX_VALUE - 1);
    public static readonly Fix64 MinValue = new(MIN_VALUE + 2);
    public static readonly Fix64 Pi = new(PI);
    public static readonly Fix64 PiOver2 = new(PI_OVER_2);
    public static readonly Fix64 Epsilon = One / 1000;
    public static readonly Fix64 EN2 = One / 100;
    public static readonly Fix64 EN4 = One / 10000;
    public static readonly Fix64 Deg2Rad = Pi / 180;
    public static readonly Fix64 Rad2Deg = (Fix64)180 / Pi;
    public static readonly Fix64 LutInterval = (Fix64)(LUT_SIZE - 1) / PiOver2;
    public static readonly Fix64 Log2Max = new(LOG2MAX);
    public static readonly Fix64 Log2Min = new(LOG2MIN);
    public static readonly Fix64 Ln2 = new(LN2);

    private Fix64(long rawValue) => _serializedValue = rawValue;

    /// <summary>The raw value: the number times 2^32.</summary>
    public long RawValue => _serializedValue;

    /// <summary>The sine over the first quarter turn, <see cref="LUT_SIZE"/> raw entries (shipped constant data).</summary>
    public static ReadOnlySpan<long> SinLut => Fix64Tables.Sin;

    /// <summary>The tangent over the first quarter turn, <see cref="LUT_SIZE"/> raw entries (shipped constant data).</summary>
    public static ReadOnlySpan<long> TanLut => Fix64Tables.Tan;

    public static Fix64 FromRaw(long rawValue) => new(rawValue);

    // ---- conversions ----------------------------------------------------------------------------------------------

    /// <summary>raw = value x 2^32.</summary>
    public static implicit operator Fix64(int value) => new((long)value << 32);

    /// <summary>raw = value x 2^32; a value beyond the 32 integer bits wraps.</summary>
    public static implicit operator Fix64(long value) => new(unchecked(value << 32));

    /// <summary>value x 2^32 truncated toward zero; NaN gives 0, out of range saturates to the raw extremes.</summary>
    public static implicit operator Fix64(float value) => FromSingle(value);

    /// <summary>value x 2^32 truncated toward zero; NaN gives 0, out of range saturates to the raw extremes.</summary>
    public static implicit operator Fix64(double value) => FromDouble(value);

    /// <summary>A constant taken from its single-precision value: 0.03f is 0.0299999993..., raw 128849016. The
    /// simulation names the precision of every fractional constant, because peers must agree on the raw value.</summary>
    public static Fix64 FromSingle(float value) => new(Truncate((double)value * ONE));

    /// <summary>A constant taken from its double-precision value: 0.03 gives raw 128849018.</summary>
    public static Fix64 FromDouble(double value) => new(Truncate(value * ONE));

    /// <summary>The integer part toward minus infinity (-0.5 gives -1).</summary>
    public static explicit operator long(Fix64 value) => value._serializedValue >> 32;

    /// <summary>The nearest float; for drawing, effects and text only.</summary>
    public static explicit operator float(Fix64 value) => value._serializedValue * FloatScaleDown;

    public float AsFloat() => (float)this;

    private static long Truncate(double scaled)
    {
        // Spelled out rather than left to the runtime's cast, whose out-of-range result differs between platforms.
        if (double.IsNaN(scaled))
        {
            return 0;
        }

        if (scaled >= 9223372036854775808.0)
        {
            return MAX_VALUE;
        }

        if (scaled <= -9223372036854775808.0)
        {
            return MIN_VALUE;
        }

        return (long)scaled;
    }

    // ---- comparison -----------------------------------------------------------------------------------------------

    public static bool operator ==(Fix64 x, Fix64 y) => x._serializedValue == y._serializedValue;

    public static bool operator !=(Fix64 x, Fix64 y) => x._serializedValue != y._serializedValue;

    public static bool operator <(Fix64 x, Fix64 y) => x._serializedValue < y._serializedValue;

    public static bool operator <=(Fix64 x, Fix64 y) => x._serializedValue <= y._serializedValue;

    public static bool operator >(Fix64 x, Fix64 y) => x._serializedValue > y._serializedValue;

    public static bool operator >=(Fix64 x, Fix64 y) => x._serializedValue >= y._serializedValue;

    public bool Equals(Fix64 other) => _serializedValue == other._serializedValue;

    public override bool Equals(object? obj) => obj is Fix64 other && Equals(other);

    public override int GetHashCode() => _serializedValue.GetHashCode();

    public int CompareTo(Fix64 other) => _serializedValue.CompareTo(other._serializedValue);

    /// <summary>The float value in the general format with at most seven significant digits; for text only.</summary>
    public override string ToString() => ((float)this).ToString("G7", CultureInfo.InvariantCulture);

    // ---- arithmetic -----------------------------------------------------------------------------------------------

    /// <summary>Raw sum, wrapping modulo 2^64.</summary>
    public static Fix64 operator +(Fix64 x, Fix64 y) => new(unchecked(x._serializedValue + y._serializedValue));

    /// <summary>Raw difference, wrapping modulo 2^64.</summary>
    public static Fix64 operator -(Fix64 x, Fix64 y) => new(unchecked(x._serializedValue - y._serializedValue));

    /// <summary>The floor of the exact product over 2^32, its low 64 bits; never saturates.</summary>
    public static Fix64 operator *(Fix64 x, Fix64 y) => new(Mul(x._serializedValue, y._serializedValue));

    /// <summary>The same product as the operator.</summary>
    public static Fix64 FastMul(Fix64 x, Fix64 y) => new(Mul(x._serializedValue, y._serializedValue));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Mul(long x, long y)
    {
        unchecked
        {
            // Four partial products: xh*y covers xh*yh*2^32 + xh*yl; the low halves are unsigned.
            var xl = x & 0xFFFFFFFFL;
            var xh = x >> 32;
            var yl = y & 0xFFFFFFFFL;
            var yh = y >> 32;
            return (xh * y) + (xl * yh) + (long)(((ulong)xl * (ulong)yl) >> 32);
        }
    }

    /// <summary>The quotient rounded half away from zero; x/0 is -1, an overflowing quotient saturates.</summary>
    public static Fix64 operator /(Fix64 x, Fix64 y) => new(Div(x._serializedValue, y._serializedValue));

    /// <remarks>
    /// The result is the magnitude quotient with one extra bit, floor(|x| 2^33 / |y|), rounded half up by that bit and
    /// given the sign of x XOR y. That doubled quotient needs more than 64 bits exactly when the high word of |x| 2^33
    /// reaches |y|, and then the result saturates. |MIN_VALUE| is 2^63 as unsigned. A doubled quotient of 2^64 - 2
    /// gives a magnitude of 2^63 - 1, one above <see cref="MaxValue"/>; it is kept, as every peer computes it.
    /// </remarks>
    private static long Div(long xl, long yl)
    {
        unchecked
        {
            if (yl == 0)
            {
                return -ONE; // kept: every peer answers -1 rather than failing
            }

            // Zero over anything else is zero, as the long way gives it; game values are often zero (no talent, no
            // bonus) and divided on every hit.
            if (xl == 0)
            {
                return 0;
            }

            // Magnitudes and the sign of the result without branches: the signs of game values are anybody's guess.
            var xSign = xl >> 63;
            var ySign = yl >> 63;
            var sign = xSign ^ ySign;
            var remainder = (ulong)((xl ^ xSign) - xSign);
            var divider = (ulong)((yl ^ ySign) - ySign);
            if (remainder >> 31 >= divider)
            {
                return ((MAX_VALUE - 1) ^ sign) - sign;
            }

            var doubled = DoubledQuotient(remainder, divider);
            var magnitude = (long)((doubled + 1) >> 1);
            return (magnitude ^ sign) - sign;
        }
    }

    /// <summary>x / d with d prepared once (<see cref="Divisor"/>): the same bits as the operator.</summary>
    public static Fix64 operator /(Fix64 x, in Divisor d)
    {
        unchecked
        {
            var xl = x._serializedValue;
            if (d.Raw == 0)
            {
                return new(-ONE);
            }

            if (xl == 0)
            {
                return Zero;
            }

            var xSign = xl >> 63;
            var sign = xSign ^ d.Sign;
            var remainder = (ulong)((xl ^ xSign) - xSign);
            if (remainder >> 31 >= d.Magnitude)
            {
                return new(((MAX_VALUE - 1) ^ sign) - sign);
            }

            var doubled = X86Base.X64.IsSupported
                ? DivideInstruction(remainder, d.Magnitude)
                : QuotientWith(remainder, d.Magnitude, d.Shift, d.Reciprocal);
            var magnitude = (long)((doubled + 1) >> 1);
            return new((magnitude ^ sign) - sign);
        }
    }

    /// <summary>A divisor used for many divisions (a cell size, a thousand): its sign, magnitude and reciprocal worked
    /// out once, so that <c>x / divisor</c> skips that part of every division and gives the same bits (where the
    /// processor divides 128 by 64 bits itself, only the sign and magnitude are used).</summary>
    public readonly struct Divisor
    {
        internal readonly long Raw;
        internal readonly long Sign;
        internal readonly ulong Magnitude;
        internal readonly int Shift;
        internal readonly ulong Reciprocal;

        public Divisor(Fix64 value)
        {
            unchecked
            {
                Raw = value._serializedValue;
                Sign = Raw >> 63;
                Magnitude = (ulong)((Raw ^ Sign) - Sign);
                if (Magnitude != 0)
                {
                    Reciprocal = ReciprocalOf(Magnitude, out Shift);
                }
            }
        }

        /// <summary>The divisor's value.</summary>
        public Fix64 Value => FromRaw(Raw);
    }

    /// <summary>floor(r 2^33 / d) for r 2^33 below d 2^64, so that the quotient fits 64 bits.</summary>
    /// <remarks>An exact integer quotient either way: the processor's 128-by-64-bit divide where there is one (it is
    /// faster than the estimate and its check), else <see cref="PortableDoubledQuotient"/>.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong DoubledQuotient(ulong r, ulong d)
    {
        if (X86Base.X64.IsSupported)
        {
            return DivideInstruction(r, d);
        }

        return PortableDoubledQuotient(r, d);
    }

    /// <summary>floor(r 2^33 / d) from a reciprocal estimate checked exactly, for processors without a 128-by-64-bit
    /// divide (the same quotient as the instruction).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong PortableDoubledQuotient(ulong r, ulong d)
    {
        var y = ReciprocalOf(d, out var shift);
        return QuotientWith(r, d, shift, y);
    }

    /// <summary>floor(r 2^33 / d) by the divide instruction: the high word r / 2^31 is below d, so the quotient fits
    /// and the instruction cannot fault.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong DivideInstruction(ulong r, ulong d)
    {
        #pragma warning disable SYSLIB5004 // the runtime marks the intrinsic for evaluation; the instruction is plain DIV, exact on every processor that has it
        return X86Base.X64.DivRem(r << 33, r >> 31, d).Quotient;
        #pragma warning restore SYSLIB5004
    }

    /// <summary>y ~ 2^127 / (d 2^shift) from below, shift the leading zeros of d (d not 0).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong ReciprocalOf(ulong d, out int shift)
    {
        unchecked
        {
            // For the divisor with its top bit set: the seed y0 has relative error e <= 2^-8, and
            // y0 (1 + e)(1 + e^2)(1 + e^4) = (1 - e^8) / d leaves about 2^-62 after truncation. e is computed once; its
            // powers run beside y.
            shift = BitOperations.LeadingZeroCount(d);
            var normalised = d << shift;
            var y0 = (ulong)Fix64Tables.ReciprocalSeed[(int)(normalised >> 55) & 0xFF] << 48;
            var e1 = ((1UL << 63) - MulHigh(normalised, y0)) << 1;
            var e2 = MulHigh(e1, e1);
            var e4 = MulHigh(e2, e2);
            var y1 = y0 + MulHigh(y0, e1);
            var y2 = y1 + MulHigh(y1, e2);
            return y2 + MulHigh(y2, e4);
        }
    }

    /// <summary>floor(r 2^33 / d) from the reciprocal y of d and its shift.</summary>
    /// <remarks>
    /// The quotient is estimated from the reciprocal and then checked in exact 128-bit arithmetic: it is returned only
    /// when 0 &lt;= r 2^33 - quotient x d &lt; d, which no other quotient satisfies. The estimate is almost always
    /// right and otherwise one short; anything else takes the runtime's 128-bit division. So the result never depends
    /// on how good the estimate is, only the speed does.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong QuotientWith(ulong r, ulong d, int shift, ulong y)
    {
        unchecked
        {
            // quotient ~ r y / 2^(94 - shift), a 128-bit product shifted right by 31 to 94 bits.
            var productLow = r * y;
            var productHigh = MulHigh(r, y);
            var quotient = shift <= 30
                ? productHigh >> ((30 - shift) & 63)
                : (productHigh << ((shift - 30) & 63)) | (productLow >> ((94 - shift) & 63));

            // The exact remainder r 2^33 - quotient d in 128 bits.
            var dividendLow = r << 33;
            var backLow = quotient * d;
            var restLow = dividendLow - backLow;
            var restHigh = (r >> 31) - MulHigh(quotient, d) - (dividendLow < backLow ? 1UL : 0UL);
            if (restHigh == 0 && restLow < d)
            {
                return quotient;
            }

            // One short: the remainder lies in [d, 2d).
            if (restHigh == (restLow < d ? 1UL : 0UL) && restLow - d < d)
            {
                return quotient + 1;
            }

            return (ulong)((((UInt128)(r >> 31)) << 64 | dividendLow) / d);
        }
    }

    /// <summary>The high 64 bits of the 128-bit product.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong MulHigh(ulong a, ulong b)
    {
        if (Bmi2.X64.IsSupported)
        {
            return Bmi2.X64.MultiplyNoFlags(a, b);
        }

        if (ArmBase.Arm64.IsSupported)
        {
            return ArmBase.Arm64.MultiplyHigh(a, b);
        }

        return Math.BigMul(a, b, out _);
    }

    /// <summary>-raw, except that raw <see cref="MIN_VALUE"/> gives <see cref="MaxValue"/>.</summary>
    public static Fix64 operator -(Fix64 x) => x._serializedValue == MIN_VALUE ? MaxValue : new(-x._serializedValue);

    public static int Sign(Fix64 value) => value._serializedValue < 0 ? -1 : value._serializedValue > 0 ? 1 : 0;

    /// <summary>|raw|, except that raw <see cref="MIN_VALUE"/> gives <see cref="MaxValue"/>.</summary>
    public static Fix64 Abs(Fix64 value)
    {
        var raw = value._serializedValue;
        if (raw == MIN_VALUE)
        {
            return MaxValue;
        }

        return new(raw < 0 ? -raw : raw);
    }

    /// <summary>The fraction bits cleared: rounds toward minus infinity.</summary>
    public static Fix64 Floor(Fix64 value) => new(value._serializedValue & unchecked((long)0xFFFFFFFF00000000UL));

    public static Fix64 Ceiling(Fix64 value)
    {
        var hasFraction = (value._serializedValue & 0xFFFFFFFFL) != 0;
        return hasFraction ? Floor(value) + One : value;
    }

    /// <summary>To the nearest integer; exact halves go to the even neighbour (2.5 gives 2, 3.5 gives 4, -2.5 gives -2).</summary>
    public static Fix64 Round(Fix64 value)
    {
        var fraction = value._serializedValue & 0xFFFFFFFFL;
        var integral = Floor(value);
        if (fraction < HALF)
        {
            return integral;
        }

        if (fraction > HALF)
        {
            return integral + One;
        }

        return (integral._serializedValue & ONE) == 0 ? integral : integral + One;
    }

    /// <summary>The square root; a negative value gives 0.</summary>
    /// <remarks>
    /// Below 2^62 raw the bitwise method gives exactly round(sqrt(raw 2^32)), with no ties, and that is computed here
    /// from a guess and checked in exact integer arithmetic. From 2^62 on the bitwise method's hand-added last bit is
    /// sometimes one below the rounded root; peers rely on it, so it keeps its own form there.
    /// </remarks>
    public static Fix64 Sqrt(Fix64 x)
    {
        var xl = x._serializedValue;
        if (xl <= 0)
        {
            return Zero; // kept: no error, every peer answers 0
        }

        return new((long)(xl < 1L << 62 ? RoundedRoot((ulong)xl) : BitwiseSqrt((ulong)xl)));
    }

    /// <summary>round(sqrt(n 2^32)) for 0 &lt; n &lt; 2^62.</summary>
    /// <remarks>
    /// The rounded root u is guessed and then checked exactly: u is kept only when
    /// u^2 - u + 1 &lt;= n 2^32 &lt;= u^2 + u, that is (u - 1/2)^2 &lt; n 2^32 &lt; (u + 1/2)^2, which no other integer
    /// satisfies (the root is a half for no integer). The guess is the processor's double root of n 2^32 rounded:
    /// n to the nearest double, the scaling by 2^32 exact, the root correctly rounded, together within about 2^-52 of
    /// a root below 2^47, so a few hundredths of a unit; the guess is almost always right and otherwise one off (a root
    /// that close to a half). Anything else takes the bitwise method, which is exact here. So the raw result is the
    /// integer check's and never depends on the floating point, only the speed does. (The guess replaced a reciprocal
    /// square root from a table and two Newton steps: the root is now a few instructions, with no table to miss.)
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong RoundedRoot(ulong n)
    {
        unchecked
        {
            // n is below 2^62, so the signed conversion takes it whole, and the rounded root below 2^47 fits a long.
            #pragma warning disable RS0030 // a guess only: the integer check below keeps it or corrects it
            var root = (ulong)(long)(Math.Sqrt((double)(long)n * 4294967296.0) + 0.5);
            #pragma warning restore RS0030

            // The exact rest n 2^32 - root^2 (root is below 2^48): it fits a signed word when the high word is the
            // sign of the low one.
            var square = root * root;
            var scaled = n << 32;
            var restLow = scaled - square;
            var restHigh = (n >> 32) - MulHigh(root, root) - (scaled < square ? 1UL : 0UL);
            var rest = (long)restLow;
            var r = (long)root;
            if ((long)restHigh == rest >> 63)
            {
                if (rest <= r && rest > -r)
                {
                    return root;
                }

                // One off: (root +- 1)^2 = root^2 +- 2 root + 1.
                if (rest > r)
                {
                    rest -= (2 * r) + 1;
                    r++;
                }
                else
                {
                    rest += (2 * r) - 1;
                    r--;
                }

                if (rest <= r && rest > -r)
                {
                    return (ulong)r;
                }
            }

            return BitwiseSqrt(n);
        }
    }

    /// <summary>The bitwise integer square root of n 2^32 in two passes, with its own rounding of the last bit.</summary>
    private static ulong BitwiseSqrt(ulong n)
    {
        unchecked
        {
            var num = n;
            var result = 0UL;
            var bit = 1UL << (NUM_BITS - 2);
            while (bit > num)
            {
                bit >>= 2;
            }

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
                    if (num > (1UL << (NUM_BITS / 2)) - 1)
                    {
                        num -= result;
                        num = (num << (NUM_BITS / 2)) - 0x80000000UL;
                        result = (result << (NUM_BITS / 2)) + 0x80000000UL;
                    }
                    else
                    {
                        num <<= NUM_BITS / 2;
                        result <<= NUM_BITS / 2;
                    }

                    bit = 1UL << ((NUM_BITS / 2) - 2);
                }
            }

            if (num > result)
            {
                ++result;
            }

            return result;
        }
    }

    // ---- trigonometry ---------------------------------------------------------------------------------------------

    /// <summary>The nearest entry of <see cref="SinLut"/>, mirrored into the quadrant; no interpolation.</summary>
    public static Fix64 Sin(Fix64 x)
    {
        var raw = x._serializedValue;
        var clamped = raw % PI_TIMES_2;
        if (raw < 0)
        {
            clamped += PI_TIMES_2; // a negative multiple of the full turn lands on PI_TIMES_2 itself
        }

        var flipVertical = clamped >= PI;
        var clampedPi = clamped;
        while (clampedPi >= PI)
        {
            clampedPi -= PI;
        }

        var flipHorizontal = clampedPi >= PI_OVER_2;
        var quarter = flipHorizontal ? clampedPi - PI_OVER_2 : clampedPi;
        var index = (int)(Round(new Fix64(quarter) * LutInterval)._serializedValue >> 32);
        if (flipHorizontal)
        {
            index = LUT_SIZE - 1 - index;
        }

        var value = SinEntry(index);
        return new(flipVertical ? -value : value);
    }

    /// <summary>Entry <paramref name="index"/> of <see cref="SinLut"/>, worked out where that gives the entry itself.</summary>
    /// <remarks>
    /// The table is 1.6 MB, so nearly every read of it is a cache miss, and those misses were nearly all the sine's
    /// time. Entry i is sin(pi/2 i / (LUT_SIZE - 1)) x 2^32 truncated (taken from a double angle and a correctly
    /// rounded double, together within about 2^-50 of the exact value). Here the same sine is summed without signs:
    /// u = i / (LUT_SIZE - 1) in 64 fraction bits from a floored reciprocal (short by at most i units of 2^-64), and
    /// the series of sin(pi/2 u) to its ninth term, c0 u - c1 u^3 + ... + c8 u^17 with every ck positive, grouped in
    /// Estrin's order as pairs ck - ck+1 u^2 that are positive for u up to 1, with the factors in 63 fraction bits and
    /// the powers of u in 64. The terms alternate and shrink, so what is left out is below the first of them, under
    /// 2^-44; with the floored products all of it together is within 2^-43 of the exact sine, that is within 2^-11
    /// of a raw unit. Wherever the sum lies farther than 2^-8 of a raw unit from a whole raw value, the exact sine and
    /// the table's double one truncate to the same raw value as the sum; elsewhere (about one entry in 120, the first
    /// and the last among them) the table is read. A test checks every entry against the table.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long SinEntry(int index)
    {
        if ((uint)index >= LUT_SIZE)
        {
            return Fix64Tables.Sin[index]; // fails as the table read does
        }

        var u = (ulong)index * SinReciprocalStep;
        var w = MulHigh(u, u);
        var w2 = MulHigh(w, w);
        var w4 = MulHigh(w2, w2);
        var w8 = MulHigh(w4, w4);
        var low = SinTerm0 - MulHigh(SinTerm1, w) + MulHigh(SinTerm2 - MulHigh(SinTerm3, w), w2);
        var high = SinTerm4 - MulHigh(SinTerm5, w) + MulHigh(SinTerm6 - MulHigh(SinTerm7, w), w2);
        var sum = MulHigh(low + MulHigh(high, w4) + MulHigh(SinTerm8, w8), u);

        var fraction = sum & (SinFractionUnit - 1);
        if (fraction < SinMargin || fraction > SinFractionUnit - SinMargin)
        {
            return Fix64Tables.Sin[index];
        }

        return (long)(sum >> 31);
    }

    // floor(2^64 / (LUT_SIZE - 1)), and the series' factors (pi/2)^(2k+1) / (2k+1)! in 63 fraction bits.
    private const ulong SinReciprocalStep = 89596884070357UL;
    private const ulong SinTerm0 = 14488038916154245685UL;
    private const ulong SinTerm1 = 5957967193751243515UL;
    private const ulong SinTerm2 = 735034740462416105UL;
    private const ulong SinTerm3 = 43181560175127598UL;
    private const ulong SinTerm4 = 1479808737327584UL;
    private const ulong SinTerm5 = 33193470060679UL;
    private const ulong SinTerm6 = 525010285574UL;
    private const ulong SinTerm7 = 6168623601UL;
    private const ulong SinTerm8 = 55957605UL;

    // A raw unit in the sum's 63 fraction bits, and the sum's distance from a whole raw value below which the table
    // is read: 2^-8 of a raw unit.
    private const ulong SinFractionUnit = 1UL << 31;
    private const ulong SinMargin = 1UL << 23;

    /// <summary><see cref="Sin"/> of the shifted angle.</summary>
    public static Fix64 Cos(Fix64 x)
    {
        var raw = x._serializedValue;
        return Sin(new(unchecked(raw + (raw > 0 ? CosShiftPositive : PI_OVER_2))));
    }

    /// <summary>Linear interpolation between the two nearest entries of <see cref="TanLut"/>.</summary>
    public static Fix64 Tan(Fix64 x)
    {
        var clampedPi = x._serializedValue % PI;
        var flip = false;
        if (clampedPi < 0)
        {
            clampedPi = -clampedPi;
            flip = true;
        }

        if (clampedPi > PI_OVER_2)
        {
            flip = !flip;
            clampedPi = PI - clampedPi;
        }

        var rawIndex = new Fix64(clampedPi) * LutInterval;
        var roundedIndex = Round(rawIndex);
        var indexError = rawIndex - roundedIndex;
        var k = (int)(roundedIndex._serializedValue >> 32);
        var table = Fix64Tables.Tan;
        var nearest = new Fix64(table[k]);
        var second = new Fix64(table[k + Sign(indexError)]);
        var delta = unchecked(nearest._serializedValue - second._serializedValue);
        var slope = new Fix64(delta < 0 ? -delta : delta);
        var interpolated = nearest + (indexError * slope);
        return flip ? new(-interpolated._serializedValue) : interpolated;
    }

    /// <summary>Arc tangent by a series of at most 28 terms.</summary>
    public static Fix64 Atan(Fix64 z)
    {
        if (z._serializedValue == 0)
        {
            return Zero;
        }

        var neg = z._serializedValue < 0;
        if (neg)
        {
            z = -z;
        }

        var invert = z > One;
        if (invert)
        {
            z = One / z;
        }

        var result = One;
        var zSq = z * z;
        var zSq2 = new Fix64(unchecked(zSq._serializedValue * 2));
        var zSqPlusOne = zSq + One;
        var zSq12 = new Fix64(unchecked(zSqPlusOne._serializedValue * 2));
        var dividend = zSq2;
        var divisor = new Fix64(unchecked(zSqPlusOne._serializedValue * 3));

        // Term i divides (i - 1) zSq2 by (2i - 1) zSqPlusOne: zSq 2^63 / zSqPlusOne is divided out once here (zSq is
        // at most One, so zSq 2^30 fits and the ratio is below 2^63).
        var ratio = DoubledQuotient((ulong)zSq._serializedValue << 30, (ulong)zSqPlusOne._serializedValue);

        // Each term is the last times a quotient, the multiplication operator's product in one multiply: a quotient is
        // at most a half (2(i - 1) zSq over (2i - 1)(zSq + 1), zSq at most One), so the term starts at One and only
        // shrinks. Both raw values are then non-negative, the term's at most 2^32 and the quotient's below 2^32: the
        // raw product is below 2^63, and the operator's partial products (the quotient's high half zero) add up to
        // that product shifted down by 32.
        var t = (ulong)ONE;
        for (var i = 2; i < 30; ++i)
        {
            t = (t * (ulong)SeriesQuotient(dividend._serializedValue, divisor._serializedValue, ratio, Fix64Tables.AtanTermFactor[i])) >> 32;
            result += new Fix64((long)t);
            dividend += zSq2;
            divisor += zSq12;
            if (t == 0)
            {
                break;
            }
        }

        result = result * z / zSqPlusOne;
        if (invert)
        {
            result = PiOver2 - result;
        }

        if (neg)
        {
            result = -result;
        }

        return result;
    }

    /// <summary>The raw quotient dividend / divisor of one series term, from its estimate ratio x factor / 2^94.</summary>
    /// <remarks>
    /// The estimate of the doubled quotient floor(dividend 2^33 / divisor) is never above it and at most one below
    /// (both factors are floors, of errors far below 2^-28 of the result). It is kept only when the exact 128-bit
    /// remainder proves it; anything else, such as operands that are not positive, takes the general division.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long SeriesQuotient(long dividend, long divisor, ulong ratio, ulong factor)
    {
        unchecked
        {
            if (dividend >= 0 && divisor > 0)
            {
                var n = (ulong)dividend;
                var d = (ulong)divisor;
                var quotient = MulHigh(ratio, factor) >> 30;
                var backLow = quotient * d;
                var restLow = (n << 33) - backLow;
                var restHigh = (n >> 31) - MulHigh(quotient, d) - ((n << 33) < backLow ? 1UL : 0UL);
                if (restHigh == 0 && restLow < d)
                {
                    return (long)((quotient + 1) >> 1);
                }

                if (restHigh == (restLow < d ? 1UL : 0UL) && restLow - d < d)
                {
                    return (long)((quotient + 2) >> 1);
                }
            }

            return Div(dividend, divisor);
        }
    }

    /// <summary>Rational approximation of the angle of (x, y), in radians.</summary>
    public static Fix64 Atan2(Fix64 y, Fix64 x)
    {
        var yl = y._serializedValue;
        var xl = x._serializedValue;
        if (xl == 0)
        {
            return yl > 0 ? PiOver2 : yl == 0 ? Zero : -PiOver2;
        }

        var c = new Fix64(Atan2Constant);
        var z = y / x;
        var u = c * z * z;
        if (One + u == MaxValue)
        {
            return yl < 0 ? -PiOver2 : PiOver2;
        }

        Fix64 atan;
        if (Abs(z) < One)
        {
            atan = z / (One + u);
            if (xl < 0)
            {
                return yl < 0 ? atan - Pi : atan + Pi;
            }
        }
        else
        {
            atan = PiOver2 - (z / ((z * z) + c));
            if (yl < 0)
            {
                return atan - Pi;
            }
        }

        return atan;
    }

    /// <summary>Arc cosine; the argument is clamped to [-1, 1].</summary>
    public static Fix64 Acos(Fix64 x)
    {
        if (x < -One)
        {
            x = -One;
        }
        else if (x > One)
        {
            x = One;
        }

        if (x._serializedValue == 0)
        {
            return PiOver2;
        }

        var result = Atan(Sqrt(One - (x * x)) / x);
        return x._serializedValue < 0 ? result + Pi : result;
    }

    /// <summary>The least arc cosine in degrees of a negative argument: (Pi - PiOver2) x Rad2Deg, a hair over 90.</summary>
    private static readonly Fix64 TurnedAwayDegrees = (Pi - PiOver2) * Rad2Deg;

    /// <summary>Whether <see cref="Acos"/>(x) x <see cref="Rad2Deg"/> is below the given degrees: the same answer as
    /// that product gives, for every input.</summary>
    /// <remarks>
    /// Cones ask it of every cell in reach, and about half of those lie behind the direction. A negative x is answered
    /// without the series for degrees up to <see cref="TurnedAwayDegrees"/> (the half width of a cone up to a half
    /// turn wide). There Acos gives Pi + Atan(q), q = Sqrt(1 - x^2) / x at most zero, and Atan(q) is zero or -r with
    /// r at most PiOver2: for |q| above one, r is PiOver2 less a series value that is never negative; otherwise r is
    /// the series value of an argument z of at most one, whose terms each at most halve the last (a quotient is at
    /// most a half), so their sum is at most two, and times z over 1 + z^2 that is about one at most, under PiOver2.
    /// So Acos(x) is at least Pi - PiOver2 (raw sums, exact), and its floored product with the positive Rad2Deg, which
    /// never falls as the factor grows, is at least <see cref="TurnedAwayDegrees"/>: never below degrees at or under it.
    /// </remarks>
    public static bool AcosDegreesBelow(Fix64 x, Fix64 degrees)
    {
        if (x._serializedValue < 0 && degrees._serializedValue <= TurnedAwayDegrees._serializedValue)
        {
            return false;
        }

        return Acos(x) * Rad2Deg < degrees;
    }

    /// <summary><see cref="PiOver2"/> - <see cref="Acos"/>(x).</summary>
    public static Fix64 Asin(Fix64 x) => PiOver2 - Acos(x);
}
