/*
 * Runs the talent window from the player's profile, through three cooperating parts: the window,
 * its page tabs and its talent cells, plus one tip shared by the cells. Selecting a tab dispatches
 * UpdateTalentTree; the window's handler stores the page in curPage and redraws the cells through
 * _UpdateTalentView. Buttons only send requests or open a question, and the new state appears when
 * the matching event makes the window read the profile again. curPage decides which page the
 * requests to activate a page, add a level or buy points name, while resetting names the profile's
 * active page. In the purchase panel, buyPointCost must be recomputed whenever curChosePointCount
 * changes, before FreshBuyCostTxt draws it.
 */
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The talent window: buying talent points, spending them on the active page's talents, buying, viewing and
/// activating pages, and resetting the active page.</summary>
/// <remarks>Mirrors the profile: it sends one request per action and redraws on the talent events while shown.
/// Tabs and cells are made on demand and never destroyed. Main thread only.</remarks>
public sealed class TalentTreeView : Behaviour
{
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button buyPageBtn = null!;
    [BindNode] public Button activateBtn = null!;
    [BindNode] public Label activateTxt = null!;
    [BindNode] public Button resetBtn = null!;
    [BindNode] public Label resetTxt = null!;
    [BindNode] public Image resetIcon = null!;
    [BindNode] public Label resetCost = null!;
    [BindNode] public Label resetLimitNote = null!;
    [BindNode] public Label unspentNote = null!;
    [BindNode] public Node tabStrip = null!;
    /// <summary>
    /// The strip's node is bound three times, as the plain node that parents the tabs, as the group
    /// the toggles join, and as the layout that is rebuilt.
    /// </summary>
    [BindNode("tabStrip")] public ToggleGroup tabGroup = null!;
    [BindNode("tabStrip")] public HorizontalLayoutGroup tabLayout = null!;
    [BindNode] public TalenetToggle tabTemplate = null!;
    [BindNode] public Grid cellGrid = null!;
    [BindNode] public TalentTreeItem cellTemplate = null!;
    [BindNode] public TalentTreeTip treeTip = null!;
    [BindNode] public Node pointPanel = null!;
    [BindNode] public Button minusBtn = null!;
    [BindNode] public Button plusBtn = null!;
    [BindNode] public Label countTxt = null!;
    [BindNode] public Label pointDesc = null!;
    [BindNode] public Label maxNote = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Label costTxt = null!;
    [BindNode] public Node hint = null!;
    [BindNode] public Label hintCaption = null!;
    [BindNode] public Label hintCost = null!;
    [BindNode] public Button buyPointBtn = null!;

    /// <summary>The page shown.</summary>
    public uint curPage;

    /// <summary>The shown page may take more levels.</summary>
    public bool canBuyNext;

    /// <summary>Points chosen in the purchase panel; 0 once every point is owned.</summary>
    public uint curChosePointCount;

    /// <summary>The summed price of the chosen points.</summary>
    public uint buyPointCost;

    /// <summary>The last reset price.</summary>
    public string maxRsetCount = "";

    /// <summary>
    /// Entry i serves page i + 1, and entries past the number of bought pages stay in the list,
    /// hidden.
    /// </summary>
    public readonly List<TalenetToggle> toggles = [];
    public readonly List<TalentTreeItem> talentTreeItems = [];

    private static VlPb.GameInfo Profile => BuildUi.Profile;

    protected override void OnCreated()
    {
        // The templates are themselves entry 0 of each list, so the loops that hide old tabs and
        // cells cover them too.
        toggles.Add(tabTemplate);
        talentTreeItems.Add(cellTemplate);
        closeBtn.OnClick.AddListener(Close);
        buyPageBtn.OnClick.AddListener(BuyPage);
        activateBtn.OnClick.AddListener(ActivitePage);
        resetBtn.OnClick.AddListener(ResetTalent);
        minusBtn.OnClick.AddListener(SubCount);
        plusBtn.OnClick.AddListener(AddCount);
        buyPointBtn.OnClick.AddListener(BuyTalentPoint);
    }

    protected override void OnShown()
    {
        treeTip.Node.SetActive(false);
        resetLimitNote.Text = "";
        activateTxt.Text = BuildUi.T("210796");
        // Keeps the last part of the '|' list as text, since it is only inserted into the reset
        // question: "50|100|200" gives "200". Split returns at least one part, so the last one
        // exists even for a text without a '|'.
        maxRsetCount = Parameters.Text("204").Split('|')[^1];
        // The handlers are added before UpdateLabel runs below, because that call clicks a tab and
        // so dispatches UpdateTalentTree, which this window itself must hear.
        EventSystem.AddEvent(EventType.UpdateTalentTree, OnUpdateTalentView);
        EventSystem.AddEvent(EventType.FreshTalentPoint, OnFreshPoint);
        EventSystem.AddEvent(EventType.UpdateTalentTreeLabels, OnUpdateLabels);
        var page = Profile.EquipTalentPage;
        // Draws the active page at once instead of waiting for the tab's event. This call leaves
        // curPage alone; UpdateLabel sets it at the end of the method.
        _UpdateTalentView(page, CommonUtil.HaveAllocationPointCount(page) < Profile.TalentHaveCount);
        OnFreshPoint(null);
        UpdateLabel(true, 0);
    }

    protected override void OnHidden()
    {
        // Removes exactly the three handlers OnShown added; one left behind would be added again
        // at the next showing and would still run while the window is hidden.
        EventSystem.RemoveEvent(EventType.UpdateTalentTree, OnUpdateTalentView);
        EventSystem.RemoveEvent(EventType.FreshTalentPoint, OnFreshPoint);
        EventSystem.RemoveEvent(EventType.UpdateTalentTreeLabels, OnUpdateLabels);
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.TalentTreeView);

    /// <summary>"UpdateTalentTree" [may take levels, page].</summary>
    public void OnUpdateTalentView(EventData? e)
    {
        // An event without data, or with data of another type, is ignored and leaves the shown
        // page as it is.
        if (e?.data is TalentTreeData(var can, var page))
        {
            canBuyNext = can;
            curPage = page;
            _UpdateTalentView(curPage, canBuyNext);
        }
    }

    /// <summary>"UpdateTalentTreeLabels" [page].</summary>
    public void OnUpdateLabels(EventData? e) => UpdateLabel(false, e?.data is uint page ? page : Profile.EquipTalentPage);

    /// <summary>One tab per bought page, the pages sorted in place by number; the page's tab is clicked (so the page
    /// redraws once more on the next frame) and switched on.</summary>
    public void UpdateLabel(bool firstUpdate, uint page)
    {
        // All tabs are hidden first, because the loop below only shows the first k and would
        // otherwise leave older ones visible.
        foreach (var tab in toggles)
        {
            tab.Node.SetActive(false);
        }

        var pages = Profile.AllTalentTreeInfos;
        // A bubble sort that reorders the list it reads: pages 3, 1, 2 become 1, 3, 2 and then 1,
        // 2, 3 within the first pass. With no page or one page the loop body does not run.
        for (var i = 0; i < pages.Count - 1; i++)
        {
            for (var j = 0; j < pages.Count - 1 - i; j++)
            {
                if (pages[j + 1].Index < pages[j].Index)
                {
                    (pages[j], pages[j + 1]) = (pages[j + 1], pages[j]);
                }
            }
        }

        var k = 0;
        var unbought = false;
        foreach (var entry in pages)
        {
            // An unbought page takes no tab and does not advance k, so the tabs stay contiguous.
            // It only makes the buy button visible.
            if (!entry.CanUse)
            {
                unbought = true;
                continue;
            }

            var tab = BuildUi.Cell(toggles, k, tabTemplate.Node, tabStrip);
            // The view must be set before SetData, which takes the toggle group from it; without a
            // view the toggle would get no group.
            tab.view = this;
            // The tab numbers itself k + 1 while the marker compares entry.Index, so the two agree
            // as long as the bought pages are numbered from 1 without a gap.
            tab.SetData(k, entry.Index == Profile.EquipTalentPage);
            tab.Node.SetActive(true);
            k++;
        }

        tabGroup.SetAllTogglesOff(false);
        buyPageBtn.Node.SetActive(unbought);
        // On the first update the page argument is ignored, which is why OnShown can pass 0.
        if (firstUpdate)
        {
            page = Profile.EquipTalentPage;
        }

        curPage = page;

        // An active page without a bought tab shows the first tab.
        var index = page >= 1 && page <= k ? (int)page - 1 : 0;
        // With three tabs, page 2 selects index 1, while page 0 or 5 selects index 0. In that
        // fallback the click dispatches page 1, and the event handler then corrects curPage. With
        // no bought page nothing is clicked.
        if (k > 0)
        {
            toggles[index].OnClick();
            // Switched on without notifying, because the toggle's own listener calls OnClick and
            // would request the same redraw a second time.
            toggles[index].toggle.SetIsOnWithoutNotify(true);
        }

        tabLayout.Rebuild();
    }

    /// <summary>Draws a page: its talents by <c>Sort</c>, the unspent points or the reset price, and the activate
    /// button when it is not the active page.</summary>
    public void _UpdateTalentView(uint page, bool can)
    {
        // Stores the flag for the cells but not the page, so a caller that changes the page must
        // set curPage itself.
        canBuyNext = can;
        resetTxt.Text = BuildUi.T("210591");
        var have = Profile.TalentHaveCount;
        var spent = CommonUtil.HaveAllocationPointCount(page);
        // Three cases: no points owned shows neither note nor reset, points left over show the
        // note, and only a fully spent page offers the reset. The inactive-page branch further
        // down may still hide the reset button.
        if (have == 0)
        {
            resetBtn.Node.SetActive(false);
            unspentNote.Node.SetActive(false);
        }
        else if (spent < have)
        {
            resetBtn.Node.SetActive(false);
            unspentNote.Node.SetActive(true);
            // The subtraction cannot wrap, since this branch requires spent < have: 10 owned and 7
            // spent shows 3.
            unspentNote.Text = StringUtil.replace(BuildUi.T("210592"), BuildUi.Dec(have - spent));
        }
        else
        {
            resetBtn.Node.SetActive(true);
            unspentNote.Node.SetActive(false);
            // A ticket is preferred over diamonds, in the same order as in ResetTalent, so the
            // cost shown is the one that will be asked for.
            var ticket = Profile.ResetTicketNum > 0;
            ResourceManager.Instance?.LoadMainIcon(ticket ? "Icon_TalentTicketMain" : "Icon_Diamond", sprite => resetIcon.Sprite = sprite);
            resetCost.Text = ticket ? "1" : BuildUi.Dec(ResetPrice(out _));
        }

        foreach (var cell in talentTreeItems)
        {
            cell.Node.SetActive(false);
        }

        var talents = new List<(VlPb.TalentTree Talent, TalentMainVo Row)>();
        // A page number that is not in the profile gives an empty list, and then every cell stays
        // hidden.
        foreach (var talent in Profile.AllTalentTreeInfos.FirstOrDefault(p => p.Index == page)?.TalentTreeCondition ?? [])
        {
            // Talents without a row are dropped before the cells are numbered, so they leave no
            // gap in the grid.
            if (TalentMainCFG.items.TryGetValue(TableKey.Of(talent.TalentId), out var row))
            {
                talents.Add((talent, row));
            }
            else
            {
                Log.Warning("TalentTreeView: the talent " + talent.TalentId + " has no row; it is not shown.");
            }
        }

        // Ordered by Sort; a stable sort, since a comparison that never answers "equal" may make a sort fail.
        var ordered = talents.OrderBy(t => t.Row.Sort).ToList();
        var active = Profile.EquipTalentPage == page;
        for (var i = 0; i < ordered.Count; i++)
        {
            var cell = BuildUi.Cell(talentTreeItems, i, cellTemplate.Node, cellGrid.Node);
            cell.SetTalentItem(ordered[i].Talent.TalentId, ordered[i].Talent.TalentLevel, canBuyNext, this, active);
        }

        // Must come after the point cases above: a fully spent page has just shown its reset
        // button, and an inactive page has to hide it again because ResetTalent works on the
        // active page only.
        if (!active)
        {
            resetBtn.Node.SetActive(false);
            resetLimitNote.Node.SetActive(false);
            activateBtn.Node.SetActive(true);
        }
        else
        {
            resetLimitNote.Node.SetActive(true);
            activateBtn.Node.SetActive(false);
        }

        cellGrid.ResetPosition();
        // The strip needs both the row and a nonzero ParamValue1; a missing row hides the tabs,
        // though the click made by UpdateLabel still selects a page.
        tabStrip.SetActive(FunctionLockCFG.items.TryGetValue(TableKey.Of(8), out var strip) && strip.ParamValue1 != 0);
    }

    /// <summary>The comparison of talents: by <c>Sort</c>, never "equal".</summary>
    public static int SortNew(TalentMainVo a, TalentMainVo b) => a.Sort < b.Sort ? -1 : 1;

    /// <summary>The diamond price of the next reset: the step of the resets paid so far, at most the last step and at
    /// most the last price listed.</summary>
    /// <param name="rising">Whether later resets cost more.</param>
    public static uint ResetPrice(out bool rising)
    {
        var prices = Parameters.UInts("204");
        var steps = Parameters.UInt("203");
        // The last usable step is limited by both parameters: 5 steps with 3 prices give min(4, 2)
        // = 2. Zero steps give 0, and Math.Max keeps an empty price list from turning -1 into a
        // huge unsigned number.
        var last = (int)Math.Min(steps == 0 ? 0 : steps - 1, (uint)Math.Max(0, prices.Count - 1));
        // With last = 2, one paid reset uses index 1 and is still rising, while seven use index 2
        // and are not.
        var index = (int)Math.Min(Profile.ResetTalentCount, (uint)last);
        rising = Profile.ResetTalentCount < last;
        return prices.Count == 0 ? 0 : prices[index];
    }

    /// <summary>"FreshTalentPoint" and each showing: the purchase panel back at one point.</summary>
    public void OnFreshPoint(EventData? e)
    {
        var have = Profile.TalentHaveCount;
        // The number of rows serves as the most points a player can own, which relies on the rows
        // being numbered 1 to n.
        var n = (uint)TalentPointCFG.items.Count;
        Enable(minusBtn, false, "Btn_ReduceNumOff");
        curChosePointCount = 1;
        countTxt.Text = "1";
        if (have >= n)
        {
            pointDesc.Node.SetActive(false);
            maxNote.Node.SetActive(true);
            maxNote.Text = BuildUi.T("210605");
            pointPanel.SetActive(false);
            // Zero is the signal that nothing can be bought: AddCount, SubCount and BuyTalentPoint
            // return at once on it.
            curChosePointCount = 0;
            return;
        }

        // One point is left, so the starting choice of 1 is already the maximum. The return above
        // has excluded n = 0, so n - 1 cannot wrap.
        if (have == n - 1)
        {
            Enable(plusBtn, false, "Btn_AddNumOff");
        }
        else
        {
            Enable(plusBtn, true, "Btn_AddNum");
        }

        pointDesc.Node.SetActive(true);
        pointDesc.Text = BuildUi.T("210589");
        maxNote.Node.SetActive(false);
        // The price is stored first because FreshBuyCostTxt reads it from the field.
        buyPointCost = PointCost(have, 1);
        FreshBuyCostTxt();
        pointPanel.SetActive(true);
    }

    /// <summary>
    /// Sets whether the button reacts and loads the matching picture; a button without an Image
    /// only changes its reaction.
    /// </summary>
    private static void Enable(Button button, bool on, string sprite)
    {
        button.Interactable = on;
        if (button.Node.GetComponent<Image>() is { } image)
        {
            ResourceManager.Instance?.LoadMainIcon(sprite, s => image.Sprite = s);
        }
    }

    /// <summary>The summed price of points have + 1 to have + count.</summary>
    private static uint PointCost(uint have, uint count)
    {
        // With 3 points owned and 2 chosen, this adds the costs of rows 4 and 5. A missing row
        // adds nothing, and a count of 0 gives 0.
        var sum = 0u;
        for (var p = have + 1; p <= have + count; p++)
        {
            sum += TalentPointCFG.items.TryGetValue(TableKey.Of(p), out var row) ? row.Cost : 0;
        }

        return sum;
    }

    public void AddCount()
    {
        var have = Profile.TalentHaveCount;
        var n = (uint)TalentPointCFG.items.Count;
        // Owned and chosen points together may not pass n: with n = 10 and 7 owned, the choice
        // stops at 3.
        if (curChosePointCount == 0 || curChosePointCount + have >= n)
        {
            return;
        }

        curChosePointCount++;
        countTxt.Text = BuildUi.Dec(curChosePointCount);
        // Tested again after the increment, so the plus button turns off on the very press that
        // reaches the limit.
        if (curChosePointCount + have >= n)
        {
            Enable(plusBtn, false, "Btn_AddNumOff");
        }

        Enable(minusBtn, true, "Btn_ReduceNum");
        buyPointCost = PointCost(have, curChosePointCount);
        FreshBuyCostTxt();
    }

    public void SubCount()
    {
        if (curChosePointCount <= 1)
        {
            return;
        }

        curChosePointCount--;
        countTxt.Text = BuildUi.Dec(curChosePointCount);
        if (curChosePointCount == 1)
        {
            Enable(minusBtn, false, "Btn_ReduceNumOff");
        }

        // One point fewer is below the limit again, so plus can be enabled without a test.
        Enable(plusBtn, true, "Btn_AddNum");
        buyPointCost = PointCost(Profile.TalentHaveCount, curChosePointCount);
        FreshBuyCostTxt();
    }

    /// <summary>The currency of a purchase: that of the last point owned (row 1 while none is).</summary>
    /// <remarks>Kept: the row of the last owned point, not of the first point bought.</remarks>
    public static uint PurchaseCurrency()
    {
        var have = Profile.TalentHaveCount;
        // A missing row gives 0, which matches no case in FreshBuyCostTxt or BuyTalentPoint: the
        // price label is left as it was and nothing is bought.
        return TalentPointCFG.items.TryGetValue(TableKey.Of(have == 0 ? 1 : have), out var row) ? row.Type : 0;
    }

    public void FreshBuyCostTxt()
    {
        hintCaption.Text = BuildUi.T("210453");
        // Hidden up front, so only a shortage of element energy brings the hint back and a diamond
        // price never shows it.
        hint.SetActive(false);
        switch (PurchaseCurrency())
        {
            case 1:
            {
                ResourceManager.Instance?.LoadMainIcon("Icon_ElementChipSmall", s => costIcon.Sprite = s);
                var energy = Profile.ElementEnergy;
                costTxt.Text = (energy < buyPointCost ? "<color=#ff2312>" : "<color=#ffffff>") + BuildUi.Dec(buyPointCost) + "</color>";
                if (energy < buyPointCost)
                {
                    // Only the missing part is converted: a cost of 50 with 30 energy prices 20.
                    // The enclosing test keeps the difference above zero.
                    var d = ShortfallPrice.Book(buyPointCost - energy);
                    hintCost.Text = BuildUi.Dec(d);
                    hintCost.Color = DataManager.Diamond >= d ? BuildUi.Affordable : BuildUi.Unaffordable;
                    hint.SetActive(true);
                }

                break;
            }

            case 2:
                ResourceManager.Instance?.LoadMainIcon("Icon_Diamond", s => costIcon.Sprite = s);
                costTxt.Text = (DataManager.Diamond < buyPointCost ? "<color=#ff2312>" : "<color=#ffffff>") + BuildUi.Dec(buyPointCost) + "</color>";
                break;
        }
    }

    /// <summary>
    /// Reads the count and the page when it runs; from the confirm dialog that is when OK is
    /// pressed, not when the question opens.
    /// </summary>
    private void SendPoints()
    {
        NetSend.AddTalentPoint(curChosePointCount, curPage);
        SkillManager.ShowEffect(unspentNote.Node, "UI_TaskClaim", 2f);
    }

    public void BuyTalentPoint()
    {
        if (curChosePointCount == 0)
        {
            return;
        }

        // The guarded case of each currency stands before its plain one, so the plain case means
        // the balance is too low. Energy purchases ask first, while an affordable diamond purchase
        // is sent at once.
        switch (PurchaseCurrency())
        {
            case 1 when Profile.ElementEnergy >= buyPointCost:
                MakeSureView.Open(BuildUi.T("210628"), StringUtil.replace(BuildUi.T("210222"), BuildUi.Dec(buyPointCost), BuildUi.T("100193"), BuildUi.T("210742")),
                    BuildUi.T("210121"), BuildUi.T("210003"), true, SendPoints, null);
                break;
            case 1:
            {
                var shortfall = buyPointCost - Profile.ElementEnergy;
                var d = ShortfallPrice.Loadout(shortfall);
                ComposeRepiceDiamondView.Open((int)shortfall, (int)d, BuildUi.T("210628"), () =>
                {
                    // The balance is compared when the player confirms, as it may have changed
                    // while the window was open; d keeps the price that was shown.
                    if (DataManager.Diamond >= d)
                    {
                        NetSend.AddTalentPoint(curChosePointCount, curPage);
                        ReportManager.Instance?.Purchase("天赋点购买", 1, d);
                        SkillManager.ShowEffect(unspentNote.Node, "UI_TaskClaim", 2f);
                    }
                    else
                    {
                        BuildUi.DiamondShortfall();
                    }
                });
                break;
            }

            case 2 when DataManager.Diamond >= buyPointCost:
                SendPoints();
                break;
            case 2:
                BuildUi.DiamondShortfall();
                break;
        }
    }

    public void BuyPage()
    {
        // The next page is the number of bought pages plus one: two bought pages look up row 3.
        // Once no such row exists, the press does nothing.
        var next = (uint)Profile.AllTalentTreeInfos.Count(p => p.CanUse) + 1;
        // Restricting the currency to 1 or 2 here lets the conditionals below treat everything
        // other than 1 as 2.
        if (!TalentPageCFG.items.TryGetValue(TableKey.Of(next), out var row) || row.Currency is not (1 or 2))
        {
            return;
        }

        var name = BuildUi.ItemName(row.Currency == 1 ? 1u : 4u);
        MakeSureView.Open(BuildUi.T("210270"), StringUtil.replace(BuildUi.T("210795"), BuildUi.Dec(row.Cost), name), BuildUi.T("210121"),
            BuildUi.T("210003"), true, () =>
            {
                // The codes run opposite to those of PurchaseCurrency: for a page 1 means diamonds
                // and 2 element energy, for a point 1 means energy and 2 diamonds. The balance is
                // tested only after OK.
                var enough = row.Currency == 1 ? DataManager.Diamond >= row.Cost : Profile.ElementEnergy >= row.Cost;
                if (enough)
                {
                    NetSend.BuyTalentTreePage(next);
                }
                else
                {
                    BuildUi.Toast(row.Currency == 1 ? "210185" : "210535");
                }
            }, null);
    }

    /// <summary>
    /// Sends the shown page; _UpdateTalentView offers the button only while that page is not the
    /// active one.
    /// </summary>
    public void ActivitePage() => NetSend.ActiviteTalentTreePage(curPage);

    /// <summary>Resets the active page: with a ticket, else for the step's diamonds.</summary>
    public void ResetTalent()
    {
        // Copied before the question opens, so the confirmed reset applies to the page that was
        // active when it was asked.
        var page = Profile.EquipTalentPage;
        if (Profile.ResetTicketNum > 0)
        {
            MakeSureView.Open(BuildUi.T("210270"), BuildUi.T("210801"), BuildUi.T("210121"), BuildUi.T("210003"), true, () =>
            {
                // The second argument tells how the reset is paid: 2 with a ticket here, 1 with
                // diamonds below.
                NetSend.ResetTalentTree(page, 2);
                SkillManager.ShowEffect(unspentNote.Node, "UI_TaskClaim", 2f);
            }, null);
            return;
        }

        var price = ResetPrice(out var rising);
        // Here the balance is tested before the question, so a player who cannot pay never sees
        // it.
        if (DataManager.Diamond < price)
        {
            BuildUi.DiamondShortfall();
            return;
        }

        var content = StringUtil.replace(BuildUi.T("210633"), BuildUi.Dec(price));
        // The highest price is mentioned only while a later reset would cost more; at the last
        // step the sentence is left out.
        if (rising)
        {
            content += StringUtil.replace(BuildUi.T("210636"), maxRsetCount);
        }

        MakeSureView.Open(BuildUi.T("210270"), content, BuildUi.T("210121"), BuildUi.T("210003"), true, () =>
        {
            NetSend.ResetTalentTree(page, 1);
            ReportManager.Instance?.Purchase("天赋点重置", 1, price);
            SkillManager.ShowEffect(unspentNote.Node, "UI_TaskClaim", 2f);
        }, null);
    }
}

/// <summary>One talent of the shown page: its level out of the cap, its icon and, on the active page with points to
/// spend, the add button.</summary>
public sealed class TalentTreeItem : Behaviour
{
    [BindNode] public Label levelTxt = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Button addBtn = null!;
    [BindNode] public Node fxPos = null!;
    [BindNode(".")] public Button button = null!;

    /// <summary>
    /// The id goes into the add request and the level is read by the tip; both are replaced
    /// whenever the window refills the cell.
    /// </summary>
    public uint _id;
    public uint _level;
    public TalentMainVo? talentMainVo;
    public TalentTreeView? talentTreeView;

    protected override void OnCreated()
    {
        addBtn.OnClick.AddListener(AddTalent);
        button.OnClick.AddListener(ShowTip);
    }

    public void SetTalentItem(uint id, uint curlevel, bool canUp, TalentTreeView view, bool isShowAddBtn)
    {
        _id = id;
        _level = curlevel;
        talentTreeView = view;
        talentMainVo = TalentMainCFG.items.TryGetValue(TableKey.Of(id), out var row) ? row : null;
        // Without a row the cap is 0, so the label reads "0/0" at level 0 and the add button stays
        // hidden, because no level is below 0.
        var max = talentMainVo?.MaxLevel ?? 0;
        // Level 0 is tested first. With a cap of 5, levels 0, 3 and 5 each get a different colour:
        // untouched, in progress and full.
        var colour = curlevel == 0 ? "<color=#9b8b76>" : curlevel == max ? "<color=#ffc800>" : "<color=#2bff01>";
        levelTxt.Text = colour + BuildUi.Dec(curlevel) + "/" + BuildUi.Dec(max) + "</color>";
        addBtn.Node.SetActive(isShowAddBtn && canUp && curlevel < max);
        if (talentMainVo != null)
        {
            // The disabled picture is used only for a talent at level 0 while no points are left
            // to spend. Without a row the previous picture stays.
            ResourceManager.Instance?.LoadItemIcon(curlevel > 0 || canUp ? talentMainVo.Icon : talentMainVo.IconDisable, s => icon.Sprite = s);
        }

        Node.SetActive(true);
    }

    public void AddTalent()
    {
        // The level is not raised here; the cell keeps its old number until the window is redrawn
        // from the profile.
        NetSend.AddTalentTree(_id, talentTreeView?.curPage ?? 0);
        SkillManager.ShowEffect(fxPos, "UI_TalentUpgrade", 1f);
    }

    public void ShowTip() => talentTreeView?.treeTip.Show(this);
}

/// <summary>One page tab: the page number and, on the active page, its marker.</summary>
public sealed class TalenetToggle : Behaviour
{
    [BindNode] public Node mark = null!;
    [BindNode] public Label index = null!;
    [BindNode(".")] public Toggle toggle = null!;

    /// <summary>The page number, from 1.</summary>
    public uint page;

    /// <summary>
    /// Set by UpdateLabel before SetData, which needs it for the toggle group.
    /// </summary>
    public TalentTreeView? view;

    /// <summary>
    /// Only switching on asks for a page; the tab that is switched off in the same group must not
    /// dispatch its own.
    /// </summary>
    protected override void OnCreated() => toggle.OnValueChanged.AddListener(on =>
    {
        if (on)
        {
            OnClick();
        }
    });

    public void SetData(int n, bool isEquip)
    {
        // Positions count from 0 and pages from 1, so the first tab gets page 1.
        page = (uint)n + 1;
        index.Text = BuildUi.Dec(page);
        mark.SetActive(isEquip);
        toggle.Group = view?.tabGroup;
    }

    /// <summary>Asks for the page to be drawn on the next frame.</summary>
    public void OnClick() =>
        EventSystem.DispatchEvent(EventType.UpdateTalentTree, new TalentTreeData(CommonUtil.HaveAllocationPointCount(page) < BuildUi.Profile.TalentHaveCount, page));
}

/// <summary>The talent tip: what the talent's level gives now and, while it can rise, at the next level.</summary>
public sealed class TalentTreeTip : Behaviour
{
    /// <summary>The talent whose values are flat hit points, not thousandths.</summary>
    private const uint FlatHpTalent = 2;

    [BindNode] public Label nameTxt = null!;
    [BindNode] public Label curCaption = null!;
    [BindNode] public Label curEffect = null!;
    [BindNode] public Label nextCaption = null!;
    [BindNode] public Label nextEffect = null!;
    [BindNode] public Node separator = null!;

    public void Show(TalentTreeItem? cell)
    {
        // Without a cell or its row the method returns before touching anything, so the tip stays
        // as it was.
        if (cell?.talentMainVo is not { } row)
        {
            return;
        }

        nameTxt.Text = BuildUi.T(row.Name);
        var level = cell._level;
        // With a cap of 5, level 3 shows levels 3 and 4, level 5 shows only itself, and level 0
        // shows level 1 in the upper block under the caption otherwise used for the next level.
        if (level > 0 && level < row.MaxLevel)
        {
            curCaption.Text = BuildUi.T("210603");
            nextCaption.Text = BuildUi.T("210604");
            curEffect.Text = EffectText(row, level);
            nextEffect.Text = EffectText(row, level + 1);
            NextContentActive(true);
        }
        else if (level > 0)
        {
            curCaption.Text = BuildUi.T("210603");
            curEffect.Text = EffectText(row, level);
            NextContentActive(false);
        }
        else
        {
            curCaption.Text = BuildUi.T("210604");
            curEffect.Text = EffectText(row, 1);
            NextContentActive(false);
        }

        // The single tip moves to the pressed cell. Its position is relative to its parent, so it
        // is zeroed after the move to land on that cell.
        Node.SetParent(cell.Node);
        Node.LocalPosition = System.Numerics.Vector3.Zero;
        Node.SetActive(true);
    }

    public void NextContentActive(bool isShow)
    {
        nextCaption.Node.SetActive(isShow);
        nextEffect.Node.SetActive(isShow);
        separator.SetActive(isShow);
    }

    /// <summary>The talent's text with the level's value: flat for talent 2, else thousandths as a percentage from the
    /// fixed-point division; empty when the level has no row.</summary>
    public static string EffectText(TalentMainVo row, uint level)
    {
        // Rows are keyed by talent and level together, so a level missing from the table leaves an
        // empty text rather than failing.
        if (!TalentTreeCFG.items.TryGetValue(TableKey.Of(row.Id, level), out var value))
        {
            return "";
        }

        // A value of 500 becomes 500 / 1000 * 100, thus 50 percent, while for talent 2 the same
        // value is shown as 500.
        var shown = row.Id == FlatHpTalent ? BuildUi.Dec(value.Value) : ValueText(value.Value);
        return StringUtil.replace(BuildUi.T(row.Desc), shown);
    }

    /// <summary>Thousandths as a percentage, written as the fixed-point number writes itself, with "%".</summary>
    public static string ValueText(uint value) => ((Fix64)(int)value / 1000 * 100).ToString() + "%";

    protected override void OnFrame()
    {
        // Any press hides the tip, wherever it lands, so the tip needs no close button.
        if (Node.Host.Input.PrimaryPressedThisFrame)
        {
            Node.SetActive(false);
        }
    }
}
