using VlPb;

namespace DevServer.Game;

/// <summary>The shop's exchange goods: goods items for a cost item the account holds, priced as the sample shop table
/// says.</summary>
internal static class ExchangeRequests
{
    /// <summary>Exchange goods by shop id: the cost item, its price per unit, the goods item and its count per unit.</summary>
    private static readonly Dictionary<uint, (uint CostItem, uint Price, uint Goods, uint Num)> ExchangeGoods = new() { [1007] = (3, 10, 2, 1) };

    /// <summary>Takes count × price of the cost item and gives count × the goods; an unknown good, a count of 0 or too
    /// little of the cost item is refused with nothing changed. The items held follow in their notice.</summary>
    internal static Reply[] ExchangeItem(Asked asked, ExChangeItemRequest request)
    {
        var profile = asked.Profile;
        var answer = new ExChangeItemResponse();
        if (!ExchangeGoods.TryGetValue(request.ShopId, out var goods) || request.ItemNum == 0)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CExchangeItem, answer)];
        }

        var cost = (ulong)goods.Price * request.ItemNum;
        var held = profile.TempItems.FirstOrDefault(i => i.ItemId == goods.CostItem);
        if (held == null || held.ItemNum < cost)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CExchangeItem, answer)];
        }

        held.ItemNum -= (uint)cost;
        var gained = (uint)Math.Min(uint.MaxValue, (ulong)goods.Num * request.ItemNum);
        Account.AddTempItem(profile, goods.Goods, gained);
        answer.ItemId = goods.Goods;
        answer.ItemNum = gained;
        return [new(MsgHead.MsgIdS2CExchangeItem, answer), Account.TempItemsNotice(profile)];
    }
}
