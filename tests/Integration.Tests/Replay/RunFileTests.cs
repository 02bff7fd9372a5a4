using System.Text;
using Game.Core;
using Game.Startup;

namespace Integration.Tests.Replay;

/// <summary>The files a run is given: a refused run leaves every one of them as it was, a file that fails during the
/// run is named and keeps what reached it, and streams and logs are read within bounds of their own.</summary>
public sealed class RunFileTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "run-files-" + Guid.NewGuid().ToString("N"));

    public RunFileTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    private static string OldStream => Path.Combine(MatchReplayContent.Root, "tests", "Integration.Tests", "Replay", "old-format.stream");

    private static (int Code, string Out, string Err) Run(params string[] args) => StreamEndTests.Run(args);

    /// <summary>Each combination the program refuses, with the files it names filled beforehand: the run exits 2 before
    /// its first frame and every file is byte for byte as before (no output is an input, another output or another
    /// output's state file; an output check writes nothing).</summary>
    [Theory]
    [InlineData("the same file", "--hash-log", "x", "--replay-out", "x")]
    [InlineData("the input script", "--hash-log", "script.txt", "--input-script", "script.txt")]
    [InlineData("the input script", "--replay-out", "script.txt", "--input-script", "script.txt")]
    [InlineData("a state file", "--hash-log", "run.log", "--replay-out", "run.log.state")]
    [InlineData("a state file", "--replay-out", "run.stream", "--screenshot", "run.stream.state")]
    [InlineData("a state file", "--hash-log", "run.stream.state", "--replay-out", "run.stream")]
    [InlineData("a state folder", "--hash-log", "run.log", "--replay-out", "folder")]
    [InlineData("a bad script", "--hash-log", "run.log", "--replay-out", "run.stream", "--input-script", "bad.txt")]
    [InlineData("a missing picture folder", "--hash-log", "run.log", "--replay-out", "run.stream", "--screenshot", "missing/shot.png")]
    [InlineData("a missing log folder", "--replay-out", "run.stream", "--hash-log", "missing/run.log")]
    public void ARefusedRunLeavesEveryFileItNamesAsItWas(string why, params string[] given)
    {
        Directory.CreateDirectory(At("folder.state"));
        var args = given.Select((a, i) => i % 2 == 1 ? At(a) : a).ToList();
        var files = new Dictionary<string, byte[]>();
        foreach (var name in new[] { "x", "script.txt", "run.log", "run.log.state", "run.stream", "run.stream.state", "folder" })
        {
            var bytes = Encoding.UTF8.GetBytes("10 key down D\n# kept: " + name + "\n");
            File.WriteAllBytes(At(name), bytes);
            files[name] = bytes;
        }

        File.WriteAllText(At("bad.txt"), "10 key sideways D\n");
        files["bad.txt"] = File.ReadAllBytes(At("bad.txt"));

        var run = Run([.. args, "--frames", "30", "--data-dir", At("data")]);
        Assert.True(run.Code == 2, why + ": " + run.Err);
        Assert.Contains(why == "a bad script" ? "--help" : "Usage:", run.Err, StringComparison.Ordinal);
        foreach (var (name, bytes) in files)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(At(name))), $"{why}: {name} changed");
        }

        Assert.False(Directory.Exists(At("data")), why + ": the run went as far as its data folder");
        Assert.False(File.Exists(At("missing")), why);
    }

    /// <summary>What a refusal says: an output that is another output's state file is named by that file (not "state
    /// file file"), and a folder given where a file is read is named as a folder (not as a path access is denied to).</summary>
    [Theory]
    [InlineData("--screenshot: {0} is also the --hash-log state file; a run never writes over another of its files.", "--hash-log", "run.log", "--screenshot", "run.log.state")]
    [InlineData("--replay-out: {0} is also the --hash-log file; a run never writes over another of its files.", "--hash-log", "run.log", "--replay-out", "run.log")]
    [InlineData("--replay: {0} is a folder, not a file", "--replay", "folder")]
    [InlineData("--hash-log: {0} is a folder, not a file", "--replay", "run.stream", "--hash-log", "folder")]
    [InlineData("--input-script: {0} is a folder, not a file", "--input-script", "folder", "--frames", "30")]
    public void ARefusalNamesTheFileOrFolderAsItIs(string said, params string[] given)
    {
        Directory.CreateDirectory(At("folder"));
        File.Copy(OldStream, At("run.stream"));
        var args = given.Select((a, i) => i % 2 == 1 && !a.All(char.IsAsciiDigit) ? At(a) : a).ToList();
        var run = Run([.. args, .. given[0] == "--replay" ? Array.Empty<string>() : ["--data-dir", At("data")]]);
        Assert.True(run.Code == 2, run.Err);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, said, args[^(given[0] == "--input-script" ? 3 : 1)]), run.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("denied", run.Err, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A disk that fills during the run: the hash log's writes fail on a full device; the run stops, names the
    /// file and the error, exits 1, and the stream beside it keeps every frame it got, closed by its end line.</summary>
    [Fact]
    public void AFileThatFillsUpDuringTheRunIsNamedAndTheOthersKeepWhatTheyGot()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        File.CreateSymbolicLink(At("full.log"), "/dev/full");
        var run = Run("--frames", "2000", "--seed", "5", "--data-dir", At("data"), "--hash-log", At("full.log"), "--replay-out", At("run.stream"));
        Assert.Equal(1, run.Code);
        Assert.Contains($"--hash-log: cannot write {At("full.log")}: ", run.Err, StringComparison.Ordinal);
        Assert.Contains("the run stopped there, and what was written is kept", run.Err, StringComparison.Ordinal);
        var stream = File.ReadAllLines(At("run.stream"));
        var frames = stream.Count(l => l.StartsWith("frame ", StringComparison.Ordinal));
        Assert.True(frames > 0);
        Assert.Equal($"end {frames} error", stream[^1]);
        Assert.True(File.ReadAllBytes(At("full.log.state")).Length > 0, "the log's state file keeps what it got");
    }

    /// <summary>Streams and logs that never end or never come: a pipe nobody writes to is given up after the read limit
    /// or at the termination signal, a source without newlines at the line bound; each is exit 2 with the file named.</summary>
    [Fact]
    public void AStreamOrLogThatNeverComesIsGivenUpWithinItsBounds()
    {
        var fifo = At("never.fifo");
        using (var make = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            make.WaitForExit();
        }

        try
        {
            var late = Assert.Throws<RunRecordException>(() => HashLog.Load(fifo, TimeSpan.FromMilliseconds(100), CancellationToken.None));
            Assert.Contains($"{fifo}: the file was not read within 0.1 s (a pipe that nobody writes to?)", late.Message, StringComparison.Ordinal);

            // The termination signal ends the wait at once: here it is given before the replay starts.
            using var signal = new CancellationTokenSource();
            signal.Cancel();
            var stopped = StreamEndTests.Run(signal.Token, "--replay", fifo);
            Assert.Equal(2, stopped.Code);
            Assert.Contains($"--replay: {fifo}: the read was stopped by a termination signal", stopped.Err, StringComparison.Ordinal);
        }
        finally
        {
            // Let the readers still waiting on the pipe go: opened for reading and writing, a pipe opens at once, and
            // closed, it gives them the end of the file.
            using var open = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite);
        }

        if (File.Exists("/dev/zero"))
        {
            var endless = Run("--replay", "/dev/zero");
            Assert.Equal(2, endless.Code);
            Assert.Contains($"--replay: /dev/zero:1: the line is longer than {RunStream.MaxLineLength} characters", endless.Err, StringComparison.Ordinal);
        }
    }

    /// <summary>Damaged streams and logs, each named where it parts: a battle's lost first frame, raw bytes (shown
    /// escaped), a hash log's own mistake (named as the log's).</summary>
    [Fact]
    public void DamagedStreamsAndLogsAreNamedAsWhatTheyAre()
    {
        var lines = File.ReadAllLines(OldStream);
        var battle = Array.FindIndex(lines, l => l.StartsWith("battle ", StringComparison.Ordinal));
        File.WriteAllLines(At("no-first.stream"), lines.Where((_, i) => i != battle + 1));
        var noFirst = Run("--replay", At("no-first.stream"));
        Assert.Equal(2, noFirst.Code);
        Assert.Contains($"no-first.stream:{battle + 2}: frame 2: number: expected frame 1 after the battle start", noFirst.Err, StringComparison.Ordinal);

        var raw = (string[])lines.Clone();
        raw[battle + 1] = "frame 1 \u001b[31mred\u0007" + new string('x', 60) + " -";
        File.WriteAllLines(At("raw.stream"), raw);
        var shown = Run("--replay", At("raw.stream"));
        Assert.Equal(2, shown.Code);
        Assert.Contains(@"frame 1: hash: '\x1b[31mred\x07" + new string('x', 31) + "' (and 29 more characters) is not 16 hex digits", shown.Err, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', shown.Err);

        File.WriteAllText(At("bad.log"), "1 0123456789abcdef\nline two\n");
        var log = Run("--replay", OldStream, "--hash-log", At("bad.log"));
        Assert.Equal(2, log.Code);
        Assert.StartsWith($"--hash-log: {At("bad.log")}:2: line: frame: 'line' is not a number", log.Err, StringComparison.Ordinal);
    }

    /// <summary>A stream whose first line has no end (one byte, a file of NUL bytes, a stream cut inside its first
    /// line) is no run stream, said with its size and its first bytes escaped; an empty file stays "the file is
    /// empty".</summary>
    [Theory]
    [InlineData("one-byte", "c", 1, "'c'")]
    [InlineData("nul", "", 250_000, @"'\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00\x00' (and 249960 more characters)")]
    [InlineData("cut-first-line", "client-run-str", 14, "'client-run-str'")]
    [InlineData("empty", "", 0, null)]
    public void AStreamWithoutAWholeFirstLineIsNoRunStream(string name, string text, int bytes, string? shown)
    {
        var path = At(name + ".stream");
        File.WriteAllBytes(path, text.Length > 0 ? Encoding.UTF8.GetBytes(text) : new byte[bytes]);
        var replay = Run("--replay", path);
        Assert.Equal(2, replay.Code);
        Assert.Equal(shown == null
            ? $"--replay: {path}:1: not a run stream (the file is empty)"
            : $"--replay: {path}:1: not a run stream: its first line has no end ({bytes} bytes): {shown}", replay.Err.TrimEnd());
    }

    /// <summary>A stream whose script could not be read by the rerun is refused before any rerun, at its script line,
    /// with the script reader's own line, field and reason.</summary>
    [Fact]
    public void AStreamWhoseScriptCannotBeReadIsRefusedAtItsScriptLine()
    {
        var lines = File.ReadAllLines(OldStream).ToList();
        var at = lines.FindIndex(l => l.StartsWith("seed ", StringComparison.Ordinal)) + 1;
        lines.Insert(at, "script " + Convert.ToBase64String(Encoding.UTF8.GetBytes("abc key down W")));
        File.WriteAllLines(At("bad-script.stream"), lines);
        var replay = Run("--replay", At("bad-script.stream"));
        Assert.Equal(2, replay.Code);
        Assert.Equal($"--replay: {At("bad-script.stream")}:{at + 1}: script: line 1: frame: 'abc' is not a frame number of at least 1", replay.Err.TrimEnd());
        Assert.DoesNotContain("client-replay-", replay.Err, StringComparison.Ordinal);
        Assert.DoesNotContain(Client.Program.HelpHint, replay.Err, StringComparison.Ordinal);
    }

    /// <summary>A match's frames are lined up with the part of a whole run's hash log that holds them: the place whose
    /// first frame has the stream's hash, even when the log ends before the match does and an earlier battle of the
    /// log is longer.</summary>
    [Fact]
    public void AMatchIsLinedUpWithThePartOfTheLogThatHoldsIt()
    {
        static List<RunFrame> Frames(int count, ulong salt) => [.. Enumerable.Range(1, count).Select(f => new RunFrame((uint)f, (ulong)f * 7919 + salt, null))];
        var town = Frames(100, 1);
        var match = Frames(20, 2);
        var log = new HashLog();
        log.Lines.AddRange(town.Select(f => (f.Number, f.Hash)));
        log.Lines.AddRange(match.Take(10).Select(f => (f.Number, f.Hash)));

        Assert.Equal(100, RunReplay.LogStart(log, match));

        // A log of another run shares no hash: the last battle long enough for the match, else the last battle.
        Assert.Equal(0, RunReplay.LogStart(log, Frames(20, 3)));
        Assert.Equal(100, RunReplay.LogStart(log, Frames(200, 3)));
    }
}
