/*
 * Times fixed-point arithmetic over 1024 random inputs, and the simulation's random draws beside
 * System.Random. Setup fills the fixed-point arrays and their double twins once, and the
 * benchmarks then only read them, so the rows of a category work on the same inputs (apart from
 * rounding to Fix64) and can be compared. Each arithmetic row loops over the inputs and returns a
 * sum or a count, which keeps the JIT from dropping the work as unused; the cost of that addition
 * is therefore part of the figure. The random benchmarks advance a generator instead, whose state
 * carries over from call to call.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Game.Sim;
using Game.Tests.Sim;

namespace Benchmarks.Sim;

/// <summary>
/// Each fixed-point operation in three rows of one category: the former form (the baseline), the current one and
/// plain double on the same values (multiply has not changed, so it has no former row). Each call does 1024
/// operations.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class Fix64Benchmarks
{
    /// <summary>
    /// Serves as array length, loop bound and OperationsPerInvoke, so reported times are per
    /// operation and stay right when it changes. It must stay even: the angle rows read a[i ^ 1],
    /// and with an odd count the last index would reach past the end (with 5 elements, 4 ^ 1 is 5).
    /// </summary>
    private const int Count = 1024;
    private readonly Fix64[] a = new Fix64[Count];
    private readonly Fix64[] b = new Fix64[Count];
    private readonly Fix64[] unit = new Fix64[Count];
    private readonly double[] da = new double[Count];
    private readonly double[] db = new double[Count];
    private readonly double[] dunit = new double[Count];

    /// <summary>
    /// Runs before the measured calls, so neither the draws nor the conversions from double are
    /// timed. The three draws of a pass come from one seeded stream: adding, removing or reordering
    /// one changes nearly all inputs, and earlier results are then no longer comparable.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (var i = 0; i < Count; i++)
        {
            // From -100 up to 100, both signs: dividend, sine argument, and one component of the
            // vectors.
            da[i] = (random.NextDouble() * 200) - 100;
            // From 0.5 up to 20.5, never zero or negative, so it can serve as divisor and under
            // the root, and a vector holding it never has zero length.
            db[i] = (random.NextDouble() * 20) + 0.5;
            // From -1 up to 1, the domain of the arc cosine; a wider range would give NaN in the
            // double row.
            dunit[i] = (random.NextDouble() * 2) - 1;
            a[i] = da[i];
            b[i] = db[i];
            unit[i] = dunit[i];
        }
    }

    // The former and current multiply are one and the same; the row sits beside double for the table.
    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public Fix64 Multiply()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // Products stay within 2050 either way (100 * 20.5), and their mixed signs keep the
            // sum from growing steadily.
            s += a[i] * b[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Multiply")]
    public double MultiplyDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += da[i] * db[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Divide")]
    public Fix64 DivideFormer()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // The divisor is at least 0.5, so quotients stay within 200 either way and division by
            // zero is not among the measured cases.
            s += Fix64Reference.Divide(a[i], b[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public Fix64 Divide()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += a[i] / b[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Divide")]
    public double DivideDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += da[i] / db[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Sqrt")]
    public Fix64 SqrtFormer()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // Positive inputs only, with roots from about 0.71 to 4.53; zero and negative
            // arguments are not measured.
            s += Fix64Reference.Sqrt(b[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Sqrt")]
    public Fix64 Sqrt()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Sqrt(b[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Sqrt")]
    public double SqrtDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += Math.Sqrt(db[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Normalize")]
    public FixVector2 NormalizeFormer()
    {
        var s = FixVector2.Zero;
        for (var i = 0; i < Count; i++)
        {
            // The y component is at least 0.5, so this measures the ordinary path and not a
            // zero-length vector.
            s += Fix64Reference.Normalize(new FixVector2(a[i], b[i]));
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Normalize")]
    public FixVector2 Normalize()
    {
        var s = FixVector2.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += new FixVector2(a[i], b[i]).normalized;
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Normalize")]
    public (double, double) NormalizeDouble()
    {
        double sx = 0, sy = 0;
        for (var i = 0; i < Count; i++)
        {
            // One division and one root serve both components: for (3, 4) the root is 5, f is 0.2
            // and the result (0.6, 0.8).
            var f = 1.0 / Math.Sqrt((da[i] * da[i]) + (db[i] * db[i]));
            sx += da[i] * f;
            sy += db[i] * f;
        }

        // Both sums are returned, since the work for a component left out could be optimised away.
        return (sx, sy);
    }

    // Its 1,024 angles read about as many table lines, which stay cached from call to call here; in a frame of the
    // game the table's lines are mostly not cached, so this row shows the work done, not the misses saved.
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Sin")]
    public Fix64 SinFormer()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64Reference.Sin(a[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Sin")]
    public Fix64 Sin()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Sin(a[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Sin")]
    public double SinDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            // The arguments are radians up to 100 either way, nearly 16 full turns on each side of
            // zero, so bringing the angle into range is part of the cost.
            s += Math.Sin(da[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Atan2")]
    public Fix64 Atan2Former()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // Taking 10 off moves x to between -9.5 and 10.5, so with y of both signs the inputs
            // cover all four quadrants: a of -50 and b of 2.5 give y = -50, x = -7.5. The three
            // rows of the category share this subtraction, so it does not favour one of them.
            s += Fix64Reference.Atan2(a[i], b[i] - 10);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Atan2")]
    public Fix64 Atan2()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Atan2(a[i], b[i] - 10);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Atan2")]
    public double Atan2Double()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += Math.Atan2(da[i], db[i] - 10);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Acos")]
    public Fix64 AcosFormer()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64Reference.Acos(unit[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Acos")]
    public Fix64 Acos()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Acos(unit[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Acos")]
    public double AcosDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += Math.Acos(dunit[i]);
        }

        return s;
    }

    // A cone's test of an offset's arc cosine against its half width (45 degrees), on arguments spread over [-1, 1]:
    // the product worked out in full against the test that answers arguments behind the direction at once.
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("AcosBelow")]
    public int AcosBelowInFull()
    {
        var inside = 0;
        var half = (Fix64)45;
        for (var i = 0; i < Count; i++)
        {
            // Counts a hit when the angle in degrees is under 45, which means an argument above
            // about 0.707. With arguments spread evenly over [-1, 1) that is some 15 in 100, or
            // about 150 of the 1024, so the arc cosine is mostly worked out for a miss.
            inside += Fix64.Acos(unit[i]) * Fix64.Rad2Deg < half ? 1 : 0;
        }

        return inside;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AcosBelow")]
    public int AcosBelow()
    {
        var inside = 0;
        var half = (Fix64)45;
        for (var i = 0; i < Count; i++)
        {
            // Takes the cosine and the limit in degrees, so no conversion by Rad2Deg is needed
            // here. It asks the same question of the same arguments as the full form, so a
            // differing count would point to a differing answer.
            inside += Fix64.AcosDegreesBelow(unit[i], half) ? 1 : 0;
        }

        return inside;
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Angle")]
    public Fix64 AngleFormer()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // i ^ 1 swaps neighbours (0 with 1, 2 with 3), which gives the second vector a y
            // unrelated to the first one's x without another array. Both vectors hold b[i], at
            // least 0.5, so neither has zero length.
            s += Fix64Reference.Angle(new FixVector2(a[i], b[i]), new FixVector2(b[i], a[i ^ 1]));
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Angle")]
    public Fix64 Angle()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += FixVector2.Angle(new FixVector2(a[i], b[i]), new FixVector2(b[i], a[i ^ 1]));
        }

        return s;
    }

    // The computed angle from straight up (no kept answers): both vectors normalised and their dot, against the
    // shortcut that takes the other's normalised y.
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("AngleFromUp")]
    public Fix64 AngleFromUpGeneral()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // For (3, 4) the normalised vector is (0.6, 0.8), its dot with up is 0.8 and the angle
            // about 36.87 degrees. The constant up vector is normalised again on each pass, which
            // is part of what this row measures.
            s += Fix64.Acos(FixVector2.Dot(new FixVector2(a[i], b[i]).normalized, FixVector2.Up.normalized)) * Fix64.Rad2Deg;
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("AngleFromUp")]
    public Fix64 AngleFromUp()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            // Passing Up as the second vector is what makes this the special case; another
            // direction would not measure the shortcut.
            s += FixVector2.AngleOf(new FixVector2(a[i], b[i]), FixVector2.Up);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Angle")]
    public double AngleDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            double ax = da[i], ay = db[i], bx = db[i], by = da[i ^ 1];
            var cos = ((ax * bx) + (ay * by)) / (Math.Sqrt((ax * ax) + (ay * ay)) * Math.Sqrt((bx * bx) + (by * by)));
            // Rounding can leave the cosine of nearly parallel vectors just outside [-1, 1].
            // Without the clamp Math.Acos would return NaN for it, and one NaN would turn the
            // whole sum into NaN.
            s += Math.Acos(Math.Clamp(cos, -1, 1)) * (180 / Math.PI);
        }

        return s;
    }
}

/// <summary>Draws of the simulation's random stream beside the runtime's own generator; 1024 draws per call.</summary>
[MemoryDiagnoser]
public class SRandomBenchmarks
{
    private const int Count = 1024;
    private readonly Random system = new(1);
    /// <summary>
    /// Both bounds are converted to Fix64 here, once, so the loop of RangeFix64 times the draw and
    /// not the conversion.
    /// </summary>
    private readonly Fix64 lo = -2.5;
    private readonly Fix64 hi = 7.25;

    /// <summary>
    /// Seeds the shared static stream once and not before each call, so successive calls draw
    /// different numbers while the sequence as a whole is repeatable.
    /// </summary>
    [GlobalSetup]
    public void Setup() => SRandom.SetSeed(1);

    [Benchmark(OperationsPerInvoke = Count)]
    public int RangeInt()
    {
        var s = 0;
        for (var i = 0; i < Count; i++)
        {
            s += SRandom.Range(0, 100);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public Fix64 RangeFix64()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += SRandom.Range(lo, hi);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public int SystemRandomInt()
    {
        var s = 0;
        for (var i = 0; i < Count; i++)
        {
            // Draws 0 to 99, so the sum is at most 101,376 and cannot overflow an int.
            s += system.Next(0, 100);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double SystemRandomDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            // Scales to the same span as lo and hi: 7.25 - (-2.5) = 9.75, so a draw of 0.5 gives
            // 2.375. These numbers must change together with the two fields.
            s += (system.NextDouble() * 9.75) - 2.5;
        }

        return s;
    }
}
