using Game.Config;
using Game.Core;
using Game.Net;
using Game.UI.Events;
using Google.Protobuf;
using VlPb;
using State = Game.UI.Events.DailyRewardView.State;

namespace Game.Tests.UI.Events;

/// <summary>The daily free chest: the order of its state rules, the guarded free button and the reward of the claim
/// just counted.</summary>
public sealed class DailyRewardViewTests : EventsTest
{
    public static TheoryData<uint, uint, bool, bool, State> States => new()
    {
        // Three a day, no privilege: free, then a video, then used up (the third is never offered).
        { 0, 3, false, true, State.Free },
        { 1, 3, false, true, State.Video },
        { 2, 3, false, true, State.UsedUp },
        // With the privilege every claim is free, and the count still ends the day.
        { 1, 3, true, true, State.Free },
        { 2, 3, true, false, State.Free },
        { 3, 3, true, true, State.UsedUp },
        // One a day without the privilege: already at max - 1.
        { 0, 1, false, true, State.UsedUp },
        // Ads off: only the first.
        { 0, 3, false, false, State.Free },
        { 1, 3, false, false, State.UsedUp },
        { 0, 0, true, true, State.UsedUp },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheStateFollowsTheRulesInOrder(uint n, uint max, bool privileged, bool adsOn, State state) =>
        Assert.Equal(state, DailyRewardView.Decide(n, max, privileged, adsOn));

    [Fact]
    public void TheWindowShowsTheNextClaimsRewardAndGuardsTheFreeButton()
    {
        VersionManager.version.openAds = true;
        var view = f.Open<DailyRewardView>(WindowKey.DailyRewardView);
        Assert.Equal((true, false, true, false), (view.dailyBtn.Node.ActiveSelf, view.adsBtn.Node.ActiveSelf, view.status1.ActiveSelf, view.status2.ActiveSelf));
        Assert.Equal((3u, 100u), (view.itemRewardItems[0].itemId, view.itemRewardItems[0].itemCount));
        view.dailyBtn.Click();
        view.dailyBtn.Click();
        Assert.Equal([MsgHead.MsgIdC2SFreeDiamond], f.TakeSent());

        // The answer: counted by the dispatcher, then the window shows the second claim, by video.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CFreeDiamond, new FreeDiamondResponse().ToByteString(), NetChannel.Tcp1);
        f.Step();
        Assert.Equal(1u, f.Profile.FreeDiamondCount);
        Assert.Equal((false, true), (view.dailyBtn.Node.ActiveSelf, view.adsBtn.Node.ActiveSelf));
        Assert.Equal(1u, view.itemRewardItems[0].itemId);
        f.Screenshot("DailyRewardView");

        f.Profile.FreeDiamondCount = 2;
        view.UpdateData();
        Assert.Equal((false, true, true), (view.status1.ActiveSelf, view.status2.ActiveSelf, view.getOverTxt.Node.ActiveSelf));
        Assert.False(view.rewardGrid.Node.ActiveSelf);
    }

    [Fact]
    public void AShortRewardListShowsNoRewardForTheClaimItLacks()
    {
        ParameterCFG.items["173"].Value = "3_100";
        ParameterCFG.items["172"].Value = "5";
        f.Profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 110, EndTime = 0 });
        f.Profile.FreeDiamondCount = 1;
        var view = f.Open<DailyRewardView>(WindowKey.DailyRewardView);
        Assert.True(view.dailyBtn.Node.ActiveSelf);
        Assert.All(view.itemRewardItems, c => Assert.False(c.Node.ActiveSelf));
    }
}
