using System.Globalization;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;

namespace Game.UI.Shop;

/// <summary>The one rewards-received window: one cell per entry of a reward string, in the string's order.</summary>
/// <remarks>It grants nothing: whoever opens it has granted the items already. Cells are made from the template on
/// demand and kept for the window's life; opening it again while shown replaces what it shows.</remarks>
public sealed class ItemRewardView : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Grid grid = null!;
    [BindNode] public ItemRewardItem template = null!;
    [BindNode] public Button closeBtn = null!;

    public readonly List<ItemRewardItem> itemRewardItems = [];

    protected override void OnCreated()
    {
        template.Node.SetActive(false);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("210515");
        EventSystem.DispatchEvent(EventType.UpdateDailyRewardFx, false);
    }

    /// <summary>[reward string].</summary>
    /// <exception cref="FormatException">An entry is not an id and a count joined by "_"; the cells before it stay filled.</exception>
    public void SetParameters(object?[]? args)
    {
        foreach (var cell in itemRewardItems)
        {
            cell.Node.SetActive(false);
        }

        var reward = args is { Length: > 0 } && args[0] is string text ? text : "";
        try
        {
            var entries = reward.Split('|');
            for (var i = 0; i < entries.Length; i++)
            {
                var (itemId, num) = TableText.Pair(entries[i]);
                if (i >= itemRewardItems.Count)
                {
                    itemRewardItems.Add(template.Node.Clone(grid.Node).GetComponent<ItemRewardItem>()!);
                }

                itemRewardItems[i].Node.SetActive(true);
                if (!itemRewardItems[i].SetData(itemId, num, true, true, null))
                {
                    itemRewardItems[i].Node.SetActive(false);
                    break;
                }
            }
        }
        finally
        {
            grid.ResetPosition();
        }
    }

    public void Close()
    {
        EventSystem.DispatchEvent(EventType.UpdateDailyRewardFx, true);
        WindowManager.Instance!.CloseWindow(nameof(ItemRewardView));
    }
}

/// <summary>One reward cell: the item's icon, its name and its count; the rewards window, the daily free chest and
/// the run summary use it.</summary>
public sealed class ItemRewardItem : Behaviour
{
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;

    /// <summary>The item and the count shown (0 before the first fill).</summary>
    public uint itemId;
    public uint itemCount;

    /// <summary>Fills the cell. An accessory missing from <paramref name="allLockAccessorys"/> (when given) shows its
    /// treasure map. False, and a logged error, for an item the table lacks.</summary>
    public bool SetData(uint itemId, uint num, bool showName, bool showEffect, List<uint>? allLockAccessorys)
    {
        this.itemId = itemId;
        itemCount = num;
        if (!TableKey.TryGetRow(ItemCFG.items, itemId, out var vo))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"ItemRewardItem: table Item has no row {itemId}; the cell stays empty"));
            itemName.Text = "";
            itemNum.Text = "";
            return false;
        }

        itemName.Text = showName ? LanguageManager.GetText(TableKey.Of(vo.Name)) : "";
        itemNum.Text = num >= 2 ? "x" + num.ToString(CultureInfo.InvariantCulture) : "";
        var resources = ResourceManager.Instance;
        void Set(Sprite? sprite) => itemIcon.Sprite = sprite;
        switch ((ItemType)vo.Type)
        {
            case ItemType.Accessory when allLockAccessorys != null && !allLockAccessorys.Contains(itemId)
                && AccessoryCFG.items.TryGetValue(TableKey.Of(itemId, 0), out var acc):
                resources?.LoadItemIcon(acc.TreasureMapIcon, Set);
                break;
            case ItemType.SkillRecipe:
                resources?.LoadItemIcon(vo.DropIcon, Set);
                break;
            case ItemType.Dress or ItemType.Actor:
                resources?.LoadHeadIcon(vo.ItemIcon, Set);
                break;
            default:
                resources?.LoadItemIcon(vo.ItemIcon, Set);
                break;
        }

        if (showEffect)
        {
            SkillManager.ShowEffect(Node, "UI_rewardShowUp", 2f);
        }

        return true;
    }
}
