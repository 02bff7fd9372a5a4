/*
 * Checks the NetSend builders that report a run's state and results, together with the changes
 * they make to the profile. The constructor loads a profile, and a test adds the config rows,
 * battle data or map position its builder reads. After the call it compares the recorded request
 * with a hand-written message and then looks at the profile, since several builders update local
 * records as well as sending. The guards are tested too: a match in progress, no run, a missing
 * config row or zero energy must stop the request.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The run-record builders: the snapshot of the run, the reset record, story progress, the best result and
/// the element energy and balls.</summary>
public sealed class BuilderRunTests : NetTest
{
    public BuilderRunTests()
    {
        NetProxy.gameInfo = Profile();
        OneWorldPerLevel(4, 2, 7);
    }

    /// <summary>
    /// A run whose fractions show how numbers are converted. Times and rates are cut, not rounded:
    /// 12.75 seconds becomes 12, 33.3 becomes 33 and a buff's 3.9 becomes 3. The damage and hp
    /// rates are first multiplied by 1000, so 1.2345 gives 1234 and 0.25 gives 250.
    /// </summary>
    private static BattleData Run()
    {
        var data = new BattleData
        {
            goldCoin = 120,
            goldCoinTotal = 480,
            currHp = 57,
            surviveTotalTime = 12.75,
            reviveByAds = 1,
            reviveByDiamond = 2,
            reviveByFree = 3,
            worldBossAppearRate = 33.3,
            itemId = 401,
            itemNum = 2,
            blackShopCount = 4,
            altarShopCount = 5,
            damageRate = 1.2345,
            addHpRate = 0.25,
            level = 6,
            elementEnergy = 70,
            totalExp = 880,
            isPackageRoom = true,
        };
        data.unlockAccessorys.AddRange([3001, 3002]);
        data.lockAccessorys.Add(3003);
        data.monsterKills.Add(new MonsterKill { ActorId = 801, KillNum = 9 });
        data.monsterKills.Add(new MonsterKill { ActorId = 900, KillNum = 1 });
        // Actor 801 is also in the account totals that the snapshot test prepares, and 802 is not,
        // so the merge has to both add to an entry and append one.
        data.monsterKillsLevel.Add(new MonsterKill { ActorId = 801, KillNum = 4 });
        data.monsterKillsLevel.Add(new MonsterKill { ActorId = 802, KillNum = 2 });
        data.blessBuffIds.Add(9001);
        data.elements.AddRange([4, 1]);
        data.skillRecipes.Add(701);
        data.packages.AddRange([2001, 2002]);
        // 0.5 is cut to 0 in the snapshot, yet the entry is still sent with that value.
        data.expUpData.Add(ExpUpType.ExpRate, 0.5);
        data.expUpData.Add(ExpUpType.MaxHpRate, 150);
        // The larger id is added first, and the expected list keeps that order, so the buffs must
        // not be sorted by id.
        data.buffValues.Add(80101, new BuffDataVo { lifeTime = 3.9 });
        data.buffValues.Add(70001, new BuffDataVo { lifeTime = 12 });
        return data;
    }

    /// <summary>
    /// Gives world, level and sub-level the different values 4, 2 and 3, so mixed-up fields would
    /// show. The sub-level is the one that ends up in the message's WorldLevel, and the level in
    /// Level.
    /// </summary>
    private static void PlaceOnMap()
    {
        GameData.gameMode = GameMode.Roguelike;
        MapManager.currWorld = 4;
        MapManager.currLevel = 2;
        MapManager.currSubLevel = 3;
        MapManager.currWorlds = [4, 2, 7];
        MapManager.levelTypes = [1, 3, 5];
        MapManager.currLevelType = LevelType.Puzzle;
    }

    [Fact]
    public void TheSnapshotCarriesTheRunWithWholePartsAndMergesTheLevelsKills()
    {
        var data = Run();
        GameData.battleData = data;
        PlaceOnMap();
        // With 100 kills already in the totals, the level's 4 kills of actor 801 must bring them
        // to 104.
        NetProxy.gameInfo!.MonsterKillsTotal.Add(new MonsterKill { ActorId = 801, KillNum = 100 });
        // Kept to show at the end that a snapshot does not replace the session's record, unlike a
        // reset, which does.
        var recordBefore = NetProxy.shortInfo;

        NetSend.SetShortInfo();

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SSetShortinfo), (sent.Channel, sent.Id));
        var request = Assert.IsType<SetShortInfoRequest>(sent.Message);
        Assert.Equal(0u, request.Type);
        // The level's kills are expected in this message although the run's own list is empty
        // after the call, so they have to be copied into the request before that list is cleared.
        var expected = new ShortInfo
        {
            GoldCoin = 120,
            GoldCoinTotal = 480,
            RoleHp = 57,
            SurviveTime = 12,
            ReviveByAds = 1,
            ReviveByDiamond = 2,
            ReviveByFree = 3,
            WorldBossAppearRate = 33,
            GameMode = GameMode.Roguelike,
            World = 4,
            Level = 2,
            WorldLevel = 3,
            Worlds = { 4, 2, 7 },
            CurrLevelType = (uint)LevelType.Puzzle,
            LevelType = { 1, 3, 5 },
            ItemId = 401,
            ItemNum = 2,
            Accessorys = { 3001, 3002 },
            LockItems = { 3003 },
            MonsterKills = { new MonsterKill { ActorId = 801, KillNum = 9 }, new MonsterKill { ActorId = 900, KillNum = 1 } },
            MonsterKillsLevel = { new MonsterKill { ActorId = 801, KillNum = 4 }, new MonsterKill { ActorId = 802, KillNum = 2 } },
            BlackShopCount = 4,
            AltarShopCount = 5,
            LevelDamageRate = 1234,
            LevelHpRate = 250,
            BlessBuffIds = { 9001 },
            ElementLevel = 6,
            ElementEnergy = 70,
            TotalExp = 880,
            Elements = { 4, 1 },
            SkillRecipes = { 701 },
            Packages = { 2001, 2002 },
            IsPackageRoom = true,
            ExpUpEffectsNew =
            {
                new ExpUpEffectNew { Type = (uint)ExpUpType.ExpRate, Value = 0 },
                new ExpUpEffectNew { Type = (uint)ExpUpType.MaxHpRate, Value = 150 },
            },
            BuffsNew = { new BuffValueNew { BuffId = 80101, BuffTime = 3 }, new BuffValueNew { BuffId = 70001, BuffTime = 12 } },
        };
        Assert.Equal(expected, request.ShortInfo);

        // The level's kills went into the account totals and the level list is empty again.
        Assert.Equal(
            [(801u, 104u), (802u, 2u)],
            NetProxy.gameInfo!.MonsterKillsTotal.Select(k => (k.ActorId, k.KillNum)));
        // If the list stayed filled, the next snapshot would add the same kills to the account
        // totals again.
        Assert.Empty(data.monsterKillsLevel);
        Assert.Same(recordBefore, NetProxy.shortInfo);
    }

    /// <summary>
    /// The match check must come before the merge of the kills, not just before the send. Otherwise
    /// the level list would be emptied and the totals raised without any request.
    /// </summary>
    [Fact]
    public void InAMatchTheSnapshotIsNeitherSentNorAreTheLevelsKillsTouched()
    {
        var data = Run();
        GameData.battleData = data;
        NetProxy.isMultPlayer = true;

        NetSend.SetShortInfo();

        Assert.Empty(Sent);
        Assert.Equal(2, data.monsterKillsLevel.Count);
        Assert.Empty(NetProxy.gameInfo!.MonsterKillsTotal);
    }

    [Fact]
    public void WithoutARunTheSnapshotIsNotSent()
    {
        NetSend.SetShortInfo();
        Assert.Empty(Sent);
    }

    /// <summary>
    /// The argument goes out unchanged as the request's Type. The new record is one object shared
    /// by the session, the profile and the request, so a later change through one of them is
    /// visible through the others.
    /// </summary>
    [Theory]
    [InlineData(1u)]
    [InlineData(0u)]
    public void TheResetSendsTheNewRecordThatTheSessionNowHolds(uint isBackHome)
    {
        NetSend.ResetShortInfo(isBackHome);

        var request = Assert.IsType<SetShortInfoRequest>(Assert.Single(Sent).Message);
        Assert.Equal(isBackHome, request.Type);
        Assert.Same(NetProxy.shortInfo, request.ShortInfo);
        Assert.Same(NetProxy.gameInfo!.ShortInfo, request.ShortInfo);
        Assert.Equal(GameMode.Roguelike, request.ShortInfo.GameMode);
        Assert.Equal(2, request.ShortInfo.Elements.Count); // a new run was drawn
    }

    /// <summary>Story level 2 has 5 steps. Stored entries: (level, max step, passed); then the call's step.</summary>
    public static TheoryData<(uint Level, uint Max, bool Pass)[], uint, (uint Level, uint Max, bool Pass)[]> StoryCases => new()
    {
        // A stored step further than the new one is kept.
        { [(2, 3, false)], 2, [(2, 3, false)] },

        // Reaching the last step passes the level.
        { [(2, 1, false)], 5, [(2, 5, true)] },

        // The same step again is taken, and the pass is decided anew.
        { [(2, 5, true)], 5, [(2, 5, true)] },

        // No entry yet: one is appended after the others.
        { [(1, 5, true)], 4, [(1, 5, true), (2, 4, false)] },

        // Two entries for the level: only the first is looked at.
        { [(2, 1, false), (2, 0, false)], 5, [(2, 5, true), (2, 0, false)] },
    };

    /// <summary>
    /// The stored step is replaced when the new one is equal or greater, and the pass is then set
    /// by comparing the new step with the row's LevelNum. With LevelNum 5, step 5 passes the level
    /// and step 4 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoryCases))]
    public void StoryProgressKeepsTheFurthestStepAndIsAlwaysReported(
        (uint Level, uint Max, bool Pass)[] stored, uint passLevel, (uint Level, uint Max, bool Pass)[] after)
    {
        StoryLevelCFG.items.Add("1", new StoryLevelVo { Id = 1, LevelNum = 5 });
        StoryLevelCFG.items.Add("2", new StoryLevelVo { Id = 2, LevelNum = 5 });
        foreach (var (level, max, pass) in stored)
        {
            NetProxy.gameInfo!.StoryLevels.Add(new StoryLevel { Level = level, MaxPassLevel = max, IsPass = pass });
        }

        NetSend.SetStoryLevel(2, passLevel);

        Assert.Equal(after, NetProxy.gameInfo!.StoryLevels.Select(s => (s.Level, s.MaxPassLevel, s.IsPass)));
        var sent = Assert.Single(Sent);
        Assert.Equal(MsgHead.MsgIdC2SSetStoryLevel, sent.Id);
        // The request carries the step of this call, not the one that is kept: in the first case 2
        // is sent while 3 stays stored.
        Assert.Equal(new SetStoryLevel { Level = 2, PassLevel = passLevel }, sent.Message);
    }

    /// <summary>
    /// Without a config row there is no last step to compare with, so the builder must stop before
    /// it touches the profile or sends.
    /// </summary>
    [Fact]
    public void AStoryLevelWithoutARowIsNeitherRecordedNorSent()
    {
        NetSend.SetStoryLevel(9, 1);
        Assert.Empty(Sent);
        Assert.Empty(NetProxy.gameInfo!.StoryLevels);
    }

    /// <summary>Stored best (null for none), then the run's level and time, then the best afterwards.</summary>
    public static TheoryData<(uint Level, uint Time)?, uint, uint, (uint Level, uint Time)> RankCases => new()
    {
        { null, 4002, 300, (4002, 300) },
        { (4002, 250), 4002, 300, (4002, 250) }, // same level, longer: kept
        { (4002, 350), 4002, 300, (4002, 300) }, // same level, shorter: the time is replaced
        { (4001, 100), 4002, 300, (4002, 300) }, // higher level, longer: both replaced
        { (4003, 900), 4002, 300, (4003, 900) }, // lower level: kept
        { (1, 0), 0xFFFF_FFFF, 0xFFFF_FFFF, (0xFFFF_FFFF, 0xFFFF_FFFF) }, // unsigned: the largest level is the highest
    };

    [Theory]
    [MemberData(nameof(RankCases))]
    public void TheBestResultIsTheHigherLevelThenTheShorterTime((uint Level, uint Time)? stored, uint level, uint time, (uint Level, uint Time) best)
    {
        // The costume needs a row, because SetRankData does nothing for a dress id it cannot find.
        DressCFG.items.Add("1001", new DressVo { Id = 1001, ActorId = 1 });
        // The positional pattern matches only a non-null value, so the null case leaves RankInfo
        // unset and the builder has to create the record.
        if (stored is var (l, t))
        {
            NetProxy.gameInfo!.RankInfo = new RankInfo { Level = l, Time = t, UserName = "kept" };
        }

        NetSend.SetRankData(level, time, 1001, [3001]);

        var record = NetProxy.gameInfo!.RankInfo;
        Assert.Equal(best, (record.Level, record.Time));
        // The surviving name shows that an existing record is updated in place. A newly created
        // one has the protobuf default, an empty string.
        Assert.Equal(stored == null ? "" : "kept", record.UserName);
        // A request goes out even when the stored best is kept, for example for level 4002 against
        // a stored 4003.
        Assert.Single(Sent);
    }

    /// <summary>
    /// The ranking follows the owner of the costume: dress 2003 belongs to actor 2, so RankType is
    /// 2 whichever hero the profile has selected.
    /// </summary>
    [Fact]
    public void TheRankRecordGoesToTheRankingOfTheCostumesHero()
    {
        DressCFG.items.Add("2003", new DressVo { Id = 2003, ActorId = 2 });
        // The kill list takes the actors of type 2 and leaves out 801, which has type 1. Walking
        // the kills 801, 900, 901 from the end gives 901, 900.
        ActorCFG.items.Add("801_1", new ActorVo { Id = 801, Level = 1, Type = 1 });
        ActorCFG.items.Add("900_1", new ActorVo { Id = 900, Level = 1, Type = 2 });
        ActorCFG.items.Add("901_1", new ActorVo { Id = 901, Level = 1, Type = 2 });
        var data = Run();
        data.monsterKills.Add(new MonsterKill { ActorId = 901, KillNum = 1 });
        GameData.battleData = data;
        var profile = NetProxy.gameInfo!;
        // KeyNum counts unused and used keys together: two here and one in UsedWorldKeys make 3.
        profile.WorldKeys.AddRange([601, 602]);
        profile.UsedWorldKeys.Add(603);
        profile.HonorLevel = 7;
        profile.TalentHaveCount = 12;

        NetSend.SetRankData(4002, 300, 2003, [3001, 3005]);

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SSetRankData), (sent.Channel, sent.Id));
        var expected = new SetRankData
        {
            RankType = 2,
            RankInfo = new RankInfo
            {
                Level = 4002,
                Time = 300,
                DressId = 2003,
                Equips = { 3001, 3005 },
                KeyNum = 3,
                HonorLevel = 7,
                TalentLevel = 12,
                KillBoss = { 901, 900 }, // the run's kills walked from the last
            },
        };
        Assert.Equal(expected, sent.Message);
    }

    /// <summary>
    /// The lookup of the costume must come before the best result is updated, or the profile would
    /// hold a result that was not reported.
    /// </summary>
    [Fact]
    public void ACostumeWithoutARowLeavesTheBestResultAndSendsNothing()
    {
        NetSend.SetRankData(4002, 300, 5555, []);
        Assert.Null(NetProxy.gameInfo!.RankInfo);
        Assert.Empty(Sent);
    }

    [Theory]
    [InlineData(0u, false)]
    [InlineData(40u, true)]
    public void ElementEnergyIsClaimedOnlyWhenThereIsSome(uint energy, bool sends)
    {
        GameData.battleData = new BattleData { elementEnergy = energy };

        NetSend.GetElementEnergy();

        if (sends)
        {
            var sent = Assert.Single(Sent);
            Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SGetElementEnergy), (sent.Channel, sent.Id));
            Assert.Equal(new GetElementEnergy { ItemCount = energy }, sent.Message);
        }
        else
        {
            Assert.Empty(Sent);
        }
    }

    /// <summary>
    /// The index 1 picks 2 from "1|2|3", so 4 and 1 balls become 8 and 2 pieces in the local
    /// profile. The request carries the plain counts 4 and 1 with the index in KillBossCount, so
    /// the multiplied numbers are not sent.
    /// </summary>
    [Fact]
    public void ElementBallsAreClaimedInTheMapsOrderAndGrantedWithTheMultiplierOfTheirIndex()
    {
        ParameterCFG.items.Add("143", new ParameterVo { Id = 143, Value = "1|2|3" });
        ElementBallItems(1103, 1101);
        // The larger id comes first on purpose of the check: sorting by id would change the order
        // in both the request and the granted pieces.
        var balls = new OrderedMap<uint, uint> { { 1103, 4 }, { 1101, 1 } };

        NetSend.GetElementSmall(balls, 1);

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SElementSmall), (sent.Channel, sent.Id));
        var expected = new GetElementSmall
        {
            KillBossCount = 1,
            ItemInfos = { new ItemInfo { ItemId = 1103, ItemNum = 4 }, new ItemInfo { ItemId = 1101, ItemNum = 1 } },
        };
        Assert.Equal(expected, sent.Message);
        Assert.Equal([(1103u, 8u), (1101u, 2u)], NetProxy.gameInfo!.SkillPieces.Select(p => (p.Element, p.Num)));
    }

    /// <summary>
    /// "1|2" has the indexes 0 and 1, so index 2 finds no multiplier. The local grant is skipped,
    /// but the claim must still be sent.
    /// </summary>
    [Fact]
    public void AMultiplierIndexBeyondTheTuningValueStillSendsButGrantsNothingLocally()
    {
        ParameterCFG.items.Add("143", new ParameterVo { Id = 143, Value = "1|2" });
        ElementBallItems(1103);

        NetSend.GetElementSmall(new OrderedMap<uint, uint> { { 1103, 4 } }, 2);

        Assert.Single(Sent);
        Assert.Empty(NetProxy.gameInfo!.SkillPieces);
    }

    /// <summary>
    /// Adds an item row of type ElementBall for each id. Rows are set through the indexer, so an id
    /// given twice overwrites its row instead of throwing.
    /// </summary>
    private static void ElementBallItems(params uint[] ids)
    {
        foreach (var id in ids)
        {
            ItemCFG.items[TableKey.Of(id)] = new ItemVo { Id = id, Type = (uint)ItemType.ElementBall };
        }
    }
}
