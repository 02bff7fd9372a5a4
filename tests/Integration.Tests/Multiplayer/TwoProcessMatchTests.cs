using System.Globalization;
using DevServer;
using DevServer.Game;
using DevServer.Room;
using Game.Core;
using Game.Startup;
using Integration.Tests.Replay;
using VlPb;
using Xunit.Abstractions;

namespace Integration.Tests.Multiplayer;

/// <summary>Two client programs on one machine, each a process of its own with its own player (<c>--player</c>),
/// against one set of stand-in servers started once by the test (<c>--version-url</c>): they sign in as two accounts,
/// meet in one room, play a match in which a hero is killed, and their hash logs agree on every match frame both ran.</summary>
/// <remarks>
/// How they meet: the quick match of the lobby. For each player, once its client stands in the town, the test asks
/// the stand-in game server's matchmaking for a story room, as the lobby's start button does for a player alone, and
/// the game server sends that player's client the matchmaking notice, on which the client connects to the room server
/// and joins: the first player's request makes the room, the second's joins it, and the room server starts the match
/// a few seconds after the second has joined. Meanwhile a third player of the test's own (speaking the protocol by
/// hand) joins by the same quick match. The room has a fixed seed, so the match plays the same dungeon every run, and
/// the room server asks the clients for a state report every 50 frames and compares them. The heroes stand where they
/// start (the clients are headless and nothing steers them); the kill: a hundred and fifty frames in, the third
/// player walks out of the match, on which both clients' simulations kill his hero in the same frame. After a few
/// hundred frames the second client is stopped by the termination signal, as a player who closes the page, and the
/// first runs on with that player offline. The clients are stepped headless programs, so every logic frame they run
/// follows the room server's frames.
/// </remarks>
public sealed class TwoProcessMatchTests(ITestOutputHelper output) : IDisposable
{
    private const uint RoomSeed = 424_242;

    /// <summary>How long the quick-match room waits for more players once its second has joined.</summary>
    private static readonly TimeSpan FillWait = TimeSpan.FromSeconds(3);

    /// <summary>Match frames both clients run before the first is stopped.</summary>
    private const uint SharedFrames = 300;

    private readonly string root = Path.Combine(Path.GetTempPath(), "two-process-" + Guid.NewGuid().ToString("N"));

    private readonly SharedLog serverLog = new();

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
            RoomServer = new RoomServerOptions { RoomSeed = RoomSeed, StartCountdown = TimeSpan.Zero, SystemRoomFillWait = FillWait, SnapshotInterval = 50 },
        });
        service.Start();
        var rooms = service.Rooms!;
        var game = service.Game!;

        var players = new[] { "two-process-a", "two-process-b" };
        var clients = new List<ClientProcess>();
        uint thirdId;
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

            // Once both clients are in, a third player of the test's own joins by the same quick match.
            Wait(() => rooms.GetRoom(roomId) is { } r && ids.All(r.Online.Contains), "both clients in the room", rooms, roomId);
            using var third = RawPeer.LogIn(service, "two-process-third");
            Assert.Equal(roomId, rooms.FastEnter(RoomMode.Story, third.UserId).Room!.RoomId);
            third.JoinRoom(roomId);
            thirdId = third.UserId;

            // The match runs once the room's fill wait has passed; the test waits for the frames the room server forms.
            Wait(() => rooms.GetRoom(roomId) is { Phase: RoomPhase.Running, NewestFrame: >= SharedFrames / 2 }, "the match's first frames", rooms, roomId);
            Assert.Equal(ids.Append(third.UserId).Order(), rooms.GetRoom(roomId)!.Admitted.Order());

            // The third player walks out of the match (he asks the room server to leave): both clients' simulations
            // kill his hero in the same frame.
            third.Room.Send(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());
            Wait(() => rooms.GetRoom(roomId) is { } r && r.NewestFrame >= SharedFrames && !r.Info.UserInfos.Any(u => u.UserId == third.UserId), "the match's frames after the walk-out", rooms, roomId);
            Assert.Empty(rooms.GetRoom(roomId)!.SplitFrames);

            // The second player goes once his client has run the frames both are compared over (a loaded machine's
            // client may be behind the frames the room server formed); the first client's simulation kills its hero,
            // and runs on a while.
            if (!SpinWait.SpinUntil(() => MatchFramesWritten(At(players[1] + ".stream")) >= SharedFrames, ClientProcess.Bound))
            {
                Assert.Fail($"Timed out waiting for the second client to run {SharedFrames} match frames.");
            }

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

        // The third's hero was killed in a frame both ran: its object left the run state of each client.
        foreach (var player in players)
        {
            var state = File.ReadAllLines(At(player + ".stream.state"));
            var matchStart = Array.FindLastIndex(state, l => l == "@1");
            var left = Array.FindIndex(state, matchStart, l => l == $"player {thirdId} / isLeave\t1");
            Assert.True(left > matchStart, player + ": the third never left");
            var frameAt = Array.FindLastIndex(state, left, l => l.StartsWith('@'));
            var frame = uint.Parse(state[frameAt][1..], CultureInfo.InvariantCulture);
            Assert.True(frame < shared, $"{player}: the third player left in frame {frame}, after the {shared} frames both ran");
            var lines = state.Skip(frameAt + 1).TakeWhile(l => !l.StartsWith('@'));
            Assert.Contains(lines, l => l.StartsWith('-') && l.EndsWith(" ActorPlayer / layer", StringComparison.Ordinal));
        }

        // Each client's stream, ended by the signal, replays headless from its room record to its own hashes.
        foreach (var player in players)
        {
            var replay = StreamEndTests.Run("--replay", At(player + ".stream"), "--hash-log", At(player + ".log"));
            Assert.True(replay.Code == 0, player + ": " + replay.Err);
            Assert.Contains("frames agree (the recorded run was stopped by a termination signal)", replay.Out, StringComparison.Ordinal);
        }
    }

    /// <summary>The frame records a running client has written to its stream since its last match start (the stream
    /// is written through a buffer, so this lags what the client has run, never leads it).</summary>
    internal static int MatchFramesWritten(string stream)
    {
        try
        {
            using var file = new FileStream(stream, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(file);
            var lines = reader.ReadToEnd().Split('\n');

            // The last line may be cut where the buffer ended; only whole lines count.
            var whole = lines.Take(lines.Length - 1).ToList();
            var start = whole.FindLastIndex(l => l.StartsWith("match ", StringComparison.Ordinal));
            return start < 0 ? 0 : whole.Skip(start).Count(l => l.StartsWith("frame ", StringComparison.Ordinal));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>The match's lines of a hash log: the frames of the stream's match up to the next battle start, found in
    /// the log where it holds them.</summary>
    internal static List<(uint Frame, ulong Hash)> MatchOf(RunStream stream, HashLog log)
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
