namespace Game.Tests.Layering;

/// <summary>The layering of docs/architecture.md, read off the compiled game (the references <see cref="ReferenceCounts"/>
/// reads). The groups, bottom first: the base, the simulation, the network client, the shell, the screens, start-up. A
/// group names only its own and lower groups; inside the simulation the subsystems call each other freely. What still
/// points up is on the allow-list beside this file, which may only shrink: a new upward reference fails, and so does an
/// entry that no longer points up (take it off the list). A cycle between groups needs an upward reference, so it
/// fails the same way.</summary>
public sealed class LayeringTests
{
    /// <summary>The groups, bottom first.</summary>
    internal static readonly string[] Groups = ["base", "simulation", "net", "shell", "screens", "start-up"];

    /// <summary>The group of an outer type by its full name; none outside the game.</summary>
    internal static string? GroupOf(string type)
    {
        var dot = type.LastIndexOf('.');
        var ns = dot < 0 ? "" : type[..dot];
        return ReferenceCounts.Subsystem(ns) switch
        {
            "Game.Sim" or "Game.Config" or "Game.Core" => "base",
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
    [InlineData("Game.Sim.Fix64", "base")]
    [InlineData("Game.Core.LogicObject", "base")]
    [InlineData("Game.Battle.LockStepUtil", "simulation")]
    [InlineData("Game.Net.NetProxy", "net")]
    [InlineData("Game.Shell.WindowManager", "shell")]
    [InlineData("Game.Core.VersionManager", "base")]
    [InlineData("Game.UI.Shop.ItemUtil", "screens")]
    [InlineData("Game.Startup.StartUp", "start-up")]
    [InlineData("VlPb.GameInfo", null)]
    public void EachTypeFallsInItsGroup(string type, string? group) => Assert.Equal(group, GroupOf(type));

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
                if (GroupOf(source) is { } from && GroupOf(target) is { } to &&
                    Array.IndexOf(Groups, from) < Array.IndexOf(Groups, to))
                {
                    yield return $"{from} -> {to}: {source} -> {target}";
                }
            }
        }
    }

    private static IEnumerable<string> AllowList() =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "architecture", "layering-allowlist.txt"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'));
}
