using System.Globalization;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

/// <summary>The battle HUD's element area: one button per element the hero holds, and the combination of the current
/// spell (its elements in the slots for one, two or three, their thumbnails and the spell's name).</summary>
/// <param name="skillItems">The element buttons, in the HUD's order.</param>
/// <param name="elements">The six combination slots: 0 for one element, 1-2 for two, 3-5 for three.</param>
/// <param name="skillElement">The selection's thumbnails, one per selected element.</param>
public sealed class ElementArea(
    Node skillObj, Node skillTip, Label skillName, List<MainUISkillItem> skillItems, List<Image> elements, List<Image> skillElement)
{
    /// <summary>One button per held element, in held order; no element hides the area.</summary>
    public void UpdateElements()
    {
        var held = GameData.battleData?.elements;
        if (held == null || held.Count == 0)
        {
            skillObj.SetActive(false);
            return;
        }

        skillObj.SetActive(true);
        for (var i = 0; i < skillItems.Count; i++)
        {
            var item = skillItems[i];
            item.Clear();
            if (i < held.Count)
            {
                item.element = held[i];
                item.UpdateData();
                item.OnSilentElement(null);
            }
        }
    }

    /// <summary>The combination slots and thumbnails of the current spell's elements, and its name.</summary>
    public void ShowSelection()
    {
        var data = GameData.battleData;
        var used = data?.lastUseElement;
        var n = used?.Count ?? 0;
        skillTip.SetActive(n > 0);
        foreach (var slot in elements)
        {
            slot.Node.SetActive(false);
        }

        var first = n switch { 1 => 0, 2 => 1, 3 => 3, _ => -1 };
        if (first >= 0)
        {
            for (var i = 0; i < n && first + i < elements.Count; i++)
            {
                var slot = elements[first + i];
                slot.Node.SetActive(true);
                ResourceManager.Instance!.LoadMainIcon("Icon_elSelect_" + Id(used![i]), sprite => slot.Sprite = sprite);
            }
        }

        foreach (var thumb in skillElement)
        {
            thumb.Node.SetActive(false);
        }

        for (var i = 0; i < n && i < skillElement.Count; i++)
        {
            var thumb = skillElement[i];
            thumb.Node.SetActive(true);
            ResourceManager.Instance!.LoadMainIcon("Icon_ElemThumb_" + Id(used![i]), sprite => thumb.Sprite = sprite);
        }

        if (GameData.battlePlayer != null && data?.currSkillData is { } spell)
        {
            skillName.Text = LanguageManager.GetText(spell.skillVo.Name);
        }
    }

    /// <summary>After a cast with auto-cast off: the display stays only while a spell is current.</summary>
    public void ClearSelection()
    {
        if (GameData.battleData?.currSkillData != null)
        {
            skillTip.SetActive(true);
            return;
        }

        skillTip.SetActive(false);
        foreach (var slot in elements)
        {
            slot.Node.SetActive(false);
        }
    }

    private static string Id(uint element) => element.ToString(CultureInfo.InvariantCulture);
}
