using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.SkillObjects;
using Game.Startup;

namespace Benchmarks.SkillObjects;

/// <summary>A skill-object pool's hand-out and return, as a busy room makes and ends about twenty projectiles and
/// strikes a frame: a pool of settled objects, each taken out and put back in turn.</summary>
[MemoryDiagnoser]
public class SkillObjectPoolBenchmarks
{
    private readonly SkillObjectPool<BaseObject> pool = new();

    [Params(8, 64)]
    public int Kept { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        for (var i = 0; i < Kept; i++)
        {
            // Ended, and without a collider or a timer list: settled at once.
            var o = new BaseObject();
            o.Kill();
            pool.Retire(o);
        }
    }

    [Benchmark]
    public int TakeAndRetire()
    {
        var taken = 0;
        for (var i = 0; i < Kept; i++)
        {
            if (pool.Take() is { } o)
            {
                pool.Retire(o);
                taken++;
            }
        }

        return taken;
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
