/*
 * Checks the player settings that LocalManager keeps in DeviceStore: on/off switches saved as 0 or
 * 1, and a Newspaper number saved under a key that ends in the day of the month. The switches
 * share one theory, with Get and Set turning a key name into the matching property. Each test
 * opens a CoreHost before it touches a setting, and the Newspaper tests give it a ManualClock to
 * choose the date.
 */
using Engine;
using Game.Core;
using Game.Startup;

namespace Game.Tests.Core;

public sealed class LocalManagerTests : GameTest
{
    /// <summary>
    /// The flag serves as both the expected default and the storage sense, as the two go together:
    /// an absent entry behaves like a stored 0, which is on for inverted switches and off for plain
    /// ones.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        // key, on when the key is absent (inverted storage)
        { "isSoundEffect", true },
        { "isBackgroundMusic", true },
        { "isAutoMagic", true },
        { "isShowEmoji", true },
        { "isAutoJoystic", false },
        { "isForbiddenTeamInvite", false },
    };

    /// <summary>
    /// An unknown key throws, so a row added to Switches needs an arm here and in Set.
    /// </summary>
    private static bool Get(string key) => key switch
    {
        "isSoundEffect" => LocalManager.isSoundEffect,
        "isBackgroundMusic" => LocalManager.isBackgroundMusic,
        "isAutoMagic" => LocalManager.isAutoMagic,
        "isShowEmoji" => LocalManager.isShowEmoji,
        "isAutoJoystic" => LocalManager.isAutoJoystic,
        "isForbiddenTeamInvite" => LocalManager.isForbiddenTeamInvite,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    private static void Set(string key, bool value)
    {
        switch (key)
        {
            case "isSoundEffect": LocalManager.isSoundEffect = value; break;
            case "isBackgroundMusic": LocalManager.isBackgroundMusic = value; break;
            case "isAutoMagic": LocalManager.isAutoMagic = value; break;
            case "isShowEmoji": LocalManager.isShowEmoji = value; break;
            case "isAutoJoystic": LocalManager.isAutoJoystic = value; break;
            case "isForbiddenTeamInvite": LocalManager.isForbiddenTeamInvite = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(key));
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void SwitchDefaultsStorageAndOddValues(string key, bool inverted)
    {
        using var core = new CoreHost();
        Assert.Equal(inverted, Get(key));
        // Reading a default must not write it to the store.
        Assert.False(DeviceStore.HasKey(key));

        Set(key, false);
        // Off is 1 for an inverted switch such as isSoundEffect and 0 for a plain one such as
        // isAutoJoystic. The default of -1 would expose a missing write.
        Assert.Equal(inverted ? 1 : 0, DeviceStore.GetInt(key, -1));
        Assert.False(Get(key));

        Set(key, true);
        Assert.Equal(inverted ? 0 : 1, DeviceStore.GetInt(key, -1));
        Assert.True(Get(key));

        // A stored 2 is off for both kinds: inverted switches are on only for 0, plain ones only for 1.
        DeviceStore.SetInt(key, 2);
        Assert.False(Get(key));
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        string dir;
        // The directory is named by the test so that a second host can open it after the first is
        // disposed; the test deletes it itself at the end.
        using (var first = new CoreHost(dataDir: Path.Combine(Path.GetTempPath(), "core-tests-" + Guid.NewGuid().ToString("N"))))
        {
            dir = first.DataDir;
            LocalManager.isBackgroundMusic = false;
            LocalManager.isAutoJoystic = true;
        }

        // Clears the static state, so the values read below must come from the saved data and not
        // from memory.
        GameStatics.ResetAll();
        try
        {
            using var second = new CoreHost(dataDir: dir);
            Assert.False(LocalManager.isBackgroundMusic);
            Assert.True(LocalManager.isAutoJoystic);
            // A switch that was never set still has its default after the restart.
            Assert.True(LocalManager.isSoundEffect);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void NewspaperIsKeptPerLocalDayOfTheMonth()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        using var core = new CoreHost(clock);

        Assert.Equal(0, LocalManager.Newspaper);
        LocalManager.Newspaper = 17;
        Assert.Equal(17, DeviceStore.GetInt("Newspaper5"));

        // On the 6th the key is "Newspaper6", which has no entry yet, so the value is 0.
        clock.Set(new DateTime(2026, 3, 6, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal(0, LocalManager.Newspaper);

        // The 5th of the next month uses the same key, so the same entry comes back.
        clock.Set(new DateTime(2026, 4, 5, 12, 0, 0, DateTimeKind.Utc));
        Assert.Equal(17, LocalManager.Newspaper);
    }

    [Fact]
    public void NewspaperDayIsTheDayInTheHostsTimeZone()
    {
        // 20:00 UTC on the 5th is 04:00 on the 6th at UTC+8, so the entry belongs under day 6.
        var clock = new ManualClock(new DateTime(2026, 3, 5, 20, 0, 0, DateTimeKind.Utc));
        using var core = new CoreHost(clock);
        core.Host.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

        LocalManager.Newspaper = 3;

        Assert.Equal(3, DeviceStore.GetInt("Newspaper6"));
        // The day is written without a leading zero; a padded key would lose entries already
        // saved.
        Assert.False(DeviceStore.HasKey("Newspaper06"));
    }
}
