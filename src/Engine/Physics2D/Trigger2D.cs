using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Shape of a drawing-side trigger zone.</summary>
public enum TriggerShape
{
    Circle = 0,
    Box = 1,
}

/// <summary>Told when another trigger zone starts or stops touching one on the same node.</summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Trigger2D other);

    void OnTriggerExit2D(Trigger2D other)
    {
    }
}

/// <summary>A 2D trigger zone of the scene (a circle or an axis-aligned box around the node's world position plus an
/// offset); zones on a body touch every other zone, zones without one touch only bodies.</summary>
/// <remarks>
/// This is the engine's own small contact pass for scene objects (portals, town characters); the simulation has its
/// own fixed-point colliders and never reads these. Contacts are found once per frame, in phase 4, in creation order;
/// listeners on both nodes are told of each new contact, then of each ended one. Main thread only.
/// </remarks>
public sealed class Trigger2D : Behaviour
{
    public TriggerShape shape = TriggerShape.Circle;
    public float radius = 0.5f;
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    /// <summary>The zone belongs to a moving body (the hero): it touches zones without a body too.</summary>
    public bool isBody;

    /// <summary>The zone's centre in world units.</summary>
    public Vector2 Center => new Vector2(Node.Position.X, Node.Position.Y) + offset;

    /// <summary>Whether the world point lies in the zone (edges included).</summary>
    public bool Contains(Vector2 point)
    {
        var d = point - Center;
        return shape == TriggerShape.Circle
            ? d.LengthSquared() <= radius * radius
            : MathF.Abs(d.X) <= size.X / 2 && MathF.Abs(d.Y) <= size.Y / 2;
    }

    /// <summary>Whether two zones overlap.</summary>
    public static bool Overlaps(Trigger2D a, Trigger2D b)
    {
        if (a.shape == TriggerShape.Box && b.shape == TriggerShape.Box)
        {
            var d = Vector2.Abs(a.Center - b.Center);
            return d.X <= (a.size.X + b.size.X) / 2 && d.Y <= (a.size.Y + b.size.Y) / 2;
        }

        if (a.shape == TriggerShape.Circle && b.shape == TriggerShape.Circle)
        {
            var r = a.radius + b.radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }

        var (circle, box) = a.shape == TriggerShape.Circle ? (a, b) : (b, a);
        var half = box.size / 2;
        var nearest = Vector2.Clamp(circle.Center, box.Center - half, box.Center + half);
        return Vector2.DistanceSquared(nearest, circle.Center) <= circle.radius * circle.radius;
    }

    /// <summary>The zones on active nodes of the given layers that contain the point, in creation order.</summary>
    public static List<Trigger2D> OverlapPoint(EngineHost host, Vector2 point, int layerMask = ~0) =>
        TriggerPass.For(host).Live().Where(t => (layerMask & (1 << t.Node.Layer)) != 0 && t.Contains(point)).ToList();

    protected internal override void OnCreated() => TriggerPass.For(Node.Host).Add(this);
}

/// <summary>The per-host contact pass of <see cref="Trigger2D"/> zones.</summary>
internal sealed class TriggerPass
{
    private static readonly ConditionalWeakTable<EngineHost, TriggerPass> passes = [];

    private readonly List<Trigger2D> zones = [];
    private readonly HashSet<(Trigger2D, Trigger2D)> contacts = [];

    // The pass's working lists, kept from frame to frame so that a frame's pass leaves no garbage behind.
    private readonly List<Trigger2D> live = [];
    private readonly List<(Trigger2D, Trigger2D)> now = [];
    private readonly List<(Trigger2D, Trigger2D)> ended = [];

    public static TriggerPass For(EngineHost host)
    {
        if (!passes.TryGetValue(host, out var pass))
        {
            pass = new TriggerPass();
            passes.Add(host, pass);
            host.AddStepper((_, _) => pass.Step());
        }

        return pass;
    }

    public void Add(Trigger2D zone) => zones.Add(zone);

    public IEnumerable<Trigger2D> Live() => zones.Where(z => z.IsActiveAndEnabled);

    private void Step()
    {
        zones.RemoveAll(z => !z.IsAlive);
        live.Clear();
        foreach (var zone in zones)
        {
            if (zone.IsActiveAndEnabled)
            {
                live.Add(zone);
            }
        }

        now.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            for (var j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if ((a.isBody || b.isBody) && a.Node != b.Node && Trigger2D.Overlaps(a, b))
                {
                    now.Add((a, b));
                }
            }
        }

        ended.Clear();
        foreach (var contact in contacts)
        {
            if (!now.Contains(contact))
            {
                ended.Add(contact);
            }
        }

        foreach (var pair in now)
        {
            if (contacts.Add(pair))
            {
                Tell(pair.Item1, pair.Item2, true);
                Tell(pair.Item2, pair.Item1, true);
            }
        }

        foreach (var pair in ended)
        {
            contacts.Remove(pair);
            Tell(pair.Item1, pair.Item2, false);
            Tell(pair.Item2, pair.Item1, false);
        }
    }

    private static void Tell(Trigger2D zone, Trigger2D other, bool enter)
    {
        if (!zone.IsAlive)
        {
            return;
        }

        foreach (var listener in zone.Node.GetComponents<ITriggerListener2D>().ToList())
        {
            try
            {
                if (enter)
                {
                    listener.OnTriggerEnter2D(other);
                }
                else
                {
                    listener.OnTriggerExit2D(other);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{listener.GetType().Name} on '{zone.Node.Name}' (trigger): {e}");
            }
        }
    }
}
