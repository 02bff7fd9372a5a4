using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Startup;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// The combat room of <see cref="CombatRoomBenchmarks"/> with its casts held to <see cref="CastsPerFrame"/> a frame
/// at every size. Without the budget a crowded room casts more often (a ball meets a monster as it leaves its hero),
/// so its frame grows with the casts as well as the objects; with it, the work of a frame grows only with the objects,
/// which is what "no faster than the number of objects" is measured against. Divide by the objects alive a frame
/// ("--combat-room-load N FRAMES 4" prints them) for the cost per object.
/// How to read it: the time added from one size to the next, divided by the objects added, is what an object costs;
/// when that stays about the same at every step, the frame grows in a straight line with the objects. The mean per
/// object (the whole time over all the objects) rises with the size even so, because a thinking monster costs more
/// than a ball and the small rooms are mostly balls. Beside <see cref="CombatRoomBenchmarks"/> of the same run it shows
/// what the crowded room's extra casts cost. The times move with the machine's load: compare the sizes of one run.
/// </summary>
[MemoryDiagnoser]
public class CombatRoomFixedRateBenchmarks
{
    /// <summary>About what the room casts a frame unbudgeted at 1 to 100 monsters (2.7 to 3.9), so only the crowded room is held back.</summary>
    public const int CastsPerFrame = 4;

    private BusyCombatRoom? room;

    [Params(1, 10, 30, 100, 300)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup() => room = CombatRoomBenchmarks.Open(Monsters, CastsPerFrame);

    [Benchmark]
    public void LogicFrame() => room!.Frame();

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
