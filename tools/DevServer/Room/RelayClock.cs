namespace DevServer.Room;

/// <summary>The relay's clock: the relay steps since the start, which every deadline, share and counted log line is
/// measured in, and the options' spans in steps.</summary>
/// <remarks>Advanced under the relay's lock; read anywhere (a re-request's share is taken before the lock).</remarks>
internal sealed class RelayClock
{
    private readonly TimeSpan frameLength;
    private long step;

    public RelayClock(TimeSpan frameLength)
    {
        this.frameLength = frameLength;
        SecondSteps = Math.Max(1, Steps(TimeSpan.FromSeconds(1)));
    }

    /// <summary>Relay steps since the start.</summary>
    public long Step => Volatile.Read(ref step);

    /// <summary>The steps of one relay second (at least one): the period of the per-second shares and log lines.</summary>
    public int SecondSteps { get; }

    /// <summary>One step on; called under the relay's lock only.</summary>
    public void Advance() => Volatile.Write(ref step, step + 1);

    /// <summary>A span in whole steps, rounded up; 0 for none.</summary>
    public int Steps(TimeSpan span) => span <= TimeSpan.Zero ? 0 : (int)Math.Ceiling(span / frameLength);
}
