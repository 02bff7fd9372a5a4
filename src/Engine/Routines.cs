using System.Collections;

namespace Engine;

/// <summary>Something a routine can wait on; asked once per frame in the routine phase.</summary>
public abstract class WaitInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    public abstract bool KeepWaiting(EngineHost host);
}

/// <summary>An operation that finishes on the main thread in a known frame (web requests, bundle loads).</summary>
/// <remarks>A routine waiting on one that completes in frame N resumes in frame N+1, never in N itself.</remarks>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>The frame in which <see cref="IsDone"/> became true; -1 before.</summary>
    long DoneFrame { get; }
}

/// <summary>Waits a number of seconds of scaled engine time.</summary>
public sealed class WaitForSeconds(float seconds) : WaitInstruction
{
    private double? until;

    public override bool KeepWaiting(EngineHost host)
    {
        until ??= host.Time + seconds;
        return host.Time < until.Value;
    }

    internal void Begin(EngineHost host) => until = host.Time + seconds;
}

/// <summary>Waits a number of seconds of real (unscaled) time.</summary>
public sealed class WaitForRealSeconds(float seconds) : WaitInstruction
{
    private double? until;

    public override bool KeepWaiting(EngineHost host)
    {
        until ??= host.UnscaledTime + seconds;
        return host.UnscaledTime < until.Value;
    }

    internal void Begin(EngineHost host) => until = host.UnscaledTime + seconds;
}

/// <summary>Waits until the condition holds; asked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting(EngineHost host) => !condition();
}

/// <summary>Waits while the condition holds; asked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public override bool KeepWaiting(EngineHost host) => condition();
}

/// <summary>A resumable task stepped by the host's routine phase.</summary>
/// <remarks>
/// Steps yield: null (resume next frame), a <see cref="WaitInstruction"/>, an <see cref="IAsyncOperation"/>,
/// another routine, or a nested enumerator (started at once and waited for). Main thread only.
/// </remarks>
public sealed class Routine : IAsyncOperation
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal Routine(Behaviour? owner, IEnumerator steps, string? name = null)
    {
        Owner = owner;
        Name = name;
        stack.Push(steps);
    }

    public Behaviour? Owner { get; }

    /// <summary>The name it was started under, or null; an owner stops its routines of one name together.</summary>
    public string? Name { get; }

    public bool IsDone { get; private set; }

    public long DoneFrame { get; private set; } = -1;

    /// <summary>Set when a step threw; the routine ended there.</summary>
    public Exception? Error { get; private set; }

    public void Stop() => Finish(EngineHost.Current?.FrameCount ?? 0);

    private void Finish(long frame)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        DoneFrame = frame;
        stack.Clear();
        waitingOn = null;
    }

    private bool OwnerDead => Owner != null && !Owner.IsAlive;

    /// <summary>The frame of the last step; a routine steps at most once per frame.</summary>
    internal long LastStepFrame { get; private set; } = -1;

    /// <summary>Advances while nothing makes it wait; returns false once done.</summary>
    internal bool Advance(EngineHost host)
    {
        if (IsDone)
        {
            return false;
        }

        if (OwnerDead)
        {
            Finish(host.FrameCount);
            return false;
        }

        LastStepFrame = host.FrameCount;
        if (waitingOn != null && StillWaiting(host, waitingOn))
        {
            return true;
        }

        waitingOn = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Error = e;
                Log.Exception(e, $"Routine of {Owner?.Node.Path ?? "host"}");
                Finish(host.FrameCount);
                return false;
            }

            if (IsDone || OwnerDead)
            {
                Finish(host.FrameCount);
                return false;
            }

            if (!moved)
            {
                stack.Pop();
                continue;
            }

            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                    waitingOn = NextFrame.Instance;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.Begin(host);
                    break;
                case WaitForRealSeconds w:
                    w.Begin(host);
                    break;
            }

            if (StillWaiting(host, yielded))
            {
                waitingOn = yielded;
                return true;
            }
        }

        Finish(host.FrameCount);
        return false;
    }

    private static bool StillWaiting(EngineHost host, object waited) => waited switch
    {
        NextFrame => false,
        WaitInstruction w => w.KeepWaiting(host),
        IAsyncOperation op => !op.IsDone || op.DoneFrame >= host.FrameCount,
        _ => false,
    };

    /// <summary>Marker for "resume in the next frame's routine phase" (a routine steps once per frame at most).</summary>
    private sealed class NextFrame
    {
        public static readonly NextFrame Instance = new();
    }
}

/// <summary>The host's list of running routines, stepped once per frame in start order.</summary>
public sealed class RoutineRunner
{
    private readonly EngineHost host;
    private readonly List<Routine> running = [];

    internal RoutineRunner(EngineHost host) => this.host = host;

    public int Count => running.Count;

    public Routine Start(Behaviour? owner, IEnumerator steps) => Start(owner, steps, null);

    /// <summary>Starts a routine under a name; <see cref="StopNamed"/> stops the owner's routines of that name.</summary>
    public Routine Start(Behaviour? owner, IEnumerator steps, string? name)
    {
        var routine = new Routine(owner, steps, name);
        if (routine.Advance(host))
        {
            running.Add(routine);
        }

        return routine;
    }

    public Routine Start(Behaviour? owner, IEnumerator<object?> steps) => Start(owner, (IEnumerator)steps);

    public void StopOwnedBy(Behaviour owner)
    {
        foreach (var r in running.ToArray())
        {
            if (ReferenceEquals(r.Owner, owner))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stops the owner's running routines started under the name (ordinal match); none is an error.</summary>
    public void StopNamed(Behaviour owner, string name)
    {
        foreach (var r in running.ToArray())
        {
            if (ReferenceEquals(r.Owner, owner) && string.Equals(r.Name, name, StringComparison.Ordinal))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Whether the owner has a running routine of the name.</summary>
    public bool IsRunning(Behaviour owner, string name) =>
        running.Exists(r => !r.IsDone && ReferenceEquals(r.Owner, owner) && string.Equals(r.Name, name, StringComparison.Ordinal));

    /// <summary>Resumes every routine started before this phase began; ones started during it wait for the next frame.</summary>
    internal void Step()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            if (running[i].LastStepFrame != host.FrameCount)
            {
                running[i].Advance(host);
            }
        }

        running.RemoveAll(r => r.IsDone);
    }
}
