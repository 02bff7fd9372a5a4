/*
 * Checks the limits on time, silence and size that a web request is held to, largely against real
 * sockets. RawLoopbackServer accepts a connection, reads the request's head, sets RequestSeen and
 * runs the test's script, which writes raw HTTP or stays silent; ClientGone is set when the client
 * hangs up. The overall time limit runs on the host's ManualClock and the idle limit on real time,
 * so one is tested by advancing the clock and the other by waiting. The size limit counts the body
 * after unpacking.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Bounds = Tests.Shared.Stall;

namespace Engine.Tests;

/// <summary>Servers that never answer, trickle or send more than anyone asked for end as ordinary failed requests.</summary>
public sealed class WebLimitTests : IDisposable
{
    /// <summary>
    /// 1 MiB: above the roughly 64 KB of the packed bomb and far below what it unpacks to.
    /// </summary>
    private const long SmallLimit = 1 << 20;

    private readonly TestHost t = new(web: new StandardWebTransport());

    private EngineHost Host => t.Host;

    /// <summary>
    /// Time on this clock moves through Advance, so a test can let a long limit pass at once.
    /// </summary>
    private ManualClock Clock => (ManualClock)Host.Clock;

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Inside this class the name hides Tests.Shared.Stall, which is why that type goes by the
    /// alias Bounds here.
    /// </summary>
    public enum Stall
    {
        NeverAnswers,
        TricklesTheBody,
    }

    [Theory]
    [InlineData(Stall.NeverAnswers)]
    [InlineData(Stall.TricklesTheBody)]
    public void ARequestThatOutlivesItsTimeLimitFailsAndItsConnectionIsClosed(Stall stall)
    {
        // Both scripts run until the client hangs up: the trickle's write then fails, and the
        // silent one's read returns 0 or fails. At one byte per 20 ms the 1000 declared bytes need
        // about 20 s, so the body is far from whole when the limit comes.
        using var server = RawLoopbackServer.Start(async (stream, cancel) =>
        {
            if (stall == Stall.TricklesTheBody)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), cancel);
                while (true)
                {
                    await stream.WriteAsync(new byte[] { (byte)'x' }, cancel);
                    await Task.Delay(20, cancel);
                }
            }

            // Never answers; reads until the client gives up.
            while (await stream.ReadAsync(new byte[64], cancel) > 0)
            {
            }
        });
        var request = WebRequest.Get(server.Url + "versions.txt").Send();
        // The clock must not move before the request is on the wire, or the last check would have
        // no open connection to see closed.
        Assert.True(server.RequestSeen.Wait(Bounds.Quiet));

        // One second short of the limit the request must still be running; the next Advance lands
        // exactly on the limit, which counts as over.
        Clock.Advance(TimeSpan.FromSeconds(WebLimits.DefaultTimeoutSeconds - 1));
        Host.Step();
        Assert.False(request.IsDone);

        Clock.Advance(TimeSpan.FromSeconds(1));
        Host.Step();
        Assert.Equal("Request timeout", request.Error);
        Assert.True(server.ClientGone.Wait(Bounds.Quiet), "the connection stays open after the time-out");
    }

    [Fact]
    public void AServerThatAcceptsAndSaysNothingIsGivenUpOnAtTheIdleLimit()
    {
        using var server = RawLoopbackServer.Start(async (stream, cancel) =>
        {
            while (await stream.ReadAsync(new byte[64], cancel) > 0)
            {
            }
        });
        var request = WebRequest.Get(server.Url + "versions.txt");
        request.IdleSeconds = 0.2;
        request.Send();

        // The whole exchange's limit (on the host's clock, which stands still here) is far off.
        t.StepUntilDone(() => request.IsDone, sleepMs: 5);

        // The text is that of the idle limit but opens like the overall time-out, so a caller
        // looking for "Request timeout" catches both.
        Assert.Equal(WebLimits.Idle(0.2), request.Error);
        Assert.StartsWith("Request timeout", request.Error, StringComparison.Ordinal);
        Assert.True(server.ClientGone.Wait(Bounds.Quiet), "the connection stays open after the idle limit");
    }

    /// <summary>
    /// A body of exactly the limit passes, as the first case shows. Random bytes don't shrink under
    /// gzip, so 300,000 of them pack to slightly more than 300,000, and a limit on the packed
    /// length would refuse them.
    /// </summary>
    [Theory]
    [InlineData(300_000, 300_000)]
    [InlineData(2_500_000, 2_500_001)]
    public void ACompressedBodyWithinItsLimitArrivesWhole(int size, long limit)
    {
        var payload = new byte[size];
        new Random(7).NextBytes(payload);
        var packed = Gzip(payload);
        using var server = RawLoopbackServer.Start(async (stream, cancel) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {packed.Length}\r\n\r\n"), cancel);
            await stream.WriteAsync(packed, cancel);
            // Held open, so the client has to end the body by its Content-Length and not by the
            // connection closing.
            await Task.Delay(Timeout.Infinite, cancel);
        });

        var request = WebRequest.Get(server.Url + "res/x.bin");
        request.MaxBodyBytes = limit;
        request.Send();
        t.StepUntilDone(() => request.IsDone, sleepMs: 5);

        Assert.Null(request.Error);
        Assert.Equal(payload, request.Bytes);
    }

    /// <summary>
    /// Three ways past the limit, each needing its own check: while unpacking, from the header
    /// before a body byte arrives, and while counting a stream that declares no length.
    /// </summary>
    public enum Oversize
    {
        GzipBomb,
        DeclaredLength,
        ChunkedStream,
    }

    [Theory]
    [InlineData(Oversize.GzipBomb)]
    [InlineData(Oversize.DeclaredLength)]
    [InlineData(Oversize.ChunkedStream)]
    public void ABodyPastItsSizeLimitFailsWithoutBeingHeldWhole(Oversize kind)
    {
        // 64 MiB of zeros pack into about 64 KB of gzip.
        var bomb = kind == Oversize.GzipBomb ? Gzip(new byte[64 << 20]) : [];
        using var server = RawLoopbackServer.Start(async (stream, cancel) =>
        {
            switch (kind)
            {
                case Oversize.GzipBomb:
                    // The declared length is the packed one, well under the limit, so the header
                    // gives no warning.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {bomb.Length}\r\n\r\n"), cancel);
                    await stream.WriteAsync(bomb, cancel);
                    break;
                case Oversize.DeclaredLength:
                    // Claims more than the limit, then sends nothing: refused on the claim, without waiting.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {SmallLimit + 1}\r\n\r\n"), cancel);
                    break;
                default:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n"), cancel);
                    // A chunk is its size in hex, 0x10000 = 65,536 bytes, then the data. Sixteen
                    // make exactly 1 MiB, so the seventeenth passes the limit. The endless loop
                    // stops when the client closes and a write fails.
                    var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('y', 0x10000) + "\r\n");
                    while (true)
                    {
                        await stream.WriteAsync(chunk, cancel);
                    }
            }

            await Task.Delay(Timeout.Infinite, cancel);
        });

        var request = WebRequest.Get(server.Url + "res/gui.assetbundle");
        request.MaxBodyBytes = SmallLimit;
        request.Send();
        t.StepUntilDone(() => request.IsDone, sleepMs: 5);

        Assert.Equal(WebLimits.BodyTooLarge(SmallLimit), request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// Five bytes against a limit of 4 fail from a scripted answer and from a local file alike,
    /// while four bytes pass. The requests set no limits, so the 7 and 4 read back from big come
    /// from the host.
    /// </summary>
    [Fact]
    public void TheHostsLimitsServeRequestsThatSetNoneAndBindEveryTransport()
    {
        Host.WebLimits = new WebLimits(timeoutSeconds: 7, maxBodyBytes: 4);
        var scripted = new ScriptedWebTransport();
        scripted.Respond("http://res/big", "12345");
        scripted.Respond("http://res/small", "1234");
        Host.WebTransport = scripted;
        var big = WebRequest.Get("http://res/big").Send();
        var small = WebRequest.Get("http://res/small").Send();
        Host.Step();

        Assert.Equal((7d, 4L), (big.TimeoutSeconds, big.MaxBodyBytes));
        Assert.Equal(WebLimits.BodyTooLarge(4), big.Error);
        Assert.Equal("1234", small.Text);

        Host.WebTransport = new StandardWebTransport();
        Directory.CreateDirectory(Host.PersistentDataPath);
        var file = Path.Combine(Host.PersistentDataPath, "big.bin");
        File.WriteAllBytes(file, new byte[5]);
        var local = WebRequest.Get("file://" + file).Send();
        t.StepUntilDone(() => local.IsDone, sleepMs: 2);
        Assert.Equal(WebLimits.BodyTooLarge(4), local.Error);
    }

    /// <summary>
    /// The inner using closes the GZipStream before ToArray, because its last data and trailer are
    /// written on close. That closes the MemoryStream too, whose ToArray still works afterwards.
    /// </summary>
    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal))
        {
            gzip.Write(data);
        }

        return packed.ToArray();
    }
}

/// <summary>A TCP server on 127.0.0.1 that hands each accepted connection to a script, for servers that misbehave.</summary>
public sealed class RawLoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    private readonly CancellationTokenSource stop = new();
    private readonly ManualResetEventSlim requestSeen = new();
    private readonly ManualResetEventSlim clientGone = new();

    /// <summary>
    /// The listener must already be started: bound to port 0, it gets its real port at that moment,
    /// and Url is built from it.
    /// </summary>
    private RawLoopbackServer(TcpListener listener)
    {
        this.listener = listener;
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
    }

    public string Url { get; }

    /// <summary>Set once a connection has sent its first bytes.</summary>
    public ManualResetEventSlim RequestSeen => requestSeen;

    /// <summary>Set once a client has closed its side of a connection.</summary>
    public ManualResetEventSlim ClientGone => clientGone;

    /// <summary>
    /// Listening begins before this returns, so a client may connect at once and wait in the
    /// backlog until AcceptAll takes it. The script runs once per connection, possibly several at a
    /// time.
    /// </summary>
    public static RawLoopbackServer Start(Func<NetworkStream, CancellationToken, Task> serve)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var server = new RawLoopbackServer(listener);
        _ = Task.Run(() => server.AcceptAll(serve));
        return server;
    }

    /// <summary>
    /// Cancelling ends AcceptAll and the scripts that wait on the token, which Serve doesn't count
    /// as the client leaving.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAll(Func<NetworkStream, CancellationToken, Task> serve)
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

            _ = Task.Run(() => Serve(client, serve));
        }
    }

    /// <summary>
    /// The using closes the socket however the script ends, so a script that wants its connection
    /// kept open has to wait on the token. If the client leaves before its head is read,
    /// RequestSeen stays unset and ClientGone is set.
    /// </summary>
    private async Task Serve(TcpClient client, Func<NetworkStream, CancellationToken, Task> serve)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                await ReadRequestHead(stream);
                requestSeen.Set();
                await serve(stream, stop.Token);

                // A script returns once its reads end: the client closed the connection.
                clientGone.Set();
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                // A write or read the client cut off.
                clientGone.Set();
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                // The server is stopping.
            }
        }
    }

    /// <summary>Reads up to the blank line that ends a request's head (bodies of the tests' requests are empty).</summary>
    private async Task ReadRequestHead(NetworkStream stream)
    {
        // Counts how many characters of the closing \r\n\r\n have matched in a row; 4 ends the
        // head.
        var seen = 0;
        // One byte per read, so nothing past the head is taken away from the script.
        var one = new byte[1];
        while (seen < 4)
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
            {
                throw new IOException("The client closed the connection before its request was read.");
            }

            // On a mismatch a '\r' may itself begin the ending, so it counts as 1. In \r\r\n\r\n,
            // seen goes 1, 1, 2, 3, 4 and the ending is still found.
            seen = one[0] == "\r\n\r\n"[seen] ? seen + 1 : (one[0] == '\r' ? 1 : 0);
        }
    }
}
