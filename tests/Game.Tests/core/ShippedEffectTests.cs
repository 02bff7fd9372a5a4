using System.Text.RegularExpressions;
using Engine;
using Game.Tests.Config;
using Game.Tests.Layering;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Game.Tests.Core;

/// <summary>Every effect the client asks the effect loader for is a shipped effect bundle: the names the code writes
/// out, the names it builds at run time from a prefix and a number, and the names the table columns give. A name that
/// is not shipped is asked of the resource server and answers "HTTP 404" in the log.</summary>
public sealed partial class ShippedEffectTests : GameTest
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "shipped");

    // An effect name as the code writes it: a letter, then letters, digits and underscores.
    [GeneratedRegex(@"^[A-Za-z]\w*$")]
    private static partial Regex EffectName();

    /// <summary>Table columns whose cells name effects, as the screens and the simulation hand them to the loader.</summary>
    public static TheoryData<string, string> EffectColumns => new()
    {
        { "Emoji", "EmojiAnim" }, { "Accessory", "FxRes" }, { "Buff", "Display1" }, { "Drop", "BoxOpenEffect" },
        { "SkillLevel", "AimEffect" }, { "SkillLevel", "PreEffect" }, { "SkillLevel", "CastEffect" }, { "SkillLevel", "HitEffect" },
        { "SkillLevel", "MissEffect" }, { "SkillLevel", "MainEffect" }, { "SkillLevel", "SubEffect" }, { "SkillLevel", "BombEffect" },
    };

    /// <summary>The numbers each run-time prefix is completed with: the random ranges of the code, the ids of the tables.</summary>
    private static Dictionary<string, IEnumerable<string>> RunTimeNames()
    {
        static IEnumerable<string> Range(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var items = Rows("Item").ToList();
        var packages = items.Where(r => r["Type"] is "17" or "20").Select(r => r["SubType"]).Distinct().ToList();
        var keys = items.Where(r => r["Type"] == "6").Select(r => r["Id"]).ToList();
        return new(StringComparer.Ordinal)
        {
            ["MP_poison"] = Range(1, 2), // the poison ring's two looks
            ["UI_castEffect"] = Range(1, 6), // the six elements
            ["W3Boss_ElementOrb_"] = Range(1, 6), // the world 3 boss takes one of the six elements
            ["W3Boss_BombEx"] = Range(1, 6),
            ["UI_OpenBox"] = packages, // by the chest's sub-type
            ["UI_HonorOpenChest"] = packages,
            ["Story_GainKey_"] = keys, // by the world key's item id
            ["Camp_KeyOpen_"] = keys,
            ["Camp_Unlock_"] = keys,
        };
    }

    [Theory]
    [MemberData(nameof(EffectColumns))]
    public void EveryEffectATableColumnNamesIsShipped(string table, string column)
    {
        var names = Rows(table).Select(r => r[column].Trim()).Where(n => n.Length > 0 && n != "0").Distinct().ToList();
        Assert.NotEmpty(names);
        AssertShipped(names, $"{table}.{column}");
    }

    [Fact]
    public void EveryEffectTheCodeNamesIsShipped()
    {
        var (written, built) = CodeNames();
        Assert.True(written.Count > 30, $"only {written.Count} effect names found in the code: the reading no longer matches it");
        AssertShipped([.. written.Keys], "the code", written);
    }

    [Fact]
    public void EveryEffectTheCodeBuildsFromAPrefixAndANumberIsShipped()
    {
        var (_, built) = CodeNames();
        var known = RunTimeNames();
        var unknown = built.Where(b => !known.ContainsKey(b.Key)).Select(b => $"{b.Value}: \"{b.Key}\" + ...").ToList();
        Assert.True(unknown.Count == 0, "effect names built at run time whose numbers this test does not know:\n" + string.Join("\n", unknown));
        Assert.Equal(known.Keys.Order(StringComparer.Ordinal), built.Keys.Order(StringComparer.Ordinal));

        var names = known.SelectMany(k => k.Value.Select(n => k.Key + n)).ToList();
        Assert.All(known, k => Assert.NotEmpty(k.Value));
        AssertShipped(names, "names built at run time");
    }

    /// <summary>The effect names the game's code writes out and the prefixes it completes at run time, each with the
    /// first place it is used, read off the compiled game: the literal a call of an effect method (one whose name, or
    /// whose type's for a constructor, holds "Effect") is given as its first or second argument, and the literal a
    /// text joined there starts with.</summary>
    private static (Dictionary<string, string> Written, Dictionary<string, string> Built) CodeNames()
    {
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        var built = new Dictionary<string, string>(StringComparer.Ordinal);
        using var module = CompiledGame.Read();
        foreach (var method in CompiledGame.Methods(module))
        {
            foreach (var call in method.Body.Instructions.Where(i => i.OpCode.FlowControl == FlowControl.Call && i.Operand is MethodReference))
            {
                var callee = (MethodReference)call.Operand;
                var name = call.OpCode.Code == Code.Newobj ? callee.DeclaringType.Name : callee.Name;
                if (!name.Contains("Effect", StringComparison.Ordinal))
                {
                    continue;
                }

                // An extension method's receiver is written before the call, not among its arguments.
                var first = callee.Resolve()?.CustomAttributes.Any(a => a.AttributeType.Name == "ExtensionAttribute") == true ? 1 : 0;
                for (var p = first; p < Math.Min(first + 2, callee.Parameters.Count); p++)
                {
                    if (callee.Parameters[p].ParameterType.MetadataType != MetadataType.String || CompiledGame.Argument(method, call, p) is not { } argument)
                    {
                        continue;
                    }

                    var into = written;
                    if (argument.Operand is MethodReference { Name: "Concat", DeclaringType.FullName: "System.String" } join)
                    {
                        into = built;
                        argument = join.Parameters.Count > 1 ? CompiledGame.Argument(method, argument, 0) : null;
                    }

                    if (argument is { OpCode.Code: Code.Ldstr, Operand: string text } && EffectName().IsMatch(text))
                    {
                        into.TryAdd(text, CompiledGame.Where(method, call));
                    }
                }
            }
        }

        return (written, built);
    }

    // Each name is an effect bundle of the shipped folder at the path the loader asks for, listed as shipped, whose
    // layout "<name>.prefab" builds without a warning.
    private static void AssertShipped(IEnumerable<string> names, string from, IReadOnlyDictionary<string, string>? where = null)
    {
        var listed = File.ReadAllLines(Path.Combine(Shipped, "LocalVersion.txt")).Select(l => l.Split('|')[0]).ToHashSet(StringComparer.Ordinal);
        var faults = new List<string>();
        using var core = new CoreHost();
        foreach (var name in names)
        {
            var path = ContentBuilder.ContentBuild.EffectDir + "/" + name.ToLowerInvariant() + ".assetbundle";
            var at = where != null && where.TryGetValue(name, out var w) ? $" ({w})" : "";
            var file = Path.Combine(Shipped, path);
            if (!listed.Contains(path) || !File.Exists(file))
            {
                faults.Add($"{from}: \"{name}\"{at} is not a shipped effect ({path})");
                continue;
            }

            using var log = new LogCapture();
            Log.AddSink(log);
            var layout = Bundle.LoadFromFile(file).LoadAsset<Layout>(name + ".prefab");
            if (layout == null)
            {
                faults.Add($"{from}: {path} holds no layout \"{name}\"");
                continue;
            }

            EngineHost.Destroy(layout.Instantiate());
            foreach (var warning in log.Entries.Where(e => e.Level >= LogLevel.Warning).Take(1))
            {
                faults.Add($"{from}: \"{name}\" builds with a warning: {warning.Message}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static IEnumerable<Dictionary<string, string>> Rows(string table)
    {
        var lines = File.ReadAllLines(Path.Combine(ConfigTestData.ContentDir, "tables", table + ".tsv"));
        var header = lines[0].Split('\t');
        return lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t'))
            .Select(cells => header.Select((h, i) => (h, v: i < cells.Length ? cells[i] : "")).ToDictionary(p => p.h, p => p.v, StringComparer.Ordinal));
    }
}
