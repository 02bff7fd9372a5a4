using Engine;

namespace Game.Sim;

/// <summary>Keeps a failure that repeats (one message id failing over and over) to a bounded rate of log lines, each
/// line saying how many like it went unwritten since the one before.</summary>
/// <remarks>Any thread. Keys are few (message ids, kinds of failure); past <see cref="MaxKeys"/> they start afresh.</remarks>
public sealed class LogThrottle(TimeSpan interval, Func<DateTime> now)
{
    /// <summary>Default time between two lines of one key: a flood writes six lines a minute, not millions.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(10);

    /// <summary>Keys kept at most; a hostile peer cannot grow the table beyond it.</summary>
    private const int MaxKeys = 4096;

    private readonly Dictionary<long, (DateTime Last, long Skipped)> keys = [];
    private readonly Lock gate = new();

    /// <summary>A throttle with the default interval on the engine's wall clock.</summary>
    #pragma warning disable RS0030 // the warning throttle's clock paces log lines only
    public LogThrottle()
        : this(DefaultInterval, () => EngineTime.UtcNow)
    #pragma warning restore RS0030
    {
    }

    /// <summary>Whether a line for this key is due now; if not, the failure is counted for the next line.</summary>
    /// <param name="skipped">The failures of the key left unwritten since its last line.</param>
    public bool ShouldWrite(long key, out long skipped)
    {
        var time = now();
        lock (gate)
        {
            // One look-up for the line held back, the common case of a flood.
            ref var state = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(keys, key);
            var known = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state);
            if (known && time - state.Last < interval && time >= state.Last)
            {
                state.Skipped++;
                skipped = 0;
                return false;
            }

            skipped = known ? state.Skipped : 0;
            if (keys.Count >= MaxKeys)
            {
                keys.Clear();
            }

            keys[key] = (time, 0);
            return true;
        }
    }

    /// <summary>Writes the line when it is due, with the count of those left unwritten since the last one.</summary>
    public void Write(LogLevel level, long key, string message)
    {
        if (ShouldWrite(key, out var skipped))
        {
            Log.Write(level, message + Repeats(skipped));
        }
    }

    /// <summary>The suffix that counts the lines left unwritten; empty when none were.</summary>
    public static string Repeats(long skipped) => skipped == 0 ? "" : $" ({skipped} more like it since the last line)";

    /// <summary>Forgets every key.</summary>
    public void Clear()
    {
        lock (gate)
        {
            keys.Clear();
        }
    }
}
