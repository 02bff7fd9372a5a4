using System.Globalization;
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Sim;
using VlPb;

namespace Game.Startup;

/// <summary>What a replay found: the hash after every frame it ran and, when it parted from the record, where.</summary>
/// <param name="LogLinesLeft">Lines of the hash log past the stream's last frame, which nothing was compared with.</param>
public sealed record ReplayResult(List<(uint Frame, ulong Hash)> Hashes, string? Difference, int LogLinesLeft = 0)
{
    public bool Agrees => Difference == null;
}

/// <summary>Checks the frames of a replay against the stream's own hashes and a hash log, and stops the logic at the
/// first frame that parts from them, naming the frame and, from the state file beside the stream or the log, the
/// object and the field.</summary>
public sealed class ReplayCheck
{
    private readonly List<RunFrame> recorded;
    private readonly RunStream? stream;
    private readonly int streamStart;
    private readonly HashLog? log;
    private readonly int logStart;

    /// <param name="recorded">The stream's frames, in the order they are replayed.</param>
    /// <param name="log">The hash log to hold the frames to, or null.</param>
    /// <param name="logStart">The place in the log of the first replayed frame.</param>
    /// <param name="stream">The stream the frames are from, whose state file (when it has one) names the object and
    /// the field where the replay parts from the stream's hashes; null for none.</param>
    /// <param name="streamStart">The place in the stream's frames of the first replayed frame.</param>
    public ReplayCheck(List<RunFrame> recorded, HashLog? log, int logStart, RunStream? stream = null, int streamStart = 0)
    {
        this.recorded = recorded;
        this.log = log;
        this.logStart = logStart;
        this.stream = stream;
        this.streamStart = streamStart;
    }

    public List<(uint Frame, ulong Hash)> Hashes { get; } = [];

    public string? Difference { get; private set; }

    /// <summary>Whether every recorded frame has been compared: the replay ends there.</summary>
    public bool AllCompared => Hashes.Count >= recorded.Count;

    /// <summary>Takes the hash after a replayed frame; false (and the logic paused) once it parts from the record or
    /// runs past its last frame, which is not compared and not counted.</summary>
    public bool Frame(uint frame, ulong hash)
    {
        if (Difference != null || AllCompared)
        {
            GameLogic.isPause = true;
            return false;
        }

        var i = Hashes.Count;
        Hashes.Add((frame, hash));
        var at = "frame " + frame.ToString(CultureInfo.InvariantCulture);
        var fromStream = false;
        if (recorded[i].Number != frame)
        {
            Difference = $"{at}: the replay ran frame {frame} where the stream holds frame {recorded[i].Number} (frame record {streamStart + i + 1})";
            GameLogic.isPause = true;
            return false;
        }

        if (recorded[i].Hash != hash)
        {
            Difference = $"{at}: the replayed run-state hash {Hex(hash)} differs from the stream's {Hex(recorded[i].Hash)} of frame {recorded[i].Number}";
            fromStream = true;
        }

        if (log != null && Difference == null)
        {
            var place = logStart + i;
            if (place >= log.Lines.Count)
            {
                Difference = $"{at}: the hash log {log.Path} ends before it";
                GameLogic.isPause = true;
                return false;
            }

            if (log.Lines[place] != (frame, hash))
            {
                var (logFrame, logHash) = log.Lines[place];
                Difference = logFrame != frame
                    ? $"{at}: the hash log holds frame {logFrame} in its place (line {place + 1})"
                    : $"{at}: the replayed run-state hash {Hex(hash)} differs from the hash log's {Hex(logHash)} of frame {logFrame} (line {place + 1})";
            }
        }

        if (Difference == null)
        {
            return true;
        }

        // The stream's own state file describes the run that wrote the stream; a hash log may come from another run,
        // so a difference from the log is looked up in the log's state file only.
        var streamState = fromStream ? stream?.StateAt(streamStart + i) : null;
        var (state, source) = streamState != null ? (streamState, "the stream's") : (log?.StateAt(logStart + i), "the log's");
        if (state != null)
        {
            Difference += "; " + (RunStateWriter.FirstDifference(state, RunStateWriter.Fields()) ?? $"every field agrees with {source} state file");
        }
        else if (!fromStream && stream?.StateAt(streamStart + i) != null)
        {
            // The stream's state file holds the frame, but it describes the recorded run, which the replay agrees with.
            Difference += "; the hash log has no state file that holds this frame (the stream's describes the recorded run, not the log's), so the object and the field are not named";
        }
        else
        {
            Difference += log == null
                ? "; no state file beside the stream holds this frame, so the object and the field are not named"
                : "; no state file beside the stream or the hash log holds this frame, so the object and the field are not named";
        }

        GameLogic.isPause = true;
        return false;
    }

    /// <summary>After the replay: a record longer than the frames replayed is a difference too.</summary>
    public void Finish(int expected)
    {
        if (Difference == null && Hashes.Count < expected)
        {
            Difference = $"the replay ran {Hashes.Count} frames of the {expected} recorded";
        }
    }

    /// <summary>Lines of the hash log past those of the stream's frames, once every frame was compared: the log's lines
    /// after the compared ones, less the frames the stream holds after the replayed ones (the frames after a match).</summary>
    public int LogLinesLeft()
    {
        if (log == null || Difference != null)
        {
            return 0;
        }

        var streamAfter = stream == null ? 0 : stream.Frames.Count - (streamStart + recorded.Count);
        return Math.Max(0, log.Lines.Count - (logStart + Hashes.Count) - streamAfter);
    }

    /// <summary>What the replay found, once it has ended.</summary>
    public ReplayResult Result(int expected)
    {
        Finish(expected);
        return new ReplayResult(Hashes, Difference, LogLinesLeft());
    }

    public static string Hex(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);
}

/// <summary>Replays a recorded match headless: the room, the recording client's profile and user id, the shipped
/// tables and rooms, then every frame's commands in one long rendered frame, as a client catching up runs them.</summary>
/// <remarks>Every static is reset before and after. The cell simulation and the global timers start as the boot starts
/// them, and the map is handed over between logic frames, as it arrives on a drawing client while the logic waits
/// for it.</remarks>
public static class RunReplay
{
    /// <summary>The shipped bundles, relative to the shipped folder.</summary>
    public const string ConfigBundleFile = "resass/configassets.assetbundle";
    public const string MapBundleFile = "resass/mapconfigassets.assetbundle";

    /// <summary>Replays the stream's last match and checks it against its own hashes and the log (when given).</summary>
    /// <param name="readTables">Fills the table readers; null reads them from the shipped configuration bundle.</param>
    /// <param name="mapBundle">The rooms; null loads the shipped map bundle.</param>
    public static ReplayResult Match(RunStream stream, HashLog? log, Action? readTables = null, Bundle? mapBundle = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Room == null || stream.Profile == null)
        {
            throw new RunRecordException("the stream holds no match start");
        }

        var frames = stream.MatchFrames.ToList();
        GameStatics.ResetAll();
        var dataDir = Path.Combine(Path.GetTempPath(), "client-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new EngineHost(new HostOptions { PersistentDataPath = dataDir, RandomSeed = stream.Seed });
            if (readTables != null)
            {
                readTables();
            }
            else
            {
                ReadShippedTables(host.ShippedDataPath);
            }

            var rooms = mapBundle ?? Bundle.LoadFromFile(Path.Combine(host.ShippedDataPath, MapBundleFile));
            NetProxy.gameInfo = stream.Profile.Clone();
            NetProxy.userId = stream.UserId;
            NetProxy.roomInfo = stream.Room.Clone();
            VersionManager.version.superAccounts.Clear();
            VersionManager.version.superAccounts.AddRange(stream.Privileged);
            var logic = new GameLogic(1);
            GameData.gameLogic = logic;
            // The simulation's part of the boot's manager start: the terrain buffs of the cell simulation and the
            // global timer lists (a skill's global delay needs them).
            SceneObjects.SceneManager.Init();
            DelayDoManager.Instance.Init();
            ConditionDoManager.Instance.Init();
            ContinueDoManager.Instance.Init();
            // A drawing client's map arrives after the logic frame that asked for it (the loading screen comes
            // first), and the logic waits paused: the frame that enters a level ends with the old map gone and the
            // new one not built yet. The replay hands the map over between frames likewise.
            Action? mapArrives = null;
            MapManager.loadMapBundle = callback => mapArrives += () => callback(rooms);

            var check = new ReplayCheck(frames, log, LogStart(log, frames), stream, stream.MatchStart);
            GameLogic.frameDone = frame => check.Frame(frame, RunStateWriter.Compute());
            NetProxy.GameStart();
            foreach (var frame in frames)
            {
                var list = frame.Commands?.Clone() ?? new LockStepInfo { Number = frame.Number };
                GameData.lockStepInfos[frame.Number] = list;
                GameLogic.gameLogicMaxFrame = Math.Max(GameLogic.gameLogicMaxFrame, frame.Number);
            }

            // Every frame is there, so rendered frames long enough for all of them run them at once.
            var clock = new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);
            while (check.Difference == null && check.Hashes.Count < frames.Count)
            {
                if (mapArrives is { } arrives)
                {
                    mapArrives = null;
                    arrives();
                }

                if (GameLogic.isPause)
                {
                    break;
                }

                logic.UpdateLogic((frames.Count - check.Hashes.Count + 1) * logic.frameLen * 2, clock, false);
                clock = clock.AddSeconds(1);
            }

            return check.Result(frames.Count);
        }
        finally
        {
            GameStatics.ResetAll();
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    /// <summary>Reads every table from the shipped configuration bundle.</summary>
    public static void ReadShippedTables(string shippedPath)
    {
        var bundle = Bundle.LoadFromFile(Path.Combine(shippedPath, ConfigBundleFile));
        var pass = CfgFiles.ReadAll(file => bundle.LoadAsset<TextAsset>(file)?.Bytes);
        if (!pass.Success)
        {
            throw new RunRecordException("the shipped tables cannot be read: " + pass.Message);
        }
    }

    /// <summary>Where the match's frames start in a hash log of the whole run: the last place the log holds the match's
    /// first frame with the stream's hash (a log of any peer of the match has it), else the last place its frames
    /// count from that number with as many lines after it as the match has frames, else the last place they count
    /// from it at all (a shorter log, which then ends before the match does), else the start.</summary>
    internal static int LogStart(HashLog? log, List<RunFrame> frames)
    {
        if (log == null || frames.Count == 0)
        {
            return 0;
        }

        var first = frames[0];
        var places = Enumerable.Range(0, log.Lines.Count).Where(i => log.Lines[i].Frame == first.Number).ToList();
        if (places.Count == 0)
        {
            return 0;
        }

        var same = places.FindAll(i => log.Lines[i].Hash == first.Hash);
        if (same.Count > 0)
        {
            return same[^1];
        }

        var whole = places.FindAll(i => log.Lines.Count - i >= frames.Count);
        return whole.Count > 0 ? whole[^1] : places[^1];
    }
}

/// <summary>Feeds a recorded single-player run's commands into a rerun of the client: each logic frame runs the
/// recorded list of its place in the stream instead of the commands the rerun made, and is checked against the record.</summary>
public sealed class ReplayFeed : IDisposable
{
    private readonly List<RunFrame> frames;
    private readonly ReplayCheck check;
    private int next;

    public ReplayFeed(RunStream stream, HashLog? log)
    {
        ArgumentNullException.ThrowIfNull(stream);
        frames = stream.Frames;
        check = new ReplayCheck(frames, log, 0, stream);
        Clock = stream.Clock;
    }

    /// <summary>The recorded run's clocks at its start, which the rerun runs from; null for a stream that does not
    /// hold them.</summary>
    public (DateTime Start, uint? Server)? Clock { get; }

    /// <summary>Called once the replay has nothing more to compare (every recorded frame compared, or a difference
    /// found): the rerun stops there instead of running on past the stream's last frame.</summary>
    public Action? Done { get; set; }

    /// <summary>Takes the logic driver's frame hooks; done once the rerun's host is up.</summary>
    public void Install()
    {
        GameLogic.frameStarting = OnFrameStarting;
        GameLogic.frameDone = frame =>
        {
            if (check.Difference == null && !check.AllCompared)
            {
                check.Frame(frame, RunStateWriter.Compute());
            }
            else
            {
                GameLogic.isPause = true;
            }

            if (check.Difference != null || check.AllCompared)
            {
                Done?.Invoke();
            }
        };
    }

    /// <summary>What the rerun found; call once it has ended.</summary>
    public ReplayResult Result()
    {
        return check.Result(frames.Count);
    }

    private void OnFrameStarting(uint frame)
    {
        var recorded = next < frames.Count ? frames[next].Commands : null;
        next++;
        if (recorded != null)
        {
            GameData.lockStepInfos[frame] = recorded.Clone();
        }
        else
        {
            GameData.lockStepInfos.Remove(frame);
        }
    }

    public void Dispose()
    {
        GameLogic.frameStarting = null;
        GameLogic.frameDone = null;
    }
}
