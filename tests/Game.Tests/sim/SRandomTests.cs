/*
 * Pins the output of the seeded generator SRandom down to the exact bit, because a single
 * differing or extra draw shifts every value after it. Streams made by CreateSeeded stand alone,
 * while SetSeed replaces the static SRandom.instance that the static Range, value and
 * insideUnitSphere draw from. Several tests run a twin stream from the same seed and rebuild the
 * expected value from its raw output, so both streams must be drawn from in step. Draws counts the
 * outputs taken and shows which calls consume one.
 */
namespace Game.Tests.Sim;

public sealed class SRandomTests : GameTest
{
    [Fact]
    public void TheGeneratorGivesTheReferenceSequence()
    {
        var byValue = SRandom.CreateSeeded(5489);
        Assert.Equal([3499211612U, 581869302U, 3890346734U, 3586334585U, 545404204U], Enumerable.Range(0, 5).Select(_ => byValue.GenRandInt32()).ToArray());
        // Five outputs are already taken and this loop discards 9994 more, so the assertion after
        // it sees output number 10000.
        for (var i = 6; i < 10000; i++)
        {
            byValue.GenRandInt32();
        }

        Assert.Equal(4123659995U, byValue.GenRandInt32());
        Assert.Equal(10000, byValue.Draws);

        var byArray = SRandom.CreateSeeded([0x123, 0x234, 0x345, 0x456]);
        Assert.Equal([1067595299U, 955945823U, 477289528U, 4107218783U, 4228976476U], Enumerable.Range(0, 5).Select(_ => byArray.GenRandInt32()).ToArray());

        // The signed seed is read as unsigned; a reseed in place starts the sequence again.
        var negative = SRandom.CreateSeeded(-1);
        var first = negative.GenRandInt32();
        negative.Initialize(-1);
        Assert.Equal(first, negative.GenRandInt32());
    }

    [Fact]
    public void EveryTwistOfTheStateGivesTheWordsOfTheOneByOneTwist()
    {
        // The generator word by word as first written, against the stream over dozens of twists for many seeds, by
        // value and by array: a word twisted from a stale or an early neighbour parts the streams at once.
        static IEnumerable<uint> OneByOne(uint[] state)
        {
            // The iterator twists its own copy, so the array passed in keeps its values.
            var mt = (uint[])state.Clone();
            while (true)
            {
                // The twist works in place, so late words read neighbours already renewed in this
                // pass: from kk = 227 on, (kk + 397) % 624 wraps to word 0 and up, and word 623
                // takes its low bits from the new word 0.
                for (var kk = 0; kk < 624; kk++)
                {
                    var y = (mt[kk] & 0x80000000U) | (mt[(kk + 1) % 624] & 0x7FFFFFFFU);
                    mt[kk] = mt[(kk + 397) % 624] ^ (y >> 1) ^ ((y & 1U) == 0 ? 0U : 0x9908B0DFU);
                }

                foreach (var word in mt)
                {
                    // Tempering works on a local copy; writing it back into mt would corrupt the
                    // next twist.
                    var y = word;
                    y ^= y >> 11;
                    y ^= (y << 7) & 0x9D2C5680U;
                    y ^= (y << 15) & 0xEFC60000U;
                    yield return y ^ (y >> 18);
                }
            }
        }

        var random = new Random(624);
        for (var round = 0; round < 60; round++)
        {
            // Rounds rotate through three kinds of seed: the small round number, any int including
            // negatives, and a three-element array.
            var stream = round % 3 == 2 ? SRandom.CreateSeeded([random.Next(), random.Next(), round]) : SRandom.CreateSeeded(round % 3 == 0 ? round : random.Next(int.MinValue, int.MaxValue));
            // ToArray runs the reference from the freshly seeded state before the stream is drawn
            // from. 624 * 30 words make thirty full twists per seed.
            var expected = OneByOne(stream.State.ToArray()).Take(624 * 30).ToArray();
            Assert.Equal(expected, expected.Select(_ => stream.GenRandInt32()).ToArray());
        }
    }

    [Fact]
    public void InstanceDrawsFollowTheirConversions()
    {
        var a = SRandom.CreateSeeded(5489);
        // These assertions share one stream and take one output each, so their order must match
        // the five reference outputs. Next drops the lowest bit: 3499211612 becomes 1749605806.
        Assert.Equal((int)(3499211612U >> 1), a.Next());
        // The bounds come in reversed and are sorted: 581869302 >> 1 is 290934651, its remainder
        // by the span 4 is 3, and the result is 3 + 3 = 6.
        Assert.Equal(3 + (int)((581869302U >> 1) % 4), a.Next(7, 3));
        Assert.Equal(3890346734U * (1.0 / 4294967296.0), a.NextDouble());
        Assert.Equal((float)(3586334585U * (1.0 / 4294967296.0)), a.NextFloat());
        // Adding 0.5 before scaling keeps the result above zero even for an output of 0.
        Assert.Equal((545404204U + 0.5) * (1.0 / 4294967296.0), a.NextDoublePositive());
        var b = SRandom.CreateSeeded(5489);
        // Two outputs make one value: the upper 27 bits of the first and the upper 26 of the
        // second give 53 bits, divided by 2^53.
        Assert.Equal((((3499211612U >> 5) * 67108864.0) + (581869302U >> 6)) / 9007199254740992.0, b.Next53BitRes());
        var c = SRandom.CreateSeeded(5489);
        // The divisor is the largest shifted output itself, so unlike NextDouble this fraction can
        // reach exactly 1.
        Assert.Equal(((Fix64)(int)(3499211612U >> 1) / (Fix64)2147483647).RawValue, c.NextFP().RawValue);
        Assert.Equal(2147483647, SRandom.MaxRandomInt);
    }

    [Fact]
    public void IntegerRangeKeepsItsBoundsAndDrawCounts()
    {
        SRandom.SetSeed(42);
        var stream = SRandom.instance!;
        // Equal bounds return without touching the stream, whereas a span of one has a single
        // possible result and still costs a draw.
        Assert.Equal(5, SRandom.Range(5, 5));
        Assert.Equal(0, stream.Draws);
        Assert.Equal(0, SRandom.Range(0, 1));
        Assert.Equal(1, stream.Draws);

        SRandom.SetSeed(42);
        var forward = Enumerable.Range(0, 200).Select(_ => SRandom.Range(3, 7)).ToArray();
        SRandom.SetSeed(42);
        var swapped = Enumerable.Range(0, 200).Select(_ => SRandom.Range(7, 3)).ToArray();
        Assert.Equal(forward, swapped);
        Assert.All(forward, v => Assert.InRange(v, 3, 6));
        Assert.Equal([3, 4, 5, 6], forward.Distinct().Order().ToArray());
        Assert.Equal(-5, SRandom.Range(-5, -4));
    }

    [Theory]
    [InlineData(0, 10000)]
    [InlineData(10000, 0)]
    [InlineData(-5000, 5000)]
    [InlineData(int.MaxValue - 10000, int.MaxValue)]
    [InlineData(0, 9999)]
    [InlineData(0, 10001)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-1, int.MaxValue)]
    public void AnIntegerRangeDrawIsTheSignedRemainderOfTheDrawBySpan(int min, int max)
    {
        // The signed remainder of the shifted output by the span as the bounds' difference wraps, against a twin stream;
        // spans past int.MaxValue wrap negative or to int.MinValue and keep the signed operator's result.
        foreach (var seed in new[] { 1, 42, -7 })
        {
            var stream = SRandom.CreateSeeded(seed);
            var twin = SRandom.CreateSeeded(seed);
            var lo = Math.Min(min, max);
            // From int.MinValue to 0 the span wraps to int.MinValue, and the remainder leaves the
            // draw unchanged. From int.MinValue to int.MaxValue it wraps to -1, the remainder is 0
            // and the result is always the lower bound.
            var span = unchecked(Math.Max(min, max) - lo);
            for (var i = 0; i < 3000; i++)
            {
                var expected = unchecked(lo + ((int)(twin.GenRandInt32() >> 1) % span));
                Assert.Equal(expected, stream.Next(min, max));
            }
        }
    }

    [Fact]
    public void FixedPointRangeWorksInThousandthsAndAlwaysDraws()
    {
        SRandom.SetSeed(7);
        var stream = SRandom.instance!;
        // Unlike the integer overload, equal fixed-point bounds consume a draw, so the two
        // overloads move the stream differently.
        Assert.Equal(((Fix64)0.5).RawValue, SRandom.Range((Fix64)0.5, (Fix64)0.5).RawValue);
        Assert.Equal(1, stream.Draws);

        var thousandth = (Fix64)1 / 1000;
        for (var i = 0; i < 500; i++)
        {
            // The lower bound lies halfway between two thousandths, so the result may be -0.001,
            // just below the bound asked for, or zero.
            var v = SRandom.Range((Fix64)(-0.0005), Fix64.Zero);
            Assert.True(v == -thousandth || v == Fix64.Zero, v.RawValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Against the rule written out on a twin stream: floor(n x NextFP + lo) / 1000.
        SRandom.SetSeed(99);
        var twin = SRandom.CreateSeeded(99);
        for (var i = 0; i < 2000; i++)
        {
            var lo = (Fix64)(i % 7) - (Fix64)2.25;
            var hi = lo + ((Fix64)i / 300);
            var a = (int)(long)(lo * 1000);
            var b = (int)(long)(hi * 1000);
            // The + 1 makes the upper thousandth reachable. For i = 300 the bounds are 3.75 and
            // 4.75, so n is 1001, and a fraction of 0.5 gives floor(500.5 + 3750) / 1000 = 4.25.
            var expected = Fix64.Floor(((Fix64)(Math.Max(a, b) - Math.Min(a, b) + 1) * twin.NextFP()) + Math.Min(a, b)) / 1000;
            var actual = i % 2 == 0 ? SRandom.Range(lo, hi) : SRandom.Range(hi, lo);
            Assert.Equal(expected.RawValue, actual.RawValue);
        }
    }

    [Fact]
    public void ADrawOfExactlyOneLandsOneThousandthAboveTheUpperBound()
    {
        // Seed 22 gives an output whose upper 31 bits are all ones after 11143012 draws.
        SRandom.SetSeed(22);
        for (var i = 0; i < 11143012; i++)
        {
            SRandom.CallNext();
        }

        // With equal bounds n is 1, so a fraction of exactly 1 gives floor(1 + 500) / 1000 = 0.501
        // instead of 0.5.
        Assert.Equal(((Fix64)501 / 1000).RawValue, SRandom.Range((Fix64)0.5, (Fix64)0.5).RawValue);
    }

    [Fact]
    public void SeedingReplacesTheStreamAndTheTraceStaysOffByDefault()
    {
        SRandom.SetSeed(1);
        var old = SRandom.instance;
        var a = SRandom.Range(0, 1000000);
        SRandom.SetSeed(1);
        Assert.NotSame(old, SRandom.instance);
        Assert.Equal(a, SRandom.Range(0, 1000000));
        Assert.Equal((0, 0), (SRandom.index1, SRandom.index2));
        _ = SRandom.value;
        _ = SRandom.insideUnitSphere;
        // The integer range took one draw since the reseed; value and insideUnitSphere took the
        // other four together.
        Assert.Equal(5, SRandom.instance!.Draws);
    }

    [Fact]
    public void TheTraceCountsRangeDrawsOnlyInAMatch()
    {
        GameLogic.logBattleData = true;
        SRandom.SetSeed(3);
        using var log = Engine.Log.Capture();
        _ = SRandom.Range(0, 10);
        Assert.Equal(0, SRandom.index1);
        Game.Net.NetProxy.isMultPlayer = true;
        var v = SRandom.Range(0, 10);
        _ = SRandom.Range((Fix64)0, (Fix64)1);
        // Integer and fixed-point ranges have separate counters, and the draw made before the
        // match flag was set is in neither.
        Assert.Equal((1, 1), (SRandom.index1, SRandom.index2));
        // The message carries the index from before the increment, so the first counted draw is
        // logged as 0.
        Assert.Contains("0 " + v, log.Messages);
    }

    [Fact]
    public void TheFractionOfADrawIsTheOperatorsQuotientByTheLargestDraw()
    {
        // Every draw value below 2^24 and in the top 2^24, and millions at random between, against the division as the
        // operator does it: both ends of [0, 1], the rounding of each half and every carry of the quotient's top bits.
        var largest = (Fix64)SRandom.MaxRandomInt;
        string? Check(int n)
        {
            var expected = ((Fix64)n / largest).RawValue;
            var actual = SRandom.Fraction(n).RawValue;
            return expected == actual ? null : $"{n}: {actual}, expected {expected}";
        }

        const int Span = 1 << 24;
        string? failure = null;
        // Each of the 64 chunks covers 262144 indices and has its own Random seeded by its number,
        // so the values tried repeat from run to run. A failure found in one chunk also ends the
        // loops of the others.
        Parallel.For(0, 64, chunk =>
        {
            var random = new Random(chunk);
            for (var i = chunk * (Span / 64); i < (chunk + 1) * (Span / 64) && failure is null; i++)
            {
                // Each index tests one value from the bottom, one from the top and one random; the
                // first mismatch skips the rest.
                var message = Check(i) ?? Check(SRandom.MaxRandomInt - i) ?? Check(random.Next(int.MaxValue));
                if (message is not null)
                {
                    failure = message;
                }
            }
        });
        Assert.Null(failure);
    }
}
