using System.Text.Json;
using Engine;

namespace Game.Net;

/// <summary>A completed store purchase whose report the game server has not answered yet.</summary>
/// <remarks>The receipt and its signature are what the server verifies; they are kept for that and never logged.</remarks>
public sealed record PendingPurchase
{
    /// <summary>"Android" or "Ios": which report message carries it.</summary>
    public string Store { get; init; } = PurchaseStore.Android;

    public string ProductId { get; init; } = "";

    /// <summary>Android: the purchase data; iOS: the receipt data.</summary>
    public string Receipt { get; init; } = "";

    /// <summary>Android only: the data signature.</summary>
    public string Signature { get; init; } = "";

    public string OrderId { get; init; } = "";

    /// <summary>Never prints the receipt or the signature.</summary>
    public override string ToString() => $"PendingPurchase {{ Store = {Store}, ProductId = {ProductId}, OrderId = {OrderId} }}";
}

/// <summary>The store purchases reported to the game server and not answered yet, kept on the device.</summary>
/// <remarks>
/// A purchase is paid at the store before the server knows of it, so its report must not be lost: a report is kept
/// here before it is sent and dropped only when the server's result for its order id arrives. Reports that could not
/// be sent (no connection) or got no answer are sent again after the next accepted login. The list lives in the
/// device settings as one JSON text; every change is written at once. Main thread only.
/// </remarks>
public static class PurchaseStore
{
    public const string Key = "PendingPurchases";
    public const string Android = "Android";
    public const string Ios = "Ios";

    /// <summary>The kept reports, oldest first; empty without a device store or with an unreadable entry.</summary>
    public static List<PendingPurchase> Load()
    {
        var settings = EngineHost.Current?.Settings;
        if (settings == null || !settings.HasKey(Key))
        {
            return [];
        }

        try
        {
            return JsonSerializer.Deserialize<List<PendingPurchase>>(settings.GetString(Key)) ?? [];
        }
        catch (JsonException e)
        {
            Log.Error($"PurchaseStore: the kept purchase reports could not be read ({e.Message}); starting a new list.");
            return [];
        }
    }

    /// <summary>The kept report of the same store receipt, when there is one.</summary>
    public static PendingPurchase? Find(string store, string productId, string receipt) =>
        Load().FirstOrDefault(p => p.Store == store && p.ProductId == productId && p.Receipt == receipt);

    /// <summary>Keeps a report until its answer arrives.</summary>
    public static void Add(PendingPurchase purchase)
    {
        var list = Load();
        list.Add(purchase);
        Save(list);
    }

    /// <summary>Drops the reports of an answered order id; returns how many were dropped.</summary>
    public static int Remove(string orderId)
    {
        var list = Load();
        var removed = list.RemoveAll(p => p.OrderId == orderId);
        if (removed > 0)
        {
            Save(list);
        }

        return removed;
    }

    private static void Save(List<PendingPurchase> list)
    {
        var settings = EngineHost.Current?.Settings;
        if (settings == null)
        {
            Log.Error("PurchaseStore: no device store; a purchase report is not kept on the device.");
            return;
        }

        if (list.Count == 0)
        {
            settings.DeleteKey(Key);
            return;
        }

        settings.SetString(Key, JsonSerializer.Serialize(list));
    }
}
