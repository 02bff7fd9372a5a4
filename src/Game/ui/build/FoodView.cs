using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The canteen: two normal blessings that may carry a curse and one advanced blessing paid with a meal
/// ticket, diamonds or an ad, drawn once per stay in town; a paid button lifts the curses before one is taken.</summary>
/// <remarks>The offers are drawn from the simulation's shared random stream, between logic frames and alike with
/// drawing on or off; every battle reseeds the stream, so a stay in town never moves a run's numbers. The server
/// decides what a choice grants. Main thread only.</remarks>
public sealed class FoodView : Behaviour
{
    [BindNode] public Node foods = null!;
    [BindNode] public Label title = null!;
    [BindNode] public Label helpContent = null!;
    [BindNode] public Node helpShow = null!;
    [BindNode] public Button removeBtn = null!;
    [BindNode] public Label removeTxt = null!;
    [BindNode] public Label removeCostNumTxt = null!;
    [BindNode] public Node makeSureConetnt = null!;
    [BindNode] public Label confrimTitle = null!;
    [BindNode] public Label sureDes = null!;
    [BindNode] public Label cancelBtnTxt = null!;
    [BindNode] public Label confirmTxt = null!;
    [BindNode] public Image sureDiamondIcon = null!;
    [BindNode] public Label sureDiamondText = null!;
    [BindNode] public Button adsBtn = null!;
    [BindNode] public Label adsTxt = null!;
    [BindNode] public Button payBtn = null!;
    [BindNode] public Button cancelBtn = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Node confirmBg = null!;
    [BindNode] public Image goodIcon = null!;
    [BindNode] public Label goodTxt = null!;
    [BindNode] public Image badIcon = null!;
    [BindNode] public Label badTxt = null!;
    [BindNode] public Button helpBtn = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>The offers in layout order; the last is the advanced blessing.</summary>
    public readonly List<FoodItem> foodItems = [];

    /// <summary>The price of lifting the curses, in diamonds.</summary>
    public uint removeCostNum;

    protected override void OnCreated()
    {
        foodItems.AddRange(foods.Children.Select(c => c.GetComponent<FoodItem>()).OfType<FoodItem>());
        foreach (var item in foodItems)
        {
            item.foodView = this;
        }

        removeBtn.OnClick.AddListener(RemoveCurseBtn);
        payBtn.OnClick.AddListener(DiamondConfirm);
        adsBtn.OnClick.AddListener(AdsConfirm);
        cancelBtn.OnClick.AddListener(CloseSure);
        helpBtn.OnClick.AddListener(OpenHelp);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.FoodEffectShow, OnFoodEffectShow);
        EventSystem.AddEvent(EventType.RemoveCurse, OnRemoveCurse);
        makeSureConetnt.SetActive(false);
        sureDes.Text = BuildUi.T("210653");
        cancelBtnTxt.Text = BuildUi.T("210003");
        title.Text = BuildUi.T("210644");
        removeTxt.Text = BuildUi.T("210646");
        confrimTitle.Text = BuildUi.T("210647");
        confirmTxt.Text = BuildUi.T("210121");
        adsTxt.Text = BuildUi.T(FoodItem.WatchAdText);
        helpContent.Text = BuildUi.T("210649");
        removeCostNum = Parameters.UInt("208");
        removeCostNumTxt.Text = BuildUi.Dec(removeCostNum);
        UpdateData();
        confirmBg.SetActive(false);
        helpShow.SetActive(false);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.FoodEffectShow, OnFoodEffectShow);
        EventSystem.RemoveEvent(EventType.RemoveCurse, OnRemoveCurse);
    }

    /// <summary>A press anywhere closes the help.</summary>
    protected override void OnFrame()
    {
        if (helpShow.ActiveSelf && Node.Host.Input.PrimaryPressedThisFrame)
        {
            helpShow.SetActive(false);
        }
    }

    /// <summary>The draw of this stay in town, once: later cells never repeat an earlier cell's groups.</summary>
    public void UpdateData()
    {
        if (GameData.isFood)
        {
            return;
        }

        GameData.isFood = true;
        var used = new List<uint>();
        for (var i = 0; i < foodItems.Count; i++)
        {
            var row = BlessCFG.items.TryGetValue(i == foodItems.Count - 1 ? "2" : "1", out var bless) ? bless : null;
            if (row != null)
            {
                ListUnion(used, foodItems[i].SetData(row, used));
            }
        }

        removeBtn.Node.SetActive(foodItems.Any(f => f.curseId != 0));
    }

    /// <summary>Appends to A each element of B that A lacks, in B's order.</summary>
    public static void ListUnion(List<uint> listA, List<uint> listB)
    {
        foreach (var b in listB)
        {
            if (!listA.Contains(b))
            {
                listA.Add(b);
            }
        }
    }

    /// <summary>Whether the advanced offer may be taken with an ad.</summary>
    public static bool AdOffered(uint blessId, uint adCount)
    {
        var info = BuildUi.Profile.BlessInfo;
        return !NetProxy.isMultPlayer && VersionManager.version.openAds &&
            (!info.TryGetValue(blessId, out var item) || item.Count < adCount);
    }

    /// <summary>The advanced offer's dialog: the ad button when offered, the meal ticket's or the diamond price.</summary>
    public void OpenMakeSure()
    {
        var row = BlessCFG.items.TryGetValue("2", out var bless) ? bless : null;
        adsBtn.Node.SetActive(AdOffered(2, row?.AdCount ?? 0));
        var tickets = BuildUi.Profile.MealTicketNum;
        var icon = ItemCFG.items.TryGetValue(tickets != 0 ? "5" : "1", out var item) ? item.ItemIcon : "";
        ResourceManager.Instance?.LoadItemIcon(icon, s => sureDiamondIcon.Sprite = s);
        sureDiamondText.Text = tickets != 0 ? "1 / " + BuildUi.Dec(tickets) : BuildUi.Dec(row?.CostNum ?? 0);
        makeSureConetnt.SetActive(true);
        btnGrid.ResetPosition();
    }

    private FoodItem? Advanced => foodItems.Count > 0 ? foodItems[^1] : null;

    /// <summary>The pay button: a meal ticket first, else diamonds; never more than the dialog closing on failure.</summary>
    public void DiamondConfirm()
    {
        var ids = Advanced?.buffIds ?? [];
        var cost = BlessCFG.items.TryGetValue("2", out var row) ? row.CostNum : 0;
        if (BuildUi.Profile.MealTicketNum != 0)
        {
            Send(2, ids, false, "饭票");
        }
        else if (DataManager.Diamond < cost)
        {
            BuildUi.Toast("210185");
        }
        else
        {
            Send(2, ids, false, BuildUi.Dec(cost));
        }

        CloseSure();
    }

    /// <summary>Sends a choice; an offer that drew no blessing sends nothing.</summary>
    internal static void Send(uint blessId, List<uint> ids, bool isAds, string? paid = null)
    {
        if (ids.Count == 0)
        {
            return;
        }

        NetSend.Bless(blessId, ids, isAds);
        if (paid != null)
        {
            ReportManager.Instance?.ReportEvent("高级祝福", "高级祝福buffID", BuildUi.Dec(ids[0]), "消耗", paid);
        }
    }

    public void AdsConfirm() => AdsManager.WatchAds(() =>
    {
        Send(2, Advanced?.buffIds ?? [], true);
        CloseSure();
    }, AnalyticsEventId.WatchAds_Food);

    public void CloseSure() => makeSureConetnt.SetActive(false);

    public void OpenHelp() => helpShow.SetActive(true);

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.FoodView);

    /// <summary>Asks before lifting the curses; the server checks the diamonds.</summary>
    public void RemoveCurseBtn() =>
        MakeSureView.Open(BuildUi.T("210270"), StringUtil.replace(BuildUi.T("210673"), Parameters.Text("208"), BuildUi.ItemName(1)),
            BuildUi.T("210121"), BuildUi.T("210003"), true, NetSend.RemoveCurse, null);

    /// <summary>"FoodEffectShow" [buff ids]: what was granted, curse below.</summary>
    public void OnFoodEffectShow(EventData? e)
    {
        badTxt.Text = "";
        badIcon.Node.SetActive(false);
        foreach (var id in e?.data as List<uint> ?? [])
        {
            if (!BlessBuffCFG.items.TryGetValue(TableKey.Of(id), out var row))
            {
                continue;
            }

            if (row.Type == FoodItem.Curse)
            {
                badTxt.Text = BuildUi.T(row.Desc);
                ResourceManager.Instance?.LoadMainIcon2(row.BuffIcon, s => badIcon.Sprite = s);
                badIcon.Node.SetActive(true);
            }
            else
            {
                goodTxt.Text = BuildUi.T(row.Desc);
                ResourceManager.Instance?.LoadMainIcon2(row.BuffIcon, s => goodIcon.Sprite = s);
            }
        }

        confirmBg.SetActive(true);
    }

    /// <summary>"RemoveCurse": the offers lose their curses; a later choice goes without them.</summary>
    public void OnRemoveCurse(EventData? e)
    {
        foreach (var item in foodItems)
        {
            item.RemoveCurse();
        }

        removeBtn.Node.SetActive(false);
    }
}

/// <summary>One offer of the canteen: a drawn blessing and, for normal offers, a drawn curse.</summary>
public sealed class FoodItem : Behaviour
{
    /// <summary>Blessing kinds of <c>BlessBuffCFG</c>.</summary>
    public const uint Normal = 1;

    public const uint Advanced = 2;

    public const uint Curse = 4;

    /// <summary>The caption of the ad badge and of the dialog's ad button.</summary>
    public const string WatchAdText = "210449";

    [BindNode] public Image icon = null!;
    [BindNode] public Label _name = null!;
    [BindNode] public Label upTxt = null!;
    [BindNode] public Label downTxt = null!;
    [BindNode] public Node board = null!;
    [BindNode] public Node costShow = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Label costNum = null!;
    [BindNode] public Node adsObj = null!;
    [BindNode] public Label adsBadgeTxt = null!;
    [BindNode] public Grid grid = null!;
    [BindNode(".")] public Button button = null!;

    public FoodView? foodView;
    public BlessVo? currBlessVo;
    public uint blessId;
    public uint buffId;
    public uint curseId;

    /// <summary>What a choice of this offer sends: the blessing, then the curse.</summary>
    public readonly List<uint> buffIds = [];

    protected override void OnCreated() => button.OnClick.AddListener(OnClick);

    /// <summary>Draws this offer outside the used groups; returns the groups it took.</summary>
    public List<uint> SetData(BlessVo blessVo, List<uint> ignoreBuffGroup)
    {
        upTxt.Text = "";
        downTxt.Text = "";
        currBlessVo = blessVo;
        buffId = 0;
        curseId = 0;
        blessId = blessVo.Id;
        buffIds.Clear();
        switch (blessId)
        {
            case 1:
                if (RandomBlessBuffId(Normal, ignoreBuffGroup) is { } blessing)
                {
                    UpdateData(blessing, false);
                }

                // The curse ignores only the earlier offers' groups, not this offer's own blessing.
                if (RandomBlessBuffId(Curse, ignoreBuffGroup) is { ParamValue: not 0 } curse)
                {
                    UpdateData(curse, true);
                }

                board.SetActive(false);
                adsObj.SetActive(false);
                costShow.SetActive(false);
                break;
            case 2:
                if (RandomBlessBuffId(Advanced, ignoreBuffGroup) is { } advanced)
                {
                    UpdateData(advanced, false);
                }

                board.SetActive(true);
                if (FoodView.AdOffered(blessId, blessVo.AdCount))
                {
                    adsObj.SetActive(true);
                    adsBadgeTxt.Text = BuildUi.T(WatchAdText);
                    costShow.SetActive(false);
                }
                else
                {
                    var tickets = BuildUi.Profile.MealTicketNum;
                    var item = ItemCFG.items.TryGetValue(tickets != 0 ? "5" : "1", out var row) ? row.ItemIcon : "";
                    ResourceManager.Instance?.LoadItemIcon(item, s => costIcon.Sprite = s);
                    costNum.Text = tickets != 0 ? "" : BuildUi.Dec(blessVo.CostNum);
                    adsObj.SetActive(false);
                    costShow.SetActive(true);
                }

                break;
        }

        grid.ResetPosition();
        var groups = new List<uint>();
        if (buffId != 0)
        {
            groups.Add(BlessBuffCFG.items[TableKey.Of(buffId)].BuffGroup);
        }

        if (curseId != 0)
        {
            groups.Add(BlessBuffCFG.items[TableKey.Of(curseId)].BuffGroup);
        }

        return groups;
    }

    /// <summary>A weighted draw of one kind outside the used groups: r in [0, S) from the shared stream (no number when
    /// S is 0), the first running sum above r wins.</summary>
    public static BlessBuffVo? RandomBlessBuffId(uint type, List<uint> ignoreBuffGroups)
    {
        var candidates = BlessBuffCFG.items.Values.Where(r => r.Type == type && !ignoreBuffGroups.Contains(r.BuffGroup)).ToList();
        var total = candidates.Sum(r => (long)r.Weight);
        var r = SRandom.Range(0, (int)Math.Min(total, int.MaxValue), "bless");
        var sum = 0L;
        foreach (var candidate in candidates)
        {
            sum += candidate.Weight;
            if (sum > r)
            {
                return candidate;
            }
        }

        return null;
    }

    public void UpdateData(BlessBuffVo row, bool isCurse)
    {
        if (isCurse)
        {
            downTxt.Text = BuildUi.T(row.Desc);
            curseId = row.BuffId;
        }
        else
        {
            ResourceManager.Instance?.LoadItemIcon(row.FoodIcon, s => icon.Sprite = s);
            _name.Text = BuildUi.T(row.Name);
            upTxt.Text = BuildUi.T(row.Desc);
            buffId = row.BuffId;
        }

        buffIds.Add(row.BuffId);
    }

    /// <summary>A normal offer is taken at once; the advanced one asks how to pay.</summary>
    public void OnClick()
    {
        if (blessId == 1)
        {
            FoodView.Send(1, buffIds, false);
        }
        else if (blessId == 2)
        {
            foodView?.OpenMakeSure();
        }
    }

    public void RemoveCurse()
    {
        if (curseId != 0 && buffIds.Remove(curseId))
        {
            curseId = 0;
            downTxt.Text = "";
        }
    }
}
