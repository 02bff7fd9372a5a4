/*
 * Drives the costume window and the hero statue window through their public methods and checks
 * button states, texts and outgoing requests. The constructor gives the profile hero 1 with
 * costume 1001 owned and worn; each test adds the balances or heroes it needs. Server answers are
 * played by calling the windows' event handlers with made-up event data. Where a dialog asks
 * first, its Confirm action is taken from MakeSureView.lastOpened and run by hand.
 */
using Game.Battle;
using Game.Net;
using Game.Shell;
using Game.UI.Build;
using Game.UI.Common;
using VlPb;

namespace Game.Tests.UI.Build;

/// <summary>The wardrobe and the hero statue window on the sample tables.</summary>
public sealed class HeroTests : GameTest
{
    private readonly BuildFixture f;

    public HeroTests()
    {
        f = new BuildFixture();
        f.profile.UnlockActors.Add(1);
        f.profile.Dresses.Add(1001);
        // Owning a costume and wearing it are separate records, so 1001 is entered in both lists.
        f.profile.DressInfo.Add(new AvatarInfo { ActorId = 1, DressId = 1001 });
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(Platform.None, new uint[] { 1001, 1002 })]
    [InlineData(Platform.QuenfarGuest, new uint[] { 1001, 1002, 103001 })] // partner costumes; Platform 2 never
    public void TheWardrobeListsTheHerosCostumesForThePlatform(Platform platform, uint[] listed)
    {
        // The platform decides which costumes are listed, so it is set before the window opens and
        // fills its cells.
        SDKManager.Instance!.platform = platform;
        var view = f.Open<AvatarView>(WindowKey.AvatarView);
        Assert.Equal(listed, view.cells.Where(c => c.Node.ActiveSelf).Select(c => c.currDressVo!.Id));
        Assert.Equal(1001u, view.currDressVo?.Id); // the worn one is selected
        Assert.True(view.cells[0].wornMark.ActiveSelf);
        // The window starts on the first hero's page, so there is no page to go back to but there
        // is one ahead.
        Assert.False(view.backBtn.Interactable);
        Assert.True(view.addBtn.Interactable);
    }

    [Fact]
    public void TheDetailOffersWhatTheCostumeAllows()
    {
        SDKManager.Instance!.platform = Platform.QuenfarGuest;
        var view = f.Open<AvatarView>(WindowKey.AvatarView);

        // Sold in the shop and exchangeable: both prices and "or".
        view.cells[1].SelectAvatar();
        // The flags stand for buy, exchange, "or" and wear; wear stays hidden because 1002 is not
        // owned.
        Assert.Equal((true, true, true, false), (view.buyBtn.Node.ActiveSelf, view.exchangeBtn.Node.ActiveSelf, view.orTxt.Node.ActiveSelf, view.wearBtn.Node.ActiveSelf));
        f.Picture("AvatarView");

        // Neither: how to get it.
        view.cells[2].SelectAvatar();
        Assert.False(view.priceRow.ActiveSelf);
        Assert.Equal(BuildUi.T("342001"), view.stateTxt.Text);

        // A locked hero's costume, and an owned costume of another hero.
        view.AddPage();
        // On the next page cell 0 holds hero 2's costume. Selecting it again after the profile
        // changes is what refreshes its text.
        view.cells[0].SelectAvatar();
        Assert.Equal(BuildUi.T("210675"), view.stateTxt.Text);
        f.profile.UnlockActors.Add(2);
        f.profile.Dresses.Add(2001);
        view.cells[0].SelectAvatar();
        Assert.Equal(BuildUi.T("210676"), view.stateTxt.Text);
    }

    [Fact]
    public void AnExchangeShortOfEnergyOffersTheEnergyGoods()
    {
        var view = f.Open<AvatarView>(WindowKey.AvatarView);
        view.cells[1].SelectAvatar();
        // Energy is left at 0, so confirming the exchange sends the player to a second question.
        // That one replaces lastOpened, and confirming it opens the shop.
        view.BuyVorlith();
        MakeSureView.lastOpened!.Value.Confirm!();
        Assert.Equal(BuildUi.T("210687"), MakeSureView.lastOpened?.Content);
        MakeSureView.lastOpened!.Value.Confirm!();
        Assert.Equal([WindowKey.ShopView], WindowManager.Instance!.windowType1Keys.Where(k => k == WindowKey.ShopView));
    }

    [Fact]
    public void AGainedCostumeOfTheCurrentHeroIsWornLocallyAndAnotherHerosOnlyShown()
    {
        var view = f.Open<AvatarView>(WindowKey.AvatarView);
        f.Sent();
        // The answer for hero 1 changes both the stored costume and the running battle data,
        // without a further request.
        view.OnDressSuccess(new EventData(EventType.DressSuccess, 1002u));
        Assert.Equal(1002u, DataManager.GetDress(1));
        Assert.Equal(1002u, GameData.battleData!.dressId);
        Assert.Empty(f.Sent());

        view.OnDressSuccess(new EventData(EventType.DressSuccess, 2001u));
        // Costume 2001 belongs to hero 2: the window turns to that hero's page, index 1, but
        // nothing is put on, so the worn id stays 0.
        Assert.Equal(1, view.currIndex);
        Assert.Equal(0u, DataManager.GetDress(2));
    }

    /// <summary>Hero 2 costs 300 diamonds, hero 103004 500 element energy.</summary>
    [Theory]
    [InlineData("2", 300u, "#2beeff", true)] // exactly the price: unlocked at once
    [InlineData("2", 299u, "#d8441c", false)]
    [InlineData("103004", 500u, "#2beeff", true)]
    [InlineData("103004", 499u, "#d8441c", false)]
    public void AHeroIsUnlockedWithExactlyItsPrice(string hero, uint held, string colour, bool sent)
    {
        // Only the currency this hero is priced in is filled; the other stays at 0, so a mix-up of
        // the two would fail the exact-price cases.
        if (hero == "2")
        {
            f.profile.DiamondReward = held;
        }
        else
        {
            f.profile.ElementEnergy = held;
        }

        var view = f.Open<PlayerView>(WindowKey.PlayerView, hero);
        // The cost text carries its colour as markup: blue when the balance covers the price, red
        // when it is one short.
        Assert.Contains(colour, view.costNum.Text, StringComparison.Ordinal);
        f.Sent();
        // Called directly, so the request is held back by the method's own price check and not
        // just by the state of the button.
        view.Unlock();
        Assert.Equal(sent ? [(int)MsgHead.MsgIdC2SUnlockrole] : [], f.Sent());
        f.Picture("PlayerView." + hero + "." + held);
    }

    [Fact]
    public void TheCurrentHerosStatueHasNoButtonAndAnOwnedHeroOfNoUnlockTypeSwitches()
    {
        var view = f.Open<PlayerView>(WindowKey.PlayerView, "1");
        Assert.False(view.unlockBtn.Node.ActiveSelf);

        f.profile.UnlockActors.Add(103003);
        // Points the open window at another hero without closing it.
        view.SetParameters(["103003"]);
        Assert.True(view.unlockBtn.Node.ActiveSelf);
        Assert.Equal(BuildUi.T("210009"), view.unlockBtnTxt.Text);
        f.Sent();
        // The same button method sends a role change, not an unlock, once the hero is owned.
        view.Unlock();
        Assert.Equal([(int)MsgHead.MsgIdC2SChangerole], f.Sent());

        // An unlock answer for another hero leaves the window; the switch answer closes it.
        view.OnUnlockSuccess(new EventData(EventType.Net_UnlockRoleSuccess, 2u));
        Assert.Equal(103003u, view.roleId);
        // This answer names the hero on show, which is what closes the window.
        view.OnChangeRoleSuccess(new EventData(EventType.Net_ChangeRoleSuccess, 103003u));
        Assert.False(view.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(103005u, false, true)] // a top-up unlocks it: the note instead of the button
    [InlineData(103003u, true, false)]
    public void AHeroThatATopUpUnlocksShowsTheNote(uint hero, bool button, bool note)
    {
        var view = f.Open<PlayerView>(WindowKey.PlayerView, hero.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Button and note exclude each other in both cases.
        Assert.Equal((button, note), (view.unlockBtn.Node.ActiveSelf, view.chargeUnlockTxt.Node.ActiveSelf));
    }

    [Theory]
    [InlineData("2", "100002")]
    [InlineData("1|3", "100001")]
    [InlineData("1,3", "100001")]
    [InlineData("", "")]
    public void AWeaknessOfSeveralIdsOrNoneDoesNotFail(string weakness, string textId)
    {
        // The text id is 100000 plus the weakness id, and of several ids the first counts: "1|3"
        // and "1,3" both give 100001. An empty weakness gives an empty text, with no lookup.
        Assert.Equal(textId == "" ? "" : BuildUi.T(textId), PlayerView.WeaknessText(weakness));
    }
}
