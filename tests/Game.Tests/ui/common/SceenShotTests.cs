/*
 * Plays the photo effect step by step and checks its start, tilt, hold and return. The constructor
 * attaches the renderer, instantiates the UIRoot layout, takes the SceenShot out of it and steps
 * once. The tests set GameData.battlePlayer, call OnScreenShot directly with an event carrying an
 * actor, then advance the host and read the component's state.
 */
using Engine;
using Game.Battle;
using Game.Core;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.Tests.Core;
using Game.UI.Common;

namespace Game.Tests.UI.Common;

/// <summary>The photo effect on the shipped interface root, with the raster renderer attached so the photo is the screen.</summary>
public sealed class SceenShotTests : GameTest
{
    private readonly CoreHost core = new();
    private readonly SkiaRenderer renderer = new();
    private readonly SceenShot photo;
    private readonly ActorWorld world;

    public SceenShotTests()
    {
        core.Host.Renderer = renderer;
        var root = Layout.Parse("UIRoot", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "UIRoot.layout.json"))).Instantiate();
        photo = root.GetComponentInChildren<SceenShot>()!;
        core.Step();
        world = new ActorWorld();
    }

    public override void Dispose()
    {
        core.Dispose();
        renderer.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AnotherActorsSkillTakesNoPhoto()
    {
        GameData.battlePlayer = world.Hero();
        photo.OnScreenShot(new EventData(EventType.ScreenShot, world.Monster()));
        core.Step(5);
        Assert.False(photo.main.ActiveSelf);
        Assert.Null(photo.image.Sprite);
    }

    [Fact]
    public void ThePhotoFliesTiltsHoldsTwoSecondsAndReturnsExactlyToRest()
    {
        GameData.battlePlayer = world.Hero();
        var rest = photo.main.Position;
        photo.OnScreenShot(new EventData(EventType.ScreenShot, GameData.battlePlayer));
        Assert.True(photo.main.ActiveSelf);

        core.Step(2);
        var picture = photo.image.Sprite!;
        // The expected picture is one unit short of the screen in both width and height.
        Assert.Equal((core.Host.ScreenWidth - 1f, core.Host.ScreenHeight - 1f), (picture.Rect.Width, picture.Rect.Height));
        Assert.NotEmpty(picture.Texture.Bytes);
        Assert.True(photo.isMove);

        // Minus one means the hold has not begun. The loop stops at the first step that leaves
        // stayTime above zero and keeps that host time, or gives up after 600 steps.
        var held = -1.0;
        for (var i = 0; i < 600 && held < 0; i++)
        {
            core.Step();
            held = photo.stayTime > 0 ? core.Host.Time : -1;
        }

        Assert.True(held > 0, "the photo never reached its tilt");
        Assert.Equal(photo.Node.Position, photo.main.Position);
        Assert.InRange(photo.main.LocalEulerAngles.Z, 6.8f, 7f);

        // Two seconds of hold, then two of flying back; the end puts it back at rest, hidden.
        while (core.Host.Time < held + 2.05)
        {
            core.Step();
            Assert.True(photo.main.ActiveSelf);
        }

        // Hold and return end about 4 seconds after held, so 4.2 leaves a little slack. If the
        // photo is still shown by then, the next assertion fails.
        while (core.Host.Time < held + 4.2 && photo.main.ActiveSelf)
        {
            core.Step();
        }

        Assert.False(photo.main.ActiveSelf);
        Assert.Equal((rest, 0f, true), (photo.main.Position, photo.stayTime, photo.isEnding));
        Assert.Equal(System.Numerics.Vector3.Zero, photo.main.LocalEulerAngles);
    }
}
