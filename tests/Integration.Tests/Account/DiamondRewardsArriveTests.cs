using Game.Core;
using Game.Net;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>Rewards of diamonds reach the balance the client shows: each request as its button sends it (after the ad
/// where one is watched), answered by the stand-in game server, handled by the client, which learns balances only from
/// the diamond notice.</summary>
public sealed class DiamondRewardsArriveTests : AccountSession
{
    public static TheoryData<string> Rewards => ["the old diary's reward", "the daily chest's ad claim", "the story result's ad double"];

    [Theory]
    [MemberData(nameof(Rewards))]
    public void TheDiamondsOfTheRewardArriveOnTheClientAndInTheAccount(string reward)
    {
        var before = DataManager.Diamond;
        Assert.Equal(before, ServerDiamonds());
        uint paid;
        switch (reward)
        {
            case "the old diary's reward":
                // The sample story group 1 ("Old Diary") is complete and gives Diamond x20.
                Exchange(() => NetSend.GetStoryReward(1), MsgHead.MsgIdS2CStoryReward);
                Assert.Equal([1u], Profile.StoryReward);
                paid = 20;
                break;
            case "the daily chest's ad claim":
                // The free chest's first claim gives gold; the second, after an ad, Diamond x10.
                Exchange(NetSend.FreeDiamond, MsgHead.MsgIdS2CFreeDiamond);
                Assert.Equal(before, DataManager.Diamond);
                Exchange(NetSend.FreeDiamond, MsgHead.MsgIdS2CFreeDiamond);
                Assert.Equal(2u, Profile.FreeDiamondCount);
                paid = 10;
                break;
            default:
                // The draw falls on the bonus row of diamonds (row 2, Diamond x10).
                service.Game!.Accounts.Roll = n => n - 1;
                Exchange(NetSend.GetStoryLevelAdsBouns, MsgHead.MsgIdS2CGetStoryAdsReward);
                Assert.Equal(1u, Profile.StoryRewardAdsCount);
                paid = 10;
                break;
        }

        Assert.Equal((before + paid, before + paid), (DataManager.Diamond, ServerDiamonds()));
        Assert.Contains(MsgHead.MsgIdS2CNotifyDiamond, dispatched);
        Assert.Contains(EventType.UpdateMoney, events);
    }

    private uint ServerDiamonds() => service.Game!.Accounts.Use(NetProxy.userId, a => a.Diamonds);
}
