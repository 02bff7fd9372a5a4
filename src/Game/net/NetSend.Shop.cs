using VlPb;

namespace Game.Net;

// Shop, exchanges, store purchases and holiday operations: all on the game-server connection. Receipts and pay
// tokens travel only inside the requests; nothing here writes them to the log.
public static partial class NetSend
{
    /// <summary>Buys shop goods; <paramref name="dailyId"/> names the daily offer, if any.</summary>
    public static void BuyItem(uint shopId, uint dailyId) =>
        Send(MsgHead.MsgIdC2SShopBuy, new VlPb.BuyItem { ShopId = shopId, DailyId = dailyId });

    /// <summary>Asks for the daily goods.</summary>
    public static void GetDailyGoods() => Send(MsgHead.MsgIdC2SDailyGoods, new VlPb.GetDailyGoods());

    /// <summary>Pays diamonds (or watches an ad) to refresh an altar or the merchant.</summary>
    public static void CostDiamond(CostType costType, bool isAds) =>
        Send(MsgHead.MsgIdC2SCostdiamond, new VlPb.CostDiamond { Type = costType, IsAds = isAds });

    /// <summary>Exchanges shop goods for items.</summary>
    public static void ExChangeItem(uint shopId, uint itemNum) =>
        Send(MsgHead.MsgIdC2SExchangeItem, new ExChangeItemRequest { ShopId = shopId, ItemNum = itemNum });

    /// <summary>Exchanges for a costume.</summary>
    public static void ExChangeDress(uint dressId) => Send(MsgHead.MsgIdC2SExchangeDress, new VlPb.ExChangeDress { DressId = dressId });

    /// <summary>Picks the small box of a big optional box.</summary>
    public static void ExChangeOptionalBox(uint bigBoxId, uint smallBoxId) =>
        Send(MsgHead.MsgIdC2SExchangeOptionalbox, new ExChangeOptionalBoxRequest { BigboxId = bigBoxId, LittleboxId = smallBoxId });

    /// <summary>Reports a completed Android store purchase with its receipt for the server to verify.</summary>
    public static void GooglePaySuccess(string productId, string purchaseData, string dataSignature, string orderId) =>
        Send(MsgHead.MsgIdC2SNotifyPayGoogle, new VlPb.GooglePaySuccess
        {
            ProductId = productId,
            PurchaseData = purchaseData,
            DataSignature = dataSignature,
            OrderId = orderId,
        });

    /// <summary>Reports a completed iOS store purchase with its receipt for the server to verify.</summary>
    public static void IAPPaySuccess(string productId, string receiptData, string orderId) =>
        Send(MsgHead.MsgIdC2SNotifyPayIos, new VlPb.IAPPaySuccess { ProductId = productId, ReceiptData = receiptData, OrderId = orderId });

    /// <summary>Answers the server's pay-token query.</summary>
    public static void ServerQueryPayToken(string paytoken) =>
        Send(MsgHead.MsgIdC2SServerQueryPaytokenResponse, new ServerQueryPayTokenResponse { PayToken = paytoken });

    /// <summary>Pays for an item with a pay token.</summary>
    public static void PayItem(string param1, string param2, string token) =>
        Send(MsgHead.MsgIdC2SPayItem, new PayItemRequest { Param1 = param1, Param2 = param2, PayToken = token });

    /// <summary>Reports a top-up with its pay token.</summary>
    public static void ChargeSuccess(string chargeId, string paytoken) =>
        Send(MsgHead.MsgIdC2SCharge, new VlPb.ChargeSuccess { ChargeId = chargeId, PayToken = paytoken });

    /// <summary>Consumes a store item.</summary>
    public static void ConsumeItem(string item) => Send(MsgHead.MsgIdC2SConsumeItem, new VlPb.ConsumeItem { Id = item });

    /// <summary>Asks for the state of the running operations.</summary>
    public static void GetOperationInfo() => Send(MsgHead.MsgIdC2SGetOperationInfo, new GetOperationInfoRequest());

    /// <summary>Claims an operation rule's reward with a multiplier.</summary>
    public static void ProcessOperation(uint ruleId, uint ruleValue, uint power) =>
        Send(MsgHead.MsgIdC2SProcenessOperation, new ProcessOperationRequest { RuleId = ruleId, RuleValue = ruleValue, MultiPower = power });

    /// <summary>Claims an event's reward.</summary>
    public static void GetActivityReward(uint activityId) =>
        Send(MsgHead.MsgIdC2SGetActivityReward, new GetActivityRewardRequest { ActivityId = activityId });
}
