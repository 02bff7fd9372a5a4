/*
 * Puts one resource path into both version lists of VersionManager, runs CompareVersion and looks
 * for the path in NeedDownFiles. The constructor sets up the server fixture and the language
 * manager before each case, and Dispose releases the fixture before the base class cleans up.
 */
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Comparing the server's resource list with the client's: carriage returns on either side are no change.</summary>
public sealed class VersionCompareTests : GameTest
{
    private readonly BootFixture servers;

    public VersionCompareTests()
    {
        servers = new BootFixture();
        LanguageManager.Init();
    }

    public override void Dispose()
    {
        servers.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The last row guards against ignoring too much: a real change from 1 to 2 must still be found
    /// beside a carriage return.
    /// </summary>
    [Theory]
    [InlineData("1\r", "1", false)]
    [InlineData("1", "1\r", false)]
    [InlineData("1\r", "1\r", false)]
    [InlineData("1\r", "2", true)]
    public void ACarriageReturnOnEitherListsValueIsNoChange(string have, string server, bool downloaded)
    {
        var versions = VersionManager.Instance!;
        versions.LatestResVersion["resass/gui.assetbundle"] = have;
        versions.ServerResVersion["resass/gui.assetbundle"] = server;

        versions.CompareVersion();

        Assert.Equal(downloaded, versions.NeedDownFiles.Contains("resass/gui.assetbundle"));
    }
}
