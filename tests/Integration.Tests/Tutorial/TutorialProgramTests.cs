using Integration.Tests.Boot;
using Integration.Tests.Multiplayer;

namespace Integration.Tests.Tutorial;

/// <summary>The client program on its in-process dev server: a new account's login leads into the tutorial scene and
/// its first milestone reaches the server; the sample account goes to the town.</summary>
public sealed class TutorialProgramTests
{
    [Fact]
    public void ANewAccountEntersTheTutorialAndItsFirstMilestoneReachesTheServer()
    {
        var (code, _, err) = BootTests.RunProgram("--frames", "1500", "--new-account");

        Assert.Equal(0, code);
        Assert.Contains("Town: \"GuideScene\" built", err, StringComparison.Ordinal);
        Assert.Contains("Analytics: event 新手教程_00_开始新手引导", err, StringComparison.Ordinal);
        Assert.Contains(err.Split('\n'), l => l.Contains("request 601 of account", StringComparison.Ordinal));
        Assert.DoesNotContain("新手教程_01", err, StringComparison.Ordinal); // nobody picked the fire element up
    }

    /// <summary>The sample script plays the tutorial as a player would, through the program's input layer: each
    /// milestone reaches the server as its own request, in order, and the run ends in the first story level's map.</summary>
    [Fact]
    public void TheSampleScriptPlaysTheTutorialIntoTheFirstStoryLevelWithItsMilestonesInOrder()
    {
        var script = Path.Combine(MatchReplay.ContentDir, "input", "tutorial-start.txt");
        var (code, _, err) = BootTests.RunProgram("--frames", "5400", "--new-account", "--input-script", script);

        Assert.Equal(0, code);
        string[] labels = ["00_开始新手引导", "01_捡起火元素", "02_消灭两个个假人", "03_烧毁挡路木箱", "04_捡起土元素", "05_穿过火墙", "06_点燃火盆", "07_捡起水元素", "08_释放三元技能", "09_恶魔抢夺元素", "10_进入地牢引导结束"];
        var lines = err.Split('\n');
        var events = lines.Where(l => l.Contains("Analytics: event 新手教程_", StringComparison.Ordinal)).ToList();
        Assert.Equal(labels.Select(l => $"Analytics: event 新手教程_{l} (0 parameters)"), events.Select(l => l[(l.IndexOf("Analytics", StringComparison.Ordinal))..].TrimEnd('\r')));
        Assert.Equal(labels.Length, lines.Count(l => l.Contains("request 601 of account", StringComparison.Ordinal)));
        var last = Array.FindIndex(lines, l => l.Contains("Analytics: event 新手教程_10", StringComparison.Ordinal));
        Assert.Contains(lines.Skip(last), l => l.Contains("Scene Map:", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.DoesNotContain("not served", err, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutTheOptionTheSampleAccountHasFinishedTheTutorialAndEntersTheTown()
    {
        var (code, _, err) = BootTests.RunProgram("--frames", "1200");

        Assert.Equal(0, code);
        Assert.Contains("Town: \"City1\" built", err, StringComparison.Ordinal);
        Assert.DoesNotContain("新手教程", err, StringComparison.Ordinal);

        // A plain run asks for nothing the shipped content lacks (the world camera, the sound bundle) and sends the
        // game server nothing it does not take.
        Assert.DoesNotContain("[Error]", err, StringComparison.Ordinal);
        Assert.DoesNotContain("not served", err, StringComparison.Ordinal);
    }
}
