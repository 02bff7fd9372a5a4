/*
 * Checks what the run summary view displays for a given result and game state. Each test writes
 * into the static GameData and NetProxy state once HudFixture is set up, then calls Open, which
 * builds the view from its layout file and passes it the result, level and sub-level. The asserts
 * then compare label texts and active flags. State must be in place before the view is filled, so
 * the set-up lines belong above the call to Open.
 */
using Engine;
using Game.Battle;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;
using VlPb;
using static Game.Sim.Fix64;

namespace Game.Tests.UI.Hud;

/// <summary>The run summary: the record marks, the time shown in single player and multiplayer, the reward list and
/// the player cells.</summary>
public sealed class RunSummaryTests : GameTest
{
    private readonly HudFixture f;

    public RunSummaryTests() => f = new HudFixture(1);

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    private static LevelResultDetailView Open(LevelResultEnum result, uint level, uint subLevel)
    {
        var node = Layout.Parse("LevelResultDetailView",
            File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "LevelResultDetailView.layout.json"))).Instantiate();
        var view = node.GetComponent<LevelResultDetailView>()!;
        view.SetParameters([result, level, subLevel]);
        return view;
    }

    /// <summary>
    /// A failed run at 3-2 ties with the stored key 3002, so the time decides: 50 seconds against
    /// 100 earns the time mark, 50 against 40 does not. Without a stored record the level mark is
    /// shown and the time mark stays off.
    /// </summary>
    [Theory]
    // result, stored record (level, time; none: 0) , run seconds -> level mark, time mark
    [InlineData(LevelResultEnum.Victory, 3002u, 100u, 50u, true, false)] // the key is one past the last sub-level
    [InlineData(LevelResultEnum.Fail, 3002u, 100u, 50u, false, true)]
    [InlineData(LevelResultEnum.Fail, 3002u, 40u, 50u, false, false)]
    [InlineData(LevelResultEnum.Fail, 0u, 0u, 50u, true, false)]
    public void TheRecordMarksCompareWithTheStoredBest(LevelResultEnum result, uint recordLevel, uint recordTime, int seconds, bool levelMark, bool timeMark)
    {
        if (recordLevel != 0)
        {
            NetProxy.gameInfo!.RankInfo = new RankInfo { Level = recordLevel, Time = recordTime };
        }

        // The raw value has 32 fraction bits, so 50 gives 50.5 seconds and must still read
        // 00:00:50. The expected text is joined by hand, so a row needs a two-digit number of
        // seconds below 60.
        GameData.battleData!.surviveTotalTime = FromRaw(((long)seconds << 32) + (1L << 31)); // a half second dropped
        var view = Open(result, 3, 2);

        Assert.Equal((levelMark, timeMark), (view.levelNewRecordObj.ActiveSelf, view.timeNewRecordObj.ActiveSelf));
        Assert.Equal("00:00:" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), view.surviveTimeValue.Text);
        Assert.Equal("210036 3-2", view.levelValue.Text);
    }

    [Fact]
    public void AMultiplayerSummaryShowsTheRunClockAndNoMarksForEveryPlayer()
    {
        var other = ActorWorld.HeroData(uid: 2);
        other.nickName = "two";
        // The second entry in actorDatas is what makes this a multiplayer run; two of the four
        // player cells then become active.
        GameData.actorDatas[2] = other;
        other.packages.Add(900);
        // The two clocks differ on purpose: 75 seconds reads 00:01:15, while the single-player
        // time would read 00:00:10.
        GameData.gameLogicRunTime = FromRaw(75L << 32);
        GameData.battleData!.surviveTotalTime = FromRaw(10L << 32);
        NetProxy.gameInfo!.Friends.Add(new Friend { Uid = 2 });
        var view = Open(LevelResultEnum.Fail, 1, 1);
        view.Node.SetActive(true);

        Assert.Equal([true, true, false, false], view.levelResultPlayerItems.Select(i => i.Node.ActiveSelf));
        Assert.False(view.levelResultPlayerItems[1].addBtn.Node.ActiveSelf); // already a friend
        Assert.False(view.levelNewRecordObj.ActiveSelf);
        Assert.Equal("00:01:15", view.surviveTimeValue.Text);
        Assert.True(view.noRewardTxt.Node.ActiveSelf);

        // Selecting a cell swaps the reward list to that player's, here package 900, and moves the
        // selection frame under the cell; the clock stays the same.
        view.levelResultPlayerItems[1].SelectPlayer();
        Assert.Equal("00:01:15", view.surviveTimeValue.Text);
        Assert.False(view.noRewardTxt.Node.ActiveSelf);
        Assert.Equal([900u], view.rewardItems.Where(r => r.Node.ActiveSelf).Select(r => r.itemId));
        Assert.Same(view.levelResultPlayerItems[1].Node, view.selectObj.Parent);
    }

    [Fact]
    public void TheRewardListPutsEnergyFirstAndStopsAtTheLastCell()
    {
        var data = GameData.battleData!;
        // Nine rewards compete for eight cells: energy as item 4 with count 7, two packages, four
        // accessories and two recipes. Recipe 32 comes last and is dropped.
        data.elementEnergy = 7;
        data.packages.AddRange([11u, 12u]);
        data.lockAccessorys.AddRange([21u, 22u, 23u, 24u]);
        data.skillRecipes.AddRange([31u, 32u]);
        var view = Open(LevelResultEnum.Victory, 1, 1);

        Assert.Equal([(4u, 7u), (11u, 1u), (12u, 1u), (21u, 1u), (22u, 1u), (23u, 1u), (24u, 1u), (31u, 1u)],
            view.rewardItems.Where(r => r.Node.ActiveSelf).Select(r => (r.itemId, r.itemCount)));
        Assert.False(view.killObj.ActiveSelf);
    }
}
