using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Benchmarks.Battle;

/// <summary>
/// An operation that allocates nothing, held as long as the every-family combat room's frame at 1, 30 and 100 monsters
/// (about 40, 130 and 400 us): the allocation column's floor beside <see cref="CombatRoomEveryFamilyBenchmarks"/>.
/// BenchmarkDotNet counts the bytes of every thread of the process over one measured iteration of about half a second.
/// In process (<c>--inProcess</c>) the host's own threads allocate a few kilobytes now and then, which a few thousand
/// operations of an iteration share: a few bytes an operation that no benchmark body made; out of process these rows
/// read nothing. Compare the room's rows with these.
/// </summary>
[MemoryDiagnoser]
public class AllocationFloorBenchmarks
{
    private long spins;

    [Params(40, 130, 400)]
    public int Micros { get; set; }

    [Benchmark]
    public long Nothing()
    {
        var until = Stopwatch.GetTimestamp() + (Micros * Stopwatch.Frequency / 1_000_000);
        while (Stopwatch.GetTimestamp() < until)
        {
            spins++;
        }

        return spins;
    }
}
