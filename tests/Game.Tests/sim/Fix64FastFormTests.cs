namespace Game.Tests.Sim;

/// <summary>
/// The fast division and square root against the forms they replace, bit for bit: every raw value below 2^24, tens
/// of millions of random values over the whole range and over the range game values live in, and the edge of every
/// rule. The sweeps run on all cores. Setting FIX64_LONG_SWEEP=1 multiplies the random sweeps by 25 (minutes).
/// </summary>
public sealed class Fix64FastFormTests
{
    private const long Exhaustive = 1L << 24;
    private const int Chunks = 256;

    private static readonly int Scale = Environment.GetEnvironmentVariable("FIX64_LONG_SWEEP") == "1" ? 25 : 1;

    private static long R(Fix64 value) => value.RawValue;

    private static long FastDiv(long x, long y) => R(Fix64.FromRaw(x) / Fix64.FromRaw(y));

    private static long FastSqrt(long x) => R(Fix64.Sqrt(Fix64.FromRaw(x)));

    /// <summary>
    /// Runs check over [0, count) split into chunks on all cores, with a random stream seeded by the chunk; the first
    /// mismatch found fails the test.
    /// </summary>
    private static void Sweep(long count, Func<long, Random, string?> check)
    {
        string? failure = null;
        Parallel.For(0, Chunks, (chunk, state) =>
        {
            var random = new Random(chunk + (int)(count % 1_000_003));
            for (var i = count * chunk / Chunks; i < count * (chunk + 1) / Chunks && failure is null; i++)
            {
                var message = check(i, random);
                if (message is not null)
                {
                    failure = message;
                    state.Stop();
                }
            }
        });
        Assert.Null(failure);
    }

    private static string? CompareDiv(long x, long y)
    {
        var expected = Fix64Reference.Div(x, y);
        var actual = FastDiv(x, y);
        return expected == actual ? null : $"{x} / {y}: {actual}, expected {expected}";
    }

    private static string? CompareSqrt(long x)
    {
        var expected = Fix64Reference.Sqrt(x);
        var actual = FastSqrt(x);
        return expected == actual ? null : $"sqrt {x}: {actual}, expected {expected}";
    }

    /// <summary>A raw value from the whole range, the range of game values (|v| below 2^16) or a small one.</summary>
    private static long NextRaw(Random random) => random.Next(4) switch
    {
        0 => random.NextInt64(long.MinValue, long.MaxValue),
        1 => random.NextInt64(-1L << 48, 1L << 48),
        2 => random.NextInt64(long.MinValue, long.MaxValue) >> random.Next(64),
        _ => random.NextInt64(-1L << 40, 1L << 40) >> random.Next(40),
    };

    [Fact]
    public void SqrtMatchesOnEveryRawValueBelow2To24()
    {
        Sweep(Exhaustive, (x, _) => CompareSqrt(x));
    }

    [Fact]
    public void SqrtMatchesOnRandomValues()
    {
        Sweep(20_000_000L * Scale, (i, random) =>
        {
            var x = random.Next(3) switch
            {
                0 => random.NextInt64(0, long.MaxValue),
                1 => random.NextInt64(0, 1L << 48),
                _ => random.NextInt64(0, long.MaxValue) >> random.Next(63),
            };
            return CompareSqrt(x);
        });
    }

    [Fact]
    public void SqrtMatchesAtSquaresRoundingHalvesAndAround2To62()
    {
        // raw j^2 is a perfect square of the scaled value (its root is j 2^16); the nearest-root boundary of root t
        // lies between raw (t^2 + t) / 2^32 and the next raw value.
        Sweep(1_000_000, (i, random) =>
        {
            var j = random.NextInt64(1, 1L << 31);
            var t = random.NextInt64(1L << 16, 1L << 47);
            var half = (long)(((UInt128)(ulong)t * (ulong)t + (ulong)t) >> 32);
            for (var k = -2; k <= 2; k++)
            {
                var message = CompareSqrt((j * j) + k) ?? CompareSqrt(half + k);
                if (message is not null)
                {
                    return message;
                }
            }

            return null;
        });

        for (var k = -100_000L; k <= 100_000; k++)
        {
            Assert.Null(CompareSqrt((1L << 62) + k));
            Assert.Null(CompareSqrt(long.MaxValue - 100_000 - k));
        }

        foreach (var x in new[] { 0L, 1, 2, 3, 4, -1, -4, long.MinValue, Fix64.ONE, Fix64.ONE - 1, Fix64.ONE + 1, (1L << 62) - 1 })
        {
            Assert.Null(CompareSqrt(x));
        }
    }

    [Fact]
    public void DivisionMatchesOnEveryRawValueBelow2To24AsDividendAndAsDivisor()
    {
        // As dividend over a small and a mixed divisor, as divisor under one, the raw maximum and a mixed dividend.
        Sweep(Exhaustive, (i, _) =>
            CompareDiv(i, 3) ?? CompareDiv(-i, -7 * Fix64.ONE / 3) ?? CompareDiv(Fix64.ONE, i)
            ?? CompareDiv(long.MaxValue, -i) ?? CompareDiv(0x123456789ABCDEL, i));
    }

    [Fact]
    public void APreparedDivisorGivesTheOperatorsQuotients()
    {
        long[] divisors = [0, 1, -1, 3, Fix64.ONE, -Fix64.ONE, 1000L << 32, GridCells.Size.RawValue, -GridCells.Size.RawValue,
            long.MaxValue, long.MinValue, long.MinValue + 1, 1L << 62, (1L << 31) + 1, 0x123456789ABCDEL];
        long[] dividends = [0, 1, -1, Fix64.ONE, long.MaxValue, long.MinValue, long.MinValue + 1, 1L << 62, -(1L << 62)];
        var random = new Random(48);
        foreach (var raw in divisors.Concat(Enumerable.Range(0, 200).Select(_ => NextRaw(random))))
        {
            var divisor = new Fix64.Divisor(Fix64.FromRaw(raw));
            Assert.Equal(raw, divisor.Value.RawValue);
            foreach (var x in dividends.Concat(Enumerable.Range(0, 2000).Select(_ => NextRaw(random))).Concat(Enumerable.Range(-40, 81).Select(k => (raw << 31) + k)))
            {
                Assert.Equal(FastDiv(x, raw), R(Fix64.FromRaw(x) / divisor));
            }
        }
    }

    /// <summary>The cell index without a division: the division's index around every cell edge of a wide band of
    /// rows either side of zero, at the saturation edge, at the raw extremes and over random values.</summary>
    [Fact]
    public void TheCellIndexIsTheIndexOfTheDivisionByTheCellEdge()
    {
        var size = new Fix64.Divisor(GridCells.Size);
        var edge = GridCells.Size.RawValue;
        string? Compare(long raw)
        {
            var expected = (int)(long)(Fix64.FromRaw(raw) / size);
            var actual = GridCells.Index(Fix64.FromRaw(raw));
            return expected == actual ? null : $"index of {raw}: {actual}, expected {expected}";
        }

        long[] extremes = [0, 1, -1, long.MaxValue, long.MinValue, long.MinValue + 1, edge << 31, -(edge << 31), 1L << 62, -(1L << 62)];
        foreach (var raw in extremes)
        {
            for (var k = -3; k <= 3; k++)
            {
                Assert.Null(Compare(raw + k) ?? Compare((edge << 31) + k) ?? Compare(-(edge << 31) + k));
            }
        }

        for (long cell = -5000; cell <= 5000; cell++)
        {
            for (var k = -3; k <= 3; k++)
            {
                Assert.Null(Compare((cell * edge) + k));
            }
        }

        Sweep(4_000_000L * Scale, (i, random) => Compare(NextRaw(random)) ?? Compare(random.NextInt64(-(edge << 31), edge << 31)));
    }

    /// <summary>The quotient for processors without a 128-by-64-bit divide (the operator takes the instruction where
    /// there is one): the exact floor of r 2^33 / d for every r and d that the division and the series hand it.</summary>
    [Fact]
    public void ThePortableDoubledQuotientIsTheExactFloor()
    {
        static string? Compare(ulong r, ulong d)
        {
            if (d == 0 || r >> 31 >= d)
            {
                return null; // the division saturates or answers -1 before it asks for a quotient
            }

            var expected = (ulong)((((UInt128)(r >> 31)) << 64 | (r << 33)) / d);
            var actual = Fix64.PortableDoubledQuotient(r, d);
            return expected == actual ? null : $"{r} 2^33 / {d}: {actual}, expected {expected}";
        }

        ulong[] edges = [1, 2, 3, (ulong)Fix64.ONE, (ulong)Fix64.HALF, 1UL << 31, (1UL << 31) + 1, (1UL << 32) - 1,
            1UL << 62, (1UL << 63) - 1, 1UL << 63, ulong.MaxValue, 1000UL << 32, (ulong)GridCells.Size.RawValue];
        foreach (var d in edges)
        {
            foreach (var r in edges)
            {
                for (var k = -2; k <= 2; k++)
                {
                    // Around the largest dividend that still fits (r 2^33 just below d 2^64) and around r itself.
                    Assert.Null(Compare((ulong)((long)(d << 31) + k), d) ?? Compare((ulong)((long)r + k), d));
                }
            }
        }

        Sweep(20_000_000L * Scale, (i, random) =>
        {
            var d = (ulong)NextRaw(random);
            var r = (ulong)NextRaw(random) >> random.Next(2);
            return Compare(r, d) ?? Compare(r >> random.Next(64), d) ?? Compare(d << 31 >> random.Next(64), d);
        });
    }

    [Fact]
    public void DivisionMatchesOnRandomValues()
    {
        Sweep(20_000_000L * Scale, (i, random) =>
        {
            return CompareDiv(NextRaw(random), NextRaw(random));
        });
    }

    [Fact]
    public void DivisionMatchesAtSaturationEdgesRoundingHalvesAndTheQuirks()
    {
        Sweep(2_000_000, (i, random) =>
        {

            // The doubled quotient needs 65 bits exactly from |x| = |y| 2^31 on.
            var d = random.NextInt64(1, 1L << 32);
            var edge = d << 31;

            // x 2^33 = (2m + 1) y: the quotient is m + 1/2 raw and rounds away from zero.
            var shift = random.Next(1, 34);
            var odd = (random.NextInt64(0, 1L << 28) * 2) + 1;
            var half = odd << (33 - shift);
            var halfDivisor = 1L << shift;
            for (var k = -2; k <= 2; k++)
            {
                var message = CompareDiv(edge + k, d) ?? CompareDiv(-(edge + k), d) ?? CompareDiv(edge + k, -d)
                    ?? CompareDiv(half + k, halfDivisor) ?? CompareDiv(-half - k, halfDivisor) ?? CompareDiv(half, -halfDivisor - k);
                if (message is not null)
                {
                    return message;
                }
            }

            return null;
        });

        long[] specials = [0, 1, -1, 2, -2, Fix64.ONE, -Fix64.ONE, Fix64.HALF, long.MaxValue, long.MinValue, long.MaxValue - 1,
            long.MinValue + 1, long.MinValue + 2, 1L << 62, -(1L << 62), 1L << 31, (1L << 31) + 1, 1L << 32, (1L << 32) - 1, 3];
        foreach (var x in specials)
        {
            foreach (var y in specials)
            {
                Assert.Null(CompareDiv(x, y));
            }

            for (var k = 0; k < 64; k++)
            {
                Assert.Null(CompareDiv(x, 1L << k));
                Assert.Null(CompareDiv(x, -(1L << k)));
                Assert.Null(CompareDiv(x, (1L << k) - 1));
                Assert.Null(CompareDiv(1L << k, x));
            }
        }

        // x / 0 is -1 whatever x is; raw +-(2^63 - 1) over one keeps its magnitude, one above MaxValue.
        Assert.Equal(-Fix64.ONE, FastDiv(long.MinValue, 0));
        Assert.Equal(long.MaxValue, FastDiv(long.MaxValue, Fix64.ONE));
        Assert.Equal(-long.MaxValue, FastDiv(-long.MaxValue, Fix64.ONE));
        Assert.Equal(long.MinValue + 2, FastDiv(long.MinValue, Fix64.ONE));
    }

    [Fact]
    public void NormaliseAtanAtan2AcosAndAngleMatchTheirFormerForms()
    {
        Sweep(500_000L * Scale, (i, random) =>
        {
            var a = new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 44, 1L << 44) >> random.Next(30)), Fix64.FromRaw(random.NextInt64(-1L << 44, 1L << 44)));
            var b = new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 44, 1L << 44)), Fix64.FromRaw(random.NextInt64(-1L << 44, 1L << 44) >> random.Next(30)));
            var c = Fix64.FromRaw(random.NextInt64(-Fix64.ONE - 2, Fix64.ONE + 3));
            if (FixVector2.Normalize(a) != Fix64Reference.Normalize(a))
            {
                return $"normalize {a.x.RawValue} {a.y.RawValue}";
            }

            if (Fix64.Acos(c) != Fix64Reference.Acos(c))
            {
                return $"acos {c.RawValue}";
            }

            var z = Fix64.FromRaw(NextRaw(random));
            if (Fix64.Atan(z) != Fix64Reference.Atan(z))
            {
                return $"atan {z.RawValue}";
            }

            if (Fix64.Atan2(a.y, b.x) != Fix64Reference.Atan2(a.y, b.x) || Fix64.Atan2(z, a.x) != Fix64Reference.Atan2(z, a.x))
            {
                return $"atan2 {a.y.RawValue} {b.x.RawValue} / {z.RawValue} {a.x.RawValue}";
            }

            return i % 4 == 0 && FixVector2.Angle(a, b) != Fix64Reference.Angle(a, b) ? $"angle {a} {b}" : null;
        });

        for (var raw = -Fix64.ONE - 5; raw <= Fix64.ONE + 5; raw += Fix64.ONE / 4096)
        {
            Assert.Equal(Fix64Reference.Acos(Fix64.FromRaw(raw)), Fix64.Acos(Fix64.FromRaw(raw)));
        }

        foreach (var raw in new[] { 0L, 1, -1, Fix64.ONE, -Fix64.ONE, Fix64.ONE + 1, Fix64.ONE - 1, long.MaxValue, long.MinValue, long.MinValue + 1 })
        {
            Assert.Equal(Fix64Reference.Atan(Fix64.FromRaw(raw)), Fix64.Atan(Fix64.FromRaw(raw)));
        }
    }

    [Fact]
    public void AtanMatchesTheFormerFormOverItsSeriesRangeAndBeyond()
    {
        // The series runs on |z| up to One (above it on the reciprocal): every raw value below 2^22, every one within
        // 2^20 of One either way, a stride over the whole of [0, One] and millions of random ones there and beyond,
        // each with its negation.
        string? Compare(long raw) =>
            Fix64.Atan(Fix64.FromRaw(raw)) == Fix64Reference.Atan(Fix64.FromRaw(raw)) && Fix64.Atan(Fix64.FromRaw(-raw)) == Fix64Reference.Atan(Fix64.FromRaw(-raw))
                ? null
                : $"atan {raw}";

        Sweep(1L << 22, (i, _) => Compare(i));
        Sweep(1L << 21, (i, _) => Compare(Fix64.ONE - (1L << 20) + i));
        Sweep(1L << 22, (i, _) => Compare(i * 1024));
        Sweep(4_000_000L * Scale, (i, random) => Compare(i % 2 == 0 ? random.NextInt64(0, Fix64.ONE + 1) : NextRaw(random) & long.MaxValue));
        foreach (var raw in new[] { Fix64.ONE, Fix64.ONE + 1, Fix64.ONE - 1, Fix64.HALF, long.MaxValue, long.MaxValue - 1, 1L << 62, 2 * Fix64.ONE })
        {
            Assert.Null(Compare(raw));
        }

        Assert.Equal(Fix64Reference.Atan(Fix64.FromRaw(long.MinValue)), Fix64.Atan(Fix64.FromRaw(long.MinValue)));
    }

    [Fact]
    public void TheArcCosineInDegreesComparesAsTheProductItselfDoes()
    {
        // Widths about the bound for arguments behind the direction (a raw unit either side of it, a little above it,
        // where the angles of arguments just below zero lie, 90 and the usual half widths below, a half turn above),
        // against the product worked out in full: every raw value within 2^20 of minus one, of zero and of one, a
        // stride over [-1, 1] and beyond it, the edges and millions of random ones.
        var bound = (Fix64.Pi - Fix64.PiOver2) * Fix64.Rad2Deg;
        Fix64[] widths =
        [
            Fix64.Zero, Fix64.FromRaw(1), Fix64.FromRaw(-1), 15, 30, 45, 60, 89, 90, Fix64.FromRaw(bound.RawValue - 1), bound,
            Fix64.FromRaw(bound.RawValue + 1), Fix64.FromRaw(bound.RawValue + (1L << 8)), Fix64.FromRaw(bound.RawValue + (1L << 16)),
            Fix64.FromRaw(bound.RawValue + (1L << 24)), 91, 135, 180, 181, Fix64.MaxValue, Fix64.MinValue,
        ];
        string? Compare(long raw)
        {
            var x = Fix64.FromRaw(raw);
            var degrees = Fix64.Acos(x) * Fix64.Rad2Deg;
            foreach (var width in widths)
            {
                if (Fix64.AcosDegreesBelow(x, width) != degrees < width)
                {
                    return $"acos of {raw} against {width.RawValue}";
                }
            }

            return null;
        }

        foreach (var at in new[] { -Fix64.ONE, 0, Fix64.ONE })
        {
            Sweep(1L << 21, (i, _) => Compare(at - (1L << 20) + i));
        }

        Sweep(1L << 21, (i, _) => Compare((i - (1L << 20)) * 4099));
        Sweep(2_000_000L * Scale, (i, random) => Compare(i % 2 == 0 ? random.NextInt64(-Fix64.ONE - 1, Fix64.ONE + 2) : NextRaw(random)));
        foreach (var raw in new[] { long.MinValue, long.MinValue + 1, long.MaxValue, -2 * Fix64.ONE, 2 * Fix64.ONE, -Fix64.HALF, -1, 1 })
        {
            Assert.Null(Compare(raw));
        }
    }

    [Fact]
    public void EverySineEntryWorkedOutIsTheTablesOwn()
    {
        var table = Fix64.SinLut.ToArray();
        Sweep(Fix64.LUT_SIZE, (i, _) => Fix64.SinEntry((int)i) == table[i] ? null : $"sine entry {i}: {Fix64.SinEntry((int)i)}, the table holds {table[i]}");
        Assert.Throws<IndexOutOfRangeException>(() => Fix64.SinEntry(Fix64.LUT_SIZE));
        Assert.Throws<IndexOutOfRangeException>(() => Fix64.SinEntry(-1));
    }

    [Fact]
    public void SinAndCosMatchTheFormerFormOverEveryQuadrant()
    {
        // Every raw value within 2^21 of each multiple of a quarter turn from minus to plus four turns (where the
        // quadrant, the rounding of the index and the ends of the table meet), a stride over two whole turns, the
        // edges of the range and millions of random angles; the cosine is the sine of its shifted angle, so it is
        // checked against the former sine there.
        string? Compare(long raw)
        {
            var x = Fix64.FromRaw(raw);
            var shifted = Fix64.FromRaw(unchecked(raw + (raw > 0 ? -20239556556L : Fix64.PI_OVER_2)));
            return Fix64.Sin(x) == Fix64Reference.Sin(x) && Fix64.Cos(x) == Fix64Reference.Sin(shifted) ? null : $"sin or cos {raw}";
        }

        for (var k = -16L; k <= 16; k++)
        {
            var at = k / 4 * Fix64.PI_TIMES_2 + k % 4 * Fix64.PI_OVER_2;
            Sweep(1L << 22, (i, _) => Compare(at - (1L << 21) + i));
        }

        Sweep(1L << 22, (i, _) => Compare(i * 12868 - Fix64.PI_TIMES_2));
        Sweep(4_000_000L * Scale, (i, random) => Compare(NextRaw(random)));
        foreach (var raw in new[] { 0L, 1, -1, long.MaxValue, long.MinValue, long.MaxValue - 1, long.MinValue + 1, Fix64.PI_TIMES_2, -Fix64.PI_TIMES_2, Fix64.PI, -Fix64.PI })
        {
            Assert.Null(Compare(raw));
        }
    }

    [Fact]
    public void AnAngleFromStraightUpMatchesTheFormerForm()
    {
        string? Compare(FixVector2 a) =>
            FixVector2.AngleOf(a, FixVector2.Up) == Fix64Reference.Angle(a, FixVector2.Up) ? null : $"angle from up {a.x.RawValue} {a.y.RawValue}";

        // Up is its own normalised form, which the shortcut relies on.
        Assert.Equal(FixVector2.Up, Fix64Reference.Normalize(FixVector2.Up));

        // Every vector of small raw components, then whole and half units, the edges and wrapping values, then
        // millions of random vectors over the game's range and the whole range.
        for (var x = -200L; x <= 200; x++)
        {
            for (var y = -200L; y <= 200; y++)
            {
                Assert.Null(Compare(new FixVector2(Fix64.FromRaw(x), Fix64.FromRaw(y))));
            }
        }

        long[] edges =
        [
            0, 1, -1, Fix64.ONE, -Fix64.ONE, Fix64.ONE - 1, Fix64.ONE + 1, Fix64.HALF, -Fix64.HALF, 3 * Fix64.ONE, -7 * Fix64.ONE,
            1L << 46, -(1L << 46), (1L << 47) + 1, 1L << 62, long.MaxValue, long.MinValue, long.MaxValue - 1, long.MinValue + 1,
        ];
        foreach (var x in edges)
        {
            foreach (var y in edges)
            {
                Assert.Null(Compare(new FixVector2(Fix64.FromRaw(x), Fix64.FromRaw(y))));
            }
        }

        Sweep(4_000_000L * Scale, (i, random) => Compare(new FixVector2(Fix64.FromRaw(NextRaw(random)), Fix64.FromRaw(NextRaw(random)))));
    }

    [Fact]
    public void AnglesAskedAgainAnswerAsComputed()
    {
        // A few thousand pairs asked over and over in a shuffled order, more than the kept table's slots, with the
        // zero vector and the pairs the aims ask most (against up): each answer is the computed one, first or again.
        var random = new Random(48);
        var pairs = new List<(FixVector2 A, FixVector2 B)>
        {
            (FixVector2.Zero, FixVector2.Zero), (FixVector2.Zero, FixVector2.Up), (FixVector2.Up, FixVector2.Up),
            (FixVector2.Right, FixVector2.Up), (FixVector2.Left, FixVector2.Up), (FixVector2.Down, FixVector2.Up),
        };
        for (var i = 0; i < 3000; i++)
        {
            var a = new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40)), Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40)));
            pairs.Add((a, i % 2 == 0 ? FixVector2.Up : new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40)), Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40)))));
        }

        var expected = pairs.Select(p => Fix64Reference.Angle(p.A, p.B)).ToArray();
        for (var round = 0; round < 20_000; round++)
        {
            var k = round < pairs.Count ? round : random.Next(pairs.Count);
            Assert.Equal(expected[k], FixVector2.Angle(pairs[k].A, pairs[k].B));
        }
    }
}
