namespace Game.Net;

/// <summary>The clock of the room server's ping: the reading the ping request carries and the round trip told from
/// its echo.</summary>
public static class PingClock
{
    /// <summary>Period of the clock, in its tenths of a second: 2^24, the largest count a float holds exactly.</summary>
    public const uint Period = 1u << 24;

    /// <summary>The reading: tenths of a second since 1970, modulo <see cref="Period"/>.</summary>
    /// <remarks>The whole count since 1970 does not fit the request's float field; a count below 2^24 does, exactly,
    /// so the echoed value is the value sent and the difference of two readings is the round trip.</remarks>
    public static float Reading(DateTime utcNow)
    {
        var tenths = (utcNow - DateTime.UnixEpoch).Ticks / 1_000_000;
        return ((tenths % Period) + Period) % Period;
    }

    /// <summary>The round trip in tenths of a second from an echoed reading: the current reading minus the echoed one,
    /// modulo the clock's period (so a wrap between the two is harmless).</summary>
    /// <remarks>An echo that is not a reading of this clock (negative, fractional, too large, not a number) gives
    /// <see cref="uint.MaxValue"/>: no round trip can be told from it.</remarks>
    public static uint RoundTrip(float echoed, DateTime utcNow)
    {
        if (!(echoed >= 0 && echoed < Period) || echoed != MathF.Floor(echoed))
        {
            return uint.MaxValue;
        }

        var now = (uint)Reading(utcNow);
        return (now - (uint)echoed + Period) % Period;
    }
}
