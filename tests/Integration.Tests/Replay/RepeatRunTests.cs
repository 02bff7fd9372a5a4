using System.Globalization;
using Game.Core;
using VlPb;
using Program = Client.Program;

namespace Integration.Tests.Replay;

/// <summary>The repeat options end to end: a seeded single-player run from a script is the same run twice, its command
/// stream plays back to the same hashes, and a damaged stream or a mismatching hash log is named where it parts.</summary>
public sealed class RepeatRunTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "repeat-run-" + Guid.NewGuid().ToString("N"));

    public RepeatRunTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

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
    private (int Code, string Out, string Err) Record(string name) => Run(
        "--frames", "1500", "--seed", "11", "--new-account", "--input-script", Path.Combine(MatchReplayContent.Root, "content", "input", "tutorial-start.txt"),
        "--data-dir", At(name + "-data"), "--screenshot", At(name + ".png"), "--hash-log", At(name + ".log"), "--replay-out", At(name + ".stream"));

    [Fact]
    public void ASeededRunIsTheSameRunTwiceAndItsStreamPlaysBackToItsHashes()
    {
        var first = Record("first");
        var second = Record("second");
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

        // The stick's commands turned round in the stream: the replay stops where the hero first goes elsewhere and
        // names the object and the field.
        var lines = File.ReadAllLines(At("first.stream"));
        var moved = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("frame ", StringComparison.Ordinal) || lines[i].EndsWith(" -", StringComparison.Ordinal))
            {
                continue;
            }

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
        File.WriteAllLines(At("damaged.stream"), lines);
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
    }

    private static LockStepInfo Commands(string line) => LockStepInfo.Parser.ParseFrom(Convert.FromBase64String(line.Split(' ')[3]));
}

/// <summary>The repository's root, found from the test binaries.</summary>
internal static class MatchReplayContent
{
    public static string Root => Path.GetDirectoryName(Multiplayer.MatchReplay.ContentDir)!;
}
