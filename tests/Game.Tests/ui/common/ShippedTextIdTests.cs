using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Tests.Layering;
using Mono.Cecil;
using Mono.Cecil.Cil;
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

    [GeneratedRegex("^[1-9][0-9]{5,6}$")]
    private static partial Regex BareId();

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

        foreach (var (id, where) in CodeIds())
        {
            Need(id, where);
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

    /// <summary>The text ids written in the game's code, read off the compiled game, each with a place it is used:
    /// the string literals and constants that are ids (as the language look-ups are given them), and the numbers
    /// passed to a method that looks up the decimal text of a number it takes (the members' leave, drop, return and
    /// kick messages).</summary>
    private static List<(string Id, string Where)> CodeIds()
    {
        var ids = new List<(string, string)>();
        using var module = CompiledGame.Read();
        var methods = CompiledGame.Methods(module).ToList();
        foreach (var method in methods)
        {
            foreach (var i in method.Body.Instructions)
            {
                if (i.OpCode == OpCodes.Ldstr && i.Operand is string text && BareId().IsMatch(text))
                {
                    ids.Add((text, CompiledGame.Where(method, i)));
                }
            }
        }

        foreach (var field in module.GetTypes().SelectMany(t => t.Fields).Where(f => f.HasConstant && f.Constant is string text && BareId().IsMatch(text)))
        {
            ids.Add(((string)field.Constant, field.DeclaringType.FullName + "." + field.Name));
        }

        var helpers = NumberTextHelpers(methods);
        foreach (var method in methods)
        {
            foreach (var call in method.Body.Instructions.Where(i => i.OpCode.FlowControl == FlowControl.Call && i.Operand is MethodReference))
            {
                if (((MethodReference)call.Operand).Resolve() is { } callee && helpers.TryGetValue(callee, out var parameter)
                    && CompiledGame.Argument(method, call, parameter) is { } argument && CompiledGame.Constant(argument) is >= 100_000 and <= 9_999_999 and var id)
                {
                    ids.Add((id.ToString(System.Globalization.CultureInfo.InvariantCulture), CompiledGame.Where(method, call)));
                }
            }
        }

        return ids;
    }

    /// <summary>The methods that look up the decimal text of a whole number they take, with that parameter's index: the
    /// number, as the parameter or as a closure's copy of it, has its text made and that text is given to the language
    /// look-up.</summary>
    private static Dictionary<MethodDefinition, int> NumberTextHelpers(List<MethodDefinition> methods)
    {
        var helpers = new Dictionary<MethodDefinition, int>();
        var captured = new List<FieldReference>();
        foreach (var method in methods)
        {
            foreach (var lookup in method.Body.Instructions.Where(i => i.Operand is MethodReference { Name: "GetText", DeclaringType.Name: "LanguageManager" }))
            {
                if (CompiledGame.Argument(method, lookup, 0) is { Operand: MethodReference { Name: "ToString" } toText } made
                    && toText.DeclaringType.MetadataType is MetadataType.Int32 or MetadataType.UInt32 or MetadataType.Int64 or MetadataType.UInt64
                    && CompiledGame.Pusher(method, made, 0) is { } number)
                {
                    if (CompiledGame.LoadedParameter(method, number) is { } parameter)
                    {
                        helpers[method] = parameter.Index;
                    }
                    else if (number.OpCode == OpCodes.Ldflda && number.Operand is FieldReference field)
                    {
                        captured.Add(field);
                    }
                }
            }
        }

        // A lambda's copy of the number is stored by the method it was written in, from the parameter.
        foreach (var method in methods)
        {
            foreach (var store in method.Body.Instructions.Where(i => i.OpCode == OpCodes.Stfld && captured.Any(f => f.FullName == ((FieldReference)i.Operand).FullName)))
            {
                if (CompiledGame.Pusher(method, store, 1) is { } value && CompiledGame.LoadedParameter(method, value) is { } parameter)
                {
                    helpers[method] = parameter.Index;
                }
            }
        }

        return helpers;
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
