using VlPb;
using static DevServer.Game.AccountAnswers;

namespace DevServer.Game;

/// <summary>Daily goods, redeem codes, the in-run purchases (altar and merchant) and the element energy of a run.</summary>
internal static class ShopRequests
{
    /// <summary>Redeem-code answers: an unknown code (1) and a code this account has used (2).</summary>
    private const uint CodeUnknown = 1;
    private const uint CodeUsed = 2;

    /// <summary>The privileges that make an altar use and a merchant refresh free.</summary>
    private const uint FreeAltar = (uint)Flag.BuyFreeTalkAltar;
    private const uint FreeMerchant = (uint)Flag.BuyFreeTalkBlckmarket;
    internal const uint FreeRevive = (uint)Flag.BuyFreeRevive;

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
    internal static Reply DailyGoods(Asked asked)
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
    internal static Reply[] Redeem(Asked asked, CDKey request)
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
    internal static Reply[] CostDiamonds(Asked asked, CostDiamond request)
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
    internal static Reply[] BringEnergyHome(Asked asked, GetElementEnergy request)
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
    internal static uint PriceAt(IReadOnlyList<uint> prices, uint count) =>
        prices.Count == 0 ? 0 : prices[(int)Math.Min(count, (uint)prices.Count - 1)];

    /// <summary>A privilege holds while an entry has no end (0) or ends after now.</summary>
    internal static bool PrivilegeHolds(GameInfo profile, uint id, uint now) =>
        profile.PrivilegeInfo.Any(p => p.BuffId == id && (p.EndTime == 0 || p.EndTime > now));

    /// <summary>The shop's kind of goods that draws an accessory.</summary>
    private const uint ShopRandomAccessory = 2;

    /// <summary>The shop's kind of goods that grants privileges.</summary>
    private const uint ShopPrivilegePack = 3;

    /// <summary>Diamond shop goods, or a daily offer by its slot: paid in full or refused with nothing taken.</summary>
    internal static Reply[] ShopBuy(Account account, AccountCatalog catalog, uint now, BuyItem request)
    {
        if (request.DailyId != 0)
        {
            return BuyDaily(account, catalog, request.DailyId);
        }

        var answer = new BuyItemResponse { ShopId = request.ShopId };
        if (!catalog.Shop.TryGetValue(request.ShopId, out var goods))
        {
            answer.RetCode = ErrorCode.EcRequestParamError;
        }
        else if (goods.Type == ShopRandomAccessory && RandomAccessory(account, catalog) == 0)
        {
            answer.RetCode = ErrorCode.EcItemFull;
        }
        else if (!account.TrySpend(goods.Price))
        {
            answer.RetCode = ErrorCode.EcDiamondNotEnough;
        }
        else
        {
            account.Purchases[request.ShopId] = account.Purchases.GetValueOrDefault(request.ShopId) + 1;
            answer.CostNum = goods.Price;
            answer.ShopNum = goods.Num;
            answer.Parameter = goods.Parameter;
            if (goods.Type == ShopRandomAccessory)
            {
                // The accessory drawn is named in the answer, the way the client learns which one it got.
                var accessory = RandomAccessory(account, catalog);
                while (account.Profile.LockItems.Remove(accessory))
                {
                }

                account.Profile.UnlockItems.Add(accessory);
                answer.Parameter = accessory.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            return goods.Type == ShopPrivilegePack
                ? [Diamonds(account), GrantPrivileges(account.Profile, goods.Parameter, now), new(MsgHead.MsgIdS2CShopBuy, answer)]
                : [Diamonds(account), new(MsgHead.MsgIdS2CShopBuy, answer)];
        }

        return [new(MsgHead.MsgIdS2CShopBuy, answer)];
    }

    /// <summary>The privileges of a pack ("id_days|id_days"; 0 days is for good): a new one runs from now, a running
    /// one is extended, one held for good stays so; the notice names each privilege as it now stands.</summary>
    private static Reply GrantPrivileges(GameInfo profile, string pack, uint now)
    {
        var notice = new GetPrivilegeResponse();
        foreach (var entry in pack.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('_');
            var id = uint.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            var days = parts.Length > 1 ? uint.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
            var held = profile.PrivilegeInfo.FirstOrDefault(p => p.BuffId == id);
            if (held == null)
            {
                held = new PrivilegeInfo { BuffId = id, EndTime = days == 0 ? 0 : now + (days * Day) };
                profile.PrivilegeInfo.Add(held);
            }
            else if (held.EndTime != 0)
            {
                held.EndTime = days == 0 ? 0 : Math.Max(held.EndTime, now) + (days * Day);
            }

            if (!profile.Flags.Contains(id))
            {
                profile.Flags.Add(id);
            }

            notice.PrivilegeInfos.Add(held.Clone());
        }

        return new(MsgHead.MsgIdS2CGetPrivilege, notice);
    }

    /// <summary>The accessory a random-accessory purchase gives: the first the account has not unlocked, 0 when none
    /// is left.</summary>
    private static uint RandomAccessory(Account account, AccountCatalog catalog) =>
        catalog.Accessories.Order().FirstOrDefault(a => !account.Profile.UnlockItems.Contains(a));
}
