using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>Accessories (found, unlocked in time, slots), world keys and chests.</summary>
internal static class ItemRequests
{
    /// <summary>A found treasure accessory starts its timed unlock in a free queue entry (a new one while the queue
    /// is short of its size).</summary>
    internal static Reply[] StartUnlock(Asked asked, UnlockingItemRequest request)
    {
        var profile = asked.Profile;
        var answer = new UnlockingItemResponse();
        var queue = profile.UnlockingItems;
        var free = queue.FirstOrDefault(u => u.ItemId == 0);
        if (!asked.Catalog.Treasures.ContainsKey(request.ItemId))
        {
            answer.RetCode = ErrorCode.EcItemIdError;
        }
        else if (!profile.LockItems.Contains(request.ItemId))
        {
            answer.RetCode = ErrorCode.EcItemIdNotInTheLocked;
        }
        else if (queue.Any(u => u.ItemId == request.ItemId))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else if (free == null && queue.Count >= asked.Catalog.UnlockQueueSize)
        {
            answer.RetCode = ErrorCode.EcUnlockingFull;
        }
        else
        {
            if (free == null)
            {
                free = new UnlockItem { Slot = (uint)queue.Count };
                queue.Add(free);
            }

            free.ItemId = request.ItemId;
            free.StartTime = asked.Now;
            answer.UnlockingItem = free.Clone();
        }

        return [new(MsgHead.MsgIdS2CUnlockingitem, answer)];
    }

    /// <summary>Finishes an unlock: free once its time has run out, else at the diamond price of the time left; an
    /// advert takes hours off first and finishes it only when that was enough.</summary>
    internal static Reply[] FinishUnlock(Asked asked, UnlockedItemRequest request)
    {
        var (account, profile, catalog) = (asked.Account, asked.Profile, asked.Catalog);
        var answer = new UnlockedItemResponse();
        var entry = request.ItemId == 0 ? null : profile.UnlockingItems.FirstOrDefault(u => u.ItemId == request.ItemId);
        if (entry == null || !catalog.Treasures.TryGetValue(request.ItemId, out var unlock))
        {
            answer.RetCode = ErrorCode.EcItemIdNotInTheUnlocking;
            return [new(MsgHead.MsgIdS2CUnlockeditem, answer)];
        }

        if (request.IsAds)
        {
            if (profile.AdsCount >= catalog.AdvertLimit)
            {
                answer.RetCode = ErrorCode.EcRequestParamError;
                return [new(MsgHead.MsgIdS2CUnlockeditem, answer)];
            }

            profile.AdsCount++;
            var shift = catalog.AdvertHours * 3600;
            entry.StartTime = entry.StartTime > shift ? entry.StartTime - shift : 0;
        }

        var elapsed = asked.Now > entry.StartTime ? asked.Now - entry.StartTime : 0;
        var due = (ulong)entry.StartTime + unlock.Seconds < asked.Now;
        var replies = new List<Reply>();
        if (!due)
        {
            if (request.IsAds)
            {
                // The advert shortened the wait; nothing completed yet.
                return [new(MsgHead.MsgIdS2CUnlockeditem, answer)];
            }

            // The share of the full price that the time left stands for, rounded up, as the client shows it.
            var left = 1f - ((float)Math.Min(elapsed, unlock.Seconds) / unlock.Seconds);
            var price = (uint)Math.Ceiling(left * unlock.Diamonds);
            if (!account.TrySpend(price))
            {
                answer.RetCode = ErrorCode.EcDiamondNotEnough;
                return [new(MsgHead.MsgIdS2CUnlockeditem, answer)];
            }

            answer.CostNum = price;
            replies.Add(Diamonds(account));
        }

        while (profile.LockItems.Remove(request.ItemId))
        {
        }

        profile.UnlockItems.Add(request.ItemId);
        entry.ItemId = 0;
        answer.ItemId = request.ItemId;
        replies.Add(new(MsgHead.MsgIdS2CUnlockeditem, answer));
        return [.. replies];
    }

    /// <summary>One locked slot of the hero being played: free when its condition is met, else at its price.</summary>
    internal static Reply[] UnlockSlot(Asked asked, UnlockEquipSlotRequest request)
    {
        var (account, profile) = (asked.Account, asked.Profile);
        var answer = new UnlockEquipSlotResponse { RoleId = request.RoleId, Slot = request.Slot };
        var equip = profile.ActorEquip.FirstOrDefault(e => e.RoleId == request.RoleId);
        var slot = equip?.EquipSlot.FirstOrDefault(s => s.Slot == request.Slot);
        SlotRule? rule = null;
        if (request.RoleId != profile.RoleId || equip == null || !asked.Catalog.EquipSlots.TryGetValue(request.RoleId, out var rules))
        {
            answer.RetCode = ErrorCode.EcRoleIdError;
        }
        else if (request.IsAds || request.Slot >= rules.Count || slot?.LockType == LockType.Unlocked
            || (rule = rules[(int)request.Slot]).Type is 0 or 6)
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }

        if (answer.RetCode != ErrorCode.EcSuccess || rule == null)
        {
            return [new(MsgHead.MsgIdS2CUnlockequipSlot, answer)];
        }

        Cost? price = rule.Type switch
        {
            2 => new Cost(Currency.Diamonds, rule.Param1),
            7 => new Cost(Currency.ElementEnergy, rule.Param1),
            _ => SlotConditionMet(profile, rule) ? null : new Cost(Currency.Diamonds, rule.Param2),
        };
        if (price is { } cost && !account.TryPay(cost))
        {
            answer.RetCode = cost.Currency == Currency.Diamonds ? ErrorCode.EcDiamondNotEnough : ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CUnlockequipSlot, answer)];
        }

        if (slot != null)
        {
            slot.LockType = LockType.Unlocked;
        }
        else
        {
            equip!.EquipSlot.Add(new EquipSlot { Slot = request.Slot, LockType = LockType.Unlocked });
        }

        answer.CostNum = price?.Amount ?? 0;
        return price is { } paid
            ? [Balance(account, paid), new(MsgHead.MsgIdS2CUnlockequipSlot, answer)]
            : [new(MsgHead.MsgIdS2CUnlockequipSlot, answer)];
    }

    /// <summary>Whether the account meets a slot's free condition (kills, used keys, honour level, story pieces, a
    /// story level cleared that far).</summary>
    private static bool SlotConditionMet(GameInfo profile, SlotRule rule) => rule.Type switch
    {
        1 => profile.MonsterKillsTotal.Aggregate(0ul, (sum, k) => sum + k.KillNum) >= rule.Param1,
        3 => (uint)profile.UsedWorldKeys.Count >= rule.Param1,
        4 => profile.HonorLevel >= rule.Param1,
        5 => (uint)profile.StoryPieces.Count >= rule.Param1,
        _ => false,
    };

    /// <summary>A world's key, once: neither owned nor placed already.</summary>
    internal static Reply[] GetKey(Asked asked, GetKeyRequest request)
    {
        var profile = asked.Profile;
        var answer = new GetKeyResponse { KeyId = request.KeyId };
        if (!asked.Catalog.WorldKeys.ContainsKey(request.KeyId))
        {
            answer.RetCode = ErrorCode.EcItemIdError;
        }
        else if (profile.WorldKeys.Contains(request.KeyId) || profile.UsedWorldKeys.Contains(request.KeyId))
        {
            answer.RetCode = ErrorCode.EcKeyAlreadyUse;
        }
        else
        {
            profile.WorldKeys.Add(request.KeyId);
        }

        return [new(MsgHead.MsgIdS2CGetkey, answer)];
    }

    /// <summary>An owned key is placed: it moves to the used keys and sets the world levels it opens.</summary>
    internal static Reply[] UseKey(Asked asked, UseKeyRequest request)
    {
        var profile = asked.Profile;
        var answer = new UseKeyResponse { ItemId = request.ItemId };
        if (!asked.Catalog.WorldKeys.TryGetValue(request.ItemId, out var levels) || !profile.WorldKeys.Remove(request.ItemId))
        {
            answer.RetCode = ErrorCode.EcKeyNotObtained;
            return [new(MsgHead.MsgIdS2CUsekey, answer)];
        }

        profile.UsedWorldKeys.Add(request.ItemId);
        foreach (var level in AccountCatalog.Items(levels))
        {
            var held = profile.WorldLevels.LastOrDefault(w => w.Id == level.ItemId);
            if (held != null)
            {
                held.Level = level.ItemNum;
            }
            else
            {
                profile.WorldLevels.Add(new WorldLevel { Id = level.ItemId, Level = level.ItemNum });
            }
        }

        return [new(MsgHead.MsgIdS2CUsekey, answer)];
    }

    /// <summary>An accessory found in a run, recorded once: a treasure as locked, any other as unlocked.</summary>
    internal static Reply[] GetItem(Asked asked, GetItemRequest request)
    {
        var profile = asked.Profile;
        var answer = new GetItemResponse { ItemId = request.ItemId, LockType = request.LockType };
        var treasure = asked.Catalog.Treasures.ContainsKey(request.ItemId);
        if (!asked.Catalog.Accessories.Contains(request.ItemId))
        {
            answer.RetCode = ErrorCode.EcItemIdError;
        }
        else if (profile.LockItems.Contains(request.ItemId) || profile.UnlockItems.Contains(request.ItemId)
            || request.LockType != (treasure ? LockType.Locked : LockType.Unlocked))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else
        {
            (treasure ? profile.LockItems : profile.UnlockItems).Add(request.ItemId);
        }

        return [new(MsgHead.MsgIdS2CGetitem, answer)];
    }

    /// <summary>A chest brought home goes into the first open empty slot; the answer is the whole slot list either way
    /// (it has no return code).</summary>
    internal static Reply[] StoreChest(Asked asked, GetPackageRequest request)
    {
        var slots = asked.Profile.PackageList;
        var free = slots.Where(s => s.IsOpen && s.ItemId == 0).OrderBy(s => s.Slot).FirstOrDefault();
        if (asked.Catalog.Chests.ContainsKey(request.ItemId) && free != null)
        {
            free.ItemId = request.ItemId;
        }

        var answer = new GetPackageResponse();
        answer.PackageList.Add(slots.Select(s => s.Clone()));
        return [new(MsgHead.MsgIdS2CGetPackage, answer)];
    }

    internal static Reply ChestPoints(Asked asked) =>
        new(MsgHead.MsgIdS2CGetPackagePoint, new GetPackagePointResponse { PointInfo = PointsOf(asked.Profile).Clone() });

    private static PackagePointInfo PointsOf(GameInfo profile) => profile.PointInfo ??= new PackagePointInfo();

    /// <summary>The chest of an open slot, paid in chest points: its content is granted and shown.</summary>
    internal static Reply[] OpenChest(Asked asked, OpenPackageRequest request)
    {
        var slot = asked.Profile.PackageList.FirstOrDefault(s => s.Slot == request.ItemSlot);
        var points = PointsOf(asked.Profile);
        var answer = new OpenPackageResponse { OpenType = 1, ItemSlot = request.ItemSlot };
        if (slot is not { IsOpen: true } || !asked.Catalog.Chests.TryGetValue(slot.ItemId, out var chest) || points.TotalPoint < chest.Points)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2COpenPackage, answer)];
        }

        points.TotalPoint -= chest.Points;
        answer.ItemId = slot.ItemId;
        answer.Rewards.Add(chest.Rewards.Select(r => r.Clone()));
        asked.Account.Grant(chest.Rewards);
        slot.ItemId = 0;
        return [new(MsgHead.MsgIdS2COpenPackage, answer)];
    }

    /// <summary>An unlocked accessory one level up, for its level's price and materials (taken from the temporary
    /// items); refused, with nothing taken, at its highest level or short of either.</summary>
    /// <remarks>A diamond price is pushed as the diamond notice first. An element-energy price is not: the client
    /// takes it off its own mirror when the answer arrives, so a notice as well would count it twice there.</remarks>
    internal static Reply[] UpgradeAccessory(Asked asked, UpgradeAccessoryRequest request)
    {
        var (account, profile) = (asked.Account, asked.Profile);
        var id = request.ItemId;
        var level = profile.AccessoryLevelInfo.GetValueOrDefault(id);
        var answer = new UpgradeAccessoryResponse { ItemId = id, ItemLevel = level };
        if (!profile.UnlockItems.Contains(id) || !asked.Catalog.Upgrades.TryGetValue((id, level), out var upgrade))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CUpgradeAccessory, answer)];
        }

        var stacks = upgrade.Materials.Select(m => (Need: m, Held: profile.TempItems.FirstOrDefault(t => t.ItemId == m.ItemId))).ToList();
        if (stacks.Any(s => (s.Held?.ItemNum ?? 0) < s.Need.ItemNum))
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CUpgradeAccessory, answer)];
        }

        if (!account.TryPay(upgrade.Price))
        {
            answer.RetCode = (uint)(upgrade.Price.Currency == Currency.Diamonds ? ErrorCode.EcDiamondNotEnough : ErrorCode.EcRequestParamError);
            return [new(MsgHead.MsgIdS2CUpgradeAccessory, answer)];
        }

        foreach (var (need, held) in stacks)
        {
            held!.ItemNum -= need.ItemNum;
        }

        profile.AccessoryLevelInfo[id] = answer.ItemLevel = level + 1;
        var replies = new List<Reply>();
        if (upgrade.Price.Currency == Currency.Diamonds)
        {
            replies.Add(Diamonds(account));
        }

        if (stacks.Count > 0)
        {
            replies.Add(Account.TempItemsNotice(profile));
        }

        replies.Add(new(MsgHead.MsgIdS2CUpgradeAccessory, answer));
        return [.. replies];
    }

    /// <summary>The next closed slot (the one after an open slot) opens: free, for diamonds, or at an honour level.</summary>
    internal static Reply[] OpenChestSlot(Asked asked, OpenPackageSlotRequest request)
    {
        var (account, profile) = (asked.Account, asked.Profile);
        var slots = profile.PackageList;
        var slot = slots.FirstOrDefault(s => s.Slot == request.Slot);
        var before = slots.Where(s => s.Slot < request.Slot).OrderBy(s => s.Slot).LastOrDefault();
        var answer = new OpenPackageSlotResponse { Slot = request.Slot };
        var refused = slot is not { IsOpen: false } || before is { IsOpen: false }
            || !asked.Catalog.ChestSlots.TryGetValue(request.Slot, out var rule)
            || (rule.Type == 2 && profile.HonorLevel < rule.Value)
            || rule.Type > 2
            || (rule.Type == 1 && !account.TrySpend(rule.Value));
        if (refused)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2COpenPackageSlot, answer)];
        }

        slot!.IsOpen = true;
        return [Diamonds(account), new(MsgHead.MsgIdS2COpenPackageSlot, answer)];
    }
}
