/*
 * Checks how JSON layouts become node trees: creating components by type name, setting their
 * properties, resolving sprites and node references, and filling fields marked BindNode. A typical
 * test parses a layout, calls Instantiate and reads the tree back through Find and GetComponent.
 * The behaviours at the end are the game's half of the bargain: ShopWindow and its base declare
 * the bound fields, and ShopWindow and Probe record what OnCreated saw. ShopJson and those fields
 * must agree, since a failed binding makes Instantiate throw. Malformed layouts throw as well,
 * while a missing asset is logged and leaves its property null.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Node names here are matched by the BindNode paths in ShopWindow and NoticePanel, so renaming
    /// a node breaks binding. The ScrollView's content path starts at the layout's root, not at the
    /// List node that carries the component. NoticePanel sits under Deep on purpose: ShopWindow
    /// asks for it by bare name, so the search has to go below the root's direct children.
    /// </summary>
    private const string ShopJson = """
        {
          "name": "ShopView", "layer": 5,
          "components": [ { "type": "Engine.Tests.ShopWindow" }, { "type": "CanvasGroup", "properties": { "alpha": 0.5 } } ],
          "children": [
            { "name": "Title", "position": [1, 2, 0],
              "components": [ { "type": "Label", "properties": { "text": "Shop", "color": "#FF000080", "fontSize": 30 } } ] },
            { "name": "List", "components": [ { "type": "ScrollView", "properties": { "content": "List/Viewport/Content", "vertical": true } } ],
              "children": [ { "name": "Viewport", "children": [ { "name": "Content" } ] } ] },
            { "name": "Buy", "components": [ { "type": "Button", "properties": { "interactable": false } },
                                             { "type": "Image", "properties": { "sprite": "Icon_Coin", "fillAmount": 0.25, "type": "Filled" } } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Engine.Tests.Probe" } ] },
            { "name": "Deep", "children": [ { "name": "NoticePanel", "components": [ { "type": "NoticePanel" } ],
                                            "children": [ { "name": "Text", "components": [ { "type": "Label" } ] } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no nodes carry over in this
    /// field. Nodes are created without naming a host and still appear in t.Host.Roots, so the host
    /// has to exist before the first node.
    /// </summary>
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void ALayoutTakenFromABundleFindsTheSpritesItNamesInThatBundleUnlessGivenAResolver()
    {
        const string body = """
            { "name": "Body", "children": [
              { "name": "Picture", "components": [ { "type": "SpriteRenderer", "properties": { "sprite": "body" } } ] },
              { "name": "Missing", "components": [ { "type": "SpriteRenderer", "properties": { "sprite": "gone" } } ] } ] }
            """;
        // Assets are asked for by file name without the extension: "Body" for the layout and
        // "body" for the sprite.
        var bytes = new BundleWriter().AddLayout("Body.layout.json", body).AddSprite("body.png", PngImage.Encode(4, 6, fill: Color.Red), pivot: new Vector2(0.5f, 0f)).ToBytes();
        var layout = Bundle.LoadFromBytes(bytes, "body").LoadAsset<Layout>("Body")!;
        using var log = new LogCapture();
        // The missing sprite is reported during Instantiate and does not throw, so the sink has to
        // be attached before that call.
        Log.AddSink(log);

        var root = layout.Instantiate();
        var own = root.Find("Picture")!.GetComponent<SpriteRenderer>()!.Sprite!;
        // The height 6 comes from the encoded picture and the pivot from AddSprite, so the pair
        // shows that the bundle's own sprite data arrived.
        Assert.Equal((6f, new Vector2(0.5f, 0f)), (own.Rect.Height, own.Pivot));
        Assert.Null(root.Find("Missing")!.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Contains(log.Messages, m => m.Contains("'gone', which was not found", StringComparison.Ordinal));

        // A resolver the caller gives is asked instead of the bundle, as before.
        var other = Sprite.Create(new Texture("other", 2, 2));
        // This resolver answers any type and name with the same sprite, so Picture gets it
        // although the bundle holds a "body" of its own.
        var resolved = layout.Instantiate(null, new LayoutOptions { AssetResolver = (_, _) => other });
        Assert.Same(other, resolved.Find("Picture")!.GetComponent<SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void InstantiationBuildsTheTreeSetsPropertiesAndBindsBeforeAnyHook()
    {
        var parent = new Node("Window");
        var coin = Sprite.Create(new Texture("Coin", 8, 8), name: "Icon_Coin");
        var layout = Layout.Parse("ShopView", ShopJson);

        // The resolver gives null for other names; Icon_Coin is the one asset ShopJson mentions.
        var root = layout.Instantiate(parent, new LayoutOptions { AssetResolver = (type, name) => name == "Icon_Coin" ? coin : null });

        Assert.Same(parent, root.Parent);
        Assert.Equal(5, root.Layer);
        var window = root.GetComponent<ShopWindow>()!;
        Assert.True(window.BoundWhenCreated);
        Assert.Equal("Shop", window.Title!.Text);
        // The colour text is RGBA in hex: the last pair, 80, is 128, hence an alpha of 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), window.Title.Color);
        Assert.Equal(30, window.Title.FontSize);
        Assert.Equal(new Vector3(1, 2, 0), window.Title.Node.LocalPosition);
        Assert.Same(root.Find("List/Viewport/Content"), window.Content);
        Assert.Same(window.Content, root.Find("List")!.GetComponent<ScrollView>()!.Content);
        Assert.False(window.Buy!.Interactable);
        // Click reports whether the press was taken, and a button that is not interactable refuses
        // it.
        Assert.False(window.Buy.Click());
        var image = root.Find("Buy")!.GetComponent<Image>()!;
        Assert.Equal((coin, 0.25f, ImageType.Filled), (image.Sprite, image.FillAmount, image.Type));
        Assert.Equal(0.5f, root.GetComponent<CanvasGroup>()!.Alpha);
        // The CanvasGroup on the root multiplies into the label's own alpha: 0.5 x 128/255 is
        // about 0.251.
        Assert.Equal(0.5f * (128 / 255f), window.Title.EffectiveAlpha, 4);

        var probe = root.Find("Hidden")!.GetComponent<Probe>()!;
        Assert.False(probe.Created); // an inactive node's behaviours wait until it is shown
        Assert.Same(root, window.Self);
    }

    [Fact]
    public void EachInstantiationIsAFreshTree()
    {
        var layout = Layout.Parse("ShopView", ShopJson);
        var a = layout.Instantiate();
        var b = layout.Instantiate();
        // Changing a bound component of one tree must not reach the other tree or the parsed
        // layout both came from.
        a.GetComponent<ShopWindow>()!.Title!.Text = "changed";
        Assert.Equal("Shop", b.GetComponent<ShopWindow>()!.Title!.Text);
        // Instantiate without a parent puts the tree among the host's roots, so two calls leave
        // two roots of the same name.
        Assert.Equal(2, t.Host.Roots.Count(r => r.Name == "ShopView"));
    }

    [Fact]
    public void AMissingBoundNodeIsALoadErrorNamingLayoutAndNode()
    {
        // Title exists but carries no Label, and the nodes for Content, Buy and Notice are absent,
        // so ShopWindow cannot be bound.
        var layout = Layout.Parse("BrokenShop", """{ "name": "BrokenShop", "components": [ { "type": "Engine.Tests.ShopWindow" } ], "children": [ { "name": "Title" } ] }""");
        var parent = new Node("Window");

        var e = Assert.Throws<LayoutBindException>(() => layout.Instantiate(parent));

        Assert.Equal("BrokenShop", e.Layout);
        Assert.Contains("'BrokenShop'", e.Message, StringComparison.Ordinal);
        Assert.Contains("ShopWindow", e.Message, StringComparison.Ordinal);
        // The children are counted after a step, so a removal that waits for the frame to run has
        // been carried out by then.
        t.Host.Step();
        Assert.Equal(0, parent.ChildCount); // the half-built tree is gone
    }

    /// <summary>
    /// Each row pairs a bad layout with a fragment its message must contain, usually the node path
    /// or the Component.property at fault. The rows with null inside an array make sure it is not
    /// read as 0. The child named 5 has no usable name, so its row checks the path just up to "L/".
    /// In the unclosed JSON row the space before the closing quotes is needed, or the raw string
    /// would end wrongly.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "L", "components": [ { "type": "NoSuchWidget" } ] }""", "unknown component type 'NoSuchWidget'")]
    [InlineData("""{ "name": "L", "children": [ { "name": "A", "components": [ { "type": "Label", "properties": { "fontSize": "big" } } ] } ] }""", "node 'L/A': Label.fontSize")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Label", "properties": { "nope": 1 } } ] }""", "no settable property 'nope'")]
    [InlineData("""{ "name": "L", "components": [ { "type": "ScrollView", "properties": { "content": "Missing" } } ] }""", "names the node 'Missing'")]
    [InlineData("""{ "name": "L", "position": "here" }""", "node 'L'")]
    [InlineData("""{ "name": "L" """, "not valid JSON")]
    [InlineData("""{ "name": "L", "position": [1, null, 3] }""", "node 'L'")]
    [InlineData("""{ "name": "L", "children": [ { "name": 5 } ] }""", "node 'L/")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Label", "properties": { "color": [1, null, 0] } } ] }""", "Label.color")]
    [InlineData("""{ "name": "L", "components": [ { "type": "UiRect", "properties": { "size": [null, 2] } } ] }""", "UiRect.size")]
    [InlineData("""{ "name": "L", "components": [ { "type": "ScrollView", "properties": { "content": 5 } } ] }""", "ScrollView.content")]
    [InlineData("""{ "name": "L", "components": [ { "type": "Image", "properties": { "sprite": true } } ] }""", "Image.sprite")]
    public void BadLayoutsAreErrorsNamingTheLayoutAndNode(string json, string expected)
    {
        // Parse and Instantiate share one lambda because a fault may surface in either; both have
        // to report it as LayoutFormatException.
        var e = Assert.Throws<LayoutFormatException>(() => Layout.Parse("L", json).Instantiate());
        Assert.Contains("'L'", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void GameTypesResolveByShortNameAndRegistrationsWin()
    {
        var registry = new ComponentRegistry();
        Assert.Equal(typeof(Probe), registry.Resolve("Probe"));
        Assert.Equal(typeof(Label), registry.Resolve("Label"));
        // An explicit registration replaces what the name found before, here the engine's own
        // Label.
        registry.Register<Probe>("Label");
        Assert.Equal(typeof(Probe), registry.Resolve("Label"));
        // An unknown name gives null here, whereas a layout that uses one fails with
        // LayoutFormatException.
        Assert.Null(registry.Resolve("Nothing"));
    }

    [Fact]
    public void GeneratedLayoutsSatisfyTheirBindingsAndRoundTrip()
    {
        // The generator works from the type alone, so the nodes and components it writes have to
        // follow from the BindNode fields.
        var layout = LayoutGenerator.Generate<ShopWindow>();
        var again = Layout.Parse(layout.Name, layout.ToJson());
        // The two are compared as JSON text, so a value lost or changed in parsing shows up as a
        // difference.
        Assert.Equal(layout.ToJson(), again.ToJson());

        var root = again.Instantiate();

        var window = root.GetComponent<ShopWindow>()!;
        Assert.True(window.BoundWhenCreated);
        Assert.NotNull(window.Title);
        Assert.NotNull(window.Content);
        Assert.NotNull(window.Buy);
        // Notice is a behaviour with a bound field of its own, so the generator has to follow
        // NoticePanel's bindings too, not just ShopWindow's.
        Assert.NotNull(window.Notice!.Text);
        Assert.Equal("ShopWindow", root.Name);
        Assert.NotNull(root.Find("List/Viewport/Content"));
    }

    /// <summary>
    /// No resolver is given and the layout comes from no bundle, so "Gone" cannot be found. Unlike
    /// an unknown property, that does not stop the load.
    /// </summary>
    [Fact]
    public void UnresolvedAssetsWarnAndLeaveThePropertyEmpty()
    {
        using var capture = Log.Capture();
        var root = Layout.Parse("L", """{ "name": "L", "components": [ { "type": "Image", "properties": { "sprite": "Gone" } } ] }""").Instantiate();
        Assert.Null(root.GetComponent<Image>()!.Sprite);
        Assert.True(capture.Contains("'Gone', which was not found"));
    }
}

/// <summary>A window as game code writes one.</summary>
public class WindowBase : Behaviour
{
    /// <summary>
    /// The path "." binds the node that carries the component. The field is private and declared in
    /// a base class, which reflection over ShopWindow alone does not list, so binding has to reach
    /// the base type as well.
    /// </summary>
    [BindNode(".")]
    private Node? self = null;

    public Node? Self => self;
}

/// <summary>
/// Covers the forms of binding: a node name, a path, a field without a path, and a component
/// further down the tree. A field of type Node receives the node itself, and a component type
/// receives that component on the node.
/// </summary>
public sealed class ShopWindow : WindowBase
{
    [BindNode("Title")]
    public Label? Title;

    [BindNode("List/Viewport/Content")]
    public Node? Content;

    /// <summary>
    /// Without an argument the field's own name is the node name, so renaming this field changes
    /// which node it needs.
    /// </summary>
    [BindNode]
    public Button? Buy;

    [BindNode("NoticePanel")]
    public NoticePanel? Notice;

    /// <summary>
    /// Keeps what OnCreated saw. Checking the fields after Instantiate could not tell whether they
    /// were filled before the hook or after it.
    /// </summary>
    public bool BoundWhenCreated { get; private set; }

    protected override void OnCreated() => BoundWhenCreated = Title != null && Content != null && Buy != null;
}

/// <summary>
/// Bound in its own right: Text is looked up from the node holding this component, not from the
/// window's root.
/// </summary>
public sealed class NoticePanel : Behaviour
{
    [BindNode("Text")]
    public Label? Text;
}

/// <summary>
/// Shows whether OnCreated has run. In ShopJson it sits on an inactive node, where Created must
/// stay false; the registry test also uses it as a game type found by short name.
/// </summary>
public sealed class Probe : Behaviour
{
    public bool Created { get; private set; }

    protected override void OnCreated() => Created = true;
}
