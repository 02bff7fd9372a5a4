/*
 * Sends the same failing or refused message many times through NetProxy.ProcessMessage and counts
 * the log lines that come out. The manual clock is handed to CoreHost, so the throttle interval
 * passes only when a test advances it.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Tests.Core;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>A flood of broken bodies or refused ids writes a few counted lines, not one line per message.</summary>
public sealed class FailureLogTests : GameTest
{
    private readonly ManualClock clock = new(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly CoreHost host;

    public FailureLogTests() => host = new CoreHost(clock);

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Both bytes have the varint continuation bit set, so the first field tag never ends and
    /// parsing fails.
    /// </summary>
    private static readonly ByteString Broken = ByteString.CopyFrom(0xFF, 0xFF);

    [Fact]
    public void RepeatedFailuresOfOneIdAreWrittenAtABoundedRateWithACount()
    {
        using var log = Log.Capture();
        for (var i = 0; i < 1000; i++)
        {
            NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyDiamond, Broken, NetChannel.Tcp1);
        }

        // Another id is throttled on its own, so this failure is written at once although 151 is
        // being held back.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyMailNew, Broken, NetChannel.Tcp1);
        clock.Advance(LogThrottle.DefaultInterval);
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CNotifyDiamond, Broken, NetChannel.Tcp1);

        var lines = log.Messages.ToList();
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("NetProxy: handling message 151 (MsgIdS2CNotifyDiamond) failed", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("more like it", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("NetProxy: handling message 152", lines[1], StringComparison.Ordinal);
        // Of the 1000 failures the first was written and 999 were only counted; the one after the
        // interval is written and reports that count.
        Assert.EndsWith("(999 more like it since the last line)", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void RefusedIdsOnARoomChannelAreWrittenAtABoundedRateToo()
    {
        using var log = Log.Capture();
        for (var i = 0; i < 500; i++)
        {
            NetProxy.ProcessMessage(MsgHead.MsgIdS2CLogin, ByteString.Empty, NetChannel.Udp1);
        }

        // The clock never moves here, so all 500 refusals fall into one interval and leave one
        // line.
        Assert.Single(log.Messages);
        Assert.Null(NetProxy.gameInfo);
    }
}
