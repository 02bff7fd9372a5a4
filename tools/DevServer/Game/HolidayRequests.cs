using VlPb;

namespace DevServer.Game;

/// <summary>The holiday events: the daily reward state, the operation rule reports (token gains under the event's
/// daily cap, the daily reward, purchases in the event shop) and their notices; each refused without change.</summary>
/// <remarks>The rules mirror the sample operation tables. Rule values and powers are the client's word: a gain never
/// passes the daily cap, and a power is 1000 or one the client computes from a bond multiplier.</remarks>
public static class HolidayRequests
{
    private const uint RuleShop = 103;
    private const uint RuleDaily = 106;

    /// <summary>A token rule: the token it pays and how many per unit of the reported value.</summary>
    private sealed record TokenRule(uint Kind, uint Token, uint PerUnit);

    /// <summary>A good of an event shop: its price in tokens, what it gives, and whether it is limited.</summary>
    private sealed record EventGood(uint Token, uint Price, uint ItemId, uint Count, bool Limited);

    /// <summary>A sample event: its daily token cap, its daily reward rule and tokens, its token rules, its goods.</summary>
    private sealed record HolidayEvent(uint Cap, uint DailyRule, uint DailyToken, uint DailyCount, uint ShopRule,
        IReadOnlyDictionary<uint, TokenRule> Rules, IReadOnlyDictionary<uint, EventGood> Goods);

    /// <summary>The sample events by operation id.</summary>
    private static readonly Dictionary<uint, HolidayEvent> HolidayEvents = new()
    {
        [106001] = new(30, 50107, 62007, 10, 106103,
            new Dictionary<uint, TokenRule> { [106101] = new(101, 62007, 1), [106102] = new(102, 62007, 3), [106104] = new(104, 62007, 1) },
            new Dictionary<uint, EventGood> { [106001] = new(62007, 5, 3, 200, false), [106002] = new(62007, 20, 3001, 1, true) }),
        [106002] = new(40, 106111, 62004, 5, 106115,
            new Dictionary<uint, TokenRule> { [106112] = new(104, 62004, 1), [106113] = new(105, 62004, 1), [106114] = new(108, 62004, 1) },
            new Dictionary<uint, EventGood>
            {
                [106003] = new(62004, 10, 1, 50, false), [106004] = new(62004, 30, 60001, 1, true), [106007] = new(62004, 15, 1001, 1, false),
            }),
        [106003] = new(50, 0, 0, 0, 106126,
            new Dictionary<uint, TokenRule>
            {
                [106121] = new(104, 62001, 1), [106122] = new(105, 62001, 1), [106123] = new(101, 62001, 1), [106124] = new(102, 62001, 2),
                [106125] = new(108, 62001, 1),
            },
            new Dictionary<uint, EventGood> { [10007] = new(60001, 5, 3, 500, false), [106005] = new(62002, 3, 3, 300, true), [106006] = new(62002, 8, 2, 1, false) }),
    };

    /// <summary>The bond multipliers in thousandths (the returning-player event's bond row).</summary>
    private static readonly uint[] BondPowers = [1500, 1200, 1100];

    /// <summary>Whether a reported power is one a client sends: 1000, or a bond multiplier in thousandths, which the
    /// client's fixed-point product may cut one below (1200 arrives as 1199).</summary>
    private static bool PowerAccepted(uint power) => power == 1000 || BondPowers.Any(p => power == p || power == p - 1);

    /// <summary>The daily reward state of the running event (nothing to take without one).</summary>
    internal static Reply OperationInfo(Asked asked)
    {
        var profile = asked.Profile;
        var running = HolidayEvents.ContainsKey(profile.GoingOperationId);
        return new(MsgHead.MsgIdS2CGetOperationInfo, new GetOperationInfoResponse
        {
            CanGetReward = running ? profile.CanrewardOpera : 0,
            DailyGetNum = running ? profile.DaylimitOpera : 0,
        });
    }

    /// <summary>A report against a rule of the running event; its notices follow what it changed.</summary>
    internal static Reply[] ProcessOperation(Asked asked, ProcessOperationRequest request)
    {
        var profile = asked.Profile;
        if (!HolidayEvents.TryGetValue(profile.GoingOperationId, out var running))
        {
            return [OperationRefused()];
        }

        if (request.RuleId == running.ShopRule)
        {
            return BuyEventGood(asked, running, request.RuleValue);
        }

        if (request.RuleId == running.DailyRule && running.DailyRule != 0)
        {
            if (profile.CanrewardOpera != 1 || request.RuleValue != 1)
            {
                return [OperationRefused()];
            }

            profile.CanrewardOpera = 0;
            AddTokens(profile, running.DailyToken, running.DailyCount);
            return [new(MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse()), TokenNotice(profile)];
        }

        if (!running.Rules.TryGetValue(request.RuleId, out var rule) || request.RuleValue == 0 || !PowerAccepted(request.MultiPower))
        {
            return [OperationRefused()];
        }

        var room = running.Cap > profile.DaylimitOpera ? running.Cap - profile.DaylimitOpera : 0;
        var gain = (uint)Math.Min(room, (ulong)request.RuleValue * rule.PerUnit);
        if (gain == 0)
        {
            return [OperationRefused()];
        }

        profile.DaylimitOpera += gain;
        AddTokens(profile, rule.Token, gain);
        return [new(MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse()), TokenNotice(profile)];
    }

    /// <summary>A good on offer, not sold out, paid with enough tokens: granted, then both lists follow.</summary>
    private static Reply[] BuyEventGood(Asked asked, HolidayEvent running, uint goodId)
    {
        var profile = asked.Profile;
        var offer = profile.OperationRestrictShopItems.FirstOrDefault(g => g.ItemId == goodId);
        var token = running.Goods.TryGetValue(goodId, out var good) ? profile.OperationTempItems.FirstOrDefault(t => t.ItemId == good.Token) : null;
        if (good == null || offer == null || (good.Limited && offer.RemainCount == 0) || token == null || token.ItemNum < good.Price)
        {
            return [OperationRefused()];
        }

        token.ItemNum -= good.Price;
        if (good.Limited)
        {
            offer.RemainCount--;
        }

        asked.Account.Grant(good.ItemId, good.Count);
        var notice = new OperationRestrictShopItemNotify();
        notice.RestrictShopItems.Add(profile.OperationRestrictShopItems.Select(g => g.Clone()));
        return
        [
            new(MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse { RewardId = good.ItemId, RewardNum = good.Count }),
            TokenNotice(profile),
            new(MsgHead.MsgIdS2CNotifyOperationRestrictShopItem, notice),
        ];
    }

    /// <summary>Starts or ends an event on the account (0 ends it): the event notice, and for a new event its token
    /// and goods lists, emptied.</summary>
    public static IReadOnlyList<Reply> SwitchOperation(GameInfo profile, uint operationId)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (operationId != 0 && !HolidayEvents.ContainsKey(operationId))
        {
            return [];
        }

        profile.GoingOperationId = operationId;
        profile.OperationTempItems.Clear();
        profile.OperationRestrictShopItems.Clear();
        profile.DaylimitOpera = 0;
        profile.CanrewardOpera = operationId != 0 && HolidayEvents[operationId].DailyRule != 0 ? 1u : 0;
        if (operationId != 0)
        {
            profile.OperationRestrictShopItems.Add(HolidayEvents[operationId].Goods.Select(g => new RestrictShopItemInfo
            {
                ItemId = g.Key,
                RemainCount = g.Value.Limited ? 1u : 0,
                Allcount = g.Value.Limited ? 1u : 0,
            }));
        }

        var goods = new OperationRestrictShopItemNotify();
        goods.RestrictShopItems.Add(profile.OperationRestrictShopItems.Select(g => g.Clone()));
        return [new(MsgHead.MsgIdS2CNotifyOperation, new OperationNotify { OperationId = operationId }), TokenNotice(profile), new(MsgHead.MsgIdS2CNotifyOperationRestrictShopItem, goods)];
    }

    private static void AddTokens(GameInfo profile, uint token, uint count)
    {
        var entry = profile.OperationTempItems.FirstOrDefault(t => t.ItemId == token);
        if (entry == null)
        {
            profile.OperationTempItems.Add(new ItemInfo { ItemId = token, ItemNum = count });
        }
        else
        {
            entry.ItemNum = (uint)Math.Min(uint.MaxValue, (ulong)entry.ItemNum + count);
        }
    }

    private static Reply TokenNotice(GameInfo profile)
    {
        var notice = new OperationTempItemNotify();
        notice.TempItem.Add(profile.OperationTempItems.Select(t => t.Clone()));
        return new(MsgHead.MsgIdS2CNotifyOperationTempItem, notice);
    }

    private static Reply OperationRefused() =>
        new(MsgHead.MsgIdS2CProcenessOperation, new ProcessOperationResponse { RetCode = (uint)ErrorCode.EcRequestParamError });
}

/// <summary>The holiday pushes a test or an operator asks for; <see cref="GameServer.SendTo"/> sends them.</summary>
public static class HolidayPushes
{
    /// <summary>Starts a sample event on the account, or ends the running one with 0; an unknown event changes nothing.</summary>
    public static IReadOnlyList<Reply> Operation(AccountModel model, uint userId, uint operationId)
    {
        ArgumentNullException.ThrowIfNull(model);
        return model.Use(userId, a => HolidayRequests.SwitchOperation(a.Profile, operationId)) ?? [];
    }
}
