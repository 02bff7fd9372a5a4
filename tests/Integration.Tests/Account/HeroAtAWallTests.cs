using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;

namespace Integration.Tests.Account;

/// <summary>A real client drawn with the raster renderer: its hero walks with the keys up to a wall of the town and of
/// a room until the wall stops it, and the frame still shows most of the hero. A wall's top is drawn a cell above
/// its wall, over the actors; a wall in front of the hero (below it on screen) may hide its feet, one behind it
/// nothing of it.</summary>
public sealed class HeroAtAWallTests : AccountSession
{
    /// <summary>The share of the hero's own pixels the frame must show at a wall in front of it (its feet may be
    /// hidden) and at one behind it (nothing may be).</summary>
    private const double InFront = 0.75;
    private const double Behind = 0.97;

    /// <summary>Frames a walk to a wall may take.</summary>
    private const int WalkBound = 600;

    private SkiaRenderer renderer = null!;

    public HeroAtAWallTests()
    {
        var windows = WindowManager.Instance!;
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
        windows.CloseAllWindow(WindowKey.MainUI);
        Settle();
    }

    [Fact]
    public void InTheTownTheHeroShowsAtItsBottomAndTopWalls()
    {
        // The start lies in a free column: down to the bottom wall, then up past it to the top wall.
        using var drawn = Drawn();
        AssertShown(("S", "the town's bottom wall", InFront), ("W", "the town's top wall", Behind));
    }

    [Fact]
    public void InARoomTheHeroShowsAtItsBottomAndTopWalls()
    {
        using var drawn = Drawn();
        var townHero = Hero();
        MapManager.EnterTest("altar_lab");
        StepUntil(() => MapManager.sceneType == SceneType.Test && GameData.battlePlayer is { drawnObject: not null } hero && !ReferenceEquals(hero, townHero)
            && host.FindObjectsOfType<MeshRenderer>().Any(r => r.Node.Name == "SceneMeshCombine") && !GameLogic.isPause, "the test room");
        Step(60);

        // Off the altar's column first, so that the walk up meets the top wall and not the altar.
        Walk("D", 30);
        AssertShown(
            ("S", "the room's bottom wall", InFront),
            ("W", "the room's top wall, its face behind the hero", Behind),
            ("D", "the room's top right corner", Behind),
            ("S", "the room's bottom right corner", InFront));
    }

    /// <summary>The raster renderer draws every frame from now on.</summary>
    private SkiaRenderer Drawn()
    {
        renderer = new SkiaRenderer();
        host.Renderer = renderer;
        return renderer;
    }

    private void AssertShown(params (string Key, string Wall, double Least)[] walls)
    {
        var faults = new List<string>();
        foreach (var (key, wall, least) in walls)
        {
            var share = ShownAtWall(key);
            if (share < least)
            {
                faults.Add($"at {wall} the frame shows {share:P0} of the hero's pixels, not {least:P0}");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Walks with the key until the hero stops, then compares what the frame shows of it with what it shows
    /// with the room's tiles taken away.</summary>
    private double ShownAtWall(string key)
    {
        host.Input.PressKey(key);
        var last = new System.Numerics.Vector2(float.NaN);
        var still = 0;
        for (var frame = 0; frame < WalkBound && still < 10; frame++)
        {
            Step(1);
            var at = new System.Numerics.Vector2((float)Hero().logicPosition.x, (float)Hero().logicPosition.y);
            still = System.Numerics.Vector2.Distance(at, last) < 1e-4f ? still + 1 : 0;
            last = at;
        }

        host.Input.ReleaseKey(key);
        Assert.True(still >= 10, $"the hero never stopped walking with {key}");
        Step(10);

        var tiles = host.FindObjectsOfType<MeshRenderer>().Where(r => r.Node.Name == "SceneMeshCombine").Select(r => r.Node).ToList();
        Assert.NotEmpty(tiles);
        var shown = HerosPixels();
        tiles.ForEach(n => n.SetActive(false));
        var whole = HerosPixels();
        tiles.ForEach(n => n.SetActive(true));
        Assert.True(whole > 400, $"the hero alone draws only {whole} pixels");
        return shown / (double)whole;
    }

    /// <summary>The pixels around the hero's feet and body that change when the hero is taken out of the frame.</summary>
    private int HerosPixels()
    {
        var hero = Hero().drawnObject!;
        var with = Frame();
        hero.SetActive(false);
        var without = Frame();
        hero.SetActive(true);
        return with.Zip(without).Count(p => p.First != p.Second);
    }

    /// <summary>The frame's pixels in the hero's box: half a cell either side of it, from a quarter cell under its feet
    /// to 0.32 units over them (a hero stands 0.27 units tall; its head bar floats higher and stays out).</summary>
    private List<Color> Frame()
    {
        renderer.Draw(host);
        var world = renderer.World ?? throw new InvalidOperationException("no world camera drew");
        var at = Hero().logicPosition;
        int X(double wx) => world.X + (int)Math.Round(wx * world.PixelsPerUnit);
        int Y(double wy) => world.Y - (int)Math.Round(wy * world.PixelsPerUnit);
        var (x, y) = ((double)(float)at.x, (double)(float)at.y);
        var pixels = new List<Color>();
        for (var py = Math.Max(0, Y(y + 0.32)); py <= Math.Min(renderer.Height - 1, Y(y - 0.05)); py++)
        {
            for (var px = Math.Max(0, X(x - 0.15)); px <= Math.Min(renderer.Width - 1, X(x + 0.15)); px++)
            {
                pixels.Add(renderer.GetPixel(px, renderer.Height - 1 - py));
            }
        }

        return pixels;
    }

    private void Walk(string key, int frames)
    {
        host.Input.PressKey(key);
        Step(frames);
        host.Input.ReleaseKey(key);
        Step(5);
    }

    private void Step(int frames)
    {
        var n = 0;
        StepUntil(() => ++n > frames, $"{frames} frames");
    }

    private static ActorPlayer Hero() => GameData.battlePlayer!;
}
