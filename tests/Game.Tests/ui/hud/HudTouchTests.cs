using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>Touches on the shipped HUD, as a finger gives them: a privilege icon takes its tap and opens its tip on the
/// screen, and a drag that starts in the move stick's area walks the hero, with the icons taking touches.</summary>
public sealed class HudTouchTests : GameTest
{
    private readonly HudFixture f;

    public HudTouchTests()
    {
        f = new HudFixture(1);
        NetProxy.gameInfo!.PrivilegeInfo.Add([new PrivilegeInfo { BuffId = 101 }, new PrivilegeInfo { BuffId = 102 }, new PrivilegeInfo { BuffId = 112 }]);
        LanguageCFG.items["190008"] = new LanguageVo { Id = "190008", ContentCN_SI = "free revives" };
        foreach (var anchor in f.ui.Node.GetComponentsInChildren<ScreenAnchor>(includeInactive: true))
        {
            anchor.Place();
        }

        f.ui.OnUpdateVip(null);
        f.Step(2);
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    private static Vector2 Middle(Node node)
    {
        var r = UiOrder.ScreenRect(node);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    private void Touch(int finger, TouchPhase phase, Vector2 at)
    {
        f.host.Input.FeedTouch(new Touch(finger, phase, at));
        f.Step();
    }

    [Fact]
    public void ATapOnAPrivilegeIconShowsItsTipWholeOnTheScreenAndTheNextPressHidesIt()
    {
        var icon = f.ui.freeRevive.Node;
        Assert.True(icon.ActiveInHierarchy, "the held privilege's icon shows");
        var tip = f.ui.Node.GetComponentsInChildren<VipTip>(includeInactive: true).Single();
        Assert.False(tip.Node.ActiveSelf);

        var button = UiOrder.ScreenRect(icon);
        Assert.True(button.Width >= 40 && button.Height >= 40, $"the icon is {button.Width} x {button.Height}: too small for a finger");
        Touch(1, TouchPhase.Began, Middle(icon));
        Touch(1, TouchPhase.Ended, Middle(icon));

        Assert.True(tip.Node.ActiveSelf, "the tip shows after a tap on its icon");
        Assert.Equal("free revives", tip.text.Text);
        Assert.All(tip.Node.GetComponentsInChildren<Graphic>(), g =>
        {
            var r = UiOrder.ScreenRect(g.Node);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= f.host.ScreenWidth && r.Y + r.Height <= f.host.ScreenHeight, $"{g.Node.Name} of the tip at {r} leaves the screen");
        });

        Touch(2, TouchPhase.Began, new Vector2(640, 300));
        Assert.False(tip.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(200f, 150f)] // where the thumb rests
    [InlineData(400f, 380f)] // high in the stick's area, below the icon row
    public void ADragThatStartsInTheMoveSticksAreaWalksTheHero(float x, float y)
    {
        f.Commands();
        var start = new Vector2(x, y);
        Touch(1, TouchPhase.Began, start);
        for (var i = 1; i <= 5; i++)
        {
            Touch(1, TouchPhase.Moved, start + new Vector2(0, 12 * i));
        }

        var sent = f.Commands();
        Touch(1, TouchPhase.Ended, start + new Vector2(0, 60));

        Assert.Contains("110 1", sent); // the stick pressed
        Assert.Contains(sent, c => c.StartsWith("111 ", StringComparison.Ordinal) && c != "111 0,0"); // and pushed
        Assert.Contains("110 0", f.Commands());
    }

    [Fact]
    public void AFingerHoldingTheMoveStickKeepsItOverAControlAndOneThatLandsOnTheControlDoesNotTakeIt()
    {
        var revive = f.ui.ghostRevive.Node;
        revive.SetActive(true);
        f.ui.ghostRevive.GhostRevive.Node.SetActive(true);
        f.Step();
        var button = Middle(f.ui.ghostRevive.GhostRevive.Node);
        f.Commands();

        // Slides from beside the ghost's revive button across it: the hero walks on.
        var start = button - new Vector2(160, 0);
        Touch(1, TouchPhase.Began, start);
        for (var i = 1; i <= 8; i++)
        {
            Touch(1, TouchPhase.Moved, start + new Vector2(20 * i, 0));
        }

        Assert.DoesNotContain("110 0", f.Commands());
        Touch(1, TouchPhase.Ended, button);
        Assert.Contains("110 0", f.Commands());

        // Comes down on the button: the button's press, not the stick's.
        Touch(2, TouchPhase.Began, button);
        Touch(2, TouchPhase.Moved, button + new Vector2(0, 10));
        Assert.DoesNotContain("110 1", f.Commands());
        Touch(2, TouchPhase.Ended, button + new Vector2(0, 10));
    }
}
