/*
 * Checks the shop screen from its goods table to the purchase message. The constructor fills the
 * static tables with a few goods per group, and Build opens the screen and hands it a server
 * answer through FreshRight, which lists the goods. Tests then change the shared profile, the
 * version flags or the activities and look at the cells, countdowns, scroll position or sent
 * messages. Changes to the profile affect the listing at the next build, while purchase checks
 * read it at the moment of confirming.
 */
using System.Globalization;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.UI.Common;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The shop screen and its goods cells on the sample layouts: the listing rules, the group countdowns, the
/// purchase checks and the exchange count.</summary>
public sealed class ShopScreenTests : GameTest
{
    private readonly ShopScreens screens = new();
    private readonly GameInfo profile = new() { UserId = 1, DiamondCharge = 50 };

    public ShopScreenTests()
    {
        NetProxy.gameInfo = profile;
        // Top-up has to be open for the real-money pack 101 to be listed; the listing test closes
        // it to see that pack go.
        VersionManager.version.openCharge = true;
        ActorWorld.Param("1", "1");
        ActorWorld.Param("88", "41");
        ItemCFG.items["1"] = new ItemVo { Id = 1, Type = 1, Name = 1 };
        ItemCFG.items["301"] = new ItemVo { Id = 301, Type = 3, Name = 301 };
        ItemCFG.items["40001"] = new ItemVo { Id = 40001, Type = 8, Name = 40001 };
        ItemCFG.items["1001"] = new ItemVo { Id = 1001, Type = 9, Name = 1001 };
        ItemCFG.items["5"] = new ItemVo { Id = 5, Type = 1, Name = 5 };
        AccessoryCFG.items["41_0"] = new AccessoryVo { Id = 41 };
        // Ten of item 301, the count that the element box shows instead of its own count of 1.
        GiftCFG.items["900"] = new GiftVo { Id = 900, Reward = "301_10" };
        // Grants 60 plus a bonus of 50, so the pack shows 110 while no activity runs.
        ChargeCFG.items["101"] = new ChargeVo { ShopId = 101, Price = 0.99f, Num = 60, Bonus = 50, AndroidId = "gem60" };
        // The first parameter names shop row 101, and the second holds id_count rewards. Its 120
        // of item 1 replaces the pack's own bonus of 50 while the activity runs.
        ActivityCFG.items["7"] = new ActivityVo { Id = 7, ActivityType = 1, ParamValue1 = "101", ParamValue2 = "1_120|2001_1" };
        Row(101, ShopTag.Service, 1, 1, 0, "301"); // real money
        Row(102, ShopTag.Service, 1, 2, 30, "301", num: 5);
        // A pack of privileges 103 and 110, each written as id_0. It is hidden once both are held
        // for good.
        Row(103, ShopTag.Service, 3, 2, 10, "103_0|110_0");
        Row(201, ShopTag.SkillRecipe, 1, 2, 20, "40001");
        // Sits in the recipe group but gives item 1001, which the player owns as a costume in the
        // listing test.
        Row(202, ShopTag.SkillRecipe, 1, 2, 20, "1001");
        Row(301, ShopTag.ElementBox, 1, 2, 50, "900");
        // One exchange takes 3 of item 5, so the stock of that item sets how many can be bought.
        Row(401, ShopTag.ExChange, 4, 5, 3, "301");
        // The table price of 40 differs from the 20 that the tests' server answer gives, which
        // lets them tell which price is shown and which is checked.
        Row(501, ShopTag.Daily, 1, 2, 40, "301");
        Row(502, ShopTag.Event, 1, 2, 40, "40001");
        Row(601, ShopTag.Diamond, 1, 1, 0, "1");
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Adds a row that is on sale and visible, or replaces the row with the same id. Names,
    /// descriptions and images are derived from the id.
    /// </summary>
    private static void Row(uint id, ShopTag tag, uint type, uint costType, uint price, string parameter, uint num = 1) =>
        ShopCFG.items[TableKey.Of(id)] = new ShopVo
        {
            ShopId = id, ShopTag = (uint)tag, Type = type, CostType = costType, Price = price, Parameter = parameter, Num = num, OnSale = 1, IsShow = 1,
            ShopName = "n" + id, ShopDesc = "d" + id, Image = "i" + id,
        };

    /// <summary>
    /// Opens a new screen and passes it the answer directly, with no network involved. The profile
    /// must be ready before the call. The event goods always hold row 502, while the daily goods
    /// are empty unless given.
    /// </summary>
    private ShopView Build(uint dailyLeft = 7200, uint eventLeft = 3601, params DailyGoodsInfo[] daily)
    {
        var view = screens.Open<ShopView>(false, false);
        view.FreshRight(new EventData(EventType.FreshShop, new FreshShopData(
            daily.ToList(), new List<EventGoodsInfo> { new() { ShopId = 502, ItemNum = 1, ItemPrice = 40, CanBuy = 1 } }, dailyLeft, eventLeft)));
        return view;
    }

    /// <summary>
    /// Keeps the order of the cells, so comparisons check the sorting as well as the selection.
    /// </summary>
    private static List<uint> Ids(List<ShopItem> cells) => [.. cells.Select(c => c.currShopVo!.ShopId)];

    [Fact]
    public void TheListingFollowsTopUpPrivilegesAndWhatThePlayerOwns()
    {
        profile.PrivilegeInfo.Add([new PrivilegeInfo { BuffId = 103, EndTime = 0 }, new PrivilegeInfo { BuffId = 110, EndTime = 0 }]);
        profile.Dresses.Add(1001);
        var view = Build(daily: new DailyGoodsInfo { DailyId = 9, ShopId = 501, ItemNum = 5, DiamondNum = 20, CanBuy = 1 });
        Assert.Equal([101u, 102u], Ids(view.serviceGoods)); // the pack of two privileges held for good is not listed
        Assert.Equal([201u], Ids(view.skillRecipes)); // the owned costume is not
        Assert.Equal([301u], Ids(view.elementBox));
        Assert.Equal("10", view.elementBox[0].itemNum.Text); // a one-count element box shows its gift's count
        Assert.Equal([401u], Ids(view.exchangeGoos));

        // Goods the server prices show its price, not their count (the table price is 40 for both).
        Assert.Equal("20", view.dailyGoods.Single().itemPrice.Text);
        Assert.Equal("5" + "210434", view.dailyGoods.Single().itemNum.Text);
        Assert.Equal("40", view.eventGoods.Single().itemPrice.Text);
        Assert.True(File.Exists(screens.Save("ShopView")));

        // Privilege 110 now has an end, so pack 103 is listed again, and closing top-up below
        // removes pack 101.
        profile.PrivilegeInfo[1].EndTime = 1_900_000_000;
        // Owning recipe 40001 empties the recipe group, and it also marks event row 502 as sold
        // out, since that row gives the same recipe.
        profile.SkillRecipes.Add(new SkillRecipe { Id = 40001 });
        VersionManager.version.openCharge = false;
        view = Build();
        Assert.Equal([102u, 103u], Ids(view.serviceGoods));
        Assert.Empty(view.skillRecipes);
        Assert.False(view.subGroups[2].Node.ActiveSelf);
        Assert.False(view.subGroups[0].Node.ActiveSelf); // no daily goods: the group takes no room
        Assert.True(view.eventGoods.Single().canNotBuy.Text.Length > 0); // an owned recipe is sold out whatever the server says
    }

    [Theory]
    [InlineData("103:0 110:0", false)] // every listed privilege held for good
    [InlineData("103:0 110:1900000000", true)] // one of them only until a future time
    [InlineData("103:0", true)] // one not held
    [InlineData("103:1900000000 103:0 110:0", false)] // several entries of one privilege: any ending at 0 holds it for good
    public void APrivilegePackIsHiddenOnlyWhenEveryListedPrivilegeIsHeldForGood(string held, bool listed)
    {
        // Entries are id:end pairs separated by spaces and are added in the order written, so the
        // last case has a timed entry ahead of the permanent one for the same privilege.
        foreach (var entry in held.Split(' '))
        {
            var parts = entry.Split(':');
            profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = uint.Parse(parts[0], CultureInfo.InvariantCulture), EndTime = uint.Parse(parts[1], CultureInfo.InvariantCulture) });
        }

        Assert.Equal(listed, Ids(Build().serviceGoods).Contains(103u));
    }

    [Theory]
    [InlineData(3601u, "1210016")]
    [InlineData(3600u, "60210017")]
    [InlineData(61u, "1210017")]
    public void TheGroupTimeShowsHoursOrMinutes(uint left, string shown)
    {
        // No texts are registered, so the expected string is the number followed by the unit's
        // key. 3601 seconds give 1 and the hour key 210016, while 3600 is not above an hour and
        // gives 60 with the minute key 210017.
        var view = Build(eventLeft: left);
        Assert.Equal(shown, view.subGroups[1].timeCountDown.Text);
    }

    [Fact]
    public void UnderAMinuteTheTimeTicksEachSecond()
    {
        var view = Build(eventLeft: 60);
        // Enough frames for the count to drop from 60 to 59, where the text changes to the seconds
        // key 210018.
        screens.core.Step(61);
        Assert.Equal("59210018", view.subGroups[1].timeCountDown.Text);
    }

    [Fact]
    public void TheDiamondCheckUsesTheTablePriceAndDailyGoodsSellOutAtOnce()
    {
        var view = Build(daily: new DailyGoodsInfo { DailyId = 9, ShopId = 501, ItemNum = 5, DiamondNum = 20, CanBuy = 1 });
        var daily = view.dailyGoods.Single();
        profile.DiamondCharge = 30;
        daily.Confirm(); // 30 diamonds: the server's price of 20 would do, the table's 40 does not
        Assert.Equal("210441", MakeSureView.lastOpened!.Value.Content);
        Assert.Empty(GameTest.Outside.Sent.Select(s => s.Message).OfType<BuyItem>());
        Assert.True(daily.button.Interactable);
        profile.DiamondCharge = 50;
        daily.Confirm(); // 50 diamonds: the table's 40 is covered
        // Daily goods are ordered by their daily id, and the shop id is sent as 0.
        Assert.Equal((0u, 9u), GameTest.Outside.Sent.Select(s => s.Message).OfType<BuyItem>().Select(b => (b.ShopId, b.DailyId)).Single());
        // The button is disabled by the confirmation itself; no server answer has been delivered
        // here.
        Assert.False(daily.button.Interactable);

        // One short of the 30 that row 102 costs.
        profile.DiamondCharge = 29;
        // Cleared because the earlier refusal left its window recorded here, which would satisfy
        // the next check by itself.
        MakeSureView.lastOpened = null;
        var service = view.serviceGoods.First(c => c.currShopVo!.ShopId == 102);
        service.Confirm();
        Assert.Equal("210441", MakeSureView.lastOpened!.Value.Content);
        NetProxy.isMultPlayer = true;
        MakeSureView.lastOpened = null;
        service.Confirm();
        Assert.Null(MakeSureView.lastOpened); // in a match the toast, not the top-up offer
        // Exactly the price is enough, and being in a match does not prevent the purchase.
        profile.DiamondCharge = 30;
        service.Confirm();
        // The daily purchase and this one; the three refusals sent nothing. Unlike the daily cell,
        // this one can be pressed again.
        Assert.Equal(2, GameTest.Outside.Sent.Count(s => s.Message is BuyItem));
        Assert.True(service.button.Interactable);
    }

    [Fact]
    public void TheColumnOpensAtTheElementBoxesAndAPurchaseKeepsItsPositionUntilTheNextShowing()
    {
        for (uint id = 311; id < 317; id++)
        {
            Row(id, ShopTag.SkillRecipe, 1, 2, 20, "40001"); // a tall column, so that positions differ
        }

        // The second argument asks for the column to open at the element boxes. It takes effect at
        // the first build and is used up by it.
        var view = screens.Open<ShopView>(false, true);
        var answer = new EventData(EventType.FreshShop, new FreshShopData(
            new List<DailyGoodsInfo> { new() { DailyId = 9, ShopId = 501, ItemNum = 5, DiamondNum = 20, CanBuy = 1 } },
            new List<EventGoodsInfo> { new() { ShopId = 502, ItemNum = 1, ItemPrice = 40, CanBuy = 1 } }, 7200u, 7200u));
        view.FreshRight(answer);
        var atBoxes = view.rightRect.VerticalNormalizedPosition;
        // 1 is the top of the column, so any other value means the view has scrolled down.
        Assert.NotEqual(1f, atBoxes);
        view.JumpToSub(ShopTag.ElementBox); // tag 4 is the group at position 3, the element boxes
        Assert.Equal(atBoxes, view.rightRect.VerticalNormalizedPosition);
        Assert.Equal(ShopTag.ElementBox, (ShopTag)view.subGroups[3].currTag);
        view.JumpToSub(ShopTag.Diamond); // tag 5 reaches the fifth group, the exchange goods
        Assert.NotEqual(atBoxes, view.rightRect.VerticalNormalizedPosition);
        Assert.Equal(ShopTag.ExChange, (ShopTag)view.subGroups[4].currTag);

        view.FreshRight(answer); // the opening flag is spent: later builds start at the top
        Assert.Equal(1f, view.rightRect.VerticalNormalizedPosition);

        // Collected before the next rebuild, because the lists will then hold the new cells.
        var dropped = view.subGroupsLists.SelectMany(l => l).Select(c => c.Node).ToList();
        // A position that neither a reset to the top nor the jump to the boxes is expected to
        // give, so finding it again means it was kept.
        view.rightRect.VerticalNormalizedPosition = 0.4f;
        EventSystem.DispatchEvent(EventType.ShopBeforeVer); // a purchase completed
        EventSystem.Update();
        // One request came from showing the screen and the second from the completed purchase.
        Assert.Equal(2, GameTest.Outside.Sent.Count(s => s.Message is GetDailyGoods)); // asked again
        view.FreshRight(answer);
        Assert.Equal(0.4f, view.rightRect.VerticalNormalizedPosition);
        view.FreshRight(answer); // and every rebuild after it
        Assert.Equal(0.4f, view.rightRect.VerticalNormalizedPosition);
        screens.core.Step();
        Assert.All(dropped, n => Assert.True(n.IsDestroyed)); // a build destroys the cells it replaces

        // Hiding and showing again counts as a new showing, which forgets the position kept since
        // the purchase.
        view.Node.SetActive(false);
        view.Node.SetActive(true);
        view.FreshRight(answer); // shown again: no position kept, no opening flag left
        Assert.Equal(1f, view.rightRect.VerticalNormalizedPosition);
    }

    [Fact]
    public void APacksBonusComesFromARunningChargeActivityWhileItLasts()
    {
        var cell = Build().serviceGoods.First(c => c.currShopVo!.ShopId == 101);
        // 60 plus the pack's own bonus of 50.
        Assert.Equal(("$0.99", 110u), (cell.itemPrice.Text, cell.getNum));
        NetProxy.activities.Add(new Activity { Id = 7 });
        cell.OnUpdateActivity(null);
        // 60 plus the activity's 120; the pack's own 50 is not added on top.
        Assert.Equal(180u, cell.getNum);
        // Without an entry for item 1 the running activity gives this pack nothing. The own bonus
        // does not return in its place, so 60 remains and the bonus mark is hidden.
        ActivityCFG.items["7"].ParamValue2 = "2001_1";
        cell.OnUpdateActivity(null);
        Assert.Equal((60u, false), (cell.getNum, cell.bonus.ActiveSelf));
        // A completed activity no longer counts, so the pack's own bonus applies again.
        NetProxy.activities[0].IsComplete = true;
        cell.OnUpdateActivity(null);
        Assert.Equal(110u, cell.getNum);
    }

    [Fact]
    public void TheExchangeCountRunsFromOneToWhatTheCostItemsPayFor()
    {
        // At 3 apiece, 7 items pay for 2 exchanges with 1 left over, so the second AddNum below
        // has no effect.
        profile.TempItems.Add(new ItemInfo { ItemId = 5, ItemNum = 7 });
        uint? chosen = null;
        var view = screens.Open<ExChangeView>(ShopCFG.items["401"], (Action<uint>)(n => chosen = n));
        // The count starts at 1 and cannot go lower.
        view.ReduceNum();
        Assert.Equal(1u, view.currNum);
        view.AddNum();
        view.AddNum();
        Assert.Equal((2u, 2u), (view.currNum, view.maxNum));
        Assert.True(File.Exists(screens.Save("ExChangeView")));
        // Two exchanges need 6, so with 5 the callback is not run; at exactly 6 it receives the
        // chosen count.
        profile.TempItems[0].ItemNum = 5; // spent elsewhere: the button checks again
        view.ExChange();
        Assert.Null(chosen);
        profile.TempItems[0].ItemNum = 6;
        view.ExChange();
        Assert.Equal(2u, chosen);
    }
}
