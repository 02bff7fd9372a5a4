using System.Numerics;

namespace Engine.Tests;

/// <summary>The 2D trigger zones: contacts between a body and the zones it crosses, and the point query by layer.</summary>
public sealed class TriggerTests : IDisposable
{
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    private sealed class Recorder : Behaviour, ITriggerListener2D
    {
        public readonly List<string> seen = [];

        public void OnTriggerEnter2D(Trigger2D other) => seen.Add("enter " + other.Node.Name);

        public void OnTriggerExit2D(Trigger2D other) => seen.Add("exit " + other.Node.Name);
    }

    private static Trigger2D Zone(string name, Vector2 at, bool body, TriggerShape shape = TriggerShape.Circle, int layer = 0)
    {
        var node = new Node(name) { LocalPosition = new Vector3(at, 0), Layer = layer };
        var zone = node.AddComponent<Trigger2D>();
        zone.shape = shape;
        zone.radius = 0.1f;
        zone.size = new Vector2(1f, 0.4f);
        zone.isBody = body;
        return zone;
    }

    [Fact]
    public void ABodyWalkingThroughAZoneIsToldOnceOnEnteringAndOnceOnLeaving()
    {
        var portal = Zone("portal", new Vector2(2, 0), false, TriggerShape.Box);
        var recorder = portal.Node.AddComponent<Recorder>();
        var hero = Zone("hero", Vector2.Zero, true);
        _ = Zone("statue", new Vector2(2, 0.1f), false); // two zones without a body never touch

        foreach (var x in new[] { 0f, 1.5f, 1.8f, 2.2f, 3f, 3f })
        {
            hero.Node.LocalPosition = new Vector3(x, 0, 0);
            test.Host.Step();
        }

        Assert.Equal(["enter hero", "exit hero"], recorder.seen);
    }

    [Fact]
    public void APointQueryFindsTheZonesOfTheAskedLayersThatHoldThePoint()
    {
        var a = Zone("a", Vector2.Zero, false, TriggerShape.Box, layer: 3);
        _ = Zone("b", Vector2.Zero, false, TriggerShape.Box, layer: 4);
        _ = Zone("c", new Vector2(5, 5), false, TriggerShape.Box, layer: 3);

        Assert.Equal([a], Trigger2D.OverlapPoint(test.Host, new Vector2(0.4f, 0.1f), 1 << 3));
        Assert.Equal(2, Trigger2D.OverlapPoint(test.Host, new Vector2(0.4f, 0.1f)).Count);
        Assert.Empty(Trigger2D.OverlapPoint(test.Host, new Vector2(0.6f, 0.1f)));
    }
}
