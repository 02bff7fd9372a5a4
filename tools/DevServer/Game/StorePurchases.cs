using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>Store purchases reported by the client: a receipt signed with the store signing key credits its pack's
/// diamonds once; a receipt reported again is confirmed without a second credit, a bad signature is refused.</summary>
/// <remarks>Receipts and signatures are never logged.</remarks>
public static class StorePurchases
{
    /// <summary>The file of the data folder that holds the store signing key.</summary>
    public const string StoreFile = "store.json";

    /// <summary>Each store product's charge id, diamonds and bonus diamonds, as the sample charge table lists them.</summary>
    private static readonly Dictionary<string, (uint ChargeId, uint Diamonds, uint Bonus)> StorePacks = new(StringComparer.Ordinal)
    {
        ["diamond_60"] = (101, 60, 6),
        ["diamond_330"] = (102, 330, 30),
        ["diamond_700"] = (103, 700, 80),
    };

    private static readonly ConditionalWeakTable<Account, HashSet<string>> Credited = [];

    private static string? storeSigningKey;

    /// <summary>The key receipts must be signed with: the setting of the sample data folder unless set.</summary>
    public static string StoreSigningKey
    {
        get => storeSigningKey ??= LoadStoreKey(SampleData.DefaultDirectory);
        set => storeSigningKey = value;
    }

    public static string LoadStoreKey(string directory)
    {
        var path = Path.Combine(directory, StoreFile);
        return JsonNode.Parse(File.ReadAllText(path))?["StoreSigningKey"]?.GetValue<string>() is { Length: > 0 } key
            ? key
            : throw new DevServerDataException($"{path}: StoreSigningKey must be a non-empty text.");
    }

    internal static Reply[] StorePurchase(Asked asked, GooglePaySuccess report)
    {
        var answer = new PaySuccessResponse { OrderId = report.OrderId, ProductId = report.ProductId };
        var expected = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(StoreSigningKey), Encoding.UTF8.GetBytes(report.PurchaseData)));
        string? token = null;
        try
        {
            var receipt = JsonNode.Parse(report.PurchaseData);
            if (receipt?["productId"]?.GetValue<string>() == report.ProductId)
            {
                token = receipt?["purchaseToken"]?.GetValue<string>();
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            token = null;
        }

        var signed = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(report.DataSignature ?? ""));
        if (!signed || string.IsNullOrEmpty(token) || !StorePacks.TryGetValue(report.ProductId, out var pack))
        {
            return [new(MsgHead.MsgIdS2CNotifyPayResponse, answer)];
        }

        answer.IsSuccess = true;
        var credited = Credited.GetOrCreateValue(asked.Account);
        if (!credited.Add(token))
        {
            // Reported again (an answer was lost): confirmed so the client consumes it, but credited only once.
            return [new(MsgHead.MsgIdS2CNotifyPayResponse, answer)];
        }

        var profile = asked.Profile;
        var completed = CompleteChargeActivities(asked, pack.ChargeId);

        // A pack bound to a running activity gives that activity's rewards in place of its own bonus.
        var bound = completed.Any(c => c.Rule.Type != FirstCharge);
        profile.DiamondCharge = (uint)Math.Min(uint.MaxValue, (ulong)profile.DiamondCharge + pack.Diamonds + (bound ? 0 : pack.Bonus));
        var replies = new List<Reply> { new(MsgHead.MsgIdS2CNotifyPayResponse, answer), Diamonds(asked.Account) };
        replies.AddRange(completed.Select(c => new Reply(MsgHead.MsgIdS2CNotifyActivityChange, new ActivityChangeNotify { Activity = c.Activity.Clone() })));
        return [.. replies];
    }

    /// <summary>The charge activity kind completed by the first purchase of any pack.</summary>
    private const uint FirstCharge = 6;

    /// <summary>The running, incomplete activities this purchase completes (those bound to the pack, and the
    /// first-charge gift), each with its rewards granted: diamonds as rewarded diamonds, the rest as items.</summary>
    private static List<(Activity Activity, ChargeActivity Rule)> CompleteChargeActivities(Asked asked, uint chargeId)
    {
        var done = new List<(Activity, ChargeActivity)>();
        foreach (var activity in asked.Account.Activities)
        {
            if (activity.IsComplete || (activity.Time != 0 && asked.Now >= activity.Time)
                || !asked.Catalog.ChargeActivities.TryGetValue(activity.Id, out var rule)
                || (rule.Type != FirstCharge && rule.ChargeId != chargeId))
            {
                continue;
            }

            activity.IsComplete = true;
            foreach (var reward in rule.Rewards)
            {
                if (reward.ItemId == 1)
                {
                    asked.Profile.DiamondReward = (uint)Math.Min(uint.MaxValue, (ulong)asked.Profile.DiamondReward + reward.ItemNum);
                }
                else
                {
                    asked.Account.Grant(reward.ItemId, reward.ItemNum);
                }
            }

            done.Add((activity, rule));
        }

        return done;
    }
}
