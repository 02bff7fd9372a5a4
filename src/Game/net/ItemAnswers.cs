using Engine;
using Game.Config;
using VlPb;

namespace Game.Net;

/// <summary>Answers and notices about the player's items: flags, accessories and their unlocking, equipment slots, world
/// keys, accessory levels, packages and the currency and ticket counters.</summary>
internal static class ItemAnswers
{
    private const string SoundUnlockDone = "2130";
    private const string SoundUnlockStart = "2131";
    private const string SoundEquip = "2132";

    /// <summary>The currency id of element energy in a price.</summary>
    private const string CurrencyElementEnergy = "2";

    /// <summary>How a package was opened: from a package slot, won in a match, bought in the shop, or shown at once.</summary>
    private const uint OpenFromSlot = 1;
    private const uint OpenFromMatch = 2;
    private const uint OpenFromShop = 3;
    private const uint OpenShowRewards = 4;

    /// <summary>The package-slot event of no particular slot.</summary>
    private const uint NoSlot = 999;

    /// <summary>Logic seconds between the opening effect and the reward window.</summary>
    private static readonly Fix64 RewardDelay = 2;

    /// <summary>The contents of the honour chest won in the last match, as a reward string; empty at start. The honour
    /// result screen shows it (<c>HonorResultView.rewards</c> reads and writes it).</summary>
    internal static string matchChestRewards = "";

    [ResetStatics]
    private static void Reset() => matchChestRewards = "";

    public static void Register(AnswerTable table)
    {
        // No check for a flag already there: the server echoes flags the client appended itself, and both stay.
        table.On(MsgHead.MsgIdS2CAddflag, AddFlag.Parser, a => Answers.Profile.Flags.Add(a.Flag));
        table.On(MsgHead.MsgIdS2CGetitem, GetItemResponse.Parser, OnGetItem);
        table.On(MsgHead.MsgIdS2CUnlockingitem, UnlockingItemResponse.Parser, OnUnlockingItem);
        table.On(MsgHead.MsgIdS2CUnlockeditem, UnlockedItemResponse.Parser, OnUnlockedItem);
        table.On(MsgHead.MsgIdS2CUnlockequipSlot, UnlockEquipSlotResponse.Parser, OnUnlockEquipSlot);
        table.On(MsgHead.MsgIdS2CEquipitem, EquipItemResponse.Parser, OnEquipItem);
        table.On(MsgHead.MsgIdS2CGetkey, GetKeyResponse.Parser, OnGetKey);
        table.On(MsgHead.MsgIdS2CUsekey, UseKeyResponse.Parser, OnUseKey);
        table.On(MsgHead.MsgIdS2CNotifyDiamond, DiamondNotify.Parser, OnDiamond);
        table.On(MsgHead.MsgIdS2CNotifyElementEnergy, ElementEnergyNotify.Parser, a =>
        {
            Answers.Profile.ElementEnergy = a.ElementEnergyCount;
            Answers.Raise(EventType.UpdateMoney);
        });
        table.On(MsgHead.MsgIdS2CNotifyResetTalentTicket, ResetTalentTicketResponse.Parser, a =>
        {
            if (a.RetCode == ErrorCode.EcSuccess)
            {
                Answers.Profile.ResetTicketNum = a.ResetTicketNum;
                Answers.Raise(EventType.UpdateItemNum);
            }
        });
        table.On(MsgHead.MsgIdS2CMealTicket, MealTicketResponse.Parser, a =>
        {
            if (a.RetCode == ErrorCode.EcSuccess)
            {
                Answers.Profile.MealTicketNum = a.MealTicketNum;
                Answers.Raise(EventType.UpdateItemNum);
            }
        });
        table.On(MsgHead.MsgIdS2CEleTicket, EleTicketResponse.Parser, a =>
        {
            Answers.Profile.EleTicketNum = a.EleTicketNum;
            Answers.Raise(EventType.UpdateItemNum);
        });

        // Applied whatever its return code: the count is the server's current one either way.
        table.On(MsgHead.MsgIdS2CReviveTicket, ReviveTicketResponse.Parser, a =>
        {
            Answers.Profile.ReviveTicket = a.ReviveTicketNum;
            Answers.Raise(EventType.UpdateItemNum);
            Answers.Raise(EventType.UpdateMoney);
        });
        table.On(MsgHead.MsgIdS2CUpgradeAccessory, UpgradeAccessoryResponse.Parser, OnUpgradeAccessory);
        table.On(MsgHead.MsgIdS2CGetPackage, GetPackageResponse.Parser, a =>
            Answers.Replace(Answers.Profile.PackageList, a.PackageList));
        table.On(MsgHead.MsgIdS2COpenPackage, OpenPackageResponse.Parser, OnOpenPackage);
        table.On(MsgHead.MsgIdS2COpenPackageSlot, OpenPackageSlotResponse.Parser, OnOpenPackageSlot);
        table.On(MsgHead.MsgIdS2CNotifyUpdateIteminfo, OperationTempItemNotify.Parser, a =>
        {
            Answers.Replace(Answers.Profile.TempItems, a.TempItem);
            Answers.Raise(EventType.UpdateIteminfo);
        });
        // An answer without the point record leaves the points as they are.
        table.On(MsgHead.MsgIdS2CGetPackagePoint, GetPackagePointResponse.Parser, a =>
        {
            if (a.PointInfo != null)
            {
                Answers.Profile.PointInfo = a.PointInfo;
            }
        });
        table.On(MsgHead.MsgIdS2CUseBottle, UseBottleResponse.Parser, a =>
        {
            if (a.RetCode == 0 && a.PointInfo != null)
            {
                Answers.Profile.PointInfo = a.PointInfo;
            }
        });

        // The key-count notice reuses the element-ticket message; its one field is the new key count.
        table.On(MsgHead.MsgIdS2CNotifyOptionalboxKeynum, EleTicketResponse.Parser, a =>
        {
            Answers.Profile.OptionalboxKeyNum = a.EleTicketNum;
            Answers.Raise(EventType.UpdateEmblemNum);
        });
    }

    private static void OnGetItem(GetItemResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        switch (answer.LockType)
        {
            case LockType.Unlocked:
                profile.UnlockItems.Add(answer.ItemId);
                break;
            case LockType.Locked:
                profile.LockItems.Add(answer.ItemId);
                break;
        }
    }

    private static void OnUnlockingItem(UnlockingItemResponse answer)
    {
        // An answer without its queue entry changes nothing.
        if (answer.RetCode != ErrorCode.EcSuccess || answer.UnlockingItem is not { } item)
        {
            return;
        }

        var profile = Answers.Profile;
        Answers.Sound(SoundUnlockStart);
        var index = IndexOf(profile.UnlockingItems, u => u.Slot == item.Slot);
        if (index >= 0)
        {
            profile.UnlockingItems[index] = item;
        }
        else
        {
            profile.UnlockingItems.Add(item);
        }

        Answers.Raise(EventType.Net_UnlockingItemSuccess);
        Answers.Toast(210216);
    }

    private static void OnUnlockedItem(UnlockedItemResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        Answers.Sound(SoundUnlockDone);
        if (answer.ItemId != 0)
        {
            // Every copy leaves the locked list, so that no loadout sends the accessory as locked and unlocked.
            while (profile.LockItems.Remove(answer.ItemId))
            {
            }

            profile.UnlockItems.Add(answer.ItemId);
            GameData.UnlockAccessory(answer.ItemId);
            var slot = profile.UnlockingItems.FirstOrDefault(u => u.ItemId == answer.ItemId);
            if (slot != null)
            {
                slot.ItemId = 0;
            }
        }

        Answers.Raise(EventType.Net_UnlockedItemSuccess);
        Answers.Toast(210211);

        // An answer that completed no accessory (an advert that only shortened the wait) has nothing to show.
        if (answer.ItemId != 0)
        {
            Answers.RewardWindow(Answers.RewardText(answer.ItemId, 1));
        }

        OutsideWorld.Current.Purchase(AnalyticsEventId.UnlockItem, answer.CostNum);
    }

    private static void OnUnlockEquipSlot(UnlockEquipSlotResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var equip = Answers.Profile.ActorEquip.FirstOrDefault(e => e.RoleId == answer.RoleId);
        if (equip != null)
        {
            var slot = equip.EquipSlot.FirstOrDefault(s => s.Slot == answer.Slot);
            if (slot != null)
            {
                slot.LockType = LockType.Unlocked;
            }
            else
            {
                equip.EquipSlot.Add(new EquipSlot { Slot = answer.Slot, LockType = LockType.Unlocked });
            }

            GameData.UpdateActorEquip();
            Answers.Raise(EventType.Net_UnlockedSlotTalent);
            Answers.Raise(EventType.Net_UnlockSlotSuccess, unchecked((int)answer.Slot));
        }

        Answers.Raise(EventType.UpdateMoney);
        OutsideWorld.Current.Purchase(AnalyticsEventId.UnlockSlot, answer.CostNum);
    }

    private static void OnEquipItem(EquipItemResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var profile = Answers.Profile;
        Answers.Sound(SoundEquip);

        // The current hero's slot, not the answer's hero: equipping happens on the hero being played.
        var equip = profile.ActorEquip.FirstOrDefault(e => e.RoleId == profile.RoleId);
        var slot = equip?.EquipSlot.FirstOrDefault(s => s.Slot == answer.Slot);
        if (slot == null)
        {
            return;
        }

        slot.ItemId = answer.ItemId;
        Answers.Raise(EventType.Net_EquipItemSuccess);
        GameData.UpdateActorEquip();
    }

    private static void OnGetKey(GetKeyResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        Answers.Profile.WorldKeys.Add(answer.KeyId);
        Answers.Raise(EventType.UpdateWorldKey);
        WindowRequests.Current.OpenWindow("WorldKeyView", [answer.KeyId]);
    }

    private static void OnUseKey(UseKeyResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        DataManager.OpenKey(answer.ItemId);
        Answers.Raise(EventType.UpdateWorldKey);
    }

    private static void OnDiamond(DiamondNotify notice)
    {
        var profile = Answers.Profile;
        profile.DiamondCharge = notice.DiamondCharge;
        profile.DiamondReward = notice.DiamondReward;
        Answers.Raise(EventType.UpdateMoney);
    }

    private static void OnUpgradeAccessory(UpgradeAccessoryResponse answer)
    {
        if (answer.RetCode != 0)
        {
            return;
        }

        var profile = Answers.Profile;
        profile.AccessoryLevelInfo[answer.ItemId] = answer.ItemLevel;

        // The price of the level just left. Without a row for it (level 0 names none) the answer ends with the level
        // stored: the energy, the battle data and the screens are left as they are.
        if (answer.ItemLevel == 0
            || !AccessoryCFG.items.TryGetValue(TableKey.Of(answer.ItemId, answer.ItemLevel - 1), out var row))
        {
            Log.Warning($"Accessory upgrade answer: table Accessory has no row {answer.ItemId}_{unchecked(answer.ItemLevel - 1)}; only the level is stored");
            return;
        }

        var price = row.UpgradePrice.Split('_');
        if (price.Length == 2 && price[0] == CurrencyElementEnergy)
        {
            var amount = Answers.ParseUInt(price[1]);
            profile.ElementEnergy = profile.ElementEnergy >= amount ? profile.ElementEnergy - amount : 0;
        }

        GameData.UpdateAccessoryLevel();
        Answers.Raise(EventType.UpgradeAccessory);
    }

    /// <summary>An opened package: its rewards are shown where the package came from.</summary>
    private static void OnOpenPackage(OpenPackageResponse answer)
    {
        if (answer.RetCode != 0)
        {
            Answers.Toast(210785);
            return;
        }

        var reward = Answers.RewardText(answer.Rewards);
        switch (answer.OpenType)
        {
            case OpenFromSlot:
            {
                var slot = Answers.Profile.PackageList.FirstOrDefault(p => p.Slot == answer.ItemSlot);
                var opened = slot?.ItemId ?? 0;
                if (slot != null)
                {
                    slot.ItemId = 0;
                }

                NetSend.GetPackagePoint();
                Answers.Raise(EventType.UpdatePackageSlot, NoSlot);

                // A slot the profile does not hold has no chest to play the effect of.
                if (slot != null)
                {
                    Answers.Raise(EventType.ShowPackageEffect, opened);
                }

                // The rewards follow the opening effect; an empty chest shows no window.
                if (reward.Length > 0)
                {
                    DelayDoManager.Instance.DelayDo(RewardDelay, () => Answers.RewardWindow(reward));
                }

                break;
            }

            case OpenFromMatch:
                matchChestRewards = reward;
                break;

            // The shop screen opens the reward window after its effect: an empty chest raises nothing for it.
            case OpenFromShop when reward.Length > 0:
                Answers.Raise(EventType.ShopBuyPackage, new ShopPackageData(answer.ItemId, reward));
                break;
            case OpenShowRewards when reward.Length > 0:
                Answers.RewardWindow(reward);
                break;
        }
    }

    private static void OnOpenPackageSlot(OpenPackageSlotResponse answer)
    {
        if (answer.RetCode != 0)
        {
            Answers.Toast(210784);
            return;
        }

        var slot = Answers.Profile.PackageList.FirstOrDefault(p => p.Slot == answer.Slot);
        if (slot != null)
        {
            slot.IsOpen = true;
        }

        Answers.Raise(EventType.UpdatePackageSlot, answer.Slot);
    }

    private static int IndexOf<T>(IList<T> list, Func<T, bool> match)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (match(list[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
