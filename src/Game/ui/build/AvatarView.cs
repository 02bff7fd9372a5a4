/*
 * Shows one hero's costumes at a time as a grid of cells and lets the player select one to wear,
 * buy or exchange. Showing the window, turning a page or a "DressSuccess" event refills the grid,
 * and the worn costume's cell is then selected as if it had been pressed. A cell passes its
 * costume to the view, which redraws the detail panel and remembers the costume and its shop
 * offer. The action buttons work from those two remembered values, so a selection has to come
 * first. Wear, buy and exchange only send requests; the worn costume is recorded when the event
 * comes back.
 */
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The wardrobe: one page per shown hero with that hero's costumes, and a detail panel to wear, buy or
/// exchange the selected one.</summary>
/// <remarks>Mirrors the profile and redraws on "DressSuccess" while shown. Main thread only.</remarks>
public sealed class AvatarView : Behaviour
{
    /// <summary>The sign-in platforms that list the partner costumes (<c>Platform</c> 1).</summary>
    private static readonly VlPb.Platform[] PartnerPlatforms =
    [
        VlPb.Platform.QuenfarLumoAndroid, VlPb.Platform.QuenfarLumoIos, VlPb.Platform.QuenfarPavaAndroid,
        VlPb.Platform.QuenfarPavaIos, VlPb.Platform.QuenfarGuest,
    ];

    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button backBtn = null!;
    [BindNode] public Button addBtn = null!;
    [BindNode] public Image backImage = null!;
    [BindNode] public Image addImage = null!;
    [BindNode] public Label title = null!;
    [BindNode] public Grid cellGrid = null!;
    [BindNode] public Node cellTemplate = null!;
    [BindNode] public ScrollView cellScroll = null!;
    [BindNode] public UiRect cellContent = null!;
    [BindNode] public Node selectMark = null!;
    [BindNode] public Node bonusTip = null!;
    [BindNode] public Label bonusName = null!;
    [BindNode] public Label bonusDesc = null!;
    [BindNode] public Image bonusIcon = null!;
    [BindNode] public Label stateTxt = null!;
    [BindNode] public Button wearBtn = null!;
    [BindNode] public Label wearTxt = null!;
    [BindNode] public Node priceRow = null!;
    [BindNode] public Grid priceGrid = null!;
    [BindNode] public Button buyBtn = null!;
    [BindNode] public Image buyIcon = null!;
    [BindNode] public Label buyPrice = null!;
    [BindNode] public Button exchangeBtn = null!;
    [BindNode] public Image exchangeIcon = null!;
    [BindNode] public Label exchangePrice = null!;
    [BindNode] public Label orTxt = null!;
    [BindNode] public Image bigPicture = null!;

    /// <summary>Page index to hero id: the shown heroes in table order.</summary>
    public readonly List<uint> pageIndex_Id = [];

    /// <summary>
    /// Cells are reused from page to page and matched to costumes by position. The list can be
    /// longer than the current hero's costume count; the surplus cells stay inactive with a null
    /// costume.
    /// </summary>
    public readonly List<AvatarItem> cells = [];

    /// <summary>
    /// Index into pageIndex_Id, kept in range by Turn and set again from the hero id on each
    /// refill.
    /// </summary>
    public int currIndex;
    public DressVo? currDressVo;
    /// <summary>
    /// The offer behind the buy button. Null when the selected costume has no matching offer or did
    /// not need one looked up, and then BuyDiamond does nothing.
    /// </summary>
    public ShopVo? currShopVo;

    private static VlPb.GameInfo Profile => BuildUi.Profile;

    protected override void OnCreated()
    {
        // Filled once, at creation, so the page order stays the same however often the window is
        // shown.
        pageIndex_Id.AddRange(PlayerCFG.items.Values.Where(p => p.IsShow == 1).Select(p => p.Id));
        cellTemplate.SetActive(false);
        closeBtn.OnClick.AddListener(Close);
        backBtn.OnClick.AddListener(BackPage);
        addBtn.OnClick.AddListener(AddPage);
        wearBtn.OnClick.AddListener(MakeSure);
        buyBtn.OnClick.AddListener(BuyDiamond);
        exchangeBtn.OnClick.AddListener(BuyVorlith);
    }

    protected override void OnShown()
    {
        // Opens on the current hero's page. This must run before UpdatePageBtn, which reads the
        // currIndex set here.
        UpdateAvatar(Profile.RoleId);
        UpdatePageBtn();
        title.Text = BuildUi.T("210278");
        wearTxt.Text = BuildUi.T("210280");
        orTxt.Text = BuildUi.T("210471");
        EventSystem.AddEvent(EventType.DressSuccess, OnDressSuccess);
    }

    /// <summary>
    /// Pairs with the subscription made in OnShown, so a hidden wardrobe does not redraw and
    /// showing it again does not add a second handler.
    /// </summary>
    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.DressSuccess, OnDressSuccess);

    public void Close()
    {
        WindowManager.Instance!.CloseWindow(WindowKey.AvatarView);
        EventSystem.DispatchEvent(EventType.DressOver);
    }

    /// <summary>Whether a costume is listed here: <c>Platform</c> 0, or 1 on the partner platforms.</summary>
    public static bool Listed(DressVo dress) =>
        dress.Platform == 0 || (dress.Platform == 1 && PartnerPlatforms.Contains(SDKManager.Instance?.platform ?? VlPb.Platform.None));

    /// <summary>The first page whose hero is <paramref name="roleId"/>, 0 when none.</summary>
    public int UpdateCurrIndex(uint roleId) => Math.Max(0, pageIndex_Id.IndexOf(roleId));

    /// <summary>
    /// Refills the grid for one hero: resets every cell, fills as many as there are listed
    /// costumes, then selects the worn one, which also redraws the detail panel.
    /// </summary>
    public void UpdateAvatar(uint roleId)
    {
        currIndex = UpdateCurrIndex(roleId);
        // The mark may sit inside a cell from the last selection. It is hidden and taken back to
        // the view before the cells are reset, and shows again only through a new selection.
        selectMark.SetActive(false);
        selectMark.SetParent(Node);
        var dresses = DressCFG.items.Values.Where(d => d.ActorId == roleId && Listed(d)).ToList();
        foreach (var cell in cells)
        {
            // Clearing the costume as well as hiding the cell makes SelectAvatar on an unused cell
            // return without effect.
            cell.Node.SetActive(false);
            cell.currDressVo = null;
        }

        var worn = DataManager.GetDress(roleId);
        for (var i = 0; i < dresses.Count; i++)
        {
            var cell = BuildUi.Cell(cells, i, cellTemplate, cellGrid.Node);
            cell.avatarView = this;
            cell.SetData(dresses[i], worn);
            cell.Node.SetActive(true);
        }

        cells.Take(dresses.Count).FirstOrDefault(c => c.currDressVo?.Id == worn)?.SelectAvatar();
        // Content height is the number of rows times the grid's width value. With 7 costumes and a
        // lineCount of 3, 7 / 3 rounds up to 3 rows; the cast to double keeps the fraction that
        // the rounding needs, and Math.Max avoids dividing by a lineCount of 0.
        cellContent.Size = new System.Numerics.Vector2(1, (float)Math.Ceiling(dresses.Count / (double)Math.Max(1, cellGrid.lineCount)) * cellGrid.width);
        cellScroll.VerticalNormalizedPosition = 1f;
        cellGrid.ResetPosition();
    }

    public void UpdatePageBtn()
    {
        // Back is off on index 0 and forward on the last index. With 4 pages, index 3 fails 3 < 3,
        // so only back stays on.
        Page(backBtn, backImage, currIndex > 0);
        Page(addBtn, addImage, currIndex < pageIndex_Id.Count - 1);
    }

    private static void Page(Button button, Image image, bool on)
    {
        button.Interactable = on;
        ResourceManager.Instance?.LoadMainIcon(on ? "Btn_HorSwitch" : "Btn_HorSwitch_Off", s => image.Sprite = s);
    }

    public void AddPage() => Turn(1);

    public void BackPage() => Turn(-1);

    private void Turn(int step)
    {
        var next = currIndex + step;
        // A step past either end is ignored rather than wrapped round: from index 0, a step of -1
        // gives -1 and returns.
        if (next < 0 || next >= pageIndex_Id.Count)
        {
            return;
        }

        currIndex = next;
        UpdateAvatar(pageIndex_Id[currIndex]);
        UpdatePageBtn();
    }

    /// <summary>
    /// Redraws the detail panel for one costume. The cases are tested in order: hero not unlocked,
    /// owned by the current hero, owned by another hero, not owned. Only the last one offers a
    /// price.
    /// </summary>
    public void SelectAvatar(DressVo dressVo)
    {
        currDressVo = dressVo;
        // Cleared first, so the buy button cannot act on the offer of the costume selected before.
        currShopVo = null;
        stateTxt.Text = "";
        BuildUi.DressBonus(dressVo, bonusTip, bonusName, bonusDesc, bonusIcon);

        var owned = Profile.Dresses.Contains(dressVo.Id);
        if (!Profile.UnlockActors.Contains(dressVo.ActorId))
        {
            Buttons(false, false, false);
            stateTxt.Text = BuildUi.T("210675");
        }
        else if (owned && dressVo.ActorId == Profile.RoleId)
        {
            // The wear button shows only while another costume is worn; for the one already worn,
            // no button shows.
            Buttons(DataManager.GetDress(dressVo.ActorId) != dressVo.Id, false, false);
        }
        else if (owned)
        {
            Buttons(false, false, false);
            stateTxt.Text = BuildUi.T("210676");
        }
        else
        {
            // An offer matches when it is on sale, has Type 1 and its Parameter equals the costume
            // id written as text. The first match in table order is used.
            currShopVo = ShopCFG.items.Values.FirstOrDefault(s => s.OnSale == 1 && s.Type == 1 && s.Parameter == BuildUi.Dec(dressVo.Id));
            var buy = currShopVo != null;
            if (currShopVo is { } shop)
            {
                buyPrice.Text = BuildUi.Dec(shop.Price);
                var icon = shop.CostType switch { 1 => "Icon_RMB", 2 => "Icon_Diamond", _ => null };
                if (icon != null)
                {
                    ResourceManager.Instance?.LoadMainIcon(icon, s => buyIcon.Sprite = s);
                }
            }

            var exchange = dressVo.IsExchange == 1;
            if (exchange)
            {
                exchangePrice.Text = BuildUi.Dec(BuildUi.CostAmount(dressVo.CostBall));
                var item = ItemCFG.items.TryGetValue(TableKey.Of(BuildUi.CostItem(dressVo.CostBall)), out var row) ? row.ItemIcon : "";
                ResourceManager.Instance?.LoadMainIcon(item, s => exchangeIcon.Sprite = s);
            }

            Buttons(false, buy, exchange);
            if (buy || exchange)
            {
                priceGrid.ResetPosition();
            }
            else
            {
                stateTxt.Text = BuildUi.T(dressVo.UnlockDesc);
            }
        }

        // Hidden until the new picture has loaded, so the previous costume's picture does not
        // stand beside the new details.
        bigPicture.Node.SetActive(false);
        ResourceManager.Instance?.LoadBigIcon(dressVo.ShowIcon, s =>
        {
            bigPicture.Sprite = s;
            bigPicture.Node.SetActive(true);
        });
    }

    /// <summary>
    /// Sets all the action controls together, so none is left over from the last selection. The
    /// "or" text needs both prices, the row needs either: buy without exchange shows the row but
    /// not the text.
    /// </summary>
    private void Buttons(bool wear, bool buy, bool exchange)
    {
        wearBtn.Node.SetActive(wear);
        buyBtn.Node.SetActive(buy);
        exchangeBtn.Node.SetActive(exchange);
        orTxt.Node.SetActive(buy && exchange);
        priceRow.SetActive(buy || exchange);
    }

    public void MakeSure()
    {
        if (currDressVo is { } dress)
        {
            // Only asks for the change. The worn mark moves when OnDressSuccess records the
            // costume and refills the grid; hiding the button stops a second press meanwhile.
            NetSend.ChangeDress(dress.ActorId, dress.Id);
            wearBtn.Node.SetActive(false);
        }
    }

    /// <summary>
    /// Tests the profile's current hero, not the selected costume's hero, and shows a message when
    /// that hero is not unlocked.
    /// </summary>
    private static bool HeroLocked()
    {
        if (Profile.UnlockActors.Contains(Profile.RoleId))
        {
            return false;
        }

        BuildUi.Toast("210473");
        return true;
    }

    public void BuyDiamond()
    {
        if (HeroLocked() || currShopVo is not { } shop)
        {
            return;
        }

        var currency = shop.CostType == 1 ? BuildUi.T("210223") : BuildUi.ItemName(1);
        var content = StringUtil.replace(BuildUi.T("210222"), BuildUi.Dec(shop.Price), currency, BuildUi.T(shop.ShopName));
        // The confirmation works on the captured shop row, so the offer named in the text is the
        // one bought. CostType 1 goes to the platform payment without a balance check; other types
        // compare the diamonds held at the moment of confirming.
        MakeSureView.Open(BuildUi.T("210270"), content, BuildUi.T("210121"), BuildUi.T("210003"), true, () =>
        {
            if (shop.CostType == 1)
            {
                SDKManager.Instance?.Pay(shop.ShopId);
            }
            else if (DataManager.Diamond >= shop.Price)
            {
                NetSend.BuyItem(shop.ShopId, 0);
                priceRow.SetActive(false);
                orTxt.Node.SetActive(false);
            }
            else
            {
                BuildUi.DiamondShortfall();
            }
        }, null);
    }

    /// <summary>The exchange for element energy; kept: the price is compared with element energy whatever item the
    /// price names.</summary>
    public void BuyVorlith()
    {
        if (HeroLocked() || currDressVo is not { } dress)
        {
            return;
        }

        var count = BuildUi.CostAmount(dress.CostBall);
        var energy = Profile.ElementEnergy;
        var content = StringUtil.replace(BuildUi.T("210472"), BuildUi.Dec(count) + BuildUi.ItemName(BuildUi.CostItem(dress.CostBall)));
        MakeSureView.Open(BuildUi.T("210270"), content, BuildUi.T("210121"), BuildUi.T("210003"), true, () =>
        {
            if (energy >= count)
            {
                NetSend.ExChangeDress(dress.Id);
                priceRow.SetActive(false);
                orTxt.Node.SetActive(false);
            }
            else
            {
                BuildUi.EnergyShortfall();
            }
        }, null);
    }

    /// <summary>"DressSuccess" [costume id]: a costume of the current hero is worn at once; the costume's page shows.</summary>
    public void OnDressSuccess(EventData? e)
    {
        // An event without a uint id, or with an id missing from the costume table, is ignored.
        if (e?.data is not uint id || !DressCFG.items.TryGetValue(TableKey.Of(id), out var row))
        {
            return;
        }

        if (row.ActorId == Profile.RoleId)
        {
            // Recorded before UpdateAvatar below, which reads the worn costume back to place the
            // mark and choose the selection. A costume of another hero skips this block and only
            // has its page shown.
            DataManager.SetDress(row.ActorId, row.Id);
            GameData.battlePlayer?.PlayAnimation(AnimationName.Idle);
            CommonUtil.ChangeDress(row);
        }

        UpdateAvatar(row.ActorId);
        AudioManager.Instance?.Play(AudioManager.GetAudioName(2129));
        EventSystem.DispatchEvent(EventType.UpdateHeadIcon);
    }
}

/// <summary>One costume of the wardrobe: its name (when owned), its idle animation, whether it is worn.</summary>
public sealed class AvatarItem : Behaviour
{
    [BindNode] public Label nameTxt = null!;
    [BindNode] public Node holder = null!;
    [BindNode] public Node wornMark = null!;
    [BindNode] public Node background = null!;
    [BindNode(".")] public Button button = null!;

    public AvatarView? avatarView;
    public DressVo? currDressVo;

    private Node? animation;

    protected override void OnCreated() => button.OnClick.AddListener(SelectAvatar);

    /// <summary>
    /// Fills a cell that may have shown another costume before, so name, mark and animation are all
    /// set afresh.
    /// </summary>
    public void SetData(DressVo dressVo, uint dressId)
    {
        currDressVo = dressVo;
        wornMark.SetActive(dressId == dressVo.Id);
        var owned = BuildUi.Profile.Dresses.Contains(dressVo.Id);
        nameTxt.Text = owned ? BuildUi.ItemName(dressVo.Id) : BuildUi.T("210279");
        if (animation != null)
        {
            // The old animation belongs to the cell's previous costume and would otherwise stay in
            // the holder beside the new one.
            EngineHost.Destroy(animation);
            animation = null;
        }

        ResourceManager.Instance?.LoadAvatarImage(dressVo.ResName + "_IdleSprite", template =>
        {
            // The template may be missing, or the cell destroyed before the load ends; nothing is
            // created then.
            if (template == null || !IsAlive)
            {
                return;
            }

            animation = template.Instantiate(holder);
            animation.LocalScale = new System.Numerics.Vector3(300, 300, 1);
            // A costume not owned is drawn at half opacity, 0.5 against 1.
            animation.GetComponent<SpriteAnimation>()?.ChangeColor(1, 1, 1, owned ? 1f : 0.5f);
        });
    }

    /// <summary>
    /// Reached by a press on the cell and by UpdateAvatar for the worn costume. The details are
    /// redrawn first, then the shared mark moves to this cell.
    /// </summary>
    public void SelectAvatar()
    {
        if (currDressVo == null || avatarView == null)
        {
            return;
        }

        avatarView.SelectAvatar(currDressVo);
        BuildUi.MoveSelection(avatarView.selectMark, Node, background);
    }
}
