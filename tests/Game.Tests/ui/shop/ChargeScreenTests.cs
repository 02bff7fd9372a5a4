/*
 * Checks which shop rows the top-up screen turns into cells, where its help button leads, and when
 * the pushed offer may open. The constructor fills shared static state (profile, version settings,
 * config tables, battle data), so a test changes that state first and then opens a view or calls
 * ChargePushView.Open. The offer's outcome is read from its day and total counters in DeviceStore
 * rather than from a window.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The top-up screen's pack list and the pushed offer's checks and caps.</summary>
public sealed class ChargeScreenTests : GameTest
{
    private readonly ShopScreens screens = new();
    private readonly GameInfo profile = new() { UserId = 1 };

    public ChargeScreenTests()
    {
        NetProxy.gameInfo = profile;
        VersionManager.version.openCharge = true;
        foreach (var (id, value) in new[] { ("216", "1"), ("217", "3"), ("218", "101") })
        {
            ActorWorld.Param(id, value);
        }

        // Rows 103, 104 and 105 each differ from the two listed packs in a single field (not on
        // sale, cost type 2, tag 0), so each one tests one filter by itself.
        foreach (var (id, onSale, costType, tag) in new (uint, uint, uint, uint)[] { (101, 1, 1, 5), (102, 1, 1, 5), (103, 0, 1, 5), (104, 1, 2, 5), (105, 1, 1, 0) })
        {
            ShopCFG.items[TableKey.Of(id)] = new ShopVo { ShopId = id, ShopTag = tag, Type = 1, CostType = costType, OnSale = onSale, IsShow = 1, ShopName = "n", Price = 1, Num = 1, Parameter = "1" };
            ChargeCFG.items[TableKey.Of(id)] = new ChargeVo { ShopId = id, Price = 0.99f, Num = 60 + id, AndroidId = "p" + id };
        }

        GameData.battleData = new BattleData { uid = 1, reviveCount = 1 };
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheTopUpScreenListsRealMoneyDiamondPacksOnSaleAndReusesItsCells()
    {
        VersionManager.version.openCharge = false; // listed whatever the version file says
        var view = screens.Open<ChargeView>();
        Assert.Equal([101u, 102u], view.shopItemList.Where(c => c.Node.ActiveSelf).Select(c => c.currShopVo!.ShopId));
        // A copy is needed: comparing shopItemList with itself after the second show would pass
        // even if the cells had been rebuilt.
        var cells = view.shopItemList.ToList();
        Assert.True(File.Exists(screens.Save("ChargeView")));
        view.Node.SetActive(false);
        view.Node.SetActive(true);
        Assert.Equal(cells, view.shopItemList);
        Assert.False(view.qaBtn.Node.ActiveSelf); // no help address in the version file
    }

    [Fact]
    public void TheHelpButtonOpensTheVersionFilesHelpAddressInTheBrowser()
    {
        var platform = new RecordingPlatform();
        PlatformServices.UrlOpener = platform;
        VersionManager.version.qaChargeUrl = "https://example.org/top-up-help";
        var view = screens.Open<ChargeView>();
        Assert.True(view.qaBtn.Node.ActiveSelf);
        view.qaBtn.OnClick.Invoke();
        Assert.Equal(["Browser.OpenURL(https://example.org/top-up-help)"], platform.Calls.Where(c => c.StartsWith("Browser", StringComparison.Ordinal)));
    }

    [Fact]
    public void ThePushedOfferNeedsARevivesTopUpAndNoFreeReviveAndIsCappedPerDayAndInTotal()
    {
        var day = ChargePushView.DayKey(new DateTime(2026, 3, 5));
        Assert.Equal("ChargePushViewDay2026_3_5", day);
        int Total() => DeviceStore.GetInt(ChargePushView.TotalKey);

        // Three calls follow, each with one condition broken: no revive used, a held privilege,
        // top-up closed. A total still at 0 afterwards means that none of them counted as shown.
        GameData.battleData!.reviveCount = 0;
        ChargePushView.Open();
        GameData.battleData.reviveCount = 1;
        profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 101, EndTime = 0 });
        ChargePushView.Open();
        profile.PrivilegeInfo.Clear();
        VersionManager.version.openCharge = false;
        ChargePushView.Open();
        Assert.Equal(0, Total());

        VersionManager.version.openCharge = true;
        ChargePushView.Open();
        ChargePushView.Open(); // one a day
        Assert.Equal((1, 1), (Total(), DeviceStore.GetInt(day)));
        // Clearing the day count leaves the total of 3 as the reason to refuse. The day count
        // staying 0 shows that a refused offer writes neither counter.
        DeviceStore.SetInt(day, 0);
        DeviceStore.SetInt(ChargePushView.TotalKey, 3);
        ChargePushView.Open(); // three in all, ever
        Assert.Equal((3, 0), (Total(), DeviceStore.GetInt(day)));
    }

    [Fact]
    public void ThePushedOfferShowsThePacksPrice()
    {
        var view = screens.Open<ChargePushView>();
        // The shop rows have Price 1 and the charge rows 0.99, so this text proves that the price
        // comes from ChargeCFG.
        Assert.Equal("$0.99", view.chargeTxt.Text);
        Assert.True(File.Exists(screens.Save("ChargePushView")));
    }
}
