namespace Integration.Tests.Boot;

/// <summary>The client program with a town window open: every picture the town, the announcement board shown at login
/// and the window ask for is in the shipped icon bundles, so none is missing from its atlas and none is asked of the
/// resource server.</summary>
public sealed class InterfacePictureTests
{
    [Theory]
    [InlineData("ShopView")]
    [InlineData("PackageView")]
    [InlineData("SkillView")]
    [InlineData("TalentTreeView")]
    public void TheTownAndAWindowFindEveryPictureInTheShippedBundles(string window)
    {
        var (code, _, err) = BootTests.RunProgram("--frames", "1500", "--open-window", window);

        Assert.Equal(0, code);
        Assert.Contains("Client: opening the window " + window, err, StringComparison.Ordinal);
        var lines = err.Split('\n');
        Assert.DoesNotContain(lines, l => l.Contains("Sprite '", StringComparison.Ordinal) && l.Contains("' is not in", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("/resass/atlas/", StringComparison.Ordinal) || l.Contains("/resass/texture/bigicon/", StringComparison.Ordinal));
    }
}
