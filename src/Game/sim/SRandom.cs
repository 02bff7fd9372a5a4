using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Engine;

namespace Game.Sim;

/// <summary>The one random stream of the simulation: the 32-bit Mersenne Twister with the game's range draws.</summary>
/// <remarks>
/// Every peer seeds <see cref="instance"/> with the same value at battle start and so draws the same sequence, as long
/// as every peer makes the same draws in the same order: any draw, even one that only picks a tile's look, moves the
/// shared sequence on for everybody. Main thread only; no lock.
/// </remarks>
public class SRandom
{
    private const int N = 624;
    private const int M = 397;
    private const uint MATRIX_A = 0x9908B0DFU;
    private const uint UPPER_MASK = 0x80000000U;
    private const uint LOWER_MASK = 0x7FFFFFFFU;
    private const int MAX_RAND_INT = 0x7FFFFFFF;

    /// <summary>The shared stream; replaced as a whole by <see cref="SetSeed"/>.</summary>
    public static SRandom? instance;

    /// <summary>Integer range draws written by the diagnostic trace.</summary>
    public static int index1;

    /// <summary>Fixed-point range draws written by the diagnostic trace.</summary>
    public static int index2;

    private static readonly Fix64.Divisor Thousand = new(1000);

    private readonly uint[] mt = new uint[N];
    private int mti = N + 1;

    private SRandom()
        #pragma warning disable RS0030 // an unseeded stream; a run always seeds it from the room or the run record
        : this(EngineTime.UtcNow.Millisecond)
        #pragma warning restore RS0030
    {
    }

    private SRandom(int seed) => Initialize(seed);

    private SRandom(int[] init) => Initialize(init);

    public static int MaxRandomInt => MAX_RAND_INT;

    /// <summary>The value this stream was last seeded with by value (for the run-state hash and reports).</summary>
    public int Seed { get; private set; }

    /// <summary>Outputs taken since the last seeding: the stream's position.</summary>
    public long Draws { get; private set; }

    /// <summary><see cref="instance"/>.NextFP(): [0, 1], 1 included.</summary>
    public static Fix64 value => Instance.NextFP();

    /// <summary>Three successive <see cref="value"/> draws as x, y, z.</summary>
    public static FixVector3 insideUnitSphere
    {
        get
        {
            var x = value;
            var y = value;
            var z = value;
            return new FixVector3(x, y, z);
        }
    }

    // The throw is out of line so that the look-up of the stream is taken into every draw.
    private static SRandom Instance
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => instance ?? NotSeeded();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static SRandom NotSeeded() => throw new InvalidOperationException("The random stream has not been seeded.");

    /// <summary>Replaces the shared stream by a new one seeded by value (the signed seed read as unsigned).</summary>
    public static void SetSeed(int seed) => instance = new SRandom(seed);

    public static int CallNext() => Instance.Next();

    /// <summary>Test hook: sees every range draw of the shared stream, in stream order, with the tag its caller gave
    /// (null for untagged calls) and the value drawn. Never set outside tests.</summary>
    public static Action<string?, long>? drawWatcher;

    /// <summary>An integer in [min, max) of the two bounds in either order; equal bounds return at once without a draw.</summary>
    public static int Range(int minValue, int maxValue) => Range(minValue, maxValue, null);

    /// <summary><see cref="Range(int, int)"/>, naming the rule that draws for <see cref="drawWatcher"/>.</summary>
    public static int Range(int minValue, int maxValue, string? tag)
    {
        if (minValue == maxValue)
        {
            return minValue;
        }

        var result = Instance.Next(minValue, maxValue);
        if ((GameLogic.logBattleData && LogicMode.isMultPlayer) || drawWatcher != null)
        {
            Observe(tag, result);
        }

        return result;
    }

    // The trace line and the watcher of an integer draw, out of line: a hit draws, and neither is on in a run.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Observe(string? tag, int result)
    {
        if (GameLogic.logBattleData && LogicMode.isMultPlayer)
        {
            Log.Debug(index1 + " " + result);
            index1++;
        }

        drawWatcher?.Invoke(tag, result);
    }

    /// <summary>A value in thousandths from the lower to the upper bound, both included; always one draw.</summary>
    /// <remarks>Kept as every peer computes it: a draw of exactly 1 gives one thousandth above the upper bound.</remarks>
    public static Fix64 Range(Fix64 minValue, Fix64 maxValue)
    {
        var result = Instance.Next(minValue, maxValue);
        if (GameLogic.logBattleData && LogicMode.isMultPlayer)
        {
            Log.Debug(index2 + " " + result);
            index2++;
        }

        drawWatcher?.Invoke(null, result.RawValue);
        return result;
    }

    // ---- instance draws -------------------------------------------------------------------------------------------

    /// <summary>One output shifted right by one: [0, 2147483647].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next() => (int)(GenRandInt32() >> 1);

    /// <summary>lo + (u >> 1) mod (hi - lo); the bounds must differ.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int minValue, int maxValue)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        return unchecked(lo + (Next() % (hi - lo)));
    }

    public Fix64 Next(Fix64 minValue, Fix64 maxValue)
    {
        var a = (int)(long)(minValue * Thousand.Value);
        var b = (int)(long)(maxValue * Thousand.Value);
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        var count = unchecked(hi - lo + 1);
        var r = Fix64.Floor(((Fix64)count * NextFP()) + lo);
        return r / Thousand;
    }

    /// <summary>(u >> 1) / 2147483647 in fixed point: [0, 1], 1 included.</summary>
    public Fix64 NextFP() => Fraction(Next());

    /// <summary>The fixed-point quotient n / 2147483647 for n in [0, 2147483647], as the division operator gives it.</summary>
    /// <remarks>Both raw values carry the factor 2^32, which cancels: the operator's doubled quotient
    /// floor(n 2^32 2^33 / (2147483647 2^32)) is floor(n 2^33 / 2147483647), a 64-bit division by a constant (below
    /// 2^64 for every such n, nothing to saturate, nothing negative), then rounded half up as the operator rounds it.</remarks>
    internal static Fix64 Fraction(int n) => Fix64.FromRaw((long)(((((ulong)n << 33) / MAX_RAND_INT) + 1) >> 1));

    public float NextFloat() => (float)(GenRandInt32() * (1.0 / 4294967296.0));

    public float NextFloat(bool includeOne) => (float)(includeOne ? GenRandInt32() * (1.0 / 4294967295.0) : GenRandInt32() * (1.0 / 4294967296.0));

    public float NextFloatPositive() => (float)((GenRandInt32() + 0.5) * (1.0 / 4294967296.0));

    public double NextDouble() => GenRandInt32() * (1.0 / 4294967296.0);

    public double NextDouble(bool includeOne) => includeOne ? GenRandInt32() * (1.0 / 4294967295.0) : GenRandInt32() * (1.0 / 4294967296.0);

    public double NextDoublePositive() => (GenRandInt32() + 0.5) * (1.0 / 4294967296.0);

    /// <summary>Two outputs make a double in [0, 1) with 53-bit resolution.</summary>
    public double Next53BitRes()
    {
        var a = GenRandInt32() >> 5;
        var b = GenRandInt32() >> 6;
        return ((a * 67108864.0) + b) * (1.0 / 9007199254740992.0);
    }

    /// <summary>Reseeds from the wall-clock millisecond.</summary>
    #pragma warning disable RS0030 // an unseeded reseed; a run always seeds from the room or the run record
    public void Initialize() => Initialize(EngineTime.UtcNow.Millisecond);
    #pragma warning restore RS0030

    /// <summary>Reseeds by value.</summary>
    public void Initialize(int seed)
    {
        InitGenRand(unchecked((uint)seed));
        Seed = seed;
    }

    /// <summary>Reseeds by array.</summary>
    public void Initialize(int[] init)
    {
        var key = new uint[init.Length];
        for (var i = 0; i < init.Length; i++)
        {
            key[i] = unchecked((uint)init[i]);
        }

        InitByArray(key);
    }

    /// <summary>The generator state words, for the run-state hash.</summary>
    internal ReadOnlySpan<uint> State => mt;

    internal int StateIndex => mti;

    private void InitGenRand(uint s)
    {
        mt[0] = s;
        for (mti = 1; mti < N; mti++)
        {
            mt[mti] = unchecked((1812433253U * (mt[mti - 1] ^ (mt[mti - 1] >> 30))) + (uint)mti);
        }

        Draws = 0;
    }

    private void InitByArray(uint[] key)
    {
        unchecked
        {
            InitGenRand(19650218U);
            var i = 1;
            var j = 0;
            for (var k = Math.Max(N, key.Length); k > 0; k--)
            {
                mt[i] = (mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1664525U)) + key[j] + (uint)j;
                i++;
                j++;
                if (i >= N)
                {
                    mt[0] = mt[N - 1];
                    i = 1;
                }

                if (j >= key.Length)
                {
                    j = 0;
                }
            }

            for (var k = N - 1; k > 0; k--)
            {
                mt[i] = (mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1566083941U)) - (uint)i;
                i++;
                if (i >= N)
                {
                    mt[0] = mt[N - 1];
                    i = 1;
                }
            }

            mt[0] = 0x80000000U;
        }
    }

    // A draw is the next state word tempered; the twist of the whole state, once every N draws, is out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal uint GenRandInt32()
    {
        if (mti >= N)
        {
            Twist();
        }

        var y = mt[mti++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9D2C5680U;
        y ^= (y << 15) & 0xEFC60000U;
        y ^= y >> 18;
        Draws++;
        return y;
    }

    /// <summary>Twists every state word into the next N and sets the stream to their first.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Twist()
    {
        uint y;

        if (mti == N + 1)
        {
            InitGenRand(5489U);
        }

        // The state as one span of N words, so the loops run without a bounds check per word; the twist's odd term is
        // the matrix word masked by the low bit (0 - 1 is all ones), the value the two-entry table held.
        var state = mt.AsSpan(0, N);
        var kk = Twist8(state, 0, N - M, M);
        for (; kk < N - M; kk++)
        {
            y = (state[kk] & UPPER_MASK) | (state[kk + 1] & LOWER_MASK);
            state[kk] = state[kk + M] ^ (y >> 1) ^ (unchecked(0U - (y & 0x1U)) & MATRIX_A);
        }

        kk = Twist8(state, kk, N - 1, M - N);
        for (; kk < N - 1; kk++)
        {
            y = (state[kk] & UPPER_MASK) | (state[kk + 1] & LOWER_MASK);
            state[kk] = state[kk + (M - N)] ^ (y >> 1) ^ (unchecked(0U - (y & 0x1U)) & MATRIX_A);
        }

        y = (state[N - 1] & UPPER_MASK) | (state[0] & LOWER_MASK);
        state[N - 1] = state[M - 1] ^ (y >> 1) ^ (unchecked(0U - (y & 0x1U)) & MATRIX_A);
        mti = 0;
    }

    /// <summary>The twist of the words from <paramref name="from"/> on, eight at a time while eight more fit below
    /// <paramref name="end"/>, each word with the one <paramref name="offset"/> away; returns the first word left to
    /// twist one by one (all of them without 256-bit integer vectors).</summary>
    /// <remarks>Eight words at once give the words one at a time would: a word's twist reads itself, the next word
    /// and the word offset away. The next words of a block are read before the block is written, and the last one's
    /// next word is the first of the next block, not yet written either. The offset word is one a one-by-one pass
    /// has not reached (397 on, in the first part) or has long passed (227 back, more than a block, in the second):
    /// its value is the same in both. The steps are whole-number ones, the same bits on every processor.</remarks>
    private static int Twist8(Span<uint> state, int from, int end, int offset)
    {
        var kk = from;
        if (!Vector256.IsHardwareAccelerated)
        {
            return kk;
        }

        var upper = Vector256.Create(UPPER_MASK);
        var lower = Vector256.Create(LOWER_MASK);
        var one = Vector256.Create(1U);
        var matrix = Vector256.Create(MATRIX_A);
        for (; kk + 8 <= end; kk += 8)
        {
            var word = Vector256.Create<uint>(state.Slice(kk, 8));
            var next = Vector256.Create<uint>(state.Slice(kk + 1, 8));
            var far = Vector256.Create<uint>(state.Slice(kk + offset, 8));
            var y = (word & upper) | (next & lower);
            var twisted = far ^ (y >> 1) ^ ((Vector256<uint>.Zero - (y & one)) & matrix);
            twisted.CopyTo(state.Slice(kk, 8));
        }

        return kk;
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        instance = null;
        index1 = 0;
        index2 = 0;
        drawWatcher = null;
    }

    /// <summary>A stream seeded by value, apart from the shared one (tests and tools).</summary>
    internal static SRandom CreateSeeded(int seed) => new(seed);

    /// <summary>A stream seeded by array, apart from the shared one (tests and tools).</summary>
    internal static SRandom CreateSeeded(int[] key) => new(key);
}
