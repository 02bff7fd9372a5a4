using System.Globalization;
using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using Game.UI.Hud;
using Game.UI.Shop;

namespace Game.UI.Events;

/// <summary>What the three holiday event windows share: an activity page and a shop page of the event's goods, the
/// token counts and the countdown to the event's end.</summary>
/// <remarks>Every page fill reads the profile afresh; the only state is the shown page and the shop cells, made on
/// demand and kept while the window lives. Purchases change nothing here: the server's notices refresh the window.
/// Main thread only.</remarks>
public abstract class OperationEventView : Behaviour
{
    /// <summary>The operation rule kind of a purchase or exchange in the event shop.</summary>
    public const uint ShopRule = 103;

    /// <summary>The operation rule kind of the event's daily reward.</summary>
    public const uint DailyRule = 106;

    /// <summary>A report's power when no bond multiplier applies (×1 in thousandths).</summary>
    public const uint PlainPower = 1000;

    [BindNode] public Node activiyView = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public RestrictShopItem shopItemTemplate = null!;
    [BindNode] public Node shopItemParent = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button shopBtn = null!;
    [BindNode] public Button returnBtn = null!;

    public readonly List<RestrictShopItem> restrictShopItems = [];

    /// <summary>The window's shop page.</summary>
    protected abstract Node ShopPage { get; }

    /// <summary>The key the window is opened under.</summary>
    protected abstract string Key { get; }

    protected override void OnCreated()
    {
        shopItemTemplate.Node.SetActive(false);
        closeBtn.OnClick.AddListener(CloseBtn);
        shopBtn.OnClick.AddListener(OpenShop);
        returnBtn.OnClick.AddListener(BackActivityView);
    }

    protected override void OnShown()
    {
        activiyView.SetActive(true);
        ShopPage.SetActive(false);
    }

    public void OpenShop()
    {
        activiyView.SetActive(false);
        FillShop();
        ShopPage.SetActive(true);
    }

    public void BackActivityView()
    {
        ShopPage.SetActive(false);
        activiyView.SetActive(true);
        FillActivity();
    }

    public void CloseBtn() => WindowManager.Instance!.CloseWindow(Key);

    /// <summary>Fills the activity page while it is shown.</summary>
    protected void RefreshActivity()
    {
        if (activiyView.ActiveSelf)
        {
            FillActivity();
        }
    }

    /// <summary>Fills the shop page while it is shown.</summary>
    public void UpdateBBShopView()
    {
        if (ShopPage.ActiveSelf)
        {
            FillShop();
        }
    }

    /// <summary>Fills the activity page (a window whose activity page is hidden leaves it as it is).</summary>
    protected abstract void FillActivity();

    /// <summary>Fills the shop page, shop cells included.</summary>
    protected abstract void FillShop();

    /// <summary>One cell per good on offer, in the server's order; cells left from an earlier fill stay hidden.</summary>
    protected void FillShopCells()
    {
        foreach (var cell in restrictShopItems)
        {
            cell.Node.SetActive(false);
        }

        var goods = NetProxy.gameInfo?.OperationRestrictShopItems;
        if (goods == null)
        {
            return;
        }

        var height = shopItemTemplate.Node.GetComponent<UiRect>()?.Height ?? 100f;
        for (var i = 0; i < goods.Count; i++)
        {
            if (i == restrictShopItems.Count)
            {
                var made = shopItemTemplate.Node.Clone(shopItemParent).GetComponent<RestrictShopItem>()!;
                made.Node.LocalPosition = new System.Numerics.Vector3(0, -i * height, 0);
                made.itemTip = itemTip;
                restrictShopItems.Add(made);
            }

            restrictShopItems[i].Node.SetActive(true);
            restrictShopItems[i].SetDate(goods[i].ItemId, goods[i].RemainCount);
        }
    }

    /// <summary>Shows the count of an event token; without an entry for it the label keeps what it showed.</summary>
    protected static void ShowTokenCount(Label label, uint tokenId)
    {
        if (CommonUtil.GetOperationTempItemNum(tokenId, out var count))
        {
            label.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows an item's icon from the item-icon set.</summary>
    protected static void ShowItemIcon(Image image, uint itemId)
    {
        if (TableKey.TryGetRow(ItemCFG.items, itemId, out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => image.Sprite = sprite);
        }
    }

    /// <summary>The running event's row, when there is one.</summary>
    protected static OperationVo? RunningEvent()
    {
        var id = NetProxy.gameInfo?.GoingOperationId ?? 0;
        return id != 0 && TableKey.TryGetRow(OperationCFG.items, id, out var row) ? row : null;
    }

    /// <summary>
    /// The daily cap bar and label: the tokens gained today of the running event's cap. Without a running event
    /// (the server may switch it off while the window is open) both keep their last values.
    /// </summary>
    protected static void ShowDailyCap(Image bar, Label label, string textId)
    {
        if (RunningEvent() is not { } row)
        {
            return;
        }

        var cap = TableText.ParseUInt(row.ParaValue1);
        var today = NetProxy.gameInfo!.DaylimitOpera;
        bar.FillAmount = cap == 0 ? 0f : today / (float)cap;
        label.Text = LanguageManager.GetText(textId) + "   " + today.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The daily reward: reported to the server, which grants it once a day.</summary>
    public static void ReportDailyReward() => BigActivityManager.ProceseBigActivity(DailyRule, 1, 0, PlainPower);

    /// <summary>
    /// The time left until the local midnight that starts the running event's end date, by the server clock, in its
    /// largest unit; empty without a running event, and 0 once the end has passed.
    /// </summary>
    public static string GetTicDownTime()
    {
        if ((NetProxy.gameInfo?.GoingOperationId ?? 0) == 0)
        {
            return "";
        }

        if (RunningEvent() is not { } row || EndDate(row.Duration) is not var (year, month, day))
        {
            Log.Warning($"Operation row {NetProxy.gameInfo!.GoingOperationId} has no end date to count down to.");
            return "";
        }

        var left = TimeUtil.GetAppointTimeStamp(year, month, day, 0, 0, 0) - (long)TimeUtil.serverTime;
        return TimeUtil.GetDate3((uint)Math.Max(left, 0));
    }

    /// <summary>The end date of a "y_m_d|y_m_d" duration; null when it is missing or not a calendar date.</summary>
    private static (int, int, int)? EndDate(string duration)
    {
        var bar = duration.IndexOf('|', StringComparison.Ordinal);
        var parts = (bar < 0 ? "" : duration[(bar + 1)..]).Split('_');
        if (parts.Length != 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var month)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var day)
            || year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
        {
            return null;
        }

        return (year, month, day);
    }

    /// <summary>The amount after "_" of a rule's second value (the daily reward's count).</summary>
    protected static string RuleAmount(string ruleId)
    {
        if (!OperationTypeCFG.items.TryGetValue(ruleId, out var rule))
        {
            return "";
        }

        var at = rule.ParaValue2.IndexOf('_', StringComparison.Ordinal);
        return at < 0 ? "" : rule.ParaValue2[(at + 1)..];
    }
}

/// <summary>The holiday windows that ask the server for the daily reward state: they refresh on each answer and on
/// every event notice, and offer the daily reward and the daily cap.</summary>
public abstract class DailyOperationEventView : OperationEventView
{
    [BindNode] public Button rewardBtn = null!;
    [BindNode] public Image barImage = null!;
    [BindNode] public Label dailyLimit = null!;

    protected override void OnCreated()
    {
        base.OnCreated();
        rewardBtn.OnClick.AddListener(GetDailyReward);
    }

    protected override void OnShown()
    {
        base.OnShown();
        EventSystem.AddEvent(EventType.GetOperationInfoFresh, UpdateActivityView);
        NetSend.GetOperationInfo();
        EventSystem.AddEvent(EventType.UpdateOperationShow, NotifyUpdate);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.GetOperationInfoFresh, UpdateActivityView);
        EventSystem.RemoveEvent(EventType.UpdateOperationShow, NotifyUpdate);
    }

    /// <summary>"GetOperationInfoFresh": the activity page, when shown.</summary>
    public void UpdateActivityView(EventData? e) => RefreshActivity();

    /// <summary>"UpdateOperationShow": asks again and refreshes the shown page.</summary>
    public void NotifyUpdate(EventData? e)
    {
        NetSend.GetOperationInfo();
        RefreshActivity();
        UpdateBBShopView();
    }

    public void GetDailyReward() => ReportDailyReward();

    /// <summary>The reward button and the cap, common to both activity pages.</summary>
    protected void ShowDaily(string capTextId)
    {
        rewardBtn.Node.SetActive(NetProxy.gameInfo?.CanrewardOpera == 1);
        ShowDailyCap(barImage, dailyLimit, capTextId);
    }
}

/// <summary>The holiday event with a login reward: tokens 62007 by default, a daily reward and a one-off reward for
/// enough login days of the event.</summary>
public sealed class BodyKingView : DailyOperationEventView
{
    public uint daiBItemId = 62007;
    public string dailyRewardId = "50107";
    public string dailySignId = "50108";

    [BindNode] public Node DaiBShopView = null!;
    [BindNode("activiyView/title")] public Label title = null!;
    [BindNode] public Label actdes = null!;
    [BindNode] public Label dailyDesTxt = null!;
    [BindNode] public Label haveCount = null!;
    [BindNode] public Label shopBtnTxt = null!;
    [BindNode] public Label dailyDaiBiNum = null!;
    [BindNode] public Image daiB1Icon = null!;
    [BindNode] public Image daiBImage1 = null!;
    [BindNode] public Label refreshTxt = null!;
    [BindNode] public Label titleTxt2 = null!;
    [BindNode] public Image daiB2Icon = null!;
    [BindNode] public Image daiBImage2 = null!;
    [BindNode] public Label daiBNum = null!;
    [BindNode] public Label returnBtnTxt = null!;
    [BindNode] public Node signView = null!;
    [BindNode] public Label signDesTxt = null!;
    [BindNode] public Image barImage2 = null!;
    [BindNode] public Label signBtnTxt = null!;
    [BindNode] public Button signRewardBtn = null!;
    [BindNode] public Button rule1Btn = null!;
    [BindNode] public Button rule2Btn = null!;
    [BindNode] public Node rule1Detail = null!;
    [BindNode] public Label rule1TitleTxt = null!;
    [BindNode] public Label rule1DesTxt = null!;
    [BindNode] public Button rule1CloseBtn = null!;
    [BindNode] public Node rule2Detail = null!;
    [BindNode] public Label rule2TitleTxt = null!;
    [BindNode] public Label rule2DesTxt = null!;
    [BindNode] public Button rule2CloseBtn = null!;

    protected override Node ShopPage => DaiBShopView;

    protected override string Key => WindowKey.BodyKingView;

    protected override void OnCreated()
    {
        base.OnCreated();
        signRewardBtn.OnClick.AddListener(GetSignReward);
        rule1Btn.OnClick.AddListener(Rule1Help);
        rule2Btn.OnClick.AddListener(Rule2Help);
        rule1CloseBtn.OnClick.AddListener(CloseRule1Help);
        rule2CloseBtn.OnClick.AddListener(CloseRule2Help);
    }

    protected override void FillActivity()
    {
        itemTip.Node.SetActive(false);
        ShowDaily("530065");
        title.Text = LanguageManager.GetText("530062");
        actdes.Text = LanguageManager.GetText("530063");
        dailyDesTxt.Text = LanguageManager.GetText("530064");
        ShowTokenCount(haveCount, daiBItemId);
        shopBtnTxt.Text = LanguageManager.GetText("530066");
        dailyDaiBiNum.Text = RuleAmount(dailyRewardId);
        ShowItemIcon(daiB1Icon, daiBItemId);
        ShowItemIcon(daiBImage1, daiBItemId);
    }

    protected override void FillShop()
    {
        refreshTxt.Text = LanguageManager.GetText("530073");
        titleTxt2.Text = LanguageManager.GetText("530062");
        ShowItemIcon(daiB2Icon, daiBItemId);
        ShowItemIcon(daiBImage2, daiBItemId);
        ShowTokenCount(daiBNum, daiBItemId);
        returnBtnTxt.Text = LanguageManager.GetText("530067");
        FillShopCells();
        FillSign();
    }

    /// <summary>The login-reward group, until its reward is taken.</summary>
    private void FillSign()
    {
        var profile = NetProxy.gameInfo!;
        signView.SetActive(!profile.HaveGetBodyReward);
        if (profile.HaveGetBodyReward)
        {
            return;
        }

        var need = OperationTypeCFG.items.TryGetValue(dailySignId, out var rule) ? TableText.ParseUInt(rule.ParaValue1) : 0;
        var days = profile.BodyKingTotalLogin;
        signDesTxt.Text = LanguageManager.GetText("530068") + "(" + days.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture) + ")";
        barImage2.FillAmount = need == 0 ? 1f : days / (float)need;
        signBtnTxt.Text = LanguageManager.GetText("530058");
        signRewardBtn.Node.SetActive(days >= need);
    }

    /// <summary>The one-off login reward (sign-in type 3); the server decides.</summary>
    public void GetSignReward() => NetSend.GetDailySignReward(3);

    public void Rule1Help()
    {
        rule1TitleTxt.Text = LanguageManager.GetText("");
        rule1DesTxt.Text = LanguageManager.GetText("530071");
        rule1Detail.SetActive(true);
    }

    public void CloseRule1Help() => rule1Detail.SetActive(false);

    public void Rule2Help()
    {
        rule2TitleTxt.Text = LanguageManager.GetText("");
        rule2DesTxt.Text = LanguageManager.GetText("530071");
        rule2Detail.SetActive(true);
    }

    public void CloseRule2Help() => rule2Detail.SetActive(false);
}

/// <summary>The holiday event of token 62004: a daily reward, the daily cap and a countdown on both pages.</summary>
public sealed class ChildrenDayView : DailyOperationEventView
{
    public const uint TokenId = 62004;

    [BindNode] public Node DaiBShopView = null!;
    [BindNode("activiyView/title")] public Label title = null!;
    [BindNode] public Label actdes = null!;
    [BindNode] public Label ticDownTxt = null!;
    [BindNode] public Label howTxt = null!;
    [BindNode] public Label haveCount = null!;
    [BindNode] public Label rewardTxt = null!;
    [BindNode] public Label rewardTipTxt = null!;
    [BindNode] public Label shopBtnTxt = null!;
    [BindNode] public Node ruleDetail = null!;
    [BindNode] public Label ruleDeTxt = null!;
    [BindNode] public Button ruleBtn = null!;
    [BindNode] public Button ruleCloseBtn = null!;
    [BindNode] public Label titleTxt2 = null!;
    [BindNode] public Label ticDownTxt2 = null!;
    [BindNode] public Label daiBNum = null!;
    [BindNode] public Label returnBtnTxt = null!;

    protected override Node ShopPage => DaiBShopView;

    protected override string Key => WindowKey.ChildrenDayView;

    protected override void OnCreated()
    {
        base.OnCreated();
        ruleBtn.OnClick.AddListener(RuleHelp);
        ruleCloseBtn.OnClick.AddListener(CloseRuleHelp);
    }

    protected override void FillActivity()
    {
        itemTip.Node.SetActive(false);
        ShowDaily("530023");
        title.Text = LanguageManager.GetText("530020");
        actdes.Text = LanguageManager.GetText("530021");
        ticDownTxt.Text = GetTicDownTime();
        howTxt.Text = LanguageManager.GetText("530022");
        ShowTokenCount(haveCount, TokenId);
        rewardTxt.Text = LanguageManager.GetText("210263");
        rewardTipTxt.Text = LanguageManager.GetText("530024");
        shopBtnTxt.Text = LanguageManager.GetText("530025");
        ruleDetail.SetActive(false);
    }

    protected override void FillShop()
    {
        itemTip.Node.SetActive(false);
        titleTxt2.Text = LanguageManager.GetText("530025");
        ticDownTxt2.Text = GetTicDownTime();
        ShowTokenCount(daiBNum, TokenId);
        returnBtnTxt.Text = LanguageManager.GetText("530026");
        FillShopCells();
    }

    public void RuleHelp()
    {
        ruleDeTxt.Text = LanguageManager.GetText("530027");
        ruleDetail.SetActive(true);
    }

    public void CloseRuleHelp() => ruleDetail.SetActive(false);
}

/// <summary>The holiday event of a fixed exchange: tokens 62001 exchange into 62002, the shop's currency. It never
/// asks for the daily state and refreshes on the event notices only.</summary>
public sealed class WorkerDayView : OperationEventView
{
    public const uint ExchangedToken = 62001;
    public const uint ShopToken = 62002;

    /// <summary>The event-shop good that is the fixed exchange.</summary>
    public const uint ExchangeGood = 10007;

    [BindNode] public Node bBShopView = null!;
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label ticDownTxt = null!;
    [BindNode] public Label activityDesTxt = null!;
    [BindNode] public Node rules = null!;
    [BindNode] public Label nowLBTipTxt = null!;
    [BindNode] public Label lBNumTxt = null!;
    [BindNode] public Label bBNumText = null!;
    [BindNode] public Label exChangeTxt = null!;
    [BindNode] public Button exChangeBtn = null!;
    [BindNode] public Label nowBBtipTxt = null!;
    [BindNode] public Label bBShopTxt = null!;
    [BindNode] public Label exChangeTipTxt = null!;
    [BindNode] public Label titleTxt2 = null!;
    [BindNode] public Label ticDownTxt2 = null!;
    [BindNode] public Label bBNumText2 = null!;
    [BindNode] public Label backTxt = null!;

    public uint lBExNum;
    public uint bBExNum;

    protected override Node ShopPage => bBShopView;

    protected override string Key => WindowKey.WorkerDayView;

    protected override void OnCreated()
    {
        base.OnCreated();
        exChangeBtn.OnClick.AddListener(ExChangeBlackBrick);
    }

    protected override void OnShown()
    {
        base.OnShown();
        lBExNum = 0;
        bBExNum = 0;
        if (TableKey.TryGetRow(OperationShopCFG.items, ExchangeGood, out var row))
        {
            lBExNum = Count(row.Pirce);
            bBExNum = Count(row.Goods);
        }
        else
        {
            Log.Warning($"OperationShop has no row {ExchangeGood}: the exchange shows 0 for 0.");
        }

        UpdateActivityView();
        EventSystem.AddEvent(EventType.UpdateOperationShow, NotifyUpdate);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateOperationShow, NotifyUpdate);

    public void UpdateActivityView() => RefreshActivity();

    /// <summary>"UpdateOperationShow": the shown page.</summary>
    public void NotifyUpdate(EventData? e)
    {
        RefreshActivity();
        UpdateBBShopView();
    }

    public void OpenBBShop() => OpenShop();

    protected override void FillActivity()
    {
        titleTxt.Text = LanguageManager.GetText("530001");
        ticDownTxt.Text = GetTicDownTime();
        activityDesTxt.Text = LanguageManager.GetText("530002");
        var ruleLabels = rules.GetComponentsInChildren<Label>(true).ToList();
        for (var i = 0; i < ruleLabels.Count && i < 8; i++)
        {
            ruleLabels[i].Text = LanguageManager.GetText((530003 + i).ToString(CultureInfo.InvariantCulture));
        }

        nowLBTipTxt.Text = LanguageManager.GetText("530011");
        ShowTokenCount(lBNumTxt, ExchangedToken);
        ShowTokenCount(bBNumText, ShopToken);
        exChangeTxt.Text = LanguageManager.GetText("530013");
        nowBBtipTxt.Text = LanguageManager.GetText("530012");
        bBShopTxt.Text = LanguageManager.GetText("530014");
        exChangeTipTxt.Text = StringUtil.replace(LanguageManager.GetText("530017"), lBExNum, bBExNum);
    }

    protected override void FillShop()
    {
        titleTxt2.Text = LanguageManager.GetText("530014");
        ticDownTxt2.Text = GetTicDownTime();
        ShowTokenCount(bBNumText2, ShopToken);
        backTxt.Text = LanguageManager.GetText("530015");
        FillShopCells();
    }

    /// <summary>The exchange button: reported without asking, when enough tokens are held.</summary>
    public void ExChangeBlackBrick()
    {
        if (!CommonUtil.GetOperationTempItemNum(ExchangedToken, out var have))
        {
            return;
        }

        if (have < lBExNum)
        {
            ChooseElementView.Toast(LanguageManager.GetText("530018"));
            return;
        }

        BigActivityManager.ProceseBigActivity(ShopRule, ExchangeGood, 0, PlainPower);
    }

    private static uint Count(string pair)
    {
        var at = pair.IndexOf('_', StringComparison.Ordinal);
        return at < 0 ? 0 : TableText.ParseUInt(pair[(at + 1)..]);
    }
}

/// <summary>One good of a holiday event shop: its price in event tokens and, for a limited good, the purchases left.</summary>
public sealed class RestrictShopItem : Behaviour
{
    private const uint CostumeType = 9;
    private const uint EmojiType = 13;

    [BindNode] public Image icon = null!;
    [BindNode] public Label itemNameTxt = null!;
    [BindNode] public Label itemNumTxt = null!;
    [BindNode] public Label restrictTxt = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Label costNumTxt = null!;
    [BindNode] public Button buyBtn = null!;
    [BindNode] public Button iconBtn = null!;

    public ItemTip? itemTip;
    public uint _shopId;
    public uint _restCount;
    public uint _costId;
    public bool isRestrict;
    public ItemVo? costItemVo;
    public uint needCostNum;
    public ItemVo? rewardItemVo;
    public uint rewardNum;

    protected override void OnCreated()
    {
        buyBtn.OnClick.AddListener(OnClick);
        iconBtn.OnClick.AddListener(OnClickIcon);
    }

    public void SetDate(uint shopId, uint restCount)
    {
        _shopId = shopId;
        _restCount = restCount;
        if (!TableKey.TryGetRow(OperationShopCFG.items, shopId, out var row))
        {
            Log.Warning($"OperationShop has no row {shopId}: its cell stays empty.");
            rewardItemVo = costItemVo = null;
            return;
        }

        isRestrict = row.GoodsCount != 0;
        var (goodId, goodCount) = Pair(row.Goods);
        rewardItemVo = TableKey.TryGetRow(ItemCFG.items, goodId, out var good) ? good : null;
        rewardNum = goodCount;
        itemNameTxt.Text = good != null ? LanguageManager.GetText(TableKey.Of(good.Name)) : "";
        itemNumTxt.Text = goodCount >= 2 ? "x" + goodCount.ToString(CultureInfo.InvariantCulture) : "";
        if (good != null)
        {
            if (good.Type == CostumeType)
            {
                ResourceManager.Instance?.LoadHeadIcon(good.ItemIcon, sprite => icon.Sprite = sprite);
            }
            else
            {
                ResourceManager.Instance?.LoadItemIcon(good.ItemIcon, sprite => icon.Sprite = sprite);
            }
        }

        var (costId, costCount) = Pair(row.Pirce);
        costItemVo = TableKey.TryGetRow(ItemCFG.items, costId, out var cost) ? cost : null;
        _costId = costId;
        needCostNum = costCount;
        costNumTxt.Text = costCount.ToString(CultureInfo.InvariantCulture);
        if (cost != null)
        {
            ResourceManager.Instance?.LoadItemIcon(cost.ItemIcon, sprite => costIcon.Sprite = sprite);
        }

        restrictTxt.Text = !isRestrict ? LanguageManager.GetText("530019")
            : restCount > 0 ? StringUtil.replace(LanguageManager.GetText("530016"), restCount)
            : LanguageManager.GetText("200006");
    }

    /// <summary>The buy button: refused here for an owned costume or emoji and a sold-out good, else confirmed and
    /// reported when enough tokens are held.</summary>
    public void OnClick()
    {
        if (rewardItemVo == null)
        {
            return;
        }

        var profile = NetProxy.gameInfo!;
        if ((rewardItemVo.Type == CostumeType && profile.Dresses.Contains(rewardItemVo.Id))
            || (rewardItemVo.Type == EmojiType && profile.HasEmoji.Contains(rewardItemVo.Id)))
        {
            Toast("200005");
            return;
        }

        if (isRestrict && _restCount == 0)
        {
            Toast("200006");
            return;
        }

        if (!CommonUtil.GetOperationTempItemNum(_costId, out var have))
        {
            return;
        }

        var tokenName = costItemVo != null ? LanguageManager.GetText(TableKey.Of(costItemVo.Name)) : "";
        if (have < needCostNum)
        {
            ChooseElementView.Toast(StringUtil.replace(LanguageManager.GetText("210050"), tokenName));
            return;
        }

        var content = StringUtil.replace(LanguageManager.GetText("210222"), needCostNum, tokenName, LanguageManager.GetText(TableKey.Of(rewardItemVo.Name)));
        var shopId = _shopId;
        MakeSureView.Open(LanguageManager.GetText("210270"), content, LanguageManager.GetText("210121"), LanguageManager.GetText("210003"), true,
            () => BigActivityManager.ProceseBigActivity(OperationEventView.ShopRule, shopId, 0, OperationEventView.PlainPower), null);
    }

    public void OnClickIcon()
    {
        if (itemTip != null && rewardItemVo != null)
        {
            itemTip.Show(LanguageManager.GetText(TableKey.Of(rewardItemVo.Name)), LanguageManager.GetText(TableKey.Of(rewardItemVo.Description)), Node.Position);
        }
    }

    private static void Toast(string textId) => ChooseElementView.Toast(LanguageManager.GetText(textId));

    private static (uint Id, uint Count) Pair(string text)
    {
        var parts = text.Split('_');
        return (TableText.ParseUInt(parts[0]), parts.Length > 1 ? TableText.ParseUInt(parts[1]) : 0);
    }
}
