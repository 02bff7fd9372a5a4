using System.Buffers.Binary;
using System.Numerics;
using SkiaSharp;

namespace Engine.Play;

/// <summary>Which tiles of a frame differ from the frame the page was last sent, packed side by side into one picture
/// for the encoder. Main thread.</summary>
/// <remarks>
/// <para>The reference is the drawn frame itself, not what the page decoded: a tile is sent again only when its drawn
/// pixels change (by more than <see cref="Tolerance"/>), so, while the world is not followed, the page's picture never
/// drifts further than one encoding (and the tolerance) from the drawn one.</para>
/// <para>A tile is 80 pixels square, or 16 while following the world (small, so that the interface's scattered widgets
/// and edges over a moving world, and the margin of <see cref="Reach"/> around what differs, cost little; the page
/// draws a row of tiles that lie side by side in both pictures as one copy); either is a multiple of the encoder's
/// 16-pixel blocks, so a tile is compressed the same way wherever it lies in the packed picture (with halved chroma
/// the decoder's upsampling still reads a sample of the tile packed beside it at its edges: a faint error of that one
/// encoding, gone when the tile is sent again).</para>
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
/// tiles, the number of tiles, the move right and down in pixels (signed), the number of kept tiles, each tile's
/// index in the frame (row by row), each kept tile's index; then the packed picture, when there is a tile. The page
/// moves its picture first (what comes into view is left as it was: every tile that reaches into it is sent), puts the
/// kept tiles back where they were before the move, then draws the tiles.</para>
/// <para>Kept tiles: the interface stands still over the moving world, so a tile of it (a counter, a button) differs
/// from the moved reference but not from the reference where it lies. Such a tile, when every block within
/// <see cref="Reach"/> of it matches the reference where it lies, is kept by the page from its picture before the
/// move rather than sent: only the interface's edges over the moving world and what shows through it are sent.</para>
/// <para>Drawing the same still sprite at a place whole pixels away can round a colour channel differently by a level
/// (the sampling's arithmetic is not exact), scattered over the moved world; <see cref="Tolerance"/> lets such a pixel
/// count as the same, so that it does not send its tile and the tiles around it.</para>
/// </remarks>
internal sealed class TileDiff
{
    /// <summary>The tile side while following the world: small, so that the interface's scattered widgets and edges
    /// over a moving world cost little (32 sent about a third more bytes a walking frame in the town and in 1-1, and
    /// kept few of the interface's tiles).</summary>
    public const int FollowingTile = 16;

    /// <summary>The tile side of plain changed tiles: a walk changes nearly every tile, and fewer, larger tiles pack
    /// and compress for less.</summary>
    public const int PlainTile = 80;

    /// <summary>Tile side in pixels, a multiple of the encoder's 16-pixel blocks.</summary>
    public int Tile => FollowWorld ? FollowingSide : PlainTile;

    /// <summary>The tile side while following the world, a multiple of the encoder's blocks (another than
    /// <see cref="FollowingTile"/> for comparison in the benchmarks).</summary>
    internal int FollowingSide { get; init; } = FollowingTile;

    /// <summary>Tiles side by side in the packed picture, as many as a 1280-pixel frame has in a row.</summary>
    private int PackedColumns => 1280 / Tile;

    public const byte Marker = (byte)'T';

    private const int FixedBytes = 18;

    /// <summary>The encoder's block side in pixels with full chroma.</summary>
    private const int Block = 8;

    /// <summary>While following, how many blocks around a differing one are sent again with it: the block-mates of a
    /// changed pixel lie within 7 pixels of it, whatever the moves since it was encoded. 0 sends only the tiles that
    /// differ themselves, which lets the ringing travel.</summary>
    public int Reach { get; init; } = 1;

    /// <summary>How far a colour channel may be from the reference and still count as the same: 0 by default.</summary>
    public int Tolerance { get; init; }

    /// <summary>The tolerance the page's frames are compared with: the levels by which drawing a still sprite whole
    /// pixels away rounds differently (one, seen in the town and the levels), with one to spare for two such draws
    /// blended; far below what the encoding itself changes.</summary>
    public const int DrawingTolerance = 2;

    private byte[] reference = [];
    private SKImageInfo info;
    private bool valid;
    private WorldPlacement? referenceWorld;
    private ushort[] changed = [];
    private ushort[] changedMoved = [];
    private ushort[] keptMoved = [];
    private byte[] keptPixels = [];
    private byte[] still = [];
    private bool[] marked = [];
    private long framesMoved;

    /// <summary>While following, tiles of the still interface are kept by the page through a move (see the remarks); off,
    /// they are sent as every other tile that differs from the moved picture (for comparison in the benchmarks).</summary>
    internal bool KeepStill { get; init; } = true;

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
            keptMoved = new ushort[columns * rows];
        }

        int count;
        var kept = 0;
        var (dx, dy) = (0, 0);
        if (valid && FollowWorld && world is { } now && referenceWorld is { } before && now.PixelsPerUnit == before.PixelsPerUnit
            && (now.X != before.X || now.Y != before.Y)
            && Math.Abs((long)now.X - before.X) < Math.Min(info.Width, short.MaxValue) && Math.Abs((long)now.Y - before.Y) < Math.Min(info.Height, short.MaxValue))
        {
            var (mx, my) = (now.X - before.X, now.Y - before.Y);
            var countMoved = ChangedBlocks(source, rowBytes, mx, my, changedMoved, int.MaxValue, KeepStill ? keptMoved : null, out var keptCount);

            // Where it lies, only as far as it could still send fewer: past that the move is taken.
            count = Changed(source, rowBytes, 0, 0, changed, countMoved);
            if (countMoved < count)
            {
                (dx, dy, count, kept) = (mx, my, countMoved, keptCount);
                (changed, changedMoved) = (changedMoved, changed);
                MoveKeeping(rowBytes, dx, dy, kept);
                Interlocked.Increment(ref framesMoved);
            }
        }
        else
        {
            count = Changed(source, rowBytes, 0, 0, changed);
        }

        valid = true;
        referenceWorld = world;
        var fields = new byte[FixedBytes + (2 * (count + kept))];
        fields[0] = Marker;
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(2), (ushort)Tile);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(4), (ushort)info.Width);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(6), (ushort)info.Height);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(8), (ushort)PackedColumns);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(10), (ushort)count);
        BinaryPrimitives.WriteInt16LittleEndian(fields.AsSpan(12), (short)dx);
        BinaryPrimitives.WriteInt16LittleEndian(fields.AsSpan(14), (short)dy);
        BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(16), (ushort)kept);
        for (var i = 0; i < kept; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fields.AsSpan(FixedBytes + (2 * (count + i))), keptMoved[i]);
        }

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
            return ChangedBlocks(source, rowBytes, dx, dy, into, enough, null, out _);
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
    /// nothing differs), in frame order; once more than <paramref name="enough"/> are found, only how many. With
    /// <paramref name="kept"/>, those of them whose blocks, and those within the reach around them, all match the
    /// reference where it lies go there instead (the page keeps them where they are while it moves its picture: the
    /// interface that stands still over the moving world), and the count is of the others alone.</summary>
    private int ChangedBlocks(ReadOnlySpan<byte> source, int rowBytes, int dx, int dy, ushort[] into, int enough, ushort[]? kept, out int keptCount)
    {
        var perTile = Tile / Block;
        var columns = (info.Width + Tile - 1) / Tile;
        var rows = (info.Height + Tile - 1) / Tile;
        var blockColumns = (info.Width + Block - 1) / Block;
        var blockRows = (info.Height + Block - 1) / Block;
        keptCount = 0;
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

            for (var by = ty * perTile; by < Math.Min(blockRows, (ty + 1) * perTile); by++)
            {
                for (var bx = tx * perTile; bx < Math.Min(blockColumns, (tx + 1) * perTile); bx++)
                {
                    if (!Differs(source, rowBytes, bx * Block, by * Block, Block, dx, dy))
                    {
                        continue;
                    }

                    var (left, right) = (Math.Max(0, bx - Reach) / perTile, Math.Min(blockColumns - 1, bx + Reach) / perTile);
                    var (top, bottom) = (Math.Max(0, by - Reach) / perTile, Math.Min(blockRows - 1, by + Reach) / perTile);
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

        if (kept != null && still.Length < blockColumns * blockRows)
        {
            still = new byte[blockColumns * blockRows];
        }

        if (kept != null)
        {
            Array.Clear(still, 0, blockColumns * blockRows);
        }

        var count = 0;
        for (var t = 0; t < columns * rows; t++)
        {
            if (!marked[t])
            {
                continue;
            }

            if (kept != null && StandsStill(source, rowBytes, t % columns, t / columns, perTile, blockColumns, blockRows))
            {
                kept[keptCount++] = (ushort)t;
            }
            else
            {
                into[count++] = (ushort)t;
            }
        }

        return count;
    }

    /// <summary>Whether every block of the tile, and every one within <see cref="Reach"/> blocks of it, matches the
    /// reference where it lies (not moved); each block is compared once a frame (<see cref="still"/>: 0 not yet, 1
    /// matches, 2 differs).</summary>
    private bool StandsStill(ReadOnlySpan<byte> source, int rowBytes, int tx, int ty, int perTile, int blockColumns, int blockRows)
    {
        var (left, right) = (Math.Max(0, (tx * perTile) - Reach), Math.Min(blockColumns - 1, ((tx + 1) * perTile) - 1 + Reach));
        var (top, bottom) = (Math.Max(0, (ty * perTile) - Reach), Math.Min(blockRows - 1, ((ty + 1) * perTile) - 1 + Reach));
        for (var by = top; by <= bottom; by++)
        {
            for (var bx = left; bx <= right; bx++)
            {
                ref var known = ref still[(by * blockColumns) + bx];
                if (known == 0)
                {
                    known = Differs(source, rowBytes, bx * Block, by * Block, Block, 0, 0) ? (byte)2 : (byte)1;
                }

                if (known == 2)
                {
                    return false;
                }
            }
        }

        return true;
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
            var now = source.Slice(at, w * 4);
            var sent = reference.AsSpan(from, w * 4);
            if (!now.SequenceEqual(sent) && (Tolerance == 0 || !Near(now, sent, Tolerance)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether every byte of <paramref name="a"/> is within <paramref name="tolerance"/> of the same byte of
    /// <paramref name="b"/> (the same length).</summary>
    internal static bool Near(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int tolerance)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && a.Length >= Vector<byte>.Count)
        {
            var limit = new Vector<byte>((byte)tolerance);
            for (; i <= a.Length - Vector<byte>.Count; i += Vector<byte>.Count)
            {
                var (va, vb) = (new Vector<byte>(a[i..]), new Vector<byte>(b[i..]));
                if (Vector.GreaterThanAny(Vector.Max(va, vb) - Vector.Min(va, vb), limit))
                {
                    return false;
                }
            }
        }

        for (; i < a.Length; i++)
        {
            if (Math.Abs(a[i] - b[i]) > tolerance)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Moves the reference as the page moves its picture, the first <paramref name="kept"/> tiles of
    /// <see cref="keptMoved"/> left where they were (the page keeps them).</summary>
    private void MoveKeeping(int rowBytes, int dx, int dy, int kept)
    {
        var columns = (info.Width + Tile - 1) / Tile;
        var tileBytes = Tile * Tile * 4;
        if (keptPixels.Length < kept * tileBytes)
        {
            keptPixels = new byte[Math.Max(kept, columns) * tileBytes];
        }

        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < kept; i++)
            {
                var (tx, ty) = (keptMoved[i] % columns, keptMoved[i] / columns);
                var width = Math.Min(Tile, info.Width - (tx * Tile)) * 4;
                for (var y = 0; y < Math.Min(Tile, info.Height - (ty * Tile)); y++)
                {
                    var at = reference.AsSpan((((ty * Tile) + y) * rowBytes) + (tx * Tile * 4), width);
                    var saved = keptPixels.AsSpan((i * tileBytes) + (y * Tile * 4), width);
                    if (pass == 0)
                    {
                        at.CopyTo(saved);
                    }
                    else
                    {
                        saved.CopyTo(at);
                    }
                }
            }

            if (pass == 0)
            {
                Move(rowBytes, dx, dy);
            }
        }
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
