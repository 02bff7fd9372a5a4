using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Dungeon;
using Game.Reference;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Sim;

/// <summary>A ray of five cells through a room of 31 actors and a few rocks, beside the root-per-step form it replaced.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private static readonly FixVector2 Origin = new(0.5, 0.7);
    private static readonly FixVector2 Direct = new(1, 0.37);

    // Five cells of 0.2.
    private static readonly Fix64 Length = 1;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var random = new Random(7);
        for (var i = 0; i < 31; i++)
        {
            // Actors anywhere in the room but off the ray's short path, so the cast marches all the way.
            var actor = new LogicObject { layer = LayerType.Actor };
            actor.SetPosition(new FixVector2(2 + (random.NextDouble() * 4), 2 + (random.NextDouble() * 4)));
            actor.m_collider2DBase = new Collider2DBase(ColliderType.Circle, actor);
            actor.m_collider2DBase.SetSize(0.3, 0, 0);
        }

        for (var i = 0; i < 4; i++)
        {
            var rock = new LogicObject { layer = LayerType.Obstacle };
            rock.SetPosition(new FixVector2(3 + i, 0.3));
            rock.m_collider2DBase = new Collider2DBase(ColliderType.Rect, rock);
            rock.m_collider2DBase.SetSize(0.4, 0.4, 0, 0);
        }

        if (EPhysics2D.RaycastLine(Origin, Direct, Length, null).hitObj != null)
        {
            throw new InvalidOperationException("the benchmark ray must cross the room without a hit");
        }
    }

    [Benchmark]
    public EHit2D RaycastLine() => EPhysics2D.RaycastLine(Origin, Direct, Length, null);

    [Benchmark(Baseline = true)]
    public EHit2D RaycastLineRootPerStep() => RootPerStepRaycast.RaycastLine(Origin, Direct, Length, null);

    [Benchmark]
    public bool RaycastObstacle() => EPhysics2D.RaycastObstacle(Origin, Direct, Length, true, out _);

    [Benchmark]
    public bool RaycastObstacleRootPerStep() => RootPerStepRaycast.RaycastObstacle(Origin, Direct, Length, true, out _);

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
