using System.Globalization;

namespace Game.Net;

/// <summary>The one entry point of analytics: every event goes to the analytics, attribution and social channels alike.</summary>
/// <remarks>Main thread only. Keeps no state; events sent before the account is set carry none.</remarks>
public sealed class ReportManager : Singleton<ReportManager>
{
    /// <summary>Does nothing: the channels are started by the platform bridge.</summary>
    public void Init(VlPb.Platform platform)
    {
    }

    /// <summary>Sends one event; <paramref name="args"/> alternate key and value (values keep their type, keys are texts).</summary>
    public void ReportEvent(string eventId, params object[] args)
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            values[TextOf(args[i])] = args[i + 1];
        }

        PlatformServices.Analytics.OnEvent(eventId, values);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            texts[key] = TextOf(value);
        }

        PlatformServices.Attribution.TrackRichEvent(eventId, texts);
        PlatformServices.Social.LogAppEvent(eventId, null, values);
    }

    /// <summary>An in-game purchase paid with diamonds: the item purchase, then the event with its cost.</summary>
    public void Purchase(string item, int num, double cost)
    {
        PlatformServices.Analytics.OnPurchase(item, num, cost);
        ReportEvent(item, AnalyticsParameterName.Cost, cost);
    }

    /// <summary>A store purchase completed and sent to the server.</summary>
    public void ChargeRequest(string orderId, uint shopId, double moneyCount, double diamondCount) =>
        PlatformServices.Analytics.OnChargeRequest(orderId, "shopId;" + shopId.ToString(CultureInfo.InvariantCulture), moneyCount, "USD",
            diamondCount, "USD");

    /// <summary>The server confirmed a store purchase.</summary>
    public void ChargeSuccess(string orderId, float moneyCount)
    {
        PlatformServices.Analytics.OnChargeSuccess(orderId);
        ReportEvent("af_purchase", "af_revenue", moneyCount, "af_param_1", NetProxy.userId);
    }

    /// <summary>The analytics account: the decimal account id.</summary>
    public void SetAccount(string accountId) => PlatformServices.Analytics.SetAccount(accountId);

    /// <summary>The run-length bucket of the four run-length events: "m-(m+5)" in minutes, m a multiple of 5.</summary>
    public static string SurviveTimeBucket(uint seconds)
    {
        var m = seconds / 300 * 5;
        return m.ToString(CultureInfo.InvariantCulture) + "-" + (m + 5).ToString(CultureInfo.InvariantCulture);
    }

    private static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}

/// <summary>Analytics event ids: fixed labels that reach the dashboards as they are.</summary>
public static class AnalyticsEventId
{
    public const string Charge = "充值";
    public const string DiamondRevive = "钻石复活";
    public const string DiamondStoryRevive = "钻石复活:故事模式";
    public const string ChangeRevive = "变身复活";
    public const string TicketRevive = "复活券复活";
    public const string FreshBlack = "刷新商人";
    public const string FreshAltar = "刷新祭坛";
    public const string FreshStoryAltar = "刷新冒险模式祭坛";
    public const string UsePlayer = "使用角色";
    public const string UnlockRole = "解锁角色";
    public const string UnlockItem = "解锁道具";
    public const string UnlockSlot = "解锁孔位";
    public const string ShopBuy = "商城购买:";
    public const string TalentPointBuy = "天赋点购买";
    public const string TalentReset = "天赋点重置";
    public const string UseEmoji = "使用表情";
    public const string SingleSurviveTime = "单人生存单局时长";
    public const string MultSurviveTime = "多人生存单局时长";
    public const string SingleSurvivePassTime = "单人生存通关时长";
    public const string MultSurvivePassTime = "多人生存通关时长";
    public const string StorySurvive = "故事生存次数";
    public const string SingleSurvive = "单人生存次数";
    public const string MultSurvive = "多人生存次数";
    public const string MultFight = "多人乱斗次数";
    public const string MultScore = "多人抢分次数";
    public const string OriginAccessorys = "初始携带饰品";
    public const string RewardDiamond = "获得的奖励钻石";
    public const string SkillRepiceCompose = "合成的技能书";
    public const string LevelRoguelikeStatus = "通关模式通过关卡";
    public const string LevelStoryLevelStatus = "故事模式通过关卡";
    public const string WatchAds_ALL = "展示广告:总统计";
    public const string WatchAds_LevelReward = "展示广告:意外好运";
    public const string WatchAds_DailyReward = "展示广告:每日宝箱";
    public const string WatchAds_UnlockItem = "展示广告:解锁饰品";
    public const string WatchAds_Revive_Roguelike = "展示广告:挑战复活";
    public const string WatchAds_Revive_Story = "展示广告:冒险复活";
    public const string WatchAds_ChooseElement = "展示广告:选择元素";

    /// <summary>With a full-width colon, as the dashboards know it.</summary>
    public const string WatchAds_ChangeRevive = "展示广告：变身复活";
    public const string WatchAds_Food = "展示广告:章鱼牢饭";
    public const string WatchAds_Bouns = "展示广告:来点好运";
    public const string POSSESSION = "POSSESSION";
    public const string ACHIEVEMENT = "ACHIEVEMENT";
    public const string EVENT = "EVENT";
    public const string INVITE = "INVITE";
    public const string GIFT = "GIFT";
    public const string RESULT = "RESULT";
    public const string OTHERS = "OTHERS";
    public const string XinShou0 = "新手教程_00_开始新手引导";
    public const string XinShou1 = "新手教程_01_捡起火元素";

    /// <summary>The repeated 个 is part of the label.</summary>
    public const string XinShou2 = "新手教程_02_消灭两个个假人";
    public const string XinShou3 = "新手教程_03_烧毁挡路木箱";
    public const string XinShou4 = "新手教程_04_捡起土元素";
    public const string XinShou5 = "新手教程_05_穿过火墙";
    public const string XinShou6 = "新手教程_06_点燃火盆";
    public const string XinShou7 = "新手教程_07_捡起水元素";
    public const string XinShou8 = "新手教程_08_释放三元技能";
    public const string XinShou9 = "新手教程_09_恶魔抢夺元素";
    public const string XinShou10 = "新手教程_10_进入地牢引导结束";
    public const string Bless = "高级祝福";
    public const string RemoveCurse = "移除诅咒";
    public const string TicketChangeEle = "使用元素券";
    public const string LevelReward = "关卡弹窗奖励";
}

/// <summary>Analytics parameter names and source labels.</summary>
public static class AnalyticsParameterName
{
    public const string Count = "次数";
    public const string Cost = "消耗";
    public const string Time = "时间";
    public const string Mail = "邮件";
    public const string Avatar = "角色";
    public const string CdKey = "CdKey";
    public const string Honor = "荣誉";
    public const string StoryPiece = "故事碎片";
    public const string StoryGroup = "故事组";
    public const string Gift = "兑换码";
    public const string SkillRepiceId = "技能书";
    public const string Accessory = "饰品";
    public const string Level = "关卡";
    public const string DiamondCost = "钻石消耗";
    public const string ElementEnergyCost = "元素能量消耗";
    public const string EmojiID = "表情ID";
    public const string BlessBuffId = "高级祝福buffID";
    public const string MealTicket = "饭票";
    public const string LevelRewardId = "关卡三选一奖励ID";
}
