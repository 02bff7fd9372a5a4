using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>A flood of 100,000 queued game-server frames (a handled id with broken bodies, the costliest kind) drained
/// by rendered frames until none is left, with the drain bound on and without it.</summary>
/// <remarks>
/// Each operation queues the frames through the socket's cutter, then runs rendered-frame drains until the queue is
/// empty. Besides the time of the whole operation, every run prints the longest rendered frame, the number of frames
/// the flood took and the peak managed memory sampled around each frame, the figures a stalled screen shows.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class FloodDrainBenchmarks
{
    private const int Frames = 100_000;

    private SocketTcpClient client = new(Game.Net.SocketType.Single);
    private byte[][] reads = [];
    private double longestMs;
    private long peakBytes;
    private int renderedFrames;

    [Params(true, false)]
    public bool Bounded { get; set; }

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
        }

        // The whole flood is let in: what is measured is how the main thread gets through it.
        SocketTcpClient.IntakeBound = long.MaxValue;
        var broken = Frame.Build(new Packet { MsgType = MsgHead.MsgIdS2CNotifyDiamond, Body = ByteString.CopyFrom(0xFF, 0xFF) }.ToByteArray())!;
        reads = [.. Enumerable.Repeat(broken, Frames).SelectMany(f => f).Chunk(SocketTcpClient.MAX_READ)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// flood of {Frames} frames, bound {(Bounded ? "on" : "off")}: longest rendered frame {longestMs:F1} ms, "
            + $"{renderedFrames} rendered frames, peak managed memory {peakBytes / (1024.0 * 1024.0):F1} MiB");
        GameStatics.ResetAll();
    }

    [IterationSetup]
    public void Queue()
    {
        client = new SocketTcpClient(Game.Net.SocketType.Single);
        foreach (var read in reads)
        {
            client.OnReceive(read, read.Length);
        }
    }

    [Benchmark]
    public int DrainOfAQueuedFlood()
    {
        var frames = 0;
        Sample();
        while (EventSystem.QueuedCount > 0)
        {
            var start = Stopwatch.GetTimestamp();
            EventSystem.Update();
            longestMs = Math.Max(longestMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            Sample();
        }

        renderedFrames = frames;
        return frames;
    }

    private void Sample()
    {
        var now = GC.GetTotalMemory(false);
        long seen;
        while (now > (seen = Interlocked.Read(ref peakBytes)) && Interlocked.CompareExchange(ref peakBytes, now, seen) != seen)
        {
        }
    }
}

/// <summary>The same flood while it still arrives: a socket thread cuts 100,000 broken-body frames as fast as it can
/// while the main thread renders, with both bounds (the drain's and the connection's intake) on and without them.</summary>
/// <remarks>
/// Bound on, the connection is given up once its share of the queue is full, as the socket does, and every rendered
/// frame keeps to its budget; bound off, the first drain takes in whatever arrives while it runs. Every run prints the
/// longest rendered frame, the frames let in and the peak managed memory.
/// </remarks>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class FloodWhileRenderingBenchmarks
{
    private const int Frames = 100_000;

    private byte[][] reads = [];
    private double longestMs;
    private long peakBytes;
    private long peakWaiting;
    private int frameCost;

    [Params(true, false)]
    public bool Bounded { get; set; }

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
        reads = [.. Enumerable.Repeat(broken, Frames).SelectMany(f => f).Chunk(SocketTcpClient.MAX_READ)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// live flood of {Frames} frames, bounds {(Bounded ? "on" : "off")}: longest rendered frame {longestMs:F1} ms, "
            + $"at most {peakWaiting} frames waiting, peak managed memory {peakBytes / (1024.0 * 1024.0):F1} MiB");
        GameStatics.ResetAll();
    }

    [Benchmark]
    public long FloodWhileRendering()
    {
        var client = new SocketTcpClient(Game.Net.SocketType.Single);
        var done = 0;
        var socket = new Thread(() =>
        {
            foreach (var read in reads)
            {
                if (!client.OnReceive(read, read.Length))
                {
                    // The socket closes the connection here.
                    break;
                }

                // Sampled here too: an unbounded drain is one long frame, during which the queue grows.
                Sample();
            }

            Volatile.Write(ref done, 1);
        });
        socket.Start();
        Sample();
        while (Volatile.Read(ref done) == 0 || EventSystem.QueuedCount > 0)
        {
            var start = Stopwatch.GetTimestamp();
            EventSystem.Update();
            longestMs = Math.Max(longestMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Sample();
        }

        socket.Join();
        peakWaiting = Math.Max(peakWaiting, client.Intake.Peak / frameCost);
        return peakWaiting;
    }

    private void Sample()
    {
        var now = GC.GetTotalMemory(false);
        long seen;
        while (now > (seen = Interlocked.Read(ref peakBytes)) && Interlocked.CompareExchange(ref peakBytes, now, seen) != seen)
        {
        }
    }
}
