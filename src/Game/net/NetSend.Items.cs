using Engine;
using VlPb;

namespace Game.Net;

// Accessories, equipment slots, world keys, recipes, emoji and chests: all on the game-server connection. The profile
// changes only when the answer arrives.
public static partial class NetSend
{
    /// <summary>Records an accessory found or granted, locked or already unlocked.</summary>
    public static void GetItem(uint itemId, LockType lockType) =>
        Send(MsgHead.MsgIdC2SGetitem, new GetItemRequest { ItemId = itemId, LockType = lockType });

    /// <summary>Starts unlocking an accessory over time.</summary>
    public static void UnlockingItem(uint itemId) => Send(MsgHead.MsgIdC2SUnlockingitem, new UnlockingItemRequest { ItemId = itemId });

    /// <summary>Finishes an unlock; <paramref name="isAds"/> when an ad was watched for it.</summary>
    public static void UnlockedItem(uint itemId, bool isAds) =>
        Send(MsgHead.MsgIdC2SUnlockeditem, new UnlockedItemRequest { ItemId = itemId, IsAds = isAds });

    /// <summary>Unlocks an equipment slot of the hero that is current at the moment of the call.</summary>
    public static void UnlockEquipSlot(uint slot, bool isAds)
    {
        if (NetProxy.gameInfo == null)
        {
            Log.Warning("NetSend.UnlockEquipSlot: no profile yet; nothing sent.");
            return;
        }

        Send(MsgHead.MsgIdC2SUnlockequipSlot, new UnlockEquipSlotRequest { RoleId = NetProxy.gameInfo.RoleId, Slot = slot, IsAds = isAds });
    }

    /// <summary>Puts an accessory into a slot of the hero that is current at the moment of the call.</summary>
    public static void EquipItem(uint itemId, uint slot)
    {
        if (NetProxy.gameInfo == null)
        {
            Log.Warning("NetSend.EquipItem: no profile yet; nothing sent.");
            return;
        }

        Send(MsgHead.MsgIdC2SEquipitem, new EquipItemRequest { RoleId = NetProxy.gameInfo.RoleId, ItemId = itemId, Slot = slot });
    }

    /// <summary>Raises an accessory's level.</summary>
    public static void UpgradeAccessory(uint itemId) =>
        Send(MsgHead.MsgIdC2SUpgradeAccessory, new UpgradeAccessoryRequest { ItemId = itemId });

    /// <summary>Records a world key granted.</summary>
    public static void GetKey(uint keyId) => Send(MsgHead.MsgIdC2SGetkey, new GetKeyRequest { KeyId = keyId });

    /// <summary>Places a world key to open its world.</summary>
    public static void UseKey(uint itemId) => Send(MsgHead.MsgIdC2SUsekey, new UseKeyRequest { ItemId = itemId });

    /// <summary>Records a spell recipe granted.</summary>
    public static void GetSkillRecipe(uint skillId) => Send(MsgHead.MsgIdC2SGetSkillrecipe, new GetSkillRecipeRequest { SkillId = skillId });

    /// <summary>Records an emoji granted.</summary>
    public static void GetEmoji(uint id) => Send(MsgHead.MsgIdC2SGetEmoji, new GetEmojiRequest { EmojiId = id });

    /// <summary>Records a chest won in a run.</summary>
    public static void GetPackage(uint itemId) => Send(MsgHead.MsgIdC2SGetPackage, new GetPackageRequest { ItemId = itemId });

    /// <summary>Opens the chest of a slot.</summary>
    public static void OpenPackage(uint itemSlot) => Send(MsgHead.MsgIdC2SOpenPackage, new OpenPackageRequest { ItemSlot = itemSlot });

    /// <summary>Starts opening the chest of a slot.</summary>
    public static void OpenPackageSlot(uint itemSlot) =>
        Send(MsgHead.MsgIdC2SOpenPackageSlot, new OpenPackageSlotRequest { Slot = itemSlot });

    /// <summary>Uses a bottle to speed up the chests.</summary>
    public static void UseBottle(uint itemId) => Send(MsgHead.MsgIdC2SUseBottle, new UseBottleRequest { ItemId = itemId });

    /// <summary>Asks for the chest points and slot times.</summary>
    public static void GetPackagePoint() => Send(MsgHead.MsgIdC2SGetPackagePoint, new GetPackagePointRequest());
}
