namespace Game.Tests.Layering;

/// <summary>The layering of docs/architecture.md, read off the compiled game (the references <see cref="ReferenceCounts"/>
/// reads). The groups, bottom first: the base, the simulation, the network client, the shell, the screens, start-up; the
/// base itself in three, bottom first: sim (fixed point, collections, collision, the frame driver), config (the tables)
/// and core (objects, timers, event bus, texts, the seams). A group names only its own and lower groups; inside the
/// simulation the subsystems call each other freely. What still
/// points up is on the allow-list beside this file, which may only shrink: a new upward reference fails, and so does an
/// entry that no longer points up (take it off the list). A cycle between groups needs an upward reference, so it
/// fails the same way.</summary>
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
    [InlineData("Game.UI.Shop.ItemUtil", "screens")]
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

    [Fact]
    public void TheEngineLayerNamesNothingOfTheGame()
    {
        var references = typeof(Engine.EngineHost).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Game", references);
        Assert.DoesNotContain("Protocol", references);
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
