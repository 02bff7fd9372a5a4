using System.Globalization;

namespace Game.Core;

// Throwaway stand-in so that the time texts build on this branch; the real localisation manager replaces this file.
// It keeps the one contract the callers here rely on: an id that is not in the table comes back as its own text.

/// <summary>Text lookup by numeric text id (stand-in: every id reads as itself).</summary>
public static class LanguageManager
{
    public static string GetText(uint id) => id.ToString(CultureInfo.InvariantCulture);
}
