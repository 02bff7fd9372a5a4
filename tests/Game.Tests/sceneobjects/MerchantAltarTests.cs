/*
 * Places altars, merchant stands, story stalls and charge machines in a test room and checks their
 * offers, prices and refusals. The constructor fills the tables and creates a hero who owns
 * element 2, and each test then sets the gold or the carried item it needs. Purchases go either
 * through a world step followed by ProcessActionUtil.ProcessEvent, or straight through PickUp,
 * PickElement and ChargeItem. The stand's drop id and ware list and the machine's Instance are
 * static, so the last test checks that they are emptied when the objects are killed.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.UI.Shop;

namespace Game.Tests.SceneObjects;

/// <summary>Altars and the merchant: the draws, the prices, buying through the interact command, the charge machine's
/// refusals and the stand's statics.</summary>
public sealed class MerchantAltarTests : GameTest
{
    private readonly SceneWorld world;
    private readonly ActorPlayer hero;

    public MerchantAltarTests()
    {
        world = new SceneWorld();
        for (uint e = 1; e <= 6; e++)
        {
            ItemCFG.items[TableKey.Of(20000 + e)] = new ItemVo { Id = 20000 + e, Type = 2, SubType = e };
            // A RandPrice whose two ends are both 5 takes chance out of the price, so each element
            // costs 50 + 5 = 55.
            ItemUseCFG.items[TableKey.Of(20000 + e)] = new ItemUseVo { Id = 20000 + e, Price = 50, RandPrice = "5_5" };
        }

        foreach (var (id, price) in new (uint, uint)[] { (31, 90), (32, 30), (33, 60) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = 3, IsAdd = 1 };
            ItemUseCFG.items[TableKey.Of(id)] = new ItemUseVo { Id = id, Price = price, MaxNum = 3, ChargePrice = 10, ChargeNum = 2 };
        }

        DropCFG.items["80"] = new DropVo { Id = 80, Type1 = 1, Type2 = 1, Reward = "31,32,33", Num = "1,1,1", Weights = "3000,3000,3000" };
        BlackShopCFG.items["1"] = new BlackShopVo { World = 1, GoodsDrop = "80", Rate = "10000" };
        MapManager.currWorld = 1;
        NpcCFG.items["2010"] = new NpcVo { Id = 2010, EventType = 11 };
        SceneWorld.Param("81", "1");
        SceneWorld.Param("196", "5");
        var data = Game.Tests.Battle.Actors.ActorWorld.HeroData(uid: 1);
        NetProxy.userId = 1;
        // With a single owned element the altar's first offer can only be 2, while the second must
        // be one of the other five.
        data.elements.Add(2);
        GameData.battleData = data;
        hero = world.actors.Hero(data, x: 5, y: 5);
    }

    [Fact]
    public void ASinglePlayerAltarOffersAnOwnedElementThenAMissingOneAndAHeroBuysOne()
    {
        var altar = world.Place<SceneFuncAltar>(5, 8);
        Assert.Equal(2u, altar.sceneFuncAltarItem1!.element);
        Assert.NotEqual(2u, altar.sceneFuncAltarItem2!.element);
        Assert.Equal(55u, altar.sceneFuncAltarItem2.costMoney); // RandPrice 5_5 adds exactly 5
        Assert.True(altar.canUse);

        var offer = altar.sceneFuncAltarItem2;
        hero.SetPosition(offer.logicPosition);
        hero.battleData.goldCoin = 60;
        // The step is what makes the offer under the hero his actionItem, and ProcessEvent then
        // acts on that. Position and gold therefore have to be set before it.
        world.Step();
        Assert.Same(offer, hero.battleData.actionItem);
        ProcessActionUtil.ProcessEvent(hero);
        // 60 gold less the price of 55.
        Assert.Equal(5u, hero.battleData.goldCoin);
        Assert.Contains(offer.element, hero.battleData.elements);
        Assert.True(offer.isRemove);
    }

    [Fact]
    public void AMultiplayerAltarReplacesABoughtOfferAfterASecondAtMostPlayersMinusOneTimes()
    {
        NetProxy.isMultPlayer = true;
        // A second entry in the player data makes this a two-player run, which allows 2 - 1 = 1
        // replacement.
        GameData.actorDatas[2] = new BattleData { uid = 2 };
        var altar = world.Place<SceneFuncAltar>(5, 8);
        Assert.Equal(1, altar.replaceCount);
        var first = altar.sceneFuncAltarItem1!;
        first.PickElement();
        first.Kill();
        // Thirty-five frames at thirty a second are a little over the one second an offer takes to
        // be replaced.
        world.Step(35);
        var replaced = altar.sceneFuncAltarItem1!;
        Assert.NotSame(first, replaced);
        Assert.NotEqual(first.element, replaced.element);
        Assert.NotEqual(altar.sceneFuncAltarItem2!.element, replaced.element);
        replaced.PickElement();
        world.Step(35);
        // The one replacement is used up, so after the same wait the slot still holds the offer
        // that was just bought.
        Assert.Same(replaced, altar.sceneFuncAltarItem1);
    }

    [Fact]
    public void TheStandLaysOutWaresByRisingPriceAndAHeroBuysOne()
    {
        var stand = world.Place<SceneFuncBlackMarket>(5, 10);
        Assert.Equal(80u, SceneFuncBlackMarket.dropId);
        // The row lists the prices as 90, 30, 60 and picks do not repeat, so all three wares
        // appear and the rising order must come from the stand's own sorting.
        Assert.Equal([30u, 60u, 90u], SceneFuncBlackMarket.blackMarketItemList.Select(w => w.itemUseVo.Price));
        // The cheapest ware lies to the left of the stand's centre, so prices rise from left to
        // right.
        Assert.True(SceneFuncBlackMarket.blackMarketItemList[0].logicPosition.x < stand.logicPosition.x);

        var ware = SceneFuncBlackMarket.blackMarketItemList[1];
        hero.SetPosition(ware.logicPosition);
        hero.battleData.goldCoin = 100;
        world.Step();
        ProcessActionUtil.ProcessEvent(hero);
        Assert.Equal(40u, hero.battleData.goldCoin);
        Assert.True(ware.isRemove);
        // A bought ware also leaves the static list, so 100 - 60 = 40 gold and two wares remain.
        Assert.Equal(2, SceneFuncBlackMarket.blackMarketItemList.Count);
    }

    [Theory]
    [InlineData(0, 0u)] // a draw equal to a threshold falls into the next band
    [InlineData(1, 80u)]
    public void ABandIsTakenOnlyForADrawStrictlyBelowIt(int above, uint expected)
    {
        SRandom.SetSeed(3);
        // Reads the number that DrawDropId is about to get, then sets the same seed again so that
        // it gets it. A threshold of r misses and, with no further band, gives 0; r + 1 wins and
        // gives row 80.
        var r = SRandom.Range(0, 10000);
        BlackShopCFG.items["1"] = new BlackShopVo { World = 1, GoodsDrop = "80", Rate = (r + above).ToString(System.Globalization.CultureInfo.InvariantCulture) };
        SRandom.SetSeed(3);
        Assert.Equal(expected, SceneFuncBlackMarket.DrawDropId());
    }

    [Fact]
    public void TheStoryStallReRollsBothWaresAndLeavesWithTheFirstPurchase()
    {
        var stall = world.Place<SceneFuncBlackMarketStory>(5, 10);
        // Both wares are kept in locals because CreateMarketItem puts new ones in the stall's
        // fields, and the old ones must still be checked for removal.
        var (a, b) = (stall.sceneFuncBlackMarketItem1!, stall.sceneFuncBlackMarketItem2!);
        stall.CreateMarketItem();
        Assert.True(a.isRemove && b.isRemove);
        // The story stall holds its wares in its own two fields and leaves the stand's static list
        // empty.
        Assert.Empty(SceneFuncBlackMarket.blackMarketItemList);
        stall.sceneFuncBlackMarketItem1!.PickUp();
        Assert.True(stall.isRemove && stall.isHidden);
        Assert.Null(stall.sceneFuncBlackMarketItem2);

        // A row that yields one ware lays out one.
        DropCFG.items["80"] = new DropVo { Id = 80, Type1 = 1, Type2 = 1, Reward = "31", Num = "1", Weights = "10000" };
        var single = world.Place<SceneFuncBlackMarketStory>(8, 10);
        Assert.NotNull(single.sceneFuncBlackMarketItem1);
        Assert.Null(single.sceneFuncBlackMarketItem2);
    }

    [Theory]
    [InlineData(0u, 0u, 100u, 0u, 100u)] // nothing carried
    [InlineData(31u, 3u, 0u, 3u, 0u)] // full: refused before the gold is looked at
    [InlineData(31u, 1u, 5u, 1u, 5u)] // gold short
    [InlineData(31u, 2u, 100u, 3u, 90u)] // fills exactly to the maximum
    [InlineData(31u, 0u, 100u, 2u, 90u)]
    public void ChargingRefusesInOrderAndNeverPassesTheMaximum(uint item, uint num, uint gold, uint numAfter, uint goldAfter)
    {
        var machine = world.Place<SceneFuncBlackMarketCharge>(5, 10);
        Assert.Same(machine, SceneFuncBlackMarketCharge.Instance);
        hero.battleData.itemId = item;
        hero.battleData.itemNum = num;
        hero.battleData.goldCoin = gold;
        machine.ChargeItem(hero);
        // A charge adds ChargeNum 2 for ChargePrice 10. From 2 it would reach 4 and is cut to 3,
        // yet the full 10 is still paid; from 0 it reaches 2.
        Assert.Equal((numAfter, goldAfter), (hero.battleData.itemNum, hero.battleData.goldCoin));
    }

    [Fact]
    public void AfterTheMapGoesARefreshInALevelWithoutAStandDropsNothing()
    {
        world.Place<SceneFuncBlackMarket>(5, 10);
        // Loops over a copy, so the live list may change while its objects are being killed.
        foreach (var o in GameData.logicObjects.ToArray())
        {
            o.Kill();
        }

        Assert.Equal(0u, SceneFuncBlackMarket.dropId);
        Assert.Empty(SceneFuncBlackMarket.blackMarketItemList);
        Assert.Null(SceneFuncBlackMarketCharge.Instance);
        // The cleared id 0 has no drop row and gives an empty list, whereas a leftover 80 would
        // have rolled wares for a level that has no stand.
        Assert.Empty(DropUtil.RandomDrop(SceneFuncBlackMarket.dropId, 1, true, []));
    }
}
