using VlPb;

namespace Game.Net;

/// <summary>What a room join carries of the player: read from the profile, the run record and the run state.</summary>
internal static class RoomLoadout
{
    /// <summary>The player's loadout for a room: the current hero, its equipment and costume, progress, talents, the
    /// run record's buffs and the held elements; null without a profile.</summary>
    public static UserInfo? Of(bool withUsedWorldKeys)
    {
        var profile = NetProxy.gameInfo;
        if (profile == null)
        {
            return null;
        }

        var hero = profile.RoleId;
        var info = new UserInfo
        {
            UserId = NetProxy.userId,
            RoleId = hero,
            NickName = profile.NickName,
            ActorEquip = profile.ActorEquip.FirstOrDefault(e => e.RoleId == hero),
        };
        info.WorldLevels.Add(profile.WorldLevels);
        info.UnlockItems.Add(profile.UnlockItems);
        info.LockItems.Add(profile.LockItems);
        foreach (var unlocking in profile.UnlockingItems)
        {
            if (unlocking.ItemId != 0)
            {
                info.LockItems.Add(unlocking.ItemId);
            }
        }

        if (withUsedWorldKeys)
        {
            info.UsedWorldKeys.Add(profile.UsedWorldKeys);
        }

        var dress = profile.DressInfo.FirstOrDefault(d => d.ActorId == hero);
        if (dress != null)
        {
            info.DressId = dress.DressId;
        }

        info.AccessoryLevel.Add(profile.AccessoryLevelInfo);
        info.HonorLevel = profile.HonorLevel;
        if (NetProxy.shortInfo != null)
        {
            info.Buffs.Add(NetProxy.shortInfo.BuffsNew);
        }

        info.TalentTrees.Add(profile.TalentTrees);
        if (GameData.battleData != null)
        {
            info.Elements.Add(GameData.battleData.elements);
        }

        return info;
    }
}
