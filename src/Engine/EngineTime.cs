namespace Engine;

/// <summary>Static view of the current host's engine time, for code that has no host at hand.</summary>
public static class EngineTime
{
    private static EngineHost Host => EngineHost.Current ?? throw new InvalidOperationException("No engine host is running.");

    public static double Time => Host.Time;

    public static float DeltaTime => Host.DeltaTime;

    public static double UnscaledTime => Host.UnscaledTime;

    public static float UnscaledDeltaTime => Host.UnscaledDeltaTime;

    public static long FrameCount => Host.FrameCount;

    public static float TimeScale
    {
        get => Host.TimeScale;
        set => Host.TimeScale = value;
    }

    /// <summary>The injectable wall clock, in UTC: for what bounds or paces a wait.</summary>
    public static DateTime UtcNow => (EngineHost.Current?.Clock ?? SystemClock.Instance).UtcNow;

    /// <summary>The game clock, in UTC (<see cref="EngineHost.GameClock"/>): for what the game's rules and screens
    /// read as the time of day.</summary>
    public static DateTime GameNow => (EngineHost.Current?.GameClock ?? SystemClock.Instance).UtcNow;

    /// <summary>An engine random integer in [min, max), not for shared simulation state.</summary>
    public static int RandomRange(int min, int max) => Host.Random.Next(min, max);

    /// <summary>An engine random float in [min, max), not for shared simulation state.</summary>
    public static float RandomRange(float min, float max) => min + ((float)Host.Random.NextDouble() * (max - min));
}
