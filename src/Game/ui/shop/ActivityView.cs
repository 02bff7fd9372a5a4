using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using VlPb;

namespace Game.UI.Shop;

/// <summary>What the charge-activity windows share about the server's activity list.</summary>
public static class ActivityRules
{
    /// <summary>The first-charge gift, shown by its own window and never given a tab.</summary>
    public const uint FirstCharge = 6;

    /// <summary>An activity runs until the server clock reaches its end time; 0 never ends.</summary>
    public static bool Running(Activity a) => a.Time == 0 || TimeUtil.serverTime < a.Time;

    /// <summary>The table row of an activity, or null when the table does not list it.</summary>
    public static ActivityVo? Row(Activity a) => ActivityCFG.items.TryGetValue(TableKey.Of(a.Id), out var row) ? row : null;

    /// <summary>Fills the reward cells with the entries of a reward string and hides the cells left; entries past
    /// the cells are logged with the activity, not shown.</summary>
    public static void FillRewards(IReadOnlyList<ActivityRewardItem> cells, string rewards, ActivityVo vo, string window)
    {
        foreach (var cell in cells)
        {
            cell.Node.SetActive(false);
        }

        var entries = rewards.Split('|');
        for (var i = 0; i < entries.Length; i++)
        {
            if (i >= cells.Count)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"{window}: Activity row {vo.Id} rewards \"{rewards}\" have {entries.Length} entries, the window {cells.Count} cells; the rest are not shown"));
                break;
            }

            cells[i].Node.SetActive(true);
            cells[i].SetData(entries[i], i, vo);
        }
    }
}

/// <summary>The running charge activities: a tab each and the selected one's details, rewards and action.</summary>
/// <remarks>The selection lives while the window is shown, so each showing starts on the first incomplete activity;
/// a change notice while shown refreshes the selected tab in place. With no activity for a tab the panel is hidden.</remarks>
public sealed class ActivityView : Behaviour
{
    [BindNode] public ActivityType1View activityType1View = null!;
    [BindNode] public Grid tabGrid = null!;
    [BindNode] public ActivityTab template = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<ActivityTab> activityTabs = [];
    public Activity? currActivity;

    protected override void OnCreated()
    {
        template.Node.SetActive(false);
        foreach (var cell in activityType1View.activityRewardItems)
        {
            cell.itemTip = itemTip;
        }

        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        itemTip.Node.SetActive(false);
        OnUpdateData(null);
        EventSystem.AddEvent(EventType.ActivityUpdate, OnUpdateData);
    }

    protected override void OnHidden()
    {
        currActivity = null;
        EventSystem.RemoveEvent(EventType.ActivityUpdate, OnUpdateData);
    }

    public void OnUpdateData(EventData? e)
    {
        foreach (var tab in activityTabs)
        {
            tab.Node.SetActive(false);
        }

        var n = 0;
        foreach (var activity in NetProxy.activities)
        {
            if (ActivityRules.Row(activity) is not { } row || row.ActivityType == ActivityRules.FirstCharge || !ActivityRules.Running(activity))
            {
                continue;
            }

            if (n >= activityTabs.Count)
            {
                var tab = template.Node.Clone(tabGrid.Node).GetComponent<ActivityTab>()!;
                tab.activityView = this;
                activityTabs.Add(tab);
            }

            activityTabs[n].Node.SetActive(true);
            activityTabs[n].SetData(activity);
            if (currActivity != null && currActivity.Id == activity.Id)
            {
                Select(activityTabs[n]);
            }

            n++;
        }

        if (tabGrid.Node.GetComponent<UiRect>() is { } rect)
        {
            rect.Size = new Vector2(1, n * tabGrid.width);
        }

        if (currActivity == null)
        {
            if (n == 0)
            {
                activityType1View.Node.SetActive(false);
            }
            else
            {
                var first = activityTabs.Take(n).FirstOrDefault(t => !t.currActivity!.IsComplete) ?? activityTabs[0];
                Select(first);
            }
        }

        tabGrid.ResetPosition();
    }

    private static void Select(ActivityTab tab)
    {
        tab.toggle.IsOn = true;
        tab.OnSelect();
    }

    public void TabSelect(ActivityVo vo, Activity a)
    {
        currActivity = a;
        var shown = vo.ActivityType is 1 or 3 or 4 or 5 or 6;
        activityType1View.Node.SetActive(shown);
        if (shown)
        {
            activityType1View.SetData(vo, a);
        }
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.ActivityView);
}

/// <summary>One activity's tab: its label and its on/off control; pressing it selects the activity.</summary>
public sealed class ActivityTab : Behaviour
{
    [BindNode] public Label tabName = null!;

    public Toggle toggle = null!;
    public ActivityView? activityView;
    public Activity? currActivity;

    protected override void OnCreated()
    {
        toggle = Node.GetComponent<Toggle>()!;
        toggle.OnValueChanged.AddListener(on =>
        {
            if (on)
            {
                OnSelect();
            }
        });
    }

    public void SetData(Activity a)
    {
        currActivity = a;
        tabName.Text = ActivityRules.Row(a) is { } row ? LanguageManager.GetText(row.TabName) : "";
    }

    public void OnSelect()
    {
        if (currActivity != null && ActivityRules.Row(currActivity) is { } row)
        {
            activityView?.TabSelect(row, currActivity);
        }
    }
}

/// <summary>The selected activity's panel: picture, texts, remaining time, rewards and the one action button.</summary>
public sealed class ActivityType1View : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label remainTxt = null!;
    [BindNode] public Label discountTxt = null!;
    [BindNode] public Label desc1Txt = null!;
    [BindNode] public Label desc2Txt = null!;
    [BindNode] public Label completeTxt = null!;
    [BindNode] public Label btnTxt = null!;
    [BindNode] public Image activityIcon = null!;
    [BindNode] public Button buyBtn = null!;
    [BindNode] public Node discountImage = null!;
    [BindNode] public Grid rewardGrid = null!;

    private List<ActivityRewardItem>? rewardItems;

    public ActivityVo? currActivity;

    /// <summary>The layout's reward cells, in order (gathered on first use: the window reads them before this panel
    /// has been created).</summary>
    public IReadOnlyList<ActivityRewardItem> activityRewardItems =>
        rewardItems ??= [.. rewardGrid.Node.GetComponentsInChildren<ActivityRewardItem>(true)];

    protected override void OnCreated() => buyBtn.OnClick.AddListener(Charge);

    protected override void OnShown() => completeTxt.Text = LanguageManager.GetText("210554");

    public void SetData(ActivityVo vo, Activity a)
    {
        currActivity = vo;
        if (a.Time != 0)
        {
            ShowRemain((uint)Math.Max(0L, (long)a.Time - TimeUtil.serverTime));
            discountImage.SetActive(true);
        }
        else
        {
            remainTxt.Text = "";
            discountImage.SetActive(false);
        }

        titleTxt.Text = LanguageManager.GetText(vo.Title);
        discountTxt.Text = LanguageManager.GetText(vo.Discount);
        desc1Txt.Text = LanguageManager.GetText(vo.Desc);
        desc2Txt.Text = LanguageManager.GetText(vo.Notice);
        ResourceManager.Instance?.LoadBigIcon(vo.EventPic, s => activityIcon.Sprite = s);
        buyBtn.Node.SetActive(!a.IsComplete);
        desc2Txt.Node.SetActive(!a.IsComplete);
        completeTxt.Node.SetActive(a.IsComplete);

        string rewards;
        if (vo.ActivityType is 4 or ActivityRules.FirstCharge)
        {
            rewards = vo.ParamValue2;
            btnTxt.Text = LanguageManager.GetText(vo.ParamValue3);
        }
        else
        {
            var pack = ChargeCFG.items[vo.ParamValue1];
            btnTxt.Text = SDKManager.Instance?.ChargePrice(pack) ?? ShopRules.ListPrice(pack);
            var d = SDKManager.Instance?.ChargeNum(pack) ?? pack.Num;
            rewards = d != 0 ? string.Create(CultureInfo.InvariantCulture, $"1_{d}|{vo.ParamValue2}") : vo.ParamValue2;
        }

        ActivityRules.FillRewards(activityRewardItems, rewards, vo, nameof(ActivityView));
        rewardGrid.ResetPosition();
    }

    /// <summary>The remaining time in whole minutes below an hour, whole hours up to a day, whole days beyond;
    /// it does not tick.</summary>
    public void ShowRemain(uint timeCount)
    {
        var (n, unit) = timeCount switch
        {
            < 3600 => (timeCount / 60, "210017"),
            <= 86400 => (timeCount / 3600, "210016"),
            _ => (timeCount / 86400, "210553"),
        };
        remainTxt.Text = n.ToString(CultureInfo.InvariantCulture) + LanguageManager.GetText(unit);
    }

    public void Charge()
    {
        if (currActivity == null)
        {
            return;
        }

        switch (currActivity.ActivityType)
        {
            case 4:
                NetSend.GetActivityReward(currActivity.Id);
                break;
            case ActivityRules.FirstCharge:
                WindowManager.Instance!.OpenWindow(WindowKey.ChargeView);
                WindowManager.Instance.CloseWindow(WindowKey.ActivityView);
                break;
            default:
                SDKManager.Instance?.Pay(uint.Parse(currActivity.ParamValue1, NumberStyles.None, CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>One reward of an activity: icon and count, and on every cell but the first the activity's extra label.</summary>
public sealed class ActivityRewardItem : Behaviour
{
    private static readonly Vector3 TipOffset = new(-200, 100, 0);

    [BindNode] public Image itmeIcon = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label extraTxt = null!;
    [BindNode] public Node extraObj = null!;

    public ItemTip? itemTip;
    public ItemVo? currItemVo;

    protected override void OnCreated() => Node.GetComponent<Button>()?.OnClick.AddListener(OnTip);

    public void SetData(string str, int index, ActivityVo vo)
    {
        var parts = str.Split('_');
        var extra = index != 0;
        extraObj.SetActive(extra);
        extraTxt.Node.SetActive(extra);
        extraTxt.Text = LanguageManager.GetText(vo.ExtraLabel);
        currItemVo = uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? ShopPrompts.Item(id) : null;
        var count = parts.Length > 1 && uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0;
        itemName.Text = count >= 2 ? "x " + count.ToString(CultureInfo.InvariantCulture) : "";
        if (currItemVo == null)
        {
            Log.Error($"{nameof(ActivityRewardItem)}: Activity row {vo.Id} names the reward \"{str}\", not an item of the table Item");
            return;
        }

        void Set(Sprite? s) => itmeIcon.Sprite = s;
        if ((ItemType)currItemVo.Type is ItemType.Actor or ItemType.Dress)
        {
            ResourceManager.Instance?.LoadHeadIcon(currItemVo.ItemIcon, Set);
        }
        else
        {
            ResourceManager.Instance?.LoadItemIcon(currItemVo.ItemIcon, Set);
        }
    }

    /// <summary>The item tip beside the cell; the diamond has none.</summary>
    public void OnTip()
    {
        if (currItemVo is { Id: not 1 } item)
        {
            itemTip?.Show(ShopPrompts.Text(item.Name), ShopPrompts.Text(item.Description), Node.Position + TipOffset);
        }
    }
}

/// <summary>The first-charge gift: the running first-charge activity's texts and rewards and the way to the top-up
/// screen; the server grants the gift when the first purchase completes the activity.</summary>
/// <remarks>Shown before any first-charge activity has been found it hides its content.</remarks>
public sealed class FirstChargeView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label gotoBtnTxt = null!;
    [BindNode] public Button gotoBtn = null!;
    [BindNode] public Grid rewardGrid = null!;
    [BindNode] public Node content = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<ActivityRewardItem> activityRewardItems = [];
    public Activity? currActivity;
    public ActivityVo? currActivityVo;

    protected override void OnCreated()
    {
        activityRewardItems.AddRange(rewardGrid.Node.GetComponentsInChildren<ActivityRewardItem>(true));
        foreach (var cell in activityRewardItems)
        {
            cell.itemTip = itemTip;
        }

        gotoBtn.OnClick.AddListener(OpenCharge);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        itemTip.Node.SetActive(false);
        OnUpdateData(null);
        EventSystem.AddEvent(EventType.ActivityUpdate, OnUpdateData);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ActivityUpdate, OnUpdateData);

    public void OnUpdateData(EventData? e)
    {
        title.Text = LanguageManager.GetText("210504");
        desc.Text = LanguageManager.GetText("210505");
        foreach (var activity in NetProxy.activities)
        {
            if (ActivityRules.Row(activity) is { ActivityType: ActivityRules.FirstCharge } row && ActivityRules.Running(activity))
            {
                currActivity = activity;
                currActivityVo = row;
                break;
            }
        }

        content.SetActive(currActivityVo != null);
        if (currActivity == null || currActivityVo == null)
        {
            return;
        }

        title.Text = LanguageManager.GetText(currActivityVo.Title);
        desc.Text = LanguageManager.GetText(currActivityVo.Desc);
        gotoBtnTxt.Text = LanguageManager.GetText("210511");
        gotoBtn.Node.SetActive(!currActivity.IsComplete);
        ActivityRules.FillRewards(activityRewardItems, currActivityVo.ParamValue2, currActivityVo, nameof(FirstChargeView));
        rewardGrid.ResetPosition();
    }

    public void OpenCharge()
    {
        Close();
        WindowManager.Instance!.OpenWindow(WindowKey.ChargeView);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.FirstChargeView);
}
