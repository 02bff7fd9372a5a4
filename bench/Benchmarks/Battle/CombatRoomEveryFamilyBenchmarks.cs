using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Startup;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// A whole logic frame of the combat room of every skill family (<see cref="BusyCombatRoom"/> with the sample's
/// monsters and skill rows): the sample's non-boss monsters with their own skills, the 150 balls and waves of
/// <see cref="CombatRoomBenchmarks"/>, and one of the sample's skill rows cast a frame by the heroes in turn, as the
/// program runs a busy fight. <see cref="LogOn"/> puts the program's log listener on (standard error at info, as a
/// default run has it) or leaves the log silent, so the cost of the battle lines reads as the difference of the two
/// rows of one size. Targets: 0 B a frame at 30 and 100 monsters (the allocation column), 30 monsters under 50 us
/// and 100 under 200 us, the time growing in a straight line with the logic objects ("--combat-room-load N FRAMES 0
/// family" gives them), the frame with the log on within 10% of the one with it off. Run it with standard error sent
/// away (2&gt;/dev/null) or to a file: a terminal's own speed is not the program's. The allocation column counts every
/// thread of the process: run in process (<c>--inProcess</c>) it takes in the host's own threads too, which
/// <see cref="AllocationFloorBenchmarks"/>, allocating nothing, reads on the machine at hand; run out of process
/// (BenchmarkDotNet's default, which builds its own project of the benchmarks) that floor reads nothing.
/// The room's pools are never garbage, but they grow whenever more objects are alive at once than ever before; the
/// monsters' strikes, which set such highs for as long as the room runs, are made ahead (see
/// <see cref="CombatRoomBenchmarks.Open(int, int, bool, bool)"/>), and so is room in the run's own lists and pools
/// (<see cref="CombatRoomBenchmarks.ListsAhead"/>: objects, timer lists, pair grid, kept colliders, buffs, event
/// queues, contact and ignore lists' buffers, the hammer charges with the timers of a crowd's blows, the hammer balls,
/// the straight charges' pushed crowds, the repeated charges and chases, the actors' paths and buff tables), which grew
/// in a few frames of the room's busiest bursts. What still grows: in the room's first 10,000 frames or so the pools of
/// many skill families fill up to their size (about 3 KB a thousand frames at 100 monsters, which a benchmark run that
/// ends early in the room may still count as 1 B), then about 0.04 B a frame (a chain's target list, a few mines, a
/// teleport's arrivals); "--combat-room-growth N FRAMES 0 family"
/// names them, "--combat-room-allocs N FRAMES 0 family-log" counts them apart from the steady frames
/// (COMBAT_ROOM_ALLOCS_BY_FRAME=1 lists the frames that made any).
/// Every row plays <see cref="FramesAnIteration"/> frames an iteration, so the two rows of a size measure the same
/// frames of the same room and their difference is the log's alone: the room gets busier as it runs (about 385 objects
/// alive over its first 10,000 frames, 445 over 120,000), and a count of BenchmarkDotNet's own choosing follows each
/// row's speed, so that one row measured later, busier frames than the other (16,384 an iteration against 8,192), or,
/// at the 1,024 it took at 100 monsters, code the tiered compiler had not finished with.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesAnIteration)]
public class CombatRoomEveryFamilyBenchmarks
{
    /// <summary>The frames of an iteration: about 0.4 s at 30 monsters, time enough for the steady code.</summary>
    internal const int FramesAnIteration = 8192;

    private BusyCombatRoom? room;

    [Params(1, 30, 100)]
    public int Monsters { get; set; }

    [Params(false, true)]
    public bool LogOn { get; set; }

    [GlobalSetup]
    public void Setup() => room = CombatRoomBenchmarks.Open(Monsters, int.MaxValue, everyFamily: true, LogOn);

    [Benchmark]
    public void LogicFrame() => room!.Frame();

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
