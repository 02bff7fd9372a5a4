/*
 * Checks that ElementNames holds the colour tags of the six elements and that the two spell tips
 * build their attribute names from it. The last test reads the compiled game instead of running
 * it, so a copy of a tag is found even in code that no test calls.
 */
using Game.Config;
using Game.Tests.Layering;
using Game.UI.Build;
using Game.UI.Common;
using Game.UI.Hud;
using Mono.Cecil.Cil;

namespace Game.Tests.UI.Common;

/// <summary>The element names' colours: one table, and both spell tips' attribute names written from it.</summary>
public sealed class ElementNamesTests : GameTest
{
    /// <summary>
    /// The order matters, since the tips index the table by id, and so does the space that ends
    /// each tag.
    /// </summary>
    [Fact]
    public void TheTableGivesEachElementItsColour() =>
        Assert.Equal(
            "<color=#ff4203> |<color=#0fa3ff> |<color=#a5ff39> |<color=#ffcb01> |<color=#b5f5ff> |<color=#eb57ff> ",
            string.Join('|', ElementNames.ColorTags));

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(4u)]
    [InlineData(5u)]
    [InlineData(6u)]
    [InlineData(7u)]
    public void BothSpellTipsColourAnAttributesNameFromTheTable(uint id)
    {
        ItemCFG.items[TableKey.Of(20000 + id)] = new ItemVo { Id = 20000 + id, Name = 600 + id };
        var name = BuildUi.ItemName(20000 + id);
        // Ids 1 to 6 use the tag at id - 1, so id 1 takes the first; 0 and 7 lie just outside and
        // must give the bare name without a closing tag.
        var colored = id is >= 1 and <= 6 ? ElementNames.ColorTags[(int)id - 1] + name + " </color>" : name;

        // The flag marks the first name in a row; the others get a slash in front.
        Assert.Equal((colored, "/" + colored), (PauseView.AttColor(id, true), PauseView.AttColor(id, false)));
        Assert.Equal((colored, "/" + colored), (SkillView.AttColor(id, true), SkillView.AttColor(id, false)));
    }

    /// <summary>No other place of the game writes a colour of the table out again.</summary>
    [Fact]
    public void NoOtherCodeWritesTheTagsOut()
    {
        using var module = CompiledGame.Read();
        var tags = ElementNames.ColorTags.ToHashSet(StringComparer.Ordinal);
        // A string literal is loaded by the ldstr instruction, and a constant is copied into each
        // method that uses it, so both show up here. Whole literals are compared, and the
        // declaring types are listed once each.
        var writers = CompiledGame.Methods(module)
            .Where(m => m.Body.Instructions.Any(i => i.OpCode == OpCodes.Ldstr && tags.Contains((string)i.Operand)))
            .Select(m => m.DeclaringType.FullName)
            .Distinct()
            .ToList();
        Assert.Equal(["Game.UI.Common.ElementNames"], writers);
    }
}
