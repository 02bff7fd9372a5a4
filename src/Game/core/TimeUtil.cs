using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>The server's clock, run on from the device's wall clock, and the duration texts of the interface.</summary>
/// <remarks>
/// The server time is set on the main thread (login answer) and read from the main thread and from the heart-beat
/// thread. Both stored values live in one immutable pair that is swapped as a whole, so a reader on any thread sees
/// either the old pair or the new one, never half of each. Everything else here is pure.
/// </remarks>
public static class TimeUtil
{
    /// <summary>Seconds east of UTC at which the server's day starts (midnight UTC+8).</summary>
    private const long ServerDayOffset = 8 * 3600;

    private const long SecondsPerDay = 86400;

    private const string TextDays = "210553";
    private const string TextHours = "210016";
    private const string TextMinutes = "210017";

    private static ClockPair clock = ClockPair.Unset;

    /// <summary>The server's clock in Unix seconds at the moment it was last set (0 before the first login).</summary>
    public static uint serverTime_ => Volatile.Read(ref clock).ServerTime;

    /// <summary>The device's Unix seconds at that same moment (0 before the first login).</summary>
    public static long localTime => Volatile.Read(ref clock).LocalTime;

    /// <summary>
    /// The server's clock in Unix seconds: the last value set plus the device seconds passed since then, cut to
    /// 32 bits. Before the first set it is the device's own Unix time.
    /// </summary>
    public static uint serverTime
    {
        get
        {
            var pair = Volatile.Read(ref clock);
            return unchecked((uint)(pair.ServerTime + (DeviceUnixSeconds() - pair.LocalTime)));
        }

        set => Volatile.Write(ref clock, new ClockPair(value, DeviceUnixSeconds(), WallUnixSeconds()));
    }

    /// <summary>The server's clock run on from the wall clock instead of the game clock: for what paces a wait (the
    /// heart beat's ten-second marks), which must keep the wall's pace in a run stepped faster or slower than it.</summary>
    public static uint serverTimeOnWall
    {
        get
        {
            var pair = Volatile.Read(ref clock);
            return unchecked((uint)(pair.ServerTime + (WallUnixSeconds() - pair.WallTime)));
        }
    }

    /// <summary>The device's clock as the game reads it (the host's game clock, in UTC) in whole Unix seconds (the
    /// fraction is cut off).</summary>
    public static long DeviceUnixSeconds() => ToUnixSeconds(EngineTime.GameNow);

    /// <summary>The device's UTC wall clock in whole Unix seconds (the fraction is cut off).</summary>
    public static long WallUnixSeconds() => ToUnixSeconds(EngineTime.UtcNow);

    /// <summary>Hours, minutes and seconds joined by ":", each at least two digits; hours do not wrap at 24.</summary>
    public static string GetDate(uint s) =>
        TwoDigits(s / 3600) + ":" + TwoDigits(s % 3600 / 60) + ":" + TwoDigits(s % 60);

    /// <summary>Minutes and seconds within the hour joined by ":", two digits each; whole hours are dropped.</summary>
    public static string GetTime(uint s)
    {
        var inHour = s % 3600;
        return TwoDigits(inHour / 60) + ":" + TwoDigits(inHour % 60);
    }

    /// <summary>Days, hours and minutes (minutes rounded up), each followed by its unit text; larger units only when reached.</summary>
    public static string GetDate2(uint s)
    {
        var days = s / SecondsPerDay;
        var hours = s % SecondsPerDay / 3600;
        var minutes = MinutesRoundedUp(s);
        if (s >= SecondsPerDay)
        {
            return Number(days) + LanguageManager.GetText(TextDays)
                + Number(hours) + LanguageManager.GetText(TextHours)
                + Number(minutes) + LanguageManager.GetText(TextMinutes);
        }

        if (s % SecondsPerDay >= 3600)
        {
            return Number(hours) + LanguageManager.GetText(TextHours)
                + Number(minutes) + LanguageManager.GetText(TextMinutes);
        }

        return Number(minutes) + LanguageManager.GetText(TextMinutes);
    }

    /// <summary>The largest unit only: whole days, else minutes (rounded up) below an hour, else whole hours.</summary>
    public static string GetDate3(uint s)
    {
        if (s >= SecondsPerDay)
        {
            return Number(s / SecondsPerDay) + LanguageManager.GetText(TextDays);
        }

        if (s % SecondsPerDay < 3600)
        {
            return Number(MinutesRoundedUp(s)) + LanguageManager.GetText(TextMinutes);
        }

        return Number(s % SecondsPerDay / 3600) + LanguageManager.GetText(TextHours);
    }

    /// <summary>Seconds left until the next server day, which starts at 00:00 of UTC+8; between 1 and 86400.</summary>
    public static long GetTimeToTomorrow() => SecondsPerDay - ((serverTime + ServerDayOffset) % SecondsPerDay);

    /// <summary>The Unix seconds of a date and time read as the device's local time.</summary>
    /// <remarks>
    /// A local time skipped or repeated by a daylight-saving change is read with the zone's standard offset, so the
    /// call never throws for it. A moment outside the 32-bit range (from 2038 on) is clamped to the range's end
    /// instead of wrapping to a time in the past.
    /// </remarks>
    public static int GetAppointTimeStamp(int year, int month, int day, int hour, int minute, int second)
    {
        var local = new DateTime(year, month, day, hour, minute, second);
        var zone = EngineHost.Current?.TimeZone ?? TimeZoneInfo.Local;
        var utcTicks = local.Ticks - zone.GetUtcOffset(local).Ticks;
        var seconds = (utcTicks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>Whole Unix seconds of a wall-clock reading; a reading without a kind is taken as UTC.</summary>
    internal static long ToUnixSeconds(DateTime utc)
    {
        var ticks = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime().Ticks : utc.Ticks;
        return (ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
    }

    [ResetStatics]
    private static void Reset() => Volatile.Write(ref clock, ClockPair.Unset);

    /// <summary>1 to 60 seconds of the hour count as one minute; 0 seconds as none.</summary>
    private static uint MinutesRoundedUp(uint s) => (uint)Math.Ceiling(s % SecondsPerDay % 3600 / 60.0);

    private static string TwoDigits(long value) => value.ToString("00", CultureInfo.InvariantCulture);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record ClockPair(uint ServerTime, long LocalTime, long WallTime)
    {
        public static readonly ClockPair Unset = new(0, 0, 0);
    }
}
