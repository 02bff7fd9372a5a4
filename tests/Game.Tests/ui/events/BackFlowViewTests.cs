/*
 * Drives the returning-player window through profile values, button clicks and a refresh event.
 * Open fills the shared profile and then opens the window, so the first drawing already sees the
 * test's numbers. Later changes to the profile reach the page through a direct UpdateBoundView
 * call or through a dispatched event followed by a step.
 */
using Game.Core;
using Game.Net;
using Game.UI.Common;
using Game.UI.Events;
using VlPb;

namespace Game.Tests.UI.Events;

/// <summary>The returning-player window over the sample event: the tabs by player kind, the sign-in page's claimed
/// days and claim button, and the binding page's two states.</summary>
public sealed class BackFlowViewTests : EventsTest
{
    /// <summary>
    /// Sets the profile before opening, because the window reads it while it is being shown. The
    /// fresh BoundInfo starts the test with no binding made.
    /// </summary>
    private BackFlowView Open(uint userType, uint logins = 0, uint claimed = 0)
    {
        f.Profile.UserType = userType;
        f.Profile.BackTotalLoginDay = logins;
        f.Profile.BackSignTotalRewardNum = claimed;
        f.Profile.BoundPlayer = new BoundInfo();
        var view = f.Open<BackFlowView>(WindowKey.BackFlowView);
        f.Step();
        return view;
    }

    [Theory]
    [InlineData(2u, 2, true)] // returning: the sign-in tab first
    [InlineData(1u, 1, false)]
    public void TheSignInTabIsOnlyForReturningPlayers(uint userType, int tabs, bool signPage)
    {
        var view = Open(userType, 3, 1);
        Assert.Equal(tabs, view.backLabels.Count(t => t.Node.ActiveSelf));
        // The two pages exclude each other: kind 2 starts on the sign-in page, kind 1 on the
        // binding page.
        Assert.Equal((signPage, !signPage), (view.signView.ActiveSelf, view.boundView.ActiveSelf));
        if (!signPage)
        {
            Assert.Equal(LanguageManager.GetText("530046"), view.noBoundTip.Text);
        }
    }

    [Theory]
    [InlineData(3u, 3u, false, 3)]
    [InlineData(10u, 7u, false, 7)] // every listed day claimed
    [InlineData(5u, 2u, true, 2)]
    public void TheClaimButtonShowsWhileLoginDaysAndListedDaysAreLeft(uint logins, uint claimed, bool button, int marked)
    {
        var view = Open(2, logins, claimed);
        Assert.Equal(button, view.getBtn.Node.ActiveSelf);
        // The first marked cells of seven carry the claimed sign. With 5 logins and 2 claims,
        // cells 0 and 1 are marked and the button shows; with 10 and 7 there is no cell left to
        // claim.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < marked), view.backSignItems.Select(d => d.haveGet.ActiveSelf));
        Assert.Equal("x20", view.backSignItems[0].num.Text);
        if (button)
        {
            view.getBtn.Click();
            // TakeSent returns what was sent since the fixture was made, so opening the window
            // must send nothing and the click exactly one request.
            Assert.Equal([MsgHead.MsgIdC2SDailySignReward], f.TakeSent());
            f.Screenshot("BackFlowView");
        }
    }

    [Fact]
    public void BindingToOneselfAsksFirstAndTheBoundPageNamesOneself()
    {
        var view = Open(1);
        // lastOpened is static, so it is cleared to make sure that the dialog read below comes
        // from this click.
        MakeSureView.lastOpened = null;
        view.selfBoundBtn.Click();
        var title = LanguageManager.GetText("210270");
        Assert.Equal((LanguageManager.GetText("530049"), title, title), (MakeSureView.lastOpened?.Content, MakeSureView.lastOpened?.Title, MakeSureView.lastOpened?.Ok));
        f.Profile.BoundPlayer.SelfBound = true;
        view.UpdateBoundView();
        Assert.Equal((true, false), (view.boundedView.ActiveSelf, view.noBoundView.ActiveSelf));
        Assert.Equal(LanguageManager.GetText("530060"), view.friendName.Text);
    }

    [Fact]
    public void AClaimAnswersRefreshReachesTheOpenPage()
    {
        // The answers raise the row id itself; the page once looked for it inside an array and missed every refresh.
        var view = Open(2, 5, 2);
        // The count goes up before the event is raised, since the refresh redraws from the
        // profile: 3 claims must mark cells 0 to 2.
        f.Profile.BackSignTotalRewardNum = 3;
        var sign = Game.Config.ZQEventUserCallBackCFG.items.Values.First(r => r.Type == (uint)BackFlowType.Sign);
        EventSystem.DispatchEvent(EventType.UpdateBackFlowView, sign.Id);
        f.Step();
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < 3), view.backSignItems.Select(d => d.haveGet.ActiveSelf));
    }
}
