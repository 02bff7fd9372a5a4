using System.Globalization;

namespace Game.Battle;

/// <summary>Reads the text parameters of buff and accessory rows where the buffs use them, without allocating.</summary>
/// <remarks>Parameters are parsed at every use, as decimal numbers in the invariant culture; a malformed number is a
/// table error that aborts the operation in progress.</remarks>
internal static class BuffText
{
    /// <summary>A decimal whole number; an empty text reads 0 (a parameter the row leaves out).</summary>
    public static uint UInt(ReadOnlySpan<char> text) => Parse<uint>(text, NumberStyles.None, "a whole number from 0 to 4294967295");

    /// <summary>A signed decimal whole number; an empty text reads 0.</summary>
    public static int Int(ReadOnlySpan<char> text) => Parse<int>(text, NumberStyles.AllowLeadingSign, "a signed 32-bit whole number");

    /// <summary>Whether the list holds the decimal text of <paramref name="value"/> as one of its entries.</summary>
    public static bool Contains(string list, char separator, uint value)
    {
        var rest = list.AsSpan();
        while (true)
        {
            var cut = rest.IndexOf(separator);
            var entry = (cut < 0 ? rest : rest[..cut]).Trim();
            if (!entry.IsEmpty && uint.TryParse(entry, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id == value)
            {
                return true;
            }

            if (cut < 0)
            {
                return false;
            }

            rest = rest[(cut + 1)..];
        }
    }

    /// <summary>Cuts the first entry off a list: the entry is returned, <paramref name="rest"/> keeps what follows it.</summary>
    public static ReadOnlySpan<char> Next(ref ReadOnlySpan<char> rest, char separator, out bool more)
    {
        var cut = rest.IndexOf(separator);
        if (cut < 0)
        {
            var last = rest;
            rest = [];
            more = false;
            return last;
        }

        var entry = rest[..cut];
        rest = rest[(cut + 1)..];
        more = true;
        return entry;
    }

    /// <summary>Whether the text is exactly the decimal number <paramref name="value"/>.</summary>
    public static bool IsNumber(string text, uint value) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) && parsed == value;

    private static T Parse<T>(ReadOnlySpan<char> text, NumberStyles styles, string what)
        where T : System.Numerics.IBinaryInteger<T>
    {
        text = text.Trim();
        if (text.IsEmpty)
        {
            return T.Zero;
        }

        return T.TryParse(text, styles, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" is not {what}");
    }
}
