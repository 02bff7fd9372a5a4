using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;

namespace Integration.Tests.Story;

/// <summary>The shipped script of the change of the hero's elements by a ticket (content/input/meta-element.txt):
/// recorded again by <see cref="ElementTicketBot"/> and compared with the shipped file, and played from a new account
/// (which has one element ticket) with the change and the account it leaves checked.</summary>
public sealed class ElementTicketScriptTests
{
    internal const string Name = "meta-element.txt";

    /// <summary>Records the script again: into STORY_SCRIPTS_OUT when that names a folder, else into a folder of its
    /// own; either way it must be the shipped script.</summary>
    [Fact]
    public void TheElementScriptIsRecordedAgainWhenAsked()
    {
        StoryScriptTests.RecordedAgain(dir => Record(Path.Combine(dir, Name)), Name);
    }

    [Fact]
    public void TheHeroTradesItsElementsForTheComposedRecipesWithItsTicket()
    {
        using var run = new StoryRun(StoryScriptTests.Seed, StoryScriptTests.ScriptPath(Name));
        run.StepUntil(() => run.Log.Contains("Town: \"City1\" built"), 12000, "the town after the retreat");
        var profile = NetProxy.gameInfo!;
        Assert.Equal(1u, profile.EleTicketNum);
        var before = GameData.battleData!.elements.ToList();
        Assert.False(before.Order().SequenceEqual(Recipe), string.Join(',', before));
        run.StepUntil(() => run.Host.FrameCount >= ScriptEnd, 3000, "the script's last step and its answers");

        // The recipe was composed (its energy's shortfall paid in diamonds) and worn; the answer gave the hero its
        // elements and took the ticket, on both sides alike.
        Assert.Equal(Recipe, GameData.battleData!.elements.Order());
        var server = run.Server.Game!.Accounts.ProfileOf(NetProxy.userId)!;
        Assert.Equal(0u, profile.EleTicketNum);
        Assert.Equal(0u, server.EleTicketNum);
        Assert.True(server.SkillRecipes.Single(r => r.Id == RecipeId) is { IsCompose: true, IsEquip: true });
        Assert.True(profile.SkillRecipes.Single(r => r.Id == RecipeId) is { IsCompose: true, IsEquip: true });
    }

    /// <summary>The sample account's recipe the bot composes and picks, and its elements.</summary>
    private const uint RecipeId = 40001;

    private static readonly uint[] Recipe = [2, 4, 5];

    /// <summary>A rendered frame some way past the script's last step, by which its answers have come.</summary>
    private const long ScriptEnd = 8400;

    private static void Record(string path)
    {
        var tutorial = StoryScriptTests.ScriptPath("tutorial-start.txt");
        using var run = new StoryRun(StoryScriptTests.Seed, tutorial);
        run.StepUntil(() => MapManager.sceneType == SceneType.Level && GameData.battlePlayer != null, 9000, "the first story level");
        var bot = new ElementTicketBot(run);
        var done = bot.Play(30000);
        Assert.True(done, $"the bot did not finish by frame {run.Host.FrameCount}; elements {string.Join(',', GameData.battleData?.elements ?? [])}, recipes "
            + string.Join(' ', NetProxy.gameInfo!.SkillRecipes.Select(r => $"{r.Id}:{r.IsCompose}:{(SkillRecipeCFG.items.TryGetValue(TableKey.Of(r.Id), out var row) ? row.Command + "/" + row.IsShow : "none")}"))
            + $"; windows {string.Join(',', StoryBot.OpenWindows())}; hero at {GameData.battlePlayer?.logicPosition}; npcs " + string.Join(' ', GameData.logicObjects.OfType<Npc_Base>().Select(n => $"{n.npcVo?.EventType}@{n.logicPosition}"))
            + $". Last log lines:\n{string.Join('\n', run.Lines.TakeLast(30))}");
        var steps = File.ReadAllLines(tutorial).Where(l => l.Length > 0 && l[0] != '#');
        File.WriteAllLines(path, [
            "# A new account's run (run with --new-account): the tutorial, then in the first story level the hero stands still",
            "# until it dies and retreats; in the town it opens the spell book, composes the account's recipe (the energy's",
            "# shortfall paid in diamonds) and trades its elements for the recipe's with the new account's element ticket.",
            $"# Frames of the stepped client with the engine seed {StoryScriptTests.Seed} (ElementTicketScriptTests, which also records them again);",
            "# FRAME key down|up KEY   or   FRAME touch began|moved|ended FINGER X Y   (pixels, origin bottom left)",
            .. steps, .. bot.Lines]);
    }
}
