using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Sim;

namespace Integration.Tests.Account;

/// <summary>A real client drawn with the raster renderer, its hero set down at places where something else is drawn
/// over or beside it: in the town by a character or on a portal, where what stands lower on the screen is drawn in
/// front; in a level in the doorway to a room nobody has entered, where the room's mask hides the room and never the
/// hero. Each place compares the hero's pixels the frame shows with those it shows with the other thing taken away.
/// With <c>WORLD_DRAW_PICTURES=folder</c> each place's frame is written there.</summary>
public sealed class HeroDrawnWholeTests : AccountSession
{
    /// <summary>The share of the hero's own pixels that counts as drawn whole (its edge pixels blend).</summary>
    private const double Whole = 0.97;

    private SkiaRenderer renderer = null!;
    private readonly string? pictures = Environment.GetEnvironmentVariable("WORLD_DRAW_PICTURES");

    public HeroDrawnWholeTests()
    {
        var windows = WindowManager.Instance!;
        StepUntil(() => windows.HasWindow(WindowKey.BoardCastView), "the board the town entry opens");
        windows.CloseAllWindow(WindowKey.MainUI);
        Settle();
    }

    /// <summary>The raster renderer draws every frame from now on.</summary>
    private SkiaRenderer Drawn()
    {
        renderer = new SkiaRenderer();
        host.Renderer = renderer;
        return renderer;
    }

    [Fact]
    public void InTheTownWhatStandsLowerIsDrawnInFrontAndTheHeroOverAPortal()
    {
        using var drawn = Drawn();
        var looks = host.FindObjectsOfType<Npc>().ToDictionary(n => n.npcId, n => n.Node);
        var portal = host.FindObjectsOfType<EnterStory>().Single().Node;
        var faults = new List<string>();
        foreach (var (what, at, other, inFront) in new (string, Vector2, Node, bool)[]
        {
            ("just below the story collector", Foot(looks[95016], -0.1f), looks[95016], true),
            ("just below the element altar", Foot(looks[95011], -0.1f), looks[95011], true),
            ("just below the credits board", Foot(looks[95012], -0.1f), looks[95012], true),
            ("right end below the chest keeper", Foot(looks[95027], -0.1f), looks[95027], true),
            ("on the story portal", Foot(portal, 0.1f), portal, true),
            ("just behind the story collector", Foot(looks[95016], 0.06f), looks[95016], false),
        })
        {
            SetHeroDown(at);
            Save("town " + what);
            var share = Shown(other);
            if (inFront ? share < Whole : share >= Whole)
            {
                faults.Add($"{what}: the frame shows {share:P0} of the hero's pixels");
            }

            // The order itself: the hero's body and the other thing's parts on one layer, sorted by their feet.
            var body = Hero().drawnObject!.GetComponentsInChildren<SpriteRenderer>().First();
            foreach (var part in other.GetComponentsInChildren<SpriteRenderer>().Where(s => s.IsDrawn && s.SortingLayer == body.SortingLayer))
            {
                if (part.SortingOrder >= body.SortingOrder == inFront)
                {
                    faults.Add($"{what}: {part.Node.Name} sorts at {part.SortingOrder}, the hero at {body.SortingOrder}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void AHeroInTheDoorwayOfARoomNobodyEnteredIsDrawnWholeWhileTheRoomStaysCovered()
    {
        using var drawn = Drawn();
        var townHero = Hero();
        MapManager.EnterRoguelike();
        StepUntil(() => MapManager.sceneType == SceneType.Level && GameData.battlePlayer is { drawnObject: not null } h && !ReferenceEquals(h, townHero)
            && !GameLogic.isPause && MapManager.allRoomList.All(r => r.mapScene?.roomMask != null), "the first level with its rooms' masks");
        Step(90);

        var start = Hero().battleData.mapRoom!;
        var door = MapManager.mapRoomDoorList.First(d => (d.room1 == start && d.room2 is { isEnter: false }) || (d.room2 == start && d.room1 is { isEnter: false }));
        var next = door.room1 == start ? door.room2! : door.room1!;
        var (a, b) = door.LockCells();
        var middle = (Cell(a) + Cell(b)) / 2;
        var outward = Vector2.Normalize(Cell(a - door.Inward()) - Cell(a));
        if (door.room2 == start)
        {
            outward = -outward;
        }

        // The doorway's point on the edge of the mask of the room beyond, then a little to and fro across that edge,
        // until the mask would cut part of the hero.
        var mask = next.mapScene!.roomMask!;
        var edge = Vector2.Clamp(middle, mask.boundsMin, mask.boundsMin + mask.boundsSize);
        var masks = host.FindObjectsOfType<RoomMask>().Select(m => m.Node).ToList();
        var body = Hero().drawnObject!.GetComponentsInChildren<SpriteRenderer>(true).Where(s => s.ThroughCover).ToList();
        Assert.Contains(body, s => s.Node.GetComponent<UpdateOrderDynamic>() != null);
        // The place where the most of the hero would be cut, with the hero half in the room beyond at most.
        var (cut, best) = (1.0, edge);
        for (var d = -0.2f; d <= 0.6f; d += 0.05f)
        {
            SetHeroDown(edge + (outward * d));
            body.ForEach(s => s.ThroughCover = false);
            var share = Shown([.. masks]);
            body.ForEach(s => s.ThroughCover = true);
            if (share >= 0.4 && share < cut)
            {
                (cut, best) = (share, edge + (outward * d));
            }
        }

        SetHeroDown(best);
        Assert.True(cut < 0.8, $"no place in the doorway where the mask of the room beyond lies over the hero ({cut:P0} shown)");
        body.ForEach(s => s.ThroughCover = false);
        Save("doorway, the hero cut as it was");
        body.ForEach(s => s.ThroughCover = true);
        var whole = Shown([.. masks]);
        Save("doorway");
        Assert.True(whole >= Whole, $"in the doorway the frame shows {whole:P0} of the hero's pixels");

        // Nothing but the hero shows through: the frame differs from the cut one only where the hero's own pixels are.
        var ownPixels = HerosPixelMask();
        var with = Frame();
        body.ForEach(s => s.ThroughCover = false);
        var without = Frame();
        body.ForEach(s => s.ThroughCover = true);
        var stray = with.Select((p, i) => p != without[i] && !ownPixels[i]).Count(x => x);
        Assert.True(stray == 0, $"{stray} pixels beside the hero show through the mask of the room beyond");

        // The room beyond was never entered: its mask still covers it whole.
        Assert.False(next.isEnter);

        // Back in the start room, its mask dimmed as when everyone has left it: the hero is still drawn whole.
        var startMask = start.mapScene!.roomMask!;
        SetHeroDown(middle - (outward * 1.2f));
        startMask.ChangeStatus(false, new Vector2(middle.X, middle.Y) - (outward * 2f));
        Step(120);
        Assert.True(startMask.showCompelete);
        body.ForEach(s => s.ThroughCover = false);
        var dimmed = Shown([.. masks]);
        body.ForEach(s => s.ThroughCover = true);
        var seen = Shown([.. masks]);
        Save("visited room dimmed");
        // Its edge pixels that are nearly but not quite solid keep a trace of the dim over the floor beside them.
        Assert.True(dimmed < 0.5 && seen >= 0.95, $"in the dimmed room the frame shows {seen:P0} of the hero's pixels ({dimmed:P0} with the mask over it)");
    }

    /// <summary>A point beside a node's foot: dy above it (negative: below).</summary>
    private static Vector2 Foot(Node node, float dy) => new(node.Position.X, node.Position.Y + dy);

    private static Vector2 Cell(FixVector2 cell)
    {
        var p = MapManager.GetPos((int)(long)cell.x, (int)(long)cell.y);
        return new Vector2((float)p.x, (float)p.y);
    }

    /// <summary>Puts the hero down at the point, its drawing there at once, with the logic held so that nothing it
    /// stands on (a portal, a doorway) acts.</summary>
    private void SetHeroDown(Vector2 at)
    {
        GameLogic.isPause = false;
        Hero().SetPosition(new FixVector2(Fix64.FromSingle(at.X), Fix64.FromSingle(at.Y)));
        GameLogic.isPause = true;
        Hero().drawnObject!.LocalPosition = new Vector3(at.X, at.Y, 0);
        Step(40);

        // A portal's zone notices the hero set down on it and opens its window: closed again, the world shows.
        WindowManager.Instance!.CloseAllWindow(WindowKey.MainUI);
        Step(5);
    }

    /// <summary>The share of the hero's solid pixels that the frame shows as they are with the hero drawn over
    /// everything. Solid: pixels the hero paints whatever lies beneath it (the same over the others as without them,
    /// its see-through shadow and blended edges left out).</summary>
    private double Shown(params Node[] others)
    {
        var shown = Frame();
        var parts = Hero().drawnObject!.GetComponentsInChildren<SpriteRenderer>().Select(p => (p, p.SortingLayer, p.SortingOrder)).ToList();
        parts.ForEach(p => (p.p.SortingLayer, p.p.SortingOrder) = ("UI", 1_000_000 + p.SortingOrder));
        var own = HerosPixelMask();
        var over = Frame();
        foreach (var n in others)
        {
            n.SetActive(false);
        }

        var alone = Frame();
        foreach (var n in others)
        {
            n.SetActive(true);
        }

        parts.ForEach(p => (p.p.SortingLayer, p.p.SortingOrder) = (p.SortingLayer, p.SortingOrder));
        renderer.Draw(host);
        var solid = own.Select((p, i) => p && Same(over[i], alone[i])).ToList();
        var count = solid.Count(p => p);
        Assert.True(count > 300, $"the hero alone draws only {count} solid pixels");
        return solid.Select((p, i) => p && Same(shown[i], over[i])).Count(x => x) / (double)count;
    }

    private static bool Same(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;

    /// <summary>Which pixels of the hero's box change when the hero is taken out of the frame.</summary>
    private bool[] HerosPixelMask()
    {
        var hero = Hero().drawnObject!;
        var with = Frame();
        hero.SetActive(false);
        var without = Frame();
        hero.SetActive(true);
        return [.. with.Zip(without, (x, y) => x != y)];
    }

    /// <summary>The frame's pixels in the hero's box: half a cell either side of it, from a quarter cell under its feet
    /// to 0.32 units over them.</summary>
    private List<Color> Frame()
    {
        renderer.Draw(host);
        var world = renderer.World ?? throw new InvalidOperationException("no world camera drew");
        var at = Hero().drawnObject!.Position;
        int X(double wx) => world.X + (int)Math.Round(wx * world.PixelsPerUnit);
        int Y(double wy) => world.Y - (int)Math.Round(wy * world.PixelsPerUnit);
        var pixels = new List<Color>();
        for (var py = Math.Max(0, Y(at.Y + 0.32)); py <= Math.Min(renderer.Height - 1, Y(at.Y - 0.05)); py++)
        {
            for (var px = Math.Max(0, X(at.X - 0.15)); px <= Math.Min(renderer.Width - 1, X(at.X + 0.15)); px++)
            {
                pixels.Add(renderer.GetPixel(px, renderer.Height - 1 - py));
            }
        }

        return pixels;
    }

    private void Save(string name)
    {
        if (pictures != null)
        {
            renderer.Draw(host);
            Directory.CreateDirectory(pictures);
            renderer.SavePng(System.IO.Path.Combine(pictures, name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal) + ".png"));
        }
    }

    private void Step(int frames)
    {
        var n = 0;
        StepUntil(() => ++n > frames, $"{frames} frames");
    }

    private static ActorPlayer Hero() => GameData.battlePlayer!;
}
