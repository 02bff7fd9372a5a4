using System.Buffers.Binary;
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
        var columns = (width + TileDiff.Tile - 1) / TileDiff.Tile;
        var rows = (height + TileDiff.Tile - 1) / TileDiff.Tile;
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

    /// <summary>What the page does with a tile message: each tile from its packed place to its place in the frame.</summary>
    private static List<int> Apply(byte[] fields, byte[] packed, SKImageInfo info, byte[] page, int width)
    {
        Assert.Equal(TileDiff.Marker, fields[0]);
        var size = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(2));
        var height = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(6));
        var packedColumns = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(8));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(10));
        Assert.Equal(width, BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(4)));
        var columns = (width + size - 1) / size;
        var places = new List<int>();
        for (var i = 0; i < count; i++)
        {
            int place = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(12 + (2 * i)));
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
