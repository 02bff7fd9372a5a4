using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine;

/// <summary>The raster renderer: draws the host's scene into a picture of the screen's size, as frame phase 7.</summary>
/// <remarks>
/// <para>World: every enabled camera that no canvas uses draws, in increasing depth, the sprites, meshes (with their
/// atlas or pixel texture, and a mask laid over them), lines and particle emitters (each one still shape, see
/// <see cref="ParticleShape"/>) on the layers
/// it sees, ordered by sorting layer (<see cref="SortingLayers"/>), then sorting order, then tree order. The lowest
/// camera's background colour clears the frame. Interface: root canvases by sorting order, each depth first
/// (<see cref="UiOrder"/>): images (sprite or plain colour, with their fill), raw images and labels with their colour,
/// size and bold tags.</para>
/// <para>Drawing reads the scene and writes only pixels: it changes no node, component or random stream, so a run
/// with the renderer attached computes the same as one without. Text uses the fonts shipped with the engine; a
/// character no font has is drawn as an outlined box. Main thread only.</para>
/// </remarks>
public sealed class SkiaRenderer : IRenderer, IFrameReader, IDisposable
{
    /// <summary>The default order of sorting layers, back to front; layers not named draw where "Default" does. A
    /// room's mask lies over everything of the world, so that a room nobody entered hides what stands in it (the
    /// cover layer, <see cref="CoverLayer"/>), except sprites that show through it
    /// (<see cref="SpriteRenderer.ThroughCover"/>).</summary>
    public static readonly IReadOnlyList<string> DefaultSortingLayers =
        ["FarScene1", "TerrainSurface", "TerrainSurfaceEffect", "TerrainUp", "Default", "Scene", "Effect", "SceneUp", "Mask", "UI"];

    /// <summary>The sorting layer whose drawings cover the world below them, except where a sprite that shows through
    /// it stands.</summary>
    public const string CoverLayer = "Mask";

    private readonly ConditionalWeakTable<Texture, SKImage?> images = [];
    private readonly ConditionalWeakTable<PixelTexture, Uploaded> uploads = [];
    private readonly List<(int Layer, int Order, int Seq, Component Item)> worldItems = [];

    // The sprites collected this camera that show through the cover layer, with their matrices' sequence numbers.
    private readonly List<(SpriteRenderer Sprite, int Seq)> throughCover = [];

    // Each world item's node-to-world matrix, by its sequence number; and the path from a root down to the node being
    // collected, with the matrices of its nodes once one was needed (siblings share their parents' matrices).
    private readonly List<Matrix4x4> itemMatrices = [];
    private Node?[] pathNodes = new Node?[16];
    private Matrix4x4[] pathMatrices = new Matrix4x4[16];
    private bool[] pathKnown = new bool[16];
    private readonly List<Graphic> graphics = [];
    private readonly List<Node> clipAreas = [];
    private readonly List<Camera> cameras = [];
    private readonly HashSet<Camera> interfaceCameras = new(ReferenceEqualityComparer.Instance);
    private readonly List<Canvas> rootCanvases = [];
    private readonly Dictionary<SKColor, SKColorFilter> tints = [];
    private readonly Dictionary<int, SKPoint[]> meshPoints = [];
    private readonly Dictionary<int, SKPoint[]> meshTexs = [];
    private readonly Dictionary<int, ushort[]> meshIndices = [];
    private readonly ConditionalWeakTable<SKImage, SKShader> shaders = [];
    private readonly SKPathBuilder pathBuilder = new();
    private ushort[] bandIndices = [];
    private readonly Comparison<(int Layer, int Order, int Seq, Component Item)> drawOrder = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);
    private readonly SKPaint paint = new() { IsAntialias = true };
    private readonly SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private readonly BandPainter painter = new(Math.Clamp(Environment.ProcessorCount, 1, MaxThreads));
    private readonly BandPainter worldPainter = new(Math.Clamp(Environment.ProcessorCount, 1, MaxThreads));

    // The world's calls this frame and last frame, and those the kept world picture was drawn from.
    private readonly DrawLog worldLog = new();
    private readonly DrawLog lastLog = new();
    private readonly DrawLog cachedLog = new();
    private DrawLog? log;
    private readonly List<Graphic> interfaceItems = [];
    private readonly List<(SKRectI Area, int Index)> occluders = [];
    private readonly List<SKRectI> clippedOut = [];
    private readonly Comparison<SKRectI> largerFirst = static (a, b) => ((long)b.Width * b.Height).CompareTo((long)a.Width * a.Height);
    private SKBitmap? worldBitmap;
    private SKImage? worldImage;
    private SKBitmap? bitmap;
    private int width;
    private int height;
    private Camera? orthoCamera;
    private Vector3 eye;
    private float pixelsPerUnit;
    private SKCanvas? canvas;

    // Where the world's pixel (0, 0) lands on the canvas drawn into: the camera's place in whole pixels for the frame,
    // the negated corner of a ground chunk for the chunk, nought for the log of the ground in the world's own pixels.
    private float originX;
    private float originY;

    // drawing: false while the ground is only logged. cull: false for the ground, which is never left out under a
    // panel (a chunk outlives the panel). chunkArea: a chunk's own rectangle while one is drawn (draws outside it are
    // skipped), else empty.
    private bool drawing = true;
    private bool cull = true;
    private SKRect chunkArea = SKRect.Empty;

    // The ground's calls this frame (in the world's own pixels) and those the kept chunks were drawn from; the chunks
    // by their place in the grid of the world's pixels, and chunks let go of, to be drawn again elsewhere.
    private readonly DrawLog groundLog = new();
    private readonly DrawLog keptGroundLog = new();
    private readonly Dictionary<(int X, int Y), Chunk> chunks = [];
    private readonly List<Chunk> spareChunks = [];
    private long chunkFrame;

    // Threads that share a frame's pixels: beyond a few, the recording on the calling thread is the longer part.
    private const int MaxThreads = 4;

    // Opaque interface graphics smaller than this are not looked at as covering what lies below: few draws lie wholly
    // under one, and every draw is checked against every one.
    private const int MinOccluderPixels = 48 * 48;

    // Opaque interface areas the world's drawing leaves out at most, the largest (each one more makes the clip dearer).
    private const int MaxClippedOut = 16;

    // Tint filters kept at most; a fading colour makes a new one a frame, so the set is emptied when full.
    private const int MaxTints = 256;

    // Vertex arrays kept at most per kind, one per mesh size.
    private const int MaxScratch = 64;

    // Meshes of at least this many triangles are recorded band by band (see Banded).
    private const int BandedTriangles = 16;

    // The side of a ground chunk in pixels, and how many are kept at most beside those of the frame.
    private const int ChunkSize = 256;
    private const int MaxChunks = 64;

    // A camera farther out than this many pixels from the world's origin (or at no number) draws its ground straight
    // into the frame: the grid's columns and rows are whole numbers.
    private const float MaxOrigin = 1e8f;

    public SkiaRenderer(IReadOnlyList<string>? sortingLayers = null)
    {
        SortingLayers = sortingLayers ?? DefaultSortingLayers;

        // The default order's first two hold the room's floor, which nothing that moves shares.
        GroundLayers = sortingLayers == null ? 2 : 0;
    }

    public IReadOnlyList<string> SortingLayers { get; }

    /// <summary>How many of the first sorting layers are ground: what the lowest orthographic camera draws on them is
    /// drawn in square chunks of a fixed grid of the world's pixels, each from the very same calls every time, and the
    /// chunks are copied to the frame at the camera's whole-pixel offset, so a walk copies the floor rather than
    /// drawing it again. 0 draws every layer straight into the frame.</summary>
    public int GroundLayers { get; init; }

    /// <summary>Keeps a still world as a picture and leaves out what opaque panels cover (on unless told otherwise).
    /// Off, every frame is drawn in full from scratch: the same bytes, only slower; a reference to check them against.</summary>
    public bool Shortcuts { get; init; } = true;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Where the last frame put the world: the whole-pixel place on the frame (origin top left, rows down) of
    /// the world's point (0, 0) as its lowest drawing camera saw it, and that camera's pixels per unit; null when that
    /// camera is not orthographic, or no camera drew. Two frames with the same scale whose places differ by (dx, dy)
    /// show what stood still in the world (its floor above all) moved by exactly (dx, dy) pixels.</summary>
    public WorldPlacement? World { get; private set; }

    public int Width => bitmap == null ? 0 : width;

    public int Height => bitmap == null ? 0 : height;

    /// <summary>Draws one frame of the host's scene.</summary>
    public void Draw(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Begin(host.ScreenWidth, host.ScreenHeight);
        CollectInterface(host);
        var world = RecordWorld(host);
        var c = painter.Begin(width, height);
        try
        {
            if (!Shortcuts)
            {
                BandPainter.DrawPicture(c, world);
            }
            else if (worldImage != null && worldLog.SameAs(cachedLog))
            {
                // The world is drawn from the very same calls as the picture kept: that picture is the world.
                CopyWorld(c);
            }
            else if (worldLog.SameAs(lastLog))
            {
                // Still for two frames: likely to stay so (a room nobody walks in, a window over the town). Kept.
                KeepWorld(world);
                CopyWorld(c);
            }
            else
            {
                // Drawn anew (a copy costs less than clipping it would spare).
                c.Save();
                ClipOutCovered(c);
                BandPainter.DrawPicture(c, world);
                c.Restore();
            }
        }
        finally
        {
            BandPainter.Release(world);
        }

        DrawLog.Swap(worldLog, lastLog);
        for (var i = 0; i < interfaceItems.Count; i++)
        {
            DrawGraphic(interfaceItems[i], i, c);
        }

        var frame = painter.End();
        try
        {
            painter.Paint(bitmap!, frame);
        }
        finally
        {
            BandPainter.Release(frame);
        }

        FramesDrawn++;
    }

    /// <summary>Lists the interface's graphics in drawing order, and the areas those that are opaque cover.</summary>
    private void CollectInterface(EngineHost host)
    {
        interfaceItems.Clear();
        occluders.Clear();
        UiOrder.RootCanvases(host, rootCanvases);
        for (var r = 0; r < rootCanvases.Count; r++)
        {
            UiOrder.GraphicsOf(rootCanvases[r], graphics);
            interfaceItems.AddRange(graphics);
        }

        for (var i = 0; i < interfaceItems.Count; i++)
        {
            var area = Shortcuts ? OpaqueArea(interfaceItems[i]) : SKRectI.Empty;
            if ((long)area.Width * area.Height >= MinOccluderPixels)
            {
                occluders.Add((area, i));
            }
        }
    }

    /// <summary>The whole pixels a graphic is sure to paint over with opaque colour, whatever lies below; empty when
    /// it might let anything through (see-through, turned, clipped, partly filled, a picture with clear pixels).</summary>
    private SKRectI OpaqueArea(Graphic g)
    {
        if (g is not Image image || Byte(g.EffectiveAlpha) != 255 || WorldAngle(g.Node) != 0f
            || (image.Type == ImageType.Filled && image.FillAmount < 1f))
        {
            return SKRectI.Empty;
        }

        UiOrder.ClipAreas(g.Node, clipAreas);
        if (clipAreas.Count > 0)
        {
            return SKRectI.Empty;
        }

        if (image.Sprite is { } sprite && (SourceRect(sprite) is not { Width: > 0, Height: > 0 } || ImageOf(sprite.Texture) is not { AlphaType: SKAlphaType.Opaque }))
        {
            return SKRectI.Empty;
        }

        var box = ImageBox(image, GraphicBox(g));

        // A pixel is painted whole only when it lies entirely inside the box (an edge pixel is blended).
        var inner = new SKRectI((int)MathF.Ceiling(box.Left), (int)MathF.Ceiling(box.Top), (int)MathF.Floor(box.Right), (int)MathF.Floor(box.Bottom));
        return inner.Width > 0 && inner.Height > 0 ? inner : SKRectI.Empty;
    }

    /// <summary>Whether whatever is drawn within the bounds is painted over by an opaque graphic of the interface drawn
    /// after the one numbered <paramref name="after"/> (-1: the world): drawing it would change no pixel of the frame.</summary>
    private bool Covered(SKRect bounds, int after)
    {
        if (occluders.Count == 0)
        {
            return false;
        }

        var outer = new SKRectI((int)MathF.Floor(bounds.Left), (int)MathF.Floor(bounds.Top), (int)MathF.Ceiling(bounds.Right), (int)MathF.Ceiling(bounds.Bottom));
        for (var i = occluders.Count - 1; i >= 0 && occluders[i].Index > after; i--)
        {
            if (occluders[i].Area.Contains(outer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Leaves the whole pixels of the opaque interface graphics out of what the canvas draws next: each is painted
    /// over by its graphic, whatever lies below, so the world's pixels there would be thrown away (a panel over half the
    /// room spares half its pixel work). The pixels left are drawn as they would be without the clip.</summary>
    private void ClipOutCovered(SKCanvas c)
    {
        // The largest first, each not inside one already taken.
        clippedOut.Clear();
        for (var i = 0; i < occluders.Count; i++)
        {
            clippedOut.Add(occluders[i].Area);
        }

        clippedOut.Sort(largerFirst);
        var taken = 0;
        for (var i = 0; i < clippedOut.Count && taken < MaxClippedOut; i++)
        {
            var area = clippedOut[i];
            var inside = false;
            for (var j = 0; j < taken && !inside; j++)
            {
                inside = clippedOut[j].Contains(area);
            }

            if (!inside)
            {
                clippedOut[taken++] = area;
                c.ClipRect(area, SKClipOperation.Difference, false);
            }
        }
    }

    /// <summary>Records the world of every camera, from the clear on, logging every call it makes.</summary>
    private IntPtr RecordWorld(EngineHost host)
    {
        WorldCameras(host);
        var c = painter.Begin(width, height);
        worldLog.Clear();
        var background = cameras.Count > 0 ? ToSk(cameras[0].BackgroundColor) : SKColors.Black;
        worldLog.Add(width);
        worldLog.Add(height);
        worldLog.Add((int)(uint)background);
        log = worldLog;
        World = null;
        try
        {
            var cleared = false;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.CullingMask == 0)
                {
                    // A camera that sees no layer draws nothing of the world (its walk would find nothing).
                    continue;
                }

                CollectWorld(host, camera);
                if (!cleared && orthoCamera == camera && MathF.Abs(originX) < MaxOrigin && MathF.Abs(originY) < MaxOrigin)
                {
                    World = new WorldPlacement((int)originX, (int)originY, pixelsPerUnit);
                }

                var first = 0;
                if (!cleared && orthoCamera == camera && GroundLayers > 0 && MathF.Abs(originX) < MaxOrigin && MathF.Abs(originY) < MaxOrigin)
                {
                    // The lowest camera that draws: its ground, with the clear under it, comes in chunks.
                    while (first < worldItems.Count && worldItems[first].Layer < GroundLayers)
                    {
                        first++;
                    }

                    if (first > 0)
                    {
                        DrawGround(c, camera, first, background);
                        cleared = true;
                    }
                }

                if (!cleared)
                {
                    c.Clear(background);
                    cleared = true;
                }

                var cover = throughCover.Count > 0 ? SortingLayerIndex(CoverLayer) : -1;
                for (var k = first; k < worldItems.Count; k++)
                {
                    if (worldItems[k].Layer == cover)
                    {
                        k = DrawCover(k, camera, c) - 1;
                        continue;
                    }

                    DrawItem(k, camera, c);
                }
            }

            if (!cleared)
            {
                c.Clear(background);
            }
        }
        finally
        {
            log = null;
        }

        return painter.End();
    }

    /// <summary>The first <paramref name="count"/> items of the world (its ground): logged in the world's own pixels,
    /// drawn into the chunks of the grid that the screen shows and are not kept from the same calls, and the chunks
    /// copied into the frame at the camera's whole-pixel offset (each chunk's every pixel replaced, as the clear did).
    /// Off shortcuts every chunk is drawn anew each frame: a chunk's pixels depend only on the calls and its place,
    /// never on when it was drawn, so a kept one is the very chunk drawn again.</summary>
    private void DrawGround(SKCanvas c, Camera camera, int count, SKColor background)
    {
        var (x0, y0) = ((int)originX, (int)originY);
        groundLog.Clear();
        groundLog.Add(pixelsPerUnit);
        groundLog.Add((int)(uint)background);
        groundLog.Add(count);
        (originX, originY, drawing, cull, log) = (0, 0, false, false, groundLog);
        try
        {
            for (var k = 0; k < count; k++)
            {
                DrawItem(k, camera, c);
            }
        }
        finally
        {
            (originX, originY, drawing, cull, log) = (x0, y0, true, true, worldLog);
        }

        worldLog.Add(6);
        worldLog.Append(groundLog);
        worldLog.Add(x0);
        worldLog.Add(y0);
        if (!Shortcuts || !groundLog.SameAs(keptGroundLog))
        {
            foreach (var chunk in chunks.Values)
            {
                spareChunks.Add(chunk);
            }

            chunks.Clear();
            keptGroundLog.CopyFrom(groundLog);
        }

        chunkFrame++;
        var (left, top) = (FloorDiv(-x0, ChunkSize), FloorDiv(-y0, ChunkSize));
        var (right, bottom) = (FloorDiv(width - 1 - x0, ChunkSize), FloorDiv(height - 1 - y0, ChunkSize));
        for (var j = top; j <= bottom; j++)
        {
            for (var i = left; i <= right; i++)
            {
                var (x, y) = ((i * ChunkSize) + x0, (j * ChunkSize) + y0);
                var shown = new SKRect(Math.Max(x, 0), Math.Max(y, 0), Math.Min(x + ChunkSize, width), Math.Min(y + ChunkSize, height));
                if (occluders.Count > 0 && Covered(shown, -1))
                {
                    worldLog.Add(-1);
                    continue;
                }

                var chunk = ChunkAt(i, j, camera, count, background);
                chunk.Used = chunkFrame;
                paint.Reset();
                paint.BlendMode = SKBlendMode.Src;
                c.DrawImage(chunk.Image, x, y, SKSamplingOptions.Default, paint);
                paint.Reset();
            }
        }

        // Beyond the bound, the chunks longest unseen go back to the spares.
        while (chunks.Count > MaxChunks)
        {
            var (oldest, used) = ((0, 0), long.MaxValue);
            foreach (var (place, chunk) in chunks)
            {
                if (chunk.Used < used)
                {
                    (oldest, used) = (place, chunk.Used);
                }
            }

            if (used == chunkFrame)
            {
                break;
            }

            spareChunks.Add(chunks[oldest]);
            chunks.Remove(oldest);
        }
    }

    /// <summary>The chunk at column <paramref name="i"/> and row <paramref name="j"/> of the grid, drawn from the
    /// ground's calls unless kept: the background, then every ground item that reaches into it, in its own pixels.</summary>
    private Chunk ChunkAt(int i, int j, Camera camera, int count, SKColor background)
    {
        if (chunks.TryGetValue((i, j), out var kept))
        {
            return kept;
        }

        Chunk chunk;
        if (spareChunks.Count > 0)
        {
            chunk = spareChunks[^1];
            spareChunks.RemoveAt(spareChunks.Count - 1);
        }
        else
        {
            chunk = new Chunk(ChunkSize);
        }

        var (x0, y0, saved) = (originX, originY, log);
        (originX, originY, cull, log, chunkArea) = (-i * ChunkSize, -j * ChunkSize, false, null, SKRect.Create(0, 0, ChunkSize, ChunkSize));
        try
        {
            chunk.Canvas.Clear(background);
            for (var k = 0; k < count; k++)
            {
                DrawItem(k, camera, chunk.Canvas);
            }

            chunk.Canvas.Flush();
        }
        finally
        {
            (originX, originY, cull, log, chunkArea) = (x0, y0, true, saved, SKRect.Empty);
        }

        chunks[(i, j)] = chunk;
        return chunk;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>A square of the ground's pixels, kept with its canvas and an image over its pixels.</summary>
    private sealed class Chunk : IDisposable
    {
        public Chunk(int size)
        {
            Bitmap = new SKBitmap(new SKImageInfo(size, size, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            Canvas = new SKCanvas(Bitmap);

            // The image shares the bitmap's pixels: it reads them when a frame is painted, after they were drawn.
            using var pixels = Bitmap.PeekPixels();
            Image = SKImage.FromPixels(pixels);
        }

        public SKBitmap Bitmap { get; }

        public SKCanvas Canvas { get; }

        public SKImage Image { get; }

        public long Used { get; set; }

        public void Dispose()
        {
            Image.Dispose();
            Canvas.Dispose();
            Bitmap.Dispose();
        }
    }

    /// <summary>Draws the world's picture into the kept world bitmap, which then stands for it.</summary>
    private void KeepWorld(IntPtr world)
    {
        if (worldBitmap == null || worldBitmap.Width != width || worldBitmap.Height != height)
        {
            worldImage?.Dispose();
            worldBitmap?.Dispose();
            worldBitmap = new SKBitmap(bitmap!.Info);
            // The image shares the bitmap's pixels: it reads them when a frame is drawn, after they were written.
            using var pixels = worldBitmap.PeekPixels();
            worldImage = SKImage.FromPixels(pixels);
        }

        worldPainter.Paint(worldBitmap, world);
        cachedLog.CopyFrom(worldLog);
    }

    /// <summary>The kept world, copied as it is over the whole frame (every pixel of it replaced, as the clear did).</summary>
    private void CopyWorld(SKCanvas c)
    {
        paint.Reset();
        paint.BlendMode = SKBlendMode.Src;
        c.DrawImage(worldImage!, 0, 0, SKSamplingOptions.Default, paint);
        paint.Reset();
    }

    /// <summary>Clears the whole frame to one colour, the cheapest frame there is.</summary>
    public void Clear(int width, int height, Color color)
    {
        var c = Begin(width, height);
        c.Clear(ToSk(color));
        c.Flush();
    }

    /// <summary>The colour of a pixel of the last frame; x and y in pixels from the bottom left, as screen points are.</summary>
    public Color GetPixel(int x, int y)
    {
        if (bitmap == null || x < 0 || y < 0 || x >= bitmap.Width || y >= bitmap.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is not a pixel of the {Width}x{Height} frame.");
        }

        var p = bitmap.GetPixel(x, bitmap.Height - 1 - y);
        return new Color(p.Red / 255f, p.Green / 255f, p.Blue / 255f, p.Alpha / 255f);
    }

    /// <summary>The last frame's pixels as they are held (top row first, premultiplied, <see cref="SKImageInfo.PlatformColorType"/>),
    /// without a copy; null before the first frame. Valid until the next frame is drawn.</summary>
    public SKPixmap? PeekPixels() => bitmap?.PeekPixels();

    /// <summary>The last frame as PNG bytes.</summary>
    public byte[] EncodePng()
    {
        if (bitmap == null)
        {
            throw new InvalidOperationException("Nothing has been drawn yet.");
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Writes the last frame to a PNG file (through a temporary file, so a reader never sees half a picture).</summary>
    public void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, EncodePng());
        File.Move(temp, full, overwrite: true);
    }

    public Texture? ReadFrame(string name) => bitmap == null ? null : Texture.FromPng(name, EncodePng());

    public void Dispose()
    {
        painter.Dispose();
        worldPainter.Dispose();
        worldImage?.Dispose();
        worldBitmap?.Dispose();
        foreach (var chunk in chunks.Values)
        {
            chunk.Dispose();
        }

        foreach (var chunk in spareChunks)
        {
            chunk.Dispose();
        }

        chunks.Clear();
        spareChunks.Clear();
        canvas?.Dispose();
        bitmap?.Dispose();
        paint.Dispose();
        pathBuilder.Dispose();
        foreach (var (_, image) in images)
        {
            image?.Dispose();
        }

        images.Clear();
        foreach (var (_, upload) in uploads)
        {
            upload.Image?.Dispose();
        }

        uploads.Clear();
        foreach (var (_, shader) in shaders)
        {
            shader.Dispose();
        }

        shaders.Clear();
        ClearTints();
    }

    private void ClearTints()
    {
        foreach (var filter in tints.Values)
        {
            filter.Dispose();
        }

        tints.Clear();
    }

    private sealed record Uploaded(int Version, SKImage? Image);

    internal static SKColor ToSk(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Fills <see cref="cameras"/> with the cameras that draw the world, by depth (a stable order).</summary>
    private void WorldCameras(EngineHost host)
    {
        // One walk finds both: the cameras, and the canvases whose cameras draw the interface rather than the world.
        cameras.Clear();
        interfaceCameras.Clear();
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            FindCameras(roots[i]);
        }

        var kept = 0;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (!interfaceCameras.Contains(cameras[i]))
            {
                cameras[kept++] = cameras[i];
            }
        }

        cameras.RemoveRange(kept, cameras.Count - kept);
        for (var i = 1; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var j = i - 1;
            for (; j >= 0 && cameras[j].Depth.CompareTo(camera.Depth) > 0; j--)
            {
                cameras[j + 1] = cameras[j];
            }

            cameras[j + 1] = camera;
        }
    }

    private void FindCameras(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Camera { IsActiveAndEnabled: true } camera)
            {
                cameras.Add(camera);
            }
            else if (component is Canvas { Camera: { } canvasCamera })
            {
                interfaceCameras.Add(canvasCamera);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindCameras(children[i]);
        }
    }

    private SKCanvas Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (bitmap == null || this.width != width || this.height != height)
        {
            canvas?.Dispose();
            bitmap?.Dispose();
            // The platform's own pixel order: pictures decode to it, so blits need no conversion.
            bitmap = new SKBitmap(new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            canvas = new SKCanvas(bitmap);
            (this.width, this.height) = (width, height);
        }

        canvas!.ResetMatrix();
        return canvas;
    }

    /// <summary>Lists what the camera draws, in drawing order, and sets its projection (its place in whole pixels).</summary>
    private void CollectWorld(EngineHost host, Camera camera)
    {
        orthoCamera = camera.Orthographic && camera.OrthographicSize > 0 ? camera : null;
        eye = camera.Node.Position;
        pixelsPerUnit = camera.OrthographicSize > 0 ? height / (2f * camera.OrthographicSize) : 1f;

        // The world moves by whole pixels only: whatever stays still in it then lands on the same pixels' grid every
        // frame, and the ground's chunks are copied, not drawn again.
        originX = MathF.Round((width * 0.5f) - (eye.X * pixelsPerUnit));
        originY = MathF.Round((height * 0.5f) + (eye.Y * pixelsPerUnit));
        worldItems.Clear();
        itemMatrices.Clear();
        throughCover.Clear();
        var seq = 0;
        var roots = host.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectWorld(roots[i], camera, ref seq, 0);
        }

        Array.Clear(pathNodes);
        worldItems.Sort(drawOrder);
    }

    /// <summary>Draws the items of the cover layer from <paramref name="from"/> on and answers the index after them.
    /// Outside the box of the sprites that show through the cover they are drawn as any others; inside it they are
    /// drawn into a layer of their own, out of which those sprites' pixels are cut before it is laid over the world,
    /// so each such sprite shows as it was drawn in its place (what stands in front of it in front of it) while the
    /// cover still hides the rest.</summary>
    private int DrawCover(int from, Camera camera, SKCanvas c)
    {
        var to = from;
        while (to < worldItems.Count && worldItems[to].Layer == worldItems[from].Layer)
        {
            to++;
        }

        var box = SKRectI.Empty;
        for (var i = 0; i < throughCover.Count; i++)
        {
            var (s, seq) = throughCover[i];
            if (s.Color.A <= 0f)
            {
                continue;
            }

            var (topLeft, topRight, bottomLeft) = SpriteCorners(s, camera, itemMatrices[seq]);
            var bottomRight = new SKPoint(topRight.X + bottomLeft.X - topLeft.X, topRight.Y + bottomLeft.Y - topLeft.Y);
            var bounds = Bounds(topLeft, topRight, bottomLeft, bottomRight);
            if (!float.IsFinite(bounds.Left + bounds.Top + bounds.Right + bounds.Bottom))
            {
                continue;
            }

            var whole = SKRectI.Intersect(SKRectI.Ceiling(bounds), new SKRectI(0, 0, width, height));
            if (!whole.IsEmpty)
            {
                box = box.IsEmpty ? whole : SKRectI.Union(box, whole);
            }
        }

        if (box.IsEmpty)
        {
            for (var k = from; k < to; k++)
            {
                DrawItem(k, camera, c);
            }

            return to;
        }

        log?.Add(8);
        log?.Add(SKRect.Create(box.Left, box.Top, box.Width, box.Height));
        if (drawing)
        {
            c.Save();
            c.ClipRect(box, SKClipOperation.Difference, false);
        }

        for (var k = from; k < to; k++)
        {
            DrawItem(k, camera, c);
        }

        if (drawing)
        {
            c.Restore();
            c.Save();
            c.ClipRect(box, SKClipOperation.Intersect, false);
            c.SaveLayer(box, null);
        }

        for (var k = from; k < to; k++)
        {
            DrawItem(k, camera, c);
        }

        for (var i = 0; i < throughCover.Count; i++)
        {
            var (s, seq) = throughCover[i];
            if (s.Color.A <= 0f)
            {
                continue;
            }

            var (topLeft, topRight, bottomLeft) = SpriteCorners(s, camera, itemMatrices[seq]);
            DrawTexture(c, s.Sprite!.Texture, SourceRect(s.Sprite), topLeft, topRight, bottomLeft, Color.White, SKBlendMode.DstOut);
        }

        if (drawing)
        {
            c.Restore();
            c.Restore();
        }

        return to;
    }

    private int SortingLayerIndex(string layer)
    {
        for (var i = 0; i < SortingLayers.Count; i++)
        {
            if (string.Equals(SortingLayers[i], layer, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private void DrawItem(int index, Camera camera, SKCanvas c)
    {
        switch (worldItems[index].Item)
        {
            case SpriteRenderer s:
                DrawSprite(s, camera, c, itemMatrices[worldItems[index].Seq]);
                break;
            case LineStrip l:
                DrawLine(l, camera, c);
                break;
            case MeshRenderer m:
                DrawMesh(m, camera, c, itemMatrices[worldItems[index].Seq]);
                break;
            case ParticleSystem p:
                DrawParticles(p, camera, c, itemMatrices[worldItems[index].Seq]);
                break;
        }
    }

    private void CollectWorld(Node node, Camera camera, ref int seq, int depth)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        if (depth == pathNodes.Length)
        {
            Array.Resize(ref pathNodes, depth * 2);
            Array.Resize(ref pathMatrices, depth * 2);
            Array.Resize(ref pathKnown, depth * 2);
        }

        pathNodes[depth] = node;
        pathKnown[depth] = false;

        if (camera.Draws(node.Layer))
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                switch (component)
                {
                    case SpriteRenderer { IsDrawn: true } s:
                        if (s.ThroughCover)
                        {
                            throughCover.Add((s, seq));
                        }

                        worldItems.Add((LayerIndex(s.SortingLayer), s.SortingOrder, seq++, s));
                        itemMatrices.Add(WorldMatrix(depth));
                        break;
                    case LineStrip l when l.IsActiveAndEnabled:
                        worldItems.Add((LayerIndex(l.SortingLayer), l.SortingOrder, seq++, l));
                        itemMatrices.Add(default);
                        break;
                    case MeshRenderer m when m.IsActiveAndEnabled && m.mesh.vertices.Count > 0 && m.mesh.triangles.Count >= 3:
                        worldItems.Add((LayerIndex(m.sortingLayer), m.sortingOrder, seq++, m));
                        itemMatrices.Add(WorldMatrix(depth));
                        break;
                    case ParticleSystem { IsDrawn: true } p:
                        worldItems.Add((LayerIndex(p.SortingLayer), p.SortingOrder, seq++, p));
                        itemMatrices.Add(WorldMatrix(depth));
                        break;
                }
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectWorld(children[i], camera, ref seq, depth + 1);
        }
    }

    /// <summary>The <see cref="Node.LocalToWorld"/> of the node at a depth of the path collected, worked out as it does
    /// (own matrix times the parent's) from the parent's, kept for the rest of the walk below it.</summary>
    private Matrix4x4 WorldMatrix(int depth)
    {
        if (!pathKnown[depth])
        {
            var node = pathNodes[depth]!;
            pathMatrices[depth] = node.Parent == null ? node.LocalMatrix
                : depth > 0 && ReferenceEquals(pathNodes[depth - 1], node.Parent) ? node.LocalMatrix * WorldMatrix(depth - 1)
                : node.LocalToWorld;
            pathKnown[depth] = true;
        }

        return pathMatrices[depth];
    }

    private int LayerIndex(string layer)
    {
        for (var i = 0; i < SortingLayers.Count; i++)
        {
            if (string.Equals(SortingLayers[i], layer, StringComparison.Ordinal))
            {
                return i;
            }
        }

        for (var i = 0; i < SortingLayers.Count; i++)
        {
            if (SortingLayers[i] == "Default")
            {
                return i;
            }
        }

        return 0;
    }

    private SKPoint Project(Camera camera, Vector3 world)
    {
        if (orthoCamera == camera)
        {
            // The orthographic mapping: the world's own pixels, put where the camera's whole-pixel place says.
            return new SKPoint((world.X * pixelsPerUnit) + originX, originY - (world.Y * pixelsPerUnit));
        }

        var p = camera.WorldToScreenPoint(world);
        return new SKPoint(p.X, height - p.Y);
    }

    private void DrawSprite(SpriteRenderer s, Camera camera, SKCanvas c, in Matrix4x4 m)
    {
        var (topLeft, topRight, bottomLeft) = SpriteCorners(s, camera, m);
        DrawTexture(c, s.Sprite!.Texture, SourceRect(s.Sprite), topLeft, topRight, bottomLeft, s.Color);
    }

    /// <summary>Where a sprite's picture's top left, top right and bottom left corners land on the frame.</summary>
    private (SKPoint TopLeft, SKPoint TopRight, SKPoint BottomLeft) SpriteCorners(SpriteRenderer s, Camera camera, in Matrix4x4 m)
    {
        var sprite = s.Sprite!;
        var w = s.Size?.X ?? sprite.Rect.Width / sprite.PixelsPerUnit;
        var h = s.Size?.Y ?? sprite.Rect.Height / sprite.PixelsPerUnit;
        var left = -sprite.Pivot.X * w;
        var bottom = -sprite.Pivot.Y * h;
        var right = left + w;
        var top = bottom + h;
        if (s.FlipX)
        {
            (left, right) = (right, left);
        }

        if (s.FlipY)
        {
            (bottom, top) = (top, bottom);
        }

        return (Project(camera, Vector3.Transform(new Vector3(left, top, 0), m)),
            Project(camera, Vector3.Transform(new Vector3(right, top, 0), m)),
            Project(camera, Vector3.Transform(new Vector3(left, bottom, 0), m)));
    }

    private void DrawLine(LineStrip l, Camera camera, SKCanvas c)
    {
        var z = l.Node.Position.Z;
        var a = Project(camera, new Vector3(l.Start, z));
        var b = Project(camera, new Vector3(l.End, z));
        if (log != null)
        {
            log.Add(2);
            log.Add(a);
            log.Add(b);
        }

        if (!drawing)
        {
            return;
        }

        paint.Reset();
        paint.IsAntialias = true;
        paint.Color = new SKColor(150, 220, 255, 220);
        paint.StrokeWidth = 4f;
        paint.Style = SKPaintStyle.Stroke;
        c.DrawLine(a, b, paint);
    }

    /// <summary>An emitter, pictured as one still shape in its colour (<see cref="ParticleShape"/>): a glow or a ring of
    /// its radius round the node, or a beam of its start size's length along its start rotation (turned with the
    /// node), measured from the left as the effects that aim with it count (0 points left, a quarter turn up).</summary>
    private void DrawParticles(ParticleSystem p, Camera camera, SKCanvas c, in Matrix4x4 m)
    {
        // Whole pixels (half pixels for the radius): an emitter that stands still, or one that rides with the camera
        // and so moves by fractions of a pixel as the camera settles, draws from the very same calls frame after frame,
        // and a still world stays a kept picture.
        var centre = Whole(Project(camera, Vector3.Transform(Vector3.Zero, m)));
        var rim = Project(camera, Vector3.Transform(new Vector3(p.Radius, 0, 0), m));
        var radius = MathF.Max(2f, MathF.Round(SKPoint.Distance(centre, rim) * 2f) / 2f);
        var end = centre;
        if (p.Shape == ParticleShape.Beam)
        {
            var length = p.StartSize * p.LengthPerSize;
            var along = new Vector3(-MathF.Cos(p.StartRotation) * length, MathF.Sin(p.StartRotation) * length, 0);
            end = Whole(Project(camera, Vector3.Transform(along, m)));
        }

        // Wholly off the frame (an effect placed far away): nothing to draw, and nothing that could change the frame.
        var reach = radius + 1f;
        if (MathF.Max(centre.X, end.X) < -reach || MathF.Min(centre.X, end.X) > width + reach
            || MathF.Max(centre.Y, end.Y) < -reach || MathF.Min(centre.Y, end.Y) > height + reach)
        {
            return;
        }

        if (log != null)
        {
            log.Add(7);
            log.Add((int)p.Shape);
            log.Add(p.Color);
            log.Add(centre);
            log.Add(end);
            log.Add(radius);
        }

        if (!drawing)
        {
            return;
        }

        var colour = ToSk(p.Color);
        var bright = ToSk(new Color(Lift(p.Color.R), Lift(p.Color.G), Lift(p.Color.B), MathF.Min(1f, p.Color.A + 0.1f)));
        var faint = colour.WithAlpha((byte)(colour.Alpha * 0.35f));
        paint.Reset();
        paint.IsAntialias = true;
        switch (p.Shape)
        {
            case ParticleShape.Ring:
                paint.Style = SKPaintStyle.Fill;
                paint.Color = faint;
                c.DrawCircle(centre, radius, paint);
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeWidth = MathF.Max(2f, radius * 0.16f);
                paint.Color = bright;
                c.DrawCircle(centre, radius - (paint.StrokeWidth * 0.5f), paint);
                break;
            case ParticleShape.Beam:
                paint.Style = SKPaintStyle.Stroke;
                paint.StrokeCap = SKStrokeCap.Round;
                paint.StrokeWidth = radius * 2f;
                paint.Color = faint;
                c.DrawLine(centre, end, paint);
                paint.StrokeWidth = MathF.Max(2f, radius * 0.7f);
                paint.Color = bright;
                c.DrawLine(centre, end, paint);
                break;
            default:
                paint.Style = SKPaintStyle.Fill;
                paint.Color = faint;
                c.DrawCircle(centre, radius, paint);
                paint.Color = colour;
                c.DrawCircle(centre, radius * 0.7f, paint);
                paint.Color = bright;
                c.DrawCircle(centre, radius * 0.35f, paint);
                break;
        }
    }

    private static SKPoint Whole(SKPoint p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    // A colour's channel halfway to white: the bright core of a glow.
    private static float Lift(float channel) => channel + ((1f - channel) * 0.5f);

    /// <summary>A mesh: its triangles with the texture (or the pixel texture) at their texture coordinates, or in its
    /// colour without one; then each of its named textures (a room's mask) laid over the mesh's bounds, inside its
    /// triangles.</summary>
    private void DrawMesh(MeshRenderer m, Camera camera, SKCanvas c, in Matrix4x4 matrix)
    {
        var mesh = m.mesh;
        var points = Scratch(meshPoints, mesh.vertices.Count);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Project(camera, Vector3.Transform(mesh.vertices[i], matrix));
        }

        var count = mesh.triangles.Count / 3 * 3;
        var indices = Scratch(meshIndices, count);
        for (var i = 0; i < count; i++)
        {
            var index = mesh.triangles[i];
            if (index < 0 || index >= points.Length || index > ushort.MaxValue)
            {
                // A broken index draws nothing of the mesh rather than something wrong.
                return;
            }

            indices[i] = (ushort)index;
        }

        if ((cull && occluders.Count > 0 && Covered(Bounds(points), -1)) || (!chunkArea.IsEmpty && !Reaches(Bounds(points), chunkArea)))
        {
            return;
        }

        var image = m.pixelTexture != null ? Upload(m.pixelTexture) : m.texture != null ? ImageOf(m.texture) : null;
        if (log != null)
        {
            log.Add(3);
            log.AddObject(image);
            log.Add(m.color);
            log.Add(points);
            log.Add(count);
            for (var i = 0; i < count; i++)
            {
                log.Add(indices[i]);
            }
        }

        SKPoint[]? texs = null;
        if (image != null && mesh.uv.Count == points.Length)
        {
            texs = Scratch(meshTexs, points.Length);
            for (var i = 0; i < texs.Length; i++)
            {
                texs[i] = new SKPoint(mesh.uv[i].X * image.Width, (1f - mesh.uv[i].Y) * image.Height);
            }

            if (log != null)
            {
                log.Add(4);
                log.Add(texs);
            }
        }

        if (log != null)
        {
            foreach (var overlay in m.textures.Values)
            {
                if (Upload(overlay) is { } mask)
                {
                    log.Add(5);
                    log.AddObject(mask);
                }
            }
        }

        if (!drawing)
        {
            return;
        }

        paint.Reset();
        paint.IsAntialias = false;
        if (image != null && texs != null)
        {
            // A picture's shader is kept with it; an uploaded pixel texture changes, so its shader is made per draw.
            using var made = m.pixelTexture != null ? image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling) : null;
            paint.Shader = made ?? ShaderOf(image);
            ApplyTint(m.color);
            DrawTriangles(c, points, texs, indices, count, SKBlendMode.Modulate);
            paint.Shader = null;
        }
        else if (m.textures.Count == 0)
        {
            paint.Color = ToSk(m.color);
            DrawTriangles(c, points, null, indices, count, SKBlendMode.Dst);
        }

        if (m.textures.Count == 0)
        {
            return;
        }

        if (!Banded(points, indices, count))
        {
            for (var i = 0; i + 2 < count; i += 3)
            {
                AddTriangle(points, indices, i);
            }

            var whole = Native.DetachPath(pathBuilder.Handle);
            try
            {
                Overlay(m, c, whole, Native.PathBounds(whole), SKRect.Empty);
            }
            finally
            {
                Native.DeletePath(whole);
            }

            return;
        }

        // Band by band (see Banded): each band clipped to the triangles that reach into it, the textures laid over the
        // bounds of the whole mesh's triangles, as the path of them all has them.
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = points[indices[i]];
            (left, top, right, bottom) = (MathF.Min(left, p.X), MathF.Min(top, p.Y), MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
        }

        var bounds = new SKRect(left, top, right, bottom);
        var bands = painter.BandCount(height);
        for (var b = 0; b < bands; b++)
        {
            var (from, to) = (BandPainter.BandEdge(height, bands, b), BandPainter.BandEdge(height, bands, b + 1));
            var any = false;
            for (var i = 0; i + 2 < count; i += 3)
            {
                if (Touches(points[indices[i]].Y, points[indices[i + 1]].Y, points[indices[i + 2]].Y, from, to))
                {
                    AddTriangle(points, indices, i);
                    any = true;
                }
            }

            if (!any)
            {
                continue;
            }

            var part = Native.DetachPath(pathBuilder.Handle);
            try
            {
                Overlay(m, c, part, bounds, SKRect.Create(0, from, width, to - from));
            }
            finally
            {
                Native.DeletePath(part);
            }
        }
    }

    private void AddTriangle(SKPoint[] points, ushort[] indices, int i)
    {
        pathBuilder.MoveTo(points[indices[i]]);
        pathBuilder.LineTo(points[indices[i + 1]]);
        pathBuilder.LineTo(points[indices[i + 2]]);
        pathBuilder.Close();
    }

    /// <summary>A mesh's named textures laid over <paramref name="bounds"/>, inside the clip path (and the band, when
    /// given).</summary>
    private void Overlay(MeshRenderer m, SKCanvas c, IntPtr clip, SKRect bounds, SKRect band)
    {
        c.Save();
        if (!band.IsEmpty)
        {
            c.ClipRect(band, SKClipOperation.Intersect, false);
        }

        Native.ClipPath(c.Handle, clip, SKClipOperation.Intersect, false);
        foreach (var overlay in m.textures.Values)
        {
            if (Upload(overlay) is { } mask)
            {
                paint.Reset();
                c.DrawImage(mask, SKRect.Create(0, 0, mask.Width, mask.Height), bounds, sampling, paint);
            }
        }

        c.Restore();
    }

    /// <summary>Draws triangles with the paint as it is set (a big mesh band by band: see <see cref="Banded"/>).</summary>
    private void DrawTriangles(SKCanvas c, SKPoint[] points, SKPoint[]? texs, ushort[] indices, int count, SKBlendMode mode)
    {
        if (!chunkArea.IsEmpty)
        {
            // A chunk takes the triangles that reach into it, in their order: its pixels are those of the whole mesh.
            if (bandIndices.Length < count)
            {
                bandIndices = new ushort[count];
            }

            var n = 0;
            for (var i = 0; i + 2 < count; i += 3)
            {
                var (a, b, d) = (points[indices[i]], points[indices[i + 1]], points[indices[i + 2]]);
                if (Reaches(Bounds(a, b, d, d), chunkArea) || !float.IsFinite(a.X + a.Y + b.X + b.Y + d.X + d.Y))
                {
                    (bandIndices[n], bandIndices[n + 1], bandIndices[n + 2]) = (indices[i], indices[i + 1], indices[i + 2]);
                    n += 3;
                }
            }

            if (n > 0)
            {
                DrawVertices(c, points, texs, bandIndices, n, mode);
            }

            return;
        }

        if (!Banded(points, indices, count))
        {
            DrawVertices(c, points, texs, indices, count, mode);
            return;
        }

        if (bandIndices.Length < count)
        {
            bandIndices = new ushort[count];
        }

        var bands = painter.BandCount(height);
        for (var b = 0; b < bands; b++)
        {
            var (from, to) = (BandPainter.BandEdge(height, bands, b), BandPainter.BandEdge(height, bands, b + 1));
            var n = 0;
            for (var i = 0; i + 2 < count; i += 3)
            {
                if (Touches(points[indices[i]].Y, points[indices[i + 1]].Y, points[indices[i + 2]].Y, from, to))
                {
                    (bandIndices[n], bandIndices[n + 1], bandIndices[n + 2]) = (indices[i], indices[i + 1], indices[i + 2]);
                    n += 3;
                }
            }

            if (n > 0)
            {
                c.Save();
                c.ClipRect(SKRect.Create(0, from, width, to - from), SKClipOperation.Intersect, false);
                DrawVertices(c, points, texs, bandIndices, n, mode);
                c.Restore();
            }
        }
    }

    /// <summary>Whether a mesh is recorded band by band: a band plays the whole of every op that touches it, so a mesh
    /// of many triangles over many bands would have every triangle set up again in each (the per-triangle work, not the
    /// pixels, is most of a tile mesh's cost). Each band's share holds the triangles that reach into it, in their order,
    /// clipped to the band's rows: within the band the very pixels the whole mesh gives. A mesh with a corner that is
    /// not a finite number is drawn whole, as it is.</summary>
    private bool Banded(SKPoint[] points, ushort[] indices, int count)
    {
        if (count < BandedTriangles * 3 || painter.BandCount(height) < 2 || !chunkArea.IsEmpty)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            if (!float.IsFinite(points[indices[i]].X) || !float.IsFinite(points[indices[i]].Y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a triangle with corners at these heights may fill a pixel of the rows from <paramref name="from"/>
    /// up to <paramref name="to"/>: a pixel is filled only when its middle lies inside, so a row's margin either side
    /// leaves none out.</summary>
    private static bool Touches(float y0, float y1, float y2, int from, int to) =>
        MathF.Max(y0, MathF.Max(y1, y2)) >= from - 1 && MathF.Min(y0, MathF.Min(y1, y2)) <= to + 1;

    /// <summary>Draws the first <paramref name="count"/> indices' triangles, without a managed object a draw.</summary>
    private void DrawVertices(SKCanvas c, SKPoint[] points, SKPoint[]? texs, ushort[] indices, int count, SKBlendMode mode)
    {
        var vertices = Native.MakeVertices(SKVertexMode.Triangles, points.Length, points, texs, IntPtr.Zero, count, indices);
        try
        {
            Native.DrawVertices(c.Handle, vertices, mode, paint.Handle);
        }
        finally
        {
            Native.UnrefVertices(vertices);
        }
    }

    /// <summary>Whether what lies within <paramref name="bounds"/> may fill a pixel of <paramref name="area"/> (a pixel's
    /// margin either side, as an edge pixel blends; a bound that is not a number may reach anywhere).</summary>
    private static bool Reaches(SKRect bounds, SKRect area) =>
        !(bounds.Right < area.Left - 1 || bounds.Left > area.Right + 1 || bounds.Bottom < area.Top - 1 || bounds.Top > area.Bottom + 1);

    private static SKRect Bounds(SKPoint a, SKPoint b, SKPoint c, SKPoint d) => new(
        MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

    private static SKRect Bounds(ReadOnlySpan<SKPoint> points)
    {
        var (left, top, right, bottom) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var p in points)
        {
            (left, top, right, bottom) = (MathF.Min(left, p.X), MathF.Min(top, p.Y), MathF.Max(right, p.X), MathF.Max(bottom, p.Y));
        }

        return new SKRect(left, top, right, bottom);
    }

    /// <summary>An array of the given length kept for the mesh draws (the vertex lists are copied when drawn, so one
    /// array per length serves every mesh).</summary>
    private static T[] Scratch<T>(Dictionary<int, T[]> kept, int length)
    {
        if (!kept.TryGetValue(length, out var array))
        {
            if (kept.Count >= MaxScratch)
            {
                kept.Clear();
            }

            array = new T[length];
            kept[length] = array;
        }

        return array;
    }

    private SKShader ShaderOf(SKImage image)
    {
        if (!shaders.TryGetValue(image, out var shader))
        {
            shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, sampling);
            shaders.AddOrUpdate(image, shader);
        }

        return shader;
    }

    /// <summary>The picture of a pixel texture, made again only when its content was applied since.</summary>
    private SKImage? Upload(PixelTexture texture)
    {
        if (texture.Width == 0 || texture.Height == 0)
        {
            return null;
        }

        if (uploads.TryGetValue(texture, out var done) && done.Version == texture.Version)
        {
            return done.Image;
        }

        // Written in the platform's pixel order, premultiplied, as the frame is: drawing needs no conversion.
        var bgra = SKImageInfo.PlatformColorType == SKColorType.Bgra8888;
        var info = new SKImageInfo(texture.Width, texture.Height, bgra ? SKColorType.Bgra8888 : SKColorType.Rgba8888, SKAlphaType.Premul);
        var bytes = new byte[texture.Width * texture.Height * 4];
        var pixels = texture.Pixels;
        for (var row = 0; row < texture.Height; row++)
        {
            // Pixel rows run from the bottom; the picture's rows from the top.
            var target = (texture.Height - 1 - row) * texture.Width * 4;
            for (var column = 0; column < texture.Width; column++)
            {
                var p = pixels[column + (row * texture.Width)];
                var at = target + (column * 4);
                var (r, g, b) = ((byte)(p.r * p.a / 255), (byte)(p.g * p.a / 255), (byte)(p.b * p.a / 255));
                (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = bgra ? (b, g, r, p.a) : (r, g, b, p.a);
            }
        }

        var image = SKImage.FromPixelCopy(info, bytes);
        done?.Image?.Dispose();
        uploads.AddOrUpdate(texture, new Uploaded(texture.Version, image));
        return image;
    }

    // The sprite's rectangle in the picture's own rows, which run from the top.
    private static SKRect SourceRect(Sprite sprite) => SKRect.Create(
        sprite.Rect.X, sprite.Texture.Height - sprite.Rect.YMax, sprite.Rect.Width, sprite.Rect.Height);

    /// <summary>Draws part of a texture onto the parallelogram given by three of its corners (canvas coordinates),
    /// tinted; with a blend mode other than source-over (a cut out of the cover) it is drawn untinted in that mode.</summary>
    private void DrawTexture(SKCanvas c, Texture texture, SKRect source, SKPoint topLeft, SKPoint topRight, SKPoint bottomLeft, Color tint,
        SKBlendMode mode = SKBlendMode.SrcOver)
    {
        if (tint.A <= 0f || source.Width <= 0 || source.Height <= 0)
        {
            return;
        }

        if (log != null || !chunkArea.IsEmpty)
        {
            var bottomRight = new SKPoint(topRight.X + bottomLeft.X - topLeft.X, topRight.Y + bottomLeft.Y - topLeft.Y);
            var bounds = Bounds(topLeft, topRight, bottomLeft, bottomRight);
            if ((cull && log != null && Covered(bounds, -1)) || (!chunkArea.IsEmpty && !Reaches(bounds, chunkArea)))
            {
                return;
            }
        }

        if (log != null)
        {
            log.Add(mode == SKBlendMode.SrcOver ? 1 : 9);
            log.AddObject(texture);
            log.Add(source);
            log.Add(topLeft);
            log.Add(topRight);
            log.Add(bottomLeft);
            log.Add(tint);
        }

        if (!drawing)
        {
            return;
        }

        var image = ImageOf(texture);
        var ux = (topRight.X - topLeft.X) / source.Width;
        var uy = (topRight.Y - topLeft.Y) / source.Width;
        var vx = (bottomLeft.X - topLeft.X) / source.Height;
        var vy = (bottomLeft.Y - topLeft.Y) / source.Height;
        paint.Reset();
        if (mode != SKBlendMode.SrcOver)
        {
            // Only the picture's own coverage counts for a cut: a pale figure cuts the cover as wholly as a solid one.
            tint = Color.White;
            paint.BlendMode = mode;
        }

        if (image != null && MathF.Abs(uy) < 1e-6f && MathF.Abs(vx) < 1e-6f && ux > 0 && vy > 0)
        {
            // Upright and unflipped, the common case: no matrix to set and restore.
            ApplyTint(tint);
            c.DrawImage(image, source, SKRect.Create(topLeft.X, topLeft.Y, ux * source.Width, vy * source.Height), sampling, paint);
            return;
        }

        var matrix = new SKMatrix(ux, vx, topLeft.X, uy, vy, topLeft.Y, 0, 0, 1);
        c.Save();
        c.SetMatrix(c.TotalMatrix.PreConcat(matrix));
        var dest = SKRect.Create(0, 0, source.Width, source.Height);
        if (image == null)
        {
            // A picture without pixels (made at run time, or not decodable) shows as a tinted panel, so it is still seen.
            paint.Color = ToSk(new Color(tint.R * 0.6f, tint.G * 0.6f, tint.B * 0.6f, tint.A * 0.8f));
            c.DrawRect(dest, paint);
        }
        else
        {
            ApplyTint(tint);
            c.DrawImage(image, source, dest, sampling, paint);
        }

        c.Restore();
    }

    private void ApplyTint(Color tint)
    {
        if (tint.R >= 1f && tint.G >= 1f && tint.B >= 1f)
        {
            paint.Color = SKColors.White.WithAlpha(Byte(tint.A));
        }
        else
        {
            // One filter per tint, kept: frames tint with the same few colours again and again.
            var color = ToSk(tint);
            if (!tints.TryGetValue(color, out var filter))
            {
                if (tints.Count >= MaxTints)
                {
                    ClearTints();
                }

                filter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate);
                tints[color] = filter;
            }

            paint.ColorFilter = filter;
        }
    }

    private SKImage? ImageOf(Texture texture)
    {
        if (images.TryGetValue(texture, out var cached))
        {
            return cached;
        }

        SKImage? image = null;
        if (texture.Bytes.Length > 0)
        {
            try
            {
                // Decoded once, into the frame's own pixel order: an image left encoded would be decoded again by later
                // draws, and one in another order converted on every draw.
                using var stream = new SKMemoryStream(texture.Bytes);
                using var codec = SKCodec.Create(stream);
                if (codec != null)
                {
                    var info = codec.Info.WithColorType(SKImageInfo.PlatformColorType).WithAlphaType(SKAlphaType.Premul);
                    using var decoded = SKBitmap.Decode(codec, info);
                    // A picture whose every pixel is opaque is marked so: it is then copied, not blended, when drawn.
                    image = decoded == null ? null : SKImage.FromPixelCopy(IsOpaque(decoded) ? decoded.Info.WithAlphaType(SKAlphaType.Opaque) : decoded.Info, decoded.GetPixels(), decoded.RowBytes);
                }
            }
            catch (ArgumentException)
            {
                image = null;
            }

            if (image == null)
            {
                Log.Warning($"Renderer: the picture of texture '{texture.Name}' cannot be decoded; it is drawn as a panel.");
            }
        }

        images.AddOrUpdate(texture, image);
        return image;
    }

    /// <summary>Whether every pixel of a decoded 32-bit picture has the alpha 255.</summary>
    private static bool IsOpaque(SKBitmap bitmap)
    {
        if (bitmap.BytesPerPixel != 4)
        {
            return false;
        }

        var pixels = bitmap.GetPixelSpan();
        var alpha = bitmap.ColorType is SKColorType.Rgba8888 or SKColorType.Bgra8888 ? 3 : -1;
        if (alpha < 0)
        {
            return false;
        }

        for (var row = 0; row < bitmap.Height; row++)
        {
            var line = pixels.Slice(row * bitmap.RowBytes, bitmap.Width * 4);
            for (var i = alpha; i < line.Length; i += 4)
            {
                if (line[i] != 255)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A graphic's rectangle on the canvas (y down).</summary>
    private SKRect GraphicBox(Graphic g)
    {
        var node = g.Node;
        var rect = UiOrder.ScreenRect(node);

        // An image with no rectangle of its own and no picture is a backdrop: it takes its parent's rectangle.
        if (g is Image { Sprite: null } && node.GetComponent<UiRect>() == null && node.Parent?.GetComponent<UiRect>() != null)
        {
            var parent = UiOrder.ScreenRect(node.Parent);
            var at = UiOrder.ScreenPosition(node);
            var own = UiOrder.ScreenPosition(node.Parent);
            rect = parent with { X = parent.X + at.X - own.X, Y = parent.Y + at.Y - own.Y };
        }

        return SKRect.Create(rect.X, height - rect.YMax, rect.Width, rect.Height);
    }

    private void DrawGraphic(Graphic g, int index, SKCanvas c)
    {
        var alpha = g.EffectiveAlpha;
        if (alpha <= 0f)
        {
            return;
        }

        var node = g.Node;
        var box = GraphicBox(g);
        var angle = WorldAngle(node);
        if (g is Image covered && angle == 0f && occluders.Count > 0 && Covered(ImageBox(covered, box), index))
        {
            return;
        }

        var pivot = new SKPoint(UiOrder.ScreenPosition(node).X, height - UiOrder.ScreenPosition(node).Y);
        c.Save();
        ClipToScrollAreas(node, c);
        if (angle != 0f)
        {
            // Interface angles turn counter-clockwise on screen; the canvas's y runs down.
            c.RotateDegrees(-angle, pivot.X, pivot.Y);
        }

        var color = g.Color.WithAlpha(alpha);
        switch (g)
        {
            case Image image:
                DrawImage(image, box, color, c);
                break;
            case RawImage raw:
                DrawRaw(raw, box, color, c);
                break;
            case Label label:
                TextDrawing.Draw(c, label, box, CanvasGroup.AlphaAt(node), UiOrder.PixelsPerUnit(node) * UiOrder.WorldScale(node).Y);
                break;
        }

        c.Restore();
    }

    /// <summary>What lies inside a scrolled area shows only within it (see <see cref="UiOrder.ClipAreas"/>).</summary>
    private void ClipToScrollAreas(Node node, SKCanvas c)
    {
        UiOrder.ClipAreas(node, clipAreas);
        foreach (var area in clipAreas)
        {
            var r = UiOrder.ScreenRect(area);
            c.ClipRect(SKRect.Create(r.X, height - r.YMax, r.Width, r.Height));
        }
    }

    private static float WorldAngle(Node node)
    {
        var angle = 0f;
        for (var n = node; n != null; n = n.Parent)
        {
            angle += n.LocalEulerAngles.Z;
        }

        return angle % 360f;
    }

    /// <summary>Where an image's picture lands in its graphic's box: its own size without a box, its proportions kept
    /// when asked; empty when nothing is drawn.</summary>
    private static SKRect ImageBox(Image image, SKRect box)
    {
        if (box.Width <= 0 && image.Sprite is { } native)
        {
            box = SKRect.Create(box.Left - (native.Rect.Width * native.Pivot.X), box.Top - (native.Rect.Height * (1 - native.Pivot.Y)), native.Rect.Width, native.Rect.Height);
        }

        if (box.Width <= 0 || box.Height <= 0)
        {
            return SKRect.Empty;
        }

        if (image.Sprite is { } sprite && image.KeepProportions && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            var scale = MathF.Min(box.Width / sprite.Rect.Width, box.Height / sprite.Rect.Height);
            var w = sprite.Rect.Width * scale;
            var h = sprite.Rect.Height * scale;
            box = SKRect.Create(box.MidX - (w / 2), box.MidY - (h / 2), w, h);
        }

        return box;
    }

    private void DrawImage(Image image, SKRect box, Color color, SKCanvas c)
    {
        box = ImageBox(image, box);
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        c.Save();
        if (image.Type == ImageType.Filled)
        {
            if (image.FillAmount <= 0f)
            {
                c.Restore();
                return;
            }

            ClipFill(c, box, image.FillMethod, image.FillAmount);
        }

        if (image.Sprite is { } s)
        {
            DrawTexture(c, s.Texture, SourceRect(s), new SKPoint(box.Left, box.Top), new SKPoint(box.Right, box.Top), new SKPoint(box.Left, box.Bottom), color);
        }
        else
        {
            paint.Reset();
            paint.IsAntialias = true;
            paint.Color = ToSk(color);
            c.DrawRect(box, paint);
        }

        c.Restore();
    }

    private static void ClipFill(SKCanvas c, SKRect box, FillMethod method, float amount)
    {
        if (amount >= 1f)
        {
            return;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                c.ClipRect(SKRect.Create(box.Left, box.Top, box.Width * amount, box.Height));
                break;
            case FillMethod.Vertical:
                c.ClipRect(SKRect.Create(box.Left, box.Bottom - (box.Height * amount), box.Width, box.Height * amount));
                break;
            case FillMethod.Radial360:
                using (var builder = new SKPathBuilder())
                {
                    var r = MathF.Sqrt((box.Width * box.Width) + (box.Height * box.Height));
                    builder.MoveTo(box.MidX, box.MidY);
                    builder.ArcTo(SKRect.Create(box.MidX - r, box.MidY - r, 2 * r, 2 * r), -90f, 360f * amount, false);
                    builder.Close();
                    using var path = builder.Detach();
                    c.ClipPath(path, antialias: true);
                }

                break;
        }
    }

    private void DrawRaw(RawImage raw, SKRect box, Color color, SKCanvas c)
    {
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        if (raw.Texture is not { } texture)
        {
            paint.Reset();
            paint.Color = ToSk(color);
            c.DrawRect(box, paint);
            return;
        }

        var uv = raw.UvRect;
        var source = SKRect.Create(uv.X * texture.Width, (1 - uv.YMax) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        DrawTexture(c, texture, source, new SKPoint(box.Left, box.Top), new SKPoint(box.Right, box.Top), new SKPoint(box.Left, box.Bottom), color);
    }

    /// <summary>Calls of the library's own interface that take and give pointers: a mesh drawn each frame then leaves
    /// no managed object behind for the collector.</summary>
    private static class Native
    {
        private const string Library = "libSkiaSharp";

        [DllImport(Library, EntryPoint = "sk_vertices_make_copy")]
        public static extern IntPtr MakeVertices(SKVertexMode mode, int vertexCount, SKPoint[] positions, SKPoint[]? texs, IntPtr colors, int indexCount, ushort[] indices);

        [DllImport(Library, EntryPoint = "sk_vertices_unref")]
        public static extern void UnrefVertices(IntPtr vertices);

        [DllImport(Library, EntryPoint = "sk_canvas_draw_vertices")]
        public static extern void DrawVertices(IntPtr canvas, IntPtr vertices, SKBlendMode mode, IntPtr paint);

        [DllImport(Library, EntryPoint = "sk_pathbuilder_detach_path")]
        public static extern IntPtr DetachPath(IntPtr builder);

        [DllImport(Library, EntryPoint = "sk_path_get_bounds")]
        private static extern void GetPathBounds(IntPtr path, out SKRect bounds);

        public static SKRect PathBounds(IntPtr path)
        {
            GetPathBounds(path, out var bounds);
            return bounds;
        }

        [DllImport(Library, EntryPoint = "sk_path_delete")]
        public static extern void DeletePath(IntPtr path);

        [DllImport(Library, EntryPoint = "sk_canvas_clip_path_with_operation")]
        public static extern void ClipPath(IntPtr canvas, IntPtr path, SKClipOperation operation, [MarshalAs(UnmanagedType.I1)] bool antialias);
    }
}

/// <summary>Where a frame put the world (<see cref="SkiaRenderer.World"/>): the frame pixel of the world's point
/// (0, 0), and the camera's pixels per unit.</summary>
public readonly record struct WorldPlacement(int X, int Y, float PixelsPerUnit);
