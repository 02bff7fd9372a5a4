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
        var centre = new Vector2((offsetX * 0.2f) + (size.X / 2) + shiftX, ((offsetY + 1) * 0.2f) + (size.Y / 2) + shiftY);
        Node.LocalPosition = new Vector3(centre, 0);
        boundsMin = centre - (boundsSize / 2);
        width = Math.Max(1, (int)boundsSize.X * PixelsPerUnit);
        height = Math.Max(1, (int)boundsSize.Y * PixelsPerUnit);
        texture2D = new PixelTexture(width, height);
        colors1 = new Color32[width * height];
        colors2 = new Color32[width * height];
        worldSizeX = boundsSize.X / width;
        worldSizeY = boundsSize.Y / height;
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

        var (cx, cy) = ((int)showPos.X, (int)showPos.Y);
        long r0 = (long)radius * radius, r1 = (long)(radius + 10) * (radius + 10), r2 = (long)(radius + 20) * (radius + 20);
        for (var row = 0; row < height; row++)
        {
            var dy = row - cy;
            for (var column = 0; column < width; column++)
            {
                var dx = column - cx;
                var d2 = ((long)dx * dx) + ((long)dy * dy);
                var i = column + (width * row);
                byte alpha = d2 < r0 ? (byte)0 : d2 < r1 ? (byte)60 : d2 < r2 ? (byte)120 : !copy || colors2[i].a == 255 ? (byte)255 : (byte)180;
                colors1[i] = new Color32(0, 0, 0, alpha);
            }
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
