/*
 * Drives widgets the way a player would: touches and keys are fed to the host's input and a step
 * lets the interface react. Panel and Button build widgets under one shared canvas, Touch feeds a
 * single phase and steps, and a button writes "down", "up" and "click" to a list, so a test can
 * compare the order of events as one string. Expected hits rest on a new UiRect being 100 x 100
 * and centred on its node. Select, Submit and SetLayoutVertical are called directly where no touch
 * is needed.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Touches pressing widgets, text entry, size fitting and link text.</summary>
public sealed class PointerWidgetTests : IDisposable
{
    private readonly TestHost t = new();
    /// <summary>
    /// Parent of the widgets under test. Later children lie in front of earlier ones, so the order
    /// in which a test creates panels decides which of them takes a touch.
    /// </summary>
    private readonly Node canvas;

    public PointerWidgetTests()
    {
        canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The button covers 50 to 150 each way, so lifting at 110 is still on it and lifting at 300 is
    /// not. A button that is not interactable still reports down and up, but no click.
    /// </summary>
    [Theory]
    [InlineData(110, 110, true, "down up click")]
    [InlineData(300, 300, true, "down up")]
    [InlineData(110, 110, false, "down up")]
    public void ATouchPressesTheButtonUnderItAndClicksWhenItLiftsThere(float endX, float endY, bool interactable, string expected)
    {
        var events = new List<string>();
        var button = Button("button", new Vector2(100, 100), events);
        button.Interactable = interactable;

        Touch(TouchPhase.Began, new Vector2(95, 105));
        Assert.True(button.IsPressed);
        Touch(TouchPhase.Moved, new Vector2(endX, endY));
        Touch(TouchPhase.Ended, new Vector2(endX, endY));

        Assert.Equal(expected, string.Join(' ', events));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void TheFrontmostGraphicTakesTheTouchEvenWhenItIsNoWidget()
    {
        var under = new List<string>();
        var over = new List<string>();
        Button("under", new Vector2(100, 100), under);
        Button("over", new Vector2(120, 100), over);
        // An Ended touch without a Began counts as a whole tap, giving down, up and click in one
        // step. The point x 115 lies on both buttons (50 to 150 and 70 to 170), and the later one
        // takes it.
        Touch(TouchPhase.Ended, new Vector2(115, 100));
        Assert.Equal("down up click", string.Join(' ', over));
        Assert.Empty(under);

        // A plain picture on top stops the touch; one in a group that lets touches through does not.
        var cover = Panel("cover", new Vector2(40, 100));
        // The cover spans x -10 to 90, so x 60 is on it and on "under" but left of "over".
        Touch(TouchPhase.Ended, new Vector2(60, 100));
        Assert.Empty(under);
        cover.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Touch(TouchPhase.Ended, new Vector2(60, 100));
        Assert.Equal("down up click", string.Join(' ', under));
    }

    [Fact]
    public void AButtonAScrollViewClipsAwayTakesNoTouchWhereItIsNotDrawn()
    {
        var area = Panel("list", new Vector2(100, 100));
        area.Node.AddComponent<ScrollView>();
        var inside = new List<string>();
        var outside = new List<string>();
        // SetParent keeps the local position here, so the buttons end up centred at x 100 and x
        // 200. The list shows x 50 to 150, which leaves the second one wholly outside it.
        Button("inside", Vector2.Zero, inside).Node.SetParent(area.Node);
        Button("outside", new Vector2(100, 0), outside).Node.SetParent(area.Node);

        Touch(TouchPhase.Ended, new Vector2(100, 100));
        Touch(TouchPhase.Ended, new Vector2(200, 100));

        Assert.Equal("down up click", string.Join(' ', inside));
        Assert.Empty(outside);
        // The general hit test has to agree with the touches: a clipped widget does not count as
        // interface at that point.
        Assert.False(UiHit.IsOverUi(t.Host, new Vector2(200, 100)));
        Assert.True(UiHit.IsOverUi(t.Host, new Vector2(100, 100)));
    }

    // A list 100 high holding content 300 high, its top edge at the list's top; a button in its first row.
    [Theory]
    [InlineData(0f, 80f, 80f, 0.6f, "down up")]
    [InlineData(0f, 500f, 200f, 0f, "down up")]
    [InlineData(0f, -50f, 0f, 1f, "down up")]
    [InlineData(0f, 5f, 0f, 1f, "down up click")]
    public void AFingerDraggedOnAListScrollsItsContentWithinItsEndsAndClicksNothing(
        float dx, float dy, float shifted, float normalized, string pressed)
    {
        // The content can travel 300 - 100 = 200, and the normalized position is 1 minus the shift
        // over 200. A drag of 80 gives 0.6, one of 500 stops at 200 and gives 0, and one of -50
        // stays at 1. A move of 5 is too small to count as a drag, so the content stays put and
        // the row is clicked.
        var area = Panel("list", new Vector2(100, 100));
        area.Node.GetComponent<UiRect>()!.Size = new Vector2(100, 100);
        var scroll = area.Node.AddComponent<ScrollView>();
        var content = new Node("content", area.Node) { LocalPosition = new Vector3(0, 50, 0) };
        content.AddComponent<UiRect>().Size = new Vector2(100, 300);
        scroll.Content = content;
        var events = new List<string>();
        Button("row", new Vector2(0, -10), events).Node.SetParent(content, false);

        var from = new Vector2(100, 95);
        Touch(TouchPhase.Began, from);
        // The drag comes in two moves so that shifts have to add up to the finger's total travel:
        // 40 and then 80 must shift the content by 80, not by 120.
        Touch(TouchPhase.Moved, from + new Vector2(dx, dy / 2));
        Touch(TouchPhase.Moved, from + new Vector2(dx, dy));
        Touch(TouchPhase.Ended, from + new Vector2(dx, dy));

        Assert.Equal(50 + shifted, content.LocalPosition.Y, 3);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(pressed, string.Join(' ', events));

        // Setting the position moves the content too: back to the top.
        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(50, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void AnInputFieldTakesWhatItsTypeAndLimitAllowAndEndsOnEnter()
    {
        var field = Panel("field", new Vector2(200, 200)).Node.AddComponent<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = 4;
        var shown = new Node("text", field.Node).AddComponent<Label>();
        field.TextComponent = shown;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        field.Type("12");
        // Typing into a field without focus is dropped; the tap below gives it focus.
        Assert.Equal("", field.Text);
        Touch(TouchPhase.Began, new Vector2(200, 200));
        Touch(TouchPhase.Ended, new Vector2(200, 200));
        Assert.True(field.IsFocused);

        field.Type("-1a2.3");
        // The letter and the point are not allowed in an integer and are skipped one by one, while
        // the leading minus stays. "-123" fills the limit of 4, so the "4" typed next is dropped.
        Assert.Equal("-123", field.Text);
        field.Type("4");
        Assert.Equal("-123", shown.Text);
        foreach (var key in new[] { "Backspace", "9", "Return" })
        {
            // Press and release arrive before the same step, so a key that is already up again
            // must still count. Backspace leaves "-12", 9 makes "-129" and Return ends the edit.
            t.Host.Input.PressKey(key);
            t.Host.Input.ReleaseKey(key);
            t.Steps(1);
        }

        Assert.Equal(["-129"], ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void AFocusedFieldHoldsTheKeyboardUntilItEndsIsHiddenOrDestroyedOrAnotherTakesIt()
    {
        var input = t.Host.Input;
        var first = Panel("first", new Vector2(200, 200)).Node.AddComponent<InputField>();
        var second = Panel("second", new Vector2(600, 200)).Node.AddComponent<InputField>();
        Assert.False(input.TextEntryFocused);

        first.Select();
        Assert.True(input.TextEntryFocused);
        first.Submit();
        Assert.False(input.TextEntryFocused);

        first.Select();
        first.Node.SetActive(false);
        // Hiding the node frees the keyboard at once, with no step in between.
        Assert.False(input.TextEntryFocused);

        // The second field takes the keyboard over; the first one giving up afterwards leaves it with the second.
        first.Node.SetActive(true);
        first.Select();
        second.Select();
        first.Submit();
        Assert.True(input.TextEntryFocused);
        EngineHost.Destroy(second.Node);
        // Destroying is followed by a step before the focus is checked, unlike hiding.
        t.Steps(1);
        Assert.False(input.TextEntryFocused);
    }

    [Fact]
    public void AFitterTakesThePreferredHeightOfALabelOrOfItsChildren()
    {
        var box = Panel("box", new Vector2(0, 0));
        var fitter = box.Node.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var rect = box.Node.GetComponent<UiRect>()!;
        var label = box.Node.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "one\ntwo\nthree";
        fitter.SetLayoutVertical();
        // Three lines at font size 20 make 60. The horizontal fit was left alone, so the width
        // stays at the default 100.
        Assert.Equal(60, rect.Height);
        Assert.Equal(100, rect.Width);

        var list = new Node("list", canvas);
        list.AddComponent<UiRect>();
        for (var i = 0; i < 3; i++)
        {
            var row = new Node("row" + i, list) { LocalPosition = new Vector3(0, -30 * i, 0) };
            row.AddComponent<UiRect>().Size = new Vector2(50, 20);
        }

        // The rows are 20 high and centred at 0, -30 and -60. With the last one hidden the rest
        // reach from 10 down to -40, which is 50; counting it would give 80.
        list.Children[2].SetActive(false);
        Assert.Equal(new Vector2(50, 50), LayoutSize.Preferred(list));
    }

    [Fact]
    public void ALinkClickReportsItsAddressOnce()
    {
        var node = new Node("policy", canvas) { LocalPosition = new Vector3(200, 200, 0) };
        node.AddComponent<UiRect>().Size = new Vector2(200, 40);
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        var text = node.AddComponent<HrefText>();
        var opened = new List<string>();
        text.onHrefClick.AddListener(opened.Add);
        text.text = "Read <a href=https://example.org/p>this</a> now";

        // The label may hold markup for the link, so the tags are stripped before comparing.
        Assert.Equal("Read this now", RichText.Plain(label.Text));
        Assert.Equal(["https://example.org/p"], text.m_HrefInfos.Select(h => h.name));

        // 20-point characters are 10 wide: "this" covers x 50 to 90 from the left edge (x 100), on the first line.
        Touch(TouchPhase.Ended, new Vector2(165, 215));
        // x 120 is 20 from the left edge, inside "Read", so this tap must not add an address.
        Touch(TouchPhase.Ended, new Vector2(120, 215));
        Assert.Equal(["https://example.org/p"], opened);
    }

    /// <summary>
    /// Feeds one phase and steps once, since the widgets respond during the step. The finger id is
    /// the same in each call, so successive calls make up one gesture and their order matters.
    /// </summary>
    private void Touch(TouchPhase phase, Vector2 at)
    {
        t.Host.Input.FeedTouch(new Touch(1, phase, at));
        t.Steps(1);
    }

    /// <summary>
    /// The Image is what makes the node take touches, even without a widget on it. The size is left
    /// at the default 100 x 100; callers that need another set it on the UiRect.
    /// </summary>
    private Image Panel(string name, Vector2 at)
    {
        var node = new Node(name, canvas) { LocalPosition = new Vector3(at, 0) };
        node.AddComponent<UiRect>();
        return node.AddComponent<Image>();
    }

    /// <summary>
    /// Builds on Panel, so the button has a graphic to be hit. The listeners share the caller's
    /// list, which records the order of events as well as their number.
    /// </summary>
    private Button Button(string name, Vector2 at, List<string> events)
    {
        var button = Panel(name, at).Node.AddComponent<Button>();
        button.OnPointerDown.AddListener(_ => events.Add("down"));
        button.OnPointerUp.AddListener(_ => events.Add("up"));
        button.OnClick.AddListener(() => events.Add("click"));
        return button;
    }
}
