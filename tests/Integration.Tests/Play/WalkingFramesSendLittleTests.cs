using System.Buffers.Binary;
using Engine;
using Engine.Play;
using Integration.Tests.Story;
using SkiaSharp;

namespace Integration.Tests.Play;

/// <summary>What the play page is sent while the hero walks and the camera follows: the story script's new account
/// drawn frame by frame as the page's server draws it, each frame's tiles found as the server finds them, and a page
/// built from the messages alone (its picture moved, the kept tiles put back, the tiles drawn; without the codec).</summary>
public sealed class WalkingFramesSendLittleTests
{
    // The script's walk in the tutorial's first hall: down past the hall's walls for about a second, then right.
    private const int WalkFrom = 1110;
    private const int WalkTo = 1200;

    /// <summary>A walk moves the page's picture and sends only what does not move with the world: the hero, the
    /// interface's edges and what shows through it, the edge coming into view. Before, every tile of the still
    /// interface was sent again each moved frame (it differs from the moved picture), and still walls drawn whole pixels
    /// away, a level off here and there, sent their tiles and the tiles around them: about 45 % of the frame a moved
    /// frame. The page's picture stays the drawn frame within the drawing tolerance.</summary>
    [Fact]
    public void AWalkSendsUnderThreeTenthsOfTheFrameAMovedFrameAndThePageStaysTheFrame()
    {
        using var run = new StoryRun(StoryScriptTests.Seed, StoryScriptTests.ScriptPath("story.txt"));
        using var renderer = new SkiaRenderer();
        var page = new Page(renderer);
        run.Host.Renderer = page;
        run.Run(WalkTo);

        Assert.True(page.Moved.Count >= 60, $"{page.Moved.Count} moved frames in the walk");
        var share = page.Moved.Average();
        Assert.True(share < 0.3, $"a moved frame sends {share:P0} of the frame on average ({string.Join(", ", page.Moved.Select(s => s.ToString("P0")))})");
        Assert.True(page.WorstLevels <= TileDiff.DrawingTolerance, $"the page was {page.WorstLevels} levels from the drawn frame");
    }

    /// <summary>The server's drawing and tiles, and the page that takes them.</summary>
    private sealed class Page(SkiaRenderer renderer) : IRenderer
    {
        private readonly TileDiff diff = new() { FollowWorld = true, Tolerance = TileDiff.DrawingTolerance };
        private byte[] packed = [];
        private byte[] picture = [];

        /// <summary>The share of the frame sent, for each frame of the walk whose picture moved.</summary>
        public List<double> Moved { get; } = [];

        /// <summary>The most any channel of the page was from the drawn frame, over the walk.</summary>
        public int WorstLevels { get; private set; }

        public void Draw(EngineHost host)
        {
            renderer.Draw(host);
            using var pixels = renderer.PeekPixels()!;
            var fields = diff.Collect(pixels, ref packed, out var info, renderer.World);
            var (width, height) = (pixels.Width, pixels.Height);
            if (picture.Length != width * height * 4)
            {
                picture = new byte[width * height * 4];
            }

            var size = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(2));
            var packedColumns = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(8));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(10));
            var (dx, dy) = ((int)BinaryPrimitives.ReadInt16LittleEndian(fields.AsSpan(12)), (int)BinaryPrimitives.ReadInt16LittleEndian(fields.AsSpan(14)));
            var kept = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(16));
            var columns = (width + size - 1) / size;
            if (dx != 0 || dy != 0)
            {
                var before = picture.ToArray();
                for (var y = Math.Max(0, dy); y < Math.Min(height, height + dy); y++)
                {
                    before.AsSpan((((y - dy) * width) + Math.Max(0, -dx)) * 4, (width - Math.Abs(dx)) * 4).CopyTo(picture.AsSpan(((y * width) + Math.Max(0, dx)) * 4));
                }

                for (var i = 0; i < kept; i++)
                {
                    var place = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(18 + (2 * (count + i))));
                    var (x, y) = (place % columns * size, place / columns * size);
                    for (var row = y; row < Math.Min(height, y + size); row++)
                    {
                        before.AsSpan(((row * width) + x) * 4, Math.Min(size, width - x) * 4).CopyTo(picture.AsSpan(((row * width) + x) * 4));
                    }
                }

                if (host.FrameCount >= WalkFrom)
                {
                    Moved.Add((double)count * size * size / (width * height));
                }
            }

            for (var i = 0; i < count; i++)
            {
                var place = BinaryPrimitives.ReadUInt16LittleEndian(fields.AsSpan(18 + (2 * i)));
                var (x, y) = (place % columns * size, place / columns * size);
                var (px, py) = (i % packedColumns * size, i / packedColumns * size);
                for (var row = 0; row < Math.Min(size, height - y); row++)
                {
                    packed.AsSpan((((py + row) * info.Width) + px) * 4, Math.Min(size, width - x) * 4).CopyTo(picture.AsSpan((((y + row) * width) + x) * 4));
                }
            }

            if (host.FrameCount >= WalkFrom)
            {
                var frame = pixels.GetPixelSpan();
                for (var i = 0; i < picture.Length; i++)
                {
                    WorstLevels = Math.Max(WorstLevels, Math.Abs(picture[i] - frame[i]));
                }
            }
        }
    }
}
