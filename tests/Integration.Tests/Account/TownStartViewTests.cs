using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Shell;

namespace Integration.Tests.Account;

/// <summary>The town as a player first sees it: the camera on the hero at its start place, the HUD over the world. No
/// town character stands under a control of the HUD there, from any hero's start place. The play page shows the
/// very same 1280 x 720 frame scaled to its window, its proportions kept, so this holds at 915 x 412 as well.</summary>
public sealed class TownStartViewTests : AccountSession
{
    [Fact]
    public void NoTownCharacterStandsUnderAControlOfTheHudAtTheStart()
    {
        var windows = WindowManager.Instance!;
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
        windows.CloseAllWindow(WindowKey.MainUI);
        Settle();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
        }

        var pictures = Environment.GetEnvironmentVariable("WORLD_DRAW_PICTURES");
        if (pictures != null)
        {
            SavePictures(pictures);
        }

        var camera = CameraManager.Instance!.mainCamera;
        var hero = GameData.battlePlayer!;
        var eye = camera.Node.Position;
        Assert.Equal((float)hero.logicPosition.x, eye.X, 2);

        var controls = Controls(windows.windowDic[WindowKey.MainUI]);
        Assert.NotEmpty(controls);
        var looks = host.FindObjectsOfType<Npc>().Where(n => n.Node.ActiveInHierarchy && n.Node.Name.StartsWith("Npc_95", StringComparison.Ordinal))
            .SelectMany(n => n.Node.GetComponentsInChildren<SpriteRenderer>().Where(s => s.IsDrawn).Select(s => (n.Node.Name, s))).ToList();
        Assert.NotEmpty(looks);

        // Every hero starts at its costume's place; the camera stands on it there as it does on this one.
        var starts = DressCFG.items.Values.Select(d => d.Pos).Distinct().Select(p => p.Split('|'))
            .Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var faults = new List<string>();
        foreach (var start in starts)
        {
            var shift = new Vector3(start.X - (float)hero.logicPosition.x, start.Y - (float)hero.logicPosition.y, 0);
            foreach (var (name, look) in looks)
            {
                var box = ScreenBox(camera, look, shift);
                if (!Overlaps(box, new Rect(0, 0, host.ScreenWidth, host.ScreenHeight)))
                {
                    continue;
                }

                foreach (var (control, rect) in controls)
                {
                    if (Overlaps(box, rect))
                    {
                        faults.Add($"from {start}: {name}/{look.Node.Name} at {box} lies under {control} at {rect}");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The start view as the client draws it, and as the play page shows that frame in a phone's 915 x 412
    /// window: scaled to the window's height, its proportions kept, black bands beside it.</summary>
    private void SavePictures(string folder)
    {
        using var renderer = new SkiaRenderer();
        host.Renderer = renderer;
        host.Step();
        host.Renderer = null;
        Directory.CreateDirectory(folder);
        renderer.SavePng(System.IO.Path.Combine(folder, "town-start-1280x720.png"));
        using var frame = SkiaSharp.SKBitmap.Decode(renderer.EncodePng());
        using var phone = new SkiaSharp.SKBitmap(915, 412);
        using (var canvas = new SkiaSharp.SKCanvas(phone))
        {
            canvas.Clear(SkiaSharp.SKColors.Black);
            var width = 412f * frame.Width / frame.Height;
            using var image = SkiaSharp.SKImage.FromBitmap(frame);
            canvas.DrawImage(image, SkiaSharp.SKRect.Create((915 - width) / 2, 0, width, 412), new SkiaSharp.SKSamplingOptions(SkiaSharp.SKFilterMode.Linear));
        }

        using var png = phone.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(System.IO.Path.Combine(folder, "town-start-915x412.png"), png.ToArray());
    }

    /// <summary>What of the HUD a player sees and touches: its drawn graphics with a rectangle on the screen.</summary>
    private static List<(string Name, Rect Rect)> Controls(Node hud) =>
        [.. hud.GetComponentsInChildren<Graphic>().Where(g => g.IsDrawn && g.RaycastTarget && g.EffectiveAlpha > 0.05f)
            .Select(g => (Path(g.Node), UiOrder.ScreenRect(g.Node)))
            .Where(c => c.Item2.Width > 0 && c.Item2.Height > 0 && c.Item2.Width < 1000)];

    private static string Path(Node node) => node.Parent == null ? node.Name : Path(node.Parent) + "/" + node.Name;

    /// <summary>The screen rectangle (pixels, bottom left origin) a sprite covers, seen from the camera moved by shift.</summary>
    private static Rect ScreenBox(Camera camera, SpriteRenderer s, Vector3 shift)
    {
        var sprite = s.Sprite!;
        var size = s.Size ?? new Vector2(sprite.Rect.Width, sprite.Rect.Height) / sprite.PixelsPerUnit;
        var scale = UiOrder.WorldScale(s.Node);
        var at = s.Node.Position - shift;
        var min = camera.WorldToScreenPoint(at + new Vector3(-sprite.Pivot.X * size.X * scale.X, -sprite.Pivot.Y * size.Y * scale.Y, 0));
        var max = camera.WorldToScreenPoint(at + new Vector3((1 - sprite.Pivot.X) * size.X * scale.X, (1 - sprite.Pivot.Y) * size.Y * scale.Y, 0));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
