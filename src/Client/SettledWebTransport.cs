using Engine;

namespace Client;

/// <summary>A transport that remembers the transfers under way, so a stepped host can wait for them between frames.</summary>
/// <remarks>
/// Stepping as fast as possible would run hundreds of frames before a loopback answer arrives, so every boot step
/// would take a different number of frames from one run to the next. Waiting for the transfers before each frame
/// makes a stepped run repeatable: a request sent in frame N completes in frame N + 1, and waits on engine time (the
/// 1-second retries) pass without sleeping. A transfer is waited for only until its request's time limit: a server
/// that never answers holds the run no longer than the request itself would be held. Thread-safe.
/// </remarks>
public sealed class SettledWebTransport(IWebTransport inner) : IWebTransport, IDisposable
{
    private readonly object gate = new();
    private readonly List<(WebRequest Request, Task Transfer)> running = [];

    public Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel)
    {
        var task = inner.SendAsync(request, progress, cancel);
        lock (gate)
        {
            running.RemoveAll(t => t.Transfer.IsCompleted);
            running.Add((request, task));
        }

        return task;
    }

    /// <summary>Waits until every transfer started so far has ended or run past its request's time limit (the
    /// request then fails in the next frame), or the bound has passed.</summary>
    /// <returns>False when the bound passed or the wait was cancelled first.</returns>
    public bool WaitForTransfers(TimeSpan bound, CancellationToken cancel = default)
    {
        (WebRequest Request, Task Transfer)[] transfers;
        lock (gate)
        {
            running.RemoveAll(t => t.Transfer.IsCompleted);
            transfers = [.. running];
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (var (request, transfer) in transfers)
        {
            var clock = request.Host?.Clock ?? SystemClock.Instance;
            var untilLimit = request.Deadline == DateTime.MaxValue ? Timeout.InfiniteTimeSpan : request.Deadline - clock.UtcNow;
            var left = bound - watch.Elapsed;
            var wait = untilLimit == Timeout.InfiniteTimeSpan || untilLimit > left ? left : untilLimit;
            try
            {
                if (wait > TimeSpan.Zero)
                {
                    transfer.Wait((int)Math.Ceiling(Math.Min(wait.TotalMilliseconds, int.MaxValue)), cancel);
                }
            }
            catch (AggregateException)
            {
                // A transfer that failed has ended too; the request reports the failure.
            }
            catch (OperationCanceledException)
            {
                return false;
            }

            // Still running inside its time limit: the bound ran out first (a timed wait may wake a hair early, so the
            // stopwatch alone does not say so).
            if (!transfer.IsCompleted && request.Deadline > clock.UtcNow)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Runs frames on a stepped host, each once the transfers under way have ended and, when given,
    /// <paramref name="busy"/> (other work in the background, asked from the main thread) has cleared.</summary>
    /// <remarks>The events that other threads queue (the sockets' messages) are held and let in just before each
    /// frame, so what arrives while a frame runs is handled in the next one however slow the main thread was.
    /// <paramref name="busy"/> bounds its own waits (and says so when a bound runs out); twice the frame's bound is
    /// only a backstop.</remarks>
    public void RunSettled(EngineHost host, long? frames, TimeSpan boundPerFrame, Func<bool>? busy = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(host);
        Game.Core.EventSystem.HoldArrivals = true;
        try
        {
            for (long i = 0; (frames == null || i < frames) && !host.QuitRequested && !cancel.IsCancellationRequested; i++)
            {
                WaitForTransfers(boundPerFrame, cancel);
                if (busy != null)
                {
                    // A loopback answer takes a fraction of a millisecond: the first look-agains only yield, so that a
                    // run is not held a scheduler's tick per answer; a longer wait sleeps.
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    while (busy() && watch.Elapsed < boundPerFrame * 2 && !cancel.IsCancellationRequested)
                    {
                        if (watch.Elapsed < YieldingWait)
                        {
                            Thread.Yield();
                        }
                        else
                        {
                            Thread.Sleep(1);
                        }
                    }
                }

                Game.Core.EventSystem.AdmitArrivals();
                host.Step();
            }
        }
        finally
        {
            Game.Core.EventSystem.HoldArrivals = false;
        }
    }

    /// <summary>How long a frame's wait for <c>busy</c> looks again by yielding before it sleeps between looks.</summary>
    public static readonly TimeSpan YieldingWait = TimeSpan.FromMilliseconds(2);

    public void Dispose() => (inner as IDisposable)?.Dispose();
}

/// <summary>A stepped run's wait for the game-server connect and its login answer (see
/// <see cref="Game.Net.NetProxy.LoginAnswerAwaited"/>), which says once per login in the log when its bound ran out
/// first: that run then took the login in a later frame than a run whose server answered, and no longer repeats.</summary>
/// <remarks>Main thread (the stepping loop).</remarks>
public sealed class LoginWait(TimeSpan bound)
{
    private bool gaveUp;

    /// <summary>Whether the next frame should still wait: a connect or login answer is under way, inside the bound.</summary>
    public bool Awaited()
    {
        if (Game.Net.NetProxy.LoginAnswerAwaited(bound))
        {
            return true;
        }

        var pending = Game.Net.NetProxy.LoginAnswerAwaited(TimeSpan.MaxValue);
        if (pending && !gaveUp)
        {
            Log.Warning($"Client: the game server gave no login answer within {bound.TotalSeconds:0} s; stepping on without it, so this run will not repeat.");
        }

        gaveUp = pending;
        return false;
    }
}
