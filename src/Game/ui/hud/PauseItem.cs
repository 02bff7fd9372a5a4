using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

/// <summary>One cell of the pause menu's accessory or reward list: a worn accessory, a picked-up treasure map or a
/// picked-up spell recipe; a click shows the item tip above it and moves the shared selection marker under it.</summary>
/// <remarks>Main thread only. A cell shows an accessory (<see cref="accessoryVo"/> set) or a recipe (it clear and
/// <see cref="recipeId"/> set); cells are reused from one opening to the next.</remarks>
public sealed class PauseItem : Behaviour
{
    /// <summary>How far above the cell the tip is shown.</summary>
    public const float TipLift = 50f;

    [BindNode] public Image itemIcon = null!;
    [BindNode] public Image itemType = null!;
    [BindNode] public Button button = null!;

    public uint recipeId;
    public AccessoryVo? accessoryVo;

    /// <summary>The menu that shows the tip and owns the selection marker.</summary>
    public PauseView? view;

    protected override void OnCreated() => button.OnClick.AddListener(SelectItem);

    private static BattleData? Data => GameData.battleData;

    private static string Id(uint id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>An accessory cell: its icon and kind while worn, its treasure-map picture while only picked up.</summary>
    public void SetData(uint accessoryId)
    {
        recipeId = 0;
        accessoryVo = AccessoryCFG.items.TryGetValue(TableKey.Of(accessoryId, 0), out var row) ? row : null;
        var resources = ResourceManager.Instance;
        var data = Data;
        if (data != null && data.unlockAccessorys.Contains(accessoryId))
        {
            if (ItemCFG.items.TryGetValue(TableKey.Of(accessoryId), out var item))
            {
                resources?.LoadItemIcon(item.ItemIcon, sprite =>
                {
                    itemIcon.Sprite = sprite;
                    itemIcon.Node.SetActive(true);
                });
            }

            resources?.LoadMainIcon("Icon_itemType_" + Id(accessoryVo?.IconType ?? 0), sprite =>
            {
                itemType.Sprite = sprite;
                itemType.Node.SetActive(true);
            });
            return;
        }

        itemType.Node.SetActive(false);
        if (data != null && data.lockAccessorys.Contains(accessoryId) && accessoryVo != null)
        {
            resources?.LoadItemIcon(accessoryVo.TreasureMapIcon, sprite => itemIcon.Sprite = sprite);
            itemIcon.Node.SetActive(true);
        }
        else
        {
            itemIcon.Node.SetActive(false);
        }
    }

    /// <summary>A recipe cell, for a recipe picked up in this run only.</summary>
    public void SetRecipeData(uint recipeId_)
    {
        if (Data?.skillRecipes.Contains(recipeId_) != true)
        {
            return;
        }

        recipeId = recipeId_;
        accessoryVo = null;
        if (ItemCFG.items.TryGetValue(TableKey.Of(recipeId_), out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.DropIcon, sprite => itemIcon.Sprite = sprite);
        }

        itemType.Node.SetActive(false);
        itemIcon.Node.SetActive(true);
    }

    /// <summary>The cell's click: the item tip for the accessory's or the recipe's item row, the marker under the cell.</summary>
    public void SelectItem()
    {
        var id = accessoryVo?.Id ?? recipeId;
        if (view == null || !ItemCFG.items.TryGetValue(TableKey.Of(id), out var item))
        {
            return;
        }

        view.SelectItem(item, Node.Position + new Vector3(0, TipLift, 0));
        if (view.selectMarker is { } marker)
        {
            marker.SetParent(Node);
            marker.LocalPosition = Vector3.Zero;
            marker.SetActive(true);
        }
    }
}
