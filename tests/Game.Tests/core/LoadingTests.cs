/*
 * Drives the loading screen from boot through login or a forced update to the map, the nickname
 * window or an error notice. BootFixture supplies the host, the web answers and a record of
 * platform calls. A test raises an event or calls the screen directly, steps a number of frames,
 * and then reads the status text, the scene type or the recorded calls. The frame counts matter,
 * because the opening sequence, the fade and the hand-over to the installer each take a known
 * number of steps.
 */
using Engine;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Shell;
using Game.Startup;

namespace Game.Tests.Core;

public sealed class LoadingTests : GameTest
{
    /// <summary>
    /// Frames stepped to bring the opening sequence to its end: 7 * 60 = 420.
    /// </summary>
    private const int MovieFrames = 7 * 60;

    private readonly BootFixture servers;

    public LoadingTests()
    {
        servers = new BootFixture();
        // With nothing stored this selects English, which the expected status lines depend on.
        LanguageManager.Init();
    }

    public override void Dispose()
    {
        servers.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up at each use and not kept in a field, so a test that loads the start scene in its
    /// own host gets the screen that is current then.
    /// </summary>
    private static Loading Screen => Loading.Instance!;

    /// <summary>A transport whose one transfer stands at a given progress until the test ends it.</summary>
    private sealed class HeldTransport(float progress) : IWebTransport
    {
        /// <summary>
        /// The transfer stays pending until a test sets a result here, so the progress display can
        /// be read in mid-download.
        /// </summary>
        public TaskCompletionSource<WebResponse> Answer { get; } = new();

        public Task<WebResponse> SendAsync(WebRequest request, Action<float> report, CancellationToken cancel)
        {
            // Progress is reported once, before the pending task is returned, so it is already
            // known when the caller starts to wait.
            report(progress);
            return Answer.Task;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMapIsEnteredOnceAfterBothTheLoginAnswerAndTheEndOfTheOpeningSequence(bool loginFirst)
    {
        servers.Boot().Step(60);
        if (loginFirst)
        {
            // At frame 60 the sequence is still running, so the login answer alone must leave the
            // scene at Login.
            EventSystem.DispatchEvent(EventType.Net_LoginUserSuccess);
            servers.Step(2);
            Assert.Equal(SceneType.Login, MapManager.sceneType);
            Assert.False(StartupMovie.isComplete);
            // Together with the 60 and 2 frames already stepped this makes 422, two past the end
            // of the sequence.
            servers.Step(MovieFrames - 60);
        }
        else
        {
            servers.Step(MovieFrames);
            Assert.True(StartupMovie.isComplete);
            Assert.Equal(SceneType.Login, MapManager.sceneType);
            // The id is set before the event because the screen writes it into its label on the
            // way into the map. The other branch never sets it and so expects "uid:0".
            NetProxy.userId = 10001;
            EventSystem.DispatchEvent(EventType.Net_LoginUserSuccess);
            servers.Step(2);
        }

        Assert.Equal("Initializing...", Screen.StatusText);
        Assert.Equal(SceneType.Home, MapManager.sceneType);
        var town = MapManager.townRoom;
        Assert.NotNull(town);
        Assert.Equal(loginFirst ? "uid:0" : "uid:10001", Screen.uidTxt.Text);

        // The town's set-up fades the screen out; later answers (a reconnection) enter nothing again.
        servers.Step(45);
        Assert.False(Screen.Node.ActiveSelf);
        EventSystem.DispatchEvent(EventType.Net_LoginUserSuccess);
        Screen.LoginUserSuccess(null);
        servers.Step(2);
        // The same room object shows that neither the repeated event nor the direct call built the
        // town a second time.
        Assert.Same(town, MapManager.townRoom);
    }

    [Fact]
    public void ANewAccountFadesTheScreenOutIntoTheNicknameWindowAndTheAcceptedNameEntersTheMap()
    {
        // The opening sequence is over before the account answer arrives, so the frames counted
        // below belong to the fade alone.
        servers.Boot().Step(MovieFrames + 10);

        EventSystem.DispatchEvent(EventType.NickName);
        servers.Step();
        Assert.Equal("Checking account...", Screen.StatusText);
        // 41 frames after the event the screen is still fading and the window must not be open
        // yet. Three frames later, at 44, the screen is hidden and the window is there.
        servers.Step(40);
        Assert.True(Screen.Node.ActiveSelf);
        Assert.DoesNotContain(WindowKey.NickNameView, WindowManager.Instance!.windowType2Keys);
        servers.Step(3);
        Assert.False(Screen.Node.ActiveSelf);
        Assert.Contains(WindowKey.NickNameView, WindowManager.Instance.windowType2Keys);
        Assert.Equal(SceneType.Login, MapManager.sceneType);

        // The nickname window calls the login success itself once the name is accepted.
        Screen.LoginUserSuccess(null);
        Assert.Equal(SceneType.Home, MapManager.sceneType);
    }

    [Fact]
    public void TheLoadingScreenIsDrawnWholeOverTheScreenWithItsStatusLine()
    {
        // This test uses its own host with only the start scene loaded, and draws the screen
        // without the boot sequence.
        using var core = new CoreHost();
        StartScene.Register(core.Host);
        core.Host.LoadScene(StartScene.Name);
        Screen.ShowLoginTxt("Logging in");
        core.Host.Step();
        core.Host.Step();

        // Only what lies under a canvas is drawn: the backdrop fills the screen and the status line is on it.
        static bool Under(Node n, Node root) => n == root || (n.Parent is { } p && Under(p, root));
        // Keeps the graphics whose node is the screen itself or has it among its ancestors; Under
        // walks up the parents until it meets the root or runs out.
        var drawn = UiOrder.Graphics(core.Host).Where(g => Under(g.Node, Screen.Node)).ToList();
        var backdrop = Assert.Single(drawn, g => g.Node.Name == "loginView");
        // The rectangle measured is that of the backdrop's parent, which has to span the whole
        // screen from its origin.
        var at = UiOrder.ScreenRect(backdrop.Node.Parent!);
        Assert.Equal(new Rect(0, 0, core.Host.ScreenWidth, core.Host.ScreenHeight), at);
        var status = Assert.Single(drawn, g => g.Node.Name == "loginTxt");
        Assert.Equal("Logging in", ((Label)status).Text);
    }

    [Fact]
    public void TheFadeAlwaysStartsOpaqueHidesTheScreenAndThenCallsBack()
    {
        var screen = Screen;
        // A half-faded start value makes it visible that FadeDisable sets the alpha back to 1
        // before it begins.
        screen.canvasGroup.Alpha = 0.3f;
        var calls = new List<bool>();

        // The callback records whether the screen is active. A single false in the list proves
        // both that it ran once and that it ran after the hiding.
        screen.FadeDisable(() => calls.Add(screen.Node.ActiveSelf));
        Assert.Equal(1f, screen.canvasGroup.Alpha);
        servers.Step(21);
        // 21 of the 43 frames stepped are about half the fade, where a linear one would already be
        // near 0.5.
        Assert.True(screen.canvasGroup.Alpha > 0.95f, "an exponential ease-in starts slowly");
        servers.Step(22);

        Assert.Equal([false], calls);
        Assert.Equal(0f, screen.canvasGroup.Alpha);

        MapManager.sceneType = SceneType.Home;
        // Reset has to undo the fade: alpha back to 1 and the node active again, with the load
        // view shown in place of the login view.
        screen.Reset();
        Assert.Equal((1f, true, true, false), (screen.canvasGroup.Alpha, screen.Node.ActiveSelf, screen.loadView.ActiveSelf, screen.loginView.ActiveSelf));
    }

    [Fact]
    public void StatusLinesAreRaisedOncePerNewTextAndTheVersionLabelNamesTheBuild()
    {
        var screen = Screen;
        screen.ShowLoginTxt("a");
        screen.ShowLoginTxt("a");
        // Hiding keeps the last text in mind, so the next "a" makes the line visible again but
        // raises no new status line. Four calls with text therefore give two lines.
        screen.HideLoginTxt();
        Assert.False(screen.StatusShown);
        screen.ShowLoginTxt("a");
        screen.ShowLoginTxt("b");
        screen.ShowVersion();

        Assert.Equal(["a", "b"], servers.StatusLines);
        Assert.True(screen.StatusShown);
        Assert.Equal("Version:1.16.30.500", screen.versionTxt.Text);
    }

    [Fact]
    public void TheDownloadProgressIsShownInWholePerCentCutDown()
    {
        // 0.999 is 99.9 per cent: cut down it reads 99, while rounding would claim 100 before the
        // download is done.
        var transport = new HeldTransport(0.999f);
        servers.Host.WebTransport = transport;
        VersionManager.version.updateUrl = "http://downloads.test/game.apk";

        Screen.ForceUpdate();
        servers.Step();

        Assert.Equal("Downloading Update (99%)", Screen.StatusText);
        // Ends the held transfer so that it does not stay pending after the test.
        transport.Answer.SetResult(WebResponse.Failed("Request aborted"));
    }

    [Fact]
    public void AnUpdateLinkWithoutApkOpensTheStorePage()
    {
        // The link contains no .apk, and that alone sends the player to the store page, without a
        // web request.
        VersionManager.version.updateUrl = "https://store.test/app?id=1";

        Screen.ForceUpdate();
        servers.Step(3);

        Assert.Equal("Connecting to Mall...", Screen.StatusText);
        Assert.Equal(["Activity.OpenMarket()"], servers.Platform.Calls.Where(c => c.StartsWith("Activity.", StringComparison.Ordinal)));
        Assert.Empty(servers.Web.Requests);
    }

    [Fact]
    public void ThePackageGoesToTheInstallerOneFrameAfterASuccessfulDownload()
    {
        VersionManager.version.updateUrl = "http://downloads.test/game.apk";
        VersionManager.version.latestVersion = 501;
        // The latest version is appended to the link as its query, so the answer has to be
        // registered under "?501".
        servers.Web.Respond("http://downloads.test/game.apk?501", [0x50, 0x4B, 3, 4]);
        var apk = Path.Combine(servers.DataDir, "game.apk");

        Screen.ForceUpdate();
        Assert.Equal("Downloading new version...", Screen.StatusText);
        // After two frames the file is complete on disk but the installer has not been called;
        // that happens in the third.
        servers.Step(2);
        Assert.Equal([0x50, 0x4B, 3, 4], File.ReadAllBytes(apk));
        Assert.Equal(0, servers.Platform.Count("Activity.InstallApk"));
        servers.Step();

        Assert.Equal(["Activity.InstallApk(" + apk + ")"], servers.Platform.Calls.Where(c => c.StartsWith("Activity.InstallApk", StringComparison.Ordinal)));
        Assert.False(Screen.isDownLoading);
    }

    /// <summary>
    /// Both links end in .apk and so take the download path, but their schemes are refused before a
    /// request is made. The player gets the same error and notice as after a failed download.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/game.apk")]
    [InlineData("jar:file:///data/app!/assets/game.apk")]
    public void APackageLinkThatIsNotAWebLinkIsNeitherFetchedNorInstalled(string link)
    {
        VersionManager.version.updateUrl = link;

        Screen.ForceUpdate();
        servers.Step(3);

        Assert.Empty(servers.Web.Requests);
        Assert.Equal(0, servers.Platform.Count("Activity.InstallApk"));
        Assert.Equal("Network Error", Screen.StatusText);
        Assert.True(Screen.noticeView.isShowing);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(200)]
    public void AFailedOrEmptyDownloadIsNeverInstalledAndTheNoticeOffersTheRetry(int status)
    {
        VersionManager.version.updateUrl = "http://downloads.test/game.apk";
        VersionManager.version.latestVersion = 501;
        // The 200 answer carries no body. A success code is not enough: without content it must
        // end like the 404, with no file left behind.
        servers.Web.Respond("http://downloads.test/game.apk?501", status == 200 ? new WebResponse(200) : new WebResponse(404, null, "HTTP/1.1 404 Not Found"));

        Screen.ForceUpdate();
        servers.Step(5);

        Assert.Equal(0, servers.Platform.Count("Activity.InstallApk"));
        Assert.False(File.Exists(Path.Combine(servers.DataDir, "game.apk")));
        Assert.Equal("Network Error", Screen.StatusText);
        var notice = Screen.noticeView;
        Assert.True(notice.isShowing);
        Assert.Equal("Update Game", notice.btnTxt.Text);

        // The button starts the same download again, which shows as a second request for the same
        // address.
        notice.OnBtnClick();
        servers.Step(2);
        Assert.Equal(2, servers.Web.CountOf("http://downloads.test/game.apk?501"));
    }
}
