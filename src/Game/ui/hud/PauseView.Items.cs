using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

// The pause menu's item lists: the accessories worn in this run, and the treasure maps and spell recipes picked up in
// it, each a PauseItem cell made from one template and reused; a cell's click shows the item tip.
public sealed partial class PauseView
{
    [BindNode] public Node itemGrid = null!;
    [BindNode] public Node rewardItemParentTran = null!;
    [BindNode] public Node itemPrefab = null!;
    [BindNode] public ScrollView accScrollRect = null!;
    [BindNode] public ScrollView rewardscrollRect = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Node selectMarker = null!;
    [BindNode] public UseItemCell useItemCell = null!;

    /// <summary>The accessory cells, never shrunk.</summary>
    public readonly List<PauseItem> pauseItems = [];

    /// <summary>The treasure-map and recipe cells, never shrunk.</summary>
    public readonly List<PauseItem> pauseTreasureMaps = [];

    /// <summary>Fills both lists from the local hero's run: worn accessories; treasure maps, then recipes.</summary>
    public void UpdateItems()
    {
        selectMarker.SetActive(false);
        var data = GameData.battleData;
        var worn = data?.unlockAccessorys ?? [];
        var maps = data?.lockAccessorys ?? [];
        var recipes = data?.skillRecipes ?? [];
        Clear();
        Fill(pauseItems, itemGrid, worn.Count, (cell, i) => cell.SetData(worn[i]));
        Fill(pauseTreasureMaps, rewardItemParentTran, maps.Count + recipes.Count, (cell, i) =>
        {
            if (i < maps.Count)
            {
                cell.SetData(maps[i]);
            }
            else
            {
                cell.SetRecipeData(recipes[i - maps.Count]);
            }
        });
        accScrollRect.VerticalNormalizedPosition = 1f;
        rewardscrollRect.VerticalNormalizedPosition = 1f;
        useItemCell.SetData();
    }

    /// <summary>Hides every cell of both lists.</summary>
    public void Clear()
    {
        foreach (var cell in pauseItems.Concat(pauseTreasureMaps))
        {
            cell.Node.SetActive(false);
        }
    }

    // The first count cells shown and filled (made from the template when missing).
    private void Fill(List<PauseItem> cells, Node parent, int count, Action<PauseItem, int> fill)
    {
        while (cells.Count < count)
        {
            var node = itemPrefab.Clone(parent);
            var cell = node.GetComponent<PauseItem>()!;
            cell.view = this;
            cells.Add(cell);
        }

        for (var i = 0; i < count; i++)
        {
            cells[i].Node.SetActive(true);
            fill(cells[i], i);
        }
    }

    /// <summary>The item tip for an item row: its name and description, or for an accessory its name and the
    /// description of the hero's level of it.</summary>
    public void SelectItem(ItemVo vo, Vector3 position)
    {
        var name = LanguageManager.GetText(vo.Name.ToString(CultureInfo.InvariantCulture));
        if (vo.Type != 4)
        {
            itemTip.Show(name, LanguageManager.GetText(vo.Description.ToString(CultureInfo.InvariantCulture)), position);
            return;
        }

        var level = GameData.battleData?.GetAccessoryLevel(vo.Id) ?? 0;
        var desc = AccessoryCFG.items.TryGetValue(TableKey.Of(vo.Id, level), out var row) ? LanguageManager.GetText(row.Desc.ToString(CultureInfo.InvariantCulture)) : "";
        itemTip.Show(name, desc, position);
    }
}
