using Game.Core;
using Game.Sim;

namespace Client;

/// <summary>The repeat options of the program: the recorder of <c>--hash-log</c> and <c>--replay-out</c>, and the
/// playback of <c>--replay</c>.</summary>
/// <remarks>
/// A match stream is played headless from the room, the profile and the frames it holds. A single-player stream is
/// played by running the client again on the in-process dev server with the recorded seed, options and input script,
/// each logic frame taking the recorded commands instead of those the run makes. Exit codes: 0 when every frame
/// agrees, 1 when a frame parts from the record (the frame, object and field are named on standard error), 2 when the
/// stream or the hash log cannot be read.
/// </remarks>
public static class ReplayProgram
{
    /// <summary>Options left out of a stream's recorded options: the outputs, the seed and the script (recorded on
    /// their own), and the pace, which changes nothing of the run.</summary>
    private static readonly HashSet<string> NotRecorded = ["--hash-log", "--replay-out", "--screenshot", "--data-dir", "--seed", "--input-script", "--realtime"];

    private static readonly HashSet<string> Flags = ["--realtime", "--new-account", "--help", "-h"];

    /// <summary>The options a replayed stream may carry: those that shape a run on the in-process dev server. Any
    /// other (a version-file URL, an output file, another replay) is refused, so that a stream file cannot point the
    /// rerun at another server or make it write elsewhere.</summary>
    private static readonly HashSet<string> Replayable = ["--frames", "--new-account", "--open-window", "--dev-fault", "--test-map"];

    /// <summary>The commands of a single-player replay, handed from <see cref="Run"/> to the rerun of the program.</summary>
    [ThreadStatic]
    private static ReplayFeed? pendingFeed;

    /// <summary>The recorder of a run that asked for a hash log or a stream, else null.</summary>
    public static RunRecorder? StartRecorder(ClientOptions options, IReadOnlyList<string> args, int seed, Action<string> say)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(args);
        if (options.HashLog == null && options.ReplayOut == null)
        {
            return null;
        }

        var recorded = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var takesValue = !Flags.Contains(args[i]);
            if (!NotRecorded.Contains(args[i]))
            {
                recorded.Add(args[i]);
                if (takesValue && i + 1 < args.Count)
                {
                    recorded.Add(args[i + 1]);
                }
            }

            if (takesValue)
            {
                i++;
            }
        }

        var script = options.InputScript != null ? File.ReadAllText(options.InputScript) : null;
        return new RunRecorder(options.HashLog, options.ReplayOut, seed, recorded, script, say);
    }

    /// <summary>Whether the files the run is to write can be made; says why not on <paramref name="stderr"/>.</summary>
    public static bool CanWrite(ClientOptions options, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        foreach (var (name, path) in new[] { ("--hash-log", options.HashLog), ("--replay-out", options.ReplayOut) })
        {
            if (path == null)
            {
                continue;
            }

            try
            {
                File.WriteAllBytes(path, []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"{name}: cannot write {path}: {e.Message}");
                return false;
            }
        }

        return true;
    }

    /// <summary>The feed of a rerun started by <see cref="Run"/>, taken once.</summary>
    public static ReplayFeed? TakeFeed()
    {
        var feed = pendingFeed;
        pendingFeed = null;
        return feed;
    }

    /// <summary>Plays the stream of <c>--replay</c> back; returns the exit code.</summary>
    public static int Run(ClientOptions options, TextWriter stdout, TextWriter stderr, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        RunStream stream;
        HashLog? log = null;
        try
        {
            stream = RunStream.Load(options.Replay!);
            if (options.HashLog != null)
            {
                log = HashLog.Load(options.HashLog);
            }
        }
        catch (Exception e) when (e is RunRecordException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("--replay: " + e.Message);
            return Program.UsageError;
        }

        ReplayResult result;
        if (stream.Room != null)
        {
            try
            {
                result = RunReplay.Match(stream, log);
            }
            catch (RunRecordException e)
            {
                stderr.WriteLine("--replay: " + e.Message);
                return 1;
            }
        }
        else
        {
            if (RefusedOption(stream) is { } refused)
            {
                stderr.WriteLine($"--replay: the stream's option '{refused}' is not one a replay runs with (it takes {string.Join(", ", Replayable)})");
                return Program.UsageError;
            }

            var rerun = Rerun(stream, log, stderr, cancel);
            if (rerun == null)
            {
                return 1;
            }

            result = rerun;
        }

        if (result.Hashes.Count > 0)
        {
            var (frame, hash) = result.Hashes[^1];
            stdout.WriteLine(RunRecorder.HashLine(frame, hash));
        }

        if (!result.Agrees)
        {
            stderr.WriteLine("--replay: " + result.Difference);
            return 1;
        }

        stdout.WriteLine($"replay: {result.Hashes.Count} frames agree");
        return 0;
    }

    /// <summary>The first recorded option a rerun may not take, or null.</summary>
    private static string? RefusedOption(RunStream stream)
    {
        for (var i = 0; i < stream.Args.Count; i++)
        {
            if (!Replayable.Contains(stream.Args[i]))
            {
                return stream.Args[i];
            }

            if (!Flags.Contains(stream.Args[i]))
            {
                i++;
            }
        }

        return null;
    }

    /// <summary>Runs the client again with the stream's seed, options and script, feeding the recorded commands.</summary>
    private static ReplayResult? Rerun(RunStream stream, HashLog? log, TextWriter stderr, CancellationToken cancel)
    {
        var dir = Path.Combine(Path.GetTempPath(), "client-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var args = new List<string>(stream.Args) { "--seed", stream.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data") };
            if (stream.Script != null)
            {
                var script = Path.Combine(dir, "input.txt");
                File.WriteAllText(script, stream.Script);
                args.AddRange(["--input-script", script]);
            }

            using var feed = new ReplayFeed(stream, log);
            pendingFeed = feed;
            var errors = new StringWriter();
            var code = Program.Run(args, TextWriter.Null, errors, cancel);
            pendingFeed = null;
            if (code != 0)
            {
                stderr.WriteLine($"--replay: the rerun of the recorded run stopped with exit code {code}:");
                stderr.WriteLine(errors.ToString());
                return null;
            }

            return feed.Result();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
