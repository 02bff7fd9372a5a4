using System.Numerics;
using Client;
using Engine;
using Engine.Play;
using Game.Core;
using Game.Startup;
using Microsoft.Playwright;

namespace Play.Tests;

/// <summary>The client in play mode on a thread of its own, and Debian's chromium showing its page.</summary>
/// <remarks>Every look at the game runs on the game's main thread (<see cref="OnMain{T}"/>); waits are bounded and
/// generous, since the machine may be loaded.</remarks>
internal sealed class PlaySession : IAsyncDisposable
{
    public const string Chromium = "/usr/bin/chromium";

    /// <summary>The bar above the canvas; a viewport this much taller than the frame shows the frame at 1:1.</summary>
    public const int BarHeight = 32;

    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(3);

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
                        bootGate.Wait(StartLimit);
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
        (session.Host, session.Server) = await session.started.Task.WaitAsync(StartLimit);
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
        return result.Task.WaitAsync(TimeSpan.FromMinutes(1));
    }

    /// <summary>Waits until the condition holds on the main thread, looked at once a frame; fails naming what was
    /// awaited and what it saw.</summary>
    public async Task UntilAsync(string what, Func<bool> condition, TimeSpan? limit = null, Func<string>? state = null)
    {
        var bound = limit ?? TimeSpan.FromMinutes(2);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var met = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        // Work posted by posted work runs in the next frame: the look goes again each frame until it sees the
        // condition or the bound has passed.
        void Look()
        {
            try
            {
                if (condition())
                {
                    met.SetResult(true);
                }
                else if (watch.Elapsed > bound)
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
        if (!await met.Task.WaitAsync(bound + TimeSpan.FromMinutes(1)))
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
        thread.Join(TimeSpan.FromMinutes(1));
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
