using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Config;

namespace Game.Net;

// Store purchases of charge packs: the product list handed to the store once, the store's prices, starting a purchase,
// the completed purchase reported to the game server with a client-made order id, and the server's result, on which
// the purchase is consumed at the store. The server credits the goods; the profile changes come as answers.
public sealed partial class SDKManager
{
    /// <summary>Separator of the product list and of the parts of a completed purchase.</summary>
    public const string PartSeparator = "#####";

    /// <summary>Hands the store the product ids of every charge record, once per process (first accepted login).</summary>
    public void OnLoginUserSuccess(EventData eventData)
    {
        if (isPayInit)
        {
            return;
        }

        isPayInit = true;
        var list = new StringBuilder();
        foreach (var charge in ChargeCFG.items.Values)
        {
            if (list.Length > 0)
            {
                list.Append(PartSeparator);
            }

            list.Append(charge.AndroidId);
        }

        activity?.Call("PayInit", list.ToString());
    }

    /// <summary>The store's price of one product: a JSON object with "productId" and "price"; the first price stays.</summary>
    public void PayGoods(string sku)
    {
        Engine.Log.Info("PayGoods:" + sku);
        JsonObject? product;
        try
        {
            product = JsonNode.Parse(sku) as JsonObject;
        }
        catch (JsonException)
        {
            product = null;
        }

        if (product == null || product["productId"] == null || product["price"] == null)
        {
            Engine.Log.Warning("PayGoods: not a product price; ignored.");
            return;
        }

        goods.TryAdd(LoginAnswer.TextOf(product["productId"]), LoginAnswer.TextOf(product["price"]));
    }

    /// <summary>The price text of a charge record: the store's, else "$" and the table's dollar price.</summary>
    public string ChargePrice(ChargeVo chargeVo) =>
        goods.TryGetValue(chargeVo.AndroidId, out var price)
            ? price
            : "$" + chargeVo.Price.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The diamonds of a charge record.</summary>
    public uint ChargeNum(ChargeVo chargeVo) => chargeVo.Num;

    /// <summary>The bonus diamonds shown on a charge record.</summary>
    public uint ChargeBonus(ChargeVo chargeVo) => chargeVo.Bonus;

    /// <summary>Starts the store purchase of a charge record; an id without a record starts nothing.</summary>
    public void Pay(uint chargeId)
    {
        if (!ChargeCFG.items.TryGetValue(TableKey.Of(chargeId), out var charge))
        {
            Engine.Log.Warning($"Pay: charge {chargeId} has no record; no purchase started.");
            return;
        }

        activity?.Call("PayItem", charge.AndroidId);
    }

    /// <summary>The first charge record, in table order, whose store product id is exactly this one.</summary>
    public ChargeVo? GetChargeVo(string productId) =>
        ChargeCFG.items.Values.FirstOrDefault(c => string.Equals(c.AndroidId, productId, StringComparison.Ordinal));

    /// <summary>A completed Android purchase: product id, purchase data and data signature joined by "#####".</summary>
    public void PaySuccessAndroid(string info)
    {
        var parts = (info ?? "").Split(PartSeparator);
        if (parts.Length < 3)
        {
            Engine.Log.Warning("PaySuccessAndroid: the purchase has fewer than three parts; ignored.");
            return;
        }

        Report(new PendingPurchase { Store = PurchaseStore.Android, ProductId = parts[0], Receipt = parts[1], Signature = parts[2] });
    }

    /// <summary>A completed iOS purchase: product id and receipt data joined by "#####".</summary>
    public void PaySuccessIos(string info)
    {
        var parts = (info ?? "").Split(PartSeparator);
        if (parts.Length < 2)
        {
            Engine.Log.Warning("PaySuccessIos: the purchase has fewer than two parts; ignored.");
            return;
        }

        Report(new PendingPurchase { Store = PurchaseStore.Ios, ProductId = parts[0], Receipt = parts[1] });
    }

    /// <summary>The server's result of a purchase report.</summary>
    /// <remarks>
    /// A purchase is consumed at the store only when the server confirmed it: consuming a purchase the server did not
    /// credit would take the player's money for nothing, while an unconsumed one stays with the store, which offers it
    /// again. Any answer, confirming or not, ends the kept report of its order id.
    /// </remarks>
    public void ConsumePay(bool isSuccess, string productId, string orderId)
    {
        PurchaseStore.Remove(orderId);
        if (!isSuccess)
        {
            Engine.Log.Warning($"ConsumePay: order {orderId} of {productId} was not confirmed; the purchase is left unconsumed.");
            return;
        }

        if (GetChargeVo(productId) is { } charge)
        {
            ReportManager.Instance?.ChargeSuccess(orderId, charge.Price);
        }

        activity?.Call("ConsumeItem", productId);
    }

    /// <summary>The server's pay-token question; this client has no pay token and answers empty.</summary>
    public void QueryPayToken() => NetSend.ServerQueryPayToken("");

    /// <summary>The server's pay-item message; nothing to do in this client.</summary>
    public void PayItem(string param1, string param2)
    {
    }

    /// <summary>Sends again every purchase report the server has not answered; called after each accepted login.</summary>
    public void ResendPendingPurchases()
    {
        foreach (var purchase in PurchaseStore.Load())
        {
            Engine.Log.Info($"Purchase report of order {purchase.OrderId} sent again.");
            Send(purchase);
        }
    }

    /// <summary>Keeps the report on the device, tells analytics, and sends it for the server to verify.</summary>
    /// <remarks>The store offers an unconsumed purchase again; its report keeps the order id it was first sent with.</remarks>
    private void Report(PendingPurchase purchase)
    {
        var charge = GetChargeVo(purchase.ProductId);
        if (charge == null)
        {
            Engine.Log.Warning($"Purchase of {purchase.ProductId}: no charge record has that product; ignored.");
            return;
        }

        if (PurchaseStore.Find(purchase.Store, purchase.ProductId, purchase.Receipt) is { } kept)
        {
            Send(kept);
            return;
        }

        purchase = purchase with { OrderId = NewOrderId() };
        PurchaseStore.Add(purchase);
        ReportManager.Instance?.ChargeRequest(purchase.OrderId, charge.ShopId, charge.Price, charge.Num);
        Send(purchase);
    }

    private static void Send(PendingPurchase purchase)
    {
        if (purchase.Store == PurchaseStore.Ios)
        {
            NetSend.IAPPaySuccess(purchase.ProductId, purchase.Receipt, purchase.OrderId);
        }
        else
        {
            NetSend.GooglePaySuccess(purchase.ProductId, purchase.Receipt, purchase.Signature, purchase.OrderId);
        }
    }

    /// <summary>The account id, the device's local date and time, and an engine random number from 100000 to 999998.</summary>
    private static string NewOrderId()
    {
        var host = Engine.EngineHost.Current;
        var local = TimeZoneInfo.ConvertTimeFromUtc(Engine.EngineTime.GameNow, host?.TimeZone ?? TimeZoneInfo.Local);
        var random = host != null ? Engine.EngineTime.RandomRange(100000, 999999) : Random.Shared.Next(100000, 999999);
        return NetProxy.userId.ToString(CultureInfo.InvariantCulture) + "_"
            + local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "_"
            + random.ToString(CultureInfo.InvariantCulture);
    }
}
