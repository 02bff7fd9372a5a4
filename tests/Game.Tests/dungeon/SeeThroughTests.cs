/*
 * Builds small node trees in a CoreHost and steps its frames by hand to check effects that change
 * over time. One test moves a walker past two obstacles and reads their alpha; the other raises
 * the cage-over event and watches a lock bar. Results appear only once the host has stepped, so
 * nodes are set up first, then stepped, then asserted. xUnit creates the class anew for each test,
 * so the tests never share a host.
 */
using System.Numerics;
using Engine;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>The drawing-side pieces of the dungeon's art: see-through obstacles and the cage's lock bars.</summary>
public sealed class SeeThroughTests : GameTest
{
    private readonly Game.Tests.Core.CoreHost host = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The trigger box sits on the parent and the renderer on a child, so fading has to get from
    /// the zone hit to the art below it. With size 1, Obstacle(3) spans x from 2.5 to 3.5.
    /// </summary>
    private SpriteRenderer Obstacle(float x)
    {
        var node = new Node("tree") { Position = new Vector3(x, 0, 0), Layer = 9 };
        var zone = node.AddComponent<Trigger2D>();
        zone.shape = TriggerShape.Box;
        zone.size = new Vector2(1, 1);
        return new Node("art", node).AddComponent<SpriteRenderer>();
    }

    [Fact]
    public void BehindOneObstacleThenAnotherTheFirstIsRestoredAndSteppingOutRestoresTheLast()
    {
        host.Host.Layers.Define(9, ObstacleTransparente.LayerName);
        var (first, second) = (Obstacle(0), Obstacle(3));
        var walker = new Node("hero");
        walker.AddComponent<ObstacleTransparente>();

        host.Step();
        Assert.Equal((0.5f, 1f), (first.Color.A, second.Color.A));

        walker.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(0.5f, first.Color.A); // tested five times a second, not every frame
        host.Step(15);
        Assert.Equal((1f, 0.5f), (first.Color.A, second.Color.A));

        // At x = 6 the walker is outside both boxes, so nothing new replaces the second obstacle
        // and it must be restored anyway.
        walker.Position = new Vector3(6, 0, 0);
        host.Step(15);
        Assert.Equal((Color.White, Color.White), (first.Color, second.Color));
    }

    private static IEnumerable<Node> All(Node node) => node.Children.SelectMany(All).Prepend(node);

    [Fact]
    public void ALockBarDropsWhenTheCageIsOverAndSinksHalfASecondLater()
    {
        var bar = new Node("RoomLock_H");
        var wall = new Node("wall", bar);
        var at = new Node("lockPos", bar) { Position = new Vector3(2, 1, 0) };
        // The template stays inactive, so the active "open" node found later at lockPos can only
        // be a spawned copy.
        var template = new Node("open", bar);
        template.SetActive(false);
        var doorLock = bar.AddComponent<DoorLock>();
        (doorLock.animator, doorLock.wallEffect, doorLock.lockPos, doorLock.effect, doorLock.spriteRenderer) =
            (bar.AddComponent<Animator>(), wall, at, template, bar.AddComponent<SpriteRenderer>());

        EventSystem.DispatchEvent(EventType.CageOver);
        EventSystem.Update();
        host.Step();

        Assert.Equal("Down", doorLock.animator.CurrentState);
        Assert.True(wall.ActiveSelf);
        Assert.Contains(host.Host.Roots.SelectMany(All), n => n.Name == "open" && n != template && n.ActiveSelf && n.Position == at.Position);
        host.Step(40);
        Assert.False(wall.ActiveSelf);
        Assert.Equal(DoorLock.DroppedLayer, doorLock.spriteRenderer.SortingLayer);
    }
}
