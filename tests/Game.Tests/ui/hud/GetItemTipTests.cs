using System.Numerics;
using Engine;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The pick-up toast: in, and out 3 s of engine time after its own tip, whatever came since.</summary>
public sealed class GetItemTipTests : GameTest
{
    [Fact]
    public void EachTipClosesThreeSecondsAfterItselfAndANewerOneOnlyReplacesTheText()
    {
        // The battle screen's own toast, as the shipped layout places it.
        using var f = new HudFixture();
        var tip = f.ui.Node.GetComponentInChildren<GetItemTip>()!;
        Assert.False(tip.main.ActiveSelf);
        EventSystem.DispatchEvent(EventType.GetItemTip, new GetItemTipData("Fire", "Icon_1"));
        f.Step(2);
        Assert.True(tip.main.ActiveSelf);
        f.Step(60); // one second later, a second pick-up
        EventSystem.DispatchEvent(EventType.GetItemTip, new GetItemTipData("Earth", "Icon_3"));
        f.Step(60);
        Assert.Equal("Earth", tip.itemName.Text);
        Assert.Equal(new Vector3(-500, 0, 0), tip.main.LocalPosition);

        f.Step(90); // past 3 s after the first tip and its 0.5 s slide out
        Assert.False(tip.main.ActiveSelf);
    }
}
