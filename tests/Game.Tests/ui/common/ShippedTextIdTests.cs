using System.Text.Json;
using System.Text.RegularExpressions;
using static Game.Tests.Config.ConfigTestData;

namespace Game.Tests.UI.Common;

/// <summary>Every text id the client can put on screen has a text in the shipped language table: an id without one
/// would be drawn as its bare number.</summary>
public sealed partial class ShippedTextIdTests
{
    // Table columns that hold text ids; a cell that is no number there is a plain text, and 0 means no text.
    private static readonly HashSet<string> TextIdColumns =
    [
        "Name", "Desc", "Description", "Title", "TabName", "Notice", "ExtraLabel", "MapName", "UnlockDesc", "DurationDesc",
        "ShopName", "ShopDesc", "LabelDesc", "WorldName", "AdventureAltarTips", "ChallengeAltarTips", "Content", "UiName",
        "Bubble", "Dialogue", "LanguageID",
    ];

    [GeneratedRegex("\"([1-9][0-9]{5,6})\"")]
    private static partial Regex QuotedId();

    [GeneratedRegex("^[1-9][0-9]{5,6}$")]
    private static partial Regex BareId();

    // A method that takes a text id as a number: its name and the parameter's.
    [GeneratedRegex(@"\b(\w+)\((?:int|uint|long|ulong) (\w+)[,)]")]
    private static partial Regex NumberParameter();

    [Fact]
    public void EveryTextIdOfTheCodeTheLayoutsAndTheTablesHasAText()
    {
        var texts = Rows("Language").Select(r => r["Id"]).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        void Need(string id, string where)
        {
            if (!texts.Contains(id))
            {
                missing.Add($"{id} ({where})");
            }
        }

        // The ids written in the code, as the literals the language lookups are given.
        var source = Path.Combine(RepoRoot, "src", "Game");
        foreach (var file in Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                         && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in QuotedId().Matches(lines[i]))
                {
                    Need(m.Groups[1].Value, $"{Path.GetRelativePath(source, file)}:{i + 1}");
                }
            }

            // A helper that takes the id as a number and looks its decimal text up is called with bare numbers,
            // which the quoted walk above does not see (the members' leave, drop, return and kick messages).
            foreach (var helper in NumberTextHelpers(lines))
            {
                var call = new Regex(@"\b" + Regex.Escape(helper) + @"\(([1-9][0-9]{5,6})\b");
                for (var i = 0; i < lines.Length; i++)
                {
                    foreach (Match m in call.Matches(lines[i]))
                    {
                        Need(m.Groups[1].Value, $"{Path.GetRelativePath(source, file)}:{i + 1}");
                    }
                }
            }
        }

        // A label of a layout whose text is an id.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentDir, "gui"), "*.layout.json"))
        {
            using var layout = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var text in LabelTexts(layout.RootElement).Where(t => BareId().IsMatch(t)))
            {
                Need(text, Path.GetFileName(file));
            }
        }

        // The text columns of the tables.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentDir, "tables"), "*.tsv"))
        {
            var table = Path.GetFileNameWithoutExtension(file);
            foreach (var row in Rows(table))
            {
                foreach (var (column, cell) in row.Where(c => TextIdColumns.Contains(c.Key) && BareId().IsMatch(c.Value)))
                {
                    Need(cell, $"{table} {row.First().Value} {column}");
                }
            }
        }

        // Ids made from a row: a hero's description and weakness in the hero window.
        var heroes = Rows("Player").Select(r => r["Id"]).ToHashSet(StringComparer.Ordinal);
        foreach (var actor in Rows("Actor").Where(r => heroes.Contains(r["Id"])))
        {
            Need((uint.Parse(actor["Id"]) + 130000).ToString(System.Globalization.CultureInfo.InvariantCulture), $"hero {actor["Id"]} description");
            Need((uint.Parse(actor["WeaknessAttribute"]) + 100000).ToString(System.Globalization.CultureInfo.InvariantCulture), $"hero {actor["Id"]} weakness");
        }

        Assert.True(missing.Count == 0, "Text ids without a text:\n" + string.Join("\n", missing.Distinct()));
    }

    /// <summary>The methods of a file that take a number and look up its decimal text within their first lines.</summary>
    private static IEnumerable<string> NumberTextHelpers(string[] lines)
    {
        for (var i = 0; i < lines.Length; i++)
        {
            foreach (Match m in NumberParameter().Matches(lines[i]))
            {
                var lookup = "GetText(" + m.Groups[2].Value + ".ToString(";
                if (lines.Skip(i).Take(6).Any(l => l.Contains(lookup, StringComparison.Ordinal)))
                {
                    yield return m.Groups[1].Value;
                }
            }
        }
    }

    private static IEnumerable<string> LabelTexts(JsonElement node)
    {
        if (node.TryGetProperty("components", out var components))
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.TryGetProperty("properties", out var properties) && properties.ValueKind == JsonValueKind.Object
                    && properties.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
                {
                    yield return text.GetString()!;
                }
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in children.EnumerateArray())
            {
                foreach (var text in LabelTexts(child))
                {
                    yield return text;
                }
            }
        }
    }

    /// <summary>The rows of a sample table, each cell by its column's name.</summary>
    private static List<Dictionary<string, string>> Rows(string table)
    {
        var lines = File.ReadAllLines(Path.Combine(ContentDir, "tables", table + ".tsv")).Where(l => l.Length > 0).ToList();
        var columns = lines[0].Split('\t');
        return [.. lines.Skip(1).Select(l => columns.Zip(l.Split('\t')).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal))];
    }
}
