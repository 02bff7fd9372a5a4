using BenchmarkDotNet.Attributes;
using Engine.Play;
using SkiaSharp;

namespace Benchmarks.Play;

/// <summary>
/// What a frame costs the game to send, on one core, JPEG at 80: the whole 1280 x 720 town frame (copied, as the
/// encoders take it, and compressed), against the changed tiles of it (compared with the last frame sent, the changed
/// 80-pixel tiles packed and compressed): every tile changed (the frame and the frame a pixel to the side, in turn),
/// a 100-pixel square moving back and forth (six tiles), and nothing changed; every tile again with full chroma (as
/// the tiles are encoded while following the world), and the compare of following the world alone (the frame where it
/// lies and moved, in 8-pixel blocks). Bytes per frame are printed.
/// </summary>
[MemoryDiagnoser]
public class TileEncodeBenchmarks
{
    private const int Quality = 80;

    private readonly SKBitmap[] frames = new SKBitmap[3];
    private readonly TileDiff diff = new() { FollowWorld = false };
    private readonly TileDiff following = new() { FollowWorld = true };
    private byte[] followingPacked = [];
    private SKDynamicMemoryWStream stream = null!;
    private byte[] copy = [];
    private byte[] packed = [];
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        frames[0] = SKBitmap.Decode(TownFrame.Png()).Copy(SKImageInfo.PlatformColorType);
        frames[1] = new SKBitmap(frames[0].Info);
        using (var canvas = new SKCanvas(frames[1]))
        using (var image = SKImage.FromBitmap(frames[0]))
        {
            canvas.DrawImage(image, 1, 0, SKSamplingOptions.Default);
        }

        frames[2] = frames[0].Copy();
        using (var canvas = new SKCanvas(frames[2]))
        {
            using var paint = new SKPaint { Color = SKColors.OrangeRed };
            canvas.DrawRect(SKRect.Create(600, 300, 100, 100), paint);
        }

        stream = new SKDynamicMemoryWStream();
        copy = new byte[frames[0].ByteCount];
        // Each kind twice: its first frame follows whatever was compared last.
        var whole = Whole();
        var every = (Tiles(1), Tiles(1)).Item2;
        var square = (Tiles(2), Tiles(2)).Item2;
        Console.WriteLine($"// whole frame {whole / 1024.0:F1} KB; every tile {every / 1024.0:F1} KB; a moving square {square / 1024.0:F1} KB");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stream.Dispose();
        foreach (var f in frames)
        {
            f.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public long WholeFrame() => Whole();

    [Benchmark]
    public long EveryTileChanged() => Tiles(1);

    [Benchmark]
    public long SixTilesChanged() => Tiles(2);

    /// <summary>Every 80-pixel tile encoded with full chroma, as following the world encodes its tiles.</summary>
    [Benchmark]
    public long EveryTileChangedFullChroma() => Tiles(1, fullChroma: true);

    /// <summary>The main thread's part of following the world: the frame and the frame a pixel to the side in turn,
    /// said to be the world moved by a pixel, compared in blocks where it lies and moved (no encoding).</summary>
    [Benchmark]
    public int FollowingCompare()
    {
        var odd = step++ % 2 == 0;
        using var pixels = frames[odd ? 1 : 0].PeekPixels();
        var fields = following.Collect(pixels, ref followingPacked, out _, new global::Engine.WorldPlacement(odd ? 1 : 0, 0, 32));
        return fields.Length;
    }

    [Benchmark]
    public long NothingChanged()
    {
        using var pixels = frames[0].PeekPixels();
        diff.Collect(pixels, ref packed, out _);
        return packed.Length;
    }

    private long Whole()
    {
        using var pixels = frames[0].PeekPixels();
        pixels.GetPixelSpan().CopyTo(copy);
        FrameEncoders.Encode(pixels, FrameFormat.Jpeg, Quality, stream);
        using var data = stream.DetachAsData();
        return data.Size;
    }

    /// <summary>The frame of the given kind and the first frame in turn, each compared with the one before.</summary>
    private long Tiles(int other, bool fullChroma = false)
    {
        using var pixels = frames[step++ % 2 == 0 ? other : 0].PeekPixels();
        var fields = diff.Collect(pixels, ref packed, out var info);
        if (info.Width == 0)
        {
            return fields.Length;
        }

        // The packed picture is pinned by the diff, which made it.
        using (var pack = new SKPixmap(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(packed, 0), info.RowBytes))
        {
            FrameEncoders.Encode(pack, FrameFormat.Jpeg, Quality, stream, fullChroma);
        }

        using var data = stream.DetachAsData();
        return fields.Length + data.Size;
    }
}
