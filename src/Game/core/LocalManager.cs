using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>The player's switches kept on the device; every property reads or writes the device store at once.</summary>
/// <remarks>
/// Sound, music, auto-cast and emoji display are stored inverted (0 on, anything else off) so that an absent key
/// means on; the fixed move stick and the invitation block are on only for a stored 1. Nothing is cached.
/// Other keys of the same store, kept by their own classes: "language", "Activity", "NoticeRead", "tutorialBtnObj"
/// and those beginning with "ChargePushView".
/// </remarks>
public sealed class LocalManager : Singleton<LocalManager>
{
    public static bool isSoundEffect
    {
        get => GetInverted("isSoundEffect");
        set => SetInverted("isSoundEffect", value);
    }

    public static bool isBackgroundMusic
    {
        get => GetInverted("isBackgroundMusic");
        set => SetInverted("isBackgroundMusic", value);
    }

    public static bool isAutoMagic
    {
        get => GetInverted("isAutoMagic");
        set => SetInverted("isAutoMagic", value);
    }

    public static bool isShowEmoji
    {
        get => GetInverted("isShowEmoji");
        set => SetInverted("isShowEmoji", value);
    }

    public static bool isAutoJoystic
    {
        get => GetPlain("isAutoJoystic");
        set => SetPlain("isAutoJoystic", value);
    }

    public static bool isForbiddenTeamInvite
    {
        get => GetPlain("isForbiddenTeamInvite");
        set => SetPlain("isForbiddenTeamInvite", value);
    }

    /// <summary>The newspaper entry chosen for today; 0 when none. Keyed by the local day of the month only.</summary>
    public static int Newspaper
    {
        get => DeviceStore.GetInt(NewspaperKey(), 0);
        set => DeviceStore.SetInt(NewspaperKey(), value);
    }

    /// <summary>"Newspaper" and today's local day of the month, without a leading zero.</summary>
    internal static string NewspaperKey()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("The device store needs a running engine host.");
        var local = TimeZoneInfo.ConvertTimeFromUtc(host.GameClock.UtcNow, host.TimeZone);
        return "Newspaper" + local.Day.ToString(CultureInfo.InvariantCulture);
    }

    private static bool GetInverted(string key) => DeviceStore.GetInt(key, 0) == 0;

    private static void SetInverted(string key, bool on) => DeviceStore.SetInt(key, on ? 0 : 1);

    private static bool GetPlain(string key) => DeviceStore.GetInt(key, 0) == 1;

    private static void SetPlain(string key, bool on) => DeviceStore.SetInt(key, on ? 1 : 0);
}
