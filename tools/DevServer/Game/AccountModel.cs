using VlPb;

namespace DevServer.Game;

/// <summary>One account as the game server keeps it: the profile, the mail box and the items granted to it.</summary>
/// <remarks>Only <see cref="AccountModel"/> touches it, under its lock.</remarks>
public sealed class Account(uint userId, GameInfo profile, IEnumerable<MailInfo> mails, IReadOnlySet<uint>? temporaryItems = null)
{
    private readonly IReadOnlySet<uint> temporaryItems = temporaryItems ?? new HashSet<uint>();

    public uint UserId { get; } = userId;

    public GameInfo Profile { get; } = profile;

    /// <summary>The mail box, oldest first.</summary>
    public List<MailInfo> Mails { get; } = [.. mails];

    /// <summary>Items granted by mail and sign-in rewards, by item id (diamonds go to the balance instead, temporary
    /// items to the profile's temporary items); the shop's goods by shop id go to <see cref="Purchases"/>.</summary>
    public SortedDictionary<uint, uint> Items { get; } = [];

    /// <summary>How many times each shop good was bought.</summary>
    public SortedDictionary<uint, uint> Purchases { get; } = [];

    public uint Diamonds => Profile.DiamondCharge + Profile.DiamondReward;

    /// <summary>Takes the price from the diamonds, the rewarded ones first; false (and nothing taken) when too few.</summary>
    public bool TrySpend(uint price)
    {
        if ((ulong)Profile.DiamondCharge + Profile.DiamondReward < price)
        {
            return false;
        }

        var fromReward = Math.Min(price, Profile.DiamondReward);
        Profile.DiamondReward -= fromReward;
        Profile.DiamondCharge -= price - fromReward;
        return true;
    }

    /// <summary>Grants items: diamonds (item 1) go to the rewarded balance the client shows, the temporary items (the
    /// catalog's, such as upgrade materials) to the profile's temporary items, where the screens count them, the rest
    /// to <see cref="Items"/>. The game server tells a changed balance or changed temporary items after every answer.</summary>
    /// <summary>Adds to the profile's stack of a temporary item, a new stack when none is held; a count past the
    /// largest stops there.</summary>
    internal static void AddTempItem(GameInfo profile, uint itemId, uint count)
    {
        var stack = profile.TempItems.FirstOrDefault(t => t.ItemId == itemId);
        if (stack == null)
        {
            profile.TempItems.Add(new ItemInfo { ItemId = itemId, ItemNum = count });
        }
        else
        {
            stack.ItemNum = (uint)Math.Min(uint.MaxValue, (ulong)stack.ItemNum + count);
        }
    }

    /// <summary>The temporary-item notice: the profile's temporary items as they stand now.</summary>
    internal static Reply TempItemsNotice(GameInfo profile)
    {
        var notice = new OperationTempItemNotify();
        notice.TempItem.Add(profile.TempItems.Select(i => i.Clone()));
        return new(MsgHead.MsgIdS2CNotifyUpdateIteminfo, notice);
    }

    public void Grant(uint itemId, uint count)
    {
        if (itemId == DiamondItem)
        {
            Profile.DiamondReward = (uint)Math.Min(uint.MaxValue, (ulong)Profile.DiamondReward + count);
            return;
        }

        if (temporaryItems.Contains(itemId))
        {
            AddTempItem(Profile, itemId, count);
            return;
        }

        Items[itemId] = (uint)Math.Min(uint.MaxValue, (ulong)Items.GetValueOrDefault(itemId) + count);
    }

    /// <summary>The item id of diamonds.</summary>
    public const uint DiamondItem = 1;

    public void Grant(IEnumerable<ItemInfo> items)
    {
        foreach (var item in items)
        {
            Grant(item.ItemId, item.ItemNum);
        }
    }

    /// <summary>Takes the price from the currency it is paid in; false (and nothing taken) when too little is held.</summary>
    public bool TryPay(Cost cost)
    {
        if (cost.Currency == Currency.Diamonds)
        {
            return TrySpend(cost.Amount);
        }

        if (Profile.ElementEnergy < cost.Amount)
        {
            return false;
        }

        Profile.ElementEnergy -= cost.Amount;
        return true;
    }

    /// <summary>The activities running for the account, as the activity notice lists them.</summary>
    public List<Activity> Activities { get; } = [];

    /// <summary>The daily offers bought (by slot); each sells once.</summary>
    public HashSet<uint> DailyBought { get; } = [];

    /// <summary>The redeem codes this account has used.</summary>
    public HashSet<string> UsedCodes { get; } = [];

    /// <summary>The account's best run by rank type (0 overall, else a hero).</summary>
    public Dictionary<uint, RankInfo> BestRuns { get; } = [];

    /// <summary>What the account did in the run it is on; started afresh with every snapshot at a run's start.</summary>
    public RunCounters Run { get; set; } = new();
}

/// <summary>The counts of one run that prices and limits depend on.</summary>
public sealed class RunCounters
{
    public uint Revives { get; set; }

    public uint FreeRevives { get; set; }

    public uint AdvertRevives { get; set; }

    public uint AltarUses { get; set; }

    public uint MerchantRefreshes { get; set; }

    /// <summary>The run's element energy was brought home.</summary>
    public bool EnergyClaimed { get; set; }
}

/// <summary>The game server's accounts: made from the sample profile at the first login, kept for every later one.</summary>
/// <remarks>Any thread: every read and change goes through <see cref="Use{T}"/> under one lock.</remarks>
public sealed class AccountModel(AccountCatalog catalog)
{
    private readonly object gate = new();
    private readonly Dictionary<uint, Account> accounts = [];

    public AccountCatalog Catalog { get; } = catalog;

    /// <summary>The server clock in Unix seconds (timed unlocks, rank refreshes).</summary>
    public Func<uint> Clock { get; set; } = () => (uint)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The server's draws: a whole number in [0, n) (tests fix it).</summary>
    public Func<long, long> Roll { get; set; } = n => Random.Shared.NextInt64(n);

    /// <summary>Every account; only for code that already holds the lock (inside <see cref="Use{T}"/>).</summary>
    internal IEnumerable<Account> AllUnderLock => accounts.Values;

    /// <summary>The mail box a new account starts with; the sample mails by default.</summary>
    public Func<uint, IEnumerable<MailInfo>> MailsFor { get; set; } = SampleProfile.Mails;

    /// <summary>Whether the account may use the developer requests; none by default.</summary>
    public Func<uint, bool> IsPrivileged { get; set; } = _ => false;

    /// <summary>The account, made with <paramref name="profile"/> when it is new, and its server time set.</summary>
    /// <returns>A copy of the profile and of the mail titles, for the login answer.</returns>
    public (GameInfo Profile, List<MailTitle> Titles) Login(uint userId, Func<GameInfo> profile, uint serverTime)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var account))
            {
                account = new Account(userId, profile(), MailsFor(userId), Catalog.TemporaryItems);
                account.Activities.AddRange(SampleProfile.Activities());
                accounts[userId] = account;
            }

            account.Profile.ServerTime = serverTime;
            var titles = account.Mails.Select(m => new MailTitle
            {
                MailId = m.MailId,
                MailTitle_ = m.MailTitle,
                IsRead = m.IsRead,
                IsAttachment = m.IsAttachment,
            }).ToList();
            return (account.Profile.Clone(), titles);
        }
    }

    /// <summary>Runs <paramref name="change"/> on the account under the lock; default when the account is unknown.</summary>
    public T? Use<T>(uint userId, Func<Account, T> change)
    {
        lock (gate)
        {
            return accounts.TryGetValue(userId, out var account) ? change(account) : default;
        }
    }

    /// <summary>A copy of the account's profile, or null before its first login.</summary>
    public GameInfo? ProfileOf(uint userId) => Use(userId, a => a.Profile.Clone());
}
