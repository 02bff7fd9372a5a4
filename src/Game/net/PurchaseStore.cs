using System.Runtime.CompilerServices;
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

    /// <summary>Where kept reports that could not be read are set aside, a JSON list of their texts.</summary>
    public const string UnreadableKey = "PendingPurchasesUnreadable";
    public const string Android = "Android";
    public const string Ios = "Ios";

    /// <summary>A settings file set aside for its size gives back the kept reports before anything else: they are paid
    /// purchases, and whatever stands before them in the file must not crowd them out.</summary>
#pragma warning disable CA2255 // Every host of the game assembly opens the device settings knowing what they must not lose.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepReportsFirst()
    {
        DeviceSettings.ReadBackFirst(Key);
        DeviceSettings.ReadBackFirst(UnreadableKey);
    }

    /// <summary>The kept reports, oldest first; empty without a device store.</summary>
    /// <remarks>
    /// A damaged record never stops the reports that can still be read: an entry that is not a whole report is
    /// dropped with a warning and the record is written back without it; a record that is no list at all starts a
    /// new one. Whatever could not be read is first set aside under <see cref="UnreadableKey"/>, since it may hold a
    /// paid receipt.
    /// </remarks>
    public static List<PendingPurchase> Load()
    {
        var settings = EngineHost.Current?.Settings;
        if (settings == null || !settings.HasKey(Key))
        {
            return [];
        }

        var text = settings.GetString(Key);
        try
        {
            using var record = JsonDocument.Parse(text);
            if (record.RootElement.ValueKind == JsonValueKind.Array)
            {
                return ReadEntries(settings, record.RootElement);
            }
        }
        catch (JsonException)
        {
            // Not JSON at all: set aside below, like any record that is no list.
        }

        Log.Error($"PurchaseStore: the kept purchase reports could not be read; they are kept aside under \"{UnreadableKey}\" and a new list is started.");
        KeepAside(settings, [text]);
        settings.DeleteKey(Key);
        return [];
    }

    private static List<PendingPurchase> ReadEntries(DeviceSettings settings, JsonElement entries)
    {
        var list = new List<PendingPurchase>();
        var unreadable = new List<string>();
        var dropped = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            if (ReadEntry(entry) is { } purchase)
            {
                list.Add(purchase);
                continue;
            }

            dropped++;
            if (entry.ValueKind != JsonValueKind.Null)
            {
                unreadable.Add(entry.GetRawText());
            }
        }

        if (dropped > 0)
        {
            Log.Warning($"PurchaseStore: {dropped} kept purchase report(s) could not be read and were dropped (kept aside under \"{UnreadableKey}\"); {list.Count} remain.");
            KeepAside(settings, unreadable);
            Save(list);
        }

        return list;
    }

    /// <summary>The report an entry holds, or null when it is not a whole report of a known store.</summary>
    private static PendingPurchase? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        PendingPurchase? purchase;
        try
        {
            purchase = entry.Deserialize<PendingPurchase>();
        }
        catch (JsonException)
        {
            return null;
        }

        // Every report this client keeps has an order id, and only an answer naming it ends the report.
        return purchase is { Store: Android or Ios, ProductId: not null, Receipt: not null, Signature: not null, OrderId.Length: > 0 }
            ? purchase
            : null;
    }

    /// <summary>Adds texts to the set-aside list; what is there already stays.</summary>
    private static void KeepAside(DeviceSettings settings, List<string> texts)
    {
        if (texts.Count == 0)
        {
            return;
        }

        var aside = new List<string>();
        if (settings.HasKey(UnreadableKey))
        {
            var kept = settings.GetString(UnreadableKey);
            try
            {
                aside.AddRange(JsonSerializer.Deserialize<List<string?>>(kept)?.OfType<string>() ?? []);
            }
            catch (JsonException)
            {
                aside.Add(kept);
            }
        }

        aside.AddRange(texts);
        settings.SetString(UnreadableKey, JsonSerializer.Serialize(aside));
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
