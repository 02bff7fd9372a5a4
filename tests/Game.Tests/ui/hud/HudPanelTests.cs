/*
 * Drives single HUD panels through their own entry points (dispatched events, handlers or static
 * rule methods) and asserts on active nodes, texts and returned values. xUnit builds a new
 * instance for each case, so the constructor gives every case its own HudFixture and steps it once
 * before the body runs. The bodies then fill static state such as GameData, MapManager.sceneType
 * and the CFG tables, and only afterwards call the panel, which looks its answer up there. The
 * fixture's 1, 2, 3 are the elements the hero holds, and several expectations rest on them.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The tips and head markers, the spell panels and the profile queries the screens use.</summary>
public sealed class HudPanelTests : GameTest
{
    private readonly HudFixture f;

    public HudPanelTests()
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
    public void TheHudCarriesTheLevelExitPanelAndTheArenaCounterWhichShowOnlyWhenTheyApply()
    {
        var exit = f.ui.Node.GetComponentInChildren<Game.UI.Social.MultReadyToNext>()!;
        var counter = f.ui.Node.GetComponentInChildren<Game.UI.Social.MultRoomPlayer>()!;
        Assert.Equal((false, false), (exit.main.ActiveSelf, counter.main.ActiveSelf));

        Game.Tests.Battle.Actors.ActorWorld.Param("85", "5000");
        EventSystem.DispatchEvent(EventType.ChooseNextDoor);
        f.Step();
        Assert.True(exit.main.ActiveSelf);

        // Set up again in the arena: the exit panel starts hidden, the counter shows the players left.
        Game.Dungeon.MapManager.sceneType = Game.Dungeon.SceneType.MultBattle;
        // The scene type must be set before this pair of calls. No Step follows them, so the new
        // visibility and the counter's text have to come out of ShowMainUI itself.
        f.ui.ShowMainUI(false);
        f.ui.ShowMainUI(true);
        Assert.Equal((false, true), (exit.main.ActiveSelf, counter.main.ActiveSelf));
        Assert.NotEmpty(counter.playerNum.Text);
    }

    /// <summary>
    /// Coordinates count from the middle of the screen, so the edges of 1280 x 720 lie at 640 and
    /// 360. With the margin of 30 the limits are 670 and 390: 390 exactly still yields null, 391
    /// yields a place.
    /// </summary>
    [Theory]
    [InlineData(-660f, 0f, false)] // 20 px beyond the left edge still counts as on the screen
    [InlineData(-671f, 0f, true)]
    [InlineData(10f, 391f, true)]
    [InlineData(10f, 390f, false)]
    public void TheGuideShowsOnlyForTargetsMoreThanThirtyPixelsOff(float x, float y, bool shown) =>
        Assert.Equal(shown, HeadGuide.Place(new Vector2(x, y), Vector2.Zero, 1280, 720) != null);

    [Fact]
    public void AFarTargetSlightlyAboveAndRightPutsTheGuideOnTheRightLine()
    {
        // The guide sits on the line from the centre to the target, at the fixed column 590, which
        // is 640 less 50. Its height follows the slope: 100 / 5000 * 590 = 11.8.
        var place = HeadGuide.Place(new Vector2(5000, 100), Vector2.Zero, 1280, 720)!.Value;
        Assert.Equal(590f, place.Position.X);
        Assert.Equal(100f / 5000 * 590, place.Position.Y, 3);
        Assert.True(place.Angle < 0); // clockwise for a target to the right
        Assert.Null(HeadGuide.Place(new Vector2(0, 900), new Vector2(0, 10), 1280, 720)); // straight above: the guide keeps its state
    }

    [Fact]
    public void ALaterTipKeepsTheLevelTipAndClearHidesBoth()
    {
        // The level tip goes first and the item message second. Were the message to replace it, or
        // its own timer to hide it, levelTip would be inactive after the 120 steps.
        var tip = f.ui.mainTip;
        tip.OnEnterLevel(null);
        tip.SetMsg1("item", 100000);
        f.Step(120); // two seconds: past the level tip's own second
        Assert.True(tip.levelTip.ActiveSelf && tip.msg1.ActiveSelf);
        tip.Clear();
        Assert.False(tip.levelTip.ActiveSelf || tip.msg1.ActiveSelf);
    }

    [Fact]
    public void TheOrbsSpreadEvenlyAndGoWithTheSelection()
    {
        // The shipped layout is parsed and instantiated, so the test also depends on the
        // component's references being wired in that file.
        var json = File.ReadAllText(Path.Combine(Game.Tests.Config.ConfigTestData.ContentDir, "gui", "HeadSkill.layout.json"));
        var orbs = Layout.Parse("HeadSkill", json).Instantiate().GetComponent<HeadSkill>()!;
        GameData.elements.AddRange([1u, 5u, 6u]);
        orbs.OnSelectElement(null);
        // Each orb's angle is its index times 360 / count: three selected elements give steps of
        // 120 degrees.
        Assert.Equal([0f, 120f, 240f], orbs.skillCreateElements.Select(o => o.GetComponent<CircleMove>()!.angle));
        orbs.OnClearUseSkill(null);
        Assert.Empty(orbs.skillCreateElements);
    }

    [Fact]
    public void TheCommandPanelListsTheSpellsTheSelectionCanGrowInto()
    {
        // With 1 selected and 1, 2, 3 held, a row must be switched on, contain the selection in
        // any position and need held elements only. That drops "1,4" (4 is not held), "2" (lacks
        // 1) and "1,3" (switched off).
        SkillCFG.items.AddRange([
            new SkillVo { Command = "1,2,3", Switch = 1 }, new SkillVo { Command = "1", Switch = 1 }, new SkillVo { Command = "1,4", Switch = 1 },
            new SkillVo { Command = "2,1", Switch = 1 }, new SkillVo { Command = "2", Switch = 1 }, new SkillVo { Command = "1,3", Switch = 0 }]);
        var (rows, maxMatch) = SkillCommandView.Candidates([1u], f.hero.battleData.elements);
        // Candidates leaves the ordering to its caller. Sort puts shorter commands first, which
        // moves "1" ahead of "2,1" and "1,2,3".
        rows.Sort(SkillCommandView.Sort);
        Assert.Equal(["1", "2,1", "1,2,3"], rows.Select(r => string.Join(",", r)));
        Assert.Equal(1, maxMatch);

        // No row holds both 2 and 4, so the list is empty, while the best partial match still
        // counts the one element 2.
        var (none, partial) = SkillCommandView.Candidates([2u, 4u], f.hero.battleData.elements);
        Assert.Empty(none); // the panel then shows the selection itself with its unmatched tail
        Assert.Equal(1, partial);
    }

    [Fact]
    public void TheElementTipOffersOneRowPerHeldElementItWouldReplace()
    {
        var tip = f.ui.elementTip;
        GameData.battleData!.elements.Clear();
        GameData.battleData.elements.Add(1);
        tip.ShowTip(f.ui.Node, 5);
        Assert.False(tip.Node.ActiveSelf); // one element: no tip

        GameData.battleData.elements.AddRange([2u, 3u]);
        // Offering 5 to a hero with 1, 2, 3 gives three outcomes, and only replacing the 1 makes
        // 5,2,3. The spell's name comes from its level 1 row, so both tables need an entry.
        SkillCFG.items.Add(new SkillVo { Command = "5,2,3", ComboType = 3, Career = GameData.battleData.cfgId, Switch = 1, SkillId = 931 });
        SkillLevelCFG.items[TableKey.Of(931, 1)] = new SkillLevelVo { Id = 931, Level = 1, Name = "Frost Wave" };
        tip.ShowTip(f.ui.Node, 5);
        Assert.True(tip.Node.ActiveSelf);
        Assert.All(tip.elementTipItems, row => Assert.True(row.Node.ActiveSelf));
        Assert.Equal("Frost Wave", tip.elementTipItems[2].skillName.Text); // the row that replaces the first held element
        // The command is stored as 5,2,3 and asked for as 3,5,2: the lookup ignores the order of
        // the elements.
        Assert.Equal(931u, ElementTipItem.SpellOf([3, 5, 2]));
    }

    /// <summary>
    /// Records the last request and drops the position. The value stays null until a tip is asked
    /// for, so a matching tuple also proves that the click reached the host.
    /// </summary>
    private sealed class TipHost : ISkillTipHost
    {
        public (uint Id, bool IsRecipe)? asked;

        public void ShowSkillTip(uint id, bool isRecipe, Vector3 position) => asked = (id, isRecipe);
    }

    [Theory]
    [InlineData(3u, 7001u, true)]
    [InlineData(2u, 901u, false)]
    public void ASpellCellOpensTheTipWithTheRecipeOfARecipeSpell(uint combo, uint id, bool isRecipe)
    {
        SkillLevelCFG.items[TableKey.Of(901, 1)] = new SkillLevelVo { Id = 901, Level = 1, Name = "Storm" };
        SkillRecipeCFG.items["7000"] = new SkillRecipeVo { Id = 7000, SkillId = 901, Command = "1,2,3" };
        // Two recipes teach the same spell with the same command, and the expected id 7001 is the
        // later one. With combo type 2 the recipes are passed over and the spell's own id 901 is
        // sent.
        SkillRecipeCFG.items["7001"] = new SkillRecipeVo { Id = 7001, SkillId = 901, Command = "1,2,3" };
        var node = new Node("cell");
        node.AddComponent<Label>();
        var elements = new Node("elements", node);
        var cell = node.AddComponent<CurrSkillItem>();
        cell.skillName = node.GetComponent<Label>()!;
        var host = new TipHost();
        // The cell is built by hand, not from a layout, so its label and host must be assigned
        // before SetData and OnClick use them.
        cell.parentView = host;
        cell.SetData(new SkillVo { SkillId = 901, ComboType = combo, Command = "1,2,3" });
        cell.OnClick();
        Assert.Equal((id, isRecipe), host.asked);
        Assert.Empty(elements.Children);
    }

    /// <summary>
    /// Per mille divided by ten is the percentage: 125 gives 12.5, and 50 gives "5" without a
    /// trailing decimal.
    /// </summary>
    [Theory]
    [InlineData(50u, "5")]
    [InlineData(125u, "12.5")]
    [InlineData(0u, "0")]
    public void TheElementLevelBonusIsThePercentOfItsPerMilleRate(uint rate, string shown) =>
        Assert.Equal(shown, ElementLevelShow.Percent(rate));

    /// <summary>
    /// The check is for a subset, not for equality: an empty choice passes, 3,1 passes in any
    /// order, and 1,2,4 fails on the 4.
    /// </summary>
    [Theory]
    [InlineData(new uint[0], true)]
    [InlineData(new uint[] { 3, 1 }, true)]
    [InlineData(new uint[] { 1, 2, 4 }, false)]
    public void TheChosenElementsAreTheHerosOwnWhenEachIsHeld(uint[] chosen, bool same) =>
        Assert.Equal(same, CommonUtil.IsSameWithOwnElements([.. chosen]));

    [Fact]
    public void ARandomAccessoryIsOneWornBeforeButNotInThisRun()
    {
        var data = GameData.battleData!;
        // Zero is the answer when there is nothing to pick from. Below, 40002 is the only id
        // missing from this run's list, so the random pick has a single possible result.
        Assert.Equal(0u, CommonUtil.RandomHaveAcc());
        data.allUnlockAccessorys.AddRange([40001u, 40002u, 40003u]);
        data.unlockAccessorys.AddRange([40001u, 40003u]);
        Assert.Equal(40002u, CommonUtil.RandomHaveAcc());
    }

    [Fact]
    public void ALevelUpBonusAddsToItsTypeAndRefreshesTheHitPoints()
    {
        var data = GameData.battleData!;
        CommonUtil.ExpEffectLevelUp(f.hero, (uint)ExpUpType.DamageRate, (Fix64)0.25);
        CommonUtil.ExpEffectLevelUp(f.hero, (uint)ExpUpType.DamageRate, (Fix64)0.25);
        // Two bonuses of 0.25 must accumulate, not overwrite. The expected sum is built in Fix64
        // as well, so it matches without a tolerance.
        Assert.Equal((Fix64)0.25 + (Fix64)0.25, data.GetExpUpValue(ExpUpType.DamageRate));
        Assert.Equal(data.maxHp, data.currHp);
    }
}
