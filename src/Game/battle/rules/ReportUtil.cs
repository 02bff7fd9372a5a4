using System.Globalization;
using Game.Dungeon;

namespace Game.Battle;

/// <summary>Values of the run telemetry, read from the local player's battle data (the run's own state, so they live with
/// the simulation; the network layer's reports read them here).</summary>
public static class ReportUtil
{
    private static BattleData? Data => GameData.battleData;

    /// <summary>The level-up bonuses as type "_" value, joined by "-"; empty without any.</summary>
    public static string GetReportDataLevelUp()
    {
        if (Data is not { } data)
        {
            return "";
        }

        return string.Join("-", data.expUpData.Select(e => ((uint)e.Key).ToString(CultureInfo.InvariantCulture) + "_" + e.Value.ToString()));
    }

    /// <summary>The ids of the accessories found in the run, joined by "-"; empty without any.</summary>
    public static string GetReportDataLockAccessorys() =>
        Data is { } data ? string.Join("-", data.lockAccessorys.Select(i => i.ToString(CultureInfo.InvariantCulture))) : "";

    public static uint GetReportDataReviveCount() =>
        Data is { } data ? unchecked(data.reviveByAds + data.reviveByDiamond + data.reviveByFree) : 0;

    public static uint GetReportDataTotalGold() => Data?.goldCoinTotal ?? 0;

    public static uint GetReportDataCurGold() => Data?.goldCoin ?? 0;

    public static uint GetReportDataLayer() => MapManager.currSubLevel;

    /// <summary>The configuration id of the actor that last killed the local hero; 0 when none.</summary>
    public static uint GetReportDataKillMonsterID() => GameData.battlePlayer?.deadTarget?.battleData.cfgId ?? 0;

    /// <summary>Entry <paramref name="index"/> of the accessories carried into the run; 0 when the list is shorter.</summary>
    public static uint GetReportDataCurrAccessory(int index) =>
        Data is { } data && index >= 0 && index < data.unlockAccessorys.Count ? data.unlockAccessorys[index] : 0;

    /// <summary>Entry <paramref name="index"/> of the given player's elements; 0 when the list is shorter.</summary>
    public static uint GetReportDataCurrElement(BattleData battleData, int index) =>
        index >= 0 && index < battleData.elements.Count ? battleData.elements[index] : 0;
}
