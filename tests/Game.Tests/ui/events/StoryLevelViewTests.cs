/*
 * Drives the story level window through a fixture: progress rows go into the profile, the window
 * is opened, and its paging, chest and enter handlers are called while its public widgets are read
 * back. The constructor extends the level table up to level 10. Tests that need progress call
 * Played before Open, because the page shown first depends on it. Sent messages are collected by
 * the fixture, so the chest test plays the server's part itself by editing the profile and raising
 * the event.
 */
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The story level select over ten levels: where it opens, the mask, the enter button and the red dots while
/// paging, the chest that claims or lists, and the run it starts.</summary>
public sealed class StoryLevelViewTests : EventsTest
{
    public StoryLevelViewTests()
    {
        // Level 1 of the loaded table lends its name, drops and reward to the added rows, so it
        // must exist before this runs. World equals the id, which gives each added level a world
        // of its own.
        var first = StoryLevelCFG.items["1"];
        for (uint id = 4; id <= 10; id++)
        {
            StoryLevelCFG.items[TableKey.Of(id)] = new StoryLevelVo { Id = id, World = id, WorldName = first.WorldName, LevelNum = 5, ShowDrop = first.ShowDrop, PassReward = first.PassReward };
        }
    }

    /// <summary>
    /// A passed level gets a best of 5, equal to LevelNum in the rows added above; an unpassed one
    /// would get 2.
    /// </summary>
    private void Played(uint level, bool passed, bool claimed) =>
        f.Profile.StoryLevels.Add(new StoryLevel { Level = level, IsPass = passed, GetReward = claimed, MaxPassLevel = passed ? 5u : 2u });

    private StoryLevelView Open() => f.Open<StoryLevelView>(WindowKey.StoryLevelView);

    /// <summary>
    /// The order matters when reading the expected tuples: level, mask, enter button, dot on the
    /// previous side, dot on the next side.
    /// </summary>
    private static (uint Level, bool Mask, bool Enter, bool PreRed, bool NextRed) Page(StoryLevelView v) =>
        (v.currLevel, v.maskObj.ActiveSelf, v.enterBtn.Node.ActiveSelf, v.preRed.ActiveSelf, v.nextRed.ActiveSelf);

    [Fact]
    public void NothingPassedOpensOnLevelOneToEnter()
    {
        var view = Open();
        Assert.Equal((1u, false, true, false, false), Page(view));
        Assert.False(view.preBtn.Interactable);
        Assert.Equal("0/5", view.bestValue.Text);
    }

    [Fact]
    public void ItOpensOnTheLastPassedLevelWhoseRewardWaits()
    {
        Played(1, true, true);
        Played(2, true, false);
        Played(3, true, true);
        var view = Open();
        // The furthest level is the highest passed plus one, 3 + 1 = 4, yet the window opens on 2:
        // a waiting reward wins over the furthest level.
        Assert.Equal((2u, 4u), (view.currLevel, view.currMaxEnterLevel));
        Assert.True(view.boxEffect.ActiveSelf);
    }

    [Fact]
    public void PagingBeyondTheFurthestLevelShowsTheMaskAndBackShowsReplay()
    {
        Played(1, true, true);
        Played(2, true, true);
        Played(3, true, true);
        var view = Open();
        // The dots point toward level 4, the first one not passed: none on 4 itself, the previous
        // dot on 5 and the next dot on 3.
        Assert.Equal((4u, false, true, false, false), Page(view));
        view.NextWorld();
        Assert.Equal((5u, true, false, true, false), Page(view));
        view.PreWorld();
        view.PreWorld();
        Assert.Equal((3u, false, true, false, true), Page(view));
        f.Screenshot("StoryLevelView");
    }

    [Fact]
    public void AllLevelsPassedCapsTheFurthestAtTheLastAndNeverShowsTheNextDot()
    {
        for (uint level = 1; level <= 10; level++)
        {
            Played(level, true, true);
        }

        var view = Open();
        // Highest passed plus one would be 11, so the result must be held at the table's last
        // level.
        Assert.Equal(10u, view.currMaxEnterLevel);
        Assert.False(view.nextBtn.Interactable);
        // Nine steps lead from 10 back to 1; levels 10 down to 2 are checked before each step.
        for (var i = 0; i < 9; i++)
        {
            Assert.True(view.enterBtn.Node.ActiveSelf);
            Assert.False(view.nextRed.ActiveSelf);
            view.PreWorld();
        }

        Assert.Equal(1u, view.currLevel);
    }

    [Fact]
    public void TheChestClaimsAPassedUnclaimedLevelElseListsTheReward()
    {
        Played(1, true, false);
        var view = Open();
        view.rewardBtn.Click();
        // The profile still says unclaimed, so a second press sends a second request.
        view.rewardBtn.Click();
        Assert.Equal([MsgHead.MsgIdC2SGetStoryLevelReward, MsgHead.MsgIdC2SGetStoryLevelReward], f.TakeSent());
        Assert.False(view.passTip.ActiveSelf);

        // The flag has to be set before the event is raised, because the event carries no data and
        // the widgets must find the claimed state in the profile.
        f.Profile.StoryLevels[0].GetReward = true;
        EventSystem.DispatchEvent(EventType.GetStoryLevelReward);
        f.Step();
        Assert.Equal((false, true, false), (view.rewardBtn.Node.ActiveSelf, view.rewardOverBtn.ActiveSelf, view.boxEffect.ActiveSelf));

        // Called directly, since the chest button is hidden by now. With the level claimed it
        // opens the list and sends nothing.
        view.ShowReward();
        Assert.True(view.passTip.ActiveSelf);
        Assert.Equal(2, view.storyPassRewardItems.Count(c => c.Node.ActiveSelf));
        Assert.Equal(("x50", 250f, (view.passGrid.width * 2) + 30), (view.storyPassRewardItems[0].itemNum.Text, view.passBg.Width, view.passBg.Height));
        Assert.Empty(f.TakeSent());

        // The next press anywhere hides it.
        f.host.Input.PressKey("Mouse0");
        f.Step();
        Assert.False(view.passTip.ActiveSelf);
    }

    [Fact]
    public void DropsShowOneCellPerEntryFadedWhenNotHeld()
    {
        // Set before opening so the drop cells can find it. Holding 3001 keeps the first drop at
        // full alpha, while the second fades to 0.5.
        GameData.battleData = new Game.Battle.BattleData();
        GameData.battleData.allUnlockAccessorys.Add(3001);
        var view = Open();
        Assert.Equal([true, true, false, false, false], view.storyRewardList.Select(c => c.Node.ActiveSelf));
        Assert.Equal([1f, 0.5f], view.storyRewardList.Take(2).Select(c => c.rewardIcon.Color.A));
    }

    [Fact]
    public void EnteringStartsTheRunAtTheLevelShownAtItsFirstSubLevel()
    {
        for (uint level = 1; level <= 5; level++)
        {
            Played(level, true, true);
        }

        var view = Open();
        // Five passed levels open the window beyond level 2. Paging back to 2 selects a level
        // already passed, and the run must still begin at its first sub-level.
        while (view.currLevel > 2)
        {
            view.PreWorld();
        }

        // The new run's element draw takes from the shared stream, which the program seeds at start-up.
        Game.Sim.SRandom.SetSeed(1);
        view.EnterGame();
        Assert.False(view.Node.ActiveSelf);
        Assert.Equal((2u, 2u, 1u, GameMode.Story), (MapManager.currLevel, MapManager.currWorld, MapManager.currSubLevel, GameData.gameMode));
    }
}
