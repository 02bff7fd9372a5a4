using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>The axis is left as it is.</summary>
    Unconstrained,

    /// <summary>The axis takes the preferred size of the content.</summary>
    PreferredSize,
}

/// <summary>Preferred sizes of interface nodes, for fitting and for screens that size things to their content.</summary>
/// <remarks>A node with a label prefers the label's size; a node with a layout group the size its children take in
/// it; any other node the box around its active children that have
/// a rectangle (each child's own preferred size where it fits itself); a node with neither prefers its rectangle's
/// size. Main thread only.</remarks>
public static class LayoutSize
{
    public static float PreferredWidth(Node node) => Preferred(node).X;

    public static float PreferredHeight(Node node) => Preferred(node).Y;

    public static Vector2 Preferred(Node node)
    {
        if (node.GetComponent<Label>() is { } label)
        {
            return new Vector2(label.PreferredWidth, label.PreferredHeight);
        }

        if (node.GetComponent<LayoutGroup>() is { } group)
        {
            return group.PreferredSize();
        }

        var own = node.GetComponent<UiRect>();
        var found = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var child in node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var size = child.GetComponent<ContentSizeFitter>() is { } fitter ? fitter.FittedSize() : rect.Size;
            var scale = new Vector2(child.LocalScale.X, child.LocalScale.Y);
            size *= Vector2.Abs(scale);
            var lo = new Vector2(child.LocalPosition.X, child.LocalPosition.Y) - (size * rect.Pivot);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, lo + size);
            found = true;
        }

        return found ? max - min : own?.Size ?? Vector2.Zero;
    }
}

/// <summary>Sizes its node's rectangle to the preferred size of the content, on the axes it is told to.</summary>
/// <remarks>It fits again in every late hook, so content changed during a frame is fitted before drawing;
/// <see cref="SetLayoutHorizontal"/> and <see cref="SetLayoutVertical"/> fit at once.</remarks>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal()
    {
        if (HorizontalFit == FitMode.PreferredSize && Node.GetComponent<UiRect>() is { } rect)
        {
            rect.Width = LayoutSize.PreferredWidth(Node);
        }
    }

    public void SetLayoutVertical()
    {
        if (VerticalFit == FitMode.PreferredSize && Node.GetComponent<UiRect>() is { } rect)
        {
            rect.Height = LayoutSize.PreferredHeight(Node);
        }
    }

    /// <summary>The size the rectangle takes once fitted.</summary>
    internal Vector2 FittedSize()
    {
        var size = Node.GetComponent<UiRect>()?.Size ?? Vector2.Zero;
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return size;
        }

        var preferred = LayoutSize.Preferred(Node);
        return new Vector2(HorizontalFit == FitMode.PreferredSize ? preferred.X : size.X, VerticalFit == FitMode.PreferredSize ? preferred.Y : size.Y);
    }

    protected internal override void OnLateFrame()
    {
        SetLayoutHorizontal();
        SetLayoutVertical();
    }
}

/// <summary>What an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    Standard,

    /// <summary>Digits, with a minus sign first.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point, a minus sign first.</summary>
    DecimalNumber,
}

/// <summary>A text entry: a press focuses it, typed characters go in (filtered by its content type and cut at its
/// character limit), Enter or a press elsewhere ends the edit.</summary>
/// <remarks>The typed text shows in <see cref="TextComponent"/>; <see cref="Placeholder"/> shows while it is empty.
/// Keys arrive as key names: a one-character name types that character, "Space" a space, "Backspace" deletes the last
/// character, "Return" or "Enter" ends the edit. Code sets the text through <see cref="Text"/>. Main thread only.</remarks>
public sealed class InputField : Behaviour, IPointerTarget
{
    private string text = "";

    public Label? TextComponent { get; set; }

    public Label? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>The most characters it holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>Raised with the new text whenever it changes.</summary>
    public WidgetEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public WidgetEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            if (v == text)
            {
                Show();
                return;
            }

            text = v;
            Show();
            OnValueChanged.Invoke(v, IsAttached ? Node.Path : null);
        }
    }

    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.InteractableAt(Node);

    /// <summary>Focuses the field, as a press on it does.</summary>
    public void Select()
    {
        if (IsInteractable)
        {
            Focus(true);
        }
    }

    /// <summary>Types characters into the focused field as a keyboard would; refused characters are left out.</summary>
    public void Type(string typed)
    {
        if (!IsFocused)
        {
            return;
        }

        var sb = new StringBuilder(text);
        foreach (var ch in typed)
        {
            if (Accepts(sb, ch))
            {
                sb.Append(ch);
            }
        }

        Text = sb.ToString();
    }

    /// <summary>Ends the edit: unfocuses and raises <see cref="OnEndEdit"/>.</summary>
    public void Submit()
    {
        if (!IsFocused)
        {
            return;
        }

        Focus(false);
        OnEndEdit.Invoke(text, Node.Path);
    }

    /// <summary>Takes or gives back the keyboard with the focus, so that while the field is edited its keys drive
    /// nothing else.</summary>
    private void Focus(bool focused)
    {
        IsFocused = focused;
        if (focused)
        {
            Node.Host.Input.FocusTextEntry(this);
        }
        else
        {
            Node.Host.Input.ReleaseTextEntry(this);
        }
    }

    void IPointerTarget.PointerDown(Vector2 position) => Select();

    void IPointerTarget.PointerUp(Vector2 position)
    {
    }

    void IPointerTarget.PointerClick(Vector2 position)
    {
    }

    protected internal override void OnShown() => Show();

    protected internal override void OnFrame()
    {
        if (!IsFocused)
        {
            return;
        }

        var input = Node.Host.Input;
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began && !ReferenceEquals(UiPointer.TargetAt(Node.Host, t.Position), this))
            {
                Submit();
                return;
            }
        }

        foreach (var key in input.KeysDown)
        {
            switch (key)
            {
                case "Return" or "Enter":
                    Submit();
                    return;
                case "Backspace":
                    if (text.Length > 0)
                    {
                        Text = text[..^1];
                    }

                    break;
                case "Space":
                    Type(" ");
                    break;
                default:
                    if (key.Length == 1)
                    {
                        Type(key);
                    }

                    break;
            }
        }
    }

    protected internal override void OnHidden() => Focus(false);

    protected internal override void OnDestroyed() => Focus(false);

    private bool Accepts(StringBuilder sb, char ch)
    {
        if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
        {
            return false;
        }

        return ContentType switch
        {
            InputContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0),
            InputContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && sb.Length == 0) || (ch == '.' && !sb.ToString().Contains('.', StringComparison.Ordinal)),
            _ => !char.IsControl(ch),
        };
    }

    private string Limit(string v) => CharacterLimit > 0 && v.Length > CharacterLimit ? v[..CharacterLimit] : v;

    private void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = text;
        }

        if (Placeholder != null)
        {
            Placeholder.Node.SetActive(text.Length == 0);
        }
    }
}
