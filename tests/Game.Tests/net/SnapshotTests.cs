/*
 * Checks how a login turns the profile and its run record into the hero's battle state, and how
 * NetSend.SetShortInfo turns that state back into a record. Tests build a profile with Player and
 * Record, hand it over through BootLogin, then read the statics of GameData, MapManager and
 * NetProxy. A client restart is played by GameStatics.ResetAll, then UseTheRealRun, then
 * BootLogin; the order counts, since the login needs the tables and the recorder in place.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Startup;
using Game.Tests.Config;
using VlPb;

namespace Game.Tests.Net;

/// <summary>The run record: the hero's run state rebuilt from it, the resume test, the upload at a level transition
/// read back at the next login, and a fresh record.</summary>
public sealed class SnapshotTests : NetTest
{
    private const uint Me = 4711;

    public SnapshotTests() => UseTheRealRun();

    /// <summary>The sample tables and the run calls the login makes, as the client has them; requests are recorded.</summary>
    private void UseTheRealRun()
    {
        // The new recorder adds to the same Sent list, which is not emptied here, so earlier
        // requests stay in it until a test clears it.
        RecordOutside();
        Assert.True(ConfigTestData.ReadAll(ConfigTestData.SampleFiles()).Success);
        SRandom.SetSeed(17);
    }

    /// <summary>A player of hero 1 in costume 1002, wearing accessory 3001 of level 1.</summary>
    private static GameInfo Player(ShortInfo? record = null)
    {
        var profile = Profile(Me);
        profile.RoleId = 1;
        // Another hero's costume comes first, so the entry has to be found by ActorId and not by
        // position; the equipment below is laid out the same way.
        profile.DressInfo.Add([new AvatarInfo { ActorId = 2, DressId = 2001 }, new AvatarInfo { ActorId = 1, DressId = 1002 }]);
        var equip = new ActorEquip { RoleId = 1 };
        // Slot 1 has no item, so its id is 0 and it must add no accessory to the hero.
        equip.EquipSlot.Add([new EquipSlot { Slot = 0, ItemId = 3001 }, new EquipSlot { Slot = 1 }]);
        profile.ActorEquip.Add([new ActorEquip { RoleId = 2 }, equip]);
        profile.AccessoryLevelInfo.Add(3001, 1);
        profile.AccessoryLevelInfo.Add(3002, 1);
        profile.UnlockItems.Add([3001, 3002]);
        profile.LockItems.Add(3003);
        // Item 7 is expected among the hero's locked accessories, after the profile's own locked
        // items; the entry with item 0 is expected to be left out.
        profile.UnlockingItems.Add([new UnlockItem { Slot = 0, ItemId = 0 }, new UnlockItem { Slot = 1, ItemId = 7 }]);
        profile.SkillRecipes.Add([new SkillRecipe { Id = 61 }, new SkillRecipe { Id = 62 }]);
        // Talent 2 has no level set, thus 0, and must leave no entry in the hero's talent data.
        profile.TalentTrees.Add([new TalentTree { TalentId = 1, TalentLevel = 2 }, new TalentTree { TalentId = 2 }]);
        // A null record leaves the message field unset, which makes a profile without a run.
        profile.ShortInfo = record;
        return profile;
    }

    private static ShortInfo Record(GameMode mode, uint level, uint subLevel)
    {
        var record = new ShortInfo { GameMode = mode, Level = level, WorldLevel = subLevel, World = 3, RoleHp = 40 };
        record.Worlds.Add([3, 1, 4]);
        // One element only: a fresh hero draws two, so the count tells a resumed run from a new
        // one.
        record.Elements.Add(6);
        return record;
    }

    /// <summary>The recorded hit points kept as their share of the maximum: the share is a fixed-point quotient, so
    /// 40 of 300 comes back as 39.</summary>
    private static uint KeptShare(BattleData hero, uint recorded)
    {
        // Dividing first loses a little: 40 / 300 is held just under its true value, and times 300
        // it ends just under 40 and is cut to 39. Multiplying first would give 40 and no longer
        // match the hero.
        var share = (Fix64)(long)recorded / (long)hero.maxHp;
        return (uint)(long)((Fix64)(long)hero.maxHp * share);
    }

    /// <summary>A login answer at the boot scene, which rebuilds the run from the profile's record.</summary>
    private void BootLogin(GameInfo profile)
    {
        // A login answer during a level leaves the run alone, so the scene must be set before the
        // message is delivered.
        MapManager.sceneType = SceneType.Login;
        LogIn(profile);
    }

    /// <summary>
    /// Both numbers must be above 0 for a record to be taken up. An adventure then needs a level or
    /// a sub-level past 1. A story run needs a sub-level past 1, because its level is the story
    /// level being played: level 2 at sub-level 1 is a start, level 5 at sub-level 2 is not.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Story, 2u, 1u, false)]
    [InlineData(GameMode.Story, 5u, 2u, true)]
    [InlineData(GameMode.Roguelike, 2u, 1u, true)]
    [InlineData(GameMode.Roguelike, 1u, 2u, true)]
    [InlineData(GameMode.Roguelike, 1u, 1u, false)]
    [InlineData(GameMode.Story, 1u, 1u, false)]
    [InlineData(GameMode.Roguelike, 0u, 3u, false)]
    [InlineData(GameMode.Roguelike, 3u, 0u, false)]
    public void ARecordPastTheStartOfARunIsTakenUpAndAnyOtherStartsAFreshHero(GameMode mode, uint level, uint subLevel, bool resumed)
    {
        Listen(EventType.UpdateElement);

        BootLogin(Player(Record(mode, level, subLevel)));

        var hero = GameData.battleData!;
        Assert.Same(GameData.actorDatas[Me], hero);
        // The map takes its place from the record in all these cases, even with a level or
        // sub-level of 0; what differs below is the hero's state.
        Assert.Equal((mode, level, 3u, subLevel), (GameData.gameMode, MapManager.currLevel, MapManager.currWorld, MapManager.currSubLevel));
        Assert.Equal([3u, 1u, 4u], MapManager.currWorlds);
        Assert.Equal(1u, hero.cfgId);
        if (resumed)
        {
            Assert.Equal([6u], hero.elements);
            Assert.Equal(KeptShare(hero, 40), hero.currHp);
            Assert.DoesNotContain(EventType.UpdateElement, Drain());
        }
        else
        {
            // Two new distinct elements from the shared stream, not the record's, and a hero at full strength.
            Assert.Equal(2, hero.elements.Distinct().Count());
            Assert.All(hero.elements, e => Assert.InRange(e, 1u, 6u));
            Assert.Equal(hero.maxHp, hero.currHp);
            Assert.Contains(EventType.UpdateElement, Drain());
        }
    }

    [Fact]
    public void TheHeroIsBuiltFromTheProfileWhetherOrNotTheRunIsTakenUp()
    {
        BootLogin(Player(Record(GameMode.Roguelike, 1, 1)));

        var hero = GameData.battleData!;
        Assert.Equal((Me, 1u, 1002u, 1002u), (hero.uid, hero.cfgId, hero.dressId, hero.dressVo!.Id));
        Assert.Equal([3003u, 7u], hero.allLockAccessorys);
        Assert.Equal([3001u, 3002u], hero.allUnlockAccessorys);
        Assert.Equal([61u, 62u], hero.allSkillRecipes);
        Assert.Equal([TalentTreeType.wholeDamageRate], hero.talentData.Keys);
        Assert.Equal([3001u], hero.unlockAccessorys);
        Assert.Equal([(3001u, 1u)], hero.accessorys.Select(a => (a.Id, a.Level)));
    }

    [Fact]
    public void AResumedRunCarriesTheRecordsStateAndItsOwnAccessoriesAndBuffs()
    {
        // Opened before the login, because that is when the missing buff row is reported.
        using var capture = Log.Capture();
        var record = Record(GameMode.Roguelike, 2, 3);
        // This becomes the hero's level; the record's Level, here 2, is the place on the map.
        record.ElementLevel = 4;
        record.Elements.Add(2);
        // The two level rates are stored in thousandths: 1500 becomes 1.5 and 250 becomes 0.25.
        // The boss rate of 600 further down is carried over unscaled.
        record.LevelHpRate = 1500;
        record.LevelDamageRate = 250;
        record.ElementEnergy = 30;
        record.GoldCoin = 812;
        record.GoldCoinTotal = 2000;
        record.SurviveTime = 95;
        record.ReviveByAds = 1;
        record.ReviveByDiamond = 2;
        record.ReviveByFree = 3;
        record.WorldBossAppearRate = 600;
        record.ItemId = 30001;
        record.ItemNum = 2;
        record.MonsterKills.Add(new MonsterKill { ActorId = 101, KillNum = 9 });
        record.MonsterKillsLevel.Add(new MonsterKill { ActorId = 102, KillNum = 2 });
        record.BlackShopCount = 1;
        record.AltarShopCount = 2;
        record.TotalExp = 77;
        record.LockItems.Add(3003);
        record.BlessBuffIds.Add(5);
        record.SkillRecipes.Add(63);
        record.Packages.Add([40001, 40001]);
        record.IsPackageRoom = true;
        // Neither is the 3001 that the profile has equipped, and 3003 has no entry in the player's
        // accessory levels, which makes its level 0.
        record.Accessorys.Add([3002, 3003]);
        record.BuffsNew.Add([new BuffValueNew { BuffId = 101, BuffTime = 7 }, new BuffValueNew { BuffId = 9999, BuffTime = 3 }]);
        record.ExpUpEffectsNew.Add(new ExpUpEffectNew { Type = 1, Value = 120 });
        record.CurrLevelType = 5;
        record.LevelType.Add([2, 1]);

        BootLogin(Player(record));

        var hero = GameData.battleData!;
        Assert.Equal((4u, (Fix64)1500 / 1000, (Fix64)250 / 1000, 30u, 812u),
            (hero.level, hero.addHpRate, hero.damageRate, hero.elementEnergy, hero.goldCoin));
        Assert.Equal([6u, 2u], hero.elements);
        Assert.Equal(((Fix64)95, 1u, 2u, 3u, (Fix64)600, 30001u, 2u),
            (hero.surviveTotalTime, hero.reviveByAds, hero.reviveByDiamond, hero.reviveByFree, hero.worldBossAppearRate, hero.itemId, hero.itemNum));
        Assert.Equal((1u, 2u, 77u, true), (hero.blackShopCount, hero.altarShopCount, hero.totalExp, hero.isPackageRoom));
        Assert.Equal([5u], hero.blessBuffIds);
        Assert.Equal([63u], hero.skillRecipes);
        Assert.Equal([40001u, 40001u], hero.packages);
        Assert.Equal([3003u], hero.lockAccessorys);
        Assert.Equal([(101u, 9u)], hero.monsterKills.Select(k => (k.ActorId, k.KillNum)));
        Assert.Equal([(102u, 2u)], hero.monsterKillsLevel.Select(k => (k.ActorId, k.KillNum)));
        Assert.Equal([(ExpUpType.DamageRate, (Fix64)120)], hero.expUpData.Select(e => (e.Key, e.Value)));

        // The run's accessories replace the equipped one, each at the player's level of it.
        Assert.Equal([3002u, 3003u], hero.unlockAccessorys);
        Assert.Equal([(3002u, 1u), (3003u, 0u)], hero.accessorys.Select(a => (a.Id, a.Level)));

        // A buff the tables lack is left out with a warning; the other runs on for its whole seconds.
        Assert.Equal([101u], hero.buffList);
        Assert.Equal(((Fix64)7, 101u), (hero.buffValues[101].lifeTime, hero.buffValues[101].buffVo!.Id));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("9999", StringComparison.Ordinal));

        // Hit points as recorded (in their fixed-point share), the maximum raised by the level's rate; counting kills
        // leaves the record alone.
        Assert.Equal(KeptShare(hero, 40), hero.currHp);
        // A rate of 1.5 makes the maximum 2.5 times the table's value, with the fraction dropped.
        Assert.Equal((uint)(long)((Fix64)(long)hero.cfgVo!.MaxHp * (Fix64.One + hero.addHpRate)), hero.maxHp);
        // If hero and record shared the entry, this would raise both to 10; the record must still
        // read 9.
        hero.monsterKills[0].KillNum++;
        Assert.Equal(9u, NetProxy.shortInfo!.MonsterKills[0].KillNum);
        // The login leaves the level type and its history as they are in memory (none after a fresh start).
        Assert.Equal((0u, LevelType.None), (hero.goldCoinTotal, MapManager.currLevelType));
        Assert.Empty(MapManager.levelTypes);
    }

    /// <summary>
    /// Fixed point cannot hold each thousandth exactly: 150 / 1000 is kept just under 0.15, and
    /// times 1000 it falls just under 150. A save that merely cut the fraction would send 149.
    /// Feeding each saved record into the next login lets such a loss add up over five rounds.
    /// </summary>
    [Theory]
    [InlineData(150u)]
    [InlineData(1u)]
    [InlineData(999u)]
    [InlineData(1500u)]
    [InlineData(123_457u)]
    public void PerMilleRatesSurviveEverySaveAndResumeUnchanged(uint rate)
    {
        var record = Record(GameMode.Roguelike, 2, 2);
        record.LevelHpRate = rate;
        record.LevelDamageRate = rate + 1;
        for (var cycle = 0; cycle < 5; cycle++)
        {
            GameStatics.ResetAll();
            UseTheRealRun();
            BootLogin(Player(record));
            // Single fails on a second match, so whatever the login sent is cleared away before
            // the save.
            Sent.Clear();
            NetSend.SetShortInfo();
            record = ((SetShortInfoRequest)Sent.Single(s => s.Id == MsgHead.MsgIdC2SSetShortinfo).Message).ShortInfo;
            Assert.Equal((rate, rate + 1), (record.LevelHpRate, record.LevelDamageRate));
        }

        // What the fault looked like: dropping the fraction of the thousandths loses one at every cycle.
        if (rate == 150)
        {
            Assert.Equal(149L, (long)(GameData.battleData!.addHpRate * 1000));
        }
    }

    [Fact]
    public void ARunSavedAtALevelTransitionIsTakenUpAtTheNextBootLogin()
    {
        // A new adventure; the hero then plays the first sub-levels and walks into sub-level 3 of level 2.
        BootLogin(Player(Record(GameMode.Roguelike, 1, 1)));
        var played = GameData.battleData!;
        played.goldCoin = 345;
        played.goldCoinTotal = 900;
        played.currHp = 33;
        played.elements.Clear();
        played.elements.AddRange([4, 1, 5]);
        played.level = 3;
        played.addHpRate = (Fix64)150 / 1000;
        played.damageRate = (Fix64)90 / 1000;
        played.elementEnergy = 12;
        // Time is saved in whole seconds: 61.7 comes back as 61, and the buff time of 2.9 below as
        // 2.
        played.surviveTotalTime = (Fix64)61.7;
        played.worldBossAppearRate = 300;
        played.reviveByFree = 1;
        played.itemId = 30001;
        played.itemNum = 1;
        // The new hero already wears 3001 from its equipment, so the saved run holds 3001 and
        // 3002.
        played.unlockAccessorys.Add(3002);
        played.lockAccessorys.Add(3003);
        played.monsterKills.Add(new MonsterKill { ActorId = 101, KillNum = 5 });
        played.monsterKillsLevel.Add(new MonsterKill { ActorId = 101, KillNum = 2 });
        played.blessBuffIds.Add(5);
        played.skillRecipes.Add(63);
        played.packages.Add(40001);
        played.expUpData[ExpUpType.MaxHpRate] = 50;
        played.buffValues[101] = new BuffDataVo { lifeTime = (Fix64)2.9 };
        // The save reads the run's place from the map, so the walk to another level is made here.
        MapManager.currLevel = 2;
        MapManager.currSubLevel = 3;
        MapManager.currWorld = 1;
        Sent.Clear();

        NetSend.SetShortInfo();

        var saved = ((SetShortInfoRequest)Sent.Single(s => s.Id == MsgHead.MsgIdC2SSetShortinfo).Message).ShortInfo;
        // Saving passes the level's kills to the record and then empties the hero's list. The
        // record must keep its own entries, since the two kills are expected back after the
        // restart.
        Assert.Empty(played.monsterKillsLevel);

        // The client restarts; the game server hands the record back in the profile.
        GameStatics.ResetAll();
        UseTheRealRun();
        BootLogin(Player(saved));

        var hero = GameData.battleData!;
        // The answer is serialised on delivery, so this compares two separate messages by content;
        // the next line asks for one shared object.
        Assert.Equal(saved, NetProxy.shortInfo);
        Assert.Same(NetProxy.gameInfo!.ShortInfo, NetProxy.shortInfo);
        Assert.Equal((2u, 3u, 1u, GameMode.Roguelike), (MapManager.currLevel, MapManager.currSubLevel, MapManager.currWorld, GameData.gameMode));
        Assert.Equal((345u, 33u, 3u, 12u), (hero.goldCoin, hero.currHp, hero.level, hero.elementEnergy));
        Assert.Equal([4u, 1u, 5u], hero.elements);
        Assert.Equal(((Fix64)150 / 1000, (Fix64)90 / 1000), (hero.addHpRate, hero.damageRate));
        Assert.Equal(((Fix64)61, (Fix64)300, 1u, 30001u, 1u),
            (hero.surviveTotalTime, hero.worldBossAppearRate, hero.reviveByFree, hero.itemId, hero.itemNum));
        Assert.Equal([3001u, 3002u], hero.unlockAccessorys);
        Assert.Equal([3003u], hero.lockAccessorys);
        Assert.Equal([(101u, 5u)], hero.monsterKills.Select(k => (k.ActorId, k.KillNum)));
        Assert.Equal([(101u, 2u)], hero.monsterKillsLevel.Select(k => (k.ActorId, k.KillNum)));
        Assert.Equal([5u], hero.blessBuffIds);
        Assert.Equal([63u], hero.skillRecipes);
        Assert.Equal([40001u], hero.packages);
        Assert.Equal([(ExpUpType.MaxHpRate, (Fix64)50)], hero.expUpData.Select(e => (e.Key, e.Value)));

        // Held buffs come back with their whole seconds; the run's gold total is not carried.
        Assert.Equal([101u], hero.buffList);
        Assert.Equal((Fix64)2, hero.buffValues[101].lifeTime);
        Assert.Equal(0u, hero.goldCoinTotal);
    }

    [Fact]
    public void ADeadHeroOrAProfileWithoutARecordStartsAFreshAdventureAtLogin()
    {
        // At level 3, sub-level 2 this record would be resumed for a living hero, so the fresh run
        // is owed to IsDead alone.
        var dead = Player(Record(GameMode.Roguelike, 3, 2));
        dead.IsDead = true;

        BootLogin(dead);

        // The client also reports the hero as no longer dead; messages compare by value, so a new
        // one serves as the expected answer.
        Assert.Equal(new PlayerDie { IsDead = false }, Sent.Single(s => s.Id == MsgHead.MsgIdC2SSetPlayerdie).Message);
        var fresh = NetProxy.shortInfo!;
        Assert.Same(fresh, NetProxy.gameInfo!.ShortInfo);
        Assert.Equal((1u, 1u, fresh.Worlds[0]), (fresh.Level, fresh.WorldLevel, fresh.World));
        Assert.Equal((1u, 1u), (MapManager.currLevel, MapManager.currSubLevel));
        Assert.Equal(2, GameData.battleData!.elements.Count);

        GameStatics.ResetAll();
        UseTheRealRun();
        BootLogin(Player());
        Assert.Equal((GameMode.Roguelike, 1u, 1u), (NetProxy.shortInfo!.GameMode, NetProxy.shortInfo.Level, NetProxy.shortInfo.WorldLevel));
        Assert.NotNull(GameData.battleData);
    }

    [Fact]
    public void ALoginOutsideTheBootSceneLeavesTheRunAlone()
    {
        BootLogin(Player(Record(GameMode.Roguelike, 2, 2)));
        var hero = GameData.battleData;
        var record = NetProxy.shortInfo;

        MapManager.sceneType = SceneType.Level;
        // LogIn is called directly, because BootLogin would set the login scene again. The second
        // record has level 4 against 2, so taking it up would show.
        LogIn(Player(Record(GameMode.Roguelike, 4, 4)));

        Assert.Same(hero, GameData.battleData);
        Assert.Same(record, NetProxy.shortInfo);
        Assert.Equal(2u, MapManager.currLevel);
    }

    [Fact]
    public void AFreshAdventureDrawsTheWorldChainBeforeTheTwoElementsFromTheSharedStream()
    {
        LogIn(Player());
        var profile = NetProxy.gameInfo!;
        // A drop key nobody has used keeps the final world out of the chain, so the keys are
        // marked as used before anything is drawn.
        profile.UsedWorldKeys.Add([50001, 50002, 50003, 50004]);
        // The expected values are drawn by hand, chain first and elements second, and the same
        // seed is set again before the reset. Both draws use one stream, so another order or an
        // extra draw would shift the results.
        SRandom.SetSeed(99);
        var worlds = BattleUtil.GetRandWorlds(profile.WorldLevels, profile.UsedWorldKeys);
        var elements = BattleUtil.RandElement(2);

        SRandom.SetSeed(99);
        NetProxy.ResetShortInfo(GameMode.Roguelike);

        var fresh = NetProxy.shortInfo!;
        Assert.Equal(worlds, fresh.Worlds);
        Assert.Equal(99u, fresh.Worlds[^1]);
        Assert.Equal(elements, fresh.Elements);
        Assert.Equal((fresh.Worlds[0], 1u, 1u), (MapManager.currWorld, MapManager.currLevel, MapManager.currSubLevel));
        Assert.Equal(fresh.Worlds, MapManager.currWorlds);
        Assert.Equal((LevelType.None, 0), (MapManager.currLevelType, MapManager.levelTypes.Count));
    }

    [Fact]
    public void AnUpgradedAccessoryIsWornAtItsNewLevelAndReEquippingRestoresTheHero()
    {
        using var capture = Log.Capture();
        BootLogin(Player(Record(GameMode.Roguelike, 2, 2)));
        var hero = GameData.battleData!;
        hero.unlockAccessorys.Clear();
        hero.accessorys.Clear();
        // Rows are keyed by id and level joined with an underscore; both accessories start at
        // level 1.
        hero.accessorys.AddRange([AccessoryCFG.items["3001_1"], AccessoryCFG.items["3002_1"]]);
        var profile = NetProxy.gameInfo!;
        profile.AccessoryLevelInfo[3001] = 2;
        // The tables have no row 3002_5: the level is reported as 5, but the accessory stays on
        // its level 1 row and a warning names the key.
        profile.AccessoryLevelInfo[3002] = 5;

        GameData.UpdateAccessoryLevel();

        Assert.Equal((2u, 5u), (hero.GetAccessoryLevel(3001), hero.GetAccessoryLevel(3002)));
        Assert.Equal([(3001u, 2u), (3002u, 1u)], hero.accessorys.Select(a => (a.Id, a.Level)));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("3002_5", StringComparison.Ordinal));

        // Index 1 is the equipment of hero 1, whose slot 1 was empty until now.
        profile.ActorEquip[1].EquipSlot[1].ItemId = 3003;
        // Lowered so that the refill to the maximum can be seen.
        hero.currHp = 1;
        GameData.UpdateActorEquip();

        // The list is rebuilt from the equipped slots, so 3002, worn but not equipped, is gone.
        Assert.Equal([3001u, 3003u], hero.unlockAccessorys);
        Assert.Equal([(3001u, 2u), (3003u, 0u)], hero.accessorys.Select(a => (a.Id, a.Level)));
        Assert.Equal(hero.maxHp, hero.currHp);
    }

    [Fact]
    public void AHeroWithoutEquipmentOrACostumeRowStillGetsItsRun()
    {
        using var capture = Log.Capture();
        var profile = Player(Record(GameMode.Roguelike, 1, 1));
        profile.ActorEquip.Clear();
        profile.DressInfo.Clear();

        BootLogin(profile);

        var hero = GameData.battleData!;
        Assert.Empty(hero.accessorys);
        Assert.Null(hero.dressVo);
        Assert.Equal(2, hero.elements.Count);
        // The profile lacks two things, equipment and costume, and exactly two warnings are
        // expected.
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("GameData", StringComparison.Ordinal)));
    }
}
