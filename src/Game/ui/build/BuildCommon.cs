using System.Globalization;
using Engine;
using Game.Config;

namespace Game.UI.Build;

/// <summary>Diamonds asked in place of missing element energy: the two rounding rules the build screens use.</summary>
/// <remarks>Kept apart on purpose: the loadout and the talent pop-up keep one decimal, the recipe book and the talent
/// hint two in single precision, so one shortfall can be priced differently on two screens.</remarks>
public static class ShortfallPrice
{
    /// <summary>The loadout rule: the double product in its shortest form (15 significant digits), rounded to two
    /// decimals half to even, cut after the first decimal, then rounded up.</summary>
    public static uint Loadout(uint shortfall) => Loadout(shortfall, Parameters.Double("159"));

    public static uint Loadout(uint shortfall, double rate)
    {
        var product = shortfall * rate;
        var shortest = decimal.Parse(product.ToString("G15", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
        var twoPlaces = Math.Round(shortest, 2, MidpointRounding.ToEven);
        var oneDecimal = Math.Truncate(twoPlaces * 10) / 10;
        return (uint)Math.Ceiling(oneDecimal);
    }

    /// <summary>The book rule: the single-precision product written with two decimals, read back, rounded up.</summary>
    public static uint Book(uint shortfall) => Book(shortfall, Parameters.Float("159"));

    public static uint Book(uint shortfall, float rate)
    {
        var product = shortfall * rate;
        var written = product.ToString("0.00", CultureInfo.InvariantCulture);
        return (uint)Math.Ceiling(float.Parse(written, NumberStyles.Float, CultureInfo.InvariantCulture));
    }
}

/// <summary>Prompts, colours and icon rows the build screens share.</summary>
public static class BuildUi
{
    /// <summary>A price the player can pay.</summary>
    public static readonly Color Affordable = new(50 / 255f, 217 / 255f, 189 / 255f);

    /// <summary>A price the player cannot pay.</summary>
    public static readonly Color Unaffordable = new(218 / 255f, 39 / 255f, 23 / 255f);

    public static string T(string id) => LanguageManager.GetText(id);

    public static string T(uint id) => LanguageManager.GetText(TableKey.Of(id));

    public static string Dec(uint value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name of an item row, empty when there is none.</summary>
    public static string ItemName(uint itemId) => ItemCFG.items.TryGetValue(TableKey.Of(itemId), out var item) ? T(item.Name) : "";

    public static void Toast(string textId) => ChooseElementView.Toast(T(textId));

    /// <summary>Too few diamonds: the top-up offer where top-up is open and no match runs, else the toast naming the
    /// paying item.</summary>
    public static void DiamondShortfall()
    {
        if (VersionManager.version.openCharge && !NetProxy.isMultPlayer)
        {
            MakeSureView.Open(T("210270"), T("210441"), T("210121"), T("210003"), true,
                () => WindowManager.Instance!.OpenWindow(WindowKey.ChargeView), null);
            return;
        }

        ChooseElementView.Toast(T("210050").Replace("{0}", ChooseElementView.PayingItemName(), StringComparison.Ordinal));
    }

    /// <summary>Too little element energy on the hero and costume screens: the offer of the shop's energy goods.</summary>
    public static void EnergyShortfall() =>
        MakeSureView.Open(T("210270"), T("210687"), T("210121"), T("210003"), true,
            () => WindowManager.Instance!.OpenWindow(WindowKey.ShopView, [false, true]), null);

    private static readonly Dictionary<string, List<uint>> Commands = new(StringComparer.Ordinal);

    [ResetStatics]
    private static void Reset() => Commands.Clear();

    /// <summary>The element ids of a command ("1,4,5"), parsed once per distinct text; callers must not change it.</summary>
    public static List<uint> Elements(string command)
    {
        if (!Commands.TryGetValue(command, out var elements))
        {
            elements = TableText.UInts(command, ',');
            Commands[command] = elements;
        }

        return elements;
    }

    /// <summary>The element icons of a command ("1,4,5"): icon i shows element i, the rest are hidden.</summary>
    public static void ElementIcons(IReadOnlyList<Image> icons, string command)
    {
        var elements = Elements(command);
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            icon.Node.SetActive(i < elements.Count);
            if (i < elements.Count)
            {
                ResourceManager.Instance?.LoadMainIcon2("Icon_elemSmall_" + Dec(elements[i]), sprite => icon.Sprite = sprite);
            }
        }
    }

    /// <summary>The images of the children of a row node, in order.</summary>
    public static List<Image> Images(Node row) => [.. row.Children.Select(c => c.GetComponent<Image>()).OfType<Image>()];

    /// <summary>Cell k of a list, made from the template under the parent when the list is short of it.</summary>
    public static T Cell<T>(List<T> cells, int k, Node template, Node parent)
        where T : Behaviour
    {
        while (cells.Count <= k)
        {
            var node = template.Clone(parent);
            cells.Add(node.GetComponent<T>()!);
        }

        return cells[k];
    }

    /// <summary>Moves a selection frame into a cell: shown, at the anchor's position, drawn as the cell's third child.</summary>
    public static void MoveSelection(Node frame, Node cell, Node anchor)
    {
        frame.SetActive(true);
        frame.SetParent(cell);
        frame.Position = anchor.Position;
        frame.SetSiblingIndex(2);
    }

    /// <summary>The amount part of a "item_amount" cost, 0 when missing.</summary>
    public static uint CostAmount(string cost)
    {
        var parts = cost.Split('_');
        return parts.Length > 1 && uint.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>The item part of a "item_amount" cost, 0 when missing.</summary>
    public static uint CostItem(string cost) =>
        uint.TryParse(cost.Split('_')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static VlPb.GameInfo Profile => NetProxy.gameInfo ??= new VlPb.GameInfo();

    /// <summary>The kind icons of recipes, by <c>SkillType</c> 1 to 4.</summary>
    public static string? KindIcon(uint skillType) => skillType switch
    {
        1 => "Icon_Attpower",
        2 => "Icon_ControlPower",
        3 => "Icon_HealPower",
        4 => "Icon_AssitPower",
        _ => null,
    };

    /// <summary>Star i's mark (its first child) shows exactly for i below the star count.</summary>
    public static void Stars(IReadOnlyList<Node> stars, uint count)
    {
        for (var i = 0; i < stars.Count; i++)
        {
            if (stars[i].Children.Count > 0)
            {
                stars[i].Children[0].SetActive(i < count);
            }
        }
    }

    /// <summary>The level-1 row of a spell.</summary>
    public static SkillLevelVo? SpellLevel(uint skillId) => SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var row) ? row : null;

    public static SkillRecipeVo? Recipe(uint id) => SkillRecipeCFG.items.TryGetValue(TableKey.Of(id), out var row) ? row : null;

    /// <summary>Whether a recipe's row has this element combination, compared as a whole string.</summary>
    public static bool SameCommand(uint recipeId, string command) => Recipe(recipeId)?.Command == command;

    /// <summary>A two-second effect 30 units above a node (the compose celebrations).</summary>
    public static void EffectAbove(Node node, string effect)
    {
        var p = node.Position;
        SkillManager.ShowEffect(new System.Numerics.Vector2(p.X, p.Y + 30), effect, 2f);
    }

    /// <summary>Opens a help panel with its texts.</summary>
    public static void OpenHelp(Node view, params (Label Label, string Text)[] texts)
    {
        view.SetActive(true);
        foreach (var (label, text) in texts)
        {
            label.Text = T(text);
        }
    }

    /// <summary>Shows a help button once its guide has been seen; until then the help opens by itself instead.</summary>
    public static void ShowHelpButton(Button button, VlPb.Flag flag, Action open)
    {
        var seen = Profile.Flags.Contains((uint)flag);
        button.Node.SetActive(seen);
        if (!seen)
        {
            open();
        }
    }

    /// <summary>Closes a help panel; the first close also records the guide flag and points at the help button.</summary>
    public static void CloseHelp(Node view, Button button, VlPb.Flag flag)
    {
        view.SetActive(false);
        button.Node.SetActive(true);
        if (!Profile.Flags.Contains((uint)flag))
        {
            NetSend.AddFlag(flag);
            SkillManager.ShowEffect(button.Node, "UI_infoBtn", 2f);
        }
    }

    /// <summary>The fixed texts of the compose-success panel: its heading and its equip and back buttons.</summary>
    public static void ComposedPanelTexts(Label heading, Label equip, Label back)
    {
        heading.Text = T("210301");
        equip.Text = T("210302");
        back.Text = T("210308");
    }

    /// <summary>The compose-success panel of a recipe: its name and description, the equipped recipe it competes
    /// with ("210341" and its name; empty when none), and its elements.</summary>
    public static void ShowComposed(SkillRecipeVo row, Label name, Label desc, Label result, IReadOnlyList<Image> icons, Grid grid)
    {
        name.Text = ItemName(row.Id);
        desc.Text = ItemCFG.items.TryGetValue(TableKey.Of(row.Id), out var item) ? T(item.Description) : "";
        var equipped = Profile.SkillRecipes.FirstOrDefault(r => r.IsEquip && SameCommand(r.Id, row.Command));
        result.Text = equipped == null ? "" : T("210341") + ItemName(equipped.Id);
        ElementIcons(icons, row.Command);
        grid.ResetPosition();
    }

    /// <summary>A costume's element bonus box: its spell's name and description and the element's picture; hidden
    /// when the costume has no element.</summary>
    public static void DressBonus(DressVo dress, Node box, Label name, Label desc, Image icon)
    {
        box.SetActive(dress.Element != 0);
        if (dress.Element == 0)
        {
            return;
        }

        var skill = SpellLevel(dress.TriggerSkillId);
        name.Text = skill != null ? T(skill.Name) : "";
        desc.Text = skill != null ? T(skill.Description) : "";
        ResourceManager.Instance?.LoadItemIcon("Icon_ElementUp_" + Dec(dress.Element), s => icon.Sprite = s);
    }
}
