/*
 * Presses or calls the GMView operations on a panel built from its layout file and checks their
 * effect through the log and the hero's data. Each test fills the account list and picks the user
 * id before it acts, because the operations ask that list again when they run. Some also depend on
 * the multiplayer flag or on the operation that is under way.
 */
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Tests.Config;
using Game.Tests.Dungeon;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The developer panel's buttons run their operations, each of which asks the account list again.</summary>
public sealed class GMViewButtonTests : GameTest
{
    private readonly HudFixture f;

    public GMViewButtonTests()
    {
        f = new HudFixture(1, 2, 3);
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheButtonsRunTheirOperationsForAListedAccountOnly()
    {
        CfgFiles.ReadAll(name => ConfigTestData.SampleFiles().GetValueOrDefault(name));
        var bundle = DungeonFixture.SampleBundle();
        // The loader answers at once with the sample bundle, so the check runs inside the click
        // and its log can be read on the next line.
        MapManager.loadMapBundle = callback => callback(bundle);
        VersionManager.version.superAccounts = ["1"];
        var node = Layout.Parse(WindowKey.GMView, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "GMView.layout.json"))).Instantiate();
        WindowManager.Instance!.windowDic[WindowKey.GMView] = node;
        var view = node.GetComponent<GMView>()!;
        using var log = Log.Capture();

        NetProxy.isSuper = true; // what the login decided is not trusted: the panel asks the list again
        const string Start = "开始检查配置 ： 此检查不能完全保证所有配置没有问题";
        NetProxy.userId = 1;
        view.checkSkillBuffBtn.Click();
        // The check logs this notice once per run, so counting it counts the runs; the count
        // staying at one after the second click shows that nothing ran.
        Assert.Single(log.Entries, e => e.Message == Start);

        // An account that is not listed: the press runs nothing and the panel closes.
        NetProxy.userId = 11;
        view.checkSkillBuffBtn.Click();
        Assert.Single(log.Entries, e => e.Message == Start);
        Assert.False(node.ActiveSelf);
    }

    [Theory]
    [InlineData(false, 1000u)]
    [InlineData(true, 0u)]
    public void TheEnergyGrantChangesTheRunOnlyAlone(bool multiplayer, uint gained)
    {
        VersionManager.version.superAccounts = ["1"];
        NetProxy.userId = 1;
        NetProxy.isMultPlayer = multiplayer;
        var node = Layout.Parse(WindowKey.GMView, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "GMView.layout.json"))).Instantiate();
        // The grant is measured against what the hero already holds, so the test does not depend
        // on the starting energy.
        var before = f.hero.battleData.elementEnergy;

        node.GetComponent<GMView>()!.AddCoin();

        Assert.Equal(before + gained, f.hero.battleData.elementEnergy);
    }

    [Theory]
    [InlineData("WorkerDayView", true)]
    [InlineData("ShopView", false)]
    public void TheEventButtonOpensOnlyAHolidayWindowThatTheRunningOperationNames(string window, bool opens)
    {
        VersionManager.version.superAccounts = ["1"];
        NetProxy.userId = 1;
        NetProxy.gameInfo = new VlPb.GameInfo { UserId = 1, GoingOperationId = 7 };
        // The operation id in the game info leads to this row, and the row's UIPanel names the
        // window to open.
        OperationCFG.items[TableKey.Of(7u)] = new OperationVo { OperatId = 7, UIPanel = window };
        var node = Layout.Parse(WindowKey.GMView, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "GMView.layout.json"))).Instantiate();
        using var log = Log.Capture();

        node.GetComponent<GMView>()!.TestActivity();

        // The outcome is read from the log: a window that is not accepted leaves the "no holiday
        // window" message, so WorkerDayView must leave none and ShopView must leave one.
        Assert.Equal(!opens, log.Entries.Any(e => e.Message.Contains("no holiday window", StringComparison.Ordinal)));
    }
}
