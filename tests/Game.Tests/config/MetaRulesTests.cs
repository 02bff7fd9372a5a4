/*
 * Checks the rules that answer questions from the shop, event, task, social and mode tables, and
 * the parsing of tuning parameters. The tests put a few rows straight into the static tables, then
 * call a rule class that reads those same tables, so rows must be in place before the call that
 * needs them. Because the tables are shared state, some tests also depend on their own order: an
 * assertion made before a row is added checks the missing-row case. The private profile record at
 * the end stands for the player when the shop rules ask about ownership and sale switches.
 */
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>Rules over the shop, event, task, social and mode tables, and the tuning lookups.</summary>
public sealed class MetaRulesTests : GameTest
{
    [Fact]
    public void TuningValuesParseWhereReadAndAMissingIdFailsThere()
    {
        // Values stay text in the table and are parsed by the getter that is called, so the same
        // "600" reads as a uint or a double. The "abc" row can be added without trouble and fails
        // only when Int reads it.
        ParameterCFG.items.Add("71", new ParameterVo { Id = 71, Value = "600" });
        ParameterCFG.items.Add("159", new ParameterVo { Id = 159, Value = "0.1" });
        ParameterCFG.items.Add("88", new ParameterVo { Id = 88, Value = "3001||3002" });
        ParameterCFG.items.Add("9", new ParameterVo { Id = 9, Value = "abc" });

        Assert.Equal(600u, Parameters.UInt("71"));
        Assert.Equal(600.0, Parameters.Double("71"));
        Assert.Equal(0.1m, Parameters.Decimal("159"));
        Assert.Equal(0.1f, Parameters.Float("159"));
        // The empty piece between the two bars is skipped, so "3001||3002" gives two numbers, not
        // three.
        Assert.Equal([3001u, 3002u], Parameters.UInts("88"));
        Assert.Contains("\"144\"", Assert.Throws<KeyNotFoundException>(() => Parameters.UInt("144")).Message, StringComparison.Ordinal);
        Assert.Contains("\"9\" holds \"abc\"", Assert.Throws<FormatException>(() => Parameters.Int("9")).Message, StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => ParameterCFG.items["144"]);
    }

    [Fact]
    public void TheShopListsRowsBySectionSaleSwitchesAndOwnership()
    {
        ItemCFG.items.Add("40001", new ItemVo { Id = 40001, Type = 8 });
        ItemCFG.items.Add("1002", new ItemVo { Id = 1002, Type = 9 });
        uint[] ids = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        (uint Tag, uint Type, uint OnSale, uint IsShow, uint Cost, string Parameter)[] rows =
        [
            (0, 1, 1, 1, 2, "7"), (0, 1, 1, 0, 2, "7"), (5, 1, 1, 1, 1, "1"), (3, 1, 1, 1, 2, "40001"), (0, 1, 1, 1, 2, "1002"),
            (0, 2, 1, 1, 2, "0"), (0, 3, 1, 1, 2, "103_1|102_1"), (0, 3, 1, 1, 2, "103_1|104_1"), (6, 4, 1, 1, 1, "2"),
        ];
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            ShopCFG.items.Add(TableKey.Of(ids[i]), new ShopVo { ShopId = ids[i], ShopTag = r.Tag, Type = r.Type, OnSale = r.OnSale, IsShow = r.IsShow, CostType = r.Cost, Parameter = r.Parameter });
        }

        var profile = new Profile { Forever = [103, 102], OwnedCostume = 1002 };
        // Row 2 drops out on IsShow 0, rows 3 and 9 on cost type 1 with top-up off, row 5 because
        // costume 1002 is owned, and row 6 because random accessories are not allowed. Row 7 goes
        // because privileges 103 and 102 are both held forever; row 8 stays because 104 is not.
        Assert.Equal([1u, 4u, 8u], ShopRules.Listed(profile).Select(r => r.ShopId));
        Assert.Equal([1u, 4u, 6u, 8u], ShopRules.Listed(profile with { RandomAccessoryAllowed = true }).Select(r => r.ShopId));
        Assert.False(ShopRules.Listable(ShopCFG.items["9"], profile), "exchange paid in item 1 while top-up is off");
        Assert.True(ShopRules.Listable(ShopCFG.items["3"], profile with { TopUpOn = true }));
        // The offer is looked up by costume alone, with no profile, so row 5 is found although the
        // listing above hides it from its owner.
        Assert.Equal(5u, ShopRules.CostumeOffer(1002)!.ShopId);
        Assert.Equal("$0.99", ShopRules.ListPrice(new ChargeVo { Price = 0.99f }));
    }

    [Fact]
    public void TheOperationRuleReportsTheFirstMatchingRuleOfItsGroup()
    {
        // RuleGroup names the candidate rules in order. Both 501 and 502 have type 7 and
        // ParaValue3 "2" at first, so the answer 501 shows that the earlier one wins.
        OperationCFG.items.Add("1", new OperationVo { OperatId = 1, RuleGroup = "501|502", Duration = "2019_5_1|2019_5_4" });
        OperationTypeCFG.items.Add("501", new OperationTypeVo { RuleId = 501, RuleType = 7, ParaValue3 = "2" });
        OperationTypeCFG.items.Add("502", new OperationTypeVo { RuleId = 502, RuleType = 7, ParaValue3 = "2" });
        Assert.Equal(501u, OperationRules.ProgressRule(1, 7, 2)!.RuleId);

        // With 502 changed to "3", asking for 3 must pass over 501, which has the right type but
        // the wrong value.
        OperationTypeCFG.items["502"] = new OperationTypeVo { RuleId = 502, RuleType = 7, ParaValue3 = "3" };
        Assert.Equal(502u, OperationRules.ProgressRule(1, 7, 3)!.RuleId);
        Assert.Null(OperationRules.ProgressRule(1, 8, 2));
        // An operation id of 0 or one with no row gives null, not a missing-key error.
        Assert.Null(OperationRules.ProgressRule(0, 7, 2));
        Assert.Null(OperationRules.ProgressRule(5, 7, 2));
        Assert.Equal((new DateOnly(2019, 5, 1), new DateOnly(2019, 5, 4)), OperationRules.Dates(OperationCFG.items["1"]));
    }

    [Fact]
    public void TheReturningPlayerEventUsesTheLastPageOfAKindAndRow10002ForBonds()
    {
        // This must run before the rows below are added: None gives 1000 with no row 10002
        // present, while a partner case needs that row and throws.
        Assert.Equal(1000u, TaskRules.BondMultiplier(BondCase.None));
        Assert.Throws<KeyNotFoundException>(() => TaskRules.BondMultiplier(BondCase.PartnerInRun));
        ZQEventUserCallBackCFG.items.Add("10001", new ZQEventUserCallBackVo { Id = 10001, Type = 1 });
        ZQEventUserCallBackCFG.items.Add("10002", new ZQEventUserCallBackVo { Id = 10002, Type = 2, ParaValue2 = "1_1500|2_1200" });
        ZQEventUserCallBackCFG.items.Add("10003", new ZQEventUserCallBackVo { Id = 10003, Type = 2 });

        Assert.Equal(10003u, TaskRules.LastPage(2)!.Id);
        // The bond figures come from row 10002 even though 10003 is the last page of the same
        // type. In "1_1500|2_1200" the in-run partner gets 1500 and the absent one 1200; Bound
        // finds no usable figure and throws instead of falling back to 1000.
        Assert.Equal(1500u, TaskRules.BondMultiplier(BondCase.PartnerInRun));
        Assert.Equal(1200u, TaskRules.BondMultiplier(BondCase.PartnerAway));
        Assert.Throws<FormatException>(() => TaskRules.BondMultiplier(BondCase.Bound));

        for (uint d = 1; d <= 10; d++)
        {
            DailySignCFG.items.Add(TableKey.Of(d), new DailySignVo { Day = d });
        }

        // Ten days exist, so sign-in is open after 9 and closed at 10: the argument must be below
        // the number of rows.
        Assert.True(TaskRules.SignInOpen(9));
        Assert.False(TaskRules.SignInOpen(10));
    }

    [Fact]
    public void HonourEmojiCreditsSharingAndNewspaper()
    {
        HonorCFG.items.AddRange([new HonorVo { Level = 0, Honor = 0 }, new HonorVo { Level = 1, Honor = 100 }, new HonorVo { Level = 2, Honor = 300 }]);
        // A level is reached at exactly its Honor value: 300 gives level 2, 150 stays at level 1,
        // and 50 is still level 0.
        Assert.Equal([1u, 2u, 0u], new uint[] { 150, 300, 50 }.Select(SocialRules.HonourLevel));

        EmojiCFG.items.Add("1", new EmojiVo { Id = 1, IsRelease = 1, Platform = 0 });
        EmojiCFG.items.Add("2", new EmojiVo { Id = 2, IsRelease = 1, Platform = 2 });
        EmojiCFG.items.Add("3", new EmojiVo { Id = 3, IsRelease = 0, Platform = 0 });
        // Platform 0 is listed for both platforms asked about, platform 2 only for its own, and an
        // emoji with IsRelease 0 for neither.
        Assert.Equal([1u], SocialRules.ListedEmojis(1).Select(e => e.Id));
        Assert.Equal([1u, 2u], SocialRules.ListedEmojis(2).Select(e => e.Id));

        CreditsCFG.items.Add("1", new CreditsVo { Id = 1, Type = 2 });
        CreditsCFG.items.Add("2", new CreditsVo { Id = 2, Type = 3 });
        CreditsCFG.items.Add("3", new CreditsVo { Id = 3, Type = 0 });
        Assert.Equal([1u, 3u], SocialRules.CreditsRoll().Select(c => c.Id));

        SharePicListCFG.items.Add(new SharePicListVo { Platform = 1, ResName = "p" });
        Assert.Null(SocialRules.DrawSharePicture(Draws()));
        Assert.Throws<InvalidOperationException>(() => SocialRules.DrawPage(Draws()));
    }

    [Fact]
    public void TimedModesOpenInTheirWindowsOfTheServerDay()
    {
        var mode = new MutiModeConfigVo { Duration = "8_10|20_26" };

        // The numbers fit window hours eight ahead of the server's seconds: 5400 is 9:30, thirty
        // minutes before 10. The second case is 25:30, inside 20_26 past midnight, and the third
        // is 21:00 with five hours left. The third value is the time left in minutes or hours, and
        // the text id changes with the unit.
        Assert.Equal(new ModeWindow(true, 1800, 30, "210017"), ModeRules.Window(mode, 5400));
        Assert.Equal(new ModeWindow(true, 1800, 30, "210017"), ModeRules.Window(mode, (17 * 3600) + 1800));
        Assert.Equal(new ModeWindow(true, 18000, 5, "210016"), ModeRules.Window(mode, (86400 * 3) + (13 * 3600)));
        Assert.False(ModeRules.Window(mode, 3 * 3600).Open);
        Assert.False(ModeRules.Window(mode, 0).Open, "the window start itself is not inside it");

        MutiModeConfigCFG.items.AddRange([new() { ModeId = 1, Sort = 2 }, new() { ModeId = 2, Sort = 1 }, new() { ModeId = 3, Sort = 2 }]);
        // Sorting changes the table itself, and modes 1 and 3, tied on Sort 2, keep their order.
        ModeRules.SortModes();
        Assert.Equal([2u, 1u, 3u], MutiModeConfigCFG.items.Select(m => m.ModeId));
    }

    /// <summary>
    /// A record, so that a test can change one switch through "with" and leave the rest as it was.
    /// Recipes are never owned here, which keeps shop row 4 listed.
    /// </summary>
    private sealed record Profile : IShopListing
    {
        public bool TopUpOn { get; init; }

        public bool RandomAccessoryAllowed { get; init; }

        public uint[] Forever { get; init; } = [];

        public uint OwnedCostume { get; init; }

        public bool OwnsRecipe(uint itemId) => false;

        public bool OwnsCostume(uint itemId) => itemId == OwnedCostume;

        public bool HoldsForever(uint privilegeId) => Forever.Contains(privilegeId);
    }
}
