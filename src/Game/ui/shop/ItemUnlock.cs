/*
 * Confirms and runs paid unlocks. ItemUnlockView is a window with one static pending action: Open
 * stores it and passes the texts and price, SetParameters lays them out, and OK runs it.
 * ItemUnlockItem is a queue slot: SetData loads an entry, and UpdateData then recomputes the
 * countdown, fill and price each frame until the slot is ready. A press on it either claims a
 * ready item or opens the confirmation at the current price, while the ad path moves the entry's
 * start time back and loads it again.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Skills;

namespace Game.UI.Shop;

/// <summary>The small unlock-for-diamonds confirmation that the unlock queue and the equipment slots open.</summary>
/// <remarks>One action is pending at a time: <see cref="Open"/> replaces it, OK runs it and then closes.</remarks>
public sealed class ItemUnlockView : Behaviour
{
    public delegate void CallBack();

    /// <summary>
    /// Static because the action is set before the window may exist. Closing leaves it in place;
    /// only the next Open or ResetStatics replaces it.
    /// </summary>
    private static CallBack? callBack;

    /// <summary>The last question asked (texts, price, flags), readable before its window has arrived.</summary>
    public static (string Title, string Str1, string Str2, uint Cost, bool ShowCancle, bool IsCostEnergy)? lastOpened;

    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label desc2 = null!;
    [BindNode] public Label cost = null!;
    [BindNode] public Label okBtnTxt = null!;
    [BindNode] public Label cancelTxt = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Button cancelBtn = null!;
    [BindNode] public Button okBtn = null!;
    [BindNode] public Grid grid = null!;

    /// <summary>Stores the OK action and opens the window with [title, str1, str2, cost, showCancle, isCostEnergy].</summary>
    public static void Open(string title, string str1, string str2, uint cost, bool showCancle, CallBack? callBack, bool isCostEnergy)
    {
        ItemUnlockView.callBack = callBack;
        lastOpened = (title, str1, str2, cost, showCancle, isCostEnergy);
        // The order and types here are a contract with SetParameters, which reads the values by
        // index.
        WindowManager.Instance!.OpenWindow(nameof(ItemUnlockView), [title, str1, str2, cost, showCancle, isCostEnergy]);
    }

    protected override void OnCreated()
    {
        okBtn.OnClick.AddListener(Sure);
        cancelBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        okBtnTxt.Text = LanguageManager.GetText("210121");
        cancelTxt.Text = LanguageManager.GetText("210003");
    }

    public void SetParameters(object?[]? args)
    {
        // Arguments are read leniently: a missing or wrongly typed one becomes an empty text,
        // false or 0. The price must be a boxed uint; an int would show as 0.
        string Text(int i) => args is { } a && a.Length > i && a[i] is string s ? s : "";
        bool Flag(int i) => args is { } a && a.Length > i && a[i] is true;
        var price = args is { Length: > 3 } && args[3] is uint p ? p : 0;
        title.Text = Text(0);
        desc.Text = Text(1);
        desc2.Text = Text(2);
        cost.Text = price.ToString(CultureInfo.InvariantCulture);
        okBtn.Node.SetActive(true);
        var showCancle = Flag(4);
        costIcon.Node.SetActive(showCancle);
        cancelBtn.Node.SetActive(showCancle);
        // The price shows only with a cancel button and a cost above 0. A cost of 0 with
        // showCancle true hides the price but keeps the cancel button.
        if (!showCancle || price == 0)
        {
            cost.Text = "";
            costIcon.Node.SetActive(false);
        }

        // Runs last so that it overrides the rules above: an energy question shows no price or
        // icon, yet offers cancel even when showCancle is false.
        if (Flag(5))
        {
            cost.Text = "";
            costIcon.Node.SetActive(false);
            cancelBtn.Node.SetActive(true);
            okBtn.Node.SetActive(true);
        }

        // Lays the grid out again, now that its buttons may have been switched on or off.
        grid.ResetPosition();
    }

    /// <summary>OK: the stored action, then close.</summary>
    public void Sure()
    {
        // The action runs before the close, so if it throws, the window stays open.
        callBack?.Invoke();
        Close();
    }

    public void Close() => WindowManager.Instance!.CloseWindow(nameof(ItemUnlockView));

    [ResetStatics]
    private static void ResetStatics()
    {
        // Dropping the action also releases whatever its closure captured, such as the slot that
        // opened the dialog.
        callBack = null;
        lastOpened = null;
    }
}

/// <summary>One slot of the timed unlock queue: empty, counting down in server time, or ready to claim; it claims,
/// finishes early for diamonds, or takes hours off by a rewarded ad.</summary>
public sealed class ItemUnlockItem : Behaviour
{
    public const string AdsLabel = AnalyticsEventId.WatchAds_UnlockItem;

    [BindNode] public Node mainObj = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Slider itemFill = null!;
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemDesc = null!;
    [BindNode] public Label itemCD = null!;
    [BindNode] public Label selectTxt = null!;
    [BindNode] public Label unlockTxt = null!;
    [BindNode] public Label unlockCost = null!;
    [BindNode] public Label adsBtnTxt = null!;
    [BindNode] public Image costIcon = null!;
    [BindNode] public Node canGetEffects = null!;
    [BindNode] public Button adsBtn = null!;
    [BindNode] public Button unlockBtn = null!;

    /// <summary>
    /// The entry object passed to SetData is kept, not copied, so the ad path changes the caller's
    /// entry as well.
    /// </summary>
    public VlPb.UnlockItem? unlockItem;
    public ItemVo? itemVo;
    /// <summary>
    /// The start and the duration are both in seconds of server time; the end is their sum.
    /// </summary>
    public long startTime;
    public uint cdTime;
    /// <summary>
    /// Marks that the ready look has been applied, and makes a press claim instead of asking for
    /// diamonds.
    /// </summary>
    public bool canUnlock;

    /// <summary>
    /// Limits the reset of the fill and effect to the first showing, so that showing the slot again
    /// does not wipe its state.
    /// </summary>
    private bool shownOnce;

    protected override void OnCreated()
    {
        unlockBtn.OnClick.AddListener(Unlock);
        adsBtn.OnClick.AddListener(UnlockByAds);
    }

    protected override void OnShown()
    {
        if (!shownOnce)
        {
            shownOnce = true;
            itemFill.Value = 0f;
            canGetEffects.SetActive(false);
        }

        adsBtnTxt.Text = LanguageManager.GetText("210449");
    }

    protected override void OnHidden() => canGetEffects.SetActive(false);

    /// <summary>
    /// Gives the slot its empty look only; SetData also sets itemVo to null, which is what stops
    /// the frame refresh and the press.
    /// </summary>
    public void Clear()
    {
        canUnlock = false;
        canGetEffects.SetActive(false);
        mainObj.SetActive(false);
        selectTxt.Text = LanguageManager.GetText("210201");
    }

    public void SetData(VlPb.UnlockItem entry)
    {
        unlockItem = entry;
        // Item id 0 means an empty queue slot.
        if (entry.ItemId == 0)
        {
            itemVo = null;
            Clear();
            adsBtn.Node.SetActive(false);
            return;
        }

        // Lowering the mark lets the next UpdateData apply the ready look again if the new entry
        // is already finished.
        canUnlock = false;
        var profile = NetProxy.gameInfo;
        adsBtn.Node.SetActive(profile != null && profile.AdsCount < Parameters.UInt("155") && VersionManager.version.openAds);
        startTime = entry.StartTime;
        mainObj.SetActive(true);
        selectTxt.Text = "";
        itemVo = ShopPrompts.Item(entry.ItemId);
        // The duration comes from the accessory's level 0 row. Without a row it is 0, so the slot
        // is ready as soon as server time passes the start.
        cdTime = Level0(entry.ItemId)?.TimeCost ?? 0;
        costIcon.Node.SetActive(true);
        unlockTxt.Text = LanguageManager.GetText("210202");
        itemName.Text = itemVo == null ? "" : ShopPrompts.Text(itemVo.Name);
        itemDesc.Text = itemVo == null ? "" : ShopPrompts.Text(itemVo.Description);
        if (itemVo != null)
        {
            ResourceManager.Instance?.LoadItemIcon(itemVo.ItemIcon, s => itemIcon.Sprite = s);
        }
    }

    protected override void OnFrame() => UpdateData();

    /// <summary>The per-frame refresh of a held item: ready once server time is strictly past the end, else the
    /// countdown, the fill and the early-finish price.</summary>
    public void UpdateData()
    {
        if (itemVo == null || unlockItem == null)
        {
            return;
        }

        long now = TimeUtil.serverTime;
        // With a start of 1000 and a duration of 60, time 1060 still counts down with 0 left, and
        // 1061 is ready.
        if (now > startTime + cdTime)
        {
            // The ready look is set once; later frames stop here.
            if (canUnlock)
            {
                return;
            }

            canUnlock = true;
            adsBtn.Node.SetActive(false);
            itemCD.Text = "";
            unlockCost.Text = "";
            itemFill.Value = 1f;
            canGetEffects.SetActive(true);
            costIcon.Node.SetActive(false);
            // The language text holds a backslash followed by the letter n, which becomes a real
            // line break here.
            unlockTxt.Text = LanguageManager.GetText("210206").Replace("\\n", "\n", StringComparison.Ordinal);
            return;
        }

        // Clamped to between 0 and cdTime: a start in the future counts as nothing elapsed, and
        // the unsigned subtraction below cannot wrap.
        var elapsed = (uint)Math.Min(now > startTime ? now - startTime : 0, cdTime);
        itemCD.Text = TimeUtil.GetDate(cdTime - elapsed);
        // The fill has to be set before Price is called, because Price reads it back from the
        // slider.
        itemFill.Value = Fill(elapsed, cdTime);
        unlockCost.Text = Price().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The share of the unlock time gone; an accessory without unlock time counts as done (no 0/0).</summary>
    public static float Fill(uint elapsed, uint cdTime) => cdTime == 0 ? 1f : elapsed / (float)cdTime;

    /// <summary>ceil((1 - fill) x TreasureCost) in single precision, from the fill shown.</summary>
    public static uint EarlyPrice(float fill, uint treasureCost) => (uint)MathF.Ceiling((1f - fill) * treasureCost);

    /// <summary>
    /// With 900 of 3600 seconds gone the fill is 0.25, so a TreasureCost of 50 gives 37.5, rounded
    /// up to 38. A missing row prices at 0.
    /// </summary>
    private uint Price() => EarlyPrice(itemFill.Value, itemVo == null ? 0 : Level0(itemVo.Id)?.TreasureCost ?? 0);

    private static AccessoryVo? Level0(uint id) => AccessoryCFG.items.TryGetValue(TableKey.Of(id, 0), out var row) ? row : null;

    public void Unlock()
    {
        // A finished item is claimed at once, with no dialog or balance check.
        if (canUnlock && itemVo != null)
        {
            NetSend.UnlockedItem(itemVo.Id, false);
            return;
        }

        if (itemVo == null)
        {
            return;
        }

        // Id and price are copied so that OK acts on the item and price shown, although the
        // countdown goes on lowering the price behind the dialog. The balance is read only on OK.
        var id = itemVo.Id;
        var price = Price();
        ItemUnlockView.Open(LanguageManager.GetText("210193"), LanguageManager.GetText("210203"), LanguageManager.GetText("210199"), price, true, () =>
        {
            if (DataManager.Diamond >= price)
            {
                NetSend.UnlockedItem(id, false);
            }
            else
            {
                ShopPrompts.DiamondShortfall(true);
            }
        }, false);
    }

    public void UnlockByAds()
    {
        // Parameter 156 is the number of hours one ad takes off; OnAdWatched applies the same
        // value.
        var content = StringUtil.replace(LanguageManager.GetText("210450"), Parameters.Text("156"));
        MakeSureView.Open(LanguageManager.GetText("210270"), content, LanguageManager.GetText("210121"), LanguageManager.GetText("210003"), true,
            () => AdsManager.WatchAds(OnAdWatched, AdsLabel), null);
    }

    private void OnAdWatched()
    {
        // The slot may have been emptied while the ad was playing; then nothing is changed or
        // sent.
        if (unlockItem == null || itemVo == null)
        {
            return;
        }

        var hours = Parameters.UInt("156");
        // Moving the start back shortens the wait: 2 hours take off 7200 seconds. The subtraction
        // is unchecked, so it wraps instead of throwing.
        unlockItem.StartTime = unchecked(unlockItem.StartTime - (hours * 3600));
        startTime = unlockItem.StartTime;
        // Reloading the entry refreshes startTime and lowers the ready mark, so the next frame
        // works from the shortened wait.
        SetData(unlockItem);
        if (NetProxy.gameInfo is { } profile)
        {
            profile.AdsCount++;
        }

        // The flag true tells this request from the claim and diamond paths, which send false. The
        // success event is raised locally right after, without waiting for a reply.
        NetSend.UnlockedItem(itemVo.Id, true);
        EventSystem.DispatchEvent(EventType.Net_UnlockedItemSuccess);
    }
}
