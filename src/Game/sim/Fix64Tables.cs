using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Game.Sim;

/// <summary>The lookup tables of <see cref="Fix64"/>, shipped as constant data inside the assembly.</summary>
/// <remarks>
/// In the sine and tangent tables entry i belongs to the angle ((i x pi) x 0.5) / 205886 in double precision; the sine
/// table holds sin of it times 2^32 truncated, the tangent table tan of it likewise, with the last tangent entry set to
/// the raw maximum. The data is read from the embedded files on first use; nothing is computed at start-up, so every
/// device has the same bits.
/// The guess tables of division and the arc tangent are arrays made once, not spans over the assembly's data:
/// unoptimised code (a debug build, as the play command and the tests run) makes such a span by a call that allocates
/// at every read, which would leave garbage behind every arc tangent and prepared quotient.
/// </remarks>
internal static class Fix64Tables
{
    public static readonly long[] Sin = Load("Game.Sim.SinLut.bin");
    public static readonly long[] Tan = Load("Game.Sim.TanLut.bin");

    /// <summary>
    /// First guesses for the reciprocal of a divisor with its top bit set, indexed by its next eight bits i:
    /// floor(2^24 / (i + 257)), the reciprocal of the top of the interval in 15 fraction bits, so never above the true
    /// value and at most 2^-8 below it. Only the speed of division depends on these; every quotient is checked exactly.
    /// </summary>
    public static readonly ushort[] ReciprocalSeed =
    [
        65280, 65027, 64776, 64527, 64280, 64035, 63791, 63550, 63310, 63072, 62836, 62601, 62368, 62137, 61908, 61680,
        61455, 61230, 61008, 60787, 60567, 60349, 60133, 59918, 59705, 59493, 59283, 59074, 58867, 58661, 58457, 58254,
        58052, 57852, 57653, 57456, 57260, 57065, 56871, 56679, 56488, 56299, 56111, 55924, 55738, 55553, 55370, 55188,
        55007, 54827, 54648, 54471, 54295, 54120, 53946, 53773, 53601, 53430, 53261, 53092, 52924, 52758, 52593, 52428,
        52265, 52103, 51941, 51781, 51622, 51463, 51306, 51150, 50994, 50840, 50686, 50533, 50382, 50231, 50081, 49932,
        49784, 49636, 49490, 49344, 49200, 49056, 48913, 48770, 48629, 48489, 48349, 48210, 48072, 47934, 47798, 47662,
        47527, 47393, 47259, 47127, 46995, 46863, 46733, 46603, 46474, 46345, 46218, 46091, 45964, 45839, 45714, 45590,
        45466, 45343, 45221, 45100, 44979, 44858, 44739, 44620, 44501, 44384, 44267, 44150, 44034, 43919, 43804, 43690,
        43577, 43464, 43351, 43240, 43129, 43018, 42908, 42799, 42690, 42581, 42473, 42366, 42259, 42153, 42048, 41943,
        41838, 41734, 41630, 41527, 41425, 41323, 41221, 41120, 41020, 40920, 40820, 40721, 40622, 40524, 40427, 40329,
        40233, 40136, 40041, 39945, 39850, 39756, 39662, 39568, 39475, 39383, 39290, 39199, 39107, 39016, 38926, 38836,
        38746, 38657, 38568, 38479, 38391, 38304, 38216, 38130, 38043, 37957, 37871, 37786, 37701, 37617, 37532, 37449,
        37365, 37282, 37200, 37117, 37035, 36954, 36873, 36792, 36711, 36631, 36551, 36472, 36393, 36314, 36235, 36157,
        36080, 36002, 35925, 35848, 35772, 35696, 35620, 35544, 35469, 35394, 35320, 35246, 35172, 35098, 35025, 34952,
        34879, 34807, 34735, 34663, 34592, 34521, 34450, 34379, 34309, 34239, 34169, 34100, 34030, 33961, 33893, 33825,
        33756, 33689, 33621, 33554, 33487, 33420, 33354, 33288, 33222, 33156, 33091, 33026, 32961, 32896, 32832, 32768,
    ];

    /// <summary>
    /// floor(2^64 x 2(i - 1) / (2i - 1)) for the terms i = 2 to 29 of the arc tangent series (entries 0 and 1 unused):
    /// each quotient of the series is this factor times one ratio that is divided out once per call.
    /// </summary>
    public static readonly ulong[] AtanTermFactor =
    [
        0UL, 0UL, 12297829382473034410UL, 14757395258967641292UL,
        15811494920322472813UL, 16397105843297379214UL, 16769767339735956014UL, 17027763760347278414UL,
        17216961135462248174UL, 17361641481138401520UL, 17475862806672206794UL, 17568327689247192015UL,
        17644711722678701545UL, 17708874310761169551UL, 17763531330238827482UL, 17810649450478187767UL,
        17851687813267308015UL, 17887751829051686415UL, 17919694243032135855UL, 17948183423068752923UL,
        17973750635922127215UL, 17996823486545904015UL, 18017750025483748090UL, 18036816427627117135UL,
        18054260157247646262UL, 18070279908939968929UL, 18085043209519168250UL, 18098692298733899698UL,
        18111348726914832495UL, 18123116984697103342UL,
    ];

    private static long[] Load(string resource)
    {
        using var stream = typeof(Fix64Tables).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The table '{resource}' is missing from the assembly.");
        var table = new long[Fix64.LUT_SIZE];
        var bytes = MemoryMarshal.AsBytes(table.AsSpan());
        stream.ReadExactly(bytes);
        if (stream.ReadByte() != -1)
        {
            throw new InvalidOperationException($"The table '{resource}' is longer than {Fix64.LUT_SIZE} entries.");
        }

        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 0; i < table.Length; i++)
            {
                table[i] = BinaryPrimitives.ReverseEndianness(table[i]);
            }
        }

        return table;
    }
}
