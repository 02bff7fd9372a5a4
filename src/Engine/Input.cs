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

/// <summary>One touch as seen in the current frame, in screen pixels.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, System.Numerics.Vector2 Position);

/// <summary>The input of the current frame, sampled from what the host was fed since the previous frame.</summary>
/// <remarks>Feeding (<see cref="PressBack"/>, <see cref="FeedTouch"/>, key presses) may happen from any thread;
/// reading is for the main thread, between two samples.</remarks>
public sealed class InputState
{
    private readonly object gate = new();
    private readonly List<Touch> fedTouches = [];
    private readonly HashSet<string> fedKeys = [];
    private readonly HashSet<string> heldKeys = [];
    private List<Touch> touches = [];
    private HashSet<string> keysDown = [];
    private int fedBack;

    /// <summary>The back key (the phone's back button, Escape on a desktop) went down this frame.</summary>
    public bool BackPressed { get; private set; }

    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>The named key went down this frame.</summary>
    public bool GetKeyDown(string key) => keysDown.Contains(key);

    /// <summary>The named key is held.</summary>
    public bool GetKey(string key)
    {
        lock (gate)
        {
            return heldKeys.Contains(key);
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
            heldKeys.Remove(key);
        }
    }

    /// <summary>Frame phase 1: what was fed becomes this frame's input.</summary>
    internal void Sample()
    {
        lock (gate)
        {
            BackPressed = fedBack > 0;
            fedBack = 0;
            touches = [.. fedTouches];
            fedTouches.Clear();
            keysDown = [.. fedKeys];
            fedKeys.Clear();
        }
    }
}
