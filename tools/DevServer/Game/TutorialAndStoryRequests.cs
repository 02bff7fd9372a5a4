using System.Runtime.CompilerServices;
using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>The profile of an account that has only just been made: the sample profile without the tutorial's end
/// flag, so its first login plays the tutorial.</summary>
public static class NewAccountProfile
{
    /// <summary>The costume of the first hero that a new account owns besides the one it wears.</summary>
    public const uint SecondDress = 1002;

    public static GameInfo Create(uint userId, uint serverTime)
    {
        var info = SampleProfile.Create(userId, serverTime);
        info.Flags.Remove((uint)Flag.GuideOver);

        // A ticket to trade the hero's elements for a composed recipe's. Only the new account has it: the sample
        // account's altar would take the ticket before its diamonds.
        info.EleTicketNum = 1;

        // A second costume of the first hero, to change into in the wardrobe before a run: the run start takes the
        // costume the hero wears (its element and skill).
        info.Dresses.Add(SecondDress);
        return info;
    }
}

/// <summary>The tutorial's and the story mode's requests: milestones and flags, the story-level booking, the story ad
/// bonus, and the developer grant, which only a privileged account gets.</summary>
public static class TutorialAndStoryRequests
{
    /// <summary>The sub-levels of each story level (the sample StoryLevel rows' LevelNum).</summary>
    public static readonly IReadOnlyDictionary<uint, uint> StoryLevelNums = new Dictionary<uint, uint> { [1] = 5, [2] = 5, [3] = 5 };

    /// <summary>The story ad bonus rows (id, reward, weight), as the sample StoryAdReward table has them.</summary>
    public static readonly IReadOnlyList<(uint Id, string Reward, uint Weight)> StoryAdRewards = [(1, "3_300", 50), (2, "1_10", 50)];

    /// <summary>Rewarded ads of all kinds a day (ParameterCFG "155") and story-result ads a day ("222").</summary>
    public const uint AdsPerDay = 10;

    public const uint StoryAdsPerDay = 3;

    /// <summary>The flags an account may set on itself: only the tutorial's end.</summary>
    private static readonly HashSet<uint> SelfFlags = [(uint)Flag.GuideOver];

    private static readonly ConditionalWeakTable<Account, List<uint>> guideFlows = [];

    /// <summary>The tutorial milestones the account reported, in order (the server only keeps them).</summary>
    public static IReadOnlyList<uint> GuideFlowsOf(Account account) => guideFlows.GetOrCreateValue(account);

    /// <summary>Whether the account's decimal id is an exact entry of a "super_accounts" list ("|"-separated) of the
    /// version file.</summary>
    public static bool IsSuperAccount(DevServerData data, uint userId)
    {
        ArgumentNullException.ThrowIfNull(data);
        var id = userId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return data.GetVersionElements().OfType<System.Text.Json.Nodes.JsonObject>()
            .Select(e => e["super_accounts"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? e["super_accounts"]!.GetValue<string>() : "")
            .Any(list => list.Split('|').Contains(id, StringComparer.Ordinal));
    }

    internal static Reply[] KeepGuideFlow(Asked asked, SetGuideFlow request)
    {
        var flows = guideFlows.GetOrCreateValue(asked.Account);
        flows.Add(request.GuideId);
        return [];
    }

    /// <summary>A flag the account may set is added once and echoed; any other is refused by sending nothing.</summary>
    internal static Reply[] SetFlag(Asked asked, AddFlag request)
    {
        if (!SelfFlags.Contains(request.Flag))
        {
            return [];
        }

        if (!asked.Profile.Flags.Contains(request.Flag))
        {
            asked.Profile.Flags.Add(request.Flag);
        }

        return [new(MsgHead.MsgIdS2CAddflag, new AddFlag { Flag = request.Flag })];
    }

    /// <summary>The story progress, kept the way the client keeps it: a level the account can reach (the first, or one
    /// after a cleared level), a pass level within the level's sub-levels, never lowered. No answer.</summary>
    internal static Reply[] BookStoryLevel(Asked asked, VlPb.SetStoryLevel request)
    {
        var profile = asked.Profile;
        if (!StoryLevelNums.TryGetValue(request.Level, out var levelNum) || request.PassLevel > levelNum ||
            (request.Level > 1 && !profile.StoryLevels.Any(s => s.Level == request.Level - 1 && s.IsPass)))
        {
            return [];
        }

        var entry = profile.StoryLevels.FirstOrDefault(s => s.Level == request.Level);
        if (entry == null)
        {
            profile.StoryLevels.Add(new StoryLevel { Level = request.Level, MaxPassLevel = request.PassLevel, IsPass = request.PassLevel == levelNum });
        }
        else if (entry.MaxPassLevel <= request.PassLevel)
        {
            entry.MaxPassLevel = request.PassLevel;
            entry.IsPass = request.PassLevel == levelNum;
        }

        return [];
    }

    /// <summary>The story ad bonus: within the day's ad limits, one bonus row drawn by weight and granted, both ad counts
    /// raised.</summary>
    internal static Reply[] StoryAdBonus(Asked asked)
    {
        var profile = asked.Profile;
        var answer = new GetStoryAdsRewardResponse();
        if (profile.AdsCount >= AdsPerDay || profile.StoryRewardAdsCount >= StoryAdsPerDay)
        {
            answer.RetCode = (uint)ErrorCode.EcAdsReviveLimit;
            return [new(MsgHead.MsgIdS2CGetStoryAdsReward, answer)];
        }

        var total = StoryAdRewards.Sum(r => (long)r.Weight);
        var roll = asked.Model.Roll(total);
        var row = StoryAdRewards.First(r => (roll -= r.Weight) < 0);
        profile.AdsCount++;
        profile.StoryRewardAdsCount++;
        foreach (var part in row.Reward.Split('|'))
        {
            var pair = part.Split('_');
            asked.Account.Grant(uint.Parse(pair[0], System.Globalization.CultureInfo.InvariantCulture), uint.Parse(pair[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        answer.RewardId = row.Id;
        return [new(MsgHead.MsgIdS2CGetStoryAdsReward, answer)];
    }

    /// <summary>The developer diamond grant: only for a privileged account, whatever the client decided; anyone else
    /// gets nothing.</summary>
    internal static Reply[] DeveloperDiamonds(Asked asked, GetDiamond request)
    {
        if (!asked.Model.IsPrivileged(asked.Account.UserId) || request.DiamondNum == 0)
        {
            return [];
        }

        var profile = asked.Profile;
        profile.DiamondReward = (uint)Math.Min(uint.MaxValue, (ulong)profile.DiamondReward + request.DiamondNum);
        return [Diamonds(asked.Account)];
    }
}

/// <summary>The story-piece push a test or an operator asks for: the server hands out pieces as play finds them.</summary>
public static class StoryPushes
{
    /// <summary>Gives the account a story piece of the sample groups, naming the group it completes; a piece the
    /// account holds or no group lists changes nothing and sends nothing.</summary>
    public static IReadOnlyList<Reply> Piece(AccountModel model, uint userId, uint pieceId)
    {
        ArgumentNullException.ThrowIfNull(model);
        var catalog = model.Catalog;
        return model.Use<IReadOnlyList<Reply>>(userId, a =>
        {
            var profile = a.Profile;
            var group = catalog.StoryGroups.FirstOrDefault(g => g.Value.Pieces.Contains(pieceId));
            if (group.Value == null || profile.StoryPieces.Contains(pieceId))
            {
                return [];
            }

            profile.StoryPieces.Add(pieceId);
            var completes = !profile.StoryGroup.Contains(group.Key) && group.Value.Pieces.All(profile.StoryPieces.Contains);
            if (completes)
            {
                profile.StoryGroup.Add(group.Key);
            }

            return [new(MsgHead.MsgIdS2CStoryPieces, new GetStoryPieceResponse { PieceId = pieceId, GroupId = completes ? group.Key : 0 })];
        }) ?? [];
    }
}
