using Game.Core;
using Game.Net;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The waiting room's head pictures of members whose record names a hero this content lacks.</summary>
public sealed class RoomHeadIconTests : GameTest
{
    [Fact]
    public void AMemberOfHeroZeroShowsTheHeadOfTheHeroItPlaysAs()
    {
        using var f = new SocialFixture();
        NetProxy.roomInfo = SocialFixture.Room(RoomMode.Story, 1, 1, 2); // records without a hero: hero 0
        NetProxy.isHost = true;
        f.Open<MultRoomWaitingView>(WindowKey.MultRoomWaitingView, true, false, RoomMode.Story);
        f.w.Settle();

        // The match plays them as the fallback hero; the room shows that hero's head, never asks for one of hero 0.
        var asked = f.w.Resources.FetchedPaths;
        Assert.Contains(asked, p => p.EndsWith("icon_mphead_" + NetProxy.FallbackHero + ".assetbundle", StringComparison.Ordinal));
        Assert.DoesNotContain(asked, p => p.Contains("icon_mphead_0", StringComparison.Ordinal));
    }
}
