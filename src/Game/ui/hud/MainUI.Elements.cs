using System.Globalization;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

// The element area of the battle HUD: the buttons of the hero's elements, the combination of the current spell with
// its name, and the single-skill form of the ghost and of transformations.
public sealed partial class MainUI
{
    /// <summary>"UpdateElement": one button per held element, in held order; no element hides the area.</summary>
    public void UpdateElements(EventData? e)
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

    /// <summary>"SelectElement": the combination slots and thumbnails of the current spell's elements, and its name.</summary>
    public void OnSelectElement(EventData? e)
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

    /// <summary>"ClearElement" (after a cast with auto-cast off): the display stays only while a spell is current.</summary>
    public void OnClearElement(EventData? e)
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

    /// <summary>"SwitchAutoMagic": nothing on this screen.</summary>
    public void OnSwitchAutoMagic(EventData? e)
    {
    }

    /// <summary>"SwitchSkillBtn": on, with its type and two pictures, enters the single-skill form; off leaves it.</summary>
    public void OnSwitchSkill(EventData? e)
    {
        if (e?.data is SwitchSkillBtnData p)
        {
            OnSwitchSkill_(p.On, p.Type, p.Image1, p.Image2);
        }
    }

    public void OnSwitchSkill_(bool switchSkill, int switchType, string image1, string image2)
    {
        lockItem = switchSkill;
        if (!switchSkill)
        {
            mobileItemPos.SetActive(true);
            mobileSkillPos.SetActive(true);
            skillObj.SetActive(true);
            skillBtn.SetActive(true);
            singleSkillBtn.SetActive(false);
            ghostRevive.Node.SetActive(false);
            EventSystem.DispatchEvent(EventType.GhostTip, GhostTipData.Hidden);
            attackJoystick.Node.SetActive(true);
            return;
        }

        if (switchType == 3)
        {
            attackJoystick.Node.SetActive(false);
            AttackState(false);
        }
        else
        {
            if (switchType == 1)
            {
                ghostRevive.Node.SetActive(true);
            }

            if (switchType is 1 or 2)
            {
                singleSkillBtn.SetActive(true);
                ResourceManager.Instance!.LoadMainIcon2(image1, sprite => singleSkillImage1.Sprite = sprite);
                ResourceManager.Instance!.LoadMainIcon2(image2, sprite => singleSkillImage2.Sprite = sprite);
            }
        }

        mobileItemPos.SetActive(false);
        mobileSkillPos.SetActive(false);
        skillObj.SetActive(false);
        skillBtn.SetActive(false);
        skillTip.SetActive(false);
    }

    private static string Id(uint element) => element.ToString(CultureInfo.InvariantCulture);
}
