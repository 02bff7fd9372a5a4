using BenchmarkDotNet.Attributes;
using Game.Sim;

namespace Benchmarks.Sim;

/// <summary>The fixed-point operations beside the same work in double; each call does 1024 operations.</summary>
[MemoryDiagnoser]
public class Fix64Benchmarks
{
    private const int Count = 1024;
    private readonly Fix64[] a = new Fix64[Count];
    private readonly Fix64[] b = new Fix64[Count];
    private readonly double[] da = new double[Count];
    private readonly double[] db = new double[Count];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        for (var i = 0; i < Count; i++)
        {
            da[i] = (random.NextDouble() * 200) - 100;
            db[i] = (random.NextDouble() * 20) + 0.5;
            a[i] = da[i];
            b[i] = db[i];
        }
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public Fix64 Multiply()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += a[i] * b[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double MultiplyDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += da[i] * db[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public Fix64 Divide()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += a[i] / b[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double DivideDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += da[i] / db[i];
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public Fix64 Sqrt()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Sqrt(b[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double SqrtDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += Math.Sqrt(db[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public Fix64 Sin()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Sin(a[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double SinDouble()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += Math.Sin(da[i]);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public Fix64 Atan2()
    {
        var s = Fix64.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += Fix64.Atan2(a[i], b[i] - 10);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double Atan2Double()
    {
        var s = 0.0;
        for (var i = 0; i < Count; i++)
        {
            s += Math.Atan2(da[i], db[i] - 10);
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public FixVector2 Normalize()
    {
        var s = FixVector2.Zero;
        for (var i = 0; i < Count; i++)
        {
            s += new FixVector2(a[i], b[i]).normalized;
        }

        return s;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public (double, double) NormalizeDouble()
    {
        double sx = 0, sy = 0;
        for (var i = 0; i < Count; i++)
        {
            var f = 1.0 / Math.Sqrt((da[i] * da[i]) + (db[i] * db[i]));
            sx += da[i] * f;
            sy += db[i] * f;
        }

        return (sx, sy);
    }
}

/// <summary>Draws of the simulation's random stream beside the runtime's own generator; 1024 draws per call.</summary>
[MemoryDiagnoser]
public class SRandomBenchmarks
{
    private const int Count = 1024;
    private readonly Random system = new(1);
    private readonly Fix64 lo = -2.5;
    private readonly Fix64 hi = 7.25;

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
            s += (system.NextDouble() * 9.75) - 2.5;
        }

        return s;
    }
}
