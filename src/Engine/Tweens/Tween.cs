using System.Numerics;

namespace Engine;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Rounds alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>A value moving over time along an ease curve, stepped by its host in phase 4 of every frame.</summary>
/// <remarks>
/// A tween starts counting in the phase-4 step of the frame in which it is made. After its delay it takes its start
/// value (unless one was given), then follows the ease over its duration, round after round for its loops (-1 runs
/// until killed). It uses scaled engine time unless told otherwise. Finishing sets the end value and calls the
/// completion listeners; a tween whose target (a node or component) is destroyed is killed quietly. A tween is an
/// operation a routine can wait on. An exception in a setter or listener is logged and kills the tween.
/// Main thread only.
/// </remarks>
public abstract class Tween : IAsyncOperation
{
    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;
    private bool started;

    protected Tween(EngineHost host, float duration)
    {
        Host = host;
        Duration = Math.Max(0f, duration);
        host.Tweens.Add(this);
    }

    public EngineHost Host { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    /// <summary>The curve; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Rounds to run; -1 runs until killed.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public bool UsesUnscaledTime { get; private set; }

    /// <summary>What the tween moves, for <see cref="TweenRunner.Kill(object, bool)"/>; a destroyed target ends it.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds counted so far, the delay included.</summary>
    public float Elapsed { get; private set; }

    public int CompletedLoops { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Ran to its end (not killed before).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Finished or killed.</summary>
    public bool IsDone { get; private set; }

    public long DoneFrame { get; private set; } = -1;

    public bool IsPlaying => !IsDone && !IsPaused;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Counts real time, so the tween ignores the time scale (pauses included).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    public Tween OnStart(Action action)
    {
        onStart += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Called at the end of every round.</summary>
    public Tween OnStepComplete(Action action)
    {
        onStepComplete += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Called when the tween ends for any reason (after the completion listeners).</summary>
    public Tween OnKill(Action action)
    {
        onKill += action;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Ends the tween now; with complete it first jumps to its end value and calls the completion listeners.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone)
        {
            return;
        }

        if (complete)
        {
            Complete();
            return;
        }

        Finish(completed: false);
    }

    /// <summary>Jumps to the end value (of the last round) and finishes; an endless tween ends where its round ends.</summary>
    public void Complete()
    {
        if (IsDone)
        {
            return;
        }

        EnsureStarted();
        var lastLoop = Loops < 0 ? CompletedLoops : Loops - 1;
        Apply(Progress(1f, lastLoop), lastLoop);
        Finish(completed: true);
    }

    /// <summary>Sets the value for a progress of 0 to 1 within a round.</summary>
    protected abstract void Apply(float progress, int loop);

    /// <summary>Takes the start value, once, when the delay is over.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>The eased progress; shakes follow their own course and skip the ease.</summary>
    protected virtual float Progress(float t, int loop)
    {
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
        {
            t = 1f - t;
        }

        return Easing.Evaluate(Ease, t);
    }

    internal bool TargetDead => Target switch
    {
        Component c => !c.IsAlive,
        Node n => n.IsDestroyed,
        _ => false,
    };

    /// <summary>Phase 4: counts the frame's time and sets the value; false once the tween is done.</summary>
    internal bool Step(float scaled, float unscaled)
    {
        if (IsDone)
        {
            return false;
        }

        if (TargetDead)
        {
            Finish(completed: false);
            return false;
        }

        if (IsPaused)
        {
            return true;
        }

        Elapsed += UsesUnscaledTime ? unscaled : scaled;
        if (Elapsed < Delay)
        {
            return true;
        }

        EnsureStarted();
        var time = Elapsed - Delay;
        if (Duration <= 0f)
        {
            Complete();
            return false;
        }

        var round = (int)Math.Min(time / Duration, int.MaxValue - 1);
        if (Loops >= 0 && round >= Loops)
        {
            while (CompletedLoops < Loops - 1)
            {
                CompletedLoops++;
                onStepComplete?.Invoke();
            }

            Complete();
            return false;
        }

        while (CompletedLoops < round)
        {
            CompletedLoops++;
            onStepComplete?.Invoke();
        }

        Apply(Progress((time - (round * Duration)) / Duration, round), round);
        onUpdate?.Invoke();
        return true;
    }

    private void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        started = true;
        Begin();
        onStart?.Invoke();
    }

    private void Finish(bool completed)
    {
        IsDone = true;
        IsComplete = completed;
        DoneFrame = Host.FrameCount;
        if (completed)
        {
            CompletedLoops = Loops < 0 ? CompletedLoops + 1 : Loops;
            onStepComplete?.Invoke();
            Run(onComplete, "completion");
        }

        Run(onKill, "kill");
    }

    private void Run(Action? action, string what)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween {what} listener{(Target == null ? "" : " of " + Target)}");
        }
    }
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private bool hasFrom;

    public ValueTween(EngineHost host, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(host, duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        To = to;
        StartValue = default!;
    }

    public T To { get; }

    /// <summary>The value it started from (known once the delay is over, or given by <see cref="From"/>).</summary>
    public T StartValue { get; private set; }

    /// <summary>Starts from this value instead of the one found when the delay is over.</summary>
    public ValueTween<T> From(T value)
    {
        StartValue = value;
        hasFrom = true;
        return this;
    }

    protected override void Begin()
    {
        if (!hasFrom)
        {
            StartValue = getter();
        }
    }

    protected override void Apply(float progress, int loop) => setter(lerp(StartValue, To, progress));
}

/// <summary>Shakes a node's local position around where it is, from the engine's random numbers.</summary>
/// <remarks>
/// The shake visits vibrato × duration points (at least two), evenly spaced in time, then comes back: each point lies
/// in a direction turned about half a turn from the one before, give or take half the randomness (in degrees), at the
/// strength (per axis), fading to nothing towards the end when asked. It moves the node by the change of its offset
/// each frame, so other code may move the node at the same time (a camera that keeps following); it leaves the node
/// where it would be without the shake. The points are drawn when the shake begins, from the host's random numbers, so
/// a host with a fixed seed shakes the same way every run.
/// </remarks>
public sealed class ShakeTween : Tween
{
    private readonly Node node;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool snapping;
    private readonly bool fadeOut;
    private readonly bool onScale;
    private Vector3[] points = [];
    private Vector3 applied;

    public ShakeTween(EngineHost host, Node node, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, bool onScale = false)
        : base(host, duration)
    {
        this.onScale = onScale;
        this.node = node;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.snapping = snapping;
        this.fadeOut = fadeOut;
        SetTarget(node);
        SetEase(Ease.Linear);
    }

    /// <summary>The offset the shake adds to the node now.</summary>
    public Vector3 Offset => applied;

    protected override void Begin()
    {
        var count = Math.Max(2, (int)MathF.Round(vibrato * Duration));
        points = new Vector3[count + 1];
        var random = Host.Random;
        var angle = (float)(random.NextDouble() * 360.0);
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                angle += 180f + (float)((random.NextDouble() - 0.5) * randomness);
            }

            var decay = fadeOut ? 1f - ((float)i / count) : 1f;
            var radians = angle * MathF.PI / 180f;
            var p = new Vector3(MathF.Cos(radians) * strength.X, MathF.Sin(radians) * strength.Y, MathF.Sin(radians) * strength.Z) * decay;
            points[i] = snapping ? new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)) : p;
        }

        points[count] = Vector3.Zero;
    }

    protected override float Progress(float t, int loop) => t;

    protected override void Apply(float progress, int loop)
    {
        if (points.Length == 0 || node.IsDestroyed)
        {
            return;
        }

        var segments = points.Length - 1;
        var at = progress * segments;
        var index = Math.Min((int)at, segments - 1);
        var from = index == 0 ? Vector3.Zero : points[index - 1];

        // Point i is reached at the end of segment i; the first segment leaves the rest position.
        var offset = progress >= 1f ? Vector3.Zero : Vector3.Lerp(from, points[index], at - index);
        if (onScale)
        {
            node.LocalScale += offset - applied;
        }
        else
        {
            node.LocalPosition += offset - applied;
        }

        applied = offset;
    }
}

/// <summary>The host's running tweens, stepped in phase 4 in the order they were made.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];

    internal TweenRunner(EngineHost host) => host.AddStepper(Step);

    /// <summary>Tweens not yet done.</summary>
    public int Count => tweens.Count(t => !t.IsDone);

    public IReadOnlyList<Tween> Active => [.. tweens.Where(t => !t.IsDone)];

    /// <summary>Kills every tween of the target (a node, component or any object given to <see cref="Tween.SetTarget"/>).</summary>
    /// <returns>How many were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var t in tweens.ToArray())
        {
            if (!t.IsDone && Equals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in tweens.ToArray())
        {
            t.Kill(complete);
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    private void Step(float scaled, float unscaled)
    {
        foreach (var t in tweens.ToArray())
        {
            try
            {
                t.Step(scaled, unscaled);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween" + (t.Target == null ? "" : " of " + t.Target));
                t.Kill();
            }
        }

        tweens.RemoveAll(t => t.IsDone);
    }
}
