using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>The rebate screen: the rebate tiers of the table, each a condition and three rewards. It only informs;
/// the server decides and grants the rebates.</summary>
/// <remarks>The tier cells are the layout's; cells past the table's rows keep their template content.</remarks>
public sealed class ChargeRebateView : Behaviour
{
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label timeAndRuleTxt = null!;
    [BindNode] public Label ruleDesTxt = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Node itemGrid = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<CHargeRebateItem> itemLists = [];

    protected override void OnCreated()
    {
        itemLists.AddRange(itemGrid.GetComponentsInChildren<CHargeRebateItem>(true));
        foreach (var cell in itemLists)
        {
            cell.itemTip = itemTip;
        }

        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        itemTip.Node.SetActive(false);
        OnUpdateView();
    }

    public void OnUpdateView()
    {
        titleTxt.Text = LanguageManager.GetText("210810");
        timeAndRuleTxt.Text = LanguageManager.GetText("210811");
        ruleDesTxt.Text = LanguageManager.GetText("210812");
        var i = 0;
        foreach (var (key, row) in OptionalRebateCFG.items)
        {
            // A table longer than the layout would index past the cells: the tiers there are get filled.
            if (i >= itemLists.Count)
            {
                Log.Error($"ChargeRebateView: OptionalRebate row {key} has no tier cell ({itemLists.Count} cells); not shown");
                continue;
            }

            itemLists[i++].SetData(row);
        }
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.ChargeRebateView);
}

/// <summary>One rebate tier: its condition text and its first three rewards, each icon showing the item tip.</summary>
public sealed class CHargeRebateItem : Behaviour
{
    public const int Rewards = 3;

    [BindNode] public Label conditionTxt = null!;
    [BindNode] public Image icon0 = null!;
    [BindNode] public Image icon1 = null!;
    [BindNode] public Image icon2 = null!;
    [BindNode] public Label num0 = null!;
    [BindNode] public Label num1 = null!;
    [BindNode] public Label num2 = null!;

    public ItemTip? itemTip;
    public uint id0;
    public uint id1;
    public uint id2;

    public Image[] icons => [icon0, icon1, icon2];

    private Label[] Nums => [num0, num1, num2];

    protected override void OnCreated()
    {
        Bind(icon0, OnShowItemTip0);
        Bind(icon1, OnShowItemTip1);
        Bind(icon2, OnShowItemTip2);
    }

    public void SetData(OptionalRebateVo row)
    {
        conditionTxt.Text = LanguageManager.GetText(row.LanguageID.ToString(CultureInfo.InvariantCulture));
        var entries = row.RebateItems.Split('|');
        if (entries.Length < Rewards)
        {
            // Reading a fourth-less list would stop the filling: the rewards there are are shown, the rest hidden.
            Log.Error($"ChargeRebateView: OptionalRebate row {row.RebateId} RebateItems \"{row.RebateItems}\" has fewer than {Rewards} entries");
        }

        for (var k = 0; k < Rewards; k++)
        {
            var shown = k < entries.Length;
            icons[k].Node.SetActive(shown);
            Nums[k].Node.SetActive(shown);
            if (!shown)
            {
                SetId(k, 0);
                continue;
            }

            var parts = entries[k].Split('_');
            SetId(k, uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0);
            Nums[k].Text = parts.Length > 1 ? parts[1] : "";
            var image = icons[k];
            ResourceManager.Instance?.LoadItemIcon(ShopPrompts.Item(id)?.ItemIcon ?? "", s => image.Sprite = s);
        }
    }

    public void OnShowItemTip0() => ShowTip(0, id0);

    public void OnShowItemTip1() => ShowTip(1, id1);

    public void OnShowItemTip2() => ShowTip(2, id2);

    private void ShowTip(int k, uint id)
    {
        if (ShopPrompts.Item(id) is { } item)
        {
            itemTip?.Show(ShopPrompts.Text(item.Name), ShopPrompts.Text(item.Description), icons[k].Node.Position);
        }
    }

    private void SetId(int k, uint id)
    {
        switch (k)
        {
            case 0: id0 = id; break;
            case 1: id1 = id; break;
            default: id2 = id; break;
        }
    }

    private static void Bind(Image icon, Action press)
    {
        if (icon.Node.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(() => press());
        }
    }
}

/// <summary>A page of legal notice text reached from the top-up screen: a title, the scrolled text and a confirm
/// button that closes it.</summary>
public abstract class JPPolicyPage : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label content = null!;
    [BindNode] public Label confirmBtnTxt = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public UiRect rectTransform = null!;
    [BindNode] public Button confirmBtn = null!;

    protected abstract (string Title, string Content, string Confirm) Texts { get; }

    protected abstract string Key { get; }

    public void Close() => WindowManager.Instance!.CloseWindow(Key);

    protected override void OnCreated() => confirmBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        var (t, c, ok) = Texts;
        title.Text = LanguageManager.GetText(t);
        content.Text = LanguageManager.GetText(c);
        confirmBtnTxt.Text = LanguageManager.GetText(ok);
        StartRoutine(FitNextFrame());
    }

    // The label's preferred height is known once it has been laid out in a rendered frame.
    private IEnumerator<object?> FitNextFrame()
    {
        yield return null;
        rectTransform.Size = new Vector2(1f, content.PreferredHeight);
        scrollRect.VerticalNormalizedPosition = 1f;
    }
}

public sealed class JPPolicy1View : JPPolicyPage
{
    protected override (string Title, string Content, string Confirm) Texts => ("530032", "530034", "210121");

    protected override string Key => WindowKey.JPPolicy1View;
}

public sealed class JPPolicy2View : JPPolicyPage
{
    protected override (string Title, string Content, string Confirm) Texts => ("530033", "530035", "530032");

    protected override string Key => WindowKey.JPPolicy2View;
}
