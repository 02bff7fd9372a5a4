using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.Boot;

/// <summary>
/// The client program's stepped headless run from its start to the town: the in-process stand-in servers, the version
/// file, the configuration, the logins and the entry into the town, in a fresh data folder each time; the run stops at
/// the log line of the built town. Two figures: "FirstBoot" is the first run of a fresh process, with the compilation
/// of everything the boot touches (what a start of the program costs, less the process's own start), and
/// "WarmBoot" a run once that code is compiled (what the boot's own work costs).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 3, warmupCount: 0, iterationCount: 1, id: "FirstBoot")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, id: "WarmBoot")]
public class BootBenchmarks
{
    // More frames than the boot needs: a run that never reaches the town ends there and fails the benchmark.
    private const string FrameBound = "1800";

    [Benchmark]
    public int BootToTown()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "boot-bench-" + Guid.NewGuid().ToString("N"));
        // The program is started once per process; here it is started again, so the statics a run leaves go first.
        Game.Startup.GameStatics.ResetAll();
        using var cancel = new CancellationTokenSource();
        using var log = new TownWatch(cancel);
        try
        {
            var code = Client.Program.Run(["--frames", FrameBound, "--data-dir", dataDir], TextWriter.Null, log, cancel.Token);
            return log.TownBuilt && code == 0 ? code : throw new InvalidOperationException($"The boot did not reach the town (exit code {code}).");
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    /// <summary>The run's log: ends the run once the town is built.</summary>
    private sealed class TownWatch(CancellationTokenSource cancel) : TextWriter
    {
        private readonly StringBuilder line = new();

        public bool TownBuilt { get; private set; }

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            if (value != '\n')
            {
                line.Append(value);
                return;
            }

            if (line.ToString().Contains("Town: ", StringComparison.Ordinal))
            {
                TownBuilt = true;
                cancel.Cancel();
            }

            line.Clear();
        }
    }
}
