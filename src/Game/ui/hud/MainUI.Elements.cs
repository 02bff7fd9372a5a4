using Engine;

namespace Game.UI.Hud;

// The element area's events (the area itself is an ElementArea) and the single-skill form of the ghost and of
// transformations, which swaps the element area and the carried item for one skill button.
public sealed partial class MainUI
{
    /// <summary>"UpdateElement": one button per held element, in held order; no element hides the area.</summary>
    public void UpdateElements(EventData? e) => elementArea.UpdateElements();

    /// <summary>"SelectElement": the combination slots and thumbnails of the current spell's elements, and its name.</summary>
    public void OnSelectElement(EventData? e) => elementArea.ShowSelection();

    /// <summary>"ClearElement" (after a cast with auto-cast off): the display stays only while a spell is current.</summary>
    public void OnClearElement(EventData? e) => elementArea.ClearSelection();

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
}
