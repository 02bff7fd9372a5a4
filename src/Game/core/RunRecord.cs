using System.Globalization;
using System.Text;
using Google.Protobuf;
using Game.Sim;
using VlPb;

namespace Game.Core;

/// <summary>A stream file or hash log that cannot be read: the message names the file, the line and the field.</summary>
public sealed class RunRecordException(string message) : Exception(message);

/// <summary>One logic frame of a recorded run: its number, the run-state hash after it and the command list it ran
/// (null for a frame without one).</summary>
public sealed record RunFrame(uint Number, ulong Hash, LockStepInfo? Commands);

/// <summary>A run's command stream: what a replay needs to run the same logic frames again and check them.</summary>
/// <remarks>
/// A text file, one record a line: the first line names the format, then "seed" (the engine seed of the recording
/// client), "user" (its user id, the local player of a replay), "arg" and "script" (the options and the input script
/// that shape a single-player run), "match" (the room and the recording client's profile at a match start), "privileged" (the accounts the version
/// file lets send developer commands, as the lock-step applier reads them),
/// "battle" (a battle start: the logic frames count from 1 again, with the random stream's seed) and "frame" (number,
/// run-state hash, command list in the lock-step form). Protocol records are base64 of their wire bytes. Beside it
/// (the same name with ".state" after it) the recorder writes the frames' state as the hash log's state file holds
/// it, so that a replay parting from the stream names the object and the field without a hash log.
/// </remarks>
public sealed class RunStream
{
    public const string Format = "client-run-stream 1";

    /// <summary>The file it was read from, or "" for a stream made in memory.</summary>
    public string Path { get; private set; } = "";

    public int Seed { get; set; }

    public uint UserId { get; set; }

    /// <summary>The recording program's options that shape a single-player run, in order.</summary>
    public List<string> Args { get; } = [];

    /// <summary>The input script's text, or null when the run had none.</summary>
    public string? Script { get; set; }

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

    public static string Encode(IMessage message) => Convert.ToBase64String(message.ToByteArray());

    /// <summary>The recorded state of the frame at place <paramref name="index"/> of <see cref="Frames"/>, from the
    /// state file beside the stream, or null when there is none (or a shorter one).</summary>
    public Dictionary<string, string>? StateAt(int index) => Path.Length == 0 ? null : RunStateFile.At(Path + RunStateFile.Suffix, index);

    /// <summary>Reads a stream file; a damaged one throws with its file, line and field named.</summary>
    public static RunStream Load(string path)
    {
        var stream = new RunStream { Path = path };
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Format)
        {
            throw new RunRecordException($"{path}:1: not a run stream (the first line is not \"{Format}\")");
        }

        uint? frameBefore = null;
        for (var i = 1; i < lines.Length; i++)
        {
            var at = $"{path}:{i + 1}";
            var parts = lines[i].Split(' ');
            string Part(int k, string field) => k < parts.Length ? parts[k] : throw new RunRecordException($"{at}: {parts[0]}: {field}: missing");
            switch (parts[0])
            {
                case "seed":
                    stream.Seed = Number<int>(Part(1, "seed"), at, "seed", "seed");
                    break;
                case "user":
                    stream.UserId = Number<uint>(Part(1, "user id"), at, "user", "user id");
                    break;
                case "arg":
                    stream.Args.Add(lines[i].Length > 4 ? lines[i][4..] : "");
                    break;
                case "script":
                    stream.Script = Encoding.UTF8.GetString(Bytes(Part(1, "text"), at, "script", "text"));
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
                    break;
                case "frame":
                    var number = Number<uint>(Part(1, "number"), at, "frame", "number");
                    var what = "frame " + number.ToString(CultureInfo.InvariantCulture);
                    if (frameBefore is { } before && number != before + 1)
                    {
                        throw new RunRecordException($"{at}: {what}: number: expected frame {before + 1} after frame {before}");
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
                case "":
                    break;
                default:
                    throw new RunRecordException($"{at}: unknown record \"{parts[0]}\"");
            }
        }

        return stream;
    }

    internal static T Number<T>(string text, string at, string what, string field)
        where T : IParsable<T>
    {
        if (text.Length == 0 || text[0] == '+' || text[0] == '-' || !T.TryParse(text, CultureInfo.InvariantCulture, out var value))
        {
            throw new RunRecordException($"{at}: {what}: {field}: '{text}' is not a number");
        }

        return value;
    }

    internal static ulong Hash(string text, string at, string what)
    {
        if (text.Length != 16 || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
        {
            throw new RunRecordException($"{at}: {what}: hash: '{text}' is not 16 hex digits");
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

    public static HashLog Load(string path)
    {
        var log = new HashLog { Path = path };
        var lines = File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            var at = $"{path}:{i + 1}";
            var parts = lines[i].Split(' ');
            var frame = RunStream.Number<uint>(parts[0], at, "line", "frame");
            if (parts.Length != 2)
            {
                throw new RunRecordException($"{at}: frame {frame}: hash: expected one hash after the frame number");
            }

            log.Lines.Add((frame, RunStream.Hash(parts[1], at, "frame " + frame.ToString(CultureInfo.InvariantCulture))));
        }

        return log;
    }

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

        var state = new Dictionary<string, string>(StringComparer.Ordinal);
        var frames = -1;
        foreach (var line in File.ReadLines(path))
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

/// <summary>Watches the logic frames of a run: writes the hash log and the command stream, each with its state file,
/// and says the run-state hash at each level's end and when the run stops.</summary>
/// <remarks>Main thread only; one recorder at a time (it takes the logic driver's frame hooks).</remarks>
public sealed class RunRecorder : IDisposable
{
    private readonly TextWriter? hashLog;
    private readonly List<TextWriter> stateLogs = [];
    private readonly TextWriter? stream;
    private readonly Action<string> say;
    private readonly Dictionary<string, string> lastState = new(StringComparer.Ordinal);
    private LockStepInfo? commands;
    private (uint Frame, ulong Hash)? last;
    private (int Battles, long Scene, uint World, uint Level, uint Sub) level;
    private int battles;
    private uint userId;

    /// <param name="hashLogPath">The hash log to write (its state file beside it), or null.</param>
    /// <param name="streamPath">The command stream to write (its state file beside it), or null.</param>
    /// <param name="seed">The engine seed of this run.</param>
    /// <param name="args">The options that shape a single-player run, written into the stream.</param>
    /// <param name="script">The input script's text, or null.</param>
    /// <param name="say">Where the level-end and last hash lines go (standard output in the program).</param>
    public RunRecorder(string? hashLogPath, string? streamPath, int seed, IEnumerable<string> args, string? script, Action<string> say)
    {
        this.say = say;
        if (hashLogPath != null)
        {
            hashLog = new StreamWriter(hashLogPath, false, new UTF8Encoding(false)) { NewLine = "\n" };
            stateLogs.Add(new StreamWriter(hashLogPath + RunStateFile.Suffix, false, new UTF8Encoding(false)) { NewLine = "\n" });
        }

        if (streamPath != null)
        {
            stream = new StreamWriter(streamPath, false, new UTF8Encoding(false)) { NewLine = "\n" };
            stateLogs.Add(new StreamWriter(streamPath + RunStateFile.Suffix, false, new UTF8Encoding(false)) { NewLine = "\n" });
            stream.WriteLine(RunStream.Format);
            stream.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
            foreach (var arg in args)
            {
                stream.WriteLine("arg " + arg);
            }

            if (script != null)
            {
                stream.WriteLine("script " + Convert.ToBase64String(Encoding.UTF8.GetBytes(script)));
            }
        }

        GameLogic.frameStarting = OnFrameStarting;
        GameLogic.frameDone = OnFrameDone;
    }

    /// <summary>The last frame run and the hash after it, or null before the first.</summary>
    public (uint Frame, ulong Hash)? Last => last;

    public static string HashLine(uint frame, ulong hash) =>
        $"run-state hash at frame {frame.ToString(CultureInfo.InvariantCulture)}: {hash.ToString("x16", CultureInfo.InvariantCulture)}";

    private void OnFrameStarting(uint frame)
    {
        GameData.lockStepInfos.TryGetValue(frame, out var list);
        commands = list?.Clone();
        if (stream == null)
        {
            return;
        }

        if (NetProxy.userId != userId)
        {
            userId = NetProxy.userId;
            stream.WriteLine("user " + userId.ToString(CultureInfo.InvariantCulture));
        }

        if (frame == 1)
        {
            if (NetProxy.isMultPlayer && NetProxy.roomInfo is { } room)
            {
                stream.WriteLine("match " + RunStream.Encode(room) + " " + RunStream.Encode(NetProxy.gameInfo ?? new GameInfo()));
                stream.WriteLine(string.Join(' ', ["privileged", .. VersionManager.version.superAccounts.Where(a => a.Length > 0 && !a.Contains(' ', StringComparison.Ordinal))]));
            }

            stream.WriteLine("battle " + (SRandom.instance?.Seed ?? 0).ToString(CultureInfo.InvariantCulture));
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
        hashLog?.WriteLine(HashLog.Line(frame, hash));
        if (stateLogs.Count > 0)
        {
            WriteState(frame);
        }

        stream?.WriteLine("frame " + HashLog.Line(frame, hash) + " " + (commands == null ? "-" : RunStream.Encode(commands)));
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
            log.Write(lines);
        }
    }

    /// <summary>Says the hash of the last frame, unhooks and closes the files.</summary>
    public void Dispose()
    {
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

        hashLog?.Dispose();
        foreach (var log in stateLogs)
        {
            log.Dispose();
        }

        stream?.Dispose();
    }
}
