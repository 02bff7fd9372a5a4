using Client;
using DevServer;
using DevServer.Game;
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;
using Google.Protobuf;
using Tests.Shared;
using VlPb;

namespace Integration.Tests.Story;

/// <summary>The client program's run on its in-process dev server, stepped here with a given engine seed: a new
/// account, an input script, the program's own start-up and frame stepping.</summary>
/// <remarks>
/// Every rendered frame waits until the game server has dealt with everything the client sent and everything it
/// wrote has reached the client's queue. What arrives is handed to the client at one place of the next frame's
/// drain, a mark queued before the frame begins: after the events the client queued itself before it, before those of
/// the frame's own input, whether it reached the queue ahead of the drain or during it (a request sent by this
/// frame's input is answered while the frame runs, before or after its drain begins as the threads are scheduled).
/// So an answer always lands in the frame after its request, at the same place among the client's own events, and
/// a run takes the same frames on a loaded machine as on an idle one. Every wait is bounded: a web transfer by its
/// request's own time limit, a wait for the game server by its standing still (no message dealt with, no byte
/// written or arrived) for <see cref="Stall.Quiet"/>, never by the time the run takes. The heart beat is off
/// (it would add messages at wall-clock times). The client keeps its state in statics, so one process holds one run
/// at a time.
/// </remarks>
internal sealed class StoryRun : IDisposable
{
    private readonly SettledWebTransport transport = new(new StandardWebTransport());
    private readonly string root = Path.Combine(Path.GetTempPath(), "story-it-" + Guid.NewGuid().ToString("N"));
    private long clientSent;
    private int lastSentCount;
    private long deliveredCost;

    private readonly RecordingOutsideWorld outside;

    /// <summary>The event that marks, in the queue, where the messages that arrived before a frame are handed on.</summary>
    private const string ArrivalsMark = "StoryRun.Arrivals";

    /// <summary>Messages taken from the queue and not yet handed to the client, oldest first.</summary>
    private readonly Queue<(MsgHead Id, ByteString Body, NetChannel Channel)> arrived = new();

    private bool markHeard;

    public StoryRun(int seed, string? scriptPath)
    {
        GameStatics.ResetAll();

        // The requests are counted as they leave; the connections, sounds and reports stay the program's own.
        outside = new RecordingOutsideWorld(new ProgramOutsideWorld()).Install();
        Log = Engine.Log.Capture();
        Server = new DevServerHost(new DevServerOptions { Log = TextWriter.Synchronized(ServerLog) });
        Server.Game!.SampleRankedPlayers = true;
        Server.Game.ProfileFor = NewAccountProfile.Create;
        Server.Start();
        NetManager.HeartBeatPacer = new NoRounds();
        NetManager.MessageHandler = Deliver;
        Define.VersionUrl = Server.VersionFileUrl;
        Host = new EngineHost(new HostOptions { PersistentDataPath = Path.Combine(root, "data"), WebTransport = transport, RandomSeed = seed });
        Host.InputScript = scriptPath == null ? null : InputScript.Load(scriptPath);
        EventSystem.DrainBudget = Timeout.InfiniteTimeSpan;

        // A drain delivers only what was queued when it began: an answer that comes back while the frame that asked
        // for it still drains waits for the next frame, as every other answer does.
        EventSystem.DrainShare = 0;
        StartScene.Register(Host);
        Host.LoadScene(StartScene.Name);
    }

    public EngineHost Host { get; }

    public DevServerHost Server { get; }

    public SharedLog ServerLog { get; } = new();

    public LogCapture Log { get; }

    /// <summary>The debug log's lines so far, "[Level] message" as the program writes them.</summary>
    public IReadOnlyList<string> Lines => [.. Log.Entries.Select(e => $"[{e.Level}] {e.Message}")];

    /// <summary>Steps one rendered frame once the transfers and the game server have settled.</summary>
    public void Step()
    {
        // A transfer is waited for until it ends or its request's own time limit passes (the request then fails, as
        // in the program); a wait that wakes a hair before the limit looks again.
        while (!transport.WaitForTransfers(TimeSpan.MaxValue))
        {
        }

        Settle();

        // As the program does: the game-server connect and the login answer are waited for, so the login lands in the
        // same frame each time (here for as long as the server moves, the machine may be loaded).
        var game = Server.Game!;
        Assert.True(
            Stall.Until(() => !NetProxy.LoginAnswerAwaited(TimeSpan.MaxValue) || EventSystem.HasQueued || arrived.Count > 0, () => game.Handled + game.SentFrames),
            "The game server stood still before its login answer came.");

        // Everything the game server wrote is in the queue now: it is handed on at the mark, and what arrives while
        // the frame runs waits for the next frame's mark.
        if (!markHeard)
        {
            markHeard = true;
            EventSystem.AddEvent(ArrivalsMark, _ => HandOn());
        }

        EventSystem.DispatchEvent(ArrivalsMark);
        Host.Step();
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps until the condition holds; fails after the bound.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }

        Assert.True(condition(), $"Not reached within {maxFrames} frames: {what}. Last log lines:\n{string.Join('\n', Lines.TakeLast(30))}");
    }

    public void Dispose()
    {
        Host.Dispose();
        transport.Dispose();
        Server.Dispose();
        Log.Dispose();
        GameStatics.ResetAll();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // Waits until the server has dealt with every message the client handed to its sends and every frame it wrote is
    // delivered or waits in the client's queue (counted by the queue's own byte charge: the packet and its overhead).
    private void Settle()
    {
        lock (outside.Sent)
        {
            var count = outside.Sent.Count;
            Assert.True(count >= lastSentCount, "The client's send tap was cut back; the run sent too many messages to count.");
            clientSent += count - lastSentCount;
            lastSentCount = count;
        }

        var game = Server.Game!;
        long Pending() => NetManager.Instance.socketTpcClient1?.Intake.Pending ?? 0;
        long Written() => game.SentBytes + (game.SentFrames * SocketTcpClient.FrameOverhead);
        var settled = Stall.Until(() => game.Handled >= clientSent && Written() == deliveredCost + Pending(), () => game.Handled + Written() + Pending());
        Assert.True(settled, $"The game server stood still unsettled: {game.Handled} of {clientSent} messages dealt with, {Written()} bytes written, {deliveredCost + Pending()} arrived.");
    }

    // Taken from the queue by a drain: kept for the mark (the frames' bytes are never changed after the socket made
    // them). What a drain takes before the running frame's mark was queued before the frame began; what it takes
    // after the mark came during the frame and waits for the next one.
    private void Deliver(MsgHead id, ByteString body, NetChannel channel)
    {
        if (channel == NetChannel.Tcp1)
        {
            deliveredCost += new Packet { MsgType = id, Body = body }.CalculateSize() + SocketTcpClient.FrameOverhead;
        }

        arrived.Enqueue((id, body, channel));
    }

    // The mark: the messages that reached the queue before this frame began go to the client, in the order they came.
    private void HandOn()
    {
        for (var n = arrived.Count; n > 0; n--)
        {
            var (id, body, channel) = arrived.Dequeue();
            NetProxy.ProcessMessage(id, body, channel);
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
