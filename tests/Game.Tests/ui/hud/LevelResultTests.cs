/*
 * Checks the death screen by what it shows and by the messages left in the outgoing list. The
 * constructor loads the price, ratio and cap parameters; each test then sets the run and the
 * profile, opens the view and calls its handlers directly. That order matters, because the view
 * works out its price and offers as it is enabled. GameData, NetProxy and the other static state
 * are shared with the view, so a test changes the screen by changing them first.
 */
using Engine;
using Game.Battle;
using Game.Net;
using Game.Shell;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Common;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The death screen: the revive price and payment rules, the requests it sends (never a revive of its own),
/// and the retreat countdown on scaled engine time.</summary>
public sealed class LevelResultTests : GameTest
{
    private readonly HudFixture f;

    public LevelResultTests()
    {
        f = new HudFixture(1, 2, 3);
        // "2" holds the diamond prices by revives already made and "195" the story run's; "221" is
        // how many diamonds one ticket stands for.
        foreach (var (id, value) in new[]
                 {
                     ("2", "10|20|31"), ("195", "40|60"), ("12", "4"), ("194", "2"), ("11", "2"), ("210", "1"), ("221", "15"),
                     ("223", "3"), ("205", "2"), ("206", "1"),
                 })
        {
            ActorWorld.Param(id, value);
        }

        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Callers read texts and buttons straight from the result without stepping a frame, so the
    /// view has to fill them while the layout is instantiated.
    /// </summary>
    private static LevelResultView Open() =>
        Layout.Parse("LevelResultView", File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "LevelResultView.layout.json")))
            .Instantiate().GetComponent<LevelResultView>()!;

    private static GameInfo Profile => NetProxy.gameInfo!;

    /// <summary>
    /// Reads the outgoing list afresh on each call, so a later call also sees messages sent since
    /// the last one.
    /// </summary>
    private static List<T> Sent<T>(MsgHead id) => [.. GameTest.Outside.Sent.Where(s => s.Id == (int)id).Select(s => (T)s.Message)];

    [Theory]
    // revives made, tickets held, diamonds held, story, free privilege -> shown price, payment type (null: short)
    [InlineData(0u, 0u, 10u, false, false, "10", ReviveType.Diamond)]
    [InlineData(2u, 0u, 40u, false, false, "31", ReviveType.Diamond)]
    [InlineData(2u, 3u, 40u, false, false, "3", ReviveType.Ticket)] // 31 / 15 rounds up to 3, chosen over enough diamonds
    [InlineData(2u, 2u, 30u, false, false, "31", null)]
    [InlineData(3u, 0u, 31u, false, false, "31", ReviveType.Diamond)] // more revives than prices: the last price stands
    [InlineData(1u, 4u, 0u, true, false, "4", ReviveType.TicketStory)] // the story list: 60 / 15
    [InlineData(1u, 0u, 60u, true, false, "60", ReviveType.DiamondStory)]
    [InlineData(1u, 0u, 0u, false, true, "", ReviveType.Free)]
    public void ThePriceAndThePaymentFollowTheRunsRevives(uint made, uint tickets, uint diamonds, bool story, bool free, string shown, ReviveType? type)
    {
        GameData.gameMode = story ? GameMode.Story : GameMode.Roguelike;
        GameData.battleData!.reviveByDiamond = made;
        Profile.ReviveTicket = tickets;
        Profile.DiamondCharge = diamonds;
        if (free)
        {
            Profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 101, EndTime = 0 });
        }

        // With 2 revives made, 2 tickets and 30 diamonds, the price is 31 or 3 tickets: both are
        // one short, so nothing may be sent.
        var view = Open();
        Assert.Equal(!free, view.costShow.ActiveSelf);
        Assert.Equal(free ? "210262" : "210225", view.revieBtnTxt.Text);
        if (!free)
        {
            Assert.Equal(shown, view.revieCostNum.Text);
        }

        view.RevieByDiamond();
        var revives = Sent<ReviveRequest>(MsgHead.MsgIdC2SRevive);
        // The cast to a nullable type makes an empty list give null instead of the enum's zero
        // value; SingleOrDefault also throws if the request went out twice.
        Assert.Equal(type, revives.Select(r => (ReviveType?)r.ReviveType).SingleOrDefault());
        // A revive is sent together with one die flow message carrying 1; the retreat sends the
        // same message with 0.
        Assert.Equal(type == null ? [] : [1u], Sent<VlPb.SetDieFlow>(MsgHead.MsgIdC2SSetDieFlow).Select(d => d.IsRevive));
        Assert.True(view.Node.ActiveSelf); // only the server's acceptance closes it
    }

    [Fact]
    public void ATicketRatioOfZeroLeavesDiamondsOnly()
    {
        // Replaces the constructor's ratio of 15, at which the price of 10 would round up to a
        // single ticket and the 99 held would pay it.
        ActorWorld.Param("221", "0");
        Profile.ReviveTicket = 99;
        Profile.DiamondCharge = 10;
        var view = Open();
        Assert.Equal("10", view.revieCostNum.Text);
        view.RevieByDiamond();
        Assert.Equal(ReviveType.Diamond, Sent<ReviveRequest>(MsgHead.MsgIdC2SRevive).Single().ReviveType);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FallingShortAsksToTopUpOrToastsNeverSends(bool multiplayer, bool openCharge)
    {
        // Single-player with charging open expects the 210441 prompt and no toast; multiplayer
        // with charging closed expects the 210050 toast and no prompt.
        NetProxy.isMultPlayer = multiplayer;
        VersionManager.version.openCharge = openCharge;
        var toasts = new List<string>();
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(((ShowMsgData)e!.data!).Text));
        // Static, so it is cleared to keep a prompt opened earlier from being taken for this one.
        MakeSureView.lastOpened = null;
        Open().RevieByDiamond();
        f.Step();
        Assert.DoesNotContain(GameTest.Outside.Sent, s => s.Id == (int)MsgHead.MsgIdC2SRevive);
        Assert.Equal(multiplayer ? ["210050"] : [], toasts);
        Assert.Equal(multiplayer ? null : "210441", MakeSureView.lastOpened?.Content);
    }

    [Fact]
    public void AtTheMaximumNoReviveIsOfferedAndTheButtonSendsNothing()
    {
        // Three revives made still sell at 31, but four is the cap here. The 100 diamonds cover
        // that price, so the refusal comes from the count and not from the balance.
        GameData.battleData!.reviveByDiamond = 4;
        Profile.DiamondCharge = 100;
        var view = Open();
        Assert.False(view.revieBtn.Node.ActiveSelf || view.reviveCountTip.Node.ActiveSelf);
        view.RevieByDiamond();
        Assert.Empty(Sent<ReviveRequest>(MsgHead.MsgIdC2SRevive));
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)] // catch-up speeds the engine clock up: the countdown shortens with it
    public void TheCountdownRetreatsAfterItsLastSecondOnScaledTime(float scale, int framesPerSecond)
    {
        EngineTime.TimeScale = scale;
        var view = Open();
        var shown = new List<string> { view.ticDown.Text };
        for (var second = 0; second < 3; second++)
        {
            // One second of engine time per pass: 60 frames at scale 1, or 30 frames at scale 2.
            f.Step(framesPerSecond);
            shown.Add(view.ticDown.Text);
        }

        // The text is already empty after the third second; two more frames let the retreat go
        // out.
        f.Step(2);
        Assert.Equal(["3", "2", "1", ""], shown);
        Assert.Equal([0u], Sent<VlPb.SetDieFlow>(MsgHead.MsgIdC2SSetDieFlow).Select(d => d.IsRevive));
        var windows = WindowManager.Instance!;
        // The detail window counts as opened whether it is waiting in pushWindow or listed in
        // windowType3Keys.
        Assert.Contains(WindowKey.LevelResultDetailView, windows.pushWindow.Concat(windows.windowType3Keys));
    }

    [Fact]
    public void TheChangeHeroOfferIsForAFirstDeathInAStoryRunOnly()
    {
        GameData.gameMode = GameMode.Story;
        Profile.RoleId = 1;
        // Heroes 1 and 3 are owned and 1 is in play, which leaves 3 as the only owned hero to
        // offer.
        Profile.UnlockActors.Add([1u, 3u]);
        var view = Open();
        Assert.True(view.changeRoleBtn.Node.ActiveSelf);
        Assert.Equal(3u, view.changeRoleId); // no unowned hero in the list: an owned one, never the current hero

        GameData.battleData!.reviveByDiamond = 1;
        // The offer is decided on enabling, so the view is switched off and on to see the new
        // revive count; it must then also reset changeRoleId to 0.
        view.Node.SetActive(false);
        view.Node.SetActive(true);
        Assert.False(view.changeRoleBtn.Node.ActiveSelf);
        Assert.Equal(0u, view.changeRoleId);
    }

    /// <summary>The offer ends once the account's change-hero revives reach "205" (2 here) in all or "206" (1) today.</summary>
    [Theory]
    [InlineData(1u, 0u, true)]
    [InlineData(2u, 0u, false)]
    [InlineData(0u, 1u, false)]
    public void TheChangeHeroOfferEndsAtItsCaps(uint total, uint today, bool offered)
    {
        GameData.gameMode = GameMode.Story;
        Profile.RoleId = 1;
        // Owning hero 3 keeps the offer possible, so only the two counts can withdraw it.
        Profile.UnlockActors.Add([1u, 3u]);
        Profile.ChangeReviveTotalCount = total;
        Profile.ChangeReviveDailyCount = today;
        var view = Open();
        Assert.Equal(offered, view.changeRoleBtn.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the ad first, under its label with the full-width colon; the request once it rewards
    public void TheChangeHeroReviveIsAskedOfTheServerAfterItsAd(bool openAds)
    {
        GameData.gameMode = GameMode.Story;
        VersionManager.version.openAds = openAds;
        Profile.RoleId = 1;
        Profile.UnlockActors.Add([1u, 3u]);
        AdsManager.adsLabel = "";
        var view = Open();
        view.ChangeRoleRevive();
        List<uint> Asked() => [.. Sent<ChangeReviveRequest>(MsgHead.MsgIdC2SChangeRevive).Select(r => r.RoleId)];
        Assert.Equal(openAds ? [] : [3u], Asked());
        Assert.Equal(openAds ? "展示广告：变身复活" : "", AdsManager.adsLabel);
        if (openAds)
        {
            // Plays the part of the finished ad: the request for hero 3 may leave only from this
            // callback.
            AdsManager.callBack!();
            Assert.Equal([3u], Asked());
        }

        // A change-hero revive has its own request, so the ordinary one must not go out beside it.
        Assert.Empty(Sent<ReviveRequest>(MsgHead.MsgIdC2SRevive));
        Assert.True(view.Node.ActiveSelf); // the acceptance closes it, on this client only
    }
}
