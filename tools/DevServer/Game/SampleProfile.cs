using VlPb;

namespace DevServer.Game;

/// <summary>The profile the stand-in game server gives every account it logs in: our own sample account.</summary>
public static class SampleProfile
{
    /// <summary>The name of an account made without a sign-in; a signed-in account is named by its player id.</summary>
    public const string NickName = "Loopback Tester";

    /// <summary>A fresh profile for the account, stamped with the server time.</summary>
    public static GameInfo Create(uint userId, uint serverTime)
    {
        var info = new GameInfo
        {
            UserId = userId,
            RoleId = 1,
            NickName = NickName,
            ServerTime = serverTime,
            DiamondCharge = 120,
            DiamondReward = 380,
            HonorLevel = 1,
            ElementEnergy = 50,
            TalentHaveCount = 2,
            MealTicketNum = 1,
            ReviveTicket = 2,
            TotalLoginDay = 3,
            ContinuousLoginNum = 2,
            EquipTalentPage = 1,
        };
        info.UnlockActors.Add(1);
        info.Flags.Add(0);
        info.Dresses.Add(1001);
        info.DressInfo.Add(new AvatarInfo { ActorId = 1, DressId = 1001 });
        var equip = new ActorEquip { RoleId = 1 };
        equip.EquipSlot.Add(new EquipSlot { Slot = 0, ItemId = 0, LockType = LockType.Unlocked });
        equip.EquipSlot.Add(new EquipSlot { Slot = 1, ItemId = 0, LockType = LockType.Locked });
        info.ActorEquip.Add(equip);
        info.UnlockItems.Add([3001, 3002]);
        info.LockItems.Add(3003);
        info.WorldLevels.Add(new WorldLevel { Id = 1, Level = 2 });
        info.QuickEmoji.Add([1, 2, 3]);
        info.HasEmoji.Add([1, 2, 3]);
        info.AccessoryLevelInfo.Add(3001, 1);
        info.LivenessTaskList.Add(new LivenessTask { TaskId = 1, TaskValue = 5, TaskStatus = LivenessTaskStatus.Finish });
        info.LivenessTaskList.Add(new LivenessTask { TaskId = 2, TaskValue = 0, TaskStatus = LivenessTaskStatus.UnFinish });

        // A chest waiting in the first slot, the second open and empty (so that the first run's chest has somewhere to
        // go: with no open empty slot every first level starts on the "chest slots are full" notice), the third still
        // closed, and points for one opening.
        info.PackageList.Add(new PackageSlot { Slot = 1, IsOpen = true, ItemId = 70001 });
        info.PackageList.Add(new PackageSlot { Slot = 2, IsOpen = true });
        info.PackageList.Add(new PackageSlot { Slot = 3 });
        info.PointInfo = new PackagePointInfo { TotalPoint = 150 };

        // One usable talent page of two; the second has a talent to bring when it becomes active.
        var first = new AllTalentTreeInfo { Index = 1, CanUse = true };
        var second = new AllTalentTreeInfo { Index = 2 };
        second.TalentTreeCondition.Add(new TalentTree { TalentId = 1, TalentLevel = 1 });
        info.AllTalentTreeInfos.Add([first, second]);
        BuildSample.Add(info);

        // A story group completed and not yet claimed, a recipe found and not composed, a fun task to claim.
        info.StoryPieces.Add([1, 2]);
        info.StoryGroup.Add(1);
        info.SkillRecipes.Add(new SkillRecipe { Id = 40001 });
        info.FunnyTaskList.Add(new VlPb.Task { TaskId = 1, TaskValue = 20, TaskStatus = VlPb.TaskStatus.Complete });
        info.FunnyTaskList.Add(new VlPb.Task { TaskId = 2, TaskStatus = VlPb.TaskStatus.Tasking });

        // Long-term tasks: one done and waiting for its claim, one under way.
        info.TaskList.Add(new VlPb.Task { TaskId = 1, TaskValue = 10, TaskStatus = VlPb.TaskStatus.Complete });
        info.TaskList.Add(new VlPb.Task { TaskId = 2, TaskValue = 1, TaskStatus = VlPb.TaskStatus.Tasking });
        EventsSample.Fill(info);
        return info;
    }

    /// <summary>The activities a new account sees: the free gift claimed by request.</summary>
    public static IEnumerable<Activity> Activities() => [new Activity { Id = 2 }];

    /// <summary>The mail box a new account starts with: a welcome gift with an attachment (gold, and the spell pieces
    /// that raise the lucky charm a level), and a plain notice.</summary>
    public static IEnumerable<MailInfo> Mails(uint userId)
    {
        var gift = new MailInfo { MailId = 1, MailTitle = "Welcome", MailContent = "A gift to start with.", IsAttachment = true };
        gift.MailItems.Add(new ItemInfo { ItemId = 3, ItemNum = 200 });
        gift.MailItems.Add(new ItemInfo { ItemId = 7, ItemNum = 5 });
        yield return gift;
        yield return new MailInfo { MailId = 2, MailTitle = "Server notice", MailContent = "Maintenance tonight." };
    }
}
