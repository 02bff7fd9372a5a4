/*
 * Drives the real window manager through WindowFixture, whose bundle gives the window keys probe
 * layouts that record their parameters. An open request is registered in the call, but the window
 * node exists only once its layout has arrived, so the tests assert before Settle for what the
 * call itself does and after it for what the arrival does. They follow a key through the manager's
 * open lists, its queue of pushed windows, its instance dictionary and its request history. Scene,
 * player, network and version state is static, and is set after the fixture is built and before
 * the action that reads it.
 */
using Engine;
using Game.Core;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.UI.Common;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.Core;

public sealed class WindowManagerTests : GameTest
{
    [Fact]
    public void OpeningAnOpenWindowReshowsItOnTopWithTheNewParameters()
    {
        using var w = new WindowFixture();
        w.Open(WindowKey.ShopView, WindowKey.MailView);
        var shop = w.View(WindowKey.ShopView);
        Assert.Equal("ShopView text", shop.title.Text);
        Assert.Same(w.WindowLayer, shop.Node.Parent);

        // No Settle follows, because the instance already exists: reshowing, the new parameters
        // and the new order must all be done when the call returns.
        w.Windows.OpenWindow(WindowKey.ShopView, ["again"]);

        Assert.Same(shop, w.View(WindowKey.ShopView));
        Assert.Equal("again", shop.title.Text);
        Assert.Equal(2, shop.parameterCalls);
        Assert.Same(shop.Node, w.WindowLayer.Children[^1]);
        // The key moves to the end of both lists instead of being added twice, so [Shop, Mail]
        // becomes [Mail, Shop].
        Assert.Equal([WindowKey.MailView, WindowKey.ShopView], w.Windows.windowType1Keys);
        Assert.Equal([WindowKey.MailView, WindowKey.ShopView], w.Windows.windowType4Keys);
        Assert.Equal(2, w.WindowLayer.ChildCount);
    }

    [Fact]
    public void AWindowOpenedAgainWhileItsLayoutLoadsGetsOneInstanceWithTheLatestParameters()
    {
        using var w = new WindowFixture();

        w.Windows.OpenWindow(WindowKey.ShopView, ["first"]);
        // This has to come before Settle: the first layout is still loading, and the second
        // request may only replace the waiting parameters. One SetParameters call in the end shows
        // that "first" was never delivered.
        w.Windows.OpenWindow(WindowKey.ShopView, ["second"]);
        w.Settle();

        Assert.Single(w.WindowLayer.Children);
        var shop = w.View(WindowKey.ShopView);
        Assert.Equal("second", shop.title.Text);
        Assert.Equal(1, shop.parameterCalls);
        Assert.True(w.Windows.HasWindow(WindowKey.ShopView));
    }

    [Fact]
    public void AWindowClosedWhileItsLayoutLoadsArrivesHidden()
    {
        using var w = new WindowFixture();

        w.Windows.OpenWindow(WindowKey.ShopView, ["x"]);
        w.Windows.CloseWindow(WindowKey.ShopView);
        w.Settle();

        // ContainWindow tells that an instance exists, HasWindow that it is open. The late layout
        // is kept as a hidden instance, which is why the next open shows it at once, without
        // another load.
        Assert.True(w.Windows.ContainWindow(WindowKey.ShopView));
        Assert.False(w.Windows.HasWindow(WindowKey.ShopView));
        Assert.Equal(0, w.Windows.WindNum);

        w.Windows.OpenWindow(WindowKey.ShopView, ["y"]);
        Assert.True(w.Windows.HasWindow(WindowKey.ShopView));
        Assert.Equal("y", w.View(WindowKey.ShopView).title.Text);
    }

    [Fact]
    public void ParametersReachEveryBehaviourThatTakesTheArrayAndSkipTheOthers()
    {
        using var w = new WindowFixture();
        object?[] parameters = ["title", 7u, true];

        w.Windows.OpenWindow(WindowKey.TaskView, parameters);
        w.Settle();

        Assert.Same(parameters, w.View(WindowKey.TaskView).lastParameters);
        // Shows that the part with the unsuitable SetParameters(string) really was in the layout;
        // that method throws when called, so without this check the skip could go untested.
        Assert.NotNull(w.Windows.windowDic[WindowKey.TaskView].GetComponentInChildren<QuietPart>());
    }

    [Fact]
    public void AKeyWithoutALayoutCountsAsOpenButNeverShows()
    {
        // Leaves this key's layout out of the bundle, so the load fails. The key still stays in
        // the open list while no instance is ever stored for it.
        using var w = new WindowFixture(WindowKey.FoodView);
        using var log = Log.Capture();

        w.Open(WindowKey.FoodView);

        Assert.Equal([WindowKey.FoodView], w.Windows.windowType1Keys);
        Assert.False(w.Windows.ContainWindow(WindowKey.FoodView));
        Assert.True(log.Contains("FoodView"));
    }

    [Fact]
    public void APushedWindowWaitsForTheOpenPopUpAndKeepsItsFirstParameters()
    {
        using var w = new WindowFixture();
        w.Open(WindowKey.ShopView);

        w.Windows.PushWindow(WindowKey.LevelUpRewardView, ["first"]);
        // A second push of a queued key is ignored, parameters included, whereas a second
        // OpenWindow during loading takes the newer ones.
        w.Windows.PushWindow(WindowKey.LevelUpRewardView, ["second"]);
        Assert.Equal([WindowKey.LevelUpRewardView], w.Windows.pushWindow);
        Assert.False(w.Windows.ContainWindow(WindowKey.LevelUpRewardView));

        // The click runs the probe's own listener, which closes the window named like its node, so
        // this also relies on the manager naming the node after the key.
        Assert.True(w.View(WindowKey.ShopView).close.Click());
        w.Settle();

        Assert.False(w.Windows.HasWindow(WindowKey.ShopView));
        Assert.Equal("first", w.View(WindowKey.LevelUpRewardView).title.Text);
        Assert.Empty(w.Windows.pushWindow);
        // The keys and their parameters are kept in two parallel lists, so both have to be emptied
        // together.
        Assert.Empty(w.Windows.pushWindowObjs);
    }

    [Fact]
    public void TheHistoryListsEveryOpenAndCloseAskedForAndAQueuedOpenButNotItsOwnHousekeeping()
    {
        using var w = new WindowFixture();
        // Passes the parent explicitly so that the history entry can be checked for it.
        w.Windows.OpenWindow(WindowKey.ShopView, ["shop"], w.WindowLayer);
        w.Windows.PushWindow(WindowKey.LevelUpRewardView, ["queued"]); // waits for the shop
        w.Windows.CloseWindow(WindowKey.MailView); // never open, still asked for
        w.Windows.CloseWindow(WindowKey.ShopView); // the queued window opens

        // Every open also closes the credits window: that is the manager's own step, not a request.
        Assert.Equal(["open:ShopView", "close:MailView", "close:ShopView", "open:LevelUpRewardView"], w.Windows.History.Select(r => r.ToString()));
        Assert.Equal(["shop"], w.Windows.History[0].Parameters!);
        Assert.Same(w.WindowLayer, w.Windows.History[0].Root);
        Assert.Equal(["queued"], w.Windows.History[3].Parameters!);

        // RankView is not open, so these closes only add entries. They push the four earlier ones
        // out: the history stays at HistoryLength, while RequestCount goes on to HistoryLength +
        // 4.
        for (var i = 0; i < WindowManager.HistoryLength; i++)
        {
            w.Windows.CloseWindow(WindowKey.RankView);
        }

        Assert.Equal(WindowManager.HistoryLength, w.Windows.History.Count);
        Assert.All(w.Windows.History, r => Assert.Equal("close:RankView", r.ToString()));
        Assert.Equal(WindowManager.HistoryLength + 4, w.Windows.RequestCount);
    }

    [Fact]
    public void TheSimulationsWindowRequestsReachTheManagerInTheCallThatMakesThem()
    {
        // Has to be read before the fixture is built, since building its host is what connects the
        // simulation to the window manager.
        Assert.Null(BattleNumbers.Windows); // no host: a bare simulation opens nothing
        using var w = new WindowFixture();
        var requests = BattleNumbers.Windows!;
        Assert.Same(WindowRequests.Current, requests);

        requests.OpenWindow(WindowKey.ShopView, ["shop"]);
        Assert.Equal(1, requests.WindNum); // counted before its layout arrives
        requests.PushWindow(WindowKey.LevelUpRewardView, ["queued"]);
        requests.Confirm("t", "c", "ok", "no", true, null, null);
        // Checked before Settle: the dialog's content is recorded in the call, not when its layout
        // arrives.
        Assert.Equal("c", MakeSureView.lastOpened?.Content);
        w.Settle();
        Assert.True(requests.HasWindow(WindowKey.ShopView));
        requests.CloseWindow(WindowKey.ShopView);
        requests.CloseWindow(WindowKey.MakeSureView);
        requests.CloseAllWindow();

        // Closing the shop does not release the queued window because the confirm dialog is still
        // open; closing that dialog does. CloseAllWindow then shuts the released window without an
        // entry of its own, so the list ends with its opening.
        Assert.Equal(
            ["open:ShopView", "open:MakeSureView", "close:ShopView", "close:MakeSureView", "open:LevelUpRewardView"],
            w.Windows.History.Select(r => r.ToString()));
        Assert.Equal(0, requests.WindNum);
        Assert.False(requests.HasWindow(WindowKey.LevelUpRewardView));
    }

    [Fact]
    public void TheLayerRequestsPutTheirWindowsUnderTheTopAndMessageLayersInTheCall()
    {
        using var w = new WindowFixture();
        var requests = WindowRequests.Current;

        requests.OpenTopWindow(WindowKey.LoadingAds, []);
        requests.OpenMsgWindow(WindowKey.InviteTipView, ["invitation"]);
        w.Settle();

        // The two requests differ only in the layer that becomes the parent; the history records
        // both as plain opens.
        Assert.Same(Root.Instance!.top, w.Windows.windowDic[WindowKey.LoadingAds].Parent);
        Assert.Same(Root.Instance.msg, w.Windows.windowDic[WindowKey.InviteTipView].Parent);
        Assert.Equal(["invitation"], w.View(WindowKey.InviteTipView).lastParameters!);
        Assert.Equal(["open:LoadingAds", "open:InviteTipView"], w.Windows.History.Select(r => r.ToString()));
    }

    [Fact]
    public void WhenTheLastPopUpClosesEveryQueuedWindowOpensWithItsOwnParameters()
    {
        using var w = new WindowFixture();
        w.Open(WindowKey.ShopView, WindowKey.LevelRewardView, WindowKey.TaskView);
        w.Windows.PushWindow(WindowKey.RankView, ["rank"]);
        w.Windows.PushWindow(WindowKey.DailyRewardView, ["daily"]);

        // An open window taken out of the queue leaves the next queued window's parameters in place.
        w.Windows.OpenWindow(WindowKey.RankView, ["rank now"]);
        // Opening a queued window directly takes its key and its parameters out together. Removing
        // the key alone would leave "rank" at index 0, to be handed to DailyRewardView.
        Assert.Equal([WindowKey.DailyRewardView], w.Windows.pushWindow);
        Assert.Equal(["daily"], w.Windows.pushWindowObjs[0]!);
        w.Windows.CloseWindow(WindowKey.RankView);
        // The three windows opened first still hold the queue, so this waits again, now behind an
        // earlier push of DailyRewardView.
        w.Windows.PushWindow(WindowKey.RankView, ["rank"]);
        w.Settle();

        w.Windows.CloseWindow(WindowKey.ShopView);
        w.Windows.CloseWindow(WindowKey.LevelRewardView);
        w.Windows.CloseWindow(WindowKey.TaskView);
        w.Settle();

        Assert.Empty(w.Windows.pushWindow);
        // One close releases the whole queue, and RankView, pushed last, is listed ahead of
        // DailyRewardView. Its text is "rank" from the second push, not "rank now" from the direct
        // open.
        Assert.Equal([WindowKey.RankView, WindowKey.DailyRewardView], w.Windows.windowType1Keys);
        Assert.Equal("daily", w.View(WindowKey.DailyRewardView).title.Text);
        Assert.Equal("rank", w.View(WindowKey.RankView).title.Text);
    }

    [Fact]
    public void TheBackKeyClosesTheLastDialogFirst()
    {
        using var w = new WindowFixture();
        w.Open(WindowKey.PauseView, WindowKey.ItemView);

        w.PressBack();
        Assert.False(w.Windows.HasWindow(WindowKey.ItemView));
        Assert.True(w.Windows.HasWindow(WindowKey.PauseView));

        w.PressBack();
        Assert.False(w.Windows.HasWindow(WindowKey.PauseView));
        Assert.Equal(0, w.Windows.WindNum);
        // Both presses were used up by closing a dialog, so the question about leaving never came
        // up.
        Assert.Null(MakeSureView.lastOpened);
    }

    [Fact]
    public void TheBackKeyLeavesAResultScreenForTheTown()
    {
        using var w = new WindowFixture();
        w.Open(WindowKey.BattleResultView);

        // One frame is enough: the scene type changes at once, and no confirm dialog is raised
        // first.
        w.PressBack();

        Assert.Equal(SceneType.Home, MapManager.sceneType);
        Assert.Null(MakeSureView.lastOpened);
    }

    [Theory]
    [InlineData(SceneType.Home, "210433", true)]
    [InlineData(SceneType.Level, "210432", false)]
    public void WithNoDialogTheBackKeyAsksToQuitInTownOrToReturnElsewhere(SceneType scene, string content, bool quits)
    {
        using var w = new WindowFixture();
        MapManager.sceneType = scene;
        // NoticeView is open but does not count as a dialog for the back key, so the press goes on
        // to the question instead of closing it.
        w.Open(WindowKey.NoticeView);

        w.PressBack();
        w.Settle();

        var dialog = w.Windows.windowDic[WindowKey.MakeSureView].GetComponent<MakeSureView>()!;
        // Only the content depends on the scene; title, button texts and the visible cancel button
        // are the same in both cases.
        Assert.Equal(("210270", content, "210121", "210003", true), (dialog.title.Text, dialog.desc.Text, dialog.okTxt.Text, dialog.cancelTxt.Text, dialog.cancelBtn.ActiveSelf));
        Assert.True(w.Windows.HasWindow(WindowKey.NoticeView));

        // The dialog is a dialog itself: a second back key closes it and changes nothing else.
        w.PressBack();
        Assert.False(w.Windows.HasWindow(WindowKey.MakeSureView));
        Assert.False(w.Host.QuitRequested);
        Assert.Null(MapManager.townRoom);

        w.PressBack();
        w.Settle();
        // The reference from the first dialog still serves, because a closed window keeps its
        // instance and the second question reuses it.
        dialog.Sure();

        Assert.False(w.Windows.HasWindow(WindowKey.MakeSureView));
        Assert.Equal(quits, w.Host.QuitRequested);
        // Confirming has exactly one of two results: in town the host is asked to quit, elsewhere
        // a town room is created.
        Assert.Equal(!quits, MapManager.townRoom != null);
        Assert.Equal(quits, w.Windows.HasWindow(WindowKey.NoticeView)); // the way to town closes every window
    }

    [Fact]
    public void InSinglePlayerPopUpsHoldTheHeroUntilNoCategorisedWindowIsOpen()
    {
        using var w = new WindowFixture();
        var hero = new ActorPlayer();
        GameData.battlePlayer = hero;

        w.Open(WindowKey.MainUI);
        Assert.False(hero.battleData.isForbid);

        w.Open(WindowKey.DailySignView);
        // Opening DailySignView sets the hold although the window has no category. The hold is
        // looked at again when ItemView closes, and then only categorised windows keep it.
        Assert.True(hero.battleData.isForbid);

        w.Open(WindowKey.ItemView);
        w.Windows.CloseWindow(WindowKey.ItemView);

        // The uncategorised window stays open but does not hold the hero.
        Assert.True(w.Windows.HasWindow(WindowKey.DailySignView));
        Assert.False(hero.battleData.isForbid);
        // The one counted window is DailySignView; MainUI is open too but is not counted.
        Assert.Equal(1, w.Windows.WindNum);
    }

    [Fact]
    public void InMultiplayerTheHeroIsNotHeldButPopUpsStillCount()
    {
        using var w = new WindowFixture();
        var hero = new ActorPlayer();
        GameData.battlePlayer = hero;
        // Has to be set before the window opens, since opening is what would hold the hero.
        NetProxy.isMultPlayer = true;

        w.Open(WindowKey.ShopView);

        Assert.False(hero.battleData.isForbid);
        Assert.Equal(1, w.Windows.WindNum);
    }

    [Fact]
    public void CloseAllSparesTheWaitingAndDisconnectWindowsAndTheException()
    {
        using var w = new WindowFixture();
        var hero = new ActorPlayer();
        GameData.battlePlayer = hero;
        w.Open(WindowKey.MainUI, WindowKey.PvpWaitView, WindowKey.DisConnectView, WindowKey.ShopView, WindowKey.InviteTipView);
        // Hides one of the spared windows beforehand, to show that sparing means leaving it as it
        // is and not showing it again.
        w.Windows.CloseWindow(WindowKey.DisConnectView);
        w.Windows.PushWindow(WindowKey.RankView);

        w.Windows.CloseAllWindow(WindowKey.InviteTipView);

        // The count and the key lists are cleared even though PvpWaitView and InviteTipView still
        // show, and the hero is released with them.
        Assert.Equal(0, w.Windows.WindNum);
        Assert.Empty(w.Windows.windowType2Keys);
        Assert.Empty(w.Windows.windowType4Keys);
        Assert.False(hero.battleData.isForbid);
        // Unlike closing the last pop-up by hand, closing all does not release the queue.
        Assert.Equal([WindowKey.RankView], w.Windows.pushWindow);
        Assert.True(w.Windows.HasWindow(WindowKey.PvpWaitView));
        Assert.False(w.Windows.HasWindow(WindowKey.DisConnectView));
        Assert.True(w.Windows.HasWindow(WindowKey.InviteTipView));
        Assert.False(w.Windows.HasWindow(WindowKey.MainUI));
        Assert.False(w.Windows.HasWindow(WindowKey.ShopView));

        // Without InviteTipView as the exception the window closes, so only the argument had kept
        // it open; PvpWaitView is spared in both calls.
        w.Windows.CloseAllWindow("");
        Assert.True(w.Windows.HasWindow(WindowKey.PvpWaitView));
        Assert.False(w.Windows.HasWindow(WindowKey.InviteTipView));
    }

    [Fact]
    public void TheTownPushesTheBroadcastAndOnceADayTheActivityWindow()
    {
        using var w = new WindowFixture();
        var clock = (ManualClock)w.Host.Clock;
        VersionManager.version.openCharge = true;
        ActivityCFG.items.Add("7", new ActivityVo { Id = 7 });
        // Of the three entries only the last has a configured activity and is not complete: 3 has
        // no entry in ActivityCFG, and the first 7 is already done.
        NetProxy.activities = [new Activity { Id = 3 }, new Activity { Id = 7, IsComplete = true }, new Activity { Id = 7 }];

        w.Windows.ShowPushWindow();
        w.Settle();

        // The broadcast window opened first and holds the activity window in the queue.
        Assert.True(w.Windows.HasWindow(WindowKey.BoardCastView));
        Assert.Equal([WindowKey.ActivityView], w.Windows.pushWindow);
        // The stored number follows the day of the manual clock: 5 now, and 6 after it is advanced
        // by one day below.
        Assert.Equal(5, DeviceStore.GetInt("Activity"));
        w.Windows.CloseWindow(WindowKey.BoardCastView);
        w.Settle();
        Assert.True(w.Windows.HasWindow(WindowKey.ActivityView));
        w.Windows.CloseWindow(WindowKey.ActivityView);

        // Same day as the stored one, so the activity window is not queued a second time.
        w.Windows.ShowPushWindow();
        Assert.Empty(w.Windows.pushWindow);
        Assert.False(w.Windows.HasWindow(WindowKey.ActivityView));

        // A later day pushes again only when no instance exists; the day is stored all the same.
        clock.Advance(TimeSpan.FromDays(1));
        // The closed ActivityView still has its instance from the first day, which stops the push
        // despite the new day.
        w.Windows.ShowPushWindow();
        Assert.False(w.Windows.HasWindow(WindowKey.ActivityView));
        Assert.Equal(6, DeviceStore.GetInt("Activity"));
    }

    /// <summary>
    /// Each row switches on just one of the two conditions, so each is shown to be enough by
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(true, 0u)]
    [InlineData(false, 2u)]
    public void TheTutorialAndVersionType2PushNothing(bool guide, uint versionType)
    {
        using var w = new WindowFixture();
        GameData.isGuide = guide;
        VersionManager.version.versionType = versionType;

        w.Windows.ShowPushWindow();
        // Gives a window opened by mistake the time to arrive, so that the check for a missing
        // instance means something.
        w.Settle();

        Assert.False(w.Windows.ContainWindow(WindowKey.BoardCastView));
        Assert.Equal(0, w.Windows.WindNum);
    }

    [Fact]
    public void ViewsOpenUnderTheInterfaceOpenerAndCallBackOnceShown()
    {
        using var w = new WindowFixture();
        var ui = UIManager.Instance!;
        var calls = new List<string>();

        ui.OpenView(WindowKey.WorldBossAppear, () => calls.Add("first"), ["boss 1"]);
        ui.OpenView(WindowKey.WorldBossAppear, () => calls.Add("second"), ["boss 2"]);
        // Callbacks wait for the layout. Both requests made during loading are called back, in
        // order, though they share one instance and only the latest parameters are kept.
        Assert.Empty(calls);
        w.Settle();

        var view = ui.viewDic[WindowKey.WorldBossAppear];
        Assert.Same(ui.Node, view.Parent);
        Assert.Single(ui.Node.Children);
        Assert.Equal(["first", "second"], calls);
        Assert.Equal("boss 2", view.GetComponent<ProbeView>()!.title.Text);

        // Hides the view directly. The next open then reactivates the same instance and calls back
        // within the call, so no Settle is needed.
        view.SetActive(false);
        ui.OpenView(WindowKey.WorldBossAppear, () => calls.Add("again"), ["boss 3"]);
        Assert.True(view.ActiveSelf);
        Assert.Equal("again", calls[^1]);
        Assert.Equal("boss 3", view.GetComponent<ProbeView>()!.title.Text);
        // Views opened this way stay outside the window manager's count.
        Assert.Equal(0, w.Windows.WindNum);
    }
}
