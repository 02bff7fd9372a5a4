using BenchmarkDotNet.Running;

namespace Benchmarks;

/// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet's own filter syntax), or one of the combat room's checks.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (!Battle.CombatRoomChecks.TryRun(args))
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        }
    }
}
