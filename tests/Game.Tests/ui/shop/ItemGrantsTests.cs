/*
 * Applies grants through ItemUtil and checks each place they must reach: the profile mirror, the
 * local battle data, the analytics events, the window history and the sent messages. Each test
 * shares the item, gift, accessory and shop rows filled in by the constructor. GainItem handles a
 * single item, GetReward splits a reward string into such items, and BuySuccess looks up a shop
 * row and also shows the result. The last test covers the random accessory pick and the choice of
 * an item's name.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>Grants applied to the profile mirror and the local battle data, reward strings and purchase completion.</summary>
public sealed class ItemGrantsTests : GameTest
{
    private readonly GameInfo profile = new() { UserId = 1 };
    private readonly BattleData data = new() { uid = 1 };
    /// <summary>The analytics events reported, as short texts.</summary>
    private static List<string> calls => [.. GameTest.Outside.Events.Select(e => $"report {e.Name} {string.Join(",", e.Values)}")];

    public ItemGrantsTests()
    {
        NetProxy.userId = 1;
        NetProxy.gameInfo = profile;
        GameData.battleData = data;
        foreach (var (id, type) in new (uint, ItemType)[] { (1, ItemType.Money), (41, ItemType.Accessory), (42, ItemType.Accessory), (61, ItemType.ElementBall), (71, ItemType.SkillRecipe), (81, ItemType.Dress), (91, ItemType.Gift), (95, ItemType.Package2), (96, ItemType.Item) })
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = (uint)type, Name = 5000 + id };
        }

        GiftCFG.items["91"] = new GiftVo { Id = 91, Reward = "1_30|61_2" };
        foreach (var (id, standby, treasure) in new (uint, uint, uint)[] { (41, 0, 1), (42, 0, 0), (43, 1, 0) })
        {
            AccessoryCFG.items[TableKey.Of(id, 0)] = new AccessoryVo { Id = id, IsStandby = standby, IsTreasure = treasure, MapName = 7000 + id };
        }

        // These three ids are the pool that the random accessory is drawn from, and 43 is the
        // standby one in it.
        ParameterCFG.items["88"] = new ParameterVo { Id = 88, Value = "41|42|43" };
        // Row 501 grants the accessory named by the purchase's third argument. Rows 502 and 503
        // point through Parameter to item 95, of type Package2, and item 96, a plain item.
        ShopCFG.items["501"] = new ShopVo { ShopId = 501, Type = 2 };
        ShopCFG.items["502"] = new ShopVo { ShopId = 502, Type = 1, Parameter = "95" };
        ShopCFG.items["503"] = new ShopVo { ShopId = 503, Type = 1, Parameter = "96" };
    }

    [Fact]
    public void GrantsByKindPatchTheMirrorOnceAndReportLabelledDiamonds()
    {
        // Accessory 41 starts as located but locked, and sits in two unlock slots, so a grant has
        // to clear both lock lists and deal with the queue.
        profile.LockItems.Add(41);
        data.allLockAccessorys.Add(41);
        profile.UnlockingItems.Add(new UnlockItem { Slot = 1, ItemId = 41 });
        profile.UnlockingItems.Add(new UnlockItem { Slot = 2, ItemId = 41 });
        var dresses = new Battle.Actors.EventLog(EventType.DressSuccess);
        // The diamond rows differ in their label: null and empty report nothing, and only the 7
        // with a label does. The repeated recipe and dress must not be stored twice, and 999 has
        // no item row.
        foreach (var (id, n, from) in new (uint, uint, string?)[] { (1, 5, null), (1, 5, ""), (1, 7, "邮件"), (41, 1, ""), (61, 2, ""), (61, 3, ""), (71, 1, ""), (71, 1, ""), (81, 1, ""), (81, 1, ""), (999, 1, "") })
        {
            ItemUtil.GainItem(id, n, from);
        }

        Assert.Equal(["report 获得的奖励钻石 邮件,7"], calls);
        Assert.Empty(profile.LockItems);
        Assert.Empty(data.allLockAccessorys);
        // One grant frees only the first slot that holds the item; the second slot needs the
        // repeated grant below.
        Assert.Equal([0u, 41u], profile.UnlockingItems.Select(u => u.ItemId));
        ItemUtil.GainItem(41, 1, ""); // already unlocked: no duplicate, but the next queue slot holding it is freed
        Assert.Equal([0u, 0u], profile.UnlockingItems.Select(u => u.ItemId));
        Assert.Equal([41u], profile.UnlockItems);
        Assert.Equal([41u], data.allUnlockAccessorys);
        Assert.Equal((61u, 5u), (profile.SkillPieces.Single().Element, profile.SkillPieces.Single().Num));
        Assert.Equal([71u], profile.SkillRecipes.Select(r => r.Id));
        Assert.Equal([81u], profile.Dresses);
        // Two dress grants raise one event, because the second finds the dress already owned.
        Assert.Single(dresses.Drain());
    }

    [Fact]
    public void AGiftGrantsItsContentUnderItsOwnLabel()
    {
        // The gift row expands to 1_30 and 61_2. The label passed in is empty, which would
        // normally leave the diamonds unreported, so the event shows that the gift supplies its
        // own.
        ItemUtil.GetReward("91_1", "");
        Assert.Equal(["report 获得的奖励钻石 兑换码,30"], calls);
        Assert.Equal(2u, profile.SkillPieces.Single().Num);
    }

    [Theory]
    [InlineData("61_2|61x3|61_4", 2u, "entry 1 \"61x3\"")]
    [InlineData("61_2|", 2u, "entry 1 \"\"")]
    [InlineData("", 0u, "entry 0 \"\"")]
    public void ABadRewardEntryIsAFormatErrorNamingItAndTheEarlierOnesStay(string reward, uint applied, string named)
    {
        // Entries are granted as they are read. For 61_2|61x3|61_4 the first gives 2 pieces, the
        // second throws, and the third is never reached, so the total stays 2. A trailing bar
        // counts as an empty entry and throws too.
        var e = Assert.Throws<FormatException>(() => ItemUtil.GetReward(reward, ""));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        Assert.Contains($"\"{reward}\"", e.Message, StringComparison.Ordinal);
        Assert.Equal(applied, profile.SkillPieces.Select(p => p.Num).SingleOrDefault());
    }

    [Fact]
    public void PurchasesGrantShowAndRefresh()
    {
        using var host = new Engine.EngineHost(new Engine.HostOptions { RandomSeed = 3 });
        var events = new Battle.Actors.EventLog(EventType.ShopBeforeVer, EventType.UpdateVip);
        ItemUtil.BuySuccess(501, 1, "42");
        ItemUtil.BuySuccess(501, 1, "42");
        ItemUtil.BuySuccess(502, 1, ""); // a chest shows its own opening
        ItemUtil.BuySuccess(503, 2, "");
        ItemUtil.BuySuccess(599, 1, ""); // not in the table
        Assert.Equal(
            ["open:BuyAccessoryView 42", "open:BuyAccessoryView 42", "open:ItemRewardView 96_2"],
            WindowManager.Instance!.History.Select(r => $"{r} {string.Join(",", r.Parameters ?? [])}"));
        Assert.Equal([42u, 42u], profile.UnlockItems);
        // Eight fits two events for each of the four purchases found in ShopCFG; the unknown 599
        // adds no event, window or request.
        Assert.Equal(8, events.Names().Count);
        Assert.Equal(4, GameTest.Outside.Sent.Count(s => s.Message is GetTalentTreeRequest));
    }

    [Fact]
    public void TheRandomAccessorySkipsStandbyHeldAndLocatedOnesAndATreasureGoesByItsMapName()
    {
        using var host = new Engine.EngineHost(new Engine.HostOptions { RandomSeed = 3 });
        data.allLockAccessorys.Add(41);
        // The draw is random, but 41 is already located and 43 is standby, so 42 is the only
        // candidate whatever the seed. Once 42 is held too, the pool is empty and the result is 0.
        Assert.Equal(42u, ItemUtil.ShopRandomAccessory());
        data.allUnlockAccessorys.Add(42);
        Assert.Equal(0u, ItemUtil.ShopRandomAccessory());

        var treasure = ItemCFG.items["41"];
        // 7041 is the accessory row's MapName and 5041 the item row's Name. The map name is used
        // only outside a match and while the profile has not unlocked the treasure.
        Assert.Equal(7041u, ItemUtil.ItemName(treasure));
        NetProxy.isMultPlayer = true;
        Assert.Equal(5041u, ItemUtil.ItemName(treasure));
        NetProxy.isMultPlayer = false;
        profile.UnlockItems.Add(41);
        Assert.Equal(5041u, ItemUtil.ItemName(treasure));
    }
}
