using System.Globalization;
using System.Text;
using Engine;

namespace Game.Sim;

/// <summary>Turns rendered frames into fixed logic frames of 0.03 s and runs the whole simulation inside them.</summary>
/// <remarks>
/// The only place where simulation time advances. In single player a logic frame runs whenever enough rendered time
/// has passed; in a match only once the room server's command list for it has arrived, re-requesting a missing frame
/// and catching up with a raised engine time scale. Main thread only.
/// </remarks>
public sealed class GameLogic
{
    /// <summary>Developer switch for the diagnostic trace; nothing turns it on.</summary>
    public static bool logBattleData;

    /// <summary>While true no logic frame runs and rendered time does not accumulate.</summary>
    public static bool isPause;

    /// <summary>Number of the next logic frame to run.</summary>
    public static uint gameLogicFrame;

    /// <summary>Highest frame number known to be available.</summary>
    public static uint gameLogicMaxFrame;

    /// <summary>Frames taken beyond the last one run: a minute of play, more than a catch-up round needs.</summary>
    public const uint FramesAhead = 2000;

    /// <summary>The logic time step: the single-precision 0.03 (raw 128849016), a little less than 0.03.</summary>
    public static readonly Fix64 gameLogicFrameLen = Fix64.FromSingle(0.03f);

    // Rendered time in single-precision seconds, as every client accumulates it.
    public float frameLen;
    public float totalRunTime;
    public float currFrameTime;
    public float nextFrameTime;
    public float interpolation;

    /// <summary>Whole UTC seconds since 1970 after which a missing frame is requested again. A 64-bit count of
    /// whole seconds never wraps, so the deadline is always passed in the end; it is kept from one match to the next.</summary>
    public long waitforNextTime;

    /// <summary>A logic frame is running (its commands, object steps and logic events): a command made now is for
    /// the next frame, since this frame's list has been taken out already.</summary>
    public static bool inLogicFrame;

    /// <summary>Called after every logic frame with its number, once its battle events are out (determinism checks).</summary>
    internal static Action<uint>? frameDone;

    /// <summary>Called at the start of every logic frame with its number, before its command list is taken (the run
    /// recorder reads the list, a replay puts its own in place).</summary>
    internal static Action<uint>? frameStarting;

    // Kinds of ignored room-server frame, each kept to a few counted warnings.
    private const long NoMatchKey = 1;
    private const long TooFarKey = 2;

    private static readonly LogThrottle frameLog = new();

    // The run the frames step: its state and the steps of the layers above (startup/BaseLayerHooks.cs puts it in).
    private static ILogicRun? run;

    // What the layers above empty for a new battle, in order (startup/BaseLayerHooks.cs adds them).
    private static readonly List<Action> battleStartClears = [];

    /// <summary>What <see cref="StartBattle"/> empties of the layers above, in the order it runs.</summary>
    internal static IReadOnlyList<Action> BattleStartClears => battleStartClears;

    /// <summary>The run the logic frames step, put in when the game assembly loads.</summary>
    private static ILogicRun Run => run ?? throw new InvalidOperationException(
        "GameLogic: no run to step; the game assembly puts it in when it loads (startup/BaseLayerHooks.cs).");

    /// <summary>Seeds the random stream with an engine random integer in [0, 999999].</summary>
    public GameLogic()
        #pragma warning disable RS0030 // the driver's start-up seed, before any room or run sets the stream's seed that peers share
        : this(EngineTime.RandomRange(0, 1000000))
        #pragma warning restore RS0030
    {
    }

    /// <summary>Seeds the random stream with the given value (tools and tests, where no engine host draws it).</summary>
    internal GameLogic(int seed)
    {
        frameLen = (float)gameLogicFrameLen;
        SRandom.SetSeed(seed);
    }

    /// <summary>Resets the driver for a new battle and seeds the random stream with the battle's seed.</summary>
    public void StartBattle(int rankSeed)
    {
        isPause = false;
        TimeScaleHold.Release();
        totalRunTime = 0;
        nextFrameTime = 0;
        interpolation = 0;
        gameLogicFrame = 1;
        gameLogicMaxFrame = 1;
        var state = Run;
        state.RunTime = Fix64.Zero;
        SRandom.SetSeed(rankSeed);
        state.HeldFrames.Clear();
        foreach (var clear in battleStartClears)
        {
            clear();
        }
    }

    /// <summary>Puts in the run the logic frames step (its state and the steps of the layers above); called once, when
    /// the game assembly loads. Not emptied by a static reset: it belongs to the code, not to a run.</summary>
    internal static void Install(ILogicRun logicRun)
    {
        ArgumentNullException.ThrowIfNull(logicRun);
        run = logicRun;
    }

    /// <summary>Adds what a layer above empties for a new battle, run by <see cref="StartBattle"/> after the random
    /// stream is seeded and the held frames are dropped, after the clears added before it; adding the same clear again
    /// changes nothing. Not emptied by a static reset: the clears belong to the code, not to a run.</summary>
    internal static void AddBattleStartClear(Action clear)
    {
        ArgumentNullException.ThrowIfNull(clear);
        if (!battleStartClears.Contains(clear))
        {
            battleStartClears.Add(clear);
        }
    }

    /// <summary>Takes one room-server frame list: the first copy of a frame wins, frames already run only raise the
    /// highest frame known, a held frame raises it as far as no frame is missing, and frames while no match runs or beyond <see cref="FramesAhead"/> of the last frame run
    /// are ignored with a warning (they would be kept for nothing, or hold the catch-up speed for good).</summary>
    public static void StoreFrame(VlPb.LockStepInfo frame)
    {
        var number = frame.Number;
        if (!LogicMode.isMultPlayer)
        {
            if (frameLog.ShouldWrite(NoMatchKey, out var idle))
            {
                Log.Warning($"GameLogic: frame {number} arrived while no match runs; ignored.{LogThrottle.Repeats(idle)}");
            }

            return;
        }

        if (number > (long)gameLogicFrame - 1 + FramesAhead)
        {
            if (frameLog.ShouldWrite(TooFarKey, out var far))
            {
                Log.Warning($"GameLogic: frame {number} is more than {FramesAhead} frames ahead of frame {gameLogicFrame}; ignored.{LogThrottle.Repeats(far)}");
            }

            return;
        }

        if (number < gameLogicFrame)
        {
            gameLogicMaxFrame = Math.Max(gameLogicMaxFrame, number);
            return;
        }

        Run.HeldFrames.TryAdd(number, frame);
        RaiseMaxFrame();
    }

    /// <summary>Raises <see cref="gameLogicMaxFrame"/> to the highest frame held with none missing before it: a frame
    /// far ahead behind a gap is no frame the client can run, so it must not hold the catch-up speed.</summary>
    /// <remarks>Every frame from <see cref="gameLogicFrame"/> up to a held highest frame is held (it was raised only
    /// this way), so the walk goes on from there; it starts again from the next frame to run otherwise.</remarks>
    private static void RaiseMaxFrame()
    {
        var held = Run.HeldFrames;
        var next = gameLogicMaxFrame >= gameLogicFrame && held.ContainsKey(gameLogicMaxFrame) ? gameLogicMaxFrame + 1 : gameLogicFrame;
        while (held.ContainsKey(next))
        {
            next++;
        }

        gameLogicMaxFrame = Math.Max(gameLogicMaxFrame, next - 1);
    }

    /// <summary>Once per rendered frame, after the event bus: the due logic frames, drawn positions, the time scale.</summary>
    #pragma warning disable RS0030 // the rendered frame's elapsed time decides how many logic frames are due, never what one computes
    public void UpdateLogic() => UpdateLogic(EngineTime.DeltaTime, EngineTime.UtcNow, true);
    #pragma warning restore RS0030

    /// <summary>The rendered-frame step with the frame's delta time and wall clock given.</summary>
    internal void UpdateLogic(float deltaTime, DateTime utcNow, bool setTimeScale)
    {
        if (isPause)
        {
            return;
        }

        var held = TimeScaleHold.IsHeld;
        totalRunTime += held ? 0f : deltaTime;
        var second = (utcNow - DateTime.UnixEpoch).Ticks / TimeSpan.TicksPerSecond;
        var state = Run;
        if (!held && totalRunTime > nextFrameTime)
        {
            do
            {
                if (LogicMode.isMultPlayer && !state.HeldFrames.ContainsKey(gameLogicFrame))
                {
                    if (second > waitforNextTime)
                    {
                        waitforNextTime = second + 1;
                        state.AskForFrame(gameLogicFrame);
                    }

                    break;
                }

                if (isPause || TimeScaleHold.IsHeld)
                {
                    break;
                }

                inLogicFrame = true;
                try
                {
                    FrameLockLogic();
                    state.StepEvents();
                }
                finally
                {
                    inLogicFrame = false;
                }

                frameDone?.Invoke(gameLogicFrame);
                gameLogicFrame += 1;
                state.RunTime += gameLogicFrameLen;
                waitforNextTime = second + 2;
                currFrameTime = totalRunTime;
                nextFrameTime += frameLen;
            }
            while (totalRunTime > nextFrameTime);
        }

        interpolation = (totalRunTime - currFrameTime) / frameLen;
        var objects = state.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].UpdateRenderPosition(interpolation);
        }

        if (setTimeScale)
        {
            EngineTime.TimeScale = TimeScale();
        }
    }

    /// <summary>The engine time scale: 0 while a hold pauses the driver; while catching up 32 when more than 10 frames
    /// behind, 2 when behind, else 1.</summary>
    public static float TimeScale()
    {
        if (TimeScaleHold.IsHeld)
        {
            return 0f;
        }

        if (!LogicMode.isMultPlayer)
        {
            return 1f;
        }

        if (gameLogicFrame + 10 < gameLogicMaxFrame)
        {
            return 32f;
        }

        return gameLogicFrame + 1 < gameLogicMaxFrame ? 2f : 1f;
    }

    /// <summary>One logic frame: report, commands, last positions, object steps, cells, timers, collision.</summary>
    public void FrameLockLogic()
    {
        var frame = gameLogicFrame;
        var state = Run;
        frameStarting?.Invoke(frame);
        state.ReportStateAt(frame);

        if (logBattleData && LogicMode.isMultPlayer)
        {
            Log.Debug(state.TraceLine(frame));
        }

        if (state.HeldFrames.TryGetValue(frame, out var commands))
        {
            var list = commands.Info;
            for (var i = 0; i < list.Count; i++)
            {
                state.Apply(list[i]);
            }

            state.HeldFrames.Remove(frame);
        }

        // Every object's last position first, then every object's step, each in list order.
        state.RecordLastPositions();
        state.UpdateObjects();
        state.StepCells();
        state.StepTimers();
        Collider2DManager.UpdateLogic();
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        logBattleData = false;
        isPause = false;
        gameLogicFrame = 0;
        gameLogicMaxFrame = 0;
        inLogicFrame = false;
        frameDone = null;
        frameStarting = null;
        frameLog.Clear();
    }
}
