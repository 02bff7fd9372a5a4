using System.Globalization;
using System.Text;
using Google.Protobuf;
using Game.Sim;
using VlPb;
using Task = System.Threading.Tasks.Task;

namespace Game.Startup;

/// <summary>A stream file or hash log that cannot be read: the message names the file, the line and the field.</summary>
public sealed class RunRecordException(string message) : Exception(message);

/// <summary>One logic frame of a recorded run: its number, the run-state hash after it and the command list it ran
/// (null for a frame without one).</summary>
public sealed record RunFrame(uint Number, ulong Hash, LockStepInfo? Commands);

/// <summary>A run's command stream: what a replay needs to run the same logic frames again and check them.</summary>
/// <remarks>
/// A text file, one record a line: the first line names the format and its version, then "pace" (how the recording
/// run stepped its frames: "stepped", "realtime" or "play"; only a stepped run repeats), "seed" (the engine seed of
/// the recording client), "user" (its user id, the local player of a replay), "arg" and "script" (the options and the
/// input script that shape a single-player run), "match" (the room and the recording client's profile at a match
/// start), "privileged" (the accounts the version file lets send developer commands, as the lock-step applier reads
/// them), "battle" (a battle start: the logic frames count from 1 again, with the random stream's seed), "frame"
/// (number, run-state hash, command list in the lock-step form) and, last, "end" (how many frame records the stream
/// holds and why the run ended), so that a stream that lost its tail is told from a whole one. A stepped run also
/// writes "clock" (the game clock's start and the in-process game server's clock at that start, which both run on
/// by 1/60 s a stepped frame) and one "setting" line for each device setting as the run's start read them, so that a
/// replay runs at the recorded time from the recorded settings whatever the day and the data folder; a stream
/// without them replays from a fresh data folder on the clocks of its replay. Protocol records are
/// base64 of their wire bytes. Beside it (the same name with ".state" after it) the recorder writes the frames' state
/// as the hash log's state file holds it, so that a replay parting from the stream names the object and the field
/// without a hash log. Streams of version 1 have neither the pace nor the end line.
/// </remarks>
public sealed class RunStream
{
    public const string FormatName = "client-run-stream";

    public const int Version = 2;

    public static readonly string Format = FormatName + " " + Version.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first line of the streams written before the pace and end lines.</summary>
    public static readonly string FormatVersion1 = FormatName + " 1";

    /// <summary>The longest line a stream may hold, in characters: room for the input script's line of a long script.</summary>
    public const int MaxLineLength = 16 * 1024 * 1024;

    /// <summary>The most lines a stream may hold (about three days of logic frames).</summary>
    public const int MaxLines = 10_000_000;

    /// <summary>The paces a stream names; only <see cref="Stepped"/> runs repeat.</summary>
    public const string Stepped = "stepped";

    public const string Realtime = "realtime";

    public const string PlayPace = "play";

    /// <summary>Why a recorded run ended, as its end line says.</summary>
    public static readonly IReadOnlyList<string> EndReasons = [RunEnd.Frames, RunEnd.Quit, RunEnd.Signal, RunEnd.Error];

    /// <summary>The file it was read from, or "" for a stream made in memory.</summary>
    public string Path { get; private set; } = "";

    /// <summary>The format version of the file (the current one for a stream made in memory).</summary>
    public int FormatVersion { get; private set; } = Version;

    /// <summary>How the recording run stepped its frames, or null for a stream of version 1, which does not say.</summary>
    public string? Pace { get; set; } = Stepped;

    /// <summary>The end line: the frame records it counts and why the run ended; null when the stream has none.</summary>
    public (int Frames, string Reason)? End { get; set; }

    public int Seed { get; set; }

    public uint UserId { get; set; }

    /// <summary>The recording program's options that shape a single-player run, in order.</summary>
    public List<string> Args { get; } = [];

    /// <summary>The input script's text, or null when the run had none.</summary>
    public string? Script { get; set; }

    /// <summary>The stepped run's game clock at its start, and the in-process game server's clock then (null when the
    /// run's game server was another); null for a stream that does not say.</summary>
    public (DateTime Start, uint? Server)? Clock { get; set; }

    /// <summary>The device settings as the run's start read them (each key with its value's JSON text, in the order
    /// held), or null for a stream that does not hold them.</summary>
    public List<(string Key, string Json)>? Settings { get; set; }

    /// <summary>The room at the last match start, or null when the run held no match.</summary>
    public RoomInfo? Room { get; set; }

    /// <summary>The accounts the version file let send developer commands at the last match start (the lock-step
    /// applier reads the list).</summary>
    public List<string> Privileged { get; } = [];

    /// <summary>The recording client's profile at the last match start.</summary>
    public GameInfo? Profile { get; set; }

    /// <summary>Every logic frame in the order run; a match's frames are those after <see cref="MatchStart"/>.</summary>
    public List<RunFrame> Frames { get; } = [];

    /// <summary>The place in <see cref="Frames"/> of the last match's first frame.</summary>
    public int MatchStart { get; set; }

    /// <summary>The frames of the last match: the whole stream of a match replay.</summary>
    public IEnumerable<RunFrame> MatchFrames => Frames.Skip(MatchStart);

    /// <summary>Whether the stream lost its tail: a current stream without its end line, or with fewer frames than the
    /// end line counts. A stream of version 1 cannot tell.</summary>
    public bool IsCut => FormatVersion >= 2 && (TailCut || End is not { } end || end.Frames > Frames.Count);

    /// <summary>The last line of the file had no newline: it was cut off as it was written, and is left out.</summary>
    public bool TailCut { get; private set; }

    public static string Encode(IMessage message) => Convert.ToBase64String(message.ToByteArray());

    /// <summary>The recorded state of the frame at place <paramref name="index"/> of <see cref="Frames"/>, from the
    /// state file beside the stream, or null when there is none (or a shorter one).</summary>
    public Dictionary<string, string>? StateAt(int index) => Path.Length == 0 ? null : RunStateFile.At(Path + RunStateFile.Suffix, index);

    /// <summary>Reads a stream file; a damaged one throws with its file, line and field named.</summary>
    public static RunStream Load(string path) => Load(path, RunFileReader.ReadLimit, CancellationToken.None);

    /// <summary>Reads a stream file within a time limit; a termination signal (<paramref name="cancel"/>) ends the read.</summary>
    public static RunStream Load(string path, TimeSpan limit, CancellationToken cancel) =>
        RunFileReader.Read(path, reader => Read(reader, path, cancel), limit, cancel);

    private static RunStream Read(TextReader reader, string path, CancellationToken cancel)
    {
        var stream = new RunStream { Path = path, Pace = null };
        uint? frameBefore = null;
        var battleStarted = false;
        var n = 0;
        void Tail(string partial)
        {
            // A first line without its end is no stream at all (one byte, a file of NUL bytes, a stream cut inside its
            // first line), and not an empty file.
            if (n == 0)
            {
                var bytes = reader is StreamReader { BaseStream.CanSeek: true } file ? file.BaseStream.Length : Encoding.UTF8.GetByteCount(partial);
                throw new RunRecordException(string.Create(CultureInfo.InvariantCulture,
                    $"{path}:1: not a run stream: its first line has no end ({bytes} bytes): {RunFileReader.Shown(partial)}"));
            }

            // The recorder ends every line: a last one without its newline was cut off as it was written.
            if (stream.FormatVersion >= 2)
            {
                stream.TailCut = true;
                return;
            }

            throw new RunRecordException($"{path}:{n + 1}: the last line {RunFileReader.Shown(partial)} has no end (the stream was cut)");
        }

        foreach (var line in RunFileReader.Lines(reader, path, MaxLineLength, MaxLines, "a stream", cancel, Tail))
        {
            n++;
            var at = $"{path}:{n}";
            if (n == 1)
            {
                if (line == Format || line == FormatVersion1)
                {
                    stream.FormatVersion = line == Format ? Version : 1;
                    continue;
                }

                throw new RunRecordException($"{at}: not a run stream (the first line is {RunFileReader.Shown(line)}, not \"{Format}\")");
            }

            var parts = line.Split(' ');
            if (stream.End != null && line.Length > 0)
            {
                throw new RunRecordException($"{at}: {RunFileReader.Shown(parts[0])}: a record after the end line");
            }

            string Part(int k, string field) => k < parts.Length ? parts[k] : throw new RunRecordException($"{at}: {parts[0]}: {field}: missing");
            switch (parts[0])
            {
                case "pace" when stream.FormatVersion >= 2:
                    var pace = Part(1, "pace");
                    if (pace is not (Stepped or Realtime or PlayPace))
                    {
                        throw new RunRecordException($"{at}: pace: {RunFileReader.Shown(pace)} is not {Stepped}, {Realtime} or {PlayPace}");
                    }

                    stream.Pace = pace;
                    break;
                case "seed":
                    stream.Seed = Number<int>(Part(1, "seed"), at, "seed", "seed");
                    break;
                case "user":
                    stream.UserId = Number<uint>(Part(1, "user id"), at, "user", "user id");
                    break;
                case "arg":
                    stream.Args.Add(line.Length > 4 ? line[4..] : "");
                    break;
                case "script":
                    stream.Script = Encoding.UTF8.GetString(Bytes(Part(1, "text"), at, "script", "text"));
                    try
                    {
                        // A script the rerun could not read is this stream's fault, named here before any rerun.
                        _ = Engine.InputScript.Parse(stream.Script, "script");
                    }
                    catch (Engine.InputScriptException e)
                    {
                        throw new RunRecordException(string.Create(CultureInfo.InvariantCulture, $"{at}: script: line {e.Line}: {e.Field}: {e.Reason}"));
                    }

                    break;
                case "clock":
                    var start = Part(1, "start");
                    if (!DateTime.TryParseExact(start, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var startUtc) || startUtc.Kind != DateTimeKind.Utc)
                    {
                        throw new RunRecordException($"{at}: clock: start: {RunFileReader.Shown(start)} is not a UTC time in the round-trip form");
                    }

                    var server = Part(2, "server");
                    stream.Clock = (startUtc, server == "-" ? null : Number<uint>(server, at, "clock", "server"));
                    break;
                case "setting":
                    var key = Encoding.UTF8.GetString(Bytes(Part(1, "key"), at, "setting", "key"));
                    var json = Encoding.UTF8.GetString(Bytes(Part(2, "value"), at, "setting", "value"));
                    try
                    {
                        _ = System.Text.Json.Nodes.JsonNode.Parse(json) ?? throw new System.Text.Json.JsonException("null is no setting's value");
                    }
                    catch (System.Text.Json.JsonException e)
                    {
                        throw new RunRecordException($"{at}: setting {RunFileReader.Shown(key)}: value: {e.Message}");
                    }

                    stream.Settings ??= [];
                    stream.Settings.Add((key, json));
                    break;
                case "match":
                    stream.Room = Message(RoomInfo.Parser, Part(1, "room"), at, "match", "room");
                    stream.Profile = Message(GameInfo.Parser, Part(2, "profile"), at, "match", "profile");
                    stream.MatchStart = stream.Frames.Count;
                    frameBefore = null;
                    break;
                case "privileged":
                    stream.Privileged.Clear();
                    stream.Privileged.AddRange(parts.Skip(1).Where(p => p.Length > 0));
                    break;
                case "battle":
                    _ = Number<int>(Part(1, "seed"), at, "battle", "seed");
                    frameBefore = null;
                    battleStarted = true;
                    break;
                case "frame":
                    var number = Number<uint>(Part(1, "number"), at, "frame", "number");
                    var what = "frame " + number.ToString(CultureInfo.InvariantCulture);
                    if (frameBefore is { } before && number != before + 1)
                    {
                        throw new RunRecordException($"{at}: {what}: number: expected frame {before + 1} after frame {before}");
                    }

                    // A battle start counts the frames from 1 again: a first frame of another number means lost lines.
                    if (frameBefore == null && battleStarted && number != 1)
                    {
                        throw new RunRecordException($"{at}: {what}: number: expected frame 1 after the battle start");
                    }

                    var hash = Hash(Part(2, "hash"), at, what);
                    var commandsText = Part(3, "commands");
                    var commands = commandsText == "-" ? null : Message(LockStepInfo.Parser, commandsText, at, what, "commands");
                    if (commands != null && commands.Number != number)
                    {
                        throw new RunRecordException($"{at}: {what}: commands: the list is for frame {commands.Number}");
                    }

                    stream.Frames.Add(new RunFrame(number, hash, commands));
                    frameBefore = number;
                    break;
                case "end" when stream.FormatVersion >= 2:
                    var count = Number<int>(Part(1, "frames"), at, "end", "frames");
                    var reason = Part(2, "reason");
                    if (!EndReasons.Contains(reason))
                    {
                        throw new RunRecordException($"{at}: end: reason: {RunFileReader.Shown(reason)} is not one of {string.Join(", ", EndReasons)}");
                    }

                    if (count < stream.Frames.Count)
                    {
                        throw new RunRecordException($"{at}: end: frames: the end line counts {count} frames, the stream holds {stream.Frames.Count}");
                    }

                    stream.End = (count, reason);
                    break;
                case "":
                    break;
                default:
                    throw new RunRecordException($"{at}: unknown record {RunFileReader.Shown(parts[0])}");
            }
        }

        if (n == 0)
        {
            throw new RunRecordException($"{path}:1: not a run stream (the file is empty)");
        }

        if (stream.FormatVersion >= 2 && stream.Pace == null && !stream.IsCut)
        {
            throw new RunRecordException($"{path}: pace: missing (a stream of version {Version} names the pace of its run)");
        }

        return stream;
    }

    internal static T Number<T>(string text, string at, string what, string field)
        where T : IParsable<T>
    {
        if (text.Length == 0 || text[0] == '+' || text[0] == '-' || !T.TryParse(text, CultureInfo.InvariantCulture, out var value))
        {
            throw new RunRecordException($"{at}: {what}: {field}: {RunFileReader.Shown(text)} is not a number");
        }

        return value;
    }

    internal static ulong Hash(string text, string at, string what)
    {
        if (text.Length != 16 || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
        {
            throw new RunRecordException($"{at}: {what}: hash: {RunFileReader.Shown(text)} is not 16 hex digits");
        }

        return hash;
    }

    private static byte[] Bytes(string text, string at, string what, string field)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            throw new RunRecordException($"{at}: {what}: {field}: not base64");
        }
    }

    private static T Message<T>(MessageParser<T> parser, string text, string at, string what, string field)
        where T : IMessage<T>
    {
        try
        {
            return parser.ParseFrom(Bytes(text, at, what, field));
        }
        catch (InvalidProtocolBufferException e)
        {
            throw new RunRecordException($"{at}: {what}: {field}: {e.Message}");
        }
    }
}

/// <summary>A hash log: the run-state hash after every logic frame, one "frame hash" line each, and next to it (the
/// same name with ".state" after it) the run-state report of every frame as the fields that changed since the frame
/// before, so that a replay parting from the log can name the object and the field.</summary>
public sealed class HashLog
{
    public const string StateSuffix = RunStateFile.Suffix;

    public List<(uint Frame, ulong Hash)> Lines { get; } = [];

    public string Path { get; private init; } = "";

    public static string Line(uint frame, ulong hash) =>
        frame.ToString(CultureInfo.InvariantCulture) + " " + hash.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>The longest line a hash log may hold: a frame number, a blank and 16 hex digits, with room to spare.</summary>
    public const int MaxLineLength = 64;

    /// <summary>The most lines a hash log may hold.</summary>
    public const int MaxLines = RunStream.MaxLines;

    public static HashLog Load(string path) => Load(path, RunFileReader.ReadLimit, CancellationToken.None);

    /// <summary>Reads a hash log within a time limit; a termination signal (<paramref name="cancel"/>) ends the read.</summary>
    public static HashLog Load(string path, TimeSpan limit, CancellationToken cancel) => RunFileReader.Read(path, reader =>
    {
        var log = new HashLog { Path = path };
        var n = 0;
        foreach (var line in RunFileReader.Lines(reader, path, MaxLineLength, MaxLines, "a hash log", cancel))
        {
            n++;
            if (line.Length == 0)
            {
                continue;
            }

            var at = $"{path}:{n}";
            var parts = line.Split(' ');
            var frame = RunStream.Number<uint>(parts[0], at, "line", "frame");
            if (parts.Length != 2)
            {
                throw new RunRecordException($"{at}: frame {frame}: hash: expected one hash after the frame number");
            }

            log.Lines.Add((frame, RunStream.Hash(parts[1], at, "frame " + frame.ToString(CultureInfo.InvariantCulture))));
        }

        return log;
    }, limit, cancel);

    /// <summary>The recorded state of the frame at place <paramref name="index"/> of the log, or null when the log
    /// has no state file (or a shorter one).</summary>
    public Dictionary<string, string>? StateAt(int index) => RunStateFile.At(Path + StateSuffix, index);
}

/// <summary>The state file beside a hash log or a stream: for every frame run, a line "@FRAME", then each field of the
/// run-state report that changed since the frame before as "KEY", a tab and the value, and "-KEY" for each field gone.</summary>
public static class RunStateFile
{
    public const string Suffix = ".state";

    /// <summary>The state after the frame at place <paramref name="index"/> of the file (counting from 0), or null
    /// when there is no such file or it holds fewer frames.</summary>
    public static Dictionary<string, string>? At(string path, int index)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return RunFileReader.Read(path, reader => Read(reader, path, index), RunFileReader.ReadLimit, CancellationToken.None);
        }
        catch (Exception e) when (e is RunRecordException or IOException or UnauthorizedAccessException)
        {
            // The state file only adds the object and the field to a difference found already: one that cannot be
            // read names neither.
            return null;
        }
    }

    private static Dictionary<string, string>? Read(TextReader reader, string path, int index)
    {
        var state = new Dictionary<string, string>(StringComparer.Ordinal);
        var frames = -1;
        foreach (var line in RunFileReader.Lines(reader, path, RunStream.MaxLineLength, int.MaxValue, "a state file", CancellationToken.None))
        {
            if (line.StartsWith('@'))
            {
                if (++frames > index)
                {
                    break;
                }

                continue;
            }

            if (line.StartsWith('-'))
            {
                state.Remove(line[1..]);
                continue;
            }

            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab > 0)
            {
                state[line[..tab]] = line[(tab + 1)..];
            }
        }

        return frames >= index ? state : null;
    }
}

/// <summary>Why a recorded run ended, as a stream's end line names it.</summary>
public static class RunEnd
{
    /// <summary>It ran the frames <c>--frames</c> asked for.</summary>
    public const string Frames = "frames";

    /// <summary>The client quit.</summary>
    public const string Quit = "quit";

    /// <summary>Ctrl+C or a termination signal stopped it.</summary>
    public const string Signal = "signal";

    /// <summary>An error stopped it (a file that could not be written, an exception).</summary>
    public const string Error = "error";

    /// <summary>The end line's reason in words.</summary>
    public static string Say(string reason) => reason switch
    {
        Frames => "the recorded run ran the frames it was given",
        Quit => "the recorded run ended when the client quit",
        Signal => "the recorded run was stopped by a termination signal",
        _ => "the recorded run was stopped by an error",
    };
}

/// <summary>Reads the text files of the repeat options (streams, hash logs, state files) with bounds of their own: a
/// line length and a line count, so that a file without newlines or without end costs one line of memory, and a time
/// limit, so that a pipe nobody writes to cannot hold the run for good; a termination signal ends the read too.</summary>
public static class RunFileReader
{
    /// <summary>How long reading one file may take.</summary>
    public static readonly TimeSpan ReadLimit = TimeSpan.FromSeconds(30);

    /// <summary>How many characters of a damaged field a message shows.</summary>
    private const int ShownLength = 40;

    /// <summary>Reads a file beside the caller, which waits no longer than <paramref name="limit"/> (opening a pipe
    /// blocks until someone writes to it) or until <paramref name="cancel"/> is set.</summary>
    /// <exception cref="RunRecordException">The read took too long, was stopped, or the file is malformed.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static T Read<T>(string path, Func<TextReader, T> read, TimeSpan limit, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(read);

        // Opening a folder fails with "access denied", which sends a user looking at permissions.
        if (Directory.Exists(path))
        {
            throw new IOException($"{path} is a folder, not a file");
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var reading = Task.Run(() =>
        {
            using var reader = new StreamReader(path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
            return read(reader);
        }, CancellationToken.None);
        var finished = Task.WhenAny(reading, Task.Delay(limit, stop.Token)).GetAwaiter().GetResult() == reading;
        stop.Cancel();
        if (!finished)
        {
            // The reader is left to the pipe: it stops at its next line once the token is set, or with the process.
            _ = reading.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
            throw new RunRecordException(cancel.IsCancellationRequested
                ? $"{path}: the read was stopped by a termination signal"
                : string.Create(CultureInfo.InvariantCulture, $"{path}: the file was not read within {limit.TotalSeconds:0.###} s (a pipe that nobody writes to?)"));
        }

        return reading.GetAwaiter().GetResult();
    }

    /// <summary>The lines of a text, each split off as it is read; a line over the length bound or one past the count
    /// bound stops the read with the file and line named.</summary>
    /// <param name="partialTail">Takes a last line that has no newline instead of the caller's loop, or null to have it
    /// read like the others.</param>
    public static IEnumerable<string> Lines(TextReader reader, string path, int maxLineLength, int maxLines, string what, CancellationToken cancel, Action<string>? partialTail = null)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var line = new StringBuilder();
        var buffer = new char[64 * 1024];
        var number = 1;
        var any = false;
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            any = true;
            var start = 0;
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != '\n')
                {
                    continue;
                }

                Append(buffer, start, i - start);
                var text = line.ToString();
                line.Clear();
                yield return text.EndsWith('\r') ? text[..^1] : text;
                if (++number > maxLines)
                {
                    throw new RunRecordException(string.Create(CultureInfo.InvariantCulture, $"{path}:{number}: {what} holds at most {maxLines} lines"));
                }

                start = i + 1;
            }

            Append(buffer, start, read - start);
        }

        if (any && line.Length > 0)
        {
            if (partialTail != null)
            {
                partialTail(line.ToString());
            }
            else
            {
                yield return line.ToString();
            }
        }

        void Append(char[] chars, int from, int count)
        {
            if (line.Length + count > maxLineLength)
            {
                throw new RunRecordException(string.Create(CultureInfo.InvariantCulture, $"{path}:{number}: the line is longer than {maxLineLength} characters"));
            }

            line.Append(chars, from, count);
        }
    }

    /// <summary>A field of a damaged file as a message shows it: quoted, clipped, and every character outside printable
    /// ASCII escaped, so that raw bytes never reach the terminal.</summary>
    public static string Shown(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shown = new StringBuilder("'");
        foreach (var c in text.Length > ShownLength ? text[..ShownLength] : text)
        {
            if (c is >= ' ' and <= '~' && c != '\\' && c != '\'')
            {
                shown.Append(c);
            }
            else
            {
                shown.Append(c <= 0xFF ? string.Create(CultureInfo.InvariantCulture, $"\\x{(int)c:x2}") : string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"));
            }
        }

        shown.Append('\'');
        if (text.Length > ShownLength)
        {
            shown.Append(string.Create(CultureInfo.InvariantCulture, $" (and {text.Length - ShownLength} more characters)"));
        }

        return shown.ToString();
    }
}

/// <summary>Watches the logic frames of a run: writes the hash log and the command stream, each with its state file,
/// and says the run-state hash at each level's end and when the run stops.</summary>
/// <remarks>Main thread only; one recorder at a time (it takes the logic driver's frame hooks). A file that cannot be
/// written (a full disk) is closed with what it holds, the failure is kept in <see cref="Failure"/> and
/// <c>failed</c> is called, so that the run can stop; the other files go on to their end.</remarks>
public sealed class RunRecorder : IDisposable
{
    /// <summary>One file the recorder writes: the option that named it, its path and its writer (null once it failed).</summary>
    private sealed class Output(string option, string path)
    {
        public string Option { get; } = option;

        public string Path { get; } = path;

        public TextWriter? Writer { get; set; } = new StreamWriter(path, false, new UTF8Encoding(false)) { NewLine = "\n" };
    }

    private readonly Output? hashLog;
    private readonly List<Output> stateLogs = [];
    private readonly Output? stream;
    private readonly Action<string> say;
    private readonly Action? failed;
    private readonly Dictionary<string, string> lastState = new(StringComparer.Ordinal);
    private LockStepInfo? commands;
    private (uint Frame, ulong Hash)? last;
    private (int Battles, long Scene, uint World, uint Level, uint Sub) level;
    private int battles;
    private int framesWritten;
    private uint userId;
    private bool disposed;

    /// <param name="hashLogPath">The hash log to write (its state file beside it), or null.</param>
    /// <param name="streamPath">The command stream to write (its state file beside it), or null.</param>
    /// <param name="seed">The engine seed of this run.</param>
    /// <param name="args">The options that shape a single-player run, written into the stream.</param>
    /// <param name="script">The input script's text as the run read it, or null.</param>
    /// <param name="say">Where the level-end and last hash lines go (standard output in the program).</param>
    /// <param name="pace">How the run steps its frames: <see cref="RunStream.Stepped"/>, <see cref="RunStream.Realtime"/>
    /// or <see cref="RunStream.PlayPace"/>.</param>
    /// <param name="failed">Called once when a file cannot be written.</param>
    /// <exception cref="IOException">A file cannot be made; those made before it are closed again.</exception>
    public RunRecorder(string? hashLogPath, string? streamPath, int seed, IEnumerable<string> args, string? script, Action<string> say, string pace = RunStream.Stepped, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        this.say = say;
        this.failed = failed;
        try
        {
            if (hashLogPath != null)
            {
                hashLog = new Output("--hash-log", hashLogPath);
                stateLogs.Add(new Output("--hash-log", hashLogPath + RunStateFile.Suffix));
            }

            if (streamPath != null)
            {
                stream = new Output("--replay-out", streamPath);
                stateLogs.Add(new Output("--replay-out", streamPath + RunStateFile.Suffix));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseAll();
            throw new IOException(e.Message, e);
        }

        Write(stream, RunStream.Format);
        Write(stream, "pace " + pace);
        Write(stream, "seed " + seed.ToString(CultureInfo.InvariantCulture));
        foreach (var arg in args)
        {
            Write(stream, "arg " + arg);
        }

        if (script != null)
        {
            Write(stream, "script " + Convert.ToBase64String(Encoding.UTF8.GetBytes(script)));
        }

        GameLogic.frameStarting = OnFrameStarting;
        GameLogic.frameDone = OnFrameDone;
    }

    /// <summary>The last frame run and the hash after it, or null before the first.</summary>
    public (uint Frame, ulong Hash)? Last => last;

    /// <summary>Writes the stepped run's clocks into the stream: the game clock's start and the in-process game
    /// server's clock then (null for another server). Before the first frame.</summary>
    public void WriteClock(DateTime startUtc, uint? server) =>
        Write(stream, "clock " + startUtc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture) + " "
            + (server is { } s ? s.ToString(CultureInfo.InvariantCulture) : "-"));

    /// <summary>Writes the device settings as the run's start read them into the stream, one line each. Before the
    /// first frame.</summary>
    public void WriteSettings(IEnumerable<(string Key, string Json)> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var (key, json) in settings)
        {
            Write(stream, "setting " + Convert.ToBase64String(Encoding.UTF8.GetBytes(key)) + " " + Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        }
    }

    /// <summary>Why the run ended, for the stream's end line; the program sets it once it knows.</summary>
    public string EndReason { get; set; } = RunEnd.Quit;

    /// <summary>The first file that could not be written and why ("--hash-log: cannot write PATH: ..."), or null.</summary>
    public string? Failure { get; private set; }

    public static string HashLine(uint frame, ulong hash) =>
        $"run-state hash at frame {frame.ToString(CultureInfo.InvariantCulture)}: {hash.ToString("x16", CultureInfo.InvariantCulture)}";

    private void Write(Output? output, string line)
    {
        if (output?.Writer is not { } writer)
        {
            return;
        }

        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(output, e);
        }
    }

    /// <summary>Closes a file that cannot be written (what reached it is kept), and says so once.</summary>
    private void Fail(Output output, Exception e)
    {
        var writer = output.Writer;
        output.Writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException)
        {
            // The bytes still buffered cannot be written either; what the file holds is kept.
        }

        if (Failure == null)
        {
            Failure = $"{output.Option}: cannot write {output.Path}: {e.Message}";
            EndReason = RunEnd.Error;
            failed?.Invoke();
        }
    }

    private void OnFrameStarting(uint frame)
    {
        GameData.lockStepInfos.TryGetValue(frame, out var list);
        commands = list?.Clone();
        if (stream?.Writer == null)
        {
            return;
        }

        if (NetProxy.userId != userId)
        {
            userId = NetProxy.userId;
            Write(stream, "user " + userId.ToString(CultureInfo.InvariantCulture));
        }

        if (frame == 1)
        {
            // The room as the match was set up from: the live record may have lost a member since.
            if (NetProxy.isMultPlayer && (NetProxy.matchStartRoom ?? NetProxy.roomInfo) is { } room)
            {
                Write(stream, "match " + RunStream.Encode(room) + " " + RunStream.Encode(NetProxy.gameInfo ?? new GameInfo()));
                Write(stream, string.Join(' ', ["privileged", .. VersionManager.version.superAccounts.Where(a => a.Length > 0 && !a.Contains(' ', StringComparison.Ordinal))]));
            }

            Write(stream, "battle " + (SRandom.instance?.Seed ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void OnFrameDone(uint frame)
    {
        var hash = RunStateWriter.Compute();
        if (frame == 1)
        {
            battles++;
        }

        var now = (battles, (long)Dungeon.MapManager.sceneType, Dungeon.MapManager.currWorld, Dungeon.MapManager.currLevel, Dungeon.MapManager.currSubLevel);
        if (last is { } before && now != level)
        {
            say(HashLine(before.Frame, before.Hash));
        }

        level = now;
        last = (frame, hash);
        Write(hashLog, HashLog.Line(frame, hash));
        if (stateLogs.Any(s => s.Writer != null))
        {
            WriteState(frame);
        }

        if (stream?.Writer != null)
        {
            Write(stream, "frame " + HashLog.Line(frame, hash) + " " + (commands == null ? "-" : RunStream.Encode(commands)));
            framesWritten++;
        }

        commands = null;
    }

    private void WriteState(uint frame)
    {
        var lines = new StringBuilder();
        lines.Append('@').Append(frame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var fields = RunStateWriter.Fields();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in fields)
        {
            seen.Add(key);
            if (!lastState.TryGetValue(key, out var was) || was != value)
            {
                lastState[key] = value;
                lines.Append(key).Append('\t').Append(value).Append('\n');
            }
        }

        foreach (var key in lastState.Keys.Where(k => !seen.Contains(k)).ToList())
        {
            lastState.Remove(key);
            lines.Append('-').Append(key).Append('\n');
        }

        foreach (var log in stateLogs)
        {
            if (log.Writer is not { } writer)
            {
                continue;
            }

            try
            {
                writer.Write(lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(log, e);
            }
        }
    }

    /// <summary>Says the hash of the last frame, writes the stream's end line, unhooks and closes the files.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (last is { } final)
        {
            say(HashLine(final.Frame, final.Hash));
            last = null;
        }

        if (GameLogic.frameDone == OnFrameDone)
        {
            GameLogic.frameDone = null;
        }

        if (GameLogic.frameStarting == OnFrameStarting)
        {
            GameLogic.frameStarting = null;
        }

        Write(stream, "end " + framesWritten.ToString(CultureInfo.InvariantCulture) + " " + EndReason);
        CloseAll();
    }

    private void CloseAll()
    {
        foreach (var output in new[] { hashLog, stream }.Concat(stateLogs))
        {
            if (output?.Writer is not { } writer)
            {
                continue;
            }

            try
            {
                writer.Dispose();
                output.Writer = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(output, e);
            }
        }
    }
}
