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

        // Sent: the tiles with a pixel of the panel where the moved picture has the world, or the other way round
        // (the panel where it stands, and where the moved picture brought it), and those reaching into the edge that
        // came into view.
        var expected = Tiles(Width, Height, moving.Tile, (x, y) => panel.Contains(x, y) != panelMoved.Contains(x, y)
            || x - dx < 0 || y - dy < 0 || x - dx >= Width || y - dy >= Height);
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
