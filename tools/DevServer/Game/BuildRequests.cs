using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>The sample content's values that the hero build answers check: talent level caps, the reset prices, the
/// blessing pools and their prices (a copy of the tables, checked against them by a test).</summary>
public sealed class BuildCatalog
{
    /// <summary>The highest level of each talent.</summary>
    public required IReadOnlyDictionary<uint, uint> TalentCaps { get; init; }

    /// <summary>The diamond price of the n-th paid reset; later resets pay the last.</summary>
    public required IReadOnlyList<uint> ResetPrices { get; init; }

    /// <summary>Each blessing row: its kind (1 normal, 2 advanced, 4 curse).</summary>
    public required IReadOnlyDictionary<uint, uint> BlessKinds { get; init; }

    /// <summary>The advanced blessing's diamond price and how many may be taken with an ad.</summary>
    public required (uint Diamonds, uint Ads) AdvancedBless { get; init; }

    public static BuildCatalog Sample { get; } = new()
    {
        TalentCaps = new Dictionary<uint, uint>
        {
            [1] = 5, [2] = 5, [3] = 5, [4] = 5, [5] = 5, [6] = 5, [7] = 5, [8] = 5, [9] = 5, [10] = 5, [11] = 5, [12] = 5,
        },
        ResetPrices = [0, 50, 100],
        BlessKinds = new Dictionary<uint, uint>
        {
            [1] = 1, [2] = 1, [3] = 1, [4] = 2, [5] = 2, [6] = 4, [7] = 4, [103001] = 1, [103002] = 2,
        },
        AdvancedBless = (30, 1),
    };
}

/// <summary>Talent levels, resets and reads, the blessing, and the element-change ticket.</summary>
/// <remarks>The client draws the blessing offers and flags the ad itself, so only the server can hold them to the
/// rules: one blessing of the requested pool (with a normal blessing at most one curse), the advanced one paid or
/// taken with an ad within its count. A ticket change needs a ticket and element ids 1 to 6.</remarks>
internal static class BuildRequests
{
    private const uint NormalBless = 1;
    private const uint AdvancedBless = 2;
    private const uint CurseBless = 4;

    private static uint Spent(AllTalentTreeInfo page) => (uint)page.TalentTreeCondition.Sum(t => (long)t.TalentLevel);

    /// <summary>The active page's state, the answer to every talent change and read.</summary>
    internal static Reply TalentState(GameInfo profile)
    {
        var page = profile.AllTalentTreeInfos.FirstOrDefault(p => p.Index == profile.EquipTalentPage);
        var answer = new TalentTreeConditionResponse
        {
            TalentHaveCount = profile.TalentHaveCount,
            ResetTalentCount = profile.ResetTalentCount,
            CanHaveNextPoint = page != null && Spent(page) < profile.TalentHaveCount,
        };
        if (page != null)
        {
            answer.TalentTrees.Add(page.TalentTreeCondition.Select(t => t.Clone()));
        }

        return new(MsgHead.MsgIdS2CTalentTreeCondition, answer);
    }

    /// <summary>One level of a talent of the active page, within its cap and the unspent points. The answer has no
    /// return code: a refusal sends nothing.</summary>
    internal static Reply[] AddTalentLevel(Asked asked, AddTalentTreeRequest request)
    {
        var profile = asked.Profile;
        var page = profile.AllTalentTreeInfos.FirstOrDefault(p => p.Index == request.Index);
        var talent = page?.TalentTreeCondition.FirstOrDefault(t => t.TalentId == request.TalentId);
        if (page == null || talent == null || request.Index != profile.EquipTalentPage || Spent(page) >= profile.TalentHaveCount
            || !BuildCatalog.Sample.TalentCaps.TryGetValue(request.TalentId, out var cap) || talent.TalentLevel >= cap)
        {
            return [];
        }

        talent.TalentLevel++;
        CopyActivePage(profile, page);
        return [TalentState(profile)];
    }

    private static void CopyActivePage(GameInfo profile, AllTalentTreeInfo page)
    {
        profile.TalentTrees.Clear();
        profile.TalentTrees.Add(page.TalentTreeCondition.Select(t => t.Clone()));
    }

    /// <summary>The active page back to level 0: with a ticket (type 2) or for the step's diamonds (type 1).</summary>
    internal static Reply[] ResetTalents(Asked asked, ResetTalentTreeRequest request)
    {
        var (account, profile) = (asked.Account, asked.Profile);
        var page = profile.AllTalentTreeInfos.FirstOrDefault(p => p.Index == request.Index);
        if (page == null || request.Index != profile.EquipTalentPage)
        {
            return [];
        }

        List<Reply> replies = [];
        switch (request.ResetType)
        {
            case 2 when profile.ResetTicketNum > 0:
                profile.ResetTicketNum--;
                replies.Add(new(MsgHead.MsgIdS2CNotifyResetTalentTicket, new ResetTalentTicketResponse { ResetTicketNum = profile.ResetTicketNum }));
                break;
            case 1:
            {
                var prices = BuildCatalog.Sample.ResetPrices;
                var price = prices[(int)Math.Min(profile.ResetTalentCount, (uint)prices.Count - 1)];
                if (!account.TrySpend(price))
                {
                    return [];
                }

                profile.ResetTalentCount++;
                replies.Add(Diamonds(account));
                break;
            }

            default:
                return [];
        }

        foreach (var talent in page.TalentTreeCondition)
        {
            talent.TalentLevel = 0;
        }

        CopyActivePage(profile, page);
        replies.Add(TalentState(profile));
        return [.. replies];
    }

    /// <summary>A blessing of the requested pool, checked here since the client draws the offers: normal (1) is one
    /// normal blessing and at most one curse; advanced (2) one advanced blessing, paid with a meal ticket, else with
    /// diamonds, or taken with an ad while the ad count allows.</summary>
    internal static Reply[] TakeBlessing(Asked asked, BlessRequest request)
    {
        var (account, profile, kinds) = (asked.Account, asked.Profile, BuildCatalog.Sample.BlessKinds);
        var answer = new BlessResponse { BlessId = request.BlessId, IsAds = request.IsAds };
        var ids = request.BuffIds.ToList();
        var blessings = ids.Count(id => kinds.GetValueOrDefault(id) == (request.BlessId == AdvancedBless ? AdvancedBless : NormalBless));
        var curses = ids.Count(id => kinds.GetValueOrDefault(id) == CurseBless);
        var valid = request.BlessId switch
        {
            NormalBless => !request.IsAds && blessings == 1 && curses <= 1 && ids.Count == blessings + curses,
            AdvancedBless => blessings == 1 && ids.Count == 1,
            _ => false,
        };
        profile.BlessInfo.TryGetValue(request.BlessId, out var taken);
        List<Reply> replies = [];
        if (!valid)
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else if (request.BlessId == AdvancedBless && request.IsAds)
        {
            if ((taken?.Count ?? 0) >= BuildCatalog.Sample.AdvancedBless.Ads || profile.AdsCount >= asked.Catalog.AdvertLimit)
            {
                answer.RetCode = ErrorCode.EcAdsReviveLimit;
            }
            else
            {
                profile.AdsCount++;
            }
        }
        else if (request.BlessId == AdvancedBless && profile.MealTicketNum > 0)
        {
            profile.MealTicketNum--;
            replies.Add(new(MsgHead.MsgIdS2CMealTicket, new MealTicketResponse { MealTicketNum = profile.MealTicketNum }));
        }
        else if (request.BlessId == AdvancedBless)
        {
            if (!account.TrySpend(BuildCatalog.Sample.AdvancedBless.Diamonds))
            {
                answer.RetCode = ErrorCode.EcDiamondNotEnough;
            }
            else
            {
                replies.Add(Diamonds(account));
            }
        }

        if (answer.RetCode == ErrorCode.EcSuccess)
        {
            if (taken == null)
            {
                profile.BlessInfo[request.BlessId] = taken = new BlessItem();
            }

            taken.Count++;
            taken.LastTime = asked.Now;
            answer.BuffIds.Add(ids);
        }

        replies.Add(new(MsgHead.MsgIdS2CBless, answer));
        return [.. replies];
    }

    /// <summary>The hero's elements for one element-change ticket: three ids of 1 to 6.</summary>
    internal static Reply[] TicketChangeElements(Asked asked, TicketChangeElementRequest request)
    {
        var profile = asked.Profile;
        var answer = new TicketChangeElementResponse();
        if (profile.EleTicketNum == 0 || request.ElementIds.Count != 3 || request.ElementIds.Any(e => e is < 1 or > 6))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CTicketChangeElement, answer)];
        }

        profile.EleTicketNum--;
        answer.ElementIds.Add(request.ElementIds);
        return [new(MsgHead.MsgIdS2CEleTicket, new EleTicketResponse { EleTicketNum = profile.EleTicketNum }), new(MsgHead.MsgIdS2CTicketChangeElement, answer)];
    }
}

/// <summary>What the sample account brings to the hero build screens: talents to level on its first page.</summary>
public static class BuildSample
{
    public static void Add(GameInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var first = info.AllTalentTreeInfos.FirstOrDefault(p => p.Index == 1);
        if (first == null)
        {
            return;
        }

        first.TalentTreeCondition.Add([new TalentTree { TalentId = 1 }, new TalentTree { TalentId = 2 }, new TalentTree { TalentId = 7 }]);

        // The active page's talents are also the hero's, as the client reads them at login.
        if (info.EquipTalentPage == first.Index)
        {
            info.TalentTrees.Add(first.TalentTreeCondition.Select(t => t.Clone()));
        }
    }
}
