/*
 * Follows a store purchase from the product list to the server's answer. The constructor fills the
 * charge table and logs in, so each test starts with the store already initialised. A test then
 * plays the store by calling the SDKManager callbacks, and the server by delivering messages.
 * Results are read from three places: the recorded platform calls, the messages in Sent, and
 * PurchaseStore, where a report stays from the purchase until the answer to its order.
 */
using System.Text.RegularExpressions;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Store purchases: the product list, prices, the purchase, its report to the server, the server's result,
/// and reports kept on the device until they are answered.</summary>
public sealed class PurchaseTests : NetTest
{
    private readonly RecordingPlatform platform = new();

    /// <summary>
    /// The charge rows must stand before LogIn, because the login is what hands the product ids to
    /// the store. Rows 11 and 13 share gems.small on purpose: lookups by product have to settle on
    /// row 11, the first in table order.
    /// </summary>
    public PurchaseTests()
    {
        platform.Install();
        Charge(11, "gems.small", 4.99f, 60);
        Charge(12, "gems.big", 19.99f, 300);
        Charge(13, "gems.small", 0.99f, 5);
        InLoginScene = false;
        LogIn();
        Drain();
    }

    private SDKManager Sdk => SDKManager.Instance!;

    /// <summary>
    /// The bonus is an integer division: 60 gives 6 and 5 gives 0.
    /// </summary>
    private static void Charge(uint id, string product, float price, uint num) =>
        ChargeCFG.items.Add(TableKey.Of(id), new ChargeVo { ShopId = id, AndroidId = product, Price = price, Num = num, Bonus = num / 10 });

    /// <summary>
    /// Filtered anew at each use, so it also sees calls recorded after an earlier read.
    /// </summary>
    private IEnumerable<string> Activity => platform.Calls.Where(c => c.StartsWith("Activity.", StringComparison.Ordinal));

    /// <summary>
    /// A snapshot of the Android reports in the order sent; iOS reports are another message type
    /// and do not appear here.
    /// </summary>
    private GooglePaySuccess[] Reports => [.. Sent.Select(s => s.Message).OfType<GooglePaySuccess>()];

    [Fact]
    public void TheProductListGoesToTheStoreOnceAfterTheFirstLogin()
    {
        // The second login of this test, after the one in the constructor; the single PayInit
        // expected below covers both.
        LogIn();
        Drain();

        Assert.Equal(["Activity.PayInit(gems.small#####gems.big#####gems.small)"], Activity.Where(c => c.Contains("PayInit", StringComparison.Ordinal)));
        Assert.True(Sdk.isPayInit);
    }

    [Fact]
    public void AnEmptyFirstProductIdGivesNoLeadingSeparator()
    {
        // The constructor's login has set the flag already, and with it set no further product
        // list would go out.
        Sdk.isPayInit = false;
        ChargeCFG.items[TableKey.Of(11u)].AndroidId = "";

        Sdk.OnLoginUserSuccess(new EventData(EventType.Net_LoginUserSuccess, null));

        // The constructor's PayInit with all three ids is recorded too, so the last call is the
        // one to look at.
        Assert.Equal("Activity.PayInit(gems.big#####gems.small)", Activity.Last());
    }

    /// <summary>
    /// The first price for gems.small stays although a second one follows. Text that is no JSON, or
    /// JSON without a price, is passed over, so gems.big falls back to its table price, written
    /// with a dollar sign.
    /// </summary>
    [Fact]
    public void TheStoresFirstPriceIsShownAndTheTablePriceUntilThen()
    {
        Sdk.PayGoods("{\"productId\":\"gems.small\",\"price\":\"2,49 €\"}");
        Sdk.PayGoods("{\"productId\":\"gems.small\",\"price\":\"9,99 €\"}");
        Sdk.PayGoods("not json");
        Sdk.PayGoods("{\"productId\":\"gems.big\"}");

        Assert.Equal("2,49 €", Sdk.ChargePrice(ChargeCFG.items["11"]));
        Assert.Equal("$19.99", Sdk.ChargePrice(ChargeCFG.items["12"]));
        Assert.Equal("$0.99", Sdk.ChargePrice(new ChargeVo { AndroidId = "x", Price = 0.99f }));
        Assert.Equal((60u, 6u), (Sdk.ChargeNum(ChargeCFG.items["11"]), Sdk.ChargeBonus(ChargeCFG.items["11"])));
    }

    [Fact]
    public void APurchaseStartsAtTheStoreByItsProductIdAndAnUnknownChargeStartsNothing()
    {
        // Pay takes the id of the charge row, not the product: 12 leads to gems.big, and 99 has no
        // row.
        Sdk.Pay(12);
        Sdk.Pay(99);

        Assert.Equal(["Activity.PayItem(gems.big)"], Activity.Where(c => c.Contains("PayItem", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The store joins product, purchase data and signature with five hash signs. The price sent to
    /// analytics reads 4.98999… because the float 4.99 is widened to a double.
    /// </summary>
    [Fact]
    public void ACompletedPurchaseIsKeptReportedToAnalyticsAndSentWithAnOrderId()
    {
        Sdk.PaySuccessAndroid("gems.small#####purchase-data#####signature");

        var report = Assert.Single(Reports);
        Assert.Equal(("gems.small", "purchase-data", "signature"), (report.ProductId, report.PurchaseData, report.DataSignature));
        // The order id ends in a random-looking six-digit number that does not begin with 0, so
        // later tests read the id from the report instead of spelling it out.
        Assert.Matches(new Regex("^4711_2026-03-05 12:00:00_[1-9][0-9]{5}$"), report.OrderId);

        // Two records sell the product: the first in table order answers for it.
        Assert.Contains($"Analytics.OnChargeRequest({report.OrderId},shopId;11,4.989999771118164,USD,60,USD)", platform.Calls);
        // The kept report and the sent one must share the order id, as the answer is matched by
        // it.
        Assert.Equal(report.OrderId, Assert.Single(PurchaseStore.Load()).OrderId);
    }

    /// <summary>
    /// Two parts are enough here, product and receipt, where the Android callback needs three.
    /// </summary>
    [Fact]
    public void AnIosPurchaseIsReportedWithItsReceipt()
    {
        Sdk.PaySuccessIos("gems.big#####receipt");

        var report = Assert.IsType<IAPPaySuccess>(Assert.Single(Sent).Message);
        Assert.Equal(("gems.big", "receipt"), (report.ProductId, report.ReceiptData));
        Assert.Equal(PurchaseStore.Ios, Assert.Single(PurchaseStore.Load()).Store);
    }

    /// <summary>
    /// In turn: the signature is missing, there is nothing at all, and all parts are there but no
    /// charge row sells the product.
    /// </summary>
    [Theory]
    [InlineData("gems.small#####data")]
    [InlineData("")]
    [InlineData("gems.none#####data#####signature")]
    public void APurchaseWithTooFewPartsOrAnUnknownProductIsIgnored(string info)
    {
        Sdk.PaySuccessAndroid(info);

        Assert.Empty(Sent);
        Assert.Empty(PurchaseStore.Load());
        Assert.DoesNotContain(platform.Calls, c => c.StartsWith("Analytics.OnChargeRequest", StringComparison.Ordinal));
    }

    [Fact]
    public void AConfirmedPurchaseIsReportedAsChargedThenConsumedAndNoLongerKept()
    {
        Sdk.PaySuccessAndroid("gems.big#####data#####signature");
        var order = Reports[0].OrderId;

        Deliver(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = true, ProductId = "gems.big", OrderId = order });

        // Consuming comes last among the Activity calls.
        Assert.Equal("Activity.ConsumeItem(gems.big)", Activity.Last());
        Assert.Contains($"Analytics.OnChargeSuccess({order})", platform.Calls);
        Assert.Empty(PurchaseStore.Load());
    }

    [Fact]
    public void ARefusedPurchaseIsNeitherChargedNorConsumed()
    {
        Sdk.PaySuccessAndroid("gems.big#####data#####signature");
        var order = Reports[0].OrderId;

        Deliver(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = false, ProductId = "gems.big", OrderId = order });

        Assert.DoesNotContain(Activity, c => c.Contains("ConsumeItem", StringComparison.Ordinal));
        Assert.DoesNotContain(platform.Calls, c => c.StartsWith("Analytics.OnChargeSuccess", StringComparison.Ordinal));
        // A refusal is an answer too, so the report is dropped and no later login sends it again.
        Assert.Empty(PurchaseStore.Load());
    }

    /// <summary>
    /// Nothing was bought here and no row sells gems.gone. The item is still consumed, by the
    /// product id in the answer, while the charge report is left out.
    /// </summary>
    [Fact]
    public void AConfirmationForAProductWithoutRecordIsConsumedWithoutAChargeReport()
    {
        Deliver(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = true, ProductId = "gems.gone", OrderId = "o" });

        Assert.Equal("Activity.ConsumeItem(gems.gone)", Activity.Last());
        Assert.DoesNotContain(platform.Calls, c => c.StartsWith("Analytics.OnChargeSuccess", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnansweredReportIsKeptOnTheDeviceAndSentAgainAfterTheNextLogin()
    {
        // Opened before the purchases, so the check for receipts in the log covers both the first
        // sending and the repeat.
        using var capture = Log.Capture();
        Sdk.PaySuccessAndroid("gems.small#####data-1#####sig-1");
        Sdk.PaySuccessIos("gems.big#####receipt-2");
        var orders = Sent.Select(s => s.Message).Select(m => m is GooglePaySuccess g ? g.OrderId : ((IAPPaySuccess)m).OrderId).ToArray();
        // Emptied so that what follows holds only what the login sends again.
        Sent.Clear();

        // The settings file holds them for a later start of the program.
        var stored = new DeviceSettings(Host.PersistentDataPath).GetString(PurchaseStore.Key);
        Assert.All(orders, o => Assert.Contains(o, stored, StringComparison.Ordinal));
        LogIn();

        // Same ids in the same order, across both stores: a repeat does not draw a new order id.
        Assert.Equal(orders, Sent.Select(s => s.Message).Select(m => m is GooglePaySuccess g ? g.OrderId : ((IAPPaySuccess)m).OrderId));
        Assert.Equal("data-1", ((GooglePaySuccess)Sent[0].Message).PurchaseData);

        // Receipts are kept for the server only.
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("sig-1", StringComparison.Ordinal) || e.Message.Contains("receipt-2", StringComparison.Ordinal));
        Assert.Contains(capture.Entries, e => e.Message.Contains(orders[0], StringComparison.Ordinal));
    }

    [Fact]
    public void AKeptReportLeavesOnlyWithTheAnswerToItsOrder()
    {
        Sdk.PaySuccessAndroid("gems.small#####data-1#####sig-1");
        Sdk.PaySuccessAndroid("gems.big#####data-2#####sig-2");
        var orders = Reports.Select(r => r.OrderId).ToArray();

        Deliver(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = true, ProductId = "gems.big", OrderId = orders[1] });
        // The product fits the first report but the order does not, so that report has to stay.
        Deliver(MsgHead.MsgIdS2CNotifyPayResponse, new PaySuccessResponse { IsSuccess = true, ProductId = "gems.small", OrderId = "other" });

        Assert.Equal([orders[0]], PurchaseStore.Load().Select(p => p.OrderId));
    }

    [Fact]
    public void AStorePurchaseOfferedAgainKeepsItsOrderIdAndIsNotReportedTwice()
    {
        Sdk.PaySuccessAndroid("gems.small#####data-1#####sig-1");
        Sdk.PaySuccessAndroid("gems.small#####data-1#####sig-1");

        // The repeat does go to the server again, but under the first order id, with one kept
        // record and one analytics request.
        Assert.Equal(2, Reports.Length);
        Assert.Equal(Reports[0].OrderId, Reports[1].OrderId);
        Assert.Single(PurchaseStore.Load());
        Assert.Equal(1, platform.Count("Analytics.OnChargeRequest"));
    }

    [Fact]
    public void AnUnreadableKeptListIsLoggedAndStartedAfresh()
    {
        Host.Settings.SetString(PurchaseStore.Key, "{not a list");
        using var capture = Log.Capture();

        // A broken list reads as empty instead of throwing, so a new purchase can still be kept.
        Assert.Empty(PurchaseStore.Load());
        Sdk.PaySuccessAndroid("gems.small#####data#####sig");

        Assert.Single(PurchaseStore.Load());
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ThePayTokenQuestionIsAnsweredEmptyAndThePayItemMessageChangesNothing()
    {
        DeliverBytes(MsgHead.MsgIdS2CServerQueryPaytoken, []);
        Deliver(MsgHead.MsgIdS2CPayItem, new PayItemResponse { Param1 = "a", Param2 = "b" });

        // Single also proves that the PayItem message sent nothing back.
        var answer = Assert.IsType<ServerQueryPayTokenResponse>(Assert.Single(Sent).Message);
        Assert.Equal(MsgHead.MsgIdC2SServerQueryPaytokenResponse, Sent[0].Id);
        Assert.Equal("", answer.PayToken);
        // PayInit is left out of the check because the constructor's login has already caused it.
        Assert.DoesNotContain(Activity, c => c.Contains("Pay", StringComparison.Ordinal) && !c.Contains("PayInit", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reason 1 is shown with the language text 210723. That text exists in both rows, so reason 7
    /// shows that other reasons print their number instead.
    /// </summary>
    [Theory]
    [InlineData(1u, "Activity.ShowTip(logged in elsewhere)")]
    [InlineData(7u, "Activity.ShowTip(errorcode:7)")]
    public void TheDisconnectNoticeKeepsItsReasonShowsWhyAndHandsOverToTheReLogin(uint reason, string tip)
    {
        LanguageCFG.items.Add("210723", new LanguageVo { Id = "210723", ContentCN_SI = "logged in elsewhere" });

        Deliver(MsgHead.MsgIdS2CNotifyDisconnect, new ServerNotifyDisConnect { Reason = reason });

        Assert.Equal(reason, NetManager.disconnectReason1);
        Assert.Equal(tip, Activity.Last());
        Assert.Equal(["reLogin"], Calls.Where(c => c == "reLogin"));
    }
}
