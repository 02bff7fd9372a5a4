using Engine;
using Game.Config;
using VlPb;

namespace Game.Net;

// Run record, story progress, best result, element energy and revives: all on the game-server connection.
public static partial class NetSend
{
    /// <summary>Uploads a snapshot of the single-player run so that it survives a restart; nothing in a match.</summary>
    /// <remarks>
    /// The level's kills are first added to the account totals and emptied after the snapshot is made. The snapshot
    /// is not kept in the session: <see cref="NetProxy.shortInfo"/> stays the record of the last login or reset.
    /// </remarks>
    public static void SetShortInfo()
    {
        if (NetProxy.isMultPlayer)
        {
            return;
        }

        var data = GameData.battleData;
        if (data == null || NetProxy.gameInfo == null)
        {
            Log.Warning("NetSend.SetShortInfo: no run or no profile; nothing sent.");
            return;
        }

        DataManager.SynKillMonster([.. data.monsterKillsLevel.Select(k => k.Clone())]);
        var snapshot = RunSnapshot.Of(data);
        data.monsterKillsLevel.Clear();
        Send(MsgHead.MsgIdC2SSetShortinfo, new SetShortInfoRequest { ShortInfo = snapshot });
    }

    /// <summary>Starts a new adventure run record and uploads it; <paramref name="isBackHome"/> is 1 on the way home.</summary>
    public static void ResetShortInfo(uint isBackHome)
    {
        if (NetProxy.gameInfo == null)
        {
            Log.Warning("NetSend.ResetShortInfo: no profile yet; nothing reset or sent.");
            return;
        }

        NetProxy.ResetShortInfo(GameMode.Roguelike);
        Send(MsgHead.MsgIdC2SSetShortinfo, new SetShortInfoRequest { ShortInfo = NetProxy.shortInfo, Type = isBackHome });
    }

    /// <summary>Records the furthest step reached in a story level in the profile, then reports it.</summary>
    /// <remarks>A stored step further than <paramref name="passLevel"/> is kept; the report goes out either way.</remarks>
    public static void SetStoryLevel(uint level, uint passLevel)
    {
        var profile = NetProxy.gameInfo;
        if (profile == null)
        {
            Log.Warning("NetSend.SetStoryLevel: no profile yet; nothing recorded or sent.");
            return;
        }

        if (!StoryLevelCFG.items.TryGetValue(TableKey.Of(level), out var row))
        {
            Log.Warning($"NetSend.SetStoryLevel: story level {level} has no row; nothing recorded or sent.");
            return;
        }

        var entry = profile.StoryLevels.FirstOrDefault(s => s.Level == level);
        if (entry == null)
        {
            profile.StoryLevels.Add(new StoryLevel { Level = level, MaxPassLevel = passLevel, IsPass = passLevel == row.LevelNum });
        }
        else if (entry.MaxPassLevel <= passLevel)
        {
            entry.MaxPassLevel = passLevel;
            entry.IsPass = passLevel == row.LevelNum;
        }

        Send(MsgHead.MsgIdC2SSetStoryLevel, new VlPb.SetStoryLevel { Level = level, PassLevel = passLevel });
    }

    /// <summary>Keeps the best result (higher level, then shorter time) in the profile and uploads the run's rank
    /// record to the ranking of the costume's hero.</summary>
    /// <remarks>The costume row and the boss kills are read before the profile changes, so a table error leaves the
    /// profile as it was. All comparisons are unsigned; the other fields of the stored best are left alone.</remarks>
    public static void SetRankData(uint level, uint time, uint dressId, IEnumerable<uint> equips)
    {
        var profile = NetProxy.gameInfo;
        if (profile == null)
        {
            Log.Warning("NetSend.SetRankData: no profile yet; nothing recorded or sent.");
            return;
        }

        if (!DressCFG.items.TryGetValue(TableKey.Of(dressId), out var dress))
        {
            Log.Warning($"NetSend.SetRankData: costume {dressId} has no row; nothing recorded or sent.");
            return;
        }

        var rankType = dress.ActorId;
        var record = new RankInfo
        {
            Level = level,
            Time = time,
            DressId = dressId,
            KeyNum = (uint)(profile.WorldKeys.Count + profile.UsedWorldKeys.Count),
            HonorLevel = profile.HonorLevel,
            TalentLevel = profile.TalentHaveCount,
        };
        record.Equips.Add(equips);
        record.KillBoss.Add(DataManager.GetKillBossId());

        var best = profile.RankInfo;
        if (best == null)
        {
            profile.RankInfo = new RankInfo { Level = level, Time = time };
        }
        else if (best.Level < level)
        {
            best.Level = level;
            best.Time = time;
        }
        else if (best.Level == level && best.Time > time)
        {
            best.Time = time;
        }

        Send(MsgHead.MsgIdC2SSetRankData, new VlPb.SetRankData { RankInfo = record, RankType = rankType });
    }

    /// <summary>Claims the element energy the run earned; nothing when there is none.</summary>
    public static void GetElementEnergy()
    {
        var energy = GameData.battleData?.elementEnergy ?? 0;
        if (energy == 0)
        {
            return;
        }

        Send(MsgHead.MsgIdC2SGetElementEnergy, new VlPb.GetElementEnergy { ItemCount = energy });
    }

    /// <summary>Claims element balls by id and count with a reward multiplier, and grants them locally at once.</summary>
    /// <remarks>
    /// The multiplier is the entry at <paramref name="powerIndex"/> of the "|"-separated tuning value "143". When
    /// that entry cannot be read, the request still goes out and the local grant is skipped with an error: the
    /// server's answer at the next login brings the profile back in line.
    /// </remarks>
    public static void GetElementSmall(IEnumerable<KeyValuePair<uint, uint>> elementsLevel, uint powerIndex)
    {
        var items = elementsLevel.ToList();
        var request = new VlPb.GetElementSmall { KillBossCount = powerIndex };
        foreach (var (itemId, count) in items)
        {
            request.ItemInfos.Add(new ItemInfo { ItemId = itemId, ItemNum = count });
        }

        Send(MsgHead.MsgIdC2SElementSmall, request);

        if (!TryMultiplier(powerIndex, out var multiplier))
        {
            Log.Error($"NetSend.GetElementSmall: tuning value \"143\" has no multiplier at {powerIndex}; nothing granted locally.");
            return;
        }

        foreach (var (itemId, count) in items)
        {
            ItemUtil.GainItem(itemId, unchecked(multiplier * count), "");
        }
    }

    /// <summary>Asks for the monster codex display.</summary>
    public static void ShowMonsterKill() => Send(MsgHead.MsgIdC2SShowMonsterkill, new VlPb.ShowMonsterKill());

    /// <summary>Asks to revive a player in the way chosen.</summary>
    public static void SendRevive(uint uid, ReviveType reviveType) =>
        Send(MsgHead.MsgIdC2SRevive, new ReviveRequest { Uid = uid, ReviveType = reviveType });

    /// <summary>Asks to continue the run with another hero.</summary>
    public static void ChangeRevive(uint roleId) =>
        Send(MsgHead.MsgIdC2SChangeRevive, new ChangeReviveRequest { RoleId = roleId });

    private static bool TryMultiplier(uint powerIndex, out uint multiplier)
    {
        multiplier = 0;
        if (!ParameterCFG.items.TryGetValue("143", out var row))
        {
            return false;
        }

        var parts = row.Value.Split('|');
        return powerIndex < parts.Length &&
            uint.TryParse(parts[powerIndex], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out multiplier);
    }
}
