using System.Numerics;
using Engine;

namespace Game.UI.Hud;

// Stand-ins for the pieces of other screens that the battle HUD carries in its layouts, until those screens land:
// the item tip panel and the reward cell of the inventory screens, and the spell book's element cell. Each does the
// least its callers rely on.

/// <summary>The item tip panel (stand-in): shows two texts at a position.</summary>
public sealed class ItemTip : Behaviour
{
    public string shownName = "";
    public string shownDescription = "";

    public void Show(string name, string description, Vector3 position)
    {
        shownName = name;
        shownDescription = description;
        Node.Position = position;
        Node.SetActive(true);
    }
}

/// <summary>One reward cell of the inventory screens (stand-in): keeps what it shows and the item's icon.</summary>
public sealed class ItemRewardItem : Behaviour
{
    [BindNode] public Image icon = null!;
    [BindNode] public Label count = null!;

    public uint itemId;
    public uint itemCount;

    public void SetData(uint itemId, uint itemCount, bool showName, bool showEffect, List<uint> allLockAccessorys)
    {
        this.itemId = itemId;
        this.itemCount = itemCount;
        count.Text = itemCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Game.Config.ItemCFG.items.TryGetValue(Game.Config.TableKey.Of(itemId), out var row))
        {
            ResourceManager.Instance!.LoadItemIcon(row.ItemIcon, sprite => icon.Sprite = sprite);
        }
    }
}

/// <summary>One element cell of the spell lists (stand-in): the element's picture, dimmed unless matched, and a
/// mismatch mark.</summary>
public sealed class SkillElementItem : Behaviour
{
    [BindNode] public Image elementIcon = null!;
    [BindNode] public Node wrongObj = null!;

    public uint element;
    public int status;

    /// <summary>Status 1 opaque, otherwise half transparent; the mark only for status 0.</summary>
    public void SetData(uint element, int status)
    {
        this.element = element;
        this.status = status;
        ResourceManager.Instance!.LoadItemIcon("Icon_Element_" + element.ToString(System.Globalization.CultureInfo.InvariantCulture), sprite => elementIcon.Sprite = sprite);
        elementIcon.Color = new Color(1, 1, 1, status == 1 ? 1f : 0.5f);
        wrongObj.SetActive(status == 0);
    }
}
