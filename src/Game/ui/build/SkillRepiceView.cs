/*
 * Lists the recipes still to be composed, shows the details of the one picked, and starts
 * composing or equipping it. UpdateRepice fills reused SkillRepiceItem rows from the recipe table
 * and the profile; a click on a row hands its recipe and owned entry to ShowRepice. That stores
 * both in the view, and the compose, equip and kind tip buttons work from these stored values, so
 * a recipe must be picked before they have anything to act on. Composing changes no panel by
 * itself: the success event closes the details, opens the result panel and refills the list.
 */
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The recipe book: every shown recipe not yet composed, owned ones first, with its details, composing it
/// (diamonds at the book's price for an energy shortfall) and equipping it after a compose.</summary>
/// <remarks>No window opens it by key: it works wherever its layout is shown. Main thread only.</remarks>
public sealed class SkillRepiceView : Behaviour
{
    /// <summary>
    /// Text ids by recipe kind, indexed with SkillType - 1, so the order must follow kinds 1 to 4.
    /// </summary>
    private static readonly string[] KindTexts = ["210526", "210527", "210528", "210529"];

    [BindNode] public Label title1 = null!;
    [BindNode] public Label title2 = null!;
    [BindNode] public Label noselected = null!;
    [BindNode] public Node subView1 = null!;
    [BindNode] public Node subView2 = null!;
    [BindNode] public Button qaBtn = null!;
    [BindNode] public Node qaView = null!;
    [BindNode] public Label qaTxt1 = null!;
    [BindNode] public Label qaTxt2 = null!;
    [BindNode] public Label qaTxt3 = null!;
    [BindNode] public Button qaCloseBtn = null!;
    [BindNode] public Node selectIcon = null!;
    [BindNode] public Grid itemGrid = null!;
    [BindNode] public Node itemTemplate = null!;
    [BindNode] public ScrollView itemScroll = null!;
    [BindNode] public UiRect itemContent = null!;
    [BindNode] public Node composeTip = null!;
    [BindNode] public Image skillIcon = null!;
    [BindNode] public Label repiceName = null!;
    [BindNode] public Label repiceDesc = null!;
    [BindNode] public Image skillType = null!;
    [BindNode] public Button skillTypeBtn = null!;
    [BindNode] public Node starts = null!;
    [BindNode] public Label outputTxt = null!;
    [BindNode] public Button composeBtn = null!;
    [BindNode] public Label composeBtnTxt = null!;
    [BindNode] public Image energyIcon = null!;
    [BindNode] public Node diamondTip = null!;
    [BindNode] public Label diamondCost = null!;
    [BindNode] public Label diamondDes = null!;
    [BindNode] public Node skillTypeTip = null!;
    [BindNode] public Image tipImage = null!;
    [BindNode] public Label tipText = null!;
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

    /// <summary>
    /// Rows kept between refills. UpdateRepice hides them all, then shows one for each recipe, so a
    /// shorter list leaves the surplus rows hidden.
    /// </summary>
    public readonly List<SkillRepiceItem> itemList = [];

    /// <summary>The shown recipe's owned entry, or none.</summary>
    public VlPb.SkillRecipe? currSkillRecipe;

    /// <summary>The shown recipe's row.</summary>
    public SkillRecipeVo? curSkillRecipeVo;

    private List<Node> stars = [];
    private List<Image> successElements = [];

    protected override void OnCreated()
    {
        stars = [.. starts.Children];
        successElements = BuildUi.Images(composeElements);
        // The template only serves to make rows and must not show up as one itself.
        itemTemplate.SetActive(false);
        qaBtn.OnClick.AddListener(OpenQA);
        qaCloseBtn.OnClick.AddListener(CloseQA);
        composeBtn.OnClick.AddListener(ComposeRepice);
        equipRepiceBtn.OnClick.AddListener(EquipRepice);
        retunrBtn.OnClick.AddListener(ReturnBack);
        skillTypeBtn.OnClick.AddListener(SkillTypeTip);
    }

    protected override void OnShown()
    {
        title1.Text = BuildUi.T("210317");
        title2.Text = BuildUi.T("210316");
        noselected.Text = BuildUi.T("210295");
        diamondDes.Text = BuildUi.T("210453");
        BuildUi.ComposedPanelTexts(composeNewName, equipRepiceBtnTxt, retunrBtnTxt);
        skillTypeTip.SetActive(false);
        qaView.SetActive(false);
        BuildUi.ShowHelpButton(qaBtn, VlPb.Flag.GuideSkillRepice, OpenQA);

        noselected.Node.SetActive(true);
        subView1.SetActive(false);
        subView2.SetActive(false);
        selectIcon.SetActive(false);
        // Takes the shared selection mark back under the view, so it does not stay on a row that
        // the refill below may hide or give to another recipe.
        selectIcon.SetParent(Node);
        UpdateRepice();
        // Paired with the removal in OnHidden, which must name the same method; success events are
        // handled only while the view is shown.
        EventSystem.AddEvent(EventType.RepiceComposeSuccess, OnComposeSuccess);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.RepiceComposeSuccess, OnComposeSuccess);

    /// <summary>A new press anywhere closes the kind tip.</summary>
    protected override void OnFrame()
    {
        if (skillTypeTip.ActiveSelf && Node.Host.Input.PrimaryPressedThisFrame)
        {
            skillTypeTip.SetActive(false);
        }
    }

    /// <summary>
    /// The profile's own entry for a recipe id, found by a linear scan, or null when the recipe is
    /// not owned.
    /// </summary>
    private static VlPb.SkillRecipe? Owned(uint id) => BuildUi.Profile.SkillRecipes.FirstOrDefault(r => r.Id == id);

    public void UpdateRepice()
    {
        foreach (var cell in itemList)
        {
            cell.Node.SetActive(false);
        }

        // The pattern also holds for null, so a recipe that is not owned stays in the list, as
        // does an owned one not yet composed; only an owned entry with IsCompose set drops out.
        var rows = SkillRecipeCFG.items.Values.Where(r => r.IsShow != 0 && Owned(r.Id) is not { IsCompose: true }).ToList();
        rows.Sort(Sort);
        for (var k = 0; k < rows.Count; k++)
        {
            var cell = BuildUi.Cell(itemList, k, itemTemplate, itemGrid.Node);
            cell.skillRepiceView = this;
            cell.Node.SetActive(true);
            cell.SetData(rows[k], Owned(rows[k].Id));
        }

        // Lines of cells times the grid's width value. With 7 rows and a lineCount of 3, 7 / 3.0
        // rounds up to 3 lines; integer division would cut it to 2 and lose the last one. Max
        // keeps a lineCount of 0 from dividing by zero, and an empty list gives a height of 0.
        itemContent.Size = new Vector2(1, (float)Math.Ceiling(rows.Count / (double)Math.Max(1, itemGrid.lineCount)) * itemGrid.width);
        itemScroll.VerticalNormalizedPosition = 1f;
        itemGrid.ResetPosition();
        CanComposeTip();
    }

    /// <summary>Owned rows first, then ascending <c>SkillSort</c>.</summary>
    public static int Sort(SkillRecipeVo a, SkillRecipeVo b)
    {
        // An owned recipe with SkillSort 9 comes before an unowned one with 2; the sort value
        // decides only when both are owned or both are not.
        var ownedA = Owned(a.Id) != null;
        var ownedB = Owned(b.Id) != null;
        return ownedA != ownedB ? (ownedA ? -1 : 1) : a.SkillSort.CompareTo(b.SkillSort);
    }

    /// <summary>Some uncomposed owned recipe, listed or not, is affordable now.</summary>
    public void CanComposeTip() =>
        composeTip.SetActive(BuildUi.Profile.SkillRecipes.Any(e => !e.IsCompose && BuildUi.Recipe(e.Id) is { } r &&
            BuildUi.CostAmount(r.Cost) <= BuildUi.Profile.ElementEnergy));

    public void ShowRepice(SkillRecipeVo row, VlPb.SkillRecipe? entry)
    {
        // Stored before anything is drawn because the buttons read them later. A null entry means
        // not owned, and ComposeRepice and EquipRepice then send nothing.
        currSkillRecipe = entry;
        curSkillRecipeVo = row;
        ShowLevel(row);
        if (entry != null)
        {
            composeBtn.Node.SetActive(true);
            outputTxt.Text = "";
            var amount = BuildUi.CostAmount(row.Cost);
            composeBtnTxt.Text = BuildUi.Dec(amount);
            if (ItemCFG.items.TryGetValue(TableKey.Of(BuildUi.CostItem(row.Cost)), out var currency))
            {
                ResourceManager.Instance?.LoadMainIcon2(currency.ItemIcon, sprite => energyIcon.Sprite = sprite);
            }

            var energy = BuildUi.Profile.ElementEnergy;
            // Energy equal to the cost counts as enough. With 30 energy and a cost of 100 the tip
            // appears and prices the missing 70; the test also keeps the subtraction below from
            // going under zero.
            diamondTip.SetActive(energy < amount);
            if (energy < amount)
            {
                var price = ShortfallPrice.Book(amount - energy);
                diamondCost.Text = BuildUi.Dec(price);
                // Only the colour tells that diamonds are short; the compose button stays active.
                diamondCost.Color = DataManager.Diamond >= price ? BuildUi.Affordable : BuildUi.Unaffordable;
            }
        }
        else
        {
            // An unowned recipe cannot be composed, so the text saying where it is found takes the
            // place of the button and price.
            composeBtn.Node.SetActive(false);
            diamondTip.SetActive(false);
            outputTxt.Text = BuildUi.T(row.Loot);
        }

        subView1.SetActive(true);
        noselected.Node.SetActive(false);
        repiceName.Text = BuildUi.SpellLevel(row.SkillId) is { } level ? BuildUi.T(level.Name) : "";
        if (ItemCFG.items.TryGetValue(TableKey.Of(row.Id), out var item))
        {
            repiceDesc.Text = BuildUi.T(item.Description);
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => skillIcon.Sprite = sprite);
        }
    }

    public void ShowLevel(SkillRecipeVo row)
    {
        if (BuildUi.KindIcon(row.SkillType) is { } kind)
        {
            ResourceManager.Instance?.LoadMainIcon2(kind, sprite => skillType.Sprite = sprite);
        }

        BuildUi.Stars(stars, row.SkillStar);
    }

    public void ComposeRepice()
    {
        if (currSkillRecipe == null || BuildUi.Recipe(currSkillRecipe.Id) is not { } row)
        {
            return;
        }

        // Passes the same price function that ShowRepice used for the tip, so the price charged
        // and the price shown follow one rule. The panels change only when the success event
        // arrives.
        SkillEquipView.Compose(row.Id, BuildUi.CostAmount(row.Cost), ShortfallPrice.Book);
    }

    /// <summary>"RepiceComposeSuccess": the success panel for the shown recipe; without one only the list is rebuilt.</summary>
    public void OnComposeSuccess(EventData? e)
    {
        // Done before the recipe check, so that both paths below leave the details closed and
        // nothing marked.
        noselected.Node.SetActive(true);
        subView1.SetActive(false);
        selectIcon.SetActive(false);
        // The recipe comes from the stored selection, not from the event's data.
        if (currSkillRecipe == null || BuildUi.Recipe(currSkillRecipe.Id) is not { } row)
        {
            UpdateRepice();
            return;
        }

        subView2.SetActive(true);
        BuildUi.EffectAbove(composeNewName.Node, "UI_NewSpellPop");
        UpdateRepice();
        BuildUi.ShowComposed(row, composeNewSkillName, composeNewSkillDesc, composeResultTxt, successElements, composeGrid);
    }

    public void EquipRepice()
    {
        // Rows are filled only with uncomposed entries, so IsCompose can be true here only if the
        // stored entry was updated after it was listed. The panel closes whether or not a request
        // is sent.
        if (currSkillRecipe is { IsCompose: true, IsEquip: false })
        {
            NetSend.EquipSkillRepice(currSkillRecipe.Id);
        }

        subView2.SetActive(false);
    }

    /// <summary>
    /// Leaves the new recipe unequipped. OnComposeSuccess has already brought back the "nothing
    /// selected" label, so the view needs no other reset.
    /// </summary>
    public void ReturnBack() => subView2.SetActive(false);

    public void SkillTypeTip()
    {
        // Reads the table row rather than the owned entry, so the tip also works for unowned
        // recipes. The range keeps the index within KindTexts: kind 3 reads element 2, "210528".
        if (curSkillRecipeVo is { SkillType: >= 1 and <= 4 } row)
        {
            ResourceManager.Instance?.LoadMainIcon2(BuildUi.KindIcon(row.SkillType)!, sprite => tipImage.Sprite = sprite);
            tipText.Text = BuildUi.T(KindTexts[row.SkillType - 1]);
        }

        skillTypeTip.SetActive(true);
    }

    public void OpenQA() => BuildUi.OpenHelp(qaView, (qaTxt1, "210334"), (qaTxt2, "210335"), (qaTxt3, "210336"));

    public void CloseQA() => BuildUi.CloseHelp(qaView, qaBtn, VlPb.Flag.GuideSkillRepice);
}

/// <summary>One recipe of the book: name, icon, elements, shaded when not owned, lit when it can be composed now.</summary>
public sealed class SkillRepiceItem : Behaviour
{
    [BindNode] public Image icon = null!;
    [BindNode] public Label skillName = null!;
    [BindNode] public Label status = null!;
    [BindNode] public Node mask = null!;
    [BindNode] public Node learnBg = null!;
    [BindNode] public Node elementImages = null!;
    [BindNode(".")] public Button button = null!;

    /// <summary>
    /// Set by UpdateRepice on each refill; without it a click does nothing.
    /// </summary>
    public SkillRepiceView? skillRepiceView;
    /// <summary>
    /// The owned entry as found at the last refill, null when not owned; a click passes it on to
    /// ShowRepice.
    /// </summary>
    public VlPb.SkillRecipe? skillRecipe;
    public SkillRecipeVo? skillRecipeVo;

    private List<Image> elements = [];

    protected override void OnCreated()
    {
        elements = BuildUi.Images(elementImages);
        button.OnClick.AddListener(SelectRepice);
    }

    /// <summary>
    /// Gives the row one of three looks: shaded when not owned, lit with a status text when owned
    /// and affordable, plain when owned but short of energy. The look is worked out here only, so a
    /// later change in energy shows after the next refill.
    /// </summary>
    public void SetData(SkillRecipeVo row, VlPb.SkillRecipe? entry)
    {
        skillRecipeVo = row;
        skillRecipe = entry;
        skillName.Text = BuildUi.ItemName(row.Id);
        if (ItemCFG.items.TryGetValue(TableKey.Of(row.Id), out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        }

        BuildUi.ElementIcons(elements, row.Command);
        // Diamonds do not count here: a recipe short of energy stays unlit, though its details
        // still offer composing at a diamond price. The null test comes first, so an unowned
        // recipe is never composable.
        var composable = entry != null && BuildUi.Profile.ElementEnergy >= BuildUi.CostAmount(row.Cost);
        learnBg.SetActive(composable);
        status.Text = composable ? BuildUi.T("210314") : "";
        mask.SetActive(entry == null);
    }

    public void SelectRepice()
    {
        if (skillRecipeVo == null || skillRepiceView == null)
        {
            return;
        }

        skillRepiceView.ShowRepice(skillRecipeVo, skillRecipe);
        // The view has a single mark for all rows, so moving it here also takes it off the row
        // picked before.
        BuildUi.MoveSelection(skillRepiceView.selectIcon, Node, learnBg);
    }
}
