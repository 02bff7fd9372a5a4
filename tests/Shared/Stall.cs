using System.Diagnostics;

namespace Tests.Shared;

/// <summary>The bound of a test's wait that counts from the last sign of progress (a line written, a frame stepped, a
/// count grown), never from the wait's start: a loaded machine that is slow but moving never fails a wait, and one
/// that stands still fails it well before the test run's hang limit of 10 minutes.</summary>
/// <remarks>The progress is a number that changes while the work goes on: a count that only grows, or a sum of
/// such counts. One instance follows one wait, on one thread.</remarks>
internal sealed class Stall
{
    /// <summary>How long a wait may see no progress at all before it fails.</summary>
    /// <remarks>It is also the bound of a wait that has nothing to count: a thread's or a socket's small fixed job (a
    /// join, a signal, one answer), which either ends or never will. Such a bound must stay, or a hang would hold the
    /// test run to its hang limit; this long, it is never reached by a job that is only slow on a loaded machine.</remarks>
    public static readonly TimeSpan Quiet = TimeSpan.FromMinutes(3);

    private readonly Stopwatch since = Stopwatch.StartNew();
    private readonly TimeSpan quiet;
    private long seen;

    public Stall(long progress, TimeSpan? quiet = null)
    {
        seen = progress;
        this.quiet = quiet ?? Quiet;
    }

    /// <summary>How long since the progress last moved.</summary>
    public TimeSpan Idle => since.Elapsed;

    /// <summary>Takes the latest progress; true once it has stood still for the bound.</summary>
    public bool Stalled(long progress)
    {
        if (progress != seen)
        {
            seen = progress;
            since.Restart();
            return false;
        }

        return since.Elapsed >= quiet;
    }

    /// <summary>Waits until <paramref name="done"/> holds, looking again at once at first and then every millisecond;
    /// false when <paramref name="progress"/> stood still for the bound first.</summary>
    public static bool Until(Func<bool> done, Func<long> progress, TimeSpan? quiet = null)
    {
        var stall = new Stall(progress(), quiet);
        var spin = default(SpinWait);
        while (!done())
        {
            if (stall.Stalled(progress()))
            {
                return done();
            }

            if (spin.NextSpinWillYield)
            {
                Thread.Sleep(1);
            }
            else
            {
                spin.SpinOnce();
            }
        }

        return true;
    }

    /// <summary>As <see cref="Until"/>, for a wait that looks asynchronously (every 20 ms).</summary>
    public static async Task<bool> UntilAsync(Func<Task<bool>> done, Func<Task<long>> progress, TimeSpan? quiet = null)
    {
        var stall = new Stall(await progress(), quiet);
        while (!await done())
        {
            if (stall.Stalled(await progress()))
            {
                return await done();
            }

            await Task.Delay(20);
        }

        return true;
    }
}
