using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>The player tag under a hero's body reads the same way whichever way the hero faces or turns.</summary>
public sealed class UnmirroredTagTests : GameTest
{
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]  // facing left: the body's drawing mirrors
    [InlineData(90f)]   // half way through a turn
    [InlineData(-180f)]
    public void TheTagIsNotMirroredWithTheBody(float yaw)
    {
        using var host = new Game.Tests.Core.CoreHost();
        var body = new Node("body") { LocalEulerAngles = new Vector3(0f, yaw, 0f) };
        var tag = new Node("MultiTag", body) { LocalPosition = new Vector3(0f, -0.04f, 0f) };
        tag.AddComponent<UnmirroredTag>();

        // The frame places the body first; the tag turns back after it.
        host.Step();

        var world = tag.LocalToWorld;
        Assert.Equal(1f, world.M11, 3);
        Assert.Equal(0f, world.M13, 3);
    }
}
