using System.Text.Json;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Shell;
using Game.Startup;
using Game.UI.Hud;
using Microsoft.Playwright;
using Tests.Shared;
using Xunit.Abstractions;

namespace Play.Tests;

/// <summary>What the page lays over the game's picture: the boot status only until the game's own loading screen
/// prints it, and the frames-per-second line and the control that unfolds the bar where they cover neither each other
/// nor any of the HUD's counters, buttons and portraits.</summary>
public sealed class PageOverlayBrowserTests(ITestOutputHelper output)
{
    // Every change of the page's status overlay and of the bar's status line, with the frame the page showed then.
    private const string WatchStatus = """
        window.statusSeen = [];
        document.addEventListener('DOMContentLoaded', () => {
          const loading = document.getElementById('loading');
          const line = document.getElementById('status');
          const note = (what) => window.statusSeen.push({ what, shown: loading.style.display === 'block', text: what === 'bar' ? line.textContent : loading.textContent,
            frame: window.play ? window.play.shown : 0, drawn: window.play ? window.play.drawn : 0 });
          new MutationObserver(() => note('overlay')).observe(loading, { attributes: true, childList: true, characterData: true, subtree: true });
          new MutationObserver(() => note('bar')).observe(line, { childList: true, characterData: true, subtree: true });
        });
        """;

    // The page rectangles of the overlays that are shown now and the picture's.
    private const string Overlays = """
        () => {
          const box = (id) => { const e = document.getElementById(id); const r = e.getBoundingClientRect();
            return getComputedStyle(e).display === 'none' ? null : { x: r.x, y: r.y, w: r.width, h: r.height }; };
          return JSON.stringify({ fps: box('fps'), unfold: box('unfold'), screen: box('screen'), bar: box('bar') });
        }
        """;

    private sealed record Box(double X, double Y, double W, double H)
    {
        public bool Meets(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;

        public override string ToString() => $"({X:0.#}, {Y:0.#}, {W:0.#} x {H:0.#})";
    }

    private sealed record Placed(Box? Fps, Box? Unfold, Box Screen, Box? Bar);

    [Fact]
    public async Task TheStatusLeavesThePictureOnceTheGameDrawsItAndTheOverlaysKeepOffTheHud()
    {
        await using var s = await PlaySession.StartAsync(0, holdBoot: true);
        var page = await s.OpenPageAsync(initScript: WatchStatus);

        // The page is connected before the boot's first frame, so it sees the boot from its beginning.
        await s.PageUntilAsync(page, "() => window.play !== undefined", TimeSpan.FromMinutes(2));

        // The boot is held, so no frame moves: the connection has nothing to count, and the stall bound only keeps a
        // page that never connects from holding the run to its hang limit.
        Assert.True(Stall.Until(() => s.Server.PageConnected, () => 0), "the page did not connect");

        s.ReleaseBoot();
        await s.UntilAsync("the town under the announcement board", () => WindowManager.Instance?.HasWindow(WindowKey.BoardCastView) == true
            && GameData.battlePlayer != null && MainUI.Instance is { } ui && ui.Node.ActiveInHierarchy, TimeSpan.FromMinutes(3));
        var inTown = await s.OnMain(() => s.Host.FrameCount);
        await s.PageUntilAsync(page, $"() => play.shown >= {inTown}", TimeSpan.FromMinutes(2));

        // The overlay printed the status until the first frame drawn from the one the game's loading screen is drawn
        // in, and never again; the bar's status line went on with the boot's later steps.
        var from = s.Server.LoadingScreenFrame;
        Assert.NotNull(from);
        var seen = JsonSerializer.Deserialize<List<JsonElement>>(await page.EvaluateAsync<string>("() => JSON.stringify(window.statusSeen)"))!;
        foreach (var change in seen)
        {
            output.WriteLine(change.ToString());
        }

        static bool Shown(JsonElement e) => e.GetProperty("what").GetString() == "overlay" && e.GetProperty("shown").GetBoolean() && e.GetProperty("text").GetString() != "";
        static long Frame(JsonElement e) => e.GetProperty("drawn").GetInt64() == 0 ? -1 : e.GetProperty("frame").GetInt64();
        Assert.Contains(seen, Shown);
        Assert.All(seen.Where(Shown), e => Assert.True(Frame(e) < from, $"the status over the picture at frame {Frame(e)}, the game's loading screen drawn from {from}"));
        var hidden = seen.FindIndex(seen.FindIndex(Shown), e => e.GetProperty("what").GetString() == "overlay" && !e.GetProperty("shown").GetBoolean());
        Assert.True(hidden >= 0 && Frame(seen[hidden]) >= from, "the overlay was not hidden once the loading screen was drawn");
        Assert.Contains(seen.Skip(hidden), e => e.GetProperty("what").GetString() == "bar" && e.GetProperty("text").GetString() != "");
        Assert.False(await page.Locator("#loading").IsVisibleAsync());

        // The HUD's counters, buttons and portraits as the picture shows them (pixels from the top left).
        var hud = await s.OnMain(() => MainUI.Instance!.Node.GetComponentsInChildren<Graphic>()
            .Where(g => g.IsDrawn && g.EffectiveAlpha > 0.05f && g is Image { Sprite: not null } or Label { Text.Length: > 0 })
            .Select(g => (Name: g.Node.Name, Rect: UiOrder.ScreenRect(g.Node)))
            .Where(r => r.Rect.Width > 0 && r.Rect.Height > 0 && r.Rect.Width * r.Rect.Height < 1280 * 720 / 4)
            .Select(r => (r.Name, Rect: new Box(r.Rect.X, 720 - r.Rect.Y - r.Rect.Height, r.Rect.Width, r.Rect.Height)))
            .ToList());
        Assert.NotEmpty(hud);
        output.WriteLine(string.Join("\n", hud.Select(h => h.Name + " " + h.Rect)));

        await page.Keyboard.PressAsync("F3");
        await s.PageUntilAsync("the F3 line", timeout => page.Locator("#fps").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = timeout }), TimeSpan.FromMinutes(1));

        // At 1280 x 720 the picture fills the stage; at 915 x 412 with touch it is folded to the whole height, with
        // black bands beside it, and unfolded under the bar.
        Check("1280 x 720", 1280, await PlacedAsync(page, "() => 0"));
        await page.SetViewportSizeAsync(915, 412);
        await s.PageUntilAsync("the bar folded away", timeout => page.Locator("#bar").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Hidden, Timeout = timeout }), TimeSpan.FromMinutes(1));
        var folded = await PlacedAsync(page, "() => 0");
        Assert.NotNull(folded.Unfold);
        Check("915 x 412, folded", 915, folded);

        // The control's own click unfolds the bar at once (it folds again a few seconds later).
        var unfolded = await PlacedAsync(page, "() => document.getElementById('unfold').click()");
        Assert.NotNull(unfolded.Bar);
        Check("915 x 412, unfolded", 915, unfolded);

        void Check(string size, int width, Placed placed)
        {
            output.WriteLine($"{size}: screen {placed.Screen}, F3 line {placed.Fps}, control {placed.Unfold}");
            Assert.NotNull(placed.Fps);
            var scale = placed.Screen.W / 1280;
            var overlays = new[] { ("the F3 line", placed.Fps), ("the control", placed.Unfold) }.Where(o => o.Item2 != null).ToList();
            foreach (var (what, box) in overlays)
            {
                foreach (var (name, rect) in hud)
                {
                    var onPage = new Box(placed.Screen.X + (rect.X * scale), placed.Screen.Y + (rect.Y * scale), rect.W * scale, rect.H * scale);
                    Assert.False(box!.Meets(onPage), $"{size}: {what} {box} covers the HUD's {name} {onPage}");
                }

                Assert.True(box!.X >= 0 && box.Y >= (placed.Bar is { } bar ? bar.H : 0) && box.X + box.W <= width, $"{size}: {what} {box} is not on the stage");
            }

            if (placed.Unfold != null)
            {
                Assert.False(placed.Fps!.Meets(placed.Unfold), $"{size}: the F3 line {placed.Fps} and the control {placed.Unfold} meet");
            }
        }
    }

    private static async Task<Placed> PlacedAsync(IPage page, string before)
    {
        var json = await page.EvaluateAsync<string>($"() => {{ ({before})(); return ({Overlays})(); }}");
        using var doc = JsonDocument.Parse(json);
        Box? Of(string name) => doc.RootElement.GetProperty(name) is { ValueKind: JsonValueKind.Object } e
            ? new Box(e.GetProperty("x").GetDouble(), e.GetProperty("y").GetDouble(), e.GetProperty("w").GetDouble(), e.GetProperty("h").GetDouble())
            : null;
        return new Placed(Of("fps"), Of("unfold"), Of("screen")!, Of("bar"));
    }
}
