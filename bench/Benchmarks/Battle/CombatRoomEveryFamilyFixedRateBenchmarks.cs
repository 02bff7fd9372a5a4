using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Startup;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// The every-family room of <see cref="CombatRoomEveryFamilyBenchmarks"/> with its casts held to
/// <see cref="CombatRoomFixedRateBenchmarks.CastsPerFrame"/> a frame at every size, log on and off. Unbudgeted, a
/// crowded room casts more often, so its frame grows with the casts as well as the objects; held, the work of a frame
/// grows with the logic objects alone ("--combat-room-load N FRAMES 4 family" prints how many are alive a frame).
/// How to read it: the time added from one size to the next, divided by the objects added, is what an object costs;
/// when that stays about the same at every step, the frame grows in a straight line with the objects. Compare the
/// sizes of one run: the times move with the machine's load. Run it with standard error sent away (2&gt;/dev/null).
/// Every row plays the same frames an iteration, as in <see cref="CombatRoomEveryFamilyBenchmarks"/>, so each size is
/// measured at the same age of its room.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(CombatRoomEveryFamilyBenchmarks.FramesAnIteration)]
public class CombatRoomEveryFamilyFixedRateBenchmarks
{
    private BusyCombatRoom? room;

    [Params(1, 10, 30, 100, 300)]
    public int Monsters { get; set; }

    [Params(false, true)]
    public bool LogOn { get; set; }

    [GlobalSetup]
    public void Setup() =>
        room = CombatRoomBenchmarks.Open(Monsters, CombatRoomFixedRateBenchmarks.CastsPerFrame, everyFamily: true, LogOn);

    [Benchmark]
    public void LogicFrame() => room!.Frame();

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
