using System.Numerics;
using Engine;
using Game.Dungeon;

namespace Game.Tests.Dungeon;

/// <summary>The room mask as pixel data: its size, its status changes and the alpha of an animation frame.</summary>
public sealed class RoomMaskTests : GameTest
{
    private readonly Game.Tests.Core.CoreHost host = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static RoomMask Mask(Vector2 size, params int[] gates)
    {
        var mask = new Node("SceneMeshMask").AddComponent<RoomMask>();
        mask.SetSize(false, [.. gates], 10, 20, size);
        return mask;
    }

    [Theory]
    [InlineData(3.4f, 2.2f, new int[0], 150, 100)]
    [InlineData(3.4f, 2.2f, new[] { 1 }, 150, 100)]      // an upper gate adds 0.2: 2.4 high, still 2 whole units
    [InlineData(4.9f, 2.9f, new[] { 1, 2 }, 200, 150)]   // gates up and down add 0.4 to the height only
    [InlineData(0.6f, 0.4f, new int[0], 1, 1)]           // under one unit a side: at least one pixel
    public void TheTextureHasFiftyPixelsPerWholeWorldUnitOfTheWidenedMask(float w, float h, int[] gates, int width, int height)
    {
        var mask = Mask(new Vector2(w, h), gates);

        Assert.Equal((width, height), (mask.width, mask.height));
        Assert.Equal(width * height, mask.colors1.Length);
    }

    [Fact]
    public void TheMaskQuadIsStretchedOverTheWidenedRoomItCovers()
    {
        // The unit quad the scene gives the mask: a world unit a side until it is sized.
        var node = new Node("SceneMeshMask");
        var quad = node.AddComponent<MeshRenderer>();
        quad.mesh.vertices.AddRange([new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0)]);
        quad.mesh.triangles.AddRange([3, 0, 2, 0, 3, 1]);
        var mask = node.AddComponent<RoomMask>();
        mask.SetSize(false, [(int)DirectType.Up], 10, 20, new Vector2(3.4f, 2.2f));

        var (min, max) = quad.WorldBounds();
        Assert.Equal(3.4f, max.X - min.X, 4);
        Assert.Equal(2.4f, max.Y - min.Y, 4);
        Assert.Equal(mask.boundsMin.X, min.X, 4);
        Assert.Equal(mask.boundsMin.Y, min.Y, 4);

        // Before its first frame it covers the room wholly (drawn black, never as a bare quad).
        var own = quad.textures[RoomMask.MaskTextureName];
        Assert.Equal((mask.width, mask.height), (own.Width, own.Height));
        Assert.All(own.Pixels, p => Assert.Equal(new Color32(0, 0, 0, 255), p));
    }

    [Fact]
    public void AnUpperGateRaisesTheMaskByHalfItsExtraHeight()
    {
        var plain = Mask(new Vector2(3.4f, 2.2f));
        var gated = Mask(new Vector2(3.4f, 2.2f), 1);

        Assert.Equal(0.2f, gated.boundsSize.Y - plain.boundsSize.Y, 4);
        Assert.Equal(0.1f, gated.Node.LocalPosition.Y - plain.Node.LocalPosition.Y, 4);
    }

    [Fact]
    public void OpeningUncoversAGrowingCircleAndClosingLeavesVisitedPixelsDim()
    {
        var mask = Mask(new Vector2(3.4f, 2.2f));
        var centre = mask.boundsMin + (mask.boundsSize / 2);
        mask.ChangeStatus(true, centre);
        var radius = mask.maxRadius;
        mask.ChangeStatus(true, centre + Vector2.One);
        Assert.Equal(radius, mask.maxRadius); // opening an open mask does nothing

        mask.Step();
        var c = (int)mask.showPos.X + (mask.width * (int)mask.showPos.Y);
        Assert.Equal((5, 0, 255), (mask.radius, mask.colors1[c].a, mask.colors1[0].a));
        while (!mask.showCompelete)
        {
            mask.Step();
        }

        // Open: the circle has reached the farthest corner; only the soft rim may still touch a corner pixel.
        Assert.DoesNotContain(mask.colors1, p => p.a == 255);
        Assert.True(mask.colors1.Count(p => p.a == 0) > mask.colors1.Length - 10);
        mask.ChangeStatus(false, centre);
        while (!mask.showCompelete)
        {
            mask.Step();
        }

        // Closed: a soft spot around the exit point, every other pixel the mask uncovered dim.
        Assert.Equal(60, mask.colors1[c].a);
        Assert.All(mask.colors1, p => Assert.Contains(p.a, new byte[] { 60, 120, 180 }));
        Assert.Contains(mask.colors1, p => p.a == 180);
        Assert.Equal(mask.texture2D!.Pixels, mask.colors1);
    }

    [Fact]
    public void EveryFrameGivesEachPixelTheAlphaOfItsDistanceFromTheCentre()
    {
        var mask = Mask(new Vector2(3.4f, 2.2f));
        mask.ChangeStatus(true, mask.boundsMin + new Vector2(0.5f, 1.9f));
        var previous = new byte[mask.colors1.Length];
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 25)
            {
                mask.ChangeStatus(false, mask.boundsMin + new Vector2(3f, 0.2f));
            }

            var first = !mask.copy;
            mask.Step();
            var (cx, cy, r) = ((int)mask.showPos.X, (int)mask.showPos.Y, (long)mask.radius);
            for (var i = 0; i < previous.Length; i++)
            {
                long dx = (i % mask.width) - cx, dy = (i / mask.width) - cy;
                var d2 = (dx * dx) + (dy * dy);
                var expected = d2 < r * r ? 0 : d2 < (r + 10) * (r + 10) ? 60 : d2 < (r + 20) * (r + 20) ? 120 : first || previous[i] == 255 ? 255 : 180;
                Assert.Equal(expected, mask.colors1[i].a);
                previous[i] = mask.colors1[i].a;
            }
        }
    }
}
