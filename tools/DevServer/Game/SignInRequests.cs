using VlPb;

namespace DevServer.Game;

/// <summary>The sign-in claims of all three kinds: the daily cycle (one claim a day, never more than the login days), the comeback days and the
/// holiday event's one-off login reward; each refused without change.</summary>
internal static class SignInRequests
{
    /// <summary>The daily sign-in (1).</summary>
    private const uint SignDaily = 1;

    private const uint SignComeback = 2;
    private const uint SignEventLogin = 3;

    /// <summary>The comeback sign-in's rewards by day (the sample's first returning-player row).</summary>
    private static readonly ItemInfo[] ComebackRewards =
    [
        new() { ItemId = 1, ItemNum = 20 }, new() { ItemId = 3, ItemNum = 500 }, new() { ItemId = 7, ItemNum = 5 }, new() { ItemId = 1, ItemNum = 30 },
        new() { ItemId = 3, ItemNum = 800 }, new() { ItemId = 7, ItemNum = 10 }, new() { ItemId = 70002, ItemNum = 1 },
    ];

    /// <summary>The event whose login days count, the days its one-off reward needs, and the reward.</summary>
    private const uint LoginRewardEvent = 106001;
    private const uint LoginRewardDays = 3;
    private static readonly ItemInfo LoginReward = new() { ItemId = 1, ItemNum = 20 };

    internal static Reply[] AnySignIn(Account account, AccountCatalog catalog, GetDailySignReward request)
    {
        var profile = account.Profile;
        switch (request.Type)
        {
            case SignDaily:
                // Never more claims than login days; missed days are caught up one claim a day.
                if (profile.TotalDailySignRewardNum >= profile.TotalLoginDay)
                {
                    return [new(MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = request.Type, RetCode = (uint)ErrorCode.EcNotInTime })];
                }

                return SignIn(account, catalog, request);
            case SignComeback:
                var day = profile.BackSignTotalRewardNum;
                if (profile.UserType != 2 || day >= profile.BackTotalLoginDay || day >= ComebackRewards.Length)
                {
                    return [SignRefused(request.Type)];
                }

                profile.BackSignTotalRewardNum++;
                return [SignGranted(account, request.Type, day + 1, ComebackRewards[day])];
            case SignEventLogin:
                if (profile.GoingOperationId != LoginRewardEvent || profile.HaveGetBodyReward || profile.BodyKingTotalLogin < LoginRewardDays)
                {
                    return [SignRefused(request.Type)];
                }

                profile.HaveGetBodyReward = true;
                return [SignGranted(account, request.Type, 0, LoginReward)];
            default:
                return [SignRefused(request.Type)];
        }
    }

    private static Reply SignGranted(Account account, uint type, uint day, ItemInfo reward)
    {
        account.Grant(reward.ItemId, reward.ItemNum);
        return new(MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = type, RewardDay = day, RewardId = reward.ItemId, RewardNum = reward.ItemNum });
    }

    private static Reply SignRefused(uint type) =>
        new(MsgHead.MsgIdS2CDailySignReward, new GetDailySignRewardResponse { Type = type, RetCode = (uint)ErrorCode.EcRequestParamError });

    /// <summary>The day's reward of the cycle, once a day.</summary>
    private static Reply[] SignIn(Account account, AccountCatalog catalog, GetDailySignReward request)
    {
        var profile = account.Profile;
        var answer = new GetDailySignRewardResponse { Type = request.Type };
        if (request.Type != SignDaily || catalog.SignInRewards.Count == 0)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
        }
        else if (profile.IsDailySignReward)
        {
            answer.RetCode = (uint)ErrorCode.EcNotInTime;
        }
        else
        {
            var index = (int)(profile.TotalDailySignRewardNum % (uint)catalog.SignInRewards.Count);
            var reward = catalog.SignInRewards[index];
            account.Grant(reward.ItemId, reward.ItemNum);
            profile.IsDailySignReward = true;
            profile.TotalDailySignRewardNum++;
            answer.RewardDay = (uint)index + 1;
            answer.RewardId = reward.ItemId;
            answer.RewardNum = reward.ItemNum;
        }

        return [new(MsgHead.MsgIdS2CDailySignReward, answer)];
    }
}
