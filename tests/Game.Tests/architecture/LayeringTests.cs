using ArchUnitNET.Domain;
using ArchUnitNET.Loader;

namespace Game.Tests.Layering;

/// <summary>The layering rules of docs/architecture.md, read off the compiled game. What breaks a rule today is on
/// the allow-list beside this file, which may only shrink: a new reference that breaks a rule fails, and so does an
/// entry that no longer breaks one (take it off the list).</summary>
public sealed class LayeringTests
{
    private static readonly Lazy<Architecture> Game = new(() =>
        new ArchLoader().LoadAssemblies(typeof(Game.Sim.Fix64).Assembly).Build());

    /// <summary>The base layer: the fixed-point maths, the random stream, logic frames and commands, and the tables.</summary>
    private static readonly string[] BaseLayer = ["Game.Sim", "Game.Config"];

    /// <summary>What the base layer never names.</summary>
    private static readonly string[] AboveTheBase =
        ["Game.Battle", "Game.Skills", "Game.SkillObjects", "Game.Monsters", "Game.SceneObjects", "Game.Dungeon", "Game.Net", "Game.UI"];

    /// <summary>The simulation folders: what every peer runs alike.</summary>
    private static readonly string[] Simulation =
        ["Game.Battle", "Game.Skills", "Game.SkillObjects", "Game.Monsters", "Game.SceneObjects", "Game.Dungeon"];

    [Fact]
    public void TheLayersKeepTheirRulesBeyondTheAllowList()
    {
        var found = Violations().ToHashSet(StringComparer.Ordinal);
        var allowed = AllowList().ToHashSet(StringComparer.Ordinal);

        var added = found.Where(v => !allowed.Contains(v)).Order(StringComparer.Ordinal).ToList();
        var stale = allowed.Where(v => !found.Contains(v)).Order(StringComparer.Ordinal).ToList();
        Assert.True(added.Count == 0, "References that break a layering rule:\n" + string.Join('\n', added));
        Assert.True(stale.Count == 0, "Allow-list entries that no longer break a rule (take them off):\n" + string.Join('\n', stale));
    }

    [Fact]
    public void TheEngineLayerNamesNothingOfTheGame()
    {
        var references = typeof(Engine.EngineHost).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Game", references);
        Assert.DoesNotContain("Protocol", references);
    }

    /// <summary>Each breach as "rule: source type -> target type", outer types only.</summary>
    internal static IEnumerable<string> Violations()
    {
        foreach (var type in Game.Value.Types)
        {
            var from = type.Namespace?.FullName ?? "";
            foreach (var dependency in type.Dependencies)
            {
                var target = dependency.Target;
                var to = target?.Namespace?.FullName ?? "";
                if (target is null || !to.StartsWith("Game", StringComparison.Ordinal))
                {
                    continue;
                }

                if (In(from, BaseLayer) && In(to, AboveTheBase))
                {
                    yield return $"base: {Outer(type)} -> {Outer(target)}";
                }

                if (In(from, Simulation) && IsWindowOrView(target))
                {
                    yield return $"simulation: {Outer(type)} -> {Outer(target)}";
                }
            }
        }
    }

    private static bool In(string ns, string[] roots) =>
        roots.Any(r => ns == r || ns.StartsWith(r + ".", StringComparison.Ordinal));

    /// <summary>The window keys: every window the window manager opens is named by one.</summary>
    private static readonly Lazy<HashSet<string>> WindowKeys = new(() => typeof(Game.Core.WindowKey)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet(StringComparer.Ordinal));

    /// <summary>A window or a view of the interface (a behaviour of ui/ that the window manager opens by its key or that
    /// is named a view), or the window manager. Shared widgets (grids, titles) are not windows.</summary>
    private static bool IsWindowOrView(IType target)
    {
        if (target.FullName == "Game.Core.WindowManager")
        {
            return true;
        }

        if (!In(target.Namespace?.FullName ?? "", ["Game.UI"]) || target is not Class cls ||
            !cls.InheritedClasses.Any(c => c.FullName == "Engine.Behaviour"))
        {
            return false;
        }

        return cls.Name.EndsWith("View", StringComparison.Ordinal) || WindowKeys.Value.Contains(cls.Name);
    }

    private static string Outer(IType type)
    {
        var name = type.FullName;
        var generic = name.IndexOf('`', StringComparison.Ordinal);
        if (generic >= 0)
        {
            name = name[..generic];
        }

        var nested = name.IndexOf('+', StringComparison.Ordinal);
        return nested >= 0 ? name[..nested] : name;
    }

    private static IEnumerable<string> AllowList() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "architecture", "layering-allowlist.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
}
