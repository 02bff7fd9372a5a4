/*
 * Runs the developer panel's configuration check twice on the same static tables, first with the
 * sample rows alone and then with broken rows put in, and compares what is logged. One log capture
 * spans both runs, so the second run's errors are picked out of the same list.
 */
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Tests.Config;
using Game.Tests.Dungeon;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The developer panel's configuration checker on the sample content with a few faults put in.</summary>
public sealed class ConfigCheckerTests : GameTest
{
    [Fact]
    public void TheCheckerLogsEachFaultUnderItsTableAndNothingForTheSampleRows()
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        var bundle = DungeonFixture.SampleBundle();
        using var log = Log.Capture();
        GMView.CheckConfig(bundle);
        var clean = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // The opening notice is itself logged as an error, so a run that finds nothing still
        // leaves this one entry.
        Assert.Equal(["开始检查配置 ： 此检查不能完全保证所有配置没有问题"], clean);
        Assert.Equal(["检查WorldMapRes表", "检查WorldLevel表", "检查Drop表", "检查MonsterGroup表", "检查配置结束"],
            log.Entries.Where(e => e.Level == LogLevel.Info && e.Message.StartsWith("检查", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Equal("检查配置结束", log.Entries[^1].Message);

        WorldMapResCFG.items.Add(new WorldMapResVo { World = 9, Type = 2, Level = 3, ResName = "no_such_room" });
        MonsterGroupCFG.items["77"] = new MonsterGroupVo { Id = 77, Monsters = "101,x" };
        // Two reward values and two weights stand against a single number, which is the mismatch
        // the check reports.
        DropCFG.items["88"] = new DropVo { Id = 88, Reward = "1,2", Num = "1", Weights = "5,5" };
        var key = WorldLevelCFG.items.Keys.First();
        var row = WorldLevelCFG.items[key];
        row.BattleRoom = "11,404,405";
        row.BattleCage = "11|406|407,11";
        GMView.CheckConfig(bundle);
        // Skips as many entries as the first run had errors, here one; its remaining info lines
        // fall to the level filter.
        var found = log.Entries.Skip(clean.Count).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains("表《WorldMapRes》Wolrd:9 Type:2 Level:3 未找到资源", found);
        Assert.Contains("表《MonsterGroup》Id:77怪物数据出错", found);
        Assert.Contains("表《Drop》Id:88  掉落,数量,权重  数量不一致", found);
        Assert.Single(found, m => m == $"表《WorldLevel》Key:{key}  表项BattleRoom怪物组配置错误");
        Assert.Equal(2, found.Count(m => m == $"表《WorldLevel》Key:{key}  表项BattleCage怪物组配置错误"));
    }
}
