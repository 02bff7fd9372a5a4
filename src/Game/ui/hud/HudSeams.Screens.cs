using System.Numerics;
using Engine;

namespace Game.UI.Hud;

// Stand-ins for the pieces of other screens that the battle HUD carries in its layouts, until those screens land:
// the item tip panel, the reward cell and the story-piece tip of the inventory and story screens. Each does the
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

/// <summary>The story-piece pop-ups (stand-in): only its description panel can be closed.</summary>
public sealed class StoryPieceTip : Behaviour
{
    public int closed;

    public void CloseDes() => closed++;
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
