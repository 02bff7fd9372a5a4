using BenchmarkDotNet.Attributes;
using Engine.Play;
using SkiaSharp;

namespace Benchmarks.Play;

/// <summary>
/// Compressing one 1280 x 720 frame of the town (the client's own frame, drawn by a stepped run) for the play page, on
/// one core: JPEG and lossy WebP at two qualities. The page's frame rate is what parallel encoders make of this
/// (<see cref="PlayDeliveryBenchmarks"/>); bytes per frame are printed with the results. How to read it: the time is
/// one encoder's for one frame, so n encoders keep up with about n / that time frames a second when each has a core;
/// the bytes are what a frame costs the connection. JPEG at 80 is the page's codec: WebP makes fewer bytes, which
/// loopback and a home network do not need, for several times the time.
/// </summary>
[MemoryDiagnoser]
public class FrameEncodeBenchmarks
{
    private SKBitmap frame = null!;
    private SKPixmap pixels = null!;
    private SKDynamicMemoryWStream stream = null!;

    [Params(FrameFormat.Jpeg, FrameFormat.Webp)]
    public FrameFormat Format { get; set; }

    [Params(60, 80)]
    public int Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        frame = SKBitmap.Decode(TownFrame.Png());
        pixels = frame.PeekPixels();
        stream = new SKDynamicMemoryWStream();
        FrameEncoders.Encode(pixels, Format, Quality, stream);
        using var data = stream.DetachAsData();
        Console.WriteLine($"// {Format} quality {Quality}: {data.Size / 1024.0:F1} KB a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stream.Dispose();
        pixels.Dispose();
        frame.Dispose();
    }

    [Benchmark]
    public long Encode()
    {
        FrameEncoders.Encode(pixels, Format, Quality, stream);
        using var data = stream.DetachAsData();
        return data.Size;
    }
}

/// <summary>The town as the client draws it, made once per process by a stepped run with a screenshot.</summary>
internal static class TownFrame
{
    private static byte[]? png;

    public static byte[] Png()
    {
        if (png != null)
        {
            return png;
        }

        var root = Path.Combine(Path.GetTempPath(), "bench-town-" + Guid.NewGuid().ToString("N"));
        try
        {
            Game.Startup.GameStatics.ResetAll();
            // The client checks that the picture can be written before it starts.
            Directory.CreateDirectory(root);
            var file = Path.Combine(root, "town.png");
            var code = Client.Program.Run(["--frames", "1500", "--data-dir", Path.Combine(root, "data"), "--screenshot", file], TextWriter.Null, TextWriter.Null);
            if (code != 0)
            {
                throw new InvalidOperationException("The stepped run for the town frame ended with " + code);
            }

            png = File.ReadAllBytes(file);
            return png;
        }
        finally
        {
            Game.Startup.GameStatics.ResetAll();
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }
}
