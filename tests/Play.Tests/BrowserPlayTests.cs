using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using GameMode = VlPb.GameMode;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;
using Game.Startup;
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
    public const double MeanChannelBound = 3.0;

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

        // After the walk what the page shows is still the frame drawn.
        await CanvasIsTheFrameDrawnAsync(s, page);

        // Level 1-1 by a click on the story window's enter button.
        var enter = await s.OnMain(() => Center(((Game.UI.Events.StoryLevelView)WindowManager.Instance!.windowDic[WindowKey.StoryLevelView].GetComponent<Game.UI.Events.StoryLevelView>()!).enterBtn.Node));
        (cx, cy) = await PlaySession.PagePointAsync(page, enter);
        await page.Mouse.ClickAsync(cx, cy);
        await s.UntilAsync("story level 1-1", () => GameData.gameMode == GameMode.Story && MapManager.currWorld == 1 && MapManager.currSubLevel == 1
            && GameData.battlePlayer != null && MainUI.Instance is { } ui && ui.Node.ActiveInHierarchy
            && s.Host.FindObjectsOfType<Loading>(includeInactive: true).FirstOrDefault() is not { Node.ActiveInHierarchy: true },
            TimeSpan.FromMinutes(2), () => $"mode {GameData.gameMode}, {MapManager.currWorld}-{MapManager.currSubLevel}; {Windows()}");

        // The level may start with its reward window (a draw of this device), which holds the hero's moves. It opens
        // at the screen's corner, out of a player's reach, under the layer it is placed on: until that is mended the
        // test closes it as its cancel button would.
        if (await s.OnMain(() => WindowManager.Instance!.HasWindow(WindowKey.LevelRewardView)))
        {
            output.WriteLine("the level's reward window opened; closed as its cancel button does");
            await s.OnMain(() =>
            {
                WindowManager.Instance!.windowDic[WindowKey.LevelRewardView].GetComponent<LevelRewardView>()!.Close();
                return true;
            });
            await s.UntilAsync("the level's reward window to close", () => !WindowManager.Instance!.HasWindow(WindowKey.LevelRewardView), state: Windows);
        }

        // Two fingers: one holds the move stick, the other holds an element button until its own spell is cast.
        var (stick, button, casts) = await s.OnMain(() =>
        {
            var item = MainUI.Instance!.skillItems.First(i => i.element != 0 && i.Node.ActiveInHierarchy);
            return (Center(MainUI.Instance.moveJoystick.joystickPoint!), Center(item.Node), Casts());
        });
        var touch = await page.Context.NewCDPSessionAsync(page);
        var (sx, sy) = await PlaySession.PagePointAsync(page, stick);
        var (bx, by) = await PlaySession.PagePointAsync(page, button);
        await Touch(touch, "touchStart", (sx, sy, 1));
        await Touch(touch, "touchMove", (sx + 40, sy, 1));
        await s.UntilAsync("the hero's move command to the right", () => GameData.battlePlayer!.battleData.moveDirect.x > Fix64.Zero, TimeSpan.FromSeconds(30),
            () => $"stick held {MainUI.Instance!.moveJoystick.touchPresent}, knob {MainUI.Instance.moveJoystick.joystickPoint!.LocalPosition}, dynamic {MainUI.Instance.moveJoystick.isDynamic}, "
                + $"touches [{string.Join(", ", s.Host.Input.Touches)}], forbid {GameData.battlePlayer!.battleData.isForbid}, stay {GameData.battlePlayer.battleData.isStay}, "
                + $"move {GameData.battlePlayer.battleData.moveDirect}, pressed {s.Host.Pointer.Pressed(0)?.Node.Path} at knob {Engine.UiPointer.TargetAt(s.Host, stick)?.Node.Path}; {Windows()}");
        await Touch(touch, "touchStart", (sx + 40, sy, 1), (bx, by, 2));
        await s.UntilAsync("the held element's spell", () => Casts() > casts, TimeSpan.FromMinutes(1),
            () => $"skill objects {Casts()} (before {casts}); buttons: " + string.Join("; ", MainUI.Instance!.skillItems.Select(i => $"{i.element} pressed {i.isPress}")));
        Assert.True(await s.OnMain(() => GameData.battlePlayer!.battleData.moveDirect.x > Fix64.Zero), "The stick's finger let go while the second finger cast.");
        await Touch(touch, "touchEnd");
        await s.UntilAsync("both fingers to be let go", () => s.Host.Input.TouchCount == 0 && !MainUI.Instance!.moveJoystick.touchPresent
            && MainUI.Instance.skillItems.All(i => !i.isPress));

        // Keys are the engine's keyboard state, held from the page's key down to its key up; a hidden page sends the
        // game to the background and a shown one brings it back.
        await page.Keyboard.DownAsync("a");
        await s.UntilAsync("A to be held", () => s.Host.Input.GetKey("A"));
        await page.Keyboard.UpAsync("a");
        await s.UntilAsync("A to be let go", () => !s.Host.Input.GetKey("A"));
        await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { configurable: true, get: () => true }); document.dispatchEvent(new Event('visibilitychange')); }");
        await s.UntilAsync("the background", () => s.Host.InBackground);
        await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { configurable: true, get: () => false }); document.dispatchEvent(new Event('visibilitychange')); }");
        await s.UntilAsync("the foreground", () => !s.Host.InBackground);

        await CanvasIsTheFrameDrawnAsync(s, page);
    }

    /// <summary>What the canvas shows at 1:1 is the frame the renderer drew, within the codec's loss.</summary>
    private async Task CanvasIsTheFrameDrawnAsync(PlaySession s, IPage page)
    {
        var shown = await page.EvaluateAsync<long>("() => { play.hold = true; return play.shown; }");
        var canvas = await page.Locator("#screen").ScreenshotAsync();
        var drawn = s.Server.SentFramePng(shown);
        Assert.NotNull(drawn);
        var difference = MeanChannelDifference(canvas, drawn);
        output.WriteLine($"frame {shown}: mean channel difference {difference:F2}");
        Assert.InRange(difference, 0, MeanChannelBound);
        await page.EvaluateAsync("() => play.release()");
    }

    [Fact]
    public async Task OnePagePlaysAtATimeAndAPageThatGoesAwayLeavesNothingHeld()
    {
        await using var s = await PlaySession.StartAsync();
        var first = await s.OpenPageAsync();
        await s.PageUntilAsync(first, "() => play.drawn > 0", TimeSpan.FromMinutes(2));

        var second = await s.OpenPageAsync();
        await s.PageUntilAsync("the second page's notice", timeout => second.Locator("#notice").WaitForAsync(new LocatorWaitForOptions { State = WaitForSelectorState.Visible, Timeout = timeout }), TimeSpan.FromMinutes(1));
        Assert.Equal(Engine.Play.PlayServer.BusyText, await second.Locator("#notice").TextContentAsync());
        Assert.Equal(0, await second.EvaluateAsync<int>("() => play.drawn"));
        Assert.Equal(1, s.Server.PagesRefused);

        // A finger and a key down when the page closes are let go; the game goes on without a page.
        var (x, y) = await PlaySession.PagePointAsync(first, new Vector2(640, 700));
        await first.Mouse.MoveAsync(x, y);
        await first.Mouse.DownAsync();
        await first.Keyboard.DownAsync("s");
        await s.UntilAsync("the finger and the key", () => s.Host.Input.TouchCount == 1 && s.Host.Input.GetKey("S"));
        await first.Context.CloseAsync();
        await s.UntilAsync("the page to be gone with nothing held", () => !s.Server.PageConnected && s.Host.Input.TouchCount == 0 && !s.Host.Input.GetKey("S"));
        var frame = await s.OnMain(() => s.Host.FrameCount);
        await s.UntilAsync("frames with no page", () => s.Host.FrameCount > frame + 30);

        // The refused page plays once it is reloaded.
        await second.ReloadAsync();
        await s.PageUntilAsync(second, "() => play.drawn > 0", TimeSpan.FromMinutes(1));
        Assert.False(await second.Locator("#notice").IsVisibleAsync());
    }

    /// <summary>The hero's spells and their objects in the run.</summary>
    private static int Casts() => GameData.logicObjects.Count(o =>
        o is Game.Skills.SkillBase { caster: ActorPlayer { IsLocalPlayer: true } } or Game.SkillObjects.SkillSubBase { caster: ActorPlayer { IsLocalPlayer: true } });

    private static Task Touch(ICDPSession cdp, string type, params (float X, float Y, int Id)[] points) =>
        cdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = type,
            ["touchPoints"] = points.Select(p => new Dictionary<string, object> { ["x"] = p.X, ["y"] = p.Y, ["id"] = p.Id }).ToArray(),
        });

    private static double MeanChannelDifference(byte[] pngA, byte[] pngB)
    {
        using var a = SKBitmap.Decode(pngA).Copy(SKColorType.Rgba8888);
        using var b = SKBitmap.Decode(pngB).Copy(SKColorType.Rgba8888);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        long sum = 0;
        for (var i = 0; i < pa.Length; i += 4)
        {
            sum += Math.Abs(pa[i] - pb[i]) + Math.Abs(pa[i + 1] - pb[i + 1]) + Math.Abs(pa[i + 2] - pb[i + 2]);
        }

        return sum / (pa.Length / 4 * 3.0);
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
