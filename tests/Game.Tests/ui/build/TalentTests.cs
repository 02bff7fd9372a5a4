/*
 * Checks the talent window and its tip against a profile with three talent pages, two of them
 * bought. The constructor builds that profile anew for each case, since xUnit makes a new instance
 * per case; a test then changes a count, opens the window through the fixture and reads its cells,
 * labels and buttons. Page 1 is the active one and has 2 + 0 + 5 = 7 points spent, and the points
 * left in these tests are counted from that 7. Requests are checked by the message ids that the
 * fixture's Sent returns and clears.
 */
using Game.Config;
using Game.UI.Build;
using Game.UI.Common;
using VlPb;

namespace Game.Tests.UI.Build;

/// <summary>The talent window and its tip on the sample tables.</summary>
public sealed class TalentTests : GameTest
{
    private readonly BuildFixture f;

    public TalentTests()
    {
        // The profile is filled before a test opens the window, so the window already finds the
        // pages when it first draws.
        f = new BuildFixture();
        f.profile.EquipTalentPage = 1;
        f.profile.AllTalentTreeInfos.Add(Page(1, true, (1, 2), (2, 0), (3, 5)));
        f.profile.AllTalentTreeInfos.Add(Page(2, true, (1, 0)));
        f.profile.AllTalentTreeInfos.Add(Page(3, false));
    }

    /// <summary>
    /// The fixture goes before the base, the reverse of the order in which they were set up.
    /// </summary>
    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// A talent at level 0 is still listed in the page, so the window gets a cell for it. With no
    /// talents given, as for page 3, the condition list stays empty.
    /// </summary>
    private static AllTalentTreeInfo Page(uint index, bool bought, params (uint Id, uint Level)[] talents)
    {
        var page = new AllTalentTreeInfo { Index = index, CanUse = bought };
        page.TalentTreeCondition.Add(talents.Select(t => new TalentTree { TalentId = t.Id, TalentLevel = t.Level }));
        return page;
    }

    /// <summary>
    /// The value counts tenths of a percent: 15 is 15 thousandths, which is written 1.5%. The text
    /// is checked while the culture scope is open, and the decimal sign must stay a point there.
    /// </summary>
    [Theory]
    [InlineData(50u, "5%")]
    [InlineData(15u, "1.5%")]
    [InlineData(1u, "0.09999999%")] // the fixed-point thousandth is a shade under 0.001
    [InlineData(333u, "33.3%")]
    public void ARateIsWrittenFromTheFixedPointPercentage(uint value, string text)
    {
        using var comma = new CultureScope();
        Assert.Equal(text, TalentTreeTip.ValueText(value));
    }

    /// <summary>
    /// Level 0 and the highest level both hide the separator, but with different captions: 210604
    /// for a talent not yet learned, 210603 for one that has a level.
    /// </summary>
    [Theory]
    [InlineData(1u, 2u, "210603", true)]
    [InlineData(1u, 5u, "210603", false)]
    [InlineData(1u, 0u, "210604", false)]
    [InlineData(2u, 1u, "210603", true)]
    public void TheTipShowsTheNextLevelOnlyWhileItCanRise(uint talent, uint level, string caption, bool next)
    {
        var view = f.Open<TalentTreeView>(WindowKey.TalentTreeView);
        var cell = view.talentTreeItems[0];
        cell.SetTalentItem(talent, level, true, view, true);
        view.treeTip.Show(cell);
        Assert.Equal(LanguageManager.GetText(caption), view.treeTip.curCaption.Text);
        Assert.Equal(next, view.treeTip.separator.ActiveSelf);
        // A talent at level 0 has no effect of its own yet, so the tip describes level 1; the
        // lookup raises 0 to 1 to match.
        var row = TalentTreeCFG.items[TableKey.Of(talent, Math.Max(level, 1))];
        // Talent 2 gives a plain number and talent 1 a rate, so the same table column is written
        // in two ways. The check below for a stray sign guards against mixing them up.
        var expected = talent == 2 ? BuildUi.Dec(row.Value) : TalentTreeTip.ValueText(row.Value);
        Assert.Equal(StringUtil.replace(BuildUi.T(TalentMainCFG.items[TableKey.Of(talent)].Desc), expected), view.treeTip.curEffect.Text);
        Assert.DoesNotContain(talent == 2 ? "%" : "#", view.treeTip.curEffect.Text, StringComparison.Ordinal);
        // A level far outside the table must give an empty text instead of failing on the lookup.
        Assert.Equal("", TalentTreeTip.EffectText(TalentMainCFG.items[TableKey.Of(talent)], 99));
    }

    [Fact]
    public void OnlyTheActivePageWithUnspentPointsTakesLevels()
    {
        // 9 owned less 7 spent leaves 2 points, which is what lets the add buttons show.
        f.profile.TalentHaveCount = 9;
        var view = f.Open<TalentTreeView>(WindowKey.TalentTreeView);
        f.Step(2);
        var cells = view.talentTreeItems.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal([1u, 2u, 3u], cells.Select(c => c._id));
        Assert.Equal([true, true, false], cells.Select(c => c.addBtn.Node.ActiveSelf)); // 3 is at its cap
        Assert.True(view.unspentNote.Node.ActiveSelf);
        Assert.True(view.buyPageBtn.Node.ActiveSelf);
        // Two of the three pages are bought, so two tabs show; the third page is offered by the
        // buy button instead.
        Assert.Equal(2, view.toggles.Count(t => t.Node.ActiveSelf));
        f.Picture("TalentTreeView");

        // Drops whatever opening the window sent, so that the next check sees just the request
        // made by AddTalent.
        f.Sent();
        cells[0].AddTalent();
        Assert.Equal([(int)MsgHead.MsgIdC2SAddTalentTree], f.Sent());

        // The other page only shows: no add buttons, no reset, the activate button.
        view.toggles[1].OnClick();
        f.Step();
        Assert.Equal(2u, view.curPage);
        Assert.DoesNotContain(view.talentTreeItems, c => c.Node.ActiveSelf && c.addBtn.Node.ActiveSelf);
        Assert.True(view.activateBtn.Node.ActiveSelf);
        view.ActivitePage();
        Assert.Equal([(int)MsgHead.MsgIdC2SActiveteTalentTree], f.Sent());
    }

    /// <summary>The active page has 7 points spent: with more owned it tells how many are left and takes levels; with
    /// every point spent it offers the reset and takes none. So it is drawn as the window shows, and again when its
    /// tab redraws it on the next frame.</summary>
    [Theory]
    [InlineData(9u, true)]
    [InlineData(8u, true)]
    [InlineData(7u, false)]
    public void TheActivePageTellsThePointsLeftOrOffersTheReset(uint have, bool left)
    {
        f.profile.TalentHaveCount = have;
        var view = f.Open<TalentTreeView>(WindowKey.TalentTreeView);
        // Run twice because the two drawings take different paths: once right after opening and
        // once after the tab has redrawn the page. A rule kept in only one of them would fail
        // here.
        void Check()
        {
            Assert.Equal((left, !left), (view.unspentNote.Node.ActiveSelf, view.resetBtn.Node.ActiveSelf));
            if (left)
            {
                // With 9 owned the note must say 2, with 8 it must say 1.
                Assert.Equal(StringUtil.replace(BuildUi.T("210592"), BuildUi.Dec(have - 7)), view.unspentNote.Text);
            }

            var cells = view.talentTreeItems.Where(c => c.Node.ActiveSelf).ToList();
            Assert.Equal([left, left, false], cells.Select(c => c.addBtn.Node.ActiveSelf));
        }

        Check();
        f.Step(2);
        Check();
    }

    /// <summary>
    /// The owned points and the points being bought may not pass 10 together, so most is 10 - have:
    /// 6 owned allow 4 more. The currency and first cost come from the row of the last owned point,
    /// with row 1 standing in when none is owned.
    /// </summary>
    [Theory]
    [InlineData(0u, 1u, 100u, 10u)] // no point yet: row 1's currency, energy
    [InlineData(5u, 1u, 20u, 5u)] // row 5 is energy-priced though row 6 costs diamonds (kept)
    [InlineData(6u, 2u, 40u, 4u)]
    [InlineData(9u, 2u, 100u, 1u)] // one left: the plus button starts off
    public void ThePurchaseTakesTheLastOwnedPointsCurrencyAndStaysWithinRange(uint have, uint currency, uint firstCost, uint most)
    {
        f.profile.TalentHaveCount = have;
        var view = f.Open<TalentTreeView>(WindowKey.TalentTreeView);
        Assert.Equal(currency, TalentTreeView.PurchaseCurrency());
        Assert.Equal(firstCost, view.buyPointCost);
        Assert.Equal(currency == 1, view.hint.ActiveSelf); // no energy: the diamonds the energy would cost
        // Twenty presses are more than the widest range of 10, so the count must stop at its limit
        // and switch the button off; the loop further down does the same towards 1.
        for (var i = 0; i < 20; i++)
        {
            view.AddCount();
        }

        Assert.Equal(most, view.curChosePointCount);
        Assert.False(view.plusBtn.Interactable);
        for (var i = 0; i < 20; i++)
        {
            view.SubCount();
        }

        Assert.Equal(1u, view.curChosePointCount);
        Assert.False(view.minusBtn.Interactable);
    }

    [Fact]
    public void AllPointsOwnedShowsTheMaxNote()
    {
        // 10 owned is the cap: the count to buy drops to 0, not to the usual minimum of 1.
        f.profile.TalentHaveCount = 10;
        var view = f.Open<TalentTreeView>(WindowKey.TalentTreeView);
        Assert.False(view.pointPanel.ActiveSelf);
        Assert.True(view.maxNote.Node.ActiveSelf);
        Assert.Equal(0u, view.curChosePointCount);
    }

    /// <summary>
    /// The price follows the number of resets already made until it reaches the last step or the
    /// last price, whichever comes first. With 9 steps but 3 prices, 7 resets still cost the third
    /// price, 100, and rising is false because the next one costs no more.
    /// </summary>
    [Theory]
    [InlineData("3", "0|50|100", 0u, 0u, true)]
    [InlineData("3", "0|50|100", 1u, 50u, true)]
    [InlineData("3", "0|50|100", 7u, 100u, false)] // more resets than steps
    [InlineData("9", "0|50|100", 7u, 100u, false)] // more steps than prices: the last price
    [InlineData("0", "0|50|100", 0u, 0u, false)] // no steps
    public void TheResetPriceClampsToTheLastStepAndPrice(string steps, string prices, uint resets, uint price, bool rising)
    {
        ParameterCFG.items[TableKey.Of(203)].Value = steps;
        ParameterCFG.items[TableKey.Of(204)].Value = prices;
        f.profile.ResetTalentCount = resets;
        // Tuple parts are evaluated from left to right, so r is already set by the call when the
        // second part reads it.
        Assert.Equal((price, rising), (TalentTreeView.ResetPrice(out var r), r));
    }

    [Fact]
    public void AResetWithATicketChecksNoDiamonds()
    {
        // All 7 owned points are spent on page 1, which is the state in which the reset button
        // shows.
        f.profile.TalentHaveCount = 7;
        f.profile.ResetTicketNum = 1;
        var view = f.Open<TalentTreeView>(WindowKey.TalentTreeView);
        Assert.True(view.resetBtn.Node.ActiveSelf);
        Assert.Equal("1", view.resetCost.Text);
        f.Sent();
        view.ResetTalent();
        // The request must wait for the player's answer, so the test runs the confirm action that
        // the dialog was last opened with; without that call nothing is expected to be sent.
        MakeSureView.lastOpened!.Value.Confirm!();
        Assert.Equal([(int)MsgHead.MsgIdC2SResetTalentTree], f.Sent());
    }
}
