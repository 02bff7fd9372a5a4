/*
 * Drives the client's command line in-process and checks how options, the input script and the
 * settings file are read, which exit code and stream a mistake ends in, and what a short run
 * prints and shuts down. Whole-program tests go through Run, which hands Program.Run two string
 * writers, while option tests call ClientOptions.Parse directly. The last tests build an
 * EngineHost over a SettledWebTransport whose inner transport never answers, so waits end through
 * the clock or a queued event. The tests share the dataDir path, which starts out missing and is
 * removed again by Dispose.
 */
using Client;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;
using Tests.Shared;

namespace Game.Tests.Core;

public sealed class ClientProgramTests : GameTest
{
    /// <summary>
    /// Only the name is made here, not the folder, so a test can tell from its absence that a
    /// refused run wrote nothing. xUnit builds a new instance for each test case, so the GUID keeps
    /// the cases apart.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "client-tests-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Several tests never create the folder, and Directory.Delete throws on a missing path.
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }

        base.Dispose();
    }

    /// <summary>
    /// Program.Run returns its exit code and writes to the writers it is given, so a run is checked
    /// without a child process or a redirected Console.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void OptionsAreRead()
    {
        var options = ClientOptions.Parse(["--frames", "120", "--realtime", "--data-dir", "some/dir", "--test-map", "w7_quake_lab"], out var error);

        Assert.Null(error);
        Assert.Equal("w7_quake_lab", options!.TestMap);
        Assert.Equal(120, options.Frames);
        Assert.True(options.Realtime);
        // A relative folder comes back resolved against the current directory.
        Assert.Equal(Path.GetFullPath("some/dir"), options.DataDir);
        // Zero is a real seed, so a run without one has to report null, as the defaults below do,
        // and not 0.
        Assert.Equal(0, ClientOptions.Parse(["--seed", "0"], out _)!.Seed);

        // No arguments at all means a play run: no frame limit, port 0 and no chosen host.
        var defaults = ClientOptions.Parse([], out _)!;
        Assert.Null(defaults.Frames);
        Assert.False(defaults.Realtime);
        Assert.True(defaults.Play);
        Assert.Equal(0, defaults.Port);
        Assert.Null(defaults.PlayHost);
        // The first parse gave --frames and --realtime, which makes it something other than a play
        // run; --headless alone does the same.
        Assert.False(options.Play);
        Assert.False(ClientOptions.Parse(["--headless"], out _)!.Play);
        var remote = ClientOptions.Parse(["--port", "8080", "--play-host", "192.168.1.20"], out _)!;
        Assert.Equal((8080, "192.168.1.20"), (remote.Port, remote.PlayHost?.ToString()));
        Assert.Null(defaults.Seed);
        Assert.EndsWith("GameClient", defaults.DataDir, StringComparison.Ordinal);
    }

    /// <summary>
    /// Numeric cases sit just outside their range: 0 frames, ports -1 and 65536, and seed
    /// 2147483648, which is int.MaxValue + 1. Other rows are refused for the combination, not the
    /// value: --port 0 is accepted alone but not beside --frames, and --replay takes neither
    /// --frames nor --seed with it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("positional")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--play-host", "0.0.0.0")]
    [InlineData("--play-host", "phone")]
    [InlineData("--frames", "10", "--port", "0")]
    [InlineData("--headless", "--play-host", "127.0.0.1")]
    [InlineData("--open-window", "NoSuchView")]
    [InlineData("--open-window", "MultPauseView")]
    [InlineData("--open-window", "ShopView:yes")]
    [InlineData("--open-window", "MonsterShowView:-3")]
    [InlineData("--screenshot", "/nonexistent-folder/shot.png")]
    [InlineData("--test-map")]
    [InlineData("--test-map", "../rooms/x")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--seed", "soon")]
    [InlineData("--hash-log")]
    [InlineData("--replay", "somewhere/")]
    [InlineData("--replay", "run.stream", "--frames", "10")]
    [InlineData("--replay", "run.stream", "--seed", "3")]
    [InlineData("--hash-log", "/nonexistent-folder/run.log", "--frames", "1")]
    [InlineData("--player")]
    [InlineData("--player", "")]
    [InlineData("--player", "two words")]
    [InlineData("--player", "a/../b")]
    public void MistakesGiveAUsageErrorAndExitCodeTwo(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        // A mistake sends the usage to stderr with code 2 and leaves stdout empty, whereas --help
        // prints it to stdout with code 0.
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("Usage:", stderr);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void AMalformedInputScriptStopsTheRunBeforeItsFirstFrame()
    {
        var script = Path.Combine(Path.GetTempPath(), "input-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "1 key down W\n2 touch began 0 10 high\n");
        try
        {
            var (code, stdout, stderr) = Run("--input-script", script, "--data-dir", dataDir);
            Assert.Equal(2, code);
            Assert.Equal("", stdout);
            Assert.Contains($"{script}:2: y: 'high' is not a number", stderr, StringComparison.Ordinal);
            Assert.Contains(Program.HelpHint, stderr, StringComparison.Ordinal);
            // The missing folder shows that the script is read before the run creates its data
            // folder.
            Assert.False(Directory.Exists(dataDir));
        }
        finally
        {
            File.Delete(script);
        }

        Assert.Equal(2, Run("--input-script", script).Code); // a missing file too
    }

    [Fact]
    public void AWindowKeyTakesTheParametersTheWindowReadsAndAPathIsTakenAsTheVersionFile()
    {
        // Parse splits the key at the colon: "ShopView" becomes OpenWindow, and the rest stays in
        // OpenWindowArgs until WindowParameters.Convert turns "false,true" into the two booleans
        // for that window.
        var options = ClientOptions.Parse(["--open-window", "ShopView:false,true", "--version-url", "/srv/versions.txt"], out var error);

        Assert.Null(error);
        Assert.Equal("ShopView", options!.OpenWindow);
        Assert.Equal([false, true], Game.UI.Common.WindowParameters.Convert("ShopView", options.OpenWindowArgs!, out _));
        // A rooted path without a scheme is turned into a file URL, so the version file can be
        // read from disk.
        Assert.Equal("file:///srv/versions.txt", options.VersionUrl);
        // Without a colon the arguments are null, which keeps "none given" apart from an empty
        // list.
        Assert.Null(ClientOptions.Parse(["--open-window", "PlayerView"], out _)!.OpenWindowArgs);
    }

    [Fact]
    public void HelpPrintsUsageAndSucceeds()
    {
        var (code, stdout, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.StartsWith("Usage:", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void RunsTheGivenFramesPrintsEachNewStatusLineAndShutsDown()
    {
        var (code, stdout, stderr) = Run("--frames", "120", "--data-dir", dataDir);

        Assert.Equal(0, code);
        // Splitting on \n and trimming \r gives the same lines whichever newline the platform
        // writes.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // After the manager start the platform sign-in and the account login show theirs; the game-server login's
        // lines follow as its connection opens, which a stepped run does not wait for.
        Assert.Equal(["Checking version...", "Getting server information...", "Loading configuration...", "Login...", "Getting server information..."], lines.Take(5));
        Assert.Contains("persistent data in " + dataDir, stderr);
        Assert.True(Directory.Exists(dataDir));

        // The host was shut down: quit hooks ran and the network client was told to close.
        Assert.True(StartUp.applicationIsQuitting);
        // Both flags are reached through static members, so they can still be read after Run has
        // returned.
        Assert.True(NetManager.Instance.isDestory);
    }

    /// <summary>
    /// The first row pins the defaults for a file that sets no limits: 120 s, 134217728 bytes (128
    /// MiB) and 15 s idle. In rows with a refusal text the three numbers are unused, since the test
    /// returns before comparing them. A present but unusable value refuses the whole file and does
    /// not fall back to the default; seconds may be fractional, bytes may not.
    /// </summary>
    [Theory]
    [InlineData("{\"VersionUrl\": \"\"}", 120d, 134217728L, 15d, null)]
    [InlineData("{\"VersionUrl\": \"\", \"WebTimeoutSeconds\": 2.5, \"WebMaxBodyBytes\": 4096, \"WebIdleSeconds\": 0.5}", 2.5d, 4096L, 0.5d, null)]
    [InlineData("{\"VersionUrl\": \"\", \"WebTimeoutSeconds\": 0}", 0d, 0L, 0d, "\"WebTimeoutSeconds\" must be a positive number")]
    [InlineData("{\"VersionUrl\": \"\", \"WebTimeoutSeconds\": \"soon\"}", 0d, 0L, 0d, "\"WebTimeoutSeconds\" must be a positive number")]
    [InlineData("{\"VersionUrl\": \"\", \"WebIdleSeconds\": -1}", 0d, 0L, 0d, "\"WebIdleSeconds\" must be a positive number")]
    [InlineData("{\"VersionUrl\": \"\", \"WebMaxBodyBytes\": 1.5}", 0d, 0L, 0d, "\"WebMaxBodyBytes\" must be a positive whole number")]
    [InlineData("{\"VersionUrl\": \"\", \"WebMaxBodyBytes\": -1}", 0d, 0L, 0d, "\"WebMaxBodyBytes\" must be a positive whole number")]
    public void TheSettingsFileCarriesTheWebLimitsAndRefusesUnusableOnes(string json, double seconds, long bytes, double idle, string? refused)
    {
        // File.WriteAllText does not create missing folders, and no run has made this one.
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, ClientSettings.FileName);
        File.WriteAllText(path, json);

        var settings = ClientSettings.Load(path, out var error);

        if (refused != null)
        {
            Assert.Null(settings);
            Assert.Contains(refused, error, StringComparison.Ordinal);
            return;
        }

        Assert.Equal((seconds, bytes, idle), (settings!.WebTimeoutSeconds, settings.WebMaxBodyBytes, settings.WebIdleSeconds));
    }

    [Fact]
    public void ASettledFrameWaitsForATransferOnlyUntilItsRequestRunsOutOfTime()
    {
        // Time on this clock moves only through Advance, so the 30 s timeout is reached without a
        // real wait.
        var clock = new ManualClock(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        using var transport = new SettledWebTransport(new NeverAnswers());
        using var host = new EngineHost(new HostOptions { Clock = clock, WebTransport = transport, PersistentDataPath = dataDir });
        var request = WebRequest.Get("http://127.0.0.1:9/versions.txt");
        request.TimeoutSeconds = 30;
        request.Send();

        // The clock stands still, so the request has its full 30 s left and the wait gives up
        // after 1 ms of real time.
        Assert.False(transport.WaitForTransfers(TimeSpan.FromMilliseconds(1)));
        clock.Advance(TimeSpan.FromSeconds(30));
        // The clock has now moved the full 30 s, so the wait reports true although no answer came;
        // Stall.Quiet is only its upper bound.
        Assert.True(transport.WaitForTransfers(Stall.Quiet));
        host.Step();
        Assert.Equal("Request timeout", request.Error);
    }

    /// <summary>Sends a request in its frame and, before that frame's drain, has its answer queued by another thread,
    /// as a socket does when the main thread is held up between the two.</summary>
    private sealed class EarlyAnswer : Behaviour
    {
        /// <summary>
        /// Holds the frame in which the listener ran, not the one in which the event was sent; a 1
        /// would mean it was handled in its own frame.
        /// </summary>
        public readonly List<long> answeredInFrame = [];

        protected override void OnFrame()
        {
            if (Node.Host.FrameCount == 1)
            {
                var socket = new Thread(() => EventSystem.DispatchEvent("Answer"));
                socket.Start();
                // Joining the thread guarantees the event is queued before the Update below, so
                // the result does not hang on thread timing.
                Assert.True(socket.Join(Stall.Quiet), "the socket thread did not finish");
            }

            EventSystem.Update();
        }

        protected override void OnCreated() => EventSystem.AddEvent("Answer", _ => answeredInFrame.Add(Node.Host.FrameCount));
    }

    [Fact]
    public void ASteppedRunHandlesAnAnswerThatCameWhileItsRequestsFrameRanInTheNextFrame()
    {
        using var transport = new SettledWebTransport(new NeverAnswers());
        using var host = new EngineHost(new HostOptions { WebTransport = transport, PersistentDataPath = dataDir });
        var probe = new Node("probe").AddComponent<EarlyAnswer>();

        transport.RunSettled(host, 3, TimeSpan.FromSeconds(30));

        // The answer is queued in frame 1 but held back from that frame's drain, so it arrives in
        // frame 2; the third frame shows it is not delivered twice.
        Assert.Equal([2L], probe.answeredInFrame);
        // The hold is static state, so the run has to release it or later events from other
        // threads would stay waiting.
        Assert.False(EventSystem.HoldArrivals);
    }

    private sealed class NeverAnswers : IWebTransport
    {
        /// <summary>
        /// The infinite delay ends only by cancellation. ContinueWith runs for a cancelled task
        /// too, so the caller then gets a failed response and not a TaskCanceledException.
        /// </summary>
        public Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel) =>
            Task.Delay(Timeout.Infinite, cancel).ContinueWith(_ => WebResponse.Failed("stopped"), TaskScheduler.Default);
    }
}
