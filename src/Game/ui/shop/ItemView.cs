/*
 * Runs a three-tab accessory screen over a single pooled cell list. Opening a tab goes through
 * ShowTab, which sets selectIndex and clears accessoryVo, and then UpdateData, which filters and
 * sorts the accessory table for that index. SelectItem stores the pressed row in accessoryVo, and
 * the equip, unlock and upgrade buttons act on that row. They send requests through NetSend, and
 * the profile's changes are drawn later by the event handlers, which are registered between
 * OnShown and OnHidden. ShowTab therefore has to run before UpdateData, and code that redraws has
 * to allow for a null selection.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Skills;
using VlPb;

namespace Game.UI.Shop;

/// <summary>The accessory screen of the town: wear unlocked accessories in the hero's slots, put located ones into
/// the timed unlock queue, and upgrade them.</summary>
/// <remarks>It mirrors the profile: it checks locally only to choose between a request and a prompt, sends the
/// request, and rebuilds when the answer has patched the profile and raised its event. Showing it again starts on the
/// equipment tab with nothing selected.</remarks>
public sealed class ItemView : Behaviour
{
    /// <summary>
    /// OnCreated already dereferences the bound nodes, so they must be filled in before it runs.
    /// </summary>
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Node subEquipView = null!;
    [BindNode] public Node subUnlockView = null!;
    [BindNode] public Node subUpgradeView = null!;
    [BindNode] public Node equipObj = null!;
    [BindNode] public Node unlockObj = null!;
    [BindNode] public Node upgradeOj = null!;
    [BindNode] public Label unlockTxt = null!;
    [BindNode] public Node tipRed = null!;
    [BindNode] public Grid itemGrid = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public ItemViewItem template = null!;
    [BindNode] public Node selected1 = null!;
    [BindNode] public Node selected2 = null!;
    [BindNode] public ItemTip itemTip = null!;
    [BindNode] public Label roleName = null!;
    [BindNode] public Button equipBtn = null!;
    [BindNode] public Label equipTxt = null!;
    [BindNode] public TalentView talentView = null!;
    [BindNode] public Label unlockTime = null!;
    [BindNode] public Label unlockNum = null!;
    [BindNode("subUnlockView/unlockBtn")] public Button unlockBtn = null!;
    [BindNode] public Node upgradeContent = null!;
    [BindNode("subUpgradeView/itemName")] public Label itemName = null!;
    [BindNode("subUpgradeView/itemIcon")] public Image itemIcon = null!;
    [BindNode] public Node itemStarGrid = null!;
    [BindNode] public Label upgradeTxt = null!;
    [BindNode] public Label upgradeDesc = null!;
    [BindNode] public Label maxDesc1 = null!;
    [BindNode] public Label maxDesc2 = null!;
    [BindNode] public Grid costGrid = null!;
    [BindNode("subUpgradeView/upgradeContent/costIcon")] public Image costIcon = null!;
    [BindNode] public Label costNum = null!;
    [BindNode] public Label upgradeBtnTxt = null!;
    [BindNode] public Button upgradeBtn = null!;
    [BindNode] public Node qaView = null!;
    [BindNode] public Label qaTxt1 = null!;
    [BindNode] public Label qaTxt2 = null!;
    [BindNode] public Label qaTxt3 = null!;
    [BindNode] public Button qaBtn = null!;
    [BindNode] public Button qaCloseBtn = null!;
    [BindNode] public Button equipTab = null!;
    [BindNode] public Button unlockTab = null!;
    [BindNode] public Button upgradeTab = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Node equipSlots = null!;
    [BindNode] public Node unlockSlots = null!;

    /// <summary>
    /// The open tab: 0 equipment, 1 unlocking, 2 upgrade. UpdateData, SelectItem and the help panel
    /// all branch on it, so it must be set before any of them runs.
    /// </summary>
    public int selectIndex;
    /// <summary>
    /// The selected table row, null when nothing is selected. It stands for one level of an
    /// accessory, not just its id, so OnUpgradeAccessory has to swap it for the row of the new
    /// level.
    /// </summary>
    public AccessoryVo? accessoryVo;
    /// <summary>
    /// Engine time before which further presses of the upgrade button are ignored.
    /// </summary>
    public float upgradeTime;
    /// <summary>
    /// A pool of list cells that grows and does not shrink. After UpdateData the active cells are
    /// the first ones, in sorted order; the rest stay inactive for reuse.
    /// </summary>
    public readonly List<ItemViewItem> itemList = [];
    public readonly List<ItemEquipItem> itemEquipList = [];
    /// <summary>
    /// Queue cells indexed by the slot number of a queue entry, so their order in this list decides
    /// where each entry appears.
    /// </summary>
    public readonly List<ItemUnlockItem> itemUnlockList = [];
    public readonly List<ItemUpgradeCostItem> itemUpgradeCostItems = [];
    public readonly List<Node> itemStars = [];

    /// <summary>
    /// One table serves both OnShown and OnHidden, so each handler added is also removed. A new
    /// event belongs here rather than in either method.
    /// </summary>
    private (string Type, DelegateEvent.EventHandler Handler)[] handlers = [];

    protected override void OnCreated()
    {
        // The template serves only as the source for clones; UpdateData activates each clone it
        // fills.
        template.Node.SetActive(false);
        // Sorted by itemSlot so that list order follows slot order rather than the order of the
        // nodes in the tree.
        itemEquipList.AddRange(equipSlots.GetComponentsInChildren<ItemEquipItem>(true).OrderBy(s => s.itemSlot));
        itemUnlockList.AddRange(unlockSlots.GetComponentsInChildren<ItemUnlockItem>(true));
        itemUpgradeCostItems.AddRange(costGrid.Node.GetComponentsInChildren<ItemUpgradeCostItem>(true));
        itemStars.AddRange(itemStarGrid.Children);
        foreach (var slot in itemEquipList)
        {
            slot.itemView = this;
        }

        talentView.itemTip = itemTip;
        equipTab.OnClick.AddListener(OpenEquipView);
        unlockTab.OnClick.AddListener(OpenUnlockView);
        upgradeTab.OnClick.AddListener(OpenUpgradeView);
        qaBtn.OnClick.AddListener(OpenQA);
        qaCloseBtn.OnClick.AddListener(CloseQA);
        equipBtn.OnClick.AddListener(EquipItem);
        unlockBtn.OnClick.AddListener(UnlockingItem);
        upgradeBtn.OnClick.AddListener(UpgradeItem);
        closeBtn.OnClick.AddListener(Close);
        handlers =
        [
            (EventType.Net_EquipItemSuccess, OnEquipItemSuccess),
            (EventType.Net_UnlockingItemSuccess, OnUnlockingItemSuccess),
            (EventType.Net_UnlockedItemSuccess, OnUnlockedItemSuccess),
            (EventType.Net_UnlockedSlotTalent, OnUpdateTalent),
            (EventType.UpgradeAccessory, OnUpgradeAccessory),
        ];
    }

    /// <summary>
    /// Without a profile each call returns a fresh empty GameInfo, so reads find empty lists
    /// instead of failing, and anything written to it would be lost. Methods that read several
    /// values take one local copy of the reference first.
    /// </summary>
    private static GameInfo Profile => NetProxy.gameInfo ?? new GameInfo();

    protected override void OnShown()
    {
        titleTxt.Text = LanguageManager.GetText("210192");
        unlockTxt.Text = LanguageManager.GetText("210193");
        upgradeTxt.Text = LanguageManager.GetText("210775");
        maxDesc1.Text = LanguageManager.GetText("210777");
        maxDesc2.Text = LanguageManager.GetText("210777");
        upgradeBtnTxt.Text = LanguageManager.GetText("210776");
        accessoryVo = null;
        selected1.SetActive(false);
        selected2.SetActive(false);
        equipBtn.Node.SetActive(false);
        unlockBtn.Node.SetActive(false);
        // Opening the tab here clears what the last showing left behind, and may also open the
        // help panel if the player has not closed it before.
        OpenEquipView();
        UpdateRedDot();
        foreach (var (type, handler) in handlers)
        {
            EventSystem.AddEvent(type, handler);
        }

        // This flag is sent as soon as the screen is shown. It is separate from the two per-tab
        // help flags, which CloseQA sends.
        if (!new GameInfoView(NetProxy.gameInfo).HasFlag(Flag.GuideAccessory))
        {
            NetSend.AddFlag(Flag.GuideAccessory);
        }

        upgradeTab.Node.SetActive(CommonUtil.FunctionIsOpen(FunctionType.ItemUpgrade));
    }

    protected override void OnHidden()
    {
        foreach (var (type, handler) in handlers)
        {
            EventSystem.RemoveEvent(type, handler);
        }
    }

    /// <summary>[tab]: 1 opens the unlocking tab, 0 leaves the equipment tab.</summary>
    public void SetParameters(object?[]? args)
    {
        // The pattern matches only a boxed int 1; a uint or long 1 leaves the tab unchanged. The
        // call has to come after OnShown, which itself opens the equipment tab and would override
        // the choice.
        if (args is { Length: > 0 } && args[0] is 1)
        {
            OpenUnlockView();
        }
    }

    private void UpdateRedDot()
    {
        var profile = Profile;
        // All three conditions must hold: an accessory in the queue, an ad count below the
        // configured limit, and ads switched on in this version.
        tipRed.SetActive(HaveUnlockingItem() && profile.AdsCount < Parameters.UInt("155") && VersionManager.version.openAds);
    }

    /// <summary>Some entry of the unlock queue holds an accessory.</summary>
    public static bool HaveUnlockingItem() => Profile.UnlockingItems.Any(u => u.ItemId != 0);

    /// <summary>Tab 1's order: accessories whose treasure map the player holds first; a stable sort, no further key.</summary>
    public static List<AccessoryVo> SortLocked(List<AccessoryVo> entries) =>
        [.. entries.OrderByDescending(r => Profile.LockItems.Contains(r.Id))];

    /// <summary>Tabs 0 and 2's order: worn accessories first, then the larger kind icon; a stable sort.</summary>
    public static List<AccessoryVo> SortNew(List<AccessoryVo> entries) =>
        [.. entries.OrderByDescending(r => DataManager.HasEquipItem(r.Id)).ThenByDescending(r => r.IconType)];

    /// <summary>
    /// Switches the visible panels and drops the selection, but leaves the cells with the previous
    /// tab's entries. Each caller must follow with UpdateData. Because the selection is already
    /// null by then, that rebuild announces no selection from the old tab.
    /// </summary>
    private void ShowTab(int index, string title)
    {
        titleTxt.Text = LanguageManager.GetText(title);
        subEquipView.SetActive(index == 0);
        subUnlockView.SetActive(index == 1);
        subUpgradeView.SetActive(index == 2);
        equipObj.SetActive(index == 0);
        unlockObj.SetActive(index == 1);
        upgradeOj.SetActive(index == 2);
        accessoryVo = null;
        selectIndex = index;
    }

    public void OpenEquipView()
    {
        ShowTab(0, "210192");
        var roleId = Profile.RoleId;
        // A role without a row in the actor table gets an empty name instead of an exception.
        roleName.Text = ActorCFG.items.TryGetValue(TableKey.Of(roleId, 1), out var actor) ? LanguageManager.GetText(actor.Name) : "";
        UpdateData();
        foreach (var slot in itemEquipList)
        {
            slot.UpdateData(null);
        }

        LogSlotsPastTheCells();
        talentView.UpdateData();
        HelpOnFirstVisit(Flag.GuideAccessoryViewequip);
    }

    /// <summary>A hero whose slot row names more slots than the page has slot cells: the cells there are show
    /// their slots, the rest are named in the log.</summary>
    private void LogSlotsPastTheCells()
    {
        // Battle data, when present, decides the hero; otherwise the profile's role does.
        var heroId = GameData.battleData?.cfgId ?? Profile.RoleId;
        if (EquipSlotCFG.items.TryGetValue(TableKey.Of(heroId), out var row)
            && row.Type.Split('|').Length is var slots && slots > itemEquipList.Count)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"ItemView: table EquipSlot row {heroId} names {slots} slots for {itemEquipList.Count} slot cells; slots from {itemEquipList.Count} on are not shown"));
        }
    }

    public void OpenUnlockView()
    {
        ShowTab(1, "210193");
        UpdateData();
        UpdateUnlocking();
        HelpOnFirstVisit(Flag.GuideAccessoryViewunlock);
    }

    public void OpenUpgradeView()
    {
        ShowTab(2, "210774");
        // This tab has no help texts, so it skips HelpOnFirstVisit and keeps the help button
        // hidden.
        qaBtn.Node.SetActive(false);
        UpdateData();
        // The details stay hidden until a selection fills them, so a player with nothing to
        // upgrade sees no leftovers of an earlier accessory.
        upgradeContent.SetActive(false);
        itemName.Node.SetActive(false);
        itemIcon.Node.SetActive(false);
        maxDesc1.Node.SetActive(false);
        maxDesc2.Node.SetActive(false);
        foreach (var star in itemStars)
        {
            star.SetActive(false);
        }

        // UpdateData fills the pool from the front, so the first active cell is the first entry in
        // sorted order. Selecting it leads to the upgrade page being filled.
        if (itemList.FirstOrDefault(c => c.Node.ActiveSelf) is { } first)
        {
            first.SelectItem();
        }
    }

    /// <summary>
    /// Only reads the flag; CloseQA is what sends it, so the help opens again on each visit until
    /// the player closes it once. The flag must belong to the open tab, because OpenQA and CloseQA
    /// work from selectIndex. The button is hidden while the panel is up, and CloseQA brings it
    /// back.
    /// </summary>
    private void HelpOnFirstVisit(Flag flag)
    {
        if (!new GameInfoView(NetProxy.gameInfo).HasFlag(flag))
        {
            OpenQA();
            qaBtn.Node.SetActive(false);
        }
        else
        {
            qaBtn.Node.SetActive(true);
        }
    }

    /// <summary>Rebuilds the list of the open tab from the accessory table, one cell per accessory id.</summary>
    public void UpdateData()
    {
        // Every pooled cell is switched off first, so a list shorter than the last one leaves no
        // stale cells visible.
        foreach (var cell in itemList)
        {
            cell.Node.SetActive(false);
            cell.Clear();
        }

        var profile = Profile;
        var seen = new HashSet<uint>();
        var entries = new List<AccessoryVo>();
        foreach (var row in AccessoryCFG.items.Values)
        {
            // The table can hold several rows for one id, one for each level. An id counts as seen
            // only once a row is taken, so a row that fails the tab's test leaves later rows of
            // the same id a chance.
            if (seen.Contains(row.Id) || row.IsStandby == 1)
            {
                continue;
            }

            // Tab 1 takes ids that are neither unlocked nor reported by HasSearchTreasure. The
            // other tabs take unlocked ids, and tab 2 also wants a non-zero IsUpgradable: an
            // unlocked accessory with 0 there appears on tab 0 but not on tab 2.
            var take = selectIndex == 1
                ? !profile.UnlockItems.Contains(row.Id) && !DataManager.HasSearchTreasure(row.Id)
                : (selectIndex != 2 || row.IsUpgradable != 0) && profile.UnlockItems.Contains(row.Id);
            if (take)
            {
                seen.Add(row.Id);
                entries.Add(row);
            }
        }

        entries = selectIndex == 1 ? SortLocked(entries) : SortNew(entries);
        for (var i = 0; i < entries.Count; i++)
        {
            // Clones are made only when the pool runs out: with 5 cells and 8 entries, three are
            // added. If a later list has 3 entries, cells 3 to 7 stay inactive.
            if (i >= itemList.Count)
            {
                var cell = template.Node.Clone(itemGrid.Node).GetComponent<ItemViewItem>()!;
                cell.itemView = this;
                itemList.Add(cell);
            }

            itemList[i].Node.SetActive(true);
            itemList[i].SetData(entries[i], selectIndex != 1);
        }

        // The cells were just cleared and refilled, so a selection that survives the rebuild is
        // announced again. This happens on refreshes within a tab, since changing tabs sets it to
        // null.
        if (accessoryVo != null)
        {
            EventSystem.DispatchEvent(EventType.SelectEquip, accessoryVo);
        }

        // The content gets its height for the new entry count before the scroll position is set,
        // because a normalized position is relative to the content's size. The width is kept.
        if (scrollRect.Content is { } content && content.GetComponent<UiRect>() is { } rect)
        {
            rect.Size = new Vector2(rect.Size.X, ShopPrompts.Extent(itemGrid, entries.Count));
        }

        scrollRect.VerticalNormalizedPosition = 1f;
        itemGrid.ResetPosition();
    }

    /// <summary>The unlocking tab's count of accessories left and its queue cells.</summary>
    public void UpdateUnlocking()
    {
        selected1.SetActive(false);
        unlockBtn.Node.SetActive(false);
        var profile = Profile;
        // Ids are counted once however many level rows they have: 3 accessories with 4 rows each
        // give 3, not 12. With one of them unlocked the label shows 2.
        var total = AccessoryCFG.items.Values.Where(r => r.IsStandby != 1).Select(r => r.Id).Distinct().Count();
        unlockNum.Text = StringUtil.replace(LanguageManager.GetText("210467"), (total - profile.UnlockItems.Count).ToString(CultureInfo.InvariantCulture));
        foreach (var cell in itemUnlockList)
        {
            cell.Clear();
        }

        if (profile.UnlockingItems.Count > itemUnlockList.Count)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"ItemView: the profile's unlock queue has {profile.UnlockingItems.Count} entries for {itemUnlockList.Count} queue cells; entries from {itemUnlockList.Count} on are not shown"));
        }

        // Bounded by both lists, so surplus queue entries are only logged.
        for (var i = 0; i < profile.UnlockingItems.Count && i < itemUnlockList.Count; i++)
        {
            var entry = profile.UnlockingItems[i];
            // The entry's own slot picks the cell, not its position in the queue: entry 0 with
            // slot 2 fills cell 2. Cells no entry names stay cleared.
            if (entry.Slot >= itemUnlockList.Count)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"ItemView: unlock queue entry {i} names slot {entry.Slot}, past the {itemUnlockList.Count} queue cells; skipped"));
                continue;
            }

            itemUnlockList[(int)entry.Slot].SetData(entry);
        }
    }

    /// <summary>A list or slot cell was pressed: the selection, its tip, and what the tab offers for it.</summary>
    public void SelectItem(AccessoryVo vo, Vector3 position)
    {
        // Stored before anything else because UpdateUpgradeAccessory, called below for tab 2,
        // reads the selection from this field.
        accessoryVo = vo;
        equipBtn.Node.SetActive(true);
        selected2.SetActive(false);
        var item = ShopPrompts.Item(vo.Id);
        itemTip.Show(item == null ? "" : ShopPrompts.Text(item.Name), ShopPrompts.Text(vo.Desc), position);
        EventSystem.DispatchEvent(EventType.SelectEquip, vo);
        var worn = DataManager.HasEquipItem(vo.Id);
        equipTxt.Text = LanguageManager.GetText(worn ? "210196" : "210195");
        // The unlock button is offered only while HasSearchTreasure is false, the same test
        // UnlockingItem repeats when pressed.
        unlockBtn.Node.SetActive(!DataManager.HasSearchTreasure(vo.Id));
        switch (selectIndex)
        {
            case 2:
                UpdateUpgradeAccessory(true);
                break;
            case 1:
                // The time comes from the level 0 row, whichever level was pressed, with the
                // pressed row as fallback. It is in seconds and shown as whole hours and minutes:
                // 5430 gives 1 and 30, the last 30 seconds being dropped.
                var time = AccessoryCFG.items.TryGetValue(TableKey.Of(vo.Id, 0), out var level0) ? level0.TimeCost : vo.TimeCost;
                unlockTime.Text = StringUtil.replace(LanguageManager.GetText("210204"), (time / 3600).ToString(CultureInfo.InvariantCulture),
                    (time % 3600 / 60).ToString(CultureInfo.InvariantCulture));
                break;
            default:
                // The row is sent only when the accessory is not worn and CanEquipItem says no. In
                // the other cases the event carries null.
                EventSystem.DispatchEvent(EventType.PreSwitchEquip, worn || DataManager.CanEquipItem() ? null : vo);
                break;
        }
    }

    /// <summary>
    /// Hides only the button; accessoryVo keeps its value.
    /// </summary>
    public void SelectBlackMask() => unlockBtn.Node.SetActive(false);

    /// <summary>
    /// Works as a toggle: a worn accessory is taken off, any other goes into the first free slot.
    /// The profile is not changed here; OnEquipItemSuccess redraws the list when the answer
    /// arrives.
    /// </summary>
    public void EquipItem()
    {
        if (accessoryVo == null)
        {
            return;
        }

        var profile = Profile;
        var worn = DataManager.GetEquipSlot(accessoryVo.Id);
        uint slot;
        // GetEquipSlot returns -1 for an accessory that is not worn, so the cast to uint in the
        // other branch only sees a real slot.
        if (worn == -1)
        {
            var equip = profile.ActorEquip.FirstOrDefault(a => a.RoleId == profile.RoleId);
            if (equip == null)
            {
                return;
            }

            // A slot is free when it is unlocked and its ItemId is 0; a locked empty slot does not
            // count.
            var free = equip.EquipSlot.FirstOrDefault(s => s.LockType == LockType.Unlocked && s.ItemId == 0);
            if (free == null)
            {
                ShopPrompts.Toast("210214");
                return;
            }

            slot = free.Slot;
            NetSend.EquipItem(accessoryVo.Id, slot);
            Game.UI.Events.LivenessManager.ProcessLivenessTask(11300, 1, 0, 0);
        }
        else
        {
            slot = (uint)worn;
            // Item id 0 empties the slot, matching the value that marks a free one.
            NetSend.EquipItem(0, slot);
        }

        // The effect plays as soon as the request is sent, without waiting for the answer. A slot
        // with no cell on the page gets none.
        if (itemEquipList.FirstOrDefault(s => s.itemSlot == slot) is { } cell)
        {
            SkillManager.ShowEffect(cell.Node, "UI_UnlockEquipSlotOne", 2f);
        }
    }

    public void UnlockingItem()
    {
        if (accessoryVo == null)
        {
            return;
        }

        if (DataManager.HasSearchTreasure(accessoryVo.Id))
        {
            ShopPrompts.Toast("210212");
        }
        else if (Profile.UnlockingItems.Any(u => u.ItemId == 0))
        {
            NetSend.UnlockingItem(accessoryVo.Id);
            // Hidden at once so the same accessory cannot be queued again by a second press while
            // the answer is pending.
            unlockBtn.Node.SetActive(false);
        }
        else
        {
            ShopPrompts.Toast("210213");
        }
    }

    /// <summary>
    /// Checks price and then materials, and sends the request only if both are covered. Nothing is
    /// deducted locally; the page changes when the UpgradeAccessory event arrives.
    /// </summary>
    public void UpgradeItem()
    {
        var now = (float)EngineTime.Time;
        if (now < upgradeTime)
        {
            return;
        }

        // The one-second pause starts before the checks, so a refused press counts too: after a
        // press at 10.0, one at 10.5 is ignored and one at 11.0 goes through.
        upgradeTime = now + 1f;
        if (accessoryVo is not { IsUpgradable: 1 } vo)
        {
            return;
        }

        var (currency, amount) = TableText.Pair(vo.UpgradePrice);
        // The guarded cases catch a shortfall first, so "1 or 4" is reached only when the balance
        // is enough. Currency 1 is paid from diamonds and 4 from element energy. A new currency
        // needs its own balance check and a place in that case, or the press ends without a
        // request.
        switch (currency)
        {
            case 1 when DataManager.Diamond < amount:
                ShopPrompts.DiamondShortfall(false);
                return;
            case 4 when Profile.ElementEnergy < amount:
                ShopPrompts.EnergyShortfall();
                return;
            case 1 or 4:
                break;
            default:
                return;
        }

        foreach (var (itemId, count) in TableText.Pairs(vo.UpgradeMaterial))
        {
            if (DataManager.GetItemNum(itemId) < count)
            {
                ShopPrompts.Toast("210778");
                return;
            }
        }

        NetSend.UpgradeAccessory(vo.Id);
    }

    /// <summary>The upgrade page for the selection: name, icon, stars, and the next level's price and materials.</summary>
    public void UpdateUpgradeAccessory(bool showStar)
    {
        // With showStar false the stars keep their old state, which lets OnUpgradeAccessory light
        // the new one after a delay.
        if (accessoryVo is not { } vo)
        {
            return;
        }

        var item = ShopPrompts.Item(vo.Id);
        itemName.Node.SetActive(true);
        itemName.Text = item == null ? "" : ShopPrompts.Text(item.Name);
        itemIcon.Node.SetActive(true);
        ResourceManager.Instance?.LoadItemIcon(item?.ItemIcon ?? "", s => itemIcon.Sprite = s);
        if (showStar)
        {
            ShowLevelStars(vo.Level);
        }

        // A row that cannot be upgraded shows the two maximum texts in place of price and
        // materials.
        if (vo.IsUpgradable != 1)
        {
            upgradeContent.SetActive(false);
            maxDesc1.Node.SetActive(true);
            maxDesc2.Node.SetActive(true);
            return;
        }

        upgradeContent.SetActive(true);
        upgradeTxt.Node.SetActive(true);
        maxDesc1.Node.SetActive(false);
        maxDesc2.Node.SetActive(false);
        // The text describes what the upgrade will give: at level 2 it is read from the row of
        // level 3. If that row is missing the text is empty.
        upgradeDesc.Text = AccessoryCFG.items.TryGetValue(TableKey.Of(vo.Id, vo.Level + 1), out var next) ? ShopPrompts.Text(next.Desc) : "";
        var materials = TableText.Entries(vo.UpgradeMaterial, '|');
        // Every cell is visited, not just those needed, so cells left over from an accessory with
        // more materials are hidden.
        for (var i = 0; i < itemUpgradeCostItems.Count; i++)
        {
            itemUpgradeCostItems[i].Node.SetActive(i < materials.Count);
            if (i < materials.Count)
            {
                itemUpgradeCostItems[i].SetData(materials[i]);
            }
        }

        if (materials.Count > itemUpgradeCostItems.Count)
        {
            Log.Error($"ItemView: accessory {vo.Id} level {vo.Level} needs {materials.Count} materials, the page has {itemUpgradeCostItems.Count} cells; the rest are not shown");
        }

        costGrid.ResetPosition();
        var (currency, amount) = TableText.Pair(vo.UpgradePrice);
        costNum.Text = amount.ToString(CultureInfo.InvariantCulture);
        // A currency without an item row leaves the icon as it was.
        if (ShopPrompts.Item(currency) is { } money)
        {
            ResourceManager.Instance?.LoadItemIcon(money.ItemIcon, s => costIcon.Sprite = s);
        }
    }

    /// <summary>
    /// Lights the first stars up to the level: level 2 shows stars 0 and 1, level 0 shows none, and
    /// a level above the number of stars shows them all.
    /// </summary>
    private void ShowLevelStars(uint level)
    {
        for (var i = 0; i < itemStars.Count; i++)
        {
            itemStars[i].SetActive(i < level);
        }
    }

    public void OnUpgradeAccessory(EventData? e)
    {
        if (accessoryVo == null)
        {
            return;
        }

        // The new level is read from the battle data, not from the selected row, which still holds
        // the old level here. Without battle data it is 0.
        var level = GameData.battleData?.GetAccessoryLevel(accessoryVo.Id) ?? 0;
        // Level 3 lights star index 2. Level 0 must be ruled out first, as it has no star.
        if (level != 0 && level - 1 < itemStars.Count)
        {
            SkillManager.ShowEffect(itemStars[(int)level - 1], "UI_EnchantSucceed", 3f);
        }

        foreach (var cell in itemList)
        {
            cell.UpdateAccessory();
        }

        // From here the selection is the new level's row, so the page and the next press of the
        // upgrade button use the new price and materials. If there is no such row the old one
        // stays.
        if (AccessoryCFG.items.TryGetValue(TableKey.Of(accessoryVo.Id, level), out var row))
        {
            accessoryVo = row;
        }

        UpdateUpgradeAccessory(false);
        // The level is copied because the selection may have changed, or become null, by the time
        // the delayed call runs.
        var shown = accessoryVo.Level;
        DelayDoManager.Instance.DelayDo(Fix64.One, () => ShowLevelStars(shown));
    }

    public void OnEquipItemSuccess(EventData? e)
    {
        // Wearing an accessory changes its place in the sort order, so the whole list is rebuilt.
        // The selection is kept, and only its button text switches between wearing and taking off.
        UpdateData();
        if (accessoryVo != null)
        {
            equipTxt.Text = LanguageManager.GetText(DataManager.HasEquipItem(accessoryVo.Id) ? "210196" : "210195");
        }
    }

    public void OnUnlockingItemSuccess(EventData? e)
    {
        // Cleared before the rebuild, so UpdateData does not announce the accessory that has just
        // entered the queue as still selected.
        accessoryVo = null;
        UpdateData();
        UpdateUnlocking();
        UpdateRedDot();
    }

    public void OnUnlockedItemSuccess(EventData? e)
    {
        UpdateUnlocking();
        UpdateRedDot();
    }

    public void OnUpdateTalent(EventData? e)
    {
        talentView.UpdateData();
        var profile = Profile;
        var equip = profile.ActorEquip.FirstOrDefault(a => a.RoleId == profile.RoleId);
        if (equip != null)
        {
            // The table row gives the hero's full number of slots. With "1|2|3" and only 2 slots
            // in the profile the method stops here even if both are unlocked. Without a row the
            // count is 0, which leaves just the lock test.
            var slots = EquipSlotCFG.items.TryGetValue(TableKey.Of(profile.RoleId), out var row) ? row.Type.Split('|').Length : 0;
            if (equip.EquipSlot.Count < slots || equip.EquipSlot.Any(s => s.LockType != LockType.Unlocked))
            {
                return;
            }
        }

        SkillManager.ShowEffect(talentView.talentIcon.Node, "UI_UnlockPassive", 0f);
    }

    public void OpenQA()
    {
        if (selectIndex == 2)
        {
            return;
        }

        qaView.SetActive(true);
        // The upgrade tab has already returned, so any index other than 1 here means the equipment
        // tab.
        var texts = selectIndex == 1 ? new[] { "210247", "210248", "210249" } : ["210250", "210251", "210253"];
        qaTxt1.Text = LanguageManager.GetText(texts[0]);
        qaTxt2.Text = LanguageManager.GetText(texts[1]);
        qaTxt3.Text = LanguageManager.GetText(texts[2]);
    }

    public void CloseQA()
    {
        qaView.SetActive(false);
        qaBtn.Node.SetActive(selectIndex != 2);
        if (selectIndex == 2)
        {
            return;
        }

        // Closing the panel is what marks a tab's help as seen. The flag is sent, and the effect
        // played, only while the profile does not have it yet.
        var flag = selectIndex == 0 ? Flag.GuideAccessoryViewequip : Flag.GuideAccessoryViewunlock;
        if (!new GameInfoView(NetProxy.gameInfo).HasFlag(flag))
        {
            NetSend.AddFlag(flag);
            SkillManager.ShowEffect(qaBtn.Node, "UI_infoBtn", 2f);
        }
    }

    public void CancelPreSwitchEquip()
    {
        foreach (var slot in itemEquipList)
        {
            slot.CancelPreSwitchEquip();
        }
    }

    /// <summary>
    /// The window is addressed by this class's name, so renaming the class also changes the name
    /// passed here.
    /// </summary>
    public void Close() => WindowManager.Instance!.CloseWindow(nameof(ItemView));
}
