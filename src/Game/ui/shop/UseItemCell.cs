using System.Globalization;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>The pause menu's carried-item cell: the local hero's carried item with its icon, name, count against the
/// most it may carry, and description; icon, name, maximum and description hidden when nothing is carried.</summary>
/// <remarks>It only reads the battle data: filling it (or not, in a run simulated without drawing) leaves the run
/// state as it was.</remarks>
public sealed class UseItemCell : Behaviour
{
    /// <summary>The item shown without counts.</summary>
    public const uint UncountedItem = 30917;

    [BindNode] public Image icon = null!;
    [BindNode] public Label name_ = null!;
    [BindNode] public Label MaxCount = null!;
    [BindNode] public Label CurCount = null!;
    [BindNode] public Label describe = null!;

    /// <summary>The carried item's row; null while nothing is carried.</summary>
    public ItemVo? itemVo;

    /// <summary>Fills the cell from the local hero's battle data.</summary>
    public void SetData()
    {
        var data = GameData.battleData;
        itemVo = data == null || data.itemId == 0 ? null : ShopPrompts.Item(data.itemId);
        icon.Node.SetActive(false);
        if (data == null || itemVo == null)
        {
            if (data is { itemId: not 0 })
            {
                Log.Warning($"{nameof(UseItemCell)}: the carried item {data.itemId} is not in the table Item");
            }

            ShowLabels(false);

            // The count label stays up; emptied, it cannot show the count of an item carried earlier.
            CurCount.Text = "";
            return;
        }

        // The icon shows once its sprite arrives (no earlier item's icon meanwhile), unless the cell has moved on to
        // another item by then.
        var shown = itemVo;
        ResourceManager.Instance?.LoadItemIcon(shown.ItemIcon, sprite =>
        {
            if (ReferenceEquals(itemVo, shown))
            {
                icon.Sprite = sprite;
                icon.Node.SetActive(true);
            }
        });
        name_.Text = ShopPrompts.Text(shown.Name);
        describe.Text = ShopPrompts.Text(shown.Description);
        var counted = data.itemId != UncountedItem;
        CurCount.Text = counted ? data.itemNum.ToString(CultureInfo.InvariantCulture) : "";
        MaxCount.Text = counted && ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var use)
            ? "/ " + use.MaxNum.ToString(CultureInfo.InvariantCulture)
            : "";
        ShowLabels(true);
    }

    private void ShowLabels(bool shown)
    {
        name_.Node.SetActive(shown);
        MaxCount.Node.SetActive(shown);
        describe.Node.SetActive(shown);
    }
}
