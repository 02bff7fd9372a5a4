using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.Tests.Core;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The hold the interface puts on the run right before the logic frames: a pausing window shown, or asked
/// for and still arriving, holds it; one closed before it arrived, another window, or the pause menu in multiplayer
/// does not.</summary>
public sealed class InterfacePauseTests : GameTest
{
    private readonly WindowFixture f;

    public InterfacePauseTests() => f = new WindowFixture();

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    private static bool HeldBeforeLogic()
    {
        GameLogic.isPause = false;
        InterfacePause.HoldBeforeLogic();
        return GameLogic.isPause;
    }

    [Theory]
    [InlineData(WindowKey.LevelUpRewardView, false, true)]
    [InlineData(WindowKey.LevelRewardView, false, true)]
    [InlineData(WindowKey.PauseView, false, true)]
    [InlineData(WindowKey.PauseView, true, false)]
    [InlineData(WindowKey.ShopView, false, false)]
    public void AWindowOnItsWayHoldsTheRunAsWhenItIsShown(string key, bool multiplayer, bool holds)
    {
        NetProxy.isMultPlayer = multiplayer;

        f.Windows.OpenWindow(key);
        Assert.True(f.Windows.IsArriving(key));
        Assert.Equal(holds, HeldBeforeLogic());

        f.Settle();
        Assert.True(f.Windows.HasWindow(key));
        Assert.Equal(holds, HeldBeforeLogic());
    }

    [Fact]
    public void AWindowClosedBeforeItArrivedHoldsNothing()
    {
        f.Windows.OpenWindow(WindowKey.LevelUpRewardView);
        f.Windows.CloseWindow(WindowKey.LevelUpRewardView);

        Assert.False(HeldBeforeLogic());
        f.Settle();
        Assert.False(HeldBeforeLogic());
    }
}
