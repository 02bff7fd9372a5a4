/*
 * Opens the spell windows on sample tables and checks recipe lists, the loadout, diamond prices
 * for missing energy and the requests they send. Each test fills the profile's recipes, and where
 * needed the energy and the hero's elements, before opening a window, since the window reads them
 * then. The main window contains the loadout and the full list as sub-views, while the recipe book
 * and the shortfall pop-up are windows of their own. Toasts travel through the event queue, so
 * Step must run before they can be seen. The price tests need no window and run under a culture
 * with a decimal comma.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.UI.Build;
using Game.UI.Common;
using VlPb;

namespace Game.Tests.UI.Build;

/// <summary>The spell book, its loadout, its list of every recipe spell, the recipe book and the shortfall pop-up,
/// on the sample tables.</summary>
public sealed class SpellBookTests : GameTest
{
    private readonly BuildFixture f;

    public SpellBookTests() => f = new BuildFixture();

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// An entry with all flags off is a recipe the player owns but has not composed; a recipe with
    /// no entry at all is not owned.
    /// </summary>
    private static SkillRecipe Entry(uint id, bool composed = false, bool equipped = false, bool isNew = false) =>
        new() { Id = id, IsCompose = composed, IsEquip = equipped, IsNew = isNew };

    [Theory]
    [InlineData(1u, 12.04, 12u)]
    [InlineData(1u, 12.35, 13u)]
    [InlineData(1u, 2.096, 3u)] // 2.10 is cut to 2.1
    [InlineData(25u, 1.0, 25u)]
    [InlineData(5u, 0.35, 2u)] // 1.75
    [InlineData(100u, 0.1, 10u)]
    [InlineData(0u, 0.35, 0u)]
    public void TheLoadoutKeepsOneDecimalThenRoundsUp(uint shortfall, double rate, uint diamonds)
    {
        using var comma = new CultureScope();
        // The product is brought to two decimals, cut to one, then rounded up. So 2.096 goes to
        // 2.10, 2.1 and 3, while 12.04 is cut to 12.0 and stays 12.
        Assert.Equal(diamonds, ShortfallPrice.Loadout(shortfall, rate));
    }

    [Theory]
    [InlineData(1u, 12.04f, 13u)]
    [InlineData(1u, 2.001f, 2u)]
    [InlineData(25u, 1f, 25u)]
    [InlineData(5u, 0.35f, 2u)]
    public void TheBookWritesTwoDecimalsInSinglePrecisionThenRoundsUp(uint shortfall, float rate, uint diamonds)
    {
        using var comma = new CultureScope();
        // Two decimals survive here, so 12.04 costs 13 where the loadout asks 12. A third decimal
        // is lost: 2.001 becomes 2.00 and costs 2.
        Assert.Equal(diamonds, ShortfallPrice.Book(shortfall, rate));
    }

    [Fact]
    public void TheTableRateIsReadAsADecimalPointWhateverTheCulture()
    {
        using var comma = new CultureScope();
        ParameterCFG.items[TableKey.Of(159)].Value = "0.35";
        // The overloads without a rate read it from this table row. Five times 0.35 is 1.75, so 2;
        // read with the comma culture, where "." groups digits, the rate would be 35 and the price
        // 175.
        Assert.Equal((2u, 2u), (ShortfallPrice.Loadout(5), ShortfallPrice.Book(5)));
    }

    [Theory]
    [InlineData(new uint[] { 1, 3, 4 }, new uint[] { 2002, 3001, 2005, 3001 })] // four spells fill the four cells: the recipe takes the last
    [InlineData(new uint[] { 4, 1, 3 }, new uint[] { 2002, 3001, 2005, 3001 })] // order-free
    [InlineData(new uint[] { 2, 4, 5 }, new uint[] { 2003, 2004, 2113 })] // three spells: the recipe's spell (3002) is not shown (kept)
    [InlineData(new uint[] { 1, 3 }, new uint[] { 2002 })] // two elements never look a recipe up
    public void TheCurrentSpellsShowAnEquippedRecipeOnlyInTheLastOfFullCells(uint[] held, uint[] shown)
    {
        // The sample's one-element spells would add a spell to each case; without them the counts stay as stated.
        foreach (var row in SkillCFG.items.Where(r => r.ComboType == 1))
        {
            // Changed before the window opens and works out its spells.
            row.Switch = 0;
        }

        // Both recipes are composed and equipped, so what is shown depends on the elements and the
        // number of filled cells, not on the state of the recipes.
        f.profile.SkillRecipes.Add([Entry(103001, true, true), Entry(40001, true, true)]);
        var view = f.Open<SkillView>(WindowKey.SkillView);
        view.UpdateCurSkillItemWithEleIds([.. held]);
        // Unused cells stay in the list but inactive, so they are filtered out before comparing.
        Assert.Equal(shown, view.currSkillItems.Where(c => c.Node.ActiveSelf).Select(c => c.skillId));
    }

    [Fact]
    public void EveryShownRecipeTeachesASpellOfItsOwn()
    {
        // Names come from each spell's level 1 row. Comparing names rather than ids also catches
        // two different spells that a player could not tell apart.
        var names = SkillRecipeCFG.items.Values.Where(r => r.IsShow != 0)
            .Select(r => SkillLevelCFG.items[TableKey.Of(r.SkillId, 1)].Name).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count);
    }

    [Fact]
    public void TheTipColoursTheAttributesAndStaysInsideTheScreen()
    {
        // The attribute number plus 20000 is the item whose name is shown. The flag marks the
        // first attribute, which gets no leading slash; attribute 9 has no colour and stays plain.
        Assert.Equal("<color=#ff4203> " + BuildUi.ItemName(20001) + " </color>", SkillView.AttColor(1, true));
        Assert.StartsWith("/<color=#ffcb01> ", SkillView.AttColor(4, false));
        Assert.Equal("/" + BuildUi.ItemName(20009), SkillView.AttColor(9, false));

        var centre = new Vector3(640, 360, 0);
        // The tip keeps half its size plus a tenth clear of the edge: a width of 100 gives 50 + 10
        // = 60, a height of 800 gives 400 + 80 = 480.
        var screen = new Vector2(1280, 720);

        // Near the left edge: pulled in so a tenth of the width stays clear.
        Assert.Equal(60f, SkillView.TipPosition(new Vector3(10, 360, 1), centre, screen, 100, 50).X, 3);

        // Too tall for the screen at both ends: only the bottom is corrected.
        Assert.Equal(0.6f * 800, SkillView.TipPosition(new Vector3(640, 360, 0), centre, screen, 100, 800).Y, 3);
        // A tip that already fits is returned unmoved.
        Assert.Equal(new Vector3(640, 360, 0), SkillView.TipPosition(new Vector3(640, 360, 0), centre, screen, 100, 50));
    }

    [Fact]
    public void ARecipeTipOffersTheLoadoutWhichSelectsTheRecipe()
    {
        f.profile.SkillRecipes.Add(Entry(40001));
        var view = f.Open<SkillView>(WindowKey.SkillView);
        view.OpenAllTreeSkillView();
        var list = view.allThreeSkill;
        var cell = list.itemRepiceList.First(c => c.skillRecipeVo?.Id == 40001);
        // Selecting a cell in the list only opens the tip; the loadout is reached from the tip's
        // own button.
        cell.SelectRepice();
        Assert.True(view.skillTip.ActiveSelf);
        Assert.True(view.transToBtn.Node.ActiveSelf);
        f.Picture("SkillView.tip");

        view.transToBtn.Click();
        Assert.False(view.skillTip.ActiveSelf);
        Assert.True(view.subView2.ActiveSelf);
        // The recipe must be carried over into the loadout, not just the sub-view switched.
        Assert.Equal(40001u, view.skillEquipView.curSkillRecipeVo?.Id);

        // A spell without a recipe: no loadout button.
        view.ShowSkillTip(2002, false, Vector3.Zero);
        Assert.False(view.transToBtn.Node.ActiveSelf);
    }

    [Fact]
    public void TheListShowsEveryShownRecipeAndSortsTheProfileInPlace()
    {
        // Added out of order on purpose, so that the sorting can be seen.
        f.profile.SkillRecipes.Add([Entry(103002, isNew: true), Entry(40002), Entry(40001)]);
        var view = f.Open<SkillView>(WindowKey.SkillView);
        // Opening the window alone leaves the profile's order as it was; opening the list is what
        // sorts it.
        Assert.Equal([103002u, 40002u, 40001u], f.profile.SkillRecipes.Select(r => r.Id));
        f.Sent();
        view.OpenAllTreeSkillView();
        f.Step();
        Assert.Equal([40001u, 40002u, 103002u], f.profile.SkillRecipes.Select(r => r.Id));

        var shown = view.allThreeSkill.itemRepiceList.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal([40001u, 40003u, 103001u, 103002u], shown.Select(c => c.skillRecipeVo!.Id)); // 40002 is never shown
        // The mask covers recipes the profile has no entry for, here 40003 and 103001.
        Assert.Equal([false, true, true, false], shown.Select(c => c.mask.ActiveSelf));
        Assert.True(shown[3].newSkill.ActiveSelf);
        shown[3].SelectRepice();
        // Index 2 is 103002 because the list was sorted in place. Viewing it clears the mark in
        // the local profile without telling the server.
        Assert.False(f.profile.SkillRecipes[2].IsNew);
        Assert.Empty(f.Sent());
        f.Picture("SkillView.list");
    }

    [Fact]
    public void ComposingThenEquippingGoesThroughTheServerAndTheEquipRuleHolds()
    {
        f.profile.ElementEnergy = 250;
        f.profile.SkillRecipes.Add([Entry(40001, true, true), Entry(103002)]);
        f.data.elements.Clear();
        // The loadout preselects the combination matching the hero's elements, so these must be in
        // place before Open.
        f.data.elements.AddRange([2u, 4u, 5u]);
        var view = f.Open<SkillView>(WindowKey.SkillView);
        var loadout = view.skillEquipView;
        f.Step();
        f.Sent();

        // Three elements pick their combination; its equipped recipe is clicked.
        Assert.Equal("2,4,5", loadout.itemElementList.First(c => loadout.selectIcon1.Parent == c.Node).elements_);
        Assert.Equal(40001u, loadout.curSkillRecipeVo?.Id);
        Assert.True(loadout.equipBtn.Node.ActiveSelf);

        // An owned, uncomposed recipe short of energy: the loadout's price and the pop-up.
        loadout.skillItems.First(c => c._recipeId == 103002).OnClick();
        Assert.True(loadout.composeBtn.Node.ActiveSelf);
        Assert.True(loadout.diamondTip.ActiveSelf);
        // The recipe costs 300 energy and 250 are held, so 50 are missing.
        Assert.Equal(BuildUi.Dec(ShortfallPrice.Loadout(50)), loadout.diamondCost.Text);
        loadout.ComposeRepice();
        // When short, composing opens the pop-up and leaves its action in callBack; nothing is
        // sent until the player agrees.
        Assert.Empty(f.Sent());
        Assert.NotNull(ComposeRepiceDiamondView.callBack);
        f.profile.ElementEnergy = 300;
        // With exactly 300 the price is met, and the request goes out without the pop-up.
        loadout.ComposeRepice();
        Assert.Equal([(int)MsgHead.MsgIdC2SComposeSkill], f.Sent());
        f.Picture("SkillView.loadout");
    }

    [Theory]
    [InlineData(0u, new uint[] { 1, 2, 3 }, "210662", false)]
    [InlineData(2u, new uint[] { 5, 2, 4 }, "210666", false)]
    [InlineData(2u, new uint[] { 1, 2, 3 }, null, true)]
    public void ChangingElementsNeedsATicketAndOtherElements(uint tickets, uint[] held, string? toast, bool asked)
    {
        f.profile.EleTicketNum = tickets;
        f.profile.SkillRecipes.Add(Entry(40001, true));
        f.data.elements.Clear();
        // The second case holds 5, 2, 4 against the chosen 2, 4, 5: the same set in another order,
        // so there is nothing to change and the toast says so.
        f.data.elements.AddRange(held);
        var view = f.Open<SkillView>(WindowKey.SkillView);
        var seen = new List<string>();
        EventSystem.AddEvent(EventType.ShowMsg, e => seen.Add(((ShowMsgData)e!.data!).Text));
        // The field is static, so it is cleared to make sure a dialog found later was opened by
        // this call.
        MakeSureView.lastOpened = null;
        view.skillEquipView.SelectElementNew("2,4,5");
        view.skillEquipView.OnSkillItemClick(40001);
        view.skillEquipView.ChangeElement();
        // The toast is queued, and the listener hears it only when Step drains the events.
        f.Step();
        Assert.Equal(toast == null ? [] : [LanguageManager.GetText(toast)], seen);
        Assert.Equal(asked, MakeSureView.lastOpened != null);
        if (asked)
        {
            MakeSureView.lastOpened!.Value.Confirm!();
            // One confirmation sends two requests in a fixed order: the elements are changed
            // first, then the spell is equipped. Guide flags recorded along the way are filtered
            // out as they are not part of this.
            Assert.Equal([(int)MsgHead.MsgIdC2STicketChangeElement, (int)MsgHead.MsgIdC2SEquipSkill], f.Sent().Where(id => id != (int)MsgHead.MsgIdC2SAddflag));
        }
    }

    [Theory]
    [InlineData(false, Flag.GuideSkillEquip, true)]
    [InlineData(false, Flag.GuideSkillEquip, false)]
    [InlineData(true, Flag.GuideSkillRepice, true)]
    [InlineData(true, Flag.GuideSkillRepice, false)]
    public void TheHelpOpensByItselfUntilItsGuideIsSeenAndTheFirstCloseRecordsIt(bool book, Flag flag, bool seen)
    {
        if (!seen)
        {
            // The fixture's profile already carries the guide flags, so only the unseen case has
            // to take one out, and it must do so before the window opens.
            f.profile.Flags.Remove((uint)flag);
        }

        (Button button, Node help, Action close) panel;
        // The two windows share no type here, so their button, help node and close method are put
        // in one tuple and checked by the same lines.
        if (book)
        {
            var view = f.Open<SkillRepiceView>("SkillRepiceView");
            panel = (view.qaBtn, view.qaView, view.CloseQA);
        }
        else
        {
            var view = f.Open<SkillView>(WindowKey.SkillView).skillEquipView;
            panel = (view.qaBtn, view.qaView, view.CloseQA);
        }

        f.Sent();
        Assert.Equal((seen, !seen), (panel.button.Node.ActiveSelf, panel.help.ActiveSelf));

        panel.close();
        Assert.Equal((true, false), (panel.button.Node.ActiveSelf, panel.help.ActiveSelf));
        // Closing writes the flag only if it was missing, so a second look at the help costs no
        // request.
        Assert.Equal(seen ? [] : [(int)MsgHead.MsgIdC2SAddflag], f.Sent());
    }

    [Fact]
    public void TheBookListsOwnedFirstLeavesComposedOutAndPricesByItsOwnRule()
    {
        // 103001 owned (sort 9) comes before 40001 (sort 1, not owned); composed 40003 is gone; 40002 is never shown
        // but lights the marker when affordable.
        f.profile.ElementEnergy = 290;
        f.profile.SkillRecipes.Add([Entry(103002), Entry(40003, true), Entry(40002), Entry(103001)]);
        var book = f.Open<SkillRepiceView>("SkillRepiceView");
        var shown = book.itemList.Where(c => c.Node.ActiveSelf).Select(c => c.skillRecipeVo!.Id).ToList();
        // Owned recipes come first and 103002 leads them; 40001 has no entry in the profile and
        // therefore goes last.
        Assert.Equal([103002u, 103001u, 40001u], shown);
        Assert.True(book.composeTip.ActiveSelf); // 103001 costs nothing

        // Only the never-shown 40002 is uncomposed and owned: it still lights the marker once affordable.
        f.profile.SkillRecipes.RemoveAt(3);
        // The higher index was removed first, because afterwards only three entries are left. The
        // indices also rely on the book not reordering the profile, unlike the spell list.
        f.profile.SkillRecipes.RemoveAt(0);
        book.UpdateRepice();
        Assert.False(book.composeTip.ActiveSelf);
        f.profile.ElementEnergy = 400;
        book.UpdateRepice();
        Assert.True(book.composeTip.ActiveSelf);
        // Brings both recipes back for the price checks below.
        f.profile.SkillRecipes.Add([Entry(103002), Entry(103001)]);
        f.profile.ElementEnergy = 290;
        book.UpdateRepice();

        book.itemList.First(c => c.skillRecipeVo!.Id == 103002).SelectRepice();
        Assert.True(book.diamondTip.ActiveSelf);
        // The recipe costs 300 and 290 are held, so the book prices a shortfall of 10 by its own
        // rounding.
        Assert.Equal(BuildUi.Dec(ShortfallPrice.Book(10)), book.diamondCost.Text);
        f.Picture("SkillRepiceView");

        // Cost 0: composed by a direct request.
        f.Sent();
        book.itemList.First(c => c.skillRecipeVo!.Id == 103001).SelectRepice();
        // A recipe that costs nothing has no shortfall, so it skips the pop-up.
        book.ComposeRepice();
        Assert.Equal([(int)MsgHead.MsgIdC2SComposeSkill], f.Sent());
    }

    [Fact]
    public void TheShortfallPopUpRunsOnlyTheLatestActionAndAlsoWhenRed()
    {
        var runs = new List<int>();
        // The static call stores the action, while the fixture's Open builds the window and passes
        // the same values for display.
        ComposeRepiceDiamondView.Open(5, 2, "ok", () => runs.Add(1));
        var pop = f.Open<ComposeRepiceDiamondView>(WindowKey.ComposeRepiceDiamondView, 5, 2, "ok");
        Assert.Equal(BuildUi.Unaffordable, pop.cost.Color);
        pop.Close();
        // Replaces the stored action although the first one never ran. The window is then
        // refreshed by hand, and with no diamonds held a cost of 0 counts as affordable.
        ComposeRepiceDiamondView.Open(5, 0, "ok", () => runs.Add(2));
        pop.SetParameters([5, 0, "ok"]);
        Assert.Equal(BuildUi.Affordable, pop.cost.Color);
        f.Picture("ComposeRepiceDiamondView");
        pop.Sure();
        // Had the actions piled up, the list would hold 1 as well.
        Assert.Equal([2], runs);
    }

    [Fact]
    public void TheShortfallPopUpShowsItsCostAsOneRowBetweenTheTextAndTheButtons()
    {
        ComposeRepiceDiamondView.Open(5, 2, "ok", () => { });
        var pop = f.Open<ComposeRepiceDiamondView>(WindowKey.ComposeRepiceDiamondView, 5, 2, "ok");
        // A frame has to pass before the rectangles are read, so that the layout has placed the
        // nodes.
        f.Step();
        var energy = UiOrder.ScreenRect(pop.energyCostNum.Node);
        var equals = UiOrder.ScreenRect(pop.elementGrid.Node.Find("arrow")!);
        var price = UiOrder.ScreenRect(pop.cost.Node);
        // The last argument is the number of decimals compared, so tiny layout differences are
        // tolerated.
        Assert.Equal(energy.Y, equals.Y, 1);
        Assert.Equal(energy.Y, price.Y, 1);
        Assert.True(energy.XMax <= equals.X && equals.XMax <= price.X, $"{energy} {equals} {price}");
        // Y grows upwards: the top of the row must not pass the bottom of the description, nor its
        // bottom the top of the buttons.
        Assert.True(energy.YMax <= UiOrder.ScreenRect(pop.des.Node).Y, "the row reaches into the description");
        Assert.True(energy.Y >= UiOrder.ScreenRect(pop.sureBtn.Node).YMax, "the row reaches into the buttons");
    }
}

/// <summary>A culture that writes and reads "," as the decimal point, for a test's span.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly CultureInfo saved = CultureInfo.CurrentCulture;

    public CultureScope()
    {
        // The invariant culture is read-only; its clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The group separator has to move too, since the comma it used is now the decimal
        // separator.
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        // Proves the switch took hold; otherwise the tests using it could pass without testing
        // anything.
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>
    /// Callers hold the scope with using, so the old culture returns even when an assertion throws.
    /// </summary>
    public void Dispose() => CultureInfo.CurrentCulture = saved;
}
