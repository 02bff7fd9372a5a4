/*
 * Drives the interaction of one hero with things on the ground, from offer to action. Offer passes
 * an item to CheckAction, which keeps at most one as the hero's actionItem; ProcessEvent then acts
 * on the held item, and ReplaceElement completes the exchange that an element needs when three are
 * owned already. The tests read the outcome from the hero's battle data, the item's isRemove flag
 * and the lists recorded by DropUtil and ItemUtil. Positions, gold and owned elements must be set
 * before the call they are meant to influence.
 */
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.SceneObjects;
using Game.Skills;
using Game.Tests.Battle.Damage;

namespace Game.Tests.Battle.Rules;

/// <summary>Offers in reach, the interact action and the replace command.</summary>
public sealed class InteractionTests : GameTest
{
    private readonly DamageWorld world;
    private readonly ActorPlayer hero;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one. The hero is
    /// registered in actorDatas and made the local user, because the offers do not name him. The 77
    /// of parameter 191 comes back later as the CfgId of a drop roll.
    /// </summary>
    public InteractionTests()
    {
        world = new DamageWorld();
        hero = world.Hero();
        hero.battleData.actorBase = hero;
        GameData.actorDatas[hero.battleData.uid] = hero.battleData;
        NetProxy.userId = hero.battleData.uid;
        DamageWorld.Param("190", "5");
        DamageWorld.Param("191", "77");
        PlayerCFG.items[TableKey.Of(hero.battleData.cfgId)] = new PlayerVo { Id = hero.battleData.cfgId, SpEnergy = "100" };
        VorlithLevelCFG.items["2"] = new VorlithLevelVo { Level = 2, HpAddRate = 100, DamageAddRate = 50 };
        VorlithLevelCFG.items["5"] = new VorlithLevelVo { Level = 5, HpAddRate = 400, DamageAddRate = 200 };
    }

    /// <summary>
    /// The id is 20000 plus the element, the same scheme the game uses for an element that is given
    /// up: element 2 comes back as item 20002.
    /// </summary>
    private static DropItem Element(uint element, Fix64 x) =>
        Place(new DropItem { itemVo = new ItemVo { Id = 20000 + element, Type = 2, SubType = element } }, x);

    /// <summary>
    /// Items lie on the x axis with no size of their own, so x alone sets the distance to the hero
    /// and a test can place one a single raw unit past the reach.
    /// </summary>
    private static T Place<T>(T item, Fix64 x)
        where T : LogicObject
    {
        item.actionSize = Fix64.Zero;
        item.SetPosition(new FixVector2(x, Fix64.Zero));
        return item;
    }

    /// <summary>
    /// The hero is not an argument; CheckAction reaches him through the shared state filled in the
    /// constructor.
    /// </summary>
    private void Offer(LogicObject item, SceneEventType type = SceneEventType.PickUp) =>
        ProcessActionUtil.CheckAction(item, type, null, null, null);

    /// <summary>
    /// An offer replaces the held one only when it is strictly nearer: −0.05 ties with 0.05 and
    /// loses, 0.02 wins. Offering the held item again from out of reach clears the slot, and the
    /// earlier item does not return by itself although it still lies within reach.
    /// </summary>
    [Fact]
    public void TheNearerOfferIsKeptAndATieStaysWithTheOneHeldFirst()
    {
        var first = Element(1, (Fix64)0.05);
        var tie = Element(2, (Fix64)(-0.05));
        var nearer = Element(3, (Fix64)0.02);
        Offer(first);
        Offer(tie);
        Assert.Same(first, hero.battleData.actionItem);
        Offer(nearer);
        Assert.Same(nearer, hero.battleData.actionItem);

        // Just out of the single-precision 0.1 reach: the offer is dropped.
        nearer.SetPosition(new FixVector2(ProcessActionUtil.Reach + Fix64.Epsilon, Fix64.Zero));
        Offer(nearer);
        Assert.Null(hero.battleData.actionItem);
        // The single-precision 0.1 is 13421773 / 2^27, which times 2^32 is 429496736. A reach
        // built from the decimal 0.1 would be 429496729 in raw units and would move the boundary.
        Assert.Equal(429496736, ProcessActionUtil.Reach.RawValue);
    }

    /// <summary>
    /// While skillBase is set the hero counts as casting and an offer is ignored; the same offer is
    /// taken once it is null. A cancel from another item changes nothing, and one from the held
    /// item resets both the item and the event type.
    /// </summary>
    [Fact]
    public void GhostsAndCastersAreSkippedAndAWithdrawalOnlyClearsItsHolders()
    {
        var drop = Element(1, Fix64.Zero);
        hero.skillBase = new SkillBase();
        Offer(drop);
        Assert.Null(hero.battleData.actionItem);
        hero.skillBase = null;
        Offer(drop);
        Assert.Same(drop, hero.battleData.actionItem);
        ProcessActionUtil.CancelAction(Element(2, Fix64.Zero), null);
        Assert.Same(drop, hero.battleData.actionItem);
        ProcessActionUtil.CancelAction(drop, null);
        Assert.Equal((null, SceneEventType.None), (hero.battleData.actionItem, hero.battleData.sceneEventType));
    }

    /// <summary>
    /// With three elements owned, ProcessEvent neither takes the drop nor changes the list. The
    /// number given to ReplaceElement is an element, not a slot index: giving up 2 puts 4 in its
    /// place in the middle, and the 2 is dropped as an item.
    /// </summary>
    [Fact]
    public void AFourthElementWaitsForTheReplaceCommandWhichKeepsTheSlot()
    {
        hero.battleData.elements.AddRange([1, 2, 3]);
        var drop = Element(4, Fix64.Zero);
        Offer(drop);
        ProcessActionUtil.ProcessEvent(hero);
        Assert.False(drop.isRemove);
        Assert.Equal([1u, 2u, 3u], hero.battleData.elements);

        ProcessActionUtil.ReplaceElement(hero, 2);
        Assert.Equal([1u, 4u, 3u], hero.battleData.elements);
        Assert.True(drop.isRemove);
        Assert.Equal((20002u, 1u), (DropUtil.created[0].ItemId, DropUtil.created[0].Count));
        Assert.Null(hero.battleData.actionItem);
    }

    [Theory]
    [InlineData("none", 2u)]
    [InlineData("item", 2u)]       // a held item drop: its sub-type is no element to take
    [InlineData("owned", 2u)]      // the offered element is owned already
    [InlineData("two", 2u)]        // fewer than three owned: no replace is pending
    [InlineData("element", 5u)]    // the given-up element is not owned
    [InlineData("element", 0u)]
    public void AReplaceWithNothingPendingChangesNothing(string held, uint giveUp)
    {
        hero.battleData.elements.AddRange(held == "two" ? [1, 2] : [1, 2, 3]);
        // Both "two" and "element" fall to the last arm and hold element 4; they differ in what is
        // owned and what is given up.
        LogicObject? item = held switch
        {
            "none" => null,
            "item" => Place(new DropItem { itemVo = new ItemVo { Id = 31, Type = 3, SubType = 6 } }, Fix64.Zero),
            "owned" => Element(3, Fix64.Zero),
            _ => Element(4, Fix64.Zero),
        };
        if (item != null)
        {
            Offer(item);
        }

        // Taken after the offer, so the comparison covers the replace alone. The created drops are
        // checked separately.
        var before = RunStateWriter.Compute();
        ProcessActionUtil.ReplaceElement(hero, giveUp);
        Assert.Equal(before, RunStateWriter.Compute());
        Assert.Empty(DropUtil.created);
    }

    /// <summary>
    /// Both altar discounts apply, one on the other: 100 × 0.8 × 0.8 = 64. So 63 gold is refused,
    /// and 70 leaves 6. Payment happens in ReplaceElement, not in ProcessEvent, which means a
    /// player who never chooses an element pays nothing.
    /// </summary>
    [Fact]
    public void AnAltarReplaceChargesTheDiscountedPriceAndIsRefusedBelowIt()
    {
        hero.battleData.elements.AddRange([1, 2, 3]);
        hero.battleData.accessorys.Add(new AccessoryVo { Type = (uint)AccessroyType.AltarCostDiscount, Parameter1 = "800" });
        hero.battleData.accessorys.Add(new AccessoryVo { Type = (uint)AccessroyType.AltarCostDiscount, Parameter1 = "800" });
        var offer = Place(new SceneFuncAltarItem { itemVo = new ItemVo { Id = 20005, Type = 2, SubType = 5 }, costMoney = 100 }, Fix64.Zero);
        Offer(offer, SceneEventType.AltarEvent);
        hero.battleData.goldCoin = 63;
        ProcessActionUtil.ProcessEvent(hero);
        Assert.Equal(63u, hero.battleData.goldCoin); // refused before anything is paid
        ProcessActionUtil.ReplaceElement(hero, 1);
        Assert.Equal([1u, 2u, 3u], hero.battleData.elements);

        hero.battleData.goldCoin = 70;
        ProcessActionUtil.ProcessEvent(hero);
        Assert.Equal(70u, hero.battleData.goldCoin); // three owned: the replace mode, nothing paid yet
        ProcessActionUtil.ReplaceElement(hero, 1);
        Assert.Equal([5u, 2u, 3u], hero.battleData.elements);
        Assert.Equal((6u, true), (hero.battleData.goldCoin, offer.isRemove));
    }

    /// <summary>
    /// An owned element turns into a level: 1 becomes 2, one drop is rolled, and the health rate is
    /// that of the level 2 row. At level 5 the level stays put, yet the altar takes its 20 of 30
    /// gold and its offer is used up.
    /// </summary>
    [Fact]
    public void AnOwnedElementRaisesTheLevelAndAtTheCapTheAltarStillCharges()
    {
        hero.battleData.elements.Add(2);
        hero.battleData.level = 1;
        var drop = Element(2, Fix64.Zero);
        Offer(drop);
        ProcessActionUtil.ProcessEvent(hero);
        Assert.Equal((2u, true), (hero.battleData.level, drop.isRemove));
        Assert.Equal(77u, DropUtil.rolled.Single().CfgId);
        Assert.Equal(PerMille(100), hero.battleData.addHpRate);

        hero.battleData.level = 5;
        hero.battleData.goldCoin = 30;
        var offer = Place(new SceneFuncAltarItem { itemVo = new ItemVo { Id = 20002, Type = 2, SubType = 2 }, costMoney = 20 }, Fix64.Zero);
        Offer(offer, SceneEventType.AltarEvent);
        ProcessActionUtil.ProcessEvent(hero);
        Assert.Equal((10u, 5u, true), (hero.battleData.goldCoin, hero.battleData.level, offer.isRemove));
        Assert.Empty(world.draws);
    }

    /// <summary>
    /// Unlike at the altar, a second discount is ignored: each ware costs 60 × 0.5 = 30, and 100 −
    /// 30 − 30 leaves 40. The price covers the whole lot of MaxNum 2. The ware of type 17 is paid
    /// for and removed, but no item is handed out.
    /// </summary>
    [Fact]
    public void AMerchantWareTakesTheFirstDiscountOnlyAndSellsOtherKindsWithoutAnItem()
    {
        hero.battleData.accessorys.Add(new AccessoryVo { Type = (uint)AccessroyType.Dicount, Parameter1 = "500" });
        hero.battleData.accessorys.Add(new AccessoryVo { Type = (uint)AccessroyType.Dicount, Parameter1 = "500" });
        ItemCFG.items["41"] = new ItemVo { Id = 41, Type = 3 };
        ItemCFG.items["42"] = new ItemVo { Id = 42, Type = 17 };
        hero.battleData.goldCoin = 100;
        foreach (var id in new uint[] { 41, 42 })
        {
            var ware = Place(new SceneFuncBlackMarketItem { itemUseVo = new ItemUseVo { Id = id, Price = 60, MaxNum = 2 } }, Fix64.Zero);
            Offer(ware, SceneEventType.BlackMarketBuy);
            ProcessActionUtil.ProcessEvent(hero);
            Assert.True(ware.isRemove);
        }

        Assert.Equal(40u, hero.battleData.goldCoin);
        Assert.Equal((41u, 2u), (ItemUtil.given.Single().ItemId, ItemUtil.given.Single().Num));
    }

    /// <summary>
    /// Uses the game's own conversion, so the expected rate carries the same rounding in its last
    /// bit and can be compared exactly.
    /// </summary>
    private static Fix64 PerMille(uint v) => BattleNumbers.PerMille(v);
}
