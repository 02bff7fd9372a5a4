namespace Engine;

/// <summary>Phase of one touch during a frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>A frame's touches, read-only. A struct with the list's own struct walk: the widgets and the sticks walk the
/// touches in every frame a finger is down, and a walk through the interface would box its enumerator each time.</summary>
public readonly struct TouchList(List<Touch> touches) : IReadOnlyList<Touch>
{
    public int Count => touches.Count;

    public Touch this[int index] => touches[index];

    public List<Touch>.Enumerator GetEnumerator() => touches.GetEnumerator();

    /// <summary>Where the finger's touch stands in the list, or -1.</summary>
    public int IndexOfFinger(int fingerId)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    IEnumerator<Touch> IEnumerable<Touch>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One touch as seen in the current frame, in screen pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, System.Numerics.Vector2 Position);

/// <summary>The input of the current frame, sampled from what the host was fed since the previous frame.</summary>
/// <remarks>Feeding (<see cref="PressBack"/>, <see cref="FeedTouch"/>, key presses) may happen from any thread;
/// reading is for the main thread, between two samples. A touch stays from its Began to its Ended: a frame with no news
/// of a finger reports it Stationary where it was, and an ended touch is reported once, then dropped.</remarks>
public sealed class InputState
{
    private readonly object gate = new();
    private readonly List<Touch> fedTouches = [];
    private readonly HashSet<string> fedKeys = [];
    private readonly HashSet<string> fedKeysUp = [];
    private readonly HashSet<string> heldKeys = [];
    private readonly List<Touch> active = [];
    private List<Touch> touches = [];
    private HashSet<string> keysDown = [];
    private HashSet<string> keysUp = [];
    private int fedBack;
    private object? textEntry;

    /// <summary>The back key (the phone's back button, Escape on a desktop) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>This frame's touches; walked with <c>foreach</c> without allocating.</summary>
    public TouchList Touches => new(touches);

    public int TouchCount => touches.Count;

    /// <summary>The keys that went down this frame.</summary>
    public IReadOnlyCollection<string> KeysDown => keysDown;

    /// <summary>A new press of the primary pointer this frame: a touch began or the left mouse button ("Mouse0") went down.</summary>
    public bool PrimaryPressedThisFrame => keysDown.Contains("Mouse0") || touches.Any(t => t.Phase == TouchPhase.Began);

    /// <summary>A release of the primary pointer this frame: a touch ended or the left mouse button went up.</summary>
    public bool PrimaryReleasedThisFrame => keysUp.Contains("Mouse0") || touches.Any(t => t.Phase == TouchPhase.Ended);

    /// <summary>Where the primary pointer is: the first touch, or null when none is down.</summary>
    public System.Numerics.Vector2? PointerPosition => touches.Count > 0 ? touches[0].Position : null;

    /// <summary>A text field has the keyboard: what is typed goes into it, so the keys are nobody else's (a game's key
    /// bindings read nothing while this holds). Main thread.</summary>
    public bool TextEntryFocused => textEntry != null;

    /// <summary>The named key went down this frame.</summary>
    public bool GetKeyDown(string key) => keysDown.Contains(key);

    /// <summary>The named key went up this frame.</summary>
    public bool GetKeyUp(string key) => keysUp.Contains(key);

    /// <summary>The named key is held.</summary>
    public bool GetKey(string key)
    {
        lock (gate)
        {
            return heldKeys.Contains(key);
        }
    }

    /// <summary>The field takes the keyboard (a field focused later takes it over).</summary>
    internal void FocusTextEntry(object field) => textEntry = field;

    /// <summary>The field gives the keyboard back, if it still has it.</summary>
    internal void ReleaseTextEntry(object field)
    {
        if (ReferenceEquals(textEntry, field))
        {
            textEntry = null;
        }
    }

    public void PressBack()
    {
        lock (gate)
        {
            fedBack++;
        }
    }

    public void FeedTouch(Touch touch)
    {
        lock (gate)
        {
            fedTouches.Add(touch);
        }
    }

    public void PressKey(string key)
    {
        lock (gate)
        {
            fedKeys.Add(key);
            heldKeys.Add(key);
        }
    }

    public void ReleaseKey(string key)
    {
        lock (gate)
        {
            if (heldKeys.Remove(key))
            {
                fedKeysUp.Add(key);
            }
        }
    }

    /// <summary>Frame phase 1: what was fed becomes this frame's input.</summary>
    internal void Sample()
    {
        lock (gate)
        {
            BackPressed = fedBack > 0;
            fedBack = 0;
            active.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
            for (var i = 0; i < active.Count; i++)
            {
                active[i] = active[i] with { Phase = TouchPhase.Stationary };
            }

            foreach (var fed in fedTouches)
            {
                var at = new TouchList(active).IndexOfFinger(fed.FingerId);
                if (at < 0)
                {
                    active.Add(fed);
                }
                else
                {
                    // A finger that began and ended in one frame is still reported as ended.
                    active[at] = active[at].Phase == TouchPhase.Began && fed.Phase == TouchPhase.Moved ? fed with { Phase = TouchPhase.Began } : fed;
                }
            }

            fedTouches.Clear();

            // Each frame's sets are new ones, so one kept from an earlier frame still reads that frame; a frame that
            // reads as the last one keeps the last one's, so a frame without new input makes no garbage.
            if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(touches).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(active)))
            {
                touches = [.. active];
            }

            if (keysDown.Count != 0 || fedKeys.Count != 0)
            {
                keysDown = [.. fedKeys];
            }

            fedKeys.Clear();
            if (keysUp.Count != 0 || fedKeysUp.Count != 0)
            {
                keysUp = [.. fedKeysUp];
            }

            fedKeysUp.Clear();
        }
    }
}
