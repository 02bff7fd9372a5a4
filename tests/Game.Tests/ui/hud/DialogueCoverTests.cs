using System.Numerics;
using Engine;
using Game.Core;
using Game.Shell;
using Game.Tests.Config;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The speech box on the shipped interface root, with the HUD and the pause menu under its window layer, drawn
/// by the raster renderer: the pause menu the player opens beside a town character is not covered by its greeting and
/// takes the touches where the box lies; the greeting is back when the menu closes, and a line stays up when the HUD
/// closes.</summary>
public sealed class DialogueCoverTests : GameTest
{
    private static Layout Shipped(string key) =>
        Layout.Parse(key, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json")));

    private static bool Under(Node? node, Node ancestor)
    {
        for (; node != null; node = node.Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The box's area on the screen, sampled every 8 pixels.</summary>
    private static List<Color> BoxPixels(SkiaRenderer renderer, Dialogue box)
    {
        var area = UiOrder.ScreenRect(box.dialogIcon.Node);
        var pixels = new List<Color>();
        for (var y = (int)area.Y; y < (int)area.YMax; y += 8)
        {
            for (var x = (int)area.X; x < (int)area.XMax; x += 8)
            {
                pixels.Add(renderer.GetPixel(x, y));
            }
        }

        return pixels;
    }

    [Fact]
    public void AGreetingStaysOutOfThePauseMenusWayIsBackWhenItClosesAndOutlivesTheHud()
    {
        using var f = new HudFixture();
        using var renderer = new SkiaRenderer();
        f.host.ScreenWidth = 1280;
        f.host.ScreenHeight = 720;
        f.host.Renderer = renderer;
        var root = Shipped(WindowKey.UIRoot).Instantiate();
        var windows = root.Find("window")!;
        f.ui.Node.SetParent(windows);
        var manager = WindowManager.Instance!;
        var pause = Shipped(WindowKey.PauseView).Instantiate(windows);
        pause.SetActive(false);
        manager.windowDic[WindowKey.PauseView] = pause;
        var box = root.GetComponentsInChildren<Dialogue>(true).Single();
        manager.OpenWindow(WindowKey.PauseView);
        f.Step(2);
        var covered = BoxPixels(renderer, box);

        // Drawn on the frame after the one that takes the line.
        EventSystem.DispatchEvent(EventType.ShowDialogue, new ShowDialogueData(true, "Ranking board: the players' rankings.", "F4EEDB", "", "Bubble_Bg"));
        f.Step(2);
        Assert.True(box.main.ActiveInHierarchy && Dialogue.isShowing); // the line is up, only out of the menu's way
        Assert.Equal(covered, BoxPixels(renderer, box));
        var centre = new Vector2(640, 160);
        Assert.True(Under(UiPointer.GraphicAt(f.host, centre), pause), "a tap on the box's place reaches the pause menu");

        // The character is still in reach: with the menu closed its greeting is on the HUD again and takes the tap.
        manager.CloseWindow(WindowKey.PauseView);
        f.Step(2);
        var corner = UiOrder.ScreenRect(box.dialogIcon.Node);
        Assert.Equal(box.dialogIcon.Color, renderer.GetPixel((int)corner.X + 4, (int)corner.Y + 4));
        Assert.Same(box.tapBtn.Node, UiPointer.GraphicAt(f.host, centre));

        // The tutorial says its last line as it closes the HUD: the line stays on screen without it.
        manager.windowDic[WindowKey.MainUI] = f.ui.Node;
        manager.CloseWindow(WindowKey.MainUI);
        f.Step(2);
        Assert.False(f.ui.Node.ActiveSelf);
        Assert.Equal(box.dialogIcon.Color, renderer.GetPixel((int)corner.X + 4, (int)corner.Y + 4));
    }
}
