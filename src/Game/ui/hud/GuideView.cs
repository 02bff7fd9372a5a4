using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;

namespace Game.UI.Hud;

/// <summary>The tutorial overlay above the battle HUD: the hints the tutorial script asks for, the selection as icons,
/// and the tutorial's own handling of the attack stick (the HUD ignores its presses while the tutorial runs).</summary>
/// <remarks>Main thread only. The stick listeners last as long as the window's object; the event listeners and the
/// hint routines only while it is shown. Hints run on engine time and change the run only through the hero's own
/// input calls.</remarks>
public sealed class GuideView : Singleton<GuideView>
{
    /// <summary>How long the attack stick must be held, in engine seconds, to clear the hold hint.</summary>
    public const float HoldSeconds = 0.5f;

    /// <summary>How long the fire picture shows.</summary>
    public const float FireSeconds = 2f;

    [BindNode] public Label dragTxt = null!;
    [BindNode] public Label dragTxt2 = null!;
    [BindNode] public Label holdTxt = null!;
    [BindNode] public Label select1Txt = null!;
    [BindNode] public Label select2Txt = null!;
    [BindNode] public Label select3Txt = null!;
    [BindNode] public Label fireTxt = null!;
    [BindNode] public Label moveTxt = null!;
    [BindNode] public Label pickupTxt = null!;
    [BindNode] public Node move = null!;
    [BindNode] public Node pickup = null!;
    [BindNode] public Button pickupBtn = null!;
    [BindNode] public Node dragObj = null!;
    [BindNode] public Node dragObj2 = null!;
    [BindNode] public Node holdObj = null!;
    [BindNode] public Node select1Obj = null!;
    [BindNode] public Node select2Obj = null!;
    [BindNode] public Node select3Obj = null!;
    [BindNode] public Node fireObj = null!;
    [BindNode] public Node attackJoystick = null!;
    [BindNode("attackJoystick/joystickPoint")] public Node attackKnob = null!;
    [BindNode] public Image element1 = null!;
    [BindNode] public Image element2 = null!;
    [BindNode] public Image element3 = null!;
    [BindNode] public Image element4 = null!;
    [BindNode] public Image element5 = null!;
    [BindNode] public Image element6 = null!;

    /// <summary>The selection icons: 0 for one element, 1-2 for two, 3-5 for three.</summary>
    public readonly List<Image> elements = [];

    public float pressTime;
    public bool pressStatus;

    private MainUI? wiredTo;

    private static ActorPlayer? Hero => PlayerControl.controlActor;

    private float Now => (float)Node.Host.Time;

    protected override void OnCreated()
    {
        base.OnCreated();
        elements.AddRange([element1, element2, element3, element4, element5, element6]);
        pickupBtn.OnClick.AddListener(PickUp);
        WireSticks();
    }

    protected override void OnShown()
    {
        WireSticks();
        OnSelectElement(null);
        fireTxt.Text = LanguageManager.GetText("170045");
        moveTxt.Text = LanguageManager.GetText("210523");
        pickupTxt.Text = LanguageManager.GetText("210524");
        holdTxt.Text = LanguageManager.GetText("210513");
        EventSystem.AddEvent(EventType.ActionEvent, OnActionEvent);
        EventSystem.AddEvent(EventType.SelectElement, OnSelectElement);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.ActionEvent, OnActionEvent);
        EventSystem.RemoveEvent(EventType.SelectElement, OnSelectElement);
        StopAllRoutines();
    }

    protected override void OnDestroyed()
    {
        if (wiredTo != null)
        {
            wiredTo.attackJoystick.TouchEvent -= AttackDirect;
            wiredTo.attackJoystick.TouchStateEvent -= AttackState;
            wiredTo.moveJoystick.TouchStateEvent -= MoveState;
            wiredTo = null;
        }

        base.OnDestroyed();
    }

    // The HUD may arrive after the overlay; the sticks are taken once, from the first HUD seen.
    private void WireSticks()
    {
        if (wiredTo != null || MainUI.Instance is not { } hud)
        {
            return;
        }

        wiredTo = hud;
        hud.attackJoystick.TouchEvent += AttackDirect;
        hud.attackJoystick.TouchStateEvent += AttackState;
        hud.moveJoystick.TouchStateEvent += MoveState;
    }

    public void ShowSelectFire(string txt)
    {
        select1Txt.Text = txt;
        StartRoutine(ShowSelect_(select1Obj, 1));
    }

    public void ShowSelectEarth(string txt)
    {
        select2Txt.Text = txt;
        StartRoutine(ShowSelect_(select2Obj, 3));
    }

    public void ShowSelectWater(string txt)
    {
        select3Txt.Text = txt;
        StartRoutine(ShowSelect_(select3Obj, 2));
    }

    public void ShowDrag(bool bol, string txt)
    {
        dragTxt.Text = txt;
        dragObj.SetActive(bol);
    }

    public void ShowDrag2(bool bol, string txt)
    {
        dragTxt2.Text = txt;
        dragObj2.SetActive(bol);
    }

    public void ShowFire() => StartRoutine(ShowFire_());

    public void ShowMove(bool bol) => move.SetActive(bol);

    public void ShowHold(bool isShows) => holdObj.SetActive(isShows);

    public void ShowAction(bool bol) => pickup.SetActive(bol);

    /// <summary>The overlay's own pick-up button: the HUD's interact action.</summary>
    public void PickUp()
    {
        pickup.SetActive(false);
        MainUI.Instance?.ProcessEvent();
    }

    /// <summary>The overlay's stick copy follows the HUD stick's knob.</summary>
    public void AttackDirect(Vector2 value)
    {
        if (wiredTo?.attackJoystick.joystickPoint is { } knob)
        {
            attackKnob.LocalPosition = knob.LocalPosition;
        }
    }

    /// <summary>Presses attack at once unless the hold hint shows (then the hold in <see cref="OnFrame"/> does).</summary>
    public void AttackState(bool value)
    {
        pressStatus = value;
        if (!holdObj.ActiveSelf)
        {
            Hero?.Attack(value);
        }

        if (value)
        {
            pressTime = Now;
        }
        else
        {
            EventSystem.DispatchEvent(EventType.CancelAttack);
            attackKnob.LocalPosition = Vector3.Zero;
        }
    }

    public void MoveState(bool value) => move.SetActive(false);

    protected override void OnFrame()
    {
        if (pressStatus && Now - pressTime > HoldSeconds && holdObj.ActiveSelf)
        {
            holdObj.SetActive(false);
            Hero?.Attack(true);
        }
    }

    public void OnActionEvent(EventData? data)
    {
        if (GameData.elements.Contains(1) || GameData.battleData is not { } battle)
        {
            return;
        }

        switch (battle.sceneEventType)
        {
            case SceneEventType.None:
                pickup.SetActive(false);
                break;
            case SceneEventType.PickUp:
                pickup.SetActive(true);
                break;
        }
    }

    public void OnSelectElement(EventData? data)
    {
        foreach (var image in elements)
        {
            image.Node.SetActive(false);
        }

        var selection = GameData.elements;
        var first = selection.Count switch
        {
            1 => 0,
            2 => 1,
            3 => 3,
            _ => -1,
        };
        if (first < 0)
        {
            return;
        }

        for (var i = 0; i < selection.Count; i++)
        {
            var image = elements[first + i];
            image.Node.SetActive(true);
            ResourceManager.Instance?.LoadMainIcon("Icon_elSelect_" + selection[i].ToString(CultureInfo.InvariantCulture), sprite => image.Sprite = sprite);
        }
    }

    // Shows the hint once, then waits each frame until the selection holds the element.
    private IEnumerator ShowSelect_(Node hint, uint element)
    {
        hint.SetActive(true);
        while (!GameData.elements.Contains(element))
        {
            yield return null;
        }

        hint.SetActive(false);
    }

    private IEnumerator ShowFire_()
    {
        fireObj.SetActive(true);
        yield return new WaitForSeconds(FireSeconds);
        fireObj.SetActive(false);
    }
}
