/*
 * Covers what follows a battle and what accompanies a running one: the spectator chain, the result
 * banner, the detail board, the catch-up wait, the level exit and the players-left counter.
 * ActorWorld supplies four heroes whose battleData the tests edit directly, and SocialFixture
 * supplies the windows and the record of sent messages. The screens read static state such as
 * GameData, NetProxy and GameLogic, so a test sets that before opening a window. Panels that are
 * not windows are instantiated from their shipped layouts.
 */
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.Tests.Battle.Actors;
using Game.UI.Social;

namespace Game.Tests.UI.Social;

/// <summary>The arena's result banner, its spectator chain and the detail board; the match panels of a running match.</summary>
public sealed class ResultScreenTests : GameTest
{
    /// <summary>
    /// Shared by the test's heroes; a new one is made for each test, so deaths and ranks do not
    /// carry over.
    /// </summary>
    private readonly ActorWorld world;

    public ResultScreenTests() => world = new ActorWorld();

    /// <summary>Four players in uid order; the local player is uid 1.</summary>
    private static List<ActorPlayer> Players(ActorWorld world) =>
        [.. Enumerable.Range(1, 4).Select(i => world.Hero(ActorWorld.HeroData(uid: (uint)i), 2 + (3 * i), 5))];

    /// <summary>
    /// Marks an actor dead by writing its fields, without running battle logic or raising an event.
    /// Screens notice on their next check, or when the test dispatches the event itself. A null
    /// killer means a death by no one's hand.
    /// </summary>
    private static void Kill(ActorBase actor, ActorBase? by)
    {
        actor.battleData.isDead = true;
        actor.battleData.currHp = 0;
        actor.deadTarget = by;
    }

    [Fact]
    public void TheSpectatorFollowsTheKillersChainThenTheLastLivingPlayerAndEndsWithNobodyLeft()
    {
        var p = Players(world);
        Kill(p[0], p[1]);
        var chain = new SpectatorChain(p[0].deadTarget);
        using var steps = chain.Steps().GetEnumerator();
        // Takes one step of the chain and throws when there is none, so a null result can only
        // mean "no change of camera", not the end.
        ActorBase? Next() => steps.MoveNext() ? steps.Current : throw new InvalidOperationException("the chain ended");

        // The living killer is yielded once; while he lives, later steps yield null.
        Assert.Same(p[1], Next());
        Assert.Null(Next());
        // His death is noticed in one step, which yields null, and his own killer is watched from
        // the next.
        Kill(p[1], p[2]);
        Assert.Null(Next());
        Assert.Same(p[2], Next());

        // The third dies by no one's hand: with nobody watched, the last living player who has not left is taken.
        p[0].battleData.currHp = 100;
        p[0].battleData.isLeave = true;
        Kill(p[2], null);
        Assert.Null(Next());
        Assert.Same(p[3], Next());
        // Nobody is left to watch, so the sequence itself ends here.
        Kill(p[3], null);
        Assert.False(steps.MoveNext());
    }

    [Fact]
    public void AKillerAlreadyDeadWhenCheckedKeepsTheCameraWhereItIs()
    {
        var p = Players(world);
        // The killer is dead before the chain's first check, so it must not jump on to the third
        // player. Take(20) bounds the reading, since the chain goes on yielding null.
        Kill(p[1], p[2]);
        Kill(p[0], p[1]);
        Assert.All(new SpectatorChain(p[0].deadTarget).Steps().Take(20), Assert.Null);
        // Without a starting target the first step yields null but has already picked a target:
        // the last living player, the fourth.
        var fresh = new SpectatorChain(null);
        Assert.Null(fresh.Steps().First());
        Assert.Same(p[3], fresh.target);
    }

    [Fact]
    public void TheDetailBoardShowsRanksSurvivalAndKillsOrDashesAndFriendButtonsForStrangers()
    {
        using var f = new SocialFixture();
        var p = Players(world);
        p[0].battleData.multChikenRank = 2;
        // The fraction is cut off: 3725.9 seconds is shown as 01:02:05.
        p[0].battleData.surviveTotalTime = (Fix64)3725.9;
        p[0].battleData.multKillPlayerNum = 3;
        p[1].battleData.multChikenRank = 1;
        // Makes player 2 a friend, which leaves players 3 and 4 as the strangers who get an add
        // button.
        NetProxy.gameInfo!.Friends.Add(new VlPb.Friend { Uid = 2, IsFriend = true });
        SocialFixture.FormatTexts();
        var board = f.Open<BattleDetailView>(WindowKey.BattleDetailView);
        var rows = board.battleDetailPlayerItems.Where(r => r.Node.ActiveSelf).ToList();
        Assert.Equal(4, rows.Count);
        Assert.Equal(("01:02:05", "K3", "R2", "UID:1"), (rows[0].surviveTimeValue.Text, rows[0].killNum.Text, rows[0].rankTxt.Text, rows[0].playerUid.Text));
        // Player 3 has no rank or result yet, so time and kills show dashes and the rank shows a
        // text instead of a number.
        Assert.Equal(("--:--:--", "K-", "210716"), (rows[2].surviveTimeValue.Text, rows[2].killNum.Text, rows[2].rankTxt.Text));
        Assert.Equal([false, false, true, true], rows.Select(r => r.addBtn.Node.ActiveSelf));
        Assert.Equal([true, false, false, false], rows.Select(r => r.selfObj.ActiveSelf));

        // One more game: the board goes, the lobby opens and hears the request for a new arena room.
        Game.Dungeon.MapManager.loadMapBundle = _ => { };
        board.OneMoreGame();
        f.w.Settle();
        SocialFixture.Drain();
        Assert.True(f.Windows.HasWindow(WindowKey.MultRoomView));
        var sent = f.Sent();
        // Leaving must be the first message and creating the last; what may be sent between them
        // is not checked.
        Assert.Equal((VlPb.MsgHead.MsgIdC2SLeaveroom, VlPb.MsgHead.MsgIdC2SCreateroom), (sent[0], sent[^1]));
    }

    /// <summary>
    /// The three outcomes: a win leads to the detail board, a win in a server-created match to the
    /// honor result, and a loss leads nowhere until the player leaves, hence null.
    /// </summary>
    [Theory]
    [InlineData(true, false, WindowKey.BattleDetailView)]
    [InlineData(true, true, WindowKey.HonorResultView)]
    [InlineData(false, false, null)]
    public void TheWinnersBannerMovesOnByItselfAfterASecondAndAHalfTheLosersWaits(bool won, bool matched, string? next)
    {
        using var f = new SocialFixture();
        var p = Players(world);
        GameData.battleData = p[0].battleData;
        GameData.battlePlayer = p[0];
        // Rank 1 is the winner. The rank and the flag given to Open have to agree.
        p[0].battleData.multChikenRank = won ? 1u : 3u;
        NetProxy.isServerCreate = matched;
        var banner = f.Open<BattleResultView>(WindowKey.BattleResultView, won);
        Assert.Equal((won ? "210385" : "210386", !won), (banner.resultTxt.Text, banner.exitBtn.Node.ActiveSelf));
        // A tenth of a second beyond the banner's 1.5 seconds, so the move has surely been
        // triggered; Settle then lets the next window open.
        f.StepTo(f.Host.Time + 1.6);
        f.w.Settle();
        Assert.Equal(next == null, f.Windows.HasWindow(WindowKey.BattleResultView));
        if (next != null)
        {
            Assert.True(f.Windows.HasWindow(next));
        }
    }

    /// <summary>
    /// The target is the larger of the two numbers. Frame 990 of 1000 is exactly ten short and
    /// still waits, 991 is done, and frame 1000 is not enough when the maximum is 1200. A target of
    /// 0 must count as reached, although ten cannot be subtracted from it unsigned.
    /// </summary>
    [Theory]
    [InlineData(1000u, 0u, 990u, false)]
    [InlineData(1000u, 0u, 991u, true)]
    [InlineData(1000u, 1200u, 1000u, false)]
    [InlineData(0u, 0u, 1u, true)]
    public void TheCatchUpWaitClosesOnceTenFramesShortOfTheLargerTarget(uint end, uint max, uint frame, bool caughtUp) =>
        Assert.Equal(caughtUp, PvpWaitView.CaughtUp(frame, end, max, out _));

    /// <summary>
    /// The pair sits on the edge: with the game at frame 1, an end of 300 offers no way back and
    /// 301 does. The layout number picks which of the two displays is active.
    /// </summary>
    [Theory]
    [InlineData(300u, 2, false)]
    [InlineData(301u, 1, true)]
    public void TheCatchUpWaitOffersTheWayBackOnlyPastTheTunedFrames(uint end, int layout, bool back)
    {
        using var f = new SocialFixture();
        NetProxy.endNumber = end;
        GameLogic.gameLogicFrame = 1;
        var wait = f.Open<PvpWaitView>(WindowKey.PvpWaitView, layout);
        Assert.Equal((back, layout == 1, layout == 2), (wait.backBtn.Node.ActiveSelf, wait.type1.ActiveSelf, wait.type2.ActiveSelf));
        // Ten frames short keeps the window open; one frame nearer closes it on the next step.
        GameLogic.gameLogicFrame = end - 10;
        f.Step();
        Assert.True(f.Windows.HasWindow(WindowKey.PvpWaitView));
        GameLogic.gameLogicFrame = end - 9;
        f.Step();
        Assert.False(f.Windows.HasWindow(WindowKey.PvpWaitView));
    }

    [Fact]
    public void TheLevelExitCountsWholeSecondsKeepsItsLastNumberAndReadySendsOneCommand()
    {
        using var f = new SocialFixture();
        GameData.battleData = Players(world)[0].battleData;
        var panel = SocialFixture.Shipped("MultReadyToNext").Instantiate().GetComponent<MultReadyToNext>()!;
        // The panel starts hidden and appears through the door event, called here directly as the
        // event system would.
        Assert.False(panel.main.ActiveSelf);
        var opened = f.Host.Time;
        panel.OnChooseNextDoor(new EventData(EventType.ChooseNextDoor, null));
        Assert.True(panel.readyBtn.Node.ActiveSelf);
        // Already 4 just after opening: the remaining time is cut to whole seconds, not rounded.
        f.StepTo(opened + 0.02);
        Assert.Equal("4", panel.timer.Text);
        // Well past the end the text stays at 0 and the panel stays open; running out does not
        // close it.
        f.StepTo(opened + 6);
        Assert.Equal("0", panel.timer.Text);
        Assert.True(panel.main.ActiveSelf);

        panel.Ready();
        // Flattens the commands queued for all frames, so a second one in any frame would fail the
        // test.
        var sent = GameData.lockStepInfos.Values.SelectMany(i => i.Info).Select(c => c.Type).ToList();
        Assert.Equal([VlPb.LockStepType.C2CreadyToNext], sent);
        Assert.Equal(("", false, "210265"), (panel.timer.Text, panel.readyBtn.Node.ActiveSelf, panel.desc.Text));
    }

    [Fact]
    public void ThePlayersLeftCounterCountsThosePresentWithHitPointsAndShows1ForNone()
    {
        using var f = new SocialFixture();
        var p = Players(world);
        // The scene type is set before the panel is created, because the counter is expected to be
        // visible from its start.
        Game.Dungeon.MapManager.sceneType = Game.Dungeon.SceneType.MultBattle;
        SocialFixture.FormatTexts();
        var counter = SocialFixture.Shipped("MultRoomPlayer").Instantiate().GetComponent<MultRoomPlayer>()!;
        Assert.True(counter.main.ActiveSelf);
        // One player has left and another is dead, so two of the four remain: N2.
        p[3].battleData.isLeave = true;
        Kill(p[2], null);
        EventSystem.DispatchEvent(EventType.UpdateRoomPlayer);
        SocialFixture.Drain();
        Assert.Equal("N2", counter.playerNum.Text);
        Kill(p[0], null);
        Kill(p[1], null);
        // Count is called directly here instead of through the event. With nobody alive the number
        // does not go below 1.
        counter.Count();
        Assert.Equal("N1", counter.playerNum.Text);
    }
}
