/*
 * Builds the loadout and list tabs of the spell book from the config tables and the player's
 * profile. In the loadout, SelectElement on a combination cell calls SelectElementNew, which fills
 * the recipe cells; OnSkillItemClick then stores curSkillRecipeVo, the row that the compose, equip
 * and change buttons act on. Requests leave through NetSend, and the compose and equip answers
 * return as events that redraw the view. In the list tab, AllThreeSkill fills one
 * SkillEquipRepiceItem per shown recipe and passes a tap on to SkillView's tip. Cells are reused
 * by index, so a refill must set again whatever the last use left behind.
 */
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The loadout tab of the spell book: element combinations, their recipes, composing with element energy
/// (diamonds for a shortfall), equipping, and trading the hero's elements for a recipe's with a ticket.</summary>
/// <remarks>Sends requests and changes nothing locally but the "new" marks; redraws on the compose and equip answers
/// while shown. Main thread only.</remarks>
public sealed class SkillEquipView : Behaviour
{
    [BindNode] public Label titleTxt1 = null!;
    [BindNode] public Label titleTxt2 = null!;
    [BindNode] public Node selectIcon1 = null!;
    [BindNode] public Node selectIcon2 = null!;
    [BindNode] public Button qaBtn = null!;
    [BindNode] public Node qaView = null!;
    [BindNode] public Label qaTxt1 = null!;
    [BindNode] public Label qaTxt2 = null!;
    [BindNode] public Label qaTxt3 = null!;
    [BindNode] public Label qaTxt4 = null!;
    [BindNode] public Button qaCloseBtn = null!;
    [BindNode] public Grid itemElementGrid = null!;
    [BindNode] public ScrollView elementScroll = null!;
    [BindNode] public UiRect elementContent = null!;
    [BindNode] public Node elementTemplate = null!;
    [BindNode] public Label replaceTxt = null!;
    [BindNode] public Button equipBtn = null!;
    [BindNode] public Label equipBtnTxt = null!;
    [BindNode] public Node skills = null!;
    [BindNode] public Node skillTemplate = null!;
    [BindNode] public Node skillContainer = null!;
    [BindNode] public Node skillContent = null!;
    [BindNode] public Label skillName = null!;
    [BindNode] public Label commandTxt = null!;
    [BindNode] public Label skillDes = null!;
    [BindNode] public Image recipeIcon = null!;
    [BindNode] public Label learnRecipeNum = null!;
    [BindNode] public Image learnCostIcon = null!;
    [BindNode] public Label learnCostNum = null!;
    [BindNode] public Node costItem = null!;
    [BindNode] public Grid costGrid = null!;
    [BindNode] public Node costTipContent = null!;
    [BindNode] public Node elementIcons1 = null!;
    [BindNode] public Node elementsStars2 = null!;
    [BindNode] public Image skillType = null!;
    [BindNode] public Node costMp = null!;
    [BindNode] public Label cdTxt = null!;
    [BindNode] public Label outPut = null!;
    [BindNode] public Button composeBtn = null!;
    [BindNode] public Label composeBtnTxt = null!;
    [BindNode] public Node diamondTip = null!;
    [BindNode] public Label diamondCost = null!;
    [BindNode] public Label diamondDes = null!;
    [BindNode] public Button changeElementBtn = null!;
    [BindNode] public Label changeBtnTxt = null!;
    [BindNode] public Label changeCostNum = null!;
    [BindNode] public Node composeSuccess = null!;
    [BindNode] public Label composeNewName = null!;
    [BindNode] public Label composeNewSkillName = null!;
    [BindNode] public Label composeNewSkillDesc = null!;
    [BindNode] public Label composeResultTxt = null!;
    [BindNode] public Node composeElements = null!;
    [BindNode] public Grid composeGrid = null!;
    [BindNode] public Button equipRepiceBtn = null!;
    [BindNode] public Label equipRepiceBtnTxt = null!;
    [BindNode] public Button retunrBtn = null!;
    [BindNode] public Label retunrBtnTxt = null!;

    public SkillView? skillView;

    /// <summary>The element cells, made on demand and never removed.</summary>
    public readonly List<SkillEquipElementItem> itemElementList = [];

    /// <summary>The recipe cells, made on demand and never removed.</summary>
    public readonly List<SKillItem> skillItems = [];

    /// <summary>The selected recipe's row; none until a recipe is selected.</summary>
    public SkillRecipeVo? curSkillRecipeVo;

    /// <summary>
    /// Filled once in OnCreated and reused for each recipe shown, so the detail and success panels
    /// never create icons of their own.
    /// </summary>
    private List<Image> detailElements = [];
    private List<Node> detailStars = [];
    private List<Node> detailPips = [];
    private List<Image> successElements = [];

    protected override void OnCreated()
    {
        detailElements = BuildUi.Images(elementIcons1);
        detailStars = [.. elementsStars2.Children];
        detailPips = [.. costMp.Children];
        successElements = BuildUi.Images(composeElements);
        // The templates serve only as the source for BuildUi.Cell and stay hidden themselves;
        // UpdateElement switches its cells on explicitly.
        elementTemplate.SetActive(false);
        skillTemplate.SetActive(false);
        qaBtn.OnClick.AddListener(OpenQA);
        qaCloseBtn.OnClick.AddListener(CloseQA);
        composeBtn.OnClick.AddListener(ComposeRepice);
        equipBtn.OnClick.AddListener(EquipRepice);
        changeElementBtn.OnClick.AddListener(ChangeElement);
        equipRepiceBtn.OnClick.AddListener(AfterComposeEquipRepice);
        retunrBtn.OnClick.AddListener(ReturnBack);
    }

    protected override void OnShown()
    {
        titleTxt1.Text = BuildUi.T("210655");
        titleTxt2.Text = BuildUi.T("210041");
        equipBtnTxt.Text = BuildUi.T("210322");
        BuildUi.ComposedPanelTexts(composeNewName, equipRepiceBtnTxt, retunrBtnTxt);
        replaceTxt.Text = "";
        skills.SetActive(false);
        skillContent.SetActive(false);
        qaView.SetActive(false);
        composeSuccess.SetActive(false);
        BuildUi.ShowHelpButton(qaBtn, VlPb.Flag.GuideSkillEquip, OpenQA);

        equipBtn.Node.SetActive(false);
        // Both selection frames return, hidden, to this view's own node, so a choice from an
        // earlier showing does not stay marked on a cell before PreSelect picks again.
        foreach (var frame in new[] { selectIcon1, selectIcon2 })
        {
            frame.SetActive(false);
            frame.SetParent(Node);
        }

        // The cells must exist and carry their combinations before PreSelect can search them.
        UpdateElement();
        PreSelect();
        EventSystem.AddEvent(EventType.RepiceComposeSuccess, OnComposeSuccess);
        EventSystem.AddEvent(EventType.EquipSkillRepiceSuccess, OnEquipRepice);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.RepiceComposeSuccess, OnComposeSuccess);
        EventSystem.RemoveEvent(EventType.EquipSkillRepiceSuccess, OnEquipRepice);
    }

    /// <summary>Three elements pick the first combination among them, scrolled to; any other count the first cell.</summary>
    private void PreSelect()
    {
        // Without battle data the hero counts as holding no elements, which takes the "first cell"
        // path below.
        var held = GameData.battleData?.elements ?? [];
        var n = ActiveElementCells();
        if (held.Count != 3)
        {
            if (n > 0)
            {
                itemElementList[0].SelectElement();
            }

            return;
        }

        // A combination fits when each of its ids is among the held ones: holding 1, 2 and 3,
        // "1,2" fits and "1,4" does not. The first fit in table order wins; when none fits,
        // nothing is selected and the list stays at the top.
        for (var i = 0; i < n; i++)
        {
            if (BuildUi.Elements(itemElementList[i].elements_).All(held.Contains))
            {
                // Scroll position 1 is the top and 0 the bottom. With 5 cells, a match at index 1
                // scrolls to (5 - 1 - 1) / 4 = 0.75 and one at index 4 to 0.
                itemElementList[i].SelectElement();

                // A one-cell list has nowhere to scroll: it stays at the top.
                elementScroll.VerticalNormalizedPosition = n > 1 ? (n - 1 - i) / (float)(n - 1) : 1f;
                return;
            }
        }
    }

    /// <summary>
    /// The cell list never shrinks, so the table's row count caps it; a cell past that count stands
    /// for no current row.
    /// </summary>
    private int ActiveElementCells() => Math.Min(itemElementList.Count, ElementSortCFG.items.Count);

    /// <summary>One element cell per combination of the table, in table order.</summary>
    public void UpdateElement()
    {
        var k = 0;
        foreach (var row in ElementSortCFG.items.Values)
        {
            var cell = BuildUi.Cell(itemElementList, k, elementTemplate, itemElementGrid.Node);
            // SelectElement reaches this view through the back reference; a cell without it would
            // neither fill the recipe list nor move the selection frame.
            cell.skillEquipView = this;
            cell.Node.SetActive(true);
            cell.SetData(row.Command);
            k++;
        }

        // The height is the number of started rows times the grid's width value: 7 cells at 3 per
        // line make 3 rows. Dividing as double keeps the partly filled row, and the lower bound of
        // 1 prevents a division by zero.
        elementContent.Size = new Vector2(1, (float)Math.Ceiling(k / (double)Math.Max(1, itemElementGrid.lineCount)) * itemElementGrid.width);
        elementScroll.VerticalNormalizedPosition = 1f;
        itemElementGrid.ResetPosition();
    }

    /// <summary>The shown recipes of a combination; an equipped one is clicked; the current spells follow.</summary>
    public void SelectElementNew(string elements)
    {
        // The combination is compared as text, so "1,2" and "2,1" are different ones. Ids keep
        // table order, and ids[k] belongs to skillItems[k] in both loops below.
        var ids = SkillRecipeCFG.items.Values.Where(r => r.IsShow != 0 && r.Command == elements).Select(r => r.Id).ToList();
        // The combination chosen before may have had more recipes; its surplus cells would
        // otherwise stay on screen.
        foreach (var cell in skillItems)
        {
            cell.Node.SetActive(false);
        }

        for (var k = 0; k < ids.Count; k++)
        {
            var cell = BuildUi.Cell(skillItems, k, skillTemplate, skillContainer);
            cell.skillEquipView = this;
            cell.select = selectIcon2;
            cell.SetData(ids[k]);
        }

        // The cells are laid out again for this combination: without it the new ones stay where the template stood,
        // one over the other, and only the top one can be tapped.
        skills.SetActive(true);
        skillContainer.GetComponent<Grid>()?.ResetPosition();
        // The click waits until all cells are filled and laid out. If no recipe of this
        // combination is equipped, no cell is clicked.
        for (var k = 0; k < ids.Count; k++)
        {
            if (BuildUi.Profile.SkillRecipes.Any(r => r.Id == ids[k] && r.IsEquip))
            {
                skillItems[k].OnClick();
            }
        }

        skillView?.UpdateCurSkillItemWithEleIds(TableText.UInts(elements, ','));
    }

    /// <summary>The details of a recipe by its state: what it costs to compose, or the equip and change buttons.</summary>
    public void OnSkillItemClick(uint recipeId)
    {
        // Both the recipe row and its spell level row are needed. If either is missing, the
        // earlier selection and its details stay unchanged.
        if (BuildUi.Recipe(recipeId) is not { } row || BuildUi.SpellLevel(row.SkillId) is not { } level)
        {
            return;
        }

        // From here on the compose, equip and change buttons act on this recipe.
        curSkillRecipeVo = row;
        skillName.Text = BuildUi.T(level.Name);
        commandTxt.Text = BuildUi.T("210657");
        skillDes.Text = BuildUi.T(level.Description);
        changeBtnTxt.Text = BuildUi.T("210478");
        // Item 6 is the ticket that ChangeElement spends, and one trade costs 1 of it.
        changeCostNum.Text = StringUtil.replace(BuildUi.T("210656"), BuildUi.ItemName(6), "1");
        cdTxt.Text = BuildUi.T("210659");
        cdTxt.Node.SetActive(true);
        SkillView.Pips(detailPips, level.SpCost);
        var status = CommonUtil.RecipeCondition(recipeId);
        // The two states that are not composed yet share the cost block; any other state goes to
        // the equip and change buttons.
        if (status is RecipeStatus.WithoutRecipe or RecipeStatus.HaveRecipeNoCompose)
        {
            // A recipe id is also an item id, so the recipe's picture comes from ItemCFG under the
            // same number. The currency picture uses the item id taken from the cost text.
            if (ItemCFG.items.TryGetValue(TableKey.Of(recipeId), out var item))
            {
                ResourceManager.Instance?.LoadItemIcon(item.DropIcon, sprite => recipeIcon.Sprite = sprite);
            }

            if (ItemCFG.items.TryGetValue(TableKey.Of(BuildUi.CostItem(row.Cost)), out var currency))
            {
                ResourceManager.Instance?.LoadItemIcon(currency.ItemIcon, sprite => learnCostIcon.Sprite = sprite);
            }

            // Without the recipe there is nothing to press: its count is red, the Loot text is
            // shown and all three buttons are hidden. With it, the count turns green and only the
            // compose button appears.
            if (status == RecipeStatus.WithoutRecipe)
            {
                learnRecipeNum.Text = "<color=#BB2E19FF>x1</color>";
                outPut.Text = BuildUi.T(row.Loot);
                outPut.Node.SetActive(true);
                composeBtn.Node.SetActive(false);
                equipBtn.Node.SetActive(false);
                changeElementBtn.Node.SetActive(false);
            }
            else
            {
                learnRecipeNum.Text = "<color=#00FFABFF>x1</color>";
                InitComposeBtn(row);
                composeBtn.Node.SetActive(true);
                equipBtn.Node.SetActive(false);
                changeElementBtn.Node.SetActive(false);
                outPut.Text = "";
            }

            var amount = BuildUi.CostAmount(row.Cost);
            // A free recipe hides the cost entry. The ActiveSelf test below then also protects the
            // split, which needs a cost with a "_" in it: "5_30" shows "30".
            costItem.SetActive(row.Cost.Length > 0 && amount != 0);
            if (costItem.ActiveSelf)
            {
                // Energy equal to the amount counts as enough and is green: for a cost of 30,
                // holding 30 is green and holding 29 is red.
                var color = BuildUi.Profile.ElementEnergy < amount ? "<color=#BB2E19FF> x" : "<color=#00FFABFF> x";
                learnCostNum.Text = color + row.Cost.Split('_')[1] + "</color>";
            }

            // Placed after costItem has been shown or hidden, so the layout follows the entries
            // now in use.
            costGrid.ResetPosition();
            costTipContent.SetActive(true);
        }
        else
        {
            // A composed recipe has no cost left to show. Equipping it and trading elements for it
            // are offered side by side.
            costTipContent.SetActive(false);
            outPut.Text = "";
            composeBtn.Node.SetActive(false);
            equipBtn.Node.SetActive(true);
            changeElementBtn.Node.SetActive(true);
        }

        BuildUi.ElementIcons(detailElements, row.Command);
        if (BuildUi.KindIcon(row.SkillType) is { } kind)
        {
            ResourceManager.Instance?.LoadMainIcon2(kind, sprite => skillType.Sprite = sprite);
        }

        BuildUi.Stars(detailStars, row.SkillStar);
        skillContent.SetActive(true);
    }

    /// <summary>The compose caption and, when the energy falls short, the loadout's diamond price for the rest.</summary>
    public void InitComposeBtn(SkillRecipeVo row)
    {
        var amount = BuildUi.CostAmount(row.Cost);
        composeBtnTxt.Text = BuildUi.T("210296");
        diamondDes.Text = BuildUi.T("210453");
        var energy = BuildUi.Profile.ElementEnergy;
        // The subtraction below is unsigned and runs only when energy is below the amount, so it
        // cannot wrap around. With a cost of 100 and 70 energy, the price is asked for a shortfall
        // of 30. With enough energy the tip is hidden and its old price is left in place.
        diamondTip.SetActive(energy < amount);
        if (energy < amount)
        {
            var price = ShortfallPrice.Loadout(amount - energy);
            diamondCost.Text = BuildUi.Dec(price);
            diamondCost.Color = DataManager.Diamond >= price ? BuildUi.Affordable : BuildUi.Unaffordable;
        }
    }

    public void ComposeRepice()
    {
        if (curSkillRecipeVo is not { } row)
        {
            return;
        }

        // Hands over the same price function that InitComposeBtn uses, so the pop-up and the tip
        // on the button price a given shortfall alike.
        Compose(row.Id, BuildUi.CostAmount(row.Cost), ShortfallPrice.Loadout);
    }

    /// <summary>Composes at once with enough energy; otherwise the shortfall pop-up, whose confirmation composes when
    /// the diamonds cover the price.</summary>
    internal static void Compose(uint recipeId, uint amount, Func<uint, uint> price)
    {
        // The caller supplies the price rule, which lets this method serve other price lists.
        // Energy equal to the amount is enough, and a cost of 0 goes straight to the request.
        var energy = BuildUi.Profile.ElementEnergy;
        if (energy >= amount)
        {
            NetSend.ComposeSkillRepice(recipeId);
            return;
        }

        var shortfall = amount - energy;
        var diamonds = price(shortfall);
        // The callback runs later, on confirmation. Shortfall and price keep their values from the
        // moment the pop-up opened, while the diamonds are read again, so a balance that changed
        // in between is judged at its current value.
        ComposeRepiceDiamondView.Open((int)shortfall, (int)diamonds, BuildUi.T("210299"), () =>
        {
            if (DataManager.Diamond >= diamonds)
            {
                NetSend.ComposeSkillRepice(recipeId);
            }
            else
            {
                BuildUi.DiamondShortfall();
            }
        });
    }

    /// <summary>
    /// Only sends the request. The cells change when EquipSkillRepiceSuccess arrives and
    /// OnEquipRepice runs.
    /// </summary>
    public void EquipRepice()
    {
        if (curSkillRecipeVo != null)
        {
            NetSend.EquipSkillRepice(curSkillRecipeVo.Id);
        }
    }

    /// <summary>"RepiceComposeSuccess": the success panel for the selected recipe; nothing without one.</summary>
    public void OnComposeSuccess(EventData? e)
    {
        // The event's data is not read; the panel describes curSkillRecipeVo, the recipe selected
        // at the time of the answer.
        if (curSkillRecipeVo is not { } row)
        {
            return;
        }

        composeSuccess.SetActive(true);
        BuildUi.EffectAbove(composeNewName.Node, "UI_NewSpellPop");
        BuildUi.ShowComposed(row, composeNewSkillName, composeNewSkillDesc, composeResultTxt, successElements, composeGrid);
    }

    /// <summary>
    /// Sends the same request as the equip button and closes the success panel at once, without
    /// waiting for the answer.
    /// </summary>
    public void AfterComposeEquipRepice()
    {
        if (curSkillRecipeVo != null)
        {
            NetSend.EquipSkillRepice(curSkillRecipeVo.Id);
        }

        composeSuccess.SetActive(false);
    }

    /// <summary>
    /// Fills the combination's recipe list again after closing the panel, so its cells are drawn
    /// from the profile as it is now.
    /// </summary>
    public void ReturnBack()
    {
        composeSuccess.SetActive(false);
        if (curSkillRecipeVo != null)
        {
            SelectElementNew(curSkillRecipeVo.Command);
        }
    }

    /// <summary>"EquipSkillRepiceSuccess": the combination's cell is refreshed and selected, then the selected recipe
    /// is shown again.</summary>
    public void OnEquipRepice(EventData? e)
    {
        // The payload must be a RecipeEquipData, and its Equipped id must have a recipe row;
        // otherwise nothing is redrawn.
        if (e?.data is not RecipeEquipData { Equipped: var equippedId } || BuildUi.Recipe(equippedId) is not { } equipped)
        {
            return;
        }

        // Cell k stands for row k of the table because UpdateElement filled the cells in this same
        // order. Both loops have to keep walking the table alike, or the wrong cell would be
        // refreshed.
        var k = 0;
        foreach (var row in ElementSortCFG.items.Values)
        {
            if (row.Command == equipped.Command && k < itemElementList.Count)
            {
                var cell = itemElementList[k];
                // The cell takes over the newly equipped spell's name and icon first;
                // SelectElement then refills the recipe list and moves the frame onto the cell.
                cell.UpdateData();
                cell.SelectElement();
                SkillManager.ShowEffect(cell.icon.Node, "UI_ChangeSpell", 2f);
                break;
            }

            k++;
        }

        // SelectElement may just have refilled the recipe cells, so the cell is found by the
        // recipe id it holds and not by a remembered position.
        if (curSkillRecipeVo != null && skillItems.FirstOrDefault(c => c._recipeId == curSkillRecipeVo.Id) is { } again)
        {
            again.OnClick();
        }
    }

    /// <summary>Trades the hero's elements for the recipe's with one ticket, then equips the recipe.</summary>
    public void ChangeElement()
    {
        if (curSkillRecipeVo is not { } row)
        {
            return;
        }

        var elements = TableText.UInts(row.Command, ',');
        // Checked before the tickets, so a player who already holds these elements is told so and
        // is not asked to spend one.
        if (CommonUtil.IsSameWithOwnElements(elements))
        {
            BuildUi.Toast("210666");
            return;
        }

        // With no ticket left the player gets a toast, and the confirmation never opens.
        var tickets = BuildUi.Profile.EleTicketNum;
        if (tickets == 0)
        {
            BuildUi.Toast("210662");
            return;
        }

        var ticket = BuildUi.ItemName(6);
        // An element's name is the item name under 20000 plus its id, so element 3 reads item
        // 20003. The text takes three names, and a shorter combination is padded with blanks:
        // "1,2" gives two names and one blank.
        var names = elements.Select(e => (object)BuildUi.ItemName(20000 + e)).ToList();
        while (names.Count < 3)
        {
            names.Add("");
        }

        var content = StringUtil.replace(BuildUi.T("210670"), "1", ticket, names[0], names[1], names[2], BuildUi.Dec(tickets), ticket);
        // The callback uses this copy and the elements list, so confirming trades for the recipe
        // the dialog described even if curSkillRecipeVo has changed meanwhile.
        var recipeId = row.Id;
        MakeSureView.Open(BuildUi.T("210270"), content, BuildUi.T("210121"), BuildUi.T("210003"), true, () =>
        {
            // The trade goes out before the equip request, as the recipe is to be equipped on the
            // elements the trade brings. Both are sent together; the second does not wait for an
            // answer to the first.
            NetSend.TicketChangeElement(elements);
            NetSend.EquipSkillRepice(recipeId);
        }, null);
    }

    public void OpenQA() => BuildUi.OpenHelp(qaView, (qaTxt1, "210331"), (qaTxt2, "210332"), (qaTxt3, "210663"), (qaTxt4, "210664"));

    /// <summary>
    /// Passes the same guide flag that OnShown gives to ShowHelpButton, so opening and closing the
    /// help refer to one flag.
    /// </summary>
    public void CloseQA() => BuildUi.CloseHelp(qaView, qaBtn, VlPb.Flag.GuideSkillEquip);
}

/// <summary>One element combination of the loadout: its elements, the spell of its equipped recipe, a marker when
/// one of its recipes is new or can be composed.</summary>
public sealed class SkillEquipElementItem : Behaviour
{
    [BindNode] public Image icon = null!;
    [BindNode] public Image newTip = null!;
    [BindNode] public Grid elementGrid = null!;
    [BindNode] public Label skillName = null!;
    [BindNode] public Node bgObj = null!;
    [BindNode(".")] public Button button = null!;

    public SkillEquipView? skillEquipView;

    /// <summary>The combination, element ids joined by ",".</summary>
    public string elements_ = "";

    /// <summary>The row of the equipped recipe found last.</summary>
    public SkillRecipeVo? skillRecipeVo;

    private List<Image> elementIcons = [];

    protected override void OnCreated()
    {
        elementIcons = BuildUi.Images(elementGrid.Node);
        button.OnClick.AddListener(SelectElement);
    }

    public void SetData(string elements)
    {
        // Stored before UpdateData, which picks the profile's entries by comparing their
        // combination with this text.
        elements_ = elements;
        UpdateData();
    }

    public void UpdateData()
    {
        // One walk over the profile answers the marker and the equipped spell: a row is keyed by its id, so "a row of
        // the combination with such an entry" is "an entry whose row is of the combination".
        var profile = BuildUi.Profile;
        var isNew = false;
        var composable = false;
        VlPb.SkillRecipe? equipped = null;
        SkillRecipeVo? equippedRow = null;
        foreach (var entry in profile.SkillRecipes)
        {
            // Entries without a recipe row are skipped, as are those of other combinations.
            if (BuildUi.Recipe(entry.Id) is not { } row || row.Command != elements_)
            {
                continue;
            }

            isNew |= entry.IsNew;
            // Only element energy counts here, not the diamonds that could cover a shortfall: with
            // 50 energy a cost of 40 sets the marker and a cost of 60 does not. One matching entry
            // is enough, since the flag is never cleared again during the walk.
            composable |= !entry.IsCompose && profile.ElementEnergy >= BuildUi.CostAmount(row.Cost);
            if (entry.IsCompose && entry.IsEquip)
            {
                (equipped, equippedRow) = (entry, row);
            }
        }

        // One image serves both markers, so it is hidden first and "new" takes precedence over
        // "can be composed". With neither, it stays hidden.
        newTip.Node.SetActive(false);
        if (isNew)
        {
            ResourceManager.Instance?.LoadMainIcon2("UI_NewSpellPop", sprite => newTip.Sprite = sprite);
            newTip.Node.SetActive(true);
        }
        else if (composable)
        {
            ResourceManager.Instance?.LoadMainIcon("btn_DailySupRed", sprite => newTip.Sprite = sprite);
            newTip.Node.SetActive(true);
        }

        BuildUi.ElementIcons(elementIcons, elements_);
        elementGrid.ResetPosition();
        icon.Node.SetActive(equipped != null);
        // The entry and its row are set as a pair, so either being null means that nothing is
        // equipped; the cell then shows the text 210291 in place of a spell name.
        if (equipped == null || equippedRow == null)
        {
            skillName.Text = "<color=#fff4cc>" + BuildUi.T("210291") + "</color>";
            return;
        }

        // By the equip rule there is one such entry; the last one found decides.
        skillRecipeVo = equippedRow;
        // A spell without a level row leaves the name blank between the colour tags.
        skillName.Text = "<color=#fff4cc>" + (BuildUi.SpellLevel(equippedRow.SkillId) is { } level ? BuildUi.T(level.Name) : "") + "</color>";
        // The recipe id serves as the item id again, this time for ItemIcon, where the detail
        // panel uses DropIcon.
        if (ItemCFG.items.TryGetValue(TableKey.Of(equipped.Id), out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        }
    }

    /// <summary>
    /// Walks the profile on its own, by the same test as the "new" flag in UpdateData; a change to
    /// one needs the same change in the other. An entry without a recipe row never matches, because
    /// elements_ is not null.
    /// </summary>
    public bool HaveNewRecipe() =>
        BuildUi.Profile.SkillRecipes.Any(e => e.IsNew && BuildUi.Recipe(e.Id)?.Command == elements_);

    /// <summary>Any uncomposed entry of the combination within the energy counts.</summary>
    public bool HaveCanComposedRecipe() =>
        BuildUi.Profile.SkillRecipes.Any(e => !e.IsCompose && BuildUi.Recipe(e.Id) is { } r && r.Command == elements_ &&
            BuildUi.Profile.ElementEnergy >= BuildUi.CostAmount(r.Cost));

    /// <summary>
    /// Fills the recipe list first, then moves the frame. It serves both taps and the selections
    /// made by PreSelect and OnEquipRepice.
    /// </summary>
    public void SelectElement()
    {
        skillEquipView?.SelectElementNew(elements_);
        ShowSelectElement();
    }

    /// <summary>
    /// Only moves the frame, without filling the recipe list. The result is the equipped recipe's
    /// row found last, or null if none has been found.
    /// </summary>
    public SkillRecipeVo? ShowSelectElement()
    {
        if (skillEquipView != null)
        {
            BuildUi.MoveSelection(skillEquipView.selectIcon1, Node, bgObj);
        }

        return skillRecipeVo;
    }
}

/// <summary>One entry of the list of every recipe spell: its icon and name, shaded when not owned, marked when new.</summary>
public sealed class SkillEquipRepiceItem : Behaviour
{
    [BindNode] public Image icon = null!;
    [BindNode] public Label skillName = null!;
    [BindNode] public Node mask = null!;
    [BindNode] public Node newSkill = null!;
    [BindNode(".")] public Button button = null!;

    public AllThreeSkill? allThreeSkill;
    /// <summary>
    /// The profile's own entry, not a copy, so SelectRepice writes into the profile through it. It
    /// is null for a recipe the player has no entry for.
    /// </summary>
    public VlPb.SkillRecipe? skillRecipe;
    public SkillRecipeVo? skillRecipeVo;
    public RecipeStatus _curRecipeStatus;

    protected override void OnCreated() => button.OnClick.AddListener(SelectRepice);

    /// <summary>
    /// For a recipe with a profile entry: the entry is kept so that a tap can clear its "new" mark.
    /// </summary>
    public void SetData(VlPb.SkillRecipe entry)
    {
        Fill(entry.Id);
        skillRecipe = entry;
        newSkill.SetActive(entry.IsNew);
    }

    /// <summary>
    /// For a recipe without a profile entry. The cell may have shown an owned one before, so the
    /// old entry and its mark have to be cleared; otherwise a tap would change the wrong entry.
    /// </summary>
    public void SetData(uint recipeId)
    {
        Fill(recipeId);
        skillRecipe = null;
        newSkill.SetActive(false);
    }

    private void Fill(uint recipeId)
    {
        skillRecipeVo = BuildUi.Recipe(recipeId);
        skillName.Text = skillRecipeVo != null && BuildUi.SpellLevel(skillRecipeVo.SkillId) is { } level ? BuildUi.T(level.Name) : "";
        _curRecipeStatus = CommonUtil.RecipeCondition(recipeId);
        // Shades only recipes the player lacks. One that is held but not yet composed stays
        // unshaded.
        mask.SetActive(_curRecipeStatus == RecipeStatus.WithoutRecipe);
        if (ItemCFG.items.TryGetValue(TableKey.Of(recipeId), out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        }
    }

    public void SelectRepice()
    {
        // Clears the mark in the profile, so the loadout's cells and the next filling of this list
        // no longer see the recipe as new. It comes before the null check and thus happens even
        // when no tip can be opened.
        if (skillRecipe != null)
        {
            skillRecipe.IsNew = false;
        }

        if (skillRecipeVo == null || allThreeSkill == null)
        {
            return;
        }

        // The cell's position goes along with the recipe id, for SkillView.ShowSkillTip to use.
        allThreeSkill.SelectRepice(skillRecipeVo.Id, Node.Position);
        BuildUi.MoveSelection(allThreeSkill.selected, Node, mask);
    }
}

/// <summary>The list tab of the spell book: every shown recipe spell, owned or not; a tap opens the tip.</summary>
public sealed class AllThreeSkill : Behaviour
{
    [BindNode] public Node cellTemplate = null!;
    [BindNode] public Node contentTran = null!;
    [BindNode] public Node qaView = null!;
    [BindNode] public Label qaTxt1 = null!;
    [BindNode] public Node selected = null!;
    [BindNode] public Button qaBtn = null!;
    [BindNode] public Button qaCloseBtn = null!;

    public readonly List<SkillEquipRepiceItem> itemRepiceList = [];

    public SkillView? skillView;

    protected override void OnCreated()
    {
        cellTemplate.SetActive(false);
        selected.SetActive(false);
        qaBtn.OnClick.AddListener(OpenQA);
        qaCloseBtn.OnClick.AddListener(CloseQA);
    }

    /// <summary>
    /// Filled again at each showing, so recipes gained or composed while the tab was hidden appear
    /// in their current state.
    /// </summary>
    protected override void OnShown() => UpdateRepice();

    public void UpdateRepice()
    {
        foreach (var cell in itemRepiceList)
        {
            cell.Node.SetActive(false);
        }

        // Sorting changes the order of the profile's entries, not of this list, whose cells follow
        // the recipe table.
        SortRepice();
        var k = 0;
        foreach (var row in SkillRecipeCFG.items.Values)
        {
            if (row.IsShow == 0)
            {
                continue;
            }

            // The index advances only for shown rows, so hidden recipes leave no gaps: if the
            // second of three rows is hidden, the first and third take cells 0 and 1.
            var cell = BuildUi.Cell(itemRepiceList, k++, cellTemplate, contentTran);
            cell.allThreeSkill = this;
            cell.Node.SetActive(true);
            // A matching entry brings its "new" mark and lets a tap clear it; without one, the
            // overload taking an id resets both.
            if (BuildUi.Profile.SkillRecipes.FirstOrDefault(r => r.Id == row.Id) is { } entry)
            {
                cell.SetData(entry);
            }
            else
            {
                cell.SetData(row.Id);
            }
        }

        // Laid out once at the end, when all cells in use are active.
        contentTran.GetComponent<Grid>()?.ResetPosition();
    }

    /// <summary>Puts the profile's recipe entries in ascending id order, in place.</summary>
    /// <remarks>Kept: later first-match walks over the profile, the run's spell choice among them, see this order.</remarks>
    public static void SortRepice()
    {
        var list = BuildUi.Profile.SkillRecipes;
        // Each pass leaves the smallest remaining id at position i: 5, 2, 9 becomes 2, 5, 9 in the
        // first pass. A list of none or one never enters the loop. Only references change places,
        // so entries held by cells remain the same objects.
        for (var i = 0; i < list.Count - 1; i++)
        {
            for (var j = i + 1; j < list.Count; j++)
            {
                if (list[j].Id < list[i].Id)
                {
                    (list[i], list[j]) = (list[j], list[i]);
                }
            }
        }
    }

    /// <summary>
    /// Without a SkillView attached the tap opens no tip, though the cell still takes the selection
    /// frame.
    /// </summary>
    public void SelectRepice(uint skillRecipeId, Vector3 pos) => skillView?.ShowSkillTip(skillRecipeId, true, pos);

    public void OpenQA() => BuildUi.OpenHelp(qaView, (qaTxt1, "210331"));

    /// <summary>
    /// Only hides the panel; unlike the loadout's help, this one has no guide flag.
    /// </summary>
    public void CloseQA() => qaView.SetActive(false);
}
