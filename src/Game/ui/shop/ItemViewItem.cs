/*
 * Draws accessory cells, upgrade-material cells and the hero's talent badge from the profile
 * mirror and the config tables. ItemViewItem.SetData stores a row, swaps it for the row of the
 * current level through UpdateAccessory, then picks icon, treasure map or empty look from
 * GameInfoView's answers. A press runs SelectItem, which marks the cell and hands the row to the
 * owning ItemView, while a SelectEquip event marks the cell whose id matches. ItemUpgradeCostItem
 * recounts its material on item updates, and TalentView redraws when its UpdateData is called,
 * which relies on the lines gathered at creation.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Shop;

/// <summary>One cell of the accessory list: icon, kind, level stars, worn mark, and whether the accessory is unlocked,
/// located or neither; presses go to the accessory screen.</summary>
public sealed class ItemViewItem : Behaviour
{
    /// <summary>
    /// Added to the cell's own position to place the tip, both for a normal press and for a press
    /// on the mask.
    /// </summary>
    private static readonly Vector3 TipOffset = new(-200, -40, 0);

    [BindNode] public Image itemIcon = null!;
    [BindNode] public Image itemType = null!;
    [BindNode] public Node nullObj = null!;
    [BindNode] public Node equiped = null!;
    [BindNode] public Node selected = null!;
    [BindNode] public Image blackMask = null!;
    [BindNode] public Node starBg = null!;
    [BindNode] public Node starGrid = null!;
    [BindNode] public Button itemBtn = null!;

    private readonly List<Node> stars = [];
    /// <summary>
    /// Null until SetData; the select methods do nothing while it is null. UpdateAccessory may
    /// replace it with another row, so the object held here need not be the one that was passed in.
    /// </summary>
    public AccessoryVo? accessoryVo;
    public bool isEquip;
    /// <summary>
    /// When true, SelectItem ignores presses. SetData clears it on every call and can set it again
    /// only in its last branch.
    /// </summary>
    public bool unlockNotHas;
    public ItemView? itemView;

    protected override void OnCreated()
    {
        itemBtn.OnClick.AddListener(SelectItem);
        // The button on the mask is optional; a mask node without one simply gets no listener.
        if (blackMask.Node.GetComponent<Button>() is { } mask)
        {
            mask.OnClick.AddListener(SelectBlackMask);
        }
    }

    protected override void OnShown()
    {
        // The mark is reset at each showing, and the handler lives from here to OnHidden, so a
        // hidden cell does not react to SelectEquip.
        selected.SetActive(false);
        EventSystem.AddEvent(EventType.SelectEquip, OnSelectEquip);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.SelectEquip, OnSelectEquip);

    private void OnSelectEquip(EventData? e)
    {
        // Payloads of another type are ignored. SelectItemVo compares ids, so many cells can
        // receive the same event and just the matching one reacts.
        if (e?.data is AccessoryVo vo)
        {
            SelectItemVo(vo);
        }
    }

    /// <summary>The level stars in display order, read on first use.</summary>
    public List<Node> Stars
    {
        get
        {
            // An empty list means "not read yet". Once filled, it is kept, so children added to
            // the grid later are not picked up.
            if (stars.Count == 0)
            {
                stars.AddRange(starGrid.Children);
            }

            return stars;
        }
    }

    private static GameInfoView Profile => new(NetProxy.gameInfo);

    public void SetData(AccessoryVo vo, bool isEquip)
    {
        accessoryVo = vo;
        this.isEquip = isEquip;
        // Must follow the two assignments above: it reads accessoryVo for the level and isEquip to
        // decide whether to draw stars. From here on accessoryVo can be the row of the current
        // level.
        UpdateAccessory();
        // Reset before the branches, several of which leave it alone; otherwise a reused cell
        // would keep refusing presses.
        unlockNotHas = false;
        var id = vo.Id;
        var profile = Profile;
        var item = ShopPrompts.Item(id);
        if (isEquip)
        {
            starBg.SetActive(true);
            blackMask.Node.SetActive(false);
            // Sets the worn mark from DataManager; the event argument is not read, so null is
            // fine.
            UpdateData(null);
            if (profile.Unlocked(id))
            {
                nullObj.SetActive(false);
                ShowIcon(item?.ItemIcon ?? "");
                // Hidden until the sprite arrives, so the previous accessory's kind icon is not
                // seen on the new one. An IconType of 3 loads "Icon_itemType_3".
                itemType.Node.SetActive(false);
                ResourceManager.Instance?.LoadMainIcon("Icon_itemType_" + accessoryVo!.IconType.ToString(CultureInfo.InvariantCulture), s =>
                {
                    itemType.Sprite = s;
                    itemType.Node.SetActive(true);
                });
            }
            else if (profile.Located(id))
            {
                nullObj.SetActive(false);
                itemType.Node.SetActive(false);
                ShowIcon(accessoryVo!.TreasureMapIcon);
            }
            else
            {
                ShowEmpty();
            }

            return;
        }

        nullObj.SetActive(false);
        blackMask.Color = new Color(1, 1, 1, 0);
        blackMask.Node.SetActive(false);
        if (profile.Unlocked(id))
        {
            // An unlocked accessory looks empty in this mode, but unlockNotHas stays false, so a
            // press still selects it.
            ShowEmpty();
        }
        else if (profile.Located(id) && !DataManager.HasSearchTreasure(id))
        {
            itemType.Node.SetActive(false);
            ShowIcon(accessoryVo!.TreasureMapIcon);
        }
        else
        {
            ShowEmpty();
            // A located id gets here only if HasSearchTreasure is true, which makes the flag
            // false. The flag therefore ends up true just for an accessory that is neither
            // unlocked, located nor searched.
            unlockNotHas = !DataManager.HasSearchTreasure(id);
        }
    }

    private void ShowEmpty()
    {
        nullObj.SetActive(true);
        itemIcon.Node.SetActive(false);
        itemType.Node.SetActive(false);
    }

    private void ShowIcon(string sprite)
    {
        itemIcon.Node.SetActive(true);
        ResourceManager.Instance?.LoadItemIcon(sprite, s => itemIcon.Sprite = s);
    }

    /// <summary>The stars follow the accessory's level (all of them for one that cannot be upgraded), and the row
    /// becomes that of the current level.</summary>
    public void UpdateAccessory()
    {
        if (accessoryVo == null)
        {
            return;
        }

        var level = GameData.battleData?.GetAccessoryLevel(accessoryVo.Id) ?? 0;
        if (isEquip)
        {
            ShowStars(Stars, level, accessoryVo.IsUpgradable);
        }

        if (AccessoryCFG.items.TryGetValue(TableKey.Of(accessoryVo.Id, level), out var row))
        {
            accessoryVo = row;
        }
    }

    /// <summary>Star i shows when i is below the level; every star for level 0 of an accessory that cannot be upgraded.</summary>
    internal static void ShowStars(List<Node> stars, uint level, uint isUpgradable)
    {
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SetActive(i < level || (level == 0 && isUpgradable == 0));
        }
    }

    public void Clear()
    {
        starBg.SetActive(false);
        foreach (var star in Stars)
        {
            star.SetActive(false);
        }

        equiped.SetActive(false);
        nullObj.SetActive(false);
        itemType.Node.SetActive(false);
        itemIcon.Node.SetActive(false);
    }

    public void UpdateData(EventData? e) => equiped.SetActive(accessoryVo != null && DataManager.HasEquipItem(accessoryVo.Id));

    public void SelectItem()
    {
        if (accessoryVo == null || unlockNotHas)
        {
            return;
        }

        // Marks this cell first, then passes the row, possibly swapped for its level, to the
        // owner. Without an owner the cell is still marked.
        SelectItemVo(accessoryVo);
        itemView?.SelectItem(accessoryVo, Node.Position + TipOffset);
    }

    /// <summary>
    /// Unlike SelectItem this needs an owner, because the tip belongs to it. A missing item row
    /// skips the tip, but the mark still moves here and the owner is still told.
    /// </summary>
    public void SelectBlackMask()
    {
        if (accessoryVo == null || itemView == null)
        {
            return;
        }

        if (ShopPrompts.Item(accessoryVo.Id) is { } item)
        {
            itemView.itemTip.Show(ShopPrompts.Text(item.Name), ShopPrompts.Text(item.Description), Node.Position + TipOffset);
        }

        selected.SetActive(true);
        selected.SetParent(Node);
        selected.Position = Node.Position + new Vector3(51, -57, 0);
        selected.SetAsLastSibling();
        itemView.SelectBlackMask();
    }

    public void SelectItemVo(AccessoryVo vo)
    {
        // Compares ids, not references, because UpdateAccessory may have swapped the row: a level
        // 0 row still matches a cell that now holds the level 3 row. On a mismatch the mark is
        // left as it is.
        if (accessoryVo == null || accessoryVo.Id != vo.Id)
        {
            return;
        }

        selected.SetActive(true);
        selected.SetParent(Node);
        selected.Position = itemIcon.Node.Position;
        // A sibling index counts within the parent, so this has to come after SetParent.
        selected.SetSiblingIndex(1);
    }
}

/// <summary>Read-only questions about the profile mirror the accessory screens ask; an absent profile owns nothing.</summary>
internal readonly record struct GameInfoView(VlPb.GameInfo? Profile)
{
    public bool Unlocked(uint id) => Profile?.UnlockItems.Contains(id) ?? false;

    public bool Located(uint id) => Profile?.LockItems.Contains(id) ?? false;

    public bool HasFlag(VlPb.Flag flag) => Profile?.Flags.Contains((uint)flag) ?? false;
}

/// <summary>One material cell of the upgrade panel: the material, how many the player has, how many are needed.</summary>
public sealed class ItemUpgradeCostItem : Behaviour
{
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;
    [BindNode] public Image itemIcon = null!;

    /// <summary>
    /// Null when the id has no item row; the name is then blank, the icon is left alone and item
    /// updates do not redraw the count.
    /// </summary>
    public ItemVo? itemVo;
    public string[] cost = [];

    protected override void OnShown() => EventSystem.AddEvent(EventType.UpdateIteminfo, OnUpDataItem);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.UpdateIteminfo, OnUpDataItem);

    /// <summary>One material entry, an item id and the needed count joined by "_".</summary>
    public void SetData(string item)
    {
        // "12_50" becomes "12" and "50": item 12, 50 needed. The parts are kept so ShowCount can
        // recount later without the original string.
        cost = item.Split('_');
        itemVo = ShopPrompts.Item(TableText.ParseUInt(cost[0]));
        itemName.Text = itemVo == null ? "" : ShopPrompts.Text(itemVo.Name);
        ShowCount();
        if (itemVo != null)
        {
            ResourceManager.Instance?.LoadItemIcon(itemVo.ItemIcon, s => itemIcon.Sprite = s);
        }
    }

    public void OnUpDataItem(EventData? e)
    {
        if (itemVo != null)
        {
            ShowCount();
        }
    }

    /// <summary>"have/need", red when short, green otherwise.</summary>
    private void ShowCount()
    {
        var have = DataManager.GetItemNum(TableText.ParseUInt(cost[0]));
        // An entry without "_" needs 0, so it shows green whatever the player has.
        var need = cost.Length > 1 ? TableText.ParseUInt(cost[1]) : 0;
        // Having 3 of 5 gives a red 3/5. Having exactly 5 gives green, because the test is
        // strictly less.
        itemNum.Text = "<color=#" + (have < need ? "FF0000>" : "00FFAB>") + have.ToString(CultureInfo.InvariantCulture) + "/"
            + need.ToString(CultureInfo.InvariantCulture) + "</color>";
    }
}

/// <summary>The talent badge of the accessory screen: the current hero's talent icon, locked or unlocked, and one
/// connector line per equipment slot that stays while that slot is locked.</summary>
public sealed class TalentView : Behaviour
{
    [BindNode] public Image talentIcon = null!;
    [BindNode] public Node lines = null!;
    [BindNode] public Button talentBtn = null!;

    /// <summary>
    /// Filled once at creation; a line's index is the slot number it stands for.
    /// </summary>
    public readonly List<Node> passiveLine = [];
    public ItemTip? itemTip;
    public PlayerTalentVo? talentVo;

    protected override void OnCreated()
    {
        passiveLine.AddRange(lines.Children);
        talentBtn.OnClick.AddListener(SelectShow);
    }

    public void UpdateData()
    {
        var profile = NetProxy.gameInfo;
        // Cleared first, so a missing profile or player row leaves no talent from an earlier call.
        // The icon is then not reloaded and SelectShow does nothing.
        talentVo = null;
        if (profile != null && PlayerCFG.items.TryGetValue(TableKey.Of(profile.RoleId), out var player))
        {
            PlayerTalentCFG.items.TryGetValue(player.Talent, out talentVo);
        }

        if (talentVo != null)
        {
            // Missing battle data counts as talent 0, which means locked.
            var unlocked = (GameData.battleData?.talentId ?? 0) != 0;
            ResourceManager.Instance?.LoadItemIcon(unlocked ? talentVo.UnlockIcon : talentVo.LockIcon, s => talentIcon.Sprite = s);
        }

        // Showing every line before hiding some makes the result independent of the last call: a
        // slot that is locked, or absent from the profile, gets its line back.
        foreach (var line in passiveLine)
        {
            line.SetActive(true);
        }

        var equip = profile?.ActorEquip.FirstOrDefault(a => a.RoleId == profile.RoleId);
        foreach (var slot in equip?.EquipSlot ?? [])
        {
            // Slot numbers are used as zero-based indexes. With four lines, slot 3 hides the last
            // one and slot 4 is skipped instead of throwing.
            if (slot.LockType == VlPb.LockType.Unlocked && slot.Slot < passiveLine.Count)
            {
                passiveLine[(int)slot.Slot].SetActive(false);
            }
        }
    }

    public void SelectShow()
    {
        if (talentVo != null)
        {
            itemTip?.Show(ShopPrompts.Text(talentVo.Name), ShopPrompts.Text(talentVo.Description), Node.Position + new Vector3(-260, 5, 0));
        }
    }
}
