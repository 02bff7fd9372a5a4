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
/// the waves and the monsters' strikes come from their pools as the game's casts take them, so a frame allocates
/// nothing once they hold their peak. A few bytes a frame at 300 monsters are lists and pools still growing to a new
/// peak (at 300 monsters the room casts about 38 times a frame, as a ball meets a monster as it leaves its hero);
/// "--combat-room-allocs" shows the bytes of the later frames apart. Those casts make the frame at 300 grow faster
/// than its objects: <see cref="CombatRoomFixedRateBenchmarks"/> holds them to a fixed rate to measure the growth with
/// the objects alone. The times move with the machine's load: compare a change with the code before it back to back,
/// at the same load, and take differences within that noise as none.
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
    internal static BusyCombatRoom Open(int monsters, int castsPerFrame = int.MaxValue)
    {
        GameStatics.ResetAll();
        GameData.RunRender = false;

        // What is measured is the frame, not the writing of its battle lines to standard error.
        Log.SetSinks();
        return new BusyCombatRoom(monsters, castsPerFrame);
    }
}
