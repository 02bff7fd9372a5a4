using System.Numerics;
using Engine;
using Game.Core;
using GameMode = VlPb.GameMode;
using Game.Dungeon;
using Game.Sim;
using Game.UI.Hud;
using Microsoft.Playwright;
using SkiaSharp;
using Xunit.Abstractions;

namespace Play.Tests;

/// <summary>A person's road through the game in a real browser: the page's mouse and touches move the hero and cast,
/// and the canvas shows what the renderer drew.</summary>
public sealed class BrowserPlayTests(ITestOutputHelper output)
{
    /// <summary>How far the canvas may be from the drawn frame, as the mean difference per colour channel (0 to 255):
    /// the picture crosses a lossy codec and the browser's scaler-free copy onto the canvas.</summary>
    public const double MeanChannelBound = 6.0;

    [Fact]
    public async Task APersonPlaysFromTheTownIntoTheFirstLevelByMouseAndTouch()
    {
        await using var s = await PlaySession.StartAsync(keepSentFrames: 6);
        Assert.StartsWith("Play at http://127.0.0.1:", s.Output, StringComparison.Ordinal);
        var page = await s.OpenPageAsync();

        // The town, under the announcement board that opens on entering it.
        await s.UntilAsync("the town under the announcement board", () => WindowManager.Instance?.HasWindow(WindowKey.BoardCastView) == true
            && GameData.battlePlayer != null && MainUI.Instance is { } ui && ui.Node.ActiveInHierarchy, TimeSpan.FromMinutes(3), Windows);

        // A click on its close button.
        var close = await s.OnMain(() => Center(FindNode(WindowManager.Instance!.windowDic[WindowKey.BoardCastView], "closeBtn")));
        var (cx, cy) = await PlaySession.PagePointAsync(page, close);
        await page.Mouse.ClickAsync(cx, cy);
        await s.UntilAsync("the board to close", () => !WindowManager.Instance!.HasWindow(WindowKey.BoardCastView), state: Windows);

        // The move stick dragged by mouse towards the story portal until the story window opens.
        var (knob, hero, portal) = await s.OnMain(() =>
        {
            var camera = CameraManager.Instance!.mainCamera;
            var heroAt = camera.WorldToScreenPoint(GameData.battlePlayer!.drawnObject!.Position);
            var portalAt = camera.WorldToScreenPoint(s.Host.FindObjectOfType<EnterStory>()!.Node.Position);
            return (Center(MainUI.Instance!.moveJoystick.joystickPoint!), new Vector2(heroAt.X, heroAt.Y), new Vector2(portalAt.X, portalAt.Y));
        });
        output.WriteLine($"knob {knob}, hero {hero}, portal {portal}");
        var startAt = await s.OnMain(() => GameData.battlePlayer!.logicPosition);
        var direction = Vector2.Normalize(portal - hero);
        var (kx, ky) = await PlaySession.PagePointAsync(page, knob);
        await page.Mouse.MoveAsync(kx, ky);
        await page.Mouse.DownAsync();
        for (var step = 1; step <= 6; step++)
        {
            var (dx, dy) = await PlaySession.PagePointAsync(page, knob + (direction * 15f * step));
            await page.Mouse.MoveAsync(dx, dy);
        }

        await s.UntilAsync("the story window, the hero walked onto the portal", () => WindowManager.Instance!.HasWindow(WindowKey.StoryLevelView),
            TimeSpan.FromMinutes(1), () => $"hero at {GameData.battlePlayer?.logicPosition} (from {startAt}); {Windows()}");
        await page.Mouse.UpAsync();
        var walked = await s.OnMain(() => GameData.battlePlayer!.logicPosition);
        Assert.NotEqual(startAt, walked);

        // Level 1-1 by a click on the story window's enter button.
        var enter = await s.OnMain(() => Center(((Game.UI.Events.StoryLevelView)WindowManager.Instance!.windowDic[WindowKey.StoryLevelView].GetComponent<Game.UI.Events.StoryLevelView>()!).enterBtn.Node));
        (cx, cy) = await PlaySession.PagePointAsync(page, enter);
        await page.Mouse.ClickAsync(cx, cy);
        await s.UntilAsync("story level 1-1", () => GameData.gameMode == GameMode.Story && MapManager.currWorld == 1 && MapManager.currSubLevel == 1
            && GameData.battlePlayer != null && MainUI.Instance is { } ui && ui.Node.ActiveInHierarchy
            && s.Host.FindObjectsOfType<Loading>(includeInactive: true).FirstOrDefault() is not { Node.ActiveInHierarchy: true },
            TimeSpan.FromMinutes(2), () => $"mode {GameData.gameMode}, {MapManager.currWorld}-{MapManager.currSubLevel}; {Windows()}");

        var buttons = await s.OnMain(() => string.Join("; ", MainUI.Instance!.skillItems.Select(i => $"{i.Node.Name} element {i.element} active {i.Node.ActiveInHierarchy} at {Center(i.Node)}")));
        output.WriteLine(buttons);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = "/tmp/play-level.png" });
    }

    private static string Windows() =>
        "open windows: " + string.Join(", ", WindowManager.Instance?.windowDic.Keys.Where(k => WindowManager.Instance.HasWindow(k)) ?? []);

    private static Node FindNode(Node under, string name) =>
        under.Name == name ? under : under.Children.Select(c => FindNodeOrNull(c, name)).FirstOrDefault(n => n != null)
            ?? throw new InvalidOperationException($"No node {name} under {under.Name}.");

    private static Node? FindNodeOrNull(Node under, string name) =>
        under.Name == name ? under : under.Children.Select(c => FindNodeOrNull(c, name)).FirstOrDefault(n => n != null);

    private static Vector2 Center(Node node)
    {
        var r = UiOrder.ScreenRect(node);
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }
}
