using Client;
using Game.Net;
using DevServer;
using Engine;
using Game.Core;
using Game.Startup;

namespace Integration.Tests.Boot;

/// <summary>The client's first scene on a stepped host, booting against the dev server over real loopback HTTP.</summary>
/// <remarks>
/// Each frame is stepped once the transfers under way have answered (the program's own stepped mode), so a run takes
/// the same frames every time and the 1-second retries pass on engine time without sleeping. The platform services are
/// the desktop stand-ins of the shipped platform settings (so the service header is the client's own setting); no game
/// server runs, so the sign-in after the manager start ends at the account login. Every wait is bounded, a transfer by
/// its request's time limit.
/// </remarks>
internal sealed class BootRun : IDisposable
{
    private readonly bool ownsDataDir;
    private readonly SettledWebTransport transport = new(new StandardWebTransport());

    /// <summary>Starts a dev server and makes the host; nothing boots until <see cref="Boot"/>.</summary>
    /// <param name="dataDir">The persistent data folder; by default a fresh one, removed afterwards.</param>
    public BootRun(string? dataDir = null)
    {
        GameStatics.ResetAll();
        ownsDataDir = dataDir == null;
        Root = Path.Combine(Path.GetTempPath(), "boot-it-" + Guid.NewGuid().ToString("N"));
        DataDir = dataDir ?? Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        Server = new DevServerHost(new DevServerOptions { Log = TextWriter.Synchronized(ServerLog) });
        Server.Start();
        Log = Engine.Log.Capture();
        Host = new EngineHost(new HostOptions { PersistentDataPath = DataDir, WebTransport = transport, RandomSeed = 1 });
        Define.VersionUrl = Server.VersionFileUrl;
        Loading.StatusTextChanged += StatusLines.Add;
        EventSystem.AddEvent(EventType.CheckVesionComplete, _ => Completes++);
    }

    /// <summary>A folder of this run only; the data folder lies inside it unless one was given.</summary>
    public string Root { get; }

    public string DataDir { get; }

    public DevServerHost Server { get; }

    public DevServerData Data => Server.Data;

    public SharedLog ServerLog { get; } = new();

    public LogCapture Log { get; }

    public EngineHost Host { get; }

    public List<string> StatusLines { get; } = [];

    /// <summary>How often <see cref="EventType.CheckVesionComplete"/> was raised (the manager start).</summary>
    public int Completes { get; private set; }

    public BootRun Boot()
    {
        StartScene.Register(Host);
        Host.LoadScene(StartScene.Name);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // A transfer is waited for until it ends or its request's own time limit passes (the request then fails,
            // as in the program), never for a time of the test's own; a wait that wakes a hair early looks again.
            while (!transport.WaitForTransfers(TimeSpan.MaxValue))
            {
            }

            Host.Step();
        }
    }

    /// <summary>Steps until the condition holds; fails after the bound.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), $"Not reached within {maxFrames} frames; status lines: {string.Join(" | ", StatusLines)}");
    }

    public void Dispose()
    {
        Host.Dispose();
        transport.Dispose();
        Server.Dispose();
        Log.Dispose();
        GameStatics.ResetAll();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }

        if (ownsDataDir && Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
