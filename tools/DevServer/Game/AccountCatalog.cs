using VlPb;

namespace DevServer.Game;

/// <summary>Goods of the diamond shop: the kind (1 items, 2 a random accessory, 3 a privilege), the price, how many a
/// purchase gives, and the row's parameter.</summary>
public sealed record ShopGoods(uint Type, uint Price, uint Num, string Parameter);

/// <summary>What a price is paid in.</summary>
public enum Currency
{
    Diamonds,
    ElementEnergy,
}

/// <summary>An amount of one currency.</summary>
public readonly record struct Cost(Currency Currency, uint Amount);

/// <summary>A treasure accessory's timed unlock: how long it takes and what finishing it at once costs in full.</summary>
public sealed record AccessoryUnlock(uint Seconds, uint Diamonds);

/// <summary>A charge activity that a store purchase completes: its kind (1, 3 and 5 bound to one pack, 6 the first
/// purchase of any pack), the pack's charge id (0 for kind 6) and its rewards.</summary>
public sealed record ChargeActivity(uint Type, uint ChargeId, IReadOnlyList<ItemInfo> Rewards);

/// <summary>One accessory level's upgrade: its price and the temporary items it takes.</summary>
public sealed record AccessoryUpgrade(Cost Price, IReadOnlyList<ItemInfo> Materials);

/// <summary>How one equipment slot of a hero is unlocked: the kind and its two values (the slot table's columns).</summary>
public sealed record SlotRule(uint Type, uint Param1, uint Param2);

/// <summary>A chest: the points opening it costs, and what it holds.</summary>
public sealed record Chest(uint Points, IReadOnlyList<ItemInfo> Rewards);

/// <summary>How a chest slot opens: its kind (0 free, 1 diamonds, 2 an honour level) and that kind's value.</summary>
public sealed record ChestSlotRule(uint Type, uint Value);

/// <summary>A daily offer: its slot number, the shop row it sells, the units and the diamond price.</summary>
public sealed record DailyOffer(uint DailyId, uint ShopId, uint Num, uint Price);

/// <summary>A costume: the hero who wears it, and its element-energy price when it can be exchanged (else null).</summary>
public sealed record DressRule(uint Hero, uint? ExchangeEnergy);

/// <summary>A spell recipe: its element combination and its composing price in element energy.</summary>
public sealed record RecipeRule(string Command, uint Energy);

/// <summary>A story piece group: its pieces and its reward.</summary>
public sealed record StoryGroupRule(IReadOnlyList<uint> Pieces, IReadOnlyList<ItemInfo> Rewards);

/// <summary>The prices, limits and rewards the account model charges and grants: a copy of what the sample content's
/// tables say (checked against them by a test), besides the few values that are the server's own (marked so).</summary>
public sealed class AccountCatalog
{
    /// <summary>The diamond-priced shop goods by shop id.</summary>
    public required IReadOnlyDictionary<uint, ShopGoods> Shop { get; init; }

    /// <summary>The diamond price of each hero that can be unlocked; heroes not named here cannot be bought.</summary>
    public required IReadOnlyDictionary<uint, uint> HeroPrices { get; init; }

    /// <summary>The heroes shown in the hero table (ranked, and taken by a change-revive).</summary>
    public required IReadOnlySet<uint> Heroes { get; init; }

    /// <summary>The liveness points each daily task's reward gives.</summary>
    public required IReadOnlyDictionary<uint, uint> LivenessTaskPoints { get; init; }

    /// <summary>The progress each daily task needs.</summary>
    public required IReadOnlyDictionary<uint, uint> LivenessTaskGoals { get; init; }

    /// <summary>The daily sign-in reward of each day of the cycle, first day first.</summary>
    public required IReadOnlyList<ItemInfo> SignInRewards { get; init; }

    /// <summary>Every accessory id.</summary>
    public required IReadOnlySet<uint> Accessories { get; init; }

    /// <summary>The treasure accessories (found locked) and their timed unlock.</summary>
    public required IReadOnlyDictionary<uint, AccessoryUnlock> Treasures { get; init; }

    /// <summary>Hours an advert takes off an unlock, and how many adverts an account may watch.</summary>
    public required uint AdvertHours { get; init; }

    public required uint AdvertLimit { get; init; }

    /// <summary>Entries of the accessory unlock queue (the server's own choice).</summary>
    public required int UnlockQueueSize { get; init; }

    /// <summary>The items the server keeps as the profile's temporary items: the consumables the accessory and chest
    /// screens count there (upgrade materials, the chest bottle). A grant of one goes to those items and out in their
    /// notice; money (diamonds, gold) is none of them.</summary>
    public required IReadOnlySet<uint> TemporaryItems { get; init; }

    /// <summary>The upgrades by accessory id and the level they raise from; a level without one is the highest.</summary>
    public required IReadOnlyDictionary<(uint Accessory, uint Level), AccessoryUpgrade> Upgrades { get; init; }

    /// <summary>The slot rules of each hero, by slot index.</summary>
    public required IReadOnlyDictionary<uint, IReadOnlyList<SlotRule>> EquipSlots { get; init; }

    /// <summary>The world keys and the world levels each opens ("world_level" entries joined by "|").</summary>
    public required IReadOnlyDictionary<uint, string> WorldKeys { get; init; }

    public required IReadOnlyDictionary<uint, Chest> Chests { get; init; }

    public required IReadOnlyDictionary<uint, ChestSlotRule> ChestSlots { get; init; }

    public required uint ChestPointCap { get; init; }

    /// <summary>The redeem codes and what each gives once to an account (the server's own).</summary>
    public required IReadOnlyDictionary<string, IReadOnlyList<ItemInfo>> RedeemCodes { get; init; }

    public required IReadOnlyList<DailyOffer> DailyOffers { get; init; }

    /// <summary>The altar's diamond price by the run's altar uses so far (the last once past the list), the free uses
    /// of the free-altar privilege, and the advert uses an account may watch.</summary>
    public required IReadOnlyList<uint> AltarPrices { get; init; }

    public required uint AltarFreeUses { get; init; }

    public required uint AltarAdvertLimit { get; init; }

    /// <summary>The merchant refresh's price by the run's refreshes so far, the refreshes a run allows, the free ones.</summary>
    public required IReadOnlyList<uint> MerchantPrices { get; init; }

    public required uint MerchantLimit { get; init; }

    public required uint MerchantFreeUses { get; init; }

    public required IReadOnlyDictionary<uint, DressRule> Dresses { get; init; }

    /// <summary>Revive prices in diamonds by the run's revives so far, adventure and story, and their limits.</summary>
    public required IReadOnlyList<uint> RevivePrices { get; init; }

    public required IReadOnlyList<uint> StoryRevivePrices { get; init; }

    public required uint ReviveLimit { get; init; }

    public required uint StoryReviveLimit { get; init; }

    /// <summary>Diamonds one revive ticket stands for.</summary>
    public required uint TicketDiamonds { get; init; }

    public required uint FreeReviveLimit { get; init; }

    public required uint AdvertReviveLimit { get; init; }

    public required uint StoryAdvertReviveLimit { get; init; }

    public required uint ChangeReviveTotalLimit { get; init; }

    public required uint ChangeReviveDailyLimit { get; init; }

    /// <summary>The diamond price of each level reward bought with diamonds.</summary>
    public required IReadOnlyDictionary<uint, uint> LevelRewardPrices { get; init; }

    public required IReadOnlyDictionary<uint, StoryGroupRule> StoryGroups { get; init; }

    public required IReadOnlyDictionary<uint, RecipeRule> Recipes { get; init; }

    /// <summary>Diamonds per missing unit of element energy (rounded up).</summary>
    public required decimal DiamondsPerEnergy { get; init; }

    /// <summary>The price of each talent point in order of purchase; its count is the most points an account owns.</summary>
    public required IReadOnlyList<Cost> TalentPoints { get; init; }

    public required IReadOnlyDictionary<uint, Cost> TalentPages { get; init; }

    /// <summary>The weekly fun tasks' rewards.</summary>
    public required IReadOnlyDictionary<uint, IReadOnlyList<ItemInfo>> FunTaskRewards { get; init; }

    /// <summary>The long-term tasks' rewards (the sample Task table's).</summary>
    public required IReadOnlyDictionary<uint, IReadOnlyList<ItemInfo>> TaskRewards { get; init; }

    /// <summary>The activities claimed by request (kind 4) and their rewards.</summary>
    public required IReadOnlyDictionary<uint, IReadOnlyList<ItemInfo>> ClaimActivities { get; init; }

    /// <summary>The activities store purchases complete (kinds 1, 3, 5 and 6), by activity id.</summary>
    public required IReadOnlyDictionary<uint, ChargeActivity> ChargeActivities { get; init; }

    public required IReadOnlySet<uint> Emoji { get; init; }

    public required uint CursePrice { get; init; }

    /// <summary>The most element energy one run may bring home (the server's own bound).</summary>
    public required uint RunEnergyLimit { get; init; }

    private static readonly SlotRule[] SampleSlots = [new(0, 0, 0), new(2, 100, 100), new(7, 500, 200)];

    /// <summary>The sample content's values.</summary>
    public static AccountCatalog Sample { get; } = new()
    {
        Shop = new Dictionary<uint, ShopGoods>
        {
            [1001] = new(1, 50, 10, "7"),
            [1002] = new(2, 120, 1, "0"),
            [1003] = new(3, 300, 1, "103_1|102_1"),
            [1004] = new(1, 500, 1, "1002"),
            [1005] = new(1, 200, 1, "40001"),
            [1006] = new(1, 80, 1, "90001"),
            [103001] = new(1, 80, 1, "1002"),
        },
        HeroPrices = new Dictionary<uint, uint> { [2] = 300 },
        Heroes = new HashSet<uint> { 1, 2 },
        LivenessTaskPoints = new Dictionary<uint, uint> { [1] = 20, [2] = 30, [3] = 10, [104001] = 20, [104002] = 10, [104003] = 20, [104004] = 10, [104005] = 10, [104006] = 10, [104007] = 10, [104008] = 10, [104009] = 20, [104010] = 10, [104011] = 10 },
        LivenessTaskGoals = new Dictionary<uint, uint> { [1] = 3, [2] = 1, [3] = 1, [104001] = 30, [104002] = 5, [104003] = 1, [104004] = 1, [104005] = 1, [104006] = 3, [104007] = 5, [104008] = 1, [104009] = 2, [104010] = 1, [104011] = 1 },
        SignInRewards = Items("3_200|7_5|1_10|3_400|20001_1|1_20|70001_1"),
        Accessories = new HashSet<uint> { 3001, 3002, 3003, 3004, 3005, 3006, 3007, 3008, 3009, 3010, 3011, 3012, 3013, 3014, 3015, 3020 },
        Treasures = new Dictionary<uint, AccessoryUnlock> { [3001] = new(3600, 100), [3002] = new(7200, 200), [3020] = new(3600, 100) },
        AdvertHours = 1,
        AdvertLimit = 10,
        UnlockQueueSize = 2,
        TemporaryItems = new HashSet<uint> { 7, 8 },
        Upgrades = new Dictionary<(uint, uint), AccessoryUpgrade> { [(3001, 1)] = new(Diamonds(100), Items("7_5")) },
        EquipSlots = new Dictionary<uint, IReadOnlyList<SlotRule>> { [1] = SampleSlots, [2] = SampleSlots },
        WorldKeys = new Dictionary<uint, string> { [50001] = "1_3", [50002] = "2_3", [50003] = "3_3", [50004] = "4_3" },
        Chests = new Dictionary<uint, Chest> { [70001] = new(100, Items("70001_1|3_200")), [70002] = new(300, []) },
        ChestSlots = new Dictionary<uint, ChestSlotRule> { [1] = new(0, 0), [2] = new(1, 5), [3] = new(1, 5), [4] = new(2, 3) },
        ChestPointCap = 1000,
        RedeemCodes = new Dictionary<string, IReadOnlyList<ItemInfo>> { ["LOOPBACK-GIFT"] = Items("1_50|3_500") },
        DailyOffers = [new(1, 1009, 100, 10)],
        AltarPrices = [0, 20, 50, 100],
        AltarFreeUses = 1,
        AltarAdvertLimit = 5,
        MerchantPrices = [10, 20, 40],
        MerchantLimit = 3,
        MerchantFreeUses = 1,
        Dresses = new Dictionary<uint, DressRule> { [1001] = new(1, null), [1002] = new(1, 500), [2001] = new(2, null), [103001] = new(1, null), [103002] = new(1, null) },
        RevivePrices = [20, 40, 80],
        StoryRevivePrices = [30, 60],
        ReviveLimit = 3,
        StoryReviveLimit = 2,
        TicketDiamonds = 30,
        FreeReviveLimit = 1,
        AdvertReviveLimit = 1,
        StoryAdvertReviveLimit = 2,
        ChangeReviveTotalLimit = 3,
        ChangeReviveDailyLimit = 1,
        LevelRewardPrices = new Dictionary<uint, uint> { [2] = 20, [3] = 20, [5] = 30, [7] = 20, [8] = 30 },
        StoryGroups = new Dictionary<uint, StoryGroupRule> { [1] = new([1, 2], Items("1_20")), [2] = new([3, 4], []), [104001] = new([104001, 104002], Items("7_5")), [104002] = new([104003], Items("1_0")) },
        Recipes = new Dictionary<uint, RecipeRule> { [40001] = new("2,4,5", 200), [40002] = new("1,5,6", 400), [40003] = new("3,4,5", 200), [103001] = new("1,3,4", 0), [103002] = new("2,4,5", 300) },
        DiamondsPerEnergy = 0.35m,
        TalentPoints =
        [
            Energy(100), Energy(200), Energy(300), Energy(400), Energy(500),
            Diamonds(20), Diamonds(40), Diamonds(60), Diamonds(80), Diamonds(100),
        ],
        TalentPages = new Dictionary<uint, Cost> { [1] = Diamonds(0), [2] = Diamonds(200), [3] = Energy(2000), [4] = Energy(500) },
        FunTaskRewards = new Dictionary<uint, IReadOnlyList<ItemInfo>>
        {
            [1] = Items("1_20"), [2] = Items("3_300"), [104001] = Items("1_30"), [104002] = Items("3_500"), [104003] = Items("7_5"), [104004] = Items("1_20"),
        },
        TaskRewards = new Dictionary<uint, IReadOnlyList<ItemInfo>> { [1] = Items("1_20"), [2] = Items("3_500") },
        ClaimActivities = new Dictionary<uint, IReadOnlyList<ItemInfo>> { [2] = Items("1_30") },
        ChargeActivities = new Dictionary<uint, ChargeActivity> { [1] = new(1, 102, Items("3001_1|3_1000")), [3] = new(6, 0, Items("1002_1|1_100")) },
        Emoji = new HashSet<uint> { 1, 2, 3, 60001, 60002, 100001, 100002, 100003 },
        CursePrice = 50,
        RunEnergyLimit = 5000,
    };

    /// <summary>A reward text ("id_count|id_count") as items; empty entries are skipped.</summary>
    public static IReadOnlyList<ItemInfo> Items(string reward) =>
    [
        .. reward.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(entry =>
        {
            var parts = entry.Split('_');
            return new ItemInfo { ItemId = uint.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), ItemNum = uint.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) };
        }),
    ];

    private static Cost Diamonds(uint amount) => new(Currency.Diamonds, amount);

    private static Cost Energy(uint amount) => new(Currency.ElementEnergy, amount);
}
