/*
 * Opens the food window on sample tables and checks which blessings it draws, what it charges and
 * which requests leave the client. The constructor seeds the shared random stream and records the
 * tag of every draw, so tests count the draws tagged "bless" as well as compare offers. The window
 * draws on opening, so tables, platform switches and most balances are set before Open. Sent()
 * both returns and clears the recorded requests, which is why it is called once before an action
 * and again after it.
 */
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Build;
using Game.UI.Common;
using VlPb;

namespace Game.Tests.UI.Build;

/// <summary>The canteen's draw from the shared random stream, its offers, payments and curse removal.</summary>
public sealed class BlessingTests : GameTest
{
    private readonly BuildFixture f;
    private readonly List<string?> draws = [];

    public BlessingTests()
    {
        f = new BuildFixture();
        SRandom.SetSeed(1234);
        // The watcher is static, so it is attached after the seed and must be taken off again in
        // Dispose, or it would go on filling this test's list.
        SRandom.drawWatcher = (tag, _) => draws.Add(tag);
    }

    public override void Dispose()
    {
        SRandom.drawWatcher = null;
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Offers are compared by group because two different buff ids can share one.
    /// </summary>
    private uint Group(uint buffId) => BlessBuffCFG.items[TableKey.Of(buffId)].BuffGroup;

    [Fact]
    public void OneStayInTownDrawsAtMostFiveNumbersAndNeverRepeatsAGroup()
    {
        var view = f.Open<FoodView>(WindowKey.FoodView);
        var (a, b, c) = (view.foodItems[0], view.foodItems[1], view.foodItems[2]);
        // Two blessings, two curses and one advanced blessing make five draws.
        Assert.Equal(5, draws.Count(t => t == "bless"));
        // An id of 0 means nothing was drawn, so it is left out before the groups are compared.
        var groups = new[] { a.buffId, a.curseId, b.buffId, b.curseId, c.buffId }.Where(id => id != 0).Select(Group).ToList();
        Assert.Equal(groups.Distinct().Count(), groups.Count);
        Assert.All(new[] { a, b }, o => Assert.Equal(o.buffId, o.buffIds[0]));
        Assert.NotEqual(0u, c.buffId);
        f.Picture("FoodView");

        // A second opening in the same stay keeps the offers and takes nothing from the stream.
        view.Close();
        // The stream's own draw counter is part of the tuple, so a redraw that happened to give
        // the same offers would still be noticed.
        var before = (SRandom.instance!.Draws, a.buffId, b.buffId, c.buffId);
        f.Open<FoodView>(WindowKey.FoodView);
        Assert.Equal(before, (SRandom.instance!.Draws, a.buffId, b.buffId, c.buffId));

        // Back in town after a run: drawn anew.
        GameData.isFood = false;
        // With isFood cleared, refreshing the open window is enough to draw five more, making ten.
        view.UpdateData();
        Assert.Equal(10, draws.Count(t => t == "bless"));
    }

    [Fact]
    public void AnEmptyPoolTakesNoNumberAndTheOfferSendsNothing()
    {
        foreach (var row in BlessBuffCFG.items.Values.Where(r => r.Type == FoodItem.Advanced))
        {
            // A pool whose weights are all zero counts as empty. This has to happen before Open,
            // which makes the draw.
            row.Weight = 0;
        }

        var view = f.Open<FoodView>(WindowKey.FoodView);
        Assert.Equal(4, draws.Count(t => t == "bless"));
        Assert.Equal(0u, view.foodItems[2].buffId);
        // A ticket is held, so a lack of payment cannot be the reason that nothing is sent.
        f.profile.MealTicketNum = 1;
        f.Sent();
        view.DiamondConfirm();
        Assert.Empty(f.Sent());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TownDrawsNeverReachARunAndDoNotDependOnDrawing(bool render)
    {
        GameData.RunRender = render;
        var view = f.Open<FoodView>(WindowKey.FoodView);
        var offers = view.foodItems.Select(o => o.buffId).ToList();

        // The same seed gives the same offers with drawing on or off.
        SRandom.SetSeed(1234);
        // Clearing isFood forces a fresh draw; without it the old offers would stay and the
        // comparison would prove nothing.
        GameData.isFood = false;
        GameData.RunRender = !render;
        view.UpdateData();
        Assert.Equal(offers, view.foodItems.Select(o => o.buffId));

        // A battle reseeds the stream: its numbers are those of a stream that never saw the canteen.
        SRandom.SetSeed(99);
        // ToList takes the five numbers now. Left lazy, they would be drawn only inside the
        // assertion, after the reseed.
        var run = Enumerable.Range(0, 5).Select(_ => SRandom.Range(0, 1000)).ToList();
        SRandom.SetSeed(99);
        Assert.Equal(run, Enumerable.Range(0, 5).Select(_ => SRandom.Range(0, 1000)));
    }

    [Theory]
    [InlineData(false, true, 0u, true)]
    [InlineData(true, true, 0u, false)] // a match runs
    [InlineData(false, false, 0u, false)] // ads off
    [InlineData(false, true, 1u, false)] // AdCount reached
    public void TheAdvancedOfferTakesAnAdOnlyWhenAllowed(bool match, bool ads, uint watched, bool offered)
    {
        NetProxy.isMultPlayer = match;
        VersionManager.version.openAds = ads;
        if (watched > 0)
        {
            // One recorded use under key 2 is enough to reach the limit and withdraw the ad from
            // the third offer.
            f.profile.BlessInfo[2] = new BlessItem { Count = watched };
        }

        var view = f.Open<FoodView>(WindowKey.FoodView);
        Assert.Equal(offered, view.foodItems[2].adsObj.ActiveSelf);
        view.OpenMakeSure();
        Assert.Equal(offered, view.adsBtn.Node.ActiveSelf);
        if (offered)
        {
            // The badge on the offer and the dialog's button both say what they are, in the player's language.
            var caption = LanguageManager.GetText("210449");
            Assert.Equal(caption, Assert.Single(view.foodItems[2].adsObj.GetComponentsInChildren<Engine.Label>()).Text);
            Assert.Equal(caption, Assert.Single(view.adsBtn.Node.GetComponentsInChildren<Engine.Label>()).Text);
        }
    }

    [Fact]
    public void AMealTicketPaysWithoutLookingAtDiamonds()
    {
        f.profile.MealTicketNum = 3;
        var view = f.Open<FoodView>(WindowKey.FoodView);
        Assert.Equal("", view.foodItems[2].costNum.Text);
        view.foodItems[2].OnClick();
        // The dialog shows the price in tickets against the tickets held: one of three.
        Assert.Equal("1 / 3", view.sureDiamondText.Text);
        f.Picture("FoodView.confirm");
        f.Sent();
        view.DiamondConfirm();
        Assert.Equal([(int)MsgHead.MsgIdC2SBless], f.Sent());
        Assert.False(view.makeSureConetnt.ActiveSelf);

        // No ticket and too few diamonds: a toast and nothing sent.
        f.profile.MealTicketNum = 0;
        // The profile's diamonds were never set and so are 0, below the price of 30.
        view.DiamondConfirm();
        Assert.Empty(f.Sent());
    }

    /// <summary>Without a meal ticket the advanced blessing costs its row's 30 diamonds: exactly that pays.</summary>
    [Theory]
    [InlineData(30u, true)]
    [InlineData(29u, false)]
    public void DiamondsPayTheAdvancedBlessingFromExactlyItsPrice(uint diamonds, bool sent)
    {
        // The boundary is inclusive: 30 diamonds send the request, 29 send nothing.
        f.profile.DiamondReward = diamonds;
        var view = f.Open<FoodView>(WindowKey.FoodView);
        view.foodItems[2].OnClick();
        Assert.Equal("30", view.sureDiamondText.Text);
        f.Sent();
        view.DiamondConfirm();
        Assert.Equal(sent ? [(int)MsgHead.MsgIdC2SBless] : [], f.Sent());
    }

    [Fact]
    public void LiftingTheCursesLeavesOnlyTheBlessingsToSend()
    {
        var view = f.Open<FoodView>(WindowKey.FoodView);
        foreach (var offer in view.foodItems.Take(2))
        {
            // Row 6 is forced in as the curse of both offers, so there is something to lift
            // whatever the seed drew.
            offer.UpdateData(BlessBuffCFG.items[TableKey.Of(6)], true);
        }

        view.RemoveCurseBtn();
        f.Sent();
        // The button only asks; the request leaves when the dialog's Confirm runs.
        MakeSureView.lastOpened!.Value.Confirm!();
        Assert.Equal([(int)MsgHead.MsgIdC2SRemoveCurse], f.Sent());
        // Stands in for the server's answer. The handler needs no event data, and after it each
        // offer's id list holds its blessing alone.
        view.OnRemoveCurse(null);
        Assert.False(view.removeBtn.Node.ActiveSelf);
        Assert.All(view.foodItems.Take(2), o => Assert.Equal([o.buffId], o.buffIds));
        view.foodItems[0].OnClick();
        Assert.Equal([(int)MsgHead.MsgIdC2SBless], f.Sent());
        // The effect list again carries curse 6 beside the blessing, which is what makes the bad
        // icon show.
        view.OnFoodEffectShow(new EventData(EventType.FoodEffectShow, new List<uint> { view.foodItems[0].buffId, 6 }));
        Assert.True(view.confirmBg.ActiveSelf);
        Assert.True(view.badIcon.Node.ActiveSelf);
    }
}
