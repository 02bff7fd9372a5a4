using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>The bound on the text a notice may carry from the version file or the service status.</summary>
/// <remarks>The text is laid out glyph by glyph on the loading screen, so a hostile or broken answer with millions of
/// characters would cost hundreds of megabytes; a real notice is a few paragraphs.</remarks>
public static class NoticeText
{
    /// <summary>The most characters of a notice that are kept.</summary>
    public const int MaxLength = 4000;

    /// <summary>The text cut to <see cref="MaxLength"/> characters (never inside a surrogate pair), logged when cut.</summary>
    /// <param name="text">The notice text as read.</param>
    /// <param name="source">Names where it came from in the log line.</param>
    public static string Bound(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxLength)
        {
            return text;
        }

        var end = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"The notice of {source} holds {text.Length} characters; the first {end} are kept."));
        return text[..end];
    }
}
