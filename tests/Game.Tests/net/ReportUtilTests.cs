/*
 * Checks that ReportUtil builds its telemetry values from GameData.battleData, and gives empty
 * text or 0 before that is set.
 */
using Game.Battle;
using Game.Net;

namespace Game.Tests.Net;

public sealed class ReportUtilTests : GameTest
{
    [Fact]
    public void TheRunTelemetryReadsTheLocalBattleData()
    {
        Assert.Equal(("", "", 0u), (ReportUtil.GetReportDataLevelUp(), ReportUtil.GetReportDataLockAccessorys(), ReportUtil.GetReportDataKillMonsterID()));
        var data = new BattleData { goldCoin = 5, goldCoinTotal = 9, reviveByAds = 1, reviveByDiamond = 2, reviveByFree = 3 };
        GameData.battleData = data;
        data.expUpData[(ExpUpType)3] = (Fix64)1.5;
        data.expUpData[(ExpUpType)7] = 2;
        data.lockAccessorys.AddRange([11, 12]);
        data.unlockAccessorys.AddRange([1, 2, 3]);
        data.elements.AddRange([4, 6]);
        // Each entry is written as key_value, and entries are joined by a dash.
        Assert.Equal("3_1.5-7_2", ReportUtil.GetReportDataLevelUp());
        Assert.Equal("11-12", ReportUtil.GetReportDataLockAccessorys());
        // Revives are summed over their three kinds: 1 + 2 + 3 = 6.
        Assert.Equal((6u, 9u, 5u), (ReportUtil.GetReportDataReviveCount(), ReportUtil.GetReportDataTotalGold(), ReportUtil.GetReportDataCurGold()));
        // Index 2 of 1, 2, 3 is 3; index 4 is past the end and gives 0.
        Assert.Equal((3u, 0u), (ReportUtil.GetReportDataCurrAccessory(2), ReportUtil.GetReportDataCurrAccessory(4)));
        Assert.Equal((6u, 0u), (ReportUtil.GetReportDataCurrElement(data, 1), ReportUtil.GetReportDataCurrElement(data, 2)));
    }
}
