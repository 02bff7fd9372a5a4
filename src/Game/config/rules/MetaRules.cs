namespace Game.Config;

/// <summary>The multiplayer modes of the room screen: their order and their daily windows.</summary>
public static class ModeRules
{
    /// <summary>Text id after a count of minutes.</summary>
    public const string MinutesText = "210017";

    /// <summary>Text id after a count of hours.</summary>
    public const string HoursText = "210016";

    /// <summary>Sorts the stored mode list in place by <c>Sort</c>, ascending; equal keys keep their order.</summary>
    public static void SortModes()
    {
        var sorted = MutiModeConfigCFG.items.OrderBy(m => m.Sort).ToList();
        MutiModeConfigCFG.items.Clear();
        MutiModeConfigCFG.items.AddRange(sorted);
    }

    /// <summary>
    /// Whether a timed mode is open at a server time, and the time left: t = (server seconds modulo 86400) + 28800
    /// (the server day, UTC+8, so early hours read 24 and above); the first window start_end of <c>Duration</c> with
    /// start × 3600 &lt; t &lt; end × 3600 is open; less than an hour left shows whole minutes, else whole hours.
    /// </summary>
    public static ModeWindow Window(MutiModeConfigVo mode, uint serverTime)
    {
        var t = (serverTime % 86400) + 28800;
        foreach (var (start, end) in TableText.Pairs(mode.Duration))
        {
            if (start * 3600 < t && t < end * 3600)
            {
                var left = (end * 3600) - t;
                return left < 3600
                    ? new ModeWindow(true, left, left / 60, MinutesText)
                    : new ModeWindow(true, left, left / 3600, HoursText);
            }
        }

        return new ModeWindow(false, 0, 0, "");
    }
}

/// <summary>A mode's window at one moment: open or not, seconds left, and the amount and unit text shown.</summary>
public readonly record struct ModeWindow(bool Open, uint SecondsLeft, uint Amount, string UnitTextId);

/// <summary>What the shop's listing rules ask of the player's profile and the version switches.</summary>
public interface IShopListing
{
    /// <summary>Top-up is switched on in the version file.</summary>
    bool TopUpOn { get; }

    /// <summary>The shop's random-accessory rule allows random accessory goods now.</summary>
    bool RandomAccessoryAllowed { get; }

    bool OwnsRecipe(uint itemId);

    bool OwnsCostume(uint itemId);

    /// <summary>The privilege is held with end time 0 (for ever).</summary>
    bool HoldsForever(uint privilegeId);
}

/// <summary>Listing rules of the shop screen, the costume offer and the store's list price.</summary>
public static class ShopRules
{
    /// <summary>The goods of the shop screen in table order: sections 0, 3, 4 and 6, rows that pass <see cref="Listable"/>.</summary>
    public static List<ShopVo> Listed(IShopListing profile) =>
        [.. ShopCFG.items.Values.Where(r => r.ShopTag is 0 or 3 or 4 or 6 && Listable(r, profile))];

    /// <summary>
    /// Whether a goods row is listed: on sale and shown; not top-up goods while top-up is off; not an owned recipe or
    /// costume; not random accessories while the rule refuses; not a privilege bundle whose privileges are all held for ever.
    /// </summary>
    public static bool Listable(ShopVo row, IShopListing profile)
    {
        if (row.OnSale == 0 || row.IsShow == 0 || (row.CostType == 1 && !profile.TopUpOn))
        {
            return false;
        }

        switch (row.Type)
        {
            case 1:
                var id = TableText.ParseUInt(row.Parameter);
                if (ItemCFG.items.TryGetValue(TableKey.Of(id), out var item)
                    && ((item.Type == 8 && profile.OwnsRecipe(id)) || (item.Type == 9 && profile.OwnsCostume(id))))
                {
                    return false;
                }

                return true;
            case 2:
                return profile.RandomAccessoryAllowed;
            case 3:
                return !TableText.Entries(row.Parameter, '|').All(e => profile.HoldsForever(TableText.ParseUInt(e.Split('_')[0])));
            default:
                return true;
        }
    }

    /// <summary>The costume's offer: the first row in table order on sale (1), of kind 1, whose <c>Parameter</c> is the costume's item id.</summary>
    public static ShopVo? CostumeOffer(uint costumeId) =>
        ShopCFG.items.Values.FirstOrDefault(r => r.OnSale == 1 && r.Type == 1 && TableText.ParseUInt(r.Parameter) == costumeId);

    /// <summary>The list price shown while the store has reported no local price: "$" and the price (0.99 shows $0.99).</summary>
    public static string ListPrice(ChargeVo row) => "$" + row.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The progress rule and the dates of holiday operations.</summary>
public static class OperationRules
{
    /// <summary>
    /// The rule that an operation-counted event advances: nothing without a running operation (id 0) or its row;
    /// otherwise the first rule of <c>RuleGroup</c>, in order, whose <c>RuleType</c> is the event code and whose
    /// <c>ParaValue3</c> is the event parameter. The caller skips this while the run catches up on missed frames.
    /// </summary>
    /// <exception cref="KeyNotFoundException">A rule id of <c>RuleGroup</c> has no <c>OperationType</c> row.</exception>
    public static OperationTypeVo? ProgressRule(uint operationId, uint eventCode, uint parameter)
    {
        if (operationId == 0 || !OperationCFG.items.TryGetValue(TableKey.Of(operationId), out var operation))
        {
            return null;
        }

        foreach (var ruleId in TableText.Entries(operation.RuleGroup, '|'))
        {
            if (!OperationTypeCFG.items.TryGetValue(ruleId, out var rule))
            {
                throw new KeyNotFoundException($"Operation {operationId}: its rule \"{ruleId}\" is not in the OperationType table.");
            }

            if (rule.RuleType == eventCode && TableText.ParseUInt(rule.ParaValue3) == parameter)
            {
                return rule;
            }
        }

        return null;
    }

    /// <summary>The start and end dates of <c>Duration</c>: two year_month_day dates joined by "|".</summary>
    public static (DateOnly Start, DateOnly End) Dates(OperationVo row)
    {
        var parts = row.Duration.Split('|');
        return parts.Length == 2
            ? (Date(parts[0]), Date(parts[1]))
            : throw new FormatException($"operation {row.OperatId}: Duration \"{row.Duration}\" is not two dates joined by \"|\"");
    }

    private static DateOnly Date(string text)
    {
        var p = text.Split('_');
        if (p.Length != 3)
        {
            throw new FormatException($"\"{text}\" is not a date written year_month_day");
        }

        try
        {
            return new DateOnly((int)TableText.ParseUInt(p[0]), (int)TableText.ParseUInt(p[1]), (int)TableText.ParseUInt(p[2]));
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException($"\"{text}\" is not a date");
        }
    }
}

/// <summary>Which of the bond multipliers of the returning-player event applies.</summary>
public enum BondCase
{
    /// <summary>The player has no bound partner and is not bound: multiplier 1.</summary>
    None,

    /// <summary>The bound partner plays in the same run (entry 0).</summary>
    PartnerInRun,

    /// <summary>The player has a bound partner who is not in the run (entry 1).</summary>
    PartnerAway,

    /// <summary>The player is the bound one (entry 2).</summary>
    Bound,
}

/// <summary>Progress rules of the liveness and fun tasks, the sign-in and the returning-player event.</summary>
public static class TaskRules
{
    /// <summary>Whether an event of a mode counts: −1 only in single player, 0 always, 1 only in multiplayer, any other never.</summary>
    public static bool ModeCounts(int mode, bool multiplayer) => mode switch
    {
        -1 => !multiplayer,
        0 => true,
        1 => multiplayer,
        _ => false,
    };

    /// <summary>Whether the town shows the sign-in button: fewer rewards claimed than <c>DailySign</c> rows.</summary>
    public static bool SignInOpen(uint claimed) => claimed < DailySignCFG.items.Count;

    /// <summary>The page of a kind (1 sign-in, 2 bond) as the client uses it: the last such row in table order.</summary>
    public static ZQEventUserCallBackVo? LastPage(uint type) => ZQEventUserCallBackCFG.items.Values.LastOrDefault(r => r.Type == type);

    /// <summary>The per-mille bond multiplier of holiday tokens: the second number of the case's entry of row 10002's <c>ParaValue2</c>; 1000 without a bond.</summary>
    /// <exception cref="KeyNotFoundException">Row 10002 is missing.</exception>
    /// <exception cref="FormatException">The row holds fewer entries than the case needs.</exception>
    public static uint BondMultiplier(BondCase bond)
    {
        if (bond == BondCase.None)
        {
            return 1000;
        }

        if (!ZQEventUserCallBackCFG.items.TryGetValue("10002", out var row))
        {
            throw new KeyNotFoundException("Row 10002 of ZQEventUserCallBack (the bond multipliers) is missing.");
        }

        var entries = row.ParaValue2.Split('|');
        var index = (int)bond - 1;
        return index < entries.Length
            ? TableText.Pair(entries[index]).Second
            : throw new FormatException($"ZQEventUserCallBack 10002: ParaValue2 \"{row.ParaValue2}\" has no entry {index}");
    }

    // The numbers are tested in list order; an entry that is not a number fails only once the test reaches it.
    /// <summary>Whether a "|" list of whole numbers holds <paramref name="parameter"/>; empty entries are skipped and
    /// an entry that is no number matches nothing (the tables are checked for those when read). Allocates nothing:
    /// reporters ask this on every kill.</summary>
    public static bool Accepts(string list, uint parameter)
    {
        var rest = list.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf('|');
            var entry = (cut < 0 ? rest : rest[..cut]).Trim();
            if (entry.Length > 0 && uint.TryParse(entry, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)
                && value == parameter)
            {
                return true;
            }

            if (cut < 0)
            {
                return false;
            }

            rest = rest[(cut + 1)..];
        }
    }
}

/// <summary>Honour levels, the emoji list, the credits roll, the sharing picture and the newspaper page.</summary>
public static class SocialRules
{
    /// <summary>The honour level of an honour value: the <c>Level</c> of the last row, searching from the end, whose <c>Honor</c> is at most the value; 0 when none is.</summary>
    public static uint HonourLevel(uint honour)
    {
        for (var i = HonorCFG.items.Count - 1; i >= 0; i--)
        {
            if (HonorCFG.items[i].Honor <= honour)
            {
                return HonorCFG.items[i].Level;
            }
        }

        return 0;
    }

    /// <summary>The emojis listed, in table order: released (1) and for every platform (0) or this one.</summary>
    public static List<EmojiVo> ListedEmojis(uint platform) =>
        [.. EmojiCFG.items.Values.Where(e => e.IsRelease == 1 && (e.Platform == 0 || e.Platform == platform))];

    /// <summary>The rows of the credits roll in table order: name lines (0), headings (1) and logos (2); other types are skipped.</summary>
    public static List<CreditsVo> CreditsRoll() => [.. CreditsCFG.items.Values.Where(r => r.Type <= 2)];

    /// <summary>A sharing picture drawn uniformly among the rows with <c>Platform</c> 0; null when there is none.</summary>
    public static SharePicListVo? DrawSharePicture(RangeDraw range)
    {
        var rows = SharePicListCFG.items.Where(r => r.Platform == 0).ToList();
        return rows.Count == 0 ? null : rows[range(0, rows.Count)];
    }

    /// <summary>A newspaper page drawn uniformly from all rows.</summary>
    /// <exception cref="InvalidOperationException">The table is empty.</exception>
    public static NewspaperVo DrawPage(RangeDraw range)
    {
        var rows = NewspaperCFG.items.Values.ToList();
        return rows.Count > 0 ? rows[range(0, rows.Count)] : throw new InvalidOperationException("The Newspaper table has no page to show.");
    }
}
