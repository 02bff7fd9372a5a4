using DevServer;
using DevServer.Room;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;
using Google.Protobuf;
using Tests.Shared;
using VlPb;

namespace Integration.Tests.Multiplayer;

/// <summary>Base of the tests that run the real client against the dev server: the client boots on a stepped engine
/// host with a manual wall clock, every message it receives passes <see cref="OnMessage"/>, and the test steps
/// rendered frames until what it waits for holds.</summary>
/// <remarks>The client keeps its state in statics, so one process holds one real client; every static is reset
/// before and after.</remarks>
public abstract class SteppedClientRun : IDisposable
{
    /// <summary>How long a rendered frame in a match waits for an arrival before it goes on: a pace, never a failure.</summary>
    protected static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    protected static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(0.05);

    /// <summary>Frames <see cref="StepUntil"/> may take: each waits a little for the sockets, so a loaded machine gets
    /// more time, not less.</summary>
    private const int FrameBound = 90_000;

    private readonly LogCapture log;
    private bool disposed;

    /// <param name="player">The desktop account the client signs in with.</param>
    /// <param name="rooms">The room server's options, given the log writer.</param>
    /// <param name="prepare">Changes to the dev server's data before the client boots (the version file is asked for
    /// as soon as the start scene loads).</param>
    protected SteppedClientRun(string player, Func<TextWriter, RoomServerOptions> rooms, Action<DevServerHost>? prepare = null)
    {
        GameStatics.ResetAll();
        log = Log.Capture();
        Log.SetSinks(log);
        MatchReplay.LoadTables();
        Service = new DevServerHost(new DevServerOptions { Log = ServerLog, RoomServer = rooms(ServerLog) });
        prepare?.Invoke(Service);
        Service.Start();
        PlatformServices.UseDesktop(PlatformSettings.LoadShipped() with
        {
            ServiceHeaderName = Service.ServiceHeaderName,
            ServiceHeaderValue = Service.ServiceHeaderValue,
            DesktopPlayerId = player,
            DesktopDeviceId = player + "-device",
            DesktopLoginRegion = "sign|US",
        });
        NetManager.HeartBeatPacer = new NoRounds();
        NetManager.MessageHandler = OnMessage;
        Host = new EngineHost(new HostOptions { Clock = Clock, RandomSeed = 3, FrameTime = (float)FrameTime.TotalSeconds });

        // The boot chain starts from the dev server's version file, which gives the service address.
        Define.VersionUrl = Service.VersionFileUrl;
        StartScene.Register(Host);
        Host.LoadScene(StartScene.Name);
    }

    protected SharedLog ServerLog { get; } = new();

    protected DevServerHost Service { get; }

    protected ManualClock Clock { get; } = new(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));

    protected EngineHost Host { get; }

    protected RoomServer Rooms => Service.Rooms!;

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            OnDispose();
            Host.Dispose();
            Service.Dispose();
            log.Dispose();
        }

        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs once, before the host and the servers go.</summary>
    protected virtual void OnDispose()
    {
    }

    /// <summary>Every message the client receives, on the socket threads' behalf: the dispatcher unless overridden.</summary>
    protected virtual void OnMessage(MsgHead id, ByteString body, NetChannel channel) => NetProxy.ProcessMessage(id, body, channel);

    /// <summary>Runs before each rendered frame of <see cref="StepUntil"/>.</summary>
    protected virtual void BeforeStep()
    {
    }

    /// <summary>Steps rendered frames (each moving the wall clock by the frame time) until the condition holds.</summary>
    protected void StepUntil(Func<bool> condition, string what)
    {
        var frames = 0;
        while (!condition())
        {
            if (++frames > FrameBound)
            {
                Assert.Fail($"Timed out waiting for {what}. Server log:\n{ServerLog}");
            }

            BeforeStep();
            KeepAlive();
            Host.Step();
            Clock.Advance(FrameTime);
            if (!condition())
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Steps rendered frames until the condition holds, as <see cref="StepUntil"/> does, but each only once
    /// something has arrived for the client (or a bound of wall time has passed): the rendered frames, and with them
    /// the engine time and the wall clock the client sees, follow the messages, not the machine's speed.</summary>
    /// <remarks>A client that waits rendered frames for a match frame sends commands of its own: an empty command with
    /// its re-request after two seconds without a frame, and on its death screen the retreat after the countdown.
    /// Stepped at the pace of arrivals, a match frame takes one rendered frame (two when another message comes just
    /// before it), however loaded the machine is.</remarks>
    /// <returns>The rendered frames it took.</returns>
    protected int StepOnArrival(Func<bool> condition, string what)
    {
        var frames = 0;
        while (!condition())
        {
            if (++frames > FrameBound)
            {
                Assert.Fail($"Timed out waiting for {what}. Server log:\n{ServerLog}");
            }

            EventSystem.WaitQueued(Bound);
            BeforeStep();
            KeepAlive();
            Host.Step();
            Clock.Advance(FrameTime);
        }

        return frames;
    }

    /// <summary>Waits until the room server holds at least <paramref name="count"/> commands for the room's next frame,
    /// for as long as its datagrams keep coming in; the commands it holds then.</summary>
    protected IReadOnlyList<VlPb.LockInfo> AwaitPending(uint roomId, int count)
    {
        var held = Rooms.AwaitPending(roomId, count, TimeSpan.Zero);
        var stall = new Stall(Rooms.Counters.Accepted + held.Count);
        while (held.Count < count && !stall.Stalled(Rooms.Counters.Accepted + held.Count))
        {
            held = Rooms.AwaitPending(roomId, count, TimeSpan.FromMilliseconds(100));
        }

        return held;
    }

    /// <summary>Wall time between the heart beats the stepped client sends itself: the servers close a connection
    /// that is quiet for longer than their idle limit, which a long match passes in wall time.</summary>
    private static readonly TimeSpan BeatEvery = TimeSpan.FromSeconds(5);

    private readonly System.Diagnostics.Stopwatch sinceBeat = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>A heart beat on each logged-in connection once <see cref="BeatEvery"/> of wall time has passed; sent
    /// from the stepping thread, as the heart-beat thread (paced by the manual clock's ten-second marks) sends none.</summary>
    protected void KeepAlive()
    {
        if (sinceBeat.Elapsed < BeatEvery)
        {
            return;
        }

        sinceBeat.Restart();
        if (NetManager.canTcp1HeartBeat)
        {
            NetSend.Tcp1HeartBeat();
        }

        if (NetManager.canTcp2HeartBeat)
        {
            NetSend.Tcp2HeartBeat();
        }
    }

    /// <summary>No heart-beat rounds: the thread waits for the stop.</summary>
    private sealed class NoRounds : IHeartBeatPacer
    {
        public bool WaitNextRound(WaitHandle stop)
        {
            stop.WaitOne();
            return false;
        }
    }
}
