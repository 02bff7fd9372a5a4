using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Dungeon;

namespace Benchmarks.Dungeon;

/// <summary>One animation frame of the mask of a 60 x 60-cell room (12 x 12 world units, 600 x 600 pixels): the radius
/// step and every pixel's alpha written.</summary>
[MemoryDiagnoser]
public class RoomMaskBenchmarks
{
    private EngineHost? host;
    private RoomMask? mask;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions { RandomSeed = 1, PersistentDataPath = Path.Combine(Path.GetTempPath(), "mask-bench") });
        mask = new Node("SceneMeshMask").AddComponent<RoomMask>();
        mask.SetSize(false, [], 100, 100, new Vector2(12f, 12f));
        mask.ChangeStatus(true, mask.boundsMin + new Vector2(2f, 3f));
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int MaskFrame()
    {
        var m = mask!;
        m.showCompelete = false;
        m.radius = 200;
        m.Step();
        return m.colors1[0].a;
    }

    /// <summary>The frame after the circle moved to another point: the old rims turn dim as well.</summary>
    [Benchmark]
    public int MaskFrameAfterAMove()
    {
        var m = mask!;
        moved = !moved;
        m.ChangeStatus(!m.isOpen, m.boundsMin + (moved ? new Vector2(9f, 8f) : new Vector2(2f, 3f)));
        m.radius = 200;
        m.Step();
        return m.colors1[0].a;
    }

    private bool moved;
}
