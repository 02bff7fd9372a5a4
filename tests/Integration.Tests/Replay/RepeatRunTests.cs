using System.Globalization;
using Game.Core;
using Game.Startup;
using VlPb;
using Program = Client.Program;

namespace Integration.Tests.Replay;

/// <summary>One seeded run recorded with every output (picture, hash log, stream and their state files), shared by the
/// tests that compare with it or damage its stream.</summary>
public sealed class RecordedRun : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "recorded-run-" + Guid.NewGuid().ToString("N"));

    public RecordedRun()
    {
        Directory.CreateDirectory(root);
        // A first run in a fresh process (code not compiled yet, the stand-in servers cold) is the slowest; the program
        // waits for its login answer however long that takes (SlowServerTests), and the recording is made warm, as its
        // reruns are, so that a fault there is not mistaken for one of the recording.
        RepeatRunTests.Record(At, "warm-up");
        Result = RepeatRunTests.Record(At, "first");
    }

    public (int Code, string Out, string Err) Result { get; }

    public string At(string name) => Path.Combine(root, name);

    public void Dispose() => Directory.Delete(root, recursive: true);
}

/// <summary>The repeat options end to end: a seeded single-player run from a script is the same run twice, its command
/// stream plays back to the same hashes, and a damaged stream or a mismatching hash log is named where it parts.</summary>
public sealed class RepeatRunTests : IDisposable, IClassFixture<RecordedRun>
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "repeat-run-" + Guid.NewGuid().ToString("N"));
    private readonly RecordedRun recorded;

    public RepeatRunTests(RecordedRun recorded)
    {
        this.recorded = recorded;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A file of this test, or the recorded run's own ("first.*").</summary>
    private string At(string name) => name.StartsWith("first.", StringComparison.Ordinal) ? recorded.At(name) : Path.Combine(root, name);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        GameStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        GameStatics.ResetAll();
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The tutorial's start: the guide's lines tapped away, fire picked up and shot at the dummies.</summary>
    internal static (int Code, string Out, string Err) Record(Func<string, string> at, string name) => Run(
        "--frames", "1500", "--seed", "11", "--new-account", "--input-script", Path.Combine(MatchReplayContent.Root, "content", "input", "tutorial-start.txt"),
        "--data-dir", at(name + "-data"), "--screenshot", at(name + ".png"), "--hash-log", at(name + ".log"), "--replay-out", at(name + ".stream"));

    [Fact]
    public void ASeededRunIsTheSameRunTwiceAndItsStreamPlaysBackToItsHashes()
    {
        var first = recorded.Result;
        var second = Record(At, "second");
        Assert.Equal(0, first.Code);
        Assert.Equal(0, second.Code);
        Assert.Equal(File.ReadAllBytes(At("first.log")), File.ReadAllBytes(At("second.log")));
        Assert.Equal(File.ReadAllBytes(At("first.png")), File.ReadAllBytes(At("second.png")));
        var log = File.ReadAllLines(At("first.log"));
        Assert.True(log.Length > 700, log.Length.ToString(CultureInfo.InvariantCulture));

        // A line at every level's end (the boot, the login, the tutorial room) and at exit, the last for the last frame.
        var said = first.Out.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("run-state hash at frame ", StringComparison.Ordinal)).ToList();
        Assert.True(said.Count >= 3, first.Out);
        var (lastFrame, lastHash) = (log[^1].Split(' ')[0], log[^1].Split(' ')[1]);
        Assert.Equal($"run-state hash at frame {lastFrame}: {lastHash}", said[^1]);

        // The stream plays back headless to the other run's hashes.
        var replay = Run("--replay", At("first.stream"), "--hash-log", At("second.log"));
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Contains($"replay: {log.Length} frames agree", replay.Out, StringComparison.Ordinal);
        Assert.Contains(said[^1], replay.Out, StringComparison.Ordinal);

        // The stick's commands turned round in the stream: with the log, the replay stops where the hero first goes
        // elsewhere and names the object and the field.
        var lines = File.ReadAllLines(At("first.stream"));
        File.WriteAllLines(At("damaged.stream"), Damage(lines, "turned"));
        var damaged = Run("--replay", At("damaged.stream"), "--hash-log", At("first.log"));
        Assert.Equal(1, damaged.Code);
        Assert.Matches(@"--replay: frame \d+: the replayed run-state hash [0-9a-f]{16} differs from the stream's [0-9a-f]{16} of frame \d+; object \[\d+ \w+\], field [\w.]+: recorded -?\d+, replayed -?\d+", damaged.Err);

        // A hash log whose line was changed, and a stream whose line cannot be read.
        log[400] = log[400].Split(' ')[0] + " 0123456789abcdef";
        File.WriteAllLines(At("wrong.log"), log);
        File.Copy(At("first.log.state"), At("wrong.log.state"));
        var wrong = Run("--replay", At("first.stream"), "--hash-log", At("wrong.log"));
        Assert.Equal(1, wrong.Code);
        Assert.Contains($"frame {log[400].Split(' ')[0]}: the replayed run-state hash", wrong.Err, StringComparison.Ordinal);
        Assert.Contains("(line 401); every field agrees with the log's state file", wrong.Err, StringComparison.Ordinal);

        var place = Array.FindIndex(lines, l => l.StartsWith("frame ", StringComparison.Ordinal));
        var number = lines[place].Split(' ')[1];
        lines[place] = "frame " + number + " 12345 -";
        File.WriteAllLines(At("broken.stream"), lines);
        var broken = Run("--replay", At("broken.stream"));
        Assert.Equal(2, broken.Code);
        Assert.Contains($"broken.stream:{place + 1}: frame {number}: hash: '12345' is not 16 hex digits", broken.Err, StringComparison.Ordinal);

        // A stream cannot point the rerun at another server.
        var whole = File.ReadAllLines(At("first.stream"));
        File.WriteAllLines(At("elsewhere.stream"), [.. whole.Take(3), "arg --version-url", "arg http://192.0.2.1/v.txt", .. whole.Skip(3)]);
        var elsewhere = Run("--replay", At("elsewhere.stream"));
        Assert.Equal(2, elsewhere.Code);
        Assert.Contains("the stream's option '--version-url' is not one a replay runs with", elsewhere.Err, StringComparison.Ordinal);

        // Nor carry options the program cannot read: refused like a damaged line, before anything runs.
        File.WriteAllLines(At("malformed.stream"), [.. whole.Take(3), "arg --frames", "arg ten", .. whole.Skip(3)]);
        var malformed = Run("--replay", At("malformed.stream"));
        Assert.Equal(2, malformed.Code);
        Assert.Contains("--replay: the stream's options cannot be read: --frames needs a whole number of at least 1, not 'ten'.", malformed.Err, StringComparison.Ordinal);
    }

    /// <summary>A hash log that goes on past the stream's last frame does not agree: the lines nothing was compared with
    /// are counted and the replay exits 1, as for a cut stream; a log shorter than the stream parts where it ends.</summary>
    [Theory]
    [InlineData(1, "holds 1 line past the stream's last frame, which was not compared")]
    [InlineData(25, "holds 25 lines past the stream's last frame, which were not compared")]
    [InlineData(-1, ": the hash log {0} ends before it")]
    public void AHashLogLongerOrShorterThanTheStreamDoesNotAgree(int extra, string said)
    {
        Assert.Equal(0, recorded.Result.Code);
        var log = File.ReadAllLines(At("first.log"));
        var last = uint.Parse(log[^1].Split(' ')[0], CultureInfo.InvariantCulture);
        var changed = extra < 0 ? log[..^1] : [.. log, .. Enumerable.Range(1, extra).Select(i => $"{last + i} {log[^1].Split(' ')[1]}")];
        File.WriteAllLines(At("other.log"), changed);
        var replay = Run("--replay", At("first.stream"), "--hash-log", At("other.log"));
        Assert.Equal(1, replay.Code);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, said, At("other.log")), replay.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("frames agree", replay.Out, StringComparison.Ordinal);
    }

    /// <summary>A hash log that parts from the replay and has no state file beside it, while the stream's does hold the
    /// frame: the stream's describes the recorded run, so nothing is named, and the message says which file is
    /// missing.</summary>
    [Fact]
    public void ALogWithoutAStateFileIsSaidToHaveNoneWhenTheStreamsHoldsTheFrame()
    {
        Assert.Equal(0, recorded.Result.Code);
        var log = File.ReadAllLines(At("first.log"));
        log[400] = log[400].Split(' ')[0] + " 0123456789abcdef";
        File.WriteAllLines(At("stateless.log"), log);
        var replay = Run("--replay", At("first.stream"), "--hash-log", At("stateless.log"));
        Assert.Equal(1, replay.Code);
        Assert.Contains("(line 401); the hash log has no state file that holds this frame (the stream's describes the recorded run, not the log's), so the object and the field are not named", replay.Err, StringComparison.Ordinal);
    }

    /// <summary>A damaged stream replayed without a hash log: the state file the recorder wrote beside the stream
    /// names the first differing frame's object and field; without that file the frame alone is named.</summary>
    [Theory]
    [InlineData("turned", true, @"; object \[\d+ \w+\], field [\w.]+: recorded -?\d+, replayed -?\d+")]
    [InlineData("dropped", true, @"; object \[[^\]]+\], field [\w.]+: recorded [^,]+, replayed ")]
    [InlineData("rehashed", true, "; every field agrees with the stream's state file")]
    [InlineData("turned", false, "; no state file beside the stream holds this frame, so the object and the field are not named")]
    public void ADamagedStreamIsNamedAtItsFrameObjectAndFieldByTheStateFileBesideIt(string damage, bool withState, string named)
    {
        Assert.Equal(0, recorded.Result.Code);
        Assert.True(File.Exists(At("first.stream.state")), "--replay-out writes the state file beside the stream");
        Assert.Equal(File.ReadAllBytes(At("first.log.state")), File.ReadAllBytes(At("first.stream.state")));

        File.WriteAllLines(At("damaged.stream"), Damage(File.ReadAllLines(At("first.stream")), damage));
        if (withState)
        {
            File.Copy(At("first.stream.state"), At("damaged.stream.state"));
        }

        var replay = Run("--replay", At("damaged.stream"));
        Assert.Equal(1, replay.Code);
        var said = replay.Err.Split('\n')[0].TrimEnd('\r');
        Assert.True(System.Text.RegularExpressions.Regex.IsMatch(said, @"^--replay: frame \d+: the replayed run-state hash [0-9a-f]{16} differs from the stream's [0-9a-f]{16} of frame \d+" + named), said);
    }

    /// <summary>The stream's lines with one kind of damage: every move of the stick turned round ("turned"), the
    /// first frame that moves the hero losing its commands ("dropped"), or a frame halfway through given another
    /// hash ("rehashed").</summary>
    private static string[] Damage(string[] stream, string damage)
    {
        var lines = (string[])stream.Clone();
        var frames = Enumerable.Range(0, lines.Length).Where(i => lines[i].StartsWith("frame ", StringComparison.Ordinal)).ToList();
        bool Moves(int i) => !lines[i].EndsWith(" -", StringComparison.Ordinal) && Commands(lines[i]).Info.Any(c => c.Type == LockStepType.C2CmoveDirect);
        switch (damage)
        {
            case "turned":
                var moved = 0;
                foreach (var i in frames.Where(Moves))
                {
                    var commands = Commands(lines[i]);
                    foreach (var move in commands.Info.Where(c => c.Type == LockStepType.C2CmoveDirect))
                    {
                        (move.Paras[0], move.Paras[1]) = (-move.Paras[0], -move.Paras[1]);
                        moved++;
                    }

                    var parts = lines[i].Split(' ');
                    lines[i] = string.Join(' ', parts[0], parts[1], parts[2], Convert.ToBase64String(Google.Protobuf.MessageExtensions.ToByteArray(commands)));
                }

                Assert.True(moved > 0, "the script moved the hero");
                break;
            case "dropped":
                var first = frames.First(Moves);
                var kept = lines[first].Split(' ');
                lines[first] = string.Join(' ', kept[0], kept[1], kept[2], "-");
                break;
            case "rehashed":
                var middle = frames[frames.Count / 2];
                var old = lines[middle].Split(' ');
                old[2] = old[2] == "0123456789abcdef" ? "fedcba9876543210" : "0123456789abcdef";
                lines[middle] = string.Join(' ', old);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "no such damage");
        }

        return lines;
    }

    private static LockStepInfo Commands(string line) => LockStepInfo.Parser.ParseFrom(Convert.FromBase64String(line.Split(' ')[3]));
}

/// <summary>The repository's root, found from the test binaries.</summary>
internal static class MatchReplayContent
{
    public static string Root => Path.GetDirectoryName(Multiplayer.MatchReplay.ContentDir)!;
}
