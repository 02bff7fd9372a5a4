using System.Collections.Immutable;

namespace Game.UI.Common;

/// <summary>The colours elements' names are written in, wherever a screen names a spell's damage attributes (the
/// pause menu's spell tip and the spell book's).</summary>
public static class ElementNames
{
    /// <summary>The opening colour tag of each element's name, elements 1 (fire) to 6 (dark) in order.</summary>
    public static readonly ImmutableArray<string> ColorTags =
        ["<color=#ff4203> ", "<color=#0fa3ff> ", "<color=#a5ff39> ", "<color=#ffcb01> ", "<color=#b5f5ff> ", "<color=#eb57ff> "];

    /// <summary>An element's name in its colour; the name of any id but 1 to 6 stays plain.</summary>
    public static string Colored(uint id, string name) =>
        id is >= 1 and <= 6 ? ColorTags[(int)id - 1] + name + " </color>" : name;
}
