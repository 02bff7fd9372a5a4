namespace Engine;

/// <summary>The wall clock, injectable so that tests never read real time.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemClock : IWallClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to (tests).</summary>
public sealed class ManualClock(DateTime startUtc) : IWallClock
{
    private long ticks = startUtc.ToUniversalTime().Ticks;

    public DateTime UtcNow => new(Interlocked.Read(ref ticks), DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);

    public void Set(DateTime utc) => Interlocked.Exchange(ref ticks, utc.ToUniversalTime().Ticks);
}

/// <summary>A clock that moves with a host's stepped frames: its start plus 1/60 s for every frame stepped, whatever
/// the wall clock does meanwhile. Readable from any thread.</summary>
public sealed class SteppedClock(DateTime startUtc, Func<long> frames) : IWallClock
{
    /// <summary>The frames a stepped second holds.</summary>
    public const int FramesPerSecond = 60;

    public DateTime StartUtc { get; } = startUtc.ToUniversalTime();

    public DateTime UtcNow => StartUtc.AddTicks(checked(frames() * TimeSpan.TicksPerSecond / FramesPerSecond));
}
