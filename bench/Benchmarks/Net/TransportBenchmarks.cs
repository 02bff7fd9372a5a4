using BenchmarkDotNet.Attributes;
using Benchmarks.Protocol;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>Frames cut from socket reads and dispatched through the event bus to the dispatcher entry, per frame.</summary>
/// <remarks>
/// The production path from a completed read: the frame cutter and envelope check (socket thread), the locked queue,
/// the drain, the envelope parse and the hand-over to the dispatcher (here a counter). Reported per frame.
/// </remarks>
[MemoryDiagnoser]
public class TransportBenchmarks
{
    private const int SmallFrames = 1000;
    private const int LargeFrames = 10;

    private readonly SocketTcpClient client = new(Game.Net.SocketType.Single);
    private byte[][] smallReads = [];
    private byte[][] largeReads = [];
    private long bodies;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        NetManager.MessageHandler = (_, body, _) => bodies += body.Length;
        EventSystem.AddEvent(EventType.RecieveMessage, NetManager.Instance.OnRecieveMessage);

        var beat = Frame.Build(NetManager.Pack(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse { Ping = HeartBeatType.ToClient }))!;
        smallReads = Reads(Enumerable.Repeat(beat, SmallFrames), 1460);

        var profile = new LoginResponse { GameInfo = ProfileFixture.Profile() };
        var answer = Frame.Build(NetManager.Pack(MsgHead.MsgIdS2CLogin, profile))
            ?? throw new InvalidOperationException("The profile fixture does not fit a frame.");
        largeReads = Reads(Enumerable.Repeat(answer, LargeFrames), SocketTcpClient.MAX_READ);
        Console.WriteLine($"// small frame {beat.Length} bytes, profile answer frame {answer.Length} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    [Benchmark(OperationsPerInvoke = SmallFrames)]
    public long SmallFramesCutAndDispatched() => Run(smallReads);

    [Benchmark(OperationsPerInvoke = LargeFrames)]
    public long ProfileAnswersCutAndDispatched() => Run(largeReads);

    private long Run(byte[][] reads)
    {
        foreach (var read in reads)
        {
            client.OnReceive(read, read.Length);
        }

        EventSystem.Update();
        return bodies;
    }

    /// <summary>The stream of frames as the socket would hand it over, in reads of at most the given size.</summary>
    private static byte[][] Reads(IEnumerable<byte[]> frames, int readSize) =>
        [.. frames.SelectMany(f => f).Chunk(readSize)];
}
