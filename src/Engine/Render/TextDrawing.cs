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
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(label);
        if (label.Text.Length == 0 || alpha <= 0f)
        {
            return;
        }

        scale = MathF.Abs(scale) < 1e-6f ? 1f : MathF.Abs(scale);
        var mesh = label.Mesh;
        var pivot = label.Node.GetComponent<UiRect>()?.Pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        var originX = box.Left + (box.Width * pivot.X);
        var originY = box.Bottom - (box.Height * pivot.Y);
        var cache = Shaped.Current;
        var paint = cache.Paint;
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
            var run = cache.Get(glyph.Bold, height, width, glyph.Text);
            if (run.Missing)
            {
                // The visible stand-in of a character no font has: an outlined box.
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = MathF.Max(1f, height / 14f);
                canvas.DrawRect(SKRect.Create(x + (width * 0.1f), bottom - (height * 0.85f), width * 0.8f, height * 0.7f), paint);
                paint.Style = SKPaintStyle.Fill;
                continue;
            }

            // Centred in the character's cell, as a centred text draw places it: the cell's middle less half the
            // glyph's (narrowed) advance.
            if (run.Blob != null)
            {
                canvas.DrawText(run.Blob, x + (width / 2f) - run.HalfAdvance, bottom - (height * Descent), paint);
            }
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

    /// <summary>The glyph runs of characters drawn before, one per character, weight, height and cell width, with the
    /// fonts they were shaped with: a frame draws the same characters again, so it shapes and measures nothing anew.</summary>
    /// <remarks>One set per thread (drawing is single-threaded, but several renderers may draw on threads of their own).
    /// A set that grows past its bound (text that zooms makes a size a frame) is emptied and fills again.</remarks>
    private sealed class Shaped
    {
        private const int MaxRuns = 4096;

        [ThreadStatic]
        private static Shaped? current;

        private readonly Dictionary<(bool Bold, float Size), SKFont> fonts = [];
        private readonly Dictionary<(bool Bold, float Size, float Cell, string Text), Run> runs = [];

        public static Shaped Current => current ??= new Shaped();

        public SKPaint Paint { get; } = new() { IsAntialias = true };

        /// <summary>The run of one character in a cell of the given width: narrowed to the cell when the glyph is wider,
        /// so every character keeps the cell the layout gave it (the layout is the same with and without fonts); marked
        /// missing when the fonts lack the character.</summary>
        public Run Get(bool bold, float size, float cell, string text)
        {
            if (runs.TryGetValue((bold, size, cell, text), out var run))
            {
                return run;
            }

            if (runs.Count >= MaxRuns)
            {
                Clear();
            }

            var font = Font(bold, size);
            run = new Run(null, 0f, Missing: true);
            if (font.ContainsGlyph(char.ConvertToUtf32(text, 0)))
            {
                var natural = font.MeasureText(text);
                font.ScaleX = natural > cell ? cell / natural : 1f;
                run = new Run(SKTextBlob.Create(text, font), font.MeasureText(text) * 0.5f, Missing: false);
                font.ScaleX = 1f;
            }

            runs[(bold, size, cell, text)] = run;
            return run;
        }

        private SKFont Font(bool bold, float size)
        {
            if (!fonts.TryGetValue((bold, size), out var font))
            {
                font = new SKFont(bold ? BoldFace.Value : Regular.Value, size) { Subpixel = true };
                fonts[(bold, size)] = font;
            }

            return font;
        }

        private void Clear()
        {
            foreach (var run in runs.Values)
            {
                run.Blob?.Dispose();
            }

            runs.Clear();
            foreach (var font in fonts.Values)
            {
                font.Dispose();
            }

            fonts.Clear();
        }
    }

    private readonly record struct Run(SKTextBlob? Blob, float HalfAdvance, bool Missing);
}
