namespace Game.Tests.Layering;

/// <summary>The layering of docs/architecture.md, read off the compiled game (the references <see cref="ReferenceCounts"/>
/// reads). The groups, bottom first: the base, the simulation, the network client, the shell, the screens, start-up; the
/// base itself in three, bottom first: sim (fixed point, collections, collision, the frame driver), config (the tables)
/// and core (objects, timers, event bus, texts, the seams). A group names only its own and lower groups; inside the
/// simulation the subsystems call each other freely. An upward reference fails unless the allow-list beside this file
/// names its pair of types, and so does an entry that no longer points up (take it off the list). The list is empty,
/// so a cycle between groups, which needs an upward reference, fails too.</summary>
public sealed class LayeringTests
{
    /// <summary>The groups, bottom first; the base's three parts each a group of its own.</summary>
    internal static readonly string[] Groups =
        ["base/sim", "base/config", "base/core", "simulation", "net", "shell", "screens", "start-up"];

    /// <summary>The group of an outer type by its full name; none outside the game.</summary>
    internal static string? GroupOf(string type)
    {
        var dot = type.LastIndexOf('.');
        var ns = dot < 0 ? "" : type[..dot];
        return ReferenceCounts.Subsystem(ns) switch
        {
            "Game.Sim" => "base/sim",
            "Game.Config" => "base/config",
            "Game.Core" => "base/core",
            "Game.Battle" or "Game.Skills" or "Game.SkillObjects" or "Game.Monsters" or "Game.SceneObjects" or "Game.Dungeon" => "simulation",
            "Game.Net" => "net",
            "Game.Shell" => "shell",
            var s when s.StartsWith("Game.UI", StringComparison.Ordinal) => "screens",
            "Game.Startup" => "start-up",
            _ => null,
        };
    }

    [Fact]
    public void EveryGroupNamesOnlyItsOwnAndLowerGroupsBeyondTheAllowList()
    {
        var found = UpwardReferences().ToHashSet(StringComparer.Ordinal);
        var allowed = AllowList().ToHashSet(StringComparer.Ordinal);

        var added = found.Where(v => !allowed.Contains(v)).Order(StringComparer.Ordinal).ToList();
        var stale = allowed.Where(v => !found.Contains(v)).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "References from a lower group to a higher one:\n" + string.Join('\n', added));
        Assert.True(stale.Count == 0, "Allow-list entries that no longer point up (take them off):\n" + string.Join('\n', stale));
    }

    [Theory]
    [InlineData("Game.Sim.Fix64", "base/sim")]
    [InlineData("Game.Sim.LogicBody", "base/sim")]
    [InlineData("Game.Sim.OrderedMap`2", "base/sim")]
    [InlineData("Game.Config.LanguageCFG", "base/config")]
    [InlineData("Game.Core.LogicObject", "base/core")]
    [InlineData("Game.Battle.LockStepUtil", "simulation")]
    [InlineData("Game.Net.NetProxy", "net")]
    [InlineData("Game.Shell.WindowManager", "shell")]
    [InlineData("Game.Core.VersionManager", "base/core")]
    [InlineData("Game.Battle.ItemUtil", "simulation")]
    [InlineData("Game.UI.Shop.ShopView", "screens")]
    [InlineData("Game.Startup.StartUp", "start-up")]
    [InlineData("VlPb.GameInfo", null)]
    public void EachTypeFallsInItsGroup(string type, string? group) => Assert.Equal(group, GroupOf(type));

    [Theory]
    [InlineData("Game.Core.LogicObject", "Game.Sim.Fix64", false)]
    [InlineData("Game.Core.LanguageManager", "Game.Config.LanguageCFG", false)]
    [InlineData("Game.Config.BaseCFG`1", "Game.Sim.OrderedMap`2", false)]
    [InlineData("Game.Sim.GameLogic", "Game.Core.EventSystem", true)]
    [InlineData("Game.Sim.Collider2DBase", "Game.Core.LogicObject", true)]
    [InlineData("Game.Config.CfgFiles", "Game.Core.EventSystem", true)]
    [InlineData("Game.Sim.GameLogic", "Game.Config.LanguageCFG", true)]
    [InlineData("Game.Core.EventSystem", "Game.Battle.GameData", true)]
    [InlineData("Game.Battle.GameData", "Game.Core.EventSystem", false)]
    [InlineData("Game.Sim.GameLogic", "Game.Sim.LogicBody", false)]
    public void AReferenceFromALowerGroupToAHigherOnePointsUp(string source, string target, bool up) =>
        Assert.Equal(up, PointsUp(source, target));

    /// <summary>The engine layer cannot reference the game's assemblies (that would be a build cycle), but it could
    /// still reach them by name at run time: a type looked up by its name, an assembly loaded or picked by its name.
    /// No text constant of the engine's assemblies names a namespace of the game's assemblies or one of them.</summary>
    [Fact]
    public void NoEngineTextNamesAGameTypeOrAssembly()
    {
        var found = GameNamesInEngineTexts(typeof(Engine.EngineHost).Assembly, typeof(Engine.Play.PlayInput).Assembly);
        Assert.True(found.Count == 0, "Engine texts that name the game:\n" + string.Join('\n', found));
    }

    [Theory]
    [InlineData("Game.Battle.GameData, Game", true)]
    [InlineData("VlPb.GameInfo", true)]
    [InlineData("Protocol", true)]
    [InlineData(" Game ", true)]
    [InlineData("Game", true)]
    [InlineData("Gameplay.Battle", false)]
    [InlineData("MyGame.Battle", false)]
    [InlineData("the game's frame", false)]
    [InlineData("Engine.Play", false)]
    [InlineData("Game.dll", true)]
    public void ATextNamesTheGameByANamespaceOrAnAssemblyName(string text, bool names) =>
        Assert.Equal(names, NamesTheGame(text, GameNames.Value));

    /// <summary>The game's assemblies' names and their namespaces (their top-level ones and every one below).</summary>
    private static readonly Lazy<(HashSet<string> Assemblies, HashSet<string> Namespaces)> GameNames = new(() =>
    {
        var assemblies = new[] { typeof(Game.Sim.Fix64).Assembly, typeof(VlPb.GameInfo).Assembly, typeof(Client.Program).Assembly };
        var namespaces = assemblies.SelectMany(a => a.GetTypes()).Select(t => t.Namespace).OfType<string>()
            .Where(n => !n.StartsWith("Engine", StringComparison.Ordinal) && !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft", StringComparison.Ordinal))
            .ToHashSet(StringComparer.Ordinal);
        namespaces.UnionWith(namespaces.Select(n => n.Split('.')[0]).ToList());
        return (assemblies.Select(a => a.GetName().Name!).ToHashSet(StringComparer.Ordinal), namespaces);
    });

    /// <summary>Whether the text is one of the game's assembly names or holds "Namespace." of one of its namespaces
    /// as a whole dotted name.</summary>
    private static bool NamesTheGame(string text, (HashSet<string> Assemblies, HashSet<string> Namespaces) game)
    {
        if (game.Assemblies.Contains(text.Trim()))
        {
            return true;
        }

        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, @"(?<![\w.])[A-Za-z_]\w*(\.[A-Za-z_]\w*)+"))
        {
            var parts = m.Value.Split('.');
            for (var n = 1; n <= parts.Length; n++)
            {
                if (game.Namespaces.Contains(string.Join('.', parts[..n])))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every text constant of the compiled assemblies (the strings their code loads, their attributes' texts
    /// and their constant fields) that names the game, with the method or member it stands in.</summary>
    private static List<string> GameNamesInEngineTexts(params System.Reflection.Assembly[] engine)
    {
        var game = GameNames.Value;
        var found = new List<string>();
        foreach (var assembly in engine)
        {
            using var module = Mono.Cecil.ModuleDefinition.ReadModule(assembly.Location);
            void Check(string? text, string where)
            {
                if (text != null && NamesTheGame(text, game))
                {
                    found.Add($"{where}: \"{text}\"");
                }
            }

            void CheckAttributes(Mono.Cecil.ICustomAttributeProvider owner, string where)
            {
                foreach (var a in owner.CustomAttributes)
                {
                    foreach (var arg in a.ConstructorArguments.Concat(a.Properties.Select(p => p.Argument)).Concat(a.Fields.Select(f => f.Argument)))
                    {
                        Check(arg.Value as string, where + " [" + a.AttributeType.Name + "]");
                    }
                }
            }

            CheckAttributes(module.Assembly, assembly.GetName().Name!);
            foreach (var type in module.GetTypes())
            {
                CheckAttributes(type, type.FullName);
                foreach (var field in type.Fields)
                {
                    CheckAttributes(field, type.FullName + "." + field.Name);
                    Check(field.HasConstant ? field.Constant as string : null, type.FullName + "." + field.Name);
                }

                foreach (var method in type.Methods)
                {
                    CheckAttributes(method, type.FullName + "." + method.Name);
                    if (!method.HasBody)
                    {
                        continue;
                    }

                    foreach (var instruction in method.Body.Instructions)
                    {
                        if (instruction.OpCode == Mono.Cecil.Cil.OpCodes.Ldstr)
                        {
                            Check((string)instruction.Operand, type.FullName + "." + method.Name);
                        }
                    }
                }
            }
        }

        return found;
    }

    /// <summary>Each reference up as "lower group -> higher group: source type -> target type", outer types only.</summary>
    internal static IEnumerable<string> UpwardReferences()
    {
        foreach (var set in ReferenceCounts.Measure().Pairs.Values)
        {
            foreach (var (source, target) in set)
            {
                if (PointsUp(source, target))
                {
                    yield return $"{GroupOf(source)} -> {GroupOf(target)}: {source} -> {target}";
                }
            }
        }
    }

    /// <summary>Whether the source type's group lies below the target type's.</summary>
    internal static bool PointsUp(string source, string target) =>
        GroupOf(source) is { } from && GroupOf(target) is { } to && Array.IndexOf(Groups, from) < Array.IndexOf(Groups, to);

    private static IEnumerable<string> AllowList() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "architecture", "layering-allowlist.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
}
