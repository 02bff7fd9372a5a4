/*
 * Pins how StringUtil.replace fills numbered placeholders, with a table of texts, arguments and
 * results for one theory and a separate fact for a null argument.
 */
using Game.Core;

namespace Game.Tests.Core;

public sealed class StringUtilTests
{
    /// <summary>
    /// A placeholder without an argument stays as written and surplus arguments are ignored. Only
    /// the plain index in braces matches, so {00} survives, and {10} is index ten.
    /// </summary>
    public static TheoryData<string, object[], string> Cases => new()
    {
        { "{0}/{1}", [3, 10], "3/10" },
        { "{1} {0} {1}", ["a", "b"], "b a b" },
        { "x{0}", [], "x{0}" },
        // Replacements run in index order on the text so far, so a value that holds {1} is filled by the next step.
        { "{0}", ["{1}", "z"], "z" },
        { "{1}", ["x", "{0}"], "{0}" },
        { "{0} {2}", ["a"], "a {2}" },
        { "{0}", ["a", "b"], "a" },
        { "{ 0} {00} {0 }", [1], "{ 0} {00} {0 }" },
        { "{10}|{1}", [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, "ten"], "ten|1" },
        { "{0} {1} {2}", [-5, 4000000000u, 1.5], "-5 4000000000 1.5" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReplaceFillsTheNumberedPlaceholdersInOrder(string text, object[] args, string expected) =>
        Assert.Equal(expected, StringUtil.replace(text, args));

    [Fact]
    public void AMissingArgumentIsAnErrorNamingItsIndex()
    {
        // Index 0 has a value, so the null at index 1 is what the message must name.
        var error = Assert.Throws<ArgumentException>(() => StringUtil.replace("{0}{1}", "a", null!));
        Assert.Contains("Argument 1", error.Message, StringComparison.Ordinal);
    }
}
