using System.Globalization;
using System.Reflection;
using Engine;
using Game.Config;

namespace Game.UI.Common;

/// <summary>The parameters a window is opened with when it is opened by key from outside the game (a developer's
/// command line): given ones are turned into the types the window reads, and without any the window gets what its
/// own opener in the town passes.</summary>
/// <remarks>Main thread only for <see cref="TownDefaults"/>; the rest reads no state.</remarks>
public static class WindowParameters
{
    // The window keys, and the panels that work as windows of their own when their layout is opened by key.
    private static readonly Lazy<HashSet<string>> Keys = new(() =>
        [.. typeof(WindowKey).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!)
            .Concat(typeof(WindowParameters).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Behaviour)) && t.Name.EndsWith("View", StringComparison.Ordinal)).Select(t => t.Name))]);

    // What each window reads from its parameters, in order: s text, b true/false, i whole number, u whole number of
    // at least 0. A window missing here reads none, or only objects no command line can give.
    private static readonly Dictionary<string, string> Kinds = new(StringComparer.Ordinal)
    {
        [WindowKey.PlayerView] = "s",
        [WindowKey.ItemView] = "i",
        [WindowKey.ShopView] = "bb",
        [WindowKey.MonsterShowView] = "u",
        [WindowKey.WorldKeyView] = "u",
        [WindowKey.BuyShopSuccessView] = "u",
        [WindowKey.BuyAccessoryView] = "u",
        [WindowKey.ItemRewardView] = "s",
        [WindowKey.MakeSureView] = "ssbss",
        [WindowKey.PvpWaitView] = "i",
        [WindowKey.BattleResultView] = "b",
    };

    /// <summary>Whether the key names a window of the game and, when the layout names are given, one with a layout.</summary>
    public static bool IsKnown(string key, IReadOnlySet<string>? layouts = null) => Keys.Value.Contains(key) && (layouts == null || layouts.Contains(key));

    /// <summary>The given texts as the parameters the window reads; null (with the reason) when one does not fit.</summary>
    /// <remarks>Parameters past the ones the window reads are passed on as texts.</remarks>
    public static object?[]? Convert(string key, IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        error = null;
        var kinds = Kinds.GetValueOrDefault(key, "");
        var result = new object?[args.Count];
        for (var i = 0; i < args.Count; i++)
        {
            var text = args[i];
            var kind = i < kinds.Length ? kinds[i] : 's';
            switch (kind)
            {
                case 'b' when bool.TryParse(text, out var flag):
                    result[i] = flag;
                    break;
                case 'i' when int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole):
                    result[i] = whole;
                    break;
                case 'u' when uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count):
                    result[i] = count;
                    break;
                case 's':
                    result[i] = text;
                    break;
                default:
                    error = $"{key} reads parameter {i + 1} as {KindName(kind)}, not '{text}'.";
                    return null;
            }
        }

        return result;
    }

    /// <summary>What the town's own opener of the window passes, read from the town and the profile; null for a window
    /// opened without parameters.</summary>
    public static object?[]? TownDefaults(string key) => key switch
    {
        // A statue passes the hero it stands for.
        WindowKey.PlayerView => [StatueHero()],
        // The backpack character opens the item window at its first tab.
        WindowKey.ItemView => [0],
        WindowKey.ShopView => [false, false],
        // The codex opens a monster's page from its cell: the first monster of the book.
        WindowKey.MonsterShowView => MonsterBookCFG.items.FirstOrDefault() is { } monster ? [monster.Id] : null,
        // The Back key in the town asks whether to quit.
        WindowKey.MakeSureView =>
        [
            LanguageManager.GetText("210270"), LanguageManager.GetText("210433"), true, LanguageManager.GetText("210121"),
            LanguageManager.GetText("210003"),
        ],
        // The sign-in calendar's claim shows the day's reward.
        WindowKey.ItemRewardView => DailySignCFG.items.Values.FirstOrDefault() is { } day ? [day.Reward] : null,
        _ => null,
    };

    /// <summary>The hero of the town's first statue; the current hero when the town has none.</summary>
    private static string StatueHero()
    {
        foreach (var npc in EngineHost.Current?.FindObjectsOfType<Npc>() ?? [])
        {
            if (npc.npcVo is { EventType: (uint)NpcEventType.UnLockAvatar } row && row.EventValue.Length > 0)
            {
                return row.EventValue;
            }
        }

        return (NetProxy.gameInfo?.RoleId ?? 1).ToString(CultureInfo.InvariantCulture);
    }

    private static string KindName(char kind) => kind switch
    {
        'b' => "true or false",
        'i' => "a whole number",
        _ => "a whole number of at least 0",
    };
}
