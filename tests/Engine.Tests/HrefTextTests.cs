/*
 * Builds a text node under a shared canvas, assigns rich text to it and compares the rewritten
 * string, link boxes, pictures and mesh with numbers worked out by hand. Assigning the text is
 * enough for the rewritten string and the vertex indices; boxes, picture positions and vertices
 * are read after a Step, which lays the text out. The hand-worked numbers depend on the Href
 * helper, which fixes the font size and puts the rectangle's top left corner at the same screen
 * point for any size.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Links and inline pictures of the rich text: the rewriting and its vertex indices, link boxes and their
/// hits, and the picture pool.</summary>
public sealed class HrefTextTests : IDisposable
{
    private readonly TestHost t = new();
    private readonly Node canvas;

    public HrefTextTests()
    {
        canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Indices count four vertices per character of the output, tags included. In the second case
    /// "&lt;color=blue&gt;" is 12 characters, so "click" starts at 12 * 4 = 48 and its last
    /// character, number 16, ends at 16 * 4 + 3 = 67. In the third, the second link's words begin
    /// after 2 + 12 + 1 + 8 + 12 = 35 characters, hence 140. Quotes stay part of the name; a name
    /// with a space or a link without its end tag is left as it was.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text", "")]
    [InlineData("<a href=x>click</a>", "<color=blue>click</color>", "x 48 67")]
    [InlineData("ab<a href=x>c</a><a href=y>d</a>", "ab<color=blue>c</color><color=blue>d</color>", "x 56 59|y 140 143")]
    [InlineData("<a href=\"q\">w</a>", "<color=blue>w</color>", "\"q\" 48 51")]
    [InlineData("<a href=a b>w</a>", "<a href=a b>w</a>", "")]
    [InlineData("<a href=x>open", "<a href=x>open", "")]
    [InlineData("<a href=x>one\ntwo</a>", "<color=blue>one\ntwo</color>", "x 48 75")]
    public void LinksAreRewrittenBlueWithVertexIndicesOfTheOutput(string input, string output, string links)
    {
        var text = Href(new Vector2(400, 100));
        text.text = input;

        Assert.Equal(output, text.m_OutputText);
        Assert.Equal(links, string.Join('|', text.m_HrefInfos.Select(h => $"{h.name} {h.startIndex} {h.endIndex}")));
        // Calling the rewriter directly must agree with what the text setter stored.
        Assert.Equal(output, text.GetOutputText(input));
    }

    [Fact]
    public void AWrappedLinkHasABoxPerLineAndEitherOpensIt()
    {
        // 20-point characters are 10 wide; the rectangle holds 8 per line, its top left corner at (100, 220) on screen,
        // its centre (the local origin) at (140, 170).
        var text = Href(new Vector2(80, 100));
        var opened = new List<string>();
        text.onHrefClick.AddListener(opened.Add);
        text.text = "go <a href=u>aaaa bbbb</a><a href=e></a>";
        t.Steps(1);

        var link = text.m_HrefInfos[0];
        Assert.Equal(2, link.boxes.Count);
        // The local origin is the centre, so the area runs from x = -40 and down from y = 50. "go
        // " takes 30, which puts the link at x = -10; "aaaa " with its space is 50 wide. "bbbb"
        // starts the next line at -40, and the empty link gets a box without size where it ends,
        // at x = 0.
        Assert.Equal(new Rect(-10, 30, 50, 20), link.boxes[0]);
        Assert.Equal(new Rect(-40, 10, 40, 20), link.boxes[1]);
        Assert.Equal(new Rect(0, 10, 0, 0), Assert.Single(text.m_HrefInfos[1].boxes));

        // Min edges hit, max edges do not; the link of empty words is never hit.
        foreach (var at in new[] { new Vector2(130, 210), new Vector2(180, 210), new Vector2(110, 195), new Vector2(110, 200), new Vector2(140, 180) })
        {
            // Less the centre (140, 170), the points are (-10, 40), a hit on the left edge; (40,
            // 40), on the right edge; (-30, 25), inside the second box; (-30, 30), on its top
            // edge; and (0, 10), on the empty box and the second box's right edge. Only the first
            // and third count.
            text.OnPointerClick(at);
        }

        Assert.Equal(["u", "u"], opened);
    }

    [Fact]
    public void TheEarlierOfTwoOverlappingLinksWinsAndALinkBeyondTheLayoutHasNoBoxes()
    {
        // Exactly one 20-point line high, so with truncation the second link is not laid out.
        var text = Href(new Vector2(400, 20));
        text.Node.GetComponent<Label>()!.VerticalOverflow = TextOverflow.Truncate;
        var opened = new List<string>();
        text.onHrefClick.AddListener(opened.Add);
        text.text = "<a href=one>a</a>\n<a href=two>b</a>";
        t.Steps(1);

        Assert.Empty(text.m_HrefInfos[1].boxes);
        // Gives both links the same box by hand, as the layout would not make them overlap; the
        // click then has to choose by list order.
        text.m_HrefInfos[1].boxes.Add(text.m_HrefInfos[0].boxes[0]);
        text.OnPointerClick(UiSpace.LocalToScreen(text.Node, text.m_HrefInfos[0].boxes[0].Position()));
        Assert.Equal(["one"], opened);
    }

    [Fact]
    public void PicturesSitOnTheirBoxesWhichDrawNothingAndThePoolNeverShrinks()
    {
        var icon = Engine.Sprite.Create(Texture.FromPng("icon", PngImage.Encode(2, 2, fill: Color.White)), name: "icon");
        BuiltInSprites.Register(icon);
        var text = Href(new Vector2(400, 100));
        const string Quad = "<quad name=icon size=30 width=1 />";
        // Three placeholders: a plain one, one inside a link, and one whose name matches no
        // sprite. The last still takes a picture from the pool, with a null sprite.
        text.text = "x" + Quad + "<a href=l>" + Quad + "</a>" + "<quad name=none size=10 width=1 />";
        t.Steps(1);

        Assert.Equal(3, text.m_ImagesPool.Count);
        var first = text.m_ImagesPool[0];
        Assert.Same(icon, first.Sprite);
        Assert.Null(text.m_ImagesPool[2].Sprite);
        Assert.True(text.m_ImagesPool[1].Enabled);

        // The first picture's lower-left corner is the lower-left corner of its "<": after "x" at the top left.
        var mesh = text.Mesh;
        Assert.Equal(new Vector3(-200 + 10 + 15, 50 - 30 + 15, 0), first.Node.LocalPosition);
        // Vertex 7 is the lower-left corner of character 1, the "<" after "x". The four vertices 4
        // to 7 all share one position, so the placeholder's quad has no area and draws nothing.
        var v = (4 * 1) + 3;
        Assert.All(mesh.Vertices.Skip(v - 3).Take(4), p => Assert.Equal(mesh.Vertices[v - 3].Position, p.Position));

        // A narrower rectangle lays the text out again and the pictures follow: the second goes to the next line.
        var second = text.m_ImagesPool[1].Node.LocalPosition;
        // "x" and the first picture use 40 of the 50 units, so the second picture, 30 wide, no
        // longer fits beside them.
        text.Node.GetComponent<UiRect>()!.Size = new Vector2(50, 100);
        t.Steps(1);
        Assert.NotEqual(second, text.m_ImagesPool[1].Node.LocalPosition);

        text.text = Quad;
        t.Steps(1);
        Assert.Equal(3, text.m_ImagesPool.Count);
        Assert.Same(first, text.m_ImagesPool[0]);
        Assert.Same(icon, first.Sprite);
        // One placeholder is left: the first picture is used again and the other two are switched
        // off, not removed.
        Assert.Equal([true, false, false], text.m_ImagesPool.Select(i => i.Enabled));
    }

    [Fact]
    public void APictureWhosePlaceholderWasCutOffIsEnabledButNotMoved()
    {
        var text = Href(new Vector2(400, 20));
        text.Node.GetComponent<Label>()!.VerticalOverflow = TextOverflow.Truncate;
        // The line break pushes the placeholder to a second line, which the 20-unit height cuts
        // off, so there is no position to take over.
        text.text = "a\n<quad name=icon size=10 width=1 />";
        t.Steps(1);

        var image = Assert.Single(text.m_ImagesPool);
        Assert.True(image.Enabled);
        Assert.Equal(Vector3.Zero, image.Node.LocalPosition);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("#FF8800")]
    public void LinkWordsAreDrawnInTheLinkColourWhileTheRestAndWordsColouredInsideTheLinkKeepTheirs(string? set)
    {
        var text = Href(new Vector2(400, 100));
        // Half-transparent, to show that the label's alpha also applies to link words and to words
        // with a colour tag of their own.
        text.Node.GetComponent<Label>()!.Color = new Color(1, 1, 1, 0.5f);
        if (set != null)
        {
            text.linkColor = Color.FromHex(set);
        }

        text.text = "ab<a href=x>cd<color=#00FF00>e</color></a>f";
        t.Steps(1);

        var link = text.linkColor;
        // Keyed by character, so the visible characters of the text must all differ: ToDictionary
        // throws on a repeated one. The glyph's index times four finds its vertices in the mesh.
        var drawn = text.Mesh.Glyphs.Select((g, i) => (g, i)).Where(p => p.g.Kind == TextGlyphKind.Visible)
            .ToDictionary(p => p.g.Text, p => text.Mesh.Vertices[(p.i * 4) + 3].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), drawn["a"]);
        Assert.Equal(new Color(1, 1, 1, 0.5f), drawn["f"]);
        Assert.Equal(link with { A = 0.5f }, drawn["c"]);
        Assert.Equal(link with { A = 0.5f }, drawn["d"]);
        Assert.Equal(new Color(0, 1, 0, 0.5f), drawn["e"]);
    }

    [Fact]
    public void TheDefaultLinkColourReadsOnADarkNavyPanel()
    {
        // The contrast of the link's words against the announcement board's panel, as the WCAG ratio.
        static double Luminance(Color c)
        {
            static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        }

        var navy = Color.FromHex("#1E2A3C");
        // The link's luminance is on top, so a link darker than the panel gives less than 1 and
        // fails. The navy comes to about 0.023, so the link has to reach about 0.28.
        var ratio = (Luminance(HrefText.DefaultLinkColor) + 0.05) / (Luminance(navy) + 0.05);
        Assert.True(ratio >= 4.5, $"contrast {ratio:0.0}:1");
        Assert.NotEqual(HrefText.DefaultLinkColor, Color.White);
    }

    private HrefText Href(Vector2 size)
    {
        // The node's position is the centre of its rectangle, so half the size is added to x and
        // taken from y to keep the top left corner at (100, 220).
        var node = new Node("text", canvas) { LocalPosition = new Vector3(100 + (size.X / 2), 220 - (size.Y / 2), 0) };
        node.AddComponent<UiRect>().Size = size;
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        return node.AddComponent<HrefText>();
    }
}

internal static class RectPoints
{
    /// <summary>
    /// The corner with the least x and y, which belongs to the rectangle when a click is tested.
    /// </summary>
    public static Vector2 Position(this Rect r) => new(r.X, r.Y);
}
