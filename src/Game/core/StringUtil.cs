using System.Globalization;

namespace Game.Core;

/// <summary>Fills the numbered placeholders ({0}, {1}, ...) of localised texts.</summary>
public static class StringUtil
{
    /// <summary>Replaces every "{i}" by the text form of the i-th argument, for i = 0, 1, ... in that order.</summary>
    /// <remarks>
    /// The replacements run one after another on the text so far, so an argument whose text holds a higher
    /// placeholder is filled by a later step. Placeholders beyond the last argument stay; unused arguments are ignored.
    /// </remarks>
    public static string replace(string str, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            return str;
        }

        var result = str;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i] ?? throw new ArgumentException($"Argument {i} of the text \"{str}\" is missing.", nameof(args));
            var placeholder = "{" + i.ToString(CultureInfo.InvariantCulture) + "}";
            result = result.Replace(placeholder, Convert.ToString(arg, CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        return result;
    }
}
