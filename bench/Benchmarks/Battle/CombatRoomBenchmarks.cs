using BenchmarkDotNet.Attributes;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// A whole logic frame of a walled combat room (<see cref="BusyCombatRoom"/>): 4 heroes and N thinking monsters of
/// mixed kinds, with 150 skill objects of the heroes in flight, cast again as they end. Targets: 30 monsters
/// under 50 us and 100 under 200 us, 0 B a frame, the cost growing no faster than the number of objects. The balls,
/// the waves and the monsters' strikes come from their pools as the game's casts take them. Measured at a load of 11
/// to 24 on 15 cores (short job, 12 iterations, beside the code before the pools): 22.3/24.8/38.5/79.3/373 us and
/// 0/0/0/0/4 B for 1/10/30/100/300 monsters, no collections (before: 22.3/29.3/41.6/84.8/459 us and
/// 1.9/2.2/3.0/4.1/21 KB); a second pair at a load of 14 to 21: 17.1/26.5/38.6/72.9/314 us beside
/// 18.2/27.5/39.8/59.7/335 us, the bytes as in the first (the times are within the noise of the load). The
/// 4 B at 300 is lists and pools still growing to a new peak (at 300 monsters 38 casts a frame, as a ball meets a
/// monster as it leaves its hero); "--combat-room-allocs" shows the bytes of the later frames apart. Those casts
/// make the frame at 300 grow faster than its objects: <see cref="CombatRoomFixedRateBenchmarks"/> holds them to a
/// fixed rate to measure the growth with the objects alone.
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

    /// <summary>The room with the statics reset, the drawing off and the battle log silent, in its steady state.</summary>
    internal static BusyCombatRoom Open(int monsters, int castsPerFrame = int.MaxValue) => Open(monsters, castsPerFrame, false, false);

    /// <summary>The room with the statics reset and the drawing off, in its steady state: with the sample's every skill
    /// family or not, and with the program's log listener (standard error at info) or silent.</summary>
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

        return new BusyCombatRoom(monsters, castsPerFrame, everyFamily);
    }
}
