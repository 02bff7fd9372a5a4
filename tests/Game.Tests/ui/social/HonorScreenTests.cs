/*
 * Checks the honour result window and the honour overview against a small honour table. The result
 * window compares the points and level before the match, held in NetProxy, with the new points in
 * gameInfo, then animates the bar, raises the level and hands out the reward. Tests therefore read
 * it twice: right after opening for the starting values, and again after moving the clock past the
 * tweens. The table must be filled before a window opens, since levels, spans and rewards are
 * looked up there.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Core;
using Game.UI.Social;

namespace Game.Tests.UI.Social;

/// <summary>The honour result's change, bar and level-up, and the honour overview, over a four-row honour table.</summary>
public sealed class HonorScreenTests : GameTest
{
    /// <summary>Levels 0 to 3 beginning at 0, 100, 200 and 400; level 2's reward is a chest, level 3's a count of 1.</summary>
    private static void Table(string level1 = "3_500", string level2 = "70001_1", string level3 = "1_1")
    {
        // A reward is an item id and a count joined by an underscore: "3_500" is 500 of item 3. A
        // level's span runs from its own points to the next level's, so level 1 spans 100 and
        // level 2 spans 200.
        HonorCFG.items.AddRange([
            new HonorVo { Level = 0, Honor = 0 }, new HonorVo { Level = 1, Honor = 100, Reward = level1 },
            new HonorVo { Level = 2, Honor = 200, Reward = level2 }, new HonorVo { Level = 3, Honor = 400, Reward = level3 },
        ]);
        ItemCFG.items["3"] = new ItemVo { Id = 3, Name = 330003, Type = 1, ItemIcon = "Item_3" };
        ItemCFG.items["1"] = new ItemVo { Id = 1, Name = 330001, Type = 1, ItemIcon = "Item_1" };
        ItemCFG.items["70001"] = new ItemVo { Id = 70001, Name = 330035, Type = 17, SubType = 1, ItemIcon = "Item_70001" };
    }

    /// <summary>The result window made once without a change, then reopened over the given points, so that its start
    /// is read before any frame has run its tweens.</summary>
    private static HonorResultView Result(SocialFixture f, uint levelBefore, uint before, uint after)
    {
        f.Open<HonorResultView>(WindowKey.HonorResultView);
        f.Windows.CloseWindow(WindowKey.HonorResultView);
        NetProxy.honorLevel = levelBefore;
        NetProxy.honorValue = before;
        // The profile gets the new points but still the old level, so that the window itself has
        // to work out and store the new one.
        NetProxy.gameInfo!.HonorLevel = levelBefore;
        NetProxy.gameInfo.HonorValue = after;
        GameData.battleData = new BattleData { uid = 1, multChikenRank = 2 };
        f.Windows.OpenWindow(WindowKey.HonorResultView);
        return f.Window<HonorResultView>(WindowKey.HonorResultView);
    }

    /// <summary>
    /// Level 1 begins at 100, so 120 shows as 20/100. A drop to 80 stops at 0/100 and keeps the
    /// level. 230 reaches level 2 and shows 230 - 200 = 30, still over the old span of 100, which
    /// is how 390 comes to 190/100. 450 jumps to level 3 and skips level 2's chest.
    /// </summary>
    [Theory]
    [InlineData(1u, 120u, 150u, "+30", "20/100", "50/100", 1u, false, null)]
    [InlineData(1u, 120u, 80u, "-40", "20/100", "0/100", 1u, false, null)]
    [InlineData(1u, 180u, 230u, "+50", "80/100", "30/100", 2u, true, null)] // a chest: the grant leaves nothing in the mirror
    [InlineData(1u, 180u, 390u, "+210", "80/100", "190/100", 2u, true, null)]
    [InlineData(1u, 150u, 450u, "+300", "50/100", "50/100", 3u, true, "reportEvent 获得的奖励钻石 [荣誉,1]")] // diamonds, reported by source
    public void TheResultCountsAgainstTheOldLevelsSpanAndHandsOutOnlyTheReachedLevelsReward(
        uint level, uint before, uint after, string change, string start, string end, uint levelAfter, bool rewarded, string? reported)
    {
        using var f = new SocialFixture();
        Table();
        var view = Result(f, level, before, after);
        // Texts appear as their ids here, so the label is the id followed by the signed change.
        Assert.Equal("210360" + change, view.rankHonor.Text);
        Assert.Equal((start, level.ToString(System.Globalization.CultureInfo.InvariantCulture)), (view.honorValue.Text, view.honorLevel.Text));

        // The profile's level is raised at once; the bar and numbers arrive within their tweens.
        Assert.Equal(levelAfter, NetProxy.gameInfo!.HonorLevel);
        f.StepTo(f.Host.Time + 3);
        Assert.Equal(end, view.honorValue.Text);
        Assert.Equal(levelAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), view.honorLevel.Text);
        // Only the diamond reward of level 3 leaves a recorded call; the chest cases must leave
        // none.
        Assert.Equal(reported == null ? [] : [reported], f.calls);

        // A chest shows the contents the server sent, 2 s after it opened; other rewards show the level's string.
        f.StepTo(f.Host.Time + 2.1);
        f.w.Settle();
        Assert.Equal(rewarded, f.Windows.HasWindow(WindowKey.ItemRewardView));
        f.w.Dispose();
    }

    [Fact]
    public void AChestLevelShowsTheServersContentsAndTheNextRewardHidesACountOfOne()
    {
        using var f = new SocialFixture();
        Table();
        // Stands for the chest contents from the server; the reward window must show this string
        // instead of the level's own "70001_1". Set before opening so that it is there when the
        // chest opens.
        HonorResultView.rewards = "3_900|1_2";
        var view = Result(f, 1, 180, 230);
        Assert.True(view.rewardObj.ActiveSelf);
        // The rewards of levels 2 and 3 both have a count of 1, so the number and its badge stay
        // hidden.
        Assert.Equal(("", false), (view.rewardNum.Text, view.rewardNumBg.ActiveSelf));
        f.StepTo(f.Host.Time + 5);
        f.w.Settle();
        Assert.Equal("3_900|1_2", f.w.View(WindowKey.ItemRewardView).title.Text);

        // Closing leaves the room and opens the detail board.
        view.Close();
        f.w.Settle();
        Assert.Contains(VlPb.MsgHead.MsgIdC2SLeaveroom, f.Sent());
        Assert.True(f.Windows.HasWindow(WindowKey.BattleDetailView));
    }

    [Fact]
    public void AtTheTopLevelTheBarIsFullWithThePointsAboveTheTopAndNoNextReward()
    {
        using var f = new SocialFixture();
        Table();
        var view = Result(f, 3, 450, 470);
        // Without a next level there is no span to divide by: the text is 470 - 400 = 70 with no
        // slash, the new value at once and not the earlier 50.
        Assert.Equal(("3", "70", 1f, false), (view.honorLevel.Text, view.honorValue.Text, view.honorFill.FillAmount, view.rewardObj.ActiveSelf));
        f.StepTo(f.Host.Time + 3);
        Assert.Empty(f.calls);
    }

    /// <summary>
    /// The first id is added to the item table below, the second is missing from it, and the third
    /// cannot be split into id and count.
    /// </summary>
    [Theory]
    [InlineData("7_2", true)]
    [InlineData("999_1", false)]
    [InlineData("no-separator", false)]
    public void ANextRewardOutsideTheItemTableHidesTheGroup(string reward, bool shown)
    {
        using var f = new SocialFixture();
        Table(level2: reward);
        ItemCFG.items["7"] = new ItemVo { Id = 7, ItemIcon = "Item_7" };
        var view = Result(f, 1, 120, 130);
        Assert.Equal(shown, view.rewardObj.ActiveSelf);
        if (shown)
        {
            Assert.Equal(("2", true), (view.rewardNum.Text, view.rewardNumBg.ActiveSelf));
        }
    }

    [Fact]
    public void AnEmptySpanIsAFullBar()
    {
        using var f = new SocialFixture();
        // Levels 0 and 1 both begin at 0, so the span is 0 and a plain division would be 0 / 0;
        // the bar must come out full instead.
        HonorCFG.items.AddRange([new HonorVo { Level = 0, Honor = 0 }, new HonorVo { Level = 1, Honor = 0 }, new HonorVo { Level = 2, Honor = 50 }]);
        var view = Result(f, 0, 0, 0);
        Assert.Equal(1f, view.honorFill.FillAmount);
    }

    [Fact]
    public void TheOverviewShowsACellPerLevelAndBothBarsAlongTheWholeTable()
    {
        using var f = new SocialFixture();
        // Item 999 has no row, so the last cell hides its content while its piece of the bar stays
        // visible.
        Table(level3: "999_4");
        NetProxy.gameInfo!.HonorValue = 220;
        NetProxy.gameInfo.HonorValueMax = 300;
        var view = f.Open<HonorView>(WindowKey.HonorView);
        var cells = view.honorRewardItemList.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(["0", "1", "2", "3"], cells.Select(c => c.honorValue.Text));
        Assert.False(cells[0].content.ActiveSelf || cells[0].bgBar1.ActiveSelf || cells[0].bgBar2.ActiveSelf);
        Assert.Equal(("500", true, "330003"), (cells[1].itemNum.Text, cells[1].itemNumBg.ActiveSelf, cells[1].itemName.Text));
        Assert.Equal(("", false), (cells[2].itemNum.Text, cells[2].itemNumBg.ActiveSelf));
        Assert.Equal((false, true), (cells[3].content.ActiveSelf, cells[3].bgBar2.ActiveSelf));
        // Both bars are fractions of the top level's 400 points, not of the cells: the highest
        // value ever held gives 300 / 400 = 0.75 and the current one 220 / 400 = 0.55.
        Assert.Equal(("2", 0.75f, 0.55f), (view.honorLevel.Text, view.honorFill1.FillAmount, view.honorFill2.FillAmount));
        // Three gaps of 160 between four cells, plus 20, make a width of 500.
        Assert.Equal(new System.Numerics.Vector2((3 * 160) + 20, 72), view.honorBg.Size);

        cells[1].OnClickIcon();
        Assert.Equal("330003", view.itemTip.itemName.Text);
        Assert.True(view.itemTip.Node.ActiveSelf);
    }
}
