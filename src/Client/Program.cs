using System.Runtime.InteropServices;
using DevServer;
using Engine;
using Engine.Play;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;

namespace Client;

/// <summary>The client program: boots the first scene on the engine host and runs it, by default live for a person
/// to play in a browser page, or headless.</summary>
/// <remarks>
/// The play run prints the page's address ("Play at ...") on standard output first. Standard output carries the loading screen's status line, one line per new text; the debug log goes to
/// standard error. Unless the settings file or <c>--version-url</c> names a version file, the loopback dev server
/// (version file, resources, service, game server) runs in-process for the length of the run. Exit codes: 0 after a normal run, 1 when the data folder, the
/// settings file or the dev server cannot be used, 2 for a command-line mistake.
/// </remarks>
public static class Program
{
    public const int UsageError = 2;

    /// <summary>The line that follows a mistake reported without the whole usage.</summary>
    public const string HelpHint = "Run with --help for the usage.";

    /// <summary>How long a stepped frame waits at most for the transfers under way.</summary>
    public static readonly TimeSpan TransferBound = TimeSpan.FromSeconds(30);

    /// <summary>How long a stepped run waits for the game-server connect or its login answer before it steps on without
    /// it: a guard against a silent server, as long as a frame's wait for its transfers, and far beyond what a loaded
    /// machine takes. A shorter bound would let load decide the login's frame, and a stepped run must repeat.</summary>
    public static readonly TimeSpan LoginAnswerBound = TransferBound;

    /// <summary>How long a stepped frame waits at most for the in-process game server to deal with what was sent and
    /// for all it wrote to arrive: the login's bound, for the same reasons.</summary>
    public static readonly TimeSpan AnswerBound = LoginAnswerBound;

    /// <summary>The resource version the dev server announces for the escaping-key fault: above any shipped list's,
    /// so the client asks for the server's list.</summary>
    public const int FaultResourceVersion = 1000;

    /// <summary>The key of the escaping-key fault; it would write next to the data folder.</summary>
    public const string EscapingKey = "../escaped-by-dev-fault.txt";

    public static int Main(string[] args)
    {
        using var cancel = new CancellationTokenSource();

        // Ctrl+C and a termination request end the frame loop instead of the process, so the quit hooks still run.
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            cancel.Cancel();
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        return Run(args, Console.Out, Console.Error, cancel.Token);
    }

    /// <summary>How often the play run looks whether the loading screen has gone, to clear the page's status line.</summary>
    public const int LoadingCheckFrames = 30;

    /// <summary>Runs the program with the given output streams; returns the exit code. <paramref name="playing"/>, when
    /// given, is called with the host and the page's server once a play run serves its page.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, CancellationToken cancel = default, PlayHooks? playing = null)
    {
        var options = ClientOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine(ClientOptions.Usage);
            return UsageError;
        }

        if (options.Help)
        {
            stdout.WriteLine(ClientOptions.Usage);
            return 0;
        }

        if (options.Replay != null)
        {
            return ReplayProgram.Run(options, stdout, stderr, cancel, playing);
        }

        // The outputs are checked without writing to them: a run refused now (or by a check below) leaves every file
        // as it was.
        if (!ReplayProgram.CanWrite(options, stderr))
        {
            stderr.WriteLine(ClientOptions.Usage);
            return UsageError;
        }

        // The whole script is read before the first frame: a malformed line stops the run before anything ran.
        InputScript? inputScript = null;
        if (options.InputScript != null)
        {
            try
            {
                // Opening a folder fails with "access denied", which would send a user looking at permissions.
                inputScript = Directory.Exists(options.InputScript)
                    ? throw new IOException($"{options.InputScript} is a folder, not a file")
                    : InputScript.Load(options.InputScript);
            }
            catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("--input-script: " + e.Message);
                stderr.WriteLine(HelpHint);
                return UsageError;
            }
        }

        // A picture that cannot be written is refused before the run, not found out after it.
        if (options.Screenshot != null && !CanWrite(options.Screenshot, out var shotError))
        {
            stderr.WriteLine($"--screenshot: cannot write {options.Screenshot}: {shotError}");
            stderr.WriteLine(ClientOptions.Usage);
            return UsageError;
        }

        var settings = ClientSettings.Load(ClientSettings.DefaultPath, out var settingsError);
        if (settings == null)
        {
            stderr.WriteLine(settingsError);
            return 1;
        }

        // The log, the dev server's request lines and this program all write standard error, from several threads: from
        // here on every line goes through the one synchronized writer, or a line written beside another thread's (the
        // run's failure, say, while the dev server logs a request) can be torn or lost in a writer that is not safe
        // across threads.
        var errors = TextWriter.Synchronized(stderr);
        var versionUrl = options.VersionUrl ?? settings.VersionUrl;
        if (versionUrl.Length > 0 && options.AsksDevServer)
        {
            var asking = options.NewAccount ? "--new-account" : options.DevFaultNames.Count > 0 ? "--dev-fault" : options.DevHoldAnswers != null ? "--dev-hold-answers" : "--dev-clock-shift";
            errors.WriteLine(asking + " needs the in-process dev server, which another version-file URL turns off.");
            errors.WriteLine(ClientOptions.Usage);
            return UsageError;
        }

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Cannot use the data folder {options.DataDir}: {e.Message}");
            return 1;
        }

        DevServerHost? devServer = null;
        if (versionUrl.Length == 0)
        {
            try
            {
                devServer = new DevServerHost(new DevServerOptions { Log = errors, AnswerHoldSeed = options.DevHoldAnswers, ClockShift = options.DevClockShift });
                foreach (var fault in options.DevFaultNames)
                {
                    ApplyDevFault(devServer.Data, fault);
                }

                devServer.Game?.SampleRankedPlayers = true;
                if (options.NewAccount && devServer.Game is { } games)
                {
                    games.ProfileFor = DevServer.Game.NewAccountProfile.Create;
                }

                // The host starts its game server, which the account login names, and the room server next to it.
                devServer.Start();
                playing?.DevServerStarted?.Invoke(devServer);
            }
            catch (Exception e) when (e is DevServerDataException or System.Net.Sockets.SocketException)
            {
                devServer?.Dispose();
                errors.WriteLine("Cannot start the dev server: " + e.Message);
                return 1;
            }

            versionUrl = devServer.VersionFileUrl;
        }

        Log.SetSinks(new TextWriterLogSink(errors));
        void WriteStatus(string text)
        {
            stdout.WriteLine(text);
            stdout.Flush();
        }

        Define.VersionUrl = versionUrl;
        Loading.StatusTextChanged += WriteStatus;
        Action<string>? pageStatus = null;
        try
        {
            Log.Info("Client: persistent data in " + options.DataDir);
            Log.Info("Client: version file " + versionUrl + (devServer != null ? " (in-process dev server)" : ""));
            var seed = options.Seed ?? Environment.TickCount;
            using var transport = new SettledWebTransport(new StandardWebTransport());
            using var host = new EngineHost(new HostOptions
            {
                PersistentDataPath = options.DataDir,
                WebTransport = transport,
                WebTimeoutSeconds = settings.WebTimeoutSeconds,
                WebMaxBodyBytes = settings.WebMaxBodyBytes,
                WebIdleSeconds = settings.WebIdleSeconds,
                RandomSeed = seed,
                Clock = playing?.Clock ?? SystemClock.Instance,
            });
            host.InputScript = inputScript;
            if (options.Player != null)
            {
                Game.Net.PlatformServices.UseDesktop(Game.Net.PlatformSettings.LoadShipped() with { DesktopPlayerId = options.Player });
            }

            var feed = ReplayProgram.TakeFeed();
            feed?.Install();
            var stepped = !options.Realtime && !options.Play;
            (DateTime Start, uint? Server)? clocks = null;
            if (stepped)
            {
                clocks = SteppedClocks(host, devServer, feed?.Clock);
            }

            using var renderer = options.Screenshot != null || options.Play ? new SkiaRenderer() : null;
            host.Renderer = renderer;
            var playOptions = new PlayOptions
            {
                Address = options.PlayHost ?? System.Net.IPAddress.Loopback,
                Port = options.Port,
                RequireToken = options.PlayHost != null,
            };
            using var play = options.Play ? new PlayServer(renderer!, playing?.Tune?.Invoke(playOptions) ?? playOptions) : null;
            if (play != null)
            {
                if (!ServePage(host, play, stdout, errors, playing))
                {
                    return 1;
                }

                pageStatus = play.SetStatus;
                Loading.StatusTextChanged += pageStatus;
            }

            if (options.OpenWindow != null)
            {
                OpenWindowAfterLogin(host, options.OpenWindow, options.OpenWindowArgs);
            }

            if (options.TestMap != null)
            {
                AfterLogin(host, () =>
                {
                    Log.Info("Client: entering the test map " + options.TestMap + " as --test-map asks");
                    Game.Dungeon.MapManager.EnterTest(options.TestMap);
                });
            }

            // The recorder makes its files only now that every check has passed.
            using var stopRun = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            RunRecorder? recorder;
            try
            {
                recorder = ReplayProgram.StartRecorder(options, args, seed, inputScript?.Text, WriteStatus, stopRun.Cancel);
            }
            catch (IOException e)
            {
                errors.WriteLine("Cannot write the run's record: " + e.Message);
                return 1;
            }

            using var recording = recorder;
            recorder?.EndReason = RunEnd.Error;
            if (recorder != null && clocks is { } run)
            {
                // What a replay needs to run on the same day from the same data folder: the clocks' start, and the
                // settings as the start read them (after any read-back of a file set aside), not the file's bytes.
                recorder.WriteClock(run.Start, run.Server);
                recorder.WriteSettings(host.Settings.Entries());
            }

            StartScene.Register(host);
            host.LoadScene(StartScene.Name);
            if (options.Realtime || options.Play)
            {
                host.Run(options.Frames, realtime: true, stopRun.Token);
            }
            else
            {
                // Every HTTP request, the account login too, is an engine request: a frame waits for the transfers. The
                // game server's login answer comes by socket: a frame waits until it has arrived (the frame then handles
                // it), however slow the machine is, bounded only against a silent server (which is logged, as that run
                // no longer repeats). So does every other answer of the in-process game server: a frame waits until the
                // server has dealt with all that was sent and all it wrote is in. Another server's answers cannot be
                // waited for and are let in as they come, which the log says. The drain's real-time budget is off so
                // that a busy machine cannot move events to later frames; its share per frame still bounds a flood. In a
                // match a frame also waits a frame's time for something to arrive (MatchPace), so that the screens'
                // engine time follows the room server's frames instead of the machine's speed.
                EventSystem.DrainBudget = Timeout.InfiniteTimeSpan;
                var login = new LoginWait(LoginAnswerBound);
                var answers = devServer?.Game is { } game ? new AnswerWait(game, host, AnswerBound) : null;
                if (answers == null)
                {
                    Log.Warning("Client: the game server is not the in-process stand-in, so a frame cannot wait for its answers: they take effect in the frame they arrive before, and outside a match this stepped run need not repeat.");
                }

                var match = new MatchPace();
                transport.RunSettled(host, options.Frames, TransferBound, () => (login.Awaited() && !EventSystem.HasQueued) || answers?.Awaited() == true || match.Awaited(), stopRun.Token);
            }

            recorder?.EndReason = recorder.Failure != null ? RunEnd.Error : cancel.IsCancellationRequested ? RunEnd.Signal : host.QuitRequested ? RunEnd.Quit : RunEnd.Frames;
            host.Shutdown();
            recording?.Dispose();
            if (recorder?.Failure is { } failure)
            {
                errors.WriteLine(failure + "; the run stopped there, and what was written is kept.");
                return 1;
            }

            if (renderer != null && options.Screenshot != null && !SaveScreenshot(renderer, options.Screenshot, errors))
            {
                return 1;
            }
        }
        finally
        {
            Loading.StatusTextChanged -= WriteStatus;
            if (pageStatus != null)
            {
                Loading.StatusTextChanged -= pageStatus;
            }
            devServer?.Dispose();
        }

        return 0;
    }

    /// <summary>Puts a stepped run's rules on clocks that move with its frames: the game clock (the day keys, the order
    /// id's date, the device seconds under the server clock) from the run's start, and the in-process game server's
    /// clock (privileges, timed unlocks) from its value then, each 1/60 s a stepped frame, so that the run is the same
    /// however fast the machine steps it and whatever the day of a replay. A replay's clocks start at the recorded
    /// values. What bounds or paces a wait stays on the wall clock.</summary>
    private static (DateTime Start, uint? Server) SteppedClocks(EngineHost host, DevServerHost? devServer, (DateTime Start, uint? Server)? recorded)
    {
        // Whole seconds, as the server's clock counts: the client's reading of the server clock (the login's value run
        // on by the game clock) then equals the server's own in every frame, so both sides find a privilege ended at
        // the same frame.
        var now = host.Clock.UtcNow.ToUniversalTime();
        var start = recorded?.Start ?? new DateTime(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Utc);
        host.GameClock = new SteppedClock(start, () => host.FrameCount);
        uint? server = null;
        if (devServer?.Game is { } game)
        {
            var at = recorded?.Server ?? game.ServerTime();
            game.ServerTime = () => unchecked((uint)(at + (host.FrameCount / SteppedClock.FramesPerSecond)));
            server = at;
        }

        return (start, server);
    }

    /// <summary>Starts the play page's server and attaches it to the host; false (with the reason on standard error) when
    /// it cannot listen.</summary>
    private static bool ServePage(EngineHost host, PlayServer play, TextWriter stdout, TextWriter stderr, PlayHooks? playing)
    {
        try
        {
            play.Start();
        }
        catch (IOException e)
        {
            stderr.WriteLine("Cannot serve the play page: " + e.Message);
            return false;
        }

        play.Attach(host);
        var frames = 0;
        var screenSeen = false;
        void ClearStatusOnceLoaded(float delta, float unscaled)
        {
            // The page prints the status over the picture only until the game's own loading screen, which shows it too,
            // is drawn: this frame draws it when it is up now (the steppers run before the frame is drawn).
            if (!screenSeen && host.FindObjectsOfType<Loading>().FirstOrDefault() is { Node.ActiveInHierarchy: true })
            {
                screenSeen = true;
                play.LoadingScreenDrawnFrom(host.FrameCount);
            }

            if (++frames % LoadingCheckFrames == 0
                && host.FindObjectsOfType<Loading>(includeInactive: true).FirstOrDefault() is { MapEntered: true } loading && !loading.Node.ActiveInHierarchy)
            {
                play.SetStatus("");
            }
        }

        host.AddStepper(ClearStatusOnceLoaded);
        stdout.WriteLine(PlayServer.AddressLine + play.Url);
        stdout.Flush();
        playing?.Started?.Invoke(host, play);
        return true;
    }

    /// <summary>Opens a window by key once the login has entered the map and the loading screen has gone, with the
    /// given parameters or, without any, those the town's own opener passes. The announcement board that the town
    /// entry opens is closed, so the window is the only one shown.</summary>
    public static void OpenWindowAfterLogin(EngineHost host, string key, IReadOnlyList<string>? args = null) => AfterLogin(host, () =>
    {
        Log.Info("Client: opening the window " + key + " as --open-window asks");
        var parameters = args != null ? Game.UI.Common.WindowParameters.Convert(key, args, out _) : Game.UI.Common.WindowParameters.TownDefaults(key);
        if (WindowManager.Instance is not { } windows)
        {
            return;
        }

        windows.OpenWindow(key, parameters);
        if (key != WindowKey.BoardCastView)
        {
            windows.CloseWindow(WindowKey.BoardCastView);
        }
    });

    /// <summary>Runs an action once the login has entered the map and the loading screen has gone.</summary>
    public static void AfterLogin(EngineHost host, Action action)
    {
        ArgumentNullException.ThrowIfNull(host);
        var done = false;
        void Check(float delta, float unscaled)
        {
            if (done || host.FindObjectsOfType<Loading>(includeInactive: true).FirstOrDefault() is not { MapEntered: true } loading || loading.Node.ActiveSelf)
            {
                return;
            }

            done = true;
            action();
        }

        host.AddStepper(Check);
    }

    /// <summary>Whether the file can be written: its folder exists and the file can be opened for writing. A file made
    /// only to find out is removed again.</summary>
    public static bool CanWrite(string path, out string? error)
    {
        error = null;
        var existed = File.Exists(path);
        try
        {
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Writes the renderer's last frame; false (with the reason on standard error) when it cannot.</summary>
    public static bool SaveScreenshot(SkiaRenderer renderer, string path, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(stderr);
        try
        {
            if (renderer.FramesDrawn == 0)
            {
                stderr.WriteLine("--screenshot: no frame was drawn, so " + path + " was not written.");
                return false;
            }

            renderer.SavePng(path);
            stderr.WriteLine($"Screenshot: {path} ({renderer.Width}x{renderer.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--screenshot: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Makes the in-process dev server misbehave as the option names.</summary>
    public static void ApplyDevFault(DevServerData data, string fault)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (fault)
        {
            case "malformed-version-file":
                data.MalformedVersionFile = true;
                break;
            case "escaping-resource-key":
                data.SetResourceVersion(FaultResourceVersion);
                var list = data.BuildResourceList();
                var firstLine = list.IndexOf('\n', StringComparison.Ordinal) + 1;
                data.ResourceListOverride = list[..firstLine] + EscapingKey + "|e1\n" + list[firstLine..];
                break;
            default:
                throw new ArgumentException($"Unknown dev-server fault '{fault}'.", nameof(fault));
        }
    }
}

/// <summary>What a caller (a test, a benchmark) hooks into a play run: a look at the host and the page's server once
/// the page is served, changes to the server's settings (encoders, kept frames), and a look at the in-process stand-in
/// servers once they run (to read what the game server keeps of the account).</summary>
/// <param name="Clock">The wall clock the host runs on (a test's manual clock); the machine's when null.</param>
public sealed record PlayHooks(Action<EngineHost, PlayServer>? Started = null, Func<PlayOptions, PlayOptions>? Tune = null,
    Action<DevServerHost>? DevServerStarted = null, IWallClock? Clock = null);

