using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Play;
using Microsoft.Playwright;

namespace Benchmarks.Play;

/// <summary>
/// The play page end to end: the client in play mode, its page in Debian's headless chromium at 1280 x 720 on loopback,
/// with 1 or 4 frame encoders, whole pictures, only the tiles that changed (each compared where it lies), or, the
/// default, the page's picture moved with the world and the tiles beside what differs from it; and a finger that walks
/// the hero in the town (the camera follows, so most of the picture changes), rests on the move stick (the town stands
/// still), or a fight in level 1-1 (entered as a person does, by the story portal and the story window's button): the
/// keys walk the hero left and right among the monsters while a finger presses an element button again and again, so
/// spells, hits and the HUD's bars change beside the moving world; the hero is kept alive so that the fight goes on.
/// <see cref="SixtyFrames"/> is the time for the page to show 60 new frames: frames a second shown = 60 / that time,
/// and the game makes 60 a second at most, so 1 s is the best it can read. <see cref="PointerToFrame"/> is the time
/// from a pointer move of the page to the first frame it shows whose input includes that move: up to a frame of
/// waiting for the next logic frame, the frame itself, its encoding, the socket and the page's decoding and drawing.
/// At the end of each case the page's own figures over the whole run are printed: frames a second shown, bytes a
/// frame, the pointer-to-frame median and p90 (over the page's last 1,000 measurements) beside the drawing time of
/// the same frames, the frames the server dropped for a page that could not take them, and the game's CPU a frame
/// shown. How to read them: a rate below 60 with next to no frames dropped is the main thread's own frame (logic,
/// drawing, the copy for the encoders); many dropped frames point at the encoders or the page. Each iteration is one
/// invocation on a live client sharing the machine, so the figures move with its load: compare the cases of one run,
/// and note the load average beside them.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PlayDeliveryBenchmarks
{
    private const string Chromium = "/usr/bin/chromium";
    private const int Width = 1280;
    private const int Height = 720;

    // How far from the knob's middle a walking finger holds the move stick (page pixels): the stick pushed all the way.
    private const int Push = 90;

    private readonly CancellationTokenSource stop = new();
    private readonly TaskCompletionSource<(EngineHost Host, PlayServer Server)> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string root = "";
    private Thread client = null!;
    private EngineHost host = null!;
    private PlayServer server = null!;
    private IPlaywright playwright = null!;
    private IBrowser browser = null!;
    private IPage page = null!;
    private float knobX;
    private float knobY;
    private int step;
    private long startedAt;
    private long movedAtStart;

    private TimeSpan cpuAtStart;
    private string heroAtStart = "";
    private string heldKey = "d";

    /// <summary>How a frame reaches the page.</summary>
    public enum Delivery
    {
        /// <summary>Every frame a whole picture.</summary>
        Whole,

        /// <summary>Only the tiles that changed since the frame before, each compared where it lies.</summary>
        Tiles,

        /// <summary>The page's picture moved with the world's whole-pixel moves, and only the tiles that differ from it.</summary>
        Moved,
    }

    [ParamsSource(nameof(EncoderCounts))]
    public int Encoders { get; set; }

    [ParamsSource(nameof(Deliveries))]
    public Delivery Sending { get; set; }

    /// <summary>What the player does.</summary>
    public enum Doing
    {
        /// <summary>The finger rests in the move stick's middle with moves of a pixel: the town stands still, only what
        /// answers the finger changes.</summary>
        Standing,

        /// <summary>The finger walks the hero through the town (the camera follows it: most of the picture changes).</summary>
        Walking,

        /// <summary>Level 1-1: the keys walk the hero, a finger casts, the monsters fight back.</summary>
        Fighting,
    }

    [ParamsSource(nameof(Doings))]
    public Doing Play { get; set; }

    /// <summary>Frames sent that the page may not yet have shown (<see cref="PlayOptions.FramesInFlight"/>).</summary>
    [ParamsSource(nameof(InFlights))]
    public int InFlight { get; set; }

    private bool Walking => Play == Doing.Walking;

    // Each case boots a client, so a run of them all is long: PLAY_BENCH_ENCODERS, PLAY_BENCH_SENDING and
    // PLAY_BENCH_PLAY (comma lists, e.g. "4", "Tiles,Moved", "Walking,Fighting") keep to the cases named;
    // PLAY_BENCH_IN_FLIGHT ("2,3") measures other bounds of the frames in flight than the default.
    public static IEnumerable<int> EncoderCounts => Only("PLAY_BENCH_ENCODERS", [1, 4], int.Parse);

    public static IEnumerable<Delivery> Deliveries => Only("PLAY_BENCH_SENDING", Enum.GetValues<Delivery>(), v => Enum.Parse<Delivery>(v, ignoreCase: true));

    public static IEnumerable<int> InFlights => Environment.GetEnvironmentVariable("PLAY_BENCH_IN_FLIGHT") is { Length: > 0 } named
        ? named.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray()
        : [new PlayOptions().FramesInFlight];

    public static IEnumerable<Doing> Doings => Only("PLAY_BENCH_PLAY", Enum.GetValues<Doing>(), v => Enum.Parse<Doing>(v, ignoreCase: true));

    private static IEnumerable<T> Only<T>(string variable, T[] all, Func<string, T> parse) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } named
            ? named.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(parse).Where(all.Contains).ToArray()
            : all;

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => CleanupAsync().GetAwaiter().GetResult();

    [Benchmark]
    public async Task SixtyFrames()
    {
        var drawn = await page.EvaluateAsync<int>("() => play.drawn");
        if (Play == Doing.Fighting)
        {
            await FightOnAsync();
        }
        else if (Walking)
        {
            // Turned round each time, so the hero keeps walking rather than standing at a wall.
            step++;
            await page.Mouse.MoveAsync(knobX + (step % 2 == 0 ? Push : -Push), knobY);
        }

        await page.WaitForFunctionAsync("n => play.drawn >= n", drawn + 60, new PageWaitForFunctionOptions { Timeout = 60_000, PollingInterval = 1 });
    }

    [Benchmark]
    public async Task PointerToFrame()
    {
        // The page's count of measurements, not its list of them: the list keeps only the last 1,000.
        if (Play == Doing.Fighting)
        {
            await FightOnAsync();
        }

        var measured = await page.EvaluateAsync<int>("() => play.measured");
        step++;
        var reach = Play switch { Doing.Walking => Push, _ => 1 };
        await page.Mouse.MoveAsync(knobX + (step % 2 == 0 ? reach : -reach), knobY);
        await page.WaitForFunctionAsync("n => play.measured > n", measured, new PageWaitForFunctionOptions { Timeout = 60_000, PollingInterval = 1 });
    }

    private async Task SetupAsync()
    {
        if (!File.Exists(Chromium))
        {
            throw new InvalidOperationException($"The play benchmark drives Debian's chromium at {Chromium}: apt-get install -y chromium");
        }

        root = Path.Combine(Path.GetTempPath(), "bench-play-" + Guid.NewGuid().ToString("N"));
        Game.Startup.GameStatics.ResetAll();
        client = new Thread(() => Client.Program.Run(["--data-dir", Path.Combine(root, "data")], TextWriter.Null, TextWriter.Null, stop.Token,
            new Client.PlayHooks((h, s) => started.TrySetResult((h, s)), o => o with { Encoders = Encoders, FramesInFlight = InFlight, ChangedTiles = Sending != Delivery.Whole, FollowWorld = Sending == Delivery.Moved })))
        { IsBackground = true, Name = "client main thread" };
        client.Start();
        (host, server) = await started.Task.WaitAsync(TimeSpan.FromMinutes(3));
        playwright = await Playwright.CreateAsync();
        browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
        });
        page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = Width, Height = Height + 32 } });
        await page.GotoAsync(server.Url!.ToString());

        // The town, with the loading screen gone.
        var end = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (!await OnMain(() => host.FindObjectsOfType<Game.Startup.Loading>(includeInactive: true).FirstOrDefault() is { MapEntered: true } l && !l.Node.ActiveInHierarchy))
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException("The client did not reach the town.");
            }

            await Task.Delay(200);
        }

        // The move stick's knob: a finger held there moves the hero a little with each step.
        var box = (await page.Locator("#screen").BoundingBoxAsync())!;
        (knobX, knobY) = (box.X + 220, box.Y + Height - 220);
        if (Play != Doing.Standing)
        {
            // The announcement board that opens on entering the town closed (as its button does), and the finger on
            // the stick's own knob, pushed to one side: the hero walks, and the camera with it.
            var boardBy = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!await OnMain(() => Game.Shell.WindowManager.Instance!.HasWindow(Game.Core.WindowKey.BoardCastView)) && DateTime.UtcNow < boardBy)
            {
                await Task.Delay(200);
            }

            var knob = await OnMain(() =>
            {
                Game.Shell.WindowManager.Instance!.CloseWindow(Game.Core.WindowKey.BoardCastView);
                var r = UiOrder.ScreenRect(Game.UI.Hud.MainUI.Instance!.moveJoystick.joystickPoint!);
                return (X: r.X + (r.Width / 2), Y: r.Y + (r.Height / 2));
            });
            (knobX, knobY) = (box.X + (knob.X * box.Width / Width), box.Y + ((Height - knob.Y) * box.Height / Height));
            heroAtStart = await OnMain(() => Game.Battle.GameData.battlePlayer!.logicPosition.ToString());
        }

        if (Play == Doing.Fighting)
        {
            await EnterLevelOneOneAsync(box);
            heroAtStart = await OnMain(() => Game.Battle.GameData.battlePlayer!.logicPosition.ToString());
        }

        await page.Mouse.MoveAsync(knobX, knobY);
        await page.Mouse.DownAsync();
        if (Walking)
        {
            await page.Mouse.MoveAsync(knobX + Push, knobY);
        }
        await page.EvaluateAsync("() => { play.drawn0 = play.drawn; play.bytes0 = play.bytes; play.received0 = play.received; play.t0 = performance.now(); play.measured0 = play.measured; play.latencies.length = 0; play.renderMicros.length = 0; }");
        if (Play == Doing.Fighting)
        {
            await page.Keyboard.DownAsync(heldKey);
        }

        startedAt = server.FramesDropped;
        movedAtStart = server.FramesMoved;
        cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }

    private async Task CleanupAsync()
    {
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
        var figures = await page.EvaluateAsync<double[]>(
            """
            () => {
              const seconds = (performance.now() - play.t0) / 1000;
              const sorted = [...play.latencies].sort((a, b) => a - b);
              const render = [...play.renderMicros].sort((a, b) => a - b);
              const at = (a, q) => a.length ? a[Math.min(a.length - 1, Math.floor(a.length * q))] : NaN;
              return [(play.drawn - play.drawn0) / seconds, (play.bytes - play.bytes0) / Math.max(1, play.received - play.received0),
                      at(sorted, 0.5), at(sorted, 0.9), at(render, 0.5) / 1000, play.measured - play.measured0, seconds, play.drawn - play.drawn0, sorted.length];
            }
            """);
        Console.WriteLine($"// Encoders {Encoders}, {Sending}, {Play}, {InFlight} in flight: {figures[0]:F1} frames a second shown, {figures[1] / 1024:F1} KB a frame, pointer to frame " +
            $"median {figures[2]:F1} ms, p90 {figures[3]:F1} ms over the last {figures[8]} of {figures[5]} events, drawing {figures[4]:F1} ms (median), " +
            $"{server.FramesDropped - startedAt} frames dropped by the server, {server.FramesMoved - movedAtStart} moved with the world; the game's process {cpu.TotalMilliseconds / figures[6] / 10:F0} % of a core, " +
            $"{cpu.TotalMilliseconds / Math.Max(1, figures[7]):F1} ms of CPU a frame shown");
        Console.WriteLine($"// load average: {(File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown")}");
        if (Play != Doing.Standing)
        {
            Console.WriteLine($"// The hero walked from {heroAtStart} to {await OnMain(() => Game.Battle.GameData.battlePlayer!.logicPosition.ToString())}");
        }

        if (Play == Doing.Fighting)
        {
            Console.WriteLine($"// In the fight: {await OnMain(() => Game.Battle.GameData.logicObjects.Count)} logic objects at the end, the hero at {await OnMain(() => Game.Battle.GameData.battlePlayer!.battleData.currHp)} HP");
            await page.Keyboard.UpAsync(heldKey);
        }

        await page.Mouse.UpAsync();
        await browser.DisposeAsync();
        playwright.Dispose();
        await stop.CancelAsync();
        client.Join(TimeSpan.FromMinutes(1));
        Game.Startup.GameStatics.ResetAll();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Walks the hero onto the story portal by the move stick, presses the story window's enter button, waits
    /// for 1-1 to be played, and puts the finger on an element button.</summary>
    private async Task EnterLevelOneOneAsync(LocatorBoundingBoxResult box)
    {
        (float X, float Y) Page(global::Engine.Rect r) => (box.X + ((r.X + (r.Width / 2)) * box.Width / Width), box.Y + ((Height - (r.Y + (r.Height / 2))) * box.Height / Height));
        var direction = await OnMain(() =>
        {
            var camera = Game.Shell.CameraManager.Instance!.mainCamera;
            var hero = camera.WorldToScreenPoint(Game.Battle.GameData.battlePlayer!.drawnObject!.Position);
            var portal = camera.WorldToScreenPoint(host.FindObjectOfType<Game.Dungeon.EnterStory>()!.Node.Position);
            var d = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(portal.X - hero.X, portal.Y - hero.Y));
            return (X: d.X, Y: d.Y);
        });
        await page.Mouse.MoveAsync(knobX, knobY);
        await page.Mouse.DownAsync();
        await page.Mouse.MoveAsync(knobX + (direction.X * Push), knobY - (direction.Y * Push), new MouseMoveOptions { Steps = 6 });
        await Until("the story window", () => Game.Shell.WindowManager.Instance!.HasWindow(Game.Core.WindowKey.StoryLevelView));
        await page.Mouse.UpAsync();
        var enter = await OnMain(() => UiOrder.ScreenRect(Game.Shell.WindowManager.Instance!.windowDic[Game.Core.WindowKey.StoryLevelView].GetComponent<Game.UI.Events.StoryLevelView>()!.enterBtn.Node));
        var (ex, ey) = Page(enter);
        await page.Mouse.ClickAsync(ex, ey);
        await Until("level 1-1", () => Game.Dungeon.MapManager.sceneType == Game.Dungeon.SceneType.Level && Game.Battle.GameData.battlePlayer != null
            && Game.UI.Hud.MainUI.Instance is { Node.ActiveInHierarchy: true }
            && host.FindObjectsOfType<Game.Startup.Loading>(includeInactive: true).FirstOrDefault() is not { Node.ActiveInHierarchy: true });
        await OnMain(() =>
        {
            if (Game.Shell.WindowManager.Instance!.HasWindow(Game.Core.WindowKey.LevelRewardView))
            {
                // As its cancel button does: the level's reward window holds the hero.
                Game.Shell.WindowManager.Instance.windowDic[Game.Core.WindowKey.LevelRewardView].GetComponent<Game.UI.Hud.LevelRewardView>()!.Close();
            }

            return true;
        });
        await Until("the level's reward window to close", () => !Game.Shell.WindowManager.Instance!.HasWindow(Game.Core.WindowKey.LevelRewardView));
        var button = await OnMain(() => UiOrder.ScreenRect(Game.UI.Hud.MainUI.Instance!.skillItems.First(i => i.element != 0 && i.Node.ActiveInHierarchy).Node));
        (knobX, knobY) = Page(button);
        await KeepTheHeroAliveAsync();
    }

    /// <summary>One more turn of the fight: the hero kept alive, the keys turned round, the element button pressed again.</summary>
    private async Task FightOnAsync()
    {
        await KeepTheHeroAliveAsync();
        await page.Keyboard.UpAsync(heldKey);
        heldKey = heldKey == "d" ? "a" : "d";
        await page.Keyboard.DownAsync(heldKey);
        await page.Mouse.UpAsync();
        await page.Mouse.DownAsync();
    }

    private Task<bool> KeepTheHeroAliveAsync() => OnMain(() =>
    {
        var data = Game.Battle.GameData.battlePlayer!.battleData;
        data.maxHp = Math.Max(data.maxHp, 1_000_000);
        data.AddHp(1_000_000);
        return true;
    });

    private async Task Until(string what, Func<bool> done)
    {
        var end = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!await OnMain(done))
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException("Not reached in two minutes: " + what);
            }

            await Task.Delay(100);
        }
    }

    private Task<T> OnMain<T>(Func<T> look)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Post(() => result.SetResult(look()));
        return result.Task.WaitAsync(TimeSpan.FromMinutes(1));
    }
}
