using System.Numerics;

namespace Engine;

/// <summary>The rectangle of an interface node: its size in interface units and its pivot.</summary>
public sealed class UiRect : Behaviour
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point the node's position places, as a fraction of the size: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float Width
    {
        get => Size.X;
        set => Size = Size with { X = value };
    }

    public float Height
    {
        get => Size.Y;
        set => Size = Size with { Y = value };
    }

    /// <summary>Whether a screen point lies on the rectangle (edges included). Interface units are screen pixels,
    /// origin bottom left, as on a canvas drawn over the screen; the node's scale and rotation are not applied.</summary>
    public bool Contains(Vector2 point)
    {
        var min = new Vector2(Node.Position.X, Node.Position.Y) - (Size * Pivot);
        var max = min + Size;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}

/// <summary>Hit-testing of touches against the interface.</summary>
public static class UiHit
{
    /// <summary>Whether a screen point is over a drawn interface element that stops touches: an active graphic with
    /// <see cref="Graphic.RaycastTarget"/> and a <see cref="UiRect"/>, inside a canvas, whose canvas groups block
    /// raycasts, where no scroll view clips it away.</summary>
    public static bool IsOverUi(EngineHost host, Vector2 point)
    {
        List<Node> areas = [];
        foreach (var graphic in host.FindObjectsOfType<Graphic>())
        {
            if (graphic.IsDrawn && graphic.RaycastTarget && graphic.Node.GetComponent<UiRect>() is { } rect &&
                InCanvas(graphic.Node) && UiPointer.BlocksRaycasts(graphic.Node) && rect.Contains(point) &&
                UiOrder.InsideClipAreas(graphic.Node, point, areas))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InCanvas(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() != null)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>Drag events of an interface rectangle: a touch that begins on it is followed until it ends.</summary>
/// <remarks>Positions are screen pixels. One finger at a time; main thread only.</remarks>
public sealed class DragArea : Behaviour
{
    public WidgetEvent<Vector2> OnBeginDrag { get; } = new();

    public WidgetEvent<Vector2> OnDrag { get; } = new();

    public WidgetEvent<Vector2> OnEndDrag { get; } = new();

    public bool IsDragging { get; private set; }

    /// <summary>The finger being followed while dragging.</summary>
    public int Finger { get; private set; }

    protected internal override void OnFrame()
    {
        var touches = Node.Host.Input.Touches;
        if (!IsDragging)
        {
            if (Node.GetComponent<UiRect>() is not { } rect)
            {
                return;
            }

            foreach (var t in touches)
            {
                if (t.Phase == TouchPhase.Began && rect.Contains(t.Position))
                {
                    IsDragging = true;
                    Finger = t.FingerId;
                    OnBeginDrag.Invoke(t.Position, Node.Name);
                    return;
                }
            }

            return;
        }

        foreach (var t in touches)
        {
            if (t.FingerId != Finger)
            {
                continue;
            }

            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                break;
            }

            if (t.Phase == TouchPhase.Moved)
            {
                OnDrag.Invoke(t.Position, Node.Name);
            }

            return;
        }

        IsDragging = false;
        var last = touches.FirstOrDefault(t => t.FingerId == Finger).Position;
        OnEndDrag.Invoke(last, Node.Name);
    }

    protected internal override void OnHidden() => IsDragging = false;
}

/// <summary>The root of a drawn interface tree: which camera draws it and in which order among canvases.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The camera that draws the canvas; null draws it over the screen.</summary>
    public Camera? Camera { get; set; }

    public int SortingOrder { get; set; }
}

/// <summary>Transparency and input switches for a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>0 invisible to 1 opaque; multiplies the alpha of every graphic below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button and toggle below refuse clicks.</summary>
    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True stops groups further up from counting for this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups that hold the node (1 when none).</summary>
    public static float AlphaAt(Node node)
    {
        var result = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            // Read for every graphic of every drawn frame: the list is walked in place, with nothing made per call.
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsDestroyed: false } group && group.IsActiveAndEnabled)
                {
                    result *= group.Alpha;
                    if (group.IgnoreParentGroups)
                    {
                        return result;
                    }
                }
            }
        }

        return result;
    }

    /// <summary>False when an enabled group holding the node refuses interaction.</summary>
    public static bool InteractableAt(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var group in n.GetComponents<CanvasGroup>())
            {
                if (group.IsActiveAndEnabled)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}

/// <summary>A drawn interface element with a colour.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether touches stop at this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The alpha it is drawn with: its own times that of the canvas groups holding it.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.AlphaAt(Node);

    /// <summary>Drawn at all: alive, enabled, in an active tree.</summary>
    public bool IsDrawn => IsActiveAndEnabled;
}

/// <summary>A text label.</summary>
/// <remarks>The text may carry style tags (<see cref="RichText"/>). It is laid out by <see cref="TextLayout"/>, the same
/// with or without a renderer so that layout never depends on drawing; the preferred size is that layout's (wrapped at
/// the width of the node's <see cref="UiRect"/> when <see cref="WordWrap"/> is on; tags take no room). The mesh is laid
/// out again when something it depends on changed or <see cref="SetVerticesDirty"/> was called, and then handed to the
/// <see cref="PopulateMesh"/> listeners, which may rewrite its vertices before anything reads them.</remarks>
public sealed class Label : Graphic
{
    // The laid-out mesh and its hooks live beside the label rather than in it, so a copied label lays itself out anew
    // and never shares them with the label it was copied from.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, MeshState> States = new();

    public string Text { get; set; } = "";

    /// <summary>Where the text sits in the node's rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public int FontSize { get; set; } = 14;

    public float LineSpacing { get; set; } = 1f;

    public bool WordWrap { get; set; } = true;

    /// <summary>Whether lines below the rectangle are laid out.</summary>
    public TextOverflow VerticalOverflow { get; set; }

    /// <summary>Called with each newly laid-out mesh: the hook that may rewrite its vertices.</summary>
    public event Action<TextMesh>? PopulateMesh
    {
        add => State.Hooks += value;
        remove => State.Hooks -= value;
    }

    public float PreferredWidth => TextLayout.Measure(Text, Settings, float.PositiveInfinity).Width;

    public float PreferredHeight => TextLayout.Measure(Text, Settings, WrapWidth).Height;

    /// <summary>The laid-out text, in the node's local coordinates (origin at its pivot, y up).</summary>
    public TextMesh Mesh
    {
        get
        {
            var settings = Settings;
            var state = State;
            if (state.Dirty || settings != state.Built || !ReferenceEquals(state.BuiltText, Text))
            {
                state.Dirty = false;
                state.Built = settings;
                state.BuiltText = Text;
                TextLayout.Build(Text, settings, state.Mesh);
                state.Hooks?.Invoke(state.Mesh);
            }

            return state.Mesh;
        }
    }

    /// <summary>Makes the next read of <see cref="Mesh"/> lay the text out again.</summary>
    public void SetVerticesDirty() => State.Dirty = true;

    private MeshState State => States.GetValue(this, static _ => new MeshState());

    private TextSettings Settings
    {
        get
        {
            var rect = Node.GetComponent<UiRect>();
            return new TextSettings(FontSize, LineSpacing, WordWrap, Alignment, rect?.Size ?? Vector2.Zero, rect?.Pivot ?? new Vector2(0.5f, 0.5f), VerticalOverflow, Color);
        }
    }

    private float WrapWidth => WordWrap && Node.GetComponent<UiRect>() is { Size.X: > 0 } rect ? rect.Size.X : float.PositiveInfinity;

    [ResetStatics]
    private static void ResetStatics() => States.Clear();

    private sealed class MeshState
    {
        public readonly TextMesh Mesh = new();
        public TextSettings Built;
        public string BuiltText = "";
        public bool Dirty = true;
        public Action<TextMesh>? Hooks;
    }
}

/// <summary>Where a label's text sits in its rectangle, or a layout group's children in theirs.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Which way a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A sweep clockwise from the top, as cooldown masks are drawn.</summary>
    Radial360,
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>An interface picture showing a sprite.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    /// <summary>Which way a <see cref="ImageType.Filled"/> image grows.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>The filled part, 0 to 1 (used with <see cref="ImageType.Filled"/>).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool KeepProportions { get; set; }

    /// <summary>Sizes the node's rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null)
        {
            return;
        }

        var rect = Node.GetComponent<UiRect>() ?? Node.AddComponent<UiRect>();
        rect.Size = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);
    }
}

/// <summary>An interface picture showing a whole texture (video frames, downloaded pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0 to 1 texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>A clickable button.</summary>
/// <remarks>A touch on it raises <see cref="OnPointerDown"/> and, when that finger lifts anywhere,
/// <see cref="OnPointerUp"/>; lifting over the button clicks it. Down and up come whether or not it is interactable, so
/// a hold can be timed on a button that shows a cooldown.</remarks>
public sealed class Button : Behaviour, IPointerTarget
{
    public bool Interactable { get; set; } = true;

    public WidgetEvent OnClick { get; } = new();

    /// <summary>A finger went down on the button, with its screen position.</summary>
    public WidgetEvent<Vector2> OnPointerDown { get; } = new();

    /// <summary>The finger that went down on the button lifted, with its screen position.</summary>
    public WidgetEvent<Vector2> OnPointerUp { get; } = new();

    /// <summary>Whether a finger is down on the button.</summary>
    public bool IsPressed { get; private set; }

    void IPointerTarget.PointerDown(Vector2 position)
    {
        IsPressed = true;
        OnPointerDown.Invoke(position, Node.Path);
    }

    void IPointerTarget.PointerUp(Vector2 position)
    {
        IsPressed = false;
        OnPointerUp.Invoke(position, Node.Path);
    }

    void IPointerTarget.PointerClick(Vector2 position) => Click();

    protected internal override void OnHidden() => IsPressed = false;

    /// <summary>Would take a click now: alive, enabled, in an active tree, interactable and not in a refusing group.</summary>
    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.InteractableAt(Node);

    /// <summary>Clicks the button as a touch would: calls the listeners when it can take the click.</summary>
    /// <returns>True when the click was taken.</returns>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        OnClick.Invoke(Node.Path);
        return true;
    }
}

/// <summary>An on/off switch; a touch released over it flips it. In a <see cref="ToggleGroup"/> turning it on turns
/// the group's others off, and the group decides whether its last one on may go off.</summary>
public sealed class Toggle : Behaviour, IPointerTarget
{
    private bool isOn;
    private ToggleGroup? group;

    public bool Interactable { get; set; } = true;

    public WidgetEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The group the toggle belongs to, or null; joining while on turns the group's others off.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value))
            {
                return;
            }

            group?.Unregister(this);
            group = value;
            if (group != null)
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this, sendCallback: true);
                }
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            if (!value && group != null && !group.MayTurnOff(this))
            {
                return;
            }

            isOn = value;
            OnValueChanged.Invoke(value, IsAttached ? Node.Path : null);
            if (value)
            {
                group?.NotifyToggleOn(this, sendCallback: true);
            }
        }
    }

    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.InteractableAt(Node);

    /// <summary>Sets the state without telling listeners; in a group the others still go off (silently too).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (value)
        {
            group?.NotifyToggleOn(this, sendCallback: false);
        }
    }

    /// <summary>The group turning this one off because another came on: listeners hear of it.</summary>
    internal void SetIsOnFromGroup(bool value)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        OnValueChanged.Invoke(value, IsAttached ? Node.Path : null);
    }

    protected internal override void OnDestroyed() => group?.Unregister(this);

    void IPointerTarget.PointerDown(Vector2 position)
    {
    }

    void IPointerTarget.PointerUp(Vector2 position)
    {
    }

    void IPointerTarget.PointerClick(Vector2 position) => Click();

    /// <summary>Flips the switch as a touch would.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        IsOn = !IsOn;
        return true;
    }
}

/// <summary>A value between a minimum and a maximum set by dragging.</summary>
public sealed class Slider : Behaviour
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public WidgetEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            var v = Clamp(value);
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            OnValueChanged.Invoke(v, IsAttached ? Node.Path : null);
        }
    }

    /// <summary>The value as 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    private float Clamp(float v)
    {
        var lo = Math.Min(MinValue, MaxValue);
        var hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }
}

/// <summary>A scrolled area: its content node and how far it is scrolled.</summary>
/// <remarks>A finger that comes down on the area (on it or on something inside it, in front of everything else
/// there) and moves <see cref="DragStart"/> pixels drags the content, on the axes the area scrolls, no further than
/// the content's ends; the press it began is let go of without a click. Setting the position moves the content too.
/// The content's own position, as its window places it, is the top left end; scrolling shifts it from there by the
/// part of the content's size (its <see cref="UiRect"/>) that does not fit the viewport (or the area).</remarks>
public sealed class ScrollView : Behaviour
{
    /// <summary>Pixels a finger moves before the press becomes a drag.</summary>
    public const float DragStart = 8f;

    private Vector2 normalized = new(0, 1);

    // How far the content is shifted from where its window put it, in interface units (x at most 0, y at least 0).
    private Vector2 shift;
    private int dragFinger = -1;
    private bool dragging;
    private Vector2 dragFrom;
    private Vector2 dragLast;

    /// <summary>The node that holds the scrolled children.</summary>
    public Node? Content { get; set; }

    public Node? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public WidgetEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Scroll position, 0 to 1 on each axis: x 0 is the left end, y 1 is the top.</summary>
    public Vector2 NormalizedPosition
    {
        get => normalized;
        set
        {
            var v = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            var range = Range();
            MoveContent(new Vector2(-v.X * range.X, (1 - v.Y) * range.Y));
            if (v == normalized)
            {
                return;
            }

            normalized = v;
            OnValueChanged.Invoke(v, IsAttached ? Node.Path : null);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => normalized.X;
        set => NormalizedPosition = normalized with { X = value };
    }

    public float VerticalNormalizedPosition
    {
        get => normalized.Y;
        set => NormalizedPosition = normalized with { Y = value };
    }

    /// <summary>Ends any scrolling motion: a drag under way stops following its finger.</summary>
    public void StopMovement() => dragFinger = -1;

    protected internal override void OnFrame()
    {
        var touches = Node.Host.Input.Touches;
        if (dragFinger < 0)
        {
            foreach (var t in touches)
            {
                if (t.Phase == TouchPhase.Began && Takes(t.Position))
                {
                    dragFinger = t.FingerId;
                    dragging = false;
                    dragFrom = dragLast = t.Position;
                    break;
                }
            }

            return;
        }

        var at = touches.IndexOfFinger(dragFinger);
        if (at < 0)
        {
            dragFinger = -1;
            return;
        }

        var touch = touches[at];
        if (!dragging && Vector2.Distance(touch.Position, dragFrom) >= DragStart)
        {
            dragging = true;
            Node.Host.Pointer.LetGo(dragFinger);
        }

        if (dragging)
        {
            DragBy(touch.Position - dragLast);
            dragLast = touch.Position;
        }

        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            dragFinger = -1;
        }
    }

    protected internal override void OnHidden() => dragFinger = -1;

    // The finger is the area's when it lands inside the viewport on the area or on something drawn inside it.
    private bool Takes(Vector2 point)
    {
        if (!UiOrder.ScreenRect(Viewport ?? Node).ContainsInclusive(point))
        {
            return false;
        }

        for (var n = UiPointer.GraphicAt(Node.Host, point); n != null; n = n.Parent)
        {
            if (n == Node)
            {
                return true;
            }
        }

        return false;
    }

    private void DragBy(Vector2 pixels)
    {
        var perUnit = PixelsPerUnit();
        if (perUnit <= 0)
        {
            return;
        }

        var range = Range();
        var units = pixels / perUnit;
        var target = new Vector2(
            Horizontal ? Math.Clamp(shift.X + units.X, -range.X, 0) : shift.X,
            Vertical ? Math.Clamp(shift.Y + units.Y, 0, range.Y) : shift.Y);
        MoveContent(target);
        var v = new Vector2(range.X > 0 ? -shift.X / range.X : normalized.X, range.Y > 0 ? 1 - (shift.Y / range.Y) : normalized.Y);
        if (v != normalized)
        {
            normalized = v;
            OnValueChanged.Invoke(v, Node.Path);
        }
    }

    private void MoveContent(Vector2 target)
    {
        if (Content is not { IsDestroyed: false } content || target == shift)
        {
            shift = target;
            return;
        }

        var by = target - shift;
        shift = target;
        content.LocalPosition += new Vector3(by, 0);
    }

    // How far the content reaches past the viewport on each axis, in interface units (never below 0).
    private Vector2 Range()
    {
        var view = (Viewport ?? (IsAttached ? Node : null))?.GetComponent<UiRect>();
        var content = Content?.GetComponent<UiRect>();
        if (view == null || content == null)
        {
            return Vector2.Zero;
        }

        return Vector2.Max(Vector2.Zero, content.Size - view.Size);
    }

    private float PixelsPerUnit()
    {
        var rect = Node.GetComponent<UiRect>();
        return rect == null || rect.Size.Y <= 0 ? 0 : UiOrder.ScreenRect(Node).Height / rect.Size.Y;
    }
}

/// <summary>A sprite drawn in the world, in sorting order (larger in front).</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public int SortingOrder { get; set; }

    public string SortingLayer { get; set; } = "Default";

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The drawn size in world units, the sprite stretched to it about its pivot; none draws the sprite at
    /// its own size (pixels over pixels per unit).</summary>
    public Vector2? Size { get; set; }

    /// <summary>Shows whole through the world's cover (the "Mask" sorting layer, which hides what has not been
    /// uncovered yet): the sprite is drawn in its own place among the others, and the cover is left out wherever its
    /// pixels are, as if it lay above the cover.</summary>
    public bool ThroughCover { get; set; }

    public bool IsDrawn => IsActiveAndEnabled && Sprite != null;
}

/// <summary>A stand-in for an animation state machine: the state that plays, its time, and named parameters.</summary>
/// <remarks>Headless nothing is animated; <see cref="StateTime"/> advances by scaled frame time times
/// <see cref="Speed"/> in the frame phase, and <see cref="Play"/> records the state changes.</remarks>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>The animation set the animator plays (a name, for the renderer).</summary>
    public string Controller { get; set; } = "";

    /// <summary>The state it starts in.</summary>
    public string DefaultState { get; set; } = "";

    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds since the current state began.</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Raised with the new state name each time <see cref="Play"/> starts a state.</summary>
    public event Action<string>? StateChanged;

    /// <summary>Starts a state from the beginning (or at the given time in seconds).</summary>
    public void Play(string state, float time = 0f)
    {
        CurrentState = state;
        StateTime = time;
        StateChanged?.Invoke(state);
    }

    public bool IsPlaying(string state) => CurrentState == state;

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetInteger(string name, int value) => ints[name] = value;

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    protected internal override void OnCreated()
    {
        if (CurrentState.Length == 0 && DefaultState.Length > 0)
        {
            CurrentState = DefaultState;
        }
    }

    protected internal override void OnFrame() => StateTime += Node.Host.DeltaTime * Speed;
}
