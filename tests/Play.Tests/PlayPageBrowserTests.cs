using Microsoft.Playwright;

namespace Play.Tests;

/// <summary>The page itself in a real browser, on an address that needs the token: every request it makes is answered,
/// a refused page says why in its bar, and a reload takes the game back at once.</summary>
public sealed class PlayPageBrowserTests
{
    [Fact]
    public async Task ThePageAsksForNothingMissingARefusedPageSaysSoAndAReloadPlaysOn()
    {
        await using var s = await PlaySession.StartAsync(0, "--play-host", "127.0.0.1");
        Assert.Contains("?t=", s.Server.Url!.Query, StringComparison.Ordinal);
        var first = await s.OpenPageAsync();
        var failed = new List<string>();
        var asked = new List<string>();
        void Watch(IPage page) => page.Response += (_, response) =>
        {
            lock (asked)
            {
                asked.Add(new Uri(response.Url).AbsolutePath);
                if (response.Status >= 400)
                {
                    failed.Add(response.Status + " " + response.Url);
                }
            }
        };

        // The first load happened before the watch: it is loaded again, watched.
        Watch(first);
        await first.ReloadAsync();
        await first.WaitForFunctionAsync("() => play.drawn > 0", null, new PageWaitForFunctionOptions { Timeout = 120_000 });

        var second = await s.OpenPageAsync();
        Watch(second);
        await second.Locator("#notice").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = 60_000 });
        Assert.Equal("Another page is playing", await second.Locator("#status").TextContentAsync());

        // A reload of the playing page plays again, not refused.
        var refused = s.Server.PagesRefused;
        await first.ReloadAsync();
        await first.WaitForFunctionAsync("() => play.drawn > 0", null, new PageWaitForFunctionOptions { Timeout = 60_000 });
        Assert.False(await first.Locator("#notice").IsVisibleAsync());
        Assert.Equal(refused, s.Server.PagesRefused);

        lock (asked)
        {
            Assert.Empty(failed);
            Assert.DoesNotContain("/favicon.ico", asked);
            Assert.Contains("/icon.svg", asked);
        }
    }
}
