using VlPb;

namespace DevServer.Game;

/// <summary>Goods of the diamond shop: the price, how many a purchase gives, and the text the client's shop reads.</summary>
public sealed record ShopGoods(uint Price, uint Num, string Parameter);

/// <summary>The prices and rewards the account model charges and grants; a copy of what the sample content's tables say.</summary>
public sealed class AccountCatalog
{
    /// <summary>The diamond-priced shop goods by shop id.</summary>
    public required IReadOnlyDictionary<uint, ShopGoods> Shop { get; init; }

    /// <summary>The diamond price of each hero that can be unlocked; heroes not named here cannot be bought.</summary>
    public required IReadOnlyDictionary<uint, uint> HeroPrices { get; init; }

    /// <summary>The liveness points each daily task's reward gives.</summary>
    public required IReadOnlyDictionary<uint, uint> LivenessTaskPoints { get; init; }

    /// <summary>The daily sign-in reward of each day of the cycle, first day first.</summary>
    public required IReadOnlyList<ItemInfo> SignInRewards { get; init; }

    /// <summary>The sample content's shop, heroes, daily tasks and sign-in days.</summary>
    public static AccountCatalog Sample { get; } = new()
    {
        Shop = new Dictionary<uint, ShopGoods>
        {
            [1001] = new(50, 10, "7"),
            [1002] = new(120, 1, "0"),
            [1003] = new(300, 1, "103_1|102_1"),
            [1004] = new(500, 1, "0"),
            [1005] = new(200, 1, "0"),
            [1006] = new(80, 1, "0"),
        },
        HeroPrices = new Dictionary<uint, uint> { [2] = 300 },
        LivenessTaskPoints = new Dictionary<uint, uint> { [1] = 20, [2] = 30, [3] = 10 },
        SignInRewards =
        [
            new ItemInfo { ItemId = 3, ItemNum = 200 },
            new ItemInfo { ItemId = 7, ItemNum = 5 },
            new ItemInfo { ItemId = 1, ItemNum = 10 },
            new ItemInfo { ItemId = 3, ItemNum = 400 },
            new ItemInfo { ItemId = 20001, ItemNum = 1 },
            new ItemInfo { ItemId = 1, ItemNum = 20 },
            new ItemInfo { ItemId = 70001, ItemNum = 1 },
        ],
    };
}

/// <summary>One account as the game server keeps it: the profile, the mail box and the items granted to it.</summary>
/// <remarks>Only <see cref="AccountModel"/> touches it, under its lock.</remarks>
public sealed class Account(uint userId, GameInfo profile, IEnumerable<MailInfo> mails)
{
    public uint UserId { get; } = userId;

    public GameInfo Profile { get; } = profile;

    /// <summary>The mail box, oldest first.</summary>
    public List<MailInfo> Mails { get; } = [.. mails];

    /// <summary>Items granted by mail and sign-in rewards, by item id; the shop's goods by shop id go to <see cref="Purchases"/>.</summary>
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

    public void Grant(uint itemId, uint count) =>
        Items[itemId] = (uint)Math.Min(uint.MaxValue, (ulong)Items.GetValueOrDefault(itemId) + count);
}

/// <summary>The game server's accounts: made from the sample profile at the first login, kept for every later one.</summary>
/// <remarks>Any thread: every read and change goes through <see cref="Use{T}"/> under one lock.</remarks>
public sealed class AccountModel(AccountCatalog catalog)
{
    private readonly object gate = new();
    private readonly Dictionary<uint, Account> accounts = [];

    public AccountCatalog Catalog { get; } = catalog;

    /// <summary>The mail box a new account starts with; the sample mails by default.</summary>
    public Func<uint, IEnumerable<MailInfo>> MailsFor { get; set; } = SampleProfile.Mails;

    /// <summary>The account, made with <paramref name="profile"/> when it is new, and its server time set.</summary>
    /// <returns>A copy of the profile and of the mail titles, for the login answer.</returns>
    public (GameInfo Profile, List<MailTitle> Titles) Login(uint userId, Func<GameInfo> profile, uint serverTime)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var account))
            {
                account = new Account(userId, profile(), MailsFor(userId));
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
