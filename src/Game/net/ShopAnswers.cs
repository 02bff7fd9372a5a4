using Game.Config;
using VlPb;

namespace Game.Net;

/// <summary>Answers and notices about the free daily reward, the limited-time events, the running promotions and the
/// privileges.</summary>
internal static class ShopAnswers
{
    private const uint ActivityFirstCharge = 6;

    public static void Register(AnswerTable table)
    {
        table.On(MsgHead.MsgIdS2CFreeDiamond, FreeDiamondResponse.Parser, _ =>
        {
            var profile = Answers.Profile;
            NetHooks.livenessProgress(11600, 1, 0, 0);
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
                NetHooks.getReward(row.ParamValue2, "");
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
                NetHooks.getReward(row.ParamValue2, "");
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
        if (answer.RetCode != 0)
        {
            return;
        }

        var row = ActivityCFG.items[TableKey.Of(answer.ActivityId)];
        var activity = NetProxy.activities.FirstOrDefault(a => a.Id == answer.ActivityId);
        if (activity == null)
        {
            return;
        }

        activity.IsGetReward = true;
        if (row.ActivityType == ActivityFirstCharge)
        {
            NetHooks.closeWindow("FirstChargeView");
            Answers.Raise(EventType.FirstChargeSuccess);
        }
    }
}
