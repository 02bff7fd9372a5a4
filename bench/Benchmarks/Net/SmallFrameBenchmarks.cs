using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using VlPb;

namespace Benchmarks.Net;

/// <summary>Small frames from socket read to handler, per frame: the path as it stands beside the form it had before
/// (a locked take per event, two records per event, a wrapper per frame, a stream object per parse).</summary>
/// <remarks>
/// Both rows cut the same reads of heart-beat answers, check each envelope, queue, drain, parse the envelope and hand
/// it to a counting handler. The earlier form is kept here, self-contained, as the yardstick.
/// </remarks>
[MemoryDiagnoser]
public class SmallFrameBenchmarks
{
    private const int Frames = 1000;

    private readonly SocketTcpClient client = new(Game.Net.SocketType.Single);
    private readonly EarlierFramePath earlier = new();
    private byte[][] reads = [];
    private long bodies;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        NetManager.MessageHandler = (_, body, _) => bodies += body.Length + 1;
        EventSystem.AddEvent(EventType.RecieveMessage, NetManager.Instance.OnRecieveMessage);
        earlier.Handler = (_, body, _) => bodies += body.Length + 1;

        var beat = Frame.Build(NetManager.Pack(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse { Ping = HeartBeatType.ToClient }))!;
        reads = [.. Enumerable.Repeat(beat, Frames).SelectMany(f => f).Chunk(1460)];
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public long EarlierForm()
    {
        foreach (var read in reads)
        {
            earlier.OnReceive(read, read.Length);
        }

        earlier.Update();
        return bodies;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public long CurrentForm()
    {
        foreach (var read in reads)
        {
            client.OnReceive(read, read.Length);
        }

        EventSystem.Update();
        return bodies;
    }

    /// <summary>The small-frame path in the form it had: cutter with a closure per read, a wrapper record per frame, a
    /// locked queue of records taken one lock per event, a fresh record per delivery and a stream-based parse.</summary>
    private sealed class EarlierFramePath
    {
        private readonly FrameCutter cutter = new();
        private readonly Queue<EventData> queue = new();
        private readonly Lock gate = new();
        private readonly Dictionary<string, DelegateEvent> listeners = new(StringComparer.Ordinal);

        public EarlierFramePath()
        {
            var entry = new DelegateEvent();
            entry.AddListener(OnRecieveMessage);
            listeners[EventType.RecieveMessage] = entry;
        }

        public Action<MsgHead, ByteString, NetChannel> Handler { get; set; } = (_, _, _) => { };

        public void OnReceive(byte[] bytes, int length)
        {
            var framed = true;
            cutter.Append(bytes.AsSpan(0, length), packet =>
            {
                if (!framed)
                {
                    return;
                }

                if (!Frame.IsEnvelope(packet))
                {
                    framed = false;
                    return;
                }

                var e = new EventData(EventType.RecieveMessage, new ReceivedFrame(NetChannel.Tcp1, packet));
                lock (gate)
                {
                    queue.Enqueue(e);
                }
            });
        }

        public void Update()
        {
            while (true)
            {
                EventData? e;
                lock (gate)
                {
                    if (!queue.TryDequeue(out e))
                    {
                        return;
                    }
                }

                if (listeners.TryGetValue(e.type, out var entry))
                {
                    entry.Handle(new EventData(e.type, e.data));
                }
            }
        }

        private void OnRecieveMessage(EventData data)
        {
            var frame = (ReceivedFrame)data.data!;
            var packet = Packet.Parser.ParseFrom(frame.Bytes);
            Handler(packet.MsgType, packet.Body, frame.Channel);
        }
    }
}
