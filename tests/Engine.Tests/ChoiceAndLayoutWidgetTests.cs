/*
 * Drives widgets on small node trees: each test sets component properties, then clicks, rebuilds
 * or steps, and reads the resulting state. Listeners append to lists, which shows the order of
 * events and tells an announced change from a silent one. Layout is checked right after an
 * explicit Rebuild, while removed dropdown entries, routines and web requests are checked after
 * the host has stepped. The picture tests call the decoder directly and need no nodes.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Toggle groups, layout groups, dropdowns, named routines and pictures from bytes.</summary>
public sealed class ChoiceAndLayoutWidgetTests : IDisposable
{
    private readonly ScriptedWebTransport web = new();
    private readonly TestHost t;

    /// <summary>
    /// Field initialisers run before this body, so the scripted transport exists when the host
    /// receives it.
    /// </summary>
    public ChoiceAndLayoutWidgetTests() => t = new TestHost(web: web);

    public void Dispose() => t.Dispose();

    [Fact]
    public void AToggleGroupKeepsOneOnUnlessSwitchingOffIsAllowed()
    {
        var group = new Node("Tabs").AddComponent<ToggleGroup>();
        var tabs = Enumerable.Range(0, 3).Select(i => new Node("Tab" + i, group.Node).AddComponent<Toggle>()).ToArray();
        var heard = new List<string>();
        for (var i = 0; i < tabs.Length; i++)
        {
            // The listener needs its own copy of the index. A for loop has one variable for all
            // its rounds, so without the copy each listener would report 3.
            var n = i;
            tabs[i].Group = group;
            tabs[i].OnValueChanged.AddListener(v => heard.Add(n + (v ? " on" : " off")));
        }

        tabs[0].Click();
        // Turning on the third toggle makes the group turn off the first. The new "on" is heard
        // before the old "off", so for a moment a listener can see both on.
        tabs[2].Click();
        Assert.Equal(["0 on", "2 on", "0 off"], heard);

        // The last one on stays on, by touch or by code.
        tabs[2].Click();
        tabs[2].IsOn = false;
        Assert.True(tabs[2].IsOn);
        Assert.Equal([tabs[2]], group.ActiveToggles());

        heard.Clear();
        // This call overrides the rule that one stays on, even while AllowSwitchOff is false, and
        // it still notifies the toggle that goes off.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["2 off"], heard);

        group.AllowSwitchOff = true;
        // The first click turns the toggle on and the second turns it off, which is now permitted.
        tabs[1].Click();
        tabs[1].Click();
        Assert.False(group.AnyTogglesOn());

        // Silent setting turns the others off silently too.
        tabs[0].IsOn = true;
        heard.Clear();
        tabs[1].SetIsOnWithoutNotify(true);
        Assert.Empty(heard);
        Assert.Equal([tabs[1]], group.ActiveToggles());
    }

    [Fact]
    public void AVerticalGroupStacksFromTheTopAndItsFitterTakesTheSum()
    {
        var list = new Node("List");
        list.AddComponent<UiRect>().Size = new Vector2(200, 10);
        list.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 5;
        // The numbers act as left, right, top and bottom: a width of 200 less 10 and 10 leaves 180
        // for the cells, and the first cell starts 4 below the top.
        group.Padding = new Padding(10, 10, 4, 6);
        group.ChildForceExpandWidth = true;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 30f, 50f, 20f };
        var cells = heights.Select((h, i) =>
        {
            var rect = new Node("Cell" + i, list).AddComponent<UiRect>();
            rect.Size = new Vector2(40, h);
            return rect;
        }).ToList();
        // An inactive child must take neither height nor spacing; if it counted, the total below
        // would grow by at least one gap of 5.
        new Node("Hidden", list).AddComponent<UiRect>().Node.SetActive(false);

        group.Rebuild();

        // Three cells and two gaps with the padding make 120, which replaces the starting height
        // of 10. Measured from the top, the cell centres then lie at -19, -64 and -104.
        Assert.Equal(4 + 30 + 5 + 50 + 5 + 20 + 6, list.GetComponent<UiRect>()!.Height);
        Assert.All(cells, c => Assert.Equal(180, c.Width));
        // Pivot at the top: the group's top edge is y 0; centred cells, each below the last.
        Assert.Equal([-4 - 15f, -4 - 30 - 5 - 25f, -4 - 30 - 5 - 50 - 5 - 10f], cells.Select(c => c.Node.LocalPosition.Y));
        Assert.All(cells, c => Assert.Equal(0, c.Node.LocalPosition.X));

        var row = new Node("Row");
        row.AddComponent<UiRect>().Size = new Vector2(100, 40);
        var across = row.AddComponent<HorizontalLayoutGroup>();
        across.ChildAlignment = TextAlignment.MiddleRight;
        across.Spacing = 10;
        var a = new Node("A", row).AddComponent<UiRect>();
        a.Size = new Vector2(20, 20);
        var b = new Node("B", row).AddComponent<UiRect>();
        b.Size = new Vector2(30, 10);
        across.Rebuild();
        // The row is 100 wide around its centre, so its right edge is at 50. B takes the last 30
        // with its centre at 35; after a gap of 10, A is centred at 0. Middle alignment puts both
        // at y 0 whatever their heights.
        Assert.Equal(new Vector3(50 - 30 - 10 - 10, 0, 0), a.Node.LocalPosition);
        Assert.Equal(new Vector3(50 - 15, 0, 0), b.Node.LocalPosition);
    }

    [Fact]
    public void ADropdownShowsItsChoiceAndChoosesFromItsList()
    {
        var root = new Node("Mode");
        var dropdown = root.AddComponent<Dropdown>();
        var caption = new Node("Caption", root).AddComponent<Label>();
        var template = new Node("Template", root);
        new Node("Text", template).AddComponent<Label>();
        template.AddComponent<Button>();
        // The template is only a pattern for the entries and stays hidden; Show makes one entry
        // for each option.
        template.SetActive(false);
        dropdown.CaptionText = caption;
        dropdown.Template = template;
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);

        dropdown.AddOptions(["Story", "Arena", "Score"]);
        // Adding options to an empty dropdown shows the first at once, without Show being called.
        Assert.Equal("Story", caption.Text);

        dropdown.Show();
        Assert.Equal(["Story", "Arena", "Score"], dropdown.ShownItems.Select(n => n.GetComponentInChildren<Label>()!.Text));
        dropdown.ShownItems[2].GetComponent<Button>()!.Click();
        Assert.False(dropdown.IsExpanded);
        // Clicking closes the list immediately, but the entries leave the tree only once the host
        // steps.
        t.Steps(1);
        Assert.Equal(["Caption", "Template"], root.Children.Select(n => n.Name)); // the shown entries are gone
        Assert.Equal(("Score", 2), (caption.Text, dropdown.Value));

        dropdown.Value = 9; // clamped to the last option: no change
        // The caption follows a silent change too, but the listener does not hear it, so the click
        // on index 2 remains the only recorded choice.
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal([2], chosen);
        Assert.Equal("Story", caption.Text);
    }

    [Fact]
    public void NamedRoutinesStopByNameAndOwner()
    {
        var a = new Node("A").AddComponent<Toggle>();
        var b = new Node("B").AddComponent<Toggle>();
        var ticks = new List<string>();
        a.StartRoutine("Count", Loop("a count"));
        // A name may be used by several routines of one owner. Both run side by side, and stopping
        // the name must stop both.
        a.StartRoutine("Count", Loop("a count again"));
        a.StartRoutine("Other", Loop("a other"));
        b.StartRoutine("Count", Loop("b count"));
        // Drops what the routines added while starting, so the list afterwards holds only what the
        // next step produces.
        ticks.Clear();

        a.StopRoutine("Count");
        // Stopping a name that is not running does nothing.
        a.StopRoutine("Nothing");
        t.Steps(1);

        Assert.Equal(["a other", "b count"], ticks);
        Assert.False(a.IsRoutineRunning("Count"));
        Assert.True(b.IsRoutineRunning("Count"));

        // The loop never ends by itself, so a routine that falls silent must have been stopped.
        System.Collections.IEnumerator Loop(string what)
        {
            while (true)
            {
                ticks.Add(what);
                yield return null;
            }
        }
    }

    [Fact]
    public void PicturesFromBytesAreCheckedBeforeDecoding()
    {
        var png = PngImage.Encode(64, 32, fill: Color.Red);
        var sprite = Sprite.FromImageBytes("banner", png, out var error, pivot: Vector2.Zero);
        Assert.Null(error);
        Assert.Equal((64f, 32f, Vector2.Zero), (sprite!.Rect.Width, sprite.Rect.Height, sprite.Pivot));

        // Each row breaks one rule. The limits are one below the real figures, for example 2047
        // pixels against 64 times 32, which is 2048. Half a PNG still has its header, so it passes
        // the size checks and fails only in decoding.
        var cases = new (string What, byte[] Bytes, ImageLimits Limits, string Error)[]
        {
            ("empty", [], ImageLimits.Default, "empty"),
            ("not a picture", "<html>not found</html>"u8.ToArray(), ImageLimits.Default, "not a picture"),
            ("too many bytes", png, new ImageLimits(MaxBytes: png.Length - 1), "bytes"),
            ("too many pixels", png, new ImageLimits(MaxPixels: (64 * 32) - 1), "pixels"),
            ("broken body", png[..(png.Length / 2)], ImageLimits.Default, "decoded"),
        };
        foreach (var (what, bytes, limits, expected) in cases)
        {
            // A refusal is a null sprite with a reason in error, not an exception. The row's label
            // is passed along so that a failure tells which case it was.
            Assert.True(Sprite.FromImageBytes("x", bytes, out error, limits: limits) == null, what);
            Assert.True(error?.Contains(expected, StringComparison.Ordinal), what + ": " + error);
        }
    }

    [Fact]
    public void ACappedGetFailsOnALargerBody()
    {
        // The body of 2048 bytes lies between the two caps, so the same answer fails under 1024
        // and succeeds under 4096.
        web.Respond("http://127.0.0.1/pic.png", new byte[2048]);
        var small = WebRequest.Get("http://127.0.0.1/pic.png", maxBodyBytes: 1024);
        var large = WebRequest.Get("http://127.0.0.1/pic.png", maxBodyBytes: 4096);
        small.Send();
        large.Send();
        t.StepUntil(() => small.IsDone && large.IsDone);

        Assert.Equal(WebLimits.BodyTooLarge(1024), small.Error);
        Assert.True(large.IsSuccess);
        // A cap of zero is refused when the request is created, before anything is sent.
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.Get("http://127.0.0.1/", 0));
    }
}
