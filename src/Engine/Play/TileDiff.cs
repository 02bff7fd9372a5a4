using System.Buffers.Binary;
using SkiaSharp;

namespace Engine.Play;

/// <summary>Which tiles of a frame differ from the frame the page was last sent, packed side by side into one picture
/// for the encoder. Main thread.</summary>
/// <remarks>
/// <para>The reference is the drawn frame itself, not what the page decoded: a tile is sent again only when its drawn
/// pixels change, so the page's picture never drifts further than one encoding from the drawn one.</para>
/// <para>A tile is 80 pixels square, a multiple of the encoder's 16-pixel blocks, so a tile is compressed the same way
/// wherever it lies in the packed picture and nothing bleeds between neighbours.</para>
/// <para>A tile message is the frame header (<see cref="FrameEncoders.HeaderBytes"/>) followed by "T", a zero byte,
/// then little-endian 16-bit fields: the tile size, the frame's width and height, the packed picture's columns of
/// tiles, the number of tiles, each tile's index in the frame (row by row); then the packed picture, when there is a
/// tile.</para>
/// </remarks>
internal sealed class TileDiff
{
    public const int Tile = 80;

    /// <summary>Tiles side by side in the packed picture, as many as a 1280-pixel frame has in a row.</summary>
    public const int PackedColumns = 16;

    public const byte Marker = (byte)'T';

    private const int FixedBytes = 12;

    private byte[] reference = [];
    private SKImageInfo info;
    private bool valid;
    private ushort[] changed = [];

    /// <summary>Forgets the reference: the next frame sends every tile (a page that has just connected has nothing).</summary>
    public void Reset() => valid = false;

    /// <summary>Finds the tiles of the frame that differ from the reference, takes them into the reference and packs
    /// them into <paramref name="packed"/> (grown when too small); returns the tile message's fields (to which the
    /// packed picture's encoding is appended) and the packed picture's size, zero by zero when nothing changed.</summary>
    public byte[] Collect(SKPixmap frame, ref byte[] packed, out SKImageInfo packedInfo)
    {
        var source = frame.GetPixelSpan();
        var rowBytes = frame.RowBytes;
        if (!valid || info != frame.Info || reference.Length != source.Length)
        {
            info = frame.Info;
            reference = new byte[source.Length];
            valid = false;
        }

        var columns = (info.Width + Tile - 1) / Tile;
        var rows = (info.Height + Tile - 1) / Tile;
        if (changed.Length < columns * rows)
        {
            changed = new ushort[columns * rows];
        }

        var count = 0;
        for (var ty = 0; ty < rows; ty++)
        {
            for (var tx = 0; tx < columns; tx++)
            {
                if (!valid || Differs(source, rowBytes, tx, ty))
                {
                    changed[count++] = (ushort)((ty * columns) + tx);
                }
            }
        }

        valid = true;
        var fields = new byte[FixedBytes + (2 * count)];
        fields[0] = Marker;
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(2), Tile);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(4), (ushort)info.Width);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(6), (ushort)info.Height);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(8), PackedColumns);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(10), (ushort)count);
        if (count == 0)
        {
            packedInfo = new SKImageInfo(0, 0, info.ColorType, info.AlphaType);
            return fields;
        }

        var packedColumns = Math.Min(count, PackedColumns);
        var packedRows = (count + PackedColumns - 1) / PackedColumns;
        packedInfo = new SKImageInfo(packedColumns * Tile, packedRows * Tile, info.ColorType, info.AlphaType);
        var packedRowBytes = packedInfo.Width * 4;
        if (packed.Length < packedRowBytes * packedInfo.Height)
        {
            // Pinned: the encoder reads it through a pointer.
            packed = GC.AllocateUninitializedArray<byte>(Tile * Tile * 4 * PackedColumns * ((columns * rows) + PackedColumns - 1) / PackedColumns, pinned: true);
        }

        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(FixedBytes + (2 * i)), changed[i]);
            var (tx, ty) = (changed[i] % columns, changed[i] / columns);
            var (px, py) = (i % PackedColumns, i / PackedColumns);
            var width = Math.Min(Tile, info.Width - (tx * Tile)) * 4;
            var height = Math.Min(Tile, info.Height - (ty * Tile));
            for (var y = 0; y < Tile; y++)
            {
                var into = packed.AsSpan(((py * Tile) + y) * packedRowBytes + (px * Tile * 4), Tile * 4);
                if (y >= height)
                {
                    // Past the frame's edge: the last row again, so the encoder sees no edge of its own.
                    packed.AsSpan(((py * Tile) + height - 1) * packedRowBytes + (px * Tile * 4), Tile * 4).CopyTo(into);
                    continue;
                }

                var at = (((ty * Tile) + y) * rowBytes) + (tx * Tile * 4);
                var row = source.Slice(at, width);
                row.CopyTo(reference.AsSpan(at, width));
                row.CopyTo(into);
                into[width..].Fill(0);
            }
        }

        return fields;
    }

    private bool Differs(ReadOnlySpan<byte> source, int rowBytes, int tx, int ty)
    {
        var width = Math.Min(Tile, info.Width - (tx * Tile)) * 4;
        var height = Math.Min(Tile, info.Height - (ty * Tile));
        for (var y = 0; y < height; y++)
        {
            var at = (((ty * Tile) + y) * rowBytes) + (tx * Tile * 4);
            if (!source.Slice(at, width).SequenceEqual(reference.AsSpan(at, width)))
            {
                return true;
            }
        }

        return false;
    }
}
