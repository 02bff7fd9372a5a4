using System.Globalization;
using Game.Core;
using Game.Startup;
using Program = Client.Program;

namespace Integration.Tests.Replay;

/// <summary>A headless client process recording its stream (with options after <c>--headless</c>) and stopped by the
/// termination signal once the login has entered the town, shared by the tests that replay it whole or cut.</summary>
public sealed class TerminatedRecording : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "terminated-run-" + Guid.NewGuid().ToString("N"));

    public TerminatedRecording()
    {
        Directory.CreateDirectory(root);
        using var client = new ClientProcess("--headless", "--seed", "5", "--data-dir", At("data"), "--replay-out", Stream, "--hash-log", At("run.log"));

        // The second level's end (the boot's frames, then the login's) comes once the login has entered the town.
        client.WaitForLine(l => l.StartsWith("run-state hash at frame ", StringComparison.Ordinal), "the boot's level end");
        client.WaitForLine(l => l.StartsWith("run-state hash at frame ", StringComparison.Ordinal), "the login's level end");
        client.Terminate();
        Code = client.WaitForExit();
    }

    public int Code { get; }

    public string Stream => At("run.stream");

    public string At(string name) => Path.Combine(root, name);

    public void Dispose() => Directory.Delete(root, recursive: true);
}

/// <summary>Streams that end in every way a run can end, or that lost their end: each replays to what it holds, and a
/// replay never says "agree" of a frame it did not compare.</summary>
public sealed class StreamEndTests : IDisposable, IClassFixture<TerminatedRecording>
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "stream-end-" + Guid.NewGuid().ToString("N"));
    private readonly TerminatedRecording recording;

    public StreamEndTests(TerminatedRecording recording)
    {
        this.recording = recording;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        Directory.Delete(root, recursive: true);
    }

    private string At(string name) => Path.Combine(root, name);

    internal static (int Code, string Out, string Err) Run(CancellationToken cancel, params string[] args)
    {
        GameStatics.ResetAll();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr, cancel);
        GameStatics.ResetAll();
        return (code, stdout.ToString(), stderr.ToString());
    }

    internal static (int Code, string Out, string Err) Run(params string[] args) => Run(CancellationToken.None, args);

    private static int FrameLines(IEnumerable<string> lines) => lines.Count(l => l.StartsWith("frame ", StringComparison.Ordinal));

    [Fact]
    public void ARecordingStoppedByTheTerminationSignalSaysSoAndReplaysToItsLastFrame()
    {
        Assert.Equal(0, recording.Code);
        var lines = File.ReadAllLines(recording.Stream);
        var frames = FrameLines(lines);
        Assert.True(frames > 5, string.Join('\n', lines.Take(20)));
        Assert.Equal(["client-run-stream 2", "pace stepped", "seed 5"], lines.Take(3));
        Assert.Equal($"end {frames} signal", lines[^1]);

        // The options after --headless are its own: nothing of them is taken for a value of --headless.
        Assert.DoesNotContain(lines, l => l.StartsWith("arg ", StringComparison.Ordinal));

        var replay = Run("--replay", recording.Stream, "--hash-log", recording.At("run.log"));
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Contains($"replay: {frames} frames agree (the recorded run was stopped by a termination signal)", replay.Out, StringComparison.Ordinal);
    }

    /// <summary>The recording with its tail lost in each way a file loses it.</summary>
    [Theory]
    [InlineData("no-end", "is cut (it has no end line): {0} frames were compared, the last frame {1}")]
    [InlineData("last-frame", "is cut (its end line counts {2} frames, it holds {0}): {0} frames were compared, the last frame {1}")]
    [InlineData("mid-line", "is cut (its last line was cut off): {0} frames were compared, the last frame {1}")]
    [InlineData("header", "is cut (it has no end line) before its first frame; no frame was compared.")]
    [InlineData("no-frames", "holds no frames; no frame was compared.")]
    public void AStreamThatLostItsTailIsNamedAsCutWithTheLastFrameCompared(string cut, string said)
    {
        var lines = File.ReadAllLines(recording.Stream).ToList();
        var end = lines[^1];
        var kept = cut switch
        {
            "no-end" => string.Join('\n', lines[..^1]) + "\n",
            "last-frame" => string.Join('\n', lines[..^2].Append(end)) + "\n",
            "mid-line" => string.Join('\n', lines[..^1]) + "\n" + end[..3],
            "header" => string.Join('\n', lines.Take(3)) + "\n",
            "no-frames" => string.Join('\n', lines.Take(3).Append("end 0 quit")) + "\n",
            _ => throw new ArgumentOutOfRangeException(nameof(cut)),
        };
        File.WriteAllText(At("cut.stream"), kept);
        var keptLines = kept.Split('\n');
        var frames = FrameLines(keptLines);
        var lastFrame = keptLines.LastOrDefault(l => l.StartsWith("frame ", StringComparison.Ordinal))?.Split(' ')[1] ?? "";

        var replay = Run("--replay", At("cut.stream"));
        Assert.Equal(1, replay.Code);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, said, frames, lastFrame, frames + 1), replay.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("agree", replay.Out + replay.Err, StringComparison.Ordinal);
    }

    /// <summary>Only stepped runs repeat: a real-time run's and a play run's streams say their pace and are refused.</summary>
    [Fact]
    public void StreamsOfRealTimeAndPlayRunsAreRefused()
    {
        var realtime = Run("--realtime", "--frames", "20", "--seed", "5", "--data-dir", At("data"), "--replay-out", At("realtime.stream"));
        Assert.True(realtime.Code == 0, realtime.Err);

        // The play run serves its page and is stopped as Ctrl+C stops it, once the page is up.
        using var stop = new CancellationTokenSource();
        GameStatics.ResetAll();
        var play = Program.Run(["--seed", "5", "--data-dir", At("data"), "--replay-out", At("play.stream")], TextWriter.Null, new StringWriter(), stop.Token, new Client.PlayHooks(Started: (_, _) => stop.Cancel()));
        GameStatics.ResetAll();
        Assert.Equal(0, play);

        foreach (var (file, pace, said) in new[] { ("realtime.stream", "realtime", "--realtime run"), ("play.stream", "play", "play run") })
        {
            var lines = File.ReadAllLines(At(file));
            Assert.Equal("pace " + pace, lines[1]);
            Assert.StartsWith("end ", lines[^1], StringComparison.Ordinal);
            var replay = Run("--replay", At(file));
            Assert.Equal(2, replay.Code);
            Assert.Contains($"--replay: only stepped runs repeat: {At(file)} was recorded from a {said}", replay.Err, StringComparison.Ordinal);
            Assert.DoesNotContain("agree", replay.Out, StringComparison.Ordinal);
        }
    }

    /// <summary>A stream written before streams named their pace and end (900 frames of the tutorial's start) still
    /// replays, and says that it does not tell how its run ended.</summary>
    [Fact]
    public void AStreamOfTheOldFormatStillReplays()
    {
        var old = Path.Combine(MatchReplayContent.Root, "tests", "Integration.Tests", "Replay", "old-format.stream");
        Assert.Equal("client-run-stream 1", File.ReadLines(old).First());
        var replay = Run("--replay", old);
        Assert.True(replay.Code == 0, replay.Err);
        Assert.Contains($"replay: {FrameLines(File.ReadLines(old))} frames agree; the stream is of version 1, which does not say how its run ended", replay.Out, StringComparison.Ordinal);
    }

    /// <summary>A script read from a pipe is recorded as the run read it, not read again (which gives nothing).</summary>
    [Fact]
    public void AScriptReadFromAPipeIsRecordedAsTheRunReadIt()
    {
        var script = Path.Combine(MatchReplayContent.Root, "content", "input", "tutorial-start.txt");
        var fifo = At("script.fifo");
        using (var make = System.Diagnostics.Process.Start("mkfifo", fifo))
        {
            make.WaitForExit();
        }

        var writer = new Thread(() => File.WriteAllText(fifo, File.ReadAllText(script)));
        writer.Start();
        var run = Run("--frames", "300", "--seed", "5", "--new-account", "--input-script", fifo, "--data-dir", At("data"), "--replay-out", At("piped.stream"));
        writer.Join();
        Assert.True(run.Code == 0, run.Err);
        var stream = RunStream.Load(At("piped.stream"));
        Assert.Equal(File.ReadAllText(script), stream.Script);
    }
}
