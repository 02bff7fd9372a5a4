using VlPb;

namespace DevServer.Game;

/// <summary>Daily goods, redeem codes, the in-run purchases (altar and merchant) and the element energy of a run.</summary>
public static partial class AccountAnswers
{
    /// <summary>Redeem-code answers: an unknown code (1) and a code this account has used (2).</summary>
    private const uint CodeUnknown = 1;
    private const uint CodeUsed = 2;

    /// <summary>The privileges that make an altar use and a merchant refresh free.</summary>
    private const uint FreeAltar = (uint)Flag.BuyFreeTalkAltar;
    private const uint FreeMerchant = (uint)Flag.BuyFreeTalkBlckmarket;
    private const uint FreeRevive = (uint)Flag.BuyFreeRevive;

    /// <summary>Seconds in a day, and the offset of the server's day boundary (midnight at UTC+8).</summary>
    private const uint Day = 86_400;
    private const uint DayOffset = 8 * 3600;

    /// <summary>A daily offer by its slot, once a day.</summary>
    private static Reply[] BuyDaily(Account account, AccountCatalog catalog, uint dailyId)
    {
        var offer = catalog.DailyOffers.FirstOrDefault(o => o.DailyId == dailyId);
        var answer = new BuyItemResponse { ShopId = offer?.ShopId ?? 0 };
        if (offer == null || account.DailyBought.Contains(dailyId))
        {
            answer.RetCode = ErrorCode.EcDailyCanNotBuy;
        }
        else if (!account.TrySpend(offer.Price))
        {
            answer.RetCode = ErrorCode.EcDiamondNotEnough;
        }
        else
        {
            account.DailyBought.Add(dailyId);
            account.Purchases[offer.ShopId] = account.Purchases.GetValueOrDefault(offer.ShopId) + 1;
            answer.ShopNum = offer.Num;
            answer.CostNum = offer.Price;
            return [Diamonds(account), new(MsgHead.MsgIdS2CShopBuy, answer)];
        }

        return [new(MsgHead.MsgIdS2CShopBuy, answer)];
    }

    /// <summary>The daily offers, sold out once bought, and the time to the next day.</summary>
    private static Reply DailyGoods(Asked asked)
    {
        var answer = new GetDailyGoodsResponse { DailyRemainTime = Day - ((asked.Now + DayOffset) % Day) };
        answer.DailyItems.Add(asked.Catalog.DailyOffers.Select(o => new DailyGoodsInfo
        {
            DailyId = o.DailyId,
            ShopId = o.ShopId,
            ItemNum = o.Num,
            DiamondNum = o.Price,
            CanBuy = asked.Account.DailyBought.Contains(o.DailyId) ? 0u : 1u,
        }));
        return new(MsgHead.MsgIdS2CDailyGoods, answer);
    }

    /// <summary>A redeem code gives its items once per account.</summary>
    private static Reply[] Redeem(Asked asked, CDKey request)
    {
        var answer = new CDKeyResponse();
        if (!asked.Catalog.RedeemCodes.TryGetValue(request.Cdkey, out var items))
        {
            answer.RetCode = CodeUnknown;
        }
        else if (!asked.Account.UsedCodes.Add(request.Cdkey))
        {
            answer.RetCode = CodeUsed;
        }
        else
        {
            asked.Account.Grant(items);
            answer.ItemInfos.Add(items.Select(i => i.Clone()));
        }

        return [new(MsgHead.MsgIdS2CCdkey, answer)];
    }

    /// <summary>An altar use or a merchant refresh of the run: free by privilege or advert while those last, else
    /// an element ticket (altar) or the diamond price of the run's count so far.</summary>
    private static Reply[] CostDiamonds(Asked asked, CostDiamond request)
    {
        var (account, profile, catalog, run) = (asked.Account, asked.Profile, asked.Catalog, asked.Account.Run);
        var answer = new CostDiamondResponse { Type = request.Type };
        var replies = new List<Reply>();
        switch (request.Type)
        {
            case CostType.FreshAltar or CostType.StoryAltar:
                if (request.IsAds)
                {
                    if (profile.AdsCount >= catalog.AdvertLimit || profile.AdsAltarCount >= catalog.AltarAdvertLimit)
                    {
                        answer.RetCode = ErrorCode.EcRequestParamError;
                        break;
                    }

                    profile.AdsCount++;
                    profile.AdsAltarCount++;
                }
                else if (!(PrivilegeHolds(profile, FreeAltar, asked.Now) && run.AltarUses < catalog.AltarFreeUses))
                {
                    if (profile.EleTicketNum > 0)
                    {
                        profile.EleTicketNum--;
                        replies.Add(new(MsgHead.MsgIdS2CEleTicket, new EleTicketResponse { EleTicketNum = profile.EleTicketNum }));
                    }
                    else if (!Pay(account, PriceAt(catalog.AltarPrices, run.AltarUses), answer, replies))
                    {
                        break;
                    }
                }

                run.AltarUses++;
                break;
            case CostType.FreshBlackMarket:
                if (request.IsAds || run.MerchantRefreshes >= catalog.MerchantLimit)
                {
                    answer.RetCode = ErrorCode.EcRequestParamError;
                    break;
                }

                if (!(PrivilegeHolds(profile, FreeMerchant, asked.Now) && run.MerchantRefreshes < catalog.MerchantFreeUses)
                    && !Pay(account, PriceAt(catalog.MerchantPrices, run.MerchantRefreshes), answer, replies))
                {
                    break;
                }

                run.MerchantRefreshes++;
                break;
            default:
                answer.RetCode = ErrorCode.EcRequestParamError;
                break;
        }

        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return [new(MsgHead.MsgIdS2CCostdiamond, answer)];
        }

        replies.Add(new(MsgHead.MsgIdS2CCostdiamond, answer));
        return [.. replies];
    }

    /// <summary>Spends a diamond price for an answer: its cost and the diamond notice, or the refusal.</summary>
    private static bool Pay(Account account, uint price, CostDiamondResponse answer, List<Reply> replies)
    {
        if (!account.TrySpend(price))
        {
            answer.RetCode = ErrorCode.EcDiamondNotEnough;
            return false;
        }

        answer.CostNum = price;
        replies.Add(Diamonds(account));
        return true;
    }

    /// <summary>The run's element energy, once a run and no more than a run can gather.</summary>
    private static Reply[] BringEnergyHome(Asked asked, GetElementEnergy request)
    {
        var (profile, run) = (asked.Profile, asked.Account.Run);
        if (request.ItemCount == 0 || request.ItemCount > asked.Catalog.RunEnergyLimit || run.EnergyClaimed)
        {
            return [];
        }

        run.EnergyClaimed = true;
        profile.ElementEnergy = (uint)Math.Min(uint.MaxValue, (ulong)profile.ElementEnergy + request.ItemCount);
        return [ElementEnergy(asked.Account)];
    }

    /// <summary>The entry of a price list at a count, the last one once the count is past the list.</summary>
    private static uint PriceAt(IReadOnlyList<uint> prices, uint count) =>
        prices.Count == 0 ? 0 : prices[(int)Math.Min(count, (uint)prices.Count - 1)];

    /// <summary>A privilege holds while an entry has no end (0) or ends after now.</summary>
    private static bool PrivilegeHolds(GameInfo profile, uint id, uint now) =>
        profile.PrivilegeInfo.Any(p => p.BuffId == id && (p.EndTime == 0 || p.EndTime > now));
}
