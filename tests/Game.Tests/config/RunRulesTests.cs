/*
 * Checks the rules that build a run: the chain of worlds, rooms and bosses, bonus offers, drops,
 * prices, and the story mode's rooms and doors. A test fills the static tables it needs, or passes
 * a row directly, and hands the rule a scripted source of random numbers. Draws supplies the
 * listed numbers in turn, so their order must follow the order in which the rule draws. Lowest
 * takes the low end and records the bounds asked for, which lets a test check the range itself.
 */
using Game.Config;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.Config;

/// <summary>Rules over the world, drop, item and story tables, on small fixtures with scripted draws.</summary>
public sealed class RunRulesTests : GameTest
{
    [Fact]
    public void AChainOfFiveLevelsDrawsFourDifferentWorldsAndWorld99OnceEveryKeyIsUsed()
    {
        // One list of allowed worlds per level, for levels 1 to 5. They overlap so that worlds
        // already used must be left out before the draw index is applied.
        string[] lists = ["1|2", "1|2|3", "2|3|4", "1|2|3|4", "4"];
        for (var n = 0; n < lists.Length; n++)
        {
            LevelCFG.items.Add(TableKey.Of((uint)n + 1), new LevelVo { Id = (uint)n + 1, World = lists[n] });
        }

        foreach (var w in new uint[] { 1, 2, 3, 4 })
        {
            WorldCFG.items.Add(TableKey.Of(w), new WorldVo { Id = w, DropKey = 50000 + w });
        }

        WorldCFG.items.Add("99", new WorldVo { Id = 99 });

        // Draws: level 1 takes index 1 of [1,2]; level 2 index 0 of [1,3]; level 3 index 1 of [3,4]; level 4 the only one left.
        Assert.Equal([2u, 1u, 4u, 3u, 99u], WorldRules.WorldChain(4, Draws(1, 0, 1, 0)));
        // At 4 the chain gains world 99 as its fifth entry without using a draw. At 3 it ends
        // after four worlds, with no error although level 5 lists only world 4, which is taken.
        Assert.Equal([2u, 1u, 4u, 3u], WorldRules.WorldChain(3, Draws(1, 0, 1, 0)));
    }

    [Fact]
    public void ALevelWithNoWorldLeftIsAClearError()
    {
        LevelCFG.items.Add("1", new LevelVo { Id = 1, World = "1" });
        LevelCFG.items.Add("2", new LevelVo { Id = 2, World = "1" });
        LevelCFG.items.Add("3", new LevelVo { Id = 3, World = "1" });

        // Level 1 uses up world 1, so level 2 is the first with nothing to choose, and the message
        // must name it.
        var e = Assert.Throws<InvalidDataException>(() => WorldRules.WorldChain(0, Draws(0)));
        Assert.Contains("Level 2", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text has two parts split by a bar: fixed rooms as type_count, then the pool as
    /// type_count_weight. "2_3,3_1" puts 2, 2, 2, 3 in front before a draw is made.
    /// </summary>
    [Fact]
    public void TheRoomMixAddsTheFixedRoomsThenDrawsTheRestByWeight()
    {
        // Pool normal (2 left, weight 50) and altar (1 left, weight 50): r=0 picks normal, then r=60 of 100 picks altar.
        Assert.Equal([2u, 2u, 2u, 3u, 2u, 6u], WorldRules.RoomMix("2_3,3_1|2_2_50,6_1_50", 6, Draws(0, 60)));
        // The altar entry leaves the pool once used: after it only normal rooms are left, at most two.
        Assert.Equal([2u, 2u, 2u, 3u, 6u, 2u], WorldRules.RoomMix("2_3,3_1|2_2_50,6_1_50", 6, Draws(99, 0)));
        // An empty pool is refilled from the text.
        Assert.Equal([1u, 2u, 2u, 2u], WorldRules.RoomMix("1_1|2_1_10", 4, Draws(0, 0, 0)));
        // Fixed rooms are not cut to the requested size: two come back although one was asked for.
        Assert.Equal([1u, 1u], WorldRules.RoomMix("1_2", 1, Draws()));
        // An entry whose count starts at 0 never leaves the pool.
        Assert.Equal([2u, 5u, 2u, 2u], WorldRules.RoomMix("|2_0_10,5_1_10", 4, Draws(0, 15, 5, 5)));
        // With no pool text there is nothing to fill the third place from, which is an error and
        // not a short list.
        Assert.Throws<InvalidDataException>(() => WorldRules.RoomMix("1_2", 3, Draws()));
    }

    [Fact]
    public void RoomCountsTemplatesWorldBossesAndArenasDrawAmongTheirRows()
    {
        var calls = new List<(int, int)>();
        Assert.Equal(4, WorldRules.RoomCount("4,6", Lowest(calls)));
        // "4,6" includes both ends, so the upper bound passed to the draw is 7, which is
        // exclusive.
        Assert.Equal((4, 7), calls[0]);

        WorldMapResCFG.items.AddRange(
        [
            new WorldMapResVo { World = 1, Type = 2, Level = 0, ResName = "a" },
            new WorldMapResVo { World = 1, Type = 2, Level = 3, ResName = "b" },
            new WorldMapResVo { World = 2, Type = 2, Level = 0, ResName = "c" },
            new WorldMapResVo { World = 1, Type = 3, Level = 0, ResName = "d" },
        ]);
        // A row with Level 0 fits whatever level is asked for, so level 3 chooses between "a" and
        // "b". At level 2 only "a" is left.
        Assert.Equal("b", WorldRules.RoomTemplate(1, 2, 3, Draws(1))!.ResName);
        Assert.Equal("a", WorldRules.RoomTemplate(1, 2, 2, Draws(0))!.ResName);
        Assert.Null(WorldRules.RoomTemplate(1, 99, 9, Draws()));

        MonsterGroupCFG.items.Add("21", new MonsterGroupVo { Id = 21, Monsters = "801,802" });
        WorldBossCFG.items.AddRange([new WorldBossVo { Id = 21, WorldId = 0 }, new WorldBossVo { Id = 22, WorldId = 2 }, new WorldBossVo { Id = 23, WorldId = 3 }]);
        // WorldId 0 counts for world 2 as well, so rows 21 and 22 are candidates. Draw 0 takes row
        // 21, and the second draw takes index 1 of "801,802".
        Assert.Equal(802u, WorldRules.WorldBoss(2, Draws(0, 1))!.Value.ActorId);
        // Draw 1 takes row 22, which has no monster group, and the result is null.
        Assert.Null(WorldRules.WorldBoss(2, Draws(1)));

        SceneCFG.items.AddRange([new SceneVo { Type = 1, SceneResName = "ring" }, new SceneVo { Type = 3, SceneResName = "score" }]);
        Assert.Equal("score", WorldRules.Arena(3, Draws(0))!.SceneResName);
        Assert.Null(WorldRules.Arena(2, Draws()));
    }

    [Fact]
    public void TheBonusOfferDrawsThreeDifferentTypesOfTheMode()
    {
        ParameterCFG.items.Add("190", new ParameterVo { Id = 190, Value = "5" });
        LevelRewardCFG.items.AddRange(
        [
            new LevelRewardVo { Id = 1, LevelType = 1, Type = 1, Weight = 10 },
            new LevelRewardVo { Id = 2, LevelType = 1, Type = 1, Weight = 10 },
            new LevelRewardVo { Id = 3, LevelType = 1, Type = 5, Weight = 10 },
            new LevelRewardVo { Id = 4, LevelType = 1, Type = 6, Weight = 10 },
            new LevelRewardVo { Id = 5, LevelType = 2, Type = 7, Weight = 10 },
            new LevelRewardVo { Id = 6, LevelType = 1, Type = 8, Weight = 10 },
        ]);

        // Taking row 1 removes row 2 as well, since both are of type 1. Draw 0 then falls on row
        // 3, and after that on row 4.
        Assert.Equal([1u, 3u, 4u], WorldRules.BonusOffer(1, 2, 4, Draws(0, 0, 0)).Select(r => r.Id));
        // With these arguments types 5 and 6 are out, leaving rows 1, 2 and 6 at weight 10. Draw
        // 20 lands on row 6, then 0 on row 1, and the offer ends with two because row 2 shares row
        // 1's type.
        Assert.Equal([6u, 1u], WorldRules.BonusOffer(1, 3, 5, Draws(20, 0)).Select(r => r.Id));
        Assert.Equal([5u], WorldRules.BonusOffer(2, 0, 0, Draws(0)).Select(r => r.Id));
    }

    /// <summary>
    /// Entries count from 1. An empty entry keeps its place and reads as 0, and a sub-level past
    /// the end also gives 0.
    /// </summary>
    [Theory]
    [InlineData("0|3000|2500", 2u, 3000u)]
    [InlineData("0|3000|2500", 3u, 2500u)]
    [InlineData("0|3000", 4u, 0u)]
    [InlineData("0||2500", 2u, 0u)]
    public void TheBonusChanceOfSubLevelNIsEntryN(string rates, uint subLevel, uint rate) =>
        Assert.Equal(rate, WorldRules.AdsSupplyRate(new LevelVo { AdsSupplyRate = rates }, subLevel));

    /// <summary>
    /// Level 5 uses the fourth column, level 0 gives nothing, and a column holding "0" means no
    /// drop, not drop id 0.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "")]
    [InlineData(4, "2|3")]
    [InlineData(5, "2|3")]
    [InlineData(0, "")]
    public void DropLevelsPickTheirColumnAndZeroDropsNothing(int level, string ids)
    {
        var row = new DropLevelVo { DropLevel1 = "1", DropLevel2 = "0", DropLevel3 = "1|2", DropLevel4 = "2|3" };

        Assert.Equal(ids, string.Join("|", DropRules.DropIds(row, level)));
    }

    /// <summary>
    /// Rates are running totals, so 3000, 7000, 10000 give the groups shares of 3000, 4000 and
    /// 3000. The comparison is strict: 2999 still takes the first group and 3000 the second.
    /// </summary>
    [Theory]
    [InlineData(6999, 5u)]
    [InlineData(0, 4u)]
    [InlineData(2999, 4u)]
    [InlineData(3000, 5u)]
    [InlineData(9999, 6u)]
    public void TheMerchantTakesTheFirstGroupWhoseThresholdExceedsTheDraw(int draw, uint drop) =>
        Assert.Equal(drop, DropRules.MerchantDrop(new BlackShopVo { GoodsDrop = "4,5,6", Rate = "3000,7000,10000" }, draw));

    [Fact]
    public void WorldKeysRaiseTheWeightsOfListedDropGroups()
    {
        // Parameter 238 lists the affected drop groups and 239 holds the increase per key at the
        // same position. For group 1 with two keys, 40,40,10,10 gains twice 0,10,10,0 and becomes
        // 40,60,30,10. Group 2 is not listed, so its weights stay as they are even with five keys.
        ParameterCFG.items.Add("238", new ParameterVo { Id = 238, Value = "1|3" });
        ParameterCFG.items.Add("239", new ParameterVo { Id = 239, Value = "0,10,10,0|0,20,0" });

        Assert.Equal([40u, 60u, 30u, 10u], DropRules.Weights(new DropVo { Id = 1, Weights = "40,40,10,10" }, 2));
        Assert.Equal([50u, 40u, 10u], DropRules.Weights(new DropVo { Id = 3, Weights = "50,20,10" }, 1));
        Assert.Equal([10000u, 0u], DropRules.Weights(new DropVo { Id = 2, Weights = "10000,0" }, 5));
    }

    [Fact]
    public void AltarPricesAddADrawFromBothEndsOfRandPrice()
    {
        var ware = new ItemUseVo { Price = 20, StoryPrice = 40, RandPrice = "3_7" };
        var calls = new List<(int, int)>();

        Assert.Equal(23u, ItemRules.AltarPrice(ware, false, Lowest(calls)));
        // RandPrice includes both ends, so "3_7" asks for a draw from 3 up to but not including 8.
        // The drawn number is itself the amount added: 20 + 3 here, and 40 + 7 for the story price
        // below.
        Assert.Equal((3, 8), calls[0]);
        Assert.Equal(47u, ItemRules.AltarPrice(ware, true, Draws(7)));
        Assert.Equal(25u, ItemRules.AltarPrice(new ItemUseVo { Price = 20, RandPrice = "5_5" }, false, Draws(5)));
    }

    [Fact]
    public void ItemRulesSplitDropsOpenKeysNameEffectsAndOrderWares()
    {
        // IsAdd decides whether five units drop as one stack of 5 or as five single items.
        Assert.Equal([5u], ItemRules.DropCounts(new ItemVo { IsAdd = 1 }, 5));
        Assert.Equal([1u, 1u, 1u, 1u, 1u], ItemRules.DropCounts(new ItemVo { IsAdd = 0 }, 5));
        Assert.Equal([(2u, 3u), (3u, 1u)], ItemRules.WorldKeyLevels(new ItemVo { ParamValue = "2_3||3_1" }));
        Assert.Equal("UI_OpenBox2", ItemRules.OpenBoxEffect(new ItemVo { Type = 17, SubType = 2 }));

        ItemUseVo[] wares = [new() { Id = 1, Price = 30 }, new() { Id = 2, Price = 10 }, new() { Id = 3, Price = 20 }, new() { Id = 4, Price = 10 }];
        // Wares go from cheapest to dearest, and wares 2 and 4, both at 10, keep their given
        // order.
        Assert.Equal([2u, 4u, 3u, 1u], ItemRules.SortWares(wares, story: false).Select(w => w.Id));
        Assert.Equal([1u, 2u, 3u, 4u], ItemRules.SortWares(wares, story: true).Select(w => w.Id));

        Assert.True(ItemRules.CanUse(new ItemUseVo { IsCost = 0 }, 0));
        // IsCost 2 needs at least one unit in hand but does not spend it, while IsCost 0 can be
        // used with none.
        Assert.False(ItemRules.CanUse(new ItemUseVo { IsCost = 2 }, 0));
        Assert.True(ItemRules.CanUse(new ItemUseVo { IsCost = 2 }, 1));
        Assert.False(ItemRules.SpendsUnit(new ItemUseVo { IsCost = 2 }));
    }

    [Fact]
    public void StoryRoomsDoorsPassesAndRanks()
    {
        StoryLevelCFG.items.Add("12", new StoryLevelVo { Id = 12, LevelNum = 5 });
        StoryLevelCFG.items.Add("13", new StoryLevelVo { Id = 13, LevelNum = 5 });
        StoryWorldMapResCFG.items.AddRange(
        [
            new StoryWorldMapResVo { World = 1, Type = 3, Level = 4, ResName = "a" },
            new StoryWorldMapResVo { World = 1, Type = 3, Level = 5, ResName = "b" },
            new StoryWorldMapResVo { World = 1, Type = 3, Level = 4, ResName = "c" },
            new StoryWorldMapResVo { World = 1, Type = 99, Level = 0, ResName = "boss" },
        ]);
        var level = StoryLevelCFG.items["12"];
        var sub4 = new StoryWorldLevelVo { Level = 12, SubLevel = 4, RoomType = 3, NextDoorType = 2, RankMin = 40, RankMax = 41, BattleMonster = "301,302" };

        // Story templates must match the sub-level exactly: "a" and "c" are for 4, "b" is not, so
        // index 1 gives "c".
        Assert.Equal("c", StoryRules.RoomTemplate(1, sub4, Draws(1)).ResName);
        Assert.Equal("boss", StoryRules.BossTemplate(1, Draws(0)).ResName);
        // A world without a boss template is an error here, whereas the ordinary room lookup
        // returns null when nothing fits.
        Assert.Throws<InvalidDataException>(() => StoryRules.BossTemplate(2, Draws()));
        // Sub-level 4 comes just before the last of 5, so the boss door replaces the row's own
        // NextDoorType of 2. Sub-level 3 keeps its own.
        Assert.Equal(StoryRules.BossDoor, StoryRules.DoorType(level, sub4));
        Assert.Equal(2u, StoryRules.DoorType(level, new StoryWorldLevelVo { SubLevel = 3, NextDoorType = 2 }));
        Assert.True(StoryRules.Passes(level, 5));
        Assert.False(StoryRules.Passes(level, 4));
        Assert.Equal(40u, StoryRules.ShownRank(sub4, Draws(40)));
        // Equal rank ends leave nothing to choose, so the script holds no draws.
        Assert.Equal(40u, StoryRules.ShownRank(new StoryWorldLevelVo { RankMin = 40, RankMax = 40 }, Draws()));
        Assert.Equal(302u, StoryRules.CageGroup(sub4, Draws(1)));
        Assert.Throws<InvalidDataException>(() => StoryRules.CageGroup(new StoryWorldLevelVo(), Draws()));
        // Input 0 gives level 1, while 1 and 7 both give 2.
        Assert.Equal([1u, 2u, 2u], new uint[] { 0, 1, 7 }.Select(StoryRules.SnapshotLevel));
    }

    /// <summary>
    /// The draw must be strictly below the rate: 1999 opens at 2000, but 2000 does not. A rate of 0
    /// therefore stays shut even on the lowest draw.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, false)]
    [InlineData(10000u, 9999, true)]
    [InlineData(2000u, 1999, true)]
    [InlineData(2000u, 2000, false)]
    public void TheStoryRewardWindowOpensOnADrawBelowItsRate(uint rate, int draw, bool opens) =>
        Assert.Equal(opens, StoryRules.OpensRewardWindow(new StoryWorldLevelVo { AdsSupplyRate = rate }, Draws(draw)));
}
