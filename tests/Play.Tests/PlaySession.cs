using System.Numerics;
using Client;
using Engine;
using Engine.Play;
using Game.Core;
using Game.Startup;
using Microsoft.Playwright;
using Tests.Shared;

namespace Play.Tests;

/// <summary>The client in play mode on a thread of its own, and Debian's chromium showing its page.</summary>
/// <remarks>Every look at the game runs on the game's main thread (<see cref="OnMain{T}"/>). A wait is bounded in the
/// game's frames, never in wall time: a loaded machine steps them slower and is given longer for it. A wait also fails
/// when the game stands still (no frame, or before its page, no line written) for <see cref="Stall.Quiet"/>.</remarks>
internal sealed class PlaySession : IAsyncDisposable
{
    public const string Chromium = "/usr/bin/chromium";

    /// <summary>The bar above the canvas; a viewport this much taller than the frame shows the frame at 1:1.</summary>
    public const int BarHeight = 32;

    private readonly string root = Path.Combine(Path.GetTempPath(), "client-play-" + Guid.NewGuid().ToString("N"));
    private readonly CancellationTokenSource stop = new();
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    // What the client writes to, from its threads: each write holds the writer's own lock (a synchronized writer's
    // methods lock the writer itself), which the reads take too, so a read never meets a write half done.
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly Thread thread;
    private readonly TaskCompletionSource<(EngineHost Host, PlayServer Server)> started = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IPlaywright? playwright;
    private int exitCode = -1;

    // Holds the client's boot, once its page server listens, until ReleaseBoot (when the session was started so).
    private readonly ManualResetEventSlim bootGate = new(true);

    private PlaySession(string[] args, int keepSentFrames, bool holdBoot)
    {
        if (holdBoot)
        {
            bootGate.Reset();
        }

        GameStatics.ResetAll();
        output = TextWriter.Synchronized(stdout);
        errors = TextWriter.Synchronized(stderr);
        thread = new Thread(() =>
        {
            try
            {
                exitCode = Client.Program.Run(["--data-dir", Path.Combine(root, "data"), .. args], output, errors, stop.Token,
                    new PlayHooks((host, server) =>
                    {
                        started.TrySetResult((host, server));
                        // The test releases the boot once its page is up; nothing moves meanwhile, so the bound
                        // only keeps a test that never releases it from holding the run to its hang limit.
                        bootGate.Wait(Stall.Quiet);
                    }, o => o with { KeepSentFrames = keepSentFrames },
                        dev => DevServer = dev));
            }
            catch (Exception e)
            {
                started.TrySetException(e);
                throw;
            }
            finally
            {
                started.TrySetException(new InvalidOperationException("The client ended before serving its page:\n" + Errors));
            }
        })
        { Name = "client main thread", IsBackground = true };
    }

    public EngineHost Host { get; private set; } = null!;

    public PlayServer Server { get; private set; } = null!;

    /// <summary>The in-process stand-in servers, whose game server keeps the account.</summary>
    public DevServer.DevServerHost? DevServer { get; private set; }

    public IBrowser Browser { get; private set; } = null!;

    public string Output
    {
        get
        {
            lock (output)
            {
                return stdout.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (errors)
            {
                return stderr.ToString();
            }
        }
    }

    /// <summary>Starts the client and the browser (no page opened yet).</summary>
    public static Task<PlaySession> StartAsync(int keepSentFrames = 0, params string[] args) => StartAsync(keepSentFrames, false, args);

    /// <summary>Starts the client and the browser (no page opened yet); with <paramref name="holdBoot"/> the client's
    /// boot waits, once its page server listens, until <see cref="ReleaseBoot"/>, so that a page sees it from its
    /// first frame.</summary>
    public static async Task<PlaySession> StartAsync(int keepSentFrames, bool holdBoot, params string[] args)
    {
        Assert.True(File.Exists(Chromium), $"The browser tests drive Debian's chromium at {Chromium}: apt-get install -y chromium");
        var session = new PlaySession(args, keepSentFrames, holdBoot);
        session.thread.Start();
        // The start writes its boot's lines as it goes: it fails once they stand still.
        await WhileMovingAsync(session.started.Task, () => session.Output.Length + session.Errors.Length, "the client's page");
        (session.Host, session.Server) = await session.started.Task;
        session.playwright = await Playwright.CreateAsync();
        session.Browser = await session.playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            // The sandbox needs user namespaces that root in a container does not get.
            Args = Environment.IsPrivilegedProcess ? ["--no-sandbox"] : [],
        });
        return session;
    }

    /// <summary>Lets a boot held by <see cref="StartAsync(int, bool, string[])"/> go on.</summary>
    public void ReleaseBoot() => bootGate.Set();

    /// <summary>A page of the game with the frame at 1:1 and touch on; <paramref name="initScript"/>, when given, runs
    /// in it before the page's own script.</summary>
    public async Task<IPage> OpenPageAsync(int width = 1280, int height = 720, string? initScript = null)
    {
        var context = await Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = width, Height = height + BarHeight },
            HasTouch = true,
        });
        if (initScript != null)
        {
            await context.AddInitScriptAsync(initScript);
        }

        var page = await context.NewPageAsync();
        await page.GotoAsync(Server.Url!.ToString());
        return page;
    }

    /// <summary>Runs a look at the game on its main thread, between two frames' phase 1.</summary>
    public Task<T> OnMain<T>(Func<T> look)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Host.Post(() =>
        {
            try
            {
                result.SetResult(look());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return WhileFramesAsync(result.Task, "a look at the game on its main thread");
    }

    /// <summary>Waits for the task while the game steps frames; fails when no frame comes for the stall bound.</summary>
    public Task<T> WhileFramesAsync<T>(Task<T> task, string what) => WhileMovingAsync(task, () => Host.FrameCount, what);

    /// <summary>Waits for the task while <paramref name="progress"/> moves; fails when it stands still for the stall
    /// bound first.</summary>
    private static async Task<T> WhileMovingAsync<T>(Task<T> task, Func<long> progress, string what)
    {
        var stall = new Stall(progress());
        while (await Task.WhenAny(task, Task.Delay(250)) != task)
        {
            Assert.False(stall.Stalled(progress()), $"Nothing moved for {Stall.Quiet.TotalMinutes:0} minutes while waiting for {what}.");
        }

        return await task;
    }

    /// <summary>The frames of game time a wait of <paramref name="limit"/> gives, at the game's frame rate.</summary>
    private long FramesOf(TimeSpan limit) => (long)Math.Ceiling(limit.TotalSeconds * Math.Max(1, Host.TargetFrameRate));

    /// <summary>Waits until the page shows what <paramref name="attempt"/> waits for (it is given a time-out in
    /// milliseconds, and tried again while the game runs): fails once <paramref name="limit"/> of the game's frames
    /// have passed without it, or no frame came for the stall bound.</summary>
    public async Task PageUntilAsync(string what, Func<float, Task> attempt, TimeSpan limit)
    {
        var from = Host.FrameCount;
        var stall = new Stall(from);
        while (true)
        {
            try
            {
                await attempt(1000);
                return;
            }
            catch (System.TimeoutException)
            {
            }

            var now = Host.FrameCount;
            if (now - from > FramesOf(limit) || stall.Stalled(now))
            {
                Assert.Fail($"Waited in vain for {what}: {now - from} frames, none for {stall.Idle.TotalSeconds:0} s.\nLog tail:\n{Tail(Errors, 40)}");
            }
        }
    }

    /// <summary>Waits until the page's expression holds, as <see cref="PageUntilAsync(string, Func{float, Task}, TimeSpan)"/>.</summary>
    public Task PageUntilAsync(IPage page, string expression, TimeSpan limit) =>
        PageUntilAsync(expression, timeout => page.WaitForFunctionAsync(expression, null, new PageWaitForFunctionOptions { Timeout = timeout }), limit);

    /// <summary>Waits until the condition holds on the main thread, looked at once a frame; fails naming what was
    /// awaited and what it saw, once <paramref name="limit"/> of the game's frames (two minutes of them by default)
    /// have passed without it, or no frame came for the stall bound.</summary>
    public async Task UntilAsync(string what, Func<bool> condition, TimeSpan? limit = null, Func<string>? state = null)
    {
        var frames = FramesOf(limit ?? TimeSpan.FromMinutes(2));
        long? from = null;
        var met = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        // Work posted by posted work runs in the next frame: the look goes again each frame until it sees the
        // condition or the frames have passed.
        void Look()
        {
            try
            {
                from ??= Host.FrameCount;
                if (condition())
                {
                    met.SetResult(true);
                }
                else if (Host.FrameCount - from > frames)
                {
                    met.SetResult(false);
                }
                else
                {
                    Host.Post(Look);
                }
            }
            catch (Exception e)
            {
                met.SetException(e);
            }
        }

        Host.Post(Look);
        if (!await WhileFramesAsync(met.Task, what))
        {
            var seen = state == null ? "" : await OnMain(state);
            Assert.Fail($"Waited in vain for {what}. {seen}\nLog tail:\n{Tail(Errors, 40)}");
        }
    }

    /// <summary>Where a screen pixel (origin bottom left) is on the page.</summary>
    public static async Task<(float X, float Y)> PagePointAsync(IPage page, Vector2 screen, int width = 1280, int height = 720)
    {
        var box = (await page.Locator("#screen").BoundingBoxAsync())!;
        return (box.X + (screen.X * box.Width / width), box.Y + ((height - screen.Y) * box.Height / height));
    }

    public async ValueTask DisposeAsync()
    {
        if (playwright != null)
        {
            await Browser.DisposeAsync();
            playwright.Dispose();
        }

        await stop.CancelAsync();
        bootGate.Set();

        // The shutdown has nothing to count; the bound only keeps a hang from holding the run to its hang limit.
        thread.Join(Stall.Quiet);
        GameStatics.ResetAll();
        stop.Dispose();
        bootGate.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }

        Assert.Equal(0, exitCode);
    }

    private static string Tail(string text, int lines) =>
        string.Join('\n', text.Split('\n').TakeLast(lines));
}
