/*
 * Shows the chest slots and the chest points, and sends the player's requests about them. OnShown
 * asks for the points and has UpdateData sort the profile's slots and fill PackageItem cells
 * cloned from the template; the UpdatePackageSlot event runs UpdateData again. OnFrame rereads the
 * points each frame, draws the countdown and uses isGetPoint with getTime to space out repeated
 * requests. Buttons send a slot number or the bottle id without changing the profile here, so
 * their effect appears when the profile changes.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Skills;

namespace Game.UI.Shop;

/// <summary>The chest slots window: the numbered slots the server keeps (locked, open and empty, or holding a
/// chest), the chest points with the countdown to the next one, and the bottle that restores points.</summary>
/// <remarks>Every decision is the server's: the window sends requests and redraws from the profile. While a point is
/// due it asks for the points again every 3 real seconds until the answer moves the next point's time ahead.</remarks>
public sealed class PackageView : Behaviour
{
    public const uint BottleId = 8;
    private const double PointRetrySeconds = 3;

    [BindNode] public Label reaminPoint = null!;
    [BindNode] public Label maxPoint = null!;
    [BindNode] public Label timePointTxt = null!;
    [BindNode] public Label ruleTip = null!;
    [BindNode] public Label bottleNum = null!;
    [BindNode] public Node ruleObj = null!;
    [BindNode] public PackageItem template = null!;
    [BindNode] public Grid itemGrid = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public Node effectPos = null!;
    [BindNode] public Button bottleBtn = null!;
    [BindNode] public Button ruleBtn = null!;
    [BindNode] public Button ruleCloseBtn = null!;
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// Cells are added as needed and reused; the cell at index i shows the i-th slot in slot order.
    /// </summary>
    public readonly List<PackageItem> itemList = [];
    /// <summary>
    /// True from sending a points request until the retry time has passed; while true, OnFrame
    /// sends no other. The answer itself does not clear it.
    /// </summary>
    public bool isGetPoint;
    /// <summary>
    /// Unscaled time of the last points request, the start of the retry wait.
    /// </summary>
    public double getTime;

    protected override void OnCreated()
    {
        // The template serves only as the source of clones. It is hidden here, and UpdateData
        // activates each clone it fills.
        template.Node.SetActive(false);
        bottleBtn.OnClick.AddListener(UseBottle);
        ruleBtn.OnClick.AddListener(OpenTip);
        ruleCloseBtn.OnClick.AddListener(CloseTip);
        closeBtn.OnClick.AddListener(Close);
    }

    /// <summary>
    /// With no profile, each read returns a new empty one, so callers need no null check, but
    /// anything written to it is lost.
    /// </summary>
    private static VlPb.GameInfo Profile => NetProxy.gameInfo ?? new VlPb.GameInfo();

    protected override void OnShown()
    {
        ruleObj.SetActive(false);
        AskPoints();
        UpdateData(null);
        // Has to come after UpdateData, since the content height is computed from the number of
        // cells that call created.
        if (scrollRect.Content?.GetComponent<UiRect>() is { } rect)
        {
            rect.Size = new Vector2(rect.Size.X, ShopPrompts.Extent(itemGrid, itemList.Count));
        }

        scrollRect.VerticalNormalizedPosition = 1f;
        itemGrid.ResetPosition();
        UpdateBottleNum(null);
        // OnFrame leaves this label alone while a point is due, so without the reset the last
        // showing's countdown could still be there.
        timePointTxt.Text = "";
        EventSystem.AddEvent(EventType.UpdateIteminfo, UpdateBottleNum);
        EventSystem.AddEvent(EventType.UpdatePackageSlot, UpdateData);
        EventSystem.AddEvent(EventType.ShowPackageEffect, ShowEffect);
        AudioManager.Instance?.Play(AudioManager.GetAudioName(2028));
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.UpdateIteminfo, UpdateBottleNum);
        EventSystem.RemoveEvent(EventType.UpdatePackageSlot, UpdateData);
        EventSystem.RemoveEvent(EventType.ShowPackageEffect, ShowEffect);
    }

    private void AskPoints()
    {
        isGetPoint = true;
        getTime = EngineTime.UnscaledTime;
        NetSend.GetPackagePoint();
    }

    /// <summary>Rebuilds the cells by slot number; the payload (a slot number) marks the newly unlocked one.</summary>
    public void UpdateData(EventData? e)
    {
        // Slot 5 marks index 4, which relies on slots being numbered from 1 without gaps. Without
        // a slot payload, 998 matches no cell as long as there are fewer than 999. The cast to
        // long turns slot 0 into -1, which also matches nothing, instead of wrapping.
        var marked = e?.data is uint slot ? (long)slot - 1 : 998;
        var list = Profile.PackageList;
        // ToList copies the slots before the list is cleared; a lazy query would run after Clear
        // and find nothing. The sorted order is written back into the profile's own list.
        var sorted = list.OrderBy(p => p.Slot).ToList();
        list.Clear();
        list.Add(sorted);
        for (var i = 0; i < sorted.Count; i++)
        {
            if (i >= itemList.Count)
            {
                itemList.Add(template.Node.Clone(itemGrid.Node).GetComponent<PackageItem>()!);
            }

            var cell = itemList[i];
            cell.Node.SetActive(true);
            if (i == marked)
            {
                SkillManager.ShowEffect(cell.effectPos, "UI_ChestSlotUnlock", 2f);
            }

            // The first slot, or one whose predecessor is open, may be unlocked. With slots 1 and
            // 2 open, slot 3 gets true and slot 4, behind the locked 3, gets false.
            cell.SetData(sorted[i], i == 0 || sorted[i - 1].IsOpen);
        }
    }

    public void UpdateBottleNum(EventData? e) => bottleNum.Text = DataManager.GetItemNum(BottleId).ToString(CultureInfo.InvariantCulture);

    protected override void OnFrame()
    {
        var cap = Parameters.UInt("236");
        // Missing point info reads as 0 points with a next time of 0, so a point counts as due and
        // the request below is made.
        var points = Profile.PointInfo ?? new VlPb.PackagePointInfo();
        if (points.TotalPoint < cap)
        {
            var now = TimeUtil.serverTime;
            // The next point is still ahead, so the difference shown is positive.
            if (now < points.LastTime)
            {
                timePointTxt.Text = StringUtil.replace(LanguageManager.GetText("210791"), TimeUtil.GetTime(points.LastTime - now));
            }
            else
            {
                // On the first due frame this sends a request and restarts the clock, so the check
                // below sees no time passed and keeps the flag. Once more than 3 seconds have gone
                // by the flag drops, and the next frame asks again if the point is still due.
                if (!isGetPoint)
                {
                    AskPoints();
                }

                if (EngineTime.UnscaledTime - getTime > PointRetrySeconds)
                {
                    isGetPoint = false;
                }
            }
        }
        else
        {
            timePointTxt.Text = "";
        }

        maxPoint.Text = "/" + Parameters.Text("236");
        reaminPoint.Text = points.TotalPoint.ToString(CultureInfo.InvariantCulture);
    }

    public void UseBottle()
    {
        var points = Profile.PointInfo?.TotalPoint ?? 0;
        // Checked before the bottle count, so a player at or above the cap gets the "full" toast
        // even without a bottle.
        if (points >= Parameters.UInt("236"))
        {
            ShopPrompts.Toast("210794");
            return;
        }

        var bottle = ShopPrompts.Item(BottleId);
        var name = bottle == null ? "" : ShopPrompts.Text(bottle.Name);
        if (DataManager.GetItemNum(BottleId) == 0)
        {
            Game.UI.Hud.ChooseElementView.Toast(StringUtil.replace(LanguageManager.GetText("210793"), name));
            return;
        }

        // The bottle is not deducted here; the count label changes when an UpdateIteminfo event
        // arrives. A missing item row leaves the name and amount blank in the text.
        MakeSureView.Open(LanguageManager.GetText("210270"), StringUtil.replace(LanguageManager.GetText("210792"), name, bottle?.ParamValue ?? ""),
            LanguageManager.GetText("210121"), LanguageManager.GetText("210003"), true, () => NetSend.UseBottle(BottleId), null);
    }

    /// <summary>[chest item id]: its opening effect, by the chest's sub-type.</summary>
    public void ShowEffect(EventData? e)
    {
        // The payload has to be a boxed uint; an int or an unknown item plays nothing. A sub-type
        // of 2 plays "UI_OpenBox2".
        if (e?.data is uint chest && ShopPrompts.Item(chest) is { } item)
        {
            SkillManager.ShowEffect(effectPos, "UI_OpenBox" + item.SubType.ToString(CultureInfo.InvariantCulture), 3f);
        }
    }

    public void OpenTip()
    {
        ruleTip.Text = LanguageManager.GetText("210807");
        ruleObj.SetActive(true);
    }

    public void CloseTip() => ruleObj.SetActive(false);

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(PackageView));
}

/// <summary>One chest slot: locked (unlockable once the slot before it is open), open and empty, or holding a chest.</summary>
public sealed class PackageItem : Behaviour
{
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemCost = null!;
    [BindNode] public Label openBtnTxt = null!;
    [BindNode] public Label openDesc = null!;
    [BindNode] public Label emptyTxt = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Node openObj = null!;
    [BindNode] public Node noEmptyObj = null!;
    [BindNode] public Node lockObj = null!;
    [BindNode] public Node addObj = null!;
    [BindNode] public Node effectPos = null!;
    [BindNode] public Button openBtn = null!;
    [BindNode] public Button addBtn = null!;

    public VlPb.PackageSlot? packageSlot;
    public ChestSlotVo? chestSlotVo;

    protected override void OnCreated()
    {
        openBtn.OnClick.AddListener(OpenPackage);
        addBtn.OnClick.AddListener(OpenPackageSlot);
    }

    protected override void OnShown()
    {
        emptyTxt.Text = LanguageManager.GetText("210788");
        openBtnTxt.Text = LanguageManager.GetText("210780");
    }

    /// <summary>
    /// Despite its name, canLock set to true means the slot can be unlocked now: it shows addObj
    /// and the unlock condition. False shows lockObj and no text. It has no effect on an open slot.
    /// </summary>
    public void SetData(VlPb.PackageSlot slot, bool canLock)
    {
        packageSlot = slot;
        // A missing row sets chestSlotVo to null, which leaves the unlock condition blank.
        TableKey.TryGetRow(ChestSlotCFG.items, slot.Slot, out chestSlotVo);
        if (slot.IsOpen)
        {
            openObj.SetActive(true);
            addObj.SetActive(false);
            lockObj.SetActive(false);
            // Item id 0 means no chest. An id without an item row also ends up null, so that slot
            // is drawn as empty too.
            var chest = slot.ItemId == 0 ? null : ShopPrompts.Item(slot.ItemId);
            noEmptyObj.SetActive(chest != null);
            emptyTxt.Node.SetActive(chest == null);
            if (chest != null)
            {
                itemName.Text = ShopPrompts.Text(chest.Name);
                // For a chest, ParamValue is the key of a text, whereas UseBottle puts the
                // bottle's ParamValue into its message as it is.
                itemCost.Text = LanguageManager.GetText(chest.ParamValue);
                ResourceManager.Instance?.LoadItemIcon(chest.ItemIcon, s => itemIcon.Sprite = s);
            }

            return;
        }

        openObj.SetActive(false);
        addObj.SetActive(canLock);
        lockObj.SetActive(!canLock);
        // Types 1 and 2 each choose their own sentence and insert ParaValue; other types give a
        // blank.
        openDesc.Text = !canLock || chestSlotVo == null ? "" : chestSlotVo.Type switch
        {
            1 => StringUtil.replace(LanguageManager.GetText("210782"), chestSlotVo.ParaValue),
            2 => StringUtil.replace(LanguageManager.GetText("210783"), chestSlotVo.ParaValue),
            _ => "",
        };
    }

    public void OpenPackage()
    {
        if (packageSlot != null)
        {
            // Sends the slot number and leaves the cell as it is; the redraw comes through
            // PackageView.UpdateData.
            NetSend.OpenPackage(packageSlot.Slot);
        }
    }

    public void OpenPackageSlot()
    {
        if (packageSlot != null)
        {
            NetSend.OpenPackageSlot(packageSlot.Slot);
        }
    }
}
