using System.Globalization;
using DevServer;
using DevServer.Game;
using DevServer.Room;
using Game.Core;
using Integration.Tests.Replay;
using VlPb;
using Xunit.Abstractions;

namespace Integration.Tests.Multiplayer;

/// <summary>Two client programs on one machine, each a process of its own with its own player (<c>--player</c>),
/// against one set of stand-in servers started once by the test (<c>--version-url</c>): they sign in as two accounts,
/// meet in one room, play a match, and their hash logs agree on every match frame both ran.</summary>
/// <remarks>
/// How they meet: the quick match of the lobby. For each player, once its client stands in the town, the test asks
/// the stand-in game server's matchmaking for a story room, as the lobby's start button does for a player alone, and
/// the game server sends that player's client the matchmaking notice, on which the client connects to the room server
/// and joins: the first player's request makes the room, the second's joins it, and the room server starts the match
/// when the second has joined. The room has a fixed seed, so the match plays the same dungeon every run, and the room
/// server asks both for a state report every 50 frames and compares them. The heroes stand where they start (the
/// clients are headless and nothing steers them); after a few hundred frames the second client is stopped by the
/// termination signal, as a player who closes the page, and the first runs on with that player offline. The clients
/// are stepped headless programs, so every logic frame they run follows the room server's frames.
/// </remarks>
public sealed class TwoProcessMatchTests(ITestOutputHelper output) : IDisposable
{
    private const uint RoomSeed = 424_242;

    /// <summary>Match frames both clients run before the first is stopped.</summary>
    private const uint SharedFrames = 300;

    private readonly string root = Path.Combine(Path.GetTempPath(), "two-process-" + Guid.NewGuid().ToString("N"));

    private readonly StringWriter serverLog = new();

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private string At(string name) => Path.Combine(root, name);

    [Fact]
    public void TwoClientProcessesWithTheirOwnPlayersMeetInOneRoomAndAgreeOnEveryMatchFrame()
    {
        Directory.CreateDirectory(root);
        using var service = new DevServerHost(new DevServerOptions
        {
            Log = TextWriter.Synchronized(serverLog),
            RoomServer = new RoomServerOptions { RoomSeed = RoomSeed, StartCountdown = TimeSpan.Zero, SystemRoomFillWait = TimeSpan.Zero, SnapshotInterval = 50 },
        });
        service.Start();
        var rooms = service.Rooms!;
        var game = service.Game!;

        var players = new[] { "two-process-a", "two-process-b" };
        var clients = new List<ClientProcess>();
        try
        {
            foreach (var player in players)
            {
                clients.Add(new ClientProcess("--headless", "--player", player, "--version-url", service.VersionFileUrl, "--data-dir", At(player + "-data"), "--hash-log", At(player + ".log"), "--replay-out", At(player + ".stream")));
            }

            // Each client stands in the town once the town is built, as its log says.
            var ids = new List<uint>();
            for (var i = 0; i < clients.Count; i++)
            {
                clients[i].WaitForLog("Town: \"City1\" built");
                ids.Add(service.Data.Logins.Last(l => l.Acc == players[i]).AccountId);
            }

            Assert.Equal(2, ids.Distinct().Count());

            // The quick match: the first request makes the room, the second joins it.
            var grants = new List<RoomGrant>();
            foreach (var id in ids)
            {
                var grant = rooms.FastEnter(RoomMode.Story, id);
                Assert.True(grant.Succeeded, grant.Code.ToString());
                grants.Add(grant);
                Assert.Equal(1, game.SendTo(id, [new Reply(MsgHead.MsgIdS2CNotifyFastrnterroom, new FastEnterRoomNotify { RoomAddr = grant.Addr })]));
            }

            var roomId = grants[0].Room!.RoomId;
            Assert.Equal(roomId, grants[1].Room!.RoomId);

            // The match runs once both have joined; the test waits for the frames the room server forms.
            Wait(() => rooms.GetRoom(roomId) is { Phase: RoomPhase.Running, NewestFrame: >= SharedFrames }, "the match's first frames", rooms, roomId);
            var room = rooms.GetRoom(roomId)!;
            Assert.Equal(ids.Order(), room.Admitted.Order());
            Assert.Empty(room.SplitFrames);

            // The second player goes; the first client's simulation kills its hero, and runs on a while.
            var left = rooms.GetRoom(roomId)!.NewestFrame;
            clients[1].Terminate();
            Assert.Equal(0, clients[1].WaitForExit());
            Wait(() => rooms.GetRoom(roomId) is not { } r || r.NewestFrame >= left + 100, "frames after the second player left", rooms, roomId);
            clients[0].Terminate();
            Assert.Equal(0, clients[0].WaitForExit());
            Assert.Empty(rooms.GetRoom(roomId)?.SplitFrames ?? []);
        }
        finally
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }

        // Each client's stream marks where its match starts; its hash log holds the same lines there. The frames both
        // ran agree line for line.
        var matches = players.Select(p => MatchOf(RunStream.Load(At(p + ".stream")), HashLog.Load(At(p + ".log")))).ToList();
        output.WriteLine($"match frames: {matches[0].Count} and {matches[1].Count}");
        var shared = Math.Min(matches[0].Count, matches[1].Count);
        Assert.True(shared >= SharedFrames, $"the clients ran {matches[0].Count} and {matches[1].Count} match frames");
        for (var i = 0; i < shared; i++)
        {
            Assert.True(matches[0][i] == matches[1][i], $"frame {matches[0][i].Frame}: {ReplayCheck.Hex(matches[0][i].Hash)} against {ReplayCheck.Hex(matches[1][i].Hash)}");
        }

        Assert.True(matches[0].Take(shared).Select(l => l.Hash).Distinct().Count() > shared / 2, "the hash follows the run");

        // Each client's stream, ended by the signal, replays headless from its room record to its own hashes.
        foreach (var player in players)
        {
            var replay = StreamEndTests.Run("--replay", At(player + ".stream"), "--hash-log", At(player + ".log"));
            Assert.True(replay.Code == 0, player + ": " + replay.Err);
            Assert.Contains("frames agree (the recorded run was stopped by a termination signal)", replay.Out, StringComparison.Ordinal);
        }
    }

    /// <summary>The match's lines of a hash log: the frames of the stream's match up to the next battle start, found in
    /// the log where it holds them.</summary>
    private static List<(uint Frame, ulong Hash)> MatchOf(RunStream stream, HashLog log)
    {
        Assert.NotNull(stream.Room);
        var frames = stream.MatchFrames.ToList();
        var next = frames.FindIndex(1, f => f.Number == 1);
        frames = next < 0 ? frames : frames[..next];
        var start = RunReplay.LogStart(log, frames);
        var lines = log.Lines.Skip(start).Take(frames.Count).ToList();
        Assert.Equal(frames.Select(f => (f.Number, f.Hash)), lines);
        return lines;
    }

    private void Wait(Func<bool> condition, string what, RoomServer rooms, uint roomId)
    {
        if (!SpinWait.SpinUntil(condition, ClientProcess.Bound))
        {
            Assert.Fail($"Timed out waiting for {what}: room {roomId} {rooms.GetRoom(roomId)?.Phase} at frame {rooms.GetRoom(roomId)?.NewestFrame}. Server log:\n{serverLog}");
        }
    }
}
