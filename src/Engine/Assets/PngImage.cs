/*
 * Reads a picture's size from the first 24 bytes of a PNG, and builds whole PNG files in memory.
 * Encode compresses the rows into one zlib stream, then writes the signature and the IHDR, IDAT
 * and IEND chunks in that order, which the format requires. WriteChunk frames each chunk and
 * checksums it through Crc, which looks bytes up in a table built once when the class is
 * initialised. Nothing else is shared between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>The little of PNG the engine needs: the size from the header, and a plain encoder for made-up pictures.</summary>
public static class PngImage
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Width and height from the header chunk.</summary>
    /// <exception cref="FormatException">The bytes do not start like a PNG file.</exception>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> png)
    {
        // 24 bytes cover the signature (8), chunk length (4), chunk type (4), width (4) and height
        // (4). The length test comes first so that the slices stay in range.
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new FormatException("not a PNG picture (the PNG signature and header chunk are missing)");
        }

        var width = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        if (width <= 0 || height <= 0)
        {
            throw new FormatException($"a PNG picture of size {width}x{height}");
        }

        return (width, height);
    }

    /// <summary>Encodes 8-bit RGBA pixels, rows top to bottom; a solid colour when no pixels are given.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba = default, Color? fill = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!rgba.IsEmpty && rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA pixels, got {rgba.Length}.", nameof(rgba));
        }

        var colour = fill ?? Color.White;
        Span<byte> solid = [ToByte(colour.R), ToByte(colour.G), ToByte(colour.B), ToByte(colour.A)];
        using var raw = new MemoryStream();
        // The block must end before raw is read: disposing the zlib stream writes its last data
        // and checksum, and leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One filter byte, then four bytes per pixel: a width of 2 gives 9 bytes. The buffer
            // is reused for each row.
            var row = new byte[1 + (width * 4)];
            for (var y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                for (var x = 0; x < width; x++)
                {
                    var pixel = rgba.IsEmpty ? solid : rgba.Slice(((y * width) + x) * 4, 4);
                    pixel.CopyTo(row.AsSpan(1 + (x * 4)));
                }

                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type: RGBA
        // Compression, filter and interlace method; 0 for the last means plain rows in one pass,
        // as written above.
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Clamps after rounding, so 1.2 becomes 306 and then 255 instead of wrapping in the byte cast.
    /// </summary>
    private static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    /// <summary>
    /// Layout is length, type, data, CRC. The length counts the data alone, while the CRC covers
    /// type and data.
    /// </summary>
    private static void WriteChunk(Stream stream, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // The first result is passed on unfinished, so both spans count as one run; the inversion
        // comes once, at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Entry n is the remainder of byte n after eight shifts with the reflected CRC-32 polynomial,
    /// letting Crc take a byte per step.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
