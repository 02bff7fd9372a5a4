using BenchmarkDotNet.Attributes;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Startup;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// A whole logic frame of a walled combat room (<see cref="BusyCombatRoom"/>): 4 heroes and N thinking monsters of
/// mixed kinds, with 150 skill objects of the heroes in flight, cast again as they end, the battle log silent.
/// Targets: 30 monsters under 50 us and 100 under 200 us, 0 B a frame, the cost growing no faster than the number of
/// objects. The balls, the waves and the monsters' strikes come from their pools as the game's casts take them. At 300
/// monsters a ball meets a monster as it leaves its hero, so the room casts many times a frame and the frame grows
/// faster than its objects, and a few bytes a frame are lists and pools still growing to a new peak
/// ("--combat-room-allocs" shows the bytes of the later frames apart); <see cref="CombatRoomFixedRateBenchmarks"/>
/// holds the casts to a fixed rate to measure the growth with the objects alone, and
/// <see cref="CombatRoomEveryFamilyBenchmarks"/> runs the sample's every skill family with the log on and off.
/// </summary>
[MemoryDiagnoser]
public class CombatRoomBenchmarks
{
    private BusyCombatRoom? room;

    [Params(1, 10, 30, 100, 300)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup() => room = Open(Monsters);

    [Benchmark]
    public void LogicFrame() => room!.Frame();

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();

    /// <summary>Strikes made ahead for every room: above the most the busiest room has alive at once in 200,000 frames
    /// (at 100 monsters of the room of every family, which keeps them all: none is made new).</summary>
    internal const int StrikesAhead = 8192;

    /// <summary>Room made ahead in the run's own lists and pools for every room (the run's objects, timer lists, pair
    /// grid, kept colliders, buffs, contact and ignore lists' buffers): twice the most the busiest room has at once in
    /// 200,000 frames (see <see cref="ListsAhead.BusiestRoom"/>), so that none grows in the frames measured.</summary>
    internal static ListsAhead ListsAhead => ListsAhead.BusiestRoom;

    /// <summary>The room with the statics reset, the drawing off and the battle log silent, in its steady state.</summary>
    internal static BusyCombatRoom Open(int monsters, int castsPerFrame = int.MaxValue) => Open(monsters, castsPerFrame, false, false);

    /// <summary>The room with the statics reset and the drawing off, in its steady state: with the sample's every skill
    /// family or not, and with the program's log listener (standard error at info) or silent.</summary>
    /// <remarks>Its monsters' strikes are made ahead (<see cref="StrikesAhead"/>): old sprites strike back at every hit
    /// of an element they are not weak to, and their strikes linger, so under the room's balls and areas the strikes
    /// alive at once keep setting new highs for as long as the room runs (at 100 monsters about 1,500 by frame 8,000,
    /// 2,800 by frame 32,000, 5,400 by frame 104,000), and a frame that sets one makes the new strikes (about 1.2 KB
    /// each). Those are the pool growing, not garbage; made ahead, the frames measured are the room's own. The run's
    /// own lists and pools (<see cref="ListsAhead"/>) grow the same way in the room's rarer bursts of more objects,
    /// colliders in contact or buffs at once than ever before (a list of 8,192 objects moving to one of 16,384 makes
    /// 128 KB in one frame), so their room is made ahead too. The run is the same either way.</remarks>
    internal static BusyCombatRoom Open(int monsters, int castsPerFrame, bool everyFamily, bool logOn)
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;
        if (logOn)
        {
            Log.MinimumLevel = LogLevel.Info;
            Log.SetSinks(new TextWriterLogSink(TextWriter.Synchronized(Console.Error)));
        }
        else
        {
            Log.SetSinks();
        }

        return new BusyCombatRoom(monsters, castsPerFrame, everyFamily, StrikesAhead, ListsAhead);
    }
}
