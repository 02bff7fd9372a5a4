/*
 * Exercises the notice panel on the loading screen, the copy of it opened as a window, and the
 * account switch view. A test shows a notice with a show type (where it appears) and a notice type
 * (what it is about), presses the button, then reads the view, the request counts and shared state
 * such as MapManager.sceneType. Tests that look at requests or windows boot the client and step 30
 * frames first, so start-up traffic is not mistaken for the effect of the button. Frames are
 * stepped after an action wherever its result arrives later than the call.
 */
using Engine;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Startup;
using VlPb;

namespace Game.Tests.Core;

public sealed class NoticeViewTests : GameTest
{
    private readonly BootFixture servers;

    public NoticeViewTests()
    {
        servers = new BootFixture();
        LanguageManager.Init();
    }

    /// <summary>
    /// The fixture goes first and the base last, the reverse of construction, since the base
    /// constructor ran before the fixture was made.
    /// </summary>
    public override void Dispose()
    {
        servers.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up through Loading.Instance at each use rather than stored; with no loading screen
    /// alive the lookup throws and the test fails.
    /// </summary>
    private static NoticeView Panel => Loading.Instance!.noticeView;

    [Fact]
    public void ANoticeShowsItsTitleOrTheDefaultAndFitsTheBodyOneFrameLater()
    {
        var panel = Panel;
        Assert.False(panel.mainContent.ActiveSelf);
        // Starts the scroll at the bottom (0), so the 1 read after the step proves that the fit
        // moved it back to the top.
        panel.scrollRect.VerticalNormalizedPosition = 0;
        var body = string.Join("\n", Enumerable.Repeat("A line of the notice.", 12));

        panel.ShowLoginNotice(NoticeView.ShowTypeLogin, NoticeType.Normal, null, body);

        // The null title falls back to the default one, while the body is taken as given.
        Assert.Equal(("System notification", "Tap to close", body), (panel.title.Text, panel.btnTxt.Text, panel.noticeTxt.Text));
        Assert.True(panel.mainContent.ActiveSelf && panel.isShowing);
        // Still 0 in the same frame: the fit has not run yet, it comes with the next step.
        Assert.Equal(0f, panel.scrollRect.VerticalNormalizedPosition);
        servers.Step();
        Assert.Equal((1f, panel.noticeTxt.PreferredHeight), (panel.rectTransform.Size.X, panel.rectTransform.Size.Y));
        // Twelve lines need at least twelve font sizes of height, which guards against a preferred
        // height measured as a single line.
        Assert.True(panel.noticeTxt.PreferredHeight >= 12 * panel.noticeTxt.FontSize);
        Assert.Equal(1f, panel.scrollRect.VerticalNormalizedPosition);

        // A second notice while one shows is dropped.
        panel.ShowLoginNotice(NoticeView.ShowTypeVersion, NoticeType.StopServer, "Later", "dropped");
        Assert.Equal(("System notification", body), (panel.title.Text, panel.noticeTxt.Text));
    }

    [Fact]
    public void ANoticeOfMillionsOfCharactersShowsOnlyItsBound()
    {
        // The parameters are type, title and body in that order. Five million characters go in,
        // and the text kept is exactly NoticeText.MaxLength long.
        Panel.SetParameters([NoticeType.Normal, "", new string('n', 5_000_000)]);

        Assert.Equal(NoticeText.MaxLength, Panel.noticeTxt.Text.Length);
    }

    [Theory]
    [InlineData(NoticeType.Normal, "Tap to close")]
    [InlineData(NoticeType.Update, "Update Game")]
    [InlineData(NoticeType.StopServer, "Exit game")]
    [InlineData((NoticeType)3, "Update Game")]
    public void TheButtonIsLabelledByTheNoticeTypeAndAnUnknownTypeKeepsTheLabelItHad(NoticeType type, string label)
    {
        var panel = Panel;
        // Leaves "Update Game" on the button before the notice under test. Type 3 has no label of
        // its own, so its row expects that text to remain. The click must close this first notice,
        // because one shown while another is open is dropped.
        panel.ShowLoginNotice(NoticeView.ShowTypeServerLogin, NoticeType.Update, "t", "x");
        panel.OnBtnClick();

        panel.ShowLoginNotice(NoticeView.ShowTypeServerLogin, type, "My title", "text");

        Assert.Equal(("My title", label), (panel.title.Text, panel.btnTxt.Text));
    }

    [Theory]
    [InlineData(NoticeView.ShowTypeVersion, NoticeType.StopServer, "quit")]
    [InlineData(NoticeView.ShowTypeServerLogin, NoticeType.StopServer, "quit")]
    [InlineData(NoticeView.ShowTypeWindow, NoticeType.StopServer, "quit")]
    [InlineData(NoticeView.ShowTypeVersion, NoticeType.Normal, "status")]
    [InlineData(NoticeView.ShowTypeLogin, NoticeType.Normal, "resources")]
    [InlineData(NoticeView.ShowTypeLogin, (NoticeType)3, "resources")]
    [InlineData(NoticeView.ShowTypeServerLogin, NoticeType.Normal, "close")]
    [InlineData(NoticeView.ShowTypeVersion, NoticeType.Update, "update")]
    [InlineData(NoticeView.ShowTypeWindow, NoticeType.Update, "update from the window")]
    public void TheButtonDoesWhatTheNoticeTypeAndWhereItWasShownAsk(uint showType, NoticeType type, string outcome)
    {
        servers.Boot().Step(30);
        // Booting may already have asked for the status and the resource list, so both counts are
        // taken here and compared as differences.
        var statusAsked = servers.StatusRequests;
        var resourceLists = servers.Web.Requests.Count(r => r.Url.EndsWith("LocalVersion.txt", StringComparison.Ordinal));
        VersionManager.version.updateUrl = "https://store.test/app";
        // Set to Home so that a switch to Login shows up; the last row of the table is the one
        // that expects it.
        MapManager.sceneType = SceneType.Home;
        var panel = Panel;
        panel.ShowLoginNotice(showType, type, "", "text");

        panel.OnBtnClick();
        servers.Step(5);

        Assert.False(panel.isShowing || panel.mainContent.ActiveSelf);
        Assert.Equal(outcome == "quit", servers.Host.QuitRequested);
        Assert.Equal(statusAsked + (outcome == "status" ? 1 : 0), servers.StatusRequests);
        // A status request is followed by a fetch of the resource list, so "status" raises both
        // counts by one, while "resources" raises this one alone.
        Assert.Equal(resourceLists + (outcome is "resources" or "status" ? 1 : 0), servers.Web.Requests.Count(r => r.Url.EndsWith("LocalVersion.txt", StringComparison.Ordinal)));
        // The prefix matches both update outcomes, which share the status text and differ in the
        // scene type checked next.
        Assert.Equal(outcome.StartsWith("update", StringComparison.Ordinal), Loading.Instance!.StatusText == "Connecting to Mall...");
        Assert.Equal(outcome == "update from the window" ? SceneType.Login : SceneType.Home, MapManager.sceneType);
    }

    [Fact]
    public void TheWindowCopyTakesItsParametersAndAnUpdateBringsTheLoadingScreenBackInItsLoginForm()
    {
        servers.Boot().Step(30);
        MapManager.sceneType = SceneType.Home;
        // Hides the loading screen before the window opens; otherwise finding it active and opaque
        // at the end would prove nothing.
        Loading.Instance!.FadeDisable(null);
        servers.Step(45);
        VersionManager.version.updateUrl = "https://store.test/app";

        WindowManager.Instance!.OpenWindow(WindowKey.NoticeView, [NoticeType.Update, null, "A new build is out."], Root.Instance!.top);
        servers.Step(5);
        var window = WindowManager.Instance.windowDic[WindowKey.NoticeView].GetComponent<NoticeView>()!;
        // The window has its own NoticeView, separate from the loading screen's panel, so the two
        // do not share their showing state.
        Assert.NotSame(Panel, window);
        Assert.Equal((NoticeView.ShowTypeWindow, NoticeType.Update), (window.noticeShowType, window.noticeType));
        Assert.Equal(("System notification", "A new build is out.", "Update Game"), (window.title.Text, window.noticeTxt.Text, window.btnTxt.Text));
        Assert.Same(Root.Instance.top, window.Node.Parent);

        // Clicks the real button node instead of calling OnBtnClick, which also covers the wiring
        // between them.
        Assert.True(window.Node.FindDeep("btn")!.GetComponent<Button>()!.Click());

        Assert.False(window.Node.ActiveSelf);
        var screen = Loading.Instance;
        Assert.Equal((true, 1f, true, false), (screen.Node.ActiveSelf, screen.canvasGroup.Alpha, screen.loginView.ActiveSelf, screen.loadView.ActiveSelf));
        Assert.Equal(SceneType.Login, MapManager.sceneType);
        Assert.Equal("Connecting to Mall...", screen.StatusText);
    }

    [Fact]
    public void TheAccountSwitchHidesItselfOnTheLoginSceneAndClosesAsAWindowElsewhere()
    {
        servers.Boot().Step(30);
        WindowManager.Instance!.OpenWindow(WindowKey.SwitchUserView);
        servers.Step(5);
        var view = WindowManager.Instance.windowDic[WindowKey.SwitchUserView].GetComponent<SwitchUserView>()!;
        Assert.Contains(WindowKey.SwitchUserView, WindowManager.Instance.windowType4Keys);

        Assert.True(view.Node.FindDeep("localUserBtn")!.GetComponent<Button>()!.Click());
        Assert.False(view.Node.ActiveSelf);
        // On the login scene the view is merely deactivated: its key stays in the window list,
        // unlike the close on the Home scene below, which removes it.
        Assert.Contains(WindowKey.SwitchUserView, WindowManager.Instance.windowType4Keys);

        MapManager.sceneType = SceneType.Home;
        WindowManager.Instance.OpenWindow(WindowKey.SwitchUserView);
        view.ChooseLoginUser();
        Assert.False(view.Node.ActiveSelf);
        Assert.DoesNotContain(WindowKey.SwitchUserView, WindowManager.Instance.windowType4Keys);
    }
}
