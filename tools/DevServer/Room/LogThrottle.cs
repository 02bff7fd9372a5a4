namespace DevServer.Room;

/// <summary>Counts one kind of repeated event so that it is logged as a count at most once per interval, however
/// often a client makes it happen.</summary>
/// <remarks>Time is the relay's step count. Not thread-safe: its owner keeps it under the relay's lock.</remarks>
internal sealed class LogThrottle(long interval)
{
    private long unwritten;
    private long? lastLine;

    /// <summary>Counts events not written yet.</summary>
    public void Note(long events = 1) => unwritten += events;

    /// <summary>The count to write now (0: nothing, or too soon after the last line); it is then reset.</summary>
    public long Take(long now)
    {
        if (unwritten == 0 || (lastLine is { } last && now - last < interval))
        {
            return 0;
        }

        lastLine = now;
        return Flush();
    }

    /// <summary>The count not written yet, whatever the time (when its subject goes away); it is then reset.</summary>
    public long Flush()
    {
        var count = unwritten;
        unwritten = 0;
        return count;
    }
}
