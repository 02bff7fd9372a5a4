/*
 * Checks the rules of Node.Clone: the tree and its components' state are copied, references into
 * the tree are mapped to the copy, references out of it are kept, and event listeners are left
 * behind. Tree builds an original with a Panel for the first tests, and WideHolder adds
 * collections and loosely typed fields. Assertions compare identity as well as content, because a
 * list shared by original and copy would pass a comparison of content alone.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class CloneTests : IDisposable
{
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>A behaviour with state of every kind the copy treats differently.</summary>
    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// This log is itself state to be copied. A copy therefore starts with the original's
        /// entries and adds its own hook's line after them.
        /// </summary>
        public readonly List<string> hooks = [];
        public Label? title;
        public Node? outside;
        public int count;
        public List<Label> labels = [];
        public WidgetEvent clicked = new();

        public string Caption { get; set; } = "";

        /// <summary>
        /// Records what title held when the hook ran, which shows whether the fields were filled in
        /// before or after it.
        /// </summary>
        protected override void OnCreated() => hooks.Add("created " + (title?.Text ?? "none"));
    }

    /// <summary>State held in ways the copy must still see through: a base class's private read-only field, fields
    /// declared wider than what they hold, maps, sets and value lists.</summary>
    private class Holder : Behaviour
    {
        /// <summary>
        /// The comparer has to survive the copy as well as the entries: the test stores "a" and
        /// looks up "A".
        /// </summary>
        private readonly Dictionary<string, Label> byName = new(StringComparer.OrdinalIgnoreCase);

        public Dictionary<string, Label> ByName => byName;
    }

    private sealed class WideHolder : Holder
    {
        public object? anything;
        public IList<Label>? asInterface;
        public HashSet<string> names = new(StringComparer.OrdinalIgnoreCase);
        public List<int> numbers = [];
        public WidgetEvent<int> changed = new();
        public (int, string) pair;
    }

    /// <summary>
    /// Builds the original: a label held both by a field and in a list, an inactive child, and a
    /// reference to a node outside the tree.
    /// </summary>
    private static Node Tree(Node outside)
    {
        var root = new Node("Bar") { LocalPosition = new Vector3(1, 2, 3), Layer = 5 };
        var text = new Node("Text", root).AddComponent<Label>();
        text.Text = "123";
        text.Color = Color.Red;
        var hidden = new Node("Hidden", root);
        hidden.SetActive(false);
        // OnCreated runs inside this call, before title is set below, so the original's log reads
        // "created none".
        var panel = root.AddComponent<Panel>();
        panel.title = text;
        panel.outside = outside;
        panel.count = 7;
        panel.labels.Add(text);
        panel.Caption = "cap";
        // Without a listener here, the later check that the copy has none would prove nothing.
        panel.clicked.AddListener(() => { });
        return root;
    }

    [Fact]
    public void ACopyHasTheTreeAndTheStateWithInnerReferencesMappedToTheCopy()
    {
        var outside = new Node("Elsewhere");
        var original = Tree(outside);
        var parent = new Node("Parent");

        var copy = original.Clone(parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("Bar", 5, new Vector3(1, 2, 3)), (copy.Name, copy.Layer, copy.LocalPosition));
        Assert.Equal(["Text", "Hidden"], copy.Children.Select(c => c.Name));
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        var label = copy.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal(("123", Color.Red), (label.Text, label.Color));

        var panel = copy.GetComponent<Panel>()!;
        var source = original.GetComponent<Panel>()!;
        // Title pointed at a label inside the tree, so it must now be the copy's own label. The
        // node outside was not copied, so that reference stays as it was.
        Assert.Same(label, panel.title);
        Assert.Same(outside, panel.outside);
        Assert.Equal((7, "cap"), (panel.count, panel.Caption));
        Assert.NotSame(source.labels, panel.labels);
        Assert.Same(label, Assert.Single(panel.labels));
        // The copy has an event of its own with no listeners, so clicking it does not call
        // handlers meant for the original.
        Assert.Equal((1, 0), (source.clicked.ListenerCount, panel.clicked.ListenerCount));
    }

    [Fact]
    public void TheCopyIsCompleteBeforeItsHooksRunAndChangesToItLeaveTheOriginal()
    {
        var original = Tree(new Node("Elsewhere"));
        var copy = original.Clone();
        var panel = copy.GetComponent<Panel>()!;

        // The original's hook ran before its title was set; the copy's runs on the finished copy (after the copied entry).
        Assert.Equal(["created none"], original.GetComponent<Panel>()!.hooks);
        Assert.Equal(["created none", "created 123"], panel.hooks);

        // Changes the copy's label and empties its list, then looks at the original, which must
        // notice neither.
        panel.title!.Text = "9";
        panel.labels.Clear();
        Assert.Equal("123", original.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.Single(original.GetComponent<Panel>()!.labels);
    }

    [Fact]
    public void MapsSetsAndWiderFieldsAreCopiedWithTheirReferencesMapped()
    {
        var root = new Node("Root");
        var label = new Node("Text", root).AddComponent<Label>();
        var holder = root.AddComponent<WideHolder>();
        holder.ByName["a"] = label;
        holder.anything = label;
        holder.asInterface = new List<Label> { label };
        holder.names.Add("x");
        holder.numbers.AddRange([1, 2]);
        holder.changed.AddListener(_ => { });
        holder.pair = (3, "p");

        var copy = root.Clone().GetComponent<WideHolder>()!;
        var copiedLabel = copy.Node.Find("Text")!.GetComponent<Label>()!;

        Assert.NotSame(holder.ByName, copy.ByName);
        Assert.Same(copiedLabel, copy.ByName["A"]);
        // The field is declared as object, so mapping has to go by the value it holds and not by
        // its declared type.
        Assert.Same(copiedLabel, copy.anything);
        Assert.NotSame(holder.asInterface, copy.asInterface);
        Assert.Same(copiedLabel, Assert.Single(copy.asInterface!));
        Assert.NotSame(holder.names, copy.names);
        // The set holds "x", so finding "X" shows that its comparer was carried over.
        Assert.Contains("X", copy.names);
        Assert.NotSame(holder.numbers, copy.numbers);
        Assert.Equal([1, 2], copy.numbers);
        Assert.Equal((1, 0), (holder.changed.ListenerCount, copy.changed.ListenerCount));
        Assert.Equal((3, "p"), copy.pair);
    }

    [Fact]
    public void AnInactiveOriginalGivesAnInactiveCopyAndADestroyedOneCannotBeCopied()
    {
        var original = Tree(new Node("Elsewhere"));
        original.SetActive(false);
        Assert.False(original.Clone().ActiveSelf);

        EngineHost.Destroy(original);
        // Destruction is carried out by the step; after it the node refuses to be cloned.
        t.Host.Step();
        Assert.Throws<InvalidOperationException>(() => original.Clone());
    }
}
