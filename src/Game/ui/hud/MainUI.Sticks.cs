using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;

namespace Game.UI.Hud;

// The two sticks and the carry-item button: every stick report becomes a call into the local hero, which decides
// whether a lock-step command goes out; the carried item is shown with its count and its cooldown.
public sealed partial class MainUI
{
    /// <summary>How far the attack knob shows a spell's own aim.</summary>
    private const float AimKnobReach = 20f;

    /// <summary>How long the cooldown-end effect of the carried item plays.</summary>
    private const float ItemReadyEffectSeconds = 2f;

    private void WireSticks()
    {
        moveJoystick.TouchEvent += MoveDirect;
        moveJoystick.TouchStateEvent += MoveState;
        attackJoystick.TouchEvent += AttackDirect;
        attackJoystick.TouchStateEvent += AttackState;
        carryItemCd.FillAmount = 0f;
    }

    public void MoveState(bool value) => Hero?.MoveState(value);

    /// <summary>Snapped to the sixteen directions, the length kept.</summary>
    public void MoveDirect(Vector2 value) => Hero?.MoveDirect(BattleUtil.GetDirect(value));

    /// <summary>A press is ignored in the tutorial (its own screen handles the stick); a release always tells the
    /// element buttons, even with no hero to release.</summary>
    public void AttackState(bool value)
    {
        if (value)
        {
            if (!GameData.isGuide)
            {
                Hero?.Attack(true);
            }

            return;
        }

        Hero?.Attack(false);
        EventSystem.DispatchBattleInstant(EventType.CancelAttack);
    }

    public void AttackDirect(Vector2 value) => Hero?.AttackDirect(value);

    /// <summary>"ResetAttackJoystickPos": the knob shows the spell's aim.</summary>
    public void UpdateAttackJoystickPos(EventData? e)
    {
        if (e?.data is Vector2 direction && attackJoystick.joystickPoint is { } knob && direction != Vector2.Zero)
        {
            knob.LocalPosition = new Vector3(Vector2.Normalize(direction) * AimKnobReach, 0);
        }
    }

    /// <summary>"EndAttackJoystick": the spell was cancelled; the stick lets go as if released.</summary>
    public void EndAttackJoystick(EventData? e) => attackJoystick.EndDrag();

    /// <summary>"SwitchAutoJoystic": the movement stick sits fixed or follows the thumb.</summary>
    public void OnSwitchAutoJoystic(EventData? e) => moveJoystick.SetAppoint(LocalManager.isAutoJoystic);

    /// <summary>The carry-item button: the use command goes out; the simulation checks count and cooldown.</summary>
    public void OnUseItem()
    {
        var data = GameData.battleData;
        if (data != null && data.itemId != 0)
        {
            LockStepUtil.UseItem(data.itemId);
        }
        else
        {
            carryItemObj.SetActive(false);
        }
    }

    /// <summary>"OnUseItem" (the keyboard): ignored in the single-skill form.</summary>
    public void OnUseItem(EventData? e)
    {
        if (!lockItem)
        {
            OnUseItem();
        }
    }

    /// <summary>"UpdateCarryItem": icon, count and greying, then the cooldown state.</summary>
    public void UpdateCarryItem(EventData? e)
    {
        var data = GameData.battleData;
        if (data == null || data.itemId == 0)
        {
            carryItemObj.SetActive(false);
            return;
        }

        carryItemObj.SetActive(true);
        var use = ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var row) ? row : null;
        if (use is { IsCost: 1 })
        {
            itemNumObj.SetActive(true);
            itemCount.Text = "<color=#FFE404>" + data.itemNum.ToString(CultureInfo.InvariantCulture) +
                "</color>/<color=#ac928c>" + use.MaxNum.ToString(CultureInfo.InvariantCulture) + "</color>";
        }
        else
        {
            itemCount.Text = "";
            itemNumObj.SetActive(false);
        }

        SetItemAlpha(EmptyConsumable() ? 0.3f : 1f);
        if (ItemCFG.items.TryGetValue(TableKey.Of(data.itemId), out var item))
        {
            ResourceManager.Instance!.LoadItemIcon(item.ItemIcon, sprite => carryItem.Sprite = sprite);
        }

        OnUpdateUseItemCD(null);
    }

    /// <summary>"UpdateUseItemCD": the cooldown end and length from the hero's record.</summary>
    public void OnUpdateUseItemCD(EventData? e)
    {
        var data = GameData.battleData;
        if (data == null || !ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var use))
        {
            return;
        }

        if (data.itemCD.TryGetValue(data.itemId, out var end))
        {
            cdTimevalue = end;
            cdTotalTime = (int)use.ColdDown;
            itemCd = cdTimevalue > GameData.gameLogicRunTime;
            if (itemCd)
            {
                SetItemAlpha(0.3f);
                return;
            }
        }
        else
        {
            itemCd = false;
            cdTimevalue = Fix64.Zero;
            cdTotalTime = Fix64.Zero;
        }

        carryItemCd.FillAmount = 0f;
        SetItemAlpha(EmptyConsumable() ? 0.3f : 1f);
    }

    /// <summary>Each rendered frame while the cooldown runs: the radial fill, then the ready effect once it ends.</summary>
    private void UpdateItemCooldown()
    {
        if (!itemCd)
        {
            return;
        }

        var clock = GameData.gameLogicRunTime;
        if (clock < cdTimevalue)
        {
            carryItemCd.FillAmount = cdTotalTime == Fix64.Zero ? 1f : (float)(Fix64.One - ((cdTimevalue - clock) / cdTotalTime));
            return;
        }

        itemCd = false;
        carryItemCd.FillAmount = 0f;
        SetItemAlpha(EmptyConsumable() ? 0.3f : 1f);
        SkillManager.ShowEffect(carryItemObj, "UI_ElemCD", ItemReadyEffectSeconds);
    }

    /// <summary>A consumable the hero has none left of.</summary>
    private static bool EmptyConsumable()
    {
        var data = GameData.battleData;
        return data != null && data.itemNum == 0 && ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var use) && use.IsCost == 1;
    }

    private void SetItemAlpha(float alpha) => carryItem.Color = new Color(1, 1, 1, alpha);
}
