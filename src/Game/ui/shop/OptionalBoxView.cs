/*
 * Runs a two-page exchange window for boxes paid with emblem keys. OptionalBoxView gathers its
 * cells at creation, fills the first page from OptionalBoxCFG at each showing, and moves to the
 * second page when an OptionalBigBox is pressed and calls back through boxView. An
 * OptionalSmallBox takes its price from the big box's row and its contents from its own row. Its
 * press compares the price with the keys in the profile, and the exchange request is sent from the
 * confirmation dialog's action.
 */
using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>The choose-one box window: big boxes first; a big box shows its small boxes, each one item stack, and
/// confirming one exchanges the big box's price in emblem keys for it on the server.</summary>
public sealed class OptionalBoxView : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label emblemNumTxt = null!;
    [BindNode] public Node bigBoxView = null!;
    [BindNode] public Node smallBoxView = null!;
    [BindNode] public Label title2Txt = null!;
    [BindNode] public Label emblemNum2Txt = null!;
    [BindNode] public Label ruleTipTxt = null!;
    [BindNode] public Node ruleTip = null!;
    [BindNode] public Button backBtn = null!;
    [BindNode] public Button ruleBtn = null!;
    [BindNode] public Button ruleCloseBtn = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<OptionalBigBox> optionalBigBoxList = [];
    public readonly List<OptionalSmallBox> smallBoxList = [];

    protected override void OnCreated()
    {
        optionalBigBoxList.AddRange(bigBoxView.GetComponentsInChildren<OptionalBigBox>(true));
        smallBoxList.AddRange(smallBoxView.GetComponentsInChildren<OptionalSmallBox>(true));
        foreach (var box in optionalBigBoxList)
        {
            // The big box reports its press through this reference; while it is null, the press
            // does nothing.
            box.boxView = this;
        }

        backBtn.OnClick.AddListener(OnUpdateBigView);
        ruleBtn.OnClick.AddListener(OpenRule);
        ruleCloseBtn.OnClick.AddListener(ColseRule);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.UpdateEmblemNum, OnUpadteEmblemNum);
        // Showing the window starts on the big-box page, whichever page was open when it was
        // hidden.
        OnUpdateBigView();
    }

    protected override void OnHidden()
    {
        // Closes the rule panel too, so it is not still open at the next showing.
        ColseRule();
        EventSystem.RemoveEvent(EventType.UpdateEmblemNum, OnUpadteEmblemNum);
    }

    public void OnUpdateBigView()
    {
        smallBoxView.SetActive(false);
        titleTxt.Text = LanguageManager.GetText("120019");
        OnUpadteEmblemNum(null);
        var i = 0;
        foreach (var row in OptionalBoxCFG.items.Values)
        {
            // Rows of type 1 fill the cells in the table's order, and i advances only when a cell
            // is used. With three cells and four such rows, the fourth row is not shown.
            if (row.BoxType == 1 && i < optionalBigBoxList.Count)
            {
                optionalBigBoxList[i++].SetData(row);
            }
        }

        bigBoxView.SetActive(true);
    }

    /// <summary>The small boxes of a big box, one per cell; a group shorter than the cells fills what it has and
    /// hides the rest (logged: the table should cover the layout).</summary>
    public void OnUpdateSmallView(OptionalBoxVo big)
    {
        bigBoxView.SetActive(false);
        OnUpadteEmblemNum(null);
        title2Txt.Text = LanguageManager.GetText("210809");
        // The group is a list of box ids joined by "|". With four cells, "11|12|13" fills three,
        // hides the fourth and logs an error; ids beyond the last cell are ignored without a log.
        var ids = TableText.UInts(big.BoxGroup, '|');
        for (var i = 0; i < smallBoxList.Count; i++)
        {
            smallBoxList[i].Node.SetActive(i < ids.Count);
            if (i < ids.Count)
            {
                smallBoxList[i].SetData(ids[i], big.BoxId);
            }
        }

        if (ids.Count < smallBoxList.Count)
        {
            Log.Error($"OptionalBoxView: table OptionalBox row {big.BoxId} lists {ids.Count} small boxes for {smallBoxList.Count} cells; the rest are hidden");
        }

        smallBoxView.SetActive(true);
    }

    public void OnUpadteEmblemNum(EventData? e)
    {
        // A missing profile shows 0. Both pages' labels are written together, so the number is
        // right whichever page is visible.
        var keys = (NetProxy.gameInfo?.OptionalboxKeyNum ?? 0).ToString(CultureInfo.InvariantCulture);
        emblemNumTxt.Text = keys;
        emblemNum2Txt.Text = keys;
    }

    public void OpenRule()
    {
        ruleTipTxt.Text = LanguageManager.GetText("170053");
        ruleTip.SetActive(true);
    }

    public void ColseRule() => ruleTip.SetActive(false);

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(OptionalBoxView));
}

/// <summary>One big box of the first page.</summary>
public sealed class OptionalBigBox : Behaviour
{
    [BindNode] public Label nameTxt = null!;
    [BindNode] public Button boxBtn = null!;

    public OptionalBoxView? boxView;
    /// <summary>
    /// Null until SetData; a press on an unfilled cell does nothing.
    /// </summary>
    public OptionalBoxVo? _optionalBoxVo;

    protected override void OnCreated() => boxBtn.OnClick.AddListener(OnClick);

    public void SetData(OptionalBoxVo row)
    {
        _optionalBoxVo = row;
        nameTxt.Text = ShopPrompts.Text(row.Name);
    }

    public void OnClick()
    {
        if (_optionalBoxVo != null)
        {
            boxView?.OnUpdateSmallView(_optionalBoxVo);
        }
    }
}

/// <summary>One small box: the item stack it gives and the keys it costs.</summary>
public sealed class OptionalSmallBox : Behaviour
{
    [BindNode] public Label nameTxt = null!;
    [BindNode] public Label costNumTxt = null!;
    [BindNode] public Label itemNumTxt = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Button boxBtn = null!;

    public uint _id;
    public uint bigBoxId;
    /// <summary>
    /// Keys needed, copied from the big box's row in SetData; OnClick compares it with the
    /// profile's keys.
    /// </summary>
    public uint costNum;

    protected override void OnCreated() => boxBtn.OnClick.AddListener(OnClick);

    public void SetData(uint id, uint bigBoxId)
    {
        _id = id;
        this.bigBoxId = bigBoxId;
        // The price belongs to the big box, so small boxes in the same group cost the same. A
        // missing row gives 0.
        costNum = TableKey.TryGetRow(OptionalBoxCFG.items, bigBoxId, out var big) ? big.Cost : 0;
        costNumTxt.Text = costNum.ToString(CultureInfo.InvariantCulture);
        // "305_20" gives item 305 and the count text "20". A missing row yields one empty part, so
        // the parse below fails and name and count stay blank; an entry without "_" has a blank
        // count.
        var parts = TableKey.TryGetRow(OptionalBoxCFG.items, id, out var small) ? small.BoxItems.Split('_') : [""];
        itemNumTxt.Text = parts.Length > 1 ? parts[1] : "";
        // NumberStyles.None accepts digits only, so a sign or a space makes the parse fail and the
        // item null.
        var item = uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var itemId) ? ShopPrompts.Item(itemId) : null;
        nameTxt.Text = item == null ? "" : ShopPrompts.Text(item.Name);
        if (item != null)
        {
            void Set(Sprite? s) => itemIcon.Sprite = s;
            // Dress items load through the head icon loader and other types through the item icon
            // loader, with the same callback.
            if (item.Type == (uint)ItemType.Dress)
            {
                ResourceManager.Instance?.LoadHeadIcon(item.ItemIcon, Set);
            }
            else
            {
                ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, Set);
            }
        }
    }

    public void OnClick()
    {
        // Reads the keys at the moment of the press, not the number on screen. Holding exactly the
        // price is enough: 5 keys pass for a cost of 5.
        if ((NetProxy.gameInfo?.OptionalboxKeyNum ?? 0) < costNum)
        {
            ShopPrompts.Toast("170054");
            return;
        }

        // Copied to locals because the lambda runs later, on confirmation. Had it read the fields,
        // a SetData on this cell while the dialog is open would change what is sent.
        var (big, small) = (bigBoxId, _id);
        MakeSureView.Open(LanguageManager.GetText("210270"), LanguageManager.GetText("170055"), LanguageManager.GetText("210121"),
            LanguageManager.GetText("210003"), true, () => NetSend.ExChangeOptionalBox(big, small), null);
    }
}
