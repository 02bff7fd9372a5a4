/*
 * Boots the client against an in-process HTTP server and checks what it shows, logs and requests.
 * One group of tests drives a BootRun: it changes the served data through run.Data, calls Boot,
 * and steps frames until Completes rises or a fixed number has passed. The other group calls
 * RunProgram, which runs the whole client program with arguments and returns its exit code, output
 * lines and error text. Game state lives in statics such as Loading.Instance and
 * VersionManager.version, so the checks read whatever the latest boot left there.
 */
using System.Text;
using Client;
using DevServer;
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;
using Program = Client.Program;

namespace Integration.Tests.Boot;

/// <summary>The boot chain against the dev server over real HTTP, and the client program end to end.</summary>
public sealed class BootTests
{
    /// <summary>
    /// The status lines of a boot that downloads nothing. A download puts "Updating resource
    /// file..." before the last one, so a test with a download cannot compare its first three lines
    /// with this.
    /// </summary>
    private static readonly string[] BootLines = ["Checking version...", "Getting server information...", "Loading configuration..."];

    /// <summary>
    /// Looked up at each use, since the view belongs to the Loading instance of the current boot;
    /// it can only be read once that instance exists.
    /// </summary>
    private static NoticeView Notice => Loading.Instance!.noticeView;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheClientBootsInOrderOnItsOwnEntryElseEntryZero(bool ownEntry)
    {
        using var run = new BootRun();
        if (!ownEntry)
        {
            // The sample data has entries 500 and 0, so dropping 500 leaves the client only the
            // fallback entry.
            run.Data.SetVersionElements(run.Data.GetVersionElements().Where(e => (int)e!["version"]! != 500));
        }

        run.Boot().StepUntil(() => run.Completes > 0);
        // Thirty frames past completion, so that a second completion or a late update request
        // would show in the checks below.
        run.Step(30);

        // The entry taken is told by the pair: (500, 0) for the client's own build, (0, 1) for the
        // fallback.
        Assert.Equal(ownEntry ? (500u, 0u) : (0u, 1u), (VersionManager.version.version, VersionManager.version.versionType));
        Assert.Equal(run.Server.ResourceBaseUrl, VersionManager.version.resUrl);
        Assert.Equal(BootLines, run.StatusLines.Take(3));
        Assert.Equal(1, run.Completes);
        Assert.Equal([DevRoute.VersionFile, DevRoute.Status], run.Data.Requests.Select(r => r.Route!.Value).Take(2));
        Assert.DoesNotContain(run.Data.Requests, IsUpdate);
        // Ends in 500 in both cases, so the text shows the client's own build and not the number
        // of the entry it took.
        Assert.Equal("Version:1.16.30.500", Loading.Instance!.versionTxt.Text);
        Assert.NotNull(Root.Instance!.window);
        Assert.True(run.Log.Contains("Boot: managers started."));
        Assert.DoesNotContain(run.Log.Messages, m => m.Contains(run.Server.ServiceHeaderValue, StringComparison.Ordinal));
    }

    // A request of the hot update: a version list or a file.
    private static bool IsUpdate(DevRequest r) => r.Route is DevRoute.ResourceList or DevRoute.ResourceFile;

    [Fact]
    public void TheShippedSettingsHoldTheServiceHeaderTheDevServerExpectsAndNoVersionUrl()
    {
        var settings = ClientSettings.Load(ClientSettings.DefaultPath, out var error);
        var platform = PlatformSettings.Load(Path.Combine(AppContext.BaseDirectory, "shipped", PlatformSettings.FileName));
        // The host is only constructed, not started: its header name and value can be read without
        // a listening port.
        using var server = new DevServerHost(new DevServerOptions { Log = TextWriter.Null });

        Assert.Null(error);
        Assert.Equal("", settings!.VersionUrl);
        Assert.Equal((server.ServiceHeaderName, server.ServiceHeaderValue), (platform.ServiceHeaderName, platform.ServiceHeaderValue));
    }

    /// <summary>
    /// Tests the boundary: a latest_version equal to the client's build 500 lets the boot run
    /// through, while 501 shows the notice and holds the boot there.
    /// </summary>
    [Theory]
    [InlineData(500u)]
    [InlineData(501u)]
    public void TheUpdateNoticeShowsAtLatestVersion501ButNot500(uint latest)
    {
        using var run = new BootRun();
        run.Data.SetVersionValue(500, "latest_version", latest);
        run.Data.SetVersionValue(500, "update_url", "https://store.test/app");

        // A fixed number of frames, because with 501 the boot does not complete and there is no
        // completion to wait for.
        run.Boot().Step(60);

        if (latest == 500)
        {
            Assert.False(Notice.isShowing);
            Assert.Equal(1, run.Data.CountRequests(DevRoute.Status));
            Assert.Equal(1, run.Completes);
            return;
        }

        Assert.True(Notice.isShowing);
        Assert.Equal(("Discover the latest version of the game: Tap to update!", "Update Game"), (Notice.noticeTxt.Text, Notice.btnTxt.Text));
        // No status request and a single status line show that the notice stops the boot right
        // after the version check.
        Assert.Equal(0, run.Data.CountRequests(DevRoute.Status));
        Assert.Equal(["Checking version..."], run.StatusLines);
        Assert.Equal(0, run.Completes);

        // The button starts the update: this entry's link is no package, so the store page opens.
        Notice.OnBtnClick();
        Assert.Equal("Connecting to Mall...", Loading.Instance!.StatusText);
    }

    /// <summary>
    /// Two answers of "1" must each cause another request a second later, and the "0" lets the boot
    /// go on.
    /// </summary>
    [Fact]
    public void TheStatusIsAskedOncePerSecondUntilItAnswersZero()
    {
        using var run = new BootRun();
        run.Data.SetStatusSequence("1", "1", "0");
        var asked = new List<double>();

        run.Boot();
        while (asked.Count < 3)
        {
            // asked.Count is the number of requests already noted, so this waits for the next one;
            // its time is then taken from the engine's clock.
            run.StepUntil(() => run.Data.CountRequests(DevRoute.Status) > asked.Count, 120);
            asked.Add(run.Host.Time);
            // Checked after the first two requests only: the third is answered with "0", after
            // which the boot may already have moved on.
            if (asked.Count < 3)
            {
                Assert.Equal("Getting server information...", Loading.Instance!.StatusText);
                Assert.Equal(0, run.Completes);
            }
        }

        run.StepUntil(() => run.Completes > 0);

        // Three times give two gaps. Asked at 0.50, 1.52 and 2.55, for example, the gaps are 1.02
        // and 1.03; the extra tenth leaves room for the answer and for whole frames.
        Assert.All(asked.Zip(asked.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.0, 1.1));
        Assert.Equal(3, run.Data.CountRequests(DevRoute.Status));
        Assert.Equal(2, run.Log.Messages.Count(m => m == "服务器状态错误 " + run.Server.ServiceBaseUrl + "get_status"));
        Assert.Equal(BootLines, run.StatusLines.Take(3));
    }

    [Fact]
    public void AChangedResourceFileIsDownloadedAndThenServedFromTheDataFolder()
    {
        // Both runs below get this same folder, so the second one starts with what the first one
        // stored.
        var dataDir = Path.Combine(Path.GetTempPath(), "boot-it-data-" + Guid.NewGuid().ToString("N"));
        var changed = Encoding.UTF8.GetBytes("Welcome back: the rooms were rebuilt.");
        try
        {
            // The first run is disposed before the next starts, as both use the same folder and
            // the same game statics.
            using (var first = new BootRun(dataDir))
            {
                first.Data.SetResourceFile("notes/welcome.txt", "n2", changed);
                first.Data.SetResourceVersion(501);
                first.Boot().StepUntil(() => first.Completes > 0);

                Assert.Contains("Updating resource file...", first.StatusLines);
                Assert.Equal(changed, File.ReadAllBytes(Path.Combine(dataDir, VersionManager.DownloadFolder, "notes", "welcome.txt")));
                // The list comes first, then the files in the order of the list. The sample file
                // is fetched too, although only the welcome note was changed.
                Assert.Equal(["/res/LocalVersion.txt", "/res/notes/welcome.txt", "/res/extra/sample.bytes"],
                    first.Data.Requests.Where(IsUpdate).Select(r => r.Path));
                Assert.All(first.Data.Requests.Where(r => IsUpdate(r) && r.Route == DevRoute.ResourceFile), r => Assert.Equal("501", r.Query));
            }

            // The next start finds the file on the device: the list is compared again, nothing is fetched.
            using var next = new BootRun(dataDir);
            // Same tag "n2" but other bytes: the tag decides whether to download, so the client
            // must keep its file, and the bytes read below tell the stored copy from the server's.
            next.Data.SetResourceFile("notes/welcome.txt", "n2", Encoding.UTF8.GetBytes("the server's copy"));
            next.Data.SetResourceVersion(501);
            next.Boot().StepUntil(() => next.Completes > 0);

            Assert.Equal(1, next.Data.CountRequests(DevRoute.ResourceList));
            Assert.DoesNotContain(next.Data.Requests, r => IsUpdate(r) && r.Route == DevRoute.ResourceFile);
            var url = VersionManager.Instance!.GetResPath("notes/welcome.txt");
            Assert.Equal("file://" + dataDir + "/" + VersionManager.DownloadFolder + "/notes/welcome.txt", url);
            using var request = WebRequest.Get(url).Send();
            // The request finishes only while frames are stepped, even for a local file.
            next.StepUntil(() => request.IsDone, 10);
            Assert.Equal(changed, request.Bytes);
            Assert.DoesNotContain("Updating resource file...", next.StatusLines);
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    [Fact]
    public void AResourceListKeyThatLeadsOutOfTheDataFolderIsRefusedAndTheBootGoesOn()
    {
        using var run = new BootRun();
        // The same switch that the program's --dev-fault option uses, applied here straight to the
        // served data.
        Program.ApplyDevFault(run.Data, "escaping-resource-key");

        run.Boot().StepUntil(() => run.Completes > 0);

        Assert.True(run.Log.Contains($"Resource list key refused, not a relative path inside the download folder: \"{Program.EscapingKey}\""));
        // GetFullPath resolves the key against the data folder, giving the place outside it where
        // a written file would lie.
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(run.DataDir, Program.EscapingKey))));
        // One refused key must not stop the other files of the list from being downloaded.
        Assert.True(File.Exists(Path.Combine(run.DataDir, VersionManager.DownloadFolder, "notes", "welcome.txt")));
        Assert.DoesNotContain(run.Data.Requests, r => r.Path.Contains("..", StringComparison.Ordinal));
        // The refused key must also stay out of the stored list, which records what the client
        // holds.
        Assert.DoesNotContain(Program.EscapingKey, File.ReadAllText(Path.Combine(run.DataDir, "LatestVersion.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedVersionFileIsLoggedAndAskedForAgainEverySecondUntilItIsRight()
    {
        using var run = new BootRun();
        run.Data.MalformedVersionFile = true;

        run.Boot().Step(200);
        var asked = run.Data.CountRequests(DevRoute.VersionFile);
        // A range, because each round takes the one-second wait plus the frames until the answer
        // is in.
        Assert.InRange(asked, 3, 4);
        // Each request must have its own log line. Only the start is compared, since the rest is
        // the parser's own wording.
        Assert.Equal(asked, run.Log.Messages.Count(m => m.StartsWith("Version file unusable, asking again in 1 s (not valid JSON", StringComparison.Ordinal)));

        // Mended while the client is still asking, so the boot has to recover without a restart.
        run.Data.MalformedVersionFile = false;
        run.StepUntil(() => run.Completes > 0);
        Assert.Equal(BootLines, run.StatusLines.Take(3));
    }

    /// <summary>
    /// Runs the client program in this process with a fresh data folder and captures both outputs.
    /// The statics are reset before and after, so that neither an earlier test nor this run leaks
    /// into the next. The given arguments follow --data-dir, and the folder is deleted even when
    /// the run throws.
    /// </summary>
    internal static (int Code, string[] Out, string Err) RunProgram(params string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "client-it-" + Guid.NewGuid().ToString("N"));
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        try
        {
            GameStatics.ResetAll();
            var code = Program.Run(["--data-dir", Path.Combine(root, "data"), .. args], stdout, stderr);
            // Drops empty lines and a trailing carriage return, so the lines compare alike on each
            // platform, and no output gives an empty array.
            var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
            return (code, lines, stderr.ToString());
        }
        finally
        {
            GameStatics.ResetAll();
            // A run that ends on a usage error may never have created the folder.
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [Fact]
    public void TheProgramBootsOnItsInProcessDevServerAndReachesTheManagerStart()
    {
        var (code, lines, err) = RunProgram("--frames", "900");

        Assert.Equal(0, code);
        Assert.Equal(BootLines, lines.Take(3));
        Assert.Contains("(in-process dev server)", err, StringComparison.Ordinal);
        Assert.Contains("Boot: managers started.", err, StringComparison.Ordinal);
        Assert.Contains("[GameServer] game server listening on 127.0.0.1:", err, StringComparison.Ordinal);
        Assert.Contains("[DevServer] POST /service/login -> 200", err, StringComparison.Ordinal);
        // This line in the captured text shows that the program stops its server before Run
        // returns.
        Assert.Contains("[DevServer] stopped", err, StringComparison.Ordinal);
        Assert.DoesNotContain("loopback-dev-1", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// The two --version-url rows expect the same text: a bare absolute path is turned into a file
    /// URL before it is used.
    /// </summary>
    [Theory]
    [InlineData("--dev-fault", "malformed-version-file", "Version file unusable, asking again in 1 s")]
    [InlineData("--dev-fault", "escaping-resource-key", "Resource list key refused")]
    [InlineData("--version-url", "file:///nonexistent/versions.txt", "Cannot find the file '/nonexistent/versions.txt' file:///nonexistent/versions.txt")]
    [InlineData("--version-url", "/nonexistent/versions.txt", "Cannot find the file '/nonexistent/versions.txt' file:///nonexistent/versions.txt")]
    public void TheProgramLogsWhatItRefusesAndKeepsAsking(string option, string value, string logged)
    {
        var (code, lines, err) = RunProgram("--frames", "240", option, value);

        // Using up the frames while still asking is a normal end, not an error.
        Assert.Equal(0, code);
        Assert.Contains(logged, err, StringComparison.Ordinal);
        if (option == "--version-url")
        {
            // With a version URL of its own the program starts no in-process server, so no line of
            // one may appear.
            Assert.DoesNotContain("[DevServer]", err, StringComparison.Ordinal);
        }

        // An unusable version file keeps the boot at its first step and is logged at each retry,
        // whereas a refused key is only skipped and the boot goes on through the download.
        if (value != "escaping-resource-key")
        {
            Assert.Equal(["Checking version..."], lines);
            Assert.True(err.Split('\n').Count(l => l.Contains(logged, StringComparison.Ordinal)) >= 3);
        }
        else
        {
            Assert.Equal(["Checking version...", "Getting server information...", "Updating resource file...", "Loading configuration..."], lines.Take(4));
        }
    }

    /// <summary>
    /// The expected text comes first because a params array has to be the last parameter.
    /// </summary>
    [Theory]
    [InlineData("--dev-fault needs the in-process dev server", "--version-url", "http://127.0.0.1:9/v.txt", "--dev-fault", "malformed-version-file")]
    [InlineData("--version-url needs an http, https or file URL", "--version-url", "ftp://host/v.txt")]
    [InlineData("--version-url needs an http, https or file URL", "--version-url", "versions.txt")]
    [InlineData("--dev-fault takes one of", "--dev-fault", "slow")]
    [InlineData("--version-url needs a value", "--version-url")]
    public void OptionMistakesAreUsageErrors(string said, params string[] args)
    {
        var (code, lines, err) = RunProgram(args);

        Assert.Equal(Program.UsageError, code);
        // Nothing on standard output, so the options are rejected before the boot shows its first
        // status line.
        Assert.Empty(lines);
        Assert.Contains(said, err, StringComparison.Ordinal);
    }

    [Fact]
    public void AVersionEntryLackingAKeyIsRefusedLikeAMalformedFile()
    {
        using var run = new BootRun();
        // The key is removed from both entries. The message names element 0, which is the position
        // in the array: there stands the entry of build 500, not that of build 0.
        run.Data.RemoveVersionKey(500, "super_accounts");
        run.Data.RemoveVersionKey(0, "super_accounts");

        run.Boot().Step(80);

        Assert.True(run.Log.Contains("Version file unusable, asking again in 1 s (element 0 lacks the key \"super_accounts\")"));
        Assert.Equal(2, run.Data.CountRequests(DevRoute.VersionFile));
        Assert.Equal(0, run.Completes);
    }
}
