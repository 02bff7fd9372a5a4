using DevServer;
using DevServer.Game;
using DevServer.Room;
using Game.Startup;
using Integration.Tests.Replay;
using Tests.Shared;
using VlPb;
using Xunit.Abstractions;

namespace Integration.Tests.Multiplayer;

/// <summary>What the two-process match tests share: the stand-in servers, started once (a fixed room seed, no start
/// countdown, a state report every 50 frames), a folder of their own for the clients' files, headless client
/// processes that each sign in as a player of their own and meet by the lobby's quick match, and the checks on what
/// they wrote. Disposing it stops the clients and the servers and deletes the folder.</summary>
internal sealed class TwoClientRoom : IDisposable
{
    public const uint RoomSeed = 424_242;

    private readonly string root;
    private readonly SharedLog serverLog = new();
    private readonly ITestOutputHelper output;

    public TwoClientRoom(string folder, TimeSpan fillWait, ITestOutputHelper output)
    {
        this.output = output;
        root = Path.Combine(Path.GetTempPath(), folder + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        Service = new DevServerHost(new DevServerOptions
        {
            Log = TextWriter.Synchronized(serverLog),
            RoomServer = new RoomServerOptions { RoomSeed = RoomSeed, StartCountdown = TimeSpan.Zero, SystemRoomFillWait = fillWait, SnapshotInterval = 50 },
        });
        Service.Start();
    }

    public DevServerHost Service { get; }

    public RoomServer Rooms => Service.Rooms!;

    public GameServer Game => Service.Game!;

    /// <summary>The clients started, in their order.</summary>
    public List<ClientProcess> Clients { get; } = [];

    /// <summary>A file of the room's folder.</summary>
    public string At(string name) => Path.Combine(root, name);

    /// <summary>Starts a headless client that signs in as <paramref name="player"/> against the stand-in, with a data
    /// folder, a hash log (<c>player.log</c>) and a stream (<c>player.stream</c>) of its own in the room's folder, and
    /// the options <paramref name="more"/>.</summary>
    public void StartClient(string player, params string[] more) =>
        Clients.Add(new ClientProcess(["--headless", "--player", player, "--version-url", Service.VersionFileUrl, "--data-dir", At(player + "-data"),
            .. more, "--hash-log", At(player + ".log"), "--replay-out", At(player + ".stream")]));

    /// <summary>Waits until each client stands in the town, as its log says, and gives the accounts they signed in as
    /// (<paramref name="players"/> in the clients' order), two different ones.</summary>
    public List<uint> InTown(IReadOnlyList<string> players)
    {
        var ids = new List<uint>();
        for (var i = 0; i < Clients.Count; i++)
        {
            Clients[i].WaitForLog("Town: \"City1\" built");
            ids.Add(Service.Data.Logins.Last(l => l.Acc == players[i]).AccountId);
        }

        Assert.Equal(2, ids.Distinct().Count());
        return ids;
    }

    /// <summary>The quick match, asked of the room server for each account as the lobby's start button does: the first
    /// request makes the room, the second joins it, and each client gets the matchmaking notice on which it joins.
    /// The room's id.</summary>
    public uint QuickMatch(List<uint> ids)
    {
        var grants = new List<RoomGrant>();
        foreach (var id in ids)
        {
            var grant = Rooms.FastEnter(RoomMode.Story, id);
            Assert.True(grant.Succeeded, grant.Code.ToString());
            grants.Add(grant);
            Assert.Equal(1, Game.SendTo(id, [new Reply(MsgHead.MsgIdS2CNotifyFastrnterroom, new FastEnterRoomNotify { RoomAddr = grant.Addr })]));
        }

        var roomId = grants[0].Room!.RoomId;
        Assert.Equal(roomId, grants[1].Room!.RoomId);
        return roomId;
    }

    /// <summary>Waits for <paramref name="condition"/> while the clients or the room make progress (a line, a hash-log
    /// or stream byte, a room frame); failing, says where the room stood, what <paramref name="state"/> saw and what
    /// the servers logged.</summary>
    public void Wait(Func<bool> condition, string what, uint roomId, Func<string>? state = null)
    {
        if (!Stall.Until(condition, () => Clients.Sum(c => c.Progress) + (long)(Rooms.GetRoom(roomId)?.NewestFrame ?? 0)))
        {
            Assert.Fail($"Nothing moved for {Stall.Quiet.TotalMinutes:0} minutes while waiting for {what}: room {roomId} {Rooms.GetRoom(roomId)?.Phase} at frame {Rooms.GetRoom(roomId)?.NewestFrame}. {state?.Invoke()} Server log:\n{serverLog}");
        }
    }

    /// <summary>Each client's stream marks where its match starts, and its hash log holds the same lines there: the
    /// frames both ran (at least <paramref name="atLeast"/>) agree line for line, and the hash moves with the run. The
    /// number of frames both ran.</summary>
    public int AgreeOnSharedFrames(IReadOnlyList<string> players, uint atLeast = 0)
    {
        var matches = players.Select(p => TwoProcessMatchTests.MatchOf(RunStream.Load(At(p + ".stream")), HashLog.Load(At(p + ".log")))).ToList();
        output.WriteLine($"match frames: {matches[0].Count} and {matches[1].Count}");
        var shared = Math.Min(matches[0].Count, matches[1].Count);
        Assert.True(shared >= atLeast, $"the clients ran {matches[0].Count} and {matches[1].Count} match frames");
        for (var i = 0; i < shared; i++)
        {
            Assert.True(matches[0][i] == matches[1][i], $"frame {matches[0][i].Frame}: {ReplayCheck.Hex(matches[0][i].Hash)} against {ReplayCheck.Hex(matches[1][i].Hash)}");
        }

        Assert.True(matches[0].Take(shared).Select(l => l.Hash).Distinct().Count() > shared / 2, "the hash follows the run");
        return shared;
    }

    /// <summary>Each client's stream, ended by the termination signal, replays headless to its own hashes.</summary>
    public void EachReplaysToItsLog(IEnumerable<string> players)
    {
        foreach (var player in players)
        {
            var replay = StreamEndTests.Run("--replay", At(player + ".stream"), "--hash-log", At(player + ".log"));
            Assert.True(replay.Code == 0, player + ": " + replay.Err);
            Assert.Contains("frames agree (the recorded run was stopped by a termination signal)", replay.Out, StringComparison.Ordinal);
        }
    }

    public void Dispose()
    {
        foreach (var client in Clients)
        {
            client.Dispose();
        }

        Service.Dispose();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
