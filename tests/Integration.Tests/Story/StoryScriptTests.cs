using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using DevServer.Game;
using Game.Net;
using Game.Sim;
using Integration.Tests.Multiplayer;

namespace Integration.Tests.Story;

/// <summary>The shipped story scripts played by the client program's own start-up from a new account, with the
/// engine seed the scripts were recorded with: the tutorial, world 1 of the story through its boss and back to the
/// town, and a run whose hero dies, revives by a ticket and goes on. Each is checked on the battle milestones of
/// the log and on the state the run leaves.</summary>
public sealed class StoryScriptTests
{
    /// <summary>The engine seed the shipped story scripts were recorded with.</summary>
    internal const int Seed = 7;

    internal static string ScriptPath(string name) => Path.Combine(MatchReplay.ContentDir, "input", name);

    [Fact]
    public void ANewAccountPlaysTheTutorialAndWorldOneToItsBossWinsAndIsBackInTheTown()
    {
        using var run = new StoryRun(Seed, ScriptPath("story.txt"));
        run.StepUntil(() => run.Log.Contains("Battle: level result: story won at 1-5"), 12000, "the story won");
        run.StepUntil(() => run.Log.Contains("Town: \"City1\" built"), 1200, "the town entered");

        var lines = run.Lines;
        AssertInOrder(lines,
            "Analytics: event 新手教程_10_进入地牢引导结束",
            "Battle: room cleared: s1_cage_1", "Battle: level result: cleared at 1-1",
            "Battle: room cleared: s1_cage_2", "Battle: level result: cleared at 1-2",
            "Battle: room cleared: s1_cage_3", "Battle: level result: cleared at 1-3",
            "Battle: room cleared: s1_cage_4", "Battle: level result: cleared at 1-4",
            "Battle: kill of monster 801 by hero 10001", "Battle: level result: boss defeated at 1-5",
            "Battle: level result: story won at 1-5", "Town: \"City1\" built");
        Assert.Contains(lines, l => l.Contains("Battle: hit hero 10001 (1) by monster", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Battle: death of", StringComparison.Ordinal));
        AssertNoErrors(run);

        var kills = lines.Count(l => l.Contains("Battle: kill of monster", StringComparison.Ordinal) && !l.Contains("monster 9900", StringComparison.Ordinal));
        Assert.True(kills >= 9, $"{kills} kills: fewer than the four cages and the boss hold at the least (two in each cage, the boss)");
        Assert.Equal(SceneType.Home, MapManager.sceneType);
        Assert.NotNull(PlayerControl.controlActor);
        var profile = run.Server.Game!.Accounts.ProfileOf(NetProxy.userId)!;
        Assert.Equal(new VlPb.StoryLevel { Level = 1, MaxPassLevel = 5, IsPass = true }, Assert.Single(profile.StoryLevels));
        Assert.Equal(11, run.Server.Game.Accounts.Use(NetProxy.userId, a => TutorialAndStoryRequests.GuideFlowsOf(a).Count));
        Assert.False(profile.IsDead);
    }

    [Fact]
    public void TheHeroDiesInTheFirstCageRevivesByATicketAndGoesOn()
    {
        using var run = new StoryRun(Seed, ScriptPath("story-revive.txt"));
        var tickets = 0u;
        run.StepUntil(() => run.Log.Contains("Town: \"GuideScene\" built"), 2000, "the tutorial");
        tickets = NetProxy.gameInfo!.ReviveTicket;
        run.StepUntil(() => run.Log.Contains("Battle: level result: cleared at 1-1"), 16000, "the first cage cleared after the revive");

        var lines = run.Lines;
        AssertInOrder(lines,
            "Battle: death of hero 10001 (1) by monster",
            "Battle: revive of hero 10001 (1) (revive 1 of the run), hit points 300/300",
            "Battle: kill of monster", "Battle: room cleared: s1_cage_1", "Battle: level result: cleared at 1-1");
        AssertNoErrors(run);

        var hero = GameData.battlePlayer!;
        Assert.Equal((1u, false), (hero.battleData.reviveCount, hero.battleData.isDead));
        Assert.Equal(tickets - 1, NetProxy.gameInfo!.ReviveTicket);
        Assert.Equal(tickets - 1, run.Server.Game!.Accounts.ProfileOf(NetProxy.userId)!.ReviveTicket);
    }

    /// <summary>The bot plays the story again from the first story level on and writes both scripts (the tutorial's
    /// script, then what it played): into STORY_SCRIPTS_OUT when that names a folder (after a change to the HUD, the
    /// sample rows or the simulation: ship the files it writes), else into a folder of its own. Either way what it
    /// wrote must be the shipped scripts, so a change that parts the bot from them fails here.</summary>
    [Fact]
    public void TheStoryScriptsAreRecordedAgainWhenAsked()
    {
        RecordedAgain(dir =>
        {
            Record(Path.Combine(dir, "story.txt"), revive: false,
                "# A new account's run (run with --new-account): the tutorial as content/input/tutorial-start.txt plays it, then world 1 of",
                "# the story: the hero selects fire (1) and taps the attack stick, its bolts aim themselves at the nearest monster; it",
                "# takes what it stands on (E), walks (W, A, S, D) into the opened gate after each cage, beats the thorn knight in",
                "# 1-5, walks to the door to the next world, and leaves the story result for the town.");
            Record(Path.Combine(dir, "story-revive.txt"), revive: true,
                "# A new account's run (run with --new-account): the tutorial, then in the first story level the hero walks up",
                "# to the wave without casting and stands there until the monsters kill it, revives on the death screen with a",
                "# revive ticket and fights on.");
        }, "story.txt", "story-revive.txt");
    }

    /// <summary>Has <paramref name="record"/> write scripts into STORY_SCRIPTS_OUT when that names a folder, else into
    /// a folder of its own (deleted after), and checks that each of <paramref name="names"/> it wrote is the shipped
    /// script of that name.</summary>
    internal static void RecordedAgain(Action<string> record, params string[] names)
    {
        var asked = Environment.GetEnvironmentVariable("STORY_SCRIPTS_OUT") is { Length: > 0 } named ? named : null;
        var dir = asked ?? Directory.CreateTempSubdirectory("story-scripts-").FullName;
        try
        {
            record(dir);
            foreach (var name in names)
            {
                Assert.Equal(File.ReadAllLines(ScriptPath(name)), File.ReadAllLines(Path.Combine(dir, name)));
            }
        }
        finally
        {
            if (asked == null)
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static void Record(string path, bool revive, params string[] header)
    {
        var tutorial = ScriptPath("tutorial-start.txt");
        using var run = new StoryRun(Seed, tutorial);
        run.StepUntil(() => MapManager.sceneType == SceneType.Level && GameData.battlePlayer != null, 9000, "the first story level");
        var bot = new StoryBot(run) { DieOnceAndRevive = revive };
        bot.PlayToTheTown(revive ? 10000 : 12000);
        var steps = File.ReadAllLines(tutorial).Where(l => l.Length > 0 && l[0] != '#');
        File.WriteAllLines(path, [
            .. header,
            $"# Frames of the stepped client with the engine seed {Seed} (StoryScriptTests, which also records them again);",
            "# FRAME key down|up KEY   or   FRAME touch began|moved|ended FINGER X Y   (pixels, origin bottom left)",
            .. steps, .. bot.Lines]);
    }

    private static void AssertInOrder(IReadOnlyList<string> lines, params string[] milestones)
    {
        var at = 0;
        foreach (var milestone in milestones)
        {
            var found = -1;
            for (var i = at; i < lines.Count; i++)
            {
                if (lines[i].Contains(milestone, StringComparison.Ordinal))
                {
                    found = i;
                    break;
                }
            }

            Assert.True(found >= 0, $"\"{milestone}\" is not in the log after line {at}. Battle lines:\n{string.Join('\n', lines.Where(l => l.Contains("Battle:", StringComparison.Ordinal) && !l.Contains(" hit ", StringComparison.Ordinal)))}");
            at = found + 1;
        }
    }

    private static void AssertNoErrors(StoryRun run)
    {
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("start cells", StringComparison.Ordinal));
        Assert.DoesNotContain("not served", run.ServerLog.ToString(), StringComparison.Ordinal);
    }
}
