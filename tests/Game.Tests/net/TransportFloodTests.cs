/*
 * Checks that the transport limits what it holds when a peer sends too much or reads too little.
 * TCP and UDP clients count received frames that wait for the main thread against
 * SocketTcpClient.IntakeBound, and processing the events gives the room back. Over the bound, a
 * TCP connection is closed while a datagram is just dropped. A blocked send is cut short by a
 * timeout. The limits are static and are set small before the sockets they apply to are created.
 */
using System.Diagnostics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Tests.Core;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace Game.Tests.Net;

public sealed class TransportFloodTests : GameTest
{
    private readonly EngineHost host = new(new HostOptions { Clock = new ManualClock(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc)), RandomSeed = 1 });

    public TransportFloodTests()
    {
        ShippedWindows.Use();

        // Sockets closed by earlier tests report their end from I/O threads a moment later; let those pass unheard.
        Wait.Until(() => SocketTcpClient.Running == 0, "the connections of earlier tests to end");
        // Leaves the event queue empty, which the datagram test relies on when it compares
        // QueuedCount with exact numbers.
        EventSystem.Update();
    }

    public override void Dispose()
    {
        NetManager.Instance.Shutdown();
        host.Dispose();
        base.Dispose();
    }

    private static WindowManager Windows => WindowManager.Instance!;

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
    public void AFloodingGameServerIsCutOffAtTheConnectionsBoundWithOneErrorLineAndTheSessionReconnects()
    {
        const long Bound = 64 * 1024;
        SocketTcpClient.IntakeBound = Bound;
        var unhandled = Frame.Build(NetManager.Pack(MsgHead.MsgIdS2CHeartBeat, new HeartBeatResponse()))!;
        // A thousand small frames per write, so the bound is reached by the number of waiting
        // frames and not by one large frame.
        var burst = Enumerable.Repeat(unhandled, 1000).SelectMany(f => f).ToArray();
        var flooding = true;
        using var server = new TransportPeer(async (client, stop) =>
        {
            while (Volatile.Read(ref flooding))
            {
                await client.GetStream().WriteAsync(burst, stop);
            }
        });
        using var log = Log.Capture();
        var net = NetManager.Instance;
        net.Init();
        NetManager.ip = "127.0.0.1";
        NetManager.port = server.Port;

        net.ConnectTcp1();
        // Kept in a local because the reconnect below puts another client into the manager, and
        // the checks are about this one.
        var flooded = net.socketTpcClient1!;
        WithoutDraining(() => flooded.socketStatus == SocketStatus.Close, "the flooded connection to close");

        // A frame that would pass the bound is refused, so the peak never exceeds it and stops
        // less than about one frame's cost short of it. That cost includes FrameOverhead, not just
        // the bytes received.
        Assert.InRange(flooded.Intake.Peak, Bound - SocketTcpClient.FrameOverhead - unhandled.Length, Bound);
        Assert.Single(log.Messages, m => m.Contains("wait for the main thread; closing the connection", StringComparison.Ordinal));

        // The frames that were let in are delivered, the loss opens the reconnect window, and its login connects again.
        Wait.Until(() => Windows.HasWindow(NetManager.DisConnectView), "the reconnect window", host);
        Assert.Equal(0, flooded.Intake.Pending);
        // Must come before the reconnect, since the server would otherwise flood the new
        // connection as well and get it closed.
        Volatile.Write(ref flooding, false);
        net.ConnectTcp1();
        Wait.Until(() => net.IsTcp1Connected && !Windows.HasWindow(NetManager.DisConnectView), "the connection back", host);
    }

    [Fact]
    public void ASendThatTimesOutClosesTheConnectionSoNoHalfFrameIsFollowedByMore()
    {
        SocketTcpClient.SendTimeoutMs = 200;
        // This peer accepts the connection but reads nothing, so the data sent to it backs up.
        using var silent = new TransportPeer((_, _) => Task.CompletedTask);
        using var log = Log.Capture();
        var losses = 0;
        EventSystem.AddEvent(EventType.Tcp_DisConnect, _ => losses++);
        using var client = new SocketTcpClient(Game.Net.SocketType.Single);
        client.Connect("127.0.0.1", silent.Port);
        Wait.Until(() => client.IsConnected, "the connection");

        // Far more than the loopback buffers hold, so that a send blocks and runs out of time.
        var big = NetManager.Pack(MsgHead.MsgIdC2SLogin, new LoginRequest { Token = new string('x', 60_000) });
        var sent = 0;
        // Sends until the connection drops, at most 400 times about 60 KB, or some 24 MB. A send
        // that times out may have written part of a frame, and the receiver would take whatever
        // came next for the rest of it, so the client has to close.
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

    [Fact]
    public void DatagramsPastTheSocketsShareAreDroppedAndTheDropsAreCountedInAFewLines()
    {
        var frame = Frame.Build(NetManager.Pack(MsgHead.MsgIdS2CSendLockstep, new NotifyLockStepInfo()))!;
        // A datagram is charged for its content without the frame header, plus the fixed overhead.
        // The bound is ten times that, so of 1000 datagrams 10 are queued and 990 dropped, with
        // one log line for them all.
        SocketTcpClient.IntakeBound = 10 * (frame.Length - Frame.HeaderSize + SocketTcpClient.FrameOverhead);
        using var udp = new SocketUdpClient();
        using var log = Log.Capture();

        for (var i = 0; i < 1000; i++)
        {
            udp.OnReceive(frame);
        }

        Assert.Equal(10, EventSystem.QueuedCount);
        Assert.Single(log.Messages, m => m.Contains("dropped a datagram: more than", StringComparison.Ordinal));

        // Once the main thread has taken what waited, datagrams are let in again.
        EventSystem.Update();
        udp.OnReceive(frame);
        Assert.Equal(1, EventSystem.QueuedCount);
    }
}
