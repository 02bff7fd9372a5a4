using System.Globalization;
using DevServer.Room;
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
public sealed class TwoProcessMatchTests(ITestOutputHelper output)
{
    /// <summary>How long the quick-match room waits for more players once its second has joined.</summary>
    private static readonly TimeSpan FillWait = TimeSpan.FromSeconds(3);

    /// <summary>Match frames both clients run before the first is stopped.</summary>
    private const uint SharedFrames = 300;

    [Fact]
    public void TwoClientProcessesWithTheirOwnPlayersMeetInOneRoomAndAgreeOnEveryMatchFrame()
    {
        using var room = new TwoClientRoom("two-process", FillWait, output);
        var rooms = room.Rooms;
        var players = new[] { "two-process-a", "two-process-b" };
        foreach (var player in players)
        {
            room.StartClient(player);
        }

        // Each client stands in the town once the town is built, as its log says; then the quick match.
        var ids = room.InTown(players);
        var roomId = room.QuickMatch(ids);

        // Once both clients are in, a third player of the test's own joins by the same quick match.
        room.Wait(() => rooms.GetRoom(roomId) is { } r && ids.All(r.Online.Contains), "both clients in the room", roomId);
        using var third = RawPeer.LogIn(room.Service, "two-process-third");
        Assert.Equal(roomId, rooms.FastEnter(RoomMode.Story, third.UserId).Room!.RoomId);
        third.JoinRoom(roomId);
        var thirdId = third.UserId;

        // The match runs once the room's fill wait has passed; the test waits for the frames the room server forms.
        room.Wait(() => rooms.GetRoom(roomId) is { Phase: RoomPhase.Running, NewestFrame: >= SharedFrames / 2 }, "the match's first frames", roomId);
        Assert.Equal(ids.Append(third.UserId).Order(), rooms.GetRoom(roomId)!.Admitted.Order());

        // The third player walks out of the match (he asks the room server to leave): both clients' simulations
        // kill his hero in the same frame.
        third.Room.Send(MsgHead.MsgIdC2SLeaveroom, new LeaveRoomRequest());
        room.Wait(() => rooms.GetRoom(roomId) is { } r && r.NewestFrame >= SharedFrames && !r.Info.UserInfos.Any(u => u.UserId == third.UserId), "the match's frames after the walk-out", roomId);
        Assert.Empty(rooms.GetRoom(roomId)!.SplitFrames);

        // The second player goes once his client has run the frames both are compared over (a loaded machine's
        // client may be behind the frames the room server formed); the first client's simulation kills its hero,
        // and runs on a while.
        room.Wait(() => MatchFramesWritten(room.At(players[1] + ".stream")) >= SharedFrames, $"the second client to run {SharedFrames} match frames", roomId);

        var gone = rooms.GetRoom(roomId)!.NewestFrame;
        room.Clients[1].Terminate();
        Assert.Equal(0, room.Clients[1].WaitForExit());
        room.Wait(() => rooms.GetRoom(roomId) is not { } r || r.NewestFrame >= gone + 100, "frames after the second player left", roomId);
        room.Clients[0].Terminate();
        Assert.Equal(0, room.Clients[0].WaitForExit());
        Assert.Empty(rooms.GetRoom(roomId)?.SplitFrames ?? []);

        // Each client's stream marks where its match starts; its hash log holds the same lines there. The frames both
        // ran agree line for line.
        var shared = room.AgreeOnSharedFrames(players, SharedFrames);

        // The third's hero was killed in a frame both ran: its object left the run state of each client.
        foreach (var player in players)
        {
            var state = File.ReadAllLines(room.At(player + ".stream.state"));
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
        room.EachReplaysToItsLog(players);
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
}
