/*
 * Instantiates the ChargeView layout in a window fixture and invokes its two hidden buttons' click
 * events directly, reading the window manager's dictionary to see which notice page each one
 * opened.
 */
using Game.Core;
using Game.Tests.Core;
using Game.UI.Shop;

namespace Game.Tests.UI.Shop;

/// <summary>The top-up screen's two notice buttons: hidden when it shows, each opening its notice page when pressed.</summary>
public sealed class ChargeNoticeTests : GameTest
{
    [Fact]
    public void TheHiddenNoticeButtonsStillOpenTheirPages()
    {
        using var w = new WindowFixture();
        var view = ShopScreens.Layout("ChargeView").Instantiate(w.WindowLayer).GetComponent<ChargeView>()!;
        w.Settle();
        Assert.False(view.jppolicy1Btn.Node.ActiveSelf);
        Assert.False(view.jppolicy2Btn.Node.ActiveSelf);

        view.jppolicy1Btn.OnClick.Invoke();
        w.Settle();
        Assert.Contains(WindowKey.JPPolicy1View, w.Windows.windowDic.Keys);
        // Checked before the second press, so a first button that opened both pages would be
        // caught here.
        Assert.DoesNotContain(WindowKey.JPPolicy2View, w.Windows.windowDic.Keys);
        view.jppolicy2Btn.OnClick.Invoke();
        w.Settle();
        Assert.Contains(WindowKey.JPPolicy2View, w.Windows.windowDic.Keys);
    }
}
