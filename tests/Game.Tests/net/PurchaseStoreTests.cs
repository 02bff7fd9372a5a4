using System.Text.Json;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Kept purchase reports that were damaged on the device: what the login answer still does with them, and
/// that nothing of them is lost for good.</summary>
public sealed class PurchaseStoreTests : NetTest
{
    private const string Android1 = """{"Store":"Android","ProductId":"gems.small","Receipt":"data-1","Signature":"sig-1","OrderId":"4711_a_100001"}""";
    private const string Ios2 = """{"Store":"Ios","ProductId":"gems.big","Receipt":"receipt-2","Signature":"","OrderId":"4711_b_100002"}""";

    public PurchaseStoreTests()
    {
        new RecordingPlatform().Install();
        ChargeCFG.items.Add(TableKey.Of(11u), new ChargeVo { ShopId = 11, AndroidId = "gems.small", Price = 4.99f, Num = 60 });
        InLoginScene = false;
        VersionManager.version.superAccounts.Add("4711");
    }

    private string[] ResentOrders => [.. Sent.Select(s => s.Message switch
    {
        GooglePaySuccess g => g.OrderId,
        IAPPaySuccess i => i.OrderId,
        _ => null,
    }).OfType<string>()];

    private string[] KeptAside => Host.Settings.HasKey(PurchaseStore.UnreadableKey)
        ? JsonSerializer.Deserialize<string[]>(Host.Settings.GetString(PurchaseStore.UnreadableKey))!
        : [];

    public static TheoryData<string, string> DamagedEntries() => new()
    {
        { "null", "null" },
        { "a number", "5" },
        { "a text", "\"gems\"" },
        { "a null field", """{"Store":"Android","ProductId":null,"Receipt":"r","Signature":"s","OrderId":"o"}""" },
        { "a field of another type", """{"Store":"Android","ProductId":7,"Receipt":"r","Signature":"s","OrderId":"o"}""" },
        { "an unknown store", """{"Store":"Elsewhere","ProductId":"p","Receipt":"r","Signature":"s","OrderId":"o"}""" },
        { "no order id", """{"Store":"Ios","ProductId":"p","Receipt":"r"}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntryIsDroppedWithAWarningAndTheLoginAnswerResendsTheRestAndGoesOn(string kind, string entry)
    {
        Host.Settings.SetString(PurchaseStore.Key, $"[{entry},{Android1},{entry},{Ios2}]");
        using var capture = Log.Capture();

        LogIn();

        Assert.Equal(["4711_a_100001", "4711_b_100002"], ResentOrders);
        Assert.True(NetProxy.isSuper, "the login answer went on past the resend with " + kind);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("PurchaseStore", StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Error);

        // Rewritten clean, and what could not be read is kept aside, not lost (a null entry holds nothing).
        Assert.Equal(["4711_a_100001", "4711_b_100002"], JsonSerializer.Deserialize<PendingPurchase[]>(Host.Settings.GetString(PurchaseStore.Key))!.Select(p => p.OrderId));
        Assert.Equal(entry == "null" ? [] : [entry, entry], KeptAside);
        Sent.Clear();
        LogIn();
        Assert.Equal(2, ResentOrders.Length);
    }

    [Fact]
    public void AKeptRecordThatIsNoListIsKeptAsideAndANewPurchaseDoesNotReplaceIt()
    {
        Host.Settings.SetString(PurchaseStore.Key, "{not a list");
        Host.Settings.SetString(PurchaseStore.UnreadableKey, JsonSerializer.Serialize(new[] { "older" }));

        LogIn();
        SDKManager.Instance!.PaySuccessAndroid("gems.small#####data#####sig");

        Assert.True(NetProxy.isSuper);
        Assert.Single(PurchaseStore.Load());
        Assert.Equal(["older", "{not a list"], KeptAside);
    }
}
