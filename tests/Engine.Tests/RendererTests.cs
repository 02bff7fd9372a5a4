using System.Numerics;

namespace Engine.Tests;

/// <summary>The raster renderer on a tiny screen: what lands on top, colours, fills, text and the frame read back.</summary>
public sealed class RendererTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Blue = new(0, 0, 1);

    private readonly TestHost test = new();
    private readonly SkiaRenderer renderer = new();

    public RendererTests()
    {
        // 16 x 16 pixels; the world camera sees 16 x 16 units, one pixel each, centred on the origin.
        Host.ScreenWidth = 16;
        Host.ScreenHeight = 16;
        Host.Renderer = renderer;
        var camera = new Node("camera").AddComponent<Camera>();
        camera.Node.LocalPosition = new Vector3(0, 0, -10);
        camera.OrthographicSize = 8;
        camera.BackgroundColor = Color.Black;
    }

    private EngineHost Host => test.Host;

    public void Dispose()
    {
        renderer.Dispose();
        test.Dispose();
    }

    [Theory]
    [InlineData("Default", 5, "Default", 1, "first")]
    [InlineData("Default", 1, "Default", 5, "second")]
    [InlineData("Scene", 0, "TerrainSurface", 9, "first")]
    [InlineData("Default", 3, "Default", 3, "second")]
    public void SpritesDrawBySortingLayerThenOrderThenTreeOrder(string firstLayer, int firstOrder, string secondLayer, int secondOrder, string onTop)
    {
        Sprite("first", Red, 8, firstLayer, firstOrder);
        Sprite("second", Green, 8, secondLayer, secondOrder);

        Host.Step();

        Assert.Equal(onTop == "first" ? Red : Green, Pixel(8, 8));
        Assert.Equal(Color.Black, Pixel(0, 0));
    }

    [Fact]
    public void AnEmitterIsDrawnAsItsShapeOverTheSpritesAndNotOnceItStopsLooping()
    {
        // A glow over a sprite on the default layer, and a beam from (2, -6) a quarter turn from the left: upwards.
        Sprite("floor", Blue, 4, "Default", 100).Node.LocalPosition = new Vector3(-4, 0, 0);
        var glow = new Node("glow") { LocalPosition = new Vector3(-4, 0, 0) }.AddComponent<ParticleSystem>();
        glow.Color = Red;
        glow.Radius = 2.5f;
        var beam = new Node("beam") { LocalPosition = new Vector3(2, -6, 0) }.AddComponent<ParticleSystem>();
        beam.Shape = ParticleShape.Beam;
        beam.Color = Green;
        beam.Radius = 1f;
        beam.LengthPerSize = 1f;
        beam.StartSize = 10f;
        beam.StartRotation = MathF.PI / 2f;

        Host.Step();

        Assert.True(Pixel(4, 8).R > 0.5f && Pixel(4, 8).B < 0.5f, "the glow is under the sprite: " + Pixel(4, 8));
        Assert.True(Pixel(10, 6).G > 0.5f && Pixel(10, 12).G > 0.5f, "the beam does not run up from its emitter");
        Assert.Equal(Color.Black, Pixel(14, 12)); // beside the beam
        Assert.Equal(Color.Black, Pixel(10, 15)); // past its end

        // Far off the frame it draws nothing, and a still world stays the picture it was.
        var drawn = renderer.FramesDrawn;
        var far = new Node("far") { LocalPosition = new Vector3(500, 500, 0) }.AddComponent<ParticleSystem>();
        far.Radius = 2f;
        Host.Step();
        Assert.True(Pixel(4, 8).R > 0.5f);
        Assert.Equal(drawn + 1, renderer.FramesDrawn);
        EngineHost.Destroy(far.Node);

        glow.Loop = false;
        beam.Stop();
        Host.Step();
        Assert.Equal(Blue, Pixel(4, 8));
        Assert.Equal(Color.Black, Pixel(10, 8));
    }

    [Fact]
    public void ASpriteLandsWhereItsWholeChainOfParentsPutsIt()
    {
        // Two branches under one scaled root, one turned, and a second root: a sprite drawn with a sibling's or a
        // parent's matrix in place of its own chain would land elsewhere.
        var rootA = new Node("a") { LocalPosition = new Vector3(-4, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var near = Sprite("near", Red, 2, "Default", 0);
        near.Node.SetParent(new Node("a1", rootA) { LocalPosition = new Vector3(1, 2, 0) });
        var turned = new Node("a2", rootA) { LocalPosition = new Vector3(0, -2, 0), LocalEulerAngles = new Vector3(0, 0, 90) };
        var deep = Sprite("deep", Green, 2, "Default", 0);
        deep.Node.SetParent(new Node("a2b", turned) { LocalPosition = new Vector3(1, 0, 0) });
        var other = Sprite("other", Blue, 2, "Default", 0);
        other.Node.SetParent(new Node("b") { LocalPosition = new Vector3(4, 4, 0) });

        Host.Step();

        foreach (var (sprite, color) in new[] { (near, Red), (deep, Green), (other, Blue) })
        {
            var at = Vector3.Transform(Vector3.Zero, sprite.Node.LocalToWorld);
            Assert.Equal(color, Pixel((int)MathF.Floor(at.X) + 8, (int)MathF.Floor(at.Y) + 8));
        }

        Assert.Equal(Color.Black, Pixel(9, 10));   // where the near one would be without its root's scale and place
    }

    [Fact]
    public void OpaquePicturesCoverWhatLiesBeneathAndClearPixelsOfOthersLetItShow()
    {
        Sprite("under", Red, 16, "Default", 0);
        Sprite("opaque", Green, 8, "Default", 1);

        // 8 x 8, blue with its left half clear.
        var pixels = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++)
        {
            (pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (255, (byte)(i % 8 < 4 ? 0 : 255));
        }

        var holed = new Node("holed") { LocalPosition = new Vector3(4, 4, 0) }.AddComponent<SpriteRenderer>();
        holed.Sprite = new Sprite("holed", Texture.FromPng("holed", PngImage.Encode(8, 8, pixels)), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        holed.SortingOrder = 2;

        Host.Step();

        Assert.Equal(Green, Pixel(7, 7));
        Assert.Equal(Red, Pixel(1, 1));
        Assert.Equal(Blue, Pixel(14, 12));   // the holed picture's opaque half
        Assert.Equal(Red, Pixel(9, 12));     // its clear half shows the red beneath
    }

    [Fact]
    public void ASpriteWithADrawnSizeIsStretchedToItAboutItsPivot()
    {
        // A 4 x 4 sprite drawn 12 units wide and 2 high, centred on the origin.
        Sprite("arm", Red, 4, "Default", 0).Size = new Vector2(12, 2);

        Host.Step();

        Assert.Equal(Red, Pixel(2, 8));
        Assert.Equal(Red, Pixel(13, 7));
        Assert.Equal(Color.Black, Pixel(8, 6)); // beyond its drawn height, inside its own 4 x 4
        Assert.Equal(Color.Black, Pixel(0, 8));
    }

    [Fact]
    public void AMeshDrawsItsAtlasAtItsTextureCoordinatesUnderItsMask()
    {
        // A quad over x -4..4, y -4..4; the atlas's left half is green, its right half blue; uv takes its first quarter only.
        var atlasPixels = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            var left = i % 4 < 2;
            (atlasPixels[i * 4], atlasPixels[(i * 4) + 1], atlasPixels[(i * 4) + 2], atlasPixels[(i * 4) + 3]) = (0, (byte)(left ? 255 : 0), (byte)(left ? 0 : 255), 255);
        }

        var renderer = new Node("room").AddComponent<MeshRenderer>();
        renderer.texture = Texture.FromPng("atlas", PngImage.Encode(4, 2, atlasPixels));
        renderer.mesh.vertices.AddRange([new Vector3(-4, -4, 0), new Vector3(4, -4, 0), new Vector3(-4, 4, 0), new Vector3(4, 4, 0)]);
        renderer.mesh.uv.AddRange([new Vector2(0, 0), new Vector2(0.25f, 0), new Vector2(0, 1), new Vector2(0.25f, 1)]);
        renderer.mesh.triangles.AddRange([3, 0, 2, 0, 3, 1]);
        Host.Step();
        Assert.Equal(Green, Pixel(6, 6));
        Assert.Equal(Green, Pixel(10, 10));
        Assert.Equal(Color.Black, Pixel(14, 14));

        // The mask: opaque black on its lower half, clear above; it lies over the mesh only.
        var mask = new PixelTexture(2, 2);
        mask.SetPixels32([new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0)]);
        mask.Apply();
        renderer.textures["_MaskTex"] = mask;
        Host.Step();
        Assert.Equal(Color.Black, Pixel(8, 5));
        Assert.Equal(Green, Pixel(8, 10));
    }

    [Fact]
    public void ASpriteThatShowsThroughTheCoverIsDrawnWholeInItsPlaceWhileTheCoverHidesTheRest()
    {
        // The floor, a figure (blue, its left half clear) with a small yellow thing in front of it, another figure
        // beside it; over it all the cover, opaque black over the whole screen.
        Sprite("floor", Red, 16, "Default", 0);
        var pixels = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++)
        {
            (pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (255, (byte)(i % 8 < 4 ? 0 : 255));
        }

        var figure = new Node("figure") { LocalPosition = new Vector3(4, 4, 0) }.AddComponent<SpriteRenderer>();
        figure.Sprite = new Sprite("figure", Texture.FromPng("figure", PngImage.Encode(8, 8, pixels)), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        figure.SortingLayer = "Scene";
        Sprite("front", new Color(1, 1, 0), 2, "Scene", 5).Node.LocalPosition = new Vector3(6, 6, 0);
        Sprite("other", Green, 4, "Scene", 0).Node.LocalPosition = new Vector3(-4, -4, 0);
        var cover = new Node("cover").AddComponent<MeshRenderer>();
        cover.sortingLayer = SkiaRenderer.CoverLayer;
        cover.mesh.vertices.AddRange([new Vector3(-8, -8, 0), new Vector3(8, -8, 0), new Vector3(-8, 8, 0), new Vector3(8, 8, 0)]);
        cover.mesh.triangles.AddRange([3, 0, 2, 0, 3, 1]);
        var black = new PixelTexture(1, 1);
        black.SetPixels32([new Color32(0, 0, 0, 255)]);
        black.Apply();
        cover.textures["_MaskTex"] = black;

        Host.Step();
        Assert.Equal(Color.Black, Pixel(14, 10));

        figure.ThroughCover = true;
        foreach (var (x, y, seen, what) in new[]
        {
            (14, 10, Blue, "the figure's own pixels"),
            (14, 14, new Color(1, 1, 0), "what stands in front of it, over it"),
            (9, 12, Color.Black, "the figure's clear half: the cover over the floor"),
            (1, 1, Color.Black, "the cover over the other figure"),
            (12, 2, Color.Black, "the cover over the floor beyond the figure's box"),
        })
        {
            Host.Step();
            Assert.True(seen == Pixel(x, y), $"{what} at ({x}, {y}): {Pixel(x, y)}");
        }
    }

    [Fact]
    public void TheInterfaceDrawsOverTheWorldByCanvasOrderThenChildOrder()
    {
        Sprite("world", Red, 16, "Default", 100);
        var high = Canvas("high", sortingOrder: 2);
        var low = Canvas("low", sortingOrder: 1);

        // The later canvas in the tree sorts lower, so it lies behind; inside a canvas later siblings cover earlier ones.
        Panel(low, Blue, new Vector2(8, 8), new Vector2(16, 16));
        Panel(high, Green, new Vector2(4, 4), new Vector2(8, 8));
        Panel(high, new Color(1, 1, 0), new Vector2(6, 6), new Vector2(4, 4));

        Host.Step();

        Assert.Equal(new Color(1, 1, 0), Pixel(6, 6));
        Assert.Equal(Green, Pixel(1, 1));
        Assert.Equal(Blue, Pixel(12, 12));
    }

    [Fact]
    public void WhatLiesInAScrolledAreaShowsOnlyInsideItAndItsViewport()
    {
        var area = Panel(Canvas("hud", 0), Blue, new Vector2(8, 8), new Vector2(8, 16)).Node;
        var viewport = new Node("viewport", area);
        viewport.AddComponent<UiRect>().Size = new Vector2(8, 8);
        var scroll = area.AddComponent<ScrollView>();
        scroll.Viewport = viewport;

        // A row wider than the area, in the viewport's lower half of the area, and a bar beside the viewport.
        Panel(viewport, Red, Vector2.Zero, new Vector2(16, 4));
        Panel(area, Green, new Vector2(0, 6), new Vector2(16, 2));

        Host.Step();

        Assert.Equal(Red, Pixel(8, 8));
        Assert.Equal(Color.Black, Pixel(14, 8)); // the row past the area's right edge
        Assert.Equal(Green, Pixel(8, 14));
        Assert.Equal(Color.Black, Pixel(2, 14)); // the bar past the area's left edge
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 3, 8, 12, 8)]
    [InlineData(FillMethod.Vertical, 8, 3, 8, 12)]
    [InlineData(FillMethod.Radial360, 10, 12, 4, 12)]
    public void AFilledImageShowsOnlyItsFilledPart(FillMethod method, int filledX, int filledY, int emptyX, int emptyY)
    {
        var image = Panel(Canvas("hud", 0), Red, new Vector2(8, 8), new Vector2(16, 16));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = method == FillMethod.Radial360 ? 0.25f : 0.5f;

        Host.Step();

        Assert.Equal(Red, Pixel(filledX, filledY));
        Assert.Equal(Color.Black, Pixel(emptyX, emptyY));
    }

    [Fact]
    public void ColourSizeAndBoldTagsChangeTheDrawnText()
    {
        Host.ScreenWidth = 200;
        Host.ScreenHeight = 40;
        var canvas = Canvas("hud", 0);
        var label = Text(canvas, "", new Vector2(100, 20), new Vector2(200, 40));

        int Count(string text, Func<Color, bool> which)
        {
            label.Text = text;
            Host.Step();
            var n = 0;
            for (var x = 0; x < 200; x++)
            {
                for (var y = 0; y < 40; y++)
                {
                    n += which(renderer.GetPixel(x, y)) ? 1 : 0;
                }
            }

            return n;
        }

        static bool Reddish(Color c) => c.R > 0.5f && c.G < 0.3f;
        static bool Lit(Color c) => c.R + c.G + c.B > 1.5f;

        Assert.Equal(0, Count("WWW", Reddish));
        Assert.True(Count("<color=#FF0000>WWW</color>", Reddish) > 20);
        var plain = Count("WWW", Lit);
        Assert.True(Count("<b>WWW</b>", Lit) > plain);
        Assert.True(Count("<size=28>WWW</size>", Lit) > plain * 2);
    }

    [Theory]
    [InlineData("sprite moved")]
    [InlineData("sprite tinted")]
    [InlineData("mask repainted")]
    [InlineData("background")]
    [InlineData("camera moved")]
    [InlineData("sprite hidden")]
    public void AWorldKeptFromStillFramesIsExactlyTheWorldDrawnAnew(string change)
    {
        // A world that stays still is kept as a picture and copied; any change to it must show at once, and every
        // frame must be the very bytes a renderer that keeps nothing draws.
        var sprite = Sprite("a", Red, 4, "Default", 0);
        sprite.Node.LocalPosition = new Vector3(-2.5f, 1.25f, 0);
        var mesh = new Node("room").AddComponent<MeshRenderer>();
        mesh.color = Green;
        mesh.mesh.vertices.AddRange([new Vector3(0, -6, 0), new Vector3(6, -6, 0), new Vector3(0, 0, 0), new Vector3(6, 0, 0)]);
        mesh.mesh.triangles.AddRange([3, 0, 2, 0, 3, 1]);
        var mask = new PixelTexture(2, 2);
        mask.SetPixels32([new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 128)]);
        mask.Apply();
        mesh.textures["_MaskTex"] = mask;
        Panel(Canvas("ui", 0), new Color(0, 0, 1, 0.5f), new Vector2(4, 4), new Vector2(6, 6));

        void StepAndCompare(string when)
        {
            Host.Step();
            using var fresh = new SkiaRenderer { Shortcuts = false };
            fresh.Draw(Host);
            Assert.True(fresh.EncodePng().AsSpan().SequenceEqual(renderer.EncodePng()), $"{change}: the frame {when} differs from one drawn anew");
        }

        for (var i = 0; i < 3; i++)
        {
            StepAndCompare("before the change, still frame " + i);
        }

        switch (change)
        {
            case "sprite moved":
                sprite.Node.LocalPosition += new Vector3(0.5f, 0, 0);
                break;
            case "sprite tinted":
                sprite.Color = new Color(1, 1, 1, 0.5f);
                break;
            case "mask repainted":
                mask.SetPixels32([new Color32(0, 0, 0, 0), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 0)]);
                mask.Apply();
                break;
            case "background":
                Host.FindObjectsOfType<Camera>().First().BackgroundColor = Blue;
                break;
            case "camera moved":
                Host.FindObjectsOfType<Camera>().First().Node.LocalPosition += new Vector3(0.25f, 0, 0);
                break;
            case "sprite hidden":
                sprite.Node.SetActive(false);
                break;
        }

        for (var i = 0; i < 3; i++)
        {
            StepAndCompare("after the change, still frame " + i);
        }
    }

    [Theory]
    [InlineData("walk")]
    [InlineData("far and back")]
    [InlineData("ground tinted")]
    [InlineData("zoom")]
    [InlineData("covered")]
    public void AWalkOverKeptGroundGivesEveryFrameTheBytesOfOneDrawnAnew(string course)
    {
        // A floor far larger than the screen (a textured mesh of many triangles and tiles on the two ground layers)
        // with a body over it, and a camera that moves by fractions of a pixel: the ground is drawn in chunks kept from
        // frame to frame; each frame must be the very bytes a renderer that keeps nothing draws.
        Host.ScreenWidth = 320;
        Host.ScreenHeight = 200;
        var camera = Host.FindObjectsOfType<Camera>().First();
        camera.OrthographicSize = 10;
        var (tiles, floor) = Floor();
        var body = Sprite("body", Red, 3, "Default", 0);
        var panel = course == "covered" ? Panel(Canvas("ui", 0), Blue, new Vector2(160, 100), new Vector2(330, 210)) : null;
        panel?.Node.SetActive(false);

        using var fresh = new SkiaRenderer { Shortcuts = false };
        for (var frame = 0; frame < 90; frame++)
        {
            var step = course == "far and back" ? (frame < 45 ? frame : 90 - frame) * 26.3f : frame * 0.37f;
            camera.Node.LocalPosition = new Vector3(step, frame * 0.11f, -10);
            body.Node.LocalPosition = new Vector3(step + 1.3f, frame * 0.05f, 0);
            switch (course)
            {
                case "ground tinted" when frame == 10:
                    tiles[17].Color = new Color(1, 1, 1, 0.5f);
                    break;
                case "ground tinted" when frame == 20:
                    floor.mesh.vertices[1260] += new Vector3(0.5f, 0.3f, 0); // a corner at the origin
                    break;
                case "zoom" when frame % 30 == 29:
                    camera.OrthographicSize *= 0.75f;
                    break;
                case "covered":
                    panel!.Node.SetActive(frame % 20 is >= 5 and < 12);
                    break;
            }

            Host.Step();
            fresh.Draw(Host);
            Assert.True(fresh.EncodePng().AsSpan().SequenceEqual(renderer.EncodePng()), $"{course}: frame {frame} differs from one drawn anew");
        }
    }

    [Fact]
    public void TheWorldMovesByWholePixelsSoTheGroundShiftsAsItIs()
    {
        // Ten pixels a unit. A move of a third of a pixel leaves the frame as it was; a move of five pixels shifts the
        // floor by five pixels, every one of them as it was.
        Host.ScreenWidth = 320;
        Host.ScreenHeight = 200;
        var camera = Host.FindObjectsOfType<Camera>().First();
        camera.OrthographicSize = 10;
        camera.Node.LocalPosition = new Vector3(3, 2, -10);
        Floor();

        Host.Step();
        var before = Pixels();
        var placed = renderer.World;
        Assert.Equal(10f, placed?.PixelsPerUnit);
        camera.Node.LocalPosition = new Vector3(3.033f, 2, -10);
        Host.Step();
        Assert.Equal(before, Pixels());
        Assert.Equal(placed, renderer.World);

        // The renderer says where it put the world: five pixels to the left now.
        camera.Node.LocalPosition = new Vector3(3.5f, 2, -10);
        Host.Step();
        Assert.Equal(placed!.Value with { X = placed.Value.X - 5 }, renderer.World);
        var after = Pixels();
        for (var y = 0; y < 200; y++)
        {
            for (var x = 0; x + 5 < 320; x++)
            {
                Assert.True(before[x + 5, y] == after[x, y], $"pixel ({x}, {y}) is not the one five to its right before the move");
            }
        }
    }

    /// <summary>A floor of 60 x 40 units: a mesh of 600 textured quads on the lowest layer and a row of tiles over it.</summary>
    private static (List<SpriteRenderer> Tiles, MeshRenderer Floor) Floor()
    {
        var pixels = new byte[16 * 16 * 4];
        for (var i = 0; i < 256; i++)
        {
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = ((byte)(i * 7), (byte)(255 - i), (byte)(i % 13 * 19), 255);
        }

        var atlas = Texture.FromPng("floor", PngImage.Encode(16, 16, pixels));
        var floor = new Node("floor").AddComponent<MeshRenderer>();
        floor.texture = atlas;
        floor.sortingLayer = "FarScene1";
        for (var y = 0; y < 20; y++)
        {
            for (var x = 0; x < 30; x++)
            {
                var (at, uv, n) = (new Vector3(-30 + (x * 2), -20 + (y * 2), 0), new Vector2(x % 4 / 4f, y % 4 / 4f), floor.mesh.vertices.Count);
                floor.mesh.vertices.AddRange([at, at + new Vector3(2, 0, 0), at + new Vector3(0, 2, 0), at + new Vector3(2, 2, 0)]);
                floor.mesh.uv.AddRange([uv, uv + new Vector2(0.25f, 0), uv + new Vector2(0, 0.25f), uv + new Vector2(0.25f, 0.25f)]);
                floor.mesh.triangles.AddRange([n, n + 1, n + 2, n + 1, n + 3, n + 2]);
            }
        }

        var tiles = new List<SpriteRenderer>();
        for (var i = 0; i < 40; i++)
        {
            var tile = new Node("tile" + i) { LocalPosition = new Vector3(-20 + (i * 1.37f), (i % 5) - 2.5f, 0) }.AddComponent<SpriteRenderer>();
            tile.Sprite = new Sprite("t", atlas, new Rect(i % 4 * 4, 0, 4, 8), new Vector2(0.5f, 0.5f), pixelsPerUnit: 3.3f);
            tile.SortingLayer = "TerrainSurface";
            tiles.Add(tile);
        }

        return (tiles, floor);
    }

    private Color[,] Pixels()
    {
        var all = new Color[renderer.Width, renderer.Height];
        for (var x = 0; x < renderer.Width; x++)
        {
            for (var y = 0; y < renderer.Height; y++)
            {
                all[x, y] = renderer.GetPixel(x, y);
            }
        }

        return all;
    }

    [Theory]
    [InlineData(1f, 32f, true)] // the sprite wholly under the panel
    [InlineData(1f, 9.5f, true)] // the panel's edge halfway through the sprite's last column: that column blends
    [InlineData(1f, 0f, true)] // the sprite half out from under it
    [InlineData(0.9f, 32f, true)] // a see-through panel
    [InlineData(1f, 32f, false)] // a panel of a picture with clear pixels
    public void WhatAnOpaquePanelCoversIsLeftOutWithoutChangingAPixel(float alpha, float panelX, bool plain)
    {
        // 64 x 64 pixels, one a unit: the sprite covers the pixels 24 to 39 each way; the panel is 60 pixels wide.
        Host.ScreenWidth = 64;
        Host.ScreenHeight = 64;
        Host.FindObjectsOfType<Camera>().First().OrthographicSize = 32;
        Sprite("under", Red, 16, "Default", 0);
        var ui = Canvas("ui", 0);
        Panel(ui, new Color(0.2f, 0.2f, 0.2f, 1), new Vector2(36, 32), new Vector2(8, 8)); // an interface image under it too
        var panel = Panel(ui, new Color(0, 0, 1, alpha), new Vector2(panelX, 32), new Vector2(60, 60));
        if (!plain)
        {
            var pixels = new byte[8 * 8 * 4];
            for (var i = 0; i < 64; i++)
            {
                (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = (0, 0, 255, (byte)(i % 9 == 0 ? 0 : 255));
            }

            panel.Sprite = new Sprite("holes", Texture.FromPng("holes", PngImage.Encode(8, 8, pixels)), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 1);
        }

        using var plainRenderer = new SkiaRenderer { Shortcuts = false };
        for (var i = 0; i < 3; i++)
        {
            Host.Step();
            plainRenderer.Draw(Host);
            Assert.True(plainRenderer.EncodePng().AsSpan().SequenceEqual(renderer.EncodePng()), $"frame {i} differs from one drawn in full");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AMeshOfManyTrianglesGivesTheBytesOfTheSameTrianglesInSmallMeshes(bool textured)
    {
        // A mesh big enough to be drawn band by band against the same triangles, in the same order, in meshes small
        // enough to be drawn whole: a grid of see-through quads that overlap, turned so that their edges cross the
        // bands' rows at fractions of a pixel, some reaching past the screen's edges.
        Host.ScreenWidth = 96;
        Host.ScreenHeight = 90;
        Host.FindObjectsOfType<Camera>().First().OrthographicSize = 45;
        var pixels = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++)
        {
            (pixels[i * 4], pixels[(i * 4) + 1], pixels[(i * 4) + 2], pixels[(i * 4) + 3]) = ((byte)(i * 4), (byte)(255 - (i * 3)), (byte)(i % 7 * 30), (byte)(i % 5 == 0 ? 90 : 255));
        }

        var texture = Texture.FromPng("grid", PngImage.Encode(8, 8, pixels));
        var quads = new List<(Vector3 At, Vector2 Uv)>();
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                quads.Add((new Vector3(-55 + (x * 14.3f), -52 + (y * 13.7f), 0), new Vector2(x % 4 / 4f, y % 4 / 4f)));
            }
        }

        byte[] Draw(int quadsPerMesh)
        {
            var root = new Node("room") { LocalEulerAngles = new Vector3(0, 0, 7) };
            for (var first = 0; first < quads.Count; first += quadsPerMesh)
            {
                var mesh = new Node("part", root).AddComponent<MeshRenderer>();
                mesh.texture = textured ? texture : null;
                mesh.color = new Color(0.9f, 0.8f, 1f, 0.75f);
                foreach (var (at, uv) in quads.Skip(first).Take(quadsPerMesh))
                {
                    var n = mesh.mesh.vertices.Count;
                    mesh.mesh.vertices.AddRange([at, at + new Vector3(17.5f, 0, 0), at + new Vector3(0, 16.25f, 0), at + new Vector3(17.5f, 16.25f, 0)]);
                    mesh.mesh.uv.AddRange([uv, uv + new Vector2(0.25f, 0), uv + new Vector2(0, 0.25f), uv + new Vector2(0.25f, 0.25f)]);
                    mesh.mesh.triangles.AddRange([n, n + 1, n + 2, n + 1, n + 3, n + 2]);
                }
            }

            Host.Step();
            EngineHost.Destroy(root);
            return renderer.EncodePng();
        }

        var whole = Draw(quads.Count);
        Assert.True(Draw(4).AsSpan().SequenceEqual(whole), "the big mesh differs from its triangles drawn in small meshes");
    }

    [Fact]
    public void ACharacterNoFontHasIsDrawnAsABoxAndNothingFails()
    {
        Host.ScreenWidth = 100;
        Host.ScreenHeight = 40;
        using var log = Log.Capture();
        Assert.False(TextDrawing.HasGlyph(0xE000));
        Assert.True(TextDrawing.HasGlyph('A'));
        var label = Text(Canvas("hud", 0), "\uE000\uE000\uE000", new Vector2(50, 20), new Vector2(100, 40));
        label.FontSize = 24;

        Host.Step();

        var lit = 0;
        for (var x = 0; x < 100; x++)
        {
            for (var y = 0; y < 40; y++)
            {
                lit += renderer.GetPixel(x, y).R > 0.5f ? 1 : 0;
            }
        }

        Assert.True(lit > 20, "the boxes should show, lit pixels: " + lit);
        Assert.Equal(1, renderer.FramesDrawn);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void TheFrameIsReadBackAsAPictureOfTheScreen()
    {
        Sprite("world", Red, 16, "Default", 0);
        var blank = ScreenCapture.Capture(Host);
        Assert.Equal((16, 16, 0), (blank.Width, blank.Height, blank.Bytes.Length));

        Host.Step();
        var shot = ScreenCapture.Capture(Host);
        Assert.Equal((16, 16), PngImage.ReadSize(shot.Bytes));

        // The picture read back draws as it was captured.
        var photo = Panel(Canvas("photo", 0), Color.White, new Vector2(8, 8), new Vector2(16, 16));
        photo.Sprite = Engine.Sprite.Create(shot);
        Host.Step();
        Assert.Equal(Red, Pixel(8, 8));

        var file = Path.Combine(test.Folder, "frame.png");
        renderer.SavePng(file);
        Assert.Equal((16, 16), PngImage.ReadSize(File.ReadAllBytes(file)));
    }

    private Color Pixel(int x, int y)
    {
        var c = renderer.GetPixel(x, y);
        return new Color(MathF.Round(c.R, 1), MathF.Round(c.G, 1), MathF.Round(c.B, 1), MathF.Round(c.A, 1));
    }

    private static SpriteRenderer Sprite(string name, Color color, int size, string layer, int order)
    {
        var texture = Texture.FromPng(name, PngImage.Encode(size, size, fill: color));
        var renderer = new Node(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(name, texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), pixelsPerUnit: 1);
        renderer.SortingLayer = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static Node Canvas(string name, int sortingOrder)
    {
        var node = new Node(name);
        node.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return node;
    }

    private static Image Panel(Node parent, Color color, Vector2 at, Vector2 size)
    {
        var node = new Node("panel", parent) { LocalPosition = new Vector3(at, 0) };
        node.AddComponent<UiRect>().Size = size;
        var image = node.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Label Text(Node parent, string text, Vector2 at, Vector2 size)
    {
        var node = new Node("label", parent) { LocalPosition = new Vector3(at, 0) };
        node.AddComponent<UiRect>().Size = size;
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 14;
        return label;
    }
}
