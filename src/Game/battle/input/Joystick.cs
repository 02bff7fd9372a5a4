using System.Numerics;
using Engine;
using Game.Skills;

namespace Game.Battle;

/// <summary>An on-screen stick: turns touches into a press state and a deflection for its listeners, each rendered
/// frame. The move stick reads the screen's touches itself (dynamic); the attack stick follows the drag events of
/// its knob.</summary>
/// <remarks>Input side only: engine floats and engine time, main thread; nothing here is simulation state. Interface
/// units are screen pixels, origin bottom left.</remarks>
public sealed class Joystick : Behaviour
{
    /// <summary>How far the knob is drawn out, and the full deflection reported.</summary>
    public const float Reach = 80f;

    /// <summary>How far a dragged knob may go.</summary>
    public const float DragReach = 90f;

    public delegate void TouchDelegate(Vector2 value);

    public delegate void TouchStateDelegate(bool touchPresent);

    public event TouchDelegate? TouchEvent;

    public event TouchStateDelegate? TouchStateEvent;

    public bool isDynamic;
    [BindNode] public Node? joystick;
    [BindNode] public Node? joystickPoint;
    [BindNode] public Node? pressDown;
    public bool lockJoystick;
    public Rect joystickRect;
    public Rect moveRect;
    public bool touchPresent;
    public bool isAppoint;

    private bool dragWired;

    // The finger the move stick follows while it is pressed.
    private int heldFinger = -1;

    public void Lock(bool bol)
    {
        lockJoystick = bol;
        joystick?.SetActive(!bol);
    }

    public void SetAppoint(bool bol)
    {
        isAppoint = bol;
        if (bol && joystick != null)
        {
            joystick.Position = new Vector3(0.17f * Node.Host.ScreenWidth, 0.30f * Node.Host.ScreenHeight, 0);
        }
    }

    public void BeginDrag()
    {
        touchPresent = true;
        TouchStateEvent?.Invoke(true);
    }

    /// <summary>While pressed the knob is held within 90 of the centre and its place is the deflection; not pressed,
    /// it goes back to the centre.</summary>
    public void Drag()
    {
        if (joystickPoint == null)
        {
            return;
        }

        if (!touchPresent)
        {
            joystickPoint.LocalPosition = Vector3.Zero;
            return;
        }

        var p = new Vector2(joystickPoint.LocalPosition.X, joystickPoint.LocalPosition.Y);
        if (p.Length() > DragReach)
        {
            p = Vector2.Normalize(p) * DragReach;
        }

        joystickPoint.LocalPosition = new Vector3(p, 0);
        TouchEvent?.Invoke(p);
    }

    public void EndDrag()
    {
        touchPresent = false;
        if (joystickPoint != null)
        {
            joystickPoint.LocalPosition = Vector3.Zero;
        }

        TouchStateEvent?.Invoke(false);
    }

    protected override void OnShown()
    {
        float w = Node.Host.ScreenWidth;
        float h = Node.Host.ScreenHeight;
        joystickRect = isDynamic ? new Rect(0, 0, 0.6f * w, 0.8f * h) : new Rect(0.6f * w, 0.45f * h, w, h);
        moveRect = new Rect(0.13f * w, 0.23f * h, 0.17f * w, 0.27f * h);
        pressDown?.SetActive(false);
        if (!isDynamic && !dragWired && joystickPoint?.GetComponent<DragArea>() is { } drag)
        {
            dragWired = true;
            drag.OnBeginDrag.AddListener(_ => BeginDrag());
            drag.OnDrag.AddListener(p =>
            {
                var basePos = BasePosition();
                joystickPoint.LocalPosition = new Vector3(p - basePos, 0);
                Drag();
            });
            drag.OnEndDrag.AddListener(_ => EndDrag());
        }
    }

    protected override void OnFrame()
    {
        var input = Node.Host.Input;
        if (!isDynamic)
        {
            foreach (var t in input.Touches)
            {
                if (t.Phase == TouchPhase.Began && InRange(t.Position))
                {
                    SkillManager.ClearElement();
                    break;
                }
            }

            return;
        }

        if (lockJoystick)
        {
            return;
        }

        // The finger that holds the stick keeps it while it stays in the stick's area, also when it slides over an
        // icon; a finger that comes down on a control is the control's, not the stick's.
        var touch = touchPresent ? Held(input.Touches) : null;
        if (touch == null)
        {
            foreach (var t in input.Touches)
            {
                if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && InRange(t.Position))
                {
                    touch = t;
                    heldFinger = t.FingerId;
                    break;
                }
            }
        }

        var inRange = touch != null;
        if (inRange && !touchPresent)
        {
            touchPresent = true;
            joystick?.SetActive(true);
            pressDown?.SetActive(true);
            if (!isAppoint && joystick != null)
            {
                var p = touch!.Value.Position;
                var clamped = new Vector2(Math.Clamp(p.X, moveRect.X, moveRect.XMax), Math.Clamp(p.Y, moveRect.Y, moveRect.YMax));
                joystick.Position = new Vector3(clamped, 0);
            }

            TouchStateEvent?.Invoke(true);
        }
        else if (!inRange && touchPresent)
        {
            touchPresent = false;
            pressDown?.SetActive(false);
            if (joystickPoint != null)
            {
                joystickPoint.LocalPosition = Vector3.Zero;
            }

            TouchStateEvent?.Invoke(false);
            return;
        }

        if (!touchPresent)
        {
            return;
        }

        var d = touch!.Value.Position - BasePosition();
        var length = d.Length();
        var unit = length > 0 ? d / length : Vector2.Zero;
        if (joystickPoint != null)
        {
            joystickPoint.LocalPosition = new Vector3(unit * Math.Min(Reach, length), 0);
        }

        TouchEvent?.Invoke(unit * Math.Min(Reach, 2 * length));
    }

    private Touch? Held(TouchList touches)
    {
        foreach (var t in touches)
        {
            if (t.FingerId == heldFinger && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && Contains(joystickRect, t.Position))
            {
                return t;
            }
        }

        return null;
    }

    private Vector2 BasePosition() => joystick == null ? Vector2.Zero : new Vector2(joystick.Position.X, joystick.Position.Y);

    private bool InRange(Vector2 p) => Contains(joystickRect, p) && !UiHit.IsOverUi(Node.Host, p);

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.XMax && p.Y >= r.Y && p.Y <= r.YMax;
}
