using VlPb;

namespace Game.Net;

/// <summary>The record of a single-player run as the game server keeps it: what the hero holds and has earned, the
/// map's place and the run's rates, read from the run state and the map manager.</summary>
internal static class RunSnapshot
{
    /// <summary>The record of the run in <paramref name="data"/> now; the kill lists are copied, nothing is changed.</summary>
    public static ShortInfo Of(BattleData data)
    {
        var snapshot = new ShortInfo
        {
            GoldCoin = data.goldCoin,
            GoldCoinTotal = data.goldCoinTotal,
            RoleHp = data.currHp,
            SurviveTime = RecordNumbers.Whole(data.surviveTotalTime),
            ReviveByAds = data.reviveByAds,
            ReviveByDiamond = data.reviveByDiamond,
            ReviveByFree = data.reviveByFree,
            WorldBossAppearRate = RecordNumbers.Whole(data.worldBossAppearRate),
            GameMode = GameData.gameMode,
            World = MapManager.currWorld,
            Level = MapManager.currLevel,
            WorldLevel = MapManager.currSubLevel,
            CurrLevelType = (uint)MapManager.currLevelType,
            ItemId = data.itemId,
            ItemNum = data.itemNum,
            BlackShopCount = data.blackShopCount,
            AltarShopCount = data.altarShopCount,
            LevelDamageRate = RecordNumbers.PerMille(data.damageRate),
            LevelHpRate = RecordNumbers.PerMille(data.addHpRate),
            ElementLevel = data.level,
            ElementEnergy = data.elementEnergy,
            TotalExp = data.totalExp,
            IsPackageRoom = data.isPackageRoom,
        };
        snapshot.Worlds.Add(MapManager.currWorlds);
        snapshot.LevelType.Add(MapManager.levelTypes);
        snapshot.Accessorys.Add(data.unlockAccessorys);
        snapshot.LockItems.Add(data.lockAccessorys);
        snapshot.MonsterKills.Add(data.monsterKills.Select(k => k.Clone()));
        snapshot.MonsterKillsLevel.Add(data.monsterKillsLevel.Select(k => k.Clone()));
        snapshot.BlessBuffIds.Add(data.blessBuffIds);
        snapshot.Elements.Add(data.elements);
        snapshot.SkillRecipes.Add(data.skillRecipes);
        snapshot.Packages.Add(data.packages);
        foreach (var (type, value) in data.expUpData)
        {
            // The bonus is sent as its whole part, unscaled: a bonus of 0.5 goes out as 0.
            snapshot.ExpUpEffectsNew.Add(new ExpUpEffectNew { Type = (uint)type, Value = RecordNumbers.Whole(value) });
        }

        foreach (var (buffId, buff) in data.buffValues)
        {
            snapshot.BuffsNew.Add(new BuffValueNew { BuffId = buffId, BuffTime = RecordNumbers.Whole(buff.lifeTime) });
        }

        return snapshot;
    }
}
