using System.Numerics;
using Engine;

namespace Game.Dungeon;

/// <summary>The cover over a room: entering uncovers it with a growing circle from the entry point, leaving covers it
/// again to a dimmer, still readable level.</summary>
/// <remarks>Drawing only, on rendered frames: nothing of the run reads it. The mask texture has 50 pixels per whole
/// world unit and at least 1 pixel a side (a room under one world unit would otherwise get a texture without pixels).</remarks>
public sealed class RoomMask : Behaviour
{
    public const string MaskTextureName = "_MaskTex";
    public const int PixelsPerUnit = 50;

    public MeshRenderer? meshRender;
    public PixelTexture? texture2D;
    public int radius;
    public int maxRadius;
    public bool isOpen;
    public bool showCompelete = true;
    public Vector2 showPos;
    public Color32[] colors1 = [];
    public Color32[] colors2 = [];
    public float worldSizeX;
    public float worldSizeY;
    public int width;
    public int height;
    public bool copy;
    public bool init;
    public Vector2 pos;

    // The outer rim's column span [from, to) of each row in the last drawn frame. The mask's pixels are written only
    // here, and after a frame every pixel outside that span is 255 or 180, which the next frame keeps as it is; so a
    // frame touches only the rims' spans, old and new, instead of every pixel.
    private int[] lastFrom = [];
    private int[] lastTo = [];

    /// <summary>The mask's bounds in world units once sized.</summary>
    public Vector2 boundsMin;
    public Vector2 boundsSize;

    protected override void OnCreated() => meshRender = Node.GetComponent<MeshRenderer>();

    /// <summary>Sizes and places the mask over a room of the given mesh size, widened towards its gate sides.</summary>
    public void SetSize(bool isBoss, List<int> nextDoorDirect, int offsetX, int offsetY, Vector2 size)
    {
        var up = nextDoorDirect.Contains((int)DirectType.Up);
        var down = nextDoorDirect.Contains((int)DirectType.Down);
        var left = nextDoorDirect.Contains((int)DirectType.Left);
        var right = nextDoorDirect.Contains((int)DirectType.Right);
        var step = isBoss ? 0.2f : 0.1f;
        var (extraH, shiftY) = (up, down) switch
        {
            (true, true) => (0.4f, 0f),
            (true, false) => (step * 2, step),
            (false, true) => (step * 2, -step),
            _ => (0f, 0f),
        };
        var (extraW, shiftX) = (left, right) switch
        {
            (true, true) => (0.4f, 0f),
            (true, false) => (0.2f, -0.1f),
            (false, true) => (0.2f, 0.1f),
            _ => (0f, 0f),
        };
        boundsSize = new Vector2(size.X + extraW, size.Y + extraH);

        // The mask's quad is stretched over the widened room: its bounds as they are now become that size.
        if (meshRender != null && meshRender.mesh.vertices.Count > 0)
        {
            var (min, max) = meshRender.WorldBounds();
            var (bx, by) = (max.X - min.X, max.Y - min.Y);
            if (bx > 0f && by > 0f)
            {
                var scale = Node.LocalScale;
                Node.LocalScale = new Vector3(scale.X * boundsSize.X / bx, scale.Y * boundsSize.Y / by, 1f);
            }
        }

        var centre = new Vector2((offsetX * 0.2f) + (size.X / 2) + shiftX, ((offsetY + 1) * 0.2f) + (size.Y / 2) + shiftY);
        Node.LocalPosition = new Vector3(centre, 0);
        boundsMin = centre - (boundsSize / 2);
        width = Math.Max(1, (int)boundsSize.X * PixelsPerUnit);
        height = Math.Max(1, (int)boundsSize.Y * PixelsPerUnit);
        texture2D = new PixelTexture(width, height);
        colors1 = new Color32[width * height];
        colors2 = new Color32[width * height];

        // A mask sized again after it has drawn holds new pixels everywhere: its next frame looks at every one.
        lastFrom = new int[height];
        lastTo = new int[height];
        Array.Fill(lastTo, width);
        worldSizeX = boundsSize.X / width;
        worldSizeY = boundsSize.Y / height;

        // Until its first frame the mask shows its own texture: the whole room covered, as a room nobody entered is.
        if (meshRender != null)
        {
            var covered = new Color32[width * height];
            Array.Fill(covered, new Color32(0, 0, 0, 255));
            var own = new PixelTexture(width, height);
            own.SetPixels32(covered);
            own.Apply();
            meshRender.textures[MaskTextureName] = own;
        }
    }

    /// <summary>Starts uncovering (open) or covering the room around the world point p.</summary>
    public void ChangeStatus(bool open, Vector2 p)
    {
        if ((open && isOpen && init) || (init && open == isOpen && p == pos))
        {
            return;
        }

        pos = p;
        init = true;
        isOpen = open;
        showCompelete = false;
        var column = Math.Clamp((int)((p.X - boundsMin.X) / worldSizeX), 0, Math.Max(0, width - 1));
        var row = Math.Clamp((int)((p.Y - boundsMin.Y) / worldSizeY), 0, Math.Max(0, height - 1));
        showPos = new Vector2(column, row);
        float Far(float x, float y) => Vector2.Distance(showPos, new Vector2(x, y));
        maxRadius = (int)MathF.Max(MathF.Max(Far(0, 0), Far(width, 0)), MathF.Max(Far(0, height), Far(width, height)));
    }

    /// <summary>Columns cx − reach .. cx + reach of a row, clamped, as [from, to); empty for a reach below 0.</summary>
    private static (int From, int To) Span(int cx, long reach, int width) =>
        reach < 0 ? (0, 0) : ((int)Math.Clamp(cx - reach, 0, width), (int)Math.Clamp(cx + reach + 1, 0, width));

    private static void Fill(Span<Color32> line, (int From, int To) span, byte alpha)
    {
        if (span.To > span.From)
        {
            line[span.From..span.To].Fill(new Color32(0, 0, 0, alpha));
        }
    }

    /// <summary>Columns [from, to) of a row outside the rims: 255 stays, anything else turns 180.</summary>
    private static void Dim(Span<Color32> line, int from, int to)
    {
        for (var column = from; column < to; column++)
        {
            if (line[column].a != 255)
            {
                line[column] = new Color32(0, 0, 0, 180);
            }
        }
    }

    /// <summary>The largest |dx| with dx² below t (t = r² − dy²), or −1 when no column is inside.</summary>
    private static long Reach(long t)
    {
        if (t <= 0)
        {
            return -1;
        }

        var k = (long)Math.Sqrt(t - 1);
        while (k * k >= t)
        {
            k--;
        }

        while ((k + 1) * (k + 1) < t)
        {
            k++;
        }

        return k;
    }

    public void ChangeStatus(bool open, FixVector2 p) => ChangeStatus(open, new Vector2((float)p.x, (float)p.y));

    protected override void OnFrame() => Step();

    /// <summary>One animation frame: the radius moves, then every pixel's alpha is written.</summary>
    public void Step()
    {
        if (showCompelete || texture2D == null)
        {
            return;
        }

        if (isOpen)
        {
            if (radius < maxRadius)
            {
                radius += 5;
            }
            else
            {
                showCompelete = true;
            }
        }
        else if (radius < 1)
        {
            showCompelete = true;
        }
        else
        {
            radius = Math.Max(radius - 8, 0);
        }

        // Row by row: the three rings are column spans around the centre (|dx| below each radius), the rest keeps
        // 255 where it was never uncovered and turns 180 elsewhere (before the first frame everything outside is 255).
        // Outside the old and new outer spans a pixel is 255 or 180 already, so only the old span is looked at.
        var (cx, cy) = ((int)showPos.X, (int)showPos.Y);
        for (var row = 0; row < height; row++)
        {
            var dy2 = (long)(row - cy) * (row - cy);
            var line = colors1.AsSpan(width * row, width);
            var (lo0, hi0) = Span(cx, Reach((long)radius * radius - dy2), width);
            var (lo1, hi1) = Span(cx, Reach((long)(radius + 10) * (radius + 10) - dy2), width);
            var (lo2, hi2) = Span(cx, Reach((long)(radius + 20) * (radius + 20) - dy2), width);
            if (!copy)
            {
                line.Fill(new Color32(0, 0, 0, 255));
            }
            else
            {
                Dim(line, lastFrom[row], Math.Min(lastTo[row], hi2 > lo2 ? lo2 : lastTo[row]));
                Dim(line, Math.Max(lastFrom[row], hi2 > lo2 ? hi2 : lastTo[row]), lastTo[row]);
            }

            // The nested spans are written once each: 120, 60, 0, 60, 120 from left to right.
            if (hi2 > lo2)
            {
                if (hi1 <= lo1)
                {
                    (lo1, hi1) = (hi2, hi2);
                }

                if (hi0 <= lo0)
                {
                    (lo0, hi0) = (hi1, hi1);
                }

                Fill(line, (lo2, lo1), 120);
                Fill(line, (lo1, lo0), 60);
                Fill(line, (lo0, hi0), 0);
                Fill(line, (hi0, hi1), 60);
                Fill(line, (hi1, hi2), 120);
            }

            (lastFrom[row], lastTo[row]) = hi2 > lo2 ? (lo2, hi2) : (0, 0);
        }

        copy = true;
        colors2 = colors1;
        texture2D.SetPixels32(colors1);
        texture2D.Apply();
        if (meshRender != null)
        {
            meshRender.textures[MaskTextureName] = texture2D;
        }
    }
}
