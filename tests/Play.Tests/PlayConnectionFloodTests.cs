using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Playwright;
using Xunit.Abstractions;
using Tests.Shared;

namespace Play.Tests;

/// <summary>The play run flooded with connections from other loopback addresses while a page plays: in a process of its
/// own under a low file-descriptor limit, and with strangers that keep every place full while the player's page loads.</summary>
public sealed class PlayConnectionFloodTests(ITestOutputHelper output)
{
    private const int DescriptorLimit = 1024;

    /// <summary>Connections the flood opens, from three addresses; each of them alone is past the descriptor limit.</summary>
    private const int Flood = 3_000;

    /// <summary>How much the process may grow while it is flooded (it grew by hundreds of MiB when it ran out of
    /// descriptors).</summary>
    private const long GrowthBound = 150L << 20;

    [Fact]
    public async Task ThousandsOfConnectionsUnderALowDescriptorLimitLeaveTheGamePlaying()
    {
        var data = Path.Combine(Path.GetTempPath(), "client-flood-" + Guid.NewGuid().ToString("N"));
        var client = typeof(Client.Program).Assembly.Location;
        using var process = Process.Start(new ProcessStartInfo("bash")
        {
            ArgumentList =
            {
                "-c", $"ulimit -n {DescriptorLimit} && exec dotnet \"$0\" \"$@\"", client, "--play-host", "127.0.0.1",
                "--data-dir", data,
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginErrorReadLine();
        var flood = new List<TcpClient>();
        try
        {
            var url = await PlayAddress(process);
            var ws = new UriBuilder(url) { Scheme = "ws", Path = "/ws" }.Uri;
            using var page = new ClientWebSocket();
            page.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{url.Port}");
            await page.ConnectAsync(ws, CancellationToken.None).WaitAsync(Stall.Quiet);
            using var frames = new PageFrames(page);
            await frames.Until(60);
            var before = Rss(process);
            var rateBefore = await frames.Rate();

            // The flood: a few hundred connections at a time, each held open by this side, from three addresses.
            using var sampling = new CancellationTokenSource();
            var peak = before;
            var mostDescriptors = 0;
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    peak = Math.Max(peak, Rss(process));
                    mostDescriptors = Math.Max(mostDescriptors, Descriptors(process));
                    await Task.Delay(50);
                }
            });
            var watch = Stopwatch.StartNew();
            var failed = 0;
            var reasons = new HashSet<string>();
            for (var start = 0; start < Flood; start += 250)
            {
                var batch = Enumerable.Range(start, 250).Select(async i =>
                {
                    var socket = new TcpClient(new IPEndPoint(IPAddress.Parse("127.0.0." + (2 + (i % 3))), 0));
                    try
                    {
                        await socket.ConnectAsync(IPAddress.Loopback, url.Port).WaitAsync(TimeSpan.FromSeconds(20));
                    }
                    catch (Exception e) when (e is SocketException or TimeoutException)
                    {
                        // Reset by the server, which closes a connection past its bounds as soon as it is taken.
                        Interlocked.Increment(ref failed);
                        lock (reasons)
                        {
                            reasons.Add(e.Message);
                        }
                    }

                    return socket;
                });
                flood.AddRange(await Task.WhenAll(batch));
            }

            var rateDuring = await frames.Rate();
            await sampling.CancelAsync();
            await sampler;
            output.WriteLine($"flood of {Flood} connections in {watch.Elapsed.TotalSeconds:0.0} s ({failed} not connected: {string.Join("; ", reasons)}); " +
                $"descriptors of the process at most {mostDescriptors}; memory {before >> 20} MiB before, {peak >> 20} MiB at most; " +
                $"the page's frames a second {rateBefore:0.0} before, {rateDuring:0.0} during");

            // The game went on through it, within its memory bound, and a new request is still answered.
            Assert.False(process.HasExited, "The client died under the flood:\n" + Tail(errors));
            Assert.InRange(mostDescriptors, 1, DescriptorLimit - 100);
            Assert.InRange(peak - before, long.MinValue, GrowthBound);
            var shown = frames.Last;
            await frames.Until(shown + 30);
            using var http = new HttpClient();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url).WaitAsync(Stall.Quiet)).StatusCode);
        }
        finally
        {
            flood.ForEach(c => c.Dispose());
            Stop(process);
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>The player's page loads and plays while strangers on eight other addresses hold every place they can
    /// get and take a new one as soon as one is cut: some connect and send nothing, some send a byte a second, some
    /// ask for the page without its token.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ThePlayersPageLoadsAndPlaysWhileStrangersOnEightAddressesKeepEveryPlaceFull(bool withToken)
    {
        await using var s = await PlaySession.StartAsync(0, withToken ? ["--play-host", "127.0.0.1"] : []);
        var url = s.Server.Url!;
        Assert.Equal(withToken, url.Query.Contains("?t=", StringComparison.Ordinal));
        await using var flood = new StrangerFlood(url.Port, addresses: 8, perAddress: 16);

        // Every place is taken before the page comes, while the strangers keep connecting.
        var filling = new Stall(flood.Connections);
        while (s.Server.ConnectionsHeld < 60)
        {
            Assert.False(filling.Stalled(flood.Connections), $"The flood holds only {s.Server.ConnectionsHeld} places.");
            await Task.Delay(20);
        }

        var page = await s.OpenPageAsync();
        await s.PageUntilAsync(page, "() => play.drawn > 0", TimeSpan.FromMinutes(2));
        await page.Keyboard.DownAsync("KeyW");
        await s.UntilAsync("the page's key to reach the game", () => s.Host.Input.GetKey("W"), TimeSpan.FromMinutes(1));
        await page.Keyboard.UpAsync("KeyW");
        await s.UntilAsync("the page's key to be let go", () => !s.Host.Input.GetKey("W"), TimeSpan.FromMinutes(1));
        var drawn = await page.EvaluateAsync<int>("() => play.drawn");
        await s.PageUntilAsync(page, $"() => play.drawn > {drawn + 30}", TimeSpan.FromMinutes(2));

        output.WriteLine($"strangers connected {flood.Connections} times; the server cut {s.Server.ConnectionsCut} and refused {s.Server.ConnectionsRefused}; " +
            $"it holds {s.Server.ConnectionsHeld}");
        Assert.True(s.Server.PageConnected);
        Assert.InRange(s.Server.ConnectionsHeld, 1, 64);
        Assert.True(s.Server.ConnectionsCut > 0);
    }

    /// <summary>Connections from 127.0.0.2 on, each made again as soon as the server closes it: a third send nothing,
    /// a third send a request a byte a second, a third ask for the page (without a token) and wait.</summary>
    private sealed class StrangerFlood : IAsyncDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly Task[] loops;
        private long connections;

        public StrangerFlood(int port, int addresses, int perAddress)
        {
            loops = Enumerable.Range(0, addresses * perAddress)
                .Select(i => Task.Run(() => Loop(IPAddress.Parse("127.0.0." + (2 + (i % addresses))), port, i % 3)))
                .ToArray();
        }

        public long Connections => Interlocked.Read(ref connections);

        private async Task Loop(IPAddress from, int port, int kind)
        {
            var request = Encoding.ASCII.GetBytes($"GET / HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n");
            var buffer = new byte[4096];
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var socket = new TcpClient(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(IPAddress.Loopback, port, stop.Token);
                    Interlocked.Increment(ref connections);
                    var stream = socket.GetStream();
                    if (kind == 1)
                    {
                        // A byte a second, until the server closes.
                        foreach (var b in request)
                        {
                            await stream.WriteAsync(new[] { b }, stop.Token);
                            await Task.Delay(1000, stop.Token);
                        }
                    }
                    else if (kind == 2)
                    {
                        await stream.WriteAsync(request, stop.Token);
                    }

                    while (await stream.ReadAsync(buffer, stop.Token) > 0)
                    {
                        // Whatever the server answers is read; the connection is held until the server closes it.
                    }
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                catch (Exception e) when (e is SocketException or IOException)
                {
                    // Refused or cut: at once again.
                }

                try
                {
                    await Task.Delay(20, stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }

        public async ValueTask DisposeAsync()
        {
            await stop.CancelAsync();
            await Task.WhenAll(loops).WaitAsync(Stall.Quiet);
            stop.Dispose();
        }
    }

    /// <summary>The play address the client prints; each line it prints before it is progress, and the wait for the
    /// next line is bounded by the stall bound.</summary>
    private static async Task<Uri> PlayAddress(Process process)
    {
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(Stall.Quiet);
            if (line == null)
            {
                break;
            }

            if (line.StartsWith(Engine.Play.PlayServer.AddressLine, StringComparison.Ordinal))
            {
                // The rest of standard output is the boot's status lines: read and dropped, so the pipe never fills.
                _ = process.StandardOutput.ReadToEndAsync();
                return new Uri(line[Engine.Play.PlayServer.AddressLine.Length..]);
            }
        }

        throw new InvalidOperationException("The client printed no play address.");
    }

    private static long Rss(Process process)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) << 10;
                }
            }
        }
        catch (IOException)
        {
            // The process has gone.
        }

        return 0;
    }

    private static int Descriptors(Process process)
    {
        try
        {
            return Directory.GetFiles($"/proc/{process.Id}/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Asks the client to end as Ctrl+C would; kills it only when it does not end within a minute.</summary>
    private static void Stop(Process process)
    {
        if (process.HasExited)
        {
            return;
        }

        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit(TimeSpan.FromSeconds(30));
        }

        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromMinutes(1));
        }
    }

    private static string Tail(StringBuilder text)
    {
        lock (text)
        {
            return string.Join('\n', text.ToString().Split('\n').TakeLast(30));
        }
    }

    /// <summary>Reads the page's frames and acknowledges each, as the page does.</summary>
    private sealed class PageFrames : IDisposable
    {
        private readonly ClientWebSocket socket;
        private readonly CancellationTokenSource stop = new();
        private readonly Task reading;
        private long last;
        private long count;

        public PageFrames(ClientWebSocket socket)
        {
            this.socket = socket;
            reading = Task.Run(ReadAsync);
        }

        /// <summary>The game frame of the newest frame received.</summary>
        public long Last => Interlocked.Read(ref last);

        /// <summary>Waits until a frame at least this late has come, while frames keep coming.</summary>
        public async Task Until(long frame)
        {
            var stall = new Stall(Interlocked.Read(ref count));
            while (Last < frame)
            {
                Assert.False(stall.Stalled(Interlocked.Read(ref count)), $"No frame {frame} came; the last was {Last}.");
                Assert.False(reading.IsCompleted, "The page's connection closed.");
                await Task.Delay(20);
            }
        }

        /// <summary>Frames received a second over the next two seconds.</summary>
        public async Task<double> Rate()
        {
            var first = Interlocked.Read(ref count);
            var watch = Stopwatch.StartNew();
            await Task.Delay(2000);
            return (Interlocked.Read(ref count) - first) / watch.Elapsed.TotalSeconds;
        }

        public void Dispose()
        {
            stop.Cancel();
            try
            {
                reading.Wait(TimeSpan.FromSeconds(10));
            }
            catch (AggregateException)
            {
                // The connection ends with the test.
            }

            stop.Dispose();
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[4 << 20];
            while (!stop.IsCancellationRequested)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token);
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                if (result.MessageType == WebSocketMessageType.Binary && length >= 8)
                {
                    var frame = BitConverter.ToInt64(buffer, 0);
                    Interlocked.Exchange(ref last, frame);
                    Interlocked.Increment(ref count);
                    await socket.SendAsync(Encoding.ASCII.GetBytes($$"""{"t":"ack","f":{{frame}}}"""), WebSocketMessageType.Text, true, stop.Token);
                }
            }
        }
    }
}
