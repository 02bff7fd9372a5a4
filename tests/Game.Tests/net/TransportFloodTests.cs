using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.Core;
using Game.Net;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace Game.Tests.Net;

/// <summary>A loopback server that floods every connection with one frame over and over, or, calmed, only holds it;
/// a silent one never reads what it is sent.</summary>
internal sealed class FloodPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> clients = [];
    private readonly byte[] burst;
    private volatile bool flooding;

    public FloodPeer(byte[]? frame, int framesPerWrite = 1000)
    {
        burst = frame == null ? [] : [.. Enumerable.Repeat(frame, framesPerWrite).SelectMany(f => f)];
        flooding = frame != null;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>Connections accepted from now on are held, not flooded.</summary>
    public void Calm() => flooding = false;

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (clients)
            {
                clients.Add(client);
            }

            if (flooding)
            {
                _ = FloodAsync(client);
            }
        }
    }

    private async Task FloodAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            while (!stop.IsCancellationRequested)
            {
                await stream.WriteAsync(burst, stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The client gave up on us, as it should.
        }
    }
}

public sealed class TransportFloodTests : GameTest
{
    private readonly EngineHost host = new(new HostOptions { Clock = new ManualClock(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc)), RandomSeed = 1 });

    public TransportFloodTests()
    {
        // Sockets closed by earlier tests report their end from I/O threads a moment later; let those pass unheard.
        Thread.Sleep(30);
        EventSystem.Update();
    }

    public override void Dispose()
    {
        NetManager.Instance.Shutdown();
        host.Dispose();
        base.Dispose();
    }

    private static StandInWindows Windows => (StandInWindows)NetWindows.Opener;

    /// <summary>Polls, without draining the event bus, until the condition holds: the main thread stands still.</summary>
    private static void WithoutDraining(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Wait.Bound)
            {
                Assert.Fail("Timed out waiting for " + what);
            }

            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_flooding_game_server_is_cut_off_at_the_connections_bound_with_one_error_line_and_the_session_reconnects()
    {
        const long Bound = 64 * 1024;
        SocketTcpClient.IntakeBound = Bound;
        var unhandled = Frame.Build(NetManager.Pack(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse()))!;
        using var server = new FloodPeer(unhandled);
        using var log = Log.Capture();
        var net = NetManager.Instance;
        net.Init();
        NetManager.ip = "127.0.0.1";
        NetManager.port = server.Port;

        net.ConnectTcp1();
        var flooded = net.socketTpcClient1!;
        WithoutDraining(() => flooded.socketStatus == SocketStatus.Close, "the flooded connection to close");

        Assert.InRange(flooded.Intake.Peak, Bound - SocketTcpClient.FrameOverhead - unhandled.Length, Bound);
        Assert.Single(log.Messages, m => m.Contains("wait for the main thread; closing the connection", StringComparison.Ordinal));

        // The frames that were let in are delivered, the loss opens the reconnect window, and its login connects again.
        Wait.Until(() => Windows.HasWindow(NetManager.DisConnectView), "the reconnect window", host);
        Assert.Equal(0, flooded.Intake.Pending);
        server.Calm();
        net.ConnectTcp1();
        Wait.Until(() => net.IsTcp1Connected && !Windows.HasWindow(NetManager.DisConnectView), "the connection back", host);
    }

    [Fact]
    public void A_send_that_times_out_closes_the_connection_so_no_half_frame_is_followed_by_more()
    {
        SocketTcpClient.SendTimeoutMs = 200;
        using var silent = new FloodPeer(null);
        using var log = Log.Capture();
        var losses = 0;
        EventSystem.AddEvent(EventType.Tcp_DisConnect, _ => losses++);
        using var client = new SocketTcpClient(Game.Net.SocketType.Single);
        client.Connect("127.0.0.1", silent.Port);
        Wait.Until(() => client.IsConnected, "the connection");

        // Far more than the loopback buffers hold, so that a send blocks and runs out of time.
        var big = NetManager.Pack(MsgHead.MsgIdC2SLogin, new LoginRequest { Token = new string('x', 60_000) });
        var sent = 0;
        Wait.Until(() =>
        {
            if (sent < 400 && client.IsConnected)
            {
                client.Send(big);
                sent++;
            }

            return losses == 1;
        }, "the connection to be given up");

        Assert.Equal(SocketStatus.Close, client.socketStatus);
        Assert.Contains(log.Messages, m => m.Contains("a send failed", StringComparison.Ordinal));
    }
}
