/*
 * Tests the share window's picture, reward box and target buttons, each set up before opening
 * because the window reads its settings then. Pictures are answered by the fixture's web under the
 * address PictureUrl builds, and need a few steps to arrive. The reward box depends on a parameter
 * text together with the profile's share count and today's flag.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The share window: the picture from the share folder (a plain file name only), the next share's reward and
/// its count label, and the target buttons by account platform.</summary>
public sealed class ShareViewTests : EventsTest
{
    /// <summary>
    /// Goes through VersionManager, so the registered answer follows the configured resource path
    /// and not a fixed address.
    /// </summary>
    private static string PictureUrl(string file) => VersionManager.Instance!.GetResPath("share/" + file);

    [Fact]
    public void ThePictureComesFromTheShareFolderWholeWithItsPivotAtACorner()
    {
        f.web.Respond(PictureUrl("share_1.png"), PngImage.Encode(6, 3, fill: new Color(0.2f, 0.6f, 0.9f, 1)));
        var view = f.Open<ShareView>(WindowKey.ShareView);
        f.Step(3);
        var picture = view.shareImage.Sprite;
        Assert.NotNull(picture);
        Assert.Equal((6f, 3f, 0f, 0f), (picture.Rect.Width, picture.Rect.Height, picture.Pivot.X, picture.Pivot.Y));
        f.Screenshot("ShareView");
    }

    /// <summary>
    /// Covers a step up to a parent folder, a full web address and a subfolder; each must be
    /// dropped before any request is made.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("https://elsewhere.example/x")]
    [InlineData("sub/share_1")]
    public void APictureNameThatIsNoPlainFileNameShowsNoPicture(string name)
    {
        SharePicListCFG.items[0].ResName = name;
        var view = f.Open<ShareView>(WindowKey.ShareView);
        f.Step(3);
        // Looks for the name in the requests instead of demanding none, so unrelated requests do
        // not fail the test.
        Assert.DoesNotContain(f.web.Requests, r => r.Url.Contains("share", StringComparison.Ordinal) || r.Url.Contains("secrets", StringComparison.Ordinal));
        Assert.Null(view.shareImage.Sprite);
    }

    /// <summary>
    /// Entries are split by a bar, and the share count picks the next one: with "1_1|1_2", count 0
    /// takes the first and hides its amount of 1, count 1 takes the second and shows 2. Count 5
    /// lies past the end, so the box hides.
    /// </summary>
    [Theory]
    [InlineData("1_1|1_2", 0u, false, true, "")] // one item: no count
    [InlineData("1_1|1_2", 1u, false, true, "2")]
    [InlineData("1_0|1_2", 0u, false, true, "")]
    [InlineData("1_5|1_2", 0u, true, false, "")] // shared today
    [InlineData("1_5|1_2", 5u, false, false, "")] // every rewarded share taken
    public void TheRewardBoxShowsTheNextSharesRewardUntilTodayOrTheLastIsTaken(string rewards, uint count, bool today, bool shown, string label)
    {
        ParameterCFG.items["149"].Value = rewards;
        f.Profile.ShareCount = count;
        f.Profile.IsShareToday = today;
        var view = f.Open<ShareView>(WindowKey.ShareView);
        Assert.Equal(shown, view.shareDiamond.ActiveSelf);
        // The label is compared only while the box shows, as a hidden box's text does not matter.
        if (shown)
        {
            Assert.Equal(label, view.shareRewardNum.Text);
        }
    }

    [Theory]
    [InlineData(Platform.QuenfarLumoAndroid, true, false)]
    [InlineData(Platform.QuenfarPavaIos, false, true)]
    [InlineData(Platform.Googleplay, false, false)]
    public void TheTargetButtonsFollowTheAccountsPlatform(Platform platform, bool messenger, bool chat)
    {
        SDKManager.Instance!.platform = platform;
        var view = f.Open<ShareView>(WindowKey.ShareView);
        Assert.Equal((messenger, messenger, chat, chat, true),
            (view.shareToLumoBtn.Node.ActiveSelf, view.shareToBrisaBtn.Node.ActiveSelf, view.shareToPavaBtn.Node.ActiveSelf, view.shareToTimeLineBtn.Node.ActiveSelf, view.shareToSocialBtn.Node.ActiveSelf));
        // Clicked for every platform: the window closes only where the chat buttons are offered,
        // so a click on the hidden button must have no effect.
        view.shareToPavaBtn.Click();
        Assert.Equal(chat, !view.Node.ActiveSelf);
    }
}
