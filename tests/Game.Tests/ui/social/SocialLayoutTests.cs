using Engine;
using Game.Tests.Core;

namespace Game.Tests.UI.Social;

/// <summary>The shipped layouts of the room and result screens bind their windows and cells.</summary>
public sealed class SocialLayoutTests : GameTest
{
    public static TheoryData<string> Layouts() => [.. SocialFixture.Screens.Concat(SocialFixture.HudPanels)];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void EveryShippedLayoutBinds(string key)
    {
        using var w = new WindowFixture();
        var node = SocialFixture.Shipped(key).Instantiate();
        Assert.True(node.ActiveSelf);
    }
}
