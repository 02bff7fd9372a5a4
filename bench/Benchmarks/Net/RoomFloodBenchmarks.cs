using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using DevServer.Room;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace Benchmarks.Net;

/// <summary>A room of the dev room server on its own clock while one member floods it, as fast as one socket sends,
/// with commands of about a kilobyte (by datagram) or with re-requests of the whole match (on his room connection,
/// whose answers he reads), beside the same room without a flood: the frames per second another member receives, and
/// how long his own commands take to come back in a frame.</summary>
/// <remarks>Each invocation is one second of the running match; the measured time is that second, the figures are in
/// the custom columns. In-process, so that the columns read what the runs measured.</remarks>
[Config(typeof(FloodConfig))]
public class RoomFloodBenchmarks
{
    private const uint Flooder = 1;
    private const uint Player = 2;
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan CommandEvery = TimeSpan.FromMilliseconds(40);
    private static readonly TimeSpan Straggle = TimeSpan.FromMilliseconds(300);
    private static readonly Dictionary<FloodKind, Figures> Results = [];

    private RoomServer? server;
    private Peer? flooder;
    private Peer? player;

    public enum FloodKind
    {
        None,
        Commands,
        ReRequests,
    }

    [Params(FloodKind.None, FloodKind.Commands, FloodKind.ReRequests)]
    public FloodKind Flood { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        server = new RoomServer(new RoomServerOptions { StartCountdown = TimeSpan.Zero, IdleTimeout = TimeSpan.FromHours(1), Log = TextWriter.Null });
        server.Start();
        var roomId = server.CreateRoom(RoomMode.Story, true, Flooder).Room!.RoomId;
        server.Admit(roomId, Player);
        flooder = new Peer(server.Port, Flooder, roomId);
        player = new Peer(server.Port, Player, roomId);
        flooder.Send(MsgHead.MsgIdC2SGamestartrReady, new GameStartReadyRequest());
        // The first frame shows the match runs and the datagram socket is known.
        player.NextFrame(TimeSpan.FromSeconds(10));
        flooder.Drain();
        Results[Flood] = new Figures();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        flooder?.Dispose();
        player?.Dispose();
        server?.Dispose();
    }

    [Benchmark]
    public void OneSecondOfMatch()
    {
        using var stop = new CancellationTokenSource();
        var flood = Flood switch
        {
            FloodKind.Commands => Task.Run(() => flooder!.FloodCommands(stop.Token)),
            FloodKind.ReRequests => Task.Run(() => flooder!.FloodReRequests(stop.Token)),
            _ => Task.CompletedTask,
        };
        var takenBefore = server!.Counters.Accepted;
        var sent = new Dictionary<int, long>();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var nextCommand = TimeSpan.Zero;
        var sequence = 0;
        // After the second, the commands still out get a moment to come back before they count as lost.
        while (clock.Elapsed < Window || (sent.Count > 0 && clock.Elapsed < Window + Straggle))
        {
            if (clock.Elapsed < Window && clock.Elapsed >= nextCommand)
            {
                sent[++sequence] = Stopwatch.GetTimestamp();
                player!.Command(sequence);
                nextCommand += CommandEvery;
            }

            if (player!.NextFrame(TimeSpan.FromMilliseconds(5)) is not { } frame)
            {
                continue;
            }

            if (clock.Elapsed < Window)
            {
                frames++;
            }

            foreach (var command in frame.Info.Where(c => c.Uid == Player && c.Paras.Count == 1))
            {
                if (sent.Remove(command.Paras[0], out var at))
                {
                    Results[Flood].Latencies.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
                }
            }
        }

        stop.Cancel();
        flood.Wait();
        var figures = Results[Flood];
        figures.FramesPerSecond.Add(frames / Window.TotalSeconds);
        figures.Sent += sequence;
        figures.Lost += sent.Count;
        figures.Taken += server.Counters.Accepted - takenBefore;
        figures.Seconds += clock.Elapsed.TotalSeconds;
        figures.PeakMegabytes = Math.Max(figures.PeakMegabytes, GC.GetTotalMemory(forceFullCollection: true) / 1e6);
    }

    private sealed class Figures
    {
        public List<double> FramesPerSecond { get; } = [];

        public List<double> Latencies { get; } = [];

        public int Sent { get; set; }

        public int Lost { get; set; }

        public long Taken { get; set; }

        public double Seconds { get; set; }

        public double PeakMegabytes { get; set; }

        public double Percentile(double p)
        {
            if (Latencies.Count == 0)
            {
                return double.NaN;
            }

            var sorted = Latencies.Order().ToList();
            return sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(p * sorted.Count))];
        }
    }

    /// <summary>One member: a room connection and a datagram socket, joined and introduced.</summary>
    private sealed class Peer : IDisposable
    {
        private readonly TcpClient tcp = new();
        private readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
        private readonly IPEndPoint room;
        private readonly uint userId;
        private readonly string key;

        public Peer(int port, uint userId, uint roomId)
        {
            this.userId = userId;
            room = new IPEndPoint(IPAddress.Loopback, port);
            tcp.Connect(room);
            tcp.GetStream().ReadTimeout = 10_000;
            Send(MsgHead.MsgIdC2SPvpJoinRoom, new PvpJoinRoomRequeset { UserId = userId, RoomId = roomId, LastNumber = 1, UserInfo = new UserInfo { UserId = userId } });
            key = JoinAnswer().Key;
            Datagram(MsgHead.MsgIsC2SUdpProbe, new UdpProbe { Uid = userId, Key = key });
        }

        public void Send(MsgHead id, Google.Protobuf.IMessage body) => tcp.GetStream().Write(RoomWire.Frame(id, body));

        public void Command(int sequence) =>
            Datagram(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Key = key, Info = new LockInfo { Type = LockStepType.C2CfaceToFace, Paras = { sequence } } });

        /// <summary>From now on reads and drops what comes on the room connection, as a member who takes his answers.</summary>
        public void Drain()
        {
            var stream = tcp.GetStream();
            stream.ReadTimeout = Timeout.Infinite;
            _ = Task.Run(() =>
            {
                var sink = new byte[65_536];
                try
                {
                    while (stream.Read(sink) > 0)
                    {
                        // Dropped.
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // The peer is disposed.
                }
            });
        }

        /// <summary>Re-requests from frame 1 on the room connection until cancelled.</summary>
        public void FloodReRequests(CancellationToken stop)
        {
            var stream = tcp.GetStream();
            var request = RoomWire.Frame(MsgHead.MsgIdC2SRequestLockstep, new RequsetLockStepInfo { Number = 1 });
            var burst = Enumerable.Repeat(request, 256).SelectMany(r => r).ToArray();
            while (!stop.IsCancellationRequested)
            {
                stream.Write(burst);
            }
        }

        /// <summary>Commands of about a kilobyte, one datagram each, until cancelled.</summary>
        public void FloodCommands(CancellationToken stop)
        {
            var command = new LockInfo { Type = LockStepType.C2CfaceToFace };
            command.Paras.Add(Enumerable.Range(200_000_000, 240));
            var datagram = RoomWire.Frame(MsgHead.MsgIdC2SSendLockstep, new SendLockStepInfo { Key = key, Info = command });
            while (!stop.IsCancellationRequested)
            {
                udp.Send(datagram, datagram.Length, room);
            }
        }

        /// <summary>The next frame datagram, or null when none came within the wait.</summary>
        public LockStepInfo? NextFrame(TimeSpan wait)
        {
            udp.Client.ReceiveTimeout = (int)Math.Max(1, wait.TotalMilliseconds);
            try
            {
                var from = new IPEndPoint(IPAddress.Any, 0);
                var bytes = udp.Receive(ref from);
                return RoomWire.TryReadDatagram(bytes, out var packet) && packet.MsgType == MsgHead.MsgIdS2CSendLockstep
                    ? NotifyLockStepInfo.Parser.ParseFrom(packet.Body).LockStepInfos.FirstOrDefault()
                    : null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
            {
                return null;
            }
        }

        public void Dispose()
        {
            tcp.Dispose();
            udp.Dispose();
        }

        private void Datagram(MsgHead id, Google.Protobuf.IMessage body)
        {
            var datagram = RoomWire.Frame(id, body);
            udp.Send(datagram, datagram.Length, room);
        }

        private PvpJoinRoomResponse JoinAnswer()
        {
            var stream = tcp.GetStream();
            Span<byte> prefix = stackalloc byte[2];
            while (true)
            {
                stream.ReadExactly(prefix);
                var bytes = new byte[BinaryPrimitives.ReadUInt16BigEndian(prefix)];
                stream.ReadExactly(bytes);
                var packet = Packet.Parser.ParseFrom(bytes);
                if (packet.MsgType == MsgHead.MsgIdS2CPvpJoinRoom)
                {
                    var answer = PvpJoinRoomResponse.Parser.ParseFrom(packet.Body);
                    return answer.RetCode == ErrorCode.EcSuccess ? answer : throw new InvalidOperationException($"join of user {userId} refused: {answer.RetCode}");
                }
            }
        }
    }

    private sealed class FloodConfig : ManualConfig
    {
        public FloodConfig()
        {
            AddJob(Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithStrategy(RunStrategy.Monitoring)
                .WithWarmupCount(1)
                .WithIterationCount(8)
                .WithInvocationCount(1)
                .WithUnrollFactor(1));
            AddColumn(
                new FigureColumn("Frames/s", "Frames the other member received per second (the relay forms 33.3)", f => f.FramesPerSecond.Average()),
                new FigureColumn("Latency p50 ms", "Median time from the other member's command datagram to the frame that carries it back", f => f.Percentile(0.5)),
                new FigureColumn("Latency p99 ms", "99th percentile of that time", f => f.Percentile(0.99)),
                new FigureColumn("Lost %", "The other member's commands that never came back (their datagrams lost before the relay read them)", f => 100.0 * f.Lost / Math.Max(1, f.Sent)),
                new FigureColumn("Peak managed MB", "The most managed memory held after a second of the run (server and peers, in-process), after a full collection", f => f.PeakMegabytes),
                new FigureColumn("Datagrams taken/s", "Command datagrams the relay took from members per second, the flood's included", f => f.Taken / f.Seconds));
        }
    }

    private sealed class FigureColumn(string name, string legend, Func<Figures, double> value) : IColumn
    {
        public string Id => name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => legend;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var flood = (FloodKind)benchmarkCase.Parameters["Flood"];
            return Results.TryGetValue(flood, out var figures) && figures.FramesPerSecond.Count > 0
                ? value(figures).ToString("0.0", CultureInfo.InvariantCulture)
                : "NA";
        }

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
