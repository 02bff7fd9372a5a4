/*
 * Holds the server's AccountCatalog.Sample against the content tables, which
 * MatchReplay.LoadTables puts into static state. xUnit creates an instance for each test, so the
 * constructor loads the tables anew and Dispose clears them again. The tests select table rows,
 * parse their text cells with the small helpers or turn catalog entries back into cell text, and
 * compare the two. Many comparisons cover a whole set of keys, so that an entry found on one side
 * only fails too.
 */
using System.Globalization;
using DevServer.Game;
using Game.Config;
using Game.Core;
using Game.Startup;
using Integration.Tests.Multiplayer;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>The account model's prices, limits and rewards are those of the sample content's tables: a change of a
/// table row must be made in the catalog as well.</summary>
public sealed class AccountCatalogTests : IDisposable
{
    private static readonly AccountCatalog Catalog = AccountCatalog.Sample;

    public AccountCatalogTests()
    {
        // The reset comes first so that static state left by an earlier test does not mix with the
        // tables loaded next.
        GameStatics.ResetAll();
        MatchReplay.LoadTables();
    }

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// NumberStyles.None takes digits only: a sign, a blank or an empty cell throws and is not read
    /// as some number. Cells that may be empty have to be tested for length before they come here.
    /// </summary>
    private static uint Number(string text) => uint.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    private static uint Parameter(uint id) => Number(ParameterCFG.items[TableKey.Of(id)].Value);

    /// <summary>
    /// A list cell such as "10|20" becomes [10, 20]; the order is kept and counts in the
    /// comparisons.
    /// </summary>
    private static uint[] Parameters(uint id) => [.. ParameterCFG.items[TableKey.Of(id)].Value.Split('|').Select(Number)];

    /// <summary>
    /// Writes items in the tables' own notation, so a reward list can be compared with a cell as
    /// text: 200 of item 3 and 50 of item 2 give "3_200|2_50". The order of the items therefore
    /// matters.
    /// </summary>
    private static string Text(IEnumerable<ItemInfo> items) => string.Join("|", items.Select(i => $"{i.ItemId}_{i.ItemNum}"));

    /// <summary>A price of an item and a count joined by "_", the item being element energy.</summary>
    private static uint EnergyPrice(string price)
    {
        // "2_500" gives 500, while "1_500" fails on the next line because its item is not element
        // energy.
        var parts = price.Split('_');
        Assert.Equal("2", parts[0]);
        return Number(parts[1]);
    }

    [Fact]
    public void TheShopHeroesTasksAndSignInDaysAreTheTablesRows()
    {
        foreach (var (id, goods) in Catalog.Shop)
        {
            var row = ShopCFG.items[TableKey.Of(id)];
            // The literal 2 stands where the catalog has no field of its own: it pins the cost
            // type that every row behind these goods must have.
            Assert.Equal((2u, row.Type, row.Price, row.Num, row.Parameter), (row.CostType, goods.Type, goods.Price, goods.Num, goods.Parameter));
        }

        // The loop above starts from the catalog and cannot see a table row that the catalog
        // lacks. Comparing the key sets closes that gap; rows with shop tag 1 are left out here
        // and belong to the daily offers below.
        Assert.Equal(
            ShopCFG.items.Values.Where(r => r.CostType == 2 && r.IsShow == 1 && r.ShopTag != 1 && r.Type != 4).Select(r => r.ShopId).Order(),
            Catalog.Shop.Keys.Order());
        // Assert.Single both demands exactly one daily offer and returns it.
        var daily = Assert.Single(Catalog.DailyOffers);
        var dailyRow = ShopCFG.items[TableKey.Of(daily.ShopId)];
        Assert.Equal((1u, dailyRow.Price, dailyRow.Num), (dailyRow.ShopTag, daily.Price, daily.Num));

        var players = PlayerCFG.items.Values.ToList();
        // Prices cover the heroes with unlock type 2 only, whereas the hero list goes by IsShow,
        // so the two sets need not be equal.
        Assert.Equal(players.Where(p => p.UnlockType == 2).ToDictionary(p => p.Id, p => Number(p.UnlockValue)), Catalog.HeroPrices);
        Assert.Equal(players.Where(p => p.IsShow == 1).Select(p => p.Id).Order(), Catalog.Heroes.Order());

        Assert.Equal(DailyTaskCFG.items.Values.ToDictionary(t => t.Id, t => t.TaskPoint), Catalog.LivenessTaskPoints);
        Assert.Equal(DailyTaskCFG.items.Values.ToDictionary(t => t.Id, t => Number(t.ParaValue2)), Catalog.LivenessTaskGoals);
        // The days are joined in table order, so swapping the rewards of two days fails even
        // though the same items remain.
        Assert.Equal(string.Join("|", DailySignCFG.items.Values.Select(d => d.Reward)), Text(Catalog.SignInRewards));
    }

    [Fact]
    public void TheAccessoriesSlotsKeysAndChestsAreTheTablesRows()
    {
        var levelZero = AccessoryCFG.items.Values.Where(a => a.Level == 0).ToList();
        // An accessory has a row for each of its levels, so its id repeats and must be made
        // distinct. The treasures below use the level 0 rows alone, because ToDictionary throws on
        // a repeated id.
        Assert.Equal(AccessoryCFG.items.Values.Select(a => a.Id).Distinct().Order(), Catalog.Accessories.Order());
        Assert.Equal(
            levelZero.Where(a => a.IsTreasure != 0).ToDictionary(a => a.Id, a => new AccessoryUnlock(a.TimeCost, a.TreasureCost)),
            Catalog.Treasures);
        Assert.Equal((Parameter(156), Parameter(155)), (Catalog.AdvertHours, Catalog.AdvertLimit));
        var upgradable = AccessoryCFG.items.Values.Where(a => a.IsUpgradable == 1).ToList();
        Assert.Equal(upgradable.Select(a => (a.Id, a.Level)).Order(), Catalog.Upgrades.Keys.Order());
        foreach (var row in upgradable)
        {
            var upgrade = Catalog.Upgrades[(row.Id, row.Level)];
            // The table writes a price as currency and amount, with 1 for diamonds and 4 for the
            // other currency used here: 100 diamonds read "1_100".
            var currency = upgrade.Price.Currency == Currency.Diamonds ? 1 : 4;
            Assert.Equal((row.UpgradePrice, row.UpgradeMaterial), ($"{currency}_{upgrade.Price.Amount}", Text(upgrade.Materials)));
        }

        // The screens count upgrade materials in the temporary items only: every material must be one the server
        // keeps there, and money (diamonds, gold) is never one.
        Assert.All(Catalog.Upgrades.Values.SelectMany(u => u.Materials), m => Assert.Contains(m.ItemId, Catalog.TemporaryItems));
        Assert.All(Catalog.TemporaryItems, id => Assert.NotEqual(1u, ItemCFG.items[TableKey.Of(id)].Type));

        foreach (var row in EquipSlotCFG.items.Values)
        {
            // The three cells are parallel lists joined by position: kinds "1|2" with "0|5" and
            // "0|10" give the rules (1, 0, 0) and (2, 5, 10). A parameter cell with fewer parts
            // than there are kinds throws.
            var kinds = row.Type.Split('|');
            var first = row.Param1.Split('|');
            var second = row.Param2.Split('|');
            Assert.Equal(
                kinds.Select((k, i) => new SlotRule(Number(k), Number(first[i]), Number(second[i]))),
                Catalog.EquipSlots[row.Id]);
        }

        // The loop visits table rows only, so the count is what catches a surplus slot in the
        // catalog.
        Assert.Equal(EquipSlotCFG.items.Count, Catalog.EquipSlots.Count);

        // A DropKey of 0 means no key. ToDictionary would throw if two worlds named the same key,
        // so the keys must be unique.
        var keys = WorldCFG.items.Values.Where(w => w.DropKey != 0).Select(w => w.DropKey);
        Assert.Equal(keys.ToDictionary(k => k, k => ItemCFG.items[TableKey.Of(k)].ParamValue), Catalog.WorldKeys);

        var chests = ItemCFG.items.Values.Where(i => i.Type is 17 or 20).ToList();
        Assert.Equal(chests.Select(c => c.Id).Order(), Catalog.Chests.Keys.Order());
        foreach (var chest in chests)
        {
            // A chest finds its contents through its SubType, which the content rows carry as
            // Type; several rows join into one text in table order.
            var content = ChestConfigCFG.items.Values.Where(c => c.Type == chest.SubType).Select(c => $"{c.ItemID}_{c.Count}");
            Assert.Equal((Number(chest.ParamValue), string.Join("|", content)), (Catalog.Chests[chest.Id].Points, Text(Catalog.Chests[chest.Id].Rewards)));
        }

        // An empty cell counts as 0 and is caught before Number, which would throw on it.
        Assert.Equal(ChestSlotCFG.items.Values.ToDictionary(s => s.Id, s => new ChestSlotRule(s.Type, s.ParaValue.Length == 0 ? 0 : Number(s.ParaValue))), Catalog.ChestSlots);
        Assert.Equal(Parameter(236), Catalog.ChestPointCap);
    }

    [Fact]
    public void TheRunPurchasesCostumesAndRevivesAreTheTablesRows()
    {
        Assert.Equal(Parameters(80), Catalog.AltarPrices);
        Assert.Equal((Parameter(86), Parameter(157)), (Catalog.AltarFreeUses, Catalog.AltarAdvertLimit));
        Assert.Equal(Parameters(82), Catalog.MerchantPrices);
        Assert.Equal((Parameter(83), Parameter(87)), (Catalog.MerchantLimit, Catalog.MerchantFreeUses));

        // A costume that cannot be exchanged has a null price. Its CostBall is not read at all, so
        // that cell need not hold a valid energy price.
        Assert.Equal(
            DressCFG.items.Values.ToDictionary(d => d.Id, d => new DressRule(d.ActorId, d.IsExchange == 1 ? EnergyPrice(d.CostBall) : null)),
            Catalog.Dresses);

        Assert.Equal(Parameters(2), Catalog.RevivePrices);
        Assert.Equal(Parameters(195), Catalog.StoryRevivePrices);
        // The two tuples are matched by position, parameter 12 with ReviveLimit, 194 with
        // StoryReviveLimit and so on. A new pair must go into the same place on both sides.
        Assert.Equal(
            (Parameter(12), Parameter(194), Parameter(221), Parameter(84), Parameter(11), Parameter(210), Parameter(205), Parameter(206)),
            (Catalog.ReviveLimit, Catalog.StoryReviveLimit, Catalog.TicketDiamonds, Catalog.FreeReviveLimit, Catalog.AdvertReviveLimit,
                Catalog.StoryAdvertReviveLimit, Catalog.ChangeReviveTotalLimit, Catalog.ChangeReviveDailyLimit));
        Assert.Equal(LevelRewardCFG.items.Where(r => r.GetType != 0).ToDictionary(r => r.Id, r => r.Cost), Catalog.LevelRewardPrices);
    }

    [Fact]
    public void TheStoryRecipesTalentsTasksActivitiesEmojiAndCurseAreTheTablesRows()
    {
        foreach (var group in StoryPieceGroupCFG.items.Values)
        {
            var rule = Catalog.StoryGroups[group.Id];
            Assert.Equal((group.Piece, group.Rewards), (string.Join("|", rule.Pieces), Text(rule.Rewards)));
        }

        Assert.Equal(SkillRecipeCFG.items.Values.ToDictionary(r => r.Id, r => new RecipeRule(r.Command, EnergyPrice(r.Cost))), Catalog.Recipes);
        // This rate is read as a decimal, since Number would reject a fraction; the invariant
        // culture keeps the point as separator on every machine.
        Assert.Equal(decimal.Parse(ParameterCFG.items["159"].Value, CultureInfo.InvariantCulture), Catalog.DiamondsPerEnergy);
        // The two talent tables code their currencies the opposite way round: type 1 is element
        // energy for points, but currency 1 is diamonds for pages.
        Assert.Equal(
            TalentPointCFG.items.Values.Select(p => new Cost(p.Type == 1 ? Currency.ElementEnergy : Currency.Diamonds, p.Cost)),
            Catalog.TalentPoints);
        Assert.Equal(
            TalentPageCFG.items.Values.ToDictionary(p => p.Id, p => new Cost(p.Currency == 1 ? Currency.Diamonds : Currency.ElementEnergy, p.Cost)),
            Catalog.TalentPages);
        // Rewards on the catalog side are turned into text first, so both dictionaries compare
        // plain strings by task id.
        Assert.Equal(ZQWeeklyEventCFG.items.Values.ToDictionary(t => t.Id, t => t.Reward), Catalog.FunTaskRewards.ToDictionary(t => t.Key, t => Text(t.Value)));
        Assert.Equal(TaskCFG.items.Values.ToDictionary(t => t.Id, t => t.Reward), Catalog.TaskRewards.ToDictionary(t => t.Key, t => Text(t.Value)));
        Assert.Equal(
            ActivityCFG.items.Values.Where(a => a.ActivityType == 4).ToDictionary(a => a.Id, a => a.ParamValue2),
            Catalog.ClaimActivities.ToDictionary(a => a.Key, a => Text(a.Value)));
        // Type, charge id and rewards are compared together, with an empty charge cell taken as 0.
        Assert.Equal(
            ActivityCFG.items.Values.Where(a => a.ActivityType is 1 or 3 or 5 or 6)
                .ToDictionary(a => a.Id, a => (a.ActivityType, a.ParamValue1.Length == 0 ? 0 : Number(a.ParamValue1), a.ParamValue2)),
            Catalog.ChargeActivities.ToDictionary(a => a.Key, a => (a.Value.Type, a.Value.ChargeId, Text(a.Value.Rewards))));
        Assert.Equal(EmojiCFG.items.Values.Where(e => e.IsRelease == 1).Select(e => e.Id).Order(), Catalog.Emoji.Order());
        Assert.Equal(Parameter(208), Catalog.CursePrice);
    }
}
