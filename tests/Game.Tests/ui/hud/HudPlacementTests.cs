using Engine;
using Game.UI.Common;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The shipped HUD on a phone's screen of the layout's size and on a wider, taller one: everything it shows
/// lies on the screen, the element buttons sit round the attack stick at the bottom right without covering it or
/// each other, and the corner groups keep to their corners.</summary>
public sealed class HudPlacementTests : GameTest
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void TheElementButtonsRingTheAttackStickAndNothingLeavesTheScreen(int width, int height)
    {
        using var f = new HudFixture(1, 2);
        f.host.ScreenWidth = width;
        f.host.ScreenHeight = height;
        foreach (var anchor in f.ui.Node.GetComponentsInChildren<ScreenAnchor>(includeInactive: true))
        {
            anchor.Place();
        }

        f.Step(2);

        var outside = f.ui.Node.GetComponentsInChildren<Graphic>()
            .Select(g => (g.Node.Name, Rect: UiOrder.ScreenRect(g.Node)))
            .Where(g => g.Rect.Width > 0 && (g.Rect.X < 0 || g.Rect.Y < 0 || g.Rect.X + g.Rect.Width > width || g.Rect.Y + g.Rect.Height > height))
            .Select(g => $"{g.Name} at {g.Rect.X},{g.Rect.Y} {g.Rect.Width}x{g.Rect.Height}");
        Assert.Empty(outside);

        var stick = UiOrder.ScreenRect(f.ui.attackJoystick.Node.Children[0]);
        Assert.True(stick.X > width / 2f && stick.Y < height / 2f, "the attack stick is at the bottom right");
        var buttons = f.ui.skillItems.Select(s => UiOrder.ScreenRect(s.button.Node)).ToList();
        Assert.All(buttons, b =>
        {
            // The stick is round: a button is clear of it when their centres are further apart than its radius and the
            // button's half width.
            Assert.True(Distance(b, stick) >= (stick.Width / 2) + (b.Width / 2), $"an element button at {b} covers the attack stick at {stick}");
            Assert.True(b.X > width / 2f && b.Y < height / 2f, "an element button is away from the bottom right");
        });
        Assert.False(Overlap(buttons[0], buttons[1]) || Overlap(buttons[1], buttons[2]) || Overlap(buttons[0], buttons[2]), "element buttons overlap");

        var pause = UiOrder.ScreenRect(f.ui.pauseBtn);
        Assert.True(pause.X + pause.Width > width - 60 && pause.Y + pause.Height > height - 60, "the pause button keeps to the top right");
    }

    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, 3)]
    [InlineData(2400, 1080, 2)]
    public void TheSpellOfTheSelectionShowsWholeClearOfTheControlsAndTheHero(int width, int height, int picked)
    {
        using var f = new HudFixture(1, 2, 3);
        f.host.ScreenWidth = width;
        f.host.ScreenHeight = height;
        foreach (var anchor in f.ui.Node.GetComponentsInChildren<ScreenAnchor>(includeInactive: true))
        {
            anchor.Place();
        }

        f.Step(2);
        for (var element = 1u; element <= picked; element++)
        {
            Game.Skills.SkillManager.AddElement(element);
        }

        f.Step(2);

        Assert.True(f.ui.skillTip.ActiveInHierarchy, "the spell display shows while elements are selected");
        var shown = f.ui.skillTip.GetComponentsInChildren<Graphic>().Select(g => (g.Node.Name, Rect: UiOrder.ScreenRect(g.Node))).ToList();
        Assert.Equal(picked, f.ui.elements.Count(e => e.Node.ActiveInHierarchy));
        var controls = f.ui.skillItems.Select(s => UiOrder.ScreenRect(s.button.Node)).Append(UiOrder.ScreenRect(f.ui.attackJoystick.Node.Children[0])).ToList();
        // The hero stands where the camera looks: the middle of the screen.
        var hero = new Rect((width / 2f) - 80, (height / 2f) - 60, 160, 180);
        Assert.All(shown, g =>
        {
            Assert.True(g.Rect.Width > 0 && g.Rect.Height > 0, $"{g.Name} has no size");
            Assert.True(g.Rect.X >= 0 && g.Rect.Y >= 0 && g.Rect.X + g.Rect.Width <= width && g.Rect.Y + g.Rect.Height <= height, $"{g.Name} at {g.Rect} leaves the screen");
            Assert.False(controls.Any(c => Overlap(c, g.Rect)), $"{g.Name} at {g.Rect} covers a control");
            Assert.False(Overlap(hero, g.Rect), $"{g.Name} at {g.Rect} covers the hero");
        });
    }

    private static float Distance(Rect a, Rect b) =>
        System.Numerics.Vector2.Distance(new(a.X + (a.Width / 2), a.Y + (a.Height / 2)), new(b.X + (b.Width / 2), b.Y + (b.Height / 2)));

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
