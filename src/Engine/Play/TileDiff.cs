using System.Buffers.Binary;
using SkiaSharp;

namespace Engine.Play;

/// <summary>Which tiles of a frame differ from the frame the page was last sent, packed side by side into one picture
/// for the encoder. Main thread.</summary>
/// <remarks>
/// <para>The reference is the drawn frame itself, not what the page decoded: a tile is sent again only when its drawn
/// pixels change, so, while the world is not followed, the page's picture never drifts further than one encoding from
/// the drawn one.</para>
/// <para>A tile is 80 pixels square, or 32 while following the world (small, so that the interface's scattered widgets
/// over a moving world cost little); either is a multiple of the encoder's 16-pixel blocks, so a tile is compressed the
/// same way wherever it lies in the packed picture (with halved chroma the decoder's upsampling still reads a sample of
/// the tile packed beside it at its edges: a faint error of that one encoding, gone when the tile is sent again).</para>
/// <para>Following the world (<see cref="FollowWorld"/>): when the world moved by whole pixels since the frame before
/// (the renderer says where it put it), the page is told to move its picture by as much before it draws the tiles, and
/// the tiles are those that differ from the reference moved the same way: what stands still in the world is not sent
/// again, only what moves on its own, the interface over the world and the edge newly in view. The move is taken only
/// when it leaves fewer tiles to send than none would (a panel over the whole world hides the move).</para>
/// <para>The page moves what it decoded, not what was drawn, and a decoded pixel is made from its whole block of the
/// encoding. While following, the tiles are encoded with full chroma (<see cref="FullChroma"/>), so that a decoded
/// pixel depends on its 8-pixel block alone (with halved chroma the decoder's upsampling also reads the blocks beside,
/// up to 31 pixels away); the frame is compared with the moved reference block by block (8 pixels, frame
/// coordinates), and a tile is sent when a block within <see cref="Reach"/> blocks of it differs. A pixel that is not
/// sent again then comes from an encoding whose block-mates still show what the frame shows there, so the encoding's
/// ringing around a still edge never travels with the world (without it, the ringing beside the interface's edges is
/// carried along as faint trails that no tile replaces).</para>
/// <para>A tile message is the frame header (<see cref="FrameEncoders.HeaderBytes"/>) followed by "T", a zero byte,
/// then little-endian 16-bit fields: the tile size, the frame's width and height, the packed picture's columns of
/// tiles, the number of tiles, the move right and down in pixels (signed), each tile's index in the frame (row by
/// row); then the packed picture, when there is a tile. The page moves its picture first (what comes into view is
/// left as it was: every tile that reaches into it is sent), then draws the tiles.</para>
/// </remarks>
internal sealed class TileDiff
{
    /// <summary>The tile side while following the world: small, so that the interface's scattered widgets over a
    /// moving world cost little.</summary>
    public const int FollowingTile = 32;

    /// <summary>The tile side of plain changed tiles: a walk changes nearly every tile, and fewer, larger tiles pack
    /// and compress for less.</summary>
    public const int PlainTile = 80;

    /// <summary>Tile side in pixels, a multiple of the encoder's 16-pixel blocks.</summary>
    public int Tile => FollowWorld ? FollowingTile : PlainTile;

    /// <summary>Tiles side by side in the packed picture, as many as a 1280-pixel frame has in a row.</summary>
    private int PackedColumns => 1280 / Tile;

    public const byte Marker = (byte)'T';

    private const int FixedBytes = 16;

    /// <summary>The encoder's block side in pixels with full chroma.</summary>
    private const int Block = 8;

    /// <summary>While following, how many blocks around a differing one are sent again with it: the block-mates of a
    /// changed pixel lie within 7 pixels of it, whatever the moves since it was encoded. 0 sends only the tiles that
    /// differ themselves, which lets the ringing travel.</summary>
    public int Reach { get; init; } = 1;

    private byte[] reference = [];
    private SKImageInfo info;
    private bool valid;
    private WorldPlacement? referenceWorld;
    private ushort[] changed = [];
    private ushort[] changedMoved = [];
    private bool[] marked = [];
    private long framesMoved;

    /// <summary>Follows the world's moves; off, every tile is compared where it lies.</summary>
    public bool FollowWorld { get; init; }

    /// <summary>The tiles must be encoded with full chroma (while following: see the remarks).</summary>
    public bool FullChroma => FollowWorld;

    /// <summary>Frames whose page was told to move its picture with the world.</summary>
    public long FramesMoved => Interlocked.Read(ref framesMoved);

    /// <summary>Forgets the reference: the next frame sends every tile (a page that has just connected has nothing).</summary>
    public void Reset() => valid = false;

    /// <summary>Finds the tiles of the frame that differ from the reference, takes them into the reference and packs
    /// them into <paramref name="packed"/> (grown when too small); returns the tile message's fields (to which the
    /// packed picture's encoding is appended) and the packed picture's size, zero by zero when nothing changed.</summary>
    /// <param name="world">Where the frame put the world (<see cref="SkiaRenderer.World"/>), null when unknown.</param>
    public byte[] Collect(SKPixmap frame, ref byte[] packed, out SKImageInfo packedInfo, WorldPlacement? world = null)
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
            changedMoved = new ushort[columns * rows];
        }

        int count;
        var (dx, dy) = (0, 0);
        if (valid && FollowWorld && world is { } now && referenceWorld is { } before && now.PixelsPerUnit == before.PixelsPerUnit
            && (now.X != before.X || now.Y != before.Y)
            && Math.Abs((long)now.X - before.X) < Math.Min(info.Width, short.MaxValue) && Math.Abs((long)now.Y - before.Y) < Math.Min(info.Height, short.MaxValue))
        {
            var (mx, my) = (now.X - before.X, now.Y - before.Y);
            var countMoved = Changed(source, rowBytes, mx, my, changedMoved);

            // Where it lies, only as far as it could still send fewer: past that the move is taken.
            count = Changed(source, rowBytes, 0, 0, changed, countMoved);
            if (countMoved < count)
            {
                (dx, dy, count) = (mx, my, countMoved);
                (changed, changedMoved) = (changedMoved, changed);
                Move(rowBytes, dx, dy);
                Interlocked.Increment(ref framesMoved);
            }
        }
        else
        {
            count = Changed(source, rowBytes, 0, 0, changed);
        }

        valid = true;
        referenceWorld = world;
        var fields = new byte[FixedBytes + (2 * count)];
        fields[0] = Marker;
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(2), (ushort)Tile);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(4), (ushort)info.Width);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(6), (ushort)info.Height);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(8), (ushort)PackedColumns);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(10), (ushort)count);
        BinaryPrimitives.WriteInt16LittleEndian(fields.AsSpan(12), (short)dx);
        BinaryPrimitives.WriteInt16LittleEndian(fields.AsSpan(14), (short)dy);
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

    /// <summary>Lists the tiles of the frame that differ from the reference moved right by <paramref name="dx"/> and
    /// down by <paramref name="dy"/> pixels (a tile that reaches where the moved reference has nothing differs);
    /// every tile while there is no reference. While following, it may stop once more than <paramref name="enough"/>
    /// are found, with the list then cut short.</summary>
    private int Changed(ReadOnlySpan<byte> source, int rowBytes, int dx, int dy, ushort[] into, int enough = int.MaxValue)
    {
        if (FollowWorld && valid)
        {
            return ChangedBlocks(source, rowBytes, dx, dy, into, enough);
        }

        var columns = (info.Width + Tile - 1) / Tile;
        var rows = (info.Height + Tile - 1) / Tile;
        var count = 0;
        for (var ty = 0; ty < rows; ty++)
        {
            for (var tx = 0; tx < columns; tx++)
            {
                if (!valid || Differs(source, rowBytes, tx, ty, dx, dy))
                {
                    into[count++] = (ushort)((ty * columns) + tx);
                }
            }
        }

        return count;
    }

    /// <summary>The tiles holding a block within <see cref="Reach"/> blocks of one that differs from the reference moved
    /// right by <paramref name="dx"/> and down by <paramref name="dy"/> (a block reaching where the moved reference has
    /// nothing differs), in frame order; once more than <paramref name="enough"/> are found, only how many.</summary>
    private int ChangedBlocks(ReadOnlySpan<byte> source, int rowBytes, int dx, int dy, ushort[] into, int enough)
    {
        const int PerTile = FollowingTile / Block;
        var columns = (info.Width + Tile - 1) / Tile;
        var rows = (info.Height + Tile - 1) / Tile;
        var blockColumns = (info.Width + Block - 1) / Block;
        var blockRows = (info.Height + Block - 1) / Block;
        if (marked.Length < columns * rows)
        {
            marked = new bool[columns * rows];
        }

        Array.Clear(marked, 0, columns * rows);
        var found = 0;
        for (var t = 0; t < columns * rows && found <= enough; t++)
        {
            // A tile whose every pixel matches has no differing block: most of a moved world, found in a few compares.
            var (tx, ty) = (t % columns, t / columns);
            if (!Differs(source, rowBytes, tx, ty, dx, dy))
            {
                continue;
            }

            for (var by = ty * PerTile; by < Math.Min(blockRows, (ty + 1) * PerTile); by++)
            {
                for (var bx = tx * PerTile; bx < Math.Min(blockColumns, (tx + 1) * PerTile); bx++)
                {
                    if (!Differs(source, rowBytes, bx * Block, by * Block, Block, dx, dy))
                    {
                        continue;
                    }

                    var (left, right) = (Math.Max(0, bx - Reach) / PerTile, Math.Min(blockColumns - 1, bx + Reach) / PerTile);
                    var (top, bottom) = (Math.Max(0, by - Reach) / PerTile, Math.Min(blockRows - 1, by + Reach) / PerTile);
                    for (var my = top; my <= bottom; my++)
                    {
                        for (var mx = left; mx <= right; mx++)
                        {
                            found += marked[(my * columns) + mx] ? 0 : 1;
                            marked[(my * columns) + mx] = true;
                        }
                    }
                }
            }
        }

        if (found > enough)
        {
            return found;
        }

        var count = 0;
        for (var t = 0; t < columns * rows; t++)
        {
            if (marked[t])
            {
                into[count++] = (ushort)t;
            }
        }

        return count;
    }

    private bool Differs(ReadOnlySpan<byte> source, int rowBytes, int tx, int ty, int dx, int dy) =>
        Differs(source, rowBytes, tx * Tile, ty * Tile, Tile, dx, dy);

    /// <summary>Whether the square of <paramref name="side"/> pixels at (x, y), cut at the frame's edge, differs from the
    /// reference moved right by (dx, dy), or reaches into what comes into view.</summary>
    private bool Differs(ReadOnlySpan<byte> source, int rowBytes, int x, int y, int side, int dx, int dy)
    {
        var w = Math.Min(side, info.Width - x);
        var height = Math.Min(side, info.Height - y);
        if (x - dx < 0 || y - dy < 0 || x + w - dx > info.Width || y + height - dy > info.Height)
        {
            return true; // it reaches into what comes into view
        }

        for (var row = 0; row < height; row++)
        {
            var at = ((y + row) * rowBytes) + (x * 4);
            var from = ((y + row - dy) * rowBytes) + ((x - dx) * 4);
            if (!source.Slice(at, w * 4).SequenceEqual(reference.AsSpan(from, w * 4)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the reference right by <paramref name="dx"/> and down by <paramref name="dy"/> pixels, as the page
    /// moves its picture, in place. What comes into view keeps what it held: every tile reaching into it is sent, which
    /// replaces it.</summary>
    private void Move(int rowBytes, int dx, int dy)
    {
        var w = (info.Width - Math.Abs(dx)) * 4;
        var (fromX, toX) = (Math.Max(0, -dx) * 4, Math.Max(0, dx) * 4);
        var (first, last) = (Math.Max(0, dy), Math.Min(info.Height, info.Height + dy) - 1);

        // Rows taken from below go first when moving up, from above when moving down, so none is read after it is written.
        for (var i = 0; i <= last - first; i++)
        {
            var y = dy > 0 ? last - i : first + i;
            reference.AsSpan(((y - dy) * rowBytes) + fromX, w).CopyTo(reference.AsSpan((y * rowBytes) + toX, w));
        }
    }
}
