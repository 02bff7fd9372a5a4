using Engine;
using VlPb;

namespace Game.Battle;

// The local hero's run state rebuilt from the login records (the profile and the server's copy of the run), and the
// profile answers' updates of it (equipment, accessories, recipes, talents).
public static partial class GameData
{
    private static readonly Fix64 PerMille = 1000;

    /// <summary>Rebuilds <see cref="battleData"/> and the map position from <see cref="Session.Current.gameInfo"/> and
    /// <see cref="Session.Current.shortInfo"/>: an interrupted run continues from the record, any other starts fresh.</summary>
    /// <remarks>
    /// Called by the login handling, on entering the town and when the player takes another hero there. A table row
    /// that the records name but the tables lack (hero, costume, accessory, buff) is left out with a warning, and a
    /// hero without an equipment entry wears nothing: the player still reaches the town or the run, with whatever
    /// the content holds.
    /// </remarks>
    public static void Init()
    {
        var profile = Session.Current.gameInfo ?? throw new InvalidOperationException("GameData.Init: no player profile yet");
        var record = Session.Current.shortInfo ?? throw new InvalidOperationException("GameData.Init: no run record");

        gameMode = record.GameMode;
        MapManager.currLevel = record.Level;
        MapManager.currWorld = record.World;
        MapManager.currSubLevel = record.WorldLevel;
        MapManager.currWorlds = [.. record.Worlds];

        actorDatas.Clear();
        var data = new BattleData();
        battleData = data;
        actorDatas[Session.Current.userId] = data;
        data.uid = Session.Current.userId;

        var hero = profile.RoleId;
        if (BattleUtil.GetActor(hero) != null)
        {
            data.SetData(hero, 0);
        }
        else
        {
            data.cfgId = hero;
            Log.Warning($"GameData.Init: hero {hero} has no actor row; its hit points stay 0.");
        }

        data.dressId = ProfileRules.GetDress(hero);
        data.dressVo = DressCFG.items.GetValueOrDefault(TableKey.Of(data.dressId));
        if (data.dressVo == null)
        {
            Log.Warning($"GameData.Init: costume {data.dressId} of hero {hero} has no row.");
        }

        data.SetTalentValue([.. profile.TalentTrees]);
        data.SetExpUpValue([.. record.ExpUpEffectsNew]);
        data.allLockAccessorys.AddRange(profile.LockItems);
        data.allUnlockAccessorys.AddRange(profile.UnlockItems);
        foreach (var (itemId, level) in profile.AccessoryLevelInfo)
        {
            data.accessoryLevels[itemId] = level;
        }

        foreach (var unlocking in profile.UnlockingItems)
        {
            if (unlocking.ItemId != 0)
            {
                data.allLockAccessorys.Add(unlocking.ItemId);
            }
        }

        foreach (var recipe in profile.SkillRecipes)
        {
            data.allSkillRecipes.Add(recipe.Id);
        }

        EquipCurrentHero(data);

        if (IsResumed(record))
        {
            ReadBack(data, record);
        }
        else
        {
            data.elements.Clear();
            data.elements.AddRange(BattleUtil.RandElement(2));
            data.UpdateAccessorys(true, true);
            EventSystem.DispatchEvent(EventType.UpdateElement);
            SkillManager.LoadAllSkill(data.cfgId, data.elements);
        }
    }

    /// <summary>After an accessory upgrade: the levels again from the profile, and every worn accessory's row at its level.</summary>
    public static void UpdateAccessoryLevel()
    {
        var data = battleData;
        var profile = Session.Current.gameInfo;
        if (data == null || profile == null)
        {
            Log.Warning("GameData.UpdateAccessoryLevel: no hero or no profile; nothing updated.");
            return;
        }

        data.accessoryLevels.Clear();
        foreach (var (itemId, level) in profile.AccessoryLevelInfo)
        {
            data.accessoryLevels[itemId] = level;
        }

        for (var i = 0; i < data.accessorys.Count; i++)
        {
            var id = data.accessorys[i].Id;
            var key = TableKey.Of(id, data.GetAccessoryLevel(id));
            if (AccessoryCFG.items.TryGetValue(key, out var row))
            {
                data.accessorys[i] = row;
            }
            else
            {
                // The accessory stays worn at the level it had rather than vanish from the run.
                Log.Warning($"GameData.UpdateAccessoryLevel: accessory row {key} is missing; kept at its old level.");
            }
        }
    }

    /// <summary>After equipping an item or unlocking a slot: re-equips the hero from the profile, full hit points and energy.</summary>
    public static void UpdateActorEquip()
    {
        var data = battleData;
        if (data == null || Session.Current.gameInfo == null)
        {
            Log.Warning("GameData.UpdateActorEquip: no hero or no profile; nothing updated.");
            return;
        }

        EquipCurrentHero(data);
        data.UpdateAccessorys(true, true);
    }

    /// <summary>An accessory unlocked on the account leaves the hero's locked list of the run for its unlocked one.</summary>
    public static void UnlockAccessory(uint itemId)
    {
        if (battleData is not { } data)
        {
            return;
        }

        data.allLockAccessorys.Remove(itemId);
        data.allUnlockAccessorys.Add(itemId);
    }

    /// <summary>A recipe the server confirmed joins the hero's list of all recipes, unless the pick-up already put it
    /// there: every peer adds it at the pick-up, and a second entry on the finder's client alone would set the peers'
    /// run states apart.</summary>
    public static void AddRecipe(uint id)
    {
        if (battleData is { } data && !data.allSkillRecipes.Contains(id))
        {
            data.allSkillRecipes.Add(id);
        }
    }

    /// <summary>The talent values of the list, then the accessories over them (hit points and energy refilled).</summary>
    public static void ApplyTalents(IList<TalentTree> talents)
    {
        if (battleData is not { } data)
        {
            return;
        }

        data.SetTalentValue([.. talents]);
        data.UpdateAccessorys(true, true);
    }

    /// <summary>Whether the record names a place past the start of a run, so the run is taken up again.</summary>
    /// <remarks>Not at a story level's first step, not at level 0 or step 0, and not at the first step of the first level.</remarks>
    internal static bool IsResumed(ShortInfo record) =>
        !(record.GameMode == GameMode.Story && record.WorldLevel < 2)
        && record.Level != 0
        && record.WorldLevel != 0
        && !(record.Level == 1 && record.WorldLevel == 1);

    /// <summary>The first equipment entry of the profile's current hero, or none.</summary>
    private static ActorEquip? GetActorEquip()
    {
        var profile = Session.Current.gameInfo;
        return profile?.ActorEquip.FirstOrDefault(e => e.RoleId == profile.RoleId);
    }

    private static void EquipCurrentHero(BattleData data)
    {
        var equip = GetActorEquip();
        if (equip == null)
        {
            Log.Warning($"GameData: hero {Session.Current.gameInfo?.RoleId} has no equipment entry; it wears nothing.");
        }

        data.SetActorEquip(equip);
    }

    /// <summary>The carried state of a resumed run, in the record's order, then the worn accessories and buffs.</summary>
    private static void ReadBack(BattleData data, ShortInfo record)
    {
        data.level = record.ElementLevel;
        data.currHp = record.RoleHp;
        data.elements.Clear();
        data.elements.AddRange(record.Elements);
        data.addHpRate = (Fix64)(long)record.LevelHpRate / PerMille;
        data.damageRate = (Fix64)(long)record.LevelDamageRate / PerMille;
        data.AddElementEnergy(record.ElementEnergy);
        data.goldCoin = record.GoldCoin;
        data.surviveTotalTime = (long)record.SurviveTime;
        data.reviveByAds = record.ReviveByAds;
        data.reviveByDiamond = record.ReviveByDiamond;
        data.reviveByFree = record.ReviveByFree;
        data.worldBossAppearRate = (long)record.WorldBossAppearRate;
        data.itemId = record.ItemId;
        data.itemNum = record.ItemNum;

        // Copies, so that counting kills in the run never edits the record the session keeps.
        data.monsterKills.Clear();
        data.monsterKills.AddRange(record.MonsterKills.Select(k => k.Clone()));
        data.monsterKillsLevel.Clear();
        data.monsterKillsLevel.AddRange(record.MonsterKillsLevel.Select(k => k.Clone()));
        data.blackShopCount = record.BlackShopCount;
        data.altarShopCount = record.AltarShopCount;
        data.totalExp = record.TotalExp;
        data.lockAccessorys.AddRange(record.LockItems);
        data.blessBuffIds.Clear();
        data.blessBuffIds.AddRange(record.BlessBuffIds);
        data.skillRecipes.Clear();
        data.skillRecipes.AddRange(record.SkillRecipes);
        data.packages.Clear();
        data.packages.AddRange(record.Packages);
        data.isPackageRoom = record.IsPackageRoom;

        // The run's own accessories replace those the equipment put on.
        data.accessorys.Clear();
        data.unlockAccessorys.Clear();
        foreach (var id in record.Accessorys)
        {
            data.unlockAccessorys.Add(id);
            var key = TableKey.Of(id, data.GetAccessoryLevel(id));
            if (AccessoryCFG.items.TryGetValue(key, out var row))
            {
                data.accessorys.Add(row);
            }
            else
            {
                Log.Warning($"GameData.Init: accessory row {key} is missing; the accessory is carried without its effect.");
            }
        }

        foreach (var held in record.BuffsNew)
        {
            if (!BuffCFG.items.TryGetValue(TableKey.Of(held.BuffId), out var row))
            {
                Log.Warning($"GameData.Init: buff {held.BuffId} has no row; it is not taken up again.");
                continue;
            }

            data.buffList.Add(row.Id);
            data.buffValues[row.Id] = new BuffDataVo { buffVo = row, lifeTime = (long)held.BuffTime };
        }

        data.UpdateMaxHp();
        data.UpdateAccessorys(false, true);
        SkillManager.LoadAllSkill(data.cfgId, data.elements);
    }
}
