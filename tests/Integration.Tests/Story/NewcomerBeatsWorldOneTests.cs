using System.Diagnostics;
using System.Globalization;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Xunit.Abstractions;

namespace Integration.Tests.Story;

/// <summary>A new player wins the story's first world: from a new account, through the tutorial's script, the
/// newcomer bot (touches only, at most one input every quarter of a second, each answering what it saw a quarter of a
/// second before, only the elements its buttons hold) clears the four cages of world 1 and beats its boss without
/// dying on at least four of the engine seeds 1 to 5.</summary>
/// <remarks>A seed on which the hero dies is not won, though the bot revives and plays on (a revive ticket is not the
/// newcomer's own win), so that what it reached and how often it died is printed. Set NEWCOMER_TRACE to a folder to
/// get each seed's inputs and battle lines there.</remarks>
public sealed class NewcomerBeatsWorldOneTests(ITestOutputHelper output)
{
    /// <summary>Frames one seed may take in the story levels: eight minutes of play.</summary>
    private const int Bound = 8 * 60 * 60;

    private const string BossBeaten = "Battle: level result: boss defeated at 1-5";

    [Fact]
    public void ANewcomerWhoCastsWhatTheButtonsHoldBeatsWorldOneOnFourOfFiveSeeds()
    {
        var results = Enumerable.Range(1, 5).Select(Play).ToList();
        foreach (var r in results)
        {
            output.WriteLine(r.ToString());
        }

        // Each cage's wave shows inside the view of a hero on its start cell (about 13 cells each side across, 6 up
        // or down below the HUD's top row) and no nearer than 6 cells, so it is seen coming before it strikes.
        var sights = results.SelectMany(r => r.FirstSights.Where(f => f.Room.StartsWith("s1_cage_", StringComparison.Ordinal)).Select(f => (r.Seed, f))).ToList();
        Assert.NotEmpty(sights);
        Assert.All(sights, s => Assert.True(s.f.Nearest >= 6f && s.f.Across <= 12f && s.f.Up <= 6f,
            string.Create(CultureInfo.InvariantCulture, $"seed {s.Seed}, {s.f.Room}: the wave showed {s.f.Nearest:0.0} cells from the hero, up to {s.f.Across:0.0} across and {s.f.Up:0.0} up or down")));
        Assert.True(results.Count(r => r.Won) >= 4, "The newcomer beat world 1 on fewer than 4 of the 5 seeds:\n" + string.Join('\n', results));
    }

    private static Outcome Play(int seed)
    {
        var watch = Stopwatch.StartNew();
        using var run = new StoryRun(seed, StoryScriptTests.ScriptPath("tutorial-start.txt"));
        run.StepUntil(() => MapManager.sceneType == SceneType.Level && GameData.battlePlayer != null, 9000, "the first story level");
        var start = run.Host.FrameCount;
        var trace = Environment.GetEnvironmentVariable("NEWCOMER_TRACE") is { Length: > 0 } folder ? folder : null;
        var bot = new NewcomerBot(run) { Sights = trace == null ? null : [] };
        var beaten = bot.PlayUntil(() => run.Log.Contains(BossBeaten), Bound);
        var end = run.Host.FrameCount;

        var entries = run.Log.Entries;
        var deaths = entries.Count(e => e.Message.StartsWith("Battle: death of hero", StringComparison.Ordinal));
        var firstHit = entries.FirstOrDefault(e => e.Frame >= start && e.Message.StartsWith("Battle: hit hero", StringComparison.Ordinal));
        var cleared = entries.Where(e => e.Message.StartsWith("Battle: level result: cleared at ", StringComparison.Ordinal)).Select(e => e.Message[^3..]).LastOrDefault() ?? "none";
        if (trace != null)
        {
            File.WriteAllLines(Path.Combine(trace, $"seed{seed}.txt"), [
                .. bot.Inputs, "----", .. bot.Sights!, "----",
                .. entries.Where(e => e.Frame >= start && e.Message.StartsWith("Battle:", StringComparison.Ordinal)).Select(e => $"{e.Frame} {e.Message}")]);
        }

        // As a person can: no two inputs closer than a quarter of a second.
        var frames = bot.Inputs.Select(l => long.Parse(l[..l.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture)).ToList();
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.True(p.Second - p.First >= NewcomerBot.ReactionFrames, $"inputs at frames {p.First} and {p.Second}"));

        return new Outcome(seed, beaten && deaths == 0, beaten, (end - start) / 60.0, deaths, cleared,
            firstHit.Message == null ? null : (firstHit.Frame - start) / 60.0, bot.LowestHp, bot.Inputs.Count, watch.Elapsed.TotalSeconds, bot.FirstSights);
    }

    private sealed record Outcome(int Seed, bool Won, bool BossBeaten, double PlaySeconds, int Deaths, string LastCleared, double? FirstHitSeconds, uint LowestHp, int Inputs, double WallSeconds,
        IReadOnlyList<(string Room, float Nearest, float Across, float Up)> FirstSights)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"seed {Seed}: {(Won ? "won" : BossBeaten ? "beat the boss only after dying" : "lost")}, {PlaySeconds:0} s of play, {Deaths} deaths, last cage cleared {LastCleared}, "
            + $"waves first seen {string.Join(", ", FirstSights.Select(f => f.Nearest.ToString("0.0", CultureInfo.InvariantCulture)))} cells away, "
            + $"first hit {(FirstHitSeconds is { } h ? h.ToString("0.0", CultureInfo.InvariantCulture) + " s" : "never")} after entering 1-1, fewest hit points {LowestHp}, {Inputs} inputs, {WallSeconds:0.0} s to run");
    }
}
