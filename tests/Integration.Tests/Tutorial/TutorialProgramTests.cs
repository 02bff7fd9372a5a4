using Integration.Tests.Boot;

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

    [Fact]
    public void WithoutTheOptionTheSampleAccountHasFinishedTheTutorialAndEntersTheTown()
    {
        var (code, _, err) = BootTests.RunProgram("--frames", "900");

        Assert.Equal(0, code);
        Assert.Contains("Town: \"City1\" built", err, StringComparison.Ordinal);
        Assert.DoesNotContain("新手教程", err, StringComparison.Ordinal);
    }
}
