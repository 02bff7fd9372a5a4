using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>Keyboard control of the local hero (W, A, S, D to move, E to interact, 1 to 3 for the element buttons,
/// Q for the carried item), and the handle of the local hero the interface's input handlers use.</summary>
/// <remarks>Input side only, main thread, rendered frames: it sends lock-step commands through the hero and changes no
/// simulation state. Only a scene that holds the component gets the keyboard control.</remarks>
public sealed class PlayerControl : Behaviour
{
    /// <summary>The key codes of the element keys 1, 2 and 3.</summary>
    public const int KeyCode1 = 49;

    private static readonly string[] ElementKeys = ["Alpha1", "Alpha2", "Alpha3"];

    /// <summary>The local hero; set when a run scene is entered.</summary>
    public static ActorPlayer? controlActor;

    public bool moveStatus;
    public bool moveState_;

    /// <summary>Ignored while a pop-up is open or when the state is unchanged.</summary>
    public void MoveState(bool value)
    {
        if (Popups() != 0 || value == moveState_)
        {
            return;
        }

        moveState_ = value;
        controlActor?.MoveState(value);
    }

    /// <summary>The direction snapped to the 16 directions; ignored while a pop-up is open.</summary>
    public void MoveDirect(Vector2 value)
    {
        if (Popups() == 0)
        {
            controlActor?.MoveDirect(BattleUtil.GetDirect(value));
        }
    }

    /// <summary>The developer command: 100000 hit points off every monster in the sender's room. The applier checks
    /// the sender against the privileged list on every peer.</summary>
    public static void GMKillMonster()
    {
        if (Session.Current.isSuper)
        {
            LockStepUtil.GMKillMonster();
        }
    }

    /// <summary>The developer button "清除怪物" is shown: for privileged accounts only.</summary>
    public static bool ShowsDeveloperButton => Session.Current.isSuper;

    protected override void OnFrame()
    {
        var input = Node.Host.Input;

        // While a text field has the keyboard, what is typed goes into the field only: no key moves the hero, picks an
        // element, talks to a character or uses the carried item. Key releases still pass, so a press begun before
        // the field took the keyboard ends (a release without its press does nothing).
        var keys = !input.TextEntryFocused;
        var v = !keys ? Vector2.Zero
            : new Vector2((input.GetKey("D") ? 1 : 0) - (input.GetKey("A") ? 1 : 0), (input.GetKey("W") ? 1 : 0) - (input.GetKey("S") ? 1 : 0));
        if (v != Vector2.Zero)
        {
            moveStatus = true;
            MoveState(true);
            MoveDirect(Vector2.Normalize(v) * Joystick.Reach);
        }
        else if (moveStatus)
        {
            moveStatus = false;
            MoveState(false);
        }

        if (keys && input.GetKeyDown("E"))
        {
            EventSystem.DispatchEvent(EventType.ProcessEvent);
        }

        for (var i = 0; i < ElementKeys.Length; i++)
        {
            if (input.GetKeyUp(ElementKeys[i]))
            {
                EventSystem.DispatchEvent(EventType.KeyUp, KeyCode1 + i);
            }
        }

        for (var i = 0; i < ElementKeys.Length; i++)
        {
            if (keys && input.GetKeyDown(ElementKeys[i]))
            {
                EventSystem.DispatchEvent(EventType.KeyDown, KeyCode1 + i);
            }
        }

        if (keys && input.GetKeyDown("Q"))
        {
            EventSystem.DispatchEvent(EventType.OnUseItem);
        }
    }

    private static int Popups() => EngineHost.Current == null ? 0 : WindowRequests.Current.WindNum;

    [ResetStatics]
    private static void ResetStatics() => controlActor = null;
}
