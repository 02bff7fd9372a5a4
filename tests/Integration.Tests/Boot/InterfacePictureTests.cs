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
        // On a loaded machine the stepped run can use up its frames while the game-server connection is still being
        // made (the connect is then cancelled and the town never entered); such a run shows nothing about pictures,
        // so it is run again, a few times at most.
        var (code, _, err) = BootTests.RunProgram("--frames", "1500", "--open-window", window);
        for (var retry = 0; retry < 3 && err.Contains("connect failed: Operation canceled", StringComparison.Ordinal); retry++)
        {
            (code, _, err) = BootTests.RunProgram("--frames", "1500", "--open-window", window);
        }

        Assert.Equal(0, code);
        Assert.True(err.Contains("Client: opening the window " + window, StringComparison.Ordinal), "the window was not opened:\n" + err);
        var lines = err.Split('\n');
        Assert.DoesNotContain(lines, l => l.Contains("Sprite '", StringComparison.Ordinal) && l.Contains("' is not in", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("/resass/atlas/", StringComparison.Ordinal) || l.Contains("/resass/texture/bigicon/", StringComparison.Ordinal));
        // The town's own looks (its scene with the characters and portals, the characters' markers) are shipped too.
        foreach (var look in TownLooks)
        {
            Assert.DoesNotContain(lines, l => l.Contains("/res/" + look, StringComparison.Ordinal));
        }
    }

    private static readonly string[] TownLooks =
    [
        "resass/gui.assetbundle", "resass/map.assetbundle", "resass/fx/prefabs/ui_newalarm.assetbundle", "resass/fx/prefabs/ui_redidle.assetbundle",
    ];
}
