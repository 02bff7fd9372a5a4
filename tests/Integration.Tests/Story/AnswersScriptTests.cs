using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;

namespace Integration.Tests.Story;

/// <summary>The shipped script of the steps whose effect comes back in a game server's answer
/// (content/input/meta-answers.txt): recorded again by <see cref="AnswersBot"/> and compared with the shipped file,
/// and played from a new account with the milestones and the account it leaves checked.</summary>
public sealed class AnswersScriptTests
{
    internal const string Name = "meta-answers.txt";

    /// <summary>Records the script again: into STORY_SCRIPTS_OUT when that names a folder, else into a folder of its
    /// own; either way it must be the shipped script.</summary>
    [Fact]
    public void TheAnswersScriptIsRecordedAgainWhenAsked()
    {
        StoryScriptTests.RecordedAgain(dir => Record(Path.Combine(dir, Name)), Name);
    }

    [Fact]
    public void TheHeroRevivesAsAnotherHeroThenByATicketAndTheTownsPurchaseAndChestAreAnswered()
    {
        using var run = new StoryRun(StoryScriptTests.Seed, StoryScriptTests.ScriptPath(Name));
        run.StepUntil(() => run.Log.Contains("Town: \"GuideScene\" built"), 2000, "the tutorial");
        var tickets = NetProxy.gameInfo!.ReviveTicket;
        var diamonds = DataManager.Diamond;
        run.StepUntil(() => run.Log.Contains("Town: \"City1\" built"), 40000, "the town after the retreat");
        run.StepUntil(() => run.Host.FrameCount >= ScriptEnd, 3000, "the script's last step and its answers");

        var lines = run.Lines;
        string[] milestones = [
            "Battle: death of hero 10001 (1) by monster",
            "Battle: revive of hero 10001 (2) (revive 1 of the run)",
            "Battle: death of hero 10001 (2) by monster",
            "Battle: revive of hero 10001 (2) (revive 2 of the run)",
            "Battle: death of hero 10001 (2) by monster",
            "Town: \"City1\" built",
            "Analytics: purchase 商城购买:"];
        var at = 0;
        foreach (var milestone in milestones)
        {
            var found = lines.Skip(at).ToList().FindIndex(l => l.Contains(milestone, StringComparison.Ordinal));
            Assert.True(found >= 0, $"\"{milestone}\" is not in the log after line {at}");
            at += found + 1;
        }

        var profile = NetProxy.gameInfo!;
        var server = run.Server.Game!.Accounts.ProfileOf(NetProxy.userId)!;
        // The second revive is paid with tickets, on both sides alike.
        Assert.True(profile.ReviveTicket < tickets, $"{profile.ReviveTicket} tickets, {tickets} before");
        Assert.Equal(server.ReviveTicket, profile.ReviveTicket);
        Assert.True(DataManager.Diamond < diamonds, $"{DataManager.Diamond} diamonds, {diamonds} before");
        Assert.Equal(0u, profile.PackageList.First(s => s.Slot == 1).ItemId);
        Assert.Equal(0u, server.PackageList.First(s => s.Slot == 1).ItemId);
    }

    /// <summary>A rendered frame some way past the script's last step, by which its answers have come.</summary>
    private const long ScriptEnd = 16500;

    private static void Record(string path)
    {
        var tutorial = StoryScriptTests.ScriptPath("tutorial-start.txt");
        using var run = new StoryRun(StoryScriptTests.Seed, tutorial);
        run.StepUntil(() => MapManager.sceneType == SceneType.Level && GameData.battlePlayer != null, 9000, "the first story level");
        var bot = new AnswersBot(run);
        var done = bot.Play(40000);
        Assert.True(done, $"the bot did not finish its errands by frame {run.Host.FrameCount}. Last log lines:\n{string.Join('\n', run.Lines.TakeLast(30))}");
        var steps = File.ReadAllLines(tutorial).Where(l => l.Length > 0 && l[0] != '#');
        File.WriteAllLines(path, [
            "# A new account's run (run with --new-account): the tutorial, then in the first story level the hero stands still",
            "# until it dies, revives on the death screen by turning into another hero, dies again and revives with a revive",
            "# ticket, dies a third time and retreats; in the town it buys goods in the shop and opens the chest in its slot.",
            $"# Frames of the stepped client with the engine seed {StoryScriptTests.Seed} (AnswersScriptTests, which also records them again);",
            "# FRAME key down|up KEY   or   FRAME touch began|moved|ended FINGER X Y   (pixels, origin bottom left)",
            .. steps, .. bot.Lines]);
    }
}
