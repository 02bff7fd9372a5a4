/*
 * Fills a static help page from a table that pairs label names with text ids, and closes it from a
 * button. Creation wires the button once; each showing then walks the table, finds the node of
 * each name below this one and writes the looked-up text into its label. Adding a text therefore
 * takes a table entry and a node of the same name.
 */
using Engine;

namespace Game.UI.Hud;

/// <summary>The tutorial help page: fixed texts about the elements and the controls, opened from the pause menu.</summary>
/// <remarks>Main thread only. The labels are set each time the page shows; it has no other behaviour.</remarks>
public sealed class TutorialView : Behaviour
{
    /// <summary>Each label of the page and the text id it shows.</summary>
    public static readonly IReadOnlyList<(string Label, string TextId)> Texts =
    [
        ("titleTxt", "210756"), ("fireTxt", "210757"), ("fireDesc", "210763"), ("waterTxt", "210758"),
        ("waterDesc", "210764"), ("earthTxt", "210759"), ("earthDesc", "210765"), ("elcTxt", "210760"),
        ("elcDesc", "210766"), ("coldTxt", "210761"), ("coldDesc", "210767"), ("darkTxt", "210762"),
        ("darkDesc", "210768"), ("cancelTitleTxt", "210750"), ("cancelDesc", "210751"), ("attackTitleTxt", "210752"),
        ("attackDesc", "210753"), ("defendTitleTxt", "210754"), ("defendDesc", "210755"), ("cancelAreanText", "210747"),
        ("element1Text", "210748"), ("element2Text", "210748"), ("element3Text", "210748"), ("pressText", "210749"),
    ];

    /// <summary>
    /// The label names here recur as strings in Texts, which the compiler does not check, so rename
    /// both together with the layout node.
    /// </summary>
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label fireTxt = null!;
    [BindNode] public Label fireDesc = null!;
    [BindNode] public Label waterTxt = null!;
    [BindNode] public Label waterDesc = null!;
    [BindNode] public Label earthTxt = null!;
    [BindNode] public Label earthDesc = null!;
    [BindNode] public Label elcTxt = null!;
    [BindNode] public Label elcDesc = null!;
    [BindNode] public Label coldTxt = null!;
    [BindNode] public Label coldDesc = null!;
    [BindNode] public Label darkTxt = null!;
    [BindNode] public Label darkDesc = null!;
    [BindNode] public Label cancelTitleTxt = null!;
    [BindNode] public Label cancelDesc = null!;
    [BindNode] public Label attackTitleTxt = null!;
    [BindNode] public Label attackDesc = null!;
    [BindNode] public Label defendTitleTxt = null!;
    [BindNode] public Label defendDesc = null!;
    [BindNode] public Label cancelAreanText = null!;
    [BindNode] public Label element1Text = null!;
    [BindNode] public Label element2Text = null!;
    [BindNode] public Label element3Text = null!;
    [BindNode] public Label pressText = null!;
    /// <summary>
    /// Needs to be bound before OnCreated runs, which dereferences it without a null check.
    /// </summary>
    [BindNode] public Button closeBtn = null!;

    /// <summary>
    /// Registered here rather than in OnShown, so that repeated showings do not stack up listeners.
    /// </summary>
    protected override void OnCreated() => closeBtn.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        foreach (var (label, id) in Texts)
        {
            // The pair ("fireTxt", "210757") puts text 210757 on the node fireTxt. A name with no
            // node or no Label throws here, leaving the later entries unset.
            Node.FindDeep(label)!.GetComponent<Label>()!.Text = LanguageManager.GetText(id);
        }
    }

    /// <summary>
    /// Does nothing when there is no window manager.
    /// </summary>
    public void Close() => WindowManager.Instance?.CloseWindow(WindowKey.TutorialView);
}
