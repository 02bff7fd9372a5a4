using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.Core;
using Game.Net;
using VlPb;
using Task = System.Threading.Tasks.Task;
using Tests.Shared;

namespace Game.Tests.Net;

/// <summary>A loopback TCP peer for transport tests: accepts connections, reads frames, writes raw bytes.</summary>
/// <remarks>Another way of serving each accepted connection may be given in place of reading its frames.</remarks>
internal sealed class TransportPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<TcpClient> clients = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Func<TcpClient, CancellationToken, Task>? serve;

    public TransportPeer(Func<TcpClient, CancellationToken, Task>? serve = null)
    {
        this.serve = serve;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>Packets received on all connections, in arrival order per connection.</summary>
    public ConcurrentQueue<Packet> Packets { get; } = new();

    public int Connections => clients.Count;

    public void SendToAll(byte[] bytes)
    {
        foreach (var c in clients)
        {
            c.GetStream().Write(bytes);
        }
    }

    public void CloseAll()
    {
        foreach (var c in clients)
        {
            c.Dispose();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        CloseAll();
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

            // Each frame written goes out at once, as the game server's do, not after the client's delayed acknowledgement.
            client.NoDelay = true;
            clients.Enqueue(client);
            _ = serve == null ? ReadAsync(client) : ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            await serve!(client, stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
            // The client gave up on the connection.
        }
    }

    private async Task ReadAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var header = new byte[2];
            while (true)
            {
                await stream.ReadExactlyAsync(header, stop.Token);
                var body = new byte[BinaryPrimitives.ReadUInt16BigEndian(header)];
                await stream.ReadExactlyAsync(body, stop.Token);
                Packets.Enqueue(Packet.Parser.ParseFrom(body));
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or EndOfStreamException or SocketException)
        {
        }
    }
}

/// <summary>Bounded waits for transport tests: real sockets answer on their own threads, so the test polls.</summary>
/// <remarks>What a socket's thread does next shows nothing to count until it is done, so the bound stays, at the
/// stall bound: it only stops a wait that would never end (a run of the whole suite on a loaded machine once took
/// longer than 10 s to see a replaced connection's loss).</remarks>
internal static class Wait
{
    public static readonly TimeSpan Bound = Stall.Quiet;

    /// <summary>Steps the host when there is one and drains the event bus until the condition holds; fails after the bound.</summary>
    public static void Until(Func<bool> condition, string what, EngineHost? host = null)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // A bare host has no start-up object draining the bus, so the wait drains it after each frame.
            host?.Step();
            EventSystem.Update();

            if (condition())
            {
                return;
            }

            if (watch.Elapsed > Bound)
            {
                Assert.Fail("Timed out waiting for " + what);
            }

            Thread.Sleep(1);
        }
    }
}

/// <summary>A heart-beat pacer the test steps one round at a time.</summary>
internal sealed class SteppedPacer : IHeartBeatPacer
{
    private readonly SemaphoreSlim roundDone = new(0);
    private readonly SemaphoreSlim go = new(0);

    public bool WaitNextRound(WaitHandle stop)
    {
        roundDone.Release();
        while (!go.Wait(20))
        {
            if (stop.WaitOne(0))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Waits until the round under way has ended (the first one starts with the thread).</summary>
    public void AwaitRound() => Assert.True(roundDone.Wait(Wait.Bound), "the heart-beat round did not end");

    /// <summary>Runs one more round and waits for its end.</summary>
    public void Round()
    {
        go.Release();
        AwaitRound();
    }
}
