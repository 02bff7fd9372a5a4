/*
 * Checks the pause menu's spell tip by filling small config tables and reading the nodes
 * ShowSkillTip leaves behind. The constructor writes the skill, recipe and item rows, then opens
 * the menu through PauseItemTests. One menu serves a whole test, so showing a second spell after a
 * recipe reveals anything the first tip left on.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The pause menu's spell tip: cost or gain, the damage attributes set afresh each time, a recipe's stars,
/// the element icons, and a place kept inside the screen.</summary>
public sealed class PauseSkillTipTests : GameTest
{
    private readonly HudFixture f;
    private readonly PauseView view;

    public PauseSkillTipTests()
    {
        f = new HudFixture(1, 2, 3);
        // Each BaseDamage entry is an element and a value joined by "_"; element 1 takes its name
        // from item 20001 and element 4 from 20004, while 0 has no name.
        SkillLevelCFG.items[TableKey.Of(7001, 1)] = new SkillLevelVo { Id = 7001, Level = 1, ComboType = 3, SpCost = 2, BaseDamage = "1_20|0_5|4_30" };
        SkillLevelCFG.items[TableKey.Of(7002, 1)] = new SkillLevelVo { Id = 7002, Level = 1, ComboType = 1, SpGet = 5, BaseDamage = "0_10" };
        SkillCFG.items.Add(new SkillVo { Command = "1,2,4", ComboType = 3, SkillId = 7001, Career = 1, Switch = 1 });
        SkillRecipeCFG.items[TableKey.Of(40009)] = new SkillRecipeVo { Id = 40009, SkillId = 7001, SkillType = 2, SkillStar = 2, Command = "1,2,4" };
        ItemCFG.items[TableKey.Of(20001)] = new ItemVo { Id = 20001, Name = 601 };
        ItemCFG.items[TableKey.Of(20004)] = new ItemVo { Id = 20004, Name = 604 };
        view = PauseItemTests.Open();
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    private static bool[] Shown(Node group) => [.. group.Children.Select(c => c.ActiveSelf)];

    [Fact]
    public void ARecipesTipShowsItsCostAttributesStarsAndIconsAndASpellAfterItClearsThem()
    {
        view.ShowSkillTip(40009, true, new Vector3(640, 360, 0));
        // SpCost 2 lights two of the three marks.
        Assert.Equal([true, true, false], Shown(view.costMp));
        // The middle entry, 0_5, adds neither a name nor a slash.
        Assert.Equal("<color=#ff4203> 601 </color>/<color=#ffcb01> 604 </color>", view.attsTxt.Text);
        Assert.True(view.skillType.Node.ActiveSelf);
        // Each star's holder stays on and its only child is the lit mark, so SkillStar 2 gives two
        // lit and one unlit.
        Assert.Equal([true, true, false], view.elementsStars2.Children.Select(s => s.Children.Single().ActiveSelf));
        Assert.Equal([true, true, true], Shown(view.elementIcons1));

        view.ShowSkillTip(7002, false, new Vector3(640, 360, 0));
        // Spell 7002 has SpGet 5 and no cost, so the gain is written and the cost marks go out.
        Assert.Equal("5", view.cdTimeTxt.Text);
        Assert.Equal([false, false, false], Shown(view.costMp));
        Assert.False(view.attsTxt.Node.ActiveSelf); // a single entry of element 0 shows no attribute
        Assert.False(view.skillType.Node.ActiveSelf);
        Assert.Equal([false, false, false], Shown(view.elementsStars2));
        Assert.Equal([false, false, false], Shown(view.elementIcons1));
    }

    [Fact]
    public void ASpellWhoseFirstAttributeIsNoneShowsOnlyItsOwnLaterOnes()
    {
        SkillLevelCFG.items[TableKey.Of(7003, 1)] = new SkillLevelVo { Id = 7003, Level = 1, ComboType = 1, BaseDamage = "0_10|4_20" };
        view.ShowSkillTip(40009, true, new Vector3(640, 360, 0));
        view.ShowSkillTip(7003, false, new Vector3(640, 360, 0));
        // The slash goes before a named entry that is not first in the list, even when the first
        // entry gave no name.
        Assert.Equal("/<color=#ffcb01> 604 </color>", view.attsTxt.Text); // nothing of the recipe's tip before it
        Assert.True(view.attsTxt.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(-640f, 0f)] // at the left edge: moved right, its left edge 0.1 of its width inside
    [InlineData(640f, 0f)]
    [InlineData(0f, -360f)]
    [InlineData(0f, 0f)] // inside: left where it is
    public void TheTipIsKeptInsideTheScreenAroundTheMenusOwnPlace(float dx, float dy)
    {
        // The menu's own position is the screen's centre, with the edges 640 to either side and
        // 360 above and below.
        var screen = view.Node.Position;
        view.ShowSkillTip(7002, false, screen + new Vector3(dx, dy, 0));
        var at = view.skillTip.Position;
        var w = view.rectTransform.Size.X;
        var h = view.BgHeight();
        // Position is the tip's centre, so half the width is taken off to get its left edge; 0.01
        // allows for float rounding.
        Assert.InRange(at.X - (0.5f * w), screen.X - 640 + (0.1f * w) - 0.01f, screen.X + 640);
        Assert.InRange(at.Y - (0.5f * h), screen.Y - 360 - 0.01f, screen.Y + 360);
        if (dx < 0)
        {
            // A margin of 0.1 plus half the width puts the centre 0.6 of the width inside: 120 for
            // a tip 200 wide.
            Assert.Equal(screen.X - 640 + (0.6f * w), at.X, 3);
        }
        else if (dx == 0 && dy == 0)
        {
            Assert.Equal((screen.X, screen.Y), (at.X, at.Y));
        }
    }
}
