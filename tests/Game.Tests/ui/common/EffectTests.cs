/*
 * Checks small visual components by running frames on a core host and reading the positions,
 * sprites or texts they leave behind. Where timing matters, the test sets the frame time first, so
 * the expected frame numbers follow from that value. Components that read their settings when they
 * wake are added to an inactive node, configured, and then activated.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Core;
using Game.UI.Common;

namespace Game.Tests.UI.Common;

/// <summary>The layout grid, the frame animations, the orbit, the typewriter, the followers and the seasonal switch.</summary>
public sealed class EffectTests : GameTest
{
    private readonly CoreHost core = new();

    public override void Dispose()
    {
        core.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// For a horizontal grid, width is the step between columns, height the step down and lineCount
    /// the cells per column. Five cells in columns of two make three columns, centred at -100, 0
    /// and 100. A vertical grid swaps the two: width 30 becomes the step down and height 20 the
    /// step across, so the fourth of four cells at three per line starts a new line at 0,-30.
    /// </summary>
    [Theory]
    [InlineData(false, 2, true, 100f, 50f, 5, "-100,0 -100,-50 0,0 0,-50 100,0")]
    [InlineData(true, 1, true, 40f, 1f, 3, "0,-40 0,0 0,40")]
    [InlineData(true, 1, false, 40f, 1f, 3, "0,0 0,-40 0,-80")]
    [InlineData(true, 3, false, 30f, 20f, 4, "0,0 20,0 40,0 0,-30")]
    public void TheGridPlacesItsActiveChildrenInLines(bool vertical, int lineCount, bool center, float width, float height, int children, string expected)
    {
        var grid = new Node("grid").AddComponent<Grid>();
        (grid.vertical, grid.lineCount, grid.center, grid.width, grid.height) = (vertical, lineCount, center, width, height);
        // The hidden child comes first, so it would shift all the others if it were given a place.
        var hidden = new Node("hidden", grid.Node);
        hidden.SetActive(false);
        for (var i = 0; i < children; i++)
        {
            _ = new Node("c" + i, grid.Node);
        }

        grid.ResetPosition();

        // Adding 0 turns a negative zero into a plain one, which would otherwise be printed as -0
        // and fail the comparison.
        var placed = grid.Node.Children.Where(c => c.ActiveSelf).Select(c => FormattableString.Invariant($"{c.LocalPosition.X + 0f},{c.LocalPosition.Y + 0f}"));
        Assert.Equal(expected, string.Join(' ', placed));
    }

    /// <summary>
    /// Frames run every 0.05 s and a sprite lasts at least 0.08 s, so each one is shown for two
    /// frames. The next due time counts from the frame that made the change: a change at 0.10 is
    /// due again at 0.18 and comes at 0.20.
    /// </summary>
    [Fact]
    public void ANonLoopingAnimationStopsOnItsLastFrame()
    {
        core.Host.FrameTime = 0.05f;
        var node = new Node("anim");
        node.SetActive(false);
        node.AddComponent<Engine.Image>();
        var anim = node.AddComponent<SpriteAnimation>();
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(new Texture("f" + i, 1, 1))).ToList();
        (anim.loop, anim.frameInterval, anim.sprites) = (false, 0.08f, frames);
        node.SetActive(true);

        var shown = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            core.Step();
            shown.Add(node.GetComponent<Engine.Image>()!.Sprite!.Name);
        }

        // Frames change on the first rendered frame and then whenever the clock is past the next due time.
        Assert.Equal(["f0", "f0", "f1", "f1", "f2", "f2", "f3", "f3", "f3", "f3", "f3", "f3"], shown);
        // The component switches itself off after the last sprite, which is why f3 stays in place.
        Assert.False(anim.Enabled);
    }

    [Fact]
    public void AnOrbTurnsFiveDegreesAFrameAndDrawsBehindItsCarrierOnTheFarHalf()
    {
        var carrier = new Node("carrier") { LocalPosition = new Vector3(1, 2, 0) };
        var anchor = new Node("anchor", carrier) { LocalPosition = new Vector3(0, 0.5f, 0) };
        var orb = new Node("orb");
        orb.AddComponent<SpriteRenderer>();
        var move = orb.AddComponent<CircleMove>();
        // The anchor is a child of the carrier, so its world position is (1, 2.5), and the orbit
        // is centred from there.
        move.target = anchor;

        core.Step();
        var a = 5f * MathF.PI / 180f;
        Assert.Equal(5f, move.angle);
        // The path is an ellipse: 0.2 wide by the sine, 0.06 high by the cosine, and raised by
        // 0.17. One frame takes the angle from 0 to 5 degrees.
        Assert.Equal(1 + (0.2f * MathF.Sin(a)), orb.Position.X, 4);
        Assert.Equal(2.5f + (0.06f * MathF.Cos(a)) + 0.17f, orb.Position.Y, 4);
        Assert.Equal(-2000 - 10, orb.GetComponent<SpriteRenderer>()!.SortingOrder);

        // One more step brings the angle to 90 degrees, which already belongs to the near half:
        // the order changes from 10 below the base to 10 above it.
        move.angle = 85f;
        core.Step();
        Assert.Equal(-2000 + 10, orb.GetComponent<SpriteRenderer>()!.SortingOrder);

        // The orb has no owner but its target, so it must remove itself once the anchor is gone.
        EngineHost.Destroy(anchor);
        core.Step(2);
        Assert.True(orb.IsDestroyed);
    }

    [Fact]
    public void TheTypewriterAddsACharacterEveryTwentiethOfASecondAndWritingShowsAll()
    {
        // A frame of 0.06 s is longer than the 0.05 s a character takes, so each frame can add
        // one. The first frame already shows two, and the closing tag is there at every stage.
        core.Host.FrameTime = 0.06f;
        var label = new Node("text").AddComponent<Label>();
        var typing = label.Node.AddComponent<TextEx>();
        (typing.str, typing.color, typing.show) = ("abcd", "<color=#FFFFFFFF>", true);
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            core.Step();
            seen.Add(label.Text);
        }

        Assert.Equal(["<color=#FFFFFFFF>ab</color>", "<color=#FFFFFFFF>abc</color>", "<color=#FFFFFFFF>abcd</color>", "<color=#FFFFFFFF>abcd</color>", "<color=#FFFFFFFF>abcd</color>"], seen);
        Assert.False(typing.show);

        // Assigning text while or after typing skips the effect: the whole text appears in the set
        // colour, and the counter and the flag are cleared.
        typing.text = "new";
        Assert.Equal(("<color=#FFFFFFFF>new</color>", 0, false), (typing.text, typing.count, typing.show));
    }

    [Fact]
    public void ATitleFollowsItsTargetAndKeepsItsLastPlaceWhenTheTargetGoes()
    {
        var target = new Node("target") { LocalPosition = new Vector3(3, 4, 0) };
        var title = new Node("title");
        new Node("desc", title).AddComponent<Label>();
        var render = title.AddComponent<TitleRender>();
        NodeBinder.BindTree(title, "test");
        render.SetTarget(target, "210003");
        // No frame has run yet, so SetTarget itself must have placed the title at the target's
        // screen point.
        var first = title.Position;
        Assert.Equal(CommonUtil.WorldToScreenPoint(target.Position), first);

        target.LocalPosition = new Vector3(5, 4, 0);
        core.Step();
        var moved = title.Position;
        Assert.NotEqual(first, moved);

        // The title is not destroyed with its target; it keeps the place of the last frame in
        // which the target existed.
        EngineHost.Destroy(target);
        core.Step(2);
        Assert.Equal(moved, title.Position);
    }

    [Fact]
    public void ATrailFollowsItsCarrierThenStopsEmittingAndGoesAfterItsDelay()
    {
        core.Host.FrameTime = 0.1f;
        var carrier = new Node("carrier");
        carrier.SetActive(false);
        var trail = new Node("trail", carrier);
        var emitter = new Node("sparks", trail).AddComponent<ParticleSystem>();
        // The component is set up while the carrier is inactive, because activation is what takes
        // the trail off its parent.
        var tail = carrier.AddComponent<TailDestroy>();
        (tail.tail, tail.delayTime) = (trail, 0.5f);
        carrier.SetActive(true);
        Assert.Null(trail.Parent);

        carrier.LocalPosition = new Vector3(2, 3, 0);
        core.Step();
        // The trail no longer has a parent, so it reaches this position only because the component
        // moves it each frame.
        Assert.Equal(new Vector3(2, 3, 0), trail.Position);
        Assert.True(emitter.Loop);

        // The delay of 0.5 s is five frames of 0.1 s. The first frame after the loss stops the
        // looping, the trail is still there after five, and it is gone after seven, so the last
        // particles have time to fade.
        EngineHost.Destroy(carrier);
        core.Step();
        Assert.False(emitter.Loop);
        core.Step(4);
        Assert.False(trail.IsDestroyed);
        core.Step(2);
        Assert.True(trail.IsDestroyed);
    }

    /// <summary>
    /// The value is read as a number, so 1.0 counts as on while 0 and yes count as off. BodyKing
    /// stays hidden even though 240 holds 1.
    /// </summary>
    [Theory]
    [InlineData(CityDecorateType.Christmas, "242", "1", true)]
    [InlineData(CityDecorateType.Christmas, "242", "0", false)]
    [InlineData(CityDecorateType.Hallowmas, "241", "1.0", true)]
    [InlineData(CityDecorateType.Spring, "243", "yes", false)]
    [InlineData(CityDecorateType.BodyKing, "240", "1", false)]
    public void ASeasonalDecorationShowsOnlyWhileItsSwitchReadsOne(CityDecorateType type, string key, string value, bool shown)
    {
        ParameterCFG.items.Add(key, new ParameterVo { Id = uint.Parse(key, System.Globalization.CultureInfo.InvariantCulture), Value = value });
        var node = new Node("decoration");
        // The type must be set before the node becomes active, because activation is when the
        // switch is read and the node may hide itself again.
        node.SetActive(false);
        node.AddComponent<CityDecorateShow>()._type = type;
        node.SetActive(true);

        Assert.Equal(shown, node.ActiveSelf);
    }
}
