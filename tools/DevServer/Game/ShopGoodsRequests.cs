using VlPb;

namespace DevServer.Game;

/// <summary>The chest bottle and the choose-one boxes, priced as the sample tables say.</summary>
internal static class ShopGoodsRequests
{
    /// <summary>The bottle item and the chest points one restores (its item row's parameter).</summary>
    private const uint BottleItem = 8;
    private const uint BottlePoints = 50;

    /// <summary>Big boxes: their key price and small boxes; small boxes: the item stack each gives.</summary>
    private static readonly Dictionary<uint, (uint Cost, uint[] Small)> BigBoxes = new() { [1] = (5, [11, 12, 13, 14]) };

    private static readonly Dictionary<uint, ItemInfo> SmallBoxes = new()
    {
        [11] = new ItemInfo { ItemId = 1, ItemNum = 100 },
        [12] = new ItemInfo { ItemId = 3, ItemNum = 2000 },
        [13] = new ItemInfo { ItemId = 7, ItemNum = 30 },
        [14] = new ItemInfo { ItemId = 7, ItemNum = 60 },
    };

    /// <summary>One bottle from the temporary items restores chest points; none held: refused.</summary>
    internal static Reply[] UseChestBottle(Asked asked, UseBottleRequest request)
    {
        var profile = asked.Profile;
        var bottles = profile.TempItems.FirstOrDefault(i => i.ItemId == BottleItem);
        var answer = new UseBottleResponse();
        if (request.ItemId != BottleItem || bottles is not { ItemNum: > 0 })
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CUseBottle, answer)];
        }

        bottles.ItemNum--;
        profile.PointInfo ??= new PackagePointInfo();
        profile.PointInfo.TotalPoint += BottlePoints;
        answer.PointInfo = profile.PointInfo.Clone();
        return [new(MsgHead.MsgIdS2CUseBottle, answer), Account.TempItemsNotice(profile)];
    }

    /// <summary>A small box of a big box for the big box's keys; the keys left follow in their own notice.</summary>
    internal static Reply[] ChooseFromBox(Asked asked, ExChangeOptionalBoxRequest request)
    {
        var profile = asked.Profile;
        var answer = new ExChangeOptionalBoxResponse { LittleboxId = request.LittleboxId };
        if (!BigBoxes.TryGetValue(request.BigboxId, out var big) || !big.Small.Contains(request.LittleboxId) || profile.OptionalboxKeyNum < big.Cost)
        {
            answer.RetCode = (uint)ErrorCode.EcRequestParamError;
            return [new(MsgHead.MsgIdS2CExchangeOptionalbox, answer)];
        }

        profile.OptionalboxKeyNum -= big.Cost;
        var item = SmallBoxes[request.LittleboxId];
        asked.Account.Grant(item.ItemId, item.ItemNum);
        return
        [
            new(MsgHead.MsgIdS2CExchangeOptionalbox, answer),
            new(MsgHead.MsgIdS2CNotifyOptionalboxKeynum, new EleTicketResponse { EleTicketNum = profile.OptionalboxKeyNum }),
        ];
    }
}
