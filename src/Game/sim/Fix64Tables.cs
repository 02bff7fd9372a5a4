using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Game.Sim;

/// <summary>The two lookup tables of <see cref="Fix64"/>, shipped as constant data inside the assembly.</summary>
/// <remarks>
/// Entry i belongs to the angle ((i x pi) x 0.5) / 205886 in double precision; the sine table holds sin of it times
/// 2^32 truncated, the tangent table tan of it likewise, with the last tangent entry set to the raw maximum. The data
/// is read from the embedded files on first use; nothing is computed at start-up, so every device has the same bits.
/// </remarks>
internal static class Fix64Tables
{
    public static readonly long[] Sin = Load("Game.Sim.SinLut.bin");
    public static readonly long[] Tan = Load("Game.Sim.TanLut.bin");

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
