/*
 * Checks TimeUtil's server clock, duration texts and date conversion against a host whose clock
 * moves only when a test moves it. The constructor installs that clock and the UTC zone, so
 * results do not depend on the machine. Tests of the server clock first assign
 * TimeUtil.serverTime, then move a clock and read the value back. Tests of appointed dates change
 * the host's zone instead, and the duration tests only format a number of seconds.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public sealed class TimeUtilTests : GameTest
{
    // 2024-06-01 12:00:00 UTC.
    private static readonly DateTime Start = new(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The same instant as Start in Unix seconds: midnight of that day is 1717200000, plus 12 *
    /// 3600 = 43200.
    /// </summary>
    private const long StartUnix = 1717243200;

    private readonly ManualClock clock = new(Start);
    private readonly EngineHost host;

    /// <summary>
    /// The host is built here because a field initialiser cannot refer to another instance field
    /// such as clock.
    /// </summary>
    public TimeUtilTests() => host = new EngineHost(new HostOptions { Clock = clock, TimeZone = TimeZoneInfo.Utc });

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>On a host whose game clock moves with its stepped frames, the server clock the rules read runs on by
    /// the frames, while the heart beat's reading keeps the wall clock's pace.</summary>
    [Fact]
    public void TheServerClockRunsOnTheGameClockAndTheHeartBeatsOnTheWall()
    {
        var frames = 0L;
        // The lambda captures the variable itself, so assigning frames later moves the game clock
        // without building a new one.
        host.GameClock = new SteppedClock(Start, () => frames);
        TimeUtil.serverTime = 1_000_000;
        // The expected values put 600 frames at 10 seconds, which is 60 frames to the second. The
        // wall clock has not moved yet, so serverTimeOnWall still gives the value that was set.
        frames = 600;
        Assert.Equal(StartUnix + 10, TimeUtil.DeviceUnixSeconds());
        Assert.Equal(1_000_010u, TimeUtil.serverTime);
        Assert.Equal(1_000_000u, TimeUtil.serverTimeOnWall);
        // Now only the wall clock moves: serverTime must stay at 1_000_010 while the wall reading
        // gains 3.
        clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(1_000_010u, TimeUtil.serverTime);
        Assert.Equal(1_000_003u, TimeUtil.serverTimeOnWall);
        Assert.Equal(StartUnix + 3, TimeUtil.WallUnixSeconds());
    }

    /// <summary>
    /// 3725 is 1 * 3600 + 2 * 60 + 5, hence 01:02:05. Hours run past 24 and may take three digits,
    /// as 360000 / 3600 = 100 shows.
    /// </summary>
    [Theory]
    [InlineData(0u, "00:00:00")]
    [InlineData(59u, "00:00:59")]
    [InlineData(3725u, "01:02:05")]
    [InlineData(90000u, "25:00:00")]
    [InlineData(360000u, "100:00:00")]
    public void GetDatePadsToTwoDigitsAndNeverWrapsHours(uint seconds, string expected) =>
        Assert.Equal(expected, TimeUtil.GetDate(seconds));

    /// <summary>
    /// Only the remainder of a whole hour is shown: 3725 leaves 125 seconds, which is 02:05, and
    /// exactly 3600 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(0u, "00:00")]
    [InlineData(600u, "10:00")]
    [InlineData(3600u, "00:00")]
    [InlineData(3725u, "02:05")]
    [InlineData(7199u, "59:59")]
    public void GetTimeDropsWholeHours(uint seconds, string expected) =>
        Assert.Equal(expected, TimeUtil.GetTime(seconds));

    // {d}, {h} and {m} stand for the unit texts 210553, 210016 and 210017 as the language table gives them.
    [Theory]
    [InlineData(0u, "0{m}")]
    [InlineData(1u, "1{m}")]
    [InlineData(59u, "1{m}")]
    [InlineData(60u, "1{m}")]
    [InlineData(61u, "2{m}")]
    [InlineData(3599u, "60{m}")]
    [InlineData(3600u, "1{h}0{m}")]
    [InlineData(7199u, "1{h}60{m}")]
    [InlineData(86399u, "23{h}60{m}")]
    [InlineData(86400u, "1{d}0{h}0{m}")]
    [InlineData(90061u, "1{d}1{h}2{m}")]
    [InlineData(864000u, "10{d}0{h}0{m}")]
    public void GetDate2GivesDaysHoursAndMinutesRoundedUp(uint seconds, string expected) =>
        Assert.Equal(Units(expected), TimeUtil.GetDate2(seconds));

    /// <summary>
    /// Minutes round up but hours and days round down. So 3599 gives 60 minutes without carrying
    /// into an hour, while 172799, one second short of two days, still gives one day.
    /// </summary>
    [Theory]
    [InlineData(0u, "0{m}")]
    [InlineData(59u, "1{m}")]
    [InlineData(3599u, "60{m}")]
    [InlineData(3600u, "1{h}")]
    [InlineData(7200u, "2{h}")]
    [InlineData(86399u, "23{h}")]
    [InlineData(86400u, "1{d}")]
    [InlineData(172799u, "1{d}")]
    public void GetDate3GivesTheLargestUnitOnly(uint seconds, string expected) =>
        Assert.Equal(Units(expected), TimeUtil.GetDate3(seconds));

    /// <summary>
    /// With both stored values at zero, reading serverTime falls back to the device's Unix seconds.
    /// </summary>
    [Fact]
    public void BeforeTheFirstSetTheServerClockIsTheDeviceClock()
    {
        Assert.Equal(0u, TimeUtil.serverTime_);
        Assert.Equal(0L, TimeUtil.localTime);
        Assert.Equal((uint)StartUnix, TimeUtil.serverTime);
    }

    [Fact]
    public void TheServerClockRunsOnWholeDeviceSecondsAfterItIsSet()
    {
        // Setting stores a pair: the server value and the device second at which it was set. Later
        // reads give the stored value plus the device seconds passed since then.
        TimeUtil.serverTime = 1_000_000;
        Assert.Equal(1_000_000u, TimeUtil.serverTime_);
        Assert.Equal(StartUnix, TimeUtil.localTime);

        // The device clock is still within the same whole second, so the fraction adds nothing.
        clock.Advance(TimeSpan.FromSeconds(0.9));
        Assert.Equal(1_000_000u, TimeUtil.serverTime);

        // 5.9 seconds have passed in total, and the count is cut to 5 rather than rounded to 6.
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1_000_005u, TimeUtil.serverTime);

        // A device clock put back after the login takes the server clock back by the same amount.
        clock.Set(Start.AddSeconds(-10));
        Assert.Equal(999_990u, TimeUtil.serverTime);
    }

    [Fact]
    public void TheServerClockIsCutTo32Bits()
    {
        // Two seconds past 4294967295 is 4294967297, which leaves 1 after the cut to 32 bits.
        TimeUtil.serverTime = uint.MaxValue;
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(1u, TimeUtil.serverTime);
    }

    /// <summary>
    /// Midnight of UTC+8 falls at 16:00 UTC. Exactly at midnight a full day remains, not zero, and
    /// 04:00 UTC is noon there, which leaves 12 * 3600 = 43200.
    /// </summary>
    [Theory]
    [InlineData(16, 0, 0, 86400L)] // 00:00:00 of UTC+8
    [InlineData(16, 0, 1, 86399L)]
    [InlineData(15, 59, 59, 1L)]
    [InlineData(4, 0, 0, 43200L)]
    public void GetTimeToTomorrowCountsToMidnightOfUtcPlus8(int hour, int minute, int second, long expected)
    {
        var at = new DateTime(2024, 6, 1, hour, minute, second, DateTimeKind.Utc);
        // The clock does not move between this assignment and the call below, so the server time
        // read there is exactly the chosen instant.
        TimeUtil.serverTime = (uint)TimeUtil.ToUnixSeconds(at);
        Assert.Equal(expected, TimeUtil.GetTimeToTomorrow());
    }

    [Fact]
    public void GetAppointTimeStampReadsTheDateInTheDeviceZone()
    {
        Assert.Equal(1717200000, TimeUtil.GetAppointTimeStamp(2024, 6, 1, 0, 0, 0));

        // Midnight at UTC+8 comes 8 * 3600 = 28800 seconds before midnight UTC, so the same date
        // gives a smaller stamp.
        host.TimeZone = TimeZoneInfo.CreateCustomTimeZone("east8", TimeSpan.FromHours(8), "east8", "east8");
        Assert.Equal(1717200000 - 28800, TimeUtil.GetAppointTimeStamp(2024, 6, 1, 0, 0, 0));

        // Past 2038 the 32-bit count would wrap into the past; it stops at its last second instead.
        host.TimeZone = TimeZoneInfo.Utc;
        Assert.Equal(int.MaxValue, TimeUtil.GetAppointTimeStamp(2040, 1, 1, 0, 0, 0));
    }

    [Fact]
    public void GetAppointTimeStampOfALocalTimeSkippedByDaylightSavingDoesNotThrow()
    {
        // Clocks go from 02:00 to 03:00 on the last Sunday of March; 02:30 that day never happens.
        var forward = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        // Week 5 in a floating rule means the last such weekday of the month, here the last Sunday
        // of October at 03:00.
        var back = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        // The rule covers the whole DateTime range, so the one-hour shift applies to the test's
        // year without naming it.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), forward, back);
        host.TimeZone = TimeZoneInfo.CreateCustomTimeZone("dst1", TimeSpan.FromHours(1), "dst1", "std1", "dst1", [rule]);

        // 2024-03-31 02:30 read with the standard offset of +1.
        Assert.Equal(1711848600, TimeUtil.GetAppointTimeStamp(2024, 3, 31, 2, 30, 0));

        // Summer time itself is read with the summer offset of +2.
        Assert.Equal(1717200000 - 7200, TimeUtil.GetAppointTimeStamp(2024, 6, 1, 0, 0, 0));
    }

    /// <summary>
    /// Expected texts are built from the language table, so the cases check numbers and unit order
    /// and do not depend on the wording of the units.
    /// </summary>
    private static string Units(string template) => template
        .Replace("{d}", LanguageManager.GetText("210553"), StringComparison.Ordinal)
        .Replace("{h}", LanguageManager.GetText("210016"), StringComparison.Ordinal)
        .Replace("{m}", LanguageManager.GetText("210017"), StringComparison.Ordinal);
}
