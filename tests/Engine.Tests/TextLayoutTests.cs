using System.Numerics;

namespace Engine.Tests;

/// <summary>The text layout labels share headless and drawn: vertex numbering, mark-up, pictures' boxes, wrapping,
/// truncation and the vertex-rewrite hook.</summary>
public sealed class TextLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no host is shared between
    /// cases.
    /// </summary>
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void EveryCharacterOwnsFourVerticesInStringOrderAndMarkUpTakesNoRoom()
    {
        // Rectangle 200 x 40 around the pivot: left edge -100, top edge 20; 20-point characters are 10 wide.
        var label = Label("ab<b>c</b>", new Vector2(200, 40), TextAlignment.UpperLeft);
        var mesh = label.Mesh;

        Assert.Equal(10 * 4, mesh.VertexCount);
        Assert.Equal(new Vector2(-100, 20), mesh.Vertices[0].Position);
        Assert.Equal(new Vector2(-90, 20), mesh.Vertices[1].Position);
        Assert.Equal(new Vector2(-90, 0), mesh.Vertices[2].Position);
        Assert.Equal(new Vector2(-100, 0), mesh.Vertices[3].Position);
        for (var i = 2; i <= 4; i++)
        {
            // "<b>" sits where "c" starts and covers nothing.
            Assert.All(mesh.Vertices.Skip(4 * i).Take(4), v => Assert.Equal(new Vector2(-80, 0), v.Position));
        }

        // Index 5 is "c": the three mark-up characters before it still use up indices but do not
        // advance the line.
        Assert.Equal(new Vector2(-80, 0), mesh.Vertices[(5 * 4) + 3].Position);
        Assert.Equal([TextGlyphKind.Visible, TextGlyphKind.Visible, TextGlyphKind.Markup], mesh.Glyphs.Take(3).Select(g => g.Kind));
        Assert.True(mesh.Glyphs[5].Bold);
        // Three visible characters of 10 each; the seven mark-up characters add nothing.
        Assert.Equal(30, label.PreferredWidth);
    }

    [Fact]
    public void AQuadElementReservesItsBoxOnItsFirstCharacter()
    {
        const string Quad = "<quad name=icon size=30 width=2 />";
        var label = Label("x" + Quad + "y", new Vector2(400, 40), TextAlignment.LowerLeft);
        var mesh = label.Mesh;

        // The "<" of the element: 30 high, 60 wide, on the line's lower edge after "x".
        Assert.Equal(TextGlyphKind.Placeholder, mesh.Glyphs[1].Kind);
        // The left edge is -200 and "x" takes 10, giving -190; the lower edge is -20.
        Assert.Equal(new Vector2(-190, -20 + 30), mesh.Vertices[4].Position);
        Assert.Equal(new Vector2(-130, -20), mesh.Vertices[6].Position);
        // The lower left corner of "y": the element advances the line once by 60, however many
        // characters spell it.
        Assert.Equal(new Vector2(-130, -20), mesh.Vertices[(4 * (1 + Quad.Length)) + 3].Position);
        Assert.Equal(30, label.PreferredHeight);
    }

    [Theory]
    [InlineData("aaa bbb", 60, "aaa |bbb")]
    [InlineData("aaaaaaaa", 60, "aaaaaa|aa")]
    [InlineData("ab\ncd", 1000, "ab\n|cd")]
    public void LinesWrapAtASpaceElseAtTheCharacter(string text, float width, string expected)
    {
        var label = Label(text, new Vector2(width, 200), TextAlignment.UpperLeft);
        var mesh = label.Mesh;
        var lines = new List<string>();
        var current = "";
        float? y = null;
        for (var i = 0; i < text.Length; i++)
        {
            // Lower corners show the line, as characters on one line share them; a changed value
            // starts a new entry. At width 60 six characters fit, so "aaa bbb" breaks after its
            // space, which stays on the first line.
            var lower = mesh.Vertices[(4 * i) + 3].Position.Y;
            if (y != null && lower != y)
            {
                lines.Add(current);
                current = "";
            }

            y = lower;
            current += text[i];
        }

        lines.Add(current);
        Assert.Equal(expected, string.Join('|', lines));
    }

    [Fact]
    public void ATruncatingLabelStopsWhenTheRectangleIsFull()
    {
        var label = Label("aaaa bbbb cccc", new Vector2(50, 50), TextAlignment.UpperLeft);
        Assert.Equal(14 * 4, label.Mesh.VertexCount);

        label.VerticalOverflow = TextOverflow.Truncate;

        // Two 20-high lines fit in 50; the third is not laid out.
        Assert.Equal(10 * 4, label.Mesh.VertexCount);
        // The preferred height still counts all three lines, 3 x 20, though only "aaaa " and "bbbb
        // " are laid out.
        Assert.Equal(60, label.PreferredHeight);
    }

    [Fact]
    public void TheRewriteHookRunsOnEachNewLayoutAndTheRendererDrawsWhatItLeft()
    {
        using var renderer = new SkiaRenderer();
        t.Host.ScreenWidth = 100;
        t.Host.ScreenHeight = 40;
        t.Host.Renderer = renderer;
        var canvas = new Node("canvas");
        canvas.AddComponent<Canvas>();
        var label = Label("WWWW", new Vector2(100, 40), TextAlignment.MiddleCenter, canvas);
        label.Node.LocalPosition = new Vector3(50, 20, 0);
        var collapse = false;
        var runs = 0;
        label.PopulateMesh += mesh =>
        {
            runs++;
            // While collapse is false the hook only counts its runs and leaves the vertices alone.
            for (var i = 0; collapse && i < mesh.VertexCount; i++)
            {
                mesh.Vertices[i] = mesh.Vertices[i] with { Position = Vector2.Zero };
            }
        };

        t.Steps(1);
        Assert.True(Lit(renderer) > 20);

        collapse = true;
        t.Steps(1);
        // Setting the flag changes nothing on the label, so the second frame reuses the layout and
        // the hook stays at one run.
        Assert.Equal(1, runs);

        label.SetVerticesDirty();
        t.Steps(1);
        Assert.Equal(2, runs);
        Assert.Equal(0, Lit(renderer));
    }

    private static int Lit(SkiaRenderer renderer)
    {
        // Counts pixels whose channels average above 0.5; the loop bounds must match the 100 x 40
        // screen set by the test.
        var n = 0;
        for (var x = 0; x < 100; x++)
        {
            for (var y = 0; y < 40; y++)
            {
                var c = renderer.GetPixel(x, y);
                n += c.R + c.G + c.B > 1.5f ? 1 : 0;
            }
        }

        return n;
    }

    private static Label Label(string text, Vector2 size, TextAlignment alignment, Node? parent = null)
    {
        var node = new Node("label", parent);
        node.AddComponent<UiRect>().Size = size;
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }
}
