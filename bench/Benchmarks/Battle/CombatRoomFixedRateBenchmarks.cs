using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// The combat room of <see cref="CombatRoomBenchmarks"/> with its casts held to <see cref="CastsPerFrame"/> a frame
/// at every size. Without the budget a crowded room casts more often (a ball meets a monster as it leaves its hero),
/// so its frame grows with the casts as well as the objects; with it, the work of a frame grows only with the objects,
/// which is what "no faster than the number of objects" is measured against. Divide by the objects alive a frame
/// ("--combat-room-load N FRAMES 4" prints them) for the cost per object.
/// Measured at a load of 2.7 to 4.8 on 15 cores (short job, 10 iterations): 15.4/20.4/28.2/54.8/115 us and 0 B a
/// frame for 1/10/30/100/300 monsters, with 154/167/195/284/489 logic objects alive and 2.8/3.0/3.4/3.7/3.7 casts a
/// frame; each object past the first room's adds 0.28 to 0.38 us at every step (0.30 from 100 to 300), so the frame
/// grows in a straight line with the objects. The mean per object rises (0.10 to 0.23 us) only because a thinking
/// monster costs more than a ball, and the small rooms are mostly balls. Unbudgeted, the same run gave
/// 13.9/20.3/34.7/78.6/258 us with 34 casts a frame at 300.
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
