using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using VlPb;

namespace DevServer.Game;

/// <summary>Store purchases reported by the client: a receipt signed with the store signing key credits its pack's
/// diamonds once; a receipt reported again is confirmed without a second credit, a bad signature is refused.</summary>
/// <remarks>Receipts and signatures are never logged.</remarks>
public static partial class AccountAnswers
{
    /// <summary>The file of the data folder that holds the store signing key.</summary>
    public const string StoreFile = "store.json";

    /// <summary>Diamonds of each store product (the pack and its bonus), as the sample charge table lists them.</summary>
    private static readonly Dictionary<string, uint> StorePacks = new(StringComparer.Ordinal)
    {
        ["diamond_60"] = 60 + 6,
        ["diamond_330"] = 330 + 30,
        ["diamond_700"] = 700 + 80,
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

    private static Reply[] StorePurchase(Asked asked, GooglePaySuccess report)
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
        if (!signed || string.IsNullOrEmpty(token) || !StorePacks.TryGetValue(report.ProductId, out var diamonds))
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
        profile.DiamondCharge = (uint)Math.Min(uint.MaxValue, (ulong)profile.DiamondCharge + diamonds);
        return [new(MsgHead.MsgIdS2CNotifyPayResponse, answer), Diamonds(asked.Account)];
    }
}
