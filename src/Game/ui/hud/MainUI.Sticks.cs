using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.UI.Hud;

// The two sticks and the carry-item button's events: every stick report becomes a call into the local hero, which
// decides whether a lock-step command goes out; the button itself is a CarryItemButton.
public sealed partial class MainUI
{
    /// <summary>How far the attack knob shows a spell's own aim.</summary>
    private const float AimKnobReach = 20f;

    private void WireSticks()
    {
        moveJoystick.TouchEvent += MoveDirect;
        moveJoystick.TouchStateEvent += MoveState;
        attackJoystick.TouchEvent += AttackDirect;
        attackJoystick.TouchStateEvent += AttackState;
        carryItemButton.Init();
    }

    public void MoveState(bool value) => Hero?.MoveState(value);

    /// <summary>Snapped to the sixteen directions, the length kept.</summary>
    public void MoveDirect(Vector2 value) => Hero?.MoveDirect(StickDirections.Snap(value));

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
    public void OnUseItem() => carryItemButton.Use();

    /// <summary>"OnUseItem" (the keyboard): ignored in the single-skill form.</summary>
    public void OnUseItem(EventData? e)
    {
        if (!lockItem)
        {
            OnUseItem();
        }
    }

    /// <summary>"UpdateCarryItem": icon, count and greying, then the cooldown state.</summary>
    public void UpdateCarryItem(EventData? e) => carryItemButton.Refresh();

    /// <summary>"UpdateUseItemCD": the cooldown end and length from the hero's record.</summary>
    public void OnUpdateUseItemCD(EventData? e) => carryItemButton.RefreshCooldown();
}
