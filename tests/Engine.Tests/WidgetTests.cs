/*
 * Checks the observable behaviour of the UI widgets, the animator and the sprite renderer through
 * their public members. Each test builds a small node tree, attaches components, changes
 * properties and compares the resulting values or the calls its listeners recorded. A host is
 * created before each test and disposed after it; only the animator test drives it directly, to
 * advance time.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so no test sees another's host, and Dispose
    /// runs even after a failed assertion.
    /// </summary>
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void ButtonClicksReachListenersOnlyWhenItCanTakeThem()
    {
        var panel = new Node("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        var button = new Node("Ok", panel).AddComponent<Button>();
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("first"));
        // Placed between two recording listeners so that "third" in the list proves an exception
        // neither stops the later ones nor escapes Click. It ends up in the log under the node's
        // path, which is why the capture must be open before the click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.OnClick.AddListener(() => calls.Add("third"));
        using var capture = Log.Capture();

        Assert.True(button.Click());
        Assert.Equal(["first", "third"], calls);
        Assert.True(capture.Contains("Listener of Panel/Ok"));

        // Each case blocks the click in one way and then undoes it, so a refusal can only come
        // from its own condition.
        var refusals = new (string What, Action Set, Action Reset)[]
        {
            ("not interactable", () => button.Interactable = false, () => button.Interactable = true),
            ("disabled", () => button.Enabled = false, () => button.Enabled = true),
            ("hidden parent", () => panel.SetActive(false), () => panel.SetActive(true)),
            ("group refuses", () => group.Interactable = false, () => group.Interactable = true),
        };
        foreach (var (what, set, reset) in refusals)
        {
            set();
            Assert.False(button.Click(), what);
            reset();
        }

        // Still the two calls of the first click: a refused click runs no listener. The click
        // after it shows that the resets took effect.
        Assert.Equal(2, calls.Count);
        Assert.True(button.Click());
    }

    [Fact]
    public void ToggleAndSliderNotifyOnRealChanges()
    {
        var toggle = new Node("T").AddComponent<Toggle>();
        var slider = new Node("S").AddComponent<Slider>();
        var seen = new List<string>();
        toggle.OnValueChanged.AddListener(v => seen.Add("toggle " + v));
        slider.OnValueChanged.AddListener(v => seen.Add("slider " + v));
        // The listeners are already attached, so the expected list also proves that setting up the
        // range raises no event.
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        toggle.Click();
        toggle.IsOn = true; // no change, no call
        toggle.SetIsOnWithoutNotify(false);
        // Whole numbers round 3.6 to 4, the range caps 42 at 10, and half of 0 to 10 gives 5.
        slider.Value = 3.6f;
        slider.Value = 42;
        slider.NormalizedValue = 0.5f;
        slider.SetValueWithoutNotify(1);

        Assert.Equal(["toggle True", "slider 4", "slider 10", "slider 5"], seen);
        Assert.False(toggle.IsOn);
        Assert.Equal(1, slider.Value);
    }

    [Fact]
    public void GroupsMultiplyAlphaUntilOneIgnoresItsParents()
    {
        var outer = new Node("Outer");
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = new Node("Inner", outer);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var label = new Node("L", inner).AddComponent<Label>();
        label.Alpha = 0.8f;

        // 0.5 * 0.5 * 0.8 = 0.2; once the inner group ignores its parents, the outer 0.5 drops out
        // and 0.4 remains.
        Assert.Equal(0.2f, label.EffectiveAlpha, 5);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, label.EffectiveAlpha, 5);
        // Alpha is capped at 1 when set.
        innerGroup.Alpha = 3f;
        Assert.Equal(1f, innerGroup.Alpha);
    }

    [Fact]
    public void LabelPreferredSizeFollowsLinesAndWrapping()
    {
        var node = new Node("Text");
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        Assert.Equal(0, label.PreferredHeight);

        label.Text = "abcd\nefgh"; // two lines of four half-width characters
        Assert.Equal(40, label.PreferredHeight);
        Assert.Equal(40, label.PreferredWidth);

        // At size 20 a character is 10 wide, so 25 fits two; each line of four splits in two, and
        // four lines of 20 make 80.
        node.AddComponent<UiRect>().Size = new Vector2(25, 10); // two characters per line
        Assert.Equal(80, label.PreferredHeight);
        label.WordWrap = false;
        Assert.Equal(40, label.PreferredHeight);
    }

    [Fact]
    public void ScrollViewClampsAndReports()
    {
        var view = new Node("Scroll").AddComponent<ScrollView>();
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1, view.VerticalNormalizedPosition); // starts at the top
        // Clamped to 0, and the listener receives the clamped position, horizontal first.
        view.VerticalNormalizedPosition = -2;
        view.HorizontalNormalizedPosition = 0.25f;
        Assert.Equal([new Vector2(0, 0), new Vector2(0.25f, 0)], seen);
    }

    [Fact]
    public void AnimatorCountsStateTimeAndStartsInItsDefaultState()
    {
        var node = new Node("Hero");
        // Inactive while it is configured, so the default state is in place when activation enters
        // it, before any step.
        node.SetActive(false);
        var animator = node.AddComponent<Animator>();
        animator.DefaultState = "Idle";
        animator.Speed = 2;
        node.SetActive(true);
        Assert.Equal("Idle", animator.CurrentState);

        t.Steps(2);
        // Two steps of 0.1 at speed 2 give 0.4. Play restarts the state time, so one step at half
        // time scale gives 0.1 * 0.5 * 2 = 0.1.
        Assert.Equal(0.4f, animator.StateTime, 5);
        animator.Play("Run");
        t.Host.TimeScale = 0.5f;
        t.Steps(1);
        Assert.Equal(("Run", 0.1f), (animator.CurrentState, animator.StateTime));
        animator.SetTrigger("Hit");
        Assert.True(animator.IsTriggerSet("Hit"));
    }

    [Fact]
    public void SpriteRendererIsDrawnOnlyWithASpriteInAnActiveTree()
    {
        var renderer = new Node("Drop").AddComponent<SpriteRenderer>();
        Assert.False(renderer.IsDrawn);
        renderer.Sprite = Sprite.Create(new Texture("t", 4, 4));
        Assert.True(renderer.IsDrawn);
        renderer.Node.SetActive(false);
        Assert.False(renderer.IsDrawn);
    }
}
