using System.Text;
using SkiaSharp;

namespace Engine;

/// <summary>Draws labels with the fonts shipped inside the engine (DejaVu Sans, regular and bold; see
/// Render/Fonts/LICENSE.txt), never a system font.</summary>
/// <remarks>Style tags give colour, size and bold per run. Lines wrap at the rectangle's width (at a space when the line
/// has one, else at the character) and are placed by the label's alignment. A character the fonts lack is drawn as an
/// outlined box of the text's colour, so it shows and nothing fails. Main thread only.</remarks>
public static class TextDrawing
{
    private static readonly Lazy<SKTypeface> Regular = new(() => Load("DejaVuSans.ttf"));
    private static readonly Lazy<SKTypeface> BoldFace = new(() => Load("DejaVuSans-Bold.ttf"));

    /// <summary>The shipped regular typeface.</summary>
    public static SKTypeface RegularTypeface => Regular.Value;

    /// <summary>Whether the shipped fonts can draw a character (a Unicode scalar).</summary>
    public static bool HasGlyph(int codepoint)
    {
        using var font = new SKFont(Regular.Value);
        return font.ContainsGlyph(codepoint);
    }

    /// <summary>Draws a label's text into a box (canvas coordinates, y down); <paramref name="scale"/> is screen pixels per
    /// interface unit.</summary>
    public static void Draw(SKCanvas canvas, Label label, SKRect box, Color color, float scale)
    {
        if (label.Text.Length == 0 || color.A <= 0f)
        {
            return;
        }

        scale = MathF.Abs(scale) < 1e-6f ? 1f : MathF.Abs(scale);
        var runs = RichText.Parse(label.Text);
        var wrap = label.WordWrap && box.Width > 0 ? box.Width : float.PositiveInfinity;
        var fonts = new Fonts();
        try
        {
            DrawLines(canvas, label, box, Layout(runs, label, color, scale, wrap, fonts));
        }
        finally
        {
            fonts.Dispose();
        }
    }

    private static void DrawLines(SKCanvas canvas, Label label, SKRect box, List<Line> lines)
    {
        if (lines.Count == 0)
        {
            return;
        }

        var totalHeight = lines.Sum(l => l.Height);
        var hasBox = box.Width > 0 || box.Height > 0;
        var column = (int)label.Alignment % 3;
        var row = (int)label.Alignment / 3;
        var y = !hasBox ? box.Top - (totalHeight / 2) : row switch
        {
            0 => box.Top,
            1 => box.MidY - (totalHeight / 2),
            _ => box.Bottom - totalHeight,
        };

        using var paint = new SKPaint { IsAntialias = true };
        foreach (var line in lines)
        {
            var x = !hasBox ? box.Left - (line.Width / 2) : column switch
            {
                0 => box.Left,
                1 => box.MidX - (line.Width / 2),
                _ => box.Right - line.Width,
            };

            var baseline = y + line.Ascent;
            foreach (var piece in line.Pieces)
            {
                paint.Color = SkiaRenderer.ToSk(piece.Color);
                if (piece.Missing)
                {
                    // The visible stand-in of a character no font has: an outlined box.
                    paint.Style = SKPaintStyle.Stroke;
                    paint.StrokeWidth = MathF.Max(1f, piece.Font.Size / 14f);
                    canvas.DrawRect(SKRect.Create(x + (piece.Width * 0.1f), baseline - (piece.Font.Size * 0.7f), piece.Width * 0.8f, piece.Font.Size * 0.7f), paint);
                    paint.Style = SKPaintStyle.Fill;
                }
                else
                {
                    canvas.DrawText(piece.Text, x, baseline, SKTextAlign.Left, piece.Font, paint);
                }

                x += piece.Width;
            }

            y += line.Height;
        }
    }

    private static List<Line> Layout(List<TextRun> runs, Label label, Color baseColor, float scale, float wrap, Fonts fonts)
    {
        var lines = new List<Line>();
        var current = new Line();
        lines.Add(current);
        foreach (var run in runs)
        {
            var size = (run.Size ?? label.FontSize) * scale;
            var color = run.Color is { } c ? c.WithAlpha(c.A * baseColor.A) : baseColor;
            var face = run.Bold ? BoldFace.Value : Regular.Value;
            var text = run.Text.Replace("\r\n", "\n", StringComparison.Ordinal);
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    current.Close(fonts.Get(face, size), label.LineSpacing);
                    current = new Line();
                    lines.Add(current);
                    i++;
                    continue;
                }

                var cp = char.ConvertToUtf32(text, i) is var v && char.IsSurrogatePair(text, i) ? v : text[i];
                var length = char.IsSurrogatePair(text, i) ? 2 : 1;
                var font = fonts.Get(face, size);
                var missing = !font.ContainsGlyph(cp) && !char.IsControl(text[i]);
                var chunk = text.Substring(i, length);
                var width = missing ? size * 0.6f : font.MeasureText(chunk);
                if (current.Width + width > wrap && current.Width > 0)
                {
                    var moved = current.BreakAtSpace();
                    current.Close(font, label.LineSpacing);
                    current = new Line();
                    lines.Add(current);
                    foreach (var p in moved)
                    {
                        current.Add(p);
                    }

                    if (chunk == " " && current.Width == 0)
                    {
                        i += length;
                        continue;
                    }
                }

                current.Add(new Piece(chunk, font, color, width, missing));
                current.Note(font, label.LineSpacing);
                i += length;
            }
        }

        current.Close(fonts.Get(Regular.Value, label.FontSize * scale), label.LineSpacing);
        return lines;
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

    private sealed record Piece(string Text, SKFont Font, Color Color, float Width, bool Missing);

    private sealed class Line
    {
        public List<Piece> Pieces { get; } = [];

        public float Width { get; private set; }

        public float Height { get; private set; }

        public float Ascent { get; private set; }

        public void Add(Piece piece)
        {
            // Neighbouring characters of one style draw as one text, which keeps kerning and is faster.
            if (Pieces.Count > 0 && Pieces[^1] is var last && !last.Missing && !piece.Missing && last.Color == piece.Color &&
                last.Font.Size == piece.Font.Size && ReferenceEquals(last.Font.Typeface, piece.Font.Typeface))
            {
                Pieces[^1] = last with { Text = last.Text + piece.Text, Width = last.Width + piece.Width };
            }
            else
            {
                Pieces.Add(piece);
            }

            Width += piece.Width;
        }

        public void Note(SKFont font, float spacing)
        {
            var metrics = font.Metrics;
            Ascent = MathF.Max(Ascent, -metrics.Ascent);
            Height = MathF.Max(Height, (metrics.Descent - metrics.Ascent + metrics.Leading) * spacing);
        }

        public void Close(SKFont font, float spacing)
        {
            if (Height <= 0)
            {
                Note(font, spacing);
            }
        }

        /// <summary>Takes the last word off the line when the line has a space before it, for wrapping at words.</summary>
        public List<Piece> BreakAtSpace()
        {
            var moved = new List<Piece>();
            var text = new StringBuilder();
            foreach (var p in Pieces)
            {
                text.Append(p.Missing ? "\u25A1" : p.Text);
            }

            var all = text.ToString();
            var space = all.LastIndexOf(' ');
            if (space <= 0 || space == all.Length - 1)
            {
                return moved;
            }

            // Split the pieces at the space: everything after it moves to the next line.
            var kept = new List<Piece>();
            var at = 0;
            foreach (var p in Pieces)
            {
                var len = p.Missing ? 1 : p.Text.Length;
                if (at + len <= space + 1)
                {
                    kept.Add(p);
                }
                else if (at > space)
                {
                    moved.Add(p);
                }
                else
                {
                    var cut = space + 1 - at;
                    var head = p.Text[..cut];
                    var tail = p.Text[cut..];
                    kept.Add(p with { Text = head, Width = p.Font.MeasureText(head) });
                    moved.Add(p with { Text = tail, Width = p.Font.MeasureText(tail) });
                }

                at += len;
            }

            Pieces.Clear();
            Width = 0;
            foreach (var p in kept)
            {
                Pieces.Add(p);
                Width += p.Width;
            }

            return moved;
        }
    }
}
