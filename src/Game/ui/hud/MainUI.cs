using System.Numerics;
using Engine;
using Game.Battle;
using Game.Skills;

namespace Game.UI.Hud;

// Stand-in for the battle screen until the HUD lands: the two sticks handed to the local hero, and the element
// buttons on the keys 1 to 3 with the tap and hold rule. Input side only: it sends commands through the hero.

/// <summary>One element button (stand-in): a tap under 0.3 s selects the element, a hold past 0.3 s casts its own
/// spell, exactly 0.3 s does neither; in replace mode a release gives the element up.</summary>
public sealed class MainUISkillItem
{
    /// <summary>The tap and hold boundary: the double 0.3 on the logic clock.</summary>
    public static readonly Fix64 HoldTime = 0.3;

    public uint element;
    public bool isSilent;
    public bool isPress;
    public bool isRelease;
    public Fix64 pressTime;
    public bool isReplaceElement;

    public void Press()
    {
        if (element == 0 || isSilent)
        {
            return;
        }

        isPress = true;
        isRelease = false;
        pressTime = GameData.gameLogicRunTime;
    }

    /// <summary>Each rendered frame while pressed: once past the hold time, the element's own spell (once a press).</summary>
    public void Update(ActorPlayer? hero)
    {
        if (!isPress || isRelease || hero == null || GameData.gameLogicRunTime <= pressTime + HoldTime)
        {
            return;
        }

        isRelease = true;
        if (SkillManager.GetElementPressSkill(element, hero.battleData.cfgId) is { } spell &&
            SkillLevelCFG.items.TryGetValue(TableKey.Of(spell.SkillId, 1), out var row) && hero.CheckEnergy(row, false))
        {
            LockStepUtil.PressSkill(spell.SkillId, element);
        }
    }

    public void Release()
    {
        if (!isPress || isSilent)
        {
            return;
        }

        isPress = false;
        isRelease = false;
        if (isReplaceElement)
        {
            LockStepUtil.ReplaceElement(element);
        }
        else if (!GameData.elements.Contains(element) && GameData.gameLogicRunTime - pressTime < HoldTime)
        {
            SkillManager.AddElement(element);
            SkillManager.ShowEffect(Vector2.Zero, "UI_castEffect" + element.ToString(System.Globalization.CultureInfo.InvariantCulture), 2);
        }
    }
}

/// <summary>The battle screen (stand-in): the move stick's state and snapped deflection and the attack stick's state
/// and deflection go to the local hero; the keys 1 to 3 press and release the element buttons.</summary>
public sealed class MainUI : Behaviour
{
    public readonly MainUISkillItem[] skillItems = [new(), new(), new()];

    [BindNode] public Joystick? moveJoystick;
    [BindNode] public Joystick? attackJoystick;

    private static ActorPlayer? Hero => PlayerControl.controlActor;

    public void MoveState(bool value) => Hero?.MoveState(value);

    public void MoveDirect(Vector2 value) => Hero?.MoveDirect(BattleUtil.GetDirect(value));

    public void AttackState(bool value) => Hero?.Attack(value);

    public void AttackDirect(Vector2 value) => Hero?.AttackDirect(value);

    protected override void OnStart()
    {
        if (moveJoystick != null)
        {
            moveJoystick.TouchStateEvent += MoveState;
            moveJoystick.TouchEvent += MoveDirect;
        }

        if (attackJoystick != null)
        {
            attackJoystick.TouchStateEvent += AttackState;
            attackJoystick.TouchEvent += AttackDirect;
        }

        EventSystem.AddEvent(EventType.KeyDown, OnKeyDown);
        EventSystem.AddEvent(EventType.KeyUp, OnKeyUp);
        EventSystem.AddEvent(EventType.ReplaceElement, OnReplaceElement);
        EventSystem.AddEvent(EventType.UpdateElement, OnUpdateElement);
        EventSystem.AddEvent(EventType.ProcessEvent, OnProcessEvent);
    }

    protected override void OnFrame()
    {
        var elements = Hero?.battleData.elements;
        for (var i = 0; i < skillItems.Length; i++)
        {
            skillItems[i].element = elements != null && i < elements.Count ? elements[i] : 0;
            skillItems[i].isSilent = skillItems[i].element != 0 && Hero!.battleData.silentElements.ContainsKey(skillItems[i].element);
            skillItems[i].Update(Hero);
        }
    }

    protected override void OnDestroyed()
    {
        EventSystem.RemoveEvent(EventType.KeyDown, OnKeyDown);
        EventSystem.RemoveEvent(EventType.KeyUp, OnKeyUp);
        EventSystem.RemoveEvent(EventType.ReplaceElement, OnReplaceElement);
        EventSystem.RemoveEvent(EventType.UpdateElement, OnUpdateElement);
        EventSystem.RemoveEvent(EventType.ProcessEvent, OnProcessEvent);
    }

    /// <summary>The action button: an offer that changes the run is applied by every peer through the interact command;
    /// town characters' offers are the interface's own.</summary>
    private void OnProcessEvent(EventData e)
    {
        if (Hero?.battleData.sceneEventType is { } type && type is not (SceneEventType.None or SceneEventType.NpcEvent))
        {
            LockStepUtil.ProcessEvent();
        }
    }

    /// <summary>The element set changed (a replace was applied): the buttons leave replace mode.</summary>
    private void OnUpdateElement(EventData e)
    {
        foreach (var item in skillItems)
        {
            item.isReplaceElement = false;
        }
    }

    private void OnKeyDown(EventData e) => Item(e)?.Press();

    private void OnKeyUp(EventData e) => Item(e)?.Release();

    private void OnReplaceElement(EventData e)
    {
        foreach (var item in skillItems)
        {
            item.isReplaceElement = e.data is true;
        }
    }

    private MainUISkillItem? Item(EventData e) =>
        e.data is int code && code - PlayerControl.KeyCode1 is >= 0 and < 3 and var i ? skillItems[i] : null;
}
