using SkiaSharp;

namespace Engine;

/// <summary>Draws labels with the fonts shipped inside the engine (DejaVu Sans, regular and bold; see
/// Render/Fonts/LICENSE.txt), never a system font.</summary>
/// <remarks>Where each character goes is the engine's text layout (<see cref="TextLayout"/>), the same as headless; this
/// only draws the glyphs. A character the fonts lack is drawn as an outlined box of the text's colour, so it shows and
/// nothing fails. Main thread only.</remarks>
public static class TextDrawing
{
    private static readonly Lazy<SKTypeface> Regular = new(() => Load("DejaVuSans.ttf"));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load("DejaVuSans-Bold.ttf"));

    // How far above a quad's lower edge the baseline sits, as a share of the quad's height.
    private const float Descent = 0.22f;

    /// <summary>The shipped regular typeface.</summary>
    public static SKTypeface RegularTypeface => Regular.Value;

    /// <summary>The shipped bold typeface.</summary>
    public static SKTypeface BoldTypeface => BoldFace.Value;

    /// <summary>Whether the shipped fonts can draw a character (a Unicode scalar).</summary>
    public static bool HasGlyph(int codepoint)
    {
        using var font = new SKFont(Regular.Value);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>Draws a label's laid-out mesh (<see cref="Label.Mesh"/>) into its box (canvas coordinates, y down);
    /// <paramref name="scale"/> is screen pixels per interface unit, <paramref name="alpha"/> that of the groups above.</summary>
    /// <remarks>Each character is drawn from its quad as the layout and any vertex rewrite left it: on the quad's lower
    /// edge, at the quad's height, squeezed across when the font's glyph is wider than the quad; quads of no area draw
    /// nothing.</remarks>
    public static void Draw(SKCanvas canvas, Label label, SKRect box, float alpha, float scale)
    {
        if (label.Text.Length == 0 || alpha <= 0f)
        {
            return;
        }

        scale = MathF.Abs(scale) < 1e-6f ? 1f : MathF.Abs(scale);
        var mesh = label.Mesh;
        var pivot = label.Node.GetComponent<UiRect>()?.Pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        var originX = box.Left + (box.Width * pivot.X);
        var originY = box.Bottom - (box.Height * pivot.Y);
        var fonts = new Fonts();
        try
        {
            using var paint = new SKPaint { IsAntialias = true };
            var vertices = mesh.Vertices;
            for (var i = 0; i < mesh.Glyphs.Count && (4 * i) + 3 < vertices.Count; i++)
            {
                var glyph = mesh.Glyphs[i];
                if (glyph.Kind != TextGlyphKind.Visible)
                {
                    continue;
                }

                var upperLeft = vertices[4 * i];
                var upperRight = vertices[(4 * i) + 1];
                var lowerLeft = vertices[(4 * i) + 3];
                var width = (upperRight.Position.X - upperLeft.Position.X) * scale;
                var height = (upperLeft.Position.Y - lowerLeft.Position.Y) * scale;
                var color = lowerLeft.Color;
                if (width <= 0 || height <= 0 || color.A * alpha <= 0)
                {
                    continue;
                }

                var x = originX + (lowerLeft.Position.X * scale);
                var bottom = originY - (lowerLeft.Position.Y * scale);
                paint.Color = SkiaRenderer.ToSk(color.WithAlpha(color.A * alpha));
                var font = fonts.Get(glyph.Bold ? BoldFace.Value : Regular.Value, height);
                var cp = char.ConvertToUtf32(glyph.Text, 0);
                if (!font.ContainsGlyph(cp))
                {
                    // The visible stand-in of a character no font has: an outlined box.
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = MathF.Max(1f, height / 14f);
                    canvas.DrawRect(SKRect.Create(x + (width * 0.1f), bottom - (height * 0.85f), width * 0.8f, height * 0.7f), paint);
                    paint.Style = SKPaintStyle.Fill;
                    continue;
                }

                // Every character has a cell of the same width (the layout is the same with and without fonts): a wide
                // glyph is narrowed to it, a narrow one sits in its middle so that "il" leaves no gap after it.
                var natural = font.MeasureText(glyph.Text);
                font.ScaleX = natural > width ? width / natural : 1f;
                canvas.DrawText(glyph.Text, x + (width / 2f), bottom - (height * Descent), SKTextAlign.Center, font, paint);
                font.ScaleX = 1f;
            }
        }
        finally
        {
            fonts.Dispose();
        }
    }

    private static SKTypeface Load(string file)
    {
        var name = "Engine.Fonts." + file;
        using var stream = typeof(TextDrawing).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The engine's font '{name}' is not in its assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        using var data = SKData.CreateCopy(copy.ToArray());
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException($"The engine's font '{name}' cannot be read.");
    }

    /// <summary>The fonts of one label's drawing, one per typeface and size.</summary>
    private sealed class Fonts : IDisposable
    {
        private readonly Dictionary<(SKTypeface, float), SKFont> made = [];

        public SKFont Get(SKTypeface face, float size)
        {
            if (!made.TryGetValue((face, size), out var font))
            {
                font = new SKFont(face, size) { Subpixel = true };
                made[(face, size)] = font;
            }

            return font;
        }

        public void Dispose()
        {
            foreach (var font in made.Values)
            {
                font.Dispose();
            }
        }
    }
}
