using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Dungeon;
using Game.Reference;
using Game.Sim;
using Game.Startup;

namespace Benchmarks.Sim;

/// <summary>
/// The collision pass over a room of colliders spread over the tested layers, beside the same pair tests written in
/// double over plain arrays and beside the all-pairs pass it replaced; and a whole logic frame, whose allocation must
/// be zero in steady state.
/// </summary>
/// <remarks>
/// Two worlds: "dense" packs every count into 9 x 9 units with a third of the colliders actors, and its walkers, stepping
/// back only once at the edge, end up piled along the edges: far more crowded than a room gets (about 3,800 touching
/// pairs at 1,000). "room" spreads them over the largest room, 12 x 12 units, with the layer mix of a full battle room
/// (one actor to five skill objects, a few bullets, bumps, obstacles and terrain), its walkers turning at the edges.
/// </remarks>
[MemoryDiagnoser]
public class CollisionBenchmarks
{
    private Mover[] movers = [];
    private (double X, double Y, double R, int Layer)[] plain = [];
    private readonly HashSet<long> plainContacts = [];
    private int[][] byLayer = [];
    private GameLogic? logic;

    [Params(50, 200, 1000)]
    public int Colliders { get; set; }

    [Params("dense", "room")]
    public string World { get; set; } = "dense";

    /// <summary>Walks a fixed circle so that contacts begin and end all the time.</summary>
    private sealed class Mover : LogicObject
    {
        private readonly Fix64 far;
        private readonly bool turns;
        private Fix64 speedX;
        private Fix64 speedY;

        public Mover(LayerType layer, FixVector2 at, Fix64 speedX, Fix64 speedY, Fix64 far, bool turns)
        {
            this.layer = layer;
            this.speedX = speedX;
            this.speedY = speedY;
            this.far = far;
            this.turns = turns;
            SetPosition(at);
            var rect = layer == LayerType.Obstacle || layer == LayerType.Terrain;
            m_collider2DBase = new Collider2DBase(rect ? ColliderType.Rect : ColliderType.Circle, this);
            if (rect)
            {
                m_collider2DBase.SetSize(0.4, 0.4, 0, 0);
            }
            else
            {
                m_collider2DBase.SetSize(0.15, 0, 0);
            }
        }

        public override void UpdateLogic()
        {
            var p = logicPosition + new FixVector2(speedX, speedY);
            if (p.x < (Fix64)0.5 || p.x > far || p.y < (Fix64)0.5 || p.y > far)
            {
                p = logicPosition - new FixVector2(speedX, speedY);
                if (turns)
                {
                    speedX = -speedX;
                    speedY = -speedY;
                }
            }

            logicPosition = p;
        }
    }

    private static readonly LayerType[] DenseMix =
        [LayerType.Actor, LayerType.Actor, LayerType.Actor, LayerType.Actor, LayerType.Skill, LayerType.Skill, LayerType.Bullet, LayerType.Bullet, LayerType.Obstacle, LayerType.Bump, LayerType.Terrain];

    // Per 40 colliders: 6 actors, 30 skill objects and one each of the rest (31 actors to 150 skill objects at 200).
    private static readonly LayerType[] RoomMix =
    [
        .. Enumerable.Repeat(LayerType.Actor, 6), .. Enumerable.Repeat(LayerType.Skill, 30),
        LayerType.Bullet, LayerType.Obstacle, LayerType.Bump, LayerType.Terrain,
    ];

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.ResetAll();
        var room = World == "room";
        var mix = room ? RoomMix : DenseMix;
        var side = room ? 12.0 : 9.0;
        for (var gx = 0; gx < 65; gx++)
        {
            for (var gy = 0; gy < 65; gy++)
            {
                MapManager.mapGird[(gx * 1000) + gy] = new MapResourceItem();
            }
        }

        logic = new GameLogic(1);
        logic.StartBattle(1);
        var random = new Random(3);
        movers = new Mover[Colliders];
        plain = new (double, double, double, int)[Colliders];
        for (var i = 0; i < Colliders; i++)
        {
            var layer = mix[i % mix.Length];
            var x = 0.5 + (random.NextDouble() * (side - 1));
            var y = 0.5 + (random.NextDouble() * (side - 1));
            movers[i] = new Mover(layer, new FixVector2(x, y), (random.NextDouble() - 0.5) * 0.05, (random.NextDouble() - 0.5) * 0.05, side - 0.5, room);
            plain[i] = (x, y, 0.15, (int)layer);
        }

        byLayer = [.. Enumerable.Range(0, 9).Select(l => Enumerable.Range(0, Colliders).Where(i => plain[i].Layer == l).ToArray())];

        // Reach steady state: lists grown, contacts formed.
        for (var i = 0; i < 1500; i++)
        {
            logic.FrameLockLogic();
        }
    }

    [Benchmark]
    public void CollisionPass() => Collider2DManager.UpdateLogic();

    /// <summary>The pass as it was before the grid: every pair of the six layer pairs, contacts searched by a scan.</summary>
    [Benchmark]
    public void CollisionPassAllPairs() => AllPairsCollision.UpdateLogic();

    [Benchmark]
    public void LogicFrame() => logic!.FrameLockLogic();

    /// <summary>The same six layer pairs by brute force in double, circles only, with a contact set.</summary>
    [Benchmark]
    public int CollisionPassDouble()
    {
        ReadOnlySpan<(int A, int B)> pairs = [(1, 3), (1, 8), (1, 2), (2, 5), (4, 5), (4, 1)];
        var contacts = 0;
        foreach (var (la, lb) in pairs)
        {
            foreach (var i in byLayer[la])
            {
                foreach (var j in byLayer[lb])
                {
                    var dx = plain[i].X - plain[j].X;
                    var dy = plain[i].Y - plain[j].Y;
                    var key = ((long)i << 32) | (uint)j;
                    if (Math.Sqrt((dx * dx) + (dy * dy)) < plain[i].R + plain[j].R)
                    {
                        contacts++;
                        plainContacts.Add(key);
                    }
                    else
                    {
                        plainContacts.Remove(key);
                    }
                }
            }
        }

        return contacts;
    }

    [GlobalCleanup]
    public void Cleanup() => GameStatics.ResetAll();
}
