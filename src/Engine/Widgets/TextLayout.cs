using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>One corner of a character's quad: where it sits in the label's local coordinates (origin at the node's
/// pivot, x right, y up, interface units) and its colour.</summary>
public struct TextVertex
{
    public Vector2 Position;
    public Color Color;

    public TextVertex(Vector2 position, Color color)
    {
        Position = position;
        Color = color;
    }
}

/// <summary>What a character of a laid-out text is, for drawing.</summary>
public enum TextGlyphKind
{
    /// <summary>A character that is drawn.</summary>
    Visible,

    /// <summary>Blank room: a space or a line break.</summary>
    Blank,

    /// <summary>A character of a style tag: its quad has no area.</summary>
    Markup,

    /// <summary>The first character of a &lt;quad&gt; element: an empty box the size of the picture that goes there.</summary>
    Placeholder,
}

/// <summary>One character of a laid-out text; character i owns vertices 4i to 4i + 3.</summary>
/// <param name="Text">What to draw: the character, both halves of a surrogate pair on the first, empty on the second.</param>
public readonly record struct TextGlyph(string Text, TextGlyphKind Kind, bool Bold);

/// <summary>A laid-out text: four vertices per character, in string order.</summary>
/// <remarks>The quad of character i is vertices 4i (upper left), 4i + 1 (upper right), 4i + 2 (lower right) and 4i + 3
/// (lower left). Characters of mark-up own quads of no area at the pen position. When the layout stops early (the
/// rectangle is full) fewer than four vertices per character are made. A vertex-rewrite hook may move or recolour
/// vertices; the renderer draws a character from its quad as it stands afterwards.</remarks>
public sealed class TextMesh
{
    public List<TextVertex> Vertices { get; } = [];

    public List<TextGlyph> Glyphs { get; } = [];

    /// <summary>The widest line, in interface units.</summary>
    public float Width { get; internal set; }

    /// <summary>The height of every line, including those the rectangle cut off.</summary>
    public float Height { get; internal set; }

    public int VertexCount => Vertices.Count;

    public void Clear()
    {
        Vertices.Clear();
        Glyphs.Clear();
        Width = 0;
        Height = 0;
    }
}

/// <summary>Whether lines that do not fit the rectangle's height are laid out.</summary>
public enum TextOverflow
{
    /// <summary>Every line is laid out, past the rectangle if need be.</summary>
    Overflow,

    /// <summary>Layout stops at the first line that would end below the rectangle.</summary>
    Truncate,
}

/// <summary>How a text is laid out.</summary>
public readonly record struct TextSettings(
    int FontSize,
    float LineSpacing,
    bool WordWrap,
    TextAlignment Alignment,
    Vector2 Size,
    Vector2 Pivot,
    TextOverflow Overflow,
    Color Color)
{
    /// <summary>Whether there is a rectangle to lay the text out in.</summary>
    public bool HasBox => Size.X > 0 || Size.Y > 0;
}

/// <summary>The one text layout of the engine, the same headless and drawn: characters of half the font size in width
/// (full width for wide scripts), lines of the largest size on them times the line spacing, wrapped at a space when the
/// line has one and else at the character.</summary>
/// <remarks>Style tags (<see cref="RichText"/>) change colour, size and boldness and take no room. A
/// "&lt;quad ... size=S width=W /&gt;" element reserves, on its "&lt;", a box S high and S × W wide for a picture
/// placed by its owner. Main thread only (the builder's scratch lists are shared).</remarks>
public static class TextLayout
{
    private static readonly List<Item> Items = [];
    private static readonly List<Line> Lines = [];

    // One string per printable ASCII character, so laying out common text allocates no string per character.
    private static readonly string[] Ascii = [.. Enumerable.Range(0, 128).Select(c => ((char)c).ToString())];

    /// <summary>The room a character takes across.</summary>
    public static float Advance(char ch, float size) => (ch >= '\u2E80' ? 1f : 0.5f) * size;

    /// <summary>Lays out a text into a mesh (cleared first).</summary>
    public static void Build(string text, in TextSettings settings, TextMesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var wrap = settings.WordWrap && settings.Size.X > 0 ? settings.Size.X : float.PositiveInfinity;
        Measure(text, settings, wrap, out var width, out var height);
        into.Width = width;
        into.Height = height;
        if (Items.Count == 0)
        {
            return;
        }

        var box = settings.HasBox;
        var left = -settings.Size.X * settings.Pivot.X;
        var bottom = -settings.Size.Y * settings.Pivot.Y;
        var top = bottom + settings.Size.Y;
        var column = (int)settings.Alignment % 3;
        var row = (int)settings.Alignment / 3;
        var truncate = box && settings.Overflow == TextOverflow.Truncate;
        var y = !box ? height / 2 : (truncate && height > settings.Size.Y) ? top : row switch
        {
            0 => top,
            1 => ((top + bottom) / 2) + (height / 2),
            _ => bottom + height,
        };

        foreach (var line in Lines)
        {
            var lineBottom = y - line.Height;
            if (truncate && lineBottom < bottom - 0.001f)
            {
                return;
            }

            var x = !box ? -line.Width / 2 : column switch
            {
                0 => left,
                1 => left + ((settings.Size.X - line.Width) / 2),
                _ => left + settings.Size.X - line.Width,
            };

            for (var i = line.Start; i < line.End; i++)
            {
                var item = Items[i];
                var w = item.Advance;
                var h = item.Kind is TextGlyphKind.Markup ? 0 : item.Size;
                var color = item.Color;
                var lo = new Vector2(x, lineBottom);
                into.Vertices.Add(new TextVertex(new Vector2(x, lineBottom + h), color));
                into.Vertices.Add(new TextVertex(new Vector2(x + w, lineBottom + h), color));
                into.Vertices.Add(new TextVertex(new Vector2(x + w, lineBottom), color));
                into.Vertices.Add(new TextVertex(lo, color));
                into.Glyphs.Add(new TextGlyph(item.Text, item.Kind, item.Bold));
                x += w;
            }

            y = lineBottom;
        }
    }

    /// <summary>The size a text takes: its widest line and the height of all its lines, wrapped at the given width.</summary>
    public static (float Width, float Height) Measure(string text, in TextSettings settings, float wrapWidth)
    {
        Measure(text, settings, wrapWidth, out var width, out var height);
        return (width, height);
    }

    private static void Measure(string text, in TextSettings settings, float wrap, out float width, out float height)
    {
        Split(text ?? "", settings);
        BreakLines(wrap, settings);
        width = 0;
        height = 0;
        foreach (var line in Lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.Height;
        }
    }

    // Turns the text into one item per character, tags recognised.
    private static void Split(string text, in TextSettings settings)
    {
        Items.Clear();
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            var size = sizes.Count > 0 ? sizes.Peek() : settings.FontSize;
            var color = colors.Count > 0 ? colors.Peek().WithAlpha(colors.Peek().A * settings.Color.A) : settings.Color;
            if (text[i] == '<' && ReadTag(text, i, colors, sizes, ref bold, out var length, out var quad))
            {
                for (var k = 0; k < length; k++)
                {
                    var placeholder = k == 0 && quad.Size > 0;
                    Items.Add(placeholder
                        ? new Item("", TextGlyphKind.Placeholder, quad.Size * quad.Width, quad.Size, color, false)
                        : new Item("", TextGlyphKind.Markup, 0, size, color, false));
                }

                i += length;
                continue;
            }

            var ch = text[i];
            if (ch == '\n')
            {
                Items.Add(new Item("", TextGlyphKind.Blank, 0, size, color, bold > 0) { Break = true });
            }
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                Items.Add(new Item(text.Substring(i, 2), TextGlyphKind.Visible, size, size, color, bold > 0));
                Items.Add(new Item("", TextGlyphKind.Markup, 0, size, color, bold > 0));
                i++;
            }
            else
            {
                var kind = ch == ' ' || char.IsControl(ch) ? TextGlyphKind.Blank : TextGlyphKind.Visible;
                Items.Add(new Item(kind != TextGlyphKind.Visible ? "" : ch < 128 ? Ascii[ch] : ch.ToString(), kind, char.IsControl(ch) ? 0 : Advance(ch, size), size, color, bold > 0)
                {
                    Space = ch == ' ',
                });
            }

            i++;
        }
    }

    private static void BreakLines(float wrap, in TextSettings settings)
    {
        Lines.Clear();
        if (Items.Count == 0)
        {
            return;
        }

        var start = 0;
        var x = 0f;
        var lastSpace = -1;
        for (var i = 0; i < Items.Count; i++)
        {
            var item = Items[i];
            if (item.Break)
            {
                Lines.Add(MakeLine(start, i + 1, settings));
                start = i + 1;
                x = 0;
                lastSpace = -1;
                continue;
            }

            if (item.Advance > 0 && x > 0 && x + item.Advance > wrap)
            {
                // Break after the last space of the line when there is one, else before this character.
                var end = lastSpace >= start ? lastSpace + 1 : i;
                if (item.Space && lastSpace < start)
                {
                    end = i + 1;
                }

                Lines.Add(MakeLine(start, end, settings));
                start = end;
                x = 0;
                for (var k = start; k < i; k++)
                {
                    x += Items[k].Advance;
                }

                lastSpace = -1;
                if (end > i)
                {
                    continue;
                }
            }

            if (item.Space)
            {
                lastSpace = i;
            }

            x += item.Advance;
        }

        Lines.Add(MakeLine(start, Items.Count, settings));
    }

    private static Line MakeLine(int start, int end, in TextSettings settings)
    {
        float width = 0;
        float trimmed = 0;
        var tallest = 0f;
        for (var i = start; i < end; i++)
        {
            var item = Items[i];
            width += item.Advance;
            trimmed = item.Space ? trimmed : width;
            if (item.Kind is TextGlyphKind.Visible or TextGlyphKind.Placeholder || (item.Kind == TextGlyphKind.Blank && item.Advance > 0))
            {
                tallest = MathF.Max(tallest, item.Size);
            }
        }

        // Spaces ending a wrapped line take no room in its alignment.
        var shown = end < Items.Count && !Items[end - 1].Break ? trimmed : width;
        return new Line(start, end, shown, (tallest > 0 ? tallest : settings.FontSize) * settings.LineSpacing);
    }

    private static bool ReadTag(string text, int at, Stack<Color> colors, Stack<int> sizes, ref int bold, out int length, out (float Size, float Width) quad)
    {
        quad = default;
        length = 0;
        var end = text.IndexOf('>', at + 1);
        if (end < 0)
        {
            return false;
        }

        var tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.StartsWith("quad ", StringComparison.Ordinal) && tag.EndsWith("/", StringComparison.Ordinal))
        {
            quad = (Attribute(tag, "size=", settingsDefault: 0), Attribute(tag, "width=", settingsDefault: 1));
            if (quad.Size <= 0)
            {
                return false;
            }

            length = end - at + 1;
            return true;
        }

        if (!RichText.TryApply(tag.ToString(), colors, sizes, ref bold))
        {
            return false;
        }

        length = end - at + 1;
        return true;
    }

    private static float Attribute(ReadOnlySpan<char> tag, string name, float settingsDefault)
    {
        var at = tag.IndexOf(name, StringComparison.Ordinal);
        if (at < 0)
        {
            return settingsDefault;
        }

        var value = tag[(at + name.Length)..];
        var stop = value.IndexOfAny(' ', '/');
        value = (stop < 0 ? value : value[..stop]).TrimEnd('%');
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : settingsDefault;
    }

    private readonly record struct Line(int Start, int End, float Width, float Height);

    private readonly record struct Item(string Text, TextGlyphKind Kind, float Advance, float Size, Color Color, bool Bold)
    {
        public bool Break { get; init; }

        public bool Space { get; init; }
    }
}
