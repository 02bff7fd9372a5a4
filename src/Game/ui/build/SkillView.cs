using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>The spell book: the spells the hero's elements give, the loadout and the list of every recipe spell
/// behind two tabs, and the spell tip that both open.</summary>
/// <remarks>One instance, kept and reused: every showing refills it. Main thread only.</remarks>
public sealed class SkillView : Behaviour, ISkillTipHost
{
    [BindNode] public Node subView2 = null!;
    [BindNode] public Node subView3 = null!;
    [BindNode] public Node learnOn = null!;
    [BindNode] public Node changeOn = null!;
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label currSkillTitle = null!;
    [BindNode] public Label actorName = null!;
    [BindNode] public Node currSkills = null!;
    [BindNode] public Node skillTip = null!;
    [BindNode("skillTip/tipContent/nameRow/skillName")] public Label skillName = null!;
    [BindNode("skillTip/tipContent/desRow/skillDes")] public Label skillDes = null!;
    [BindNode("skillTip/tipContent/cmdRow/commandTxt")] public Label commandTxt = null!;
    [BindNode("skillTip/tipContent/costRow/cdTxt")] public Label cdTxt = null!;
    [BindNode("skillTip/tipContent/costRow/cdTimeTxt")] public Label cdTimeTxt = null!;
    [BindNode("skillTip/tipContent/costRow/costMp")] public Node costMp = null!;
    [BindNode("skillTip/tipContent/attRow/dmgAttributeTxt")] public Label dmgAttributeTxt = null!;
    [BindNode("skillTip/tipContent/attRow/attsTxt")] public Label attsTxt = null!;
    [BindNode("skillTip/tipContent/cmdRow/elementIcons1")] public Node elementIcons1 = null!;
    [BindNode("skillTip/tipContent/levelRow/elementsStars2")] public Node elementsStars2 = null!;
    [BindNode("skillTip/tipContent/levelRow/skillType")] public Image skillType = null!;
    [BindNode("skillTip/tipContent/outRow/output")] public Label output = null!;
    [BindNode("skillTip/tipContent/transRow/transToBtn/transToTxt")] public Label transToTxt = null!;
    [BindNode("skillTip/tipContent/transRow/transToBtn")] public Button transToBtn = null!;
    [BindNode("skillTip/tipContent")] public UiRect tipContent = null!;
    [BindNode("skillTip/tipContent")] public VerticalLayoutGroup layoutGroup = null!;
    [BindNode("skillTip/tipContent")] public ContentSizeFitter contentSizeFitt = null!;
    [BindNode("subView2")] public SkillEquipView skillEquipView = null!;
    [BindNode("subView3")] public AllThreeSkill allThreeSkill = null!;
    [BindNode] public Button learnBtn = null!;
    [BindNode] public Button changeBtn = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button tipCloseBtn = null!;

    public readonly List<CurrSkillItem> currSkillItems = [];

    /// <summary>The id last passed to the tip.</summary>
    public uint showId;

    private List<Image> tipElements = [];
    private List<Node> tipStars = [];
    private List<Node> tipPips = [];

    protected override void OnCreated()
    {
        currSkillItems.AddRange(currSkills.GetComponentsInChildren<CurrSkillItem>(true));
        foreach (var cell in currSkillItems)
        {
            cell.parentView = this;
        }

        tipElements = BuildUi.Images(elementIcons1);
        tipStars = [.. elementsStars2.Children];
        tipPips = [.. costMp.Children];
        skillEquipView.skillView = this;
        allThreeSkill.skillView = this;
        learnBtn.OnClick.AddListener(OpenLearnView);
        changeBtn.OnClick.AddListener(OpenAllTreeSkillView);
        closeBtn.OnClick.AddListener(Close);
        tipCloseBtn.OnClick.AddListener(CloseTip);
        transToBtn.OnClick.AddListener(TransToEquip);
    }

    protected override void OnShown()
    {
        commandTxt.Text = BuildUi.T("210657");
        dmgAttributeTxt.Text = BuildUi.T("210660");
        titleTxt.Text = BuildUi.T("210296");
        currSkillTitle.Text = BuildUi.T("210661");
        var role = BuildUi.Profile.RoleId;
        actorName.Text = ActorCFG.items.TryGetValue(TableKey.Of(role, 1), out var actor) ? BuildUi.T(actor.Name) : "";
        skillTip.SetActive(false);
        subView2.SetActive(true);
        subView3.SetActive(false);
        learnOn.SetActive(true);
        changeOn.SetActive(false);
        UpdateCurSkillItem(null);
        if (!BuildUi.Profile.Flags.Contains((uint)VlPb.Flag.GuideSkill))
        {
            NetSend.AddFlag(VlPb.Flag.GuideSkill);
        }

        EventSystem.AddEvent(EventType.EquipSkillRepiceSuccess, UpdateCurSkillItem);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.EquipSkillRepiceSuccess, UpdateCurSkillItem);

    public void OpenLearnView()
    {
        skillTip.SetActive(false);
        subView2.SetActive(true);
        subView3.SetActive(false);
        learnOn.SetActive(true);
        changeOn.SetActive(false);
        titleTxt.Text = BuildUi.T("210296");
    }

    public void OpenAllTreeSkillView()
    {
        skillTip.SetActive(false);
        subView3.SetActive(true);
        subView2.SetActive(false);
        changeOn.SetActive(true);
        learnOn.SetActive(false);
        titleTxt.Text = BuildUi.T("210667");
    }

    public void CloseTip() => skillTip.SetActive(false);

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.SkillView);

    /// <summary>"EquipSkillRepiceSuccess" and each showing: the current spells of the hero's elements.</summary>
    public void UpdateCurSkillItem(EventData? e) => UpdateCurSkillItemWithEleIds(GameData.battleData?.elements ?? []);

    /// <summary>The current spells of an element list.</summary>
    public void UpdateCurSkillItemWithEleIds(List<uint> elementIds) => FillCurrentSpells(currSkillItems, elementIds);

    /// <summary>The spells of the hero's table that the elements make, in table order; with exactly three elements an
    /// equipped composed recipe of them takes the last cell, but only when the spells fill every cell.</summary>
    public static void FillCurrentSpells(IReadOnlyList<CurrSkillItem> cells, IReadOnlyList<uint> elements)
    {
        var career = GameData.battleData?.cfgId ?? 0;
        var rows = SkillCFG.items.Where(r => r.Switch != 0 && r.ComboType != 0 && r.Career == career &&
            BuildUi.Elements(r.Command).All(elements.Contains)).ToList();
        var ids = rows.Select(r => r.SkillId).ToList();
        var recipe = elements.Count == 3 ? EquippedRecipeOf(elements) : null;
        if (recipe != null)
        {
            if (ids.Count < cells.Count)
            {
                ids.Add(recipe.SkillId);
            }
            else if (cells.Count > 0)
            {
                ids[cells.Count - 1] = recipe.SkillId;
            }
        }

        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].Node.SetActive(i < rows.Count);
            if (i < rows.Count)
            {
                cells[i].SetData(rows[i]);
            }
        }

        // Kept: with fewer spells than cells the recipe's spell is not shown.
        if (recipe != null && cells.Count > 0 && rows.Count >= cells.Count)
        {
            cells[^1].SetData(ids[cells.Count - 1]);
        }
    }

    /// <summary>The first composed, equipped recipe in profile order whose elements are exactly as many as these and
    /// each among them.</summary>
    public static SkillRecipeVo? EquippedRecipeOf(IReadOnlyList<uint> elements)
    {
        foreach (var entry in BuildUi.Profile.SkillRecipes)
        {
            if (entry.IsCompose && entry.IsEquip && BuildUi.Recipe(entry.Id) is { } row &&
                BuildUi.Elements(row.Command) is var command && command.Count == elements.Count && command.All(elements.Contains))
            {
                return row;
            }
        }

        return null;
    }

    public static bool HasElement(uint id) => HasElement(GameData.battleData?.elements ?? [], id);

    public static bool HasElement(List<uint> elementIds, uint id) => elementIds.Contains(id);

    /// <summary>The damage attribute's name, coloured for the six elements; "/" in front unless first.</summary>
    public static string AttColor(uint id, bool isfirst)
    {
        var name = BuildUi.ItemName(20000 + id);
        var text = ElementNames.Colored(id, name);
        return isfirst ? text : "/" + text;
    }

    /// <summary>The recipe's kind icon and its filled stars; both always shown.</summary>
    public static void ShowLevel(SkillRecipeVo recipe, IReadOnlyList<Node> stars, Image kind)
    {
        if (BuildUi.KindIcon(recipe.SkillType) is { } icon)
        {
            ResourceManager.Instance?.LoadMainIcon2(icon, sprite => kind.Sprite = sprite);
        }

        kind.Node.SetActive(true);
        foreach (var star in stars)
        {
            star.SetActive(true);
        }

        BuildUi.Stars(stars, recipe.SkillStar);
    }

    /// <summary>The spell's elements (from the spell table, else from its first recipe) and, for three-element spells,
    /// where the recipe is found.</summary>
    public static void ShowElementIcon(SkillLevelVo level, IReadOnlyList<Image> icons, Label output)
    {
        var command = SkillCFG.items.FirstOrDefault(r => r.SkillId == level.Id)?.Command;
        if (string.IsNullOrEmpty(command))
        {
            command = SkillRecipeCFG.items.Values.FirstOrDefault(r => r.SkillId == level.Id)?.Command ?? "";
        }

        BuildUi.ElementIcons(icons, command);
        if (BuildUi.Elements(command).Count != 3)
        {
            output.Node.SetActive(false);
            return;
        }

        foreach (var recipe in SkillRecipeCFG.items.Values.Where(r => r.SkillId == level.Id))
        {
            output.Node.SetActive(recipe.Loot.Length > 0);
            if (recipe.Loot.Length > 0)
            {
                output.Text = BuildUi.T(recipe.Loot);
            }
        }
    }

    /// <summary>The spell tip for a spell id, or a recipe id, placed at a screen position inside the screen.</summary>
    public void ShowSkillTip(uint id, bool isRecipeId, Vector3 position)
    {
        showId = id;
        transToTxt.Text = BuildUi.T("210285");
        var recipe = isRecipeId ? BuildUi.Recipe(id) : null;
        var spell = recipe?.SkillId ?? id;
        if (BuildUi.SpellLevel(spell) is not { } level)
        {
            return;
        }

        transToBtn.Node.SetActive(isRecipeId);
        skillName.Text = BuildUi.T(level.Name);
        switch (level.ComboType)
        {
            case 1:
                cdTxt.Text = BuildUi.T("210665");
                cdTimeTxt.Text = BuildUi.Dec(level.SpGet);
                cdTxt.Node.SetActive(true);
                cdTimeTxt.Node.SetActive(true);
                Pips(tipPips, 0);
                break;
            case 2 or 3:
                cdTxt.Text = BuildUi.T("210659");
                cdTimeTxt.Text = "";
                cdTxt.Node.SetActive(true);
                cdTimeTxt.Node.SetActive(true);
                Pips(tipPips, level.SpCost);
                break;
        }

        ShowAttributes(level.BaseDamage);
        skillDes.Text = BuildUi.T(level.Description);
        if (recipe != null)
        {
            ShowLevel(recipe, tipStars, skillType);
        }
        else
        {
            skillType.Node.SetActive(false);
            foreach (var star in tipStars)
            {
                star.SetActive(false);
            }
        }

        ShowElementIcon(level, tipElements, output);
        layoutGroup.Rebuild();
        contentSizeFitt.SetLayoutVertical();
        skillTip.Position = TipPosition(position, Node.Position, new Vector2(Node.Host.ScreenWidth, Node.Host.ScreenHeight), tipContent.Width, BgHeight());
        skillTip.SetActive(true);
    }

    private void ShowAttributes(string baseDamage)
    {
        var ids = baseDamage.Split('|').Select(e => TableText.ParseUInt(e.Split('_')[0])).ToList();
        var none = ids.Count == 1 && ids[0] == 0;
        dmgAttributeTxt.Node.SetActive(!none);
        attsTxt.Node.SetActive(!none);
        if (none)
        {
            return;
        }

        dmgAttributeTxt.Text = BuildUi.T("210660");
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] == 0)
            {
                continue;
            }

            attsTxt.Text = i == 0 ? AttColor(ids[i], true) : attsTxt.Text + AttColor(ids[i], false);
        }
    }

    /// <summary>Pip i shows exactly for i below the count.</summary>
    internal static void Pips(IReadOnlyList<Node> pips, uint count)
    {
        for (var i = 0; i < pips.Count; i++)
        {
            pips[i].SetActive(i < count);
        }
    }

    /// <summary>Where a tip of size (w, h) goes for a press at <paramref name="pos"/>: a tip that would stick out by
    /// half its size is pulled in so that a tenth of it stays clear of the edge; the bottom is tested before the top.</summary>
    public static Vector3 TipPosition(Vector3 pos, Vector3 centre, Vector2 screen, float w, float h)
    {
        var x = pos.X;
        if (pos.X - (w / 2) < centre.X - (screen.X / 2))
        {
            x = centre.X - (screen.X / 2) + (0.6f * w);
        }
        else if (pos.X + (w / 2) > centre.X + (screen.X / 2))
        {
            x = centre.X + (screen.X / 2) - (0.6f * w);
        }

        var y = pos.Y;
        if (pos.Y - (h / 2) < centre.Y - (screen.Y / 2))
        {
            y = centre.Y - (screen.Y / 2) + (0.6f * h);
        }
        else if (pos.Y + (h / 2) > centre.Y + (screen.Y / 2))
        {
            y = centre.Y + (screen.Y / 2) - (0.6f * h);
        }

        return new Vector3(x, y, pos.Z);
    }

    /// <summary>The tip's height: its layout's margins, every row (shown or hidden) and the spacing between rows.</summary>
    public float BgHeight()
    {
        var rows = tipContent.Node.Children;
        var height = layoutGroup.Padding.Top + layoutGroup.Padding.Bottom;
        foreach (var row in rows)
        {
            height += row.GetComponent<UiRect>()?.Height ?? 0;
        }

        return height + (layoutGroup.Spacing * Math.Max(0, rows.Count - 1));
    }

    /// <summary>The tip's button: the loadout at the recipe's combination, with the recipe clicked.</summary>
    public void TransToEquip()
    {
        if (BuildUi.Recipe(showId) is not { } recipe)
        {
            return;
        }

        skillTip.SetActive(false);
        OpenLearnView();
        skillEquipView.SelectElementNew(recipe.Command);
        if (BuildUi.Profile.SkillRecipes.Count > 0)
        {
            foreach (var cell in skillEquipView.skillItems.Where(c => c._recipeId == showId).ToList())
            {
                cell.OnClick();
            }
        }
    }
}

/// <summary>A recipe cell of the loadout: its icon, whether it is equipped, a badge when new or composable.</summary>
public sealed class SKillItem : Behaviour
{
    [BindNode] public Node defalutBg = null!;
    [BindNode] public Node board = null!;
    [BindNode] public Image icon = null!;
    [BindNode] public Image canCompose = null!;
    [BindNode(".")] public Button button = null!;

    public SkillEquipView? skillEquipView;

    /// <summary>The loadout's selection mark; a click moves it here.</summary>
    public Node? select;

    public uint _recipeId;

    protected override void OnCreated() => button.OnClick.AddListener(OnClick);

    public void SetData(uint recipeId)
    {
        _recipeId = recipeId;
        UpdateData();
        if (select != null && select.Parent == Node)
        {
            select.SetActive(false);
        }
    }

    public void UpdateData()
    {
        canCompose.Node.SetActive(false);
        if (HaveNewRecipe())
        {
            ResourceManager.Instance?.LoadMainIcon2("UI_NewSpellPop", sprite => canCompose.Sprite = sprite);
            canCompose.Node.SetActive(true);
        }
        else if (HaveCanComposedRecipe())
        {
            ResourceManager.Instance?.LoadMainIcon("btn_DailySupRed", sprite => canCompose.Sprite = sprite);
            canCompose.Node.SetActive(true);
        }

        if (ItemCFG.items.TryGetValue(TableKey.Of(_recipeId), out var item))
        {
            ResourceManager.Instance?.LoadItemIcon(item.ItemIcon, sprite => icon.Sprite = sprite);
        }

        switch (CommonUtil.RecipeCondition(_recipeId))
        {
            case RecipeStatus.Equiped:
                Frame(true, 1f);
                break;
            case RecipeStatus.ComposeNotEquip:
                Frame(false, 1f);
                break;
            case RecipeStatus.WithoutRecipe or RecipeStatus.HaveRecipeNoCompose:
                Frame(false, 120f / 255f);
                break;
        }

        Node.SetActive(true);
    }

    private void Frame(bool shown, float alpha)
    {
        board.SetActive(shown);
        defalutBg.SetActive(shown);
        icon.Color = icon.Color with { A = alpha };
    }

    public bool HaveNewRecipe() => BuildUi.Profile.SkillRecipes.Any(r => r.Id == _recipeId && r.IsNew);

    /// <summary>Only the first uncomposed entry of this id counts.</summary>
    public bool HaveCanComposedRecipe() =>
        BuildUi.Profile.SkillRecipes.FirstOrDefault(r => r.Id == _recipeId && !r.IsCompose) is not null &&
        BuildUi.Recipe(_recipeId) is { } row && BuildUi.Profile.ElementEnergy >= BuildUi.CostAmount(row.Cost);

    /// <summary>Shows the recipe in the loadout, takes the selection mark and clears the "new" mark locally.</summary>
    public void OnClick()
    {
        skillEquipView?.OnSkillItemClick(_recipeId);
        if (select != null)
        {
            select.SetActive(true);
            select.SetParent(Node);
            select.LocalPosition = Vector3.Zero;
            select.SetSiblingIndex(2);
        }

        if (BuildUi.Profile.SkillRecipes.FirstOrDefault(r => r.Id == _recipeId) is { } entry)
        {
            entry.IsNew = false;
        }
    }
}

/// <summary>One element cell of the spell lists: the element's picture, dimmed unless matched, and a mismatch mark.</summary>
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
        ResourceManager.Instance!.LoadItemIcon("Icon_Element_" + BuildUi.Dec(element), sprite => elementIcon.Sprite = sprite);
        elementIcon.Color = new Color(1, 1, 1, status == 1 ? 1f : 0.5f);
        wrongObj.SetActive(status == 0);
    }
}
