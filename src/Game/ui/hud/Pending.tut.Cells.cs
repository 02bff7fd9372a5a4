using System.Globalization;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

// stand-in until the inventory screens land: the pause menu's carried-item cell, doing what the menu relies on.

/// <summary>The carried-item cell (stand-in): the local hero's carried item with its icon, name, count against the
/// item's maximum and description; all hidden when nothing is carried.</summary>
public sealed class UseItemCell : Behaviour
{
    /// <summary>The carried item whose count and maximum are not shown.</summary>
    public const uint UncountedItem = 30917;

    [BindNode] public Image icon = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label num = null!;
    [BindNode] public Label maxNum = null!;
    [BindNode] public Label desc = null!;

    public void SetData()
    {
        var data = GameData.battleData;
        if (data == null || data.itemId == 0 || !ItemCFG.items.TryGetValue(TableKey.Of(data.itemId), out var item))
        {
            foreach (var node in new[] { icon.Node, itemName.Node, maxNum.Node, desc.Node })
            {
                node.SetActive(false);
            }

            num.Text = "";
            return;
        }

        ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        itemName.Text = LanguageManager.GetText(item.Name.ToString(CultureInfo.InvariantCulture));
        desc.Text = LanguageManager.GetText(item.Description.ToString(CultureInfo.InvariantCulture));
        var counted = data.itemId != UncountedItem;
        num.Text = counted ? data.itemNum.ToString(CultureInfo.InvariantCulture) : "";
        maxNum.Text = counted && ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var use) ? "/ " + use.MaxNum.ToString(CultureInfo.InvariantCulture) : "";
        foreach (var node in new[] { icon.Node, itemName.Node, maxNum.Node, desc.Node })
        {
            node.SetActive(true);
        }
    }
}
