/*
 * Checks how the dev server turns the player id of a login into a nickname. xUnit creates the
 * class anew for each test, so each has its own running server and accounts. RawPeer logs in
 * there, and the profile it holds is compared with the id; the naming rule is also called directly
 * through GameServer.NameOf.
 */
using DevServer;
using DevServer.Game;
using Integration.Tests.Multiplayer;

namespace Integration.Tests.DevServer;

/// <summary>The stand-in names each account by the platform player id it signed in with, so that two players of one
/// machine see two names.</summary>
public sealed class AccountNameTests : IDisposable
{
    private readonly SharedLog log = new();
    private readonly DevServerHost server;

    public AccountNameTests()
    {
        server = new DevServerHost(new DevServerOptions { Log = log });
        server.Start();
    }

    public void Dispose() => server.Dispose();

    [Fact]
    public void TwoPlayersSignedInWithTheirOwnIdsAreNamedByThemAndKeepTheNameAtTheNextLogin()
    {
        using var first = RawPeer.LogIn(server, "player-one");
        using var second = RawPeer.LogIn(server, "player-two");

        Assert.Equal(("player-one", "player-two"), (first.Profile.NickName, second.Profile.NickName));
        Assert.Equal("player-one", server.Game!.Accounts.ProfileOf(first.UserId)!.NickName);

        // Logs in again while the first peer is still connected; account and name must be the
        // same.
        using var again = RawPeer.LogIn(server, "player-one");
        Assert.Equal((first.UserId, "player-one"), (again.UserId, again.Profile.NickName));
    }

    /// <summary>
    /// The 32-character id is cut to 24; a blank id or one with a control character gives the
    /// fallback name.
    /// </summary>
    [Theory]
    [InlineData("desktop-player", "desktop-player")]
    [InlineData("a-player-id-of-thirty-two-chars.", "a-player-id-of-thirty-tw")] // cut to the longest nickname
    [InlineData("  ", SampleProfile.NickName)]
    [InlineData("bad\u0001id", SampleProfile.NickName)]
    public void APlayerIdGivesTheNickname(string playerId, string name) =>
        Assert.Equal(name, GameServer.NameOf(playerId, SampleProfile.NickName));

    [Fact]
    public void AnAccountOfAGameServicesNameBeginningWithNewStillHasNoNickname()
    {
        // An id beginning with "new" is not used as the name.
        using var peer = RawPeer.LogIn(server, "new-player");

        Assert.Equal("", peer.Profile.NickName);
    }
}
