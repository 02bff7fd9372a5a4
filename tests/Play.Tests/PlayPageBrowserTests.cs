using Microsoft.Playwright;

namespace Play.Tests;

/// <summary>The page itself in a real browser, on an address that needs the token: every request it makes is answered,
/// a refused page says why in its bar, a reload takes the game back at once, and a short page folds its bar.</summary>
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
        await s.PageUntilAsync(first, "() => play.drawn > 0", TimeSpan.FromMinutes(2));

        var second = await s.OpenPageAsync();
        Watch(second);
        await s.PageUntilAsync("the second page's notice", timeout => second.Locator("#notice").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = timeout }), TimeSpan.FromMinutes(1));
        Assert.Equal("Another page is playing", await second.Locator("#status").TextContentAsync());

        // A reload of the playing page plays again, not refused.
        var refused = s.Server.PagesRefused;
        await first.ReloadAsync();
        await s.PageUntilAsync(first, "() => play.drawn > 0", TimeSpan.FromMinutes(1));
        Assert.False(await first.Locator("#notice").IsVisibleAsync());
        Assert.Equal(refused, s.Server.PagesRefused);

        lock (asked)
        {
            Assert.Empty(failed);
            Assert.DoesNotContain("/favicon.ico", asked);
            Assert.Contains("/icon.svg", asked);
        }

        // A phone held sideways: the bar folds away and the game has the whole height; the small control left brings
        // the bar back with every control it holds, and it folds again. A page as tall as the frame and the bar keeps it.
        await first.SetViewportSizeAsync(915, 412);
        var bar = first.Locator("#bar");
        await s.PageUntilAsync("the bar to fold away", timeout => bar.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = timeout }), TimeSpan.FromMinutes(1));
        var screen = (await first.Locator("#screen").BoundingBoxAsync())!;
        Assert.Equal(412, screen.Height, 0.5);
        await first.Locator("#unfold").ClickAsync();
        Assert.True(await bar.IsVisibleAsync());
        Assert.True(await first.Locator("#full").IsVisibleAsync());
        Assert.Contains("W A S D", await first.Locator("#help").TextContentAsync(), StringComparison.Ordinal);
        Assert.Equal(412 - PlaySession.BarHeight, (await first.Locator("#screen").BoundingBoxAsync())!.Height, 0.5);
        await s.PageUntilAsync("the bar to fold away", timeout => bar.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = timeout }), TimeSpan.FromMinutes(1));
        Assert.True(await first.Locator("#unfold").IsVisibleAsync());

        await first.SetViewportSizeAsync(1280, 720 + PlaySession.BarHeight);
        await s.PageUntilAsync("the bar to come back", timeout => bar.WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = timeout }), TimeSpan.FromMinutes(1));
        Assert.False(await first.Locator("#unfold").IsVisibleAsync());
        Assert.Equal(720, (await first.Locator("#screen").BoundingBoxAsync())!.Height, 0.5);
    }
}
