using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

// The spell tip of the pause menu: name, cost or energy gain, damage attributes, description, a recipe's kind and
// stars, the element icons, and a place that keeps the tip on the screen.
public sealed partial class PauseView
{
    private static readonly string[] KindIcons = ["Icon_Attpower", "Icon_ControlPower", "Icon_HealPower", "Icon_AssitPower"];

    [BindNode] public Label cdTxt = null!;
    [BindNode] public Label cdTimeTxt = null!;
    [BindNode] public Label dmgAttributeTxt = null!;
    [BindNode] public Label attsTxt = null!;
    [BindNode] public Label output = null!;
    [BindNode] public Image skillType = null!;
    [BindNode("skillTip")] public UiRect rectTransform = null!;
    [BindNode("skillTip")] public ContentSizeFitter sizeFitter = null!;
    [BindNode("skillTip")] public VerticalLayoutGroup layoutGroup = null!;
    [BindNode] public Node elementIcons1 = null!;
    [BindNode] public Node elementsStars2 = null!;
    [BindNode] public Node costMp = null!;

    private static string Text(uint id) => LanguageManager.GetText(id.ToString(CultureInfo.InvariantCulture));

    private static IEnumerable<Node> Parts(Node group) => group.Children;

    /// <summary>Shows the tip of a spell id, or of a recipe id's spell with the recipe's kind and stars, near a position.</summary>
    public void ShowSkillTip(uint id, bool isRecipeId, Vector3 position)
    {
        SkillRecipeVo? recipe = null;
        var spellId = id;
        if (isRecipeId)
        {
            if (!SkillRecipeCFG.items.TryGetValue(TableKey.Of(id), out var row))
            {
                return;
            }

            recipe = row;
            spellId = row.SkillId;
        }

        if (!SkillLevelCFG.items.TryGetValue(TableKey.Of(spellId, 1), out var level))
        {
            return;
        }

        skillName.Text = LanguageManager.GetText(level.Name);
        if (level.ComboType is 2 or 3)
        {
            cdTxt.Text = LanguageManager.GetText("210659");
            cdTimeTxt.Text = "";
            ShowBoth(cdTxt, cdTimeTxt);
            var i = 0;
            foreach (var pip in Parts(costMp))
            {
                pip.SetActive(i++ < level.SpCost);
            }
        }
        else if (level.ComboType == 1)
        {
            cdTxt.Text = LanguageManager.GetText("210665");
            cdTimeTxt.Text = level.SpGet.ToString(CultureInfo.InvariantCulture);
            ShowBoth(cdTxt, cdTimeTxt);
            foreach (var pip in Parts(costMp))
            {
                pip.SetActive(false);
            }
        }

        ShowAttributes(level.BaseDamage);
        skillDes.Text = LanguageManager.GetText(level.Description);
        if (recipe != null)
        {
            ShowLevel(recipe);
        }
        else
        {
            skillType.Node.SetActive(false);
            foreach (var star in Parts(elementsStars2))
            {
                star.SetActive(false);
            }
        }

        ShowElementIcon(level.Id);
        sizeFitter.SetLayoutVertical();
        skillTip.Position = Place(position);
        skillTip.SetActive(true);
    }

    private static void ShowBoth(Label a, Label b)
    {
        a.Node.SetActive(true);
        b.Node.SetActive(true);
    }

    // The attribute label is set by its first entry before any other is appended, so an earlier tip never shows through.
    private void ShowAttributes(string baseDamage)
    {
        var ids = baseDamage.Split('|').Select(e => TableText.ParseUInt(e.Split('_')[0])).ToList();
        if (ids is [0])
        {
            dmgAttributeTxt.Node.SetActive(false);
            attsTxt.Node.SetActive(false);
            return;
        }

        dmgAttributeTxt.Text = LanguageManager.GetText("210660");
        attsTxt.Text = "";
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] == 0)
            {
                continue;
            }

            attsTxt.Text = i == 0 ? AttColor(ids[i], true) : attsTxt.Text + AttColor(ids[i], false);
        }

        ShowBoth(dmgAttributeTxt, attsTxt);
    }

    /// <summary>An element's coloured name (the item row id + 20000), "/" in front unless it comes first.</summary>
    public static string AttColor(uint id, bool isfirst)
    {
        var name = ElementNames.Colored(id, ItemCFG.items.TryGetValue(TableKey.Of(id + 20000), out var item) ? Text(item.Name) : "");
        return isfirst ? name : "/" + name;
    }

    /// <summary>A recipe's kind icon and its stars, filled up to its star count.</summary>
    public void ShowLevel(SkillRecipeVo recipe)
    {
        if (recipe.SkillType is >= 1 and <= 4)
        {
            ResourceManager.Instance?.LoadMainIcon(KindIcons[recipe.SkillType - 1], sprite => skillType.Sprite = sprite);
        }

        skillType.Node.SetActive(true);
        var i = 0;
        foreach (var star in Parts(elementsStars2))
        {
            star.SetActive(true);
            foreach (var fill in star.Children)
            {
                fill.SetActive(i < recipe.SkillStar);
            }

            i++;
        }
    }

    /// <summary>The spell's element icons from the spell table's command (else the recipe table's), and the recipe
    /// output line for a three-element spell.</summary>
    public void ShowElementIcon(uint spellId)
    {
        var command = SkillCFG.items.FirstOrDefault(r => r.SkillId == spellId)?.Command;
        if (string.IsNullOrEmpty(command))
        {
            command = SkillRecipeCFG.items.Values.FirstOrDefault(r => r.SkillId == spellId)?.Command ?? "";
        }

        var elements = command.Length == 0 ? [] : command.Split(',');
        var i = 0;
        foreach (var icon in Parts(elementIcons1))
        {
            var shown = i < elements.Length;
            icon.SetActive(shown);
            if (shown && icon.GetComponent<Image>() is { } image)
            {
                ResourceManager.Instance?.LoadMainIcon("Icon_elemSmall_" + elements[i], sprite => image.Sprite = sprite);
            }

            i++;
        }

        if (elements.Length != 3)
        {
            output.Node.SetActive(false);
            return;
        }

        foreach (var recipe in SkillRecipeCFG.items.Values.Where(r => r.SkillId == spellId))
        {
            output.Node.SetActive(recipe.Loot.Length != 0);
            if (recipe.Loot.Length != 0)
            {
                output.Text = LanguageManager.GetText(recipe.Loot);
            }
        }
    }

    /// <summary>The tip's height: the layout group's top and bottom padding, every child's height, the spacing between.</summary>
    public float BgHeight()
    {
        var children = rectTransform.Node.Children.ToList();
        var height = layoutGroup.Padding.Top + layoutGroup.Padding.Bottom + (layoutGroup.Spacing * Math.Max(0, children.Count - 1));
        foreach (var child in children)
        {
            height += child.GetComponent<UiRect>()?.Size.Y ?? 0;
        }

        return height;
    }

    /// <summary>Moves a point so that the tip stays inside the screen around this screen's own position.</summary>
    public Vector3 Place(Vector3 pos)
    {
        float screenW = Node.Host.ScreenWidth;
        float screenH = Node.Host.ScreenHeight;
        var p = Node.Position;
        var w = rectTransform.Size.X;
        var h = BgHeight();
        var x = pos.X - (0.5f * w) < p.X - (0.5f * screenW) ? p.X - (0.5f * screenW) + (0.6f * w)
            : pos.X + (0.5f * w) > p.X + (0.5f * screenW) ? p.X + (0.5f * screenW) - (0.6f * w)
            : pos.X;
        var y = pos.Y - (0.5f * h) < p.Y - (0.5f * screenH) ? p.Y - (0.5f * screenH) + (0.6f * h)
            : pos.Y + (0.5f * h) > p.Y + (0.5f * screenH) ? p.Y + (0.5f * screenH) - (0.6f * h)
            : pos.Y;
        return new Vector3(x, y, pos.Z);
    }
}
