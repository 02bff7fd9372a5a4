using System.Buffers.Binary;
using Engine;
using Engine.Play;
using SkiaSharp;

namespace Play.Tests;

/// <summary>The changed tiles of a frame: which are found, and that the page, drawing them where they belong, rebuilds
/// the frame (without the codec, pixel for pixel).</summary>
public sealed class TileDiffTests
{
    [Theory]
    [InlineData(160, 160)]
    [InlineData(170, 90)] // tiles cut off at the right and the bottom
    public void OnlyTheChangedTilesAreSentAndTheyRebuildTheFrame(int width, int height)
    {
        var diff = new TileDiff();
        var packed = Array.Empty<byte>();
        using var frame = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var page = new byte[frame.ByteCount];
        var columns = (width + diff.Tile - 1) / diff.Tile;
        var rows = (height + diff.Tile - 1) / diff.Tile;
        frame.Erase(new SKColor(10, 20, 30));

        // The first frame: every tile.
        Assert.Equal(Enumerable.Range(0, columns * rows), Apply(diff.Collect(frame.PeekPixels(), ref packed, out var info), packed, info, page, width));
        Assert.Equal(frame.GetPixelSpan().ToArray(), page);

        // The same frame again: none, and nothing to encode.
        Assert.Empty(Apply(diff.Collect(frame.PeekPixels(), ref packed, out info), packed, info, page, width));
        Assert.Equal(0, info.Width);

        // One pixel in the last tile, one in the first: those two, in frame order.
        using (var canvas = new SKCanvas(frame))
        {
            using var paint = new SKPaint { Color = SKColors.Red };
            canvas.DrawPoint(width - 1, height - 1, paint);
            canvas.DrawPoint(3, 2, paint);
        }

        Assert.Equal([0, (columns * rows) - 1], Apply(diff.Collect(frame.PeekPixels(), ref packed, out info), packed, info, page, width));
        Assert.Equal(frame.GetPixelSpan().ToArray(), page);

        // A page that has just connected gets everything again.
        diff.Reset();
        Assert.Equal(columns * rows, Apply(diff.Collect(frame.PeekPixels(), ref packed, out info), packed, info, page, width).Count);
    }

    public static TheoryData<int, int> Moves => new()
    {
        { 3, 0 }, // a pixel column or three: every tile would change, but the moved picture holds all but the edge
        { 0, -5 },
        { -7, 2 },
        { 85, -81 }, // more than a tile
    };

    /// <summary>A world that moves by whole pixels under an interface that stands still: the page moves its picture,
    /// and only the tiles the interface covers and those reaching into the edge coming into view are sent; the page's
    /// picture is then the frame, pixel for pixel, as it is without the move.</summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void AWorldMovedByWholePixelsSendsOnlyTheInterfaceAndTheEdgeComingIntoView(int dx, int dy)
    {
        const int Width = 400;
        const int Height = 240;
        var panel = new SKRectI(170, 90, 230, 150); // the interface
        var moving = new TileDiff { FollowWorld = true };
        var plain = new TileDiff();
        var packed = Array.Empty<byte>();
        var plainPacked = Array.Empty<byte>();
        using var first = World(Width, Height, 0, 0, panel);
        using var second = World(Width, Height, dx, dy, panel);
        var page = new byte[first.ByteCount];
        var plainPage = new byte[first.ByteCount];
        Apply(moving.Collect(first.PeekPixels(), ref packed, out var info, new WorldPlacement(100, 50, 32)), packed, info, page, Width);
        Apply(plain.Collect(first.PeekPixels(), ref plainPacked, out var plainInfo, new WorldPlacement(100, 50, 32)), plainPacked, plainInfo, plainPage, Width);

        var sent = Apply(moving.Collect(second.PeekPixels(), ref packed, out info, new WorldPlacement(100 + dx, 50 + dy, 32)), packed, info, page, Width, out var move);
        Assert.Equal((dx, dy), move);
        Assert.Equal(second.GetPixelSpan().ToArray(), page);
        var panelMoved = panel;
        panelMoved.Offset(dx, dy);

        // Sent: the tiles with a block (8 pixels) beside or on one with a pixel of the panel where the moved picture has
        // the world, or the other way round (the panel where it stands, and where the moved picture brought it), or one
        // reaching into the edge that came into view.
        var expected = Tiles(Width, Height, moving.Tile, Beside(Width, Height, (x, y) => panel.Contains(x, y) != panelMoved.Contains(x, y)
            || x - dx < 0 || y - dy < 0 || x - dx >= Width || y - dy >= Height));
        Assert.Equal(expected, sent);
        Assert.Equal(1, moving.FramesMoved);

        // Without following the world every tile changed but those wholly under the panel, and the picture is the
        // same frame.
        Assert.Equal(Tiles(Width, Height, plain.Tile, (x, y) => !panel.Contains(x, y)).Count, Apply(plain.Collect(second.PeekPixels(), ref plainPacked, out plainInfo, new WorldPlacement(100 + dx, 50 + dy, 32)), plainPacked, plainInfo, plainPage, Width).Count);
        Assert.Equal(plainPage, page);

        // Back to where it was, a step at a time and then still: the page stays the frame all the way.
        using var third = World(Width, Height, 0, 0, panel);
        Apply(moving.Collect(third.PeekPixels(), ref packed, out info, new WorldPlacement(100, 50, 32)), packed, info, page, Width);
        Assert.Equal(third.GetPixelSpan().ToArray(), page);
        Assert.Empty(Apply(moving.Collect(third.PeekPixels(), ref packed, out info, new WorldPlacement(100, 50, 32)), packed, info, page, Width));
    }

    /// <summary>A move is not followed when it would not spare a tile (a panel over the whole world hides it), when the
    /// scale changed (a zoom is no move), or when where the world lies is not known.</summary>
    [Fact]
    public void AMoveIsFollowedOnlyWhenItSparesTilesAtTheSameScale()
    {
        const int Width = 240;
        const int Height = 160;
        var whole = new SKRectI(0, 0, Width, Height);
        var diff = new TileDiff { FollowWorld = true };
        var packed = Array.Empty<byte>();
        using var covered = World(Width, Height, 0, 0, whole);
        var page = new byte[covered.ByteCount];
        Apply(diff.Collect(covered.PeekPixels(), ref packed, out var info, new WorldPlacement(0, 0, 32)), packed, info, page, Width);
        Assert.Empty(Apply(diff.Collect(covered.PeekPixels(), ref packed, out info, new WorldPlacement(4, 0, 32)), packed, info, page, Width, out var move));
        Assert.Equal((0, 0), move);

        var noPanel = new SKRectI(0, 0, 0, 0);
        using var still = World(Width, Height, 0, 0, noPanel);
        using var moved = World(Width, Height, 6, 0, noPanel);
        Apply(diff.Collect(still.PeekPixels(), ref packed, out info, new WorldPlacement(0, 0, 32)), packed, info, page, Width);
        foreach (WorldPlacement? where in new WorldPlacement?[] { new WorldPlacement(6, 0, 40), null })
        {
            Apply(diff.Collect(still.PeekPixels(), ref packed, out info, new WorldPlacement(0, 0, 32)), packed, info, page, Width);
            Assert.Equal(TilesOf(Width, Height, diff.Tile), Apply(diff.Collect(moved.PeekPixels(), ref packed, out info, where), packed, info, page, Width, out move).Count);
            Assert.Equal((0, 0), move);
            Assert.Equal(moved.GetPixelSpan().ToArray(), page);
        }

        Assert.Equal(0, diff.FramesMoved);
    }

    /// <summary>The page as it is: every message's packed picture through the encoder and the decoder, the picture moved
    /// and the decoded tiles drawn, over a walk of many frames with a still, sharp-edged panel over a moving smooth
    /// world that ends in black. How bright the page shows the frame's black away from anything drawn must stay what a
    /// fresh encoding of each frame shows there (the encoding's own error), not grow as the ringing beside the
    /// panel's edges is carried along with the world. Sending only the tiles that differ themselves (a reach of 0, with
    /// halved chroma) lets it travel; so does the reach with halved chroma, whose upsampling reads the blocks beside.</summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    public void FollowingTheWorldThroughTheCodecKeepsThePageWithinOneEncodingOfEachFrame(int reach, bool fullChroma, bool holds)
    {
        const int Width = 416;
        const int Height = 240;
        var diff = new TileDiff { FollowWorld = true, Reach = reach };
        var packed = Array.Empty<byte>();
        var page = new byte[Width * Height * 4];
        var (ox, oy) = (-60, -40);
        var (trails, fresh, lastTrails, lastFresh) = (0L, 0L, 0L, 0L);
        using var stream = new SKDynamicMemoryWStream();
        for (var frame = 0; frame < 120; frame++)
        {
            // Right, then down and left, then up and right: the map's edge on black stays under the panel.
            var (dx, dy) = frame switch { < 40 => (3, 0), < 80 => (-2, 1), _ => (1, -2) };
            (ox, oy) = frame == 0 ? (ox, oy) : (ox + dx, oy + dy);
            using var drawn = Walk(Width, Height, ox, oy);
            var fields = diff.Collect(drawn.PeekPixels(), ref packed, out var info, new WorldPlacement(ox, oy, 32));
            Apply(fields, info.Width > 0 ? Codec(packed, info, stream, fullChroma) : [], info, page, Width);
            var (t, f) = (FarFromDrawn(page, drawn), FarFromDrawn(Fresh(drawn, stream, fullChroma), drawn));
            (trails, fresh) = (trails + t, fresh + f);
            if (frame >= 80)
            {
                (lastTrails, lastFresh) = (lastTrails + t, lastFresh + f);
            }
        }

        Assert.True(diff.FramesMoved > 100, $"moved {diff.FramesMoved} times");
        Assert.True((trails <= fresh * 1.4 && lastTrails <= lastFresh * 1.4) == holds,
            $"over the black, the page shows a brightness of {trails} where fresh encodings show {fresh} over the walk, {lastTrails} where they show {lastFresh} over its last 40 frames");
    }

    /// <summary>What a page that has just connected shows of the frame: every tile, through the codec.</summary>
    private static byte[] Fresh(SKBitmap drawn, SKDynamicMemoryWStream stream, bool fullChroma)
    {
        var packed = Array.Empty<byte>();
        var page = new byte[drawn.ByteCount];
        var fields = new TileDiff { FollowWorld = true }.Collect(drawn.PeekPixels(), ref packed, out var info);
        Apply(fields, Codec(packed, info, stream, fullChroma), info, page, drawn.Width);
        return page;
    }

    /// <summary>How bright the page is (its largest channel, summed) where the frame is black with nothing drawn within a
    /// halved-chroma block (16 pixels): ringing an encoding makes stays nearer than that, what travelled with the world
    /// does not.</summary>
    private static long FarFromDrawn(byte[] page, SKBitmap drawn)
    {
        var (width, height) = (drawn.Width, drawn.Height);
        var frame = drawn.GetPixelSpan();

        // Drawn pixels counted up to each place, row by row, then the rows within reach counted column by column.
        var across = new int[height, width + 1];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                across[y, x + 1] = across[y, x] + (frame[i] != 0 || frame[i + 1] != 0 || frame[i + 2] != 0 ? 1 : 0);
            }
        }

        var near = new int[height + 1, width];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                near[y + 1, x] = near[y, x] + (across[y, Math.Min(width, x + 17)] - across[y, Math.Max(0, x - 16)] > 0 ? 1 : 0);
            }
        }

        long sum = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (near[Math.Min(height, y + 17), x] - near[Math.Max(0, y - 16), x] == 0)
                {
                    var i = ((y * width) + x) * 4;
                    sum += Math.Max(page[i], Math.Max(page[i + 1], page[i + 2]));
                }
            }
        }

        return sum;
    }

    /// <summary>The pixels through the page's codec: encoded as the encoders do, decoded back.</summary>
    private static byte[] Codec(byte[] pixels, SKImageInfo info, SKDynamicMemoryWStream stream, bool fullChroma)
    {
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            FrameEncoders.Encode(pixmap, FrameFormat.Jpeg, 80, stream, fullChroma);
        }
        finally
        {
            handle.Free();
        }

        using var data = stream.DetachAsData();
        using var decoded = SKBitmap.Decode(data, info);
        return decoded.GetPixelSpan().ToArray();
    }

    /// <summary>A town-like frame: a smooth map of colours whose point (0, 0) is at
    /// (ox, oy), black beyond it, under a still panel with a white border and bright text bars, and a round button.</summary>
    private static SKBitmap Walk(int width, int height, int ox, int oy)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan());
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (wx, wy) = (x - ox, y - oy);
                if (wx < 0 || wy < 0 || wx >= 280 || wy >= 400)
                {
                    pixels[(y * width) + x] = 0xFF000000;
                    continue;
                }

                // Smooth ground, which the codec keeps nearly exact: what it gets wrong is beside sharp edges.
                var (r, g, b) = ((uint)(130 + (50 * Math.Sin(wx / 9.0))), (uint)(110 + (40 * Math.Cos(wy / 7.0))), (uint)(80 + (30 * Math.Sin((wx + wy) / 11.0))));
                // Opaque, so premultiplied is the colour itself; the channel order is the platform's.
                pixels[(y * width) + x] = (uint)new SKColor((byte)r, (byte)g, (byte)b) is var c && SKImageInfo.PlatformColorType == SKColorType.Bgra8888
                    ? c
                    : (c & 0xFF00FF00) | ((c >> 16) & 0xFF) | ((c & 0xFF) << 16);
            }
        }

        using var canvas = new SKCanvas(bitmap);
        using var fill = new SKPaint { Color = new SKColor(20, 30, 90) };
        using var border = new SKPaint { Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        using var text = new SKPaint { Color = new SKColor(255, 220, 60) };
        canvas.DrawRect(new SKRect(201, 77, 359, 149), fill);
        canvas.DrawRect(new SKRect(201, 77, 359, 149), border);
        for (var i = 0; i < 4; i++)
        {
            canvas.DrawRect(new SKRect(213 + (i * 36), 95, 239 + (i * 36), 101), text);
            canvas.DrawRect(new SKRect(213 + (i * 36), 119, 233 + (i * 36), 127), text);
        }

        using var button = new SKPaint { Color = new SKColor(230, 60, 60) };
        canvas.DrawCircle(123, 187, 21, button);
        return bitmap;
    }

    /// <summary>Whether a pixel's 8-pixel block, or one of the eight around it, has a pixel where <paramref name="differs"/>
    /// holds.</summary>
    private static Func<int, int, bool> Beside(int width, int height, Func<int, int, bool> differs) => (x, y) =>
    {
        for (var by = (y / 8) - 1; by <= (y / 8) + 1; by++)
        {
            for (var bx = (x / 8) - 1; bx <= (x / 8) + 1; bx++)
            {
                for (var py = Math.Max(0, by * 8); py < Math.Min(height, (by * 8) + 8); py++)
                {
                    for (var px = Math.Max(0, bx * 8); px < Math.Min(width, (bx * 8) + 8); px++)
                    {
                        if (differs(px, py))
                        {
                            return true;
                        }
                    }
                }
            }
        }

        return false;
    };

    /// <summary>The tiles (row by row) with a pixel where <paramref name="differs"/> holds.</summary>
    private static List<int> Tiles(int width, int height, int tile, Func<int, int, bool> differs)
    {
        var columns = (width + tile - 1) / tile;
        var found = new SortedSet<int>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (differs(x, y))
                {
                    found.Add((y / tile * columns) + (x / tile));
                }
            }
        }

        return [.. found];
    }

    private static int TilesOf(int width, int height, int tile) =>
        ((width + tile - 1) / tile) * ((height + tile - 1) / tile);

    /// <summary>A world of noise (no two places alike) moved by (dx, dy) pixels, under a grey panel that stands still.</summary>
    private static SKBitmap World(int width, int height, int dx, int dy, SKRectI panel)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (wx, wy) = ((uint)(x - dx + 1000), (uint)(y - dy + 1000));
                var h = (wx * 73856093u) ^ (wy * 19349663u);
                h ^= h >> 13;
                h *= 0x5bd1e995u;
                bitmap.SetPixel(x, y, new SKColor((byte)h, (byte)(h >> 8), (byte)(h >> 16)));
            }
        }

        using var canvas = new SKCanvas(bitmap);
        using var paint = new SKPaint { Color = new SKColor(128, 128, 128) };
        canvas.DrawRect(panel, paint);
        return bitmap;
    }

    /// <summary>What the page does with a tile message: its picture moved as the message says (what comes into view kept
    /// as it was), then each tile from its packed place to its place in the frame.</summary>
    private static List<int> Apply(byte[] fields, byte[] packed, SKImageInfo info, byte[] page, int width) =>
        Apply(fields, packed, info, page, width, out _);

    private static List<int> Apply(byte[] fields, byte[] packed, SKImageInfo info, byte[] page, int width, out (int X, int Y) move)
    {
        Assert.Equal(TileDiff.Marker, fields[0]);
        var size = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(2));
        var height = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(6));
        var packedColumns = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(8));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(10));
        move = (BinaryPrimitives.ReadInt16LittleEndian(fields.AsSpan(12)), BinaryPrimitives.ReadInt16LittleEndian(fields.AsSpan(14)));
        Assert.Equal(width, BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(4)));
        if (move != (0, 0))
        {
            var before = page.ToArray();
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var (fx, fy) = (x - move.X, y - move.Y);
                    if (fx >= 0 && fy >= 0 && fx < width && fy < height)
                    {
                        before.AsSpan(((fy * width) + fx) * 4, 4).CopyTo(page.AsSpan(((y * width) + x) * 4));
                    }
                }
            }
        }

        var columns = (width + size - 1) / size;
        var places = new List<int>();
        for (var i = 0; i < count; i++)
        {
            int place = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(16 + (2 * i)));
            places.Add(place);
            var (x, y) = (place % columns * size, place / columns * size);
            var (px, py) = (i % packedColumns * size, i / packedColumns * size);
            var w = Math.Min(size, width - x);
            for (var row = 0; row < Math.Min(size, height - y); row++)
            {
                packed.AsSpan(((py + row) * info.Width * 4) + (px * 4), w * 4).CopyTo(page.AsSpan(((y + row) * width * 4) + (x * 4)));
            }
        }

        return places;
    }
}
