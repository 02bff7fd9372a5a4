using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Benchmarks.Engine;

/// <summary>
/// A server that answers every retry with a compression bomb (a gigabyte of zeros in about a megabyte of gzip): eight
/// requests in a row through the real transport, each failing at the 128 MiB body limit, as the boot's version-file
/// retries meet it. The process's peak working set over the eight is printed after each iteration ("peak working set"),
/// the figure that counts here: one body at a time is held, so it stays about one limit above the start. Run:
/// <c>dotnet run -c Release --project bench/Benchmarks -- --filter '*WebBomb*'</c>.
/// Measured at a load average of 40 on 15 cores: with each body's pieces left to the collector the peak was 567 to
/// 651 MiB (the retries' pieces piled up); collected as soon as they are let go of, 181 to 189 MiB.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class WebBombBenchmarks
{
    private readonly CancellationTokenSource stop = new();
    private TcpListener listener = null!;
    private StandardWebTransport transport = null!;
    private byte[] bomb = null!;
    private long peak;

    [GlobalSetup]
    public void Setup()
    {
        using (var packed = new MemoryStream())
        {
            using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var zeros = new byte[1 << 20];
                for (var i = 0; i < 1024; i++)
                {
                    gzip.Write(zeros);
                }
            }

            bomb = packed.ToArray();
        }

        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _ = Task.Run(ServeAsync);
        transport = new StandardWebTransport();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stop.Cancel();
        listener.Stop();
        transport.Dispose();
        stop.Dispose();
    }

    [Benchmark]
    public async Task EightBombsInARow()
    {
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var sampling = new CancellationTokenSource();
        using var self = Process.GetCurrentProcess();
        peak = 0;
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                self.Refresh();
                peak = Math.Max(peak, self.WorkingSet64);
                await Task.Delay(5);
            }
        });
        for (var i = 0; i < 8; i++)
        {
            var request = global::Engine.WebRequest.Get($"http://127.0.0.1:{port}/version.json", WebLimits.DefaultMaxBodyBytes);
            var answer = await transport.SendAsync(request, _ => { }, CancellationToken.None);
            if (answer.Error == null)
            {
                throw new InvalidOperationException("The bomb was taken whole.");
            }
        }

        await sampling.CancelAsync();
        await sampler;
    }

    [IterationCleanup]
    public void Report() => Console.WriteLine($"// peak working set {peak >> 20} MiB");

    private async Task ServeAsync()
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

            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var head = new byte[4096];
                        _ = await stream.ReadAsync(head, stop.Token);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(
                            $"HTTP/1.1 200 OK\r\nContent-Encoding: gzip\r\nContent-Length: {bomb.Length}\r\nConnection: close\r\n\r\n"), stop.Token);
                        await stream.WriteAsync(bomb, stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                        // The client stopped reading at its limit.
                    }
                }
            });
        }
    }
}
