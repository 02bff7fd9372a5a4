using Engine;
using Game.Net;

namespace Game.Tests.Net;

public sealed class DesktopPlatformLogTests : GameTest
{
    [Fact]
    public void TheDesktopStandInsDoNotLogTheAccountId()
    {
        using var log = Log.Capture();
        new DesktopAttribution().SetCustomerUserId("4711023");
        new DesktopAnalytics().SetAccount("4711023");

        Assert.Equal(2, log.Messages.Count());
        Assert.DoesNotContain(log.Messages, m => m.Contains("4711023", StringComparison.Ordinal));
    }
}
