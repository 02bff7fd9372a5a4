using VlPb;

namespace Game.Core;

// What the events that carry more than one value carry. Each is raised and read as its record, so a change of shape
// fails to compile at both ends; the event names stay the system's own (EventType). In debug builds the bus reports a
// payload of another type (EventPayloads.Check).

/// <summary>"ShowMsg" and "ShowMoneyMsg": a toast line and its colour.</summary>
public sealed record ShowMsgData(string Text, ShowMsgColorType Color = ShowMsgColorType.Normal);

/// <summary>"ShowDialogue": a line of the speech box (its text, the text colour as hex, the speaker's head icon and the
/// box picture, both optional, and how long it stays), or with <see cref="Show"/> false the box's close.</summary>
public sealed record ShowDialogueData(bool Show, string Text = "", string Color = "", string Head = "", string Box = "", float? Seconds = null)
{
    /// <summary>Clears the queued lines and hides the box.</summary>
    public static readonly ShowDialogueData Close = new(false);
}

/// <summary>"UpdateBossHp" and "UpdateBoss2Hp": the boss bar, full (a banner's end) or at hit points of the most.</summary>
public sealed record BossHpData(bool Full, uint Hp, uint MaxHp)
{
    /// <summary>What the banners send when they end: the flag is set, so the numbers are never read.</summary>
    public static readonly BossHpData FullBar = new(true, 1, 1);
}

/// <summary>"SwitchSkillBtn": the single-skill form of the element buttons (its type and two pictures), or its end.</summary>
public sealed record SwitchSkillBtnData(bool On, int Type = 0, string Image1 = "", string Image2 = "")
{
    public static readonly SwitchSkillBtnData Off = new(false);
}

/// <summary>"GhostTip": the ghost's hint with its text, or its close.</summary>
public sealed record GhostTipData(bool Show, string Text = "")
{
    public static readonly GhostTipData Hidden = new(false);
}

/// <summary>"GetItemTip": the pick-up toast (the item's name text, its icon).</summary>
public sealed record GetItemTipData(string Name, string Icon);

/// <summary>"StoryItemActSuccess": a story piece of a group found.</summary>
public sealed record StoryPieceData(uint PieceId, uint GroupId);

/// <summary>"EquipSkillRepiceSuccess": the recipe now equipped and the one of its combination it replaced.</summary>
public sealed record RecipeEquipData(uint Equipped, SkillRecipe? Replaced);

/// <summary>"UpdateTalentTree": whether a point can still be given, on which talent page.</summary>
public sealed record TalentTreeData(bool CanAdd, uint Page);

/// <summary>"ShopBuyPackage": a chest bought in the shop and its rewards.</summary>
public sealed record ShopPackageData(uint ItemId, string Reward);

/// <summary>"FreshShop": the shop's goods as the server sent them and the seconds left of each list.</summary>
public sealed record FreshShopData(IReadOnlyList<DailyGoodsInfo> Daily, IReadOnlyList<EventGoodsInfo> Events, uint DailySeconds, uint EventSeconds);

/// <summary>The payload type of each event that carries one, for the debug check of the bus.</summary>
/// <remarks>The payloads declared here are listed here; an event whose payload is a type of a layer above (a door's
/// state, a boss's shake) is added by that layer when the game assembly loads (<see cref="Expect"/>).</remarks>
public static class EventPayloads
{
    private static readonly Dictionary<string, Type> Expected = new(StringComparer.Ordinal)
    {
        [EventType.ShowMsg] = typeof(ShowMsgData),
        [EventType.ShowMoneyMsg] = typeof(ShowMsgData),
        [EventType.ShowDialogue] = typeof(ShowDialogueData),
        [EventType.UpdateBossHp] = typeof(BossHpData),
        [EventType.UpdateBoss2Hp] = typeof(BossHpData),
        [EventType.SwitchSkillBtn] = typeof(SwitchSkillBtnData),
        [EventType.GhostTip] = typeof(GhostTipData),
        [EventType.GetItemTip] = typeof(GetItemTipData),
        [EventType.StoryItemActSuccess] = typeof(StoryPieceData),
        [EventType.EquipSkillRepiceSuccess] = typeof(RecipeEquipData),
        [EventType.UpdateTalentTree] = typeof(TalentTreeData),
        [EventType.ShopBuyPackage] = typeof(ShopPackageData),
        [EventType.FreshShop] = typeof(FreshShopData),
        [EventType.UpdateBackFlowView] = typeof(uint),
    };

    /// <summary>Says that <paramref name="type"/> carries a <paramref name="payload"/>; called once per event when the
    /// game assembly loads.</summary>
    internal static void Expect(string type, Type payload) => Expected[type] = payload;

    /// <summary>The error to report for a payload that is not what its event carries (a positional array is never
    /// one), or null when it is.</summary>
    public static string? Check(string type, object? data)
    {
        if (data is object?[])
        {
            return $"EventSystem: \"{type}\" raised with a positional array; raise its payload record.";
        }

        return data != null && Expected.TryGetValue(type, out var expected) && !expected.IsInstanceOfType(data)
            ? $"EventSystem: \"{type}\" raised with {data.GetType().Name}, not {expected.Name}."
            : null;
    }

    [System.Diagnostics.Conditional("DEBUG")]
    internal static void Report(string type, object? data)
    {
        if (Check(type, data) is { } error)
        {
            Engine.Log.Error(error);
        }
    }
}
