using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Play;

namespace Benchmarks.Play;

/// <summary>
/// A page that floods the play page's input: <see cref="VisibilityFloodFrame"/> is the frame after 20,000 hide and show
/// messages, on a host of 500 behaviours (every change of the background walks them all);
/// <see cref="TouchAfterAFloodThatLeft"/> is the time from a new page's first touch, after a page that sent 10,000
/// begin and end messages and left, to the frame that feeds it. Run:
/// <c>dotnet run -c Release --project bench/Benchmarks -- --filter '*PlayInputFlood*'</c>.
/// Measured at a load average of 40 on 15 cores: with every toggle queued and applied, and the queue unbounded and
/// kept after its page, 355 ms for the frame (993 MB allocated) and 373 ms to the touch (thousands of frames);
/// with the visibility one state and the queue bounded and dropped with its page, medians of 0.28 ms and 0.34 ms (the
/// touch in the first frame), 1.2 KB allocated.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
[MemoryDiagnoser]
public class PlayInputFloodBenchmarks
{
    private readonly byte[][] toggles = [.. Enumerable.Range(0, 20_000)
        .Select(i => Encoding.UTF8.GetBytes($$"""{"t":"v","n":{{i + 1}},"hidden":{{(i % 2 == 0 ? "true" : "false")}}}"""))];

    private readonly byte[][] taps = [.. Enumerable.Range(0, 10_000)
        .Select(i => Encoding.UTF8.GetBytes($$"""{"t":"p","n":{{i + 1}},"id":{{i / 2 % 3}},"ph":"{{(i % 2 == 0 ? "b" : "e")}}","x":5,"y":5}"""))];

    private readonly byte[] touch = """{"t":"p","n":1,"id":7,"ph":"b","x":50,"y":50}"""u8.ToArray();

    private EngineHost host = null!;
    private PlayInput input = null!;

    [IterationSetup]
    public void Setup()
    {
        host = new EngineHost();
        input = new PlayInput();
        host.LiveInput = input;
        for (var i = 0; i < 500; i++)
        {
            new Node("b" + i).AddComponent<Listener>();
        }

        host.Step();
        foreach (var m in toggles)
        {
            input.Read(m, out _);
        }

        foreach (var m in taps)
        {
            input.Read(m, out _);
        }
    }

    [IterationCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void VisibilityFloodFrame() => host.Step();

    [Benchmark]
    public long TouchAfterAFloodThatLeft()
    {
        input.ReleaseAll();
        input.Read(touch, out _);
        var start = host.FrameCount;
        while (!host.Input.Touches.Any(t => t.FingerId == 7) && host.FrameCount - start < 100_000)
        {
            host.Step();
        }

        return host.FrameCount - start;
    }

    private sealed class Listener : Behaviour
    {
        public int Heard { get; private set; }

        protected override void OnApplicationPause(bool paused) => Heard++;
    }
}
