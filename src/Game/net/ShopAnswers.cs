using Game.Config;
using VlPb;

namespace Game.Net;

/// <summary>Answers and notices about spending and buying: shop purchases, diamond costs inside a run, redeem codes,
/// the server's goods lists, the free daily reward, store purchases, the limited-time events, the running promotions
/// and the privileges.</summary>
internal static class ShopAnswers
{
    private const uint ActivityFirstCharge = 6;

    /// <summary>Shop goods kind of a random accessory, and the shop section of the recipes.</summary>
    private const uint ShopTypeAccessory = 2;
    private const uint ShopTagSkillRecipe = 3;

    private const uint ItemTypePackage2 = 20;

    public static void Register(AnswerTable table)
    {
        table.On(MsgHead.MsgIdS2CShopBuy, BuyItemResponse.Parser, OnShopBuy);
        table.On(MsgHead.MsgIdS2CCostdiamond, CostDiamondResponse.Parser, OnCostDiamond);
        table.On(MsgHead.MsgIdS2CCdkey, CDKeyResponse.Parser, OnCDKey);
        table.On(MsgHead.MsgIdS2CDailyGoods, GetDailyGoodsResponse.Parser, a =>
        {
            if (a.RetCode != ErrorCode.EcSuccess)
            {
                return;
            }

            // The lists go to the shop screen as they came; the profile keeps no copy.
            Answers.Raise(EventType.FreshShop, new FreshShopData(
                new List<DailyGoodsInfo>(a.DailyItems), new List<EventGoodsInfo>(a.EventItems), a.DailyRemainTime, a.LimitRemainTime));
        });
        table.On(MsgHead.MsgIdS2CNotifyPayResponse, PaySuccessResponse.Parser, a =>
            SDKManager.Instance?.ConsumePay(a.IsSuccess, a.ProductId, a.OrderId));
        table.On(MsgHead.MsgIdS2CPayItem, PayItemResponse.Parser, a => SDKManager.Instance?.PayItem(a.Param1, a.Param2));
        table.On(MsgHead.MsgIdS2CProcenessOperation, ProcessOperationResponse.Parser, OnProcessOperation);
        table.OnEmpty(MsgHead.MsgIdS2CServerQueryPaytoken, () => SDKManager.Instance?.QueryPayToken());
        table.On(MsgHead.MsgIdS2CExchangeItem, ExChangeItemResponse.Parser, a =>
        {
            if (a.RetCode == 0)
            {
                Answers.RewardWindow(Answers.RewardText(a.ItemId, a.ItemNum));
            }
        });
        table.On(MsgHead.MsgIdS2CExchangeOptionalbox, ExChangeOptionalBoxResponse.Parser, a =>
        {
            if (a.RetCode != 0)
            {
                return;
            }

            Answers.Raise(EventType.UpdateEmblemNum);

            // A small box the box table lacks has nothing to show.
            if (OptionalBoxCFG.items.TryGetValue(TableKey.Of(a.LittleboxId), out var box))
            {
                Answers.RewardWindow(box.BoxItems);
            }
        });
        table.OnEmpty(MsgHead.MsgIdS2CNotifyZqActivityNotice, () => WindowRequests.Current.OpenWindow("ChargeRebateView", []));
        table.On(MsgHead.MsgIdS2CFreeDiamond, FreeDiamondResponse.Parser, _ =>
        {
            var profile = Answers.Profile;
            TaskProgress.ProcessLivenessTask(11600, 1, 0, 0);
            profile.FreeDiamondCount++;
            Answers.Raise(EventType.DailyRewardSuccess);
            Answers.Raise(EventType.UpdateMoney);
        });
        table.On(MsgHead.MsgIdS2CNotifyOperation, OperationNotify.Parser, a =>
        {
            Answers.Profile.GoingOperationId = a.OperationId;
            Answers.Raise(EventType.CloseOperationWindow);
        });
        table.On(MsgHead.MsgIdS2CNotifyOperationTempItem, OperationTempItemNotify.Parser, a =>
        {
            Answers.Replace(Answers.Profile.OperationTempItems, a.TempItem);
            Answers.Raise(EventType.UpdateOperationShow);
        });
        table.On(MsgHead.MsgIdS2CNotifyOperationRestrictShopItem, OperationRestrictShopItemNotify.Parser, a =>
        {
            Answers.Replace(Answers.Profile.OperationRestrictShopItems, a.RestrictShopItems);
            Answers.Raise(EventType.UpdateOperationShow);
        });
        table.On(MsgHead.MsgIdS2CNotifyActivity, ActivityNotify.Parser, a => NetProxy.activities = [.. a.Activitys]);
        table.On(MsgHead.MsgIdS2CNotifyActivityChange, ActivityChangeNotify.Parser, OnActivityChange);
        table.On(MsgHead.MsgIdS2CGetPrivilege, GetPrivilegeResponse.Parser, OnPrivilege);
        table.On(MsgHead.MsgIdS2CGetOperationInfo, GetOperationInfoResponse.Parser, a =>
        {
            var profile = Answers.Profile;
            profile.CanrewardOpera = a.CanGetReward;
            profile.DaylimitOpera = a.DailyGetNum;
            Answers.Raise(EventType.GetOperationInfoFresh);
        });
        table.On(MsgHead.MsgIdS2CGetActivityReward, GetActivityRewardResponse.Parser, OnActivityReward);
    }

    private static void OnShopBuy(BuyItemResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        var row = ShopCFG.items[TableKey.Of(answer.ShopId)];
        if (row.Type == ShopTypeAccessory)
        {
            TaskProgress.ProcessLivenessTask(11102, 1, 0, 0);
        }
        else if (row.ShopTag == ShopTagSkillRecipe)
        {
            TaskProgress.ProcessLivenessTask(11101, 1, 0, 0);
        }

        ItemUtil.BuySuccess(answer.ShopId, answer.ShopNum, answer.Parameter);
        OutsideWorld.Current.Purchase(AnalyticsEventId.ShopBuy + LanguageManager.GetText(row.ShopName), answer.CostNum);
    }

    /// <summary>Diamonds spent inside a run: an altar's elements drawn again, or the merchant's wares refreshed.</summary>
    private static void OnCostDiamond(CostDiamondResponse answer)
    {
        if (answer.RetCode != ErrorCode.EcSuccess)
        {
            return;
        }

        string? report = null;
        switch (answer.Type)
        {
            case CostType.FreshAltar or CostType.StoryAltar:
            {
                var battle = BattleData();
                battle.elements.Clear();
                battle.elements.AddRange(GameData.blessElements);
                TaskProgress.ProcessLivenessTask(10700, 1, 0, 0);
                battle.altarShopCount++;
                Answers.Raise(EventType.UpdateElement);
                Answers.Raise(EventType.TicketChangeEle);
                Answers.Raise(EventType.UpdateFreshAltar);
                WindowRequests.Current.CloseWindow("ChooseElementView");
                report = AnalyticsEventId.FreshAltar;
                break;
            }

            case CostType.FreshBlackMarket:
                LockStepUtil.FreshBlackMarket();
                report = AnalyticsEventId.FreshBlack;
                break;
        }

        if (report != null)
        {
            // Kept: the merchant refresh reports the altar count as well; the dashboards were built on it.
            OutsideWorld.Current.Purchase(report, answer.CostNum);
            OutsideWorld.Current.ReportEvent(report,
                [AnalyticsParameterName.Count, TableKey.Of(BattleData().altarShopCount), AnalyticsParameterName.Cost, TableKey.Of(answer.CostNum)]);
        }

        Answers.Raise(EventType.UpdateVip);
    }

    private static void OnCDKey(CDKeyResponse answer)
    {
        switch (answer.RetCode)
        {
            case 0:
                break;
            case 1:
                Answers.Toast(210119);
                return;
            case 2:
                Answers.Toast(210390);
                return;
            default:
                return;
        }

        foreach (var item in answer.ItemInfos)
        {
            ItemUtil.GainItem(item.ItemId, item.ItemNum, AnalyticsParameterName.CdKey);
        }

        Answers.RewardWindowUnlessPackage(Answers.RewardText(answer.ItemInfos));
    }

    /// <summary>An operation rule's reward; the operation screen refreshes whether or not it was granted.</summary>
    private static void OnProcessOperation(ProcessOperationResponse answer)
    {
        // A reward item the table does not hold is neither granted nor shown.
        if (answer.RetCode == 0 && ItemCFG.items.TryGetValue(TableKey.Of(answer.RewardId), out var item))
        {
            var reward = Answers.RewardText(answer.RewardId, answer.RewardNum);
            ItemUtil.GetReward(reward, "");
            if (item.Type != ItemTypePackage2)
            {
                Answers.RewardWindow(reward);
            }
        }

        Answers.Raise(EventType.UpdateOperationShow);
    }

    /// <summary>The local hero's battle data; an answer about the run without one is an error.</summary>
    private static BattleData BattleData() =>
        GameData.battleData ?? throw new InvalidOperationException("no battle data of the local hero (no run)");

    private static void OnActivityChange(ActivityChangeNotify notice)
    {
        var changed = notice.Activity ?? throw new InvalidOperationException("activity change without its activity");
        for (var i = 0; i < NetProxy.activities.Count; i++)
        {
            if (NetProxy.activities[i].Id != changed.Id)
            {
                continue;
            }

            NetProxy.activities[i] = changed;
            if (ActivityCFG.items.TryGetValue(TableKey.Of(changed.Id), out var row))
            {
                Grant(row);
                break;
            }
        }

        Answers.Raise(EventType.ActivityUpdate);
    }

    /// <summary>What a completed promotion gives, by its kind; item 1 is the diamond.</summary>
    private static void Grant(ActivityVo row)
    {
        switch (row.ActivityType)
        {
            case 1 or 5:
            {
                ItemUtil.GetReward(row.ParamValue2, "");
                var diamonds = ChargeDiamonds(row.ParamValue1);
                Answers.RewardWindow(diamonds != 0 ? Answers.RewardText(1, diamonds) + "|" + row.ParamValue2 : row.ParamValue2);
                break;
            }

            case 3:
            {
                var diamonds = ChargeDiamonds(row.ParamValue1);
                if (diamonds != 0)
                {
                    Answers.RewardWindow(Answers.RewardText(1, diamonds));
                }

                break;
            }

            case 4 or 6:
                ItemUtil.GetReward(row.ParamValue2, "");
                Answers.RewardWindow(row.ParamValue2);
                break;
        }
    }

    private static uint ChargeDiamonds(string chargeId)
    {
        var charge = ChargeCFG.items[chargeId];
        return SDKManager.Instance?.ChargeNum(charge) ?? charge.Num;
    }

    /// <summary>Each privilege: its id joins the flags; a permanent entry stays permanent, others take the new end.</summary>
    private static void OnPrivilege(GetPrivilegeResponse answer)
    {
        var profile = Answers.Profile;
        foreach (var granted in answer.PrivilegeInfos)
        {
            if (!profile.Flags.Contains(granted.BuffId))
            {
                profile.Flags.Add(granted.BuffId);
            }

            var found = false;
            foreach (var held in profile.PrivilegeInfo)
            {
                if (held.BuffId != granted.BuffId)
                {
                    continue;
                }

                found = true;
                held.EndTime = held.EndTime == 0 ? 0 : granted.EndTime;
            }

            if (!found)
            {
                profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = granted.BuffId, EndTime = granted.EndTime });
            }
        }

        Answers.Raise(EventType.UpdateVip);
    }

    private static void OnActivityReward(GetActivityRewardResponse answer)
    {
        // An activity the table does not hold changes nothing.
        if (answer.RetCode != 0 || !ActivityCFG.items.TryGetValue(TableKey.Of(answer.ActivityId), out var row))
        {
            return;
        }

        var activity = NetProxy.activities.FirstOrDefault(a => a.Id == answer.ActivityId);
        if (activity == null)
        {
            return;
        }

        activity.IsGetReward = true;
        if (row.ActivityType == ActivityFirstCharge)
        {
            WindowRequests.Current.CloseWindow("FirstChargeView");
            Answers.Raise(EventType.FirstChargeSuccess);
        }
    }
}

/// <summary>The shop screen's rules for the server's daily and event goods.</summary>
/// <remarks>The server's lists say what is on sale and at what price; the shop row gives the name, the picture and
/// how the goods are paid. Main thread only.</remarks>
public static class ShopGoods
{
    /// <summary>Goods paid with diamonds (the shop row's cost type).</summary>
    private const uint CostDiamonds = 2;

    /// <summary>The daily section: its goods are bought by the server's offer number.</summary>
    private const uint TagDaily = 1;

    /// <summary>A daily offer is sold out when the server says it cannot be bought (any other value: on sale).</summary>
    public static bool IsSoldOut(DailyGoodsInfo goods) => goods.CanBuy == 0;

    /// <summary>An event offer is sold out when the server says so or the player already owns what its row sells.</summary>
    public static bool IsSoldOut(EventGoodsInfo goods) => goods.CanBuy == 0 || CommonUtil.IsHaveShop(goods.ShopId);

    /// <summary>Buys a daily offer paid with diamonds; returns whether the purchase was sent.</summary>
    /// <remarks>Goods of the daily section are named by the offer's number with shop id 0, others by their shop id.</remarks>
    public static bool Buy(DailyGoodsInfo goods)
    {
        if (IsSoldOut(goods) || !ForDiamonds(goods.ShopId, out var row))
        {
            return false;
        }

        if (row.ShopTag == TagDaily)
        {
            NetSend.BuyItem(0, goods.DailyId);
        }
        else
        {
            NetSend.BuyItem(goods.ShopId, 0);
        }

        return true;
    }

    /// <summary>Buys an event offer paid with diamonds, by its shop id; returns whether the purchase was sent.</summary>
    public static bool Buy(EventGoodsInfo goods)
    {
        if (IsSoldOut(goods) || !ForDiamonds(goods.ShopId, out _))
        {
            return false;
        }

        NetSend.BuyItem(goods.ShopId, 0);
        return true;
    }

    private static bool ForDiamonds(uint shopId, out ShopVo row)
    {
        row = ShopCFG.items[TableKey.Of(shopId)];
        return row.CostType == CostDiamonds;
    }
}
