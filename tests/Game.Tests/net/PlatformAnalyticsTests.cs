/*
 * Drives ReportManager against a recording platform and checks the calls and parameters that reach
 * the analytics, attribution and social channels. The constructor installs the platform before a
 * test reads ReportManager.Instance. The recorded lists keep the order of reporting, which is why
 * the tests pick entries by index. The run-length cases need none of this and call a static
 * function.
 */
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Tests.Net;

public sealed class AnalyticsReportTests : GameTest
{
    private readonly EngineHost host = new(new HostOptions { RandomSeed = 1 });
    private readonly RecordingPlatform platform = new();

    public AnalyticsReportTests() => platform.Install();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private static ReportManager Report => ReportManager.Instance!;

    [Fact]
    public void AnEventGoesToAllThreeChannelsWithTheSameIdAndParameters()
    {
        Report.ReportEvent(AnalyticsEventId.StorySurvive);
        Report.ReportEvent(AnalyticsEventId.UseEmoji, AnalyticsParameterName.EmojiID, 7u, "x", 1.5f);

        Assert.Equal(["Analytics.OnEvent(故事生存次数)", "Attribution.TrackRichEvent(故事生存次数)", "Social.LogAppEvent(故事生存次数)"], platform.Calls.Take(3));
        Assert.Empty(platform.AnalyticsEvents[0].Parameters);
        Assert.Equal(7u, platform.AnalyticsEvents[1].Parameters["表情ID"]);
        Assert.Equal(1.5f, platform.SocialEvents[1].Parameters["x"]);
        // The attribution channel gets its values as text: 7u arrives as "7" and 1.5f as "1.5".
        Assert.Equal(["7", "1.5"], platform.AttributionEvents[1].Parameters.Values);
    }

    [Fact]
    public void PurchasesAndChargesReachTheAnalyticsChannelAndAConfirmedChargeIsAnEvent()
    {
        NetProxy.userId = 10001;
        Report.Purchase(AnalyticsEventId.UnlockRole, 1, 300);
        Report.ChargeRequest("order-1", 12, 0.99, 60);
        Report.ChargeSuccess("order-1", 0.99f);

        Assert.Equal("Analytics.OnPurchase(解锁角色,1,300)", platform.Calls[0]);
        Assert.Equal(300.0, platform.AnalyticsEvents[0].Parameters["消耗"]);
        Assert.Contains("Analytics.OnChargeRequest(order-1,shopId;12,0.99,USD,60,USD)", platform.Calls);
        Assert.Contains("Analytics.OnChargeSuccess(order-1)", platform.Calls);
        // ChargeSuccess is the last report made, so its event is the last entry in both lists;
        // af_param_1 carries the user id set at the top.
        var purchase = platform.AnalyticsEvents[^1];
        Assert.Equal("af_purchase", purchase.EventId);
        Assert.Equal(["af_revenue", "af_param_1"], purchase.Parameters.Keys);
        Assert.Equal((0.99f, 10001u), ((float)purchase.Parameters["af_revenue"], (uint)purchase.Parameters["af_param_1"]));
        Assert.Equal(["0.99", "10001"], platform.AttributionEvents[^1].Parameters.Values);
    }

    /// <summary>
    /// Buckets are 300 seconds wide and include their lower end: 299 / 300 gives 0, so "0-5"; 450 /
    /// 300 gives 1, so "5-10"; 3600 / 300 gives 12, so "60-65".
    /// </summary>
    [Theory]
    [InlineData(0u, "0-5")]
    [InlineData(299u, "0-5")]
    [InlineData(450u, "5-10")]
    [InlineData(3600u, "60-65")]
    public void RunLengthsFallIntoFiveMinuteBuckets(uint seconds, string bucket) =>
        Assert.Equal(bucket, ReportManager.SurviveTimeBucket(seconds));
}
