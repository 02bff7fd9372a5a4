/*
 * Builds small node trees by hand and checks what two drawing components do to them. DecoItem has
 * to leave one look active once its node wakes, and may not take a number from the seeded SRandom
 * stream. DestroyWall has to destroy its own node when a zone on the named wall layer touches it,
 * which shows after one step of the engine host.
 */
using System.Numerics;
using Engine;
using Game.SceneObjects;

namespace Game.Tests.SceneObjects;

/// <summary>The two drawing-only parts of scene objects: a decoration's look picker and the wall-touch remover.</summary>
public sealed class DrawnObjectPartsTests : GameTest
{
    private readonly Game.Tests.Core.CoreHost host = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>A decoration with four looks, woken once its list is filled (as a loaded drawn object is).</summary>
    private static List<Node> Decoration()
    {
        var root = new Node("deco");
        // The node stays inactive until decoItems is filled, because waking picks the look and
        // would otherwise find no list.
        root.SetActive(false);
        var looks = Enumerable.Range(0, 4).Select(i => new Node("look" + i, root)).ToList();
        root.AddComponent<DecoItem>().decoItems = looks;
        root.SetActive(true);
        return looks;
    }

    [Fact]
    public void EachDecorationShowsExactlyOneLookDrawnFromTheEnginesNumbersNotTheSharedStream()
    {
        SRandom.SetSeed(5);
        var shown = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            var looks = Decoration();
            Assert.Single(looks, n => n.ActiveSelf);
            shown.Add(looks.Single(n => n.ActiveSelf).Name);
        }

        Assert.True(shown.Count > 1, "the look is picked at random, not always the same one");
        // Nothing has been drawn since the seed was set unless a decoration did it, so this number
        // must match the first one after seeding with 5 again.
        var stream = SRandom.Range(0, 1000000);
        SRandom.SetSeed(5);
        Assert.Equal(SRandom.Range(0, 1000000), stream);
    }

    [Fact]
    public void ADecorationWithoutLooksWakesQuietly()
    {
        var root = new Node("deco");
        root.AddComponent<DecoItem>();
        host.Step();
        Assert.True(root.ActiveSelf);
    }

    private static Node Zone(string name, float x, int layer, bool body = false)
    {
        var node = new Node(name) { Position = new Vector3(x, 0, 0), Layer = layer };
        var zone = node.AddComponent<Trigger2D>();
        zone.radius = 0.3f;
        zone.isBody = body;
        return node;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AnObjectTouchedByAZoneOnTheWallLayerIsDestroyedAndByAnyOtherIsKept(bool onWallLayer, bool destroyed)
    {
        host.Host.Layers.Define(12, DestroyWall.WallLayerName);
        var piece = Zone("splinter", 0, 0, body: true);
        piece.AddComponent<DestroyWall>();
        Zone("far wall", 5, 12);
        // Two radii of 0.3 reach 0.6, so a zone at 0.4 overlaps the piece while the wall at 5 does
        // not. In the second case that far wall shows that a wall merely existing destroys
        // nothing.
        var touching = Zone("near", 0.4f, onWallLayer ? 12 : 0);

        host.Step();
        Assert.Equal(destroyed, piece.IsDestroyed);
        Assert.False(touching.IsDestroyed);
    }
}
