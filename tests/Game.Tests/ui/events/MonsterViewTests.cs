/*
 * Tests the monster codex list and its detail window, using kill totals as the only measure of
 * what the player knows. Kills sets a group's total in the profile, and the windows pick it up
 * when the list is shown again or when the detail gets SetParameters. Cell finds a creature in
 * either section. Layout checks reuse MonsterView.SectionHeight, which has its own test with plain
 * numbers.
 */
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.UI.Common;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The monster codex over the sample book: unknown and known creatures, the refresh on showing, the shared
/// kill group, the last level's kill label, weaknesses, the sections and the match rule.</summary>
public sealed class MonsterViewTests : EventsTest
{
    /// <summary>
    /// Replaces the group's total instead of adding to it, leaving one record per group. ToList is
    /// needed because the loop removes from the collection it was selected from.
    /// </summary>
    private void Kills(uint group, uint count)
    {
        foreach (var old in f.Profile.MonsterKillsTotal.Where(k => k.ActorId == group).ToList())
        {
            f.Profile.MonsterKillsTotal.Remove(old);
        }

        f.Profile.MonsterKillsTotal.Add(new MonsterKill { ActorId = group, KillNum = count });
    }

    private MonsterView Open() => f.Open<MonsterView>(WindowKey.MonsterView);

    /// <summary>
    /// First throws if neither section has the creature, so a missing cell fails the test at once.
    /// </summary>
    private static MonsterItem Cell(MonsterView view, uint id) => view.monsterList.Concat(view.bossList).First(c => c.actorId == id);

    [Fact]
    public void AnUnknownCreatureShowsThePlaceholderAndOpensNothingUntilItsFirstKill()
    {
        var view = Open();
        var cell = Cell(view, 101);
        Assert.Equal((true, false, false), (cell.nullObj.ActiveSelf, cell.icon.Node.ActiveSelf, cell.stars.ActiveSelf));
        cell.selectBtn.Click();
        f.Step();
        Assert.DoesNotContain(WindowKey.MonsterShowView, WindowManager.Instance!.windowType1Keys);

        Kills(101, 12);
        // The new total shows only after closing and opening again. The cell found earlier is
        // checked once more, so the window has to refill its cells and not build new ones.
        view.Close();
        WindowManager.Instance.OpenWindow(WindowKey.MonsterView);
        f.Step();
        Assert.Equal((false, true, true), (cell.nullObj.ActiveSelf, cell.icon.Node.ActiveSelf, cell.stars.ActiveSelf));
        Assert.Equal([true, true, false], cell.starsOn.Select(s => s.ActiveSelf));
        f.Screenshot("MonsterView");
    }

    [Fact]
    public void OnlyTheTwoSectionsOfTheBookAreShownAndPlaced()
    {
        Game.Config.MonsterBookCFG.items.Add(new MonsterBookVo { Id = 103, MonsterType = 2 });
        var view = Open();
        Assert.Equal([101u, 102, 103, 104, 801], view.monsterList.Select(c => c.actorId));
        Assert.Equal([901u, 902], view.bossList.Select(c => c.actorId));
        var hm = MonsterView.SectionHeight(5, view.monsterGrid);
        // The dividing line lies 108 below the monster section's height, and the content is both
        // sections plus 201, so a change to either offset must be made here too.
        Assert.Equal(-108 - hm, view.line.LocalPosition.Y);
        Assert.Equal(hm + MonsterView.SectionHeight(2, view.bossGrid) + 201, view.scrollContent.Size.Y);
    }

    /// <summary>
    /// A partly filled line counts by its share, so the height is no multiple of the step; no cells
    /// give no height.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 10f, 13f)] // 5 ÷ 4 × 10 = 12.5, rounded up: not ceil(5 ÷ 4) × 10
    [InlineData(8, 8, 140f, 140f)]
    [InlineData(0, 8, 140f, 0f)]
    public void ASectionIsAsHighAsItsCellsOverTheLineTimesTheStepRoundedUp(int cells, int lineCount, float width, float height) =>
        Assert.Equal(height, MonsterView.SectionHeight(cells, new Grid { lineCount = lineCount, width = width }));

    [Fact]
    public void TheDetailAtTheLastLevelShowsKillsOverThatLevelsOwnStep()
    {
        Kills(101, 80);
        var detail = f.Open<MonsterShowView>(WindowKey.MonsterShowView);
        detail.SetParameters([101u]);
        Assert.Equal("80/50", detail.killNum.Text);
        Assert.Equal([true, true, true], detail.starsOn.Select(s => s.ActiveSelf));

        // A second SetParameters on the open window must redraw it from the lower total.
        Kills(101, 12);
        detail.SetParameters([101u]);
        Assert.Equal("12/50", detail.killNum.Text); // level 2: the next level's step
    }

    /// <summary>
    /// "0" and an empty text both mean no weakness; "2,5" fills two slots and leaves the third
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData("0", new[] { false, false, false }, true)]
    [InlineData("", new[] { false, false, false }, true)]
    [InlineData("2,5", new[] { true, true, false }, false)]
    public void WeaknessesShowTheirSlotsElseTheNoWeaknessText(string weakness, bool[] slots, bool none)
    {
        // Changes every row with this id, so the result does not hang on which of them the window
        // reads.
        foreach (var row in ActorCFG.items.Values.Where(r => r.Id == 101))
        {
            row.WeaknessAttribute = weakness;
        }

        Kills(101, 1);
        var detail = f.Open<MonsterShowView>(WindowKey.MonsterShowView);
        detail.SetParameters([101u]);
        Assert.Equal(slots, detail.weaknessList.Select(w => w.Node.ActiveSelf));
        Assert.Equal(none, detail.noWeaknessTxt.Node.ActiveSelf);
    }

    [Fact]
    public void InAMatchTheLevelRowsAreThoseOfNoKills()
    {
        Kills(101, 80);
        // Must be set before SetParameters. The same 80 kills light three stars outside a match
        // and only the first one here.
        NetProxy.isMultPlayer = true;
        var detail = f.Open<MonsterShowView>(WindowKey.MonsterShowView);
        detail.SetParameters([101u]);
        Assert.Equal([true, false, false], detail.starsOn.Select(s => s.ActiveSelf));
    }
}
