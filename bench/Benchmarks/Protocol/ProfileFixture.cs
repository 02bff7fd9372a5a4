/*
 * Builds large protobuf messages with fixed contents for the protocol benchmarks to parse and
 * serialise. The profile starts from a set of single values, takes a nested snapshot from a
 * helper, and then has its lists and maps filled by loops; the lock-step frame is built
 * separately. Values come only from literals, loop indices and the frame number, with no clock or
 * random source, so each run measures the same bytes. No state is kept between calls: each one
 * returns a new object graph that the caller owns. Changing a count or a value changes the message
 * size, so timings taken before and after can't be compared.
 */
using VlPb;

namespace Benchmarks.Protocol;

/// <summary>A player profile and lock-step frames sized like a long-played account and a busy four-player match.</summary>
internal static class ProfileFixture
{
    /// <summary>
    /// Single values go in through the initialiser and the collections follow. EquipTalentPage must
    /// be set before the talent loop near the end, which reads it back to choose the page to copy.
    /// </summary>
    public static GameInfo Profile()
    {
        var p = new GameInfo
        {
            UserId = 1_000_123,
            RoleId = 3,
            NickName = "Wanderer of the ninth gate",
            ServerTime = 1_767_225_600,
            DiamondCharge = 1_280,
            DiamondReward = 3_415,
            ShortInfo = Snapshot(),
            HonorLevel = 14,
            HonorValue = 2_310,
            HonorValueMax = 2_800,
            IsShareToday = true,
            ShareCount = 41,
            AdsCount = 3,
            AdsAltarCount = 1,
            FreeDiamondCount = 2,
            ElementEnergy = 48_200,
            TalentHaveCount = 36,
            RankInfo = new RankInfo { Level = 7_004, Time = 1_845, DressId = 3_002, Equips = { 40_001, 40_017, 40_033 }, KeyNum = 6, HonorLevel = 14, TalentLevel = 36, KillBoss = { 2_001, 2_002, 2_003 } },
            ResetTalentCount = 4,
            ChangeReviveTotalCount = 9,
            ChangeReviveDailyCount = 1,
            TotalDailySignRewardNum = 27,
            MealTicketNum = 5,
            EleTicketNum = 3,
            DailyLiveness = 60,
            WeeklyLiveness = 340,
            WeeklyReward = new WeeklyLivenessReward { RewardId = 2, RewardStatus = LivenessTaskStatus.Finish },
            GoingOperationId = 50_108,
            ReviveTicket = 2,
            TotalLoginDay = 94,
            CanrewardOpera = 1,
            DaylimitOpera = 120,
            StoryRewardAdsCount = 1,
            PointInfo = new PackagePointInfo { TotalPoint = 180, LastTime = 1_767_229_200 },
            EquipTalentPage = 2,
            BackSignTotalRewardNum = 3,
            BackTotalLoginDay = 5,
            UserType = 2,
            BoundPlayer = new BoundInfo { AccountId = 1_000_456, OpenId = "g-0123456789", NickName = "Partner" },
            BodyKingTotalLogin = 4,
            ResetTicketNum = 1,
            OptionalboxKeyNum = 12,
        };

        for (uint i = 0; i < 12; i++)
        {
            p.UnlockActors.Add(i + 1);
            var equip = new ActorEquip { RoleId = i + 1 };
            for (uint s = 0; s < 6; s++)
            {
                // Three slot states are covered: 0 to 3 hold an item, 4 is unlocked but empty
                // (item 0), and 5 is locked and empty. Ids step by six per role, so no two roles
                // share one: i = 2, s = 3 gives 40_015.
                equip.EquipSlot.Add(new EquipSlot { Slot = s, ItemId = s < 4 ? 40_000 + (i * 6) + s : 0, LockType = s < 5 ? LockType.Unlocked : LockType.Locked });
            }

            p.ActorEquip.Add(equip);
            // A dress id is the role id times 1000 plus 1, so role 3 wears 3_001. The friends
            // below follow the same rule.
            p.DressInfo.Add(new AvatarInfo { ActorId = i + 1, DressId = ((i + 1) * 1000) + 1 });
            p.ActorAds.Add(new ActorAds { ActorId = i + 1, AdsNum = i % 3 });
        }

        for (uint i = 0; i < 20; i++)
        {
            p.LockItems.Add(41_000 + i);
        }

        for (uint i = 0; i < 60; i++)
        {
            p.UnlockItems.Add(40_000 + i);
            // Of the 60 recipes, the even ones are composed, every fifth is equipped, and the last
            // four (i = 56 to 59) are new.
            p.SkillRecipes.Add(new SkillRecipe { Id = 30_000 + i, IsCompose = i % 2 == 0, IsEquip = i % 5 == 0, IsNew = i > 55 });
            p.AccessoryLevelInfo[40_000 + i] = i % 6;
        }

        for (uint i = 0; i < 4; i++)
        {
            // Slots count from 0 here but from 1 in the package list below. The last slot has item
            // 0 yet still carries a start time.
            p.UnlockingItems.Add(new UnlockItem { Slot = i, ItemId = i < 3 ? 41_000 + i : 0, StartTime = 1_767_200_000 + (i * 600) });
            // Slots 1 and 2 are open and filled, slot 3 is open and empty, and slot 4 is closed.
            p.PackageList.Add(new PackageSlot { Slot = i + 1, IsOpen = i < 3, ItemId = i < 2 ? 17_001 + i : 0 });
            p.PullNewOpenId.Add($"https%3A%2F%2Favatars.example%2Fu{i}%2Fpic.png");
        }

        p.WorldKeys.Add([50_006, 50_007]);
        p.UsedWorldKeys.Add([50_001, 50_002, 50_003, 50_004, 50_005]);
        for (uint w = 1; w <= 9; w++)
        {
            p.WorldLevels.Add(new WorldLevel { Id = w, Level = 1 + (w % 4) });
        }

        for (uint i = 0; i < 120; i++)
        {
            // The product is taken before the remainder, so counts scatter between 5 and 904
            // instead of rising steadily: i = 25 gives 925 % 900 + 5 = 30.
            var kill = new MonsterKill { ActorId = 1_000 + i, KillNum = 5 + (i * 37 % 900) };
            p.MonsterKillsTotal.Add(kill);
            // Cloned so that the two lists hold equal entries but share no object; a later change
            // to one leaves the other alone.
            p.MonsterKillsTotalPre.Add(kill.Clone());
        }

        p.Flags.Add([0, 1, 2, 3, 101, 103, 105, 106, 107, 108, 110, 111]);
        for (uint i = 0; i < 40; i++)
        {
            // Multiplies before dividing, so ids rise by 250: 1_001, 1_251, up to 10_751. Every
            // fourth one has the role-times-1000-plus-1 form used above.
            p.Dresses.Add(1_001 + (i * 1000 / 4));
        }

        for (uint i = 0; i < 80; i++)
        {
            p.StoryPieces.Add(60_000 + i);
        }

        for (uint i = 0; i < 10; i++)
        {
            p.StoryGroup.Add(61_000 + i);
            p.TaskList.Add(new VlPb.Task { TaskId = 100 + i, TaskValue = i * 3, TaskStatus = VlPb.TaskStatus.Tasking });
            // Cycles through the numeric values 0, 1 and 2. An enum cast isn't checked, so
            // renumbering the enum would change the statuses without an error.
            p.LivenessTaskList.Add(new LivenessTask { TaskId = 200 + i, TaskValue = i, TaskStatus = (LivenessTaskStatus)(i % 3) });
            p.TempItems.Add(new ItemInfo { ItemId = 8 + i, ItemNum = 3 + i });
            p.OperationRestrictShopItems.Add(new RestrictShopItemInfo { ItemId = 700 + i, RemainCount = i % 4, Allcount = 5 });
            p.HonorRewards.Add(i + 1);
        }

        p.StoryNew.Add([62_001, 62_002, 62_003]);
        p.StoryReward.Add([61_000, 61_001, 61_002, 61_003, 61_004, 61_005]);
        for (uint e = 1; e <= 6; e++)
        {
            p.SkillPieces.Add(new SkillPiece { Element = 7_000 + e, Num = e * 11 });
        }

        for (uint i = 0; i < 50; i++)
        {
            // Roles wrap round after 12, so i = 13 is role 2 with dress 2_001. The number in
            // OpenId is padded to ten digits, which keeps the ids equal in length.
            p.Friends.Add(new Friend { Uid = 1_100_000 + i, UserName = $"Friend {i}", IsFriend = true, HonorLevel = i % 20, IsOnline = i % 3 == 0, RoleId = 1 + (i % 12), DressId = ((1 + (i % 12)) * 1000) + 1, OpenId = $"g-{i:D10}" });
            p.Players.Add(new Friend { Uid = 1_200_000 + i, UserName = $"Player {i}", RoleId = 1 + (i % 12) });
        }

        for (uint i = 1; i <= 3; i++)
        {
            p.BlessInfo[i] = new BlessItem { Count = 10 * i, LastTime = 1_767_000_000 };
        }

        for (uint i = 1; i <= 30; i++)
        {
            // Levels 1 to 19 are passed and rewarded, 20 to 27 passed but unrewarded, and 28 to 30
            // not passed.
            p.StoryLevels.Add(new StoryLevel { Level = i, MaxPassLevel = 5, IsPass = i < 28, GetReward = i < 20 });
        }

        for (uint page = 1; page <= 3; page++)
        {
            var info = new AllTalentTreeInfo { Index = page, CanUse = page < 3 };
            for (uint t = 1; t <= 20; t++)
            {
                // Adding the page makes the pages differ: talent 1 has level 2, 3 and 0 on pages
                // 1, 2 and 3.
                info.TalentTreeCondition.Add(new TalentTree { TalentId = t, TalentLevel = (t + page) % 4 });
            }

            p.AllTalentTreeInfos.Add(info);
            // The equipped page's talents also appear in TalentTrees, as clones. An
            // EquipTalentPage outside 1 to 3 would match nothing and leave that list empty.
            if (page == p.EquipTalentPage)
            {
                p.TalentTrees.Add(info.TalentTreeCondition.Select(t => t.Clone()));
            }
        }

        p.QuickEmoji.Add([1_301, 1_302, 0, 1_305, 1_306, 0]);
        for (uint i = 0; i < 30; i++)
        {
            p.HasEmoji.Add(1_301 + i);
        }

        // Non-zero end times all lie after the profile's ServerTime.
        p.PrivilegeInfo.Add([
            new PrivilegeInfo { BuffId = 101, EndTime = 0 },
            new PrivilegeInfo { BuffId = 103, EndTime = 1_769_000_000 },
            new PrivilegeInfo { BuffId = 110, EndTime = 1_768_000_000 },
            new PrivilegeInfo { BuffId = 112, EndTime = 0 },
            new PrivilegeInfo { BuffId = 102, EndTime = 1_767_500_000 },
        ]);
        for (uint i = 1; i <= 5; i++)
        {
            p.DailyLivenessRewardList.Add(new DailyLivenessReward { RewardId = i, RewardStatus = i < 3 ? LivenessTaskStatus.GainReward : LivenessTaskStatus.UnFinish });
            p.PullNewTasks.Add(new VlPb.Task { TaskId = 900 + i, TaskValue = i, TaskStatus = VlPb.TaskStatus.Complete });
        }

        for (uint i = 0; i < 4; i++)
        {
            p.OperationTempItems.Add(new ItemInfo { ItemId = 62_001 + i, ItemNum = 150 + i });
        }

        for (uint i = 0; i < 8; i++)
        {
            p.FunnyTaskList.Add(new VlPb.Task { TaskId = 800 + i, TaskValue = i * 2, TaskStatus = VlPb.TaskStatus.Tasking });
        }

        return p;
    }

    private static ShortInfo Snapshot()
    {
        var s = new ShortInfo
        {
            GoldCoin = 1_845,
            RoleHp = 312,
            SurviveTime = 1_204,
            ReviveByAds = 1,
            ReviveByDiamond = 2,
            WorldBossAppearRate = 450,
            Level = 5,
            WorldLevel = 3,
            World = 4,
            CurrLevelType = 2,
            ItemId = 9_001,
            ItemNum = 3,
            BlackShopCount = 2,
            AltarShopCount = 1,
            ElementLevel = 7,
            ElementEnergy = 860,
            GameMode = GameMode.Roguelike,
            LevelDamageRate = 150,
            LevelHpRate = 120,
            GoldCoinTotal = 4_920,
            IsPackageRoom = true,
        };
        s.Worlds.Add([2, 5, 1, 4, 7, 3, 6, 8]);
        s.LevelType.Add([1, 1, 2]);
        s.Accessorys.Add([40_001, 40_017, 40_033, 41_002, 41_007]);
        s.LockItems.Add([41_010, 41_011]);
        s.Elements.Add([1, 4, 5]);
        s.SkillRecipes.Add(30_061);
        s.BlessBuffIds.Add([11, 23]);
        s.Packages.Add([17_001, 20_002]);
        for (uint i = 0; i < 25; i++)
        {
            s.MonsterKills.Add(new MonsterKill { ActorId = 1_000 + i, KillNum = 1 + (i % 7) });
        }

        for (uint i = 0; i < 6; i++)
        {
            // These six actors are also the first six in MonsterKills, here with a count of 1
            // each.
            s.MonsterKillsLevel.Add(new MonsterKill { ActorId = 1_000 + i, KillNum = 1 });
            s.BuffsNew.Add(new BuffValueNew { BuffId = 500 + i, BuffTime = 30 * i });
        }

        for (uint t = 0; t < 5; t++)
        {
            // The types are 0, 1, 2, 13 and 4, with 13 in the place of 3; values run from 50 to
            // 250.
            s.ExpUpEffectsNew.Add(new ExpUpEffectNew { Type = t == 3 ? 13 : t, Value = 50 * (t + 1) });
        }

        return s;
    }

    /// <summary>One logic frame of a four-player match: every player moving, aiming and attacking.</summary>
    public static LockStepInfo Frame(uint number)
    {
        var frame = new LockStepInfo { Number = number };
        // Four players with four commands each make 16 entries, grouped by player. The order
        // matters: the command benchmark takes Info[1], the first player's move direction, as its
        // message.
        for (uint player = 0; player < 4; player++)
        {
            var uid = 1_000_100 + player;
            frame.Info.Add(new LockInfo { Uid = uid, Type = LockStepType.C2CmoveState, Paras = { 1 } });
            // Both direction pairs in this frame are about 1000 long: (707, -707) is a diagonal,
            // (-1000, 0) lies along an axis.
            frame.Info.Add(new LockInfo { Uid = uid, Type = LockStepType.C2CmoveDirect, Paras = { 707, -707 } });
            frame.Info.Add(new LockInfo { Uid = uid, Type = LockStepType.C2Cattack, Paras = { 10_401, 1, 4, 0 } });
            frame.Info.Add(new LockInfo { Uid = uid, Type = LockStepType.C2CattackDirect, Paras = { -1000, 0 } });
        }

        return frame;
    }
}
