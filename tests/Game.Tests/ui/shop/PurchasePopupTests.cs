using System.Numerics;
using Game.Config;
using Game.Core;
using Game.Shell;
using Game.UI.Shop;

namespace Game.Tests.UI.Shop;

/// <summary>The purchase result windows on their sample layouts: the random accessory's reveal and the privilege
/// pack's confirmation.</summary>
public sealed class PurchasePopupTests : GameTest
{
    private readonly ShopScreens screens = new();

    public PurchasePopupTests()
    {
        ItemCFG.items["3005"] = new ItemVo { Id = 3005, Type = 4, Name = 9005, Description = 9105, ItemIcon = "Acc_3005" };
        LanguageCFG.items["9005"] = new LanguageVo { Id = "9005", ContentCN_SI = "Frost Ring" };
        LanguageCFG.items["210187"] = new LanguageVo { Id = "210187", ContentCN_SI = "You found the {0}" };
        LanguageCFG.items["380003"] = new LanguageVo { Id = "380003", ContentCN_SI = "Merchant Pass" };
        ShopCFG.items["1003"] = new ShopVo { ShopId = 1003, Type = 3, ShopName = "380003" };
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(true)] // a tap in the first two seconds reveals at once; the scheduled reveal then does nothing
    [InlineData(false)] // without one the reveal comes two seconds later
    public void TheAccessoryIsRevealedOnceAndTheSceneIsGreyWhileTheWindowIsUp(bool tap)
    {
        var grey = CameraManager.Instance!.grayscale!;
        var view = screens.Open<BuyAccessoryView>(3005u);
        Assert.Equal((true, -1f), (grey.Enabled, grey.RampOffset));
        Assert.Equal(("Frost Ring", false, true), (view.accessoryName.Text, view.accessoryIcon.Node.ActiveSelf, view.canBeQuick));

        if (tap)
        {
            screens.core.Host.Input.PressKey("Mouse0");
            screens.core.Step();
            Assert.Equal((1, true), (view.reveals, view.accessoryIcon.Node.ActiveSelf));
        }
        else
        {
            screens.core.Step(100);
            Assert.Equal(0, view.reveals);
        }

        screens.core.Step(120);
        Assert.Equal((1, false), (view.reveals, view.canBeQuick));
        Assert.Equal(Vector3.One, view.accessoryIcon.Node.LocalScale); // grown from a tenth over one second
        Assert.True(File.Exists(screens.Save("BuyAccessoryView")));

        view.Node.SetActive(false);
        Assert.Equal((false, 0f), (grey.Enabled, grey.RampOffset));
    }

    [Fact]
    public void APrivilegePurchaseIsConfirmedWithTheGoodsName()
    {
        var view = screens.Open<BuyShopSuccessView>(1003u);
        Assert.Equal("You found the Merchant Pass", view.desc.Text);
        Assert.True(File.Exists(screens.Save("BuyShopSuccessView")));
    }
}
