/*
 * Checks 2D trigger zones in small scenes. Zone builds a node with one Trigger2D; a Recorder added
 * to the same node collects enter and exit calls as text, in order. The contact tests place or
 * move a node, step the host and then read that list, while the point query is asked without a
 * step.
 */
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

    /// <summary>
    /// A box centred on x = 2 spans 1.5 to 2.5 in x, and a circle reaches 0.1 around its centre.
    /// Radius and size are both set whatever the shape, so a caller picks the shape alone.
    /// </summary>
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

        // At x = 1.5 the hero's circle reaches 1.6 and enters; 1.8 and 2.2 stay inside and must
        // add nothing. At 3 its near edge is 2.9, past 2.5, so it exits, and the second 3 shows
        // that the exit isn't repeated.
        foreach (var x in new[] { 0f, 1.5f, 1.8f, 2.2f, 3f, 3f })
        {
            hero.Node.LocalPosition = new Vector3(x, 0, 0);
            test.Host.Step();
        }

        Assert.Equal(["enter hero", "exit hero"], recorder.seen);
    }

    private sealed class NoDrawing : IRenderer
    {
        public int frames;

        public void Draw(EngineHost host) => frames++;
    }

    [Fact]
    public void AFrameWithZonesInContactAStepperAHeldTouchAndADrawingLeavesNoGarbage()
    {
        var portal = Zone("portal", new Vector2(2, 0), false, TriggerShape.Box);
        var recorder = portal.Node.AddComponent<Recorder>();
        var hero = Zone("hero", new Vector2(2, 0), true);
        var stepped = 0;
        test.Host.AddStepper((_, _) => stepped++);
        var drawing = new NoDrawing();
        test.Host.Renderer = drawing;
        test.Host.Input.FeedTouch(new Touch(0, TouchPhase.Began, new Vector2(10, 10)));
        // Warm-up: the enter call and the list growth it causes fall here, not in the 20 measured
        // frames.
        test.Steps(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Steps(20);
        var made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal(["enter hero"], recorder.seen);
        Assert.Equal((25, 25), (stepped, drawing.frames));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(test.Host.Input.Touches).Phase);

        hero.Node.LocalPosition = new Vector3(5, 0, 0);
        test.Host.Step();
        Assert.Equal(["enter hero", "exit hero"], recorder.seen);
    }

    [Fact]
    public void APointQueryFindsTheZonesOfTheAskedLayersThatHoldThePoint()
    {
        var a = Zone("a", Vector2.Zero, false, TriggerShape.Box, layer: 3);
        _ = Zone("b", Vector2.Zero, false, TriggerShape.Box, layer: 4);
        _ = Zone("c", new Vector2(5, 5), false, TriggerShape.Box, layer: 3);

        // 1 << 3 admits a and c, but c lies far away. Without a mask b counts too, giving 2; x =
        // 0.6 is beyond the half width of 0.5.
        Assert.Equal([a], Trigger2D.OverlapPoint(test.Host, new Vector2(0.4f, 0.1f), 1 << 3));
        Assert.Equal(2, Trigger2D.OverlapPoint(test.Host, new Vector2(0.4f, 0.1f)).Count);
        Assert.Empty(Trigger2D.OverlapPoint(test.Host, new Vector2(0.6f, 0.1f)));
    }
}
