using System.Globalization;
using DevServer.Room;
using Game.Startup;
using Integration.Tests.Replay;
using VlPb;
using Xunit.Abstractions;

namespace Integration.Tests.Multiplayer;

/// <summary>Two stepped client processes in one room, each of whose heroes walks into the match's monsters, is hit,
/// dies and is revived on the death screen through the game server's answer while the other hero plays on; both hash
/// logs agree on every match frame both ran and each client's stream replays to its own log.</summary>
/// <remarks>
/// The clients are played by input scripts the test writes. A script's frames are the client's rendered frames; in a
/// match a stepped client begins one once something has arrived or 1/60 s has passed, so a match frame takes one or
/// two of them, but the town before it steps as fast as the machine allows and the match starts when the room fills,
/// so no step may count on the match frame it lands in. The steps are chosen so that when they land does not matter:
/// the down key is held all run long and the right and left keys take turns, each for long spells. From the start
/// room of the room seed's dungeon, down and to the right leads through the door below into the room of the first
/// monsters and into its lower right corner; down and to the left then slides along its bottom wall into the room,
/// where the monsters wake and close in; and whatever spell a hero meets first, it is in that room after the next
/// two, where it only ever slides along the bottom wall. The heroes cast nothing, so the monsters beat one and then the other to death. The
/// death screen's revive button is tapped every few frames all run long at a point of it outside the move stick's
/// reach (elsewhere the tap meets nothing): the request goes to the game server, whose answer sends the revive
/// command into the match. The game server is the test's own stand-in (the clients run with
/// <c>--version-url</c>), so its answers come as they come; they act on the match only through the revive command,
/// which the room server puts into a frame that both clients run alike.
/// </remarks>
public sealed class TwoProcessReviveTests(ITestOutputHelper output)
{
    private static readonly TimeSpan FillWait = TimeSpan.FromSeconds(2);

    /// <summary>The death screen's revive button near its right end, in pixels from the bottom left: the dynamic move
    /// stick takes touches left of 60 % of the screen's width, and the button spans 480 to 800.</summary>
    private const string ReviveButton = "785 400";

    /// <summary>The rendered frames the scripts reach: more than the clients run before the test stops them (the town
    /// before the match steps as fast as the machine allows).</summary>
    private const int ScriptFrames = 1_000_000;

    /// <summary>Rendered frames a move key is held before the other takes over: a match frame takes one or two, and
    /// the longest walk of a spell, from the start room's far corner to the monsters' room, takes about 150 match
    /// frames.</summary>
    private const int Spell = 400;

    /// <summary>Rendered frames between two taps on the revive button: the death screen counts down ten seconds of
    /// engine time (600 frames) before it gives up.</summary>
    private const int TapEvery = 97;

    /// <summary>A script that holds the down key, the right and left keys by turns for <see cref="Spell"/> frames each
    /// (the right one first, or the left), and taps the revive button every <see cref="TapEvery"/> frames.</summary>
    private static string Script(TwoClientRoom room, string name, bool rightFirst)
    {
        var steps = new SortedDictionary<int, List<string>>();
        void Add(int frame, string step)
        {
            if (!steps.TryGetValue(frame, out var list))
            {
                steps[frame] = list = [];
            }

            list.Add(step);
        }

        Add(1, "key down S");
        var keys = rightFirst ? new[] { "D", "A" } : ["A", "D"];
        Add(1, "key down " + keys[0]);
        for (var (f, i) = (1 + Spell, 1); f < ScriptFrames; f += Spell, i++)
        {
            Add(f, "key up " + keys[(i + 1) % 2]);
            Add(f, "key down " + keys[i % 2]);
        }

        for (var f = 2; f < ScriptFrames; f += TapEvery)
        {
            Add(f, "touch began 5 " + ReviveButton);
            Add(f + 1, "touch ended 5 " + ReviveButton);
        }

        var path = room.At(name + ".txt");
        File.WriteAllLines(path, steps.SelectMany(s => s.Value.Select(v => string.Create(CultureInfo.InvariantCulture, $"{s.Key} {v}"))).Prepend("# written by " + nameof(TwoProcessReviveTests)));
        return path;
    }

    [Fact]
    public void EachHeroDiesAndIsRevivedByTheGameServersAnswerWhileTheOtherPlaysAndBothAgree()
    {
        using var room = new TwoClientRoom("two-process-revive", FillWait, output);
        var rooms = room.Rooms;
        var game = room.Game;
        (string Name, bool RightFirst)[] players = [("revive-a", true), ("revive-b", false)];
        var names = players.Select(p => p.Name).ToList();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (player, rightFirst) in players)
        {
            room.StartClient(player, "--input-script", Script(room, player, rightFirst));
        }

        var ids = room.InTown(names);
        var roomId = room.QuickMatch(ids);
        room.Wait(() => rooms.GetRoom(roomId) is { Phase: RoomPhase.Running }, "the match", roomId);
        output.WriteLine($"match at {watch.Elapsed}");

        // Each hero's revive is asked of the game server by its own client and answered (the stand-in counts the
        // revives it granted in the run).
        uint Revives(uint id) => game.Accounts.Use(id, a => a.Run.Revives);
        // The monsters take one hero at a time, so the second death came by match frame 2,300 to 4,700 (70 to 140 s of
        // 30 ms frames) in the runs seen: the wait goes on while the match's frames do.
        room.Wait(() => ids.All(id => Revives(id) > 0) || rooms.GetRoom(roomId) is not { Phase: RoomPhase.Running }, "both heroes' revives", roomId,
            () => "Revives: " + string.Join(", ", ids.Select(id => id + ": " + Revives(id))) + ".");

        Assert.True(ids.All(id => Revives(id) > 0), $"the match ended at frame {rooms.GetRoom(roomId)?.NewestFrame} before both heroes were revived");
        output.WriteLine($"both revived by {watch.Elapsed}, at frame {rooms.GetRoom(roomId)?.NewestFrame}");
        var revived = rooms.GetRoom(roomId)!.NewestFrame;
        room.Wait(() => rooms.GetRoom(roomId) is not { } r || r.NewestFrame >= revived + 100, "frames after the revives", roomId);
        room.Wait(() => players.All(p => TwoProcessMatchTests.MatchFramesWritten(room.At(p.Name + ".stream")) >= (int)revived + 50), "the clients to run the frames of the revives", roomId);
        foreach (var client in room.Clients)
        {
            client.Terminate();
            Assert.Equal(0, client.WaitForExit());
        }

        Assert.Empty(rooms.GetRoom(roomId)?.SplitFrames ?? []);

        output.WriteLine($"done at {watch.Elapsed}");

        // The frames both ran agree line for line, the revives among them.
        var shared = room.AgreeOnSharedFrames(names);

        // In each client's run state, each hero's hit points fell to 0 and came back, in the frame that holds its
        // revive command, of the type the game server's answer names (a ticket, as the sample profile holds two);
        // while it lay dead, the other hero lived.
        foreach (var (player, _) in players)
        {
            var frames = RunStream.Load(room.At(player + ".stream")).MatchFrames.TakeWhile((f, i) => i == 0 || f.Number != 1).ToDictionary(f => f.Number, f => f.Commands);
            var spans = DeadSpans(room.At(player + ".stream.state"), ids);
            foreach (var id in ids)
            {
                output.WriteLine($"{player}: hero {id} lay dead in frames {string.Join(", ", spans[id].Select(s => s.From + "-" + s.To))}");
                var other = ids.Single(o => o != id);
                var span = spans[id].FirstOrDefault(s => s.To < shared && !spans[other].Any(o => o.From <= s.To && s.From <= o.To));
                Assert.True(span != default, $"{player}: hero {id} was not killed and revived while hero {other} lived, in the {shared} frames both ran");
                var revive = frames[span.To]?.Info.Where(c => c.Uid == id && c.Type == LockStepType.C2Crevive).ToList() ?? [];
                Assert.True(revive.Count > 0, $"{player}: frame {span.To}, where hero {id} came back, holds no revive command of his");
                Assert.Equal((int)ReviveType.Ticket, revive[0].Paras[0]);
            }
        }

        // Each client's stream, ended by the signal, replays headless to its own hashes.
        room.EachReplaysToItsLog(names);
    }

    /// <summary>The frames from which each hero's hit points stood at 0 until the frame they were above it again, read
    /// from the match's part of a run-state file.</summary>
    private static Dictionary<uint, List<(uint From, uint To)>> DeadSpans(string stateFile, List<uint> ids)
    {
        var state = File.ReadAllLines(stateFile);
        var matchStart = Array.FindLastIndex(state, l => l == "@1");
        Assert.True(matchStart >= 0, stateFile + " holds no match");
        var since = new Dictionary<uint, uint?>();
        var spans = ids.ToDictionary(id => id, _ => new List<(uint From, uint To)>());
        uint frame = 0;
        foreach (var line in state.Skip(matchStart))
        {
            if (line.StartsWith('@'))
            {
                frame = uint.Parse(line[1..], CultureInfo.InvariantCulture);
                continue;
            }

            foreach (var id in ids)
            {
                if (line.StartsWith($"player {id} / currHp\t", StringComparison.Ordinal))
                {
                    var dead = line.EndsWith("\t0", StringComparison.Ordinal);
                    if (dead && since.GetValueOrDefault(id) == null)
                    {
                        since[id] = frame;
                    }
                    else if (!dead && since.GetValueOrDefault(id) is { } from)
                    {
                        spans[id].Add((from, frame));
                        since[id] = null;
                    }
                }
            }
        }

        return spans;
    }
}
