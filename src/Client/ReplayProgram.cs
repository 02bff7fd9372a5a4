using System.Globalization;
using Game.Core;
using Game.Startup;

namespace Client;

/// <summary>The repeat options of the program: the recorder of <c>--hash-log</c> and <c>--replay-out</c>, and the
/// playback of <c>--replay</c>.</summary>
/// <remarks>
/// A match stream is played headless from the room, the profile and the frames it holds (no device setting or clock
/// enters a match's frames: the settings shaped only the commands, which the stream holds). A single-player stream is
/// played by running the client again, stepped and headless, on the in-process dev server with the recorded seed,
/// options and input script, in a fresh data folder that starts with the recorded device settings and on clocks that
/// start at the recorded values (a stream without them: an empty folder, clocks from the replay's start), each logic
/// frame taking the recorded commands instead of those the run makes, until the stream's last frame. Only a stepped run repeats: a stream of a real-time or play run is refused. Exit codes: 0 when
/// every frame of a whole stream agrees, 1 when a frame parts from the record, the stream is cut or holds no frame
/// (the frame, object and field, or the last frame compared, are named on standard error), 2 when the stream or the
/// hash log cannot be read or the stream is one a replay refuses.
/// </remarks>
public static class ReplayProgram
{
    /// <summary>The commands of a single-player replay, handed from <see cref="Run"/> to the rerun of the program.</summary>
    [ThreadStatic]
    private static ReplayFeed? pendingFeed;

    /// <summary>The pace a run steps at, as its stream names it.</summary>
    public static string Pace(ClientOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Play ? RunStream.PlayPace : options.Realtime ? RunStream.Realtime : RunStream.Stepped;
    }

    /// <summary>The options a stream records, as given: those its table entry keeps or refuses at replay.</summary>
    public static List<string> RecordedArgs(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var recorded = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var option = ClientOptions.Find(args[i]);
            var keep = option is { Stream: StreamUse.Kept or StreamUse.Refused };
            if (keep)
            {
                recorded.Add(args[i]);
            }

            if (option is { TakesValue: true } && i + 1 < args.Count)
            {
                i++;
                if (keep)
                {
                    recorded.Add(args[i]);
                }
            }
        }

        return recorded;
    }

    /// <summary>The recorder of a run that asked for a hash log or a stream, else null.</summary>
    /// <param name="script">The input script's text as the run read it, or null.</param>
    /// <param name="failed">Called once when a file cannot be written during the run.</param>
    /// <exception cref="IOException">A file cannot be made.</exception>
    public static RunRecorder? StartRecorder(ClientOptions options, IReadOnlyList<string> args, int seed, string? script, Action<string> say, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(args);
        if (options.HashLog == null && options.ReplayOut == null)
        {
            return null;
        }

        return new RunRecorder(options.HashLog, options.ReplayOut, seed, RecordedArgs(args), script, say, Pace(options), failed);
    }

    /// <summary>Whether the files the run is to write can be written, found out without changing any of them: none
    /// may be an input of the run, another output or another output's state file, none may be a folder, and each must
    /// open for writing. Says why not on <paramref name="stderr"/>.</summary>
    public static bool CanWrite(ClientOptions options, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        var outputs = new List<(string Name, string Path)>();
        foreach (var (name, path) in new[] { ("--hash-log", options.HashLog), ("--replay-out", options.ReplayOut) })
        {
            if (path != null)
            {
                outputs.Add((name, path));
                outputs.Add((name + " state file", path + RunStateFile.Suffix));
            }
        }

        if (options.Screenshot != null)
        {
            outputs.Add(("--screenshot", options.Screenshot));
        }

        var inputs = new List<(string Name, string Path)>();
        if (options.InputScript != null)
        {
            inputs.Add(("--input-script", Path.GetFullPath(options.InputScript)));
        }

        if (options.VersionUrl != null && Uri.TryCreate(options.VersionUrl, UriKind.Absolute, out var url) && url.IsFile)
        {
            inputs.Add(("--version-url", url.LocalPath));
        }

        for (var i = 0; i < outputs.Count; i++)
        {
            var (name, path) = outputs[i];
            var same = inputs.Concat(outputs.Take(i)).FirstOrDefault(o => SameFile(o.Path, path));
            if (same.Name != null)
            {
                stderr.WriteLine($"{Option(name)}: {path} is also the {FileOf(same.Name)}; a run never writes over another of its files.");
                return false;
            }
        }

        foreach (var (name, path) in outputs)
        {
            if (!CanOpen(path, out var error))
            {
                stderr.WriteLine($"{Option(name)}: cannot write {path}: {error}");
                return false;
            }
        }

        return true;
    }

    private static string Option(string name) => name.Split(' ')[0];

    /// <summary>"the --hash-log file", "the --hash-log state file": a name that is already a file's is not given
    /// "file" twice.</summary>
    private static string FileOf(string name) => name.EndsWith(" file", StringComparison.Ordinal) ? name : name + " file";

    private static readonly StringComparison PathComparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Whether two paths name one file: the same full path, or (for files that exist) the same target once
    /// links are followed.</summary>
    private static bool SameFile(string a, string b)
    {
        static string Real(string path)
        {
            var full = Path.GetFullPath(path);
            try
            {
                return File.Exists(full) ? File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full : full;
            }
            catch (IOException)
            {
                return full;
            }
        }

        return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), PathComparison) || string.Equals(Real(a), Real(b), PathComparison);
    }

    /// <summary>Whether the file opens for writing, without changing it: an existing file is opened without truncating,
    /// a new one is made and removed again. A pipe that nobody reads would block the open, so it is given a bound.</summary>
    private static bool CanOpen(string path, out string? error)
    {
        error = null;
        if (Directory.Exists(path))
        {
            error = "it is a folder";
            return false;
        }

        var existed = File.Exists(path);
        var opening = Task.Run(() =>
        {
            using (new FileStream(path, existed ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(path);
            }
        });
        try
        {
            if (!opening.Wait(RunFileReader.ReadLimit))
            {
                _ = opening.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
                error = "it did not open for writing within " + RunFileReader.ReadLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s (a pipe that nobody reads?)";
                return false;
            }

            return true;
        }
        catch (AggregateException e) when (e.InnerException is IOException or UnauthorizedAccessException)
        {
            error = e.InnerException.Message;
            return false;
        }
    }

    /// <summary>The feed of a rerun started by <see cref="Run"/>, taken once.</summary>
    public static ReplayFeed? TakeFeed()
    {
        var feed = pendingFeed;
        pendingFeed = null;
        return feed;
    }

    /// <summary>Plays the stream of <c>--replay</c> back; returns the exit code.</summary>
    /// <param name="playing">Hooks handed on to the rerun of a single-player stream (a test's wall clock, its look at
    /// the stand-in servers), or null.</param>
    public static int Run(ClientOptions options, TextWriter stdout, TextWriter stderr, CancellationToken cancel, PlayHooks? playing = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        RunStream stream;
        HashLog? log = null;
        try
        {
            stream = RunStream.Load(options.Replay!, RunFileReader.ReadLimit, cancel);
        }
        catch (Exception e) when (e is RunRecordException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("--replay: " + e.Message);
            return Program.UsageError;
        }

        if (options.HashLog != null)
        {
            try
            {
                log = HashLog.Load(options.HashLog, RunFileReader.ReadLimit, cancel);
            }
            catch (Exception e) when (e is RunRecordException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("--hash-log: " + e.Message);
                return Program.UsageError;
            }
        }

        if (stream.Pace is { } pace && pace != RunStream.Stepped)
        {
            stderr.WriteLine($"--replay: only stepped runs repeat: {stream.Path} was recorded from a {(pace == RunStream.PlayPace ? "play run (the page at 60 frames per second)" : "--realtime run")}, whose frames follow the clock.");
            return Program.UsageError;
        }

        if (stream.Frames.Count == 0)
        {
            stderr.WriteLine(stream.IsCut
                ? $"--replay: {stream.Path} is cut ({CutReason(stream)}) before its first frame; no frame was compared."
                : $"--replay: {stream.Path} holds no frames; no frame was compared.");
            return 1;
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
            if (RerunArgs(stream, out var refused) is not { } args)
            {
                stderr.WriteLine("--replay: " + refused);
                return Program.UsageError;
            }

            var rerun = Rerun(stream, args, log, stderr, cancel, playing);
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

        if (cancel.IsCancellationRequested)
        {
            stderr.WriteLine($"--replay: stopped by a termination signal after {Compared(result)}.");
            return 1;
        }

        if (!result.Agrees)
        {
            stderr.WriteLine("--replay: " + result.Difference);
            return 1;
        }

        if (stream.IsCut)
        {
            stderr.WriteLine($"--replay: {stream.Path} is cut ({CutReason(stream)}): {Compared(result)}, and the rest of the run is not in the stream.");
            return 1;
        }

        if (result.LogLinesLeft > 0)
        {
            stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"--replay: the hash log {log!.Path} holds {result.LogLinesLeft} {(result.LogLinesLeft == 1 ? "line" : "lines")} past the stream's last frame, which {(result.LogLinesLeft == 1 ? "was" : "were")} not compared: {Compared(result)}."));
            return 1;
        }

        stdout.WriteLine($"replay: {result.Hashes.Count} frames agree" + (stream.End is { } end
            ? $" ({RunEnd.Say(end.Reason)})"
            : "; the stream is of version 1, which does not say how its run ended"));
        return 0;
    }

    private static string Compared(ReplayResult result) => result.Hashes.Count == 0
        ? "no frame was compared"
        : string.Create(CultureInfo.InvariantCulture, $"{result.Hashes.Count} frames were compared, the last frame {result.Hashes[^1].Frame}");

    private static string CutReason(RunStream stream) =>
        stream.TailCut ? "its last line was cut off"
        : stream.End is { } end ? string.Create(CultureInfo.InvariantCulture, $"its end line counts {end.Frames} frames, it holds {stream.Frames.Count}")
        : "it has no end line";

    /// <summary>The options of the rerun: the stream's own, less the pace, checked by the program's parser, then
    /// stepped and headless. Null (with the reason in <paramref name="refused"/>) for a stream whose options a replay
    /// does not run with or that cannot be read.</summary>
    private static List<string>? RerunArgs(RunStream stream, out string? refused)
    {
        refused = null;
        var args = new List<string>();
        for (var i = 0; i < stream.Args.Count; i++)
        {
            var option = ClientOptions.Find(stream.Args[i]);
            var kept = ClientOptions.Options.Where(o => o.Stream == StreamUse.Kept).Select(o => o.Name);
            if (option == null || option.Stream is not (StreamUse.Kept or StreamUse.Pace))
            {
                refused = $"the stream's option {RunFileReader.Shown(stream.Args[i])} is not one a replay runs with (it takes {string.Join(", ", kept)})";
                return null;
            }

            var value = option.TakesValue && i + 1 < stream.Args.Count ? stream.Args[++i] : null;
            if (option.Stream == StreamUse.Kept)
            {
                args.Add(option.Name);
                if (value != null)
                {
                    args.Add(value);
                }
            }
        }

        if (ClientOptions.Parse(args, out var error) == null)
        {
            refused = $"the stream's options cannot be read: {error}";
            return null;
        }

        args.Add("--headless");
        return args;
    }

    /// <summary>Writes the settings file of a fresh data folder holding exactly the given entries.</summary>
    private static void SeedSettings(string dataDir, IReadOnlyList<(string Key, string Json)> settings)
    {
        var held = new System.Text.Json.Nodes.JsonObject();
        foreach (var (key, json) in settings)
        {
            held[key] = System.Text.Json.Nodes.JsonNode.Parse(json);
        }

        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, Engine.DeviceSettings.FileName), held.ToJsonString(), new System.Text.UTF8Encoding(false));
    }

    /// <summary>Runs the client again with the stream's seed, options and script, feeding the recorded commands, until
    /// the stream's last frame.</summary>
    private static ReplayResult? Rerun(RunStream stream, List<string> args, HashLog? log, TextWriter stderr, CancellationToken cancel, PlayHooks? playing)
    {
        var dir = Path.Combine(Path.GetTempPath(), "client-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var data = Path.Combine(dir, "data");
            args.AddRange(["--seed", stream.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
            if (stream.Settings != null)
            {
                // The fresh folder starts with the settings the recorded run's start read, as they were held then.
                SeedSettings(data, stream.Settings);
            }

            if (stream.Script != null)
            {
                var script = Path.Combine(dir, "input.txt");
                File.WriteAllText(script, stream.Script);
                args.AddRange(["--input-script", script]);
            }

            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            using var feed = new ReplayFeed(stream, log) { Done = stop.Cancel };
            pendingFeed = feed;
            var errors = new StringWriter();
            var code = Program.Run(args, TextWriter.Null, errors, stop.Token, playing);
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
            pendingFeed = null;
            Directory.Delete(dir, recursive: true);
        }
    }
}
