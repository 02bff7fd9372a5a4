using Integration.Tests.Boot;
using Integration.Tests.Multiplayer;

namespace Integration.Tests.Tutorial;

/// <summary>The client program on its in-process dev server with a new account: the login leads into the tutorial
/// scene, and the sample input script plays its first steps.</summary>
public sealed class TutorialProgramTests
{
    [Fact]
    public void ANewAccountEntersTheTutorialAndTheSampleScriptReachesTheFireElement()
    {
        var script = Path.Combine(MatchReplay.ContentDir, "input", "tutorial-start.txt");
        var (code, _, err) = BootTests.RunProgram("--frames", "800", "--new-account", "--input-script", script);

        Assert.Equal(0, code);
        Assert.Contains("Town: \"GuideScene\" built", err, StringComparison.Ordinal);
        var start = err.IndexOf("Analytics: event 新手教程_00_开始新手引导", StringComparison.Ordinal);
        var fire = err.IndexOf("Analytics: event 新手教程_01_捡起火元素", StringComparison.Ordinal);
        Assert.True(start >= 0 && fire > start, "milestones 0 then 1 in the log:\n" + err);
        Assert.Equal(2, err.Split('\n').Count(l => l.Contains("request 601 of account", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutTheOptionTheSampleAccountHasFinishedTheTutorialAndEntersTheTown()
    {
        var (code, _, err) = BootTests.RunProgram("--frames", "600");

        Assert.Equal(0, code);
        Assert.Contains("Town: \"City1\" built", err, StringComparison.Ordinal);
        Assert.DoesNotContain("新手教程", err, StringComparison.Ordinal);
    }
}
