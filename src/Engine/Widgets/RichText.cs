using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>One stretch of a label's text drawn in one style.</summary>
/// <param name="Text">The characters, tags removed.</param>
/// <param name="Color">The colour of a colour tag, or null for the label's own.</param>
/// <param name="Size">The size of a size tag, or null for the label's own.</param>
/// <param name="Bold">Inside a bold tag.</param>
public readonly record struct TextRun(string Text, Color? Color, int? Size, bool Bold);

/// <summary>The style tags labels understand: &lt;color=#RRGGBB(AA)&gt; or a colour name (blue, red, ...), &lt;size=N&gt;, &lt;b&gt; and &lt;i&gt;, each
/// closed by its end tag, nested freely.</summary>
/// <remarks>A tag that is not one of these, or is malformed, stays in the text as it stands; an end tag without its
/// start is dropped; tags left open run to the end. Pure: any thread.</remarks>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        var bold = 0;
        var current = new StringBuilder();

        void Flush()
        {
            if (current.Length > 0)
            {
                runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null, bold > 0));
                current.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text[(i + 1)..end];
                    if (TryApply(tag, colors, sizes, ref bold, Flush))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }

            current.Append(text[i]);
            i++;
        }

        Flush();
        return runs;
    }

    /// <summary>The text without its style tags.</summary>
    public static string Plain(string text)
    {
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            return text;
        }

        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    /// <summary>Applies one tag (the text between "&lt;" and "&gt;") to the style stacks; false when it is no style tag.</summary>
    /// <remarks><paramref name="flush"/> runs before a change of style, so the text before it keeps the old one.</remarks>
    internal static bool TryApply(string tag, Stack<Color> colors, Stack<int> sizes, ref int bold, Action? flush = null)
    {
        flush ??= static () => { };
        switch (tag)
        {
            case "b":
                flush();
                bold++;
                return true;
            case "/b":
                flush();
                bold = Math.Max(0, bold - 1);
                return true;
            case "i" or "/i":
                return true;
            case "/color":
                flush();
                colors.TryPop(out _);
                return true;
            case "/size":
                flush();
                sizes.TryPop(out _);
                return true;
        }

        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = tag[6..].Trim('"');
            if (Named(value) is { } named)
            {
                flush();
                colors.Push(named);
                return true;
            }

            try
            {
                var color = Color.FromHex(value);
                flush();
                colors.Push(color);
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }

        if (tag.StartsWith("size=", StringComparison.Ordinal) &&
            int.TryParse(tag[5..], NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            flush();
            sizes.Push(size);
            return true;
        }

        return false;
    }

    // The colour names tags may use in place of a hex value.
    private static Color? Named(string name) => name switch
    {
        "black" => Color.Black,
        "blue" => Color.Blue,
        "cyan" or "aqua" => new Color(0, 1, 1, 1),
        "green" => new Color(0, 0.5f, 0, 1),
        "grey" or "gray" => Color.Gray,
        "lime" => Color.Green,
        "magenta" => new Color(1, 0, 1, 1),
        "orange" => new Color(1, 0.65f, 0, 1),
        "red" => Color.Red,
        "white" => Color.White,
        "yellow" => new Color(1, 0.92f, 0.016f, 1),
        _ => null,
    };
}
