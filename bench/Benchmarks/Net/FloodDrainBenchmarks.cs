using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>What the flood benchmarks share: 100,000 game-server frames of a handled id with broken bodies (the
/// costliest kind: each one fails in its handler), cut into socket-sized reads, and the figures a stalled screen shows.</summary>
/// <remarks>
/// With <see cref="Bounded"/> off the drain has neither its time budget nor its share of late arrivals, and the
/// connection has no intake bound: the client as it was. Every run prints the longest rendered frame, the rendered
/// frames taken, the most frames waiting at once and the peak managed memory.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public abstract class FloodBenchmarkBase
{
    protected const int Frames = 100_000;

    private double longestMs;
    private long peakBytes;
    private long peakWaiting;
    private int renderedFrames;
    private int frameCost;

    [Params(true, false)]
    public bool Bounded { get; set; }

    protected byte[][] Reads { get; private set; } = [];

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        Log.SetSinks();
        EventSystem.AddEvent(EventType.RecieveMessage, NetManager.Instance.OnRecieveMessage);
        if (!Bounded)
        {
            EventSystem.DrainBudget = Timeout.InfiniteTimeSpan;
            EventSystem.DrainShare = int.MaxValue;
            SocketTcpClient.IntakeBound = long.MaxValue;
        }

        var broken = Frame.Build(new Packet { MsgType = MsgHead.MsgIdS2CNotifyDiamond, Body = ByteString.CopyFrom(0xFF, 0xFF) }.ToByteArray())!;
        frameCost = broken.Length - Frame.HeaderSize + SocketTcpClient.FrameOverhead;
        Reads = [.. Enumerable.Repeat(broken, Frames).SelectMany(f => f).Chunk(SocketTcpClient.MAX_READ)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each case runs in a process of its own, so the process's peak working set is the case's.
        var peakSet = Process.GetCurrentProcess().PeakWorkingSet64;
        Console.WriteLine($"// {Kind}, bounds {(Bounded ? "on" : "off")}: longest rendered frame {longestMs:F1} ms, "
            + $"{renderedFrames} rendered frames in the last run, at most {peakWaiting} frames waiting, "
            + $"peak managed heap {Mib(peakBytes):F1} MiB, peak working set {Mib(peakSet):F1} MiB");
        GameStatics.ResetAll();
    }

    /// <summary>Which flood this is, for the printed figures.</summary>
    protected abstract string Kind { get; }

    private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>Renders frames (each one drain of the rendered-frame queue) until the flood is over and nothing waits.</summary>
    protected int RenderUntilDrained(SocketTcpClient client, Func<bool> floodOver)
    {
        var frames = 0;
        Sample();
        while (!floodOver() || EventSystem.QueuedCount > 0)
        {
            var start = Stopwatch.GetTimestamp();
            EventSystem.Update();
            longestMs = Math.Max(longestMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            Sample();
        }

        renderedFrames = frames;
        peakWaiting = Math.Max(peakWaiting, client.Intake.Peak / frameCost);
        return frames;
    }

    /// <summary>Keeps the peak of the managed heap; any thread.</summary>
    protected void Sample()
    {
        var now = GC.GetTotalMemory(false);
        long seen;
        while (now > (seen = Interlocked.Read(ref peakBytes)) && Interlocked.CompareExchange(ref peakBytes, now, seen) != seen)
        {
        }
    }
}

/// <summary>The whole flood already queued (its connection let all of it in), then drained by rendered frames.</summary>
public class FloodDrainBenchmarks : FloodBenchmarkBase
{
    private SocketTcpClient client = new(Game.Net.SocketType.Single);

    protected override string Kind => "queued flood";

    [IterationSetup]
    public void Queue()
    {
        var bound = SocketTcpClient.IntakeBound;
        SocketTcpClient.IntakeBound = long.MaxValue;
        client = new SocketTcpClient(Game.Net.SocketType.Single);
        SocketTcpClient.IntakeBound = bound;
        foreach (var read in Reads)
        {
            client.OnReceive(read, read.Length);
        }
    }

    [Benchmark]
    public int DrainOfAQueuedFlood() => RenderUntilDrained(client, () => true);
}

/// <summary>The flood while it still arrives: a socket thread cuts it as fast as it can while the main thread renders;
/// bounded, the connection is given up once its share of the queue is full, as the socket does.</summary>
public class FloodWhileRenderingBenchmarks : FloodBenchmarkBase
{
    protected override string Kind => "live flood";

    [Benchmark]
    public int FloodWhileRendering()
    {
        var client = new SocketTcpClient(Game.Net.SocketType.Single);
        var done = 0;
        var socket = new Thread(() =>
        {
            foreach (var read in Reads)
            {
                if (!client.OnReceive(read, read.Length))
                {
                    break;
                }

                // Sampled here too: an unbounded drain is one long frame, during which the queue grows.
                Sample();
            }

            Volatile.Write(ref done, 1);
        });
        socket.Start();
        var frames = RenderUntilDrained(client, () => Volatile.Read(ref done) == 1);
        socket.Join();
        return frames;
    }
}
