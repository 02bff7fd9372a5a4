/*
 * Drives a tabbed event window from the rows of ZQEventUserCallBackCFG and the player's profile.
 * Showing the window subscribes to UpdateBackFlowView first, then UpdateLabel fills the tabs and
 * fires the selected one. A BackLabel does not touch the page itself: it dispatches its row id,
 * and OnUpdateView finds the row and runs UpdateSignView or UpdateBoundView, each of which shows
 * its own panel and hides the other. The sign-in page hands one reward to each BackSignItem, and
 * those cells share the window's single ItemTip. Claimed days and binding are read from
 * NetProxy.gameInfo whenever a page is drawn, not kept here.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Net;
using Game.Sim;
using Game.UI.Common;
using Game.UI.Hud;
using VlPb;

namespace Game.UI.Events;

/// <summary>The returning-player event: tabs from the event table, a sign-in page (for players the server marks as
/// returning) paying one reward per login day of the comeback, and a binding page.</summary>
/// <remarks>The server counts the days and keeps the binding; a tab's tap raises "UpdateBackFlowView" with its row,
/// so the page changes on the next frame. Main thread only.</remarks>
public sealed class BackFlowView : Behaviour
{
    /// <summary>
    /// Compared with the profile's UserType; it is unrelated to the 2 that GetBackRewards sends,
    /// which is a sign-in type.
    /// </summary>
    private const uint Returning = 2;

    /// <summary>
    /// Stays hidden and serves as the source of every tab: UpdateLabel clones it and takes the tab
    /// spacing from its height.
    /// </summary>
    [BindNode] public BackLabel tabTemplate = null!;
    [BindNode] public Node tabContainer = null!;
    [BindNode("tabs")] public ToggleGroup toggleGroup = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Node signView = null!;
    [BindNode] public Label signTitle = null!;
    [BindNode] public Label getTxt = null!;
    [BindNode] public Button getBtn = null!;
    [BindNode] public Node signDays = null!;
    [BindNode] public Node boundView = null!;
    [BindNode] public Label boundTitle = null!;
    [BindNode] public Node noBoundView = null!;
    [BindNode] public Label noBoundTip = null!;
    [BindNode] public Button boundBtn = null!;
    [BindNode] public Label boundBtnTxt = null!;
    [BindNode] public Button selfBoundBtn = null!;
    [BindNode] public Label selfBoundBtnTxt = null!;
    [BindNode] public Node boundedView = null!;
    [BindNode] public Label boundedTip = null!;
    [BindNode] public Label selfName = null!;
    [BindNode] public Label friendName = null!;
    [BindNode] public Image selfIcon = null!;
    [BindNode] public Image friendIcon = null!;
    [BindNode] public Node ruleTip1 = null!;
    [BindNode] public Label ruleTitle1 = null!;
    [BindNode] public Label ruleContent1 = null!;
    [BindNode] public Node ruleTip2 = null!;
    [BindNode] public Label ruleTitle2 = null!;
    [BindNode] public Label ruleContent2 = null!;
    [BindNode] public Button rule1Btn = null!;
    [BindNode] public Button rule2Btn = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// Tabs made so far, reused on each showing. The list only grows, and a tab's index fixes its
    /// vertical place.
    /// </summary>
    public readonly List<BackLabel> backLabels = [];
    /// <summary>
    /// A cell's place in this list decides its day: index 0 is day 1.
    /// </summary>
    public readonly List<BackSignItem> backSignItems = [];
    public int currIndex;

    protected override void OnCreated()
    {
        tabTemplate.Node.SetActive(false);
        // Cells are collected with inactive ones included, since UpdateSignView can only switch on
        // a cell that is in this list.
        backSignItems.AddRange(signDays.GetComponentsInChildren<BackSignItem>(true));
        foreach (var day in backSignItems)
        {
            day.itemTip = itemTip;
        }

        getBtn.OnClick.AddListener(GetBackRewards);
        boundBtn.OnClick.AddListener(BoundBtnClick);
        selfBoundBtn.OnClick.AddListener(SelfBoundBtnClick);
        rule1Btn.OnClick.AddListener(RuleTip1Show);
        rule2Btn.OnClick.AddListener(RuleTip2Show);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        itemTip.Node.SetActive(false);
        // Must come before UpdateLabel, which dispatches this same event for the first tab;
        // without a listener in place no page would be chosen.
        EventSystem.AddEvent(EventType.UpdateBackFlowView, OnUpdateView);
        UpdateLabel(0);
        ruleTip1.SetActive(false);
        ruleTip2.SetActive(false);
    }

    /// <summary>
    /// Pairs with the subscription in OnShown, so reopening the window does not leave two handlers
    /// drawing the page.
    /// </summary>
    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateBackFlowView, OnUpdateView);

    /// <summary>A new press hides both rule panels; one opened by a click stays until the next press.</summary>
    protected override void OnFrame()
    {
        if (Node.Host.Input.PrimaryPressedThisFrame)
        {
            ruleTip1.SetActive(false);
            ruleTip2.SetActive(false);
        }
    }

    /// <summary>The tabs of the table (the sign-in one only for a returning player), then tab index selected.</summary>
    public void UpdateLabel(int index)
    {
        // Every tab is hidden first because this run may need fewer than the last; SetData
        // switches the needed ones back on.
        foreach (var tab in backLabels)
        {
            tab.Node.SetActive(false);
        }

        // A missing profile compares as not returning, so the sign-in tab is left out.
        var returning = NetProxy.gameInfo?.UserType == Returning;
        // Counts the tabs in use, not the table rows: a skipped row does not advance it, so the
        // tabs close up without a gap.
        var k = 0;
        var height = tabTemplate.Node.GetComponent<UiRect>()?.Height ?? 64f;
        foreach (var (_, row) in ZQEventUserCallBackCFG.items)
        {
            if (row.Type == (uint)BackFlowType.Sign && !returning)
            {
                continue;
            }

            // A tab is cloned only when the list has none for this place. Its position is set
            // once: with a height of 64 the third tab (k = 2) sits at -128, and later runs reuse
            // it there.
            if (k == backLabels.Count)
            {
                var made = tabTemplate.Node.Clone(tabContainer).GetComponent<BackLabel>()!;
                made.Node.LocalPosition = new System.Numerics.Vector3(0, -k * height, 0);
                made.toggle.Group = toggleGroup;
                backLabels.Add(made);
            }

            backLabels[k].SetData(row.Id);
            k++;
        }

        currIndex = index;
        // The index counts visible tabs, so it is checked against k and not the list's length,
        // which may include hidden tabs from an earlier run.
        if (index < k)
        {
            backLabels[index].OnClick();
            backLabels[index].toggle.IsOn = true;
        }

        toggleGroup.SetAllTogglesOff();
    }

    /// <summary>"UpdateBackFlowView" with a row id: that row's page.</summary>
    public void OnUpdateView(EventData? e)
    {
        // The payload must be exactly a uint, as BackLabel.id is; a boxed int would not match and
        // the event would be ignored, as is an id with no row.
        if (e?.data is not uint id || !TableKey.TryGetRow(ZQEventUserCallBackCFG.items, id, out var row))
        {
            return;
        }

        if (row.Type == (uint)BackFlowType.Bound)
        {
            UpdateBoundView();
        }
        else if (row.Type == (uint)BackFlowType.Sign)
        {
            UpdateSignView(row);
        }
    }

    /// <summary>
    /// Needs the profile to be present. ParaValue1 holds the days split by '|', each an item id and
    /// a count split by '_'; ParaValue2 holds one highlight flag per day in the same order.
    /// </summary>
    public void UpdateSignView(ZQEventUserCallBackVo row)
    {
        var profile = NetProxy.gameInfo!;
        signTitle.Text = LanguageManager.GetText(row.Title);
        var rewards = row.ParaValue1.Split('|');
        var flags = row.ParaValue2.Split('|');
        for (var i = 0; i < backSignItems.Count; i++)
        {
            var cell = backSignItems[i];
            if (i >= rewards.Length)
            {
                // A row listing fewer days than the page has cells: those cells stay hidden.
                cell.Node.SetActive(false);
                Log.Warning($"ZQEventUserCallBack row {row.Id} lists {rewards.Length} days for {backSignItems.Count} day cells.");
                continue;
            }

            var entry = rewards[i].Split('_');
            // A flag that is missing, not a plain number or anything but 1 leaves the day without
            // a highlight.
            var highlighted = i < flags.Length && uint.TryParse(flags[i], NumberStyles.None, CultureInfo.InvariantCulture, out var flag) && flag == 1;
            cell.Node.SetActive(true);
            // An entry "1001_5" gives item 1001 with count 5, and one without '_' gives count 0.
            // Days are claimed in order, so with 2 rewards taken the cells at index 0 and 1 are
            // marked as claimed.
            cell.SetData((uint)i + 1, TableText.ParseUInt(entry[0]), entry.Length > 1 ? TableText.ParseUInt(entry[1]) : 0, highlighted, i < profile.BackSignTotalRewardNum);
        }

        getTxt.Text = LanguageManager.GetText("210263");
        // The claim button needs both a login day not yet claimed and a reward left in the row.
        // With 2 claimed, 3 login days and 7 rewards it shows; once 3 are claimed it hides until
        // the next login day is counted.
        getBtn.Node.SetActive(profile.BackSignTotalRewardNum < profile.BackTotalLoginDay && profile.BackSignTotalRewardNum < rewards.Length);
        signView.SetActive(true);
        boundView.SetActive(false);
    }

    public void UpdateBoundView()
    {
        var profile = NetProxy.gameInfo!;
        boundTitle.Text = LanguageManager.GetText("530044");
        signView.SetActive(false);
        boundView.SetActive(true);
        var bound = profile.BoundPlayer;
        // A BoundPlayer record alone does not mean bound: it must be a self-binding or carry a
        // non-zero account id, otherwise the binding buttons are shown.
        if (bound != null && (bound.SelfBound || bound.AccountId != 0))
        {
            boundedTip.Text = LanguageManager.GetText("530050");
            selfName.Text = profile.NickName;
            if (GameData.battleData?.dressVo is { } dress)
            {
                ResourceManager.Instance?.LoadBigIcon(dress.BigIcon, sprite => selfIcon.Sprite = sprite);
            }

            if (bound.SelfBound)
            {
                friendName.Text = LanguageManager.GetText("530060");
            }

            ResourceManager.Instance?.LoadMainIcon("UI_PlayerJohnDoe", sprite => friendIcon.Sprite = sprite);
            boundedView.SetActive(true);
            noBoundView.SetActive(false);
        }
        else
        {
            noBoundTip.Text = LanguageManager.GetText(profile.UserType == 1 ? "530046" : "530045");
            boundBtnTxt.Text = LanguageManager.GetText("530047");
            selfBoundBtnTxt.Text = LanguageManager.GetText("530048");
            noBoundView.SetActive(true);
            boundedView.SetActive(false);
        }
    }

    /// <summary>Claims the next comeback day (sign-in type 2); the server decides.</summary>
    public void GetBackRewards() => NetSend.GetDailySignReward(2);

    /// <summary>
    /// Passes the player's own openId, or an empty text when there is no battle data; without an
    /// SDKManager the tap does nothing.
    /// </summary>
    public void BoundBtnClick() => SDKManager.Instance?.BoundFriend(GameData.battleData?.openId ?? "");

    /// <summary>Asks first: binding to oneself rules out binding a friend.</summary>
    public void SelfBoundBtnClick()
    {
        var title = LanguageManager.GetText("210270");
        // NetSend.SelfBound is handed over as a callback, not called, so the tap itself sends
        // nothing.
        MakeSureView.Open(title, LanguageManager.GetText("530049"), title, LanguageManager.GetText("210003"), true, NetSend.SelfBound, null);
    }

    /// <summary>
    /// Does not hide the other rule panel; that is left to OnFrame, which clears both on a press.
    /// </summary>
    public void RuleTip1Show()
    {
        ruleTitle1.Text = LanguageManager.GetText("530042");
        ruleContent1.Text = LanguageManager.GetText("530043");
        ruleTip1.SetActive(true);
    }

    public void RuleTip2Show()
    {
        ruleTitle2.Text = LanguageManager.GetText("530051");
        ruleContent2.Text = LanguageManager.GetText("530052");
        ruleTip2.SetActive(true);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.BackFlowView);
}

/// <summary>The kind of a page of the returning-player event (the event table's <c>Type</c>).</summary>
public enum BackFlowType : uint
{
    /// <summary>The returning-player sign-in, shown only to a returning player.</summary>
    Sign = 1,

    /// <summary>The bond page.</summary>
    Bound = 2,
}

/// <summary>One tab of the returning-player window.</summary>
public sealed class BackLabel : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Toggle toggle = null!;
    [BindNode] public Button tabBtn = null!;

    public BackFlowType _type;
    /// <summary>
    /// The event payload of OnClick; OnUpdateView looks the row up by it, so SetData has to run
    /// before the tab is fired.
    /// </summary>
    public uint id;

    protected override void OnCreated() => tabBtn.OnClick.AddListener(OnClick);

    public void SetData(uint id)
    {
        this.id = id;
        if (TableKey.TryGetRow(ZQEventUserCallBackCFG.items, id, out var row))
        {
            _type = (BackFlowType)row.Type;
            title.Text = LanguageManager.GetText(row.Title);
        }

        // Undoes the hiding done at the start of UpdateLabel, and also activates a fresh clone of
        // the inactive template.
        Node.SetActive(true);
    }

    /// <summary>The tab's tap: its page, on the next frame.</summary>
    public void OnClick() => EventSystem.DispatchEvent(EventType.UpdateBackFlowView, id);
}

/// <summary>One day of the comeback sign-in.</summary>
public sealed class BackSignItem : Behaviour
{
    /// <summary>The last day shows a head, as its reward is a hero or costume.</summary>
    private const uint HeadDay = 7;

    [BindNode] public Label day = null!;
    [BindNode] public Label num = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Node haveGet = null!;
    [BindNode] public Image bg = null!;
    [BindNode] public Button iconBtn = null!;

    /// <summary>
    /// Handed over by BackFlowView when it is created; while it is null a tap on the icon does
    /// nothing.
    /// </summary>
    public ItemTip? itemTip;
    public uint itemId;

    protected override void OnCreated() => iconBtn.OnClick.AddListener(OnClickIcon);

    /// <summary>
    /// The parameters day, num and haveGet share names with the bound nodes, so the nodes need
    /// "this." here. The day counts from 1.
    /// </summary>
    public void SetData(uint day, uint id, uint num, bool isHighLight, bool haveGet)
    {
        itemId = id;
        this.day.Text = StringUtil.replace(LanguageManager.GetText("210745"), day);
        this.num.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
        // An id with no item row leaves the icon as it was, while the day, count and background
        // are still updated.
        if (TableKey.TryGetRow(ItemCFG.items, id, out var item))
        {
            if (day == HeadDay)
            {
                ResourceManager.Instance?.LoadHeadIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
            }
            else
            {
                ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
            }
        }

        ResourceManager.Instance?.LoadMainIcon(isHighLight ? "UI_CallBackSignHigh" : "UI_CallBackSignNor", sprite => bg.Sprite = sprite);
        this.haveGet.SetActive(haveGet);
    }

    public void OnClickIcon()
    {
        // The item is looked up again at the tap from the id SetData stored; an unknown id opens
        // no tip.
        if (itemTip != null && TableKey.TryGetRow(ItemCFG.items, itemId, out var item))
        {
            itemTip.Show(LanguageManager.GetText(TableKey.Of(item.Name)), LanguageManager.GetText(TableKey.Of(item.Description)), Node.Position);
        }
    }
}
