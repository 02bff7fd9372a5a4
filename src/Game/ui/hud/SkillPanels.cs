using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

/// <summary>A screen that opens a spell tip from one of its current-spell cells.</summary>
public interface ISkillTipHost
{
    void ShowSkillTip(uint id, bool isRecipe, Vector3 position);
}

/// <summary>The spell command panel: every spell the selection can still grow into with the hero's elements, the
/// row the selection completes marked, and where the selection stops matching.</summary>
/// <remarks>Display only: reads the run and the spell table, never changes the run.</remarks>
public sealed class SkillCommandView : Behaviour
{
    /// <summary>How long after a result effect the panel rebuilds (engine seconds).</summary>
    private const float RebuildDelay = 0.3f;

    [BindNode] public UiRect bgRect = null!;
    [BindNode] public Grid skillCommandGrid = null!;

    /// <summary>The row slots, the panel's children that carry a row.</summary>
    public readonly List<SkillCommandItem> skillCommandItems = [];

    public int selectIndex;

    protected override void OnCreated() => skillCommandItems.AddRange(skillCommandGrid.Node.GetComponentsInChildren<SkillCommandItem>(true));

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.SelectElement, OnSelectElement);
        EventSystem.AddEvent(EventType.UseSkill, OnUseSkillResult);
        OnSelectElement(null);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.SelectElement, OnSelectElement);
        EventSystem.RemoveEvent(EventType.UseSkill, OnUseSkillResult);
    }

    /// <summary>"SelectElement": the candidate rows, shortest first.</summary>
    public void OnSelectElement(EventData? e)
    {
        var selection = GameData.elements;
        if (selection.Count == 0)
        {
            foreach (var row in skillCommandItems)
            {
                row.Node.SetActive(false);
            }

            bgRect.Size = Vector2.Zero;
            return;
        }

        var held = GameData.battleData?.elements ?? [];
        var (candidates, maxMatch) = Candidates(selection, held);
        selectIndex = 0;
        var match = candidates.Count > 0;
        if (!match)
        {
            candidates.Add([.. selection]);
        }

        candidates.Sort(Sort);
        for (var k = 0; k < skillCommandItems.Count; k++)
        {
            var row = skillCommandItems[k];
            if (k >= candidates.Count)
            {
                row.Node.SetActive(false);
                continue;
            }

            row.Node.SetActive(true);
            row.SetData(candidates[k], match, maxMatch);
            if (match && candidates[k].Count == maxMatch)
            {
                selectIndex = k;
            }
        }

        skillCommandGrid.ResetPosition();
        bgRect.Size = new Vector2(156, (candidates.Count * skillCommandGrid.width) + 20);
    }

    /// <summary>The switched-on spells made only of held elements that contain the whole selection, and the longest
    /// leading run of the selection that any such spell contains.</summary>
    public static (List<List<uint>> Candidates, int MaxMatch) Candidates(List<uint> selection, List<uint> held)
    {
        var candidates = new List<List<uint>>();
        var maxMatch = 0;
        foreach (var spell in SkillCFG.items)
        {
            if (spell.Switch == 0)
            {
                continue;
            }

            var ids = TableText.UInts(spell.Command, ',');
            if (!ids.All(held.Contains))
            {
                continue;
            }

            var n = 0;
            while (n < selection.Count && ids.Contains(selection[n]))
            {
                n++;
            }

            maxMatch = Math.Max(maxMatch, n);
            if (n == selection.Count)
            {
                candidates.Add(ids);
            }
        }

        return (candidates, maxMatch);
    }

    /// <summary>Rows by ascending element count; never reports two rows equal.</summary>
    public static int Sort(List<uint> a, List<uint> b) => b.Count < a.Count ? 1 : -1;

    /// <summary>"UseSkill": the selected row's result effect, then a rebuild.</summary>
    public void OnUseSkillResult(EventData? e)
    {
        if (selectIndex < skillCommandItems.Count && e?.data is bool success)
        {
            skillCommandItems[selectIndex].ShowResult(success);
        }

        StartRoutine(RebuildLater());
    }

    private IEnumerator<object?> RebuildLater()
    {
        yield return new WaitForSeconds(RebuildDelay);
        UpdateElement();
    }

    public void UpdateElement() => OnSelectElement(null);
}

/// <summary>One row of the spell command panel.</summary>
public sealed class SkillCommandItem : Behaviour
{
    /// <summary>How long a row's effects stay.</summary>
    private const float EffectSeconds = 1f;

    [BindNode] public Node failEffect = null!;
    [BindNode] public Node successEffect = null!;
    [BindNode] public Node elementEffect = null!;
    [BindNode] public Node skillOk = null!;
    [BindNode] public Grid skillElementGrid = null!;

    public readonly List<SkillElementItem> skillElementItems = [];
    public readonly List<uint> skillElements = [];

    protected override void OnCreated() => skillElementItems.AddRange(skillElementGrid.Node.GetComponentsInChildren<SkillElementItem>(true));

    /// <summary>The tapped elements first, then the ones the spell still needs; matched ones opaque.</summary>
    public void SetData(List<uint> elements, bool match, int maxMatchCount)
    {
        skillElements.Clear();
        skillElements.AddRange(GameData.elements);
        foreach (var element in elements)
        {
            if (!skillElements.Contains(element))
            {
                skillElements.Add(element);
            }
        }

        skillOk.SetActive(match && maxMatchCount == elements.Count);
        for (var k = 0; k < skillElementItems.Count; k++)
        {
            var cell = skillElementItems[k];
            if (k >= skillElements.Count)
            {
                cell.Node.SetActive(false);
                continue;
            }

            cell.Node.SetActive(true);
            cell.SetData(skillElements[k], k < maxMatchCount ? 1 : match ? 2 : 0);
        }

        skillElementGrid.ResetPosition();
        var at = GameData.elements.Count - 1;
        if (match && at >= 0 && at < skillElementItems.Count)
        {
            Game.Skills.SkillManager.Expire(elementEffect.Clone(skillElementItems[at].Node), EffectSeconds);
        }
    }

    public void ShowResult(bool success)
    {
        var effect = (success ? successEffect : failEffect).Clone(Node.Parent);
        effect.Position = Node.Position;
        effect.LocalEulerAngles = Vector3.Zero;
        effect.SetActive(true);
        Game.Skills.SkillManager.Expire(effect, EffectSeconds);
    }
}

/// <summary>The tip beside an element the hero does not hold: the three-element spells taking it would make.</summary>
public sealed class ElementTip : Behaviour
{
    /// <summary>Offset of the tip from its target, towards the side away from the hero.</summary>
    private static readonly Vector3 Offset = new(0.4f, 0.2f, 0);

    public readonly List<ElementTipItem> elementTipItems = [];
    public Node? target;

    protected override void OnCreated() => elementTipItems.AddRange(Node.GetComponentsInChildren<ElementTipItem>(true));

    /// <summary>Two held elements: one row; three: one row per held element the new one would replace.</summary>
    public void ShowTip(Node target_, uint element)
    {
        target = target_;
        var held = GameData.battleData?.elements ?? [];
        if (held.Count == 2)
        {
            Node.SetActive(true);
            Row(0, held[0], held[1], element);
            Hide(1);
            Hide(2);
        }
        else if (held.Count == 3)
        {
            Node.SetActive(true);
            Row(0, held[0], held[1], element);
            Row(1, held[0], element, held[2]);
            Row(2, element, held[1], held[2]);
        }
    }

    public void HideTip() => Node.SetActive(false);

    protected override void OnFrame()
    {
        if (target == null || target.IsDestroyed)
        {
            return;
        }

        var heroX = GameData.battlePlayer?.drawnObject?.Position.X ?? 0f;
        var side = target.Position.X > heroX ? Offset : new Vector3(-Offset.X, Offset.Y, 0);
        Node.Position = Game.Net.CommonUtil.WorldToScreenPoint(target.Position + side);
    }

    private void Row(int index, uint e1, uint e2, uint e3)
    {
        if (index < elementTipItems.Count)
        {
            elementTipItems[index].Node.SetActive(true);
            elementTipItems[index].SetData(e1, e2, e3);
        }
    }

    private void Hide(int index)
    {
        if (index < elementTipItems.Count)
        {
            elementTipItems[index].Node.SetActive(false);
        }
    }
}

/// <summary>One row of the element tip: three element thumbnails and the spell they make.</summary>
public sealed class ElementTipItem : Behaviour
{
    public readonly List<Image> elements = [];
    [BindNode] public Label skillName = null!;

    protected override void OnCreated()
    {
        if (Node.Find("elements") is { } images)
        {
            elements.AddRange(images.Children.Select(c => c.GetComponent<Image>()).OfType<Image>());
        }
    }

    public void SetData(uint element1, uint element2, uint element3)
    {
        uint[] three = [element1, element2, element3];
        for (var k = 0; k < 3 && k < elements.Count; k++)
        {
            var image = elements[k];
            ResourceManager.Instance!.LoadMainIcon("Icon_ElemThumb_" + three[k].ToString(CultureInfo.InvariantCulture), sprite => image.Sprite = sprite);
        }

        if (SpellOf(three) is { } skillId && SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var level))
        {
            skillName.Text = LanguageManager.GetText(level.Name);
        }
    }

    /// <summary>An equipped composed recipe whose elements hold all three, else a switched-on three-element spell of
    /// the hero that holds them; membership only.</summary>
    public static uint? SpellOf(uint[] three)
    {
        foreach (var recipe in Game.Net.NetProxy.gameInfo?.SkillRecipes ?? [])
        {
            if (recipe.IsCompose && recipe.IsEquip && SkillRecipeCFG.items.TryGetValue(TableKey.Of(recipe.Id), out var row) &&
                Holds(row.Command, three))
            {
                return row.SkillId;
            }
        }

        var career = GameData.battleData?.cfgId ?? 0;
        foreach (var spell in SkillCFG.items)
        {
            if (spell.Switch != 0 && spell.ComboType == 3 && spell.Career == career && Holds(spell.Command, three))
            {
                return spell.SkillId;
            }
        }

        return null;
    }

    private static bool Holds(string command, uint[] three)
    {
        var ids = TableText.UInts(command, ',');
        return three.All(ids.Contains);
    }
}

/// <summary>One current spell: its name and element icons; a tap opens the owning screen's spell tip.</summary>
public sealed class CurrSkillItem : Behaviour
{
    [BindNode] public Label skillName = null!;

    public readonly List<Image> elements = [];

    /// <summary>The owning screen (the pause menu or the spell book), set in its layout.</summary>
    public ISkillTipHost? parentView;

    public uint skillId;
    public uint recipeId;
    public string[] str = [];

    protected override void OnCreated()
    {
        CollectElements();
        Node.GetComponent<Button>()?.OnClick.AddListener(OnClick);
    }

    // A window that fills its cells while it is being made can reach a cell before the cell's own creation hook.
    private void CollectElements()
    {
        if (elements.Count == 0 && Node.Find("elements") is { } images)
        {
            elements.AddRange(images.Children.Select(c => c.GetComponent<Image>()).OfType<Image>());
        }
    }

    /// <summary>From a spell row; a recipe spell also names its recipe (the last recipe row of that spell).</summary>
    public void SetData(SkillVo skillVo)
    {
        skillId = 0;
        recipeId = 0;
        SkillLevelCFG.items.TryGetValue(TableKey.Of(skillVo.SkillId, 1), out var level);
        if (skillVo.ComboType == 3 && level != null)
        {
            foreach (var recipe in SkillRecipeCFG.items.Values)
            {
                if (recipe.SkillId == level.Id)
                {
                    recipeId = recipe.Id;
                }
            }
        }

        skillId = level?.Id ?? 0;
        skillName.Text = level == null ? "" : LanguageManager.GetText(level.Name);
        ShowElements(skillVo.Command.Split(','));
    }

    /// <summary>From a spell id: the elements of the first recipe of that spell, else those shown before.</summary>
    public void SetData(uint skillId)
    {
        this.skillId = skillId;
        recipeId = 0;
        skillName.Text = SkillLevelCFG.items.TryGetValue(TableKey.Of(skillId, 1), out var level) ? LanguageManager.GetText(level.Name) : "";
        foreach (var recipe in SkillRecipeCFG.items.Values)
        {
            if (recipe.SkillId == skillId)
            {
                str = recipe.Command.Split(',');
                break;
            }
        }

        ShowElements(str);
    }

    private void ShowElements(string[] list)
    {
        CollectElements();
        for (var k = 0; k < elements.Count; k++)
        {
            var image = elements[k];
            image.Node.SetActive(k < list.Length);
            if (k < list.Length)
            {
                ResourceManager.Instance!.LoadItemIcon("Icon_Element_" + list[k].Trim(), sprite => image.Sprite = sprite);
            }
        }
    }

    public void OnClick()
    {
        var isRecipe = recipeId != 0;
        parentView?.ShowSkillTip(isRecipe ? recipeId : skillId, isRecipe, Node.Position);
    }
}

/// <summary>The hit-point and damage bonus of the hero's element level, as picture digits.</summary>
public sealed class ElementLevelShow : Behaviour
{
    [BindNode] public Grid grid = null!;
    [BindNode] public ElementLevelShowItem showItemHp = null!;
    [BindNode] public ElementLevelShowItem showItemAttack = null!;

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.ElementUpgrade, OnUpdateLevel);
        OnUpdateLevel(null);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ElementUpgrade, OnUpdateLevel);

    /// <summary>"ElementUpgrade": hidden in story mode and at level 0.</summary>
    public void OnUpdateLevel(EventData? e)
    {
        var level = GameData.battleData?.level ?? 0;
        if (GameData.gameMode != VlPb.GameMode.Roguelike || level == 0 || !VorlithLevelCFG.items.TryGetValue(TableKey.Of(level), out var row))
        {
            showItemHp.Node.SetActive(false);
            showItemAttack.Node.SetActive(false);
            return;
        }

        showItemHp.Node.SetActive(true);
        showItemAttack.Node.SetActive(true);
        showItemHp.SetNum(Percent(row.HpAddRate));
        showItemAttack.SetNum(Percent(row.DamageAddRate));
        grid.ResetPosition();
    }

    /// <summary>A per-mille rate as a percentage: fixed-point arithmetic, written as the single-precision value.</summary>
    public static string Percent(uint perMille) =>
        ((float)((Fix64)(int)perMille / 1000 * 100)).ToString("G7", CultureInfo.InvariantCulture);
}

/// <summary>One number of the element level display, one digit picture per character.</summary>
public sealed class ElementLevelShowItem : Behaviour
{
    [BindNode] public Grid grid = null!;

    public readonly List<Image> numSprite = [];

    protected override void OnCreated() => numSprite.AddRange(grid.Node.Children.Select(c => c.GetComponent<Image>()).OfType<Image>());

    public void SetNum(string num)
    {
        foreach (var image in numSprite)
        {
            image.Node.SetActive(false);
        }

        for (var i = 0; i < num.Length && i < numSprite.Count; i++)
        {
            var image = numSprite[i];
            image.Node.SetActive(true);
            ResourceManager.Instance!.LoadMainIcon("Num_ELnum_0" + num[i], sprite => image.Sprite = sprite);
        }

        grid.ResetPosition();
    }
}
