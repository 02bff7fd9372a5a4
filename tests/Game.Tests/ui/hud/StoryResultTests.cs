/*
 * Checks the story result view together with the messages it sends while being filled. The
 * constructor gives story level 5 three sub-levels, and Open points MapManager at one of them
 * before it builds the view and sets its parameters. Setting the parameters already books progress
 * and energy, so tests read the outgoing messages right after Open. Battle energy and accessories
 * must therefore be set before that call.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The story result: what it books for a cleared or lost sub-level, the rank it shows, the treasure maps
/// in their own places and the ad bonus asked for only after the ad's reward.</summary>
public sealed class StoryResultTests : GameTest
{
    private readonly HudFixture f;

    public StoryResultTests()
    {
        f = new HudFixture(1);
        ActorWorld.Param("222", "2");
        for (var sub = 1u; sub <= 3; sub++)
        {
            // Rewards are 10, 20 and 30 for sub-levels 1 to 3, so the energy gained tells which
            // sub-level was paid out. Equal rank bounds make the view show a single rank.
            StoryWorldLevelCFG.items[TableKey.Of(5u, sub)] = new StoryWorldLevelVo { Level = 5, SubLevel = sub, GetReward = sub * 10, RankMin = 3, RankMax = 3 };
        }

        StoryLevelCFG.items[TableKey.Of(5u)] = new StoryLevelVo { Id = 5, LevelNum = 3 };
        MapManager.currLevel = 5;
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    private static LevelStoryResultDetailView Open(LevelResultEnum result, uint subLevel)
    {
        // The view takes its level and sub-level from MapManager: the round report is expected to
        // carry 5 and subLevel, not the two 9s passed as parameters below.
        MapManager.currSubLevel = subLevel;
        MapManager.currStoryWorldLevelVo = StoryWorldLevelCFG.items[TableKey.Of(5u, subLevel)];
        var node = Layout.Parse("LevelStoryResultDetailView",
            File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "LevelStoryResultDetailView.layout.json"))).Instantiate();
        var view = node.GetComponent<LevelStoryResultDetailView>()!;
        view.SetParameters([result, 9u, 9u]);
        return view;
    }

    /// <summary>
    /// Filters by message id before casting, so T has to be the type sent under that id; a mismatch
    /// throws.
    /// </summary>
    private static List<T> Sent<T>(MsgHead id) => [.. GameTest.Outside.Sent.Where(s => s.Id == (int)id).Select(s => (T)s.Message)];

    /// <summary>
    /// A loss on sub-level 3 books sub-level 2 and adds its 20 energy to the 4 held, giving 24. A
    /// loss on sub-level 1 has nothing cleared before it, so no level is booked and the 4 stays.
    /// </summary>
    [Theory]
    // result, sub-level, energy before -> story level booked (none: null), energy after
    [InlineData(LevelResultEnum.Fail, 1u, 4u, null, 4u)]
    [InlineData(LevelResultEnum.Fail, 3u, 4u, 2u, 24u)] // the reward of sub-level 2, the last one cleared
    [InlineData(LevelResultEnum.Victory, 2u, 0u, 2u, 20u)]
    public void TheResultBooksTheClearedSubLevelsAndTheirEnergy(LevelResultEnum result, uint subLevel, uint energy, uint? booked, uint after)
    {
        GameData.battleData!.elementEnergy = energy;
        var view = Open(result, subLevel);

        Assert.Equal(booked == null ? [] : [5u], Sent<SetStoryLevel>(MsgHead.MsgIdC2SSetStoryLevel).Select(s => s.Level));
        Assert.Equal(booked == null ? [] : [booked.Value], Sent<SetStoryLevel>(MsgHead.MsgIdC2SSetStoryLevel).Select(s => s.PassLevel));
        var flow = Assert.Single(Sent<SetRoundFlow>(MsgHead.MsgIdC2SSetRoundFlow));
        // The report carries the energy after the reward was added, not the amount held when the
        // battle ended.
        Assert.Equal((5u, 0u, result == LevelResultEnum.Victory ? 1u : 0u, 0u, after, subLevel), (flow.BattleId, flow.BattleType, flow.Result, flow.Rank, flow.GetEle, flow.Layer));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), view.gainValue.Text);
        Assert.Equal(result == LevelResultEnum.Victory ? "210600" : "210586", view.titleTxt.Text);
        // energy claim, then snapshot, then a fresh run record, after the round report
        var order = GameTest.Outside.Sent.Select(s => s.Id).Where(id => id is 77 or 102 or 602).ToList();
        Assert.Equal([602, 77, 102, 102], order);
    }

    [Fact]
    public void EqualRankBoundsShowThatRankAndMapsKeepTheirPlaces()
    {
        AccessoryCFG.items[TableKey.Of(71u, 0u)] = new AccessoryVo { Id = 71, TreasureMapIcon = "map71" };
        AccessoryCFG.items[TableKey.Of(73u, 0u)] = new AccessoryVo { Id = 73, TreasureMapIcon = "map73" };
        // Accessory 72 has no table row, so its cell stays hidden but keeps its place. The
        // repeated 71 still takes the fourth cell, and the last two ids find no cell left.
        GameData.battleData!.lockAccessorys.AddRange([71u, 72u, 73u, 71u, 73u, 71u]);
        var view = Open(LevelResultEnum.Victory, 1);

        Assert.Equal("210588", view.rankTxt.Text); // the sample text has no "{0}"; the format is filled where it has
        Assert.Equal([true, false, true, true], view.accessorys.Select(a => a.Node.ActiveSelf));
    }

    [Fact]
    public void TheAdBonusIsAskedForOnlyOnceTheAdRewards()
    {
        VersionManager.version.openAds = true;
        var view = Open(LevelResultEnum.Victory, 1);
        Assert.True(view.adBtn.Node.ActiveSelf);

        view.ShowAds();
        Assert.Empty(Sent<GetStoryAdsRewardRequest>(MsgHead.MsgIdC2SGetStoryAdsReward));
        // Invoking the stored callback plays the part of the ad granting its reward. ShowAds has
        // to run first, since it sets the callback.
        AdsManager.callBack!();
        Assert.Single(Sent<GetStoryAdsRewardRequest>(MsgHead.MsgIdC2SGetStoryAdsReward));

        // With two ad rewards already counted, a newly opened view hides the button even though
        // ads are enabled.
        NetProxy.gameInfo!.StoryRewardAdsCount = 2;
        Assert.False(Open(LevelResultEnum.Victory, 1).adBtn.Node.ActiveSelf);
    }
}
