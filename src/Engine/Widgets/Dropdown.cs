using System.Numerics;

namespace Engine;

/// <summary>One choice of a <see cref="Dropdown"/>: its text and, optionally, a picture.</summary>
public sealed record DropdownOption(string Text, Sprite? Image = null);

/// <summary>A choice among options: its caption shows the chosen one; a touch opens the list and a touch on an entry
/// chooses it.</summary>
/// <remarks>The caption is the label <see cref="CaptionText"/> (the first label under the node when none is set). The
/// open list is made from <see cref="Template"/>, a hidden node whose copy per option gets the option's text in its
/// first label and chooses it when its button is clicked; without a template the list exists only as
/// <see cref="IsExpanded"/> and <see cref="Choose"/>. Main thread only.</remarks>
public sealed class Dropdown : Behaviour, IPointerTarget
{
    private readonly List<Node> shownItems = [];
    private int value;

    public bool Interactable { get; set; } = true;

    public List<DropdownOption> Options { get; } = [];

    public Label? CaptionText { get; set; }

    public Node? Template { get; set; }

    /// <summary>Tells the chosen index when it changes.</summary>
    public WidgetEvent<int> OnValueChanged { get; } = new();

    public bool IsExpanded { get; private set; }

    /// <summary>The chosen index, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public bool IsInteractable => IsActiveAndEnabled && Interactable && CanvasGroup.InteractableAt(Node);

    /// <summary>The copies of the template shown while the list is open, in option order.</summary>
    public IReadOnlyList<Node> ShownItems => shownItems;

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        Options.AddRange(texts.Select(t => new DropdownOption(t ?? "")));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option's text into the caption.</summary>
    public void RefreshShownValue()
    {
        var caption = CaptionText ?? (IsAttached ? Node.GetComponentInChildren<Label>(includeInactive: true) : null);
        if (caption != null)
        {
            caption.Text = value < Options.Count ? Options[value].Text : "";
        }
    }

    /// <summary>Opens the list, as a touch on the closed dropdown does.</summary>
    public void Show()
    {
        if (IsExpanded || !IsInteractable)
        {
            return;
        }

        IsExpanded = true;
        if (Template == null)
        {
            return;
        }

        for (var i = 0; i < Options.Count; i++)
        {
            var item = Template.Clone(Template.Parent);
            item.Name = "Item " + i + ": " + Options[i].Text;
            if (item.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            {
                label.Text = Options[i].Text;
            }

            if (item.GetComponentInChildren<Button>(includeInactive: true) is { } button)
            {
                var index = i;
                button.OnClick.AddListener(() => Choose(index));
            }

            item.SetActive(true);
            shownItems.Add(item);
        }
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        IsExpanded = false;
        foreach (var item in shownItems)
        {
            EngineHost.Destroy(item);
        }

        shownItems.Clear();
    }

    /// <summary>Chooses an option from the open list, as a touch on its entry does, and closes the list.</summary>
    public void Choose(int index)
    {
        if (!IsExpanded)
        {
            return;
        }

        Hide();
        Value = index;
    }

    void IPointerTarget.PointerDown(Vector2 position)
    {
    }

    void IPointerTarget.PointerUp(Vector2 position)
    {
    }

    void IPointerTarget.PointerClick(Vector2 position)
    {
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    protected internal override void OnHidden() => Hide();

    private void Set(int index, bool notify)
    {
        var clamped = Options.Count == 0 ? 0 : Math.Clamp(index, 0, Options.Count - 1);
        if (clamped == value)
        {
            RefreshShownValue();
            return;
        }

        value = clamped;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(value, IsAttached ? Node.Path : null);
        }
    }
}
