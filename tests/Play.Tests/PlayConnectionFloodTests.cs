using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Xunit.Abstractions;

namespace Play.Tests;

/// <summary>The play run in a process of its own under a low file-descriptor limit, flooded with connections from
/// other loopback addresses while a page plays.</summary>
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
            await page.ConnectAsync(ws, CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(1));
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
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url).WaitAsync(TimeSpan.FromMinutes(1))).StatusCode);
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

    private static async Task<Uri> PlayAddress(Process process)
    {
        var end = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (DateTime.UtcNow < end)
        {
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(end - DateTime.UtcNow);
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

        /// <summary>Waits until a frame at least this late has come, for two minutes at most.</summary>
        public async Task Until(long frame)
        {
            var end = DateTime.UtcNow + TimeSpan.FromMinutes(2);
            while (Last < frame)
            {
                Assert.True(DateTime.UtcNow < end, $"No frame {frame} came; the last was {Last}.");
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
